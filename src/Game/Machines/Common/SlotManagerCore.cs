using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// A machine's controller: starts the machine when its scene loads, runs the spin sequence
/// (reels one after the other, the bet, the evaluation, the win display, the end of a free-spin
/// round) and leaves through the home button. The machines differ only in the hooks below.
/// </summary>
public abstract partial class SlotManagerCore : Component
{
    public enum SlotMachineType { ThreeByFive = 0, FourByFive = 1, FiveByFive = 2 }

    public const string freeSpinWinPrefKey = "FreeSpinWin_Theme1";
    /// <summary>Where a stored free-spin win that could not be read is kept before anything overwrites it.</summary>
    public const string UnreadablePendingWinKey = "FreeSpinWin_Theme1_unreadable";
    public const string MenuScene = "MenuScene";

    public SlotMachineType machineType;
    public List<ReelRotationCore> reels = new();
    public float delayBetweenReels = 0.2f;
    public Button? spinButton;
    public List<SceneObject> activePaylineEffects = new();
    public List<SymbolReward> rewards = new();
    // built when the controller is made, so scene data may still replace a list before it starts
    public List<Payline> all3by5Paylines = PaylineTables.Build(PaylineTables.ThreeByFive);
    public List<Payline> all4by5Paylines = PaylineTables.Build(PaylineTables.FourByFive);
    public List<Payline> all5by5Paylines = PaylineTables.Build(PaylineTables.FiveByFive);
    public bool isSpinning;
    public SceneObject? freeSpinPopup;
    public Text? popupText;
    public Text? freeSpinText;
    /// <summary>Coins won in the free-spin round and not yet paid (64-bit, like every coin amount).</summary>
    public long totalFreeSpinWin;
    public Text? freeSpincoinText;
    public SceneObject? freeSpinWinPopup;
    public Text? freeSpinWinPopupText;
    public Button? freeSpinWinOkayButton;
    public CoinAnimationHandler? freespinOkBtnAnim;
    public SceneObject? freeSpinObj;
    public string freeSpinPrefKey = "FreeSpins_Theme1";
    public int currentFreeSpins;
    public Text? spinWinText;
    public Blueprint? paylineParticlePrefab;
    public SceneObject? particleeffetcParent;
    public List<List<SceneObject>> paylineEffectGroups = new();
    /// <summary>The line drawn with each of <see cref="paylineEffectGroups"/>, at the same index.</summary>
    public List<PaylineShow> paylineShows = new();
    public PaylineDisplay? paylineDisplay;
    public Routine? paylineEffectCycleCoroutine;
    public bool freespin;
    public List<List<EffectsAnimation>> animatedPaylineGroups = new();
    public Routine? paylineSymbolAnimationCoroutine;
    public SceneObject? loadingPage;
    public SceneObject? bigWinPopup;
    /// <summary>The features this machine composes, in the order its calls reach them (scene data).</summary>
    public List<MachineFeature> features = new();
    /// <summary>What the machine is: its events and music come from here (scene data; found by the controller's class when unset).</summary>
    public MachineDefinition? definition;

    private MachineBusyGate? _gate;

    /// <summary>What the spin button and auto-spin ask before a spin.</summary>
    public MachineBusyGate busyGate => _gate ??= new MachineBusyGate(this);

    /// <summary>The machine's definition: the one the scene gave it, or the catalog's for its class.</summary>
    public MachineDefinition? machineDefinition => definition ??= MachineCatalog.ForController(GetType());

    /// <summary>False when the scene data cannot be played (a reel too short for the window); said at load.</summary>
    public bool isPlayable { get; private set; } = true;

    /// <summary>The running machine's type of this machine's namespace.</summary>
    protected abstract SlotMachineType runningMachineType { get; set; }

    // ---- what a machine sets (the plain machines, the jackpot machines and the skeleton differ here) ----

    /// <summary>The machine's name in the ledger and the log (its namespace).</summary>
    public virtual string machineName => GetType().Namespace ?? GetType().Name;

    /// <summary>Sent to both event sinks when the machine starts; null sends nothing.</summary>
    protected virtual string? startEvent => machineDefinition?.events.start;

    /// <summary>Sent to both event sinks on leaving through the home button; null sends nothing.</summary>
    protected virtual string? exitEvent => machineDefinition?.events.exit;

    /// <summary>The music started with the machine; null plays none.</summary>
    protected virtual AudioClip? MusicClip(AudioManager audio) => machineDefinition is { } d ? d.music(audio) : audio.otherThemeSound;

    protected virtual bool loadsInterstitialAtStart => true;

    protected virtual bool showsInterstitialOnLeave => true;

    /// <summary>The spin-win text, free-spin win text and level-up check after each spin.</summary>
    protected virtual bool checksLevelUp => true;

    /// <summary>Which win-display cycle plays the payline sound.</summary>
    protected virtual PaylineSoundPlacement paylineSound => PaylineSoundPlacement.SymbolCycle;

    public enum PaylineSoundPlacement { None, SymbolCycle, EffectCycle }

    /// <summary>The rules the evaluator reads this machine's paylines by.</summary>
    protected virtual LineRules lineRules => LineRules.Common;

    /// <summary>After the bet has been derived at start; the features' start follows.</summary>
    protected virtual void OnMachineStart() { }

    /// <summary>The first step of every spin, before the last win display is cleared.</summary>
    protected virtual void OnSpinSequenceBegin() { }

    /// <summary>When every reel stands, before the evaluation.</summary>
    protected virtual void OnReelsStopped() { }

    /// <summary>The evaluation's last step, before the features' own.</summary>
    protected virtual void OnEvaluated(SpinResult result) { }

    /// <summary>Calls every feature; a broken one is logged and the others still run.</summary>
    protected void ForFeatures(Action<MachineFeature> call, string what)
    {
        foreach (var f in features.ToArray())
            if (f.Exists()) Guard(() => call(f), $"{what} ({f.GetType().Name})");
    }

    // ---- start ----

    public override void Start()
    {
        runningMachineType = machineType;
        RestoreFreeSpinState();
        ValidateSceneData();
        DeriveBetAtStart();
        Guard(OnMachineStart, "starting the machine");
        ForFeatures(f => f.OnMachineStart(this), "starting a feature");
        var audio = AudioManager.instance;
        if (audio.Exists() && MusicClip(audio) is { } music) audio.PlayBgMusic(music);
        SendEvent(startEvent);
        WarmLedgerAhead();
        if (loadsInterstitialAtStart && AdmobManager.instance.Exists()) AdmobManager.instance.LoadInterstitialAd();
    }

    /// <summary>The saved free spins and pending win; spins are free exactly when free spins are saved.</summary>
    protected virtual void RestoreFreeSpinState()
    {
        currentFreeSpins = ReadFreeSpinCount(freeSpinPrefKey);
        if (loadingPage.Exists() && !loadingPage.activeSelf) loadingPage.SetActive(true);
        totalFreeSpinWin = ReadPendingWin();
        if (currentFreeSpins > 0)
        {
            Log.Info(string.Format("Restoring {0} saved free spins", currentFreeSpins));
            UpdateFreeSpinCounter(currentFreeSpins);
            freespin = true;
            UpdateFreeSpinWinText();
        }
        else freespin = false;
    }

    protected virtual void DeriveBetAtStart()
    {
        if (BetManager.instance.Exists()) BetManager.instance.SetMaxBetForCurrentLevel();
        else Log.Warning($"{machineName}: no bet manager is running; the bet stays as it is.");
    }

    /// <summary>
    /// Checks the scene data against the machine type once, at load: a payline that names a row or
    /// reel outside the grid is dropped with a log line, and a reel too short for the window
    /// makes the machine refuse to spin (said here, not mid-spin).
    /// </summary>
    private void ValidateSceneData()
    {
        int rows = GetRowCountForType(runningMachineType);
        var lines = GetActivePaylines();
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var line = lines[i];
            string? problem = line?.positions == null ? "has no rows"
                : line.positions.Length != reels.Count ? $"has {line.positions.Length} rows for {reels.Count} reels"
                : line.positions.Any(r => r < 0 || r >= rows) ? $"names a row outside 0 to {rows - 1}"
                : null;
            if (problem == null) continue;
            Log.Error($"{machineName}: payline {i + 1} ({line?.Digits() ?? "empty"}) {problem}; it is left out of this machine.");
            lines.RemoveAt(i);
        }
        isPlayable = true;
        if (reels.Count == 0)
        {
            Log.Error($"{machineName}: the machine has no reels; it will not spin.");
            isPlayable = false;
        }
        for (int c = 0; c < reels.Count; c++)
        {
            var reel = reels[c];
            var problem = reel.Exists() ? reel.WindowProblem(runningMachineType) : "it is missing";
            if (problem == null) continue;
            Log.Error($"{machineName}: reel {c} cannot be played: {problem}; the machine will not spin.");
            isPlayable = false;
        }
    }

    // ---- the spin ----

    public bool IsSpinning() => isSpinning;

    public bool HasFreeSpins() => currentFreeSpins > 0;

    public virtual void OnSpinButtonClicked()
    {
        if (spinWinText.Exists()) spinWinText.sceneObject.SetActive(false);
        if (isSpinning) return;
        if (!isPlayable)
        {
            Log.Warning($"{machineName}: the scene data cannot be played; no spin.");
            return;
        }
        StartRoutine(SpinReelsSequentially());
    }

    /// <summary>Whether a spin may start now, with the reason when it may not (bad scene data, something over the machine, a feature still showing).</summary>
    public bool CanStartSpin(out string reason)
    {
        reason = "";
        if (!isPlayable)
        {
            reason = $"{machineName}: the scene data cannot be played; no spin.";
            return false;
        }
        if (busyGate.Covered() is { } covered)
        {
            reason = $"{machineName}: {covered}; the spin waits until it is closed.";
            return false;
        }
        if (busyGate.Showing() is { } showing)
        {
            reason = $"{machineName}: {showing}; the spin waits until it is done.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// A popup over the machine: its free-spin popups, the wallet's win popup, the level-up and
    /// theme-unlock popups, a full-screen ad or a feature's popup. No spin starts beneath one.
    /// </summary>
    public bool IsPopupOpen() => busyGate.isCovered;

    /// <summary>The bet charged by the spin under way (0 while free or when the charge was refused).</summary>
    protected long chargedThisSpin;

    private bool _stepFailed;

    public IEnumerator SpinReelsSequentially()
    {
        _stepFailed = false;
        chargedThisSpin = 0;
        Guard(OnSpinSequenceBegin, "starting the spin");
        ForFeatures(f => f.OnSpinBegin(this), "starting the spin");
        Guard(StopPaylineSymbolAnimationCycle, "stopping the win display");
        Guard(ClearAllPaylineEffects, "clearing the win display");
        isSpinning = true;
        bool finished = false;
        try
        {
            foreach (var reel in reels.ToArray())
            {
                if (reel.Exists()) Guard(reel.StartSpin, "starting a reel");
                yield return new WaitForSeconds(delayBetweenReels);
            }
            if (!freespin) Guard(ChargeBet, "charging the bet");
            yield return WaitUntilAllReelsStop();
            Guard(OnReelsStopped, "stopping the reels");
            ForFeatures(f => f.OnReelsStopped(this), "stopping the reels");
            Guard(EvaluatePaylines, "evaluating the paylines");
            Guard(ReDeriveBet, "setting the bet");
            if (paylineEffectGroups.Count > 0) paylineEffectCycleCoroutine = StartRoutine(CyclePaylineEffects());
            isSpinning = false;
            Guard(EndFreeSpinRound, "ending the free-spin round");
            finished = true;
        }
        finally
        {
            if (!finished)
            {
                isSpinning = false;
                Log.Error($"{machineName}: the spin ended early; the machine is ready for the next spin.");
            }
            else if (_stepFailed) Log.Warning($"{machineName}: the spin finished after an error; the machine is ready for the next spin.");
        }
    }

    /// <summary>Runs one step of the spin; an error is logged and the spin goes on, so the machine stays playable.</summary>
    protected void Guard(Action step, string what)
    {
        try { step(); }
        catch (Exception ex)
        {
            _stepFailed = true;
            Log.Exception(ex, $"{machineName}: {what}");
        }
    }

    protected virtual void ChargeBet()
    {
        var bets = BetManager.instance;
        var coins = CoinsManager.instance;
        if (!bets.Exists() || !coins.Exists())
        {
            Log.Error($"{machineName}: no wallet or bet manager is running; the spin is not charged.");
            return;
        }
        long bet = bets.GetCurrentBetValue();
        if (coins.SpendCoins(bet, machineName + " bet")) chargedThisSpin = bet;
        int index = bets.GetCurrentBetIndex();
        int max = bets.GetMaxBetIndexForCurrentLevel();
        if (LevelHandler.Instance.Exists()) LevelHandler.Instance.AddXPBasedOnBetIndex(index + 1, max);
    }

    private void ReDeriveBet()
    {
        if (BetManager.instance.Exists()) BetManager.instance.SetMaxBetForCurrentLevel();
    }

    /// <summary>Finishes in the first frame in which no reel turns (a reel that is gone counts as stopped).</summary>
    public IEnumerator WaitUntilAllReelsStop()
    {
        while (reels.Any(r => r.Exists() && r.isActiveAndEnabled && r.isSpinning)) yield return null;
    }

    /// <summary>The spin sequence's last step: a round without spins left pays through its popup or simply ends.</summary>
    protected virtual void EndFreeSpinRound()
    {
        if (currentFreeSpins != 0) return;
        if (totalFreeSpinWin > 0) ShowFreeSpinWinPopup();
        else freespin = false;
    }

    // ---- leaving ----

    public virtual void OpenMenu()
    {
        if (showsInterstitialOnLeave && AdmobManager.instance.Exists()) AdmobManager.instance.ShowInterstitialAd();
        if (BannerRefreshCtrl.instance.Exists()) BannerRefreshCtrl.instance.Hide();
        Screen.orientation = ScreenOrientation.LandscapeRight;
        SceneManager.LoadScene(MenuScene);
        SendEvent(exitEvent);
    }

    protected static void SendEvent(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        GameEvents.Send(name);
    }

    // ---- lookups ----

    public List<Payline> GetActivePaylines() => runningMachineType switch
    {
        SlotMachineType.ThreeByFive => all3by5Paylines,
        SlotMachineType.FourByFive => all4by5Paylines,
        SlotMachineType.FiveByFive => all5by5Paylines,
        _ => new List<Payline>(),
    };

    public static int GetRowCountForType(SlotMachineType type) => type switch
    {
        SlotMachineType.FiveByFive => 5,
        SlotMachineType.FourByFive => 4,
        _ => 3,
    };

    public float GetSymbolRewardPercentage(string symbolName, int matchCount) => PaylineEvaluator.Percent(rewards, symbolName, matchCount);

    /// <summary>The handler on the spin button's object, through which auto-spin is switched off.</summary>
    public SpinButtonCore? spinHandler => spinButton.Exists() ? spinButton.GetComponent<SpinButtonCore>() : null;

    /// <summary>Switches auto-spin off (also when it is off already: the labels and bet buttons are refreshed).</summary>
    public virtual void StopAutoSpin()
    {
        var handler = spinHandler;
        if (handler != null) handler.DisableAutoSpin();
        else Log.Warning($"{machineName}: the spin button carries no spin handler; auto-spin cannot be switched off.");
    }

    protected static string N0(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>The controller of one machine namespace: holds that namespace's running machine type.</summary>
public abstract class SlotManagerBase<TSelf> : SlotManagerCore where TSelf : SlotManagerBase<TSelf>
{
    /// <summary>The type of the running machine of this namespace; <c>ThreeByFive</c> until one has started.</summary>
    public static SlotMachineType currentMachineType { get => TypeSlot.Value; set => TypeSlot.Value = value; }
    private static readonly PerWorld<SlotMachineType> TypeSlot = new(() => SlotMachineType.ThreeByFive);

    protected override SlotMachineType runningMachineType
    {
        get => currentMachineType;
        set => currentMachineType = value;
    }
}
