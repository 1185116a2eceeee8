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
        bg.sprite = UiArt.LobbyBackground();
        bg.raycastTarget = false;
        // below the banner strip at the top
        Ui.GoldTitle(canvas, "Title", "TOVABELL", 140, new Vector2(1300, 190), new Vector2(0, 60));
        Ui.Label(canvas, "Subtitle", "LOBBY", 52, new Vector2(800, 80), new Vector2(0, -70),
            font: GameFonts.Title, color: Color.Hex("#F3DDFF"));

        SceneBanner.AddLandscape();
    }
}
