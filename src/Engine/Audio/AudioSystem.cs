namespace Tovabell.Engine;

/// <summary>
/// Where voices are heard. The engine keeps the timing of every voice itself; a backend only
/// turns starts, stops and changes into sound. All calls come on the main thread.
/// </summary>
public interface IAudioBackend
{
    string name { get; }

    /// <summary>A voice starts (at <see cref="AudioVoice.time"/>, normally 0).</summary>
    void Start(AudioVoice voice);

    /// <summary>A voice ends: stopped, or its clip ran out.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Volume, pitch, pause or loop of a playing voice changed.</summary>
    void Refresh(AudioVoice voice);

    /// <summary>A playing voice jumped to <see cref="AudioVoice.time"/>.</summary>
    void Seek(AudioVoice voice);

    /// <summary>Once per frame, after the engine's frame.</summary>
    void Frame();

    /// <summary>Lets go of everything; the backend is not used again.</summary>
    void Shutdown();
}

/// <summary>
/// The engine's voices and the backend that plays them. The silent backend always records what
/// played (<see cref="AudioLog"/>); a device backend set with <see cref="Use"/> plays it too.
/// </summary>
public static class AudioSystem
{
    private static AudioState S => EngineWorld.Current.audio;
    private static List<AudioVoice> Voices => S.voices;
    private static IAudioBackend? _output { get => S.output; set => S.output = value; }

    /// <summary>Records every play; also the whole backend when no device is in use.</summary>
    public static SilentAudioBackend recorder => S.recorder;

    /// <summary>The backend in use: the device one when set, else the silent recorder.</summary>
    public static IAudioBackend backend => _output ?? recorder;

    /// <summary>Whether sound reaches a device.</summary>
    public static bool hasDevice => _output != null;

    /// <summary>Voices started and not yet ended, oldest first.</summary>
    public static IReadOnlyList<AudioVoice> voices => Voices;

    /// <summary>The clock voices run on: unscaled engine time, so a paused game keeps its music going.</summary>
    internal static double clock => Time.unscaledTimeAsDouble;

    /// <summary>
    /// Plays through <paramref name="device"/> from now on (null: back to silent only). Voices
    /// already playing move over to it.
    /// </summary>
    public static void Use(IAudioBackend? device)
    {
        if (ReferenceEquals(device, recorder)) device = null;
        if (ReferenceEquals(device, _output)) return;
        var old = _output;
        _output = null;
        if (old != null)
        {
            foreach (var v in Voices) Call(old, b => b.Stop(v), "stop");
            Call(old, b => b.Shutdown(), "shutdown");
        }
        _output = device;
        if (device != null)
        {
            Log.Info($"Audio plays through {device.name}.");
            foreach (var v in Voices.ToArray()) ToOutput(b => b.Start(v), "start");
        }
    }

    /// <summary>Stops every voice; the device (if any) is let go.</summary>
    internal static void StopAll()
    {
        foreach (var v in Voices.ToArray())
        {
            v.MarkStopped();
            ToOutput(b => b.Stop(v), "stop");
        }
        Voices.Clear();
    }

    internal static AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = new AudioVoice(source, clip, oneShot, volumeScale, source.loop);
        Voices.Add(v);
        recorder.Start(v);
        ToOutput(b => b.Start(v), "start");
        return v;
    }

    internal static void Stop(AudioVoice v)
    {
        if (v.stopped) return;
        v.MarkStopped();
        Voices.Remove(v);
        ToOutput(b => b.Stop(v), "stop");
    }

    internal static void Refresh(AudioVoice v)
    {
        if (v.stopped) return;
        ToOutput(b => b.Refresh(v), "refresh");
    }

    internal static void Seek(AudioVoice v)
    {
        if (v.stopped) return;
        ToOutput(b => b.Seek(v), "seek");
    }

    internal static void RefreshAll()
    {
        foreach (var v in Voices.ToArray()) Refresh(v);
    }

    internal static void RebaseAll()
    {
        foreach (var v in Voices) v.Rebase();
    }

    /// <summary>Ends voices whose clip ran out and gives the device its frame.</summary>
    internal static void Frame()
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (v.finished)
            {
                v.MarkRanOut();
                Stop(v);
            }
        }
        recorder.Frame();
        ToOutput(b => b.Frame(), "frame");
    }

    private static void ToOutput(Action<IAudioBackend> call, string what)
    {
        if (_output != null) Call(_output, call, what);
    }

    /// <summary>A failing device must not take the game down: it is dropped and play goes on silently.</summary>
    private static void Call(IAudioBackend b, Action<IAudioBackend> call, string what)
    {
        try { call(b); }
        catch (Exception ex)
        {
            Log.Error($"Audio backend {b.name} failed to {what} ({ex.GetType().Name}: {ex.Message}); sound is off from now on.");
            if (ReferenceEquals(_output, b))
            {
                _output = null;
                try { b.Shutdown(); } catch { /* already broken */ }
            }
        }
    }
}

/// <summary>
/// The backend that makes no sound: every play goes into <see cref="AudioLog"/>. Timing is the
/// voices' own, on the engine clock.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string name => "silent";

    public void Start(AudioVoice voice) => AudioLog.Add(voice);

    public void Stop(AudioVoice voice) { }

    public void Refresh(AudioVoice voice) { }

    public void Seek(AudioVoice voice) { }

    public void Frame() { }

    public void Shutdown() { }
}

/// <summary>One recorded play.</summary>
/// <param name="clip">The clip's name.</param>
/// <param name="source">The name of the source's object.</param>
/// <param name="time">Scaled engine time when it started.</param>
/// <param name="oneShot">Started by PlayOneShot.</param>
/// <param name="volume">Source volume × one-shot scale, before mute and the listener.</param>
/// <param name="loop">Started as a loop.</param>
/// <param name="audible">Not muted, not paused and the listener volume above 0 when it started.</param>
public readonly record struct AudioPlay(string clip, string source, float time, bool oneShot, float volume, bool loop, bool audible);

/// <summary>What played, newest last (tests and diagnostics read it). Keeps the latest plays only.</summary>
public static class AudioLog
{
    public const int Capacity = 4096;

    private static AudioState S => EngineWorld.Current.audio;
    private static List<AudioPlay> Entries => S.plays;

    public static IReadOnlyList<AudioPlay> Plays => Entries;

    /// <summary>Plays ever recorded since the last reset, including ones dropped for space.</summary>
    public static int total { get => S.playsTotal; private set => S.playsTotal = value; }

    public static IEnumerable<AudioPlay> PlaysOf(string clipName) => Entries.Where(p => p.clip == clipName);

    public static int Count(string clipName) => Entries.Count(p => p.clip == clipName);

    public static AudioPlay? Last => Entries.Count > 0 ? Entries[^1] : null;

    public static void Clear()
    {
        Entries.Clear();
        total = 0;
    }

    internal static void Add(AudioVoice v)
    {
        if (Entries.Count >= Capacity) Entries.RemoveRange(0, Capacity / 4);
        Entries.Add(new AudioPlay(v.clip.name, v.sourceName, v.startTime, v.oneShot,
            v.source.volume * v.volumeScale, v.loop, v.effectiveVolume > 0f && !v.paused));
        total++;
    }
}

/// <summary>A world's voices, its device backend (if any), the play log and the listener.</summary>
internal sealed class AudioState
{
    private readonly EngineWorld _world;
    internal readonly List<AudioVoice> voices = new();
    internal IAudioBackend? output;
    internal readonly SilentAudioBackend recorder = new();
    internal readonly List<AudioPlay> plays = new();
    internal int playsTotal;
    internal float listenerVolume = 1f;
    internal bool listenerPause;

    internal AudioState(EngineWorld world) => _world = world;

    internal void Frame() => AudioSystem.Frame();

    internal void StopAll() => AudioSystem.StopAll();
}
