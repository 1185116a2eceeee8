using Tovabell.Engine;

/// <summary>
/// The game's one sound player: an effects source, a music source and the named clips, behind
/// the "Sound" setting; only the value 1 lets anything play.
/// </summary>
public class AudioManager : Component
{
    public static AudioManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<AudioManager?> _instanceSlot = new();


    /// <summary>Effects: one at a time, a new effect cuts the one playing.</summary>
    public AudioSource? audioSource;
    public AudioSource? bgmAudioSource;

    public AudioClip? mainMenuBGM;
    public AudioClip? jackpot777BGM;
    public AudioClip? chineseBGM;
    public AudioClip? egyptBGM;
    public AudioClip? zeusBGM;
    public AudioClip? otherThemeSound;
    public AudioClip? slotMachineSpinningSound;
    public AudioClip? slotMachineStopSound;
    public AudioClip? paylineSound;
    public AudioClip? buttonSound;
    public AudioClip? bigwin;
    public AudioClip? coinCollectSound;

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (!Settings.HasKey("Sound")) Settings.SetInt("Sound", 1);
    }

    /// <summary>Read at every call, so a switch takes effect at once.</summary>
    private static bool SoundOn => Settings.GetInt("Sound") == 1;

    public void PlaySound(AudioClip? clip)
    {
        if (!SoundOn) return;
        Play(audioSource, clip, "effects");
    }

    public void PlayBgMusic(AudioClip? clip)
    {
        if (!SoundOn) return;
        if (bgmAudioSource.Exists()) bgmAudioSource.volume = 0.5f;
        Play(bgmAudioSource, clip, "music");
    }

    /// <summary>Stops the music whatever "Sound" says.</summary>
    public void StopBgMusic()
    {
        if (bgmAudioSource.Exists()) bgmAudioSource.Stop();
    }

    public void PlayButtonSound() => PlaySound(buttonSound);

    /// <summary>The button click of the running manager; silent when there is none.</summary>
    public static void PlayButtonSoundIfAny()
    {
        if (instance.Exists()) instance.PlayButtonSound();
    }

    private void Play(AudioSource? source, AudioClip? clip, string what)
    {
        if (!source.Exists())
        {
            Log.Error($"AudioManager on '{name}' has no {what} source; the sound is skipped.");
            return;
        }
        if (clip == null)
        {
            Log.Warning($"AudioManager on '{name}': no clip given for the {what} source; nothing plays.");
            return;
        }
        source.clip = clip;
        source.Play();
    }
}
