/*
 * Keeps notification channels and a list of pending notifications in memory per world and mirrors
 * both to a JSON file. Public calls that use the channels or the list go through EnsureLoaded
 * first, which reads the file once, so stored entries are in place before anything is added or
 * cancelled. Changes then end in Write, which queues the whole state as fresh JSON, or only marks
 * it changed while a Batch scope is open. Fire times are held in UTC; the device's zone matters
 * only when a notification is sent. ToJson and EnsureLoaded must agree on property names and
 * formats.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>How loudly a channel's notifications arrive (the platform's numbers).</summary>
public enum NotificationImportance { None = 0, Min = 1, Low = 2, Default = 3, High = 4 }

public sealed record NotificationChannel(string id, string name, string description, NotificationImportance importance = NotificationImportance.Default);

/// <summary>A notification to schedule. <see cref="fireTime"/> is local device time.</summary>
public sealed class LocalNotification
{
    public string title = "";
    public string text = "";
    public string? smallIcon;
    public string? largeIcon;
    public Color? color;
    public string? group;
    /// <summary>
    /// A value of kind Utc is taken as it stands; other kinds are read as wall-clock time in
    /// DeviceClock.Zone.
    /// </summary>
    public DateTime fireTime;
    /// <summary>
    /// Null, zero or a negative span means the notification fires once.
    /// </summary>
    public TimeSpan? repeatInterval;
}

/// <summary>A notification waiting to fire.</summary>
public sealed record ScheduledNotification(
    int id, string channel, string title, string text, string? smallIcon, string? largeIcon,
    Color? color, string? group, DateTime fireTimeUtc, TimeSpan? repeatInterval);

/// <summary>
/// Local notifications. Nothing pops up on the desktop: the pending set is written to
/// "notifications.json" in the data folder, replaced as a whole each time it changes, and read
/// back at the next launch as a phone would keep it.
/// </summary>
public static class LocalNotifications
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly Dictionary<string, NotificationChannel> ChannelMap = new(StringComparer.Ordinal);
        public readonly List<ScheduledNotification> Pending = new();
        /// <summary>
        /// Set before the file is read, so a missing or unreadable file is not tried again in this
        /// world.
        /// </summary>
        public bool _loaded;
        /// <summary>
        /// Kept above the ids loaded into Pending, so a new notification cannot share an id with a
        /// stored one.
        /// </summary>
        public int _nextId = 1;
        public int displayedClears;
        /// <summary>
        /// Number of open Batch scopes; above zero, Write holds back.
        /// </summary>
        public int batchDepth;
        public bool batchChanged;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const string FileName = "notifications.json";

    private static Dictionary<string, NotificationChannel> ChannelMap => S.ChannelMap;
    private static List<ScheduledNotification> Pending => S.Pending;
    private static bool _loaded { get => S._loaded; set => S._loaded = value; }
    private static int _nextId { get => S._nextId; set => S._nextId = value; }

    public static IReadOnlyCollection<NotificationChannel> channels
    {
        // This is a live view of the map, unlike the copy that scheduled returns: registering a
        // new channel while enumerating it makes the enumeration throw.
        get { EnsureLoaded(); return ChannelMap.Values; }
    }

    public static IReadOnlyList<ScheduledNotification> scheduled
    {
        get { EnsureLoaded(); return Pending.ToArray(); }
    }

    /// <summary>How often the shown notifications were cleared this run.</summary>
    public static int displayedClears { get => S.displayedClears; private set => S.displayedClears = value; }

    public static void RegisterChannel(NotificationChannel channel)
    {
        if (channel == null || string.IsNullOrWhiteSpace(channel.id))
        {
            Log.Warning("Notifications: a channel without an id was not registered.");
            return;
        }
        // Loading must come first, or the stored channel with the same id would later overwrite
        // the one registered here.
        EnsureLoaded();
        ChannelMap[channel.id] = channel;
        Write();
    }

    /// <summary>Schedules a notification on a registered channel; its id, or -1 (logged) when refused.</summary>
    public static int SendNotification(LocalNotification notification, string channelId)
    {
        EnsureLoaded();
        if (notification == null)
        {
            Log.Warning("Notifications: nothing to send.");
            return -1;
        }
        if (channelId == null || !ChannelMap.ContainsKey(channelId))
        {
            Log.Warning($"Notifications: channel '{channelId}' is not registered; '{notification.title}' was not scheduled.");
            return -1;
        }
        var utc = LocalToUtc(notification.fireTime);
        var repeat = notification.repeatInterval is { } r && r > TimeSpan.Zero ? r : (TimeSpan?)null;
        // The id is used up only here, after the refusals above, so a refused notification leaves
        // no gap.
        var n = new ScheduledNotification(_nextId++, channelId, notification.title ?? "", notification.text ?? "",
            notification.smallIcon, notification.largeIcon, notification.color, notification.group, utc, repeat);
        Pending.Add(n);
        Write();
        return n.id;
    }

    public static void CancelNotification(int id)
    {
        EnsureLoaded();
        // An unknown id removes nothing and so costs no write.
        if (Pending.RemoveAll(n => n.id == id) > 0) Write();
    }

    public static void CancelAllScheduledNotifications()
    {
        EnsureLoaded();
        if (Pending.Count == 0) return;
        Pending.Clear();
        Write();
    }

    /// <summary>The desktop shows none, so this only counts.</summary>
    public static void CancelAllDisplayedNotifications() => displayedClears++;

    public static void CancelAllNotifications()
    {
        CancelAllScheduledNotifications();
        CancelAllDisplayedNotifications();
    }

    /// <summary>
    /// Turns a wall-clock time into UTC using the device's zone. The kind is reset to Unspecified
    /// because ConvertTimeToUtc rejects a Local time paired with a zone other than the machine's
    /// own.
    /// </summary>
    private static DateTime LocalToUtc(DateTime t)
    {
        if (t.Kind == DateTimeKind.Utc) return t;
        try
        {
            return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(t, DateTimeKind.Unspecified), DeviceClock.Zone);
        }
        catch (ArgumentException)
        {
            // A local time skipped by a clock change: an hour either way does not matter for a reminder.
            return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(t.AddHours(1), DateTimeKind.Unspecified), DeviceClock.Zone);
        }
    }

    // ---- the schedule file ----

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var text = ServiceFiles.ReadText(FileName);
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.TryGetProperty("channels", out var chs) && chs.ValueKind == JsonValueKind.Array)
                foreach (var c in chs.EnumerateArray())
                {
                    var id = Str(c, "id");
                    // Str gives null for anything but an object, so this check also guards the
                    // TryGetProperty call below, which would throw on other kinds.
                    if (string.IsNullOrEmpty(id)) continue;
                    var imp = c.TryGetProperty("importance", out var i) && i.TryGetInt32(out var iv) ? (NotificationImportance)iv : NotificationImportance.Default;
                    ChannelMap[id] = new NotificationChannel(id, Str(c, "name") ?? "", Str(c, "description") ?? "", imp);
                }
            var now = DeviceClock.UtcNow;
            if (root.TryGetProperty("scheduled", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                {
                    // Text without an offset is read as UTC and text with one is converted, so the
                    // comparison with now is between UTC times. An entry with no readable time is
                    // skipped.
                    if (!DateTime.TryParse(Str(e, "fireTimeUtc"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var fire)) continue;
                    // Zero or negative hours count as no repeat, the same rule SendNotification
                    // applies.
                    TimeSpan? repeat = e.TryGetProperty("repeatHours", out var rh) && rh.TryGetDouble(out var h) && h > 0 ? TimeSpan.FromHours(h) : null;
                    // A repeating entry stays even when its first time is past, and that time is
                    // kept unchanged.
                    if (repeat == null && fire <= now) continue; // it would have fired while the game was closed
                    int id = e.TryGetProperty("id", out var idEl) && idEl.TryGetInt32(out var idv) ? idv : _nextId;
                    var colour = Str(e, "color");
                    Pending.Add(new ScheduledNotification(id, Str(e, "channel") ?? "", Str(e, "title") ?? "", Str(e, "text") ?? "",
                        Str(e, "smallIcon"), Str(e, "largeIcon"), colour != null ? Color.Hex(colour) : null, Str(e, "group"), fire, repeat));
                    // Ids 7 and then 3 leave the counter at 8. Entries skipped above do not raise
                    // it.
                    _nextId = Math.Max(_nextId, id + 1);
                }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Notifications: {FileName} could not be read ({ex.Message}); starting with no pending notifications.");
            ChannelMap.Clear();
            Pending.Clear();
        }
    }

    /// <summary>
    /// Returns null for a missing or non-string value instead of throwing, and leaves the default
    /// to the caller.
    /// </summary>
    private static string? Str(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static void Write()
    {
        var s = S;
        if (s.batchDepth > 0)
        {
            s.batchChanged = true;
            return;
        }
        // Without a data folder the changes live in memory only.
        if (ServiceFiles.Folder == null) return;
        // the schedule is replaced as a whole, behind the frames (the boot writes it twice)
        ServiceFiles.WriteAtomicSoon(FileName, ToJson());
    }

    /// <summary>
    /// Changes made until the returned scope closes are written once, when it closes (a whole
    /// day's schedule replaced at once costs one write to the disk, not one per notification).
    /// </summary>
    public static IDisposable Batch()
    {
        // Scopes may nest: with two open, closing the inner one brings the depth to 1 and writes
        // nothing, and closing the outer one writes.
        S.batchDepth++;
        return new BatchScope(S);
    }

    private sealed class BatchScope(State state) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would end another scope's
            // batch early.
            if (_closed) return;
            _closed = true;
            // The decrement stands first so that it happens whether or not anything changed. At
            // depth zero, Write no longer holds back.
            if (--state.batchDepth > 0 || !state.batchChanged) return;
            state.batchChanged = false;
            Write();
        }
    }

    internal static string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the stream is read, because that flushes its buffered
        // text; reading earlier would cut the JSON short. The relaxed encoder leaves most
        // non-ASCII letters readable in the file.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("channels");
            foreach (var c in ChannelMap.Values)
            {
                w.WriteStartObject();
                w.WriteString("id", c.id);
                w.WriteString("name", c.name);
                w.WriteString("description", c.description);
                w.WriteNumber("importance", (int)c.importance);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("scheduled");
            // Sorting by time and then id makes the order independent of how Pending was filled.
            foreach (var n in Pending.OrderBy(n => n.fireTimeUtc).ThenBy(n => n.id))
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.id);
                w.WriteString("channel", n.channel);
                w.WriteString("title", n.title);
                w.WriteString("text", n.text);
                // Null values are left out, and Str turns the missing property back into null on
                // loading.
                if (n.smallIcon != null) w.WriteString("smallIcon", n.smallIcon);
                if (n.largeIcon != null) w.WriteString("largeIcon", n.largeIcon);
                if (n.color is { } c) w.WriteString("color", Hex(c));
                if (n.group != null) w.WriteString("group", n.group);
                w.WriteString("fireTimeUtc", ServiceFiles.Stamp(n.fireTimeUtc));
                // Fractions survive the round trip: 90 minutes is written as 1.5 and read back
                // through FromHours.
                if (n.repeatInterval is { } r) w.WriteNumber("repeatHours", r.TotalHours);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes two hex digits per channel with alpha last, so opaque red becomes #FF0000FF;
    /// EnsureLoaded passes this text to Color.Hex.
    /// </summary>
    private static string Hex(Color c)
    {
        var b = c.ToColor32();
        return $"#{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }
}
