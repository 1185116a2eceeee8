using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>
/// The daily-bonus calendar: the manager on an always-active canvas, and its panel (hidden until
/// opened) with a dimmed screen, a framed body under a "Daily Bonus" ribbon, seven day cards —
/// the seventh a wide chest card — COLLECT, a video x2 button and a close button.
/// Each day card's fifth child carries its coin burst.
/// </summary>
public static class DailyBonusTemplate
{
    public const int SortingOrder = 50;

    /// <summary>Rewards of the seven days, in reward-text form.</summary>
    public static readonly string[] Rewards = ["50K", "100K", "150K", "250K", "500K", "750K", "2.5M"];

    public static readonly Blueprint Blueprint = new("DailyBonus", Build);

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var daily = root.AddComponent<DailyBonusManager>();

        var panel = Ui.Fill(root, "Panel");
        PopupParts.Blocker(panel);
        var body = Ui.Node(panel, "Popup", new Vector2(1400, 820), new Vector2(0, -20));
        body.AddComponent<BannerClearance>();
        PopupParts.Rays(body, 1300, new Vector2(0, 80), new Color(1f, 0.86f, 0.45f, 0.35f));
        var frame = Ui.Node(body, "Frame", new Vector2(1320, 740), new Vector2(0, -20));
        PopupParts.Frame(frame, new Vector2(1320, 740));
        var title = PopupParts.Ribbon(frame, "Daily Bonus", 720, new Vector2(0, 342));
        title.sceneObject.AddComponent<LocalizedText>().wordID = "lobby.dailyBonus";

        daily.highlightedSprite = UiArt.DayCard(DayCardLook.Today);
        daily.normalSprite = UiArt.DayCard(DayCardLook.Normal);
        for (int i = 0; i < DailyBonusManager.DayCount; i++)
        {
            // six cards in a row of four and a row of two beside the wide seventh
            Vector2 pos = i < 4 ? new Vector2(-420 + i * 280, 150) : new Vector2(-420 + (i - 4) * 280, -130);
            Vector2 size = new(250, 260);
            if (i == DailyBonusManager.DayCount - 1)
            {
                pos = new Vector2(280, -130);
                size = new Vector2(530, 260);
            }
            var (slot, price, taken) = Slot(frame, i, pos, size);
            daily.daySlots[i] = slot;
            daily.dayWisePrice[i] = price;
            daily.claimedMarks[i] = taken;
        }

        daily.collectButton = PopupParts.Button(frame, "Collect", UiColor.Green, "Collect", new Vector2(300, 108), new Vector2(0, -318));
        daily.collectButton.sceneObject.transform.Find("Label")!.sceneObject.AddComponent<LocalizedText>().wordID = "common.collect";
        daily.collectButtonText = daily.collectButton.sceneObject.transform.Find("Label")!.sceneObject.GetComponent<Text>();

        var twice = PopupParts.Button(frame, "Get2X", UiColor.Gold, "x2", new Vector2(300, 108), new Vector2(0, -318), 52);
        twice.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.anchoredPosition = new Vector2(34, 6);
        Ui.Image(twice.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(70, 70), new Vector2(-72, 6)).raycastTarget = false;
        twice.sceneObject.SetActive(false); // offered once the day is taken
        daily.get2XButton = twice;

        daily.closeButton = PopupParts.Close(frame, new Vector2(630, 340));
        daily.feedbackText = Ui.Label(frame, "Feedback", "", 30, new Vector2(600, 40), new Vector2(0, -260));
        daily.dailyBonusPopupPanel = panel;
        daily.popup = body;
        daily.coinsparent = Ui.Node(body, "Coins", new Vector2(10, 10));
    }

    /// <summary>
    /// A day card: children day caption, number, coin, reward, (fifth) the coin burst and the
    /// taken mark: the card dimmed with a tick over its coin, hidden until the day is claimed.
    /// </summary>
    private static (SceneObject slot, Text price, SceneObject taken) Slot(SceneObject parent, int index, Vector2 pos, Vector2 size)
    {
        bool last = index == DailyBonusManager.DayCount - 1;
        var card = Ui.Image(parent, "Day" + (index + 1), UiArt.DayCard(DayCardLook.Normal), size, pos,
            color: last ? Color.Hex("#FFC8F0") : null); // the chest day stands apart in its own tint
        card.type = Image.Type.Sliced;
        card.raycastTarget = false;
        var slot = card.sceneObject;

        // One caption with the number inside, where each language puts it ("Day 1", "1日目"), clear of the card's edge.
        var caption = Ui.GoldTitle(slot, "Caption", "Day", 36, new Vector2(size.X - 30, 50), new Vector2(0, size.Y / 2 - 44));
        caption.bestFit = true;
        caption.minSize = 28;
        var day = caption.sceneObject.AddComponent<LocalizedText>();
        day.wordID = "daily.dayNumber";
        day.args = [(index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)];
        // Kept, empty, so the card's children keep their places (the burst is the fifth).
        Ui.Node(slot, "Number", new Vector2(10, 10), new Vector2(0, size.Y / 2 - 44));
        var coin = last ? Ui.Image(slot, "Chest", UiArt.Chest(ChestLook.OpenGlow), new Vector2(200, 150), new Vector2(0, 2))
                        : Ui.Image(slot, "Coin", UiArt.Coin(160), new Vector2(110, 110), new Vector2(0, 6));
        coin.raycastTarget = false;
        var price = Ui.GoldTitle(slot, "Reward", Rewards[index], 44, new Vector2(size.X - 30, 56), new Vector2(0, -size.Y / 2 + 40));
        price.bestFit = true;
        price.minSize = 22;

        var burst = Ui.Node(slot, "CoinBurst", new Vector2(10, 10)).AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = EffectTemplates.BurstCoin;
        burst.coinCount = 8;

        var taken = Ui.Image(slot, "Claimed", UiArt.Get("panel/card"), size - new Vector2(20, 26), new Vector2(0, 4),
            color: new Color(0.06f, 0.03f, 0.16f, 0.5f));
        taken.type = Image.Type.Sliced;
        taken.raycastTarget = false;
        Ui.Image(taken.sceneObject, "Tick", UiArt.Get("item/check"), new Vector2(130, 130), new Vector2(0, 2)).raycastTarget = false;
        taken.sceneObject.SetActive(false);

        var pulse = slot.AddComponent<PingPongAnim>();
        pulse.speed = 0.6f;
        pulse.enabled = false; // the current day pulses
        return (slot, price, taken.sceneObject);
    }
}
