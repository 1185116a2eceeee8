/*
 * Pans the content by writing its anchoredPosition, with UpdateBounds measuring both rects in the
 * view's local space and CalculateOffset turning those bounds into the correction back to an edge.
 * PointerEvents calls OnInitializePotentialDrag at the press, then OnBeginDrag, OnDrag and
 * OnEndDrag, which work through _dragging and the recorded start points. LateUpdate glides or
 * springs while no drag runs, estimates the speed during one, and raises onValueChanged when the
 * position or bounds differ from the last record. The cached bounds go stale when the layout
 * changes, so refresh them before calculating.
 */
using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A scrolling list: dragging moves <see cref="content"/> inside <see cref="viewport"/> (our own
/// rect when unset); after release it glides on and slows down, and at the ends it either
/// stretches and springs back or stops. Put a <see cref="RectMask"/> on the viewport to clip the
/// content. The content should be a direct child of the viewport.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so nothing pulls the content back; Elastic
    /// lets it pass an end and springs it home; Clamped applies the whole correction at once.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    /// <summary>
    /// These two flags lock drags and glides through SetContentPosition; the normalized position
    /// setters move an axis even when its flag is off.
    /// </summary>
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the spring takes to pull an overstretched list back (elastic only).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of gliding (0 stops at once, 1 never slows).</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Called with the normalized position whenever the content moved.</summary>
    public readonly UIEvent<Vector2> onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart;
    /// <summary>
    /// Valid only as of the last UpdateBounds call; CalculateOffset reads them without refreshing.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    /// <summary>
    /// The state at the last UpdatePrevData. LateUpdate compares against it to detect a change, and
    /// _prevPosition is also the base for the drag speed.
    /// </summary>
    private Rect _prevView, _prevContent;
    private Vector2 _prevPosition;
    private bool _hasPrev, _warnedSettings;

    // Scratch space per thread: tests draw and hit-test on several threads at once.
    [ThreadStatic] private static Vector3[]? _corners;
    /// <summary>
    /// Created on demand because an initializer on a thread-static field runs for one thread only
    /// and would leave null on the others.
    /// </summary>
    private static Vector3[] Corners => _corners ??= new Vector3[4];

    /// <summary>Content speed in units per second (the glide after release).</summary>
    public Vector2 velocity
    {
        get => _velocity;
        // One non-finite component drops the whole vector, since NaN would otherwise spread into
        // the content position on the next glide step.
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    public bool isDragging => _dragging;

    /// <summary>Ends the glide at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private RectTransform? ViewRect => viewport.Exists() ? viewport : rectTransform;

    public override void Start()
    {
        if (!content.Exists())
            Log.Warning($"ScrollView '{name}' has no content; it will not scroll.");
        UpdateBounds();
        // Recording the baseline here keeps the first LateUpdate from reporting the opening layout
        // as a move.
        UpdatePrevData();
    }

    /// <summary>
    /// A disabled handler is skipped by PointerEvents, so OnEndDrag may not arrive; without this
    /// reset _dragging could stay true and block the glide and spring after enabling again.
    /// </summary>
    public override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- normalized position ----

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the bottom end, 1 the top end.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cs = Get(_contentBounds.size, axis), vs = Get(_viewBounds.size, axis);
        float cMin = Get(_contentBounds.min, axis), vMin = Get(_viewBounds.min, axis);
        // With nothing to scroll the division below would be by about zero, so the answer is just
        // one end or the other.
        if (cs - vs <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 250, 50 of the 200 hidden units lie
        // before the view, giving 0.25.
        return (vMin - cMin) / (cs - vs);
    }

    /// <summary>
    /// Inverts GetNormalized: for 0.25 with 200 hidden units the content's min edge must sit 50
    /// before the view's, and the position shifts by the difference. The value is not clamped, so
    /// one outside 0..1 goes past the end. The event is left to the next LateUpdate.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"ScrollView '{name}': normalized position must be a finite number (got {value}); ignored.");
            return;
        }
        if (!content.Exists()) return;
        UpdateBounds();
        float hidden = Get(_contentBounds.size, axis) - Get(_viewBounds.size, axis);
        float wantMin = Get(_viewBounds.min, axis) - value * hidden;
        var pos = content.anchoredPosition;
        float target = Get(pos, axis) + wantMin - Get(_contentBounds.min, axis);
        // A position set from code takes over from a glide on that axis.
        if (!_dragging) SetAxis(ref _velocity, axis, 0f);
        if (MathF.Abs(Get(pos, axis) - target) <= 0.001f) return;
        SetAxis(ref pos, axis, target);
        content.anchoredPosition = pos;
        UpdateBounds();
    }

    // ---- dragging ----

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        var view = ViewRect;
        if (!content.Exists() || view == null) return;
        UpdateBounds();
        // From the press point, so the content stays under the pointer.
        _pointerStart = Local(view, e.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var view = ViewRect;
        // _dragging is set only by OnBeginDrag, so moves after a disable are ignored until a new
        // drag starts.
        if (!_dragging || !content.Exists() || view == null) return;
        UpdateBounds();
        // Measured from the drag's start and not added up per move, so the rubber resistance below
        // is not compounded from one event to the next.
        var position = _contentStart + (Local(view, e.position) - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly at the end; the elastic branch then gives back part of the
        // overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Dragged 100 past the left end of a 200-wide view, offset is -100 and RubberDelta
            // about -43, so the content rests about 43 past the end.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    // ---- each frame ----

    public override void LateUpdate()
    {
        if (!content.Exists()) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        // The floor on spring keeps SmoothDamp from dividing by zero when elasticity is zero or
        // negative.
        float decel = Math.Clamp(decelerationRate, 0f, 1f), spring = Math.Max(0.0001f, elasticity);
        if (!_warnedSettings && (decel != decelerationRate || elasticity <= 0 || !float.IsFinite(elasticity)))
        {
            _warnedSettings = true;
            Log.Warning($"ScrollView '{name}': decelerationRate must be in 0..1 and elasticity above 0; using {decel} and {spring}.");
        }
        var offset = CalculateOffset(Vector2.Zero);
        // A nonzero offset alone is enough to enter, so a list let go past its end springs back
        // even at zero speed.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                float p = Get(position, axis);
                float off = Get(offset, axis);
                // Chosen per axis, so one can spring back while the other glides. The spring takes
                // over the current speed and works even with inertia off.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, spring, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising to dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after one second, in one step or many.
                    v *= MathF.Pow(decel, dt);
                    // The decay alone only approaches zero, so speeds under one unit per second
                    // are cut to end the glide.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                SetAxis(ref _velocity, axis, v);
                SetAxis(ref position, axis, p);
            }
            if (movementType == MovementType.Clamped)
            {
                UpdateBounds();
                position += CalculateOffset(position - content.anchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // Must run before UpdatePrevData, while _prevPosition still holds the earlier
            // position. Blending by dt * 10 smooths jitter, and holding the pointer still before
            // release lets the speed fade away.
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, Math.Clamp(dt * 10f, 0f, 1f));
        }
        // Resizing the view or content also counts as a change, since it can alter the normalized
        // position without moving anything.
        if (!_hasPrev || !_viewBounds.Equals(_prevView) || !_contentBounds.Equals(_prevContent) || content.anchoredPosition != _prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            // Recorded after the listeners ran, so one that sets the normalized position is not
            // called again just for its own change.
            UpdatePrevData();
        }
    }

    // ---- helpers ----

    private void SetContentPosition(Vector2 position)
    {
        var cur = content!.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        // Writing an equal position would still invalidate the transform, as the anchoredPosition
        // setter does not compare.
        if (position == cur) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    private void UpdatePrevData()
    {
        _prevPosition = content.Exists() ? content.anchoredPosition : Vector2.Zero;
        _prevView = _viewBounds;
        _prevContent = _contentBounds;
        _hasPrev = true;
    }

    /// <summary>View and content bounds in the viewport's local space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        if (view == null || !content.Exists())
        {
            // Equal empty bounds make the normalized position read 0 on both axes.
            _viewBounds = _contentBounds = default;
            return;
        }
        _viewBounds = view.rect;
        content.GetWorldCorners(Corners);
        var toView = view.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) / 2f;
        // Content smaller than the view counts as view-sized, grown away from its pivot.
        var excess = _viewBounds.size - size;
        var pivot = content.pivot;
        // With a pivot at the right edge, content 100 wide in a 300 view has an excess of 200; the
        // centre moves 100 left and the right edge stays put.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.height; }
        _contentBounds = new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = _viewBounds.xMax - max.X, minOffset = _viewBounds.xMin - min.X;
            // Negative when a gap has opened at the left: content starting 20 inside the view
            // gives -20. Padding to view size means both ends cannot gape at once.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = _viewBounds.yMax - max.Y, minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows with the stretch but stays below viewSize in magnitude, so resistance increases the
    /// further the pointer pulls; the sign follows the stretch.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Steps a critically damped spring, using a polynomial in place of the exponential decay. It
    /// returns the new position and updates velocity, which the caller must keep for the next
    /// frame.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons agree when the step has passed the target, so it lands there and stops
        // instead of swinging back.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>
    /// Drag points are compared in view space, so the canvas scale does not change how far the
    /// content follows the pointer.
    /// </summary>
    private static Vector2 Local(RectTransform rt, Vector2 screen)
    {
        var p = rt.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
