/*
 * Checks the curve classes against small shapes whose values can be worked out by hand. CRCurve is
 * tested alone for length, positions and handle edits; SceneCurve, which holds a curve on a scene
 * object, for editor lines, default handles and moving a rider along the path. The ProcCurve tests
 * cover point generators, tangents and the conversion of arrays to bytes. Near compares points
 * with a small tolerance, while exact results use plain equality.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Curves;

public class CurveTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A V of two equal pieces, each √2 long, with its low point exactly half way along.
    /// </summary>
    private static CRCurve Default() => new(new List<Vector3> { new(-1, 0, 0), new(0, -1, 0), new(1, 0, 0) });

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_catmull_rom_curve_runs_from_its_first_to_its_last_handle_and_wraps_distances()
    {
        var c = Default();
        // The length is the sum of the straight distances between handles, √2 + √2, although the
        // curve itself bends.
        Assert.Equal(2 * MathF.Sqrt(2), c.Length, 5);
        // Three handles plus one extra control point beyond each end, which a Catmull-Rom piece
        // needs as a neighbour.
        Assert.Equal(5, c.controlPositions.Count);
        Near(new Vector3(-1, 0, 0), c.GetPosition(0));
        Near(new Vector3(1, 0, 0), c.GetPosition(c.Length));
        Near(new Vector3(0, -1, 0), c.GetPosition(c.Length / 2));
        // Distances outside the curve wrap: 1.5 and −0.5 lengths both land on 0.5. The exact
        // length does not wrap to the start but gives the last handle.
        Near(c.GetPosition(0.5f * c.Length), c.GetPosition(1.5f * c.Length));
        Near(c.GetPosition(0.5f * c.Length), c.GetPosition(-0.5f * c.Length));
        var pts = c.GetPositions(5);
        Assert.Equal(5, pts.Count);
        Near(new Vector3(1, 0, 0), pts[^1]);
        // One point leaves no spacing to divide the length into, yet the request still gives a
        // single position.
        Assert.Single(c.GetPositions(1));
    }

    public static TheoryData<Vector3[]> ZeroLengthCases => new()
    {
        new[] { new Vector3(2, 3, 0) },
        new[] { new Vector3(2, 3, 0), new Vector3(2, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(ZeroLengthCases))]
    public void A_curve_of_no_length_is_its_first_handle(Vector3[] handles)
    {
        var c = new CRCurve(handles.ToList());
        Assert.Equal(0, c.Length);
        // With no length there is nothing to wrap by, so even a negative or NaN distance gives the
        // first handle. A curve without handles gives the origin.
        foreach (var d in new[] { 0f, 1f, -3f, float.NaN }) Assert.Equal(new Vector3(2, 3, 0), c.GetPosition(d));
        Assert.Equal(Vector3.Zero, new CRCurve(new List<Vector3>()).GetPosition(1));
    }

    [Fact]
    public void Handles_are_edited_and_a_three_handle_curve_keeps_its_handles()
    {
        var c = Default();
        // Refused, because the curve has only three handles. The same call succeeds further down,
        // when there are four.
        c.RemovePoint(1);
        Assert.Equal(3, c.HandlesCount);
        // Inserts a handle half way between 0 and 1: the middle of (−1, 0) and (0, −1) is (−0.5,
        // −0.5). The old last handle thereby moves to index 3.
        c.AddPoint(0);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), c.GetHandlePosition(1));
        c.ChangePoint(3, new Vector3(3, 0, 0));
        c.RemovePoint(1);
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(0, -1, 0), new Vector3(3, 0, 0) }, c.handlesPositions);
        Near(new Vector3(3, 0, 0), c.GetPosition(c.Length));
        c.RemovePoint(7);   // no such handle: nothing happens
        c.AddPoint(2);      // no next handle
        Assert.Equal(3, c.HandlesCount);
    }

    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(6, 5, 1)]
    [InlineData(3, 5, 3)]
    public void List_positions_wrap(int pos, int count, int expected) => Assert.Equal(expected, MCurve.ClampListPos(pos, count));

    [Fact]
    public void Editor_lines_follow_the_pieces_between_handles_in_world_space()
    {
        var o = new SceneObject("Curve");
        // The offset tells world from local points: the end handles at x −1 and 1 must come out at
        // 9 and 11.
        o.transform.position = new Vector3(10, 0, 0);
        var sc = o.AddComponent<SceneCurve>();
        var lines = sc.EditorLines(selected: false);
        Assert.Equal(10, lines.Count);           // two pieces of five lines
        Near(new Vector3(9, 0, 0), lines[0].from);
        Near(new Vector3(11, 0, 0), lines[^1].to);
        sc.displayMode = DisplayMode.DisplaySelected;
        Assert.Empty(sc.EditorLines(selected: false));
        Assert.Equal(2, new MultiLine(new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }).Display(null).Count);
    }

    [Fact]
    public void A_scene_curve_starts_with_default_handles_sized_to_its_rectangle()
    {
        var ui = SceneObject.CreateUI("Path");
        // The default handles run along the height of 120, from −60 to 60 in steps of 40.
        ui.rectTransform!.sizeDelta = new Vector2(50, 120);
        var sc = ui.AddComponent<SceneCurve>();
        Assert.True(sc.Created);
        Assert.Equal(new[] { new Vector3(0, -60, 0), new Vector3(0, -20, 0), new Vector3(0, 20, 0), new Vector3(0, 60, 0) }, sc.curve!.handlesPositions);
        int changes = 0;
        sc.ChangeCurveEvent.AddListener(() => changes++);
        // The point goes on the end, 30 beyond the handle at 60, so the length grows from 120 to
        // 150 and the change is reported once.
        sc.AddPoint(new Vector3(0, 90, 0));
        Assert.Equal((1, 5, 150f), (changes, sc.HandlesCount, sc.Length));
    }

    /// <summary>
    /// The acceleration is a = (v1² − v0²) / 2L and the distance v0·s + a·s² / 2. For L 4, v0 4 and
    /// v1 0, a is −2, so two seconds give 8 − 4 = 4.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> SpeedCases => new()
    {
        // L, v0, v1, time, distance, done
        { 6, 2, 2, 1, 2, false },
        { 6, 2, 2, 3, 6, true },
        { 4, 0, 4, 1, 1, false },       // a = 16 / 8 = 2: s² at one second
        { 4, 0, 4, 2, 4, true },
        { 4, 4, 0, 1, 3, false },       // slowing down: 4 − 1
        { 4, 4, 0, 2, 4, true },        // arrives as the speed reaches 0, and ends
        { 4, 0, 0, 0, 0, true },        // no speed at all: done at once
        { 0, 2, 3, 0, 0, true },        // no length: done at once
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Speed_moves_change_speed_evenly_and_end_at_the_length(float L, float v0, float v1, float s, float d, bool done)
    {
        Assert.Equal(d, SceneCurve.SpeedMoveDistance(L, v0, v1, s, out bool ended), 4);
        Assert.Equal(done, ended);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1f)]
    public void An_object_moved_at_speed_arrives_at_the_last_handle_and_the_callback_runs_once(float v0, float v1)
    {
        var sc = new SceneObject("Curve").AddComponent<SceneCurve>();
        var rider = new SceneObject("Rider");
        int completed = 0;
        sc.MoveAlongPath(rider, sc.transform, v0, v1, 0.1f, () => completed++);
        // The slower moving case covers 2√2 at a mean speed of 1, about 2.8 s, so ten seconds
        // leave room for a wrongly repeated callback to show.
        _host.RunFor(10f);
        Assert.Equal(1, completed);
        // With both speeds at zero the rider ends at the origin, where it began, and the callback
        // still runs.
        Near(v0 + v1 > 0 ? new Vector3(1, 0, 0) : Vector3.Zero, rider.transform.position);
    }

    [Fact]
    public void A_timed_move_eases_along_the_curve_to_its_end()
    {
        var sc = new SceneObject("Curve").AddComponent<SceneCurve>();
        var rider = new SceneObject("Rider");
        bool completed = false;
        sc.MoveAlongPath(rider, sc.transform, 1f, 0f, EaseAnim.EaseInOutSine, () => completed = true);
        _host.RunFor(0.5f);
        // The easing is symmetric, so half the time gives half the length, which is the middle
        // handle. The wider tolerance allows for the frame on which the wait ends.
        Near(new Vector3(0, -1, 0), rider.transform.position, 0.05f);
        _host.RunFor(0.7f);
        Assert.True(completed);
        Near(new Vector3(1, 0, 0), rider.transform.position);
    }

    [Fact]
    public void Generators_place_their_points_about_the_given_centre()
    {
        var c = new Vector3(10, 20, 0);
        ProcCurve.ArcPoints(c, 2, 0, 90, 3, out var arc);
        Near(new Vector3(12, 20, 0), arc[0]);
        Near(new Vector3(10, 22, 0), arc[2]);
        // Equal start and end angles give one point, not three copies of it.
        ProcCurve.ArcPoints(c, 2, 90, 90, 3, out var single);
        Near(new Vector3(10, 22, 0), single.Single());
        Near(new Vector3(10, 22, 0), ProcCurve.ArcPoints(c, 2, Vector2.UnitY, Vector2.UnitY, 4).Single());
        // The radius grows with the angle in radians: at 90° the point is π/2 above the centre, at
        // 180° it is π to the left.
        var helix = ProcCurve.HelixPoints(c, 180, 1, 3);
        Near(c, helix[0]);
        Near(c + new Vector3(0, MathF.PI / 2, 0), helix[1]);
        Near(c + new Vector3(-MathF.PI, 0, 0), helix[2]);
        // A helix of no angle gives just two points at the centre, whatever count is asked for.
        Assert.Equal(new[] { c, c }, ProcCurve.HelixPoints(c, 0, 1, 5));
        // Four points on a full circle stand 90° apart and the first is not repeated at the end,
        // so index 1 is the top and index 3 the bottom.
        var circle = ProcCurve.CirclePointsAroundZ(new Vector3(11, 20, 0), c, 360, 4);
        Near(new Vector3(10, 21, 0), circle[1]);
        Near(new Vector3(10, 19, 0), circle[3]);
    }

    [Fact]
    public void Arc_and_shifted_line_shapes()
    {
        // A parabola through both ends that sags by 1 in the middle: at x = 1 it gives −(1 − 0.5²)
        // = −0.75.
        var arc = ProcCurve.ArcCurve2D(Vector2.Zero, new Vector2(4, 0), 2, 1);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, -0.75f), new Vector2(2, -1), new Vector2(3, -0.75f), new Vector2(4, 0) }, arc);
        // The inner points are lifted by 1 and the ends stay in place. The vertical line below
        // gets no shift, so its middle stays at (0, 2).
        var line = ProcCurve.SimpleCurve2D(Vector3.Zero, new Vector3(4, 0, 0), 5, 1);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 1, 0), new Vector3(4, 0, 0) }, line);
        Assert.Equal(new Vector3(0, 2, 0), ProcCurve.SimpleCurve2D(Vector3.Zero, new Vector3(0, 4, 0), 3, 1)[1]);
        // True turns the vector a quarter counter-clockwise, (x, y) to (−y, x); false turns it
        // clockwise.
        Assert.Equal(new Vector2(-2, 1), ProcCurve.Perpendicular(new Vector2(1, 2), true));
        Assert.Equal(new Vector2(2, -1), ProcCurve.Perpendicular(new Vector2(1, 2), false));
    }

    [Fact]
    public void Tangents_touch_the_circle_and_a_point_on_it_is_its_own_tangent_point()
    {
        var t = ProcCurve.GetTangenteToCircleFromOuterPoint(Vector3.Zero, 1, new Vector3(2, 0, 0));
        // A tangent point lies on the circle, at distance 1, and its radius is at right angles to
        // the line to the outer point, so the dot product is 0.
        foreach (var p in t)
        {
            Assert.Equal(1, p.Length(), 4);
            Assert.Equal(0, Vector2.Dot(p, new Vector2(2, 0) - p), 4);
        }
        var on = ProcCurve.GetTangenteToCircleFromOuterPoint(Vector3.Zero, 1, new Vector3(0, 1, 0));
        Assert.All(on, p => Assert.True(Vector2.Distance(new Vector2(0, 1), p) < 1e-4f));
        // The point is inside the circle, 1 from the centre with radius 3, so no tangent exists
        // and the centre is returned twice.
        Assert.Equal(new[] { new Vector2(5, 5), new Vector2(5, 5) }, ProcCurve.GetTangenteToCircleFromOuterPoint(new Vector3(5, 5, 0), 3, new Vector3(6, 5, 0)));
    }

    [Fact]
    public void Plain_arrays_round_trip_through_bytes_and_partial_elements_are_dropped()
    {
        var pts = new[] { new Vector3(1, 2, 3), new Vector3(-4, 5.5f, 6) };
        var bytes = ProcCurve.ToByteArray(pts);
        Assert.Equal(24, bytes.Length);
        Assert.Equal(BitConverter.GetBytes(1f), bytes[..4]);
        Assert.Equal(pts, ProcCurve.FromByteArray<Vector3>(bytes));
        // A Vector3 takes 12 bytes, so 20 bytes hold one whole element and 8 left-over bytes,
        // which are dropped. A null array gives an empty result.
        Assert.Equal(new[] { pts[0] }, ProcCurve.FromByteArray<Vector3>(bytes[..20]));
        Assert.Empty(ProcCurve.FromByteArray<int>(null));
    }
}
