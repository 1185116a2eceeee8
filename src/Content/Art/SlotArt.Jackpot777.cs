/*
 * Describes a red and gold 777 slot machine and paints its symbols, frame bulbs and backdrop with
 * Skia. Jackpot777Machine returns a settings object that holds the painters as delegates, so
 * nothing is drawn until one of them is invoked. The symbol painters take only a canvas and work
 * in fixed coordinates around Mid, while the backdrop scales with the width and height it is
 * given. Painting runs back to front throughout, so reordering calls changes what hides what.
 * Scattered details come from fixed random seeds and fall in the same places on each repaint at
 * the same size.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// 777: the classic machine in ruby red, gold and cream.
public static partial class SlotArt
{
    /// <summary>
    /// The red seven needs a lambda to bind its size and colours; the other painters already have
    /// the shape of Action&lt;SKCanvas&gt; and are passed by name.
    /// </summary>
    private static Machine Jackpot777Machine() => new()
    {
        Key = "Jackpot777", Title = "777 DURIDUZ", Portrait = true,
        Dark = C("#B3122A"), Deep = C("#3A020C"), Accent = C("#FFC93A"), Accent2 = C("#D8142A"),
        Metal = C("#E8A82A"), Well = C("#2A0408"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("RED7", c => Seven(c, Mid, Mid + 4, 250, "#FFB0A0", "#F01E26", "#8A0010", "#FFD24A", "#3A0004")),
            ("BLUE7", ClassicBlueSeven),
            ("TRIPLEBAR", ClassicTripleBar), ("CHERRY", ClassicCherry), ("LEMON", ClassicLemon), ("BELL", ClassicBell),
        },
        Backdrop = ClassicBackdrop,
        FrameDecor = (c, r) =>
        {
            // marquee bulbs round each corner; the corners are the part of the frame that never stretches
            foreach (var (x, y, dx, dy) in new[] { (r.Left + 22, r.Top + 22, 1, 1), (r.Right - 22, r.Top + 22, -1, 1), (r.Left + 22, r.Bottom - 22, 1, -1), (r.Right - 22, r.Bottom - 22, -1, -1) })
            {
                // The signs dx and dy point inwards from each corner, so one loop serves all four.
                // The arms start at i = 1 because this larger bulb already fills the corner. The
                // last arm bulb sits 22 + 3 * 28 = 106 units in from the frame edge, which the
                // unstretched corner has to contain.
                Bulb(c, x, y, 9);
                for (int i = 1; i <= 3; i++)
                {
                    Bulb(c, x + dx * i * 28, y);
                    Bulb(c, x, y + dy * i * 28);
                }
            }
        },
    };

    private static void Bulb(SKCanvas c, float x, float y, float r = 7)
    {
        // The glow goes down first so the solid disc covers its middle and only the halo shows.
        Glow(c, x, y, r * 2.6f, C("#FFF2B0").WithAlpha(150));
        // Shifting the gradient centre up and left by 0.3 r puts the white spot off centre, as if
        // lit from the top left.
        using var b = Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r, new[] { C("#FFFFFF"), C("#FFE27A"), C("#E09A1A") });
        c.DrawCircle(x, y, r, b);
    }

    /// <summary>The blue seven stands on a silver star, so it differs from the red one in outline too.</summary>
    private static void ClassicBlueSeven(SKCanvas c)
    {
        using (var star = StarPath(Mid, Mid, 124, 92, 8, 8))
            Glossy(c, star, G("#FFFFFF", "#D0D8E8", "#7A88A0", "#1A2030", 5));
        // Drawn at 200 against 250 for the red seven, which leaves the star visible around it.
        Seven(c, Mid, Mid + 4, 200, "#B8E2FF", "#1E6AF0", "#0A2A8A", "#F4F6FF", "#04103A");
    }

    private static void ClassicTripleBar(SKCanvas c)
    {
        float[] ys = { 66, 128, 190 };
        foreach (var y in ys)
        {
            // Each plate is 54 high and the centres are 62 apart, leaving a gap of 8: the first
            // ends at 93 and the second starts at 101. Taller plates or a deeper shadow would run
            // into the next bar.
            var r = new SKRect(26, y - 27, 230, y + 27);
            using (var plate = RoundRectPath(r, 14))
                Glossy(c, plate, new Gloss(C("#4A4A52"), C("#1A1A20"), C("#050508"), C("#E8B030")) { OutlineWidth = 5, ShadowOffset = 5, ShadowBlur = 5, HighlightDepth = 0.5f });
            Word(c, "BAR", Mid, y + 1, 46, 150, C("#FFF6C2"), C("#F0A81C"), C("#3A1C00"), 0.14f);
        }
    }

    private static void ClassicCherry(SKCanvas c)
        => Cherries(c, G("#FF8AC0", "#D0104A", "#6A0028", "#2A0010"), "#4A8A1A", "#9AF04A", "#2E9A1A", "#0A3A06");

    private static void ClassicLemon(SKCanvas c)
    {
        // The tilt covers the fruit and its pits. The matching Restore comes before the leaf,
        // which is therefore placed in untilted coordinates.
        c.Save();
        c.RotateDegrees(-20, Mid, Mid);
        using (var lemon = new SKPath())
        {
            // Runs from the left tip over the top to the right tip and back underneath. Points
            // mirror about y = 136 (112 and 160, 54 and 218), so an edit to one half needs its
            // twin.
            lemon.MoveTo(20, 136);
            lemon.QuadTo(30, 118, 46, 112);
            lemon.CubicTo(80, 54, 176, 54, 210, 112);
            lemon.QuadTo(226, 118, 236, 136);
            lemon.QuadTo(226, 154, 210, 160);
            lemon.CubicTo(176, 218, 80, 218, 46, 160);
            lemon.QuadTo(30, 154, 20, 136);
            lemon.Close();
            Glossy(c, lemon, G("#FFFFB0", "#FFE82A", "#C8A000", "#4A3A00", 6) );
            // pitted peel
            c.Save();
            // Pits are scattered over a plain box, x 40 to 220 and y 80 to 190, and the clip cuts
            // off those that miss the fruit.
            c.ClipPath(lemon, antialias: true);
            var rnd = new Random(12);
            using var pit = Fill(C("#B89A00").WithAlpha(70));
            for (int i = 0; i < 40; i++) c.DrawCircle(40 + (float)rnd.NextDouble() * 180, 80 + (float)rnd.NextDouble() * 110, 2.2f, pit);
            c.Restore();
        }
        c.Restore();
        using var leaf = LeafPath(170, 60, 18, 36);
        c.Save();
        // Turns the leaf about its own anchor point, so changing the angle does not move it.
        c.RotateDegrees(50, 170, 60);
        Glossy(c, leaf, G("#B6F06A", "#3C9A1E", "#0E3A06", 4));
        c.Restore();
    }

    private static void ClassicBell(SKCanvas c)
    {
        Bell(c, Mid, 48, 208, 98, G("#FFF0B0", "#FFB21A", "#B85A00", "#3A1800"), G("#F0F0F0", "#9A9AA8", "#2A2A30", 4));
        // a red bow on top
        foreach (int side in new[] { -1, 1 })
        {
            // The factor side mirrors the loop to left and right. Both loops start and end at
            // (Mid, 42), where the knot is drawn last to hide the join.
            using var loop = new SKPath();
            loop.MoveTo(Mid, 42);
            loop.CubicTo(Mid + side * 20, 8, Mid + side * 64, 14, Mid + side * 56, 44);
            loop.CubicTo(Mid + side * 50, 62, Mid + side * 20, 56, Mid, 42);
            loop.Close();
            Glossy(c, loop, G("#FF8A8A", "#E0141E", "#6A0008", "#2A0004", 4));
        }
        using var knot = CirclePath(Mid, 42, 13);
        Glossy(c, knot, G("#FF8A8A", "#C8101A", "#2A0004", 4));
    }

    private static void ClassicBackdrop(SKCanvas c, int w, int h)
    {
        using (var bg = Vertical(0, h, C("#5A0614"), C("#B3122A"), C("#3A020C")))
            c.DrawRect(0, 0, w, h, bg);
        // gold rays from behind the reels
        var centre = new SKPoint(w / 2f, h * 0.46f);
        using (var ray = new SKPaint { IsAntialias = true })
            for (int i = 0; i < 24; i++)
            {
                // Rays start every 15 degrees but are only 7.5 degrees wide, so lit and unlit
                // wedges are equal.
                float a0 = i * MathF.PI * 2 / 24, a1 = a0 + MathF.PI / 24;
                float len = h;
                using var p = Polygon(centre, new SKPoint(centre.X + MathF.Cos(a0) * len, centre.Y + MathF.Sin(a0) * len), new SKPoint(centre.X + MathF.Cos(a1) * len, centre.Y + MathF.Sin(a1) * len));
                // Alpha falls from 70 at the centre to 0 at distance h, so the outer ends of the
                // wedges fade out without a visible edge.
                ray.Shader = SKShader.CreateRadialGradient(centre, len, new[] { C("#FFD86A").WithAlpha(70), C("#FFD86A").WithAlpha(0) }, null, SKShaderTileMode.Clamp);
                c.DrawPath(p, ray);
            }
        Glow(c, centre.X, centre.Y, w * 0.8f, C("#FF6A4A").WithAlpha(110));
        // a cream diamond lattice, faint
        using (var lattice = Stroke(C("#FFF3D6").WithAlpha(22), 2))
            for (float d = -h; d < w + h; d += 60)
            {
                // Each line moves h sideways on its way down, so d has to start at -h to reach the
                // lower left corner: with h = 1000 the first line runs from (-1000, 0) to (0,
                // 1000).
                c.DrawLine(d, 0, d + h, h, lattice);
                c.DrawLine(d, h, d + h, 0, lattice);
            }
        // gold bands top and bottom with bulbs
        foreach (var (y0, y1) in new[] { (0f, h * 0.035f), (h * 0.965f, (float)h) })
        {
            using var band = Vertical(y0, y1, C("#FFF1A6"), C("#E0A93A"), C("#8A5A08"));
            c.DrawRect(0, y0, w, y1 - y0, band);
            for (float x = 16; x < w; x += 36) Bulb(c, x, (y0 + y1) / 2, 6);
        }
        var rnd = new Random(77);
        for (int i = 0; i < 18; i++)
        {
            // Centres stay between 8% and 92% of the height, away from the bulb bands, which take
            // 3.5% at each end. Each coin uses three random numbers in the order x, y, radius, so
            // an extra draw would move the coins after it.
            float x = (float)rnd.NextDouble() * w, y = h * 0.08f + (float)rnd.NextDouble() * h * 0.84f;
            using var coin = CirclePath(x, y, 8 + (float)rnd.NextDouble() * 10);
            Glossy(c, coin, new Gloss(C("#FFF1A6"), C("#F0B020"), C("#6A3A00")) { OutlineWidth = 2, ShadowOffset = 2, ShadowBlur = 2, EllipseHighlight = true });
        }
        Sparkles(c, w, h, 40, 777, C("#FFF3D6"));
        // Clear out to 0.5 * 0.7 h = 0.35 h from the centre, then darkening to alpha 160. It comes
        // last so that it shades everything beneath it.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), h * 0.7f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 160) }, new[] { 0.5f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
