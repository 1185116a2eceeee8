/*
 * Describes a landscape pirate slot machine and paints its six symbols, plank frame and seascape.
 * PiratesMachine stores the painters as delegates, to be called later with a canvas. Symbols are
 * built in layers from back to front in fixed coordinates, and details that must stay inside a
 * shape are drawn under a clip between Save and Restore. The backdrop hangs on two heights, the
 * horizon at 56% and the deck at 86%, and each later layer covers the lower edge of the one
 * before.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Pirates: sea teal, weathered wood and gold.
public static partial class SlotArt
{
    private static Machine PiratesMachine() => new()
    {
        Key = "Pirates", Title = "RUDIDEVUZ EZORAV", Portrait = false, Jackpots = true,
        Dark = C("#145A60"), Deep = C("#062C38"), Accent = C("#D9A441"), Accent2 = C("#1C9AA6"),
        Metal = C("#8A5A2E"), Well = C("#061C22"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("SKULL", PirateSkull), ("PARROT", PirateParrot), ("COMPASS", PirateCompass),
            ("SHIP", PirateShip), ("BARREL", PirateBarrel), ("MAP", PirateMap),
        },
        Backdrop = PirateBackdrop,
        FrameDecor = (c, r) =>
        {
            // planks' seams run along the band, so they stretch without changing
            using (var seam = Stroke(C("#3A2008").WithAlpha(150), 2))
                foreach (var d in new[] { 16f, 30f })
                {
                    // Seams stop 60 short of each end, which leaves the corners free for the
                    // studs.
                    c.DrawLine(r.Left + 60, r.Top + d, r.Right - 60, r.Top + d, seam);
                    c.DrawLine(r.Left + 60, r.Bottom - d, r.Right - 60, r.Bottom - d, seam);
                    c.DrawLine(r.Left + d, r.Top + 60, r.Left + d, r.Bottom - 60, seam);
                    c.DrawLine(r.Right - d, r.Top + 60, r.Right - d, r.Bottom - 60, seam);
                }
            CornerStuds(c, r, G("#FFF1A6", "#D9A441", "#6A4000", "#2A1400", 3), 11);
        },
    };

    private static void PirateSkull(SKCanvas c)
    {
        // crossbones behind
        foreach (int side in new[] { -1, 1 })
        {
            // With side = 1 the bone falls from left to right, with -1 from right to left, and the
            // pair makes the cross.
            using var bone = Line(Mid - side * 96, 150, Mid + side * 96, 236, 22);
            var knobs = new List<SKPath> { bone };
            foreach (var (x, y) in new[] { (Mid - side * 96, 150f), (Mid + side * 96, 236f) })
            {
                // The vertical offset flips with side, so the knobs of the second bone mirror
                // those of the first.
                knobs.Add(CirclePath(x - 8, y - side * 4, 15));
                knobs.Add(CirclePath(x + 8, y + side * 4, 15));
            }
            // Merging shaft and knobs first gives one outline round the whole bone; painted
            // separately, each piece would show its own edge at the joints. Union is given copies,
            // so the paths in the list stay separate from whatever it does with its input.
            using var whole = Union(knobs.Select(k => new SKPath(k)).ToArray());
            Glossy(c, whole, G("#FFFDF0", "#E8DCC0", "#A89470", "#2A2010", 5));
        }
        using (var skull = new SKPath())
        {
            skull.AddOval(new SKRect(50, 22, 206, 170));
            skull.AddRoundRect(new SKRect(82, 130, 174, 206), 22, 22);
            // The skull oval and the jaw box overlap between y 130 and 170, and Simplify removes
            // the inner edges so the outline does not cross the face. It returns null on failure,
            // in which case a plain copy is used; either way merged is its own object and can be
            // disposed apart from skull.
            using var merged = skull.Simplify() ?? new SKPath(skull);
            Glossy(c, merged, G("#FFFFFF", "#F0E8D4", "#B8A888", "#2A2010", 6));
        }
        // a red bandana over the crown
        using (var band = new SKPath())
        {
            // The ends at x 50 and 206 match the sides of the skull oval. The lower edge arches up
            // to y 81 in the middle, which keeps it clear of the eye sockets starting at 100.
            band.MoveTo(50, 92);
            band.CubicTo(54, 10, 202, 10, 206, 92);
            band.QuadTo(128, 70, 50, 92);
            band.Close();
            Glossy(c, band, G("#FF6A5A", "#D0141E", "#6A0008", "#2A0004", 5));
            using var dot = Fill(new SKColor(255, 255, 255, 200));
            // There is no clip here, so the dot centres have to be chosen inside the cloth: the
            // highest dot reaches y 33, and the cloth's top edge is at 30.5 there.
            foreach (var (x, y) in new[] { (96f, 50f), (128f, 38f), (160f, 50f), (112f, 68f), (146f, 68f) }) c.DrawCircle(x, y, 5, dot);
        }
        using var eye = Fill(C("#1A1410"));
        // The sockets are 44 wide and 40 high, centred 38 to either side of Mid. The nose below
        // reuses the same paint.
        foreach (int side in new[] { -1, 1 }) c.DrawOval(new SKRect(Mid + side * 38 - 22, 100, Mid + side * 38 + 22, 140), eye);
        using (var nose = Polygon(new SKPoint(Mid, 144), new SKPoint(Mid - 11, 164), new SKPoint(Mid + 11, 164))) c.DrawPath(nose, eye);
        using var teeth = Stroke(C("#4A3A20"), 4);
        // Five strokes 16 apart reach 32 to either side of the middle, inside the jaw, which spans
        // x 82 to 174 and ends at y 206.
        for (int i = -2; i <= 2; i++) c.DrawLine(Mid + i * 16, 180, Mid + i * 16, 204, teeth);
        c.DrawLine(90, 182, 166, 182, teeth);
    }

    /// <summary>
    /// The layers are tail, body, wing, face, beak, perch. The tail goes first so that the body
    /// hides where the feathers join it.
    /// </summary>
    private static void PirateParrot(SKCanvas c)
    {
        // tail feathers
        foreach (var (dx, col1, col2) in new[] { (-18f, "#5AC8FF", "#1A5AD0"), (8f, "#FFE24A", "#E08A00"), (30f, "#7AE04A", "#1E8A1A") })
        {
            using var f = LeafPath(Mid + dx + 10, 206, 16, 48);
            Glossy(c, f, G(col1, col2, "#0A1A2A", 4));
        }
        using (var body = new SKPath())
        {
            // Each curve starts where the last one ended and the fourth returns to (108, 40), so
            // moving a joint means editing the end point of one curve and checking the control
            // points on both sides.
            body.MoveTo(108, 40);
            body.CubicTo(176, 26, 200, 96, 186, 150);
            body.CubicTo(176, 196, 132, 214, 104, 198);
            body.CubicTo(76, 180, 70, 120, 84, 88);
            body.CubicTo(88, 64, 94, 44, 108, 40);
            body.Close();
            Glossy(c, body, G("#FF7A5A", "#E8141E", "#7A0008", "#2A0004", 6));
        }
        // blue and yellow wing
        using (var wing = new SKPath())
        {
            wing.MoveTo(140, 104);
            wing.CubicTo(200, 110, 204, 180, 162, 206);
            wing.CubicTo(140, 180, 128, 140, 140, 104);
            wing.Close();
            Glossy(c, wing, G("#8AD8FF", "#1E74E8", "#082A7A", "#04103A", 4));
            c.Save();
            // The yellow band is a plain rectangle wider than the wing, and the clip gives it the
            // wing's edge. Restore has to run before the face is drawn, or the face would be cut
            // to the wing as well.
            c.ClipPath(wing, antialias: true);
            using var band = Fill(C("#FFD23A"));
            c.DrawRect(130, 100, 80, 26, band);
            c.Restore();
        }
        // white face patch, eye and a hooked beak
        using (var face = new SKPath())
        {
            face.AddOval(new SKRect(80, 56, 130, 104));
            using var fp = Fill(C("#FFFFFF"));
            c.DrawPath(face, fp);
        }
        using (var eye = Fill(C("#101010"))) c.DrawCircle(108, 76, 9, eye);
        // Offset 3 up and left of the eye's centre, so the highlight stays inside the pupil of
        // radius 9.
        using (var glint = Fill(C("#FFFFFF"))) c.DrawCircle(105, 73, 3, glint);
        using (var beak = new SKPath())
        {
            // Curves down to a tip at (46, 118) and back up. Its root, at x 84 to 86, overlaps the
            // white face patch that starts at x 80, so the beak has to be drawn after the patch.
            beak.MoveTo(84, 66);
            beak.CubicTo(54, 60, 38, 84, 46, 118);
            beak.CubicTo(56, 104, 68, 98, 86, 104);
            beak.Close();
            Glossy(c, beak, G("#FFF6D0", "#F0C060", "#8A5A10", "#2A1800", 4));
        }
        // perch
        using var perch = Line(70, 214, 200, 214, 14);
        Glossy(c, perch, G("#C88A4A", "#7A4A1E", "#2A1404", 3));
    }

    private static void PirateCompass(SKCanvas c)
    {
        // The ring and the smaller face leave a gold rim 110 - 86 = 24 wide, which later carries
        // the letter.
        using (var ring = CirclePath(Mid, Mid, 110)) Glossy(c, ring, G("#FFF1A6", "#D9A441", "#7A4A08", "#2A1400", 6));
        using (var face = CirclePath(Mid, Mid, 86))
            Glossy(c, face, new Gloss(C("#FFFDF2"), C("#EADFC0"), C("#6A4A10")) { OutlineWidth = 4, ShadowOffset = 0, ShadowBlur = 0, Highlight = 0.4f });
        using (var tick = Stroke(C("#6A4A10"), 3))
            for (int i = 0; i < 16; i++)
            {
                // Sixteen ticks sit 22.5 degrees apart. Even ones start at 66 and are 16 long, odd
                // ones start at 74 and are 8 long, and all end at 82, just inside the face radius
                // of 86.
                float a = i * MathF.PI / 8, r0 = i % 2 == 0 ? 66 : 74;
                c.DrawLine(Mid + MathF.Cos(a) * r0, Mid + MathF.Sin(a) * r0, Mid + MathF.Cos(a) * 82, Mid + MathF.Sin(a) * 82, tick);
            }
        using (var rose = StarPath(Mid, Mid, 62, 16, 8))
        {
            // The rose gets a flat fill with no outline or shadow, so it stays in the background
            // behind the needle.
            using var rp = Fill(C("#D8C8A0"));
            c.DrawPath(rose, rp);
        }
        // the needle: red north, dark south
        using (var north = Polygon(new SKPoint(Mid, 46), new SKPoint(Mid + 16, Mid), new SKPoint(Mid - 16, Mid)))
            Glossy(c, north, new Gloss(C("#FF7A6A"), C("#D0141E"), C("#3A0004")) { OutlineWidth = 3, ShadowOffset = 3, ShadowBlur = 3 });
        // Shares its base with the north half, and both tips lie 82 from y 128. Move one tip and
        // the other has to move by the same amount.
        using (var south = Polygon(new SKPoint(Mid, 210), new SKPoint(Mid + 16, Mid), new SKPoint(Mid - 16, Mid)))
            Glossy(c, south, new Gloss(C("#6A8AA0"), C("#1A3A4A"), C("#061018")) { OutlineWidth = 3, ShadowOffset = 3, ShadowBlur = 3 });
        // Covers the line where the two halves of the needle meet, so it has to come after both.
        using (var pin = CirclePath(Mid, Mid, 9)) Glossy(c, pin, G("#FFF1A6", "#D9A441", "#2A1400", 2));
        // Centred at y 36, above the needle tip at 46, so the letter sits on the rim and not on
        // the pointer.
        Word(c, "N", Mid, 36, 30, 40, C("#FFFFFF"), C("#FFE08A"), C("#3A1800"));
    }

    private static void PirateShip(SKCanvas c)
    {
        // sails on two masts
        using (var mast = Fill(C("#4A2A0E")))
        {
            // The masts run down to y 186 and 184, below the top edge of the hull, which is
            // painted later and hides their feet.
            c.DrawRect(94, 26, 8, 160, mast);
            c.DrawRect(160, 44, 8, 140, mast);
        }
        foreach (var (x, top, bottom, hw) in new[] { (98f, 36f, 150f, 50f), (164f, 56f, 156f, 42f) })
        {
            // Here x is the centre of a mast (94 to 102 gives 98) and hw is half the sail's width.
            // The second sail overlaps the first and lies in front because it comes later in the
            // list.
            using var sail = new SKPath();
            sail.MoveTo(x - hw, top);
            sail.QuadTo(x, top + 14, x + hw, top);
            // A quadratic curve moves half as far as its control point, so this edge swells 6
            // outwards while the opposite one bends 7 inwards. Together they make the sail look
            // filled by wind from the left.
            sail.QuadTo(x + hw + 12, (top + bottom) / 2, x + hw, bottom);
            sail.QuadTo(x, bottom + 12, x - hw, bottom);
            sail.QuadTo(x - hw + 14, (top + bottom) / 2, x - hw, top);
            sail.Close();
            Glossy(c, sail, G("#FFFFFF", "#F0E6D0", "#B8A888", "#3A2A14", 5));
        }
        // a black flag with a white dot
        using (var flag = Polygon(new SKPoint(98, 14), new SKPoint(134, 20), new SKPoint(98, 30)))
            Glossy(c, flag, new Gloss(C("#3A3A3A"), C("#101010"), C("#000000")) { OutlineWidth = 2, ShadowOffset = 2, ShadowBlur = 2 });
        // hull
        using (var hull = new SKPath())
        {
            // The deck line slopes slightly, from y 160 to 166, and the sides narrow towards the
            // keel.
            hull.MoveTo(16, 160);
            hull.LineTo(240, 166);
            hull.LineTo(206, 220);
            hull.QuadTo(128, 230, 50, 220);
            hull.Close();
            Glossy(c, hull, G("#C88A4A", "#7A4A1E", "#3A1E08", "#1A0C00", 6));
            c.Save();
            // The stripe spans the full 256 units and is trimmed to the slanting sides by this
            // clip. Restore then frees the canvas for the waves, which reach beyond the hull.
            c.ClipPath(hull, antialias: true);
            using var stripe = Fill(C("#F0C050"));
            c.DrawRect(0, 176, 256, 8, stripe);
            using var port = Fill(C("#1A0C00"));
            // Portholes sit at x 66, 98, 130, 162 and 194, a row centred on 130.
            for (int i = 0; i < 5; i++) c.DrawCircle(66 + i * 32, 198, 6, port);
            c.Restore();
        }
        // waves in front
        using var waves = new SKPath();
        waves.MoveTo(6, 222);
        // Each crest starts where the last ended and moves 42 to the right, with its top at y 212,
        // halfway between 222 and the control point at 202. The filled shape below hides the keel,
        // so the ship seems to sit in the water.
        for (int i = 0; i < 6; i++) waves.QuadTo(26 + i * 42, 202, 48 + i * 42, 222);
        waves.LineTo(250, 246);
        waves.LineTo(6, 246);
        waves.Close();
        Glossy(c, waves, G("#9FF3F0", "#1C9AA6", "#06404A", "#022028", 4));
    }

    private static void PirateBarrel(SKCanvas c)
    {
        // Drawn before the barrel so that only the part spreading beyond its base shows.
        GroundShadow(c, Mid, 232, 84, 12);
        using (var barrel = new SKPath())
        {
            barrel.MoveTo(62, 26);
            barrel.LineTo(194, 26);
            // The sides bulge to x 225.5 at mid-height, from 194 at the top. The left side mirrors
            // this about x 128, so change both curves together.
            barrel.CubicTo(236, 90, 236, 166, 194, 230);
            barrel.LineTo(62, 230);
            barrel.CubicTo(20, 166, 20, 90, 62, 26);
            barrel.Close();
            Glossy(c, barrel, G("#F0A45A", "#B8621E", "#5A2A08", "#200C00", 6));
            c.Save();
            c.ClipPath(barrel, antialias: true);
            using var stave = Stroke(C("#5A2A08").WithAlpha(160), 3);
            // Each k is a fraction of the barrel's half width. The staves bow with the belly: k =
            // 0.62 lies 41 from the centre at the rim and 54 at mid-height, while k = 0 is
            // straight.
            foreach (var k in new[] { -0.62f, -0.3f, 0f, 0.3f, 0.62f })
            {
                using var p = new SKPath();
                p.MoveTo(Mid + k * 66, 26);
                p.QuadTo(Mid + k * 108, 128, Mid + k * 66, 230);
                c.DrawPath(p, stave);
            }
            c.Restore();
        }
        // iron hoops
        foreach (var (y, hw) in new[] { (46f, 76f), (210f, 76f), (100f, 96f), (156f, 96f) })
        {
            // The half widths roughly follow the barrel's side, which is about 77 from the centre
            // at y 46 and 95 at y 100. A hoop moved up or down needs a new hw.
            using var hoop = RoundRectPath(new SKRect(Mid - hw, y - 9, Mid + hw, y + 9), 6);
            Glossy(c, hoop, G("#B8C0C8", "#5A646E", "#1A2028", "#0A0E12", 3));
        }
        // the lid's top edge and a painted label
        using (var lid = new SKPath())
        {
            // The oval has the same span as the barrel's straight top edge, x 62 to 194, and is
            // centred next to it, so it turns that flat line into a round rim.
            lid.AddOval(new SKRect(62, 16, 194, 38));
            Glossy(c, lid, G("#F8C080", "#A8601E", "#200C00", 4));
        }
        // Fits between the two middle hoops, which end at y 109 and start again at 147, with 3
        // units to spare on each side.
        using (var label = RoundRectPath(new SKRect(90, 112, 166, 144), 8))
            Glossy(c, label, new Gloss(C("#FFF6D8"), C("#E8D4A0"), C("#3A2008")) { OutlineWidth = 3, ShadowOffset = 0, ShadowBlur = 0 });
        Word(c, "XXX", Mid, 128, 26, 64, C("#E0141E"), C("#8A0008"), C("#FFF6D8"), 0.08f);
    }

    private static void PirateMap(SKCanvas c)
    {
        // The tilt holds until the last Restore, so sheet, rolls and cross turn together and the
        // coordinates in between can be read as upright.
        c.Save();
        c.RotateDegrees(-8, Mid, Mid);
        // parchment with rolled ends
        using (var sheet = new SKPath())
        {
            // Top and bottom edges bow outwards by 6, to y 42 and 214, while the sides stay
            // straight because the rolls cover them.
            sheet.MoveTo(46, 48);
            sheet.QuadTo(128, 36, 210, 48);
            sheet.LineTo(210, 208);
            sheet.QuadTo(128, 220, 46, 208);
            sheet.Close();
            Glossy(c, sheet, G("#FFF2C8", "#E8CC8A", "#B08A48", "#3A2408", 5));
            c.Save();
            // Keeps the map drawing on the parchment. It has to be lifted before the rolls, which
            // stick out past the sheet at the sides, top and bottom.
            c.ClipPath(sheet, antialias: true);
            // coast and a dashed trail to the cross
            using var land = new SKPath();
            land.MoveTo(70, 120);
            land.CubicTo(70, 80, 120, 70, 150, 84);
            land.CubicTo(190, 100, 196, 150, 170, 176);
            land.CubicTo(140, 196, 84, 180, 70, 120);
            land.Close();
            using var lp = Fill(C("#B8C86A").WithAlpha(200));
            c.DrawPath(land, lp);
            using var le = Stroke(C("#6A5A20"), 2.5f);
            // The outline follows the fill, which would otherwise cover its inner half.
            c.DrawPath(land, le);
            using var trail = Stroke(C("#6A3A10"), 4);
            // Dashes are 9 long with gaps of 7, measured along the curve. The trail ends at (150,
            // 118), 6 short of the cross centred on (156, 118), so move the two together.
            trail.PathEffect = SKPathEffect.CreateDash(new[] { 9f, 7f }, 0);
            using var tp = new SKPath();
            tp.MoveTo(88, 166);
            tp.CubicTo(100, 120, 130, 160, 150, 118);
            c.DrawPath(tp, trail);
            c.Restore();
        }
        foreach (var x in new[] { 46f, 210f })
        {
            // Each roll is 28 wide and centred on a side edge of the sheet, so it hides that edge
            // and looks like curled paper.
            using var roll = RoundRectPath(new SKRect(x - 14, 36, x + 14, 220), 14);
            Glossy(c, roll, G("#FFF6D8", "#D8B870", "#8A6A30", "#3A2408", 4));
        }
        // Painted after the clip is lifted but still inside the tilt, so the cross stays in line
        // with the trail.
        using (var cross1 = Line(142, 104, 170, 132, 12)) Glossy(c, cross1, G("#FF6A5A", "#D0141E", "#3A0004", 3));
        using (var cross2 = Line(170, 104, 142, 132, 12)) Glossy(c, cross2, G("#FF6A5A", "#D0141E", "#3A0004", 3));
        c.Restore();
    }

    private static void PirateBackdrop(SKCanvas c, int w, int h)
    {
        // Sky, island, palms, sea and glints are all placed from this one value, so changing it
        // moves them together.
        float horizon = h * 0.56f;
        using (var sky = Vertical(0, horizon, C("#0E4A5A"), C("#1C7F86"), C("#9FE0D0")))
            c.DrawRect(0, 0, w, horizon, sky);
        // The glow is centred 20 above the horizon, and the sea painted later covers its lower
        // part, leaving a low sun.
        Glow(c, w * 0.72f, horizon - 20, w * 0.35f, C("#FFE6A0").WithAlpha(200));
        // an island with palms on the horizon
        using (var island = new SKPath())
        {
            // The island's width scales with the canvas but its height is fixed. The controls at
            // 60 and 70 lift the curve to about 49 above the horizon at mid-curve, and Close runs
            // along the waterline.
            island.MoveTo(w * 0.08f, horizon);
            island.CubicTo(w * 0.14f, horizon - 60, w * 0.3f, horizon - 70, w * 0.36f, horizon);
            island.Close();
            using var ip = Vertical(horizon - 70, horizon, C("#2A6A4A"), C("#0E3A2A"));
            c.DrawPath(island, ip);
        }
        using (var trunk = Stroke(C("#0E3A2A"), 5))
        using (var frond = Fill(C("#1E5A3A")))
            foreach (var x in new[] { w * 0.18f, w * 0.25f })
            {
                c.DrawLine(x, horizon - 55, x + 10, horizon - 120, trunk);
                for (int i = 0; i < 5; i++)
                {
                    // Every frond is the same oval lying to the right of the crown, turned about
                    // the trunk's tip by -100, -50, 0, 50 and 100 degrees. Without Save and
                    // Restore around each one the angles would add up.
                    c.Save();
                    c.RotateDegrees(-100 + i * 50, x + 10, horizon - 120);
                    c.DrawOval(new SKRect(x + 10, horizon - 128, x + 60, horizon - 114), frond);
                    c.Restore();
                }
            }
        // Starts exactly at the horizon, where the sky rectangle stops, so no gap shows between
        // them.
        using (var sea = Vertical(horizon, h, C("#1C9AA6"), C("#0C5A6A"), C("#062C38")))
            c.DrawRect(0, horizon, w, h - horizon, sea);
        using (var glint = Stroke(new SKColor(220, 255, 250, 90), 3))
        {
            var rnd = new Random(23);
            for (int i = 0; i < 70; i++)
            {
                // The power of 1.6 pulls values towards 0 and gathers glints near the horizon: 0.5
                // becomes about 0.33. Length grows with distance below it, so a glint 200 down is
                // 10 + 24 = 34 long, which adds depth.
                float y = horizon + 6 + (float)Math.Pow(rnd.NextDouble(), 1.6) * (h - horizon), x = (float)rnd.NextDouble() * w, len = 10 + (y - horizon) * 0.12f;
                c.DrawLine(x, y, x + len, y, glint);
            }
        }
        // clouds
        using (var cloud = Fill(new SKColor(255, 255, 255, 110)))
            foreach (var (x, y, s) in new[] { (0.2f, 0.14f, 1f), (0.55f, 0.08f, 0.8f), (0.86f, 0.2f, 1.1f) })
                foreach (var (dx, dy, r) in new[] { (-40f, 8f, 30f), (0f, 0f, 40f), (44f, 10f, 28f) })
                    c.DrawCircle(w * x + dx * s, h * y + dy * s, r * s, cloud);
        // a wooden deck rail along the bottom
        float deck = h * 0.86f;
        // The deck takes the bottom 14% and is painted over the sea, hiding any glints that fell
        // there.
        using (var wood = Vertical(deck, h, C("#9A6A3A"), C("#5A3414"), C("#2A1404")))
            c.DrawRect(0, deck, w, h - deck, wood);
        using (var seam = Stroke(C("#2A1404"), 3))
        {
            c.DrawLine(0, deck + (h - deck) * 0.5f, w, deck + (h - deck) * 0.5f, seam);
            // Upright seams are a fixed 120 apart starting at x 40, so a wider canvas gets more
            // planks, not wider ones.
            for (float x = 40; x < w; x += 120) c.DrawLine(x, deck, x, h, seam);
        }
        // ropes hanging from the top corners
        using (var rope = Stroke(C("#C8A060"), 8))
        {
            using var p = new SKPath();
            // Both ends lie 10 outside the canvas so the rope's cut ends never show. It hangs in
            // two swags that dip to about 0.1 h and meet at 0.03 h in the middle.
            p.MoveTo(-10, h * 0.05f);
            p.QuadTo(w * 0.25f, h * 0.16f, w * 0.5f, h * 0.03f);
            p.QuadTo(w * 0.75f, h * 0.16f, w + 10, h * 0.05f);
            c.DrawPath(p, rope);
        }
        // The radius follows the width, as suits a landscape picture: clear to 0.55 * 0.62 w =
        // 0.341 w from the centre, then darkening to alpha 150. It has to stay last, or later
        // layers would escape the shading.
        using var vg = Radial(new SKPoint(w / 2f, h / 2f), w * 0.62f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150) }, new[] { 0.55f, 1f });
        c.DrawRect(0, 0, w, h, vg);
    }
}
