using System.Numerics;

namespace Tovabell.Engine;

/// <summary>A screen-space UI root: its rect covers the screen, scaled by its scaler.</summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    /// <summary>Canvases draw in this order (lower first); equal orders keep hierarchy order.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            TransformState.Touch(); // the kept canvas order follows
        }
    }

    private CanvasScaler? _scaler;

    public override void Awake() => Bind();

    internal void Bind()
    {
        if (sceneObject.rectTransform is { } rt) rt.rootCanvas = this;
        _scaler = GetComponent<CanvasScaler>();
        transform.Invalidate();
    }

    public float scaleFactor
    {
        get
        {
            if (_scaler == null || _scaler.isDestroyed) _scaler = GetComponent<CanvasScaler>();
            return _scaler != null ? _scaler.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        }
    }

    public Vector2 ScreenSizeInCanvasUnits()
    {
        float s = scaleFactor;
        return new Vector2(Screen.width / s, Screen.height / s);
    }

    public bool isRootCanvas => sceneObject.parentObject == null || sceneObject.parentObject.GetComponentInParent<Canvas>() == null;

    public override void OnDestroy()
    {
        if (sceneObject.rectTransform is { } rt && rt.rootCanvas == this)
        {
            rt.rootCanvas = null;
            rt.Invalidate();
        }
    }
}

/// <summary>Scales a canvas to the screen from a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1080, 1920);
    private float _match, _scaleFactor = 1f;

    // Each change dirties the canvas's rects so their cached matrices follow the new scale.
    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; Changed(); } }
    public Vector2 referenceResolution { get => _reference; set { _reference = value; Changed(); } }
    /// <summary>0 matches width, 1 matches height, blended on a log scale in between.</summary>
    public float matchWidthOrHeight { get => _match; set { _match = value; Changed(); } }
    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value; Changed(); } }

    private void Changed()
    {
        if (Owner is { } o) o.transform.Invalidate();
        else TransformState.Touch();
    }

    public override void Awake() => GetComponent<Canvas>()?.Bind();

    // the canvas falls back to unit scale
    public override void OnDestroy() => Changed();

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_mode == ScaleMode.ConstantPixelSize) return float.IsFinite(_scaleFactor) ? Math.Max(1e-4f, _scaleFactor) : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = float.IsFinite(_match) ? Math.Clamp(_match, 0f, 1f) : 0f;
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}

/// <summary>Fades and gates input for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
