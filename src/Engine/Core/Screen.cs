namespace Tovabell.Engine;

public enum ScreenOrientation { Portrait, LandscapeRight }

/// <summary>
/// The game's screen. Its size follows the host's window; an orientation change asks the host to
/// resize the window before the next scene is built.
/// </summary>
internal sealed class ScreenState
{
    internal int width = Screen.PortraitHeight, height = Screen.PortraitWidth;
    internal ScreenOrientation orientation = ScreenOrientation.LandscapeRight;
    internal bool orientationPending;
    internal Action<int, int>? resizeRequested;
}

public static class Screen
{
    public const int PortraitWidth = 540, PortraitHeight = 960;

    private static ScreenState S => EngineWorld.Current.screen;

    public static int width => S.width;
    public static int height => S.height;

    public static ScreenOrientation orientation
    {
        get => S.orientation;
        set
        {
            var s = S;
            if (s.orientation == value && !s.orientationPending) return;
            s.orientation = value;
            s.orientationPending = true;
        }
    }

    /// <summary>Host hook: resize the window to this size (width, height) for the orientation.</summary>
    public static Action<int, int>? ResizeRequested { get => S.resizeRequested; set => S.resizeRequested = value; }

    /// <summary>Window size in pixels for an orientation.</summary>
    public static (int w, int h) SizeFor(ScreenOrientation o)
        => o == ScreenOrientation.Portrait ? (PortraitWidth, PortraitHeight) : (PortraitHeight, PortraitWidth);

    /// <summary>
    /// The window size for <paramref name="o"/> at the scale of the screen the player has now
    /// (<paramref name="screenWidth"/> × <paramref name="screenHeight"/>, letterboxed): a turn swaps
    /// the aspect and keeps the size the player chose. A size that says nothing gives the default.
    /// </summary>
    public static (int w, int h) SizeKeepingScale(ScreenOrientation o, int screenWidth, int screenHeight)
    {
        var (w, h) = SizeFor(o);
        if (screenWidth <= 0 || screenHeight <= 0) return (w, h);
        // the screen's long side against the default's long side
        float scale = Math.Max(screenWidth, screenHeight) / (float)PortraitHeight;
        if (!float.IsFinite(scale) || scale <= 0) return (w, h);
        return (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
    }

    public static float AspectFor(ScreenOrientation o)
    {
        var (w, h) = SizeFor(o);
        return (float)w / h;
    }

    /// <summary>Applies a pending orientation (called before a scene is built and once per frame).</summary>
    internal static void ApplyPendingOrientation()
    {
        var s = S;
        if (!s.orientationPending) return;
        s.orientationPending = false;
        var (w, h) = SizeFor(s.orientation);
        if (ResizeRequested is { } resize) resize(w, h);
        else SetSize(w, h);
    }

    /// <summary>Host: the screen's size in pixels.</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        var s = S;
        bool changed = w != s.width || h != s.height;
        s.width = w;
        s.height = h;
        if (changed) TransformState.ScreenChanged();
    }
}
