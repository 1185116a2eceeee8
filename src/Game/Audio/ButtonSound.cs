/*
 * Looks up the button once in Start and passes its clicks to AudioManager, which checks the
 * "Sound" setting, so a muted click is still logged here.
 */
using Tovabell.Engine;

/// <summary>Gives the button on its own object a click sound.</summary>
public class ButtonSound : Component
{
    private Button? _button;

    public override void Start()
    {
        _button = GetComponent<Button>();
        if (_button == null)
        {
            Log.Warning($"ButtonSound on '{name}' found no button on its object.");
            return;
        }
        _button.onClick.AddListener(ButtonClickSound);
    }

    public void ButtonClickSound()
    {
        Log.Info("Playing button sound");
        AudioManager.PlayButtonSoundIfAny();
    }
}
