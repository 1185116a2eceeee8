using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Input as the game reads it: the mouse is the single touch, Escape is the back key. Edges
/// (down/up this frame) are worked out from the host's snapshot each frame.
/// </summary>
public static class Input
{
    private static InputFrame S => EngineWorld.Current.input;
    private static InputState Current => S.current;
    private static InputState Previous => S.previous;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 pointerPosition => Current.PointerPosition;
    public static Vector2 pointerDelta => S.pointerDelta;
    public static bool pointerHeld => Current.PointerHeld;
    public static bool pointerDown => Current.PointerHeld && !Previous.PointerHeld;
    public static bool pointerUp => !Current.PointerHeld && Previous.PointerHeld;
    public static bool pointerInside => Current.PointerInside;
    public static string typedText => Current.TypedText;
    public static float scrollDelta => Current.ScrollDelta;

    /// <summary>
    /// Modal overlays drawn above the game (ads, the consent dialog) answer true here while they
    /// are up, so keys such as the back key don't reach the scene beneath them.
    /// </summary>
    public static List<Func<bool>> KeyBlockers => S.keyBlockers;

    public static bool keysBlocked
    {
        get
        {
            foreach (var b in KeyBlockers.ToArray())
            {
                try { if (b()) return true; }
                catch (Exception ex) { Log.Exception(ex, "key blocker"); }
            }
            return false;
        }
    }

    public static bool GetKey(Key key) => Current.KeysHeld.Contains(key) && !keysBlocked;
    public static bool GetKeyDown(Key key) => Current.KeysHeld.Contains(key) && !Previous.KeysHeld.Contains(key) && !keysBlocked;
    public static bool GetKeyUp(Key key) => !Current.KeysHeld.Contains(key) && Previous.KeysHeld.Contains(key) && !keysBlocked;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool backPressed => GetKeyDown(Key.Escape);

}

/// <summary>A world's input: this frame's and last frame's snapshots, so edges can be told.</summary>
internal sealed class InputFrame
{
    internal readonly InputState current = new();
    internal readonly InputState previous = new();
    internal readonly List<Func<bool>> keyBlockers = new();
    internal Vector2 pointerDelta;

    internal void BeginFrame(InputState snapshot)
    {
        previous.CopyFrom(current);
        current.CopyFrom(snapshot);
        pointerDelta = current.PointerPosition - previous.PointerPosition;
    }
}
