using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// What both touch routers share: the single pointer's state, the targets it holds and the
/// screen-wide events. A router turns the pointer into messages to the touch targets whose 2D
/// colliders lie under it; UI in front of them blocks them.
/// </summary>
public abstract class TouchRouter : Component
{
    public readonly UIEvent<TouchPadEventArgs> ScreenDragEvent = new();
    public readonly UIEvent<TouchPadEventArgs> ScreenPointerDownEvent = new();
    public readonly UIEvent<TouchPadEventArgs> ScreenPointerUpEvent = new();

    /// <summary>A logging switch kept for scene data; nothing reads it.</summary>
    public bool dlog;
    /// <summary>Only the first collider of the point query gets messages.</summary>
    public bool onlyTopCollider = true;

    protected List<Collider2D> hitList = new();
    protected List<Collider2D> newHitList = new();
    protected TouchPadEventArgs tpea = new();
    protected int pointerID = -1;
    protected Vector2 oldPosition;

    public Vector2 ScreenTouchPos { get; set; }
    public bool IsTouched { get; protected set; }
    public bool IsActive { get; set; } = true;

    public void SetTouchActivity(bool activity) => IsActive = activity;

    public Vector2 ScreenDragDirection => ScreenTouchPos - oldPosition;

    public Vector3 WorldTouchPos => GetWorldTouchPos();

    public Vector3 GetWorldTouchPos()
    {
        var cam = Camera.main;
        return cam == null ? Vector3.Zero : cam.ScreenToWorldPoint(new Vector3(ScreenTouchPos, 0f));
    }

    /// <summary>The router's own UI area, which never counts as UI in front of a collider.</summary>
    protected virtual SceneObject? OwnArea => null;

    protected void Touch(Vector2 position, Vector2 delta, TouchPhase phase)
        => tpea.SetTouch(position, delta, phase, onlyTopCollider, OwnArea);

    protected void BeginTouch(Vector2 position)
    {
        tpea = new TouchPadEventArgs();
        ScreenTouchPos = position;
        oldPosition = position;
        Touch(position, Vector2.Zero, TouchPhase.Began);
        hitList = new List<Collider2D>(tpea.hits);
        foreach (var hit in hitList)
        {
            TouchMessages.Send(hit, t => t.PointerDown(tpea));
            if (tpea.firstSelected == null) tpea.firstSelected = TouchMessages.TargetOf(hit);
        }
        ScreenPointerDownEvent.Invoke(tpea);
    }

    /// <summary>A move: leaves and enters targets; returns the hits now under the pointer.</summary>
    protected void MoveTouch(Vector2 position, bool sendDragBegin)
    {
        ScreenTouchPos = position;
        Touch(position, position - oldPosition, TouchPhase.Moved);
        oldPosition = position;
        newHitList = new List<Collider2D>(tpea.hits);
        if (sendDragBegin)
            foreach (var held in hitList) TouchMessages.Send(held, t => t.DragBegin(tpea));
        foreach (var held in hitList)
        {
            if (!newHitList.Contains(held)) TouchMessages.Send(held, t => t.DragExit(tpea));
            else TouchMessages.Send(held, t => t.Drag(tpea));
        }
        foreach (var hit in newHitList)
            if (!hitList.Contains(hit)) TouchMessages.Send(hit, t => t.DragEnter(tpea));
        hitList = newHitList;
        ScreenDragEvent.Invoke(tpea);
    }

    /// <summary>A release: each target gets exactly one pointer-up; those under the point also a drop.</summary>
    protected void EndTouch(Vector2 position)
    {
        ScreenTouchPos = position;
        Touch(position, position - oldPosition, TouchPhase.Ended);
        oldPosition = position;
        var held = hitList;
        foreach (var h in held) TouchMessages.Send(h, t => t.PointerUp(tpea));
        foreach (var hit in tpea.hits)
        {
            if (!held.Contains(hit)) TouchMessages.Send(hit, t => t.PointerUp(tpea));
            TouchMessages.Send(hit, t => t.DragDrop(tpea));
        }
        hitList = new List<Collider2D>();
        newHitList = new List<Collider2D>();
    }
}
