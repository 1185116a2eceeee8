using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// Where the stand-in services deliver their callbacks: on the main loop after the frame, never
/// inside the call that asked, and at least one frame later (after an optional latency).
/// </summary>
public static class ServiceLoop
{
    private sealed record Pending(Action Callback, int NotBeforeFrame, double NotBeforeTime, string Context);

    private static readonly object Gate = new();
    private static readonly List<Pending> Queue = new();
    private static readonly Action RunAction = RunDue;

    static ServiceLoop()
    {
        Runtime.ResetHooks += () =>
        {
            lock (Gate) Queue.Clear();
        };
    }

    /// <summary>Queues a callback for a later frame; <paramref name="delaySeconds"/> is unscaled time.</summary>
    public static void Post(Action callback, double delaySeconds = 0, string context = "service callback")
    {
        if (callback == null) return;
        lock (Gate)
        {
            Queue.Add(new Pending(callback, Time.frameCount + 1, Time.unscaledTimeAsDouble + Math.Max(0, delaySeconds), context));
        }
        Hook();
    }

    /// <summary>Callbacks still waiting.</summary>
    public static int pendingCount
    {
        get { lock (Gate) return Queue.Count; }
    }

    // Runtime.Reset clears the frame hooks, so hook again whenever work is queued.
    private static void Hook()
    {
        Runtime.AfterFrame -= RunAction;
        Runtime.AfterFrame += RunAction;
    }

    private static void RunDue()
    {
        List<Pending> due;
        lock (Gate)
        {
            if (Queue.Count == 0) return;
            int frame = Time.frameCount;
            double now = Time.unscaledTimeAsDouble + 1e-6;
            due = Queue.Where(p => p.NotBeforeFrame <= frame && p.NotBeforeTime <= now).ToList();
            foreach (var p in due) Queue.Remove(p);
        }
        foreach (var p in due)
        {
            try { p.Callback(); }
            catch (Exception ex) { Runtime.Report(ex, p.Context); }
        }
    }
}
