using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// A touchable scene object (a sprite with a 2D collider): the routers send it the seven touch
/// messages, and each raises the event of the same name.
/// </summary>
public class TouchPadMessageTarget : Component
{
    public readonly UIEvent<TouchPadEventArgs> PointerDownEvent = new();
    public readonly UIEvent<TouchPadEventArgs> DragBeginEvent = new();
    public readonly UIEvent<TouchPadEventArgs> DragEnterEvent = new();
    public readonly UIEvent<TouchPadEventArgs> DragExitEvent = new();
    public readonly UIEvent<TouchPadEventArgs> DragDropEvent = new();
    public readonly UIEvent<TouchPadEventArgs> PointerUpEvent = new();
    public readonly UIEvent<TouchPadEventArgs> DragEvent = new();

    /// <summary>An optional object carried along by drags.</summary>
    public SceneObject? dataIcon;

    public void PointerDown(TouchPadEventArgs tpea) => Raise(PointerDownEvent, tpea);
    public void DragBegin(TouchPadEventArgs tpea) => Raise(DragBeginEvent, tpea);
    public void DragEnter(TouchPadEventArgs tpea) => Raise(DragEnterEvent, tpea);
    public void DragExit(TouchPadEventArgs tpea) => Raise(DragExitEvent, tpea);
    public void DragDrop(TouchPadEventArgs tpea) => Raise(DragDropEvent, tpea);
    public void PointerUp(TouchPadEventArgs tpea) => Raise(PointerUpEvent, tpea);
    public void Drag(TouchPadEventArgs tpea) => Raise(DragEvent, tpea);

    public SceneObject? GetDataIcon() => dataIcon;

    public SceneObject GetGameObject() => sceneObject;

    private static void Raise(UIEvent<TouchPadEventArgs> e, TouchPadEventArgs tpea)
    {
        if (e.listenerCount > 0) e.Invoke(tpea);
    }
}

/// <summary>Delivers a message to the touch targets on a collider's object.</summary>
internal static class TouchMessages
{
    public static void Send(Collider2D? collider, Action<TouchPadMessageTarget> message)
    {
        if (!collider.Exists()) return;
        foreach (var t in collider!.sceneObject.GetComponents<TouchPadMessageTarget>())
        {
            if (!t.isActiveAndEnabled) continue;
            message(t);
        }
    }

    public static TouchPadMessageTarget? TargetOf(Collider2D? collider)
    {
        if (!collider.Exists()) return null;
        foreach (var t in collider!.sceneObject.GetComponents<TouchPadMessageTarget>())
            if (t.isActiveAndEnabled) return t;
        return null;
    }
}

/// <summary>Whether the device is a phone or tablet.</summary>
public static class TouchManager
{
    /// <summary>False here: the game runs on a desktop, with the mouse as its pointer.</summary>
    public static bool IsMobileDevice() => false;
}
