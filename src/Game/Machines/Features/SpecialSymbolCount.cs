using System.Collections;
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// The bet multipliers for five to ten special symbols on screen; any other count pays nothing
/// (more than ten can only come from scene data, and it is not a prize of the table).
/// </summary>
public sealed class SpecialSymbolRewardData
{
    public string symbolName = SpecialSymbolCount.DefaultSymbol;
    public int reward5Symbols = 10;
    public int reward6Symbols = 30;
    public int reward7Symbols = 100;
    public int reward8Symbols = 500;
    public int reward9Symbols = 750;
    public int reward10Symbols = 1000;

    public int GetRewardMultiplier(int count) => count switch
    {
        5 => reward5Symbols,
        6 => reward6Symbols,
        7 => reward7Symbols,
        8 => reward8Symbols,
        9 => reward9Symbols,
        10 => reward10Symbols,
        _ => 0,
    };

    /// <summary>bet × the count's multiplier, exact in 64 bits (saturating, never negative).</summary>
    public long RewardFor(long bet, int count)
    {
        var p = (BigInteger)Math.Max(0, bet) * Math.Max(0, GetRewardMultiplier(count));
        return p > long.MaxValue ? long.MaxValue : (long)p;
    }
}

/// <summary>
/// After every spin the visible special symbols are counted one by one, reel by reel and row by
/// row, 0.2 s apart, each with a numbered label; five to ten of them pay the bet times the
/// table's multiplier through a reward popup that waits for its OK. Six preview labels show what
/// five to ten would pay at the current bet and count up to new amounts when the bet changes.
/// While the count runs the spin button waits; while the popup is open nothing spins, so a
/// reward waiting for its OK is never replaced by the next one.
/// </summary>
public sealed class SpecialSymbolCount : MachineFeature
{
    public const string DefaultSymbol = "SPECIALSYMBOL";
    /// <summary>A reward waiting for its OK, kept in the settings so a quit before the tap still pays it at the next start.</summary>
    public const string HeldKey = "SpecialRewardHeld";
    public const float LabelInterval = 0.2f;
    public const float PreviewDuration = 1f;
    public const int PreviewFirst = 5, PreviewLast = 10;

    public string specialSymbolName = DefaultSymbol;
    public Blueprint? specialSymbolCounterPrefab;
    /// <summary>Where a count label sits from its symbol, in canvas units.</summary>
    public Vector3 labelOffset = new(50, 50, 0);
    /// <summary>The labels go here (over the reels) at their symbols' places; without it, on the symbols themselves.</summary>
    public SceneObject? labelParent;
    public List<SceneObject> specialSymbolUIs = new();
    public SceneObject? specialSymbolPopup;
    public Text? specialSymbolPopupText;
    public Text? specialSymbolRewardText;
    public Button? specialSymbolPopupOkButton;
    public CoinAnimationHandler? specialsymbolOkBtnAnim;
    public SpecialSymbolRewardData specialRewardData = new();
    /// <summary>The preview labels for five to ten symbols, in that order.</summary>
    public Text?[] rewardTexts = new Text?[PreviewLast - PreviewFirst + 1];
    /// <summary>What each preview label shows now; a restarted count-up goes on from here.</summary>
    public long[] currentRewards = new long[PreviewLast - PreviewFirst + 1];
    public bool specialCountingInProgress;

    private SlotManagerCore? _machine;
    private Routine? _counting;
    private readonly Routine?[] _previews = new Routine?[PreviewLast - PreviewFirst + 1];
    private long _spinBet;
    private long _lastPreviewBet = -1;
    private long _pendingReward;
    private int _pendingCount;
    private bool _pending;

    public bool IsSpecialCounting() => specialCountingInProgress;

    /// <summary>The reward the popup waits to pay on OK (0 when none waits).</summary>
    public long pendingReward => _pending ? _pendingReward : 0;

    public override void OnMachineStart(SlotManagerCore machine)
    {
        _machine = machine;
        UpdateSpecialSymbolRewardUI();
        var handler = machine.spinHandler;
        if (handler == null) return;
        foreach (var b in new[] { handler.incBetButton, handler.decBetButton, handler.maxBetButton })
            if (b.Exists()) b.onClick.AddListener(UpdateSpecialSymbolRewardUI);
    }

    public override void OnSpinBegin(SlotManagerCore machine)
    {
        _machine = machine;
        ClearLabels();
    }

    public override void OnEvaluated(SlotManagerCore machine, SpinResult result)
    {
        _machine = machine;
        // the reward is the bet the spin was played at, read before the bet is derived again
        _spinBet = BetManager.instance.Exists() ? BetManager.instance.GetCurrentBetValue() : 0;
        StartSpecialSymbolCounting();
    }

    public override string? StillShowing() => specialCountingInProgress ? "the special symbols are being counted" : null;

    public override string? CoversMachine()
        => specialSymbolPopup.Exists() && specialSymbolPopup.activeInHierarchy ? "the special reward popup is open" : null;

    public override void Update()
    {
        // the bet is derived again after every spin: the preview follows it, not only the bet buttons
        if (!specialCountingInProgress && BetManager.instance.Exists() && _machine.Exists() && !_machine.isSpinning
            && _lastPreviewBet >= 0 && BetManager.instance.GetCurrentBetValue() != _lastPreviewBet)
            UpdateSpecialSymbolRewardUI();
    }

    public void StartSpecialSymbolCounting()
    {
        if (_counting != null) StopRoutine(_counting);
        _counting = StartRoutine(CountAndDisplaySpecialSymbolWithDelay());
    }

    /// <summary>The special symbols on screen, reel by reel from reel 0, within a reel row by row from row 0.</summary>
    public List<SlotSymbol> CollectSpecialSymbols()
    {
        var found = new List<SlotSymbol>();
        if (!_machine.Exists()) return found;
        foreach (var reel in _machine.reels)
        {
            if (!reel.Exists()) continue;
            for (int r = 0; r < reel.visibleSymbolValues.Count; r++)
            {
                if (!string.Equals(reel.visibleSymbolValues[r], specialSymbolName, StringComparison.Ordinal)) continue;
                int place = reel.GetActualSymbolIndexForVisibleRow(r);
                if (place >= 0 && place < reel.symbolList.Count && reel.symbolList[place].Exists()) found.Add(reel.symbolList[place]);
            }
        }
        return found;
    }

    public IEnumerator CountAndDisplaySpecialSymbolWithDelay()
    {
        specialCountingInProgress = true;
        SetSpinButton(false);
        int count = 0;
        ClearLabels();
        foreach (var symbol in CollectSpecialSymbols())
        {
            count++;
            if (symbol.Exists()) AddLabel(symbol, count);
            yield return new WaitForSeconds(LabelInterval);
        }
        Log.Info(string.Format("Special Symbol '{0}' appeared {1} times.", specialSymbolName, count));
        if (count >= PreviewFirst) OpenRewardPopup(count);
        else SetSpinButton(true);
        specialCountingInProgress = false;
        _counting = null;
    }

    private void AddLabel(SlotSymbol symbol, int count)
    {
        if (specialSymbolCounterPrefab == null)
        {
            Log.Warning("The special-symbol count has no label template; the count goes on without labels.");
            return;
        }
        var parent = labelParent.Exists() ? labelParent : symbol.sceneObject;
        var label = SceneObject.Instantiate(specialSymbolCounterPrefab, symbol.transform.position, Quaternion.Identity, parent);
        // the offset is in the canvas's own units, which the world position is not
        label.transform.localPosition += labelOffset;
        var text = label.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, "x{0}", count);
        specialSymbolUIs.Add(label);
    }

    private void ClearLabels()
    {
        foreach (var label in specialSymbolUIs)
            if (label.Exists()) SceneObject.Destroy(label);
        specialSymbolUIs.Clear();
    }

    private void OpenRewardPopup(int count)
    {
        if (_machine.Exists()) _machine.StopAutoSpin();
        long bet = _spinBet;
        int multiplier = specialRewardData.GetRewardMultiplier(count);
        long reward = specialRewardData.RewardFor(bet, count);
        if (_pending)
        {
            // the popup keeps the machine from spinning, so this is only reachable from code: pay the first, never drop it
            Log.Warning($"A special reward of {_pendingReward} was still waiting when another came; it is paid now.");
            PayPending();
        }
        _pending = true;
        _pendingReward = reward;
        _pendingCount = count;
        CoinsManager.Hold(HeldKey, reward);
        Record(count, bet, multiplier, reward, "waiting");
        if (!specialSymbolPopup.Exists())
        {
            Log.Error("The special reward popup is missing; the reward is paid at once.");
            OnRewardOk();
            return;
        }
        specialSymbolPopup.SetActive(true);
        if (specialSymbolPopupText.Exists()) specialSymbolPopupText.text = "x" + ((long)count).ToString("N0", CultureInfo.InvariantCulture);
        if (specialSymbolRewardText.Exists()) specialSymbolRewardText.text = CoinMath.N0(reward);
        if (specialSymbolPopupOkButton.Exists())
        {
            specialSymbolPopupOkButton.sceneObject.SetActive(true);
            specialSymbolPopupOkButton.onClick.RemoveAllListeners();
            specialSymbolPopupOkButton.onClick.AddListener(OnRewardOk);
        }
        else Log.Error("The special reward popup has no OK button; it cannot be confirmed.");
        // the spin button stays off until the OK
    }

    /// <summary>The popup's OK: pays the reward (through the wallet's win popup when it is big), bursts coins, closes the popup a second later.</summary>
    public void OnRewardOk()
    {
        if (!_pending)
        {
            Log.Info("The special reward popup's OK came with no reward waiting; nothing to pay.");
            return;
        }
        PayPending();
        if (specialSymbolPopupOkButton.Exists()) specialSymbolPopupOkButton.sceneObject.SetActive(false);
        if (specialsymbolOkBtnAnim.Exists()) specialsymbolOkBtnAnim.StartAnimation();
        if (specialSymbolPopup.Exists()) Invoke(nameof(CloseSpecialPopup), 1f);
        SetSpinButton(true);
    }

    private void PayPending()
    {
        long reward = _pendingReward;
        _pending = false;
        _pendingReward = 0;
        CoinsManager.Release(HeldKey, reward);
        string settled = "none";
        if (reward > 0)
        {
            var coins = CoinsManager.instance;
            if (coins.Exists()) settled = coins.AddCoins(reward, MachineName + " special reward") ? "paid" : "held";
            else
            {
                // nothing can pay it now: keep it for the next start rather than lose it
                CoinsManager.Hold(HeldKey, reward);
                Log.Error($"No wallet is running; the special reward of {reward} is kept for the next start.");
                settled = "kept";
            }
        }
        Record(_pendingCount, _spinBet, specialRewardData.GetRewardMultiplier(_pendingCount), reward, settled);
    }

    public void CloseSpecialPopup()
    {
        if (specialSymbolPopup.Exists()) specialSymbolPopup.SetActive(false);
    }

    // ---- the preview panel ----

    public void UpdateSpecialSymbolRewardUI()
    {
        long bet = BetManager.instance.Exists() ? BetManager.instance.GetCurrentBetValue() : 0;
        _lastPreviewBet = bet;
        for (int i = 0; i < _previews.Length; i++)
        {
            if (_previews[i] != null) StopRoutine(_previews[i]);
            int slot = i;
            _previews[i] = StartRoutine(AnimateTextCounter(rewardTexts[i], currentRewards[i], specialRewardData.RewardFor(bet, PreviewFirst + i),
                v => currentRewards[slot] = v));
        }
    }

    /// <summary>Counts a label from one amount to another over 1 s, reporting every value it shows, and ends exactly on the target.</summary>
    public IEnumerator AnimateTextCounter(Text? targetText, long from, long to, Action<long>? onUpdate)
    {
        float elapsed = 0f;
        while (elapsed < PreviewDuration)
        {
            elapsed += Time.deltaTime;
            float t = Math.Clamp(elapsed / PreviewDuration, 0f, 1f);
            long value = ToLong(MathF.Round((float)from + ((float)to - (float)from) * t, MidpointRounding.ToEven));
            if (t >= 1f) value = to;
            if (targetText.Exists()) targetText.text = CoinMath.N0(value);
            onUpdate?.Invoke(value);
            yield return null;
        }
        if (targetText.Exists()) targetText.text = CoinMath.N0(to);
        onUpdate?.Invoke(to);
    }

    private static long ToLong(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= 9.2233715E18f) return long.MaxValue;
        if (v <= -9.2233715E18f) return long.MinValue;
        return (long)v;
    }

    private void SetSpinButton(bool on)
    {
        if (_machine.Exists() && _machine.spinButton.Exists()) _machine.spinButton.interactable = on;
    }

    private string MachineName => _machine.Exists() ? _machine.machineName : "machine";

    private void Record(int count, long bet, int multiplier, long amount, string settled)
    {
        long balance = CoinsManager.instance.Exists() ? CoinsManager.instance.coinBalance : 0;
        Ledger.Append("special-reward", new SpecialRecord(MachineName, count, bet, multiplier, amount, settled, balance));
    }

    /// <summary>A special reward in the ledger: "waiting" when its popup opens, then how its OK settled it.</summary>
    private sealed record SpecialRecord(string machine, int count, long bet, int multiplier, long amount, string settled, long balance);
}
