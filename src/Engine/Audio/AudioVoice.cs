namespace Tovabell.Engine;

/// <summary>
/// One clip playing on a source: the source's clip started by <see cref="AudioSource.Play"/>, or
/// a one-shot. Its position runs on the engine's unscaled clock, so a non-looping voice is done
/// once its clip's length has passed, with or without a sound device.
/// </summary>
public sealed class AudioVoice
{
    private static int _nextId;

    // Position = basePosition + (clock - baseClock) * pitch while running.
    private double _basePosition;
    private double _baseClock;
    private bool _selfPaused;
    private bool _loop;

    public int id { get; }
    public AudioClip clip { get; }
    public AudioSource source { get; }
    public string sourceName { get; }
    public bool oneShot { get; }

    /// <summary>The one-shot's volume scale; 1 for the source's own clip.</summary>
    public float volumeScale { get; }

    /// <summary>Scaled engine time when it started (what the play log records).</summary>
    public float startTime { get; }

    /// <summary>Ended, by a stop or by running out.</summary>
    public bool stopped { get; private set; }

    /// <summary>Ended because its clip ran out (a device lets such a sound finish its own last samples).</summary>
    public bool ranOut { get; private set; }

    /// <summary>Anything the output backend keeps for this voice.</summary>
    public object? backendState { get; set; }

    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, bool loop)
    {
        id = Interlocked.Increment(ref _nextId);
        this.source = source;
        this.clip = clip;
        this.oneShot = oneShot;
        this.volumeScale = volumeScale;
        _loop = loop && !oneShot;
        sourceName = source.Exists() ? source.name : "";
        startTime = Time.time;
        _baseClock = AudioSystem.clock;
    }

    public bool loop => _loop;

    public float pitch => source.pitch;

    /// <summary>Paused by its source or by <see cref="AudioListener.pause"/>.</summary>
    public bool paused => _selfPaused || AudioListener.pause;

    /// <summary>What the device should play it at: source volume × one-shot scale × listener volume; 0 when muted.</summary>
    public float effectiveVolume => source.mute ? 0f : Math.Clamp(source.volume * volumeScale * AudioListener.volume, 0f, 1f);

    /// <summary>Seconds into the clip (wrapped for a loop).</summary>
    public double time
    {
        get
        {
            double p = RawPosition(AudioSystem.clock);
            double len = clip.lengthAsDouble;
            if (len <= 0) return 0;
            if (_loop) return p % len;
            return Math.Min(p, len);
        }
    }

    public bool finished => stopped || (!_loop && RawPosition(AudioSystem.clock) >= clip.lengthAsDouble - 1e-9);

    public bool isPlaying => !finished && !paused;

    private double RawPosition(double now) => paused ? _basePosition : _basePosition + (now - _baseClock) * pitch;

    /// <summary>Fixes the position as of now, before pitch or pause change how it moves on.</summary>
    internal void Rebase()
    {
        double now = AudioSystem.clock;
        double p = RawPosition(now);
        double len = clip.lengthAsDouble;
        if (_loop && len > 0) p %= len;
        _basePosition = p;
        _baseClock = now;
    }

    internal void SetSelfPaused(bool value)
    {
        if (_selfPaused == value) return;
        Rebase();
        _selfPaused = value;
    }

    internal void SetLoop(bool value)
    {
        value &= !oneShot;
        if (_loop == value) return;
        Rebase();
        _loop = value;
    }

    internal void Seek(double seconds)
    {
        double len = clip.lengthAsDouble;
        _basePosition = Math.Clamp(seconds, 0, Math.Max(0, len));
        _baseClock = AudioSystem.clock;
    }

    internal void MarkStopped() => stopped = true;

    internal void MarkRanOut() => ranOut = true;

    public override string ToString() => FormattableString.Invariant($"{clip.name} on {sourceName}{(oneShot ? " (one-shot)" : "")} at {time:0.###} s");
}
