using System.Runtime.InteropServices;

namespace Tovabell.Engine;

/// <summary>
/// Keeps the frame the window shows and finds the part of the screen a new frame changes. A
/// pixel can only change when a triangle covering it (in the shown frame or the new one) changed:
/// its corners, colours, texture, texture pixels, clip or depth testing. Triangles are matched in
/// order; when triangles were added or removed, everything between the unchanged start and the
/// unchanged end counts as changed.
/// </summary>
internal sealed class FrameDamage
{
    private readonly record struct Shown(Texture Texture, int Version, TextureFilter Filter, ClipRect? Clip, bool DepthTest);

    private Vertex[] _vertices = [];
    private Shown[] _commands = [];
    private int _commandCount;
    private int[] _triVertex = [], _triCommand = [];
    private int _triangles;
    private int[] _newTriVertex = [], _newTriCommand = [];
    private Color _clear;
    private float _depthMin, _depthMax;
    private bool _hasDepth;
    private bool _has;

    /// <summary>Whether a frame is kept to compare with.</summary>
    public bool HasFrame => _has;

    /// <summary>Drops the kept frame: the next one is drawn whole.</summary>
    public void Forget() => _has = false;

    /// <summary>Keeps <paramref name="list"/> as what the window shows (after any uploads it needed).</summary>
    public void Remember(DrawList list)
    {
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        if (_vertices.Length < vertices.Length) _vertices = new Vertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        vertices.CopyTo(_vertices);
        var commands = list.Commands;
        if (_commands.Length < commands.Count) _commands = new Shown[Math.Max(commands.Count, _commands.Length * 2)];
        _hasDepth = false;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            _commands[i] = new Shown(c.Texture, c.Texture.Version, c.Texture.Filter, c.Clip, c.DepthTest);
            _hasDepth |= c.DepthTest;
        }
        // the shown frame's commands must not keep textures alive past their use
        for (int i = commands.Count; i < _commandCount; i++) _commands[i] = default;
        _commandCount = commands.Count;
        _triangles = Triangles(list, ref _triVertex, ref _triCommand);
        _clear = list.ClearColor;
        _depthMin = list.DepthMin;
        _depthMax = list.DepthMax;
        _has = true;
    }

    /// <summary>At most this many separate rectangles; more are merged.</summary>
    public const int MaxRects = 3;

    // Each rectangle is drawn in a pass over the whole list; a pass costs about as much as
    // filling this many more pixels, so rectangles closer than that are joined.
    private const float PassCost = 16384;

    private readonly ClipRect[] _rects = new ClipRect[MaxRects + 1];
    private int _rectCount;

    /// <summary>The rectangles the last <see cref="TryFind"/> found, apart from each other.</summary>
    public ReadOnlySpan<ClipRect> Rects => _rects.AsSpan(0, _rectCount);

    /// <summary>
    /// Finds where <paramref name="list"/> differs from the kept frame: <see cref="Rects"/> (list
    /// pixels, origin bottom-left, whole pixels inside the screen), none when nothing differs.
    /// False when the whole screen has to be drawn (no kept frame, a new clear colour or depth range).
    /// </summary>
    public bool TryFind(DrawList list, int width, int height)
    {
        _rectCount = 0;
        if (!_has || list.ClearColor != _clear) return false;
        bool hasDepth = false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count && !hasDepth; i++) hasDepth = commands[i].DepthTest;
        // depths are mapped over the frame's range: a new range moves every depth-tested pixel
        if ((hasDepth || _hasDepth) && (list.DepthMin != _depthMin || list.DepthMax != _depthMax)) return false;

        int triangles = Triangles(list, ref _newTriVertex, ref _newTriCommand);
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        _width = width;
        _height = height;

        if (triangles == _triangles)
        {
            for (int t = 0; t < triangles; t++)
                if (!Same(t, t, list, vertices))
                {
                    Add(_vertices.AsSpan(_triVertex[t], 3), _commands[_triCommand[t]].Clip);
                    Add(vertices.Slice(_newTriVertex[t], 3), commands[_newTriCommand[t]].Clip);
                }
        }
        else
        {
            int prefix = 0, limit = Math.Min(triangles, _triangles);
            while (prefix < limit && Same(prefix, prefix, list, vertices)) prefix++;
            int suffix = 0;
            while (suffix < limit - prefix && Same(_triangles - 1 - suffix, triangles - 1 - suffix, list, vertices)) suffix++;
            for (int t = prefix; t < _triangles - suffix; t++) Add(_vertices.AsSpan(_triVertex[t], 3), _commands[_triCommand[t]].Clip);
            for (int t = prefix; t < triangles - suffix; t++) Add(vertices.Slice(_newTriVertex[t], 3), commands[_newTriCommand[t]].Clip);
        }
        return true;
    }

    private bool Same(int shown, int now, DrawList list, ReadOnlySpan<Vertex> vertices)
    {
        ref readonly var a = ref _commands[_triCommand[shown]];
        var b = list.Commands[_newTriCommand[now]];
        if (!ReferenceEquals(a.Texture, b.Texture) || a.Version != b.Texture.Version || a.Filter != b.Texture.Filter
            || a.Clip != b.Clip || a.DepthTest != b.DepthTest)
            return false;
        return MemoryMarshal.AsBytes(_vertices.AsSpan(_triVertex[shown], 3))
            .SequenceEqual(MemoryMarshal.AsBytes(vertices.Slice(_newTriVertex[now], 3)));
    }

    /// <summary>The list's drawn triangles in order: where each one's vertices start and its command.</summary>
    private static int Triangles(DrawList list, ref int[] vertex, ref int[] command)
    {
        var commands = list.Commands;
        int total = list.Vertices.Count;
        int n = 0;
        for (int ci = 0; ci < commands.Count; ci++)
        {
            var c = commands[ci];
            int start = Math.Max(0, c.VertexStart), end = Math.Min(total, c.VertexStart + c.VertexCount);
            int count = (end - start) / 3;
            if (count <= 0) continue;
            if (vertex.Length < n + count)
            {
                int size = Math.Max(n + count, vertex.Length * 2);
                Array.Resize(ref vertex, size);
                Array.Resize(ref command, size);
            }
            for (int t = 0; t < count; t++)
            {
                vertex[n] = start + t * 3;
                command[n++] = ci;
            }
        }
        return n;
    }

    private int _width, _height;

    /// <summary>Adds the whole pixels a triangle may touch (a pixel wider each side for rounding) inside its clip and the screen.</summary>
    private void Add(ReadOnlySpan<Vertex> triangle, ClipRect? clip)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in triangle)
        {
            // a corner that is not a number can land anywhere
            if (!float.IsFinite(v.pos.X) || !float.IsFinite(v.pos.Y)) { x0 = y0 = float.MinValue; x1 = y1 = float.MaxValue; break; }
            x0 = MathF.Min(x0, v.pos.X); x1 = MathF.Max(x1, v.pos.X);
            y0 = MathF.Min(y0, v.pos.Y); y1 = MathF.Max(y1, v.pos.Y);
        }
        if (clip is { } c)
        {
            x0 = MathF.Max(x0, c.X); x1 = MathF.Min(x1, c.X + c.Width);
            y0 = MathF.Max(y0, c.Y); y1 = MathF.Min(y1, c.Y + c.Height);
        }
        // a clip that is not a number: where it lands is unknown
        if (float.IsNaN(x0 + x1 + y0 + y1)) (x0, y0, x1, y1) = (0, 0, _width, _height);
        if (x1 < x0 || y1 < y0) return;
        x0 = Math.Clamp(MathF.Floor(x0) - 1, 0, _width); x1 = Math.Clamp(MathF.Ceiling(x1) + 1, 0, _width);
        y0 = Math.Clamp(MathF.Floor(y0) - 1, 0, _height); y1 = Math.Clamp(MathF.Ceiling(y1) + 1, 0, _height);
        if (x1 <= x0 || y1 <= y0) return;
        Merge(new ClipRect(x0, y0, x1 - x0, y1 - y0));
    }

    // Rectangles are kept apart: one that overlaps or lies near another joins it, and past the
    // most kept, the two whose union wastes least are joined.
    private void Merge(ClipRect r)
    {
        for (int i = 0; i < _rectCount; i++)
            if (Wasted(_rects[i], r) <= 0)
            {
                r = Union(_rects[i], r);
                _rects[i] = _rects[--_rectCount];
                // the grown rectangle may now reach others
                Merge(r);
                return;
            }
        _rects[_rectCount++] = r;
        if (_rectCount <= MaxRects) return;
        int bestA = 0, bestB = 1;
        float best = float.MaxValue;
        for (int a = 0; a < _rectCount; a++)
            for (int b = a + 1; b < _rectCount; b++)
            {
                float w = Wasted(_rects[a], _rects[b]);
                if (w < best) { best = w; bestA = a; bestB = b; }
            }
        var joined = Union(_rects[bestA], _rects[bestB]);
        _rects[bestB] = _rects[--_rectCount];
        _rects[bestA] = _rects[--_rectCount];
        Merge(joined);
    }

    // Pixels a union draws beyond the two, less what a second pass would cost.
    private static float Wasted(ClipRect a, ClipRect b)
    {
        var u = Union(a, b);
        return u.Width * u.Height - a.Width * a.Height - b.Width * b.Height - PassCost;
    }

    private static ClipRect Union(ClipRect a, ClipRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new ClipRect(x0, y0, x1 - x0, y1 - y0);
    }
}
