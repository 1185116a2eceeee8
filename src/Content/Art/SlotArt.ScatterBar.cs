/*
 * Paints the two sprites of a scatter bar, a nine-sliced frame and its fill, in a machine's own
 * colours. Both methods look the machine up through MachineOrFallback, which marks its art as in
 * use and turns an unknown name into the 777 machine. The cache key is built from the key of the
 * machine found, so Release drops these pictures with the rest of that machine's art.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

// The scatter bar of the scatter-bar machines: a rim in the machine's metal round a dark track,
// and a fill in its accent colours.
public static partial class SlotArt
{
    public const int ScatterBarWidth = 512, ScatterBarHeight = 96, ScatterBarBorder = 44;

    public static Sprite ScatterBarFrame(string machine)
    {
        var m = MachineOrFallback(machine, "scatter bar");
        return Named(Painter.Get($"slots/{m.Key}/scatterbar", ScatterBarWidth, ScatterBarHeight, new Vector4(ScatterBarBorder), (c, w, h) =>
        {
            var r = new SKRect(4, 4, w - 4, h - 4);
            // The radius is half the rim's height, 96 / 2 - 4 = 44, which makes the ends half
            // circles; the track, inset by 12, needs 48 - 16 = 32.
            GlossyRoundRect(c, r, h / 2f - 4, Shade(m.Metal, 1.2f), Shade(m.Metal, 0.6f), Shade(m.Metal, 0.25f), 4);
            using var track = Fill(m.Well);
            c.DrawRoundRect(SKRect.Inflate(r, -12, -12), h / 2f - 16, h / 2f - 16, track);
        }), "ScatterBarFrame");
    }

    public static Sprite ScatterBarFill(string machine)
    {
        var m = MachineOrFallback(machine, "scatter bar fill");
        return Named(Painter.Get($"slots/{m.Key}/scatterfill", FillWidth, FillHeight, (c, w, h) =>
        {
            using var fill = Vertical(0, h, Shade(m.Accent, 1.35f), m.Accent, Shade(m.Accent, 0.6f));
            c.DrawRoundRect(new SKRect(0, 0, w, h), 14, 14, fill);
            using var shine = Fill(new SKColor(255, 255, 255, 90));
            c.DrawRoundRect(new SKRect(8, 6, w - 8, h * 0.38f), 8, 8, shine);
        }), "ScatterBarFill");
    }
}
