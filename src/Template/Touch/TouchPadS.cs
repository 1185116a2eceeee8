using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The polling touch router: every frame it reads the single active pointer (mouse button 0 or
/// the first finger) and sends down, drag and up messages to the touch targets under it.
/// </summary>
public sealed class TouchPadS : TouchRouter
{
    private const int MousePointer = 10;

    private static readonly PerWorld<TouchPadS?> InstanceSlot = new();
    public static TouchPadS? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    private bool dragBeginSended;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
    }

    // While a finger is held it is followed by its id: another finger coming or going doesn't
    // take its place, and its own lifting is seen even when other fingers stay down.
    private Touch FirstTouch()
    {
        if (IsTouched && pointerID != -1 && pointerID != MousePointer)
            foreach (var t in Input.touches)
                if (t.fingerId == pointerID) return t;
        return Input.GetTouch(0);
    }

    public override void Update()
    {
        bool useTouch = Input.touchCount > 0;
        var first = useTouch ? FirstTouch() : default;

        // Down
        if (!IsTouched && (useTouch || Input.pointerDown))
        {
            IsTouched = true;
            if (!IsActive) return;
            if (useTouch && first.phase != TouchPhase.Began) return;
            pointerID = useTouch ? first.fingerId : MousePointer;
            BeginTouch(useTouch ? first.position : Input.pointerPosition);
            dragBeginSended = false;
            return;
        }

        // Move: a held mouse counts every frame, moved or not
        if (IsActive && IsTouched &&
            ((!useTouch && Input.pointerHeld) || (useTouch && first.phase == TouchPhase.Moved && first.fingerId == pointerID)))
        {
            MoveTouch(useTouch ? first.position : Input.pointerPosition, sendDragBegin: !dragBeginSended);
            dragBeginSended = true;
            return;
        }

        // Release
        if (IsTouched && ((!useTouch && Input.pointerUp) || (useTouch && first.phase is TouchPhase.Ended or TouchPhase.Canceled)))
        {
            IsTouched = false;
            if (!IsActive) return;
            if (useTouch && first.fingerId != pointerID) return;
            EndTouch(useTouch ? first.position : Input.pointerPosition);
            ScreenPointerUpEvent.Invoke(tpea);
            return;
        }

        // Lost pointer: a release the router could not take gets its pointer-up now
        if (!IsTouched && pointerID != -1)
        {
            var missing = new List<Collider2D>(hitList);
            foreach (var c in newHitList)
                if (!missing.Contains(c)) missing.Add(c);
            foreach (var c in missing) TouchMessages.Send(c, t => t.PointerUp(tpea));
            hitList = new List<Collider2D>();
            newHitList = new List<Collider2D>();
            pointerID = -1;
        }
    }
}
