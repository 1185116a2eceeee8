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

    /// <summary>Whether <paramref name="s"/> is what <see cref="StyleAt"/> gives at this scale now (no allocation: asked every draw).</summary>
    private bool IsStyleAt(TextStyle s, float scale)
        => s.Font == font && s.Size == fontSize * scale && s.Alignment == alignment && s.Wrap == wrap
            && s.LineSpacing == lineSpacing && s.OutlineWidth == outlineWidth * scale && s.OutlineColor == outlineColor
            && s.ShadowOffset == shadowOffset * scale && s.ShadowColor == shadowColor && s.BestFit == bestFit
            && s.MinSize == minSize * scale && s.GradientTop == gradientTop && s.GradientBottom == gradientBottom
            && s.Color == Color.white;

    /// <summary>Width and height the text needs, in canvas units, for a given width limit.</summary>
    public Vector2 Measure(float maxWidth = float.PositiveInfinity)
        => TextRasterizer.Measure(text ?? "", StyleAt(1f), maxWidth);

    public override void Populate(DrawList list, float alpha)
    {
        if (!Box(alpha, out var rt, out var box)) return;
        if (HasVertexModifiers)
        {
            PopulateGlyphs(list, rt, StyleAt(box.scale), box.w, box.h, alpha);
            return;
        }
        if (Due(rt, box, out float paintScale) is { } due)
        {
            var (_, style, w, h) = due;
            var pixels = TakeAhead(due) ?? TextRasterizer.Render(text, style, w, h, out _);
            TextsAhead.Repainted();
            if (_texture == null) _texture = new Texture(w, h, pixels) { Name = "text" };
            else _texture.SetPixels(w, h, pixels);
            _lastText = text;
            _lastStyle = style;
            _paintScale = paintScale;
            _paintSize = rt.rect.size;
            _paintAspect = box.aspect;
        }
        else if (!PaintedAt(box.scale)) TextsAhead.Stretched();
        _drawnScale = box.scale;
        list.AddQuad(_texture!, XY(Corners[0]), XY(Corners[1]), XY(Corners[2]), XY(Corners[3]),
            Vector2.Zero, Vector2.One, box.tint);
    }

    /// <summary>Where a label shows this frame: its size in pixels, screen pixels per canvas unit, width over height, tint.</summary>
    private readonly record struct OnScreen(int w, int h, float scale, float aspect, Color32 tint);

    /// <summary>The label's box on screen in pixels and its scale there; false when nothing shows.</summary>
    private bool Box(float alpha, out RectTransform rt, out OnScreen box)
        => Geometry(alpha, false, out rt, out box) && box.w > 0;

    /// <summary>
    /// As <see cref="Box"/>, but also true for a label too small to show yet (a popup's first frame
    /// of growing in), with its scale and shape and a size of 0, and, <paramref name="evenFaded"/>,
    /// for one faded out.
    /// </summary>
    private bool Geometry(float alpha, bool evenFaded, out RectTransform rt, out OnScreen box)
    {
        rt = rectTransform!;
        box = default;
        if (rt == null || string.IsNullOrEmpty(text)) return false;
        var tint = Tint(color, alpha);
        if (tint.a == 0 && !evenFaded) return false;
        rt.GetWorldCorners(Corners);
        float wPx = Vector3.Distance(Corners[0], Corners[3]);
        float hPx = Vector3.Distance(Corners[0], Corners[1]);
        var r = rt.rect;
        if (r.height <= 0 || !float.IsFinite(wPx) || !float.IsFinite(hPx)) return false;
        bool shows = wPx >= 1 && hPx >= 1;
        // scaled to nothing, its shape is its rect's
        float aspect = hPx > 1e-3f ? wPx / hPx : r.width / r.height;
        box = new OnScreen(shows ? Math.Clamp((int)MathF.Ceiling(wPx), 1, 4096) : 0, shows ? Math.Clamp((int)MathF.Ceiling(hPx), 1, 4096) : 0,
            hPx / r.height, aspect, tint);
        return true;
    }

    // What the texture was painted for (its scale, box in canvas units, width over height) and the scale of the last draw.
    private float _paintScale, _drawnScale, _paintAspect;
    private Vector2 _paintSize;

    private bool PaintedAt(float scale) => MathF.Abs(scale - _paintScale) <= 1e-4f * _paintScale;

    // How far a texture is drawn enlarged while its label's scale moves, before it is painted again.
    private const float MostEnlarged = 1.3f;

    /// <summary>
    /// What this draw has to paint (text, style, size in pixels) and at which scale, or null when the
    /// texture serves: it was painted for this text, style, box and scale, or the label's scale is
    /// moving (a popup growing in) and the texture, shrunk or a little enlarged, stands in until it
    /// holds. A label inside a growing popup is painted at the scale the popup settles on, so its
    /// grow-in paints it once.
    /// </summary>
    private (string text, TextStyle style, int w, int h)? Due(RectTransform rt, in OnScreen box, out float paintScale)
    {
        paintScale = box.scale;
        var size = rt.rect.size;
        if (_texture != null && _lastText == text && size == _paintSize && MathF.Abs(box.aspect - _paintAspect) <= 0.01f * _paintAspect
            && IsStyleAt(_lastStyle!, _paintScale))
        {
            if (PaintedAt(box.scale)) return null;
            if (box.scale != _drawnScale && box.scale <= _paintScale * MostEnlarged) return null;
        }
        paintScale = SettledScale(box.scale);
        if (paintScale == box.scale) return box.w > 0 ? (text, StyleAt(box.scale), box.w, box.h) : null;
        // the box at the settled scale (its shape on screen stays)
        float hPx = size.Y * paintScale;
        if (hPx < 1 || hPx * box.aspect < 1) return null;
        return (text, StyleAt(paintScale),
            Math.Clamp((int)MathF.Ceiling(hPx * box.aspect - 0.01f), 1, 4096), Math.Clamp((int)MathF.Ceiling(hPx - 0.01f), 1, 4096));
    }

    /// <summary>
    /// The label's scale once the scale tweens of it and its parents have ended: the canvas's scale
    /// times each one's local scale, or the one its tween ends on (so every frame of a grow-in, even
    /// one scaled to nothing, gives the same). Without such tweens, <paramref name="scale"/>.
    /// </summary>
    private float SettledScale(float scale)
    {
        float settled = 1f;
        bool tweened = false;
        for (var o = sceneObject; o != null; o = o.parentObject)
        {
            if (o.rectTransform is not { } ort) return scale;
            // the canvas's own scale is the screen's
            if (ort.IsCanvasRoot)
            {
                if (!tweened || o.GetComponent<Canvas>() is not { } canvas) return scale;
                settled *= canvas.scaleFactor;
                return settled > 0 && float.IsFinite(settled) ? settled : scale;
            }
            if (Tween.ScaleHeading(o, out var to))
            {
                settled *= MathF.Abs(to.Y);
                tweened = true;
            }
            else settled *= MathF.Abs(o.transform.localScale.Y);
        }
        return scale;
    }

    // Pixels painted on a worker before this frame's draw, and what they were painted for.
    private byte[]? _ahead;
    private string? _aheadText;
    private TextStyle? _aheadStyle;
    private int _aheadW, _aheadH;

    internal bool hasPixelsAhead => _ahead != null;

    /// <summary>Whether the pixels painted ahead are for exactly this paint (a label resized since needs others).</summary>
    internal bool HasPixelsAheadFor((string text, TextStyle style, int w, int h) due)
        => _ahead != null && HasPixelsAheadForCore(due);

    private bool HasPixelsAheadForCore((string text, TextStyle style, int w, int h) due)
        => _aheadText == due.text && _aheadW == due.w && _aheadH == due.h && _aheadStyle == due.style;

    private byte[]? TakeAhead((string text, TextStyle style, int w, int h) due)
    {
        var pixels = _ahead;
        _ahead = null;
        return pixels != null && HasPixelsAheadForCore(due) ? pixels : null;
    }

    /// <summary>
    /// What this label's next draw would have to paint (its text, style and size), or null when
    /// its texture is current or it draws another way (main thread). One faded out or too small to
    /// show yet counts: it is likely fading or growing into view.
    /// </summary>
    internal (string text, TextStyle style, int w, int h)? PaintDue()
    {
        if (!enabled || isDestroyed || HasVertexModifiers || !Geometry(1f, true, out var rt, out var box)) return null;
        return Due(rt, box, out _);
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
