using Machines;

namespace NeonTheme;

/// <summary>The Neon machine: the common design, counting spins toward the next interstitial.</summary>
public sealed class SlotManager : CountingSlotManager<SlotManager>
{
    protected override string startEvent => "PLAYING_NEON_THEME";
    protected override string exitEvent => "EXITED_NEON_THEME";
}

public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

public sealed class SpinButtonHandler : SpinButtonCore { }

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
