/*
 * Checks the embedded machine tables against the symbols of their art sets, first for clean
 * loading, then for structure, then for the return they pay in a simulated game. Each test goes
 * through Load, while the log capture opened with the test instance collects what the loading
 * reports. The simulation needs no scene: it shuffles the strips itself and hands each grid to the
 * payline evaluator.
 */
using Machines;
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Game.Machines;

/// <summary>The shipped machine tables: complete, painted, and paying a fair return.</summary>
public class MachineTablesTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose()
    {
        // The switch is static and the simulation turns it off, so it has to be restored for the
        // tests that follow.
        Log.Enabled = true;
        _logs.Dispose();
    }

    /// <summary>
    /// Pairs a table with the art set whose symbols it uses; the skeleton table borrows Neon's.
    /// </summary>
    public static TheoryData<string, string> Machines => new()
    {
        { "machines/neon", "Neon" },
        { "machines/forest", "Forest" },
        { "machines/jackpot777", "Jackpot777" },
        { "machines/skeleton", "Neon" },
        { "machines/underwater", "Underwater" },
        { "machines/egypt", "Egypt" },
    };

    private MachineData Load(string resource, string art)
    {
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        return MachineData.Load(resource, SlotArt.SymbolNames(art).ToArray());
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_table_reads_without_a_complaint(string resource, string art)
    {
        Load(resource, art);
        Assert.DoesNotContain(_logs.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_table_has_five_long_enough_strips_of_painted_symbols_and_pays_every_one(string resource, string art)
    {
        var data = Load(resource, art);
        var names = SlotArt.SymbolNames(art);
        // The window is the run of strip places on screen: it begins at index first and is rows
        // long.
        var (first, rows) = ReelRotationCore.WindowFor(data.type);
        Assert.Equal(5, data.strips.Length);
        Assert.All(data.strips, strip =>
        {
            Assert.True(strip.Length >= first + rows + MachineScene.MinimumStrip / 2, $"a strip of {strip.Length}");
            Assert.All(strip, s => Assert.Contains(s, names));
            Assert.Contains("WILD", strip);
        });
        var paying = names.Where(n => n is not ("WILD" or "FREESPIN" or SlotArt.SpecialSymbol)).ToArray();
        // Both lists are sorted, so order is free but a missing, extra or duplicated reward fails.
        Assert.Equal(paying.OrderBy(n => n), data.rewards.Select(r => r.symbolName).OrderBy(n => n));
        Assert.All(data.rewards, r => Assert.True(0 < r.match3Percent && r.match3Percent < r.match4Percent && r.match4Percent < r.match5Percent));
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_table_returns_a_fair_share_of_the_bets_over_many_spins(string resource, string art)
    {
        var data = Load(resource, art);
        Log.Enabled = false;
        var lines = data.type switch
        {
            SlotManagerCore.SlotMachineType.FourByFive => PaylineTables.Build(PaylineTables.FourByFive),
            SlotManagerCore.SlotMachineType.FiveByFive => PaylineTables.Build(PaylineTables.FiveByFive),
            _ => PaylineTables.Build(PaylineTables.ThreeByFive),
        };
        var (first, rows) = ReelRotationCore.WindowFor(data.type);
        // A fixed seed repeats the same spins on each run, so the result moves only when the
        // tables or the code do.
        var random = new Random(2024);
        // Copies, because the shuffle below reorders the strips in place.
        var strips = data.strips.Select(s => s.ToArray()).ToArray();
        var grid = new string?[rows, 5];
        const int spins = 150_000;
        const long bet = 1_000_000;
        double won = 0, freeSpins = 0, special = 0;
        int hits = 0;
        for (int n = 0; n < spins; n++)
        {
            for (int c = 0; c < 5; c++)
            {
                // the first places of a shuffle: what the reel's window shows
                var s = strips[c];
                for (int i = 0; i < first + rows; i++)
                {
                    // Draws from the places not yet settled, i itself included, so each symbol
                    // left is equally likely. Stopping after first + rows places is enough, as the
                    // rest is never seen.
                    int j = random.Next(i, s.Length);
                    (s[i], s[j]) = (s[j], s[i]);
                }
                for (int r = 0; r < rows; r++) grid[r, c] = s[first + r];
            }
            var result = PaylineEvaluator.Evaluate(grid, lines, rows, (name, len) => PaylineEvaluator.Percent(data.rewards, name, len), bet);
            won += result.total;
            // the special symbols on screen pay the bet times the table's multiplier, free spins included
            if (data.special != null)
            {
                int count = 0;
                foreach (var name in grid) if (name == SlotArt.SpecialSymbol) count++;
                special += data.special.RewardFor(bet, count);
            }
            freeSpins += result.freeSpinsWon;
            // Counts payline wins only; a spin that pays just through special symbols is no hit.
            if (result.total > 0) hits++;
        }
        // free spins play at the same bet and may win more free spins
        double perSpin = (won + special) / spins / bet, f = freeSpins / spins;
        // Each paid spin brings f free spins, those bring f * f more, and so on, which sums to 1 /
        // (1 - f) spins per bet. With 0.76 won per spin and f = 0.2 the return is 0.95. This holds
        // only while f is below 1.
        double rtp = perSpin / (1 - f);
        output.WriteLine($"{resource}: return to player {rtp:P1} (special rewards {special / spins / bet / (1 - f):P1}), a win on {(double)hits / spins:P0} of spins, {f:F3} free spins per spin");
        Assert.InRange(rtp, 0.92, 0.99);
    }
}
