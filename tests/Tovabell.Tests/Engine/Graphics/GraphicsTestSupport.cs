/*
 * Gives the graphics tests their file access and their view of rendered images. RepoFiles walks up
 * from the test binaries to the repository root, and font paths are built from there, so fonts
 * come from the source tree. Pixels wraps a byte array of four bytes per pixel, which must match
 * Width and Height for its index arithmetic to hold; ink is alpha above zero, and Bounds does the
 * scanning for both InkBounds and CroppedAlpha.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

internal static class RepoFiles
{
    /// <summary>
    /// The walk runs on first use and its result is kept; if it throws, later reads get the same
    /// exception.
    /// </summary>
    private static readonly Lazy<string> RootDir = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tovabell.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Tovabell.slnx not found above " + AppContext.BaseDirectory);
    });

    public static string Root => RootDir.Value;

    public static string Font(string file) => Path.Combine(Root, "src", "Content", "Fonts", file);

    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static FontFace LoadFont(string file) =>
        FontFace.Load(Font(file)) ?? throw new InvalidOperationException("test font missing: " + file);
}

/// <summary>Reads RGBA pixels (rows top to bottom) the way the tests look at them.</summary>
internal sealed record Pixels(byte[] Rgba, int Width, int Height)
{
    /// <summary>
    /// In an image 4 wide, pixel (1, 2) has its alpha at (2 * 4 + 1) * 4 + 3 = 39.
    /// </summary>
    public byte A(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public long Coverage()
    {
        long sum = 0;
        for (int i = 3; i < Rgba.Length; i += 4) sum += Rgba[i];
        return sum;
    }

    /// <summary>Inclusive bounds of pixels passing the test; null when none do.</summary>
    public (int x0, int y0, int x1, int y1)? Bounds(Func<int, int, bool> where)
    {
        // x1 stays at -1 unless some pixel passes, which is how the return line tells an empty
        // result.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (where(x, y))
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    public (int x0, int y0, int x1, int y1)? InkBounds() => Bounds((x, y) => A(x, y) > 0);

    /// <summary>The ink cropped to its bounds, for comparing glyph shapes wherever they sit.</summary>
    public byte[] CroppedAlpha()
    {
        if (InkBounds() is not { } b) return Array.Empty<byte>();
        int w = b.x1 - b.x0 + 1, h = b.y1 - b.y0 + 1;
        // The two leading bytes carry the size, so a 2x3 and a 3x2 shape with equal alpha bytes
        // still differ.
        var result = new byte[w * h + 2];
        result[0] = (byte)w; result[1] = (byte)h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                result[2 + y * w + x] = A(b.x0 + x, b.y0 + y);
        return result;
    }
}
