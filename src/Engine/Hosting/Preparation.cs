namespace Tovabell.Engine;

/// <summary>
/// When art and sounds are prepared in the background: after the window's first frame, so the boot
/// page is drawn with the whole machine, and no more once the game is closing.
/// </summary>
public static class Preparation
{
    private static TaskCompletionSource? _gate;
    private static volatile bool _stopped;

    /// <summary>Done once the window has shown its first frame; at once without a window.</summary>
    public static Task AfterFirstFrame => Volatile.Read(ref _gate)?.Task ?? Task.CompletedTask;

    /// <summary>The game is closing: work not started yet is left undone.</summary>
    public static bool Stopped => _stopped;

    /// <summary>A window is about to open: background preparation waits for its first frame.</summary>
    internal static void ExpectFirstFrame()
    {
        _stopped = false;
        Volatile.Write(ref _gate, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    /// <summary>The first frame is on screen (or the window never showed one): let the waiting work go.</summary>
    internal static void FirstFrameDrawn() => Volatile.Read(ref _gate)?.TrySetResult();

    /// <summary>The window is closing: what waits is not begun.</summary>
    internal static void Stop()
    {
        _stopped = true;
        FirstFrameDrawn();
    }

    /// <summary>The window has gone: preparation runs at once again, as without one.</summary>
    internal static void Reset()
    {
        FirstFrameDrawn();
        Volatile.Write(ref _gate, null);
        _stopped = false;
    }
}
