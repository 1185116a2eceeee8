/*
 * Paints a slot machine's upper and lower bars as 192 by 128 sprites in the machine's palette.
 * Each public method resolves the machine, then gives Painter.Get a key built from m.Key and a
 * callback that paints the pixels. Both callbacks take their colours from BarBody and BarTrim, so
 * a change there reaches the two bars alike. They paint back to front, with later rectangles
 * covering parts of earlier ones.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

public static partial class SlotArt
{
    /// <summary>The machine's top bar in its own palette: a glossy band over a trim of its accent.</summary>
    public static Sprite TopBar(string machine)
    {
        // The 34 in the vector matches the 128 - 94 rows below the body in PaintTopBar; change the
        // two together.
        var m = MachineOrFallback(machine, "top bar");
        return Named(Painter.Get($"slots/{m.Key}/topbar", 192, 128, new Vector4(16, 34, 16, 16), (c, w, h) => PaintTopBar(c, w, h, m)), "TopBar");
    }

    /// <summary>The machine's bottom bar in its own palette, its trim along the top edge.</summary>
    public static Sprite BottomBar(string machine)
    {
        // Here the 34 sits in the vector's last place and equals top in PaintBottomBar.
        var m = MachineOrFallback(machine, "bottom bar");
        return Named(Painter.Get($"slots/{m.Key}/bottombar", 192, 128, new Vector4(16, 16, 16, 34), (c, w, h) => PaintBottomBar(c, w, h, m)), "BottomBar");
    }

    private static (SKColor light, SKColor mid, SKColor deep) BarBody(Machine m) =>
        (Mix(m.Dark, SKColors.White, 0.12f), m.Dark, Mix(m.Deep, SKColors.Black, 0.25f));

    private static (SKColor light, SKColor mid, SKColor deep, SKColor edge) BarTrim(Machine m) =>
        (Mix(m.Accent, SKColors.White, 0.55f), m.Accent, Mix(m.Accent, SKColors.Black, 0.3f), Mix(m.Accent, SKColors.Black, 0.7f));

    private static void PaintTopBar(SKCanvas c, int w, int h, Machine m)
    {
        const float bottom = 94;
        var (light, mid, deep) = BarBody(m);
        var (tl, tm, td, edge) = BarTrim(m);
        // The shadow goes down first because the trim (rows 86 to 96) and the edge line (96 to 99)
        // overlap its start at 94.
        using (var drop = Vertical(bottom, h, new SKColor(0, 0, 0, 150), new SKColor(0, 0, 0, 0)))
            c.DrawRect(0, bottom, w, h - bottom, drop);
        using (var body = Vertical(0, bottom, light, mid, deep))
            c.DrawRect(0, 0, w, bottom, body);
        using (var hl = Vertical(0, 36, new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)))
            c.DrawRect(0, 0, w, 36, hl);
        using (var trim = Vertical(bottom - 8, bottom + 2, tl, tm, td))
            c.DrawRect(0, bottom - 8, w, 10, trim);
        using (var e = Fill(edge))
            c.DrawRect(0, bottom + 2, w, 3, e);
    }

    private static void PaintBottomBar(SKCanvas c, int w, int h, Machine m)
    {
        const float top = 34;
        var (light, mid, deep) = BarBody(m);
        var (tl, tm, td, edge) = BarTrim(m);
        // The shadow darkens towards the body, and the edge line then covers its last three rows,
        // 31 to 34.
        using (var drop = Vertical(0, top, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150)))
            c.DrawRect(0, 0, w, top, drop);
        using (var body = Vertical(top, h, light, mid, deep))
            c.DrawRect(0, top, w, h - top, body);
        using (var e = Fill(edge))
            c.DrawRect(0, top - 3, w, 3, e);
        using (var trim = Vertical(top, top + 10, tl, tm, td))
            c.DrawRect(0, top, w, 10, trim);
        using (var hl = Vertical(top + 10, top + 40, new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0)))
            c.DrawRect(0, top + 10, w, 30, hl);
    }
}
