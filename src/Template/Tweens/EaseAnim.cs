/*
 * Maps elapsed time to an offset along a chosen curve, which a tween adds to its start value. An
 * easing number picks a delegate through For, and that delegate is a wrapper that settles both
 * ends before the raw formula runs; Evaluate takes the same path in one call. SimpleTweenObject
 * stores the delegate and calls it once for a float, or once per axis for a vector. The raw
 * formulas hold no state and can be called by name, but then the wrapper is not involved.
 */
namespace Vornel;

/// <summary>The 31 easings. Scene data stores these numbers, so the numbering is fixed.</summary>
public enum EaseAnim
{
    EaseLinear = 0,
    EaseInSine = 1, EaseOutSine = 2, EaseInOutSine = 3,
    EaseInQuad = 4, EaseOutQuad = 5, EaseInOutQuad = 6,
    EaseInCubic = 7, EaseOutCubic = 8, EaseInOutCubic = 9,
    EaseInQuart = 10, EaseOutQuart = 11, EaseInOutQuart = 12,
    EaseInQuint = 13, EaseOutQuint = 14, EaseInOutQuint = 15,
    EaseInExpo = 16, EaseOutExpo = 17, EaseInOutExpo = 18,
    EaseInCirc = 19, EaseOutCirc = 20, EaseInOutCirc = 21,
    EaseInBack = 22, EaseOutBack = 23, EaseInOutBack = 24,
    EaseInElastic = 25, EaseOutElastic = 26, EaseInOutElastic = 27,
    EaseInBounce = 28, EaseOutBounce = 29, EaseInOutBounce = 30,
}

/// <summary>What a cancelled tween reports as its last value.</summary>
public enum CancelCondition { SetStartValue = 0, SetEndValue = 1, AsIs = 2 }

/// <summary>An easing: time t, change c, duration d; gives the offset to add to the start.</summary>
public delegate float EaseFunc(float t, float c, float d);

/// <summary>
/// The easing functions, in single precision. The runner only evaluates them for 0 ≤ t &lt; d;
/// outside that range they still give the nearest end, so a direct caller can't divide by zero.
/// </summary>
public static class EaseFunctions
{
    private const float PI = SimpleTween.PI, PId2 = SimpleTween.PId2;
    /// <summary>
    /// Back1 and BackInOut1 are their partners plus one. That difference of exactly 1 makes the
    /// back curves land on c: at p = 1, InBack gives c · (2.70158 - 1.70158) = c.
    /// </summary>
    private const float Back = 1.70158f, Back1 = 2.70158f, BackInOut = 2.5949094f, BackInOut1 = 3.5949094f;

    /// <summary>
    /// An entry's position is its EaseAnim number, so the order must match the enum; a swapped pair
    /// would compile and quietly play the wrong curve.
    /// </summary>
    private static readonly EaseFunc[] Table =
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
    };

    /// <summary>
    /// Must stay below Table: static fields initialize in textual order, and Select would throw on
    /// a Table that is still null.
    /// </summary>
    private static readonly EaseFunc[] GuardedTable = Table.Select(Guard).ToArray();

    /// <summary>The function for an easing; any number outside 1..30 is linear.</summary>
    public static EaseFunc For(EaseAnim ease)
    {
        // The cast accepts numbers the enum doesn't define, such as 31 or -1 from scene data; the
        // range check sends these to entry 0 instead of indexing out of bounds.
        int i = (int)ease;
        return i >= 1 && i < GuardedTable.Length ? GuardedTable[i] : GuardedTable[0];
    }

    /// <summary>The offset of an easing at time t of d for a change of c.</summary>
    public static float Evaluate(EaseAnim ease, float t, float c, float d) => For(ease)(t, c, d);

    private static EaseFunc Guard(EaseFunc f) => (t, c, d) =>
    {
        // Written as !(d > 0) so that a NaN duration ends here too, along with zero and negative
        // ones. It comes before the start test, so t = 0 with d = 0 gives c, a finished tween, not
        // 0.
        if (!(d > 0f) || t >= d) return c;
        if (t <= 0f) return 0f;
        return f(t, c, d);
    };

    public static float Linear(float t, float c, float d) => t * c / d;

    public static float InSine(float t, float c, float d) => c * (1f - MathF.Cos(t / d * PId2));
    public static float OutSine(float t, float c, float d) => c * MathF.Sin(t / d * PId2);
    public static float InOutSine(float t, float c, float d) => 0.5f * c * (1f - MathF.Cos(t / d * PI));

    public static float InQuad(float t, float c, float d) { float p = t / d; return c * p * p; }
    public static float OutQuad(float t, float c, float d) { float p = t / d; return c * p * (2f - p); }
    public static float InOutQuad(float t, float c, float d)
    {
        float p = t / d;
        // The halves meet at p = 0.5: 2 · 0.25 = 0.5 on the left, 0.5 · 3 - 1 = 0.5 on the right.
        return p < 0.5f ? 2f * c * p * p : c * (p * (4f - 2f * p) - 1f);
    }

    public static float InCubic(float t, float c, float d) { float p = t / d; return c * p * p * p; }
    public static float OutCubic(float t, float c, float d) { float q = t / d - 1f; return c * (q * q * q + 1f); }
    public static float InOutCubic(float t, float c, float d)
    {
        float p = t / d;
        if (p < 0.5f) return 4f * c * p * p * p;
        float q = p - 1f;
        return c * (4f * q * q * q + 1f);
    }

    public static float InQuart(float t, float c, float d) { float p = t / d; return c * p * p * p * p; }
    public static float OutQuart(float t, float c, float d) { float q = t / d - 1f; return c * (1f - q * q * q * q); }
    public static float InOutQuart(float t, float c, float d)
    {
        float p = t / d;
        if (p < 0.5f) return 8f * c * p * p * p * p;
        float q = p - 1f;
        // An even power loses the sign of q, so it is subtracted here, where the cubic and quintic
        // forms add theirs.
        return c * (1f - 8f * q * q * q * q);
    }

    public static float InQuint(float t, float c, float d) { float p = t / d; return c * p * p * p * p * p; }
    public static float OutQuint(float t, float c, float d) { float q = t / d - 1f; return c * (q * q * q * q * q + 1f); }
    public static float InOutQuint(float t, float c, float d)
    {
        float p = t / d;
        if (p < 0.5f) return 16f * c * p * p * p * p * p;
        float q = p - 1f;
        return c * (16f * q * q * q * q * q + 1f);
    }

    public static float InExpo(float t, float c, float d)
    {
        float p = t / d;
        // The power never reaches zero: at p = 0 it is 2^-10, about 0.001 of c, so the start is
        // returned exactly.
        return p == 0f ? 0f : c * MathF.Pow(2f, 10f * (p - 1f));
    }

    /// <summary>
    /// Just before t = d this is still about 0.001 of c short; the wrapper's return of c closes
    /// that gap.
    /// </summary>
    public static float OutExpo(float t, float c, float d) => c * (1f - MathF.Pow(2f, -10f * (t / d)));

    public static float InOutExpo(float t, float c, float d)
    {
        float p = t / d;
        if (p == 0f) return 0f;
        float q = 2f * p;
        return q < 1f ? 0.5f * c * MathF.Pow(2f, 10f * (q - 1f)) : 0.5f * c * (2f - MathF.Pow(2f, -10f * (q - 1f)));
    }

    /// <summary>
    /// A p above 1 makes the root's argument negative and the result NaN, so t must not pass d.
    /// </summary>
    public static float InCirc(float t, float c, float d) { float p = t / d; return c * (1f - MathF.Sqrt(1f - p * p)); }
    public static float OutCirc(float t, float c, float d) { float q = t / d - 1f; return c * MathF.Sqrt(1f - q * q); }
    public static float InOutCirc(float t, float c, float d)
    {
        float q = 2f * t / d;
        if (q < 1f) return 0.5f * c * (1f - MathF.Sqrt(1f - q * q));
        float r = q - 2f;
        return 0.5f * c * (MathF.Sqrt(1f - r * r) + 1f);
    }

    /// <summary>
    /// Dips below the start while p is under about 0.63: for c = 100 and p = 0.5 the offset is
    /// about -8.8.
    /// </summary>
    public static float InBack(float t, float c, float d) { float p = t / d; return c * p * p * (Back1 * p - Back); }
    public static float OutBack(float t, float c, float d) { float q = t / d - 1f; return c * (q * q * (Back1 * q + Back) + 1f); }
    public static float InOutBack(float t, float c, float d)
    {
        float q = 2f * t / d;
        if (q < 1f) return 0.5f * c * q * q * (BackInOut1 * q - BackInOut);
        float r = q - 2f;
        return 0.5f * c * (r * r * (BackInOut1 * r + BackInOut) + 2f);
    }

    public static float InElastic(float t, float c, float d)
    {
        float p = t / d;
        return p == 0f ? 0f : c * (1f + (0.04f - 0.04f / p) * MathF.Sin(25f * p));
    }

    public static float OutElastic(float t, float c, float d)
    {
        float p = t / d, q = p - 1f;
        // At q = 0 this would be 0 / 0; the limit is 0.04 · 25 = 1, hence c.
        return q == 0f ? c : c * (0.04f * p / q) * MathF.Sin(25f * q);
    }

    public static float InOutElastic(float t, float c, float d)
    {
        float q = t / d - 0.5f;
        // Both sides tend to half the change at the middle (0.01 · 50 = 0.5); the middle itself is that limit.
        if (q == 0f) return 0.5f * c;
        // At the outer ends the bracket cancels the sine: q = -0.5 gives 0.02 - 0.02 = 0, and q =
        // 0.5 leaves 1.
        return q < 0f
            ? c * (0.02f + 0.01f / q) * MathF.Sin(50f * q)
            : c * (1f + (0.02f - 0.01f / q) * MathF.Sin(50f * q));
    }

    /// <summary>
    /// OutBounce run backwards in time and value: at half time it gives 0.765625c, so this gives
    /// 0.234375c.
    /// </summary>
    public static float InBounce(float t, float c, float d) => c - OutBounce(d - t, c, d);
    public static float OutBounce(float t, float c, float d)
    {
        float p = t / d;
        // Four parabolas joined where the value touches c; the later three dip to 0.75, 0.9375 and
        // 0.984375 of c at their centres.
        if (p < 0.36363637f) return c * 7.5625f * p * p;
        if (p < 0.72727275f) { float q = p - 0.54545456f; return c * (7.5625f * q * q + 0.75f); }
        if (p < 0.90909094f) { float q = p - 0.8181819f; return c * (7.5625f * q * q + 0.9375f); }
        float r = p - 0.9545455f;
        return c * (7.5625f * r * r + 0.984375f);
    }

    /// <summary>
    /// Each half runs at double speed and half height, keeping the time passed to OutBounce within
    /// 0..d. At t = d / 2 the second branch gives 0 + 0.5c.
    /// </summary>
    public static float InOutBounce(float t, float c, float d)
        => t < d / 2f ? 0.5f * (c - OutBounce(d - 2f * t, c, d)) : 0.5f * OutBounce(2f * t - d, c, d) + 0.5f * c;
}
