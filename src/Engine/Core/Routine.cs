using System.Collections;

namespace Tovabell.Engine;

/// <summary>Wait for this many seconds of scaled time (done at the first frame where elapsed ≥ seconds).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Wait for this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Wait until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Wait while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Resume at the end of this frame, after the late pass.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume next frame (same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component? owner;
    internal object? wait;
    internal int waitFrame;
    internal double waitStart;
    internal bool endOfFrame;
    internal bool yieldedInEndOfFrame;

    internal Routine(Component? owner) => this.owner = owner;

    public bool isRunning { get; internal set; }

    /// <summary>A routine that never ran (owner inactive or dead).</summary>
    internal static Routine Finished(Component? owner) => new(owner) { isRunning = false };
}
