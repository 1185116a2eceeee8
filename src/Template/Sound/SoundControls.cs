/*
 * Connects a scene's sound buttons, sliders and clip players to the shared SoundMaster. The
 * settings panel, the on/off button and the volume panel wait in a routine until a master exists,
 * then join it: they keep a reference, subscribe to its events and show its current state. User
 * input goes straight to the current master, and subscribed displays change when it raises its
 * events. OnDestroy detaches from the master that was joined, which need not be the current one.
 * The small clip and music players don't wait; without a master they do nothing.
 */
using System.Collections;
using Tovabell.Engine;

namespace Vornel;

public enum SoundMusic { Sound = 0, Music = 1 }

/// <summary>Waits, frame end by frame end, until a sound master exists.</summary>
internal static class SoundMasterWait
{
    /// <summary>
    /// Calls the action at most once. With oneMoreFrame false and a master already present, it gets
    /// there without yielding.
    /// </summary>
    public static IEnumerator Until(Action<SoundMaster> then, bool oneMoreFrame)
    {
        while (SoundMaster.Instance == null) yield return new WaitForEndOfFrame();
        if (oneMoreFrame) yield return new WaitForEndOfFrame();
        // Instance is read again because the master may have gone during the extra frame; in that
        // case the routine ends without calling the action and doesn't resume waiting.
        if (SoundMaster.Instance is { } sm) then(sm);
    }
}

/// <summary>
/// A settings panel's relay: the sound master's changes come out as the panel's events, and the
/// panel's toggles and sliders go back in. Sound counts as on only while it is switched on and
/// its volume is above 0; the same for music.
/// </summary>
public sealed class SoundGUIController : Component
{
    public readonly UIEvent<float> LoadVolumeEvent = new();
    public readonly UIEvent<float> LoadMusicVolumeEvent = new();
    public readonly UIEvent<bool> LoadSoundOnEvent = new();
    public readonly UIEvent<bool> LoadMusicOnEvent = new();
    public readonly UIEvent<float> ChangeVolumeEvent = new();
    public readonly UIEvent<float> ChangeMusicVolumeEvent = new();
    public readonly UIEvent<bool> SoundOnOffEvent = new();
    public readonly UIEvent<bool> MusicOnOffEvent = new();

    private SoundMaster? joined;

    /// <summary>
    /// Join sends the Load events once, so their listeners have to be attached by then; the extra
    /// frame leaves more time for that.
    /// </summary>
    public override void Start() => StartRoutine(SoundMasterWait.Until(Join, oneMoreFrame: true));

    private void Join(SoundMaster sm)
    {
        joined = sm;
        sm.ChangeVolumeEvent.AddListener(OnVolume);
        sm.ChangeVolumeMusicEvent.AddListener(OnMusicVolume);
        sm.VolumeOnEvent.AddListener(OnVolumeOn);
        sm.VolumeMusicOnEvent.AddListener(OnMusicVolumeOn);
        sm.ChangeSoundOnEvent.AddListener(OnSoundOn);
        sm.ChangeMusicOnEvent.AddListener(OnMusicOn);
        // Gives the panel its starting state through events of its own, apart from later changes.
        // With SoundOn true and Volume 0, LoadSoundOnEvent carries false.
        LoadVolumeEvent.Invoke(sm.Volume);
        LoadMusicVolumeEvent.Invoke(sm.VolumeMusic);
        LoadSoundOnEvent.Invoke(sm.SoundOn && sm.Volume > 0);
        LoadMusicOnEvent.Invoke(sm.MusicOn && sm.VolumeMusic > 0);
    }

    private void OnVolume(float v) => ChangeVolumeEvent.Invoke(v);
    private void OnMusicVolume(float v) => ChangeMusicVolumeEvent.Invoke(v);
    /// <summary>
    /// Sound is on only if both switch and volume agree, and each master event reports one of the
    /// two. This handler takes the volume's part from the event and looks up the switch; OnSoundOn
    /// does the reverse. Turning the switch on at volume 0 therefore sends false, as does a missing
    /// master.
    /// </summary>
    private void OnVolumeOn(bool on) => SoundOnOffEvent.Invoke(on && (SoundMaster.Instance?.SoundOn ?? false));
    private void OnMusicVolumeOn(bool on) => MusicOnOffEvent.Invoke(on && (SoundMaster.Instance?.MusicOn ?? false));
    private void OnSoundOn(bool on) => SoundOnOffEvent.Invoke(on && (SoundMaster.Instance?.Volume ?? 0) > 0);
    private void OnMusicOn(bool on) => MusicOnOffEvent.Invoke(on && (SoundMaster.Instance?.VolumeMusic ?? 0) > 0);

    public override void OnDestroy()
    {
        // Nothing needs detaching if the panel was destroyed before it joined, or if the joined
        // master is already gone.
        if (!joined.Exists()) return;
        joined!.ChangeVolumeEvent.RemoveListener(OnVolume);
        joined.ChangeVolumeMusicEvent.RemoveListener(OnMusicVolume);
        joined.VolumeOnEvent.RemoveListener(OnVolumeOn);
        joined.VolumeMusicOnEvent.RemoveListener(OnMusicVolumeOn);
        joined.ChangeSoundOnEvent.RemoveListener(OnSoundOn);
        joined.ChangeMusicOnEvent.RemoveListener(OnMusicOn);
        joined = null;
    }

    /// <summary>
    /// Flips the switch and leaves the volume alone, so the level is still there when sound is
    /// switched back on.
    /// </summary>
    public void ToggleSound() { if (SoundMaster.Instance is { } sm) sm.SetSound(!sm.SoundOn); }
    public void ToggleMusik() { if (SoundMaster.Instance is { } sm) sm.SetMusic(!sm.MusicOn); }
    public void SetVolume(float volume) => SoundMaster.Instance?.SetVolume(volume);
    public void SetMusicVolume(float volume) => SoundMaster.Instance?.SetVolumeMusic(volume);
}

/// <summary>An on/off button for sound or music that shows the switch's state.</summary>
public sealed class GUIMusicSoundButtonBehavior : Component
{
    public Image? iconOnOff;
    public Text? textOnOff;
    public Sprite? buttonSpriteOn, buttonSpriteOff, iconSpriteOn, iconSpriteOff;
    public string textOn = "", textOff = "";
    public SoundMusic soundOrMusic;

    private Button? button;
    private Image? buttonImage;
    private SoundMaster? joined;

    public override void Start()
    {
        button = GetComponent<Button>();
        buttonImage = GetComponent<Image>();
        if (button != null)
        {
            // Removing first keeps a repeated Start from attaching Click twice; two calls per
            // press would flip the switch and flip it straight back.
            button.onClick.RemoveListener(Click);
            button.onClick.AddListener(Click);
        }
        StartRoutine(SoundMasterWait.Until(Join, oneMoreFrame: true));
    }

    private void Join(SoundMaster sm)
    {
        joined = sm;
        // Both events lead to the same Refresh, which reads the switch this button stands for, so
        // a change of the other one merely redraws the same state.
        sm.ChangeMusicOnEvent.AddListener(Refresh);
        sm.ChangeSoundOnEvent.AddListener(Refresh);
        Refresh(true);
    }

    private void Click()
    {
        var sm = SoundMaster.Instance;
        if (sm == null) return;
        if (soundOrMusic == SoundMusic.Sound) sm.SetSound(!sm.SoundOn);
        else if (soundOrMusic == SoundMusic.Music) sm.SetMusic(!sm.MusicOn);
    }

    /// <summary>
    /// The argument is ignored because it may belong to the other switch. Volume isn't considered
    /// here, unlike in SoundGUIController: a button for sound shows on at volume 0 while SoundOn is
    /// true. A missing master shows as off.
    /// </summary>
    private void Refresh(bool _)
    {
        var sm = SoundMaster.Instance;
        bool on = sm != null && soundOrMusic switch
        {
            SoundMusic.Sound => sm.SoundOn,
            SoundMusic.Music => sm.MusicOn,
            _ => false,
        };
        if (buttonImage != null) buttonImage.sprite = on ? buttonSpriteOn : buttonSpriteOff;
        if (iconOnOff != null) iconOnOff.sprite = on ? iconSpriteOn : iconSpriteOff;
        if (textOnOff != null) textOnOff.text = on ? textOn : textOff;
    }

    public override void OnDestroy()
    {
        if (!joined.Exists()) return;
        joined!.ChangeMusicOnEvent.RemoveListener(Refresh);
        joined.ChangeSoundOnEvent.RemoveListener(Refresh);
        joined = null;
    }
}

/// <summary>A volume panel: plus and minus buttons in tenths, and sliders that follow the volume.</summary>
public sealed class VolumeController : Component
{
    public PSlider? volumeSlider;
    public Slider? volumeTouchSlider;
    public Slider? musicVolumeTouchSlider;

    private SoundMaster? joined;

    public override void Start() => StartRoutine(SoundMasterWait.Until(Join, oneMoreFrame: false));

    private void Join(SoundMaster sm)
    {
        joined = sm;
        volumeSlider?.SetFillAmount(sm.Volume);
        // The touch sliders receive their values here, at joining; later volume changes reach
        // volumeSlider through OnVolume.
        if (volumeTouchSlider != null) volumeTouchSlider.value = sm.Volume;
        if (musicVolumeTouchSlider != null) musicVolumeTouchSlider.value = sm.VolumeMusic;
        sm.ChangeVolumeEvent.AddListener(OnVolume);
    }

    private void OnVolume(float v) => volumeSlider?.SetFillAmount(v);

    public override void OnDestroy()
    {
        if (joined.Exists()) joined!.ChangeVolumeEvent.RemoveListener(OnVolume);
        joined = null;
    }

    /// <summary>
    /// The step is added to the master's current volume and passed on without a limit: from 0.95,
    /// SetVolume receives about 1.05.
    /// </summary>
    public void VolumePlusButton_Click() { if (SoundMaster.Instance is { } sm) sm.SetVolume(sm.Volume + 0.1f); }
    public void VolumeMinusButton_Click() { if (SoundMaster.Instance is { } sm) sm.SetVolume(sm.Volume - 0.1f); }
    public void SetVolume(float volume) => SoundMaster.Instance?.SetVolume(volume);
    public void SetMusicVolume(float volume) => SoundMaster.Instance?.SetVolumeMusic(volume);
}

/// <summary>Plays a click when its button is pressed: its own clip, else the sound master's.</summary>
public sealed class ButtonClickSound : Component
{
    public AudioClip? clickSound;
    public Button? b;

    public override void Start()
    {
        b = GetComponent<Button>();
        if (b == null) return;
        // Removed before being added so that a repeated Start doesn't make one press play the
        // sound twice.
        b.onClick.RemoveListener(ClickSound);
        b.onClick.AddListener(ClickSound);
    }

    public void ClickSound()
    {
        var sm = SoundMaster.Instance;
        if (sm == null) return;
        // The choice is made at each press, so a clip assigned after Start is used from the next
        // press on.
        if (clickSound != null) sm.PlayClip(0, clickSound);
        else sm.PlayClip(0, sm.buttonClick, null);
    }
}

/// <summary>Plays a clip when asked.</summary>
public sealed class PlaySound : Component
{
    public AudioClip? clip;
    public float delay;

    /// <summary>
    /// Clip and delay are read at the time of the call; without a master the request is dropped,
    /// not queued.
    /// </summary>
    public void PlayClip() => SoundMaster.Instance?.PlayClip(delay, clip);
}

/// <summary>Starts a scene's music.</summary>
public sealed class StartMusic : Component
{
    public AudioClip? startClip;

    /// <summary>
    /// Start makes a single attempt, so the master has to exist before this runs or the scene's
    /// music isn't requested.
    /// </summary>
    public override void Start() => SoundMaster.Instance?.SetMusicAndPlay(startClip);
}

/// <summary>Plays a clip when the scene starts.</summary>
public sealed class StartSound : Component
{
    public AudioClip? startClip;
    public float delay;

    /// <summary>
    /// The same order applies here: with no master yet at Start, the clip is skipped, whatever the
    /// delay.
    /// </summary>
    public override void Start() => SoundMaster.Instance?.PlayClip(delay, startClip);
}
