using System.Numerics;

namespace Tovabell.Engine;

// Texts with a vertex modifier are drawn as one quad per character from a glyph atlas, so the
// modifier can move and colour each character; without one the whole text stays one picture.
public sealed partial class Text
{
    private Texture? _glyphTexture;

    private readonly record struct VertexKey(string Text, TextStyle Style, int Width, int Height, Rect Rect, Color32 Tint);

    private void PopulateGlyphs(DrawList list, RectTransform rt, TextStyle style, int w, int h, float alpha)
    {
        var r = rt.rect;
        var tint = Tint(color, 1f);
        if (BeginVertices(new VertexKey(text, style, w, h, r, tint)) is { } stream)
        {
            var atlas = TextRasterizer.RenderGlyphs(text, style, w, h);
            if (_glyphTexture == null) _glyphTexture = new Texture(atlas.Width, atlas.Height, atlas.Pixels) { Name = "text glyphs" };
            else _glyphTexture.SetPixels(atlas.Width, atlas.Height, atlas.Pixels);
            Fill(stream, atlas, r, w, h, tint);
        }
        AddVertices(list, _glyphTexture ?? Texture.White, ModifiedVertices(), rt.localToWorldMatrix, alpha);
    }

    // Box pixels (y down, w×h over the rect, as the whole-text picture is stretched) to local space.
    private void Fill(UIVertexStream stream, GlyphAtlas atlas, Rect r, int w, int h, Color32 tint)
    {
        stream.rect = r;
        stream.text = text;
        stream.lineCount = atlas.LineCount;
        float sx = r.width / w, sy = r.height / h;
        Vector3 P(float x, float y) => new(r.x + x * sx, r.yMax - y * sy, 0f);
        foreach (var g in atlas.Glyphs)
        {
            var b = g.Box;
            var uvMin = new Vector2((float)g.Cell.X / atlas.Width, (float)g.Cell.Y / atlas.Height);
            var uvMax = new Vector2((float)(g.Cell.X + g.Cell.Width) / atlas.Width, (float)(g.Cell.Y + g.Cell.Height) / atlas.Height);
            int quad = stream.quadCount;
            stream.AddQuad(P(b.X, b.Y + b.Height), P(b.X, b.Y), P(b.X + b.Width, b.Y), P(b.X + b.Width, b.Y + b.Height), uvMin, uvMax, tint);
            var origin = P(g.Origin.X, g.Origin.Y);
            stream.glyphs.Add(new UIGlyph(g.CharIndex, g.CharCount, g.Line, quad, new Vector2(origin.X, origin.Y), g.Advance * sx));
        }
    }

    private void ReleaseGlyphs()
    {
        _glyphTexture?.ReleaseGpu();
        _glyphTexture = null;
    }
}
