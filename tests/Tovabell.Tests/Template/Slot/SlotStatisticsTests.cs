/*
 * Checks the slot's return calculations and the tables, strips and text helpers around them.
 * SmallMachine supplies a model small enough to enumerate, and IndependentReturn works out its
 * expected return by a different route, so the exhaustive walk in SlotStatistics is compared with
 * a separate result. Further tests compare that walk with evaluating each combination, and try
 * sampled play with banked free spins. The rest cover window order, the reel odometer,
 * probabilities, printed tables, JSON import and export, and field padding.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class SlotStatisticsTests : IDisposable
{
    /// <summary>
    /// The ids are indexes into iconNames, so their order must match that array. X is the negative
    /// entry that lets a pay line accept any symbol on a reel.
    /// </summary>
    private const int A = 0, B = 1, C = 2, W = 3, S = 4, X = -1;
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>Five short uneven strips with a wild and a scatter; three lines over a three-row window.</summary>
    private static SlotModel SmallMachine(bool multipliers = false)
    {
        var m = new SlotModel
        {
            iconNames = new string?[] { "cherry", "bell", null, "wild", "star" },
            useWild = true,
            wild_id = W,
            useScatter = true,
            scatter_id = S,
        };
        m.noWildSubstitute.Add(S);
        // The strips have 5, 4, 6, 3 and 5 entries, so there are 1800 stop combinations. The
        // scatter stands once on the first, third and fifth strip, so a window shows 3 at most.
        m.reels.Add(new ReelData(new List<int> { A, B, W, C, S }));
        m.reels.Add(new ReelData(new List<int> { A, A, B, W }));
        m.reels.Add(new ReelData(new List<int> { B, C, A, S, W, A }));
        m.reels.Add(new ReelData(new List<int> { A, C, B }));
        m.reels.Add(new ReelData(new List<int> { C, A, S, B, A }));
        m.payLines.Add(new PayLine(new[] { A, A, A, X, X }, 5, 0));
        m.payLines.Add(new PayLine(new[] { A, A, A, A, X }, 20, 0));
        m.payLines.Add(new PayLine(new[] { B, B, B, X, X }, 8, 1));
        m.payLines.Add(new PayLine(new[] { C, C, C, C, C }, 100, 0));
        m.payLines.Add(new PayLine(new[] { W, W, W, X, X }, 50, 2));
        if (multipliers)
        {
            m.payLines[1].payMult = 3;
            m.payLines[2].payMult = 0;   // counts as 1
            // This line pays 0 itself and matches whenever the second reel shows B. Its factor of
            // 2 can therefore matter only when another line pays in the same round.
            m.payLines.Add(new PayLine(new[] { X, B, X, X, X }, 0, 0) { payMult = 2 });
        }
        // Each array gives one row per reel, with 0 as the top row: the middle row, the top row,
        // and a V shape.
        m.lines.Add(new[] { 1, 1, 1, 1, 1 });
        m.lines.Add(new[] { 0, 0, 0, 0, 0 });
        m.lines.Add(new[] { 0, 1, 2, 1, 0 });
        m.scatterPays.Add(new ScatterPay { scattersCount = 2, pay = 1 });
        m.scatterPays.Add(new ScatterPay { scattersCount = 3, pay = 4, freeSpins = 5 });
        return m;
    }

    /// <summary>
    /// The return worked out without walking windows: per line, the sum over every symbol tuple of
    /// the product of the symbols' shares times the best pay; plus the scatter pay over the
    /// distribution of scatter counts, convolved reel by reel.
    /// </summary>
    private static double IndependentReturn(SlotModel m)
    {
        // The full table has to be rebuilt before it is read. BestPay compares ids exactly and has
        // no rule for wilds, so wild substitution must already be spelled out in these entries.
        m.RebuildFullPayTable();
        var full = m.payTableFull;
        int n = m.SymbolCount, reels = m.reels.Count;
        double BestPay(int[] shown)
        {
            // Matching entries do not add up; the best one counts. Four A's from the left match
            // both the pay of 5 and the pay of 20, and give 20.
            int best = 0;
            foreach (var e in full)
            {
                bool ok = true;
                for (int r = 0; r < reels; r++) if (e.line[r] >= 0 && e.line[r] != shown[r]) ok = false;
                if (ok) best = Math.Max(best, e.pay);
            }
            return best;
        }
        // The cast keeps the division fractional: two A's on the four-entry second strip give 0.5,
        // where integer division would give 0.
        double share(int r, int id) => m.reels[r].symbOrder!.Count(s => s == id) / (double)m.reels[r].Length;

        // Every line sees one row per reel, and each row of a reel shows a symbol with its strip share.
        double perLine = 0;
        var tuple = new int[reels];
        void Sum(int r, double p)
        {
            if (r == reels) { perLine += p * BestPay(tuple); return; }
            for (int id = 0; id < n; id++)
            {
                double q = share(r, id);
                // A symbol missing from this strip contributes nothing, so its whole branch is
                // skipped.
                if (q == 0) continue;
                tuple[r] = id;
                Sum(r + 1, p * q);
            }
        }
        // The return divides the line wins by the number of lines, and each line inside the window
        // has the same expected pay. The value of a single line is therefore already the line part
        // of the return.
        Sum(0, 1);

        // dist[k] is the chance of k scatters on the reels handled so far, starting with certainty
        // of none. A reel can add up to 3, hence the 3 extra slots in next.
        var dist = new double[] { 1 };
        for (int r = 0; r < reels; r++)
        {
            var strip = m.reels[r].symbOrder!;
            var next = new double[dist.Length + 3];
            for (int k = 0; k < strip.Count; k++)
            {
                // The modulo lets a window starting near the end of the strip continue at its
                // beginning, so there are as many windows as entries.
                int c = Enumerable.Range(0, 3).Count(i => strip[(k + i) % strip.Count] == m.scatter_id);
                for (int j = 0; j < dist.Length; j++) next[j + c] += dist[j] / strip.Count;
            }
            dist = next;
        }
        // Pays go by exact count. In SmallMachine the three scatter reels show one in 3/5, 3/6 and
        // 3/5 of their windows, so two appear with chance 0.42 and three with 0.18: 0.42 * 1 +
        // 0.18 * 4 = 1.14.
        double scat = m.scatterPays.Sum(sp => sp.scattersCount < dist.Length ? dist[sp.scattersCount] * sp.pay : 0);
        return perLine + scat;
    }

    [Fact]
    public void Exhaustive_return_equals_the_per_line_formula()
    {
        var m = SmallMachine();
        var res = new SlotStatistics(m).CalcWin();
        // One round per stop combination: the product of the strip lengths, 1800.
        Assert.Equal(5L * 4 * 6 * 3 * 5, res.Rounds);
        Assert.Equal(IndependentReturn(m), res.Payout, 9);
        Assert.Equal(res.Payout * 100, res.PayoutPercent, 9);
    }

    [Fact]
    public void Exhaustive_return_and_wins_match_evaluating_each_listed_combination()
    {
        // Multipliers and a row outside the window: the fast walk must agree with the plain evaluation.
        var m = SmallMachine(multipliers: true);
        m.lines.Add(new[] { 2, 5, 0, 1, 2 });
        var st = new SlotStatistics(m);
        var fast = st.CalcWin();
        var combos = st.CreatTripleCombos();
        Assert.Equal(fast.Rounds, combos.Count);
        double sum = 0;
        long wins = 0;
        foreach (var c in combos)
        {
            st.CalcWin(c, m.lines, out int f, out int p, out int pm, out int fs, out int s, out int ms);
            double lineWin = (double)p * pm * ms;
            // Line wins are divided by the number of lines, since each line costs one unit of the
            // bet. The scatter pay is added undivided.
            sum += lineWin / m.lines.Count + s;
            // A round that only awards free spins also counts as a win.
            if (lineWin > 0 || s > 0 || f + fs > 0) wins++;
        }
        Assert.Equal(sum / combos.Count, fast.Payout, 9);
        Assert.Equal(wins, fast.Wins);
    }

    [Fact]
    public void A_window_is_three_strip_entries_bottom_up_and_the_top_row_reads_the_last()
    {
        var t = ReelStats.CreateTriples(new ReelData(new List<int> { 0, 1, 2, 3 }));
        Assert.Equal(new[] { "0, 1, 2", "1, 2, 3", "2, 3, 0", "3, 0, 1" }, t.Select(x => x.ToString()).ToArray());
        Assert.All(t, x => Assert.Equal(3, x.number));

        // Top row of every reel at position 0 shows entry 2: a line over the top row of A strips pays.
        var m = new SlotModel { iconNames = new string?[] { "a", "b" } };
        for (int r = 0; r < 5; r++) m.reels.Add(new ReelData(new List<int> { B, B, A }));
        m.payLines.Add(new PayLine(new[] { A, A, A, A, A }, 7, 0));
        m.lines.Add(new[] { 0, 0, 0, 0, 0 });
        m.RebuildFullPayTable();
        var st = new SlotStatistics(m);
        // Window 0 of the strip B, B, A has A as its last entry. The top row must read that entry
        // to pay 7; reading the first would find B and pay nothing.
        var win = Enumerable.Range(0, 5).Select(_ => ReelStats.CreateTriples(m.reels[0])[0]).ToList();
        st.CalcWin(win, m.lines, out _, out int pay, out _, out _, out _, out _);
        Assert.Equal(7, pay);
    }

    public static TheoryData<int[], string> OdometerCases => new()
    {
        { new[] { 2, 3 }, "00 01 02 10 11 12" },
        { new[] { 1, 2, 2 }, "000 001 010 011" },
        { new[] { 3 }, "0 1 2" },
    };

    [Theory]
    [MemberData(nameof(OdometerCases))]
    public void The_odometer_turns_the_last_reel_fastest(int[] sizes, string expected)
    {
        var cc = new ComboCounterT(sizes);
        var seen = new List<string>();
        // The counter starts on a valid combination, all zeros, so it is recorded before the first
        // Next. A plain while loop would miss it.
        do seen.Add(string.Concat(cc.combo)); while (cc.Next());
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Equal(seen.Count, cc.Count);
    }

    [Fact]
    public void Odometer_counts_long_strips_and_many_combinations_without_wrapping()
    {
        Assert.Equal(3_200_000L, new ComboCounterT(Enumerable.Repeat(20, 5).ToArray()).Count);
        // 300 windows on one reel: a byte-sized digit would stop at 255.
        var cc = new ComboCounterT(new[] { 300 });
        int steps = 0;
        while (cc.Next()) steps++;
        // 300 positions need 299 moves, because the first is already showing.
        Assert.Equal(299, steps);
        // 300 to the fifth is 2.43 trillion, far beyond int, so the count has to be a long. The
        // first factor is a long to keep the expected value from overflowing too.
        Assert.Equal(300L * 300 * 300 * 300 * 300, new ComboCounterT(Enumerable.Repeat(300, 5).ToArray()).Count);
    }

    [Fact]
    public void Line_probability_is_the_product_of_strip_shares_and_any_counts_one()
    {
        var m = SmallMachine();
        Assert.Equal(1f, new PayLine().GetProbability(m));
        // A on reels 1..3: 1/5, 2/4, 2/6
        Assert.Equal(1 / 5f * 2 / 4f * 2 / 6f, m.payLines[0].GetProbability(m), 6);
        // The payout share is probability times pay in percent: 1/30 * 5 * 100, about 16.67.
        Assert.Equal(1 / 5f * 2 / 4f * 2 / 6f * 100 * 5, m.payLines[0].GetPayOutProb(m), 4);
        Assert.Equal(0f, m.payLines[0].GetProbability(null));
        // The 3 limits the text to the first three reels. C has a null name and prints as failed
        // here, whereas GetIconNames falls back to its id.
        Assert.Equal("cherry;any;failed", new PayLine(new[] { A, X, C }, 0, 0).ToString(m.iconNames, 3));
    }

    [Fact]
    public void Pay_table_text_and_totals_cover_the_full_table()
    {
        var m = SmallMachine();
        var st = new SlotStatistics(m);
        var text = st.CreatePayTable(out float sum, out float withSpins);
        Assert.Equal(m.payTableFull.Sum(l => l.GetPayOutProb(m)), sum, 3);
        // Free spins are valued at the base return: each awarding line adds sum times its
        // probability times its number of spins.
        float extra = m.payTableFull.Where(l => l.freeSpins > 0).Sum(l => sum * l.GetProbability(m) * l.freeSpins);
        Assert.Equal(sum + extra, withSpins, 3);
        var rows = text.TrimEnd('\n').Split('\n');
        Assert.Equal(m.payTableFull.Count + 1, rows.Length);
        Assert.Contains("PayLine / reel", rows[0]);
        Assert.Contains("Payout, %", rows[0]);
        Assert.Contains("Payline #1", rows[1]);

        var prob = st.CreatePropabilityTable().TrimEnd('\n').Split('\n');
        // One header row and one row for each of the five reels.
        Assert.Equal(6, prob.Length);
        Assert.Contains("reel / icon", prob[0]);
        Assert.Contains("2", prob[0]);            // a symbol without a sprite goes by its id
        Assert.Equal(new[] { "any", "cherry", "bell", "2", "wild", "star" }, st.GetIconNames(true));
        Assert.Null(new SlotStatistics(new SlotModel()).GetIconNames(false));
    }

    [Fact]
    public void Pay_table_survives_a_json_round_trip()
    {
        var src = SmallMachine(multipliers: true);
        // Together with the multipliers set by SmallMachine, this gives each dumped field a value
        // other than its default somewhere, so a field lost in the JSON would show.
        src.payLines[3].freeSpinsMult = 4;
        var json = new SlotStatistics(src).PaytableToJsonString();
        Assert.DoesNotContain("LineEvent", json);

        var dst = SmallMachine();
        dst.payLines.Clear();
        // The target starts with a line the source does not have, so equality afterwards proves
        // the import replaces the table and does not append to it.
        dst.payLines.Add(new PayLine(new[] { C, X, X, X, X }, 1, 0));
        var st = new SlotStatistics(dst) { payTableJsonString = json };
        Assert.True(st.SetPayTableFromJson());
        string Dump(IEnumerable<PayLine> t) => string.Join("|", t.Select(l => string.Join(",", l.line) + $":{l.pay}/{l.freeSpins}/{l.payMult}/{l.freeSpinsMult}"));
        Assert.Equal(Dump(src.payLines), Dump(dst.payLines));
        Assert.Equal(json, st.PaytableToJsonString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"list\":[]}")]
    [InlineData("not json")]
    public void Pay_table_import_without_lines_keeps_the_table(string text)
    {
        var m = SmallMachine();
        var st = new SlotStatistics(m) { payTableJsonString = text };
        var before = st.PaytableToJsonString();
        using var log = Log.Capture();
        // An empty text, a valid list without entries and malformed text all end the same way: the
        // import returns false, the table stays as it was, and the old table is still logged.
        Assert.False(st.SetPayTableFromJson());
        Assert.Equal(before, st.PaytableToJsonString());
        Assert.Contains(log.Entries, e => e.Text.StartsWith("old paytable json: "));
    }

    [Fact]
    public void Imported_short_lines_are_padded_to_five_entries()
    {
        var m = SmallMachine();
        var st = new SlotStatistics(m) { payTableJsonString = "{\"list\":[{\"line\":[1,1],\"pay\":3}]}" };
        Assert.True(st.SetPayTableFromJson());
        // The two given entries are kept and the rest become -1, which matches any symbol. The
        // multiplier is absent from the JSON and ends up as 1.
        Assert.Equal(new[] { B, B, X, X, X }, m.payLines.Single().line);
        Assert.Equal(1, m.payLines.Single().payMult);
    }

    [Theory]
    [InlineData("{\"list\":[2,0,1]}", true, "2,0,1")]
    [InlineData("{\"list\":[]}", false, "0,1,2,3")]
    [InlineData("", false, "0,1,2,3")]
    [InlineData("{\"list\":[0,9]}", false, "0,1,2,3")]   // symbol 9 does not exist
    public void Strip_import_replaces_the_shared_strip_only_with_known_symbols(string json, bool replaced, string expected)
    {
        var strip = new List<int> { 0, 1, 2, 3 };
        var reel = new ReelData(strip);
        Assert.Equal("{\"list\":[0,1,2,3]}", ReelStats.OrderToJsonString(reel));
        Assert.Equal(replaced, ReelStats.SetOrderFromJson(reel, json, 4));
        // The list object stays the same and only its contents change, so other holders of the
        // strip see the import. One unknown id rejects the whole list: with 4 symbols, 0,9 leaves
        // 0,1,2,3 untouched.
        Assert.Same(strip, reel.symbOrder);
        Assert.Equal(expected, string.Join(",", strip));
        Assert.Equal(string.Join("; ", strip.Select((id, i) => $"{i}) {id}")), ReelStats.OrderTostring(reel));
    }

    [Fact]
    public void Sampled_return_charges_bets_and_plays_banked_free_spins_for_nothing()
    {
        // Every window shows A on every row: each spin pays 2 per line and awards one free spin.
        var m = new SlotModel { iconNames = new string?[] { "a" } };
        for (int r = 0; r < 5; r++) m.reels.Add(new ReelData(new List<int> { A, A }));
        m.payLines.Add(new PayLine(new[] { A, A, A, X, X }, 2, 1));
        m.lines.Add(new[] { 0, 0, 0, 0, 0 });
        m.lines.Add(new[] { 1, 1, 1, 1, 1 });
        var st = new SlotStatistics(m) { linebet = 0.5 };
        var res = st.TestWin(100);
        Assert.Equal(100, res.Wins);
        // Two lines at 0.5 make the first bet 1.0. Each spin then banks at least one more, so the
        // other 99 are free.
        Assert.Equal(1.0, res.Bets, 9);          // only the first spin is paid for
        // Each spin wins 2 on both lines, 4 units at 0.5, or 2.0; a hundred spins give 200.
        Assert.Equal(100 * 0.5 * 4, res.Payout, 9);
        // The exhaustive walk ignores the banked spins: 4 units won for 2 lines bet is 200
        // percent.
        Assert.Equal(200.0, new SlotStatistics(m).CalcWin().PayoutPercent, 9);
    }

    [Fact]
    public void Machines_without_strips_or_with_unknown_symbols_give_an_empty_result()
    {
        var empty = new SlotModel { iconNames = new string?[] { "a" } };
        using var log = Log.Capture();
        Assert.Equal(default, new SlotStatistics(empty).CalcWin());
        var bad = new SlotModel { iconNames = new string?[] { "a" } };
        bad.reels.Add(new ReelData(new List<int> { 0, 7 }));
        // Id 7 has no entry in a one-symbol table, so the run gives the default result and a log
        // entry instead of an exception.
        Assert.Equal(default, new SlotStatistics(bad).TestWin());
        Assert.Contains(log.Entries, e => e.Text.Contains("nothing to calculate"));
    }

    /// <summary>
    /// Left and centred fields are filled with stars, right-aligned ones with spaces. An odd
    /// remainder goes to the right: width 7 leaves 5, split 2 and 3. Text longer than the field is
    /// kept whole.
    /// </summary>
    public static TheoryData<string, string> FieldCases => new()
    {
        { ClassExt.ToString("ab", 6, FieldAllign.Left), "ab****" },
        { ClassExt.ToString("ab", 7, FieldAllign.Center), "**ab***" },
        { ClassExt.ToString("ab", 5, FieldAllign.Right), "   ab" },
        { ClassExt.ToString("abcdef", 3, FieldAllign.Left), "abcdef" },
        { ClassExt.ToString(1.5f, "F2", 6), "  1.50" },
        { ClassExt.ToStrings(new[] { "a", "b" }, 2), " a  b " },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void Table_fields_pad_as_asked(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void Rows_skip_cells_outside_the_table_and_mul_needs_equal_lengths()
    {
        var t = new string[2, 3];
        // Writing starts at column 1 of row 1, so "c" would fall in column 3 of a three-column
        // table and is dropped. The next call starts wholly outside and writes nothing.
        ClassExt.SetRow(t, new[] { "a", "b", "c" }, 1, 1);
        ClassExt.SetRow(t, new[] { "z" }, 0, 5);
        Assert.Equal(new[] { null, "a", "b" }, new[] { t[1, 0], t[1, 1], t[1, 2] });
        Assert.Equal(new[] { 2f, 6f }, ClassExt.Mul(new[] { 1f, 2f }, new[] { 2f, 3f }));
        Assert.Null(ClassExt.Mul(new[] { 1f }, new[] { 1f, 2f }));
    }
}
