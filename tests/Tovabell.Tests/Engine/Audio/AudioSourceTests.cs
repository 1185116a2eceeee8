/*
 * Tests sound playback on a headless host whose frames last 0.1 s, so that stepping the host moves
 * the sound on by known amounts. Each test drives an AudioSource and then reads the outcome from
 * the voices in AudioSystem, the plays in AudioLog, or what a FakeDevice was told. Tests that look
 * at the device side hand a FakeDevice to AudioSystem.Use; the others play without one. The host
 * has to be made before the source, since the source lives in the host's world, and Dispose takes
 * the device out before it ends the host.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Audio;

/// <summary>Records what the audio system tells a device, and can be told to break.</summary>
internal sealed class FakeDevice : IAudioBackend
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keyed by voice id and overwritten at each Start and Refresh, so it holds the last value the
    /// device was told, not a history.
    /// </summary>
    public readonly Dictionary<int, float> Volume = new();
    public readonly Dictionary<int, bool> Paused = new();
    /// <summary>
    /// Makes Start throw before it notes anything, so a failed start leaves Calls, Volume and
    /// Paused as they were.
    /// </summary>
    public bool FailOnStart;
    public bool ShutDown;

    public string name => "fake device";

    public void Start(AudioVoice v)
    {
        if (FailOnStart) throw new InvalidOperationException("device lost");
        Calls.Add($"start {v.clip.name}");
        Volume[v.id] = v.effectiveVolume;
        Paused[v.id] = v.paused;
    }

    public void Stop(AudioVoice v) => Calls.Add($"stop {v.clip.name}");

    /// <summary>
    /// Adds nothing to Calls, so a test that compares the whole list sees starts, stops and seeks
    /// without the volume changes in between.
    /// </summary>
    public void Refresh(AudioVoice v)
    {
        Volume[v.id] = v.effectiveVolume;
        Paused[v.id] = v.paused;
    }

    public void Seek(AudioVoice v) => Calls.Add($"seek {v.clip.name}");

    public void Frame() { }

    public void Shutdown() => ShutDown = true;
}

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.1f };
    private readonly LogCapture _log = Log.Capture();
    private readonly AudioClip _beep = AudioClip.FromSamples("beep", Tone(22050), 44100); // 0.5 s
    private readonly AudioClip _chirp = AudioClip.FromSamples("chirp", Tone(8820), 44100); // 0.2 s
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        var obj = new SceneObject("Speaker");
        _source = obj.AddComponent<AudioSource>();
        // The clip is set after AddComponent has already woken the source, so playing on awake
        // starts nothing and the log holds just what the test plays.
        _source.clip = _beep;
    }

    public void Dispose()
    {
        // One test has already disposed the host when this runs, so both this call and the second
        // Dispose of the host must work after the world has ended.
        AudioSystem.Use(null);
        _log.Dispose();
        _host.Dispose();
    }

    private static float[] Tone(int n)
    {
        // The tests depend on the length, which is n over the sample rate, and not on the wave
        // itself.
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.5f * MathF.Sin(i * 0.06f);
        return s;
    }

    /// <summary>
    /// Filters by source as well as by isPlaying, so a voice of another source would not be
    /// counted.
    /// </summary>
    private int PlayingVoices() => AudioSystem.voices.Count(v => v.source == _source && v.isPlaying);

    [Fact]
    public void One_shots_overlap_and_each_is_recorded()
    {
        _source.PlayOneShot(_beep);
        // Puts one frame between the first two plays so that their recorded times differ; the
        // chirp then starts in the same frame as the second beep.
        _host.Step();
        _source.PlayOneShot(_beep, 0.5f);
        _source.PlayOneShot(_chirp);

        var plays = AudioLog.Plays;
        Assert.Equal(3, plays.Count);
        Assert.All(plays, p => Assert.True(p.oneShot));
        Assert.All(plays, p => Assert.Equal("Speaker", p.source));
        Assert.Equal(new[] { "beep", "beep", "chirp" }, plays.Select(p => p.clip));
        // Times are compared to three decimals because 0.1 has no exact float form and sums of
        // frames drift a little.
        Assert.Equal(0f, plays[0].time, 3);
        Assert.Equal(0.1f, plays[1].time, 3);
        Assert.Equal(0.5f, plays[1].volume, 3);
        Assert.Equal(3, PlayingVoices());

        _host.RunFor(0.3f); // t = 0.4: the chirp (0.2 s from 0.1) is done, both beeps still sound
        Assert.Equal(2, PlayingVoices());
        _host.Step(); // t = 0.5: the first beep is done
        Assert.Equal(1, PlayingVoices());
        Assert.True(_source.isPlaying);
        // t = 0.6: the second beep, started at 0.1, has had its 0.5 s.
        _host.Step();
        Assert.False(_source.isPlaying);
        // Finished voices must leave the list, not just stop counting as playing.
        Assert.Empty(AudioSystem.voices);
    }

    [Fact]
    public void Play_restarts_the_clip_and_cuts_the_one_playing()
    {
        _source.Play();
        _host.RunFor(0.3f);
        Assert.Equal(0.3f, _source.time, 3);
        _source.Play();

        Assert.Equal(0f, _source.time, 3);
        Assert.Equal(1, PlayingVoices());
        // The restart is logged as a play of its own although it replaces the voice, hence two
        // plays but one voice.
        Assert.Equal(2, AudioLog.Count("beep"));
        Assert.All(AudioLog.Plays, p => Assert.False(p.oneShot));

        _host.RunFor(0.4f); // 0.7 s after the first start: the restarted clip still plays
        Assert.True(_source.isPlaying);
        // This makes 0.5 s since the restart, the clip's full length.
        _host.Step();
        Assert.False(_source.isPlaying);
    }

    [Theory]
    [InlineData(1f, 5)]   // 0.5 s clip at 0.1 s frames
    [InlineData(2f, 3)]   // double speed: done at the first frame past 0.25 s
    [InlineData(0.5f, 10)]
    public void IsPlaying_ends_once_the_clip_length_has_passed_at_its_pitch(float pitch, int frames)
    {
        _source.pitch = pitch;
        _source.Play();
        // Stops one frame short to show that the clip does not end early: at pitch 0.5 it lasts
        // 0.5 / 0.5 = 1 s, so it must still play after nine frames.
        for (int i = 0; i < frames - 1; i++) _host.Step();
        Assert.True(_source.isPlaying);
        _host.Step();
        Assert.False(_source.isPlaying);
        // A finished source reads zero, not the clip's length.
        Assert.Equal(0f, _source.time);
    }

    [Fact]
    public void Scaled_time_does_not_slow_sound()
    {
        // Game time now stands still, so the position can reach 0.3 only if sound advances by
        // unscaled frame time.
        Time.timeScale = 0f;
        _source.Play();
        Assert.Equal(1, AudioLog.Count("beep"));
        _host.RunFor(0.3f);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.3f, _source.time, 3);
        _host.RunFor(0.2f);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_until_stopped_or_unlooped()
    {
        _source.loop = true;
        _source.Play();
        Assert.True(AudioLog.Last!.Value.loop);
        // Two full passes of 0.5 s and 0.2 s of the third, which is the position expected below.
        _host.RunFor(1.2f);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.2f, _source.time, 3);

        _source.loop = false; // plays to the end of the current pass
        _host.RunFor(0.2f);
        Assert.True(_source.isPlaying);
        // The position was 0.2 when the loop was switched off; 0.2 s more brought it to 0.4, and
        // this frame reaches 0.5.
        _host.RunFor(0.1f);
        Assert.False(_source.isPlaying);

        _source.loop = true;
        _source.Play();
        // Four clip lengths, so the voice is alive only through looping and it is Stop that ends
        // it.
        _host.RunFor(2f);
        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Empty(AudioSystem.voices);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_there()
    {
        _source.Play();
        _source.PlayOneShot(_chirp);
        _host.RunFor(0.1f);
        _source.Pause();
        // Longer than what is left of either clip, so a position that went on moving would show.
        _host.RunFor(1f);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.1f, _source.time, 3);

        _source.UnPause();
        Assert.True(_source.isPlaying);
        // The beep goes from 0.1 to 0.4, while the chirp had just 0.1 s left.
        _host.RunFor(0.3f);
        Assert.Equal(0.4f, _source.time, 3);
        Assert.Equal(1, PlayingVoices()); // the chirp ran out 0.1 s after resuming
        _host.RunFor(0.1f);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void Setting_time_jumps_the_playing_clip()
    {
        var device = new FakeDevice();
        AudioSystem.Use(device);
        _source.Play();
        _source.time = 0.4f;
        Assert.Contains("seek beep", device.Calls);
        // The jump to 0.4 leaves 0.1 s of the beep, which is one frame.
        _host.Step();
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void Listener_volume_mute_and_pause_reach_the_device()
    {
        var device = new FakeDevice();
        AudioSystem.Use(device);
        _source.volume = 0.8f;
        _source.Play();
        var voice = AudioSystem.voices.Single();
        Assert.Equal(0.8f, device.Volume[voice.id], 3);

        // No step comes between this and the check, so the setter itself must refresh the device:
        // 0.8 × 0.5 = 0.4.
        AudioListener.volume = 0.5f;
        Assert.Equal(0.4f, device.Volume[voice.id], 3);
        _source.mute = true;
        Assert.Equal(0f, device.Volume[voice.id]);
        Assert.True(_source.isPlaying); // muted is still playing
        _source.mute = false;
        AudioListener.volume = 2f; // clamped
        // The listener's 2 counts as 1, so the source's own 0.8 comes through.
        Assert.Equal(0.8f, device.Volume[voice.id], 3);

        // Moves the position off zero, so that a held position can be told from a reset one.
        _host.Step();
        AudioListener.pause = true;
        Assert.True(device.Paused[voice.id]);
        _host.RunFor(1f);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.1f, _source.time, 3);
        AudioListener.pause = false;
        Assert.False(device.Paused[voice.id]);
        Assert.True(_source.isPlaying);

        _source.PlayOneShot(_chirp, 0.5f);
        // The one-shot's scale multiplies the source's volume, 0.5 × 0.8 × 1 = 0.4; the newest
        // voice is last in the list.
        Assert.Equal(0.4f, device.Volume[AudioSystem.voices.Last().id], 3);
    }

    [Fact]
    public void Plays_made_silent_are_still_recorded_as_not_audible()
    {
        AudioListener.volume = 0f;
        _source.Play();
        // Muted before the listener's volume comes back, so the source is never audible in
        // between; the first play is silenced by the listener, the second by the mute.
        _source.mute = true;
        AudioListener.volume = 1f;
        _source.PlayOneShot(_chirp);
        Assert.Equal(new[] { false, false }, AudioLog.Plays.Select(p => p.audible));
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disable_stops()
    {
        SceneObject obj;
        AudioSource quiet;
        // Inside a build, waking waits until the scope is disposed. That gives time to set clip,
        // loop and playOnAwake after AddComponent, which would otherwise wake the source before it
        // had a clip.
        using (Runtime.BeginBuild())
        {
            obj = new SceneObject("Music");
            var s = obj.AddComponent<AudioSource>();
            s.clip = _beep;
            s.loop = true;
            quiet = new SceneObject("Quiet").AddComponent<AudioSource>();
            quiet.clip = _chirp;
            quiet.playOnAwake = false;
            Assert.Empty(AudioLog.Plays);
        }
        var music = obj.GetComponent<AudioSource>()!;
        Assert.Equal("Music", AudioLog.Plays.Single().source);
        Assert.True(music.isPlaying);
        Assert.False(quiet.isPlaying);

        obj.SetActive(false);
        Assert.False(music.isPlaying);
        Assert.Empty(AudioSystem.voices);
        // Becoming active again starts the clip anew, which is why the log counts a second play.
        obj.SetActive(true);
        Assert.True(music.isPlaying);
        Assert.Equal(2, AudioLog.Count("beep"));

        SceneObject.Destroy(obj);
        // Destroy takes effect during the frame, so a step is needed before looking.
        _host.Step();
        Assert.Empty(AudioSystem.voices);
    }

    [Fact]
    public void Bad_calls_are_logged_and_play_nothing()
    {
        var empty = new SceneObject("Empty").AddComponent<AudioSource>();
        empty.Play();
        empty.PlayOneShot(null);
        // Otherwise enabling the source again below would start the beep and put a play in the
        // log.
        _source.playOnAwake = false;
        _source.enabled = false;
        _source.Play();
        _source.enabled = true;
        _source.volume = float.NaN;
        _source.pitch = -1f;

        Assert.Empty(AudioLog.Plays);
        Assert.True(_log.Contains("'Empty' has no clip"));
        Assert.True(_log.Contains("PlayOneShot was given no clip"));
        Assert.True(_log.Contains("Play ignored"));
        // NaN is refused and the earlier volume stays, whereas a negative pitch is raised to the
        // minimum.
        Assert.Equal(1f, _source.volume);
        Assert.Equal(AudioSource.MinPitch, _source.pitch);
    }

    [Fact]
    public void A_device_that_fails_is_dropped_and_the_log_goes_on()
    {
        var device = new FakeDevice { FailOnStart = true };
        AudioSystem.Use(device);
        Assert.True(AudioSystem.hasDevice);
        _source.Play();
        Assert.False(AudioSystem.hasDevice);
        Assert.True(device.ShutDown);
        Assert.True(_log.Contains("failed to start"));
        // The engine keeps the voice's time itself, so the source goes on playing without a
        // device.
        Assert.True(_source.isPlaying);
        _source.PlayOneShot(_chirp);
        Assert.Equal(2, AudioLog.Plays.Count);
    }

    [Fact]
    public void A_device_taken_into_use_picks_up_the_voices_already_playing()
    {
        _source.loop = true;
        _source.Play();
        var device = new FakeDevice();
        AudioSystem.Use(device);
        Assert.Equal(new[] { "start beep" }, device.Calls);
        AudioSystem.Use(null);
        Assert.Equal(new[] { "start beep", "stop beep" }, device.Calls);
        Assert.True(device.ShutDown);
        // Handing a running voice to a device is no new play, so the log still has one entry.
        Assert.Single(AudioLog.Plays);
    }

    [Fact]
    public void A_world_that_ends_stops_its_voices_and_the_next_starts_silent_and_at_full_volume()
    {
        var device = new FakeDevice();
        AudioSystem.Use(device);
        _source.loop = true;
        _source.Play();
        // Moved off its default so that the check in the next world proves a reset.
        AudioListener.volume = 0.2f;
        _host.Dispose();
        Assert.Contains("stop beep", device.Calls);
        using var next = new HeadlessHost();
        Assert.Empty(AudioSystem.voices);
        Assert.Empty(AudioLog.Plays);
        Assert.Equal(1f, AudioListener.volume);
    }
}
