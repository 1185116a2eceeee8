using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The lobby. For now its backdrop and title; a start here passes through the boot scene.</summary>
public static class MenuScene
{
    public const string Name = "MenuScene";

    public static void Build()
    {
        new SceneObject("InitLoader").AddComponent<InitLoader>();

        var canvas = Ui.Canvas("MenuCanvas", Ui.Landscape);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = BootArt.Background();
        bg.raycastTarget = false;
        Ui.GoldTitle(canvas, "Title", "TOVABELL", 120, new Vector2(1200, 170), new Vector2(0, -140), new Vector2(0.5f, 1f));
        Ui.Label(canvas, "Subtitle", "LOBBY", 48, new Vector2(800, 70), new Vector2(0, -250), new Vector2(0.5f, 1f),
            font: GameFonts.Title, color: Color.Hex("#F3DDFF"));

        SceneBanner.AddLandscape();
    }
}
