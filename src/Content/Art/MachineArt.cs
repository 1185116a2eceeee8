using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

/// <summary>The machine screens' own small pieces: the glow around a winning cell and the reel's stop flash.</summary>
public static class MachineArt
{
    /// <summary>A glowing gold frame that sits over a winning symbol while its line is shown.</summary>
    public static Sprite WinCell() => Painter.Get("machine/win-cell", 256, 256, (c, w, h) =>
    {
        var rect = new SKRect(22, 22, w - 22, h - 22);
        using var path = RoundRectPath(rect, 34);
        using (var glow = Blurred(C("#FFD54A").WithAlpha(200), 10))
        {
            glow.Style = SKPaintStyle.Stroke;
            glow.StrokeWidth = 22;
            c.DrawPath(path, glow);
        }
        using (var dark = Stroke(C("#5A2A00"), 12)) c.DrawPath(path, dark);
        using var gold = Stroke(C("#FFE98A"), 7);
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            new[] { C("#FFFBE0"), C("#FFC93A"), C("#E0860E") }, null, SKShaderTileMode.Clamp);
        c.DrawPath(path, gold);
    });

    /// <summary>A soft white band that flashes over a reel as it stops.</summary>
    public static Sprite StopFlash() => Painter.Get("machine/stop-flash", 64, 256, (c, w, h) =>
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, paint);
    });

    /// <summary>
    /// A ring of light bulbs painted at half of <paramref name="width"/> × <paramref name="height"/>
    /// reference units (shown at full size); <paramref name="phase"/> 0 and 1 light every other
    /// bulb, so showing them in turn makes the lights chase.
    /// </summary>
    public static Sprite Marquee(int phase, int width, int height)
    {
        int w = Math.Max(32, width / 2), h = Math.Max(32, height / 2);
        return Painter.Get($"machine/marquee-{phase & 1}-{w}x{h}", w, h, (c, cw, ch) =>
        {
            const float inset = 9f, step = 22f;
            var lit = C("#FFF2A8");
            var dim = C("#7A4A10");
            int n = 0;
            void Bulb(float x, float y)
            {
                bool on = (n++ + phase) % 2 == 0;
                if (on) Glow(c, x, y, 10, lit.WithAlpha(200));
                using var p = Fill(on ? lit : dim);
                c.DrawCircle(x, y, 4.5f, p);
            }
            int across = Math.Max(1, (int)MathF.Round((cw - 2 * inset) / step));
            int down = Math.Max(1, (int)MathF.Round((ch - 2 * inset) / step));
            float sx = (cw - 2 * inset) / across, sy = (ch - 2 * inset) / down;
            // clockwise from the top-left corner, so neighbours always alternate
            for (int i = 0; i < across; i++) Bulb(inset + i * sx, inset);
            for (int i = 0; i < down; i++) Bulb(cw - inset, inset + i * sy);
            for (int i = 0; i < across; i++) Bulb(cw - inset - i * sx, ch - inset);
            for (int i = 0; i < down; i++) Bulb(inset, ch - inset - i * sy);
        });
    }
}
