/*
 * Holds the bet, the selected lines, the free and auto spin counts and the three pots, and keeps
 * the texts in step with them. The setters bring a value into range, and most then drop one that
 * changes nothing before they store it and raise a change event; the text refreshers listen to
 * those events. Set-up waits until a player exists, then attaches the listeners, loads the pots
 * and sets the starting bet. Button handlers change this state and start spins through the slot
 * interface, while the machine calls back to charge the bet, count spins, pay pots and lock the
 * buttons.
 */
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// None belongs to no pot: it is worth 0 coins, and setting or showing it changes nothing, so the
/// machine can pass on a result without testing it first.
/// </summary>
public enum JackPotType { None = 0, Mini = 1, Maxi = 2, Mega = 3 }

/// <summary>The machine the controls drive; the slot controller implements it.</summary>
public interface ISlotMachine
{
    /// <summary>Raised when the player presses spin (before the reels start).</summary>
    UIEvent SpinPressEvent { get; }
    /// <summary>
    /// Callers need not test whether a spin is possible: the slot controller ignores the call while
    /// a spin is running and switches auto mode off when it cannot start one.
    /// </summary>
    void RunSlots();
}

/// <summary>The pay-line set the controls select lines on; the lines controller implements it.</summary>
public interface ISlotLines
{
    /// <summary>
    /// The upper limit for the selected lines; 0 makes the selection empty and the total bet 0.
    /// </summary>
    int LinesCount { get; }
    void SelectAllLines(bool burn);
    void SetControlActivity(bool activity);
}

/// <summary>
/// The player-adjustable state of one slot scene and its texts: line bet, selected lines, free
/// spins, auto-spin, and the mini, maxi and mega pots (saved per scene). Charges the bet through
/// the player, who alone holds the balance.
/// </summary>
public sealed class SlotControls : Component
{
    public const string InfoSpin = "Click to SPIN to start!";
    public const string InfoSelectLine = "Select any slot line!";

    public WarningMessController? megaJackPotWinPuPrefab, miniJackPotWinPuPrefab, maxiJackPotWinPuPrefab;
    /// <summary>Win effects placed on the jackpot display while a pot's win is shown.</summary>
    public SceneObject? megaJackPotWinPrefab, maxiJackPotWinPrefab, miniJackPotWinPrefab;
    public JackPotController? jackPotController;
    /// <summary>A display per pot, where the scene shows each on its own; the common display stands in for a missing one.</summary>
    public JackPotController? miniJackPotController, maxiJackPotController, megaJackPotController;
    /// <summary>
    /// Start amounts of the pots, and also their floors: a pot never goes below its start, and a
    /// paid pot returns to it. Percentage raises are worked out from these values too.
    /// </summary>
    public int miniStart = 10, maxiStart = 20, megaStart = 1000;
    /// <summary>
    /// When off, pots are neither read from nor written to the settings, and each scene begins at
    /// the start amounts.
    /// </summary>
    public bool saveData;
    public int maxLineBet = 20;
    public int defLineBet = 1;
    public bool autoPlayFreeSpins = true;
    public int defAutoSpins = 1;
    public int maxAutoSpins = int.MaxValue;
    public Text? LineBetSumText, TotalBetSumText, LinesCountText, FreeSpinText, FreeSpinCountText,
        AutoSpinsCountText, InfoText, WinAmountText, MegaJackpotAmountText, MiniJackpotAmountText, MaxiJackpotAmountText;
    public TextMesh? MegaJackpotAmountTextMesh, MiniJackpotAmountTextMesh, MaxiJackpotAmountTextMesh;
    public Button? spinButton, autoSpinButton;
    public HoldFeature? hold;
    /// <summary>The spin button's tap and hold; found on <see cref="spinButton"/> when not set.</summary>
    public SpinButtonBehavior? spinButtonBehavior;
    /// <summary>
    /// Groups thousands but also forces two digits: 1234 becomes "1,234" and 7 becomes "07".
    /// </summary>
    public string coinsFormat = "0,0";
    public ISlotMachine? slot;
    public ISlotLines? linesController;

    public readonly UIEvent<int> ChangeMiniJackPotEvent = new(), ChangeMaxiJackPotEvent = new(), ChangeMegaJackPotEvent = new();
    public readonly UIEvent<int> ChangeTotalBetEvent = new(), ChangeLineBetEvent = new(), ChangeFreeSpinsEvent = new(), ChangeAutoSpinsEvent = new();
    public readonly SlotEvent<int, bool> ChangeSelectedLinesEvent = new();   // count, burn
    public readonly SlotEvent<int, int> ChangeAutoSpinsCounterEvent = new();  // counter, limit
    public readonly UIEvent<bool> ChangeAutoStateEvent = new();

    /// <summary>
    /// Filled at set-up with the child buttons active at that moment; one enabled later is not
    /// switched by SetControlActivity.
    /// </summary>
    public SceneButton[] buttons = Array.Empty<SceneButton>();
    public WarningMessController? megaJackPotWinPu, miniJackPotWinPu, maxiJackPotWinPu;
    public SceneObject? megaJackPotWinGO, maxiJackPotWinGO, miniJackPotWinGO;
    /// <summary>
    /// Each stays null when the scene lacks its text, which is why they are called with a null
    /// check.
    /// </summary>
    private TweenIntValue? winCoinsTween, infoCoinsTween;
    private bool ready;
    /// <summary>
    /// The player whose win event was subscribed to, kept so that OnDestroy detaches from that same
    /// one.
    /// </summary>
    private SlotPlayer? boundPlayer;

    /// <summary>
    /// Starts at 0, below the lowest allowed bet of 1, so the first SetLineBet always counts as a
    /// change and raises its events.
    /// </summary>
    public int LineBet { get; private set; }
    public int SelectedLinesCount { get; private set; }
    public int FreeSpins { get; private set; }
    public bool Auto { get; private set; }
    public int AutoSpinsCounter { get; private set; }
    public int AutoSpinCount { get; private set; }
    public int MiniJackPot { get; private set; }
    public int MaxiJackPot { get; private set; }
    public int MegaJackPot { get; private set; }

    /// <summary>
    /// Needs the hold feature to be present and active; when it is not, the bet multiplier is 1 and
    /// the machine holds no reels.
    /// </summary>
    public bool UseHold => hold.Exists() && hold!.isActiveAndEnabled;
    public int HoldMultipler => UseHold ? hold!.multiplier : 1;
    /// <summary>
    /// Line bet times lines times hold multiplier: 5 on 20 lines with multiplier 2 is 200. The cast
    /// makes the first product a long, so it cannot wrap around as an int.
    /// </summary>
    public int TotalBet => MathVlSat.Mul((long)LineBet * SelectedLinesCount, HoldMultipler);
    public bool AnyLineSelected => SelectedLinesCount > 0;
    public bool HasFreeSpin => FreeSpins > 0;

    /// <summary>The controls have found the player and set themselves up.</summary>
    public bool IsReady => ready;

    public void Validate()
    {
        miniStart = Math.Max(0, miniStart);
        maxiStart = Math.Max(0, maxiStart);
        megaStart = Math.Max(0, megaStart);
        // Each maximum is corrected before the default that is clamped to it: with a maximum of
        // 20, a default of 50 becomes 20. Clamp throws when the maximum is below the minimum, so
        // the maximum must be at least 1 first.
        maxLineBet = Math.Max(1, maxLineBet);
        defLineBet = Math.Clamp(defLineBet, 1, maxLineBet);
        maxAutoSpins = Math.Max(1, maxAutoSpins);
        defAutoSpins = Math.Clamp(defAutoSpins, 1, maxAutoSpins);
    }

    public override void Start()
    {
        Validate();
        TrySetUp();
    }

    // Waits frame by frame for the player, as the wallet may be created later in the scene.
    public override void Update()
    {
        if (!ready) TrySetUp();
    }

    private void TrySetUp()
    {
        var player = SlotPlayer.Instance;
        // Nothing has been changed yet at this point, so Update can simply try again on the next
        // frame.
        if (player == null) return;
        // Set ahead of the listeners so that they are attached only once; a second pass would make
        // each change refresh the texts twice.
        ready = true;
        if (!spinButtonBehavior.Exists() && spinButton.Exists()) spinButtonBehavior = spinButton!.GetComponent<SpinButtonBehavior>();
        if (spinButtonBehavior.Exists())
        {
            spinButtonBehavior!.TrySetAutoEvent.AddListener(TrySetAuto);
            spinButtonBehavior.ClickEvent.AddListener(Spin_Click);
        }
        buttons = GetComponentsInChildren<SceneButton>().Where(b => b.isActiveAndEnabled).ToArray();

        // The listeners go on before the values are loaded below, so those first changes already
        // reach the texts.
        ChangeFreeSpinsEvent.AddListener(_ => RefreshSpins());
        ChangeAutoSpinsEvent.AddListener(_ => RefreshSpins());
        ChangeTotalBetEvent.AddListener(OnBetChanged);
        ChangeLineBetEvent.AddListener(OnBetChanged);
        ChangeSelectedLinesEvent.AddListener(OnLinesChanged);
        // Remembered together with the subscription that follows.
        boundPlayer = player;
        player.ChangeWinCoinsEvent.AddListener(OnWinCoins);
        ChangeMiniJackPotEvent.AddListener(_ => RefreshJackPots());
        ChangeMaxiJackPotEvent.AddListener(_ => RefreshJackPots());
        ChangeMegaJackPotEvent.AddListener(_ => RefreshJackPots());

        LoadMiniJackPot();
        LoadMaxiJackPot();
        LoadMegaJackPot();
        // Sets the first real bet, as the line bet is still 0 unless something set it earlier.
        SetLineBet(defLineBet);
        // The hold multiplier is part of the total bet, so the bet texts must be redrawn when it
        // changes.
        if (hold.Exists()) hold!.ChangeBetMultiplierEvent.AddListener(_ => RefreshBetLines());

        if (WinAmountText.Exists())
            winCoinsTween = new TweenIntValue(WinAmountText!.sceneObject, 0, 0.5f, 2f, true, v => SetTextString(WinAmountText, FormatCoins(v)));
        if (InfoText.Exists())
            infoCoinsTween = new TweenIntValue(InfoText!.sceneObject, 0, 0.5f, 2f, true, v => SetTextString(InfoText, FormatCoins(v)));

        AutoSpinsCounter = 0;
        ChangeAutoSpinsCounterEvent.AddListener((_, limit) => SetTextString(AutoSpinsCountText, limit.ToString(CultureInfo.InvariantCulture)));
        // Free spins are not carried over: the scene begins with none.
        SetFreeSpinsCount(0);
        SetAutoSpinsCount(defAutoSpins);

        ShowLinesInfo();
        // Draws everything once more, because a setter whose value did not change raised no event,
        // such as a pot with a start amount of 0.
        Refresh();
    }

    public override void OnDestroy()
    {
        ChangeTotalBetEvent.RemoveListener(OnBetChanged);
        ChangeLineBetEvent.RemoveListener(OnBetChanged);
        ChangeSelectedLinesEvent.RemoveListener(OnLinesChanged);
        // The player may already be gone when this object is destroyed, hence the check.
        if (boundPlayer.Exists()) boundPlayer!.ChangeWinCoinsEvent.RemoveListener(OnWinCoins);
        if (spinButtonBehavior.Exists())
        {
            spinButtonBehavior!.TrySetAutoEvent.RemoveListener(TrySetAuto);
            spinButtonBehavior.ClickEvent.RemoveListener(Spin_Click);
        }
    }

    /// <summary>
    /// Zero and negative amounts show as "0". The invariant culture keeps the separators the same
    /// on every system: 12345 gives "12,345".
    /// </summary>
    private string FormatCoins(int v) => v <= 0 ? "0" : v.ToString(coinsFormat, CultureInfo.InvariantCulture);

    private void OnBetChanged(int _) => RefreshBetLines();

    private void OnLinesChanged(int count, bool burn)
    {
        RefreshBetLines();
        ShowLinesInfo();
    }

    /// <summary>
    /// Shows the prompt to spin when a line is selected, otherwise the prompt to select one. It
    /// takes the same text field that OnWinCoins counts the win in.
    /// </summary>
    private void ShowLinesInfo() => SetTextString(InfoText, AnyLineSelected ? InfoSpin : InfoSelectLine);

    private void OnWinCoins(int win)
    {
        // Both texts run toward the new win amount rather than jump to it.
        winCoinsTween?.Tween(win, 100);
        infoCoinsTween?.Tween(win, 100);
    }

    // ---- bets and lines

    public void SetLineBet(int count)
    {
        // The inner Max keeps the upper limit at 1 or more even if maxLineBet was changed after
        // Validate; Clamp throws when its limits cross.
        int v = Math.Clamp(count, 1, Math.Max(1, maxLineBet));
        // An unchanged bet raises no events, so pressing plus at the maximum does nothing.
        if (v == LineBet) return;
        LineBet = v;
        ChangeLineBetEvent.Invoke(LineBet);
        // The total depends on the line bet, so its event follows with the value already updated.
        ChangeTotalBetEvent.Invoke(TotalBet);
    }

    /// <summary>
    /// The range is kept by SetLineBet: minus at a bet of 1 asks for 0 and stays at 1.
    /// </summary>
    public void AddLineBet(int count) => SetLineBet(MathVlSat.Add(LineBet, count));
    public void LineBetPlus_Click() => AddLineBet(1);
    public void LineBetMinus_Click() => AddLineBet(-1);
    public void SetMaxLineBet() => SetLineBet(maxLineBet);
    public void LoadLineBet() => SetLineBet(defLineBet);

    public void SetSelectedLinesCount(int count, bool burn)
    {
        int available = linesController?.LinesCount ?? 0;
        // At least one line stays selected as long as there are any: asking for 0 of 20 gives 1.
        // With no lines controller or no lines the result is 0, which the machine answers with a
        // message instead of a spin.
        int v = Math.Min(Math.Max(count, 1), available);
        if (v == SelectedLinesCount) return;
        SelectedLinesCount = v;
        // The burn flag is not stored here, only handed to the listeners.
        ChangeSelectedLinesEvent.Invoke(SelectedLinesCount, burn);
        ChangeTotalBetEvent.Invoke(TotalBet);
    }

    public void AddSelectedLinesCount(int count, bool burn) => SetSelectedLinesCount(MathVlSat.Add(SelectedLinesCount, count), burn);
    public void LinesPlus_Click() => AddSelectedLinesCount(1, true);
    public void LinesMinus_Click() => AddSelectedLinesCount(-1, false);

    public void MaxBet_Click()
    {
        // Selecting the lines is left to the lines controller; only the line bet is set here.
        linesController?.SelectAllLines(true);
        SetLineBet(maxLineBet);
    }

    /// <summary>Charges the total bet when the player can pay it. A zero bet (no line) is refused.</summary>
    public bool ApplyBet()
    {
        var player = SlotPlayer.Instance;
        if (player == null) { Log.Warning("No slot player: the bet cannot be charged."); return false; }
        // Read once, so the amount tested against the balance is the amount charged.
        int bet = TotalBet;
        if (bet <= 0) { Log.Warning("No line is selected: nothing to bet on."); return false; }
        // A refusal leaves the balance untouched and returns false; the machine then shows its
        // message and ends auto mode.
        if (!player.HasMoneyForBet(bet)) return false;
        player.AddCoins(-bet);
        return true;
    }

    // ---- free spins and auto-spin

    public void SetFreeSpinsCount(int count)
    {
        // A negative count becomes 0.
        int v = Math.Max(0, count);
        if (v == FreeSpins) return;
        FreeSpins = v;
        ChangeFreeSpinsEvent.Invoke(FreeSpins);
    }

    public void AddFreeSpins(int count) => SetFreeSpinsCount(MathVlSat.Add(FreeSpins, count));
    public void LoadFreeSpins() => SetFreeSpinsCount(0);

    public bool ApllyFreeSpin()
    {
        // Takes one free spin and reports true; with none left it changes nothing and reports
        // false.
        if (FreeSpins <= 0) return false;
        SetFreeSpinsCount(FreeSpins - 1);
        return true;
    }

    public void SetAutoSpinsCount(int count)
    {
        // Holds the limit to 1 or more, so an auto run has at least one paid spin.
        int v = Math.Clamp(count, 1, Math.Max(1, maxAutoSpins));
        if (v == AutoSpinCount) return;
        AutoSpinCount = v;
        ChangeAutoSpinsEvent.Invoke(AutoSpinCount);
    }

    public void AddAutoSpins(int count) => SetAutoSpinsCount(MathVlSat.Add(AutoSpinCount, count));
    public void AutoSpinPlus_Click() => AddAutoSpins(1);
    public void AutoSpinMinus_Click() => AddAutoSpins(-1);
    public void LoadAutoSpins() => SetAutoSpinsCount(defAutoSpins);

    public void IncAutoSpinsCounter() => SetAutoSpinsCounter(MathVlSat.Add(AutoSpinsCounter, 1));

    public void SetAutoSpinsCounter(int count)
    {
        AutoSpinsCounter = Math.Max(0, count);
        // Raised on every call, even when the counter did not change, unlike the events of the
        // other counts.
        ChangeAutoSpinsCounterEvent.Invoke(AutoSpinsCounter, AutoSpinCount);
    }

    public void ResetAutoSpinsMode()
    {
        // A spin already turning is not interrupted; the machine reads Auto at the end of the spin
        // and then starts no other. The event goes out even when auto mode was already off.
        Auto = false;
        autoSpinButton.Release();
        ChangeAutoStateEvent.Invoke(false);
    }

    public void Spin_Click()
    {
        // While auto-spin runs, the spin button works as its stop button and starts no spin of its
        // own.
        if (Auto) { ResetAutoSpinsMode(); return; }
        // The press event goes out first, so listeners act before the machine charges the bet or
        // turns the reels. It is raised even if no spin follows.
        slot?.SpinPressEvent.Invoke();
        slot?.RunSlots();
    }

    public void AutoSpin_Click()
    {
        if (Auto) { ResetAutoSpinsMode(); return; }
        StartAuto();
        autoSpinButton.SetPressed();
        ChangeAutoStateEvent.Invoke(true);
    }

    /// <summary>The spin button's hold-to-auto request: stops a running auto-spin, or starts one when asked.</summary>
    public void TrySetAuto(bool auto)
    {
        // A running auto-spin is stopped whatever value is asked for; the argument counts only
        // when auto mode is off.
        if (Auto) { ResetAutoSpinsMode(); return; }
        if (!auto) return;
        StartAuto();
        ChangeAutoStateEvent.Invoke(true);
    }

    private void StartAuto()
    {
        // Spins counted in an earlier run must not shorten this one: with a limit of 5, a counter
        // left at 3 would allow only 2 more.
        if (AutoSpinsCounter != 0) SetAutoSpinsCounter(0);
        // Must be set before RunSlots, because the machine reads it to count the spin and to
        // decide whether another follows.
        Auto = true;
        slot?.SpinPressEvent.Invoke();
        slot?.RunSlots();
    }

    public void SetControlActivity(bool activity, bool startButtonAcivity)
    {
        foreach (var b in buttons) if (b.Exists()) b.interactable = activity;
        // Comes after the loop on purpose: if the spin button is also in the list, its own setting
        // has to win, so that it can stay live while the others are locked.
        if (spinButton.Exists()) spinButton!.interactable = startButtonAcivity;
        linesController?.SetControlActivity(activity);
    }

    // ---- jackpot pots

    private string PotKey(string name) =>
        SceneLoader.GetCurrentSceneName() + SceneLoader.GetCurrentSceneBuildIndex().ToString(CultureInfo.InvariantCulture) + "_vl_slot_" + name + "jackpot";

    /// <summary>
    /// Shared by the three pots; the delegates read and write the property of the pot in question.
    /// The value is stored and saved before the event is raised, so listeners find the new amount
    /// in place.
    /// </summary>
    private void SetPot(int count, int start, string name, Func<int> get, Action<int> set, UIEvent<int> changed)
    {
        // The start amount is the floor: resetting a pot with start 10 to count 0 gives 10.
        int v = Math.Max(count, start);
        if (v == get()) return;
        set(v);
        // The key holds the scene's name and build index, so each scene keeps pots of its own.
        if (saveData) Settings.SetInt(PotKey(name), v);
        changed.Invoke(v);
    }

    public void SetMiniJackPotCount(int count) => SetPot(count, miniStart, "mini", () => MiniJackPot, v => MiniJackPot = v, ChangeMiniJackPotEvent);
    public void SetMaxiJackPotCount(int count) => SetPot(count, maxiStart, "maxi", () => MaxiJackPot, v => MaxiJackPot = v, ChangeMaxiJackPotEvent);
    public void SetMegaJackPotCount(int count) => SetPot(count, megaStart, "mega", () => MegaJackPot, v => MegaJackPot = v, ChangeMegaJackPotEvent);
    public void AddMiniJackPot(int count) => SetMiniJackPotCount(MathVlSat.Add(MiniJackPot, count));
    public void AddMaxiJackPot(int count) => SetMaxiJackPotCount(MathVlSat.Add(MaxiJackPot, count));
    public void AddMegaJackPot(int count) => SetMegaJackPotCount(MathVlSat.Add(MegaJackPot, count));

    public void SetJackPotCount(int count, JackPotType type)
    {
        // None matches no case, so a spin without a pot win leaves the pots alone.
        switch (type)
        {
            case JackPotType.Mini: SetMiniJackPotCount(count); break;
            case JackPotType.Maxi: SetMaxiJackPotCount(count); break;
            case JackPotType.Mega: SetMegaJackPotCount(count); break;
        }
    }

    public int GetJackPotCoins(JackPotType type) => type switch
    {
        JackPotType.Mini => MiniJackPot,
        JackPotType.Maxi => MaxiJackPot,
        JackPotType.Mega => MegaJackPot,
        _ => 0,
    };

    /// <summary>
    /// Falls back to the start amount when saving is off or nothing is stored. A stored amount
    /// below the start is lifted by SetPot: 15 saved with a start of 20 loads as 20.
    /// </summary>
    private int LoadPot(string name, int start) =>
        saveData && Settings.HasKey(PotKey(name)) ? Settings.GetInt(PotKey(name), start) : start;

    public void LoadMiniJackPot() => SetMiniJackPotCount(LoadPot("mini", miniStart));
    public void LoadMaxiJackPot() => SetMaxiJackPotCount(LoadPot("maxi", maxiStart));
    public void LoadMegaJackPot() => SetMegaJackPotCount(LoadPot("mega", megaStart));

    /// <summary>
    /// Puts pots, line bet and auto-spin limit back to their configured values; free spins and
    /// selected lines are left as they are. With saving on, a pot that changes here is also
    /// overwritten in the settings.
    /// </summary>
    public void SetDefaultData()
    {
        SetMiniJackPotCount(miniStart);
        SetMaxiJackPotCount(maxiStart);
        SetMegaJackPotCount(megaStart);
        SetLineBet(defLineBet);
        SetAutoSpinsCount(defAutoSpins);
    }

    /// <summary>Places the pot's win effect on the jackpot display and shows its win popup for a few seconds.</summary>
    public void JPWinShow(int coins, JackPotType type)
    {
        var effect = type switch
        {
            JackPotType.Mini => miniJackPotWinPrefab,
            JackPotType.Maxi => maxiJackPotWinPrefab,
            JackPotType.Mega => megaJackPotWinPrefab,
            _ => null,
        };
        var display = type switch
        {
            JackPotType.Mini => miniJackPotController,
            JackPotType.Maxi => maxiJackPotController,
            JackPotType.Mega => megaJackPotController,
            _ => null,
        };
        // A scene with one shared display leaves the separate ones unset, and the effect is then
        // placed on the shared one.
        if (!display.Exists()) display = jackPotController;
        if (effect != null && display.Exists())
        {
            var go = Prefabs.Instantiate(effect, display.sceneObject);
            if (go != null)
            {
                go.SetActive(true);
                switch (type)
                {
                    // The earlier effect of the same pot is destroyed before its field is
                    // overwritten; otherwise nothing would refer to it and JPWinCancel could not
                    // remove it.
                    case JackPotType.Mini: Destroy(miniJackPotWinGO); miniJackPotWinGO = go; break;
                    case JackPotType.Maxi: Destroy(maxiJackPotWinGO); maxiJackPotWinGO = go; break;
                    case JackPotType.Mega: Destroy(megaJackPotWinGO); megaJackPotWinGO = go; break;
                }
            }
        }

        var template = type switch
        {
            JackPotType.Mini => miniJackPotWinPuPrefab,
            JackPotType.Maxi => maxiJackPotWinPuPrefab,
            JackPotType.Mega => megaJackPotWinPuPrefab,
            _ => null,
        };
        var gui = GuiController.Instance;
        // The popup does not depend on the effect above: a scene may have either, both or neither.
        if (template == null || gui == null) return;
        // The popup is kept in a field below so that JPWinCancel can close it before its time is
        // up.
        var pu = gui.ShowMessage(template, "", coins.ToString(CultureInfo.InvariantCulture), 5f, null);
        switch (type)
        {
            case JackPotType.Mini: miniJackPotWinPu = pu; break;
            case JackPotType.Maxi: maxiJackPotWinPu = pu; break;
            case JackPotType.Mega: megaJackPotWinPu = pu; break;
        }
    }

    /// <summary>
    /// Called before every new spin and after a pot win shown in auto mode or with free spins left.
    /// It may run when nothing is shown, since missing popups and effects are skipped.
    /// </summary>
    public void JPWinCancel()
    {
        foreach (var pu in new[] { megaJackPotWinPu, maxiJackPotWinPu, miniJackPotWinPu })
            if (pu.Exists()) pu!.CloseWindow();
        // Cleared so that a second call does not close the same popups again.
        megaJackPotWinPu = maxiJackPotWinPu = miniJackPotWinPu = null;
        foreach (var go in new[] { megaJackPotWinGO, maxiJackPotWinGO, miniJackPotWinGO })
            if (go.Exists()) Destroy(go);
        megaJackPotWinGO = maxiJackPotWinGO = miniJackPotWinGO = null;
    }

    // ---- texts

    public void RefreshJackPots()
    {
        // Each pot is written to a UI text and to a text mesh, as a scene may use either; the
        // missing one is skipped.
        SetTextString(MiniJackpotAmountText, FormatCoins(MiniJackPot));
        SetTextString(MaxiJackpotAmountText, FormatCoins(MaxiJackPot));
        SetTextString(MegaJackpotAmountText, FormatCoins(MegaJackPot));
        SetTextString(MiniJackpotAmountTextMesh, FormatCoins(MiniJackPot));
        SetTextString(MaxiJackpotAmountTextMesh, FormatCoins(MaxiJackPot));
        SetTextString(MegaJackpotAmountTextMesh, FormatCoins(MegaJackPot));
    }

    public void RefreshBetLines()
    {
        if (SlotPlayer.Instance == null) return;
        int total = TotalBet;
        SetTextString(LineBetSumText, LineBet.ToString(CultureInfo.InvariantCulture));
        // One-digit totals skip coinsFormat, whose default would show 7 as "07".
        SetTextString(TotalBetSumText, total > 9 ? total.ToString(coinsFormat, CultureInfo.InvariantCulture) : total.ToString(CultureInfo.InvariantCulture));
        SetTextString(LinesCountText, SelectedLinesCount.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshSpins()
    {
        SetTextString(AutoSpinsCountText, AutoSpinCount.ToString(CultureInfo.InvariantCulture));
        // Both free spin texts go blank at 0 instead of showing a zero.
        SetTextString(FreeSpinText, FreeSpins > 0 ? "Free" : "");
        SetTextString(FreeSpinCountText, FreeSpins > 0 ? FreeSpins.ToString(CultureInfo.InvariantCulture) : "");
    }

    public void Refresh()
    {
        RefreshJackPots();
        RefreshBetLines();
        RefreshSpins();
        SetTextString(WinAmountText, "0");
    }

    /// <summary>
    /// The singular is used for 0 as well as for 1.
    /// </summary>
    public static string GetMoneyName(int count) => count < 2 ? "coin" : "coins";

    public static void SetTextString(Text? text, string s)
    {
        // The check is made here, so callers can pass text fields the scene has left empty.
        if (text.Exists()) text!.text = s;
    }

    public static void SetTextString(TextMesh? text, string s)
    {
        if (text.Exists()) text!.text = s;
    }

    public static void SetImageSprite(Image? image, Sprite? sprite)
    {
        // A null sprite is assigned too, which clears the picture.
        if (image.Exists()) image!.sprite = sprite;
    }
}
