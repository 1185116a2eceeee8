using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>The win search's rules over the visible symbol ids: scatter entries, jackpot tiers, multipliers.</summary>
public class WinSearchTests
{
    private static ScatterPay Pay(int count, int pay, int spins = 0) => new() { scattersCount = count, pay = pay, freeSpins = spins };

    public static TheoryData<int[], int, int?> ScatterCases => new()
    {
        // entries (count), visible scatters, index of the entry that pays (null: none)
        { new[] { 3, 4, 5 }, 4, 1 },
        { new[] { 4, 5 }, 3, null },            // no entry for three: nothing, though scatters show
        { new[] { 3, 3 }, 3, 1 },               // two entries for three: the later one pays
        { new[] { 0, 3 }, 0, null },            // an entry for zero scatters never pays
        { new[] { 3 }, 0, null },
        { new[] { 5, 3, 5 }, 5, 2 },
    };

    [Theory]
    [MemberData(nameof(ScatterCases))]
    public void A_scatter_pay_needs_its_exact_count_and_the_last_match_wins(int[] counts, int visible, int? expected)
    {
        var table = counts.Select((c, i) => Pay(c, 10 * (i + 1))).ToList();
        var found = WinController.MatchScatter(table, visible);
        if (expected == null) Assert.Null(found);
        else Assert.Same(table[expected.Value], found);
    }

    [Fact]
    public void A_scatter_table_with_holes_or_none_finds_nothing_and_does_not_fail()
    {
        var p = Pay(3, 1);
        Assert.Null(WinController.MatchScatter(null, 3));
        Assert.Same(p, WinController.MatchScatter(new ScatterPay?[] { null, p, null }, 3));
    }

    // reels as columns of ids, first reel first, each top row first
    private static int[][] Grid(params string[] reels) => reels.Select(r => r.Split(' ').Select(int.Parse).ToArray()).ToArray();

    public static TheoryData<string, int[][], WinController.JackPotRules, JackPotType, int, int> JackPotCases => new()
    {
        // case, grid, rules, tier, counted id, symbols shown
        { "two ids seven times each: the one met first wins",
            Grid("1 1 2", "2 1 1", "2 1 2", "2 1 2", "2 1 3"),
            new(true, 7, false, 9, false, 10, -1), JackPotType.Mini, 1, 7 },
        { "ten symbols with mega off win maxi",
            Grid("4 4 4", "4 4 4", "4 4 4", "4 0 1", "2 3 5"),
            new(true, 7, true, 9, false, 10, -1), JackPotType.Maxi, 4, 10 },
        { "ten symbols with mega on win mega",
            Grid("4 4 4", "4 4 4", "4 4 4", "4 0 1", "2 3 5"),
            new(true, 7, true, 9, true, 10, -1), JackPotType.Mega, 4, 10 },
        { "a tier counted at zero never wins",
            Grid("4 4 4", "4 4 4", "4 4 4", "4 0 1", "2 3 5"),
            new(true, 0, false, 9, false, 10, -1), JackPotType.None, -1, 0 },
        { "the named id counts even when another is more frequent",
            Grid("4 4 4", "4 4 4", "7 7 7", "7 7 7", "7 4 4"),
            new(true, 7, false, 9, false, 10, 7), JackPotType.Mini, 7, 7 },
        { "a named id that is not shown wins nothing",
            Grid("4 4 4", "4 4 4", "4 4 4", "4 4 4", "4 4 4"),
            new(true, 7, true, 9, true, 10, 8), JackPotType.None, -1, 0 },
        { "one short of the count wins nothing",
            Grid("4 4 4", "4 4 1", "2 3 5", "6 7 8", "0 1 2"),
            new(true, 6, false, 9, false, 10, -1), JackPotType.None, -1, 0 },
        { "no symbols at all",
            Grid(),
            new(true, 1, true, 2, true, 3, -1), JackPotType.None, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(JackPotCases))]
    public void Jackpot_tiers_follow_the_counted_symbol(string _, int[][] grid, WinController.JackPotRules rules, JackPotType tier, int id, int shown)
    {
        // symbols carry their place so the test sees which ones were picked
        var reels = grid.Select((col, r) => col.Select((v, row) => (id: v, r, row)).ToList()).ToList();
        var won = WinController.FindJackPot(reels, s => s.id, rules, out var winners);
        Assert.Equal(tier, won);
        if (tier == JackPotType.None)
        {
            Assert.Null(winners);
            return;
        }
        Assert.Equal(shown, winners!.Count);
        Assert.All(winners, s => Assert.Equal(id, s.id));
        // in scan order: reel by reel, top row first
        Assert.Equal(winners.OrderBy(s => s.r).ThenBy(s => s.row), winners);
    }

    public static TheoryData<int[], int> ProductCases => new()
    {
        { new int[0], 1 },
        { new[] { 2, 3 }, 6 },
        { new[] { 0, 5 }, 5 },                  // zero counts as 1
        { new[] { -2, 4 }, 4 },                 // so does a negative one: a win never takes away
        { new[] { 1, 1, 1 }, 1 },
        { new[] { 50_000, 50_000, 50_000 }, int.MaxValue },  // saturates instead of wrapping
    };

    [Theory]
    [MemberData(nameof(ProductCases))]
    public void Multipliers_below_one_count_as_one_and_the_product_saturates(int[] factors, int expected) =>
        Assert.Equal(expected, WinController.Product(factors));
}
