/*
 * Checks how authored pay lines become the full pay table: lines are cut or padded to five, bad
 * ones are dropped with a log line, and wild variants are listed behind the line they come from.
 * It then checks how a winning entry is picked from such a table, how scatter entries are found by
 * count, and how multipliers turn an entry into coins and free spins. FakeMachine supplies the
 * settings that BuildFull reads, and Show turns a line into short text so that expected tables can
 * be read at a glance.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>A machine of <c>symbols</c> symbols; the wild is id 9 unless said otherwise.</summary>
internal sealed class FakeMachine : IPayTableHost
{
    public int reelsCount { get; set; } = 5;
    public bool useWild { get; set; } = true;
    public bool useWildInFirstPosition { get; set; }
    public int wild_id { get; set; } = 9;
    public int SymbolCount { get; set; } = 10;
    /// <summary>
    /// Ids put in here refuse the wild; with the set empty, any symbol may be replaced.
    /// </summary>
    public HashSet<int> noSubstitute = new();
    public bool UseWildSubstitute(int symbolId) => !noSubstitute.Contains(symbolId);
}

public class PayTableTests : IDisposable
{
    /// <summary>
    /// W has to equal FakeMachine's default wild_id, because Show prints the wild by this constant
    /// and not by the machine's setting. X is the value for a position where any symbol will do.
    /// </summary>
    private const int A = 1, B = 2, W = 9, X = -1;
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static string Show(PayLine l) => string.Join(" ", l.line.Select(i => i == W ? "W" : i == X ? "-" : i == A ? "A" : i == B ? "B" : i.ToString()));

    /// <summary>
    /// Columns are the authored line, the wild-in-first-position flag, the reel count and the
    /// expected variants. Three A's with the first one fixed leave two free places, so 2 * 2 - 1 =
    /// 3 variants; with the flag on there are 2 * 2 * 2 - 2 = 6, as the authored line and the
    /// all-wild line are both left out.
    /// </summary>
    public static TheoryData<int[], bool, int, string[]> WildCases => new()
    {
        // flag off: the first real symbol stays; every mix of the rest, most significant first
        { new[] { A, A, A, X, X }, false, 5, new[] { "A A W - -", "A W A - -", "A W W - -" } },
        // flag on: the first may take the wild too, but one real symbol always stays
        { new[] { A, A, A, X, X }, true, 5, new[] { "A A W - -", "A W A - -", "A W W - -", "W A A - -", "W A W - -", "W W A - -" } },
        // three reels: reels 3 and 4 are cleared before the variants and never take the wild
        { new[] { A, A, A, A, A }, false, 3, new[] { "A A W - -", "A W A - -", "A W W - -" } },
        // the first specified symbol is the anchor, not reel 0; a wild already there is skipped
        { new[] { X, A, W, A, X }, false, 5, new[] { "- A W W -" } },
        // B is not substitutable: only A positions take the wild
        { new[] { A, B, A, X, X }, false, 5, new[] { "A B W - -" } },
    };

    [Theory]
    [MemberData(nameof(WildCases))]
    public void Wild_variants_follow_the_authored_line_in_enumeration_order(int[] line, bool wildFirst, int reels, string[] expected)
    {
        var m = new FakeMachine { useWildInFirstPosition = wildFirst, reelsCount = reels };
        m.noSubstitute.Add(B);
        var full = PayTable.BuildFull(new[] { new PayLine(line, 10, 0) }, m);
        // The first entry must be the authored line itself. For three reels the expected text is
        // built from three symbols and padded, so A A A A A has to come out as A A A - -.
        Assert.Equal(Show(full[0]), Show(new PayLine(line.Take(reels).ToArray(), 0, 0)));
        // Compared as an ordered array, so a variant that is missing, doubled or out of place
        // fails as well.
        Assert.Equal(expected, full.Skip(1).Select(Show).ToArray());
        Assert.All(full.Skip(1), v => Assert.Equal(10, v.pay));
    }

    [Fact]
    public void Lines_are_padded_or_cut_to_five_and_the_table_keeps_authored_order_without_wilds()
    {
        var m = new FakeMachine { useWild = false };
        var longLine = new PayLine(new[] { A, A, A, A, A, B, B }, 5, 0);
        var shortLine = new PayLine(new[] { B, B }, 3, 1);
        // The initializer sets the three entries after the constructor has run, so BuildFull has
        // to do the padding here.
        var missing = new PayLine { line = new[] { A, A, A } };   // as loaded, not yet normalised
        var full = PayTable.BuildFull(new[] { longLine, shortLine, missing }, m);
        Assert.Equal(new[] { "A A A A A", "B B - - -", "A A A - -" }, full.Select(Show).ToArray());
        Assert.Empty(longLine.GetWildLines(null));
    }

    [Fact]
    public void Lines_naming_symbols_outside_the_set_or_none_at_all_are_refused_with_a_log_line()
    {
        using var log = Log.Capture();
        // Three symbols make 0 to 2 the valid ids. The value -1 still means any symbol, while -4
        // is refused like 7.
        var m = new FakeMachine { SymbolCount = 3, useWild = false };
        var full = PayTable.BuildFull(new PayLine?[]
        {
            new(new[] { A, A, 7, X, X }, 5, 0),
            new(new[] { X, X, X, X, X }, 5, 0),
            new(new[] { A, -4, A, X, X }, 5, 0),
            null,
            new(new[] { B, B, B, X, X }, 2, 0),
        }, m);
        Assert.Equal(new[] { "B B B - -" }, full.Select(Show).ToArray());
        // The number in the message is the line's place in the authored list, counting the refused
        // lines and the null one too.
        Assert.True(log.Contains("Pay line 0 names symbol 7"));
        Assert.True(log.Contains("Pay line 1 names no symbol"));
        Assert.True(log.Contains("Pay line 2 names symbol -4"));
        Assert.True(log.Contains("Pay line 3 is empty"));
    }

    /// <summary>
    /// A pay of -1 stands for no match at all, where FindBest has to return null.
    /// </summary>
    public static TheoryData<string, int[], int, int> BestCases => new()
    {
        // shown symbols, expected pay and free spins of the best entry
        { "more coins beat more free spins, wherever they stand", new[] { A, A, A, B, B }, 50, 0 },
        { "a tie on coins goes to the free spins", new[] { B, B, B, A, A }, 20, 5 },
        { "a wild on the reels matches only wild or any entries", new[] { A, W, A, A, B }, 50, 0 },
        { "nothing matches", new[] { B, A, B, A, B }, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void The_best_line_win_compares_coins_first_and_free_spins_only_on_ties(string why, int[] shown, int pay, int spins)
    {
        // A A A B B matches the first two entries, and 50 coins beat 10 coins with 8 spins. B B B
        // A A matches the third and fourth, both at 20 coins, so the 5 spins decide.
        var table = new List<PayLine>
        {
            new(new[] { A, A, A, X, X }, 50, 0),
            new(new[] { A, A, A, B, X }, 10, 8),   // later, fewer coins, more spins: must not win
            new(new[] { B, B, B, X, X }, 20, 0),
            new(new[] { B, B, B, A, X }, 20, 5),
            new(new[] { A, W, A, X, X }, 50, 0),
        };
        var best = PayTable.FindBest(table, shown);
        Assert.True(pay < 0 ? best == null : best != null && best.pay == pay && best.freeSpins == spins, why);
    }

    [Fact]
    public void Multipliers_saturate_and_a_negative_free_spin_multiplier_counts_as_1()
    {
        // Half of int.MaxValue times 3 is already about 3.2 billion, beyond an int before the bet
        // of 1,000 comes in, so the win has to stop at int.MaxValue.
        var l = new PayLine(new[] { A, A, A }, int.MaxValue / 2, 4) { payMult = 3, freeSpinsMult = -2 };
        Assert.Equal(int.MaxValue, l.WinCoins(1_000));
        Assert.Equal(4, l.WinFreeSpins());
        l.freeSpinsMult = 3;
        Assert.Equal(12, l.WinFreeSpins());
        // A negative pay yields zero coins and takes nothing from the player.
        l.pay = -5;
        Assert.Equal(0, l.WinCoins(10));
    }

    [Fact]
    public void Scatter_pays_match_the_exact_count_and_the_last_entry_wins()
    {
        // Holds two entries for a count of 3 and a null between them; the search must step over
        // the null and return the later entry, which pays 7.
        var table = new List<ScatterPay?>
        {
            new() { scattersCount = 3, pay = 5 },
            null,
            new() { scattersCount = 4, pay = 10, freeSpins = 2, freeSpinsMult = -1 },
            new() { scattersCount = 3, pay = 7, payMult = 0 },
        };
        Assert.Null(ScatterPay.Find(table, 0));
        Assert.Null(ScatterPay.Find(table, 5));
        Assert.Null(ScatterPay.Find(null, 3));
        var three = ScatterPay.Find(table, 3)!;
        Assert.Equal(7, three.pay);
        Assert.Equal(70, three.WinCoins(10));   // a zero multiplier pays as 1
        // Validate writes the corrected multiplier back into the entry.
        three.Validate();
        Assert.Equal(1, three.payMult);
        Assert.Equal(2, ScatterPay.Find(table, 4)!.WinFreeSpins());
        Assert.Equal(int.MaxValue, new ScatterPay { pay = int.MaxValue }.WinCoins(2));
    }

    [Fact]
    public void The_combo_counter_counts_up_from_the_last_digit_and_never_yields_all_zero()
    {
        // Three entries give three digits, each 0 or 1, so 2 * 2 * 2 - 1 = 7 combinations once
        // all-zero is left out. The values 4, 6 and 7 do not show up in the digits.
        var cc = new ComboCounter(new List<int> { 4, 6, 7 });
        var seen = new List<string>();
        while (cc.Next()) seen.Add(string.Concat(cc.combo));
        Assert.Equal(new[] { "001", "010", "011", "100", "101", "110", "111" }, seen);
    }
}
