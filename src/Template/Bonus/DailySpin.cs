/*
 * Grants one wheel spin at a time on a saved countdown and pays what the wheel reports.
 * DailySpinController ticks the timer from Update; when it passes, the spin is marked as waiting
 * and no countdown runs until the wheel's result has been handled, so spins do not pile up. The
 * window sits behind IFortuneWheelWindow, whose events drive the rest: opening blocks or frees the
 * spin, a result pays SlotPlayer and starts the next countdown, and closing also closes the extra
 * popup. fwInstantiator must be set before Start, where the events are hooked up.
 */
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// What the daily spin needs from the fortune wheel's window owner: open and close the window,
/// block the wheel's buttons, and hear of the spin's result and of the window opening and closing.
/// </summary>
public interface IFortuneWheelWindow
{
    /// <summary>Coins won and whether it was a big win.</summary>
    event Action<int, bool>? SpinResultEvent;
    event Action? CreateEvent;
    event Action? CloseEvent;
    /// <summary>A wheel window is open.</summary>
    bool IsOpen { get; }
    void Create(bool autoStartSpin);
    void Close();
    void ForceClose();
    void SetBlocked(bool spinBlocked, bool backgroundBlocked);
    /// <summary>What a click on the open wheel's background does.</summary>
    void SetBackgroundClick(Action? onClick);
}

/// <summary>
/// One free wheel spin per period on a persistent countdown. The waiting spin is saved as well,
/// so a restart before spinning keeps it.
/// </summary>
public sealed class DailySpinController : Component
{
    private static readonly PerWorld<DailySpinController?> InstanceSlot = new();
    /// <summary>
    /// Held per world rather than by the component, so destroying the controller does not lose a
    /// waiting spin.
    /// </summary>
    private static readonly PerWorld<bool> HaveSpinSlot = new();
    public static DailySpinController? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
    public static bool HaveDailySpin { get => HaveSpinSlot.Value; private set => HaveSpinSlot.Value = value; }

    public PopUpsController? screenPrefab;
    public TextMesh? timerText;
    public readonly UIEvent TimePassEvent = new();
    public IFortuneWheelWindow? fwInstantiator;
    public int hours = 24;
    public int minutes;
    public GlobalTimer? gTimer;
    public PopUpsController? screen;
    public string timerName = "dailySpinTimer";
    public bool debug;

    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }
    public bool IsWork { get; private set; }

    /// <summary>Set while a spin waits, so it outlives the process.</summary>
    public string HaveSpinKey => timerName + "_haveSpin";

    /// <summary>
    /// The window whose events were hooked in Start. fwInstantiator is public and could be
    /// replaced, and OnDestroy must unhook this same one.
    /// </summary>
    private IFortuneWheelWindow? subscribed;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Info("DailySpinController: a second one on " + sceneObject.name + " removes itself.");
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
        Log.Info("DailySpinController on " + sceneObject.name);
    }

    public override void Start()
    {
        SetLabel("");
        IsWork = false;
        if (fwInstantiator == null) Log.Warning("DailySpinController: no fortune wheel window set; the spin cannot be played.");
        else
        {
            subscribed = fwInstantiator;
            subscribed.SpinResultEvent += SpinResultHandler;
            subscribed.CreateEvent += OpenedHandler;
            subscribed.CloseEvent += ClosedHandler;
        }
        if (Settings.GetInt(HaveSpinKey, 0) == 1) HaveDailySpin = true;
        // No countdown runs while a spin waits; SpinResultHandler starts the next one once the
        // spin is used.
        if (HaveDailySpin) return;
        StartTimer();
    }

    public override void OnDestroy()
    {
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
        if (subscribed != null)
        {
            subscribed.SpinResultEvent -= SpinResultHandler;
            subscribed.CreateEvent -= OpenedHandler;
            subscribed.CloseEvent -= ClosedHandler;
            subscribed = null;
        }
        UnsubscribeTimer();
    }

    public override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    private void StartTimer()
    {
        UnsubscribeTimer();
        // A saved countdown is picked up by name alone, so changed hours or minutes count only for
        // the next new timer. Otherwise one is created from their sum, with negative values taken
        // as zero.
        if (GlobalTimer.Exist(timerName))
        {
            if (debug) Log.Info("start existing daily spin timer");
            gTimer = new GlobalTimer(timerName);
        }
        else
        {
            if (debug) Log.Info("timer not exist: " + timerName);
            if (debug) Log.Info("start new daily spin timer");
            var p = TimeSpan.FromHours(Math.Max(0, hours)) + TimeSpan.FromMinutes(Math.Max(0, minutes));
            gTimer = new GlobalTimer(timerName, p.Days, p.Hours, p.Minutes, p.Seconds);
        }
        gTimer.TickRestDaysHourMinSecEvent += TickRestHandler;
        gTimer.TimePassedEvent += TimePassedHandler;
        IsWork = true;
    }

    private void UnsubscribeTimer()
    {
        if (gTimer == null) return;
        gTimer.TickRestDaysHourMinSecEvent -= TickRestHandler;
        gTimer.TimePassedEvent -= TimePassedHandler;
    }

    private bool WindowOpen => fwInstantiator != null && fwInstantiator.IsOpen;

    private void TickRestHandler(int d, int h, int m, float s)
    {
        RestDays = d; RestHours = h; RestMinutes = m; RestSeconds = s;
        // The label shows time only while the wheel window is open: 5 hours, 7 minutes and 9.4
        // seconds give 05:07:09. The Rest values above are updated in any case.
        if (timerText != null && WindowOpen)
            SetLabel(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s));
    }

    private void TimePassedHandler(double initTime, double realTime)
    {
        IsWork = false;
        SetLabel("");
        // Granted before the window is freed and the event raised, so that listeners and a quick
        // spin find HaveDailySpin set; without it SpinResultHandler pays nothing.
        GrantSpin();
        Log.Info("time passed daily spin");
        // A window opened before the time passed had its spin blocked by OpenedHandler, so it is
        // freed here.
        if (WindowOpen)
        {
            Log.Info("time passed daily spin - > start mini game");
            fwInstantiator!.SetBlocked(false, false);
        }
        if (debug) Log.Info("daily spin timer time passed, have daily spin");
        TimePassEvent.Invoke();
    }

    public void OpenSpinGame()
    {
        if (fwInstantiator == null)
        {
            Log.Warning("DailySpinController: no fortune wheel window to open.");
            return;
        }
        fwInstantiator.Create(false);
        // Create may leave the window closed, so the background click is set only on one that is
        // really open.
        if (fwInstantiator.IsOpen) fwInstantiator.SetBackgroundClick(fwInstantiator.ForceClose);
    }

    private void OpenedHandler()
    {
        if (screenPrefab != null && GuiController.Instance is { } gui) screen = gui.ShowPopUp(screenPrefab);
        // The spin is blocked unless one is waiting, while the background stays usable so the
        // player can leave.
        fwInstantiator?.SetBlocked(!HaveDailySpin, false);
    }

    private void SpinResultHandler(int coins, bool isBigWin)
    {
        // A result without a waiting spin (a stray event) pays nothing.
        if (!HaveDailySpin)
        {
            Log.Warning("DailySpinController: a wheel result came with no spin waiting; nothing paid.");
            return;
        }
        var player = SlotPlayer.Instance;
        if (player != null) player.AddCoins(coins);
        else Log.Warning($"DailySpinController: no player wallet for the {coins} coins won.");
        // The spin is used up even when there is no wallet to credit, and once it is cleared a
        // repeated result event pays nothing.
        ClearSpin();
        StartTimer();
        if (WindowOpen) fwInstantiator!.SetBlocked(true, true);
    }

    private void ClosedHandler()
    {
        // There may be no popup, or it may already be gone before the wheel closes.
        if (screen.Exists()) screen!.CloseWindow();
        screen = null;
        SetLabel("");
    }

    public void CloseSpinGame() => fwInstantiator?.Close();

    /// <summary>
    /// Grants a spin without waiting for the countdown and without raising TimePassEvent; it does
    /// nothing when a spin already waits.
    /// </summary>
    public void SetHaveSpin()
    {
        if (HaveDailySpin) return;
        GrantSpin();
        if (gTimer != null)
        {
            gTimer.RemoveTimerPrefs();
            IsWork = false;
        }
        SetLabel("");
        if (WindowOpen)
        {
            Log.Info("time passed daily spin - > start mini game");
            fwInstantiator!.SetBlocked(false, false);
        }
    }

    /// <summary>Forgets the countdown and any waiting spin.</summary>
    public void ResetData()
    {
        GlobalTimer.RemoveTimerPrefs(timerName);
        ClearSpin();
    }

    private void GrantSpin()
    {
        // Flag and saved key change together here and in ClearSpin, as Start relies on the key
        // after a restart.
        HaveDailySpin = true;
        Settings.SetInt(HaveSpinKey, 1);
    }

    private void ClearSpin()
    {
        HaveDailySpin = false;
        Settings.DeleteKey(HaveSpinKey);
    }

    private void SetLabel(string s)
    {
        if (timerText != null) timerText.text = s;
    }
}
