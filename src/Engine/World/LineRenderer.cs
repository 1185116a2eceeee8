using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A strip through a list of points, facing the camera, its width and colour blended from start
/// to end along its length; corners are mitred so the strip has no gaps.
/// </summary>
public sealed class LineRenderer : WorldRenderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    /// <summary>Points in world space; false takes them in the object's local space.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0)
            {
                Log.Warning($"LineRenderer on '{name}': position count {value} is below 0; using 0.");
                value = 0;
            }
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            Log.Warning($"LineRenderer on '{name}': SetPosition index {index} is outside 0..{_positions.Length - 1}; ignored.");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_positions.Length) return _positions[index];
        Log.Warning($"LineRenderer on '{name}': GetPosition index {index} is outside 0..{_positions.Length - 1}.");
        return Vector3.Zero;
    }

    /// <summary>Replaces all points (the count follows the array).</summary>
    public void SetPositions(IReadOnlyList<Vector3>? positions)
    {
        _positions = positions?.ToArray() ?? Array.Empty<Vector3>();
    }

    public Vector3[] GetPositions() => (Vector3[])_positions.Clone();

    private Vector3 World(int i) => useWorldSpace ? _positions[i] : transform.TransformPoint(_positions[i]);

    public override Vector3 sortingPoint
    {
        get
        {
            if (_positions.Length == 0) return transform.position;
            var sum = Vector3.Zero;
            for (int i = 0; i < _positions.Length; i++) sum += World(i);
            return sum / _positions.Length;
        }
    }

    public override void DrawWorld(DrawList list, Camera camera)
    {
        int n = _positions.Length;
        if (n < 2) return;
        float ppu = camera.pixelsPerUnit;

        // Screen points, dropping repeats that would give no direction.
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i < n; i++)
        {
            var p = camera.Project(World(i));
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
        }
        bool closed = loop && pts.Count > 2;
        if (closed && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-6f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 2) return;
        if (closed) pts.Add(pts[0]);
        int count = pts.Count;

        // Where along the length each point sits, for the width and colour blend.
        var along = new float[count];
        for (int i = 1; i < count; i++) along[i] = along[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        float total = along[^1];

        var left = new Vector2[count];
        var right = new Vector2[count];
        var colors = new Color32[count];
        for (int i = 0; i < count; i++)
        {
            float t = total > 0 ? along[i] / total : 0f;
            float half = MathUtil.LerpUnclamped(startWidth, endWidth, t) * ppu * 0.5f;
            colors[i] = Color.Lerp(startColor * color, endColor * color, t).ToColor32();

            Vector2? inDir = i > 0 ? Dir(pts[i - 1], pts[i]) : closed ? Dir(pts[count - 2], pts[0]) : null;
            Vector2? outDir = i < count - 1 ? Dir(pts[i], pts[i + 1]) : closed ? Dir(pts[0], pts[1]) : null;
            var nIn = inDir is { } a ? Normal(a) : Normal(outDir!.Value);
            var nOut = outDir is { } b ? Normal(b) : nIn;
            var offset = MiterOffset(nIn, nOut, half);
            left[i] = pts[i] + offset;
            right[i] = pts[i] - offset;
        }

        var uv = new Vector2(0.5f, 0.5f);
        Span<Vertex> quad = stackalloc Vertex[6];
        for (int i = 0; i < count - 1; i++)
        {
            var l0 = new Vertex(left[i], uv, colors[i]);
            var r0 = new Vertex(right[i], uv, colors[i]);
            var l1 = new Vertex(left[i + 1], uv, colors[i + 1]);
            var r1 = new Vertex(right[i + 1], uv, colors[i + 1]);
            quad[0] = r0; quad[1] = l0; quad[2] = l1;
            quad[3] = r0; quad[4] = l1; quad[5] = r1;
            list.AddTriangles(Texture.White, quad);
        }

        static Vector2 Dir(Vector2 a, Vector2 b) => Vector2.Normalize(b - a);
        static Vector2 Normal(Vector2 d) => new(-d.Y, d.X);
    }

    /// <summary>How far a point of a line of half width <paramref name="half"/> lies off its middle, between a segment in and one out.</summary>
    internal static Vector2 MiterOffset(Vector2 nIn, Vector2 nOut, float half)
    {
        var miter = nIn + nOut;
        float len = miter.Length();
        if (len < 1e-4f) return nOut * half; // the line doubles back on itself
        miter /= len;
        // longer offsets at sharp corners, capped so spikes stay short
        float k = MathF.Min(1f / MathF.Max(Vector2.Dot(miter, nOut), 1e-3f), 3f);
        return miter * half * k;
    }
}
