using System.Numerics;

namespace Tovabell.Engine;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
    public SceneObject? pointerEnter;
    public SceneObject? rawTarget;
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>
/// Routes the single pointer to UI: a raycast picks the topmost target under it; each event goes
/// to the nearest object (the target or an ancestor) that handles it.
/// </summary>
public static class PointerEvents
{
    private static PointerEventData? _press;
    private static SceneObject? _hover;

    public const float DragThreshold = 10f;

    /// <summary>Extra raycasters (world sprites, service overlays) asked before the canvases.</summary>
    public static readonly List<Func<Vector2, SceneObject?>> OverlayRaycasters = new();

    /// <summary>World raycasters (2D colliders), asked only when no canvas is hit: the UI lies over the world.</summary>
    public static readonly List<Func<Vector2, SceneObject?>> WorldRaycasters = new();

    internal static void Reset()
    {
        _press = null;
        _hover = null;
        OverlayRaycasters.Clear();
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static SceneObject? Raycast(Vector2 screen)
    {
        foreach (var rc in OverlayRaycasters.ToArray())
        {
            var hit = rc(screen);
            if (hit != null) return hit;
        }
        var graphics = UIRenderer.RaycastOrder();
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.HitTest(screen)) return g.sceneObject;
        }
        foreach (var rc in WorldRaycasters.ToArray())
        {
            var hit = rc(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with a live handler of T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.parentObject)
            if (o.GetComponent<T>() != null) return o;
        return null;
    }

    private static void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.Exists()) return;
        foreach (var h in target.GetComponents<T>())
        {
            if (h is Component { isDestroyed: true }) continue;
            Runtime.Safe(() => call(h), $"{typeof(T).Name} on {target.name}");
        }
    }

    internal static void Process()
    {
        var pos = Input.pointerPosition;
        var hit = Input.pointerInside || Input.pointerHeld ? Raycast(pos) : null;

        // enter / exit
        var hoverTarget = hit;
        if (hoverTarget != _hover)
        {
            var ev = new PointerEventData { position = pos, rawTarget = hit };
            Send<IPointerExitHandler>(FindHandler<IPointerExitHandler>(_hover), h => h.OnPointerExit(ev));
            Send<IPointerEnterHandler>(FindHandler<IPointerEnterHandler>(hoverTarget), h => h.OnPointerEnter(ev));
            _hover = hoverTarget;
        }

        if (Input.pointerDown)
        {
            var ev = new PointerEventData { position = pos, pressPosition = pos, rawTarget = hit, pointerEnter = hit };
            var downTarget = FindHandler<IPointerDownHandler>(hit);
            Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(ev));
            ev.pointerPress = FindHandler<IPointerClickHandler>(hit) ?? downTarget ?? FindHandler<IPointerUpHandler>(hit);
            ev.pointerDrag = FindHandler<IDragHandler>(hit);
            _press = ev;
            return;
        }

        if (_press != null && Input.pointerHeld)
        {
            var ev = _press;
            ev.delta = pos - ev.position;
            ev.position = pos;
            if (ev.pointerDrag != null)
            {
                if (!ev.dragging && Vector2.Distance(pos, ev.pressPosition) >= DragThreshold)
                {
                    ev.dragging = true;
                    Send<IBeginDragHandler>(FindHandler<IBeginDragHandler>(ev.pointerDrag), h => h.OnBeginDrag(ev));
                }
                if (ev.dragging && ev.delta != Vector2.Zero)
                    Send<IDragHandler>(ev.pointerDrag, h => h.OnDrag(ev));
            }
            return;
        }

        if (_press != null && Input.pointerUp)
        {
            var ev = _press;
            _press = null;
            ev.position = pos;
            ev.rawTarget = hit;
            var upTarget = FindHandler<IPointerUpHandler>(ev.pointerPress) ?? FindHandler<IPointerUpHandler>(ev.pointerEnter);
            Send<IPointerUpHandler>(upTarget, h => h.OnPointerUp(ev));
            var clickHere = FindHandler<IPointerClickHandler>(hit);
            if (clickHere != null && clickHere == ev.pointerPress && !ev.dragging)
                Send<IPointerClickHandler>(clickHere, h => h.OnPointerClick(ev));
            if (ev.dragging)
            {
                Send<IDropHandler>(FindHandler<IDropHandler>(hit), h => h.OnDrop(ev));
                Send<IEndDragHandler>(FindHandler<IEndDragHandler>(ev.pointerDrag), h => h.OnEndDrag(ev));
            }
        }
    }
}
