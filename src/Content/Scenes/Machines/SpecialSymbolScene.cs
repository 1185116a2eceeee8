using System.Numerics;
using Machines;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// The special-symbol pieces a machine adds to the common machine scene: the numbered count
/// label, the reward popup (the special symbol with its count, the reward, OK and coin burst),
/// the preview panel of what five to ten special symbols pay at the current bet beside the
/// reels, and the machine's logo on the other side.
/// </summary>
public static class SpecialSymbolScene
{
    public const string Symbol = SpecialSymbolCount.DefaultSymbol;
    public static readonly Vector2 PanelSize = new(470, 500);

    public static SpecialSymbolCount Add(MachineSceneParts parts, Vector3 labelOffset)
    {
        var feature = parts.AddFeature<SpecialSymbolCount>();
        string art = parts.definition.art;
        float cell = parts.layout.cell;
        // the offsets are said for a 150-unit cell; smaller cells keep the label on its symbol
        feature.labelOffset = labelOffset * (cell / 150f);
        feature.specialSymbolCounterPrefab = CountLabel(cell);
        if (parts.data.special is { } table) feature.specialRewardData = table;
        else Log.Warning($"Machine table \"{parts.definition.table}\" has no special reward table; the standard multipliers apply.");
        // over the reels and outside their mask, so a label is never under the next reel's symbols
        // nor cut off at the window's edge
        var labels = Ui.Fill(parts.frame, "SpecialSymbolLabels");
        feature.labelParent = labels;

        float frameHalf = parts.frame.rectTransform!.sizeDelta.X / 2f;
        float sideX = (frameHalf + parts.layout.reference.X / 2f) / 2f;
        float y = parts.layout.frameCentre.Y;
        // kept under the top bar: the panel is a little shorter than the reel frame
        Preview(parts.canvas, art, feature, new Vector2(-sideX, y - 15));
        if (parts.layout.logoCentre == null)
        {
            var logo = Ui.Image(parts.canvas, "Logo", SlotArt.Logo(art), new Vector2(520, 162), new Vector2(sideX, y + 120));
            logo.raycastTarget = false;
            var emblem = Ui.Image(parts.canvas, "SpecialEmblem", SlotArt.Symbol(art, Symbol), new Vector2(190, 190), new Vector2(sideX, y - 110));
            emblem.raycastTarget = false;
            var hint = Ui.Label(parts.canvas, "SpecialHint", "5 OR MORE PAY BIG", 30, new Vector2(460, 44), new Vector2(sideX, y - 230),
                font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
            hint.outlineWidth = 2.5f;
            hint.outlineColor = Color.Hex("#2A1400");
        }
        Popup(parts.popupCanvas, art, feature);
        return feature;
    }

    /// <summary>A round badge with "x1", "x2" … on it, put beside each counted symbol.</summary>
    private static Blueprint CountLabel(float cell) => new("SpecialSymbolCounter", o =>
    {
        float size = Math.Max(54, cell * 0.44f);
        o.rectTransform!.sizeDelta = new Vector2(size, size);
        var img = o.AddComponent<Image>();
        img.sprite = UiArt.RoundButton(UiColor.Red);
        img.raycastTarget = false;
        var text = Ui.Label(o, "Count", "x1", size * 0.42f, new Vector2(size * 0.9f, size * 0.6f), new Vector2(0, size * 0.03f), font: GameFonts.Title);
        text.outlineWidth = size * 0.04f;
        text.outlineColor = Color.Hex("#4A0000");
        text.raycastTarget = false;
    });

    private static void Preview(SceneObject canvas, string art, SpecialSymbolCount feature, Vector2 at)
    {
        var panel = Ui.Image(canvas, "SpecialPreview", UiArt.Get("panel/pill"), PanelSize, at);
        panel.type = Image.Type.Sliced;
        panel.raycastTarget = false;
        panel.color = new Color(1, 1, 1, 0.92f);
        var title = Ui.GoldTitle(panel.sceneObject, "Title", "SPECIAL PAYS", 44, new Vector2(420, 60), new Vector2(0, PanelSize.Y / 2f - 46));
        title.bestFit = true;
        title.minSize = 28;
        float rowH = 64, top = PanelSize.Y / 2f - 110;
        for (int i = 0; i < feature.rewardTexts.Length; i++)
        {
            int count = SpecialSymbolCount.PreviewFirst + i;
            float y = top - i * rowH;
            var row = Ui.Image(panel.sceneObject, $"Row{count}", UiArt.Get("panel/pill"), new Vector2(420, rowH - 10), new Vector2(0, y), color: new Color(0.1f, 0.1f, 0.2f, 0.55f));
            row.type = Image.Type.Sliced;
            row.raycastTarget = false;
            var icon = Ui.Image(row.sceneObject, "Icon", SlotArt.Symbol(art, Symbol), new Vector2(58, 58), new Vector2(-168, 0));
            icon.raycastTarget = false;
            var times = Ui.Label(row.sceneObject, "Count", "x" + count, 34, new Vector2(80, 50), new Vector2(-100, 0), font: GameFonts.Title, color: Color.Hex("#FFFFFF"));
            times.outlineWidth = 2.5f;
            times.outlineColor = Color.Hex("#2A1400");
            var amount = Ui.GoldTitle(row.sceneObject, "Reward", "0", 40, new Vector2(250, 54), new Vector2(70, 2));
            amount.bestFit = true;
            amount.minSize = 22;
            feature.rewardTexts[i] = amount;
        }
    }

    private static void Popup(SceneObject popups, string art, SpecialSymbolCount feature)
    {
        // the dim covers the machine, so nothing under it is tapped until the OK
        var root = Ui.Fill(popups, "SpecialSymbolPopup");
        PopupParts.Blocker(root);
        var body = Ui.Node(root, "Body", new Vector2(900, 700));
        body.AddComponent<BannerClearance>();
        root.AddComponent<PopupScaleIn>().body = body;
        PopupParts.Rays(body, 1100, new Vector2(0, 60), new Color(0.6f, 0.95f, 1f, 0.55f));
        PopupParts.Frame(body, new Vector2(820, 560));
        PopupParts.Ribbon(body, "SPECIAL REWARD", 720, new Vector2(0, 272), UiColor.Purple, 58);
        var icon = Ui.Image(body, "SpecialIcon", SlotArt.Symbol(art, Symbol), new Vector2(200, 200), new Vector2(-90, 110));
        icon.raycastTarget = false;
        feature.specialSymbolPopupText = PopupParts.Title(body, "Count", "x5", 120, new Vector2(110, 110), "#FFFFFF", "#FFD45A", "#5A2A00");
        feature.specialSymbolRewardText = PopupParts.AmountPlate(body, "AmountPlate", new Vector2(620, 120), new Vector2(0, -60), "Reward").amount;
        var ok = PopupParts.Button(body, "SpecialSymbolOk", UiColor.Green, "COLLECT", new Vector2(340, 120), new Vector2(0, -205));
        feature.specialSymbolPopupOkButton = ok;
        // beside the popup, not in it: the coins keep flying to the balance after it closes
        var burst = Ui.Node(popups, "SpecialCoinBurst", new Vector2(10, 10), new Vector2(0, -205)).AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = EffectTemplates.BurstCoin;
        feature.specialsymbolOkBtnAnim = burst;
        root.SetActive(false);
        feature.specialSymbolPopup = root;
    }
}
