/*
 * Paints the pink and mint sweet-shop theme in code. DonutMachine returns a Machine holding the
 * palette, six labelled symbol painters, the backdrop painter and the frame decoration, and
 * drawing starts when one of those delegates is invoked with a canvas. The painters keep no state
 * between calls and build their shapes back to front, so the order of statements decides what
 * covers what. Sprinkles is the shared scatter helper, and its fixed seeds make a picture come out
 * the same when it is painted again.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Donut: a pastel sweet shop, pink and mint with chocolate.
public static partial class SlotArt
{
    private static Machine DonutMachine() => new()
    {
        Key = "Donut", Title = "DONUT DAZZLE", Portrait = true,
        Dark = C("#2FA58F"), Deep = C("#0E4A40"), Accent = C("#FF8FC8"), Accent2 = C("#8FF0D0"),
        Metal = C("#7A4A2A"), Well = C("#3A1E10"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("DONUT", DonutDonut), ("CUPCAKE", DonutCupcake), ("CANDY", DonutCandy),
            ("CHERRY", DonutCherry), ("SHAKE", DonutShake), ("BONUS", DonutBonus),
        },
        Backdrop = DonutBackdrop,
        FrameDecor = (c, r) =>
        {
            // pink icing dripping over the chocolate rim
            using var icing = Stroke(C("#FF8FC8"), 10);
            // Inflating by -22 moves the rectangle 22 units inward on each side, so the 10-unit
            // stroke covers 17 to 27 units from the edge of r.
            c.DrawRoundRect(SKRect.Inflate(r, -22, -22), 34, 34, icing);
            using var dots = Fill(C("#FFFFFF"));
            // The dots sit on the centre line of the top icing stroke. The step is fixed, so a
            // wider frame gets more dots: at a width of 400 they run from 40 to 348, which makes
            // 12.
            for (float x = r.Left + 40; x < r.Right - 40; x += 28) c.DrawCircle(x, r.Top + 22, 3, dots);
        },
    };

    private static readonly string[] SprinkleColors = { "#FFFFFF", "#FFE14A", "#6AD8FF", "#7CF07A", "#FF6A8A" };

    /// <summary>
    /// Scatters short coloured strokes by drawing random points and skipping those that inside
    /// rejects. The test sees just the centre of a stroke, which reaches 7 units further both ways,
    /// so callers must shrink their region by at least that much. The order of the random draws is
    /// part of the result: adding or moving one changes the whole pattern for a given seed.
    /// </summary>
    private static void Sprinkles(SKCanvas c, SKRect area, int count, int seed, Func<float, float, bool>? inside = null)
    {
        var rnd = new Random(seed);
        using var p = RoundStroke(C("#FFFFFF"), 6);
        // Rejected points use up tries, and the limit of four tries per wanted sprinkle ends the
        // loop even if inside rejects everything. A count of 26 allows 104 tries, so fewer than
        // count may be placed.
        for (int i = 0, placed = 0; i < count * 4 && placed < count; i++)
        {
            float x = area.Left + (float)rnd.NextDouble() * area.Width, y = area.Top + (float)rnd.NextDouble() * area.Height;
            if (inside != null && !inside(x, y)) continue;
            // Half a turn covers all directions, because the stroke extends equally both ways from
            // its centre.
            float a = (float)rnd.NextDouble() * MathF.PI;
            p.Color = C(SprinkleColors[rnd.Next(SprinkleColors.Length)]);
            c.DrawLine(x - MathF.Cos(a) * 7, y - MathF.Sin(a) * 7, x + MathF.Cos(a) * 7, y + MathF.Sin(a) * 7, p);
            placed++;
        }
    }

    private static void DonutDonut(SKCanvas c)
    {
        // Under the even-odd rule the area inside both circles counts as outside, which leaves the
        // hole open.
        using (var dough = new SKPath { FillType = SKPathFillType.EvenOdd })
        {
            dough.AddCircle(Mid, 134, 104);
            dough.AddCircle(Mid, 134, 34);
            Glossy(c, dough, G("#F6C88A", "#D8944A", "#8A5420", "#3A1E08"));
        }
        // The glaze is centred 6 units above the dough, so 20 units of dough show below it but 8
        // above.
        using (var glaze = new SKPath { FillType = SKPathFillType.EvenOdd })
        {
            glaze.AddCircle(Mid, 128, 90);
            glaze.AddCircle(Mid, 128, 44);
            Glossy(c, glaze, G("#FFD0EA", "#FF8FC8", "#D8408A", "#6A0A3A", 3));
        }
        // Centres between 52 and 82 put the stroke ends between 45 and 89, inside the glaze ring
        // of 44 to 90.
        Sprinkles(c, new SKRect(40, 40, 216, 216), 26, 5, (x, y) =>
        {
            float d = MathF.Sqrt((x - Mid) * (x - Mid) + (y - 128) * (y - 128));
            return d > 52 && d < 82;
        });
    }

    private static void DonutCupcake(SKCanvas c)
    {
        using (var cup = Polygon(new SKPoint(58, 138), new SKPoint(198, 138), new SKPoint(176, 236), new SKPoint(80, 236)))
            Glossy(c, cup, G("#B8F8E4", "#4ACFAE", "#1A7A64", "#0A3A30"));
        // The five ridges split the cup into six equal parts at top (140 / 6 is about 23.3) and
        // bottom (96 / 6 = 16), so they lean in with its sides.
        using (var ridges = Stroke(C("#1A7A64"), 3))
            for (int i = 1; i < 6; i++) c.DrawLine(58 + i * 23.3f, 140, 80 + i * 16, 234, ridges);
        using (var frosting = new SKPath())
        {
            frosting.AddCircle(82, 130, 34);
            frosting.AddCircle(128, 120, 44);
            frosting.AddCircle(174, 130, 34);
            frosting.AddCircle(128, 84, 34);
            // Union gets a copy, while frosting stays with its own using block. Glossy then shades
            // one merged shape instead of four overlapping circles.
            using var f = Union(new SKPath(frosting));
            Glossy(c, f, G("#FFFFFF", "#FFE0F0", "#E8A0C8", "#6A2A4A", 4));
        }
        using var cherry = CirclePath(128, 44, 22);
        Glossy(c, cherry, G("#FF9AA8", "#F0102E", "#7A0014", "#2A0008", 4));
    }

    private static void DonutCandy(SKCanvas c)
    {
        using (var left = Polygon(new SKPoint(78, 128), new SKPoint(18, 82), new SKPoint(30, 128), new SKPoint(18, 174)))
            Glossy(c, left, G("#D0FFE8", "#7CF0C0", "#2A9A70", "#0A3A2A"));
        using (var right = Polygon(new SKPoint(178, 128), new SKPoint(238, 82), new SKPoint(226, 128), new SKPoint(238, 174)))
            Glossy(c, right, G("#D0FFE8", "#7CF0C0", "#2A9A70", "#0A3A2A"));
        // Drawn after the wrapper ends, whose inner points at 78 and 178 lie within the body's
        // span of 64 to 192 and are hidden by it.
        using (var body = CirclePath(Mid, 128, 64))
            Glossy(c, body, G("#FFE0F4", "#FF6AB8", "#B01A6A", "#4A0028"));
        using var swirl = RoundStroke(C("#FFFFFF").WithAlpha(220), 9);
        using var path = new SKPath();
        // Angles run clockwise from the right, so the arc starts at the left, passes over the top
        // and ends at 450 degrees, the bottom.
        path.AddArc(new SKRect(84, 84, 172, 172), 200, 250);
        c.DrawPath(path, swirl);
    }

    private static void DonutCherry(SKCanvas c)
        => Cherries(c, G("#FFB0C8", "#FF3A6A", "#A0083A", "#3A0014"), "#7A4A2A", "#B6FF7A", "#2EA02A", "#0A3A08");

    private static void DonutShake(SKCanvas c)
    {
        // The straw goes first so that the cream and then the glass cover its lower end.
        using (var straw = Line(150, 20, 134, 120, 14)) Glossy(c, straw, G("#FFFFFF", "#FF6A8A", "#A0083A", "#3A0014", 3));
        using (var cream = new SKPath())
        {
            cream.AddCircle(96, 96, 30);
            cream.AddCircle(128, 84, 36);
            cream.AddCircle(160, 96, 30);
            using var u = Union(new SKPath(cream));
            Glossy(c, u, G("#FFFFFF", "#FFF6EE", "#D8C8B8", "#5A4030", 4));
        }
        using (var glass = Polygon(new SKPoint(62, 104), new SKPoint(194, 104), new SKPoint(168, 240), new SKPoint(88, 240)))
            Glossy(c, glass, G("#FFE6F4", "#FF9ACB", "#C04A88", "#4A0A2A"));
        using var stripe = Fill(C("#FFFFFF").WithAlpha(140));
        // The glass narrows downwards. At the stripe's lower edge, y 150, it spans about 70.8 to
        // 185.2, so the stripe from 72 to 184 just fits.
        c.DrawRect(72, 140, 112, 10, stripe);
    }

    private static void DonutBonus(SKCanvas c)
    {
        Glow(c, Mid, Mid, 124, C("#FFE14A").WithAlpha(150));
        Burst(c, Mid, 118, 112, 86, 16, C("#8FF0D0"), C("#1A9A7A"), C("#0A3A30"));
        using (var disc = CirclePath(Mid, 118, 70)) Glossy(c, disc, G("#FFD0EA", "#FF8FC8", "#D8408A", "#6A0A3A", 4));
        // Comparing squared distances gives a circle of 60 without a square root, and the 7-unit
        // reach keeps stroke ends within the disc of 70.
        Sprinkles(c, new SKRect(70, 60, 186, 176), 14, 9, (x, y) => (x - Mid) * (x - Mid) + (y - 118) * (y - 118) < 60 * 60);
        Ribbon(c, "BONUS", 196, 214, 66, C("#7A4A2A"), C("#4A2A10"), C("#1A0A00"), TextLight, TextGold, TextEdge);
    }

    private static void DonutBackdrop(SKCanvas c, int w, int h)
    {
        using (var wall = Vertical(0, h, C("#FFE0F0"), C("#FFC0DC"), C("#B8F0DC")))
            c.DrawRect(0, 0, w, h, wall);
        // candy stripes on the wall and a chocolate counter below
        using (var stripe = Fill(C("#FFFFFF").WithAlpha(70)))
            for (float x = -h; x < w; x += 60)
            {
                // A band shifts right by half the height on its way down. Starting at -h therefore
                // fills the lower left corner too, which bands starting at 0 would leave bare.
                using var band = Polygon(new SKPoint(x, 0), new SKPoint(x + 26, 0), new SKPoint(x + 26 + h * 0.5f, h), new SKPoint(x + h * 0.5f, h));
                c.DrawPath(band, stripe);
            }
        float counter = h * 0.86f;
        using (var choc = Vertical(counter, h, C("#8A5430"), C("#4A2A10"))) c.DrawRect(0, counter, w, h - counter, choc);
        // The ovals straddle the counter's edge in its top colour. Their vertical radius comes
        // from x, giving 14, 22, 30, 18, 26 and then repeating, so the drips look uneven without
        // random numbers.
        using (var drip = Fill(C("#8A5430")))
            for (float x = 0; x < w; x += 44) c.DrawOval(x + 22, counter, 18, 14 + (x * 7 % 20), drip);
        // With no inside test each try succeeds, so exactly 90 are placed, with centres above the
        // counter.
        Sprinkles(c, new SKRect(0, 0, w, h * 0.8f), 90, 17);
        Glow(c, w * 0.5f, h * 0.45f, w * 0.7f, C("#FFFFFF").WithAlpha(90));
    }
}
