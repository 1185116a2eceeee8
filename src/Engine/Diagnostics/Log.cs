using System.Globalization;
using System.Text;

namespace Tovabell.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One recorded log call. <see cref="Suppressed"/> is true when it reached no output.</summary>
public sealed record LogEntry(LogLevel Level, string Text, bool Suppressed, DateTime Utc)
{
    public string Line => Log.Format(Level, Text, Utc);
}

/// <summary>Records every log call while alive; used by tests. Captures may nest.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() { }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (Log.Gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Line);

    public bool Contains(string substring) =>
        Entries.Any(e => e.Text.Contains(substring, StringComparison.Ordinal));

    internal void Add(LogEntry entry) => _entries.Add(entry);

    public void Dispose() => Log.Release(this);
}

public static class Log
{
    // One lock for outputs and captures: worker threads log too.
    internal static readonly object Gate = new();

    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    private static volatile bool _enabled = true;
    private static volatile bool _verbose;
    private static volatile bool _echoToStderr = true;

    /// <summary>Global switch. Off means nothing reaches stderr or the file.</summary>
    public static bool Enabled { get => _enabled; set => _enabled = value; }

    /// <summary>A maintainer's override: write even while <see cref="Enabled"/> is off.</summary>
    public static bool Verbose { get => _verbose; set => _verbose = value; }

    public static bool EchoToStderr { get => _echoToStderr; set => _echoToStderr = value; }

    public static string? FilePath
    {
        get { lock (Gate) return _filePath; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception ex, string? context = null)
    {
        // ToString carries type, message, inner exceptions and the stack.
        var text = string.IsNullOrEmpty(context) ? ex.ToString() : $"{context}: {ex}";
        Write(LogLevel.Error, text);
    }

    /// <summary>Appends every written line to <paramref name="path"/>. Never throws.</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
                _filePath = path;
                return true;
            }
            catch (Exception ex)
            {
                ReportToStderr(LogLevel.Error, $"Log file {path} could not be opened ({ex.Message}); logging to the file is off.");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    /// <summary>Back to defaults: on, not verbose, echo to stderr, no file, no captures.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _enabled = true;
            _verbose = false;
            _echoToStderr = true;
            CloseFileLocked();
            Captures.Clear();
        }
    }

    internal static string Format(LogLevel level, string text, DateTime utc) =>
        $"{utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} [{LevelName(level)}] {text}";

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    private static void Write(LogLevel level, string? text)
    {
        text ??= "";
        var utc = DateTime.UtcNow;
        lock (Gate)
        {
            var suppressed = !_enabled && !_verbose;
            if (Captures.Count > 0)
            {
                var entry = new LogEntry(level, text, suppressed, utc);
                foreach (var c in Captures) c.Add(entry);
            }
            if (suppressed) return;

            var line = Format(level, text, utc);
            if (_echoToStderr) WriteStderr(line);
            if (_file != null) WriteFile(line);
        }
    }

    private static void WriteFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _file.Flush();
        }
        catch (Exception ex)
        {
            // A full or vanished disk must not take the game down: drop the file, say so once.
            var path = _filePath;
            CloseFileLocked();
            ReportToStderr(LogLevel.Error, $"Log file {path} could not be written ({ex.Message}); logging to the file is off.");
        }
    }

    // Goes to stderr even with echo off: it is the only place left to say it.
    private static void ReportToStderr(LogLevel level, string text)
    {
        var utc = DateTime.UtcNow;
        foreach (var c in Captures) c.Add(new LogEntry(level, text, false, utc));
        WriteStderr(Format(level, text, utc));
    }

    private static void WriteStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch
        {
            // Nowhere left to report to.
        }
    }

    private static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        if (file == null) return;
        try
        {
            file.Dispose();
        }
        catch
        {
            // The last flush can fail on a full disk; the lines are already lost.
        }
    }
}
