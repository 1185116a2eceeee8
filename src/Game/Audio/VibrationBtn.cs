/*
 * Keeps the state in Settings, where 1 means on, and shows it by activating one of two objects and
 * hiding the other.
 */
using Tovabell.Engine;

/// <summary>The lobby's vibration switch: flips "Vibration", which the reels read before a pulse.</summary>
public class VibrationBtn : Component
{
    public SceneObject? vibrationON;
    public SceneObject? vibrationOFF;

    public override void OnEnable() => Show(Settings.GetInt("Vibration") == 1);

    public void VibrationBtnClicked()
    {
        AudioManager.PlayButtonSoundIfAny();
        bool wasOn = Settings.GetInt("Vibration") == 1;
        Settings.SetInt("Vibration", wasOn ? 0 : 1);
        // wasOn predates the write, so a stored 1 becomes 0 and Show gets false.
        Show(!wasOn);
    }

    private void Show(bool on)
    {
        if (vibrationON.Exists()) vibrationON.SetActive(on);
        if (vibrationOFF.Exists()) vibrationOFF.SetActive(!on);
    }
}
