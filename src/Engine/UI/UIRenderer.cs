namespace Tovabell.Engine;

/// <summary>
/// Walks the root canvases (by sorting order, then hierarchy order) and their children in
/// hierarchy order: what comes later draws on top and is hit first. A clipper clips the
/// children of its object, both in drawing and in hit testing.
/// </summary>
public static class UIRenderer
{
    private sealed class State
    {
        public readonly List<(Graphic graphic, ClipRect? clip)> raycastList = new();
        public int raycastVersion = -1, raycastFrame = -1;
        public readonly List<Action<DrawList>> overlays = new();
        // The root canvases in drawing order, found again only when the hierarchy or layout moved.
        public readonly List<Canvas> roots = new();
        public Canvas[] enabledRoots = [];
        public int rootsVersion = -1;
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>Extra drawing after the canvases (ad and consent overlays of the services).</summary>
    public static List<Action<DrawList>> Overlays => S.overlays;

    /// <summary>The enabled root canvases, by sorting order, then hierarchy order (the same array while nothing changes).</summary>
    public static IReadOnlyList<Canvas> RootCanvases()
    {
        var s = S;
        if (s.rootsVersion != TransformState.Version)
        {
            s.roots.Clear();
            foreach (var o in Runtime.AllObjects(includeInactive: false))
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.isRootCanvas) s.roots.Add(c);
            }
            // a stable sort keeps hierarchy order among equal sorting orders
            var ordered = s.roots.Select((c, i) => (c, i)).OrderBy(t => t.c.sortingOrder).ThenBy(t => t.i).Select(t => t.c).ToList();
            s.roots.Clear();
            s.roots.AddRange(ordered);
            s.rootsVersion = TransformState.Version;
        }
        // enabling a canvas moves no stamp, so that is checked each time; a new array only on a change
        int n = 0;
        bool same = true;
        foreach (var c in s.roots)
        {
            if (!c.enabled || c.isDestroyed) continue;
            if (n >= s.enabledRoots.Length || !ReferenceEquals(s.enabledRoots[n], c)) same = false;
            n++;
        }
        if (!same || n != s.enabledRoots.Length)
        {
            var fresh = new Canvas[n];
            int i = 0;
            foreach (var c in s.roots)
                if (c.enabled && !c.isDestroyed) fresh[i++] = c;
            s.enabledRoots = fresh;
        }
        return s.enabledRoots;
    }

    /// <summary>
    /// Hands the labels the next draw will show to workers (a frame that draws nothing) and returns
    /// at once; the draw takes their pixels.
    /// </summary>
    public static void PaintTextsAhead() => TextsAhead.Begin(RootCanvases());

    /// <summary>
    /// Workers were still painting labels for the next draw (they are given up to
    /// <paramref name="wait"/>: a held frame waits about a frame's length, as a drawn one would), or
    /// more labels came into view since they were handed out (a popup the new scene opens at start).
    /// </summary>
    internal static bool PaintingTextsAhead(TimeSpan wait) => TextsAhead.StillPainting(wait) || TextsAhead.MoreShown;

    /// <summary>Adds every visible canvas graphic to the list.</summary>
    public static void Build(DrawList list)
    {
        var roots = RootCanvases();
        TextsAhead.Paint(roots);
        foreach (var canvas in roots)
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
        foreach (var c in o.components)
            if (c is Graphic g && g.enabled && !g.isDestroyed) g.Populate(list, alpha);
        int pushed = 0;
        foreach (var c in o.components)
        {
            if (c is IClipper clip && c.enabled && !c.isDestroyed && clip.TryGetClip(out var rect))
            {
                list.PushClip(rect);
                pushed++;
            }
        }
        foreach (var ch in o.children) Walk(ch, list, alpha);
        for (int i = 0; i < pushed; i++) list.PopClip();
        foreach (var c in o.components)
            if (c is IDrawAfterChildren d && c.enabled && !c.isDestroyed) d.PopulateAfterChildren(list, alpha);
    }

    /// <summary>Raycast targets in draw order with the clip each lies under (cached per frame and layout change).</summary>
    internal static List<(Graphic graphic, ClipRect? clip)> RaycastOrder()
    {
        var s = S;
        if (s.raycastFrame == Time.frameCount && s.raycastVersion == TransformState.Version) return s.raycastList;
        s.raycastList.Clear();
        foreach (var canvas in RootCanvases()) Collect(canvas.sceneObject, true, null, s.raycastList);
        s.raycastFrame = Time.frameCount;
        s.raycastVersion = TransformState.Version;
        return s.raycastList;
    }

    private static void Collect(SceneObject o, bool blocks, ClipRect? clip, List<(Graphic graphic, ClipRect? clip)> into)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) blocks = false;
        foreach (var c in o.components)
        {
            if (blocks && c is Graphic { raycastTarget: true, enabled: true, isDestroyed: false } g) into.Add((g, clip));
        }
        foreach (var c in o.components)
        {
            if (c is IClipper clipper && c.enabled && !c.isDestroyed && clipper.TryGetClip(out var rect))
                clip = clip is { } outer ? outer.Intersect(rect) : rect;
        }
        foreach (var ch in o.children) Collect(ch, blocks, clip, into);
    }
}

/// <summary>A component that clips its children to a screen rectangle (masks, scroll views).</summary>
public interface IClipper
{
    bool TryGetClip(out ClipRect rect);
}

/// <summary>A component that draws on top of its object's children (an input field's caret).</summary>
internal interface IDrawAfterChildren
{
    void PopulateAfterChildren(DrawList list, float alpha);
}
