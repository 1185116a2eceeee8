using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> in the world, carried by the object's full 3D transform and
/// projected through the camera. With <see cref="depthTest"/> the nearest surface shows where
/// the mesh overlaps itself or another depth-tested mesh, whatever the triangle order; back faces
/// (corners clockwise on screen) are dropped unless <see cref="cullBackFaces"/> is off.
/// </summary>
public sealed class MeshRenderer : WorldRenderer
{
    private Vector3[] _screen = Array.Empty<Vector3>();
    private Vertex[] _out = Array.Empty<Vertex>();
    private string? _reported;

    public Mesh? mesh;
    /// <summary>The texture of triangles no part gives one to; null draws them plain (white).</summary>
    public Texture? texture;
    public bool depthTest = true;
    public bool cullBackFaces = true;
    /// <summary>
    /// 0..1: how much a face darkens as it turns away from the camera (0 none, 1 black when seen
    /// edge-on), so a turning drum reads as round.
    /// </summary>
    public float shading;

    public override Vector3 sortingPoint => mesh != null ? transform.TransformPoint(mesh.boundsCenter) : transform.position;

    public override void DrawWorld(DrawList list, Camera camera)
    {
        var m = mesh;
        if (m == null) return;
        var tint = color;
        if (tint.a <= 0f) return;
        if (!Usable(m)) return;

        var verts = m.vertices;
        int n = verts.Length;
        if (n == 0 || m.triangles.Length == 0) return;
        if (_screen.Length < n) _screen = new Vector3[n];
        var toScreen = transform.localToWorldMatrix * camera.worldToScreenMatrix;
        for (int i = 0; i < n; i++) _screen[i] = Vector3.Transform(verts[i], toScreen);
        // a mirrored transform turns every face over; what faced the camera still does
        bool flipped = toScreen.GetDeterminant() < 0f;
        float ppu = camera.pixelsPerUnit;

        bool bad = false;
        if (m.parts.Count == 0) Emit(list, m, 0, m.triangles.Length, texture ?? Texture.White, tint, flipped, ppu, ref bad);
        else
            foreach (var p in m.parts)
                if (!p.Hidden) Emit(list, m, p.IndexStart, p.IndexCount, p.Texture ?? texture ?? Texture.White, tint, flipped, ppu, ref bad);
        if (bad) Report(m, "some triangle indices lie outside its vertices; those triangles are skipped");
    }

    private bool Usable(Mesh m)
    {
        string? problem = null;
        if (m.vertices == null || m.uv == null || m.triangles == null) problem = "vertices, uv or triangles is missing";
        else if (m.uv.Length != m.vertices.Length) problem = $"{m.uv.Length} uvs for {m.vertices.Length} vertices";
        else if (m.colors != null && m.colors.Length != m.vertices.Length) problem = $"{m.colors.Length} colours for {m.vertices.Length} vertices";
        else
            foreach (var p in m.parts)
                if (p.IndexStart < 0 || p.IndexCount < 0 || p.IndexStart + p.IndexCount > m.triangles.Length)
                {
                    problem = $"part {p.IndexStart}+{p.IndexCount} reaches past its {m.triangles.Length} indices";
                    break;
                }
        if (problem == null) return true;
        Report(m, problem + "; it is not drawn");
        return false;
    }

    // One line per distinct fault, not one per frame.
    private void Report(Mesh m, string problem)
    {
        if (_reported == problem) return;
        _reported = problem;
        Log.Warning($"MeshRenderer on '{name}': mesh '{m.name}' {problem}.");
    }

    private void Emit(DrawList list, Mesh m, int start, int count, Texture tex, Color tint, bool flipped, float ppu, ref bool bad)
    {
        count -= count % 3;
        if (count <= 0) return;
        if (_out.Length < count) _out = new Vertex[Math.Max(count, _out.Length * 2)];
        var tris = m.triangles;
        var uv = m.uv;
        var colors = m.colors;
        int n = m.vertices.Length, o = 0;
        float shade = Math.Clamp(shading, 0f, 1f);
        for (int t = start; t < start + count; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            if ((uint)ia >= (uint)n || (uint)ib >= (uint)n || (uint)ic >= (uint)n)
            {
                bad = true;
                continue;
            }
            Vector3 a = _screen[ia], b = _screen[ib], c = _screen[ic];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            if (flipped) cross = -cross;
            if (cullBackFaces && cross <= 0f) continue;

            float k = 1f;
            if (shade > 0f)
            {
                // the face's normal in camera units (screen x and y are pixels, depth is units)
                var ab = new Vector3((b.X - a.X) / ppu, (b.Y - a.Y) / ppu, b.Z - a.Z);
                var ac = new Vector3((c.X - a.X) / ppu, (c.Y - a.Y) / ppu, c.Z - a.Z);
                var normal = Vector3.Cross(ab, ac);
                float len = normal.Length();
                float facing = len > 1e-12f ? MathF.Abs(normal.Z) / len : 0f;
                k = 1f - shade * (1f - facing);
            }
            _out[o++] = new Vertex(a, uv[ia], Shade(tint, colors, ia, k));
            _out[o++] = new Vertex(b, uv[ib], Shade(tint, colors, ib, k));
            _out[o++] = new Vertex(c, uv[ic], Shade(tint, colors, ic, k));
        }
        if (o == 0) return;
        var span = new ReadOnlySpan<Vertex>(_out, 0, o);
        if (depthTest) list.AddDepthTriangles(tex, span);
        else list.AddTriangles(tex, span);
    }

    private static Color32 Shade(Color tint, Color32[]? colors, int i, float k)
    {
        var c = tint;
        if (colors != null)
        {
            var v = colors[i];
            c *= Color.FromBytes(v.r, v.g, v.b, v.a);
        }
        return new Color(c.r * k, c.g * k, c.b * k, c.a).ToColor32();
    }
}
