namespace Tovabell.Engine;

/// <summary>
/// When art and sounds are prepared in the background: after the window's first frame, so the boot
/// page is drawn with the whole machine, and no more once the game is closing. Each world has its
/// own (a host's window); work started from a world follows that world's.
/// </summary>
public static class Preparation
{
    private sealed class State
    {
        public TaskCompletionSource? gate;
        public volatile bool stopped;
        public readonly List<(Action action, string context)> waiting = new();
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>Done once the window has shown its first frame; at once without a window.</summary>
    public static Task AfterFirstFrame => Volatile.Read(ref S.gate)?.Task ?? Task.CompletedTask;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the frame after the window's first
    /// picture, or at once without a window (or once it has shown one): what that picture does not
    /// need does not hold it back. Left undone if the game closes first.
    /// </summary>
    public static void AfterFirstFrameOnMain(Action action, string context)
    {
        var s = S;
        lock (s.waiting)
        {
            // kept here, not as a continuation: a busy thread pool must not hold the game's own start back
            if (Volatile.Read(ref s.gate) is { Task.IsCompleted: false })
            {
                s.waiting.Add((action, context));
                return;
            }
        }
        if (!Stopped) action();
    }

    /// <summary>The game is closing: work not started yet is left undone.</summary>
    public static bool Stopped => S.stopped;

    /// <summary>A window is about to open: background preparation waits for its first frame.</summary>
    internal static void ExpectFirstFrame()
    {
        var s = S;
        s.stopped = false;
        Volatile.Write(ref s.gate, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    /// <summary>The first frame is on screen (or the window never showed one): let the waiting work go.</summary>
    internal static void FirstFrameDrawn()
    {
        var s = S;
        (Action action, string context)[] due;
        lock (s.waiting)
        {
            Volatile.Read(ref s.gate)?.TrySetResult();
            due = s.waiting.ToArray();
            s.waiting.Clear();
        }
        var queue = EngineWorld.Current.mainThread;
        foreach (var (action, context) in due)
            queue.Post(() =>
            {
                if (!Stopped) action();
            }, context);
    }

    /// <summary>The window is closing: what waits is not begun.</summary>
    internal static void Stop()
    {
        S.stopped = true;
        FirstFrameDrawn();
    }

    /// <summary>The window has gone: preparation runs at once again, as without one.</summary>
    internal static void Reset()
    {
        var s = S;
        Volatile.Read(ref s.gate)?.TrySetResult();
        Volatile.Write(ref s.gate, null);
        lock (s.waiting) s.waiting.Clear();
        s.stopped = false;
    }
}
