using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

public sealed class ArtScaleTests
{
    // Red on the left half of the layout, blue on the right, a green frame `border` wide.
    private static Action<SKCanvas, int, int> Split(float border) => (c, w, h) =>
    {
        using var red = Painter.Fill(SKColors.Red);
        using var blue = Painter.Fill(SKColors.Blue);
        using var green = Painter.Fill(SKColors.Lime);
        c.DrawRect(0, 0, w, h, green);
        c.DrawRect(border, border, w / 2f - border, h - 2 * border, red);
        c.DrawRect(w / 2f, border, w / 2f - border, h - 2 * border, blue);
    };

    private static (byte r, byte g, byte b) Texel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    [Fact]
    public void Art_painted_at_half_scale_has_half_the_texels_and_the_same_layout()
    {
        var border = new Vector4(20, 10, 20, 10);
        var full = Painter.Paint("test/scale/full", 200, 100, border, Split(20), 1f, artScale: 1f);
        var half = Painter.Paint("test/scale/half", 200, 100, border, Split(20), 1f, artScale: 0.5f);

        Assert.Equal((200, 100), (full.texture.Width, full.texture.Height));
        Assert.Equal((100, 50), (half.texture.Width, half.texture.Height));
        Assert.Equal(100 * 50 * 4, half.texture.Pixels.Length);
        // Everything measured in layout pixels is the same at both scales.
        Assert.Equal(full.rect, half.rect);
        Assert.Equal(new RectInt(0, 0, 200, 100), half.rect);
        Assert.Equal(full.size, half.size);
        Assert.Equal(full.border, half.border);
        Assert.Equal(full.pixelsPerUnit, half.pixelsPerUnit);
        Assert.Equal(full.UV, half.UV);
        Assert.Equal((Vector2.Zero, Vector2.One), half.UV);

        // The picture is the layout drawn smaller: halves and the frame land at half the texels.
        Assert.Equal((255, 0, 0), Texel(half.texture, 25, 25));
        Assert.Equal((0, 0, 255), Texel(half.texture, 75, 25));
        // The 20-pixel frame is 10 texels: the nine-slice border's share of the texture is kept.
        Assert.Equal((0, 255, 0), Texel(half.texture, 8, 25));
        Assert.Equal((255, 0, 0), Texel(half.texture, 11, 25));
        Assert.Equal((0, 255, 0), Texel(full.texture, 18, 50));
        Assert.Equal((255, 0, 0), Texel(full.texture, 21, 50));
    }

    [Fact]
    public void A_sub_rectangle_keeps_its_uv_whatever_the_texels()
    {
        var half = Painter.Paint("test/scale/sub", 200, 100, default, Split(0), 1f, artScale: 0.5f);
        var cell = new Sprite(half.texture, new RectInt(100, 0, 100, 100));
        Assert.Equal((new Vector2(0.5f, 0f), Vector2.One), cell.UV);
        var cells = SpriteFactory.Slice(half.texture, 2, 1);
        Assert.Equal(new RectInt(100, 0, 100, 100), cells[1].rect);
    }

    [Theory]
    [InlineData(960, 540, 0.5f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1440, 810, 0.75f)]
    [InlineData(1500, 844, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 1f)]
    [InlineData(300, 169, 0.25f)]
    [InlineData(0, 0, 1f)]
    public void The_art_scale_follows_the_screen_rounded_up_and_capped(int w, int h, float expected)
        => Assert.Equal(expected, Painter.ArtScaleFor(w, h));

    [Theory]
    [InlineData(1440, 810, 1f, 0.5f, 720, 405)]
    [InlineData(1440, 810, 1920f / 1440, 0.5f, 960, 540)]
    [InlineData(960, 540, 2f, 0.5f, 960, 540)]
    [InlineData(960, 540, 2f, 1f, 960, 540)]
    [InlineData(7, 3, 1f, 0.5f, 4, 2)]
    [InlineData(1, 1, 1f, 0.25f, 1, 1)]
    public void Art_shown_stretched_gets_the_texels_it_shows(int w, int h, float shown, float scale, int tw, int th)
        => Assert.Equal((tw, th), Painter.TexelSize(w, h, shown, scale));
}

/// <summary>The art scale is the process's: these tests change it, alone.</summary>
[Collection(EngineStateCollection.Name)]
public sealed class ArtRepaintTests
{
    [Fact]
    public async Task A_window_grown_past_the_art_scale_has_the_art_painted_again()
    {
        using var host = new HeadlessHost();
        float before = Painter.ArtScale;
        try
        {
            Painter.ArtScale = 0.5f;
            int paints = 0;
            Action<SKCanvas, int, int> draw = (c, w, h) => { Interlocked.Increment(ref paints); c.Clear(SKColors.Red); };
            var shown = Painter.Paint("test/repaint/shown", 80, 40, default, draw);
            var onGpu = Painter.Paint("test/repaint/gpu", 80, 40, default, draw);
            var idle = Painter.Paint("test/repaint/idle", 80, 40, default, draw);
            Assert.Equal(40, shown.texture.Width);
            // One on the GPU without its pixels, one with none anywhere (left behind by a scene).
            Assert.True(onGpu.texture.ReleasePixels());
            onGpu.texture.GpuHandle = new object();
            Assert.True(idle.texture.ReleasePixels());
            int paintsBefore = paints;
            int version = shown.texture.Version;

            // Shrinking changes nothing.
            await Painter.RaiseArtScale(0.25f);
            Assert.Equal(0.5f, Painter.ArtScale);
            Assert.Equal(40, shown.texture.Width);

            await Painter.RaiseArtScale(1f);
            Assert.Equal(1f, Painter.ArtScale);
            // What nothing holds takes the new size at once and is painted when next read.
            Assert.Equal((80, 40), (idle.texture.Width, idle.texture.Height));
            Assert.False(idle.texture.HasPixelsInMemory);
            // What is shown keeps its old picture until the main thread swaps the new one in.
            Assert.Equal(40, shown.texture.Width);
            Assert.Equal(paintsBefore + 2, paints);
            host.Step();
            host.Step();
            Assert.Equal((80, 40), (shown.texture.Width, shown.texture.Height));
            Assert.Equal((80, 40), (onGpu.texture.Width, onGpu.texture.Height));
            Assert.True(shown.texture.Version > version);
            Assert.Equal(80 * 40 * 4, onGpu.texture.Pixels.Length);
            Assert.Equal(80 * 40 * 4, idle.texture.Pixels.Length);
            Assert.Equal(new RectInt(0, 0, 80, 40), shown.rect);
            Assert.Equal(255, idle.texture.Pixels[0]);

            // Painted already at this scale: a second raise finds nothing to do.
            int settled = paints;
            await Painter.RaiseArtScale(1f);
            Assert.Equal(settled, paints);
        }
        finally { Painter.ArtScale = before; }
    }
}
