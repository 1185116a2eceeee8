/*
 * Runs tweens frame by frame on a headless host and checks values, timing, callbacks and
 * cancellation. A test starts tweens through the static Tween methods, chains settings on the
 * returned handle, advances time with Steps or RunFor, then reads the transform, the handle or the
 * log. Each test gets its own host, target object, receiver and log capture, since xUnit builds a
 * new instance of the class per test. The receiver records callbacks that are found by method
 * name, while other tests pass delegates. Expected numbers follow from the frame time, so changing
 * it changes how many steps a test needs.
 */
using System.Collections;
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Tweens;

/// <summary>Receives tween callbacks by method name, as game components do.</summary>
public class TweenReceiver : Component
{
    /// <summary>
    /// Settle and Landed write to the same list, so their order can be checked too.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly List<float> floats = new();
    public readonly List<Vector2> vectors = new();

    public void Landed(SceneObject coin) => calls.Add("Landed " + coin.name);
    public void Settle(SceneObject coin)
    {
        calls.Add("Settle " + coin.name);
        // Starts a tween on the same object from inside a completion callback, while the runner is
        // still handling the frame.
        Tween.ScaleTo(coin, Vector3.One, 0.15f).SetEase(Ease.InOutSine);
    }
    public void OnValue(float v) => floats.Add(v);
    public void OnMask(Vector2 v) => vectors.Add(v);
    /// <summary>
    /// Takes a float so that a float tween can call it by name; the exception then comes from
    /// inside the callback.
    /// </summary>
    public void Boom(float _) => throw new InvalidOperationException("boom");
}

public class TweenTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, n steps are n tenths of a second. Field initialisers run in order and
    /// before the constructor body, so the host exists before any scene object; keep it first,
    /// because a new host drops running tweens.
    /// </summary>
    private readonly HeadlessHost _host = new() { frameTime = 0.1f };
    private readonly SceneObject _obj = new("Target");
    private readonly TweenReceiver _receiver;
    private readonly LogCapture _log = Log.Capture();

    public TweenTests() => _receiver = new SceneObject("Receiver").AddComponent<TweenReceiver>();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private float X => _obj.transform.localPosition.X;

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _host.Step();
    }

    /// <summary>
    /// With 0.25 s and 0.1 s frames the clock reads 0.1, 0.2, 0.3, so the third frame ends it.
    /// Thirty frames of 1/60 s must make 0.5 s in spite of rounding, without needing a 31st.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.1f, 10)]
    [InlineData(0.25f, 0.1f, 3)]    // done at the first frame where the time has passed
    [InlineData(0.5f, 1f / 60f, 30)]
    public void A_tween_ends_on_its_target_at_the_first_frame_its_duration_has_passed(float duration, float frame, int frames)
    {
        _host.frameTime = frame;
        int completedAt = -1;
        var h = Tween.ScaleTo(_obj, new Vector3(2, 3, 1), duration).OnComplete(() => completedAt = Time.frameCount);
        // Stops one frame short, so that ending too early fails just as ending too late does.
        Steps(frames - 1);
        Assert.True(h.isActive);
        Assert.True(Tween.IsTweening(_obj));
        Assert.NotEqual(new Vector3(2, 3, 1), _obj.transform.localScale);
        _host.Step();
        // Exact equality: the last frame must land on the target itself, not on a value computed
        // close to it.
        Assert.Equal(new Vector3(2, 3, 1), _obj.transform.localScale);
        Assert.Equal(frames, completedAt);
        Assert.False(h.isActive);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void Defaults_are_one_second_of_out_expo_with_no_delay_or_loop()
    {
        var h = Tween.MoveLocal(_obj, new Vector3(10, 0, 0));
        Assert.Equal((1f, Ease.OutExpo, 0f, LoopType.None), (h.duration, h.ease, h.delay, h.loopType));
        Steps(5);
        // Out-expo at 0.5 is 0.96875, so X is 9.6875 halfway through the second.
        Assert.Equal(10 * Easing.Evaluate(Ease.OutExpo, 0.5f), X, 3);
        Steps(5);
        Assert.Equal(10f, X, 4);
    }

    [Fact]
    public void A_tween_started_during_a_frame_ends_with_a_wait_of_the_same_length()
    {
        int tweenDone = -1, waitDone = -1;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.3f);
            waitDone = Time.frameCount;
        }
        var starter = new SceneObject("Starter").AddComponent<Tovabell.Tests.Engine.Core.Probe>();
        starter.onUpdate = p =>
        {
            // Both start in frame 2 and that frame does not count towards their time. Frames 3, 4
            // and 5 make up the 0.3 s, so both finish in frame 5.
            if (Time.frameCount != 2) return;
            Tween.MoveLocal(_obj, new Vector3(1, 0, 0), 0.3f).OnComplete(() => tweenDone = Time.frameCount);
            p.StartRoutine(Wait());
        };
        Steps(8);
        Assert.Equal(5, waitDone);
        Assert.Equal(waitDone, tweenDone);
    }

    [Fact]
    public void World_and_local_moves_differ_under_a_moved_parent()
    {
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(100, 50, 0);
        var child = new SceneObject("Child", parent);
        var other = new SceneObject("Other", parent);
        // World (110, 50) under a parent at (100, 50) is local (10, 0), so both children end at
        // the same local place from different arguments.
        Tween.MoveTo(child, new Vector3(110, 50, 0), 0.5f).SetEase(Ease.Linear);
        Tween.MoveLocal(other, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear);
        Steps(5);
        Assert.Equal(new Vector3(110, 50, 0), child.transform.position);
        Assert.Equal(new Vector3(10, 0, 0), child.transform.localPosition);
        Assert.Equal(new Vector3(10, 0, 0), other.transform.localPosition);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_ends()
    {
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 0.3 s is still inside the 0.5 s delay, so nothing may have moved.
        Steps(3);
        Assert.Equal(0f, X);
        _obj.transform.localPosition = new Vector3(4, 0, 0); // moved during the delay
        Steps(2);
        Assert.Equal(4f, X, 4);
        // The tween now runs from 4 to 10, so 0.5 s later it is at 4 + 6 × 0.5 = 7. A start value
        // read at creation would give 5.
        Steps(5);
        Assert.Equal(7f, X, 4);   // halfway from where it was when it began
        Steps(5);
        Assert.Equal(10f, X, 4);
    }

    /// <summary>
    /// Legs last 1 s. Ping-pong at 1.2 s is 0.2 into the second leg, so X is 10 - 2 = 8, and at 3.9
    /// s it is 0.1 short of the end of the fourth, so X is 1. Restart at 1.2 s is simply 0.2 into a
    /// new leg, so X is 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.PingPong, 0.5f, 5f)]
    [InlineData(LoopType.PingPong, 1.2f, 8f)]   // on the way back
    [InlineData(LoopType.PingPong, 2.3f, 3f)]   // there again
    [InlineData(LoopType.PingPong, 3.9f, 1f)]
    [InlineData(LoopType.Restart, 1.2f, 2f)]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    public void Endless_loops_follow_their_kind(LoopType loop, float seconds, float expectedX)
    {
        var h = Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoop(loop);
        _host.RunFor(seconds);
        Assert.Equal(expectedX, X, 3);
        Assert.True(h.isActive);
    }

    /// <summary>
    /// The count is in single legs, not round trips: an even number of ping-pong legs ends at the
    /// start, an odd number at the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.PingPong, 2, 0f)]   // there and back: two legs
    [InlineData(LoopType.PingPong, 3, 10f)]
    [InlineData(LoopType.Restart, 3, 10f)]
    public void Counted_loops_end_after_their_legs(LoopType loop, int legs, float endX)
    {
        int done = 0;
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoop(loop, legs).OnComplete(() => done++);
        Steps(legs * 10 - 1);
        Assert.Equal(0, done);
        _host.Step();
        Assert.Equal(1, done);
        Assert.Equal(endX, X, 4);
        // Runs past the end to show that no further leg begins.
        Steps(5);
        Assert.Equal(endX, X, 4);
    }

    [Fact]
    public void Ping_pong_back_leg_runs_the_forward_leg_backwards_in_time()
    {
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.OutQuad).SetLoop(LoopType.PingPong);
        Steps(3);
        float there = X;
        // Out-quad at 0.3 gives X = 5.1 on both legs. Easing the back leg afresh from 10 to 0
        // would give 10 - 9.1 = 0.9 here.
        Steps(14); // 1.7 s: 0.3 s before the back leg ends
        Assert.Equal(there, X, 3);
    }

    [Fact]
    public void Completion_by_name_gets_its_argument_after_the_final_value()
    {
        var coin = new SceneObject("Coin");
        coin.transform.localScale = Vector3.Zero;
        Tween.ScaleTo(coin, new Vector3(1.5f, 1.5f, 1.5f), 0.15f).SetEase(Ease.OutBack)
            .OnComplete(_receiver.sceneObject, nameof(TweenReceiver.Settle), coin);
        Tween.MoveTo(coin, new Vector3(30, 40, 0), 0.5f)
            .OnComplete(_receiver.sceneObject, nameof(TweenReceiver.Landed), coin);
        // Set after the tweens are made but before any step, so all their frames are 0.05 s: the
        // scale takes 3 frames and the move 10.
        _host.frameTime = 0.05f;
        Steps(3);
        Assert.Equal(new[] { "Settle Coin" }, _receiver.calls);
        // Still the exact target, although Settle has already started the next scale tween in this
        // same frame.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), coin.transform.localScale);
        // The settle started inside the completion runs from the next frame for its full 0.15 s.
        Steps(3);
        Assert.Equal(Vector3.One, coin.transform.localScale);
        Steps(4);
        Assert.Equal(new[] { "Settle Coin", "Landed Coin" }, _receiver.calls);
        Assert.Equal(new Vector3(30, 40, 0), coin.transform.position);
    }

    [Fact]
    public void Update_callbacks_get_the_value_each_frame_by_delegate_and_by_name()
    {
        var seen = new List<float>();
        Tween.Value(_obj, 0f, 1f, 0.5f).SetEase(Ease.Linear).OnUpdate(seen.Add)
            .OnComplete(() => seen.Add(99f));
        Tween.Value(_obj, new Vector2(0, 100), new Vector2(50, 0), 0.5f).SetEase(Ease.Linear)
            .OnUpdate(_receiver.sceneObject, nameof(TweenReceiver.OnMask));
        Tween.Value(_obj, 10f, 20f, 0.2f).SetEase(Ease.Linear).OnUpdate(_receiver.sceneObject, nameof(TweenReceiver.OnValue));
        Steps(5);
        // One value per frame and none for the start value. The marker 99 comes last, so the final
        // update at 1 runs before completion. Rounding hides the float error of adding up frame
        // times.
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 99f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(new Vector2(50, 0), _receiver.vectors[^1]);
        // After 0.1 of 0.5 s the blend is 0.2: (0 + 50 × 0.2, 100 - 100 × 0.2) = (10, 80).
        Assert.Equal(new Vector2(10, 80), _receiver.vectors[0]);
        Assert.Equal(new[] { 15f, 20f }, _receiver.floats);
    }

    [Fact]
    public void Cancelling_an_object_leaves_it_where_it_is_without_completion()
    {
        bool completed = false;
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Tween.ScaleTo(_obj, new Vector3(2, 2, 2), 1f).SetLoop(LoopType.PingPong)
            .OnComplete(_receiver.sceneObject, nameof(TweenReceiver.Landed), _obj);
        // Belongs to another object and lasts 5 s, longer than the 1.5 s the test runs, so only a
        // wrong cancel could end it.
        var unrelated = Tween.Value(_receiver.sceneObject, 0f, 1f, 5f);
        Steps(5);
        var scale = _obj.transform.localScale;
        Tween.Cancel(_obj);
        Assert.False(Tween.IsTweening(_obj));
        // Ten more frames would have carried the move to its end and called its completion if it
        // were still alive.
        Steps(10);
        Assert.Equal(5f, X, 3);
        Assert.Equal(scale, _obj.transform.localScale);
        Assert.False(completed);
        Assert.Empty(_receiver.calls);
        Assert.True(unrelated.isActive);
    }

    [Fact]
    public void Cancel_by_name_and_by_handle_stop_only_those_tweens()
    {
        // All three share one target, so cancelling by object would stop them all. The default
        // length of 1 s keeps the uncancelled one alive through both steps.
        var a = Tween.MoveLocal(_obj, new Vector3(10, 0, 0)).SetName("slide");
        var b = Tween.ScaleTo(_obj, Vector3.Zero).SetName("shrink");
        var c = Tween.Value(_obj, 0f, 1f);
        _host.Step();
        Tween.CancelByName("slide");
        c.Cancel();
        _host.Step();
        Assert.Equal((false, true, false), (a.isActive, b.isActive, c.isActive));
        Assert.Equal(1, Tween.Count);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        bool completed = false;
        var receiverCalls = _receiver.calls;
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 0.5f).SetLoop(LoopType.PingPong).OnComplete(() => completed = true);
        Tween.Value(_obj, 0f, 1f, 0.4f).OnComplete(_receiver.sceneObject, nameof(TweenReceiver.Landed), _obj);
        Steps(2);
        SceneObject.Destroy(_obj);
        // That makes 0.7 s in all, past the 0.4 s and 0.5 s at which the tweens would have ended a
        // leg or completed.
        Steps(5);
        Assert.Equal(0, Tween.Count);
        Assert.False(completed);
        Assert.Empty(receiverCalls);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
        // Starting a tween on a dead object does nothing.
        Assert.False(Tween.ScaleTo(_obj, Vector3.One).isActive);
    }

    [Fact]
    public void Zero_duration_tweens_end_in_one_step_and_zero_duration_loops_do_not_hang()
    {
        var other = new SceneObject("Other");
        int done = 0;
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 0f).OnComplete(() => done++);
        // Both legs are used up in a single frame, so it ends back at 0 and completes once, not
        // once per leg.
        Tween.MoveLocal(other, new Vector3(5, 0, 0), 0f).SetLoop(LoopType.PingPong, 2).OnComplete(() => done++);
        // Endless legs of no length could never use up a frame's time. The runner sets the target
        // value, logs a warning and ends the tween.
        var endless = Tween.ScaleTo(_receiver.sceneObject, new Vector3(3, 3, 3), 0f).SetLoop(LoopType.Restart);
        _host.Step();
        Assert.Equal(10f, X);
        Assert.Equal(0f, other.transform.localPosition.X); // there and back again
        Assert.Equal(2, done);
        Assert.False(endless.isActive);
        Assert.Equal(new Vector3(3, 3, 3), _receiver.transform.localScale);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no duration"));
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped()
    {
        var other = new SceneObject("Other");
        Time.timeScale = 0f;
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 0.5f).SetIgnoreTimeScale();
        Tween.MoveLocal(other, new Vector3(10, 0, 0), 0.5f);
        Steps(5);
        Assert.Equal(10f, X);
        Assert.Equal(0f, other.transform.localPosition.X);
        Time.timeScale = 1f;
        // The scaled tween used up none of its 0.5 s while time stood still, so it needs all five
        // of these frames.
        Steps(5);
        Assert.Equal(10f, other.transform.localPosition.X);
    }

    [Fact]
    public void Tweens_keep_running_on_an_inactive_object()
    {
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 0.5f);
        // Deactivating, unlike destroying, neither ends nor pauses a tween.
        _obj.SetActive(false);
        Steps(5);
        Assert.Equal(10f, X);
    }

    [Fact]
    public void Rotate_to_takes_the_short_way_to_an_absolute_world_angle()
    {
        var parent = new SceneObject("Parent");
        parent.transform.localRotation = MathUtil.FromZ(30f);
        var child = new SceneObject("Child", parent);
        child.transform.rotation = MathUtil.FromZ(345f);
        // From 345 to 15 the short way is +30 degrees, which passes 0 at half time; the long way
        // would be -330.
        Tween.RotateToZ(child, 15f, 1f).SetEase(Ease.Linear);
        Steps(5);
        Assert.Equal(0f, Signed(child.transform.eulerAngles.Z), 2);   // through 0, not through 180
        Steps(5);
        Assert.Equal(15f, child.transform.eulerAngles.Z, 2);
        // The tween works on the world angle, so the local one comes out as 15 - 30 = -15, that is
        // 345.
        Assert.Equal(345f, child.transform.localEulerAngles.Z, 2);   // world 15 under a parent at 30
    }

    [Fact]
    public void Rotate_by_turns_spins_about_its_own_z_and_ends_where_it_started()
    {
        _obj.transform.localRotation = MathUtil.FromZ(10f);
        int done = 0;
        // Whole turns end on the starting rotation, so a blend between start and end rotations
        // would not move at all; the angle itself has to advance, here by -1080 degrees in 1.2 s.
        Tween.RotateByTurns(_obj, -3f, 1.2f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.Step(); // three turns in 1.2 s: each 0.1 s is a quarter turn clockwise
        Assert.Equal(MathUtil.Wrap360(10f - 90f), _obj.transform.localEulerAngles.Z, 2);
        Steps(5);   // 0.6 s: a turn and a half
        // 10 - 540 = -530 degrees, which wraps to 190.
        Assert.Equal(190f, _obj.transform.localEulerAngles.Z, 2);
        Steps(6);
        Assert.Equal(1, done);
        Assert.Equal(10f, _obj.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void Endless_restart_turns_keep_going()
    {
        Tween.RotateByTurns(_obj, 1f, 2f).SetEase(Ease.Linear).SetLoop(LoopType.Restart);
        // One turn takes 2 s, so 2.5 s is a quarter into the second turn, and 2 s more reaches the
        // same angle again.
        _host.RunFor(2.5f);
        Assert.Equal(90f, _obj.transform.localEulerAngles.Z, 2);
        _host.RunFor(2f);
        Assert.Equal(90f, _obj.transform.localEulerAngles.Z, 2);
        Assert.True(Tween.IsTweening(_obj));
    }

    [Fact]
    public void Punch_swings_the_scale_and_comes_back_to_rest_whatever_its_ease()
    {
        _host.frameTime = 0.02f;
        var samples = new List<float>();
        // The ease set here ends at 1, which would leave the scale at 1.2; the punch keeps its own
        // curve and returns to 1.
        Tween.PunchScale(_obj, new Vector3(0.2f, 0.2f, 0f), 0.5f).SetEase(Ease.OutElastic)
            .OnUpdate(_receiver.sceneObject, nameof(TweenReceiver.Landed)); // wrong signature: logged once
        for (int i = 0; i < 25; i++)
        {
            _host.Step();
            samples.Add(_obj.transform.localScale.X);
        }
        // The scale is 1 + 0.2 × curve, so passing 1.1 means that the curve passed 0.5.
        Assert.True(samples.Max() > 1.1f);
        Assert.True(samples.Min() < 1f);
        Assert.Equal(Vector3.One, _obj.transform.localScale);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Landed"));
    }

    [Fact]
    public void Callback_exceptions_are_reported_and_the_runner_goes_on()
    {
        var other = new SceneObject("Other");
        Tween.Value(_obj, 0f, 1f, 0.2f).OnComplete(() => throw new InvalidOperationException("done badly"))
            .OnUpdate(_receiver.sceneObject, nameof(TweenReceiver.Boom));
        // Ends one frame after the other tween has thrown from both its update and its completion,
        // so it shows that the runner lived through them.
        Tween.MoveLocal(other, new Vector3(10, 0, 0), 0.3f);
        Steps(3);
        Assert.Equal(10f, other.transform.localPosition.X);
        Assert.Contains(_log.Entries, e => e.Text.Contains("done badly"));
        Assert.Contains(_log.Entries, e => e.Text.Contains("boom"));
    }

    [Fact]
    public void Bad_arguments_log_and_fall_back()
    {
        var none = Tween.ScaleTo(null!, Vector3.One);
        Assert.False(none.isActive);
        var h = Tween.MoveLocal(_obj, new Vector3(10, 0, 0), -2f).SetDelay(float.NaN);
        Assert.Equal((1f, 0f), (h.duration, h.delay));
        // One warning each for the null target, the negative duration and the NaN delay. The last
        // two fall back to the defaults of 1 s and 0.
        Assert.Equal(3, _log.Entries.Count(e => e.Level == LogLevel.Warning));
        // The type mismatch is logged when the callback is attached; no frame has to run.
        Tween.Value(_obj, Vector2.Zero, Vector2.One).OnUpdate((float _) => { });
        Assert.Contains(_log.Entries, e => e.Text.Contains("float update callback"));
    }

    [Fact]
    public void The_runner_survives_an_engine_reset()
    {
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0));
        // A second host resets the engine while a tween is running: the old tween is gone, yet the
        // runner must still serve new ones.
        using (new HeadlessHost())
        {
            Assert.Equal(0, Tween.Count);
            var fresh = new SceneObject("Fresh");
            Tween.MoveLocal(fresh, new Vector3(10, 0, 0), 0.1f);
            Runtime.Tick(0.1, new InputState());
            Assert.Equal(10f, fresh.transform.localPosition.X);
        }
    }

    /// <summary>
    /// Maps 0..360 to -180..180, so an angle such as 359.99 counts as close to 0 instead of a full
    /// turn away.
    /// </summary>
    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;
}
