/*
 * Paints the desert theme of gold and lapis in code. EgyptMachine returns a Machine with the
 * palette, six labelled symbol painters, a backdrop, a frame decoration and a separate painter for
 * the special symbol. The symbol painters work at fixed coordinates around Mid, while the backdrop
 * scales most of its layout from the width and height it is given. Shapes are layered back to
 * front, and mirrored parts come from loops over a side of -1 and 1. Where a painter clips or
 * rotates the canvas, it restores it before going on, so later shapes are not affected.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Egypt: desert sand, gold and lapis blue.
public static partial class SlotArt
{
    /// <summary>
    /// The Pays entries pair a label with a method that is not run here. EgyptSun is passed through
    /// Special instead of Pays, so it is not among the six.
    /// </summary>
    private static Machine EgyptMachine() => new()
    {
        Key = "Egypt", Title = "EGYPTIAN", Portrait = false,
        Dark = C("#1E3A8A"), Deep = C("#0A1640"), Accent = C("#F2B72A"), Accent2 = C("#2A5AD0"),
        Metal = C("#B8862A"), Well = C("#140C04"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("ANKH", EgyptAnkh), ("SCARAB", EgyptScarab), ("EYE", EgyptEye),
            ("PYRAMID", EgyptPyramid), ("MASK", EgyptMask), ("LOTUS", EgyptLotus),
        },
        Backdrop = EgyptBackdrop,
        Special = EgyptSun,
        FrameDecor = (c, r) =>
        {
            // lapis and gold stripes along the band: they run along it, so they stretch without changing
            using (var lapis = Stroke(C("#2A5AD0"), 6))
            using (var gold = Stroke(C("#F2C84A"), 3))
                foreach (var (d, paint) in new[] { (18f, lapis), (27f, gold) })
                {
                    // The offset d is the distance of the stripe's centre from the edge of r:
                    // lapis covers 15 to 21 and gold 25.5 to 28.5, so they do not touch. Stopping
                    // 60 units short of both ends leaves the corners free.
                    c.DrawLine(r.Left + 60, r.Top + d, r.Right - 60, r.Top + d, paint);
                    c.DrawLine(r.Left + 60, r.Bottom - d, r.Right - 60, r.Bottom - d, paint);
                    c.DrawLine(r.Left + d, r.Top + 60, r.Left + d, r.Bottom - 60, paint);
                    c.DrawLine(r.Right - d, r.Top + 60, r.Right - d, r.Bottom - 60, paint);
                }
            CornerStuds(c, r, G("#FFF6C2", "#F2B72A", "#9A5A06", "#3A1C00", 3), 11);
        },
    };

    private static void EgyptAnkh(SKCanvas c)
    {
        GroundShadow(c, Mid, 230, 60, 10);
        using var loop = new SKPath();
        loop.AddOval(new SKRect(84, 18, 172, 118));
        using var hole = new SKPath();
        hole.AddOval(new SKRect(108, 40, 148, 100));
        // Cutting the smaller oval out of the larger one makes a real opening, through which the
        // background shows.
        using var ring = Minus(loop, hole);
        using var bar = RoundRectPath(new SKRect(40, 110, 216, 146), 14);
        using var stem = new SKPath();
        stem.MoveTo(112, 110);
        stem.LineTo(144, 110);
        stem.LineTo(160, 226);
        stem.LineTo(96, 226);
        stem.Close();
        // The loop reaches down to 118 while the bar and stem begin at 110, so the three parts
        // overlap and merge into one piece. Glossy then treats the ankh as a single shape, without
        // seams at the joints.
        using var whole = Union(new SKPath(ring), new SKPath(bar), new SKPath(stem));
        Glossy(c, whole, Gold(6));
        // The bar runs from 110 to 146, so y 128 puts the gem at its middle.
        using var gem = CirclePath(Mid, 128, 12);
        Glossy(c, gem, G("#9AC0FF", "#2A5AD0", "#0A1E6A", "#020A2A", 3));
    }

    private static void EgyptScarab(SKCanvas c)
    {
        GroundShadow(c, Mid, 226, 80, 12);
        // wings spread behind the beetle
        foreach (int side in new[] { -1, 1 })
        {
            // Multiplying the horizontal offsets by side mirrors the wing about Mid. Its root, 20
            // units from the centre, ends up under the body, which is 36 units wide to either side
            // at y 110, so the wings must be drawn first.
            using var wing = new SKPath();
            wing.MoveTo(Mid + side * 20, 110);
            wing.CubicTo(Mid + side * 120, 60, Mid + side * 130, 140, Mid + side * 118, 176);
            wing.CubicTo(Mid + side * 80, 160, Mid + side * 50, 160, Mid + side * 20, 150);
            wing.Close();
            Glossy(c, wing, G("#9AC0FF", "#2A5AD0", "#0A1E6A", "#020A2A", 5));
            using var vein = Stroke(C("#F2C84A"), 3);
            c.DrawLine(Mid + side * 30, 124, Mid + side * 110, 100, vein);
            c.DrawLine(Mid + side * 30, 138, Mid + side * 112, 140, vein);
        }
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(84, 82, 172, 214));
            Glossy(c, body, G("#6AF0C0", "#1A9A6A", "#064A30", "#021A10", 6));
        }
        using (var head = new SKPath())
        {
            head.AddOval(new SKRect(100, 46, 156, 96));
            Glossy(c, head, G("#6AF0C0", "#1A9A6A", "#064A30", "#021A10", 5));
        }
        // The line marking the wing cases must follow the body. It stays within the oval's height
        // of 82 to 214 and starts just below the head, which ends at 96.
        using var split = Stroke(C("#021A10"), 4);
        c.DrawLine(Mid, 100, Mid, 208, split);
        // The sun reaches down to 58 and the head starts at 46, so it overlaps the head by 12
        // units and is drawn last.
        using (var sun = CirclePath(Mid, 36, 22)) Glossy(c, sun, G("#FFB08A", "#E0402A", "#80100A", "#300400", 4));
    }

    private static void EgyptEye(SKCanvas c)
    {
        using (var plate = RoundRectPath(new SKRect(22, 54, 234, 202), 30))
            Glossy(c, plate, G("#9AC0FF", "#2A5AD0", "#0A1E6A", "#020A2A", 6));
        using (var white = new SKPath())
        {
            white.MoveTo(40, 124);
            white.CubicTo(80, 64, 176, 64, 216, 124);
            white.CubicTo(176, 160, 80, 160, 40, 124);
            white.Close();
            Glossy(c, white, G("#FFFFFF", "#F4ECD8", "#B8A880", "#1A1000", 5));
        }
        // The two curves of the white pass through about y 79 and y 151 at the middle, so an iris
        // from 94 to 146 fits between the lids.
        using (var iris = CirclePath(Mid, 120, 26)) Glossy(c, iris, Gold(4));
        using var pupil = Fill(C("#101018"));
        c.DrawCircle(Mid, 120, 12, pupil);
        // This paint is shared by the brow and both marks under the eye, so a change of width or
        // cap here alters the three together.
        using var line = Stroke(C("#101018"), 9);
        line.StrokeCap = SKStrokeCap.Round;
        using (var brow = new SKPath())
        {
            brow.MoveTo(44, 82);
            brow.QuadTo(Mid, 36, 220, 82);
            c.DrawPath(brow, line);
        }
        using (var tail = new SKPath())
        {
            tail.MoveTo(150, 150);
            tail.LineTo(150, 196);
            tail.QuadTo(150, 210, 124, 204);
            c.DrawPath(tail, line);
            // Reset empties the path so it can be used again. Without it the second DrawPath would
            // stroke the first mark once more.
            tail.Reset();
            tail.MoveTo(112, 150);
            tail.CubicTo(96, 190, 64, 196, 60, 170);
            c.DrawPath(tail, line);
        }
    }

    private static void EgyptPyramid(SKCanvas c)
    {
        GroundShadow(c, Mid, 224, 110, 12);
        Glow(c, Mid, 40, 60, C("#FFE27A").WithAlpha(180));
        // The lit and the shaded triangle share the vertical edge from 30 to 218, which makes the
        // ridge between the two faces.
        using (var light = Polygon(new SKPoint(Mid, 30), new SKPoint(24, 218), new SKPoint(Mid, 218)))
            Glossy(c, light, G("#FFF0B0", "#F2C84A", "#B8862A", "#3A2000", 5));
        using (var dark = Polygon(new SKPoint(Mid, 30), new SKPoint(Mid, 218), new SKPoint(232, 218)))
            Glossy(c, dark, G("#E0A040", "#A0661A", "#5A3200", "#3A2000", 5));
        using var course = Stroke(C("#6A4000").WithAlpha(160), 3);
        for (int i = 1; i < 6; i++)
        {
            // The half width grows in proportion to the distance from the tip, reaching 104 at the
            // base, 188 units down. For i = 1, y is 61 and half is about 17; for i = 5, y is 185
            // and half is about 86. The lines therefore end on the slopes.
            float y = 30 + i * 31, half = (y - 30) / 188f * 104;
            c.DrawLine(Mid - half, y, Mid + half, y, course);
        }
        // The cap ends at 60, just above the first course at 61, and is slightly wider than the
        // pyramid there.
        using (var cap = Polygon(new SKPoint(Mid, 26), new SKPoint(Mid - 20, 60), new SKPoint(Mid + 20, 60))) Glossy(c, cap, Gold(3));
    }

    private static void EgyptMask(SKCanvas c)
    {
        // the striped headdress, then the golden face
        using (var cloth = new SKPath())
        {
            cloth.MoveTo(Mid, 18);
            cloth.CubicTo(236, 24, 232, 120, 222, 226);
            cloth.LineTo(34, 226);
            cloth.CubicTo(24, 120, 20, 24, Mid, 18);
            cloth.Close();
            Glossy(c, cloth, Gold(6));
            // The stripes are plain rectangles from 20 to 236, and the clip trims them to the
            // curved cloth. Restore must come before the face is drawn, or the clip would also cut
            // the beard, which hangs below the cloth's hem at 226.
            c.Save();
            c.ClipPath(cloth, antialias: true);
            using var stripe = Fill(C("#2A5AD0"));
            // Nine stripes of 10 units with gaps of 12 run from 40 to 226, so the last one ends on
            // the hem.
            for (int i = 0; i < 9; i++) c.DrawRect(20, 40 + i * 22, 216, 10, stripe);
            c.Restore();
        }
        using (var face = new SKPath())
        {
            face.AddRoundRect(new SKRect(78, 56, 178, 196), 44, 44);
            Glossy(c, face, G("#FFE8A0", "#E8B040", "#A0661A", "#3A2000", 5));
        }
        using var kohl = Fill(C("#101018"));
        foreach (int side in new[] { -1, 1 })
        {
            c.DrawOval(new SKRect(Mid + side * 24 - 14, 102, Mid + side * 24 + 14, 116), kohl);
            using var wing = Stroke(C("#101018"), 5);
            c.DrawLine(Mid + side * 38, 108, Mid + side * 50, 104, wing);
        }
        // The beard starts at 190, six units above the chin, so no gap shows between them.
        using (var beard = RoundRectPath(new SKRect(Mid - 14, 190, Mid + 14, 238), 8))
            Glossy(c, beard, G("#9AC0FF", "#2A5AD0", "#0A1E6A", "#020A2A", 4));
        using var mouth = Stroke(C("#7A3A10"), 4);
        c.DrawLine(Mid - 16, 164, Mid + 16, 164, mouth);
    }

    private static void EgyptLotus(SKCanvas c)
    {
        GroundShadow(c, Mid, 226, 80, 12);
        // The list order is the drawing order: the outer pair goes first and the upright petal
        // last, on top of the others.
        foreach (var (angle, light, dark) in new[] { (-52f, "#FFC8E8", "#C0408A"), (52f, "#FFC8E8", "#C0408A"), (-26f, "#FFE0F0", "#E060A0"), (26f, "#FFE0F0", "#E060A0"), (0f, "#FFFFFF", "#F080B8") })
        {
            c.Save();
            // The pivot is the foot of the petal, so the five petals fan out from one point. Save
            // and Restore keep the angles separate; without them the second petal would stand at
            // -52 + 52 = 0 degrees instead of 52.
            c.RotateDegrees(angle, Mid, 200);
            using var petal = new SKPath();
            petal.MoveTo(Mid, 200);
            petal.CubicTo(Mid - 42, 150, Mid - 30, 70, Mid, 40);
            petal.CubicTo(Mid + 30, 70, Mid + 42, 150, Mid, 200);
            petal.Close();
            Glossy(c, petal, G(light, dark, "#6A1040", "#2A0418", 4));
            c.Restore();
        }
        // Drawn last to hide the point at y 200 where the petals meet.
        using (var bowl = new SKPath())
        {
            bowl.MoveTo(70, 196);
            bowl.QuadTo(Mid, 240, 186, 196);
            bowl.Close();
            Glossy(c, bowl, G("#9AF0A0", "#2AA04A", "#0A4A1A", "#021A08", 4));
        }
    }

    /// <summary>The counted symbol: a winged golden sun disc with its word.</summary>
    private static void EgyptSun(SKCanvas c)
    {
        Glow(c, Mid, 100, 126, C("#FFE27A").WithAlpha(170));
        foreach (int side in new[] { -1, 1 })
        {
            for (int k = 0; k < 3; k++)
            {
                using var feather = new SKPath();
                // The three feathers start 18 units apart, and their tips draw in by the same
                // amount, to 124, 106 and 88 units from the centre, so the wing tapers downwards.
                float y = 86 + k * 18;
                feather.MoveTo(Mid + side * 40, y);
                feather.CubicTo(Mid + side * 90, y - 30 + k * 6, Mid + side * 124, y - 20 + k * 10, Mid + side * (124 - k * 18), y + 14);
                feather.LineTo(Mid + side * 40, y + 20);
                feather.Close();
                Glossy(c, feather, k % 2 == 0 ? Gold(4) : G("#9AC0FF", "#2A5AD0", "#0A1E6A", "#020A2A", 4));
            }
        }
        // The disc comes after the wings and covers the inner ends of the feathers: at y 86 it is
        // about 48 units wide to either side, while the feathers begin at 40.
        using (var disc = CirclePath(Mid, 100, 50))
            Glossy(c, disc, new Gloss(C("#FFD0A0"), C("#F0502A"), C("#8A1808"), C("#3A0800")) { HasMid = true, OutlineWidth = 5, EllipseHighlight = true });
        using (var ring = Stroke(C("#FFE27A"), 6)) c.DrawCircle(Mid, 100, 50, ring);
        foreach (int side in new[] { -1, 1 })
        {
            using var cobra = new SKPath();
            cobra.AddOval(new SKRect(Mid + side * 52 - 12, 126, Mid + side * 52 + 12, 170));
            Glossy(c, cobra, Gold(3));
        }
        Sparkles(c, SymbolSize, 110, 7, 53, C("#FFFFFF"));
        // The ribbon is painted last so that its word stays clear of the other shapes.
        Ribbon(c, "SPECIAL", 200, 214, 60, C("#2A5AD0"), C("#0A1E6A"), C("#020A2A"), TextLight, TextGold, TextEdge);
    }

    private static void EgyptBackdrop(SKCanvas c, int w, int h)
    {
        // The gradient is laid out over the full height but painted on the top 72 percent, so the
        // sky stops short of its final colour.
        using (var sky = Vertical(0, h, C("#0A1640"), C("#3A2A7A"), C("#E0804A")))
            c.DrawRect(0, 0, w, h * 0.72f, sky);
        Glow(c, w * 0.5f, h * 0.68f, w * 0.5f, C("#FFB04A").WithAlpha(130));
        // The sun comes before the pyramids, so those that overlap it stand in front.
        using (var sun = Fill(C("#FFD27A").WithAlpha(220))) c.DrawCircle(w * 0.5f, h * 0.66f, h * 0.1f, sun);
        Sparkles(c, w, (int)(h * 0.4f), 50, 331, C("#FFF6E0"));
        // pyramids on the horizon
        foreach (var (x, size, tone) in new[] { (0.18f, 0.34f, "#8A5A2A"), (0.36f, 0.22f, "#7A4A20"), (0.78f, 0.3f, "#8A5A2A"), (0.64f, 0.16f, "#6A4018") })
        {
            // The position follows the width but the size follows the height, so a pyramid keeps
            // its proportions on a canvas of another shape. With h at 1000 and size 0.34 the tip
            // is at 400, the base at 740 and the half width 374. Later entries overlap earlier
            // ones.
            float cx = w * x, base_ = h * 0.74f, ph = h * size;
            using var lit = Polygon(new SKPoint(cx, base_ - ph), new SKPoint(cx - ph * 1.1f, base_), new SKPoint(cx, base_));
            using var litPaint = Fill(C(tone));
            c.DrawPath(lit, litPaint);
            using var shade = Polygon(new SKPoint(cx, base_ - ph), new SKPoint(cx, base_), new SKPoint(cx + ph * 1.1f, base_));
            using var shadePaint = Fill(Shade(C(tone), 0.6f));
            c.DrawPath(shade, shadePaint);
        }
        // The sand follows the pyramids and covers their feet where its crest rises above 0.74 of
        // the height.
        using (var dunes = new SKPath())
        {
            dunes.MoveTo(0, h * 0.74f);
            dunes.CubicTo(w * 0.25f, h * 0.7f, w * 0.55f, h * 0.8f, w, h * 0.72f);
            dunes.LineTo(w, h);
            dunes.LineTo(0, h);
            dunes.Close();
            using var sand = Vertical(h * 0.7f, h, C("#F0C070"), C("#A06A2A"));
            c.DrawPath(dunes, sand);
        }
        // temple columns at both sides
        foreach (float x in new[] { w * 0.03f, w * 0.9f })
        {
            // With columns 0.07 wide at 0.03 and 0.9, both stand 0.03 of the width from their
            // side. Their gradient spans the full canvas height, not just the shaft.
            using var column = Vertical(0, h, C("#E8C88A"), C("#A07A40"));
            c.DrawRect(x, h * 0.1f, w * 0.07f, h * 0.9f, column);
            using var band = Fill(C("#2A5AD0"));
            for (int i = 0; i < 4; i++) c.DrawRect(x, h * (0.2f + i * 0.2f), w * 0.07f, 8, band);
            using var capital = Fill(C("#F2B72A"));
            c.DrawRect(x - 8, h * 0.08f, w * 0.07f + 16, 18, capital);
        }
        // The vignette stays clear up to 0.55 of its radius and then darkens. At a width of 1000
        // the radius is 620 and the darkening starts about 341 from the centre. It goes over the
        // finished scene, columns included.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), w * 0.62f, new[] { new SKColor(0, 0, 0, 0), new SKColor(20, 8, 0, 150) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
