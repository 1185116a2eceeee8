/*
 * Checks the two shipped jackpot tables twice over: their shape once loaded, and what they return
 * when played. The return test calls Play once, which simulates paid and free spins at one fixed
 * bet from a seeded random source, carrying reel order and bar steps from spin to spin. From the
 * Outcome it works out the jackpot share at three bets and adds the line share to each.
 */
using System.Globalization;
using Machines;
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;
using Xunit.Abstractions;
using EngineLog = Tovabell.Engine.Log;

namespace Tovabell.Tests.Game.Machines.Jackpot;

/// <summary>
/// The shipped tables of the two jackpot machines: complete, painted, and, played for many spins
/// by the machine's own rules (the reel shuffle, the payline evaluation, free spins, bar steps,
/// the landing step of the last icon and the bet-scaled prizes) without the frame loop, fair.
/// </summary>
public class JackpotTablesTests
{
    private readonly ITestOutputHelper _out;

    public JackpotTablesTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("machines/pirates", "Pirates")]
    [InlineData("machines/chinese", "Chinese")]
    public void Each_table_reads_cleanly_carries_every_tier_and_pays_every_pay_symbol(string resource, string art)
    {
        using var logs = EngineLog.Capture();
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        var data = MachineData.Load(resource, SlotArt.SymbolNames(art).ToArray());
        Assert.DoesNotContain(logs.Entries, e => e.Level != LogLevel.Info);
        var (first, rows) = ReelRotationCore.WindowFor(data.type);
        Assert.Equal(5, data.strips.Length);
        Assert.All(data.strips, strip =>
        {
            // Play reads strip[first] up to strip[first + rows - 1], so a strip shorter than first
            // + rows would run out of range; the rest is a margin.
            Assert.True(strip.Length >= first + rows + MachineScene.MinimumStrip / 2, $"a strip of {strip.Length}");
            Assert.Contains("WILD", strip);
        });
        // every tier can start a run on the first reel
        Assert.All(JackpotTiers.All, t => Assert.Contains(t, data.strips[0]));
        // tier symbols pay through their bars only; every other symbol has its row
        var pays = SlotArt.SymbolNames(art).Where(n => n is not ("WILD" or "FREESPIN") && !JackpotTiers.IsTier(n));
        Assert.Equal(pays.OrderBy(n => n), data.rewards.Select(r => r.symbolName).OrderBy(n => n));
        Assert.All(data.rewards, r => Assert.True(0 < r.match3Percent && r.match3Percent < r.match4Percent && r.match4Percent < r.match5Percent));
    }

    /// <summary>
    /// Indexed like JackpotTiers.All, grand first, as are steps and jackpots in Play. A prize is
    /// its base times (betStep + 1): the grand prize at step 3 is 100,000 * 4 = 400,000.
    /// </summary>
    private static readonly long[] Bases = { 100_000, 50_000, 10_000, 5_000 };

    /// <summary>What the spins returned: lines as a share of the bets, and how often each tier paid.</summary>
    private sealed record Outcome(double lineReturn, long paidSpins, long freeSpins, int[] jackpots)
    {
        /// <summary>Prizes scale with the bet step, the bet itself much faster: the share falls as the bet rises.</summary>
        public double JackpotReturn(int betStep, long bet)
            => jackpots.Select((n, t) => (double)n * Bases[t] * (betStep + 1)).Sum() / ((double)paidSpins * bet);
    }

    /// <summary>
    /// Line pays are percentages of the bet, so the line share measured at this one bet is reused
    /// for the other bets.
    /// </summary>
    private const long Bet = 2_000;

    private static Outcome Play(string resource, string art, int paidSpins, int seed)
    {
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        var data = MachineData.Load(resource, SlotArt.SymbolNames(art).ToArray());
        var lines = data.type switch
        {
            SlotManagerCore.SlotMachineType.FourByFive => PaylineTables.Build(PaylineTables.FourByFive),
            SlotManagerCore.SlotMachineType.FiveByFive => PaylineTables.Build(PaylineTables.FiveByFive),
            _ => PaylineTables.Build(PaylineTables.ThreeByFive),
        };
        int rows = SlotManagerCore.GetRowCountForType(data.type);
        var (first, _) = ReelRotationCore.WindowFor(data.type);
        var rng = new Random(seed);
        // Copies, because the shuffle works in place; each spin shuffles on from the order the
        // last one left.
        var reels = data.strips.Select(s => s.ToArray()).ToArray();
        var grid = new string?[rows, reels.Length];
        var steps = new int[4];
        var jackpots = new int[4];
        long lineWins = 0, freeSpins = 0;
        int freeLeft = 0, paid = 0;

        bool wasEnabled = EngineLog.Enabled;
        EngineLog.Enabled = false;
        try
        {
            // Free spins still owed after the last paid spin are played out, so their wins and bar
            // steps count too.
            while (paid < paidSpins || freeLeft > 0)
            {
                if (freeLeft > 0) { freeLeft--; freeSpins++; }
                else paid++;
                for (int c = 0; c < reels.Length; c++)
                {
                    var strip = reels[c];
                    for (int i = 0; i < strip.Length; i++)
                    {
                        // The draw runs from i itself to the end of the strip, which gives each
                        // order the same chance; drawing from 0 would skew it.
                        int j = rng.Next(i, strip.Length);
                        (strip[i], strip[j]) = (strip[j], strip[i]);
                    }
                    for (int r = 0; r < rows; r++) grid[r, c] = strip[first + r];
                }
                var result = PaylineEvaluator.Evaluate(grid, lines, rows, (n, k) => PaylineEvaluator.Percent(data.rewards, n, k), Bet);
                lineWins += result.total;
                freeLeft += result.freeSpinsWon;
                int lastIcon = -1;
                foreach (var line in result.paidLines)
                {
                    // A run starts on the first reel, so c is both the reel and the index into the
                    // line's rows. A tier cell crossed by two paying lines steps its bar twice.
                    for (int c = 0; c < line.run.length; c++)
                    {
                        int t = Array.IndexOf(JackpotTiers.All.ToArray(), grid[line.line.positions[c], c]);
                        if (t < 0) continue;
                        Step(t);
                        lastIcon = t;
                    }
                }
                // The landing of the last icon adds one step to its tier: three MINI cells on a
                // single paying line give 3 + 1 = 4 steps.
                if (lastIcon >= 0) Step(lastIcon);
                for (int t = 0; t < 4; t++)
                {
                    // Checked once after all lines, so a tier pays at most once a spin and steps
                    // beyond ten are lost: a bar at 9 that gets 4 steps pays once and restarts at
                    // 0.
                    if (steps[t] < 10) continue;
                    // the popup pays and the bar empties
                    jackpots[t]++;
                    steps[t] = 0;
                }
            }
        }
        finally
        {
            // The switch is static and outlives this call, so it is put back even when the
            // evaluation throws.
            EngineLog.Enabled = wasEnabled;
        }
        // Free spins add to the wins but not to the divisor, since they stake nothing.
        return new Outcome(lineWins / ((double)paid * Bet), paid, freeSpins, jackpots);

        void Step(int tier) => steps[tier] = Math.Min(10, steps[tier] + 1);
    }

    [Theory]
    [InlineData("machines/pirates", "Pirates")]
    [InlineData("machines/chinese", "Chinese")]
    public void The_return_to_player_with_the_jackpots_is_fair_at_low_and_middle_bets(string resource, string art)
    {
        var o = Play(resource, art, paidSpins: 200_000, seed: 20261226);
        static string Pct(double v) => (v * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";
        _out.WriteLine($"{art}: lines return {Pct(o.lineReturn)} over {o.paidSpins} paid and {o.freeSpins} free spins; "
            + $"jackpots GRAND/MAJOR/MINOR/MINI {string.Join("/", o.jackpots)}");
        // One simulation serves all three bets. A MINI prize is 5,000 on a bet of 2,000 at step 0,
        // but 45,000 on a bet of 250,000 at step 8, so the total has to stay in range while the
        // jackpot share shrinks.
        foreach (var (step, bet) in new[] { (0, 2_000L), (3, 25_000L), (8, 250_000L) })
        {
            double jackpot = o.JackpotReturn(step, bet);
            _out.WriteLine($"  bet {bet:N0} (step {step}): jackpots {Pct(jackpot)}, total {Pct(o.lineReturn + jackpot)}");
            Assert.InRange(o.lineReturn + jackpot, 0.92, 0.99);
        }
        Assert.All(o.jackpots, n => Assert.True(n > 0, "every tier pays now and then"));
    }
}
