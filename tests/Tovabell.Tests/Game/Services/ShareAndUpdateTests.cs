/*
 * Runs the share bridge, the store update manager and the toast bridge on a headless host, with
 * simulated store answers and a list in place of the clipboard. The sharing test boots the whole
 * game, while the update tests go through Updater, which sets the simulation, adds the manager and
 * lets it run. Results are read from the captured log and from the static records of the services.
 */
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Services;

public class ShareAndUpdateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clipboard = new();

    public ShareAndUpdateTests()
    {
        GameContent.Register();
        Share.ClipboardSink = _clipboard.Add;
    }

    public void Dispose()
    {
        // The sink is static, so it is cleared here to keep later tests from writing into this
        // test's list.
        Share.ClipboardSink = null;
        _host.Dispose();
    }

    [Fact]
    public void Sharing_from_the_booted_game_copies_the_invitation_with_the_store_link()
    {
        _host.Load("Init");
        _host.RunFor(6f); // into the lobby: the bridge lives on the kept boot object
        using var log = Log.Capture();
        ShareApp._instance!.ShareText();
        Assert.Contains(log.Entries, e => e.Text == "sharing pop up");
        var sent = Assert.Single(Share.sent);
        Assert.Equal("Tovabell", sent.subject);
        Assert.Equal("Hey..! Spin smart, win big – Try it now! @ https://store.tovabell.example/details?id=com.tovabell.slots", sent.text);
        // The clipboard gets the text alone, once, without the subject.
        Assert.Equal(new[] { sent.text }, _clipboard);
        Assert.Equal(Share.CopiedToast, Toasts.current);
    }

    private InAppUpdateManager Updater(InAppUpdateManager.UpdateMode mode, StoreUpdateSimulation sim)
    {
        // Set before the manager exists, so that its check meets the chosen answer. The 1.5
        // seconds below cover the check and the update that follows it.
        AppUpdateManager.simulation = sim;
        var m = new SceneObject("Updater").AddComponent<InAppUpdateManager>();
        m.updateMode = mode;
        _host.RunFor(1.5f);
        return m;
    }

    /// <summary>
    /// Only a flexible update that reaches Downloaded needs a separate completion call. A cancelled
    /// one has nothing to complete, and an immediate one ends as Installed without it.
    /// </summary>
    [Theory]
    [InlineData(InAppUpdateManager.UpdateMode.Flexible, AppUpdateStatus.Downloaded, 1)]
    [InlineData(InAppUpdateManager.UpdateMode.Flexible, AppUpdateStatus.Canceled, 0)]
    [InlineData(InAppUpdateManager.UpdateMode.Immediate, AppUpdateStatus.Installed, 0)]
    public void An_available_update_runs_in_the_chosen_mode(InAppUpdateManager.UpdateMode mode, AppUpdateStatus end, int completions)
    {
        using var log = Log.Capture();
        // Both outcomes get the same value, so the mode alone decides which one is used.
        Updater(mode, new StoreUpdateSimulation { availability = UpdateAvailability.UpdateAvailable, flexibleOutcome = end, immediateOutcome = end });
        var started = mode == InAppUpdateManager.UpdateMode.Flexible ? "Flexible" : "Immediate";
        Assert.Contains(log.Entries, e => e.Text == $"Store update: {started} update started");
        Assert.Equal(completions, AppUpdateManager.completions);
    }

    [Fact]
    public void No_update_means_nothing_happens()
    {
        using var log = Log.Capture();
        Updater(InAppUpdateManager.UpdateMode.Flexible, new StoreUpdateSimulation());
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Store update", StringComparison.Ordinal));
        Assert.Equal(0, AppUpdateManager.completions);
    }

    [Fact]
    public void A_failed_check_is_one_error_line()
    {
        using var log = Log.Capture();
        Updater(InAppUpdateManager.UpdateMode.Immediate, new StoreUpdateSimulation { checkError = AppUpdateErrorCode.ErrorApiNotAvailable });
        // Single fails on a second error as well as on none, so the failure must not be reported
        // twice.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Failed to check for update: ErrorApiNotAvailable", error.Text);
    }

    [Theory]
    [InlineData("Daily bonus collected!", 1)]
    [InlineData("", 0)]
    public void The_toast_bridge_shows_a_message(string message, int shown)
    {
        AndroidToast.ShowToast(message);
        // An empty message is dropped rather than shown as a blank toast.
        Assert.Equal(shown, Toasts.Shown.Count);
    }
}
