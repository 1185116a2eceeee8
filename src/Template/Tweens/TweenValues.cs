using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// A shown whole number driven toward a new value at a speed bounded by a shortest and a longest
/// time: the framework's balance and win texts count up this way.
/// </summary>
public sealed class TweenIntValue
{
    public int tValue;
    private int tweenId;
    private readonly float maxTweenTime, minTweenTime;
    private readonly Action<int>? onUpdate;
    private readonly SceneObject? g;
    private readonly bool onlyPositive;

    public TweenIntValue(SceneObject? g, int initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<int>? onUpdate)
    {
        this.g = g;
        tValue = initValue;
        this.maxTweenTime = maxTweenTime > 0 ? maxTweenTime : 0f;
        this.minTweenTime = minTweenTime < 0 ? 0f : Math.Min(minTweenTime, maxTweenTime);
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
    }

    public void Tween(int newValue, int valuePerSecond)
    {
        SimpleTween.Cancel(tweenId, false);
        long delta = (long)newValue - tValue;
        if (delta <= 0 && onlyPositive)
        {
            tValue = newValue;
            onUpdate?.Invoke(newValue);
            return;
        }
        int oldValue = tValue;
        float time = MathF.Abs((float)delta / Math.Max(valuePerSecond, 1));
        time = CountUp.Bound(time, minTweenTime, maxTweenTime);
        tweenId = SimpleTween.Value(g, 0f, 1f, time)
            .SetOnUpdate(v =>
            {
                tValue = MathVl.Lerp(oldValue, newValue, v);
                onUpdate?.Invoke(tValue);
            })
            .AddCompleteCallBack(() =>
            {
                tValue = newValue;
                onUpdate?.Invoke(newValue);
            }).ID;
    }
}

/// <summary>As <see cref="TweenIntValue"/> for 64-bit amounts.</summary>
public sealed class TweenLongValue
{
    public long tValue;
    private int tweenId;
    private readonly float maxTweenTime, minTweenTime;
    private readonly Action<long>? onUpdate;
    private readonly SceneObject? g;
    private readonly bool onlyPositive;

    public TweenLongValue(SceneObject? g, long initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<long>? onUpdate)
    {
        this.g = g;
        tValue = initValue;
        this.maxTweenTime = maxTweenTime > 0 ? maxTweenTime : 0f;
        this.minTweenTime = minTweenTime < 0 ? 0f : Math.Min(minTweenTime, maxTweenTime);
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
    }

    public void Tween(long newValue, long valuePerSecond)
    {
        SimpleTween.Cancel(tweenId, false);
        // The difference of two far-apart longs can overflow; count in doubles for the time only.
        double delta = (double)newValue - tValue;
        if (delta <= 0 && onlyPositive)
        {
            tValue = newValue;
            onUpdate?.Invoke(newValue);
            return;
        }
        long oldValue = tValue;
        float time = MathF.Abs((float)delta / Math.Max(valuePerSecond, 1L));
        time = CountUp.Bound(time, minTweenTime, maxTweenTime);
        tweenId = SimpleTween.Value(g, 0f, 1f, time)
            .SetOnUpdate(v =>
            {
                tValue = MathVl.Lerp(oldValue, newValue, v);
                onUpdate?.Invoke(tValue);
            })
            .AddCompleteCallBack(() =>
            {
                tValue = newValue;
                onUpdate?.Invoke(newValue);
            }).ID;
    }
}

/// <summary>As <see cref="TweenIntValue"/> for doubles, without rounding.</summary>
public sealed class TweenDoubleValue
{
    public double tValue;
    private int tweenId;
    private readonly float maxTweenTime, minTweenTime;
    private readonly Action<double>? onUpdate;
    private readonly SceneObject? g;
    private readonly bool onlyPositive;

    public TweenDoubleValue(SceneObject? g, double initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<double>? onUpdate)
    {
        this.g = g;
        tValue = initValue;
        this.maxTweenTime = maxTweenTime > 0 ? maxTweenTime : 0f;
        this.minTweenTime = minTweenTime < 0 ? 0f : Math.Min(minTweenTime, maxTweenTime);
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
    }

    public void Tween(double newValue, double valuePerSecond)
    {
        SimpleTween.Cancel(tweenId, false);
        double delta = newValue - tValue;
        if (delta <= 0 && onlyPositive)
        {
            tValue = newValue;
            onUpdate?.Invoke(newValue);
            return;
        }
        double oldValue = tValue;
        float time = MathF.Abs((float)delta / (float)Math.Max(valuePerSecond, 1.0));
        time = CountUp.Bound(time, minTweenTime, maxTweenTime);
        tweenId = SimpleTween.Value(g, 0f, 1f, time)
            .SetOnUpdate(v =>
            {
                tValue = MathVl.Lerp(oldValue, newValue, v);
                onUpdate?.Invoke(tValue);
            })
            .AddCompleteCallBack(() =>
            {
                tValue = newValue;
                onUpdate?.Invoke(newValue);
            }).ID;
    }
}

internal static class CountUp
{
    public static float Bound(float time, float min, float max)
    {
        if (!float.IsFinite(time)) return max;
        if (time < min) return min;
        if (time > max) return max;
        return time;
    }
}
