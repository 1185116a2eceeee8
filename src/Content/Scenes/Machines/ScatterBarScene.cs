/*
 * Adds the scatter bar feature to a machine that is already laid out, and fills in the references
 * the feature works with. Add creates the component first, then draws the bar from the machine's
 * art and the given symbol, and stores the fill, target text, landing point, flying-icon blueprint
 * and popup pieces on it. The popup goes on its own canvas and is left hidden. The machine's parts
 * must be complete beforehand, because the bar's position and icon sizes come from the frame,
 * layout and cell.
 */
using System.Numerics;
using Machines;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// The scatter bar's scene pieces: the bar between the logo and the reels with the scatter
/// symbol at its end (where the icons land) and the target on it, the flying icon, and the
/// claim popup.
/// </summary>
public static class ScatterBarScene
{
    public static readonly Vector2 BarSize = new(820, 92);

    public static ScatterBar Add(MachineSceneParts parts, string scatterSymbol)
    {
        var bar = parts.AddFeature<ScatterBar>();
        bar.scatterSymbol = scatterSymbol;
        var art = parts.definition.art;
        // The frame must already have its final size, since the bar is placed from its height. A
        // frame 600 high puts the bar's centre 300 + 46 + 56 = 402 above the frame's centre,
        // leaving a 56-unit gap between them.
        var frameRt = parts.frame.rectTransform!;
        // just above the reel frame, clear of the logo and of the ad countdown's plate
        var at = parts.layout.frameCentre + new Vector2(0, frameRt.sizeDelta.Y / 2f + BarSize.Y / 2f + 56);

        var frame = Ui.Image(parts.canvas, "ScatterBar", SlotArt.ScatterBarFrame(art), BarSize, at);
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        // The fill is 820 - 150 = 670 wide and moved 40 right, so it runs from -295 to 375 inside
        // a frame running from -410 to 410. The wider gap on the left is kept for the scatter
        // icon.
        var fill = Ui.Image(frame.sceneObject, "Fill", SlotArt.ScatterBarFill(art), BarSize - new Vector2(150, 30), new Vector2(40, 0));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        bar.scatterBar = fill;

        var caption = Ui.Label(frame.sceneObject, "Caption", "TARGET", 28, new Vector2(150, 46), new Vector2(-110, 0), font: GameFonts.Title, color: Color.Hex("#FFFFFF"));
        caption.outlineWidth = 4f;
        caption.outlineColor = Color.Hex("#2A1400");
        var target = Ui.GoldTitle(frame.sceneObject, "Target", "0", 44, new Vector2(300, 64), new Vector2(110, 2));
        target.bestFit = true;
        target.minSize = 28;
        bar.currentTargetTxt = target;

        // 92 * 1.35 = 124.2, so the icon stands out above and below the bar. Centred at -390 it
        // ends near -328, short of the fill's start at -295; a larger factor would bring the two
        // together.
        float iconSize = BarSize.Y * 1.35f;
        var icon = Ui.Image(frame.sceneObject, "ScatterIcon", SlotArt.Symbol(art, scatterSymbol), new Vector2(iconSize, iconSize), new Vector2(-BarSize.X / 2f + 20, 0));
        icon.raycastTarget = false;
        bar.progressBarTarget = icon.transform;

        var flying = Ui.Fill(parts.canvas, "ScatterIcons");
        bar.tridentstransform = flying;
        // Sized from the cell so the icon keeps its proportion to the reel symbols: a 150-unit
        // cell gives a 105-unit icon.
        bar.tridentPrefab = FlyingIcon(art, scatterSymbol, parts.layout.cell * 0.7f);
        Popup(parts.popupCanvas, bar, art, scatterSymbol);
        return bar;
    }

    private static Blueprint FlyingIcon(string art, string symbol, float size) => new(symbol + "FlyIcon", o =>
    {
        o.rectTransform!.sizeDelta = new Vector2(size, size);
        var img = o.AddComponent<Image>();
        img.sprite = SlotArt.Symbol(art, symbol);
        img.raycastTarget = false;
        // Whoever launches an icon calls MoveToTarget on this component, so without it the icon
        // would stay where it was created.
        o.AddComponent<TridentMover>();
    });

    private static void Popup(SceneObject popups, ScatterBar bar, string art, string symbol)
    {
        var root = Ui.Fill(popups, "ScatterBarFullPopup");
        PopupParts.Blocker(root);
        var body = Ui.Node(root, "Body", new Vector2(760, 640));
        body.AddComponent<BannerClearance>();
        root.AddComponent<PopupScaleIn>().body = body;
        PopupParts.Rays(body, 900, new Vector2(0, 40), new Color(1f, 0.9f, 0.5f, 0.55f));
        PopupParts.Frame(body, new Vector2(700, 520));
        PopupParts.Ribbon(body, "BAR FULL", 640, new Vector2(0, 250), UiColor.Purple);
        Ui.Image(body, "Symbol", SlotArt.Symbol(art, symbol), new Vector2(150, 150), new Vector2(0, 120)).raycastTarget = false;
        Ui.Label(body, "YouWon", "YOU WON", 44, new Vector2(500, 56), new Vector2(0, 20), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
        var (_, amount) = PopupParts.AmountPlate(body, "AmountPlate", new Vector2(560, 118), new Vector2(0, -65));
        bar.scatterBarFullText = amount;
        bar.scatterBarFullOkButton = PopupParts.Button(body, "ScatterClaimOk", UiColor.Green, "CLAIM", new Vector2(320, 116), new Vector2(0, -190));
        // Shares the claim button's position, so the coins start from the button; move the two
        // together.
        var burst = Ui.Node(body, "CoinBurst", new Vector2(10, 10), new Vector2(0, -190)).AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = EffectTemplates.BurstCoin;
        bar.scatterBarOkBtnAnim = burst;
        // Hidden once its pieces are in place; showing the popup means setting this root active,
        // as the bar's reference to it allows.
        root.SetActive(false);
        bar.scatterBarFullPopup = root;
    }
}
