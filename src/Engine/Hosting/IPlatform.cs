namespace Tovabell.Engine;

/// <summary>What happened to the window since the last frame.</summary>
public readonly record struct WindowEvents(bool CloseRequested, bool Focused, bool Minimized);

/// <summary>
/// A window with input and drawing. The desktop host drives one backed by the GPU; the headless
/// host needs none.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>Opens the window at this size (pixels) with the title.</summary>
    void Open(int width, int height, string title);

    /// <summary>Resizes the window (an orientation change); the letterboxed screen follows.</summary>
    void Resize(int width, int height);

    /// <summary>Size of the game's screen in pixels: the letterboxed area inside the window.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Size of the whole window in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>Aspect (width / height) the screen is letterboxed to.</summary>
    float TargetAspect { get; set; }

    /// <summary>Polls the window: close, focus and minimise state.</summary>
    WindowEvents PollEvents();

    /// <summary>Fills <paramref name="state"/> with input mapped to screen pixels (origin bottom-left).</summary>
    void ReadInput(InputState state);

    /// <summary>Draws the frame's list into the letterboxed screen and presents it.</summary>
    void Render(DrawList list);

    /// <summary>Writes the last presented frame of the whole window as a PNG; false with a log line on failure.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Seconds since the window opened, from a monotonic clock.</summary>
    double Now { get; }

    /// <summary>Bytes of texture memory held on the GPU (for the stats overlay).</summary>
    long TextureMemoryBytes { get; }

    /// <summary>GPU draw calls of the last frame presented; -1 when the platform does not count them.</summary>
    int DrawCalls => -1;

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboard(string text);
}
