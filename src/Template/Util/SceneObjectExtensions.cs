/*
 * Extends scene objects with null-tolerant helpers for listing descendants, switching activity and
 * finding components. The plural interface lookups do the searching and the singular ones take
 * their first result; both rely on a shared check that turns a non-interface type argument into a
 * logged error and an empty result.
 */
using Tovabell.Engine;

namespace Vornel;

public static class SceneObjectExtensions
{
    /// <summary>Appends every descendant, depth first (each child, then its children).</summary>
    public static void GetChilds(this SceneObject? g, List<SceneObject> list) => GetChilds(g, true, list);

    public static void GetChilds(this SceneObject? g, bool recursively, List<SceneObject> list)
    {
        // The caller's list is appended to, not cleared, so reusing one accumulates entries. With
        // A holding B, and D beside A, the order is A, B, D.
        if (g == null || list == null) return;
        foreach (var ch in g.Children)
        {
            list.Add(ch);
            if (recursively) GetChilds(ch, true, list);
        }
    }

    /// <summary>Activates the object when <paramref name="val"/> is false, deactivates it when true.</summary>
    public static void SetInActive(this SceneObject? g, bool val)
    {
        if (g.Exists()) g!.SetActive(!val);
    }

    public static T GetOrAddComponent<T>(this SceneObject g) where T : Component, new()
        => g.GetComponent<T>() ?? g.AddComponent<T>();

    /// <summary>Every component of the scene implementing interface <typeparamref name="T"/>.</summary>
    public static List<T> GetInterfaces<T>(this SceneObject? g) where T : class
    {
        // The search spans the scene, not g's subtree, so a null g still yields results.
        if (!IsInterface<T>()) return new List<T>();
        return SceneObject.FindObjectsOfType<T>().ToList();
    }

    public static List<T> GetInterfacesInChildren<T>(this SceneObject? g) where T : class
    {
        if (!IsInterface<T>() || g == null) return new List<T>();
        return g.GetComponentsInChildren<T>().ToList();
    }

    public static T? GetInterface<T>(this SceneObject? g) where T : class => GetInterfaces<T>(g).FirstOrDefault();

    public static T? GetInterfaceInChildren<T>(this SceneObject? g) where T : class => GetInterfacesInChildren<T>(g).FirstOrDefault();

    private static bool IsInterface<T>()
    {
        if (typeof(T).IsInterface) return true;
        Log.Error("Specified type is not an interface!");
        return false;
    }
}
