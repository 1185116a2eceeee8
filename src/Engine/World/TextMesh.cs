using System.Numerics;

namespace Tovabell.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text placed in the world. It is painted into a texture at the size it shows on screen
/// (repainted only when the text, its style or that size changes) and drawn as a sorted quad.
/// The letters' em height in local units is fontSize × characterSize / 10.
/// </summary>
public sealed class TextMesh : WorldRenderer
{
    public const int DefaultFontSize = 13;
    private const int MaxPixelSize = 512, MaxTexture = 4096;

    public string text = "";
    public FontFace? font;
    /// <summary>0 or less uses <see cref="DefaultFontSize"/>.</summary>
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    /// <summary>Which point of the text box sits on the object's origin.</summary>
    public TextAnchor anchor = TextAnchor.UpperLeft;
    /// <summary>How lines line up with each other.</summary>
    public TextAlignment alignment = TextAlignment.Left;

    private Texture? _texture;
    private TextStyle? _lastStyle;
    private string? _lastText;
    private int _w, _h;
    private float _pixelsPerLocal;

    private float EmLocal => (fontSize > 0 ? fontSize : DefaultFontSize) * characterSize / 10f;

    /// <summary>Screen pixels per local unit, from the camera and the object's scale (not its tilt).</summary>
    private float PixelsPerLocal(Camera cam)
    {
        var s = transform.lossyScale;
        return cam.pixelsPerUnit * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>The text box in local units for the current texture, placed by the anchor.</summary>
    private (float x0, float y0, float x1, float y1) LocalBox()
    {
        float w = _w / _pixelsPerLocal, h = _h / _pixelsPerLocal;
        float fx = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            _ => 1f,
        };
        float fy = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 1f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            _ => 0f,
        };
        float x0 = -fx * w, y0 = -fy * h;
        return (x0, y0, x0 + w, y0 + h);
    }

    public override Vector3 sortingPoint
    {
        get
        {
            if (_texture == null || _pixelsPerLocal <= 0) return transform.position;
            var (x0, y0, x1, y1) = LocalBox();
            return transform.TransformPoint(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0f));
        }
    }

    public override void DrawWorld(DrawList list, Camera camera)
    {
        if (string.IsNullOrEmpty(text)) return;
        var tint = color.ToColor32();
        if (tint.a == 0) return;
        float ppl = PixelsPerLocal(camera);
        float px = EmLocal * ppl;
        if (!(px >= 1f)) return; // too small to read (or a zero scale)
        float size = MathF.Min(MathF.Round(px), MaxPixelSize);
        var style = new TextStyle
        {
            Font = font,
            Size = size,
            Color = Color.white, // tinted per vertex so colour changes need no repaint
            Alignment = alignment switch
            {
                TextAlignment.Center => TextAnchor.UpperCenter,
                TextAlignment.Right => TextAnchor.UpperRight,
                _ => TextAnchor.UpperLeft,
            },
            LineSpacing = lineSpacing,
        };
        if (_texture == null || _lastText != text || _lastStyle != style)
        {
            var m = TextRasterizer.Measure(text, style);
            // a pixel of room on each side keeps antialiased edges whole
            int w = Math.Clamp((int)MathF.Ceiling(m.X) + 2, 1, MaxTexture);
            int h = Math.Clamp((int)MathF.Ceiling(m.Y) + 2, 1, MaxTexture);
            var pixels = TextRasterizer.Render(text, style, w, h, out _);
            if (_texture == null) _texture = new Texture(w, h, pixels) { Name = "text mesh" };
            else _texture.SetPixels(w, h, pixels);
            _lastText = text;
            _lastStyle = style;
            _w = w;
            _h = h;
        }
        // The box keeps its local size while the raster size is rounded.
        _pixelsPerLocal = size / EmLocal;
        var (x0, y0, x1, y1) = LocalBox();
        AddLocalQuad(list, camera, transform.localToWorldMatrix, _texture, x0, y0, x1, y1, Vector2.Zero, Vector2.One, tint);
    }

    public override void OnDestroy()
    {
        _texture?.ReleaseGpu();
        _texture = null;
    }
}
