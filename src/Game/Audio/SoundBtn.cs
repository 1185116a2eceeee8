using Tovabell.Engine;

/// <summary>The lobby's sound switch: flips "Sound", mutes or unmutes everything, shows its state.</summary>
public class SoundBtn : Component
{
    public SceneObject? soundON;
    public SceneObject? soundOFF;

    public override void OnEnable() => Show(Settings.GetInt("Sound") == 1);

    public void SoundBtnClicked()
    {
        // Played through the gate before the flip, so it is heard only when switching off.
        AudioManager.PlayButtonSoundIfAny();
        bool on = Settings.GetInt("Sound") == 1;
        Settings.SetInt("Sound", on ? 0 : 1);
        AudioListener.volume = on ? 0f : 1f;
        Show(!on);
    }

    private void Show(bool on)
    {
        if (soundON.Exists()) soundON.SetActive(on);
        if (soundOFF.Exists()) soundOFF.SetActive(!on);
    }
}
