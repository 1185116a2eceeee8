/*
 * Describes the Zeus machine: palette, six pay symbols, backdrop and the gold lines on its reel
 * frame. ZeusMachine runs once, from SlotArt's static constructor, and only hands over delegates;
 * the painting happens when a sprite is first asked for. Each symbol painter builds its picture
 * from back to front on a 256 pixel tile, with the Marble and Gold finishes shared between several
 * of them. The backdrop takes its size as arguments and draws sky, clouds and columns in that
 * order.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Zeus: a marble temple in the clouds, sky blue and gold.
public static partial class SlotArt
{
    /// <summary>
    /// Special and Jackpots are left unset, so the machine offers its six pay symbols plus WILD and
    /// FREESPIN, and asking for SPECIALSYMBOL gives the placeholder. Portrait = true makes the
    /// backdrop 540 by 960.
    /// </summary>
    private static Machine ZeusMachine() => new()
    {
        Key = "Zeus", Title = "ZEUS", Portrait = true,
        Dark = C("#1B3A8C"), Deep = C("#0A1A4A"), Accent = C("#F4D15A"), Accent2 = C("#6FB8FF"),
        Metal = C("#E8E4DA"), Well = C("#0C1E4E"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("BOLT", ZeusBolt), ("HELMET", ZeusHelmet), ("LYRE", ZeusLyre),
            ("EAGLE", ZeusEagle), ("LAUREL", ZeusLaurel), ("TRIDENT", ZeusTrident),
        },
        Backdrop = ZeusBackdrop,
        FrameDecor = (c, r) =>
        {
            // a gold meander band round the marble rim
            using var band = Stroke(C("#F4D15A"), 6);
            c.DrawRoundRect(SKRect.Inflate(r, -24, -24), 30, 30, band);
            using var thin = Stroke(C("#FFF6C2").WithAlpha(160), 2);
            c.DrawRoundRect(SKRect.Inflate(r, -34, -34), 22, 22, thin);
        },
    };

    /// <summary>
    /// Used for the lyre's base, the eagle's head and tail and the laurel's disc, so a new colour
    /// here changes three symbols.
    /// </summary>
    private static Gloss Marble() => G("#FFFFFF", "#E6E2D8", "#A8A294", "#4A4636");

    private static void ZeusBolt(SKCanvas c)
    {
        // a storm-cloud disc with the bolt striking across it
        using (var disc = CirclePath(Mid, Mid, 104))
            Glossy(c, disc, G("#9FD4FF", "#3A7AE0", "#12307A", "#061440"));
        using var bolt = Polygon(new SKPoint(160, 10), new SKPoint(52, 142), new SKPoint(118, 142), new SKPoint(84, 248),
            new SKPoint(208, 98), new SKPoint(140, 98), new SKPoint(196, 10));
        Glossy(c, bolt, G("#FFFBD0", "#FFD43A", "#C07A00", "#3A1C00", 6));
    }

    private static void ZeusHelmet(SKCanvas c)
    {
        // the crest first, then the bowl with its cheek guards and eye slot
        using (var crest = new SKPath())
        {
            crest.MoveTo(60, 92);
            crest.CubicTo(70, 20, 190, 14, 212, 70);
            crest.LineTo(190, 96);
            crest.CubicTo(170, 56, 100, 54, 84, 104);
            crest.Close();
            Glossy(c, crest, G("#FF8A7A", "#D8202A", "#6A0008", "#2A0004"));
        }
        using (var bowl = new SKPath())
        {
            bowl.MoveTo(56, 132);
            bowl.CubicTo(56, 60, 200, 60, 200, 132);
            bowl.LineTo(200, 220);
            bowl.LineTo(160, 232);
            // From here the outline climbs to y = 160 between x = 106 and 150 and drops again,
            // which leaves an open gap between the cheek guards. The eye slot below is different:
            // it is dark paint on top of the gold, not a hole.
            bowl.LineTo(150, 160);
            bowl.LineTo(106, 160);
            bowl.LineTo(96, 232);
            bowl.LineTo(56, 220);
            bowl.Close();
            Glossy(c, bowl, Gold(5));
        }
        using var slot = Fill(C("#1A0C00"));
        c.DrawRect(104, 128, 48, 12, slot);
        c.DrawRect(122, 128, 12, 50, slot);
    }

    private static void ZeusLyre(SKCanvas c)
    {
        using (var frame = new SKPath())
        {
            frame.MoveTo(70, 40);
            frame.CubicTo(20, 90, 50, 190, 100, 206);
            frame.LineTo(156, 206);
            frame.CubicTo(206, 190, 236, 90, 186, 40);
            // The frame is only an open centre line. Widening it into an outline 26 pixels across
            // gives Glossy an area to fill, and the gap between the arms stays open at the top.
            using var outline = StrokeOutline(frame, 26);
            Glossy(c, outline, Gold(5));
        }
        using (var bar = RoundRectPath(new SKRect(60, 60, 196, 80), 8)) Glossy(c, bar, Gold(4));
        using (var baseBar = RoundRectPath(new SKRect(84, 200, 172, 232), 10)) Glossy(c, baseBar, Marble());
        using var strings = Stroke(C("#FFF6D0"), 3);
        for (int i = 0; i < 4; i++) c.DrawLine(102 + i * 17, 80, 102 + i * 17, 202, strings);
    }

    private static void ZeusEagle(SKCanvas c)
    {
        // Both wings and the body are one polygon, mirrored about x = 128: 20 pairs with 236, 38
        // with 218, 16 with 240. Move points in pairs to keep the bird even.
        using (var wings = Polygon(new SKPoint(128, 120), new SKPoint(20, 40), new SKPoint(38, 96), new SKPoint(16, 110), new SKPoint(48, 146),
                   new SKPoint(34, 168), new SKPoint(100, 170), new SKPoint(128, 200), new SKPoint(156, 170), new SKPoint(222, 168),
                   new SKPoint(208, 146), new SKPoint(240, 110), new SKPoint(218, 96), new SKPoint(236, 40)))
            Glossy(c, wings, G("#C8A06A", "#8A5A2A", "#3A2008", "#1A0C00"));
        using (var head = CirclePath(128, 92, 30)) Glossy(c, head, Marble());
        using (var beak = Polygon(new SKPoint(124, 96), new SKPoint(150, 100), new SKPoint(128, 118))) Glossy(c, beak, Gold(3));
        using (var tail = Polygon(new SKPoint(104, 196), new SKPoint(152, 196), new SKPoint(140, 240), new SKPoint(116, 240))) Glossy(c, tail, Marble());
        using var eye = Fill(C("#1A0C00"));
        c.DrawCircle(136, 86, 5, eye);
    }

    private static void ZeusLaurel(SKCanvas c)
    {
        Glow(c, Mid, Mid, 110, C("#F4D15A").WithAlpha(90));
        using (var disc = CirclePath(Mid, Mid + 6, 74)) Glossy(c, disc, Marble());
        // a full wreath: two branches of leaves meeting at a gold knot
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 9; i++)
            {
                float a = (100 + i * 19) * MathF.PI / 180f;
                float x = Mid + side * MathF.Cos(a - MathF.PI / 2) * 88, y = Mid + 6 - MathF.Sin(a - MathF.PI / 2) * -88;
                // Moving the origin to the leaf's place before turning makes the oval, drawn
                // around 0,0, spin about its own centre. Without the Save and Restore pair each
                // leaf would add its move and turn to those before it.
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(side * (i * 19 + 10));
                using var leaf = new SKPath();
                leaf.AddOval(new SKRect(-18, -34, 18, 34));
                Glossy(c, leaf, G("#D8F0A0", "#6AAE2A", "#2A5A0A", "#0E2A00", 3));
                c.Restore();
            }
        using (var berry = Fill(C("#F4D15A")))
            for (int i = 0; i < 6; i++) c.DrawCircle(Mid + (i % 2 == 0 ? -1 : 1) * 62, 70 + i * 22, 7, berry);
        using var knot = RoundRectPath(new SKRect(96, 212, 160, 244), 10);
        Glossy(c, knot, Gold(3));
    }

    private static void ZeusTrident(SKCanvas c)
    {
        Glow(c, Mid, 90, 110, C("#9FD4FF").WithAlpha(150));
        using (var shaft = RoundRectPath(new SKRect(118, 96, 138, 244), 8)) Glossy(c, shaft, Gold(4));
        using (var fork = new SKPath())
        {
            // The outline mirrors about x = 128, and its middle prong, 118 to 138, is as wide as
            // the shaft. It is painted after the shaft to hide the shaft's top end at y = 96.
            fork.MoveTo(56, 40);
            fork.LineTo(76, 26);
            fork.LineTo(76, 92);
            fork.LineTo(118, 104);
            fork.LineTo(118, 24);
            fork.LineTo(128, 6);
            fork.LineTo(138, 24);
            fork.LineTo(138, 104);
            fork.LineTo(180, 92);
            fork.LineTo(180, 26);
            fork.LineTo(200, 40);
            fork.LineTo(196, 110);
            fork.LineTo(128, 130);
            fork.LineTo(60, 110);
            fork.Close();
            Glossy(c, fork, G("#FFFBD0", "#FFD43A", "#C07A00", "#3A1C00", 5));
        }
        using var gem = CirclePath(128, 150, 12);
        Glossy(c, gem, G("#D0F0FF", "#3A9AFF", "#0A3A8A", "#04163A", 3));
    }

    private static void ZeusBackdrop(SKCanvas c, int w, int h)
    {
        using (var sky = Vertical(0, h, C("#2A5AC8"), C("#6FB8FF"), C("#CFE8FF")))
            c.DrawRect(0, 0, w, h, sky);
        Glow(c, w * 0.5f, h * 0.2f, w * 0.8f, C("#FFF4B8").WithAlpha(120));
        // clouds along the bottom and drifting higher up
        var rnd = new Random(33);
        using var cloud = Fill(C("#FFFFFF").WithAlpha(200));
        for (int i = 0; i < 40; i++)
        {
            // Centres lie from 0.55 h to 1.05 h, so some puffs rise from below the bottom edge.
            // The paint is partly transparent, and overlapping circles build up a denser white.
            float x = (float)rnd.NextDouble() * w, y = h * (0.55f + (float)rnd.NextDouble() * 0.5f), r = w * (0.06f + (float)rnd.NextDouble() * 0.1f);
            c.DrawCircle(x, y, r, cloud);
        }
        // The same paint is reused fainter for the high, flat clouds, so this has to follow the
        // first loop. They also draw on the same random sequence, and changing the count of 40
        // above would move them.
        cloud.Color = C("#FFFFFF").WithAlpha(110);
        for (int i = 0; i < 14; i++)
            c.DrawOval((float)rnd.NextDouble() * w, h * (0.05f + (float)rnd.NextDouble() * 0.35f), w * 0.12f, h * 0.018f, cloud);
        // marble columns at both sides
        foreach (float x in new[] { w * 0.04f, w * 0.86f })
        {
            var col = new SKRect(x, h * 0.12f, x + w * 0.1f, h);
            using (var shaft = Vertical(col.Top, col.Bottom, C("#FFFFFF"), C("#D8D2C4"), C("#A8A294"))) c.DrawRect(col, shaft);
            using var flute = Stroke(C("#9A9484").WithAlpha(140), 2);
            // Four lines split the column into five equal strips; k starts at 1 and stops at 4
            // because 0 and 5 would fall on the column's edges.
            for (int k = 1; k < 5; k++) c.DrawLine(col.Left + col.Width * k / 5f, col.Top, col.Left + col.Width * k / 5f, col.Bottom, flute);
            using var cap = Fill(C("#F4D15A"));
            c.DrawRect(col.Left - 8, col.Top - 18, col.Width + 16, 18, cap);
        }
        Sparkles(c, w, (int)(h * 0.4f), 30, 313, C("#FFFFFF"));
    }
}
