/*
 * Checks the easing table through its evaluator, which takes an easing, a time, a total change and
 * a duration. Some tests go through the whole enum and check rules such as the end values, the
 * midpoint and whether a curve falls back. Others compare single points with known values, or try
 * numbers outside the enum and a duration of zero. A small helper fixes change and duration at 1,
 * so its argument and its result are both fractions.
 */
using Vornel;

namespace Tovabell.Tests.Template;

public class EaseTableTests
{
    private static float At(EaseAnim e, float p) => EaseFunctions.Evaluate(e, p, 1f, 1f);

    /// <summary>
    /// Cases are taken from the enum itself, so a newly added easing is tested without touching
    /// this class.
    /// </summary>
    public static TheoryData<EaseAnim> All()
    {
        var data = new TheoryData<EaseAnim>();
        foreach (var e in Enum.GetValues<EaseAnim>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_easing_starts_at_the_start_and_reaches_the_end(EaseAnim ease)
    {
        Assert.Equal(0f, At(ease, 0f), 5);
        // the runner never evaluates t = d, but just before it each curve is at its end
        Assert.True(MathF.Abs(At(ease, 0.99999f) - 1f) < 0.01f, $"{ease} ends at {At(ease, 0.99999f)}");
        // At exactly t = d the evaluator must still return the full change, within a tighter limit
        // than the 0.01 allowed just before it.
        Assert.Equal(1f, At(ease, 1f), 5);
        // a change of c scales the offset: the tables are linear in c
        Assert.Equal(-3f * At(ease, 0.3f), EaseFunctions.Evaluate(ease, 0.3f, -3f, 1f), 4);
        // Only the ratio of time to duration counts: 0.6 of 2 is the same point as 0.3 of 1.
        Assert.Equal(At(ease, 0.3f), EaseFunctions.Evaluate(ease, 0.6f, 1f, 2f), 5);
    }

    [Fact]
    public void Every_in_out_easing_is_at_half_way_in_the_middle()
    {
        // The easings are picked by the start of their names, so a new in-out easing joins this
        // test only if it is named the same way.
        foreach (var e in Enum.GetValues<EaseAnim>().Where(e => e.ToString().StartsWith("EaseInOut")))
            Assert.True(MathF.Abs(At(e, 0.5f) - 0.5f) < 1e-5f, $"{e} gives {At(e, 0.5f)} at the middle");
        // the elastic one's middle is the limit both halves tend to, not zero
        Assert.Equal(0.5f, At(EaseAnim.EaseInOutElastic, 0.5f), 6);
        // Points just before and just after the middle must agree with it to two decimals, which
        // rules out a jump between the halves.
        Assert.Equal(0.5f, At(EaseAnim.EaseInOutElastic, 0.4999f), 2);
        Assert.Equal(0.5f, At(EaseAnim.EaseInOutElastic, 0.5001f), 2);
    }

    /// <summary>
    /// The expected values follow from the usual formulas. In-quad at 0.5 is 0.5² = 0.25,
    /// in-out-quart at 0.75 is 1 - 8 * 0.25⁴ = 0.96875, and in-circ at 0.6 is 1 - √(1 - 0.36) =
    /// 0.2. In-bounce at 0.5 is 1 minus out-bounce at 0.5, or 1 - 0.765625 = 0.234375. Negative
    /// results and results above 1 are right for the back easings.
    /// </summary>
    [Theory]
    [InlineData(EaseAnim.EaseLinear, 0.25f, 0.25f)]
    [InlineData(EaseAnim.EaseInSine, 0.5f, 0.29289f)]
    [InlineData(EaseAnim.EaseOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseAnim.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseAnim.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseAnim.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseAnim.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseAnim.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseAnim.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseAnim.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseAnim.EaseInOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseAnim.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseAnim.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseAnim.EaseOutExpo, 0.1f, 0.5f)]
    [InlineData(EaseAnim.EaseInCirc, 0.6f, 0.2f)]
    [InlineData(EaseAnim.EaseOutCirc, 0.5f, 0.86603f)]
    [InlineData(EaseAnim.EaseInBack, 0.5f, -0.08770f)]
    [InlineData(EaseAnim.EaseOutBack, 0.5f, 1.08770f)]
    [InlineData(EaseAnim.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseAnim.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseAnim.EaseOutBounce, 0.8181819f, 0.9375f)]
    public void Known_points_of_the_curves(EaseAnim ease, float p, float expected)
        => Assert.Equal(expected, At(ease, p), 4);

    [Fact]
    public void The_plain_curves_never_turn_back_and_the_springy_ones_do()
    {
        var monotone = new[]
        {
            EaseAnim.EaseLinear, EaseAnim.EaseInSine, EaseAnim.EaseOutSine, EaseAnim.EaseInOutSine,
            EaseAnim.EaseInQuad, EaseAnim.EaseOutQuad, EaseAnim.EaseInOutQuad, EaseAnim.EaseInCubic, EaseAnim.EaseOutCubic,
            EaseAnim.EaseInOutCubic, EaseAnim.EaseInQuart, EaseAnim.EaseOutQuart, EaseAnim.EaseInOutQuart, EaseAnim.EaseInQuint,
            EaseAnim.EaseOutQuint, EaseAnim.EaseInOutQuint, EaseAnim.EaseInExpo, EaseAnim.EaseOutExpo, EaseAnim.EaseInOutExpo,
            EaseAnim.EaseInCirc, EaseAnim.EaseOutCirc, EaseAnim.EaseInOutCirc,
        };
        foreach (var e in Enum.GetValues<EaseAnim>())
        {
            // The largest single fall and the sum of the falls are kept apart. A plain curve may
            // fall by a rounding error in one step, while a springy one falls a little in many
            // steps and only the sum shows it clearly.
            float last = At(e, 0f), drop = 0f, fallen = 0f;
            for (int i = 1; i <= 2000; i++)
            {
                float v = At(e, i / 2000f);
                drop = MathF.Max(drop, last - v);
                fallen += MathF.Max(0f, last - v);
                last = v;
            }
            // An easing missing from the list above must fall by more than 0.05 in total, so a new
            // plain easing has to be added to the list.
            if (monotone.Contains(e)) Assert.True(drop <= 1e-5f, $"{e} falls back by {drop}");
            else Assert.True(fallen > 0.05f, $"{e} should overshoot or bounce");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Numbers_outside_1_to_30_are_linear(int ease)
    {
        // C# lets any int be cast to the enum, so the lookup itself has to handle unknown numbers.
        // With change and duration 1, linear means that the result equals the time.
        foreach (var p in new[] { 0.1f, 0.5f, 0.77f })
            Assert.Equal(p, EaseFunctions.For((EaseAnim)ease)(p, 1f, 1f), 6);
    }

    [Fact]
    public void A_zero_duration_gives_the_whole_change_without_dividing_by_zero()
    {
        // The comparison has no tolerance, and a 0 / 0 inside a formula would give NaN and fail
        // it.
        foreach (var e in Enum.GetValues<EaseAnim>())
            Assert.Equal(2f, EaseFunctions.Evaluate(e, 0f, 2f, 0f));
    }
}
