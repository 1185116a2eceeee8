using System.Numerics;
using System.Reflection;

namespace Tovabell.Engine;

/// <summary>How a tween repeats. A loop count counts legs: for ping-pong "there" is one leg and
/// "back" another, so a count of 2 is one round trip; for restart each pass is one leg.</summary>
public enum LoopType { None, Restart, PingPong }

/// <summary>
/// One running tween. The setters return the handle so calls chain; they may be called until the
/// tween's first frame and take effect at once after that too.
/// </summary>
public sealed class TweenHandle
{
    private const double Epsilon = 1e-5;

    private readonly TweenTrack _track;
    private double _delayElapsed, _elapsed;
    private bool _started;

    private Action? _onComplete;
    private SceneObject? _completeReceiver;
    private string? _completeMethod;
    private object? _completeArg;

    private Action<float>? _onUpdateFloat;
    private Action<Vector2>? _onUpdateVector2;
    private SceneObject? _updateReceiver;
    private string? _updateMethod;
    private List<(Component c, MethodInfo m)>? _updateTargets;

    internal readonly int createdFrame;

    internal TweenTrack track => _track;

    internal TweenHandle(SceneObject? target, TweenTrack track, float duration, bool active)
    {
        this.target = target;
        _track = track;
        this.duration = Sanitize(duration, "duration", 1f);
        isActive = active;
        createdFrame = Time.frameCount;
    }

    /// <summary>The object the tween belongs to; cancelling that object's tweens stops it.</summary>
    public SceneObject? target { get; }
    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutExpo;
    public LoopType loopType { get; private set; } = LoopType.None;
    /// <summary>Legs to play (see <see cref="LoopType"/>); negative plays endlessly.</summary>
    public int loopCount { get; private set; } = -1;
    public string? name { get; private set; }
    public bool ignoreTimeScale { get; private set; }
    /// <summary>True while waiting in its delay or running; false once completed or cancelled.</summary>
    public bool isActive { get; private set; }

    public TweenHandle SetEase(Ease e)
    {
        ease = e;
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        delay = Sanitize(seconds, "delay", 0f);
        return this;
    }

    public TweenHandle SetLoop(LoopType type, int count = -1)
    {
        loopType = type;
        loopCount = count;
        return this;
    }

    public TweenHandle SetName(string tweenName)
    {
        name = tweenName;
        return this;
    }

    /// <summary>Runs on unscaled frame time, so it keeps going while the game is paused.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        ignoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once, after the final value is applied. Never called for a cancelled tween.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Sends <paramref name="methodName"/> to the receiver's components on completion,
    /// with <paramref name="arg"/> for a method that takes one parameter.</summary>
    public TweenHandle OnComplete(SceneObject receiver, string methodName, object? arg = null)
    {
        _completeReceiver = receiver;
        _completeMethod = methodName;
        _completeArg = arg;
        return this;
    }

    /// <summary>Called each frame with the value of a float value tween.</summary>
    public TweenHandle OnUpdate(Action<float> callback)
    {
        if (_track is not FloatTrack)
            Log.Warning($"Tween on '{target?.name}': a float update callback needs a float value tween; ignored.");
        else _onUpdateFloat = callback;
        return this;
    }

    /// <summary>Called each frame with the value of a 2D value tween.</summary>
    public TweenHandle OnUpdate(Action<Vector2> callback)
    {
        if (_track is not Vector2Track)
            Log.Warning($"Tween on '{target?.name}': a 2D update callback needs a 2D value tween; ignored.");
        else _onUpdateVector2 = callback;
        return this;
    }

    /// <summary>Calls <paramref name="methodName"/> on the receiver's components each frame with the
    /// tween's current value (float or 2D vector for value tweens, the vector or angle otherwise).</summary>
    public TweenHandle OnUpdate(SceneObject receiver, string methodName)
    {
        _updateReceiver = receiver;
        _updateMethod = methodName;
        _updateTargets = null;
        return this;
    }

    /// <summary>Stops the tween where it is, without completion.</summary>
    public void Cancel() => isActive = false;

    private float Sanitize(float value, string what, float fallback)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"Tween on '{target?.name}': {what} {value} is not a time; using {fallback}.");
        return fallback;
    }

    // ---- running ----

    /// <summary>Advances by one frame's time. Returns when done, cancelled or still waiting.</summary>
    internal void Step(float dt)
    {
        if (target != null && !target.Exists())
        {
            isActive = false; // a destroyed target ends its tweens silently
            return;
        }
        if (!_started)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay - Epsilon) return;
            _started = true;
            dt = (float)Math.Max(0, _delayElapsed - delay);
            _track.Capture(target);
        }
        _elapsed += dt;

        // Legs to play: -1 for endless.
        int legs = loopType == LoopType.None ? 1 : loopCount < 0 ? -1 : Math.Max(1, loopCount);
        if (duration <= 0f)
        {
            if (legs < 0)
            {
                Log.Warning($"Tween on '{target?.name}' loops endlessly with no duration; it ends after one step.");
                legs = 1;
            }
            Finish(legs);
            return;
        }
        if (legs > 0 && _elapsed >= legs * (double)duration - Epsilon)
        {
            Finish(legs);
            return;
        }
        long leg = (long)Math.Floor(_elapsed / duration);
        float t = (float)((_elapsed - leg * (double)duration) / duration);
        ApplyLeg(leg, t);
    }

    private void Finish(int legs)
    {
        ApplyLeg(legs - 1, 1f);
        if (!isActive) return; // cancelled from its own update callback
        isActive = false;
        if (_onComplete != null)
        {
            try { _onComplete(); }
            catch (Exception ex) { Runtime.Report(ex, $"tween completion on '{target?.name}'"); }
        }
        if (_completeMethod != null && _completeReceiver.Exists())
            _completeReceiver.SendMessage(_completeMethod, _completeArg, requireReceiver: true);
    }

    private void ApplyLeg(long leg, float t)
    {
        // Ping-pong plays its back legs as the forward leg run backwards in time.
        bool back = loopType == LoopType.PingPong && leg % 2 == 1;
        float p = Easing.Evaluate(_track.FixedEase ?? ease, back ? 1f - t : t);
        _track.Apply(target, p);
        Notify();
    }

    private void Notify()
    {
        if (_onUpdateFloat != null && _track is FloatTrack f) Guard(() => _onUpdateFloat(f.value));
        if (_onUpdateVector2 != null && _track is Vector2Track v) Guard(() => _onUpdateVector2(v.value));
        if (_updateMethod == null || !_updateReceiver.Exists()) return;
        var value = _track.Current;
        _updateTargets ??= ResolveUpdateTargets(value);
        foreach (var (c, m) in _updateTargets)
        {
            if (c.isDestroyed) continue;
            var args = m.GetParameters().Length == 0 ? null : new[] { value };
            Guard(() => m.Invoke(c, args));
        }
    }

    // The receiver's methods are looked up once; a per-frame lookup by name would allocate each frame.
    private List<(Component, MethodInfo)> ResolveUpdateTargets(object value)
    {
        var list = new List<(Component, MethodInfo)>();
        foreach (var c in _updateReceiver!.LiveComponents)
        {
            var m = MethodCache.FindMessageTarget(c.GetType(), _updateMethod!, value);
            if (m != null) list.Add((c, m));
        }
        if (list.Count == 0)
            Log.Error($"Tween update {_updateMethod} has no receiver on '{_updateReceiver.name}'.");
        return list;
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Runtime.Report(ex, $"tween update on '{target?.name}'"); }
    }

    public override string ToString()
        => $"Tween {name ?? _track.GetType().Name} on {target?.name ?? "nothing"} ({(isActive ? "active" : "done")})";
}
