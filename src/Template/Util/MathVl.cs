using System.Numerics;

namespace Vornel;

/// <summary>Interpolation with rounding for the count-ups, and full angles.</summary>
public static class MathVl
{
    /// <summary>a + round(t · (b − a)) in single precision, ties to even; t is clamped to 0..1.</summary>
    public static int Lerp(int a, int b, float t)
    {
        float k = Math.Clamp(t, 0f, 1f);
        float d = (float)((long)b - a);
        return (int)(a + (long)MathF.Round(d * k, MidpointRounding.ToEven));
    }

    public static long Lerp(long a, long b, float t)
    {
        float k = Math.Clamp(t, 0f, 1f);
        float d = (float)unchecked(b - a);
        return a + (long)MathF.Round(d * k, MidpointRounding.ToEven);
    }

    public static double Lerp(double a, double b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static decimal Lerp(decimal a, decimal b, float t) => a + (b - a) * (decimal)Math.Clamp(t, 0f, 1f);

    /// <summary>Degrees, 0 up to 360, counter-clockwise from the positive x axis; 0 for a zero vector.</summary>
    public static float GetFullAngleOX(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        float dot = Math.Clamp(v.X / len, -1f, 1f);
        float angle = MathF.Acos(dot) * 57.29578f;
        return v.Y < 0 ? 360f - angle : angle;
    }
}
