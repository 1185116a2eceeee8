/*
 * Holds curves defined by handle points, the scene component that edits them and moves objects
 * along them, and a set of stateless shape generators. MCurve owns the handles, and CRCurve
 * derives controlPositions and distances from them in Rebuild, which has to run after each handle
 * change before positions are read. SceneCurve wraps one CRCurve, raises ChangeCurveEvent on
 * edits, and turns a tweened or accelerated distance into a world position through GetPosition.
 * ProcCurve stands apart and works only on its arguments.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Tovabell.Engine;

namespace Vornel;

public enum DisplayMode { None = 0, Display = 1, DisplaySelected = 2 }

/// <summary>A line segment in world space, as the curve tools draw them.</summary>
public readonly record struct CurveSegment(Vector3 from, Vector3 to);

/// <summary>A curve through editable handle points (local coordinates).</summary>
public class MCurve
{
    /// <summary>
    /// The list passed to the constructor is kept, not copied, so the caller's later edits reach
    /// the curve. Editing it directly skips CRCurve.Rebuild and leaves the derived lists stale.
    /// </summary>
    public List<Vector3> handlesPositions;
    public List<Vector3> controlPositions = new();
    /// <summary>
    /// Running length at each point, so the last entry is the whole length. It stays null until a
    /// subclass fills it, and Length then reads 0.
    /// </summary>
    public float[]? distances;

    public MCurve(List<Vector3>? handles) => handlesPositions = handles ?? new List<Vector3>();

    public float Length => distances == null || distances.Length == 0 ? 0 : distances[^1];
    public int HandlesCount => handlesPositions?.Count ?? 0;

    public virtual void RemovePoint(int selectedIndex)
    {
        if (!ValidIndex(selectedIndex)) return;
        Log.Info("Remove point: " + selectedIndex);
        handlesPositions.RemoveAt(selectedIndex);
    }

    /// <summary>Inserts the midpoint of handles i and i + 1 after handle i.</summary>
    public virtual void AddPoint(int selectedIndex)
    {
        // The midpoint needs a handle on both sides, so the last handle is refused too. With four
        // handles, indexes 0 to 2 are accepted, and index 1 puts the new handle at position 2.
        if (selectedIndex < 0 || selectedIndex + 1 >= HandlesCount)
        {
            Log.Warning($"Add point: {selectedIndex} has no next handle; nothing added.");
            return;
        }
        Log.Info("Add point: " + selectedIndex);
        handlesPositions.Insert(selectedIndex + 1, (handlesPositions[selectedIndex] + handlesPositions[selectedIndex + 1]) * 0.5f);
    }

    public virtual void ChangePoint(int selectedIndex, Vector3 position)
    {
        if (ValidIndex(selectedIndex)) handlesPositions[selectedIndex] = position;
    }

    public virtual void AddPoint(Vector3 position) => handlesPositions.Add(position);

    public virtual Vector3 GetPosition(float dist) => Vector3.Zero;

    public virtual List<Vector3> GetPositions(int count) => new();

    public virtual List<CurveSegment> Display(Transform? transform)
    {
        Log.Info("base display");
        return new List<CurveSegment>();
    }

    /// <summary>
    /// A bad index gives the zero vector and a logged warning, so a caller cannot tell it from a
    /// handle that really sits at the origin.
    /// </summary>
    public Vector3 GetHandlePosition(int index) => ValidIndex(index) ? handlesPositions[index] : Vector3.Zero;

    /// <summary>An index wrapped into a list of <paramref name="count"/> entries.</summary>
    public static int ClampListPos(int pos, int count)
    {
        // Covers one step below the list and two above it: with 5 entries, -1 gives 4, 5 gives 0
        // and 6 gives 1. This is not a modulo, so 7 also gives 1; CRCurve.Wrap handles any
        // distance.
        if (pos < 0) return count - 1;
        if (pos == count) return 0;
        if (pos > count) return 1;
        return pos;
    }

    private bool ValidIndex(int i)
    {
        if (i >= 0 && i < HandlesCount) return true;
        Log.Warning($"Curve handle {i} does not exist ({HandlesCount} handles).");
        return false;
    }

    /// <summary>Cumulative chord lengths over the points.</summary>
    protected static float[] CumulativeDistances(IReadOnlyList<Vector3> points)
    {
        // Entry 0 stays 0 and each later entry adds one chord, so the values never fall. Points at
        // x = 0, 3 and 7 give 0, 3, 7, and repeated points give equal neighbours.
        var d = new float[points.Count];
        for (int i = 1; i < points.Count; i++) d[i] = d[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        return d;
    }

    /// <summary>
    /// Without a transform the point is returned in local coordinates.
    /// </summary>
    protected static Vector3 World(Transform? t, Vector3 p) => t == null ? p : t.TransformPoint(p);
}

/// <summary>A uniform Catmull-Rom curve through the handles.</summary>
public sealed class CRCurve : MCurve
{
    public CRCurve(List<Vector3>? handles) : base(handles) => Rebuild();

    public override void RemovePoint(int selectedIndex)
    {
        // Removal stops at three handles: a curve of four can lose one, a curve of three is left
        // as it is.
        if (HandlesCount < 4) return;
        base.RemovePoint(selectedIndex);
        Rebuild();
    }

    public override void AddPoint(int selectedIndex) { base.AddPoint(selectedIndex); Rebuild(); }
    public override void ChangePoint(int selectedIndex, Vector3 position) { base.ChangePoint(selectedIndex, position); Rebuild(); }
    public override void AddPoint(Vector3 position) { base.AddPoint(position); Rebuild(); }

    /// <summary>The handles with the first and last doubled, and their running chord lengths.</summary>
    public void Rebuild()
    {
        // Doubling the ends gives the first and last spans the outer neighbour that CatmullRom
        // needs, so the curve reaches both end handles. Handles at x = 0, 3 and 7 become 0, 0, 3,
        // 7, 7 with distances 0, 0, 3, 7, 7. Handle j therefore sits at control index j + 1, which
        // GetPosition and Display rely on.
        controlPositions = new List<Vector3>();
        if (HandlesCount > 0)
        {
            controlPositions.Add(handlesPositions[0]);
            controlPositions.AddRange(handlesPositions);
            controlPositions.Add(handlesPositions[^1]);
        }
        distances = CumulativeDistances(controlPositions);
    }

    /// <summary>
    /// Runs from p1 at t = 0 to p2 at t = 1; p0 and p3 only shape the tangents there. Neighbouring
    /// spans share a point and its tangent, so they join smoothly.
    /// </summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        => 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * (t * t) + (-p0 + 3 * p1 - 3 * p2 + p3) * (t * t * t));

    public override Vector3 GetPosition(float dist)
    {
        // Distance is measured along the straight chords between handles, not along the bent
        // curve, so even steps in dist give only roughly even steps in space.
        int m = distances?.Length ?? 0;
        if (m == 0) return Vector3.Zero;
        float L = Length;
        // A curve of no length (one handle, or all on one spot) is its first handle.
        if (!(L > 0) || !float.IsFinite(dist)) return handlesPositions[0];
        // Other distances wrap round: with L = 10, 12 becomes 2, -3 becomes 7 and 20 becomes 0. L
        // itself is exempt, because wrapping would send the end of the curve back to its start.
        // The clamp catches rounding that slips past either end.
        if (dist != L)
        {
            dist -= L * MathF.Floor(dist / L);
            dist = Math.Clamp(dist, 0, L);
        }
        // Finds the first control point lying beyond dist; the strict comparison steps over
        // zero-length spans. With distances 0, 0, 3, 7, 7 and dist = 5, i is 3, prev is 2 and t is
        // (5 - 3) / 4 = 0.5. When dist equals L nothing lies beyond, i stays on the doubled last
        // point, the span is 0, and t = 0 returns the last handle.
        int i = m - 1;
        for (int k = 0; k <= m - 2; k++)
        {
            if (distances![k] > dist) { i = k; break; }
        }
        int prev = Wrap(i - 1, m);
        float span = distances![i] - distances[prev];
        float t = span == 0 ? 0 : Math.Clamp((dist - distances[prev]) / span, 0, 1);
        return CatmullRom(controlPositions[Wrap(i - 2, m)], controlPositions[prev], controlPositions[i], controlPositions[Wrap(i + 1, m)], t);
    }

    /// <summary>
    /// Adding m before the second remainder makes negative indexes come out positive, as C# keeps
    /// the sign: -1 with m = 5 gives 4.
    /// </summary>
    private static int Wrap(int i, int m) => ((i % m) + m) % m;

    public override List<Vector3> GetPositions(int count)
    {
        var res = new List<Vector3>();
        float L = Length;
        // Spaces the samples evenly with both ends included: count 5 over length 8 gives 0, 2, 4,
        // 6 and then 8. The last is asked for as L itself, so rounding cannot wrap it to the
        // start. A count of 1 or less skips the loop and yields only the end point.
        for (int j = 0; j <= count - 2; j++) res.Add(GetPosition(L / (count - 1) * j));
        res.Add(GetPosition(L));
        return res;
    }

    public override List<CurveSegment> Display(Transform? transform)
    {
        var lines = new List<CurveSegment>();
        if (HandlesCount < 2) return lines;
        int m = controlPositions.Count;
        // Leaves out the spans between the doubled end points, which have no length. Four handles
        // make six control points and three spans, each drawn as five segments, 15 in total.
        for (int k = 1; k < m - 2; k++)
        {
            var p0 = controlPositions[ClampListPos(k - 1, m)];
            var p1 = controlPositions[ClampListPos(k, m)];
            var p2 = controlPositions[ClampListPos(k + 1, m)];
            var p3 = controlPositions[ClampListPos(k + 2, m)];
            var from = p1;
            for (int s = 1; s <= 5; s++)
            {
                var to = CatmullRom(p0, p1, p2, p3, s * 0.2f);
                lines.Add(new CurveSegment(World(transform, from), World(transform, to)));
                from = to;
            }
        }
        return lines;
    }
}

/// <summary>The polyline through the handles.</summary>
public sealed class MultiLine : MCurve
{
    public MultiLine(List<Vector3>? handles) : base(handles) => distances = CumulativeDistances(handlesPositions);

    public override List<CurveSegment> Display(Transform? transform)
    {
        var lines = new List<CurveSegment>();
        for (int i = 1; i < HandlesCount; i++)
            lines.Add(new CurveSegment(World(transform, handlesPositions[i - 1]), World(transform, handlesPositions[i])));
        return lines;
    }
}

/// <summary>An editable curve on a scene object that can carry another object along it.</summary>
public sealed class SceneCurve : Component
{
    public CRCurve? curve;
    public DisplayMode displayMode = DisplayMode.Display;
    public Color color = new(1, 1, 1, 1);
    public bool created;
    public readonly UIEvent ChangeCurveEvent = new();

    public bool Created => created;
    /// <summary>
    /// Reads 0 until created is set, even if a curve is already assigned; Length follows the same
    /// rule.
    /// </summary>
    public int HandlesCount => created && curve?.handlesPositions != null ? curve.HandlesCount : 0;
    public float Length => created && curve != null ? curve.Length : 0;
    public CRCurve? Curve => curve;

    public override void Awake()
    {
        // A curve that is already marked as created is kept; only a new component gets the default
        // shape.
        if (!created) SetInitial();
    }

    public void SetInitial()
    {
        List<Vector3> handles;
        if (rectTransform is { } rt)
        {
            // A rect gets four handles in a vertical line, splitting its height into equal thirds:
            // a height of 60 gives y = -30, -10, 10 and 30. Other objects get a three-point dip
            // one unit to each side.
            float h = rt.sizeDelta.Y;
            handles = new List<Vector3> { new(0, -h / 2, 0), new(0, -h / 6, 0), new(0, h / 6, 0), new(0, h / 2, 0) };
        }
        else handles = new List<Vector3> { new(-1, 0, 0), new(0, -1, 0), new(1, 0, 0) };
        curve = new CRCurve(handles);
        ChangeCurveEvent.Invoke();
        created = true;
        Log.Info("created" + created);
    }

    public void RemovePoint(int i) { if (curve == null) return; curve.RemovePoint(i); ChangeCurveEvent.Invoke(); }
    public void AddPoint(int i) { if (curve == null) return; curve.AddPoint(i); ChangeCurveEvent.Invoke(); }
    public void ChangePoint(int i, Vector3 p) { if (curve == null) return; curve.ChangePoint(i, p); ChangeCurveEvent.Invoke(); }
    public void AddPoint(Vector3 p) { if (curve == null) return; curve.AddPoint(p); ChangeCurveEvent.Invoke(); }

    public Vector3 GetHandlePosition(int index) => curve?.GetHandlePosition(index) ?? Vector3.Zero;

    /// <summary>The lines an editor view draws for this curve, in <see cref="color"/>.</summary>
    public List<CurveSegment> EditorLines(bool selected)
    {
        // DisplaySelected needs the selected flag, while None falls through both tests and draws
        // nothing.
        bool show = displayMode == DisplayMode.Display || (displayMode == DisplayMode.DisplaySelected && selected);
        return show && created && curve != null ? curve.Display(transform) : new List<CurveSegment>();
    }

    /// <summary>Moves the object along the curve over a time, eased.</summary>
    public SimpleTweenObject? MoveAlongPath(SceneObject? gObject, Transform? relativeTo, float time, float delay, EaseAnim easeAnim, Action? completeCallBack)
    {
        // Without a curve there is no tween, and completeCallBack is not called, so callers
        // waiting on it must check for null.
        if (curve == null) return null;
        // The tweened value is a distance from 0 to the length read now. Place looks up the curve
        // on each update, so handles moved during the flight change the path but not the distance
        // covered.
        return SimpleTween.Value(gObject, 0, curve.Length, time)
            .SetOnUpdate((float d) => Place(gObject, relativeTo, d))
            .SetEase(easeAnim)
            .SetDelay(delay)
            .AddCompleteCallBack(completeCallBack);
    }

    /// <summary>
    /// Moves the object along the curve with a speed that changes evenly from the start speed to
    /// the end speed, arriving at the end with exactly the end speed.
    /// </summary>
    public Routine? MoveAlongPath(SceneObject? gObject, Transform? relativeTo, float startSpeed, float endSpeed, float delay, Action? completeCallBack)
    {
        // As in the timed overload, a missing curve returns null and the callback does not run.
        if (curve == null) return null;
        return StartRoutine(SpeedMove(gObject, relativeTo, startSpeed, endSpeed, delay, completeCallBack));
    }

    /// <summary>
    /// Distance travelled after <paramref name="s"/> seconds from v0 to v1 over a length L:
    /// a = (v1² − v0²) / (2L), arriving at L after 2L / (v0 + v1). Done when it has arrived, or at
    /// once when the speeds could never carry the object there.
    /// </summary>
    public static float SpeedMoveDistance(float L, float v0, float v1, float s, out bool done)
    {
        // Negative speeds count as 0. For L = 10 from speed 0 to 5, total is 20 / 5 = 4 seconds
        // and a is 25 / 20 = 1.25; after 2 seconds the distance is 1.25 * 4 / 2 = 2.5, and at 4
        // seconds it is 10.
        v0 = Math.Max(0, v0);
        v1 = Math.Max(0, v1);
        // The negated comparisons also catch NaN, which a plain <= 0 test would let through to the
        // division below.
        if (!(L > 0) || !(v0 + v1 > 0) || !float.IsFinite(v0 + v1))
        {
            done = true;
            return L > 0 && v0 + v1 > 0 ? L : 0;
        }
        float total = 2 * L / (v0 + v1);
        // Returning L itself makes the arrival exact, whatever rounding the formula would leave.
        if (s >= total)
        {
            done = true;
            return L;
        }
        float a = (v1 * v1 - v0 * v0) / (2 * L);
        done = false;
        return Math.Clamp(v0 * s + a * s * s / 2, 0, L);
    }

    private IEnumerator SpeedMove(SceneObject? gObject, Transform? relativeTo, float startSpeed, float endSpeed, float delay, Action? completeCallBack)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        // The length is read once, after the delay, so edits made while waiting still count but
        // later ones do not change the timing.
        float L = curve?.Length ?? 0;
        if (!(L > 0) || !(Math.Max(0, startSpeed) + Math.Max(0, endSpeed) > 0))
            Log.Warning($"SceneCurve {sceneObject.name}: speeds {startSpeed} to {endSpeed} over length {L} cannot move; done at once.");
        float s = 0;
        bool done = false;
        // This call at time 0 only asks whether the move is possible. If not, the loop is skipped
        // and the object stays where it is, but the callback still runs.
        SpeedMoveDistance(L, startSpeed, endSpeed, 0, out done);
        while (!done)
        {
            // Time is added before placing, so the first step already moves the object. The frame
            // that arrives places it at L and goes straight on to the callback without another
            // wait.
            s += Time.deltaTime;
            float d = SpeedMoveDistance(L, startSpeed, endSpeed, s, out done);
            Place(gObject, relativeTo, d);
            if (!done) yield return new WaitForEndOfFrame();
        }
        completeCallBack?.Invoke();
    }

    private void Place(SceneObject? gObject, Transform? relativeTo, float d)
    {
        // A vanished object or reference only skips the placement; the tween or routine keeps
        // running and still completes.
        if (!gObject.Exists() || relativeTo == null || !relativeTo.sceneObject.Exists() || curve == null) return;
        // Curve points are local and are read in the space of relativeTo, which need not be this
        // component's own transform.
        gObject!.transform.position = relativeTo.TransformPoint(curve.GetPosition(d));
    }
}

/// <summary>Point lists for simple shapes, and raw byte copies of plain value arrays.</summary>
public static class ProcCurve
{
    private const float Eps = 0.00001f;
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Points on the line from start to end, the inner ones shifted by |h| to one side.</summary>
    public static Vector3[] SimpleCurve2D(Vector3 start, Vector3 end, int pointsCount, float h)
    {
        if (pointsCount < 1) return Array.Empty<Vector3>();
        var res = new Vector3[pointsCount];
        if (pointsCount == 1) { res[0] = end; return res; }
        var offset = Vector3.Zero;
        // The perpendicular is built from the slope, which a vertical line does not have, so its
        // points stay on the line. Elsewhere the sign of h picks the side by Y, whichever way the
        // line runs: (0,0) to (4,0) with 5 points and h = 1 gives (0,0), (1,1), (2,1), (3,1),
        // (4,0).
        if (end.X != start.X)
        {
            var n = new Vector3(-(end.Y - start.Y) / (end.X - start.X) * h, h, 0);
            offset = n.Length() < Eps ? Vector3.Zero : Vector3.Normalize(n) * MathF.Abs(h);
        }
        res[0] = start;
        res[^1] = end;
        for (int j = 1; j <= pointsCount - 2; j++) res[j] = start + (end - start) * j / (pointsCount - 1) + offset;
        return res;
    }

    /// <summary>A parabola of height h over the chord, on the right of start → end, apex in the middle.</summary>
    public static List<Vector2> ArcCurve2D(Vector2 start, Vector2 end, int sidePointsNumber, float h)
    {
        var v = end - start;
        float c = v.Length();
        var n = c <= Eps ? Vector2.Zero : new Vector2(v.Y, -v.X) / c;
        float w = c / 2;
        // Chosen so that Y is h at the middle and 0 at distance w, where the chord ends. A chord
        // of no length gets k = 0 to avoid dividing by zero.
        float k = w == 0 ? 0 : -h / (w * w);
        int s = sidePointsNumber < 2 ? 1 : sidePointsNumber;
        float e = w / s;
        float Y(float x) => k * x * x + h;
        var mid = start + v / 2;
        var res = new List<Vector2> { start };
        // The first loop climbs from the start towards the middle, the second begins at the apex
        // and descends, so the list holds 2s + 1 points in order. From (0,0) to (4,0) with s = 2
        // and h = 1, the inner points are (1,-0.75), (2,-1) and (3,-0.75).
        for (int j = s - 1; j >= 1; j--) res.Add(mid - v / 2 * j / s + n * Y(j * e));
        for (int j = 0; j <= s - 1; j++) res.Add(mid + v / 2 * j / s + n * Y(j * e));
        res.Add(end);
        return res;
    }

    public static Vector2 Perpendicular(Vector2 v, bool left) => left ? new Vector2(-v.Y, v.X) : new Vector2(v.Y, -v.X);

    /// <summary>Points around the centre from the start point, stepping degAngle / pointsCount.</summary>
    public static Vector3[] CirclePointsAroundZ(Vector3 startPoint, Vector3 center, float degAngle, int pointsCount)
    {
        if (pointsCount < 1) return Array.Empty<Vector3>();
        var res = new Vector3[pointsCount];
        res[0] = startPoint;
        float r = Vector3.Distance(center, startPoint);
        float a0 = MathVl.GetFullAngleOX(new Vector2(startPoint.X - center.X, startPoint.Y - center.Y));
        for (int j = 1; j < pointsCount; j++)
        {
            // Dividing by pointsCount stops one step short of the full angle, so a closed circle
            // does not repeat its start: 360 degrees with 4 points gives offsets 0, 90, 180 and
            // 270. ArcPoints, by contrast, includes its end.
            float th = (a0 + degAngle * j / pointsCount) * Deg2Rad;
            res[j] = new Vector3(center.X + r * MathF.Cos(th), center.Y + r * MathF.Sin(th), center.Z);
        }
        return res;
    }

    /// <summary>The two points where tangents from an outer point touch the circle; the centre twice when the point is inside.</summary>
    public static Vector2[] GetTangenteToCircleFromOuterPoint(Vector3 center, float circleRadius, Vector3 outerPoint)
    {
        var c2 = new Vector2(center.X, center.Y);
        var v = new Vector2(outerPoint.X - center.X, outerPoint.Y - center.Y);
        float d = v.Length();
        if (circleRadius > d)
        {
            Log.Info("No tangents, point inside circle");
            return new[] { c2, c2 };
        }
        var n = d <= Eps ? Vector2.Zero : new Vector2(-v.Y, v.X) / d;
        float r = circleRadius;
        // By similar triangles c is how far from the centre the line joining the touch points
        // crosses v, and q is half that line's length. With radius 3 and the outer point 5 away
        // along X, c = 1.8 and q = 2.4, giving (1.8, 2.4) and (1.8, -2.4). A point on the circle
        // gives itself twice; Max stops rounding from feeding Sqrt a negative.
        float c = r * r / d;
        var b = c2 + v / d * c;
        float q = MathF.Sqrt(Math.Max(0, r * r - c * c));
        return new[] { b + q * n, b - q * n };
    }

    /// <summary>Points on the arc from startAngle to endAngle (degrees) about the centre.</summary>
    public static void ArcPoints(Vector3 center, float circleRadius, float startAngle, float endAngle, int pointsCount, out Vector3[] result)
    {
        // One point cannot span an arc, and pointsCount - 1 would be zero below, so these cases
        // return the start point alone.
        if (startAngle == endAngle || pointsCount < 2)
        {
            result = new[] { OnCircle(center, circleRadius, startAngle) };
            return;
        }
        result = new Vector3[pointsCount];
        for (int j = 0; j < pointsCount; j++)
            result[j] = OnCircle(center, circleRadius, startAngle + (endAngle - startAngle) * j / (pointsCount - 1));
    }

    public static Vector3[] ArcPoints(Vector3 center, float circleRadius, Vector2 startDirection, Vector2 endDirection, int pointsCount)
    {
        float a0 = MathVl.GetFullAngleOX(startDirection);
        float a1 = MathVl.GetFullAngleOX(endDirection);
        Log.Info("startAngle" + a0);
        Log.Info("endAngle" + a1);
        // Nearly equal vectors would give an arc of almost no angle, so one point is returned.
        // Otherwise the sweep follows the two angle values as they are, running clockwise when a1
        // is the smaller.
        if (pointsCount < 2 || Vector2.DistanceSquared(startDirection, endDirection) < 1e-10f)
            return new[] { OnCircle(center, circleRadius, a0) };
        ArcPoints(center, circleRadius, a0, a1, pointsCount, out var res);
        return res;
    }

    // Every generator places its points about the centre it is given, single points included.
    private static Vector3 OnCircle(Vector3 center, float r, float deg)
        => center + new Vector3(r * MathF.Cos(deg * Deg2Rad), r * MathF.Sin(deg * Deg2Rad), 0);

    /// <summary>An Archimedean spiral about the centre, k units of radius per radian.</summary>
    public static Vector3[] HelixPoints(Vector3 center, float angleDeg, float k, int pointsCount)
    {
        // The degenerate result still has two points, so it can be drawn as a line of no length.
        if (angleDeg == 0 || pointsCount < 2) return new[] { center, center };
        float step = angleDeg / (pointsCount - 1) * Deg2Rad;
        var res = new Vector3[pointsCount];
        for (int j = 0; j < pointsCount; j++)
        {
            // Angle and radius grow together from 0, so the first point is the centre. With 360
            // degrees, k = 1 and 5 points, each step turns 90 degrees and adds about 1.57 to the
            // radius.
            float phi = j * step;
            float r = k * phi;
            res[j] = center + new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0);
        }
        return res;
    }

    /// <summary>
    /// Copies the elements' memory as it is laid out, in the machine's own byte order, so reading
    /// it back needs the same T and byte order. The result is a separate array.
    /// </summary>
    public static byte[] ToByteArray<T>(T[]? source) where T : unmanaged
        => source == null ? Array.Empty<byte>() : MemoryMarshal.AsBytes(source.AsSpan()).ToArray();

    /// <summary>As many whole elements as the bytes hold; a trailing partial element is dropped.</summary>
    public static T[] FromByteArray<T>(byte[]? source) where T : unmanaged
    {
        if (source == null) return Array.Empty<T>();
        int size = Marshal.SizeOf<T>();
        // Integer division drops the remainder: 10 bytes read as int give 2 elements, and the
        // slice below leaves the last 2 bytes out.
        var res = new T[source.Length / size];
        source.AsSpan(0, res.Length * size).CopyTo(MemoryMarshal.AsBytes(res.AsSpan()));
        return res;
    }
}
