using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The boot scene: the kept boot object and the loading page.</summary>
public static class InitScene
{
    public const string Name = "Init";

    public static void Build()
    {
        GameContent.PrewarmInBackground();
        var boot = new SceneObject("GameConfigs") { tag = "GameConfigs" };
        boot.AddComponent<GameConfigs>();
        boot.AddComponent<DontDestoryOnLoad>();
        InitServices.AddTo(boot);
        InitAudio.AddTo(boot);

        var canvas = Ui.Canvas("LoadingCanvas", Ui.Landscape, sortingOrder: 10);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = BootArt.Background();
        bg.raycastTarget = false;

        var coin = Ui.Image(canvas, "Coin", BootArt.Coin(), new Vector2(150, 150), new Vector2(0, 250));
        coin.raycastTarget = false;
        Ui.GoldTitle(canvas, "Title", "TOVABELL", 170, new Vector2(1500, 220), new Vector2(0, 84));
        var sub = Ui.Label(canvas, "Subtitle", "SLOTS  ·  FREE COINS  ·  NINE MACHINES", 40, new Vector2(1400, 60), new Vector2(0, -84),
            font: GameFonts.Title, color: Color.Hex("#F3DDFF"));
        sub.outlineWidth = 2;
        sub.outlineColor = Color.Hex("#2A0D4D");

        // The page hides itself at 5 s; the backdrop stays until the lobby replaces the scene.
        var page = Ui.Node(canvas, "LoadingPage", new Vector2(1920, 300), new Vector2(0, 150), new Vector2(0.5f, 0f));
        LoadingParts.Bar(page, 900, new Vector2(0, 20), new Vector2(0, -45));

        InitAds.AddTo(boot, canvas);
        InitEconomy.AddTo(boot);
        SceneBanner.AddLandscape();
    }
}
