/*
 * Checks font loading, lookup by name, and the choice of a fallback face for code points the
 * primary font lacks. The font registry, the fallback list and the system-fallback switch are
 * shared by the process, so the class runs in the non-parallel collection and tests that change
 * the list or the switch put them back in a finally block. Fallback is checked twice over: by the
 * runs SplitRuns returns, and by comparing rendered pixels with the primary's missing-glyph box.
 */
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Engine.Graphics;

[Collection(EngineStateCollection.Name)]
public sealed class FontsTests
{
    private readonly ITestOutputHelper _out;

    public FontsTests(ITestOutputHelper output)
    {
        _out = output;
        // First, so a face registered below never becomes the default one.
        BundledFonts.Use();
    }

    /// <summary>
    /// A missing file, a file that exists but is no font, and an empty path.
    /// </summary>
    public static TheoryData<string> BadFontPaths => new()
    {
        "/nonexistent/folder/Missing.ttf",
        RepoFiles.Font("Lato-LICENSE.txt"),
        "",
    };

    [Theory]
    [MemberData(nameof(BadFontPaths))]
    public void A_font_that_cannot_be_loaded_logs_and_gives_null(string path)
    {
        using var log = Log.Capture();

        Assert.Null(FontFace.Load(path));
        Assert.Null(Fonts.Register("broken-" + Guid.NewGuid().ToString("N"), path));

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // One warning from Load and one from Register, so neither fails silently or reports twice.
        Assert.Equal(2, warnings.Count);
        // Skipped for the empty path, because every string contains the empty string and the check
        // would prove nothing.
        if (path.Length > 0) Assert.All(warnings, e => Assert.Contains(path, e.Text));
    }

    [Fact]
    public void Registered_fonts_are_found_by_name_and_report_their_glyphs()
    {
        // A unique name keeps this registration from meeting another in the shared registry.
        var name = "test-lato-" + Guid.NewGuid().ToString("N");
        var face = Fonts.Register(name, RepoFiles.Font("Lato-Bold.ttf"));

        Assert.NotNull(face);
        Assert.Same(face, Fonts.Get(name));
        // Lookup ignores case.
        Assert.Same(face, Fonts.Get(name.ToUpperInvariant()));
        Assert.Null(Fonts.Get("no-such-font"));
        Assert.Contains("Lato", face.Name);
        Assert.True(face.HasGlyph('A'));
        Assert.False(face.HasGlyph(0x4E00)); // no CJK in a Latin font
        // A negative number is no code point; the answer must be false rather than an exception.
        Assert.False(face.HasGlyph(-1));
    }

    /// <summary>A symbol DejaVu Sans draws and no face of the chain (the bundled fallbacks among them) does.</summary>
    private int SymbolOnlyDejaVuHas(FontFace primary, FontFace dejavu)
    {
        // Picks the symbol at run time, since which one qualifies depends on the faces in the
        // chain. If none does, First throws and the calling test fails here.
        var chain = Fonts.Chain(primary);
        int symbol = new[] { 0x2192, 0x03A9, 0x221E, 0x2605, 0x2660, 0x2663, 0x2665, 0x263A, 0x25A0, 0x05D0, 0x0416 }
            .First(cp => chain.All(f => !f.HasGlyph(cp)) && dejavu.HasGlyph(cp));
        _out.WriteLine($"symbol U+{symbol:X4}; chain: {string.Join(", ", chain.Select(f => f.Name))}");
        return symbol;
    }

    [FileFact(RepoFiles.DejaVuPath)]
    public void Runs_switch_to_the_fallback_for_code_points_the_primary_lacks()
    {
        var quicksand = RepoFiles.LoadFont("Quicksand-Bold.ttf");
        var dejavu = FontFace.Load(RepoFiles.DejaVuPath)!;
        int symbol = SymbolOnlyDejaVuHas(quicksand, dejavu);
        string s = char.ConvertFromUtf32(symbol);
        // Some face must have the accent, or the run check below would not be a fair test of where
        // it goes.
        Assert.True(quicksand.HasGlyph(0x0301) || dejavu.HasGlyph(0x0301));

        Fonts.AddFallback(dejavu);
        try
        {
            // A combining accent after the symbol stays in the symbol's run.
            var runs = Fonts.SplitRuns("ab" + s + "\u0301cd", quicksand);
            // Start and Length count UTF-16 units. The candidate symbols each take one, so symbol
            // and accent make (2, 2) and "cd" starts at 4.
            Assert.Equal(
                new[] { (0, 2, quicksand), (2, 2, dejavu), (4, 2, quicksand) },
                runs.Select(r => (r.Start, r.Length, r.Face)).ToArray());

            // The painted symbol is DejaVu's glyph, not the primary's missing-glyph box.
            var style = new TextStyle { Font = quicksand, Size = 40 };
            var withFallback = new Pixels(TextRasterizer.Render(s, style, 80, 80, out _), 80, 80).CroppedAlpha();
            var fromDejaVu = new Pixels(TextRasterizer.Render(s, style with { Font = dejavu }, 80, 80, out _), 80, 80).CroppedAlpha();
            // Equal runs alone would not show that the renderer uses them; equal pixels do.
            Assert.Equal(fromDejaVu, withFallback);

            Fonts.RemoveFallback(dejavu);
            bool system = Fonts.UseSystemFallback;
            // Both ways out must be closed to get the missing-glyph box: the added fallback is
            // removed and the system's fonts are switched off.
            Fonts.UseSystemFallback = false;
            try
            {
                var box = new Pixels(TextRasterizer.Render(s, style, 80, 80, out _), 80, 80).CroppedAlpha();
                Assert.NotEqual(fromDejaVu, box);
                // With no face to switch to, the symbol stays in a run of the primary font.
                Assert.Single(Fonts.SplitRuns(s, quicksand));
            }
            finally
            {
                Fonts.UseSystemFallback = system;
            }
        }
        finally
        {
            // Covers a failure before the removal above; on success the face is removed a second
            // time.
            Fonts.RemoveFallback(dejavu);
        }
    }

    [FileFact(RepoFiles.DejaVuPath)]
    public void With_system_fallback_on_a_code_point_no_bundled_font_has_comes_from_a_system_font()
    {
        var quicksand = RepoFiles.LoadFont("Quicksand-Bold.ttf");
        var dejavu = FontFace.Load(RepoFiles.DejaVuPath)!;
        int symbol = SymbolOnlyDejaVuHas(quicksand, dejavu);
        string s = char.ConvertFromUtf32(symbol);
        var style = new TextStyle { Font = quicksand, Size = 40 };

        bool system = Fonts.UseSystemFallback;
        try
        {
            Fonts.UseSystemFallback = false;
            // The missing-glyph box, drawn with system fonts off, is what the later drawing must
            // differ from.
            var box = new Pixels(TextRasterizer.Render(s, style, 80, 80, out _), 80, 80).CroppedAlpha();

            Fonts.UseSystemFallback = true;
            // The symbol follows "ab", so its run starts at 2. Which system font serves it depends
            // on the machine, so the checks ask for a face that has the glyph, not for a certain
            // name.
            var run = Assert.Single(Fonts.SplitRuns("ab" + s + "cd", quicksand), r => r.Start == 2);
            Assert.Equal(1, run.Length);
            Assert.NotSame(quicksand, run.Face);
            Assert.True(run.Face.HasGlyph(symbol), $"{run.Face.Name} lacks U+{symbol:X4}");
            var drawn = new Pixels(TextRasterizer.Render(s, style, 80, 80, out _), 80, 80).CroppedAlpha();
            Assert.NotEqual(box, drawn);
        }
        finally
        {
            Fonts.UseSystemFallback = system;
        }
    }

    [Fact]
    public void A_code_point_no_font_has_is_logged_once_however_often_it_is_drawn()
    {
        // a private-use code point no font here carries; it is used by this test alone
        const int cp = 0x10FFFD;
        var quicksand = RepoFiles.LoadFont("Quicksand-Bold.ttf");
        var style = new TextStyle { Font = quicksand, Size = 40 };
        // Capturing starts before the first draw, because the single warning comes with the first
        // use.
        using var log = Log.Capture();
        bool system = Fonts.UseSystemFallback;
        try
        {
            Fonts.UseSystemFallback = false;
            // Each round both splits and renders, so the code point is looked up at least six
            // times for one log entry.
            for (int frame = 0; frame < 3; frame++)
            {
                var run = Assert.Single(Fonts.SplitRuns("a" + char.ConvertFromUtf32(cp), quicksand));
                Assert.Same(quicksand, run.Face);
                TextRasterizer.Render("a" + char.ConvertFromUtf32(cp), style, 120, 80, out _);
            }
        }
        finally
        {
            Fonts.UseSystemFallback = system;
        }
        // Filtered by code point, so unrelated warnings do not upset the count.
        var told = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains("U+10FFFD")).ToList();
        Assert.Single(told);
    }
}
