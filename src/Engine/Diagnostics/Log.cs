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

/// <summary>
/// Records every log call of the flow that took it (a test and the work it starts), whichever
/// world logs; used by tests. Captures may nest.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    private readonly CaptureSet _owner;

    internal LogCapture(CaptureSet owner) => _owner = owner;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_owner) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Line);

    public bool Contains(string substring) =>
        Entries.Any(e => e.Text.Contains(substring, StringComparison.Ordinal));

    internal void Add(LogEntry entry) => _entries.Add(entry);

    /// <summary>The captures open on one flow.</summary>
    internal sealed class CaptureSet
    {
        private static readonly AsyncLocal<CaptureSet?> Flow = new();
        private readonly List<LogCapture> _open = new();

        public static CaptureSet? Current => Flow.Value;

        public static CaptureSet ForThisFlow() => Flow.Value ??= new CaptureSet();

        public LogCapture Open()
        {
            var c = new LogCapture(this);
            lock (this) _open.Add(c);
            return c;
        }

        public void Release(LogCapture c)
        {
            lock (this) _open.Remove(c);
        }

        public void Clear()
        {
            lock (this) _open.Clear();
        }

        public void Add(LogEntry entry)
        {
            lock (this)
                foreach (var c in _open) c.Add(entry);
        }
    }

    public void Dispose() => _owner.Release(this);
}

/// <summary>The log of the current world: its switches, its file and its captures.</summary>
public static class Log
{
    private static LogState S => EngineWorld.Current.log;

    /// <summary>Global switch. Off means nothing reaches stderr or the file.</summary>
    public static bool Enabled { get => S.enabled; set => S.enabled = value; }

    /// <summary>A maintainer's override: write even while <see cref="Enabled"/> is off.</summary>
    public static bool Verbose { get => S.verbose; set => S.verbose = value; }

    public static bool EchoToStderr { get => S.echoToStderr; set => S.echoToStderr = value; }

    public static string? FilePath
    {
        get { var s = S; lock (s.gate) return s.filePath; }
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

    private static void Write(LogLevel level, string? text) => S.Write(level, text);

    /// <summary>Appends every written line to <paramref name="path"/>. Never throws.</summary>
    public static bool OpenFile(string path) => S.OpenFile(path);

    public static void CloseFile() => S.CloseFile();

    public static LogCapture Capture() => LogState.Capture();

    /// <summary>Back to defaults: on, not verbose, echo to stderr, no file, no captures.</summary>
    public static void Reset() => S.Reset();

    internal static string Format(LogLevel level, string text, DateTime utc) =>
        $"{utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} [{LevelName(level)}] {text}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };
}

/// <summary>One world's log: on/off switches, the file and the captures of tests.</summary>
internal sealed class LogState
{
    // One lock for outputs and captures: worker threads log too.
    internal readonly object gate = new();

    private StreamWriter? _file;
    internal string? filePath;

    internal volatile bool enabled = true;
    internal volatile bool verbose;
    internal volatile bool echoToStderr = true;

    internal void Write(LogLevel level, string? text)
    {
        text ??= "";
        var utc = DateTime.UtcNow;
        lock (gate)
        {
            var suppressed = !enabled && !verbose;
            LogCapture.CaptureSet.Current?.Add(new LogEntry(level, text, suppressed, utc));
            if (suppressed) return;

            var line = Log.Format(level, text, utc);
            if (echoToStderr) WriteStderr(line);
            if (_file != null) WriteFile(line);
        }
    }

    private void WriteFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _file.Flush();
        }
        catch (Exception ex)
        {
            // A full or vanished disk must not take the game down: drop the file, say so once.
            var path = filePath;
            CloseFileLocked();
            ReportToStderr(LogLevel.Error, $"Log file {path} could not be written ({ex.Message}); logging to the file is off.");
        }
    }

    // Goes to stderr even with echo off: it is the only place left to say it.
    private void ReportToStderr(LogLevel level, string text)
    {
        var utc = DateTime.UtcNow;
        LogCapture.CaptureSet.Current?.Add(new LogEntry(level, text, false, utc));
        WriteStderr(Log.Format(level, text, utc));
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

    private void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        filePath = null;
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

    /// <summary>Appends every written line to <paramref name="path"/>. Never throws.</summary>
    internal bool OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
                filePath = path;
                return true;
            }
            catch (Exception ex)
            {
                ReportToStderr(LogLevel.Error, $"Log file {path} could not be opened ({ex.Message}); logging to the file is off.");
                return false;
            }
        }
    }

    internal void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    internal static LogCapture Capture() => LogCapture.CaptureSet.ForThisFlow().Open();

    /// <summary>Back to defaults: on, not verbose, echo to stderr, no file, no captures.</summary>
    internal void Reset()
    {
        lock (gate)
        {
            enabled = true;
            verbose = false;
            echoToStderr = true;
            CloseFileLocked();
            LogCapture.CaptureSet.Current?.Clear();
        }
    }

}
