// TEMPORARY — DELETE AT MERGE
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Content.Art.Painter;

namespace Tovabell.Content.Art;

/// <summary>Stand-in machine art until the painted set lands: plain shapes in each machine's colours.</summary>
public static partial class SlotArt
{
    /// <summary>
    /// The order of each list matters: Symbol uses a name's position to choose both hue and shape,
    /// so inserting a name in the middle recolours and reshapes those after it.
    /// </summary>
    private static readonly Dictionary<string, string[]> Pay = new(StringComparer.Ordinal)
    {
        ["Neon"] = new[] { "SEVEN", "BAR", "CHERRY", "BELL", "DIAMOND", "STAR" },
        ["Forest"] = new[] { "MUSHROOM", "OWL", "ACORN", "CRYSTAL", "LEAF", "FOX" },
        ["Jackpot777"] = new[] { "RED7", "BLUE7", "TRIPLEBAR", "CHERRY", "LEMON", "BELL" },
        ["Pirates"] = new[] { "SKULL", "PARROT", "COMPASS", "SHIP", "BARREL", "MAP" },
        ["Chinese"] = new[] { "LANTERN", "INGOT", "KOI", "FAN", "DRAGON", "COIN" },
    };

    /// <summary>
    /// Keys are the same five as in Pay. Top and bottom shade the background, bottom also darkens
    /// the reel well, and accent tints the sparkles and the frame's rim.
    /// </summary>
    private static readonly Dictionary<string, (string top, string bottom, string accent)> Palette = new(StringComparer.Ordinal)
    {
        ["Neon"] = ("#1A0B4A", "#05031A", "#3CF2FF"),
        ["Forest"] = ("#3E7A2C", "#0F2A12", "#FFD27A"),
        ["Jackpot777"] = ("#B3122A", "#3A020C", "#FFD86A"),
        ["Pirates"] = ("#1C7F86", "#062C38", "#D9A441"),
        ["Chinese"] = ("#D3202A", "#5A050C", "#FFD45A"),
    };

    private static readonly string[] Hues = { "#FF4060", "#40A0FF", "#FFD040", "#60E060", "#C060FF", "#FF9030", "#F0F0F0", "#30E0D0", "#FF60C0", "#A0FF60" };

    public static IReadOnlyList<string> SymbolNames(string machine)
    {
        // A null or unknown machine borrows Neon's pay symbols, so the result is never empty.
        var pay = Pay.TryGetValue(machine ?? "", out var p) ? p : Pay["Neon"];
        var names = pay.Concat(new[] { "WILD", "FREESPIN" });
        // The four jackpot names go last, after WILD and FREESPIN, so Pirates and Chinese have
        // twelve names and the others eight.
        if (machine is "Pirates" or "Chinese") names = names.Concat(new[] { "GRAND", "MAJOR", "MINOR", "MINI" });
        return names.ToArray();
    }

    public static Sprite Symbol(string machine, string symbolName)
    {
        var names = SymbolNames(machine);
        // IndexOf gives -1 for a name outside the list, and Max turns that into 0: such a symbol
        // gets the first hue and a circle but keeps its own label.
        int index = Math.Max(0, names.ToList().IndexOf(symbolName));
        var hue = C(Hues[index % Hues.Length]);
        return Painter.Get($"stub/slot/{machine}/{symbolName}", 256, 256, (c, w, h) =>
        {
            // Shape repeats every three positions and hue every ten, so two symbols sharing a hue
            // still differ. In Pirates, MINOR at 10 has SKULL's hue from 0, but 10 % 3 = 1 makes
            // it a star where SKULL is a circle.
            using var body = index % 3 == 0 ? CirclePath(128, 120, 92) : index % 3 == 1 ? StarPath(128, 124, 104, 52, 5, 8) : RoundRectPath(new SKRect(40, 34, 216, 206), 40);
            Glossy(c, body, new Gloss(Mix(hue, SKColors.White, 0.35f), Shade(hue, 0.55f), C("#1A0A10")));
            Label(c, symbolName == "FREESPIN" ? "FREE SPIN" : symbolName, 128, 226, 230, 40);
        });
    }

    public static Sprite Background(string machine)
    {
        var (top, bottom, accent) = Colours(machine);
        bool wide = machine is "Pirates" or "Chinese";
        int w = wide ? 960 : 540, h = wide ? 540 : 960;
        return Painter.Get($"stub/slot/{machine}/bg", w, h, (c, cw, ch) =>
        {
            using var bg = Vertical(0, ch, C(top), C(bottom));
            c.DrawRect(0, 0, cw, ch, bg);
            Sparkles(c, cw, ch, 40, machine.Length, C(accent).WithAlpha(120));
        });
    }

    public static Sprite ReelFrame(string machine)
    {
        var (_, bottom, accent) = Colours(machine);
        return Painter.Get($"stub/slot/{machine}/frame", 256, 256, new Vector4(64, 64, 64, 64), (c, w, h) =>
        {
            // The plate spans 8 to 248 and the well 34 to 222, which leaves a rim of 26 pixels all
            // round.
            using var outer = RoundRectPath(new SKRect(8, 8, w - 8, h - 8), 40);
            Glossy(c, outer, new Gloss(Mix(C(accent), SKColors.White, 0.3f), Shade(C(accent), 0.5f), C("#140608")));
            using var well = RoundRectPath(new SKRect(34, 34, w - 34, h - 34), 22);
            using var fill = Vertical(34, h - 34, Shade(C(bottom), 0.6f), Shade(C(bottom), 0.3f));
            c.DrawPath(well, fill);
        });
    }

    public static Sprite Logo(string machine)
    {
        // An unlisted machine shows its own key in capitals, although its colours come from Neon.
        var title = machine switch
        {
            "Neon" => "RIZO VUDUDU RORUD",
            "Forest" => "REDEZU'Z EDARUD",
            "Jackpot777" => "777 DURIDUZ",
            "Pirates" => "RUDIDEVUZ EZORAV",
            "Chinese" => "ASIAN FESTIVAL",
            _ => machine.ToUpperInvariant(),
        };
        return Painter.Get($"stub/slot/{machine}/logo", 1024, 256, (c, w, h) => Label(c, title, w / 2f, h / 2f + 30, w - 40, 110));
    }

    private static (string top, string bottom, string accent) Colours(string machine)
        => Palette.TryGetValue(machine ?? "", out var p) ? p : Palette["Neon"];

    /// <summary>
    /// Draws text centred on cx, with baseline as the foot of the letters rather than their middle.
    /// </summary>
    private static void Label(SKCanvas c, string text, float cx, float baseline, float maxWidth, float size)
    {
        using var font = new SKFont(GameFonts.Title?.Typeface ?? SKTypeface.Default, size);
        float width = font.MeasureText(text);
        // Width grows about in step with font size, so one scaling is enough: 300 wide at size 40
        // with a limit of 230 gives about 30.7. The text is measured again below because its width
        // has changed.
        if (width > maxWidth) font.Size = size * maxWidth / width;
        using var path = font.GetTextPath(text, new SKPoint(cx - font.MeasureText(text) / 2f, baseline));
        // The outline goes down first; the fill then hides its inner half, leaving about 8% of the
        // font size visible around the letters.
        using (var o = Stroke(C("#2A0A00"), font.Size * 0.16f)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        using var fill = Vertical(path.Bounds.Top, path.Bounds.Bottom, C("#FFF8C8"), C("#F0A81C"));
        c.DrawPath(path, fill);
    }
}
