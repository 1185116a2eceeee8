using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content;

/// <summary>The bundled fonts: a bold rounded face for titles and numbers, a plain sans for body text.</summary>
public static class GameFonts
{
    public static FontFace? Title { get; private set; }
    public static FontFace? Body { get; private set; }
    public static FontFace? BodyBold { get; private set; }
    public static FontFace? Thai { get; private set; }
    public static FontFace? Devanagari { get; private set; }
    public static FontFace? Japanese { get; private set; }
    public static FontFace? Korean { get; private set; }
    public static FontFace? Chinese { get; private set; }
    public static FontFace? JapaneseBold { get; private set; }
    public static FontFace? KoreanBold { get; private set; }
    public static FontFace? ChineseBold { get; private set; }

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    private static readonly object Gate = new();

    public static void Register()
    {
        // Tests register from several threads at once; the faces and the fallback chain go in once.
        lock (Gate) RegisterOnce();
    }

    private static void RegisterOnce()
    {
        if (Title != null) return;
        Title = Fonts.Register("title", Path.Combine(FontFolder, "Quicksand-Bold.ttf"));
        Body = Fonts.Register("body", Path.Combine(FontFolder, "Lato-Regular.ttf"));
        BodyBold = Fonts.Register("body-bold", Path.Combine(FontFolder, "Lato-Bold.ttf"));
        // Quicksand lacks a few symbols the body face has.
        if (Body != null) Fonts.AddFallback(Body);

        // Script faces, tried after the Latin ones. The CJK faces are cut down to the word tables' characters.
        Thai = Fonts.Register("thai", Path.Combine(FontFolder, "NotoSansThai-Regular.ttf"));
        Devanagari = Fonts.Register("devanagari", Path.Combine(FontFolder, "NotoSansDevanagari-Regular.ttf"));
        Chinese = Fonts.Register("cjk-sc", Path.Combine(FontFolder, "NotoSansCJKSC-Subset.otf"));
        Japanese = Fonts.Register("cjk-jp", Path.Combine(FontFolder, "NotoSansCJKJP-Subset.otf"));
        Korean = Fonts.Register("cjk-kr", Path.Combine(FontFolder, "NotoSansCJKKR-Subset.otf"));
        foreach (var face in new[] { Thai, Devanagari, Chinese, Japanese, Korean })
            if (face != null) Fonts.AddFallback(face);

        // Han characters differ between Chinese and Japanese, so those languages draw in their own face.
        Localization.SetFont("ja", Japanese);
        Localization.SetFont("ko", Korean);
        Localization.SetFont("zh", Chinese);
        // Their bold cuts, for titles and numbers, so they stand beside the bold Latin face.
        ChineseBold = Fonts.Register("cjk-sc-bold", Path.Combine(FontFolder, "NotoSansCJKSC-Bold-Subset.otf"));
        JapaneseBold = Fonts.Register("cjk-jp-bold", Path.Combine(FontFolder, "NotoSansCJKJP-Bold-Subset.otf"));
        KoreanBold = Fonts.Register("cjk-kr-bold", Path.Combine(FontFolder, "NotoSansCJKKR-Bold-Subset.otf"));
        Localization.SetBoldFont("ja", JapaneseBold, Title, BodyBold);
        Localization.SetBoldFont("ko", KoreanBold, Title, BodyBold);
        Localization.SetBoldFont("zh", ChineseBold, Title, BodyBold);
    }
}
