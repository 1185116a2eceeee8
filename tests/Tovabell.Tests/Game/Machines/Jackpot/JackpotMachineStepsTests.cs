/*
 * Runs the real pirate and Chinese scenes and checks the steps in which they differ: entry and
 * exit events, music, interstitial counting, free-spin popups, haptics and when the prizes take
 * the bet. Open builds a MachineHost with its sinks, sound and balance in place before the scene
 * loads, then sets reels that win nothing, so spins change only what a test looks at. Most
 * theories pass the scene name with the result expected of that machine, and Dispose releases the
 * host. A separate class enters both machines through the lobby's tiles instead.
 */
using Tovabell.Content.Art;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Game.Economy;
using Tovabell.Tests.Game.Effects;

namespace Tovabell.Tests.Game.Machines.Jackpot;

/// <summary>Where the two jackpot machines part from the common design, and from each other, on their real scenes.</summary>
public sealed class JackpotMachineStepsTests : IDisposable
{
    /// <summary>
    /// Null until Open has run, which is why Dispose checks it. Open is meant to be called once per
    /// test, since Dispose releases only the host stored last.
    /// </summary>
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    private static string ArtOf(string scene) => scene == "PiratesTheme" ? "Pirates" : "Chinese";

    /// <summary>The machine with both sinks and a sound manager, on reels that show five different pay symbols, so no line runs.</summary>
    private MachineHost Open(string scene, bool withAds = false, long coins = 50_000_000, Action<MachineHost>? before = null)
    {
        // The callback runs before the scene loads, because the machine sends its entry events,
        // starts its music and sets its bet from the balance while starting. The test's own
        // callback comes last and can override these defaults.
        _m = new MachineHost(scene: scene, withAds: withAds, levels: EconomyHost.Table(new[] { int.MaxValue }), beforeLoad: h =>
        {
            h.Sinks();
            h.Sound().chineseBGM = Fx.Clip("chineseBGM");
            h.Coins.coinBalance = coins;
            before?.Invoke(h);
        });
        _m.Show(SlotArt.SymbolNames(ArtOf(scene)).Take(5).ToArray());
        return _m;
    }

    /// <summary>
    /// Counts one record per sink, so with both sinks attached a single event gives 2.
    /// </summary>
    private static int EventCount(string name) => EventLog.all.Count(x => x.name == name);

    /// <summary>
    /// The SDK's request list also holds loads made before the scene, so tests take a count
    /// beforehand and compare the difference.
    /// </summary>
    private static int InterstitialLoads() => AdsSdk.LoadRequests.Count(r => r.Format == AdFormat.Interstitial);

    [Theory]
    [InlineData("PiratesTheme", "PIRATES", "otherThemeSound", 0)]
    [InlineData("ChineseTheme", "CHINESE", "chineseBGM", 1)]
    public void Entering_and_leaving_send_the_events_play_the_music_and_show_no_interstitial(string scene, string name, string music, int loadsAtStart)
    {
        int loads = 0;
        // The count is taken in the callback, right before the scene loads, so that requests made
        // during boot stay out. The Chinese machine then asks for one interstitial of its own and
        // the pirate one for none.
        var m = Open(scene, withAds: true, before: _ => loads = InterstitialLoads());
        Assert.Equal(2, EventCount($"PLAYING_{name}_THEME"));
        Assert.Equal(music, AudioManager.instance!.bgmAudioSource!.clip?.name);
        Assert.Equal(loadsAtStart, InterstitialLoads() - loads);
        // the hold hint shows from the start, the auto-spin label does not
        Assert.True(m.Shown("HoldForAuto"));
        Assert.False(m.Shown("AutoSpin"));

        m.Host.Click("HomeButton");
        m.Host.Step();
        Assert.True(m.Eco.Logged("Loading scene MenuScene"));
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.Equal(2, EventCount($"EXITED_{name}_THEME"));
        Assert.Equal(0, m.Eco.InterstitialsShown);
    }

    [Theory]
    [InlineData("PiratesTheme", false)]
    [InlineData("ChineseTheme", true)]
    public void Only_the_festival_machine_counts_spins_toward_the_next_interstitial(string scene, bool counts)
    {
        var m = Open(scene, withAds: true);
        Assert.Equal(counts, m.Shown("MachineCanvas/ReelFrame/SpinCounter"));
        const string count = "MachineCanvas/ReelFrame/SpinCounter/Count";
        if (counts) Assert.Equal("10", m.Text(count));

        m.Spin();
        Assert.Equal(counts ? 1 : 0, m.Eco.Levels.spinAdCounter);
        if (counts) Assert.Equal("9", m.Text(count));

        // Puts the counter one short of its limit so that the next spin reaches it, without
        // playing the spins between. The interstitial then shows and the countdown label returns
        // to 10.
        m.Eco.Levels.spinAdCounter = m.Eco.Levels.adCounter - 1;
        m.Host.RunFor(0.6f);
        m.Spin();
        m.Host.RunFor(0.2f);
        Assert.Equal(counts ? 1 : 0, m.Eco.InterstitialsShown);
        if (counts) Assert.Equal("10", m.Text(count));
    }

    [Theory]
    [InlineData("PiratesTheme")]
    [InlineData("ChineseTheme")]
    public void The_free_spin_award_popup_appears_at_full_size_without_a_scale_in(string scene)
    {
        var m = Open(scene);
        // The popup's body has its full scale before it is shown. Comparing one frame after
        // showing would catch a scale-in, which would still be small at that moment.
        var body = m.Machine.freeSpinPopup!.Children[0];
        var full = body.transform.localScale;
        m.Machine.ShowFreeSpinPopup(7);
        m.Host.Step();
        Assert.True(m.Machine.freeSpinPopup.activeSelf);
        Assert.Equal(full, body.transform.localScale);
        Assert.Equal("7", m.Machine.popupText!.text);
        Assert.True(m.Machine.freespin);
    }

    [Theory]
    [InlineData("PiratesTheme", false)]
    [InlineData("ChineseTheme", true)]
    public void The_free_spin_win_popup_pays_on_OK_and_closes_a_second_later_with_an_interstitial(string scene, bool logsClosing)
    {
        var m = Open(scene, withAds: true, before: _ =>
        {
            // Seeds one remaining free spin with 12,000 won so far, which the machine picks up on
            // loading. The reels add no win, so the popup opens after this spin and OK pays
            // exactly 12,000.
            Settings.SetInt("FreeSpins_Theme1", 1);
            Settings.SetString("FreeSpinWin_Theme1", "12000");
        });
        long balance = m.Coins.coinBalance;
        m.Spin(); // the last free spin: not charged
        Assert.Equal(balance, m.Coins.coinBalance);
        Assert.True(m.Shown("FreeSpinWinOk"));
        m.Host.RunFor(0.5f); // grown in
        // Taken after the spin, so interstitials shown up to here do not count and the final check
        // sees only the one that comes with closing.
        int shown = m.Eco.InterstitialsShown;

        m.Coins.bigWinMultiplier = int.MaxValue; // paid at once, without the wallet's popup
        m.Host.Click("FreeSpinWinOk");
        Assert.Equal(balance + 12_000, m.Coins.coinBalance);
        Assert.False(m.Shown("FreeSpinWinOk"));
        Assert.False(Settings.HasKey("FreeSpinWin_Theme1"));
        Assert.Equal(logsClosing, m.Eco.Logged("Closing"));
        // The coins are paid on the click, but the popup closes a second later. Checking at 0.9
        // and 1.1 seconds brackets that moment.
        m.Host.RunFor(0.9f);
        Assert.True(m.Machine.freeSpinWinPopup!.activeSelf);
        m.Host.RunFor(0.2f);
        Assert.False(m.Machine.freeSpinWinPopup.activeSelf);
        Assert.Equal(shown + 1, m.Eco.InterstitialsShown);
    }

    [Theory]
    [InlineData("PiratesTheme", 1, 0)]
    [InlineData("ChineseTheme", 1, 1)]
    [InlineData("ChineseTheme", 0, 0)]
    public void A_refused_spin_pulses_once_on_the_festival_machine_when_vibration_is_on(string scene, int vibration, int pulses)
    {
        var m = Open(scene, coins: 0, before: _ => Settings.SetInt("Vibration", vibration));
        // The record of pulses is shared and keeps growing, so the test compares against the count
        // before the click. An empty wallet makes the machine refuse the spin, and the Chinese one
        // answers with a pulse unless the Vibration setting is 0.
        int before = Haptics.Recorded.Count;
        m.Host.Click("SpinButton");
        Assert.False(m.Machine.isSpinning);
        Assert.Equal(pulses, Haptics.Recorded.Count - before);
        Assert.True(m.Eco.Logged("Auto Spin stopped: Not enough coins."));
    }

    [Theory]
    [InlineData("PiratesTheme", "100,000")]
    [InlineData("ChineseTheme", "400,000")]
    public void The_festival_prizes_follow_the_bet_set_at_start_and_the_pirate_ones_keep_the_bet_at_entry(string scene, string grand)
    {
        // 200,000 coins cover 175K, and 20 % of that allows 25K: the fourth step
        var m = Open(scene, coins: 200_000);
        Assert.Equal(3, m.Eco.Bets.GetCurrentBetIndex());
        // The bet moves to step 3 while the machine starts. The Chinese label follows with 100,000
        // × 4 = 400,000, while the pirate prizes were taken before that and stay at the first
        // step's 100,000.
        Assert.Equal(grand, m.Text("MachineCanvas/JackpotBars/GRANDBar/Value"));
    }
}

/// <summary>The lobby's tiles open the jackpot machines.</summary>
public sealed class JackpotLobbyTests
{
    [Theory]
    [InlineData("Pirates", "PiratesTheme", "CLICKED_ON_PIRATES_THEME")]
    [InlineData("Chinese", "ChineseTheme", "CLICKED_ON_CHINESE_THEME")]
    public async Task The_lobby_tile_opens_the_machine_in_landscape_with_its_bars(string tile, string scene, string clicked)
    {
        using var l = new Lobby.Menu.LobbyHost();
        l.Returning();
        l.Open(level: 15);
        // Clicks the tile's own button, so the level check and the click event run as they do for
        // a player. The scene changes only after its art is ready, hence the wait and the extra
        // step before the checks.
        l.Host.Click(l.Tile(tile).thisButton!.sceneObject);
        // the machine's art is painted on worker threads before its scene shows
        await SceneManager.BackgroundPreparation().WaitAsync(TimeSpan.FromSeconds(120));
        l.Host.Step();
        Assert.Equal(scene, SceneManager.activeScene?.name);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.Contains(clicked, EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.All(Tovabell.Game.Machines.Jackpot.JackpotTiers.All, t => Assert.NotNull(SceneObject.Find(t + "Bar")));
    }
}
