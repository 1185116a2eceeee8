using Machines;
using Tovabell.Engine;

namespace Jackpot777Theme;

/// <summary>
/// The 777 machine: its own music, an image loop that runs while the reels turn, the payline
/// sound with each line's effect objects, and no interstitials between spins.
/// </summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    public ImageLooper? bgLoop;

    protected override string startEvent => "PLAYING_JACKPOT777_THEME";
    protected override string exitEvent => "EXITED_JACKPOT777_THEME";
    protected override AudioClip? MusicClip(AudioManager audio) => audio.jackpot777BGM;
    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.EffectCycle;

    protected override void OnSpinSequenceBegin() => SetLoop(true);

    protected override void OnReelsStopped() => SetLoop(false);

    private void SetLoop(bool on)
    {
        if (bgLoop.Exists()) bgLoop.enabled = on;
        else Log.Warning("Jackpot777Theme: the scene has no background loop to run while the reels turn.");
    }
}

/// <summary>The 777 reel: logs the vibration setting at each stop before the stop feedback.</summary>
public sealed class ReelRotation : ReelRotationBase<SlotManager>
{
    protected override void OnSnapped() => Log.Info("Vibration::" + Settings.GetInt("Vibration", 0));
}

public sealed class SpinButtonHandler : SpinButtonCore { }

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
