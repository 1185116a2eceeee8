/*
 * Defines the Forest machine: ForestMachine returns its palette, its six paying symbols, its
 * backdrop and its frame leaves, the drawing parts as delegates, so nothing is painted until the
 * shared code calls them. The symbols use fixed coordinates on a square canvas, while the backdrop
 * scales with the width and height it is given. All of them paint from back to front, and each
 * rotation or clip is closed by a Restore, so the canvas goes back to the caller as it came. The
 * backdrop's random numbers have fixed seeds, so a given size gives the same picture each time.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Forest: moss green, amber light and mist.
public static partial class SlotArt
{
    /// <summary>
    /// The shared painters compare Key with certain names to add special touches; "Forest" is none
    /// of those, so it gets the plain emblem and the gold logo. The title is longer than 12
    /// characters and has a space, so the logo sets it on two lines.
    /// </summary>
    private static Machine ForestMachine() => new()
    {
        Key = "Forest", Title = "REDEZU'Z EDARUD", Portrait = true,
        Dark = C("#2E6A22"), Deep = C("#0C2410"), Accent = C("#FFB83A"), Accent2 = C("#3FA83A"),
        Metal = C("#9A6A34"), Well = C("#0E2414"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("MUSHROOM", ForestMushroom), ("OWL", ForestOwl), ("ACORN", ForestAcorn),
            ("CRYSTAL", ForestCrystal), ("LEAF", ForestLeaf), ("FOX", ForestFox),
        },
        Backdrop = ForestBackdrop,
        FrameDecor = (c, r) =>
        {
            // vines along the top corners: small leaves on the wood
            var leaf = G("#C8F07A", "#4A9A22", "#123A08", 3);
            // Each entry is a position and an angle in degrees, and the right side mirrors the
            // left with the angle negated. The lower pair follows this too, as 200 is the same
            // turn as -160. The upper leaves point up and the lower ones down.
            foreach (var (x, y, a) in new[] { (r.Left + 26, r.Top + 22, -30f), (r.Left + 52, r.Top + 14, 20f), (r.Right - 26, r.Top + 22, 30f), (r.Right - 52, r.Top + 14, -20f),
                         (r.Left + 22, r.Bottom - 26, 200f), (r.Right - 22, r.Bottom - 26, 160f) })
            {
                c.Save();
                // Each leaf turns about its own centre. The Save and Restore round it keep one
                // leaf's turn from adding to the next.
                c.RotateDegrees(a, x, y);
                using var p = LeafPath(x, y, 13, 24);
                Glossy(c, p, leaf);
                c.Restore();
            }
        },
    };

    /// <summary>
    /// The tips lie exactly at halfHeight above and below the centre, but halfWidth only steers the
    /// curves: the sides reach about 0.87 of it, so 13 gives a leaf some 22 wide. The caller
    /// disposes the path.
    /// </summary>
    private static SKPath LeafPath(float cx, float cy, float halfWidth, float halfHeight)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy - halfHeight);
        p.CubicTo(cx + halfWidth * 1.3f, cy - halfHeight * 0.4f, cx + halfWidth, cy + halfHeight * 0.6f, cx, cy + halfHeight);
        p.CubicTo(cx - halfWidth, cy + halfHeight * 0.6f, cx - halfWidth * 1.3f, cy - halfHeight * 0.4f, cx, cy - halfHeight);
        p.Close();
        return p;
    }

    /// <summary>
    /// The stem comes first so that the gills and the cap hide its flat top at y 128. The gills
    /// reach 146 in the middle and the cap's lower edge 143, so only a thin line of them shows
    /// below the cap.
    /// </summary>
    private static void ForestMushroom(SKCanvas c)
    {
        GroundShadow(c, Mid, 226, 70, 12);
        using (var stem = new SKPath())
        {
            stem.MoveTo(98, 128);
            stem.CubicTo(92, 180, 84, 214, 100, 226);
            stem.LineTo(156, 226);
            stem.CubicTo(172, 214, 164, 180, 158, 128);
            stem.Close();
            Glossy(c, stem, G("#FFFDF2", "#F0DEB8", "#B89466", "#4A2E10"));
        }
        using (var gills = Fill(C("#D8B890"))) c.DrawOval(new SKRect(64, 118, 192, 146), gills);
        using (var cap = new SKPath())
        {
            cap.MoveTo(18, 132);
            // A curve doesn't reach its control points: with both at y 30 and the ends at 132, the
            // top of the cap lies at 132 / 4 + 30 * 3 / 4 = 55.5.
            cap.CubicTo(14, 30, 242, 30, 238, 132);
            cap.QuadTo(128, 154, 18, 132);
            cap.Close();
            Glossy(c, cap, G("#FF8A6A", "#E8201E", "#8A0A0A", "#3A0404", 6));
        }
        using var dot = Fill(C("#FFF8EA"));
        using var dotEdge = Stroke(C("#B0301E").WithAlpha(140), 2);
        foreach (var (x, y, r) in new[] { (70f, 84f, 15f), (128f, 62f, 18f), (188f, 88f, 14f), (104f, 112f, 10f), (162f, 116f, 11f), (40f, 118f, 8f), (218f, 118f, 8f) })
        {
            c.DrawCircle(x, y, r, dot);
            c.DrawCircle(x, y, r, dotEdge);
        }
    }

    private static void ForestOwl(SKCanvas c)
    {
        GroundShadow(c, Mid, 232, 72, 10);
        // body with ear tufts
        using (var body = new SKPath())
        {
            // The outline is symmetrical about x 128, so each x on one side has its partner at 256
            // minus x, such as 52 and 204. Move such points in pairs.
            body.MoveTo(52, 48);
            body.LineTo(92, 70);
            body.QuadTo(128, 60, 164, 70);
            body.LineTo(204, 48);
            body.CubicTo(222, 110, 230, 176, 196, 214);
            body.QuadTo(128, 250, 60, 214);
            body.CubicTo(26, 176, 34, 110, 52, 48);
            body.Close();
            Glossy(c, body, G("#B8A6D8", "#7A64A8", "#3A2A60", "#180E30", 6));
        }
        using (var belly = new SKPath())
        {
            belly.AddOval(new SKRect(82, 136, 174, 224));
            Glossy(c, belly, new Gloss(C("#F4E8D8"), C("#CBB8A8"), C("#3A2A60")) { OutlineWidth = 3, ShadowOffset = 0, ShadowBlur = 0 });
        }
        using (var chevrons = Stroke(C("#8A7A98"), 4))
            foreach (var (x, y) in new[] { (112f, 170f), (144f, 170f), (128f, 192f), (100f, 196f), (156f, 196f) })
            {
                using var v = new SKPath();
                v.MoveTo(x - 8, y - 4);
                v.LineTo(x, y + 4);
                v.LineTo(x + 8, y - 4);
                c.DrawPath(v, chevrons);
            }
        // wings
        foreach (int side in new[] { -1, 1 })
        {
            // The side, -1 or 1, multiplies each distance from Mid, so one set of numbers draws
            // both wings as mirror images.
            using var wing = new SKPath();
            wing.MoveTo(Mid + side * 70, 120);
            wing.QuadTo(Mid + side * 104, 170, Mid + side * 78, 218);
            wing.QuadTo(Mid + side * 58, 170, Mid + side * 70, 120);
            wing.Close();
            Glossy(c, wing, G("#8A74B8", "#4A3878", "#180E30", 4));
        }
        // big amber eyes in pale discs
        foreach (int side in new[] { -1, 1 })
        {
            // The eye centres are 80 apart and the discs have radius 38, which leaves 4 between
            // them before outlines. Disc, iris and pupil each sit 2 lower than the one before. The
            // glint is shifted left in both eyes and not mirrored, so the light seems to come from
            // one side.
            float x = Mid + side * 40;
            using (var disc = CirclePath(x, 112, 38)) Glossy(c, disc, new Gloss(C("#FFFFFF"), C("#DCD0F0"), C("#180E30")) { OutlineWidth = 4, ShadowOffset = 2, ShadowBlur = 2 });
            using (var iris = CirclePath(x, 114, 26)) Glossy(c, iris, new Gloss(C("#FFE27A"), C("#FFA81A"), C("#C05A00"), C("#3A1800")) { OutlineWidth = 3, ShadowOffset = 0, ShadowBlur = 0, EllipseHighlight = true });
            using (var pupil = Fill(C("#140A1A"))) c.DrawCircle(x, 116, 13, pupil);
            using (var glint = Fill(C("#FFFFFF"))) c.DrawCircle(x - 6, 108, 5, glint);
        }
        // The beak is wider than the gap between the eye discs and overlaps both, so it has to be
        // drawn after them.
        using var beak = Polygon(new SKPoint(116, 138), new SKPoint(140, 138), new SKPoint(128, 162));
        Glossy(c, beak, G("#FFD27A", "#E08A1A", "#3A1800", 3));
    }

    private static void ForestAcorn(SKCanvas c)
    {
        GroundShadow(c, Mid, 236, 56, 9);
        using (var nut = new SKPath())
        {
            nut.MoveTo(54, 110);
            nut.CubicTo(50, 180, 100, 222, 128, 238);
            nut.CubicTo(156, 222, 206, 180, 202, 110);
            nut.Close();
            Glossy(c, nut, G("#F4C27A", "#C87A2A", "#6A3408", "#2A1000", 6));
        }
        using (var tip = Fill(C("#4A2008"))) c.DrawCircle(128, 234, 5, tip);
        using (var stem = Line(128, 58, 146, 20, 14)) Glossy(c, stem, G("#8A6A3A", "#4A2E10", "#1E1000", 4));
        // The cap is painted after the nut because its lower edge, at 118 to 125, covers the nut's
        // flat top at 110.
        using (var cap = new SKPath())
        {
            cap.MoveTo(34, 118);
            cap.CubicTo(30, 40, 226, 40, 222, 118);
            cap.QuadTo(128, 132, 34, 118);
            cap.Close();
            Glossy(c, cap, G("#B8925A", "#7A5A2A", "#3A2408", "#1E1000", 6));
            // scaly cap texture
            c.Save();
            // The rows of scales run from x 8 to 242, past both sides of the cap, and the clip
            // trims them to its outline.
            c.ClipPath(cap, antialias: true);
            using var scale = Stroke(C("#3A2408").WithAlpha(150), 3);
            for (int row = 0; row < 4; row++)
                for (int i = -1; i < 9; i++)
                {
                    // Odd rows shift by 13, half the spacing of 26, so the scales overlap like
                    // roof tiles. Rows lie at y 64, 80, 96 and 112, and the arc from 20 to 160
                    // degrees draws the lower part of each oval, as y runs downwards.
                    float x = 34 + i * 26 + (row % 2) * 13, y = 64 + row * 16;
                    c.DrawArc(new SKRect(x - 13, y - 10, x + 13, y + 10), 20, 140, false, scale);
                }
            c.Restore();
        }
    }

    private static void ForestCrystal(SKCanvas c)
    {
        GroundShadow(c, Mid, 226, 86, 12);
        // Draws one crystal standing on (cx, bottom). The tilt turns about that point, so the foot
        // stays in place however far the crystal leans. The face bands and edge lines are drawn
        // inside the same rotation and lean with it.
        void Prism(float cx, float bottom, float width, float height, float tilt, string light, string mid, string dark)
        {
            c.Save();
            c.RotateDegrees(tilt, cx, bottom);
            float top = bottom - height, hw = width / 2;
            using var p = Polygon(new SKPoint(cx, top), new SKPoint(cx + hw, top + hw * 0.9f), new SKPoint(cx + hw, bottom), new SKPoint(cx - hw, bottom), new SKPoint(cx - hw, top + hw * 0.9f));
            Glossy(c, p, new Gloss(C(light), C(mid), C(dark), C("#1E0640")) { OutlineWidth = 5, ShadowOffset = 5, ShadowBlur = 5, Highlight = 0 });
            // The clip is set only after the gloss, which would otherwise lose its shadow and the
            // outer half of its outline. From here on it trims the plain rectangles of the faces
            // to the pointed shape.
            c.ClipPath(p, antialias: true);
            using (var face = Vertical(top, bottom, C(light).WithAlpha(220), C(mid).WithAlpha(120)))
                c.DrawRect(cx - hw, top, hw * 0.7f, height, face);
            // The bands meet the two edge lines at 0.3 hw from the centre, 9.9 for the crystal of
            // width 66. This one runs on past the right side, where the clip cuts it.
            using (var right = Fill(C(dark).WithAlpha(150))) c.DrawRect(cx + hw * 0.3f, top, hw, height, right);
            using (var edge = Stroke(new SKColor(255, 255, 255, 120), 2.5f))
            {
                c.DrawLine(cx - hw * 0.3f, top + hw * 0.6f, cx - hw * 0.3f, bottom, edge);
                c.DrawLine(cx + hw * 0.3f, top + hw * 0.6f, cx + hw * 0.3f, bottom, edge);
            }
            c.Restore();
        }
        // The two leaning crystals come first so that the tall one stands in front of them. The
        // rock follows and hides the middle of all three feet, its top edge rising to y 214 at the
        // centre.
        Prism(78, 224, 50, 120, -24, "#F0D8FF", "#B06AF0", "#5A1AA0");
        Prism(180, 224, 50, 130, 24, "#F0D8FF", "#B06AF0", "#5A1AA0");
        Prism(128, 228, 66, 196, 0, "#FAEFFF", "#C880FF", "#6A22B8");
        using var rock = new SKPath();
        rock.MoveTo(40, 232);
        rock.QuadTo(128, 196, 216, 232);
        rock.QuadTo(128, 246, 40, 232);
        rock.Close();
        Glossy(c, rock, G("#8A9A7A", "#4A5A3A", "#1A2410", 4));
        using var tw = TwinklePath(112, 70, 18);
        using var twp = Fill(C("#FFFFFF"));
        c.DrawPath(tw, twp);
    }

    private static void ForestLeaf(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(35, Mid, Mid);
        // a broad leaf with a wavy edge, a stalk and veins
        using var blade = new SKPath();
        blade.MoveTo(Mid, 8);
        blade.CubicTo(Mid + 40, 40, Mid + 92, 96, Mid + 78, 150);
        blade.CubicTo(Mid + 66, 196, Mid + 26, 212, Mid, 214);
        blade.CubicTo(Mid - 26, 212, Mid - 66, 196, Mid - 78, 150);
        blade.CubicTo(Mid - 92, 96, Mid - 40, 40, Mid, 8);
        blade.Close();
        var bumps = new List<SKPath> { new SKPath(blade) };
        // Circles along both sides are merged with the blade, so the gloss follows one wavy
        // outline and the circles don't show as separate shapes.
        foreach (int side in new[] { -1, 1 })
            foreach (var (x, y, r) in new[] { (52f, 78f, 16f), (76f, 120f, 18f), (74f, 166f, 17f), (44f, 200f, 14f) })
                bumps.Add(CirclePath(Mid + side * (x - 6), y, r));
        using var leaf = Union(bumps.ToArray());
        using var stalk = Line(Mid, 200, Mid - 6, 250, 12);
        // If the union fails, Op returns null and the leaf is drawn without its stalk. The stalk
        // starts at y 200, inside the blade, so that the two shapes overlap and join.
        using var whole = leaf.Op(stalk, SKPathOp.Union) ?? new SKPath(leaf);
        Glossy(c, whole, G("#E0FF8A", "#62C82A", "#1E6A14", "#083A04", 6));
        using var vein = RoundStroke(C("#1E6A10").WithAlpha(200), 5);
        using (var rib = new SKPath())
        {
            rib.MoveTo(Mid, 30);
            rib.QuadTo(Mid + 4, 120, Mid, 214);
            c.DrawPath(rib, vein);
        }
        // The same paint is used again with a thinner line, so the middle rib must be drawn before
        // this.
        vein.StrokeWidth = 3.5f;
        foreach (int side in new[] { -1, 1 })
            foreach (var y in new[] { 70f, 112f, 154f })
            {
                using var v = new SKPath();
                // Each vein starts on the rib and ends 58 to the side and 28 higher: for y 70 it
                // runs from 92 up to 64.
                v.MoveTo(Mid, y + 22);
                v.QuadTo(Mid + side * 30, y + 10, Mid + side * 58, y - 6);
                c.DrawPath(v, vein);
            }
        // The rotation ends here, so the drop's position is given in plain canvas coordinates and
        // its highlight isn't turned with the leaf.
        c.Restore();
        // a dew drop
        using var drop = CirclePath(82, 96, 13);
        Glossy(c, drop, new Gloss(C("#FFFFFF"), C("#BFF4FF"), C("#1E7A8A")) { OutlineWidth = 2, ShadowOffset = 2, ShadowBlur = 2, EllipseHighlight = true });
    }

    private static void ForestFox(SKCanvas c)
    {
        // ears
        foreach (int side in new[] { -1, 1 })
        {
            // The ears are drawn before the head, which then covers the inner end of their base.
            using var ear = Polygon(new SKPoint(Mid + side * 32, 78), new SKPoint(Mid + side * 92, 18), new SKPoint(Mid + side * 102, 108));
            using var r = Rounded(ear, 10);
            Glossy(c, r, G("#FFB060", "#F06A10", "#8A2A00", "#3A1000", 6));
            using var inner = Polygon(new SKPoint(Mid + side * 50, 80), new SKPoint(Mid + side * 86, 40), new SKPoint(Mid + side * 90, 96));
            using var ip = Fill(C("#3A1408"));
            c.DrawPath(inner, ip);
        }
        // head: wide cheeks down to a pointed muzzle
        using (var head = new SKPath())
        {
            head.MoveTo(Mid, 62);
            head.CubicTo(Mid + 70, 62, Mid + 112, 110, Mid + 112, 146);
            head.CubicTo(Mid + 80, 168, Mid + 40, 200, Mid, 232);
            head.CubicTo(Mid - 40, 200, Mid - 80, 168, Mid - 112, 146);
            head.CubicTo(Mid - 112, 110, Mid - 70, 62, Mid, 62);
            head.Close();
            Glossy(c, head, G("#FFB868", "#F27014", "#9A3400", "#3A1000", 6));
            // white cheeks and muzzle
            c.Save();
            // The white shape reaches 116 to each side and down to y 240, past the head's 112 and
            // 232, so that no orange is left along the edge; the clip cuts off the rest.
            c.ClipPath(head, antialias: true);
            using var cheek = new SKPath();
            cheek.MoveTo(Mid - 116, 146);
            cheek.CubicTo(Mid - 70, 130, Mid - 30, 150, Mid, 178);
            cheek.CubicTo(Mid + 30, 150, Mid + 70, 130, Mid + 116, 146);
            cheek.LineTo(Mid, 240);
            cheek.Close();
            using var white = Vertical(130, 240, C("#FFFFFF"), C("#EADCD0"));
            c.DrawPath(cheek, white);
            c.Restore();
            // The white has covered the inner half of the head's outline, so the line is drawn
            // again in the same colour, once the clip is gone.
            using var edge = Stroke(C("#3A1000"), 5);
            c.DrawPath(head, edge);
        }
        foreach (int side in new[] { -1, 1 })
        {
            float x = Mid + side * 40;
            using var eye = new SKPath();
            eye.MoveTo(x - 16, 124);
            // The lids curve only half way to their control points, so the eye spans y 114 to 131,
            // and 32 across.
            eye.QuadTo(x, 104, x + 16, 124);
            eye.QuadTo(x, 138, x - 16, 124);
            eye.Close();
            using var ep = Fill(C("#1A0A04"));
            c.DrawPath(eye, ep);
            using var g = Fill(C("#FFFFFF"));
            c.DrawCircle(x - 4, 119, 4, g);
        }
        using var nose = new SKPath();
        nose.AddOval(new SKRect(Mid - 16, 204, Mid + 16, 226));
        Glossy(c, nose, new Gloss(C("#6A5A5A"), C("#1A0E0E"), C("#000000")) { OutlineWidth = 2, ShadowOffset = 0, ShadowBlur = 0, EllipseHighlight = true });
    }

    private static void ForestBackdrop(SKCanvas c, int w, int h)
    {
        using (var sky = Vertical(0, h, C("#2E5A2A"), C("#3E7A2C"), C("#0F2A12")))
            c.DrawRect(0, 0, w, h, sky);
        // amber sun through the canopy, with rays
        var sun = new SKPoint(w * 0.62f, h * 0.2f);
        Glow(c, sun.X, sun.Y, w * 0.8f, C("#FFD27A").WithAlpha(150));
        using (var ray = new SKPaint { IsAntialias = true })
            for (int i = 0; i < 7; i++)
            {
                // Rays start close together, 0.04 w apart at the sun, and spread to the ground
                // from -0.1 w for the first to 1.1 w for the last, so the fan passes both sides of
                // the picture. Each widens from 16 to 0.09 w.
                float x0 = sun.X + (i - 3) * w * 0.04f, x1 = w * (-0.1f + i * 0.2f);
                using var p = Polygon(new SKPoint(x0 - 8, sun.Y), new SKPoint(x0 + 8, sun.Y), new SKPoint(x1 + w * 0.07f, h), new SKPoint(x1 - w * 0.02f, h));
                ray.Shader = SKShader.CreateLinearGradient(new SKPoint(0, sun.Y), new SKPoint(0, h), new[] { C("#FFE6A0").WithAlpha(60), C("#FFE6A0").WithAlpha(0) }, null, SKShaderTileMode.Clamp);
                c.DrawPath(p, ray);
            }
        // layers of trunks, farther ones paler in the mist
        var rnd = new Random(37);
        // Depth drives the whole layer: 0.35, 0.6 and 1 give 20, 11 and 7 trunks, which grow wider
        // as they come nearer. The layers share one random sequence, so changing the count of one
        // also moves the trunks of those after it.
        foreach (var (depth, color) in new[] { (0.35f, C("#5A8A5A")), (0.6f, C("#2E5A2A")), (1f, C("#122A10")) })
        {
            int count = (int)(7 / depth);
            for (int i = 0; i < count; i++)
            {
                float x = (float)rnd.NextDouble() * w, tw = w * 0.05f * depth + 6;
                using var trunk = Vertical(0, h, color.WithAlpha(200), color);
                c.DrawRect(x - tw / 2, 0, tw, h, trunk);
            }
            // The mist is laid over each layer before the next is drawn, so the farthest trunks
            // lie under all three veils and look palest. Its strength falls with depth, with alpha
            // 59, 42 and 14 at the bottom.
            using var mist = Vertical(h * 0.5f, h, C("#CFE8D8").WithAlpha(0), C("#CFE8D8").WithAlpha((byte)(70 * (1.2f - depth))));
            c.DrawRect(0, h * 0.5f, w, h * 0.5f, mist);
        }
        // ferns on the ground and fireflies
        using (var ground = Vertical(h * 0.86f, h, C("#1E4A18"), C("#081A08"))) c.DrawRect(0, h * 0.86f, w, h * 0.14f, ground);
        var fern = G("#7ACB3A", "#2E7A1A", "#0A2A06", 2);
        fern.ShadowOffset = 2;
        for (int i = 0; i < 14; i++)
        {
            // Dividing by 13 spreads the 14 ferns from the left edge to the right edge, both
            // included.
            float x = i * w / 13f, y = h * 0.88f;
            c.Save();
            // The angle runs through -40, -20, 0, 20 and 40 and then repeats. The pivot is near
            // the leaf's lower tip, so the ferns fan out from the ground and don't spin about
            // their middles.
            c.RotateDegrees(-40 + (i % 5) * 20, x, y);
            using var p = LeafPath(x, y - 30, 12, 34);
            Glossy(c, p, fern);
            c.Restore();
        }
        // A generator of its own keeps the fireflies in place when the number of trunks changes.
        // Each one takes three numbers in turn, for x, y and radius; y stays between 0.3 and 0.9
        // of the height and the radius between 6 and 16.
        var fire = new Random(5);
        for (int i = 0; i < 30; i++)
            Glow(c, (float)fire.NextDouble() * w, h * (0.3f + (float)fire.NextDouble() * 0.6f), 6 + (float)fire.NextDouble() * 10, C("#FFE27A").WithAlpha(200));
        // The darkening has to come last to cover everything. It is clear out to 0.55 * 0.7 =
        // 0.385 of the height from the centre and reaches its full strength at 0.7.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), h * 0.7f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
