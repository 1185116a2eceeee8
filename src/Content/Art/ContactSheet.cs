/*
 * Draws sprites by name into a grid of 300 pixel cells and saves the grid as a PNG, returning
 * whether the file was written. ContactSheet fetches each sprite through Get, has ToImage wrap its
 * pixels for Skia, scales it to fit its cell and writes its name and size below. I/O and access
 * errors are logged and give false; other exceptions reach the caller.
 */
using System.Globalization;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Content.Art;

public static partial class UiArt
{
    /// <summary>
    /// Writes a PNG with the named sprites (all listed ones by default) on a dark backdrop with
    /// their names; nine-sliced sprites also appear stretched. For looking at the art side by side.
    /// </summary>
    public static bool ContactSheet(string path, IEnumerable<string>? names = null, int columns = 8)
    {
        var list = (names ?? Names).ToList();
        columns = Math.Max(1, columns);
        const int cellW = 300, cellH = 300, box = 250, label = 34;
        // Rounds up, so 10 names in 8 columns take 2 rows. An empty list still gives one row,
        // since the bitmap needs a height above zero.
        int rows = Math.Max(1, (list.Count + columns - 1) / columns);
        try
        {
            GameFonts.Register();
            using var bmp = new SKBitmap(new SKImageInfo(columns * cellW, rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var c = new SKCanvas(bmp);
            c.Clear(new SKColor(24, 22, 32));
            using var cellBg = new SKPaint { Color = new SKColor(40, 38, 52) };
            using var textPaint = new SKPaint { Color = new SKColor(230, 230, 240), IsAntialias = true };
            using var font = new SKFont(GameFonts.Body?.Typeface ?? SKTypeface.Default, 17);
            using var sampling = new SKPaint { IsAntialias = true };
            for (int i = 0; i < list.Count; i++)
            {
                float x = i % columns * cellW, y = i / columns * cellH;
                c.DrawRect(x + 4, y + 4, cellW - 8, cellH - 8, cellBg);
                var sprite = Get(list[i]);
                using var img = ToImage(sprite.texture);
                float sw = sprite.rect.Width, sh = sprite.rect.Height;
                var b = sprite.border;
                bool sliced = b.X + b.Y + b.Z + b.W > 0;
                // sliced sprites are shown stretched wider (and taller) than painted
                float dw = sliced ? sw * 1.8f : sw, dh = sliced ? sh * 1.3f : sh;
                // Shrinks to fit but never enlarges. A sliced 288 by 128 button is stretched to
                // 518 by 166, and the 250 pixel width limit then gives a scale of 0.48.
                float scale = Math.Min(1f, Math.Min(box / dw, (box - 10) / dh));
                float ox = x + (cellW - dw * scale) / 2, oy = y + 8 + (box - dh * scale) / 2;
                c.Save();
                c.Translate(ox, oy);
                c.Scale(scale);
                if (sliced)
                {
                    // the borders are in layout pixels; the image may have fewer texels
                    float kx = sprite.texture.Width / (float)sprite.texture.LayoutWidth, ky = sprite.texture.Height / (float)sprite.texture.LayoutHeight;
                    // X, Y, Z, W hold left, bottom, right, top, while image rows run down from the
                    // top, so W gives the upper edge and Y is taken off the height. For a 288 by
                    // 128 button at full resolution with border (44, 48, 44, 40) the centre runs
                    // from 44, 40 to 244, 80.
                    var centre = new SKRectI((int)(b.X * kx), (int)(b.W * ky), (int)((sw - b.Z) * kx), (int)((sh - b.Y) * ky));
                    c.DrawImageNinePatch(img, centre, new SKRect(0, 0, dw, dh), SKFilterMode.Linear, sampling);
                }
                else c.DrawImage(img, new SKRect(0, 0, dw, dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                c.Restore();
                var size = string.Create(CultureInfo.InvariantCulture, $"{sprite.rect.Width}×{sprite.rect.Height}{(sliced ? " 9s" : "")}");
                c.DrawText(list[i], x + cellW / 2f, y + cellH - label + 6, SKTextAlign.Center, font, textPaint);
                textPaint.Color = new SKColor(150, 150, 170);
                c.DrawText(size, x + cellW / 2f, y + cellH - 10, SKTextAlign.Center, font, textPaint);
                // One paint serves both texts, so the bright colour has to come back for the next
                // cell's name.
                textPaint.Color = new SKColor(230, 230, 240);
            }
            using var image = SKImage.FromBitmap(bmp);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            // Encoding comes before the file is created, so a failure here leaves an existing file
            // untouched.
            if (data is null)
            {
                Log.Warning($"UiArt.ContactSheet: the sheet could not be encoded as PNG; {path} not written.");
                return false;
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = File.Create(path);
            data.SaveTo(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UiArt.ContactSheet: could not write {path} ({ex.Message}).");
            return false;
        }
    }

    private static SKImage ToImage(Texture t)
    {
        // The pixels are read as tightly packed RGBA rows with straight alpha, Width * 4 bytes to
        // a row. Because they are copied, the image does not depend on the texture's array
        // afterwards.
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, t.Pixels, t.Width * 4);
    }
}
