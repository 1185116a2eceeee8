/*
 * Checks the level-up popup from its opening to the reward, the machine unlock and the way out. At
 * starts the managers with a full bar, Complete triggers the level-up and waits for the popup to
 * grow in, and the tests then click its buttons or call its handlers. Balances begin at 10,000 and
 * each level pays 1,000 times its number, so the expected sums show exactly what was paid. Collect
 * or Double comes before Close, which either opens the unlock popup or removes everything.
 */
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Economy;

public class LevelUpPopupTests : IDisposable
{
    // 15 levels: level 5 opens the pirates machine, level 12 (cap 5,000,000) the Neon machine
    private static readonly string Table = EconomyHost.Table(
        Enumerable.Repeat(100, 15).ToArray(),
        new Dictionary<int, string> { [5] = "Pirates", [12] = "Neon" },
        Enumerable.Range(1, 15).Select(l => l == 12 ? 5_000_000 : 10_000 * l).ToArray());

    /// <summary>
    /// Held in a field so that Dispose closes the host even when a test fails halfway.
    /// </summary>
    private EconomyHost? _e;

    public void Dispose()
    {
        _e?.Dispose();
        // the stand-in machine scene goes again
        SceneManager.ClearRegistry();
        GameContent.Register();
    }

    /// <summary>The managers and both event sinks, at <paramref name="level"/> with a full bar.</summary>
    private EconomyHost At(int level, ScreenOrientation orientation = ScreenOrientation.LandscapeRight, bool ads = false, bool testing = false)
    {
        _e = new EconomyHost(Table, orientation);
        if (ads) _e.Ads(testing);
        var sinks = new SceneObject("Sinks");
        sinks.AddComponent<AnalyticsInit>();
        sinks.AddComponent<FacebookInitializer>();
        // Written before Boot so that the managers start with them. The full bar lets a single
        // CheckLevelUp complete the level without a spin.
        Settings.SetInt("CurrentLevel", level);
        Settings.SetFloat("CurrentXP", 100f);
        _e.Boot();
        return _e;
    }

    private static LevelUpPopup Complete(EconomyHost e)
    {
        e.Levels.CheckLevelUp();
        var popup = SceneObject.FindObjectOfType<LevelUpPopup>()!;
        e.Host.RunFor(0.6f); // grown in
        return popup;
    }

    /// <summary>
    /// Completing level 8 shows 9 as the level reached but pays the reward of level 8. The maximum
    /// bet shown is the cap of level 12, the next one that unlocks a machine, not the 90,000 of
    /// level 9.
    /// </summary>
    [Fact]
    public void The_popup_shows_the_level_reached_its_reward_and_the_next_machine_and_reports_the_level()
    {
        var e = At(8);
        var p = Complete(e);
        Assert.Equal(("9", "8,000"), (p.levelText!.text, p.rewardText!.text));
        Assert.Equal("5,000,000", p.maxBetText!.text);
        Assert.Equal(" Next Theme Unlock: Level 12 (Max Bet: 5000000)", p.nextThemeUnlockText!.text);
        Assert.Equal(("12", "12"), (p.nextThemeUnlockLvlText_1!.text, p.nextThemeUnlockLvlText_2!.text));
        Assert.Equal("Rizo Vududu Rorud", p.nextThemeNameText!.text);
        Assert.Equal("Neon", p.themeImageDisplay!.sprite!.name);
        Assert.True(p.nextThemelevelParent!.activeSelf);
        Assert.Equal(new[] { "USER_LEVEL_UP_9" }, EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.Equal(new[] { "USER_LEVEL_UP_9" }, EventLog.NamesFor(EventLog.SocialSink));
    }

    /// <summary>
    /// Level 14 is reached and the last unlock is at 12, so the search ahead finds nothing.
    /// </summary>
    [Fact]
    public void With_nothing_left_to_unlock_it_says_so_and_hides_the_next_machine()
    {
        var p = Complete(At(13));
        Assert.Equal(" All Themes Unlocked!", p.nextThemeUnlockText!.text);
        Assert.False(p.nextThemelevelParent!.activeSelf);
    }

    /// <summary>
    /// Walks the whole way in portrait: Collect pays 4,000 and leaves only Close, Close shows an ad
    /// and the unlock popup, and Play loads the machine and turns the screen to its orientation.
    /// The balance is read again at the end to show that the scene change pays nothing more.
    /// </summary>
    [Fact]
    public void Collect_on_a_level_that_opens_a_machine_then_close_leads_to_that_machine()
    {
        var e = At(4, ScreenOrientation.Portrait, ads: true);
        // Replaces the machine's scene with a bare object, which is enough to see which scene Play
        // loads.
        SceneManager.Register("PiratesTheme", () => new SceneObject("PiratesMachine"), ScreenOrientation.LandscapeRight);
        var p = Complete(e);
        Assert.True(e.Levels.levelUp);
        Assert.Equal("5", p.levelText!.text);

        e.Host.Click("Collect");
        Assert.Equal(14_000, e.Coins.coinBalance);
        Assert.False(e.Levels.levelUp);
        Assert.True(p.isNewThemeUnlocked);
        Assert.False(p.collectButton!.sceneObject.activeSelf);
        Assert.False(p.doubleButton!.sceneObject.activeSelf);
        Assert.True(p.closeButton!.sceneObject.activeSelf);

        e.Host.Click("Close");
        Assert.Equal(1, e.InterstitialsShown); // portrait
        Assert.False(p.levelupObj!.activeSelf);
        var unlock = p.themeUnlockPopup!;
        Assert.True(unlock.sceneObject.activeInHierarchy);
        Assert.Equal("Pirates", unlock.themeName!.text);
        Assert.Same(unlock.PiratesThemeImage, unlock.themeImage!.sprite);
        Assert.Equal(("PiratesTheme", ScreenOrientation.LandscapeRight), (unlock.targetScene, unlock.targetOrientation));

        e.Host.RunFor(1.2f); // the interstitial runs out
        e.Host.Click("AdClose");
        e.Host.Click("Play");
        Assert.Equal("PiratesTheme", SceneManager.activeScene?.name);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.Equal(14_000, e.Coins.coinBalance);
    }

    [Fact]
    public void Closing_in_landscape_shows_no_interstitial_and_without_an_unlock_the_popup_goes()
    {
        var e = At(2, ads: true);
        var p = Complete(e);
        e.Host.Click("Collect");
        e.Host.Click("Close");
        // The popup is gone only after a frame has passed.
        e.Host.Step();
        Assert.Equal(0, e.InterstitialsShown);
        Assert.False(p.Exists());
    }

    /// <summary>
    /// Twice 4,000 on top of 10,000 gives 18,000, paid only when the video has run to its end. A
    /// late Collect must add nothing. Nobody clicks Close here: the popup moves on to the unlock by
    /// itself about two seconds later.
    /// </summary>
    [Fact]
    public void A_doubled_reward_takes_both_buttons_away_records_the_unlock_and_closes_itself()
    {
        var e = At(4, ads: true);
        var p = Complete(e);
        e.Host.Click("Double");
        Assert.NotNull(AdsSdk.ShowingAd);
        e.Host.RunFor(2.2f); // the video is watched to the end
        Assert.Equal(18_000, e.Coins.coinBalance);
        Assert.False(e.Levels.levelUp);
        Assert.False(p.collectButton!.sceneObject.activeSelf);
        Assert.False(p.doubleButton!.sceneObject.activeSelf);
        p.OnCollectClicked();
        Assert.Equal(18_000, e.Coins.coinBalance);

        e.Host.RunFor(2.1f);
        Assert.True(p.themeUnlockPopup!.sceneObject.activeInHierarchy);
        Assert.Equal("Pirates", p.themeUnlockPopup.themeName!.text);
    }

    /// <summary>
    /// The handlers are called directly because Collect hides the buttons. In testing mode Double
    /// needs no video, so nothing but the popup's own guard keeps it from paying; the ledger must
    /// hold a single level-up entry.
    /// </summary>
    [Fact]
    public void Collect_then_double_pays_only_once()
    {
        var e = At(2, ads: true, testing: true);
        var p = Complete(e);
        p.OnCollectClicked();
        p.OnDoubleClicked();
        p.OnCollectClicked();
        Assert.Equal(12_000, e.Coins.coinBalance);
        Assert.Single(e.LedgerLines(), l => l.GetProperty("reason").GetString()!.StartsWith("level-up"));
    }

    /// <summary>
    /// The reward is stored as soon as the popup opens, so quitting before Collect does not lose
    /// it. The next Boot adds the held 2,000 to 10,000 and removes the key, so it cannot be paid
    /// twice.
    /// </summary>
    [Fact]
    public void A_reward_waiting_for_its_collect_is_kept_and_paid_at_the_next_start_after_a_quit()
    {
        var e = At(2);
        Complete(e);
        Assert.Equal("2000", Settings.GetString(CoinsManager.HeldLevelRewardsKey));
        // the game quits with the popup open: the next start pays the level's reward
        SceneObject.Destroy(CoinsManager.instance!.sceneObject);
        foreach (var popup in SceneObject.FindObjectsOfType<LevelUpPopup>()) SceneObject.Destroy(popup.sceneObject);
        // Lets the destroyed objects go before Boot builds new managers, and keeps Complete from
        // finding the old popup.
        e.Host.Step();
        e.Boot();
        Assert.Equal(12_000, e.Coins.coinBalance);
        Assert.False(Settings.HasKey(CoinsManager.HeldLevelRewardsKey));

        // collected, it leaves the store
        Settings.SetFloat("CurrentXP", 100f);
        // The manager is already running and does not read the setting again, so its field has to
        // be filled as well.
        e.Levels.currentXP = 100f;
        var next = Complete(e);
        next.OnCollectClicked();
        Assert.False(Settings.HasKey(CoinsManager.HeldLevelRewardsKey));
    }

    /// <summary>
    /// The pay comes within the click, with no ad showing: 10,000 + 2 x 2,000.
    /// </summary>
    [Fact]
    public void Double_while_testing_pays_twice_without_a_video()
    {
        var e = At(2, ads: true, testing: true);
        Complete(e);
        e.Host.Click("Double");
        Assert.Null(AdsSdk.ShowingAd);
        Assert.Equal(14_000, e.Coins.coinBalance);
    }

    [Fact]
    public void The_unlock_popups_close_button_removes_the_whole_popup()
    {
        var e = At(4);
        var p = Complete(e);
        e.Host.Click("Collect");
        e.Host.Click("Close");
        Assert.True(p.themeUnlockPopup!.sceneObject.activeInHierarchy);
        // The full path is needed because the level-up popup has a Close button of its own, the
        // one clicked just before.
        e.Host.Click("LevelUpPopup/ThemeUnlock/Popup/Close");
        e.Host.Step();
        Assert.False(p.Exists());
    }

    /// <summary>
    /// Ties each picture name to its scene, image and screen orientation. The last row uses an
    /// unknown name, which must fall back to Jackpot777 in all three.
    /// </summary>
    [Theory]
    [InlineData("Donut", "DonutTheme", ScreenOrientation.Portrait)]
    [InlineData("Chinese", "ChineseTheme", ScreenOrientation.LandscapeRight)]
    [InlineData("Forest", "ForestTheme", ScreenOrientation.Portrait)]
    [InlineData("Underwater", "UnderwaterTheme", ScreenOrientation.LandscapeRight)]
    [InlineData("Pirates", "PiratesTheme", ScreenOrientation.LandscapeRight)]
    [InlineData("Neon", "NeonTheme", ScreenOrientation.Portrait)]
    [InlineData("Egypt", "EgyptTheme", ScreenOrientation.LandscapeRight)]
    [InlineData("Zeus", "ZeusTheme", ScreenOrientation.Portrait)]
    [InlineData("Jackpot777", "Jackpot777Theme", ScreenOrientation.Portrait)]
    [InlineData("Anything", "Jackpot777Theme", ScreenOrientation.Portrait)]
    public void The_machine_table(string picture, string scene, ScreenOrientation orientation)
    {
        var e = At(1);
        var p = Complete(e);
        var unlock = p.themeUnlockPopup!;
        Assert.Equal(scene, LevelUpPopup.GetSceneNameForTheme(picture));
        var sprite = unlock.GetImageForTheme(picture);
        Assert.Equal(picture == "Anything" ? "Jackpot777" : picture, sprite!.name);
        // Show works out the orientation from what it is given, so it must run before the
        // orientation is read.
        unlock.Show(picture, scene);
        Assert.Equal(orientation, unlock.targetOrientation);
    }
}
