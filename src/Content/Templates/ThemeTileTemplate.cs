/*
 * Builds the lobby's machine tiles and the popup for a locked machine. ThemeTileTemplate.Build
 * makes one tile per call: a picture that opens the machine, covered by a lock overlay showing
 * either a video counter or an unlock level, depending on whether the definition has a video key.
 * The ThemeButton it returns holds the references and settings that drive the tile.
 * WatchVideoPopupTemplate builds a popup whose pictures are sorted by popupNumber, the same number
 * each tile carries as its themeId.
 */
using Machines;
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>
/// A machine tile of the lobby: the machine's picture as the button, and over it while locked a
/// dim with the lock, the unlock level or, for video tiles, the watch button with the videos left.
/// </summary>
public static class ThemeTileTemplate
{
    public static readonly Vector2 Size = new(400, 540);

    /// <summary>The tile of a machine whose definition has one.</summary>
    public static ThemeButton Build(SceneObject parent, MachineDefinition machine, Vector2 pos, SceneObject watchVideoPanel)
    {
        // Checked before any node is created, so a machine without a tile throws and leaves the
        // parent unchanged.
        var tile = machine.tile ?? throw new ArgumentException($"the {machine.name} machine has no lobby tile", nameof(machine));
        var root = Ui.Node(parent, "Tile_" + machine.name, Size, pos);
        // At 500 high and raised by 20, the picture meets the top of the 540-high tile and leaves
        // 40 free at its foot.
        var picture = Ui.Image(root, "Picture", SpriteResources.Load(ThemeArt.PathOf(machine.name)), new Vector2(400, 500), new Vector2(0, 20));
        var open = picture.sceneObject.AddComponent<Button>();

        var button = root.AddComponent<ThemeButton>();
        button.thisButton = open;
        button.unlockThemeAtLevel = tile.unlockLevel;
        button.themeId = tile.popupNumber;
        button.watchVideoPanel = watchVideoPanel;
        // The handler is picked once, here; changing the definition's theme afterwards does not
        // rewire the button.
        open.onClick.AddListener(OpenHandler(button, tile.theme));

        // the dim takes the taps meant for the picture while the machine is locked
        var lockObj = Ui.Node(picture.sceneObject, "Lock", new Vector2(372, 470), new Vector2(0, -4));
        var dim = lockObj.AddComponent<Image>();
        dim.sprite = UiArt.Get("panel/card");
        dim.type = Image.Type.Sliced;
        dim.color = new Color(0.05f, 0.02f, 0.12f, 0.72f);
        // The overlay needs a button of its own because it covers the picture: taps on it go to
        // OnLockedClicked instead of opening the machine.
        lockObj.AddComponent<Button>().onClick.AddListener(button.OnLockedClicked);
        // Everything on the lock stays above the machine's painted name at the tile's foot.
        Ui.Image(lockObj, "Padlock", UiArt.Lock(), new Vector2(150, 150), new Vector2(0, 115)).raycastTarget = false;
        // The lock, its dim and the hint or badge added below are one subtree, so hiding this
        // object removes them together and uncovers the picture's button.
        button.lockImg = lockObj;

        // A non-null key selects the video form and a null one the level form. Only the fields of
        // the chosen form are filled: a level tile leaves counterKey, progressText and
        // watchVideoBtn unset, and a video tile leaves levelNumberText unset.
        if (tile.videoKey is { } key)
        {
            button.unlockByWatchVideo = true;
            button.counterKey = key;
            button.requiredViews = tile.requiredViews;
            var hint = Ui.Label(lockObj, "Hint", "Watch videos to unlock", 30, new Vector2(330, 80), new Vector2(0, 15), font: GameFonts.Title);
            Outline(hint);
            hint.bestFit = true;
            hint.minSize = 20;
            PopupParts.Localize(hint, "unlock.watchToUnlock");

            var watch = PopupParts.Button(lockObj, "WatchVideo", UiColor.Blue, "", new Vector2(250, 96), new Vector2(0, -120));
            Ui.Image(watch.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(70, 70), new Vector2(-78, 6)).raycastTarget = false;
            // The "3" is starting text, not taken from requiredViews; the label is handed over as
            // progressText so the count can be written to it.
            var left = Ui.GoldTitle(watch.sceneObject, "Left", "3", 50, new Vector2(90, 64), new Vector2(40, 6));
            button.progressText = left;
            button.watchVideoBtn = watch;
            var caption = Ui.Label(lockObj, "VideosLeft", "Videos left", 30, new Vector2(320, 44), new Vector2(0, -45), font: GameFonts.Title, color: Color.Hex("#FFE9B0"));
            Outline(caption);
            caption.bestFit = true;
            caption.minSize = 18;
            PopupParts.Localize(caption, "unlock.videosLeft");
        }
        else
        {
            var caption = Ui.Label(lockObj, "Unlocks", "Unlocks at level", 32, new Vector2(340, 60), new Vector2(0, -5), font: GameFonts.Title);
            Outline(caption);
            caption.bestFit = true;
            caption.minSize = 20;
            PopupParts.Localize(caption, "lobby.unlocksAtLevel");
            var badge = Ui.Image(lockObj, "LevelBadge", UiArt.Get("item/level-badge"), new Vector2(116, 116), new Vector2(0, -88));
            badge.raycastTarget = false;
            // Starts empty and is handed over as levelNumberText. As a child of the badge it moves
            // and hides with it.
            var number = Ui.GoldTitle(badge.sceneObject, "Level", "", 50, new Vector2(110, 64), new Vector2(-6, -2));
            button.levelNumberText = number;
        }
        return button;
    }

    /// <summary>
    /// Changes the given label in place; the dark edge keeps the words readable over the dim and
    /// the picture behind it.
    /// </summary>
    private static void Outline(Text t)
    {
        t.outlineWidth = 3f;
        t.outlineColor = Color.Hex("#1A0A33");
    }

    /// <summary>
    /// Returns a handler bound to this tile's button without calling it. Themes with no arm of
    /// their own fall to OnPiratesClicked, so a new SlotTheme value needs an arm here to open its
    /// own machine.
    /// </summary>
    private static Action OpenHandler(ThemeButton b, ThemeButton.SlotTheme theme) => theme switch
    {
        ThemeButton.SlotTheme.Zeus => b.OnZeusClicked,
        ThemeButton.SlotTheme.Donut => b.OnDonutClicked,
        ThemeButton.SlotTheme.Jackpot777 => b.OnJackpotClicked,
        ThemeButton.SlotTheme.Neon => b.OnNeonClicked,
        ThemeButton.SlotTheme.Forest => b.OnForestClicked,
        ThemeButton.SlotTheme.Egypt => b.OnEgyptClicked,
        ThemeButton.SlotTheme.Underwater => b.OnUnderwaterClicked,
        ThemeButton.SlotTheme.China => b.OnChinaClicked,
        _ => b.OnPiratesClicked,
    };
}

/// <summary>The locked machine's offer: its picture and name, one play for one video.</summary>
public static class WatchVideoPopupTemplate
{
    public const int SortingOrder = 45;

    /// <summary>Pictures by the popup's machine numbers, from the machines' definitions.</summary>
    public static IReadOnlyList<string> PicturesByNumber { get; } = MachineCatalog.Lobby
        .OrderBy(m => m.tile!.popupNumber).Select(m => m.name).ToArray();

    public static readonly Blueprint Blueprint = new("WatchVideoPopup", Build);

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var popup = root.AddComponent<WatchVideoPopup>();
        PopupParts.Blocker(root);
        var body = Ui.Node(root, "Popup", new Vector2(760, 860), new Vector2(0, -20));
        body.AddComponent<BannerClearance>();
        // Placed on the root, which the buttons below deactivate, so each new activation plays the
        // scale-in again.
        root.AddComponent<PopupScaleIn>().body = body;
        PopupParts.Rays(body, 1000, new Vector2(0, 60), new Color(1f, 0.86f, 0.45f, 0.35f));
        PopupParts.Frame(body, new Vector2(720, 820));
        var title = PopupParts.Ribbon(body, "Theme Locked", 600, new Vector2(0, 400), UiColor.Purple, 50);
        PopupParts.Localize(title, "lobby.themeLocked");

        // Created with no sprite, and the name below with no text, since both depend on which
        // machine is locked.
        popup.themeImg = Ui.Image(body, "Picture", null, new Vector2(300, 375), new Vector2(0, 110));
        popup.themeImg.raycastTarget = false;
        // A sprite's index is its rank by popupNumber, not the number itself: numbers 1, 2 and 3
        // land at 0, 1 and 2, and a gap in the numbers would close up. Keep this order when adding
        // machines.
        foreach (var name in PicturesByNumber) popup.themeSprites.Add(SpriteResources.Load(ThemeArt.PathOf(name)));
        popup.themeName = Ui.GoldTitle(body, "Name", "", 48, new Vector2(620, 64), new Vector2(0, -130));
        popup.themeName.bestFit = true;
        popup.themeName.minSize = 28;

        var watch = PopupParts.LocalizedButton(body, "Watch", UiColor.Green, "common.watchVideo", new Vector2(420, 120), new Vector2(30, -270), 44);
        var caption = PopupParts.Caption(watch);
        // The caption moves right and narrows to make room for the video icon: the icon spans -180
        // to -100, and the 300-wide caption centred at 40 spans -110 to 190, inside the button's
        // half width of 210.
        caption.rectTransform!.anchoredPosition = new Vector2(40, 6);
        caption.rectTransform.sizeDelta = new Vector2(300, 90);
        Ui.Image(watch.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(80, 80), new Vector2(-140, 6)).raycastTarget = false;
        // Added ahead of the hiding listener so that, with listeners called in the order added,
        // the popup handles the click while its root is still active.
        watch.onClick.AddListener(popup.OnWatchBtnClicked);
        watch.onClick.AddListener(() => root.SetActive(false));

        var close = PopupParts.Close(body, new Vector2(330, 380), 90);
        close.onClick.AddListener(() => root.SetActive(false));
    }
}
