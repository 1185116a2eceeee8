/*
 * Checks the parts that sit between the user and the sound master: the event relay, switch
 * buttons, volume steps, click sounds and the scene players for music and clips. Master creates
 * the sound master and steps a frame so that it has started; tests of its absence act before that
 * call. Controls then get frames of their own to start and connect. Results are read from recorded
 * event texts, the state of the controls, or the log of plays kept in AudioLog.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class SoundControlsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 4410 zero samples at 44100 per second make a tenth of a second of silence; the tests
    /// identify a clip by its name.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[4410], 44100);

    private SoundMaster Master(Action<SoundMaster>? configure = null)
    {
        var sm = new SceneObject("Sound").AddComponent<SoundMaster>();
        sm.buttonClick = Clip("click");
        // Runs before the step below, so changed fields are in place when the component starts.
        configure?.Invoke(sm);
        _host.Step();
        return sm;
    }

    /// <summary>
    /// Builds a relay whose eight events write into one shared list, so a test can compare which
    /// events came and also in which order. No sound master is needed for this.
    /// </summary>
    private (SoundGUIController relay, List<string> seen) Relay()
    {
        var relay = new SceneObject("Panel").AddComponent<SoundGUIController>();
        var seen = new List<string>();
        relay.LoadVolumeEvent.AddListener(v => seen.Add($"load volume {v}"));
        relay.LoadMusicVolumeEvent.AddListener(v => seen.Add($"load music {v}"));
        relay.LoadSoundOnEvent.AddListener(v => seen.Add($"load sound on {v}"));
        relay.LoadMusicOnEvent.AddListener(v => seen.Add($"load music on {v}"));
        relay.ChangeVolumeEvent.AddListener(v => seen.Add($"volume {v}"));
        relay.ChangeMusicVolumeEvent.AddListener(v => seen.Add($"music volume {v}"));
        relay.SoundOnOffEvent.AddListener(v => seen.Add($"sound on {v}"));
        relay.MusicOnOffEvent.AddListener(v => seen.Add($"music on {v}"));
        return (relay, seen);
    }

    [Fact]
    public void The_relay_waits_for_the_sound_master_and_counts_a_silent_volume_as_off()
    {
        var (relay, seen) = Relay();
        _host.RunFor(0.2f);
        Assert.Empty(seen);
        relay.ToggleSound();                      // nothing to toggle yet: no effect, no crash
        // Stored before the master exists, because it reads its settings when it starts. Neither
        // switch is stored as off, so the False values expected below come from the zero volume.
        Settings.SetFloat("vl_volume", 0f);
        var sm = Master();
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "load volume 0", "load music 0", "load sound on False", "load music on False" }, seen);
        seen.Clear();
        // One call gives four events: leaving zero also turns sound on, and the music follows
        // because no separate music volume is in use.
        relay.SetVolume(0.5f);
        Assert.Equal(new[] { "volume 0.5", "sound on True", "music volume 0.5", "music on True" }, seen);
        seen.Clear();
        relay.ToggleSound();
        relay.ToggleMusik();
        Assert.Equal(new[] { "sound on False", "music on False" }, seen);
        Assert.False(sm.SoundOn);
        // Once destroyed, the relay must no longer listen to the master, which lives on; a volume
        // change then adds nothing to the list.
        SceneObject.Destroy(relay.sceneObject);
        _host.Step();
        seen.Clear();
        sm.SetVolume(0.2f);
        Assert.Empty(seen);
    }

    /// <summary>
    /// Runs once for each switch with the same steps, so a button that reads or toggles the wrong
    /// one fails in one of the two runs.
    /// </summary>
    [Theory]
    [InlineData(SoundMusic.Sound)]
    [InlineData(SoundMusic.Music)]
    public void A_switch_button_shows_its_own_switch_and_clicks_toggle_it(SoundMusic which)
    {
        var sm = Master();
        var o = SceneObject.CreateUI("Switch");
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var label = SceneObject.CreateUI("Label", o).AddComponent<Text>();
        var b = o.AddComponent<GUIMusicSoundButtonBehavior>();
        b.soundOrMusic = which;
        b.textOnOff = label;
        b.textOn = "ON";
        b.textOff = "OFF";
        b.buttonSpriteOn = new Sprite(Texture.White, name: "on");
        b.buttonSpriteOff = new Sprite(Texture.White, name: "off");
        _host.Step();
        _host.Step();
        _host.Step();
        Assert.Equal(("ON", "on"), (label.text, image.sprite!.name));
        // the other switch changes: the button refreshes but still shows its own
        if (which == SoundMusic.Sound) sm.SetMusic(false); else sm.SetSound(false);
        Assert.Equal("ON", label.text);
        // The click must toggle the master's switch and refresh the button in one go, as no frame
        // is stepped before the checks.
        button.onClick.Invoke();
        Assert.Equal(("OFF", "off"), (label.text, image.sprite!.name));
        Assert.False(which == SoundMusic.Sound ? sm.SoundOn : sm.MusicOn);
    }

    [Fact]
    public void Plus_and_minus_step_the_volume_by_tenths_down_to_zero_and_move_the_slider()
    {
        var sm = Master();
        var slider = new SceneObject("Fill").AddComponent<PSlider>();
        var vc = new SceneObject("Volume").AddComponent<VolumeController>();
        vc.volumeSlider = slider;
        var moves = new List<float>();
        slider.OnValueChanged.AddListener(moves.Add);
        _host.Step();
        // The slider gets the master's full volume on the first frame, which is the first recorded
        // move.
        Assert.Equal(new[] { 1f }, moves);
        // The volume is already 1, so this step is cut off and the slider does not report a move.
        vc.VolumePlusButton_Click();
        Assert.Equal(1f, sm.Volume);
        for (int i = 0; i < 10; i++) vc.VolumeMinusButton_Click();
        // Compared without tolerance, although a tenth has no exact float value: ten steps down
        // must end on a true zero.
        Assert.Equal(0f, sm.Volume);
        // One move at the start plus ten steps down make 11; the plus click at full volume adds
        // none.
        Assert.Equal(11, moves.Count);
        Assert.Equal(0f, slider.FillAmount);
    }

    [Fact]
    public void Click_sounds_play_the_buttons_own_clip_or_the_masters()
    {
        Master();
        var own = SceneObject.CreateUI("Own");
        own.AddComponent<Button>();
        own.AddComponent<ButtonClickSound>().clickSound = Clip("ding");
        var plain = SceneObject.CreateUI("Plain");
        plain.AddComponent<Button>();
        // No clip is set here, so the click falls back to the master's buttonClick, which Master
        // names "click".
        plain.AddComponent<ButtonClickSound>();
        _host.Step();
        own.GetComponent<Button>()!.onClick.Invoke();
        plain.GetComponent<Button>()!.onClick.Invoke();
        _host.Step();
        Assert.Single(AudioLog.PlaysOf("ding"));
        Assert.Single(AudioLog.PlaysOf("click"));
    }

    [Fact]
    public void Scene_players_start_music_and_sounds_and_do_nothing_without_a_master()
    {
        // This player starts in a frame without a master. Its clip is dropped and not kept for
        // later, which the last check confirms after a master has appeared.
        new SceneObject("Lonely").AddComponent<StartSound>().startClip = Clip("lonely");
        _host.Step();
        var sm = Master();
        var tune = Clip("tune");
        new SceneObject("Music").AddComponent<StartMusic>().startClip = tune;
        var p = new SceneObject("Boom").AddComponent<PlaySound>();
        p.clip = Clip("boom");
        _host.Step();
        // Unlike the two starters, PlaySound waits for a call; the clip is logged once for this
        // one.
        p.PlayClip();
        _host.Step();
        Assert.Same(tune, sm.CurrentMusic);
        Assert.Single(AudioLog.PlaysOf("boom"));
        Assert.Empty(AudioLog.PlaysOf("lonely"));
    }
}
