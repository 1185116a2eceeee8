/*
 * Checks how RaylibAudio opens and closes a device for AudioSystem, first with openers that fail
 * and then with whatever device the machine has. Sharing a collection keeps these tests from
 * running in parallel with others in it. Cleanup closes the device before the host's world ends.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Audio;

[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public class RaylibAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.05f };
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        RaylibAudio.Close();
        AudioSystem.Use(null);
        _log.Dispose();
        _host.Dispose();
    }

    private static AudioClip Tone(string name, float seconds)
    {
        int n = (int)(seconds * 44100);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        return AudioClip.FromSamples(name, s, 44100);
    }

    [Fact]
    public void Without_a_device_the_game_stays_silent_after_one_line_and_still_records()
    {
        Assert.False(RaylibAudio.TryOpen(() => false));
        Assert.False(RaylibAudio.isOpen);
        Assert.False(AudioSystem.hasDevice);
        Assert.IsType<SilentAudioBackend>(AudioSystem.backend);
        Assert.Single(_log.Entries);
        Assert.Contains("plays silently", _log.Entries[0].Text);

        // An opener that throws must count as a refusal too: TryOpen returns false and lets
        // nothing escape.
        Assert.False(RaylibAudio.TryOpen(() => throw new DllNotFoundException("libraylib")));
        Assert.False(AudioSystem.hasDevice);

        var src = new SceneObject("Fx").AddComponent<AudioSource>();
        src.PlayOneShot(Tone("ping", 0.1f));
        Assert.Single(AudioLog.Plays);
        RaylibAudio.Close(); // nothing open: harmless
    }

    [Fact]
    public void The_real_device_either_plays_or_falls_back_and_the_engine_behaves_the_same()
    {
        // The result depends on the machine, so the checks below hold in both cases.
        bool open = RaylibAudio.TryOpen();
        Assert.Equal(open, AudioSystem.hasDevice);
        if (!open) Assert.True(_log.Contains("plays silently"));

        var src = new SceneObject("Fx").AddComponent<AudioSource>();
        var loop = Tone("hum", 0.3f);
        src.clip = loop;
        src.loop = true;
        src.Play();
        var shot = Tone("ping", 0.1f);
        for (int i = 0; i < 3; i++) src.PlayOneShot(shot); // the same clip overlapping itself
        _host.RunFor(0.2f);
        src.volume = 0.5f;
        src.pitch = 1.5f;
        src.Pause();
        src.UnPause();
        src.loop = false; // the loop moves to a plain player
        // The hum stood at 0.2 of 0.3 s, so at pitch 1.5 the rest takes about 0.07 s; the pings
        // had ended before the pause.
        _host.RunFor(0.5f);
        Assert.False(src.isPlaying);
        // One Play and three one-shots; changing volume, pitch, pause or loop records nothing.
        Assert.Equal(4, AudioLog.Plays.Count);

        RaylibAudio.Close();
        Assert.False(AudioSystem.hasDevice);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }
}
