using Machines;
using Tovabell.Engine;

namespace ZeusTheme;

/// <summary>
/// The Zeus machine: tridents fill the scatter bar toward the level's target; its definition adds
/// the spin-ad countdown and the bar.
/// </summary>
public sealed class SlotManager : ScatterBarMachine<SlotManager>
{
    public const string FreeSpinKey = "FreeSpinsRemaining_Zeus";
    public const string FreeSpinBufferKey = "FreeSpinWinBuffer_Zeus";
    public const string ScatterSymbol = "TRIDENT";

    public SlotManager() => freeSpinPrefKey = FreeSpinKey;

    public override string scatterSymbol => ScatterSymbol;

    public override string freeSpinBufferKey => FreeSpinBufferKey;
}

/// <summary>Says the vibration setting at every stop.</summary>
public sealed class ReelRotation : ScatterBarReel<SlotManager>
{
    protected override void OnSnapped() => Log.Info("Vibration::" + Settings.GetInt("Vibration", 0));
}

public sealed class SpinButtonHandler : ScatterSpinButton { }

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
