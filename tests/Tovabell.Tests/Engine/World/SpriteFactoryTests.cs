/*
 * Checks that SpriteFactory cuts a texture into a grid of frames and wraps raw pixels as a sprite,
 * and that bad input yields an empty result and a logged error instead of an exception.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.World;

public class SpriteFactoryTests
{
    [Fact]
    public void Slice_cuts_cells_in_reading_order_and_drops_leftover_pixels()
    {
        var tex = new Texture(10, 7, new byte[10 * 7 * 4]) { Name = "coin" };
        // Cell sizes are whole numbers: 10 / 3 and 7 / 2 both give 3, so one column and one row of
        // pixels stay unused. Frame 4 is row 1, column 1, hence its corner at (3, 3).
        var frames = SpriteFactory.Slice(tex, 3, 2, new Vector2(0.5f, 0f), 50f);

        Assert.Equal(6, frames.Length);
        Assert.Equal(new RectInt(0, 0, 3, 3), frames[0].rect);
        Assert.Equal(new RectInt(6, 0, 3, 3), frames[2].rect);
        Assert.Equal(new RectInt(3, 3, 3, 3), frames[4].rect);
        Assert.All(frames, f => Assert.Same(tex, f.texture));
        Assert.Equal(new Vector2(0.5f, 0f), frames[5].pivot);
        Assert.Equal(50f, frames[5].pixelsPerUnit);
        Assert.Equal("coin_4", frames[4].name);
    }

    [Fact]
    public void From_pixels_keeps_the_pixels_and_bad_input_gives_an_empty_sprite_with_an_error()
    {
        var px = new byte[2 * 3 * 4];
        px[0] = 200;
        var s = SpriteFactory.FromPixels(2, 3, px, name: "dot");
        Assert.Equal(new RectInt(0, 0, 2, 3), s.rect);
        Assert.Equal(200, s.texture.Pixels[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);

        using var log = Log.Capture();
        // A 4 by 4 picture needs 64 bytes and gets 3. The caller still receives a usable 1 by 1
        // sprite, not null.
        var bad = SpriteFactory.FromPixels(4, 4, new byte[3], name: "broken");
        Assert.Equal(new RectInt(0, 0, 1, 1), bad.rect);
        Assert.Empty(SpriteFactory.Slice(s.texture, 0, 1));
        Assert.Empty(SpriteFactory.Slice(null, 1, 1));
        // One error for each of the three bad calls: short pixel data, zero columns and a missing
        // texture.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
