/*
 * Covers the language list, the text tables, the fonts that draw them and the LocalizedText
 * component. L10nHost starts an engine on a settings folder, and a test imitates a relaunch by
 * creating a second host on the same folder. Choosing a language takes two steps: SelectLanguage
 * changes the current one, CommitLanguage stores it and tells listeners. Tables, settings, fonts
 * and the log are static, so tests that swap tables or switch off the system font fallback put
 * them back in a finally block.
 */
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;
using EngineLog = Tovabell.Engine.Log;
using L10n = Tovabell.Services.Localization;

namespace Tovabell.Tests.Services.Localization;

/// <summary>A headless engine with its settings in a folder, the game's content (tables, fonts) registered and the log captured.</summary>
internal sealed class L10nHost : IDisposable
{
    /// <summary>
    /// The capture starts before the content is registered, so warnings raised by that registration
    /// are seen by the tests. What was logged while the engine was being built is not in Logs.
    /// </summary>
    public L10nHost(Engine.TempDir? dir = null)
    {
        _ownsDir = dir == null;
        Dir = dir ?? new Engine.TempDir();
        Host = new HeadlessHost(dataDir: Dir.Path);
        EngineLog.Reset();
        EngineLog.EchoToStderr = false;
        Logs = EngineLog.Capture();
        GameContent.Register();
    }

    /// <summary>
    /// True only when the folder was made here. A folder passed in stays the caller's to delete,
    /// which lets several hosts in a row share one.
    /// </summary>
    private readonly bool _ownsDir;
    public Engine.TempDir Dir { get; }
    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }

    /// <summary>
    /// The folder goes last, after the engine that keeps its settings there has shut down.
    /// </summary>
    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        if (_ownsDir) Dir.Dispose();
    }
}

/// <summary>
/// Classes in the same xUnit collection don't run in parallel, which these tests need because they
/// change static engine state.
/// </summary>
[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public class LocalizationTests
{
    /// <summary>
    /// The position in this list is the index that SelectLanguage takes: 2 is English, 4 is German,
    /// 10 is Thai. Moving an entry changes what those numbers mean in the tests below.
    /// </summary>
    private static readonly string[] Order =
        ["Danish", "Dutch", "English", "French", "German", "Indonesian", "Japanese", "Korean",
         "Portuguese", "Spanish", "Thai", "Vietnamese", "Chinese", "Hindi", "Malay"];

    /// <summary>
    /// xUnit calls this to build the theory rows before a test body runs, so the language list has
    /// to be readable without a host.
    /// </summary>
    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var l in L10n.Languages) data.Add(l.code);
        return data;
    }

    [Fact]
    public void Languages_AreTheFifteenInOrder_WithDistinctCodesAndNativeNames()
    {
        Assert.Equal(Order, L10n.Languages.Select(l => l.name));
        Assert.Equal(15, L10n.Languages.Select(l => l.code).Distinct().Count());
        Assert.All(L10n.Languages, l => Assert.False(string.IsNullOrWhiteSpace(l.nativeName)));
    }

    [Fact]
    public void SelectAndCommit_PersistsAcrossLaunches_AndBadIndexKeepsTheCurrent()
    {
        using var dir = new Engine.TempDir();
        using (var h = new L10nHost(dir))
        {
            Assert.Equal("English", L10n.current.name); // nothing stored yet
            int changed = 0;
            L10n.LanguageChanged += () => changed++;

            // Selecting changes the current language and the texts from Get at once, but raises no
            // event; the count stays 0 until the commit.
            L10n.SelectLanguage(4);
            Assert.Equal("Deutsch", L10n.current.nativeName);
            Assert.Equal("Täglicher Bonus", L10n.Get("lobby.dailyBonus"));
            Assert.Equal(0, changed);

            // Below the first index, one past the last of fifteen, and far beyond: each is refused
            // and German stays selected.
            foreach (var bad in new[] { -1, 15, int.MaxValue })
                L10n.SelectLanguage(bad);
            Assert.Equal(4, L10n.currentIndex);
            Assert.Contains(h.Logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("out of range"));

            L10n.CommitLanguage();
            Assert.Equal(1, changed);
            Assert.Equal("de", Settings.GetString(L10n.SettingsKey));
        }

        // Settings.Save is not called in the first launch, so the committed code has to reach the
        // folder through the commit or the engine's shutdown.
        using (new L10nHost(dir))
            Assert.Equal(4, L10n.currentIndex);

        // selected but not committed: the next launch still has the committed one
        using (new L10nHost(dir))
            L10n.SelectLanguage(10);
        using (new L10nHost(dir))
            Assert.Equal("de", L10n.current.code);
    }

    [Fact]
    public void UnknownStoredLanguage_FallsBackToEnglishWithAWarning()
    {
        using var dir = new Engine.TempDir();
        using (new L10nHost(dir))
        {
            // Written straight to the settings, because the language API offers no way here to
            // commit a code that isn't in the list.
            Settings.SetString(L10n.SettingsKey, "xx");
            Settings.Save();
        }
        using var h = new L10nHost(dir);
        Assert.Equal("en", L10n.current.code);
        Assert.True(h.Logs.Contains("\"xx\" is unknown"));
    }

    [Fact]
    public void MissingWord_FallsBackToEnglishThenTheId_WarningOncePerId()
    {
        using var h = new L10nHost();
        try
        {
            // A small loader replaces the real tables. English has one value that isn't a text,
            // French lacks "only.english", Danish isn't valid JSON and the other names return
            // null. With French selected, "both" is found directly, "only.english" comes from
            // English, and "no.such.word" falls through both tables and comes back as its own id.
            L10n.LoadTables(name => name switch
            {
                "lang/en" => """{ "only.english": "Hello", "both": "Both", "bad": 3 }""",
                "lang/fr" => """{ "both": "Les deux" }""",
                "lang/da" => "{ not json",
                _ => null,
            });
            L10n.SelectLanguage(L10n.IndexOf("fr"));
            Assert.Equal("Les deux", L10n.Get("both"));
            Assert.Equal("Hello", L10n.Get("only.english"));
            Assert.Equal("no.such.word", L10n.Get("no.such.word"));
            // Asked for a second time on purpose: the log must still hold a single warning for
            // this id.
            Assert.Equal("no.such.word", L10n.Get("no.such.word"));
            Assert.Equal("", L10n.Get(""));
            Assert.Single(h.Logs.Entries, e => e.Text.Contains("\"no.such.word\""));
            Assert.Single(h.Logs.Entries, e => e.Text.Contains("\"only.english\""));
            Assert.True(h.Logs.Contains("\"bad\" in the en table is not a text"));
            Assert.True(h.Logs.Contains("da table is not valid JSON"));
        }
        finally
        {
            // The tables are static, so the real ones are loaded again even when an assertion
            // fails; otherwise later tests would read the small ones.
            L10n.LoadTables(TextResources.Load);
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryTable_HasEveryEnglishId_AndNoEmptyOrUnexpectedText(string code)
    {
        using var h = new L10nHost();
        var english = L10n.Table("en");
        var table = L10n.Table(code);
        Assert.NotEmpty(english);
        // Compared in both directions: the first line finds ids the translation lacks, the second
        // finds ids that English doesn't have.
        Assert.Empty(english.Keys.Except(table.Keys));
        Assert.Empty(table.Keys.Except(english.Keys));
        Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        // a text filled in with string.Format needs the same slots in every language
        foreach (var (id, text) in english)
            Assert.True(Slots(text).SetEquals(Slots(table[id])), $"{code} {id}: \"{table[id]}\" has other {{n}} slots than \"{text}\"");
        Assert.DoesNotContain(h.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Collects the distinct slots, ignoring order and repeats, so "{0} of {1}" and "{1}: {0}"
    /// count as equal. Only plain numbers match; a slot with a format such as "{0:N0}" is not seen.
    /// </summary>
    private static HashSet<string> Slots(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();

    [Fact]
    public void NonEnglishTables_AreMostlyTranslated()
    {
        // words can coincide (German "Musik", Dutch "Level"), but a table that copies English is a bug
        using var h = new L10nHost();
        var english = L10n.Table("en");
        foreach (var lang in L10n.Languages.Where(l => l.code != "en"))
        {
            // Counts the texts identical to the English ones. The limit is a whole-number fifth:
            // with 104 texts, 20 may match and 21 fail. The lookup by p.Key needs every id to
            // exist in English too.
            var same = L10n.Table(lang.code).Count(p => english[p.Key] == p.Value);
            Assert.True(same <= english.Count / 5, $"{lang.name}: {same} of {english.Count} texts are the English ones");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryCharacter_IsDrawnByABundledFont(string code)
    {
        using var h = new L10nHost();
        var lang = L10n.Languages[L10n.IndexOf(code)];
        // The native name and common digits and signs are added, since they are drawn too but
        // needn't occur in the table.
        var texts = L10n.Table(code).Values.Append(lang.nativeName).Append("0123456789 :/!?.,%").ToList();
        // Texts may start from a title label, a body label or the language's own face. FontFor
        // returns null for a language without one, and the filter drops it.
        var primaries = new[] { GameFonts.Title!, GameFonts.Body!, L10n.FontFor(lang) }.Where(f => f != null);
        bool system = Fonts.UseSystemFallback;
        // With the system fallback on, a font installed on the machine could supply a glyph the
        // bundled ones lack, and the test would pass there and fail elsewhere. The switch is
        // static, so the old value is kept and restored.
        Fonts.UseSystemFallback = false;
        try
        {
            foreach (var primary in primaries)
            foreach (var text in texts)
            foreach (var run in Fonts.SplitRuns(text, primary))
            {
                var piece = text.Substring(run.Start, run.Length);
                // Steps by whole code points: a surrogate pair takes two chars, and ConvertToUtf32
                // would throw if the loop landed on its second half.
                for (int i = 0; i < piece.Length; i += char.IsSurrogatePair(piece, i) ? 2 : 1)
                {
                    int cp = char.ConvertToUtf32(piece, i);
                    if (char.IsWhiteSpace((char)cp)) continue;
                    Assert.True(run.Face.HasGlyph(cp) || IsMarkOrJoiner(cp),
                        $"U+{cp:X4} in \"{text}\" ({code}) has no glyph in {run.Face.Name}");
                }
            }
        }
        finally
        {
            Fonts.UseSystemFallback = system;
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryCharacter_IsInTheLanguagesOwnFace_InBothWeights(string code)
    {
        // A character missing from the Japanese cut would still draw from the Chinese or Korean one
        // further down the chain, in the wrong Han form or weight; texts must stay in the face picked.
        using var h = new L10nHost();
        var lang = L10n.Languages[L10n.IndexOf(code)];
        var texts = L10n.Table(code).Values.Append("0123456789 +-×:/!?.,%").ToList();
        bool system = Fonts.UseSystemFallback;
        Fonts.UseSystemFallback = false;
        try
        {
            // Each entry is a face that a label may start with, plus the weight it stands for in
            // the failure message. FontFor then picks the language's face to suit that starting
            // one.
            foreach (var (own, weight) in new[] { (GameFonts.Body!, "regular"), (GameFonts.Title!, "bold"), (GameFonts.BodyBold!, "bold") })
            {
                // Null means the language has no face of its own. The text is then split from the
                // label's face and only the presence of a glyph is checked, not which face draws
                // it.
                var picked = L10n.FontFor(lang, own);
                foreach (var text in texts)
                foreach (var run in Fonts.SplitRuns(text, picked ?? own))
                {
                    var piece = text.Substring(run.Start, run.Length);
                    for (int i = 0; i < piece.Length; i += char.IsSurrogatePair(piece, i) ? 2 : 1)
                    {
                        int cp = char.ConvertToUtf32(piece, i);
                        if (char.IsWhiteSpace((char)cp) || IsMarkOrJoiner(cp)) continue;
                        Assert.True(run.Face.HasGlyph(cp), $"U+{cp:X4} in \"{text}\" ({code}, {weight}) has no glyph in {FaceLabel(run.Face)}");
                        // Stricter than having a glyph: the run must use the very instance that
                        // was picked, so a character borrowed from another face in the chain
                        // fails.
                        if (picked != null)
                            Assert.True(ReferenceEquals(run.Face, picked),
                                $"'{char.ConvertFromUtf32(cp)}' in \"{text}\" ({code}, {weight}) is drawn by {FaceLabel(run.Face)}, not {FaceLabel(picked)}");
                    }
                }
            }
            // If regular and bold labels got the same face, the loop above would still pass, so
            // the two picks are compared directly.
            if (L10n.FontFor(lang) != null)
                Assert.NotSame(L10n.FontFor(lang, GameFonts.Body), L10n.FontFor(lang, GameFonts.Title));
        }
        finally
        {
            Fonts.UseSystemFallback = system;
        }
    }

    private static string FaceLabel(FontFace face) => string.IsNullOrEmpty(face.Path) ? face.Name : System.IO.Path.GetFileName(face.Path);

    /// <summary>
    /// Marks and joiners may lack a glyph of their own. U+200C and U+200D are the zero-width
    /// non-joiner and joiner. Only non-spacing marks are let through: the Hindi sign U+0941 is one,
    /// while U+093F is a spacing mark and must have a glyph.
    /// </summary>
    private static bool IsMarkOrJoiner(int cp) => cp is 0x200C or 0x200D ||
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) is System.Globalization.UnicodeCategory.NonSpacingMark;

    [Theory]
    [InlineData("th", "thai")]
    [InlineData("hi", "devanagari")]
    [InlineData("ja", "cjk-jp")]
    [InlineData("ko", "cjk-kr")]
    [InlineData("zh", "cjk-sc")]
    public void ScriptText_IsDrawnInItsFace_WithInk(string code, string face)
    {
        using var h = new L10nHost();
        var text = L10n.Table(code)["lobby.dailyBonus"];
        // the face a LocalizedText gives this language, else a label's usual one
        var primary = L10n.FontFor(L10n.Languages[L10n.IndexOf(code)]) ?? GameFonts.Title;
        bool system = Fonts.UseSystemFallback;
        Fonts.UseSystemFallback = false;
        try
        {
            var runs = Fonts.SplitRuns(text, primary);
            // Runs of only whitespace are left out, as they may be assigned to a different face
            // without any visible effect.
            Assert.All(runs.Where(r => !string.IsNullOrWhiteSpace(text.Substring(r.Start, r.Length))),
                r => Assert.Same(Fonts.Get(face), r.Face));

            // The picture has four bytes per pixel, and the loop reads the fourth of each. Of the
            // 400 by 80 = 32000 pixels, more than 200 must exceed 128, which an empty picture
            // can't reach.
            var px = TextRasterizer.Render(text, new TextStyle { Font = primary, Size = 40 }, 400, 80, out _);
            int inked = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) inked++;
            Assert.True(inked > 200, $"{code}: only {inked} inked pixels");
        }
        finally
        {
            Fonts.UseSystemFallback = system;
        }
    }

    [Fact]
    public void HindiText_IsShaped_NotDrawnLetterByLetter()
    {
        // "कि": the vowel sign is drawn before the consonant, so the shaped pair is not the two glyphs side by side
        using var h = new L10nHost();
        var style = new TextStyle { Font = GameFonts.Devanagari, Size = 60, Alignment = TextAnchor.MiddleLeft };
        // The second string has a space between the two characters, which keeps them from
        // combining. Equal pictures would mean the first was drawn letter by letter.
        var shaped = TextRasterizer.Render("\u0915\u093F", style, 200, 100, out _);
        var apart = TextRasterizer.Render("\u0915 \u093F", style, 200, 100, out _);
        Assert.NotEqual(shaped, apart);
        // Joined, the pair must be narrower than two bare consonants.
        Assert.True(TextRasterizer.Measure("\u0915\u093F", style).X < TextRasterizer.Measure("\u0915", style).X * 2f);
    }

    [Fact]
    public void LocalizedText_FollowsCommittedLanguage_AndPicksTheLanguagesFace()
    {
        using var h = new L10nHost();
        var o = new SceneObject("Label");
        var text = o.AddComponent<Text>();
        text.font = GameFonts.Title;
        var loc = o.AddComponent<LocalizedText>();
        loc.wordID = "common.collect";
        // Switched off and on after wordID is set, so that the enable path runs with the id
        // already in place.
        loc.enabled = false;
        loc.enabled = true;
        var body = new SceneObject("Body").AddComponent<Text>();
        body.font = GameFonts.Body;
        body.sceneObject.AddComponent<LocalizedText>().wordID = "common.collect";
        h.Host.Step();
        Assert.Equal("Collect", text.text);

        L10n.SelectLanguage(L10n.IndexOf("ja"));
        Assert.Equal("Collect", text.text); // selecting alone doesn't refresh
        L10n.CommitLanguage();
        Assert.Equal("受け取る", text.text);
        // a bold title keeps its weight in the script's bold cut; body text takes the regular one
        Assert.Same(GameFonts.JapaneseBold, text.font);
        Assert.NotNull(GameFonts.JapaneseBold);
        Assert.Same(GameFonts.Japanese, body.font);

        // The Japanese face had replaced the label's font, so going back to the title face only
        // works if the component kept the font it started with.
        L10n.SelectLanguage(L10n.IndexOf("es"));
        L10n.CommitLanguage();
        Assert.Equal("Recoger", text.text);
        Assert.Same(GameFonts.Title, text.font); // back to its own face

        // An inactive label doesn't follow the commit and keeps its Spanish text; it reads the
        // current language when it is activated again.
        o.SetActive(false);
        L10n.SelectLanguage(L10n.IndexOf("fr"));
        L10n.CommitLanguage();
        Assert.Equal("Recoger", text.text);
        o.SetActive(true);
        Assert.Equal("Récupérer", text.text); // caught up on enable
    }
}
