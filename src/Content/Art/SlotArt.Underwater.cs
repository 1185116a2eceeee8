/*
 * Describes the Underwater machine: its palette, symbol painters, backdrop and reel frame
 * ornaments. SlotArt's static constructor stores the result of UnderwaterMachine in Table, and the
 * painters run later through the delegates held there, when a sprite is first needed. Symbols use
 * fixed coordinates on a 256 pixel tile, while the backdrop places its shapes by fractions of the
 * size it is given. Later shapes cover earlier ones, so the order of the drawing calls is part of
 * each picture.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Underwater: deep blue and turquoise water, coral and pearl.
public static partial class SlotArt
{
    /// <summary>
    /// Pays sets the order in which SymbolNames lists the symbols, and Symbol finds a painter there
    /// by its exact name. Setting Special adds SPECIALSYMBOL to that list; Jackpots stays false, so
    /// no tier symbols or jackpot bars are registered. Portrait = false makes the backdrop 1920 / 2
    /// by 1080 / 2, or 960 by 540.
    /// </summary>
    private static Machine UnderwaterMachine() => new()
    {
        Key = "Underwater", Title = "UNDERWATER TREASURES", Portrait = false,
        Dark = C("#0E4C8A"), Deep = C("#031A3A"), Accent = C("#FF7A5A"), Accent2 = C("#22D0D8"),
        Metal = C("#2A8AA8"), Well = C("#021428"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("FISH", SeaFish), ("SHELL", SeaShell), ("STARFISH", SeaStarfish),
            ("SEAHORSE", SeaHorse), ("PEARL", SeaPearl), ("CORAL", SeaCoral),
        },
        Backdrop = SeaBackdrop,
        Special = SeaChest,
        FrameDecor = (c, r) =>
        {
            // bubbles rising along the band's sides
            using var bubble = Stroke(C("#CFFFFF").WithAlpha(170), 2.5f);
            // The fixed seed gives the same bubbles when the frame is painted again after a
            // release. Each pass takes four numbers, for height, radius, left and right offset, so
            // an extra call would shift the bubbles that follow.
            var rnd = new Random(17);
            for (int i = 0; i < 10; i++)
            {
                float y = r.Top + 70 + (float)rnd.NextDouble() * (r.Height - 140);
                float rad = 4 + (float)rnd.NextDouble() * 5;
                c.DrawCircle(r.Left + 22 + (float)rnd.NextDouble() * 12, y, rad, bubble);
                c.DrawCircle(r.Right - 22 - (float)rnd.NextDouble() * 12, y, rad, bubble);
            }
            CornerStuds(c, r, G("#FFFFFF", "#BFF4FF", "#3A9AC0", "#0A2A4A", 3), 11);
        },
    };

    /// <summary>
    /// The tail goes first so that the body hides its root, which reaches x = 60 inside an oval
    /// that starts at 44.
    /// </summary>
    private static void SeaFish(SKCanvas c)
    {
        GroundShadow(c, Mid, 214, 90, 14);
        using (var tail = Polygon(new SKPoint(60, 128), new SKPoint(14, 78), new SKPoint(26, 128), new SKPoint(14, 178)))
            Glossy(c, Rounded(tail, 10), G("#FFD27A", "#FF8A1A", "#A04000", "#3A1400", 5));
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(44, 62, 236, 194));
            Glossy(c, body, G("#FFE9A0", "#FF9A2A", "#C04A00", "#3A1400", 6));
        }
        // white stripes of a clownfish
        using (var stripe = Fill(C("#FFFFFF")))
        using (var edge = Stroke(C("#2A1000"), 4))
            foreach (var x in new[] { 100f, 168f })
            {
                using var band = new SKPath();
                band.AddRoundRect(new SKRect(x - 12, 70, x + 12, 186), 12, 12);
                // Save and Restore limit the clip to one stripe. Without them it would stay on the
                // canvas and cut away the fin, whose tip at y = 24 lies above the body's top at
                // 62.
                c.Save();
                // Repeats the oval of the body, so the two rectangles have to change together.
                using (var clip = new SKPath()) { clip.AddOval(new SKRect(44, 62, 236, 194)); c.ClipPath(clip, antialias: true); }
                c.DrawPath(band, stripe);
                c.DrawPath(band, edge);
                c.Restore();
            }
        using (var fin = Polygon(new SKPoint(120, 66), new SKPoint(150, 24), new SKPoint(176, 70)))
            Glossy(c, Rounded(fin, 8), G("#FFD27A", "#FF8A1A", "#A04000", "#3A1400", 4));
        using var eyeWhite = Fill(C("#FFFFFF"));
        using var eye = Fill(C("#101018"));
        c.DrawCircle(204, 114, 15, eyeWhite);
        c.DrawCircle(207, 114, 8, eye);
        using var shine = Fill(new SKColor(255, 255, 255, 230));
        c.DrawCircle(210, 110, 3, shine);
    }

    private static void SeaShell(SKCanvas c)
    {
        GroundShadow(c, Mid, 220, 84, 12);
        using (var fan = new SKPath())
        {
            fan.MoveTo(Mid, 214);
            fan.CubicTo(20, 190, 10, 60, Mid, 34);
            fan.CubicTo(246, 60, 236, 190, Mid, 214);
            fan.Close();
            Glossy(c, fan, G("#FFE8F0", "#FF9AB8", "#C0406A", "#3A0A1E", 6));
        }
        using (var rib = Stroke(C("#A02A50").WithAlpha(200), 5))
            for (int i = -3; i <= 3; i++)
            {
                using var line = new SKPath();
                line.MoveTo(Mid, 210);
                // The tips drop 10 pixels per step from the centre to follow the rounded top of
                // the fan: the middle rib ends at y = 44, the outermost ones at 74.
                line.QuadTo(Mid + i * 30, 120, Mid + i * 28, 44 + Math.Abs(i) * 10);
                c.DrawPath(line, rib);
            }
        using (var hinge = RoundRectPath(new SKRect(Mid - 34, 198, Mid + 34, 228), 10))
            Glossy(c, hinge, G("#FFD8E4", "#E07098", "#80203E", "#3A0A1E", 4));
    }

    private static void SeaStarfish(SKCanvas c)
    {
        GroundShadow(c, Mid, 222, 86, 12);
        using (var star = StarPath(Mid, 134, 116, 50, 5, 22))
            Glossy(c, star, G("#FFE080", "#FF8A2A", "#C03A10", "#3A0E00", 6));
        using var dot = Fill(C("#FFF4C0"));
        for (int k = 0; k < 5; k++)
        {
            // Starts at -90 degrees, straight up because y grows downwards, and turns 72 degrees
            // per arm. For k = 1 the angle is -18 degrees, and the dot for j = 3 lies 84 pixels
            // out, about 80 right of and 26 above the centre, with a radius of 4.
            float a = -MathF.PI / 2 + k * 2 * MathF.PI / 5;
            for (int j = 1; j <= 3; j++)
                c.DrawCircle(Mid + MathF.Cos(a) * j * 28, 134 + MathF.Sin(a) * j * 28, 7 - j, dot);
        }
        c.DrawCircle(Mid, 134, 8, dot);
    }

    private static void SeaHorse(SKCanvas c)
    {
        GroundShadow(c, Mid, 226, 60, 10);
        using (var body = new SKPath())
        {
            // One closed outline, clockwise from the top of the head: the three lines form the
            // snout, then curves run down the belly, round the curled tail and up the back. Each
            // segment starts where the last one ended, so moving an end point bends two of them.
            body.MoveTo(120, 36);
            body.CubicTo(176, 20, 206, 70, 170, 100);
            body.LineTo(214, 104);
            body.LineTo(206, 126);
            body.LineTo(168, 118);
            body.CubicTo(200, 150, 176, 196, 138, 196);
            body.CubicTo(110, 196, 104, 224, 130, 226);
            body.CubicTo(150, 228, 150, 208, 140, 210);
            body.CubicTo(80, 232, 70, 180, 104, 150);
            body.CubicTo(124, 130, 96, 110, 96, 80);
            body.CubicTo(96, 56, 104, 42, 120, 36);
            body.Close();
            Glossy(c, body, G("#FFF08A", "#F2B81A", "#A06000", "#3A2000", 6));
        }
        using (var fin = Polygon(new SKPoint(100, 120), new SKPoint(62, 104), new SKPoint(70, 146)))
            Glossy(c, Rounded(fin, 8), G("#B8FFF4", "#22D0D8", "#0A6A80", "#022A3A", 4));
        using (var ridge = Stroke(C("#A06000"), 4))
            for (int i = 0; i < 5; i++) c.DrawLine(136 + i * 4, 130 + i * 14, 152 + i * 4, 126 + i * 14, ridge);
        using var eye = Fill(C("#101018"));
        c.DrawCircle(146, 64, 9, eye);
        using var shine = Fill(C("#FFFFFF"));
        c.DrawCircle(149, 61, 3, shine);
    }

    private static void SeaPearl(SKCanvas c)
    {
        GroundShadow(c, Mid, 224, 96, 14);
        // an open clam with its pearl
        using (var lower = new SKPath())
        {
            lower.MoveTo(26, 150);
            lower.CubicTo(40, 236, 216, 236, 230, 150);
            lower.Close();
            Glossy(c, lower, G("#D8C8FF", "#8A6AE0", "#40208A", "#14062A", 6));
        }
        using (var upper = new SKPath())
        {
            upper.MoveTo(30, 132);
            upper.CubicTo(40, 30, 216, 30, 226, 132);
            // Bends the rim of the upper shell up to y = 122 in the middle, which leaves a gap
            // above the lower shell at 150 for the pearl.
            upper.QuadTo(Mid, 112, 30, 132);
            upper.Close();
            Glossy(c, upper, G("#E8DCFF", "#9A7AF0", "#4A2A9A", "#14062A", 6));
        }
        Glow(c, Mid, 150, 70, C("#FFFFFF").WithAlpha(150));
        using (var pearl = CirclePath(Mid, 150, 40))
            Glossy(c, pearl, new Gloss(C("#FFFFFF"), C("#F0F4FF"), C("#A8B4D8"), C("#2A3050")) { HasMid = true, OutlineWidth = 4, EllipseHighlight = true });
    }

    private static void SeaCoral(SKCanvas c)
    {
        GroundShadow(c, Mid, 226, 92, 12);
        var parts = new List<SKPath>
        {
            Line(Mid, 220, Mid, 120, 30), Line(Mid, 160, 78, 96, 24), Line(78, 96, 66, 44, 20), Line(78, 110, 40, 84, 16),
            Line(Mid, 150, 184, 84, 24), Line(184, 84, 200, 36, 20), Line(184, 100, 224, 78, 16), Line(Mid, 124, 136, 40, 20),
        };
        // Merging the branches into one path lets Glossy outline the coral as a whole; painted
        // singly, they would show outlines across the joints.
        using var coral = Union(parts.ToArray());
        Glossy(c, coral, G("#FFB8A0", "#FF5A4A", "#A0182A", "#3A0610", 6));
        using var dot = Fill(C("#FFE0D0").WithAlpha(220));
        // These are the end points of the five outer branches above, so a moved branch needs its
        // dot moved too.
        foreach (var (x, y) in new[] { (66f, 44f), (200f, 36f), (136f, 40f), (40f, 84f), (224f, 78f) }) c.DrawCircle(x, y, 6, dot);
        using var rock = new SKPath();
        rock.AddRoundRect(new SKRect(60, 206, 196, 236), 14, 14);
        Glossy(c, rock, G("#8AA0B8", "#4A6078", "#1A2838", "#0A1420", 4));
    }

    /// <summary>The counted symbol: an open treasure chest full of gold, with its word.</summary>
    private static void SeaChest(SKCanvas c)
    {
        Glow(c, Mid, 110, 124, C("#FFE27A").WithAlpha(160));
        using (var lid = new SKPath())
        {
            lid.MoveTo(40, 94);
            lid.CubicTo(44, 30, 212, 30, 216, 94);
            lid.Close();
            Glossy(c, lid, G("#C07A3A", "#8A4A1A", "#4A2008", "#1E0C00", 5));
        }
        // The heap overlaps the lid's lower edge at y = 94, and the box painted afterwards covers
        // it from 104 down, so the gold seems to lie inside.
        using (var coins = new SKPath())
        {
            coins.AddOval(new SKRect(46, 70, 210, 126));
            Glossy(c, coins, Gold(4));
        }
        using var coin = Fill(C("#FFF6C2"));
        foreach (var (x, y) in new[] { (90f, 90f), (128f, 82f), (166f, 92f), (110f, 104f), (148f, 106f) }) c.DrawCircle(x, y, 9, coin);
        using (var box = RoundRectPath(new SKRect(36, 104, 220, 184), 14))
            Glossy(c, box, G("#B8702E", "#7A3E12", "#3E1A04", "#1E0C00", 6));
        using (var band = Fill(C("#F2B72A")))
        {
            c.DrawRect(36, 122, 184, 10, band);
            c.DrawRect(70, 104, 12, 80, band);
            c.DrawRect(174, 104, 12, 80, band);
        }
        using (var lockPlate = RoundRectPath(new SKRect(Mid - 18, 120, Mid + 18, 158), 6)) Glossy(c, lockPlate, Gold(3));
        Sparkles(c, SymbolSize, 110, 7, 41, C("#FFFFFF"));
        Ribbon(c, "SPECIAL", 200, 214, 60, C("#22D0D8"), C("#0A6A80"), C("#022A3A"), TextLight, TextGold, TextEdge);
    }

    private static void SeaBackdrop(SKCanvas c, int w, int h)
    {
        using (var water = Vertical(0, h, C("#1AA8D0"), C("#0A4C8A"), C("#021634")))
            c.DrawRect(0, 0, w, h, water);
        // light shafts from the surface
        using (var ray = Fill(new SKColor(200, 250, 255, 26)))
            for (int i = 0; i < 7; i++)
            {
                float x = w * (0.08f + i * 0.14f);
                using var shaft = Polygon(new SKPoint(x - 20, 0), new SKPoint(x + 30, 0), new SKPoint(x + 140, h * 0.8f), new SKPoint(x + 40, h * 0.8f));
                c.DrawPath(shaft, ray);
            }
        Glow(c, w * 0.5f, h * 0.05f, w * 0.6f, C("#CFFFFF").WithAlpha(70));
        // sand, rocks and swaying weed along the floor
        using (var sand = new SKPath())
        {
            sand.MoveTo(0, h * 0.86f);
            sand.CubicTo(w * 0.3f, h * 0.8f, w * 0.6f, h * 0.92f, w, h * 0.84f);
            sand.LineTo(w, h);
            sand.LineTo(0, h);
            sand.Close();
            // The curve's highest control point is at 0.8 h, so the sand cannot rise above the
            // start of this gradient.
            using var paint = Vertical(h * 0.8f, h, C("#D8B87A"), C("#8A6A3A"));
            c.DrawPath(sand, paint);
        }
        // Weed and bubbles share this generator. Each stem takes four numbers before the bubbles
        // take theirs, so changing the number of stems rearranges the bubbles too.
        var rnd = new Random(29);
        using (var weed = Stroke(C("#1E8A5A"), 9))
        {
            weed.StrokeCap = SKStrokeCap.Round;
            for (int i = 0; i < 16; i++)
            {
                float x = (float)rnd.NextDouble() * w, top = h * (0.55f + (float)rnd.NextDouble() * 0.2f);
                using var stem = new SKPath();
                stem.MoveTo(x, h * 0.9f);
                // Opposite control points, 30 left and then 30 right, give the stem its S shape;
                // the tip lands within 20 pixels of the root's x.
                stem.CubicTo(x - 30, h * 0.78f, x + 30, h * 0.7f, x + (float)(rnd.NextDouble() - 0.5) * 40, top);
                weed.Color = (rnd.Next(2) == 0 ? C("#1E8A5A") : C("#2AA86A")).WithAlpha(200);
                c.DrawPath(stem, weed);
            }
        }
        using (var bubble = Stroke(C("#E8FFFF").WithAlpha(120), 2))
            for (int i = 0; i < 60; i++)
                c.DrawCircle((float)rnd.NextDouble() * w, (float)rnd.NextDouble() * h * 0.85f, 2 + (float)rnd.NextDouble() * 6, bubble);
        Sparkles(c, w, (int)(h * 0.5f), 30, 517, C("#CFFFFF"));
        // Darkens the edges over everything painted before. At 960 by 540 the radius is 595 and
        // the middle stays clear out to 0.55 of it, about 327 pixels; a corner, 551 pixels from
        // the centre, gets an alpha of about 125 of the final 150.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), w * 0.62f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 8, 30, 150) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
