/*
 * Paints the farm theme in code, together with the pictures for its bingo board. FarmMachine
 * returns a Machine with the palette, seven labelled symbol painters, the backdrop and the frame
 * decoration. The Bingo methods hand Painter.Get a key, a pixel size and a drawing delegate, and
 * pass the result through InUse with FarmKey. FarmCoin serves both sides, as the COIN symbol and
 * as the coin of the board. Symbol painters use fixed coordinates around Mid and layer shapes back
 * to front, and those that rotate, scale or clip the canvas restore it before they return.
 */
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Farm Frenzy: a sunny farm in grass green, barn red and straw gold, with a bingo board.
public static partial class SlotArt
{
    /// <summary>
    /// COIN needs a lambda because FarmCoin also takes a centre and a radius, while a Pays entry
    /// accepts a method that takes the canvas alone.
    /// </summary>
    private static Machine FarmMachine() => new()
    {
        Key = "FarmFrenzy", Title = "FARM FRENZY", Portrait = false,
        Dark = C("#2E8A2A"), Deep = C("#0E3A10"), Accent = C("#FFC83A"), Accent2 = C("#C8321E"),
        Metal = C("#8A4A1E"), Well = C("#10260E"),
        Pays = new (string, Action<SKCanvas>)[]
        {
            ("COW", FarmCow), ("PIG", FarmPig), ("HEN", FarmHen), ("CORN", FarmCorn), ("CARROT", FarmCarrot), ("APPLE", FarmApple),
            ("COIN", c => FarmCoin(c, Mid, Mid, 112)),
        },
        Backdrop = FarmBackdrop,
        FrameDecor = (c, r) => CornerStuds(c, r, G("#FFF1A6", "#E0A93A", "#6A4000", "#2A1400", 3), 10),
    };

    /// <summary>The coin that flies to the board and lies in a filled cell.</summary>
    public static Sprite BingoCoin() => InUse(FarmKey, Painter.Get("slots/FarmFrenzy/bingo/coin", 128, 128, (c, _, _) => { c.Scale(0.5f); FarmCoin(c, Mid, Mid, 112); }));

    /// <summary>An empty board cell: a straw-coloured well with a soft rim.</summary>
    public static Sprite BingoCellBack() => InUse(FarmKey, Painter.Get("slots/FarmFrenzy/bingo/cell", 128, 128, (c, _, _) =>
    {
        // The well spans 6 to 122 of the 128 pixels, which leaves a margin for its outline and
        // shadow inside the sprite.
        using var well = RoundRectPath(new SKRect(6, 6, 122, 122), 20);
        Glossy(c, well, new Gloss(C("#FFF4C8"), C("#E8C878"), C("#7A4A12")) { OutlineWidth = 5, ShadowOffset = 3, ShadowBlur = 3, HighlightDepth = 0.3f });
    }));

    /// <summary>The glow round a cell of a line being paid.</summary>
    public static Sprite BingoGlow() => InUse(FarmKey, Painter.Get("slots/FarmFrenzy/bingo/glow", 128, 128, (c, _, _) =>
    {
        // A radius of 64 from the centre takes the glow exactly to the edges of the 128-pixel
        // sprite.
        Glow(c, 64, 64, 64, C("#FFF27A").WithAlpha(230));
        using var ring = RoundStroke(C("#FFF8C0"), 7);
        // Half the stroke, 3.5, lies outside the rectangle, so the ring's outer edge is 4.5 pixels
        // from the sprite's edge and is not cut off.
        c.DrawRoundRect(new SKRect(8, 8, 120, 120), 20, 20, ring);
    }));

    /// <summary>The "BINGO!" picture of the payout.</summary>
    public static Sprite BingoWord() => InUse(FarmKey, Painter.Get("slots/FarmFrenzy/bingo/word", 1024, 320, (c, w, h) =>
    {
        // At 1024 wide the radius is about 461, far more than half the height of 320, so the glow
        // runs off the top and bottom and shows as a wide band behind the word.
        Glow(c, w / 2f, h / 2f, w * 0.45f, C("#FFE27A").WithAlpha(160));
        Word(c, "BINGO!", w / 2f, h / 2f + 10, 230, w - 60, C("#FFFBE0"), C("#FFB21A"), C("#6A1E00"), 0.12f);
    }));

    /// <summary>
    /// The circles and the lettering scale with r, but the outline, shadow, inner stroke and the
    /// 6-unit drop of the sign are fixed. BingoCoin therefore halves the canvas scale and keeps r
    /// at 112: the radius becomes 56 pixels and the outline 3. Passing a radius of 56 without
    /// scaling would leave the outline at 6, twice as heavy for its size.
    /// </summary>
    private static void FarmCoin(SKCanvas c, float cx, float cy, float r)
    {
        using (var rim = CirclePath(cx, cy, r))
            Glossy(c, rim, new Gloss(C("#FFF4A8"), C("#F0B020"), C("#6A3A00")) { OutlineWidth = 6, ShadowOffset = 5, ShadowBlur = 5, EllipseHighlight = true });
        using (var inner = Stroke(C("#B87A08"), 5))
            c.DrawCircle(cx, cy, r * 0.78f, inner);
        Word(c, "$", cx, cy + 6, r * 1.1f, r * 1.2f, C("#FFF8D0"), C("#E09A10"), C("#6A3A00"), 0.1f);
    }

    private static void FarmCow(SKCanvas c)
    {
        using (var head = new SKPath())
        {
            head.AddOval(new SKRect(52, 40, 204, 200));
            Glossy(c, head, G("#FFFFFF", "#F0F0F0", "#B0B0B0", "#202020", 6));
        }
        // The spots go straight onto the head, before the snout and eyes, so they cannot cover the
        // face.
        using (var spot = Fill(C("#2A2A2A")))
        {
            c.DrawOval(new SKRect(70, 60, 120, 110), spot);
            c.DrawOval(new SKRect(150, 70, 190, 120), spot);
        }
        foreach (int side in new[] { -1, 1 })
        {
            // Horns and ears are mirrored by side. The ears begin 70 units from the centre and the
            // head is 76 wide to either side at its widest, so they overlap its edge and lie in
            // front of it.
            using var horn = CirclePath(Mid + side * 70, 44, 18);
            Glossy(c, horn, G("#FFF6E0", "#D8C8A0", "#5A4A20", 4));
            using var ear = new SKPath();
            ear.AddOval(new SKRect(Mid + side * 96 - 26, 86, Mid + side * 96 + 26, 118));
            Glossy(c, ear, G("#FFD0D8", "#F090A8", "#6A2030", 4));
        }
        using (var snout = new SKPath())
        {
            snout.AddOval(new SKRect(78, 138, 178, 206));
            Glossy(c, snout, G("#FFD8E0", "#F0A0B8", "#6A2030", 5));
        }
        // One dark paint serves the eyes at y 120 and the nostrils at y 172. The nostrils lie on
        // the snout, which spans 138 to 206, so this block must come after it.
        using (var eye = Fill(C("#1A1A1A")))
        {
            c.DrawCircle(100, 120, 11, eye);
            c.DrawCircle(156, 120, 11, eye);
            c.DrawCircle(110, 172, 8, eye);
            c.DrawCircle(146, 172, 8, eye);
        }
    }

    private static void FarmPig(SKCanvas c)
    {
        foreach (int side in new[] { -1, 1 })
        {
            // The inner corner of the ear is about 89 units from the centre of the head, inside
            // its radius of 92, so the head drawn next covers that corner and the ear seems to
            // grow from behind.
            using var ear = Polygon(new SKPoint(Mid + side * 40, 56), new SKPoint(Mid + side * 96, 28), new SKPoint(Mid + side * 86, 96));
            Glossy(c, ear, G("#FFC0D0", "#F07898", "#6A1830", 4));
        }
        using (var head = CirclePath(Mid, 136, 92))
            Glossy(c, head, G("#FFD8E4", "#F898B4", "#B04868", "#4A1020", 6));
        using (var snout = new SKPath())
        {
            snout.AddOval(new SKRect(88, 144, 168, 200));
            Glossy(c, snout, G("#FFC0D0", "#F07898", "#6A1830", 5));
        }
        // This paint fills both nostrils and eyes, and it has to follow the snout, which would
        // otherwise hide the nostrils.
        using var dark = Fill(C("#3A0A18"));
        c.DrawOval(new SKRect(106, 160, 120, 184), dark);
        c.DrawOval(new SKRect(136, 160, 150, 184), dark);
        c.DrawCircle(98, 116, 10, dark);
        c.DrawCircle(158, 116, 10, dark);
    }

    private static void FarmHen(SKCanvas c)
    {
        // The circles run in the same direction under the default winding rule, so their overlaps
        // stay filled, unlike with an even-odd path. The body comes next and hides their lower
        // edges, since it starts at 62 and they reach down to 72.
        using (var comb = new SKPath())
        {
            comb.AddCircle(110, 52, 20);
            comb.AddCircle(134, 42, 22);
            comb.AddCircle(158, 54, 18);
            Glossy(c, comb, G("#FF8A70", "#E0201A", "#5A0804", 4));
        }
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(56, 62, 208, 222));
            Glossy(c, body, G("#FFFFFF", "#F4EEDC", "#B8A880", "#3A2A10", 6));
        }
        // The beak's flat side at x 186 lies within the body, which extends to about 204 at that
        // height, so no gap opens between them.
        using (var beak = Polygon(new SKPoint(186, 118), new SKPoint(236, 134), new SKPoint(186, 150)))
            Glossy(c, beak, G("#FFE070", "#F0A010", "#6A3A00", 4));
        using (var wattle = new SKPath())
        {
            wattle.AddOval(new SKRect(176, 148, 198, 184));
            Glossy(c, wattle, G("#FF8A70", "#E0201A", "#5A0804", 3));
        }
        using var eye = Fill(C("#1A1A1A"));
        c.DrawCircle(160, 110, 10, eye);
        using var wing = Stroke(C("#B8A880"), 5);
        // The sweep runs clockwise from 20 to 160 degrees, which is the lower half of the oval.
        // Passing false leaves the curve open, without lines to the centre.
        c.DrawArc(new SKRect(80, 120, 170, 200), 20, 140, false, wing);
    }

    private static void FarmCorn(SKCanvas c)
    {
        // This outer Save holds the tilt for the husks and the cob together. The inner pair below
        // holds just the clip, so the two must stay nested: the first Restore drops the clip and
        // the second the rotation.
        c.Save();
        c.RotateDegrees(-18, Mid, Mid);
        foreach (int side in new[] { -1, 1 })
        {
            using var husk = LeafPath(Mid + side * 34, 160, 34, 96);
            Glossy(c, husk, G("#B6F06A", "#3C9A1E", "#0E3A06", 4));
        }
        using (var cob = new SKPath())
        {
            cob.AddOval(new SKRect(88, 24, 168, 216));
            Glossy(c, cob, G("#FFF6A0", "#FFD020", "#B07800", "#4A3000", 5));
            c.Save();
            // The grid lines run from 80 to 176, past the cob's sides at 88 and 168, and the clip
            // trims them to its oval. The clip is set under the rotation, so it tilts with the
            // cob.
            c.ClipPath(cob, antialias: true);
            using var kern = Stroke(C("#C89000").WithAlpha(150), 3);
            // Twelve rows from 36 to 212 and five columns from 100 to 164, both 16 apart, mark out
            // the kernels.
            for (float y = 36; y < 216; y += 16) c.DrawLine(80, y, 176, y, kern);
            for (float x = 100; x < 168; x += 16) c.DrawLine(x, 20, x, 220, kern);
            c.Restore();
        }
        c.Restore();
    }

    private static void FarmCarrot(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(30, Mid, Mid);
        // Scaling after the rotate call means points are stretched first and turned second, so the
        // carrot grows along its own axes. Swapping the two calls would skew it.
        c.Scale(1.18f, 1.05f, Mid, Mid);
        // The leaves are drawn before the root, so its rounded top covers them where they overlap.
        foreach (var dx in new[] { -22f, 0f, 22f })
        {
            using var leaf = LeafPath(Mid + dx, 48, 16, 44);
            Glossy(c, leaf, G("#B6F06A", "#3C9A1E", "#0E3A06", 3));
        }
        using (var root = new SKPath())
        {
            root.MoveTo(Mid - 44, 70);
            root.QuadTo(Mid, 52, Mid + 44, 70);
            root.LineTo(Mid + 6, 236);
            root.QuadTo(Mid, 244, Mid - 6, 236);
            root.Close();
            Glossy(c, root, G("#FFC070", "#FF7A10", "#A83A00", "#4A1800", 5));
        }
        using var ridge = Stroke(C("#B84A00").WithAlpha(160), 4);
        // The marks start further in as y grows, at 26, 18 and 10 units left of the centre,
        // because the root narrows; starting all of them at 26 would push the lower ones past its
        // edge.
        foreach (var y in new[] { 110f, 150f, 190f }) c.DrawLine(Mid - 26 + (y - 110) / 5, y, Mid - 4, y + 6, ridge);
        c.Restore();
    }

    private static void FarmApple(SKCanvas c)
    {
        using (var apple = new SKPath())
        {
            // The outline starts at the dip on top, goes down the right side to the notch at 214
            // and returns up the left with mirrored offsets, so a change on one side needs its
            // match on the other.
            apple.MoveTo(Mid, 78);
            apple.CubicTo(Mid + 60, 40, Mid + 116, 80, Mid + 100, 150);
            apple.CubicTo(Mid + 88, 210, Mid + 40, 232, Mid, 214);
            apple.CubicTo(Mid - 40, 232, Mid - 88, 210, Mid - 100, 150);
            apple.CubicTo(Mid - 116, 80, Mid - 60, 40, Mid, 78);
            apple.Close();
            Glossy(c, apple, G("#FF9A8A", "#E01E1E", "#7A0008", "#2A0004", 6));
        }
        // The stem starts at y 80, two units below the dip at 78, so it joins the fruit.
        using (var stem = RoundStroke(C("#5A3010"), 10))
            c.DrawLine(Mid, 80, Mid + 10, 36, stem);
        using var leaf = LeafPath(Mid + 40, 50, 16, 40);
        c.Save();
        // The pivot is the same point that was given to LeafPath, so the leaf turns there instead
        // of swinging around the canvas origin.
        c.RotateDegrees(60, Mid + 40, 50);
        Glossy(c, leaf, G("#B6F06A", "#3C9A1E", "#0E3A06", 3));
        c.Restore();
    }

    private static void FarmBackdrop(SKCanvas c, int w, int h)
    {
        using (var sky = Vertical(0, h * 0.6f, C("#7AD0FF"), C("#BFEAFF"), C("#E8F8FF")))
            c.DrawRect(0, 0, w, h, sky);
        Glow(c, w * 0.85f, h * 0.16f, h * 0.3f, C("#FFF6A0").WithAlpha(200));
        // Zero outline and shadow leave a soft-edged look against the glow, where the other shapes
        // have a dark rim.
        using (var sun = CirclePath(w * 0.85f, h * 0.16f, h * 0.08f))
            Glossy(c, sun, new Gloss(C("#FFFBD0"), C("#FFD83A"), C("#E0A010")) { OutlineWidth = 0, ShadowOffset = 0, ShadowBlur = 0 });
        // rolling hills, far to near
        foreach (var (y, top, bottom, amp) in new[] { (0.5f, "#8ED860", "#5AA83A", 0.05f), (0.62f, "#6CC048", "#3A8A28", 0.06f), (0.76f, "#4EA836", "#2A6A1E", 0.05f) })
        {
            using var hill = new SKPath();
            hill.MoveTo(0, h);
            // The crest is a sine with one and a half waves across the width, sampled every 16
            // pixels. The term y * 9 shifts the phase, so the three hills do not rise and fall
            // together.
            for (int x = 0; x <= w; x += 16) hill.LineTo(x, h * y + MathF.Sin(x / (float)w * 6.28f * 1.5f + y * 9) * h * amp);
            hill.LineTo(w, h);
            hill.Close();
            // The gradient begins at the highest point the crest can reach, y - amp, so the top
            // colour belongs to the peaks. For the first hill that is 0.45 of the height.
            using var paint = Vertical(h * (y - amp), h, C(top), C(bottom));
            c.DrawPath(hill, paint);
        }
        // a red barn on the left hill
        float bx = w * 0.1f, by = h * 0.5f, bw = w * 0.12f, bh = h * 0.16f;
        // The barn follows the hills so that none of them covers it. The eaves are at 0.5 of the
        // height, the roof tip at 0.42 and the floor at 0.66.
        using (var barn = Polygon(new SKPoint(bx, by), new SKPoint(bx + bw / 2, by - bh * 0.5f), new SKPoint(bx + bw, by), new SKPoint(bx + bw, by + bh), new SKPoint(bx, by + bh)))
            Glossy(c, barn, G("#F06A50", "#C8321E", "#5A1008", 3));
        using (var trim = Stroke(C("#FFF4E0"), 4))
        {
            // The door takes the middle 40 percent of the wall, and 0.35 + 0.65 = 1 brings it down
            // to the floor. The two lines below join its opposite corners.
            c.DrawRect(bx + bw * 0.3f, by + bh * 0.35f, bw * 0.4f, bh * 0.65f, trim);
            c.DrawLine(bx + bw * 0.3f, by + bh * 0.35f, bx + bw * 0.7f, by + bh, trim);
            c.DrawLine(bx + bw * 0.7f, by + bh * 0.35f, bx + bw * 0.3f, by + bh, trim);
        }
        // a fence along the front
        using (var fence = Fill(C("#F4E0B0")))
        using (var edge = Stroke(C("#7A5020"), 2))
            for (float x = 0; x < w; x += 40)
            {
                // Posts of 14 pixels stand 40 apart, so a wider canvas gets more of them. Fill and
                // edge share this rectangle and therefore line up.
                var post = new SKRect(x, h * 0.84f, x + 14, h * 0.96f);
                c.DrawRect(post, fence);
                c.DrawRect(post, edge);
            }
        // The rails come after the posts and cross in front of them, at heights within the posts'
        // span of 0.84 to 0.96.
        using (var rail = Fill(C("#E8CC90")))
        {
            c.DrawRect(0, h * 0.86f, w, 8, rail);
            c.DrawRect(0, h * 0.91f, w, 8, rail);
        }
        Sparkles(c, w, h / 2, 20, 55, C("#FFFFFF"));
    }
}
