using Machines;
using Tovabell.Game.Machines.Jackpot;

namespace PiratesTheme;

/// <summary>The pirate machine: the common design with the four jackpot bars, no interstitials between spins or on leaving.</summary>
public sealed class SlotManager : JackpotSlotManager<SlotManager, JackpotManager, JackpotProgressBar, JackpotUIController>
{
    protected override string startEvent => "PLAYING_PIRATES_THEME";
    protected override string exitEvent => "EXITED_PIRATES_THEME";
}

public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

/// <summary>Opens with the hold hint shown.</summary>
public sealed class SpinButtonHandler : SpinButtonCore
{
    protected override bool showsHoldHintAtCreation => true;
}

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
