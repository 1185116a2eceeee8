/*
 * Builds the ad-quest popup's object tree under the root that the blueprint hands to Build. The
 * pieces are laid out from top to bottom, and the parts that change while it is open are stored in
 * the fields of one AdQuestProgress on the root. This class only creates and wires: the milestone
 * figures are read from AdQuestProgress, and MilestoneCard returns each claim button so that Build
 * can assign it.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>
/// The ad-quest popup: the videos-watched bar with its count, four milestone cards (videos
/// needed, coins, CLAIM), the WATCH VIDEO button with the cool-down countdown, and a start-over button.
/// </summary>
public static class AdQuestTemplate
{
    public const int SortingOrder = 50;

    public static readonly Blueprint Blueprint = new("AdQuestPopup", Build);

    private static readonly Color Soft = Color.Hex("#F3DDFF");

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        PopupParts.Blocker(root);
        // The visible pieces hang from this body and not from the root, so PopupOpen gets the
        // panel without the blocker, which stays a separate child of the root.
        var body = Ui.Node(root, "Popup", new Vector2(1180, 760), Vector2.Zero);
        body.AddComponent<BannerClearance>();
        root.AddComponent<PopupOpen>().body = body;
        var quest = root.AddComponent<AdQuestProgress>();

        // Moved down 30, the 680-high frame has its top edge at 310, so the ribbon centred at 322
        // straddles it.
        PopupParts.Frame(body, new Vector2(1140, 680)).rectTransform!.anchoredPosition = new Vector2(0, -30);
        PopupParts.Localize(PopupParts.Ribbon(body, "Ad Quest", 640, new Vector2(0, 322), UiColor.Purple), "lobby.adQuest");
        // the subtitle sits below the frame's gold divider, clear of it
        var info = Ui.Label(body, "Info", "Watch videos to win rewards", 30, new Vector2(900, 40), new Vector2(0, 156), font: GameFonts.Title, color: Soft);
        info.bestFit = true;
        info.minSize = 28;
        PopupParts.Localize(info, "adQuest.info");

        var barFrame = Ui.Image(body, "Bar", UiArt.Get("bar/frame"), new Vector2(900, 64), new Vector2(-40, 102));
        barFrame.type = Image.Type.Sliced;
        barFrame.raycastTarget = false;
        // The fill is smaller than its frame by 12 units at each side and 10 above and below,
        // which leaves the rim visible.
        var fill = Ui.Image(barFrame.sceneObject, "Fill", UiArt.BarFill(UiColor.Purple), new Vector2(876, 44));
        fill.type = Image.Type.Filled;
        fill.raycastTarget = false;
        quest.fillImage = fill;
        var count = Ui.Label(barFrame.sceneObject, "Count", "0/20", 34, new Vector2(300, 50), new Vector2(0, 2), font: GameFonts.Title);
        count.outlineWidth = 3f;
        count.outlineColor = Color.Hex("#2A0A4A");
        quest.progressText = count;
        Ui.Image(body, "VideoIcon", UiArt.Get("item/video"), new Vector2(90, 90), new Vector2(470, 104)).raycastTarget = false;

        // The array size and the four assignments after the loop are tied to
        // AdQuestProgress.Milestones: a fifth entry would run past the array, and a missing one
        // would leave a null button. Cards stand 270 apart, at x = -405, -135, 135 and 405, so the
        // 240-wide cards have gaps of 30.
        var buttons = new Button[4];
        for (int i = 0; i < AdQuestProgress.Milestones.Length; i++)
            buttons[i] = MilestoneCard(body, AdQuestProgress.Milestones[i], new Vector2(-405 + i * 270, -80));
        // Buttons are matched by position, not by milestone value, so Milestones must stay in the
        // order 5, 10, 15, 20 for each field to get its own card's button.
        quest.collectButton5 = buttons[0];
        quest.collectButton10 = buttons[1];
        quest.collectButton15 = buttons[2];
        quest.collectButton20 = buttons[3];

        var watch = PopupParts.LocalizedButton(body, "WatchVideo", UiColor.Green, "common.watchVideo", new Vector2(400, 110), new Vector2(0, -283), 40);
        // The label is looked up by its object name, so renaming that child in PopupParts would
        // break this. It is moved right and resized to make room for the video icon at the
        // button's left.
        var label = watch.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!;
        label.anchoredPosition = new Vector2(30, 6);
        label.sizeDelta = new Vector2(300, 76);
        Ui.Image(watch.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(66, 66), new Vector2(-142, 6)).raycastTarget = false;
        quest.watchAdButton = watch;

        var cooldown = PopupParts.TimerPill(body, "Cooldown", new Vector2(200, 64), new Vector2(330, -283));
        // TimerPill returns the countdown text, so its parent is stored as the object to switch:
        // turning that off hides the text along with what surrounds it. It starts hidden.
        quest.timerObj = cooldown.sceneObject.parentObject;
        quest.cooldownText = cooldown;
        quest.timerObj!.SetActive(false);

        // a round start-over arrow: reads the same in every language; blue, so it is not taken for a second close
        quest.resetAdsButton = Ui.Image(body, "Reset", UiArt.IconButton(UiIcon.Back, UiColor.Blue), new Vector2(96, 96), new Vector2(-420, -283))
            .sceneObject.AddComponent<Button>();
        quest.closeBtn = PopupParts.Close(body, new Vector2(550, 282), 90);
    }

    /// <summary>One milestone: the videos it needs, its coins and its CLAIM button.</summary>
    private static Button MilestoneCard(SceneObject parent, (int milestone, int coins) m, Vector2 pos)
    {
        var card = Ui.Image(parent, "Milestone" + m.milestone, UiArt.Get("panel/card"), new Vector2(240, 280), pos);
        card.type = Image.Type.Sliced;
        card.raycastTarget = false;
        var badge = Ui.Image(card.sceneObject, "Badge", UiArt.Get("item/video"), new Vector2(70, 70), new Vector2(-46, 92));
        badge.raycastTarget = false;
        Ui.GoldTitle(card.sceneObject, "Need", "x" + m.milestone, 44, new Vector2(110, 60), new Vector2(40, 92));
        Ui.Image(card.sceneObject, "Coin", UiArt.Coin(96), new Vector2(76, 76), new Vector2(0, 18)).raycastTarget = false;
        var amount = Ui.GoldTitle(card.sceneObject, "Coins", BetManager.FormatNumber(m.coins), 42, new Vector2(210, 54), new Vector2(0, -42));
        // Long amounts may shrink from 42 down to 20 to stay within the card's width.
        amount.bestFit = true;
        amount.minSize = 20;
        return PopupParts.LocalizedButton(card.sceneObject, "Claim", UiColor.Gold, "common.claim", new Vector2(224, 80), new Vector2(0, -104), 34);
    }
}
