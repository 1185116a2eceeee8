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
    private static ClockState S => EngineWorld.Current.clock;

    public static IWallClock Source { get => S.source; set => S.source = value ?? new SystemWallClock(); }
    /// <summary>Local time zone used by <see cref="Now"/>; tests pin it.</summary>
    public static TimeZoneInfo Zone { get => S.zone; set => S.zone = value ?? TimeZoneInfo.Local; }

    public static DateTime UtcNow => DateTime.SpecifyKind(Source.UtcNow, DateTimeKind.Utc);
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Local);
}

/// <summary>A world's wall clock, time zone and random numbers.</summary>
internal sealed class ClockState
{
    internal IWallClock source = new SystemWallClock();
    internal TimeZoneInfo zone = TimeZoneInfo.Local;
    internal Random random = new();
}
