/*
 * Paints a framed lobby card for each machine and offers it by name or by resource path. Register
 * ties each path to a call of Get, Prewarm runs the same calls on worker threads, and Get looks up
 * the theme and hands PaintTile to Painter under a key made from the name. PaintTile builds the
 * card from back to front, calls the theme's emblem painter in the middle, and finishes with the
 * title. The drawing methods share only the theme table and the title typeface, and create their
 * own paths and paints on each call, which matters because cards can be painted on several
 * threads.
 */
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

/// <summary>
/// The machines' pictures, as their lobby tiles show them: a framed card in the machine's
/// palette with its emblem and name. Loadable by path ("ThemeImages/Neon"); the picture's name
/// is the machine's key in the level table.
/// </summary>
public static class ThemeArt
{
    public const string Folder = "ThemeImages/";
    /// <summary>
    /// Changing these moves everything in PaintTile, which works from the card's size. TitleWidth
    /// follows Width too, but the title's font size is fixed.
    /// </summary>
    public const int Width = 360, Height = 450;

    /// <summary>
    /// Frame colours the border in several shades; Glow colours the rays, the halo and the sparkles
    /// behind the emblem. Emblem receives the canvas, the centre x and y, and the size.
    /// </summary>
    private sealed record Theme(string Title, SKColor Top, SKColor Bottom, SKColor Glow, SKColor Frame, Action<SKCanvas, float, float, float> Emblem);

    /// <summary>
    /// Keys must stay in step with Names. A name listed only there would be registered but show the
    /// 777 card, while a key found only here can be had from Get but is neither registered nor
    /// prewarmed.
    /// </summary>
    private static readonly Dictionary<string, Theme> Themes = new(StringComparer.Ordinal)
    {
        ["Neon"] = new("RIZO VUDUDU RORUD", C("#1A0B4A"), C("#05031A"), C("#FF3FD2"), C("#3CF2FF"), PaintNeon),
        ["Forest"] = new("REDEZU'Z EDARUD", C("#3E7A2C"), C("#0F2A12"), C("#FFD27A"), C("#E0A93A"), PaintForest),
        ["Pirates"] = new("RUDIDEVUZ EZORAV", C("#1C7F86"), C("#062C38"), C("#9FF3F0"), C("#D9A441"), PaintPirates),
        ["Chinese"] = new("ASIAN FESTIVAL", C("#D3202A"), C("#5A050C"), C("#FFD45A"), C("#F5C542"), PaintChinese),
        ["Underwater"] = new("UNDERWATER TREASURES", C("#1A8FD1"), C("#041A4A"), C("#7FF6FF"), C("#FF8A6A"), PaintUnderwater),
        ["Egypt"] = new("EGYPTIAN", C("#2A4FB8"), C("#E0A64A"), C("#FFE7A0"), C("#F2C14E"), PaintEgypt),
        ["Zeus"] = new("ZEUS", C("#6FB8FF"), C("#1B3A8C"), C("#FFF4B8"), C("#F4D15A"), PaintZeus),
        ["Donut"] = new("DONUT DAZZLE", C("#8FF0D0"), C("#2FA58F"), C("#FFFFFF"), C("#FF8FC8"), PaintDonut),
        ["Jackpot777"] = new("777 DURIDUZ", C("#B3122A"), C("#3A020C"), C("#FFD86A"), C("#F5C542"), Paint777),
    };

    /// <summary>Every machine picture's name, the 777 machine's last.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "Neon", "Forest", "Pirates", "Chinese", "Underwater", "Egypt", "Zeus", "Donut", "Jackpot777" };

    public static string PathOf(string name) => Folder + name;

    /// <summary>Makes every picture loadable through <see cref="SpriteResources"/>; each is painted when first used.</summary>
    public static void Register()
    {
        foreach (var n in Names)
        {
            var name = n;
            SpriteResources.Register(PathOf(name), () => Get(name));
        }
    }

    /// <summary>Paints every picture on worker threads (the boot's wait does it for the lobby).</summary>
    public static Task Prewarm() => Painter.Prewarm(Names.Select(n => (Func<Sprite>)(() => Get(n))).ToArray());

    /// <summary>The picture of a machine; unknown names log once and give the 777 machine's.</summary>
    public static Sprite Get(string name)
    {
        // A null name is looked up as an empty string, which has no entry, so it takes the same
        // fallback as an unknown one.
        if (!Themes.TryGetValue(name ?? "", out var theme))
        {
            Log.Warning($"ThemeArt: no machine picture named \"{name}\"; showing the 777 machine's.");
            // The name is replaced as well as the theme, so the painter key and the sprite's name
            // become those of the 777 card, and no separate card is keyed under the unknown name.
            name = "Jackpot777";
            theme = Themes[name];
        }
        var sprite = Painter.Get("theme/" + name, Width, Height, (c, w, h) => PaintTile(c, w, h, theme));
        sprite.name = name!;
        return sprite;
    }

    /// <summary>
    /// Layers are painted back to front, each covering part of the one before: shadow, rim, band,
    /// panel, glow, emblem, gloss, plate, title. Changing the order changes what stays visible.
    /// </summary>
    private static void PaintTile(SKCanvas c, int w, int h, Theme t)
    {
        // At 360 by 450 this is 344 by 432, so the corner radius is 344 * 0.12 = 41.28. The larger
        // margin at the bottom leaves room for the shadow, which is shifted down by 6.
        var outer = new SKRect(8, 6, w - 8, h - 12);
        float radius = Math.Min(outer.Width, outer.Height) * 0.12f;
        // frame: drop shadow, dark rim, then a metallic band in the theme's accent
        using (var sh = Blurred(new SKColor(0, 0, 0, 140), 6))
        {
            // SKRect is a struct, so this is a copy and the shift leaves outer where it was.
            var s = outer; s.Offset(0, 6);
            c.DrawRoundRect(s, radius, radius, sh);
        }
        using (var rim = Fill(Shade(t.Frame, 0.3f))) c.DrawRoundRect(outer, radius, radius, rim);
        // Insetting by 4 and cutting the radius by 4 keeps the band's corners parallel to the
        // rim's, so the dark edge has an even width.
        var band = SKRect.Inflate(outer, -4, -4);
        using (var bandPaint = Vertical(band.Top, band.Bottom, Shade(t.Frame, 1.5f), t.Frame, Shade(t.Frame, 0.55f)))
            c.DrawRoundRect(band, radius - 4, radius - 4, bandPaint);
        // The insets add up to 8 + 4 + 9 = 21 from the card's left edge. TitleWidth repeats that
        // 21, so the two must change together.
        var inner = SKRect.Inflate(band, -9, -9);
        float ir = radius - 12;
        using (var bg = Vertical(inner.Top, inner.Bottom, t.Top, t.Bottom))
            c.DrawRoundRect(inner, ir, ir, bg);

        // Rays, glow and plate reach past the panel, and this clip trims them to its rounded
        // corners. The Save is paired with the Restore just before the title, which is therefore
        // drawn unclipped.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(inner, ir), antialias: true);
        // With the panel 318 by 406 starting at y 19, the emblem is centred at (180, 189.5) with
        // size 127.2. It sits above the middle to leave room for the name plate.
        float cx = w / 2f, cy = inner.Top + inner.Height * 0.42f, size = inner.Width * 0.4f;
        Rays(c, cx, cy, inner.Height, t.Glow.WithAlpha(34));
        Glow(c, cx, cy, size * 1.5f, t.Glow.WithAlpha(150));
        c.Save();
        // Sparkles is given a width and height but no origin, so the canvas is moved to the
        // panel's corner first. The area is 70% of the panel's height and ends near y 303, above
        // the plate's top at about 344. The inner Save and Restore undo the move but keep the
        // clip.
        c.Translate(inner.Left, inner.Top);
        Sparkles(c, (int)inner.Width, (int)(inner.Height * 0.7f), 18, t.Title.Length, t.Glow);
        c.Restore();
        t.Emblem(c, cx, cy, size);
        // gloss over the top of the card
        var gloss = new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + inner.Height * 0.35f);
        // Painted after the emblem so that the sheen, fading from alpha 70 to nothing, lies over
        // it like glass.
        using (var gp = Vertical(gloss.Top, gloss.Bottom, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)))
            c.DrawRect(gloss, gp);
        // name plate
        var plate = new SKRect(inner.Left - 2, inner.Bottom - inner.Height * 0.2f, inner.Right + 2, inner.Bottom + 2);
        // The plate is 2 pixels wider than the panel on each side and at the bottom, so no
        // background shows at its edge; the clip cuts off the excess.
        using (var pp = Vertical(plate.Top, plate.Bottom, new SKColor(0, 0, 0, 40), new SKColor(0, 0, 0, 200)))
            c.DrawRect(plate, pp);
        c.Restore();
        Title(c, t.Title, cx, plate.MidY + 4, TitleWidth);
    }

    // Every tile's name at one size: on one line where it fits the plate, else split at a space onto two.
    private const float TitleSize = 31f, TitleLineAdvance = 0.96f;
    /// <summary>
    /// Gives 360 - 42 - 24 = 294: the width inside the border less 12 pixels of air on each side.
    /// </summary>
    private const float TitleWidth = Width - 2 * 21 - 24;

    /// <summary>The name's lines at the shared size: the whole name, or its two halves split at the space that keeps both shortest.</summary>
    private static string[] TitleLines(string text, SKFont font, float maxWidth)
    {
        // Widths are measured with the font as passed in, so the caller must set its size first.
        if (font.MeasureText(text) <= maxWidth) return [text];
        string[] best = [text];
        float bestWidth = font.MeasureText(text);
        // Tries each space in turn; IndexOf returns -1 when there are no more, which ends the
        // loop. A name without a space comes back whole even if too wide, and Title then shrinks
        // it.
        for (int i = text.IndexOf(' '); i > 0; i = text.IndexOf(' ', i + 1))
        {
            string a = text[..i], b = text[(i + 1)..];
            float widest = Math.Max(font.MeasureText(a), font.MeasureText(b));
            // A split must beat the best so far, so on a tie the earlier space wins. If the wider
            // halves of "RIZO / VUDUDU RORUD" and "RIZO VUDUDU / RORUD" measured 260 and 240, the
            // second would be kept.
            if (widest < bestWidth) (best, bestWidth) = ([a, b], widest);
        }
        return best;
    }

    /// <summary>
    /// The caller owns the returned font and must dispose it. The default typeface serves when no
    /// title font is available.
    /// </summary>
    private static SKFont TitleFont(float size) => new(GameFonts.Title?.Typeface ?? SKTypeface.Default, size) { Embolden = false };

    private static void Rays(SKCanvas c, float cx, float cy, float len, SKColor color)
    {
        using var ray = Fill(color);
        for (int i = 0; i < 16; i++)
        {
            // Rays start 22.5 degrees apart and are 0.11 radians wide, about 6.3 degrees, so they
            // never overlap and the translucent colour stays even.
            float a0 = i * MathF.PI * 2 / 16, a1 = a0 + 0.11f;
            using var p = Polygon(new SKPoint(cx, cy),
                new SKPoint(cx + MathF.Cos(a0) * len, cy + MathF.Sin(a0) * len),
                new SKPoint(cx + MathF.Cos(a1) * len, cy + MathF.Sin(a1) * len));
            c.DrawPath(p, ray);
        }
    }

    /// <summary>Gold title text with a dark outline at the tiles' shared size, on one or two lines centred on the plate.</summary>
    private static void Title(SKCanvas c, string text, float cx, float mid, float maxWidth)
    {
        using var font = TitleFont(TitleSize);
        var lines = TitleLines(text, font, maxWidth);
        // a name too long even for two lines shrinks rather than leave the plate
        float widest = lines.Max(l => font.MeasureText(l));
        // A widest line of 350 would take the size from 31 to 31 * 294 / 350, about 26. The
        // metrics and the advance are read after this step because both depend on the final size.
        if (widest > maxWidth) font.Size *= maxWidth / widest;
        var metrics = font.Metrics;
        float advance = font.Size * TitleLineAdvance;
        using var path = new SKPath();
        for (int i = 0; i < lines.Length; i++)
        {
            // The middle term spreads the lines evenly around mid: 0 for one line, half an advance
            // up and down for two, or 14.9 pixels at size 31. The last term turns a centre into a
            // baseline. Skia's ascent is negative, so an ascent of -30 and descent of 8 move the
            // baseline 11 down.
            float y = mid + (i - (lines.Length - 1) / 2f) * advance - (metrics.Ascent + metrics.Descent) / 2f;
            using var line = font.GetTextPath(lines[i], new SKPoint(cx - font.MeasureText(lines[i]) / 2f, y));
            // Both lines go into one path so that the gradient runs across the whole name and one
            // line's outline can't cover the other line's fill.
            path.AddPath(line);
        }
        using (var shadow = Blurred(new SKColor(0, 0, 0, 160), 2))
        {
            c.Save();
            c.Translate(0, 3);
            // The shadow is stroked at the outline's width as well as filled, so it matches the
            // outlined letters and not just their thinner cores.
            shadow.Style = SKPaintStyle.StrokeAndFill;
            shadow.StrokeWidth = font.Size * 0.16f;
            c.DrawPath(path, shadow);
            c.Restore();
        }
        // Drawn before the fill, which covers the inner half of the stroke and keeps the letters
        // at full weight.
        using (var outline = Stroke(C("#3A1600"), font.Size * 0.16f)) { outline.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, outline); }
        var b = path.Bounds;
        using var fill = Vertical(b.Top, b.Bottom, C("#FFF8C8"), C("#FFD24A"), C("#E08A10"));
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Draws text centred on cx, with cy as the middle between the font's ascent and descent rather
    /// than of the character's own shape. The outline width is in canvas units and doesn't follow
    /// size, so callers scale it themselves.
    /// </summary>
    private static void Glyph(SKCanvas c, string text, float cx, float cy, float size, SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        var face = GameFonts.Title?.Typeface ?? SKTypeface.Default;
        using var font = new SKFont(face, size);
        var m = font.Metrics;
        using var path = font.GetTextPath(text, new SKPoint(cx - font.MeasureText(text) / 2f, cy - (m.Ascent + m.Descent) / 2f));
        using (var o = Stroke(outline, outlineWidth)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        var b = path.Bounds;
        using var fill = Vertical(b.Top, b.Bottom, top, bottom);
        c.DrawPath(path, fill);
    }

    // ---- emblems (centre and a size of about the emblem's half width) ----

    private static void PaintNeon(SKCanvas c, float cx, float cy, float s)
    {
        // a neon sign: a glowing tube "7" inside a star outline
        using var star = StarPath(cx, cy, s * 1.05f, s * 0.5f, 5, s * 0.08f);
        // The wide faint stroke comes first and the narrower, brighter one over it, so the light
        // builds up towards the thin tube drawn last. At size 127 the widths are about 25, 11 and
        // 6.
        foreach (var (width, alpha) in new[] { (s * 0.2f, (byte)50), (s * 0.09f, (byte)120) })
            using (var glow = Blurred(C("#FF3FD2").WithAlpha(alpha), s * 0.08f)) { glow.Style = SKPaintStyle.Stroke; glow.StrokeWidth = width; c.DrawPath(star, glow); }
        using (var tube = Stroke(C("#FFC8F4"), s * 0.05f)) c.DrawPath(star, tube);
        using (var halo = Blurred(C("#3CF2FF").WithAlpha(120), s * 0.12f))
        {
            var face = GameFonts.Title?.Typeface ?? SKTypeface.Default;
            using var font = new SKFont(face, s * 1.2f);
            var m = font.Metrics;
            // Font size and position repeat those of the Glyph call below, so the halo sits
            // exactly behind the digit. Change them in both places.
            using var seven = font.GetTextPath("7", new SKPoint(cx - font.MeasureText("7") / 2f, cy + s * 0.08f - (m.Ascent + m.Descent) / 2f));
            halo.Style = SKPaintStyle.StrokeAndFill;
            halo.StrokeWidth = s * 0.1f;
            c.DrawPath(seven, halo);
        }
        Glyph(c, "7", cx, cy + s * 0.08f, s * 1.2f, C("#E8FFFF"), C("#3CF2FF"), C("#0A2A6A"), s * 0.07f);
    }

    /// <summary>
    /// The leaves come first, then the stem, then the cap, whose lower edge dips to about 0.12s
    /// below the centre and hides the stem's top at 0.05s above it.
    /// </summary>
    private static void PaintForest(SKCanvas c, float cx, float cy, float s)
    {
        // leaves behind, then a red-capped mushroom
        var leaf = new Gloss(C("#B6F06A"), C("#3C8A1E"), C("#123A08")) { OutlineWidth = 3, ShadowOffset = 3 };
        foreach (var (dx, angle) in new[] { (-0.55f, -35f), (0.55f, 35f) })
        {
            c.Save();
            // The pivot is the same point as lx, ly, so each leaf tilts in place instead of
            // swinging around the emblem. The left one leans left and the right one leans right.
            c.RotateDegrees(angle, cx + dx * s, cy + s * 0.2f);
            using var p = new SKPath();
            float lx = cx + dx * s, ly = cy + s * 0.2f;
            p.MoveTo(lx, ly - s * 0.75f);
            p.QuadTo(lx + s * 0.42f, ly - s * 0.1f, lx, ly + s * 0.45f);
            p.QuadTo(lx - s * 0.42f, ly - s * 0.1f, lx, ly - s * 0.75f);
            Glossy(c, p, leaf);
            c.Restore();
        }
        using (var stem = RoundRectPath(new SKRect(cx - s * 0.24f, cy - s * 0.05f, cx + s * 0.24f, cy + s * 0.75f), s * 0.18f))
            Glossy(c, stem, new Gloss(C("#FFF8E8"), C("#E8D2A8"), C("#5A3A14")) { OutlineWidth = 3 });
        using (var cap = new SKPath())
        {
            cap.MoveTo(cx - s * 0.85f, cy + s * 0.05f);
            cap.CubicTo(cx - s * 0.85f, cy - s * 0.85f, cx + s * 0.85f, cy - s * 0.85f, cx + s * 0.85f, cy + s * 0.05f);
            cap.QuadTo(cx, cy + s * 0.2f, cx - s * 0.85f, cy + s * 0.05f);
            cap.Close();
            Glossy(c, cap, new Gloss(C("#FF7A5A"), C("#E21B1B"), C("#7A0A0A"), C("#3A0404")) { OutlineWidth = 3.5f });
        }
        using var dot = Fill(C("#FFF6E0"));
        // Offsets and radii are fractions of the emblem's size, so the spots keep their places on
        // the cap at any scale.
        foreach (var (dx, dy, r) in new[] { (-0.45f, -0.2f, 0.13f), (0.05f, -0.45f, 0.15f), (0.5f, -0.15f, 0.12f), (-0.05f, -0.08f, 0.09f) })
            c.DrawCircle(cx + dx * s, cy + dy * s, r * s, dot);
    }

    /// <summary>
    /// Spokes are painted first so that later parts hide their joints: the rim crosses over them,
    /// and the hub, with radius 0.28s, covers their inner ends at 0.2s.
    /// </summary>
    private static void PaintPirates(SKCanvas c, float cx, float cy, float s)
    {
        // a ship's wheel in wood and brass
        using (var spokes = Fill(C("#7A4A1E")))
        using (var spokeEdge = Stroke(C("#2A1404"), 3))
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                float x0 = cx + MathF.Cos(a) * s * 0.2f, y0 = cy + MathF.Sin(a) * s * 0.2f;
                float x1 = cx + MathF.Cos(a) * s * 1.05f, y1 = cy + MathF.Sin(a) * s * 1.05f;
                using var spoke = Line(x0, y0, x1, y1, s * 0.14f);
                c.DrawPath(spoke, spokes);
                c.DrawPath(spoke, spokeEdge);
                // The knob is centred on the spoke's outer end and covers its cut edge.
                using var knob = CirclePath(x1, y1, s * 0.11f);
                Glossy(c, knob, new Gloss(C("#C98A4A"), C("#7A4A1E"), C("#2A1404")) { OutlineWidth = 2.5f, ShadowOffset = 2 });
            }
        using (var ring = Minus(CirclePath(cx, cy, s * 0.82f), CirclePath(cx, cy, s * 0.6f)))
            Glossy(c, ring, new Gloss(C("#D79A5A"), C("#8A5424"), C("#4A2608"), C("#2A1404")) { OutlineWidth = 3.5f });
        using (var hub = CirclePath(cx, cy, s * 0.28f))
            Glossy(c, hub, new Gloss(C("#FFF1A6"), C("#E0A93A"), C("#8A5A08"), C("#4A2A00")) { OutlineWidth = 3, EllipseHighlight = true });
        using var stud = Fill(C("#FFE9A0"));
        for (int i = 0; i < 8; i++)
        {
            // The extra eighth of pi, 22.5 degrees, puts each stud midway between two spokes. The
            // radius of 0.71s is the middle of the rim, which runs from 0.6s to 0.82s.
            float a = i * MathF.PI / 4 + MathF.PI / 8;
            c.DrawCircle(cx + MathF.Cos(a) * s * 0.71f, cy + MathF.Sin(a) * s * 0.71f, s * 0.04f, stud);
        }
    }

    /// <summary>
    /// The cord and tassel go down before the body, and the gold caps after it, so that the caps
    /// hide where the cord and the body's ends meet.
    /// </summary>
    private static void PaintChinese(SKCanvas c, float cx, float cy, float s)
    {
        // a red paper lantern with gold caps and a tassel
        using (var cord = Stroke(C("#F5C542"), s * 0.05f)) c.DrawLine(cx, cy - s * 1.2f, cx, cy - s * 0.7f, cord);
        using (var tassel = new SKPath())
        {
            // The tassel's top edge at 0.8s is also the lower cap's bottom edge, 0.66s + 0.14s;
            // moving one without the other opens a gap or an overlap.
            tassel.MoveTo(cx - s * 0.12f, cy + s * 0.8f);
            tassel.LineTo(cx + s * 0.12f, cy + s * 0.8f);
            tassel.LineTo(cx + s * 0.2f, cy + s * 1.25f);
            tassel.LineTo(cx - s * 0.2f, cy + s * 1.25f);
            tassel.Close();
            Glossy(c, tassel, new Gloss(C("#FFE27A"), C("#D6901A"), C("#5A3000")) { OutlineWidth = 2.5f, Highlight = 0.5f });
        }
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(cx - s * 0.95f, cy - s * 0.72f, cx + s * 0.95f, cy + s * 0.72f));
            Glossy(c, body, new Gloss(C("#FF6A4A"), C("#E2141E"), C("#7A0408"), C("#3A0004")) { OutlineWidth = 3.5f, EllipseHighlight = true });
        }
        // Each rib is an oval as tall as the lantern but narrower, 0.45 or 0.8 of its width, so
        // the curves meet at top and bottom and make the body look round.
        using (var rib = Stroke(new SKColor(120, 0, 8, 140), s * 0.035f))
            foreach (var k in new[] { 0.45f, 0.8f })
                c.DrawOval(new SKRect(cx - s * 0.95f * k, cy - s * 0.72f, cx + s * 0.95f * k, cy + s * 0.72f), rib);
        // Here y is a cap's top edge. The caps cover -0.78s to -0.64s and 0.66s to 0.8s, across
        // the body's ends at -0.72s and 0.72s.
        foreach (var y in new[] { cy - s * 0.78f, cy + s * 0.66f })
            using (var capPath = RoundRectPath(new SKRect(cx - s * 0.45f, y, cx + s * 0.45f, y + s * 0.14f), s * 0.05f))
                Glossy(c, capPath, new Gloss(C("#FFF1A6"), C("#E0A93A"), C("#5A3000")) { OutlineWidth = 2.5f, ShadowOffset = 2 });
        // a gold coin with a square hole on the lantern's face
        using (var coin = Minus(CirclePath(cx, cy, s * 0.36f), RoundRectPath(new SKRect(cx - s * 0.11f, cy - s * 0.11f, cx + s * 0.11f, cy + s * 0.11f), s * 0.02f)))
            Glossy(c, coin, new Gloss(C("#FFF6C2"), C("#F0B020"), C("#8A5400"), C("#5A0A00")) { OutlineWidth = 3, ShadowOffset = 2, EllipseHighlight = true });
    }

    private static void PaintUnderwater(SKCanvas c, float cx, float cy, float s)
    {
        // a tropical fish over a shell, with bubbles
        using (var shell = new SKPath())
        {
            shell.MoveTo(cx - s * 0.75f, cy + s * 0.85f);
            shell.CubicTo(cx - s * 0.8f, cy + s * 0.1f, cx + s * 0.8f, cy + s * 0.1f, cx + s * 0.75f, cy + s * 0.85f);
            shell.Close();
            Glossy(c, shell, new Gloss(C("#FFD0C0"), C("#FF8A6A"), C("#7A2A1A")) { OutlineWidth = 3 });
            using var ribs = Stroke(new SKColor(122, 42, 26, 150), s * 0.03f);
            // Five ribs fan out from the middle of the shell's base to points between -0.6s and
            // 0.6s.
            for (int i = -2; i <= 2; i++) c.DrawLine(cx, cy + s * 0.85f, cx + i * s * 0.3f, cy + s * 0.35f, ribs);
        }
        // The tail's tip lies at 0.45s, inside the body's right edge at 0.6s, so the fish drawn
        // next covers the joint.
        using (var tail = Polygon(new SKPoint(cx + s * 0.45f, cy - s * 0.3f), new SKPoint(cx + s * 1.0f, cy - s * 0.75f), new SKPoint(cx + s * 1.0f, cy + s * 0.15f)))
            Glossy(c, tail, new Gloss(C("#FFE07A"), C("#FF9A1A"), C("#6A2A00")) { OutlineWidth = 3 });
        using (var fish = new SKPath())
        {
            fish.AddOval(new SKRect(cx - s * 0.85f, cy - s * 0.75f, cx + s * 0.6f, cy + s * 0.15f));
            Glossy(c, fish, new Gloss(C("#FFF07A"), C("#FFB21A"), C("#E06A00"), C("#5A2000")) { OutlineWidth = 3.5f, EllipseHighlight = true });
        }
        using (var stripe = Fill(new SKColor(255, 255, 255, 230)))
        using (var stripeEdge = Stroke(C("#1A2A6A"), 3))
            foreach (var x in new[] { -0.3f, 0.15f })
            {
                var r = new SKRect(cx + (x - 0.08f) * s, cy - s * 0.7f, cx + (x + 0.08f) * s, cy + s * 0.1f);
                // Each stripe has its own Save and Restore, so the clip ends with it and the eye
                // and bubbles are drawn unclipped by the body.
                c.Save();
                using (var clip = new SKPath())
                {
                    // This oval must match the body's. At the right edge of the second stripe the
                    // body reaches up only to about -0.69s, so the stripe's corner at -0.7s would
                    // stick out without the clip.
                    clip.AddOval(new SKRect(cx - s * 0.85f, cy - s * 0.75f, cx + s * 0.6f, cy + s * 0.15f));
                    c.ClipPath(clip, antialias: true);
                }
                c.DrawRect(r, stripe);
                c.DrawRect(r, stripeEdge);
                c.Restore();
            }
        using (var eye = Fill(C("#FFFFFF"))) c.DrawCircle(cx - s * 0.55f, cy - s * 0.38f, s * 0.13f, eye);
        // The pupil is shifted 0.03s left of the eye's centre, so the fish looks ahead, away from
        // its tail.
        using (var pupil = Fill(C("#101830"))) c.DrawCircle(cx - s * 0.58f, cy - s * 0.38f, s * 0.07f, pupil);
        using var bubble = Stroke(new SKColor(220, 255, 255, 200), s * 0.03f);
        foreach (var (dx, dy, r) in new[] { (-0.9f, -1.0f, 0.1f), (-0.65f, -1.25f, 0.07f), (-1.0f, -1.4f, 0.05f) })
            c.DrawCircle(cx + dx * s, cy + dy * s, r * s, bubble);
    }

    private static void PaintEgypt(SKCanvas c, float cx, float cy, float s)
    {
        // a sun disc behind a golden pyramid with an eye
        Glow(c, cx, cy - s * 0.35f, s * 0.9f, C("#FFF2B0").WithAlpha(220));
        // At the sun's centre height the pyramid is only 0.33s wide on each side, so a disc of
        // radius 0.5s still shows around it although the faces are painted over it.
        using (var sun = CirclePath(cx, cy - s * 0.35f, s * 0.5f))
            Glossy(c, sun, new Gloss(C("#FFF6C8"), C("#FFB21A"), C("#8A4A00")) { OutlineWidth = 2.5f, EllipseHighlight = true });
        // Both faces share the apex and the vertical centre line; the paler left and darker right
        // make the flat triangles look lit from the left.
        using (var left = Polygon(new SKPoint(cx, cy - s * 0.9f), new SKPoint(cx - s * 1.05f, cy + s * 0.85f), new SKPoint(cx, cy + s * 0.85f)))
            Glossy(c, left, new Gloss(C("#FFE7A0"), C("#E0A64A"), C("#5A3000")) { OutlineWidth = 3, Highlight = 0.6f });
        using (var right = Polygon(new SKPoint(cx, cy - s * 0.9f), new SKPoint(cx + s * 1.05f, cy + s * 0.85f), new SKPoint(cx, cy + s * 0.85f)))
            Glossy(c, right, new Gloss(C("#C88A30"), C("#8A5418"), C("#5A3000")) { OutlineWidth = 3, Highlight = 0.2f });
        using (var lines = Stroke(new SKColor(90, 48, 0, 110), s * 0.025f))
            for (int i = 1; i < 5; i++)
            {
                // The half width grows in proportion to the distance below the apex: 0.35s down
                // out of 1.75s gives 0.2 * 1.05s = 0.21s, and the fourth line gives 0.84s. The
                // lines therefore end on the slopes; the base itself is not drawn here.
                float y = cy - s * 0.9f + i * s * 0.35f, half = (y - (cy - s * 0.9f)) / (s * 1.75f) * s * 1.05f;
                c.DrawLine(cx - half, y, cx + half, y, lines);
            }
        using (var eyeWhite = new SKPath())
        {
            eyeWhite.MoveTo(cx - s * 0.32f, cy + s * 0.15f);
            // A quadratic curve reaches only halfway to its control point here, so the lids run
            // from 0.015s to 0.275s below the centre, just enclosing the iris from 0.05s to 0.25s.
            eyeWhite.QuadTo(cx, cy - s * 0.12f, cx + s * 0.32f, cy + s * 0.15f);
            eyeWhite.QuadTo(cx, cy + s * 0.4f, cx - s * 0.32f, cy + s * 0.15f);
            eyeWhite.Close();
            using var ew = Fill(C("#FFFDF0"));
            c.DrawPath(eyeWhite, ew);
            using var eo = Stroke(C("#1A2A6A"), s * 0.05f);
            c.DrawPath(eyeWhite, eo);
        }
        using (var iris = Fill(C("#1A3AA8"))) c.DrawCircle(cx, cy + s * 0.15f, s * 0.1f, iris);
    }

    private static void PaintZeus(SKCanvas c, float cx, float cy, float s)
    {
        // a golden lightning bolt over a cloud
        using (var cloud = new SKPath())
        {
            foreach (var (dx, dy, r) in new[] { (-0.55f, 0.45f, 0.38f), (0f, 0.3f, 0.5f), (0.55f, 0.45f, 0.38f), (-0.25f, 0.65f, 0.35f), (0.3f, 0.65f, 0.35f) })
                cloud.AddCircle(cx + dx * s, cy + dy * s, r * s);
            // Simplify merges the overlapping circles into one shape, so the outline follows the
            // cloud's edge and not each circle. If it returns null, a copy is used, so that merged
            // and cloud remain two objects, each disposed by its own using.
            using var merged = cloud.Simplify() ?? new SKPath(cloud);
            Glossy(c, merged, new Gloss(C("#FFFFFF"), C("#D8E6FF"), C("#3A5AA8")) { OutlineWidth = 3, EllipseHighlight = true });
        }
        using var bolt = Polygon(
            new SKPoint(cx + s * 0.25f, cy - s * 1.15f), new SKPoint(cx - s * 0.45f, cy + s * 0.05f), new SKPoint(cx - s * 0.02f, cy + s * 0.05f),
            new SKPoint(cx - s * 0.3f, cy + s * 1.1f), new SKPoint(cx + s * 0.5f, cy - s * 0.2f), new SKPoint(cx + s * 0.05f, cy - s * 0.2f),
            new SKPoint(cx + s * 0.45f, cy - s * 1.15f));
        // Drawn after the cloud and before the bolt, so the light falls on the cloud while the
        // bolt stays crisp.
        Glow(c, cx, cy, s * 1.1f, C("#FFF4B8").WithAlpha(120));
        Glossy(c, bolt, new Gloss(C("#FFFBD0"), C("#FFD21A"), C("#C07A00"), C("#4A2A00")) { OutlineWidth = 3.5f });
    }

    private static void PaintDonut(SKCanvas c, float cx, float cy, float s)
    {
        // a pink-glazed donut with sprinkles
        using (var dough = Minus(CirclePath(cx, cy, s), CirclePath(cx, cy, s * 0.32f)))
            Glossy(c, dough, new Gloss(C("#F6C27A"), C("#C9802E"), C("#5A2A08")) { OutlineWidth = 3.5f, EllipseHighlight = true, Highlight = 0.3f });
        using (var glaze = new SKPath())
        {
            const int n = 14;
            // The loop includes n, so the last point falls back on the first. The radius
            // alternates between 0.9s and 0.8s, so n must be even for the two ends to match.
            for (int i = 0; i <= n; i++)
            {
                float a = i * MathF.PI * 2 / n;
                float r = s * (i % 2 == 0 ? 0.9f : 0.8f);
                var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
                if (i == 0) glaze.MoveTo(pt); else glaze.LineTo(pt);
            }
            glaze.Close();
            // Rounds the zigzag's corners into a soft wavy edge.
            using var soft = Rounded(new SKPath(glaze), s * 0.2f);
            // The hole of 0.42s is wider than the dough's 0.32s, so a ring of dough shows inside
            // the glaze. Minus receives a copy, and soft stays under its own using.
            using var ring = Minus(new SKPath(soft), CirclePath(cx, cy, s * 0.42f));
            Glossy(c, ring, new Gloss(C("#FFC8E8"), C("#FF6AB8"), C("#C02A78"), C("#6A0A3A")) { OutlineWidth = 2.5f, ShadowOffset = 2, ShadowBlur = 2, EllipseHighlight = true });
        }
        var colors = new[] { C("#FFFFFF"), C("#FFE24A"), C("#4AD0FF"), C("#7AF07A"), C("#B07AFF") };
        // The fixed seed repeats the same scatter each time the card is painted. Adding or
        // reordering NextDouble calls below would move the sprinkles.
        var rnd = new Random(8);
        for (int i = 0; i < 22; i++)
        {
            // Centres lie between 0.5s and 0.82s from the middle. A sprinkle reaches 0.06s either
            // way, so its inner end stays at 0.44s or more, beyond the glaze's hole.
            float a = (float)(rnd.NextDouble() * Math.PI * 2), r = s * (0.5f + (float)rnd.NextDouble() * 0.32f);
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r, turn = (float)(rnd.NextDouble() * Math.PI);
            using var sprinkle = Line(x - MathF.Cos(turn) * s * 0.06f, y - MathF.Sin(turn) * s * 0.06f, x + MathF.Cos(turn) * s * 0.06f, y + MathF.Sin(turn) * s * 0.06f, s * 0.045f);
            using var sp = Fill(colors[i % colors.Length]);
            c.DrawPath(sprinkle, sp);
        }
    }

    /// <summary>
    /// The bar reaches 1.2s to each side, about 153 pixels, while the panel's half width is 159.
    /// There is little room to widen it before the clip cuts its ends.
    /// </summary>
    private static void Paint777(SKCanvas c, float cx, float cy, float s)
    {
        // three red sevens on a gold bar
        using (var bar = RoundRectPath(new SKRect(cx - s * 1.2f, cy - s * 0.5f, cx + s * 1.2f, cy + s * 0.5f), s * 0.18f))
            Glossy(c, bar, new Gloss(C("#FFF1A6"), C("#F0B020"), C("#8A5400"), C("#4A2A00")) { OutlineWidth = 3.5f });
        // The sevens stand 0.72s apart, and the middle one is larger, about 134 against 114 at
        // size 127, to lead the row. They are painted left to right, so where outlines touch, the
        // right one lies on top.
        for (int i = -1; i <= 1; i++)
            Glyph(c, "7", cx + i * s * 0.72f, cy + s * 0.02f, s * (i == 0 ? 1.05f : 0.9f), C("#FF8A7A"), C("#C40A1A"), C("#3A0004"), s * 0.08f);
    }
}
