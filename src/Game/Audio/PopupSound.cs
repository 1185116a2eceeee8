using Tovabell.Engine;

/// <summary>Plays a sound through the sound manager each time its popup shows.</summary>
public sealed class PopupSound : Component
{
    /// <summary>The sound, asked for when the popup first shows (so a scene can be built before its sounds are made).</summary>
    public Func<AudioClip?>? clip;

    public override void OnEnable()
    {
        var audio = AudioManager.instance;
        if (audio.Exists() && clip != null) audio.PlaySound(clip());
    }
}
