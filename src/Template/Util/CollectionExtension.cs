/*
 * Extension methods for summing, joining, picking, shuffling and splitting collections, which
 * accept null in place of the collection. Shuffle changes the list it is given, while Join and
 * Split put their results in new lists.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>List helpers. On an empty or absent list the item getters give the type's default.</summary>
public static class CollectionExtension
{
    public static int Sum(this IList<int>? list)
    {
        if (list == null) return 0;
        int s = 0;
        foreach (var v in list) s += v;
        return s;
    }

    public static bool IsNullOrEmpty<T>(this ICollection<T>? list) => list == null || list.Count == 0;

    public static bool IsNullOrEmpty<TKey, TValue>(this IDictionary<TKey, TValue>? dictionary) => dictionary == null || dictionary.Count == 0;

    public static List<T> Join<T>(this IEnumerable<T>? list, IEnumerable<T>? addList)
    {
        var r = new List<T>();
        if (list != null) r.AddRange(list);
        if (addList != null) r.AddRange(addList);
        return r;
    }

    /// <summary>
    /// A null item becomes empty text but keeps its separator: "a", null, "b" with "-" gives
    /// "a--b".
    /// </summary>
    public static string MakeString<T>(this IEnumerable<T>? list, string div)
        => list == null ? "" : string.Join(div ?? "", list.Select(i => i?.ToString() ?? ""));

    /// <summary>
    /// Counts on Rng.Range leaving out its upper bound, since list.Count is not a valid index.
    /// </summary>
    public static T? GetRandomPos<T>(this IList<T>? list)
        => list == null || list.Count == 0 ? default : list[Rng.Range(0, list.Count)];

    public static T? GetClampedByIndex<T>(this IList<T>? list, int index)
        => list == null || list.Count == 0 ? default : list[Math.Clamp(index, 0, list.Count - 1)];

    public static T? GetRepeatedByIndex<T>(this IList<T>? list, int index)
    {
        if (list == null || list.Count == 0) return default;
        int n = list.Count;
        // The remainder keeps the sign of index, hence the added n: for -1 and 3 items, -1 + 3 = 2
        // picks the last one.
        return list[((index % n) + n) % n];
    }

    /// <summary>The index bounces 0, 1, .., m, m − 1, .., 0, 1, .. with m = count − 1.</summary>
    public static T? GetPingPongByIndex<T>(this IList<T>? list, int index)
    {
        if (list == null || list.Count == 0) return default;
        int m = list.Count - 1;
        // One item would make the period 0 and the remainder below would throw.
        if (m == 0) return list[0];
        int period = 2 * m;
        // With 4 items m is 3 and the period 6: index 4 gives k = 4 and item 6 - 4 = 2, and index
        // -1 gives k = 5 and item 1.
        int k = ((index % period) + period) % period;
        return list[k <= m ? k : period - k];
    }

    /// <summary>Fisher-Yates in place with the engine's random numbers.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list == null) return;
        for (int n = list.Count; n > 1; n--)
        {
            // Draws from the slots not yet settled, with n - 1 among them so that an item may stay
            // in place.
            int k = Rng.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }

    /// <summary>Items 0 .. index and the rest.</summary>
    public static (List<T> first, List<T> second) Split<T>(this IList<T>? list, int index)
    {
        var a = new List<T>();
        var b = new List<T>();
        if (list == null) return (a, b);
        for (int i = 0; i < list.Count; i++)
            (i <= index ? a : b).Add(list[i]);
        return (a, b);
    }

    public static IEnumerable<T> ToEnumerable<T>(this T[]? array) => array ?? Enumerable.Empty<T>();
}
