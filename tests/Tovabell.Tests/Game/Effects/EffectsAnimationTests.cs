/*
 * Drives EffectsAnimation on a headless host, frame by frame, and checks the scale, angle, colour
 * and sprite of one image at chosen moments. Symbol builds that image with a scale, angle and tint
 * that differ from the unit pose, so a test can tell the pose the component cached from the one a
 * stop leaves: scale one, no rotation, white. The order matters: the pose is set first, one host
 * step lets the component start, and only then does a test call StartEffectAnimation. xUnit makes
 * a new instance of the class for each test, so each gets its own host, disposed afterwards.
 */
using System.Numerics;
using Tovabell.Engine;
using static Tovabell.Tests.Game.Effects.Fx;

namespace Tovabell.Tests.Game.Effects;

public class EffectsAnimationTests : IDisposable
{
    /// <summary>
    /// At 0.01 s a frame, waits such as 0.05 s or 0.15 s come to whole numbers of frames, so RunFor
    /// stops on the moment a test names.
    /// </summary>
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };
    private readonly Sprite _rest = Sprite("rest");
    /// <summary>
    /// Red and green stay below 1 so that the tint never compares equal to the white that a stop
    /// writes.
    /// </summary>
    private static readonly Color Tint = new(0.6f, 0.8f, 1f, 1f);

    public void Dispose() => _host.Dispose();

    /// <summary>A symbol standing at scale 0.8, turned 10°, tinted, ready after its first frame.</summary>
    private EffectsAnimation Symbol(StandardAnimationType type = StandardAnimationType.None, bool standard = true, bool ready = true)
    {
        var img = Image(Canvas(), "Symbol", sprite: _rest);
        img.color = Tint;
        img.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        img.transform.localZAngle = 10f;
        var fx = img.sceneObject.AddComponent<EffectsAnimation>();
        fx.isStandardAnimation = standard;
        fx.standardAnimationType = type;
        // With ready false the component has not had its first frame yet, which the test of an
        // early start depends on.
        if (ready) _host.Step();
        return fx;
    }

    private static (Vector3 scale, float z, Color color) Pose(EffectsAnimation fx)
        => (fx.transform.localScale, Z(fx.transform), fx.GetComponent<Image>()!.color);

    public static TheoryData<StandardAnimationType> Loops()
    {
        // The cases come from the enum itself, so a newly added type is tested without a change
        // here. None is left out because it starts nothing and would fail the check for movement.
        var data = new TheoryData<StandardAnimationType>();
        foreach (var t in Enum.GetValues<StandardAnimationType>())
            if (t != StandardAnimationType.None) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_loop_moves_the_symbol_and_a_stop_leaves_it_at_the_unit_rest_pose(StandardAnimationType type)
    {
        var fx = Symbol(type);
        // Taken before the start, because a loop may change the symbol within the start call
        // itself, as FlashWhite does when it turns it white.
        var start = Pose(fx);
        fx.StartEffectAnimation();
        bool moved = false;
        // 160 frames of 0.01 s cover 1.6 s. The pose is compared on every frame because a loop can
        // be back at its first pose when a cycle ends, and a single look at the end could miss the
        // movement.
        for (int i = 0; i < 160; i++)
        {
            _host.Step();
            var now = Pose(fx);
            // The small margins keep rounding in scale and angle from counting as movement; a
            // colour needs none, as an untouched one stays exactly equal.
            moved |= Vector3.Distance(now.scale, start.scale) > 1e-3f || MathF.Abs(now.z - start.z) > 0.1f || now.color != start.color;
        }
        Assert.True(moved, $"{type} never changed the symbol");

        fx.StopEffectAnimation();
        AssertRest(fx);
        _host.RunFor(1.5f); // nothing of the loop is left running
        AssertRest(fx);
        // Asks the tween engine directly, which also catches a live tween whose values happen to
        // match the rest pose.
        Assert.False(Tween.IsTweening(fx.sceneObject));
    }

    /// <summary>
    /// The rest pose is the unit pose, not the 0.8, 10° and tint that Symbol set; only the sprite
    /// is the symbol's own. The comparisons are exact, so a stop has to assign these values at once
    /// rather than ease towards them.
    /// </summary>
    private void AssertRest(EffectsAnimation fx)
    {
        var img = fx.GetComponent<Image>()!;
        Assert.Equal(Vector3.One, fx.transform.localScale);
        Assert.Equal(Quaternion.Identity, fx.transform.localRotation);
        Assert.Equal(Color.white, img.color);
        Assert.Same(_rest, img.sprite);
        Assert.True(img.enabled);
    }

    [Fact]
    public void Heartbeat_grows_and_shrinks_on_its_timetable_from_the_cached_scale()
    {
        // A beat grows for 0.1 s to 1.2 times the cached scale and shrinks for 0.1 s. Half-way up,
        // out-quad gives 1 - 0.5² = 0.75, so the scale is 0.8 × 1.15 = 0.92; the top is 0.8 × 1.2
        // = 0.96. The second top at 0.5 s puts the start of that beat at 0.4 s, after a rest of
        // 0.2 s.
        var fx = Symbol(StandardAnimationType.Heartbeat);
        fx.StartEffectAnimation();
        _host.RunFor(0.05f);
        AssertNear(new Vector3(0.8f * (1f + 0.2f * 0.75f)), fx.transform.localScale); // out-quad at half time: 0.75
        _host.RunFor(0.05f);
        AssertNear(new Vector3(0.96f), fx.transform.localScale);
        _host.RunFor(0.1f);
        AssertNear(new Vector3(0.8f), fx.transform.localScale);
        _host.RunFor(0.3f); // the second beat has reached its top at 0.5 s
        AssertNear(new Vector3(0.96f), fx.transform.localScale);
    }

    [Fact]
    public void Starting_twice_restarts_from_the_first_step_at_the_cached_pose()
    {
        var fx = Symbol(StandardAnimationType.Heartbeat);
        fx.StartEffectAnimation();
        // At 0.15 s the first beat is on its way down, so the scale is above 0.8 and the check
        // after the second start proves that it snaps back before any frame runs.
        _host.RunFor(0.15f);
        fx.StartEffectAnimation();
        AssertNear(new Vector3(0.8f), fx.transform.localScale);
        _host.RunFor(0.1f); // one routine only: the restarted beat is at its top, not half-way down
        AssertNear(new Vector3(0.96f), fx.transform.localScale);
        _host.RunFor(0.1f);
        AssertNear(new Vector3(0.8f), fx.transform.localScale);
    }

    [Fact]
    public void A_symbol_started_before_its_first_frame_keeps_the_pose_it_had_then()
    {
        var fx = Symbol(StandardAnimationType.Heartbeat, ready: false);
        // This start has to cache the pose itself, because the component's own start only runs on
        // the first step below. By then the beat has begun to grow the symbol, and caching again
        // would take an enlarged scale as the resting one.
        fx.StartEffectAnimation();
        _host.RunFor(0.2f); // its start ran mid-beat
        AssertNear(new Vector3(0.8f), fx.transform.localScale);
        // A start snaps to the cached scale, so this reads the cache: one retaken mid-beat would
        // show more than 0.8.
        fx.StartEffectAnimation();
        AssertNear(new Vector3(0.8f), fx.transform.localScale);
    }

    /// <summary>
    /// Times count from the start of the loop, and both types peak at 0.1 s. PulseRotate reaches
    /// 15° at 0.1 s, -15° at 0.3 s and 0° at 0.4 s; adding its cycle of 0.6 s gives 1.0 s, the same
    /// point one cycle later. Wobble does so at 0.1, 0.2 and 0.3 s, and again at 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(StandardAnimationType.PulseRotate, 15f, 0.3f, -15f, 0.4f, 0.6f)]
    [InlineData(StandardAnimationType.Wobble, 20f, 0.2f, -20f, 0.3f, 0.5f)]
    public void Rotating_loops_swing_to_absolute_angles_and_end_each_cycle_at_zero_not_at_the_symbols_own_angle(
        StandardAnimationType type, float peak, float troughAt, float trough, float zeroAt, float cycle)
    {
        var fx = Symbol(type);
        fx.StartEffectAnimation();
        // The start leaves the symbol at its own 10°, so the first swing sets out from there,
        // although the later angles do not depend on it.
        Assert.Equal(10f, Z(fx.transform), 2);
        _host.RunFor(0.1f);
        AssertNear(peak, Z(fx.transform), 0.01f);
        _host.RunFor(troughAt - 0.1f);
        AssertNear(trough, Z(fx.transform), 0.01f);
        _host.RunFor(zeroAt - troughAt);
        AssertNear(0f, Z(fx.transform), 0.01f);
        _host.RunFor(cycle);
        AssertNear(0f, Z(fx.transform), 0.01f);
        fx.StopEffectAnimation();
        Assert.Equal(Quaternion.Identity, fx.transform.localRotation);
    }

    [Fact]
    public void RotateLoop_turns_a_quarter_every_half_second_without_end()
    {
        // From 10°, a quarter turn in 0.5 s gives 100°. Another 2 s add four quarters, a whole
        // turn, so the angle reads 100° again; a loop that ended early would stand elsewhere
        // unless it had stopped on a whole turn.
        var fx = Symbol(StandardAnimationType.RotateLoop);
        fx.StartEffectAnimation();
        _host.RunFor(0.5f);
        AssertNear(100f, Z(fx.transform), 0.05f);
        _host.RunFor(2f);
        AssertNear(100f, Z(fx.transform), 0.05f);
    }

    [Fact]
    public void A_stop_leaves_colour_effects_white_and_the_next_start_brings_back_the_cached_colour()
    {
        var pulse = Symbol(StandardAnimationType.ColorPulse);
        pulse.StartEffectAnimation();
        _host.RunFor(0.5f);
        var red = pulse.GetComponent<Image>()!.color;
        Assert.True(red.r == 1f && red.g < 0.01f && red.b < 0.01f, $"at the top of the pulse the symbol is red: {red}");
        pulse.StopEffectAnimation();
        Assert.Equal(Color.white, pulse.GetComponent<Image>()!.color);

        var flash = Symbol(StandardAnimationType.FlashWhite);
        var img = flash.GetComponent<Image>()!;
        flash.StartEffectAnimation();
        Assert.Equal(Color.white, img.color);
        // Six frames outlast the white part of the flash, so the symbol is back at its tint.
        _host.RunFor(0.06f);
        Assert.Equal(Tint, img.color);
        flash.StopEffectAnimation();
        Assert.Equal(Color.white, img.color);
        flash.StartEffectAnimation();
        _host.RunFor(0.06f);
        Assert.Equal(Tint, img.color); // the resting colour is the cached one again, not the white a stop left
    }

    [Fact]
    public void Breathing_and_stretching_use_absolute_scales_whatever_the_symbol_stands_at()
    {
        // The top tells absolute from relative: 1.05 times the symbol's own scale would be 0.84.
        // The 0.8 at 3 s equals that scale and so cannot tell the two apart.
        var fx = Symbol(StandardAnimationType.ScaleBreathing);
        fx.StartEffectAnimation();
        _host.RunFor(1.5f);
        AssertNear(new Vector3(1.05f), fx.transform.localScale);
        _host.RunFor(1.5f);
        AssertNear(new Vector3(0.8f), fx.transform.localScale);

        // The type changes without a stop, so the new start alone has to end the breathing.
        // Relative to 0.8 the stretch would read 1.04 by 0.56, and the bounce would settle at 0.8
        // rather than at one.
        fx.standardAnimationType = StandardAnimationType.StretchBounce;
        fx.StartEffectAnimation();
        _host.RunFor(0.15f);
        AssertNear(new Vector3(1.3f, 0.7f, 1f), fx.transform.localScale);
        _host.RunFor(0.3f);
        AssertNear(Vector3.One, fx.transform.localScale);
    }

    [Fact]
    public void AlphaPulse_breathes_the_alpha_once_a_second_keeping_the_tint()
    {
        var fx = Symbol(StandardAnimationType.AlphaPulse);
        var img = fx.GetComponent<Image>()!;
        fx.StartEffectAnimation();
        Assert.Equal(0.5f, img.color.a, 3); // the first step runs with t = 0
        _host.RunFor(0.5f);
        Assert.Equal(1f, img.color.a, 2);
        // Exact equality holds because the pulse changes nothing but the alpha.
        Assert.Equal((Tint.r, Tint.g, Tint.b), (img.color.r, img.color.g, img.color.b));
        _host.RunFor(0.5f);
        Assert.Equal(0.5f, img.color.a, 2);
    }

    [Fact]
    public void No_type_chosen_warns_leaves_the_cached_pose_and_starts_nothing()
    {
        var fx = Symbol(StandardAnimationType.None);
        // The capture opens after Symbol's first step and before the start, so the warning found
        // here was logged by the start or later.
        using var log = Log.Capture();
        fx.StartEffectAnimation();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Standard animation is enabled, but no type is selected.");
        _host.RunFor(0.5f);
        AssertNear(new Vector3(0.8f), fx.transform.localScale);
        Assert.Equal(Tint, fx.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Sprite_frames_cycle_at_speed_and_a_stop_puts_the_default_sprite_back()
    {
        var frames = new[] { Sprite("f0"), Sprite("f1"), Sprite("f2"), Sprite("f3") };
        var fx = Symbol(StandardAnimationType.Heartbeat, standard: false); // the type is ignored
        var img = fx.GetComponent<Image>()!;
        fx.animationSprites = frames;
        fx.speed = 2f; // a pass of 0.5 s: 0.125 s per frame
        fx.ContinueAnimation = true;
        // Four frames of 1/32 s make 0.125 s, and both are exact in binary, so the summed time
        // meets each sprite change without rounding drift.
        _host.frameTime = 1f / 32f; // frame waits of 0.125 s fall on whole frames
        fx.StartEffectAnimation();
        var seen = new List<string> { img.sprite!.name };
        // 24 steps are 0.75 s, six waits of 0.125 s. With the sprite shown at the start that makes
        // seven names: one full pass and three frames of the next.
        for (int i = 0; i < 24; i++)
        {
            _host.Step();
            if (img.sprite!.name != seen[^1]) seen.Add(img.sprite.name);
        }
        Assert.Equal(new[] { "f0", "f1", "f2", "f3", "f0", "f1", "f2" }, seen);
        // A heartbeat would have changed the scale, so this shows that the chosen type has no
        // effect in sprite mode.
        AssertNear(new Vector3(0.8f), fx.transform.localScale);

        fx.StopEffectAnimation();
        Assert.Same(_rest, img.sprite);
        // Half a second is a whole pass, long enough for a routine still running to swap the
        // sprite.
        _host.RunFor(0.5f);
        Assert.Same(_rest, img.sprite);
    }

    [Fact]
    public void A_single_pass_hides_the_image_and_the_next_start_shows_it_again()
    {
        var fx = Symbol(standard: false);
        var img = fx.GetComponent<Image>()!;
        fx.animationSprites = new[] { Sprite("a"), Sprite("b") };
        fx.StartEffectAnimation();
        // ContinueAnimation is not set, so there is one pass, of about 1 s at the default speed.
        // The checks at 0.99 s and 1.01 s lie on either side of its end and do not rely on the
        // exact frame.
        _host.RunFor(0.99f);
        Assert.True(img.enabled);
        Assert.Equal("b", img.sprite!.name);
        _host.RunFor(0.02f);
        Assert.False(img.enabled);
        // The start has to enable the image again itself and at once, as no frame runs before the
        // check.
        fx.StartEffectAnimation();
        Assert.True(img.enabled);
        Assert.Equal("a", img.sprite!.name);
    }

    [Fact]
    public void Without_frames_the_sprite_mode_warns_and_changes_nothing()
    {
        // No sprites are assigned. The start must give up before it touches the image, or the
        // symbol would lose its sprite or be hidden.
        var fx = Symbol(standard: false);
        using var log = Log.Capture();
        fx.StartEffectAnimation();
        _host.RunFor(0.5f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("needs frames"));
        Assert.Same(_rest, fx.GetComponent<Image>()!.sprite);
        Assert.True(fx.GetComponent<Image>()!.enabled);
    }
}
