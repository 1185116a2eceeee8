using Tovabell.Engine;

namespace Vornel;

public static class StringExtension
{
    public static List<string> GetLines(this string? str, bool removeEmptyLines)
    {
        if (string.IsNullOrEmpty(str)) return new List<string>();
        var parts = str.Split(new[] { "\r\n", "\r", "\n" }, removeEmptyLines ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None);
        return parts.ToList();
    }

    /// <summary>The text line by line, as a reader gives it (no empty last line after a final break).</summary>
    public static List<string> GetLines(string? text)
    {
        var lines = new List<string>();
        if (text == null) return lines;
        using var reader = new StringReader(text);
        string? line;
        while ((line = reader.ReadLine()) != null) lines.Add(line);
        return lines;
    }

    public static string RemoveChar(this string? input, char rChar) => input == null ? "" : input.Replace(rChar.ToString(), "");

    public static string UppercaseFirst(this string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        return char.ToUpperInvariant(input[0]) + input[1..];
    }
}

public static class TextExtension
{
    public static void SetText(this Text? text, string? textString)
    {
        if (text.Exists()) text!.text = textString ?? "";
    }

    public static void SetText(this TextMesh? text, string? textString)
    {
        if (text.Exists()) text!.text = textString ?? "";
    }
}

public static class ImageExtension
{
    public static void SetImageSprite(this Image? image, Sprite? sprite, bool setNativeSize)
    {
        if (!image.Exists()) return;
        image!.sprite = sprite;
        if (setNativeSize && sprite != null) image.SetNativeSize();
    }
}

/// <summary>The sprites a toggle-like button swaps between.</summary>
public sealed class SourceButtonImages : Component
{
    public Sprite? normalSprite;
    public Sprite? pressedSprite;
    internal bool cached;
}

/// <summary>
/// Toggle-like buttons: a pressed state shown by swapping the button's normal sprite for its
/// pressed one. The pressed sprite is scene data on <see cref="SourceButtonImages"/>.
/// </summary>
public static class ButtonExtensions
{
    public static void SetPressed(this Button? b)
    {
        var src = CasheSourceImages(b);
        if (src == null || b!.targetGraphic is not Image img) return;
        if (src.pressedSprite != null) img.sprite = src.pressedSprite;
    }

    public static void Release(this Button? b)
    {
        var src = CasheSourceImages(b);
        if (src == null || b!.targetGraphic is not Image img) return;
        img.sprite = src.normalSprite;
    }

    /// <summary>Remembers the button's own sprite the first time.</summary>
    public static SourceButtonImages? CasheSourceImages(Button? b)
    {
        if (!b.Exists()) return null;
        var src = b!.sceneObject.GetOrAddComponent<SourceButtonImages>();
        if (!src.cached)
        {
            src.cached = true;
            if (src.normalSprite == null && b.targetGraphic is Image img) src.normalSprite = img.sprite;
        }
        return src;
    }
}
