/*
 * Counts down in game time that the caller passes in, and reports whole seconds and split figures
 * through events. SessionTimer.Update turns the absolute time it is given into a step, adds it
 * unless paused, ticks when a new second is reached and pauses itself at the end.
 * SessionLocalTimer owns one such timer: Awake creates and subscribes to it, Start may set it
 * running, Update feeds it Time.time, and its handlers optionally log each event and pass it on to
 * scene listeners.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>An in-memory countdown driven by game time; paused until started.</summary>
public sealed class SessionTimer
{
    public event Action<float>? TickPassedFullSecondsEvent;
    public event Action<float>? TickRestFullSecondsEvent;
    public event Action<int, int, int, float>? TickPassedDaysHourMinSecEvent;
    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;
    public event Action? TimePassedEvent;

    private float lastTime;
    private float passedTime;
    /// <summary>
    /// The whole second last reported by a tick; the next tick is due once passedTime is at least 1
    /// beyond it.
    /// </summary>
    private float passedTimeOld;
    private bool pause = true;
    private bool firstUpdate = true;
    private int days, hours, minutes;
    private float seconds;
    private int rest_days, rest_hours, rest_minutes;
    private float rest_seconds;
    private float rest;
    private float restTime;

    /// <summary>The countdown's length in seconds.</summary>
    public float InitTime { get; private set; }

    public bool IsPaused => pause;
    /// <summary>
    /// PassedSeconds moves with each running update, while RestSeconds holds the value of the last
    /// Recalculate and so changes in steps.
    /// </summary>
    public float PassedSeconds => passedTime;
    public float RestSeconds => restTime;

    public SessionTimer(float secondsSpan)
    {
        InitTime = Math.Max(secondsSpan, 0);
        // Fills the remaining time now, so RestSeconds and GetRestTime show the full length before
        // the first Update.
        Recalculate();
    }

    public bool IsTimePassed => passedTime >= InitTime;

    public void Start()
    {
        // A finished timer stays paused here; only Restart sets it going again.
        if (passedTime < InitTime) pause = false;
    }

    public void Pause() => pause = true;

    public void Restart()
    {
        passedTime = 0;
        passedTimeOld = 0;
        pause = false;
        // Makes the next Update take its time as the new starting point, so the gap since the
        // previous Update is not counted, and raises a fresh tick for zero.
        firstUpdate = true;
    }

    public void AddTimeSpan(float secondsSpan)
    {
        // A negative span adds nothing, and a finished timer cannot be extended. The remaining
        // figures show the addition at the next Recalculate.
        if (!IsTimePassed) InitTime += Math.Max(secondsSpan, 0);
    }

    /// <summary>Feed the game time (seconds since the start) once per frame.</summary>
    public void Update(float gameTime)
    {
        // Without this, the first step would be the whole game time so far. The opening ticks are
        // raised even while paused, so a display can show the full length before the start.
        if (firstUpdate)
        {
            firstUpdate = false;
            lastTime = gameTime;
            Recalculate();
            RaiseTicks();
        }
        float dt = gameTime - lastTime;
        // Updated before the pause test so that paused time is dropped: pausing at 10 and resuming
        // at 50 adds only the step of the next frame, not 40 seconds.
        lastTime = gameTime;
        if (pause) return;
        passedTime += dt;
        if (passedTime - passedTimeOld >= 1)
        {
            // Flooring keeps ticks on whole seconds: after a tick at 1.02 the next is due at 2,
            // not 2.02. A long frame from 1.02 to 4.3 gives a single tick reporting 4.
            passedTimeOld = MathF.Floor(passedTime);
            Recalculate();
            RaiseTicks();
        }
        if (passedTime >= InitTime)
        {
            // Paused before the event is raised, so a handler that calls Restart leaves the timer
            // running; the other order would pause it again.
            pause = true;
            TimePassedEvent?.Invoke();
        }
    }

    private void RaiseTicks()
    {
        // The first two events carry whole seconds, the other two the finer figures: at 3.02 of 20
        // seconds they send 3 and 17, then 3.02 and 16.98 in the seconds part.
        TickPassedFullSecondsEvent?.Invoke(passedTimeOld);
        TickRestFullSecondsEvent?.Invoke(InitTime - passedTimeOld);
        TickPassedDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
        TickRestDaysHourMinSecEvent?.Invoke(rest_days, rest_hours, rest_minutes, rest_seconds);
    }

    private void Recalculate()
    {
        SplitSeconds(passedTime, out days, out hours, out minutes, out seconds);
        float r = Math.Max(InitTime - passedTime, 0);
        SplitSeconds(r, out rest_days, out rest_hours, out rest_minutes, out rest_seconds);
        rest = rest_seconds;
        restTime = r;
    }

    private static void SplitSeconds(float p, out int d, out int h, out int m, out float s)
    {
        // Casts cut off fractions, and each step passes on the remainder: 90061.5 gives 1 day,
        // leaving 3661.5, then 1 hour, leaving 61.5, then 1 minute and 1.5 seconds. Expects a
        // non-negative input.
        d = (int)(p / 86400f);
        float rem = p - d * 86400f;
        h = (int)(rem / 3600f);
        rem -= h * 3600f;
        m = (int)(rem / 60f);
        s = rem - m * 60f;
    }

    public void GetPassedTime(out int days, out int hours, out int minutes, out float seconds)
    {
        days = this.days; hours = this.hours; minutes = this.minutes; seconds = this.seconds;
    }

    public void GetRestTime(out int rest_days, out int rest_hours, out int rest_minutes, out float rest_seconds)
    {
        rest_days = this.rest_days; rest_hours = this.rest_hours; rest_minutes = this.rest_minutes; rest_seconds = this.rest_seconds;
    }
}

/// <summary>A scene component around a <see cref="SessionTimer"/>, fed with game time, re-raising its events.</summary>
public sealed class SessionLocalTimer : Component
{
    public float seconds = 20f;
    public bool autoRestart = true;
    public bool autoStart = true;
    public bool dontDestroy = true;
    public bool singleTon = true;
    public bool debugTime = true;
    /// <summary>
    /// Null until Awake has run, and it stays null on a duplicate, hence the null checks in the
    /// methods that use it.
    /// </summary>
    public SessionTimer? sT;

    private static readonly PerWorld<SessionLocalTimer?> InstanceSlot = new();
    public static SessionLocalTimer? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    public readonly UIEvent<float> TickPassedFullSecondsEvent = new();
    public readonly UIEvent<float> TickRestFullSecondsEvent = new();
    /// <summary>
    /// UIEvent is used with a single payload here, so the four figures travel as one tuple.
    /// </summary>
    public readonly UIEvent<(int days, int hours, int minutes, float seconds)> TickPassedDaysHourMinSecEvent = new();
    public readonly UIEvent<(int days, int hours, int minutes, float seconds)> TickRestDaysHourMinSecEvent = new();
    public readonly UIEvent TimePassedEvent = new();

    private bool _duplicate;

    public override void Awake()
    {
        if (singleTon && Instance != null && Instance != this)
        {
            _duplicate = true;
            Destroy(sceneObject);
            return;
        }
        // With singleTon off, several timers may live side by side, and Instance then gives the
        // one that woke last.
        InstanceSlot.Value = this;
        if (dontDestroy) DontDestroyOnLoad(sceneObject);
        seconds = Math.Max(seconds, 0);
        sT = new SessionTimer(seconds);
        sT.TickPassedFullSecondsEvent += OnPassedFull;
        sT.TickRestFullSecondsEvent += OnRestFull;
        sT.TickPassedDaysHourMinSecEvent += OnPassedDhms;
        sT.TickRestDaysHourMinSecEvent += OnRestDhms;
        sT.TimePassedEvent += OnTimePassed;
    }

    public override void Start()
    {
        if (_duplicate) return;
        // With autoStart off, Update still feeds the timer, so the opening ticks appear and
        // counting waits for StartTimer.
        if (autoStart) sT?.Start();
    }

    public override void Update()
    {
        if (_duplicate) return;
        sT?.Update(Time.time);
    }

    public void StartTimer() => sT?.Start();
    public void PauseTimer() => sT?.Pause();
    public void RestartTimer() => sT?.Restart();

    private void OnPassedFull(float v)
    {
        if (debugTime) Log.Info("Passed full seconds: " + v);
        TickPassedFullSecondsEvent.Invoke(v);
    }

    private void OnRestFull(float v)
    {
        if (debugTime) Log.Info("Rest seconds: " + v);
        TickRestFullSecondsEvent.Invoke(v);
    }

    private void OnPassedDhms(int d, int h, int m, float s)
    {
        if (debugTime) Log.Info("Passed days: " + d + " ;hours: " + h + " ;minutes: " + m + " ;seconds: " + s);
        TickPassedDaysHourMinSecEvent.Invoke((d, h, m, s));
    }

    private void OnRestDhms(int d, int h, int m, float s)
    {
        if (debugTime) Log.Info("Rest days: " + d + " ;hours: " + h + " ;minutes: " + m + " ;seconds: " + s);
        TickRestDaysHourMinSecEvent.Invoke((d, h, m, s));
    }

    private void OnTimePassed()
    {
        if (debugTime) Log.Info("Time full passed");
        // Restarted before the listeners hear of the end, so a listener that calls PauseTimer has
        // the last word. The new round begins at zero on the next Update.
        if (autoRestart) sT?.Restart();
        TimePassedEvent.Invoke();
    }

    public override void OnDestroy()
    {
        // A duplicate never created a timer or took the slot, so it has nothing to release.
        if (sT == null) return;
        sT.TickPassedFullSecondsEvent -= OnPassedFull;
        sT.TickRestFullSecondsEvent -= OnRestFull;
        sT.TickPassedDaysHourMinSecEvent -= OnPassedDhms;
        sT.TickRestDaysHourMinSecEvent -= OnRestDhms;
        sT.TimePassedEvent -= OnTimePassed;
        // With several timers alive, only the one holding the slot may clear it.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }
}
