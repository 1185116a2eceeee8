using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tovabell.Engine;

/// <summary>One loaded font file (a typeface) that text can be shaped and painted with.</summary>
public sealed class FontFace
{
    private readonly object _shapeLock = new();
    private SKShaper? _shaper;

    public string Name { get; }
    /// <summary>The file it came from, or "" for a system typeface.</summary>
    public string Path { get; }
    public SKTypeface Typeface { get; }

    internal FontFace(SKTypeface typeface, string name, string path)
    {
        Typeface = typeface;
        Name = name;
        Path = path;
    }

    /// <summary>Loads a font file; null (with a log line) when it is missing or not a font.</summary>
    public static FontFace? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Font: no path given; using the default font instead.");
            return null;
        }
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Font file not found: {path}; using the default font instead.");
                return null;
            }
            var typeface = SKTypeface.FromFile(path);
            if (typeface is null || typeface.GlyphCount == 0)
            {
                typeface?.Dispose();
                Log.Warning($"Font file could not be read as a font: {path}; using the default font instead.");
                return null;
            }
            var name = string.IsNullOrEmpty(typeface.FamilyName) ? System.IO.Path.GetFileNameWithoutExtension(path) : typeface.FamilyName;
            return new FontFace(typeface, name, path);
        }
        catch (Exception ex)
        {
            Log.Warning($"Font file {path} could not be loaded ({ex.Message}); using the default font instead.");
            return null;
        }
    }

    /// <summary>Wraps a typeface that is already loaded (a system font).</summary>
    public static FontFace FromTypeface(SKTypeface typeface, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(typeface);
        return new FontFace(typeface, name ?? typeface.FamilyName ?? "", "");
    }

    /// <summary>True when the font maps this Unicode code point to a real glyph.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return false;
        return Typeface.ContainsGlyph(codepoint);
    }

    /// <summary>
    /// Runs <paramref name="shape"/> with this face's shaper. One shaper per face is kept; the lock
    /// makes sharing it between worker threads safe.
    /// </summary>
    internal T WithShaper<T>(Func<SKShaper, T> shape)
    {
        lock (_shapeLock)
        {
            _shaper ??= new SKShaper(Typeface);
            return shape(_shaper);
        }
    }

    public override string ToString() => string.IsNullOrEmpty(Path) ? Name : $"{Name} ({Path})";
}
