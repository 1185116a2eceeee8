using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Scenes;

/// <summary>
/// The lobby: top bar, the nine machine tiles on a stage in a paged list with arrows and page dots, the bonus buttons
/// down the left, the prize wheel, rating and sharing down the right, the settings panel under
/// the gear, and every lobby popup. A start here passes through the boot scene first.
/// </summary>
public static class MenuScene
{
    public const string Name = "MenuScene";

    /// <summary>
    /// The tiles in list order, from the machines' definitions: the 777 machine open from the
    /// start, the last two opened by videos.
    /// </summary>
    public static IReadOnlyList<global::Machines.MachineDefinition> Tiles => MachineCatalog.Lobby;

    public const int TilesPerPage = 3;
    // The tiles are drawn a size up from their template, as wide as the room between the side columns allows.
    private const float TileScale = 1.1f;
    private const float Cell = 475f;
    private static readonly Vector2 ListSize = new(Cell * TilesPerPage, 600);
    // Tiles, the stage under them and the pager below share the height between the banner and the foot.
    private const float ListY = -5f, StageY = -272f, PagerY = -385f;

    public static void Build()
    {
        new SceneObject("InitLoader").AddComponent<InitLoader>();

        var canvas = Ui.Canvas("MenuCanvas", Ui.Landscape);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = UiArt.LobbyBackground();
        bg.raycastTarget = false;
        var topBar = LobbyTopBar.Build(canvas);

        var lobby = new SceneObject("Lobby");
        var handler = lobby.AddComponent<MenuSceneHandler>();
        handler.storeUrl = RatePopupTemplate.StoreUrl;

        // popups first, so the tiles and buttons can point at them
        var watchVideo = SceneObject.Instantiate(WatchVideoPopupTemplate.Blueprint);
        watchVideo.SetActive(false);
        handler.spinWheelPopup = SceneObject.Instantiate(PrizeWheelTemplate.Blueprint);
        handler.spinWheelPopup.SetActive(false);
        handler.ratePopup = SceneObject.Instantiate(RatePopupTemplate.Blueprint);
        handler.ratePopup.SetActive(false);
        handler.languagesPopup = SceneObject.Instantiate(LanguagePopupTemplate.Blueprint);
        handler.languagesPopup.SetActive(false);
        SceneObject.Instantiate(DailyBonusTemplate.Blueprint);
        lobby.AddComponent<WelcomeBonusManager>().bonusPopupPrefab = WelcomeBonusTemplate.Blueprint;
        lobby.AddComponent<TreasureChestSpawner>().treasureChestPrefab = TreasureChestTemplate.Blueprint;
        lobby.AddComponent<AdQuestManager>().adQuestPopupPrefab = AdQuestTemplate.Blueprint;

        handler.themesContent = TileList(canvas, watchVideo);
        LeftColumn(canvas, handler);
        RightColumn(canvas, handler);
        // the side cards' captions share one size in each language
        canvas.AddComponent<SharedCaptionSize>().captions = SideCards
            .Select(n => canvas.transform.Find(n)!.Find("Label")!.sceneObject.GetComponent<Text>()).ToArray();
        handler.settingsPopup = SettingsPanel(canvas, handler);
        var gear = IconButton(topBar, "Settings", UiIcon.Settings, UiColor.Blue, new Vector2(84, 84), new Vector2(872, -6));
        gear.onClick.AddListener(handler.ToggleSettings);

        SceneBanner.AddLandscape();
    }

    private static SceneObject TileList(SceneObject canvas, SceneObject watchVideo)
    {
        var stage = Ui.Image(canvas, "Stage", UiArt.Get("bg/stage"), new Vector2(1500, 200), new Vector2(0, StageY));
        stage.raycastTarget = false;
        var list = Ui.Node(canvas, "Themes", ListSize, new Vector2(0, ListY));
        var scroll = list.AddComponent<ScrollView>();
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollView.MovementType.Clamped;
        // the drag surface: without a hit target the list could only be dragged by its tiles
        list.AddComponent<Image>().color = new Color(0, 0, 0, 0.001f);
        list.AddComponent<RectMask>();
        list.AddComponent<ThemesHandler>();

        var content = SceneObject.CreateUI("Content", list);
        var rt = content.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(Cell * Tiles.Count, ListSize.Y);
        rt.anchoredPosition = Vector2.Zero;
        scroll.content = rt;
        scroll.viewport = list.rectTransform;

        for (int i = 0; i < Tiles.Count; i++)
        {
            var tile = ThemeTileTemplate.Build(content, Tiles[i], Vector2.Zero, watchVideo);
            var t = tile.sceneObject.rectTransform!;
            t.anchorMin = t.anchorMax = new Vector2(0f, 0.5f);
            t.anchoredPosition = new Vector2(Cell * (i + 0.5f), 0f);
            t.localScale = new Vector3(TileScale, TileScale, 1f);
        }

        var pager = list.AddComponent<ScrollViewNavigator>();
        pager.scrollRect = scroll;
        pager.totalItems = Tiles.Count;
        pager.itemsPerPage = TilesPerPage;

        // Under the stage: the arrows either side of a dot for each page.
        var left = IconButton(canvas, "PreviousPage", UiIcon.ArrowLeft, UiColor.Purple, new Vector2(84, 84), new Vector2(-190, PagerY));
        left.onClick.AddListener(pager.PreviousPage);
        var right = IconButton(canvas, "NextPage", UiIcon.ArrowRight, UiColor.Purple, new Vector2(84, 84), new Vector2(190, PagerY));
        right.onClick.AddListener(pager.NextPage);
        PagerDots(canvas, pager);
        return content;
    }

    private static void PagerDots(SceneObject canvas, ScrollViewNavigator pager)
    {
        int pages = (Tiles.Count + TilesPerPage - 1) / TilesPerPage;
        var row = Ui.Node(canvas, "PageDots", new Vector2(60 * pages, 60), new Vector2(0, PagerY));
        var dots = row.AddComponent<PageDots>();
        dots.navigator = pager;
        dots.shownColor = Color.Hex("#FFD54A");
        dots.otherColor = new Color(0.62f, 0.52f, 0.86f, 0.85f);
        dots.dots = new Image?[pages];
        for (int i = 0; i < pages; i++)
        {
            var dot = Ui.Image(row, "Dot" + (i + 1), UiArt.Get("item/page-dot"), new Vector2(34, 34), new Vector2(60 * (i - (pages - 1) / 2f), 0));
            dot.raycastTarget = false;
            dots.dots[i] = dot;
        }
    }

    /// <summary>The cards down both sides, each with its caption under the picture.</summary>
    public static readonly string[] SideCards = ["DailyBonus", "TreasureChest", "AdQuest", "FreeCoins", "PrizeWheel", "Rate", "Share", "Language"];

    // The side columns' cards keep the 24 px safe margin at the screen's edges.
    private const float ColumnX = 822f;

    private static void LeftColumn(SceneObject canvas, MenuSceneHandler handler)
    {
        const float x = -ColumnX;
        DailyBonusCard(canvas, handler, new Vector2(x, 265));
        SideButton(canvas, "TreasureChest", UiArt.Chest(ChestLook.Closed), "lobby.treasureChest", new Vector2(x, 24)).onClick.AddListener(handler.OnTreasureChestBtnClicked);
        SideButton(canvas, "AdQuest", UiArt.Get("item/video"), "lobby.adQuest", new Vector2(x, -182)).onClick.AddListener(handler.OnAdQuestbtnClicked);
        VideoRewardButton(canvas, new Vector2(x, -398));
    }

    /// <summary>
    /// The daily bonus card: the gift, then the ready word, or once the day is taken a tick on the
    /// gift and a pill counting down to the next claim, like the prize wheel's.
    /// </summary>
    private static void DailyBonusCard(SceneObject canvas, MenuSceneHandler handler, Vector2 pos)
    {
        var button = SideButton(canvas, "DailyBonus", UiArt.Get("item/gift"), "lobby.dailyBonus", pos, new Vector2(200, 250));
        button.onClick.AddListener(handler.DailyBonusClicked);
        var card = button.sceneObject;
        var gift = card.transform.Find("Icon")!.sceneObject;
        gift.rectTransform!.anchoredPosition = new Vector2(0, 66);
        var badge = card.AddComponent<DailyBonusCountdown>();
        // the taller card leaves its caption room for two lines of the tallest scripts
        var caption = card.transform.Find("Label")!.sceneObject.rectTransform!;
        caption.sizeDelta = new Vector2(194, 86);
        caption.anchoredPosition = new Vector2(0, -79);

        var ready = Ui.GoldTitle(card, "Ready", "Collect", 38, new Vector2(180, 62), new Vector2(0, -6));
        ready.bestFit = true;
        ready.minSize = 28;
        PopupParts.Localize(ready, "common.collect");
        badge.readyObj = ready.sceneObject;

        var tick = Ui.Image(gift, "Claimed", UiArt.Get("item/check"), new Vector2(64, 64), new Vector2(34, -26));
        tick.raycastTarget = false;
        badge.claimedTick = tick.sceneObject;

        var pill = Ui.Image(card, "NextBonus", UiArt.Get("panel/pill"), new Vector2(184, 62), new Vector2(0, -6));
        pill.type = Image.Type.Sliced;
        pill.raycastTarget = false;
        var timer = Ui.GoldTitle(pill.sceneObject, "Countdown", "00:00:00", 38, new Vector2(172, 62), new Vector2(0, 1));
        timer.bestFit = true;
        timer.minSize = 28;
        badge.countdownPill = pill.sceneObject;
        badge.countdownText = timer;
        tick.sceneObject.SetActive(false);
        pill.sceneObject.SetActive(false);
    }

    private static void RightColumn(SceneObject canvas, MenuSceneHandler handler)
    {
        const float x = ColumnX;
        var wheel = SideButton(canvas, "PrizeWheel", null, "lobby.prizeWheel", new Vector2(x, 240), new Vector2(200, 290));
        wheel.onClick.AddListener(handler.OnSpinWheelBtnClicked);
        var w = wheel.sceneObject;
        var glow = Ui.Image(w, "Ready", UiArt.Get("fx/glow"), new Vector2(220, 220), new Vector2(0, 56), color: new Color(1f, 0.85f, 0.4f, 0.9f));
        glow.raycastTarget = false;
        glow.transform.SetSiblingIndex(1);
        handler.readytoSpinObj = glow.sceneObject;
        var disc = Ui.Image(w, "Wheel", UiArt.Wheel(8), new Vector2(140, 140), new Vector2(0, 64));
        disc.raycastTarget = false;
        Ui.Image(disc.sceneObject, "Hub", UiArt.Get("wheel/hub"), new Vector2(44, 44)).raycastTarget = false;
        Ui.Image(w, "Pointer", UiArt.Get("wheel/pointer"), new Vector2(34, 44), new Vector2(0, 138)).raycastTarget = false;
        var spin = disc.sceneObject.AddComponent<RotateSpriteImage>();
        spin.uiImage = disc;
        handler.spinImage = spin;
        // The countdown pill sits between the wheel and the caption, clear of both.
        var clock = Ui.Image(w, "NextSpin", UiArt.Get("panel/pill"), new Vector2(176, 54), new Vector2(0, -36));
        clock.type = Image.Type.Sliced;
        clock.raycastTarget = false;
        handler.nextSpinObj = clock.sceneObject;
        var timer = Ui.GoldTitle(w, "SpinTimer", "SPIN", 36, new Vector2(168, 54), new Vector2(0, -35));
        timer.bestFit = true;
        timer.minSize = 28;
        handler.spinTimerText = timer;

        SideButton(canvas, "Rate", UiArt.Icon(UiIcon.Rate), "settings.rateUs", new Vector2(x, -10), iconColor: Color.Hex("#FFD54A")).onClick.AddListener(handler.RateUSButtonClicked);
        SideButton(canvas, "Share", UiArt.Icon(UiIcon.Share), "common.share", new Vector2(x, -205), iconColor: Color.Hex("#8FE3FF")).onClick.AddListener(handler.ShareButtonClicked);
        SideButton(canvas, "Language", UiArt.Icon(UiIcon.Language), "settings.language", new Vector2(x, -400), iconColor: Color.Hex("#B6FF9E")).onClick.AddListener(handler.OnLanguageButtonClick);
    }

    /// <summary>A card with a picture and a caption in the player's language.</summary>
    private static Button SideButton(SceneObject canvas, string name, Sprite? picture, string wordId, Vector2 pos, Vector2? size = null, Color? iconColor = null)
    {
        var s = size ?? new Vector2(200, 180);
        var card = Ui.Image(canvas, name, UiArt.Get("panel/card"), s, pos);
        card.type = Image.Type.Sliced;
        var button = card.sceneObject.AddComponent<Button>();
        if (picture != null)
            Ui.Image(card.sceneObject, "Icon", picture, new Vector2(88, 88), new Vector2(0, 38), color: iconColor).raycastTarget = false;
        // Room for two lines: a long name wraps rather than shrinking below the smallest size.
        var caption = Ui.Label(card.sceneObject, "Label", wordId, 30, new Vector2(s.X - 6, 74), new Vector2(0, -s.Y / 2f + 40), font: GameFonts.Title);
        caption.outlineWidth = 3f;
        caption.outlineColor = Color.Hex("#2A0D4D");
        caption.bestFit = true;
        caption.minSize = 28;
        caption.lineSpacing = 0.85f;
        PopupParts.Localize(caption, wordId);
        return button;
    }

    private static Button IconButton(SceneObject parent, string name, UiIcon icon, UiColor color, Vector2 size, Vector2 pos)
    {
        var img = Ui.Image(parent, name, UiArt.IconButton(icon, color), size, pos);
        return img.sceneObject.AddComponent<Button>();
    }

    /// <summary>Free coins for a video, their amount growing with the level.</summary>
    private static void VideoRewardButton(SceneObject canvas, Vector2 pos)
    {
        var card = Ui.Image(canvas, "FreeCoins", UiArt.Get("panel/card"), new Vector2(200, 200), pos);
        card.type = Image.Type.Sliced;
        var button = card.sceneObject.AddComponent<Button>();
        Ui.Image(card.sceneObject, "Coins", UiArt.Get("item/coin-stack"), new Vector2(86, 86), new Vector2(-30, 54)).raycastTarget = false;
        Ui.Image(card.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(64, 64), new Vector2(48, 44)).raycastTarget = false;
        var amount = Ui.GoldTitle(card.sceneObject, "Amount", "", 38, new Vector2(180, 48), new Vector2(0, -4));
        amount.bestFit = true;
        amount.minSize = 28;
        var caption = Ui.Label(card.sceneObject, "Label", "Watch Video", 30, new Vector2(194, 74), new Vector2(0, -61), font: GameFonts.Title);
        caption.outlineWidth = 3f;
        caption.outlineColor = Color.Hex("#2A0D4D");
        caption.bestFit = true;
        caption.minSize = 28;
        caption.lineSpacing = 0.85f;
        PopupParts.Localize(caption, "common.watchVideo");
        var handler = card.sceneObject.AddComponent<WatchVideoButtonHandler>();
        handler.coinsValue = 50_000;
        handler.button = button;
        handler.valTxt = amount;
        handler.coinAnimationScript = Ui.Node(card.sceneObject, "CoinBurst", new Vector2(10, 10)).AddComponent<CoinAnimationHandler>();
        handler.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;
    }

    /// <summary>
    /// The panel under the gear: sound and vibration switches on a dimmed screen; a tap beside
    /// the panel closes it. It hangs below the gear, left of the right column.
    /// </summary>
    private static SceneObject SettingsPanel(SceneObject canvas, MenuSceneHandler handler)
    {
        var root = Ui.Fill(canvas, "SettingsPanel");
        var dim = root.AddComponent<Image>();
        dim.color = UiArt.PopupDim;
        root.AddComponent<Button>().onClick.AddListener(handler.ToggleSettings);
        var panel = Ui.Image(root, "Panel", UiArt.Get("panel/popup"), new Vector2(460, 400), new Vector2(-500, -360), new Vector2(1f, 1f));
        panel.type = Image.Type.Sliced;
        var title = Ui.GoldTitle(panel.sceneObject, "Title", "Settings", 44, new Vector2(380, 64), new Vector2(0, 134));
        title.bestFit = true;
        title.minSize = 28;
        PopupParts.Localize(title, "settings.title");

        var sound = Switch(panel.sceneObject, "Sound", UiIcon.SoundOn, UiIcon.SoundOff, "settings.sound", new Vector2(0, 30));
        var soundBtn = sound.sceneObject.AddComponent<SoundBtn>();
        soundBtn.soundON = sound.sceneObject.transform.Find("On")!.sceneObject;
        soundBtn.soundOFF = sound.sceneObject.transform.Find("Off")!.sceneObject;
        sound.onClick.AddListener(soundBtn.SoundBtnClicked);

        var vibration = Switch(panel.sceneObject, "Vibration", UiIcon.VibrationOn, UiIcon.VibrationOff, "settings.vibration", new Vector2(0, -100));
        var vibrationBtn = vibration.sceneObject.AddComponent<VibrationBtn>();
        vibrationBtn.vibrationON = vibration.sceneObject.transform.Find("On")!.sceneObject;
        vibrationBtn.vibrationOFF = vibration.sceneObject.transform.Find("Off")!.sceneObject;
        vibration.onClick.AddListener(vibrationBtn.VibrationBtnClicked);

        root.SetActive(false);
        return root;
    }

    private static Button Switch(SceneObject parent, string name, UiIcon on, UiIcon off, string wordId, Vector2 pos)
    {
        var row = Ui.Image(parent, name, UiArt.Button(UiColor.Blue), new Vector2(380, 108), pos);
        row.type = Image.Type.Sliced;
        var button = row.sceneObject.AddComponent<Button>();
        Ui.Image(row.sceneObject, "On", UiArt.Icon(on), new Vector2(68, 68), new Vector2(-130, 4)).raycastTarget = false;
        Ui.Image(row.sceneObject, "Off", UiArt.Icon(off), new Vector2(68, 68), new Vector2(-130, 4), color: Color.Hex("#FF8A8A")).raycastTarget = false;
        var label = Ui.Label(row.sceneObject, "Label", wordId, 36, new Vector2(250, 80), new Vector2(40, 4), font: GameFonts.Title);
        label.outlineWidth = 3f;
        label.outlineColor = Color.Hex("#102A66");
        label.bestFit = true;
        label.minSize = 28;
        PopupParts.Localize(label, wordId);
        return button;
    }
}
