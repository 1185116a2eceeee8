/*
 * Defines the festival slot machine: its palette, its six pay symbols, the frame corners and the
 * backdrop. ChineseMachine stores the painters as delegates, so nothing is drawn until one of them
 * is called with a canvas. The symbol painters use fixed pixel positions on the symbol canvas,
 * while FestivalBackdrop places its parts by the width and height it is given. Pictures are built
 * back to front, so moving a block changes what hides what. Each Save has its Restore, which ends
 * a clip or rotation with the part it serves.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// The festival machine: lacquer red, gold and jade.
public static partial class SlotArt
{
    /// <summary>
    /// Each call builds a fresh Machine. Pays ties a label to the method that paints it, so a new
    /// symbol needs both a painter that takes a canvas and an entry here.
    /// </summary>
    private static Machine ChineseMachine() => new()
    {
        Key = "Chinese", Title = "ASIAN FESTIVAL", Portrait = false, Jackpots = true,
        Dark = C("#C8161E"), Deep = C("#5A050C"), Accent = C("#FFC93A"), Accent2 = C("#1FA86A"),
        Metal = C("#E8B030"), Well = C("#2A0206"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("LANTERN", FestivalLantern), ("INGOT", FestivalIngot), ("KOI", FestivalKoi),
            ("FAN", FestivalFan), ("DRAGON", FestivalDragon), ("COIN", FestivalCoin),
        },
        Backdrop = FestivalBackdrop,
        FrameDecor = (c, r) =>
        {
            // jade knots in the corners
            var jade = G("#B8FFD8", "#1FA86A", "#06482A", "#02200E", 3);
            // The centres sit 24 px in from both sides of a corner and the diamonds reach 15 px
            // out, which leaves 9 px to the edges of r.
            foreach (var (x, y) in new[] { (r.Left + 24, r.Top + 24), (r.Right - 24, r.Top + 24), (r.Left + 24, r.Bottom - 24), (r.Right - 24, r.Bottom - 24) })
            {
                using var d = Polygon(new SKPoint(x, y - 15), new SKPoint(x + 15, y), new SKPoint(x, y + 15), new SKPoint(x - 15, y));
                Glossy(c, d, jade);
            }
        },
    };

    private static void FestivalLantern(SKCanvas c)
    {
        using (var cord = Stroke(C("#F5C542"), 6)) c.DrawLine(Mid, 4, Mid, 40, cord);
        using (var tassel = Polygon(new SKPoint(Mid - 12, 212), new SKPoint(Mid + 12, 212), new SKPoint(Mid + 22, 252), new SKPoint(Mid - 22, 252)))
            Glossy(c, tassel, G("#FFE27A", "#D6901A", "#5A3000", 3));
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(22, 40, 234, 216));
            Glossy(c, body, G("#FF7A5A", "#E8141E", "#7A0408", "#3A0004", 6));
            c.Save();
            // The ribs are ovals as tall as the body but narrower, with half widths 106 * 0.35 =
            // 37 and 106 * 0.7 = 74, so they meet at the poles and make the lantern look round.
            // The clip keeps their stroke from spilling over the outline there.
            c.ClipPath(body, antialias: true);
            using var rib = Stroke(new SKColor(120, 0, 8, 150), 4);
            foreach (var k in new[] { 0.35f, 0.7f })
                c.DrawOval(new SKRect(Mid - 106 * k, 40, Mid + 106 * k, 216), rib);
            c.Restore();
        }
        foreach (var y in new[] { 30f, 204f })
            using (var cap = RoundRectPath(new SKRect(Mid - 56, y, Mid + 56, y + 22), 7))
                Glossy(c, cap, G("#FFF1A6", "#E0A93A", "#5A3000", 4));
        // the luck sign on a gold diamond
        using (var d = Polygon(new SKPoint(Mid, 82), new SKPoint(Mid + 46, 128), new SKPoint(Mid, 174), new SKPoint(Mid - 46, 128)))
            Glossy(c, d, Gold(4));
        using var mark = RoundStroke(C("#A00A10"), 7);
        c.DrawLine(Mid - 18, 112, Mid + 18, 112, mark);
        c.DrawLine(Mid - 18, 144, Mid + 18, 144, mark);
        c.DrawLine(Mid, 104, Mid, 152, mark);
        c.DrawLine(Mid - 14, 128, Mid + 14, 128, mark);
    }

    private static void FestivalIngot(SKCanvas c)
    {
        GroundShadow(c, Mid, 214, 100, 14);
        // the boat-shaped ingot: raised ends, a dome in the middle
        using (var hull = new SKPath())
        {
            // The right half mirrors the left about x 128 (10 and 246, 64 and 192), so a change to
            // one side needs its twin.
            hull.MoveTo(10, 104);
            hull.QuadTo(40, 96, 64, 130);
            hull.LineTo(192, 130);
            hull.QuadTo(216, 96, 246, 104);
            hull.CubicTo(236, 160, 200, 206, 128, 208);
            hull.CubicTo(56, 206, 20, 160, 10, 104);
            hull.Close();
            Glossy(c, hull, G("#FFF6C2", "#F2B72A", "#9A5A06", "#3A1C00", 6));
        }
        using (var dome = new SKPath())
        {
            dome.AddOval(new SKRect(70, 62, 186, 150));
            Glossy(c, dome, new Gloss(C("#FFFBE0"), C("#FFD04A"), C("#B87A0A"), C("#3A1C00")) { OutlineWidth = 5, ShadowOffset = 4, ShadowBlur = 4, EllipseHighlight = true });
        }
        using var rim = Stroke(C("#FFF6C2").WithAlpha(200), 4);
        using (var p = new SKPath())
        {
            // A quadratic curve goes halfway to its control point: the middle of this one lies at
            // y (112 + 176) / 2 = 144, just above the dome's lowest point at 150, so the light
            // line crosses the front of the dome.
            p.MoveTo(22, 112);
            p.QuadTo(128, 176, 234, 112);
            c.DrawPath(p, rim);
        }
        using var tw = TwinklePath(100, 80, 20);
        using var twp = Fill(C("#FFFFFF"));
        c.DrawPath(tw, twp);
    }

    private static void FestivalKoi(SKCanvas c)
    {
        c.Save();
        // The fish is laid out level, head at the left, and turned as a whole: minus 30 degrees is
        // anticlockwise, which takes the nose from (14, 128) to about (29, 185) and lifts the
        // tail. Coordinates up to the last Restore are those of the level fish.
        c.RotateDegrees(-30, Mid, Mid);
        // tail fin
        using (var tail = new SKPath())
        {
            tail.MoveTo(196, 128);
            tail.CubicTo(230, 90, 250, 80, 252, 96);
            tail.CubicTo(236, 120, 236, 136, 252, 160);
            tail.CubicTo(250, 176, 230, 166, 196, 128);
            tail.Close();
            Glossy(c, tail, G("#FFD0A0", "#FF7A1A", "#8A2A00", "#3A1000", 4));
        }
        foreach (int side in new[] { -1, 1 })
        {
            using var fin = LeafPath(110, 128 + side * 44, 14, 26);
            Glossy(c, fin, G("#FFE0C0", "#FF8A3A", "#3A1000", 3));
        }
        using (var body = new SKPath())
        {
            body.MoveTo(14, 128);
            body.CubicTo(24, 74, 120, 64, 200, 116);
            body.QuadTo(210, 128, 200, 140);
            body.CubicTo(120, 192, 24, 182, 14, 128);
            body.Close();
            Glossy(c, body, new Gloss(C("#FFFFFF"), C("#F4ECE4"), C("#C8B8B0"), C("#3A1000")) { OutlineWidth = 5, ShadowOffset = 6, ShadowBlur = 6, EllipseHighlight = true });
            // orange patches and scales
            c.Save();
            c.ClipPath(body, antialias: true);
            using var patch = Fill(C("#FF6A10"));
            c.DrawOval(new SKRect(30, 70, 110, 124), patch);
            c.DrawOval(new SKRect(110, 118, 180, 170), patch);
            c.DrawOval(new SKRect(150, 90, 210, 120), patch);
            using var scale = Stroke(C("#8A2A00").WithAlpha(70), 2.5f);
            // The grid has 8 columns (x 60 to 186) and 5 rows (y 90 to 154); the clip drops what
            // falls outside the body. Angles count clockwise from the right, so -70 with a sweep
            // of 140 draws the side facing the tail and leaves the scale open towards the head.
            for (int x = 60; x < 200; x += 18)
                for (int y = 90; y < 170; y += 16)
                    c.DrawArc(new SKRect(x - 9, y - 8, x + 9, y + 8), -70, 140, false, scale);
            c.Restore();
        }
        // The eye and whisker come after the inner Restore, free of the body clip but still under
        // the rotation.
        using (var eye = Fill(C("#101010"))) c.DrawCircle(46, 118, 8, eye);
        using (var glint = Fill(C("#FFFFFF"))) c.DrawCircle(44, 115, 3, glint);
        using (var whisker = RoundStroke(C("#8A2A00"), 3))
        {
            using var p = new SKPath();
            p.MoveTo(22, 136);
            p.QuadTo(10, 152, 18, 170);
            c.DrawPath(p, whisker);
        }
        c.Restore();
    }

    private static void FestivalFan(SKCanvas c)
    {
        var pivot = new SKPoint(Mid, 210);
        // Angles are in degrees, clockwise from the right, so the fan runs from -168 to -12 and is
        // centred on -90, straight up. Paper, folds, band and ribs share these constants and stay
        // aligned when they change.
        const float r = 180, start = -168, sweep = 156;
        using (var paper = new SKPath())
        {
            paper.MoveTo(pivot);
            // With false as the last argument, the arc is joined by a line from the pivot, which
            // forms one straight side; Close draws the other.
            paper.ArcTo(new SKRect(pivot.X - r, pivot.Y - r, pivot.X + r, pivot.Y + r), start, sweep, false);
            paper.Close();
            using var cut = CirclePath(pivot.X, pivot.Y, 60);
            // Op returns null when the path operation fails, and the uncut paper is used then. It
            // is copied so that ring and paper are separate objects, each disposed by its own
            // using.
            using var ring = paper.Op(cut, SKPathOp.Difference) ?? new SKPath(paper);
            Glossy(c, ring, G("#F4B0FF", "#B02AD8", "#5A0A7A", "#24003A", 6));
            c.Save();
            c.ClipPath(ring, antialias: true);
            // alternating folds
            using var fold = Fill(new SKColor(40, 0, 60, 60));
            for (int i = 0; i < 12; i += 2)
            {
                float a0 = (start + sweep * i / 12f) * MathF.PI / 180, a1 = (start + sweep * (i + 1) / 12f) * MathF.PI / 180;
                // Each fold is a 13 degree triangle with a straight outer side. At radius 180 the
                // middle of that side would lie at 180 * cos(6.5°) = 178.8 and leave a light
                // sliver under the rim; at 1.1 * r it lies near 197, and the clip trims the
                // excess.
                using var p = Polygon(pivot, new SKPoint(pivot.X + MathF.Cos(a0) * r * 1.1f, pivot.Y + MathF.Sin(a0) * r * 1.1f), new SKPoint(pivot.X + MathF.Cos(a1) * r * 1.1f, pivot.Y + MathF.Sin(a1) * r * 1.1f));
                c.DrawPath(p, fold);
            }
            // a gold band near the edge and plum blossoms
            using var band = Stroke(C("#FFD24A"), 8);
            c.DrawArc(new SKRect(pivot.X - r + 18, pivot.Y - r + 18, pivot.X + r - 18, pivot.Y + r - 18), start, sweep, false, band);
            foreach (var (x, y) in new[] { (84f, 110f), (150f, 84f), (186f, 140f) })
                using (var blossom = StarPath(x, y, 16, 10, 5, 4))
                {
                    using var bp = Fill(C("#FFE8F4"));
                    c.DrawPath(blossom, bp);
                    using var cp = Fill(C("#FFC93A"));
                    c.DrawCircle(x, y, 4, cp);
                }
            c.Restore();
        }
        // ribs
        using (var rib = Stroke(C("#3A1800"), 3))
            foreach (var k in new[] { 0f, 1f })
            {
                float a = (start + sweep * k) * MathF.PI / 180;
                c.DrawLine(pivot.X, pivot.Y, pivot.X + MathF.Cos(a) * r, pivot.Y + MathF.Sin(a) * r, rib);
            }
        using (var handle = new SKPath())
        {
            handle.MoveTo(pivot.X - 60, pivot.Y - 8);
            // The arc has the same radius of 60 as the circle cut from the paper, so the handle
            // fills the hole; change both together.
            handle.ArcTo(new SKRect(pivot.X - 60, pivot.Y - 60, pivot.X + 60, pivot.Y + 60), 180, 180, false);
            handle.LineTo(pivot.X + 14, pivot.Y + 20);
            handle.LineTo(pivot.X - 14, pivot.Y + 20);
            handle.Close();
            Glossy(c, handle, G("#FFF1A6", "#E0A93A", "#6A3A00", "#2A1400", 4));
        }
        using var pin = CirclePath(pivot.X, pivot.Y, 10);
        Glossy(c, pin, G("#E8142A", "#7A0008", "#2A0004", 2));
    }

    private static void FestivalDragon(SKCanvas c)
    {
        // flame-like mane behind the head
        using (var mane = StarPath(Mid, 122, 120, 84, 11, 10))
            Glossy(c, mane, G("#FFE27A", "#FF8A1A", "#A03A00", "#3A1000", 5));
        // golden antlers
        foreach (int side in new[] { -1, 1 })
        {
            using var horn = Polyline(14, new SKPoint(Mid + side * 40, 70), new SKPoint(Mid + side * 70, 28), new SKPoint(Mid + side * 92, 14));
            using var branch = Polyline(12, new SKPoint(Mid + side * 62, 40), new SKPoint(Mid + side * 54, 10));
            // Horn and branch are merged so that Glossy outlines one antler; painted apart, the
            // branch would show its own outline across the horn. If the union fails, the horn is
            // drawn alone.
            using var both = horn.Op(branch, SKPathOp.Union) ?? new SKPath(horn);
            Glossy(c, both, Gold(4));
        }
        // head: broad brow, long snout
        using (var head = new SKPath())
        {
            // The outline goes down the right side and back up the left with mirrored offsets from
            // Mid in reverse order; keep the pairs equal or the face turns lopsided.
            head.MoveTo(Mid, 56);
            head.CubicTo(Mid + 66, 56, Mid + 90, 92, Mid + 84, 130);
            head.CubicTo(Mid + 80, 160, Mid + 64, 176, Mid + 58, 206);
            head.QuadTo(Mid, 236, Mid - 58, 206);
            head.CubicTo(Mid - 64, 176, Mid - 80, 160, Mid - 84, 130);
            head.CubicTo(Mid - 90, 92, Mid - 66, 56, Mid, 56);
            head.Close();
            Glossy(c, head, G("#B8FFC8", "#22B85A", "#0A5A2A", "#02240E", 6));
        }
        // snout plate and nostrils
        using (var snout = new SKPath())
        {
            snout.AddOval(new SKRect(Mid - 50, 164, Mid + 50, 222));
            Glossy(c, snout, new Gloss(C("#E8FFD8"), C("#9AE08A"), C("#1E6A2A")) { OutlineWidth = 3, ShadowOffset = 0, ShadowBlur = 0, EllipseHighlight = true });
        }
        using (var nostril = Fill(C("#0A3A14")))
            foreach (int side in new[] { -1, 1 }) c.DrawOval(new SKRect(Mid + side * 22 - 8, 186, Mid + side * 22 + 8, 200), nostril);
        // fierce eyes under heavy brows
        foreach (int side in new[] { -1, 1 })
        {
            // Subtracting side * 24 gives the eye corner by the nose, at y 118, and adding it
            // gives the outer one, at 108, so both eyes slant down towards the middle. The brows
            // slope the same way, from 88 outside to 104 inside.
            float x = Mid + side * 38;
            using (var eye = new SKPath())
            {
                eye.MoveTo(x - side * 24, 118);
                eye.QuadTo(x, 98, x + side * 24, 108);
                eye.QuadTo(x + side * 8, 134, x - side * 24, 118);
                eye.Close();
                Glossy(c, eye, new Gloss(C("#FFFDE0"), C("#FFD24A"), C("#3A1800")) { OutlineWidth = 3, ShadowOffset = 0, ShadowBlur = 0, Highlight = 0.3f });
            }
            using (var pupil = Fill(C("#1A0A00"))) c.DrawOval(new SKRect(x - 4, 106, x + 4, 124), pupil);
            using var brow = Polyline(9, new SKPoint(x - side * 30, 104), new SKPoint(x + side * 26, 88));
            Glossy(c, brow, Gold(3));
        }
        // whiskers
        using var whisker = RoundStroke(C("#FFD24A"), 5);
        foreach (int side in new[] { -1, 1 })
        {
            using var p = new SKPath();
            p.MoveTo(Mid + side * 44, 190);
            p.CubicTo(Mid + side * 90, 190, Mid + side * 80, 230, Mid + side * 120, 226);
            c.DrawPath(p, whisker);
        }
    }

    private static void FestivalCoin(SKCanvas c)
    {
        // a silver lucky coin hung on a red cord knot
        using (var cord = Polygon(new SKPoint(Mid - 14, 160), new SKPoint(Mid + 14, 160), new SKPoint(Mid + 24, 252), new SKPoint(Mid - 24, 252)))
            Glossy(c, cord, G("#FF6A5A", "#D0141E", "#3A0004", 3));
        // The hole spans 98 to 158 across and 86 to 146 down. The cord starts at y 160, below it,
        // so none of it appears through the hole, and the coin covers the cord down to its own
        // edge at 222.
        using (var coin = Minus(CirclePath(Mid, 116, 106), RoundRectPath(new SKRect(Mid - 30, 86, Mid + 30, 146), 4)))
            Glossy(c, coin, new Gloss(C("#FFFFFF"), C("#C8D2E0"), C("#6A7A90"), C("#1A2030")) { OutlineWidth = 6, ShadowOffset = 6, ShadowBlur = 6, EllipseHighlight = true, HighlightInset = 0.15f });
        using (var ring = Stroke(C("#5A6A80"), 4))
        {
            c.DrawCircle(Mid, 116, 88, ring);
            c.DrawRect(Mid - 40, 76, 80, 80, ring);
        }
        // four marks round the hole
        using var mark = Fill(C("#3A4A60"));
        foreach (var (x, y) in new[] { (Mid, 52f), (Mid, 180f), (Mid - 64, 116f), (Mid + 64, 116f) })
        {
            using var m = RoundRectPath(new SKRect(x - 11, y - 11, x + 11, y + 11), 3);
            c.DrawPath(m, mark);
        }
    }

    private static void FestivalBackdrop(SKCanvas c, int w, int h)
    {
        using (var bg = Vertical(0, h, C("#8A0A12"), C("#C8161E"), C("#4A0408")))
            c.DrawRect(0, 0, w, h, bg);
        Glow(c, w / 2f, h * 0.5f, w * 0.55f, C("#FFB03A").WithAlpha(110));
        // a faint gold lattice of interlocking squares
        using (var lattice = Stroke(C("#FFD45A").WithAlpha(26), 2))
            for (float x = 0; x < w; x += 48)
                for (float y = 0; y < h; y += 48)
                {
                    c.DrawRect(x + 8, y + 8, 32, 32, lattice);
                    c.DrawRect(x + 16, y + 16, 16, 16, lattice);
                }
        // gold clouds drifting at the sides
        using (var cloud = Stroke(C("#FFD45A").WithAlpha(120), 4))
            foreach (var (x, y, s) in new[] { (0.12f, 0.72f, 1f), (0.88f, 0.3f, 0.9f), (0.1f, 0.26f, 0.7f), (0.9f, 0.78f, 0.8f) })
            {
                float cx = w * x, cy = h * y;
                for (int i = 0; i < 3; i++)
                {
                    // The half circles grow to the right: at s = 1 their radii are 18, 30 and 42
                    // and their centres lie 50 and 20 left and 10 right of cx. They overlap on the
                    // line y = cy, where the flat base closes the cloud.
                    float r = (18 + i * 12) * s;
                    c.DrawArc(new SKRect(cx - 50 * s + i * 30 * s - r, cy - r, cx - 50 * s + i * 30 * s + r, cy + r), 180, 180, false, cloud);
                }
                c.DrawLine(cx - 90 * s, cy, cx + 70 * s, cy, cloud);
            }
        // hanging lanterns along the top
        for (int i = 0; i < 7; i++)
        {
            float x = w * (0.08f + i * 0.14f), drop = h * (0.06f + (i % 2) * 0.04f);
            using (var cord = Stroke(C("#FFD45A"), 2)) c.DrawLine(x, 0, x, drop, cord);
            Glow(c, x, drop + 26, 60, C("#FFB03A").WithAlpha(120));
            using var body = new SKPath();
            body.AddOval(new SKRect(x - 30, drop, x + 30, drop + 52));
            Glossy(c, body, new Gloss(C("#FF8A5A"), C("#E8141E"), C("#7A0408")) { OutlineWidth = 2.5f, ShadowOffset = 3, ShadowBlur = 3, EllipseHighlight = true });
            using var cap = Fill(C("#FFD45A"));
            c.DrawRect(x - 14, drop - 3, 28, 6, cap);
            c.DrawRect(x - 14, drop + 49, 28, 6, cap);
            c.DrawRect(x - 3, drop + 55, 6, 14, cap);
        }
        // gold border bands with a key pattern
        foreach (var (y0, y1) in new[] { (h - 26f, (float)h) })
        {
            // The list has one entry, the bottom 26 px, so the loop runs once.
            using var band = Vertical(y0, y1, C("#FFF1A6"), C("#E0A93A"), C("#8A5A08"));
            c.DrawRect(0, y0, w, y1 - y0, band);
            using var key = Stroke(C("#8A0A12"), 3);
            for (float x = 6; x < w; x += 26)
            {
                using var p = new SKPath();
                // One unbroken line turns inwards on itself. It is 16 px wide and repeats every
                // 26, leaving 10 px between keys.
                p.MoveTo(x, y1 - 6); p.LineTo(x, y0 + 6); p.LineTo(x + 16, y0 + 6); p.LineTo(x + 16, y1 - 10); p.LineTo(x + 8, y1 - 10); p.LineTo(x + 8, y0 + 13);
                c.DrawPath(p, key);
            }
        }
        Sparkles(c, w, h, 30, 888, C("#FFE9A0"));
        // The darkening goes last so that it covers the lanterns and the border too. It is clear
        // out to 0.55 * 0.62 = 0.34 of the width; at the middle of the side edges, 0.5 / 0.62 =
        // 0.81 of the radius, the alpha is about (0.81 - 0.55) / 0.45 * 150 = 86.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), w * 0.62f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
