using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The event-driven touch router: it sits on a UI area (a transparent image behind the other UI)
/// and does the router's work from the pointer callbacks that area receives.
/// </summary>
public sealed class TouchPad : TouchRouter, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IPointerExitHandler, IDropHandler
{
    private static readonly PerWorld<TouchPad?> InstanceSlot = new();
    public static TouchPad? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    private bool held;

    protected override SceneObject? OwnArea => sceneObject;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsActive)
        {
            IsTouched = true;
            return;
        }
        if (IsTouched) return; // a second pointer while one is held
        IsTouched = true;
        held = true;
        pointerID = e.pointerId;
        BeginTouch(e.position);
    }

    // Drag from the first move, as the polling router does.
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!held || e.pointerId != pointerID || !IsActive) return;
        MoveTouch(e.position, sendDragBegin: true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!held || e.pointerId != pointerID || !IsActive) return;
        // The begin-drag callback already took the first move of this drag.
        if (e.position == ScreenTouchPos) return;
        MoveTouch(e.position, sendDragBegin: false);
    }

    public void OnPointerUp(PointerEventData e)
    {
        IsTouched = false;
        if (!Release(e)) return;
        ScreenPointerUpEvent.Invoke(tpea);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!held) return;
        IsTouched = false;
        Release(e);
    }

    public void OnDrop(PointerEventData e) { }

    private bool Release(PointerEventData e)
    {
        if (!held || e.pointerId != pointerID) return false;
        held = false;
        EndTouch(e.position);
        pointerID = -1;
        return true;
    }
}
