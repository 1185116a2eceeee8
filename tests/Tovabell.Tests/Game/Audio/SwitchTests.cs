/*
 * Tests the sound and vibration switches of the settings panel. A shared helper builds a switch on
 * an inactive object with an on and an off picture, and the tests then activate and click it. Each
 * click flips a stored setting and swaps the pictures. The sound switch also sets the global
 * listener volume, so muting silences running music without stopping it.
 */
using Tovabell.Engine;
using Tovabell.Tests.Game.Effects;

namespace Tovabell.Tests.Game.Audio;

public class SwitchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The bind callback connects the two pictures to the fields of T, and click picks the method
    /// the button calls. Both are needed because the switch types share no common interface for
    /// them here.
    /// </summary>
    private (SceneObject button, SceneObject on, SceneObject off) Switch<T>(Action<T, SceneObject, SceneObject> bind, Func<T, Action> click) where T : Component, new()
    {
        var img = Fx.Image(Fx.Canvas(), "Switch");
        var on = new SceneObject("On", img.sceneObject);
        var off = new SceneObject("Off", img.sceneObject);
        // the switch sits on an inactive panel, as the lobby's settings panel starts closed
        img.sceneObject.SetActive(false);
        // The object is still inactive here, so the fields are filled before the switch is first
        // enabled and shows its state.
        var sw = img.sceneObject.AddComponent<T>();
        bind(sw, on, off);
        img.sceneObject.AddComponent<Button>().onClick.AddListener(click(sw));
        return (img.sceneObject, on, off);
    }

    [Theory]
    [InlineData(1, true, 0, 0f)]   // switching off: the click is still heard, then all goes quiet
    [InlineData(0, false, 1, 1f)]  // switching on: the gate is still closed for the click
    public void Sound_switch_flips_the_setting_mutes_everything_and_shows_the_new_state(int before, bool clickHeard, int after, float listener)
    {
        Fx.SoundManager();
        Settings.SetInt("Sound", before);
        var (button, on, off) = Switch<SoundBtn>((s, a, b) => { s.soundON = a; s.soundOFF = b; }, s => s.SoundBtnClicked);
        button.SetActive(true);
        _host.Step();
        // Exactly one picture is visible: the on picture for a stored 1, the off picture
        // otherwise.
        Assert.Equal((before == 1, before != 1), (on.activeSelf, off.activeSelf));
        AudioLog.Clear();

        _host.Click(button);
        Assert.Equal(after, Settings.GetInt("Sound", -1));
        Assert.Equal(listener, AudioListener.volume);
        Assert.Equal((after == 1, after != 1), (on.activeSelf, off.activeSelf));
        // The click sound is asked for before the setting flips. From 1 to 0 it passes the gate
        // and counts one play; from 0 to 1 it is still blocked and counts none.
        Assert.Equal(clickHeard ? 1 : 0, AudioLog.Count("buttonSound"));
    }

    [Fact]
    public void Switching_sound_off_silences_music_already_playing_without_stopping_it()
    {
        var m = Fx.SoundManager();
        Settings.SetInt("Sound", 1);
        var (button, _, _) = Switch<SoundBtn>((s, a, b) => { s.soundON = a; s.soundOFF = b; }, s => s.SoundBtnClicked);
        button.SetActive(true);
        m.PlayBgMusic(m.mainMenuBGM);
        _host.Click(button);
        Assert.True(m.bgmAudioSource!.isPlaying);
        // The voices go on running at an effective volume of zero, which is why isPlaying stays
        // true.
        Assert.All(AudioSystem.voices, v => Assert.Equal(0f, v.effectiveVolume));

        _host.Click(button); // on again: the music is heard again, no restart
        // Still a single start in the log: the same voice became audible again.
        Assert.Equal(1, AudioLog.Count("mainMenuBGM"));
        Assert.True(AudioSystem.voices.Single(v => v.clip.name == "mainMenuBGM").effectiveVolume > 0f);
    }

    [Fact]
    public void Vibration_switch_reads_a_missing_key_as_off_and_flips_on_each_click()
    {
        Fx.SoundManager();
        Settings.SetInt("Sound", 1);
        var (button, on, off) = Switch<VibrationBtn>((s, a, b) => { s.vibrationON = a; s.vibrationOFF = b; }, s => s.VibrationBtnClicked);
        button.SetActive(true);
        // Read without a step in between: activating the object is enough to show the state. The
        // Vibration key has not been set, which counts as off.
        Assert.Equal((false, true), (on.activeSelf, off.activeSelf));
        AudioLog.Clear();

        _host.Click(button);
        Assert.Equal(1, Settings.GetInt("Vibration", -1));
        Assert.Equal((true, false), (on.activeSelf, off.activeSelf));
        _host.Click(button);
        Assert.Equal(0, Settings.GetInt("Vibration", -1));
        Assert.Equal((false, true), (on.activeSelf, off.activeSelf));
        // Sound is on throughout, so both clicks are heard; the vibration setting has no say in
        // that.
        Assert.Equal(2, AudioLog.Count("buttonSound"));
    }
}
