using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// The wallet, the bet and the levels on the kept boot object, with a kept canvas of their own
/// for toasts and the coin fly. Big-win popups open as children of the boot object, so they
/// outlive a scene change as the wallet does.
/// </summary>
public static class InitEconomy
{
    public const int CanvasSortingOrder = 70;

    /// <summary>The managers on an object of their own, for a scene that must bring them itself.</summary>
    public static readonly Blueprint Blueprint = new("MachineEconomy", AddTo, ui: false);

    public static void AddTo(SceneObject boot)
    {
        // painted on worker threads while the boot page waits, so the first big win shows at once
        _ = UiArt.Prewarm(PopupParts.ArtNames);

        // The level table first: the bet restored at start is bounded by the level's cap.
        var levels = boot.AddComponent<LevelHandler>();
        levels.levelUpPopupPrefab = LevelUpPopupTemplate.Blueprint;
        levels.adCounter = 10;
        levels.forceUnlockAllThemes = false;

        boot.AddComponent<BetManager>();

        var canvas = SceneObject.CreateUI("EconomyCanvas", boot);
        PopupParts.Canvas(canvas, CanvasSortingOrder);
        // Toasts stay clear of the bars' controls: in landscape under the banner strip
        // (above the lobby's tiles), in portrait over the middle of the reels.
        var toastAnchor = Ui.Node(canvas, "ToastAnchor", new Vector2(10, 10), new Vector2(0, -220), new Vector2(0.5f, 1f));
        var placement = toastAnchor.AddComponent<OrientedPlacement>();
        placement.landscapeAnchor = new Vector2(0.5f, 1f);
        placement.landscapePosition = new Vector2(0, -220);
        placement.portraitPosition = new Vector2(0, 200);
        // coins of the wallet's own fly start mid-screen and head for the top bar's balance
        var coinStart = Ui.Node(canvas, "CoinStart", new Vector2(10, 10), Vector2.Zero);
        var coinTarget = Ui.Node(canvas, "CoinTarget", new Vector2(10, 10), new Vector2(-300, -70), new Vector2(0.5f, 1f));

        var coins = boot.AddComponent<CoinsManager>();
        coins.winPopupPrefab = WinPopupTemplate.Blueprint;
        coins.coinPrefab = CoinTemplate.Blueprint;
        coins.toastPrefab = ToastTemplate.Blueprint;
        coins.toastSpawnParent = toastAnchor.transform;
        coins.targetPosition = coinStart.transform;
        coins.coinParent = coinTarget;
        // the popup opens from the win popup's smallest title (BIG WIN, three bets) up, so small wins keep the reels going
        coins.bigWinMultiplier = 3;
        coins.totalCoinsToSpawn = 10;
        coins.spawnInterval = 0.1f;
        coins.coinMoveDuration = 0.5f;
    }
}
