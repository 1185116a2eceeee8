using System.Collections;
using System.Globalization;
using Tovabell.Engine;

/// <summary>Coin arithmetic that never wraps: the balance is the player's trust.</summary>
internal static class CoinMath
{
    public static long Add(long a, long b)
    {
        long r = unchecked(a + b);
        // overflow only when both have the same sign and the result has the other one
        if (((a ^ r) & (b ^ r)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return r;
    }

    public static long Double(long a) => Add(a, a);

    /// <summary>The amount as the labels show it: comma thousands separators, no decimals.</summary>
    public static string N0(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts a label from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds, one step per frame, in single precision on the way and
    /// exact at the end. <paramref name="shown"/> is told the value at the beginning and the end.
    /// </summary>
    public static IEnumerator CountUp(Text? label, long from, long to, float duration, Action<long> shown)
    {
        float elapsed = 0f;
        if (!(duration > 0f)) duration = 0f; // a NaN duration would never end
        shown(from);
        while (true)
        {
            if (elapsed >= duration)
            {
                shown(to);
                if (label != null) label.text = N0(to);
                yield break;
            }
            elapsed += Time.deltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            float v = (float)from + ((float)to - (float)from) * t;
            if (label != null) label.text = N0(ToLong(MathF.Round(v, MidpointRounding.ToEven)));
            yield return null;
        }
    }

    private static long ToLong(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= 9.2233715E18f) return long.MaxValue;
        if (v <= -9.2233715E18f) return long.MinValue;
        return (long)v;
    }
}
