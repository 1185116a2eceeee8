using System.Numerics;
using Machines;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Game.Economy;
using Tovabell.Tests.Game.Effects;

namespace Tovabell.Tests.Game.Machines.Jackpot;

/// <summary>Where the two jackpot machines part from the common design, and from each other.</summary>
public sealed class JackpotMachineStepsTests : IDisposable
{
    private readonly EconomyHost e = new(EconomyHost.Table(new[] { int.MaxValue }));
    private readonly AudioManager _audio;

    public JackpotMachineStepsTests()
    {
        e.Host.frameTime = 1f / 30f;
        _audio = Fx.SoundManager();
        _audio.otherThemeSound = Fx.Clip("otherThemeSound");
        _audio.chineseBGM = Fx.Clip("chineseBGM");
        SceneObject.KeepAcrossLoads(_audio.sceneObject);
        var sinks = new SceneObject("Sinks");
        SceneObject.KeepAcrossLoads(sinks);
        sinks.AddComponent<AnalyticsInit>();
        sinks.AddComponent<FacebookInitializer>();
        e.Boot();
    }

    public void Dispose() => e.Dispose();

    private static SlotManagerCore Machine => MachinePlay.Machine;

    private static int EventCount(string name) => EventLog.all.Count(x => x.name == name);

    private static int InterstitialLoads() => AdsSdk.LoadRequests.Count(r => r.Format == AdFormat.Interstitial);

    [Theory]
    [InlineData("PiratesTheme", "PIRATES", "otherThemeSound", 0)]
    [InlineData("ChineseTheme", "CHINESE", "chineseBGM", 1)]
    public void Entering_and_leaving_send_the_events_play_the_music_and_show_no_interstitial(string scene, string name, string music, int loadsAtStart)
    {
        e.Ads();
        int loads = InterstitialLoads();
        e.Enter(scene);
        Assert.Equal(2, EventCount($"PLAYING_{name}_THEME"));
        Assert.Equal(music, _audio.bgmAudioSource!.clip?.name);
        Assert.Equal(loadsAtStart, InterstitialLoads() - loads);
        // the hold hint shows from the start, the auto-spin label does not
        Assert.NotNull(SceneObject.Find("HoldForAuto"));
        Assert.Null(SceneObject.Find("AutoSpin"));

        e.Host.Click("HomeButton");
        e.Host.Step();
        Assert.True(e.Logged("Loading scene MenuScene"));
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.Equal(2, EventCount($"EXITED_{name}_THEME"));
        Assert.Equal(0, e.InterstitialsShown);
    }

    [Theory]
    [InlineData("PiratesTheme", false)]
    [InlineData("ChineseTheme", true)]
    public void Only_the_festival_machine_counts_spins_toward_the_next_interstitial(string scene, bool counts)
    {
        e.Ads();
        e.Enter(scene);
        var counter = SceneObject.Find("SpinCounter")?.transform.Find("Count")?.sceneObject.GetComponent<Text>();
        Assert.Equal(counts, counter != null);
        if (counts) Assert.Equal("10", counter!.text);

        e.Spin();
        e.ClearPopups();
        Assert.Equal(counts ? 1 : 0, e.Levels.spinAdCounter);
        if (counts) Assert.Equal("9", counter!.text);

        e.Levels.spinAdCounter = e.Levels.adCounter - 1;
        e.Spin();
        e.Host.RunFor(0.2f);
        Assert.Equal(counts ? 1 : 0, e.InterstitialsShown);
        if (counts) Assert.Equal("10", counter!.text);
    }

    [Theory]
    [InlineData("PiratesTheme")]
    [InlineData("ChineseTheme")]
    public void The_free_spin_award_popup_appears_at_full_size_without_a_scale_in(string scene)
    {
        e.Enter(scene);
        var body = Machine.freeSpinPopup!.Children[0];
        var full = body.transform.localScale;
        Machine.ShowFreeSpinPopup(7);
        e.Host.Step();
        Assert.True(Machine.freeSpinPopup.activeSelf);
        Assert.Equal(full, body.transform.localScale);
        Assert.Equal("7", Machine.popupText!.text);
        Assert.True(Machine.freespin);
    }

    [Theory]
    [InlineData("PiratesTheme", false)]
    [InlineData("ChineseTheme", true)]
    public void The_free_spin_win_popup_pays_on_OK_and_closes_a_second_later_with_an_interstitial(string scene, bool logsClosing)
    {
        e.Ads();
        Settings.SetInt("FreeSpins_Theme1", 1);
        Settings.SetString("FreeSpinWin_Theme1", "12000");
        e.Enter(scene);
        e.Spin(); // the last free spin: not charged
        e.Host.RunFor(0.2f);
        if (e.Coins.currentWinPopup.Exists()) e.ClearPopups();
        Assert.NotNull(SceneObject.Find("FreeSpinWinOk"));
        long balance = e.Coins.coinBalance;
        int shown = e.InterstitialsShown;

        e.Coins.bigWinMultiplier = int.MaxValue;
        e.Host.Click("FreeSpinWinOk");
        Assert.Equal(balance + 12_000, e.Coins.coinBalance);
        Assert.Null(SceneObject.Find("FreeSpinWinOk"));
        Assert.False(Settings.HasKey("FreeSpinWin_Theme1"));
        Assert.Equal(logsClosing, e.Logged("Closing"));
        e.Host.RunFor(0.9f);
        Assert.True(Machine.freeSpinWinPopup!.activeSelf);
        e.Host.RunFor(0.2f);
        Assert.False(Machine.freeSpinWinPopup.activeSelf);
        Assert.Equal(shown + 1, e.InterstitialsShown);
    }

    [Theory]
    [InlineData("PiratesTheme", 1, 0)]
    [InlineData("ChineseTheme", 1, 1)]
    [InlineData("ChineseTheme", 0, 0)]
    public void A_refused_spin_pulses_once_on_the_festival_machine_when_vibration_is_on(string scene, int vibration, int pulses)
    {
        Settings.SetInt("Vibration", vibration);
        e.Enter(scene, coins: 0);
        int before = Haptics.Recorded.Count;
        e.Host.Click("SpinButton");
        Assert.False(Machine.isSpinning);
        Assert.Equal(pulses, Haptics.Recorded.Count - before);
        Assert.True(e.Logged("Auto Spin stopped: Not enough coins."));
    }

    [Theory]
    [InlineData("PiratesTheme", "100,000")]
    [InlineData("ChineseTheme", "400,000")]
    public void The_festival_prizes_follow_the_bet_the_machine_sets_at_start_and_the_pirate_ones_keep_the_bet_at_entry(string scene, string grand)
    {
        // 200,000 coins cover 175K, 20 % of that allows 25K: the fourth step
        e.Enter(scene, coins: 200_000);
        Assert.Equal(3, e.Bets.GetCurrentBetIndex());
        Assert.Equal(grand, SceneObject.Find("GRANDBar")!.transform.Find("Value")!.sceneObject.GetComponent<Text>()!.text);
    }
}

/// <summary>The lobby's tiles open the jackpot machines.</summary>
public sealed class JackpotLobbyTests
{
    [Theory]
    [InlineData("Pirates", "PiratesTheme", "CLICKED_ON_PIRATES_THEME")]
    [InlineData("Chinese", "ChineseTheme", "CLICKED_ON_CHINESE_THEME")]
    public void The_lobby_tile_opens_the_machine_in_landscape_with_its_bars(string tile, string scene, string clicked)
    {
        using var l = new Tovabell.Tests.Game.Lobby.Menu.LobbyHost();
        l.Returning();
        l.Open(level: 15);
        l.Host.Click(l.Tile(tile).thisButton!.sceneObject);
        l.Host.Step();
        Assert.Equal(scene, SceneManager.activeScene?.name);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.Contains(clicked, EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.All(Tovabell.Game.Machines.Jackpot.JackpotTiers.All, t => Assert.NotNull(SceneObject.Find(t + "Bar")));
    }
}
