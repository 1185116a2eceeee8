using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// How the stand-in SDKs answer. Every answer (load result, ad event, consent answer) goes to the
/// world's main-thread queue, so it arrives at least one frame after it was asked for and not
/// before its latency (unscaled seconds) has passed. With main-thread delivery off, answers are
/// raised on a worker thread, as a device SDK would.
/// </summary>
internal static class AdsRuntime
{
    /// <summary>What the SDKs keep per world: the main thread, their random numbers, a warning given once.</summary>
    private sealed class State
    {
        public readonly EngineWorld world;
        public int mainThread = Environment.CurrentManagedThreadId;
        public Random random = new(1);
        public bool warnedOffThread;

        public State()
        {
            world = EngineWorld.Current;
            // The main-thread phase runs on the main loop: it tells which thread that is.
            world.mainThread.AddTicker(_ => mainThread = Environment.CurrentManagedThreadId);
            // A full-screen ad or the consent dialog is modal: keys go nowhere beneath it.
            Input.KeyBlockers.Add(OverlayIsUp);
        }
    }

    private static State S => EngineWorld.Current.Get<State>();

    private static bool OverlayIsUp() => AdsSdk.ShowingAd != null || ConsentForm.IsShowing;

    /// <summary>Makes sure this world's SDK state exists (its key blocker is in place).</summary>
    public static void Touch() => _ = S;

    public static double Now => Time.unscaledTimeAsDouble;

    public static bool OnMainThread => Environment.CurrentManagedThreadId == S.mainThread;

    public static Random Random => S.random;

    public static void Reseed(int seed) => S.random = new Random(seed);

    /// <summary>Queues a callback into game code, delivered after <paramref name="delay"/> unscaled seconds.</summary>
    public static void Post(Action action, string context, double delay = 0) => Enqueue(action, context, delay, false);

    /// <summary>Queues the SDK's own work (always run on the main loop) after a delay.</summary>
    public static void PostInternal(Action action, string context, double delay) => Enqueue(action, context, delay, true);

    /// <summary>Runs the SDK's own work now on the main thread, or queues it there from another thread.</summary>
    public static void OnMain(Action action, string context)
    {
        if (OnMainThread) Safe(action, context);
        else Enqueue(action, context, 0, true);
    }

    private static void Enqueue(Action action, string context, double delay, bool isInternal)
    {
        var state = S;
        state.world.mainThread.Post(() => Deliver(state, action, context, isInternal), context, delay);
    }

    private static void Deliver(State state, Action action, string context, bool isInternal)
    {
        if (isInternal || AdsSdk.RaiseEventsOnMainThread)
        {
            Safe(action, context);
            return;
        }
        if (!state.warnedOffThread)
        {
            state.warnedOffThread = true;
            Log.Warning("Ads SDK: events are raised off the main thread; switch main-thread delivery on before the first request.");
        }
        ThreadPool.QueueUserWorkItem(_ => Safe(action, context), null);
    }

    /// <summary>Per-frame work of live objects (banner refresh), run on the main loop.</summary>
    public static void AddTicker(Action<double> tick) => S.world.mainThread.AddTicker(tick);

    public static void RemoveTicker(Action<double> tick) => S.world.mainThread.RemoveTicker(tick);

    public static void Safe(Action a, string context)
    {
        try { a(); }
        catch (Exception ex) { Runtime.Report(ex, context); }
    }
}
