/*
 * Checks the ad quest: watched videos count up to 20, four milestones pay coins, and a cool-down
 * separates one counted video from the next. Boot starts an economy host with an AdQuestManager,
 * Open shows the popup through that manager, and Watch plays a video to its end. Progress,
 * collected rewards and the end of the cool-down are kept in Settings, so tests write those keys
 * before Open and a reopened popup continues from them. Tests that need a video call host.Ads()
 * before they open the popup.
 */
using System.Globalization;
using Tovabell.Content.Templates;
using Tovabell.Services;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Lobby.AdQuest;

public class AdQuestTests
{
    private static EconomyHost Boot()
    {
        // The static instance outlives a test, so the one left by an earlier test is cleared
        // before a new manager is added.
        AdQuestManager.instance = null;
        var host = new EconomyHost(EconomyHost.Table(5));
        host.Boot(b => b.AddComponent<AdQuestManager>().adQuestPopupPrefab = AdQuestTemplate.Blueprint);
        return host;
    }

    /// <summary>
    /// If a popup is already open the manager refuses a second, and this returns the one that is
    /// there.
    /// </summary>
    private static AdQuestProgress Open(EconomyHost host)
    {
        AdQuestManager.instance!.ShowAdQuestPopup();
        host.Host.RunFor(0.6f); // started and popped in
        return SceneObject.FindObjectOfType<AdQuestProgress>()!;
    }

    private static Button[] Milestones(AdQuestProgress q) => [q.collectButton5!, q.collectButton10!, q.collectButton15!, q.collectButton20!];

    /// <summary>Asks for a video and watches it to the end.</summary>
    private static void Watch(EconomyHost host, AdQuestProgress quest)
    {
        quest.OnWatchAd();
        host.Host.RunFor(2.5f);
        // ShowingAd is null when no video is on screen, and then there is nothing to close. The
        // step that follows lets the popup take in the result.
        if (AdsSdk.ShowingAd != null) host.Host.Click("AdClose");
        host.Host.Step();
    }

    [Fact]
    public void A_video_that_ends_after_its_popup_closed_is_not_counted()
    {
        using var host = Boot();
        host.Ads();
        var quest = Open(host);
        quest.OnWatchAd();
        // One frame is enough for the request to go out, so the popup closes while its video is
        // still to finish.
        host.Host.Step();
        quest.ClosePanel();
        host.Host.RunFor(2.5f);
        if (AdsSdk.ShowingAd != null) host.Host.Click("AdClose");
        Assert.Equal(0, Settings.GetInt(AdQuestProgress.PREF_KEY, 0));
        Assert.True(host.Logged("the video ended after its popup closed"));

        // The discarded video must leave nothing behind: had it begun a cool-down, this second
        // video would not be counted.
        var again = Open(host);
        Watch(host, again);
        Assert.Equal(1, Settings.GetInt(AdQuestProgress.PREF_KEY, 0));
        Assert.Equal(1, again.adsWatched);
    }

    [Fact]
    public void The_fifth_video_opens_the_first_milestone_which_pays_once()
    {
        using var host = Boot();
        host.Ads();
        // Written before Open, because the popup has to show the stored count when it appears. The
        // next video is then the fifth, and 5 of 20 fills a quarter of the bar.
        Settings.SetInt("AdsWatchedCount", 4);
        var quest = Open(host);
        Assert.Equal("4/20", quest.progressText!.text);
        Assert.False(quest.collectButton5!.interactable);

        Watch(host, quest);
        Assert.Equal(5, Settings.GetInt("AdsWatchedCount"));
        Assert.Equal("5/20", quest.progressText.text);
        Assert.Equal(0.25f, quest.fillImage!.fillAmount, 4);
        Assert.True(quest.collectButton5.interactable);
        Assert.False(quest.collectButton10!.interactable);

        long before = host.Coins.coinBalance;
        host.Host.Click(quest.collectButton5.sceneObject);
        Assert.Equal(before + 1_000_000, host.Coins.coinBalance);
        Assert.Equal(1, Settings.GetInt("RewardCollected_5"));
        Assert.True(host.Logged("Reward for 5 ads collected!"));
        Assert.False(quest.collectButton5.interactable);

        // A new popup knows of the payment only through the stored RewardCollected_5, so this
        // shows that the key is read back.
        quest.ClosePanel();
        var again = Open(host);
        Assert.False(again.collectButton5!.interactable);
    }

    [Theory]
    [InlineData(5, 1_000_000)]
    [InlineData(10, 2_500_000)]
    [InlineData(15, 5_000_000)]
    [InlineData(20, 7_500_000)]
    public void Each_milestone_pays_its_coins(int milestone, long coins)
    {
        using var host = Boot();
        // At 20 every milestone is open, so each case can collect its own without the others.
        Settings.SetInt("AdsWatchedCount", 20);
        var quest = Open(host);
        long before = host.Coins.coinBalance;
        quest.OnCollectReward(milestone);
        Assert.Equal(before + coins, host.Coins.coinBalance);
        Assert.Equal(coins, quest.val);
        // Only the collected button closes; the other three remain open.
        Assert.Equal(1, Milestones(quest).Count(b => !b.interactable));
    }

    [Fact]
    public void A_counted_video_starts_a_countdown_that_frees_the_button_when_it_ends()
    {
        using var host = Boot();
        host.Ads();
        var quest = Open(host);
        Assert.True(quest.watchAdButton!.interactable);
        Assert.False(quest.timerObj!.activeSelf);

        Watch(host, quest);
        Assert.False(quest.watchAdButton.interactable);
        Assert.True(quest.timerObj.activeSelf);
        // The text starts with a space. The cool-down is five minutes, and whether 05 or 04 shows
        // depends on how much of it has passed since the video was counted.
        Assert.Matches(@"^ 0[45]:\d{2}$", quest.cooldownText!.text);

        // a second video inside the cool-down counts nothing
        quest.OnWatchAd();
        host.Host.RunFor(2.5f);
        if (AdsSdk.ShowingAd != null) host.Host.Click("AdClose");
        Assert.Equal(1, Settings.GetInt("AdsWatchedCount"));

        // Five full minutes outlast what is left of the cool-down.
        host.Host.RunFor(5 * 60f);
        Assert.True(quest.watchAdButton.interactable);
        Assert.Equal("", quest.cooldownText.text);
        Assert.False(quest.timerObj.activeSelf);
    }

    [Fact]
    public void Reopening_during_a_cool_down_resumes_it_from_the_stored_time()
    {
        using var host = Boot();
        // 192.6 s are 3 minutes and 12.6 seconds. Open uses 0.6 s of them, so the text reads
        // 03:12.
        Settings.SetString("NextAdAvailableTime",
            AdQuestProgress.EncodeLocalTime(DeviceClock.UtcNow.AddSeconds(192.6)).ToString(CultureInfo.InvariantCulture));
        var quest = Open(host);
        Assert.Equal(" 03:12", quest.cooldownText!.text);
        Assert.False(quest.watchAdButton!.interactable);
    }

    [Fact]
    public void The_stored_time_is_the_platform_binary_form_of_a_local_time_and_ignores_zone_changes()
    {
        var utc = new DateTime(2026, 12, 20, 6, 30, 0, DateTimeKind.Utc);
        long stored = AdQuestProgress.EncodeLocalTime(utc);
        // For a local time, ToBinary keeps the UTC ticks and sets the top bit. Ticks never reach
        // that bit, so adding long.MinValue sets it, and the result is negative.
        Assert.Equal(utc.Ticks + long.MinValue, stored);
        // Holds in whatever time zone the tests run, because the encoded ticks are UTC.
        Assert.Equal(utc.ToLocalTime().ToBinary(), stored);

        using var host = Boot();
        host.Host.Clock.UtcNow = utc.AddMinutes(-2);
        Settings.SetString("NextAdAvailableTime", stored.ToString(CultureInfo.InvariantCulture));
        // The zone moves to nine hours ahead of UTC after the time was stored. About two minutes
        // must still remain, so 01:5x appears; reading the value as wall-clock time would be off
        // by hours.
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("plus9", TimeSpan.FromHours(9), "plus9", "plus9");
        var quest = Open(host);
        Assert.Matches(@"^ 01:5\d$", quest.cooldownText!.text);
    }

    /// <summary>
    /// The value has to be a whole number, so 12.5 fails just as a word does. An unreadable value
    /// counts as no cool-down, and the popup stays usable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    public void An_unreadable_cool_down_is_logged_and_lets_the_player_watch(string stored)
    {
        using var host = Boot();
        Settings.SetString("NextAdAvailableTime", stored);
        var quest = Open(host);
        Assert.True(quest.watchAdButton!.interactable);
        Assert.False(quest.timerObj!.activeSelf);
        Assert.True(host.Logged("is unreadable"));
    }

    [Fact]
    public void Reset_starts_over_but_keeps_the_cool_down()
    {
        using var host = Boot();
        // A finished quest with all rewards taken and three minutes of cool-down left, so the test
        // sees which keys a reset clears.
        Settings.SetInt("AdsWatchedCount", 20);
        foreach (var m in new[] { 5, 10, 15, 20 }) Settings.SetInt("RewardCollected_" + m, 1);
        Settings.SetString("NextAdAvailableTime",
            AdQuestProgress.EncodeLocalTime(DeviceClock.UtcNow.AddMinutes(3)).ToString(CultureInfo.InvariantCulture));
        var quest = Open(host);

        host.Host.Click(quest.resetAdsButton!.sceneObject);
        Assert.Equal("0/20", quest.progressText!.text);
        Assert.Equal(0f, quest.fillImage!.fillAmount);
        Assert.All(Milestones(quest), b => Assert.False(b.interactable));
        // The reset removes the keys rather than writing zeros, while the cool-down key stays, so
        // a reset does not shorten the wait.
        Assert.False(Settings.HasKey("AdsWatchedCount"));
        Assert.False(Settings.HasKey("RewardCollected_20"));
        Assert.True(Settings.HasKey("NextAdAvailableTime"));
        Assert.False(quest.watchAdButton!.interactable);
        Assert.True(quest.timerObj!.activeSelf);
    }

    [Fact]
    public void A_finished_quest_counts_no_more_videos()
    {
        using var host = Boot();
        host.Ads();
        Settings.SetInt("AdsWatchedCount", 20);
        var quest = Open(host);
        // Watch calls OnWatchAd directly, so the state of the button plays no part. The video
        // runs, but neither the count nor a cool-down is written.
        Watch(host, quest);
        Assert.Equal(AdFormat.Rewarded, Assert.Single(AdsSdk.ShownAds).format); // the video did play
        Assert.Null(AdsSdk.ShowingAd);
        Assert.Equal(20, Settings.GetInt("AdsWatchedCount"));
        Assert.Equal("20/20", quest.progressText!.text);
        Assert.False(Settings.HasKey("NextAdAvailableTime"));
    }

    [Fact]
    public void The_manager_starts_the_counter_and_caps_it()
    {
        using var host = Boot();
        var manager = AdQuestManager.instance!;
        // The manager writes the key at boot, so it exists with 0 before any video.
        Assert.True(Settings.HasKey("AdsWatchedCount"));
        Assert.Equal(0, manager.GetAdsWatched());
        // Five calls more than the cap: the count stops at 20 in the manager and in Settings
        // alike.
        for (int i = 0; i < 25; i++) manager.IncrementAdCount();
        Assert.Equal(20, manager.GetAdsWatched());
        Assert.Equal(20, Settings.GetInt("AdsWatchedCount"));
    }

    [Fact]
    public void Only_one_quest_popup_opens_at_a_time()
    {
        using var host = Boot();
        var quest = Open(host);
        Open(host);
        Assert.Single(SceneObject.FindObjectsOfType<AdQuestProgress>());
        Assert.True(host.Logged("the ad quest is already open"));
        quest.ClosePanel();
        // The step lets the closed popup leave the scene, so the manager can open a new one.
        host.Host.Step();
        var reopened = Open(host);
        Assert.NotNull(reopened);
        // The popup is built anew, not shown again: the old object is gone and only the new one is
        // found.
        Assert.NotSame(quest, reopened);
        Assert.False(quest.sceneObject.Exists());
        Assert.Same(reopened, Assert.Single(SceneObject.FindObjectsOfType<AdQuestProgress>()));
    }
}
