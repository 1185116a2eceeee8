using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A strip through points in the object's own rect space, drawn by its canvas (so a mask clips
/// it like any image); corners are mitred so the strip has no gaps.
/// </summary>
public sealed class UILine : Graphic
{
    public List<Vector2> points = new();
    /// <summary>Width in the rect's units.</summary>
    public float width = 10f;

    public override bool HitTest(Vector2 screenPoint) => false;

    public override void Populate(DrawList list, float alpha)
    {
        var rt = rectTransform;
        if (rt == null || points.Count < 2) return;
        var c = Tint(color, alpha);
        if (c.a == 0) return;
        var m = rt.localToWorldMatrix;

        var pts = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            var s = XY(Vector3.Transform(new Vector3(p, 0), m));
            if (float.IsFinite(s.X) && float.IsFinite(s.Y) && (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], s) > 1e-6f)) pts.Add(s);
        }
        if (pts.Count < 2) return;
        // the width scales with the object, like the rest of its canvas
        float scale = new Vector2(m.M11, m.M12).Length();
        float half = width * 0.5f * (scale > 0 ? scale : 1f);

        int n = pts.Count;
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var nIn = i > 0 ? Normal(pts[i - 1], pts[i]) : Normal(pts[0], pts[1]);
            var nOut = i < n - 1 ? Normal(pts[i], pts[i + 1]) : nIn;
            var offset = LineRenderer.MiterOffset(nIn, nOut, half);
            left[i] = pts[i] + offset;
            right[i] = pts[i] - offset;
        }

        var uv = new Vector2(0.5f, 0.5f);
        Span<Vertex> quad = stackalloc Vertex[6];
        for (int i = 0; i < n - 1; i++)
        {
            quad[0] = new Vertex(right[i], uv, c); quad[1] = new Vertex(left[i], uv, c); quad[2] = new Vertex(left[i + 1], uv, c);
            quad[3] = new Vertex(right[i], uv, c); quad[4] = new Vertex(left[i + 1], uv, c); quad[5] = new Vertex(right[i + 1], uv, c);
            list.AddTriangles(Texture.White, quad);
        }

        static Vector2 Normal(Vector2 a, Vector2 b)
        {
            var d = Vector2.Normalize(b - a);
            return new Vector2(-d.Y, d.X);
        }
    }
}
