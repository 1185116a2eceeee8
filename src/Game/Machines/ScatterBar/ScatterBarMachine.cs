using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Machines;

/// <summary>A machine that runs auto-spin itself rather than through its spin button.</summary>
public interface IAutoSpinOwner
{
    bool autoSpinEnabled { get; }
}

/// <summary>
/// The scatter-bar machines' controller: the common design's reels, payline tables and line
/// rules, but the controller owns the spin request and the auto-spin loop (the spin button only
/// reports taps and holds), every named run of three or more pays (a free-spin run too), the
/// wins of free spins go into a buffer paid by one popup when the series ends, and the scatter
/// symbol's runs feed the shared <see cref="ScatterBar"/>.
/// </summary>
public abstract class ScatterBarMachine<TSelf> : SlotManagerBase<TSelf>, IScatterSpinTarget where TSelf : ScatterBarMachine<TSelf>
{
    public const float PostSpinPause = 1f;
    public const float WinPopupDelay = 1f;

    /// <summary>The symbol whose runs fill the scatter bar.</summary>
    public abstract string scatterSymbol { get; }

    /// <summary>Where this machine keeps the coins its free spins won and not yet paid.</summary>
    public abstract string freeSpinBufferKey { get; }

    public bool autoSpinEnabled { get; private set; }
    public Text? rewardText;
    public Sprite? autoSpinSprite;
    public Sprite? normalSpinSprite;
    public bool showFreeSpinAwardPopupAfterSpin;
    public int spinsAwardedAfterSpin;

    /// <summary>True from a spin request until the pause after its evaluation has passed.</summary>
    public bool isSequenceRunning { get; private set; }

    private long _chargedByRequest;
    private bool _winPopupDue;
    private bool _collected;

    public long freeSpinWinBuffer => totalFreeSpinWin;

    public int freeSpinsRemaining => currentFreeSpins;

    protected override string pendingWinKey => freeSpinBufferKey;

    private LineRules? _rules;

    protected override LineRules lineRules => _rules ??= LineRules.Common with
    {
        freeSpinRuns = FreeSpinRuns.AwardAndPay,
        scatters = new[] { scatterSymbol },
        paidLineLog = "Payline {0}: {1}x '{2}' → Reward: {5}",
    };

    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.SymbolCycle;

    public ScatterBar? scatterBarFeature => features.OfType<ScatterBar>().FirstOrDefault();

    private SpinButtonCore? handler => spinHandler;

    // ---- start ----

    protected override void RestoreFreeSpinState()
    {
        if (loadingPage.Exists() && !loadingPage.activeSelf) loadingPage.SetActive(true);
        currentFreeSpins = ReadFreeSpinCount(freeSpinPrefKey);
        totalFreeSpinWin = ReadPendingWin(freeSpinBufferKey);
        freespin = false;
        if (currentFreeSpins > 0) Log.Info(string.Format("Restoring {0} saved free spins", currentFreeSpins));
        UpdateFreeSpinCounter(currentFreeSpins);
        if (freeSpinPopup.Exists()) freeSpinPopup.SetActive(false);
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(false);
    }

    protected override void OnMachineStart()
    {
        if (spinButton == null && SceneObject.Find("SpinButton") is { } found) spinButton = found.GetComponent<Button>();
        if (handler is { } h) h.slotManager = this;
        SetAutoSpinLabels(false);
        HideRewardText();
        // a buffer left when the player went away is offered now: no spins left means nothing else will pay it
        if (currentFreeSpins <= 0 && totalFreeSpinWin > 0)
        {
            Log.Info($"{machineName}: a free-spin win of {totalFreeSpinWin} was still waiting; offering it now.");
            ShowFreeSpinWinPopupWithDelay();
        }
    }

    // ---- the spin request ----

    /// <summary>What a tap, a hold or the auto-spin loop asks for: one spin, free or paid.</summary>
    public void RequestSpin()
    {
        if (isSequenceRunning || isSpinning) return;
        if (!CanStartSpin(out var reason))
        {
            Log.Info(reason);
            if (!isPlayable) DisableAutoSpin();
            else if (autoSpinEnabled) StartRoutine(AutoSpinWhenClear());
            return;
        }
        bool free = currentFreeSpins > 0;
        _chargedByRequest = 0;
        if (free)
        {
            currentFreeSpins -= 1;
            Settings.SetInt(freeSpinPrefKey, currentFreeSpins);
            Settings.Save();
            Log.Info(string.Format(" Free Spin Used! Remaining: {0}", currentFreeSpins));
            UpdateFreeSpinCounter(currentFreeSpins);
        }
        else
        {
            var bets = BetManager.instance;
            var coins = CoinsManager.instance;
            long bet = bets.Exists() ? bets.GetCurrentBetValue() : 0;
            if (!bets.Exists() || !coins.Exists() || !coins.SpendCoins(bet, machineName + " bet"))
            {
                Log.Info("Insufficient coins to spin!");
                if (coins.Exists()) coins.ShowCoinToast(SpinButtonCore.NotEnoughCoins);
                DisableAutoSpin();
                return;
            }
            _chargedByRequest = bet;
            if (LevelHandler.Instance.Exists()) LevelHandler.Instance.AddXPBasedOnBetIndex(bets.GetCurrentBetIndex() + 1, bets.GetMaxBetIndexForCurrentLevel());
        }
        freespin = free;
        if (!autoSpinEnabled && spinButton.Exists()) spinButton.interactable = false;
        SetBetButtons(false);
        HideRewardText();
        StartRoutine(Sequence());
    }

    /// <summary>The machine's spin request (what its scene and the lobby's tests call).</summary>
    public override void OnSpinButtonClicked() => RequestSpin();

    /// <summary>The bet was taken by the request; the spin only records it.</summary>
    protected override void ChargeBet() => chargedThisSpin = _chargedByRequest;

    private IEnumerator Sequence()
    {
        isSequenceRunning = true;
        _winPopupDue = false;
        try
        {
            yield return SpinReelsSequentially();
            yield return new WaitForSeconds(PostSpinPause);
        }
        finally { isSequenceRunning = false; }
        if (autoSpinEnabled && !_winPopupDue) RequestSpin();
        if (spinButton.Exists()) spinButton.interactable = true;
        if (!autoSpinEnabled) SetBetButtons(true);
        if (showFreeSpinAwardPopupAfterSpin)
        {
            showFreeSpinAwardPopupAfterSpin = false;
            OpenAwardPopup(spinsAwardedAfterSpin);
        }
        if (_winPopupDue)
        {
            _winPopupDue = false;
            ShowFreeSpinWinPopupWithDelay();
        }
    }

    /// <summary>Auto-spin waits while something covers the machine or the bar still fills, then spins.</summary>
    private IEnumerator AutoSpinWhenClear()
    {
        yield return new WaitForSeconds(0.25f);
        while (autoSpinEnabled && (busyGate.isCovered || busyGate.isShowing)) yield return null;
        if (autoSpinEnabled) RequestSpin();
    }

    /// <summary>
    /// The last free spin is played like the others; when it ends with coins in the buffer, the
    /// win popup opens after it.
    /// </summary>
    protected override void EndFreeSpinRound()
    {
        if (currentFreeSpins == 0 && totalFreeSpinWin > 0) _winPopupDue = true;
        if (currentFreeSpins == 0) freespin = false;
    }

    // ---- the evaluation's differences ----

    /// <summary>
    /// A spin settles whole: the win of a spin played while free spins remain goes into the buffer;
    /// any other spin (the last free one too) is paid now, also its lines after one that awards
    /// free spins, so each spin's win is in one place.
    /// </summary>
    protected override string SettleSpinTotal(long total, long bet)
    {
        ShowRewardText(total);
        if (total <= 0)
        {
            Log.Info("No winning paylines.");
            return "none";
        }
        Log.Info(string.Format("Total Win: {0} points!", total));
        var coins = CoinsManager.instance;
        if (coins.Exists() && (System.Numerics.BigInteger)total >= (System.Numerics.BigInteger)bet * coins.bigWinMultiplier) DisableAutoSpin();
        if (currentFreeSpins > 0)
        {
            totalFreeSpinWin = CoinMath.Add(totalFreeSpinWin, total);
            SavePendingWin();
            Settings.Save();
            UpdateFreeSpinWinText();
            return "pending";
        }
        bool inBalance = false;
        if (coins.Exists())
        {
            coins.currentBetValue = bet;
            inBalance = coins.AddCoins(total, machineName + " win");
        }
        else Log.Error($"{machineName}: no wallet is running; the win of {total} could not be paid.");
        return inBalance ? "paid" : coins.Exists() ? "held" : "unpaid";
    }

    /// <summary>Free spins awarded this spin: auto-spin stops and the award popup waits for the spin's end.</summary>
    public override void ShowFreeSpinPopup(int wonSpins)
    {
        if (autoSpinEnabled)
        {
            DisableAutoSpin();
            Log.Info(" Free Spins awarded → AutoSpin disabled");
        }
        showFreeSpinAwardPopupAfterSpin = true;
        // the popup names the last awarding line's spins
        spinsAwardedAfterSpin = lastResult?.lines.LastOrDefault(l => l.freeSpins > 0)?.freeSpins ?? wonSpins;
    }

    public void OpenAwardPopup(int spinsAwarded)
    {
        if (popupText.Exists()) popupText.text = spinsAwarded.ToString(CultureInfo.InvariantCulture);
        if (!freeSpinPopup.Exists()) return;
        freeSpinPopup.SetActive(true);
        if (spinButton.Exists()) spinButton.interactable = false;
        var ok = freeSpinPopup.GetComponentsInChildren<Button>(true).FirstOrDefault();
        if (ok == null) return;
        ok.onClick.RemoveAllListeners();
        ok.onClick.AddListener(() =>
        {
            freeSpinPopup.SetActive(false);
            if (spinButton.Exists()) spinButton.interactable = true;
        });
    }

    // ---- the buffer's popup ----

    public void ShowFreeSpinWinPopupWithDelay() => Invoke(nameof(ShowFreeSpinWinPopup), WinPopupDelay);

    public override void ShowFreeSpinWinPopup()
    {
        if (totalFreeSpinWin <= 0 || (freeSpinWinPopup.Exists() && freeSpinWinPopup.activeSelf)) return;
        _collected = false;
        if (autoSpinEnabled)
        {
            DisableAutoSpin();
            Log.Info(" AutoSpin disabled after free spin session");
        }
        if (spinButton.Exists()) spinButton.interactable = false;
        SetBetButtons(false);
        base.ShowFreeSpinWinPopup();
    }

    /// <summary>
    /// The collect: pays the buffer and empties it. Free spins won meanwhile (a restored series)
    /// stay; they are not the buffer's to reset.
    /// </summary>
    protected override void ConfirmFreeSpinWin()
    {
        if (_collected) return;
        _collected = true;
        var coins = CoinsManager.instance;
        if (coins.Exists() && BetManager.instance.Exists()) coins.currentBetValue = BetManager.instance.GetCurrentBetValue();
        PayPendingWin();
        if (freespinOkBtnAnim.Exists()) freespinOkBtnAnim.StartAnimation();
        totalFreeSpinWin = 0;
        freespin = false;
        Settings.SetString(freeSpinBufferKey, "0");
        Settings.SetInt(freeSpinPrefKey, currentFreeSpins);
        Settings.Save();
        UpdateFreeSpinCounter(currentFreeSpins);
        CloseWinPopupAfterCollect();
        if (spinButton.Exists()) spinButton.interactable = true;
        SetBetButtons(true);
    }

    /// <summary>Hides the popup at once; a machine may keep it a moment longer.</summary>
    protected virtual void CloseWinPopupAfterCollect()
    {
        if (freeSpinWinPopup.Exists()) freeSpinWinPopup.SetActive(false);
    }

    // ---- labels ----

    public override void UpdateFreeSpinWinText()
    {
        var label = freeSpinWinLabel;
        if (!label.Exists()) return;
        label.text = N0(totalFreeSpinWin);
        label.sceneObject.SetActive(currentFreeSpins > 0);
    }

    public void ShowRewardText(long amount)
    {
        if (rewardText.Exists())
        {
            rewardText.text = amount > 0 ? N0(amount) : "";
            rewardText.sceneObject.SetActive(true);
        }
        UpdateSpinWinText(amount);
    }

    public void HideRewardText()
    {
        if (rewardText.Exists()) rewardText.sceneObject.SetActive(false);
        if (spinWinText.Exists()) spinWinText.sceneObject.SetActive(false);
    }

    // ---- auto-spin ----

    public bool IsAutoSpinEnabled() => autoSpinEnabled;

    public void EnableAutoSpin()
    {
        autoSpinEnabled = true;
        SetAutoSpinLabels(true);
        SetBetButtons(false);
        Log.Info(" AutoSpin Activated!");
    }

    public void DisableAutoSpin()
    {
        autoSpinEnabled = false;
        SetAutoSpinLabels(false);
        if (!isSequenceRunning) SetBetButtons(true);
        Log.Info(" AutoSpin Disabled");
    }

    public override void StopAutoSpin() => DisableAutoSpin();

    private void SetAutoSpinLabels(bool on)
    {
        var h = handler;
        if (h == null) return;
        h.autoSpinEnabled = on;
        if (h.autoSpinText.Exists()) h.autoSpinText.SetActive(on);
        if (h.holdForAutoSpinText.Exists()) h.holdForAutoSpinText.SetActive(!on);
        var sprite = on ? autoSpinSprite ?? h.autoSpinSprite : normalSpinSprite ?? h.normalSprite;
        if (h.spinButtonImage.Exists() && sprite != null) h.spinButtonImage.sprite = sprite;
    }

    private void SetBetButtons(bool on)
    {
        var h = handler;
        if (h == null) return;
        foreach (var b in new[] { h.incBetButton, h.decBetButton, h.maxBetButton })
            if (b.Exists()) b.interactable = on;
    }
}

/// <summary>
/// The scatter-bar machines' spin button: it only turns a press, a 2 s hold and a release into the
/// controller's spin request and auto-spin switch.
/// </summary>
public abstract class ScatterSpinButton : SpinButtonCore, IPointerDownHandler, IPointerUpHandler
{
    public bool isHolding;
    public float holdTime;
    public float requiredHoldTime = 2f;
    public bool longPressTriggered;

    private IScatterSpinTarget? target => slotManager as IScatterSpinTarget;

    public override void Awake()
    {
        spinButton = GetComponent<Button>();
        if (spinButton == null) Log.Error($"SpinButtonHandler on '{name}' has no button on its object; presses do nothing.");
        if (autoSpinText.Exists()) autoSpinText.SetActive(false);
        if (holdForAutoSpinText.Exists()) holdForAutoSpinText.SetActive(true);
    }

    public new void OnPointerDown(PointerEventData e)
    {
        holdTime = 0f;
        isHolding = true;
        longPressTriggered = false;
    }

    public override void Update()
    {
        if (!isHolding) return;
        holdTime += Time.deltaTime;
        if (holdTime < requiredHoldTime || longPressTriggered) return;
        longPressTriggered = true;
        EnableAutoSpin();
    }

    /// <summary>
    /// Auto-spin on, as a 2 s hold does: the switch first, then the spin request, so a request the
    /// wallet refuses leaves auto-spin off rather than on with nothing spinning.
    /// </summary>
    public override void EnableAutoSpin()
    {
        if (target is not { } t) return;
        t.EnableAutoSpin();
        t.RequestSpin();
    }

    public override void DisableAutoSpin()
    {
        if (target is { } t) t.DisableAutoSpin();
        else autoSpinEnabled = false;
    }

    public override void TrySpin() => target?.RequestSpin();

    public new void OnPointerUp(PointerEventData e)
    {
        if (!isHolding) return;
        isHolding = false;
        if (longPressTriggered || target is not { } t) return;
        if (t.autoSpinEnabled) t.DisableAutoSpin();
        else if (!t.isSequenceRunning) t.RequestSpin();
    }
}

/// <summary>What the scatter-bar spin button asks of its machine.</summary>
public interface IScatterSpinTarget : IAutoSpinOwner
{
    bool isSequenceRunning { get; }
    void RequestSpin();
    void EnableAutoSpin();
    void DisableAutoSpin();
}

/// <summary>
/// A scatter-bar reel: it starts with an ease-out, and after the stop sorts its symbols by height
/// and reads its visible rows through the row table of the machine type.
/// </summary>
public abstract class ScatterBarReel<TManager> : ReelRotationBase<TManager> where TManager : SlotManagerBase<TManager>
{
    public static float EaseOutCubic(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    protected override float StartEase(float t) => EaseOutCubic(t);

    public override void Start()
    {
        ValidateRowTables();
        base.Start();
    }

    /// <summary>
    /// The row tables are checked at load: a table of the wrong length, or one naming a place the
    /// strip does not have, is replaced by the window's own places with a log line.
    /// </summary>
    public void ValidateRowTables()
    {
        foreach (var type in new[] { SlotManagerCore.SlotMachineType.ThreeByFive, SlotManagerCore.SlotMachineType.FourByFive, SlotManagerCore.SlotMachineType.FiveByFive })
        {
            var table = TableFor(type);
            var (first, count) = WindowFor(type);
            bool wrong = table.Count != count || table.Any(i => i < 0 || i >= symbolList.Count);
            if (!wrong) continue;
            if (table.Count > 0 || type == runningMachineType)
                Log.Warning($"Reel '{name}': its {type} row table ({string.Join(", ", table)}) does not fit its {symbolList.Count} symbols; reading places {first} to {first + count - 1}.");
            table.Clear();
            for (int k = 0; k < count; k++) table.Add(first + k);
        }
    }

    private List<int> TableFor(SlotManagerCore.SlotMachineType type) => type switch
    {
        SlotManagerCore.SlotMachineType.FiveByFive => valuesFor5x5,
        SlotManagerCore.SlotMachineType.FourByFive => valuesFor4x5,
        _ => valuesFor3x5,
    };

    /// <summary>Sorts the strip by height, highest first, and reads the rows the type's table names.</summary>
    public override void CollectVisibleSymbols(SlotManagerCore.SlotMachineType type)
    {
        visibleSymbolValues.Clear();
        var table = TableFor(type);
        int rows = SlotManagerCore.GetRowCountForType(type);
        var sorted = symbolList.Where(s => s.Exists()).OrderByDescending(s => s.transform.position.Y).ToList();
        // the strip keeps the sorted order until the next shuffle
        if (sorted.Count == symbolList.Count) { symbolList.Clear(); symbolList.AddRange(sorted); }
        for (int r = 0; r < rows && r < symbolList.Count && r < table.Count; r++)
        {
            int i = table[r];
            visibleSymbolValues.Add(i >= 0 && i < symbolList.Count ? symbolList[i].value : "");
        }
        Log.Info(string.Format("Visible Symbols ({0}): {1}", type, string.Join(", ", visibleSymbolValues)));
    }
}
