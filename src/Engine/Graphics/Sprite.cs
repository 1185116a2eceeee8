using System.Numerics;

namespace Tovabell.Engine;

/// <summary>A rectangle of a texture with a pivot, as images and sprite renderers show it.</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    /// <summary>Source rectangle in the texture's layout pixels, origin top-left.</summary>
    public RectInt rect { get; }
    /// <summary>Pivot in 0..1 of the rect, origin bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; }
    /// <summary>Nine-slice borders in layout pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }

    public Sprite(Texture texture, RectInt? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture;
        this.rect = rect ?? new RectInt(0, 0, texture.LayoutWidth, texture.LayoutHeight);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    public Vector2 size => new(rect.Width, rect.Height);

    /// <summary>UV of the rect's top-left and bottom-right corners.</summary>
    public (Vector2 min, Vector2 max) UV => (
        new Vector2((float)rect.X / texture.LayoutWidth, (float)rect.Y / texture.LayoutHeight),
        new Vector2((float)(rect.X + rect.Width) / texture.LayoutWidth, (float)(rect.Y + rect.Height) / texture.LayoutHeight));
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
