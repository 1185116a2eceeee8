using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A text label: shaped and painted into a texture at the size it is shown on screen, repainted
/// only when the text, its style or its on-screen size changes.
/// </summary>
public sealed partial class Text : Graphic
{
    public string text = "";
    public FontFace? font;
    /// <summary>Size in canvas units (the reference resolution's pixels).</summary>
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool bestFit;
    public float minSize = 10f;
    public float outlineWidth;
    public Color outlineColor = Color.black;
    public Vector2 shadowOffset;
    public Color shadowColor = Color.clear;
    public Color? gradientTop, gradientBottom;

    private Texture? _texture;
    private TextStyle? _lastStyle;
    private string? _lastText;
    private int _lastW, _lastH;

    public Text() => raycastTarget = false;

    /// <summary>The style at a given on-screen scale (screen pixels per canvas unit).</summary>
    public TextStyle StyleAt(float scale) => new()
    {
        Font = font,
        Size = fontSize * scale,
        Color = Color.white, // tinted per vertex so colour changes need no repaint
        Alignment = alignment,
        Wrap = wrap,
        LineSpacing = lineSpacing,
        OutlineWidth = outlineWidth * scale,
        OutlineColor = outlineColor,
        ShadowOffset = shadowOffset * scale,
        ShadowColor = shadowColor,
        BestFit = bestFit,
        MinSize = minSize * scale,
        GradientTop = gradientTop,
        GradientBottom = gradientBottom,
    };

    /// <summary>Width and height the text needs, in canvas units, for a given width limit.</summary>
    public Vector2 Measure(float maxWidth = float.PositiveInfinity)
        => TextRasterizer.Measure(text ?? "", StyleAt(1f), maxWidth);

    public override void Populate(DrawList list, float alpha)
    {
        if (!Box(alpha, out var rt, out int w, out int h, out var style, out var tint)) return;
        if (HasVertexModifiers)
        {
            PopulateGlyphs(list, rt, style, w, h, alpha);
            return;
        }
        if (Stale(w, h, style))
        {
            var pixels = TakeAhead(w, h, style) ?? TextRasterizer.Render(text, style, w, h, out _);
            TextsAhead.Repainted();
            if (_texture == null) _texture = new Texture(w, h, pixels) { Name = "text" };
            else _texture.SetPixels(w, h, pixels);
            _lastText = text;
            _lastStyle = style;
            _lastW = w;
            _lastH = h;
        }
        list.AddQuad(_texture!, XY(Corners[0]), XY(Corners[1]), XY(Corners[2]), XY(Corners[3]),
            Vector2.Zero, Vector2.One, tint);
    }

    /// <summary>The label's box on screen in pixels and its style there; false when nothing shows.</summary>
    private bool Box(float alpha, out RectTransform rt, out int w, out int h, out TextStyle style, out Color32 tint)
    {
        rt = rectTransform!;
        w = h = 0;
        style = null!;
        tint = default;
        if (rt == null || string.IsNullOrEmpty(text)) return false;
        tint = Tint(color, alpha);
        if (tint.a == 0) return false;
        rt.GetWorldCorners(Corners);
        float wPx = Vector3.Distance(Corners[0], Corners[3]);
        float hPx = Vector3.Distance(Corners[0], Corners[1]);
        var r = rt.rect;
        if (wPx < 1 || hPx < 1 || r.height <= 0) return false;
        float scale = hPx / r.height;
        w = Math.Clamp((int)MathF.Ceiling(wPx), 1, 4096);
        h = Math.Clamp((int)MathF.Ceiling(hPx), 1, 4096);
        style = StyleAt(scale);
        return true;
    }

    private bool Stale(int w, int h, TextStyle style)
        => _texture == null || _lastText != text || _lastW != w || _lastH != h || _lastStyle != style;

    // Pixels painted on a worker before this frame's draw, and what they were painted for.
    private byte[]? _ahead;
    private string? _aheadText;
    private TextStyle? _aheadStyle;
    private int _aheadW, _aheadH;

    internal bool hasPixelsAhead => _ahead != null;

    /// <summary>Whether the pixels painted ahead are for exactly this paint (a label resized since needs others).</summary>
    internal bool HasPixelsAheadFor((string text, TextStyle style, int w, int h) due)
        => _ahead != null && _aheadText == due.text && _aheadW == due.w && _aheadH == due.h && _aheadStyle == due.style;

    private byte[]? TakeAhead(int w, int h, TextStyle style)
    {
        var pixels = _ahead;
        _ahead = null;
        return pixels != null && _aheadText == text && _aheadW == w && _aheadH == h && _aheadStyle == style ? pixels : null;
    }

    /// <summary>
    /// What this label's next draw would have to paint (its text, style and size), or null when
    /// its texture is current or it draws another way (main thread).
    /// </summary>
    internal (string text, TextStyle style, int w, int h)? PaintDue(float alpha)
    {
        if (!enabled || isDestroyed || HasVertexModifiers || !Box(alpha, out _, out int w, out int h, out var style, out _)) return null;
        return Stale(w, h, style) ? (text, style, w, h) : null;
    }

    /// <summary>Hands over pixels painted ahead for <paramref name="due"/>; the next draw takes them if nothing changed meanwhile.</summary>
    internal void GiveAhead((string text, TextStyle style, int w, int h) due, byte[] pixels)
    {
        _ahead = pixels;
        (_aheadText, _aheadStyle, _aheadW, _aheadH) = due;
    }

    // a label coming into view: the next draw paints the newly shown ones side by side
    public override void OnEnable() => TextsAhead.Shown();

    public override void OnDestroy()
    {
        _texture?.ReleaseGpu();
        _texture = null;
        _ahead = null;
        ReleaseGlyphs();
    }
}
