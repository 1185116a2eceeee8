using System.Text;
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>One event as a sink received it.</summary>
public sealed record LoggedEvent(DateTime utc, string sink, string name, IReadOnlyDictionary<string, object> parameters);

/// <summary>
/// The events both back-ends received this run, each also appended as one JSON line to
/// "analytics.jsonl" in the data folder, told apart by the "sink" field.
/// </summary>
public static class EventLog
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly List<LoggedEvent> Events = new();
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const string FileName = "analytics.jsonl";
    public const string AnalyticsSink = "analytics";
    public const string SocialSink = "social";

    private static List<LoggedEvent> Events => S.Events;
    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    public static IReadOnlyList<LoggedEvent> all => Events;

    /// <summary>The names one sink received, in order.</summary>
    public static IReadOnlyList<string> NamesFor(string sink) => Events.Where(e => e.sink == sink).Select(e => e.name).ToList();

    internal static void Record(string sink, string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var e = new LoggedEvent(DeviceClock.UtcNow, sink, name, parameters ?? NoParameters);
        Events.Add(e);
        // an event a frame can carry several of: written behind the frames
        ServiceFiles.AppendLineSoon(FileName, ToLine(e));
    }

    internal static string ToLine(LoggedEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, ServiceFiles.LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", ServiceFiles.Stamp(e.utc));
            w.WriteString("sink", e.sink);
            w.WriteString("name", e.name);
            if (e.parameters.Count > 0)
            {
                w.WriteStartObject("params");
                foreach (var (k, v) in e.parameters)
                {
                    switch (v)
                    {
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                        case float f when float.IsFinite(f): w.WriteNumber(k, f); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
