using System.Text;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The records the stand-ins keep in the data folder (the folder the settings store saves to).
/// With an in-memory store there is no folder and nothing is written.
/// </summary>
public static class ServiceFiles
{
    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>One record per line, readable text (the files are for people too).</summary>
    internal static readonly System.Text.Json.JsonWriterOptions LineOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string? Folder => Settings.Folder;

    /// <summary>
    /// Runs the code the first records of a run go through (a JSON writer and reader, a file
    /// written, flushed to the disk and moved into place) on throwaway data in the system's
    /// temporary folder, so the boot's first uses on the main thread (the reminder schedule made,
    /// the settings written) do not pay for it (about 25 ms). Safe from any thread; a failure only logs.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using (var ms = new MemoryStream())
            {
                using (var w = new System.Text.Json.Utf8JsonWriter(ms, new System.Text.Json.JsonWriterOptions { Indented = true, Encoder = LineOptions.Encoder }))
                {
                    w.WriteStartObject();
                    w.WriteString("id", "warm-up");
                    w.WriteNumber("n", 1);
                    w.WriteEndObject();
                }
                using var doc = System.Text.Json.JsonDocument.Parse(ms.ToArray());
                _ = doc.RootElement.TryGetProperty("id", out _);
            }
            var path = Path.Combine(Path.GetTempPath(), $"tovabell-warm-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                using (var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Utf8.GetBytes("{}"));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(path + ".tmp", path, overwrite: true);
                _ = File.ReadAllText(path, Utf8);
            }
            finally
            {
                File.Delete(path + ".tmp");
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Warming the record writer skipped ({ex.Message}).");
        }
    }

    public static string? PathOf(string fileName) => Folder is { } f ? Path.Combine(f, fileName) : null;

    /// <summary>Appends one line; false (logged) when it can't be written.</summary>
    public static bool AppendLine(string fileName, string line)
        => PathOf(fileName) is { } path && AppendAt(path, fileName, line + "\n");

    private static bool AppendAt(string path, string fileName, string text)
    {
        lock (Gate)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(Utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{fileName} could not be written ({ex.Message}).");
                return false;
            }
        }
    }

    // Replaces the file as a whole: temp file, flush, rename, so a reader never sees half of it.
    private static bool WriteAtomicAt(string path, string fileName, string text)
    {
        var tmp = path + ".tmp";
        lock (Gate)
        {
            try
            {
                using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Utf8.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{fileName} could not be written ({ex.Message}).");
                try { File.Delete(tmp); } catch (Exception) { /* the temp file is harmless */ }
                return false;
            }
        }
    }

    // ---- written behind the frames ----

    // Records whose writing (a flush to the disk each, milliseconds) would hold a frame: one worker
    // writes them in the order given; a whole-file write replaced by a later one is skipped.
    private static readonly object PendingGate = new();
    private static readonly List<(string path, string fileName, string text, bool whole)> Pending = new();
    private static Thread? _writer;
    private static bool _drainAtExit;

    /// <summary>
    /// As <see cref="AppendLine"/>, written on a worker soon after (lines of one file stay in order);
    /// false when there is no folder. The process's exit and every read here wait for it.
    /// </summary>
    public static bool AppendLineSoon(string fileName, string line) => Enqueue(fileName, line + "\n", whole: false);

    /// <summary>
    /// Replaces the file as a whole (temp file, flush, rename, so a reader never sees half of it),
    /// on a worker soon after; the latest text wins.
    /// </summary>
    public static bool WriteAtomicSoon(string fileName, string text) => Enqueue(fileName, text, whole: true);

    private static bool Enqueue(string fileName, string text, bool whole)
    {
        if (PathOf(fileName) is not { } path) return false;
        lock (PendingGate)
        {
            if (!_drainAtExit)
            {
                _drainAtExit = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain();
            }
            Pending.Add((path, fileName, text, whole));
            if (_writer == null)
            {
                // a thread of its own, so a busy thread pool never holds the records (and the reads
                // waiting for them) back; it belongs to no world: what it logs is the process's
                _writer = new Thread(WritePending) { IsBackground = true, Name = "records writer" };
                _writer.UnsafeStart();
            }
        }
        return true;
    }

    private static void WritePending()
    {
        while (true)
        {
            (string path, string fileName, string text, bool whole)[] batch;
            lock (PendingGate)
            {
                if (Pending.Count == 0)
                {
                    _writer = null;
                    Monitor.PulseAll(PendingGate);
                    return;
                }
                batch = Pending.ToArray();
                Pending.Clear();
            }
            for (int i = 0; i < batch.Length; i++)
            {
                var (path, fileName, text, whole) = batch[i];
                try
                {
                    // a folder removed meanwhile (a finished test's) takes nothing
                    if (!Directory.Exists(Path.GetDirectoryName(path))) continue;
                    if (whole)
                    {
                        // a later whole write of the same file makes this one moot
                        if (Array.FindIndex(batch, i + 1, b => b.whole && b.path == path) < 0) WriteAtomicAt(path, fileName, text);
                        continue;
                    }
                    // the following lines of the same file go in with one flush
                    var lines = new StringBuilder(text);
                    while (i + 1 < batch.Length && !batch[i + 1].whole && batch[i + 1].path == path) lines.Append(batch[++i].text);
                    AppendAt(path, fileName, lines.ToString());
                }
                // the writer must go on (and finish), or every later read would wait for it
                catch (Exception ex) { Log.Exception(ex, $"writing {fileName}"); }
            }
        }
    }

    /// <summary>Waits until the records handed to the worker are written (reads, the exit, tests).</summary>
    public static void Drain()
    {
        lock (PendingGate)
            while (_writer != null) Monitor.Wait(PendingGate);
    }

    /// <summary>The largest settings file of a service that is read; theirs are a few lines.</summary>
    public const long MaxReadBytes = 1024 * 1024;

    /// <summary>The file's text, or null when there is no folder, no file, or one too large to read.</summary>
    public static string? ReadText(string fileName)
    {
        var path = PathOf(fileName);
        return path == null ? null : ReadTextAt(path, fileName);
    }

    /// <summary>The text at <paramref name="path"/> (null when missing, unreadable or above the cap, the last two logged).</summary>
    public static string? ReadTextAt(string path, string fileName)
    {
        // what was handed to the worker is what a read must see
        Drain();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxReadBytes)
            {
                // Reading a huge file would take the game's memory; no service file of ours is near this.
                Log.Warning($"{fileName} is {info.Length:N0} bytes, above the limit of {MaxReadBytes:N0}; it is not read and defaults apply.");
                return null;
            }
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{fileName} could not be read ({ex.Message}).");
            return null;
        }
    }

    /// <summary>An ISO 8601 UTC time with milliseconds, as every record writes it.</summary>
    public static string Stamp(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
