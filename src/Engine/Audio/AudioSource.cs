namespace Tovabell.Engine;

/// <summary>
/// Plays clips on its object: its own clip (<see cref="Play"/> restarts it, one at a time) and
/// any number of overlapping one-shots. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.1f, MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _paused;
    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>The source's own clip. A different clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            float v = Sanitize(value, _volume, 0f, 1f, "volume");
            if (v == _volume) return;
            _volume = v;
            RefreshVoices();
        }
    }

    /// <summary>Playback speed (and so the pitch) of everything the source plays.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float v = Sanitize(value, _pitch, MinPitch, MaxPitch, "pitch");
            if (v == _pitch) return;
            foreach (var voice in LiveVoices()) voice.Rebase();
            _pitch = v;
            RefreshVoices();
        }
    }

    /// <summary>Loops the source's own clip (one-shots never loop).</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_main is { stopped: false } m)
            {
                m.SetLoop(value);
                AudioSystem.Refresh(m);
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            RefreshVoices();
        }
    }

    /// <summary>Something on this source is being heard (paused voices are not).</summary>
    public bool isPlaying => LiveVoices().Any(v => v.isPlaying);

    /// <summary>Paused with <see cref="Pause"/> and not yet resumed.</summary>
    public bool isPaused => _paused;

    /// <summary>Seconds into the source's own clip; setting it jumps there.</summary>
    public float time
    {
        get => _main is { finished: false } m ? (float)m.time : 0f;
        set
        {
            if (_main is not { finished: false } m) return;
            if (!float.IsFinite(value))
            {
                Log.Warning($"AudioSource on '{name}': time {value} is not a number; ignored.");
                return;
            }
            m.Seek(value);
            AudioSystem.Seek(m);
        }
    }

    public override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    public override void OnDisable() => StopAll();

    public override void OnDestroy() => StopAll();

    /// <summary>Starts the source's clip from the beginning, cutting the one playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip == null)
        {
            Log.Warning($"AudioSource on '{name}' has no clip to play.");
            return;
        }
        StopMain();
        _paused = false;
        foreach (var v in _oneShots) v.SetSelfPaused(false);
        _main = AudioSystem.Start(this, _clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{name}': PlayOneShot was given no clip.");
            return;
        }
        float scale = Sanitize(volumeScale, 1f, 0f, float.MaxValue, "one-shot volume scale");
        _oneShots.RemoveAll(v => v.stopped);
        var voice = AudioSystem.Start(this, clip, oneShot: true, scale);
        _oneShots.Add(voice);
        if (_paused)
        {
            voice.SetSelfPaused(true);
            AudioSystem.Refresh(voice);
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop() => StopAll();

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        foreach (var v in LiveVoices()) v.SetSelfPaused(true);
        RefreshVoices();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        foreach (var v in LiveVoices()) v.SetSelfPaused(false);
        RefreshVoices();
    }

    private bool CanPlay(string what)
    {
        if (!this.Exists()) return false;
        if (isActiveAndEnabled) return true;
        Log.Warning($"AudioSource on '{name}': {what} ignored, the source is disabled or its object inactive.");
        return false;
    }

    private IEnumerable<AudioVoice> LiveVoices()
    {
        if (_main is { stopped: false } m) yield return m;
        foreach (var v in _oneShots)
            if (!v.stopped) yield return v;
    }

    private void RefreshVoices()
    {
        foreach (var v in LiveVoices().ToArray()) AudioSystem.Refresh(v);
    }

    private void StopMain()
    {
        if (_main != null) AudioSystem.Stop(_main);
        _main = null;
    }

    private void StopAll()
    {
        StopMain();
        foreach (var v in _oneShots.ToArray()) AudioSystem.Stop(v);
        _oneShots.Clear();
        _paused = false;
    }

    private float Sanitize(float value, float keep, float min, float max, string what)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"AudioSource on '{name}': {what} {value} is not a number; keeping {keep}.");
            return keep;
        }
        if (value < min || value > max)
        {
            float c = Math.Clamp(value, min, max);
            Log.Warning($"AudioSource on '{name}': {what} {value} is outside {min}..{max}; using {c}.");
            return c;
        }
        return value;
    }
}
