using System.Numerics;

namespace Tovabell.Engine;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    /// <summary>The object that took the press (its down handler, else its click or up handler); cleared when a drag ancestor takes over.</summary>
    public SceneObject? pointerPress;
    /// <summary>The click handler found under the press; a release over the same one is a click.</summary>
    public SceneObject? pointerClick;
    public SceneObject? pointerDrag;
    public SceneObject? pointerEnter;
    public SceneObject? rawTarget;
    public bool dragging;
    /// <summary>The pointer that sent it: 0, the one pointer (the mouse, or the first finger).</summary>
    public int pointerId;
    /// <summary>The pointer's phase when this event was sent (began at the press, moved while dragging, ended at the release).</summary>
    public TouchPhase phase;
    /// <summary>Set false in <see cref="IInitializePotentialDragHandler"/> to drag from the first move (sliders).</summary>
    public bool useDragThreshold = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told at the press when the object may be dragged (before any movement).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>
/// Routes the single pointer to UI: a raycast picks the topmost target under it; each event goes
/// to the nearest object (the target or an ancestor) with an enabled handler, and there to every
/// enabled handler of that kind. Drags go to the nearest drag handler, so a drag that starts on a
/// button inside a scroll view scrolls the view, and the button is released without a click.
/// </summary>
public static class PointerEvents
{
    /// <summary>A world's pointer: the press in progress, what it hovers, the selected control.</summary>
    private sealed class State
    {
        public PointerEventData? press;
        public SceneObject? hover, selected;
        public readonly List<Func<Vector2, SceneObject?>> overlayRaycasters = new();
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const float DragThreshold = 10f;

    /// <summary>
    /// The control (button, toggle, slider, input field) last pressed while interactable; a press
    /// anywhere else clears it. Click listeners read it to know which control was tapped.
    /// </summary>
    public static SceneObject? currentSelected
    {
        get => S.selected.Exists() ? S.selected : null;
        set => S.selected = value;
    }

    /// <summary>Raycasters of overlays above every canvas (the services' ads and dialogs), asked first.</summary>
    public static List<Func<Vector2, SceneObject?>> OverlayRaycasters => S.overlayRaycasters;

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static SceneObject? Raycast(Vector2 screen)
    {
        foreach (var rc in OverlayRaycasters.ToArray())
        {
            var hit = rc(screen);
            if (hit != null) return hit;
        }
        var targets = UIRenderer.RaycastOrder();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var (g, clip) = targets[i];
            if (clip is { } c && !(screen.X >= c.X && screen.X <= c.X + c.Width && screen.Y >= c.Y && screen.Y <= c.Y + c.Height))
                continue; // clipped away: a scrolled-out list item is neither seen nor hit
            if (g.HitTest(screen)) return g.sceneObject;
        }
        // The world (2D colliders) only where no canvas is hit: the UI lies over the world.
        return WorldRenderPass.RaycastWorld(screen);
    }

    /// <summary>
    /// Every UI element under a screen point, front first: the services' overlays, then the
    /// canvases' raycast targets from the top of the draw order down (clipped ones left out).
    /// </summary>
    public static List<UIRaycastResult> RaycastAll(Vector2 screen)
    {
        var results = new List<UIRaycastResult>();
        foreach (var rc in OverlayRaycasters.ToArray())
            if (rc(screen) is { } hit) results.Add(new UIRaycastResult(hit, null, hit.transform.position.Z));
        var targets = UIRenderer.RaycastOrder();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var (g, clip) = targets[i];
            if (clip is { } c && !(screen.X >= c.X && screen.X <= c.X + c.Width && screen.Y >= c.Y && screen.Y <= c.Y + c.Height))
                continue;
            if (g.HitTest(screen)) results.Add(new UIRaycastResult(g.sceneObject, g, g.transform.position.Z));
        }
        return results;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled handler of T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.parentObject)
        {
            if (o.isDestroyed) return null;
            foreach (var c in o.components)
                if (c is T && c.isActiveAndEnabled) return o;
        }
        return null;
    }

    private static void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.Exists()) return;
        foreach (var c in target.components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            Runtime.Safe(() => call(h), $"{typeof(T).Name} on {target.name}");
        }
    }

    internal static void Process()
    {
        var st = S;
        var pos = Input.pointerPosition;
        var hit = Input.pointerInside || Input.pointerHeld ? Raycast(pos) : null;

        if (hit != st.hover)
        {
            var ev = new PointerEventData { position = pos, rawTarget = hit };
            Send<IPointerExitHandler>(FindHandler<IPointerExitHandler>(st.hover), h => h.OnPointerExit(ev));
            Send<IPointerEnterHandler>(FindHandler<IPointerEnterHandler>(hit), h => h.OnPointerEnter(ev));
            st.hover = hit;
        }

        if (Input.pointerDown)
        {
            var ev = new PointerEventData { position = pos, pressPosition = pos, rawTarget = hit, pointerEnter = hit, phase = TouchPhase.Began };
            var control = FindHandler<ISelectableControl>(hit);
            st.selected = control != null && control.components.Any(c => c is ISelectableControl s && c.isActiveAndEnabled && s.IsInteractable())
                ? control : null;
            var downTarget = FindHandler<IPointerDownHandler>(hit);
            Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(ev));
            ev.pointerClick = FindHandler<IPointerClickHandler>(hit);
            ev.pointerPress = downTarget ?? ev.pointerClick ?? FindHandler<IPointerUpHandler>(hit);
            ev.pointerDrag = FindHandler<IDragHandler>(hit);
            Send<IInitializePotentialDragHandler>(ev.pointerDrag, h => h.OnInitializePotentialDrag(ev));
            st.press = ev;
            return;
        }

        if (st.press != null && Input.pointerHeld)
        {
            var ev = st.press;
            ev.phase = Input.pointerPhase ?? TouchPhase.Stationary;
            ev.delta = pos - ev.position;
            ev.position = pos;
            if (ev.pointerDrag.Exists())
            {
                if (!ev.dragging && ev.delta != Vector2.Zero
                    && (!ev.useDragThreshold || Vector2.Distance(pos, ev.pressPosition) >= DragThreshold))
                {
                    ev.dragging = true;
                    Send<IBeginDragHandler>(FindHandler<IBeginDragHandler>(ev.pointerDrag), h => h.OnBeginDrag(ev));
                    // The drag belongs to an ancestor now: let the pressed control go (no click follows).
                    if (ev.pointerPress != null && ev.pointerPress != ev.pointerDrag)
                    {
                        Send<IPointerUpHandler>(FindHandler<IPointerUpHandler>(ev.pointerPress), h => h.OnPointerUp(ev));
                        ev.pointerPress = null;
                    }
                }
                if (ev.dragging && ev.delta != Vector2.Zero)
                    Send<IDragHandler>(ev.pointerDrag, h => h.OnDrag(ev));
            }
            return;
        }

        if (st.press != null && Input.pointerUp)
        {
            var ev = st.press;
            st.press = null;
            ev.phase = TouchPhase.Ended;
            ev.delta = pos - ev.position;
            ev.position = pos;
            ev.rawTarget = hit;
            if (ev.pointerPress != null)
                Send<IPointerUpHandler>(FindHandler<IPointerUpHandler>(ev.pointerPress), h => h.OnPointerUp(ev));
            var clickHere = FindHandler<IPointerClickHandler>(hit);
            if (!ev.dragging && clickHere != null && clickHere == ev.pointerClick)
                Send<IPointerClickHandler>(clickHere, h => h.OnPointerClick(ev));
            if (ev.dragging)
            {
                Send<IDropHandler>(FindHandler<IDropHandler>(hit), h => h.OnDrop(ev));
                Send<IEndDragHandler>(FindHandler<IEndDragHandler>(ev.pointerDrag), h => h.OnEndDrag(ev));
            }
        }
    }
}

/// <summary>One UI element under a point: its object, the graphic hit (none for an overlay) and its world z.</summary>
public readonly record struct UIRaycastResult(SceneObject sceneObject, Graphic? graphic, float worldZ);
