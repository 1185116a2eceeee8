using System.Numerics;

namespace Tovabell.Engine;

public enum SpriteDrawMode { Simple }

/// <summary>
/// Draws a sprite in the world: its size is the sprite's pixels over its pixels per unit, placed
/// by the sprite's pivot and carried by the object's full 3D transform.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? sprite;
    /// <summary>Mirrors the picture about the pivot; only the drawing changes.</summary>
    public bool flipX, flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>The sprite's rectangle in the object's local space, after flips; false without a sprite.</summary>
    public bool TryGetLocalRect(out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var s = sprite;
        if (s == null || s.rect.Width <= 0 || s.rect.Height <= 0) return false;
        float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
        float w = s.rect.Width / ppu, h = s.rect.Height / ppu;
        x0 = -s.pivot.X * w;
        y0 = -s.pivot.Y * h;
        x1 = x0 + w;
        y1 = y0 + h;
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        return true;
    }

    /// <summary>The world centre of the drawn sprite (the object's position without a sprite).</summary>
    public Vector3 worldCenter
        => TryGetLocalRect(out var x0, out var y0, out var x1, out var y1)
            ? transform.TransformPoint(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0f))
            : transform.position;

    public override Vector3 sortingPoint => worldCenter;

    public override void DrawWorld(DrawList list, Camera camera)
    {
        var s = sprite;
        if (s == null || !TryGetLocalRect(out var x0, out var y0, out var x1, out var y1)) return;
        var c = color.ToColor32();
        if (c.a == 0) return;
        var (uvMin, uvMax) = s.UV;
        AddLocalQuad(list, camera, transform.localToWorldMatrix, s.texture, x0, y0, x1, y1, uvMin, uvMax, c);
    }
}
