/*
 * Tests the seven-slot daily calendar through BonusHost, which builds a new DailyBonusManager on
 * each Lobby call. A test usually writes the last claim into Settings, calls Lobby so that the
 * manager works out today's slot from it, then collects, closes, watches a video or moves the
 * clock. Results are read from the balance, the stored keys, the log and the state of the buttons,
 * ticks and panel. Claims are compared by local calendar day, and Settings carry the run from one
 * lobby to the next within a test.
 */
using System.Globalization;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Lobby.Bonus;

public class DailyBonusTests
{
    private const long Start = 10_000; // the wallet's opening balance

    /// <summary>
    /// Writes the three keys a claim leaves behind, with the date in the older culture text. Call
    /// it before Lobby, since the manager picks its slot from these keys when it starts. The days
    /// count back from the local device time, so 0 is today and a negative number lies in the
    /// future.
    /// </summary>
    private static void Claimed(BonusHost b, double daysAgo, int index, int collected2X = 0)
    {
        Settings.SetString(DailyBonusManager.LastClaimKey, BonusHost.Local(DeviceClock.Now - TimeSpan.FromDays(daysAgo)));
        Settings.SetInt(DailyBonusManager.DayIndexKey, index);
        Settings.SetInt(DailyBonusManager.Collected2XKey, collected2X);
    }

    /// <summary>
    /// The expected pay comes from the template's own text through the wallet's parser, so the
    /// tests follow a change of the reward table. The index must be a slot, 0 to 6.
    /// </summary>
    private static long Reward(int index) => CoinsManager.ParseRewardAmount(DailyBonusTemplate.Rewards[index]);

    private static bool Pulsing(DailyBonusManager d, int index) => d.daySlots[index]!.GetComponent<PingPongAnim>()!.enabled;

    public static TheoryData<double?, int, int, bool> Progress => new()
    {
        // days since the last claim (null: none), stored slot, expected slot, already taken today
        { null, 0, 0, false },
        { 1, 0, 1, false },
        { 1, 4, 5, false },
        { 1, 5, 6, false },
        { 1, 6, 6, false },   // the seventh repeats while the run lasts
        { 2, 3, 0, false },   // a missed day starts over
        { 9, 6, 0, false },
        { 0, 2, 2, true },
        { -1, 3, 3, true },   // a date ahead of the clock counts as today
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_lobby_start_finds_the_slot_from_the_calendar_gap(double? daysAgo, int stored, int expected, bool taken)
    {
        using var b = new BonusHost();
        // With null nothing is written, so the manager starts with no claim date at all.
        if (daysAgo is { } d) Claimed(b, d, stored);
        b.Lobby();
        var daily = b.Daily;
        // A lobby start only works out the state; the panel waits for a show call, the lobby
        // button or focus.
        Assert.False(b.PanelShown);
        Assert.Equal(expected, daily.currentDayIndex);
        Assert.Equal(taken, daily.alreadyClaimedTodayBonus);
        Assert.Equal(!taken, daily.collectButton!.sceneObject.activeSelf);
        Assert.Equal(taken, daily.get2XButton!.sceneObject.activeSelf);
        Assert.Equal(!taken, daily.IsNewDay());
        Assert.Equal(!taken, Pulsing(daily, expected));
        // Only the first six slots are checked for the sprite. When slot 6 is expected, this means
        // that all six must carry the normal one.
        for (int i = 0; i < 6; i++)
            Assert.Same(i == expected ? daily.highlightedSprite : daily.normalSprite, daily.daySlots[i]!.GetComponent<Image>()!.sprite);
        // the days of the run already taken carry their tick
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < expected || (i == expected && taken)), Ticked(daily));
    }

    /// <summary>
    /// ToArray reads the marks at the moment of the call, so later changes to the slots cannot
    /// alter a result already taken.
    /// </summary>
    private static IEnumerable<bool> Ticked(DailyBonusManager d) => d.claimedMarks.Select(m => m!.activeSelf).ToArray();

    [Fact]
    public void A_claim_ticks_its_day_beside_the_days_before_it_and_a_broken_run_clears_them()
    {
        using var b = new BonusHost();
        // Slot 2 taken yesterday makes slot 3 today's, with slots 0 to 2 ticked before the click
        // and slot 3 added by it.
        Claimed(b, 1, 2);
        b.Lobby();
        b.Daily.ShowDailyBonusPopup();
        b.Host.RunFor(0.6f);
        Assert.Equal([true, true, true, false, false, false, false], Ticked(b.Daily));
        b.Host.Click(b.Daily.collectButton!.sceneObject);
        Assert.Equal([true, true, true, true, false, false, false], Ticked(b.Daily));
        // the tick is the slot's sixth child: the coin burst keeps its place
        Assert.NotNull(b.Daily.daySlots[3]!.transform.GetChild(4).sceneObject.GetComponent<CoinAnimationHandler>());

        // two days later the run starts over with nothing ticked
        b.Clock.Advance(TimeSpan.FromDays(2));
        b.Lobby();
        Assert.All(Ticked(b.Daily), Assert.False);
    }

    [Fact]
    public void The_gap_counts_local_calendar_days_not_hours()
    {
        using var b = new BonusHost(zone: "-5");
        // 23:30 local yesterday to 00:30 local today: one hour, one calendar day
        b.Clock.UtcNow = new DateTime(2026, 3, 2, 5, 30, 0, DateTimeKind.Utc);
        // The stored 23:30 on 1 March is 04:30 UTC on 2 March, the same UTC date as the clock's
        // 05:30. Comparing UTC dates would find the day already taken; comparing local dates gives
        // a gap of one and moves slot 2 to slot 3.
        Settings.SetString(DailyBonusManager.LastClaimKey, BonusHost.Local(new DateTime(2026, 3, 1, 23, 30, 0)));
        Settings.SetInt(DailyBonusManager.DayIndexKey, 2);
        b.Lobby();
        Assert.Equal(3, b.Daily.currentDayIndex);
        Assert.False(b.Daily.alreadyClaimedTodayBonus);
    }

    [Theory]
    [InlineData("garbled")]
    [InlineData("2026-13-45 99:00")]
    public void An_unreadable_claim_date_restarts_the_calendar_as_a_new_day(string stored)
    {
        using var b = new BonusHost();
        Settings.SetString(DailyBonusManager.LastClaimKey, stored);
        // The stored slot counts for nothing without a readable date: the calendar goes back to 0
        // rather than on to 5.
        Settings.SetInt(DailyBonusManager.DayIndexKey, 4);
        b.Lobby();
        Assert.Equal(0, b.Daily.currentDayIndex);
        Assert.True(b.Daily.IsNewDay());
        Assert.True(b.E.Logged("cannot be read"));
        Assert.All(Ticked(b.Daily), Assert.False);
    }

    [Fact]
    public void A_stored_slot_out_of_range_is_pulled_into_the_week()
    {
        using var b = new BonusHost();
        // One day after a stored slot of 42 the manager must stand on 6, the last of the seven
        // slots, since a larger index would miss the slot lists.
        Claimed(b, 1, 42);
        b.Lobby();
        Assert.Equal(6, b.Daily.currentDayIndex);
        Assert.True(b.E.Logged("outside 0..6"));
    }

    [Fact]
    public void Collecting_pays_the_slot_records_the_day_reports_it_and_hides_the_panel_two_seconds_later()
    {
        using var b = new BonusHost();
        // Each of the two sinks records the claim event, which is why the log below holds it twice
        // for a single collect.
        var sinks = new SceneObject("Sinks");
        sinks.AddComponent<AnalyticsInit>();
        sinks.AddComponent<FacebookInitializer>();
        Claimed(b, 1, 1);
        b.Lobby();
        b.Daily.ShowDailyBonusPopup();
        b.Host.RunFor(0.6f);
        Assert.True(b.PanelShown);
        Assert.False(b.Daily.get2XButton!.sceneObject.activeSelf);

        b.Host.Click(b.Daily.collectButton!.sceneObject);
        Assert.Equal(Start + Reward(2), b.Balance);
        Assert.True(b.E.Logged("Current Day Index::2"));
        // The new form is local time in round-trip text. The unspecified kind leaves out any zone
        // suffix, and the invariant culture keeps the text the same in every language.
        Assert.Equal(DateTime.SpecifyKind(DeviceClock.Now, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture),
            Settings.GetString(DailyBonusManager.LastClaimKey));
        Assert.Equal(2, Settings.GetInt(DailyBonusManager.DayIndexKey));
        Assert.False(b.Daily.collectButton.sceneObject.activeSelf);
        Assert.True(b.Daily.get2XButton.sceneObject.activeSelf);
        // The pulse must end at normal size, or the claimed slot would stay at whatever scale the
        // animation had reached.
        Assert.Equal(System.Numerics.Vector3.One, b.Daily.daySlots[2]!.transform.localScale);
        Assert.Contains("DAILYBONUS_DAY_2", EventLog.all.Select(e => e.name));
        Assert.Equal(2, EventLog.all.Count(e => e.name == "DAILYBONUS_DAY_2"));

        // 1.9 and then 0.2 seconds fall either side of the two-second delay before the panel
        // hides.
        b.Host.RunFor(1.9f);
        Assert.True(b.PanelShown);
        b.Host.RunFor(0.2f);
        Assert.False(b.PanelShown);
        Assert.False(b.Daily.IsNewDay());

        // closing on the claimed day only closes
        b.Daily.ShowPopupOnDBClicked();
        b.Host.RunFor(0.6f);
        b.Host.Click(b.Daily.closeButton!.sceneObject);
        Assert.False(b.PanelShown);
        Assert.Equal(Start + Reward(2), b.Balance);
    }

    [Fact]
    public void Closing_an_unclaimed_day_takes_its_reward()
    {
        using var b = new BonusHost();
        b.Lobby();
        b.Daily.ShowDailyBonusPopup();
        b.Host.RunFor(0.6f);
        // Closing an unclaimed day goes through the same steps as a collect, so the panel stays up
        // for the two seconds before it hides.
        b.Host.Click(b.Daily.closeButton!.sceneObject);
        Assert.Equal(Start + Reward(0), b.Balance);
        Assert.True(b.PanelShown);
        b.Host.RunFor(2.1f);
        Assert.False(b.PanelShown);
    }

    [Fact]
    public void A_run_of_consecutive_days_climbs_to_the_seventh_and_stays_there()
    {
        using var b = new BonusHost();
        long paid = 0;
        var sinks = new SceneObject("Sinks");
        // The sink has to outlive scene loads, because the event count at the end covers all nine
        // days.
        SceneObject.KeepAcrossLoads(sinks);
        sinks.AddComponent<AnalyticsInit>();
        for (int day = 0; day < 9; day++)
        {
            b.Lobby();
            // Days 0 to 8 give slots 0 to 6 and then 6 twice more, hence three events for DAY_6
            // below.
            int expected = Math.Min(day, 6);
            Assert.Equal(expected, b.Daily.currentDayIndex);
            b.Daily.CollectReward();
            paid += Reward(expected);
            b.Clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(Start + paid, b.Balance);
        Assert.Equal(3, EventLog.all.Count(e => e.name == "DAILYBONUS_DAY_6"));

        // skip a day: back to the first slot
        b.Clock.Advance(TimeSpan.FromDays(1));
        // The loop had already moved the clock one day past the last claim, so the extra day makes
        // a gap of two and breaks the run.
        b.Lobby();
        Assert.Equal(0, b.Daily.currentDayIndex);
    }

    [Fact]
    public void The_video_pays_the_day_once_more_and_a_later_lobby_that_day_offers_neither()
    {
        using var b = new BonusHost();
        b.Lobby(ads: true, rewardedSeconds: 1);
        b.Daily.ShowDailyBonusPopup();
        b.Host.RunFor(0.6f);
        b.Daily.CollectReward();
        b.Host.Click(b.Daily.get2XButton!.sceneObject);
        // The video lasts one second, and its reward is paid while the host runs past that.
        b.Host.RunFor(1.3f);
        Assert.Equal(Start + 2 * Reward(0), b.Balance);
        Assert.Equal(1, Settings.GetInt(DailyBonusManager.Collected2XKey));
        Assert.False(b.Daily.get2XButton.sceneObject.activeSelf);
        Assert.True(b.Daily.collected2X);

        // The new manager knows of the doubling only through the stored Collected2XKey, so both
        // buttons stay hidden for the rest of the day.
        b.Lobby();
        Assert.False(b.Daily.collectButton!.sceneObject.activeSelf);
        Assert.False(b.Daily.get2XButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_video_watched_across_midnight_still_doubles_the_claim_it_was_for_once()
    {
        using var b = new BonusHost();
        // Two seconds before midnight: the claim falls on 2 March, and the three-second video can
        // only end on 3 March. The reward must go by the claim it was started for, not by the date
        // when it ends.
        b.Clock.UtcNow = new DateTime(2026, 3, 2, 23, 59, 58, DateTimeKind.Utc);
        b.Lobby(ads: true, rewardedSeconds: 3);
        b.Daily.ShowPopupOnDBClicked();
        b.Host.RunFor(0.6f);
        b.Daily.CollectReward();
        b.Host.Click(b.Daily.get2XButton!.sceneObject);
        b.Host.RunFor(3.6f);
        Assert.Equal(3, DeviceClock.Now.Day);
        Assert.Equal(Start + 2 * Reward(0), b.Balance);
        Assert.False(b.Daily.get2XButton.sceneObject.activeSelf);
        b.Host.Click("AdClose");

        // the new day's calendar opens on focus; a second video for the old claim pays nothing more
        Runtime.NotifyFocus(true);
        Assert.True(b.PanelShown);
        Assert.Equal(1, b.Daily.currentDayIndex);
        b.Daily.alreadyClaimedTodayBonus = true; // a stale 2x tap: the old claim is still the last recorded
        b.Daily.Get2XRewards();
        b.Host.RunFor(3.6f);
        Assert.Equal(Start + 2 * Reward(0), b.Balance);
        // The refusal comes from the record of the doubled claim, since the flag forced above
        // would have let the tap through.
        Assert.True(b.E.Logged("this claim has been doubled already"));
    }

    [Fact]
    public void Reopening_the_same_day_before_the_video_offers_the_2x_only()
    {
        using var b = new BonusHost();
        // Claimed today but not doubled: the collect is used up and only the video's share is
        // left.
        Claimed(b, 0, 3, collected2X: 0);
        b.Lobby();
        b.Daily.ShowPopupOnDBClicked();
        Assert.True(b.PanelShown);
        Assert.False(b.Daily.collectButton!.sceneObject.activeSelf);
        Assert.True(b.Daily.get2XButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void Regaining_focus_opens_the_calendar_only_on_a_new_day()
    {
        using var b = new BonusHost();
        Claimed(b, 0, 1, collected2X: 1);
        b.Lobby();
        Runtime.NotifyFocus(true);
        Assert.False(b.PanelShown);

        Claimed(b, 1, 1, collected2X: 1);
        b.Lobby();
        Runtime.NotifyFocus(true);
        Assert.True(b.PanelShown);
        // The flag belonged to yesterday's claim. It must be cleared for the new day, or today's
        // claim could not be doubled.
        Assert.Equal(0, Settings.GetInt(DailyBonusManager.Collected2XKey));
        Assert.False(b.Daily.get2XButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_lobby_left_open_past_midnight_offers_the_next_day_from_the_lobby_button_too()
    {
        using var b = new BonusHost();
        b.Clock.UtcNow = new DateTime(2026, 3, 2, 23, 0, 0, DateTimeKind.Utc);
        b.Lobby();
        b.Daily.CollectReward();
        b.Host.RunFor(2.1f);
        // the same day the button shows the day taken
        b.Daily.ShowPopupOnDBClicked();
        Assert.True(b.PanelShown);
        Assert.False(b.Daily.collectButton!.sceneObject.activeSelf);
        // The day is taken, so this close pays nothing; the final balance would show it if it did.
        b.Daily.ClosePopup();

        // 23:00 plus two hours is 01:00 on the next day. No new lobby is started, so the running
        // manager has to work out the slot again when the button is pressed.
        b.Clock.Advance(TimeSpan.FromHours(2));
        b.Daily.ShowPopupOnDBClicked();
        Assert.True(b.PanelShown);
        Assert.Equal(1, b.Daily.currentDayIndex);
        Assert.True(b.Daily.collectButton.sceneObject.activeSelf);
        Assert.False(b.Daily.get2XButton!.sceneObject.activeSelf);
        Assert.Equal([true, false, false, false, false, false, false], Ticked(b.Daily));
        b.Daily.CollectReward();
        Assert.Equal(Start + Reward(0) + Reward(1), b.Balance);
    }

    [Fact]
    public void A_lobby_left_open_past_midnight_offers_the_next_day_on_focus()
    {
        using var b = new BonusHost();
        b.Clock.UtcNow = new DateTime(2026, 3, 2, 23, 0, 0, DateTimeKind.Utc);
        b.Lobby();
        b.Daily.CollectReward();
        b.Host.RunFor(2.1f);
        b.Clock.Advance(TimeSpan.FromHours(2));
        // Focus must refresh the same manager as the button does: next slot, claimed flag cleared,
        // collect button and pulse back.
        Runtime.NotifyFocus(true);
        Assert.True(b.PanelShown);
        Assert.Equal(1, b.Daily.currentDayIndex);
        Assert.False(b.Daily.alreadyClaimedTodayBonus);
        Assert.True(b.Daily.collectButton!.sceneObject.activeSelf);
        Assert.True(Pulsing(b.Daily, 1));
        b.Daily.CollectReward();
        Assert.Equal(Start + Reward(0) + Reward(1), b.Balance);
    }

    [Theory]
    [InlineData("2.5M", 2_500_000L)]
    [InlineData(" 1,500 ", 1_500L)]
    [InlineData("lots", 0L)]
    [InlineData("", 0L)]
    public void A_reward_text_pays_by_the_reward_rule_and_a_bad_one_still_records_the_claim(string text, long expected)
    {
        using var b = new BonusHost();
        b.Lobby();
        // The text is changed after the lobby start, which works because the collect parses the
        // slot's label when it pays. A text that does not parse pays 0 but still uses up the day.
        b.Daily.dayWisePrice[0]!.text = text;
        b.Daily.CollectReward();
        Assert.Equal(Start + expected, b.Balance);
        Assert.True(Settings.HasKey(DailyBonusManager.LastClaimKey));
        Assert.False(b.Daily.IsNewDay());
    }

    [Fact]
    public void The_double_pays_nothing_before_the_days_claim_is_recorded()
    {
        using var b = new BonusHost();
        b.Lobby(ads: true, rewardedSeconds: 1);
        b.Daily.ShowDailyBonusPopup();
        b.Host.RunFor(0.6f);
        b.Daily.get2XButton!.sceneObject.SetActive(true); // reached without a collect
        b.Host.Click(b.Daily.get2XButton.sceneObject);
        // The video runs to its end and its reward arrives, but with no claim recorded for today
        // there is nothing to double.
        b.Host.RunFor(1.3f);
        // Whether the ad is still on screen depends on its own timing, so it is closed only if it
        // is there.
        if (AdsSdk.ShowingAd != null) b.Host.Click("AdClose");
        Assert.Equal(Start, b.Balance);
        Assert.True(b.E.Logged("today's claim is not recorded"));
        Assert.Equal(0, Settings.GetInt(DailyBonusManager.Collected2XKey));
    }
}
