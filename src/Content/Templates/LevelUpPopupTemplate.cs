/*
 * Builds two panels under one canvas: the level-up panel and, as a later sibling, the theme-unlock
 * panel, which starts inactive. Build makes the first and stores its texts, pictures and buttons
 * on the LevelUpPopup component, then calls BuildThemeUnlock and keeps the returned
 * ThemeUnlockPopup there too. Amounts, names and machine pictures are left as placeholders or
 * empty, to be set through those fields. The one click handler attached here is on the unlock
 * panel's close button, which calls DestroyPopup on the level-up component; the other buttons are
 * only handed over.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>
/// The level-up popup: a "LEVEL UP!" ribbon over the new level's star badge, the coin reward,
/// the next machine to unlock with its picture, COLLECT and x2 buttons and a close button shown
/// after collecting. Inside it waits the theme-unlock popup with the unlocked machine's picture
/// and a PLAY NOW button.
/// </summary>
public static class LevelUpPopupTemplate
{
    /// <summary>
    /// Lies between the daily bonus's 50 and the language popup's 60, so changing it can alter
    /// which of these popups is on top.
    /// </summary>
    public const int SortingOrder = 55;
    /// <summary>The body's scale on a landscape screen; the popup makes it 2 in portrait.</summary>
    public const float LandscapeScale = 1.4f;

    public static readonly Blueprint Blueprint = new("LevelUpPopup", Build);

    private static readonly Color Soft = Color.Hex("#F3DDFF");

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var popup = root.AddComponent<LevelUpPopup>();
        PopupParts.Blocker(root);

        // A full-size layer of its own, apart from the blocker, lets this panel be switched off as
        // a whole while the dim and the unlock panel stay under the root.
        var levelUp = Ui.Fill(root, "LevelUp");
        popup.levelupObj = levelUp;
        var body = Ui.Node(levelUp, "Popup", new Vector2(520, 620), new Vector2(0, 0));
        body.AddComponent<BannerClearance>();
        body.transform.localScale = new Vector3(LandscapeScale, LandscapeScale, 1f);
        popup.popup = body;
        PopupParts.Rays(body, 760, new Vector2(0, 140), new Color(1f, 0.86f, 0.45f, 0.45f));
        // Frame takes no position, so the panel is moved afterwards. At 590 tall and 40 down it
        // runs from 255 to -335 in the body, which puts the ribbon at 232 across its top edge.
        PopupParts.Frame(body, new Vector2(520, 590)).rectTransform!.anchoredPosition = new Vector2(0, -40);
        PopupParts.Ribbon(body, "LEVEL UP!", 500, new Vector2(0, 232));

        var badge = Ui.Image(body, "Badge", UiArt.Get("item/level-badge"), new Vector2(140, 140), new Vector2(0, 138));
        badge.raycastTarget = false;
        popup.levelText = Ui.GoldTitle(badge.sceneObject, "Level", "2", 54, new Vector2(120, 70), new Vector2(0, -2));
        popup.levelText.bestFit = true;
        popup.levelText.minSize = 28;

        // The caption stands above the amount plate, clear of it.
        Ui.Label(body, "RewardCaption", "REWARD", 30, new Vector2(300, 38), new Vector2(0, 48), font: GameFonts.Title, color: Soft);
        var plate = Ui.Image(body, "RewardPlate", UiArt.Get("panel/pill"), new Vector2(380, 80), new Vector2(0, -16));
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        // The coin's left edge is at -199 and the plate's at -190, so it juts out by 9. Its right
        // edge at -121 just clears the reward text, which starts at -119.
        Ui.Image(plate.sceneObject, "Coin", UiArt.Coin(96), new Vector2(78, 78), new Vector2(-160, 1)).raycastTarget = false;
        popup.rewardText = Ui.GoldTitle(plate.sceneObject, "Reward", "0", 50, new Vector2(290, 72), new Vector2(26, 1));
        popup.rewardText.bestFit = true;
        popup.rewardText.minSize = 28;

        var next = Ui.Image(body, "NextTheme", UiArt.Get("panel/card"), new Vector2(440, 150), new Vector2(0, -130));
        next.type = Image.Type.Sliced;
        next.raycastTarget = false;
        popup.nextThemelevelParent = next.sceneObject;
        // No sprite yet: the picture is kept in themeImageDisplay, and preserveAspect fits
        // whatever is set there into the 80 by 100 box without stretching it.
        var picture = Ui.Image(next.sceneObject, "Picture", null, new Vector2(80, 100), new Vector2(-166, 0));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        popup.themeImageDisplay = picture;
        // A child of the picture, so its offset counts from the picture's centre. It spans -16 to
        // -56 and hangs 6 below the picture's bottom edge at -50.
        var lvlBadge = Ui.Image(picture.sceneObject, "LevelTag", UiArt.Get("panel/pill"), new Vector2(84, 40), new Vector2(0, -36));
        lvlBadge.type = Image.Type.Sliced;
        lvlBadge.raycastTarget = false;
        popup.nextThemeUnlockLvlText_2 = Ui.Label(lvlBadge.sceneObject, "Level", "", 28, new Vector2(80, 38), font: GameFonts.Title, color: Color.Hex("#FFE27A"));
        Ui.Label(next.sceneObject, "Caption", "NEXT MACHINE", 28, new Vector2(300, 36), new Vector2(40, 46), font: GameFonts.Title, color: Soft);
        popup.nextThemeNameText = Ui.GoldTitle(next.sceneObject, "Name", "", 32, new Vector2(310, 42), new Vector2(40, 8));
        popup.nextThemeNameText.bestFit = true;
        popup.nextThemeNameText.minSize = 28;
        var unlock = Ui.Node(next.sceneObject, "Unlock", new Vector2(310, 30), new Vector2(40, -40));
        Ui.Label(unlock, "Caption", "LEVEL", 22, new Vector2(80, 30), new Vector2(-110, 0), font: GameFonts.Title, color: Soft);
        popup.nextThemeUnlockLvlText_1 = Ui.Label(unlock, "Level", "", 24, new Vector2(60, 30), new Vector2(-48, 0), font: GameFonts.Title, color: Color.white);
        // Caption and amount meet with a gap between them, and the amount stays on the card.
        Ui.Label(unlock, "MaxBetCaption", "MAX BET", 22, new Vector2(100, 30), new Vector2(20, 0), font: GameFonts.Title, color: Soft)
            .alignment = TextAnchor.MiddleRight;
        // The caption ends at 70 and this box starts at 73, so the two aligned texts meet across a
        // gap of 3. The box ends at 173, which is 213 on the card after the parent's shift of 40,
        // inside the card's edge at 220. Longer amounts shrink to size 16 at the least.
        popup.maxBetText = Ui.Label(unlock, "MaxBet", "", 24, new Vector2(100, 30), new Vector2(123, 0), font: GameFonts.Title, color: Color.white);
        popup.maxBetText.alignment = TextAnchor.MiddleLeft;
        popup.maxBetText.bestFit = true;
        popup.maxBetText.minSize = 16;

        popup.nextThemeUnlockText = Ui.Label(body, "NextUnlock", "", 22, new Vector2(460, 30), new Vector2(0, -200), font: GameFonts.Body, color: Soft);
        popup.nextThemeUnlockText.bestFit = true;
        popup.nextThemeUnlockText.minSize = 14;

        popup.collectButton = PopupParts.Button(body, "Collect", UiColor.Green, "COLLECT", new Vector2(220, 96), new Vector2(-118, -262), 40);
        var doubleButton = PopupParts.Button(body, "Double", UiColor.Gold, "x2", new Vector2(220, 96), new Vector2(118, -262), 46);
        // The label moves 26 to the right to make room for the video icon, which covers -87 to
        // -25. The lookup relies on PopupParts.Button naming its caption child "Label"; renaming
        // it there would break this line.
        doubleButton.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.anchoredPosition = new Vector2(26, 6);
        Ui.Image(doubleButton.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(62, 62), new Vector2(-56, 6)).raycastTarget = false;
        popup.doubleButton = doubleButton;
        popup.closeButton = PopupParts.Close(body, new Vector2(236, 212), 84);
        popup.closeButton.sceneObject.SetActive(false);
        // The burst starts 4 above the reward plate's centre, so the coins come out of the amount.
        popup.coinAnimationScript = Ui.Node(body, "CoinBurst", new Vector2(10, 10), new Vector2(0, -12)).AddComponent<CoinAnimationHandler>();
        popup.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;

        popup.themeUnlockPopup = BuildThemeUnlock(root, popup);
    }

    /// <summary>
    /// Builds the unlock panel under the same root and canvas, and returns its component for the
    /// level-up popup to keep. It takes that popup as well because closing this panel ends the
    /// whole popup.
    /// </summary>
    private static ThemeUnlockPopup BuildThemeUnlock(SceneObject root, LevelUpPopup levelUp)
    {
        var holder = Ui.Fill(root, "ThemeUnlock");
        var unlock = holder.AddComponent<ThemeUnlockPopup>();
        var body = Ui.Node(holder, "Popup", new Vector2(520, 620), Vector2.Zero);
        body.AddComponent<BannerClearance>();
        body.transform.localScale = new Vector3(LandscapeScale, LandscapeScale, 1f);
        PopupParts.Rays(body, 820, new Vector2(0, 40), new Color(1f, 0.9f, 0.55f, 0.6f));
        PopupParts.Frame(body, new Vector2(520, 560)).rectTransform!.anchoredPosition = new Vector2(0, -30);
        PopupParts.Ribbon(body, "NEW MACHINE!", 500, new Vector2(0, 232), UiColor.Green, 48);

        var picture = Ui.Image(body, "Picture", null, new Vector2(224, 280), new Vector2(0, 40));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        unlock.themeImage = picture;
        unlock.themeName = Ui.GoldTitle(body, "Name", "", 44, new Vector2(440, 60), new Vector2(0, -140));
        unlock.themeName.bestFit = true;
        unlock.themeName.minSize = 24;
        // No handler is added to this button here; it is reached through the component's
        // spinButton field.
        unlock.spinButton = PopupParts.Button(body, "Play", UiColor.Green, "PLAY NOW", new Vector2(280, 100), new Vector2(0, -236), 44);
        PopupParts.Close(body, new Vector2(236, 212), 84).onClick.AddListener(levelUp.DestroyPopup);

        // Each machine has its own sprite field, filled by its art name. A new machine needs a
        // field on ThemeUnlockPopup and a line here.
        unlock.ChineseThemeImage = ThemeArt.Get("Chinese");
        unlock.DonutThemeImage = ThemeArt.Get("Donut");
        unlock.EgyptThemeImage = ThemeArt.Get("Egypt");
        unlock.ForestThemeImage = ThemeArt.Get("Forest");
        unlock.NeonThemeImage = ThemeArt.Get("Neon");
        unlock.PiratesThemeImage = ThemeArt.Get("Pirates");
        unlock.UnderwaterThemeImage = ThemeArt.Get("Underwater");
        unlock.ZeusThemeImage = ThemeArt.Get("Zeus");
        unlock.Jackpot777ThemeImage = ThemeArt.Get("Jackpot777");
        // Switching off the holder hides the rays, frame and buttons together, so one
        // SetActive(true) on it brings the finished panel up.
        holder.SetActive(false);
        return unlock;
    }
}
