using System.Numerics;

namespace Tovabell.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How text is painted into a box.</summary>
public sealed record TextStyle
{
    /// <summary>Null means <see cref="Fonts.Default"/>.</summary>
    public FontFace? Font { get; init; }
    /// <summary>Font size in pixels (the em size).</summary>
    public float Size { get; init; } = 24f;
    public Color Color { get; init; } = Color.white;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    /// <summary>Word wrap at the box width; CJK text may break between any two characters.</summary>
    public bool Wrap { get; init; }
    /// <summary>Multiplier of the font's line height; 1 is normal.</summary>
    public float LineSpacing { get; init; } = 1f;
    /// <summary>Outline thickness in pixels around each glyph; 0 draws none.</summary>
    public float OutlineWidth { get; init; }
    public Color OutlineColor { get; init; } = Color.black;
    /// <summary>Shadow offset in pixels with y up, like the screen: (2, -2) is down and right.</summary>
    public Vector2 ShadowOffset { get; init; }
    /// <summary>Shadow colour; alpha 0 draws no shadow.</summary>
    public Color ShadowColor { get; init; } = Color.clear;
    /// <summary>Shrinks the size until the text fits the box, never below <see cref="MinSize"/>.</summary>
    public bool BestFit { get; init; }
    public float MinSize { get; init; } = 8f;
    /// <summary>Optional vertical fill gradient per line; a missing end uses <see cref="Color"/>.</summary>
    public Color? GradientTop { get; init; }
    public Color? GradientBottom { get; init; }
}
