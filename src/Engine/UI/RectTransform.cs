using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A UI transform: anchors into the parent's rect, a pivot, a size and a position relative to the
/// anchors. Its local position is derived from those, so moving either keeps them in step.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100), _anchoredPosition;
    private float _z;
    private Rect _cachedRect;
    internal Canvas? rootCanvas;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Invalidate(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Invalidate(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Invalidate(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Invalidate(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Invalidate(); } }

    // A canvas that is not inside another rect (a root, or a child of a plain object such as a
    // kept manager) covers the screen, whatever its parent's transform.
    internal bool IsCanvasRoot => rootCanvas != null && parent is not RectTransform;

    internal override bool placedOnScreen => IsCanvasRoot;

    private Rect ParentRect() => parent is RectTransform prt ? prt.rect : default;

    private Vector2 AnchorReference()
    {
        if (IsCanvasRoot) return Vector2.Zero;
        var pr = ParentRect();
        var aMin = pr.min + pr.size * _anchorMin;
        var aMax = pr.min + pr.size * _anchorMax;
        return Vector2.Lerp(aMin, aMax, _pivot);
    }

    public override Vector3 localPosition
    {
        get
        {
            if (IsCanvasRoot) return Vector3.Zero;
            var p = AnchorReference() + _anchoredPosition;
            return new Vector3(p, _z);
        }
        set
        {
            if (IsCanvasRoot) return;
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
            Invalidate();
        }
    }

    /// <summary>The rect in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            if (dirty) Refresh();
            return _cachedRect;
        }
    }

    // The rect first: the world matrix reads the parent's rect, never this one.
    private protected override void Refresh()
    {
        _cachedRect = ComputeRect();
        base.Refresh();
    }

    private Rect ComputeRect()
    {
        Vector2 size;
        if (IsCanvasRoot) size = rootCanvas!.ScreenSizeInCanvasUnits();
        else
        {
            var pr = ParentRect();
            size = pr.size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>A canvas root sits on the screen: bottom-left at the origin, scaled by the canvas scale factor.</summary>
    public override Matrix4x4 localMatrix
    {
        get
        {
            if (!IsCanvasRoot) return base.localMatrix;
            float s = rootCanvas!.scaleFactor;
            var size = rootCanvas.ScreenSizeInCanvasUnits();
            var offset = new Vector3(_pivot.X * size.X * s, _pivot.Y * size.Y * s, 0);
            return Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(offset);
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Invalidate();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Invalidate();
        }
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the width or height, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRect();
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - pr.width * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - pr.height * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Invalidate();
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Centre of the rect in world (screen) coordinates.</summary>
    public Vector2 WorldCenter()
    {
        var r = rect;
        var p = Vector3.Transform(new Vector3(r.center, 0), localToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether a screen point falls inside the rect (handles rotation and scale).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(screen, 0), inv);
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
