using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Shows a sprite (or a flat colour) in its rect, whole or partly filled.</summary>
public sealed partial class Image : Graphic
{
    public enum Type { Simple, Filled, Sliced }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    private float _fillAmount = 1f;
    private float _ppuMultiplier = 1f;

    /// <summary>
    /// Sliced: sprite border pixels per canvas unit. 2 draws the corners at half their pixel
    /// size; 0.5 at twice it.
    /// </summary>
    public float pixelsPerUnitMultiplier
    {
        get => _ppuMultiplier;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Image '{name}': pixelsPerUnitMultiplier must be above 0 (got {value}); keeping {_ppuMultiplier}.");
                return;
            }
            _ppuMultiplier = value;
        }
    }
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null && rectTransform is { } rt) rt.sizeDelta = sprite.size;
    }

    public override void Populate(DrawList list, float alpha)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var c = Tint(color, alpha);
        if (c.a == 0) return;
        if (HasVertexModifiers)
        {
            PopulateModified(list, rt, alpha);
            return;
        }
        AddGeometry(list, rt, rt.localToWorldMatrix, c);
    }

    /// <summary>The image's triangles through <paramref name="m"/> (its local space to wherever they go).</summary>
    private void AddGeometry(DrawList list, RectTransform rt, Matrix4x4 m, Color32 c)
    {
        var tex = sprite?.texture ?? Texture.White;
        var (uvMin, uvMax) = sprite?.UV ?? (Vector2.Zero, Vector2.One);
        var r = rt.rect;
        if (preserveAspect && sprite != null && sprite.rect.Height > 0 && r.height > 0)
        {
            float sa = (float)sprite.rect.Width / sprite.rect.Height, ra = r.width / r.height;
            if (sa > ra) { float h = r.width / sa; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
            else { float w = r.height * sa; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        }
        if (type == Type.Sliced && sprite != null && sprite.border != Vector4.Zero)
        {
            AddSliced(list, tex, m, rt.rect, uvMin, uvMax, c);
            return;
        }
        if (type == Type.Filled && fillMethod == FillMethod.Radial360)
        {
            AddRadial(list, tex, m, r, uvMin, uvMax, c);
            return;
        }
        float x0 = 0, x1 = 1, y0 = 0, y1 = 1; // normalized part of the rect shown
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin == 1) x0 = 1 - _fillAmount; else x1 = _fillAmount;
            }
            else
            {
                if (fillOrigin == 1) y0 = 1 - _fillAmount; else y1 = _fillAmount;
            }
        }
        Vector2 P(float u, float v) => XY(Vector3.Transform(new Vector3(r.x + r.width * u, r.y + r.height * v, 0), m));
        // uv v runs top to bottom; rect v runs bottom to top
        Vector2 UV(float u, float v) => new(uvMin.X + (uvMax.X - uvMin.X) * u, uvMax.Y - (uvMax.Y - uvMin.Y) * v);
        var uvTl = UV(x0, y1);
        var uvBr = UV(x1, y0);
        list.AddQuad(tex, P(x0, y0), P(x0, y1), P(x1, y1), P(x1, y0), uvTl, uvBr, c);
    }

    /// <summary>Nine quads: corners keep their size, edges stretch one way, the centre both.</summary>
    private void AddSliced(DrawList list, Texture tex, Matrix4x4 m, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        var sp = sprite!;
        var b = sp.border; // left, bottom, right, top in sprite pixels
        float sw = Math.Max(1, sp.rect.Width), sh = Math.Max(1, sp.rect.Height);
        float l = Math.Max(0, b.X) / _ppuMultiplier, bo = Math.Max(0, b.Y) / _ppuMultiplier;
        float ri = Math.Max(0, b.Z) / _ppuMultiplier, t = Math.Max(0, b.W) / _ppuMultiplier;
        // A rect smaller than its borders shrinks them in proportion rather than overlapping.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float du = uvMax.X - uvMin.X, dv = uvMax.Y - uvMin.Y;
        Span<float> us = stackalloc float[]
        {
            uvMin.X, uvMin.X + du * Math.Clamp(b.X / sw, 0, 1), uvMax.X - du * Math.Clamp(b.Z / sw, 0, 1), uvMax.X,
        };
        // texture v runs top to bottom: the rect's bottom row is the sprite's last row
        Span<float> vs = stackalloc float[]
        {
            uvMax.Y, uvMax.Y - dv * Math.Clamp(b.Y / sh, 0, 1), uvMin.Y + dv * Math.Clamp(b.W / sh, 0, 1), uvMin.Y,
        };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                list.AddQuad(tex,
                    P(xs[i], ys[j]), P(xs[i], ys[j + 1]), P(xs[i + 1], ys[j + 1]), P(xs[i + 1], ys[j]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), c);
            }
        }

        Vector2 P(float x, float y) => XY(Vector3.Transform(new Vector3(x, y, 0), m));
    }

    private void AddRadial(DrawList list, Texture tex, Matrix4x4 m, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        if (_fillAmount <= 0f) return;
        // A fan around the centre from the origin side, swept by the fill. Between the start, the
        // square's corners it passes and the end, the edge is straight, so one triangle each is exact.
        const float quarter = MathF.PI / 2f, corner0 = MathF.PI / 4f;
        float start = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathUtil.Deg2Rad;
        float dir = fillClockwise ? -1f : 1f;
        float end = start + dir * _fillAmount * MathF.PI * 2f;
        Span<float> angles = stackalloc float[7];
        int n = 0;
        angles[n++] = start;
        // first corner strictly past the start in the sweep direction
        float k = (start - corner0) / quarter;
        float next = corner0 + quarter * (dir > 0 ? MathF.Floor(k + 1e-4f) + 1 : MathF.Ceiling(k - 1e-4f) - 1);
        while (n < 6 && (dir > 0 ? next < end - 1e-5f : next > end + 1e-5f))
        {
            angles[n++] = next;
            next += dir * quarter;
        }
        angles[n++] = end;

        Span<Vertex> tri = stackalloc Vertex[3];
        Vertex V(float u, float v)
        {
            var p = Vector3.Transform(new Vector3(r.x + r.width * u, r.y + r.height * v, 0), m);
            var uv = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * u, uvMax.Y - (uvMax.Y - uvMin.Y) * v);
            return new Vertex(new Vector2(p.X, p.Y), uv, c);
        }
        (float u, float v) Edge(float a)
        {
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float s = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return (Math.Clamp(0.5f + dx * s, 0f, 1f), Math.Clamp(0.5f + dy * s, 0f, 1f));
        }
        var center = V(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var e0 = Edge(angles[i]);
            var e1 = Edge(angles[i + 1]);
            tri[0] = center;
            tri[1] = V(e0.u, e0.v);
            tri[2] = V(e1.u, e1.v);
            list.AddTriangles(tex, tri);
        }
    }
}
