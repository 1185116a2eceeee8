/*
 * Checks the small decorative motions: a sliding mask, a payline trail, two scale pulses, two
 * rotating pictures and a button press. Each test puts the component on a fresh object, moves the
 * host's time on and compares the transform with values worked out from the motion's timing.
 * Looping motions are sampled beyond their first cycle, to show that they repeat without drifting.
 * Frames last 0.01 s; Frames counts them exactly, while RunFor serves where a small tolerance is
 * enough.
 */
using System.Numerics;
using Tovabell.Engine;
using static Tovabell.Tests.Game.Effects.Fx;

namespace Tovabell.Tests.Game.Effects;

public class DecorativeMotionTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };

    public void Dispose() => _host.Dispose();

    /// <summary>Whole frames, where a frame more or less is what the test is about.</summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step();
    }

    /// <summary>
    /// One cycle is a 1.5 s sweep and a 1 s rest, 2.5 s in all. The last sample at 3.25 s is 0.75 s
    /// into the second cycle and must match the first sample.
    /// </summary>
    [Fact]
    public void Masked_slider_sweeps_linearly_rests_and_jumps_back()
    {
        var picture = Image(Canvas(), "Picture");
        var mask = Image(picture.sceneObject, "Mask");
        var slider = picture.sceneObject.AddComponent<MaskedImageSlider>();
        slider.maskImage = mask.rectTransform;
        slider.startPosition = new Vector2(-200, 0);
        slider.endPosition = new Vector2(200, 40);
        _host.Step();
        var at = new List<Vector2>();
        foreach (var t in new[] { 0.75f, 0.75f, 0.9f, 0.1f, 0.75f })
        {
            _host.RunFor(t);
            at.Add(mask.rectTransform!.anchoredPosition);
        }
        // 0.75 s half-way, 1.5 s at the end, 2.4 s still resting, 2.5 s back at the start, 3.25 s half-way again
        var expected = new[] { new Vector2(0, 20), new Vector2(200, 40), new Vector2(200, 40), new Vector2(-200, 0), new Vector2(0, 20) };
        // The sweep covers 400 across in 150 frames, about 2.7 a frame, so half a unit of
        // tolerance does not hide a slip of one frame in the moving samples.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], at[i]) < 0.5f, $"sample {i}: expected {expected[i]}, got {at[i]}");
    }

    [Fact]
    public void Masked_slider_without_a_mask_logs_and_stays_still()
    {
        using var log = Log.Capture();
        new SceneObject("Slider").AddComponent<MaskedImageSlider>();
        _host.RunFor(0.5f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "MaskMover: Assign the mask image (child RectTransform).");
        // No tween may have been started, as it would have nothing to move.
        Assert.Equal(0, Tween.Count);
    }

    private static Transform Point(float x, float y)
    {
        var o = new SceneObject("Point");
        o.transform.position = new Vector3(x, y, 0);
        return o.transform;
    }

    /// <summary>
    /// The path is 3 + 4 = 7 units long, which at 0.05 a frame takes 140 frames, and the first
    /// frame only counts the starting point as reached.
    /// </summary>
    [Fact]
    public void Trail_runs_the_path_at_constant_speed_hides_at_the_end_and_starts_over()
    {
        var trail = new SceneObject("Trail");
        var sprite = trail.AddComponent<SpriteRenderer>();
        var mover = trail.AddComponent<PaylineTrailMover>();
        _host.Step();
        mover.SetPath(new List<Transform> { Point(0, 0), Point(3, 0), Point(3, 4) });
        // SetPath puts the trail on the first point at once, before any frame runs.
        Assert.Equal(Vector3.Zero, trail.transform.position);

        // the first frame counts the first point as reached; then 0.05 units a frame
        Frames(31);
        AssertNear(new Vector3(1.5f, 0, 0), trail.transform.position);
        // 81 frames in all, 80 of them moving: 4 units, which is 3 along the first leg and 1 up
        // the second.
        Frames(50); // the corner at frame 61, then 1 unit up
        AssertNear(new Vector3(3f, 1f, 0), trail.transform.position);
        Frames(65); // the end at frame 141: hidden for half a second
        AssertNear(new Vector3(3f, 4f, 0), trail.transform.position);
        Assert.False(sprite.enabled);
        // The trail hid at frame 141 and stays hidden for 50 frames. This stops at frame 190, the
        // last hidden one, and the single frame after it shows the trail at the start again.
        Frames(44);
        Assert.False(sprite.enabled);
        Frames(1);
        Assert.True(sprite.enabled);
        AssertNear(Vector3.Zero, trail.transform.position);
    }

    /// <summary>
    /// With one point the start is also the end, so the first frame hides the trail, 50 frames
    /// later it shows again, and the next frame repeats the cycle.
    /// </summary>
    [Fact]
    public void Trail_of_one_point_blinks_on_it_and_an_empty_path_never_moves()
    {
        var trail = new SceneObject("Trail");
        var sprite = trail.AddComponent<SpriteRenderer>();
        var mover = trail.AddComponent<PaylineTrailMover>();
        _host.Step();
        mover.SetPath(new List<Transform> { Point(2, 2) });
        Assert.True(sprite.enabled);
        _host.Step();
        Assert.False(sprite.enabled);
        Frames(50);
        Assert.True(sprite.enabled);
        Assert.Equal(new Vector3(2, 2, 0), trail.transform.position);
        _host.Step();
        Assert.False(sprite.enabled);

        // The path is emptied while the sprite is hidden, so the last check shows that it does not
        // stay hidden. The trail is moved by hand to a place no path contains, so any pull back to
        // the old point would be seen.
        mover.SetPath(new List<Transform>());
        trail.transform.position = new Vector3(7, 7, 0);
        _host.RunFor(1f);
        Assert.Equal(new Vector3(7, 7, 0), trail.transform.position);
        Assert.True(sprite.enabled);
    }

    [Fact]
    public void PingPongAnim_pulses_to_a_tenth_more_and_a_stop_leaves_it_where_it_is()
    {
        var icon = Image(Canvas(), "Icon");
        // An uneven scale shows that the pulse is relative to the object's own: a tenth more makes
        // 2.2 of 2 and 1.1 of 1.
        icon.transform.localScale = new Vector3(2, 2, 1);
        // Here speed is the seconds for one direction: the peak comes at 0.5 s and the return at 1
        // s.
        icon.sceneObject.AddComponent<PingPongAnim>().speed = 0.5f;
        _host.Step();
        _host.RunFor(0.5f);
        AssertNear(new Vector3(2.2f, 2.2f, 1.1f), icon.transform.localScale);
        _host.RunFor(0.5f);
        AssertNear(new Vector3(2, 2, 1), icon.transform.localScale);
        _host.RunFor(0.25f);
        icon.GetComponent<PingPongAnim>()!.StopPingPongAnim();
        var held = icon.transform.localScale;
        // The stop comes in the middle of a grow, so a scale strictly between 2 and 2.2 shows that
        // it neither jumped to the end nor was reset.
        Assert.InRange(held.X, 2.01f, 2.19f);
        _host.RunFor(1f);
        Assert.Equal(held, icon.transform.localScale);
    }

    [Fact]
    public void PingPongAnimation_grows_and_shrinks_linearly_and_settles_on_its_cached_scale()
    {
        var icon = Image(Canvas(), "Icon");
        _host.Step();
        var pulse = icon.sceneObject.AddComponent<PingPongAnimation>(); // its first step runs in the enabling call
        // With the step made on enabling this is 25 steps of 0.004, giving 1.1; 25 more reach the
        // peak of 1.2.
        Frames(24);
        AssertNear(new Vector3(1.1f), icon.transform.localScale);
        Frames(25);
        AssertNear(new Vector3(1.2f), icon.transform.localScale);

        _host.RunFor(0.55f); // into the second grow
        // Disabling resets the scale at once but does not end the running pulse, which writes over
        // it on the next frames and settles on 1 when it is done.
        pulse.enabled = false;
        Assert.Equal(Vector3.One, icon.transform.localScale);
        _host.RunFor(0.2f); // the pulse in progress goes on to its end
        Assert.True(icon.transform.localScale.X > 1.05f);
        _host.RunFor(1f);
        AssertNear(Vector3.One, icon.transform.localScale);

        pulse.enabled = true;
        _host.RunFor(0.3f);
        // Unlike clearing enabled, this leaves no pulse running, so the scale is exactly 1 and
        // stays there.
        icon.sceneObject.SetActive(false); // deactivating ends the pulse at once
        _host.RunFor(1f);
        Assert.Equal(Vector3.One, icon.transform.localScale);
    }

    /// <summary>
    /// A quarter turn in 0.5 s means 2 s for a full one. After 2.5 s the wheel has made one and a
    /// quarter turns and shows 90 degrees again.
    /// </summary>
    [Fact]
    public void RotateImage_turns_a_full_turn_per_period_endlessly()
    {
        var canvas = Canvas();
        var wheel = Image(canvas, "Wheel");
        var spinner = canvas.AddComponent<RotateImage>();
        spinner.uiImage = wheel;
        _host.Step();
        _host.RunFor(0.5f);
        AssertAngle(90f, wheel.transform, 0.05f);
        _host.RunFor(2f);
        AssertAngle(90f, wheel.transform, 0.05f);
    }

    [Fact]
    public void RotateSpriteImage_turns_pauses_and_stops_where_it_is_when_toggled_off()
    {
        var canvas = Canvas();
        var wheel = Image(canvas, "WheelPicture");
        // The canvas is inactive while the fields are set, so the rotator finds its picture and
        // play already in place when it is activated.
        canvas.SetActive(false);
        var rotator = canvas.AddComponent<RotateSpriteImage>();
        rotator.uiImage = wheel;
        rotator.play = true;
        canvas.SetActive(true);

        // A cycle is a 2 s turn and a 1 s rest, so the second turn starts at 3 s.
        _host.RunFor(1f);
        AssertAngle(180f, wheel.transform, 0.1f); // in-out-sine: half the turn at half the time
        _host.RunFor(1.5f); // turned and resting
        AssertAngle(0f, wheel.transform, 0.2f);
        _host.RunFor(1f); // 3.5 s: the second turn is a quarter in
        // The easing gives about 0.146 at a quarter of the time, so the wheel stands near 53
        // degrees and not 90.
        float quarter = 360f * Easing.Evaluate(Ease.InOutSine, 0.25f);
        AssertAngle(quarter, wheel.transform, 0.3f);

        // Toggling off halts the wheel in mid-turn and keeps its angle. Clearing play directly, as
        // the next test does, lets the turn finish.
        rotator.TogglePlay(false);
        _host.RunFor(3f);
        AssertAngle(quarter, wheel.transform, 0.3f);
        rotator.TogglePlay(true); // a fresh full turn from that angle
        _host.RunFor(1f);
        AssertAngle(quarter + 180f, wheel.transform, 0.3f);
    }

    [Fact]
    public void RotateSpriteImage_with_play_cleared_finishes_its_turn_and_pause_then_ends()
    {
        var canvas = Canvas();
        var wheel = Image(canvas, "WheelPicture");
        var rotator = canvas.AddComponent<RotateSpriteImage>();
        rotator.uiImage = wheel;
        rotator.StartRotation();
        rotator.play = false;
        Assert.Equal(Quaternion.Identity, wheel.transform.localRotation); // not playing: no turn at all

        rotator.play = true;
        rotator.StartRotation();
        _host.RunFor(0.5f);
        // Play is cleared 0.5 s into the turn. The run after it reaches 2.05 s, just past the end
        // of the turn, where a full circle reads as 0 degrees.
        rotator.play = false;
        _host.RunFor(1.55f);
        AssertAngle(0f, wheel.transform, 0.2f);
        _host.RunFor(3f);
        AssertAngle(0f, wheel.transform, 0.2f);
        rotator.StartRotation(); // the routine ended, so a start is possible again, and plays nothing while play is off
        _host.RunFor(0.5f);
        AssertAngle(0f, wheel.transform, 0.2f);
    }

    [Fact]
    public void A_press_squashes_the_button_and_springs_it_back_to_unit_scale()
    {
        var button = Image(Canvas(), "Button");
        // Starts at 1.2, so ending at 1 shows that the spring goes to unit scale and not back to
        // the scale the button had.
        button.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        button.sceneObject.AddComponent<UIButtonClickAnimation>();
        _host.Step();
        _host.Click(button.sceneObject); // press, then release a frame later
        _host.RunFor(0.04f);
        // The squash is deeper on z, 0.7 against 0.85 on x and y, so the three axes cannot be
        // checked with one number.
        AssertNear(new Vector3(0.85f, 0.85f, 0.7f), button.transform.localScale);
        _host.RunFor(0.05f);
        AssertNear(Vector3.One, button.transform.localScale);
    }
}
