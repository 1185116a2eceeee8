/*
 * Plays looping music and short clips through one shared instance, and loads, stores and announces
 * the volume and on/off settings. Awake claims the instance slot; Start then reads the settings,
 * creates the music source and begins the music. Clip requests all pass through Play, which hands
 * accepted ones to a ClipRoutine coroutine: it creates a child source, waits out the delay, waits
 * for playback to end, then cleans up and calls back. The stop methods only stop a clip's source
 * and leave the cleanup to that coroutine. Music fades share musicVolumeTween, and a running fade
 * is cancelled before the next one begins.
 */
using System.Collections;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The framework's sound and music player: a looping music source with one-second fades, sound
/// clips played after a delay on short-lived sources (at most <see cref="audioSourcesMaxCount"/>
/// at once), and the player's four sound settings.
/// </summary>
public class SoundMaster : Component
{
    public const float MusicFadeTime = 1f;

    public AudioClip? music;
    public AudioClip? buttonClick;
    public AudioClip? openWindow;
    public AudioClip? closeWindow;
    public uint audioSourcesMaxCount = 10;
    public bool saveSettings = true;
    /// <summary>
    /// These four names are the keys in the settings store, so changing one leaves the value saved
    /// under the old key unread and the default applies again.
    /// </summary>
    public string saveNameSound = "vl_soundon";
    public string saveNameMusic = "vl_musicon";
    public string saveNameVolume = "vl_volume";
    public string saveNameVolumeMusic = "vl_volume_music";

    protected AudioSource? musicSource;
    protected AudioClip? currentMusic;
    private WaitForEndOfFrame? wff;
    /// <summary>
    /// Kept in creation order, since sources are appended, so index 0 is the oldest and the one
    /// stopped when the limit is reached.
    /// </summary>
    private List<AudioSource> tempAudioSources = new();
    /// <summary>
    /// Id of the latest music fade, or -1 while none has been started. It is not reset when a fade
    /// ends.
    /// </summary>
    private int musicVolumeTween = -1;

    private static readonly PerWorld<SoundMaster?> InstanceSlot = new();
    /// <summary>
    /// The Exists check turns a holder that has been destroyed into null, which also lets a later
    /// sound master claim the slot in Awake.
    /// </summary>
    public static SoundMaster? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    public bool SoundOn { get; private set; } = true;
    public bool MusicOn { get; private set; } = true;
    public float Volume { get; private set; } = 1f;
    public float VolumeMusic { get; private set; } = 1f;

    public readonly UIEvent<float> ChangeVolumeEvent = new();
    public readonly UIEvent<float> ChangeVolumeMusicEvent = new();
    /// <summary>
    /// The two "VolumeOn" events fire when a volume crosses zero, not on each change: 0.5 to 0
    /// sends false, 0 to 0.3 sends true, and 0.3 to 0.6 sends nothing. Start also sends both once
    /// when it loads the settings.
    /// </summary>
    public readonly UIEvent<bool> VolumeOnEvent = new();
    public readonly UIEvent<bool> VolumeMusicOnEvent = new();
    public readonly UIEvent<bool> ChangeSoundOnEvent = new();
    public readonly UIEvent<bool> ChangeMusicOnEvent = new();

    private float _musicVolumeMult = 0.1f;

    /// <summary>The music plays at this share of its volume (0..1).</summary>
    public float musicVolumeMult { get => _musicVolumeMult; set => _musicVolumeMult = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// While false, the music has no volume of its own: VolumeMusic mirrors Volume and
    /// SetVolumeMusic is ignored.
    /// </summary>
    public bool useMusicVolumeControl;

    public IReadOnlyList<AudioSource> AudioSources => tempAudioSources;

    /// <summary>The music's source (made when the sound master starts).</summary>
    public AudioSource? MusicSource => musicSource;

    public AudioClip? CurrentMusic => currentMusic;

    private bool _duplicate;

    /// <summary>The music source's target volume.</summary>
    private float MusicLevel => (useMusicVolumeControl ? VolumeMusic : Volume) * musicVolumeMult;

    public override void Awake()
    {
        Log.Info("sound base awake");
        if (Instance == null)
        {
            InstanceSlot.Value = this;
            wff = WaitForEndOfFrame.Instance;
        }
        else if (Instance != this)
        {
            // Marks this copy so that Start and Play do nothing on an object already handed to
            // Destroy; otherwise it could start a second music source.
            _duplicate = true;
            Destroy(sceneObject);
        }
    }

    public override void Start()
    {
        if (_duplicate) return;
        SoundOn = MusicOn = true;
        Volume = VolumeMusic = 1f;
        if (saveSettings)
        {
            SoundOn = Settings.GetInt(saveNameSound, 1) > 0;
            MusicOn = Settings.GetInt(saveNameMusic, 1) > 0;
            // A hand-edited or damaged settings file must not push a volume out of range.
            Volume = StoredVolume(saveNameVolume);
            VolumeMusic = useMusicVolumeControl ? StoredVolume(saveNameVolumeMusic) : Volume;
            // Sent only after all four settings are loaded, so a listener that reads the other
            // properties from its handler sees the final values.
            ChangeVolumeEvent.Invoke(Volume);
            ChangeVolumeMusicEvent.Invoke(VolumeMusic);
            ChangeMusicOnEvent.Invoke(MusicOn);
            ChangeSoundOnEvent.Invoke(SoundOn);
            VolumeMusicOnEvent.Invoke(VolumeMusic > 0);
            VolumeOnEvent.Invoke(Volume > 0);
        }
        var mo = new SceneObject("music", sceneObject);
        mo.transform.position = transform.position;
        musicSource = mo.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.loop = true;
        tempAudioSources = new List<AudioSource>();
        currentMusic = music;
        // The volume is set before playback, though PlayCurrentMusic then starts an idle source at
        // zero and fades up to the same level.
        ApplyVolume();
        PlayCurrentMusic();
    }

    /// <summary>
    /// Returns a stored volume that is always within 0..1. A missing key gives 1; a stored 1.7
    /// becomes 1, -0.2 becomes 0, and NaN or infinity becomes 1, since Math.Clamp would pass NaN
    /// through.
    /// </summary>
    private static float StoredVolume(string key)
    {
        float v = Settings.GetFloat(key, 1f);
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        float c = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        Log.Warning($"SoundMaster: stored volume {v} under '{key}' is outside 0..1; using {c}.");
        return c;
    }

    public override void OnDestroy()
    {
        if (musicVolumeTween != -1) SimpleTween.Cancel(musicVolumeTween, false);
        // Clears the slot only if this object holds it, so destroying a duplicate does not
        // unregister the live instance.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    private void ApplyVolume()
    {
        if (musicSource.Exists()) musicSource!.volume = MusicLevel;
        foreach (var s in GetComponentsInChildren<AudioSource>())
            if (s != musicSource) s.volume = Volume;
    }

    // ---- settings ----

    public virtual void SetSound(bool on)
    {
        if (on == SoundOn) return;
        SoundOn = on;
        if (saveSettings) Settings.SetInt(saveNameSound, on ? 1 : 0);
        // Passing false spares the music. Each stopped source ends the wait in its ClipRoutine,
        // which then destroys the object and runs the callback.
        if (!on) StopAllClip(false);
        ChangeSoundOnEvent.Invoke(on);
    }

    public virtual void SetMusic(bool on)
    {
        if (on == MusicOn) return;
        MusicOn = on;
        if (saveSettings) Settings.SetInt(saveNameMusic, on ? 1 : 0);
        // Called for both directions: MusicOn is already updated, so PlayCurrentMusic either fades
        // the music in or passes on to StopMusic.
        PlayCurrentMusic();
        ChangeMusicOnEvent.Invoke(on);
    }

    public void SetVolume(float volume)
    {
        // NaN and infinity keep the present volume, because clamping cannot repair NaN.
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : Volume;
        float old = Volume;
        Volume = v;
        bool crossed = (old <= 0 && v > 0) || (old > 0 && v <= 0);
        if (v != old) ChangeVolumeEvent.Invoke(v);
        if (crossed) VolumeOnEvent.Invoke(v > 0);
        // Without separate music control the music volume follows, and its listeners get the same
        // change and zero-crossing events.
        if (!useMusicVolumeControl)
        {
            VolumeMusic = v;
            if (v != old) ChangeVolumeMusicEvent.Invoke(v);
            if (crossed) VolumeMusicOnEvent.Invoke(v > 0);
        }
        if (saveSettings) Settings.SetFloat(saveNameVolume, Volume);
        ApplyVolume();
    }

    public void SetVolumeMusic(float volume)
    {
        if (!useMusicVolumeControl) return;
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : VolumeMusic;
        float old = VolumeMusic;
        VolumeMusic = v;
        if (v != old) ChangeVolumeMusicEvent.Invoke(v);
        if ((old <= 0 && v > 0) || (old > 0 && v <= 0)) VolumeMusicOnEvent.Invoke(v > 0);
        if (saveSettings) Settings.SetFloat(saveNameVolumeMusic, v);
        ApplyVolume();
    }

    // ---- clips ----

    public void PlayClip(float delay, AudioClip? clip) => SoundPlayClipAtPos(delay, clip, transform.position, 1f, null);

    public void PlayClip(float delay, AudioClip? clip, Action? completeCallBack) => SoundPlayClipAtPos(delay, clip, transform.position, 1f, completeCallBack);

    public void PlayClip(float delay, AudioClip? clip, Vector3 position, Action? completeCallBack)
        => SoundPlayClipAtPos(delay, clip, position, 1f, completeCallBack);

    public void PlayClip(float delay, bool loop, AudioClip? clip) => Play(delay, clip, transform.position, 1f, null, loop);

    public void SoundPlayClipAtPos(float playDelay, AudioClip? aC, Vector3 pos, float volumeMultiplier, Action? callBack)
        => Play(playDelay, aC, pos, volumeMultiplier, callBack, false);

    public void SoundPlayClick(float playDelay, Action? callBack) => PlayClip(playDelay, buttonClick, callBack);
    public void SoundPlayOpenWindow(float playDelay, Action? callBack) => PlayClip(playDelay, openWindow, callBack);
    public void SoundPlayCloseWindow(float playDelay, Action? callBack) => PlayClip(playDelay, closeWindow, callBack);

    private void Play(float delay, AudioClip? clip, Vector3 pos, float volumeMultiplier, Action? callBack, bool loop)
    {
        // A refused request still runs its callback at once, so a caller that continues from the
        // callback is not left waiting.
        if (_duplicate || !this.Exists() || !sceneObject.activeInHierarchy)
        {
            callBack?.Invoke();
            return;
        }
        StartRoutine(ClipRoutine(delay, clip, pos, volumeMultiplier, callBack, loop));
    }

    private IEnumerator ClipRoutine(float delay, AudioClip? clip, Vector3 pos, float volumeMultiplier, Action? callBack, bool loop)
    {
        if (!SoundOn)
        {
            callBack?.Invoke();
            yield break;
        }
        // Stops the oldest source to make room; its own coroutine removes it from the list later.
        // The second test keeps index 0 valid when the limit is 0 and the list is empty.
        if (tempAudioSources.Count >= audioSourcesMaxCount && tempAudioSources.Count > 0)
        {
            var oldest = tempAudioSources[0];
            if (oldest.Exists()) oldest.Stop();
        }
        if (!SoundOn)
        {
            callBack?.Invoke();
            yield break;
        }
        var go = new SceneObject(clip?.name ?? "clip", sceneObject);
        go.transform.position = pos;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        // The clamp matters for multipliers above 1: 1.5 at Volume 0.8 would give 1.2 and is held
        // at 1.
        src.volume = Math.Clamp(volumeMultiplier * Volume, 0f, 1f);
        src.loop = loop;
        // Added before the delay, so clips still waiting to sound count towards the limit as well.
        tempAudioSources.Add(src);

        // The first frame whose time has moved on by the delay plays it; no delay plays now.
        double start = Time.timeAsDouble;
        while (Time.timeAsDouble - start < delay - 1e-6) yield return null;

        // A null clip plays nothing, so the wait below ends at once and the cleanup and callback
        // still happen. A looping clip stays in that wait until something stops or destroys its
        // source.
        if (clip != null && src.Exists())
        {
            src.clip = clip;
            src.Play();
        }
        while (src.Exists() && src.isPlaying) yield return wff;
        tempAudioSources.Remove(src);
        if (go.Exists()) Destroy(go);
        callBack?.Invoke();
    }

    // ---- music ----

    public void SetMusicAndPlay(AudioClip? newMusic)
    {
        if (newMusic == null) return;
        currentMusic = newMusic;
        PlayCurrentMusic();
    }

    public void PlayCurrentMusic()
    {
        // Nothing happens before Start has created the source, or while no music is chosen.
        if (!musicSource.Exists() || currentMusic == null) return;
        // The old fade must end first, or two tweens would write the source's volume in the same
        // frames.
        SimpleTween.Cancel(musicVolumeTween, true);
        float target = MusicLevel;
        if (!MusicOn)
        {
            StopMusic();
            return;
        }
        var src = musicSource!;
        // The same clip keeps its position and only its volume moves. If it was fading out at 0.03
        // and the target is 0.1 (Volume 1, multiplier 0.1), it rises again from 0.03 without
        // restarting.
        if (src.isPlaying && src.clip == currentMusic)
        {
            if (src.volume != target) Fade(src.volume, target);
        }
        else if (src.isPlaying)
        {
            // A different clip replaces the playing one at the volume reached so far, with no fade
            // to silence in between.
            src.Stop();
            src.clip = currentMusic;
            src.Play();
            if (src.volume != target) Fade(src.volume, target);
        }
        else
        {
            src.clip = currentMusic;
            src.volume = 0f;
            src.Play();
            Fade(0f, target);
        }
    }

    /// <summary>Fades the music out over a second from where it is now, then stops it.</summary>
    public void StopMusic()
    {
        SimpleTween.Cancel(musicVolumeTween, true);
        if (!musicSource.Exists() || !musicSource!.isPlaying) return;
        // The callbacks hold this local source and test that it exists, as it may be destroyed
        // during the fade.
        var src = musicSource;
        musicVolumeTween = SimpleTween.Value(sceneObject, src.volume, 0f, MusicFadeTime)
            .SetOnUpdate(v => { if (src.Exists()) src.volume = v; })
            .AddCompleteCallBack(() =>
            {
                if (!src.Exists()) return;
                src.Stop();
                src.volume = 0f;
            }).ID;
    }

    public void ForceStopMusic()
    {
        // Cancelling first keeps a running fade from raising the volume again after the stop.
        SimpleTween.Cancel(musicVolumeTween, true);
        if (!musicSource.Exists() || !musicSource!.isPlaying) return;
        musicSource.Stop();
        musicSource.volume = 0f;
    }

    private void Fade(float from, float to)
    {
        // Needs an existing musicSource, which PlayCurrentMusic has checked. The completion
        // callback sets the exact end value, whatever the last update step was.
        var src = musicSource!;
        musicVolumeTween = SimpleTween.Value(sceneObject, from, to, MusicFadeTime)
            .SetOnUpdate(v => { if (src.Exists()) src.volume = v; })
            .AddCompleteCallBack(() => { if (src.Exists()) src.volume = to; }).ID;
    }

    public void StopAllClip(bool stopMusic)
    {
        if (musicSource.Exists() && stopMusic) StopMusic();
        // Goes through the child sources, among which the music source also lives, hence the
        // comparison that leaves it out.
        foreach (var s in GetComponentsInChildren<AudioSource>())
            if (s != musicSource) s.Stop();
    }

    public void StopClips(AudioClip? clip)
    {
        if (clip == null) return;
        foreach (var s in GetComponentsInChildren<AudioSource>())
            if (s != musicSource && s.clip == clip) s.Stop();
    }
}
