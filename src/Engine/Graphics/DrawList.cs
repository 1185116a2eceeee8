using System.Numerics;

namespace Tovabell.Engine;

/// <summary>One vertex in screen pixels (origin bottom-left, y up).</summary>
public struct Vertex
{
    public Vector2 pos;
    public Vector2 uv;
    public Color32 color;
    /// <summary>Depth in front of the camera (larger is farther); only depth-tested commands use it.</summary>
    public float z;

    public Vertex(Vector2 pos, Vector2 uv, Color32 color)
    {
        this.pos = pos; this.uv = uv; this.color = color;
    }

    public Vertex(Vector3 pos, Vector2 uv, Color32 color)
    {
        this.pos = new Vector2(pos.X, pos.Y); z = pos.Z; this.uv = uv; this.color = color;
    }
}

/// <summary>
/// A run of triangles sharing one texture and clip rectangle. Depth-tested runs hide what lies
/// behind them among depth-tested runs (by <see cref="Vertex.z"/>); other runs draw in list order.
/// </summary>
public readonly record struct DrawCommand(Texture Texture, int VertexStart, int VertexCount, ClipRect? Clip, bool DepthTest = false);

/// <summary>A clip rectangle in screen pixels (origin bottom-left).</summary>
public readonly record struct ClipRect(float X, float Y, float Width, float Height)
{
    public ClipRect Intersect(ClipRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + Width, o.X + o.Width), y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new ClipRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// What one frame draws, in order. Built by the engine without any GPU; a backend replays it.
/// </summary>
public sealed class DrawList
{
    private readonly List<Vertex> _vertices;
    private readonly List<DrawCommand> _commands;
    private readonly Stack<ClipRect> _clips = new();

    public DrawList() : this(4096) { }

    /// <summary>A list sized for about <paramref name="vertexCapacity"/> vertices (small scratch lists).</summary>
    public DrawList(int vertexCapacity)
    {
        _vertices = new List<Vertex>(Math.Max(0, vertexCapacity));
        _commands = new List<DrawCommand>(Math.Clamp(vertexCapacity / 16, 4, 256));
    }

    public Color ClearColor { get; set; } = Color.black;
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public List<Vertex> Vertices => _vertices;
    public ClipRect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>Nearest and farthest depth of the depth-tested vertices (min > max when there are none).</summary>
    public float DepthMin { get; private set; } = float.PositiveInfinity;
    public float DepthMax { get; private set; } = float.NegativeInfinity;

    public void Clear()
    {
        _vertices.Clear();
        _commands.Clear();
        _clips.Clear();
        DepthMin = float.PositiveInfinity;
        DepthMax = float.NegativeInfinity;
    }

    public void PushClip(ClipRect rect)
    {
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    /// <summary>Adds triangles (a multiple of three vertices).</summary>
    public void AddTriangles(Texture texture, ReadOnlySpan<Vertex> vertices) => Add(texture, vertices, false);

    /// <summary>
    /// Adds triangles drawn with depth testing: where depth-tested triangles overlap, the nearest
    /// (smallest <see cref="Vertex.z"/>) shows, whatever the order they were added in.
    /// </summary>
    public void AddDepthTriangles(Texture texture, ReadOnlySpan<Vertex> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count < 3) return;
        float min = DepthMin, max = DepthMax;
        for (int i = 0; i < count; i++)
        {
            float z = vertices[i].z;
            if (!float.IsFinite(z)) continue;
            if (z < min) min = z;
            if (z > max) max = z;
        }
        if (Add(texture, vertices, true))
        {
            DepthMin = min;
            DepthMax = max;
        }
    }

    private bool Add(Texture texture, ReadOnlySpan<Vertex> vertices, bool depth)
    {
        if (vertices.Length < 3) return false;
        var clip = CurrentClip;
        if (clip is { Width: <= 0 } or { Height: <= 0 }) return false;
        int count = vertices.Length - vertices.Length % 3;
        var last = _commands.Count > 0 ? _commands[^1] : default;
        if (_commands.Count > 0 && ReferenceEquals(last.Texture, texture) && last.Clip == clip && last.DepthTest == depth)
            _commands[^1] = last with { VertexCount = last.VertexCount + count };
        else
            _commands.Add(new DrawCommand(texture, _vertices.Count, count, clip, depth));
        for (int i = 0; i < count; i++) _vertices.Add(vertices[i]);
        return true;
    }

    /// <summary>Adds a quad given its corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Texture texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // uv origin is the texture's top-left; uvMin is the top-left corner of the source.
        Span<Vertex> v = stackalloc Vertex[6];
        var uvBl = new Vector2(uvMin.X, uvMax.Y);
        var uvTl = uvMin;
        var uvTr = new Vector2(uvMax.X, uvMin.Y);
        var uvBr = uvMax;
        v[0] = new Vertex(bl, uvBl, color);
        v[1] = new Vertex(tl, uvTl, color);
        v[2] = new Vertex(tr, uvTr, color);
        v[3] = new Vertex(bl, uvBl, color);
        v[4] = new Vertex(tr, uvTr, color);
        v[5] = new Vertex(br, uvBr, color);
        AddTriangles(texture, v);
    }
}
