/*
 * Runs the shipped machine scenes in a headless host and checks where their behaviour parts: the
 * interstitial countdown, the reel lights, the music and start event, and the payline sound. Most
 * tests begin with Open, which sets the ad counters and sound before the scene loads and fills the
 * reels so that a spin wins nothing until the test refills them. The host is kept in _m, so
 * Dispose tears it down even when an assertion fails.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

/// <summary>What sets the Neon, Forest and 777 machines apart, on their real scenes.</summary>
public class MachineDifferencesTests : IDisposable
{
    private const string Counter = "MachineCanvas/ReelFrame/SpinCounter/Count";
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    /// <summary>The machine's scene with a sound manager, big wins kept under the popup, and reels that show no win.</summary>
    private MachineHost Open(string scene, int adCounter = 10, bool withAds = false)
    {
        // The callback runs after the managers boot and before the scene loads, so the machine
        // starts with these counters and this sound manager in place.
        _m = new MachineHost(scene: scene, withAds: withAds, beforeLoad: h =>
        {
            h.Sound();
            h.Eco.Levels.adCounter = adCounter;
            h.Eco.Levels.spinAdCounter = 0;
        });
        // The art set follows the namespace of the machine class found in the scene, and anything
        // but Neon and Forest takes the 777 symbols.
        var names = Tovabell.Content.Art.SlotArt.SymbolNames(_m.Machine.GetType().Namespace switch
        {
            "NeonTheme" => "Neon",
            "ForestTheme" => "Forest",
            _ => "Jackpot777",
        });
        // five different pay symbols: no line can run
        _m.Show(names.Take(5).ToArray());
        return _m;
    }

    [Theory]
    [InlineData("NeonTheme")]
    [InlineData("ForestTheme")]
    public void Neon_and_Forest_count_spins_down_to_the_next_interstitial(string scene)
    {
        var m = Open(scene, adCounter: 3, withAds: true);
        Assert.Equal("3", m.Text(Counter));
        // Compared as a difference, so an interstitial shown before the first spin does not count.
        int shown = m.Eco.InterstitialsShown;
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            m.Spin();
            seen.Add(m.Text(Counter));
            m.Host.RunFor(0.6f);
        }
        Assert.Equal(new[] { "2", "1", "3" }, seen);
        Assert.Equal(shown + 1, m.Eco.InterstitialsShown);
    }

    [Fact]
    public void With_no_spins_between_ads_every_spin_shows_one_and_stops_auto_spin()
    {
        var m = Open("NeonTheme", adCounter: 0, withAds: true);
        int shown = m.Eco.InterstitialsShown;
        // No tap follows, so enabling auto spin must itself start the spin that brings the ad.
        m.Button.EnableAutoSpin();
        m.RunUntilIdle();
        Assert.False(m.Button.autoSpinEnabled);
        Assert.Equal("0", m.Text(Counter));
        Assert.Equal(shown + 1, m.Eco.InterstitialsShown);
    }

    [Fact]
    public void The_777_machine_counts_no_spins_and_runs_its_lights_only_while_the_reels_turn()
    {
        var m = Open("Jackpot777Theme");
        Assert.Null(SceneObject.Find("SpinCounter"));
        var loop = m.Machine.features.OfType<global::Machines.ReelLights>().Single().bgLoop!;
        Assert.False(loop.enabled);
        // A value other than zero, so that both a step and a reset of the counter would show at
        // the end.
        m.Eco.Levels.spinAdCounter = 2;
        m.Host.Click("SpinButton");
        m.Host.RunFor(1.5f);
        Assert.True(loop.enabled);
        Assert.Contains(loop.images, i => i.enabled && i.sceneObject.activeInHierarchy);
        m.RunUntilIdle();
        Assert.False(loop.enabled);
        Assert.All(loop.images, i => Assert.False(i.sceneObject.activeInHierarchy));
        Assert.Equal(2, m.Eco.Levels.spinAdCounter);
        // Five reels stop in a spin, which gives five vibrations and five stop sounds.
        Assert.Equal(5, m.Eco.Logs.Lines.Count(l => l.Contains("Vibration::0")));
        Assert.Equal(5, AudioLog.Count("slotMachineStopSound"));
    }

    [Theory]
    [InlineData("NeonTheme", "otherThemeSound", "PLAYING_NEON_THEME")]
    [InlineData("ForestTheme", "otherThemeSound", "PLAYING_FOREST_THEME")]
    [InlineData("Jackpot777Theme", "jackpot777BGM", "PLAYING_JACKPOT777_THEME")]
    public void Each_machine_starts_its_music_and_sends_its_start_event(string scene, string music, string startEvent)
    {
        // Sound and sinks must exist before the load, because the music and the start event come
        // with the scene's start.
        _m = new MachineHost(scene: scene, beforeLoad: h =>
        {
            h.Sound();
            h.Sinks();
        });
        Assert.Equal(music, AudioSystem.voices.Single(v => v.source.name == "Music").clip.name);
        Assert.Contains(startEvent, Tovabell.Services.EventLog.NamesFor(Tovabell.Services.EventLog.AnalyticsSink));
        Assert.Contains(startEvent, Tovabell.Services.EventLog.NamesFor(Tovabell.Services.EventLog.SocialSink));
    }

    [Theory]
    [InlineData("NeonTheme", 1, 0)]
    [InlineData("ForestTheme", 0, 0)]
    [InlineData("Jackpot777Theme", 0, 1)]
    public void The_payline_sound_comes_with_the_symbol_effects_in_Neon_and_with_the_effect_objects_in_777(string scene, int onSymbolStep, int onEffectStep)
    {
        var m = Open(scene);
        m.OneLine();
        // Raises the big-win threshold so the win popup stays away and the line keeps showing.
        m.Coins.bigWinMultiplier = 1_000;
        var pay = m.Machine.rewards[0].symbolName;
        m.Show(pay, pay, pay, "WILD", "WILD");
        // Drops the sounds logged so far, leaving only those of this spin.
        AudioLog.Clear();
        m.Spin();
        // Neon (1 + 0) and 777 (0 + 1) both expect one sound here and two after the repeat; Forest
        // expects none.
        Assert.Equal(onSymbolStep + onEffectStep, AudioLog.Count("paylineSound"));
        // one line: it shows again every 1.15 s
        m.Host.RunFor(1.16f);
        Assert.Equal(2 * (onSymbolStep + onEffectStep), AudioLog.Count("paylineSound"));
    }
}
