using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// What the tuning tools read from a machine: its strips, pay tables, lines and scatter pays.
/// The slot controller provides it; tests, the benchmark and the command-line tools use <see cref="SlotModel"/>.
/// </summary>
public interface ISlotStatsHost : IPayTableHost
{
    IReadOnlyList<ReelData> Reels { get; }
    /// <summary>The authored pay table; the JSON import replaces its contents.</summary>
    List<PayLine> payTable { get; }
    /// <summary>The authored lines followed by their wild variants, as matched at spin time.</summary>
    IReadOnlyList<PayLine> payTableFull { get; }
    void RebuildFullPayTable();
    /// <summary>One window row per reel for every line (0 is the top row of a three-row window).</summary>
    IReadOnlyList<int[]> LineRows { get; }
    IReadOnlyList<ScatterPay> scatterPayTable { get; }
    bool useScatter { get; }
    int scatter_id { get; }
    /// <summary>The symbol's sprite name, null when it has none.</summary>
    string? IconName(int id);
}

/// <summary>A machine described by plain data, for the tuning tools outside a scene.</summary>
public sealed class SlotModel : ISlotStatsHost
{
    public List<ReelData> reels = new();
    public List<PayLine> payLines = new();
    public List<int[]> lines = new();
    public List<ScatterPay> scatterPays = new();
    public string?[] iconNames = Array.Empty<string?>();
    public HashSet<int> noWildSubstitute = new();
    private List<PayLine> full = new();

    public int reelsCount { get; set; } = 5;
    public bool useWild { get; set; }
    public bool useWildInFirstPosition { get; set; }
    public int wild_id { get; set; } = -1;
    public bool useScatter { get; set; }
    public int scatter_id { get; set; } = -1;
    public int SymbolCount => iconNames.Length;
    public bool UseWildSubstitute(int symbolId) => !noWildSubstitute.Contains(symbolId);

    public IReadOnlyList<ReelData> Reels => reels;
    public List<PayLine> payTable => payLines;
    public IReadOnlyList<PayLine> payTableFull => full;
    public void RebuildFullPayTable() => full = PayTable.BuildFull(payLines, this);
    public IReadOnlyList<int[]> LineRows => lines;
    public IReadOnlyList<ScatterPay> scatterPayTable => scatterPays;
    public string? IconName(int id) => id >= 0 && id < iconNames.Length ? iconNames[id] : null;
}

/// <summary>A reel window of three rows, bottom up, at one strip position.</summary>
public sealed class Triple
{
    public List<int> ordering;
    /// <summary>The strip length minus one.</summary>
    public int number;

    public Triple(List<int> ordering, int number)
    {
        this.ordering = ordering;
        this.number = number;
    }

    public override string ToString() => string.Join(", ", ordering);
}

/// <summary>Strip helpers of the tuning tools: windows, text and JSON forms.</summary>
public static class ReelStats
{
    /// <summary>One window per strip position k: strip[k], strip[k+1], strip[k+2], wrapping round.</summary>
    public static List<Triple> CreateTriples(ReelData? reel)
    {
        var res = new List<Triple>();
        var strip = reel?.symbOrder;
        if (strip == null || strip.Count == 0) return res;
        int n = strip.Count;
        for (int k = 0; k < n; k++)
            res.Add(new Triple(new List<int> { strip[k], strip[(k + 1) % n], strip[(k + 2) % n] }, n - 1));
        return res;
    }

    public static Triple? GetRandomTriple(IReadOnlyList<Triple>? triples)
        => triples == null || triples.Count == 0 ? null : triples[Rng.Range(0, triples.Count)];

    /// <summary>Share of each symbol on the strip, indexed by id.</summary>
    public static float[] SymbProbabilities(ReelData? reel, int symbolCount)
    {
        var res = new float[Math.Max(0, symbolCount)];
        var strip = reel?.symbOrder;
        if (strip == null || strip.Count == 0) return res;
        foreach (var id in strip) if (id >= 0 && id < res.Length) res[id]++;
        for (int i = 0; i < res.Length; i++) res[i] /= strip.Count;
        return res;
    }

    public static string OrderTostring(ReelData? reel)
    {
        var strip = reel?.symbOrder ?? new List<int>();
        var s = string.Join("; ", strip.Select((id, i) => i + ") " + id));
        Log.Info(s);
        return s;
    }

    public static string OrderToJsonString(ReelData? reel)
        => Json.ToJson(new ListWrapperStruct<int> { list = new List<int>(reel?.symbOrder ?? new List<int>()) });

    /// <summary>
    /// Replaces the strip in place (the reel shares it) when the text holds a non-empty list of
    /// known symbol ids; anything else keeps the strip as it was.
    /// </summary>
    public static bool SetOrderFromJson(ReelData reel, string? orderJsonString, int symbolCount)
    {
        Log.Info("old reel symborder json: " + OrderToJsonString(reel));
        if (string.IsNullOrEmpty(orderJsonString))
        {
            Log.Info("orderJsonString : empty");
            return false;
        }
        var parsed = Json.FromJson<ListWrapperStruct<int>>(orderJsonString)?.list;
        if (parsed == null || parsed.Count == 0) return false;
        int bad = parsed.FindIndex(id => id < 0 || id >= symbolCount);
        if (bad >= 0)
        {
            Log.Warning($"orderJsonString: entry {bad} is symbol {parsed[bad]}, outside the {symbolCount} symbols; strip kept.");
            return false;
        }
        reel.symbOrder ??= new List<int>();
        reel.symbOrder.Clear();
        reel.symbOrder.AddRange(parsed);
        return true;
    }
}

/// <summary>
/// An odometer over the reels, one digit per reel counting its windows; the last reel turns fastest.
/// Digits are ints and the total a 64-bit count, so long strips and many reels cannot wrap.
/// </summary>
public sealed class ComboCounterT
{
    public readonly int[] counterSizes;
    public readonly int[] combo;

    public ComboCounterT(IReadOnlyList<int> sizes)
    {
        counterSizes = sizes.Select(s => Math.Max(1, s)).ToArray();
        combo = new int[counterSizes.Length];
    }

    public long Count
    {
        get
        {
            long c = 1;
            foreach (var s in counterSizes) c = c > long.MaxValue / s ? long.MaxValue : c * s;
            return counterSizes.Length == 0 ? 0 : c;
        }
    }

    public bool Next()
    {
        for (int i = combo.Length - 1; i >= 0; i--)
        {
            if (combo[i] < counterSizes[i] - 1)
            {
                combo[i]++;
                for (int j = i + 1; j < combo.Length; j++) combo[j] = 0;
                return true;
            }
        }
        return false;
    }
}

/// <summary>The outcome of a return calculation.</summary>
public readonly record struct StatsResult(long Rounds, long Wins, double Payout, double Bets, double PayoutPercent);

/// <summary>Names, probabilities and payouts of pay lines for the tuning tables.</summary>
public static class PayLineStats
{
    /// <summary>Product over the reels of the share of the line's symbol on that reel; "any" counts 1.</summary>
    public static float GetProbability(this PayLine? line, ISlotStatsHost? sC)
    {
        if (sC == null || line?.line == null || line.line.Length < sC.Reels.Count) return 0;
        double p = 1;
        for (int r = 0; r < sC.Reels.Count; r++)
        {
            int id = line.line[r];
            if (id < 0) continue;
            var strip = sC.Reels[r]?.symbOrder;
            if (strip == null || strip.Count == 0) return 0;
            int n = 0;
            foreach (var s in strip) if (s == id) n++;
            p *= (double)n / strip.Count;
        }
        return (float)p;
    }

    public static float GetPayOutProb(this PayLine? line, ISlotStatsHost? sC)
        => line == null ? 0 : line.GetProbability(sC) * 100f * line.pay;

    public static string[] Names(this PayLine line, IReadOnlyList<string?>? sprites, int length)
    {
        var res = new string[Math.Max(0, Math.Min(length, line.line.Length))];
        for (int i = 0; i < res.Length; i++)
        {
            int id = line.line[i];
            res[i] = id < 0 ? "any"
                : sprites != null && id < sprites.Count && sprites[id] != null ? sprites[id]! : "failed";
        }
        return res;
    }

    public static string ToString(this PayLine line, IReadOnlyList<string?>? sprites, int length)
        => string.Join(";", line.Names(sprites, length));
}

/// <summary>
/// Tuning tools of a slot machine: symbol and pay tables, the exhaustive and sampled return to
/// player, and JSON import and export of the pay table. Results go to the log and come back.
/// </summary>
public sealed class SlotStatistics
{
    private const int WindowRows = 3;
    // Above this many distinct line outcomes the outcome table becomes a dictionary.
    private const long DenseOutcomeLimit = 1L << 22;

    public readonly ISlotStatsHost host;
    /// <summary>The line bet the sampled test assumes.</summary>
    public double linebet = 0.004;
    public string payTableJsonString = "";
    public List<List<Triple>> tripleCombos = new();

    public SlotStatistics(ISlotStatsHost host) => this.host = host;

    public string[]? GetIconNames(bool addAny)
    {
        int n = host.SymbolCount;
        if (n <= 0) return null;
        var res = new List<string>();
        if (addAny) res.Add("any");
        for (int i = 0; i < n; i++) res.Add(host.IconName(i) ?? i.ToString(CultureInfo.InvariantCulture));
        return res.ToArray();
    }

    public string CreatePropabilityTable()
    {
        var names = GetIconNames(false) ?? Array.Empty<string>();
        int reels = host.Reels.Count;
        var table = new string[reels + 1, names.Length + 1];
        table[0, 0] = "reel / icon";
        ClassExt.SetRow(table, names, 1, 0);
        for (int i = 0; i < reels; i++)
        {
            table[i + 1, 0] = "reel #" + (i + 1);
            var shares = ReelStats.SymbProbabilities(host.Reels[i], names.Length);
            ClassExt.SetRow(table, shares.Select(s => s.ToString("F4", CultureInfo.InvariantCulture)).ToArray(), 1, i + 1);
        }
        var text = ClassExt.TableToString(table, 12);
        Log.Info(text);
        return text;
    }

    public string CreatePayTable(out float sumPayOut, out float sumPayoutFreeSpins)
    {
        host.RebuildFullPayTable();
        var full = host.payTableFull;
        int reels = host.Reels.Count;
        var sprites = Enumerable.Range(0, host.SymbolCount).Select(host.IconName).ToArray();
        var table = new string[full.Count + 1, reels + 3];
        table[0, 0] = "PayLine / reel";
        for (int r = 0; r < reels; r++) table[0, r + 1] = "reel #" + (r + 1);
        table[0, reels + 1] = "Payout";
        table[0, reels + 2] = "Payout, %";
        sumPayOut = 0;
        for (int n = 0; n < full.Count; n++)
        {
            var line = full[n];
            float percent = line.GetPayOutProb(host);
            sumPayOut += percent;
            table[n + 1, 0] = "Payline #" + (n + 1);
            ClassExt.SetRow(table, line.Names(sprites, reels), 1, n + 1);
            table[n + 1, reels + 1] = line.pay.ToString(CultureInfo.InvariantCulture);
            table[n + 1, reels + 2] = percent.ToString("F6", CultureInfo.InvariantCulture);
        }
        Log.Info("sum (without free spins) % = " + sumPayOut.ToString(CultureInfo.InvariantCulture));
        sumPayoutFreeSpins = sumPayOut;
        foreach (var line in full)
            if (line.freeSpins > 0) sumPayoutFreeSpins += sumPayOut * line.GetProbability(host) * line.freeSpins;
        Log.Info("sum (with free spins) % = " + sumPayoutFreeSpins.ToString(CultureInfo.InvariantCulture));
        var text = ClassExt.TableToString(table, 14);
        Log.Info(text);
        return text;
    }

    /// <summary>Every line's array becomes exactly one entry per reel.</summary>
    public void RebuildLines()
    {
        foreach (var l in host.payTable) l?.RebuildLine();
    }

    public string PaytableToJsonString()
        => Json.ToJson(new ListWrapper<PayLine> { list = host.payTable.Where(l => l != null).ToList() });

    /// <summary>Replaces the authored pay table from <see cref="payTableJsonString"/>; an empty or unreadable list keeps it.</summary>
    public bool SetPayTableFromJson()
    {
        Log.Info("old paytable json: " + PaytableToJsonString());
        if (string.IsNullOrEmpty(payTableJsonString))
        {
            Log.Info("payTableJsonString : empty");
            return false;
        }
        var parsed = Json.FromJson<ListWrapper<PayLine>>(payTableJsonString)?.list;
        if (parsed == null) return false;
        var lines = parsed.Where(l => l != null).ToList();
        if (lines.Count < parsed.Count) Log.Warning($"payTableJsonString: {parsed.Count - lines.Count} empty lines skipped.");
        if (lines.Count == 0) return false;
        foreach (var l in lines) l.RebuildLine();
        host.payTable.Clear();
        host.payTable.AddRange(lines);
        return true;
    }

    /// <summary>Runs the action and logs how long it took.</summary>
    public static void Measure(string message, Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        var ts = sw.Elapsed;
        Log.Info(message + "- elapsed time: " + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}.{3:00}",
            ts.Hours, ts.Minutes, ts.Seconds, ts.Milliseconds / 10));
    }

    /// <summary>
    /// Lists every combination of one window per reel. It holds them all in memory, so it suits
    /// small machines; <see cref="CalcWin()"/> walks the same combinations without storing them.
    /// </summary>
    public List<List<Triple>> CreatTripleCombos()
    {
        var triples = host.Reels.Select(ReelStats.CreateTriples).ToList();
        tripleCombos = new List<List<Triple>>();
        if (triples.Count == 0 || triples.Any(t => t.Count == 0)) return tripleCombos;
        var cc = new ComboCounterT(triples.Select(t => t.Count).ToList());
        Log.Info("combinations: " + cc.Count);
        do tripleCombos.Add(cc.combo.Select((k, r) => triples[r][k]).ToList());
        while (cc.Next());
        Log.Info("tripleCombos.Count " + tripleCombos.Count);
        return tripleCombos;
    }

    /// <summary>
    /// Line and scatter results of one combination of windows (bottom-up triples, one per reel),
    /// evaluated on the full pay table. Sums over the lines with a win; multipliers of 0 count 1.
    /// </summary>
    public void CalcWin(IReadOnlyList<Triple> triples, IReadOnlyList<int[]> lines, out int freeSpins, out int pay, out int payMult,
        out int freeSpinsScat, out int payScat, out int payMultScat)
    {
        freeSpins = 0; pay = 0; payMult = 1; freeSpinsScat = 0; payScat = 0; payMultScat = 1;
        var full = host.payTableFull;
        var shown = new int[PayLine.maxLength];
        foreach (var rows in lines)
        {
            for (int r = 0; r < shown.Length; r++) shown[r] = WindowSymbol(triples, rows, r);
            var best = PayTable.FindBest(full, shown);
            if (best == null) continue;
            pay = MathVlSat.Add(pay, best.pay);
            freeSpins = MathVlSat.Add(freeSpins, best.freeSpins);
            payMult = MathVlSat.Mul(payMult, best.payMult == 0 ? 1 : best.payMult);
        }
        if (!host.useScatter) return;
        int count = 0;
        foreach (var t in triples) foreach (var id in t.ordering) if (id == host.scatter_id) count++;
        ScatterPay? found = null;
        foreach (var s in host.scatterPayTable) if (s != null && s.scattersCount >= 1 && s.scattersCount == count) found = s;
        if (found == null) return;
        payScat = found.pay;
        freeSpinsScat = found.freeSpins;
        payMultScat = found.payMult == 0 ? 1 : found.payMult;
    }

    // Row 0 is the top of the window, which holds the triple's last entry.
    private static int WindowSymbol(IReadOnlyList<Triple> triples, int[] rows, int reel)
    {
        if (reel >= triples.Count || rows == null || reel >= rows.Length) return -1;
        int row = rows[reel];
        return row >= 0 && row < WindowRows ? triples[reel].ordering[WindowRows - 1 - row] : -1;
    }

    private bool Ready(out string why)
    {
        why = "";
        if (host.Reels.Count == 0 || host.Reels.Any(r => r == null || r.Length == 0)) why = "a reel has no strip";
        else if (!ReelData.CheckStrips(host.Reels, host.SymbolCount)) why = "a strip names an unknown symbol";
        return why.Length == 0;
    }

    /// <summary>
    /// Exact return to player over every combination of one window per reel: the line win per
    /// line, averaged over the lines, plus the scatter pay, as a percent of the bet.
    /// </summary>
    public StatsResult CalcWin()
    {
        StatsResult result = default;
        Measure("CalcWin ", () => result = CalcWinCore());
        return result;
    }

    private StatsResult CalcWinCore()
    {
        if (!Ready(out var why))
        {
            Log.Warning("CalcWin: " + why + "; nothing to calculate.");
            return default;
        }
        host.RebuildFullPayTable();
        var lines = host.LineRows.Where(l => l != null).ToArray();
        int L = lines.Length;
        var reels = host.Reels;
        int R = reels.Count;
        int K = Math.Min(R, PayLine.maxLength);
        int S = host.SymbolCount;
        int B = S + 1;                      // the extra digit stands for a row outside the window
        long outcomes = 1;
        for (int r = 0; r < K; r++) outcomes *= B;

        // For each reel, line and window: the line's symbol there, already scaled into the outcome key.
        var contrib = new long[R][];
        var scatters = new int[R][];
        var sizes = new int[R];
        long scale = 1;
        for (int r = 0; r < R; r++)
        {
            var strip = reels[r].symbOrder!;
            int n = strip.Count;
            sizes[r] = n;
            contrib[r] = new long[n * L];
            scatters[r] = new int[n];
            for (int k = 0; k < n; k++)
            {
                for (int row = 0; row < WindowRows; row++)
                    if (host.useScatter && strip[(k + WindowRows - 1 - row) % n] == host.scatter_id) scatters[r][k]++;
                for (int l = 0; l < L; l++)
                {
                    int row = r < lines[l].Length ? lines[l][r] : -1;
                    int id = row >= 0 && row < WindowRows ? strip[(k + WindowRows - 1 - row) % n] : S;
                    contrib[r][k * L + l] = r < K ? id * scale : 0;
                }
            }
            if (r < K) scale *= B;
        }

        var scatByCount = new ScatterPay?[R * WindowRows + 1];
        if (host.useScatter)
            foreach (var s in host.scatterPayTable)
                if (s != null && s.scattersCount >= 1 && s.scattersCount < scatByCount.Length) scatByCount[s.scattersCount] = s;

        var outcomeTable = new LineOutcomes(host.payTableFull, B, K, S, outcomes <= DenseOutcomeLimit ? outcomes : 0);
        var walk = new Walk
        {
            contrib = contrib, scatters = scatters, sizes = sizes, L = L, R = R,
            scatByCount = scatByCount, outcomes = outcomeTable, prefix = new long[R + 1][],
        };
        for (int r = 0; r <= R; r++) walk.prefix[r] = new long[L];
        walk.Run(0, 0);

        long combos = new ComboCounterT(sizes).Count;
        double ret = combos == 0 ? 0 : ((L > 0 ? walk.sumLine / L : 0) + walk.sumScat) / combos;
        if (L == 0) Log.Warning("CalcWin: the machine has no lines; only scatters counted.");
        Log.Info("calcs: " + combos + " ; wins: " + walk.wins + " ;payout %: " + (ret * 100).ToString(CultureInfo.InvariantCulture));
        return new StatsResult(combos, walk.wins, ret, 1, ret * 100);
    }

    /// <summary>The best pay-table entry for each symbol tuple along a line, worked out once.</summary>
    private sealed class LineOutcomes
    {
        // mult: -1 not yet known, 0 no entry matches, else the entry's multiplier (0 taken as 1)
        private readonly int[]? pay, spins, mult;
        private readonly Dictionary<long, (int pay, int spins, int mult)>? sparse;
        private readonly IReadOnlyList<PayLine> full;
        private readonly int B, K, S;
        private readonly int[] shown = new int[PayLine.maxLength];

        public LineOutcomes(IReadOnlyList<PayLine> full, int b, int k, int s, long denseSize)
        {
            this.full = full; B = b; K = k; S = s;
            if (denseSize > 0)
            {
                pay = new int[denseSize];
                spins = new int[denseSize];
                mult = new int[denseSize];
                Array.Fill(mult, -1);
            }
            else sparse = new Dictionary<long, (int, int, int)>();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Get(long key, out int p, out int f, out int m)
        {
            if (mult != null)
            {
                m = mult[key];
                if (m < 0) { Compute(key, out pay![key], out spins![key], out mult[key]); m = mult[key]; }
                p = pay![key]; f = spins![key];
                return;
            }
            if (!sparse!.TryGetValue(key, out var v))
            {
                Compute(key, out v.pay, out v.spins, out v.mult);
                sparse[key] = v;
            }
            p = v.pay; f = v.spins; m = v.mult;
        }

        private void Compute(long key, out int p, out int f, out int m)
        {
            Array.Fill(shown, -1);
            for (int r = 0; r < K; r++)
            {
                int id = (int)(key % B);
                key /= B;
                shown[r] = id == S ? -1 : id;
            }
            var best = PayTable.FindBest(full, shown);
            p = best?.pay ?? 0;
            f = best?.freeSpins ?? 0;
            m = best == null ? 0 : best.payMult == 0 ? 1 : best.payMult;
        }
    }

    /// <summary>Depth-first walk over the reels, carrying each line's partial key.</summary>
    private sealed class Walk
    {
        public long[][] contrib = null!, prefix = null!;
        public int[][] scatters = null!;
        public int[] sizes = null!;
        public int L, R;
        public ScatterPay?[] scatByCount = null!;
        public LineOutcomes outcomes = null!;
        public double sumLine, sumScat;
        public long wins;

        public void Run(int reel, int scatSoFar)
        {
            var here = prefix[reel];
            var next = prefix[reel + 1];
            var c = contrib[reel];
            var sc = scatters[reel];
            int n = sizes[reel];
            bool last = reel == R - 1;
            for (int k = 0; k < n; k++)
            {
                int o = k * L;
                if (!last)
                {
                    for (int l = 0; l < L; l++) next[l] = here[l] + c[o + l];
                    Run(reel + 1, scatSoFar + sc[k]);
                    continue;
                }
                long p = 0, f = 0;
                double m = 1;
                for (int l = 0; l < L; l++)
                {
                    outcomes.Get(here[l] + c[o + l], out int lp, out int lf, out int lm);
                    if (lm == 0) continue;
                    p += lp; f += lf; m *= lm;
                }
                var scat = scatByCount[scatSoFar + sc[k]];
                int s = 0;
                double ms = 1;
                if (scat != null)
                {
                    s = scat.pay;
                    f += scat.freeSpins;
                    ms = scat.payMult == 0 ? 1 : scat.payMult;
                }
                double lineWin = p * m * ms;
                if (lineWin > 0 || s > 0 || f > 0) wins++;
                sumLine += lineWin;
                sumScat += s;
            }
        }
    }

    /// <summary>
    /// Estimated return from random spins at <see cref="linebet"/> per line: won free spins are
    /// banked and played without a bet. Line wins carry their multipliers, as in the exact return.
    /// </summary>
    public StatsResult TestWin(int rounds = 10000)
    {
        StatsResult result = default;
        Measure("TestWin ", () => result = TestWinCore(rounds));
        return result;
    }

    private StatsResult TestWinCore(int rounds)
    {
        if (!Ready(out var why))
        {
            Log.Warning("TestWin: " + why + "; nothing to calculate.");
            return default;
        }
        host.RebuildFullPayTable();
        var lines = host.LineRows.Where(l => l != null).ToArray();
        var triples = host.Reels.Select(ReelStats.CreateTriples).ToList();
        double totalBet = linebet * lines.Length;
        Log.Info("totalBet: " + totalBet.ToString(CultureInfo.InvariantCulture));
        double payout = 0, bets = 0;
        long wins = 0, banked = 0;
        var pick = new Triple[triples.Count];
        for (int i = 0; i < rounds; i++)
        {
            for (int r = 0; r < pick.Length; r++) pick[r] = ReelStats.GetRandomTriple(triples[r])!;
            if (banked > 0) banked--;
            else bets += totalBet;
            CalcWin(pick, lines, out int f, out int p, out int m, out int fs, out int s, out int ms);
            payout += linebet * p * (double)m * ms + totalBet * s;
            if (p > 0 || s > 0 || f > 0 || fs > 0) wins++;
            banked += f + fs;
        }
        double pct = bets > 0 ? payout / bets * 100 : 0;
        Log.Info("calcs: " + rounds + " ;payout: " + payout.ToString(CultureInfo.InvariantCulture) + " ; sumBets: "
                 + bets.ToString(CultureInfo.InvariantCulture) + "; wins: " + wins + " ;pOUt,%" + pct.ToString(CultureInfo.InvariantCulture));
        return new StatsResult(rounds, wins, payout, bets, pct);
    }
}
