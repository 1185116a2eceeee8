using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The social SDK's app events: initialisation (callbacks on the main loop), app activation and
/// named app events, recorded with the sink name "social".
/// </summary>
public static class SocialSdk
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public Action<bool>? _onGameShownChanged;
        public bool isInitialized;
        public int activations;
        public bool failInit;
        public double latencySeconds = DefaultLatency;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const double DefaultLatency = 0.1;

    private static Action<bool>? _onGameShownChanged { get => S._onGameShownChanged; set => S._onGameShownChanged = value; }

    public static bool isInitialized { get => S.isInitialized; private set => S.isInitialized = value; }

    /// <summary>How often the app reported itself active this run.</summary>
    public static int activations { get => S.activations; private set => S.activations = value; }

    /// <summary>Makes the next initialisations fail (tests).</summary>
    public static bool failInit { get => S.failInit; set => S.failInit = value; }

    public static double latencySeconds { get => S.latencySeconds; set => S.latencySeconds = value; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs once it is done (check
    /// <see cref="isInitialized"/>); <paramref name="onGameShownChanged"/> is told whenever the
    /// SDK covers the game (false) or uncovers it again (true).
    /// </summary>
    public static void Init(Action? onInitComplete, Action<bool>? onGameShownChanged = null)
    {
        _onGameShownChanged = onGameShownChanged;
        bool fail = failInit;
        ServiceLoop.Post(() =>
        {
            if (fail) Log.Warning("Social SDK: initialisation failed.");
            else isInitialized = true;
            onInitComplete?.Invoke();
        }, latencySeconds, "social SDK initialisation");
    }

    public static void ActivateApp()
    {
        activations++;
        Log.Info("Social SDK: app activated");
    }

    public static void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Social SDK: an app event without a name was dropped.");
            return;
        }
        Dictionary<string, object>? all = parameters != null ? new(parameters) : null;
        if (valueToSum is { } v) (all ??= new())["_valueToSum"] = v;
        EventLog.Record(EventLog.SocialSink, name, all);
    }

    /// <summary>Pretends the SDK covered or uncovered the game (tests); the callback comes a frame later.</summary>
    public static void SimulateGameShown(bool shown)
    {
        var cb = _onGameShownChanged;
        if (cb != null) ServiceLoop.Post(() => cb(shown), 0, "social SDK visibility");
    }
}
