/*
 * Builds a fixed test machine and checks the engine's exact return, got by running through the
 * stop combinations, against the same figure worked out from symbol probabilities. Machine fills
 * the model, Formula computes the expected return from it, and Run times SlotStatistics.CalcWin
 * and compares the two, giving 0 on a match and 1 otherwise. The BenchmarkDotNet class measures
 * the same call on the same machine but makes no check. Both enter a headless host's world
 * process-wide before they build the model.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Bench;

/// <summary>
/// The exact return of the framework's machine over five strips of 20 positions (3,200,000
/// window combinations), checked against the per-line formula.
/// </summary>
public static class CalcWinBench
{
    public const int Symbols = 10, Wild = 8, Scatter = 9;

    /// <summary>Five shuffled strips of 20, 20 lines over the three rows, 3/4/5 pays with wilds and a scatter.</summary>
    public static SlotModel Machine(bool withScatter = true)
    {
        var m = new SlotModel
        {
            iconNames = Enumerable.Range(0, Symbols).Select(i => (string?)("s" + i)).ToArray(),
            useWild = true,
            wild_id = Wild,
            useScatter = withScatter,
            scatter_id = Scatter,
        };
        m.noWildSubstitute.Add(Scatter);
        // The fixed seed gives the same five strips on each run, so times and returns can be
        // compared between runs.
        var rnd = new Random(20);
        for (int r = 0; r < 5; r++)
        {
            // Symbols 0 and 1 take 4 of the 20 places, 2 to 5 take 2, and 6, 7, the wild and the
            // scatter take 1. A change of length also changes the 20^5 = 3,200,000 combinations
            // that Run expects.
            var strip = new List<int> { 0, 0, 0, 1, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 7, Wild, Scatter, 0, 1 };
            // Fisher-Yates shuffle: j may equal i, which leaves a symbol in place and keeps each
            // order equally likely.
            for (int i = strip.Count - 1; i > 0; i--) { int j = rnd.Next(i + 1); (strip[i], strip[j]) = (strip[j], strip[i]); }
            m.reels.Add(new ReelData(strip));
        }
        for (int s = 0; s < 8; s++)
        {
            int basePay = 2 + s * 3;
            // -1 stands for any symbol. Pays rise with s: symbol 7 has a base of 23, so it pays
            // 23, 92 and 460 for three, four and five.
            m.payLines.Add(new PayLine(new[] { s, s, s, -1, -1 }, basePay, 0));
            m.payLines.Add(new PayLine(new[] { s, s, s, s, -1 }, basePay * 4, 0));
            m.payLines.Add(new PayLine(new[] { s, s, s, s, s }, basePay * 20, s == 7 ? 5 : 0));
        }
        m.payLines.Add(new PayLine(new[] { Wild, Wild, Wild, Wild, Wild }, 1000, 10));
        // the first 20 row patterns that move at most one row from reel to reel, starting mid-window
        var rows = new List<int[]>();
        for (int code = 0; code < 243 && rows.Count < 20; code++)
        {
            var row = new int[5];
            for (int r = 0, c = code; r < 5; r++, c /= 3) row[r] = (c + 1) % 3;
            bool smooth = true;
            for (int r = 1; r < 5; r++) smooth &= Math.Abs(row[r] - row[r - 1]) <= 1;
            if (smooth) rows.Add(row);
        }
        m.lines.AddRange(rows);
        m.scatterPays.Add(new ScatterPay { scattersCount = 3, pay = 5, freeSpins = 10 });
        m.scatterPays.Add(new ScatterPay { scattersCount = 4, pay = 20, freeSpins = 15 });
        m.scatterPays.Add(new ScatterPay { scattersCount = 5, pay = 100, freeSpins = 20 });
        return m;
    }

    /// <summary>
    /// Σ over symbol tuples of Π strip share × best pay, for one line (every line sees each reel's
    /// shares), plus the scatter pay over the reel-by-reel distribution of scatter counts.
    /// </summary>
    public static double Formula(SlotModel m)
    {
        // The match below compares ids literally, so wild substitutions have to be in the expanded
        // table before it is read.
        m.RebuildFullPayTable();
        var full = m.payTableFull;
        int n = m.SymbolCount, reels = m.reels.Count;
        // Each stop is equally likely, so a symbol's share of the strip is its chance on any row:
        // symbol 0 has 4 / 20 = 0.2.
        var shares = m.reels.Select(r => Enumerable.Range(0, n).Select(id => r.symbOrder!.Count(s => s == id) / (double)r.Length).ToArray()).ToArray();
        var tuple = new int[reels];
        double line = 0;
        void Sum(int r, double p)
        {
            if (r == reels)
            {
                // Only the highest matching pay counts, not the sum. Five of symbol 0 match the
                // entries for 2, 8 and 40, and add 40.
                int best = 0;
                foreach (var e in full)
                {
                    bool ok = true;
                    for (int i = 0; i < reels && ok; i++) ok = e.line[i] < 0 || e.line[i] == tuple[i];
                    if (ok && e.pay > best) best = e.pay;
                }
                line += p * best;
                return;
            }
            for (int id = 0; id < n; id++)
            {
                // Symbols missing from a reel cut off the whole branch, since each tuple below it
                // would have probability 0.
                if (shares[r][id] == 0) continue;
                tuple[r] = id;
                Sum(r + 1, p * shares[r][id]);
            }
        }
        Sum(0, 1);
        double scat = 0;
        if (m.useScatter)
        {
            // dist[n] is the chance of n scatters on the reels handled so far; before the first
            // reel, 0 is certain.
            var dist = new double[] { 1 };
            foreach (var reel in m.reels)
            {
                var strip = reel.symbOrder!;
                // A window of three rows can add up to 3 scatters, hence three more slots per
                // reel.
                var next = new double[dist.Length + 3];
                for (int k = 0; k < strip.Count; k++)
                {
                    int c = 0;
                    // The window wraps past the strip's end. One scatter on 20 places shows at 3
                    // stops, so a reel gives 0.85 for none and 0.15 for one.
                    for (int i = 0; i < 3; i++) if (strip[(k + i) % strip.Count] == m.scatter_id) c++;
                    for (int j = 0; j < dist.Length; j++) next[j + c] += dist[j] / strip.Count;
                }
                dist = next;
            }
            // Pays are looked up by exact count, so four scatters don't also earn the pay for
            // three. Free spins add nothing to this figure.
            foreach (var sp in m.scatterPays) if (sp.scattersCount < dist.Length) scat += dist[sp.scattersCount] * sp.pay;
        }
        return line + scat;
    }

    /// <summary>One timed run on one core, the check, and the process's peak memory.</summary>
    public static int Run(int runs)
    {
        using var host = new HeadlessHost();
        host.World.Enter(processWide: true);
        Log.EchoToStderr = false;
        try
        {
            // Linux and Windows only; elsewhere the run is single-threaded anyway.
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = 1;
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or System.ComponentModel.Win32Exception) { }

        var m = Machine();
        var st = new SlotStatistics(m);
        // Worked out before the timed loop, so its cost stays out of the measurements.
        double expected = Formula(m);
        var times = new List<double>();
        StatsResult res = default;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            res = st.CalcWin();
            times.Add(sw.Elapsed.TotalSeconds);
        }
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        double peakMb = proc.PeakWorkingSet64 / (1024.0 * 1024.0);
        // The tolerance is relative, one part in 10^9, but never tighter than 1e-9 for returns
        // below 1.
        bool ok = res.Rounds == 3_200_000 && Math.Abs(res.Payout - expected) < 1e-9 * Math.Max(1, expected);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "CalcWin over {0:N0} combinations, {1} lines: return {2:F6} %, formula {3:F6} %, wins {4:N0}",
            res.Rounds, m.lines.Count, res.PayoutPercent, expected * 100, res.Wins));
        Console.WriteLine(string.Format(inv, "time on one core: best {0:F3} s, median {1:F3} s over {2} runs; peak working set {3:F0} MB",
            times.Min(), times.Order().ElementAt(times.Count / 2), runs, peakMb));
        Console.WriteLine(ok ? "check: matches the per-line formula" : "check: MISMATCH with the per-line formula");
        return ok ? 0 : 1;
    }
}

/// <summary>BenchmarkDotNet on the same exact-return run.</summary>
[MemoryDiagnoser]
public class CalcWinBenchmarks
{
    private HeadlessHost _host = null!;
    private SlotStatistics _stats = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Enter(processWide: true);
        Log.EchoToStderr = false;
        _stats = new SlotStatistics(CalcWinBench.Machine());
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Returning the payout keeps the JIT from dropping the call as unused.
    /// </summary>
    [Benchmark(Description = "CalcWin, 5 x 20 strips")]
    public double CalcWin() => _stats.CalcWin().Payout;
}
