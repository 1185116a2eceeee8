using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>Pulses its object to <see cref="scaleAmount"/>× its scale and back, frame by frame, while enabled.</summary>
public class PingPongAnimation : Component
{
    public float scaleAmount = 1.2f;
    /// <summary>Seconds of one full pulse.</summary>
    public float duration = 1f;

    private Vector3 _cachedScale = Vector3.One;
    private bool animating;
    private Routine? _pulse;

    public override void OnEnable()
    {
        // One pulse at a time: one still finishing after a disable gives way to the new one.
        StopRoutine(_pulse);
        _cachedScale = transform.localScale;
        _pulse = StartRoutine(Pulse());
    }

    public override void OnDisable()
    {
        animating = false;
        transform.localScale = _cachedScale;
    }

    private IEnumerator Pulse()
    {
        float full = duration;
        if (!(full > 0f) || float.IsInfinity(full))
        {
            Log.Warning($"PingPongAnimation on '{name}': duration {duration} must be above 0; using 1.");
            full = 1f;
        }
        float half = full * 0.5f;
        animating = true;
        while (animating)
        {
            var big = _cachedScale * scaleAmount;
            yield return Step(_cachedScale, big, half);
            yield return Step(big, _cachedScale, half);
        }
    }

    private IEnumerator Step(Vector3 from, Vector3 to, float time)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.deltaTime;
            transform.localScale = from + (to - from) * MathUtil.Clamp01(elapsed / time);
            yield return null;
        }
    }
}
