/*
 * Pins down the easing curves as plain functions of normalised time, with no tween or host
 * involved. The tests cover the end points, known values in between, the overshoot of the back and
 * elastic curves, the Punch curve and the parsing of ease names. Tween tests build on these
 * values, so a change to a curve shows up here first.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        // Punch is left out because it ends at 0, not 1; it has its own test below. A newly added
        // Ease value joins the theory by itself.
        foreach (var e in Enum.GetValues<Ease>())
            if (e != Ease.Punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // out of range times clamp to the ends
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
    }

    /// <summary>
    /// Samples are picked to work out by hand. InOutQuart at 0.75 is 1 - 0.5^4 / 2 = 0.96875,
    /// OutExpo at 0.1 is 1 - 2^-1 = 0.5, and InBack at 0.5 is 2.70158 × 0.125 - 1.70158 × 0.25 =
    /// -0.0877.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.76563f)]
    [InlineData(Ease.InBounce, 0.5f, 0.23438f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]      // the first crossing of 1: a quarter period in
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Curves_match_the_standard_formulas(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_the_target()
    {
        // Out-back peaks about 10 % past the end with s = 1.70158.
        float backPeak = Enumerable.Range(0, 1001).Max(i => Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(backPeak, 1.099f, 1.101f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);

        // Out-elastic swings past 1 and under it again, with a 0.3 period.
        float elasticPeak = Enumerable.Range(0, 1001).Max(i => Easing.Evaluate(Ease.OutElastic, i / 1000f));
        Assert.InRange(elasticPeak, 1.3f, 1.4f);
        // At 0.3 the sine is at its lowest and the decay is 2^-3, which gives 1 - 0.125 = 0.875.
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.3f) < 1f);
        Assert.True(Easing.Evaluate(Ease.InElastic, 0.9f) < 0f);
    }

    [Fact]
    public void Punch_returns_to_rest_after_swinging_out()
    {
        // Compared without tolerance: a punched value has to come back to exactly where it was,
        // with no rounding left over.
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 0f));
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 1f));
        Assert.True(Easing.Evaluate(Ease.Punch, 0.07f) > 0.5f);
        Assert.True(Easing.Evaluate(Ease.Punch, 0.22f) < 0f);
        Assert.True(MathF.Abs(Easing.Evaluate(Ease.Punch, 0.9f)) < 0.01f);
    }

    /// <summary>
    /// Case, outer spaces, an "ease" prefix and the separators space, hyphen and underscore make no
    /// difference to the match.
    /// </summary>
    [Theory]
    [InlineData("easeOutBack", Ease.OutBack)]
    [InlineData("out-back", Ease.OutBack)]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeLinear", Ease.Linear)]
    [InlineData("in-out-sine", Ease.InOutSine)]
    [InlineData("EASE_IN_OUT_QUAD", Ease.InOutQuad)]
    [InlineData(" outElastic ", Ease.OutElastic)]
    [InlineData("out bounce", Ease.OutBounce)]
    public void Names_parse_in_the_forms_scene_data_uses(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }

    /// <summary>
    /// "ease" is a prefix with no curve name after it, and null is treated like any unknown name
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("wobbly")]
    [InlineData("ease")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_names_fail_and_parse_falls_back_to_out_expo_with_a_warning(string? name)
    {
        Assert.False(Easing.TryParse(name, out _));
        // Opened after TryParse, so the warning found below comes from Parse.
        using var log = Log.Capture();
        Assert.Equal(Ease.OutExpo, Easing.Parse(name));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("easing"));
    }
}
