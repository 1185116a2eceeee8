using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>One touch, shared by every message of that touch: where it is, what lies under it, how it moved.</summary>
public sealed class TouchPadEventArgs
{
    public TouchPadMessageTarget? firstSelected;
    public Collider2D[] hits = Array.Empty<Collider2D>();
    public Vector2 touchDeltaPosRaw;
    public Vector2 priorityAxe;
    public Vector2 lastDragDir;
    public Vector3 wPos;
    public Vector2 touchPos;

    public Vector2 PriorAxe => priorityAxe;
    public Vector2 DragDirection => touchDeltaPosRaw;
    public Vector2 LastDragDirection => lastDragDir;
    public Vector3 WorldPos => wPos;

    /// <summary>Takes the pointer at <paramref name="position"/> and finds the colliders under it.</summary>
    public void SetTouch(Vector2 position, Vector2 deltaPosition, TouchPhase touchPhase, bool onlyTopCollider)
        => SetTouch(position, deltaPosition, touchPhase, onlyTopCollider, ownArea: null);

    /// <summary>
    /// As the other form; UI elements of <paramref name="ownArea"/> (a router's own catch area)
    /// don't count as lying in front.
    /// </summary>
    internal void SetTouch(Vector2 position, Vector2 deltaPosition, TouchPhase touchPhase, bool onlyTopCollider, SceneObject? ownArea)
    {
        // Every canvas is drawn over the world, so any UI element under the point covers every
        // collider there, whichever router mode asks.
        bool blocked = UiInFront(position, ownArea);
        touchPos = position;
        var cam = Camera.main;
        if (cam != null) wPos = cam.ScreenToWorldPoint(new Vector3(position, 0f));
        if (blocked)
            hits = Array.Empty<Collider2D>();
        else
        {
            var all = Physics2D.OverlapPointAll(new Vector2(wPos.X, wPos.Y));
            hits = onlyTopCollider ? (all.Length > 0 ? new[] { all[0] } : Array.Empty<Collider2D>()) : all;
        }
        touchDeltaPosRaw = deltaPosition;
        if (touchPhase == TouchPhase.Moved)
        {
            lastDragDir = deltaPosition;
            priorityAxe = GetPriorityOneDirAbs(deltaPosition);
        }
    }

    /// <summary>Takes position, delta and phase from a touch record.</summary>
    public void SetTouch(Touch touch, bool onlyTopCollider)
        => SetTouch(touch.position, touch.deltaPosition, touch.phase, onlyTopCollider);

    public SceneObject? GetIconDrag() => firstSelected.Exists() ? firstSelected!.GetDataIcon() : null;

    public static Vector2 GetPriorityOneDirAbs(Vector2 v) => MathF.Abs(v.X) > MathF.Abs(v.Y) ? new Vector2(1, 0) : new Vector2(0, 1);

    private static bool UiInFront(Vector2 position, SceneObject? ownArea)
    {
        foreach (var hit in PointerEvents.RaycastAll(position))
        {
            if (ownArea != null && IsUnder(hit.sceneObject, ownArea)) continue;
            return true;
        }
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.parentObject)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
