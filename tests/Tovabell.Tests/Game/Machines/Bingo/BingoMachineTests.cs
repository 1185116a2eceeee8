using System.Globalization;
using FarmFrenzyTheme;
using Machines;
using Tovabell.Engine;
using Farm = FarmFrenzyTheme.SlotManager;

namespace Tovabell.Tests.Game.Machines.Bingo;

/// <summary>The board's rules on their own: which lines complete, the amount labels, what a payout is worth.</summary>
public class BingoBoardRulesTests
{
    private static string Local(string s) => s.Replace(".", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);

    public static TheoryData<string, int[]> Boards => new()
    {
        // cells filled as "row col" pairs (the centre is always occupied) → the completed lines' indices
        { "", Array.Empty<int>() },
        { "00 01 02 03 04", new[] { 0 } },
        { "10 11 12 13 14", new[] { 1 } },
        { "20 21 23 24", new[] { 2 } },
        { "30 31 32 33 34", new[] { 3 } },
        { "40 41 42 43 44", new[] { 4 } },
        { "00 10 20 30 40", new[] { 5 } },
        { "01 11 21 31 41", new[] { 6 } },
        { "02 12 32 42", new[] { 7 } },
        { "03 13 23 33 43", new[] { 8 } },
        { "04 14 24 34 44", new[] { 9 } },
        { "00 11 33 44", new[] { 10 } },
        { "04 13 31 40", new[] { 11 } },
        // two lines at once, one of them through the centre
        { "00 01 02 03 04 10 20 30 40", new[] { 0, 5 } },
        { "20 21 23 24 02 12 32 42", new[] { 2, 7 } },
        // four of a row off the centre is not a line
        { "00 01 02 03", Array.Empty<int>() },
        { "00 11 22 33", Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Lines_complete_when_all_five_cells_are_occupied(string cells, int[] expected)
    {
        var filled = new HashSet<(int, int)> { (2, 2) };
        foreach (var p in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries)) filled.Add((p[0] - '0', p[1] - '0'));
        Assert.Equal(expected, Farm.CompletedLines((r, c) => filled.Contains((r, c))));
    }

    [Fact]
    public void The_twelve_lines_are_rows_columns_and_both_diagonals_in_that_order()
    {
        var lines = Farm.BoardLines;
        Assert.Equal(12, lines.Count);
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2), (3, 3), (4, 4) }, lines[10]);
        Assert.Equal(new[] { (0, 4), (1, 3), (2, 2), (3, 1), (4, 0) }, lines[11]);
        // the centre lies on row 2, column 2 and both diagonals
        Assert.Equal(new[] { 2, 7, 10, 11 }, Enumerable.Range(0, 12).Where(i => lines[i].Contains((2, 2))));
    }

    [Theory]
    [InlineData(999, "999", "999")]
    [InlineData(1_000, "1K", "1K")]
    [InlineData(5_432, "5.4K", "5.4K")]
    [InlineData(12_345, "12.3K", "12K")]
    [InlineData(999_999, "1000K", "1000K")]
    [InlineData(1_234_567, "1.2M", "1.2M")]
    [InlineData(2_500_000, "2.5M", "2.5M")]
    [InlineData(0, "0", "0")]
    [InlineData(5_000_000_000, "5000M", "5000M")]
    public void Cell_and_coin_labels_use_the_short_form(long value, string cell, string coin)
    {
        Assert.Equal(Local(cell), BingoCell.FormatShort(value));
        Assert.Equal(Local(cell), Farm.FormatNumber(value));
        Assert.Equal(Local(coin), SlotSymbolScript.FormatCoinValue(value));
    }

    public static TheoryData<long[][], int, long> Payouts => new()
    {
        { new[] { new long[] { 100, 200, 300, 400, 500 } }, 1, 1_500 },
        { new[] { new long[] { 100, 200, 300, 400 } }, 3, 3_000 },
        // a cell on two lines is paid once per line
        { new[] { new long[] { 100, 200, 300, 400, 500 }, new long[] { 100, 10, 10, 10, 10 } }, 1, 1_640 },
        // a cell worth nothing adds nothing
        { new[] { new long[] { 0, 250, -5, 250 } }, 2, 1_000 },
        // beyond 32 bits, and saturating rather than wrapping at the top
        { new[] { new long[] { 3_000_000_000, 3_000_000_000 } }, 4, 24_000_000_000 },
        { new[] { new long[] { long.MaxValue / 2, long.MaxValue / 2 } }, 4, long.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_payout_is_the_paying_cells_sum_times_the_multiplier(long[][] lines, int multiplier, long expected)
        => Assert.Equal(expected, Farm.PayoutOf(lines, multiplier));

    [Fact]
    public void On_five_rows_the_centre_stands_in_for_any_symbol_but_a_coin_and_a_coin_ends_every_run()
    {
        var lines = PaylineTables.Build(PaylineTables.FiveByFive).Take(1).ToList(); // row 2 on every reel
        float Pct(string name, int len) => name == "COW" ? len * 10 : 0;
        string?[,] Grid(params string[] row2)
        {
            var g = new string?[5, 5];
            for (int c = 0; c < 5; c++) g[2, c] = row2[c];
            return g;
        }
        var five = Farm.RulesFor(SlotManagerCore.SlotMachineType.FiveByFive);
        var three = Farm.RulesFor(SlotManagerCore.SlotMachineType.ThreeByFive);
        var r = PaylineEvaluator.Evaluate(Grid("COW", "COW", "PIG", "COW", "COW"), lines, 5, Pct, 1000, five);
        Assert.Equal(5, r.lines.Single().run.length);
        Assert.Equal(500, r.total);
        Assert.Equal(0, PaylineEvaluator.Evaluate(Grid("COW", "COIN", "COW", "COW", "COW"), lines, 5, Pct, 1000, five).total);
        Assert.Equal(0, PaylineEvaluator.Evaluate(Grid("COW", "COW", "COIN", "COW", "COW"), lines, 5, Pct, 1000, five).total);
        // free-spin runs are only announced
        var free = PaylineEvaluator.Evaluate(Grid("FREESPIN", "FREESPIN", "FREESPIN", "APPLE", "APPLE"), lines, 5, Pct, 1000, five);
        Assert.Equal(0, free.freeSpinsWon);
        Assert.Equal(0, free.total);
        // three rows: the centre is a cell like any other (row 1 of reel 2 is the middle there)
        var lines3 = PaylineTables.Build(PaylineTables.ThreeByFive).Take(1).ToList();
        var g3 = new string?[3, 5];
        foreach (var (c, s) in new[] { (0, "COW"), (1, "COW"), (2, "PIG"), (3, "COW"), (4, "COW") }) g3[1, c] = s;
        Assert.Equal(0, PaylineEvaluator.Evaluate(g3, lines3, 3, Pct, 1000, three).total);
    }
}
