/*
 * Builds the welcome-back popup and fills in the fields of its WelcomeBonusPopup component. Build
 * lays out the frame, calls Card once for today's bonus and once for tomorrow's, and keeps the
 * amount label each call returns so the popup can write the sums. The collect, video and close
 * buttons are passed over as references, with no listeners attached here. The component is added
 * first and its fields are set as the parts are made, so they are complete only when Build ends.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>
/// The welcome-back popup: dimmed screen, turning rays, a framed panel with a "Welcome Back!"
/// ribbon, today's and tomorrow's bonus cards, the streak, COLLECT, a video x2 button and a
/// close button (closing unpaid still pays).
/// </summary>
public static class WelcomeBonusTemplate
{
    public const int SortingOrder = 55;

    public static readonly Blueprint Blueprint = new("WelcomeBonusPopup", Build);

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var popup = root.AddComponent<WelcomeBonusPopup>();
        PopupParts.Blocker(root);

        var body = Ui.Node(root, "Popup", new Vector2(980, 720), new Vector2(0, -20));
        body.AddComponent<BannerClearance>();
        PopupParts.Rays(body, 1200, new Vector2(0, 60), new Color(1f, 0.86f, 0.45f, 0.45f));
        var frame = Ui.Node(body, "Frame", new Vector2(900, 600), new Vector2(0, -20));
        PopupParts.Frame(frame, new Vector2(900, 600));
        PopupParts.Localize(PopupParts.Ribbon(frame, "Welcome Back!", 720, new Vector2(0, 276)), "welcome.title");

        popup.todayBonusText = Card(frame, "Today", "welcome.today", new Vector2(-200, 50), true);
        popup.tomorrowBonusText = Card(frame, "Tomorrow", "welcome.tomorrow", new Vector2(200, 50), false);

        var streakPlate = Ui.Image(frame, "StreakPlate", UiArt.Get("panel/pill"), new Vector2(420, 70), new Vector2(0, -108));
        streakPlate.type = Image.Type.Sliced;
        streakPlate.raycastTarget = false;
        var streak = Ui.Label(streakPlate.sceneObject, "Streak", "Streak: Day 1", 38, new Vector2(380, 60), new Vector2(0, 2), font: GameFonts.Title);
        streak.outlineWidth = 3f;
        streak.outlineColor = Color.Hex("#4A1E00");
        streak.bestFit = true;
        streak.minSize = 28;
        popup.streakText = streak;

        // The buttons share a centred row, so the one left after Collect stands in the middle.
        var buttons = Ui.Node(frame, "Buttons", new Vector2(640, 112), new Vector2(0, -214));
        // The spacing equals the distance between the two starting positions, from -170 to 170,
        // and leaves 40 between the 300-wide buttons. Change these numbers together.
        buttons.AddComponent<CentredRow>().spacing = 340;
        var collect = PopupParts.Button(buttons, "Collect", UiColor.Green, "Collect", new Vector2(300, 112), new Vector2(-170, 0));
        // Relies on the button having a child named "Label" with a Text on it; if either were
        // missing, building the popup would fail with a null reference.
        PopupParts.Localize(collect.sceneObject.transform.Find("Label")!.sceneObject.GetComponent<Text>()!, "common.collect");
        popup.collectButton = collect;

        var watch = PopupParts.Button(buttons, "WatchAd", UiColor.Gold, "x2", new Vector2(300, 112), new Vector2(170, 0), 52);
        // Moves the caption right of centre, clear of the video icon, which spans -108 to -36.
        watch.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.anchoredPosition = new Vector2(34, 6);
        Ui.Image(watch.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(72, 72), new Vector2(-72, 6)).raycastTarget = false;
        popup.watchAdButton = watch;

        var close = PopupParts.Close(frame, new Vector2(420, 270));
        popup.closeButton = close;

        // The body, not the root, is handed over, so moving or scaling it leaves the blocker on
        // the root alone.
        popup.popup = body;
        popup.coinsparent = Ui.Node(body, "Coins", new Vector2(10, 10));
        // The burst starts at the height of the buttons: their row is at -214 in a frame that is
        // itself at -20, which makes -234 in the body.
        popup.coinAnimationScript = Ui.Node(body, "CoinBurst", new Vector2(10, 10), new Vector2(0, -230)).AddComponent<CoinAnimationHandler>();
        popup.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;
    }

    /// <summary>A bonus card: its day caption on top, a coin stack and the amount beneath.</summary>
    private static Text Card(SceneObject parent, string name, string wordId, Vector2 pos, bool today)
    {
        // The name serves both as the node's name and as the caption's starting text; wordId
        // supplies the localized wording.
        var card = Ui.Image(parent, name, UiArt.DayCard(today ? DayCardLook.Today : DayCardLook.Normal), new Vector2(320, 250), pos);
        card.type = Image.Type.Sliced;
        card.raycastTarget = false;
        // The caption sits inside the card's head, clear of its edge.
        var caption = Ui.GoldTitle(card.sceneObject, "Caption", name, 38, new Vector2(270, 52), new Vector2(0, 76));
        caption.bestFit = true;
        caption.minSize = 28;
        PopupParts.Localize(caption, wordId);
        Ui.Image(card.sceneObject, "Coin", UiArt.Coin(160), new Vector2(100, 100), new Vector2(0, 0)).raycastTarget = false;
        var amount = Ui.GoldTitle(card.sceneObject, "Amount", "0", 44, new Vector2(290, 60), new Vector2(0, -84));
        amount.bestFit = true;
        amount.minSize = 28;
        // Today's card swells by 5 percent and back without end, 0.7 seconds each way. Its width
        // goes from 320 to 336, adding 8 a side, well within the gap of 80 between the cards.
        if (today) Tween.ScaleTo(card.sceneObject, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoop(LoopType.PingPong);
        // The label starts at "0" and is the only part of the card the caller keeps.
        return amount;
    }
}
