using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>One haptic pulse as it was asked for: game time (unscaled seconds) and kind.</summary>
public readonly record struct HapticPulse(float time, string kind);

/// <summary>
/// The vibration motor's stand-in. A desktop has no motor, so each pulse is recorded (tests read
/// the list) and, when the host sets <see cref="ShakeHook"/>, passed on as a small window jiggle.
/// </summary>
public static class Haptics
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public Action<float>? shakeHook;
        public readonly List<HapticPulse> Pulses = new();
        public bool _hookFailed;
    }

    private static State S => EngineWorld.Current.Get<State>();

    private static List<HapticPulse> Pulses => S.Pulses;
    private static bool _hookFailed { get => S._hookFailed; set => S._hookFailed = value; }

    /// <summary>Strength of each kind, 0..1, as handed to the shake hook.</summary>
    private static readonly Dictionary<string, float> Kinds = new(StringComparer.Ordinal)
    {
        ["light"] = 0.3f,
        ["medium"] = 0.6f,
        ["heavy"] = 1f,
    };

    /// <summary>Set by the desktop host to jiggle the window; gets the pulse's strength (0..1).</summary>
    public static Action<float>? ShakeHook { get => S.shakeHook; set => S.shakeHook = value; }

    /// <summary>Every pulse since the last <see cref="Clear"/>, oldest first.</summary>
    public static IReadOnlyList<HapticPulse> Recorded => Pulses;

    /// <summary>The short tap a reel gives when it stops.</summary>
    public static void LightImpact() => Pulse("light");

    /// <summary>A pulse of "light", "medium" or "heavy"; anything else is logged and played as light.</summary>
    public static void Pulse(string kind = "light")
    {
        if (kind == null || !Kinds.ContainsKey(kind))
        {
            Log.Warning($"Haptics: unknown pulse kind '{kind}'; using light.");
            kind = "light";
        }
        Pulses.Add(new HapticPulse(Time.unscaledTime, kind));
        var hook = ShakeHook;
        if (hook == null) return;
        try { hook(Kinds[kind]); }
        catch (Exception ex)
        {
            // a broken hook must not break the game; say so once
            if (!_hookFailed) Log.Warning($"Haptics: the shake hook failed ({ex.Message}).");
            _hookFailed = true;
        }
    }

    public static void Clear()
    {
        Pulses.Clear();
        _hookFailed = false;
    }
}
