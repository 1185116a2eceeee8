/*
 * Builds the treasure-chest popup's object tree and hands its changing parts to a
 * TreasureChestTimerFlexible on the root. The component receives the fill, coin text, timer,
 * button group and buttons as references; no click listeners are attached here. It is added before
 * those parts exist, so its fields are complete only when Build ends. The timer and the button
 * group share the space under the bar, and the group starts hidden.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>
/// The treasure-chest popup: a glowing chest over a fill bar with the coins gathered so far, the
/// time left beneath it while filling, and COLLECT / COLLECT 2x (video) once the chest is full.
/// </summary>
public static class TreasureChestTemplate
{
    public const int SortingOrder = 50;

    public static readonly Blueprint Blueprint = new("TreasureChestPopup", Build);

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        PopupParts.Blocker(root);
        var body = Ui.Node(root, "Popup", new Vector2(760, 640), Vector2.Zero);
        body.AddComponent<BannerClearance>();
        root.AddComponent<PopupOpen>().body = body;
        var chest = root.AddComponent<TreasureChestTimerFlexible>();

        PopupParts.Rays(body, 760, new Vector2(0, 90), new Color(1f, 0.86f, 0.45f, 0.45f));
        // Lowered by 30, the 560-high frame runs from 250 down to -310, so the ribbon at y 250
        // sits centred on its top edge.
        PopupParts.Frame(body, new Vector2(720, 560)).rectTransform!.anchoredPosition = new Vector2(0, -30);
        PopupParts.Localize(PopupParts.Ribbon(body, "Treasure Chest", 620, new Vector2(0, 250)), "lobby.treasureChest");

        Ui.Image(body, "Chest", UiArt.Chest(ChestLook.OpenGlow), new Vector2(250, 210), new Vector2(0, 100)).raycastTarget = false;

        var barFrame = Ui.Image(body, "Bar", UiArt.Get("bar/frame"), new Vector2(560, 64), new Vector2(0, -28));
        barFrame.type = Image.Type.Sliced;
        barFrame.raycastTarget = false;
        var fill = Ui.Image(barFrame.sceneObject, "Fill", UiArt.BarFill(UiColor.Gold), new Vector2(536, 44));
        // A filled image shows progress by drawing part of the sprite, so the bar need not be
        // resized. Its 536 by 44 size leaves a rim of 12 at the sides and 10 above and below
        // inside the frame.
        fill.type = Image.Type.Filled;
        fill.raycastTarget = false;
        chest.progressFill = fill;
        Ui.Image(barFrame.sceneObject, "Coin", UiArt.Coin(96), new Vector2(84, 84), new Vector2(-270, 2)).raycastTarget = false;
        var coins = Ui.Label(barFrame.sceneObject, "Coins", "0", 36, new Vector2(420, 50), new Vector2(0, 2), font: GameFonts.Title);
        coins.outlineWidth = 3f;
        coins.outlineColor = Color.Hex("#6B2E00");
        coins.bestFit = true;
        coins.minSize = 20;
        chest.coinsText = coins;

        var timerText = PopupParts.TimerPill(body, "Timer", new Vector2(300, 72), new Vector2(0, -130));
        // Takes the label's parent, so hiding the timer hides the pill along with its text.
        chest.timerObj = timerText.sceneObject.parentObject;
        chest.timerText = timerText;

        // The group spans y -85 to -275 and the timer pill -94 to -166, so they would overlap if
        // both were active.
        var buttons = Ui.Node(body, "Buttons", new Vector2(640, 190), new Vector2(0, -180));
        chest.btnsObj = buttons;
        var full = Ui.GoldTitle(buttons, "Full", "Chest is full!", 36, new Vector2(560, 50), new Vector2(0, 56));
        full.bestFit = true;
        full.minSize = 20;
        PopupParts.Localize(full, "chest.full");
        chest.collectButton = PopupParts.LocalizedButton(buttons, "Collect", UiColor.Green, "common.collect", new Vector2(250, 100), new Vector2(-140, -34));
        var twoX = PopupParts.LocalizedButton(buttons, "Collect2x", UiColor.Gold, "common.collect2x", new Vector2(250, 100), new Vector2(140, -34));
        // Shifted and narrowed to make room for the video icon on the left: the caption now starts
        // at -61, about where the icon ends at -54.
        twoX.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.anchoredPosition = new Vector2(24, 6);
        twoX.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.sizeDelta = new Vector2(170, 70);
        Ui.Image(twoX.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(60, 60), new Vector2(-84, 6)).raycastTarget = false;
        chest.twoXButton = twoX;
        buttons.SetActive(false);

        chest.closeButton = PopupParts.Close(body, new Vector2(342, 222), 90);
        chest.coinAnimationScript = Ui.Node(body, "CoinBurst", new Vector2(10, 10), new Vector2(0, 60)).AddComponent<CoinAnimationHandler>();
        chest.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;
    }
}
