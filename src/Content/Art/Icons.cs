/*
 * Registers a picture for each UiIcon value and builds the round buttons that carry those icons.
 * GlyphPath turns an icon into an outline in a 100-unit box, joining and subtracting simple shapes
 * from small helpers; PaintIcon and IconButtonEntry then scale that outline to their target and
 * dispose it. AddIcons registers the free-standing icons together with a painter, while buttons go
 * into NameList by name and IconButtonEntry builds an Entry from such a name.
 */
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

public static partial class UiArt
{
    public const int IconSize = 160;

    private static readonly UiIcon[] AllIcons = Enum.GetValues<UiIcon>();

    private static void AddIcons()
    {
        foreach (var icon in AllIcons)
        {
            var i = icon;
            Add("icon/" + Slug(i), IconSize, IconSize, (c, w, h) => PaintIcon(c, w, i));
        }
        // Listed here are the blue, unpressed buttons. IconButtonEntry accepts any colour in
        // ButtonColors and the pressed form too, so NameList is not the full set of usable names.
        foreach (var icon in AllIcons)
            NameList.Add($"iconbutton/blue/{Slug(icon)}");
    }

    /// <summary>"iconbutton/{colour}/{icon}" with an optional "-pressed".</summary>
    private static Entry? IconButtonEntry(string name)
    {
        // Two slashes are required, or the result is null. The first part is not compared, so the
        // caller decides which names arrive here.
        var parts = name.Split('/');
        if (parts.Length != 3) return null;
        var iconName = parts[2];
        bool pressed = iconName.EndsWith("-pressed", StringComparison.Ordinal);
        if (pressed) iconName = iconName[..^"-pressed".Length];
        // Both lookups are tested first because First throws when nothing matches; an unknown
        // colour or icon gives null instead.
        if (!ButtonColors.Any(c => Slug(c) == parts[1]) || !AllIcons.Any(i => Slug(i) == iconName)) return null;
        var color = ButtonColors.First(c => Slug(c) == parts[1]);
        var icon = AllIcons.First(i => Slug(i) == iconName);
        // Nothing is drawn yet: the lambda captures colour, icon and pressed state, and paints
        // when it is called.
        return new Entry(RoundButtonSize, RoundButtonSize, default, (c, w, h) =>
        {
            PaintRound(c, w, color, pressed);
            var (cx, cy, r) = RoundGeometry(w, pressed);
            using var glyph = GlyphPath(icon);
            // the glyph box is 100 units; fit it into the face with a margin
            float scale = r * 1.2f / 100f;
            using var m = new SKPath();
            // The steps run in this order: move the box centre (50,50) to the origin, scale, then
            // move to the face centre. Scaling before the first move would push the glyph off
            // centre. The box edge at x = 100 lands 0.6 r right of cx.
            glyph.Transform(SKMatrix.CreateTranslation(-50, -50).PostConcat(SKMatrix.CreateScale(scale, scale)).PostConcat(SKMatrix.CreateTranslation(cx, cy)), m);
            GlyphOnButton(c, m, Palette(color).edge, r);
        });
    }

    /// <summary>A free-standing white glyph with a dark edge and drop, readable on any backdrop.</summary>
    private static void PaintIcon(SKCanvas c, int size, UiIcon icon)
    {
        using var glyph = GlyphPath(icon);
        c.Save();
        // At size 160 the pad is 9.6 and the scale 1.408, so the 100-unit box fills the middle
        // 140.8 pixels.
        float pad = size * 0.06f;
        float scale = (size - 2 * pad) / 100f;
        c.Translate(pad, pad);
        c.Scale(scale);
        // Bounds are in glyph units, which suits the gradient below because the canvas is already
        // scaled.
        var b = glyph.Bounds;
        using (var sh = Blurred(new SKColor(10, 4, 40, 140), 2.2f))
        {
            c.Save();
            c.Translate(0, 3f);
            c.DrawPath(glyph, sh);
            c.Restore();
        }
        // The stroke is centred on the outline and the fill drawn afterwards hides its inner half,
        // leaving about 2.5 units of dark edge.
        using (var o = Stroke(new SKColor(22, 12, 58, 230), 5f))
        {
            o.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(glyph, o);
        }
        using (var f = Vertical(b.Top, b.Bottom, SKColors.White, C("#DDE6FF")))
            c.DrawPath(glyph, f);
        c.Restore();
    }

    /// <summary>The glyph's outline in a 100×100 box (content roughly within 8..92).</summary>
    private static SKPath GlyphPath(UiIcon icon) => icon switch
    {
        UiIcon.SoundOn => Union(Speaker(), Arc(48, 50, 16, 9), Arc(48, 50, 30, 9)),
        UiIcon.SoundOff => Union(Speaker(), Line(64, 38, 86, 62, 10), Line(86, 38, 64, 62, 10)),
        UiIcon.VibrationOn => Union(Phone(), Polyline(6, P(22, 30), P(14, 40), P(22, 50), P(14, 60), P(22, 70)),
            Polyline(6, P(78, 30), P(86, 40), P(78, 50), P(86, 60), P(78, 70))),
        UiIcon.VibrationOff => Union(Minus(Union(Phone(), Polyline(6, P(22, 30), P(14, 40), P(22, 50), P(14, 60), P(22, 70)),
            Polyline(6, P(78, 30), P(86, 40), P(78, 50), P(86, 60), P(78, 70))), Line(14, 12, 86, 88, 20)), Line(18, 16, 82, 84, 9)),
        UiIcon.Settings => Gear(),
        UiIcon.Home => Minus(Rounded(Polygon(P(50, 12), P(92, 50), P(80, 50), P(80, 88), P(20, 88), P(20, 50), P(8, 50)), 4),
            RoundRectPath(new SKRect(41, 60, 59, 90), 4)),
        UiIcon.Share => Union(Line(66, 26, 32, 50, 7), Line(32, 50, 66, 74, 7), CirclePath(68, 24, 13), CirclePath(30, 50, 13), CirclePath(68, 76, 13)),
        UiIcon.Rate => StarPath(50, 53, 44, 20, 5, 5),
        UiIcon.Info => Union(CirclePath(50, 22, 10), RoundRectPath(new SKRect(40, 38, 60, 88), 6), RoundRectPath(new SKRect(32, 38, 56, 48), 4),
            RoundRectPath(new SKRect(32, 78, 68, 88), 4)),
        UiIcon.Plus => Union(RoundRectPath(new SKRect(40, 12, 60, 88), 7), RoundRectPath(new SKRect(12, 40, 88, 60), 7)),
        UiIcon.Minus => RoundRectPath(new SKRect(12, 40, 88, 60), 7),
        UiIcon.Language => Globe(),
        UiIcon.Mail => Minus(RoundRectPath(new SKRect(8, 22, 92, 78), 8), Polyline(6, P(12, 28), P(50, 56), P(88, 28))),
        UiIcon.Back => Union(Rounded(Polygon(P(8, 36), P(38, 12), P(38, 60)), 3), UTurn()),
        UiIcon.ArrowLeft => Polyline(17, P(64, 14), P(30, 50), P(64, 86)),
        UiIcon.ArrowRight => Polyline(17, P(36, 14), P(70, 50), P(36, 86)),
        UiIcon.Play => Rounded(Polygon(P(26, 12), P(88, 50), P(26, 88)), 8),
        _ => Hand(),
    };

    private static SKPoint P(float x, float y) => new(x, y);

    private static SKPath Speaker() => Rounded(Polygon(P(8, 36), P(26, 36), P(50, 14), P(50, 86), P(26, 64), P(8, 64)), 4);

    /// <summary>
    /// The sweep runs from -48 to 48 degrees, so the arc bulges to the right like a sound wave. The
    /// centreline becomes a filled outline, which Union needs to merge it with the speaker.
    /// </summary>
    private static SKPath Arc(float cx, float cy, float r, float width)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), -48, 96);
        return StrokeOutline(p, width);
    }

    private static SKPath Phone()
    {
        var body = RoundRectPath(new SKRect(32, 12, 68, 88), 9);
        var screen = RoundRectPath(new SKRect(38, 22, 62, 72), 3);
        // Screen and button are cut out as holes, so the backdrop shows through them.
        return Minus(Minus(body, screen), CirclePath(50, 80, 3.5f));
    }

    private static SKPath Gear()
    {
        var parts = new List<SKPath> { CirclePath(50, 50, 31) };
        // Teeth sit 45 degrees apart. The first spans y 6 to 30 while the disc starts at y 19, and
        // this overlap lets Union fuse them.
        for (int i = 0; i < 8; i++)
        {
            var tooth = RoundRectPath(new SKRect(42, 6, 58, 30), 3);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 50, 50));
            parts.Add(tooth);
        }
        // The axle hole is cut after the union, so no part can cover it again.
        return Minus(Union(parts.ToArray()), CirclePath(50, 50, 13));
    }

    private static SKPath Globe()
    {
        var ring = Minus(CirclePath(50, 50, 42), CirclePath(50, 50, 35));
        var meridian = new SKPath();
        meridian.AddOval(new SKRect(34, 9, 66, 91));
        var lines = new SKPath();
        // Line ends stop inside the ring's band, between radius 35 and 42, which hides the butt
        // caps. At y 30, x 17 lies about 38.6 from the centre.
        lines.MoveTo(10, 50); lines.LineTo(90, 50);
        lines.MoveTo(17, 30); lines.LineTo(83, 30);
        lines.MoveTo(17, 70); lines.LineTo(83, 70);
        lines.MoveTo(50, 9); lines.LineTo(50, 91);
        return Union(ring, StrokeOutline(meridian, 6), StrokeOutline(lines, 5.5f, SKStrokeCap.Butt));
    }

    private static SKPath UTurn()
    {
        // The shaft starts at x 34, inside the arrowhead that GlyphPath adds for Back. ArcTo draws
        // a joining line to (66,36), then turns clockwise to (66,84).
        var p = new SKPath();
        p.MoveTo(34, 36);
        p.LineTo(60, 36);
        p.ArcTo(new SKRect(42, 36, 90, 84), -90, 180, false);
        p.LineTo(30, 84);
        return StrokeOutline(p, 13, SKStrokeCap.Round, SKStrokeJoin.Round);
    }

    /// <summary>
    /// GlyphPath falls back to this shape for any icon without a case of its own.
    /// </summary>
    private static SKPath Hand()
    {
        // index finger up, the other three curled, thumb across, three tap lines above the tip
        return Union(
            RoundRectPath(new SKRect(36, 26, 52, 70), 8),
            RoundRectPath(new SKRect(30, 54, 82, 92), 14),
            RoundRectPath(new SKRect(50, 48, 63, 70), 6.5f),
            RoundRectPath(new SKRect(61, 51, 74, 72), 6.5f),
            RoundRectPath(new SKRect(72, 56, 84, 76), 6),
            Line(36, 74, 22, 60, 13),
            Line(30, 18, 24, 10, 5), Line(44, 14, 44, 4, 5), Line(58, 18, 64, 10, 5));
    }
}
