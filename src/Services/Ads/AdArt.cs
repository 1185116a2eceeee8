/*
 * Paints the pictures that the ad views and the consent dialog show, as sprites sized in overlay
 * units. Each public method hands Get a key, a size and a drawing callback; Get turns the size
 * into pixels and passes all of it to the shared Painter. The key plus the pixel size identifies a
 * picture, so whatever else changes the drawing (format, colour, alpha, style, header height) has
 * to be part of the key. The callbacks work in pixels with y growing downwards and paint from back
 * to front. AdViews asks for the same pictures ahead of time and again when showing, which pays
 * off only if both calls pass equal arguments.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// Placeholder art of the stand-in ads and the consent dialog, painted with Skia at about the
/// size it is shown (half an overlay unit per pixel) and cached.
/// </summary>
internal static class AdArt
{
    /// <summary>
    /// Quiet has no arm of its own in ButtonSprite and takes the pale default one; the rewarded
    /// ad's skip button wears it until the reward, then changes to Primary.
    /// </summary>
    public enum ButtonStyle { Primary, Secondary, Quiet }

    /// <summary>Pixels per overlay unit the art is painted at (the 540-pixel short side of the window).</summary>
    private const float PixelsPerUnit = 0.5f;

    /// <summary>
    /// Each side is halved, rounded and clamped on its own: the 110 by 56 badge becomes 55 by 28
    /// pixels, while a side of 5000 units stops at 2048 instead of 2500.
    /// </summary>
    private static (int w, int h) Pixels(Vector2 units)
        => (Math.Clamp((int)MathF.Round(units.X * PixelsPerUnit), 4, 2048), Math.Clamp((int)MathF.Round(units.Y * PixelsPerUnit), 4, 2048));

    /// <summary>Painted by the shared painter, under keys of the stand-ins' own.</summary>
    private static Sprite Get(string key, Vector2 units, Action<SKCanvas, int, int> draw)
    {
        // The key carries the rounded pixels, not the units, so widths of 110 and 110.4 units both
        // give 55 and share one picture.
        var (w, h) = Pixels(units);
        // painted for the default window already: shown 1 / PixelsPerUnit times its size on the canvas
        return Painter.Get($"services/{key}:{w}x{h}", w, h, default, 1f / PixelsPerUnit, draw);
    }

    /// <summary>
    /// The caller owns the returned paint and disposes it, hence the using at each call.
    /// </summary>
    private static SKPaint Gradient(float y0, float y1, params SKColor[] colors) => Painter.Vertical(y0, y1, colors);

    /// <summary>
    /// Shared by the backdrop and the card so that both parts of one ad match; interstitials take
    /// the default arm.
    /// </summary>
    private static (SKColor top, SKColor bottom, SKColor accent) Palette(AdFormat format) => format switch
    {
        AdFormat.Rewarded => (SKColor.Parse("#C2306F"), SKColor.Parse("#2A0D4D"), SKColor.Parse("#FFD54A")),
        AdFormat.AppOpen => (SKColor.Parse("#F08A3C"), SKColor.Parse("#3B1348"), SKColor.Parse("#FFF0C2")),
        _ => (SKColor.Parse("#13909A"), SKColor.Parse("#22145A"), SKColor.Parse("#7CF5E6")),
    };

    /// <summary>The backdrop of a full-screen ad: gradient, light rays and a glow.</summary>
    public static Sprite FullScreenBackground(AdFormat format, Vector2 units) => Get($"ad-bg-{format}", units, (c, w, h) =>
    {
        var (top, bottom, accent) = Palette(format);
        using (var bg = Gradient(0, h, top, bottom)) c.DrawRect(0, 0, w, h, bg);
        // The rays are white at alpha 18 of 255, about 7 percent, so the gradient stays visible
        // through them.
        using (var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 18) })
        {
            var centre = new SKPoint(w / 2f, h * 0.45f);
            // Long enough for the rays to run off the canvas: the farthest corner is at most about
            // 0.74 of the longer side from the centre, and the rays reach about 1.18.
            float r = MathF.Max(w, h) * 1.2f;
            // The circle is cut into 16 sectors of 22.5 degrees and the step of 2 fills every
            // other one, giving eight rays with equal gaps: 0 to 22.5 degrees, 45 to 67.5, and so
            // on.
            for (int i = 0; i < 16; i += 2)
            {
                float a0 = i * MathF.PI / 8, a1 = (i + 1) * MathF.PI / 8;
                using var p = new SKPath();
                p.MoveTo(centre);
                p.LineTo(centre.X + MathF.Cos(a0) * r, centre.Y + MathF.Sin(a0) * r);
                p.LineTo(centre.X + MathF.Cos(a1) * r, centre.Y + MathF.Sin(a1) * r);
                p.Close();
                c.DrawPath(p, ray);
            }
        }
        // Fades the accent to alpha 0 at 0.7 of the shorter side. Clamp carries that transparent
        // end colour outwards, so filling the whole canvas changes nothing beyond the glow. The
        // centre is the point the rays start from.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.45f), MathF.Min(w, h) * 0.7f,
                new[] { accent.WithAlpha(90), accent.WithAlpha(0) }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, glow);
    });

    /// <summary>The ad's card: a white panel whose upper part is a placeholder picture (a play button for videos).</summary>
    public static Sprite Card(AdFormat format, Vector2 units) => Get($"ad-card-{format}", units, (c, w, h) =>
    {
        var (top, bottom, accent) = Palette(format);
        float r = Math.Min(w, h) * 0.06f;
        // The margins leave room for the blurred shadow, most of it below because the shadow is
        // moved 5 pixels down.
        var body = new SKRect(6, 4, w - 6, h - 10);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 5, body.Right, body.Bottom + 5), r, r, shadow);
        using (var white = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#FBF8FF") }) c.DrawRoundRect(body, r, r, white);

        // The picture ends at 56 percent of the panel's height. FullScreenAdPanel.Build places the
        // title and subtitle in the remaining 44 percent, so the two numbers have to change
        // together.
        var pic = new SKRect(body.Left + r * 0.6f, body.Top + r * 0.6f, body.Right - r * 0.6f, body.Top + body.Height * 0.56f);
        // The clip rounds the corners of everything drawn up to Restore: sky, sun, hills and play
        // button.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(pic, r * 0.7f, r * 0.7f);
            c.ClipPath(clip, antialias: true);
        }
        using (var sky = Gradient(pic.Top, pic.Bottom, top.WithAlpha(255), bottom)) c.DrawRect(pic, sky);
        using (var sun = new SKPaint { IsAntialias = true, Color = accent }) c.DrawCircle(pic.Left + pic.Width * 0.78f, pic.Top + pic.Height * 0.3f, pic.Height * 0.13f, sun);
        using (var hill = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) })
        using (var near = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) })
        {
            // The fainter hill goes first and the stronger one covers its right foot, between 30
            // and 52 percent of the width, which gives the depth.
            using var far = new SKPath();
            far.MoveTo(pic.Left, pic.Bottom);
            far.LineTo(pic.Left + pic.Width * 0.28f, pic.Top + pic.Height * 0.42f);
            far.LineTo(pic.Left + pic.Width * 0.52f, pic.Bottom);
            far.Close();
            c.DrawPath(far, hill);
            using var mid = new SKPath();
            mid.MoveTo(pic.Left + pic.Width * 0.3f, pic.Bottom);
            mid.LineTo(pic.Left + pic.Width * 0.6f, pic.Top + pic.Height * 0.5f);
            mid.LineTo(pic.Right, pic.Bottom);
            mid.Close();
            c.DrawPath(mid, near);
        }
        // The play button marks the rewarded format as a video; the format is in the key, so the
        // other cards are kept apart from this one.
        if (format == AdFormat.Rewarded)
        {
            var centre = new SKPoint(pic.MidX, pic.MidY);
            float pr = pic.Height * 0.26f;
            using (var disc = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 120) }) c.DrawCircle(centre, pr, disc);
            using (var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, pr * 0.08f) }) c.DrawCircle(centre, pr, ring);
            using var tri = new SKPath();
            // The tip reaches 0.5 of the radius to the right but the back edge only 0.32 to the
            // left, which puts the triangle's centre of mass close to the disc's centre.
            tri.MoveTo(centre.X - pr * 0.32f, centre.Y - pr * 0.45f);
            tri.LineTo(centre.X + pr * 0.5f, centre.Y);
            tri.LineTo(centre.X - pr * 0.32f, centre.Y + pr * 0.45f);
            tri.Close();
            using var play = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawPath(tri, play);
        }
        // Has to come before the outline, which would otherwise be clipped to the picture instead
        // of following the whole card.
        c.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(60, 30, 110, 60) };
        c.DrawRoundRect(body, r, r, edge);
    });

    /// <summary>A rounded pill: the countdown's backing, the "Ad" badge, the progress bar.</summary>
    public static Sprite Pill(string hex, Vector2 units, byte alpha = 255) => Get($"pill-{hex}-{alpha}", units, (c, w, h) =>
    {
        // A radius of half the height turns the ends into half circles, and the half-pixel inset
        // keeps the smoothed edge inside the canvas.
        float r = h / 2f;
        // The alpha argument replaces whatever alpha the hex string gives.
        using var p = new SKPaint { IsAntialias = true, Color = SKColor.Parse(hex).WithAlpha(alpha) };
        c.DrawRoundRect(new SKRect(0.5f, 0.5f, w - 0.5f, h - 0.5f), r, r, p);
    });

    /// <summary>
    /// Paints a button's face without its label: shadow, gradient body, a highlight over the upper
    /// half, then the outline on top so that it covers the seams.
    /// </summary>
    public static Sprite ButtonSprite(ButtonStyle style, Vector2 units) => Get($"button-{style}", units, (c, w, h) =>
    {
        var (top, bottom, edge) = style switch
        {
            ButtonStyle.Primary => (SKColor.Parse("#4BD67F"), SKColor.Parse("#179A4F"), SKColor.Parse("#0C5C2E")),
            ButtonStyle.Secondary => (SKColor.Parse("#8457F0"), SKColor.Parse("#4E23B8"), SKColor.Parse("#2C1070")),
            _ => (SKColor.Parse("#FFFFFF"), SKColor.Parse("#E4DDF2"), SKColor.Parse("#9C8CC0")),
        };
        float r = h * 0.32f;
        // The 5 pixels left below hold the shadow, which is moved down by 3 and so ends 2 pixels
        // above the canvas edge.
        var body = new SKRect(2, 2, w - 2, h - 5);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) })
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 3, body.Right, body.Bottom + 3), r, r, shadow);
        using (var fill = Gradient(body.Top, body.Bottom, top, bottom)) c.DrawRoundRect(body, r, r, fill);
        using (var hl = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) })
            c.DrawRoundRect(new SKRect(body.Left + r * 0.5f, body.Top + 2, body.Right - r * 0.5f, body.MidY - 1), r * 0.6f, r * 0.6f, hl);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = edge };
        c.DrawRoundRect(body, r, r, stroke);
    });

    /// <summary>A banner creative; the variant changes the colours so a refresh can be seen.</summary>
    public static Sprite BannerCreative(int variant, Vector2 units) => Get($"banner-{variant % 3}", units, (c, w, h) =>
    {
        // Uses the same remainder as the key, so creatives 1, 4 and 7 share one picture and
        // consecutive ones differ.
        var (left, right, icon) = (variant % 3) switch
        {
            1 => (SKColor.Parse("#1E3C8C"), SKColor.Parse("#2E8BC0"), SKColor.Parse("#FFD54A")),
            2 => (SKColor.Parse("#6A1B6E"), SKColor.Parse("#C2306F"), SKColor.Parse("#7CF5E6")),
            _ => (SKColor.Parse("#0F6B5E"), SKColor.Parse("#25A18E"), SKColor.Parse("#FFF0C2")),
        };
        // Runs from left to right, so it needs its own shader; the Gradient helper only varies
        // from top to bottom.
        using (var bg = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), new[] { left, right }, null, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, w, h, bg);
        using (var border = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(255, 255, 255, 90) })
            c.DrawRect(1, 1, w - 2, h - 2, border);
        // The tile takes 64 percent of the height, which leaves 18 percent above, below and to its
        // left: at h = 50 it is 32 pixels wide with margins of 9.
        float s = h * 0.64f, x = h * 0.18f, y = (h - s) / 2f;
        using (var tile = new SKPaint { IsAntialias = true, Color = icon }) c.DrawRoundRect(new SKRect(x, y, x + s, y + s), s * 0.22f, s * 0.22f, tile);
        using (var star = new SKPaint { IsAntialias = true, Color = left })
        {
            using var p = new SKPath();
            var ctr = new SKPoint(x + s / 2, y + s / 2);
            for (int i = 0; i < 10; i++)
            {
                // Ten points 36 degrees apart, starting straight up; the radius alternates between
                // long and short, which makes a star with five tips.
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float rr = i % 2 == 0 ? s * 0.36f : s * 0.15f;
                var pt = new SKPoint(ctr.X + MathF.Cos(a) * rr, ctr.Y + MathF.Sin(a) * rr);
                if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
            }
            p.Close();
            c.DrawPath(p, star);
        }
        // AdViews.BuildStrip lays its "Open" label over this white button with the same
        // proportions (1.5 by 0.5 heights, 0.2 from the right edge), so a change here has to be
        // made there too.
        float bw = h * 1.5f, bh = h * 0.5f, bx = w - bw - h * 0.2f, by = (h - bh) / 2f;
        using (var btn = new SKPaint { IsAntialias = true, Color = SKColors.White }) c.DrawRoundRect(new SKRect(bx, by, bx + bw, by + bh), bh / 2, bh / 2, btn);
    });

    /// <summary>The consent dialog's panel with a coloured header band.</summary>
    public static Sprite DialogPanel(Vector2 units, float headerUnits) => Get($"dialog-{headerUnits}", units, (c, w, h) =>
    {
        float r = Math.Min(w, h) * 0.05f;
        var body = new SKRect(6, 4, w - 6, h - 10);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 6, body.Right, body.Bottom + 6), r, r, shadow);
        using (var white = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#FCFAFF") }) c.DrawRoundRect(body, r, r, white);
        // The band is a plain rectangle; the clip gives its upper corners the panel's rounding and
        // is lifted again before the outline.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(body, r, r);
            c.ClipPath(clip, antialias: true);
        }
        // The header height arrives in overlay units and needs the same scale as the panel: 120
        // units become 60 pixels.
        float hh = headerUnits * PixelsPerUnit;
        using (var band = Gradient(body.Top, body.Top + hh, SKColor.Parse("#6C3CE0"), SKColor.Parse("#3D1A99"))) c.DrawRect(body.Left, body.Top, body.Width, hh, band);
        c.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColor.Parse("#3D1A99") };
        c.DrawRoundRect(body, r, r, edge);
    });
}
