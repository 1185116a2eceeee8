/*
 * Tests the sound manager, the button click component and the audio wiring of the boot scene on a
 * headless host. Playing is observed in two places: AudioLog records each start, and
 * AudioSystem.voices holds what is sounding now. The Sound setting gates every start, and only the
 * value 1 lets a clip through. The boot test differs from the rest: it loads the real content and
 * waits for clips made on worker threads.
 */
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Tests.Game.Effects;

namespace Tovabell.Tests.Game.Audio;

public class AudioManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The step lets the manager's start-up run, which writes the Sound setting if it is missing.
    /// The log is cleared afterwards, so a test counts only the plays it causes itself.
    /// </summary>
    private AudioManager Manager()
    {
        var m = Fx.SoundManager();
        _host.Step();
        AudioLog.Clear();
        return m;
    }

    [Fact]
    public void Start_writes_sound_on_when_absent_and_keeps_a_stored_choice()
    {
        Manager();
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(1, Settings.GetInt("Sound", -1));

        Settings.SetInt("Sound", 0);
        // A second manager stands in for a later launch: its start-up finds the stored 0 and must
        // leave it.
        Manager();
        Assert.Equal(0, Settings.GetInt("Sound"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // only 1 means on
    public void Every_play_reads_the_sound_setting_at_the_moment_of_the_call(int sound, bool plays)
    {
        var m = Manager();
        // Changed after start-up, so a manager that had kept the value from its start would play
        // wrongly in the rows with 0 and 2.
        Settings.SetInt("Sound", sound);
        m.PlaySound(m.paylineSound);
        m.PlayButtonSound();
        m.PlayBgMusic(m.mainMenuBGM);
        var expected = plays ? new[] { "paylineSound", "buttonSound", "mainMenuBGM" } : Array.Empty<string>();
        Assert.Equal(expected, AudioLog.Plays.Select(p => p.clip));
        if (plays) Assert.Equal(0.5f, m.bgmAudioSource!.volume);
    }

    [Fact]
    public void A_second_effect_cuts_the_first_and_music_plays_on_its_own_source()
    {
        var m = Manager();
        m.PlayBgMusic(m.mainMenuBGM);
        m.PlaySound(m.paylineSound);
        m.PlaySound(m.coinCollectSound);
        var playing = AudioSystem.voices.Select(v => (v.source.name, v.clip.name)).ToArray();
        // Three clips were started but two voices remain: the effects share one source, so
        // coinCollectSound took the place of paylineSound. The music on its other source is
        // untouched.
        Assert.Equal(new[] { ("Music", "mainMenuBGM"), ("Effects", "coinCollectSound") }, playing);
        Assert.True(AudioLog.Plays.Single(p => p.clip == "mainMenuBGM").loop);
    }

    [Fact]
    public void Stopping_the_music_works_whatever_the_sound_setting()
    {
        var m = Manager();
        m.PlayBgMusic(m.mainMenuBGM);
        // Turning the setting off does not stop what already plays; it only blocks new starts.
        // Stopping therefore must not look at the setting, or the music could not be ended.
        Settings.SetInt("Sound", 0);
        Assert.True(m.bgmAudioSource!.isPlaying);
        m.StopBgMusic();
        Assert.False(m.bgmAudioSource.isPlaying);
        Assert.DoesNotContain(AudioSystem.voices, v => v.source == m.bgmAudioSource);
    }

    [Fact]
    public void The_newest_manager_is_the_instance_and_a_missing_source_is_logged_not_thrown()
    {
        Manager();
        var second = Manager();
        // The latest manager takes over the static instance, so later calls through it reach the
        // second one.
        Assert.Same(second, AudioManager.instance);

        // With no effects source the click logs an error and returns, so a scene wired without one
        // still runs.
        second.audioSource = null;
        using var log = Log.Capture();
        second.PlayButtonSound();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no effects source"));
        Assert.Empty(AudioLog.Plays);
    }

    [Fact]
    public void ButtonSound_logs_and_plays_the_click_on_every_click_of_its_button()
    {
        Manager();
        var img = Fx.Image(Fx.Canvas(), "Btn");
        img.sceneObject.AddComponent<Button>();
        img.sceneObject.AddComponent<ButtonSound>();
        _host.Step();
        using var log = Log.Capture();
        _host.Click(img.sceneObject);
        _host.Click(img.sceneObject);
        // Both clicks must leave a log line and a play: the component stays bound after the first
        // one.
        Assert.Equal(2, log.Entries.Count(e => e.Text == "Playing button sound"));
        Assert.Equal(2, AudioLog.Count("buttonSound"));
    }

    [Fact]
    public async Task Boot_object_carries_the_manager_with_every_named_clip_and_keeps_it_into_the_lobby()
    {
        GameContent.Register();
        _host.Load("Init");
        // This waits in real time, unlike the simulated time of the host; the limit keeps a stuck
        // worker from hanging the run.
        await InitAudio.clipsReady.WaitAsync(TimeSpan.FromSeconds(120)); // made on worker threads
        _host.Step();
        var m = AudioManager.instance;
        Assert.NotNull(m);
        Assert.Equal("GameConfigs", m.sceneObject.name);
        // Keys are the manager's field names, and each clip must carry the name of its field, so
        // two swapped clips are caught as well as a missing one.
        var clips = new Dictionary<string, AudioClip?>
        {
            ["mainMenuBGM"] = m.mainMenuBGM,
            ["slotMachineSpinningSound"] = m.slotMachineSpinningSound, ["slotMachineStopSound"] = m.slotMachineStopSound,
            ["paylineSound"] = m.paylineSound, ["buttonSound"] = m.buttonSound, ["bigwin"] = m.bigwin,
            ["coinCollectSound"] = m.coinCollectSound,
        };
        foreach (var (field, clip) in clips)
        {
            Assert.True(clip != null, $"{field} has a clip");
            Assert.Equal(field, clip!.name);
            Assert.True(clip.length > 0.05f, $"{field} is a real sound");
        }
        // a machine's music comes with its scene
        Assert.All(new[] { m.jackpot777BGM, m.chineseBGM, m.egyptBGM, m.zeusBGM, m.otherThemeSound }, Assert.Null);
        // Music repeats and effects play once, so the two sources must not be exchanged.
        Assert.True(m.bgmAudioSource!.loop);
        Assert.False(m.audioSource!.loop);

        // Passes the five seconds of the loading page. The manager lives on the boot object, which
        // is kept across the load, so the reference taken in the boot scene must still exist in
        // the lobby.
        _host.RunFor(5.2f);
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        Assert.True(m.Exists());
        Assert.Equal(1, Settings.GetInt("Sound"));
        m.PlayBgMusic(m.mainMenuBGM);
        Assert.Equal("mainMenuBGM", AudioLog.Last?.clip);
    }
}
