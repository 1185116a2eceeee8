using Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

/// <summary>
/// The evaluator reads lines by the rules it is handed: the rules the machines to come need
/// (a symbol that ends a run, a cell that stands in for any symbol, free-spin runs that also pay
/// or only show in the log, scatter symbols counted along each line). The common rules are
/// pinned by the payline tests and by the soak runs' ledgers.
/// </summary>
public class LineRulesTests : IDisposable
{
    private readonly LogCapture _logs;

    public LineRulesTests()
    {
        Log.Reset();
        Log.EchoToStderr = false;
        _logs = Log.Capture();
    }

    public void Dispose()
    {
        _logs.Dispose();
        Log.Reset();
    }

    private static readonly SymbolReward[] Rewards =
    {
        new() { symbolName = "A", match3Percent = 10, match4Percent = 20, match5Percent = 50 },
        new() { symbolName = "FREESPIN", match3Percent = 100, match4Percent = 200, match5Percent = 400 },
        new() { symbolName = "TRIDENT", match3Percent = 30, match4Percent = 60, match5Percent = 90 },
    };

    private static readonly List<Payline> Middle = new() { Payline.FromDigits("22222") };

    /// <summary>A five-row grid whose middle row (row 2) is <paramref name="middle"/>; the other rows are empty.</summary>
    private static string?[,] Grid(string middle)
    {
        var grid = new string?[5, 5];
        var cells = middle.Split(' ');
        for (int c = 0; c < 5; c++) grid[2, c] = cells[c];
        return grid;
    }

    private static SpinResult Evaluate(string middle, LineRules rules, long bet = 10_000)
        => PaylineEvaluator.Evaluate(Grid(middle), Middle, 5, (n, k) => PaylineEvaluator.Percent(Rewards, n, k), bet, rules);

    private static readonly LineRules Bingo = LineRules.Common with
    {
        runEnders = new[] { "COIN" },
        wildPlaces = new[] { new GridPlace(2, 2) },
        freeSpinRuns = FreeSpinRuns.Announce,
    };

    private static readonly LineRules ScatterBar = LineRules.Common with
    {
        freeSpinRuns = FreeSpinRuns.AwardAndPay,
        scatters = new[] { "TRIDENT" },
        paidLineLog = "Payline {0}: {1}x '{2}' → Reward: {5}",
    };

    [Theory]
    // the bingo centre matches any symbol but a coin, never names a run, and counts as a wild
    [InlineData("A A B A A", 5, "A", true)]
    [InlineData("A COIN A A A", 1, "A", false)]
    [InlineData("A A COIN A A", 2, "A", false)]
    [InlineData("COIN A A A A", 0, null, false)]
    [InlineData("WILD WILD B A A", 5, "A", true)]
    public void A_run_ender_stops_the_run_uncounted_and_a_wild_place_stands_in_for_any_symbol(string middle, int length, string? name, bool wild)
    {
        var run = PaylineEvaluator.ScanRun(Grid(middle), Middle[0], 1, 5, Bingo);
        Assert.Equal(new PaylineRun(length, name, wild), run);
    }

    [Fact]
    public void Free_spin_runs_award_pay_or_only_show_in_the_log_as_the_rules_say()
    {
        const string line = "FREESPIN FREESPIN FREESPIN A A";

        var common = Evaluate(line, LineRules.Common);
        Assert.Equal(5, common.freeSpinsWon);
        Assert.Equal(0, common.total);
        Assert.True(Assert.Single(common.lines).isFreeSpinAward);
        Assert.Empty(common.paidLines);

        // the scatter-bar machines pay the run from the table and award the spins on the same line
        var both = Evaluate(line, ScatterBar);
        Assert.Equal(5, both.freeSpinsWon);
        Assert.Equal(10_000, both.total);
        var paid = Assert.Single(both.paidLines);
        Assert.Equal(5, paid.freeSpins);
        Assert.False(paid.isFreeSpinAward);
        Assert.True(_logs.Contains("Payline 1: 3x 'FREESPIN' → Reward: 10000"));

        // the bingo machine only names the run in the log
        var announced = Evaluate(line, LineRules.Common with { freeSpinRuns = FreeSpinRuns.Announce });
        Assert.Equal(0, announced.freeSpinsWon);
        Assert.Equal(0, announced.total);
        Assert.Empty(announced.lines);
        Assert.Equal(3, _logs.Lines.Count(l => l.Contains("Payline 1: 3x 'FREESPIN' → +5 Free Spins (no wilds)")));
    }

    [Theory]
    // a wild in the run pays it as the table's FREESPIN row, by every rule that pays runs
    [InlineData("FREESPIN WILD FREESPIN A A", 0, 10_000)]
    [InlineData("FREESPIN FREESPIN FREESPIN FREESPIN WILD", 0, 40_000)]
    [InlineData("FREESPIN FREESPIN FREESPIN FREESPIN A", 7, 20_000)]
    public void A_wild_in_a_free_spin_run_takes_the_award_away(string middle, int spins, long total)
    {
        var result = Evaluate(middle, ScatterBar);
        Assert.Equal(spins, result.freeSpinsWon);
        Assert.Equal(total, result.total);
    }

    [Theory]
    [InlineData("TRIDENT TRIDENT TRIDENT A A", 3, 10_000 * 30 / 100)]
    [InlineData("TRIDENT TRIDENT TRIDENT TRIDENT TRIDENT", 5, 10_000 * 90 / 100)]
    // a wild does not count as a scatter, though it still lengthens the paying run
    [InlineData("TRIDENT WILD TRIDENT A A", 1, 10_000 * 30 / 100)]
    [InlineData("A TRIDENT TRIDENT TRIDENT A", 0, 0)]
    public void Scatter_symbols_are_counted_along_each_line_beside_its_pay(string middle, int scatters, long total)
    {
        var result = Evaluate(middle, ScatterBar);
        var run = result.scatterRuns.SingleOrDefault();
        Assert.Equal(scatters, run?.count ?? 0);
        if (run != null) Assert.Equal(("TRIDENT", 1), (run.symbol, run.number));
        Assert.Equal(total, result.total);
    }

    [Fact]
    public void Several_wild_symbols_stand_in_alike()
    {
        var rules = LineRules.Common with { wilds = new[] { "WILD", "STAR" } };
        var run = PaylineEvaluator.ScanRun(Grid("STAR WILD A STAR B"), Middle[0], 1, 5, rules);
        Assert.Equal(new PaylineRun(4, "A", true), run);
    }
}
