namespace Tovabell.Engine;

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// Pixels in memory (RGBA8, straight alpha, rows top to bottom). The backend uploads them to the
/// GPU lazily on the main thread whenever <see cref="Version"/> changes. A texture that knows how
/// to make its pixels again (<see cref="Source"/>) lets go of them once uploaded and makes them
/// afresh when they are read.
/// </summary>
public sealed class Texture
{
    private static readonly object ReleaseLock = new();
    private static readonly List<object> PendingRelease = new();
    private static readonly object[] NoReleases = [];

    /// <summary>Size in texels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>
    /// Size sprites measure it by (layout pixels): art painted for a small window has fewer texels
    /// than that, and keeps its place, borders and pixels-per-unit whatever it was painted at.
    /// </summary>
    public int LayoutWidth { get; private set; }
    public int LayoutHeight { get; private set; }
    private byte[]? _pixels;
    private readonly object _pixelLock = new();

    /// <summary>The pixels; made again from <see cref="Source"/> if they were released.</summary>
    public byte[] Pixels
    {
        get
        {
            var p = _pixels;
            if (p != null) return p;
            lock (_pixelLock)
            {
                if (_pixels != null) return _pixels;
                byte[]? made = null;
                try { made = Source?.Invoke(); }
                catch (Exception ex) { Log.Exception(ex, $"making the pixels of texture '{Name}' again"); }
                if (made == null || made.Length != Width * Height * 4)
                {
                    Log.Warning($"Texture '{Name}': its pixels could not be made again; it reads as transparent.");
                    made = new byte[Width * Height * 4];
                }
                return _pixels = made;
            }
        }
    }

    /// <summary>
    /// Makes the current pixels again, the same bytes each call (a painting's recipe). Only a
    /// texture with a source may release its pixels; replacing the pixels clears it.
    /// </summary>
    public Func<byte[]>? Source { get; set; }

    /// <summary>Whether the pixels are held in memory now.</summary>
    public bool HasPixelsInMemory => _pixels != null;
    public int Version { get; private set; } = 1;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public string Name { get; set; } = "";

    /// <summary>Backend-owned GPU handle and the version it holds.</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; }

    public Texture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size mismatch", nameof(rgba));
        Width = width; Height = height; _pixels = rgba;
        LayoutWidth = width; LayoutHeight = height;
    }

    /// <summary>Texels of <paramref name="width"/> × <paramref name="height"/> laid out as <paramref name="layoutWidth"/> × <paramref name="layoutHeight"/>.</summary>
    public Texture(int width, int height, byte[] rgba, int layoutWidth, int layoutHeight) : this(width, height, rgba)
    {
        if (layoutWidth <= 0 || layoutHeight <= 0) throw new ArgumentOutOfRangeException(nameof(layoutWidth));
        LayoutWidth = layoutWidth; LayoutHeight = layoutHeight;
    }

    private static Texture? _white;
    /// <summary>A 1×1 white texture for untextured shapes.</summary>
    public static Texture White => _white ??= new Texture(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "white" };

    /// <summary>Replaces the pixels (the size may change); the backend re-uploads.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer size mismatch", nameof(rgba));
        lock (_pixelLock)
        {
            Width = width; Height = height; _pixels = rgba;
            LayoutWidth = width; LayoutHeight = height;
            Source = null;
        }
        Version++;
    }

    /// <summary>
    /// The same picture at another number of texels, its layout size kept (art painted again for a
    /// larger window). Null pixels leave them to the <see cref="Source"/>, made when next read.
    /// Main thread: the backend reads the size and pixels while drawing.
    /// </summary>
    public void Resample(int width, int height, byte[]? rgba)
    {
        if (width <= 0 || height <= 0 || (rgba != null && rgba.Length != width * height * 4) || (rgba == null && Source == null))
            throw new ArgumentException("pixel buffer size mismatch", nameof(rgba));
        lock (_pixelLock)
        {
            Width = width; Height = height; _pixels = rgba;
        }
        Version++;
    }

    /// <summary>
    /// Drops the pixels when they can be made again (the GPU holds its own copy); returns
    /// whether they went. A texture without a <see cref="Source"/> keeps them.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (_pixelLock)
        {
            if (Source == null || _pixels == null) return false;
            _pixels = null;
            return true;
        }
    }

    /// <summary>Frees the GPU copy on the next frame (main thread).</summary>
    public void ReleaseGpu()
    {
        if (GpuHandle is null) return;
        lock (ReleaseLock) PendingRelease.Add(GpuHandle);
        GpuHandle = null;
        GpuVersion = 0;
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<Texture> AheadQueue = new();
    private static int _uploadsAhead;

    /// <summary>
    /// Whether a window takes textures ahead of their first use (set by the backend while its
    /// window is open; without one nothing is queued).
    /// </summary>
    public static bool UploadsAhead
    {
        get => Volatile.Read(ref _uploadsAhead) != 0;
        set
        {
            Volatile.Write(ref _uploadsAhead, value ? 1 : 0);
            if (!value) AheadQueue.Clear();
        }
    }

    /// <summary>
    /// Asks for the texture to be sent to the GPU over the next frames, a few at a time, so the
    /// frame that first shows it does not pay for the upload (any thread).
    /// </summary>
    public static void UploadAhead(Texture texture)
    {
        if (texture != null && UploadsAhead) AheadQueue.Enqueue(texture);
    }

    /// <summary>Whether textures are still waiting to go to the GPU ahead of their use.</summary>
    public static bool HasUploadsAhead => !AheadQueue.IsEmpty;

    /// <summary>The next texture waiting to go to the GPU ahead of its use.</summary>
    public static bool TryTakeAhead(out Texture texture) => AheadQueue.TryDequeue(out texture!);

    /// <summary>GPU handles waiting to be freed; drained by the backend each frame.</summary>
    public static IReadOnlyList<object> TakePendingReleases()
    {
        lock (ReleaseLock)
        {
            // Most frames free nothing: no list is made for them.
            if (PendingRelease.Count == 0) return NoReleases;
            var list = new List<object>(PendingRelease);
            PendingRelease.Clear();
            return list;
        }
    }
}
