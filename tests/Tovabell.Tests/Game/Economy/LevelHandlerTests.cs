/*
 * Checks how LevelHandler turns spins into experience, levels, popups and saved settings. A test
 * writes its settings and level table first, then calls Boot, which starts the managers from them.
 * Spin then plays the part of a machine: AddXP raises currentXP, capped at 100, and CheckLevelUp
 * spends it against the requirement of the current row. A completed level raises levelUp, which
 * stays set until the reward is collected. Further tests cover unreadable tables, odd stored
 * levels, the spin counter for ads and a second manager.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Economy;

public class LevelHandlerTests
{
    /// <summary>
    /// Counts inactive popups too, so one that is hidden still shows up in the number.
    /// </summary>
    private static int Popups() => SceneObject.FindObjectsOfType<LevelUpPopup>(includeInactive: true).Length;

    /// <summary>One paid spin as a machine runs it: experience, then the level check.</summary>
    private static void Spin(EconomyHost e)
    {
        // The bet index counts from zero, so one is added to make the first bet number 1.
        // Experience has to come before the check, or a filled bar would complete only on the
        // following spin.
        e.Levels.AddXPBasedOnBetIndex(e.Bets.GetCurrentBetIndex() + 1, e.Bets.GetMaxBetIndexForCurrentLevel());
        e.Levels.CheckLevelUp();
    }

    [Fact]
    public void First_run_writes_level_experience_and_language()
    {
        using var e = new EconomyHost();
        e.Boot();
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal((1, 0f, 2), (Settings.GetInt("CurrentLevel"), Settings.GetFloat("CurrentXP", -1f), Settings.GetInt("languagenumber")));
        Assert.True(e.Levels.levels.Count >= 100);
        Assert.Same(e.Levels.levels[0], e.Levels.currentLevelData);
        Assert.Equal("English", Tovabell.Services.Localization.current.name);
    }

    /// <summary>
    /// The counter in the registered loader shows when the picture is made: not during Boot, once
    /// on the first read of themeImage, and not again on later reads, which return the same sprite.
    /// A row without an unlock gives null.
    /// </summary>
    [Fact]
    public void The_table_is_read_without_loading_its_pictures_each_is_loaded_once_when_first_asked_for()
    {
        int loads = 0;
        using var e = new EconomyHost(levels: EconomyHost.Table(3, unlocks: new() { [2] = "LazyTest" }));
        SpriteResources.Register("ThemeImages/LazyTest", () => { loads++; return new Sprite(new Texture(2, 2, new byte[16])); });
        e.Boot();
        Assert.Equal(0, loads);
        var row = e.Levels.levels[1];
        Assert.Equal("LazyTest", row.themeImage!.name);
        Assert.Same(row.themeImage, row.themeImage);
        Assert.Equal(1, loads);
        Assert.Null(e.Levels.levels[0].themeImage);
    }

    [Fact]
    public void A_stored_language_number_is_selected_at_start()
    {
        using var e = new EconomyHost();
        Settings.SetInt("languagenumber", 6);
        e.Boot();
        Assert.Equal("Japanese", Tovabell.Services.Localization.current.name);
    }

    /// <summary>
    /// Spins times experience per spin is 100 in each row, for example 8 x 12.5. From level 5 on
    /// the pace stays at 20 spins, which the level 9 row confirms.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 25f)]
    [InlineData(2, 5, 20f)]
    [InlineData(3, 8, 12.5f)]
    [InlineData(4, 10, 10f)]
    [InlineData(5, 20, 5f)]
    [InlineData(9, 20, 5f)]
    public void Each_level_takes_its_number_of_spins_whatever_the_bet(int level, int spins, float perSpin)
    {
        using var e = new EconomyHost(EconomyHost.Table(12));
        Settings.SetInt("CurrentLevel", level);
        Settings.SetFloat("CurrentXP", 0f);
        e.Boot();
        // The large balance comes first so that coins do not hold the bet below the level's cap.
        e.Coins.ForceAddCoins(1_000_000_000);
        e.Bets.SetMaxBetForCurrentLevel(); // a big bet earns no more
        // Starts at 1, so it runs one spin short of the requirement; the next Spin is the one that
        // must complete the level.
        for (int i = 1; i < spins; i++) Spin(e);
        Assert.Equal((level, perSpin * (spins - 1)), (e.Levels.currentLevel, e.Levels.currentXP));
        Assert.False(e.Levels.levelUp);
        Spin(e);
        Assert.Equal((level + 1, 0f), (e.Levels.currentLevel, e.Levels.currentXP));
        Assert.True(e.Levels.levelUp);
        Assert.Equal(1, Popups());
        Assert.Equal(level + 1, Settings.GetInt("CurrentLevel"));
        Assert.True(e.Logged($"[XP] Bet Index {e.Bets.GetCurrentBetIndex() + 1}/"));
    }

    /// <summary>
    /// The gain depends on the level: 87.5 + 12.5 is exactly 100 at level 3, and 90 + 20 is 110 at
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(3, 87.5f)] // exactly 100 completes
    [InlineData(2, 90f)]   // 110 is capped at 100: the 10 above are lost
    public void A_spin_that_fills_the_bar_completes_the_level_and_the_new_one_starts_empty(int level, float xp)
    {
        using var e = new EconomyHost(EconomyHost.Table(12));
        Settings.SetInt("CurrentLevel", level);
        Settings.SetFloat("CurrentXP", xp);
        e.Boot();
        Spin(e);
        Assert.Equal((level + 1, 0f), (e.Levels.currentLevel, e.Levels.currentXP));
    }

    /// <summary>
    /// The check repeats while the bar covers the requirement: 100 - 30 - 30 - 30 leaves 10, so
    /// levels 1, 2 and 3 complete and play goes on at level 4. The log names the level reached,
    /// hence "Level 2" to "Level 4".
    /// </summary>
    [Fact]
    public void Small_requirements_complete_several_levels_in_one_check_with_a_popup_each()
    {
        using var e = new EconomyHost(EconomyHost.Table(new[] { 30, 30, 30, 30, 30 }));
        e.Boot();
        e.Levels.AddXP(100f);
        e.Levels.CheckLevelUp();
        Assert.Equal((4, 10f), (e.Levels.currentLevel, e.Levels.currentXP));
        Assert.Equal(3, Popups());
        Assert.True(e.Logged("Level 2 completed!") && e.Logged("Level 4 completed!"));
        e.Levels.CheckLevelUp(); // no new experience: nothing more
        Assert.Equal(3, Popups());
    }

    /// <summary>
    /// The top level has no successor, so completing it keeps level 3 and leaves the bar at 100,
    /// while the popup and the event name level 4. TopLevelDoneKey then stops the full bar from
    /// completing again on each check.
    /// </summary>
    [Fact]
    public void The_top_level_completes_once_with_its_popup_and_event_and_never_again()
    {
        using var e = new EconomyHost(EconomyHost.Table(3));
        var sinks = new SceneObject("Sinks");
        sinks.AddComponent<AnalyticsInit>();
        sinks.AddComponent<FacebookInitializer>();
        Settings.SetInt("CurrentLevel", 2);
        Settings.SetFloat("CurrentXP", 95f);
        e.Boot();
        Spin(e);
        Assert.Equal((3, 0f, 1), (e.Levels.currentLevel, e.Levels.currentXP, Popups()));
        Assert.True(e.Logged("level:3"));
        // Clearing the flag by hand lets the later check prove that the top level raised it again.
        // The popup itself stays, which is why two are counted below.
        e.Levels.levelUp = false; // as the popup's collect does

        // eight spins of 12.5 fill the top level's bar: it completes, once
        for (int i = 0; i < 8; i++) Spin(e);
        Assert.Equal((3, 100f, 2), (e.Levels.currentLevel, e.Levels.currentXP, Popups()));
        Assert.True(e.Levels.levelUp);
        Assert.Equal(new[] { "USER_LEVEL_UP_3", "USER_LEVEL_UP_4" }, Tovabell.Services.EventLog.NamesFor(Tovabell.Services.EventLog.AnalyticsSink));
        // Two popups exist by now, so the one for the top level is picked by its text.
        var popup = SceneObject.FindObjectsOfType<LevelUpPopup>(includeInactive: true).Single(p => p.levelText!.text == "4");
        long coins = e.Coins.coinBalance;
        popup.OnCollectClicked();
        // The reward is that of the level completed, 3, not of the number 4 on the popup.
        Assert.Equal(coins + 3 * 1000, e.Coins.coinBalance);
        Assert.False(e.Levels.levelUp);
        Assert.Equal(3, Settings.GetInt(LevelHandler.TopLevelDoneKey));

        for (int i = 0; i < 40; i++) Spin(e);
        Assert.Equal((3, 100f, 2), (e.Levels.currentLevel, e.Levels.currentXP, Popups()));
        Assert.False(e.Levels.levelUp);
        Assert.Equal(3, Settings.GetInt("CurrentLevel"));
    }

    /// <summary>
    /// A full bar alone would complete level 3 on the first check; the stored key is what prevents
    /// a second reward after a restart.
    /// </summary>
    [Fact]
    public void A_top_level_completed_before_a_restart_stays_completed()
    {
        using var e = new EconomyHost(EconomyHost.Table(3));
        Settings.SetInt("CurrentLevel", 3);
        Settings.SetFloat("CurrentXP", 100f);
        Settings.SetInt(LevelHandler.TopLevelDoneKey, 3);
        e.Boot();
        Spin(e);
        Assert.Equal((3, 100f, 0), (e.Levels.currentLevel, e.Levels.currentXP, Popups()));
        Assert.False(e.Levels.levelUp);
    }

    /// <summary>
    /// A missing resource has its own message, while a cut-off array and an object in place of an
    /// array share one. In each case the level list stays empty and a single row with a requirement
    /// of 999,999 is played.
    /// </summary>
    [Theory]
    [InlineData(null, "levels.json not found in Resources folder.")]
    [InlineData("[{\"levelNumber\": 1,", "levels.json is not a valid level table")]
    [InlineData("{\"levelNumber\": 1}", "levels.json is not a valid level table")]
    public void Without_a_readable_table_play_goes_on_with_the_stand_by_row(string? json, string logged)
    {
        using var e = new EconomyHost(json ?? "");
        // A null JSON text cannot be told from an empty one in the constructor call, so the
        // resource is registered again to return null. This has to happen before Boot reads it.
        if (json == null) TextResources.Register(LevelHandler.LevelsResource, () => null);
        e.Boot();
        Assert.True(e.Logged(logged));
        Assert.True(e.Logged("Level data out of range!"));
        Assert.Empty(e.Levels.levels);
        Assert.Equal((1, 999_999, 0), (e.Levels.currentLevelData!.levelNumber, e.Levels.currentLevelData.xpToCompleteLevel, e.Levels.currentLevelData.maxBet));
        // Ten spins would earn 250, but experience stops at 100, far under the requirement, so no
        // level can complete.
        for (int i = 0; i < 10; i++) Spin(e);
        Assert.Equal((1, 100f, 0), (e.Levels.currentLevel, e.Levels.currentXP, Popups()));
    }

    [Fact]
    public void A_saved_level_beyond_the_table_plays_the_top_level_and_can_still_complete_it()
    {
        using var e = new EconomyHost(EconomyHost.Table(5));
        Settings.SetInt("CurrentLevel", 9);
        e.Boot();
        Assert.Equal((5, 5), (e.Levels.currentLevel, e.Levels.currentLevelData!.levelNumber));
        // 100 shows that the real top row is in use and not the fallback one with 999,999.
        Assert.Equal(100, e.Levels.currentLevelData.xpToCompleteLevel);
        Assert.True(e.Logged("Stored level \"9\" is not a level of the table (1 to 5); playing level 5."));
    }

    /// <summary>
    /// The current level picks a row by position, so level 1 plays the first row although it is
    /// numbered 7. GetLevelData searches by levelNumber instead and returns null when no row has
    /// it.
    /// </summary>
    [Fact]
    public void Rows_follow_their_position_and_GetLevelData_their_number()
    {
        var json = """
            [{"levelNumber": 7, "xpToCompleteLevel": 100, "maxBet": 5000},
             {"levelNumber": 1, "xpToCompleteLevel": 100, "maxBet": 9000},
             {"levelNumber": 3, "xpToCompleteLevel": 0}]
            """;
        using var e = new EconomyHost(json);
        e.Boot();
        Assert.Equal(7, e.Levels.currentLevelData!.levelNumber);
        Assert.Equal(9000, e.Levels.GetLevelData(1)!.maxBet);
        Assert.Null(e.Levels.GetLevelData(2));
        Assert.Equal(100, e.Levels.GetLevelData(3)!.xpToCompleteLevel); // a free level would complete on every check
        Assert.True(e.Logged("levels.json: level 3 needs 0 experience; using 100."));
    }

    [Fact]
    public void Every_adCounter_spins_show_one_interstitial()
    {
        using var e = new EconomyHost();
        e.Ads();
        // The callback gets the boot object, which lets the test change the limit before any spin
        // is counted.
        e.Boot(b => b.GetComponent<LevelHandler>()!.adCounter = 3);
        e.Levels.CheckAndDisplaySpinInterstitialAd();
        e.Levels.CheckAndDisplaySpinInterstitialAd();
        // With a limit of 3, two calls only count; the third shows the ad and sets the counter
        // back to 0.
        Assert.Equal((2, 0), (e.Levels.spinAdCounter, e.InterstitialsShown));
        e.Levels.CheckAndDisplaySpinInterstitialAd();
        Assert.Equal((0, 1), (e.Levels.spinAdCounter, e.InterstitialsShown));
    }

    [Fact]
    public void Without_an_ads_front_the_counter_still_runs()
    {
        using var e = new EconomyHost();
        e.Boot(b => b.GetComponent<LevelHandler>()!.adCounter = 2);
        e.Levels.CheckAndDisplaySpinInterstitialAd();
        e.Levels.CheckAndDisplaySpinInterstitialAd();
        // The counter returns to 0 at its limit even though there is nothing to show.
        Assert.Equal(0, e.Levels.spinAdCounter);
    }

    /// <summary>
    /// The step gives the newcomer time to remove itself. Its empty level list shows that it never
    /// read the table, and the 40 experience shows that the first manager was not reset.
    /// </summary>
    [Fact]
    public void A_second_level_manager_removes_itself_and_the_first_keeps_its_state()
    {
        using var e = new EconomyHost(EconomyHost.Table(5));
        e.Boot();
        e.Levels.AddXP(40f);
        var second = new SceneObject("Second").AddComponent<LevelHandler>();
        e.Host.Step();
        Assert.False(second.Exists());
        Assert.Empty(second.levels);
        Assert.Equal(40f, e.Levels.currentXP);
    }

    /// <summary>
    /// NaN is false in every ordered comparison, so a plain test for a negative amount lets it
    /// through; infinity would otherwise be capped to a full bar.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-10f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_experience_is_ignored(float amount)
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Levels.AddXP(20f);
        e.Levels.AddXP(amount);
        Assert.Equal(20f, e.Levels.currentXP);
    }
}
