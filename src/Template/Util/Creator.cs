/*
 * Creates scene objects at run time, either as copies of a prefab or as new objects carrying a
 * sprite. Most prefab methods go through Place, which copies, positions and scales before
 * attaching to the parent, and then add their own sorting, timed removal or end-of-animation
 * callback. Prefab methods return null when no copy could be made, so callers must check.
 * PrefabInstantiator offers two simple copies, taking its own object as parent or as position.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>Copies of scene-supplied templates and sprites made at run time.</summary>
public static class Creator
{
    /// <summary>A copy at a world position; with a parent it takes the parent's world scale. Destroyed after <paramref name="destroyTime"/> when positive.</summary>
    public static SceneObject? InstantiatePrefab(SceneObject? prefab, Transform? parent, Vector3 position, float destroyTime)
    {
        // A zero or negative destroyTime leaves the copy in the scene until something else removes
        // it.
        var copy = Place(prefab, parent, position);
        if (copy != null && destroyTime > 0) SceneObject.Destroy(copy, destroyTime);
        return copy;
    }

    public static SceneObject? InstantiatePrefabAtPosition(SceneObject? prefab, Transform? parent, Vector3 position, float destroyTime)
        => InstantiatePrefab(prefab, parent, position, destroyTime);

    public static SceneObject? InstantiatePrefab(SceneObject? prefab, Transform? parent, Vector3 position, string sortingLayer, int sortingOrder)
    {
        var copy = Place(prefab, parent, position);
        if (copy == null) return null;
        // Gives all the sprites found the same layer and order, so any order the prefab set among
        // its own parts is lost.
        foreach (var sr in copy.GetComponentsInChildren<SpriteRenderer>(true))
        {
            sr.sortingLayerName = sortingLayer;
            sr.sortingOrder = sortingOrder;
        }
        return copy;
    }

    /// <summary>
    /// Leaves the copy's rotation as instantiated, where Place resets it. With a parent, the world
    /// position is written after attaching, so it holds whatever the parent's transform.
    /// </summary>
    public static SceneObject? InstantiateAnimPrefab(SceneObject? prefab, Transform? parent, Vector3 position, int sortingOrder)
    {
        var copy = Prefabs.Instantiate(prefab, null);
        if (copy == null) return null;
        if (parent != null)
        {
            copy.transform.localScale = parent.lossyScale;
            copy.SetParent(parent.sceneObject, true);
            copy.transform.position = position;
        }
        foreach (var sr in copy.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingOrder = sortingOrder;
        return copy;
    }

    /// <summary>
    /// A copy that reports when its animation ends (through its <see cref="AnimCallBack"/>),
    /// destroying itself first when asked; without one, the callback runs at once.
    /// </summary>
    public static SceneObject? InstantiateAnimPrefabAtPosition(SceneObject? prefab, Transform? parent, Vector3 position, int sortingOrder,
        bool destroy, Action? completeCallback)
    {
        Log.Info("anim");
        var copy = Place(prefab, parent, position);
        if (copy == null)
        {
            // The callback runs even without a copy, so a sequence waiting for it can go on.
            completeCallback?.Invoke();
            return null;
        }
        // Only the renderer on the copy's root gets the order; those on its children keep theirs.
        if (copy.GetComponent<SpriteRenderer>() is { } own) own.sortingOrder = sortingOrder;
        if (copy.GetComponent<AnimCallBack>() is { } ac)
        {
            Log.Info("ac");
            // Destruction is requested before the callback runs, so the callback should not rely
            // on the copy.
            ac.SetEndCallBack(() =>
            {
                if (destroy) SceneObject.Destroy(copy);
                completeCallback?.Invoke();
            });
        }
        else completeCallback?.Invoke();
        return copy;
    }

    public static SceneObject CreateSpriteAtPosition(Transform? parent, Sprite? sprite, Vector3 position)
        => CreateSpriteAtPosition(parent, sprite, position, null, null, null);

    public static SceneObject CreateSpriteAtPosition(Transform? parent, Sprite? sprite, Vector3 position, int sortingOrder)
        => CreateSpriteAtPosition(parent, sprite, position, sortingOrder, null, null);

    /// <summary>
    /// The other overloads end here. A null order, layer or tint leaves the new renderer's own
    /// value, whereas an order of 0 is written. A missing sprite or an empty sprite name gives the
    /// object the name "Sprite".
    /// </summary>
    public static SceneObject CreateSpriteAtPosition(Transform? parent, Sprite? sprite, Vector3 position, int? sortingOrder, string? sortingLayer, Color? tint)
    {
        var o = new SceneObject(sprite?.name is { Length: > 0 } n ? n : "Sprite");
        if (parent != null)
        {
            o.SetParent(parent.sceneObject, false);
            o.transform.localScale = Vector3.One;
        }
        // Written after parenting, so that it stands as a world position under a moved or scaled
        // parent.
        o.transform.position = position;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        if (sortingOrder is { } order) sr.sortingOrder = order;
        if (sortingLayer != null) sr.sortingLayerName = sortingLayer;
        if (tint is { } c) sr.color = c;
        return o;
    }

    /// <summary>
    /// Returns null for a missing prefab or a failed copy.
    /// </summary>
    private static SceneObject? Place(SceneObject? prefab, Transform? parent, Vector3 position)
    {
        if (prefab == null) return null;
        var copy = Prefabs.Instantiate(prefab, null);
        if (copy == null) return null;
        copy.transform.position = position;
        copy.transform.localRotation = Quaternion.Identity;
        if (parent != null)
        {
            // Set while the copy has no parent, when local scale equals world scale. The next call
            // then relies on SetParent with true keeping the world transform; swapping the two
            // would apply the parent's scale twice.
            copy.transform.localScale = parent.lossyScale;
            copy.SetParent(parent.sceneObject, true);
        }
        return copy;
    }
}

/// <summary>Makes copies of its template under or at its own object.</summary>
public sealed class PrefabInstantiator : Component
{
    public SceneObject? prefab;

    public SceneObject? InstantiatePrefab() => Prefabs.Instantiate(prefab, sceneObject);

    /// <summary>
    /// Takes only the position from this object; the copy is not attached to it and so does not
    /// follow it.
    /// </summary>
    public SceneObject? InstantiatePrefabAtPosition()
    {
        var copy = Prefabs.Instantiate(prefab, null);
        if (copy != null) copy.transform.position = transform.position;
        return copy;
    }
}
