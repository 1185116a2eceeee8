/*
 * Keeps listeners in a list and calls them in the order they were added, each through
 * Runtime.Safe, with or without a value.
 */
namespace Tovabell.Engine;

/// <summary>A list of listeners added and removed at run time (button clicks, value changes).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    /// <summary>
    /// Removes the first equal entry only, so a listener added twice still runs once; an unknown
    /// one is ignored.
    /// </summary>
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke()
    {
        // Loops over a copy, so listeners may add or remove entries meanwhile; such changes count
        // from the next Invoke.
        foreach (var l in _listeners.ToArray()) Runtime.Safe(l, "UI listener");
    }
}

/// <summary>Listeners that take a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        // The lambda binds the value to the listener, giving Runtime.Safe a call without
        // arguments.
        foreach (var l in _listeners.ToArray()) Runtime.Safe(() => l(value), "UI listener");
    }
}
