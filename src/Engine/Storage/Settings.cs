using System.Globalization;
using System.Text.Json;

namespace Tovabell.Engine;

/// <summary>Outcome of <see cref="Settings.Open"/>. <see cref="AlreadyRunning"/> means the host should stop.</summary>
public readonly record struct OpenResult(bool Ok, string? Error, bool AlreadyRunning = false)
{
    public static OpenResult Success => new(true, null);
}

/// <summary>
/// The game's key-value store (int, float, string), kept in settings.json in the data folder.
/// Main thread only. Each world has its own.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";
    public const string TempFileName = "settings.json.tmp";
    public const string LockFileName = "settings.lock";

    private static SettingsStore S => EngineWorld.Current.settings;

    /// <summary>Test seam: runs after the temp file is on disk, before it replaces the old one.</summary>
    internal static Action? BeforeReplace { get => S.BeforeReplace; set => S.BeforeReplace = value; }

    public static bool IsOpen => S.IsOpen;
    public static bool IsDirty => S.IsDirty;

    /// <summary>The folder saved to, or null when in memory.</summary>
    public static string? Folder => S.Folder;

    public static OpenResult Open(string dataDir) => S.Open(dataDir);

    /// <summary>A store that never touches disk (tests, hosts without storage).</summary>
    public static void OpenInMemory() => S.OpenInMemory();

    /// <summary>Saves pending changes and releases the folder.</summary>
    public static void Close() => S.Close();

    /// <summary>Closes without saving and forgets everything (tests).</summary>
    public static void Reset() => S.Reset();

    /// <summary>Called each frame: writes pending changes at most once a second.</summary>
    public static void Tick(double unscaledNow) => S.Tick(unscaledNow);

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int def = 0) => S.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => S.GetFloat(key, def);
    public static string GetString(string key, string def = "") => S.GetString(key, def);

    /// <summary>Writes now if backed by a folder. False (logged, still dirty) on failure.</summary>
    public static bool Save() => S.Save();

    /// <summary>The stored JSON of an entry this build can't read (kept as it is on save), or null.</summary>
    public static string? GetUnreadable(string key) => S.GetUnreadable(key);

    /// <summary>The largest settings file read; a larger one is moved aside.</summary>
    public const long DefaultMaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The longest string value kept; a longer one is refused at the setter.</summary>
    public const int DefaultMaxValueChars = 1024 * 1024;

    /// <summary>Test seams: lowered limits, so no test needs a huge file.</summary>
    internal static long MaxFileBytes { get => S.MaxFileBytes; set => S.MaxFileBytes = value; }
    internal static int MaxValueChars { get => S.MaxValueChars; set => S.MaxValueChars = value; }
    internal static Func<string, bool>? IsFolderWritable { get => S.IsFolderWritable; set => S.IsFolderWritable = value; }

    /// <summary>Takes the single-instance lock on a folder, or returns null with the reason.</summary>
    internal static FileStream? TryTakeLock(string dataDir, out Exception? error) => SettingsStore.TryTakeLock(dataDir, out error);
}

internal sealed class SettingsStore
{
    private const string FileName = Settings.FileName;
    private const string TempFileName = Settings.TempFileName;
    private const string LockFileName = Settings.LockFileName;
    private const int FormatVersion = 1;
    private const double AutoSaveInterval = 1.0;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S)
    {
        public bool SameAs(Value o) => Kind == o.Kind && Kind switch
        {
            Kind.Int => I == o.I,
            // Bitwise, so NaN == NaN and -0 != 0: a change is a change.
            Kind.Float => BitConverter.SingleToInt32Bits(F) == BitConverter.SingleToInt32Bits(o.F),
            _ => string.Equals(S, o.S, StringComparison.Ordinal),
        };
    }

    private readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
    // Entries of a type or form this build can't read: written back as they were, never dropped.
    private readonly Dictionary<string, string> Unreadable = new(StringComparer.Ordinal);
    internal long MaxFileBytes = Settings.DefaultMaxFileBytes;
    internal int MaxValueChars = Settings.DefaultMaxValueChars;
    internal Func<string, bool>? IsFolderWritable;
    private string? _dir;
    private FileStream? _lock;
    private bool _isOpen;
    private double _lastSaveAt = double.NaN;
    private bool _lastSaveFailed;

    /// <summary>Test seam: runs after the temp file is on disk, before it replaces the old one.</summary>
    internal Action? BeforeReplace;

    /// <summary>Who owns the folder, for the "already running" message.</summary>
    internal string appName = AppIdentity.Default.name;

    public bool IsOpen => _isOpen;

    public bool IsDirty { get; private set; }

    // The file was written from these values this run (none changed since when not dirty).
    private bool _writtenThisRun;

    /// <summary>The folder saved to, or null when in memory.</summary>
    public string? Folder => _dir;

    public OpenResult Open(string dataDir)
    {
        if (_isOpen) Close();
        ClearState();

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex)
        {
            return FallBackToMemory(dataDir, ex);
        }

        var lockFile = TryTakeLock(dataDir, out var lockError);
        if (lockFile == null)
        {
            if (lockError is IOException && lockError is not FileNotFoundException and not DirectoryNotFoundException
                && !(IsFolderWritable ?? CanWriteIn)(dataDir))
            {
                var readOnly = $"The data folder {dataDir} is read-only ({lockError.Message}); {appName} can't keep its settings there. "
                    + "Make it writable or choose another folder.";
                Log.Error(readOnly);
                return new OpenResult(false, readOnly);
            }
            if (lockError is IOException && lockError is not FileNotFoundException and not DirectoryNotFoundException)
            {
                var message = $"{appName} is already running with this data folder ({dataDir}). Close the other copy first.";
                Log.Error(message);
                return new OpenResult(false, message, AlreadyRunning: true);
            }
            return FallBackToMemory(dataDir, lockError!);
        }

        _lock = lockFile;
        _dir = dataDir;
        _isOpen = true;
        Load(dataDir);
        return OpenResult.Success;
    }

    /// <summary>A store that never touches disk (tests, hosts without storage).</summary>
    public void OpenInMemory()
    {
        if (_isOpen) Close();
        ClearState();
        _isOpen = true;
    }

    /// <summary>Saves pending changes and releases the folder.</summary>
    public void Close()
    {
        if (IsDirty) Save();
        ReleaseLock();
        ClearState();
    }

    /// <summary>Closes without saving and forgets everything (tests).</summary>
    public void Reset()
    {
        ReleaseLock();
        ClearState();
        BeforeReplace = null;
        MaxFileBytes = Settings.DefaultMaxFileBytes;
        MaxValueChars = Settings.DefaultMaxValueChars;
        IsFolderWritable = null;
    }

    /// <summary>Called each frame: writes pending changes at most once a second.</summary>
    public void Tick(double unscaledNow)
    {
        if (double.IsNaN(_lastSaveAt) || unscaledNow < _lastSaveAt)
        {
            _lastSaveAt = unscaledNow;
            return;
        }
        if (!IsDirty || _dir == null || unscaledNow - _lastSaveAt < AutoSaveInterval) return;
        Save();
        _lastSaveAt = unscaledNow;
    }

    public bool HasKey(string key) => key != null && (Values.ContainsKey(key) || Unreadable.ContainsKey(key));

    public string? GetUnreadable(string key) => key != null && Unreadable.TryGetValue(key, out var raw) ? raw : null;

    public void DeleteKey(string key)
    {
        if (key == null) return;
        if (Values.Remove(key) | Unreadable.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0 && Unreadable.Count == 0) return;
        Values.Clear();
        Unreadable.Clear();
        IsDirty = true;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        if (value != null && value.Length > MaxValueChars)
        {
            // One oversized value must not make every save fail: refuse it and keep the rest saving.
            Log.Error($"Settings: the value for \"{key}\" is {value.Length:N0} characters, above the limit of {MaxValueChars:N0}; it was not stored.");
            return;
        }
        Set(key, new Value(Kind.String, 0, 0f, value ?? ""));
    }

    // A key stored as another type reads as the default: no conversions, so type bugs show.
    public int GetInt(string key, int def = 0) =>
        TryGet(key, Kind.Int, out var v) ? v.I : def;

    public float GetFloat(string key, float def = 0f) =>
        TryGet(key, Kind.Float, out var v) ? v.F : def;

    public string GetString(string key, string def = "") =>
        TryGet(key, Kind.String, out var v) ? v.S! : def;

    /// <summary>Writes now if backed by a folder. False (logged, still dirty) on failure.</summary>
    public bool Save()
    {
        if (_dir == null) return true;
        _lastSaveAt = double.NaN;
        // nothing changed since this run wrote the file: it holds these values already (a spin asks
        // for a save after its bet whether or not the bet moved; each write waits for the disk)
        if (!IsDirty && _writtenThisRun) return true;

        var path = Path.Combine(_dir, FileName);
        var tmp = Path.Combine(_dir, TempFileName);
        try
        {
            // A linked settings file is written through to its target, not replaced by a plain file.
            if (new FileInfo(path).LinkTarget != null)
            {
                path = DataFileStore.RealPath(path);
                tmp = path + ".tmp";
            }
            var bytes = Serialize();
            // A file the next start would refuse to read is not written: the last good one stays.
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the settings come to {bytes.Length:N0} bytes, above the limit of {MaxFileBytes:N0}");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex)
        {
            // Only the first failure of a run is logged, or a full disk would log every second.
            if (!_lastSaveFailed)
                Log.Error($"Settings could not be saved to {path} ({ex.Message}); changes are kept in memory.");
            _lastSaveFailed = true;
            return false;
        }

        if (_lastSaveFailed) Log.Info($"Settings saved to {path} again.");
        _lastSaveFailed = false;
        IsDirty = false;
        _writtenThisRun = true;
        return true;
    }

    /// <summary>Takes the single-instance lock on a folder, or returns null with the reason.</summary>
    internal static FileStream? TryTakeLock(string dataDir, out Exception? error)
    {
        error = null;
        try
        {
            // On Unix .NET backs FileShare.None with an advisory flock, which other copies honour.
            return new FileStream(Path.Combine(dataDir, LockFileName), FileMode.OpenOrCreate,
                FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex)
        {
            error = ex;
            return null;
        }
    }

    private void Set(string key, Value value)
    {
        if (key == null)
        {
            Log.Warning("Settings: a value with a null key was ignored.");
            return;
        }
        if (Values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        Unreadable.Remove(key);
        Values[key] = value;
        IsDirty = true;
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        if (key != null && Values.TryGetValue(key, out value) && value.Kind == kind) return true;
        value = default;
        return false;
    }

    private OpenResult FallBackToMemory(string dataDir, Exception ex)
    {
        var message = $"Settings folder {dataDir} can't be used ({ex.Message}); settings will not be saved this session.";
        Log.Error(message);
        ClearState();
        _isOpen = true;
        return new OpenResult(false, message);
    }

    private void ReleaseLock()
    {
        try
        {
            _lock?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Warning($"Settings lock could not be released cleanly ({ex.Message}).");
        }
        _lock = null;
    }

    private static bool CanWriteIn(string dir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dir, $".write-probe-{Guid.NewGuid():N}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void ClearState()
    {
        Values.Clear();
        Unreadable.Clear();
        IsDirty = false;
        _writtenThisRun = false;
        _dir = null;
        _isOpen = false;
        _lastSaveAt = double.NaN;
        _lastSaveFailed = false;
    }

    private void Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            long size = new FileInfo(DataFileStore.RealPath(path)).Length;
            if (size > MaxFileBytes)
            {
                // Reading it would take the memory of the whole game; no settings file of ours grows so large.
                MoveAside(path, $"it is {size:N0} bytes, above the limit of {MaxFileBytes:N0}");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex)
        {
            // Unreadable but maybe fine: never overwrite what we could not read.
            Log.Error($"Settings file {path} could not be read ({ex.Message}); settings will not be saved this session.");
            _dir = null;
            return;
        }

        string? problem = null;
        try
        {
            // A byte-order mark (some editors add one) is no reason to lose the settings.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;
            using var doc = JsonDocument.Parse(json);
            problem = ReadDocument(doc.RootElement, path);
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        if (problem == null) return;

        Values.Clear();
        Unreadable.Clear();
        MoveAside(path, problem);
    }

    // Returns why the file is unusable, or null when it loaded.
    private string? ReadDocument(JsonElement root, string path)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return "\"version\" is missing or not a number";
        if (!version.TryGetInt32(out var v) || v != FormatVersion) return $"version {version.GetRawText()} is not supported";
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            return "\"values\" is missing or not an object";

        foreach (var entry in values.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out var value)) Values[entry.Name] = value;
            else
            {
                Unreadable[entry.Name] = entry.Value.GetRawText();
                Log.Warning($"Settings: entry \"{entry.Name}\" in {path} has a type or value this build can't read "
                    + $"({Shorten(entry.Value.GetRawText())}); it reads as missing and is kept as it is.");
            }
        }
        return null;
    }

    private static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..80] + "…";

    private static bool TryReadValue(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out var v))
            return false;

        switch (t.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = new Value(Kind.Int, i, 0f, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out var nf):
                value = new Value(Kind.Float, 0, nf, null);
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0f, v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    // JSON has no NaN or infinity, so those few floats are stored as their names.
    private static bool TryParseNonFinite(string? s, out float f)
    {
        f = s switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    private void MoveAside(string path, string problem)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = Path.Combine(dir, $"settings.corrupt-{stamp}.json");
        for (var n = 1; File.Exists(target); n++)
            target = Path.Combine(dir, $"settings.corrupt-{stamp}-{n}.json");

        try
        {
            File.Move(path, target);
            Log.Error($"Settings file {path} is damaged ({problem}); it was moved to {target} and settings start empty.");
        }
        catch (Exception ex)
        {
            // Keep the damaged file where it is rather than overwrite it with an empty store.
            Log.Error($"Settings file {path} is damaged ({problem}) and could not be moved aside ({ex.Message}); "
                + "settings start empty and will not be saved this session.");
            _dir = null;
        }
    }

    // (sorting the keys alone: ordering the pairs would compile a sorter for them on the first save, in the boot's first frame)
    private static string[] Sorted(ICollection<string> keys)
    {
        var sorted = new string[keys.Count];
        keys.CopyTo(sorted, 0);
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in Sorted(Unreadable.Keys))
            {
                w.WritePropertyName(key);
                w.WriteRawValue(Unreadable[key], skipInputValidation: true);
            }
            foreach (var key in Sorted(Values.Keys))
            {
                var value = Values[key];
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case Kind.Int:
                        w.WriteString("t", "i");
                        w.WriteNumber("v", value.I);
                        break;
                    case Kind.Float:
                        w.WriteString("t", "f");
                        // The writer emits the shortest text that reads back to the same float.
                        if (float.IsFinite(value.F)) w.WriteNumber("v", value.F);
                        else w.WriteString("v", float.IsNaN(value.F) ? "NaN" : value.F > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("t", "s");
                        w.WriteString("v", value.S);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
