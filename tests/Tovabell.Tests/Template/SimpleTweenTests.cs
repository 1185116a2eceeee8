/*
 * Checks the tween pool by starting tweens, stepping a headless host by chosen frame times and
 * recording what the callbacks report. Each tween lives in a record of the static list
 * SimpleTween.tweenObjects; a runner advances the records once a frame, and a finished or
 * cancelled record becomes free for a later tween. Because the pool is static, tests that count
 * records or expect a certain ID depend on the new host of each test starting with an empty pool.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class SimpleTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_delay_only_counts_down_and_the_value_moves_from_the_next_pass()
    {
        var seen = new List<float>();
        SimpleTween.Value(null, 0f, 1f, 1f).SetDelay(0.5f).SetOnUpdate(v => seen.Add(v));
        for (int i = 0; i < 3; i++) _host.Step(0.2f);
        Assert.Empty(seen); // 0.3, 0.1, -0.1 left: what a frame overshoots is not carried over
        // The first moving pass adds its own 0.2 s only, giving 0.2. Were the 0.1 s of overshoot
        // carried over, the value would be 0.3.
        _host.Step(0.2f);
        Assert.Equal(new[] { 0.2f }, seen);
    }

    [Fact]
    public void A_tween_of_no_duration_reports_its_end_once_and_completes_without_easing()
    {
        var seen = new List<float>();
        int completed = 0, eased = 0;
        var t = SimpleTween.Value(null, 3f, 7f, 0f).SetOnUpdate(v => seen.Add(v)).AddCompleteCallBack(() => completed++);
        t.EaseFunc = (a, c, d) => { eased++; return 0f; };
        _host.Step();
        // The second step shows that the finished record stays quiet: one update and one
        // completion in all.
        _host.Step();
        Assert.Equal(new[] { 7f }, seen);
        Assert.Equal(1, completed);
        Assert.Equal(0, eased);
        Assert.True(t.IsFree);
    }

    [Fact]
    public void The_last_update_is_the_exact_end_value_and_a_move_tween_moves_its_owner()
    {
        var owner = new SceneObject("mover");
        var seen = new List<Vector3>();
        SimpleTween.Move(owner, Vector3.Zero, new Vector3(10, 4, 0), 0.5f).SetEase(EaseAnim.EaseOutBack).SetOnUpdate(v => seen.Add(v));
        _host.RunFor(0.6f);
        // Compared without a tolerance: the final update passes the end value itself, not the
        // result of the easing function, so rounding can't leave the owner slightly off its
        // target.
        Assert.Equal(new Vector3(10, 4, 0), seen[^1]);
        Assert.Equal(new Vector3(10, 4, 0), owner.transform.position);
        Assert.Contains(seen, v => v.X > 10f); // out-back overshoots on its way
    }

    /// <summary>
    /// The outer record still counts as in use while its completion callback runs. If it were freed
    /// first, the inner tween could be built in it and then be lost when the outer one finished its
    /// own clean-up.
    /// </summary>
    [Fact]
    public void Completion_runs_before_the_record_is_freed_so_a_new_tween_takes_another_record()
    {
        SimpleTweenObject? inner = null;
        var outer = SimpleTween.Value(null, 0f, 1f, 0.1f);
        outer.AddCompleteCallBack(() => inner = SimpleTween.Value(null, 0f, 1f, 0.1f));
        _host.RunFor(0.2f);
        Assert.NotNull(inner);
        Assert.NotSame(outer, inner);
        Assert.True(outer.IsFree);
    }

    [Fact]
    public void A_cycled_tween_completes_every_cycle_restarts_from_its_start_and_a_cancel_ends_it()
    {
        var seen = new List<float>();
        int cycles = 0;
        var t = SimpleTween.Value(null, 0f, 1f, 0.5f).SetCycled().SetOnUpdate(v => seen.Add(v)).AddCompleteCallBack(() => cycles++);
        // Six steps of 0.25 s make three cycles of 0.5 s. A restart doesn't report the start
        // value, so no 0 shows up between 1 and 0.5.
        for (int i = 0; i < 6; i++) _host.Step(0.25f);
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f }, seen);
        Assert.Equal(3, cycles);
        t.Cancel(false);
        _host.RunFor(1f);
        Assert.Equal(3, cycles);
        Assert.True(t.IsFree);
    }

    [Fact]
    public void Cancelling_reports_the_value_the_condition_asks_for_and_a_finished_tween_says_nothing()
    {
        var seen = new List<float>();
        int completed = 0;
        var t = SimpleTween.Value(null, 0f, 10f, 1f).SetOnUpdate(v => seen.Add(v)).AddCompleteCallBack(() => completed++);
        _host.Step(0.25f);
        SimpleTween.Cancel(t.ID, false);
        // The second 2.5 comes from the cancel: with no condition given, it reports the current
        // value once more. Passing false keeps the completion callback from running.
        Assert.Equal(new[] { 2.5f, 2.5f }, seen);
        Assert.Equal(0, completed);

        seen.Clear();
        var u = SimpleTween.Value(null, 0f, 10f, 1f).SetOnUpdate(v => seen.Add(v)).AddCompleteCallBack(() => completed++);
        _host.Step(0.25f);
        u.Cancel(true, CancelCondition.SetEndValue);
        Assert.Equal(new[] { 2.5f, 10f }, seen);
        Assert.Equal(1, completed);

        seen.Clear();
        var w = SimpleTween.Value(null, 0f, 10f, 1f).SetOnUpdate(v => seen.Add(v));
        _host.Step(0.25f);
        w.Cancel(false, CancelCondition.SetStartValue);
        Assert.Equal(new[] { 2.5f, 0f }, seen);

        // cancelling again (by record, ID or owner) finds a free record: no callback at all
        seen.Clear();
        SimpleTween.Cancel(u.ID, true);
        w.Cancel(true);
        Assert.Empty(seen);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_cancel_by_owner_takes_all_its_tweens_in_pool_order_but_not_those_its_callbacks_start()
    {
        var owner = new SceneObject("owner");
        var order = new List<string>();
        // The callback starts a tween for the same owner while the cancel is still going through
        // the pool. That tween must be left running: were it cancelled too, "late" would join the
        // order, and callbacks that start tweens could keep the cancel going without end.
        SimpleTween.Value(owner, 0f, 1f, 1f).AddCompleteCallBack(() =>
        {
            order.Add("a");
            SimpleTween.Value(owner, 0f, 1f, 1f).AddCompleteCallBack(() => order.Add("late"));
        });
        SimpleTween.Value(null, 0f, 1f, 1f).AddCompleteCallBack(() => order.Add("other"));
        SimpleTween.Value(owner, 0f, 1f, 1f).AddCompleteCallBack(() => order.Add("b"));
        _host.Step();
        SimpleTween.Cancel(owner, true);
        Assert.Equal(new[] { "a", "b" }, order);
        // The one live record left for this owner is the tween started by the first callback.
        Assert.Equal(1, SimpleTween.tweenObjects.Count(r => !r.IsFree && r.Owner == owner));
    }

    [Fact]
    public void Ids_start_at_2_are_never_reused_and_an_old_id_leaves_a_rebuilt_record_alone()
    {
        var first = SimpleTween.Value(null, 0f, 1f, 0.1f);
        Assert.Equal(2, first.ID);
        int oldId = first.ID;
        _host.RunFor(0.2f);
        var second = SimpleTween.Value(null, 0f, 1f, 1f);
        Assert.Same(first, second); // the free record is rebuilt
        Assert.NotEqual(oldId, second.ID);
        // A caller may hold on to an ID long after its tween has ended. As the rebuilt record has
        // a new ID, the old one matches nothing and can't stop a stranger's tween.
        SimpleTween.Cancel(oldId, false);
        Assert.False(second.IsFree);
    }

    [Fact]
    public void The_pool_gives_back_one_free_record_a_frame_down_to_fifty()
    {
        // Sixty tweens started in the same frame need sixty records, since none is free yet. The
        // pass that ends them drops one, leaving 59, and nine more frames bring the pool to 50,
        // where it stays.
        for (int i = 0; i < 60; i++) SimpleTween.Value(null, 0f, 1f, 0.01f);
        _host.Step(0.02f); // all finish in this pass, and one record goes
        Assert.Equal(59, SimpleTween.tweenObjects.Count);
        for (int i = 0; i < 9; i++) _host.Step();
        Assert.Equal(50, SimpleTween.tweenObjects.Count);
        _host.RunFor(0.5f);
        Assert.Equal(50, SimpleTween.tweenObjects.Count);
    }

    [Fact]
    public void Tweens_of_a_destroyed_owner_are_freed_without_callbacks()
    {
        var owner = new SceneObject("gone");
        int updates = 0, completed = 0;
        var t = SimpleTween.Value(owner, 0f, 1f, 0.5f).SetOnUpdate((float _) => updates++).AddCompleteCallBack(() => completed++);
        var d = TweenExt.DelayAction(owner, 0.3f, () => completed++);
        _host.Step();
        Assert.Equal(1, updates);
        SceneObject.Destroy(owner);
        _host.Step(); // the object goes at the end of this frame
        // Taken after the frame in which the object is destroyed, because the tween may still
        // update during it. Only later frames must be silent.
        int before = updates;
        _host.Step();
        Assert.True(t.IsFree);
        Assert.True(d.IsFree);
        // Long enough for both the 0.5 s tween and the 0.3 s delayed action to have completed, had
        // they not been freed.
        _host.RunFor(1f);
        Assert.Equal(before, updates);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// Exceptions from callbacks are logged and do not reach the host's step. A failing update
    /// doesn't keep its own tween from completing either, and the completions still run in the
    /// order the tweens were started.
    /// </summary>
    [Fact]
    public void One_failing_callback_stops_neither_the_others_of_its_tween_nor_the_other_tweens()
    {
        using var log = Log.Capture();
        var ran = new List<string>();
        SimpleTween.Value(null, 0f, 1f, 0.1f)
            .AddCompleteCallBack(() => throw new InvalidOperationException("boom"))
            .AddCompleteCallBack(() => ran.Add("second of the first"));
        SimpleTween.Value(null, 0f, 1f, 0.1f).SetOnUpdate((float _) => throw new InvalidOperationException("update boom"))
            .AddCompleteCallBack(() => ran.Add("after a failing update"));
        SimpleTween.Value(null, 0f, 1f, 0.1f).AddCompleteCallBack(() => ran.Add("other tween"));
        _host.RunFor(0.3f);
        Assert.Equal(new[] { "second of the first", "after a failing update", "other tween" }, ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    [Fact]
    public void A_cancel_from_inside_its_own_completion_does_not_complete_twice()
    {
        int completed = 0;
        // Declared before the assignment because the callback captures it. The callback first runs
        // in a later step, when the variable is already set.
        SimpleTweenObject? t = null;
        t = SimpleTween.Value(null, 0f, 1f, 0.1f).SetCycled().AddCompleteCallBack(() =>
        {
            completed++;
            t!.Cancel(true);
        });
        // Time for several cycles of 0.1 s, so a cancel that failed to stop the cycling would show
        // as a count above 1.
        _host.RunFor(0.5f);
        Assert.Equal(1, completed);
        Assert.True(t.IsFree);
    }

    /// <summary>
    /// Outside a pass the record leaves the list at once, with no callback. During a pass the list
    /// is being walked, so the call only logs a warning and the record stays in the pool, to be
    /// freed when its tween ends.
    /// </summary>
    [Fact]
    public void Remove_drops_a_record_silently_but_not_from_inside_a_pass()
    {
        int called = 0;
        var a = SimpleTween.Value(null, 0f, 1f, 1f).SetOnUpdate((float _) => called++);
        SimpleTween.Remove(a.ID);
        Assert.Empty(SimpleTween.tweenObjects);
        _host.Step();
        Assert.Equal(0, called);

        using var log = Log.Capture();
        SimpleTweenObject? b = null;
        b = SimpleTween.Value(null, 0f, 1f, 0.1f).AddCompleteCallBack(() => SimpleTween.Remove(b!.ID));
        _host.RunFor(0.2f);
        Assert.Single(SimpleTween.tweenObjects);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Remove"));
    }

    [Fact]
    public void A_new_runner_starts_with_an_empty_pool_when_the_old_one_is_gone()
    {
        SimpleTween.Value(null, 0f, 1f, 5f);
        var runner = SimpleTween.Instance!;
        Assert.Single(SimpleTween.tweenObjects);
        SceneObject.Destroy(runner.sceneObject);
        _host.Step();
        // Reading Instance doesn't create a runner, but starting a tween does. The single record
        // afterwards shows that the 5 s tween went with the old runner.
        Assert.Null(SimpleTween.Instance);
        SimpleTween.Value(null, 0f, 1f, 1f);
        Assert.NotSame(runner, SimpleTween.Instance);
        Assert.Single(SimpleTween.tweenObjects);
    }
}
