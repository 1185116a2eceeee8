using System.Text;
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>One crash report.</summary>
public sealed record CrashReport(DateTime utc, bool fatal, string type, string message, string context, string stackTrace);

/// <summary>
/// Crash reporting. With <see cref="ReportUncaughtExceptionsAsFatal"/> on, every exception a
/// callback throws (the engine's <see cref="Runtime.UnhandledException"/>) and every exception
/// that would end the process is recorded as fatal; each report is one JSON line in
/// "crashes.jsonl" in the data folder.
/// </summary>
public static class CrashReports
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly List<CrashReport> Recorded = new();
        public bool _fatalReports;
        public bool isCollectionEnabled = true;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const string FileName = "crashes.jsonl";

    private static readonly object Gate = new();
    private static List<CrashReport> Recorded => S.Recorded;
    private static readonly Action<Exception, string> OnEngineException = (ex, context) => Record(ex, fatal: true, context);
    private static bool _fatalReports { get => S._fatalReports; set => S._fatalReports = value; }
    private static bool _processHooked;

    /// <summary>Off: nothing is recorded.</summary>
    public static bool isCollectionEnabled { get => S.isCollectionEnabled; set => S.isCollectionEnabled = value; }

    public static IReadOnlyList<CrashReport> reports
    {
        get { lock (Gate) return Recorded.ToArray(); }
    }

    public static bool ReportUncaughtExceptionsAsFatal
    {
        get => _fatalReports;
        set
        {
            _fatalReports = value;
            Runtime.UnhandledException -= OnEngineException;
            if (value) Runtime.UnhandledException += OnEngineException;
            if (value && !_processHooked)
            {
                _processHooked = true;
                AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                {
                    if (_fatalReports && e.ExceptionObject is Exception ex) Record(ex, fatal: true, "process");
                };
            }
        }
    }

    /// <summary>Records a caught exception as a non-fatal report.</summary>
    public static void LogException(Exception ex)
    {
        if (ex != null) Record(ex, fatal: false, "caught");
    }

    private static void Record(Exception ex, bool fatal, string context)
    {
        if (!isCollectionEnabled) return;
        var report = new CrashReport(DeviceClock.UtcNow, fatal, ex.GetType().FullName ?? ex.GetType().Name, ex.Message, context ?? "", ex.StackTrace ?? "");
        lock (Gate) Recorded.Add(report);
        ServiceFiles.AppendLine(FileName, ToLine(report));
    }

    internal static string ToLine(CrashReport r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, ServiceFiles.LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", ServiceFiles.Stamp(r.utc));
            w.WriteBoolean("fatal", r.fatal);
            w.WriteString("type", r.type);
            w.WriteString("message", r.message);
            w.WriteString("context", r.context);
            w.WriteString("stack", r.stackTrace);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
