/*
 * Checks the two shipped machine tables for content and for what they return to a player. The
 * first test loads a table and compares its strips and rewards with the painted symbols, using the
 * captured log to catch warnings. The second plays 400,000 simulated spins through the real
 * evaluator and the bar's own step function, and derives the return from the totals. Both load
 * through Load, and Dispose turns logging back on because the simulation switches it off.
 */
using Machines;
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Game.Machines.ScatterBar;

/// <summary>
/// The shipped Zeus and Donut tables: complete, painted, and returning a fair share at the first
/// level's smallest bet, counting the line wins, the free spins and the scatter bar's claims.
/// </summary>
public class ScatterBarTablesTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Set up by the field initializer, so messages from loading a table inside a test are already
    /// captured.
    /// </summary>
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose()
    {
        // Enabled is static, so leaving it off would silence the log for tests that run later.
        Log.Enabled = true;
        _logs.Dispose();
    }

    public static TheoryData<string, string, string> Machines => new()
    {
        { "machines/zeus", "Zeus", "TRIDENT" },
        { "machines/donut", "Donut", "BONUS" },
    };

    private static MachineData Load(string resource, string art)
    {
        // The embedded data has to be registered before MachineData.Load asks for the resource by
        // name.
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        return MachineData.Load(resource, SlotArt.SymbolNames(art).ToArray());
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_table_reads_cleanly_with_painted_symbols_and_its_scatter_on_the_first_three_reels(string resource, string art, string scatter)
    {
        var data = Load(resource, art);
        // Anything above information level while loading counts as a fault in the table.
        Assert.DoesNotContain(_logs.Entries, e => e.Level != LogLevel.Info);
        var names = SlotArt.SymbolNames(art);
        Assert.Equal(5, data.strips.Length);
        Assert.All(data.strips, strip =>
        {
            Assert.True(strip.Length >= 10 + MachineScene.MinimumStrip / 2, $"a strip of {strip.Length}");
            Assert.All(strip, s => Assert.Contains(s, names));
            Assert.Contains(scatter, strip);
        });
        // every symbol but the wild pays, the free-spin and scatter symbols too
        Assert.Equal(names.Where(n => n != "WILD").OrderBy(n => n), data.rewards.Select(r => r.symbolName).OrderBy(n => n));
        Assert.All(data.rewards, r => Assert.True(0 < r.match3Percent && r.match3Percent < r.match4Percent && r.match4Percent < r.match5Percent));
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_table_returns_a_fair_share_at_the_first_level_s_smallest_bet(string resource, string art, string scatter)
    {
        var data = Load(resource, art);
        // Each spin judges 50 lines, so logging them would flood the capture over 400,000 spins.
        Log.Enabled = false;
        var lines = PaylineTables.Build(PaylineTables.ThreeByFive);
        // The with expression copies the common rules, so the shared set stays as it is. Free-spin
        // runs both award spins and pay, as on the machines, and the scatter is the theme's own.
        var rules = LineRules.Common with { freeSpinRuns = FreeSpinRuns.AwardAndPay, scatters = new[] { scatter } };
        // The fixed seed makes the result repeatable, so a failure means that a table or a rule
        // changed and not that luck did.
        var random = new Random(7);
        // The shuffle below swaps in place, so it works on copies and leaves the loaded data
        // alone.
        var strips = data.strips.Select(s => s.ToArray()).ToArray();
        var grid = new string?[3, 5];
        const int spins = 400_000;
        const long bet = 2_000, target = 750_000;
        double won = 0, freeSpins = 0, fill = 0;
        for (int n = 0; n < spins; n++)
        {
            for (int c = 0; c < 5; c++)
            {
                var s = strips[c];
                // A Fisher-Yates shuffle stopped after ten places: the window shows places 7 to 9,
                // so the rest of the strip need not be mixed. Starting the draw at i lets a symbol
                // stay where it is.
                for (int i = 0; i < 10; i++)
                {
                    int j = random.Next(i, s.Length);
                    (s[i], s[j]) = (s[j], s[i]);
                }
                for (int r = 0; r < 3; r++) grid[r, c] = s[7 + r];
            }
            var result = PaylineEvaluator.Evaluate(grid, lines, 3, (name, len) => PaylineEvaluator.Percent(data.rewards, name, len), bet, rules);
            won += result.total;
            freeSpins += result.freeSpinsWon;
            // Adds fractions of a bar. The count is capped at five, the longest run a line of five
            // reels can hold.
            foreach (var run in result.scatterRuns) fill += global::Machines.ScatterBar.FillFor(Math.Min(run.count, 5));
        }
        // free spins play at the same bet and win lines, spins and bar alike; a full bar pays the target
        double f = freeSpins / spins;
        // Free spins win further free spins, so one paid spin stands for 1 + f + f² + ... = 1 / (1
        // - f) spins, which holds while f is below 1. With f = 0.2 that is 1.25. For the bar, an
        // average fill of 0.001 per spin would be worth 0.001 * 750,000 / 2,000 = 0.375 of the bet
        // before that factor.
        double lineShare = won / spins / bet / (1 - f), barShare = fill / spins * target / bet / (1 - f);
        output.WriteLine($"{resource}: return to player {lineShare + barShare:P1} at a bet of {bet} ({lineShare:P1} lines, {barShare:P1} bar), " +
                         $"{f:F3} free spins per spin, a full bar every {1 / (fill / spins):F0} spins");
        // Lines have their own range, so a rise in the bar's share cannot hide a drop in theirs.
        // The total may not go above 1, where the machine would pay out more than it takes in.
        Assert.InRange(lineShare, 0.80, 0.90);
        Assert.InRange(lineShare + barShare, 0.92, 1.0);
    }
}
