using Machines;

namespace ForestTheme;

/// <summary>The Forest machine: as Neon, but its win display plays no payline sound.</summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.None;
}

public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

public sealed class SpinButtonHandler : SpinButtonCore { }

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
