namespace Tovabell.Engine;

/// <summary>
/// Walks the root canvases (by sorting order, then hierarchy order) and their children in
/// hierarchy order: what comes later draws on top and is hit first.
/// </summary>
public static class UIRenderer
{
    private static readonly List<Graphic> RaycastList = new();
    private static int _raycastVersion = -1, _raycastFrame = -1;

    /// <summary>Extra drawing after the canvases (ad and consent overlays of the services).</summary>
    public static readonly List<Action<DrawList>> Overlays = new();

    static UIRenderer()
    {
        Runtime.ResetHooks += () => Overlays.Clear();
    }

    public static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        foreach (var o in Runtime.AllObjects(includeInactive: false))
        {
            var c = o.GetComponent<Canvas>();
            if (c != null && c.enabled && c.isRootCanvas) list.Add(c);
        }
        // stable sort keeps hierarchy order among equal sorting orders
        return list.Select((c, i) => (c, i)).OrderBy(t => t.c.sortingOrder).ThenBy(t => t.i).Select(t => t.c).ToList();
    }

    /// <summary>Adds every visible canvas graphic to the list.</summary>
    public static void Build(DrawList list)
    {
        foreach (var canvas in RootCanvases())
            Walk(canvas.sceneObject, list, 1f);
        foreach (var o in Overlays.ToArray())
        {
            try { o(list); }
            catch (Exception ex) { Log.Exception(ex, "overlay drawing"); }
        }
    }

    private static void Walk(SceneObject o, DrawList list, float alpha)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        bool clipped = false;
        foreach (var c in o.components)
        {
            if (c.isDestroyed || !c.enabled) continue;
            if (c is Graphic g) g.Populate(list, alpha);
            else if (c is IClipper clip && clip.TryGetClip(out var rect)) { list.PushClip(rect); clipped = true; }
        }
        foreach (var ch in o.children) Walk(ch, list, alpha);
        if (clipped) list.PopClip();
    }

    /// <summary>Raycast targets in draw order (cached per frame and layout change).</summary>
    internal static List<Graphic> RaycastOrder()
    {
        if (_raycastFrame == Time.frameCount && _raycastVersion == TransformState.Version) return RaycastList;
        RaycastList.Clear();
        foreach (var canvas in RootCanvases()) Collect(canvas.sceneObject, true);
        _raycastFrame = Time.frameCount;
        _raycastVersion = TransformState.Version;
        return RaycastList;
    }

    private static void Collect(SceneObject o, bool blocks)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) blocks = false;
        if (blocks)
            foreach (var c in o.components)
                if (c is Graphic { raycastTarget: true, enabled: true, isDestroyed: false } g) RaycastList.Add(g);
        foreach (var ch in o.children) Collect(ch, blocks);
    }
}

/// <summary>A component that clips its children to a screen rectangle (masks, scroll views).</summary>
public interface IClipper
{
    bool TryGetClip(out ClipRect rect);
}
