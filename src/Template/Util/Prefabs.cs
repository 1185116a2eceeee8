using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Templates (prefabs) as scene data hands them to the framework: a blueprint built once into an
/// inactive holder, so its components can be read (a popup's description, whether it has a fader)
/// without waking them, and copied as often as needed.
/// </summary>
public static class Prefabs
{
    public const string HolderName = "Templates";

    // The scene's own holder; it goes with the scene like any other root.
    private static readonly PerWorld<SceneObject?> RootHolder = new();

    /// <summary>
    /// Builds <paramref name="blueprint"/> as a template under an inactive holder: a child of
    /// <paramref name="under"/> (so it lives and dies with that object), or a root of the scene.
    /// </summary>
    public static SceneObject Make(Blueprint blueprint, SceneObject? under = null)
    {
        var holder = Holder(under);
        var o = blueprint.Create(holder);
        o.AddComponent<PrefabSource>().blueprint = blueprint;
        return o;
    }

    /// <summary>As <see cref="Make"/>, giving the template's component of type T.</summary>
    public static T Make<T>(Blueprint blueprint, SceneObject? under = null) where T : Component
    {
        var o = Make(blueprint, under);
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"template '{blueprint.name}' has no {typeof(T).Name}");
    }

    /// <summary>A new copy of a template under <paramref name="parent"/>; null (logged) when it is not a template.</summary>
    public static SceneObject? Instantiate(SceneObject? template, SceneObject? parent)
    {
        if (template == null) return null;
        var src = template.GetComponent<PrefabSource>();
        if (src?.blueprint == null)
        {
            Log.Error($"'{template.name}' is not a template made with Prefabs.Make; it can't be copied.");
            return null;
        }
        return src.blueprint.Create(parent);
    }

    private static SceneObject Holder(SceneObject? under)
    {
        if (under != null)
        {
            foreach (var ch in under.Children)
                if (ch.name == HolderName && !ch.activeSelf && !ch.isBeingDestroyed) return ch;
            var h = new SceneObject(HolderName, under);
            h.SetActive(false);
            return h;
        }
        if (RootHolder.Value is { } existing && existing.Exists() && !existing.isBeingDestroyed) return existing;
        var r = new SceneObject(HolderName);
        r.SetActive(false);
        RootHolder.Value = r;
        return r;
    }
}

/// <summary>Marks a template: which blueprint makes its copies.</summary>
public sealed class PrefabSource : Component
{
    public Blueprint? blueprint;
}
