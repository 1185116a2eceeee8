/*
 * Runs the simulated store update from the first query to a finished request.
 * AppUpdateManager.simulation is static and decides what the store offers, so the tests that query
 * set it first. GetAppUpdateInfo gives an operation whose result tells which update types are
 * allowed, and that result goes into StartUpdate. Requests move on as the host steps frames, so
 * Wait drives the host until the operation is done.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.StoreUpdate;

public class StoreUpdatesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the operation it was given, so that starting, waiting and GetResult fit in one
    /// expression. The type name labels the wait.
    /// </summary>
    private T Wait<T>(T op) where T : StoreOperation
    {
        _host.RunUntil(() => op.IsDone, 2f, typeof(T).Name);
        return op;
    }

    [Fact]
    public void The_desktop_offers_no_update_by_default()
    {
        AppUpdateManager.simulation = AppUpdateManager.FromEnvironment(null);
        var info = Wait(new AppUpdateManager().GetAppUpdateInfo());
        Assert.True(info.IsSuccessful);
        Assert.Equal(UpdateAvailability.UpdateNotAvailable, info.GetResult()!.UpdateAvailability);
        Assert.False(info.GetResult()!.IsUpdateTypeAllowed(AppUpdateOptions.FlexibleAppUpdateOptions()));
    }

    /// <summary>
    /// The value is trimmed and matched without regard to case, so " Available " counts as an
    /// offer. Unknown text falls back to no update and warns, while null and "none" are ordinary
    /// choices and stay silent.
    /// </summary>
    [Theory]
    [InlineData(null, UpdateAvailability.UpdateNotAvailable, false)]
    [InlineData("none", UpdateAvailability.UpdateNotAvailable, false)]
    [InlineData(" Available ", UpdateAvailability.UpdateAvailable, false)]
    [InlineData("yes please", UpdateAvailability.UpdateNotAvailable, true)]
    public void Environment_values(string? value, UpdateAvailability expected, bool warns)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, AppUpdateManager.FromEnvironment(value).availability);
        Assert.Equal(warns, log.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The type decides where a request counts as done: a flexible update stops at Downloaded, an
    /// immediate one goes on to Installed.
    /// </summary>
    [Theory]
    [InlineData(AppUpdateType.Flexible, AppUpdateStatus.Downloaded)]
    [InlineData(AppUpdateType.Immediate, AppUpdateStatus.Installed)]
    public void An_offered_update_runs_through_the_flow_of_its_type(AppUpdateType type, AppUpdateStatus end)
    {
        AppUpdateManager.simulation = AppUpdateManager.FromEnvironment("available");
        var manager = new AppUpdateManager();
        var info = Wait(manager.GetAppUpdateInfo()).GetResult()!;
        var options = type == AppUpdateType.Flexible ? AppUpdateOptions.FlexibleAppUpdateOptions() : AppUpdateOptions.ImmediateAppUpdateOptions();
        Assert.True(info.IsUpdateTypeAllowed(options));
        var request = manager.StartUpdate(info, options);
        Assert.Equal(AppUpdateStatus.Pending, request.Status);
        // The states in between are checked by stepping single frames, because Wait runs straight
        // through to the end and would hide them.
        _host.Step();
        _host.Step();
        Assert.Equal(AppUpdateStatus.Downloading, request.Status);
        Wait(request);
        Assert.Equal(end, request.Status);
    }

    [Fact]
    public void Starting_an_update_that_is_not_offered_fails_without_a_crash()
    {
        // A simulation with nothing set makes no offer. The query still succeeds, and StartUpdate
        // still returns a request, which finishes as Failed with an error code instead of
        // throwing.
        AppUpdateManager.simulation = new StoreUpdateSimulation();
        var manager = new AppUpdateManager();
        var info = Wait(manager.GetAppUpdateInfo()).GetResult()!;
        using var log = Log.Capture();
        var request = Wait(manager.StartUpdate(info, AppUpdateOptions.ImmediateAppUpdateOptions()));
        Assert.Equal((AppUpdateStatus.Failed, AppUpdateErrorCode.ErrorUpdateUnavailable), (request.Status, request.Error));
        Assert.True(log.Contains("no update of that type"));
    }
}
