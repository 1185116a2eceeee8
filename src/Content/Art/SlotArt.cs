using System.Collections.Concurrent;
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;
using static Tovabell.Engine.Painter;

namespace Tovabell.Content.Art;

/// <summary>
/// The slot machines' painted art: reel symbols, backgrounds, reel frames, logos and the jackpot
/// bars. Every sprite is painted on first use (any thread) and cached, and is loadable by path
/// ("Slots/Neon/SEVEN", "Slots/Pirates/Background", "Slots/Chinese/JackpotBarFrame_GRAND").
/// </summary>
public static partial class SlotArt
{
    public const string Folder = "Slots/";
    public const int SymbolSize = 256, FlyIconSize = 128;
    public const int FrameSize = 384, FrameBorder = 120;
    public const int LogoWidth = 1024, LogoHeight = 320;
    public const int BarWidth = 640, BarHeight = 128, FillWidth = 400, FillHeight = 72, FillBorder = 34;
    /// <summary>Where the amount goes in a jackpot bar frame: its dark slot, in pixels from the top-left.</summary>
    public static readonly RectInt JackpotBarSlot = new(206, 20, 414, 82);
    // backgrounds are painted at half the reference canvas and scaled up: a quarter of the pixels to paint and hold
    public const int BackgroundScale = 2;

    public static IReadOnlyList<string> Machines { get; } = new[] { "Neon", "Forest", "Jackpot777", "Pirates", "Chinese", "Zeus", "Donut", "Underwater", "Egypt", "FarmFrenzy" };
    public const string SpecialSymbol = "SPECIALSYMBOL";
    public static IReadOnlyList<string> JackpotTiers { get; } = new[] { "GRAND", "MAJOR", "MINOR", "MINI" };

    /// <summary>How a machine looks: its palette, title and painters.</summary>
    private sealed class Machine
    {
        public required string Key, Title;
        public required bool Portrait;
        public required SKColor Dark, Deep, Accent, Accent2, Metal, Well;
        public required (string Name, Action<SKCanvas> Paint)[] Pays;
        public required Action<SKCanvas, int, int> Backdrop;
        /// <summary>Extra ornaments on the reel frame (corners), painted last.</summary>
        public Action<SKCanvas, SKRect>? FrameDecor;
        public bool Jackpots;
        /// <summary>The machine's counted special symbol ("SPECIALSYMBOL"), where it has one.</summary>
        public Action<SKCanvas>? Special;
    }

    private static readonly Dictionary<string, Machine> Table = new(StringComparer.Ordinal);
    // Each world hears about a bad name once (a run, a test).
    private sealed class WarnedNames { public readonly ConcurrentDictionary<string, byte> names = new(StringComparer.Ordinal); }
    private static ConcurrentDictionary<string, byte> Warned => EngineWorld.Current.Get<WarnedNames>().names;
    private static readonly Lazy<Sprite> PlaceholderSprite = new(() => Painter.Paint("slots/placeholder", SymbolSize, SymbolSize, default, PaintPlaceholder));

    static SlotArt()
    {
        foreach (var m in new[] { NeonMachine(), ForestMachine(), Jackpot777Machine(), PiratesMachine(), ChineseMachine(), ZeusMachine(), DonutMachine(), UnderwaterMachine(), EgyptMachine(), FarmMachine() })
            Table[m.Key] = m;
    }

    /// <summary>What unknown names show: a grey tile with a question mark.</summary>
    public static Sprite Placeholder => PlaceholderSprite.Value;

    public static string PathOf(string machine, string name) => Folder + machine + "/" + name;

    /// <summary>Pay symbols first, then "WILD" and "FREESPIN", then "SPECIALSYMBOL" and the jackpot tiers where the machine has them.</summary>
    public static IReadOnlyList<string> SymbolNames(string machine)
    {
        return TryMachine(machine, "symbol names", out var m) ? NamesOf(m) : Array.Empty<string>();
    }

    private static IReadOnlyList<string> NamesOf(Machine m)
    {
        var names = m.Pays.Select(p => p.Name).Concat(new[] { "WILD", "FREESPIN" });
        if (m.Special != null) names = names.Append(SpecialSymbol);
        return (m.Jackpots ? names.Concat(JackpotTiers) : names).ToArray();
    }

    public static Sprite Symbol(string machine, string symbolName)
    {
        if (!TryMachine(machine, "symbols", out var m)) return Placeholder;
        Action<SKCanvas>? paint = null;
        foreach (var p in m.Pays)
            if (p.Name == symbolName) paint = p.Paint;
        if (symbolName == "WILD") paint = c => PaintWild(c, m);
        else if (symbolName == "FREESPIN") paint = c => PaintFreeSpin(c, m);
        else if (symbolName == SpecialSymbol && m.Special != null) paint = m.Special;
        else if (m.Jackpots && Array.IndexOf(TierArray, symbolName) >= 0) paint = c => PaintTierSymbol(c, m, symbolName);
        if (paint == null)
        {
            WarnOnce($"symbol|{machine}|{symbolName}", $"SlotArt: machine \"{machine}\" has no symbol \"{symbolName}\"; showing a placeholder.");
            return Placeholder;
        }
        var sprite = Painter.Get($"slots/{m.Key}/symbol/{symbolName}", SymbolSize, SymbolSize, (c, _, _) => paint(c));
        sprite.name = symbolName;
        return sprite;
    }

    /// <summary>The machine's full-screen backdrop (1080×1920 or 1920×1080 on screen, painted at half that).</summary>
    public static Sprite Background(string machine)
    {
        var m = MachineOrFallback(machine, "background");
        int w = (m.Portrait ? 1080 : 1920) / BackgroundScale, h = (m.Portrait ? 1920 : 1080) / BackgroundScale;
        return Named(Painter.Get($"slots/{m.Key}/background", w, h, default, BackgroundScale, m.Backdrop), "Background");
    }

    /// <summary>A nine-sliced panel for the reel window: the machine's rim around a dark well.</summary>
    public static Sprite ReelFrame(string machine)
    {
        var m = MachineOrFallback(machine, "reel frame");
        return Named(Painter.Get($"slots/{m.Key}/frame", FrameSize, FrameSize, new Vector4(FrameBorder), (c, w, h) => PaintFrame(c, w, h, m)), "ReelFrame");
    }

    public static Sprite Logo(string machine)
    {
        var m = MachineOrFallback(machine, "logo");
        return Named(Painter.Get($"slots/{m.Key}/logo", LogoWidth, LogoHeight, (c, w, h) => PaintLogo(c, w, h, m)), "Logo");
    }

    /// <summary>A jackpot bar: the tier's word on a plaque at the left and a dark slot for the amount.</summary>
    public static Sprite JackpotBarFrame(string machine, string tier)
    {
        var m = MachineOrFallback(machine, "jackpot bar");
        if (!TryTier(tier, "jackpot bar")) return Placeholder;
        return Named(Painter.Get($"slots/{m.Key}/bar/{tier}", BarWidth, BarHeight, (c, w, h) => PaintBarFrame(c, w, h, m, tier)), "JackpotBarFrame_" + tier);
    }

    /// <summary>The tier-coloured fill of a jackpot bar, nine-sliced so it can stretch.</summary>
    public static Sprite JackpotBarFill(string machine, string tier)
    {
        var m = MachineOrFallback(machine, "jackpot bar fill");
        if (!TryTier(tier, "jackpot bar fill")) return Placeholder;
        return Named(Painter.Get($"slots/{m.Key}/fill/{tier}", FillWidth, FillHeight, new Vector4(FillBorder), (c, w, h) => PaintBarFill(c, w, h, tier)), "JackpotBarFill_" + tier);
    }

    /// <summary>A small emblem of the tier, for the icons that fly to the bars.</summary>
    public static Sprite FlyIcon(string machine, string tier)
    {
        var m = MachineOrFallback(machine, "fly icon");
        if (!TryTier(tier, "fly icon")) return Placeholder;
        return Named(Painter.Get($"slots/{m.Key}/fly/{tier}", FlyIconSize, FlyIconSize, (c, w, _) =>
        {
            c.Scale(w / (float)SymbolSize);
            PaintMedallion(c, m, tier, 128, 128, 112);
        }), "FlyIcon_" + tier);
    }

    /// <summary>
    /// Makes every sprite loadable through <see cref="SpriteResources"/> and paints them on
    /// worker threads, so a machine opens without a stall.
    /// </summary>
    public static void Register()
    {
        var all = new Dictionary<string, Func<Sprite>[]>(StringComparer.Ordinal);
        // Only registered here: a machine's art is painted while the machine opens (Prepare), or
        // when first used.
        foreach (var machine in Machines)
        {
            var m = machine;
            var paints = new List<Func<Sprite>>();
            void Add(string path, Func<Sprite> load)
            {
                SpriteResources.Register(path, load);
                paints.Add(load);
            }
            foreach (var s in SymbolNames(m))
            {
                var name = s;
                Add(PathOf(m, name), () => Symbol(m, name));
            }
            Add(PathOf(m, "Background"), () => Background(m));
            Add(PathOf(m, "ReelFrame"), () => ReelFrame(m));
            Add(PathOf(m, "Logo"), () => Logo(m));
            Add(PathOf(m, "TopBar"), () => TopBar(m));
            Add(PathOf(m, "BottomBar"), () => BottomBar(m));
            if (Table[m].Jackpots)
                foreach (var t in JackpotTiers)
                {
                    var tier = t;
                    Add(PathOf(m, "JackpotBarFrame_" + tier), () => JackpotBarFrame(m, tier));
                    Add(PathOf(m, "JackpotBarFill_" + tier), () => JackpotBarFill(m, tier));
                    Add(PathOf(m, "FlyIcon_" + tier), () => FlyIcon(m, tier));
                }
            paints.AddRange(ExtraArt(m));
            all[m] = paints.ToArray();
        }
        lock (PaintLists)
        {
            PaintLists.Clear();
            foreach (var (m, paints) in all) PaintLists[m] = paints;
        }
    }

    private static readonly Dictionary<string, Func<Sprite>[]> PaintLists = new(StringComparer.Ordinal);

    /// <summary>
    /// Paints one machine's art on worker threads and sends it to the GPU ahead of use (after
    /// <see cref="Register"/>); an unknown machine prepares nothing.
    /// </summary>
    public static Task Prepare(string machine)
    {
        Func<Sprite>[]? paints;
        lock (PaintLists) PaintLists.TryGetValue(machine ?? "", out paints);
        return paints == null ? Task.CompletedTask : Painter.Prewarm(paints);
    }

    // ---- lookups ----

    private static readonly string[] TierArray = { "GRAND", "MAJOR", "MINOR", "MINI" };

    private static bool TryMachine(string machine, string what, out Machine m)
    {
        if (Table.TryGetValue(machine ?? "", out m!))
        {
            MarkInUse(m.Key);
            return true;
        }
        WarnOnce("machine|" + machine, $"SlotArt: no machine \"{machine}\" (asked for its {what}); showing a placeholder.");
        return false;
    }

    private static Machine MachineOrFallback(string machine, string what)
    {
        if (!Table.TryGetValue(machine ?? "", out var m))
        {
            WarnOnce($"machine|{machine}|{what}", $"SlotArt: no machine \"{machine}\" (asked for its {what}); showing the 777 machine's.");
            m = Table["Jackpot777"];
        }
        MarkInUse(m.Key);
        return m;
    }

    private static bool TryTier(string tier, string what)
    {
        if (Array.IndexOf(TierArray, tier) >= 0) return true;
        WarnOnce($"tier|{tier}|{what}", $"SlotArt: no jackpot tier \"{tier}\" (asked for a {what}); showing a placeholder.");
        return false;
    }

    private static void WarnOnce(string key, string text)
    {
        if (Warned.TryAdd(key, 0)) Log.Warning(text);
    }

    /// <summary>Forgets which unknown names were reported, so each warns again once (tests).</summary>
    internal static void ForgetWarnings() => Warned.Clear();

    private static Sprite Named(Sprite s, string name)
    {
        s.name = name;
        return s;
    }

    private static void PaintPlaceholder(SKCanvas c, int w, int h)
    {
        using (var tile = RoundRectPath(new SKRect(28, 28, w - 28, h - 28), 40))
            Glossy(c, tile, new Gloss(C("#8A8F9C"), C("#4A4E5A"), C("#1E2028")) { OutlineWidth = 5 });
        Word(c, "?", w / 2f, h / 2f, 150, 160, C("#F4F6FA"), C("#B8BECC"), C("#1E2028"));
    }
}
