namespace Tovabell.Engine;

/// <summary>
/// Pictures by resource path ("ThemeImages/Neon"), loaded on demand from whoever paints them.
/// A loaded picture is named after the last segment of its path, which is how game data tells
/// pictures apart.
/// </summary>
public static class SpriteResources
{
    // Each world registers its own (the game's content, a test's stand-ins).
    private sealed class State { public readonly Dictionary<string, Func<Sprite?>> loaders = new(StringComparer.Ordinal); }
    private static Dictionary<string, Func<Sprite?>> Loaders => EngineWorld.Current.Get<State>().loaders;
    private static object Gate => Loaders;

    /// <summary>Adds or replaces the loader for <paramref name="path"/>.</summary>
    public static void Register(string path, Func<Sprite?> load)
    {
        if (string.IsNullOrEmpty(path) || load == null)
        {
            Log.Warning("SpriteResources: a registration without a path or loader was ignored.");
            return;
        }
        lock (Gate) Loaders[path] = load;
    }

    /// <summary>The picture, or null (logged) when the path is unknown or its loader fails.</summary>
    public static Sprite? Load(string path)
    {
        Func<Sprite?>? load;
        lock (Gate) Loaders.TryGetValue(path ?? "", out load);
        if (load == null)
        {
            Log.Warning($"Sprite resource not found: {path}");
            return null;
        }
        Sprite? sprite;
        try
        {
            sprite = load();
        }
        catch (Exception ex)
        {
            Log.Error($"Sprite resource {path} could not be loaded ({ex.GetType().Name}: {ex.Message}).");
            return null;
        }
        if (sprite == null)
        {
            Log.Warning($"Sprite resource {path} gave no picture.");
            return null;
        }
        sprite.name = NameOf(path!);
        return sprite;
    }

    public static bool Exists(string path)
    {
        lock (Gate) return path != null && Loaders.ContainsKey(path);
    }

    public static void Clear()
    {
        lock (Gate) Loaders.Clear();
    }

    /// <summary>The last segment of a resource path: "ThemeImages/Neon" gives "Neon".</summary>
    public static string NameOf(string path)
    {
        var trimmed = (path ?? "").TrimEnd('/', '\\');
        var slash = trimmed.LastIndexOfAny(['/', '\\']);
        return slash >= 0 ? trimmed[(slash + 1)..] : trimmed;
    }
}
