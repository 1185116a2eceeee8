/*
 * Checks the shared interface sprites that UiArt paints by name: sizes, borders, caching,
 * fallbacks and how distinct the pictures are. Theories take names from UiArt.Names and the
 * expected size and border from TryGetInfo, so a sprite added there is tested too. A sprite is
 * painted on first use and then cached by name, so tests of the painting itself call Forget first
 * or use PaintUncached. Unknown names warn once, which is why the constructor clears the
 * remembered warnings before each case.
 */
using SkiaSharp;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Tests.Content.Art;

public sealed class UiArtTests
{
    public UiArtTests() => UiArt.ForgetWarnings();

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in UiArt.Names) data.Add(n);
        return data;
    }

    public static TheoryData<string> SlicedNames()
    {
        var data = new TheoryData<string>();
        // A default border is zero on all four sides, meaning the sprite is not sliced, so the
        // slicing test has nothing to check in it.
        foreach (var n in UiArt.Names)
            if (UiArt.TryGetInfo(n, out var info) && info.Border != default) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_name_paints_its_stated_size_with_ink_in_the_middle(string name)
    {
        using var log = Log.Capture();
        Assert.True(UiArt.TryGetInfo(name, out var info));
        var sprite = UiArt.Get(name);

        Assert.NotSame(UiArt.Placeholder, sprite);
        Assert.Equal((info.Width, info.Height), (sprite.texture.Width, sprite.texture.Height));
        Assert.Equal(new RectInt(0, 0, info.Width, info.Height), sprite.rect);
        Assert.Equal(info.Border, sprite.border);
        // the middle third carries clearly visible paint
        int w = info.Width, h = info.Height, inked = 0;
        for (int y = h / 3; y < h * 2 / 3; y++)
            for (int x = w / 3; x < w * 2 / 3; x++)
                if (sprite.texture.Pixels[(y * w + x) * 4 + 3] > 64) inked++;
        // At least a tenth of the middle third must show. A 96 x 96 sprite has 32 x 32 = 1,024
        // pixels there, so more than 102 need alpha above 64.
        Assert.True(inked > (w / 3) * (h / 3) / 10, $"{name}: only {inked} inked pixels in the middle");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_name_is_painted_once_and_typed_helpers_share_the_cache()
    {
        var first = UiArt.Get("button/green");
        Assert.Same(first, UiArt.Get("button/green"));
        // Reference equality shows that a typed helper ends up at the same name as the string,
        // since a different name would be a separate sprite.
        Assert.Same(first, UiArt.Button(UiColor.Green));
        Assert.Same(UiArt.Get("button/round-red-pressed"), UiArt.RoundButton(UiColor.Red, pressed: true));
        Assert.Same(UiArt.Get("icon/sound-off"), UiArt.Icon(UiIcon.SoundOff));
        // No colour is passed, so this also pins blue as the default, as Coin() below pins size
        // 96.
        Assert.Same(UiArt.Get("iconbutton/blue/arrow-left"), UiArt.IconButton(UiIcon.ArrowLeft));
        Assert.Same(UiArt.Get("wheel/12"), UiArt.Wheel(12));
        Assert.Same(UiArt.Get("coin/96"), UiArt.Coin());
        Assert.Same(UiArt.Get("item/chest-glow"), UiArt.Chest(ChestLook.OpenGlow));
        Assert.Same(UiArt.Get("day/claimed"), UiArt.DayCard(DayCardLook.Claimed));
        Assert.Same(UiArt.Get("bar/fill-purple"), UiArt.BarFill(UiColor.Purple));
        Assert.Same(UiArt.Get("item/ribbon-blue"), UiArt.Ribbon(UiColor.Blue));
    }

    [Fact]
    public void Concurrent_first_use_from_many_threads_yields_one_sprite()
    {
        const string name = "wheel/23";
        // Drops any earlier painting so that the threads race to paint, not just to read a cached
        // sprite.
        UiArt.Forget(name);
        Assert.False(UiArt.IsPainted(name));
        const int threads = 16;
        var results = new Sprite[threads];
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            // The barrier holds each thread until all 16 have arrived, so the first lookups
            // overlap as closely as possible.
            start.SignalAndWait();
            // Each thread writes only its own slot, so no lock is needed; the joins below make the
            // results visible to the asserts.
            results[i] = UiArt.Get(name);
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.All(results, s => Assert.Same(results[0], s));
        Assert.Equal((UiArt.WheelSize, UiArt.WheelSize), (results[0].texture.Width, results[0].texture.Height));
    }

    [Theory]
    [InlineData("item/chest-open")] // coin heap laid out with a seeded generator
    [InlineData("bg/lobby")]
    [InlineData("wheel/9")]
    [InlineData("iconbutton/gold/hand-pressed")]
    public void Painting_is_repeatable(string name)
    {
        var cached = UiArt.Get(name);
        var fresh = UiArt.PaintUncached(name);
        Assert.NotNull(fresh);
        // Guards the comparison that follows: if the cached sprite came back, its pixels would
        // match trivially.
        Assert.NotSame(cached, fresh);
        Assert.Equal(cached.texture.Pixels, fresh!.texture.Pixels);
    }

    /// <summary>
    /// The numbers probe the edges: wheels run from 2 to 24, so 1 and 25 fall just outside, and
    /// "08" is not accepted as another spelling of 8. "Button/Green" shows that case counts.
    /// </summary>
    [Theory]
    [InlineData("no/such/sprite")]
    [InlineData("")]
    [InlineData("wheel/1")]
    [InlineData("wheel/25")]
    [InlineData("wheel/08")]
    [InlineData("coin/9999")]
    [InlineData("coin/-5")]
    [InlineData("iconbutton/pink/home")]
    [InlineData("iconbutton/blue/kettle")]
    [InlineData("Button/Green")]
    public void Unknown_names_log_once_and_show_the_placeholder(string name)
    {
        using var log = Log.Capture();
        Assert.False(UiArt.Has(name));
        Assert.Same(UiArt.Placeholder, UiArt.Get(name));
        Assert.Same(UiArt.Placeholder, UiArt.Get(name));

        // One line for three calls: Has and the second Get must add nothing.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"\"{name}\"", warning.Text);
        // magenta and black squares, fully opaque
        var px = UiArt.Placeholder.texture.Pixels;
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, px[0..4]);
        // Byte 32 starts pixel 8 of the first row, where the magenta square has given way to
        // black.
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, px[32..36]);
    }

    [Fact]
    public void Out_of_range_numbers_for_the_numbered_helpers_are_clamped_and_logged()
    {
        using var log = Log.Capture();
        // The helper clamps where the string lookup does not: "wheel/1" gives the placeholder, but
        // Wheel(1) gives the two-piece wheel and a warning.
        Assert.Same(UiArt.Get("wheel/2"), UiArt.Wheel(1));
        Assert.Same(UiArt.Get("wheel/24"), UiArt.Wheel(100));
        Assert.Same(UiArt.Get("coin/16"), UiArt.Coin(0));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(SlicedNames))]
    public void Nine_slice_borders_lie_inside_the_sprite_and_the_stretched_middle_is_even(string name)
    {
        var s = UiArt.Get(name);
        var b = s.border; // left, bottom, right, top
        int w = s.texture.Width, h = s.texture.Height;
        Assert.True(b.X >= 0 && b.Y >= 0 && b.Z >= 0 && b.W >= 0, $"{name}: negative border {b}");
        // Strictly less, so at least one column is left between the borders to stretch.
        Assert.True(b.X + b.Z < w, $"{name}: left+right {b.X + b.Z} ≥ width {w}");
        Assert.True(b.Y + b.W < h, $"{name}: bottom+top {b.Y + b.W} ≥ height {h}");

        // A sliced image repeats the middle columns when it grows wider, so every row must look the
        // same across them; corners or ornaments reaching in there would smear.
        var px = s.texture.Pixels;
        // x0 is the first middle column and x1 the first of the right border, which the loop
        // leaves out. With width 100, left 20 and right 30, columns 20 to 69 are compared.
        int x0 = (int)b.X, x1 = w - (int)b.Z;
        for (int y = 0; y < h; y++)
        {
            // Each row is measured against its own first middle pixel, so rows may differ from one
            // another, as in a vertical gradient.
            int refAt = (y * w + x0) * 4;
            for (int x = x0 + 1; x < x1; x++)
            {
                int at = (y * w + x) * 4;
                Assert.True(Near(px, refAt, at), $"{name}: row {y} changes between x={x0} and x={x}");
            }
        }
    }

    private static bool Near(byte[] px, int a, int b)
    {
        // compare premultiplied, so colour noise under near-zero alpha does not count
        if (Math.Abs(px[a + 3] - px[b + 3]) > 3) return false;
        // At alpha 2, a channel of 255 against one of 0 becomes 2 against 0, within the tolerance
        // of 3. At full alpha the same pair fails.
        for (int ch = 0; ch < 3; ch++)
            if (Math.Abs(px[a + ch] * px[a + 3] / 255 - px[b + ch] * px[b + 3] / 255) > 3) return false;
        return true;
    }

    [Fact]
    public void Icons_differ_in_shape_not_only_in_name()
    {
        // Only alpha is kept, so two icons with one outline in different colours count as alike.
        var masks = Enum.GetValues<UiIcon>().Select(i => (icon: i, alpha: Alpha(UiArt.Icon(i)))).ToList();
        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
            {
                double diff = 0;
                for (int k = 0; k < masks[i].alpha.Length; k++) diff += Math.Abs(masks[i].alpha[k] - masks[j].alpha[k]);
                // Scales the sum to 0 to 1. Two hard-edged masks that disagree on 4% of their
                // pixels give 0.04 and pass the 0.03 limit.
                diff /= masks[i].alpha.Length * 255.0;
                Assert.True(diff > 0.03, $"{masks[i].icon} and {masks[j].icon} look alike ({diff:P1} apart)");
            }
    }

    private static byte[] Alpha(Sprite s)
    {
        var px = s.texture.Pixels;
        var a = new byte[px.Length / 4];
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3];
        return a;
    }

    [Fact]
    public void Neighbouring_wheel_pieces_never_share_a_colour()
    {
        for (int n = UiArt.MinWheelSegments; n <= UiArt.MaxWheelSegments; n++)
            for (int i = 0; i < n; i++)
                Assert.True(UiArt.WheelColorIndex(i, n) != UiArt.WheelColorIndex((i + 1) % n, n), $"{n} pieces: {i} and {(i + 1) % n} match");
    }

    [Fact]
    public async Task Prewarm_paints_on_workers_and_skips_unknown_names()
    {
        using var log = Log.Capture();
        UiArt.Forget("coin/41");
        Assert.False(UiArt.IsPainted("coin/41"));
        // The unknown name must not fault the task, since awaiting it would then throw here.
        await UiArt.Prewarm(new[] { "coin/41", "not/a/sprite" });
        Assert.True(UiArt.IsPainted("coin/41"));
        Assert.Contains(log.Entries, e => e.Text.Contains("\"not/a/sprite\""));
    }

    [Fact]
    public void Contact_sheet_writes_a_png_of_the_named_sprites()
    {
        // The random part of the name keeps test runs at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"tovabell-sheet-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(UiArt.ContactSheet(path, new[] { "item/gem", "panel/popup", "icon/home" }, columns: 2));
            using var bmp = SKBitmap.Decode(path);
            // Three sprites in two columns fill two rows, hence a square sheet.
            Assert.Equal((600, 600), (bmp.Width, bmp.Height));
        }
        finally
        {
            // The bitmap is already disposed when this runs. A missing file is ignored by Delete,
            // so a failed write still reports its own assertion.
            File.Delete(path);
        }
    }
}
