/*
 * Bends the character quads of a text along a Catmull-Rom curve and can spread them apart. On a
 * rebuild, EasyTextDeformer.ModifyVertices groups the stream's quads into TextLines of VChars,
 * applies spacing, samples a CatmullRommCurve from the handles, lets each line move its characters
 * onto it and writes the quads back with renumbered glyphs. A character's horizontal offset from
 * basePos becomes a distance along the curve, which GetPositionEL turns into a point and a
 * direction. Spacing must come before bending, because the base point is read from the spaced,
 * still straight lines.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>One sample of a sampled curve: distance from the start, point, step to the next sample, slope.</summary>
public sealed class CMPos
{
    /// <summary>
    /// Must not decrease from one sample to the next, as GetPositionEL searches for the first
    /// larger value.
    /// </summary>
    public float dist;
    public Vector3 posL;
    /// <summary>
    /// Not normalised; Normal, Unit and VChar.Rotate bring it to length 1 where only the direction
    /// counts.
    /// </summary>
    public Vector3 dirToNext;
    public Vector3 firstDer;

    public float Dist => dist;
    public Vector3 PosL => posL;
    public Vector3 DirToNext => dirToNext;
    public Vector3 FirstDer => firstDer;

    public CMPos(float dist, Vector3 posL) { this.dist = dist; this.posL = posL; }
    public CMPos(float dist, Vector3 posL, Vector3 dirToNext) : this(dist, posL) => this.dirToNext = dirToNext;
    public CMPos(float dist, Vector3 posL, Vector3 dir, Vector3 firstDer) : this(dist, posL, dir) => this.firstDer = firstDer;
    public CMPos(CMPos other) : this(other.dist, other.posL, other.dirToNext) { }

    public void SetDirToNextPos(Vector3 nextPos) => dirToNext = nextPos - posL;
}

/// <summary>The straight continuation of a curve beyond one of its ends.</summary>
public sealed class EndTangente
{
    public Vector3 StartPosL { get; private set; }
    /// <summary>
    /// Points away from the curve at both ends, so the left one runs against the text. Its length
    /// is that of a sample step, not 1.
    /// </summary>
    public Vector3 Dir { get; private set; }

    public EndTangente(Vector3 startPosL, Vector3 dir) { StartPosL = startPosL; Dir = dir; }
}

/// <summary>A coloured line of a debug view.</summary>
public readonly record struct ColoredSegment(Vector3 from, Vector3 to, Color color);

/// <summary>
/// A Catmull-Rom curve sampled densely, so points can be found by distance along it; beyond its
/// ends it runs on straight along its end tangents.
/// </summary>
public sealed class CatmullRommCurve
{
    private const float Eps = 0.00001f;

    /// <summary>
    /// The constructor that samples handles stores an extra point at each end, at the same distance
    /// as its neighbour, so that GetPositionEL has an outer neighbour there. The tangents are
    /// derived from this list once, at construction, and don't follow later changes to it.
    /// </summary>
    public List<CMPos> controlPositionsExt = new();
    public EndTangente? leftTangente, rightTangente;

    public float LengthCPE => controlPositionsExt.Count == 0 ? 0 : controlPositionsExt[^1].dist;

    /// <summary>
    /// Fewer than two handles leave the curve empty. With 4 handles and resolution 0.05 there are 3
    /// spans of 20 steps: 60 samples, plus two at the start and one at the end, 63 in all.
    /// </summary>
    public CatmullRommCurve(List<Vector3>? handlesPositions, float resolution)
    {
        if (handlesPositions == null || handlesPositions.Count < 2) return;
        // The negated test catches NaN along with zero and negative values; above 1 the step count
        // k would be 0.
        if (!(resolution > 0) || resolution > 1) resolution = 0.05f;
        // The end handles are doubled because each span needs a neighbour on both sides; without
        // that the curve would start at the second handle.
        var cp = new List<Vector3> { handlesPositions[0] };
        cp.AddRange(handlesPositions);
        cp.Add(handlesPositions[^1]);
        int m = cp.Count;
        int k = (int)MathF.Floor(1 / resolution);
        var s = controlPositionsExt;
        s.Add(new CMPos(0, cp[0]));
        s.Add(new CMPos(0, cp[1]));
        float total = 0;
        var prevP = cp[0];
        // Span j runs from cp[j] to cp[j + 1]: with 4 handles m is 6 and j goes from 1 to 3.
        for (int j = 1; j <= m - 3; j++)
        {
            var p0 = cp[MCurve.ClampListPos(j - 1, m)];
            var p1 = cp[MCurve.ClampListPos(j, m)];
            var p2 = cp[MCurve.ClampListPos(j + 1, m)];
            var p3 = cp[MCurve.ClampListPos(j + 2, m)];
            for (int i = 1; i <= k; i++)
            {
                float t = i * resolution;
                var P = CRCurve.CatmullRom(p0, p1, p2, p3, t);
                var D = Derivative(p0, p1, p2, p3, t);
                // A sample's step is known only once its successor exists. The last two samples
                // never get a successor's step here, so FixEnds supplies theirs.
                s[^1].SetDirToNextPos(P);
                total += Vector3.Distance(P, prevP);
                prevP = P;
                s.Add(new CMPos(total, P, Vector3.Zero, D));
            }
        }
        s.Add(new CMPos(total, cp[m - 1]));
        FixEnds();
    }

    /// <summary>
    /// Uses the points themselves as samples and stays empty with fewer than 4. The last point gets
    /// the distance of the one before it: it adds no length and serves as outer neighbour for the
    /// last span.
    /// </summary>
    public CatmullRommCurve(List<Vector3>? points)
    {
        Log.Info("Create positions");
        if (points == null || points.Count < 4) return;
        var s = controlPositionsExt;
        s.Add(new CMPos(0, points[0], points[1] - points[0]));
        float total = 0;
        for (int i = 1; i <= points.Count - 2; i++)
        {
            total += Vector3.Distance(points[i], points[i - 1]);
            s.Add(new CMPos(total, points[i], points[i + 1] - points[i]));
        }
        s.Add(new CMPos(total, points[^1]));
        Tangents();
    }

    /// <summary>
    /// Copies each sample, so later changes to the given objects don't reach this curve. Null
    /// entries are dropped; distances and steps are taken over unchanged.
    /// </summary>
    public CatmullRommCurve(List<CMPos>? samples)
    {
        if (samples == null) return;
        controlPositionsExt = samples.Where(p => p != null).Select(p => new CMPos(p)).ToList();
        Tangents();
    }

    /// <summary>A copy of the curve, or, as a normal offset, the curve shifted by dY along its left normals.</summary>
    public CatmullRommCurve(CatmullRommCurve? curve, bool asNormal, float dY)
    {
        var src = curve?.controlPositionsExt;
        if (src == null || src.Count == 0) return;
        if (!asNormal)
        {
            controlPositionsExt = src.Select(p => new CMPos(p)).ToList();
            Tangents();
            return;
        }
        int n = src.Count;
        var s = controlPositionsExt;
        var first = src[0].posL + Normal(src[Math.Min(1, n - 1)].dirToNext) * dY;
        s.Add(new CMPos(0, first));
        s.Add(new CMPos(0, first));
        float total = 0;
        for (int i = 2; i < n; i++)
        {
            // Samples after n - 3 borrow its step, because the closing ones have no real step of
            // their own. With 63 samples, 61 and 62 both use 60, so a doubled end stays doubled
            // after the shift.
            var p = src[i].posL + Normal(src[Math.Clamp(Math.Min(i, n - 3), 0, n - 1)].dirToNext) * dY;
            s[^1].SetDirToNextPos(p);
            // Distances are measured anew, as a shifted curve is longer on the outside of a bend
            // and shorter on the inside.
            total += Vector3.Distance(p, s[^1].posL);
            s.Add(new CMPos(total, p));
        }
        Tangents();
    }

    /// <summary>
    /// Slope of the Catmull-Rom polynomial per unit of t, not of distance. At t = 0 it is (p2 - p0)
    /// / 2.
    /// </summary>
    public static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        => 0.5f * ((p2 - p0) + 2 * t * (2 * p0 - 5 * p1 + 4 * p2 - p3) + 3 * t * t * (-p0 + 3 * p1 - 3 * p2 + p3));

    /// <summary>The left normal in the text's plane; zero for a direction too short to tell.</summary>
    public static Vector3 Normal(Vector3 v)
    {
        // Z is ignored. For (3, 4, 0) the length is 5 and the result (-0.8, 0.6, 0); a direction
        // to the right gets an upward normal.
        float len = new Vector2(v.X, v.Y).Length();
        return len <= Eps ? Vector3.Zero : new Vector3(-v.Y, v.X, 0) / len;
    }

    private static Vector3 Unit(Vector3 v) => v.Length() < Eps ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>
    /// Gives the end samples the step of the nearest sample that has a real one. The last two can
    /// share a point, where their difference would give no direction.
    /// </summary>
    private void FixEnds()
    {
        var s = controlPositionsExt;
        if (s.Count < 3) { Tangents(); return; }
        s[0].dirToNext = s[1].dirToNext;
        s[^1].dirToNext = s[^3].dirToNext;
        s[^2].dirToNext = s[^3].dirToNext;
        Tangents();
    }

    /// <summary>
    /// Must run after the steps are set: the left end comes from sample 1, turned round to point
    /// outwards, the right one from sample n - 3. Each constructor that fills the list ends here,
    /// which is why GetPositionEL uses the tangents without a null test.
    /// </summary>
    private void Tangents()
    {
        var s = controlPositionsExt;
        if (s.Count == 0) return;
        leftTangente = new EndTangente(s[0].posL, -s[Math.Min(1, s.Count - 1)].dirToNext);
        rightTangente = new EndTangente(s[^1].posL, s[Math.Max(0, s.Count - 3)].dirToNext);
    }

    /// <summary>The point at a distance along the curve and the curve's direction there.</summary>
    public Vector3 GetPositionEL(float dist, out Vector3 rotDir)
    {
        var s = controlPositionsExt;
        rotDir = Vector3.Zero;
        // An empty curve or a non-finite distance gives a zero point and direction. Normal and
        // Rotate accept a zero direction, so callers need no test of their own.
        if (s.Count == 0 || !float.IsFinite(dist)) return Vector3.Zero;
        float L = LengthCPE;
        if (dist < 0)
        {
            // dist is negative and ld points outwards, so subtracting moves outwards: with ld =
            // (-1, 0, 0) and dist = -5 the point lies 5 to the left of the start. The direction
            // returned is turned back to run with the text.
            var ld = leftTangente!.Dir;
            rotDir = new Vector3(-ld.X, -ld.Y, 0);
            return leftTangente.StartPosL - Unit(ld) * dist;
        }
        if (dist > L)
        {
            rotDir = rightTangente!.Dir;
            return rightTangente.StartPosL + Unit(rightTangente.Dir) * (dist - L);
        }
        int n = s.Count;
        int i = n - 1;
        // Strictly greater, to skip the doubled start: at dist 0 a curve sampled from handles gets
        // i = 2, with samples 0 and 3 as outer neighbours. At the full length nothing is greater
        // and i stays at the last sample.
        for (int k = 0; k < n; k++) if (s[k].dist > dist) { i = k; break; }
        int prev = MCurve.ClampListPos(i - 1, n);
        float span = s[i].dist - s[prev].dist;
        // Between samples at 10 and 12, dist 10.5 gives 0.25. A span of 0, as at the doubled end,
        // gives 0 and with it the previous sample's point, instead of a division by zero.
        float t = span == 0 ? 0 : Math.Clamp((dist - s[prev].dist) / span, 0, 1);
        rotDir = s[i].dirToNext.Length() < Eps ? Vector3.Zero : s[i].dirToNext;
        return CRCurve.CatmullRom(s[MCurve.ClampListPos(i - 2, n)].posL, s[prev].posL, s[i].posL, s[MCurve.ClampListPos(i + 1, n)].posL, t);
    }

    public Vector3 GetPositionEL(float dist) => GetPositionEL(dist, out _);

    /// <summary>
    /// Spaces the points evenly by distance: count 5 on a length of 100 gives 0, 25, 50, 75 and
    /// 100. The end is added outside the loop, so a count of 1 or less returns just the end point
    /// and never divides by zero.
    /// </summary>
    public List<Vector3> GetPositionsEL(int count)
    {
        var res = new List<Vector3>();
        float L = LengthCPE;
        for (int j = 0; j <= count - 2; j++) res.Add(GetPositionEL(L / (count - 1) * j));
        res.Add(GetPositionEL(L));
        return res;
    }

    /// <summary>Debug lines in world space: the samples in white, slopes in blue, end tangents in red.</summary>
    public List<ColoredSegment> DisplayCatmullRomSplineEL(Transform? t, bool showEndTangetns, bool showLineTangents)
        => Display(t, showEndTangetns, showLineTangents, Color.white);

    public List<ColoredSegment> DisplayCatmullRomSplineEL(Transform? t, bool showEndTangetns)
        => Display(t, showEndTangetns, false, Color.gray);

    /// <summary>
    /// Two samples or fewer give no lines, and a null transform leaves the points in the curve's
    /// own space. A red line is 5 times the tangent's step, so its length depends on the sampling.
    /// </summary>
    private List<ColoredSegment> Display(Transform? t, bool ends, bool slopes, Color lineColor)
    {
        var res = new List<ColoredSegment>();
        var s = controlPositionsExt;
        if (s.Count <= 2) return res;
        Vector3 W(Vector3 p) => t == null ? p : t.TransformPoint(p);
        for (int i = 1; i < s.Count; i++) res.Add(new ColoredSegment(W(s[i - 1].posL), W(s[i].posL), lineColor));
        if (slopes)
            for (int i = 1; i < s.Count; i++) res.Add(new ColoredSegment(W(s[i].posL), W(s[i].posL + s[i].firstDer), Color.blue));
        if (ends)
            foreach (var e in new[] { leftTangente, rightTangente })
                if (e != null) res.Add(new ColoredSegment(W(e.StartPosL), W(e.StartPosL + 5 * e.Dir), Color.red));
        return res;
    }

    /// <summary>Offset curves are made with the normal-offset constructor; this form makes none.</summary>
    public CatmullRommCurve? OffsetCurve(float dist, Transform? tr) => null;
}

/// <summary>
/// One character's quad. The engine's quads run bottom-left, top-left, top-right, bottom-left,
/// top-right, bottom-right; the corners are read from there. A character laid out by the text
/// also knows its pen point on the baseline and its advance: its bottom corners are then taken on
/// the baseline, so letters with and without descenders sit on one line when it is bent.
/// </summary>
public sealed class VChar
{
    private const int TL = UIVertexStream.TopLeft, BLi = UIVertexStream.BottomLeft, BRi = UIVertexStream.BottomRight;

    public UIVertex[] vertices;
    public char lChar;
    public int charCode;
    /// <summary>
    /// Null when no baseline was given; BL and BR then fall back to the quad's corners. It has to
    /// move together with the vertices.
    /// </summary>
    private Vector3? pen;
    private readonly float advance;

    public VChar(IReadOnlyList<UIVertex> six, char c)
    {
        vertices = six.Take(UIVertexStream.QuadVertices).ToArray();
        lChar = c;
        charCode = c;
    }

    public VChar(IReadOnlyList<UIVertex> six, char c, Vector2 baselinePen, float advance) : this(six, c)
    {
        pen = new Vector3(baselinePen, 0);
        this.advance = advance;
    }

    public Vector3 BL => pen ?? vertices[BLi].position;
    /// <summary>
    /// Adds the advance along X, so with a pen it holds only while the character is unrotated: line
    /// ends must be read before bending.
    /// </summary>
    public Vector3 BR => pen is { } p ? p + new Vector3(advance, 0, 0) : vertices[BRi].position;
    public Vector3 TLp => vertices[TL].position;

    public Vector3 Center() => (TLp + vertices[BRi].position) * 0.5f;

    public void Move(Vector3 add)
    {
        for (int i = 0; i < vertices.Length; i++) vertices[i].position += add;
        if (pen is { } p) pen = p + add;
    }

    /// <summary>Turns the quad about its bottom-left corner so its baseline points along <paramref name="dir"/>.</summary>
    public void Rotate(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return;
        var d = Vector3.Normalize(dir);
        // Rounding can push the dot product slightly past 1, where Acos gives NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitX, d), -1f, 1f);
        var axis = Vector3.Cross(Vector3.UnitX, d);
        // Parallel directions have no usable cross product: pointing right needs no turn, pointing
        // left a half turn about Z. Otherwise, dir (0, 5, 0) gives dot 0 and axis Z, a quarter
        // turn anticlockwise.
        Quaternion q = axis.LengthSquared() < 1e-12f
            ? (dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        // The pivot stays in place, so pen needs no update here.
        var bl = BL;
        for (int i = 0; i < vertices.Length; i++) vertices[i].position = bl + Vector3.Transform(vertices[i].position - bl, q);
    }

    /// <summary>
    /// True when opposite corners practically coincide; the deformer drops such quads from the
    /// rebuilt text.
    /// </summary>
    public bool IsZero() => Vector3.DistanceSquared(TLp, vertices[BRi].position) < 1e-10f;
}

public enum MultilineType { Parallel = 0, NormalPreserveSpacing = 1, NormalNotPreserveSpacing = 2 }

/// <summary>One laid-out line of a text, as character quads.</summary>
public sealed class TextLine
{
    public List<VChar> vChars;

    public TextLine(int capacity) => vChars = new List<VChar>(Math.Max(0, capacity));

    public void Add(VChar vChar) => vChars.Add(vChar);
    public int CharsCount => vChars?.Count ?? 0;

    /// <summary>
    /// This and the positions below read the first or last character, so the line must not be
    /// empty. ModifyVertices keeps only lines with characters.
    /// </summary>
    public Vector2 VFBL => Xy(vChars[0].BL);
    public Vector2 VLBR => Xy(vChars[^1].BR);
    public Vector2 VFC => Xy(vChars[0].Center());
    public Vector2 VLC => Xy(vChars[^1].Center());
    public Vector2 LineCenter => new((VLBR.X + VFBL.X) / 2, VFBL.Y);

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static bool IsLeft(TextAnchor a) => a is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft;
    private static bool IsCentre(TextAnchor a) => a is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter;

    /// <summary>Extra space per character, growing away from the side the text is aligned to.</summary>
    public void ModifySpacing(TextAnchor textAnchor, float spacing)
    {
        int n = CharsCount;
        // b is the shift that holds the aligned side in place. With 5 characters and spacing 2,
        // left moves them by 0 to 8, centre by -4 to 4 and right by -8 to 0.
        float b = IsLeft(textAnchor) ? 0 : IsCentre(textAnchor) ? (n - 1) / 2f * spacing : (n - 1) * spacing;
        for (int i = 0; i < n; i++) vChars[i].Move(new Vector3(i * spacing - b, 0, 0));
    }

    /// <summary>
    /// Lays the line on the curve: each character's bottom-left corner goes to the curve point at
    /// its distance from the base point, raised along the curve's normal by its height above the line.
    /// </summary>
    public void ModifyAlongCurve(CatmullRommCurve curve, Text? text, Vector3 basePos, float curveAnchor, bool rotate, int number)
    {
        if (CharsCount == 0) return;
        // Read before the loop, since moving the first character changes VFBL.
        float a = VFBL.Y;
        // Lines keep their distance as a vertical shift: one 20 below the base point has dy = -20
        // and follows the same curve 20 further down.
        float dy = a - basePos.Y;
        // Later lines measure characters from their own baseline, because dy already holds the
        // line's height; counting from basePos would apply it twice.
        float refY = number == 0 ? basePos.Y : a;
        foreach (var c in vChars)
        {
            var bl = c.BL;
            // basePos sits at the fraction curveAnchor of the curve: with length 200 and anchor
            // 0.5, a character starting 30 to its left gets 70. Results below 0 or past the length
            // land on the end tangents.
            float dist = bl.X - basePos.X + curve.LengthCPE * curveAnchor;
            var P = curve.GetPositionEL(dist, out var dir);
            var N = CatmullRommCurve.Normal(dir);
            float d = bl.Y - refY;
            c.Move(P + d * N + new Vector3(0, dy, 0) - bl);
            if (rotate) c.Rotate(dir);
        }
    }

    public void Modify(CatmullRommCurve curve, Text? text, Vector3 basePos, bool rotate, MultilineType mlType, int number)
    {
        switch (mlType)
        {
            case MultilineType.NormalPreserveSpacing:
                return;
            // Here the whole height above basePos goes along the normal, so characters off the
            // base line spread or crowd where the curve bends. Distances count from the start of
            // the curve.
            case MultilineType.NormalNotPreserveSpacing:
                foreach (var c in vChars)
                {
                    var bl = c.BL;
                    var P = curve.GetPositionEL(bl.X - basePos.X, out var dir);
                    c.Move(P + (bl.Y - basePos.Y) * CatmullRommCurve.Normal(dir) - bl);
                    if (rotate) c.Rotate(dir);
                }
                return;
            default:
                ModifyAlongCurve(curve, text, basePos, 0, rotate, number);
                return;
        }
    }

    public List<UIVertex> GetUIVertexList()
    {
        var res = new List<UIVertex>(CharsCount * UIVertexStream.QuadVertices);
        foreach (var c in vChars) res.AddRange(c.vertices);
        return res;
    }

    public string CharsToString() => CharsCount == 0 ? "" : new string(vChars.Select(c => c.lChar).ToArray());
}

/// <summary>
/// Bends a UI text along a curve through editable handles and can add letter spacing. It works on
/// the text's character quads each time the text rebuilds them.
/// </summary>
public sealed class EasyTextDeformer : VertexModifier
{
    public bool useCurve = true;
    public bool rotateSymbols;
    /// <summary>
    /// While false, the next bend replaces handlesPositions with straight handles, so code that
    /// sets its own handles must set this too.
    /// </summary>
    public bool curveCreated;
    public bool adjustSpacing = true;
    public float m_Spacing;
    public List<TextLine>? lines;
    public Text? text;
    public List<UIVertex>? vList;
    public float resolut = 0.1f;
    public Vector3 basePos;
    public List<Vector3>? handlesPositions;
    public List<CatmullRommCurve>? curves;
    public bool Selected { get; set; }

    /// <summary>
    /// A step in t, not in distance: each span between handles gets 20 samples, however long it is.
    /// </summary>
    private const float Sampling = 0.05f;
    // Glyph index per kept character, so the stream's glyph list stays true after the rebuild.
    private readonly List<UIGlyph> keptGlyphs = new();

    public float Spacing
    {
        get => m_Spacing;
        set { m_Spacing = value; OnChangeSpline(); }
    }

    public int HandlesCount => handlesPositions?.Count ?? 0;

    public void OnChangeSpline()
    {
        if (text == null) text = GetComponent<Text>();
        if (text != null) SetVerticesDirty();
    }

    public void AddPoint(int selectedIndex)
    {
        // The new handle goes halfway to the next one, so the last handle can't be chosen; between
        // x 0 and 10 it lands at 5.
        if (handlesPositions == null || selectedIndex < 0 || selectedIndex + 1 >= handlesPositions.Count)
        {
            Log.Warning($"Add point: {selectedIndex} has no next handle; nothing added.");
            return;
        }
        Log.Info("Add point: " + selectedIndex);
        handlesPositions.Insert(selectedIndex + 1, (handlesPositions[selectedIndex] + handlesPositions[selectedIndex + 1]) * 0.5f);
        OnChangeSpline();
    }

    /// <summary>
    /// Removal doesn't stop at two handles; below that the curve is empty, and the next rebuild
    /// leaves the text unbent and logs a warning.
    /// </summary>
    public void RemovePoint(int selectedIndex)
    {
        if (handlesPositions == null || selectedIndex < 0 || selectedIndex >= handlesPositions.Count)
        {
            Log.Warning($"Remove point: {selectedIndex} does not exist.");
            return;
        }
        Log.Info("Remove point: " + selectedIndex);
        handlesPositions.RemoveAt(selectedIndex);
        OnChangeSpline();
    }

    /// <summary>Straight handles along the first line again, made at the next rebuild.</summary>
    public void SetInitial()
    {
        // Cleared first, because CreateInitialHandles returns at once while it is set.
        curveCreated = false;
        CreateInitialHandles();
        OnChangeSpline();
    }

    public override void ModifyVertices(UIVertexStream stream)
    {
        text = GetComponent<Text>();
        if (text == null) return;
        // Works on a copy; while the component is disabled the stream stays as it was.
        vList = new List<UIVertex>(stream.vertices);
        if (!enabled) return;
        ModifyVertices(vList, stream);
        stream.vertices.Clear();
        stream.vertices.AddRange(vList);
        // Replaced only when there is one glyph per quad, so that each Quad index points at an
        // existing quad.
        if (keptGlyphs.Count * UIVertexStream.QuadVertices == vList.Count)
        {
            stream.glyphs.Clear();
            stream.glyphs.AddRange(keptGlyphs);
        }
    }

    private void ModifyVertices(List<UIVertex> verts, UIVertexStream stream)
    {
        keptGlyphs.Clear();
        const int Q = UIVertexStream.QuadVertices;
        bool spacing = adjustSpacing && m_Spacing != 0;
        // With nothing to change, the vertices and glyphs are kept, and the caller writes back
        // what it read.
        if (verts.Count < Q || (!spacing && !useCurve))
        {
            for (int q = 0; q < stream.glyphs.Count; q++) keptGlyphs.Add(stream.glyphs[q]);
            return;
        }

        // Sorted keys make lines[0], which supplies the base point, the lowest line number. Both
        // dictionaries are filled in the same step, so a line's characters and glyphs stay in the
        // same order.
        var byLine = new SortedDictionary<int, TextLine>();
        var glyphsByLine = new SortedDictionary<int, List<UIGlyph>>();
        string s = stream.text ?? "";
        foreach (var g in stream.glyphs)
        {
            int start = g.Quad * Q;
            // Only whole quads: a stream cut short inside a character is left out, never read past.
            if (g.Quad < 0 || start + Q > verts.Count) continue;
            var vc = new VChar(verts.GetRange(start, Q), g.CharIndex >= 0 && g.CharIndex < s.Length ? s[g.CharIndex] : ' ', g.Baseline, g.Advance);
            if (vc.IsZero()) continue;
            if (!byLine.TryGetValue(g.Line, out var line))
            {
                byLine[g.Line] = line = new TextLine(8);
                glyphsByLine[g.Line] = new List<UIGlyph>();
            }
            line.Add(vc);
            glyphsByLine[g.Line].Add(g);
        }
        lines = byLine.Values.Where(l => l.CharsCount > 0).ToList();
        // The quads now live in the VChars; only those that a glyph points to come back below.
        verts.Clear();

        if (spacing) foreach (var l in lines) l.ModifySpacing(text!.alignment, m_Spacing);

        if (useCurve)
        {
            // Reads lines, so it must follow their assignment. Without any lines curveCreated
            // stays false and a later rebuild tries again.
            CreateInitialHandles();
            curves = new List<CatmullRommCurve> { new CatmullRommCurve(handlesPositions, Sampling) };
            var curve = curves[0];
            if (lines.Count > 0 && curve.controlPositionsExt.Count > 0)
            {
                // Ties the first line's start, middle or end to the same place on the curve, by
                // alignment. The point is fixed before the loop, as bending moves the line it is
                // read from.
                float anchor;
                Vector2 b;
                var al = text!.alignment;
                if (al is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter) { b = lines[0].LineCenter; anchor = 0.5f; }
                else if (al is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight) { b = lines[0].VLBR; anchor = 1; }
                else { b = lines[0].VFBL; anchor = 0; }
                basePos = new Vector3(b, 0);
                for (int k = 0; k < lines.Count; k++) lines[k].ModifyAlongCurve(curve, text, basePos, anchor, rotateSymbols, k);
            }
            else if (lines.Count > 0) Log.Warning($"EasyTextDeformer {sceneObject.name}: fewer than two handles; the text is not bent.");
        }

        // Dropped quads would leave gaps in the numbering, so it starts afresh: if quad 1 of 0, 1
        // and 2 was dropped, quad 2 becomes 1.
        int quad = 0;
        foreach (var kv in byLine)
        {
            if (kv.Value.CharsCount == 0) continue;
            verts.AddRange(kv.Value.GetUIVertexList());
            foreach (var g in glyphsByLine[kv.Key]) keptGlyphs.Add(g with { Quad = quad++ });
        }
    }

    /// <summary>Straight handles along the first line's baseline, so an unedited curve leaves the text in place.</summary>
    private void CreateInitialHandles()
    {
        if (curveCreated) return;
        text ??= GetComponent<Text>();
        if (text == null || lines == null || lines.Count == 0) return;
        Log.Info("create initial curve");
        var A = new Vector3(lines[0].VFBL, 0);
        var B = new Vector3(lines[0].VLBR, 0);
        // Evenly spaced, so the curve between them is straight: a line from x 0 to 90 gets handles
        // at 0, 30, 60 and 90.
        handlesPositions = new List<Vector3> { A, A + (B - A) / 3, A + 2 * (B - A) / 3, B };
        curveCreated = true;
    }

    /// <summary>The lines an editor view draws while the text is selected.</summary>
    public List<ColoredSegment> EditorLines()
    {
        var res = new List<ColoredSegment>();
        // curves is null until a rebuild has used the curve, and afterwards shows the state of the
        // last such rebuild.
        if (!Selected || !enabled || HandlesCount < 2 || !useCurve || curves == null) return res;
        foreach (var c in curves) res.AddRange(c.DisplayCatmullRomSplineEL(transform, true, false));
        return res;
    }
}
