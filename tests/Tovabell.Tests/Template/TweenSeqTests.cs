/*
 * Checks tween sequences, parallel groups, delayed actions and counting values on a headless host,
 * where time passes only when a test steps it. A sequence step is a function that receives a
 * `next` action, and the sequence moves on when the step calls it; the `Step` helper does so when
 * a timer tween completes. Several tests assert before the first host step, because part of the
 * work must happen inside `Start` or `Tween` itself. Where exact intermediate values matter,
 * `frameTime` is set to a quarter second so that each sample can be worked out by hand. The
 * `MathVl` tests are plain calculations and need no stepping.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class TweenSeqTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A step that logs its start and finishes after a tween of <paramref name="time"/> seconds.</summary>
    private static Action<Action> Step(List<string> log, string name, float time) => next =>
    {
        log.Add(name);
        // The tween has no owner and its value is unused; it serves only as a timer.
        SimpleTween.Value(null, 0f, 1f, time).AddCompleteCallBack(() =>
        {
            // Logged before `next`, so the "done" entry stands ahead of whatever `next` starts.
            log.Add(name + " done");
            next();
        });
    };

    [Fact]
    public void An_empty_sequence_completes_inside_start()
    {
        var seq = new TweenSeq();
        int done = 0;
        seq.OnComplete(() => done++);
        seq.Start();
        Assert.Equal(1, done);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Steps_run_one_after_another_and_step_0_begins_inside_start()
    {
        var log = new List<string>();
        var seq = new TweenSeq();
        seq.Add(Step(log, "1", 0.2f));
        seq.Add(Step(log, "2", 0.2f));
        seq.OnComplete(() => log.Add("complete"));
        seq.Start();
        // No frame has run yet, so "1" can only have been logged inside `Start`. The 0.5 s that
        // follow cover both 0.2 s steps with room for frame rounding.
        Assert.Equal(new[] { "1" }, log);
        _host.RunFor(0.5f);
        Assert.Equal(new[] { "1", "1 done", "2", "2 done", "complete" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_break_lets_the_running_step_end_but_nothing_after_it_runs()
    {
        var log = new List<string>();
        var seq = new TweenSeq();
        seq.Add(Step(log, "1", 0.1f));
        seq.Add(Step(log, "2", 0.3f));
        seq.Add(Step(log, "3", 0.1f));
        seq.OnComplete(() => log.Add("complete"));
        seq.Start();
        _host.RunFor(0.2f); // step 2 runs
        // The sequence counts as complete at once, while step 2 still has about 0.2 s to run. When
        // that step later calls `next`, neither step 3 nor the completion callback may follow.
        seq.Break();
        Assert.True(seq.IsComplete);
        _host.RunFor(1f);
        Assert.Equal(new[] { "1", "1 done", "2", "2 done" }, log);
    }

    [Fact]
    public void A_cycled_sequence_restarts_step_1_before_its_completion_each_round_until_broken()
    {
        var log = new List<string>();
        var seq = new TweenSeq();
        seq.Add(Step(log, "1", 0.1f));
        seq.Add(Step(log, "2", 0.1f));
        seq.OnComplete(() => log.Add("cycle"));
        seq.StartCycle();
        _host.RunFor(0.45f);
        // A round takes about 0.2 s, so two rounds fit into 0.45 s. "1" stands before "cycle"
        // because the next round's first step starts before the completion callback is called.
        // Only the first 11 entries are compared, since the third round may have logged more.
        Assert.Equal(new[] { "1", "1 done", "2", "2 done", "1", "cycle", "1 done", "2", "2 done", "1", "cycle" }, log.Take(11));
        seq.Break();
        int count = log.Count;
        _host.RunFor(1f);
        Assert.True(log.Count <= count + 1); // the running step may still report that it is done
        Assert.DoesNotContain("cycle", log.Skip(count));
    }

    [Fact]
    public void A_parallel_group_reports_once_when_its_slowest_step_ends()
    {
        var ends = new List<float>();
        var group = new ParallelTween();
        // Each iteration has its own `t`, so the stored functions keep 0.3, 0.5 and 0.2. The steps
        // overlap: run in turn they would end at 1.0 s, not 0.5 s.
        foreach (var t in new[] { 0.3f, 0.5f, 0.2f })
            group.Add(next => SimpleTween.Value(null, 0f, 1f, t).AddCompleteCallBack(next));
        group.Start(() => ends.Add(Time.time));
        _host.frameTime = 0.05f;
        _host.RunFor(1f);
        Assert.Single(ends);
        // The callback records the absolute clock, so this also relies on the group starting at
        // time 0.
        Assert.Equal(0.5f, ends[0], 2);

        int empty = 0;
        // With no steps to wait for, the group reports inside `Start`, without a frame.
        new ParallelTween().Start(() => empty++);
        Assert.Equal(1, empty);
    }

    [Fact]
    public void A_group_of_sequences_runs_them_in_turn()
    {
        var log = new List<string>();
        var a = new TweenSeq();
        a.Add(Step(log, "a", 0.1f));
        var b = new TweenSeq();
        b.Add(Step(log, "b", 0.1f));
        var g = new TweenSeqGruop();
        g.Add(a);
        g.Add(b);
        g.OnComplete(() => log.Add("all"));
        // The second sequence starts only when the first has completed, so the whole group takes
        // about 0.2 s.
        g.Start();
        _host.RunFor(0.5f);
        Assert.Equal(new[] { "a", "a done", "b", "b done", "all" }, log);
    }

    [Fact]
    public void A_delayed_action_runs_once_and_a_cancel_with_completion_runs_it_at_once()
    {
        var owner = new SceneObject("carrier");
        int ran = 0;
        TweenExt.DelayAction(owner, 0.5f, () => ran++);
        _host.RunFor(0.4f);
        Assert.Equal(0, ran);
        _host.RunFor(0.2f);
        Assert.Equal(1, ran);
        TweenExt.DelayAction(owner, 5f, () => ran++);
        // Passing true runs the pending action during the cancel, though its 5 s have hardly
        // begun.
        SimpleTween.Cancel(owner, true);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_colour_tween_blends_each_channel()
    {
        var seen = new List<Color>();
        TweenExt.TweenColor(null, new Color(0, 0, 0, 0), new Color(1, 0.5f, 0, 1), 1f, 0f, c => seen.Add(c), null);
        // A quarter of the 1 s tween gives a quarter of each channel: green goes from 0 to 0.5 and
        // stands at 0.125.
        _host.Step(0.25f);
        Assert.Equal(new Color(0.25f, 0.125f, 0, 0.25f), seen[0]);
    }

    [Theory]
    [InlineData(0, 5, 0.5f, 2)]   // 2.5 rounds to the even 2
    [InlineData(0, 7, 0.5f, 4)]   // 3.5 rounds to the even 4
    [InlineData(0, 3, 0.5f, 2)]
    [InlineData(10, 20, 1.7f, 20)] // t past 1 counts as 1
    [InlineData(10, 20, -1f, 10)]
    [InlineData(100, 0, 0.25f, 75)]
    public void Lerp_rounds_half_to_even_and_clamps_t(int a, int b, float t, int expected)
    {
        Assert.Equal(expected, MathVl.Lerp(a, b, t));
        // The cast selects the `long` overload, so one table holds both versions to the same
        // rounding and clamping.
        Assert.Equal(expected, MathVl.Lerp((long)a, b, t));
    }

    /// <summary>
    /// Results lie from 0 up to 360, so points below the x axis give more than 180 instead of a
    /// negative angle: (1, -1) is 315, not -45. The zero vector has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, -1f, 315f)]
    public void Full_angles_run_counter_clockwise_from_x(float x, float y, float degrees)
        => Assert.Equal(degrees, MathVl.GetFullAngleOX(new Vector2(x, y)), 3);

    [Fact]
    public void A_count_up_is_clamped_to_its_longest_time_and_rounds_each_shown_value()
    {
        var shown = new List<int>();
        var owner = new SceneObject("label");
        var count = new TweenIntValue(owner, 100, 0.5f, 3f, true, v => shown.Add(v));
        count.Tween(1100, 250); // 4 s at that speed, held to 3 s
        _host.frameTime = 0.25f;
        _host.RunFor(3.5f);
        var expected = new List<int>();
        // At 0.25 s per frame the 3 s take 12 updates, and these are the first 11. The first shows
        // 100 + round(83.33) = 183. Ties must round to even here too, to match the tween.
        for (int k = 1; k < 12; k++) expected.Add(100 + (int)MathF.Round(1000f * (0.25f * k * 1f / 3f), MidpointRounding.ToEven));
        expected.Add(1100); // the last update is the end value exactly
        expected.Add(1100); // and the completion shows it again
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Ties_in_a_count_go_to_the_even_number()
    {
        var shown = new List<int>();
        var count = new TweenIntValue(new SceneObject("label"), 0, 1f, 1f, false, v => shown.Add(v));
        // Five units at speed 1 would take 5 s, but the longest time is 1 s, so each
        // quarter-second frame adds 1.25.
        count.Tween(5, 1);
        _host.frameTime = 0.25f;
        _host.RunFor(1.2f);
        Assert.Equal(new[] { 1, 2, 4, 5, 5 }, shown); // 1.25, 2.5, 3.75, then the end
    }

    [Fact]
    public void A_drop_shows_at_once_unless_counting_down_is_allowed()
    {
        var up = new List<int>();
        new TweenIntValue(new SceneObject("a"), 500, 0.5f, 2f, true, v => up.Add(v)).Tween(200, 100);
        // No frame has run, so 200 was shown inside `Tween`, once and without intermediate values.
        Assert.Equal(new[] { 200 }, up);

        var down = new List<int>();
        new TweenIntValue(new SceneObject("b"), 500, 0.5f, 2f, false, v => down.Add(v)).Tween(200, 100);
        // The drop of 300 at speed 100 would take 3 s and is held to 2 s, so 2.5 s is enough to
        // finish.
        _host.RunFor(2.5f);
        Assert.True(down.Count > 3);
        Assert.Equal(down.OrderByDescending(v => v), down);
        Assert.Equal(200, down[^1]);
    }

    [Fact]
    public void A_second_count_carries_on_from_the_value_reached()
    {
        var shown = new List<int>();
        var count = new TweenIntValue(new SceneObject("label"), 0, 1f, 1f, true, v => shown.Add(v));
        count.Tween(1000, 1000);
        _host.frameTime = 0.25f;
        _host.RunFor(0.5f); // half way: 500
        Assert.Equal(500, count.tValue);
        // The remaining 1500 at speed 1000 would take 1.5 s and is held to 1 s, so one 0.25 s
        // frame adds 375. The old count is cancelled without completing: otherwise its target of
        // 1000 would have been shown.
        count.Tween(2000, 1000);
        Assert.Equal(500, shown[^1]); // the cancelled count stops where it had got to
        _host.Step(0.25f);
        Assert.Equal(500 + 375, shown[^1]); // a quarter of the way from 500 to 2000
    }

    [Fact]
    public void Long_and_double_counts_reach_their_targets()
    {
        long lastLong = 0;
        double lastDouble = 0;
        new TweenLongValue(new SceneObject("l"), 0, 0.2f, 1f, true, v => lastLong = v).Tween(9_000_000_000L, 1);
        new TweenDoubleValue(new SceneObject("d"), 0.5, 0.2f, 1f, true, v => lastDouble = v).Tween(2.25, 1);
        _host.RunFor(0.5f);
        // The target is beyond the range of `int`. Halfway through the 1 s limit the value must
        // lie strictly between start and target, which shows that it counts instead of jumping.
        Assert.InRange(lastLong, 1L, 8_999_999_999L);
        _host.RunFor(1f);
        Assert.Equal(9_000_000_000L, lastLong);
        Assert.Equal(2.25, lastDouble);
    }
}
