/*
 * Checks how paylines are judged on a symbol grid: how far a run reaches from the first reel, what
 * it pays as a percentage of the bet, when it awards free spins, and how the amount is rounded.
 * Grid turns a short text into the array the evaluator reads, and Evaluate hands it over with a
 * reward lookup and a bet of 10,000 unless told otherwise. Some rules show only in the log, so the
 * constructor opens a capture that the tests search. The log is static state, which is why it is
 * reset on both sides of a test.
 */
using Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

public class PaylineEvaluatorTests : IDisposable
{
    /// <summary>
    /// Opened after the reset in the constructor and disposed before the one in Dispose, so the
    /// messages searched here come from the running test.
    /// </summary>
    private readonly LogCapture _logs;

    public PaylineEvaluatorTests()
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

    /// <summary>
    /// The numbers are percentages of the bet, so at 10,000 a run of three A pays 1,000 and a run
    /// of five B pays 15,000. C and FREESPIN have no row, and the tests count on that to get runs
    /// that pay nothing.
    /// </summary>
    private static readonly SymbolReward[] Rewards =
    {
        new() { symbolName = "A", match3Percent = 10, match4Percent = 20, match5Percent = 50 },
        new() { symbolName = "B", match3Percent = 30, match4Percent = 60, match5Percent = 150 },
        // a second row for A is never read: the first row with the name wins
        new() { symbolName = "A", match3Percent = 999, match4Percent = 999, match5Percent = 999 },
    };

    /// <summary>A grid from rows written as "A A A B C / ...", top row first; "-" is an empty cell.</summary>
    private static string?[,] Grid(string rows)
    {
        var lines = rows.Split('/', StringSplitOptions.TrimEntries);
        // The number of rows follows from the slashes, and Evaluate reads it back with
        // GetLength(0), so the same helper serves grids of any height.
        var grid = new string?[lines.Length, 5];
        for (int r = 0; r < lines.Length; r++)
        {
            var cells = lines[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Five cells are read from each row: a shorter row throws here, and cells past the
            // fifth are ignored. "A - B C D" puts null on reel 1.
            for (int c = 0; c < 5; c++) grid[r, c] = cells[c] == "-" ? null : cells[c];
        }
        return grid;
    }

    /// <summary>
    /// The evaluator gets its percentages through a delegate, so a test can swap the reward rows
    /// without touching the line logic. Leaving rewards null selects the shared table.
    /// </summary>
    private static SpinResult Evaluate(string?[,] grid, IReadOnlyList<Payline> lines, long bet = 10_000, SymbolReward[]? rewards = null)
        => PaylineEvaluator.Evaluate(grid, lines, grid.GetLength(0), (n, len) => PaylineEvaluator.Percent(rewards ?? Rewards, n, len), bet);

    private static readonly List<Payline> MiddleRow = new() { Payline.FromDigits("11111") };

    // the middle row of a three-row grid; the other rows hold nothing that pays
    [Theory]
    [InlineData("A A A B C", 3, "A", 1_000)]
    [InlineData("A A A A C", 4, "A", 2_000)]
    [InlineData("A A A A A", 5, "A", 5_000)]
    [InlineData("B B B B B", 5, "B", 15_000)]
    [InlineData("WILD A WILD A B", 4, "A", 2_000)]
    [InlineData("WILD WILD WILD A A", 5, "A", 5_000)]
    [InlineData("WILD B B C C", 3, "B", 3_000)]
    [InlineData("A A WILD WILD WILD", 5, "A", 5_000)]
    [InlineData("A B A A A", 1, "A", 0)]
    [InlineData("A A B B B", 2, "A", 0)]
    [InlineData("a A A A A", 1, "a", 0)]
    [InlineData("C C C C C", 5, "C", 0)]
    public void Runs_from_the_first_reel_pay_their_percentage_of_the_bet(string middle, int length, string name, long total)
    {
        // The line reads row 1 on all five reels, so the outer rows cannot change the result. WILD
        // A WILD A B counts four A: a wild takes the name of the symbol it stands with, even when
        // it comes first. The match is case-sensitive, so "a A A A A" ends after one cell.
        var result = Evaluate(Grid($"X Y X Y X / {middle} / Y X Y X Y"), MiddleRow);
        var run = PaylineEvaluator.ScanRun(Grid($"X Y X Y X / {middle} / Y X Y X Y"), MiddleRow[0], 1, 3);
        Assert.Equal((length, name), (run.length, run.name));
        Assert.Equal(total, result.total);
        // a named run of three or more is a paying line even when its table row pays nothing
        Assert.Equal(length >= 3 ? 1 : 0, result.lines.Count);
        Assert.Equal(0, result.freeSpinsWon);
    }

    /// <summary>
    /// Three, four and five free-spin symbols award 5, 7 and 10 spins. A wild that completes the
    /// run keeps it a judged line but takes the award away, and five wilds alone have no symbol
    /// name, so no line is recorded.
    /// </summary>
    [Theory]
    [InlineData("FREESPIN FREESPIN FREESPIN X Y", 5, 0, true)]
    [InlineData("FREESPIN FREESPIN FREESPIN FREESPIN Y", 7, 0, true)]
    [InlineData("FREESPIN FREESPIN FREESPIN FREESPIN FREESPIN", 10, 0, true)]
    [InlineData("FREESPIN FREESPIN X Y Z", 0, 0, false)]
    [InlineData("FREESPIN WILD FREESPIN X Y", 0, 0, true)]
    [InlineData("WILD WILD WILD WILD WILD", 0, 0, false)]
    public void Free_spin_runs_award_spins_only_without_a_wild(string middle, int spins, long total, bool judged)
    {
        var result = Evaluate(Grid($"X Y X Y X / {middle} / Y X Y X Y"), MiddleRow);
        Assert.Equal(spins, result.freeSpinsWon);
        Assert.Equal(total, result.total);
        Assert.Equal(judged ? 1 : 0, result.lines.Count);
    }

    [Fact]
    public void A_free_spin_run_with_a_wild_pays_the_table_row_for_free_spins()
    {
        // The shared table has no FREESPIN row, so one is appended to a copy. The run then pays
        // 40% of 10,000, which is 4,000, and still awards no spins because of the wild.
        var rewards = Rewards.Append(new SymbolReward { symbolName = "FREESPIN", match3Percent = 40 }).ToArray();
        var result = Evaluate(Grid("X Y X Y X / FREESPIN WILD FREESPIN X Y / Y X Y X Y"), MiddleRow, rewards: rewards);
        Assert.Equal((4_000L, 0), (result.total, result.freeSpinsWon));
        Assert.True(_logs.Contains("Payline 1: 3x 'FREESPIN' (wilds included) → 40% of 10000 = 4000"));
    }

    [Fact]
    public void Every_line_of_the_table_is_judged_and_repeated_lines_pay_twice()
    {
        // A on rows 0,1,2,1,0 of reels 0..4: lines 4 and 22 (both 01210) pay the run of five;
        // lines 14, 32 (01212) and 44 start 012 too and pay runs of three, four and three
        var grid = Grid("A c d e A / f A g A h / i j A k l");
        // The symbols other than A are all different, so a line can form a run only by following
        // the A cells down from the top left corner.
        var result = Evaluate(grid, PaylineTables.Build(PaylineTables.ThreeByFive));
        Assert.Equal(new[] { (4, 5), (14, 3), (22, 5), (32, 4), (44, 3) }, result.lines.Select(l => (l.number, l.run.length)));
        Assert.Equal(2 * 5_000 + 2_000 + 2 * 1_000, result.total);

        // two lines of four free-spin symbols award 14 together
        var spins = Evaluate(Grid("FREESPIN FREESPIN FREESPIN FREESPIN X / Y Y Y Y Y / FREESPIN FREESPIN FREESPIN FREESPIN X"),
            new List<Payline> { Payline.FromDigits("00000"), Payline.FromDigits("22222") });
        // The award is added up per line, 7 + 7, and not taken from the longest run.
        Assert.Equal(14, spins.freeSpinsWon);
        Assert.True(_logs.Contains("Payline 2: 4x 'FREESPIN' → +7 Free Spins (no wilds)"));
    }

    [Fact]
    public void A_grid_with_no_run_pays_nothing_on_any_line()
    {
        // Fifteen different symbols mean that no two reels share a name, so whatever path a line
        // takes, its run ends after the first cell.
        var grid = Grid("A B C D E / F G H I J / K L M N O");
        var result = Evaluate(grid, PaylineTables.Build(PaylineTables.ThreeByFive));
        Assert.Equal(0, result.total);
        Assert.Empty(result.lines);
    }

    [Fact]
    public void Lines_that_do_not_fit_the_grid_are_skipped_or_cut_short_with_a_warning()
    {
        var grid = Grid("A A A A A / A A A A A / A A A A A");
        // The first line has four positions for five reels and is skipped whole. The second asks
        // for row 3 where the rows are 0 to 2, so its run is cut at reel 2. Neither stops the
        // lines after it from being judged.
        var lines = new List<Payline> { new(1, 1, 1, 1), new(0, 0, 3, 0, 0), Payline.FromDigits("22222") };
        var result = Evaluate(grid, lines);
        Assert.True(_logs.Contains("Payline 1 is invalid for current reel count."));
        Assert.True(_logs.Contains("Invalid row index in payline 2 at reel 2"));
        // line 2 is judged on reels 0 and 1 only, too short to pay; line 3 pays
        Assert.Equal(new[] { 3 }, result.lines.Select(l => l.number));
        Assert.Equal(5_000, result.total);
    }

    /// <summary>
    /// The expected values pin float arithmetic, so moving the sum to double or decimal would break
    /// them: 1,000,000,000,000 has no exact float, and its nearest one is 999,999,995,904. Halves
    /// go to the even neighbour: 0.125% of 2,000 is 2.5 and gives 2, while 0.35% of 5,000 is 17.5
    /// and gives 18.
    /// </summary>
    [Theory]
    [InlineData(100f, 1_000_000_000_000L, 999_999_995_904L)]
    [InlineData(0.125f, 2_000L, 2L)]
    [InlineData(0.075f, 2_000L, 2L)]
    [InlineData(0.35f, 5_000L, 18L)]
    [InlineData(150f, 2_000L, 3_000L)]
    [InlineData(10f, 750_000_000_000L, 75_000_004_608L)]
    [InlineData(0f, 1_000_000_000_000L, 0L)]
    public void The_line_win_is_formed_in_single_precision_and_rounded_half_to_even(float percent, long bet, long win)
    {
        Assert.Equal(win, PaylineEvaluator.LineWin(percent, bet));
    }

    [Fact]
    public void A_line_win_beyond_any_coin_amount_is_held_at_the_largest()
    {
        // The product is far beyond the range of long, so it has to be clamped before it becomes a
        // coin amount. NaN fails ordinary comparisons and needs its own way to 0.
        Assert.Equal(long.MaxValue, PaylineEvaluator.LineWin(float.MaxValue, 1_000_000_000_000));
        Assert.Equal(0, PaylineEvaluator.LineWin(float.NaN, 2_000));
    }
}
