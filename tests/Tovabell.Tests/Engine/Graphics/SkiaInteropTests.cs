/*
 * Checks how Skia bitmaps become engine textures. One test sets two known pixels in several
 * storage formats and reads the texture's bytes back; the other runs the in-place unpremultiply
 * step on a plain byte array.
 */
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

public sealed class SkiaInteropTests
{
    [Theory]
    [InlineData(SKColorType.Rgba8888, SKAlphaType.Premul)]
    [InlineData(SKColorType.Bgra8888, SKAlphaType.Premul)]
    [InlineData(SKColorType.Rgba8888, SKAlphaType.Unpremul)]
    public void Bitmaps_become_straight_alpha_rgba_rows_top_to_bottom(SKColorType type, SKAlphaType alpha)
    {
        using var bmp = new SKBitmap(new SKImageInfo(2, 2, type, alpha));
        bmp.Erase(SKColors.Transparent);
        bmp.SetPixel(0, 0, new SKColor(200, 100, 40, 128)); // top-left, half transparent
        bmp.SetPixel(1, 1, new SKColor(10, 20, 250, 255));  // bottom-right, opaque

        var tex = SkiaInterop.ToTexture(bmp);

        Assert.Equal((2, 2), (tex.Width, tex.Height));
        var p = tex.Pixels;
        // Pixel (1, 1) starts at byte (1 * 2 + 1) * 4 = 12. It is compared exactly, because
        // premultiplying by alpha 255 changes nothing.
        AssertNear(new byte[] { 200, 100, 40, 128 }, p[0..4]);
        Assert.Equal(new byte[] { 10, 20, 250, 255 }, p[12..16]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, p[4..8]);
    }

    private static void AssertNear(byte[] expected, byte[] actual)
    {
        // Premultiplied storage at half alpha loses one bit of colour.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= 2, $"channel {i}: {actual[i]} vs {expected[i]}");
    }

    [Fact]
    public void Unpremultiply_restores_full_colour_at_any_alpha_and_clears_invisible_pixels()
    {
        // The 32 at alpha 64 becomes 32 * 255 / 64 = 127.5, expected as 128; the 9s at alpha 0
        // must turn to 0.
        var px = new byte[] { 64, 32, 0, 64, 255, 255, 255, 255, 9, 9, 9, 0, 1, 0, 0, 1 };
        SkiaInterop.Unpremultiply(px);
        Assert.Equal(new byte[] { 255, 128, 0, 64, 255, 255, 255, 255, 0, 0, 0, 0, 255, 0, 0, 1 }, px);
    }
}
