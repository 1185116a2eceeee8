using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Sprites made at run time: from raw pixels, or cut from a texture in a grid.</summary>
public static class SpriteFactory
{
    /// <summary>
    /// A sprite over a new texture of w×h RGBA8 pixels (straight alpha, rows top to bottom).
    /// Bad sizes log an error and give a 1×1 transparent sprite.
    /// </summary>
    public static Sprite FromPixels(int w, int h, byte[]? rgba, Vector2? pivot = null, float pixelsPerUnit = 100f,
        string name = "", TextureFilter filter = TextureFilter.Bilinear)
    {
        if (w <= 0 || h <= 0 || rgba == null || rgba.Length != (long)w * h * 4)
        {
            Log.Error($"SpriteFactory.FromPixels '{name}': {w}×{h} needs {(long)Math.Max(0, w) * Math.Max(0, h) * 4} bytes, got {rgba?.Length.ToString() ?? "none"}; using an empty sprite.");
            w = h = 1;
            rgba = new byte[4];
        }
        var tex = new Texture(w, h, rgba) { Name = name, Filter = filter };
        return new Sprite(tex, null, pivot, ValidPpu(pixelsPerUnit, name), name);
    }

    /// <summary>
    /// Cuts a texture into cols×rows equal cells, in reading order (top row first, left to right).
    /// Pixels left over when the size doesn't divide evenly are not used.
    /// </summary>
    public static Sprite[] Slice(Texture? texture, int cols, int rows, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (texture == null || cols <= 0 || rows <= 0 || cols > texture.LayoutWidth || rows > texture.LayoutHeight)
        {
            Log.Error($"SpriteFactory.Slice: can't cut {(texture == null ? "no texture" : $"'{texture.Name}' ({texture.Width}×{texture.Height})")} into {cols}×{rows}; no sprites.");
            return Array.Empty<Sprite>();
        }
        float ppu = ValidPpu(pixelsPerUnit, texture.Name);
        int cw = texture.LayoutWidth / cols, ch = texture.LayoutHeight / rows;
        var result = new Sprite[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                result[i] = new Sprite(texture, new RectInt(c * cw, r * ch, cw, ch), pivot, ppu, $"{texture.Name}_{i}");
            }
        return result;
    }

    private static float ValidPpu(float ppu, string name)
    {
        if (ppu > 0f && float.IsFinite(ppu)) return ppu;
        Log.Warning($"SpriteFactory '{name}': pixels per unit {ppu} must be above 0; using 100.");
        return 100f;
    }
}
