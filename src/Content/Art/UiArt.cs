using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Tovabell.Engine;

[assembly: InternalsVisibleTo("Tovabell.Tests")]

namespace Tovabell.Content.Art;

/// <summary>The role colours of buttons, bars and ribbons.</summary>
public enum UiColor { Green, Gold, Orange, Blue, Red, Purple, Grey }

/// <summary>White glyphs for icon buttons.</summary>
public enum UiIcon
{
    SoundOn, SoundOff, VibrationOn, VibrationOff, Settings, Home, Share, Rate, Info, Plus, Minus,
    Language, Mail, Back, ArrowLeft, ArrowRight, Play, Hand,
}

public enum ChestLook { Closed, Open, OpenGlow }

public enum DayCardLook { Normal, Today, Claimed }

/// <summary>Size and nine-slice borders (left, bottom, right, top; pixels) of a named sprite.</summary>
public readonly record struct UiArtInfo(string Name, int Width, int Height, Vector4 Border);

/// <summary>
/// The shared painted UI: backgrounds, panels, buttons, icons and items, by name. Each sprite is
/// painted on first use (any thread) and cached; the same name always gives the same sprite.
/// Names look like "button/green", "icon/home", "item/chest-open"; two families take a number:
/// "wheel/N" (N segments, 2–24) and "coin/N" (N pixels, 16–512).
/// </summary>
public static partial class UiArt
{
    /// <summary>Popups dim what lies beneath with this colour; no sprite needed.</summary>
    public static readonly Color PopupDim = new(0f, 0f, 0f, 0.6f);

    public const int MinWheelSegments = 2, MaxWheelSegments = 24;
    public const int MinCoinSize = 16, MaxCoinSize = 512;

    // Shown: how many times its painted size the art is stretched to on the reference canvas.
    private sealed record Entry(int Width, int Height, Vector4 Border, Action<SKCanvas, int, int> Draw, float Shown = 1f);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly List<string> NameList = new();
    // Each world hears about a bad name once (a run, a test).
    private sealed class WarnedNames { public readonly ConcurrentDictionary<string, byte> names = new(StringComparer.Ordinal); }
    private static ConcurrentDictionary<string, byte> Warned => EngineWorld.Current.Get<WarnedNames>().names;
    private static readonly Lazy<Sprite> PlaceholderSprite = new(PaintPlaceholder);

    static UiArt()
    {
        AddBackgrounds();
        AddPanels();
        AddButtons();
        AddIcons();
        AddItems();
    }

    /// <summary>Every listed name (the numbered families appear with their usual numbers).</summary>
    public static IReadOnlyList<string> Names { get; } = NameList.AsReadOnly();

    /// <summary>The sprite of that name; unknown names log once and give a magenta checker.</summary>
    public static Sprite Get(string name)
    {
        if (TryResolve(name, out var e))
            return Painter.Get(Key(name), e.Width, e.Height, e.Border, e.Shown, e.Draw);
        if (Warned.TryAdd(name ?? "", 0))
            Log.Warning($"UiArt: no sprite named \"{name}\"; showing a placeholder.");
        return PlaceholderSprite.Value;
    }

    /// <summary>True when <paramref name="name"/> names a sprite (listed or of a numbered family).</summary>
    public static bool Has(string name) => TryResolve(name, out _);

    public static bool TryGetInfo(string name, out UiArtInfo info)
    {
        if (TryResolve(name, out var e))
        {
            info = new UiArtInfo(name, e.Width, e.Height, e.Border);
            return true;
        }
        info = default;
        return false;
    }

    /// <summary>What unknown names show: a loud checker nobody mistakes for finished art.</summary>
    public static Sprite Placeholder => PlaceholderSprite.Value;

    /// <summary>Paints the named sprites on worker threads (unknown names are skipped with a log line).</summary>
    public static Task Prewarm(IEnumerable<string> names)
        => Painter.Prewarm(names.Select(n => (Func<Sprite>)(() => Get(n))).ToArray());

    public static bool IsPainted(string name) => Painter.IsCached(Key(name));

    /// <summary>Drops the painted sprite of a name, so its next use paints it again (tests).</summary>
    internal static void Forget(string name) => Painter.Forget(Key(name));

    /// <summary>Forgets which unknown names were reported, so each warns again once (tests).</summary>
    internal static void ForgetWarnings() => Warned.Clear();

    // ---- typed helpers ----

    public static Sprite LobbyBackground() => Get("bg/lobby");

    public static Sprite Button(UiColor color, bool pressed = false) => Get($"button/{Slug(color)}{(pressed ? "-pressed" : "")}");

    public static Sprite RoundButton(UiColor color, bool pressed = false) => Get($"button/round-{Slug(color)}{(pressed ? "-pressed" : "")}");

    public static Sprite CloseButton(bool pressed = false) => Get(pressed ? "button/close-pressed" : "button/close");

    public static Sprite Icon(UiIcon icon) => Get("icon/" + Slug(icon));

    /// <summary>The glyph on a round button of the colour, as one sprite.</summary>
    public static Sprite IconButton(UiIcon icon, UiColor color = UiColor.Blue, bool pressed = false)
        => Get($"iconbutton/{Slug(color)}/{Slug(icon)}{(pressed ? "-pressed" : "")}");

    /// <summary>A gold coin painted at <paramref name="size"/> pixels (clamped to 16–512, logged).</summary>
    public static Sprite Coin(int size = 96)
    {
        int s = Math.Clamp(size, MinCoinSize, MaxCoinSize);
        if (s != size) Log.Warning($"UiArt.Coin: size {size} is outside {MinCoinSize}–{MaxCoinSize}; using {s}.");
        return Get("coin/" + s.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A prize-wheel face of <paramref name="segments"/> pieces (clamped to 2–24, logged). Piece 0
    /// is centred straight up; the others follow clockwise, each 360/N degrees wide.
    /// </summary>
    public static Sprite Wheel(int segments)
    {
        int n = Math.Clamp(segments, MinWheelSegments, MaxWheelSegments);
        if (n != segments) Log.Warning($"UiArt.Wheel: {segments} segments is outside {MinWheelSegments}–{MaxWheelSegments}; using {n}.");
        return Get("wheel/" + n.ToString(CultureInfo.InvariantCulture));
    }

    public static Sprite Star(bool filled = true) => Get(filled ? "item/star" : "item/star-empty");

    public static Sprite Lock(bool open = false) => Get(open ? "item/lock-open" : "item/lock");

    public static Sprite Chest(ChestLook look) => Get(look switch
    {
        ChestLook.Open => "item/chest-open",
        ChestLook.OpenGlow => "item/chest-glow",
        _ => "item/chest",
    });

    public static Sprite DayCard(DayCardLook look) => Get(look switch
    {
        DayCardLook.Today => "day/today",
        DayCardLook.Claimed => "day/claimed",
        _ => "day/normal",
    });

    public static Sprite BarFill(UiColor color) => Get("bar/fill-" + Slug(color));

    public static Sprite Ribbon(UiColor color = UiColor.Red) => Get("item/ribbon-" + Slug(color));

    // ---- naming ----

    internal static string Slug(UiColor c) => c.ToString().ToLowerInvariant();

    internal static string Slug(UiIcon icon)
    {
        var s = icon.ToString();
        var sb = new System.Text.StringBuilder(s.Length + 4);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsUpper(s[i]) && i > 0) sb.Append('-');
            sb.Append(char.ToLowerInvariant(s[i]));
        }
        return sb.ToString();
    }

    private static string Key(string name) => "ui/" + name;

    private static void Add(string name, int width, int height, Action<SKCanvas, int, int> draw, Vector4 border = default, float shown = 1f)
    {
        Entries.Add(name, new Entry(width, height, border, draw, shown));
        NameList.Add(name);
    }

    private static bool TryResolve(string? name, out Entry entry)
    {
        entry = null!;
        if (string.IsNullOrEmpty(name)) return false;
        if (Entries.TryGetValue(name, out var e))
        {
            entry = e;
            return true;
        }
        if (TryNumber(name, "wheel/", MinWheelSegments, MaxWheelSegments, out int n))
        {
            entry = WheelEntry(n);
            return true;
        }
        if (TryNumber(name, "coin/", MinCoinSize, MaxCoinSize, out int px))
        {
            entry = CoinEntry(px);
            return true;
        }
        if (name.StartsWith("iconbutton/", StringComparison.Ordinal) && IconButtonEntry(name) is { } ib)
        {
            entry = ib;
            return true;
        }
        return false;
    }

    private static bool TryNumber(string name, string prefix, int min, int max, out int value)
    {
        value = 0;
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(prefix.Length);
        // canonical digits only, so "coin/096" and "coin/96" cannot become two cached copies
        if (digits.Length == 0 || digits[0] == '0' || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value))
            return false;
        return value >= min && value <= max;
    }

    private static Sprite PaintPlaceholder()
    {
        const int size = 64, cell = 8;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool on = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                px[i] = on ? (byte)255 : (byte)0;
                px[i + 1] = 0;
                px[i + 2] = on ? (byte)255 : (byte)0;
                px[i + 3] = 255;
            }
        return new Sprite(new Texture(size, size, px) { Name = "ui/placeholder" }, name: "ui/placeholder");
    }

    /// <summary>A fresh, uncached painting of the name (for checking that painting is repeatable).</summary>
    internal static Sprite? PaintUncached(string name)
        => TryResolve(name, out var e) ? Painter.Paint("uncached/" + name, e.Width, e.Height, e.Border, e.Draw) : null;
}
