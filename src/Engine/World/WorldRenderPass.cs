using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// The world pass: every enabled world drawable on an active object, sorted by layer, order,
/// depth (farther first) and hierarchy, drawn through <see cref="Camera.main"/> before the
/// canvases. Also lets clicks find world objects: scripted clicks aim at their centre through
/// the camera, and pointer events reach colliders where no UI is hit.
/// </summary>
public static class WorldRenderPass
{
    private readonly record struct Entry(IWorldDrawable drawable, int layer, int order, long depthKey, int sequence);

    private sealed class State { public readonly List<Entry> entries = new(); }
    private static List<Entry> Entries => EngineWorld.Current.Get<State>().entries;

    /// <summary>Depths this close count as equal, so float noise can't reorder flat scenes.</summary>
    private const float DepthQuantum = 1e-4f;

    /// <summary>World particles go through the main camera like sprites do.</summary>
    internal static Vector2 ParticleToScreen(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The drawables in the order they are drawn for this camera.</summary>
    public static List<IWorldDrawable> DrawOrder(Camera camera)
    {
        Collect(camera);
        return Entries.Select(e => e.drawable).ToList();
    }

    internal static void Draw(DrawList list)
    {
        var cam = Camera.main;
        if (cam == null) return;
        list.ClearColor = cam.backgroundColor;
        Collect(cam);
        var entries = Entries;
        foreach (var e in entries)
        {
            try { e.drawable.DrawWorld(list, cam); }
            catch (Exception ex) { Log.Exception(ex, $"drawing {e.drawable}"); }
        }
        entries.Clear();
    }

    private static void Collect(Camera cam)
    {
        var entries = Entries;
        entries.Clear();
        int seq = 0;
        foreach (var root in Runtime.roots) Walk(root, cam, entries, ref seq);
        entries.Sort(static (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = b.depthKey.CompareTo(a.depthKey); // farther first
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        });
    }

    private static void Walk(SceneObject o, Camera cam, List<Entry> entries, ref int seq)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        foreach (var c in o.components)
        {
            if (c is not IWorldDrawable d || c.isDestroyed || !c.enabled) continue;
            float depth = cam.DepthOf(d.sortingPoint);
            long key = float.IsFinite(depth) ? (long)MathF.Round(depth / DepthQuantum) : 0;
            entries.Add(new Entry(d, SortingLayers.IndexOf(d.sortingLayerName), d.sortingOrder, key, seq++));
        }
        foreach (var ch in o.children) Walk(ch, cam, entries, ref seq);
    }

    /// <summary>Where a scripted click on a world object lands: its collider's or sprite's centre.</summary>
    internal static Vector2? ScreenPointOf(SceneObject o)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        if (o.GetComponent<Collider2D>() is { } col) return cam.Project(col.worldCenter);
        if (o.GetComponent<SpriteRenderer>() is { } sr) return cam.Project(sr.worldCenter);
        return null;
    }

    /// <summary>The nearest collider's object under a screen point, through the main camera.</summary>
    internal static SceneObject? RaycastWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return Physics2D.OverlapPoint(new Vector2(w.X, w.Y))?.sceneObject;
    }
}
