/*
 * Paints the stretchable panel backgrounds of the interface: popup, card, top and bottom bars,
 * tile and pill. AddPanels registers each painter under a key with its size and slice borders, and
 * the painters then draw in plain pixel coordinates within that size. Each one layers from back to
 * front, so the order of the draws matters. The borders and the coordinates depend on each other:
 * moving an edge, corner or band in a painter means checking its entry in AddPanels.
 */
using System.Numerics;
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

public static partial class UiArt
{
    private static readonly SKColor GoldLight = C("#FFF1A8"), Gold = C("#FFC531"), GoldDeep = C("#D7870E"), GoldEdge = C("#6B3500");
    private static readonly SKColor Violet = C("#6A34B8"), VioletDeep = C("#2A0F5E"), Ink = C("#140628");

    /// <summary>
    /// Borders are given as left, bottom, right, top. The painters bear this out: the popup's 140
    /// covers its header band, which with separator and shadow ends at 24 + 92 + 22 = 138, while
    /// the top bar has its 34 at the bottom, where its drop shadow lies.
    /// </summary>
    private static void AddPanels()
    {
        // The frame's top border holds the header band, so the title strip keeps its height when sliced.
        Add("panel/popup", 400, 400, PaintPopupFrame, new Vector4(90, 72, 90, 140));
        Add("panel/card", 192, 192, PaintCard, new Vector4(48, 52, 48, 48));
        Add("panel/topbar", 192, 128, PaintTopBar, new Vector4(16, 34, 16, 16));
        Add("panel/bottombar", 192, 128, PaintBottomBar, new Vector4(16, 16, 16, 34));
        Add("panel/tile", 240, 300, PaintTileFrame, new Vector4(56, 60, 56, 56));
        Add("panel/pill", 160, 64, PaintPill, new Vector4(32, 30, 32, 30));
    }

    private static void PaintPopupFrame(SKCanvas c, int w, int h)
    {
        // The margin is wider below (16) than above (10), which leaves room for the shadow that is
        // shifted down by 7.
        var outer = new SKRect(12, 10, w - 12, h - 16);
        using (var rim = RoundRectPath(outer, 52))
            Glossy(c, rim, new Gloss(GoldLight, Gold, GoldDeep, GoldEdge) { OutlineWidth = 4, ShadowOffset = 7, ShadowBlur = 6, HighlightDepth = 0.12f, InnerShadow = 0.6f });
        // Insetting by 14 and using radius 52 - 14 = 38 keeps the body's corners concentric with
        // the rim. The edge behind it is 2 larger all round, with radius 40, so it shows as a thin
        // dark line.
        var body = SKRect.Inflate(outer, -14, -14);
        using (var edge = Fill(C("#7A4A0A")))
            c.DrawRoundRect(SKRect.Inflate(body, 2, 2), 40, 40, edge);
        using (var bp = RoundRectPath(body, 38))
        {
            using (var fill = Vertical(body.Top, body.Bottom, C("#6B36C2"), C("#4A1E98"), C("#2E0F6A")))
                c.DrawPath(bp, fill);
            // The header layers are plain rectangles, so this clip is what rounds their top
            // corners. It also holds the inner shadow inside the body, and Restore lifts it again.
            c.Save();
            c.ClipPath(bp, antialias: true);
            // header band for the title ribbon
            var header = new SKRect(body.Left, body.Top, body.Right, body.Top + 92);
            using (var hp = Vertical(header.Top, header.Bottom, C("#9A62F0"), C("#6A34C0")))
                c.DrawRect(header, hp);
            using (var hl = Vertical(header.Top, header.Top + 40, new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)))
                c.DrawRect(header.Left, header.Top, header.Width, 40, hl);
            using (var sep = Vertical(header.Bottom, header.Bottom + 5, GoldLight, GoldDeep))
                c.DrawRect(header.Left, header.Bottom, header.Width, 5, sep);
            using (var sepShadow = Vertical(header.Bottom + 5, header.Bottom + 22, new SKColor(0, 0, 0, 90), new SKColor(0, 0, 0, 0)))
                c.DrawRect(header.Left, header.Bottom + 5, header.Width, 17, sepShadow);
            // soft inner shadow round the inside of the rim
            using (var ins = Blurred(new SKColor(0, 0, 0, 120), 6))
            {
                // The stroke is centred on the body's outline and the clip removes its outer half,
                // leaving about 7 of the 14 units inside. Being drawn last, it also darkens the
                // ends of the header band.
                ins.Style = SKPaintStyle.Stroke;
                ins.StrokeWidth = 14;
                c.DrawPath(bp, ins);
            }
            c.Restore();
        }
    }

    private static void PaintCard(SKCanvas c, int w, int h)
    {
        var r = new SKRect(8, 6, w - 8, h - 12);
        using var p = RoundRectPath(r, 32);
        Glossy(c, p, new Gloss(C("#8C7BFF"), C("#5B48D6"), C("#3A2A9E"), C("#160C4A")) { OutlineWidth = 4, HighlightDepth = 0.34f, Highlight = 0.7f });
        // inner light line makes it read as a raised card
        using var line = Stroke(new SKColor(255, 255, 255, 70), 2);
        c.DrawRoundRect(SKRect.Inflate(r, -7, -7), 26, 26, line);
    }

    private static void PaintTopBar(SKCanvas c, int w, int h)
    {
        // Leaves h - 94 = 34 units for the drop shadow, equal to the bottom border in AddPanels;
        // change both together. The shadow is painted first because the gold trim and dark edge
        // overlap its first 5 units.
        const float bottom = 94;
        using (var drop = Vertical(bottom, h, new SKColor(0, 0, 0, 150), new SKColor(0, 0, 0, 0)))
            c.DrawRect(0, bottom, w, h - bottom, drop);
        using (var body = Vertical(0, bottom, C("#4E1C96"), C("#2C0C66"), C("#1A0640")))
            c.DrawRect(0, 0, w, bottom, body);
        using (var hl = Vertical(0, 36, new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)))
            c.DrawRect(0, 0, w, 36, hl);
        using (var trim = Vertical(bottom - 8, bottom + 2, GoldLight, Gold, GoldDeep))
            c.DrawRect(0, bottom - 8, w, 10, trim);
        using (var edge = Fill(GoldEdge))
            c.DrawRect(0, bottom + 2, w, 3, edge);
    }

    private static void PaintBottomBar(SKCanvas c, int w, int h)
    {
        // Equal to the top border of 34 in AddPanels, so the shadow above the bar stays within
        // that border. The shadow darkens downwards to meet the bar, and the dark edge covers its
        // last 3 units.
        const float top = 34;
        using (var drop = Vertical(0, top, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150)))
            c.DrawRect(0, 0, w, top, drop);
        using (var body = Vertical(top, h, C("#3A1478"), C("#220A52"), C("#12042E")))
            c.DrawRect(0, top, w, h - top, body);
        using (var edge = Fill(GoldEdge))
            c.DrawRect(0, top - 3, w, 3, edge);
        using (var trim = Vertical(top, top + 10, GoldLight, Gold, GoldDeep))
            c.DrawRect(0, top, w, 10, trim);
        using (var hl = Vertical(top + 10, top + 40, new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0)))
            c.DrawRect(0, top + 10, w, 30, hl);
    }

    private static void PaintTileFrame(SKCanvas c, int w, int h)
    {
        var outer = new SKRect(8, 6, w - 8, h - 14);
        using (var rim = RoundRectPath(outer, 40))
            Glossy(c, rim, new Gloss(GoldLight, Gold, GoldDeep, GoldEdge) { OutlineWidth = 4, HighlightDepth = 0.1f, InnerShadow = 0.5f });
        // The rim is 12 wide, so the window's radius is 40 - 12 = 28, and the backing edge, 2
        // larger, uses 30.
        var win = SKRect.Inflate(outer, -12, -12);
        using (var edge = Fill(C("#6A3A06")))
            c.DrawRoundRect(SKRect.Inflate(win, 2, 2), 30, 30, edge);
        using var wp = RoundRectPath(win, 28);
        using (var fill = Vertical(win.Top, win.Bottom, C("#2C1060"), C("#12052E")))
            c.DrawPath(wp, fill);
        c.Save();
        c.ClipPath(wp, antialias: true);
        using (var ins = Blurred(new SKColor(0, 0, 0, 160), 5))
        {
            ins.Style = SKPaintStyle.Stroke;
            ins.StrokeWidth = 12;
            c.DrawPath(wp, ins);
        }
        c.Restore();
    }

    private static void PaintPill(SKCanvas c, int w, int h)
    {
        var r = new SKRect(3, 3, w - 3, h - 5);
        // Half the height makes the ends full semicircles: at 64 high the rectangle is 56 high and
        // the radius 28, so each curve ends 31 units in, within the side border of 32.
        float rad = r.Height / 2;
        using var p = RoundRectPath(r, rad);
        using (var fill = Vertical(r.Top, r.Bottom, new SKColor(8, 2, 24, 220), new SKColor(40, 14, 84, 230)))
            c.DrawPath(p, fill);
        c.Save();
        c.ClipPath(p, antialias: true);
        using (var ins = Blurred(new SKColor(0, 0, 0, 170), 3))
        {
            ins.Style = SKPaintStyle.Stroke;
            ins.StrokeWidth = 8;
            // The clip was set before this shift and stays where it was, so only the stroke moves
            // down. Before blurring, the shade is about 4 + 3 = 7 units deep at the top and 4 - 3
            // = 1 at the bottom, which makes the pill look sunken.
            c.Translate(0, 3);
            c.DrawPath(p, ins);
        }
        c.Restore();
        using (var rim = Stroke(new SKColor(255, 255, 255, 70), 2))
        {
            c.Save();
            // Limits the light rim to the lower half. The translucent dark outline then follows
            // the same path at the same width, so the rim shows through only as a paler lower
            // edge.
            c.ClipRect(new SKRect(0, h / 2f, w, h));
            c.DrawRoundRect(r, rad, rad, rim);
            c.Restore();
        }
        using var dark = Stroke(new SKColor(0, 0, 0, 160), 2);
        c.DrawRoundRect(r, rad, rad, dark);
    }
}
