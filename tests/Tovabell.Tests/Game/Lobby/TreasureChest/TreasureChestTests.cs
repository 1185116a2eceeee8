/*
 * Checks the treasure chest popup, whose coins grow with the time since the last collection,
 * stored in Settings as UTC text. Boot sets up the economy with a spawner, and Spawn optionally
 * writes a collection time, opens the popup and runs one frame so that it starts. Tests then
 * advance the host's time and read the fill, the texts, the ready flag and the balance. Collecting
 * pays, stores the current moment and starts the filling again.
 */
using System.Globalization;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Lobby.TreasureChest;

public class TreasureChestTests
{
    private const string Key = TreasureChestTimerFlexible.LastCollectedKey;

    /// <summary>
    /// The "o" format writes a fixed-width text that ends in Z for a UTC time and can be parsed
    /// back without loss.
    /// </summary>
    private static string Iso(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);

    private static EconomyHost Boot()
    {
        // The spawner's instance is static and may still refer to one from an earlier test, so it
        // is cleared before the new one is created.
        TreasureChestSpawner.instance = null;
        var host = new EconomyHost(EconomyHost.Table(5));
        host.Boot(b => b.AddComponent<TreasureChestSpawner>().treasureChestPrefab = TreasureChestTemplate.Blueprint);
        return host;
    }

    /// <summary>Opens a chest through the spawner (50,000 coins in 2 minutes), collected <paramref name="ago"/> before now.</summary>
    private static TreasureChestTimerFlexible Spawn(EconomyHost host, TimeSpan? ago)
    {
        // the popup starts on the next frame, so the stored moment is one frame earlier
        if (ago is { } a) Settings.SetString(Key, Iso(DeviceClock.UtcNow + TimeSpan.FromSeconds(host.Host.frameTime) - a));
        // With a null argument nothing was written above, so the chest reads whatever the test or
        // an earlier chest left under the key.
        TreasureChestSpawner.instance!.SpawnTreasureChest();
        host.Host.Step();
        return SceneObject.FindObjectOfType<TreasureChestTimerFlexible>()!;
    }

    [Fact]
    public void Fills_from_the_stored_collection_time_and_becomes_ready()
    {
        using var host = Boot();
        var chest = Spawn(host, TimeSpan.FromSeconds(30));

        // 30 of 120 seconds is a quarter: 12,500 of 50,000 coins, with 90 seconds left. After 45
        // more, 75 / 120 = 0.625 gives 31,250.
        Assert.InRange(chest.progressFill!.fillAmount, 0.249f, 0.252f);
        Assert.Equal("12,500", chest.coinsText!.text);
        Assert.Equal("01m 30s", chest.timerText!.text);
        Assert.False(chest.btnsObj!.activeSelf);
        Assert.False(chest.collectButton!.interactable);

        host.Host.RunFor(45f);
        Assert.Equal("00m 45s", chest.timerText.text);
        Assert.Equal("31,250", chest.coinsText.text);

        // The extra 0.2 seconds passes the 120-second mark, where the coins stop at the full
        // reward and the buttons replace the timer.
        host.Host.RunFor(45.2f);
        Assert.True(chest._isReady);
        Assert.Equal("50,000", chest.coinsText.text);
        Assert.Equal(1f, chest.progressFill.fillAmount);
        Assert.True(chest.btnsObj.activeSelf);
        Assert.False(chest.timerObj!.activeSelf);
        Assert.True(chest.collectButton.interactable && chest.twoXButton!.interactable);
    }

    [Fact]
    public void Opened_long_after_the_duration_is_ready_at_once()
    {
        using var host = Boot();
        var chest = Spawn(host, TimeSpan.FromHours(3));
        Assert.True(chest._isReady);
        Assert.Equal("50,000", chest.coinsText!.text);
        Assert.True(chest.collectButton!.interactable);
    }

    [Fact]
    public void A_popup_without_spawner_uses_its_own_reward_and_duration()
    {
        using var host = Boot();
        Settings.SetString(Key, Iso(DeviceClock.UtcNow - TimeSpan.FromHours(1)));
        // Instantiated directly, so no spawner passes its values on. The popup's own two hours
        // apply, and one hour since collection gives half the coins and one hour left.
        var chest = SceneObject.Instantiate(TreasureChestTemplate.Blueprint).GetComponent<TreasureChestTimerFlexible>()!;
        host.Host.Step();
        Assert.Equal(7200f, chest._durationSeconds);
        Assert.Equal("25,000", chest.coinsText!.text);
        Assert.Equal("01h 00m 00s", chest.timerText!.text);
    }

    /// <summary>
    /// Seconds are rounded up before they are split: 3599.5 becomes 3600 and therefore shows an
    /// hour. 7503 is 2 * 3600 + 5 * 60 + 3, and negative values count as 0.
    /// </summary>
    [Theory]
    [InlineData(7503f, "02h 05m 03s")]
    [InlineData(90f, "01m 30s")]
    [InlineData(89.2f, "01m 30s")] // a started second still counts
    [InlineData(3599.5f, "01h 00m 00s")]
    [InlineData(59f, "00m 59s")]
    [InlineData(0f, "00m 00s")]
    [InlineData(-3f, "00m 00s")]
    public void Remaining_time_reads_hours_only_when_there_are_any(float seconds, string expected)
        => Assert.Equal(expected, TreasureChestTimerFlexible.FormatRemaining(seconds));

    [Fact]
    public void Zero_minutes_fills_in_the_shortest_time()
    {
        using var host = Boot();
        TreasureChestSpawner.instance!.durationMinutes = 0f;
        var chest = Spawn(host, TimeSpan.Zero);
        // A duration of zero is raised to 0.6 seconds, a hundredth of a minute, so the chest still
        // has to fill before it is ready.
        Assert.Equal(0.6f, chest._durationSeconds, 3);
        Assert.False(chest._isReady);
        host.Host.RunFor(0.7f);
        Assert.True(chest._isReady);
    }

    [Fact]
    public void Collecting_pays_and_restarts_the_fill_from_that_moment()
    {
        using var host = Boot();
        var chest = Spawn(host, TimeSpan.FromHours(3));
        long before = host.Coins.coinBalance;
        host.Host.RunFor(0.6f); // the popup has popped in

        host.Host.Click(chest.collectButton!.sceneObject);

        Assert.Equal(before + 50_000, host.Coins.coinBalance);
        Assert.True(host.Logged("Collected: 50000 coins (1x)"));
        // RoundtripKind keeps the parsed value in UTC; without it the Z would make the parser
        // convert to local time and the comparison would depend on the machine's zone.
        Assert.Equal(DeviceClock.UtcNow, DateTime.Parse(Settings.GetString(Key), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), TimeSpan.FromSeconds(0.1));
        Assert.False(chest._isReady);
        Assert.Equal("0", chest.coinsText!.text);
        Assert.Equal("02m 00s", chest.timerText!.text);
        Assert.False(chest.btnsObj!.activeSelf);

        chest.CollectReward(); // not ready: nothing
        Assert.Equal(before + 50_000, host.Coins.coinBalance);
    }

    [Fact]
    public void Collecting_twice_needs_a_watched_video()
    {
        using var host = Boot();
        host.Ads(testing: true); // the test switch gives no shortcut here
        var chest = Spawn(host, TimeSpan.FromHours(3));
        long before = host.Coins.coinBalance;

        chest.CollectReward2x();
        host.Host.Step();
        // One frame after the request the video is showing and nothing may be paid yet; the reward
        // comes only when it has run.
        Assert.Equal(before, host.Coins.coinBalance);
        host.Host.RunFor(2.5f);

        Assert.Equal(before + 100_000, host.Coins.coinBalance);
        Assert.True(host.Logged("Collected: 100000 coins (2x)"));
        string stored = Settings.GetString(Key);
        Assert.EndsWith("Z", stored);
        Assert.Equal(DeviceClock.UtcNow, DateTime.Parse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), TimeSpan.FromSeconds(0.5));
        // The fill restarts when the reward is paid, not when the button was pressed, so it may
        // have reached at most 1 percent, or 1.2 seconds.
        Assert.InRange(chest.progressFill!.fillAmount, 0f, 0.01f);
        Assert.False(chest._isReady);
    }

    [Fact]
    public void A_video_that_ends_after_its_chest_closed_pays_nothing_and_the_chest_pays_once()
    {
        using var host = Boot();
        host.Ads();
        var chest = Spawn(host, TimeSpan.FromHours(3));
        long before = host.Coins.coinBalance;
        chest.CollectReward2x();
        host.Host.Step();
        // Closed while the video runs, so the reward arrives for a chest that is gone. It must
        // neither pay nor store a new time.
        chest.CloseBtn();
        host.Host.RunFor(2.5f);
        Assert.Equal(before, host.Coins.coinBalance);
        Assert.True(host.Logged("the video ended after its chest closed"));

        host.Host.Click("AdClose");
        // Null keeps the three-hour-old time, so the reopened chest is ready at once. The first
        // collection pays and restarts the filling, which makes the second do nothing.
        var again = Spawn(host, null);
        Assert.True(again._isReady);
        again.CollectReward();
        again.CollectReward();
        Assert.Equal(before + 50_000, host.Coins.coinBalance);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-13-40T99:00:00Z")]
    public void An_unreadable_stored_time_starts_the_filling_over(string stored)
    {
        using var host = Boot();
        Settings.SetString(Key, stored);
        var chest = Spawn(host, null);

        Assert.Equal("02m 00s", chest.timerText!.text);
        Assert.Equal("0", chest.coinsText!.text);
        // Compares lengths because the exact moment isn't known: the "o" text of a UTC time has a
        // constant length that none of the bad values share, so a match shows the entry was
        // replaced.
        Assert.Equal(Iso(DeviceClock.UtcNow).Length, Settings.GetString(Key).Length);
        Assert.True(DateTime.TryParse(Settings.GetString(Key), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _));
        // An empty value is only required to start over; the log entry is checked for text that
        // can't be parsed.
        if (stored.Length > 0) Assert.True(host.Logged("is unreadable"));
    }

    [Fact]
    public void A_stored_time_in_the_future_leaves_the_whole_duration()
    {
        using var host = Boot();
        // A negative span puts the stored time ten minutes ahead. The elapsed time is then held at
        // 0, so the wait never exceeds the two-minute duration.
        var chest = Spawn(host, TimeSpan.FromMinutes(-10));
        Assert.Equal("02m 00s", chest.timerText!.text);
        Assert.Equal(0f, chest.progressFill!.fillAmount);
    }

    [Fact]
    public void Returning_to_the_app_after_the_duration_shows_it_ready()
    {
        using var host = Boot();
        var chest = Spawn(host, TimeSpan.Zero);
        Runtime.NotifyFocus(false);
        // Moves the clock without running frames, as when the app is suspended. The checks follow
        // NotifyFocus(true) with no step between, so the focus call itself must refresh the chest.
        host.Host.Clock.Advance(TimeSpan.FromMinutes(5));
        Runtime.NotifyFocus(true);
        Assert.True(chest._isReady);
        Assert.True(chest.btnsObj!.activeSelf);
    }

    [Fact]
    public void A_second_tap_while_a_chest_is_open_opens_no_second_chest_until_it_closes()
    {
        using var host = Boot();
        var chest = Spawn(host, TimeSpan.FromMinutes(5));
        TreasureChestSpawner.instance!.SpawnTreasureChest();
        host.Host.Step();
        Assert.Single(SceneObject.FindObjectsOfType<TreasureChestTimerFlexible>());
        Assert.True(host.Logged("a chest is already open"));

        chest.CloseBtn(); // a tap in the frame the chest closes opens the next one
        TreasureChestSpawner.instance.SpawnTreasureChest();
        host.Host.Step();
        // Still exactly one after the step: the closed chest is gone and the new one has taken its
        // place.
        Assert.Single(SceneObject.FindObjectsOfType<TreasureChestTimerFlexible>());
    }
}
