using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>
/// The big-win popup: dimmed screen, turning rays, a gold frame with a "YOU WIN" ribbon, the
/// BIG WIN / HUGE WIN / MEGA WIN title (in the player's language), the counting amount, and COLLECT and x2 buttons.
/// The body is laid out at two thirds of its size; the popup shows it at 1.5.
/// </summary>
public static class WinPopupTemplate
{
    public const int SortingOrder = 60;

    public static readonly Blueprint Blueprint = new("WinPopup", Build);

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var popup = root.AddComponent<WinPopup>();
        PopupParts.Blocker(root);
        // coins thrown up from the bottom edge, behind the panel so they never hide its amount
        popup.coinFountain = PopupParts.CoinFountain(root, coinsToLaunch: 50, launchInterval: 0.04f);

        var body = Ui.Node(root, "Popup", new Vector2(640, 560), new Vector2(0, -10));
        body.AddComponent<BannerClearance>();
        PopupParts.Rays(body, 820, new Vector2(0, 40), new Color(1f, 0.86f, 0.45f, 0.55f));

        var frame = Ui.Node(body, "Frame", new Vector2(600, 430), new Vector2(0, -20));
        PopupParts.Frame(frame, new Vector2(600, 430));
        PopupParts.Ribbon(frame, "YOU WIN", 560, new Vector2(0, 196));

        popup.bigWinImage = WinTitle(frame, "BigWin", "BIG WIN", "win.big", "#FFF8C8", "#F2A516", "#5A2400");
        popup.hugeWinImage = WinTitle(frame, "HugeWin", "HUGE WIN", "win.huge", "#FFE9A0", "#FF5A1A", "#5A0A00");
        // the top title is a win by the bet's ratio, not a jackpot: it promises none
        popup.jackpotWinImage = WinTitle(frame, "MegaWin", "MEGA WIN", "win.mega", "#FFF0FF", "#D84AFF", "#3A0660");
        foreach (var t in new[] { popup.bigWinImage, popup.hugeWinImage, popup.jackpotWinImage }) t.SetActive(false);

        var (_, amount) = PopupParts.AmountPlate(frame, "AmountPlate", new Vector2(500, 104), new Vector2(0, -18));
        popup.winText = amount;

        popup.claimButton = PopupParts.Button(frame, "Claim", UiColor.Green, "COLLECT", new Vector2(250, 108), new Vector2(-135, -140));
        var doubleButton = PopupParts.Button(frame, "Double", UiColor.Gold, "x2", new Vector2(250, 108), new Vector2(135, -140), 52);
        doubleButton.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.anchoredPosition = new Vector2(30, 6);
        Ui.Image(doubleButton.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(70, 70), new Vector2(-62, 6)).raycastTarget = false;
        popup.doubleRewardButton = doubleButton;

        // the stars stand on the ribbon's top edge, clear of its title
        var stars = Ui.Node(body, "Stars", new Vector2(420, 140), new Vector2(0, 268));
        Ui.Image(stars, "Left", UiArt.Star(), new Vector2(84, 84), new Vector2(-120, -4)).raycastTarget = false;
        Ui.Image(stars, "Middle", UiArt.Star(), new Vector2(112, 112), new Vector2(0, 14)).raycastTarget = false;
        Ui.Image(stars, "Right", UiArt.Star(), new Vector2(84, 84), new Vector2(120, -4)).raycastTarget = false;

        popup.popup = body;
        popup.frame = frame;
        popup.starsObj = stars;
        popup.coinAnimationScript = Ui.Node(body, "CoinBurst", new Vector2(10, 10), new Vector2(0, -160)).AddComponent<CoinAnimationHandler>();
        popup.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;
    }

    /// <summary>A win title in the player's language, shrunk to the panel's width where the words run long.</summary>
    private static SceneObject WinTitle(SceneObject frame, string name, string text, string wordId, string top, string bottom, string outline)
    {
        // between the ribbon and the amount plate, clear of both
        var title = PopupParts.Title(frame, name, text, 100, new Vector2(0, 100), top, bottom, outline);
        title.rectTransform!.sizeDelta = new Vector2(560, 118);
        title.wrap = false;
        title.bestFit = true;
        title.minSize = 44;
        PopupParts.Localize(title, wordId);
        return title.sceneObject;
    }
}
