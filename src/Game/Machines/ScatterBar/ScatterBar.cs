using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// The scatter bar the two scatter-bar machines share: every payline that starts with three, four
/// or five of the machine's scatter symbol flies an icon from each of those cells to the bar and,
/// once they have landed, fills it by a quarter, a half or three quarters. A full bar opens the
/// claim, which pays the level target, empties the bar and takes the next target from the
/// player's level. Fill and target are kept under keys both machines read, so progress made in
/// one continues in the other.
/// </summary>
public sealed class ScatterBar : MachineFeature
{
    public const string FillKey = "ScatterBarFill";
    public const string ZeusCurrentTargetKey = "ZeusCurrentTarget";
    /// <summary>The claim being shown, kept until its OK pays it (a quit in between offers it again).</summary>
    public const string HeldClaimKey = "ScatterBarClaimHeld";
    public const string LevelKey = "CurrentLevel";

    /// <summary>The symbol whose runs fill the bar ("TRIDENT", "BONUS").</summary>
    public string scatterSymbol = "TRIDENT";
    public long currentTarget;
    public Text? currentTargetTxt;
    public Blueprint? tridentPrefab;
    public Transform? progressBarTarget;
    public SceneObject? tridentstransform;
    public Image? scatterBar;
    public float scatterBarFillAmount;
    public SceneObject? scatterBarFullPopup;
    public Text? scatterBarFullText;
    public Button? scatterBarFullOkButton;
    public CoinAnimationHandler? scatterBarOkBtnAnim;

    private SlotManagerCore? _machine;
    private int _routinesWaiting;
    private bool _claimOpen;
    private long _claiming;

    /// <summary>The amount the open claim pays (0 while none is open).</summary>
    public long claimAmount => _claimOpen ? _claiming : 0;

    public bool isClaimOpen => _claimOpen;

    public static float FillFor(int count) => count switch { 3 => 0.25f, 4 => 0.5f, 5 => 0.75f, _ => 0f };

    public override void OnMachineStart(SlotManagerCore machine)
    {
        _machine = machine;
        if (scatterBarFullPopup.Exists()) scatterBarFullPopup.SetActive(false);
        currentTarget = RestoreTarget();
        scatterBarFillAmount = ReadFill();
        ShowFill();
        ShowTarget();
        // a claim left open when the player went away is offered again, not only at the next scatter run
        if (scatterBarFillAmount >= 1f || Settings.HasKey(HeldClaimKey)) StartRoutine(ShowScatterRewardNow());
    }

    public override void OnEvaluated(SlotManagerCore machine, SpinResult result)
    {
        _machine = machine;
        foreach (var run in result.scatterRuns)
        {
            if (run.symbol != scatterSymbol) continue;
            float fill = FillFor(Math.Min(run.count, 5));
            if (fill <= 0f) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Scatter Payline {0}: {1} scatters → +{2}% fill", run.number, run.count, fill * 100f));
            StartRoutine(HandleScatterTridents(run.line, run.count, fill));
        }
    }

    public override string? CoversMachine() => _claimOpen ? "the scatter bar's claim is open" : null;

    public override string? StillShowing() => _routinesWaiting > 0 ? "scatter icons are flying to the bar" : null;

    /// <summary>Flies an icon from each scatter cell of the line, then fills the bar and opens the claim when it is full.</summary>
    public IEnumerator HandleScatterTridents(Payline payline, int scatterCount, float fillToAdd)
    {
        var flags = new List<bool>();
        _routinesWaiting++;
        try
        {
            var reels = _machine.Exists() ? _machine.reels : new List<ReelRotationCore>();
            for (int i = 0; i < scatterCount && i < reels.Count && i < payline.positions.Length; i++)
            {
                var reel = reels[i];
                if (!reel.Exists() || tridentPrefab == null) continue;
                int slot = reel.GetActualSymbolIndexForVisibleRow(payline.positions[i]);
                if (slot < 0 || slot >= reel.positions.Count || !reel.positions[slot].Exists()) continue;
                var icon = SceneObject.Instantiate(tridentPrefab, reel.positions[slot].position, System.Numerics.Quaternion.Identity, tridentstransform);
                var mover = icon.GetComponent<TridentMover>();
                if (mover == null || !progressBarTarget.Exists()) continue;
                int k = flags.Count;
                flags.Add(false);
                mover.MoveToTarget(progressBarTarget, () => flags[k] = true);
            }
            while (flags.Any(f => !f)) yield return null;
        }
        finally { _routinesWaiting--; }

        scatterBarFillAmount = Math.Clamp(scatterBarFillAmount + fillToAdd, 0f, 1f);
        ShowFill();
        SaveFill();
        if (scatterBarFillAmount < 1f) yield break;
        Log.Info("Scatter bar full! Trigger bonus popup.");
        if (_machine is IAutoSpinOwner { autoSpinEnabled: true })
        {
            _machine.StopAutoSpin();
            Log.Info("AutoSpin disabled due to scatter bar full.");
        }
        if (_claimOpen) yield break;
        yield return ShowScatterRewardNow();
    }

    /// <summary>The claim: shows the target, and on OK pays it, empties the bar and takes the next target.</summary>
    public IEnumerator ShowScatterRewardNow()
    {
        if (_claimOpen) yield break;
        _claimOpen = true;
        long amount = Settings.HasKey(HeldClaimKey) ? ReadLong(HeldClaimKey) : currentTarget;
        if (amount <= 0) amount = currentTarget;
        _claiming = amount;
        Settings.DeleteKey(HeldClaimKey);
        CoinsManager.Hold(HeldClaimKey, amount);
        bool clicked = false;
        if (scatterBarFullPopup.Exists()) scatterBarFullPopup.SetActive(true);
        if (scatterBarFullText.Exists()) scatterBarFullText.text = amount.ToString("N0", CultureInfo.InvariantCulture);
        if (scatterBarFullOkButton.Exists())
        {
            scatterBarFullOkButton.sceneObject.SetActive(true);
            scatterBarFullOkButton.onClick.RemoveAllListeners();
            scatterBarFullOkButton.onClick.AddListener(() =>
            {
                if (clicked) return;
                clicked = true;
                scatterBarFullOkButton.sceneObject.SetActive(false);
                Invoke(nameof(CloseScatterPopup), 1f);
            });
        }
        else
        {
            Log.Error("The scatter bar's claim has no OK button; the claim is paid at once.");
            clicked = true;
        }
        while (!clicked) yield return null;

        var coins = CoinsManager.instance;
        CoinsManager.Release(HeldClaimKey, amount);
        bool inBalance = false;
        if (coins.Exists())
        {
            if (BetManager.instance.Exists()) coins.currentBetValue = BetManager.instance.GetCurrentBetValue();
            inBalance = coins.AddCoins(amount, (_machine.Exists() ? _machine.machineName : "scatter bar") + " scatter bar");
        }
        else
        {
            Log.Error($"No wallet is running; the scatter bar's {amount} is kept for the next claim.");
            CoinsManager.Hold(HeldClaimKey, amount);
        }
        Settings.Save();
        Ledger.Append("scatter-claim", new ClaimRecord(_machine.Exists() ? _machine.machineName : "", amount,
            inBalance ? "paid" : coins.Exists() ? "held" : "unpaid", coins.Exists() ? coins.coinBalance : 0));
        if (scatterBarOkBtnAnim.Exists()) scatterBarOkBtnAnim.StartAnimation();
        if (coins.Exists())
        {
            scatterBarFillAmount = 0f;
            ShowFill();
            SaveFill();
            currentTarget = TargetForLevel(Settings.GetInt(LevelKey, 0), currentTarget);
            Settings.SetString(ZeusCurrentTargetKey, currentTarget.ToString(CultureInfo.InvariantCulture));
            Settings.Save();
            ShowTarget();
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Scatter reward claimed: {0}", amount));
        _claimOpen = false;
        _claiming = 0;
    }

    public void CloseScatterPopup()
    {
        if (scatterBarFullPopup.Exists()) scatterBarFullPopup.SetActive(false);
    }

    // ---- the stored bar and target ----

    private long RestoreTarget()
    {
        if (Settings.HasKey(ZeusCurrentTargetKey))
        {
            long stored = ReadLong(ZeusCurrentTargetKey);
            if (stored > 0) return stored;
            Log.Warning($"The stored scatter target under \"{ZeusCurrentTargetKey}\" is not a positive amount; taking the level's.");
        }
        long target = TargetForLevel(Settings.GetInt(LevelKey, 1), 0);
        Settings.SetString(ZeusCurrentTargetKey, target.ToString(CultureInfo.InvariantCulture));
        return target;
    }

    /// <summary>
    /// The target of <paramref name="level"/>'s row; without a row (or a target in it) the current
    /// target stays, or level 1's when there is none yet, and the log says so.
    /// </summary>
    public static long TargetForLevel(int level, long current)
    {
        var levels = LevelHandler.Instance;
        var row = levels.Exists() ? levels.GetLevelData(level) : null;
        if (row != null && row.zeusThemeTarget > 0) return row.zeusThemeTarget;
        long fallback = current > 0 ? current
            : levels.Exists() && levels.GetLevelData(1) is { zeusThemeTarget: > 0 } first ? first.zeusThemeTarget : DefaultTarget;
        Log.Warning($"The level table has no scatter target for level {level}; the target stays {fallback}.");
        return fallback;
    }

    /// <summary>What a claim pays when the level table gives nothing at all.</summary>
    public const long DefaultTarget = 750000;

    private static float ReadFill()
    {
        float f = Settings.GetFloat(FillKey, 0f);
        if (float.IsFinite(f)) return Math.Clamp(f, 0f, 1f);
        Log.Warning($"The stored scatter bar fill is not a number; the bar starts empty.");
        return 0f;
    }

    private void SaveFill()
    {
        Settings.SetFloat(FillKey, scatterBarFillAmount);
        Settings.Save();
    }

    private void ShowFill()
    {
        if (scatterBar.Exists()) scatterBar.fillAmount = scatterBarFillAmount;
    }

    private void ShowTarget()
    {
        if (currentTargetTxt.Exists()) currentTargetTxt.text = currentTarget.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>A 64-bit amount stored as digits; an older int value is still read.</summary>
    private static long ReadLong(string key)
    {
        if (Settings.GetInt(key, 1) == Settings.GetInt(key, 2)) return Settings.GetInt(key);
        return long.TryParse(Settings.GetString(key, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private sealed record ClaimRecord(string machine, long amount, string settled, long balance);
}
