namespace Tovabell.Engine;

/// <summary>
/// Work handed to the main loop from anywhere (worker threads, the services' callbacks). It runs
/// in the frame's main-thread phase, at least one frame after it was posted and not before its
/// delay (unscaled seconds) has passed: never inside the call that posted it.
/// </summary>
public sealed class MainThreadQueue
{
    private sealed record Item(long seq, int notBeforeFrame, double due, Action work, string context);

    private readonly EngineWorld _world;
    private readonly object _gate = new();
    private readonly List<Item> _items = new();
    private readonly List<Action<double>> _tickers = new();
    private Action<double>[]? _tickerSnapshot;
    private long _seq;

    internal MainThreadQueue(EngineWorld world) => _world = world;

    /// <summary>Queues <paramref name="work"/>; safe from any thread.</summary>
    public void Post(Action work, string context = "main-thread work", double delaySeconds = 0)
    {
        if (work == null) return;
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        var time = _world.time;
        lock (_gate)
        {
            // From a worker thread the frame counter may be mid-step; the next frame is always later.
            _items.Add(new Item(++_seq, time.frameCount + 1, time.unscaledTimeD + delaySeconds, work, context));
        }
    }

    /// <summary>Items still waiting.</summary>
    public int pendingCount
    {
        get { lock (_gate) return _items.Count; }
    }

    /// <summary>
    /// Work for every frame of this phase (a refreshing banner's clock), given unscaled time;
    /// main thread only.
    /// </summary>
    public void AddTicker(Action<double> tick)
    {
        if (_tickers.Contains(tick)) return;
        _tickers.Add(tick);
        _tickerSnapshot = null;
    }

    public void RemoveTicker(Action<double> tick)
    {
        if (_tickers.Remove(tick)) _tickerSnapshot = null;
    }

    /// <summary>Drops everything queued (a test that wants a clean slate).</summary>
    public void Clear()
    {
        lock (_gate) _items.Clear();
        _tickers.Clear();
        _tickerSnapshot = null;
    }

    internal void RunDue()
    {
        var time = _world.time;
        double now = time.unscaledTimeD;
        // a copy made only when the list changes, so a ticker may add or remove tickers
        var tickers = _tickerSnapshot ??= _tickers.ToArray();
        foreach (var t in tickers)
        {
            try { t(now); }
            catch (Exception ex) { _world.core.Report(ex, "frame ticker"); }
        }

        List<Item> due;
        lock (_gate)
        {
            if (_items.Count == 0) return;
            int frame = time.frameCount;
            due = _items.Where(i => i.notBeforeFrame <= frame && i.due <= now + 1e-6)
                .OrderBy(i => i.due).ThenBy(i => i.seq).ToList();
            if (due.Count == 0) return;
            foreach (var i in due) _items.Remove(i);
        }
        foreach (var i in due) _world.core.Safe(i.work, i.context);
    }
}
