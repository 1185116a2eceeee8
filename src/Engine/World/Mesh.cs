using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A run of a mesh's triangle indices drawn with its own texture (null: the renderer's).
/// A hidden part is skipped, so one tile of a drum can vanish without rebuilding the mesh.
/// </summary>
public record struct MeshPart(int IndexStart, int IndexCount, Texture? Texture, bool Hidden = false);

/// <summary>
/// Triangles built from code: positions in the owner's local space, texture coordinates (origin
/// the texture's top-left, as sprites use), optional colours and triangle indices. A triangle is
/// front-facing when its corners run counter-clockwise as the camera sees them.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _boundsOf = Array.Empty<Vector3>();
    private int _boundsVersion = -1;
    private Vector3 _min, _max;

    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>One per vertex, multiplied with the renderer's colour; null draws them white.</summary>
    public Color32[]? colors;
    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles = Array.Empty<int>();
    /// <summary>
    /// With no parts every triangle is drawn with the renderer's texture; with parts, only the
    /// index runs they name are drawn, each with its texture.
    /// </summary>
    public readonly List<MeshPart> parts = new();

    /// <summary>Bumped by <see cref="MarkChanged"/>: positions changed in place, bounds are due again.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    public Vector3 boundsMin { get { Bounds(); return _min; } }
    public Vector3 boundsMax { get { Bounds(); return _max; } }
    public Vector3 boundsCenter { get { Bounds(); return (_min + _max) * 0.5f; } }

    private void Bounds()
    {
        if (ReferenceEquals(_boundsOf, vertices) && _boundsVersion == version) return;
        _boundsOf = vertices;
        _boundsVersion = version;
        if (vertices.Length == 0)
        {
            _min = _max = Vector3.Zero;
            return;
        }
        _min = new Vector3(float.PositiveInfinity);
        _max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            _min = Vector3.Min(_min, v);
            _max = Vector3.Max(_max, v);
        }
    }

    /// <summary>Why the mesh cannot be drawn as it is, or null when it can.</summary>
    public string? Problem()
    {
        if (vertices == null || uv == null || triangles == null) return "vertices, uv or triangles is missing";
        if (uv.Length != vertices.Length) return $"{uv.Length} uvs for {vertices.Length} vertices";
        if (colors != null && colors.Length != vertices.Length) return $"{colors.Length} colours for {vertices.Length} vertices";
        if (triangles.Length % 3 != 0) return $"{triangles.Length} triangle indices is not a multiple of three";
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) return $"triangle index {i} is outside the {vertices.Length} vertices";
        foreach (var p in parts)
            if (p.IndexStart < 0 || p.IndexCount < 0 || p.IndexStart + p.IndexCount > triangles.Length || p.IndexStart % 3 != 0 || p.IndexCount % 3 != 0)
                return $"part {p.IndexStart}+{p.IndexCount} does not cover whole triangles of the {triangles.Length} indices";
        return null;
    }
}
