using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Keys the game reads. The desktop backend maps its own key codes onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// The raw input a host hands the engine at the start of a frame: where the pointer is (screen
/// pixels, origin bottom-left), whether it is held, which keys are held and what was typed.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    /// <summary>
    /// Presses and releases of the pointer the host saw since its last snapshot. A quick tap can
    /// go down and up between two snapshots, leaving <see cref="PointerHeld"/> false; these keep it.
    /// </summary>
    public int PointerPresses, PointerReleases;
    public bool PointerInside = true;
    public readonly HashSet<Key> KeysHeld = new();
    public string TypedText = "";
    public float ScrollDelta;
    /// <summary>Fingers down on a touch screen; the mouse is not one of them (it is the pointer).</summary>
    public readonly List<TouchPoint> Touches = new();

    public void CopyFrom(InputState other)
    {
        Touches.Clear();
        Touches.AddRange(other.Touches);
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        PointerPresses = other.PointerPresses;
        PointerReleases = other.PointerReleases;
        PointerInside = other.PointerInside;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        TypedText = other.TypedText;
        ScrollDelta = other.ScrollDelta;
    }
}
