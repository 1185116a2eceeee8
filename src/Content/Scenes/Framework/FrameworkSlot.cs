/*
 * Builds a playable slot machine scene in code: a static set of tables (strips, lines, pays) and
 * the routines that turn them into scene objects and wire them to the framework's controllers.
 * Prepare loads art, then Build creates the player, the machine and its rules, the reels, the
 * jackpot board, the on-screen controls and the lines, and finally adds the lobby button, pay
 * table and bonus games through FrameworkSlotBonus. Symbol ids tie the tables together, since the
 * same number indexes the icons and the pays and appears on the strips. The order inside Build
 * matters, because later steps read objects and lists that earlier ones filled.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Audio;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// The slot framework's own machine ("FrameworkSlot"): five cylinder reels of three rows in a brass
/// cabinet, fifteen lines, a WILD that stands in for the fruit, SCATTER coins that pay and give
/// free spins, and the mini, maxi and mega pots won by many equal symbols at once.
/// </summary>
public static class FrameworkSlot
{
    public const string Name = "FrameworkSlot";

    /// <summary>
    /// Other tables and sums depend on these two. Strips needs one strip per reel, each entry of
    /// LineRows needs one row per reel, the pay lines in Configure are written for five positions,
    /// and the ray point placement in Build centres exactly three rows.
    /// </summary>
    public const int Reels = 5, Rows = 3;
    /// <summary>The reels are built at half the framework's default tile size.</summary>
    public const float ReelScale = 0.52f;
    /// <summary>
    /// World distance between reel centres. It is not multiplied by ReelScale, because the scale
    /// sits on each reel and the spacing on its position.
    /// </summary>
    public const float ReelSpacing = 1.95f;
    /// <summary>
    /// Height of the middle row on every reel, since the middle ray point has no offset from its
    /// reel.
    /// </summary>
    public const float ReelCentreY = -0.45f;
    public const int StartCoins = 500;

    /// <summary>Each line's row per reel, top row 0.</summary>
    public static readonly int[][] LineRows =
    {
        new[] { 1, 1, 1, 1, 1 }, new[] { 0, 0, 0, 0, 0 }, new[] { 2, 2, 2, 2, 2 },
        new[] { 0, 1, 2, 1, 0 }, new[] { 2, 1, 0, 1, 2 }, new[] { 0, 0, 1, 2, 2 },
        new[] { 2, 2, 1, 0, 0 }, new[] { 1, 0, 0, 0, 1 }, new[] { 1, 2, 2, 2, 1 },
        new[] { 1, 0, 1, 2, 1 }, new[] { 1, 2, 1, 0, 1 }, new[] { 0, 1, 1, 1, 0 },
        new[] { 2, 1, 1, 1, 2 }, new[] { 0, 1, 0, 1, 0 }, new[] { 2, 1, 2, 1, 2 },
    };

    /// <summary>
    /// Short names for the symbol ids, so that a strip fits on one line. The ids are also positions
    /// in Pays and in the icon array, so renumbering a symbol means reordering those as well.
    /// </summary>
    private const int C = FrameworkSlotArt.Cherry, L = FrameworkSlotArt.Lemon, O = FrameworkSlotArt.Orange, P = FrameworkSlotArt.Plum,
        G = FrameworkSlotArt.Grapes, M = FrameworkSlotArt.Watermelon, B = FrameworkSlotArt.Bell, R = FrameworkSlotArt.Bar, S7 = FrameworkSlotArt.Seven,
        W = FrameworkSlotArt.Wild, SC = FrameworkSlotArt.Scatter, J1 = FrameworkSlotArt.Mini, J2 = FrameworkSlotArt.Maxi, J3 = FrameworkSlotArt.Mega;

    /// <summary>The strips: plenty of fruit, a few high symbols, one WILD and one SCATTER a reel.</summary>
    public static readonly int[][] Strips =
    {
        new[] { C, L, O, C, P, G, L, C, M, B, O, C, R, L, P, SC, C, G, O, S7, L, C, J1, P, M, W, O, L, J2, C, G, B, J3, L },
        new[] { L, C, P, O, C, G, L, M, C, B, O, L, W, P, C, R, G, L, SC, O, C, S7, M, L, J1, P, C, O, J2, G, L, B, C, J3 },
        new[] { O, C, L, P, C, M, G, L, C, B, O, SC, P, L, C, R, G, C, O, W, L, S7, M, C, J1, P, O, L, J2, G, C, B, L, J3 },
        new[] { C, O, L, C, P, G, M, L, C, SC, B, O, L, P, C, W, R, G, C, L, O, S7, M, C, J1, P, L, O, J2, G, C, B, L, J3 },
        new[] { L, C, O, P, C, G, L, M, C, B, O, L, P, SC, C, R, G, W, L, O, C, S7, M, L, J1, P, C, O, J2, G, L, B, C, J3 },
    };

    /// <summary>Coins per line bet for three, four and five in a row from the left, by symbol id.</summary>
    public static readonly int[][] Pays =
    {
        new[] { 15, 40, 120 },     // cherry
        new[] { 15, 40, 120 },     // lemon
        new[] { 25, 60, 160 },     // orange
        new[] { 25, 60, 160 },     // plum
        new[] { 40, 100, 250 },    // grapes
        new[] { 40, 100, 250 },    // watermelon
        new[] { 80, 200, 500 },    // bell
        new[] { 100, 250, 650 },   // BAR
        new[] { 200, 500, 1600 },  // seven
        new[] { 250, 800, 2500 },  // WILD
        new[] { 0, 0, 0 },         // SCATTER pays anywhere, not on lines
        new[] { 80, 200, 500 },    // crowns
        new[] { 100, 250, 650 },
        new[] { 120, 320, 800 },
    };

    /// <summary>
    /// Runs the three loads together; the task ends when all have ended and faults if one of them
    /// does. Build is synchronous and asks for sprites directly, so it has no point at which it
    /// could wait for them.
    /// </summary>
    public static Task Prepare() => Task.WhenAll(FrameworkArt.Prewarm(), FrameworkSlotArt.Prewarm(), FrameworkBonusArt.Prewarm());

    /// <summary>
    /// Creates the whole scene in one pass. Configure must run before the bonus step, which
    /// attaches to the scatter pays, and the reels must exist before the lines, which borrow their
    /// ray points.
    /// </summary>
    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);

        var player = new SceneObject("SlotPlayer").AddComponent<SlotPlayer>();
        player.saveData = true;
        player.defCoinsCount = StartCoins;
        player.minWin = 1000;

        // The root of the machine. Both controllers sit on it, and the reels and lines hang below
        // it, which lets FrameworkSlotBonus find the lines by searching the slot's children.
        var machineGo = new SceneObject("SlotMachine");
        var slot = machineGo.AddComponent<SlotController>();
        var win = machineGo.AddComponent<WinController>();
        slot.winController = win;
        slot.winSymbolBehaviors = new WinSymbolBehavior[] { Prefabs.Make<WinSpriteScaleBehavior>(PulseBlueprint, machineGo) };
        win.lineWinShowTime = 3f;
        Configure(slot);

        // the cabinet's face hides the cylinders outside their window
        var front = new SceneObject("CabinetFront");
        // Nearer the viewer than the reels, which stand at z 0, and behind the jackpot board at z
        // -6.
        front.transform.position = new Vector3(0, 0, -5f);
        var fs = front.AddComponent<SpriteRenderer>();
        fs.sprite = FrameworkSlotArt.CabinetFront();
        // Sorting orders form a ladder: cabinet front 50, winning line strips 55, jackpot board
        // 60, plate glow 61, plate texts 62, lamps 63, flying coins 70, and the bonus wheel window
        // 100. A new sprite that must show over the cabinet needs more than 50.
        fs.sortingOrder = 50;

        var tile = Prefabs.Make(TileBlueprint, machineGo);
        slot.tilePrefab = tile;
        slot.slotGroupsBeh = new SlotGroupBehavior[Reels];
        // Kept as reel then row, beside the reels' own references, so that the line loop further
        // down can pick a single ray point from each reel.
        var rayCasters = new RayCaster[Reels][];
        for (int r = 0; r < Reels; r++)
        {
            var reelGo = new SceneObject("Reel" + (r + 1), machineGo);
            // Centres the row of reels on x 0: with five reels the middle index is 2, so reel 0
            // lands at -3.9, reel 2 at 0 and reel 4 at 3.9.
            reelGo.transform.position = new Vector3((r - (Reels - 1) / 2f) * ReelSpacing, ReelCentreY, 0f);
            reelGo.transform.localScale = new Vector3(ReelScale, ReelScale, ReelScale);
            var reel = reelGo.AddComponent<SlotGroupBehavior>();
            // ToList makes a new list, so a change to a reel's order does not reach the shared
            // Strips table.
            reel.symbOrder = Strips[r].ToList();
            // Both times grow from left to right: the first reel gets 0 and 0, the fifth a start
            // delay of 0.48 and an extra turning time of 1.0.
            reel.spinStartDelay = 0.12f * r;
            reel.addRotateTime = 0.25f * r;
            reel.randomStartPosition = true;
            rayCasters[r] = new RayCaster[Rows];
            // The factor 1 - row gives +1, 0 and -1 steps, so row 0 is the top, matching LineRows.
            // Offsets are local to the reel and shrink with ReelScale. The tile size and gap are
            // read from the reel here, so any change to them has to be made before this loop.
            for (int row = 0; row < Rows; row++)
            {
                var rcGo = new SceneObject("RayCaster" + (row + 1), reelGo);
                // rows are one tile plus its gap apart, top row first
                rcGo.transform.localPosition = new Vector3(0, (1 - row) * (reel.tileSizeY + reel.gapY), 0);
                rayCasters[r][row] = rcGo.AddComponent<RayCaster>();
            }
            reel.rayCasters = rayCasters[r];
            slot.slotGroupsBeh[r] = reel;
        }

        // The pots come back as mini, maxi, mega, and the indices below rely on that order. The
        // single-pot fields of both the slot and the controls point at the mega pot.
        var pots = BuildJackpotBoard();
        var canvas = Ui.Canvas("SlotCanvas", Ui.Landscape);
        var controls = BuildControls(canvas, slot);
        slot.controls = controls;
        slot.jpController = pots[2];
        controls.jackPotController = pots[2];
        (controls.miniJackPotController, controls.maxiJackPotController, controls.megaJackPotController) = (pots[0], pots[1], pots[2]);
        // The controls receive the very text objects that the board displays, so what they write
        // appears on the plates directly.
        controls.MiniJackpotAmountTextMesh = pots[0].jackPotAmount;
        controls.MaxiJackpotAmountTextMesh = pots[1].jackPotAmount;
        controls.MegaJackpotAmountTextMesh = pots[2].jackPotAmount;
        controls.miniJackPotWinPrefab = Prefabs.Make(PotWin("MiniPotWin"), machineGo);
        controls.maxiJackPotWinPrefab = Prefabs.Make(PotWin("MaxiPotWin"), machineGo);
        controls.megaJackPotWinPrefab = Prefabs.Make(PotWin("MegaPotWin"), machineGo);
        controls.miniJackPotWinPuPrefab = Prefabs.Make<WarningMessController>(Celebration("MiniJackpotPopup", "MINI JACKPOT"));
        controls.maxiJackPotWinPuPrefab = Prefabs.Make<WarningMessController>(Celebration("MaxiJackpotPopup", "MAXI JACKPOT"));
        controls.megaJackPotWinPuPrefab = Prefabs.Make<WarningMessController>(Celebration("MegaJackpotPopup", "MEGA JACKPOT"));
        slot.BigWinPrefab = Prefabs.Make<WarningMessController>(Celebration("BigWinPopup", "BIG WIN"));

        // Must stay under the machine object: the bonus step looks for lines among the slot's
        // children to set their diagram background, and would miss them elsewhere.
        var lines = new SceneObject("Lines", machineGo).AddComponent<LinesController>();
        lines.slot = slot;
        lines.controls = controls;
        lines.selectAllLines = true;
        lines.burnLinesAtStart = false;
        lines.slotLineRendererPrefab = Prefabs.Make<SolidLineRenderer>(LineBlueprint, machineGo);
        for (int n = 0; n < LineRows.Length; n++)
        {
            var lineGo = new SceneObject("Line " + (n + 1), lines.sceneObject);
            var line = lineGo.AddComponent<LineBehavior>();
            line.number = n + 1;
            // Fifteen colours match fifteen lines, so each line has its own; the remainder makes a
            // sixteenth line reuse the first colour instead of running off the array.
            line.lineInfoColor = LineColours[n % LineColours.Length];
            // Picks one existing ray point per reel, shared with the reel and not copied. For n =
            // 3 the rows 0, 1, 2, 1, 0 give top, middle, bottom, middle, top, a V. ToArray runs
            // the query at once; left lazy, it would read n after the loop had moved on.
            line.rayCasters = Enumerable.Range(0, Reels).Select(r => rayCasters[r][LineRows[n][r]]).ToArray();
        }
        win.linesController = lines;
        controls.linesController = lines;
        // Comes last because it reads the scatter pays set by Configure and the lines built just
        // above.
        FrameworkSlotBonus.Add(canvas, slot);
    }

    /// <summary>
    /// Sets the rules, timings and sounds on the slot alone; it needs no reels or controls, so it
    /// can run before they exist.
    /// </summary>
    private static void Configure(SlotController slot)
    {
        // The position in this array is the symbol id, so FrameworkSlotArt.Names has to keep the
        // order of the ids. Substitution is switched off only for the WILD itself and the SCATTER,
        // so the WILD may also stand for the bell, BAR, seven and the three pot symbols.
        slot.slotIcons = FrameworkSlotArt.Names.Select((n, id) => new SlotIcon
        {
            iconSprite = FrameworkSlotArt.Symbol(id),
            useWildSubstitute = id != FrameworkSlotArt.Wild && id != FrameworkSlotArt.Scatter,
        }).ToArray();
        slot.useWild = true;
        slot.wild_id = FrameworkSlotArt.Wild;
        slot.useScatter = true;
        slot.scatter_id = FrameworkSlotArt.Scatter;
        // FrameworkSlotBonus goes through these entries and hooks the chest game to a count of 4
        // and the wheel to 5 or more, while 3 gives coins and free spins only. Removing an entry,
        // or changing its count, therefore also affects its bonus game.
        slot.scatterPayTable = new List<ScatterPay>
        {
            new() { scattersCount = 3, pay = 40, freeSpins = 5 },
            new() { scattersCount = 4, pay = 160, freeSpins = 10 },
            new() { scattersCount = 5, pay = 800, freeSpins = 20 },
        };
        slot.payTable = new List<PayLine>();
        // Expands Pays into one pay line per symbol and length: 13 symbols with three lengths each
        // make 39 entries.
        for (int id = 0; id < Pays.Length; id++)
        {
            // The SCATTER keeps a row of zeros in Pays so that the ids after it still match their
            // rows; its real pays are in scatterPayTable.
            if (id == FrameworkSlotArt.Scatter) continue;
            for (int k = 3; k <= 5; k++)
            {
                // The first k positions hold the symbol and the rest -1. Cherry with k = 3 becomes
                // 0, 0, 0, -1, -1 and pays Pays[0][0], which is 15; k - 3 turns the length into
                // the column.
                var line = Enumerable.Range(0, 5).Select(i => i < k ? id : -1).ToArray();
                slot.payTable.Add(new PayLine(line, Pays[id][k - 3], 0));
            }
        }
        slot.mainRotateTime = 1.4f;
        slot.mainRotateTimeRandomize = 10;
        slot.inRotTime = 0.2f;
        slot.outRotTime = 0.25f;
        slot.mainRotateType = EaseAnim.EaseInOutSine;
        slot.outRotType = EaseAnim.EaseOutBack;
        slot.winLineFlashing = WinLineFlashing.Sequenced;
        slot.useLineBetFreeSpinMultiplier = false;
        slot.useMiniJacPot = slot.useMaxiJacPot = slot.useMegaJacPot = true;
        // Six equal symbols on five reels mean that at least one reel shows two of them, so how
        // closely a symbol repeats on a strip affects how often the pots can be reached.
        slot.miniJackPotCount = 6;
        slot.maxiJackPotCount = 8;
        slot.megaJackPotCount = 10;
        slot.jackPotIncType = JackPotIncType.Const;
        slot.jackPotIncValue = 1;
        slot.spinSound = GameSounds.Get("spinSound");
        slot.looseSound = GameSounds.Get("looseSound");
        slot.winCoinsSound = GameSounds.Get("winCoinsSound");
        slot.winFreeSpinSound = GameSounds.Get("winFreeSpinSound");
    }

    private static readonly Color[] LineColours =
    {
        Color.Hex("#FFD24A"), Color.Hex("#FF5A5A"), Color.Hex("#5AD1FF"), Color.Hex("#7CFF6A"), Color.Hex("#FF8AE2"),
        Color.Hex("#FFA53A"), Color.Hex("#B08CFF"), Color.Hex("#4AFFC8"), Color.Hex("#FFF27A"), Color.Hex("#FF6FA0"),
        Color.Hex("#8AF0FF"), Color.Hex("#C8FF5A"), Color.Hex("#FFB08A"), Color.Hex("#9AB8FF"), Color.Hex("#FFFFFF"),
    };

    /// <summary>A line drawn as a bright strip over the reels, shown while it wins.</summary>
    private static readonly Blueprint LineBlueprint = new("LineStrip", root =>
    {
        var r = root.AddComponent<SolidLineRenderer>();
        r.width = 0.11f;
        r.sortingOrder = 55;
    }, ui: false);

    /// <summary>The pulse a winning symbol plays.</summary>
    private static readonly Blueprint PulseBlueprint = new("WinPulse", root => root.AddComponent<WinSpriteScaleBehavior>().winTag = "spritescale", ui: false);

    /// <summary>One reel tile: the symbol's sprite and a box for the ray points to find it.</summary>
    private static readonly Blueprint TileBlueprint = new("SlotTile", root =>
    {
        var sr = root.AddComponent<SpriteRenderer>();
        sr.sprite = FrameworkSlotArt.Symbol(0);
        var sym = root.AddComponent<SlotSymbol>();
        sym.sR = sr;
        // In tile units, before the reel's scale: 3.13 times 0.52 is about 1.63 in the world. That
        // is less than the reel spacing of 1.95, so boxes on neighbouring reels do not overlap and
        // a ray point meets its own reel's tile.
        root.AddComponent<BoxCollider2D>().size = new Vector2(3.13f, 3.13f);
    }, ui: false);

    private static readonly Color Gold = Color.Hex("#FFD76A"), Cream = Color.Hex("#FFF3D6");

    /// <summary>The board over the reels: a brass plate per pot with its name and amount.</summary>
    private static JackPotController[] BuildJackpotBoard()
    {
        var board = new SceneObject("JackpotBoard");
        board.transform.position = new Vector3(0, 3.65f, -6f);
        var sr = board.AddComponent<SpriteRenderer>();
        sr.sprite = FrameworkSlotArt.JackpotBoard();
        sr.sortingOrder = 60;
        // Filled in the order of the names below, which is the order Build counts on when it hands
        // out the pots.
        var res = new JackPotController[3];
        string[] names = { "MINI", "MAXI", "MEGA" };
        for (int i = 0; i < 3; i++)
        {
            var plate = new SceneObject(names[i] + "Pot", board);
            // Places the three plates at -2.32, 0 and 2.32 from the board's centre.
            plate.transform.localPosition = new Vector3((i - 1) * 2.32f, 0f, 0f);
            var glow = new SceneObject("Glow", plate).AddComponent<SpriteRenderer>();
            glow.sprite = FrameworkSlotArt.PlateGlow();
            glow.sortingOrder = 61;
            // Starts hidden; the pot controller gets this renderer through winRenderers, to show
            // with a win.
            glow.enabled = false;
            var jp = plate.AddComponent<JackPotController>();
            jp.jackPotTitle = WorldText(plate, "Title", names[i] + " JACKPOT", 26, new Vector3(0, 0.26f, 0), Cream);
            jp.jackPotAmount = WorldText(plate, "Amount", "0", 44, new Vector3(0, -0.14f, 0), Gold);
            jp.winRenderers = new SpriteRenderer?[] { glow };

            // a row of lamps above and below the plate, dark until its pot is won
            var lamps = new SceneObject("Lamps", plate);
            for (int k = 0; k < 14; k++)
            {
                bool top = k < 7;
                var lampGo = new SceneObject("Lamp" + k, lamps);
                // Numbers the lamps around the plate: 0 to 6 run left to right along the top, then
                // 7 to 13 run right to left along the bottom. Lamp 7 takes column 6 at x 0.96,
                // right under lamp 6, and lamp 13 takes column 0 at -0.96, so following the child
                // order circles the plate.
                int col = top ? k : 13 - k;
                lampGo.transform.localPosition = new Vector3(-0.96f + col * 0.32f, top ? 0.5f : -0.5f, 0f);
                lampGo.transform.localScale = new Vector3(0.22f, 0.22f, 1f);
                var lr = lampGo.AddComponent<SpriteRenderer>();
                lr.sprite = FrameworkArt.LampOff();
                lr.sortingOrder = 63;
            }
            // Added once all the lamps are in place as children. It is given the lit sprite and
            // the flash mode but no list of lamps, so keep the lamps under this object.
            var ring = lamps.AddComponent<LampsController>();
            ring.lampOn = FrameworkArt.LampOn();
            ring.lampFlash = LampsFlash.NoneDisabled;
            jp.lamps = new LampsController?[] { ring };

            var fountain = new SceneObject("Fountain", plate).AddComponent<CoinProcAnim>();
            fountain.coinPrefab = new SceneObject?[] { Prefabs.Make(FlyingCoin, board) };
            fountain.coinsCount = 10;
            fountain.maxDelay = 0.3f;
            fountain.radius = 0.3f;
            fountain.gravity = 9.8f;
            fountain.lifeTime = 1.6f;
            fountain.V01 = new Vector3(-2.5f, 4f, 0);
            fountain.V02 = new Vector3(2.5f, 7f, 0);
            jp.coinsFountains = new CoinProcAnim?[] { fountain };
            res[i] = jp;
        }
        return res;
    }

    private static readonly Blueprint FlyingCoin = new("Coin", o =>
    {
        o.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = FrameworkArt.Coin();
        sr.sortingOrder = 70;
    }, ui: false);

    /// <summary>
    /// Makes a label in world space, centred on its position relative to the parent, so it moves
    /// with the board and not with the canvas.
    /// </summary>
    private static TextMesh WorldText(SceneObject parent, string name, string text, int size, Vector3 at, Color color)
    {
        var t = new SceneObject(name, parent).AddComponent<TextMesh>();
        t.transform.localPosition = at;
        t.text = text;
        t.font = GameFonts.Title;
        t.fontSize = size;
        t.characterSize = 0.1f;
        t.anchor = TextAnchor.MiddleCenter;
        t.alignment = TextAlignment.Center;
        t.color = color;
        t.sortingOrder = 62;
        return t;
    }

    /// <summary>The show placed on a pot's plate while its win is up: coins sound on each fountain.</summary>
    private static Blueprint PotWin(string name) => new(name, root =>
    {
        var w = root.AddComponent<JackPotWin>();
        w.coinsClip = GameSounds.Get("coinsClip");
    }, ui: false);

    /// <summary>A celebration popup: a fixed title over the amount, closing by itself.</summary>
    private static Blueprint Celebration(string name, string title) => new(name, root =>
    {
        var (panel, size) = FrameworkPopups.Frame(root, new Vector2(860, 440));
        var m = root.AddComponent<WarningMessController>();
        m.description = name;
        FrameworkPopups.ScaleFader(root, panel, 0.35f);
        var t = FrameworkPopups.Band(panel, size, "Title", title, new Vector2(640, 120), 54, new Vector2(480, 76));
        t.bestFit = true;
        t.minSize = 28;
        var coin = Ui.Image(panel.sceneObject, "Coin", FrameworkArt.Coin(), new Vector2(120, 120), new Vector2(-250, -30));
        coin.raycastTarget = false;
        // Left empty here because the amount is known only when the popup is shown; the title
        // above it is fixed for each popup.
        m.message = Ui.GoldTitle(panel.sceneObject, "Amount", "", 110, new Vector2(460, 150), new Vector2(60, -30));
        // Lets a long amount shrink from 110 down to 40 to stay inside its box.
        m.message.bestFit = true;
        m.message.minSize = 40;
    });

    /// <summary>A dark plate with a small caption over its value.</summary>
    private static Text Plate(SceneObject parent, string name, string caption, string value, float width, float x, bool coin = false)
    {
        // Returns only the value text, since the caption stays as it is and the caller keeps the
        // value to update it.
        var plate = Ui.Image(parent, name, FrameworkArt.Plate(), new Vector2(width, 112), new Vector2(x, 0));
        plate.type = Image.Type.Sliced;
        // The plate, coin and texts ignore the pointer, so they cannot take a tap meant for
        // something beneath them.
        plate.raycastTarget = false;
        float left = 0;
        if (coin)
        {
            Ui.Image(plate.sceneObject, "Coin", FrameworkArt.Coin(), new Vector2(64, 64), new Vector2(-width / 2 + 44, -10)).raycastTarget = false;
            left = 50;
        }
        var cap = FrameworkUi.Body(plate.sceneObject, "Caption", caption, 28, new Vector2(width - 30, 32), new Vector2(0, 26));
        cap.raycastTarget = false;
        // A coin narrows the value's box by 50 and moves its centre 25 to the right. The total bet
        // plate, 230 wide, gets a box of 140 centred at 25; a plain plate of 150 gets 110 centred
        // at 0.
        var t = Ui.GoldTitle(plate.sceneObject, "Value", value, 44, new Vector2(width - 40 - left, 56), new Vector2(left / 2, -14));
        t.bestFit = true;
        t.minSize = 28;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Adds the controls to the canvas, then creates each text and button and stores the ones the
    /// controls must reach. The pots and lines are not known here, so Build attaches them after
    /// this returns.
    /// </summary>
    private static SlotControls BuildControls(SceneObject canvas, SlotController slot)
    {
        var c = canvas.AddComponent<SlotControls>();
        c.slot = slot;
        c.miniStart = 100;
        c.maxiStart = 500;
        c.megaStart = 2000;
        c.saveData = true;
        c.maxLineBet = 10;
        c.defLineBet = 1;
        c.maxAutoSpins = 100;
        c.defAutoSpins = 25;

        // the top row: balance and level, beside the jackpot board
        var balanceText = FrameworkUi.Plate(canvas, "Balance", "", new Vector2(420, 96), new Vector2(-700, 380), coin: true);
        // The balance text starts empty and is handed to the controller on its own object, which
        // supplies the number.
        balanceText.sceneObject.AddComponent<BalanceGUIController>().balanceAmountText = balanceText;
        var levelText = FrameworkUi.Plate(canvas, "Level", "", new Vector2(320, 96), new Vector2(720, 380), coin: false);
        var level = levelText.sceneObject.AddComponent<LevelGUIController>();
        level.LevelNumberText = levelText;
        level.levelNumberPrefix = "LEVEL ";
        level.LevelUpCongratulationPrefab = Prefabs.Make<WarningMessController>(FrameworkPopups.Message);
        // the level's progress, under its plate
        var track = Ui.Image(canvas, "LevelBar", FrameworkArt.Track(), new Vector2(280, 24), new Vector2(720, 316));
        track.type = Image.Type.Sliced;
        track.raycastTarget = false;
        var fill = Ui.Image(track.sceneObject, "Fill", FrameworkArt.BarFill(), new Vector2(280, 24));
        // A filled image is cropped to its fill amount, so the bar can shorten without its picture
        // being squeezed.
        fill.type = Image.Type.Filled;
        fill.raycastTarget = false;
        var progress = track.sceneObject.AddComponent<ProgressSlider>();
        progress.left = fill;
        progress.leftSize = 1f;
        level.progressSlider = progress;

        // Children are placed from the bar's centre and packed tightly from -920 to 921. The lines
        // plate, for example, ends at -673 and its plus button begins at -672, so widening one
        // item means moving its neighbours.
        var bar = Ui.Node(canvas, "BottomBar", new Vector2(1872, 150), new Vector2(0, -462));
        var menu = bar.AddComponent<SlotMenuController>();
        // The menu and the slot refer to each other, so both links have to be set.
        menu.slot = slot;
        slot.menuController = menu;
        var small = new Vector2(96, 96);
        FrameworkUi.Button(bar, "LinesMinus", "−", FrameworkButton.Blue, small, new Vector2(-872, 0), c.LinesMinus_Click);
        c.LinesCountText = Plate(bar, "Lines", "LINES", "15", 150, -748);
        FrameworkUi.Button(bar, "LinesPlus", "+", FrameworkButton.Blue, small, new Vector2(-624, 0), c.LinesPlus_Click);
        FrameworkUi.Button(bar, "BetMinus", "−", FrameworkButton.Blue, small, new Vector2(-506, 0), c.LineBetMinus_Click);
        c.LineBetSumText = Plate(bar, "LineBet", "LINE BET", "1", 150, -382);
        FrameworkUi.Button(bar, "BetPlus", "+", FrameworkButton.Blue, small, new Vector2(-258, 0), c.LineBetPlus_Click);
        // The starting texts are literals that agree with each other: 15 lines at a line bet of 1
        // make 15. A change to the number of lines or to defLineBet should be carried over to
        // them.
        c.TotalBetSumText = Plate(bar, "TotalBet", "TOTAL BET", "15", 230, -74, coin: true);
        FrameworkUi.Button(bar, "MaxBet", "MAX BET", FrameworkButton.Velvet, new Vector2(200, 100), new Vector2(158, 0), c.MaxBet_Click);
        c.autoSpinButton = FrameworkUi.Button(bar, "AutoSpin", "AUTO", FrameworkButton.Blue, new Vector2(170, 100), new Vector2(356, 0), c.AutoSpin_Click);
        // a tap spins on release and a long hold starts auto-spin: the button's own behaviour decides
        c.spinButton = FrameworkUi.Button(bar, "Spin", "SPIN", FrameworkButton.Green, new Vector2(270, 134), new Vector2(590, 0), () => { });
        // Relies on FrameworkUi.Button naming its text child "Label". The exclamation marks only
        // quiet the null warnings, so a renamed child would stop the build with a null reference.
        // The label is then raised to leave room for the hint below it.
        var label = c.spinButton.sceneObject.transform.Find("Label")!.sceneObject.GetComponent<Text>()!;
        label.rectTransform!.anchoredPosition = new Vector2(0, 16);
        label.rectTransform.sizeDelta = new Vector2(220, 60);
        var hint = FrameworkUi.Body(c.spinButton.sceneObject, "AutoHint", "", 28, new Vector2(250, 34), new Vector2(0, -34));
        hint.raycastTarget = false;
        // The button was created with an empty click handler, so spinning depends on this
        // component and its link to the controls.
        var spin = c.spinButton.sceneObject.AddComponent<SpinButtonBehavior>();
        spin.slotControls = c;
        spin.autoText = hint;
        c.spinButtonBehavior = spin;
        c.WinAmountText = Plate(bar, "Win", "WIN", "0", 190, 826);
        return c;
    }
}
