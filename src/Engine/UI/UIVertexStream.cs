using System.Numerics;

namespace Tovabell.Engine;

/// <summary>A UI graphic's vertex in the graphic's local space (its rect's coordinates, y up).</summary>
public struct UIVertex
{
    public Vector3 position;
    /// <summary>Texture coordinates, origin the texture's top-left.</summary>
    public Vector2 uv;
    public Color32 color;

    public UIVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        this.position = position; this.uv = uv; this.color = color;
    }
}

/// <summary>
/// Which characters a text's quad shows and where they sat before any change.
/// </summary>
/// <param name="CharIndex">Index in the text of its first character.</param>
/// <param name="CharCount">Characters (UTF-16 units) it stands for: 1 as a rule, more for a ligature or a letter with marks.</param>
/// <param name="Line">The laid-out line, from 0 (wrapping counts).</param>
/// <param name="Quad">Its quad: vertices 6 × Quad .. 6 × Quad + 5.</param>
/// <param name="Baseline">The pen position before it on its line's baseline, in local space.</param>
/// <param name="Advance">How far it moves the pen along the baseline, in local units.</param>
public readonly record struct UIGlyph(int CharIndex, int CharCount, int Line, int Quad, Vector2 Baseline, float Advance);

/// <summary>
/// The vertices a UI graphic is about to draw, handed to its <see cref="VertexModifier"/>s:
/// triangles (three vertices each) in the graphic's local space. Quads are six vertices, corners
/// bottom-left, top-left, top-right, bottom-left, top-right, bottom-right (see the corner
/// constants). A text gives one quad per visible character (spaces have none) with
/// <see cref="glyphs"/> telling which; an image gives its quads (nine when sliced) or, for a
/// radial fill, a fan of triangles. A modifier may move, recolour, add or remove vertices; the
/// texture stays the graphic's.
/// </summary>
public sealed class UIVertexStream
{
    public const int QuadVertices = 6;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 5;

    public readonly List<UIVertex> vertices = new();
    /// <summary>For a text: one entry per quad, in text order. Empty for images.</summary>
    public readonly List<UIGlyph> glyphs = new();

    /// <summary>The graphic's rect in local space.</summary>
    public Rect rect;
    /// <summary>The text drawn ("" for images), and its number of laid-out lines.</summary>
    public string text = "";
    public int lineCount;

    public int quadCount => vertices.Count / QuadVertices;

    public void Clear()
    {
        vertices.Clear();
        glyphs.Clear();
        rect = default;
        text = "";
        lineCount = 0;
    }

    public void CopyFrom(UIVertexStream other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clear();
        vertices.AddRange(other.vertices);
        glyphs.AddRange(other.glyphs);
        rect = other.rect;
        text = other.text;
        lineCount = other.lineCount;
    }

    /// <summary>Appends a quad in the stream's corner order; uvMin is the picture's top-left.</summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var uvBl = new Vector2(uvMin.X, uvMax.Y);
        var uvTr = new Vector2(uvMax.X, uvMin.Y);
        vertices.Add(new UIVertex(bl, uvBl, color));
        vertices.Add(new UIVertex(tl, uvMin, color));
        vertices.Add(new UIVertex(tr, uvTr, color));
        vertices.Add(new UIVertex(bl, uvBl, color));
        vertices.Add(new UIVertex(tr, uvTr, color));
        vertices.Add(new UIVertex(br, uvMax, color));
    }

    /// <summary>A corner of quad <paramref name="quad"/> (one of the corner constants).</summary>
    public Vector3 Corner(int quad, int corner) => vertices[quad * QuadVertices + corner].position;

    /// <summary>Moves a corner of a quad, both copies of it where the two triangles share it.</summary>
    public void SetCorner(int quad, int corner, Vector3 position)
    {
        foreach (var i in CornerIndices(quad, corner))
        {
            var v = vertices[i];
            v.position = position;
            vertices[i] = v;
        }
    }

    public void SetCornerColor(int quad, int corner, Color32 color)
    {
        foreach (var i in CornerIndices(quad, corner))
        {
            var v = vertices[i];
            v.color = color;
            vertices[i] = v;
        }
    }

    /// <summary>Applies a transform (in local space) to the six vertices of a quad.</summary>
    public void TransformQuad(int quad, Matrix4x4 transform)
    {
        int start = quad * QuadVertices;
        for (int i = start; i < start + QuadVertices; i++)
        {
            var v = vertices[i];
            v.position = Vector3.Transform(v.position, transform);
            vertices[i] = v;
        }
    }

    public void MoveQuad(int quad, Vector3 delta) => TransformQuad(quad, Matrix4x4.CreateTranslation(delta));

    /// <summary>Turns a quad about the point <paramref name="pivot"/> in the rect's plane (counter-clockwise for positive radians).</summary>
    public void RotateQuad(int quad, float radians, Vector2 pivot) =>
        TransformQuad(quad, Matrix4x4.CreateRotationZ(radians, new Vector3(pivot, 0f)));

    private static int[] CornerIndices(int quad, int corner)
    {
        int b = quad * QuadVertices;
        return corner switch
        {
            BottomLeft => new[] { b, b + 3 },
            TopLeft => new[] { b + 1 },
            TopRight => new[] { b + 2, b + 4 },
            BottomRight => new[] { b + 5 },
            _ => throw new ArgumentOutOfRangeException(nameof(corner), corner, "use one of the corner constants"),
        };
    }
}

/// <summary>
/// A component that changes the vertices of the text or image on its object before they are
/// drawn: bending text along a curve, colouring it per vertex, skewing an image. It runs only
/// when the graphic's vertices are rebuilt (its text, rect, look or colour changed, or
/// <see cref="SetVerticesDirty"/> was called), not every frame; several on one object run in
/// component order, each on the result of the one before. A graphic with none draws as if this
/// did not exist. Subclasses that override the enable, disable or destroy callbacks must call
/// the base ones.
/// </summary>
public abstract class VertexModifier : Component
{
    /// <summary>Changes the stream in place.</summary>
    public abstract void ModifyVertices(UIVertexStream stream);

    /// <summary>Asks for the vertices to be rebuilt (and this to run again) before the next drawing.</summary>
    public void SetVerticesDirty()
    {
        var owner = Owner;
        if (owner == null) return;
        foreach (var c in owner.components)
            if (c is Graphic g) g.SetVerticesDirty();
    }

    public override void OnEnable() => Changed();
    public override void OnDisable() => Changed();
    public override void OnDestroy() => Changed();

    private void Changed()
    {
        var owner = Owner;
        if (owner == null) return;
        foreach (var c in owner.components)
            if (c is Graphic g) g.ModifiersChanged();
    }
}

/// <summary>
/// Colours a graphic per corner of its rect: each vertex's colour is multiplied by the blend of
/// the four corner colours at its position, so a text or image can run from one colour to another.
/// </summary>
public sealed class VertexGradient : VertexModifier
{
    private Color _bottomLeft = Color.white, _topLeft = Color.white, _topRight = Color.white, _bottomRight = Color.white;

    public Color bottomLeft { get => _bottomLeft; set { _bottomLeft = value; SetVerticesDirty(); } }
    public Color topLeft { get => _topLeft; set { _topLeft = value; SetVerticesDirty(); } }
    public Color topRight { get => _topRight; set { _topRight = value; SetVerticesDirty(); } }
    public Color bottomRight { get => _bottomRight; set { _bottomRight = value; SetVerticesDirty(); } }

    /// <summary>Top to bottom, the same across.</summary>
    public void SetVertical(Color top, Color bottom)
    {
        _topLeft = _topRight = top;
        _bottomLeft = _bottomRight = bottom;
        SetVerticesDirty();
    }

    public override void ModifyVertices(UIVertexStream stream)
    {
        var r = stream.rect;
        for (int i = 0; i < stream.vertices.Count; i++)
        {
            var v = stream.vertices[i];
            float u = r.width > 0 ? Math.Clamp((v.position.X - r.x) / r.width, 0f, 1f) : 0f;
            float t = r.height > 0 ? Math.Clamp((v.position.Y - r.y) / r.height, 0f, 1f) : 0f;
            var bottom = Color.Lerp(_bottomLeft, _bottomRight, u);
            var top = Color.Lerp(_topLeft, _topRight, u);
            var k = Color.Lerp(bottom, top, t);
            var c = v.color;
            v.color = (Color.FromBytes(c.r, c.g, c.b, c.a) * k).ToColor32();
            stream.vertices[i] = v;
        }
    }
}
