/*
 * Counts down to a fixed wall-clock instant, so time spent with the program closed counts too. One
 * constructor clears and rewrites the saved instants, the other reads them back; the owner then
 * calls Update each frame. Update compares the clock with the last tick, saves the new tick,
 * recomputes the split figures and raises the tick events, and at the end instant deletes the
 * saved keys and raises TimePassedEvent once. Instants are stored as invariant-culture text,
 * written by Format and read by DTFromSring through CustomProvider.
 */
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// A named countdown on the device's wall clock that survives restarts: its start, end and last
/// seen instants are kept in the settings store under keys made from its name.
/// </summary>
public sealed class GlobalTimer
{
    /// <summary>
    /// These endings are joined to the timer's name to form its keys, so two timers with one name
    /// share saved data, and changing an ending orphans timers already saved.
    /// </summary>
    public const string startTickSavePrefix = "_startTick";
    public const string endTickSavePrefix = "_endTick";
    public const string lastTickSavePrefix = "_lastTick";

    /// <summary>The invariant culture's general date-time form: 12/20/2026 07:49:23.</summary>
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    private string name = "timer_default";
    /// <summary>
    /// lastDT is the instant of the latest tick (at first, of construction), while currentDT is the
    /// clock reading of the latest Update and stays at its default until then.
    /// </summary>
    private DateTime startDT, lastDT, endDT, currentDT;
    private string endTickSaveKey = "", startTickSaveKey = "", lastTickSaveKey = "";
    private int days, hours, minutes;
    private float seconds;
    private int rest_days, rest_hours, rest_minutes;
    private float rest_seconds;
    private double dTimeSec;
    /// <summary>
    /// False only for a timer that was asked to continue without saved instants; Update then
    /// returns at once and raises no events.
    /// </summary>
    private readonly bool isSet;

    public event Action<double>? TickPassedSecondsEvent;
    public event Action<double>? TickRestSecondsEvent;
    public event Action<int, int, int, float>? TickPassedDaysHourMinSecEvent;
    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;
    public event Action<double, double>? TimePassedEvent;

    public bool IsTimePassed { get; set; }

    public string Name => name;
    public DateTime StartTime => startDT;
    public DateTime EndTime => endDT;

    /// <summary>Starts a new timer, replacing any saved one of that name.</summary>
    public GlobalTimer(string timerName, float daySpan, float hoursSpan, float minutesSpan, float secondsSpan)
    {
        name = timerName;
        // The keys must be derived first, because the removal on the next line works through them.
        DeriveKeys();
        RemoveTimerPrefs();
        IsTimePassed = false;
        // Negative parts count as zero, and hours, minutes and seconds are capped at 24, 60 and
        // 60, while days have no upper limit. For example, 1 day, 2 hours, 30 minutes and 15
        // seconds give 86400 + 7200 + 1800 + 15 = 95415 seconds, but 30 hours count as 24.
        double length = Math.Max(daySpan, 0) * 24.0 * 3600.0 + Math.Clamp(hoursSpan, 0, 24) * 3600.0
                        + Math.Clamp(minutesSpan, 0, 60) * 60.0 + Math.Clamp(secondsSpan, 0, 60);
        startDT = Now();
        lastDT = Now();
        endDT = startDT.AddSeconds(length);
        // The text holds whole seconds, so a timer continued later may end up to a second earlier
        // than this instance would.
        Settings.SetString(startTickSaveKey, Format(startDT));
        Settings.SetString(endTickSaveKey, Format(endDT));
        Settings.SetString(lastTickSaveKey, Format(lastDT));
        isSet = true;
        Log.Info("-------------------- new timer: " + name + " ; initTime: " + length.ToString(CultureInfo.InvariantCulture)
                 + " ;startTD: " + Format(startDT) + " ;endTD: " + Format(endDT) + " -----------------------");
    }

    /// <summary>Continues a saved timer; one that does not <see cref="Exist"/> stays unset.</summary>
    public GlobalTimer(string timerName)
    {
        name = timerName;
        if (!Exist(timerName))
        {
            Log.Warning($"GlobalTimer '{timerName}' has no saved instants; start a new one instead.");
            return;
        }
        DeriveKeys();
        // Taken from the clock rather than from the saved last tick, so the first tick comes a
        // second after continuing, not at once for the time away.
        lastDT = Now();
        startDT = DTFromSring(Settings.GetString(startTickSaveKey));
        endDT = DTFromSring(Settings.GetString(endTickSaveKey));
        isSet = true;
        Log.Info("-------------------- continue timer: " + name + " ; end time: " + Format(endDT) + " ------------------------");
    }

    private void DeriveKeys()
    {
        endTickSaveKey = name + endTickSavePrefix;
        startTickSaveKey = name + startTickSavePrefix;
        lastTickSaveKey = name + lastTickSavePrefix;
    }

    /// <summary>Called by the owner every frame: ticks about once a second, ends at the end instant.</summary>
    public void Update()
    {
        if (IsTimePassed || !isSet) return;
        currentDT = Now();
        dTimeSec = (currentDT - lastDT).TotalSeconds;
        // Ticks follow elapsed time, not a count of seconds: a three-second stall gives one tick,
        // with the figures already three seconds on.
        if (dTimeSec >= 1)
        {
            // Must precede Recalculate, which measures from lastDT, so that the split figures and
            // the second counts sent below describe the same instant.
            lastDT = currentDT;
            Settings.SetString(lastTickSaveKey, Format(lastDT));
            Recalculate();
            TickPassedSecondsEvent?.Invoke((currentDT - startDT).TotalSeconds);
            TickRestSecondsEvent?.Invoke(IsTimePassed ? 0 : (endDT - currentDT).TotalSeconds);
            TickPassedDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
            TickRestDaysHourMinSecEvent?.Invoke(rest_days, rest_hours, rest_minutes, rest_seconds);
        }
        // Tested outside the one-second block, so the end is noticed on the first frame that
        // reaches it, including the first Update of a continued timer whose end has already gone
        // by.
        if (currentDT >= endDT)
        {
            // The keys go before the event is raised, so a handler may start a new timer of the
            // same name without its fresh keys being deleted afterwards.
            RemoveTimerPrefs();
            // Set before Recalculate, which then measures to endDT: passed becomes the exact
            // length and rest becomes zero.
            IsTimePassed = true;
            Recalculate();
            // Sends the planned length and the time really passed. A 60-second timer first updated
            // 75 seconds after its start sends 60 and 75.
            TimePassedEvent?.Invoke((endDT - startDT).TotalSeconds, (currentDT - startDT).TotalSeconds);
        }
    }

    private void Recalculate()
    {
        var passed = (IsTimePassed ? endDT : lastDT) - startDT;
        Split(passed, out days, out hours, out minutes, out seconds);
        var rest = endDT - (IsTimePassed ? endDT : lastDT);
        if (rest < TimeSpan.Zero) rest = TimeSpan.Zero;
        Split(rest, out rest_days, out rest_hours, out rest_minutes, out rest_seconds);
    }

    /// <summary>
    /// Whole days, hours, minutes and seconds; the milliseconds are rounded into the seconds (half
    /// to even) and a full minute carries over, so a display never reads ":60".
    /// </summary>
    internal static void Split(TimeSpan span, out int d, out int h, out int m, out float s)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        double wholeSeconds = Math.Floor(span.TotalSeconds);
        double frac = span.Milliseconds * 0.001;
        // Gives 0 or 1 second to add. For 59.6 seconds, 60 - 59 = 1 is added to 59, and the
        // rebuilt span reads 1 minute 0 seconds. Halves go to the even second: 2.5 stays 2, while
        // 3.5 becomes 4.
        double rounded = Math.Round(span.Seconds + frac, MidpointRounding.ToEven) - span.Seconds;
        var whole = TimeSpan.FromSeconds(wholeSeconds + rounded);
        d = whole.Days;
        h = whole.Hours;
        m = whole.Minutes;
        s = whole.Seconds;
    }

    /// <summary>
    /// Returns the figures of the last Recalculate, so they are zero until the first tick and do
    /// not move between ticks.
    /// </summary>
    public void PassedTime(out int days, out int hours, out int minutes, out float seconds)
    {
        days = this.days; hours = this.hours; minutes = this.minutes; seconds = this.seconds;
    }

    public void RestTime(out int rest_days, out int rest_hours, out int rest_minutes, out float rest_seconds)
    {
        rest_days = this.rest_days; rest_hours = this.rest_hours; rest_minutes = this.rest_minutes; rest_seconds = this.rest_seconds;
    }

    /// <summary>Seconds left, as of the last update (0 once passed).</summary>
    public double RestSeconds => IsTimePassed ? 0 : Math.Max(0, (endDT - (currentDT == default ? lastDT : currentDT)).TotalSeconds);

    public static double GetTimeSpanSeconds(DateTime dtStart, DateTime dtEnd) => (dtEnd - dtStart).TotalSeconds;

    public static double GetTimeSpanSeconds(string dtStart, string dtEnd) => GetTimeSpanSeconds(DTFromSring(dtStart), DTFromSring(dtEnd));

    public void RemoveTimerPrefs()
    {
        if (Settings.HasKey(startTickSaveKey)) Settings.DeleteKey(startTickSaveKey);
        if (Settings.HasKey(endTickSaveKey)) Settings.DeleteKey(endTickSaveKey);
        if (Settings.HasKey(lastTickSaveKey)) Settings.DeleteKey(lastTickSaveKey);
    }

    /// <summary>
    /// All three keys are required; a partly saved timer counts as missing.
    /// </summary>
    public static bool Exist(string timerName)
        => Settings.HasKey(timerName + startTickSavePrefix) && Settings.HasKey(timerName + endTickSavePrefix)
           && Settings.HasKey(timerName + lastTickSavePrefix);

    /// <summary>
    /// Works on the store alone: a GlobalTimer object already running under this name keeps its
    /// instants in memory and goes on counting.
    /// </summary>
    public static void RemoveTimerPrefs(string timerName)
    {
        foreach (var key in new[] { timerName + startTickSavePrefix, timerName + endTickSavePrefix, timerName + lastTickSavePrefix })
            if (Settings.HasKey(key)) Settings.DeleteKey(key);
    }

    public static DateTime GetStartTick(string timerName) => GetTick(timerName, startTickSavePrefix);
    public static DateTime GetEndTick(string timerName) => GetTick(timerName, endTickSavePrefix);
    public static DateTime GetLastTick(string timerName) => GetTick(timerName, lastTickSavePrefix);

    /// <summary>
    /// DateTime.MinValue means that no complete timer is saved, which callers can tell apart from
    /// the current time that unreadable text yields.
    /// </summary>
    private static DateTime GetTick(string timerName, string prefix)
        => Exist(timerName) ? DTFromSring(Settings.GetString(timerName + prefix)) : DateTime.MinValue;

    /// <summary>Reads a saved instant; empty text, or text that is no date, gives now (logged).</summary>
    public static DateTime DTFromSring(string? dtString)
    {
        if (string.IsNullOrEmpty(dtString)) return Now();
        try
        {
            // The invariant format reads the month first whatever the device's language, matching
            // what Format wrote.
            var provider = new CustomProvider(CultureInfo.InvariantCulture);
            // Parsing this text gives a time of unspecified kind; SpecifyKind marks it as local
            // without shifting the hour.
            if (DateTime.TryParse(dtString, provider, DateTimeStyles.AllowWhiteSpaces, out var dt))
                return DateTime.SpecifyKind(dt, DateTimeKind.Local);
            Log.Warning(dtString + "--> Bad Format");
            return Now();
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidCastException)
        {
            Log.Warning(dtString + "--> Conversion Not Supported");
            return Now();
        }
    }

    internal static string Format(DateTime dt) => dt.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static DateTime Now() => DeviceClock.Now;
}

/// <summary>The date-time format of one culture, by name; used with the invariant culture to read saved instants.</summary>
public sealed class CustomProvider : IFormatProvider
{
    private readonly string cultureName;

    public CustomProvider(string cultureName) => this.cultureName = cultureName ?? "";

    public CustomProvider(CultureInfo culture) => cultureName = culture.Name;

    public object? GetFormat(Type? formatType)
    {
        // Date parsing asks a provider for DateTimeFormatInfo. Null for other types leaves the
        // asker to its own default.
        if (formatType != typeof(DateTimeFormatInfo)) return null;
        try { return CultureInfo.GetCultureInfo(cultureName).DateTimeFormat; }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture.DateTimeFormat; }
    }
}
