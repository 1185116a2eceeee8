/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * stderr and the PNG it writes. RunGame, AssertPicture and ArtifactPath also serve the other
 * picture tests. A picture test deletes any old file, runs the game on a temp data folder, and
 * checks the exit code before the picture, so that a crash shows its stderr. The last class runs
 * two copies on one data folder to test the lock.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Tovabell.Tests.Desktop;

/// <summary>A test that needs a display: it runs in CI (under Xvfb) and is skipped elsewhere without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// Either an X11 or a Wayland display will do, and an empty variable counts as none.
    /// </summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public DisplayFactAttribute()
    {
        // The pattern "null or empty" is tested as one, so a skip needs both no display and CI
        // unset or empty. With CI set the test runs regardless, and a missing display there is not
        // hidden by a skip.
        if (!HasDisplay && Environment.GetEnvironmentVariable("CI") is null or "")
            Skip = "no display: run the tests under xvfb-run to include the window tests";
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the classes that open game windows
/// take turns.
/// </summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class VisualSmokeTests
{
    /// <summary>Runs the game's executable as a player would, with extra arguments.</summary>
    internal static (int code, string stderr) RunGame(string dataDir, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "tovabell.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(exe);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is read to its end. Reading them one after
        // the other could hang both sides once the game filled the pipe nobody was reading.
        var errTask = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(90_000))
        {
            // A timeout comes back as code -1 instead of an exception, so the caller's check on
            // the exit code reports it.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, errTask.Result);
    }

    /// <summary>Fails unless the PNG has the size given and is more than one colour.</summary>
    internal static void AssertPicture(string png, int width, int height)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        using var bmp = SKBitmap.Decode(png);
        // Decode gives null for a file that is not a readable image.
        Assert.NotNull(bmp);
        Assert.Equal((width, height), (bmp.Width, bmp.Height));
        // Every seventh pixel each way is enough: 960 × 540 gives 138 × 78 = 10,764 samples. More
        // than 50 different colours are needed, so a plain background with a few flat shapes still
        // fails.
        var colours = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 7)
            for (int x = 0; x < bmp.Width; x += 7)
                colours.Add((uint)bmp.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"the picture looks blank ({colours.Count} colours)");
    }

    [DisplayFact]
    public void Boot_scene_renders_to_a_window_sized_png()
    {
        using var dir = new Engine.TempDir();
        var png = dir.File("boot.png");
        var (code, err) = RunGame(dir.File("data"), "--screenshot", png, "--at", "1.5");
        Assert.True(code == 0, $"exit {code}: {err}");
        AssertPicture(png, 960, 540);
    }

    /// <summary>The repository's artifacts folder, where CI keeps pictures worth a look.</summary>
    internal static string ArtifactPath(string name)
    {
        // Climbs from the test binaries to the folder that holds Tovabell.slnx. Above the root
        // GetDirectoryName gives null, and the system's temp folder is used instead.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Tovabell.slnx"))) dir = Path.GetDirectoryName(dir);
        var folder = Path.Combine(dir ?? Path.GetTempPath(), "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    [DisplayFact]
    public void Toolkit_showcase_renders_widgets_world_sprites_line_and_particles()
    {
        using var dir = new Engine.TempDir();
        var png = ArtifactPath("showcase.png");
        File.Delete(png);
        var (code, err) = RunGame(dir.File("data"), "--scene", "Showcase", "--screenshot", png, "--at", "1.5");
        Assert.True(code == 0, $"exit {code}: {err}");
        AssertPicture(png, 960, 540);
        Console.WriteLine($"toolkit showcase picture: {png}");
    }

    [DisplayFact]
    public void Script_clicks_a_missing_object_and_exits_with_a_message()
    {
        using var dir = new Engine.TempDir();
        var script = dir.File("steps.txt");
        File.WriteAllText(script, "wait 0.2\nclick NoSuchButton\n");
        var (code, err) = RunGame(dir.File("data"), "--script", script);
        // Exit codes tell the failures apart: 1 for a script step that fails, 2 for a bad
        // argument, 3 for a data folder already in use.
        Assert.Equal(1, code);
        Assert.Contains("no active object 'NoSuchButton'", err);
    }

    /// <summary>
    /// A plain Fact, as the game is expected to stop at its arguments, before a display matters.
    /// </summary>
    [Fact]
    public void Bad_argument_exits_non_zero_with_a_message()
    {
        using var dir = new Engine.TempDir();
        var (code, err) = RunGame(dir.File("data"), "--seed", "many");
        Assert.Equal(2, code);
        Assert.Contains("--seed needs an integer", err);
    }
}

[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class SingleInstanceTests
{
    [DisplayFact]
    public void Second_copy_on_the_same_data_folder_is_refused_with_a_clear_message()
    {
        using var dir = new Engine.TempDir();
        var data = dir.File("data");
        // RunGame blocks until the game ends, so the first copy runs on another thread. Its 6
        // seconds must outlast the start of the second copy, or the lock would be free again.
        var first = Task.Run(() => VisualSmokeTests.RunGame(data, "--quit-after", "6"));
        // wait until the first copy holds the lock
        var lockFile = Path.Combine(data, "settings.lock");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(lockFile) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        // Should the second copy get in after all, it quits after a second with code 0, and the
        // check for 3 fails.
        var (code, err) = VisualSmokeTests.RunGame(data, "--quit-after", "1");
        Assert.Equal(3, code);
        Assert.Contains("already running", err);
        // The refused copy must not disturb the first one. Result also waits for the first to end,
        // before the temp folder is disposed.
        Assert.Equal(0, first.Result.code);
    }
}
