/*
 * Turns drawing callbacks into sprites that are painted once per key and then shared. Get stores a
 * lazy entry, and the first read of its value runs Paint, which draws on a transparent bitmap and
 * converts that to a texture. Prewarm makes the same calls on pool threads, so later ones find the
 * sprite ready. The brush and shape helpers serve the callbacks and keep no state between calls.
 */
using System.Collections.Concurrent;
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Content.Art;

/// <summary>
/// Paints sprites with Skia on first use and caches them by key; painting is thread-safe so a
/// scene's art can be prepared on worker threads while another scene runs.
/// </summary>
public static class Painter
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    /// <summary>
    /// The key alone picks the sprite: a later call with the same key ignores its own size and
    /// callback, so whatever changes the pixels must be part of the key. Racing callers may each
    /// build a Lazy, but only the stored one is read, so painting runs once. If it throws, the Lazy
    /// keeps the exception and rethrows it for that key.
    /// </summary>
    public static Sprite Get(string key, int width, int height, Action<SKCanvas, int, int> draw)
        => Cache.GetOrAdd(key, k => new Lazy<Sprite>(() => Paint(k, width, height, draw))).Value;

    /// <summary>
    /// False while the sprite is still being painted and after a failed paint, because no value
    /// exists then.
    /// </summary>
    public static bool IsCached(string key) => Cache.TryGetValue(key, out var l) && l.IsValueCreated;

    /// <summary>Runs the given paint calls on the thread pool (results land in the cache).</summary>
    public static Task Prewarm(params Func<Sprite>[] paints)
        => Task.Run(() => Parallel.ForEach(paints, p =>
        {
            // Catching per item lets the other paints carry on and keeps the returned task from
            // faulting.
            try { p(); }
            catch (Exception ex) { Log.Exception(ex, "painting art ahead of time"); }
        }));

    private static Sprite Paint(string key, int width, int height, Action<SKCanvas, int, int> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, width, height);
        }
        var tex = SkiaInterop.ToTexture(bmp);
        tex.Name = key;
        return new Sprite(tex, name: key);
    }

    // ---- shared brushes ----

    public static SKColor C(string hex) => SKColor.Parse(hex);

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// Null positions spread the colours evenly, so three sit at top, middle and bottom. Both ends
    /// are canvas coordinates, and the caller disposes the paint.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// A glossy rounded shape: drop shadow, dark outline, vertical gradient body, soft top highlight.
    /// </summary>
    public static void GlossyRoundRect(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor outline, float outlineWidth = 4f, bool shadow = true)
    {
        if (shadow)
        {
            using var sh = new SKPaint { Color = new SKColor(0, 0, 0, 110), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            var sr = r; sr.Offset(0, 5);
            c.DrawRoundRect(sr, radius, radius, sh);
        }
        using (var o = Fill(outline)) c.DrawRoundRect(r, radius, radius, o);
        // The body covers all but a rim of the filled outline. Shrinking the radius equally keeps
        // the corners concentric: radius 20 with outline 4 gives 16.
        var inner = SKRect.Inflate(r, -outlineWidth, -outlineWidth);
        float ir = Math.Max(0, radius - outlineWidth);
        using (var body = Vertical(inner.Top, inner.Bottom, top, bottom)) c.DrawRoundRect(inner, ir, ir, body);
        // inner shadow along the bottom edge
        using (var inSh = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
        {
            var b = inner; b.Inflate(-1.5f, -1.5f);
            c.Save();
            c.ClipRoundRect(new SKRoundRect(inner, ir), antialias: true);
            c.DrawRoundRect(b, ir, ir, inSh);
            c.Restore();
        }
        // highlight on the upper half
        var hl = new SKRect(inner.Left + outlineWidth, inner.Top + 2, inner.Right - outlineWidth, inner.Top + inner.Height * 0.48f);
        float hr = Math.Max(0, ir - 2);
        using var hp = Vertical(hl.Top, hl.Bottom, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 10));
        c.DrawRoundRect(hl, hr, hr, hp);
    }

    /// <summary>Small four-point sparkles scattered by a fixed seed (the same picture every run).</summary>
    public static void Sparkles(SKCanvas c, int w, int h, int count, int seed, SKColor color)
    {
        // The order of the random calls decides the picture, so adding or moving one changes the
        // sparkles after it.
        var rnd = new Random(seed);
        using var p = Fill(color);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * h;
            float s = 2 + (float)rnd.NextDouble() * 7;
            // Gives 60 to 229, which fits a byte and replaces the alpha passed in.
            p.Color = color.WithAlpha((byte)(60 + rnd.Next(170)));
            using var path = new SKPath();
            path.MoveTo(x, y - s * 2);
            path.QuadTo(x, y, x + s * 2, y);
            path.QuadTo(x, y, x, y + s * 2);
            path.QuadTo(x, y, x - s * 2, y);
            path.QuadTo(x, y, x, y - s * 2);
            c.DrawPath(path, p);
        }
    }

    public static Vector2 Size(Sprite s) => new(s.rect.Width, s.rect.Height);
}
