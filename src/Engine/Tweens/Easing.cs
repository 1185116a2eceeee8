/*
 * Turns a tween's linear progress into eased progress, and turns easing names from scene data into
 * the enum values that select a curve. TweenHandle calls Evaluate on each leg with the time
 * fraction, reversed for ping-pong's back legs, and hands the result to its track. Evaluate guards
 * its input once, then picks a formula, sharing helpers for the power and bounce families. Names
 * are matched against a table built once from the enum; nothing else is kept between calls, so
 * calls may come in any order.
 */
namespace Tovabell.Engine;

/// <summary>The standard easing curves, plus the decaying shake that punch tweens follow.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Starts and ends at 0, swinging out and back with a shrinking swing.</summary>
    Punch,
}

/// <summary>Evaluates easing curves on normalized time and reads their names from scene data.</summary>
public static class Easing
{
    private const float BackS = 1.70158f;
    /// <summary>
    /// Each in-out half is drawn at half height, so the larger constant (about 2.59) keeps the
    /// overshoot near 0.1 of the full range, as in the one-sided curves.
    /// </summary>
    private const float BackInOutS = BackS * 1.525f;
    private const float ElasticPeriod = 0.3f;
    // The in-out elastic stretches its period by half so each half keeps the same swing count.
    private const float ElasticInOutPeriod = ElasticPeriod * 1.5f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Keys are the lower-cased enum names, so renaming a member of Ease also changes which names
    /// scene data may use.
    /// </summary>
    private static readonly Dictionary<string, Ease> ByName = Enum.GetValues<Ease>()
        .ToDictionary(e => e.ToString().ToLowerInvariant(), e => e);

    /// <summary>The curve's value at <paramref name="t"/> (clamped to 0..1). Every curve but
    /// <see cref="Ease.Punch"/> gives 0 at 0 and 1 at 1; back and elastic overshoot in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Clamp lets NaN through, and it would then reach the animated value; infinities are
        // clamped to an end.
        if (float.IsNaN(t)) t = 0f;
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // The power alone gives 2^-10, about 0.001, at 0, so that end is pinned; OutExpo pins
            // its end at 1 for the same reason.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // The clamp on t keeps the square root's argument from going negative here and in the
            // other circular curves.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            // Dips to about -0.1 near t = 0.42 before rising to 1, so tracks must accept values
            // outside 0..1.
            case Ease.InBack: return (BackS + 1f) * t * t * t - BackS * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackS + 1f) * u * u * u + BackS * u * u;
            }
            case Ease.InOutBack:
            {
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return u * u * ((BackInOutS + 1f) * u - BackInOutS) / 2f;
                }
                float v = 2f * t - 2f;
                return (v * v * ((BackInOutS + 1f) * v + BackInOutS) + 2f) / 2f;
            }
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // The quarter-period shift puts the sine at -1 when t = 1, so the curve arrives at
                // exactly its end value.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t - 1f - ElasticPeriod / 4f) * TwoPi / ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPeriod / 4f) * TwoPi / ElasticPeriod) + 1f;
            case Ease.InOutElastic:
            {
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // u runs from -1 to 1; at u = 0 the wave is -1 and both halves give 0.5, so they
                // join without a jump.
                float u = 2f * t - 1f;
                float wave = MathF.Sin((u - ElasticInOutPeriod / 4f) * TwoPi / ElasticInOutPeriod);
                return u < 0f
                    ? -0.5f * MathF.Pow(2f, 10f * u) * wave
                    : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Punch:
                if (t <= 0f || t >= 1f) return 0f;
                // A quarter period in, at t = 0.075, this gives 2^-0.75, about 0.59; it crosses
                // zero every 0.15.
                return MathF.Pow(2f, -10f * t) * MathF.Sin(t * TwoPi / ElasticPeriod);
            default:
                return t;
        }
    }

    private static float In(float t, int power) => MathF.Pow(t, power);
    private static float Out(float t, int power) => 1f - MathF.Pow(1f - t, power);
    /// <summary>
    /// Both halves meet at 0.5. For power 3, t = 0.25 gives 4 * 0.015625 = 0.0625 and t = 0.75
    /// gives 0.9375.
    /// </summary>
    private static float InOut(float t, int power)
        => t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    /// <summary>
    /// Four parabolas that touch 1 where they join, at 1/d, 2/d and 2.5/d; the added constants are
    /// the low points between, 0.75, 0.9375 and 0.984375. The branches must stay in ascending
    /// order, since each tests only its upper limit.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>Reads an easing name as scene data writes it: "easeOutBack", "out-back", "OutBack",
    /// "in_out_sine", "linear" (any case).</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.OutExpo;
        if (string.IsNullOrWhiteSpace(name)) return false;
        Span<char> buf = stackalloc char[name.Length];
        int n = 0;
        // Dropping all but letters makes "in_out_sine" and "InOutSine" the same key, "inoutsine".
        foreach (var ch in name)
            if (char.IsLetter(ch)) buf[n++] = char.ToLowerInvariant(ch);
        var key = new string(buf[..n]);
        // The prefix goes only when something follows it, so "easeOutBack" becomes "outback" while
        // a bare "ease" stays and is not found.
        if (key.StartsWith("ease", StringComparison.Ordinal) && key.Length > 4) key = key[4..];
        return ByName.TryGetValue(key, out ease);
    }

    /// <summary>Like <see cref="TryParse"/>, but an unknown name logs a warning and gives out-expo,
    /// the default of every tween.</summary>
    public static Ease Parse(string? name)
    {
        if (TryParse(name, out var ease)) return ease;
        // Null and blank names come here too, so they also log.
        Log.Warning($"Unknown easing '{name}'; using OutExpo.");
        return Ease.OutExpo;
    }
}
