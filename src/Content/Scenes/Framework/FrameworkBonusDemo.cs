/*
 * Lays out two bonus games, a chest pick and a fortune wheel, around one player balance and one
 * status line. Build creates the player, canvas and status text, then passes the Say callback to
 * BuildChestPanel and BuildWheel so both games report in the same place. Each game is described by
 * a Blueprint and made into a template with Prefabs.Make. The chest window appears through
 * GuiController on a button click, while the wheel is created by its owner when OpenOnStart
 * starts. A finished spin comes back through SpinResultEvent, which pays the player and unblocks
 * the wheel.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Audio;
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// The slot framework's bonus pieces on their own ("FrameworkBonusDemo"): the fortune wheel with its
/// lamp ring, pointer and arrow hint, opened by its window owner and spun from its hub, and the chest
/// game's window; the balance and level of the framework's player show what they pay.
/// </summary>
public static class FrameworkBonusDemo
{
    public const string Name = "FrameworkBonusDemo";

    /// <summary>The wheel's amounts, sector 0 at the top and clockwise; the last one is the big win.</summary>
    public static readonly int[] WheelAmounts = { 100, 250, 500, 150, 1000, 300, 750, 5000 };
    /// <summary>
    /// An index into WheelAmounts, so 7 selects the 5000. The disc art, the bigWin flag and the
    /// label colour all read it, so reordering the amounts means moving this index too.
    /// </summary>
    public const int BigSector = 7;

    /// <summary>
    /// Both prewarms run side by side; the task completes when the two are done and faults if
    /// either one fails.
    /// </summary>
    public static Task Prepare() => Task.WhenAll(FrameworkArt.Prewarm(), FrameworkBonusArt.Prewarm());

    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);
        var player = new SceneObject("SlotPlayer").AddComponent<SlotPlayer>();
        player.saveData = true;
        var canvas = Ui.Canvas("BonusCanvas", Ui.Landscape);

        var title = Ui.Image(canvas, "Title", FrameworkArt.Ribbon(), new Vector2(720, 130), new Vector2(0, 460));
        title.type = Image.Type.Sliced;
        title.raycastTarget = false;
        Ui.GoldTitle(title.sceneObject, "Text", "BONUS GAMES", 60, new Vector2(520, 80), new Vector2(0, 8));

        // The plate starts with empty text because the controller added to the text's own object
        // is given that text to fill. The level plate below works the same way.
        var balanceText = FrameworkUi.Plate(canvas, "Balance", "", new Vector2(420, 96), new Vector2(-700, 460), coin: true);
        var balance = balanceText.sceneObject.AddComponent<BalanceGUIController>();
        balance.balanceAmountText = balanceText;
        var levelText = FrameworkUi.Plate(canvas, "Level", "", new Vector2(300, 96), new Vector2(760, 460), coin: false);
        var level = levelText.sceneObject.AddComponent<LevelGUIController>();
        level.LevelNumberText = levelText;
        level.levelNumberPrefix = "LEVEL ";

        var status = FrameworkUi.Body(canvas, "Status", "Tap SPIN on the wheel, or open the chests.", 36, new Vector2(1500, 60), new Vector2(0, -490));
        // Captures the status text, so each call simply replaces the previous message, whichever
        // game sent it.
        void Say(string s) => status.text = s;

        BuildChestPanel(canvas, Say);
        BuildWheel(Say);
    }

    private static void BuildChestPanel(SceneObject canvas, Action<string> say)
    {
        var panel = FrameworkUi.Panel(canvas, "ChestPanel", "CHEST GAME", new Vector2(700, 640), new Vector2(-540, -40)).sceneObject;
        var row = Ui.Image(panel, "Chests", FrameworkBonusArt.Chest(false), new Vector2(300, 280), new Vector2(0, 60));
        row.raycastTarget = false;
        FrameworkUi.Body(panel, "About", "Three chests, coins in each. Pick one: it pays at once.", 34, new Vector2(560, 110), new Vector2(0, -140));
        // Made once while the scene is built and captured by the click handler, so repeated clicks
        // show from the same template.
        var template = Prefabs.Make<ChestMiniGamePU>(ChestWindow);
        FrameworkUi.Button(panel, "ChestButton", "OPEN CHESTS", FrameworkButton.Green, new Vector2(420, 104), new Vector2(0, -240), () =>
        {
            // Null covers both a missing GuiController and a popup that was not shown, so the
            // status line changes only when a window really came back.
            if (GuiController.Instance?.ShowPopUp(template) != null) say("Pick a chest.");
        });
    }

    private static readonly Blueprint Coin = new("Coin", o =>
    {
        // The null-forgiving access relies on this blueprint being made as a UI object. The
        // wheel's blueprints pass ui: false and are placed through transform instead.
        o.rectTransform!.sizeDelta = new Vector2(72, 72);
        o.AddComponent<Image>().sprite = FrameworkArt.Coin();
        o.GetComponent<Image>()!.raycastTarget = false;
    });

    /// <summary>The chest game's window: three chests on a velvet panel, a coin fountain and a blocker.</summary>
    public static readonly Blueprint ChestWindow = new("ChestWindow", root =>
    {
        root.rectTransform!.Stretch();
        var dim = Ui.Fill(root, "Background").AddComponent<Image>();
        dim.color = UiArt.PopupDim;
        var size = new Vector2(1300, 700);
        var panel = FrameworkUi.Panel(root, "Panel", "PICK A CHEST", size, new Vector2(0, -20));
        var pu = root.AddComponent<ChestMiniGamePU>();
        pu.description = "chests";
        pu.minCoinsInChest = 100;
        pu.maxCoinsInChest = 2500;
        var f = root.AddComponent<GuiFader_v2>();
        f.backGround = dim.rectTransform;
        f.guiPanel = panel.rectTransform;
        // Both directions scale on X and Y about the centre, 0.35 s in and a quicker 0.25 s out.
        // EaseOutBack overshoots full size before settling, and EaseInBack swells slightly before
        // shrinking.
        f.winOptions = new WindowOpions
        {
            inAnim = WinAnimType.Scale,
            outAnim = WinAnimType.Scale,
            instantiatePosition = Position.Center,
            inScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = 0.35f },
            outScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = 0.25f },
            inEase = EaseAnim.EaseOutBack,
            outEase = EaseAnim.EaseInBack,
        };

        var fountainGo = Ui.Node(panel.sceneObject, "CoinFountain", new Vector2(10, 10));
        var fountain = fountainGo.AddComponent<CoinProcAnim>();
        fountain.coinPrefab = new SceneObject?[] { Prefabs.Make(Coin, root) };
        fountain.coinsCount = 14;
        fountain.maxDelay = 0.3f;
        fountain.radius = 20f;
        fountain.gravity = 2200f;
        fountain.lifeTime = 1.4f;
        // Two launch velocities, mirrored left and right. Against a gravity of 2200, upward speeds
        // of 700 and 950 peak after about 0.32 s and 0.43 s, so the coins fall back well within
        // their 1.4 s lifetime.
        fountain.V01 = new Vector3(-420, 700, 0);
        fountain.V02 = new Vector3(420, 950, 0);
        pu.coinsFountain = fountain;

        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -400, 0 and 400. At 320 wide that leaves gaps of 80, and the outer
            // edges at ±560 stay inside the panel's half width of 650.
            var img = Ui.Image(panel.sceneObject, "Chest" + (i + 1), FrameworkBonusArt.Chest(false), new Vector2(320, 300), new Vector2(-400 + 400 * i, -20));
            var chestGo = img.sceneObject;
            chestGo.AddComponent<Button>();
            var chest = chestGo.AddComponent<ChestBehavior>();
            chest.openedChest = FrameworkBonusArt.Chest(true);
            chest.move = true;
            var light = Ui.Image(chestGo, "Glow", FrameworkBonusArt.ChestGlow(), new Vector2(440, 440), new Vector2(0, 20));
            light.raycastTarget = false;
            // First among the chest's children, so the glow, which is larger than the chest, stays
            // behind the amount label added next. Both start inactive and are handed to
            // ChestBehavior by reference.
            light.sceneObject.transform.SetAsFirstSibling();
            light.sceneObject.SetActive(false);
            chest.chestLight = light;
            var amount = Ui.GoldTitle(chestGo, "Amount", "", 60, new Vector2(320, 80), new Vector2(0, -180));
            amount.sceneObject.SetActive(false);
            chest.coinsText = amount;
            chest.coinsFountainPosition = chestGo.transform;
        }
        FrameworkUi.Body(panel.sceneObject, "Hint", "One chest pays. The window closes by itself.", 32, new Vector2(900, 50), new Vector2(0, -305));

        // Added last, so it lies over the panel and chests in sibling order. The colour is fully
        // transparent, but it remains an image that can catch taps, and the window component holds
        // the object to switch it.
        var blocker = Ui.Fill(root, "TouchBlocker").AddComponent<Image>();
        blocker.color = Color.clear;
        pu.touchBlocker = blocker.sceneObject;
    });


    private static void BuildWheel(Action<string> say)
    {
        var ownerGo = new SceneObject("WheelOwner");
        var owner = ownerGo.AddComponent<FortuneWheelInstantiator>();
        // Placed right of centre, clear of the chest panel on the left. The owner keeps only a
        // template here; the wheel that is played comes from Create.
        owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(WheelWindow(new Vector3(4.6f, -0.55f, 0f), 0.86f), ownerGo);
        owner.SpinResultEvent.AddListener((coins, big) =>
        {
            // Paid before the message is written. Without a player instance the credit is skipped,
            // yet the wheel is still unblocked and the result still announced.
            SlotPlayer.Instance?.AddCoins(coins);
            // The wheel stays blocked after a spin until its owner allows the next one.
            owner.MiniGame?.SetBlocked(false, false);
            // "0,0" groups thousands with the current culture's separator, so 5000 reads 5,000 in
            // English. The format pads to two digits, which never shows because the smallest
            // amount is 100.
            say(big
                ? $"BIG WIN! The wheel paid {coins.ToString("0,0", CultureInfo.CurrentCulture)} coins."
                : $"The wheel paid {coins.ToString("0,0", CultureInfo.CurrentCulture)} coins. Spin again!");
        });
        // The spin listener has to go on the created wheel, which only exists once CreateEvent
        // hands it over. Subscribing before OpenOnStart calls Create means that first wheel is not
        // missed.
        owner.CreateEvent.AddListener(w => w.StartSpinEvent.AddListener(() => say("The wheel is turning…")));
        ownerGo.AddComponent<OpenOnStart>().owner = owner;
    }

    /// <summary>
    /// The fortune wheel window in the world, centred at <paramref name="at"/>; <paramref name="order"/>
    /// lifts it above a scene's own sprites, and <paramref name="dim"/> darkens the scene behind it.
    /// </summary>
    internal static Blueprint WheelWindow(Vector3 at, float scale, int order = 0, bool dim = false) => new("FortuneWheel", root =>
    {
        // Position and scale sit on the root alone, so the rim, lamps, pointer and hub below are
        // laid out in unscaled units around the wheel's centre.
        root.transform.position = at;
        root.transform.localScale = new Vector3(scale);
        root.AddComponent<AudioSource>().playOnAwake = false;
        // Sorting orders stack the wheel from back to front: rim 2, disc 3, labels 5, lamps 6, win
        // wedge 7, pointer 9, hub 10, arrow 11. A new piece needs a number that fits between its
        // neighbours.
        var rim = Sprite(root, "Rim", FrameworkBonusArt.WheelRim(), 2);
        _ = rim;
        // Disc and sectors hang under their own object, so they can turn together while the rim,
        // lamps and pointer stay still.
        var reel = new SceneObject("Reel", root);
        Sprite(reel, "Disc", FrameworkBonusArt.WheelDisc(WheelAmounts.Length, BigSector), 3);
        for (int i = 0; i < WheelAmounts.Length; i++)
        {
            var s = new SceneObject("Sector" + i, reel);
            var sector = s.AddComponent<Sector>();
            sector.coins = WheelAmounts[i];
            sector.bigWin = i == BigSector;
            var label = s.AddComponent<TextMesh>();
            label.font = GameFonts.Title;
            label.fontSize = 40;
            label.characterSize = 0.1f;
            label.anchor = TextAnchor.MiddleCenter;
            label.alignment = TextAlignment.Center;
            // Even sectors get light text and odd ones dark. Sector 7 is odd and would be dark
            // anyway; the separate test keeps the big win dark if BigSector moves to an even
            // index.
            label.color = i == BigSector ? Color.Hex("#5A1804") : i % 2 == 0 ? Color.Hex("#FFF1D0") : Color.Hex("#5A1804");
            label.sortingOrder = 5;
            sector.Text = label;
        }
        // Labels read outward along each sector's radius.
        var layout = reel.AddComponent<SetTextPosition>();
        layout.dist = 2.35f;
        layout.SetPostion();
        // Has to follow SetPostion, because the quarter turn is multiplied onto the rotation each
        // sector has after the layout.
        foreach (var s in reel.GetComponentsInChildren<Sector>(true))
            s.transform.localRotation *= MathUtil.FromZ(-90f);

        var wheel = root.AddComponent<WheelController>();
        wheel.Reel = reel;
        wheel.mainRotTime = 3.2f;
        wheel.mainRotEase = EaseAnim.EaseOutCubic;
        wheel.spinSpeedMultiplier = 2;
        wheel.inRotAngle = 8f;
        wheel.inRotTime = 0.35f;
        wheel.outRotAngle = 6f;
        wheel.outRotTime = 0.4f;
        wheel.spinSound = GameSounds.Get("reelSpin");

        var lamps = new SceneObject("Lamps", root);
        for (int i = 0; i < 16; i++) Sprite(lamps, "Lamp" + i, FrameworkArt.LampOff(), 6).transform.localScale = new Vector3(0.95f);
        var ring = lamps.AddComponent<LampsPositions>();
        ring.dist = 3.88f;
        // Called once all sixteen lamps exist and dist is set; until then every lamp sits at the
        // parent's origin.
        ring.SetPostion();
        var lampCtrl = lamps.AddComponent<LampsController>();
        lampCtrl.lampOn = FrameworkArt.LampOn();
        wheel.lampsController = lampCtrl;

        var glowParent = new SceneObject("WinGlow", root);
        // The glow's parent hangs under the root and not under the reel, so it does not turn with
        // the disc.
        wheel.winSectorParent = glowParent;
        wheel.winSectorPrefab = Prefabs.Make<WinLightSector>(WinGlow(order), root);

        var pointer = new SceneObject("Pointer", root);
        pointer.transform.localPosition = new Vector3(0, 3.55f, 0);
        Sprite(pointer, "PointerSprite", FrameworkBonusArt.Pointer(), 9).transform.localPosition = new Vector3(0, -0.1f, 0);
        pointer.AddComponent<AudioSource>().playOnAwake = false;
        pointer.AddComponent<PointerBehavior>().pointerHit = GameSounds.Get("buttonClick");
        wheel.pointerAnimator = pointer.AddComponent<PointerAnimator>();

        var hub = Sprite(root, "SpinButton", FrameworkBonusArt.Hub(), 10);
        // The radius is in local units: at the 0.86 scale used in this scene the tappable circle
        // is about 0.95 world units.
        hub.AddComponent<CircleCollider2D>().radius = 1.1f;
        var spin = hub.AddComponent<SceneButton>();
        spin.clickEvent.AddListener(wheel.StartSpin);
        wheel.spinButton = spin;

        var arrow = Sprite(root, "Arrow", FrameworkBonusArt.Arrow(), 11);
        // outside the rim on the left, pointing in at the hub
        arrow.transform.localPosition = new Vector3(-5.15f, 0f, 0f);
        arrow.GetComponent<SpriteRenderer>()!.flipX = true;
        wheel.arrowBeviour = arrow.AddComponent<ArrowBeviour>();
        wheel.arrowBlinkCount = 3;

        if (order != 0)
        {
            // Runs after the pieces are built and adds the same amount to each, which keeps their
            // stacking. With order 20 the rim becomes 22 and the arrow 31. The shade below is
            // created afterwards with order itself, 20, so it stays behind them; created earlier,
            // it would be lifted twice and cover the wheel.
            foreach (var sr in root.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingOrder += order;
            foreach (var tm in root.GetComponentsInChildren<TextMesh>(true)) tm.sortingOrder += order;
        }
        if (dim)
        {
            // far wider than the screen, so it covers it at any scale the window grows through
            var shade = Sprite(root, "Dim", new Sprite(Texture.White, name: "dim"), order);
            shade.transform.localScale = new Vector3(4000f, 4000f, 1f);
            shade.GetComponent<SpriteRenderer>()!.color = new Color(0f, 0f, 0f, 0.6f);
        }
    }, ui: false);

    private static Blueprint WinGlow(int order) => new("WinLight", o =>
    {
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = FrameworkBonusArt.WinWedge();
        // Above the labels and lamps but under the pointer. The order is added here so that the
        // wedge is lifted by the same amount as the window.
        sr.sortingOrder = 7 + order;
        o.AddComponent<WinLightSector>();
    }, ui: false);

    /// <summary>
    /// Creates a sprite object at the parent's origin and returns it, so callers move or scale it
    /// afterwards. It shares its name with the Sprite type, but "new Sprite(...)" still means the
    /// type.
    /// </summary>
    private static SceneObject Sprite(SceneObject parent, string name, Sprite sprite, int order)
    {
        var o = new SceneObject(name, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        return o;
    }

    /// <summary>Opens the wheel window once the scene has started.</summary>
    private sealed class OpenOnStart : Component
    {
        /// <summary>
        /// Set by BuildWheel right after the component is added, before Start needs it; if it is
        /// null, no wheel is opened.
        /// </summary>
        public FortuneWheelInstantiator? owner;
        public override void Start() => owner?.Create(false);
    }
}
