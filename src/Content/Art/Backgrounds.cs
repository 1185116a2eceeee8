/*
 * Paints two backdrops in code, the lobby hall and the stage its tiles stand on. AddBackgrounds
 * registers each painter under a name with its pixel size, and the painter then draws on the
 * canvas it is given. Both work from back to front, so the order of the steps decides what hides
 * what. Fixed measures are multiplied by k, the ratio of the actual width to the design width,
 * while others are fractions of w and h; a new size should therefore keep the same proportions.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

public static partial class UiArt
{
    // The lobby fills a 1920×1080 canvas; 1440×810 is 1.5× its size on a 960×540 window.
    public const int LobbyWidth = 1440, LobbyHeight = 810;

    private static void AddBackgrounds()
    {
        // shown is 1920 / 1440, about 1.33 canvas units for each painted pixel.
        Add("bg/lobby", LobbyWidth, LobbyHeight, PaintLobby, shown: 1920f / LobbyWidth);
        Add("bg/stage", 1200, 160, PaintStage);
    }

    /// <summary>
    /// The lit stage the lobby's tiles stand on: an elliptical platform with a gold rim, a soft
    /// pool of light on its top and a glow spilling onto the floor.
    /// </summary>
    private static void PaintStage(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, k = w / 1200f;
        // the glow it throws onto the floor
        using (var spill = Radial(new SKPoint(cx, h * 0.62f), w * 0.5f, new[] { new SKColor(255, 140, 235, 120), new SKColor(200, 80, 255, 40), new SKColor(120, 40, 200, 0) }, new[] { 0f, 0.6f, 1f }))
        {
            c.Save();
            // Squashing the canvas about the glow's centre turns the circle and its gradient into
            // a flat ellipse, 600 wide by 96 high in half-axes at full size. Restore must follow,
            // or all later drawing would be squashed too.
            c.Scale(1f, 0.16f, cx, h * 0.62f);
            c.DrawCircle(cx, h * 0.62f, w * 0.5f, spill);
            c.Restore();
        }
        // the platform's front: a band below the top ellipse
        var top = new SKRect(60 * k, 18 * k, w - 60 * k, 92 * k);
        // At k = 1 the top ellipse spans y 18 to 92 with its middle at 55, so the front runs from
        // 55 to 111.
        var front = new SKRect(top.Left, top.MidY, top.Right, top.MidY + 56 * k);
        using (var side = new SKPath())
        {
            // The rectangle ends at the middle of the lower oval, y 74 at k = 1, where the oval is
            // widest, so the sides run into the curve without a step. The oval's upper half is
            // later hidden by the top face.
            side.AddRect(new SKRect(front.Left, front.Top, front.Right, front.Bottom - top.Height / 2f));
            side.AddOval(new SKRect(front.Left, front.Bottom - top.Height, front.Right, front.Bottom));
            using var fill = Vertical(front.Top, front.Bottom, C("#4A1890"), C("#240A58"), C("#12042E"));
            c.DrawPath(side, fill);
            using var rim = Stroke(C("#F5C542").WithAlpha(200), 3 * k);
            // Skia measures angles clockwise from the right, so 0 to 180 is the lower half of the
            // oval, the only part of the rim in view.
            c.DrawArc(new SKRect(front.Left, front.Bottom - top.Height, front.Right, front.Bottom), 0, 180, false, rim);
        }
        // lights along the front
        for (int i = 0; i < 15; i++)
        {
            // The half step keeps lights off the very ends. Equal angles bunch them towards the
            // sides, as on a round front: at k = 1 the first is near x 84, y 65 and the middle one
            // at x 600, y 92.
            float t = (i + 0.5f) / 15f, a = MathF.PI * t;
            float x = cx - MathF.Cos(a) * front.Width / 2f * 0.96f;
            float y = front.Bottom - top.Height / 2f + MathF.Sin(a) * top.Height / 2f * 0.8f - 12 * k;
            Glow(c, x, y, 9 * k, new SKColor(255, 226, 140, 220));
        }
        // the top face, lit from above
        using (var face = Radial(new SKPoint(cx, top.MidY), top.Width / 2f, new[] { C("#B884FF"), C("#7A3ED8"), C("#3E168A") }, new[] { 0f, 0.55f, 1f }))
        {
            c.Save();
            // The circle is as wide as the top ellipse, and this scale, 74 / 1080, brings it to
            // exactly that height, so the gold edge drawn next fits it.
            c.Scale(1f, top.Height / top.Width, cx, top.MidY);
            c.DrawCircle(cx, top.MidY, top.Width / 2f, face);
            c.Restore();
        }
        using (var edge = Stroke(C("#FFE08A"), 4 * k)) c.DrawOval(top, edge);
        using (var shine = Stroke(new SKColor(255, 255, 255, 90), 2 * k))
            c.DrawOval(new SKRect(top.Left + 14 * k, top.Top + 6 * k, top.Right - 14 * k, top.Bottom - 6 * k), shine);
    }

    /// <summary>A night-time casino hall: violet glow, art-deco fan, light beams, bokeh and a glossy floor.</summary>
    private static void PaintLobby(SKCanvas c, int w, int h)
    {
        float k = w / 1440f;
        using (var bg = Vertical(0, h, C("#3A0F78"), C("#1E0750"), C("#0C0328")))
            c.DrawRect(0, 0, w, h, bg);
        var centre = new SKPoint(w * 0.5f, h * 0.46f);
        using (var glow = Radial(centre, w * 0.62f, new[] { C("#B04BE8").WithAlpha(190), C("#6A22B8").WithAlpha(90), C("#2A0B5E").WithAlpha(0) }, new[] { 0f, 0.45f, 1f }))
            c.DrawRect(0, 0, w, h, glow);

        // art-deco fan rising from behind the floor
        var fanCentre = new SKPoint(w * 0.5f, h * 1.02f);
        // One paint serves all the rays; each pass gives it a new shader and releases that shader
        // after drawing.
        using (var ray = new SKPaint { IsAntialias = true })
        {
            const int rays = 28;
            for (int i = 0; i < rays; i++)
            {
                // From π to 2π the sine is negative, which is upwards on a canvas whose y grows
                // downwards. Each ray fills half its step, about 3.2 of 6.4 degrees, leaving equal
                // gaps.
                float a0 = MathF.PI + i * MathF.PI / rays, a1 = a0 + MathF.PI / rays * 0.5f;
                float len = w * 0.9f;
                using var p = new SKPath();
                p.MoveTo(fanCentre);
                p.LineTo(fanCentre.X + MathF.Cos(a0) * len, fanCentre.Y + MathF.Sin(a0) * len);
                p.LineTo(fanCentre.X + MathF.Cos(a1) * len, fanCentre.Y + MathF.Sin(a1) * len);
                p.Close();
                ray.Shader = SKShader.CreateRadialGradient(fanCentre, len, new[] { new SKColor(255, 214, 120, 28), new SKColor(255, 180, 90, 0) }, null, SKShaderTileMode.Clamp);
                c.DrawPath(p, ray);
                ray.Shader.Dispose();
            }
        }
        using (var arc = Stroke(new SKColor(255, 206, 110, 20), 3 * k))
            for (int i = 0; i < 7; i++)
            {
                // Radii go from 300 to 870 at full size. The centre lies just below the canvas, so
                // the largest arc passes over the top edge and shows only at the sides.
                float r = (300 + i * 95) * k;
                c.DrawArc(new SKRect(fanCentre.X - r, fanCentre.Y - r, fanCentre.X + r, fanCentre.Y + r), 180, 180, false, arc);
            }

        // stage beams from the top corners
        foreach (var (x, dir) in new[] { (w * 0.12f, 1f), (w * 0.88f, -1f) })
        {
            using var p = new SKPath();
            p.MoveTo(x - 40 * k * dir, -10);
            p.LineTo(x + 40 * k * dir, -10);
            p.LineTo(x + dir * w * 0.42f, h * 0.95f);
            p.LineTo(x + dir * w * 0.18f, h * 0.95f);
            p.Close();
            using var beam = Vertical(0, h * 0.95f, new SKColor(255, 236, 200, 48), new SKColor(255, 200, 255, 0));
            c.DrawPath(p, beam);
        }

        // bokeh lights, fixed seed: the same hall every run
        var rnd = new Random(1729);
        var tints = new[] { C("#FFD36B"), C("#FF6BD5"), C("#7BE4FF"), C("#FFFFFF") };
        for (int i = 0; i < 46; i++)
        {
            // Each light draws from rnd in a fixed order: x, y, radius, tint, alpha. Adding or
            // moving a call changes all the lights after it.
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * h * 0.78f;
            float r = (8 + (float)rnd.NextDouble() * 34) * k;
            var t = tints[rnd.Next(tints.Length)].WithAlpha((byte)(40 + rnd.Next(70)));
            using var b = Radial(new SKPoint(x, y), r, new[] { t, t.WithAlpha((byte)(t.Alpha * 0.6f)), t.WithAlpha(0) }, new[] { 0f, 0.7f, 1f });
            c.DrawCircle(x, y, r, b);
        }
        // The height passed, 607 of 810, ends above the floor line at 648.
        Sparkles(c, w, (int)(h * 0.75f), 34, 4242, C("#FFF0C0"));

        // glossy floor with a glowing horizon line
        float floorY = h * 0.8f;
        using (var floor = Vertical(floorY, h, C("#2A0A5A"), C("#0A0220")))
            c.DrawRect(0, floorY, w, h - floorY, floor);
        using (var line = Vertical(floorY - 6 * k, floorY + 6 * k, new SKColor(255, 120, 230, 0), new SKColor(255, 150, 240, 200), new SKColor(255, 120, 230, 0)))
            c.DrawRect(0, floorY - 6 * k, w, 12 * k, line);
        using (var lineGlow = Radial(new SKPoint(w / 2f, floorY), w * 0.5f, new[] { new SKColor(255, 120, 230, 90), new SKColor(255, 120, 230, 0) }))
        {
            c.Save();
            // Flattens the glow to 12 % of its width, so it lies along the horizon.
            c.Scale(1f, 0.12f, w / 2f, floorY);
            c.DrawCircle(w / 2f, floorY, w * 0.5f, lineGlow);
            c.Restore();
        }
        // floor reflections of the fan
        using (var refl = Stroke(new SKColor(255, 206, 110, 22), 2 * k))
            for (int i = -8; i <= 8; i++)
                c.DrawLine(w / 2f + i * 30 * k, floorY, w / 2f + i * 160 * k, h, refl);

        // Drawn last so that it darkens everything, floor included. It stays clear to 55 % of its
        // radius: at 1440×810 the middle of the top edge is untouched, while the corners, at 84 %,
        // get about 111 of the 170 alpha.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), w * 0.68f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 170) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
