using Machines;
using Tovabell.Engine;

namespace DonutTheme;

/// <summary>
/// The Donut machine: "BONUS" symbols fill the same scatter bar as the Zeus machine's tridents.
/// Its free spins and their buffer are its own; it has no spin-ad countdown, and its free-spin
/// win popup stays a second after the collect, then closes with an interstitial.
/// </summary>
public sealed class SlotManager : ScatterBarMachine<SlotManager>
{
    public const string FreeSpinKey = "FreeSpinsRemaining_Donut";
    public const string FreeSpinBufferKey = "FreeSpinWinBuffer_Donut";
    public const string ScatterSymbol = "BONUS";
    public const string ZeusCurrentTargetKey = ScatterBar.ZeusCurrentTargetKey;

    public SlotManager() => freeSpinPrefKey = FreeSpinKey;

    public override string scatterSymbol => ScatterSymbol;

    public override string freeSpinBufferKey => FreeSpinBufferKey;

    protected override void CloseWinPopupAfterCollect()
    {
        if (freeSpinWinOkayButton.Exists()) freeSpinWinOkayButton.sceneObject.SetActive(false);
        Invoke(nameof(ClosePopup), 1f);
    }
}

public sealed class ReelRotation : ScatterBarReel<SlotManager> { }

public sealed class SpinButtonHandler : ScatterSpinButton { }

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
