using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovabell.Bench;

/// <summary>
/// The game measured beside a bare window in one run: start to first frame to exit (wall and CPU),
/// CPU per frame at 60 fps (the idle lobby, a machine on auto-spin), peak memory and the slowest
/// frame. The start is timed five times each, in turn, and the medians compared. The bare window is this program opening a 540×960 vsync window that only clears.
/// </summary>
internal static class SideBySide
{
    /// <summary>The bare window: opens, clears for the seconds given, prints what the game's stats print.</summary>
    public static int Bare(double seconds)
    {
        var process = Process.GetCurrentProcess();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare");
        RL.SetTargetFPS(60);
        var cpu = new List<double>();
        var last = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        int frames = 0;
        do
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.DarkBlue);
            RL.EndDrawing();
            var now = process.TotalProcessorTime;
            if (++frames > 2) cpu.Add((now - last).TotalMilliseconds);
            last = now;
        } while (watch.Elapsed.TotalSeconds < seconds);
        RL.CloseWindow();
        cpu.Sort();
        double median = cpu.Count > 0 ? cpu[cpu.Count / 2] : 0;
        Console.Error.WriteLine(FormattableString.Invariant(
            $"bare: cpu {median:0.0} ms  peak {Tovabell.Engine.FrameStats.PeakMemoryBytes() / (1024.0 * 1024.0):0} MiB"));
        return 0;
    }

    private sealed record Run(double wall, double cpu, string stderr, int code);

    /// <summary>Runs a command, returning its wall time, its CPU time (user + system, from the kernel) and stderr.</summary>
    private static Run Time(string args)
    {
        // /usr/bin/time reports the child's own CPU after it has gone, which .NET can't read
        var psi = new ProcessStartInfo("/usr/bin/time", "-f \"@@cpu %U %S\" " + args) { RedirectStandardError = true, RedirectStandardOutput = true };
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double wall = watch.Elapsed.TotalSeconds;
        var m = Regex.Match(err, @"@@cpu ([0-9.]+) ([0-9.]+)");
        double cpu = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : double.NaN;
        return new Run(wall, cpu, err, p.ExitCode);
    }

    private const int StartRuns = 5;

    /// <summary>The run of median wall time, with the median CPU time beside it; a failed run, if any.</summary>
    private static Run Median(IEnumerable<Run> runs)
    {
        var all = runs.ToList();
        if (all.FirstOrDefault(r => r.code != 0) is { } failed) return failed;
        double Mid(IEnumerable<double> v) { var o = v.Order().ToList(); return o[o.Count / 2]; }
        return all[0] with { wall = Mid(all.Select(r => r.wall)), cpu = Mid(all.Select(r => r.cpu)) };
    }

    private static double Field(string stderr, string pattern)
    {
        var m = Regex.Matches(stderr, pattern).LastOrDefault();
        return m != null ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    public static int Compare(string gameDll)
    {
        if (!File.Exists("/usr/bin/time"))
        {
            Console.Error.WriteLine("the side-by-side bench needs /usr/bin/time (Debian package 'time')");
            return 2;
        }
        var self = typeof(SideBySide).Assembly.Location;
        string Fresh() => Path.Combine(Path.GetTempPath(), "tovabell-side-" + Guid.NewGuid().ToString("N"));
        string Script(string name, string text)
        {
            var path = Path.Combine(Path.GetTempPath(), $"tovabell-side-{name}.txt");
            File.WriteAllText(path, text);
            return path;
        }
        var lobby = Script("lobby", "wait 2\nclick ConsentAccept\nwait 5.5\nclick English\nwait 0.3\nclick Okay\nwait 1.5\nclick Collect\nwait 1.2\nclick Close\nwait 1\nclick Collect\nwait 15\nquit\n");
        var machine = Script("machine", "wait 7\nhold SpinButton 2.5\nwait 15\nquit\n");

        // a start is short and the machine shared: the median of five, the two taken in turn
        var starts = Enumerable.Range(0, StartRuns)
            .Select(_ => (bare: Time($"dotnet \"{self}\" bare 0"), game: Time($"dotnet \"{gameDll}\" --data-dir \"{Fresh()}\" --quit-after 0")))
            .ToList();
        var bareStart = Median(starts.Select(s => s.bare));
        var gameStart = Median(starts.Select(s => s.game));
        var bareRun = Time($"dotnet \"{self}\" bare 15");
        var lobbyRun = Time($"dotnet \"{gameDll}\" --data-dir \"{Fresh()}\" --script \"{lobby}\" --stats");
        var machineRun = Time($"dotnet \"{gameDll}\" --data-dir \"{Fresh()}\" --scene NeonTheme --seed 5 --script \"{machine}\" --stats");

        foreach (var r in new[] { bareStart, gameStart, bareRun, lobbyRun, machineRun })
            if (r.code != 0)
            {
                Console.Error.WriteLine($"a run failed (exit {r.code}):\n{r.stderr}");
                return 1;
            }

        double bareCpu = Field(bareRun.stderr, @"bare: cpu ([0-9.]+) ms");
        double barePeak = Field(bareRun.stderr, @"peak ([0-9.]+) MiB");
        double lobbyCpu = Field(lobbyRun.stderr, @"cpu ([0-9.]+) ms \(p99");
        double machineCpu = Field(machineRun.stderr, @"cpu ([0-9.]+) ms \(p99");
        double lobbyPeak = Field(lobbyRun.stderr, @"peak ([0-9.]+) MiB");
        double machinePeak = Field(machineRun.stderr, @"peak ([0-9.]+) MiB");
        double lobbyWorst = Field(lobbyRun.stderr, @"worst ([0-9.]+) ms");
        double machineWorst = Field(machineRun.stderr, @"worst ([0-9.]+) ms");
        double lobbyChange = Field(lobbyRun.stderr, @"at scene changes ([0-9.]+) ms");
        double machineChange = Field(machineRun.stderr, @"at scene changes ([0-9.]+) ms");

        string Row(string what, double bare, double game, string unit, string goal)
            => FormattableString.Invariant($"| {what} | {bare:0.00} {unit} | {game:0.00} {unit} | {game / bare:0.0}× | {goal} |");
        Console.WriteLine("| measure | bare window | game | ratio | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine(Row("start → first frame → exit, wall", bareStart.wall, gameStart.wall, "s", "≤ 1.5×"));
        Console.WriteLine(Row("the same run, CPU", bareStart.cpu, gameStart.cpu, "s", "≤ 3×"));
        Console.WriteLine(Row("CPU per frame, lobby idle", bareCpu, lobbyCpu, "ms", "≤ 2.5×"));
        Console.WriteLine(Row("CPU per frame, Neon on auto-spin", bareCpu, machineCpu, "ms", "≤ 2.5×"));
        Console.WriteLine(Row("peak memory, lobby after 15 s", barePeak, lobbyPeak, "MiB", "≤ 250 MiB"));
        Console.WriteLine(Row("peak memory, Neon spinning", barePeak, machinePeak, "MiB", "≤ 250 MiB"));
        Console.WriteLine(FormattableString.Invariant($"slowest frame at a scene change (a load and the second after it): lobby run {lobbyChange:0} ms (boot, consent, lobby), Neon run {machineChange:0} ms (goal: none above 33 ms)"));
        Console.WriteLine(FormattableString.Invariant($"slowest frame of the whole run after the first two: lobby run {lobbyWorst:0} ms, Neon run {machineWorst:0} ms"));
        // where they went: the runs' slow frames, each with its tick's phases and its render
        foreach (var (name, run) in new[] { ("lobby", lobbyRun), ("Neon", machineRun) })
            foreach (var line in run.stderr.Split('\n').Where(l => l.Contains("stats: slow frame", StringComparison.Ordinal)).Take(12))
                Console.WriteLine($"  {name}: {line.Trim()}");
        return 0;
    }
}
