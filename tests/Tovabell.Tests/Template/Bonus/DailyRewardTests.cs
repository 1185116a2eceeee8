/*
 * Tests the daily reward streak over time and restarts, the day lines and the reward popup. A Run
 * is one session of the app: it saves its settings to the shared temp folder on Dispose, and the
 * next Run on that folder reads them, so a restart is one Run disposed before another is built.
 * Wait moves the clock and steps a frame so that the controller notices. RewardDay is the day
 * waiting to be collected, -1 for none, and the "nextreward" setting holds the day that follows.
 */
using Tovabell.Engine;
using Tovabell.Tests.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Bonus;

public class DailyRewardTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 20, 8, 0, 0, DateTimeKind.Utc);
    private readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>One run of the app on the same data folder, its wall clock at a given time.</summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly DailyRewardController ctrl;
        public int passes;

        public Run(string dir, DateTime utc, bool fromZero = false)
        {
            host = new HeadlessHost(dataDir: dir, wallClockUtc: utc);
            // A fixed zone keeps the results independent of the time zone of the machine running
            // the tests.
            DeviceClock.Zone = TimeZoneInfo.Utc;
            ctrl = new SceneObject("DailyReward").AddComponent<DailyRewardController>();
            // The flag and the listener are set before the first Step, so the controller's first
            // frame already works with them.
            ctrl.startFromZeroDayReward = fromZero;
            ctrl.TimePassEvent.AddListener(() => passes++);
            host.Step();
        }

        /// <summary>The app stays open for this long (the countdown ticks on the next frame).</summary>
        public void Wait(TimeSpan span)
        {
            host.Clock.Advance(span);
            host.Step();
        }

        public void Dispose()
        {
            // Saved before the host goes, or the next Run would find neither streak nor countdown.
            Settings.Save();
            host.Dispose();
        }
    }

    [Fact]
    public void First_run_counts_a_day_then_day_zero_is_pending_and_the_next_day_saved()
    {
        using var r = new Run(_dir.Path, Start);
        Assert.Equal(-1, r.ctrl.RewardDay);
        Assert.True(r.ctrl.IsWork);
        r.Wait(TimeSpan.FromHours(23));
        Assert.Equal(-1, r.ctrl.RewardDay);
        Assert.Equal(1, r.ctrl.RestHours);       // an hour to go
        // The 24th hour ends the countdown: day 0 becomes pending, the saved next day goes from 0
        // to 1 and TimePassEvent fires once.
        r.Wait(TimeSpan.FromHours(1));
        Assert.Equal(0, r.ctrl.RewardDay);
        Assert.Equal(1, Settings.GetInt("nextreward", -9));
        Assert.Equal(1, r.passes);
        Assert.True(r.ctrl.IsWork);               // the next day's countdown already runs
        r.ctrl.ApplyReward();
        r.Wait(TimeSpan.FromHours(24));
        Assert.Equal(1, r.ctrl.RewardDay);
        Assert.Equal(2, Settings.GetInt("nextreward", -9));
    }

    [Fact]
    public void Starting_from_day_zero_makes_it_pending_at_once_and_day_one_a_day_later()
    {
        // Day 0 needs no countdown here, but the one towards day 1 starts at once, so 24 h later
        // day 1 is pending.
        using var r = new Run(_dir.Path, Start, fromZero: true);
        Assert.Equal(0, r.ctrl.RewardDay);
        Assert.Equal(1, Settings.GetInt("nextreward", -9));
        r.ctrl.ApplyReward();
        r.Wait(TimeSpan.FromHours(24));
        Assert.Equal(1, r.ctrl.RewardDay);
    }

    public static TheoryData<double, int, int> RestartCases => new()
    {
        // closed 20 h into day 3's countdown, reopened 10 h later: day 3 pending at once
        { 10, 3, 4 },
        // away longer than a day: the streak starts over, nothing pending
        { 30, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(RestartCases))]
    public void A_restart_continues_the_streak_or_breaks_it_after_a_day_away(double hoursAway, int pending, int next)
    {
        using (var first = new Run(_dir.Path, Start))
        {
            first.ctrl.SetNextRewardDay(3);
            first.Wait(TimeSpan.FromHours(20));
        }
        // With 10 h away, 30 h have passed since the start, beyond the 24 h countdown, so day 3 is
        // pending and 4 is next. With 30 h away it is 50 h, more than a whole further day, and the
        // streak falls back to nothing pending and 0 next.
        using var second = new Run(_dir.Path, Start.AddHours(20 + hoursAway));
        second.host.Step();
        Assert.Equal(pending, second.ctrl.RewardDay);
        Assert.Equal(next, Settings.GetInt("nextreward", -9));
        if (pending < 0)
        {
            // a fresh countdown from now: a full day to go, then day 0
            second.Wait(TimeSpan.FromHours(23.5));
            // Still nothing half an hour short of a full day, so the new countdown began at the
            // reopening and inherited no time from the old one.
            Assert.Equal(-1, second.ctrl.RewardDay);
            second.Wait(TimeSpan.FromHours(0.5));
            Assert.Equal(0, second.ctrl.RewardDay);
        }
    }

    [Fact]
    public void A_pending_reward_not_collected_is_still_pending_after_a_restart()
    {
        // Closed without ApplyReward, so the second run can only know of day 0 from the saved
        // settings.
        using (var first = new Run(_dir.Path, Start, fromZero: true))
            Assert.Equal(0, first.ctrl.RewardDay);
        using (var second = new Run(_dir.Path, Start.AddHours(1)))
        {
            Assert.Equal(0, second.ctrl.RewardDay);
            second.ctrl.ApplyReward();
        }
        using var third = new Run(_dir.Path, Start.AddHours(2));
        // Collecting clears the pending day for later runs too, but leaves the next day at 1: only
        // two hours of its countdown have passed.
        Assert.Equal(-1, third.ctrl.RewardDay);
        Assert.Equal(1, third.ctrl.NextRewardDay);
    }

    [Fact]
    public void Reset_forgets_the_streak_the_countdown_and_the_pending_day()
    {
        using var r = new Run(_dir.Path, Start, fromZero: true);
        // Moves one day on without the clock: pending 0 and next 1 become 1 and 2. TimePassEvent
        // stays silent, since no countdown ran out.
        r.ctrl.NextDayTest();
        Assert.Equal((1, 2), (r.ctrl.RewardDay, r.ctrl.NextRewardDay));
        Assert.Equal(0, r.passes);
        r.ctrl.ResetData();
        // The default of -9 tells a stored 0 from a missing key, so this proves that the reset
        // writes day 0. The pending day's key, in contrast, is removed.
        Assert.Equal(0, Settings.GetInt("nextreward", -9));
        Assert.False(GlobalTimer.Exist("dailyreward"));
        Assert.False(Settings.HasKey(r.ctrl.PendingRewardDayKey));
    }

    [Fact]
    public void A_second_controller_removes_itself()
    {
        using var r = new Run(_dir.Path, Start);
        var second = new SceneObject("Again").AddComponent<DailyRewardController>();
        r.host.Step();
        r.host.Step();
        Assert.False(second.Exists());
        // The first controller stays the shared instance; the later one has to give way without
        // replacing it.
        Assert.Same(r.ctrl, DailyRewardController.Instance);
    }

    public static TheoryData<bool, int, string, string> LineCases => new()
    {
        // day 9 of a repeating week: line 2 is current, the lines read 8 to 14
        { true, 9, "old old current next next next next", "8 9 10 11 12 13 14" },
        // not repeating: the last line stays current, no day numbers
        { false, 9, "old old old old old old current", "" },
        { true, 0, "current next next next next next next", "1 2 3 4 5 6 7" },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void Day_lines_mark_the_pending_day_and_number_the_week(bool repeating, int day, string states, string numbers)
    {
        using var r = new Run(_dir.Path, Start);
        r.ctrl.repeatingReward = repeating;
        // Setting the next day and then moving one day on makes exactly that day pending, without
        // waiting for a countdown.
        r.ctrl.SetNextRewardDay(day);
        r.ctrl.NextDayTest();
        var got = new string[7];
        var texts = new List<string>();
        var lines = new List<DailyRewardLine>();
        for (int i = 0; i < 7; i++)
        {
            // The listeners run after the loop, and a for loop has one i for all its rounds.
            // Capturing i itself would make them write to got[7], past the end.
            int k = i;
            var l = new SceneObject("Day" + i).AddComponent<DailyRewardLine>();
            l.gameDayNumber = i;
            l.StartCurrentRewardDayEvent.AddListener(() => got[k] = "current");
            l.StartOldRewardDayEvent.AddListener(() => got[k] = "old");
            l.StartNextRewardDayEvent.AddListener(() => got[k] = "next");
            l.UpdateDayNumberText.AddListener(t => texts.Add(t));
            lines.Add(l);
        }
        // The lines work out their state on this frame. The expected numbers also need them to
        // report in the order they were created.
        r.host.Step();
        Assert.Equal(states, string.Join(" ", got));
        Assert.Equal(numbers, string.Join(" ", texts));
        Assert.Same(lines[states.Split(' ').ToList().IndexOf("current")], DailyRewardLine.currentLine);
    }

    [Fact]
    public void Collecting_pays_the_current_line_once()
    {
        using var r = new Run(_dir.Path, Start, fromZero: true);
        var line = new SceneObject("Day0").AddComponent<DailyRewardLine>();
        int paid = 0;
        line.ApplyRewardEvent.AddListener(() => paid++);
        r.host.Step();
        line.CurrentRewardApply();
        // The first call uses up the pending day, so the second finds nothing to collect and must
        // not raise the event again.
        line.CurrentRewardApply();
        Assert.Equal(1, paid);
        Assert.Equal(-1, r.ctrl.RewardDay);
    }

    [Fact]
    public void The_popup_opens_when_a_scene_starts_with_a_reward_pending_and_only_then_by_default()
    {
        using var r = new Run(_dir.Path, Start, fromZero: true);
        var gui = TestPopups.Manager();
        var template = Prefabs.Make<PopUpsController>(TestPopups.Popup("daily"));
        var opener = new SceneObject("Opener").AddComponent<DailyRewardGUIController>();
        opener.dailyRewardPUPrefab = template;
        opener.delay = 0.5f;
        // 0.2 s is within the opener's delay of 0.5 s and 0.7 s is past it, so the popup must be
        // missing at the first check and there at the second.
        r.host.RunFor(0.2f);
        Assert.Empty(Opened());
        r.host.RunFor(0.5f);
        Assert.Single(Opened());
        Opened().Single().CloseWindow();
        // Gives the closed popup time to go, so that it cannot be taken for a new one below.
        r.host.RunFor(2f);

        r.ctrl.ApplyReward();
        // Day 1 falls due while the scene keeps running. A popup must not follow even 1 s later,
        // twice the delay, because by default the opener acts at scene start only.
        r.Wait(TimeSpan.FromHours(24));
        r.host.RunFor(1f);
        Assert.Equal(1, r.ctrl.RewardDay);
        Assert.Empty(Opened());

        // Inactive popups are left out, so only a window that is really showing counts as opened.
        IEnumerable<PopUpsController> Opened() => SceneObject.FindObjectsOfType<PopUpsController>().Where(p => p.description == "daily" && p.sceneObject.activeInHierarchy);
    }
}
