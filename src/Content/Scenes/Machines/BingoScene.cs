/*
 * Turns a built slot machine scene into the bingo machine by adding objects to its canvases and
 * handing each one to the SlotManager's fields. Add is the way in: it shifts the reels left, lays
 * out the 5 by 5 board, then calls the helpers for coin values, counting banner, bingo picture and
 * popup. The helpers share no state beyond the scene parts and the machine they are passed. The
 * reels must already hold their symbols, since coin values are written onto them here. Banner,
 * picture and popup are left inactive.
 */
using System.Numerics;
using FarmFrenzyTheme;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// The bingo machine's own pieces: the board of 25 cells beside the reels, the coin values and
/// labels of its "COIN" symbols (from its table's "coinValues"), the flying coin, the counting
/// banner, the bingo picture and the collect popup.
/// </summary>
public static class BingoScene
{
    /// <summary>
    /// Pitch from cell to cell is 96 + 6 = 102, and the whole board is 5 * 96 + 4 * 6 = 504 wide;
    /// Add and MakeCell both derive their positions from these two.
    /// </summary>
    public const float CellSize = 96, CellGap = 6;

    /// <summary>
    /// Shape the machine's table is read into; only the coin list is taken from it. The empty
    /// default lets a table without the list end up in the same fallback as an empty one.
    /// </summary>
    private sealed class CoinTable
    {
        public long[] coinValues = Array.Empty<long>();
    }

    public static void Add(MachineSceneParts parts)
    {
        // Checked before anything is moved or added, so a scene with another controller keeps its
        // layout untouched.
        if (parts.manager is not SlotManager machine)
        {
            Log.Error("The bingo board needs the bingo machine's controller; none is built.");
            return;
        }
        parts.AddFeature<BingoGate>();

        // the reels move left; the board takes the right half
        var frameRt = parts.frame.rectTransform!;
        // Half the width plus 60 puts a centred frame's right edge at x = -60 whatever its width:
        // a frame 1000 wide goes to -560.
        float frameW = frameRt.sizeDelta.X;
        frameRt.anchoredPosition = new Vector2(-frameW / 2f - 60, frameRt.anchoredPosition.Y);

        // Found by child name, so renaming the button in the top bar leaves both homeButton fields
        // null without any log.
        var home = parts.topBar.transform.Find("HomeButton")?.sceneObject.GetComponent<Button>();
        machine.homeButton = home;
        if (parts.spinHandler is SpinButtonHandler handler) handler.homeButton = home;

        // The centre is x = 240 + 12 + 60 = 312. With half the board being 252, the cells begin at
        // x = 60, mirroring the reels' edge at -60; the plate reaches 22 further on each side.
        var boardCentre = new Vector2(CellSize * 2.5f + CellGap * 2 + 60, frameRt.anchoredPosition.Y);
        float side = CellSize * 5 + CellGap * 4;
        var plate = Ui.Image(parts.canvas, "BingoBoard", SlotArt.ReelFrame(parts.definition.art), new Vector2(side + 44, side + 44), boardCentre);
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        var board = Ui.Node(plate.sceneObject, "Cells", new Vector2(side, side));
        machine.bingoBoardParent = board;
        machine.coinSprite = SlotArt.BingoCoin();
        machine.wildSprite = SlotArt.Symbol(parts.definition.art, "WILD");
        // Cells are created row by row, so a cell's place among the board's children is r * 5 + c.
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
                MakeCell(board, r, c, side);

        // coins fly above everything of the machine canvas
        var flights = Ui.Fill(parts.canvas, "CoinFlights");
        machine.coinFlyParent = flights;
        machine.coinFlyPrefab = new Blueprint("FlyingCoin", o =>
        {
            o.rectTransform!.sizeDelta = new Vector2(70, 70);
            var img = o.AddComponent<Image>();
            img.sprite = SlotArt.BingoCoin();
            img.raycastTarget = false;
        });

        SetCoinValues(parts, machine);
        Banner(parts, machine, boardCentre);
        Picture(parts, machine);
        Popup(parts, machine);
    }

    private static void MakeCell(SceneObject board, int r, int c, float side)
    {
        // Cell centres are measured from the board's middle, with row 0 at the top: (r 0, c 0)
        // lies at (-204, 204), (2, 2) at (0, 0) and (4, 4) at (204, -204).
        var at = new Vector2(-side / 2f + CellSize / 2f + c * (CellSize + CellGap), side / 2f - CellSize / 2f - r * (CellSize + CellGap));
        var back = Ui.Image(board, $"Cell{r}{c}", SlotArt.BingoCellBack(), new Vector2(CellSize, CellSize), at);
        back.raycastTarget = false;
        var cell = back.sceneObject.AddComponent<BingoCell>();
        var glow = Ui.Image(back.sceneObject, "Glow", SlotArt.BingoGlow(), new Vector2(CellSize * 1.25f, CellSize * 1.25f));
        glow.raycastTarget = false;
        glow.sceneObject.SetActive(false);
        cell.glowParticles = glow.sceneObject;
        // Has no sprite yet and starts hidden, so an untouched cell shows just its back.
        var coin = Ui.Image(back.sceneObject, "Coin", null, new Vector2(CellSize * 0.86f, CellSize * 0.86f));
        coin.raycastTarget = false;
        coin.sceneObject.SetActive(false);
        cell.coinImg = coin;
        var value = Ui.Label(back.sceneObject, "Value", "", 30, new Vector2(CellSize, 36), new Vector2(0, -CellSize * 0.3f), font: GameFonts.Title, color: Color.Hex("#FFFFFF"));
        value.outlineWidth = 3;
        value.outlineColor = Color.Hex("#3A1400");
        value.bestFit = true;
        value.minSize = 16;
        cell.valueText = value;
        var stars = Ui.Node(back.sceneObject, "Stars", new Vector2(10, 10));
        var fx = stars.AddComponent<ParticleEmitter>();
        fx.sprite = UiArt.Get("fx/sparkle");
        fx.raycastTarget = false;
        fx.emissionRate = 30;
        fx.shape = EmissionShape.Circle;
        fx.shapeRadius = CellSize * 0.35f;
        fx.startSpeed = new FloatRange(20, 60);
        fx.startSize = new FloatRange(12, 24);
        fx.startLifetime = new FloatRange(0.3f, 0.6f);
        fx.startColor = Color.Hex("#FFF1A0");
        fx.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
        stars.SetActive(false);
        cell.starParticles = stars;
        // Only the centre cell gets a multiplier; multiplierText is not set here on the other 24,
        // so code walking the board must allow for that.
        if (r == 2 && c == 2)
        {
            var mult = Ui.GoldTitle(back.sceneObject, "Multiplier", "x2", 56, new Vector2(CellSize, CellSize * 0.8f), Vector2.Zero);
            mult.sceneObject.SetActive(false);
            cell.multiplierText = mult;
        }
    }

    /// <summary>Each "COIN" on the strips takes the table's values in turn; a bad or missing list gives every coin 1,000.</summary>
    private static void SetCoinValues(MachineSceneParts parts, SlotManager machine)
    {
        var text = TextResources.Load(parts.definition.table);
        var table = text == null ? null : Json.FromJson<CoinTable>(text);
        // Filters without reordering: 500, 0, 750 becomes 500, 750, provided both are within the
        // maximum. A missing table, a missing list and a null list all become an empty array.
        var values = (table?.coinValues ?? Array.Empty<long>()).Where(v => v > 0 && v <= SlotManager.MaxCoinValue).ToArray();
        if (table?.coinValues is { } given && given.Length != values.Length)
            Log.Error($"Machine table \"{parts.definition.table}\": coin values outside 1 to {SlotManager.MaxCoinValue} are left out.");
        // Needed before the loop below, where an empty array would make the remainder a division
        // by zero.
        if (values.Length == 0)
        {
            Log.Error($"Machine table \"{parts.definition.table}\" has no usable coin values; every coin is worth 1,000.");
            values = new long[] { 1000 };
        }
        // Counts coins across all reels and does not restart per reel. With three values and two
        // coins on the first reel, the second reel's first coin takes the third value and the next
        // coin wraps round to the first.
        int k = 0;
        foreach (var reel in machine.reels)
            foreach (var s in reel.symbolList)
            {
                // Other symbols are skipped before k moves on, so they use up no value.
                if (s is not SlotSymbolScript { value: SlotSymbolScript.Coin } coin) continue;
                coin.coinValue = values[k++ % values.Length];
                coin.isCoin = true;
                float size = parts.layout.cell;
                // Sized from the layout's cell so it follows the symbol's scale: a cell of 200
                // gives a font size of 52. The text starts empty; the amount is held in coinValue.
                var label = Ui.Label(coin.sceneObject, "CoinValue", "", size * 0.26f, new Vector2(size * 0.9f, size * 0.3f), new Vector2(0, -size * 0.28f), font: GameFonts.Title, color: Color.Hex("#FFFFFF"));
                label.outlineWidth = 3;
                label.outlineColor = Color.Hex("#4A2000");
                coin.coinTxt = label;
            }
    }

    private static void Banner(MachineSceneParts parts, SlotManager machine, Vector2 boardCentre)
    {
        // Sits on the popup canvas but uses the board's position on the machine canvas, so it
        // covers the board only while both canvases are laid out alike.
        var banner = Ui.Image(parts.popupCanvas, "BingoCountBanner", UiArt.Get("panel/pill"), new Vector2(460, 120), boardCentre);
        banner.type = Image.Type.Sliced;
        banner.raycastTarget = false;
        // the caption inside the banner, before the count: above it, it lay on the values of the cells there
        var caption = Ui.Label(banner.sceneObject, "Caption", "BINGO WIN", 28, new Vector2(150, 80), new Vector2(-140, 0), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
        caption.wrap = true;
        caption.outlineWidth = 3;
        caption.outlineColor = Color.Hex("#3A1400");
        // Caption and count meet without overlapping: the caption spans x -215 to -65, the count
        // -65 to 205, inside a pill reaching 230 each way.
        var count = Ui.GoldTitle(banner.sceneObject, "Count", "0", 70, new Vector2(270, 100), new Vector2(70, 2));
        count.bestFit = true;
        count.minSize = 30;
        banner.sceneObject.SetActive(false);
        machine.bingoCountBanner = banner.sceneObject;
        machine.bingoCountBannerTxt = count;
        machine.bingoCanvasParent = Ui.Fill(parts.popupCanvas, "FlyingValues");
        machine.flyingValueTextPrefab = new Blueprint("FlyingValue", o =>
        {
            o.rectTransform!.sizeDelta = new Vector2(200, 60);
            var t = o.AddComponent<Text>();
            t.fontSize = 44;
            t.font = GameFonts.Title;
            t.color = Color.Hex("#FFF27A");
            t.outlineWidth = 4;
            t.outlineColor = Color.Hex("#4A1E00");
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
        });
    }

    private static void Picture(MachineSceneParts parts, SlotManager machine)
    {
        var holder = Ui.Fill(parts.popupCanvas, "BingoPicture");
        var word = Ui.Image(holder, "BingoImage", SlotArt.BingoWord(), new Vector2(1000, 312), new Vector2(0, 40));
        word.raycastTarget = false;
        // Only the holder is switched off; the word inside stays active, so activating the holder
        // is enough to show it.
        holder.SetActive(false);
        machine.bingoObj = holder;
        machine.bingoImage = word.sceneObject;
    }

    private static void Popup(MachineSceneParts parts, SlotManager machine)
    {
        // The amount label and collect button come from the shared popup builder; the tuple's
        // second item is not needed here.
        var (root, _, amount, collect) = MachineScene.CollectPopup(parts.popupCanvas, "BingoPopup", "BINGO!", "YOU WON", "BingoCollect");
        machine.bingoPopupText = amount;
        machine.collectBingoButton = collect;
        root.SetActive(false);
        machine.bingoPopup = root;
    }
}
