/*
 * Carries a spin from the button press to the payout and on to the next spin. EnsureStarted runs
 * one time to check the strips, build the reels, fill the pay table and create the random source,
 * whose positions Update redraws. RunSlots is the gate: it turns away a press while a spin is
 * running, takes a free spin or charges the bet, and starts RunSlotsAsync. That routine turns the
 * reels through RotateSlots, asks the win controller for the result, pays through the player and
 * the controls, and may end by calling RunSlots again. The flags slotsRunned, isFreeSpin and
 * playFreeSpins carry the state between the two.
 */
using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Const adds jackPotIncValue itself to a pot; Percent reads it as a percentage of the pot's start
/// amount. JackPotStep does the sum.
/// </summary>
public enum JackPotIncType { Const = 0, Percent = 1 }

public enum WinLineFlashing { All = 0, Sequenced = 1, None = 2 }

/// <summary>
/// The framework's slot machine: builds the reels and the full pay table when the scene starts and
/// runs the spin cycle — charge the bet or take a free spin, turn the reels to the drawn stops,
/// search the win, raise and pay the pots, pay coins and free spins, add level progress, show the
/// wins, and go on by itself during auto-spin and automatic free spins.
/// </summary>
public sealed class SlotController : Component, ISlotMachine, IPayTableHost, ISlotHost
{
    private static readonly PerWorld<SlotController?> CurrentSlotSlot = new();
    /// <summary>The controller whose start-up ran last.</summary>
    public static SlotController? CurrentSlot
    {
        get => CurrentSlotSlot.Value;
        private set => CurrentSlotSlot.Value = value;
    }

    public const string NoLineMessage = "Please select a any line.";
    public const string NoMoneyMessage = "You have no money.";

    public SlotMenuController? menuController;
    public SlotControls? controls;
    public WinController? winController;
    public AudioClip? spinSound, looseSound, winCoinsSound, winFreeSpinSound;
    public SlotIcon[] slotIcons = Array.Empty<SlotIcon>();
    public WinSymbolBehavior[] winSymbolBehaviors = Array.Empty<WinSymbolBehavior>();
    public List<PayLine> payTable = new();
    public List<PayLine> payTableFull = new();
    public int scatter_id;
    public int wild_id;
    public bool useWild;
    public bool useScatter;
    public List<ScatterPay> scatterPayTable = new();
    public SceneObject? tilePrefab;
    public SceneObject? particlesStars;
    public WarningMessController? BigWinPrefab;
    public SlotGroupBehavior[] slotGroupsBeh = Array.Empty<SlotGroupBehavior>();
    public Transform? bottomJumpTarget, topJumpTarget;
    public EaseAnim inRotType = EaseAnim.EaseLinear;
    public float inRotTime = 0.3f;
    public float inRotAngle = 7f;
    public EaseAnim outRotType = EaseAnim.EaseLinear;
    public float outRotTime = 0.3f;
    public float outRotAngle = 7f;
    public EaseAnim mainRotateType = EaseAnim.EaseLinear;
    public float mainRotateTime = 4f;
    /// <summary>
    /// A percentage: RotateSlots divides it by 100, so 10 reaches the reels as 0.1. Validate holds
    /// it to 0 to 20.
    /// </summary>
    public int mainRotateTimeRandomize = 10;
    public WinLineFlashing winLineFlashing = WinLineFlashing.Sequenced;
    public bool winSymbolParticles = true;
    public bool useLineBetMultiplier = true;
    public bool useLineBetFreeSpinMultiplier = true;
    public bool debugPredictSymbols;
    public int jp_symbol_id = -1;
    public bool useMiniJacPot;
    public int miniJackPotCount = 7;
    public bool useMaxiJacPot;
    public int maxiJackPotCount = 9;
    public bool useMegaJacPot;
    public int megaJackPotCount = 10;
    public JackPotIncType jackPotIncType = JackPotIncType.Const;
    public int jackPotIncValue = 1;
    public JackPotController? jpController;
    public float loseSpinLevelProgress = 0.5f;
    public float winSpinLevelProgress = 2f;
    public int slotTilesCount = 30;
    public bool useWildInFirstPosition;

    // Authoring fields of the statistics tools.
    public string payTableJsonString = "";
    public double linebet = 0.004;

    public RNG? rng;
    public uint spinCount;
    /// <summary>
    /// True from the start of a spin until its win is paid. It is cleared before the win display,
    /// so a press during the display can already start the next spin.
    /// </summary>
    public bool slotsRunned;
    /// <summary>
    /// Decided anew at the end of each spin: true when free spins are left and autoPlayFreeSpins
    /// lets them run without a press.
    /// </summary>
    public bool playFreeSpins;
    /// <summary>
    /// Stays set through a whole series of free spins. It is needed beside the count, which already
    /// reads 0 while the last free spin is turning.
    /// </summary>
    public bool isFreeSpin;
    public JackPotType jackPotType = JackPotType.None;
    public int jackPotWinCoins;

    public UIEvent SpinPressEvent { get; } = new();
    public readonly UIEvent StartSpinEvent = new(), EndSpinEvent = new(), BeginWinCalcEvent = new(), EndWinCalcEvent = new(),
        StartFreeGamesEvent = new(), EndFreeGamesEvent = new();

    private WaitForSeconds wait_0_2 = new(0.2f), wait_0_1 = new(0.1f);
    /// <summary>
    /// The latest spin routine, kept so that RunSlots can stop it while it still waits on its win
    /// display.
    /// </summary>
    private Routine? spinRoutine;
    /// <summary>
    /// True just while the spin routine itself calls RunSlots, which must then not stop the routine
    /// it is running in.
    /// </summary>
    private bool routineCalling;
    private bool started;
    private bool stripsUsable = true;

    /// <summary>The reels and strips passed the start-up check; a machine that failed it never spins.</summary>
    public bool CanSpin => started && stripsUsable;

    // ---- what reels, lines and win effects read from the machine

    public SlotGroupBehavior[] Reels => slotGroupsBeh;
    public SceneObject? ParticlesTemplate => particlesStars;
    public Transform? TopJumpTarget => topJumpTarget;
    public Transform? BottomJumpTarget => bottomJumpTarget;

    // ---- the pay table's view of the machine

    public int reelsCount => slotGroupsBeh?.Length ?? 0;
    /// <summary>
    /// Explicit implementations, because a public field cannot implement an interface property and
    /// the fields already hold these names.
    /// </summary>
    bool IPayTableHost.useWild => useWild;
    bool IPayTableHost.useWildInFirstPosition => useWildInFirstPosition;
    int IPayTableHost.wild_id => wild_id;
    public int SymbolCount => slotIcons?.Length ?? 0;

    /// <summary>
    /// An id outside the icon set or an empty icon slot answers false, so callers need no range
    /// check of their own.
    /// </summary>
    public bool UseWildSubstitute(int symbolId) =>
        slotIcons != null && symbolId >= 0 && symbolId < slotIcons.Length && slotIcons[symbolId] is { useWildSubstitute: true };

    /// <summary>Keeps the configuration inside the ranges the cycle is built for.</summary>
    public void Validate()
    {
        jackPotIncValue = Math.Max(0, jackPotIncValue);
        mainRotateTimeRandomize = Math.Clamp(mainRotateTimeRandomize, 0, 20);
        miniJackPotCount = Math.Max(1, miniJackPotCount);
        // The order matters: each floor uses the count corrected just above it. With the mini pot
        // in use at 7, a maxi count of 5 becomes 8, and with the maxi pot in use the mega count is
        // then at least 9. When the pot below is not in use, the floor is 1.
        maxiJackPotCount = Math.Max(useMiniJacPot ? MathVlSat.Add(miniJackPotCount, 1) : 1, maxiJackPotCount);
        megaJackPotCount = Math.Max(useMaxiJacPot ? MathVlSat.Add(maxiJackPotCount, 1) : 1, megaJackPotCount);
        inRotTime = Math.Clamp(inRotTime, 0f, 1f);
        outRotTime = Math.Clamp(outRotTime, 0f, 1f);
        inRotAngle = Math.Clamp(inRotAngle, 0f, 10f);
        outRotAngle = Math.Clamp(outRotAngle, 0f, 10f);
        if (scatterPayTable != null) foreach (var s in scatterPayTable) s?.Validate();
    }

    public override void Start() => EnsureStarted();

    /// <summary>
    /// The start-up, run once. The win controller copies the full pay table when it starts, so it
    /// calls this first whatever order the scene starts the two in.
    /// </summary>
    public void EnsureStarted()
    {
        if (started) return;
        // Set before the work, so a call that comes back during start-up returns at once. A
        // start-up that refuses the reels is not tried again either; CanSpin then stays false.
        started = true;
        Validate();
        wait_0_2 = new WaitForSeconds(0.2f);
        wait_0_1 = new WaitForSeconds(0.1f);
        slotGroupsBeh ??= Array.Empty<SlotGroupBehavior>();
        slotIcons ??= Array.Empty<SlotIcon>();

        var reelsData = new ReelData[slotGroupsBeh.Length];
        for (int i = 0; i < slotGroupsBeh.Length; i++)
        {
            var reel = slotGroupsBeh[i];
            // A missing reel still gets an entry, with a null strip, so that index i means the
            // same reel here, in slotGroupsBeh and in the drawn stops.
            reelsData[i] = new ReelData(reel.Exists() ? reel.symbOrder : null);
        }
        // All is true for an empty array, so a machine without reels passes this test and is
        // refused by CheckStrips instead.
        bool reelsPresent = slotGroupsBeh.All(r => r.Exists());
        if (!reelsPresent) Log.Error("Slot machine has a missing reel; it will not spin.");
        stripsUsable = reelsPresent && ReelData.CheckStrips(reelsData, SymbolCount);
        if (stripsUsable)
        {
            // Reels are built only after every strip has passed, so each reel exists here and each
            // id on its strip has an icon index.
            foreach (var reel in slotGroupsBeh) reel.CreateSlotCylinder(slotIcons, slotTilesCount, tilePrefab);
            // a reel that could not build its cylinder (no tile template, too few tiles) says why itself
            stripsUsable = slotGroupsBeh.All(r => r.IsBuilt);
        }

        // Comes after the null arrays were replaced, since the pay table reads the reel and symbol
        // counts from this object. It is built even when the reels were refused.
        CreateFullPaytable();
        rng = new RNG(RNGType.Engine, reelsData);
        // A first draw, so that positions are there before the first frame update.
        rng.Update();
        SetInputActivity(true);
        CurrentSlot = this;
    }

    public void CreateFullPaytable()
    {
        payTableFull = PayTable.BuildFull(payTable, this);
    }

    public override void Update()
    {
        rng?.Update();
    }

    public override void OnDestroy()
    {
        // Clears the entry only while it still points here; a controller that started later has
        // taken it over and must keep it.
        if (CurrentSlotSlot.Value == this) CurrentSlotSlot.Value = null;
    }

    /// <summary>The first win-effect template whose tag contains <paramref name="tag"/>, or none.</summary>
    public WinSymbolBehavior? GetWinPrefab(string tag)
    {
        if (winSymbolBehaviors == null || winSymbolBehaviors.Length == 0 || tag == null) return null;
        // The match is a case-sensitive substring and the array order decides: the tag "5" would
        // take a template tagged "15" if that one comes first.
        foreach (var w in winSymbolBehaviors)
            if (w.Exists() && w.winTag != null && w.winTag.Contains(tag, StringComparison.Ordinal)) return w;
        return null;
    }

    public void SetInputActivity(bool activity)
    {
        // With free spins left, the activity request is only partly granted: the menu and the bet
        // controls stay off, so the bet cannot change within a series, but the spin button works.
        // With 3 free spins the controls get (false, true).
        int free = controls.Exists() ? controls.FreeSpins : 0;
        bool auto = controls.Exists() && controls.Auto;
        if (activity)
        {
            if (menuController.Exists()) menuController.SetControlActivity(free <= 0);
            if (controls.Exists()) controls.SetControlActivity(free <= 0, true);
        }
        else
        {
            if (menuController.Exists()) menuController.SetControlActivity(false);
            // During a spin the spin button stays live only in auto mode, where pressing it ends
            // the auto-spin.
            if (controls.Exists()) controls.SetControlActivity(false, auto);
        }
    }

    public void SpinPress()
    {
        if (SpinPressEvent.listenerCount > 0) SpinPressEvent.Invoke();
        RunSlots();
    }

    public void RunSlots()
    {
        // A press while a spin is running is dropped, before anything is charged or cleared.
        if (slotsRunned) return;
        if (!CanSpin)
        {
            Log.Warning("The slot machine cannot spin: its reels were refused at start.");
            // Auto is switched on before this method is called, so a refused machine has to switch
            // it off again.
            if (controls.Exists() && controls.Auto) controls.ResetAutoSpinsMode();
            return;
        }
        if (!controls.Exists())
        {
            Log.Warning("The slot machine has no controls: nothing to bet with.");
            return;
        }
        // The last spin's win display may still be running, as input opens before it ends, so it
        // is taken down before the new spin.
        if (winController.Exists())
        {
            winController.WinEffectsShow(false, false);
            winController.WinShowCancel();
            winController.ResetLineWinning();
        }
        controls.JPWinCancel();
        // A routine still waiting on its win display (or a popup) is dropped; the routine that
        // calls in its last step simply ends after this call.
        if (spinRoutine != null && !routineCalling) StopRoutine(spinRoutine);
        spinRoutine = null;

        // Tested before the free spin branch, so a spin without a selected line does not use up a
        // free spin.
        if (controls.SelectedLinesCount <= 0)
        {
            GuiController.Instance?.ShowMessage("", NoLineMessage, 1.5f, null);
            controls.ResetAutoSpinsMode();
            return;
        }
        if (controls.FreeSpins > 0)
        {
            // The free spin is taken before the reels turn and no bet is charged. With 1 left the
            // count drops to 0 here, isFreeSpin stays true, and the routine ends the series when
            // it sees that pair.
            controls.SetFreeSpinsCount(controls.FreeSpins - 1);
            // Raised for the first spin of a series only, as isFreeSpin is still set for the ones
            // that follow.
            if (!isFreeSpin) Raise(StartFreeGamesEvent);
            isFreeSpin = true;
            spinRoutine = StartRoutine(RunSlotsAsync());
            return;
        }
        isFreeSpin = false;
        if (controls.ApplyBet())
        {
            spinRoutine = StartRoutine(RunSlotsAsync());
            return;
        }
        GuiController.Instance?.ShowMessage("", NoMoneyMessage, 1.5f, null);
        // Without this an auto-spin would stay switched on after the bet was refused.
        controls.ResetAutoSpinsMode();
    }

    private static void Raise(UIEvent e)
    {
        if (e.listenerCount > 0) e.Invoke();
    }

    /// <summary>
    /// True as well when there is no GUI controller; otherwise the waits in the spin routine would
    /// never end in a scene without one.
    /// </summary>
    private static bool NoPopUp => GuiController.Instance is not { } g || g.HasNoPopUp;

    private IEnumerator RunSlotsAsync()
    {
        // RunSlots is the one place that starts this routine, and it has already checked that the
        // controls exist.
        var c = controls!;
        var player = SlotPlayer.Instance;
        var sound = SoundMaster.Instance;
        Raise(StartSpinEvent);
        jackPotType = JackPotType.None;
        jackPotWinCoins = 0;
        slotsRunned = true;
        // Only paid spins count toward the auto-spin limit; free spins won on the way do not
        // shorten the run.
        if (c.Auto && !isFreeSpin) c.IncAutoSpinsCounter();
        spinCount++;
        Log.Info("Spins count from game start: " + spinCount.ToString(CultureInfo.InvariantCulture));

        player?.SetWinCoinsCount(0);
        SetInputActivity(false);
        winController?.HideAllLines();
        sound?.StopAllClip(false);
        sound?.PlayClip(0f, true, spinSound);

        // The flag is set by the callback of the last reel and polled every 0.2 seconds, so the
        // win search can start up to about that much after the reels stand.
        bool stopped = false;
        RotateSlots(() =>
        {
            SoundMaster.Instance?.StopClips(spinSound);
            stopped = true;
        });
        while (!stopped) yield return wait_0_2;

        Raise(EndSpinEvent);
        Raise(BeginWinCalcEvent);
        var wc = winController;
        bool hasLineWin = false, hasScatterWin = false;
        bool any = false;
        if (wc.Exists())
        {
            wc.SearchWinSymbols();
            // The pots grow before they are read for payment, so a winning spin pays its own raise
            // too: a mini pot at 10 with a constant step of 1 pays 11.
            IncreaseJackPots();
            any = wc.HasAnyWinn(out hasLineWin, out hasScatterWin, out jackPotType);
        }
        else IncreaseJackPots();

        if (!any)
        {
            sound?.PlayClip(0f, looseSound);
            player?.AddLevelProgress(loseSpinLevelProgress);
            playFreeSpins = c.autoPlayFreeSpins && c.FreeSpins > 0;
            // The last free spin of a series may lose: the series ends all the same.
            if (isFreeSpin && c.FreeSpins <= 0) EndFreeGames();
            // Has to be cleared before the end of the routine, where RunSlots would otherwise turn
            // the follow-up spin away.
            slotsRunned = false;
            SetInputActivity(true);
            sound?.PlayCurrentMusic();
        }
        else
        {
            // The win controller cannot be missing here, since any becomes true only when it
            // exists.
            wc!.WinEffectsShow(winLineFlashing == WinLineFlashing.All, winSymbolParticles);
            while (!NoPopUp) yield return wait_0_1;

            jackPotWinCoins = c.GetJackPotCoins(jackPotType);
            if (jackPotWinCoins > 0)
            {
                player?.SetWinCoinsCount(jackPotWinCoins);
                // The pot is paid on its own, unmultiplied, and ahead of the line win.
                player?.AddCoins(jackPotWinCoins);
                c.JPWinShow(jackPotWinCoins, jackPotType);
                // When another spin may follow without a press, the pot's display is closed here
                // after 5 seconds. Otherwise it is left open and the next RunSlots takes it down.
                if (c.FreeSpins > 0 || c.Auto)
                {
                    yield return new WaitForSeconds(5f);
                    c.JPWinCancel();
                    c.SetJackPotCount(0, jackPotType);
                }
                else
                {
                    yield return new WaitForSeconds(3f);
                    // Asking for 0 puts the pot back to its start amount, because the controls
                    // never let it fall below that. slotsRunned is still true, so no other spin
                    // can pay the pot during the wait.
                    c.SetJackPotCount(0, jackPotType);
                }
            }

            // Coins times the pay multiplier, times the line bet when that option is on: 20 coins
            // with multiplier 2 and line bet 5 give 200.
            int win = MathVlSat.Mul(wc.GetWinCoins(), wc.GetPayMultiplier());
            if (useLineBetMultiplier) win = MathVlSat.Mul(win, c.LineBet);
            win = Math.Max(0, win);
            // The display shows the line win and the pot together, while only the line win is
            // added to the balance, as the pot was added above.
            player?.SetWinCoinsCount(MathVlSat.Add(win, jackPotWinCoins));
            player?.AddCoins(win);
            if (win > 0)
            {
                // The test looks at the line win without the pot. The congratulation popup takes
                // the place of the coin sound and waits until other popups are gone.
                if (player != null && win >= player.minWin && player.useBigWinCongratulation)
                {
                    while (!NoPopUp) yield return wait_0_1;
                    GuiController.Instance?.ShowMessage(BigWinPrefab, "", win.ToString(CultureInfo.InvariantCulture), 3f, null);
                }
                else sound?.PlayClip(0f, winCoinsSound);
            }

            // Worked out like the coins: 5 spins with multiplier 1 and line bet 3 give 15 when the
            // line bet option is on.
            int spins = MathVlSat.Mul(wc.GetWinSpins(), wc.GetFreeSpinsMultiplier());
            if (useLineBetFreeSpinMultiplier) spins = MathVlSat.Mul(spins, c.LineBet);
            if (spins > 0)
            {
                sound?.PlayClip(win > 0 || jackPotWinCoins > 0 ? 1.5f : 0f, winFreeSpinSound);
                c.SetFreeSpinsCount(Math.Max(0, MathVlSat.Add(c.FreeSpins, spins)));
            }

            // Runs after new spins were added, so a last free spin that wins more of them carries
            // the series on instead of ending it.
            if (c.autoPlayFreeSpins)
            {
                playFreeSpins = c.FreeSpins > 0;
                if (isFreeSpin && c.FreeSpins <= 0) EndFreeGames();
            }
            else
            {
                playFreeSpins = false;
                if (isFreeSpin)
                {
                    if (c.FreeSpins <= 0) EndFreeGames();
                    else Raise(EndFreeGamesEvent);
                }
            }

            if (wc.scatterWin?.winEvent is { } scatterEvent && scatterEvent.listenerCount > 0) scatterEvent.Invoke();
            Raise(EndWinCalcEvent);

            while (!NoPopUp) yield return wait_0_1;
            player?.AddLevelProgress(winSpinLevelProgress);
            wc.StartLineEvents();
            // A bonus wheel the win opened is played out before the spin goes on.
            while (SlotEvents.Instance is { MiniGameStarted: true }) yield return wait_0_1;
            while (!NoPopUp) yield return wait_0_1;

            // From here a press may start a new spin; RunSlots then stops this routine during the
            // display below.
            slotsRunned = false;
            // Input stays closed when the next free spin follows by itself.
            if (!playFreeSpins) SetInputActivity(true);
            sound?.PlayCurrentMusic();
            bool firstPass = false;
            wc.WinSymbolShow(winLineFlashing,
                w => Log.Info("lineWin : " + w),
                null, null,
                () => firstPass = true);
            while (!firstPass) yield return wait_0_2;
        }

        while (!NoPopUp) yield return wait_0_1;
        // With a limit of 3 the counter reads 1, 2 and 3 after the paid spins, and the third one
        // ends the auto mode. Free spins still waiting go on through playFreeSpins.
        if (c.Auto && c.AutoSpinsCounter >= c.AutoSpinCount) c.ResetAutoSpinsMode();
        if (c.Auto || playFreeSpins)
        {
            routineCalling = true;
            // The finally block clears the flag even if RunSlots throws; left set, it would keep
            // later presses from stopping a waiting routine.
            try { RunSlots(); }
            finally { routineCalling = false; }
        }
    }

    // A series is over: the next free spin begins a new one.
    private void EndFreeGames()
    {
        // Raised before the flag is cleared, so listeners still see isFreeSpin as true.
        Raise(EndFreeGamesEvent);
        isFreeSpin = false;
    }

    /// <summary>Turns every reel that is not held to its drawn stop; the callback runs once the last one stands.</summary>
    public void RotateSlots(Action? rotCallBack)
    {
        // This is the generator's live array, not a copy, and the next frame's draw overwrites it.
        int[] stops = rng?.GetRandSymbols() ?? Array.Empty<int>();
        bool[]? held = null;
        if (controls.Exists() && controls.UseHold)
        {
            var flags = controls.hold!.GetHoldReels();
            // Hold flags are used only when there is one for each stop; with any other length all
            // reels turn.
            if (flags.Length == stops.Length)
            {
                held = flags;
                // A held reel's current position replaces its drawn stop, so the symbols logged
                // below are those it really shows.
                for (int i = 0; i < stops.Length; i++)
                    if (held[i] && i < slotGroupsBeh.Length && slotGroupsBeh[i].Exists()) stops[i] = slotGroupsBeh[i].CurrOrderPosition;
            }
        }

        if (debugPredictSymbols)
        {
            for (int i = 0; i < slotGroupsBeh.Length && i < stops.Length; i++)
            {
                var reel = slotGroupsBeh[i];
                Log.Info("------- Reel: " + i + " ------- (down up)");
                var strip = reel.symbOrder;
                if (strip == null || strip.Count == 0) continue;
                int rows = reel.RayCasters?.Length ?? 0;
                for (int j = 0; j < rows; j++)
                {
                    // The strip is a ring, hence the remainder: on a strip of 20 with stop 18,
                    // three rows read positions 18, 19 and 0.
                    int id = strip[(j + stops[i]) % strip.Count];
                    string name = id >= 0 && id < slotIcons.Length ? slotIcons[id]?.iconSprite?.name ?? "null" : "null";
                    Log.Info("NextSymb ID: " + id + " ;name : " + name);
                }
            }
        }

        var pt = new ParallelTween();
        for (int i = 0; i < slotGroupsBeh.Length && i < stops.Length; i++)
        {
            if (held != null && held[i]) continue;
            var reel = slotGroupsBeh[i];
            if (!reel.Exists()) continue;
            // Copied into a local for the closure, so a later draw cannot change the stop this
            // reel was given.
            int stop = stops[i];
            pt.Add(next => reel.NextRotateCylinderEase(mainRotateType, inRotType, outRotType, mainRotateTime,
                mainRotateTimeRandomize / 100f, inRotTime, outRotTime, inRotAngle, outRotAngle, stop, next));
        }
        pt.Start(rotCallBack);
    }

    /// <summary>Raises the pots in use by one step; every spin, paid or free, before the win is paid.</summary>
    public void IncreaseJackPots()
    {
        if (!controls.Exists()) return;
        var c = controls;
        if (useMiniJacPot) c.SetMiniJackPotCount(MathVlSat.Add(c.MiniJackPot, JackPotStep(c.miniStart)));
        // Each raise is based on the start amount, not on the current pot, so a percentage pot
        // grows by equal steps.
        if (useMaxiJacPot) c.SetMaxiJackPotCount(MathVlSat.Add(c.MaxiJackPot, JackPotStep(c.maxiStart)));
        if (useMegaJacPot) c.SetMegaJackPotCount(MathVlSat.Add(c.MegaJackPot, JackPotStep(c.megaStart)));
    }

    /// <summary>One raise of a pot: a constant, or a share of its start amount cut toward zero.</summary>
    public int JackPotStep(int start)
    {
        int inc = Math.Max(0, jackPotIncValue);
        if (jackPotIncType == JackPotIncType.Const) return inc;
        // A start of 1000 at 1 percent gives 10; a start of 20 gives 0.2, which is cut to 0 and
        // leaves the pot as it is.
        float step = (float)start * inc / 100f;
        // The limits are tested before the cast, because casting a float outside the int range
        // gives no dependable value.
        return step >= int.MaxValue ? int.MaxValue : step <= int.MinValue ? int.MinValue : (int)step;
    }
}
