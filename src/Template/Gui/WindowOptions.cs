using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

public enum WinAnimType { AlphaFade = 0, Move = 1, Scale = 2 }

/// <summary>Where a popup's panel goes, relative to the popup's own rectangle.</summary>
public enum Position
{
    LeftMiddleOut = 0, RightMiddleOut = 1, MiddleBottomOut = 2, MiddleTopOut = 3,
    LeftMiddleIn = 4, RightMiddleIn = 5, MiddleBottomIn = 6, MiddleTopIn = 7,
    CustomPosition = 8, AsIs = 9, Center = 10,
}

/// <summary>From where a panel grows when it scales in (and into where it shrinks).</summary>
public enum ScaleType { CenterXY = 0, CenterX = 1, CenterY = 2, Top = 3, Bottom = 4, Left = 5, Right = 6 }

[Serializable]
public sealed class FadeAnim
{
    public float time = 0.2f;
}

[Serializable]
public sealed class MoveAnim
{
    public Position toPosition = Position.AsIs;
    public float time = 0.2f;
    public Vector3 customPosition;
    public bool useMask;
}

[Serializable]
public sealed class ScaleAnim
{
    public ScaleType scaleType = ScaleType.CenterXY;
    public float time = 0.2f;
}

/// <summary>How a popup's panel comes in and goes out (the type name is the framework's own spelling).</summary>
[Serializable]
public sealed class WindowOpions
{
    public WinAnimType inAnim = WinAnimType.AlphaFade;
    public WinAnimType outAnim = WinAnimType.AlphaFade;
    public MoveAnim? inMoveAnim;
    public MoveAnim? outMoveAnim;
    public ScaleAnim? inScaleAnim;
    public ScaleAnim? outScaleAnim;
    public FadeAnim? inFadeAnim = new();
    public FadeAnim? outFadeAnim = new();
    public Position instantiatePosition = Position.LeftMiddleOut;
    public Vector2 position;
    public EaseAnim inEase = EaseAnim.EaseLinear;
    public EaseAnim outEase = EaseAnim.EaseLinear;

    public WindowOpions() { }

    public WindowOpions(MoveAnim inMove, MoveAnim outMove)
    {
        inAnim = outAnim = WinAnimType.Move;
        inMoveAnim = inMove;
        outMoveAnim = outMove;
    }

    public WindowOpions(ScaleAnim inScale, ScaleAnim outScale)
    {
        inAnim = outAnim = WinAnimType.Scale;
        inScaleAnim = inScale;
        outScaleAnim = outScale;
    }

    public WindowOpions(FadeAnim inFade, FadeAnim outFade)
    {
        inAnim = outAnim = WinAnimType.AlphaFade;
        inFadeAnim = inFade;
        outFadeAnim = outFade;
    }
}

/// <summary>
/// The placement geometry shared by the popup manager and the move animations: where a panel of a
/// given size stands against the popup's rectangle, in world coordinates.
/// </summary>
public static class PopupGeometry
{
    /// <summary>
    /// The panel's world position for <paramref name="position"/>; null for <see cref="Position.CustomPosition"/>,
    /// <see cref="Position.AsIs"/> and values outside the list, which each caller handles its own way.
    /// </summary>
    public static Vector3? Place(Position position, RectTransform root, RectTransform panel)
    {
        var rc = root.GetWorldCorners();
        var pc = panel.GetWorldCorners();
        return Place(position, rc[0].X, rc[0].Y, rc[2].X, rc[2].Y, pc[2].X - pc[0].X, pc[2].Y - pc[0].Y, panel.position.Z);
    }

    /// <summary>The same from the rectangle's edges (left, bottom, right, top) and the panel's size.</summary>
    public static Vector3? Place(Position position, float L, float B, float R, float T, float W, float H, float z)
    {
        float midX = (L + R) / 2f, midY = (B + T) / 2f;
        return position switch
        {
            Position.LeftMiddleOut => new Vector3(L - W / 2f, midY, z),
            Position.RightMiddleOut => new Vector3(R + W / 2f, midY, z),
            Position.MiddleBottomOut => new Vector3(midX, B - H / 2f, z),
            Position.MiddleTopOut => new Vector3(midX, T + H / 2f, z),
            Position.LeftMiddleIn => new Vector3(L + W / 2f, midY, z),
            Position.RightMiddleIn => new Vector3(R - W / 2f, midY, z),
            Position.MiddleBottomIn => new Vector3(midX, B + H / 2f, z),
            Position.MiddleTopIn => new Vector3(midX, T - H / 2f, z),
            Position.Center => new Vector3(midX, midY, z),
            _ => null,
        };
    }
}
