using Tovabell.Engine;

namespace Vornel;

/// <summary>An event of three values whose listeners can be counted; a failing listener is logged, not fatal.</summary>
public sealed class SlotEvent<T1, T2, T3>
{
    private readonly List<Action<T1, T2, T3>> _listeners = new();

    public void AddListener(Action<T1, T2, T3> a) => _listeners.Add(a);
    public void RemoveListener(Action<T1, T2, T3> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke(T1 a, T2 b, T3 c)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(a, b, c); }
            catch (Exception ex) { Log.Exception(ex, "slot listener"); }
        }
    }
}

/// <summary>An event of two values whose listeners can be counted; a failing listener is logged, not fatal.</summary>
public sealed class SlotEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();

    public void AddListener(Action<T1, T2> a) => _listeners.Add(a);
    public void RemoveListener(Action<T1, T2> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke(T1 a, T2 b)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(a, b); }
            catch (Exception ex) { Log.Exception(ex, "slot listener"); }
        }
    }
}
