using System.Numerics;
using Lumato.RondelleUI;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>
/// The prize-wheel page: dimmed screen, a framed panel with the "Prize Wheel" ribbon, the eight
/// piece wheel with its pointer and hub, the free-spin button (its extra-spin twin for a video
/// in the same place) and the x2 double beside it.
/// </summary>
public static class PrizeWheelTemplate
{
    public const int SortingOrder = 50;
    public const float DiscSize = 560f;

    public static readonly Blueprint Blueprint = new("SpinWheelPage", Build);

    /// <summary>One piece: a body turned about the disc's centre, with the prize label near the rim.</summary>
    public static readonly Blueprint Piece = new("WheelPiece", BuildPiece);

    /// <summary>The prizes, cheap ones likely, the million rare.</summary>
    public static WheelPiece[] DefaultPieces() => new[]
    {
        new WheelPiece { Amount = "5K", Chance = 24 },
        new WheelPiece { Amount = "10K", Chance = 20 },
        new WheelPiece { Amount = "25K", Chance = 16 },
        new WheelPiece { Amount = "50K", Chance = 12 },
        new WheelPiece { Amount = "100K", Chance = 10 },
        new WheelPiece { Amount = "250K", Chance = 8 },
        new WheelPiece { Amount = "500K", Chance = 6 },
        new WheelPiece { Amount = "1M", Chance = 4 },
    };

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var page = root.AddComponent<SpinWheelPage>();
        PopupParts.Blocker(root);

        // low and a little smaller, so the ribbon stays clear of the banner strip at the top
        var body = Ui.Node(root, "Popup", new Vector2(900, 1000), new Vector2(0, -70));
        body.AddComponent<BannerClearance>();
        body.AddComponent<PanelPopIn>();
        PopupParts.Rays(body, 1100, new Vector2(0, 60), new Color(1f, 0.86f, 0.45f, 0.4f));
        var frame = Ui.Node(body, "Frame", new Vector2(820, 960));
        PopupParts.Frame(frame, new Vector2(820, 960));
        var ribbon = PopupParts.Ribbon(frame, "Prize Wheel", 640, new Vector2(0, 476));
        ribbon.sceneObject.AddComponent<LocalizedText>().wordID = "lobby.prizeWheel";

        var wheelRoot = Ui.Node(frame, "Rondelle", new Vector2(DiscSize, DiscSize), new Vector2(0, 40));
        var disc = Ui.Image(wheelRoot, "Circle", UiArt.Wheel(8), new Vector2(DiscSize, DiscSize));
        disc.raycastTarget = false;
        var holder = Ui.Node(disc.sceneObject, "Pieces", new Vector2(10, 10));
        Ui.Image(wheelRoot, "Hub", UiArt.Get("wheel/hub"), new Vector2(150, 150)).raycastTarget = false;
        Ui.Image(wheelRoot, "Pointer", UiArt.Get("wheel/pointer"), new Vector2(84, 108), new Vector2(0, DiscSize / 2f + 10f)).raycastTarget = false;

        var wheel = wheelRoot.AddComponent<Rondelle>();
        wheel.RondelleTransform = wheelRoot.transform;
        wheel.wheelCircle = disc.transform;
        wheel.wheelPiecesParent = holder.transform;
        wheel.wheelPiecePrefab = Piece;
        wheel.wheelPieces = DefaultPieces();

        var spin = PopupParts.Button(frame, "Spin", UiColor.Green, "Free Spin", new Vector2(380, 116), new Vector2(0, -380), 48);
        spin.sceneObject.transform.Find("Label")!.sceneObject.AddComponent<LocalizedText>().wordID = "wheel.freeSpin";
        spin.onClick.AddListener(wheel.Spin);
        page.spinBtn = spin;

        var extra = PopupParts.Button(frame, "ExtraSpin", UiColor.Orange, "Extra Spin", new Vector2(380, 116), new Vector2(0, -380), 44);
        var extraLabel = extra.sceneObject.transform.Find("Label")!.sceneObject;
        extraLabel.rectTransform!.anchoredPosition = new Vector2(34, 6);
        extraLabel.rectTransform.sizeDelta = new Vector2(270, 92);
        extraLabel.AddComponent<LocalizedText>().wordID = "wheel.extraSpin";
        Ui.Image(extra.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(72, 72), new Vector2(-140, 6)).raycastTarget = false;
        extra.onClick.AddListener(page.OnResetSpinPressed);
        extra.sceneObject.SetActive(false);
        page.resetSpinBtn = extra;

        var dbl = PopupParts.Button(frame, "Double", UiColor.Gold, "x2", new Vector2(200, 116), new Vector2(280, -380), 52);
        dbl.sceneObject.transform.Find("Label")!.sceneObject.rectTransform!.anchoredPosition = new Vector2(28, 6);
        Ui.Image(dbl.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(66, 66), new Vector2(-52, 6)).raycastTarget = false;
        dbl.onClick.AddListener(page.OnGet2XClicked);
        dbl.sceneObject.SetActive(false);
        page.get2XBtn = dbl;

        PopupParts.Close(frame, new Vector2(380, 440)).onClick.AddListener(() => root.SetActive(false));

        ResultCallout(wheelRoot, page);
        page.coinAnimationScript = Ui.Node(frame, "CoinBurst", new Vector2(10, 10), new Vector2(0, 40)).AddComponent<CoinAnimationHandler>();
        page.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;
    }

    private static void BuildPiece(SceneObject root)
    {
        var body = Ui.Node(root, "Body", new Vector2(106, 173));
        // the body stands on the centre, so turning it turns it about the centre
        body.rectTransform!.pivot = new Vector2(0.5f, -0.62f);
        // the value sits in the wedge's wide outer part, a coin under it toward the hub
        var label = Ui.GoldTitle(body, "Label", "", 46, new Vector2(124, 58), new Vector2(0, 58), new Vector2(0.5f, 0f));
        label.bestFit = true;
        label.minSize = 36; // 36 on a page shown at 0.8 keeps it above 28 at the reference size
        label.wrap = false;
        Ui.Image(body, "Coin", UiArt.Coin(96), new Vector2(46, 46), new Vector2(0, 8), new Vector2(0.5f, 0f)).raycastTarget = false;
    }

    /// <summary>The prize called out over the hub when the wheel stops: rays, a "+amount" plate, a scale-in.</summary>
    private static void ResultCallout(SceneObject wheelRoot, SpinWheelPage page)
    {
        var callout = Ui.Node(wheelRoot, "Result", new Vector2(460, 180));
        PopupParts.Rays(callout, 620, Vector2.Zero, new Color(1f, 0.9f, 0.5f, 0.75f));
        var (_, amount) = PopupParts.AmountPlate(callout, "Plate", new Vector2(420, 120), Vector2.Zero);
        amount.fontSize = 68;
        callout.SetActive(false);
        page.resultCallout = callout;
        page.resultText = amount;
    }
}
