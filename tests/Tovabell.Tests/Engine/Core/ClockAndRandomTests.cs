/*
 * Tests the wall clock, which starts at the time given to the host and moves with its frames, and
 * the seeded random numbers.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class ClockAndRandomTests : IDisposable
{
    private readonly HeadlessHost _host = new(wallClockUtc: new DateTime(2026, 6, 1, 23, 30, 0, DateTimeKind.Utc));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Wall_clock_is_injected_moves_with_frames_and_converts_to_the_pinned_zone()
    {
        // Two hours on from 23:30 is 01:30 the next day, so the date must change with the zone as
        // well.
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        Assert.Equal(new DateTime(2026, 6, 1, 23, 30, 0), DeviceClock.UtcNow);
        Assert.Equal(new DateTime(2026, 6, 2, 1, 30, 0), DeviceClock.Now);
        Assert.Equal(DateTimeKind.Local, DeviceClock.Now.Kind);
        _host.RunFor(2f);
        Assert.Equal(2.0, (DeviceClock.UtcNow - new DateTime(2026, 6, 1, 23, 30, 0)).TotalSeconds, 3);
    }

    [Fact]
    public void Seeded_random_numbers_repeat_and_stay_in_range()
    {
        Rng.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 7)).ToArray();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 7)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of whole numbers is left out, so Range(0, 7) gives 0 to 6; equal bounds
        // return that value.
        Assert.All(a, v => Assert.InRange(v, 0, 6));
        Assert.Equal(3, Rng.Range(3, 3));
        for (int i = 0; i < 1000; i++) Assert.InRange(Rng.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        Assert.Equal(1f, Rng.Range(1f, 1f));
    }
}
