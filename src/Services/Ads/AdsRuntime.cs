using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The stand-in SDKs' event queue. Every answer (load result, ad event, consent answer) is queued
/// and handed over after the engine's frame, at least one frame after it was asked for and not
/// before its latency (unscaled seconds) has passed. With main-thread delivery off, answers are
/// raised on a worker thread, as a device SDK would.
/// </summary>
internal static class AdsRuntime
{
    private sealed record Entry(long Seq, int Frame, double Due, Action Action, string Context, bool Internal);

    private static readonly object Gate = new();
    private static readonly List<Entry> Queue = new();
    private static long _seq;
    private static int _mainThread;
    private static Random _random = new(1);
    private static readonly List<Action<double>> Tickers = new();
    private static bool _warnedOffThread;

    static AdsRuntime()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Runtime.ResetHooks += Reset;
        Runtime.AfterFrame += Pump;
        Input.KeyBlockers.Add(OverlayIsUp);
    }

    // A full-screen ad or the consent dialog is modal: keys go nowhere beneath it.
    private static bool OverlayIsUp() => AdsSdk.ShowingAd != null || ConsentForm.IsShowing;

    /// <summary>Makes sure the queue is hooked into the frame loop.</summary>
    public static void Touch() { }

    public static double Now => Time.unscaledTimeAsDouble;

    public static bool OnMainThread => Environment.CurrentManagedThreadId == _mainThread;

    public static Random Random => _random;

    public static void Reseed(int seed) => _random = new Random(seed);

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
        if (!double.IsFinite(delay) || delay < 0) delay = 0;
        lock (Gate)
        {
            // From a worker thread the frame counter may be mid-step; the next frame is always later.
            Queue.Add(new Entry(++_seq, Time.frameCount, Now + delay, action, context, isInternal));
        }
    }

    /// <summary>Per-frame work of live objects (banner refresh), run on the main loop.</summary>
    public static void AddTicker(Action<double> tick)
    {
        if (!Tickers.Contains(tick)) Tickers.Add(tick);
    }

    public static void RemoveTicker(Action<double> tick) => Tickers.Remove(tick);

    private static void Pump()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        double now = Now;
        foreach (var t in Tickers.ToArray()) Safe(() => t(now), "ad refresh");

        List<Entry> due;
        lock (Gate)
        {
            if (Queue.Count == 0) return;
            int frame = Time.frameCount;
            due = Queue.Where(e => e.Frame < frame && e.Due <= now + 1e-6).OrderBy(e => e.Due).ThenBy(e => e.Seq).ToList();
            if (due.Count == 0) return;
            foreach (var e in due) Queue.Remove(e);
        }
        foreach (var e in due)
        {
            if (e.Internal || AdsSdk.RaiseEventsOnMainThread)
            {
                Safe(e.Action, e.Context);
                continue;
            }
            if (!_warnedOffThread)
            {
                _warnedOffThread = true;
                Log.Warning("Ads SDK: events are raised off the main thread; switch main-thread delivery on before the first request.");
            }
            var entry = e;
            ThreadPool.UnsafeQueueUserWorkItem(_ => Safe(entry.Action, entry.Context), null);
        }
    }

    public static void Safe(Action a, string context)
    {
        try { a(); }
        catch (Exception ex) { Runtime.Report(ex, context); }
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Queue.Clear();
            _seq = 0;
        }
        Tickers.Clear();
        _warnedOffThread = false;
        _mainThread = Environment.CurrentManagedThreadId;
        _random = new Random(1);
        AdsSimulation.Forget();
        AdsSdk.ResetState();
        ConsentInformation.ResetState();
        ServiceOverlay.Forget();
        Runtime.AfterFrame += Pump;
    }
}
