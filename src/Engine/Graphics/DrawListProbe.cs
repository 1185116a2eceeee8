using System.Numerics;

namespace Tovabell.Engine;

/// <summary>What a draw list leaves visible at one screen point.</summary>
/// <param name="Command">Index of the command in <see cref="DrawList.Commands"/>.</param>
/// <param name="FirstVertex">Index in <see cref="DrawList.Vertices"/> of the triangle's first vertex.</param>
public readonly record struct DrawnPoint(int Command, int FirstVertex, Texture Texture, Vector2 Uv, float Z, Color32 Color, bool DepthTest);

/// <summary>
/// Replays a draw list at single points the way the GPU would (clips, list order, and depth
/// testing among depth-tested commands, nearer or equal wins), so tests without a window can
/// ask what ends up on screen. Blending is not modelled: the last triangle to pass is reported.
/// </summary>
public static class DrawListProbe
{
    /// <summary>The last triangle drawn over <paramref name="screen"/>, or null when nothing covers it.</summary>
    public static DrawnPoint? TopAt(this DrawList list, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(list);
        var vertices = list.Vertices;
        var commands = list.Commands;
        DrawnPoint? top = null;
        float depth = float.PositiveInfinity;
        for (int ci = 0; ci < commands.Count; ci++)
        {
            var cmd = commands[ci];
            if (cmd.Clip is { } c && (screen.X < c.X || screen.X > c.X + c.Width || screen.Y < c.Y || screen.Y > c.Y + c.Height))
                continue;
            int end = Math.Min(vertices.Count, cmd.VertexStart + cmd.VertexCount);
            for (int i = cmd.VertexStart; i + 2 < end; i += 3)
            {
                var a = vertices[i];
                var b = vertices[i + 1];
                var d = vertices[i + 2];
                if (!Barycentric(screen, a.pos, b.pos, d.pos, out var w)) continue;
                float z = a.z * w.X + b.z * w.Y + d.z * w.Z;
                if (cmd.DepthTest)
                {
                    if (z > depth) continue;
                    depth = z;
                }
                var uv = a.uv * w.X + b.uv * w.Y + d.uv * w.Z;
                top = new DrawnPoint(ci, i, cmd.Texture, uv, z, NearestColor(a, b, d, w), cmd.DepthTest);
            }
        }
        return top;
    }

    private static Color32 NearestColor(in Vertex a, in Vertex b, in Vertex c, Vector3 w) =>
        w.X >= w.Y && w.X >= w.Z ? a.color : w.Y >= w.Z ? b.color : c.color;

    // Weights of p in the triangle (either winding), edges included; false outside or degenerate.
    private static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out Vector3 w)
    {
        w = default;
        float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(area) < 1e-9f) return false;
        float wa = ((b.X - p.X) * (c.Y - p.Y) - (c.X - p.X) * (b.Y - p.Y)) / area;
        float wb = ((c.X - p.X) * (a.Y - p.Y) - (a.X - p.X) * (c.Y - p.Y)) / area;
        float wc = 1f - wa - wb;
        const float eps = -1e-5f;
        if (wa < eps || wb < eps || wc < eps) return false;
        w = new Vector3(wa, wb, wc);
        return true;
    }
}
