/*
 * Serves configuration values that are stored as text and read as text, boolean, whole number or
 * double. GetValue looks in the activated values first, then in the in-app defaults, and otherwise
 * returns a value with no text behind it. FetchAsync posts FinishFetch to ServiceLoop, which fails
 * the task or parks a parsed set in _fetched; ActivateAsync then moves that set into _active. A
 * fetched value therefore can't be read until an activation has run after the fetch finished. The
 * mutable state is looked up through EngineWorld.Current on each access, so posted callbacks also
 * work on the world that is current when they run.
 */
using System.Globalization;
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// Pending holds only until the first fetch finishes; a later fetch in flight leaves the previous
/// outcome in place.
/// </summary>
public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>How the desktop stand-in answers fetches.</summary>
public enum RemoteConfigMode { Ok, Fail, Throttle }

/// <summary>Where a value came from.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>What the last fetch did.</summary>
public readonly record struct ConfigInfo(
    LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>One value, read as the type the caller wants. Keys nobody defined read as false, 0, 0.0 and "".</summary>
public readonly struct ConfigValue
{
    /// <summary>
    /// Null means the key was found nowhere and reads silently as the type's zero value; an empty
    /// string is a defined value and goes through parsing.
    /// </summary>
    private readonly string? _raw;
    private readonly string _key;

    internal ConfigValue(string key, string? raw, ValueSource source)
    {
        _key = key;
        _raw = raw;
        Source = source;
    }

    public ValueSource Source { get; }

    public string StringValue => _raw ?? "";

    /// <summary>
    /// Ignores case and surrounding spaces, so " Yes " reads true. Empty text is false without a
    /// warning, unlike in the two numeric readers, which log it.
    /// </summary>
    public bool BooleanValue
    {
        get
        {
            if (_raw == null) return false;
            switch (_raw.Trim().ToLowerInvariant())
            {
                case "1" or "true" or "t" or "yes" or "y" or "on": return true;
                case "0" or "false" or "f" or "no" or "n" or "off" or "": return false;
                default:
                    Log.Warning($"Remote config: '{_key}' = '{_raw}' is not a boolean; reading false.");
                    return false;
            }
        }
    }

    /// <summary>
    /// Accepts a sign but no decimal point or exponent: "-5" reads -5, while "1.5", "1e3" and
    /// anything outside the range of long are logged and read 0.
    /// </summary>
    public long LongValue
    {
        get
        {
            if (_raw == null) return 0;
            if (long.TryParse(_raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            Log.Warning($"Remote config: '{_key}' = '{_raw}' is not a whole number; reading 0.");
            return 0;
        }
    }

    /// <summary>
    /// Parses with a point as the decimal mark whatever the machine's culture. Exponents are
    /// accepted, so "1e3" reads 1000, but thousands separators are not: "1,5" is logged and reads
    /// 0.
    /// </summary>
    public double DoubleValue
    {
        get
        {
            if (_raw == null) return 0;
            if (double.TryParse(_raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
            Log.Warning($"Remote config: '{_key}' = '{_raw}' is not a number; reading 0.");
            return 0;
        }
    }
}

/// <summary>
/// Remote configuration. A fetch reads the bundled values (text resource "remote-config"), or
/// "remote-config.json" in the data folder when one is there, which stands for the server's whole
/// set; an activation makes the fetched values the ones read. TOVABELL_REMOTE_CONFIG=fail or
/// =throttle makes fetches fail; tests set <see cref="mode"/> and <see cref="latencySeconds"/>.
/// </summary>
public static class RemoteConfig
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal);
        public Dictionary<string, string> _active = new(StringComparer.Ordinal);
        public Dictionary<string, string>? _fetched;
        public ConfigInfo Info = NoFetchYet;
        public RemoteConfigMode? mode;
        public double latencySeconds = DefaultLatency;
        public int fetchCount;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const string ResourceName = "remote-config";
    public const string FileName = "remote-config.json";
    public const string EnvironmentVariable = "TOVABELL_REMOTE_CONFIG";
    public const double DefaultLatency = 0.3;
    /// <summary>How long a throttled service refuses fetches.</summary>
    public static readonly TimeSpan ThrottleWindow = TimeSpan.FromHours(1);

    private static Dictionary<string, string> Defaults => S.Defaults;
    private static Dictionary<string, string> _active { get => S._active; set => S._active = value; }
    private static Dictionary<string, string>? _fetched { get => S._fetched; set => S._fetched = value; }

    /// <summary>
    /// Invalid fills the reason field whenever there is no failure to report, here and after a
    /// success, so check the status before reading the reason.
    /// </summary>
    private static readonly ConfigInfo NoFetchYet = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);

    public static ConfigInfo Info { get => S.Info; private set => S.Info = value; }

    /// <summary>Forces the fetch outcome; null reads <see cref="EnvironmentVariable"/> at each fetch.</summary>
    public static RemoteConfigMode? mode { get => S.mode; set => S.mode = value; }

    /// <summary>Unscaled seconds a fetch takes.</summary>
    public static double latencySeconds { get => S.latencySeconds; set => S.latencySeconds = value; }

    /// <summary>Fetches asked for this run.</summary>
    public static int fetchCount { get => S.fetchCount; private set => S.fetchCount = value; }

    /// <summary>In-app defaults, read for keys the active values lack.</summary>
    public static void SetDefaults(IDictionary<string, object> defaults)
    {
        // Each call replaces the whole set instead of merging into it, and passing null just
        // empties it.
        Defaults.Clear();
        if (defaults == null) return;
        // Stores values as culture-independent text that ConfigValue can parse back: 1.5 becomes
        // "1.5" and true becomes "true". A null value becomes "", which keeps the key defined with
        // DefaultValue as its source.
        foreach (var (k, v) in defaults)
            if (k != null) Defaults[k] = v switch
            {
                bool b => b ? "true" : "false",
                null => "",
                _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
            };
    }

    public static ConfigValue GetValue(string key)
    {
        // A dictionary lookup throws on a null key, so null is looked up as the empty key instead.
        key ??= "";
        if (_active.TryGetValue(key, out var r)) return new ConfigValue(key, r, ValueSource.RemoteValue);
        if (Defaults.TryGetValue(key, out var d)) return new ConfigValue(key, d, ValueSource.DefaultValue);
        return new ConfigValue(key, null, ValueSource.StaticValue);
    }

    /// <summary>Keys of the active values.</summary>
    public static IReadOnlyCollection<string> Keys => _active.Keys;

    /// <summary>Fetches the values; the task ends on the main loop, faulted when the fetch fails.</summary>
    public static ServiceTask FetchAsync(TimeSpan minimumCacheAge)
    {
        // Counts requests when they are made, so fetches that later fail are included.
        fetchCount++;
        var task = new ServiceTask();
        // The outcome is settled at the call, not when the fetch finishes; changing mode while a
        // fetch is pending affects only later fetches.
        var how = mode ?? ModeFromEnvironment();
        ServiceLoop.Post(() => FinishFetch(task, how), latencySeconds, "remote config fetch");
        return task;
    }

    /// <summary>Makes the last fetched values active; the result says whether anything changed.</summary>
    public static ServiceTask<bool> ActivateAsync()
    {
        var task = new ServiceTask<bool>();
        // _fetched is examined when the callback runs, so a fetch that finishes between this call
        // and the callback is activated too.
        ServiceLoop.Post(() =>
        {
            // True whenever a fetched set was waiting; its contents are not compared with the
            // active ones.
            bool changed = _fetched != null;
            if (_fetched != null)
            {
                _active = _fetched;
                // Clearing this makes a second activation report false until another fetch
                // succeeds.
                _fetched = null;
            }
            task.Complete(changed);
        }, 0, "remote config activate");
        return task;
    }

    /// <summary>
    /// Runs on the service loop after the latency. Every path updates Info before it ends the task,
    /// so whoever waits on the task finds the new status. Failures leave _fetched and _active
    /// alone: values fetched earlier can still be activated, and active ones stay readable.
    /// </summary>
    private static void FinishFetch(ServiceTask task, RemoteConfigMode how)
    {
        var now = DeviceClock.UtcNow;
        switch (how)
        {
            case RemoteConfigMode.Throttle:
                // The copy keeps FetchTime, which still tells when the last successful fetch was.
                // A throttle at 14:00 UTC gives an end time of 15:00.
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = now + ThrottleWindow };
                task.Fail(new InvalidOperationException("Remote config fetch throttled."));
                return;
            case RemoteConfigMode.Fail:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                task.Fail(new IOException("Remote config server could not be reached."));
                return;
        }
        var values = LoadServerValues();
        if (values == null)
        {
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            task.Fail(new InvalidDataException("Remote config values could not be read."));
            return;
        }
        // Replaces an earlier set that was fetched but not yet activated; the two are not merged.
        _fetched = values;
        // Resets the failure reason and stamps the fetch time, but carries over the end time of an
        // earlier throttle.
        Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, Info.ThrottledEndTime, now);
        task.Complete();
    }

    private static RemoteConfigMode ModeFromEnvironment() => ParseMode(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>Reads a mode name as the environment variable gives it; anything unknown is Ok (logged).</summary>
    public static RemoteConfigMode ParseMode(string? value)
    {
        // An unset variable arrives as null and counts as Ok; case and surrounding spaces don't
        // matter, so " FAIL " gives Fail.
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "" or "ok": return RemoteConfigMode.Ok;
            case "fail": return RemoteConfigMode.Fail;
            case "throttle": return RemoteConfigMode.Throttle;
            default:
                Log.Warning($"{EnvironmentVariable}='{value}' is not ok, fail or throttle; fetching normally.");
                return RemoteConfigMode.Ok;
        }
    }

    /// <summary>The data folder's file when it reads, else the bundled values; null when neither does.</summary>
    private static Dictionary<string, string>? LoadServerValues()
    {
        // The local file stands in for the bundled set as a whole. A key found only in the bundled
        // values is missing when the local file parses, and a file holding just {} is usable and
        // yields an empty set.
        if (ServiceFiles.ReadText(FileName) is { } local)
        {
            var parsed = Parse(local, FileName);
            if (parsed != null) return parsed;
            Log.Warning($"Remote config: {FileName} in the data folder is not usable; using the bundled values.");
        }
        // Reached when there is no local text or it didn't parse.
        var bundled = TextResources.Load(ResourceName);
        if (bundled == null)
        {
            Log.Error($"Remote config: the bundled values ({ResourceName}) are missing.");
            return null;
        }
        var values = Parse(bundled, ResourceName);
        if (values == null) Log.Error($"Remote config: the bundled values ({ResourceName}) could not be read.");
        return values;
    }

    /// <summary>
    /// Turns one JSON object into flat text values. Malformed JSON or a root that isn't an object
    /// gives null, which makes the caller fall back or fail; a single unsuitable entry is only
    /// skipped.
    /// </summary>
    internal static Dictionary<string, string>? Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Remote config: {source} is not a JSON object of keys and values.");
                return null;
            }
            // Holds plain strings, so the result stays usable after the document is disposed on
            // return. When a name occurs twice, the later usable value overwrites the earlier one.
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    // Keeps the number exactly as written, leaving the choice of type to the
                    // reader: 1e3 is stored as "1e3", which DoubleValue reads as 1000 and
                    // LongValue rejects.
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    // Nulls, arrays and nested objects land here. Their key stays out of the set,
                    // so after activation GetValue falls through to the in-app default.
                    default:
                        Log.Warning($"Remote config: '{p.Name}' in {source} is not a boolean, number or text; skipped.");
                        break;
                }
            }
            return values;
        }
        catch (JsonException ex)
        {
            Log.Warning($"Remote config: {source} could not be read ({ex.Message}).");
            return null;
        }
    }
}
