using Machines;

namespace EgyptTheme;

/// <summary>
/// The Egyptian machine: the undersea machine with its own music, the spin-ad countdown and the
/// count labels under their symbols (all said in its definition). No interstitial is loaded at
/// start or shown on leaving.
/// </summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    protected override bool loadsInterstitialAtStart => false;
    protected override bool showsInterstitialOnLeave => false;
}

public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

/// <summary>Opens with the hold hint shown; it waits for the count through the machine's busy gate.</summary>
public sealed class SpinButtonHandler : SpinButtonCore
{
    protected override bool showsHoldHintAtCreation => true;
}

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
