namespace Tovabell.Engine;

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// Pixels in memory (RGBA8, straight alpha, rows top to bottom). The backend uploads them to the
/// GPU lazily on the main thread whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static readonly object ReleaseLock = new();
    private static readonly List<object> PendingRelease = new();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }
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
        Width = width; Height = height; Pixels = rgba;
    }

    private static Texture? _white;
    /// <summary>A 1×1 white texture for untextured shapes.</summary>
    public static Texture White => _white ??= new Texture(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "white" };

    /// <summary>Replaces the pixels (the size may change); the backend re-uploads.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer size mismatch", nameof(rgba));
        Width = width; Height = height; Pixels = rgba;
        Version++;
    }

    /// <summary>Frees the GPU copy on the next frame (main thread).</summary>
    public void ReleaseGpu()
    {
        if (GpuHandle is null) return;
        lock (ReleaseLock) PendingRelease.Add(GpuHandle);
        GpuHandle = null;
        GpuVersion = 0;
    }

    /// <summary>GPU handles waiting to be freed; drained by the backend each frame.</summary>
    public static List<object> TakePendingReleases()
    {
        lock (ReleaseLock)
        {
            var list = new List<object>(PendingRelease);
            PendingRelease.Clear();
            return list;
        }
    }
}
