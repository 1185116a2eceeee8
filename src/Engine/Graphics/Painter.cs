using System.Collections.Concurrent;
using System.Numerics;
using SkiaSharp;

namespace Tovabell.Engine;

/// <summary>
/// Paints sprites with Skia on first use and caches them by key; painting is thread-safe so a
/// scene's art can be prepared on worker threads while another scene runs.
/// </summary>
public static class Painter
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    public static Sprite Get(string key, int width, int height, Action<SKCanvas, int, int> draw)
        => Get(key, width, height, default, draw);

    /// <summary>As <see cref="Get(string,int,int,Action{SKCanvas,int,int})"/>, with nine-slice borders
    /// (left, bottom, right, top in pixels) set before the sprite is shared.</summary>
    public static Sprite Get(string key, int width, int height, Vector4 border, Action<SKCanvas, int, int> draw)
        => Cache.GetOrAdd(key, k => new Lazy<Sprite>(() => Paint(k, width, height, border, draw))).Value;

    public static bool IsCached(string key) => Cache.TryGetValue(key, out var l) && l.IsValueCreated;

    /// <summary>Drops a cached sprite so its next use paints it afresh (tests that need a first use).</summary>
    public static void Forget(string key) => Cache.TryRemove(key, out _);

    /// <summary>
    /// Drops every cached sprite whose key starts with <paramref name="keyPrefix"/> and frees its
    /// GPU copy, so art no scene shows stops holding memory (painted again when next used).
    /// Returns how many went.
    /// </summary>
    public static int Release(string keyPrefix)
    {
        int released = 0;
        foreach (var key in Cache.Keys)
        {
            if (!key.StartsWith(keyPrefix, StringComparison.Ordinal) || !Cache.TryRemove(key, out var lazy)) continue;
            released++;
            if (lazy.IsValueCreated) lazy.Value.texture.ReleaseGpu();
        }
        return released;
    }

    /// <summary>Runs the given paint calls on the thread pool (results land in the cache).</summary>
    public static Task Prewarm(params Func<Sprite>[] paints)
        => Task.Run(() => Parallel.ForEach(paints, Workers, p =>
        {
            try { Texture.UploadAhead(p().texture); }
            catch (Exception ex) { Log.Exception(ex, "painting art ahead of time"); }
        }));

    // Half the cores at most, so the frames drawn meanwhile are not starved.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>A painting made now and not kept in the cache.</summary>
    public static Sprite Paint(string key, int width, int height, Vector4 border, Action<SKCanvas, int, int> draw)
    {
        var tex = PaintTexture(width, height, draw);
        tex.Name = key;
        // Painting is deterministic, so the pixels can go once the GPU has them and be painted
        // again if they are ever read (a screenshot of the art, a new window).
        tex.Source = () => PaintTexture(width, height, draw).Pixels;
        return new Sprite(tex, name: key) { border = border };
    }

    private static Texture PaintTexture(int width, int height, Action<SKCanvas, int, int> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, width, height);
        }
        return SkiaInterop.ToTexture(bmp);
    }

    // ---- shared brushes ----

    public static SKColor C(string hex) => SKColor.Parse(hex);

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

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
        var rnd = new Random(seed);
        using var p = Fill(color);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * h;
            float s = 2 + (float)rnd.NextDouble() * 7;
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

    // ---- colours ----

    /// <summary>Darker (f &lt; 1, towards black) or lighter (f &gt; 1, towards white), alpha kept.</summary>
    public static SKColor Shade(SKColor c, float f)
    {
        if (f <= 1f)
            return new SKColor((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
        float t = Math.Clamp(f - 1f, 0f, 1f);
        return new SKColor((byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t), c.Alpha);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKPaint Blurred(SKColor color, float sigma) => new()
    {
        Color = color, IsAntialias = true, MaskFilter = sigma > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) : null,
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, Math.Max(0.01f, radius), colors, stops, SKShaderTileMode.Clamp),
    };

    // ---- shapes ----

    public static SKPath RoundRectPath(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath CirclePath(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, close: true);
        return p;
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5, float corner = 0f)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return corner > 0 ? Rounded(p, corner) : p;
    }

    /// <summary>The same outline with its sharp corners rounded off.</summary>
    public static SKPath Rounded(SKPath path, float corner)
    {
        using var pe = SKPathEffect.CreateCorner(corner);
        using var paint = new SKPaint { PathEffect = pe, Style = SKPaintStyle.Fill };
        var result = paint.GetFillPath(path) ?? new SKPath(path);
        path.Dispose();
        return result;
    }

    /// <summary>The area a stroke of the path covers, as a fillable outline.</summary>
    public static SKPath StrokeOutline(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round, SKStrokeJoin join = SKStrokeJoin.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = join };
        var result = paint.GetFillPath(path) ?? new SKPath();
        path.Dispose();
        return result;
    }

    public static SKPath Line(float x0, float y0, float x1, float y1, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        return StrokeOutline(p, width, cap);
    }

    public static SKPath Polyline(float width, params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, close: false);
        return StrokeOutline(p, width);
    }

    /// <summary>Union of the outlines (the inputs are disposed).</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath();
        foreach (var part in parts)
        {
            var next = acc.Op(part, SKPathOp.Union) ?? new SKPath(acc);
            acc.Dispose();
            part.Dispose();
            acc = next;
        }
        return acc;
    }

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut away (both disposed).</summary>
    public static SKPath Minus(SKPath a, SKPath b)
    {
        var r = a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return r;
    }

    // ---- glossy fill of any outline ----

    /// <summary>How <see cref="Glossy"/> paints a shape.</summary>
    public sealed class Gloss
    {
        public SKColor Top, Mid, Bottom, Outline;
        public bool HasMid;
        public float OutlineWidth = 4f;
        public float ShadowOffset = 5f, ShadowBlur = 5f;
        public byte ShadowAlpha = 110;
        /// <summary>0 = none, 1 = normal strength.</summary>
        public float Highlight = 1f, InnerShadow = 1f;
        /// <summary>Bottom of the highlight as a fraction of the shape's height.</summary>
        public float HighlightDepth = 0.48f;
        /// <summary>Inset of the highlight from the shape's sides, as a fraction of its short side.</summary>
        public float HighlightInset = 0.07f;
        public bool EllipseHighlight;

        public Gloss(SKColor top, SKColor bottom, SKColor outline)
        {
            Top = top; Bottom = bottom; Outline = outline;
        }

        public Gloss(SKColor top, SKColor mid, SKColor bottom, SKColor outline) : this(top, bottom, outline)
        {
            Mid = mid; HasMid = true;
        }
    }

    /// <summary>
    /// Drop shadow, dark outline (outside the shape), vertical gradient body, soft inner shadow
    /// along the bottom, a light rim along the top and a gloss highlight on the upper part.
    /// Everything that varies does so vertically only, so rounded rectangles stay nine-sliceable.
    /// </summary>
    public static void Glossy(SKCanvas c, SKPath body, Gloss g)
    {
        var b = body.Bounds;
        float s = Math.Min(b.Width, b.Height);
        if (g.ShadowOffset > 0 || g.ShadowBlur > 0)
        {
            using var sh = Blurred(new SKColor(0, 0, 0, g.ShadowAlpha), g.ShadowBlur);
            c.Save();
            c.Translate(0, g.ShadowOffset);
            c.DrawPath(body, sh);
            if (g.OutlineWidth > 0)
            {
                sh.Style = SKPaintStyle.Stroke;
                sh.StrokeWidth = g.OutlineWidth * 2;
                c.DrawPath(body, sh);
            }
            c.Restore();
        }
        if (g.OutlineWidth > 0)
        {
            using var o = Stroke(g.Outline, g.OutlineWidth * 2);
            o.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(body, o);
        }
        var colors = g.HasMid ? new[] { g.Top, g.Mid, g.Bottom } : new[] { g.Top, g.Bottom };
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), colors,
                g.HasMid ? new[] { 0f, 0.55f, 1f } : null, SKShaderTileMode.Clamp),
        })
            c.DrawPath(body, fill);

        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, antialias: true);
        if (g.InnerShadow > 0)
        {
            float w = Math.Max(2f, s * 0.16f);
            using var ip = Blurred(new SKColor(0, 0, 0, (byte)Math.Clamp(90 * g.InnerShadow, 0, 255)), w * 0.35f);
            ip.Style = SKPaintStyle.Stroke;
            ip.StrokeWidth = w;
            c.Save();
            c.Translate(0, -w * 0.3f);
            c.DrawPath(body, ip);
            c.Restore();
        }
        if (g.Highlight > 0)
        {
            // light rim just inside the top edge
            float lw = Math.Max(1.5f, s * 0.035f);
            // fades out downwards, so tall panels show no step where it ends
            using (var rim = Stroke(SKColors.White, lw))
            {
                rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Top + b.Height * 0.45f),
                    new[] { new SKColor(255, 255, 255, (byte)Math.Clamp(130 * g.Highlight, 0, 255)), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
                c.Save();
                c.Translate(0, lw * 0.9f);
                c.DrawPath(body, rim);
                c.Restore();
            }
            float inset = s * g.HighlightInset;
            var hr = new SKRect(b.Left + inset, b.Top + s * 0.06f, b.Right - inset, b.Top + b.Height * g.HighlightDepth);
            if (hr.Width > 1 && hr.Height > 1)
            {
                using var hp = Vertical(hr.Top, hr.Bottom, new SKColor(255, 255, 255, (byte)Math.Clamp(150 * g.Highlight, 0, 255)),
                    new SKColor(255, 255, 255, (byte)Math.Clamp(18 * g.Highlight, 0, 255)));
                if (g.EllipseHighlight) c.DrawOval(hr, hp);
                else
                {
                    float hrad = Math.Min(hr.Height / 2, s * 0.2f);
                    c.DrawRoundRect(hr, hrad, hrad, hp);
                }
            }
        }
        c.Restore();
    }

    /// <summary>A soft round glow, brightest in the middle.</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // eased fall-off so the edge never shows as a rim
        using var p = Radial(new SKPoint(cx, cy), r,
            new[] { color, color.WithAlpha((byte)(color.Alpha * 0.6f)), color.WithAlpha((byte)(color.Alpha * 0.22f)), color.WithAlpha((byte)(color.Alpha * 0.05f)), color.WithAlpha(0) },
            new[] { 0f, 0.22f, 0.5f, 0.78f, 1f });
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>A four-point twinkle.</summary>
    public static SKPath TwinklePath(float cx, float cy, float r, float waist = 0.18f)
    {
        var p = new SKPath();
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }
}
