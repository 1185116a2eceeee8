/*
 * Turns a press or drag on a track into a number within a range, and draws that number by moving
 * anchors. Pointer positions pass through UpdateDrag into normalizedValue, and from there into
 * Set, which every change of the value goes through: it checks, clamps, stores, redraws, then
 * notifies. The drawing reads the stored value back as a 0..1 fraction, so direction affects only
 * the visuals and the pointer mapping. OnPointerDown leaves a grab offset that later OnDrag calls
 * rely on.
 */
using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle and set by pressing or
/// dragging along the track.
/// </summary>
public sealed class Slider : Component, ISelectableControl, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>Stretched from the start of its parent to the value (or a filled image's amount).</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value inside its parent, which is the track pressed and dragged on.</summary>
    public RectTransform? handleRect;
    public readonly UIEvent<float> onValueChanged = new();
    public bool interactable = true;

    private Direction _direction = Direction.LeftToRight;
    private float _min, _max = 1f, _value;
    private bool _whole;
    private Vector2 _offset;

    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Moving a bound can clamp the value and so raise onValueChanged. The redraw is still needed
    /// when the value stays put: 5 in 0..10 is drawn at 0.5, but at 0.25 once the maximum is 20.
    /// </summary>
    public float minValue { get => _min; set { if (Valid(value, "minValue")) { _min = value; Set(_value, true); UpdateVisuals(); } } }
    public float maxValue { get => _max; set { if (Valid(value, "maxValue")) { _max = value; Set(_value, true); UpdateVisuals(); } } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => _min == _max ? 0f : MathUtil.InverseLerp(_min, _max, value);
        set
        {
            if (!Valid(value, "normalizedValue")) return;
            Set(MathUtil.Lerp(_min, _max, value), true);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public bool IsInteractable() => interactable && isActiveAndEnabled && Selectable.GroupsAllow(sceneObject);

    /// <summary>
    /// fillRect and handleRect are plain fields, so assigning them redraws nothing; waking,
    /// enabling or a later change places them.
    /// </summary>
    public override void Awake() => UpdateVisuals();

    public override void OnEnable() => UpdateVisuals();

    private bool Valid(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning($"Slider '{name}': {what} must be a finite number (got {v}); ignored.");
        return false;
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first;
        // a range may run from 10 down to 0.
        v = Math.Clamp(v, Math.Min(_min, _max), Math.Max(_min, _max));
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        if (!Valid(v, "value")) return;
        v = Clamp(v);
        // An unchanged value ends here, so a listener that writes the same value back does not
        // loop.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect.Exists())
        {
            if (fillRect.sceneObject.GetComponent<Image>() is { type: Image.Type.Filled } filled)
                filled.fillAmount = n;
            else
            {
                Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
                // At 0.3 the fill spans 0.7..1 when reversed, else 0..0.3.
                if (Reversed) SetAxis(ref aMin, axis, 1f - n);
                else SetAxis(ref aMax, axis, n);
                fillRect.anchorMin = aMin;
                fillRect.anchorMax = aMax;
            }
        }
        if (handleRect.Exists())
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at one point along the axis, while across it they keep spanning
            // 0..1.
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rect the pointer moves along: the handle's parent, else the fill's, else our own.</summary>
    private RectTransform? Track()
    {
        if (handleRect.Exists() && handleRect.parent is RectTransform hp) return hp;
        if (fillRect.Exists() && fillRect.parent is RectTransform fp) return fp;
        return rectTransform;
    }

    private static Vector2 Local(RectTransform rt, Vector2 screen)
    {
        var p = rt.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Cleared on each press so an earlier grab can't shift this one.
        _offset = Vector2.Zero;
        var track = Track();
        // Pressing the handle itself grabs it where it was touched instead of jumping.
        if (track != null && handleRect.Exists() && handleRect.ContainsScreenPoint(e.position))
            _offset = Local(track, e.position) - Local(track, handleRect.WorldCenter());
        else
            UpdateDrag(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        // Checked on each move, so a control disabled mid-drag stops following the pointer.
        if (!IsInteractable()) return;
        UpdateDrag(e.position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        var track = Track();
        if (track == null) return;
        var r = track.rect;
        int axis = Axis;
        float size = Get(r.size, axis);
        if (size <= 0) return;
        // Measured from the rect's minimum, as local zero need not be the track's start. With a
        // minimum of -100, size 200, pointer at 60 and offset 10, t is (50 + 100) / 200 = 0.75, or
        // 0.25 once reversed.
        float t = Math.Clamp((Get(Local(track, screen) - _offset, axis) - Get(r.min, axis)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
