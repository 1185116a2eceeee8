using Tovabell.Engine;

namespace Tovabell.Content;

/// <summary>The bundled fonts: a bold rounded face for titles and numbers, a plain sans for body text.</summary>
public static class GameFonts
{
    public static FontFace? Title { get; private set; }
    public static FontFace? Body { get; private set; }
    public static FontFace? BodyBold { get; private set; }

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public static void Register()
    {
        if (Title != null) return;
        Title = Fonts.Register("title", Path.Combine(FontFolder, "Quicksand-Bold.ttf"));
        Body = Fonts.Register("body", Path.Combine(FontFolder, "Lato-Regular.ttf"));
        BodyBold = Fonts.Register("body-bold", Path.Combine(FontFolder, "Lato-Bold.ttf"));
        // Quicksand lacks a few symbols the body face has.
        if (Body != null) Fonts.AddFallback(Body);
    }
}
