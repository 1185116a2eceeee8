/*
 * Checks art painted in layout pixels but stored with fewer texels, from the choice of scale to
 * repainting, disk caching and painting ahead of time. Painter.Paint runs a drawing callback and
 * yields a sprite whose rect, border and UV stay in layout terms whatever the texture's size. Most
 * tests count callback runs to tell a real paint from a cache read, a delayed paint or a dropped
 * one. Art scale is shared by the process, so the repaint test runs in the non-parallel collection
 * and restores the scale at the end.
 */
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
        // Fills the whole layout first; the halves drawn over it are inset by the border, so green
        // survives only as the frame, and a border of 0 leaves none.
        c.DrawRect(0, 0, w, h, green);
        c.DrawRect(border, border, w / 2f - border, h - 2 * border, red);
        c.DrawRect(w / 2f, border, w / 2f - border, h - 2 * border, blue);
    };

    private static (byte r, byte g, byte b) Texel(Texture t, int x, int y)
    {
        // Pixels are stored row by row, four bytes to a texel. In a texture 100 wide, texel (25,
        // 25) starts at byte (25 * 100 + 25) * 4 = 10100; the alpha byte is left out of the
        // result.
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    [Fact]
    public void Art_painted_at_half_scale_has_half_the_texels_and_the_same_layout()
    {
        var border = new Vector4(20, 10, 20, 10);
        var full = Painter.Paint("test/scale/full", 200, 100, border, Split(20), 1f, artScale: 1f);
        // The callback draws in the same 200×100 layout at either scale; the canvas does the
        // shrinking, which is why the same Split(20) serves both.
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
        // The rectangle is in layout pixels although the texture is just 100 texels wide: x 100 of
        // 200 gives U 0.5, where dividing by the texel width would give 1.
        var cell = new Sprite(half.texture, new RectInt(100, 0, 100, 100));
        Assert.Equal((new Vector2(0.5f, 0f), Vector2.One), cell.UV);
        // Slicing also works in layout pixels, so the second of two columns starts at 100, not at
        // texel 50.
        var cells = SpriteFactory.Slice(half.texture, 2, 1);
        Assert.Equal(new RectInt(100, 0, 100, 100), cells[1].rect);
    }

    /// <summary>
    /// The scale is the screen's share of 1920×1080, rounded up to a quarter and capped at 1. 1280
    /// / 1920 is 0.67 and becomes 0.75; 1500 / 1920 is 0.78 and becomes 1. A portrait screen scores
    /// the same as its landscape twin, and a screen of no size gets full scale.
    /// </summary>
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

    /// <summary>
    /// Texels are layout size × shown × scale, held to the layout size: 1440 × 1.333 × 0.5 = 960,
    /// while 960 × 2 × 1 would be 1920 and stays 960. Fractions go up, so 7×3 at a half becomes
    /// 4×2, and 1×1 at a quarter keeps one texel.
    /// </summary>
    [Theory]
    [InlineData(1440, 810, 1f, 0.5f, 720, 405)]
    [InlineData(1440, 810, 1920f / 1440, 0.5f, 960, 540)]
    [InlineData(960, 540, 2f, 0.5f, 960, 540)]
    [InlineData(960, 540, 2f, 1f, 960, 540)]
    [InlineData(7, 3, 1f, 0.5f, 4, 2)]
    [InlineData(1, 1, 1f, 0.25f, 1, 1)]
    public void Art_shown_stretched_gets_the_texels_it_shows(int w, int h, float shown, float scale, int tw, int th)
        => Assert.Equal((tw, th), Painter.TexelSize(w, h, shown, scale));

    /// <summary>
    /// The factor is 100 divided by the pixels per unit, not less than 1: 50 gives 2, and 120 would
    /// give 0.83 but counts as 1. Zero and NaN also count as 1, so a broken value cannot spread
    /// into the texel size.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(50f, 2f)]
    [InlineData(1280f / 19.2f, 1.5f)]
    [InlineData(120f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void World_sprites_with_few_pixels_a_unit_count_as_shown_larger(float ppu, float shown)
        => Assert.Equal(shown, Painter.WorldShown(ppu), 3);
}

/// <summary>The art scale is the process's: these tests change it, alone.</summary>
[Collection(EngineStateCollection.Name)]
public sealed class ArtRepaintTests
{
    /// <summary>
    /// Follows three sprites through a raise from 0.5 to 1: one with pixels in memory, one held by
    /// the GPU alone, one held nowhere. The first two are repainted during the raise and swapped in
    /// by the host's steps; the third is resized at once and painted on demand.
    /// </summary>
    [Fact]
    public async Task A_window_grown_past_the_art_scale_has_the_art_painted_again()
    {
        using var host = new HeadlessHost();
        float before = Painter.ArtScale;
        try
        {
            Painter.ArtScale = 0.5f;
            int paints = 0;
            // Counted with Interlocked because repainting may run away from the test's thread.
            Action<SKCanvas, int, int> draw = (c, w, h) => { Interlocked.Increment(ref paints); c.Clear(SKColors.Red); };
            var shown = Painter.Paint("test/repaint/shown", 80, 40, default, draw);
            var onGpu = Painter.Paint("test/repaint/gpu", 80, 40, default, draw);
            var idle = Painter.Paint("test/repaint/idle", 80, 40, default, draw);
            // 80 layout pixels at a scale of 0.5.
            Assert.Equal(40, shown.texture.Width);
            // One on the GPU without its pixels, one with none anywhere (left behind by a scene).
            Assert.True(onGpu.texture.ReleasePixels());
            // The handle is what sets this texture apart from the idle one, whose pixels are
            // released too: it marks the art as still in use.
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
            // Two paints, for the shown and the GPU-held sprite; the idle one has not been painted
            // yet.
            Assert.Equal(paintsBefore + 2, paints);
            host.Step();
            host.Step();
            Assert.Equal((80, 40), (shown.texture.Width, shown.texture.Height));
            Assert.Equal((80, 40), (onGpu.texture.Width, onGpu.texture.Height));
            // The version must rise with the swap, so that whoever compares versions can see the
            // contents changed.
            Assert.True(shown.texture.Version > version);
            Assert.Equal(80 * 40 * 4, onGpu.texture.Pixels.Length);
            // Reading Pixels is what paints the idle sprite, so this line adds a paint. The
            // settled count below must be taken after it.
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

public sealed class KeptArtTests
{
    /// <summary>
    /// Wraps a drawing so that onPaint runs once for each real paint. The colour is partly
    /// transparent, so the pixel comparisons also cover alpha surviving the trip through a file.
    /// </summary>
    private static Action<SKCanvas, int, int> Counting(Action onPaint) => (c, w, h) =>
    {
        onPaint();
        using var p = Painter.Fill(new SKColor(200, 40, 90, 180));
        c.DrawCircle(w / 2f, h / 2f, w / 3f, p);
    };

    [Fact]
    public void Kept_art_is_read_instead_of_painted_and_damaged_files_are_painted_again()
    {
        using var dir = new TempDir();
        int paints = 0;
        var draw = Counting(() => Interlocked.Increment(ref paints));
        var first = Painter.Paint("test/kept/dot", 64, 32, default, draw, 1f, artScale: 0.5f, cacheFolder: dir.Path);
        Assert.Equal(1, paints);
        var file = Assert.Single(Directory.GetFiles(dir.Path));
        // The file name carries the texel size, 64×32 at half scale, not the layout size.
        Assert.Contains("32x16", Path.GetFileName(file));

        var again = Painter.Paint("test/kept/dot", 64, 32, default, draw, 1f, artScale: 0.5f, cacheFolder: dir.Path);
        // The count has not moved, so the second sprite came from the file.
        Assert.Equal(1, paints);
        Assert.Equal(first.texture.Pixels, again.texture.Pixels);
        // Another scale is another file; no temporary file is left behind.
        Painter.Paint("test/kept/dot", 64, 32, default, draw, 1f, artScale: 1f, cacheFolder: dir.Path);
        Assert.Equal(2, paints);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);

        var damages = new Func<byte[], byte[]>[]
        {
            b => b[..(b.Length - 5)],                                   // cut short
            b => [],                                                    // empty
            b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; }, // not ours
            b => { var c = (byte[])b.Clone(); c[4] = 31; return c; },   // another size
            b => { var c = (byte[])b.Clone(); c[17] ^= 1; return c; },  // another picture's key
        };
        // Each round starts from a whole file, because the round before it had its damaged file
        // replaced. The damages therefore do not pile up.
        foreach (var damage in damages)
        {
            File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
            int before = paints;
            using var log = Log.Capture();
            var painted = Painter.Paint("test/kept/dot", 64, 32, default, draw, 1f, artScale: 0.5f, cacheFolder: dir.Path);
            // Exactly one new paint shows the damaged file was rejected; the equal pixels below
            // show that none of its contents reached the sprite.
            Assert.Equal(before + 1, paints);
            Assert.Equal(first.texture.Pixels, painted.texture.Pixels);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("damaged"));
            // kept whole again
            Painter.Paint("test/kept/dot", 64, 32, default, draw, 1f, artScale: 0.5f, cacheFolder: dir.Path);
            // No further paint: the repaint also wrote a good file, which this last call read.
            Assert.Equal(before + 1, paints);
        }
    }

    [Fact]
    public void Painters_racing_on_one_folder_leave_whole_files()
    {
        using var dir = new TempDir();
        var draw = Counting(() => { });
        // Painted without a cache folder, so the reference pixels cannot come from a file the
        // racing painters wrote.
        var expected = Painter.Paint("test/kept/race", 96, 96, default, draw, 1f, artScale: 1f).texture.Pixels;
        // Writers and readers at once, as two copies of the game starting together would be.
        Parallel.For(0, 16, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            var got = Painter.Paint("test/kept/race", 96, 96, default, draw, 1f, artScale: 1f, cacheFolder: dir.Path).texture.Pixels;
            // Holds whether this call painted the art or read it. A half-written file taken as
            // whole would show up here as different pixels.
            Assert.Equal(expected, got);
        });
        // A single file means all sixteen calls settled on one name and that no temporary file was
        // left over.
        var file = Assert.Single(Directory.GetFiles(dir.Path));
        Assert.EndsWith(".rgba", file);
    }

    [Fact]
    public void Cache_files_are_named_safely_and_builds_get_folders_of_their_own()
    {
        var a = UserCache.FileName("ui/bg/lobby", ".rgba");
        var b = UserCache.FileName("ui/bg:lobby", ".rgba");
        // Replacing the separators alone would turn both keys into ui_bg_lobby and let two
        // pictures share a file; the part after the dash keeps them apart.
        Assert.NotEqual(a, b);
        Assert.DoesNotContain('/', a);
        Assert.DoesNotContain(':', b);
        Assert.StartsWith("ui_bg_lobby-", a);

        var engine = typeof(Painter).Assembly;
        var content = typeof(Tovabell.Content.GameContent).Assembly;
        // The folder is named from the given assemblies' builds, so art kept by one build is not
        // read by another whose painters may draw differently.
        Assert.Equal(Path.Combine("/c", "art", UserCache.BuildKey(content, engine)), UserCache.BuildFolder("/c", "art", content, engine));
        Assert.NotEqual(UserCache.BuildKey(content), UserCache.BuildKey(content, engine));
        // For a single assembly the key is its module version id, as 32 hex digits without dashes.
        Assert.Equal(content.ManifestModule.ModuleVersionId.ToString("N"), UserCache.BuildKey(content));
    }
}

public sealed class PreparationTests
{
    [Fact]
    public async Task Art_prepared_ahead_waits_for_the_first_frame_and_is_dropped_when_the_game_closes()
    {
        using var host = new HeadlessHost();
        int painted = 0;
        // Gives back a function that has not run yet, so making the request paints nothing; the
        // counter moves when Prewarm's work calls it.
        Func<Sprite> Paint(string key) => () => Painter.Paint(key, 4, 4, default, (c, _, _) => { Interlocked.Increment(ref painted); c.Clear(SKColors.Red); });
        try
        {
            // Has to come before Prewarm: this is what makes the work wait for a first frame.
            Preparation.ExpectFirstFrame();
            var ahead = Painter.Prewarm(Paint("test/prep/a"), Paint("test/prep/b"));
            // Nothing to wait for in a test but the gate itself: the work has not begun.
            await Task.Delay(50);
            Assert.False(ahead.IsCompleted);
            Assert.Equal(0, painted);
            Preparation.FirstFrameDrawn();
            await ahead;
            Assert.Equal(2, painted);

            // Closing: what was asked for and not begun is left undone.
            Preparation.ExpectFirstFrame();
            var late = Painter.Prewarm(Paint("test/prep/c"));
            Preparation.Stop();
            // Stop lets the waiting task finish without painting, so this await returns and the
            // count stays at 2.
            await late;
            Assert.Equal(2, painted);
        }
        finally { Preparation.Reset(); }

        // Without a window it all runs at once.
        await Painter.Prewarm(Paint("test/prep/d"));
        Assert.Equal(3, painted);
    }

    [Fact]
    public async Task Another_world_waiting_for_its_window_holds_up_nobody_else()
    {
        // Leaves another host's preparation expecting a frame and stopped, without a Reset. The
        // paint below must still run, which shows that this state belongs to a world and not to
        // the process.
        var other = Task.Run(() =>
        {
            using var host = new HeadlessHost();
            Preparation.ExpectFirstFrame();
            Preparation.Stop();
        });
        await other;
        using var mine = new HeadlessHost();
        int painted = 0;
        await Painter.Prewarm(() => Painter.Paint("test/prep/mine", 2, 2, default, (c, _, _) => { painted++; c.Clear(SKColors.Blue); }));
        Assert.Equal(1, painted);
    }
}
