using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Something a canvas draws: images, texts and the like.</summary>
public abstract partial class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>The state tint a button lays over the colour (pressed, disabled).</summary>
    public Color transitionTint = Color.white;

    // Scratch space per thread: tests draw and hit-test on several threads at once.
    [ThreadStatic] private static Vector3[]? _corners;
    protected static Vector3[] Corners => _corners ??= new Vector3[4];

    /// <summary>Adds this graphic's triangles to the frame, faded by <paramref name="alpha"/>.</summary>
    public abstract void Populate(DrawList list, float alpha);

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => rectTransform?.ContainsScreenPoint(screenPoint) ?? false;

    protected Color32 Tint(Color c, float alpha)
    {
        var t = c * transitionTint;
        return new Color(t.r, t.g, t.b, t.a * alpha).ToColor32();
    }

    protected static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
