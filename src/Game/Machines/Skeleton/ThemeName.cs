using System.Globalization;
using Machines;
using Tovabell.Engine;

namespace ThemeName;

/// <summary>
/// The plain copy of the design: no sounds, music, pulses, events, interstitials, banner, loading
/// cover, free-spin frame, coin burst or level-up check. Its free-spin win popup opens as the last
/// free spin is taken.
/// </summary>
public sealed class SlotManager : SlotManagerBase<SlotManager>
{
    /// <summary>The free-spin win text (" {0}": a space, then the total as a plain integer); the design's label when unset.</summary>
    public Text? freeSpinCoinText;

    protected override Text? freeSpinWinLabel => freeSpinCoinText ?? freeSpincoinText;
    protected override bool loadsInterstitialAtStart => false;
    protected override bool checksLevelUp => false;
    protected override bool animatesAwardPopup => false;
    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.None;

    protected override void RestoreFreeSpinState()
    {
        currentFreeSpins = ReadFreeSpinCount(freeSpinPrefKey);
        if (currentFreeSpins > 0)
        {
            Log.Info(string.Format("Restoring {0} saved free spins", currentFreeSpins));
            UpdateFreeSpinCounter(currentFreeSpins);
        }
        totalFreeSpinWin = ReadPendingWin();
        if (totalFreeSpinWin > 0) UpdateFreeSpinWinText();
        freespin = currentFreeSpins > 0;
    }

    /// <summary>The bet stays as it was; the dynamic maximum comes with the end of the first spin.</summary>
    protected override void DeriveBetAtStart()
    {
        if (CoinsManager.instance.Exists() && BetManager.instance.Exists())
            CoinsManager.instance.currentBetValue = BetManager.instance.GetCurrentBetValue();
    }

    /// <summary>The round is settled by the popup that opens as its last spin is taken.</summary>
    protected override void EndFreeSpinRound() { }

    public override void UpdateFreeSpinCounter(int count)
    {
        if (!freeSpinText.Exists()) return;
        freeSpinText.sceneObject.SetActive(count > 0);
        freeSpinText.text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
    }

    public override void UpdateFreeSpinWinText()
    {
        var label = freeSpinWinLabel;
        if (!label.Exists()) return;
        label.text = string.Format(CultureInfo.InvariantCulture, " {0}", totalFreeSpinWin);
        label.sceneObject.SetActive(true);
    }

    /// <summary>The round's popup opens as its last spin is taken; auto-spin goes on.</summary>
    protected override void OnLastFreeSpinTaken() => ShowFreeSpinWinPopup();

    public override void ShowFreeSpinWinPopup()
    {
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(true);
        if (freeSpinWinPopupText.Exists()) freeSpinWinPopupText.text = N0(totalFreeSpinWin);
        if (!freeSpinWinOkayButton.Exists()) return;
        freeSpinWinOkayButton.onClick.RemoveAllListeners();
        freeSpinWinOkayButton.onClick.AddListener(ConfirmFreeSpinWin);
    }

    protected override void ConfirmFreeSpinWin()
    {
        PayPendingWin();
        EndRoundAfterPayment();
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(false);
        HideFreeSpinWinText();
        Settings.DeleteKey(freeSpinWinPrefKey);
    }

    public override void OpenMenu()
    {
        Screen.orientation = ScreenOrientation.LandscapeRight;
        SceneManager.LoadScene(MenuScene);
    }
}

/// <summary>The skeleton's reel: the design's reel without sounds or the stop pulse.</summary>
public sealed class ReelRotation : ReelRotationBase<SlotManager>
{
    protected override bool givesStopFeedback => false;
}

/// <summary>The skeleton's spin button has no hold hint.</summary>
public sealed class SpinButtonHandler : SpinButtonCore
{
    protected override bool hasHoldHint => false;
}

public sealed class SlotSymbolScript : SlotSymbol { }

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }
