using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Tovabell.Content;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Bench;

/// <summary>
/// Benchmarks: "frame" runs BenchmarkDotNet on one headless frame of the boot scene, "lobby" on the
/// idle lobby, "machine" on each machine on auto-spin; "startup" times the desktop build from process start to its first drawn frame;
/// "side" runs the game beside a bare window and prints the ratios (start, CPU per frame, peak memory);
/// "calcwin" times the framework machine's exact return over 3,200,000 combinations and checks it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "frame";
        switch (mode)
        {
            case "frame":
                BenchmarkRunner.Run<BootFrameBenchmarks>(args: args.Skip(1).ToArray());
                return 0;
            case "stress":
                BenchmarkRunner.Run<StressFrameBenchmarks>(args: args.Skip(1).ToArray());
                return 0;
            case "lobby":
                BenchmarkRunner.Run<LobbyFrameBenchmarks>(args: args.Skip(1).ToArray());
                return 0;
            case "machine":
                BenchmarkRunner.Run<MachineFrameBenchmarks>(args: args.Skip(1).ToArray());
                return 0;
            case "framework-slot":
                BenchmarkRunner.Run<FrameworkSlotFrameBenchmarks>(args: args.Skip(1).ToArray());
                return 0;
            case "scenes":
                BenchmarkRunner.Run(new[] { typeof(LobbyFrameBenchmarks), typeof(MachineFrameBenchmarks), typeof(FrameworkSlotFrameBenchmarks) }, args: args.Skip(1).ToArray());
                return 0;
            case "calcwin":
                return CalcWinBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
            case "calcwin-bdn":
                BenchmarkRunner.Run<CalcWinBenchmarks>(args: args.Skip(1).ToArray());
                return 0;
            case "stress-window":
                return Startup.StressWindow();
            case "startup":
                return Startup.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
            case "bare":
                return SideBySide.Bare(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5);
            case "side":
                return Startup.FindGame() is { } game ? SideBySide.Compare(game) : 2;
            default:
                Console.Error.WriteLine("usage: Tovabell.Bench frame|stress|lobby|machine|framework-slot|scenes|stress-window|startup [runs]|side|calcwin [runs]|calcwin-bdn");
                return 2;
        }
    }
}

/// <summary>One headless frame of a scene, with and without building its draw list.</summary>
[MemoryDiagnoser]
public abstract class SceneFrameBenchmarks
{
    protected HeadlessHost _host = null!;

    protected abstract string Scene { get; }

    [GlobalSetup]
    public void Setup()
    {
        Restart();
        _host.RunFor(0.5f);
        _host.Render();
    }

    protected void Restart()
    {
        _host?.Dispose();
        _host = new HeadlessHost();
        // The benchmark's one world, whichever thread the harness measures on.
        _host.World.Enter(processWide: true);
        Log.EchoToStderr = false;
        GameContent.Register();
        Enter();
    }

    /// <summary>Brings the host into the scene measured.</summary>
    protected virtual void Enter() => _host.Load(Scene);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Called before each measured frame; a scene that moves on can start again here.</summary>
    protected virtual void KeepScene() { }

    [Benchmark(Description = "one headless frame")]
    public void Frame()
    {
        KeepScene();
        _host.Step();
    }

    [Benchmark(Description = "one frame + draw list")]
    public int FrameAndDrawList()
    {
        KeepScene();
        _host.Step();
        return _host.Render().Commands.Count;
    }
}

/// <summary>The boot scene.</summary>
public class BootFrameBenchmarks : SceneFrameBenchmarks
{
    protected override string Scene => "Init";

    // The boot scene hands over at 5 s; start it again so every frame measured is a boot frame.
    protected override void KeepScene()
    {
        if (SceneManager.activeScene?.name != "Init" || Time.time > 4.5f) Restart();
    }
}

/// <summary>A canvas of 200 images, 50 texts and 100 running tweens.</summary>
public class StressFrameBenchmarks : SceneFrameBenchmarks
{
    protected override string Scene => "StressTest";
}

/// <summary>The lobby standing idle, reached through the boot scene as at launch.</summary>
public class LobbyFrameBenchmarks : SceneFrameBenchmarks
{
    protected override string Scene => "MenuScene";

    protected override void Enter()
    {
        _host.Load("Init");
        _host.RunUntil(() => SceneManager.activeScene?.name == Scene, 30f, "the lobby");
        // past the lobby's opening animations
        _host.RunFor(3f);
    }

    protected override void KeepScene()
    {
        if (SceneManager.activeScene?.name != Scene) Restart();
    }
}

/// <summary>Each machine on auto-spin: reels turning, stopping, lines shown, the next spin.</summary>
public class MachineFrameBenchmarks : SceneFrameBenchmarks
{
    /// <summary>Every themed machine of the build, Neon first.</summary>
    public static IEnumerable<string> Machines =>
        MachineCatalog.All.Where(d => d.tile != null || d.name == "FarmFrenzy").Select(d => d.sceneName).OrderBy(n => n != "NeonTheme");

    [ParamsSource(nameof(Machines))]
    public string Machine { get; set; } = "NeonTheme";

    protected override string Scene => Machine;

    protected override void Enter()
    {
        _host.Load("Init");
        _host.RunUntil(() => SceneManager.activeScene?.name == "MenuScene", 30f, "the lobby");
        // a wallet that never runs dry, so auto-spin goes on for the whole run
        CoinsManager.instance!.coinBalance = 1_000_000_000_000_000;
        _host.Load(Scene);
        _host.Step();
        var machine = Slot;
        if (machine.loadingPage.Exists()) machine.loadingPage!.SetActive(false);
        _host.Step();
        KeepScene();
        _host.RunUntil(() => Slot.isSpinning, 10f, "the first auto-spin");
        _host.RunFor(0.5f);
    }

    private static SlotManagerCore Slot => Component.FindObjectOfType<SlotManagerCore>(includeInactive: true)!;

    /// <summary>Does what a player on auto-spin does: claims each popup and keeps auto-spin on.</summary>
    protected override void KeepScene()
    {
        if (SceneManager.activeScene?.name != Scene) { Restart(); return; }
        var win = CoinsManager.instance?.currentWinPopup?.GetComponent<WinPopup>();
        if (win != null && win.claimButton.Exists() && win.claimButton!.sceneObject.activeInHierarchy) win.OnOkClicked();
        var machine = Slot;
        // the machines' own popups: a special-symbol reward and a bingo wait for their tap
        var special = Component.FindObjectOfType<SpecialSymbolCount>();
        if (special != null && special.specialSymbolPopup.Exists() && special.specialSymbolPopup!.activeSelf) special.specialSymbolPopupOkButton?.onClick.Invoke();
        if (machine is FarmFrenzyTheme.SlotManager farm && farm.bingoPopup.Exists() && farm.bingoPopup!.activeSelf) farm.collectBingoButton?.onClick.Invoke();
        if (machine.freeSpinPopup.Exists() && machine.freeSpinPopup!.activeSelf)
            machine.freeSpinPopup.transform.Find("Body/StartFreeSpins")?.sceneObject.GetComponent<Button>()?.onClick.Invoke();
        var ok = machine.freeSpinWinOkayButton;
        if (machine.freeSpinWinPopup.Exists() && machine.freeSpinWinPopup!.activeSelf && ok.Exists() && ok!.sceneObject.activeSelf)
            ok.onClick.Invoke();
        var button = Component.FindObjectOfType<SpinButtonCore>(includeInactive: true)!;
        if (!button.autoSpinEnabled && !machine.isSpinning && !machine.IsPopupOpen()) button.EnableAutoSpin();
    }
}

/// <summary>The slot framework's machine on auto-spin: reels turning, wins shown, pots raised.</summary>
public class FrameworkSlotFrameBenchmarks : SceneFrameBenchmarks
{
    protected override string Scene => "FrameworkSlot";

    protected override void Enter()
    {
        _host.Load(Scene);
        _host.Step();
        _host.Step();
        // a wallet that never runs dry, so auto-spin goes on for the whole run
        Vornel.SlotPlayer.Instance!.SetCoinsCount(int.MaxValue / 2);
        KeepScene();
        _host.RunFor(0.5f);
    }

    /// <summary>Does what a player on auto-spin does: takes each level reward and keeps auto-spin on.</summary>
    protected override void KeepScene()
    {
        if (SceneManager.activeScene?.name != Scene) { Restart(); return; }
        var gui = Vornel.GuiController.Instance;
        foreach (var m in gui?.GetAllPopUps().OfType<Vornel.WarningMessController>() ?? Enumerable.Empty<Vornel.WarningMessController>())
            if (m.yesButton.Exists() && m.yesButton!.sceneObject.activeSelf && !m.IsClosing) m.Yes_Click();
        var c = Component.FindObjectOfType<Vornel.SlotControls>();
        if (c != null && !c.Auto && gui is { HasNoPopUp: true })
        {
            c.SetAutoSpinsCount(c.maxAutoSpins);
            c.AutoSpin_Click();
        }
    }
}

internal static class Startup
{
    /// <summary>Runs the game with a fresh data folder and the given arguments; returns its stderr and exit code.</summary>
    private static (string err, int code) RunGame(string exe, string args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovabell-bench-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" --data-dir \"{dir}\" {args}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return (err, p.ExitCode);
    }

    /// <summary>Runs the stress scene in the real window for a few seconds and prints its frame stats.</summary>
    public static int StressWindow()
    {
        var exe = FindGame();
        if (exe == null) return 2;
        var (err, code) = RunGame(exe, "--scene StressTest --stats --quit-after 6");
        var line = err.Split('\n').LastOrDefault(l => l.Contains("frame ", StringComparison.Ordinal) && l.Contains("draws", StringComparison.Ordinal));
        if (line == null)
        {
            Console.Error.WriteLine($"no stats line (exit {code}):\n{err}");
            return 1;
        }
        Console.WriteLine("StressTest in the window: " + line.Replace("tovabell: ", "", StringComparison.Ordinal).Trim());
        return 0;
    }

    internal static string? FindGame()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "tovabell.dll");
        if (File.Exists(beside)) return beside;
        // the game's build output when run from the repository
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Tovabell.slnx"))) root = Path.GetDirectoryName(root);
        var exe = root == null ? null : Path.Combine(root, "src/Desktop/bin/Release/net10.0/tovabell.dll");
        if (exe == null || !File.Exists(exe))
        {
            Console.Error.WriteLine("build the game first: dotnet build -c Release src/Desktop");
            return null;
        }
        return exe;
    }

    public static int Run(int runs)
    {
        var exe = FindGame();
        if (exe == null) return 2;
        var times = new List<double>();
        var rx = new Regex(@"first frame drawn ([0-9.]+) s");
        for (int i = 0; i < runs; i++)
        {
            var (err, code) = RunGame(exe, "--quit-after 0.5 --verbose");
            var m = rx.Match(err);
            if (!m.Success)
            {
                Console.Error.WriteLine($"run {i + 1}: no first-frame line (exit {code}):\n{err}");
                return 1;
            }
            times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            Console.WriteLine(FormattableString.Invariant($"run {i + 1}: {times[^1] * 1000:0} ms"));
        }
        times.Sort();
        Console.WriteLine(FormattableString.Invariant($"process start to first drawn frame: median {times[times.Count / 2] * 1000:0} ms, min {times[0] * 1000:0} ms, max {times[^1] * 1000:0} ms over {runs} runs"));
        return 0;
    }
}
