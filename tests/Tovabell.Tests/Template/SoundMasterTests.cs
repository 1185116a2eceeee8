/*
 * Tests the sound master's volumes, switches, music fades, clip limit, delays and single instance.
 * Master creates it with a long tune and steps one frame, so each test begins with the music
 * already fading in. Stored settings and component options must be set before that frame, since
 * they are read at start. Time then moves by host steps, and results are read from the music
 * source, the list of clip sources, the stored settings and AudioLog.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

/// <summary>The sound master on the silent backend, which records every play.</summary>
public class SoundMasterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The sample count is the length in seconds times the rate, so 0.1 s gives 4410 silent
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(44100 * seconds)], 44100);

    private SoundMaster Master(Action<SoundMaster>? configure = null)
    {
        var sm = new SceneObject("Sound").AddComponent<SoundMaster>();
        // Thirty seconds is longer than the tests run, so a stopped music source means that
        // something stopped it.
        sm.music = Clip("tune", 30f);
        configure?.Invoke(sm);
        _host.Step(); // it starts and the music begins its fade in
        return sm;
    }

    [Fact]
    public void The_music_fades_in_over_a_second_to_a_tenth_of_the_volume()
    {
        Settings.SetFloat("vl_volume", 0.5f);
        var sm = Master();
        var music = sm.MusicSource!;
        Assert.True(music.isPlaying);
        _host.RunFor(0.5f);
        // Half way through the one second fade the volume is about 0.025, half of the full 0.5 ×
        // 0.1 = 0.05; the range leaves room for frame timing.
        Assert.InRange(music.volume, 0.01f, 0.04f);
        _host.RunFor(0.6f);
        Assert.Equal(0.05f, music.volume, 5);
        Assert.Equal("music", music.name);
    }

    [Fact]
    public void Volume_changes_are_clamped_and_raise_their_events_only_on_change()
    {
        var sm = Master();
        var events = new List<string>();
        sm.ChangeVolumeEvent.AddListener(v => events.Add($"volume {v}"));
        sm.VolumeOnEvent.AddListener(on => events.Add($"on {on}"));
        sm.ChangeVolumeMusicEvent.AddListener(v => events.Add($"music {v}"));
        // Cut to 1, which is the volume it already has, so no event follows.
        sm.SetVolume(1.1f);
        Assert.Empty(events);
        sm.SetVolume(0.3f);
        sm.SetVolume(-0.2f);
        // Going to 0.3 leaves the sound on and gives two events. Going to -0.2 is cut to 0, which
        // also counts as switched off, so an extra event stands between the two volume ones.
        Assert.Equal(new[] { "volume 0.3", "music 0.3", "volume 0", "on False", "music 0" }, events);
        Assert.Equal(0f, Settings.GetFloat("vl_volume", 1f));
        // without a separate music volume its own setter does nothing
        sm.SetVolumeMusic(0.7f);
        Assert.Equal(0f, sm.VolumeMusic);
    }

    [Fact]
    public void Stored_settings_are_read_at_start_and_volumes_outside_0_to_1_are_clamped()
    {
        Settings.SetInt("vl_soundon", 0);
        Settings.SetInt("vl_musicon", 1);
        Settings.SetFloat("vl_volume", 3f);
        Settings.SetFloat("vl_volume_music", -1f);
        using var log = Log.Capture();
        // The music volume has its own stored value here because this option is on before the
        // start; 3 is then cut to 1 and -1 raised to 0.
        var sm = Master(s => s.useMusicVolumeControl = true);
        Assert.False(sm.SoundOn);
        Assert.True(sm.MusicOn);
        Assert.Equal(1f, sm.Volume);
        Assert.Equal(0f, sm.VolumeMusic);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("vl_volume"));
    }

    [Fact]
    public void Switching_sound_off_stops_a_looping_clip_and_plays_nothing_until_it_is_on_again()
    {
        var sm = Master();
        var loop = Clip("spin", 0.5f);
        sm.PlayClip(0f, true, loop);
        // Two seconds is four times the clip's length, so a source that still plays must be
        // looping.
        _host.RunFor(2f);
        Assert.Single(sm.AudioSources);
        Assert.True(sm.AudioSources[0].isPlaying);

        sm.SetSound(false);
        Assert.Equal(0, Settings.GetInt("vl_soundon", 1));
        _host.Step();
        // The stopped source leaves the list during the step above, not inside SetSound.
        Assert.Empty(sm.AudioSources);
        int called = 0;
        // Forgets the earlier plays, so that the empty log below speaks for the muted clip alone.
        AudioLog.Clear();
        sm.PlayClip(0f, Clip("beep", 0.1f), () => called++);
        Assert.Equal(1, called); // at once
        _host.Step();
        Assert.Empty(AudioLog.Plays);

        sm.SetSound(true);
        sm.PlayClip(0f, Clip("beep", 0.1f));
        // Checked without a step: a clip with no delay starts inside the call.
        Assert.Single(AudioLog.Plays);
    }

    [Fact]
    public void Past_the_limit_the_oldest_clip_is_stopped_and_leaves_the_list_on_its_next_frame()
    {
        var sm = Master();
        var clips = Enumerable.Range(0, 12).Select(i => Clip("c" + i, 2f)).ToArray();
        var ended = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each
            // callback would add the final value, 10, and not its own index.
            int k = i;
            sm.PlayClip(0f, clips[i], () => ended.Add(k));
        }
        var first = sm.AudioSources[0];
        Assert.True(first.isPlaying);
        sm.PlayClip(0f, clips[10]);
        Assert.False(first.isPlaying); // the eleventh stops the first
        sm.PlayClip(0f, clips[11]);
        Assert.Equal(12, sm.AudioSources.Count); // the stopped one is still listed this frame
        // The twelfth clip stops no further one: the first is silent but listed, and the other
        // eleven play.
        Assert.Equal(11, sm.AudioSources.Count(s => s.isPlaying));
        _host.Step();
        Assert.Equal(11, sm.AudioSources.Count);
        Assert.Equal(new[] { 0 }, ended); // its callback ran
        _host.RunFor(2.5f);
        Assert.Empty(sm.AudioSources);
        // Clips 10 and 11 were started without a callback, so ten calls are complete, the stopped
        // clip's included.
        Assert.Equal(10, ended.Count);
    }

    [Fact]
    public void A_delayed_clip_starts_on_the_first_frame_its_delay_has_passed()
    {
        var sm = Master();
        AudioLog.Clear();
        float asked = Time.time;
        sm.PlayClip(0.3f, Clip("late", 0.2f));
        // With frames of 0.1 s the delay of 0.3 s is reached on the third step; after two steps
        // just 0.2 s have passed and the log must be empty.
        _host.frameTime = 0.1f;
        _host.Step();
        _host.Step();
        Assert.Empty(AudioLog.PlaysOf("late"));
        _host.Step();
        var play = Assert.Single(AudioLog.PlaysOf("late"));
        Assert.Equal(asked + 0.3f, play.time, 3);
        Assert.Equal(1f, play.volume);
    }

    [Fact]
    public void Music_off_fades_out_and_back_on_during_the_fade_restarts_it_from_silence()
    {
        var sm = Master();
        var music = sm.MusicSource!;
        // Lets the fade in finish at 0.1, so the value half way through the fade out is about
        // 0.05, in the middle of the range below.
        _host.RunFor(1.2f);
        sm.SetMusic(false);
        Assert.Equal(0, Settings.GetInt("vl_musicon", 1));
        _host.RunFor(0.5f);
        Assert.True(music.isPlaying);
        Assert.InRange(music.volume, 0.02f, 0.08f);
        sm.SetMusic(true);
        // the fade out is cut short with its end: stopped at once, then faded in from nothing
        Assert.True(music.isPlaying);
        _host.Step();
        // After one frame the volume is near zero. Had the new fade gone on from the half-faded
        // level of about 0.05, this would fail.
        Assert.True(music.volume < 0.01f);
        _host.RunFor(1.1f);
        Assert.Equal(0.1f, music.volume, 5);

        sm.SetMusic(false);
        _host.RunFor(1.1f);
        Assert.False(music.isPlaying);
        Assert.Equal(0f, music.volume);
    }

    [Fact]
    public void Stopping_the_music_fades_from_the_volume_it_has_now()
    {
        Settings.SetFloat("vl_volume_music", 0.2f);
        var sm = Master(s => s.useMusicVolumeControl = true);
        var music = sm.MusicSource!;
        _host.RunFor(1.2f);
        // A tenth of the stored 0.2. The value lies well under the usual full level of 0.1, so a
        // fade that began there would show as a jump.
        Assert.Equal(0.02f, music.volume, 5);
        var seen = new List<float>();
        sm.StopMusic();
        for (int i = 0; i < 70; i++)
        {
            _host.Step();
            seen.Add(music.volume);
        }
        // The small margin allows for float rounding alone; each frame of the fade is checked, not
        // just its end.
        Assert.All(seen, v => Assert.True(v <= 0.02f + 1e-6f, $"the fade jumped up to {v}"));
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void A_second_sound_master_removes_itself()
    {
        var sm = Master();
        var other = new SceneObject("Sound2").AddComponent<SoundMaster>();
        // The newcomer finds the first instance on its first frame and destroys itself, leaving
        // Instance unchanged.
        _host.Step();
        Assert.False(other.Exists());
        Assert.Same(sm, SoundMaster.Instance);
    }

    [Fact]
    public void Stopping_clips_by_clip_leaves_the_others_and_the_music()
    {
        var sm = Master();
        var a = Clip("a", 5f);
        var b = Clip("b", 5f);
        sm.PlayClip(0f, a);
        sm.PlayClip(0f, b);
        sm.StopClips(a);
        _host.Step();
        Assert.Equal(new[] { "b" }, sm.AudioSources.Select(s => s.clip!.name));
        // False spares the music, which has its own source outside the AudioSources list.
        sm.StopAllClip(false);
        _host.Step();
        Assert.Empty(sm.AudioSources);
        Assert.True(sm.MusicSource!.isPlaying);
    }
}
