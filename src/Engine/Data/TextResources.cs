using System.Reflection;

namespace Tovabell.Engine;

/// <summary>Named text blobs (data tables, strings) loaded on demand from wherever they live.</summary>
public static class TextResources
{
    // Each world registers its own (the game's content, a test's stand-ins).
    private sealed class State { public readonly Dictionary<string, Func<string?>> loaders = new(StringComparer.Ordinal); }
    private static Dictionary<string, Func<string?>> Loaders => EngineWorld.Current.Get<State>().loaders;
    private static object Gate => Loaders;

    /// <summary>Adds or replaces the loader for <paramref name="name"/>.</summary>
    public static void Register(string name, Func<string?> load)
    {
        if (name == null || load == null)
        {
            Log.Warning("TextResources: a registration without a name or loader was ignored.");
            return;
        }
        lock (Gate) Loaders[name] = load;
    }

    /// <summary>
    /// Registers each manifest resource starting with <paramref name="prefix"/> under its name
    /// with the prefix and extension removed ("data/levels.json" with "data/" becomes "levels").
    /// Returns how many were registered.
    /// </summary>
    public static int RegisterEmbedded(Assembly asm, string prefix)
    {
        string[] names;
        try
        {
            names = asm.GetManifestResourceNames();
        }
        catch (Exception ex)
        {
            Log.Error($"TextResources: resources of {asm.GetName().Name} could not be listed ({ex.Message}).");
            return 0;
        }
        return RegisterEmbedded(names, asm.GetManifestResourceStream, prefix);
    }

    internal static int RegisterEmbedded(IEnumerable<string> resourceNames, Func<string, Stream?> open, string prefix)
    {
        prefix ??= "";
        var count = 0;
        foreach (var resource in resourceNames)
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal) || resource.Length == prefix.Length) continue;
            var name = StripExtension(resource[prefix.Length..]);
            Register(name, () => ReadStream(open(resource) ?? throw new FileNotFoundException($"Resource {resource} is gone.")));
            count++;
        }
        return count;
    }

    /// <summary>The text, or null (logged) when the name is unknown or its loader fails.</summary>
    public static string? Load(string name)
    {
        Func<string?>? load;
        lock (Gate) Loaders.TryGetValue(name ?? "", out load);
        if (load == null)
        {
            Log.Warning($"Text resource not found: {name}");
            return null;
        }
        try
        {
            return load();
        }
        catch (Exception ex)
        {
            Log.Error($"Text resource {name} could not be loaded ({ex.GetType().Name}: {ex.Message}).");
            return null;
        }
    }

    public static bool Exists(string name)
    {
        lock (Gate) return name != null && Loaders.ContainsKey(name);
    }

    public static void Clear()
    {
        lock (Gate) Loaders.Clear();
    }

    // Only the last extension goes, and only from the file part: "a.b/c.json" -> "a.b/c".
    private static string StripExtension(string name)
    {
        var dot = name.LastIndexOf('.');
        var slash = name.LastIndexOfAny(['/', '\\']);
        return dot > slash + 1 ? name[..dot] : name;
    }

    private static string ReadStream(Stream stream)
    {
        using (stream)
        using (var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true))
            return reader.ReadToEnd();
    }
}
