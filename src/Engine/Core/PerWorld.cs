namespace Tovabell.Engine;

/// <summary>
/// A static value that belongs to the current world: a singleton's instance, a registry of
/// live displays. A new world (a new host, a new test) starts from the initial value, so no
/// reset hook is needed and two worlds never see each other's.
/// </summary>
public sealed class PerWorld<T>
{
    private readonly int _slot = EngineWorld.NewSlot();
    private readonly Func<T>? _initial;

    public PerWorld(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get => Box().value;
        set => Box().value = value;
    }

    private Holder Box() => EngineWorld.Current.SlotAt(_slot, this);

    internal Holder MakeHolder() => new(_initial != null ? _initial() : default!);

    internal sealed class Holder(T value)
    {
        public T value = value;
    }
}
