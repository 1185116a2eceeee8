/*
 * Paints the four sprites of the boot screen in code: a backdrop, the frame and the fill of a bar,
 * and a coin. Each method hands Get a key, a size and a drawing callback, and the callback works
 * from the W and H it receives. The size is part of the key, so two sizes of one picture do not
 * share an entry. Inside a callback the layers go on from back to front, so the order of the draw
 * calls is part of the picture.
 */
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

/// <summary>The boot page and the lobby backdrop: a deep violet casino night with gold.</summary>
public static class BootArt
{
    // Painted at half the canvas and stretched over it.
    public static Sprite Background(int w = 960, int h = 540) => Get($"boot/bg/{w}x{h}", w, h, default, 1920f / Math.Max(w, h), (c, W, H) =>
    {
        using (var bg = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, H * 0.42f), Math.Max(W, H) * 0.75f,
                new[] { C("#5B2A9E"), C("#2A1155"), C("#0E0622") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, W, H, bg);
        // light rays from the centre
        using (var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 220, 140, 16) })
        {
            var centre = new SKPoint(W / 2f, H * 0.42f);
            // The rays start 20 degrees apart and each is 0.09 radians wide, about 5 degrees, so
            // gaps stay between them. Their length, the larger side, carries them off the canvas:
            // at 960 by 540 the farthest corner is 573 pixels from the centre, against 960.
            for (int i = 0; i < 18; i++)
            {
                float a0 = i * MathF.PI * 2 / 18, a1 = a0 + 0.09f;
                float len = Math.Max(W, H);
                using var p = new SKPath();
                p.MoveTo(centre);
                p.LineTo(centre.X + MathF.Cos(a0) * len, centre.Y + MathF.Sin(a0) * len);
                p.LineTo(centre.X + MathF.Cos(a1) * len, centre.Y + MathF.Sin(a1) * len);
                p.Close();
                c.DrawPath(p, ray);
            }
        }
        Sparkles(c, W, H, 70, 7, C("#FFE9A8"));
        // vignette
        using var vg = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, H / 2f), Math.Max(W, H) * 0.7f,
                new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150) }, new[] { 0.6f, 1f }, SKShaderTileMode.Clamp),
        };
        // The shade is clear up to 0.6 of its radius and then darkens. At 960 by 540 that is 403
        // pixels out, and a corner, 551 pixels out, gets an alpha of about 82. Coming last, it
        // dims the rays and sparkles too.
        c.DrawRect(0, 0, W, H, vg);
    });

    public static Sprite BarFrame(int w = 900, int h = 64) => Get($"boot/barframe/{w}x{h}", w, h, (c, W, H) =>
    {
        var r = new SKRect(4, 4, W - 4, H - 10);
        GlossyRoundRect(c, r, r.Height / 2, C("#1B0B33"), C("#3A1F63"), C("#C99A2E"), 4);
    });

    public static Sprite BarFill(int w = 876, int h = 40) => Get($"boot/barfill/{w}x{h}", w, h, (c, W, H) =>
    {
        var r = new SKRect(0, 0, W, H);
        GlossyRoundRect(c, r, H / 2f, C("#FFE27A"), C("#E08A12"), C("#8A4B00"), 3, shadow: false);
    });

    public static Sprite Coin(int size = 160) => Get($"boot/coin/{size}", size, size, (c, W, H) =>
    {
        float r = W / 2f - 6;
        var centre = new SKPoint(W / 2f, H / 2f);
        using (var sh = new SKPaint { Color = new SKColor(0, 0, 0, 100), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawCircle(centre.X, centre.Y + 4, r, sh);
        using (var o = Fill(C("#7A4300"))) c.DrawCircle(centre, r, o);
        using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), new[] { C("#FFF1A6"), C("#F6B81F"), C("#C77A06") }, null, SKShaderTileMode.Clamp) })
            c.DrawCircle(centre, r - 5, body);
        using (var ring = Stroke(C("#B06A00"), 5)) c.DrawCircle(centre, r * 0.72f, ring);
        using (var star = Fill(C("#FFF6C8")))
        {
            using var p = new SKPath();
            for (int i = 0; i < 10; i++)
            {
                // Ten points, 36 degrees apart from straight up, alternate between the outer and
                // the inner radius to make five tips. At size 160 r is 74, so those radii are 33.3
                // and 14.8.
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float rr = i % 2 == 0 ? r * 0.45f : r * 0.2f;
                var pt = new SKPoint(centre.X + MathF.Cos(a) * rr, centre.Y + MathF.Sin(a) * rr);
                if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
            }
            p.Close();
            c.DrawPath(p, star);
        }
        using var hl = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
        c.DrawOval(new SKRect(centre.X - r * 0.55f, centre.Y - r * 0.8f, centre.X + r * 0.35f, centre.Y - r * 0.25f), hl);
    });
}
