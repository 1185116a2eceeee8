/*
 * Checks how solid, dotted and gradient renderers draw, flash and burn a slot line, on a headless
 * host whose clock the tests advance by hand. The Line helper builds a small scene, a line with
 * ray points plus one renderer, and calls Create, so a test starts from a finished drawing. Timed
 * behaviour then moves only through RunFor and Step, which makes the summed durations part of each
 * test. AddSortingOrder and procLineTexture are static and outlive a scene, so the tests that
 * depend on their start value reset them first.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class LineRendererTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees scene objects or tweens from
    /// another test's host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A line through ray points at the given (x, y); its renderer of type T built on it.</summary>
    private static (LineBehavior line, T rend) Line<T>(Action<T>? configure, params (float x, float y)[] points) where T : SlotLineRenderer, new()
    {
        var lo = new SceneObject("Line");
        var line = lo.AddComponent<LineBehavior>();
        line.number = 1;
        line.lineInfoColor = new Color(1f, 0.5f, 0f, 1f);
        line.rayCasters = points.Select((p, i) =>
        {
            var o = new SceneObject("RC" + i);
            o.transform.position = new Vector3(p.x, p.y, 0f);
            return (RayCaster?)o.AddComponent<RayCaster>();
        }).ToArray();
        var ro = new SceneObject("Renderer", lo);
        var r = ro.AddComponent<T>();
        // Runs before Create, which reads settings such as the dot distance, the gradient and the
        // base sorting order while it builds the parts.
        configure?.Invoke(r);
        line.sLR = r;
        r.Create(null, line);
        return (line, r);
    }

    [Fact]
    public void Solid_lines_take_draw_order_offsets_1_to_10_then_0()
    {
        // The counter is static, so lines built by other tests would shift the sequence. From 0
        // the offsets run 1 to 10, wrap to 0 and start again: on a base of 100 the tenth line gets
        // 110, the eleventh 100 and the twelfth 101.
        SlotLineRenderer.AddSortingOrder = 0;
        var orders = Enumerable.Range(0, 12).Select(_ => Line<SolidLineRenderer>(r => r.sortingOrder = 100, (0, 0), (1, 0)).rend.lineRenderer!.sortingOrder).ToArray();
        Assert.Equal(new[] { 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 100, 101 }, orders);
    }

    [Fact]
    public void Solid_line_is_built_hidden_along_the_ray_points_with_a_translucent_wider_strip_behind()
    {
        var (line, r) = Line<SolidLineRenderer>(s =>
        {
            // The extra strip has to be attached here, inside configure, so that Create finds it
            // and lays it out together with the main one.
            var add = new SceneObject("Under", s.sceneObject).AddComponent<LineRenderer>();
            s.addLineRenderer = add;
        }, (0, 0), (2, 1), (4, 0));
        var main = r.lineRenderer!;
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0), new Vector3(4, 0, 0) }, main.GetPositions());
        Assert.Equal(line.lineInfoColor, main.startColor);
        Assert.Equal(0.25f, r.addLineRenderer!.startWidth, 5);
        Assert.Equal(0.3f, r.addLineRenderer.startColor.a, 5);
        // One order below the main line, so the wider strip shows around it instead of covering
        // it.
        Assert.Equal(main.sortingOrder - 1, r.addLineRenderer.sortingOrder);
        Assert.False(main.enabled);
        Assert.False(r.addLineRenderer.enabled);
        r.SetLineVisible(true);
        Assert.True(main.enabled && r.addLineRenderer.enabled);
    }

    /// <summary>
    /// A segment gets length / distance + 1 dots, both ends included, with halves rounded to the
    /// even number. For 0, 5, 8 at distance 2 that is 3.5 to 4 and 2.5 to 2; the corner at 5
    /// belongs to both segments, so 4 + 2 - 1 = 5 dots.
    /// </summary>
    public static TheoryData<float[], float, int> DotCases => new()
    {
        // x of the points along a straight line, dot distance, dots made
        { new[] { 0f, 5f }, 2f, 4 },        // 3.5 rounds to 4: two inner dots
        { new[] { 0f, 3f }, 2f, 2 },        // 2.5 rounds to 2: corners only
        { new[] { 0f, 1.5f }, 2f, 2 },      // not longer than the distance
        { new[] { 0f, 5f, 8f }, 2f, 5 },    // one dot per corner, shared between segments
        { new[] { 0f, 0f, 3f }, 2f, 3 },    // a zero-length segment adds only its start
        { new[] { 0f, 4f }, 0f, 5 },        // no distance: one per unit
    };

    [Theory, MemberData(nameof(DotCases))]
    public void Dots_lie_about_the_distance_apart_with_one_on_every_corner(float[] xs, float distance, int dots)
    {
        var (_, r) = Line<DotLineRenderer>(d => d.dotDistance = distance, xs.Select(x => (x, 0f)).ToArray());
        Assert.Equal(dots, r.rend.Count);
        Assert.All(r.rend, d => Assert.False(d.sceneObject.activeSelf));
        var at = r.rend.Select(d => d.transform.position.X).ToArray();
        Assert.Equal(xs[0], at[0]);
        Assert.Equal(xs[^1], at[^1]);
        // Four dots split the 5 units into three gaps of 5/3, about 1.67 instead of the requested
        // 2: the spacing gives way so that the last dot lands on the end point.
        if (xs.Length == 2 && dots == 4) Assert.Equal(new[] { 0f, 5f / 3f, 10f / 3f, 5f }, at, new FloatNear(1e-4f));
    }

    private sealed class FloatNear(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= eps;
        /// <summary>
        /// Floats within eps of each other may have different hash codes of their own, so a
        /// constant keeps this consistent with Equals.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// Dots and segments need two points to span. The gradient line still puts a corner sprite on
    /// its only point, hence the single entry in dSRs.
    /// </summary>
    [Fact]
    public void A_dot_line_of_one_point_makes_no_dots_and_a_gradient_line_no_segments()
    {
        Assert.Empty(Line<DotLineRenderer>(null, (0, 0)).rend.rend);
        var g = Line<GradientLineRenderer>(null, (0, 0)).rend;
        Assert.Empty(g.lSRs);
        Assert.Single(g.dSRs);
    }

    [Fact]
    public void Flashing_fades_every_part_and_stopping_it_restores_the_colours_exactly()
    {
        var (_, solid) = Line<SolidLineRenderer>(null, (0, 0), (3, 0));
        var (_, dots) = Line<DotLineRenderer>(null, (0, 0), (3, 0));
        var (_, grad) = Line<GradientLineRenderer>(null, (0, 0), (3, 0));
        var before = solid.lineRenderer!.startColor;
        foreach (var r in new SlotLineRenderer[] { solid, dots, grad }) r.LineFlashing(true);
        _host.RunFor(0.45f); // near the bottom of the fade
        Assert.True(solid.lineRenderer.startColor.a < 0.2f);
        Assert.All(dots.rend, d => Assert.True(d.color.a < 0.2f));
        Assert.All(grad.rend, d => Assert.True(d.color.a < 0.2f));
        _host.RunFor(0.5f);
        Assert.True(solid.lineRenderer.startColor.a > 0.8f); // and back in within the second
        // Brings the clock to 1.15 s, past the first one-second cycle, so that stopping has a
        // partly faded colour to undo.
        _host.RunFor(0.2f);
        foreach (var r in new SlotLineRenderer[] { solid, dots, grad }) r.LineFlashing(false);
        Assert.Equal(before, solid.lineRenderer.startColor);
        Assert.All(dots.rend, d => Assert.Equal(Color.white, d.color));
        Assert.All(grad.rend, d => Assert.Equal(Color.white, d.color));
        // A tween that survived the stop would overwrite the restored colour during this extra
        // time.
        _host.RunFor(0.3f);
        Assert.Equal(before, solid.lineRenderer.startColor);
    }

    /// <summary>
    /// Counted from the first LineBurn, 0.1 s falls inside the 0.2 s delay, 0.3 s and 0.9 s find
    /// the line lit, and by 1.6 s it is hidden and the callback has run once.
    /// </summary>
    [Fact]
    public void Burn_lights_a_selected_line_for_about_a_second_and_deselecting_ends_it_at_the_next_check()
    {
        var (line, r) = Line<SolidLineRenderer>(null, (0, 0), (3, 0));
        int done = 0;
        line.Select(false, 0f);
        r.LineBurn(true, 0.2f, () => done++);
        _host.RunFor(0.1f);
        Assert.False(r.lineRenderer!.enabled); // still waiting out the delay
        _host.RunFor(0.2f);
        Assert.True(r.lineRenderer.enabled);
        _host.RunFor(0.6f);
        Assert.True(r.lineRenderer.enabled);
        Assert.Equal(0, done);
        // 15 short waits, each a whole number of frames
        _host.RunFor(0.7f);
        Assert.False(r.lineRenderer.enabled);
        Assert.Equal(1, done);

        r.LineBurn(true, 0f, () => done++);
        _host.RunFor(0.3f);
        Assert.True(r.lineRenderer.enabled);
        // The line is hidden at once, while the callback waits for the burn's next look at the
        // selection. A burn cut short still reports completion, so done reaches 2.
        line.DeSelect();
        Assert.False(r.lineRenderer.enabled);
        _host.RunFor(0.1f);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Eight units at distance 1 give 8 / 1 + 1 = 9 dots, so three frames reveal them. They stay
    /// for BurnPause, go out again, and a second BurnPause passes before the callback, which is why
    /// done is still 0 when the dots are already hidden.
    /// </summary>
    [Fact]
    public void Dot_burn_reveals_the_dots_three_a_frame_then_hides_them_the_same_way()
    {
        var (line, r) = Line<DotLineRenderer>(d => d.dotDistance = 1f, (0, 0), (8, 0));
        Assert.Equal(9, r.rend.Count);
        int done = 0;
        line.Select(false, 0f);
        r.LineBurn(true, 0f, () => done++);
        _host.Step();
        Assert.Equal(3, r.rend.Count(d => d.sceneObject.activeSelf));
        Assert.True(r.rend.Take(3).All(d => d.sceneObject.activeSelf));
        _host.RunFor(0.1f);
        Assert.All(r.rend, d => Assert.True(d.sceneObject.activeSelf));
        _host.RunFor(DotLineRenderer.BurnPause + 0.1f);
        Assert.All(r.rend, d => Assert.False(d.sceneObject.activeSelf));
        Assert.Equal(0, done);
        _host.RunFor(DotLineRenderer.BurnPause);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Gradient_segments_share_one_texture_and_a_segment_longer_than_it_is_stretched_not_cut()
    {
        // Clearing the static cache forces the first line here to create the texture while the log
        // is captured; the second line must reuse it, leaving one creation message.
        GradientLineRenderer.procLineTexture = null;
        using var log = Log.Capture();
        var gradient = new ColorGradient((0f, new Color(1f, 0f, 0f, 1f)), (1f, new Color(0f, 0f, 1f, 1f)));
        var (_, a) = Line<GradientLineRenderer>(g => g.gradient = gradient, (0, 0), (3, 0), (3, 2));
        var (_, b) = Line<GradientLineRenderer>(g => g.gradient = gradient, (0, 0), (60, 0));
        Assert.Same(a.lineTexture, b.lineTexture);
        Assert.Equal(1, log.Lines.Count(l => l.Contains("line procedural texture created")));
        Assert.NotSame(a.dotTexture, b.dotTexture);

        // A unit is 100 pixels, so 3 units cut 300 pixels and 2 units cut 200. The second segment
        // runs straight up and is therefore turned by 90 degrees.
        Assert.Equal(300, a.lineSprites[0].rect.Width);
        Assert.Equal(200, a.lineSprites[1].rect.Width);
        Assert.Equal(90f, a.lSRs[1].transform.eulerAngles.Z, 3);
        Assert.Equal(3, a.dSRs.Count);
        Assert.Equal(a.lSRs[0].sortingOrder + 1, a.dSRs[0].sortingOrder);

        // 60 units is 6000 pixels: the cut is the whole texture, drawn 6000/4096 times as long
        Assert.Equal(GradientLineRenderer.LineTextureWidth, b.lineSprites[0].rect.Width);
        Assert.Equal(6000f / 4096f, b.lSRs[0].transform.localScale.X, 4);
        Assert.True(log.Contains("longer than its 4096-pixel texture"));

        // colour runs across the thickness: first row red, last row blue; dot corners transparent
        var px = a.lineTexture!.Pixels;
        Assert.Equal((byte)255, px[0]);
        // Pixels holds four bytes per pixel, row after row, so this is channel 2, blue, of the
        // first pixel in row 15. Likewise index 0 is the red of the first pixel and index 3 its
        // alpha.
        Assert.Equal((byte)255, px[(15 * 4096) * 4 + 2]);
        Assert.Equal((byte)0, a.dotTexture!.Pixels[3]);
    }

    [Fact]
    public void A_destroyed_renderer_leaves_no_flashing_tween_behind()
    {
        var (_, r) = Line<DotLineRenderer>(null, (0, 0), (3, 0));
        r.LineFlashing(true);
        // Held in a local because the tweens are searched by owner after the object has been
        // destroyed.
        var o = r.sceneObject;
        SceneObject.Destroy(o);
        _host.Step();
        // Free entries can stay in the list, so only a tween in use that still names the destroyed
        // object counts as left behind.
        Assert.DoesNotContain(SimpleTween.tweenObjects, t => !t.IsFree && t.Owner == o);
    }
}
