/*
 * Checks the painted slot-machine art mostly by reading each sprite's raw pixels. Those are four
 * bytes each, red, green, blue and alpha, row after row, so pixel (x, y) starts at byte (y * width
 * + x) * 4. The theories fed by EverySymbol and EveryMachine take their cases from SlotArt's own
 * lists, so a machine added there is tested too. Tests about warnings open a log capture before
 * asking for art and filter it through SlotLines. SlotArt warns once per unknown request, so the
 * constructor, which xUnit runs before each case, clears what it remembers.
 */
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Tests.Content.Art;

/// <summary>
/// Shares its serial collection with the residency tests, which release Neon's art. Run side by
/// side, a release between two lookups here would break the Assert.Same checks.
/// </summary>
[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public sealed class SlotArtTests
{
    // logos, bar plaques and some symbols paint words in the title face
    public SlotArtTests()
    {
        // Comes before any painting in the test: a painted sprite is kept and handed out again, so
        // one painted with another face would keep it.
        BundledFonts.Use();
        // Without this, an unknown name already warned about by an earlier case would stay silent
        // and the warning counts below would come out short.
        SlotArt.ForgetWarnings();
    }

    /// <summary>
    /// Yields one case per machine and symbol, so a failure names the exact picture instead of
    /// stopping at the first bad one.
    /// </summary>
    public static TheoryData<string, string> EverySymbol()
    {
        var data = new TheoryData<string, string>();
        foreach (var m in SlotArt.Machines)
            foreach (var s in SlotArt.SymbolNames(m))
                data.Add(m, s);
        return data;
    }

    public static TheoryData<string> EveryMachine() => new(SlotArt.Machines);

    /// <summary>
    /// Keeps only lines that start with "SlotArt", so messages from other code do not upset the
    /// counts.
    /// </summary>
    private static IEnumerable<LogEntry> SlotLines(LogCapture log) => log.Entries.Where(e => e.Text.StartsWith("SlotArt", StringComparison.Ordinal));

    /// <summary>Fraction of pixels with clear paint, and the number of distinct (coarse) colours.</summary>
    private static (float inked, int colours) Ink(Sprite s)
    {
        var px = s.texture.Pixels;
        int inked = 0, n = px.Length / 4;
        var colours = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            // Alpha of 64 or less counts as clear, which leaves faint edges and glows out of both
            // results.
            if (px[i * 4 + 3] <= 64) continue;
            inked++;
            // Keeps the top four bits of each channel, packed into 12 bits, so slight shading does
            // not count as new colours. For example rgb(255,128,7) and rgb(250,130,3) both become
            // 0xF80.
            colours.Add((px[i * 4] >> 4) << 8 | (px[i * 4 + 1] >> 4) << 4 | px[i * 4 + 2] >> 4);
        }
        // The cast matters: whole-number division would give 0 for anything short of a fully inked
        // picture.
        return (inked / (float)n, colours.Count);
    }

    [Theory]
    [MemberData(nameof(EverySymbol))]
    public void Every_symbol_paints_a_full_colourful_256_px_picture(string machine, string symbol)
    {
        using var log = Log.Capture();
        var sprite = SlotArt.Symbol(machine, symbol);

        Assert.NotSame(SlotArt.Placeholder, sprite);
        Assert.Equal((256, 256), (sprite.texture.Width, sprite.texture.Height));
        Assert.Equal(symbol, sprite.name);
        var (inked, colours) = Ink(sprite);
        Assert.InRange(inked, 0.25f, 0.97f); // fills the tile but keeps a transparent surround
        Assert.True(colours > 40, $"{machine}/{symbol} has only {colours} colours");
        // The second request must return the very same object, which shows the symbol was cached
        // and not painted again.
        Assert.Same(sprite, SlotArt.Symbol(machine, symbol));
        Assert.Empty(SlotLines(log));
    }

    /// <summary>
    /// The order is checked as well as the names. A machine without jackpots lists 6 + 2 = 8 names,
    /// one with them 6 + 2 + 4 = 12.
    /// </summary>
    [Theory]
    [InlineData("Neon", "SEVEN,BAR,CHERRY,BELL,DIAMOND,STAR", false)]
    [InlineData("Forest", "MUSHROOM,OWL,ACORN,CRYSTAL,LEAF,FOX", false)]
    [InlineData("Jackpot777", "RED7,BLUE7,TRIPLEBAR,CHERRY,LEMON,BELL", false)]
    [InlineData("Pirates", "SKULL,PARROT,COMPASS,SHIP,BARREL,MAP", true)]
    [InlineData("Chinese", "LANTERN,INGOT,KOI,FAN,DRAGON,COIN", true)]
    public void Symbol_names_list_pays_then_features_then_jackpot_tiers(string machine, string pays, bool jackpots)
    {
        var expected = pays.Split(',').Concat(new[] { "WILD", "FREESPIN" }).ToList();
        if (jackpots) expected.AddRange(new[] { "GRAND", "MAJOR", "MINOR", "MINI" });
        Assert.Equal(expected, SlotArt.SymbolNames(machine));
    }

    [Theory]
    [MemberData(nameof(EveryMachine))]
    public void A_machines_symbols_differ_in_shape_and_colour(string machine)
    {
        var names = SlotArt.SymbolNames(machine);
        var art = names.Select(n => SlotArt.Symbol(machine, n).texture.Pixels).ToArray();
        // Starting b after a compares each pair once and no symbol with itself: 8 names make 28
        // pairs.
        for (int a = 0; a < names.Count; a++)
            for (int b = a + 1; b < names.Count; b++)
            {
                int shape = 0, n = art[a].Length / 4;
                long colour = 0;
                for (int i = 0; i < n; i++)
                {
                    bool inA = art[a][i * 4 + 3] > 128, inB = art[b][i * 4 + 3] > 128;
                    // A pixel solid in just one picture counts towards shape. Where both are
                    // solid, the three channel differences add to colour instead, and where both
                    // are clear nothing is added.
                    if (inA != inB) shape++;
                    else if (inA)
                        for (int ch = 0; ch < 3; ch++) colour += Math.Abs(art[a][i * 4 + ch] - art[b][i * 4 + ch]);
                }
                // For 256 x 256 pictures n is 65,536, so more than 3,276 pixels must be solid in
                // one symbol and not in the other.
                Assert.True(shape > n / 20, $"{machine}: {names[a]} and {names[b]} have almost the same outline");
                // The sum comes from the overlap but is measured against the whole tile. If the
                // overlap covers half of it, the three channel differences together must average
                // more than 20 per shared pixel.
                Assert.True(colour > n * 10L, $"{machine}: {names[a]} and {names[b]} have almost the same colours");
            }
    }

    [Theory]
    [InlineData("Neon", "NOPE-1")]
    [InlineData("Neon", "GRAND")] // a jackpot tier on a machine without jackpots
    [InlineData("Forest", "seven")]
    [InlineData("Forest", "")]
    [InlineData("Atlantis", "WILD")]
    [InlineData(null, null)]
    public void Unknown_symbols_give_the_placeholder_and_warn_once(string? machine, string? symbol)
    {
        using var log = Log.Capture();
        var first = SlotArt.Symbol(machine!, symbol!);
        var second = SlotArt.Symbol(machine!, symbol!);

        Assert.Same(SlotArt.Placeholder, first);
        Assert.Same(first, second);
        Assert.Equal((256, 256), (first.texture.Width, first.texture.Height));
        // Two lookups were made, so a single line shows that the repeat stayed silent.
        var warning = Assert.Single(SlotLines(log));
        Assert.Equal(LogLevel.Warning, warning.Level);
        // A null machine interpolates to nothing, so in that case the text looked for is just a
        // pair of quotes.
        Assert.Contains($"\"{machine}\"", warning.Text);
    }

    [Fact]
    public void An_unknown_symbol_is_named_in_its_warning()
    {
        using var log = Log.Capture();
        SlotArt.Symbol("Pirates", "KRAKEN");
        Assert.Contains(SlotLines(log), e => e.Level == LogLevel.Warning && e.Text.Contains("\"KRAKEN\"") && e.Text.Contains("\"Pirates\""));
        // An unknown machine has an empty name list, so loops over it do nothing and need no null
        // check.
        Assert.Empty(SlotArt.SymbolNames("Atlantis"));
    }

    [Theory]
    [InlineData("Neon", 540, 960)]
    [InlineData("Forest", 540, 960)]
    [InlineData("Jackpot777", 540, 960)]
    [InlineData("Pirates", 960, 540)]
    [InlineData("Chinese", 960, 540)]
    public void Backgrounds_are_opaque_pictures_in_the_machines_orientation(string machine, int width, int height)
    {
        var bg = SlotArt.Background(machine);
        Assert.Equal((width, height), (bg.texture.Width, bg.texture.Height));
        var (inked, colours) = Ink(bg);
        // Exactly 1 means no pixel has alpha of 64 or less. A count divided by itself is exact in
        // floating point, so no tolerance is needed.
        Assert.Equal(1f, inked);
        Assert.True(colours > 200, $"{machine}'s background has only {colours} colours");
    }

    [Theory]
    [MemberData(nameof(EveryMachine))]
    public void Reel_frames_are_nine_sliced_with_a_well_darker_than_the_rim(string machine)
    {
        var frame = SlotArt.ReelFrame(machine);
        Assert.Equal((SlotArt.FrameSize, SlotArt.FrameSize), (frame.texture.Width, frame.texture.Height));
        // The one-argument Vector4 puts the same width on all four sides.
        Assert.Equal(new System.Numerics.Vector4(SlotArt.FrameBorder), frame.border);
        float Luma(int x, int y)
        {
            int i = (y * frame.texture.Width + x) * 4;
            var p = frame.texture.Pixels;
            // Weighted brightness from 0 to 255, scaled by alpha so that a clear pixel reads as
            // dark. White at alpha 128 gives 128.
            return (p[i] * 0.3f + p[i + 1] * 0.59f + p[i + 2] * 0.11f) * p[i + 3] / 255f;
        }
        int mid = SlotArt.FrameSize / 2;
        Assert.True(Luma(mid, mid) < 60, $"{machine}: the well is too light to carry symbols");
        // Row 30 of the middle column lies in the top rim. With a well of 50, the rim must read
        // above 90 there.
        Assert.True(Luma(mid, 30) > Luma(mid, mid) + 40, $"{machine}: the rim does not stand out from the well");
        // the top band is stretched sideways, so it must not change along x
        Assert.Equal(Luma(mid - 20, 30), Luma(mid + 20, 30), 1f);
    }

    [Theory]
    // a bar's body carries its machine's hue: Forest green, 777 red, Neon and Zeus blue
    [InlineData("Forest", "green")]
    [InlineData("FarmFrenzy", "green")]
    [InlineData("Jackpot777", "red")]
    [InlineData("Chinese", "red")]
    [InlineData("Neon", "blue")]
    [InlineData("Zeus", "blue")]
    [InlineData("Pirates", "teal")]
    public void Top_and_bottom_bars_take_their_machine_s_palette(string machine, string hue)
    {
        // Each bar is sampled at a single pixel, in its middle column at a row inside the body.
        foreach (var (bar, y) in new[] { (SlotArt.TopBar(machine), 60), (SlotArt.BottomBar(machine), 80) })
        {
            var t = bar.texture;
            int i = (y * t.Width + t.Width / 2) * 4;
            int r = t.Pixels[i], g = t.Pixels[i + 1], b = t.Pixels[i + 2];
            // Green and blue need only be the strongest channel, while red must lead both others
            // by more than 40. Teal is the default arm and wants green and blue each more than 30
            // above red, as in rgb(20,90,100); a misspelt hue would be judged as teal.
            bool ok = hue switch
            {
                "green" => g > r && g > b,
                "red" => r > g + 40 && r > b + 40,
                "blue" => b > r && b > g,
                _ => g > r + 30 && b > r + 30,
            };
            Assert.True(ok, $"{machine} {bar.name} body is rgb({r},{g},{b}), not {hue}");
        }
        // Arrays are compared by content, so this fails if a machine merely gets a copy of the
        // shared top bar.
        Assert.NotEqual(UiArt.Get("panel/topbar").texture.Pixels, SlotArt.TopBar(machine).texture.Pixels);
    }

    [Theory]
    [MemberData(nameof(EveryMachine))]
    public void Logos_are_wide_banners(string machine)
    {
        var logo = SlotArt.Logo(machine);
        Assert.Equal((SlotArt.LogoWidth, SlotArt.LogoHeight), (logo.texture.Width, logo.texture.Height));
        // The limit is higher than the 40 set for symbols, since a logo is a larger and richer
        // picture.
        Assert.True(Ink(logo).colours > 100);
    }

    [Theory]
    [InlineData("Pirates", "GRAND")]
    [InlineData("Pirates", "MINI")]
    [InlineData("Chinese", "MAJOR")]
    [InlineData("Chinese", "MINOR")]
    public void Jackpot_bars_fills_and_fly_icons_have_their_sizes_and_the_tiers_colour(string machine, string tier)
    {
        using var log = Log.Capture();
        var frame = SlotArt.JackpotBarFrame(machine, tier);
        var fill = SlotArt.JackpotBarFill(machine, tier);
        var fly = SlotArt.FlyIcon(machine, tier);

        Assert.Equal((SlotArt.BarWidth, SlotArt.BarHeight), (frame.texture.Width, frame.texture.Height));
        Assert.Equal((SlotArt.FillWidth, SlotArt.FillHeight), (fill.texture.Width, fill.texture.Height));
        Assert.Equal(new System.Numerics.Vector4(SlotArt.FillBorder), fill.border);
        Assert.Equal((128, 128), (fly.texture.Width, fly.texture.Height));
        Assert.True(Ink(fly).inked > 0.5f);
        // the fill's middle carries the tier's hue
        int i = (SlotArt.FillHeight / 2 * SlotArt.FillWidth + SlotArt.FillWidth / 2) * 4;
        var (r, g, b) = (fill.texture.Pixels[i], fill.texture.Pixels[i + 1], fill.texture.Pixels[i + 2]);
        // MAJOR is a purple test, red and blue both above green. MINI has no arm of its own and
        // falls to the default, where green must lead.
        var dominant = tier switch { "GRAND" => r > g && r > b, "MAJOR" => r > g && b > g, "MINOR" => b > r && b > g, _ => g > r && g > b };
        Assert.True(dominant, $"{tier} fill is rgb({r},{g},{b})");
        Assert.NotEqual(SlotArt.JackpotBarFrame(machine, "GRAND").texture.Pixels, SlotArt.JackpotBarFrame(machine, "MINI").texture.Pixels);
        Assert.Empty(SlotLines(log));
    }

    [Fact]
    public void Unknown_tiers_and_machines_fall_back_without_throwing()
    {
        using var log = Log.Capture();
        Assert.Same(SlotArt.Placeholder, SlotArt.JackpotBarFrame("Pirates", "MEGA"));
        Assert.Same(SlotArt.Placeholder, SlotArt.JackpotBarFill("Chinese", null!));
        // Tier names are matched with their case, so "grand" is unknown even though GRAND exists
        // on this machine.
        Assert.Same(SlotArt.Placeholder, SlotArt.FlyIcon("Pirates", "grand"));
        // a missing machine still gets a usable backdrop and frame: the 777 machine's
        Assert.Same(SlotArt.Background("Jackpot777"), SlotArt.Background("Atlantis"));
        Assert.Same(SlotArt.ReelFrame("Jackpot777"), SlotArt.ReelFrame(""));
        // One warning for each of the five unknown requests above; the valid Jackpot777 lookups
        // they are compared with add none.
        Assert.Equal(5, SlotLines(log).Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Registered_paths_load_the_same_sprites_named_by_their_last_segment()
    {
        // Registers before the capture opens, so the final check sees only what loading and
        // looking up paths write.
        SlotArt.Register();
        using var log = Log.Capture();
        var seven = SpriteResources.Load("Slots/Neon/SEVEN");
        Assert.Same(SlotArt.Symbol("Neon", "SEVEN"), seven);
        Assert.Equal("SEVEN", seven!.name);
        Assert.Same(SlotArt.Background("Forest"), SpriteResources.Load("Slots/Forest/Background"));
        Assert.Same(SlotArt.ReelFrame("Pirates"), SpriteResources.Load("Slots/Pirates/ReelFrame"));
        Assert.Same(SlotArt.Logo("Chinese"), SpriteResources.Load("Slots/Chinese/Logo"));
        Assert.Same(SlotArt.JackpotBarFrame("Chinese", "GRAND"), SpriteResources.Load("Slots/Chinese/JackpotBarFrame_GRAND"));
        Assert.Same(SlotArt.JackpotBarFill("Pirates", "MINI"), SpriteResources.Load("Slots/Pirates/JackpotBarFill_MINI"));
        Assert.Same(SlotArt.FlyIcon("Pirates", "MAJOR"), SpriteResources.Load("Slots/Pirates/FlyIcon_MAJOR"));
        // Asks only whether each path exists, which covers every machine's symbols without
        // comparing each sprite.
        foreach (var m in SlotArt.Machines)
            foreach (var s in SlotArt.SymbolNames(m))
                Assert.True(SpriteResources.Exists(SlotArt.PathOf(m, s)), $"{m}/{s} is not registered");
        // Neon has no jackpot tiers, so no path may be offered for one. Asking must not warn
        // either, as the next check shows.
        Assert.False(SpriteResources.Exists("Slots/Neon/JackpotBarFrame_GRAND"));
        Assert.Empty(SlotLines(log));
    }
}
