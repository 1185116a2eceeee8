using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// The tween runner. Tweens advance in the frame's tween phase (after routines and delayed calls,
/// before the late pass) on scaled frame time unless told to ignore the time scale. A tween
/// started during a frame makes its first step in the next frame, so it ends at the first frame
/// where its duration has passed, as a wait of the same length does. It takes its start value at
/// that first step (after its delay). Defaults: 1 s, out-expo, no delay, no loop.
/// Tweens keep running while their object is inactive; a destroyed object ends them silently.
/// </summary>
public static class Tween
{
    private static List<TweenHandle> Running => EngineWorld.Current.tweens.running;

    /// <summary>Tweens waiting in their delay or running.</summary>
    public static int Count => Running.Count(t => t.isActive);

    // ---- starting ----

    /// <summary>Local scale from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle ScaleTo(SceneObject target, Vector3 to, float time = 1f)
        => Start(target, new ScaleTrack(to), time, nameof(ScaleTo));

    /// <summary>World position from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle MoveTo(SceneObject target, Vector3 to, float time = 1f)
        => Start(target, new MoveTrack(to, world: true), time, nameof(MoveTo));

    /// <summary>Local position from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(SceneObject target, Vector3 to, float time = 1f)
        => Start(target, new MoveTrack(to, world: false), time, nameof(MoveLocal));

    /// <summary>World rotation to an absolute z angle in degrees, the short way round.</summary>
    public static TweenHandle RotateToZ(SceneObject target, float zDegrees, float time = 1f)
        => Start(target, new RotateToZTrack(zDegrees), time, nameof(RotateToZ));

    /// <summary>Turns about the object's own z axis by <paramref name="turns"/> whole turns
    /// (negative turns clockwise); the object ends where it started.</summary>
    public static TweenHandle RotateByTurns(SceneObject target, float turns, float time = 1f)
        => Start(target, new RotateByTrack(turns * 360f), time, nameof(RotateByTurns));

    /// <summary>Swings the local scale out by up to about <paramref name="amount"/> and back, in a
    /// shrinking shake that ends on the starting scale. A punch keeps its own curve: the ease set on
    /// it is not used.</summary>
    public static TweenHandle PunchScale(SceneObject target, Vector3 amount, float time = 1f)
        => Start(target, new PunchScaleTrack(amount), time, nameof(PunchScale));

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>; read it through
    /// an update callback. It belongs to <paramref name="owner"/> for cancelling and ends with it.</summary>
    public static TweenHandle Value(SceneObject owner, float from, float to, float time = 1f)
        => Start(owner, new FloatTrack(from, to), time, nameof(Value));

    /// <summary>A 2D value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Value(SceneObject owner, Vector2 from, Vector2 to, float time = 1f)
        => Start(owner, new Vector2Track(from, to), time, nameof(Value));

    private static TweenHandle Start(SceneObject? target, TweenTrack track, float time, string what)
    {
        if (target is null)
        {
            Log.Warning($"Tween.{what} was given no object; nothing is animated.");
            return new TweenHandle(null, track, time, active: false);
        }
        if (!target.Exists()) return new TweenHandle(target, track, time, active: false);
        var handle = new TweenHandle(target, track, time, active: true);
        Running.Add(handle);
        return handle;
    }

    // ---- stopping and asking ----

    /// <summary>Stops every tween of the object and leaves it where they left it; no completions run.</summary>
    public static void Cancel(SceneObject? target)
    {
        if (target is null) return;
        foreach (var t in Running)
            if (t.target == target) t.Cancel();
    }

    /// <summary>Stops every tween given this name.</summary>
    public static void CancelByName(string name)
    {
        foreach (var t in Running)
            if (t.name == name) t.Cancel();
    }

    /// <summary>
    /// The local scale a running, non-repeating scale tween of the object ends on (a popup growing
    /// in), so what is drawn inside it can be prepared for the size it settles at.
    /// </summary>
    internal static bool ScaleHeading(SceneObject target, out Vector3 to)
    {
        // the last started applies last in a frame, so it is the one that ends on top
        bool found = false;
        to = default;
        foreach (var t in Running)
            if (t.isActive && t.target == target && t.loopType == LoopType.None && t.track is ScaleTrack s)
            {
                to = s.To;
                found = true;
            }
        return found;
    }

    public static bool IsTweening(SceneObject? target)
        => target is not null && Running.Any(t => t.isActive && t.target == target);
}

/// <summary>A world's running tweens, stepped in the frame's tween phase.</summary>
internal sealed class TweenRunner
{
    internal readonly List<TweenHandle> running = new();
    private readonly EngineWorld _world;

    internal TweenRunner(EngineWorld world) => _world = world;

    internal void Clear()
    {
        foreach (var t in running) t.Cancel();
        running.Clear();
    }

    internal void Run()
    {
        var time = _world.time;
        int frame = time.frameCount;
        // Tweens started by a callback in this loop are appended and wait for the next frame.
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.isActive || t.createdFrame == frame) continue;
            try { t.Step(t.ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception ex)
            {
                t.Cancel();
                _world.core.Report(ex, t.ToString());
            }
        }
        running.RemoveAll(t => !t.isActive);
    }
}
