/*
 * Registers and paints the coloured buttons: for each UiColor a sliced rectangular one and a round
 * one, plus a red close button, all in a raised and a pressed state. AddButtons passes Add a key,
 * a size and a painting lambda for each. The painters take their colours from Palette, through
 * ButtonGloss for the face, and hand the shapes to Glossy. RoundGeometry gives PaintRound and
 * PaintClose the same circle, so face and cross move together.
 */
using System.Numerics;
using SkiaSharp;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

public static partial class UiArt
{
    public const int ButtonWidth = 288, ButtonHeight = 128, RoundButtonSize = 176, CloseButtonSize = 144;

    /// <summary>Top, middle, bottom and outline colour of each role.</summary>
    private static (SKColor top, SKColor mid, SKColor bottom, SKColor edge) Palette(UiColor color) => color switch
    {
        UiColor.Green => (C("#B6FF6A"), C("#4CCB1E"), C("#1F8A0C"), C("#0B4204")),
        UiColor.Gold => (C("#FFF08A"), C("#FFC21C"), C("#E07C06"), C("#6E3300")),
        UiColor.Orange => (C("#FFC46A"), C("#FF8A1C"), C("#D4500A"), C("#6A2200")),
        UiColor.Blue => (C("#9BE2FF"), C("#2E98F2"), C("#1450B8"), C("#08255E")),
        UiColor.Red => (C("#FF9E8A"), C("#F23A2A"), C("#A8120C"), C("#520604")),
        UiColor.Purple => (C("#EAA8FF"), C("#A54AEA"), C("#6218AE"), C("#300858")),
        _ => (C("#EEEEF4"), C("#A8AAB6"), C("#6C6E7C"), C("#34353F")),
    };

    private static Gloss ButtonGloss(UiColor color, bool pressed)
    {
        var (top, mid, bottom, edge) = Palette(color);
        if (!pressed)
            return new Gloss(top, mid, bottom, edge) { OutlineWidth = 4, ShadowOffset = 6, ShadowBlur = 4 };
        // pressed: darker, flatter, sitting lower with a tighter shadow
        return new Gloss(Shade(top, 0.82f), Shade(mid, 0.78f), Shade(bottom, 0.75f), Shade(edge, 0.85f))
        { OutlineWidth = 4, ShadowOffset = 2, ShadowBlur = 2, Highlight = 0.55f, InnerShadow = 1.3f };
    }

    private static readonly UiColor[] ButtonColors = Enum.GetValues<UiColor>();

    private static void AddButtons()
    {
        // The order is left, bottom, right, top, as ContactSheet reads it. The values must cover
        // the rounded corners: the raised face ends 24 pixels above the bottom edge and has a
        // radius of 23.5, which just fits in 48. The middle, 200 by 40 pixels, is what stretches.
        var sliced = new Vector4(44, 48, 44, 40);
        foreach (var color in ButtonColors)
        {
            var col = color;
            Add($"button/{Slug(col)}", ButtonWidth, ButtonHeight, (c, w, h) => PaintButton(c, w, h, col, false), sliced);
            Add($"button/{Slug(col)}-pressed", ButtonWidth, ButtonHeight, (c, w, h) => PaintButton(c, w, h, col, true), sliced);
        }
        foreach (var color in ButtonColors)
        {
            var col = color;
            Add($"button/round-{Slug(col)}", RoundButtonSize, RoundButtonSize, (c, w, h) => PaintRound(c, w, col, false));
            Add($"button/round-{Slug(col)}-pressed", RoundButtonSize, RoundButtonSize, (c, w, h) => PaintRound(c, w, col, true));
        }
        Add("button/close", CloseButtonSize, CloseButtonSize, (c, w, h) => PaintClose(c, w, false));
        Add("button/close-pressed", CloseButtonSize, CloseButtonSize, (c, w, h) => PaintClose(c, w, true));
    }

    private static void PaintButton(SKCanvas c, int w, int h, UiColor color, bool pressed)
    {
        // a chunky lip under the face; pressing pushes the face down onto it
        const float lip = 8;
        float sink = pressed ? 5 : 0;
        // At a height of 128 the raised face spans 6 to 104 and the pressed one 11 to 109, while
        // the base ends at 112 in both. The visible lip so shrinks from 8 pixels to 3 and the face
        // keeps its height.
        var face = new SKRect(7, 6 + sink, w - 7, h - 16 - lip + sink);
        var baseRect = new SKRect(face.Left, 6 + lip, face.Right, h - 16);
        float radius = face.Height * 0.24f;
        var (_, mid, bottom, edge) = Palette(color);
        using (var basePath = RoundRectPath(baseRect, radius))
            Glossy(c, basePath, new Gloss(Shade(bottom, 0.8f), Shade(bottom, 0.55f), edge)
            { OutlineWidth = 4, ShadowOffset = pressed ? 3 : 6, ShadowBlur = pressed ? 3 : 5, Highlight = 0, InnerShadow = 0 });
        using var p = RoundRectPath(face, radius);
        var g = ButtonGloss(color, pressed);
        // The base has already cast the shadow, so the face must not cast a second one onto the
        // lip. ButtonGloss builds a new Gloss on each call, so these changes stay with this
        // button.
        g.ShadowOffset = 0;
        g.ShadowBlur = 0;
        g.HighlightDepth = 0.5f;
        Glossy(c, p, g);
    }

    /// <summary>Round button face; returns nothing, the glyph (if any) is drawn by the caller.</summary>
    private static void PaintRound(SKCanvas c, int size, UiColor color, bool pressed)
    {
        var (cx, cy, r) = RoundGeometry(size, pressed);
        using var p = CirclePath(cx, cy, r);
        var g = ButtonGloss(color, pressed);
        g.EllipseHighlight = true;
        g.HighlightInset = 0.16f;
        g.HighlightDepth = 0.5f;
        g.ShadowOffset = pressed ? 2 : size * 0.035f;
        Glossy(c, p, g);
        // a thin bright ring inside the rim gives the bevel of a real push button
        using var ring = Stroke(new SKColor(255, 255, 255, (byte)(pressed ? 40 : 70)), Math.Max(1.5f, size * 0.012f));
        c.DrawCircle(cx, cy, r * 0.86f, ring);
    }

    private static (float cx, float cy, float r) RoundGeometry(int size, bool pressed)
    {
        // At size 176 the radius is 75.7 and the centre sits at 82.7, above the middle, which
        // leaves more room below for the shadow. Pressing lowers the centre by 3.5.
        float r = size * 0.43f;
        return (size / 2f, size * 0.47f + (pressed ? size * 0.02f : 0), r);
    }

    private static void PaintClose(SKCanvas c, int size, bool pressed)
    {
        PaintRound(c, size, UiColor.Red, pressed);
        var (cx, cy, r) = RoundGeometry(size, pressed);
        float a = r * 0.42f;
        // Joining the two bars into one path keeps the outline round the cross as a whole, with no
        // edge lines where they meet.
        using var x = Union(Line(cx - a, cy - a, cx + a, cy + a, r * 0.3f), Line(cx + a, cy - a, cx - a, cy + a, r * 0.3f));
        GlyphOnButton(c, x, Palette(UiColor.Red).edge, r);
    }

    /// <summary>A white glyph on a button face: dark edge, small drop and a faint lower tint.</summary>
    private static void GlyphOnButton(SKCanvas c, SKPath glyph, SKColor edge, float buttonRadius)
    {
        var b = glyph.Bounds;
        // The outline is stroked at twice this width, centred on the path, and the white fill then
        // hides the inner half, so ow is what shows: 3.7 pixels on the 144 pixel close button, and
        // at least 2.
        float ow = Math.Max(2f, buttonRadius * 0.06f);
        using (var sh = Blurred(Shade(edge, 0.7f).WithAlpha(150), ow * 0.6f))
        {
            c.Save();
            c.Translate(0, ow * 1.1f);
            c.DrawPath(glyph, sh);
            c.Restore();
        }
        using (var o = Stroke(edge.WithAlpha(220), ow * 2))
        {
            o.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(glyph, o);
        }
        using var f = Vertical(b.Top, b.Bottom, SKColors.White, C("#E4ECFF"));
        c.DrawPath(glyph, f);
    }
}
