using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>Outcome of the analytics platform's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The platform's app instance that the services hang off.</summary>
public sealed record AnalyticsApp(string name);

/// <summary>
/// The analytics platform: a dependency check whose status arrives on the main loop, and the
/// default app instance. On the desktop everything it needs is present unless a test says otherwise.
/// </summary>
public static class AnalyticsPlatform
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public DependencyStatus simulatedStatus = DependencyStatus.Available;
        public double latencySeconds = DefaultLatency;
    }

    private static State S => EngineWorld.Current.Get<State>();

    private static readonly AnalyticsApp App = new("[DEFAULT]");

    public const double DefaultLatency = 0.05;

    /// <summary>What the next dependency checks report (tests force the other outcomes).</summary>
    public static DependencyStatus simulatedStatus { get => S.simulatedStatus; set => S.simulatedStatus = value; }

    /// <summary>Unscaled seconds a check takes.</summary>
    public static double latencySeconds { get => S.latencySeconds; set => S.latencySeconds = value; }

    public static AnalyticsApp DefaultInstance => App;

    /// <summary>Checks (and on a phone would fix) what the platform needs; the status arrives later.</summary>
    public static void CheckAndFixDependencies(Action<DependencyStatus> onChecked)
    {
        var status = simulatedStatus;
        ServiceLoop.Post(() => onChecked?.Invoke(status), latencySeconds, "analytics dependency check");
    }
}

/// <summary>The analytics back-end: named events, with or without parameters, behind a collection switch.</summary>
public static class AnalyticsService
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public bool collectionEnabled = true;
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>The service's standard level-up event and its level parameter.</summary>
    public const string EventLevelUp = "level_up";
    public const string ParameterLevel = "level";

    public static bool collectionEnabled { get => S.collectionEnabled; private set => S.collectionEnabled = value; }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (collectionEnabled == enabled) return;
        collectionEnabled = enabled;
        Log.Info($"Analytics collection {(enabled ? "on" : "off")}");
    }

    public static void LogEvent(string name) => Send(name, null);

    public static void LogEvent(string name, string parameterName, string parameterValue)
        => Send(name, new Dictionary<string, object> { [parameterName ?? ""] = parameterValue ?? "" });

    public static void LogEvent(string name, string parameterName, int parameterValue)
        => Send(name, new Dictionary<string, object> { [parameterName ?? ""] = parameterValue });

    private static void Send(string name, Dictionary<string, object>? parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics: an event without a name was dropped.");
            return;
        }
        if (!collectionEnabled) return;
        EventLog.Record(EventLog.AnalyticsSink, name, parameters);
    }
}
