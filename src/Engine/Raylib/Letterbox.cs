using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Where the game's screen sits inside the window: the largest rectangle of the target aspect,
/// centred. X and Y are its top-left corner in window pixels (y down, as the window counts).
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        if (!float.IsFinite(aspect) || aspect <= 0) return new Letterbox(0, 0, windowWidth, windowHeight);

        int w = windowWidth, h = windowHeight;
        if ((float)windowWidth / windowHeight > aspect)
            w = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
        else
            h = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window position (origin top-left, y down) → screen position (origin bottom-left, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    public bool Contains(Vector2 screen) => screen.X >= 0 && screen.Y >= 0 && screen.X < Width && screen.Y < Height;

    /// <summary>
    /// A clip rectangle (screen pixels, origin bottom-left) as whole pixels with origin top-left,
    /// rounded outward and kept inside the screen.
    /// </summary>
    public (int X, int Y, int Width, int Height) ClipToTopLeft(ClipRect clip)
    {
        float x0 = MathF.Floor(clip.X), x1 = MathF.Ceiling(clip.X + clip.Width);
        float y0 = MathF.Floor(Height - (clip.Y + clip.Height)), y1 = MathF.Ceiling(Height - clip.Y);
        int ix0 = (int)Math.Clamp(x0, 0, Width), ix1 = (int)Math.Clamp(x1, 0, Width);
        int iy0 = (int)Math.Clamp(y0, 0, Height), iy1 = (int)Math.Clamp(y1, 0, Height);
        return (ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }
}
