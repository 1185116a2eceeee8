using Machines;
using Tovabell.Engine;
using Tovabell.Services;

namespace ChineseTheme;

/// <summary>
/// The festival machine: the jackpot machine whose prizes follow the bet, with its own music and
/// the payline sound with each line's effects; its definition adds the jackpot bars and the
/// spin-ad countdown. It loads an interstitial at start but shows none on leaving.
/// </summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    protected override bool showsInterstitialOnLeave => false;
    protected override bool animatesAwardPopup => false;
    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.EffectCycle;

    /// <summary>The free-spin win popup's OK: the button goes at once, the popup a second later.</summary>
    protected override void ConfirmFreeSpinWin()
    {
        if (freeSpinWinOkayButton.Exists()) freeSpinWinOkayButton.sceneObject.SetActive(false);
        PayPendingWin();
        if (freespinOkBtnAnim.Exists()) freespinOkBtnAnim.StartAnimation();
        EndRoundAfterPayment();
        Log.Info("Closing");
        Invoke(nameof(CloseFreeSpinPopup), 1f);
        HideFreeSpinWinText();
        Settings.DeleteKey(freeSpinWinPrefKey);
    }

    public void CloseFreeSpinPopup()
    {
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(false);
        if (AdmobManager.instance.Exists()) AdmobManager.instance.ShowInterstitialAd();
    }
}

public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

/// <summary>Every spin attempt starts with a light pulse when vibration is on, refused attempts too.</summary>
public sealed class SpinButtonHandler : SpinButtonCore
{
    protected override bool showsHoldHintAtCreation => true;

    protected override void OnSpinAttempt()
    {
        if (Settings.GetInt("Vibration", 0) == 1) Haptics.LightImpact();
    }
}

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
