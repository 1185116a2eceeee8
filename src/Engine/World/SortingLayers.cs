namespace Tovabell.Engine;

/// <summary>
/// The named sorting layers of world drawing, back to front. Project set-up, so it survives
/// engine resets; a renderer naming a layer that isn't listed sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static string[] _order = { DefaultName };
    // Warned once per world, so each run (and each test) hears about a bad name.
    private sealed class WarnedNames { public readonly HashSet<string> names = new(StringComparer.Ordinal); }
    private static HashSet<string> Warned => EngineWorld.Current.Get<WarnedNames>().names;

    /// <summary>Layer names, drawn first to last.</summary>
    public static IReadOnlyList<string> Order
    {
        get => _order;
        set
        {
            if (value == null || value.Count == 0 || value.Any(string.IsNullOrEmpty))
            {
                Log.Warning("SortingLayers.Order needs at least one layer and no empty names; keeping the current layers.");
                return;
            }
            if (value.Distinct(StringComparer.Ordinal).Count() != value.Count)
            {
                Log.Warning($"SortingLayers.Order lists a layer twice ({string.Join(", ", value)}); keeping the current layers.");
                return;
            }
            _order = value.ToArray();
            var warned = Warned;
            lock (warned) warned.Clear();
        }
    }

    /// <summary>Position of a layer in <see cref="Order"/>; an unknown name counts as "Default" (warned once).</summary>
    public static int IndexOf(string? layerName)
    {
        var order = _order;
        if (layerName != null)
            for (int i = 0; i < order.Length; i++)
                if (order[i] == layerName) return i;
        var w = Warned;
        lock (w)
        {
            if (w.Add(layerName ?? ""))
                Log.Warning($"Unknown sorting layer '{layerName}'; drawing it on the {DefaultName} layer.");
        }
        return DefaultIndex;
    }

    /// <summary>Where "Default" sits (the first layer when the list has no "Default").</summary>
    public static int DefaultIndex => Math.Max(0, Array.IndexOf(_order, DefaultName));

    /// <summary>The name at a position, or null outside the list.</summary>
    public static string? NameAt(int index) => index >= 0 && index < _order.Length ? _order[index] : null;
}
