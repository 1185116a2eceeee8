/*
 * Runs machine scenes headless to check that a machine is built from its catalogue definition and
 * that its features can follow and block its spins. The feature tests add a ProbeFeature through
 * the host's adjust callback, then either read the calls it noted or set its covering and showing
 * texts while they step the clock. A MachineHost is kept in _m so that Dispose ends it after the
 * test; the last test builds an EconomyHost instead and disposes it itself.
 */
using System.Numerics;
using Machines;
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

/// <summary>A feature of the tests' own: it notes every call the machine makes and can cover the machine or hold its button.</summary>
public sealed class ProbeFeature : MachineFeature
{
    /// <summary>
    /// The hooks append to this one list, so a test can compare the order across different hooks as
    /// well as the calls themselves.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Null leaves the machine free; a text keeps spins from starting and turns up in the machine's
    /// log as the reason.
    /// </summary>
    public string? covering;
    /// <summary>
    /// Null means the feature is done; a text holds the buttons and the next auto-spin after the
    /// spin has ended.
    /// </summary>
    public string? showing;

    public override void OnMachineStart(SlotManagerCore machine) => calls.Add("start");
    public override void OnSpinBegin(SlotManagerCore machine) => calls.Add("spin");
    public override void OnReelsStopped(SlotManagerCore machine) => calls.Add("stopped");
    public override void OnLinePaid(SlotManagerCore machine, LineResult line, string?[,] grid) => calls.Add("line " + line.number);
    public override void OnEffectCell(SlotManagerCore machine, LineResult line, int reel, string? symbol, Vector3 at) => calls.Add($"cell {reel} {symbol}");
    public override void OnEvaluated(SlotManagerCore machine, SpinResult result) => calls.Add("evaluated " + result.total);
    public override string? CoversMachine() => covering;
    public override string? StillShowing() => showing;
}

/// <summary>
/// The machine design as the machines to come use it: one definition per machine makes its
/// scene, its lobby tile and the level-up popup's names; features composed by a machine hear its
/// steps in order and hold its spin button while they cover the machine or still show a spin.
/// </summary>
public class MachineDesignTests : IDisposable
{
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    public static TheoryData<string> Built() => new(MachineCatalog.Built.Select(d => d.name));

    [Theory]
    [MemberData(nameof(Built))]
    public void Each_built_machine_s_scene_is_made_from_its_definition(string name)
    {
        var definition = MachineCatalog.ByName(name)!;
        _m = new MachineHost(scene: definition.sceneName);
        var scene = SceneManager.GetScene(definition.sceneName)!;
        Assert.Equal(definition.orientation, scene.orientation);
        var machine = _m.Machine;
        Assert.Equal(definition.parts!.controller, machine.GetType());
        // Reference equality: the machine must hold the catalogue's own definition, not an equal
        // copy.
        Assert.Same(definition, machine.definition);
        Assert.Equal(definition.features.Count, machine.features.Count);
        Assert.All(machine.features, f => Assert.True(f.Exists()));
        Assert.True(machine.isPlayable, $"{name} opens playable");
        Assert.DoesNotContain(_m.Eco.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_lobby_s_tiles_and_the_level_up_popup_s_machines_come_from_the_definitions()
    {
        Assert.Equal(new[] { "Jackpot777", "Neon", "Forest", "Pirates", "Chinese", "Underwater", "Egypt", "Zeus", "Donut" }, MenuScene.Tiles.Select(t => t.name));
        GameContent.Register();
        foreach (var machine in MachineCatalog.Lobby)
        {
            // Each lookup has to lead back to the same definition, so two lobby machines sharing a
            // theme or a popup number would fail here.
            Assert.Same(machine, ThemeButton.Of(machine.tile!.theme));
            Assert.Same(machine, ThemeButton.ByPopupNumber(machine.tile.popupNumber));
            Assert.Equal(machine.sceneName, LevelUpPopup.GetSceneNameForTheme(machine.name));
            Assert.Equal(machine.name, Tovabell.Content.Templates.WatchVideoPopupTemplate.PicturesByNumber[machine.tile.popupNumber]);
            // every built machine has a scene; the others keep the player in the lobby
            Assert.Equal(machine.isBuilt, SceneManager.GetScene(machine.sceneName) != null);
        }
        Assert.Null(MachineCatalog.Skeleton.tile);
        Assert.Equal(LevelUpPopup.FallbackScene, LevelUpPopup.GetSceneNameForTheme("NoSuchMachine"));
    }

    [Fact]
    public void A_composed_feature_hears_the_machine_s_steps_in_order()
    {
        ProbeFeature? probe = null;
        // The callback has run by the time the constructor returns, and early enough for the probe
        // to hear the machine's start.
        _m = new MachineHost(adjust: parts => probe = parts.AddFeature<ProbeFeature>());
        _m.OneLine();
        _m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        _m.Spin();
        // Only the three SEVEN cells of the run are reported, on reels 0 to 2; the two STAR cells
        // beyond it get no cell call. The total comes after the line and its cells.
        Assert.Equal(new[] { "start", "spin", "stopped", "line 1", "cell 0 SEVEN", "cell 1 SEVEN", "cell 2 SEVEN", "evaluated 2000" }, probe!.calls);
        // the definition's own feature came first: the countdown still counts
        Assert.IsType<SpinAdCountdown>(_m.Machine.features[0]);
    }

    [Fact]
    public void A_feature_still_showing_the_last_spin_holds_the_button_and_the_next_auto_spin()
    {
        ProbeFeature? probe = null;
        _m = new MachineHost(adjust: parts => probe = parts.AddFeature<ProbeFeature>());
        var m = _m;
        m.Host.Click("SpinButton");
        m.Host.RunFor(1f);
        // Set before the run to idle, so the feature already counts as showing when the spin ends.
        probe!.showing = "the count is running";
        m.RunUntilIdle();
        m.Host.RunFor(1f);
        Assert.False(m.Button.spinButton!.interactable);
        Assert.False(m.Button.incBetButton!.interactable);
        probe.showing = null;
        // The two checks bracket a half-second delay counted from the moment the feature is done:
        // still held at 0.45 s, free at 0.55 s.
        m.Host.RunFor(0.45f);
        Assert.False(m.Button.spinButton.interactable);
        m.Host.RunFor(0.1f);
        Assert.True(m.Button.spinButton.interactable);
        Assert.True(m.Button.incBetButton.interactable);

        // auto-spin waits for it too: the next spin comes a second after the feature is done
        m.Button.EnableAutoSpin();
        m.Host.RunFor(1f);
        probe.showing = "the count is running";
        m.RunUntilIdle();
        m.Host.RunFor(2f);
        Assert.False(m.Machine.isSpinning);
        probe.showing = null;
        // The same bracket around auto-spin's one-second pause: nothing at 0.95 s, spinning by
        // 1.05 s. The two seconds spent waiting on the feature do not count towards it.
        m.Host.RunFor(0.95f);
        Assert.False(m.Machine.isSpinning);
        m.Host.RunFor(0.1f);
        Assert.True(m.Machine.isSpinning);
        Assert.Equal(2, m.Spends);
    }

    [Fact]
    public void A_feature_covering_the_machine_keeps_every_spin_from_starting_beneath_it()
    {
        ProbeFeature? probe = null;
        _m = new MachineHost(adjust: parts => probe = parts.AddFeature<ProbeFeature>());
        var m = _m;
        probe!.covering = "the feature's popup is open";
        m.Button.TrySpin();
        Assert.False(m.Machine.isSpinning);
        // The probe's own text opens the log line, which shows that the refusal came from the
        // feature.
        Assert.True(m.Eco.Logged("the feature's popup is open; the spin waits until it is closed."));
        Assert.True(m.Machine.IsPopupOpen());

        m.Button.EnableAutoSpin();
        m.Host.RunFor(3f);
        Assert.False(m.Machine.isSpinning);
        // Neither the refused try nor the waiting auto-spin may take a bet.
        Assert.Equal(0, m.Spends);
        probe.covering = null;
        // Auto-spin stayed switched on while it was blocked, so it starts within a tenth of a
        // second of the cover going, without another press.
        m.Host.RunFor(0.1f);
        Assert.True(m.Machine.isSpinning);
    }

    [Fact]
    public void A_machine_opened_on_its_own_brings_its_managers_when_its_scene_starts()
    {
        using var e = new Tovabell.Tests.Game.Economy.EconomyHost(orientation: ScreenOrientation.Portrait);
        var host = e.Host;
        var logs = e.Logs;
        // building the scene reads no live manager: the scene starts them when none runs
        host.Load(MachineCatalog.Neon.sceneName);
        // The managers are looked for only after this first frame, because the scene brings them
        // as it starts.
        host.Step();
        Assert.True(CoinsManager.instance.Exists());
        Assert.True(AudioManager.instance.Exists());
        Assert.Null(BannerRefreshCtrl.instance);
        var machine = Component.FindObjectOfType<NeonTheme.SlotManager>()!;
        Assert.Same(MachineCatalog.Neon, machine.definition);
        Assert.DoesNotContain(logs.Entries, e => e.Level == LogLevel.Error);
    }
}
