using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Machines;

public abstract partial class SlotManagerCore
{
    /// <summary>Whether the award popup's body scales in.</summary>
    protected virtual bool animatesAwardPopup => true;

    /// <summary>The free-spin win text (the running total of the round).</summary>
    protected virtual Text? freeSpinWinLabel => freeSpincoinText;

    /// <summary>Takes one free spin before the spin that uses it; at the last one the round's total is saved.</summary>
    public void UseFreeSpin()
    {
        currentFreeSpins -= 1;
        Settings.SetInt(freeSpinPrefKey, currentFreeSpins);
        Settings.Save();
        UpdateFreeSpinCounter(currentFreeSpins);
        Log.Info(string.Format("Using free spin. Remaining: {0}", currentFreeSpins));
        if (currentFreeSpins != 0) return;
        Log.Info("Free spins finished.");
        SavePendingWin();
        Settings.Save();
        OnLastFreeSpinTaken();
    }

    /// <summary>The last free spin has just been taken (it is still to be played): auto-spin stops.</summary>
    protected virtual void OnLastFreeSpinTaken()
    {
        if (spinHandler is { autoSpinEnabled: true } handler) handler.DisableAutoSpin();
    }

    public virtual void UpdateFreeSpinCounter(int count)
    {
        bool show = count > 0;
        if (freeSpinObj.Exists()) freeSpinObj.SetActive(show);
        if (freeSpinText.Exists()) freeSpinText.sceneObject.SetActive(show);
        UpdateFreeSpinWinText();
        if (freeSpinText.Exists()) freeSpinText.text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
    }

    public virtual void UpdateFreeSpinWinText()
    {
        var label = freeSpinWinLabel;
        if (!label.Exists()) return;
        label.text = N0(totalFreeSpinWin);
        label.sceneObject.SetActive(true);
    }

    /// <summary>Announces the spins this spin won (not the new total); the popup's own content closes it.</summary>
    public virtual void ShowFreeSpinPopup(int wonSpins)
    {
        freespin = true;
        if (freeSpinPopup.Exists())
        {
            freeSpinPopup.SetActive(true);
            if (animatesAwardPopup && freeSpinPopup.Children.Count > 0)
            {
                var body = freeSpinPopup.Children[0];
                var full = body.transform.localScale;
                body.transform.localScale = new Vector3(0f, 0f, full.Z);
                Tween.ScaleTo(body, full, 0.5f).SetEase(Ease.OutBack);
            }
        }
        if (popupText.Exists()) popupText.text = string.Format(CultureInfo.InvariantCulture, "{0}", wonSpins);
    }

    /// <summary>Opens the popup that pays the round's pending win on its OK.</summary>
    public virtual void ShowFreeSpinWinPopup()
    {
        if (freeSpinWinOkayButton.Exists()) freeSpinWinOkayButton.sceneObject.SetActive(true);
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(true);
        if (freeSpinWinPopupText.Exists()) freeSpinWinPopupText.text = N0(totalFreeSpinWin);
        if (!freeSpinWinOkayButton.Exists())
        {
            Log.Error($"{machineName}: the free-spin win popup has no OK button; the pending {totalFreeSpinWin} stays saved.");
            return;
        }
        freeSpinWinOkayButton.onClick.RemoveAllListeners();
        freeSpinWinOkayButton.onClick.AddListener(ConfirmFreeSpinWin);
    }

    /// <summary>The OK of the free-spin win popup: pays the round's win, ends the round, closes a second later.</summary>
    protected virtual void ConfirmFreeSpinWin()
    {
        PayPendingWin();
        if (freeSpinWinOkayButton.Exists()) freeSpinWinOkayButton.sceneObject.SetActive(false);
        if (freespinOkBtnAnim.Exists()) freespinOkBtnAnim.StartAnimation();
        EndRoundAfterPayment();
        Invoke(nameof(ClosePopup), 1f);
        HideFreeSpinWinText();
        Settings.DeleteKey(freeSpinWinPrefKey);
    }

    public void ClosePopup()
    {
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(false);
        if (AdmobManager.instance.Exists()) AdmobManager.instance.ShowInterstitialAd();
    }

    /// <summary>
    /// Hands the round's pending win to the wallet and notes it in the ledger: "paid" when the
    /// balance holds it, "held" while the wallet's win popup waits for its claim.
    /// </summary>
    protected void PayPendingWin()
    {
        long amount = totalFreeSpinWin;
        var coins = CoinsManager.instance;
        bool inBalance = false;
        if (coins.Exists()) inBalance = coins.AddCoins(amount, machineName + " free-spin win");
        else Log.Error($"{machineName}: no wallet is running; the free-spin win of {amount} could not be paid.");
        string settled = inBalance ? "paid" : coins.Exists() ? "held" : "unpaid";
        Ledger.Append("freespin-payout", new PayoutRecord(machineName, SceneManager.activeScene?.name ?? "", amount, settled,
            coins.Exists() ? coins.coinBalance : 0));
    }

    protected void EndRoundAfterPayment()
    {
        totalFreeSpinWin = 0;
        freespin = false;
    }

    protected void HideFreeSpinWinText()
    {
        var label = freeSpinWinLabel;
        if (label.Exists()) label.sceneObject.SetActive(false);
    }

    // ---- the stored free-spin state ----

    /// <summary>The free spins left under <paramref name="key"/>; anything but a count of 0 or more reads as 0, with a log line.</summary>
    public static int ReadFreeSpinCount(string key)
    {
        if (!Settings.HasKey(key)) return 0;
        bool isInt = Settings.GetInt(key, 1) == Settings.GetInt(key, 2);
        int count = Settings.GetInt(key, 0);
        if (isInt && count >= 0) return count;
        Log.Warning($"Stored free spins under \"{key}\" are not a count of 0 or more ({Raw(key)}); starting with none.");
        return 0;
    }

    /// <summary>
    /// The pending free-spin win: a decimal string of a 64-bit amount; an older int value is still
    /// read. A value that cannot be read is kept aside under <see cref="UnreadablePendingWinKey"/> and reads as 0.
    /// </summary>
    public static long ReadPendingWin() => ReadPendingWin(freeSpinWinPrefKey);

    /// <summary>The pending win stored under <paramref name="key"/>, read as <see cref="ReadPendingWin()"/> reads its own.</summary>
    public static long ReadPendingWin(string key)
    {
        if (!Settings.HasKey(key)) return 0;
        if (Settings.GetInt(key, 1) == Settings.GetInt(key, 2))
        {
            int old = Settings.GetInt(key);
            if (old >= 0) return old;
        }
        else if (Settings.GetString(key, "a") == Settings.GetString(key, "b")
                 && long.TryParse(Settings.GetString(key), NumberStyles.None, CultureInfo.InvariantCulture, out var stored))
            return stored;
        string raw = Raw(key);
        string aside = key == freeSpinWinPrefKey ? UnreadablePendingWinKey : key + "_unreadable";
        Settings.SetString(aside, raw);
        Log.Warning($"Stored free-spin win \"{raw}\" could not be read; kept it under \"{aside}\" and starting from 0.");
        return 0;
    }

    /// <summary>Where this machine keeps its pending free-spin win.</summary>
    protected virtual string pendingWinKey => freeSpinWinPrefKey;

    protected void SavePendingWin() => Settings.SetString(pendingWinKey, totalFreeSpinWin.ToString(CultureInfo.InvariantCulture));

    private static string Raw(string key)
    {
        if (Settings.GetInt(key, 1) == Settings.GetInt(key, 2)) return Settings.GetInt(key).ToString(CultureInfo.InvariantCulture);
        if (Settings.GetString(key, "a") == Settings.GetString(key, "b")) return Settings.GetString(key);
        return Settings.GetFloat(key).ToString("R", CultureInfo.InvariantCulture);
    }

    private sealed record PayoutRecord(string machine, string scene, long amount, string settled, long balance);
}
