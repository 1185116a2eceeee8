/*
 * Covers textures that can drop their pixels from memory and get them back through a Source
 * callback. One test follows a texture through release, reload and replacement; the other uses
 * callbacks that fail.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

public sealed class TexturePixelsTests
{
    [Fact]
    public void Released_pixels_come_back_from_the_source_and_new_pixels_are_never_dropped()
    {
        int made = 0;
        var t = new Texture(1, 1, new byte[] { 9, 8, 7, 6 }) { Source = () => { made++; return new byte[] { 9, 8, 7, 6 }; } };
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixelsInMemory);
        Assert.Equal(new byte[] { 9, 8, 7, 6 }, t.Pixels);
        Assert.Equal(new byte[] { 9, 8, 7, 6 }, t.Pixels);
        // Two reads but one call: the first read brings the pixels back into memory and the second
        // finds them there.
        Assert.Equal(1, made);

        // Pixels set afterwards are not what the source makes: they stay in memory.
        t.SetPixels(1, 1, new byte[] { 1, 1, 1, 1 });
        Assert.False(t.ReleasePixels());
        Assert.Equal(new byte[] { 1, 1, 1, 1 }, t.Pixels);
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("wrong size")]
    public void A_source_that_fails_gives_transparent_pixels_and_a_warning(string how)
    {
        using var log = Log.Capture();
        // A 2 by 1 texture needs 2 * 1 * 4 = 8 bytes, so 3 are rejected; the name lets the warning
        // be recognised.
        var t = new Texture(2, 1, new byte[8]) { Name = "broken", Source = () => how == "throws" ? throw new InvalidOperationException("gone") : new byte[3] };
        Assert.True(t.ReleasePixels());
        Assert.Equal(new byte[8], t.Pixels);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("broken"));
    }
}
