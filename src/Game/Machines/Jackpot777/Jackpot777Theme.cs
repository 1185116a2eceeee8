using Machines;
using Tovabell.Engine;

namespace Jackpot777Theme;

/// <summary>
/// The 777 machine: the payline sound with each line's effect objects and no interstitials
/// between spins; its definition adds the lights that run while the reels turn.
/// </summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.EffectCycle;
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
