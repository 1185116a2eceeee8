using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>One supported language: its English name, its own name for itself and its culture code.</summary>
public sealed record LanguageInfo(string name, string nativeName, string code);

/// <summary>
/// The game's languages and word tables. Selecting a language changes what <see cref="Get"/>
/// returns; committing stores the choice and refreshes every <see cref="LocalizedText"/>.
/// </summary>
public static class Localization
{
    public const string SettingsKey = "Tovabell.Localization.Language";
    public const string FallbackCode = "en";

    public static readonly IReadOnlyList<LanguageInfo> Languages =
    [
        new("Danish", "Dansk", "da"),
        new("Dutch", "Nederlands", "nl"),
        new("English", "English", "en"),
        new("French", "Français", "fr"),
        new("German", "Deutsch", "de"),
        new("Indonesian", "Bahasa Indonesia", "id"),
        new("Japanese", "日本語", "ja"),
        new("Korean", "한국어", "ko"),
        new("Portuguese", "Português", "pt"),
        new("Spanish", "Español", "es"),
        new("Thai", "ไทย", "th"),
        new("Vietnamese", "Tiếng Việt", "vi"),
        new("Chinese", "中文", "zh"),
        new("Hindi", "हिन्दी", "hi"),
        new("Malay", "Bahasa Melayu", "ms"),
    ];

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, FontFace> FontsByCode = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, FontFace> BoldFontsByCode = new(StringComparer.Ordinal);
    private static readonly HashSet<FontFace> BoldFaces = new();
    // The choice is read from each world's settings store; warnings are given once per world.
    private sealed class State
    {
        public readonly HashSet<string> warnedIds = new(StringComparer.Ordinal);
        public int currentIndex = -1; // -1: not read from settings yet
        public Action? languageChanged;
    }

    private static State S => EngineWorld.Current.Get<State>();
    private static HashSet<string> WarnedIds => S.warnedIds;
    private static int _currentIndex { get => S.currentIndex; set => S.currentIndex = value; }

    /// <summary>Raised after <see cref="CommitLanguage"/>.</summary>
    public static event Action? LanguageChanged
    {
        add => S.languageChanged += value;
        remove => S.languageChanged -= value;
    }

    public static int IndexOf(string code)
    {
        for (int i = 0; i < Languages.Count; i++)
            if (string.Equals(Languages[i].code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public static int currentIndex
    {
        get
        {
            lock (Gate)
            {
                if (_currentIndex >= 0) return _currentIndex;
                // before the settings store opens there is no stored choice to go by yet
                if (!Settings.IsOpen) return IndexOf(FallbackCode);
                return _currentIndex = StoredIndex();
            }
        }
    }

    public static LanguageInfo current => Languages[currentIndex];

    /// <summary>Makes the language at this index of <see cref="Languages"/> current; out of range keeps the current one.</summary>
    public static void SelectLanguage(int index)
    {
        if (index < 0 || index >= Languages.Count)
        {
            Log.Warning($"Localization: language index {index} is out of range (0..{Languages.Count - 1}); keeping {current.name}.");
            return;
        }
        lock (Gate) _currentIndex = index;
    }

    /// <summary>Stores the current language and refreshes the localized texts.</summary>
    public static void CommitLanguage()
    {
        var lang = current;
        Settings.SetString(SettingsKey, lang.code);
        Settings.Save();
        S.languageChanged?.Invoke();
    }

    /// <summary>Loads every language's table through <paramref name="load"/> (given "lang/&lt;code&gt;").</summary>
    public static void LoadTables(Func<string, string?> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        foreach (var lang in Languages)
        {
            string? json;
            try
            {
                json = load("lang/" + lang.code);
            }
            catch (Exception ex)
            {
                Log.Error($"Localization: the {lang.name} table could not be loaded ({ex.Message}).");
                continue;
            }
            if (json == null)
            {
                Log.Warning($"Localization: no word table for {lang.name} ({lang.code}).");
                continue;
            }
            var table = Parse(json, lang.code);
            if (table != null) lock (Gate) Tables[lang.code] = table;
        }
    }

    /// <summary>The words of a language's table (empty when it has none).</summary>
    public static IReadOnlyDictionary<string, string> Table(string code)
    {
        lock (Gate) return Tables.TryGetValue(code ?? "", out var t) ? new Dictionary<string, string>(t) : new Dictionary<string, string>();
    }

    /// <summary>The text of a word id in the current language, else in English, else the id itself.</summary>
    public static string Get(string wordId)
    {
        if (string.IsNullOrEmpty(wordId)) return "";
        var code = current.code;
        lock (Gate)
        {
            if (Tables.TryGetValue(code, out var t) && t.TryGetValue(wordId, out var s)) return s;
            string? english = null;
            var found = Tables.TryGetValue(FallbackCode, out var en) && en.TryGetValue(wordId, out english);
            if (WarnedIds.Add(code + "/" + wordId))
                Log.Warning($"Localization: \"{wordId}\" has no {code} text; showing {(found ? "the English text" : "the id")}.");
            return found ? english! : wordId;
        }
    }

    /// <summary>The word with its {0}, {1}… filled in; a broken pattern shows the word and the values, with a log line.</summary>
    public static string Format(string wordId, IReadOnlyList<string>? args)
    {
        var word = Get(wordId);
        if (args is not { Count: > 0 }) return word;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, word, args.Cast<object>().ToArray());
        }
        catch (FormatException)
        {
            Log.Warning($"Localization: \"{wordId}\" in {current.code} is not a pattern for {args.Count} values; showing it with them after.");
            return word + " " + string.Join(" ", args);
        }
    }

    /// <summary>The face that draws a language's script best (e.g. the right Han forms); null: keep the text's own font.</summary>
    public static FontFace? FontFor(LanguageInfo lang)
    {
        lock (Gate) return FontsByCode.GetValueOrDefault(lang.code);
    }

    /// <summary>
    /// The face for a text in a language: where the text's own face is a bold one and the
    /// language has a bold face of its script, that one, so titles keep their weight.
    /// </summary>
    public static FontFace? FontFor(LanguageInfo lang, FontFace? own)
    {
        lock (Gate)
        {
            if (own != null && BoldFaces.Contains(own) && BoldFontsByCode.TryGetValue(lang.code, out var bold)) return bold;
            return FontsByCode.GetValueOrDefault(lang.code);
        }
    }

    /// <summary>A language's bold face, used for texts whose own face is one of <paramref name="boldFaces"/>.</summary>
    public static void SetBoldFont(string code, FontFace? face, params FontFace?[] boldFaces)
    {
        lock (Gate)
        {
            if (face == null) BoldFontsByCode.Remove(code);
            else BoldFontsByCode[code] = face;
            foreach (var f in boldFaces)
                if (f != null) BoldFaces.Add(f);
        }
    }

    public static void SetFont(string code, FontFace? face)
    {
        lock (Gate)
        {
            if (face == null) FontsByCode.Remove(code);
            else FontsByCode[code] = face;
        }
    }

    private static int StoredIndex()
    {
        var english = IndexOf(FallbackCode);
        if (!Settings.HasKey(SettingsKey)) return english;
        var code = Settings.GetString(SettingsKey, FallbackCode);
        var i = IndexOf(code);
        if (i >= 0) return i;
        Log.Warning($"Localization: stored language \"{code}\" is unknown; using English.");
        return english;
    }

    private static Dictionary<string, string>? Parse(string json, string code)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Localization: the {code} table is not a JSON object.");
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(p.Value.GetString()))
                    table[p.Name] = p.Value.GetString()!;
                else
                    Log.Warning($"Localization: \"{p.Name}\" in the {code} table is not a text; skipped.");
            }
            return table;
        }
        catch (JsonException ex)
        {
            Log.Error($"Localization: the {code} table is not valid JSON ({ex.Message}).");
            return null;
        }
    }
}
