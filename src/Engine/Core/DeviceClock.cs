namespace Tovabell.Engine;

/// <summary>A source of wall-clock time, so tests can set the date.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock tests move by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public DateTime UtcNow { get; set; }
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>The device's wall clock (dates of bonuses and timers), injectable.</summary>
public static class DeviceClock
{
    public static IWallClock Source { get; set; } = new SystemWallClock();
    /// <summary>Local time zone used by <see cref="Now"/>; tests pin it.</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public static DateTime UtcNow => DateTime.SpecifyKind(Source.UtcNow, DateTimeKind.Utc);
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Local);

    internal static void Reset()
    {
        Source = new SystemWallClock();
        Zone = TimeZoneInfo.Local;
    }
}
