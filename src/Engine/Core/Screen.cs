namespace Tovabell.Engine;

public enum ScreenOrientation { Portrait, LandscapeRight }

/// <summary>
/// The game's screen. Its size follows the host's window; an orientation change asks the host to
/// resize the window before the next scene is built.
/// </summary>
public static class Screen
{
    public const int PortraitWidth = 540, PortraitHeight = 960;

    public static int width { get; private set; } = PortraitHeight;
    public static int height { get; private set; } = PortraitWidth;

    private static ScreenOrientation _orientation = ScreenOrientation.LandscapeRight;
    private static bool _orientationPending;

    public static ScreenOrientation orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value && !_orientationPending) return;
            _orientation = value;
            _orientationPending = true;
        }
    }

    /// <summary>Host hook: resize the window to this size (width, height) for the orientation.</summary>
    public static Action<int, int>? ResizeRequested { get; set; }

    /// <summary>Window size in pixels for an orientation.</summary>
    public static (int w, int h) SizeFor(ScreenOrientation o)
        => o == ScreenOrientation.Portrait ? (PortraitWidth, PortraitHeight) : (PortraitHeight, PortraitWidth);

    public static float AspectFor(ScreenOrientation o)
    {
        var (w, h) = SizeFor(o);
        return (float)w / h;
    }

    /// <summary>Applies a pending orientation (called before a scene is built and once per frame).</summary>
    internal static void ApplyPendingOrientation()
    {
        if (!_orientationPending) return;
        _orientationPending = false;
        var (w, h) = SizeFor(_orientation);
        if (ResizeRequested is { } resize) resize(w, h);
        else SetSize(w, h);
    }

    /// <summary>Host: the screen's size in pixels.</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        bool changed = w != width || h != height;
        width = w;
        height = h;
        if (changed) TransformState.ScreenChanged();
    }

    internal static void Reset()
    {
        _orientation = ScreenOrientation.LandscapeRight;
        _orientationPending = false;
        ResizeRequested = null;
        width = PortraitHeight;
        height = PortraitWidth;
    }
}
