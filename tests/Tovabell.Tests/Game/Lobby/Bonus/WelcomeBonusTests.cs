/*
 * Tests the welcome bonus popup from the offer to the hand-over to the daily calendar.
 * CheckWelcomeBonus opens the popup if the last claim is at least 24 hours old, missing or
 * unreadable; the player then collects, watches a video or closes, and closing opens the calendar.
 * The first payment records the claim time and the streak in Settings, whichever way it came.
 * Later lobbies in the same test read that record, so most tests end by checking that nothing is
 * paid or offered twice.
 */
using System.Globalization;
using Tovabell.Services;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Bonus;

public class WelcomeBonusTests
{
    private const long Start = 10_000; // the wallet's opening balance

    /// <summary>A claim recorded <paramref name="hoursAgo"/> hours back with <paramref name="streak"/>.</summary>
    private static void Claimed(BonusHost b, double hoursAgo, int streak)
    {
        // The time is UTC, unlike the calendar's local one, in the older culture text. It may be
        // written after Lobby, since CheckWelcomeBonus reads it only when called.
        Settings.SetString(WelcomeBonusManager.LastBonusKey, (b.Clock.UtcNow - TimeSpan.FromHours(hoursAgo)).ToString(CultureInfo.CurrentCulture));
        Settings.SetInt(WelcomeBonusManager.StreakKey, streak);
    }

    /// <summary>
    /// Needs a bonus that is due: otherwise popupInstance stays null and the caller fails on its
    /// first use of the popup.
    /// </summary>
    private static WelcomeBonusPopup Open(BonusHost b)
    {
        b.Welcome.CheckWelcomeBonus();
        var popup = b.Welcome.popupInstance!;
        b.Host.RunFor(0.6f); // grown in, collect shown
        return popup;
    }

    /// <summary>
    /// A gap from 24 up to but not including 48 hours adds one to the stored streak, so 3 becomes
    /// 4. From 48 hours on, the streak starts again at 1 whatever was stored.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]      // first claim ever
    [InlineData(30.0, 3, 4)]
    [InlineData(24.0, 3, 4)]      // exactly a day: due and consecutive
    [InlineData(47.9, 6, 7)]
    [InlineData(48.0, 3, 1)]      // two days: the run is broken
    [InlineData(50.0, 3, 1)]
    public void The_streak_grows_on_claims_less_than_two_days_apart_and_collecting_records_it(double? hoursAgo, int stored, int expected)
    {
        using var b = new BonusHost();
        b.Lobby();
        if (hoursAgo is { } h) Claimed(b, h, stored);
        var popup = Open(b);
        Assert.Equal($"Streak: Day {expected}", popup.streakText!.text);
        Assert.Equal("1,000,000", popup.todayBonusText!.text);
        Assert.Equal("1,000,000", popup.tomorrowBonusText!.text);
        Assert.True(b.E.Logged("Welcome back! Login and get 1,000,000 for next 1,000,000"));

        b.Host.Click(popup.collectButton!.sceneObject);
        Assert.Equal(Start + 1_000_000, b.Balance);
        Assert.Equal(expected, Settings.GetInt(WelcomeBonusManager.StreakKey));
        Assert.True(WelcomeBonusManager.TryParseStoredUtc(Settings.GetString(WelcomeBonusManager.LastBonusKey), out var at));
        Assert.InRange((b.Clock.UtcNow - at).TotalSeconds, 0, 1);
    }

    [Theory]
    [InlineData(23.0)]
    [InlineData(0.0)]
    [InlineData(-5.0)] // clock set back: the claim lies ahead
    public void Within_a_day_of_the_last_claim_nothing_opens_and_the_daily_bonus_is_not_handed_over(double hoursAgo)
    {
        using var b = new BonusHost();
        b.Lobby();
        Claimed(b, hoursAgo, 2);
        b.Welcome.CheckWelcomeBonus();
        // Two seconds is longer than the one-second delay of a hand-over, so a late opening of the
        // calendar would be caught too.
        b.Host.RunFor(2f);
        Assert.Null(b.Welcome.popupInstance);
        Assert.Empty(SceneObject.FindObjectsOfType<WelcomeBonusPopup>());
        Assert.True(b.E.Logged("Welcome bonus not yet available."));
        Assert.False(b.PanelShown); // though the daily bonus has never been taken
        Assert.Equal(Start, b.Balance);
    }

    [Fact]
    public void The_collect_button_shows_from_the_frame_after_opening_and_close_a_second_after_collecting()
    {
        using var b = new BonusHost();
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        var popup = b.Welcome.popupInstance!;
        // Both ways to take the bonus exist from the start, but only the video button is visible
        // until the host has stepped.
        Assert.False(popup.collectButton!.sceneObject.activeSelf);
        Assert.True(popup.watchAdButton!.sceneObject.activeSelf);
        b.Host.Step();
        b.Host.Step();
        Assert.True(popup.collectButton.sceneObject.activeSelf);
        b.Welcome.CheckWelcomeBonus(); // checked again while open
        Assert.Single(SceneObject.FindObjectsOfType<WelcomeBonusPopup>());
        Assert.Same(popup, b.Welcome.popupInstance);

        b.Host.RunFor(0.6f);
        popup.closeButton!.sceneObject.SetActive(false); // a layout that hides it until paid
        b.Host.Click(popup.collectButton.sceneObject);
        Assert.False(popup.collectButton.sceneObject.activeSelf);
        Assert.True(popup.watchAdButton.sceneObject.activeSelf);
        // 0.9 and then 0.2 seconds fall either side of the one second after which the close button
        // appears.
        b.Host.RunFor(0.9f);
        Assert.False(popup.closeButton.sceneObject.activeSelf);
        b.Host.RunFor(0.2f);
        Assert.True(popup.closeButton.sceneObject.activeSelf);
    }

    [Fact]
    public void Collect_then_the_test_switch_double_pays_two_million_and_closing_opens_the_daily_bonus()
    {
        using var b = new BonusHost();
        b.Lobby(ads: true, testing: true);
        var popup = Open(b);
        b.Host.Click(popup.collectButton!.sceneObject);
        b.Host.Click(popup.watchAdButton!.sceneObject);
        // With the testing switch the double is granted in the click itself, with no video to wait
        // for: 1,000,000 from the collect and the same again.
        Assert.Equal(Start + 2_000_000, b.Balance);
        Assert.True(b.E.Logged("User watched ad. Bonus doubled to 2,000,000"));
        Assert.False(popup.watchAdButton.sceneObject.activeSelf);
        Assert.False(popup.watchAdButton.interactable);
        b.Welcome.WatchAdForDouble(); // a second grant is refused
        Assert.Equal(Start + 2_000_000, b.Balance);

        // Waiting alone must not open the calendar after a collect; it takes the close click
        // below.
        b.Host.RunFor(1.1f);
        Assert.False(b.PanelShown);
        b.Host.Click(popup.closeButton!.sceneObject);
        b.Host.Step();
        Assert.False(popup.Exists());
        Assert.True(b.PanelShown);
    }

    [Fact]
    public void Closing_at_once_pays_records_and_hands_over_a_second_later()
    {
        using var b = new BonusHost();
        b.Lobby();
        Claimed(b, 30, 1);
        var popup = Open(b);
        // Closing without a collect pays the bonus itself and hides both buttons, so nothing can
        // be taken twice during the second before the popup goes.
        b.Welcome.ClosePopup();
        Assert.True(b.E.Logged("Popup closed without collection. Reward auto-granted."));
        Assert.Equal(Start + 1_000_000, b.Balance);
        // Thirty hours after a streak of 1 is a consecutive claim, so the auto-grant records 2
        // just as a collect would.
        Assert.Equal(2, Settings.GetInt(WelcomeBonusManager.StreakKey));
        Assert.False(popup.collectButton!.sceneObject.activeSelf);
        Assert.False(popup.watchAdButton!.sceneObject.activeSelf);
        b.Host.RunFor(0.9f);
        Assert.True(popup.Exists());
        Assert.False(b.PanelShown);
        b.Host.RunFor(0.2f);
        Assert.False(popup.Exists());
        Assert.True(b.PanelShown);
        Assert.Equal(Start + 1_000_000, b.Balance);

        // a lobby start right after: no second offer
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        Assert.Null(b.Welcome.popupInstance);
    }

    [Fact]
    public void A_video_first_then_close_pays_once_and_records_the_claim_like_a_collect()
    {
        using var b = new BonusHost();
        b.Lobby(ads: true, rewardedSeconds: 2);
        var popup = Open(b);
        b.Host.Click(popup.watchAdButton!.sceneObject);
        Assert.NotNull(AdsSdk.ShowingAd);
        b.Host.RunFor(2.3f);
        // The video pays 1,000,000 and records the claim by itself, before any collect and before
        // the ad is closed.
        Assert.Equal(Start + 1_000_000, b.Balance);
        Assert.True(WelcomeBonusManager.TryParseStoredUtc(Settings.GetString(WelcomeBonusManager.LastBonusKey), out _));
        Assert.Equal(1, Settings.GetInt(WelcomeBonusManager.StreakKey));
        if (AdsSdk.ShowingAd != null) b.Host.Click("AdClose");
        b.Host.Step();
        // Since the video recorded the claim, this close grants nothing, and the popup is gone
        // after one step instead of a second.
        b.Host.Click(popup.closeButton!.sceneObject);
        b.Host.Step();
        Assert.False(popup.Exists());
        Assert.True(b.PanelShown);
        Assert.Equal(Start + 1_000_000, b.Balance);

        // taken: the next lobby load offers nothing more today
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        Assert.Null(b.Welcome.popupInstance);
        Assert.Equal(Start + 1_000_000, b.Balance);
    }

    [Fact]
    public void A_video_first_then_collect_pays_the_doubled_bonus_once_and_records_one_claim()
    {
        using var b = new BonusHost();
        b.Lobby(ads: true, rewardedSeconds: 2);
        Claimed(b, 30, 2);
        var popup = Open(b);
        b.Host.Click(popup.watchAdButton!.sceneObject);
        b.Host.RunFor(2.3f);
        b.Host.Click("AdClose");
        b.Host.Step();
        Assert.Equal(Start + 1_000_000, b.Balance);
        // The video has already raised the streak from 2 to 3. The collect below belongs to the
        // same claim and must leave it at 3, not move it to 4.
        Assert.Equal(3, Settings.GetInt(WelcomeBonusManager.StreakKey));
        Assert.False(popup.watchAdButton.sceneObject.activeSelf);

        // the collect still stands: it pays the bonus itself, and with the video's that is the double
        Assert.True(popup.collectButton!.sceneObject.activeSelf);
        b.Host.Click(popup.collectButton.sceneObject);
        Assert.Equal(Start + 2_000_000, b.Balance);
        Assert.Equal(3, Settings.GetInt(WelcomeBonusManager.StreakKey));
        Assert.False(popup.collectButton.sceneObject.activeSelf);
        Assert.False(popup.watchAdButton.sceneObject.activeSelf);
        b.Welcome.CollectBonus(); // nothing is left to take
        b.Welcome.WatchAdForDouble();
        b.Host.RunFor(2.3f);
        if (AdsSdk.ShowingAd != null) b.Host.Click("AdClose");
        Assert.Equal(Start + 2_000_000, b.Balance);

        b.Host.RunFor(1.1f);
        b.Host.Click(popup.closeButton!.sceneObject);
        b.Host.Step();
        Assert.True(b.PanelShown);
        Assert.Equal(Start + 2_000_000, b.Balance);
    }

    [Fact]
    public void Without_a_video_the_popup_stays_usable()
    {
        using var b = new BonusHost();
        b.Lobby(); // no ads front at all
        var popup = Open(b);
        b.Host.Click(popup.watchAdButton!.sceneObject);
        Assert.True(b.E.Logged("no ads front is running"));
        // A video that cannot run pays nothing and must not use up the claim, so the collect still
        // pays in full.
        Assert.Equal(Start, b.Balance);
        b.Host.Click(popup.collectButton!.sceneObject);
        Assert.Equal(Start + 1_000_000, b.Balance);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("31.12.2025 23:00:00")] // written under another culture
    public void A_claim_time_that_cannot_be_read_counts_as_a_first_claim(string stored)
    {
        using var b = new BonusHost();
        b.Lobby();
        // BonusHost defaults to en-US, where 31 would have to be the month, so the second text
        // cannot be read either. The stored streak of 5 is then dropped and the count starts at 1.
        Settings.SetString(WelcomeBonusManager.LastBonusKey, stored);
        Settings.SetInt(WelcomeBonusManager.StreakKey, 5);
        var popup = Open(b);
        Assert.True(b.E.Logged("cannot be read"));
        Assert.Equal("Streak: Day 1", popup.streakText!.text);
    }

    [Fact]
    public void The_claim_time_is_kept_in_UTC_whatever_the_local_zone()
    {
        using var b = new BonusHost(zone: "9");
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        b.Welcome.CollectBonus();
        var stored = Settings.GetString(WelcomeBonusManager.LastBonusKey);
        Assert.Equal(b.Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture), stored);
        // 23.5 hours after the claim is too early; one more hour makes 24.5, which is due and
        // consecutive. A nine-hour mix-up of local time and UTC would upset one of the two checks.
        b.Clock.Advance(TimeSpan.FromHours(23.5));
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        Assert.Null(b.Welcome.popupInstance);
        b.Clock.Advance(TimeSpan.FromHours(1));
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        Assert.Equal("Streak: Day 2", b.Welcome.popupInstance!.streakText!.text);
    }
}
