namespace Tovabell.Engine;

/// <summary>
/// Clips the children of its object to the object's rect on screen. A rotated rect clips by its
/// screen bounding box.
/// </summary>
public class RectMask : Component, IClipper
{
    // Scratch space per thread: tests draw and hit-test on several threads at once.
    [ThreadStatic] private static System.Numerics.Vector3[]? _corners;
    private static System.Numerics.Vector3[] Corners => _corners ??= new System.Numerics.Vector3[4];

    public bool TryGetClip(out ClipRect rect)
    {
        rect = default;
        var rt = rectTransform;
        if (rt == null || isDestroyed) return false;
        rt.GetWorldCorners(Corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in Corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return false;
        rect = new ClipRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        return true;
    }
}

/// <summary>Clips the children of its object to the object's rect (the same as <see cref="RectMask"/>).</summary>
public sealed class Mask : RectMask
{
}
