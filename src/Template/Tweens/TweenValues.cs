/*
 * Drives a displayed number from its current value to a new one, reporting each intermediate value
 * through a callback. The typed Tween methods hand over to the shared Run, which asks the subclass
 * for the distance, turns it into a duration through CountUp.Bound and starts one tween from 0 to
 * 1. Each tween step calls the subclass's Lerp and stores the result in tValue. A new call
 * therefore starts from the number on show, even halfway through an earlier count.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// A shown number driven toward a new value at a speed bounded by a shortest and a longest time:
/// the framework's balance and win texts count up this way.
/// </summary>
public abstract class TweenValue<T> where T : struct
{
    public T tValue;
    private int tweenId;
    private readonly float maxTweenTime, minTweenTime;
    private readonly Action<T>? onUpdate;
    private readonly SceneObject? g;
    private readonly bool onlyPositive;

    protected TweenValue(SceneObject? g, T initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<T>? onUpdate)
    {
        this.g = g;
        tValue = initValue;
        this.maxTweenTime = maxTweenTime > 0 ? maxTweenTime : 0f;
        // Capped by the longest time, so the lower bound never exceeds the upper one that Bound
        // receives.
        this.minTweenTime = minTweenTime < 0 ? 0f : Math.Min(minTweenTime, maxTweenTime);
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
    }

    /// <summary>The distance to cover, in doubles: the difference of two far-apart longs can overflow.</summary>
    protected abstract double Delta(T from, T to);
    protected abstract T Lerp(T from, T to, float t);

    /// <summary>
    /// Distance divided by speed gives the duration: 500 at 100 per second is 5 s, cut to 2 s if
    /// that is the longest time. With onlyPositive, a drop or an equal value is shown at once;
    /// otherwise a drop counts down over its absolute distance.
    /// </summary>
    protected void Run(T newValue, double valuePerSecond)
    {
        // Cancelled without completion, because the old completion callback would set tValue to
        // the old target.
        SimpleTween.Cancel(tweenId, false);
        double delta = Delta(tValue, newValue);
        if (delta <= 0 && onlyPositive)
        {
            tValue = newValue;
            onUpdate?.Invoke(newValue);
            return;
        }
        // Kept apart because tValue changes at each step; interpolating from the moving value
        // would distort the count.
        T oldValue = tValue;
        // Speeds below 1, zero and negative ones included, count as 1, so there is no division by
        // zero.
        float time = MathF.Abs((float)delta / (float)Math.Max(valuePerSecond, 1.0));
        time = CountUp.Bound(time, minTweenTime, maxTweenTime);
        tweenId = SimpleTween.Value(g, 0f, 1f, time)
            .SetOnUpdate(v =>
            {
                tValue = Lerp(oldValue, newValue, v);
                onUpdate?.Invoke(tValue);
            })
            .AddCompleteCallBack(() =>
            {
                // Sets the exact target, whatever rounding the last interpolated step left behind.
                tValue = newValue;
                onUpdate?.Invoke(newValue);
            }).ID;
    }
}

/// <summary>A whole number counting up.</summary>
public sealed class TweenIntValue(SceneObject? g, int initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<int>? onUpdate)
    : TweenValue<int>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    public void Tween(int newValue, int valuePerSecond) => Run(newValue, valuePerSecond);
    protected override double Delta(int from, int to) => (double)to - from;
    protected override int Lerp(int from, int to, float t) => MathVl.Lerp(from, to, t);
}

/// <summary>As <see cref="TweenIntValue"/> for 64-bit amounts.</summary>
public sealed class TweenLongValue(SceneObject? g, long initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<long>? onUpdate)
    : TweenValue<long>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    public void Tween(long newValue, long valuePerSecond) => Run(newValue, valuePerSecond);
    /// <summary>
    /// Beyond 2^53 the doubles round, which can shift the duration or make a tiny difference 0; the
    /// final value still comes from the long itself.
    /// </summary>
    protected override double Delta(long from, long to) => (double)to - from;
    protected override long Lerp(long from, long to, float t) => MathVl.Lerp(from, to, t);
}

/// <summary>As <see cref="TweenIntValue"/> for doubles, without rounding.</summary>
public sealed class TweenDoubleValue(SceneObject? g, double initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<double>? onUpdate)
    : TweenValue<double>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    public void Tween(double newValue, double valuePerSecond) => Run(newValue, valuePerSecond);
    protected override double Delta(double from, double to) => to - from;
    protected override double Lerp(double from, double to, float t) => MathVl.Lerp(from, to, t);
}

internal static class CountUp
{
    public static float Bound(float time, float min, float max)
    {
        // An infinite or NaN duration, such as from a distance too large for a float, takes the
        // longest time.
        if (!float.IsFinite(time)) return max;
        if (time < min) return min;
        if (time > max) return max;
        return time;
    }
}
