using System.Numerics;
using System.Runtime.CompilerServices;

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

    private static readonly List<Entry> Entries = new();
    private static readonly Action<DrawList> Pass = Draw;
    private static readonly Func<SceneObject, Vector2?> Resolver = ScreenPointOf;
    private static readonly Func<Vector2, SceneObject?> Raycaster = RaycastWorld;
    private static bool _hooked;

    /// <summary>Depths this close count as equal, so float noise can't reorder flat scenes.</summary>
    private const float DepthQuantum = 1e-4f;

#pragma warning disable CA2255 // the engine wires its own frame hooks when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (!_hooked)
        {
            _hooked = true;
            Runtime.ResetHooks += OnReset;
        }
        if (!FrameRenderer.WorldPasses.Contains(Pass)) FrameRenderer.WorldPasses.Add(Pass);
        if (!InputInjector.ScreenPointResolvers.Contains(Resolver)) InputInjector.ScreenPointResolvers.Add(Resolver);
        if (!PointerEvents.WorldRaycasters.Contains(Raycaster)) PointerEvents.WorldRaycasters.Add(Raycaster);
        // World particles go through the main camera like sprites do.
        ParticleEmitter.WorldToScreen ??= ParticleToScreen;
    }

    private static Vector2 ParticleToScreen(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void OnReset()
    {
        Camera.ResetAll();
        SortingLayers.ResetWarnings();
        Entries.Clear();
        Install();
    }

    /// <summary>The drawables in the order they are drawn for this camera.</summary>
    public static List<IWorldDrawable> DrawOrder(Camera camera)
    {
        Collect(camera);
        return Entries.Select(e => e.drawable).ToList();
    }

    private static void Draw(DrawList list)
    {
        var cam = Camera.main;
        if (cam == null) return;
        list.ClearColor = cam.backgroundColor;
        Collect(cam);
        foreach (var e in Entries)
        {
            try { e.drawable.DrawWorld(list, cam); }
            catch (Exception ex) { Log.Exception(ex, $"drawing {e.drawable}"); }
        }
        Entries.Clear();
    }

    private static void Collect(Camera cam)
    {
        Entries.Clear();
        int seq = 0;
        foreach (var root in Runtime.roots) Walk(root, cam, ref seq);
        Entries.Sort(static (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = b.depthKey.CompareTo(a.depthKey); // farther first
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        });
    }

    private static void Walk(SceneObject o, Camera cam, ref int seq)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        foreach (var c in o.components)
        {
            if (c is not IWorldDrawable d || c.isDestroyed || !c.enabled) continue;
            float depth = cam.DepthOf(d.sortingPoint);
            long key = float.IsFinite(depth) ? (long)MathF.Round(depth / DepthQuantum) : 0;
            Entries.Add(new Entry(d, SortingLayers.IndexOf(d.sortingLayerName), d.sortingOrder, key, seq++));
        }
        foreach (var ch in o.children) Walk(ch, cam, ref seq);
    }

    /// <summary>Where a scripted click on a world object lands: its collider's or sprite's centre.</summary>
    private static Vector2? ScreenPointOf(SceneObject o)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        if (o.GetComponent<Collider2D>() is { } col) return cam.Project(col.worldCenter);
        if (o.GetComponent<SpriteRenderer>() is { } sr) return cam.Project(sr.worldCenter);
        return null;
    }

    /// <summary>The nearest collider's object under a screen point, through the main camera.</summary>
    private static SceneObject? RaycastWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return Physics2D.OverlapPoint(new Vector2(w.X, w.Y))?.sceneObject;
    }
}
