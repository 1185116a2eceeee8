using Tovabell.Engine;

namespace Tovabell.Services;

public enum UpdateAvailability { Unknown, UpdateNotAvailable, UpdateAvailable, DeveloperTriggeredUpdateInProgress }

public enum AppUpdateType { Immediate, Flexible }

public enum AppUpdateStatus { Unknown, Pending, Downloading, Downloaded, Installing, Installed, Failed, Canceled }

public enum AppUpdateErrorCode
{
    NoError,
    NoErrorPartiallyAllowed,
    ErrorUnknown,
    ErrorApiNotAvailable,
    ErrorInvalidRequest,
    ErrorInstallUnavailable,
    ErrorInstallNotAllowed,
    ErrorDownloadNotPresent,
    ErrorInstallInProgress,
    ErrorInternalError,
    ErrorUpdateUnavailable,
    ErrorUpdateInProgress,
    ErrorPlayStoreNotFound,
}

/// <summary>How an update is to run.</summary>
public sealed record AppUpdateOptions(AppUpdateType type, bool allowAssetPackDeletion)
{
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(AppUpdateType.Immediate, allowAssetPackDeletion);
    public static AppUpdateOptions FlexibleAppUpdateOptions(bool allowAssetPackDeletion = false) => new(AppUpdateType.Flexible, allowAssetPackDeletion);
}

/// <summary>What the store says about a newer version.</summary>
public sealed class AppUpdateInfo
{
    internal AppUpdateInfo(UpdateAvailability availability, int availableVersionCode, IReadOnlyCollection<AppUpdateType> allowed)
    {
        UpdateAvailability = availability;
        AvailableVersionCode = availableVersionCode;
        AllowedTypes = allowed;
    }

    public UpdateAvailability UpdateAvailability { get; }
    public int AvailableVersionCode { get; }
    public IReadOnlyCollection<AppUpdateType> AllowedTypes { get; }
    public bool IsUpdateTypeAllowed(AppUpdateOptions options) => options != null && AllowedTypes.Contains(options.type);
}

/// <summary>A store request that a routine polls until <see cref="IsDone"/>; it finishes on a later frame.</summary>
public class StoreOperation
{
    public bool IsDone { get; internal set; }
    public bool IsSuccessful => IsDone && Error == AppUpdateErrorCode.NoError;
    public AppUpdateErrorCode Error { get; internal set; }
}

public sealed class StoreOperation<T> : StoreOperation
{
    internal T? result;
    public T? GetResult() => result;
}

/// <summary>A running update flow; <see cref="Status"/> moves on while the store works.</summary>
public sealed class AppUpdateRequest : StoreOperation
{
    public AppUpdateStatus Status { get; internal set; } = AppUpdateStatus.Pending;
}

/// <summary>How the desktop stand-in answers (tests set it; TOVABELL_UPDATE=available offers one).</summary>
public sealed class StoreUpdateSimulation
{
    public UpdateAvailability availability = UpdateAvailability.UpdateNotAvailable;
    public AppUpdateErrorCode checkError = AppUpdateErrorCode.NoError;
    /// <summary>Where a started flow ends: Downloaded for a flexible one that went through.</summary>
    public AppUpdateStatus flexibleOutcome = AppUpdateStatus.Downloaded;
    public AppUpdateStatus immediateOutcome = AppUpdateStatus.Installed;
    public double latencySeconds = 0.2;
}

/// <summary>
/// The store's in-app update service. The desktop build is updated by other means, so it
/// reports no update unless simulated.
/// </summary>
public sealed class AppUpdateManager
{
    public const string EnvironmentVariable = "TOVABELL_UPDATE";

    /// <summary>What the stand-in holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public StoreUpdateSimulation? simulation;
        public int completions;
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>The answers of the stand-in; by default from <see cref="EnvironmentVariable"/>.</summary>
    public static StoreUpdateSimulation simulation
    {
        get => S.simulation ??= FromEnvironment(Environment.GetEnvironmentVariable(EnvironmentVariable));
        set => S.simulation = value;
    }

    /// <summary>Downloaded updates the game asked to install this run.</summary>
    public static int completions { get => S.completions; private set => S.completions = value; }

    /// <summary>The simulation an environment value asks for.</summary>
    public static StoreUpdateSimulation FromEnvironment(string? value)
    {
        var sim = new StoreUpdateSimulation();
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "" or "none":
                break;
            case "available":
                sim.availability = UpdateAvailability.UpdateAvailable;
                break;
            default:
                Log.Warning($"{EnvironmentVariable}='{value}' is not 'available' or 'none'; no update is offered.");
                break;
        }
        return sim;
    }

    public StoreOperation<AppUpdateInfo> GetAppUpdateInfo()
    {
        var sim = simulation;
        var op = new StoreOperation<AppUpdateInfo>();
        ServiceLoop.Post(() =>
        {
            op.Error = sim.checkError;
            if (sim.checkError == AppUpdateErrorCode.NoError)
            {
                bool available = sim.availability == UpdateAvailability.UpdateAvailable;
                op.result = new AppUpdateInfo(sim.availability, available ? 2 : 0,
                    available ? new[] { AppUpdateType.Immediate, AppUpdateType.Flexible } : Array.Empty<AppUpdateType>());
            }
            op.IsDone = true;
        }, sim.latencySeconds, "store update check");
        return op;
    }

    /// <summary>Starts an update flow; refused (ErrorUpdateUnavailable) when the info offers none of that type.</summary>
    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        var sim = simulation;
        var req = new AppUpdateRequest();
        if (info == null || options == null || info.UpdateAvailability != UpdateAvailability.UpdateAvailable || !info.IsUpdateTypeAllowed(options))
        {
            Log.Warning("Store update: no update of that type is available.");
            ServiceLoop.Post(() =>
            {
                req.Error = AppUpdateErrorCode.ErrorUpdateUnavailable;
                req.Status = AppUpdateStatus.Failed;
                req.IsDone = true;
            }, 0, "store update");
            return req;
        }
        Log.Info($"Store update: {options.type} update started");
        ServiceLoop.Post(() => req.Status = AppUpdateStatus.Downloading, 0, "store update");
        ServiceLoop.Post(() =>
        {
            req.Status = options.type == AppUpdateType.Flexible ? sim.flexibleOutcome : sim.immediateOutcome;
            req.IsDone = true;
            Log.Info($"Store update: {options.type} update ended {req.Status}");
        }, Math.Max(sim.latencySeconds, 0.001), "store update");
        return req;
    }

    /// <summary>Installs a downloaded flexible update (on a phone the game restarts).</summary>
    public StoreOperation CompleteUpdate()
    {
        var op = new StoreOperation();
        completions++;
        Log.Info("Store update: installing the downloaded update");
        ServiceLoop.Post(() => op.IsDone = true, 0, "store update completion");
        return op;
    }
}
