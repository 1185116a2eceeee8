using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Tovabell.Engine;

[assembly: InternalsVisibleTo("Tovabell.Tests")]

/// <summary>
/// The coin ledger: one JSON line per change of the balance (and, later, per machine spin) in
/// "ledger.jsonl" in the data folder, so a player's "where did my coins go" has an answer. It is
/// written whatever the log switch says, rotated before it grows past <see cref="maxBytes"/>
/// (the previous files are kept as ledger.1.jsonl … ledger.3.jsonl), and never read by the game.
/// With an in-memory settings store there is no folder and nothing is written.
/// </summary>
public static class Ledger
{
    public const string FileName = "ledger.jsonl";
    public const int KeptFiles = 3;
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
    private static readonly JsonWriterOptions LineOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
    private static bool _warned { get => WarnedSlot.Value; set => WarnedSlot.Value = value; }
    private static readonly PerWorld<bool> WarnedSlot = new();
    /// <summary>Size at which the file is rotated.</summary>
    public static long maxBytes { get => MaxBytesSlot.Value; set => MaxBytesSlot.Value = value; }
    private static readonly PerWorld<long> MaxBytesSlot = new(() => DefaultMaxBytes);

    /// <summary>The ledger file in use, or null when there is no data folder.</summary>
    public static string? path => Settings.Folder is { } f ? Path.Combine(f, FileName) : null;

    /// <summary>
    /// One change of the balance: <paramref name="amount"/> is the signed change (a spend is
    /// negative), so the amounts of all lines add up to the balance.
    /// </summary>
    public static void Coins(string operation, long amount, long balanceAfter, string? reason)
    {
        if (path == null) return;
        var scene = SceneManager.activeScene?.name ?? "";
        // written field by field (the fields of a record, in order): the serializer's first use
        // costs about 10 ms, and the first run's opening balance is written in the boot's first frame
        Write("coins", () => Line("coins", w =>
        {
            w.WriteString("op", operation);
            w.WriteNumber("amount", amount);
            w.WriteNumber("balance", balanceAfter);
            w.WriteString("scene", scene);
            w.WriteString("reason", reason ?? "");
        }));
    }

    /// <summary>
    /// Appends a record of any kind: the line holds the UTC time, the kind, then the record's
    /// own fields (a record that is not a JSON object goes under "value").
    /// </summary>
    public static void Append(string kind, object? record) => Write(kind, () => Line(kind, record));

    private static void Write(string kind, Func<string> makeLine)
    {
        var file = path;
        if (file == null) return;
        string line;
        try
        {
            line = makeLine();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Ledger: a {kind} record could not be written as JSON ({ex.Message}).");
            return;
        }
        lock (Gate)
        {
            try
            {
                RotateIfFull(file);
                using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(Utf8.GetBytes(line + "\n"));
                stream.Flush();
                _warned = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Said once per failing stretch, not once per spin.
                if (!_warned) Log.Error($"Ledger: {file} could not be written ({ex.Message}).");
                _warned = true;
            }
        }
    }

    internal static string Line(string kind, object? record) => Line(kind, w =>
    {
        if (record == null) return;
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(record, record.GetType(), RecordOptions));
        if (doc.RootElement.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name is not ("utc" or "kind")) p.WriteTo(w);
        }
        else
        {
            w.WritePropertyName("value");
            doc.RootElement.WriteTo(w);
        }
    });

    private static string Line(string kind, Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("utc", DeviceClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind ?? "");
            fields(w);
            w.WriteEndObject();
        }
        return Utf8.GetString(buffer.ToArray());
    }

    private static void RotateIfFull(string file)
    {
        var info = new FileInfo(file);
        if (!info.Exists || info.Length < Math.Max(1, maxBytes)) return;
        var dir = info.DirectoryName!;
        string Old(int n) => Path.Combine(dir, $"ledger.{n}.jsonl");
        File.Delete(Old(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
        File.Move(file, Old(1));
    }

}
