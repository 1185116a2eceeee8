using System.Globalization;
using SkiaSharp;

namespace Tovabell.Engine;

/// <summary>A stretch of text (UTF-16 indices) that one face draws.</summary>
public readonly record struct FontRun(int Start, int Length, FontFace Face);

/// <summary>
/// Named fonts, the default font and the fallback chain used for code points a font lacks.
/// Safe to use from worker threads.
/// </summary>
public static class Fonts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, FontFace> ByName = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<FontFace> Fallbacks = new();
    private static readonly Dictionary<int, FontFace?> SystemMatches = new();
    private static readonly Dictionary<string, FontFace> SystemFaces = new(StringComparer.Ordinal);
    private static readonly HashSet<int> MissingTold = new();
    private static string? _firstName;
    private static FontFace? _systemDefault;

    /// <summary>
    /// When no font in the chain has a glyph, ask the operating system's fonts for one, so Thai or
    /// CJK text still shows on a machine that has such fonts instead of empty boxes.
    /// </summary>
    public static bool UseSystemFallback { get; set; } = true;

    /// <summary>Loads a font file under a name; null (logged) when the file can't be loaded.</summary>
    public static FontFace? Register(string name, string path)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning($"Fonts.Register: empty name for {path}; not registered.");
            return null;
        }
        var face = FontFace.Load(path);
        if (face is null) return null;
        lock (Gate)
        {
            ByName[name] = face;
            _firstName ??= name;
        }
        return face;
    }

    /// <summary>Registers an already loaded face under a name.</summary>
    public static void Register(string name, FontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        if (string.IsNullOrWhiteSpace(name)) return;
        lock (Gate)
        {
            ByName[name] = face;
            _firstName ??= name;
        }
    }

    /// <summary>The font registered under this name, or null.</summary>
    public static FontFace? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    /// <summary>The first registered font, else the system's default typeface.</summary>
    public static FontFace Default
    {
        get
        {
            lock (Gate)
            {
                if (_firstName is not null && ByName.TryGetValue(_firstName, out var face)) return face;
                return _systemDefault ??= FontFace.FromTypeface(SKTypeface.Default);
            }
        }
    }

    /// <summary>Adds a face tried (in the order added) for code points the chosen font lacks.</summary>
    public static void AddFallback(FontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        lock (Gate)
        {
            if (!Fallbacks.Contains(face)) Fallbacks.Add(face);
        }
    }

    public static bool RemoveFallback(FontFace face)
    {
        lock (Gate) return Fallbacks.Remove(face);
    }

    public static IReadOnlyList<FontFace> FallbackChain
    {
        get { lock (Gate) return Fallbacks.ToArray(); }
    }

    /// <summary>
    /// Splits text into runs, each drawn by the first face (primary, fallbacks, default, then the
    /// system's fonts) that has the glyphs. Marks and joiners stay with the character they attach to.
    /// </summary>
    public static IReadOnlyList<FontRun> SplitRuns(string text, FontFace? primary = null)
    {
        var chain = Chain(primary ?? Default);
        return SplitRuns(text, chain, UseSystemFallback);
    }

    /// <summary>The faces tried in order for a primary face.</summary>
    internal static FontFace[] Chain(FontFace primary)
    {
        lock (Gate)
        {
            var chain = new List<FontFace>(Fallbacks.Count + 2) { primary };
            foreach (var f in Fallbacks)
                if (!chain.Contains(f)) chain.Add(f);
            if (_firstName is not null && ByName.TryGetValue(_firstName, out var def) && !chain.Contains(def)) chain.Add(def);
            return chain.ToArray();
        }
    }

    internal static List<FontRun> SplitRuns(string text, IReadOnlyList<FontFace> chain, bool useSystem)
    {
        var runs = new List<FontRun>();
        if (string.IsNullOrEmpty(text) || chain.Count == 0) return runs;

        FontFace? current = null;
        int runStart = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp, len;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else
            {
                cp = text[i];
                len = 1;
            }

            FontFace face;
            if (current is not null && StaysWithPrevious(cp, current)) face = current;
            else face = Pick(cp, chain, useSystem);

            if (!ReferenceEquals(face, current))
            {
                if (current is not null) runs.Add(new FontRun(runStart, i - runStart, current));
                current = face;
                runStart = i;
            }
            i += len;
        }
        if (current is not null) runs.Add(new FontRun(runStart, text.Length - runStart, current));
        return runs;
    }

    private static FontFace Pick(int cp, IReadOnlyList<FontFace> chain, bool useSystem)
    {
        foreach (var f in chain)
            if (f.HasGlyph(cp)) return f;
        if (IsInvisible(cp)) return chain[0];
        var sys = useSystem ? SystemFace(cp) : null;
        WarnMissing(cp, sys);
        // Nobody has it: the primary draws its "missing glyph" box.
        return sys ?? chain[0];
    }

    // Text is laid out again whenever it changes, so a missing glyph is told once, not on every layout.
    private static void WarnMissing(int cp, FontFace? sys)
    {
        lock (Gate)
        {
            if (!MissingTold.Add(cp)) return;
        }
        var what = $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'";
        if (sys != null) Log.Warning($"Fonts: no bundled font has {what}; drawing it with the system's {sys.Name}.");
        else Log.Warning($"Fonts: no font has {what}; it shows as a box.");
    }

    // Marks, joiners and selectors must be shaped with their base character's font or they
    // detach (Thai vowels, Devanagari matras, emoji sequences). Spaces stay put to keep runs long.
    private static bool StaysWithPrevious(int cp, FontFace current)
    {
        if (cp is 0x200C or 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF)) return true;
        if (cp < 0x20 || cp == 0x7F) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            return true;
        if (cat is UnicodeCategory.SpaceSeparator) return current.HasGlyph(cp);
        return false;
    }

    private static bool IsInvisible(int cp)
    {
        if (cp < 0x20 || cp == 0x7F) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.SpaceSeparator or UnicodeCategory.Format or UnicodeCategory.Control;
    }

    private static FontFace? SystemFace(int cp)
    {
        lock (Gate)
        {
            if (SystemMatches.TryGetValue(cp, out var known)) return known;
        }
        FontFace? found = null;
        try
        {
            var tf = SKFontManager.Default.MatchCharacter(cp);
            if (tf is not null && tf.ContainsGlyph(cp))
            {
                var key = $"{tf.FamilyName}|{tf.FontWeight}|{tf.FontWidth}|{tf.FontSlant}";
                lock (Gate)
                {
                    if (!SystemFaces.TryGetValue(key, out found))
                    {
                        found = FontFace.FromTypeface(tf);
                        SystemFaces[key] = found;
                    }
                }
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"Fonts: system font lookup for U+{cp:X4} failed ({ex.Message}).");
        }
        lock (Gate) SystemMatches[cp] = found;
        return found;
    }
}
