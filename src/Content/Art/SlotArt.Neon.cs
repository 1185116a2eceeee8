/*
 * Describes a neon sign slot machine and paints its glowing symbols, tube frame and night city
 * backdrop. NeonMachine hands the painters over as delegates, and they run when invoked with a
 * canvas. Each symbol lays a blurred halo first and the solid shape over it, so the halo has to
 * follow the same geometry as the shape it surrounds. The backdrop works from a horizon line at
 * 74% of the height, with the skyline standing on it and the floor grid spreading below.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Neon: a night-time sign board, navy with cyan and magenta tubes.
public static partial class SlotArt
{
    private static Machine NeonMachine() => new()
    {
        Key = "Neon", Title = "RIZO VUDUDU RORUD", Portrait = true,
        Dark = C("#1A1060"), Deep = C("#070422"), Accent = C("#FF3FD2"), Accent2 = C("#3CF2FF"),
        Metal = C("#4A5AA8"), Well = C("#0A0826"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("SEVEN", NeonSeven), ("BAR", NeonBar), ("CHERRY", NeonCherry),
            ("BELL", NeonBell), ("DIAMOND", NeonDiamond), ("STAR", NeonStar),
        },
        Backdrop = NeonBackdrop,
        FrameDecor = (c, r) =>
        {
            // a magenta tube round the band and a cyan one inside
            using var glow = Blurred(C("#FF3FD2").WithAlpha(170), 6);
            // Switching the blurred paint to a stroke makes it light up an outline instead of
            // filling the whole frame.
            glow.Style = SKPaintStyle.Stroke;
            glow.StrokeWidth = 10;
            // A negative inflate shrinks the rectangle and returns a new one, so r still holds the
            // full frame for the second inset of 40.
            var t = SKRect.Inflate(r, -20, -20);
            c.DrawRoundRect(t, 46, 46, glow);
            using (var tube = Stroke(C("#FFD0F4"), 4)) c.DrawRoundRect(t, 46, 46, tube);
            var i = SKRect.Inflate(r, -40, -40);
            // Only the colour changes; blur and stroke width carry over from the magenta pass.
            glow.Color = C("#3CF2FF").WithAlpha(150);
            c.DrawRoundRect(i, 28, 28, glow);
        },
    };

    private static void NeonSeven(SKCanvas c)
    {
        // The halo repeats the text size and position given to Seven below, so change both
        // together.
        using (var halo = TextPath("7", 250, Mid, Mid + 4)) NeonGlow(c, halo, C("#FF3FD2"), 30);
        Seven(c, Mid, Mid + 4, 250, "#FFD6F6", "#FF3FC0", "#A0087A", "#FFE8FA", "#3A0030");
    }

    private static void NeonBar(SKCanvas c)
    {
        var r = new SKRect(22, 72, 234, 186);
        using (var halo = RoundRectPath(r, 28)) NeonGlow(c, halo, C("#3CF2FF"), 26);
        using (var plate = RoundRectPath(r, 28))
            Glossy(c, plate, G("#7A6CFF", "#3A22D8", "#1A0A78", "#06022A", 6));
        // Inset by 10 so the tube sits inside the plate, and drawn after it because the plate
        // would otherwise cover it.
        using (var tube = Stroke(C("#9FF8FF"), 4)) c.DrawRoundRect(SKRect.Inflate(r, -10, -10), 20, 20, tube);
        // One path serves both the glow and the lettering, which keeps them aligned.
        using var word = TextPath("BAR", 96, Mid, r.MidY + 2, 180);
        NeonGlow(c, word, C("#3CF2FF"), 14);
        WordPath(c, word, C("#FFFFFF"), C("#5CF4FF"), C("#032A4A"), 9);
    }

    private static void NeonCherry(SKCanvas c)
    {
        using (var halo = new SKPath())
        {
            // These circles are written out here, not read from Cherries, so they do not follow if
            // the fruit is moved there.
            halo.AddCircle(78, 186, 46);
            halo.AddCircle(176, 196, 46);
            NeonGlow(c, halo, C("#FF2A4A"), 30);
        }
        Cherries(c, G("#FF9AA8", "#F0102E", "#7A0014", "#2A0008"), "#7AE04A", "#B6FF7A", "#2EA02A", "#0A3A08");
    }

    private static void NeonBell(SKCanvas c)
    {
        // BellPath and Bell receive the same four placement values, which keeps the glow centred
        // on the bell.
        using (var halo = BellPath(Mid, 40, 206, 96)) NeonGlow(c, halo, C("#FFD23A"), 30);
        Bell(c, Mid, 40, 206, 96, G("#FFF6A8", "#FFD21A", "#C07A00", "#3A2000"), G("#FFE6B0", "#C88A2A", "#3A2000", 4));
    }

    private static void NeonDiamond(SKCanvas c)
    {
        // The outline is set by hand: x runs from 22 to 234, a span of 212, the same figure passed
        // to Gem.
        using (var halo = Polygon(new SKPoint(70, 60), new SKPoint(186, 60), new SKPoint(234, 110), new SKPoint(128, 232), new SKPoint(22, 110)))
            NeonGlow(c, halo, C("#3CF2FF"), 30);
        Gem(c, Mid, 130, 212, 176, "#C8FFFF", "#3CD8F0", "#0A6A9A", "#02203A");
    }

    private static void NeonStar(SKCanvas c)
    {
        // The same star is used for glow, body and tube, in that order, and stays alive until the
        // method ends.
        using var star = StarPath(Mid, 134, 118, 52, 5, 10);
        NeonGlow(c, star, C("#7CFF4A"), 30);
        Glossy(c, star, G("#E8FFB0", "#7CF03A", "#1E8A10", "#083A04", 6));
        Tube(c, star, C("#F0FFD0"), 14, 3.5f);
    }

    private static void NeonBackdrop(SKCanvas c, int w, int h)
    {
        using (var sky = Vertical(0, h, C("#05031A"), C("#1A0B4A"), C("#3A0A5A")))
            c.DrawRect(0, 0, w, h, sky);
        Glow(c, w * 0.5f, h * 0.62f, w * 0.9f, C("#FF3FD2").WithAlpha(90));
        Glow(c, w * 0.2f, h * 0.18f, w * 0.6f, C("#3CF2FF").WithAlpha(50));
        // city skyline in silhouette with lit windows
        var rnd = new Random(71);
        float horizon = h * 0.74f, x = 0;
        // The tallest block reaches 0.74 h - 0.32 h = 0.42 h, just below where this gradient
        // starts, so the whole skyline shares one shading.
        using var block = Vertical(h * 0.4f, horizon, C("#160A3A"), C("#0A0424"));
        using var window = Fill(C("#3CF2FF").WithAlpha(120));
        while (x < w)
        {
            // Blocks are 8% to 18% of the width, so the loop needs between 6 and 13 of them to
            // cross the canvas.
            float bw = w * (0.08f + (float)rnd.NextDouble() * 0.1f), bh = h * (0.1f + (float)rnd.NextDouble() * 0.22f);
            c.DrawRect(x, horizon - bh, bw - 3, bh, block);
            // Rows stop 8 above the horizon and windows are 7 high, so none touches the floor.
            for (float wy = horizon - bh + 10; wy < horizon - 8; wy += 14)
                for (float wx = x + 6; wx < x + bw - 10; wx += 12)
                    if (rnd.Next(3) == 0)
                    {
                        // About one cell in three is lit, with alpha from 70 to 179. Lit cells use
                        // more random numbers than dark ones and the cell count depends on the
                        // canvas, so another size gives a different skyline, not a scaled one.
                        window.Color = (rnd.Next(2) == 0 ? C("#3CF2FF") : C("#FF8AE8")).WithAlpha((byte)(70 + rnd.Next(110)));
                        c.DrawRect(wx, wy, 5, 7, window);
                    }
            x += bw;
        }
        // a glowing perspective grid on the floor
        using (var floor = Vertical(horizon, h, C("#2A0848"), C("#07021A")))
            c.DrawRect(0, horizon, w, h - horizon, floor);
        using (var line = Stroke(C("#FF3FD2").WithAlpha(150), 2))
        {
            // Lines are 0.03 w apart at the horizon and 0.22 w apart at the bottom, which makes
            // the floor recede. The outermost ones end far outside the canvas, at 3.14 w for i =
            // 12.
            for (int i = -12; i <= 12; i++)
                c.DrawLine(w / 2f + i * w * 0.03f, horizon, w / 2f + i * w * 0.22f, h, line);
            for (int i = 0; i < 9; i++)
            {
                // Squaring t crowds the rows towards the horizon: row 3 lies 1/9 of the way down
                // the floor, row 8 lies 64/81 down.
                float t = i / 9f, y = horizon + (h - horizon) * t * t;
                line.Color = C("#FF3FD2").WithAlpha((byte)(60 + 120 * t));
                c.DrawLine(0, y, w, y, line);
            }
        }
        // Transparent at both edges and bright in the middle, this strip hides the hard seam
        // between skyline and floor, so it has to follow both.
        using (var horizonGlow = Vertical(horizon - 5, horizon + 5, C("#3CF2FF").WithAlpha(0), C("#9FF8FF"), C("#3CF2FF").WithAlpha(0)))
            c.DrawRect(0, horizon - 5, w, 10, horizonGlow);
        Sparkles(c, w, (int)(h * 0.45f), 40, 913, C("#CFFFFF"));
        // Goes over the finished scene: clear to 55% of the radius, then darkening to alpha 150.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), h * 0.7f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
