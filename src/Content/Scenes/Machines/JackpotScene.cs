/*
 * Builds the on-screen parts of the jackpot feature on a finished machine scene and wires them
 * into that machine's jackpot controller. Add is the way in: it puts the manager and the
 * controller on one holder object, fills the controller's fields through the Bar, FlyIcon and
 * Popup helpers, and hands the controller back. The bars and the layer for flying icons go on the
 * main canvas, while the popup goes on the popup canvas and is left inactive. Amounts start at "0"
 * and fills at 0, since this code only lays out and connects.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Audio;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// The jackpot pieces a jackpot machine adds to the common machine scene: four bars beside the
/// reels with their amounts and fly targets, the tier icons that fly to them, and the jackpot
/// popup with its icons, total, OK and coin burst.
/// </summary>
public static class JackpotScene
{
    /// <summary>
    /// The largest size a bar may take; on a narrower side column both sides shrink by the same
    /// factor, so the 5 to 1 shape holds.
    /// </summary>
    public static readonly Vector2 BarSize = new(500, 100);
    /// <summary>Two bars on each side of the reels, the larger prizes on top.</summary>
    private static readonly (string tier, float side, float y)[] Places =
    {
        (JackpotTiers.Grand, -1, 130), (JackpotTiers.Major, 1, 130), (JackpotTiers.Minor, -1, -80), (JackpotTiers.Mini, 1, -80),
    };

    /// <summary>
    /// Reads the frame, layout, canvases, manager and art key from the parts, so these must be
    /// filled before the call. The three type parameters name one another in their constraints,
    /// which keeps one machine's manager from being paired with another machine's bar or
    /// controller.
    /// </summary>
    public static TController Add<TManager, TBar, TController>(MachineSceneParts parts)
        where TManager : JackpotManagerBase<TManager, TBar, TController>, new()
        where TBar : JackpotProgressBarBase<TManager, TBar, TController>, new()
        where TController : JackpotUIControllerBase<TManager, TBar, TController>, new()
    {
        string artKey = parts.definition.art;
        var holder = new SceneObject("Jackpot");
        holder.AddComponent<TManager>();
        var ui = holder.AddComponent<TController>();
        ui.slotmanager = parts.manager;

        // the bars stand in the room between the reel frame and the screen's edges
        // as wide as the column allows, kept 24 from the screen's edge and 16 from the frame
        float frameHalf = parts.frame.rectTransform!.sizeDelta.X / 2f;
        // With a reference width of 1920 and a frame 1000 wide, the room is 960 - 24 - 500 - 16 =
        // 420. The bar then becomes 420 by 84 and its centre lies 500 + 16 + 210 = 726 from the
        // middle, so its outer edge is at 936, 24 short of the screen's edge. With more than 500
        // of room the bar keeps its full size and stands centred in the space.
        float room = parts.layout.reference.X / 2f - 24 - frameHalf - 16;
        var size = room < BarSize.X ? BarSize * (room / BarSize.X) : BarSize;
        float x = frameHalf + 16 + room / 2f;
        float y0 = parts.layout.frameCentre.Y;
        var bars = Ui.Node(parts.canvas, "JackpotBars", parts.layout.reference);
        foreach (var (tier, side, y) in Places)
        {
            // The side is -1 or 1, so it mirrors x to the left or right of the canvas centre,
            // while y is counted from the reel frame's centre.
            var (bar, value) = Bar<TManager, TBar, TController>(bars, artKey, tier, new Vector2(side * x, y0 + y), size);
            switch (tier)
            {
                case JackpotTiers.Grand: (ui.grandBar, ui.grandValueText, ui.grandTarget) = (bar, value, bar.transform); break;
                case JackpotTiers.Major: (ui.majorBar, ui.majorValueText, ui.majorTarget) = (bar, value, bar.transform); break;
                case JackpotTiers.Minor: (ui.minorBar, ui.minorValueText, ui.minorTarget) = (bar, value, bar.transform); break;
                // Mini has no case of its own: a tier added to Places without a case here would
                // overwrite the mini bar's fields.
                default: (ui.miniBar, ui.miniValueText, ui.miniTarget) = (bar, value, bar.transform); break;
            }
        }

        // The icon follows the reel cell, so a cell of 150 gives an icon of 120.
        float icon = parts.layout.cell * 0.8f;
        ui.grandFlyPrefab = FlyIcon(artKey, JackpotTiers.Grand, icon);
        ui.majorFlyPrefab = FlyIcon(artKey, JackpotTiers.Major, icon);
        ui.minorFlyPrefab = FlyIcon(artKey, JackpotTiers.Minor, icon);
        ui.miniFlyPrefab = FlyIcon(artKey, JackpotTiers.Mini, icon);
        // over the reels and the bars, so an icon is seen all the way
        ui.symbolParents = Ui.Fill(parts.canvas, "FlyIcons");

        Popup<TManager, TBar, TController>(parts.popupCanvas, artKey, ui);
        return ui;
    }

    /// <summary>
    /// Makes one bar as a stack of children in drawing order: frame, faint track, fill, then the
    /// amount on top. The bar component sits on the frame's own object, which is why its transform
    /// can serve as the fly target.
    /// </summary>
    private static (TBar bar, Text value) Bar<TManager, TBar, TController>(SceneObject parent, string artKey, string tier, Vector2 at, Vector2 barSize)
        where TManager : JackpotManagerBase<TManager, TBar, TController>
        where TBar : JackpotProgressBarBase<TManager, TBar, TController>, new()
        where TController : JackpotUIControllerBase<TManager, TBar, TController>
    {
        var frame = Ui.Image(parent, tier + "Bar", SlotArt.JackpotBarFrame(artKey, tier), barSize, at);
        frame.raycastTarget = false;
        // the fill runs along the frame's dark slot, under the amount
        float k = barSize.X / SlotArt.BarWidth;
        var slot = SlotArt.JackpotBarSlot;
        var slotSize = new Vector2(slot.Width * k, slot.Height * k);
        // The slot is measured in the art from the top left with y downward, but a child is placed
        // from its parent's centre with y upward, hence the swapped signs. A slot starting at 50
        // and 100 wide in art 400 wide has its middle at 100, so it lands 100 times k left of
        // centre.
        var slotAt = new Vector2((slot.X + slot.Width / 2f - SlotArt.BarWidth / 2f) * k, (SlotArt.BarHeight / 2f - slot.Y - slot.Height / 2f) * k);
        // the whole slot faintly in the tier's colour, so an empty bar still reads as one to fill
        var track = Ui.Image(frame.sceneObject, "Track", SlotArt.JackpotBarFill(artKey, tier), slotSize - new Vector2(8, 8), slotAt, color: new Color(1, 1, 1, 0.22f));
        track.type = Image.Type.Sliced;
        track.raycastTarget = false;
        var fill = Ui.Image(frame.sceneObject, "Fill", SlotArt.JackpotBarFill(artKey, tier), slotSize - new Vector2(8, 8), slotAt);
        // Filled rather than sliced, so that fillAmount uncovers the image from 0 to 1 without
        // changing its size; the track has the same size and place, and so shows the part still to
        // fill.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        // The font shrinks with the bar: at 420 wide it is 44 * 420 / 500, about 37. Best fit may
        // shrink long amounts further, down to 28.
        var value = Ui.GoldTitle(frame.sceneObject, "Value", "0", 44 * barSize.X / BarSize.X, slotSize - new Vector2(24, 10), slotAt + new Vector2(0, 2));
        value.bestFit = true;
        value.minSize = 28;
        var bar = frame.sceneObject.AddComponent<TBar>();
        bar.symbolName = tier;
        bar.fillImage = fill;
        return (bar, value);
    }

    /// <summary>
    /// Returns a recipe, not a live object: the callback sets up the object it is given, with the
    /// art and size captured here.
    /// </summary>
    private static Blueprint FlyIcon(string artKey, string tier, float size) => new(tier + "FlyIcon", o =>
    {
        o.rectTransform!.sizeDelta = new Vector2(size, size);
        var img = o.AddComponent<Image>();
        img.sprite = SlotArt.FlyIcon(artKey, tier);
        img.raycastTarget = false;
    });

    /// <summary>
    /// Builds the popup from back to front, since later siblings are drawn over earlier ones, and
    /// sets the controller's popup fields on the way.
    /// </summary>
    private static void Popup<TManager, TBar, TController>(SceneObject popups, string artKey, TController ui)
        where TManager : JackpotManagerBase<TManager, TBar, TController>
        where TBar : JackpotProgressBarBase<TManager, TBar, TController>
        where TController : JackpotUIControllerBase<TManager, TBar, TController>
    {
        var root = Ui.Fill(popups, "JackpotPopup");
        PopupParts.Blocker(root);
        var body = Ui.Node(root, "Body", new Vector2(900, 680));
        body.AddComponent<BannerClearance>();
        // The component sits on the root but scales only the body, so the blocker and the coin
        // fountain keep their size as the popup opens.
        root.AddComponent<PopupScaleIn>().body = body;
        root.AddComponent<PopupSound>().clip = () => GameSounds.Get("jackpot");
        PopupParts.Rays(body, 1100, new Vector2(0, 60), new Color(1f, 0.82f, 0.35f, 0.6f));
        PopupParts.Frame(body, new Vector2(820, 540));
        // the top tier's glow behind its medallions, and the sparks they throw as the popup opens
        var glow = Ui.Image(body, "TierGlow", UiArt.Get("fx/rays"), new Vector2(540, 540), new Vector2(0, 110));
        glow.raycastTarget = false;
        // A whole turn at linear pace ends where it began, so the restart shows no jump.
        Tween.RotateByTurns(glow.sceneObject, 1f, 12f).SetEase(Ease.Linear).SetLoop(LoopType.Restart);
        var title = PopupParts.Ribbon(body, "JACKPOT", 700, new Vector2(0, 262), UiColor.Red, 64);
        var sparks = Ui.Node(body, "TierSparks", new Vector2(10, 10), new Vector2(0, 110)).AddComponent<ParticleEmitter>();
        sparks.sprite = UiArt.Get("fx/sparkle");
        // With no play on awake and a rate of 0 the emitter gives off nothing by itself; it is
        // handed to the popup art below, which holds it for the opening.
        sparks.playOnAwake = false;
        sparks.emissionRate = 0;
        sparks.maxParticles = 120;
        sparks.shape = EmissionShape.Circle;
        sparks.shapeRadius = 60;
        sparks.startSpeed = new FloatRange(260, 620);
        sparks.startSize = new FloatRange(26, 54);
        sparks.startLifetime = new FloatRange(0.7f, 1.4f);
        sparks.sizeEndMultiplier = 0.2f;
        sparks.colorOverLifetimeEnd = new Color(1, 1, 1, 0);

        var icons = Ui.Node(body, "RewardIcons", new Vector2(760, 170), new Vector2(0, 110));
        // Icons 160 wide at a spacing of 180 leave gaps of 20, and all four together take 3 * 180
        // + 160 = 700 of the row's 760.
        icons.AddComponent<CentredRow>().spacing = 180;
        SceneObject Icon(string tier)
        {
            var img = Ui.Image(icons, tier + "Icon", SlotArt.FlyIcon(artKey, tier), new Vector2(160, 160));
            img.raycastTarget = false;
            var label = Ui.Label(img.sceneObject, "Tier", tier, 30, new Vector2(170, 40), new Vector2(0, -92), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
            label.outlineWidth = 2.5f;
            label.outlineColor = Color.Hex("#4A1E00");
            // Hidden from the start, so that only the tiers won need to be switched on.
            img.sceneObject.SetActive(false);
            return img.sceneObject;
        }
        ui.grandRewardIcon = Icon(JackpotTiers.Grand);
        ui.majorRewardIcon = Icon(JackpotTiers.Major);
        ui.minorRewardIcon = Icon(JackpotTiers.Minor);
        ui.miniRewardIcon = Icon(JackpotTiers.Mini);

        ui.popupText = PopupParts.AmountPlate(body, "AmountPlate", new Vector2(600, 120), new Vector2(0, -62), "Total").amount;
        ui.okButton = PopupParts.Button(body, "JackpotOk", UiColor.Green, "COLLECT", new Vector2(340, 120), new Vector2(0, -210));

        // beside the popup, not in it: the coins keep flying to the balance after the popup closes
        var burst = Ui.Node(popups, "JackpotCoinBurst", new Vector2(10, 10), new Vector2(0, -210)).AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = EffectTemplates.BurstCoin;
        ui.jackpotOkBtnAnim = burst;

        // coins thrown up from the bottom edge behind the panel
        var fountain = PopupParts.CoinFountain(root, coinsToLaunch: 60, launchInterval: 0.035f);
        // The fountain is created after the body, so without this move it would be drawn over the
        // panel.
        fountain.transform.SetSiblingIndex(1);

        var art = root.AddComponent<JackpotPopupArt>();
        // The title is the text inside the ribbon, so the ribbon's image is found on its parent;
        // this relies on the text staying a direct child of that image.
        art.ribbon = title.sceneObject.parentObject!.GetComponent<Image>();
        art.title = title;
        art.glow = glow;
        art.sparks = sparks;
        art.fountain = fountain;
        // The looks are told apart by tier name, so a new tier needs an entry here as well as a
        // bar, a fly icon and a reward icon.
        art.looks = new[]
        {
            new JackpotTierLook { tier = JackpotTiers.Grand, title = "GRAND JACKPOT", ribbon = UiArt.Ribbon(UiColor.Red), glow = new Color(1f, 0.6f, 0.45f, 1f) },
            new JackpotTierLook { tier = JackpotTiers.Major, title = "MAJOR JACKPOT", ribbon = UiArt.Ribbon(UiColor.Purple), glow = new Color(0.95f, 0.7f, 1f, 1f) },
            new JackpotTierLook { tier = JackpotTiers.Minor, title = "MINOR JACKPOT", ribbon = UiArt.Ribbon(UiColor.Blue), glow = new Color(0.6f, 0.88f, 1f, 1f) },
            new JackpotTierLook { tier = JackpotTiers.Mini, title = "MINI JACKPOT", ribbon = UiArt.Ribbon(UiColor.Green), glow = new Color(0.7f, 1f, 0.65f, 1f) },
        };
        ui.popupArt = art;
        // Switched off only once the parts are in place; the coin burst lies outside this root and
        // stays active.
        root.SetActive(false);
        ui.jackpotPopup = root;
    }
}
