using Machines;

namespace NeonTheme;

/// <summary>The Neon machine: the common design; its definition adds the spin-ad countdown.</summary>
public sealed class SlotManager : SlotManagerBase<SlotManager> { }

public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

public sealed class SpinButtonHandler : SpinButtonCore { }

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
