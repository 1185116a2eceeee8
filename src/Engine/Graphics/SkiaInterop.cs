using SkiaSharp;

namespace Tovabell.Engine;

/// <summary>Conversions between Skia bitmaps and the engine's straight-alpha RGBA pixels.</summary>
public static class SkiaInterop
{
    /// <summary>Copies a bitmap of any colour type into a new texture.</summary>
    public static Texture ToTexture(SKBitmap bmp)
    {
        ArgumentNullException.ThrowIfNull(bmp);
        if (bmp.Width <= 0 || bmp.Height <= 0)
        {
            Log.Warning($"SkiaInterop.ToTexture: empty bitmap ({bmp.Width}x{bmp.Height}); using a 1x1 transparent texture.");
            return new Texture(1, 1, new byte[4]);
        }
        return new Texture(bmp.Width, bmp.Height, ToStraightRgba(bmp));
    }

    /// <summary>
    /// Reads a bitmap as RGBA8888 straight alpha, rows top to bottom. Skia stores colour
    /// premultiplied (and often BGRA), while textures and the GPU blend expect straight RGBA.
    /// </summary>
    public static byte[] ToStraightRgba(SKBitmap bmp)
    {
        ArgumentNullException.ThrowIfNull(bmp);
        int w = bmp.Width, h = bmp.Height;
        var result = new byte[w * h * 4];
        if (w <= 0 || h <= 0) return result;

        // Unpremultiplied sources are read as they are; premultiplying them first would lose detail.
        var alpha = bmp.AlphaType is SKAlphaType.Opaque or SKAlphaType.Unpremul ? bmp.AlphaType : SKAlphaType.Premul;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, alpha);
        using var pixmap = bmp.PeekPixels();
        if (pixmap is null)
        {
            Log.Warning("SkiaInterop: bitmap has no readable pixels; returning transparent pixels.");
            return result;
        }

        // Read as premultiplied RGBA first, then divide ourselves: the rounding is ours to test,
        // and it does not depend on how the source colour type handles unpremultiplying.
        unsafe
        {
            fixed (byte* dst = result)
            {
                if (!pixmap.ReadPixels(info, (IntPtr)dst, w * 4))
                {
                    Log.Warning($"SkiaInterop: could not read pixels of colour type {bmp.ColorType}; returning transparent pixels.");
                    Array.Clear(result);
                    return result;
                }
            }
        }
        if (alpha == SKAlphaType.Premul) Unpremultiply(result);
        return result;
    }

    /// <summary>Premultiplied RGBA → straight RGBA, in place.</summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }
            int half = a / 2;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + half) / a);
        }
    }
}
