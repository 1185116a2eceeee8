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
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>Done once the window has shown its first frame; at once without a window.</summary>
    public static Task AfterFirstFrame => Volatile.Read(ref S.gate)?.Task ?? Task.CompletedTask;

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
    internal static void FirstFrameDrawn() => Volatile.Read(ref S.gate)?.TrySetResult();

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
        s.stopped = false;
    }
}
