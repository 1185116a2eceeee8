using System.Numerics;

namespace Tovabell.Engine;

/// <summary>What a tween animates: takes its start value once, then applies an eased progress
/// (0 at the start, 1 at the end; back and elastic curves go past both).</summary>
internal abstract class TweenTrack
{
    /// <summary>Reads the start value from the target (when the delay has ended).</summary>
    public abstract void Capture(SceneObject? target);

    public abstract void Apply(SceneObject? target, float progress);

    /// <summary>The value last applied, as update callbacks receive it.</summary>
    public abstract object Current { get; }

    /// <summary>A curve the track always uses, whatever ease the tween was given.</summary>
    public virtual Ease? FixedEase => null;

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float p) => a + (b - a) * p;
}

internal sealed class ScaleTrack(Vector3 to) : TweenTrack
{
    public Vector3 To => to;
    private Vector3 _from, _now;
    public override void Capture(SceneObject? target) => _from = _now = target!.transform.localScale;
    public override void Apply(SceneObject? target, float p) => target!.transform.localScale = _now = Lerp(_from, to, p);
    public override object Current => _now;
}

internal sealed class PunchScaleTrack(Vector3 amount) : TweenTrack
{
    private Vector3 _rest, _now;
    public override void Capture(SceneObject? target) => _rest = _now = target!.transform.localScale;
    public override void Apply(SceneObject? target, float p) => target!.transform.localScale = _now = _rest + amount * p;
    public override object Current => _now;
    // Any other curve would leave the object off its resting scale.
    public override Ease? FixedEase => Ease.Punch;
}

internal sealed class MoveTrack(Vector3 to, bool world) : TweenTrack
{
    private Vector3 _from, _now;

    public override void Capture(SceneObject? target)
    {
        var t = target!.transform;
        _from = _now = world ? t.position : t.localPosition;
    }

    public override void Apply(SceneObject? target, float p)
    {
        _now = Lerp(_from, to, p);
        if (world) target!.transform.position = _now;
        else target!.transform.localPosition = _now;
    }

    public override object Current => _now;
}

/// <summary>World rotation to an absolute z angle, the short way round; x and y stay as they were.</summary>
internal sealed class RotateToZTrack(float zDegrees) : TweenTrack
{
    private Vector3 _euler;
    private float _fromZ, _toZ, _nowZ;

    public override void Capture(SceneObject? target)
    {
        _euler = target!.transform.eulerAngles;
        _fromZ = _nowZ = _euler.Z;
        _toZ = _fromZ + DeltaAngle(_fromZ, zDegrees);
    }

    public override void Apply(SceneObject? target, float p)
    {
        _nowZ = _fromZ + (_toZ - _fromZ) * p;
        target!.transform.rotation = MathUtil.FromEuler(new Vector3(_euler.X, _euler.Y, _nowZ));
    }

    public override object Current => _nowZ;

    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}

/// <summary>Turns about the object's own z axis by an angle, whole turns included (a quaternion
/// lerp would see no motion at all in a full turn).</summary>
internal sealed class RotateByTrack(float degrees) : TweenTrack
{
    private Quaternion _from;
    private float _now;

    public override void Capture(SceneObject? target)
    {
        _from = target!.transform.localRotation;
        _now = 0f;
    }

    public override void Apply(SceneObject? target, float p)
    {
        _now = degrees * p;
        // The turn is applied before the existing rotation, so it is about the object's own z.
        target!.transform.localRotation = _from * MathUtil.FromZ(_now);
    }

    public override object Current => _now;
}

internal sealed class FloatTrack(float from, float to) : TweenTrack
{
    private float _now;
    public override void Capture(SceneObject? target) => _now = from;
    public override void Apply(SceneObject? target, float p) => _now = from + (to - from) * p;
    public override object Current => _now;
    public float value => _now;
}

internal sealed class Vector2Track(Vector2 from, Vector2 to) : TweenTrack
{
    private Vector2 _now;
    public override void Capture(SceneObject? target) => _now = from;
    public override void Apply(SceneObject? target, float p) => _now = from + (to - from) * p;
    public override object Current => _now;
    public Vector2 value => _now;
}
