/*
 * Paints a prize wheel and a chest game's pictures in code and hands them out as sprites. The
 * wheel's parts go through InWorld, which gets a painted texture from Painter under a string key,
 * wraps it in a sprite at 120 pixels per unit and keeps that sprite in the World dictionary; the
 * chests and their glow come straight from Painter. The Paint methods draw back to front, so the
 * order of their steps decides what covers what. The wheel's parts are separate pictures that fit
 * together only because they share one scale, so a new disc radius has to be matched in the rim
 * and the wedge.
 */
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Content.Art;

using static Painter;

/// <summary>
/// The slot framework's bonus pieces in its cabinet look: the fortune wheel (disc, brass rim,
/// pointer, hub, win glow, hint arrow) and the treasure chests of the chest game.
/// </summary>
public static class FrameworkBonusArt
{
    private static readonly SKColor WalnutDark = C("#24140B"), Walnut = C("#5A341C"), WalnutLight = C("#7A4A28");
    private static readonly SKColor VelvetDark = C("#3D0712"), Velvet = C("#7A1629"), VelvetLight = C("#A3263F");
    private static readonly SKColor Cream = C("#FFF1D0"), CreamDark = C("#E8CFA0");
    private static readonly SKColor BrassLight = C("#FFF1B8"), Brass = C("#E2B457"), BrassDark = C("#8C5D17"), BrassEdge = C("#3F2606");
    private static readonly SKColor Gold = C("#FFD44D"), GoldDeep = C("#C98A12");

    /// <summary>World pixels per unit of the wheel's sprites.</summary>
    public const float WheelPixelsPerUnit = 120f;

    /// <summary>
    /// Each read builds a new array, and its delegates paint nothing until they are called. The
    /// disc listed has eight sectors with sector 7 in gold; a disc with other numbers has another
    /// key and is not covered by Prewarm.
    /// </summary>
    public static Func<Sprite>[] All => new Func<Sprite>[]
    {
        () => WheelDisc(8, 7), WheelRim, Pointer, Hub, WinWedge, Arrow, () => Chest(false), () => Chest(true), ChestGlow,
    };

    public static Task Prewarm() => Painter.Prewarm(All);

    /// <summary>
    /// Finished world sprites by key, so repeated calls return the same Sprite object. It is a
    /// concurrent dictionary because sprites may be asked for from more than one thread; if two
    /// callers race, both may build one, but a single sprite is stored and returned to both.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> World = new();

    /// <summary>
    /// The key must name everything that changes the picture, as the disc's does with its sectors
    /// and big. Two pictures under one key would both come back as whichever sprite was stored
    /// first.
    /// </summary>
    private static Sprite InWorld(string key, int w, int h, Action<SKCanvas, int, int> draw)
    {
        var s = Painter.Get(key, w, h, default, Painter.WorldShown(WheelPixelsPerUnit), draw);
        return World.GetOrAdd(key, _ => new Sprite(s.texture, pixelsPerUnit: WheelPixelsPerUnit, name: key));
    }

    /// <summary>The disc of <paramref name="sectors"/> sectors, sector 0 at the top and the rest clockwise; <paramref name="big"/> is gold.</summary>
    public static Sprite WheelDisc(int sectors, int big) =>
        InWorld($"fwb/disc{sectors}-{big}", 840, 840, (c, w, h) => PaintDisc(c, w, sectors, big));

    /// <summary>
    /// The rim needs a larger canvas than the disc because both are shown at 120 pixels a unit:
    /// 1010 pixels make about 8.4 units, against 7 for the disc's 840.
    /// </summary>
    public static Sprite WheelRim() => InWorld("fwb/rim", 1010, 1010, PaintRim);
    public static Sprite Pointer() => InWorld("fwb/pointer", 150, 190, PaintPointer);
    public static Sprite Hub() => InWorld("fwb/hub", 300, 300, PaintHub);
    /// <summary>A light over one sector of an eight-sector disc, pointing up.</summary>
    public static Sprite WinWedge() => InWorld("fwb/wedge", 840, 840, PaintWedge);
    public static Sprite Arrow() => InWorld("fwb/arrow", 200, 140, PaintArrow);

    /// <summary>
    /// The open and closed chests need separate keys, since the flag changes the painting. Chests
    /// skip InWorld, so they don't get the wheel's pixels per unit.
    /// </summary>
    public static Sprite Chest(bool open) => Painter.Get(open ? "fwb/chest-open" : "fwb/chest", 320, 300, (c, w, h) => PaintChest(c, w, h, open));
    public static Sprite ChestGlow() => Painter.Get("fwb/chest-glow", 420, 420, (c, w, h) => Glow(c, w / 2f, h / 2f, w / 2f, C("#FFD77A").WithAlpha(230)));

    /// <summary>
    /// Read at the moment of painting. A hub painted while GameFonts.Title is null gets the default
    /// typeface and keeps it, because InWorld holds on to the first sprite, so the title font has
    /// to be set before the hub is first asked for.
    /// </summary>
    private static SKTypeface TitleFace => GameFonts.Title?.Typeface ?? SKTypeface.Default;

    /// <summary>
    /// Uses the width for both axes, so the canvas must be square. The sectors are filled first and
    /// the dividers drawn in a second pass, as otherwise each sector's fill would cover half of the
    /// divider before it. A big outside 0 to n - 1 simply leaves no gold sector.
    /// </summary>
    private static void PaintDisc(SKCanvas c, int w, int n, int big)
    {
        float cx = w / 2f, cy = w / 2f, r = w * 0.49f;
        float step = 360f / n;
        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        for (int i = 0; i < n; i++)
        {
            // Skia's angles run clockwise from +x; sector i is centred i steps clockwise of the top.
            float start = -90f + i * step - step / 2f;
            // Gold is tested first and overrides the alternation: sector 7 of eight would be cream
            // but turns gold, between velvet sectors 6 and 0. With an odd n the last sector and
            // sector 0 are both even, so two velvet sectors meet unless one of them is big.
            var (top, bottom) = i == big ? (C("#FFF3B0"), GoldDeep) : (i % 2 == 0 ? (VelvetLight, VelvetDark) : (Cream, CreamDark));
            using var path = new SKPath();
            path.MoveTo(cx, cy);
            // With forceMoveTo false the arc is joined to the centre by a straight line, and Close
            // draws the other side, giving a pie slice. For eight sectors, sector 0 runs from
            // -112.5 to -67.5 degrees.
            path.ArcTo(rect, start, step, false);
            path.Close();
            using var fill = Radial(new SKPoint(cx, cy), r, new[] { top, Mix(top, bottom, 0.5f), bottom }, new[] { 0.15f, 0.7f, 1f });
            c.DrawPath(path, fill);
        }
        using (var divider = Stroke(BrassDark, 7))
        using (var bright = Stroke(BrassLight, 3))
            for (int i = 0; i < n; i++)
            {
                // The same start angle as the sector fill, turned into radians for Cos and Sin;
                // the two formulas must change together or the dividers leave the colour joins.
                float a = (-90f + i * step - step / 2f) * MathF.PI / 180f;
                float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r;
                // The 7 pixel dark line goes under the 3 pixel bright one, leaving 2 pixels of
                // dark brass on each side.
                c.DrawLine(cx, cy, x, y, divider);
                c.DrawLine(cx, cy, x, y, bright);
                // a brass peg at the rim for the pointer to tick against
                using var peg = Radial(new SKPoint(x - 3, y - 3), 16, new[] { BrassLight, Brass, BrassDark });
                // The peg's centre is 16 pixels inside the disc's edge and its radius is 12, so it
                // stays 4 pixels clear of the edge.
                c.DrawCircle(cx + MathF.Cos(a) * (r - 16), cy + MathF.Sin(a) * (r - 16), 12, peg);
            }
        // shade toward the rim so the disc reads as dished
        using (var shade = Radial(new SKPoint(cx, cy), r, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 90) }, new[] { 0f, 0.72f, 1f }))
            c.DrawCircle(cx, cy, r, shade);
        using var edge = Stroke(BrassEdge, 6);
        c.DrawCircle(cx, cy, r, edge);
    }

    private static void PaintRim(SKCanvas c, int w, int h)
    {
        // On the 1010 canvas the inner radius is about 419 pixels, while the disc's is about 412
        // plus 3 for its edge line, so the disc fits inside the ring with a few pixels to spare.
        float cx = w / 2f, cy = h / 2f, outer = w * 0.49f, inner = w * 0.415f;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 170), 14)) c.DrawCircle(cx, cy + 12, outer, shadow);
        // EvenOdd leaves out the area that lies in both circles, so the wood fills only the band
        // between them.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddCircle(cx, cy, outer);
        ring.AddCircle(cx, cy, inner);
        using (var wood = Radial(new SKPoint(cx, cy - outer * 0.3f), outer * 1.3f, new[] { WalnutLight, Walnut, WalnutDark })) c.DrawPath(ring, wood);
        using (var brassOut = Vertical(cy - outer, cy + outer, BrassLight, Brass, BrassDark))
        {
            brassOut.Style = SKPaintStyle.Stroke;
            brassOut.StrokeWidth = 18;
            // A stroke is centred on its circle, so the radius is pulled in by half the width: 18
            // wide at outer - 9 covers outer - 18 to outer, and 14 wide at inner + 7 covers inner
            // to inner + 14. The four edge lines below sit on exactly those borders.
            c.DrawCircle(cx, cy, outer - 9, brassOut);
            brassOut.StrokeWidth = 14;
            c.DrawCircle(cx, cy, inner + 7, brassOut);
        }
        using var e = Stroke(BrassEdge, 3);
        c.DrawCircle(cx, cy, outer, e);
        c.DrawCircle(cx, cy, outer - 18, e);
        c.DrawCircle(cx, cy, inner + 14, e);
        c.DrawCircle(cx, cy, inner, e);
    }

    private static void PaintPointer(SKCanvas c, int w, int h)
    {
        float cx = w / 2f;
        // A kite with its long point down, (75, 182) on the 150 by 190 canvas, so it points into a
        // wheel placed below it.
        using var body = Polygon(new SKPoint(cx, h - 8), new SKPoint(14, 52), new SKPoint(cx, 8), new SKPoint(w - 14, 52));
        using var rounded = Rounded(body, 10);
        Glossy(c, rounded, new Gloss(BrassLight, Brass, BrassDark, BrassEdge) { OutlineWidth = 3, ShadowOffset = 6, ShadowBlur = 5, ShadowAlpha = 150, Highlight = 0.8f, HighlightInset = 0.2f, HighlightDepth = 0.3f });
        using (var jewel = Radial(new SKPoint(cx - 5, 46), 22, new[] { C("#FFB3B3"), VelvetLight, VelvetDark })) c.DrawCircle(cx, 52, 18, jewel);
        using var je = Stroke(BrassEdge, 3);
        c.DrawCircle(cx, 52, 18, je);
    }

    private static void PaintHub(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f, r = w * 0.44f;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 170), 8)) c.DrawCircle(cx, cy + 8, r, shadow);
        using (var rim = Vertical(cy - r, cy + r, BrassLight, Brass, BrassDark)) c.DrawCircle(cx, cy, r, rim);
        using (var face = Radial(new SKPoint(cx, cy - r * 0.35f), r * 1.1f, new[] { C("#FF8A5C"), C("#E0531F"), C("#8E2A0A") })) c.DrawCircle(cx, cy, r * 0.8f, face);
        using (var gloss = Vertical(cy - r * 0.8f, cy, new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(cx - r * 0.55f, cy - r * 0.74f, cx + r * 0.55f, cy - r * 0.05f), gloss);
        using var edge = Stroke(BrassEdge, 4);
        c.DrawCircle(cx, cy, r, edge);
        c.DrawCircle(cx, cy, r * 0.8f, edge);
        using var font = new SKFont(TitleFace, r * 0.52f);
        using var path = font.GetTextPath("SPIN", new SKPoint(0, 0));
        // The bounds are taken before the move, and centring by them puts the drawn letters in the
        // middle, where centring on the baseline would leave them too high. Only the height is
        // used afterwards, and the move doesn't change it.
        var b = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        // The outline goes first, so the fill hides its inner half and 4 of its 8 pixels show
        // around the letters.
        using (var o = Stroke(C("#5A1804"), 8)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        using var tf = Vertical(cy - b.Height / 2, cy + b.Height / 2, C("#FFFBE6"), Gold);
        c.DrawPath(path, tf);
    }

    private static void PaintWedge(SKCanvas c, int w, int h)
    {
        // The same canvas size and 0.49 radius as the disc, so the wedge lies exactly over a
        // sector when both share a centre.
        float cx = w / 2f, cy = h / 2f, r = w * 0.49f;
        using var path = new SKPath();
        path.MoveTo(cx, cy);
        // Fixed for eight sectors: 45 degrees wide, starting half a sector before the top. Another
        // sector count needs another wedge.
        path.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -90f - 22.5f, 45f, false);
        path.Close();
        using (var glow = Radial(new SKPoint(cx, cy - r * 0.6f), r * 0.7f, new[] { new SKColor(255, 255, 230, 200), new SKColor(255, 230, 150, 120), new SKColor(255, 210, 120, 0) }))
            c.DrawPath(path, glow);
        using var edge = Stroke(new SKColor(255, 250, 220, 230), 8);
        c.DrawPath(path, edge);
    }

    private static void PaintArrow(SKCanvas c, int w, int h)
    {
        // points left, at the hub
        float cy = h / 2f;
        using var body = Polygon(new SKPoint(10, cy), new SKPoint(80, 12), new SKPoint(80, cy - 26), new SKPoint(w - 12, cy - 26),
            new SKPoint(w - 12, cy + 26), new SKPoint(80, cy + 26), new SKPoint(80, h - 12));
        using var rounded = Rounded(body, 8);
        Glossy(c, rounded, new Gloss(C("#FFF6C8"), GoldDeep, BrassEdge) { OutlineWidth = 3, ShadowOffset = 5, ShadowBlur = 4, ShadowAlpha = 140, Highlight = 0.7f, HighlightInset = 0.1f, HighlightDepth = 0.4f });
    }

    /// <summary>
    /// Painted from the back: raised lid, glow and coins, then the body over their lower part, then
    /// the closed lid, bands and lock. On the 320 by 300 canvas the body runs from y 144 to 282.
    /// </summary>
    private static void PaintChest(SKCanvas c, int w, int h, bool open)
    {
        var bodyRect = new SKRect(24, h * 0.48f, w - 24, h - 18);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 160), 8)) c.DrawRoundRect(new SKRect(bodyRect.Left, bodyRect.Top + 10, bodyRect.Right, bodyRect.Bottom + 8), 18, 18, shadow);
        if (open)
        {
            // the lid thrown back, its inside in shadow, and the hoard glowing
            var lid = new SKRect(34, h * 0.06f, w - 34, h * 0.42f);
            GlossyRoundRect(c, lid, 26, WalnutDark, C("#1A0E06"), BrassEdge, 4f, shadow: false);
            using (var band = Stroke(Brass, 10)) c.DrawLine(lid.Left + 8, lid.MidY, lid.Right - 8, lid.MidY, band);
            Glow(c, w / 2f, h * 0.5f, w * 0.48f, C("#FFE27A").WithAlpha(210));
            // A fixed seed gives the same heap of coins on every painting.
            var rnd = new Random(3);
            for (int i = 0; i < 18; i++)
            {
                // Coin centres fall between y 126 and 162 and the body starts at 144, so the front
                // hides the lowest coins and the rest seem to lie inside.
                float x = 60 + (float)rnd.NextDouble() * (w - 120), y = h * 0.42f + (float)rnd.NextDouble() * 36;
                using var coin = Radial(new SKPoint(x - 4, y - 4), 20, new[] { C("#FFF6C8"), Gold, GoldDeep });
                c.DrawOval(new SKRect(x - 18, y - 10, x + 18, y + 10), coin);
                using var ce = Stroke(BrassDark, 2);
                c.DrawOval(new SKRect(x - 18, y - 10, x + 18, y + 10), ce);
            }
        }
        GlossyRoundRect(c, bodyRect, 18, WalnutLight, WalnutDark, BrassEdge, 4f, shadow: false);
        using (var plank = Stroke(new SKColor(30, 15, 6, 120), 3))
            for (int i = 1; i < 3; i++) c.DrawLine(bodyRect.Left + 10, bodyRect.Top + i * bodyRect.Height / 3, bodyRect.Right - 10, bodyRect.Top + i * bodyRect.Height / 3, plank);
        if (!open)
        {
            // The closed lid ends at y 156, 12 pixels below the body's top, so no gap shows at the
            // seam.
            var lid = new SKRect(24, h * 0.18f, w - 24, h * 0.52f);
            using var lidPath = new SKPath();
            lidPath.AddRoundRect(lid, 60, 50);
            Glossy(c, lidPath, new Gloss(WalnutLight, Walnut, BrassEdge) { OutlineWidth = 4, ShadowOffset = 0, ShadowBlur = 0, Highlight = 0.6f, HighlightInset = 0.15f, HighlightDepth = 0.45f });
        }
        // brass bands and the lock
        using (var band = Vertical(h * 0.2f, h, BrassLight, Brass, BrassDark))
        {
            // The bands start at the top of the lid, y 54, when it is closed, and at the body's
            // top when it is open. The right band begins 56 pixels in, which is the left band's 36
            // plus its width of 20, so the two mirror each other.
            c.DrawRect(bodyRect.Left + 36, open ? bodyRect.Top : h * 0.18f, 20, bodyRect.Bottom - (open ? bodyRect.Top : h * 0.18f), band);
            c.DrawRect(bodyRect.Right - 56, open ? bodyRect.Top : h * 0.18f, 20, bodyRect.Bottom - (open ? bodyRect.Top : h * 0.18f), band);
        }
        var lockRect = new SKRect(w / 2f - 26, bodyRect.Top - 18, w / 2f + 26, bodyRect.Top + 40);
        GlossyRoundRect(c, lockRect, 10, BrassLight, BrassDark, BrassEdge, 3f, shadow: false);
        using (var hole = Fill(BrassEdge)) c.DrawCircle(lockRect.MidX, lockRect.MidY, 7, hole);
    }
}
