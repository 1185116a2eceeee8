/*
 * Checks when a daily spin becomes available, what it pays and what outlives a restart, using a
 * simulated clock instead of real time. Each test builds a Run, which joins the controller to a
 * fake wheel window, a player and a label. The test then moves time with Wait and plays the end of
 * a spin with Result. Runs on the same directory share saved settings, so disposing one Run and
 * creating another at a later time acts as a restart.
 */
using Tovabell.Engine;
using Tovabell.Tests.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Bonus;

/// <summary>A wheel window that records what the daily spin asks of it.</summary>
internal sealed class FakeWheelWindow : IFortuneWheelWindow
{
    public event Action<int, bool>? SpinResultEvent;
    public event Action? CreateEvent;
    public event Action? CloseEvent;
    public bool IsOpen { get; private set; }
    /// <summary>
    /// The latest pair given to SetBlocked, null until the first call, so an assertion on it also
    /// proves that the controller made the call.
    /// </summary>
    public (bool spin, bool background)? blocked;
    public Action? backgroundClick;
    public readonly List<string> calls = new();

    public void Create(bool autoStartSpin)
    {
        calls.Add("create " + autoStartSpin);
        IsOpen = true;
        CreateEvent?.Invoke();
    }

    public void Close() { calls.Add("close"); Closed(); }
    public void ForceClose() { calls.Add("force close"); Closed(); }
    /// <summary>
    /// IsOpen changes before the event is raised, so a handler that reads it already sees a closed
    /// window.
    /// </summary>
    private void Closed() { IsOpen = false; CloseEvent?.Invoke(); }
    public void SetBlocked(bool spinBlocked, bool backgroundBlocked) => blocked = (spinBlocked, backgroundBlocked);
    public void SetBackgroundClick(Action? onClick) => backgroundClick = onClick;
    /// <summary>
    /// Plays the end of a spin: the controller learns the amount through this event alone, and the
    /// second argument is fixed at false.
    /// </summary>
    public void Result(int coins) => SpinResultEvent?.Invoke(coins, false);
}

public class DailySpinTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 20, 8, 0, 0, DateTimeKind.Utc);
    private readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly DailySpinController ctrl;
        public readonly FakeWheelWindow wheel = new();
        public readonly SlotPlayer player;
        public readonly TextMesh label;

        public Run(string dir, DateTime utc)
        {
            host = new HeadlessHost(dataDir: dir, wallClockUtc: utc);
            // With UTC as the device zone, local time equals the simulated wall clock whatever the
            // zone of the test machine.
            DeviceClock.Zone = TimeZoneInfo.Utc;
            player = new SceneObject("Player").AddComponent<SlotPlayer>();
            label = new SceneObject("Label").AddComponent<TextMesh>();
            // Starts non-empty so that a later check for an empty label proves that the controller
            // cleared it.
            label.text = "scene text";
            var o = new SceneObject("DailySpin");
            // The object stays inactive until the fields are set, so the controller first becomes
            // active with its window, label and period in place.
            o.SetActive(false);
            ctrl = o.AddComponent<DailySpinController>();
            ctrl.fwInstantiator = wheel;
            ctrl.timerText = label;
            // Zero hours and one minute make a period of 60 s, which the waits in the tests add up
            // to.
            ctrl.hours = 0;
            ctrl.minutes = 1;
            o.SetActive(true);
            host.Step();
        }

        public void Wait(double seconds)
        {
            // The clock jumps the whole wait at once and a single step lets the controller see it.
            host.Clock.Advance(TimeSpan.FromSeconds(seconds));
            host.Step();
        }

        public void Dispose()
        {
            // Settings must be written while the host still exists, so that the next Run on the
            // same directory finds them.
            Settings.Save();
            host.Dispose();
        }
    }

    [Fact]
    public void A_spin_comes_a_period_after_the_start_and_again_a_period_after_each_spin()
    {
        using var r = new Run(_dir.Path, Start);
        Assert.Equal("", r.label.text);
        Assert.False(DailySpinController.HaveDailySpin);
        int passes = 0;
        r.ctrl.TimePassEvent.AddListener(() => passes++);
        r.Wait(50);
        Assert.False(DailySpinController.HaveDailySpin);
        // 50 + 10 reaches exactly 60 s, so the spin is due at the boundary and not one tick after
        // it.
        r.Wait(10);
        Assert.True(DailySpinController.HaveDailySpin);
        Assert.False(r.ctrl.IsWork);
        Assert.False(GlobalTimer.Exist("dailySpinTimer"));
        Assert.Equal(1, passes);

        r.ctrl.OpenSpinGame();
        Assert.Equal((false, false), r.wheel.blocked);
        int before = r.player.Coins;
        r.wheel.Result(250);
        Assert.Equal(before + 250, r.player.Coins);
        Assert.Equal((true, true), r.wheel.blocked);
        Assert.False(DailySpinController.HaveDailySpin);
        Assert.True(r.ctrl.IsWork);
        // The new minute counts from the payout: 59 s is still too early and one more second
        // completes it.
        r.Wait(59);
        Assert.False(DailySpinController.HaveDailySpin);
        r.Wait(1);
        Assert.True(DailySpinController.HaveDailySpin);
    }

    [Fact]
    public void While_counting_the_open_window_shows_the_time_left_and_keeps_the_spin_blocked()
    {
        using var r = new Run(_dir.Path, Start);
        r.Wait(5);
        Assert.Equal("", r.label.text);        // the window is closed
        r.ctrl.OpenSpinGame();
        Assert.Equal(new[] { "create False" }, r.wheel.calls);
        Assert.Equal((true, false), r.wheel.blocked);
        // 5 + 10 of the 60 seconds are gone, which leaves 45 to show.
        r.Wait(10);
        Assert.Equal("00:00:45", r.label.text);
        r.wheel.Result(999);                    // nothing is waiting: nothing is paid
        Assert.Equal(500, r.player.Coins);
        r.wheel.backgroundClick!();
        Assert.Equal("force close", r.wheel.calls.Last());
        Assert.Equal("", r.label.text);

        r.ctrl.OpenSpinGame();
        // 15 s had passed before the window was reopened, so 45 more end the period while it is
        // open.
        r.Wait(45);
        Assert.True(DailySpinController.HaveDailySpin);
        Assert.Equal((false, false), r.wheel.blocked);   // the spin opens up in the open window
        Assert.Equal("", r.label.text);
        r.ctrl.CloseSpinGame();
        Assert.Equal("close", r.wheel.calls.Last());
    }

    [Fact]
    public void A_waiting_spin_survives_a_restart_and_a_counting_one_goes_on()
    {
        using (var first = new Run(_dir.Path, Start))
            first.Wait(30);
        // The clock runs on between the two runs: 30 s were seen, the restart comes at 50 s, and
        // 10 more complete the minute.
        using (var second = new Run(_dir.Path, Start.AddSeconds(50)))
        {
            Assert.False(DailySpinController.HaveDailySpin);
            second.Wait(10);
            Assert.True(DailySpinController.HaveDailySpin);
        }
        using (var third = new Run(_dir.Path, Start.AddHours(5)))
        {
            Assert.True(DailySpinController.HaveDailySpin);
            Assert.False(third.ctrl.IsWork);
            third.ctrl.OpenSpinGame();
            third.wheel.Result(100);
            Assert.Equal(600, third.player.Coins);
        }
        // The third run's payout restarted the minute, so 20 s later the countdown is restored
        // with time still to go.
        using var fourth = new Run(_dir.Path, Start.AddHours(5).AddSeconds(20));
        Assert.False(DailySpinController.HaveDailySpin);
        Assert.True(fourth.ctrl.IsWork);
    }

    [Fact]
    public void Granting_a_spin_stops_the_countdown_and_reset_forgets_everything()
    {
        using var r = new Run(_dir.Path, Start);
        // The window is opened first, so the grant must also unblock a window that is already on
        // screen.
        r.ctrl.OpenSpinGame();
        r.ctrl.SetHaveSpin();
        Assert.True(DailySpinController.HaveDailySpin);
        Assert.False(r.ctrl.IsWork);
        Assert.False(GlobalTimer.Exist("dailySpinTimer"));
        Assert.Equal((false, false), r.wheel.blocked);
        r.ctrl.ResetData();
        Assert.False(DailySpinController.HaveDailySpin);
        // The saved key has to be gone, not merely set to a false value.
        Assert.False(Settings.HasKey(r.ctrl.HaveSpinKey));
    }

    [Fact]
    public void A_second_controller_removes_itself_at_once()
    {
        using var r = new Run(_dir.Path, Start);
        var again = new SceneObject("Again").AddComponent<DailySpinController>();
        r.host.Step();
        Assert.False(again.Exists());
        Assert.Same(r.ctrl, DailySpinController.Instance);
    }
}
