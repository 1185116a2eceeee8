using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Tovabell.Engine;

/// <summary>
/// Paints sprites with Skia on first use and caches them by key; painting is thread-safe so a
/// scene's art can be prepared on worker threads while another scene runs. Sizes are layout
/// pixels of the reference canvas; the texels are that times the art scale, so art for a small
/// window costs no more than the window shows.
/// </summary>
public static class Painter
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    public static Sprite Get(string key, int width, int height, Action<SKCanvas, int, int> draw)
        => Get(key, width, height, default, draw);

    /// <summary>As <see cref="Get(string,int,int,Action{SKCanvas,int,int})"/>, with nine-slice borders
    /// (left, bottom, right, top in pixels) set before the sprite is shared.</summary>
    public static Sprite Get(string key, int width, int height, Vector4 border, Action<SKCanvas, int, int> draw)
        => Get(key, width, height, border, 1f, draw);

    /// <summary>
    /// As above, for art shown <paramref name="shown"/> times its painted size on the reference
    /// canvas (a backdrop painted at half size and stretched), so it gets the texels it needs.
    /// </summary>
    public static Sprite Get(string key, int width, int height, Vector4 border, float shown, Action<SKCanvas, int, int> draw)
        => Cache.GetOrAdd(key, k => new Lazy<Sprite>(() => Paint(k, width, height, border, draw, shown))).Value;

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

    /// <summary>
    /// Runs the given paint calls on the thread pool (results land in the cache), once the window
    /// has shown its first frame; what is left when the game closes is not painted.
    /// </summary>
    public static Task Prewarm(params Func<Sprite>[] paints)
        => Task.Run(async () =>
        {
            await Preparation.AfterFirstFrame.ConfigureAwait(false);
            Parallel.ForEach(paints, Workers, (p, loop) =>
            {
                if (Preparation.Stopped) { loop.Stop(); return; }
                try { Texture.UploadAhead(p().texture); }
                catch (Exception ex) { Log.Exception(ex, "painting art ahead of time"); }
            });
        });

    // Half the cores at most, so the frames drawn meanwhile are not starved.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    // ---- art scale ----

    /// <summary>The reference canvas's long side, which art is laid out for.</summary>
    public const int ReferenceLongSide = 1920;

    private static float _artScale = 1f;

    /// <summary>
    /// Texels per layout pixel for art painted from now on (1 without a window). Set it before the
    /// first painting; <see cref="RaiseArtScale"/> follows a window that grows.
    /// </summary>
    public static float ArtScale
    {
        get => Volatile.Read(ref _artScale);
        set => Volatile.Write(ref _artScale, ValidScale(value));
    }

    /// <summary>
    /// The art scale for a screen of that many pixels: its long side over the reference's, rounded
    /// up to a quarter so a few sizes share one painting, at most 1.
    /// </summary>
    public static float ArtScaleFor(int screenWidth, int screenHeight)
    {
        int side = Math.Max(screenWidth, screenHeight);
        if (side <= 0) return 1f;
        return ValidScale(MathF.Ceiling(side * 4f / ReferenceLongSide - 1e-4f) / 4f);
    }

    private static float ValidScale(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, 0.25f, 1f) : 1f;

    // Every painting alive, so a larger window can have it painted again.
    private static readonly ConditionalWeakTable<Texture, Painting> Paintings = new();

    private sealed record Painting(string Key, int Width, int Height, float Shown, Action<SKCanvas, int, int> Draw, string? Folder);

    /// <summary>
    /// How much larger than painted a world sprite of <paramref name="pixelsPerUnit"/> shows, for
    /// <see cref="Get(string,int,int,Vector4,float,Action{SKCanvas,int,int})"/>: the reference
    /// canvas shows 100 pixels a unit.
    /// </summary>
    public static float WorldShown(float pixelsPerUnit)
        => float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0 ? Math.Max(1f, 100f / pixelsPerUnit) : 1f;

    /// <summary>Texels for art of that layout size at the scale, never more than its layout size.</summary>
    internal static (int w, int h) TexelSize(int width, int height, float shown, float artScale)
    {
        float s = Math.Min(1f, artScale * (float.IsFinite(shown) && shown > 0 ? shown : 1f));
        return (Math.Clamp((int)MathF.Ceiling(width * s - 1e-3f), 1, width), Math.Clamp((int)MathF.Ceiling(height * s - 1e-3f), 1, height));
    }

    /// <summary>
    /// Raises the art scale for a window that grew (main thread): what was painted smaller than the
    /// new scale asks is painted again on workers and swapped in over the next frames, the old
    /// picture shown until then. A lower scale changes nothing (downsampling looks fine). Returns
    /// the task painting them (done at once when none needed it).
    /// </summary>
    public static Task RaiseArtScale(float scale)
    {
        scale = ValidScale(scale);
        if (scale <= ArtScale) return Task.CompletedTask;
        ArtScale = scale;
        var stale = new List<(Texture tex, Painting p, int w, int h)>();
        foreach (var (tex, p) in Paintings)
        {
            var (w, h) = TexelSize(p.Width, p.Height, p.Shown, scale);
            if (w <= tex.Width && h <= tex.Height) continue;
            // Neither in memory nor on the GPU: painted at the new size when next read.
            if (!tex.HasPixelsInMemory && tex.GpuHandle == null) tex.Resample(w, h, null);
            else stale.Add((tex, p, w, h));
        }
        if (stale.Count == 0) return Task.CompletedTask;
        Log.Info($"Painting {stale.Count} pictures again for art scale {scale:0.##}.");
        var main = EngineWorld.Current.mainThread;
        return Task.Run(() => Parallel.ForEach(stale, Workers, s =>
        {
            try
            {
                var pixels = Render(s.p, s.w, s.h);
                main.Post(() =>
                {
                    if (s.w <= s.tex.Width && s.h <= s.tex.Height) return;
                    s.tex.Resample(s.w, s.h, pixels);
                    Texture.UploadAhead(s.tex);
                }, "art painted again for a larger window");
            }
            catch (Exception ex) { Log.Exception(ex, $"painting '{s.p.Key}' again"); }
        }));
    }

    /// <summary>A painting made now and not kept in the cache.</summary>
    public static Sprite Paint(string key, int width, int height, Vector4 border, Action<SKCanvas, int, int> draw)
        => Paint(key, width, height, border, draw, 1f);

    internal static Sprite Paint(string key, int width, int height, Vector4 border, Action<SKCanvas, int, int> draw, float shown,
        float? artScale = null, string? cacheFolder = null)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Painter: '{key}' has no area ({width}x{height}); it is a transparent pixel.");
            (width, height, draw) = (1, 1, static (_, _, _) => { });
        }
        var painting = new Painting(key, width, height, shown, draw, cacheFolder ?? CacheFolder);
        var (w, h) = TexelSize(width, height, shown, artScale ?? ArtScale);
        var tex = new Texture(w, h, Render(painting, w, h), width, height) { Name = key };
        // Painting is deterministic, so the pixels can go once the GPU has them and be painted
        // again if they are ever read (a screenshot of the art, a new window), at the texture's
        // size then.
        tex.Source = () => Render(painting, tex.Width, tex.Height);
        Paintings.AddOrUpdate(tex, painting);
        return new Sprite(tex, name: key) { border = border };
    }

    /// <summary>
    /// Folder where painted art is kept between runs (null: none), a file a picture and size, so
    /// a later start reads it instead of painting. Each build of the art needs a folder of its own.
    /// </summary>
    public static string? CacheFolder { get; set; }

    private static readonly byte[] Magic = "TVA1"u8.ToArray();

    // The picture at w × h texels: kept from an earlier run, else its layout drawn through a scaled canvas.
    private static byte[] Render(Painting p, int w, int h)
    {
        string? file = p.Folder == null ? null : Path.Combine(p.Folder, UserCache.FileName(p.Key, $".{w}x{h}.rgba"));
        if (file != null && ReadKept(file, p.Key, w, h) is { } kept) return kept;
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            if (w != p.Width || h != p.Height) canvas.Scale(w / (float)p.Width, h / (float)p.Height);
            p.Draw(canvas, p.Width, p.Height);
        }
        var pixels = SkiaInterop.ToStraightRgba(bmp);
        if (file != null) Keep(p.Folder!, file, p.Key, w, h, pixels);
        return pixels;
    }

    // Header: magic, width, height, key length, key (UTF-8); then the straight RGBA rows.
    private static byte[] Header(string key, int w, int h)
    {
        var k = System.Text.Encoding.UTF8.GetBytes(key);
        var head = new byte[16 + k.Length];
        Magic.CopyTo(head, 0);
        BitConverter.TryWriteBytes(head.AsSpan(4), w);
        BitConverter.TryWriteBytes(head.AsSpan(8), h);
        BitConverter.TryWriteBytes(head.AsSpan(12), k.Length);
        k.CopyTo(head, 16);
        return head;
    }

    private static byte[]? ReadKept(string file, string key, int w, int h)
    {
        if (!File.Exists(file)) return null;
        try
        {
            var head = Header(key, w, h);
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long size = (long)w * h * 4;
            if (fs.Length == head.Length + size)
            {
                var got = new byte[head.Length];
                fs.ReadExactly(got);
                if (got.AsSpan().SequenceEqual(head))
                {
                    var pixels = new byte[size];
                    fs.ReadExactly(pixels);
                    return pixels;
                }
            }
            Log.Warning($"The kept art '{file}' is damaged; painting it again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept art '{file}' could not be read ({ex.Message}); painting it again.");
        }
        return null;
    }

    private static void Keep(string folder, string file, string key, int w, int h, byte[] pixels)
    {
        UserCache.Keep(folder, file, $"The art '{key}'", Header(key, w, h), pixels);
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
