using System.Numerics;

namespace Tovabell.Engine;

// The vertex-modifier path of graphics: only a graphic with a modifier on its object pays for it.
public abstract partial class Graphic
{
    private static readonly VertexModifier[] NoModifiers = Array.Empty<VertexModifier>();

    private VertexModifier[]? _modifiers;
    private bool _verticesDirty = true;
    private object? _baseKey;
    private UIVertexStream? _baseStream, _modifiedStream;
    private Vertex[] _emit = Array.Empty<Vertex>();

    /// <summary>Rebuilds the vertices and runs the modifiers again before the next drawing.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>A modifier on this object came, went, or was switched on or off.</summary>
    internal void ModifiersChanged()
    {
        _modifiers = null;
        _verticesDirty = true;
    }

    /// <summary>Whether a modifier wants this graphic's vertices (looked up once, then on changes).</summary>
    protected bool HasVertexModifiers => (_modifiers ??= FindModifiers()).Length > 0;

    private VertexModifier[] FindModifiers()
    {
        var owner = Owner;
        if (owner == null) return NoModifiers;
        List<VertexModifier>? found = null;
        foreach (var c in owner.components)
            if (c is VertexModifier m && m.enabled && !m.isDestroyed && !m.destroyRequested) (found ??= new()).Add(m);
        return found?.ToArray() ?? NoModifiers;
    }

    /// <summary>
    /// The stream to fill when the vertices must be built again for <paramref name="key"/> (what
    /// they are built from), or null when the last build still holds.
    /// </summary>
    protected UIVertexStream? BeginVertices<TKey>(in TKey key) where TKey : struct, IEquatable<TKey>
    {
        if (_baseStream != null && _baseKey is TKey last && last.Equals(key)) return null;
        _baseKey = key;
        _baseStream ??= new UIVertexStream();
        _baseStream.Clear();
        _verticesDirty = true;
        return _baseStream;
    }

    /// <summary>The built vertices after every modifier, run again only when something changed.</summary>
    protected UIVertexStream ModifiedVertices()
    {
        _baseStream ??= new UIVertexStream();
        _modifiedStream ??= new UIVertexStream();
        if (!_verticesDirty) return _modifiedStream;
        _verticesDirty = false;
        _modifiedStream.CopyFrom(_baseStream);
        foreach (var m in _modifiers ??= FindModifiers())
        {
            if (!m.enabled || m.isDestroyed) continue;
            try { m.ModifyVertices(_modifiedStream); }
            catch (Exception ex) { Log.Exception(ex, $"{m.GetType().Name} on '{name}' changing its vertices"); }
        }
        int whole = _modifiedStream.vertices.Count - _modifiedStream.vertices.Count % 3;
        if (whole != _modifiedStream.vertices.Count)
        {
            Log.Warning($"Vertex modifiers on '{name}' left {_modifiedStream.vertices.Count} vertices, not whole triangles; the rest are not drawn.");
            _modifiedStream.vertices.RemoveRange(whole, _modifiedStream.vertices.Count - whole);
        }
        return _modifiedStream;
    }

    /// <summary>Draws local-space vertices through <paramref name="localToScreen"/>, faded by <paramref name="alpha"/>.</summary>
    protected void AddVertices(DrawList list, Texture texture, UIVertexStream stream, Matrix4x4 localToScreen, float alpha)
    {
        int n = stream.vertices.Count;
        if (n < 3) return;
        if (_emit.Length < n) _emit = new Vertex[Math.Max(n, _emit.Length * 2)];
        bool fade = alpha < 1f;
        for (int i = 0; i < n; i++)
        {
            var v = stream.vertices[i];
            var p = Vector3.Transform(v.position, localToScreen);
            var c = v.color;
            if (fade) c = c with { a = (byte)Math.Clamp(MathF.Round(c.a * alpha), 0, 255) };
            _emit[i] = new Vertex(new Vector2(p.X, p.Y), v.uv, c);
        }
        list.AddTriangles(texture, new ReadOnlySpan<Vertex>(_emit, 0, n));
    }
}
