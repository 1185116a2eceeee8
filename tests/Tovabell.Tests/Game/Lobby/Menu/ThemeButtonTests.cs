/*
 * Covers the lobby's machine tiles: when they unlock, how watched videos are counted, and how a
 * machine's scene is opened. Level tiles compare the player's level with their own, while video
 * tiles keep a count in Settings under a key for each tile. A locked tile leads to a popup that
 * offers a single play for a video. Stub scenes registered with SceneManager stand for the
 * machines, so a test sees which one was opened, and in which orientation, without building it.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class ThemeButtonTests
{
    /// <summary>
    /// A tile opens on reaching its level, not after it: Neon needs 3, so it is open at 3 and
    /// locked at 2.
    /// </summary>
    [Theory]
    [InlineData("Neon", 3, 3, false)]
    [InlineData("Neon", 2, 3, true)]
    [InlineData("Forest", 5, 6, true)]
    [InlineData("Egypt", 26, 26, false)]
    [InlineData("Jackpot777", 1, 1, false)]
    public void Level_tiles_unlock_at_their_level_and_show_it(string picture, int level, int unlockAt, bool locked)
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open(level: level);
        var tile = l.Tile(picture);
        Assert.Equal(unlockAt, tile.unlockThemeAtLevel);
        Assert.Equal(locked, tile.lockImg!.activeSelf);
        // The label carries a leading space before the number.
        if (locked) Assert.Equal(" " + unlockAt, tile.levelNumberText!.text);
    }

    [Fact]
    public void Video_tile_counts_down_unlocks_on_the_last_video_stays_open_and_counts_no_further()
    {
        using var l = new LobbyHost();
        l.Returning();
        // With the test switch on, a click on the video button counts at once, so no ad is shown
        // or closed in this test.
        l.Open(ads: true, testing: true);
        var zeus = l.Tile("Zeus");
        var donut = l.Tile("Donut");
        Assert.NotEqual(zeus.counterKey, donut.counterKey);
        // Three videos are needed, and the text shows how many are left, not how many were
        // watched.
        Assert.Equal("3", zeus.progressText!.text);

        var left = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(zeus.lockImg!.activeSelf);
            l.Host.Click(zeus.watchVideoBtn!.sceneObject);
            left.Add(zeus.progressText.text);
        }
        Assert.Equal(new[] { "2", "1", "0" }, left);
        Assert.False(zeus.lockImg!.activeSelf);
        Assert.Equal(0, Settings.GetInt(donut.counterKey)); // one tile's videos don't count on another

        // a video more (an old build counted past the requirement and locked the tile again)
        zeus.OnWatchedVideo();
        // The count stops at the requirement, so it stays 3 after a fourth video.
        Assert.Equal(3, Settings.GetInt(zeus.counterKey));

        // Loads the lobby afresh over the kept boot object, so the tiles must take their state
        // from Settings.
        l.Open();
        Assert.False(l.Tile("Zeus").lockImg!.activeSelf);
        Assert.True(l.Tile("Donut").lockImg!.activeSelf);
    }

    /// <summary>
    /// The text is the requirement of 3 less the stored count, and never below zero: 2 leaves 1,
    /// while 7 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(2, true, "1")]
    [InlineData(3, false, "0")]
    [InlineData(7, false, "0")] // stored above the requirement by an older build: still open
    public void Video_tile_reads_its_stored_count(int stored, bool locked, string left)
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open(beforeLoad: () => Settings.SetInt("adsWatched_zeus", stored));
        var zeus = l.Tile("Zeus");
        Assert.Equal(locked, zeus.lockImg!.activeSelf);
        Assert.Equal(left, zeus.progressText!.text);
    }

    [Fact]
    public void Tile_button_without_test_switch_counts_only_a_watched_video()
    {
        using var l = new LobbyHost();
        l.Returning();
        // The test switch is off here, so the click starts a real rewarded video, and the count
        // follows once it has been watched.
        l.Open(ads: true);
        var zeus = l.Tile("Zeus");
        l.Host.Click(zeus.watchVideoBtn!.sceneObject);
        l.WatchVideo();
        Assert.Equal(1, Settings.GetInt(zeus.counterKey));
        Assert.Equal("2", zeus.progressText!.text);
    }

    [Fact]
    public void Locked_tile_offers_one_play_for_a_video_and_stays_locked()
    {
        using var l = new LobbyHost();
        l.Returning();
        SceneManager.Register("PiratesTheme", () => new SceneObject("Machine"), ScreenOrientation.LandscapeRight);
        l.Open(ads: true, testing: true);
        var pirates = l.Tile("Pirates");
        // The tap goes to the lock image, which opens the popup instead of the machine.
        l.Host.Click(pirates.lockImg!);
        l.Host.RunFor(0.6f); // grown in
        var popup = SceneObject.FindObjectOfType<WatchVideoPopup>()!;
        Assert.True(popup.sceneObject.activeInHierarchy);
        Assert.True(l.E.Logged("Theme Locked"));
        // Number 1 selects the second name in the popup's list, since machines are numbered from
        // 0.
        Assert.Equal(1, popup.themeId);
        Assert.Equal("Rudidevuz Ezorav", popup.themeName!.text);

        // the popup asks for a real video even under the test switch
        l.Host.Click(l.Host.Find("WatchVideoPopup/Popup/Watch"));
        // The click alone opens nothing; the machine loads only after the video has been watched.
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        l.WatchVideo();
        l.Host.RunUntil(() => SceneManager.activeScene?.name == "PiratesTheme", 3f, "the machine");
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.Contains("CLICKED_ON_PIRATES_THEME_AD", EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.Contains("CLICKED_ON_PIRATES_THEME_AD", EventLog.NamesFor(EventLog.SocialSink));
        // The single play leaves the tile's own count unwritten, so it brings the tile no nearer
        // to unlocking.
        Assert.False(Settings.HasKey(pirates.counterKey));
    }

    [Fact]
    public void Open_tile_loads_its_machine_portrait_or_logs_a_missing_one_and_stays()
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open(level: 20);
        // as a build without machine scenes: nothing is registered under the machine's name
        SceneManager.ClearRegistry();
        // Calls the handler directly, without going through a click.
        l.Tile("Underwater").OnUnderwaterClicked();
        l.Host.Step();
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // The orientation must not change for a machine that fails to open, or the lobby would be
        // left turned.
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.True(l.E.Logged("Open Theme::Underwater"));
        Assert.True(l.E.Logged("\"UnderwaterTheme\" is not in this build"));

        // Registered after the registry was cleared, so this is the one machine that can open.
        SceneManager.Register("NeonTheme", () => new SceneObject("Machine"), ScreenOrientation.Portrait);
        l.Host.Click(l.Tile("Neon").thisButton!.sceneObject);
        l.Host.Step();
        Assert.Equal("NeonTheme", SceneManager.activeScene?.name);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.True(l.E.Logged("Scene name::NeonTheme"));
        Assert.Contains("CLICKED_ON_NEON_THEME", EventLog.NamesFor(EventLog.AnalyticsSink));
    }

    [Fact]
    public void A_machine_that_prepares_its_art_opens_once_it_is_ready_and_a_second_tap_meanwhile_is_ignored()
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open(level: 20);
        // The test decides when the art is ready: the task stays pending until SetResult is
        // called.
        var art = new TaskCompletionSource();
        int builds = 0;
        SceneManager.Register("NeonTheme", () => { builds++; new SceneObject("Machine"); }, ScreenOrientation.Portrait, () => art.Task);
        var neon = l.Tile("Neon");
        l.Host.Click(neon.thisButton!.sceneObject);
        l.Host.RunFor(0.5f);
        // Taps again while the first opening is still waiting for the art.
        l.Host.Click(neon.thisButton!.sceneObject);
        l.Host.RunFor(0.5f);
        // the lobby stays, as it is, while the art is painted, under one cover that takes no taps
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        // A single cover shows that the second tap did not start another opening.
        var cover = Assert.Single(Runtime.AllObjects(false), o => o.name == "OpeningCover");
        Assert.All(cover.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.raycastTarget));

        art.SetResult();
        l.Host.Step();
        Assert.Equal("NeonTheme", SceneManager.activeScene?.name);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        l.Host.RunFor(0.5f);
        // The extra half second leaves time for a second build to show itself if the repeated tap
        // had been queued.
        Assert.Equal(1, builds);
        Assert.Null(SceneObject.Find("OpeningCover"));
    }

    [Fact]
    public void Popup_names_follow_the_machine_numbers_and_ignore_unknown_ones()
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open();
        var popup = SceneObject.FindObjectOfType<WatchVideoPopup>(includeInactive: true)!;
        // Asks for numbers 0 to 8 in turn on the same popup, which ends the run showing Zeus.
        var names = Enumerable.Range(0, 9).Select(i => { popup.SetImage(i); return popup.themeName!.text; }).ToArray();
        Assert.Equal(new[] { "777 Duriduz", "Rudidevuz Ezorav", "Donut Dazzle", "Underwater Treasures", "Redezu'z Edarud",
            "Rizo Vududu Rorud", "Asian Festival", "Egyptian", "Zeus" }, names);
        // Number 12 has no machine, so the popup keeps the name it showed last.
        popup.SetImage(12);
        Assert.Equal("Zeus", popup.themeName!.text);
    }
}
