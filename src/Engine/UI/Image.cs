using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Shows a sprite (or a flat colour) in its rect, whole or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    private float _fillAmount = 1f;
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
        var tex = sprite?.texture ?? Texture.White;
        var (uvMin, uvMax) = sprite?.UV ?? (Vector2.Zero, Vector2.One);
        var r = rt.rect;
        if (preserveAspect && sprite != null && sprite.rect.Height > 0 && r.height > 0)
        {
            float sa = (float)sprite.rect.Width / sprite.rect.Height, ra = r.width / r.height;
            if (sa > ra) { float h = r.width / sa; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
            else { float w = r.height * sa; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        }
        var m = rt.localToWorldMatrix;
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

    private void AddRadial(DrawList list, Texture tex, Matrix4x4 m, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        if (_fillAmount <= 0f) return;
        // A fan around the centre; the swept angle starts at the origin side and runs by the fill.
        const int steps = 48;
        float start = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathUtil.Deg2Rad;
        float sweep = _fillAmount * MathF.PI * 2f * (fillClockwise ? -1f : 1f);
        int n = Math.Max(1, (int)MathF.Ceiling(steps * _fillAmount));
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
            float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return (0.5f + dx * k, 0.5f + dy * k);
        }
        var center = V(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float a0 = start + sweep * i / n, a1 = start + sweep * (i + 1) / n;
            var e0 = Edge(a0);
            var e1 = Edge(a1);
            tri[0] = center;
            tri[1] = V(e0.u, e0.v);
            tri[2] = V(e1.u, e1.v);
            list.AddTriangles(tex, tri);
        }
    }
}
