/*
 * Starts the economy on a settings file written by hand and checks how bad coin, level and
 * experience entries are read. The table-driven test follows each row from the file to memory, to
 * the log, and back to the file after a save. The second test looks at the ledger and the backup
 * key when the balance cannot be parsed. The file has to be in place before the host opens the
 * settings, so both tests write it in the beforeOpen hook and only then boot.
 */
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Economy;

/// <summary>
/// Bad stored values as a player's file may hold them: each row is what is stored, what the game
/// reads, what it logs, and what is on disk after the next save.
/// </summary>
public class StoredDataTests
{
    /// <summary>
    /// A readable balance set beside the bad entry: reading 7000 back shows that one bad entry does
    /// not cost the player the others. It is a fragment without outer braces, so rows join more
    /// entries to it with a comma.
    /// </summary>
    private const string Good = """ "PlayerCoins": { "t": "s", "v": "7000" } """;

    /// <summary>
    /// Levels are pulled into the table's range, so 99 becomes 3 and -4 becomes 1, while 2.4 reads
    /// as 2 and text as 1; the mended number is what the save writes. A negative balance moves to
    /// the backup key, but a balance of unknown form stays under its own key, since nothing has
    /// changed the balance before the save.
    /// </summary>
    public static TheoryData<string, string, long, int, float, string, string, string> Rows => new()
    {
        // name, stored entries, balance read, level read, experience read, log line, key kept on disk, its entry
        { "negative balance", """ "PlayerCoins": { "t": "s", "v": "-5000" } """, 0, 1, 0f,
            "Stored coin balance \"-5000\" could not be read; kept it under \"PlayerCoins_unreadable\" and starting from 0.",
            "PlayerCoins_unreadable", """{"t":"s","v":"-5000"}""" },
        { "balance of an unknown form", """ "PlayerCoins": { "t": "s", "v": 123 } """, 0, 1, 0f,
            "Stored coin balance \"{ \"t\": \"s\", \"v\": 123 }\" could not be read",
            "PlayerCoins", """{"t":"s","v":123}""" },
        { "entry of a type from a later build", Good + """, "FutureThing": { "t": "q", "v": [1, 2] } """, 7000, 1, 0f,
            "entry \"FutureThing\"",
            "FutureThing", """{"t":"q","v":[1,2]}""" },
        { "level above the table", Good + """, "CurrentLevel": { "t": "i", "v": 99 } """, 7000, 3, 0f,
            "Stored level \"99\" is not a level of the table (1 to 3); playing level 3.",
            "CurrentLevel", """{"t":"i","v":3}""" },
        { "level 0", Good + """, "CurrentLevel": { "t": "i", "v": 0 } """, 7000, 1, 0f,
            "Stored level \"0\" is not a level of the table (1 to 3); playing level 1.",
            "CurrentLevel", """{"t":"i","v":1}""" },
        { "negative level", Good + """, "CurrentLevel": { "t": "i", "v": -4 } """, 7000, 1, 0f,
            "Stored level \"-4\"", "CurrentLevel", """{"t":"i","v":1}""" },
        { "level as text", Good + """, "CurrentLevel": { "t": "s", "v": "abc" } """, 7000, 1, 0f,
            "Stored level \"abc\"", "CurrentLevel", """{"t":"i","v":1}""" },
        { "level as a fraction", Good + """, "CurrentLevel": { "t": "f", "v": 2.4 } """, 7000, 2, 0f,
            "Stored level \"2.4\"", "CurrentLevel", """{"t":"i","v":2}""" },
        { "level of an unknown form", Good + """, "CurrentLevel": { "t": "i", "v": "x" } """, 7000, 1, 0f,
            "Stored level \"{ \"t\": \"i\", \"v\": \"x\" }\"", "CurrentLevel", """{"t":"i","v":1}""" },
        { "negative experience", Good + """, "CurrentLevel": { "t": "i", "v": 2 }, "CurrentXP": { "t": "f", "v": -20 } """, 7000, 2, 0f,
            "Stored experience -20 is no experience; starting the bar at 0.", "CurrentXP", """{"t":"f","v":0}""" },
        { "experience not a number", Good + """, "CurrentLevel": { "t": "i", "v": 2 }, "CurrentXP": { "t": "f", "v": "NaN" } """, 7000, 2, 0f,
            "Stored experience NaN is no experience", "CurrentXP", """{"t":"f","v":0}""" },
        { "infinite experience", Good + """, "CurrentLevel": { "t": "i", "v": 2 }, "CurrentXP": { "t": "f", "v": "Infinity" } """, 7000, 2, 0f,
            "Stored experience Infinity is no experience", "CurrentXP", """{"t":"f","v":0}""" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bad_stored_value_reads_safely_is_logged_and_kept_or_mended_on_disk(
        string name, string entries, long balance, int level, float xp, string logged, string keptKey, string keptEntry)
    {
        // With the doubled dollar sign single braces are plain JSON and only the double-braced
        // entries are filled in. The table has three levels, which is where the "1 to 3" in the
        // log lines comes from.
        using var e = new EconomyHost(EconomyHost.Table(3), beforeOpen: dir =>
            File.WriteAllText(Path.Combine(dir, Settings.FileName), $$"""{ "version": 1, "values": { {{entries}} } }"""));
        e.Boot();

        Assert.Equal((balance, level, xp), (e.Coins.coinBalance, e.Levels.currentLevel, e.Levels.currentXP));
        // Some rows give only the start or a piece of the message, enough to name the entry and
        // its stored value.
        Assert.True(e.Logged(logged), $"{name}: no log line \"{logged}\"");
        // One bad entry must not condemn the whole file, so no corrupt copy may be set aside.
        Assert.Empty(Directory.GetFiles(e.Dir.Path, "settings.corrupt-*"));

        Assert.True(Settings.Save());
        // The file is parsed directly instead of asking Settings, so the check sees what is on
        // disk and not what is held in memory.
        using var file = JsonDocument.Parse(File.ReadAllText(e.Dir.File(Settings.FileName)));
        Assert.True(file.RootElement.GetProperty("values").TryGetProperty(keptKey, out var kept), $"{name}: {keptKey} is gone");
        // Both sides are written without whitespace, so spacing in the file does not matter, but
        // the order of "t" and "v" still does.
        Assert.Equal(Compact(keptEntry), JsonSerializer.Serialize(kept));
    }

    /// <summary>
    /// Serializing the parsed element drops the whitespace and keeps the property order. It must
    /// happen before the document is disposed, as the element reads from it.
    /// </summary>
    private static string Compact(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(doc.RootElement);
    }

    /// <summary>
    /// An unreadable balance reads as 0 but still counts as stored, so the ledger must carry no
    /// "first run" line.
    /// </summary>
    [Fact]
    public void A_balance_of_an_unknown_form_is_never_taken_for_a_first_run()
    {
        using var e = new EconomyHost(beforeOpen: dir => File.WriteAllText(Path.Combine(dir, Settings.FileName),
            """{ "version": 1, "values": { "PlayerCoins": { "t": "s", "v": 123 } } }"""));
        e.Boot();

        Assert.Equal(0, e.Coins.coinBalance);
        Assert.DoesNotContain(e.LedgerLines(), l => l.GetProperty("reason").GetString() == "first run");
        // the first change of the balance writes it anew; what was there stays under the backup key
        e.Coins.ForceAddCoins(500);
        Assert.Equal("500", Settings.GetString(CoinsManager.CoinsKey));
        // The backup holds the old entry as raw JSON text with its spacing, whereas the main key
        // now holds 0 + 500.
        Assert.Equal("""{ "t": "s", "v": 123 }""", Settings.GetString(CoinsManager.UnreadableBackupKey));
    }
}
