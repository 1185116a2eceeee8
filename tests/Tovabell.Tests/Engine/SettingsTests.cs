/*
 * Checks the static Settings store: typed values held in memory, saved as JSON in a data folder
 * and read back. A typical test opens the store on its own temporary folder through OpenOrFail,
 * sets values, saves or closes, and opens again to see what reached the disk; others plant a file
 * first or look at the bytes directly. Settings and Log are shared by the whole process, so the
 * constructor and Dispose both reset them. Hooks and limits on Settings, such as BeforeReplace and
 * MaxFileBytes, bring about failures that are hard to stage for real.
 */
using System.Text;
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters because Settings and
/// Log hold static state.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// A well-formed file: a version number and a map of entries, with the type tag in t and the
    /// value in v. Several tests compare against it to show that a file was left alone.
    /// </summary>
    private const string GoodFile =
        """{ "version": 1, "values": { "coins": { "t": "i", "v": 250 }, "name": { "t": "s", "v": "Ada" } } }""";

    private readonly TestWorld _world = new();
    private readonly TempDir _dir = new();
    private readonly LogCapture _log;

    public SettingsTests()
    {
        Settings.Reset();
        Log.Reset();
        Log.EchoToStderr = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        // The store is reset first so that its lock on the folder is gone before _dir is deleted.
        Settings.Reset();
        Log.Reset();
        _dir.Dispose();
        _world.Dispose();
    }

    private string SettingsPath => _dir.File(Settings.FileName);

    /// <summary>
    /// Opens the store on the temporary folder and fails the test with the store's own message if
    /// that does not work. Calling it again after Close or Reset reloads from disk.
    /// </summary>
    private void OpenOrFail()
    {
        var result = Settings.Open(_dir.Path);
        Assert.True(result.Ok, result.Error);
    }

    /// <summary>
    /// The defaults differ from the stored values, so a result shows where it came from: the key
    /// "string" holds "12", yet reading it as an int gives -1.
    /// </summary>
    [Theory]
    [InlineData("int", "int", 7)]
    [InlineData("int", "float", -1.5f)]
    [InlineData("int", "string", "def")]
    [InlineData("float", "float", 2.5f)]
    [InlineData("float", "int", -1)]
    [InlineData("float", "string", "def")]
    [InlineData("string", "string", "12")]
    [InlineData("string", "int", -1)]
    [InlineData("string", "float", -1.5f)]
    [InlineData("missing", "int", -1)]
    [InlineData("missing", "float", -1.5f)]
    [InlineData("missing", "string", "def")]
    public void Reads_only_the_stored_type_and_otherwise_give_the_default(string key, string readAs, object expected)
    {
        Settings.OpenInMemory();
        Settings.SetInt("int", 7);
        Settings.SetFloat("float", 2.5f);
        Settings.SetString("string", "12"); // parseable on purpose: strings are never converted

        // The arms have no common type, so the switch takes object from the declaration and boxes
        // each value as its own type: int, float or string.
        object actual = readAs switch
        {
            "int" => Settings.GetInt(key, -1),
            "float" => Settings.GetFloat(key, -1.5f),
            _ => Settings.GetString(key, "def"),
        };

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void All_types_survive_save_close_and_open_exactly()
    {
        // Quotes, backslashes, control characters and non-ASCII text exercise the escaping. The
        // last string looks like a stored entry and must still come back as plain text.
        string[] strings = ["", "żółw 🎰", "quote \" back \\ tab \t newline \n", "{\"t\":\"i\"}"];
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        // NaN and infinity have no JSON number form, and -0f equals 0f under ==, so these are
        // easily lost on the way to disk and back.
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777216f, float.NaN, float.NegativeInfinity];

        OpenOrFail();
        for (var i = 0; i < ints.Length; i++) Settings.SetInt($"i{i}", ints[i]);
        for (var i = 0; i < floats.Length; i++) Settings.SetFloat($"f{i}", floats[i]);
        for (var i = 0; i < strings.Length; i++) Settings.SetString($"s{i} with \"odd\" key", strings[i]);
        Assert.True(Settings.Save());
        Settings.Close();
        // Close empties the store, so the values read below must come from the file and not from
        // memory.
        Assert.False(Settings.HasKey("i0"));

        OpenOrFail();
        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], Settings.GetInt($"i{i}", 12345));
        // Comparing bits tells -0f from 0f, which ordinary equality treats as the same. The
        // default 12345 would show up if a key were missing.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(Settings.GetFloat($"f{i}", 12345f)));
        for (var i = 0; i < strings.Length; i++) Assert.Equal(strings[i], Settings.GetString($"s{i} with \"odd\" key", "missing"));
        // Opening and reading must not count as changes.
        Assert.False(Settings.IsDirty);

        // Reads the raw file to pin its layout: ints are tagged i, floats f and strings s, and
        // 0.1f is kept as a JSON number.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal("i", values.GetProperty("i1").GetProperty("t").GetString());
        Assert.Equal("f", values.GetProperty("f0").GetProperty("t").GetString());
        Assert.Equal(0.1f, values.GetProperty("f0").GetProperty("v").GetSingle());
        Assert.Equal("s", values.GetProperty("s0 with \"odd\" key").GetProperty("t").GetString());
    }

    [Fact]
    public void Deletes_and_close_persist()
    {
        OpenOrFail();
        Settings.SetInt("a", 1);
        Settings.SetInt("b", 2);
        Settings.Save();
        // This delete exists in memory alone until Close writes it; otherwise "a" would come back
        // from the file at the next open.
        Settings.DeleteKey("a");
        Settings.Close(); // saves the pending delete

        OpenOrFail();
        Assert.False(Settings.HasKey("a"));
        Assert.Equal(2, Settings.GetInt("b"));
        Settings.DeleteAll();
        Settings.Close();

        OpenOrFail();
        Assert.False(Settings.HasKey("b"));
    }

    [Fact]
    public void A_save_cut_short_before_the_swap_leaves_the_old_file_loadable()
    {
        File.WriteAllText(SettingsPath, GoodFile);
        var original = File.ReadAllBytes(SettingsPath);
        // What a kill during the write leaves behind.
        File.WriteAllBytes(_dir.File(Settings.TempFileName), original[..(original.Length / 2)]);

        // Open must read the real file and pass over the half-written temporary one. Nothing is
        // damaged, so nothing is moved aside.
        OpenOrFail();
        Assert.Equal(250, Settings.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "settings.corrupt-*"));

        // The swap itself fails: the save reports it, keeps the change, and the old file is untouched.
        Settings.SetInt("coins", 999);
        // The hook runs inside Save just before the new file would take the old one's place, so
        // throwing here fails the save at its last step.
        Settings.BeforeReplace = () => throw new IOException("simulated power cut");
        Assert.False(Settings.Save());
        Assert.True(Settings.IsDirty);
        Assert.Equal(999, Settings.GetInt("coins"));
        Assert.True(_log.Contains("simulated power cut"));
        Assert.Equal(original, File.ReadAllBytes(SettingsPath));

        // After this the unsaved 999 and the throwing hook are gone, and the next open shows what
        // the disk holds: still 250.
        Settings.Reset();
        OpenOrFail();
        Assert.Equal(250, Settings.GetInt("coins"));
        Assert.Equal("Ada", Settings.GetString("name"));

        // The next good save replaces the stale temp file.
        Settings.SetInt("coins", 300);
        Assert.True(Settings.Save());
        Assert.False(File.Exists(_dir.File(Settings.TempFileName)));
        Settings.Reset();
        OpenOrFail();
        Assert.Equal(300, Settings.GetInt("coins"));
    }

    /// <summary>
    /// Each case breaks one demand on the file: complete JSON, an object at the root, a version
    /// that is a supported number, and an object under values. None of them makes Open fail; the
    /// store starts empty instead.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"values\": { \"coins\": ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"values\": {} }")]
    [InlineData("{ \"version\": \"1\", \"values\": {} }")]
    [InlineData("{ \"version\": 1, \"values\": [] }")]
    [InlineData("{ \"version\": 99, \"values\": {} }")]
    public void A_damaged_file_is_moved_aside_logged_and_play_starts_empty(string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SettingsPath, bytes);

        OpenOrFail();

        var moved = Assert.Single(Directory.GetFiles(_dir.Path, "settings.corrupt-*.json"));
        // The path is a full one, so the pattern is tied to its end alone.
        Assert.Matches(@"settings\.corrupt-\d{14}\.json$", moved);
        // The damaged content is kept byte for byte, and the error entry names where it went, so
        // it can still be recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(moved));
        Assert.False(Settings.HasKey("coins"));

        // Saving afterwards starts a fresh file and leaves the damaged one alone.
        Settings.SetInt("coins", 5);
        Settings.Close();
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        OpenOrFail();
        Assert.Equal(5, Settings.GetInt("coins"));
    }

    [Fact]
    public void Bad_entries_read_as_defaults_and_are_written_back_as_they_were()
    {
        // Six entries are bad in different ways: text or a fraction under i, an unknown tag, a
        // bare number, a missing v, and 1e60, which is beyond float.MaxValue of about 3.4e38. The
        // file around them is sound, so it is not moved aside and the good entries still load.
        File.WriteAllText(SettingsPath, """
            { "version": 1, "values": {
                "coins": { "t": "i", "v": 250 },
                "wrongValue": { "t": "i", "v": "many" },
                "fraction": { "t": "i", "v": 2.5 },
                "unknownType": { "t": "q", "v": 1 },
                "notAnEntry": 42,
                "noValue": { "t": "s" },
                "tooBig": { "t": "f", "v": 1e60 },
                "volume": { "t": "f", "v": 0.75 }
            } }
            """);

        OpenOrFail();

        Assert.Equal(250, Settings.GetInt("coins"));
        Assert.Equal(0.75f, Settings.GetFloat("volume"));
        var bads = new[] { "wrongValue", "fraction", "unknownType", "notAnEntry", "noValue", "tooBig" };
        // Gives one entry's JSON in compact form, so that differences in spacing do not count.
        string Raw(string file, string key)
        {
            using var doc = JsonDocument.Parse(file);
            return JsonSerializer.Serialize(doc.RootElement.GetProperty("values").GetProperty(key));
        }
        var before = File.ReadAllText(SettingsPath);
        foreach (var bad in bads)
        {
            // A bad entry still counts as present, though all three getters return their defaults.
            // GetUnreadable hands out its JSON, and a warning names its key.
            Assert.True(Settings.HasKey(bad), bad);
            Assert.Equal((0, 0f, ""), (Settings.GetInt(bad), Settings.GetFloat(bad), Settings.GetString(bad)));
            Assert.Equal(Raw(before, bad), JsonSerializer.Serialize(JsonDocument.Parse(Settings.GetUnreadable(bad)!).RootElement));
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"\"{bad}\""));
        }
        Assert.Empty(Directory.GetFiles(_dir.Path, "settings.corrupt-*"));

        // A save keeps them as they were; a set replaces one, a delete removes one.
        Settings.SetInt("coins", 300);
        Settings.SetInt("fraction", 3);
        Settings.DeleteKey("noValue");
        Settings.Close();
        var after = File.ReadAllText(SettingsPath);
        // The four entries that were neither set nor deleted must come through the save unchanged.
        foreach (var bad in bads.Except(["fraction", "noValue"])) Assert.Equal(Raw(before, bad), Raw(after, bad));
        OpenOrFail();
        Assert.Equal((300, 3, false), (Settings.GetInt("coins"), Settings.GetInt("fraction"), Settings.HasKey("noValue")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_never_touches_the_file()
    {
        File.WriteAllText(SettingsPath, GoodFile);
        var before = File.ReadAllBytes(SettingsPath);
        var stamp = File.GetLastWriteTimeUtc(SettingsPath);

        // Holding the lock plays the part of another running copy, even though it is taken by this
        // same process.
        using (var other = Settings.TryTakeLock(_dir.Path, out var error))
        {
            Assert.NotNull(other);
            var result = Settings.Open(_dir.Path);

            Assert.False(result.Ok);
            Assert.True(result.AlreadyRunning);
            Assert.Equal(
                $"Tovabell is already running with this data folder ({_dir.Path}). Close the other copy first.",
                result.Error);
            // After this refusal the store is not even open in memory, unlike after a failure to
            // use the folder.
            Assert.False(Settings.IsOpen);
            Assert.False(Settings.HasKey("coins"));

            // Calls made after the refusal must not reach the file; its bytes and its write time
            // are compared below.
            Settings.SetInt("coins", 1);
            Settings.Save();
            Settings.Close();
        }

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(SettingsPath));
        // The lock file stays on disk after its release, so its presence alone does not mean that
        // a copy is running. No temporary file or moved-aside copy may appear beside it.
        Assert.Equal([Settings.FileName, Settings.LockFileName],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_open_store_holds_the_lock_until_closed()
    {
        OpenOrFail();

        // A refused lock comes back as null with the exception in error; it is not thrown.
        Assert.Null(Settings.TryTakeLock(_dir.Path, out var error));
        Assert.IsAssignableFrom<IOException>(error);

        Settings.Close();
        using var after = Settings.TryTakeLock(_dir.Path, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public void Tick_saves_a_change_only_once_a_second_has_passed_since_the_last_save()
    {
        OpenOrFail();
        // The caller passes the time in seconds, so the test need not wait. Counting starts at
        // 10.0: 10.6 is too soon, and 11.0 is exactly the one second required. The save at 11.0
        // starts a new count, so 11.9 must wait and 12.0 saves.
        Settings.Tick(10.0);
        Settings.SetInt("spins", 3);
        Settings.Tick(10.6);
        Assert.True(Settings.IsDirty);
        Assert.False(File.Exists(SettingsPath));

        Settings.Tick(11.0);
        Assert.False(Settings.IsDirty);
        Assert.Contains("\"spins\"", File.ReadAllText(SettingsPath));

        Settings.SetInt("spins", 4);
        Settings.Tick(11.9);
        Assert.True(Settings.IsDirty);
        Settings.Tick(12.0);
        Assert.False(Settings.IsDirty);

        // Nothing changed: nothing is written, however long it runs.
        File.Delete(SettingsPath);
        // The file has just been deleted, so any write would make it appear again.
        Settings.Tick(30.0);
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Setting_the_same_value_again_is_not_a_change()
    {
        OpenOrFail();
        Settings.SetFloat("volume", float.NaN);
        Settings.SetString("name", "Ada");
        Assert.True(Settings.Save());

        // NaN is not equal to itself under ==, so a plain comparison would mark the store as
        // changed at every repeat.
        Settings.SetFloat("volume", float.NaN);
        Settings.SetString("name", "Ada");
        Assert.False(Settings.IsDirty);

        Settings.SetInt("volume", 0); // same key, other type
        Assert.True(Settings.IsDirty);
    }

    [Fact]
    public void A_save_with_nothing_changed_since_this_run_wrote_the_file_leaves_it_alone()
    {
        File.WriteAllText(SettingsPath, GoodFile);
        OpenOrFail();
        // read, not yet written this run: an asked-for save writes
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Setting the write time back makes a write visible: a written file gets a new time, an
        // untouched one keeps this.
        File.SetLastWriteTimeUtc(SettingsPath, old);
        Assert.True(Settings.Save());
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(SettingsPath));

        File.SetLastWriteTimeUtc(SettingsPath, old);
        Settings.SetInt("coins", Settings.GetInt("coins"));
        // Save reports success here although it has nothing to write.
        Assert.True(Settings.Save());
        Assert.Equal(old, File.GetLastWriteTimeUtc(SettingsPath));

        // a change is written, and a failed write is tried again at the next save
        Settings.SetInt("coins", 4242);
        Settings.BeforeReplace = () => throw new IOException("simulated full disk");
        Assert.False(Settings.Save());
        Settings.BeforeReplace = null;
        // No value was set since the failure, so this writes 4242 only because the failed save
        // left the change pending.
        Assert.True(Settings.Save());
        Assert.Contains("4242", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void An_unusable_folder_falls_back_to_memory()
    {
        // A plain file stands where the folder is expected, so neither lock nor settings can be
        // placed under it.
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        var result = Settings.Open(blocker);

        Assert.False(result.Ok);
        Assert.False(result.AlreadyRunning);
        Assert.Contains(blocker, result.Error);
        // Open reports the failure but leaves a working store in memory, so values can be set and
        // read while nothing reaches the disk.
        Assert.True(Settings.IsOpen);
        Settings.SetInt("coins", 3);
        Assert.Equal(3, Settings.GetInt("coins"));
        Settings.Close();
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_the_file_loads()
    {
        // EF BB BF is the UTF-8 byte order mark. Utf8JsonReader does not accept it, so it has to
        // be skipped before parsing.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodFile)]);

        OpenOrFail();

        Assert.Equal((250, "Ada"), (Settings.GetInt("coins"), Settings.GetString("name")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "settings.corrupt-*"));
    }

    [Fact]
    public void A_file_above_the_size_limit_is_moved_aside_unread()
    {
        // Set before Open, which is where the size is checked. The good file is 97 bytes long.
        Settings.MaxFileBytes = 64;
        var bytes = Encoding.UTF8.GetBytes(GoodFile); // a good file, only too large for the lowered limit
        File.WriteAllBytes(SettingsPath, bytes);

        OpenOrFail();

        Assert.False(Settings.HasKey("coins"));
        var moved = Assert.Single(Directory.GetFiles(_dir.Path, "settings.corrupt-*.json"));
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error
            && e.Text.Contains($"it is {bytes.Length} bytes, above the limit of 64") && e.Text.Contains(moved));
    }

    [Fact]
    public void A_value_too_long_to_keep_is_refused_at_the_setter_and_the_rest_still_saves()
    {
        Settings.MaxValueChars = 10;
        OpenOrFail();
        Settings.SetString("name", "Ada");
        // Eleven characters against a limit of ten: the setter refuses the text as a whole instead
        // of cutting it, and the earlier "Ada" stays.
        Settings.SetString("name", new string('x', 11));
        Settings.SetInt("coins", 5);

        Assert.True(Settings.Save());
        Assert.Equal("Ada", Settings.GetString("name"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error
            && e.Text.Contains("\"name\" is 11 characters, above the limit of 10; it was not stored"));
        Settings.Close();
        OpenOrFail();
        Assert.Equal((5, "Ada"), (Settings.GetInt("coins"), Settings.GetString("name")));
    }

    [Fact]
    public void Settings_that_would_make_a_file_too_large_to_read_back_are_not_written()
    {
        File.WriteAllText(SettingsPath, GoodFile);
        Settings.MaxFileBytes = 400;
        OpenOrFail();
        // Each entry takes at least 31 bytes, so twenty come to 620 or more and pass the limit of
        // 400, although the file read at the start was well below it.
        for (int i = 0; i < 20; i++) Settings.SetString($"k{i}", "0123456789");

        // The save is refused as a whole and the old file stays, so the next open still finds
        // something it can read.
        Assert.False(Settings.Save());
        Assert.Equal(GoodFile, File.ReadAllText(SettingsPath));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("above the limit of 400"));
    }

    [Fact]
    public void A_linked_settings_file_is_written_through_to_its_target()
    {
        using var elsewhere = new TempDir();
        var target = elsewhere.File("real-settings.json");
        File.WriteAllText(target, GoodFile);
        File.CreateSymbolicLink(SettingsPath, target);

        OpenOrFail();
        Settings.SetInt("coins", 777);
        Assert.True(Settings.Save());
        Settings.Close();

        // Replacing the path itself would turn the link into a plain file. The save has to follow
        // it, so that the link remains and the new value is in the target.
        Assert.NotNull(new FileInfo(SettingsPath).LinkTarget);
        Assert.Contains("777", File.ReadAllText(target));
        OpenOrFail();
        Assert.Equal((777, "Ada"), (Settings.GetInt("coins"), Settings.GetString("name")));
    }

    [Fact]
    public void A_read_only_folder_says_so_and_not_that_another_copy_runs()
    {
        File.WriteAllText(SettingsPath, GoodFile);
        // A read-only mount refuses the lock with an I/O error, as a held lock does; only a write tells them apart.
        Settings.IsFolderWritable = _ => false;
        // The held lock makes Open's own attempt fail while the hook says that the folder cannot
        // be written. With both true, Open has to report the read-only folder.
        using var held = Settings.TryTakeLock(_dir.Path, out _);

        var result = Settings.Open(_dir.Path);

        Assert.False(result.Ok);
        Assert.False(result.AlreadyRunning);
        Assert.StartsWith($"The data folder {_dir.Path} is read-only", result.Error);
        Assert.DoesNotContain("already running", result.Error);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text == result.Error);
    }
}
