using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Scripted input laid over the real input: a click is a press on one frame and a release on the
/// next at the same point, so it takes exactly the path of a mouse click.
/// </summary>
public sealed class InputInjector
{
    private readonly Queue<Action<InputState>> _frames = new();
    private Vector2? _heldAt;

    public bool Busy => _frames.Count > 0;

    public void QueueClick(Vector2 screen)
    {
        _frames.Enqueue(s => { s.PointerPosition = screen; s.PointerHeld = true; s.PointerInside = true; });
        _frames.Enqueue(s => { s.PointerPosition = screen; s.PointerHeld = false; s.PointerInside = true; });
    }

    /// <summary>A press and release that both fall between two frames, as a quick tap arrives.</summary>
    public void QueueTap(Vector2 screen)
    {
        _frames.Enqueue(s => { s.PointerPosition = screen; s.PointerHeld = false; s.PointerPresses = 1; s.PointerReleases = 1; s.PointerInside = true; });
    }

    /// <summary>Presses and holds the pointer at a point until <see cref="QueueRelease"/>.</summary>
    public void QueuePress(Vector2 screen)
    {
        _frames.Enqueue(s => { _heldAt = screen; s.PointerPosition = screen; s.PointerHeld = true; s.PointerInside = true; });
    }

    public void QueueRelease()
    {
        _frames.Enqueue(s => { var p = _heldAt ?? s.PointerPosition; _heldAt = null; s.PointerPosition = p; s.PointerHeld = false; });
    }

    public void QueueKey(Key key)
    {
        _frames.Enqueue(s => s.KeysHeld.Add(key));
        _frames.Enqueue(s => s.KeysHeld.Remove(key));
    }

    /// <summary>Applies this frame's scripted input (if any) onto the snapshot.</summary>
    public void Apply(InputState state)
    {
        if (_heldAt is { } p) { state.PointerPosition = p; state.PointerHeld = true; state.PointerInside = true; }
        if (_frames.Count > 0) _frames.Dequeue()(state);
    }

    /// <summary>Where a click on this object lands: the centre of its rect (or its world position).</summary>
    public static Vector2 ScreenPointOf(SceneObject o)
    {
        if (o.rectTransform is { } rt) return rt.WorldCenter();
        if (WorldRenderPass.ScreenPointOf(o) is { } p) return p;
        var w = o.transform.position;
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Finds an active object by path, else by name; null when there is none.</summary>
    public static SceneObject? Resolve(string pathOrName)
        => SceneObject.Find(pathOrName) ?? (pathOrName.Contains('/') ? null : Runtime.AllObjects(false).FirstOrDefault(o => o.path.EndsWith("/" + pathOrName, StringComparison.Ordinal)));
}
