using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The boot scene: the kept boot object and the loading page.</summary>
public static class InitScene
{
    public const string Name = "Init";

    /// <summary>
    /// Makes on two workers what the boot page's first frame needs and no window does, while the
    /// main thread opens the window (a good share of the start): its art on one; the level table's
    /// reader and the faces' shapers on the other. What is not ready when the page is built is
    /// waited for or made there.
    /// </summary>
    public static Task PrepareAhead() => Task.WhenAll(Task.Run(() => Ahead(() =>
    {
        BootArt.Background();
        BootArt.Coin();
        BootArt.BarFrame();
        BootArt.BarFill();
    })), Task.Run(() => Ahead(() =>
    {
        if (TextResources.Load(LevelHandler.LevelsResource) is { } levels) JsonHelper.FromJson<LevelData>(levels);
        foreach (var face in new[] { GameFonts.Title, GameFonts.Body })
            if (face != null) TextRasterizer.Render("TOVABELL 0123456789", new TextStyle { Font = face, Size = 40 }, 256, 64, out _);
    })));

    private static void Ahead(Action prepare)
    {
        try { prepare(); }
        catch (Exception ex) { Log.Exception(ex, "preparing the boot page"); }
    }

    public static void Build()
    {
        GameContent.PrewarmInBackground();
        var boot = new SceneObject("GameConfigs") { tag = "GameConfigs" };
        boot.AddComponent<GameConfigs>();
        boot.AddComponent<DontDestoryOnLoad>();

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

        // The services start once the page is on the window (at once without one), so its first
        // picture waits for none of their files and set-up; the ads and the economy (which use the
        // others, never the other way round) once those have started, so no one frame holds all of it.
        bool behindWindow = !Preparation.AfterFirstFrame.IsCompleted;
        void AdsAndEconomy()
        {
            if (!boot.Exists() || Preparation.Stopped) return;
            using (Runtime.BeginBuild())
            {
                InitAds.AddTo(boot, canvas);
                InitEconomy.AddTo(boot);
                SceneBanner.AddLandscape();
            }
        }
        void Audio()
        {
            if (!boot.Exists() || Preparation.Stopped) return;
            using (Runtime.BeginBuild()) InitAudio.AddTo(boot);
        }
        Preparation.AfterFirstFrameOnMain(() =>
        {
            if (!boot.Exists()) return;
            using (Runtime.BeginBuild()) InitServices.AddTo(boot);
            // (posted work runs a frame later: the sound in the next frame, beside the services'
            // starts, the ads and the economy in the one after)
            if (behindWindow)
                Runtime.Post(() =>
                {
                    Audio();
                    Runtime.Post(AdsAndEconomy, "starting the boot's ads and economy");
                }, "starting the boot's sound");
            else
            {
                Audio();
                AdsAndEconomy();
            }
        }, "starting the boot's services");
    }
}
