/*
 * Checks the letterbox arithmetic and the key map without a window, then drives RaylibPlatform on
 * a real display. The window tests build a DrawList, pass it to Render and read the outcome back
 * from a screenshot, a window capture file or the X server, or from counters compared before and
 * after a Render. List coordinates start at the bottom while image rows start at the top, so in
 * the 240 high window row 235 shows the list near y = 4. A capture path has to be set before the
 * Render it is meant to record.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;
using Tovabell.Tests.Desktop;

namespace Tovabell.Tests.Engine.Graphics;

public sealed class LetterboxTests
{
    /// <summary>
    /// Bars share the spare space evenly: a 400 wide window with a 320 wide screen gets (400 - 320)
    /// / 2 = 40 on each side. At 961 wide only one pixel is spare, and half of it rounds down to x
    /// = 0. A window with no width yields an empty rectangle instead of failing.
    /// </summary>
    [Theory]
    [InlineData(320, 240, 4f / 3f, 0, 0, 320, 240)]   // exact fit
    [InlineData(400, 240, 4f / 3f, 40, 0, 320, 240)]  // bars left and right
    [InlineData(320, 400, 4f / 3f, 0, 80, 320, 240)]  // bars above and below
    [InlineData(961, 540, 16f / 9f, 0, 0, 960, 540)]  // odd pixel left over
    [InlineData(0, 540, 16f / 9f, 0, 0, 0, 0)]        // minimised
    public void Screen_is_the_largest_centred_rectangle_of_the_aspect(int ww, int wh, float aspect, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh, aspect));
    }

    [Fact]
    public void Window_positions_map_to_screen_pixels_with_origin_bottom_left()
    {
        var box = Letterbox.Fit(400, 240, 4f / 3f); // screen at x 40..360

        // Window y runs down and screen y runs up, so the bar is taken off x and y is subtracted
        // from the height: (140, 200) becomes (140 - 40, 240 - 200) = (100, 40).
        Assert.Equal(new Vector2(0, 240), box.WindowToScreen(new Vector2(40, 0)));
        Assert.Equal(new Vector2(0, 0), box.WindowToScreen(new Vector2(40, 240)));
        Assert.Equal(new Vector2(100, 40), box.WindowToScreen(new Vector2(140, 200)));
        Assert.True(box.Contains(box.WindowToScreen(new Vector2(200, 120))));
        // Points on a bar are mapped, not clamped: x = 20 becomes -20 and x = 380 becomes 340,
        // both outside 0..320, which is what lets Contains reject them.
        Assert.False(box.Contains(box.WindowToScreen(new Vector2(20, 120))));  // on a bar
        Assert.False(box.Contains(box.WindowToScreen(new Vector2(380, 120))));
    }

    /// <summary>
    /// The top edge is 240 minus the clip's upper y: 240 - (20 + 40) = 180. In the fractional row x
    /// 10.5..40.5 grows to 10..41 and y 20.5..60.5 to 20..61, giving top 179 and size 31 by 41. In
    /// the last row both x edges clamp to 320, so the width is 0 and not negative.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 40f, 10, 180, 30, 40)]
    [InlineData(10.5f, 20.5f, 30f, 40f, 10, 179, 31, 41)]    // rounded outward
    [InlineData(-10f, 200f, 50f, 100f, 0, 0, 40, 40)]        // kept inside the screen
    [InlineData(400f, 10f, 50f, 50f, 320, 180, 0, 50)]       // entirely off to the right
    public void Clip_rects_flip_to_top_left_whole_pixels(float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        var box = new Letterbox(0, 0, 320, 240);
        Assert.Equal((ex, ey, ew, eh), box.ClipToTopLeft(new ClipRect(x, y, w, h)));
    }

    [Fact]
    public void Every_engine_key_has_its_own_raylib_keys()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        Assert.All(keys, k => Assert.True(KeyMap.Keys.ContainsKey(k), $"{k} is not mapped"));
        // A raylib key listed under two engine keys would make one press count as both. Flattening
        // the lists and comparing with the distinct count finds that, and also a key repeated
        // within one list.
        var codes = KeyMap.Keys.Values.SelectMany(c => c).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // A map can be complete and free of duplicates and still be shifted, so a few entries are
        // checked by value.
        Assert.Equal(Raylib_cs.KeyboardKey.A, KeyMap.Keys[Key.A][0]);
        Assert.Equal(Raylib_cs.KeyboardKey.Z, KeyMap.Keys[Key.Z][0]);
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, KeyMap.Keys[Key.Alpha9][0]);
        Assert.Equal(Raylib_cs.KeyboardKey.F12, KeyMap.Keys[Key.F12][0]);
    }
}

/// <summary>
/// Tests in one xUnit collection run one after another, which matters here because environment
/// variables and the texture upload queue are shared by the whole process.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class RaylibPlatformTests
{
    [Fact]
    public void Open_without_a_display_throws_a_clear_error()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Setting a variable to null removes it. The old values were read first so that the
        // finally block can put them back even when an assertion fails; otherwise later tests
        // would find no display.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var platform = new RaylibPlatform();
            var ex = Assert.Throws<InvalidOperationException>(() => platform.Open(320, 240, "no display"));
            Assert.Equal("Cannot open a window: no display (set DISPLAY or run under xvfb-run)", ex.Message);
            Assert.False(platform.IsOpen);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color ClearColor = Color.FromBytes(20, 40, 200);

    /// <summary>
    /// Corners go bottom-left, top-left, top-right, bottom-right, and the whole texture is
    /// stretched over them. Each quad adds six vertices to the list, which the tests that index
    /// Vertices rely on.
    /// </summary>
    private static void Rect(DrawList list, Texture t, float x0, float y0, float x1, float y1, Color32 c) =>
        list.AddQuad(t, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), Vector2.Zero, Vector2.One, c);

    private static (byte r, byte g, byte b) At(SKBitmap bmp, int x, int y)
    {
        var c = bmp.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>
    /// Each channel may be off by 3, which leaves room for rounding in the graphics pipeline. Alpha
    /// is not compared. The bytes are subtracted as ints, so a negative difference does not wrap.
    /// </summary>
    private static void AssertColor((byte r, byte g, byte b) expected, (byte r, byte g, byte b) actual, string where)
    {
        bool near = Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3;
        Assert.True(near, $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Renders one list and compares two pictures of it, the window's own pixels and the
    /// screenshot. The check is that they agree with each other; absolute colours are asserted by
    /// the next test.
    /// </summary>
    [DisplayFact]
    public void The_window_drawn_straight_shows_what_the_screenshot_shows_bars_clips_and_textures_alike()
    {
        using var dir = new TempDir();
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        var quad = new Texture(2, 2, new byte[]
        {
            0, 255, 0, 255, 255, 255, 0, 255,
            255, 0, 255, 255, 0, 255, 255, 255,
        }) { Filter = TextureFilter.Point };
        platform.TargetAspect = 1f; // black bars left and right: the viewport is offset
        var list = new DrawList { ClearColor = ClearColor };
        Rect(list, Texture.White, 0, 0, 100, 80, Red);
        Rect(list, quad, 140, 140, 220, 220, White);
        list.PushClip(new ClipRect(150, 10, 20, 20));
        Rect(list, Texture.White, 120, 0, 200, 60, White);
        list.PopClip();

        Assert.False(platform.DrawToTarget);
        // Render writes the window capture, so the path must be in place before the call. The
        // screenshot is then saved separately from the same frame.
        platform.windowCapturePath = dir.File("window.png");
        platform.Render(list);
        Assert.True(platform.SaveScreenshot(dir.File("shot.png")));

        using var window = SKBitmap.Decode(dir.File("window.png"));
        using var shot = SKBitmap.Decode(dir.File("shot.png"));
        Assert.Equal((320, 240), (window.Width, window.Height));
        foreach (var (x, y, what) in new[]
        {
            (20, 120, "left bar"), (300, 120, "right bar"), (45, 235, "red quad after the bar"),
            (130, 150, "clear colour"), (200, 30, "texture top-left texel"), (270, 90, "texture bottom-right texel"),
            (230, 220, "inside the clip"), (215, 220, "left of the clip"), (230, 200, "above the clip"),
        })
            AssertColor(At(shot, x, y), At(window, x, y), what);
    }

    /// <summary>
    /// One platform goes through several stages whose order matters: the aspect set to 1 for the
    /// square screen is still in force when the changed texture is drawn, and is set back to 4:3
    /// before the batch stage, which needs all 320 columns.
    /// </summary>
    [DisplayFact]
    public void Window_draws_the_list_letterboxed_and_screenshots_the_presented_frame()
    {
        using var dir = new TempDir();
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        Assert.Equal((320, 240), platform.WindowSize);
        Assert.Equal((320, 240), platform.ScreenSize);

        // 2x2 texture, rows top to bottom: green, yellow / magenta, cyan.
        var quad = new Texture(2, 2, new byte[]
        {
            0, 255, 0, 255, 255, 255, 0, 255,
            255, 0, 255, 255, 0, 255, 255, 255,
        }) { Filter = TextureFilter.Point };

        var list = new DrawList { ClearColor = ClearColor };
        Rect(list, Texture.White, 0, 0, 100, 80, Red);                // bottom-left
        // List y 140..220 lands on image rows 20..99, so row 30 falls in the texture's first row
        // and row 90 in its second. Keeping the quad off the corner leaves clear colour to sample
        // at (315, 5).
        Rect(list, quad, 200, 140, 300, 220, White);                  // upper right, not the corner
        list.PushClip(new ClipRect(150, 10, 20, 20));
        Rect(list, Texture.White, 120, 0, 200, 60, White);            // only the clip shows
        list.PopClip();

        // A first, different frame: the screenshot must show the last one, not a stale buffer.
        var first = new DrawList { ClearColor = Color.black };
        // The frame is solid green, so if the screenshot took the earlier frame, the red, clear
        // and clip samples below would all fail.
        Rect(first, Texture.White, 0, 0, 320, 240, new Color32(0, 255, 0, 255));
        platform.Render(first);
        platform.Render(list);

        var path = dir.File("shots/frame.png");
        Assert.True(platform.SaveScreenshot(path));
        using (var bmp = SKBitmap.Decode(path))
        {
            Assert.Equal((320, 240), (bmp.Width, bmp.Height));
            var clear = ((byte)20, (byte)40, (byte)200);
            // Image rows run top to bottom: the list's y = 0 is the image's last row.
            AssertColor((255, 0, 0), At(bmp, 5, 235), "bottom-left quad");
            // The 100 by 80 quad fills columns 0..99 and rows 160..239, so (95, 165) is just
            // inside its far corner and (105, 150) just outside.
            AssertColor((255, 0, 0), At(bmp, 95, 165), "bottom-left quad's far corner");
            AssertColor(clear, At(bmp, 105, 150), "just outside the red quad");
            AssertColor(clear, At(bmp, 315, 5), "top-right corner");
            // Texture rows top to bottom land top to bottom on screen.
            AssertColor((0, 255, 0), At(bmp, 210, 30), "texture top-left texel");
            AssertColor((255, 255, 0), At(bmp, 290, 30), "texture top-right texel");
            AssertColor((255, 0, 255), At(bmp, 210, 90), "texture bottom-left texel");
            AssertColor((0, 255, 255), At(bmp, 290, 90), "texture bottom-right texel");
            // Clip (150..170, 10..30 from the bottom) = image rows 210..229.
            AssertColor((255, 255, 255), At(bmp, 160, 220), "inside the clip");
            AssertColor(clear, At(bmp, 140, 220), "left of the clip");
            AssertColor(clear, At(bmp, 160, 200), "above the clip");
        }

        // A square screen in the 4:3 window leaves black bars left and right.
        platform.TargetAspect = 1f;
        // At aspect 1 the 240 high window allows a 240 wide screen, leaving (320 - 240) / 2 = 40
        // columns on each side. ScreenSize shrinks while the screenshot keeps the full window
        // size, bars included.
        Assert.Equal((240, 240), platform.ScreenSize);
        var square = new DrawList { ClearColor = ClearColor };
        Rect(square, Texture.White, 0, 0, 10, 10, Red);
        platform.Render(square);
        var path2 = dir.File("square.png");
        Assert.True(platform.SaveScreenshot(path2));
        using (var bmp = SKBitmap.Decode(path2))
        {
            Assert.Equal((320, 240), (bmp.Width, bmp.Height));
            AssertColor((0, 0, 0), At(bmp, 20, 120), "left bar");
            AssertColor((0, 0, 0), At(bmp, 300, 120), "right bar");
            AssertColor(((byte)20, (byte)40, (byte)200), At(bmp, 160, 120), "screen");
            AssertColor((255, 0, 0), At(bmp, 45, 235), "screen's bottom-left starts after the bar");
        }

        // Changed pixels upload again; a texture released is drawn again after a re-upload.
        quad.SetPixels(2, 2, Enumerable.Repeat(new byte[] { 255, 128, 0, 255 }, 4).SelectMany(b => b).ToArray());
        // The screen is still 240 square, so this quad covers all of it and the sample at the
        // window's centre must show the new orange.
        var again = new DrawList { ClearColor = ClearColor };
        Rect(again, quad, 0, 0, 240, 240, White);
        platform.Render(again);
        // The list is the same in both renders; only the texture's GPU copy is gone, so the second
        // Render has to bring it back from the pixels.
        quad.ReleaseGpu();
        platform.Render(again);
        var path3 = dir.File("again.png");
        Assert.True(platform.SaveScreenshot(path3));
        using (var bmp = SKBitmap.Decode(path3))
            AssertColor((255, 128, 0), At(bmp, 160, 120), "updated texture");

        // Past raylib's batch limits: more vertices than one batch holds, more textures than
        // one batch has draw calls. Every quad must still land with its own texture.
        platform.TargetAspect = 4f / 3f;
        var many = new DrawList { ClearColor = Color.black };
        // 6000 quads of six vertices make 36000, all on the same spot: list y 200..240, which is
        // image rows 0..39. Row 20 is sampled afterwards.
        for (int i = 0; i < 6000; i++) Rect(many, Texture.White, 0, 200, 320, 240, new Color32(0, 0, 255, 255));
        var textures = new List<Texture>();
        for (int i = 0; i < 300; i++)
        {
            // Each texture's colour encodes its index and it is drawn in column i, so a quad drawn
            // with the wrong texture shows at once. Index 299 gives red 299 % 256 = 43 and green
            // 299 / 2 = 149. Red repeats after 256, but green still separates 0 from 256 (0
            // against 128).
            var t = new Texture(1, 1, new byte[] { (byte)(i % 256), (byte)(i / 2), 77, 255 });
            textures.Add(t);
            Rect(many, t, i, 0, i + 1, 10, White);
        }
        platform.Render(many);
        var path4 = dir.File("many.png");
        Assert.True(platform.SaveScreenshot(path4));
        using (var bmp = SKBitmap.Decode(path4))
        {
            AssertColor((0, 0, 255), At(bmp, 160, 20), "after 36000 vertices");
            // The samples take both ends of the run and the two sides of the point where red wraps
            // from 255 to 0. Row 235 lies inside the 10 pixel high strip.
            foreach (int i in new[] { 0, 1, 255, 256, 299 })
                AssertColor(((byte)(i % 256), (byte)(i / 2), (byte)77), At(bmp, i, 235), $"texture {i}");
        }

        // A .bmp name is answered with false, not with an exception.
        Assert.False(platform.SaveScreenshot(dir.File("wrong.bmp")));
        var events = platform.PollEvents();
        Assert.False(events.CloseRequested);
        var input = new InputState();
        platform.ReadInput(input);
        Assert.Empty(input.KeysHeld);
    }
    /// <summary>
    /// Follows a painted texture through two windows in turn. Its pixels leave memory after upload,
    /// so the second window can only show it if the paint callback's result is made again.
    /// </summary>
    [DisplayFact]
    public void A_painted_texture_lets_go_of_its_pixels_once_uploaded_and_paints_them_again_for_the_next_window()
    {
        var painted = Painter.Paint("test/pixels-released", 4, 4, default, (c, w, h) =>
        {
            c.Clear(new SKColor(10, 200, 30));
            // Half-transparent red goes over the left two of four columns, so repainting has to
            // reproduce a blended result as well as a flat one.
            using var half = Painter.Fill(new SKColor(250, 0, 0, 128));
            c.DrawRect(0, 0, 2, 4, half);
        }).texture;
        painted.Filter = TextureFilter.Point;
        // Reading Pixels before the first window opens gives the reference bytes, and cloning
        // keeps them apart from whatever the texture later does with its own array.
        var original = (byte[])painted.Pixels.Clone();
        // Pixels given by the caller have no recipe to make them again: they stay.
        var given = new Texture(1, 1, new byte[] { 1, 2, 3, 255 });
        using var dir = new TempDir();
        var seen = new List<((byte, byte, byte) left, (byte, byte, byte) right)>();
        // The platform is disposed at the end of each pass, so the second window starts without
        // the first one's GPU textures.
        for (int window = 0; window < 2; window++)
        {
            using var platform = new RaylibPlatform();
            platform.Open(320, 240, "Tovabell test");
            var list = new DrawList { ClearColor = ClearColor };
            // Four texels over 300 pixels are 75 pixels each, so the halves meet at x = 150.
            // Column 40 is in the first texel and column 260 in the last, well away from the
            // filtered seams.
            Rect(list, painted, 0, 0, 300, 240, White);
            Rect(list, given, 300, 0, 320, 240, White);
            platform.Render(list);
            Assert.False(painted.HasPixelsInMemory);
            Assert.True(given.HasPixelsInMemory);
            var path = dir.File($"window{window}.png");
            Assert.True(platform.SaveScreenshot(path));
            using var bmp = SKBitmap.Decode(path);
            seen.Add((At(bmp, 40, 120), At(bmp, 260, 120)));
        }
        // Only the opaque half has a colour known in advance; the blended half is compared between
        // the two windows instead.
        AssertColor((10, 200, 30), seen[0].right, "the painting's opaque half");
        AssertColor(seen[0].left, seen[1].left, "the half-covered half, painted again");
        AssertColor(seen[0].right, seen[1].right, "the opaque half, painted again");
        // Both windows have asserted by now that the pixels were gone, so this comparison needs
        // them back, byte for byte, and the flag then has to report them in memory.
        Assert.Equal(original, painted.Pixels);
        Assert.True(painted.HasPixelsInMemory);
    }
    [DisplayFact]
    public void Drawing_frames_allocates_nothing_once_the_buffers_have_grown()
    {
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        var quad = new Texture(1, 1, new byte[] { 0, 200, 0, 255 });
        var list = new DrawList { ClearColor = ClearColor };
        // The texture alternates from quad to quad, so neighbours never share a run: 50 quads make
        // up to 50 draws, and the clear makes 51, the upper limit asserted at the end. Every group
        // of ten sits in its own clip. Alpha rises to 49 * 5 = 245, still within a byte.
        for (int i = 0; i < 50; i++)
        {
            if (i % 10 == 0) list.PushClip(new ClipRect(i, 0, 100, 100));
            Rect(list, i % 2 == 0 ? quad : Texture.White, i, i, i + 20, i + 20, new Color32(200, 10, 10, (byte)(i * 5)));
            if (i % 10 == 9) list.PopClip();
        }
        // Each frame moves a vertex, so each one is drawn.
        void Frame(int n)
        {
            // The vertex is changed in a local and stored back into the list. n % 7 differs
            // between neighbouring frames, also at the wrap from 6 to 0, so no frame repeats the
            // one before.
            var v = list.Vertices[0];
            v.pos.X = n % 7;
            list.Vertices[0] = v;
            platform.Render(list);
        }
        // Three frames let the buffers grow; both baselines are read only after them, and then
        // five frames are measured.
        for (int i = 0; i < 3; i++) Frame(i);
        long skipped = platform.SkippedFrames;
        // This counter covers the current thread alone, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < 8; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check the zero above could come from frames that were skipped and never
        // drawn.
        Assert.Equal(skipped, platform.SkippedFrames);
        // the clear, then one draw per run of a texture and clip
        Assert.InRange(platform.DrawCalls, 2, 51);
    }
    [DisplayFact]
    public void An_unchanged_frame_is_not_drawn_again_yet_a_change_or_a_screenshot_shows_the_latest()
    {
        using var dir = new TempDir();
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        var tile = new Texture(1, 1, new byte[] { 0, 0, 255, 255 });
        var list = new DrawList { ClearColor = ClearColor };
        Rect(list, tile, 0, 0, 100, 100, White);
        Rect(list, Texture.White, 200, 0, 300, 100, Red);
        platform.Render(list);
        platform.Render(list);
        platform.Render(list);
        // The first of the three renders has nothing to match and is drawn; the other two repeat
        // it and are skipped.
        Assert.Equal(2, platform.SkippedFrames);

        // a new colour, new pixels in a texture, a new clear colour: each is drawn
        var steps = new (string what, Action change)[]
        {
            ("vertex colour", () => { var v = list.Vertices[6]; v.color = new Color32(255, 255, 0, 255); for (int k = 6; k < 12; k++) { var w = list.Vertices[k]; w.color = v.color; list.Vertices[k] = w; } }),
            ("texture pixels", () => tile.SetPixels(1, 1, new byte[] { 0, 255, 255, 255 })),
            ("clear colour", () => list.ClearColor = Color.FromBytes(60, 0, 0)),
        };
        // Each change must leave the skip counter alone for one Render, and the same list again
        // must raise it by exactly one. Vertices 6 to 11 are the second quad. The changes are not
        // undone, so the screenshot after the loop has to show all three together.
        foreach (var (what, change) in steps)
        {
            long skipped = platform.SkippedFrames;
            change();
            platform.Render(list);
            Assert.True(platform.SkippedFrames == skipped, $"{what}: the frame was not drawn");
            platform.Render(list);
            Assert.True(platform.SkippedFrames == skipped + 1, $"{what}: the same frame again was drawn");
        }

        // The last Render before this was skipped, so the screenshot has to come from the frame
        // drawn before it.
        var path = dir.File("shot.png");
        Assert.True(platform.SaveScreenshot(path));
        using var bmp = SKBitmap.Decode(path);
        AssertColor((0, 255, 255), At(bmp, 50, 190), "the texture's new pixels");
        AssertColor((255, 255, 0), At(bmp, 250, 190), "the new vertex colour");
        AssertColor((60, 0, 0), At(bmp, 150, 100), "the new clear colour");

        // the window's own pixels are always drawn when asked for
        platform.windowCapturePath = dir.File("window.png");
        // The list has not changed since the last Render, so without the capture path this frame
        // would be skipped; an unchanged counter shows that it was drawn.
        long before = platform.SkippedFrames;
        platform.Render(list);
        Assert.Equal(before, platform.SkippedFrames);
        using var window = SKBitmap.Decode(dir.File("window.png"));
        AssertColor(At(bmp, 50, 190), At(window, 50, 190), "window and screenshot");
    }
    [DisplayFact]
    public void Art_asked_for_ahead_is_on_the_gpu_before_a_frame_shows_it_and_nothing_is_queued_without_a_window()
    {
        var ahead = Painter.Paint("test/ahead", 8, 8, default, (c, w, h) => c.Clear(SKColors.Red)).texture;
        // The block disposes the platform before the last checks, which need the state after the
        // window has closed.
        using (var platform = new RaylibPlatform())
        {
            platform.Open(320, 240, "Tovabell test");
            Assert.True(Texture.UploadsAhead);
            Texture.UploadAhead(ahead);
            // The frame's list does not use the texture, so a GPU handle afterwards can only come
            // from the request made ahead.
            platform.Render(new DrawList { ClearColor = ClearColor });
            Assert.NotNull(ahead.GpuHandle);
            Assert.False(ahead.HasPixelsInMemory);
        }
        Assert.False(Texture.UploadsAhead);
        // With no window open the request must leave nothing behind. The loop empties the queue,
        // looking for this name, and ends when TryTakeAhead returns false.
        Texture.UploadAhead(new Texture(1, 1, new byte[4]) { Name = "test/not-queued" });
        while (Texture.TryTakeAhead(out var queued)) Assert.NotEqual("test/not-queued", queued.Name);
    }

    /// <summary>
    /// Each case name is compared as text in the test below, so a renamed case must be changed in
    /// both places. The flag says whether the cover may replace all that lies under it.
    /// </summary>
    public static TheoryData<string, bool> Covers => new()
    {
        { "opaque quad over the screen", true },
        { "translucent texels", false },
        { "translucent colour", false },
        { "one triangle twice", false },
        { "short of the right edge", false },
        { "clipped", false },
    };

    [DisplayTheory]
    [MemberData(nameof(Covers))]
    public void What_an_opaque_screen_sized_quad_hides_is_not_drawn_and_the_window_shows_the_same(string cover, bool hides)
    {
        using var dir = new TempDir();
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        var texels = new Texture(1, 1, cover == "translucent texels" ? new byte[] { 0, 0, 255, 128 } : new byte[] { 0, 0, 255, 255 });
        var list = new DrawList { ClearColor = ClearColor };
        Rect(list, Texture.White, 10, 10, 60, 60, Red);
        Rect(list, Texture.White, 70, 10, 120, 60, new Color32(0, 255, 0, 255));
        var colour = cover == "translucent colour" ? new Color32(255, 255, 255, 128) : White;
        // At 319 the cover misses only column 319, the narrowest gap possible, and that column is
        // sampled below.
        float right = cover == "short of the right edge" ? 319 : 320;
        // This clip is as large as the screen and cuts nothing off; being drawn under a clip is
        // enough to rule the cover out.
        if (cover == "clipped") list.PushClip(new ClipRect(0, 0, 320, 240));
        if (cover == "one triangle twice")
        {
            // The same triangle twice gives six vertices, as many as a quad, yet fills only the
            // half above the diagonal. The vertex count alone must therefore not pass as full
            // cover.
            var tri = new Vertex[]
            {
                new(new Vector2(0, 0), Vector2.Zero, colour), new(new Vector2(0, 240), Vector2.Zero, colour), new(new Vector2(320, 240), Vector2.Zero, colour),
            };
            list.AddTriangles(texels, tri.Concat(tri).ToArray());
        }
        else Rect(list, texels, 0, 0, right, 240, colour);
        if (cover == "clipped") list.PopClip();

        // the texture's first upload tells whether it is opaque; the frames after it are judged
        platform.Render(list);
        // Set after the first Render, so the capture and the draw count both belong to the second
        // one, when the texture's opacity is known.
        platform.windowCapturePath = dir.File("window.png");
        var v = list.Vertices[0];
        v.pos.X += 0.5f; // a changed frame, so it is drawn
        list.Vertices[0] = v;
        platform.Render(list);
        // hidden: the cover alone; else the clear, the two white quads as one run, and the cover
        Assert.Equal(hides ? 1 : 3, platform.DrawCalls);
        Assert.True(platform.SaveScreenshot(dir.File("shot.png")));
        using var window = SKBitmap.Decode(dir.File("window.png"));
        using var shot = SKBitmap.Decode(dir.File("shot.png"));
        // Row 200 is list y 39, inside the 10..60 span of both small quads, so these two points
        // show whether the quads were hidden or merely lost.
        foreach (var (x, y, what) in new[] { (30, 200, "under the red quad"), (90, 200, "under the green quad"), (200, 100, "open screen"), (319, 100, "right edge") })
            AssertColor(At(shot, x, y), At(window, x, y), $"{cover}: {what}");
        // see-through covers let the red quad show
        if (cover.StartsWith("translucent", StringComparison.Ordinal)) Assert.NotEqual(At(window, 200, 100), At(window, 30, 200));
        // the column the short cover leaves is the clear colour
        if (cover == "short of the right edge") AssertColor(((byte)20, (byte)40, (byte)200), At(window, 319, 100), "the uncovered column");
    }

    /// <summary>What the X server shows of the window, read on the GL's own connection so every present before it has landed.</summary>
    private static uint[] ShownPixels(int width, int height)
    {
        // The image is read from the root window, so the window's position on the desktop is
        // needed to cut out the right area.
        var pos = Raylib_cs.Raylib.GetWindowPosition();
        var display = XServer.glXGetCurrentDisplay();
        Assert.NotEqual(IntPtr.Zero, display);
        var image = XServer.XGetImage(display, XServer.XDefaultRootWindow(display), (int)pos.X, (int)pos.Y, (uint)width, (uint)height, ~0UL, 2);
        Assert.NotEqual(IntPtr.Zero, image);
        // The image is native memory that the garbage collector does not free, so it is destroyed
        // even if reading fails.
        try
        {
            // Pixels are stored row by row; the failure message of the partial redraw test turns
            // an index back into x and y on that basis. The mask keeps the low 24 bits, so
            // anything above the colour cannot cause a difference.
            var pixels = new uint[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    pixels[y * width + x] = (uint)(XServer.XGetPixel(image, x, y) & 0xFFFFFF);
            return pixels;
        }
        finally { XServer.XDestroyImage(image); }
    }

    /// <summary>
    /// X11 identifiers and masks are C unsigned longs, 64 bits on 64-bit Linux, hence ulong. The
    /// libraries are looked up at the first call, so tests that do not read the X server run
    /// without them.
    /// </summary>
    private static class XServer
    {
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentDisplay();
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern ulong XDefaultRootWindow(IntPtr display);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern ulong XGetPixel(IntPtr image, int x, int y);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern int XDestroyImage(IntPtr image);
    }

    public static TheoryData<string> PartialChanges => new() { "a sprite moves under the band", "a sprite's pixels change", "a quad is added", "a clip grows", "two parts far apart change" };

    /// <summary>
    /// Takes the shown pixels three times: before the change, after the partial redraw, and after a
    /// whole redraw of the same content. The last two must match exactly.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(PartialChanges))]
    public void A_frame_that_changes_a_small_part_draws_only_it_and_the_window_shows_what_a_whole_redraw_shows(string change)
    {
        using var dir = new TempDir();
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        platform.TargetAspect = 1f; // black bars left and right: the part drawn sits at an offset
        var sprite = new Texture(2, 2, new byte[] { 0, 255, 0, 255, 255, 255, 0, 255, 255, 0, 255, 255, 0, 255, 255, 255 });
        var backdrop = new Texture(2, 2, new byte[] { 90, 30, 30, 255, 30, 90, 30, 255, 30, 30, 90, 255, 90, 90, 30, 255 });
        // Build reads these variables at each call, so the switch below alters the next list by
        // assigning to them.
        float spriteX = 20, clipTop = 150;
        bool extra = false;
        var corner = new Color32(40, 200, 40, 255);
        // Every call returns a new DrawList, so unchanged parts can only be recognised by their
        // content, not by the list being the same object.
        DrawList Build()
        {
            var list = new DrawList { ClearColor = ClearColor };
            Rect(list, backdrop, 0, 0, 240, 240, White);                       // filtered art over the screen
            Rect(list, sprite, spriteX, 100, spriteX + 13.5f, 121.25f, White);   // between pixels
            if (extra) Rect(list, Texture.White, 150, 30, 170, 50, Red);
            // The clip starts at y = 60 and its height is worked out from the top edge: 90 at
            // first, 120 once clipTop is 180.
            list.PushClip(new ClipRect(100, 60, 80, clipTop - 60));
            Rect(list, Texture.White, 60, 40, 230, 200, new Color32(250, 250, 250, 200));
            list.PopClip();
            Rect(list, Texture.White, 0, 90, 240, 130, new Color32(0, 0, 0, 140)); // a translucent band over the sprite
            Rect(list, Texture.White, 220, 220, 236, 236, corner);
            return list;
        }

        platform.Render(Build());
        var before = ShownPixels(320, 240);
        switch (change)
        {
            // The sprite leaves x 20..33.5 for 57.25..70.75, so the old place must be repaired as
            // well as the new one drawn, backdrop and translucent band included.
            case "a sprite moves under the band": spriteX = 57.25f; break;
            // Here both lists have equal vertices; only the texture's contents tell the frames
            // apart.
            case "a sprite's pixels change": sprite.SetPixels(2, 2, Enumerable.Repeat(new byte[] { 250, 120, 10, 255 }, 4).SelectMany(b => b).ToArray()); break;
            case "a quad is added": extra = true; break;
            case "a clip grows": clipTop = 180; break;
            // The sprite moves 3 pixels near the left edge while the corner quad changes colour at
            // the upper right. Old and new sprite places overlap, which leaves two areas, the
            // count expected below.
            case "two parts far apart change": spriteX = 23; corner = Red; break;
        }
        long partial = platform.PartialFrames;
        platform.Render(Build());
        Assert.Equal(partial + 1, platform.PartialFrames);
        Assert.Equal(change.StartsWith("two parts", StringComparison.Ordinal) ? 2 : 1, platform.LastParts);
        var drawnInPart = ShownPixels(320, 240);

        // the same frame drawn whole (a window capture always draws all of it)
        platform.windowCapturePath = dir.File("whole.png");
        // The content repeats the previous frame, but the capture path forces a draw.
        // PartialFrames standing still shows that this one was not partial, so it can serve as the
        // reference.
        platform.Render(Build());
        Assert.Equal(partial + 1, platform.PartialFrames);
        var whole = ShownPixels(320, 240);

        // Guards the comparison below: if the change had no visible effect, a partial redraw that
        // drew nothing would match too.
        Assert.NotEqual(before, whole);
        int differing = 0, first = -1;
        for (int i = 0; i < whole.Length; i++)
            if (whole[i] != drawnInPart[i]) { differing++; if (first < 0) first = i; }
        // The message is built even when nothing differs and first is still -1, so Math.Max keeps
        // the array index valid. Index 10000 would be reported as (80, 31).
        Assert.True(differing == 0, $"{change}: {differing} pixels differ from a whole redraw, the first at ({first % 320}, {first / 320}): {drawnInPart[Math.Max(0, first)]:X6} for {whole[Math.Max(0, first)]:X6}");
    }

    /// <summary>
    /// Blending a source with full alpha yields the source itself, so leaving blending out for such
    /// quads must not change a pixel. The list is drawn both ways and compared.
    /// </summary>
    [DisplayFact]
    public void Opaque_quads_drawn_without_blending_leave_the_same_pixels_as_blended()
    {
        using var dir = new TempDir();
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell test");
        var art = new Texture(2, 2, new byte[] { 200, 30, 30, 255, 30, 200, 30, 255, 30, 30, 200, 255, 200, 200, 30, 255 });
        var soft = new Texture(1, 1, new byte[] { 255, 255, 255, 100 });
        // The quads combine opaque and see-through textures with opaque and see-through colours,
        // and they overlap. A quad wrongly taken for opaque, or drawn out of order, would change
        // the picture.
        var list = new DrawList { ClearColor = ClearColor };
        Rect(list, Texture.White, 10, 10, 200, 200, new Color32(255, 0, 0, 120));        // translucent
        Rect(list, art, 40.5f, 30.25f, 170.75f, 150.5f, White);                           // opaque, filtered
        Rect(list, art, 60, 60, 120, 120, new Color32(255, 255, 255, 200));               // opaque art, see-through colour
        Rect(list, soft, 100, 20, 300, 90, White);                                        // see-through art
        Rect(list, Texture.White, 150, 100, 310, 230, new Color32(20, 220, 90, 255));      // opaque plain colour
        list.PushClip(new ClipRect(0, 0, 160, 120));
        // The clip leaves only x 130..160 and y 80..120 of this quad.
        Rect(list, art, 130, 80, 250, 200, White);                                        // opaque and clipped
        list.PopClip();

        var shots = new List<SkiaSharp.SKBitmap>();
        // The order fixes which picture is which: the first entry in shots is blended, the second
        // is not.
        foreach (bool without in new[] { false, true })
        {
            platform.OpaqueWithoutBlending = without;
            // The list is the same in both passes, and a capture path makes Render draw the whole
            // frame each time, so each file holds a full picture of its own mode.
            platform.windowCapturePath = dir.File($"window-{without}.png");
            platform.Render(list);
            shots.Add(SKBitmap.Decode(dir.File($"window-{without}.png")));
        }
        using var blended = shots[0];
        using var unblended = shots[1];
        // Every one of the 320 by 240 pixels is compared, within AssertColor's tolerance of 3 per
        // channel.
        for (int y = 0; y < 240; y++)
            for (int x = 0; x < 320; x++)
                AssertColor(At(blended, x, y), At(unblended, x, y), $"({x}, {y})");
    }
}
