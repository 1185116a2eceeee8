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

    /// <summary>The pointer's phase this frame, or null while it is up and was up last frame.</summary>
    public static TouchPhase? pointerPhase => S.pointerPhase;

    /// <summary>Fingers on a touch screen this frame, those lifted this frame included (ended or cancelled).</summary>
    public static int touchCount => S.touches.Count;

    public static Touch GetTouch(int index) => S.touches[index];

    public static IReadOnlyList<Touch> touches => S.touches;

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
    internal TouchPhase? pointerPhase;
    internal readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> _down = new();
    // The pointer states still to play, one a frame: presses and releases that fell between two
    // snapshots each get a frame of their own, in order.
    private readonly Queue<bool> _heldToPlay = new();
    private bool _rawHeld, _playedHeld;

    internal void BeginFrame(InputState snapshot)
    {
        previous.CopyFrom(current);
        current.CopyFrom(snapshot);
        current.PointerHeld = HeldThisFrame(snapshot);
        pointerDelta = current.PointerPosition - previous.PointerPosition;
        pointerPhase = PhaseOf(previous.PointerHeld, current.PointerHeld, pointerDelta, canceled: false);
        TrackTouches();
    }

    // Every reader (UI events, polling routers, hold timers) tells presses by the held state's
    // edges, so a press and release that fell between two snapshots become a one-frame hold.
    private bool HeldThisFrame(InputState s)
    {
        const int MostPerFrame = 8; // more than a person can tap in a frame; the rest are noise
        int presses = Math.Clamp(s.PointerPresses, 0, MostPerFrame);
        int releases = Math.Clamp(s.PointerReleases, 0, MostPerFrame + 1);
        bool state = _rawHeld;
        if (state && releases > 0)
        {
            _heldToPlay.Enqueue(false);
            state = false;
            releases--;
        }
        for (; presses > 0; presses--)
        {
            _heldToPlay.Enqueue(true);
            state = true;
            if (releases > 0)
            {
                _heldToPlay.Enqueue(false);
                state = false;
                releases--;
            }
        }
        if (state != s.PointerHeld) _heldToPlay.Enqueue(s.PointerHeld);
        _rawHeld = s.PointerHeld;
        if (_heldToPlay.Count > 0) _playedHeld = _heldToPlay.Dequeue();
        return _playedHeld;
    }

    private static TouchPhase? PhaseOf(bool wasDown, bool isDown, Vector2 delta, bool canceled)
    {
        if (canceled) return wasDown ? TouchPhase.Canceled : null;
        if (isDown) return !wasDown ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return wasDown ? TouchPhase.Ended : null;
    }

    // A finger reported this frame began, moved or stayed; one reported last frame and gone now ended.
    private void TrackTouches()
    {
        touches.Clear();
        var seen = new HashSet<int>();
        foreach (var t in current.Touches)
        {
            if (!seen.Add(t.fingerId)) continue; // one record per finger
            bool wasDown = _down.TryGetValue(t.fingerId, out var last);
            var delta = wasDown ? t.position - last : Vector2.Zero;
            var phase = t.canceled ? TouchPhase.Canceled : PhaseOf(wasDown, true, delta, false)!.Value;
            touches.Add(new Touch(t.fingerId, t.position, delta, phase));
            if (t.canceled) _down.Remove(t.fingerId);
            else _down[t.fingerId] = t.position;
        }
        foreach (var id in _down.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            touches.Add(new Touch(id, _down[id], Vector2.Zero, TouchPhase.Ended));
            _down.Remove(id);
        }
    }
}
