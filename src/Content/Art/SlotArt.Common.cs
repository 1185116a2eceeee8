/*
 * Supplies the drawing helpers that slot symbols are built from: gloss presets, lettering,
 * ribbons, neon light, shadows and ready-made shapes such as a bell, a gem or a crown. The
 * ready-made shapes build an outline, let Glossy fill it and add details on top. Methods that
 * return a path or a paint leave its disposal to the caller, and a path passed in stays the
 * caller's too, except with Shape, which disposes it. A method that changes the canvas clip, layer
 * or translation restores it before it returns.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// Brushes and shapes the machines share; symbols are drawn on a 256 px canvas centred at (128, 128).
public static partial class SlotArt
{
    private const float Mid = SymbolSize / 2f;

    /// <summary>A gloss tuned for 256 px symbols: thick outline and a clear drop shadow read at half size.</summary>
    private static Gloss G(string top, string bottom, string outline, float outlineWidth = 5f)
        => new(C(top), C(bottom), C(outline)) { OutlineWidth = outlineWidth, ShadowOffset = 6, ShadowBlur = 6, ShadowAlpha = 120 };

    /// <summary>
    /// The fourth argument picks the overload: a string selects this one, where the third colour is
    /// the bottom and the fourth the outline; a number, or nothing, selects the three-colour
    /// version, where the third is the outline.
    /// </summary>
    private static Gloss G(string top, string mid, string bottom, string outline, float outlineWidth = 5f)
        => new(C(top), C(mid), C(bottom), C(outline)) { OutlineWidth = outlineWidth, ShadowOffset = 6, ShadowBlur = 6, ShadowAlpha = 120 };

    /// <summary>Paints the shape glossy and disposes it.</summary>
    private static void Shape(SKCanvas c, SKPath path, Gloss g)
    {
        Glossy(c, path, g);
        path.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so a title font that is set later is picked up; without one, Skia's
    /// default typeface is used.
    /// </summary>
    private static SKTypeface TitleFace => GameFonts.Title?.Typeface ?? SKTypeface.Default;

    /// <summary>The outline of a line of text, its ink centred on (cx, cy) and shrunk to fit <paramref name="maxWidth"/>.</summary>
    private static SKPath TextPath(string text, float size, float cx, float cy, float maxWidth = float.MaxValue)
    {
        using var font = new SKFont(TitleFace, size);
        float width = font.MeasureText(text);
        // Width grows in step with size, so one division is enough: at size 100, a 300 px text
        // with a 200 px limit is set at 66.7. Text within the limit keeps its size.
        if (width > maxWidth) font.Size = size * maxWidth / width;
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        // The glyphs are laid out with their baseline at y 0, so the path is moved by the centre
        // of its bounds: bounds from -70 to 0 have MidY -35, and for cy = 128 the shift is 163.
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>Text with a dark outline, a vertical gradient and a soft shadow.</summary>
    private static void Word(SKCanvas c, string text, float cx, float cy, float size, float maxWidth, SKColor top, SKColor bottom, SKColor outline, float outlineFactor = 0.16f)
    {
        using var path = TextPath(text, size, cx, cy, maxWidth);
        WordPath(c, path, top, bottom, outline, Math.Max(3f, path.Bounds.Height * outlineFactor));
    }

    private static void WordPath(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        var b = path.Bounds;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 150), 3))
        {
            shadow.Style = SKPaintStyle.StrokeAndFill;
            shadow.StrokeWidth = outlineWidth;
            c.Save();
            c.Translate(0, outlineWidth * 0.5f + 2);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        // The stroke is centred on the letter edge and the fill then covers its inner half, so
        // about half of outlineWidth stays visible. Filling first would thin the letters.
        using (var o = Stroke(outline, outlineWidth)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        using (var fill = Vertical(b.Top, b.Bottom, top, bottom)) c.DrawPath(path, fill);
        // a light band across the upper letters
        using var shine = Vertical(b.Top, b.MidY, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0));
        c.Save();
        c.ClipRect(new SKRect(b.Left - 2, b.Top - 2, b.Right + 2, b.MidY));
        c.DrawPath(path, shine);
        c.Restore();
    }

    /// <summary>
    /// A banner across the symbol: an arched band with folded tails behind its ends and the word on it.
    /// </summary>
    private static void Ribbon(SKCanvas c, string text, float cy, float width, float height, SKColor top, SKColor bottom, SKColor outline, SKColor textTop, SKColor textBottom, SKColor textOutline, float cx = Mid)
    {
        float half = width / 2f, arch = height * 0.22f, tail = height * 0.55f;
        // tails, darker and a little lower, with a notch
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = cx + side * (half - tail * 0.3f), x1 = cx + side * (half + tail);
            using var p = new SKPath();
            p.MoveTo(x0, cy - height * 0.3f + arch);
            p.LineTo(x1, cy - height * 0.3f + arch);
            p.LineTo(x1 - side * tail * 0.45f, cy + height * 0.2f + arch);
            p.LineTo(x1, cy + height * 0.7f + arch);
            p.LineTo(x0, cy + height * 0.7f + arch);
            p.Close();
            Glossy(c, p, new Gloss(Shade(top, 0.7f), Shade(bottom, 0.55f), outline) { OutlineWidth = 4, ShadowOffset = 4, ShadowBlur = 4, Highlight = 0.3f });
        }
        using (var band = new SKPath())
        {
            band.MoveTo(cx - half, cy - height / 2 + arch);
            // The ends sit arch lower and the control point arch higher than the nominal edge. A
            // quadratic curve goes halfway to its control point, so the two cancel in the middle,
            // which lies at exactly cy - height / 2, and the band sinks towards both ends.
            band.QuadTo(cx, cy - height / 2 - arch, cx + half, cy - height / 2 + arch);
            band.LineTo(cx + half, cy + height / 2 + arch);
            band.QuadTo(cx, cy + height / 2 - arch, cx - half, cy + height / 2 + arch);
            band.Close();
            Glossy(c, band, new Gloss(Shade(top, 1.25f), top, bottom, outline) { OutlineWidth = 4.5f, ShadowOffset = 5, ShadowBlur = 5, HighlightDepth = 0.45f });
        }
        // The word itself is straight, and its width limit leaves a quarter of the height free at
        // each end.
        Word(c, text, cx, cy + arch * 0.15f, height * 0.78f, width - height * 0.5f, textTop, textBottom, textOutline, 0.2f);
    }

    /// <summary>A coloured halo that makes a neon-tube look: the shape's outline, blurred wide.</summary>
    private static void NeonGlow(SKCanvas c, SKPath path, SKColor color, float width = 18f, bool fadeAtEdges = true)
    {
        using var glow = Blurred(color.WithAlpha(150), width * 0.6f);
        glow.Style = SKPaintStyle.StrokeAndFill;
        glow.StrokeWidth = width;
        if (!fadeAtEdges)
        {
            c.DrawPath(path, glow);
            return;
        }
        // the blur would be cut off square at the sprite's edge; fade it out before it gets there
        var bounds = new SKRect(0, 0, SymbolSize, SymbolSize);
        // DstIn multiplies what is already painted by the mask's alpha, so the glow needs a layer
        // of its own; without it, artwork below would fade as well.
        c.SaveLayer(bounds, null);
        c.DrawPath(path, glow);
        // The mask is full out to 0.72 * 128 = 92 px from the centre and gone at 128; at 110 px
        // about half of the glow remains.
        using var mask = Radial(new SKPoint(Mid, Mid), Mid, new[] { SKColors.White, SKColors.White, SKColors.White.WithAlpha(0) }, new[] { 0f, 0.72f, 1f });
        mask.BlendMode = SKBlendMode.DstIn;
        c.DrawRect(bounds, mask);
        c.Restore();
    }

    /// <summary>A bright tube line just inside a shape's edge (neon signs).</summary>
    private static void Tube(SKCanvas c, SKPath path, SKColor color, float inset = 7f, float width = 3.5f)
    {
        // stroke a copy shrunk towards the centre so the line sits inside the edge
        var b = path.Bounds;
        // At or below twice the inset the scale factors would be zero or negative, collapsing or
        // mirroring the copy, so such small shapes get no tube.
        if (b.Width <= inset * 2 || b.Height <= inset * 2) return;
        using var copy = new SKPath(path);
        // With an inset of 7, a 100 px wide shape is scaled by 86 / 100 and each side moves in by
        // 7. Points nearer the centre move less, so the gap narrows where the outline curves
        // inwards.
        copy.Transform(SKMatrix.CreateScale((b.Width - inset * 2) / b.Width, (b.Height - inset * 2) / b.Height, b.MidX, b.MidY));
        using var bright = Blurred(color.WithAlpha(230), 1.2f);
        bright.Style = SKPaintStyle.Stroke;
        bright.StrokeWidth = width;
        c.DrawPath(copy, bright);
    }

    /// <summary>A soft oval shadow on the ground under a symbol.</summary>
    private static void GroundShadow(SKCanvas c, float cx, float cy, float rx, float ry)
    {
        using var p = Blurred(new SKColor(0, 0, 0, 90), ry * 0.5f);
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    /// <summary>A seven in the title font with a double outline: the metal rim, then a dark edge.</summary>
    private static void Seven(SKCanvas c, float cx, float cy, float size, string top, string mid, string bottom, string rim, string edge)
    {
        using var path = SevenPath(size, cx, cy);
        using (var sh = Blurred(new SKColor(0, 0, 0, 130), 6))
        {
            sh.Style = SKPaintStyle.StrokeAndFill;
            sh.StrokeWidth = 22;
            c.Save();
            c.Translate(0, 7);
            c.DrawPath(path, sh);
            c.Restore();
        }
        // Both strokes are centred on the outline and the fill hides their inner halves: 22 leaves
        // 11 px outside, the rim's 12 takes 6 of those, and 5 px of dark edge remain. This depends
        // on the order edge, rim, fill.
        using (var e = Stroke(C(edge), 22)) { e.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, e); }
        var b = path.Bounds;
        using (var r = Stroke(C(rim), 12))
        {
            r.StrokeJoin = SKStrokeJoin.Round;
            r.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                new[] { Shade(C(rim), 1.6f), C(rim), Shade(C(rim), 0.6f) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(path, r);
        }
        Glossy(c, path, new Gloss(C(top), C(mid), C(bottom), C(edge)) { OutlineWidth = 0, ShadowOffset = 0, ShadowBlur = 0, HighlightDepth = 0.42f });
    }

    /// <summary>The title font's seven, widened: a narrow glyph reads poorly at symbol size.</summary>
    private static SKPath SevenPath(float size, float cx, float cy)
    {
        var path = TextPath("7", size, cx, cy);
        // TextPath has centred the glyph on (cx, cy), so scaling about that point widens it in
        // place: 60 px become 84 and the height stays.
        path.Transform(SKMatrix.CreateScale(1.4f, 1f, cx, cy));
        return path;
    }

    /// <summary>A bell: dome, flared lip, clapper, with a highlight streak.</summary>
    private static SKPath BellPath(float cx, float top, float bottom, float halfWidth)
    {
        float h = bottom - top;
        var p = new SKPath();
        p.MoveTo(cx, top);
        p.CubicTo(cx + halfWidth * 0.62f, top, cx + halfWidth * 0.66f, top + h * 0.45f, cx + halfWidth * 0.72f, top + h * 0.68f);
        p.CubicTo(cx + halfWidth * 0.78f, top + h * 0.84f, cx + halfWidth, top + h * 0.86f, cx + halfWidth, bottom - h * 0.06f);
        p.QuadTo(cx + halfWidth, bottom, cx + halfWidth * 0.85f, bottom);
        p.LineTo(cx - halfWidth * 0.85f, bottom);
        p.QuadTo(cx - halfWidth, bottom, cx - halfWidth, bottom - h * 0.06f);
        p.CubicTo(cx - halfWidth, top + h * 0.86f, cx - halfWidth * 0.78f, top + h * 0.84f, cx - halfWidth * 0.72f, top + h * 0.68f);
        p.CubicTo(cx - halfWidth * 0.66f, top + h * 0.45f, cx - halfWidth * 0.62f, top, cx, top);
        p.Close();
        return p;
    }

    private static void Bell(SKCanvas c, float cx, float top, float bottom, float halfWidth, Gloss body, Gloss clapper)
    {
        float h = bottom - top;
        // Knob and clapper go first so that the body covers their inner parts. With h = 100 and
        // halfWidth = 50 the clapper is centred 4 px below the lip with radius 11, so it shows
        // down to 15 px below it.
        using (var knob = CirclePath(cx, top - h * 0.02f, halfWidth * 0.16f)) Glossy(c, knob, clapper);
        using (var cl = CirclePath(cx, bottom + h * 0.04f, halfWidth * 0.22f)) Glossy(c, cl, clapper);
        using (var p = BellPath(cx, top, bottom, halfWidth)) Glossy(c, p, body);
        // the lip's rim
        using var rim = RoundRectPath(new SKRect(cx - halfWidth * 1.02f, bottom - h * 0.14f, cx + halfWidth * 1.02f, bottom), h * 0.07f);
        Glossy(c, rim, new Gloss(Shade(body.Top, 1.1f), body.Bottom, body.Outline) { OutlineWidth = body.OutlineWidth * 0.8f, ShadowOffset = 0, ShadowBlur = 0, Highlight = 0.6f });
        using var streak = Line(cx - halfWidth * 0.42f, top + h * 0.22f, cx - halfWidth * 0.6f, top + h * 0.66f, halfWidth * 0.1f);
        using var sp = Fill(new SKColor(255, 255, 255, 120));
        c.DrawPath(streak, sp);
    }

    /// <summary>Two cherries hanging from a forked stem with a leaf.</summary>
    private static void Cherries(SKCanvas c, Gloss fruit, string stem, string leafTop, string leafBottom, string leafEdge)
    {
        using (var stems = new SKPath())
        {
            // Both stems are in one path and meet at (150, 44). The 15 px dark stroke goes under
            // the 8 px one, leaving an edge of 3.5 px on each side; the lower ends lie inside the
            // fruit, which is painted later and hides them.
            stems.MoveTo(82, 170);
            stems.QuadTo(96, 90, 150, 44);
            stems.MoveTo(174, 182);
            stems.QuadTo(168, 100, 150, 44);
            using var edge = RoundStroke(C(leafEdge), 15);
            c.DrawPath(stems, edge);
            using var s = RoundStroke(C(stem), 8);
            c.DrawPath(stems, s);
        }
        using (var leaf = new SKPath())
        {
            leaf.MoveTo(150, 46);
            leaf.QuadTo(190, 12, 232, 34);
            leaf.QuadTo(196, 78, 150, 46);
            leaf.Close();
            // Shape disposes what it is given, and leaf already belongs to its using, so a copy is
            // passed.
            Shape(c, new SKPath(leaf), G(leafTop, leafBottom, leafEdge, 4));
            using var vein = Stroke(C(leafEdge).WithAlpha(160), 3);
            c.DrawLine(156, 45, 222, 35, vein);
        }
        foreach (var (x, y) in new[] { (78f, 186f), (176f, 196f) })
        {
            using var cherry = new SKPath();
            cherry.AddCircle(x, y, 46);
            // the dimple where the stem meets the fruit
            using var dimple = CirclePath(x + 4, y - 52, 12);
            // The centres are about 52 px apart and the radii add up to 46 + 12 = 58, so the
            // dimple bites some 6 px into the fruit. If Op fails, the plain circle is used.
            using var shaped = cherry.Op(dimple, SKPathOp.Difference) ?? new SKPath(cherry);
            Glossy(c, shaped, fruit);
            using var spot = Fill(new SKColor(255, 255, 255, 200));
            c.DrawOval(new SKRect(x - 28, y - 26, x - 12, y - 8), spot);
        }
    }

    /// <summary>A cut gem seen from the front: table, crown facets and a pointed pavilion.</summary>
    private static void Gem(SKCanvas c, float cx, float cy, float w, float h, string light, string mid, string dark, string edge)
    {
        // The crown takes 0.3 of h and the pavilion 0.7, so cy is not the middle: for cy = 100 and
        // h = 200 the gem reaches from 16 to 216, with the girdle at 76.
        float top = cy - h * 0.42f, girdle = cy - h * 0.12f, bottom = cy + h * 0.58f;
        float tw = w * 0.28f;
        using var outline = Polygon(new SKPoint(cx - tw, top), new SKPoint(cx + tw, top), new SKPoint(cx + w / 2, girdle),
            new SKPoint(cx, bottom), new SKPoint(cx - w / 2, girdle));
        Glossy(c, outline, new Gloss(C(light), C(mid), C(dark), C(edge)) { OutlineWidth = 5, ShadowOffset = 6, ShadowBlur = 6, Highlight = 0 });
        c.Save();
        c.ClipPath(outline, antialias: true);
        // The facets reuse the outline's corners and two girdle points at 0.55 * tw from cx, so
        // moving one of these points means changing it in each facet and line that names it.
        void Facet(SKColor col, params SKPoint[] pts)
        {
            using var p = Polygon(pts);
            using var f = Fill(col);
            c.DrawPath(p, f);
        }
        // crown facets
        Facet(Shade(C(light), 1.5f), new SKPoint(cx - tw, top), new SKPoint(cx + tw, top), new SKPoint(cx + tw * 0.55f, girdle), new SKPoint(cx - tw * 0.55f, girdle));
        Facet(C(light), new SKPoint(cx - tw, top), new SKPoint(cx - tw * 0.55f, girdle), new SKPoint(cx - w / 2, girdle));
        Facet(C(mid), new SKPoint(cx + tw, top), new SKPoint(cx + tw * 0.55f, girdle), new SKPoint(cx + w / 2, girdle));
        // pavilion facets
        Facet(Shade(C(mid), 1.2f), new SKPoint(cx - w / 2, girdle), new SKPoint(cx - tw * 0.55f, girdle), new SKPoint(cx, bottom));
        Facet(Shade(C(light), 1.15f), new SKPoint(cx - tw * 0.55f, girdle), new SKPoint(cx + tw * 0.55f, girdle), new SKPoint(cx, bottom));
        Facet(C(dark), new SKPoint(cx + tw * 0.55f, girdle), new SKPoint(cx + w / 2, girdle), new SKPoint(cx, bottom));
        using (var lines = Stroke(Shade(C(edge), 1.0f).WithAlpha(120), 2.5f))
        {
            c.DrawLine(cx - w / 2, girdle, cx + w / 2, girdle, lines);
            c.DrawLine(cx - tw * 0.55f, girdle, cx, bottom, lines);
            c.DrawLine(cx + tw * 0.55f, girdle, cx, bottom, lines);
            c.DrawLine(cx - tw, top, cx - tw * 0.55f, girdle, lines);
            c.DrawLine(cx + tw, top, cx + tw * 0.55f, girdle, lines);
        }
        c.Restore();
        using var tw1 = TwinklePath(cx - tw * 0.5f, top + h * 0.1f, h * 0.16f);
        using var twp = Fill(new SKColor(255, 255, 255, 235));
        c.DrawPath(tw1, twp);
    }

    /// <summary>A crown with three points and jewels.</summary>
    private static void Crown(SKCanvas c, float cx, float cy, float w, Gloss gold, SKColor jewel)
    {
        float h = w * 0.62f, top = cy - h / 2, bottom = cy + h / 2;
        using var p = new SKPath();
        p.MoveTo(cx - w / 2, bottom);
        p.LineTo(cx - w / 2, top + h * 0.25f);
        p.LineTo(cx - w * 0.25f, top + h * 0.55f);
        p.LineTo(cx, top);
        p.LineTo(cx + w * 0.25f, top + h * 0.55f);
        p.LineTo(cx + w / 2, top + h * 0.25f);
        p.LineTo(cx + w / 2, bottom);
        p.Close();
        using var rounded = Rounded(new SKPath(p), w * 0.04f);
        Glossy(c, rounded, gold);
        var jg = new Gloss(Shade(jewel, 1.5f), jewel, Shade(jewel, 0.5f), Shade(jewel, 0.25f)) { OutlineWidth = 2.5f, ShadowOffset = 0, ShadowBlur = 0, EllipseHighlight = true };
        // Three jewels sit at the points and the largest in the band; sizes follow w, so for w =
        // 100 the radii are 7, 5.5, 5.5 and 8.
        foreach (var (x, y, r) in new[] { (cx, top + h * 0.02f, w * 0.07f), (cx - w / 2, top + h * 0.22f, w * 0.055f), (cx + w / 2, top + h * 0.22f, w * 0.055f), (cx, bottom - h * 0.24f, w * 0.08f) })
            using (var j = CirclePath(x, y, r)) Glossy(c, j, jg);
    }

    /// <summary>
    /// Round caps extend each open end by half the width, so a 10 px stroke reaches 5 px past its
    /// end points.
    /// </summary>
    private static SKPaint RoundStroke(SKColor color, float width)
    {
        var p = Stroke(color, width);
        p.StrokeCap = SKStrokeCap.Round;
        return p;
    }
}
