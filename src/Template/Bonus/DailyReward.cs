/*
 * Runs a login streak on a saved countdown and shows its reward in a popup. DailyRewardController
 * resumes or restarts the countdown in Start, ticks it from Update, and on each pass turns
 * NextRewardDay into the pending RewardDay before raising TimePassEvent. DailyRewardGUIController
 * waits for that controller and opens the popup when a day is pending. Each DailyRewardLine
 * compares its own day with RewardDay once, in Start, and its Apply clears the pending day and
 * raises the event that pays. The components meet through per-world static slots, so a line needs
 * a controller that has already started.
 */
using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The login streak: a persistent countdown (a day by default) that, each time it passes, makes the
/// next streak day's reward pending. Staying away longer than one period starts the streak over.
/// The pending day is saved too, so a reward not yet collected is still there after a restart.
/// </summary>
public sealed class DailyRewardController : Component
{
    private static readonly PerWorld<DailyRewardController?> InstanceSlot = new();
    public static DailyRewardController? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    /// <summary>
    /// Matters only when no saved timer exists: if set, day 0 is pending at once and the first pass
    /// brings day 1; if not, and with no day saved, the first pass brings day 0.
    /// </summary>
    public bool startFromZeroDayReward;
    public bool repeatingReward = true;
    public readonly UIEvent TimePassEvent = new();
    public int hours = 24;
    public int minutes;
    public GlobalTimer? gTimer;
    public string timerName = "dailyreward";
    public string nextRewardDayKey = "nextreward";
    public bool debug;

    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }
    public bool IsWork { get; private set; }
    public int NextRewardDay { get; private set; }
    /// <summary>
    /// -1 means nothing is pending; NextRewardDay is the day the next pass will make pending.
    /// </summary>
    public int RewardDay { get; private set; } = -1;
    public bool RepeatingReward => repeatingReward;

    /// <summary>Where the pending day waits until it is collected.</summary>
    public string PendingRewardDayKey => nextRewardDayKey + "_pending";

    public override void Start()
    {
        // The duplicate leaves before it takes the slot or a timer, so its OnDestroy does not
        // clear the first one's slot.
        if (Instance != null && Instance != this)
        {
            Log.Info("DailyRewardController: a second one on " + sceneObject.name + " removes itself.");
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
        Log.Info("DailyRewardController on " + sceneObject.name);
        IsWork = false;
        LoadNextRewardDay();
        RewardDay = LoadPendingDay();

        if (GlobalTimer.Exist(timerName))
        {
            if (debug) Log.Info("timer exist: " + timerName);
            var gap = DeviceClock.Now - GlobalTimer.GetLastTick(timerName);
            // The streak breaks only when more than a full period has gone by since the last tick:
            // with 24 hours, a gap of 20 hours resumes the timer and one of 30 resets to day 0.
            // The pending day loaded above is kept in both cases.
            if (gap > Period)
            {
                if (debug) Log.Info("daily reward interrupted, timespan: " + gap);
                ResetNextRewardDay();
                if (debug) Log.Info("reset reward day");
                StartNewTimer();
            }
            else
            {
                if (debug) Log.Info("daily reward not interrupted, timespan: " + gap);
                gTimer = new GlobalTimer(timerName);
                Subscribe();
            }
        }
        else
        {
            if (debug) Log.Info("timer not exist: " + timerName);
            StartNewTimer();
            if (startFromZeroDayReward)
            {
                ResetNextRewardDay();
                SetPending(0);
                SetNextRewardDay(1);
            }
        }
    }

    public override void OnDestroy()
    {
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
        Unsubscribe();
    }

    public override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    /// <summary>
    /// Negative settings count as zero. StartNewTimer splits the sum into parts, so 25 hours and 30
    /// minutes become 1 day, 1 hour, 30 minutes and 0 seconds.
    /// </summary>
    private TimeSpan Period => TimeSpan.FromHours(Math.Max(0, hours)) + TimeSpan.FromMinutes(Math.Max(0, minutes));

    private void StartNewTimer()
    {
        if (debug) Log.Info("start new");
        // The old timer must lose its handlers before gTimer is replaced, as Unsubscribe reaches
        // only the timer held in that field.
        Unsubscribe();
        var p = Period;
        gTimer = new GlobalTimer(timerName, p.Days, p.Hours, p.Minutes, p.Seconds);
        Subscribe();
    }

    private void Subscribe()
    {
        if (gTimer == null) return;
        gTimer.TickRestDaysHourMinSecEvent += TickRestHandler;
        gTimer.TimePassedEvent += TimePassedHandler;
        IsWork = true;
    }

    private void Unsubscribe()
    {
        if (gTimer == null) return;
        gTimer.TickRestDaysHourMinSecEvent -= TickRestHandler;
        gTimer.TimePassedEvent -= TimePassedHandler;
    }

    private void TickRestHandler(int d, int h, int m, float s)
    {
        RestDays = d; RestHours = h; RestMinutes = m; RestSeconds = s;
    }

    private void TimePassedHandler(double initTime, double realTime)
    {
        if (debug) Log.Info("time passed");
        IsWork = false;
        // Order matters: the day is taken before the counter moves on, and listeners run after
        // both because they read RewardDay. With NextRewardDay 2, day 2 becomes pending and 3 is
        // saved as next. An earlier day still uncollected is overwritten.
        SetPending(NextRewardDay);
        IncNextRewardDay();
        TimePassEvent.Invoke();
        StartNewTimer();
    }

    /// <summary>The pending reward was collected.</summary>
    public void ApplyReward() => SetPending(-1);

    public void IncNextRewardDay() => SetNextRewardDay(NextRewardDay + 1);

    public void SetNextRewardDay(int order)
    {
        NextRewardDay = Math.Max(0, order);
        Settings.SetInt(nextRewardDayKey, NextRewardDay);
    }

    public void LoadNextRewardDay() => NextRewardDay = Math.Max(0, Settings.GetInt(nextRewardDayKey, 0));

    public void ResetNextRewardDay() => SetNextRewardDay(0);

    /// <summary>Back to a fresh start: day 0, no countdown, nothing pending.</summary>
    public void ResetData()
    {
        ResetNextRewardDay();
        SetPending(-1);
        GlobalTimer.RemoveTimerPrefs(timerName);
    }

    /// <summary>Test aid: the next day becomes pending at once, without the event or a new countdown.</summary>
    public void NextDayTest()
    {
        SetPending(NextRewardDay);
        IncNextRewardDay();
    }

    private void SetPending(int day)
    {
        // Any negative day is held as -1 in memory and as a missing key in the settings, which
        // LoadPendingDay reads back as -1.
        RewardDay = day < 0 ? -1 : day;
        if (RewardDay < 0) Settings.DeleteKey(PendingRewardDayKey);
        else Settings.SetInt(PendingRewardDayKey, RewardDay);
    }

    private int LoadPendingDay()
    {
        int d = Settings.GetInt(PendingRewardDayKey, -1);
        return d < 0 ? -1 : d;
    }
}

/// <summary>Opens the reward popup when a scene starts with a reward pending (or whenever one comes, if asked).</summary>
public sealed class DailyRewardGUIController : Component
{
    public PopUpsController? dailyRewardPUPrefab;
    public float delay;
    public bool showOnlyAtStart = true;
    public int rewDay = -1;
    /// <summary>
    /// Kept so that OnDestroy removes the listener from the controller it was added to, even if
    /// Instance has changed by then.
    /// </summary>
    private DailyRewardController? subscribed;

    public override void Start() => StartRoutine(WaitForController());

    private IEnumerator WaitForController()
    {
        while (DailyRewardController.Instance == null) yield return null;
        yield return new WaitForEndOfFrame();
        // Read again because the controller may have gone during the wait.
        var c = DailyRewardController.Instance;
        if (c == null) yield break;
        subscribed = c;
        c.TimePassEvent.AddListener(TimePassHandler);
        rewDay = c.RewardDay;
        if (rewDay >= 0) StartRoutine(ShowRewardPopUp());
    }

    private void TimePassHandler()
    {
        var c = DailyRewardController.Instance;
        if (c == null) return;
        rewDay = c.RewardDay;
        // By default only rewDay is refreshed here, and the popup waits for a later Start that
        // finds the day still pending.
        if (rewDay >= 0 && !showOnlyAtStart) StartRoutine(ShowRewardPopUp());
    }

    private IEnumerator ShowRewardPopUp()
    {
        yield return new WaitForSeconds(delay);
        var gui = GuiController.Instance;
        if (gui == null || dailyRewardPUPrefab == null)
        {
            Log.Warning("DailyRewardGUIController: no popup manager or reward popup; the reward waits.");
            yield break;
        }
        gui.ShowPopUp(dailyRewardPUPrefab);
    }

    public override void OnDestroy()
    {
        if (subscribed.Exists()) subscribed!.TimePassEvent.RemoveListener(TimePassHandler);
        subscribed = null;
    }
}

/// <summary>One day of the week in the reward popup: current, collected or to come.</summary>
public sealed class DailyRewardLine : Component
{
    private static readonly PerWorld<DailyRewardLine?> CurrentSlot = new();
    public static DailyRewardLine? currentLine
    {
        get => CurrentSlot.Value.Exists() ? CurrentSlot.Value : null;
        private set => CurrentSlot.Value = value;
    }

    public int gameDayNumber;
    public int controlledDaysCount = 7;
    public readonly UIEvent StartCurrentRewardDayEvent = new();
    public readonly UIEvent StartOldRewardDayEvent = new();
    public readonly UIEvent StartNextRewardDayEvent = new();
    public readonly UIEvent ApplyRewardEvent = new();
    public readonly UIEvent<string> UpdateDayNumberText = new();
    public int rewDay = -1;

    public DailyRewardLine? CurrentLine => currentLine;

    public override void Start()
    {
        var c = DailyRewardController.Instance;
        if (c == null) return;
        rewDay = c.RewardDay;
        if (rewDay < 0) return;
        // The modulo below would divide by zero with a count of 0.
        if (controlledDaysCount < 1)
        {
            Log.Warning($"DailyRewardLine {sceneObject.name}: a week of {controlledDaysCount} days; taken as 1.");
            controlledDaysCount = 1;
        }
        // The line index the pending day falls on, counted from 0. For day 9 of a 7-day week it is
        // 9 % 7 = 2 when repeating, else Math.Min(9, 6) = 6, so the last line stays current.
        int a = c.RepeatingReward ? rewDay % controlledDaysCount : Math.Min(rewDay, controlledDaysCount - 1);
        if (a == gameDayNumber)
        {
            currentLine = this;
            StartCurrentRewardDayEvent.Invoke();
        }
        else if (gameDayNumber < a) StartOldRewardDayEvent.Invoke();
        else StartNextRewardDayEvent.Invoke();
        if (c.RepeatingReward)
            UpdateDayNumberText.Invoke((rewDay + gameDayNumber - a + 1).ToString(CultureInfo.InvariantCulture));
    }

    public override void OnDestroy()
    {
        if (CurrentSlot.Value == this) CurrentSlot.Value = null;
    }

    /// <summary>Collects the reward: nothing is pending any more, then the line's reward is paid.</summary>
    public void Apply()
    {
        var c = DailyRewardController.Instance;
        // Pay only what is pending: a second press on the same line must not pay twice.
        if (c == null || c.RewardDay < 0)
        {
            Log.Warning("DailyRewardLine: no reward pending; nothing paid.");
            return;
        }
        // Cleared before the event, so a handler that calls Apply again finds nothing pending.
        c.ApplyReward();
        ApplyRewardEvent.Invoke();
    }

    public void CurrentRewardApply() => currentLine?.Apply();
}
