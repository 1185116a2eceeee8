using Machines;

namespace PiratesTheme;

/// <summary>
/// The pirate machine: the common design; its definition adds the four jackpot bars. No
/// interstitial is loaded at start or shown on leaving, and the free-spin award popup appears
/// without its scale-in.
/// </summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    protected override bool loadsInterstitialAtStart => false;
    protected override bool showsInterstitialOnLeave => false;
    protected override bool animatesAwardPopup => false;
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
