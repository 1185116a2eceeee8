/*
 * Paints the game's reward and progress pictures: coins, gem, stars, locks, chests, prize wheel,
 * gift, day cards, bars, ribbons and light effects. AddItems registers most of them under a name
 * with a size and a painter; coins and wheels are listed by name, and CoinEntry and WheelEntry
 * build their entries for a given size or piece count. Painters work from back to front, so the
 * order of drawing calls decides what stays visible. Some scale the canvas to a 100 or 128 unit
 * box, others multiply lengths by a factor or use pixels directly, so check a painter's units
 * before changing a number.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

public static partial class UiArt
{
    public const int WheelSize = 600;

    /// <summary>
    /// These sizes and the wheel counts below decide which names AddItems lists. CoinEntry and
    /// WheelEntry take their number as a parameter and do not consult these arrays.
    /// </summary>
    private static readonly int[] ListedCoinSizes = { 48, 96, 160, 256 };
    private static readonly int[] ListedWheels = { 8, 12 };
    private static readonly UiColor[] BarColors = { UiColor.Green, UiColor.Gold, UiColor.Orange, UiColor.Blue, UiColor.Red, UiColor.Purple };
    private static readonly UiColor[] RibbonColors = { UiColor.Red, UiColor.Blue, UiColor.Purple, UiColor.Green };

    private static void AddItems()
    {
        // The invariant culture keeps the digits in the name the same whatever the machine's
        // regional settings.
        foreach (var s in ListedCoinSizes) NameList.Add("coin/" + s.ToString(CultureInfo.InvariantCulture));
        Add("item/coin-stack", 224, 200, PaintCoinStack);
        Add("item/gem", 160, 160, PaintGem);
        Add("item/star", 128, 128, (c, w, h) => PaintStar(c, w, true));
        Add("item/star-empty", 128, 128, (c, w, h) => PaintStar(c, w, false));
        Add("item/lock", 128, 128, (c, w, h) => PaintLock(c, w, false));
        Add("item/lock-open", 128, 128, (c, w, h) => PaintLock(c, w, true));
        Add("item/chest", 320, 320, (c, w, h) => PaintChest(c, w, ChestLook.Closed));
        Add("item/chest-open", 320, 320, (c, w, h) => PaintChest(c, w, ChestLook.Open));
        Add("item/chest-glow", 320, 320, (c, w, h) => PaintChest(c, w, ChestLook.OpenGlow));
        foreach (var n in ListedWheels) NameList.Add("wheel/" + n.ToString(CultureInfo.InvariantCulture));
        Add("wheel/pointer", 112, 144, PaintPointer);
        Add("wheel/hub", 192, 192, PaintHub);
        Add("item/gift", 192, 192, PaintGift);
        Add("day/normal", 200, 240, (c, w, h) => PaintDayCard(c, w, h, DayCardLook.Normal));
        Add("day/today", 200, 240, (c, w, h) => PaintDayCard(c, w, h, DayCardLook.Today));
        Add("day/claimed", 200, 240, (c, w, h) => PaintDayCard(c, w, h, DayCardLook.Claimed));
        Add("item/level-badge", 192, 192, PaintLevelBadge);
        // The frame is 16 pixels larger than the matching fill in both directions (320 by 56
        // against 304 by 40), which leaves room for the rim around the fill. Change the sizes of
        // frame and fill together.
        Add("bar/xp-frame", 320, 56, PaintXpFrame, new Vector4(30, 26, 30, 26));
        Add("bar/xp-fill", 304, 40, (c, w, h) => PaintBarFill(c, w, h, (C("#C8FCFF"), C("#3CC8FF"), C("#1266D8"), C("#0A2E78"))), new Vector4(22, 18, 22, 18));
        Add("bar/frame", 320, 56, PaintBarFrame, new Vector4(30, 26, 30, 26));
        foreach (var color in BarColors)
        {
            var col = color;
            Add("bar/fill-" + Slug(col), 304, 40, (c, w, h) => PaintBarFill(c, w, h, Palette(col)), new Vector4(22, 18, 22, 18));
        }
        foreach (var color in RibbonColors)
        {
            var col = color;
            // PaintRibbon's tails and folds take 124 pixels at either end, less than the 136 given
            // as first and third number here. Look at these numbers again if the tails grow.
            Add("item/ribbon-" + Slug(col), 600, 192, (c, w, h) => PaintRibbon(c, w, h, col), new Vector4(136, 76, 136, 36));
        }
        Add("item/video", 128, 128, PaintVideoBadge);
        Add("fx/rays", 512, 512, PaintRays);
        Add("fx/sparkle", 96, 96, PaintSparkle);
        Add("fx/glow", 256, 256, (c, w, h) => Glow(c, w / 2f, h / 2f, w / 2f, SKColors.White));
        Add("item/check", 128, 128, PaintCheck);
        Add("item/page-dot", 48, 48, PaintPageDot);
        Add("item/cross", 128, 128, PaintCross);
    }

    /// <summary>
    /// The coin sits slightly above the middle to make room for its shadow. At size 160 the radius
    /// is 73.6 and the centre is at y 76.8, so the coin starts at 3.2 and the unblurred shadow
    /// circle ends near 155.6.
    /// </summary>
    private static Entry CoinEntry(int size) => new(size, size, default, (c, w, h) =>
    {
        float r = w * 0.46f;
        CoinFace(c, w / 2f, h * 0.48f, r, shadow: true);
    });

    /// <summary>
    /// The picture keeps the same size for any piece count. The count must be above zero, since
    /// PaintWheel divides the full turn by it.
    /// </summary>
    private static Entry WheelEntry(int segments) => new(WheelSize, WheelSize, default, (c, w, h) => PaintWheel(c, w, segments));

    // ---- coins ----

    /// <summary>A gold coin face seen from the front: bevelled rim, embossed star, gloss and a glint.</summary>
    private static void CoinFace(SKCanvas c, float cx, float cy, float r, bool shadow)
    {
        // The outline is 6% of the radius but at least 1.5, a floor that applies below radius 25.
        // The discs shrink from here and each covers the middle of the one before: with r = 100
        // the rim radius is 94, the face 75.2 and the inner face about 66.2.
        float ow = Math.Max(1.5f, r * 0.06f);
        if (shadow)
            using (var sh = Blurred(new SKColor(0, 0, 0, 110), Math.Max(1, r * 0.05f)))
                c.DrawCircle(cx, cy + r * 0.07f, r, sh);
        using (var o = Fill(C("#5E2E00"))) c.DrawCircle(cx, cy, r, o);
        float rr = r - ow;
        using (var rim = Vertical(cy - rr, cy + rr, C("#FFF6B0"), C("#FFC42A"), C("#C06A04")))
            c.DrawCircle(cx, cy, rr, rim);
        float fr = rr * 0.8f;
        // This gradient runs from dark to light, the reverse of the rim's, which makes the face
        // look sunk below the rim.
        using (var face = Vertical(cy - fr, cy + fr, C("#D9820A"), C("#F8B62A"), C("#FFE680")))
            c.DrawCircle(cx, cy, fr, face);
        float ir = fr * 0.88f;
        using (var inner = Vertical(cy - ir, cy + ir, C("#FFD84E"), C("#F4A71A")))
            c.DrawCircle(cx, cy, ir, inner);
        // Small coins skip the ticks, as they would blur together. The test uses r before any
        // canvas scale: a 48-pixel coin (r about 22) gets neither ticks nor glint, a 96-pixel coin
        // (r about 44) gets both. Ticks stand 9 degrees apart and stay on the rim, from about 78
        // to 89 when r is 100.
        if (r >= 30)
            using (var tick = Stroke(new SKColor(255, 250, 210, 120), Math.Max(1f, r * 0.025f)))
                for (int i = 0; i < 40; i++)
                {
                    float a = i * MathF.PI * 2 / 40;
                    c.DrawLine(cx + MathF.Cos(a) * fr * 1.04f, cy + MathF.Sin(a) * fr * 1.04f, cx + MathF.Cos(a) * rr * 0.95f, cy + MathF.Sin(a) * rr * 0.95f, tick);
                }
        using (var star = StarPath(cx, cy + ir * 0.04f, ir * 0.66f, ir * 0.3f, 5, Math.Max(0.5f, r * 0.04f)))
        {
            // A dark copy of the star is drawn first and a little lower, so a sliver shows under
            // the lit star and makes it look raised. Save and Restore keep that shift away from
            // the star itself.
            using (var deep = Fill(C("#B05E06")))
            {
                c.Save();
                c.Translate(0, Math.Max(1, r * 0.045f));
                c.DrawPath(star, deep);
                c.Restore();
            }
            var sb = star.Bounds;
            using (var sf = Vertical(sb.Top, sb.Bottom, C("#FFFBE0"), C("#FFD95A")))
                c.DrawPath(star, sf);
        }
        // The gloss is clipped to the rim disc. The clip must be undone before returning, because
        // callers go on drawing on the same canvas.
        c.Save();
        using (var clip = CirclePath(cx, cy, rr)) c.ClipPath(clip, antialias: true);
        using (var hl = Vertical(cy - rr, cy, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(cx - rr * 0.8f, cy - rr * 0.95f, cx + rr * 0.6f, cy - rr * 0.05f), hl);
        c.Restore();
        if (r >= 24)
            using (var tw = TwinklePath(cx + r * 0.48f, cy - r * 0.5f, r * 0.3f, 0.14f))
            using (var twp = Fill(new SKColor(255, 255, 255, 230)))
                c.DrawPath(tw, twp);
    }

    /// <summary>A coin lying flat, seen from the front-above: an edge band and an elliptic face.</summary>
    private static void FlatCoin(SKCanvas c, float cx, float top, float rx, float thick)
    {
        // The face is an ellipse 0.36 times as high as it is wide. The parameter top is the y of
        // that ellipse's centre, not the coin's highest point, which lies ry above it.
        float ry = rx * 0.36f;
        var edge = C("#5E2E00");
        using var side = new SKPath();
        side.AddRect(new SKRect(cx - rx, top, cx + rx, top + thick));
        side.AddOval(new SKRect(cx - rx, top + thick - ry, cx + rx, top + thick + ry));
        using (var sp = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx - rx, 0), new SKPoint(cx + rx, 0),
                new[] { C("#A85A04"), C("#FFD656"), C("#F0A41A"), C("#8E4A02") }, new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp),
        })
        {
            // Rectangle and lower ellipse are merged so that the outline stroke does not run
            // across the band where they overlap. Union gets a copy, and side stays owned by this
            // method.
            using var united = Union(new SKPath(side));
            using (var o = Stroke(edge, Math.Max(1.5f, rx * 0.05f))) c.DrawPath(united, o);
            c.DrawPath(united, sp);
        }
        // The face goes on last and hides the straight upper edge of the band.
        var face = new SKRect(cx - rx, top - ry, cx + rx, top + ry);
        using (var o = Stroke(edge, Math.Max(1.5f, rx * 0.05f))) c.DrawOval(face, o);
        using (var fp = Vertical(face.Top, face.Bottom, C("#FFF2A0"), C("#FFC02A"), C("#E08A0C"))) c.DrawOval(face, fp);
        using (var ring = Stroke(C("#C87408"), Math.Max(1f, rx * 0.04f)))
            c.DrawOval(SKRect.Inflate(face, -rx * 0.2f, -ry * 0.2f), ring);
    }

    private static void PaintCoinStack(SKCanvas c, int w, int h)
    {
        using (var sh = Blurred(new SKColor(0, 0, 0, 100), 6))
            c.DrawOval(new SKRect(18, h - 30, w - 18, h - 8), sh);
        // Coins are drawn from the bottom up, each covering the top of the one below. The step
        // equals the thickness, so they lie flush: the right pile's face centres climb from y 150
        // to 85, the left pile's from 160 to 121. The positions are absolute and belong to the
        // registered 224 by 200 canvas.
        const float rx = 46, t = 13;
        for (int i = 0; i < 6; i++) FlatCoin(c, 140, 150 - i * t, rx, t);
        for (int i = 0; i < 4; i++) FlatCoin(c, 66, 160 - i * t, rx, t);
        // The upright coin is painted last so that it leans in front of both piles; its lower edge
        // is at y 188.
        CoinFace(c, 150, 138, 50, shadow: true);
    }

    // ---- gem, stars, locks ----

    private static void PaintGem(SKCanvas c, int w, int h)
    {
        c.Save();
        // From here on the units are hundredths of the width; at 160 pixels one unit is 1.6
        // pixels. The height is not used for scaling, so the canvas should be square.
        c.Scale(w / 100f);
        using (var sh = Blurred(new SKColor(0, 0, 0, 110), 2.5f))
            c.DrawOval(new SKRect(22, 86, 78, 96), sh);
        // Corner points are shared: t1, t2, l, r and b form the silhouette, and g1 to g3 lie on
        // the widest line at y 38. Moving one point moves every facet that uses it, so no gap
        // opens between facets.
        SKPoint t1 = new(30, 16), t2 = new(70, 16), l = new(8, 38), r = new(92, 38), b = new(50, 90);
        SKPoint g1 = new(30, 38), g2 = new(50, 38), g3 = new(70, 38);
        // The dark outline comes before the facets, which then hide the inner half of its 4-unit
        // stroke.
        using (var outline = Polygon(t1, t2, r, b, l))
        using (var o = Stroke(C("#3E0538"), 4f))
        {
            o.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(outline, o);
        }
        // Five triangles above y 38 and four below it tile the silhouette completely. Their tones
        // go from light on the left to dark on the right, which suggests light from the upper
        // left.
        var facets = new (SKPoint[] pts, string col)[]
        {
            (new[] { l, t1, g1 }, "#FF9BEA"), (new[] { t1, g2, g1 }, "#FF6ADF"), (new[] { t1, t2, g2 }, "#FFD8F8"),
            (new[] { t2, g3, g2 }, "#F24FD2"), (new[] { t2, r, g3 }, "#C52CB4"),
            (new[] { l, g1, b }, "#D32EC4"), (new[] { g1, g2, b }, "#FF66E2"), (new[] { g2, g3, b }, "#B01A9E"), (new[] { g3, r, b }, "#7A0C72"),
        };
        using (var edge = Stroke(new SKColor(255, 220, 250, 110), 0.9f))
            foreach (var (pts, col) in facets)
            {
                using var fp = Polygon(pts);
                // The gradient follows the facet's own bounds, so each triangle runs through its
                // full range of tones whatever its height.
                var fb = fp.Bounds;
                using var paint = Vertical(fb.Top, fb.Bottom, Shade(C(col), 1.12f), C(col));
                c.DrawPath(fp, paint);
                c.DrawPath(fp, edge);
            }
        using (var tw = TwinklePath(34, 26, 10, 0.14f))
        using (var twp = Fill(new SKColor(255, 255, 255, 235)))
            c.DrawPath(tw, twp);
        using (var tw2 = TwinklePath(62, 56, 5, 0.16f))
        using (var twp2 = Fill(new SKColor(255, 255, 255, 190)))
            c.DrawPath(tw2, twp2);
        c.Restore();
    }

    private static void PaintStar(SKCanvas c, int size, bool filled)
    {
        // Lengths were laid out for 128 pixels and k rescales them: 1 at size 128, 0.5 at size 64.
        float k = size / 128f;
        using var star = StarPath(64 * k, 68 * k, 56 * k, 27 * k, 5, 7 * k);
        if (filled)
        {
            Glossy(c, star, new Gloss(C("#FFF7A0"), C("#FFC21C"), C("#E87A06"), C("#6E3300"))
            { OutlineWidth = 4 * k, ShadowOffset = 4 * k, ShadowBlur = 3 * k, HighlightDepth = 0.5f, HighlightInset = 0.2f });
            return;
        }
        // Highlight and inner shadow are switched off here because the code below paints its own
        // shading for the empty slot.
        Glossy(c, star, new Gloss(C("#5C4A8C"), C("#3A2C66"), C("#281C4C"), C("#0C0618"))
        { OutlineWidth = 4 * k, ShadowOffset = 2 * k, ShadowBlur = 2 * k, Highlight = 0f, InnerShadow = 0f });
        // the empty slot is inset: shadow along the top inside, faint light along the bottom rim
        c.Save();
        // The clip is set before the shift, so it stays on the star while the shadow stroke moves
        // down. The stroke reaches 4 units to each side of the outline; moved by 3, it covers
        // about 7 units inside a top edge and about 1 inside a bottom edge.
        c.ClipPath(star, antialias: true);
        using (var ins = Blurred(new SKColor(0, 0, 0, 160), 3 * k))
        {
            ins.Style = SKPaintStyle.Stroke;
            ins.StrokeWidth = 8 * k;
            c.Translate(0, 3 * k);
            c.DrawPath(star, ins);
        }
        c.Restore();
        // The light rim is drawn after Restore, without the clip, so its whole width shows.
        using var rim = Stroke(new SKColor(200, 185, 255, 130), 2f * k);
        c.DrawPath(star, rim);
    }

    private static void PaintLock(SKCanvas c, int size, bool open)
    {
        c.Save();
        c.Scale(size / 128f);
        var shackle = new SKPath();
        // Both shapes go up the left leg, over the top in a clockwise half circle and down the
        // right leg. When open, the bow is 14 units higher and the right leg stops at y 40, clear
        // of the body that starts at y 60. When closed, both legs reach y 66.
        if (open)
        {
            shackle.MoveTo(42, 66);
            shackle.LineTo(42, 30);
            shackle.ArcTo(new SKRect(42, 8, 86, 52), 180, 180, false);
            shackle.LineTo(86, 40);
        }
        else
        {
            shackle.MoveTo(42, 66);
            shackle.LineTo(42, 44);
            shackle.ArcTo(new SKRect(42, 22, 86, 66), 180, 180, false);
            shackle.LineTo(86, 66);
        }
        // The shackle is painted before the body, so the body covers the leg ends that run below y
        // 60.
        using (var sp = StrokeOutline(shackle, 13))
            Glossy(c, sp, new Gloss(C("#FFFFFF"), C("#B8C0D8"), C("#6A7290"), C("#22263A"))
            { OutlineWidth = 3.5f, ShadowOffset = 2, ShadowBlur = 2, HighlightDepth = 0.4f, EllipseHighlight = true, InnerShadow = 0.4f });
        using (var body = RoundRectPath(new SKRect(24, 60, 104, 118), 14))
            Glossy(c, body, new Gloss(C("#FFF08A"), C("#FFC21C"), C("#D87206"), C("#5E2A00")) { OutlineWidth = 4, ShadowOffset = 4, ShadowBlur = 3 });
        // A pale copy of the keyhole, 2 units lower, is drawn first and peeks out below the dark
        // hole like a lit lower lip.
        using (var hole = Union(CirclePath(64, 82, 8.5f), Rounded(Polygon(new SKPoint(59.5f, 84), new SKPoint(68.5f, 84), new SKPoint(71, 104), new SKPoint(57, 104)), 2)))
        {
            using (var hl = Fill(new SKColor(255, 248, 200, 160)))
            {
                c.Save();
                c.Translate(0, 2);
                c.DrawPath(hole, hl);
                c.Restore();
            }
            using var hp = Vertical(72, 104, C("#2A0E00"), C("#5A2A04"));
            c.DrawPath(hole, hp);
        }
        c.Restore();
    }

    // ---- chest ----

    private static SKPath ChestBody() => RoundRectPath(new SKRect(12, 52, 88, 88), 3);

    /// <summary>
    /// The lid's lower edge at y 53 overlaps the body's top at 52, so no gap shows between them.
    /// The control points lie at y 19, but the curve peaks at 36 - 0.75 * 17 = 23.25.
    /// </summary>
    private static SKPath ChestLid()
    {
        var p = new SKPath();
        p.MoveTo(12, 53);
        p.LineTo(12, 36);
        p.CubicTo(12, 19, 88, 19, 88, 36);
        p.LineTo(88, 53);
        p.Close();
        return p;
    }

    private static readonly SKColor ChestEdge = C("#2E1204");

    /// <summary>
    /// Fills a shape with wood: gradient, plank lines, then a light sheen over the top 40%. The
    /// planks are absolute y positions in chest units, not offsets from the shape, and an empty
    /// array gives plain wood. Lines are drawn across the whole bounding box and the clip trims
    /// them to the shape.
    /// </summary>
    private static void Wood(SKCanvas c, SKPath shape, SKColor top, SKColor bottom, float[] planks)
    {
        var b = shape.Bounds;
        using (var f = Vertical(b.Top, b.Bottom, top, bottom)) c.DrawPath(shape, f);
        c.Save();
        c.ClipPath(shape, antialias: true);
        using (var line = Stroke(new SKColor(60, 20, 4, 150), 0.8f))
            foreach (var y in planks) c.DrawLine(b.Left, y, b.Right, y, line);
        using (var grain = Stroke(new SKColor(255, 200, 140, 40), 0.5f))
            foreach (var y in planks) c.DrawLine(b.Left, y + 1.2f, b.Right, y + 1.2f, grain);
        using (var hl = Vertical(b.Top, b.Top + b.Height * 0.4f, new SKColor(255, 230, 190, 70), new SKColor(255, 230, 190, 0)))
            c.DrawRect(b.Left, b.Top, b.Width, b.Height * 0.4f, hl);
        c.Restore();
    }

    /// <summary>
    /// Meant for the chest's 100-unit space: the 0.8 outline is about 2.6 pixels in a 320-pixel
    /// picture. Bands cast no shadow because they lie directly on the wood.
    /// </summary>
    private static void GoldBand(SKCanvas c, SKRect r, float radius = 1.2f)
    {
        using var p = RoundRectPath(r, radius);
        Glossy(c, p, new Gloss(C("#FFF4A0"), C("#FFC52A"), C("#C87406"), ChestEdge)
        { OutlineWidth = 0.8f, ShadowOffset = 0, ShadowBlur = 0, InnerShadow = 0.3f, HighlightDepth = 0.45f });
    }

    /// <summary>
    /// Draws two vertical bands with rivets, cut to the given shape, so top and bottom may reach
    /// beyond it. This is how straight bands follow the curved lid.
    /// </summary>
    private static void Straps(SKCanvas c, SKPath within, float top, float bottom)
    {
        c.Save();
        c.ClipPath(within, antialias: true);
        GoldBand(c, new SKRect(19, top, 26, bottom), 0.5f);
        GoldBand(c, new SKRect(74, top, 81, bottom), 0.5f);
        using (var rivet = Fill(C("#FFF6C0")))
            foreach (var x in new[] { 22.5f, 77.5f })
                for (float y = top + 4; y < bottom - 2; y += 9)
                    c.DrawCircle(x, y, 0.9f, rivet);
        c.Restore();
    }

    /// <summary>
    /// Paints the body with its straps and bottom band. PaintChest calls it after whatever should
    /// appear behind or inside the chest. The outline goes first, and the wood then covers its
    /// inner half.
    /// </summary>
    private static void ChestFront(SKCanvas c)
    {
        using var body = ChestBody();
        using (var o = Stroke(ChestEdge, 2.6f)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(body, o); }
        Wood(c, body, C("#C0692C"), C("#6E3010"), new[] { 64f, 76f });
        Straps(c, body, 50, 90);
        GoldBand(c, new SKRect(11, 84, 89, 89), 1.5f);
    }

    /// <summary>
    /// The parameter y is the plate's top edge, and the keyhole is placed relative to it, so the
    /// whole lock moves with one number. It spans y 47 to 64 on the closed chest and 53 to 70 on
    /// the open one.
    /// </summary>
    private static void LockPlate(SKCanvas c, float y)
    {
        using (var plate = RoundRectPath(new SKRect(42, y, 58, y + 17), 3))
            Glossy(c, plate, new Gloss(C("#FFF4A0"), C("#FFC52A"), C("#C87406"), ChestEdge)
            { OutlineWidth = 1f, ShadowOffset = 0.8f, ShadowBlur = 0.8f, InnerShadow = 0.4f });
        using var hole = Union(CirclePath(50, y + 6.5f, 2.2f), Polygon(new SKPoint(48.8f, y + 7), new SKPoint(51.2f, y + 7), new SKPoint(52, y + 13), new SKPoint(48, y + 13)));
        using var hp = Fill(C("#3A1600"));
        c.DrawPath(hole, hp);
    }

    /// <summary>
    /// The three looks share one 100-unit layout. The closed chest returns early; the two open
    /// looks share the remaining steps and differ in the rays behind the chest and the strength of
    /// the inner glow.
    /// </summary>
    private static void PaintChest(SKCanvas c, int size, ChestLook look)
    {
        c.Save();
        c.Scale(size / 100f);
        // Rays and halo come before the ground shadow and the chest, so the light appears to come
        // from behind.
        if (look == ChestLook.OpenGlow)
        {
            RaysAround(c, 50, 48, 50, 14, new SKColor(255, 240, 170, 230), 0.55f);
            Glow(c, 50, 46, 44, new SKColor(255, 230, 130, 200));
        }
        using (var sh = Blurred(new SKColor(0, 0, 0, 120), 2.5f))
            c.DrawOval(new SKRect(8, 84, 92, 96), sh);

        if (look == ChestLook.Closed)
        {
            using var lid = ChestLid();
            // The lid's outline goes under the body and its wood over it. The dark line thus
            // remains around the outside but does not cross the chest front where lid and body
            // meet.
            using (var o = Stroke(ChestEdge, 2.6f)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(lid, o); }
            ChestFront(c);
            Wood(c, lid, C("#DA8240"), C("#8A4416"), new[] { 34f, 44f });
            Straps(c, lid, 18, 54);
            // This band spans y 49 to 55.5 and hides the seam between lid and body at 52 to 53;
            // the lock plate then sits on top of it.
            GoldBand(c, new SKRect(10, 49, 90, 55.5f), 1.5f);
            LockPlate(c, 47);
            // Balances the Save at the start, since this branch leaves before the final Restore.
            c.Restore();
            return;
        }

        // open: the lid's red lining stands behind a heap of coins
        using (var lining = Polygon(new SKPoint(13, 52), new SKPoint(17, 19), new SKPoint(83, 19), new SKPoint(87, 52)))
        {
            using (var o = Stroke(ChestEdge, 2.6f)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(lining, o); }
            using (var lp = Vertical(19, 52, C("#9A1430"), C("#3E0410"))) c.DrawPath(lining, lp);
            using var seam = Stroke(new SKColor(255, 120, 140, 60), 0.8f);
            // Seams lean towards the middle as they go down, by 12% of their distance from x 50:
            // the one at 28 ends at 30.64, the one at 76 ends at 72.88.
            for (float x = 28; x < 80; x += 12) c.DrawLine(x, 21, x - (x - 50) * 0.12f, 50, seam);
        }
        using (var rimBand = RoundRectPath(new SKRect(15, 12, 85, 20), 2))
        {
            using (var o = Stroke(ChestEdge, 2.4f)) c.DrawPath(rimBand, o);
            // The band is a mere 8 units high, so it gets no plank lines.
            Wood(c, rimBand, C("#DA8240"), C("#8A4416"), Array.Empty<float>());
        }
        GoldBand(c, new SKRect(14, 18, 86, 21.5f), 1f);
        // Light inside the chest, painted before the coins so that they stand out against it.
        Glow(c, 50, 44, 30, new SKColor(255, 240, 160, look == ChestLook.OpenGlow ? (byte)230 : (byte)150));
        // coin heap, fixed layout
        var rnd = new Random(77);
        for (int row = 0; row < 4; row++)
        {
            // Rows get lower and wider and overlap the row behind: the first has 4 coins from x 36
            // to 58.5 at y 40, the last has 10 from 15 to 82.5 at y 50.5. These are positions
            // before the scatter, which adds up to 1.5 sideways and 1 up or down.
            float y = 40 + row * 3.5f;
            float half = 14 + row * 7;
            for (float x = 50 - half; x <= 50 + half; x += 7.5f)
            {
                float jx = (float)(rnd.NextDouble() - 0.5) * 3, jy = (float)(rnd.NextDouble() - 0.5) * 2;
                FlatCoin(c, x + jx, y + jy, 5.2f, 1.6f);
            }
        }
        // At these radii CoinFace leaves out ticks and glint, so the sparkles at the end of the
        // method are placed by hand.
        CoinFace(c, 38, 38, 6.5f, shadow: false);
        CoinFace(c, 61, 36, 5.5f, shadow: false);
        using (var gem = Polygon(new SKPoint(69, 40), new SKPoint(75, 40), new SKPoint(78, 44), new SKPoint(72, 51), new SKPoint(66, 44)))
        {
            using (var o = Stroke(C("#3E0538"), 1.2f)) c.DrawPath(gem, o);
            using var gp = Vertical(40, 51, C("#FFB0F0"), C("#C02AB0"));
            c.DrawPath(gem, gp);
        }
        // The front goes over the heap and hides its lower part, which makes the coins lie inside
        // the chest. Painting it earlier would leave them floating in front.
        ChestFront(c);
        GoldBand(c, new SKRect(10, 50, 90, 56), 1.5f);
        LockPlate(c, 53);
        using (var tw = TwinklePath(30, 33, 5, 0.14f))
        using (var twp = Fill(new SKColor(255, 255, 255, 230)))
            c.DrawPath(tw, twp);
        using (var tw = TwinklePath(66, 30, 3.5f, 0.14f))
        using (var twp = Fill(new SKColor(255, 255, 255, 200)))
            c.DrawPath(tw, twp);
        c.Restore();
    }

    // ---- prize wheel ----

    private static readonly (SKColor light, SKColor dark)[] WheelColors =
    {
        (C("#FF7A6A"), C("#C0102A")), (C("#FFE77A"), C("#E88A00")), (C("#7AD8FF"), C("#1A58D0")), (C("#A6F56A"), C("#1E9A24")),
        (C("#E0A2FF"), C("#7A22D0")), (C("#FFBE6A"), C("#E05A0A")), (C("#7AF5DE"), C("#0A968A")), (C("#FFA0E0"), C("#CC2494")),
    };

    /// <summary>Colour of each piece; neighbours (including last and first) never match.</summary>
    internal static int WheelColorIndex(int i, int segments)
    {
        // The colours repeat every 8 pieces. With 9 pieces, piece 8 comes back to colour 0 beside
        // piece 0 and is changed to 2, which differs from its neighbours 7 and 0. The i > 0 test
        // leaves a single piece with colour 0. Both arguments are expected to be non-negative.
        int idx = i % WheelColors.Length;
        // with N = 8k + 1 the last piece would wrap round to the first one's colour
        if (i == segments - 1 && i > 0 && idx == 0) idx = 2;
        return idx;
    }

    private static void PaintWheel(SKCanvas c, int size, int n)
    {
        // R is the rim's outer radius and face the radius of the coloured pieces: 282 and about
        // 242.5 at size 600. The rest of the layout is derived from these two and the size, and
        // shrinking filled circles leave the rim as rings.
        float cx = size / 2f, cy = size / 2f;
        float R = size * 0.47f, face = R * 0.86f;
        using (var sh = Blurred(new SKColor(0, 0, 0, 130), size * 0.012f))
            c.DrawCircle(cx, cy + size * 0.014f, R, sh);
        // gold rim
        using (var o = Fill(C("#4A2000"))) c.DrawCircle(cx, cy, R, o);
        using (var rim = Vertical(cy - R, cy + R, C("#FFF2A0"), C("#F4B020"), C("#B86204")))
            c.DrawCircle(cx, cy, R - size * 0.006f, rim);
        using (var groove = Stroke(C("#8A4A02"), size * 0.005f)) c.DrawCircle(cx, cy, (R + face) / 2 + size * 0.018f, groove);
        using (var inner = Fill(C("#4A2000"))) c.DrawCircle(cx, cy, face + size * 0.008f, inner);

        float step = 360f / n;
        var oval = new SKRect(cx - face, cy - face, cx + face, cy + face);
        for (int i = 0; i < n; i++)
        {
            var (light, dark) = WheelColors[WheelColorIndex(i, n)];
            // Angles start at the right and grow clockwise, so -90 is straight up. Subtracting
            // half a step centres piece 0 at the top: with 8 pieces it runs from -112.5 to -67.5
            // degrees. Piece i is therefore centred i * step degrees clockwise from the top, and
            // code that turns the wheel to a piece depends on this.
            float start = -90 - step / 2 + i * step;
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // Without a forced move, ArcTo first draws a line from the centre to the start of the
            // arc; Close adds the second straight side.
            wedge.ArcTo(oval, start, step, false);
            wedge.Close();
            using var wp = Radial(new SKPoint(cx, cy), face, new[] { light, Mix(light, dark, 0.45f), dark }, new[] { 0.2f, 0.62f, 1f });
            c.DrawPath(wedge, wp);
        }
        // separators
        using (var sepDark = Stroke(C("#5A2800"), size * 0.016f))
        using (var sepGold = Stroke(C("#FFD658"), size * 0.008f))
            for (int i = 0; i < n; i++)
            {
                // This must stay the same angle as the start of the wedges, or the lines leave the
                // borders between pieces. They begin at 0.2 R, inside the seat of 0.22 R painted
                // later, which hides their inner ends. The gold line has half the width of the
                // dark one and leaves a dark margin on both sides.
                float a = (-90 - step / 2 + i * step) * MathF.PI / 180;
                float x = cx + MathF.Cos(a) * face, y = cy + MathF.Sin(a) * face;
                float x0 = cx + MathF.Cos(a) * R * 0.2f, y0 = cy + MathF.Sin(a) * R * 0.2f;
                c.DrawLine(x0, y0, x, y, sepDark);
                c.DrawLine(x0, y0, x, y, sepGold);
            }
        // gloss over the face, and a darker ring where it meets the rim
        c.Save();
        // The sheen's oval is wider than the face, so the clip is needed to keep it off the gold
        // rim.
        using (var clip = CirclePath(cx, cy, face)) c.ClipPath(clip, antialias: true);
        using (var edge = Radial(new SKPoint(cx, cy), face, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 90) }, new[] { 0f, 0.82f, 1f }))
            c.DrawCircle(cx, cy, face, edge);
        using (var hl = Vertical(cy - face, cy + face * 0.2f, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(cx - face * 1.05f, cy - face * 1.1f, cx + face * 1.05f, cy + face * 0.2f), hl);
        c.Restore();
        // bulbs on the rim: one on each separator and one in each piece's middle
        int bulbs = Math.Clamp(n * 2, 16, 48);
        float br = (R + face) / 2 + size * 0.003f, bulbR = size * 0.013f;
        for (int i = 0; i < bulbs; i++)
        {
            // Bulb 0 sits on the first separator. With 2n bulbs the even, whiter ones fall on
            // separators and the odd, yellower ones on the middles of the pieces.
            float a = (-90 - step / 2 + i * 360f / bulbs) * MathF.PI / 180;
            float x = cx + MathF.Cos(a) * br, y = cy + MathF.Sin(a) * br;
            var tint = i % 2 == 0 ? new SKColor(255, 255, 240) : new SKColor(255, 226, 110);
            Glow(c, x, y, bulbR * 3f, tint.WithAlpha(190));
            using (var bo = Fill(C("#7A3A00"))) c.DrawCircle(x, y, bulbR + 1.2f, bo);
            // The gradient's centre is moved up and left, which puts the bright spot off centre
            // and makes the bulb look round.
            using (var bp = Radial(new SKPoint(x - bulbR * 0.3f, y - bulbR * 0.3f), bulbR * 1.3f, new[] { SKColors.White, tint, Shade(tint, 0.8f) }, new[] { 0f, 0.5f, 1f }))
                c.DrawCircle(x, y, bulbR, bp);
        }
        // seat for the hub
        using (var seat = Radial(new SKPoint(cx, cy), R * 0.22f, new[] { C("#3A1800"), C("#6A3400") }))
            c.DrawCircle(cx, cy, R * 0.22f, seat);
        using (var seatRim = Stroke(C("#FFD658"), size * 0.008f)) c.DrawCircle(cx, cy, R * 0.22f, seatRim);
    }

    /// <summary>
    /// A rounded box and a downward triangle are merged into one pin before glossing, so no seam
    /// shows between them. The coordinates are absolute for the registered 112 by 144 canvas, with
    /// the tip near (56,134).
    /// </summary>
    private static void PaintPointer(SKCanvas c, int w, int h)
    {
        using var body = Rounded(Union(RoundRectPath(new SKRect(16, 8, 96, 62), 26), Polygon(new SKPoint(16, 40), new SKPoint(96, 40), new SKPoint(56, 134))), 6);
        Glossy(c, body, new Gloss(C("#FF9A8A"), C("#F03A2A"), C("#A01008"), C("#4A0602"))
        { OutlineWidth = 4, ShadowOffset = 5, ShadowBlur = 4, HighlightDepth = 0.4f, HighlightInset = 0.2f, EllipseHighlight = true });
        using (var ring = Stroke(C("#FFD658"), 4)) c.DrawCircle(56, 38, 22, ring);
        using var dot = CirclePath(56, 38, 12);
        Glossy(c, dot, new Gloss(C("#FFF6B0"), C("#FFC42A"), C("#C06A04"), C("#5E2E00"))
        { OutlineWidth = 2, ShadowOffset = 1.5f, ShadowBlur = 1.5f, EllipseHighlight = true, HighlightInset = 0.15f });
    }

    /// <summary>
    /// The centre lies above the middle to leave space for the shadow. At 192 pixels the radius is
    /// about 82.6, more than the 62-pixel seat that PaintWheel draws, so at native size the hub
    /// covers the seat.
    /// </summary>
    private static void PaintHub(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h * 0.48f, r = w * 0.43f;
        using (var outer = CirclePath(cx, cy, r))
            Glossy(c, outer, new Gloss(C("#FFF4A8"), C("#FFC42A"), C("#B86004"), C("#4A2000"))
            { OutlineWidth = 4, ShadowOffset = 6, ShadowBlur = 5, EllipseHighlight = true, HighlightInset = 0.12f, HighlightDepth = 0.45f });
        using (var inner = CirclePath(cx, cy, r * 0.74f))
        {
            using (var lip = Stroke(C("#8A4A02"), 3)) c.DrawPath(inner, lip);
            // The dish runs from dark to light, opposite to the outer ring, and therefore looks
            // hollow.
            using (var f = Vertical(cy - r * 0.74f, cy + r * 0.74f, C("#E0900E"), C("#FFD650"), C("#FFF0A0"))) c.DrawPath(inner, f);
            c.Save();
            c.ClipPath(inner, antialias: true);
            using (var hl = Vertical(cy - r * 0.74f, cy, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0)))
                c.DrawOval(new SKRect(cx - r * 0.55f, cy - r * 0.72f, cx + r * 0.55f, cy - r * 0.05f), hl);
            c.Restore();
        }
    }

    // ---- gift, day cards, badge ----

    private static void PaintGift(SKCanvas c, int w, int h)
    {
        c.Save();
        c.Scale(w / 100f);
        using (var sh = Blurred(new SKColor(0, 0, 0, 110), 2.5f))
            c.DrawOval(new SKRect(14, 86, 86, 96), sh);
        // This look is used for both box and lid, and the gold one below for both ribbon pieces
        // and the knot, so a colour change keeps the parts matched.
        var red = new Gloss(C("#FF8A96"), C("#E8223E"), C("#8E0A1E"), C("#42040E")) { OutlineWidth = 2, ShadowOffset = 0, ShadowBlur = 0, HighlightDepth = 0.3f };
        using (var box = RoundRectPath(new SKRect(18, 48, 82, 90), 3)) Glossy(c, box, red);
        // Shadow cast by the lid. It covers y 48 to 56, but the lid is drawn later and reaches 52,
        // so the lower half remains visible.
        using (var shade = Vertical(48, 56, new SKColor(0, 0, 0, 90), new SKColor(0, 0, 0, 0))) c.DrawRect(18, 48, 64, 8, shade);
        var gold = new Gloss(C("#FFF4A0"), C("#FFC52A"), C("#C87406"), C("#5E2E00")) { OutlineWidth = 1.5f, ShadowOffset = 0, ShadowBlur = 0, InnerShadow = 0.4f };
        using (var rib = RoundRectPath(new SKRect(43, 48, 57, 90), 1)) Glossy(c, rib, gold);
        using (var lid = RoundRectPath(new SKRect(12, 36, 88, 52), 3)) Glossy(c, lid, red);
        using (var rib2 = RoundRectPath(new SKRect(42, 36, 58, 52), 1)) Glossy(c, rib2, gold);
        // bow: two loops and a knot
        var loopL = new SKPath();
        loopL.AddOval(new SKRect(20, 14, 50, 34));
        // The left loop turns 18 degrees about (48,34) and the right one -18 degrees about
        // (52,34), which makes them mirror images around x 50.
        loopL.Transform(SKMatrix.CreateRotationDegrees(18, 48, 34));
        var loopR = new SKPath();
        loopR.AddOval(new SKRect(50, 14, 80, 34));
        loopR.Transform(SKMatrix.CreateRotationDegrees(-18, 52, 34));
        // The loops are joined before the two tilted holes are cut, so where the loops meet there
        // is no inner outline. The knot is painted afterwards, over that meeting point.
        using (var bow = Minus(Union(loopL, loopR), Union(EllipsePath(36, 25, 7, 4.2f, 18), EllipsePath(64, 25, 7, 4.2f, -18))))
            Glossy(c, bow, new Gloss(C("#FFF4A0"), C("#FFC52A"), C("#C87406"), C("#5E2E00")) { OutlineWidth = 1.8f, ShadowOffset = 1.5f, ShadowBlur = 1.5f, InnerShadow = 0.5f, EllipseHighlight = true });
        using (var knot = RoundRectPath(new SKRect(43, 26, 57, 38), 4)) Glossy(c, knot, gold);
        c.Restore();
    }

    /// <summary>
    /// The ellipse turns about its own centre, so cx and cy stay where the caller put them.
    /// Positive degrees turn clockwise, as y grows downwards.
    /// </summary>
    private static SKPath EllipsePath(float cx, float cy, float rx, float ry, float degrees)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        p.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return p;
    }

    private static void PaintDayCard(SKCanvas c, int w, int h, DayCardLook look)
    {
        // The margin is 10 at the top and 18 at the bottom, leaving space for the shadow. On a 200
        // by 240 card the rectangle runs from (12,10) to (188,222), and the header and well are
        // measured from its edges.
        var r = new SKRect(12, 10, w - 12, h - 18);
        using var card = RoundRectPath(r, 28);
        Gloss g = look switch
        {
            DayCardLook.Today => new Gloss(C("#FFF4A0"), C("#FFBC22"), C("#E06E06"), C("#6A2C00")),
            DayCardLook.Claimed => new Gloss(C("#9E98B8"), C("#6E6888"), C("#4A4660"), C("#1E1C2A")) { Highlight = 0.5f },
            _ => new Gloss(C("#A890FF"), C("#6A4CE4"), C("#3C22A4"), C("#180A4E")),
        };
        // These two settings apply to all three looks and are therefore set after the choice.
        g.OutlineWidth = 4;
        g.HighlightDepth = 0.22f;
        // The halo is a blurred stroke beneath the card, which hides its inner half, so the light
        // shows around the edge.
        if (look == DayCardLook.Today)
            using (var halo = Blurred(new SKColor(255, 240, 140, 230), 6))
            {
                halo.Style = SKPaintStyle.Stroke;
                halo.StrokeWidth = 10;
                c.DrawPath(card, halo);
            }
        Glossy(c, card, g);
        // header strip for the day's name, well for the reward
        c.Save();
        c.ClipPath(card, antialias: true);
        var headerTint = look == DayCardLook.Today ? new SKColor(160, 60, 0, 110) : new SKColor(10, 0, 40, 90);
        using (var hp = Fill(headerTint)) c.DrawRect(r.Left, r.Top + 50, r.Width, 4, hp);
        c.Restore();
        // On a 200 by 240 card the well runs from (26,74) to (174,208), with its middle at y 141.
        var well = new SKRect(r.Left + 14, r.Top + 64, r.Right - 14, r.Bottom - 14);
        using (var wp = Fill(look == DayCardLook.Today ? new SKColor(120, 40, 0, 70) : new SKColor(10, 0, 40, 80)))
            c.DrawRoundRect(well, 18, 18, wp);
        using (var wl = Stroke(new SKColor(255, 255, 255, 60), 2))
        {
            c.Save();
            // The clip begins at the well's middle, so the pale line shows along the lower half,
            // like light on the far rim of a hollow.
            c.ClipRect(new SKRect(0, well.MidY, w, h));
            c.DrawRoundRect(well, 18, 18, wl);
            c.Restore();
        }
        if (look != DayCardLook.Claimed) return;
        // The dimming layer covers card, header and well but must come before the badge, so that
        // the green tick stays bright.
        using (var dim = Fill(new SKColor(20, 16, 40, 90))) c.DrawPath(card, dim);
        float cx = w / 2f, cy = well.MidY;
        // The badge is centred in the well: with the middle at y 141 and radius 44 it spans 97 to
        // 185. The tick's offsets count from the same centre, and GlyphOnButton is given the same
        // radius.
        using (var badge = CirclePath(cx, cy, 44))
            Glossy(c, badge, new Gloss(C("#B6FF6A"), C("#4CCB1E"), C("#1F8A0C"), C("#0B4204")) { OutlineWidth = 4, EllipseHighlight = true, HighlightInset = 0.15f });
        using var tick = Polyline(15, new SKPoint(cx - 20, cy + 1), new SKPoint(cx - 6, cy + 15), new SKPoint(cx + 21, cy - 14));
        GlyphOnButton(c, tick, C("#0B4204"), 44);
    }

    private static void PaintLevelBadge(SKCanvas c, int w, int h)
    {
        float k = w / 192f, cx = w / 2f, cy = h * 0.52f;
        // The border is built from ever narrower strokes around one star. A stroke lies half
        // outside the shape, so the dark one reaches 9 k out and the gold one 5.5 k, leaving 3.5 k
        // of dark edge. The blue star then covers the inner halves, which is why its own outline
        // and shadow are zero.
        using var star = StarPath(cx, cy, 86 * k, 54 * k, 5, 12 * k);
        using (var sh = Blurred(new SKColor(0, 0, 0, 130), 4 * k))
        {
            // Stroke and fill together enlarge the shadow by 8 k on each side, since the plain
            // star would disappear under the thick border.
            sh.Style = SKPaintStyle.StrokeAndFill;
            sh.StrokeWidth = 16 * k;
            c.Save();
            c.Translate(0, 5 * k);
            c.DrawPath(star, sh);
            c.Restore();
        }
        using (var dark = Stroke(C("#4A2000"), 18 * k)) { dark.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(star, dark); }
        var b = star.Bounds;
        using (var gold = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11 * k, StrokeJoin = SKStrokeJoin.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { C("#FFF4A8"), C("#FFC42A"), C("#C06A04") }, null, SKShaderTileMode.Clamp),
        })
            c.DrawPath(star, gold);
        Glossy(c, star, new Gloss(C("#9CE8FF"), C("#2C9AF2"), C("#1248B8"), C("#08255E"))
        { OutlineWidth = 0, ShadowOffset = 0, ShadowBlur = 0, HighlightDepth = 0.5f, HighlightInset = 0.22f });
    }

    // ---- bars and ribbon ----

    private static void PaintXpFrame(SKCanvas c, int w, int h)
    {
        // At 320 by 56 the rectangle is 310 by 46 and the radius 23, which makes the ends half
        // circles. The 6-pixel stroke reaches 3 pixels outwards and still fits the margins.
        var r = new SKRect(5, 4, w - 5, h - 6);
        float rad = r.Height / 2;
        using (var sh = Blurred(new SKColor(0, 0, 0, 110), 2)) c.DrawRoundRect(SKRect.Inflate(r, 1, 1).Standardized, rad, rad, sh);
        using (var o = Stroke(C("#3A1800"), 6)) c.DrawRoundRect(r, rad, rad, o);
        using (var g = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { C("#FFF4A8"), C("#FFC42A"), C("#C06A04") }, null, SKShaderTileMode.Clamp),
        })
        {
            // The well goes over the inner half of the dark stroke and the gold line comes last,
            // so it is visible in full. Outside it, 1.25 pixels of dark edge remain.
            InsetWell(c, r, rad);
            c.DrawRoundRect(r, rad, rad, g);
        }
    }

    private static void PaintBarFrame(SKCanvas c, int w, int h)
    {
        var r = new SKRect(5, 4, w - 5, h - 6);
        float rad = r.Height / 2;
        // Same layering as in PaintXpFrame: the well hides the inner half of this dark stroke, and
        // the pale rim is drawn on top of both.
        using (var o = Stroke(C("#0E0424"), 6)) c.DrawRoundRect(r, rad, rad, o);
        InsetWell(c, r, rad);
        using var rim = Stroke(new SKColor(190, 170, 255, 150), 2.5f);
        c.DrawRoundRect(SKRect.Inflate(r, -0.5f, -0.5f), rad, rad, rim);
    }

    /// <summary>The sunken inside of a bar: dark with a shadow under its top edge.</summary>
    private static void InsetWell(SKCanvas c, SKRect r, float rad)
    {
        using var p = RoundRectPath(r, rad);
        using (var f = Vertical(r.Top, r.Bottom, C("#0C0224"), C("#2A1256"))) c.DrawPath(p, f);
        c.Save();
        // The clip is set before the shift and so stays with the bar. The 8-pixel stroke moves
        // down by 3 and covers about 7 pixels under the top edge but 1 above the bottom edge;
        // clipping after the shift would move the bar's borders too.
        c.ClipPath(p, antialias: true);
        using (var ins = Blurred(new SKColor(0, 0, 0, 200), 3))
        {
            ins.Style = SKPaintStyle.Stroke;
            ins.StrokeWidth = 8;
            c.Translate(0, 3);
            c.DrawPath(p, ins);
        }
        c.Restore();
    }

    private static void PaintBarFill(SKCanvas c, int w, int h, (SKColor top, SKColor mid, SKColor bottom, SKColor edge) pal)
    {
        // The inset of 2 leaves room for the 1.5 outline. Half the height as radius gives round
        // ends: 18 for the registered 40-pixel height.
        var r = new SKRect(2, 2, w - 2, h - 2);
        using var p = RoundRectPath(r, r.Height / 2);
        Glossy(c, p, new Gloss(Shade(pal.top, 1.1f), pal.mid, pal.bottom, pal.edge)
        { OutlineWidth = 1.5f, ShadowOffset = 0, ShadowBlur = 0, HighlightDepth = 0.5f, HighlightInset = 0.35f, InnerShadow = 0.6f });
    }

    private static void PaintRibbon(SKCanvas c, int w, int h, UiColor color)
    {
        var (top, mid, bottom, edge) = Palette(color);
        // Red replaces three tones from Palette with its own and keeps Palette's edge colour.
        if (color == UiColor.Red) (top, mid, bottom) = (C("#FF7A6A"), C("#E4242A"), C("#9A0A12"));
        // The band's ends lie 88 pixels from the sides and the tails reach inwards to 124, so 36
        // pixels of each tail are tucked behind the band. Widths follow w, while heights are fixed
        // for the registered 192.
        var band = new SKRect(88, 22, w - 88, 124);
        // tails hang lower and behind the band's ends, with a notch cut into each
        var tailTone = new Gloss(Shade(mid, 0.8f), Shade(bottom, 0.7f), edge) { OutlineWidth = 4, ShadowOffset = 5, ShadowBlur = 4, Highlight = 0f, InnerShadow = 0.6f };
        using (var left = Polygon(new SKPoint(10, 62), new SKPoint(124, 62), new SKPoint(124, 168), new SKPoint(10, 168), new SKPoint(44, 115)))
            Glossy(c, left, tailTone);
        // Mirrors the left tail by taking x from the right side, so a change to one tail has to be
        // made in both.
        using (var right = Polygon(new SKPoint(w - 10, 62), new SKPoint(w - 124, 62), new SKPoint(w - 124, 168), new SKPoint(w - 10, 168), new SKPoint(w - 44, 115)))
            Glossy(c, right, tailTone);
        // Dark triangles link the band's lower corners to the tails and read as cloth folded back.
        // They must come after the tails, which they overlap, and before the band, which covers
        // the upper half of their edge line.
        using (var fold = Fill(Shade(bottom, 0.45f)))
        using (var foldEdge = Stroke(edge, 3))
        {
            using var fl = Polygon(new SKPoint(88, 124), new SKPoint(124, 168), new SKPoint(124, 124));
            using var fr = Polygon(new SKPoint(w - 88, 124), new SKPoint(w - 124, 168), new SKPoint(w - 124, 124));
            c.DrawPath(fl, fold);
            c.DrawPath(fr, fold);
            c.DrawPath(fl, foldEdge);
            c.DrawPath(fr, foldEdge);
        }
        using (var bp = RoundRectPath(band, 8))
            Glossy(c, bp, new Gloss(top, mid, bottom, edge) { OutlineWidth = 4, ShadowOffset = 6, ShadowBlur = 5, HighlightDepth = 0.5f });
        using (var trim = Stroke(C("#FFD658"), 3.5f))
        {
            c.DrawLine(band.Left + 5, band.Top + 8, band.Right - 5, band.Top + 8, trim);
            c.DrawLine(band.Left + 5, band.Bottom - 8, band.Right - 5, band.Bottom - 8, trim);
        }
    }

    // ---- badges and effects ----

    private static void PaintVideoBadge(SKCanvas c, int w, int h)
    {
        float k = w / 128f, cx = w / 2f, cy = h * 0.47f, r = 55 * k;
        using (var disc = CirclePath(cx, cy, r))
            Glossy(c, disc, new Gloss(C("#FF9AF0"), C("#C42ADA"), C("#6A0A92"), C("#30044A"))
            { OutlineWidth = 4 * k, ShadowOffset = 4 * k, ShadowBlur = 3 * k, EllipseHighlight = true, HighlightInset = 0.16f });
        // Box and lens cone overlap by 4 k, so Union makes a single camera outline from them.
        using var cam = Union(RoundRectPath(new SKRect(cx - 32 * k, cy - 20 * k, cx + 14 * k, cy + 20 * k), 8 * k),
            Rounded(Polygon(new SKPoint(cx + 10 * k, cy), new SKPoint(cx + 34 * k, cy - 17 * k), new SKPoint(cx + 34 * k, cy + 17 * k)), 3 * k));
        GlyphOnButton(c, cam, C("#30044A"), r);
        // The play triangle is drawn over the camera and lies within its box, from cx - 16 k to cx
        // + 2 k.
        using var play = Rounded(Polygon(new SKPoint(cx - 16 * k, cy - 11 * k), new SKPoint(cx + 2 * k, cy), new SKPoint(cx - 16 * k, cy + 11 * k)), 2 * k);
        using var pp = Fill(C("#A01EC0"));
        c.DrawPath(play, pp);
    }

    /// <summary>
    /// Draws thin triangles that fade from the centre to nothing at len. The width is the share of
    /// its slot a ray fills: 16 rays have 22.5 degrees each, so 0.6 gives rays of 13.5 degrees. The
    /// first ray points right, and a count of zero draws nothing.
    /// </summary>
    private static void RaysAround(SKCanvas c, float cx, float cy, float len, int rays, SKColor color, float width = 0.45f)
    {
        // Alpha falls to half at the middle and to zero at the end. The colour itself is kept, so
        // the rays do not darken as they fade.
        using var paint = Radial(new SKPoint(cx, cy), len, new[] { color, color.WithAlpha((byte)(color.Alpha * 0.5f)), color.WithAlpha(0) }, new[] { 0f, 0.5f, 1f });
        for (int i = 0; i < rays; i++)
        {
            float a0 = i * MathF.PI * 2 / rays, half = MathF.PI / rays * width;
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            p.LineTo(cx + MathF.Cos(a0 - half) * len, cy + MathF.Sin(a0 - half) * len);
            p.LineTo(cx + MathF.Cos(a0 + half) * len, cy + MathF.Sin(a0 + half) * len);
            p.Close();
            c.DrawPath(p, paint);
        }
    }

    private static void PaintRays(SKCanvas c, int w, int h)
    {
        RaysAround(c, w / 2f, h / 2f, w / 2f, 16, new SKColor(255, 248, 224, 200), 0.6f);
        // The glow covers the centre, where the points of the rays meet.
        Glow(c, w / 2f, h / 2f, w * 0.3f, new SKColor(255, 252, 240, 230));
    }

    private static void PaintSparkle(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f;
        Glow(c, cx, cy, w * 0.4f, new SKColor(255, 255, 255, 200));
        using (var big = TwinklePath(cx, cy, w * 0.48f, 0.05f))
        using (var bp = Fill(SKColors.White))
            c.DrawPath(big, bp);
        using var small = TwinklePath(cx, cy, w * 0.26f, 0.06f);
        // Turning the smaller twinkle by 45 degrees puts its points between those of the large
        // one.
        small.Transform(SKMatrix.CreateRotationDegrees(45, cx, cy));
        using var sp = Fill(new SKColor(255, 255, 255, 220));
        c.DrawPath(small, sp);
    }

    private static void PaintCheck(SKCanvas c, int w, int h)
    {
        float k = w / 128f;
        // The tick is one thick line through three points, so the gloss runs over both strokes
        // without a seam. The coordinates are for 128 pixels, scaled by k.
        using var tick = Polyline(24 * k, new SKPoint(24 * k, 64 * k), new SKPoint(50 * k, 90 * k), new SKPoint(104 * k, 34 * k));
        Glossy(c, tick, new Gloss(C("#C8FF8A"), C("#4CCB1E"), C("#1F8A0C"), C("#0B4204")) { OutlineWidth = 4 * k, ShadowOffset = 4 * k, ShadowBlur = 3 * k, HighlightInset = 0.3f });
    }

    /// <summary>A light glossy bead; tinted per use (the shown page gold, the others dim).</summary>
    private static void PaintPageDot(SKCanvas c, int w, int h)
    {
        // At 48 pixels the radius is 17 and the centre is at y 22, which leaves 5 pixels above and
        // 9 below for the shadow.
        using var dot = CirclePath(w / 2f, h / 2f - 2, w / 2f - 7);
        Glossy(c, dot, new Gloss(C("#FFFFFF"), C("#E4E0F0"), C("#A8A0C0"), C("#2A0D4D")) { OutlineWidth = 3, ShadowOffset = 2, ShadowBlur = 2, EllipseHighlight = true, HighlightInset = 0.18f });
    }

    private static void PaintCross(SKCanvas c, int w, int h)
    {
        float k = w / 128f, a = 32 * k, b = 96 * k;
        // The two bars are merged first; glossed separately, the upper one would show its outline
        // across the crossing.
        using var x = Union(Line(a, a, b, b, 24 * k), Line(b, a, a, b, 24 * k));
        Glossy(c, x, new Gloss(C("#FF9E8A"), C("#F23A2A"), C("#A8120C"), C("#520604")) { OutlineWidth = 4 * k, ShadowOffset = 4 * k, ShadowBlur = 3 * k, HighlightInset = 0.3f });
    }
}
