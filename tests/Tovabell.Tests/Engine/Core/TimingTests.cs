/*
 * Checks routines, delayed calls and the clock by stepping a headless host in fixed frames of 0.1
 * seconds unless a test sets another length. The constructor puts one Probe on an object, and most
 * tests start routines or timed calls on it. Routines write steps with their frame number into
 * _log, while delayed calls raise the probe's ticks. The expected values are therefore exact
 * frames and counts, not real durations.
 */
using System.Collections;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class TimingTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.1f };
    private readonly SceneObject _obj = new("R");
    private readonly Probe _probe;
    private readonly List<string> _log = new();

    public TimingTests()
    {
        _probe = _obj.AddComponent<Probe>();
        Probe.Journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs a step, then yields the same wait, count times over. The end entry comes only after the
    /// last wait is over, so its frame number shows how long that wait took.
    /// </summary>
    private IEnumerator Steps(object? wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"step{i}@{Time.frameCount}");
            yield return wait;
        }
        _log.Add($"end@{Time.frameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_null_or_zero_waits_one_frame()
    {
        _probe.StartRoutine(Steps(null));
        Assert.Equal(new[] { "step0@0" }, _log);
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "step0@0", "step1@1", "end@2" }, _log);

        _log.Clear();
        _probe.StartRoutine(Steps(new WaitForSeconds(0)));
        _host.Step();
        // The frame count runs on from the first half, so this routine starts in frame 2. A wait
        // of zero seconds still costs one frame, as null does.
        Assert.Equal(new[] { "step0@2", "step1@3" }, _log);
    }

    [Theory]
    [InlineData(0.25f, 1.0f, 3)]   // 0.1 s frames: done at the first frame where 0.3 ≥ 0.25
    [InlineData(0.3f, 1.0f, 3)]    // exactly reached
    [InlineData(0.25f, 0.5f, 5)]   // half-speed time takes twice the frames
    public void Wait_for_seconds_uses_scaled_time(float seconds, float scale, int frames)
    {
        Time.timeScale = scale;
        _probe.StartRoutine(Steps(new WaitForSeconds(seconds), 1));
        // Stopping one frame short and finding no end entry pins the exact frame. At half speed a
        // frame adds 0.05, so 0.25 is reached in the fifth.
        for (int i = 0; i < frames - 1; i++) _host.Step();
        Assert.DoesNotContain(_log, s => s.StartsWith("end"));
        _host.Step();
        Assert.Contains($"end@{frames}", _log);
    }

    [Fact]
    public void Realtime_until_while_nested_and_end_of_frame_waits()
    {
        // Scaled time stands still for the whole test, so none of these waits may depend on it.
        Time.timeScale = 0f;
        bool flag = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.2f);
            _log.Add("realtime");
            yield return new WaitUntil(() => flag);
            _log.Add("until");
            yield return new WaitWhile(() => flag);
            _log.Add("while");
            yield return Steps(null, 1);
            _log.Add("after-nested");
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"eof@{Time.frameCount}");
        }
        _probe.StartRoutine(Body());
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "realtime" }, _log);
        // An extra frame with the flag still false, in which the routine has to stay in WaitUntil.
        _host.Step();
        flag = true;
        _host.Step();
        Assert.Contains("until", _log);
        flag = false;
        _host.Step();
        Assert.Contains("while", _log);
        _host.RunFor(0.5f);
        Assert.Contains("after-nested", _log);
        Assert.Contains(_log, s => s.StartsWith("eof@"));
    }

    [Fact]
    public void Waiting_on_another_routine_and_stopping()
    {
        // The inner routine runs its first step here, in frame 0, and its 0.2 seconds are over in
        // frame 2. The outer one waits on the routine already running and doesn't start it again.
        var inner = _probe.StartRoutine(Steps(new WaitForSeconds(0.2f), 1));
        IEnumerator Outer()
        {
            yield return inner;
            _log.Add("outer-done");
        }
        _probe.StartRoutine(Outer());
        // 0.45 seconds come to five whole frames of 0.1, which is why the next routine logs frame
        // 5.
        _host.RunFor(0.45f);
        Assert.Equal(new[] { "step0@0", "end@2", "outer-done" }, _log);

        _log.Clear();
        var r = _probe.StartRoutine(Steps(null, 5));
        // The first step already ran inside StartRoutine, so stopping at once still leaves one
        // entry.
        _probe.StopRoutine(r);
        _host.Step();
        Assert.Equal(new[] { "step0@5" }, _log);
        Assert.False(r.isRunning);
    }

    [Fact]
    public void Routines_end_when_the_object_goes_inactive_but_not_when_the_component_is_disabled()
    {
        var r = _probe.StartRoutine(Steps(null, 100));
        _probe.enabled = false;
        _host.Step();
        Assert.True(r.isRunning);
        // One entry from the start and one from the step taken while the component was disabled.
        Assert.Equal(2, _log.Count);
        // Switching off and on again within one frame is enough to end the routine; becoming
        // active doesn't revive it.
        _obj.SetActive(false);
        _obj.SetActive(true);
        _host.Step();
        Assert.False(r.isRunning);
        Assert.Equal(2, _log.Count);

        _obj.SetActive(false);
        using var cap = Log.Capture();
        var none = _probe.StartRoutine(Steps(null));
        // Starting on an inactive object gives back a routine that isn't running, not null, so a
        // caller can still ask it.
        Assert.False(none.isRunning);
        Assert.True(cap.Contains("inactive"));
    }

    [Fact]
    public void Delayed_call_fires_on_the_frame_where_its_time_has_passed()
    {
        _host.frameTime = 0.25f;
        _probe.Invoke("Tick", 5f);
        Assert.True(_probe.IsInvoking("Tick"));
        // 19 frames of a quarter second, one short of the 5 seconds. Quarters add up exactly in
        // floating point, so rounding can't shift the frame.
        _host.RunFor(4.75f);
        Assert.Equal(0, _probe.ticks);
        _host.Step();
        Assert.Equal(1, _probe.ticks);
        Assert.False(_probe.IsInvoking("Tick"));
        _host.RunFor(10f);
        Assert.Equal(1, _probe.ticks);
    }

    [Fact]
    public void Repeating_calls_cancel_by_name_and_fire_while_inactive_but_die_with_the_object()
    {
        _probe.InvokeRepeating("Tick", 0.2f, 0.2f);
        _host.RunFor(1.0f);
        // Calls fall at 0.2, 0.4, 0.6, 0.8 and 1.0 seconds; the inactive stretch then adds those
        // at 1.2 and 1.4.
        Assert.Equal(5, _probe.ticks);
        _obj.SetActive(false);
        _host.RunFor(0.4f);
        Assert.Equal(7, _probe.ticks);
        _probe.CancelInvoke("Tick");
        _host.RunFor(1f);
        Assert.Equal(7, _probe.ticks);

        _probe.Invoke("Tick", 0.5f);
        // The call is still half a second away when its object is destroyed, and must be dropped
        // with it.
        SceneObject.Destroy(_obj);
        _host.RunFor(1f);
        Assert.Equal(7, _probe.ticks);

        using var cap = Log.Capture();
        var other = new SceneObject("O").AddComponent<Probe>();
        other.Invoke("NoSuchMethod", 0.1f);
        // No frame has been stepped, so the unknown name is reported by Invoke itself and not when
        // the delay runs out.
        Assert.True(cap.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Time_scales_caps_and_counts_frames()
    {
        Time.timeScale = 0.5f;
        _host.Step(0.2f);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(0.2f, Time.unscaledDeltaTime, 5);
        _host.Step(10f);
        // The cap applies to the unscaled step too, before scaling: the 10 seconds become
        // maximumDeltaTime, and half of that is added to Time.time.
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 5);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.1f + Time.maximumDeltaTime * 0.5f, Time.time, 4);
    }
}
