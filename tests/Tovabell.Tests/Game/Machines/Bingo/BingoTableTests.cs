/*
 * Estimates what the bingo machine returns to the player by simulating many spins on the embedded
 * table. Load reads the strips, rewards and coin values; Simulate shuffles the strips, scores the
 * paylines with the machine's own evaluator and gathers coins on a board that lasts from spin to
 * spin until a line completes. The test then checks that both shares together fall within the
 * allowed range.
 */
using System.Text.Json;
using FarmFrenzyTheme;
using Machines;
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Game.Machines.Bingo;

/// <summary>
/// The bingo machine's shipped table played without the scene: the lines by the machine's own
/// rules and the board filled by the coins, completed lines paid with the centre's multiplier.
/// </summary>
public class BingoTableTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose()
    {
        // Logging is switched off for the long simulation and the switch is static, so it has to
        // be turned on again for other tests.
        Log.Enabled = true;
        _logs.Dispose();
    }

    public const string Table = "machines/farmfrenzy";

    private static (MachineData data, long[] coins) Load()
    {
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        var data = MachineData.Load(Table, SlotArt.SymbolNames("FarmFrenzy").ToArray());
        using var doc = JsonDocument.Parse(TextResources.Load(Table)!);
        var coins = doc.RootElement.GetProperty("coinValues").EnumerateArray().Select(v => v.GetInt64()).ToArray();
        return (data, coins);
    }

    /// <summary>Return to player at one bet over <paramref name="spins"/> spins: (lines, board) as shares of the bets.</summary>
    public static (double lines, double board, int bingos) Simulate(long bet, int spins, int seed)
    {
        var (data, coinValues) = Load();
        var lines = PaylineTables.Build(PaylineTables.FiveByFive);
        var rules = FarmFrenzyTheme.SlotManager.RulesFor(SlotManagerCore.SlotMachineType.FiveByFive);
        var (first, rows) = ReelRotationCore.WindowFor(data.type);
        var random = new Random(seed);
        // each strip place keeps its coin value through the shuffles, as the scene's coin symbols do
        var strips = new (string name, long value)[5][];
        // Runs on across all five strips, dealing the coin values out in turn and starting over
        // after the last: with three values, the fourth coin takes the first one.
        int k = 0;
        for (int c = 0; c < 5; c++)
            strips[c] = data.strips[c].Select(s => (s, s == "COIN" ? coinValues[k++ % coinValues.Length] : 0L)).ToArray();
        var grid = new string?[rows, 5];
        var board = new long[5, 5];
        var occupied = new bool[5, 5];
        occupied[2, 2] = true;
        double won = 0, bingoWon = 0;
        int bingos = 0;
        for (int n = 0; n < spins; n++)
        {
            for (int c = 0; c < 5; c++)
            {
                var s = strips[c];
                // Only the places up to the end of the visible window are drawn, as nothing below
                // them is read in this spin. Each strip keeps its order for the next spin.
                for (int i = 0; i < first + rows; i++)
                {
                    int j = random.Next(i, s.Length);
                    (s[i], s[j]) = (s[j], s[i]);
                }
                for (int r = 0; r < rows; r++)
                {
                    grid[r, c] = s[first + r].name;
                    if (s[first + r].name == "COIN" && !(r == 2 && c == 2))
                    {
                        // A coin landing on an occupied cell adds to what is already there, so
                        // values build up until the board is cleared.
                        board[r, c] += s[first + r].value;
                        occupied[r, c] = true;
                    }
                }
            }
            won += PaylineEvaluator.Evaluate(grid, lines, rows, (name, len) => PaylineEvaluator.Percent(data.rewards, name, len), bet, rules).total;
            var done = FarmFrenzyTheme.SlotManager.CompletedLines((r, c) => occupied[r, c]);
            if (done.Count == 0) continue;
            bingos++;
            var cells = done.Select(i => FarmFrenzyTheme.SlotManager.BoardLines[i].Where(p => p != (2, 2)).Select(p => board[p.row, p.col]));
            bool wild = done.Any(i => FarmFrenzyTheme.SlotManager.BoardLines[i].Contains((2, 2)));
            // The upper bound is exclusive, so this draws 2, 3 or 4. One draw covers all lines
            // completed by the spin, even those that miss the centre. The cells are read lazily in
            // this call, so the board must be cleared after it.
            bingoWon += FarmFrenzyTheme.SlotManager.PayoutOf(cells, wild ? random.Next(2, 5) : 1);
            Array.Clear(board);
            Array.Clear(occupied);
            occupied[2, 2] = true;
        }
        return (won / spins / bet, bingoWon / spins / bet, bingos);
    }

    [Fact]
    public void The_table_reads_without_a_complaint_and_pays_a_fair_share_at_the_smallest_bet()
    {
        var (data, coins) = Load();
        Assert.DoesNotContain(_logs.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(SlotManagerCore.SlotMachineType.FiveByFive, data.type);
        Assert.All(coins, v => Assert.InRange(v, 1, FarmFrenzyTheme.SlotManager.MaxCoinValue));
        Log.Enabled = false;
        // Coin values don't grow with the bet, so the board's share shrinks as the bet rises: the
        // result holds for a bet of 2,000 only. The fixed seed makes it repeatable.
        var (lines, board, bingos) = Simulate(2_000, 150_000, 2026);
        output.WriteLine($"lines {lines:P1}, board {board:P1}, total {lines + board:P1}, {bingos} bingos in 150,000 spins");
        Assert.InRange(lines + board, 0.92, 0.99);
    }
}
