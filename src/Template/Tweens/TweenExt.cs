using Tovabell.Engine;

namespace Vornel;

/// <summary>A delayed action and a colour tween on the framework's runner.</summary>
public static class TweenExt
{
    /// <summary>
    /// Runs <paramref name="completeCallBack"/> after <paramref name="delay"/> seconds; cancelling the
    /// tweens of <paramref name="g"/> cancels it too (with completion it runs at once).
    /// </summary>
    public static SimpleTweenObject DelayAction(SceneObject? g, float delay, Action? completeCallBack)
        => SimpleTween.Value(g, 0f, 1f, delay).AddCompleteCallBack(completeCallBack);

    public static SimpleTweenObject TweenColor(SceneObject? g, Color start, Color end, float tweenTime, float delayTime,
        Action<Color>? onUpdate, Action? completeCallBack)
    {
        return SimpleTween.Value(g, 0f, 1f, tweenTime)
            .SetDelay(delayTime)
            .SetOnUpdate(v =>
            {
                if (onUpdate == null) return;
                float k = Math.Clamp(v, 0f, 1f);
                onUpdate(new Color(start.r + (end.r - start.r) * k, start.g + (end.g - start.g) * k,
                    start.b + (end.b - start.b) * k, start.a + (end.a - start.a) * k));
            })
            .AddCompleteCallBack(completeCallBack);
    }
}
