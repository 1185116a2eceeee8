/*
 * Checks that haptic pulses are recorded with the engine's time and forwarded as a strength to a
 * shake hook. Haptics is static, so the record is cleared by a new engine and the hook is removed
 * by hand after each test.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services;

public class HapticsTests : IDisposable
{
    /// <summary>
    /// The fixed frame time makes one Step advance the clock by 0.2, the time expected on the
    /// second pulse.
    /// </summary>
    private readonly HeadlessHost _host = new() { frameTime = 0.2f };

    public void Dispose()
    {
        Haptics.ShakeHook = null;
        _host.Dispose();
    }

    [Fact]
    public void Pulses_are_recorded_with_time_and_kind_and_passed_to_the_shake_hook()
    {
        var shakes = new List<float>();
        Haptics.ShakeHook = shakes.Add;
        Haptics.LightImpact();
        _host.Step();
        Haptics.Pulse("heavy");

        Assert.Equal(new[] { new HapticPulse(0f, "light"), new HapticPulse(0.2f, "heavy") }, Haptics.Recorded);
        Assert.Equal(2, shakes.Count);
        Assert.True(shakes[0] < shakes[1]);
    }

    [Fact]
    public void Unknown_kinds_play_as_light_and_a_failing_hook_is_reported_once()
    {
        // Two pulses go through the throwing hook but only one failure is logged, and both are
        // still recorded.
        using var log = Log.Capture();
        Haptics.ShakeHook = _ => throw new InvalidOperationException("no window");
        Haptics.Pulse("thud");
        Haptics.LightImpact();

        Assert.Equal(new[] { "light", "light" }, Haptics.Recorded.Select(p => p.kind));
        Assert.Single(log.Entries, e => e.Text.Contains("'thud'"));
        Assert.Single(log.Entries, e => e.Text.Contains("shake hook failed"));
    }

    [Fact]
    public void An_engine_reset_clears_the_record()
    {
        Haptics.LightImpact();
        Assert.NotEmpty(Haptics.Recorded);
        // The record belongs to the static class, not to _host, so another engine's creation and
        // disposal empties it.
        new HeadlessHost().Dispose();
        Assert.Empty(Haptics.Recorded);
    }
}
