/*
 * Tests two kinds of timer: GlobalTimer, which stores its instants in the settings and goes on
 * across restarts, and SessionTimer with its scene component, which lives for one run. The first
 * group imitates app runs by opening hosts on one shared data folder with chosen clock times;
 * Settings.Save must come before a host closes if the next is to see the timer. Time moves when a
 * test advances the clock, and a timer notices it when Update is called. The session timer instead
 * gets the time as an argument, or from the scene's frames.
 */
using Tovabell.Engine;
using Tovabell.Tests.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class GlobalTimerTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts within one test, so that a later run reads what an earlier one saved.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A run of the app on the same data folder, its wall clock at a given UTC time, in UTC.</summary>
    private HeadlessHost Run(DateTime utc)
    {
        var host = new HeadlessHost(dataDir: _dir.Path, wallClockUtc: utc);
        // The zone is static and would otherwise follow the test machine; with UTC the saved local
        // texts are the same everywhere.
        DeviceClock.Zone = TimeZoneInfo.Utc;
        return host;
    }

    /// <summary>
    /// The day is above twelve, so a text with day and month swapped would not pass for the right
    /// one.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 20, 7, 49, 23, DateTimeKind.Utc);

    [Fact]
    public void A_new_timer_saves_its_instants_as_invariant_month_day_year_text()
    {
        using var host = Run(Start);
        using var log = Log.Capture();
        // The constructor with time parts starts a new timer and writes its three instants at
        // once; 24 hours give the 86400 seconds in the log line.
        var t = new GlobalTimer("dailyreward", 0, 24, 0, 0);
        Assert.Equal("12/20/2026 07:49:23", Settings.GetString("dailyreward_startTick"));
        Assert.Equal("12/20/2026 07:49:23", Settings.GetString("dailyreward_lastTick"));
        Assert.Equal("12/21/2026 07:49:23", Settings.GetString("dailyreward_endTick"));
        Assert.True(GlobalTimer.Exist("dailyreward"));
        Assert.Contains(log.Entries, e => e.Text.StartsWith("-------------------- new timer: dailyreward ; initTime: 86400 ;startTD: 12/20/2026 07:49:23"));
        Assert.False(t.IsTimePassed);
    }

    [Theory]
    [InlineData(0, 30, 0, 0, 24 * 3600)]
    [InlineData(1, 0, 90, 0, 86400 + 3600)]
    [InlineData(0, 0, 0, 75, 60)]
    [InlineData(-2, -1, 5, -3, 300)]
    public void Parts_are_clamped_and_negative_ones_count_as_nothing(float d, float h, float m, float s, double seconds)
    {
        using var host = Run(Start);
        var t = new GlobalTimer("t", d, h, m, s);
        // Each part is limited by itself and nothing carries over: 30 hours become 24, 90 minutes
        // become 60 and 75 seconds become 60. In the last case the negative parts drop out and
        // five minutes, 300 s, remain.
        Assert.Equal(seconds, (t.EndTime - t.StartTime).TotalSeconds);
    }

    [Fact]
    public void A_timer_goes_on_across_a_restart_and_ends_in_a_later_one()
    {
        using (var first = Run(Start))
        {
            // The object itself is not kept: the constructor has already written the keys that the
            // next run picks up.
            new GlobalTimer("dailySpinTimer", 0, 24, 0, 0);
            Settings.Save();
        }

        // Ten hours later the app starts again: the timer is continued, not restarted.
        using (var second = Run(Start.AddHours(10)))
        {
            Assert.True(GlobalTimer.Exist("dailySpinTimer"));
            // The constructor with just a name continues a saved timer; the one with time parts
            // would start a new one.
            var t = new GlobalTimer("dailySpinTimer");
            double rest = -1;
            (int d, int h, int m, float s) parts = default;
            t.TickRestSecondsEvent += r => rest = r;
            t.TickRestDaysHourMinSecEvent += (d, h, m, s) => parts = (d, h, m, s);
            // A tick needs a full second since the last one, so the clock moves before the update.
            second.Clock.Advance(TimeSpan.FromSeconds(1));
            t.Update();
            // Of 24 hours, 10 hours and 1 second are gone: 14 × 3600 - 1 = 50399 s, which splits
            // into 13 h, 59 min and 59 s.
            Assert.Equal(14 * 3600 - 1, rest, 3);
            Assert.Equal((0, 13, 59, 59f), parts);
            Assert.False(t.IsTimePassed);
            Assert.Equal(GlobalTimer.Format(second.Clock.UtcNow), Settings.GetString("dailySpinTimer_lastTick"));
            Settings.Save();
        }

        // A day and a bit after it started: the first update ends it and forgets its keys.
        using (var third = Run(Start.AddHours(25)))
        {
            var t = new GlobalTimer("dailySpinTimer");
            (double total, double passed)? ended = null;
            t.TimePassedEvent += (total, passed) => ended = (total, passed);
            t.Update();
            // The event carries the planned length and the time really passed, 90000 s, so the
            // hour spent past the end is not cut off.
            Assert.Equal((86400d, 25 * 3600d), ended);
            Assert.True(t.IsTimePassed);
            Assert.False(GlobalTimer.Exist("dailySpinTimer"));
            Assert.False(Settings.HasKey("dailySpinTimer_startTick"));
            t.Update();
            Assert.Equal((86400d, 25 * 3600d), ended);
        }
    }

    [Fact]
    public void Ticks_come_once_a_second_has_passed_and_the_end_is_checked_every_update()
    {
        using var host = Run(Start);
        var t = new GlobalTimer("short", 0, 0, 0, 3);
        int ticks = 0, ended = 0;
        double lastRest = 99;
        t.TickPassedSecondsEvent += _ => ticks++;
        t.TickRestSecondsEvent += r => lastRest = r;
        t.TimePassedEvent += (_, _) => ended++;
        for (int i = 0; i < 8; i++)
        {
            // Steps of 0.4 s do not meet the full second, so a tick comes late, at 1.2 s, and the
            // next is counted from there.
            host.Clock.Advance(TimeSpan.FromSeconds(0.4));
            t.Update();
        }
        // ticks at 1.2 and 2.4; at 3.2 it ends without one (only 0.8 s since the last)
        Assert.Equal((2, 1), (ticks, ended));
        // Left from the tick at 2.4 s: 3 - 2.4 = 0.6. The update that ended the timer raised no
        // tick to change it.
        Assert.Equal(0.6, lastRest, 3);

        var u = new GlobalTimer("other", 0, 0, 0, 3);
        ticks = 0;
        u.TickPassedSecondsEvent += _ => ticks++;
        u.TickRestSecondsEvent += r => lastRest = r;
        for (int i = 0; i < 3; i++)
        {
            host.Clock.Advance(TimeSpan.FromSeconds(1.1));
            u.Update();
        }
        // the update that ends it has a tick due, raised first, so the rest seconds dip below zero
        Assert.Equal(3, ticks);
        // Three steps of 1.1 s make 3.3 s, which is 0.3 s past the end.
        Assert.Equal(-0.3, lastRest, 3);
        Assert.True(u.IsTimePassed);
        // Asked after its end, the timer gives zeros and not a negative rest.
        t.RestTime(out var d, out var h, out var m, out var s);
        Assert.Equal((0, 0, 0, 0f), (d, h, m, s));
    }

    [Theory]
    [InlineData(59.6, 0, 1, 0f)]       // 59.6 s reads one minute, never ":60"
    [InlineData(59.5, 0, 1, 0f)]       // 59.5 rounds to the even 60
    [InlineData(58.5, 0, 0, 58f)]      // 58.5 rounds to the even 58
    [InlineData(3599.7, 1, 0, 0f)]
    [InlineData(61.4, 0, 1, 1f)]
    public void Milliseconds_round_into_the_seconds_and_a_full_minute_carries(double seconds, int hours, int minutes, float secs)
    {
        // Rounding comes before the split, so a carry can run through several parts: 3599.7 s
        // becomes 3600 s and reads as one hour, not 59 minutes and 60 seconds.
        GlobalTimer.Split(TimeSpan.FromSeconds(seconds), out var d, out var h, out var m, out var s);
        Assert.Equal((0, hours, minutes, secs), (d, h, m, s));
    }

    [Fact]
    public void Unreadable_saved_text_reads_as_now_and_missing_timers_give_the_smallest_date()
    {
        using var host = Run(Start);
        using var log = Log.Capture();
        new GlobalTimer("x", 0, 1, 0, 0);
        Settings.SetString("x_lastTick", "not a date");
        // Both sides go through Format, so they are compared to the second, as precisely as the
        // saved text allows.
        Assert.Equal(GlobalTimer.Format(DeviceClock.Now), GlobalTimer.Format(GlobalTimer.GetLastTick("x")));
        Assert.Contains(log.Entries, e => e.Text == "not a date--> Bad Format");
        // A missing key is told apart from a damaged one: it gives the smallest date and not the
        // present.
        Assert.Equal(DateTime.MinValue, GlobalTimer.GetEndTick("never"));

        // a damaged end instant ends the timer on its next update
        Settings.SetString("x_endTick", "garbage");
        // The damaged end reads as the present moment, so the hour-long timer has nothing left to
        // wait for.
        var t = new GlobalTimer("x");
        t.Update();
        Assert.True(t.IsTimePassed);
    }

    [Fact]
    public void Continuing_a_timer_that_was_never_saved_leaves_it_unset()
    {
        using var host = Run(Start);
        using var log = Log.Capture();
        var t = new GlobalTimer("nothing");
        // With no saved instants there is no end to reach, so the update must not report the timer
        // as passed; a warning names the missing timer.
        t.Update();
        Assert.False(t.IsTimePassed);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("nothing"));
    }
}

public class SessionTimerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Drives the timer by hand in steps of 0.25 s, which floats hold exactly, so the sums have no
    /// rounding error and the end falls on a known step.
    /// </summary>
    [Fact]
    public void A_twenty_second_timer_passes_once_and_a_pause_extends_it()
    {
        var t = new SessionTimer(20);
        int passed = 0;
        var fullSeconds = new List<float>();
        t.TimePassedEvent += () => passed++;
        t.TickPassedFullSecondsEvent += s => fullSeconds.Add(s);
        float now = 0;
        t.Update(now);
        t.Start();
        for (int i = 0; i < 50; i++) t.Update(now += 0.25f); // 12.5 s
        t.Pause();
        for (int i = 0; i < 40; i++) t.Update(now += 0.25f); // 10 s paused
        t.Start();
        // Time in the pause does not count: 12.5 + 7.25 = 19.75 s have run although 29.75 s went
        // by. The next step makes exactly 20.
        for (int i = 0; i < 29; i++) t.Update(now += 0.25f); // 7.25 s: 19.75 s in all
        Assert.Equal(0, passed);
        t.Update(now += 0.25f);
        Assert.Equal(1, passed);
        Assert.True(t.IsTimePassed);
        // Five more seconds after the end must not raise the event again.
        for (int i = 0; i < 20; i++) t.Update(now += 0.25f);
        Assert.Equal(1, passed);
        // Full seconds run from 0 to 20, so 21 values, each once and in order; the pause neither
        // repeats nor skips one.
        Assert.Equal(Enumerable.Range(0, 21).Select(i => (float)i), fullSeconds);
    }

    [Fact]
    public void The_scene_timer_restarts_itself_and_re_raises_the_events()
    {
        var o = new SceneObject("Timer");
        var timer = o.AddComponent<SessionLocalTimer>();
        timer.debugTime = false;
        int passed = 0;
        timer.TimePassedEvent.AddListener(() => passed++);
        _host.Step();
        Assert.Same(timer, SessionLocalTimer.Instance);
        var second = new SceneObject("Timer2").AddComponent<SessionLocalTimer>();
        _host.Step();
        // The second component gives way to the running one on its first frame.
        Assert.False(second.Exists());
        // Quarter-second frames cover the 41 s in about 164 steps.
        _host.frameTime = 0.25f;
        _host.RunFor(41f);
        // Two ends within 41 s mean that the timer began again without help after the first, each
        // run taking at most 20.5 s.
        Assert.Equal(2, passed);
    }
}
