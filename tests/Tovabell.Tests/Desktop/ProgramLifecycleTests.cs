/*
 * Starts the game as a separate process and checks how it ends and what it reports. The signal
 * test holds on to the process from StartGame, waits for the settings file as the sign that play
 * has begun, sends the signal and then looks at the exit code, the saved settings and the lock.
 * The log test needs no hold on the process, so it uses VisualSmokeTests.RunGame, which returns
 * once the game has ended.
 */
using System.Diagnostics;
using Tovabell.Engine;

namespace Tovabell.Tests.Desktop;

/// <summary>The desktop program as the system treats it: signals, and what its log file says.</summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class ProgramLifecycleTests
{
    private const int SigInt = 2, SigTerm = 15;

    /// <summary>
    /// Process.Kill would end the game at once with no chance to save, so the signal goes through
    /// libc, which returns 0 when it was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static Process StartGame(string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tovabell.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        var p = Process.Start(psi)!;
        // Both pipes are redirected, so they have to be drained: a full one would block the game
        // on its next write.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    // The first autosave lands a second into play: by then the frame loop runs.
    private static bool WaitUntilPlaying(Process p, string dataDir)
    {
        // 600 tries, 100 ms apart, give the game about a minute; one that has already ended is not
        // waited for.
        for (int i = 0; i < 600 && !p.HasExited; i++)
        {
            if (File.Exists(Path.Combine(dataDir, Settings.FileName))) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_the_game_as_the_close_button_does(string signal)
    {
        using var dir = new Engine.TempDir();
        var data = dir.File("data");
        using var p = StartGame(data);
        try
        {
            Assert.True(WaitUntilPlaying(p, data), "the game never started playing");
            File.Delete(Path.Combine(data, Settings.FileName)); // only the quit's own save brings it back
            Assert.Equal(0, Kill(p.Id, signal == "TERM" ? SigTerm : SigInt));
            Assert.True(p.WaitForExit(60_000), "the game did not end");
        }
        finally
        {
            // The game is still alive here only if a check above failed; it must not outlive the
            // test and keep using the temp folder.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(Path.Combine(data, Settings.FileName)), "the settings were not saved at the quit");
        // The lock can be taken only once the game has let go of it. Being declared after dir, it
        // is disposed first, before the folder is cleaned up.
        using var lockAfter = Settings.TryTakeLock(data, out var error);
        Assert.True(lockAfter != null, $"the lock was not released ({error?.Message})");
    }

    [DisplayFact]
    public void What_the_settings_say_at_start_reaches_the_log_file()
    {
        using var dir = new Engine.TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The text is not JSON, so reading the settings fails at the very start, and the message
        // must still reach the log file as well as stderr.
        File.WriteAllText(Path.Combine(data, Settings.FileName), "not json at all");

        var (code, err) = VisualSmokeTests.RunGame(data, "--quit-after", "0.5");

        Assert.True(code == 0, $"exit {code}: {err}");
        var log = File.ReadAllText(Path.Combine(data, "tovabell.log"));
        Assert.Contains("is damaged", log);
        Assert.Contains("is damaged", err);
    }
}

/// <summary>A theory that needs a display, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay && Environment.GetEnvironmentVariable("CI") is null or "")
            Skip = "no display: run the tests under xvfb-run to include the window tests";
    }
}
