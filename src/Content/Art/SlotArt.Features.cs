/*
 * Paints the artwork that machines share in shape but not in colour: mostly fixed geometry, drawn
 * onto the caller's canvas in tones taken from the Machine passed in or from the tier's name.
 * Every Paint method works from back to front, so the order of its calls is the stacking order,
 * and moving one changes what gets covered. The tier string picks colours in TierColors, an
 * outline in CrestPath and a figure in PaintEmblem, and in all three an unknown name takes the
 * default case. The path builders return a new SKPath, which the caller disposes once it has been
 * drawn.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// What every machine has in its own colours: WILD, FREESPIN, the jackpot tiers, the reel frame,
// the logo and the jackpot bars.
public static partial class SlotArt
{
    /// <summary>
    /// The same three tones go to each ribbon and to the tier word on the jackpot bar, so that
    /// lettering looks alike whatever the machine. The logo picks its own tones in PaintLogo.
    /// </summary>
    private static readonly SKColor TextLight = C("#FFFDF0"), TextGold = C("#FFC93A"), TextEdge = C("#2A1000");

    /// <summary>Light, base and dark of a tier's colour, and the tone of its text's outline.</summary>
    private static (SKColor Light, SKColor Base, SKColor Dark) TierColors(string tier) => tier switch
    {
        "GRAND" => (C("#FF8A6A"), C("#E0141E"), C("#6A0008")),
        "MAJOR" => (C("#E2A6FF"), C("#9A2AE0"), C("#3A0868")),
        "MINOR" => (C("#9AD8FF"), C("#1F74E8"), C("#082A6A")),
        _ => (C("#A8FF8A"), C("#22A83A"), C("#06460E")),
    };

    /// <summary>
    /// The four tones are fixed so that gold parts match across tiers and machines. Only the
    /// outline varies: callers pass 5 for a whole crest and go down to 3.5 for the small FREESPIN
    /// star, where a heavy line would fill the shape.
    /// </summary>
    private static Gloss Gold(float outline = 5f) => G("#FFF6C2", "#F2B72A", "#9A5A06", "#3A1C00", outline);

    /// <summary>
    /// The caller gives three tones; the fourth, the gloss's first, is derived from light with a
    /// shade of 1.3.
    /// </summary>
    private static void Burst(SKCanvas c, float cx, float cy, float outer, float inner, int points, SKColor light, SKColor dark, SKColor edge)
    {
        using var burst = StarPath(cx, cy, outer, inner, points, 6);
        Glossy(c, burst, new Gloss(Shade(light, 1.3f), light, dark, edge) { OutlineWidth = 5, ShadowOffset = 6, ShadowBlur = 6, EllipseHighlight = true, HighlightInset = 0.2f });
    }

    private static void PaintWild(SKCanvas c, Machine m)
    {
        Glow(c, Mid, Mid, 126, m.Accent.WithAlpha(150));
        Burst(c, Mid, 112, 116, 84, 14, m.Accent, Shade(m.Accent, 0.55f), Shade(m.Accent, 0.2f));
        using (var disc = CirclePath(Mid, 112, 74))
            Glossy(c, disc, new Gloss(Shade(m.Dark, 1.6f), m.Dark, Shade(m.Dark, 0.5f), Shade(m.Accent, 0.2f)) { OutlineWidth = 4, ShadowOffset = 3, ShadowBlur = 3, EllipseHighlight = true });
        Crown(c, Mid, 96, 118, Gold(4.5f), m.Accent2);
        // The fifth argument follows from the length of the machine's key, 6 * 7 = 42 for
        // "Forest", so keys of equal length pass the same number.
        Sparkles(c, SymbolSize, 120, 6, m.Key.Length * 7, C("#FFFFFF"));
        Ribbon(c, "WILD", 188, 196, 66, m.Accent2, Shade(m.Accent2, 0.5f), Shade(m.Accent2, 0.18f), TextLight, TextGold, TextEdge);
    }

    private static void PaintFreeSpin(SKCanvas c, Machine m)
    {
        const float cx = Mid, cy = 104, r = 80;
        Glow(c, cx, cy, 124, m.Accent2.WithAlpha(130));
        // two arrows chasing each other round a disc
        using (var disc = CirclePath(cx, cy, r - 16))
            Glossy(c, disc, new Gloss(Shade(m.Accent, 1.5f), m.Accent, Shade(m.Accent, 0.45f), Shade(m.Accent, 0.15f)) { OutlineWidth = 5, EllipseHighlight = true });
        using (var star = StarPath(cx, cy, 40, 17, 5, 3))
            Glossy(c, star, Gold(3.5f));
        for (int i = 0; i < 2; i++)
        {
            // Skia's angles run clockwise from the right. The first band covers -70 to 60 degrees
            // and the second 110 to 240, which leaves two gaps of 50 degrees for the arrowheads.
            float start = -70 + i * 180, sweep = 130;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
            // The band is 20 wide, so it spans radii 70 to 90. Butt ends stop exactly at the end
            // angle, where the base of the head begins.
            using var band = StrokeOutline(new SKPath(arc), 20, SKStrokeCap.Butt);
            float end = (start + sweep) * MathF.PI / 180f;
            // The tip lies 0.32 radians, about 18 degrees, past the end of the band, which leaves
            // some 32 degrees clear before the other arrow starts. The base of the head runs from
            // radius 58 to 102, so it stands out 12 on each side of the band.
            var tip = new SKPoint(cx + MathF.Cos(end + 0.32f) * r, cy + MathF.Sin(end + 0.32f) * r);
            var a = new SKPoint(cx + MathF.Cos(end) * (r + 22), cy + MathF.Sin(end) * (r + 22));
            var b = new SKPoint(cx + MathF.Cos(end) * (r - 22), cy + MathF.Sin(end) * (r - 22));
            using var head = Polygon(a, tip, b);
            // Band and head are merged so that the gloss outlines one arrow, with no seam between
            // them. Op returns null when it fails; the arrow is then the band without its head, as
            // a copy, so that each using disposes its own path.
            using var arrow = band.Op(head, SKPathOp.Union) ?? new SKPath(band);
            Glossy(c, arrow, new Gloss(Shade(m.Accent2, 1.5f), m.Accent2, Shade(m.Accent2, 0.5f), Shade(m.Accent2, 0.15f)) { OutlineWidth = 4, ShadowOffset = 4, ShadowBlur = 4 });
        }
        Ribbon(c, "FREE SPIN", 196, 214, 62, C("#3AD04A"), C("#0E6A1A"), C("#03300A"), TextLight, TextGold, TextEdge);
    }

    /// <summary>
    /// A gold crest in the tier's colour with its emblem. Each tier has its own outline (shield,
    /// hexagon, diamond, rounded square), none of them the round FREESPIN's.
    /// </summary>
    private static void PaintTierSymbol(SKCanvas c, Machine m, string tier)
    {
        var (light, mid, dark) = TierColors(tier);
        Glow(c, Mid, 108, 124, light.WithAlpha(140));
        // The same outline is drawn twice, at inset 0 in gold and at inset 15 in the tier's
        // colour, and the gold left showing between them forms the rim.
        using (var crest = CrestPath(tier, 0))
            Glossy(c, crest, Gold(5));
        using (var inner = CrestPath(tier, 15))
            Glossy(c, inner, new Gloss(Shade(light, 1.2f), mid, dark, Shade(dark, 0.4f)) { OutlineWidth = 4, ShadowOffset = 2, ShadowBlur = 3, HighlightInset = 0.14f });
        // The emblem is centred 8 lower on GRAND, and MINI gets a smaller radius because its inner
        // square reaches only 84 - 15 = 69 from the centre.
        PaintEmblem(c, m, tier, Mid, tier == "GRAND" ? 112 : 104, tier == "MINI" ? 76 : 88);
        Ribbon(c, tier, 192, 206, 62, mid, Shade(mid, 0.5f), Shade(dark, 0.5f), TextLight, TextGold, TextEdge);
    }

    /// <summary>
    /// Builds the tier's outline, drawn in by inset on all sides. Pointed shapes scale the inset
    /// up, because moving a corner by some distance moves the slanted sides next to it by less.
    /// </summary>
    private static SKPath CrestPath(string tier, float inset)
    {
        const float cx = Mid, cy = 106;
        switch (tier)
        {
            case "GRAND":
            {
                // At inset 0 the shield runs from 18 to 236, so h is 218. The top edge dips to
                // about 31 in the middle, rises to about 21 on either side and ends at about 35 at
                // the shoulders. The left side repeats the right in reverse order, so a change to
                // one half needs the same change in the other.
                float top = 18 + inset, bottom = 236 - inset * 1.4f, half = 112 - inset, h = bottom - top;
                var p = new SKPath();
                p.MoveTo(cx, top + h * 0.06f);
                p.QuadTo(cx + half * 0.5f, top - h * 0.04f, cx + half, top + h * 0.08f);
                p.CubicTo(cx + half * 1.02f, top + h * 0.45f, cx + half * 0.8f, top + h * 0.8f, cx, bottom);
                p.CubicTo(cx - half * 0.8f, top + h * 0.8f, cx - half * 1.02f, top + h * 0.45f, cx - half, top + h * 0.08f);
                p.QuadTo(cx - half * 0.5f, top - h * 0.04f, cx, top + h * 0.06f);
                p.Close();
                return p;
            }
            case "MAJOR":
            {
                float r = 106 - inset;
                // The first corner is at -90 degrees, straight up, and the others follow at steps
                // of 60 degrees, so the hexagon stands on a point.
                var pts = Enumerable.Range(0, 6).Select(i => new SKPoint(cx + MathF.Cos(-MathF.PI / 2 + i * MathF.PI / 3) * r, cy + MathF.Sin(-MathF.PI / 2 + i * MathF.PI / 3) * r)).ToArray();
                return Rounded(Polygon(pts), 12);
            }
            case "MINOR":
            {
                // An inset of 15 takes 19.5 off the radius, from 118 to 98.5. The sides lie at 45
                // degrees and so move in by 19.5 / 1.414, about 13.8, close to the inset asked
                // for.
                float r = 118 - inset * 1.3f;
                return Rounded(Polygon(new SKPoint(cx, cy - r), new SKPoint(cx + r, cy), new SKPoint(cx, cy + r), new SKPoint(cx - r, cy)), 16);
            }
            default:
            {
                // The corner radius shrinks with the square, from 25.2 at inset 0 to 20.7 at inset
                // 15, so the rim keeps its shape round the corners.
                float r = 84 - inset;
                return RoundRectPath(new SKRect(cx - r, cy - r, cx + r, cy + r), r * 0.3f);
            }
        }
    }

    /// <summary>A gold coin with a scalloped rim, the tier's colour inside and the machine's mark in the middle.</summary>
    private static void PaintMedallion(SKCanvas c, Machine m, string tier, float cx, float cy, float r)
    {
        var (light, mid, dark) = TierColors(tier);
        // The layers are sized as shares of r: the rim waves between r and 0.9 r, the face ends at
        // 0.76 r and the thin ring lies at 0.64 r. Outline and shadow sizes are plain numbers and
        // don't scale, so they look heavier on a small medallion.
        using (var rim = StarPath(cx, cy, r, r * 0.9f, 20, r * 0.06f))
            Glossy(c, rim, Gold(5));
        using (var face = CirclePath(cx, cy, r * 0.76f))
            Glossy(c, face, new Gloss(Shade(light, 1.2f), mid, dark, Shade(dark, 0.4f)) { OutlineWidth = 4, ShadowOffset = 2, ShadowBlur = 3, EllipseHighlight = true, HighlightInset = 0.18f });
        using (var ring = Stroke(new SKColor(255, 230, 150, 200), r * 0.035f))
            c.DrawCircle(cx, cy, r * 0.64f, ring);
        PaintEmblem(c, m, tier, cx, cy, r);
    }

    /// <summary>The machine's mark and the tier's figure, centred on (cx, cy) in a disc of radius r.</summary>
    private static void PaintEmblem(SKCanvas c, Machine m, string tier, float cx, float cy, float r)
    {
        // Only these two keys have a mark, and it must be drawn before the tier's figure so that
        // it stays behind it. Keys are matched by exact text, so renaming a machine's key drops
        // its mark without an error.
        if (m.Key == "Chinese")
        {
            // the square-holed coin's mark behind the centre piece
            using var sq = Stroke(new SKColor(255, 220, 120, 170), r * 0.05f);
            float q = r * 0.4f;
            c.DrawRect(cx - q, cy - q, q * 2, q * 2, sq);
        }
        else if (m.Key == "Pirates")
        {
            using var rose = StarPath(cx, cy, r * 0.62f, r * 0.14f, 8);
            using var rp = Fill(new SKColor(255, 230, 160, 90));
            c.DrawPath(rose, rp);
        }
        switch (tier)
        {
            case "GRAND":
                Crown(c, cx, cy + r * 0.04f, r * 0.92f, Gold(4), C("#FF2A3A"));
                break;
            case "MAJOR":
                Gem(c, cx, cy - r * 0.04f, r * 0.9f, r * 0.8f, "#F4D8FF", "#B050F0", "#5A108A", "#2A0040");
                break;
            case "MINOR":
                using (var star = StarPath(cx, cy + r * 0.03f, r * 0.5f, r * 0.22f, 5, r * 0.04f))
                    Glossy(c, star, new Gloss(C("#E8F6FF"), C("#7ACBFF"), C("#1F5AC8"), C("#06205A")) { OutlineWidth = 4, ShadowOffset = 3, ShadowBlur = 3 });
                break;
            default:
                // The variable called heart holds the clover. This case serves MINI and any name
                // not listed above.
                using (var heart = Clover(cx, cy, r * 0.22f))
                    Glossy(c, heart, new Gloss(C("#E4FFD8"), C("#6AE25A"), C("#16802A"), C("#063A0E")) { OutlineWidth = 4, ShadowOffset = 3, ShadowBlur = 3 });
                break;
        }
    }

    /// <summary>A four-leaf clover: four round lobes about the centre.</summary>
    private static SKPath Clover(float cx, float cy, float lobe)
    {
        var parts = new List<SKPath>();
        for (int i = 0; i < 4; i++)
        {
            // The lobes sit on the diagonals, at 45, 135, 225 and 315 degrees. Their centres are
            // 0.95 of a lobe from the middle, so even opposite lobes, 1.9 apart, overlap and leave
            // no hole.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            parts.Add(CirclePath(cx + MathF.Cos(a) * lobe * 0.95f, cy + MathF.Sin(a) * lobe * 0.95f, lobe));
        }
        // The stalk leaves between the two lower lobes. These reach about 1.67 lobes below the
        // centre and the stalk 2.3, so its end shows.
        parts.Add(Line(cx, cy, cx + lobe * 0.8f, cy + lobe * 2.3f, lobe * 0.35f));
        return Union(parts.ToArray());
    }

    // ---- reel frame ----

    private static void PaintFrame(SKCanvas c, int w, int h, Machine m)
    {
        // The wider margin at the bottom, 14 against 8 at the top, leaves room for the shadow,
        // which is shifted 6 down and blurred. The body's own gloss shadow is set to 0 because
        // this one replaces it.
        var outer = new SKRect(10, 8, w - 10, h - 14);
        const float radius = 64, band = 44;
        using (var sh = Blurred(new SKColor(0, 0, 0, 150), 7))
        {
            var s = outer; s.Offset(0, 6);
            c.DrawRoundRect(s, radius, radius, sh);
        }
        using (var body = RoundRectPath(outer, radius))
            Glossy(c, body, new Gloss(Shade(m.Metal, 1.55f), m.Metal, Shade(m.Metal, 0.45f), Shade(m.Metal, 0.18f)) { OutlineWidth = 0, ShadowOffset = 0, ShadowBlur = 0, HighlightDepth = 0.2f, InnerShadow = 0.6f });
        // A stroke lies half on each side of its path, so the path of this 5 wide line is moved in
        // by 2.5 to keep the line inside the outer edge.
        using (var rim = Stroke(Shade(m.Metal, 0.18f), 5)) c.DrawRoundRect(SKRect.Inflate(outer, -2.5f, -2.5f), radius - 2, radius - 2, rim);
        // a bevel: a bright line on the inner edge of the band
        var bevel = SKRect.Inflate(outer, -band + 8, -band + 8);
        using (var bv = Stroke(Shade(m.Metal, 1.7f).WithAlpha(200), 4)) c.DrawRoundRect(bevel, radius - band + 8, radius - band + 8, bv);
        var well = SKRect.Inflate(outer, -band, -band);
        // The well's corner radius comes to 64 - 44 + 6 = 26. The dark edge is filled 4 larger and
        // before the well, so that only a thin line of it remains visible.
        float wr = radius - band + 6;
        using (var edge = Fill(Shade(m.Metal, 0.15f))) c.DrawRoundRect(SKRect.Inflate(well, 4, 4), wr + 4, wr + 4, edge);
        using (var wp = Vertical(well.Top, well.Bottom, Shade(m.Well, 0.55f), m.Well, Shade(m.Well, 0.8f))) c.DrawRoundRect(well, wr, wr, wp);
        // inner shadow falling from the top of the well
        c.Save();
        // The shadow is a 22 wide stroke along the well's outline, moved 6 down. Inside the well
        // it reaches 17 from the top but only 5 from the bottom. The clip keeps its outer half off
        // the metal band.
        c.ClipRoundRect(new SKRoundRect(well, wr), antialias: true);
        using (var ish = Blurred(new SKColor(0, 0, 0, 170), 10))
        {
            ish.Style = SKPaintStyle.Stroke;
            ish.StrokeWidth = 22;
            var r = well; r.Offset(0, 6);
            c.DrawRoundRect(r, wr, wr, ish);
        }
        c.Restore();
        // This runs after the Restore because the decoration sits on the band, outside the well's
        // clip. It is null for a machine without decoration.
        m.FrameDecor?.Invoke(c, outer);
    }

    /// <summary>Brass studs in the four corners of the frame's band.</summary>
    private static void CornerStuds(SKCanvas c, SKRect outer, Gloss stud, float r = 10)
    {
        // The studs are placed from the frame's outer rectangle, the one FrameDecor receives. At
        // 24 in from each side they sit near the middle of the band, 44 wide in PaintFrame, so a
        // change of width there calls for one here.
        const float inset = 24;
        foreach (var (x, y) in new[] { (outer.Left + inset, outer.Top + inset), (outer.Right - inset, outer.Top + inset), (outer.Left + inset, outer.Bottom - inset), (outer.Right - inset, outer.Bottom - inset) })
            using (var p = CirclePath(x, y, r)) Glossy(c, p, stud);
    }

    // ---- logo ----

    private static void PaintLogo(SKCanvas c, int w, int h, Machine m)
    {
        var plate = new SKRect(60, 40, w - 60, h - 46);
        Glow(c, w / 2f, h / 2f, w * 0.5f, m.Accent.WithAlpha(120));
        using (var p = new SKPath())
        {
            // a banner with pointed ends
            float notch = 46;
            p.MoveTo(plate.Left, plate.MidY);
            p.LineTo(plate.Left + notch, plate.Top);
            p.LineTo(plate.Right - notch, plate.Top);
            p.LineTo(plate.Right, plate.MidY);
            p.LineTo(plate.Right - notch, plate.Bottom);
            p.LineTo(plate.Left + notch, plate.Bottom);
            p.Close();
            using var rounded = Rounded(new SKPath(p), 18);
            Glossy(c, rounded, new Gloss(Shade(m.Metal, 1.5f), m.Metal, Shade(m.Metal, 0.45f), Shade(m.Metal, 0.15f)) { OutlineWidth = 6, ShadowOffset = 8, ShadowBlur = 8, HighlightDepth = 0.3f });
            using var inner = new SKPath(rounded);
            // Scaling about the plate's centre takes 36 off the width and 30 off the height, so
            // the metal border shows 18 at the pointed ends and 15 above and below. The path is a
            // copy, which leaves the outer plate unchanged.
            inner.Transform(SKMatrix.CreateScale((plate.Width - 36) / plate.Width, (plate.Height - 30) / plate.Height, plate.MidX, plate.MidY));
            Glossy(c, inner, new Gloss(Shade(m.Dark, 1.35f), m.Dark, m.Deep, Shade(m.Metal, 0.3f)) { OutlineWidth = 3, ShadowOffset = 0, ShadowBlur = 0, Highlight = 0.5f });
        }
        c.Save();
        c.Translate(plate.Left, plate.Top);
        Sparkles(c, (int)plate.Width, (int)plate.Height, 14, m.Title.Length, Shade(m.Accent, 1.6f));
        c.Restore();

        var lines = SplitTitle(m.Title);
        bool neon = m.Key == "Neon";
        var top = neon ? C("#FFFFFF") : C("#FFF8C8");
        var bottom = neon ? m.Accent2 : C("#F0A010");
        var edge = neon ? Shade(m.Accent, 0.3f) : C("#3A1600");
        // Leaves 75 free on each side, which keeps the title clear of the pointed ends, whose
        // slope takes up 46.
        float maxW = plate.Width - 150;
        if (lines.Length == 1)
        {
            using var path = TextPath(lines[0], 130, w / 2f, plate.MidY, maxW);
            if (neon) NeonGlow(c, path, m.Accent, 20, fadeAtEdges: false);
            WordPath(c, path, top, bottom, edge, 12);
        }
        else
        {
            using var a = TextPath(lines[0], 104, w / 2f, plate.MidY - 52, maxW);
            using var b = TextPath(lines[1], 82, w / 2f, plate.MidY + 58, maxW * 0.8f);
            if (neon) { NeonGlow(c, a, m.Accent, 20, fadeAtEdges: false); NeonGlow(c, b, m.Accent2, 16, fadeAtEdges: false); }
            WordPath(c, a, top, bottom, edge, 11);
            WordPath(c, b, neon ? C("#FFFFFF") : C("#FFFFFF"), neon ? m.Accent : C("#FFD24A"), edge, 9);
        }
    }

    /// <summary>Long titles go on two lines, split at the space nearest the middle.</summary>
    private static string[] SplitTitle(string title)
    {
        // A title of 15 characters with its space at index 8 becomes words of 8 and 6, and the
        // space itself is dropped. On a tie the earlier space wins, because the comparison is
        // strict. A long title without a space stays on one line, limited by the width given to
        // TextPath.
        if (title.Length <= 12) return new[] { title };
        int best = -1;
        for (int i = 0; i < title.Length; i++)
            if (title[i] == ' ' && (best < 0 || Math.Abs(i - title.Length / 2) < Math.Abs(best - title.Length / 2))) best = i;
        return best < 0 ? new[] { title } : new[] { title[..best], title[(best + 1)..] };
    }

    // ---- jackpot bars ----

    private static void PaintBarFrame(SKCanvas c, int w, int h, Machine m, string tier)
    {
        var (light, mid, dark) = TierColors(tier);
        var outer = new SKRect(6, 6, w - 6, h - 12);
        float radius = outer.Height * 0.4f;
        using (var body = RoundRectPath(outer, radius))
            Glossy(c, body, new Gloss(Shade(m.Metal, 1.55f), m.Metal, Shade(m.Metal, 0.45f), Shade(m.Metal, 0.15f)) { OutlineWidth = 4, ShadowOffset = 6, ShadowBlur = 6, HighlightDepth = 0.4f });
        // The slot comes from JackpotBarSlot and not from w and h, so a bar of another size needs
        // that rectangle changed with it.
        var slot = new SKRect(JackpotBarSlot.X, JackpotBarSlot.Y, JackpotBarSlot.X + JackpotBarSlot.Width, JackpotBarSlot.Y + JackpotBarSlot.Height);
        using (var s = RoundRectPath(slot, slot.Height * 0.4f))
        {
            using var edge = Fill(Shade(m.Metal, 0.15f));
            c.DrawRoundRect(SKRect.Inflate(slot, 3, 3), slot.Height * 0.4f + 3, slot.Height * 0.4f + 3, edge);
            using var well = Vertical(slot.Top, slot.Bottom, Shade(m.Well, 0.5f), m.Well);
            c.DrawPath(s, well);
            c.Save();
            c.ClipPath(s, antialias: true);
            using var ish = Blurred(new SKColor(0, 0, 0, 160), 5);
            ish.Style = SKPaintStyle.Stroke;
            ish.StrokeWidth = 10;
            var r = slot; r.Offset(0, 4);
            c.DrawRoundRect(r, slot.Height * 0.4f, slot.Height * 0.4f, ish);
            c.Restore();
        }
        // The plaque is 184 wide and runs from x 16 to 200. It is painted after the slot and would
        // cover any part of it that lay further left.
        var plaque = new SKRect(outer.Left + 10, outer.Top + 10, outer.Left + 194, outer.Bottom - 10);
        using (var p = RoundRectPath(plaque, plaque.Height * 0.38f))
            Glossy(c, p, new Gloss(Shade(light, 1.15f), mid, dark, Shade(dark, 0.4f)) { OutlineWidth = 3, ShadowOffset = 2, ShadowBlur = 3 });
        Word(c, tier, plaque.MidX, plaque.MidY, 52, plaque.Width - 26, TextLight, TextGold, TextEdge, 0.2f);
    }

    private static void PaintBarFill(SKCanvas c, int w, int h, string tier)
    {
        var (light, mid, dark) = TierColors(tier);
        var r = new SKRect(3, 3, w - 3, h - 3);
        // The corner starts 3 in and has radius FillBorder - 4, so its curve ends at FillBorder -
        // 1, within the border. The rim lies 1 further in with a radius 1 smaller, which keeps the
        // two curves concentric; FillBorder must stay above 5.
        using var body = RoundRectPath(r, FillBorder - 4);
        Glossy(c, body, new Gloss(Shade(light, 1.2f), mid, dark, Shade(dark, 0.5f)) { OutlineWidth = 0, ShadowOffset = 0, ShadowBlur = 0, HighlightDepth = 0.45f });
        using var rim = Stroke(Shade(light, 1.4f).WithAlpha(150), 2);
        c.DrawRoundRect(SKRect.Inflate(r, -1, -1), FillBorder - 5, FillBorder - 5, rim);
    }
}
