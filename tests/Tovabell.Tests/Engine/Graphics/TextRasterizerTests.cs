/*
 * Renders short texts into byte buffers and judges them by where the ink lies and what colour it
 * has, not against stored images. Most tests adjust the base style from Style, draw through Render
 * and query the returned Pixels; the sizing tests compare Measure with the size that
 * TextRasterizer.Render passes out. The two font faces are loaded once for the class, while the
 * constructor sets the fallback fonts again for each test, since xUnit makes a new instance every
 * time.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

[Collection(EngineStateCollection.Name)]
public sealed class TextRasterizerTests
{
    /// <summary>
    /// Both sides divide evenly by three, into columns of 80 and rows of 40 pixels, which the
    /// anchor test relies on.
    /// </summary>
    private const int W = 240, H = 120;
    private static readonly FontFace Quicksand = RepoFiles.LoadFont("Quicksand-Bold.ttf");
    private static readonly FontFace Lato = RepoFiles.LoadFont("Lato-Regular.ttf");

    // The fallbacks (the CJK faces among them) are the game's, whatever ran before.
    public TextRasterizerTests() => BundledFonts.Use();

    private static TextStyle Style(float size = 24) => new() { Font = Lato, Size = size, Color = Color.red };

    /// <summary>
    /// Drops the size passed out, so tests that need it call TextRasterizer.Render directly.
    /// </summary>
    private static Pixels Render(string text, TextStyle style, int w = W, int h = H) =>
        new(TextRasterizer.Render(text, style, w, h, out _), w, h);

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Ink_sits_in_the_third_of_the_box_the_anchor_names(TextAnchor anchor)
    {
        var px = Render("Ag", Style() with { Alignment = anchor });

        var b = px.InkBounds();
        Assert.NotNull(b);
        var (x0, y0, x1, y1) = b.Value;
        // This needs the anchors numbered row by row from UpperLeft = 0: MiddleRight is then 5,
        // which gives column 2 and row 1.
        int col = (int)anchor % 3, row = (int)anchor / 3;  // row 0 = top of the image
        // The middle of the ink is divided by the size of a third, so a centre at x = 200 gives
        // 200 / 80 = 2, the right column.
        Assert.Equal(col, (x0 + x1) / 2 / (W / 3));
        Assert.Equal(row, (y0 + y1) / 2 / (H / 3));
    }

    [Fact]
    public void Pixels_are_straight_alpha_rgba_with_soft_edges()
    {
        var px = Render("Hello", Style(48));

        // The loop skips empty pixels and would pass on a blank image; this flag and the
        // solid-stem check below make sure there was ink to judge.
        bool sawEdge = false;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var (r, g, b, a) = px.At(x, y);
                if (a == 0) continue;
                // Premultiplied output would darken the edges: red must stay full red at any alpha.
                Assert.True(r >= 250 && g <= 5 && b <= 5, $"pixel ({x},{y}) = {r},{g},{b},{a}");
                if (a < 200) sawEdge = true;
            }
        Assert.True(sawEdge, "antialiased edges expected");
        Assert.True(px.Bounds((x, y) => px.A(x, y) == 255) is not null, "solid stems expected");
    }

    [Fact]
    public void Outline_widens_the_ink_and_shows_its_colour_around_the_fill()
    {
        var plain = Render("Win", Style(40));
        var outlined = Render("Win", Style(40) with { OutlineWidth = 3, OutlineColor = Color.blue });

        // Both texts share font and size, so extra coverage can only come from the outline.
        Assert.True(outlined.Coverage() > plain.Coverage() * 1.2, $"{outlined.Coverage()} vs {plain.Coverage()}");
        var pb = plain.InkBounds()!.Value;
        var ob = outlined.InkBounds()!.Value;
        // A 3 pixel outline adds about 6 in each direction, 3 per side. Asking for more than 3
        // leaves room for antialiasing and rounding, yet still fails if only one side grows.
        Assert.True(ob.x1 - ob.x0 > pb.x1 - pb.x0 + 3);
        Assert.True(ob.y1 - ob.y0 > pb.y1 - pb.y0 + 3);

        int blue = 0, red = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var (r, _, b, a) = outlined.At(x, y);
                // Half-covered pixels say little about either colour, so only opaque ones are
                // counted; the thresholds then leave out blends of red and blue.
                if (a < 255) continue;
                if (b > 200 && r < 50) blue++;
                if (r > 200 && b < 50) red++;
            }
        Assert.True(blue > 0 && red > 0, $"outline pixels {blue}, fill pixels {red}");
    }

    [Fact]
    public void Shadow_offset_counts_y_up_and_lies_under_the_fill()
    {
        var style = Style(40) with { ShadowOffset = new Vector2(0, -8), ShadowColor = Color.blue };
        var px = Render("Hi", style);

        // The colour tells fill from shadow. Where they overlap only the fill is visible, so the
        // test compares edges the fill leaves open: the bottom, which sticks out below, and the
        // left side.
        var fill = px.Bounds((x, y) => px.At(x, y) is var c && c.a > 128 && c.r > 200 && c.b < 60)!.Value;
        var shadow = px.Bounds((x, y) => px.At(x, y) is var c && c.a > 128 && c.b > 200 && c.r < 60)!.Value;
        // Negative y moves the shadow down the screen, i.e. to larger image rows.
        Assert.InRange(shadow.y1 - fill.y1, 6, 10);
        Assert.InRange(shadow.x0 - fill.x0, -1, 1);
    }

    [Fact]
    public void Gradient_runs_from_top_colour_to_bottom_colour()
    {
        var style = Style(80) with { GradientTop = Color.FromBytes(255, 255, 0), GradientBottom = Color.FromBytes(255, 0, 0) };
        var px = Render("I", style, 120, 120);

        // Sampling starts from fully opaque pixels and goes one row inwards, so soft edges do not
        // disturb the colours read.
        var b = px.Bounds((x, y) => px.A(x, y) == 255)!.Value;
        int mid = (b.x0 + b.x1) / 2;
        var top = px.At(mid, b.y0 + 1);
        var bottom = px.At(mid, b.y1 - 1);
        // Green runs from 255 down to 0 while red stays at 255. The limits are loose because the
        // letter need not reach both ends of the gradient.
        Assert.True(top.g > 150, $"top green {top.g}");
        Assert.True(bottom.g < 100, $"bottom green {bottom.g}");
        Assert.True(top.r > 240 && bottom.r > 240);
    }

    /// <summary>
    /// Four repeats make 56 characters, which fit the 400 by 40 box at some size between 8 and 30.
    /// Twelve make 168, too many even at size 20, so there the minimum wins and the text overflows.
    /// </summary>
    public static TheoryData<string, float, float, string> FitCases => new()
    {
        // text, size, min size, expected: "keep" = the style's size, "shrink" = between, "min" = clamped
        { "Win", 30, 8, "keep" },
        { string.Concat(Enumerable.Repeat("Grand jackpot ", 4)), 30, 8, "shrink" },
        { string.Concat(Enumerable.Repeat("Grand jackpot ", 12)), 30, 20, "min" },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Best_fit_shrinks_until_the_text_fits_but_not_below_min_size(string text, float size, float min, string expected)
    {
        var style = Style(size) with { BestFit = true, MinSize = min };
        TextRasterizer.Render(text, style, 400, 40, out var used);

        switch (expected)
        {
            case "keep":
                Assert.Equal(size, used);
                break;
            case "shrink":
                Assert.InRange(used, min + 0.01f, size - 0.01f);
                // Best fit is switched off for measuring, so the size found is taken as it stands.
                var fitted = TextRasterizer.Measure(text, style with { Size = used, BestFit = false });
                Assert.True(fitted.X <= 400 && fitted.Y <= 40, $"{fitted} at {used}");
                // The largest size that fits: a step up no longer does.
                var bigger = TextRasterizer.Measure(text, style with { Size = used + 1, BestFit = false });
                Assert.True(bigger.X > 400 || bigger.Y > 40, $"{bigger} at {used + 1}");
                break;
            default:
                Assert.Equal(min, used);
                break;
        }
    }

    [Fact]
    public void Best_fit_with_wrap_shrinks_a_long_word_but_lets_cjk_wrap_between_characters()
    {
        // The box used below is 120 wide and 200 high: too narrow for the Latin word at size 32,
        // but with height to spare for several lines.
        var style = Style(32) with { Wrap = true, BestFit = true, MinSize = 6 };

        TextRasterizer.Render("Supercalifragilistic", style, 120, 200, out var latin);
        Assert.True(latin < 32, $"a word wider than the box must shrink, got {latin}");
        Assert.True(TextRasterizer.Measure("Supercalifragilistic", style with { Size = latin }).X <= 120);

        // Same box: ideographs may break anywhere, so they wrap onto lines at full size.
        TextRasterizer.Render("大当たり大当たり大当たり", style, 120, 200, out var cjk);
        // Ideographs are about as wide as the font size, so three of the twelve fit on a line and
        // four lines fit in the height.
        Assert.Equal(32, cjk);
    }

    [Fact]
    public void Measure_grows_with_text_and_lines()
    {
        var style = Style();
        var one = TextRasterizer.Measure("Spin", style);
        var two = TextRasterizer.Measure("Spin Spin", style);
        var four = TextRasterizer.Measure("Spin Spin Spin Spin", style);
        Assert.True(one.X > 0 && two.X > one.X && four.X > two.X);
        // Height follows the number of lines, not the length of the text.
        Assert.Equal(one.Y, four.Y);

        // The widest line sets the width, so two equal lines are as wide as one.
        var lines = TextRasterizer.Measure("Spin\nSpin", style);
        Assert.Equal(one.X, lines.X, 0.01f);
        Assert.True(lines.Y > one.Y * 1.5f);

        // Wrapped: narrower than the limit, taller than one line.
        var wrapped = TextRasterizer.Measure("Spin Spin Spin Spin", style with { Wrap = true }, two.X + 1);
        // The limit is the width of two words plus one pixel, so the four words must break into at
        // least two lines, no lower than the two-line text above.
        Assert.True(wrapped.X <= two.X + 1);
        Assert.True(wrapped.Y >= lines.Y - 0.01f);

        var outlined = TextRasterizer.Measure("Spin", style with { OutlineWidth = 2 });
        // The outline counts on both sides: 2 * 2 = 4 extra pixels of width.
        Assert.Equal(one.X + 4, outlined.X, 0.01f);
    }

    [Theory]
    [InlineData("", 24f, 100, 50)]
    [InlineData("Spin", 0f, 100, 50)]
    [InlineData("Spin", float.NaN, 100, 50)]
    [InlineData("Spin", 24f, 0, 50)]
    [InlineData("Spin", 24f, -5, -5)]
    public void Degenerate_input_gives_transparent_pixels_of_the_box_size(string text, float size, int w, int h)
    {
        var rgba = TextRasterizer.Render(text, Style() with { Size = size }, w, h, out _);
        // Each side is clamped before multiplying. For -5 by -5 that expects an empty array, where
        // the bare product would ask for 25 * 4 = 100 bytes.
        Assert.Equal(Math.Max(0, w) * Math.Max(0, h) * 4, rgba.Length);
        Assert.All(rgba, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Shaping_applies_the_fonts_kerning()
    {
        // "AV" kerns tighter than its letters' separate advances in a font with kerning.
        var style = Style(60);
        float pair = TextRasterizer.Measure("AV", style).X;
        float apart = TextRasterizer.Measure("A", style).X + TextRasterizer.Measure("V", style).X;
        // The pair must be tighter by more than a pixel, so rounding alone cannot pass for
        // kerning.
        Assert.True(pair < apart - 1, $"{pair} vs {apart}");
    }

    [Fact]
    public void Rendering_from_many_threads_gives_the_same_pixels()
    {
        var style = Style(28) with { OutlineWidth = 2, Alignment = TextAnchor.MiddleCenter, Font = Quicksand };
        // Drawn on one thread first, as the reference for the parallel runs.
        var expected = TextRasterizer.Render("Free spins 10", style, 200, 60, out _);

        var results = new byte[16][];
        // Each run writes only its own slot, so the array needs no lock.
        Parallel.For(0, results.Length, i => results[i] = TextRasterizer.Render("Free spins 10", style, 200, 60, out _));
        Assert.All(results, r => Assert.Equal(expected, r));
    }
}
