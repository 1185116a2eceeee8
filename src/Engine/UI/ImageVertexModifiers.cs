using System.Numerics;

namespace Tovabell.Engine;

// Images with a vertex modifier: the same triangles, built in local space and kept between frames.
public sealed partial class Image
{
    private DrawList? _localGeometry;

    private readonly record struct VertexKey(Sprite? Sprite, Vector4 Border, Type Type, FillMethod Method, int Origin,
        bool Clockwise, bool PreserveAspect, float Fill, float PpuMultiplier, Rect Rect, Color32 Tint);

    private void PopulateModified(DrawList list, RectTransform rt, float alpha)
    {
        var tint = Tint(color, 1f);
        var key = new VertexKey(sprite, sprite?.border ?? Vector4.Zero, type, fillMethod, fillOrigin, fillClockwise,
            preserveAspect, fillAmount, pixelsPerUnitMultiplier, rt.rect, tint);
        if (BeginVertices(key) is { } stream)
        {
            // The plain path's geometry with no transform: its screen positions are local ones.
            var local = _localGeometry ??= new DrawList(64);
            local.Clear();
            AddGeometry(local, rt, Matrix4x4.Identity, tint);
            foreach (var v in local.Vertices) stream.vertices.Add(new UIVertex(new Vector3(v.pos, 0f), v.uv, v.color));
            stream.rect = rt.rect;
        }
        AddVertices(list, sprite?.texture ?? Texture.White, ModifiedVertices(), rt.localToWorldMatrix, alpha);
    }
}
