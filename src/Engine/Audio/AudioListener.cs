namespace Tovabell.Engine;

/// <summary>
/// The ears of the scene. The component itself only marks where they are; the global volume
/// and pause are static and apply to every voice at once.
/// </summary>
public sealed class AudioListener : Component
{
    private static AudioState S => EngineWorld.Current.audio;
    private static float _volume { get => S.listenerVolume; set => S.listenerVolume = value; }
    private static bool _pause { get => S.listenerPause; set => S.listenerPause = value; }

    /// <summary>Master volume 0..1 over every source.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            float v = value;
            if (!float.IsFinite(v))
            {
                Log.Warning($"AudioListener.volume {value} is not a number; keeping {_volume}.");
                return;
            }
            v = Math.Clamp(v, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            AudioSystem.RefreshAll();
        }
    }

    /// <summary>Holds every voice where it is until set false again.</summary>
    public static bool pause
    {
        get => _pause;
        set
        {
            if (value == _pause) return;
            AudioSystem.RebaseAll();
            _pause = value;
            AudioSystem.RefreshAll();
        }
    }
}
