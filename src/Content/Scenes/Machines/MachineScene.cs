using System.Numerics;
using Machines;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>Where the pieces of a machine screen go, in reference units from the canvas centre.</summary>
public sealed record MachineLayout(Vector2 reference, float cell, float framePad, Vector2 frameCentre, float topBarY, float bottomBarY,
    float bottomBarHeight, Vector2? logoCentre, Vector2 logoSize, float infoY)
{
    /// <param name="wide">
    /// Landscape reels that fill the room between the bars, with the logo in the top bar's middle
    /// (the jackpot machines, whose side columns carry only their bars).
    /// </param>
    public static MachineLayout For(ScreenOrientation orientation, int rows, bool wide = false)
    {
        bool landscape = orientation == ScreenOrientation.LandscapeRight;
        if (landscape && wide)
        {
            // the frame fills the band between the top bar (its edge at 255) and the bottom bar (-340)
            float wideCell = rows switch { 5 => 106, 4 => 130, _ => 168 };
            float pad = wideCell * 0.2f;
            return new MachineLayout(Ui.Landscape, wideCell, pad, new Vector2(0, -42), 540 - 150 - 60, -540 + 100, 200,
                new Vector2(0, 540 - 150 - 60), new Vector2(560, 140), -340);
        }
        float cell = landscape ? rows switch { 5 => 100, 4 => 124, _ => 150 } : rows switch { 5 => 158, 4 => 172, _ => 190 };
        float framePad = cell * 0.2f;
        float frameHeight = cell * rows + 2 * framePad;
        // the reels and the labels under them sit in the middle of the room the bars leave
        float top = landscape ? 270 : 575, bottom = landscape ? -340 : -490;
        // in landscape the win shows in the bottom bar, so the reels need no row under them and
        // sit in the middle of the band between the bars (the top bar's edge at 255)
        float centre = landscape ? -42 : (top + bottom) / 2f + 55;
        float info = centre - frameHeight / 2f - 55;
        return landscape
            // the landscape banner takes the top strip, so the top bar sits under it
            ? new MachineLayout(Ui.Landscape, cell, framePad, new Vector2(0, centre), 540 - 150 - 60, -540 + 100, 200, null, Vector2.Zero, info)
            // the portrait banner takes the bottom strip, so the bottom bar sits over it
            : new MachineLayout(Ui.Portrait, cell, framePad, new Vector2(0, centre), 960 - 75, -960 + 170 + 150, 300,
                new Vector2(0, 690), new Vector2(880, 220), info);
    }

    public bool landscape => reference.X > reference.Y;

    /// <summary>Half the reel frame's width.</summary>
    public float frameHalfWidth => cell * MachineData.ReelCount / 2f + framePad;

    /// <summary>The middle of the column between the reel frame and the screen's side edge.</summary>
    public float sideColumnX => (frameHalfWidth + reference.X / 2f) / 2f;

    public Vector2 windowSize(int rows) => new(cell * MachineData.ReelCount, cell * rows);
}

/// <summary>The built scene's main pieces, for the features that add their own (jackpot bars and such).</summary>
public class MachineSceneParts
{
    public required MachineDefinition definition;
    public required SceneObject canvas, popupCanvas, frame, window, effectsParent, topBar, bottomBar, infoRow;
    public required SlotManagerCore manager;
    public required SpinButtonCore spinHandler;
    public required MachineLayout layout;
    public required MachineData data;
    public required int rows;

    /// <summary>Puts a feature on the machine's object and lists it among the machine's features.</summary>
    public T AddFeature<T>() where T : MachineFeature, new()
    {
        var feature = manager.sceneObject.AddComponent<T>();
        manager.features.Add(feature);
        return feature;
    }
}

/// <summary>The built scene's pieces with the machine's own controller class.</summary>
public sealed class MachineSceneParts<TManager> : MachineSceneParts where TManager : SlotManagerCore
{
    public required TManager machine;
}

/// <summary>
/// Builds a machine scene the way an editor would lay it out: background, top bar with balance and
/// level, the title, five reels inside a frame, the win and free-spin labels, the bottom bar with
/// bet −/+, max bet and the spin button, the home button, the free-spin popups and the loading
/// cover, then the pieces of each feature the machine's definition names. Every machine scene
/// comes from here: the definition says what the machine is, its classes are the type arguments.
/// </summary>
public static partial class MachineScene
{
    public const int PopupSortingOrder = 40;
    /// <summary>Strip places below the visible window, so the scroll never runs dry.</summary>
    public const int MinimumStrip = 16;
    /// <summary>The reel frame's rim in sprite pixels, from its outer edge to the well (the widest side).</summary>
    public const float FrameRimPixels = 62f;

    /// <summary>Registers a scene for every machine whose classes are in this build.</summary>
    public static void RegisterAll()
    {
        foreach (var definition in MachineCatalog.Built) Register(definition);
    }

    /// <summary>Registers the machine's scene under its name and orientation.</summary>
    public static void Register(MachineDefinition definition)
    {
        if (definition.parts is not { } parts)
        {
            Log.Warning($"The {definition.name} machine is not in this build; no scene is registered for it.");
            return;
        }
        // opened from the lobby, its art is painted and its music read on worker threads before it shows
        SceneManager.Register(definition.sceneName, () => parts.BuildWith(SceneBuilder.Instance, definition), definition.orientation,
            () => Task.WhenAll(SlotArt.Prepare(definition.art), InitAudio.PrepareMusic(definition), Task.Run(() => ReadTableAhead(definition.table))));
    }

    /// <summary>
    /// Reads the machine's table once on a worker and drops it: the reader's first use of the
    /// table's types costs tens of milliseconds, which the build's own read then does not pay.
    /// </summary>
    private static void ReadTableAhead(string table)
    {
        try
        {
            if (TextResources.Load(table) is { } text) Json.FromJson<MachineData>(text);
        }
        catch (Exception ex)
        {
            // the build reads the table again and reports what is wrong with it
            Log.Info($"Reading the machine table \"{table}\" ahead failed: {ex.Message}");
        }
    }

    private sealed class SceneBuilder : IMachineSceneBuilder
    {
        public static readonly SceneBuilder Instance = new();

        public void Build<TManager, TReel, TSymbol, TButton>(MachineDefinition definition)
            where TManager : SlotManagerCore, new()
            where TReel : ReelRotationCore, new()
            where TSymbol : SlotSymbol, new()
            where TButton : SpinButtonCore, new()
            => MachineScene.Build<TManager, TReel, TSymbol, TButton>(definition);
    }

    public static MachineSceneParts<TManager> Build<TManager, TReel, TSymbol, TButton>(MachineDefinition definition)
        where TManager : SlotManagerCore, new()
        where TReel : ReelRotationCore, new()
        where TSymbol : SlotSymbol, new()
        where TButton : SpinButtonCore, new()
    {
        // first in the scene, so the managers it may bring wake before anything that needs them
        var standalone = new SceneObject("StandaloneManagers").AddComponent<StandaloneManagers>();
        standalone.economy = InitEconomy.Blueprint;
        standalone.audio = InitAudio.Blueprint;

        var art = definition.art;
        var names = SlotArt.SymbolNames(art);
        var data = MachineData.Load(definition.table, names.ToArray());
        int rows = SlotManagerCore.GetRowCountForType(data.type);
        bool jackpots = definition.features.Any(f => f.name == FeaturePart.JackpotBarsName);
        var layout = MachineLayout.For(definition.orientation, rows, wide: jackpots);

        var machineObject = new SceneObject("SlotManager");
        var manager = machineObject.AddComponent<TManager>();
        manager.definition = definition;
        manager.machineType = data.type;
        manager.rewards = data.rewards.ToList();

        var canvas = Ui.Canvas("MachineCanvas", layout.reference);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = SlotArt.Background(art);
        bg.raycastTarget = false;

        var topBar = TopBar(canvas, layout, manager, art);
        if (layout.logoCentre is { } logoAt)
            Ui.Image(canvas, "Logo", SlotArt.Logo(art), layout.logoSize, logoAt).raycastTarget = false;

        var (frame, window, effects) = Reels<TReel, TSymbol>(canvas, definition, data, layout, rows, manager);
        manager.particleeffetcParent = effects;
        manager.paylineParticlePrefab = PaylineEffect(layout.cell);

        var (bottomBar, spinHandler) = BottomBar<TButton>(canvas, layout, manager, art);
        // after the bottom bar: in landscape the win shows in it
        var info = InfoRow(canvas, layout, manager);

        var popups = Ui.Canvas("MachinePopups", layout.reference, PopupSortingOrder);
        FreeSpinPopup(popups, manager);
        FreeSpinWinPopup(popups, manager);
        manager.loadingPage = LoadingCover(popups, art, layout);

        new SceneObject("BannerRefresh").AddComponent<BannerWhenAdsRun>().orientationType = definition.orientation == ScreenOrientation.Portrait
            ? BannerRefreshCtrl.e_OrientationType.Portrait
            : BannerRefreshCtrl.e_OrientationType.Landscape;

        var parts = new MachineSceneParts<TManager>
        {
            definition = definition, canvas = canvas, popupCanvas = popups, frame = frame, window = window, effectsParent = effects,
            topBar = topBar, bottomBar = bottomBar, infoRow = info, manager = manager, machine = manager, spinHandler = spinHandler,
            layout = layout, data = data, rows = rows,
        };
        var features = new FeatureBuilder(parts);
        foreach (var feature in definition.features) feature.BuildWith(features);
        return parts;
    }

    // ---- reels ----

    private static (SceneObject frame, SceneObject window, SceneObject effects) Reels<TReel, TSymbol>(SceneObject canvas, MachineDefinition definition,
        MachineData data, MachineLayout layout, int rows, SlotManagerCore manager)
        where TReel : ReelRotationCore, new()
        where TSymbol : SlotSymbol, new()
    {
        float cell = layout.cell;
        var windowSize = layout.windowSize(rows);
        var pad = new Vector2(layout.framePad, layout.framePad);
        var frameImage = Ui.Image(canvas, "ReelFrame", SlotArt.ReelFrame(definition.art), windowSize + pad * 2, layout.frameCentre);
        frameImage.type = Image.Type.Sliced;
        // the painted rim is as wide as the pad, so its inner edge is the window's: the mask cuts
        // the turning symbols where the well ends, never over the rim
        frameImage.pixelsPerUnitMultiplier = FrameRimPixels / layout.framePad;
        frameImage.raycastTarget = false;
        var frame = frameImage.sceneObject;

        var window = Ui.Node(frame, "ReelWindow", windowSize);
        window.AddComponent<RectMask>();
        var (first, count) = ReelRotationCore.WindowFor(data.type);

        for (int k = 0; k < MachineData.ReelCount; k++)
        {
            var column = Ui.Node(window, $"Reel{k}", new Vector2(cell, cell * rows), new Vector2((k - 2) * cell, 0));
            var reel = column.AddComponent<TReel>();
            reel.spinSpeed = cell * 16f;
            // the rows each machine type reads, by place in the height-sorted strip
            foreach (var (table, type) in new[] { (reel.valuesFor3x5, SlotManagerCore.SlotMachineType.ThreeByFive),
                         (reel.valuesFor4x5, SlotManagerCore.SlotMachineType.FourByFive), (reel.valuesFor5x5, SlotManagerCore.SlotMachineType.FiveByFive) })
            {
                var (at, n) = ReelRotationCore.WindowFor(type);
                table.AddRange(Enumerable.Range(at, n));
            }
            var strip = k < data.strips.Length ? data.strips[k] : Array.Empty<string>();
            int places = strip.Length;
            for (int i = 0; i < places; i++)
            {
                float y = ((count - 1) / 2f - (i - first)) * cell;
                var slot = Ui.Node(column, $"Slot{i}", new Vector2(cell, cell), new Vector2(0, y));
                reel.positions.Add(slot.transform);
            }
            for (int i = 0; i < places; i++)
            {
                float y = ((count - 1) / 2f - (i - first)) * cell;
                var img = Ui.Image(column, $"Symbol{i}", SlotArt.Symbol(definition.art, strip[i]), new Vector2(cell * 0.92f, cell * 0.92f), new Vector2(0, y));
                img.raycastTarget = false;
                var symbol = img.sceneObject.AddComponent<TSymbol>();
                symbol.value = strip[i];
                var fx = img.sceneObject.AddComponent<EffectsAnimation>();
                fx.isStandardAnimation = true;
                fx.standardAnimationType = data.EffectFor(strip[i]);
                reel.symbolList.Add(symbol);
            }
            if (places > 0 && places < first + count + MinimumStrip / 2)
                Log.Warning($"{definition.sceneName}: reel {k} has only {places} symbols; the scroll may show gaps.");
            var flash = Ui.Image(column, "StopFlash", MachineArt.StopFlash(), new Vector2(cell, cell * rows), color: new Color(1, 1, 1, 0));
            flash.raycastTarget = false;
            column.AddComponent<ReelStopFlash>().flash = flash;
            manager.reels.Add(reel);
        }
        for (int k = 1; k < MachineData.ReelCount; k++)
        {
            var line = Ui.Image(window, $"Divider{k}", null, new Vector2(4, windowSize.Y), new Vector2((k - 2.5f) * cell, 0), color: new Color(0, 0, 0, 0.35f));
            line.raycastTarget = false;
        }
        var effects = Ui.Fill(window, "PaylineEffects");
        manager.paylineDisplay = PaylineLine(window, cell);
        return (frame, window, effects);
    }

    /// <summary>The winning line drawn over the glowing cells, with its amount; the mask keeps it inside the reels.</summary>
    private static PaylineDisplay PaylineLine(SceneObject window, float cell)
    {
        var root = Ui.Fill(window, "PaylineLine");
        var glowObject = Ui.Fill(root, "Glow");
        var glow = glowObject.AddComponent<UILine>();
        glow.width = cell * 0.16f;
        glow.color = new Color(0.05f, 0.02f, 0.1f, 0.55f);
        glow.raycastTarget = false;
        var lineObject = Ui.Fill(root, "Line");
        var line = lineObject.AddComponent<UILine>();
        line.width = cell * 0.075f;
        line.raycastTarget = false;

        var plate = Ui.Image(root, "AmountPlate", UiArt.Get("panel/pill"), new Vector2(cell * 1.9f, cell * 0.5f), color: new Color(1, 1, 1, 0.95f));
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        var amount = Ui.GoldTitle(plate.sceneObject, "Amount", "0", Math.Max(cell * 0.3f, 34), new Vector2(cell * 1.7f, cell * 0.42f), new Vector2(0, 2));
        amount.bestFit = true;
        amount.minSize = 28;

        var display = root.AddComponent<PaylineDisplay>();
        display.line = line;
        display.glow = glow;
        display.amountPlate = plate.sceneObject;
        display.amountText = amount;
        display.colors = new[] { "#FFE14A", "#3CE0FF", "#FF5AD2", "#7CFF5A", "#FF9A3C", "#B08CFF", "#FF5A5A" }.Select(Color.Hex).ToArray();
        return display;
    }

    /// <summary>The glow placed on each cell of a winning line, with a few sparks while it is on.</summary>
    private static Blueprint PaylineEffect(float cell) => new("PaylineEffect", o =>
    {
        o.rectTransform!.sizeDelta = new Vector2(cell * 1.04f, cell * 1.04f);
        var img = o.AddComponent<Image>();
        img.sprite = MachineArt.WinCell();
        img.raycastTarget = false;
        var sparks = SceneObject.CreateUI("Sparks", o);
        var fx = sparks.AddComponent<ParticleEmitter>();
        fx.sprite = UiArt.Get("fx/sparkle");
        fx.raycastTarget = false;
        fx.emissionRate = 10;
        fx.shape = EmissionShape.Circle;
        fx.shapeRadius = cell * 0.4f;
        fx.startSpeed = new FloatRange(cell * 0.1f, cell * 0.3f);
        fx.startSize = new FloatRange(cell * 0.12f, cell * 0.22f);
        fx.startLifetime = new FloatRange(0.4f, 0.8f);
        fx.startColor = Color.Hex("#FFF1A0");
        fx.sizeEndMultiplier = 0.2f;
        fx.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
    });

    // ---- top and bottom bars ----

    private static SceneObject TopBar(SceneObject canvas, MachineLayout layout, SlotManagerCore manager, string art)
    {
        float y = layout.topBarY;
        var bar = Ui.Image(canvas, "TopBar", SlotArt.TopBar(art), new Vector2(0, 150), new Vector2(0, y));
        bar.type = Image.Type.Sliced;
        bar.raycastTarget = false;
        var rt = bar.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);

        float half = layout.reference.X / 2f;
        var home = Ui.Image(bar.sceneObject, "HomeButton", UiArt.IconButton(UiIcon.Home), new Vector2(112, 112), new Vector2(-half + 90, 0));
        home.sceneObject.AddComponent<Button>().onClick.AddListener(manager.OpenMenu);

        StatusParts.Balance(bar.sceneObject, new Vector2(430, 88), new Vector2(-half + 430, 0));
        StatusParts.Experience(bar.sceneObject, new Vector2(330, 58), new Vector2(half - 210, 0));
        StatusParts.LevelBadge(bar.sceneObject, 118, new Vector2(half - 390, 0));
        return bar.sceneObject;
    }

    private static (SceneObject bar, SpinButtonCore handler) BottomBar<TButton>(SceneObject canvas, MachineLayout layout, SlotManagerCore manager, string art)
        where TButton : SpinButtonCore, new()
    {
        var barImage = Ui.Image(canvas, "BottomBar", SlotArt.BottomBar(art), new Vector2(0, layout.bottomBarHeight), new Vector2(0, layout.bottomBarY));
        barImage.type = Image.Type.Sliced;
        barImage.raycastTarget = false;
        var rt = barImage.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);
        var bar = barImage.sceneObject;
        bool portrait = layout.reference.Y > layout.reference.X;
        float h = layout.bottomBarHeight;

        // bet −/value/+ on the left, the spin button in the middle, max bet on the right
        float betX = portrait ? -320 : -460;
        var betPanel = Ui.Image(bar, "Bet", UiArt.Get("panel/pill"), new Vector2(250, 104), new Vector2(betX, -h * 0.06f));
        betPanel.type = Image.Type.Sliced;
        betPanel.raycastTarget = false;
        // The landscape bar is too low for a caption over the bet under its gold rim: it goes beside it.
        var caption = portrait
            ? Ui.Label(bar, "BetCaption", "TOTAL BET", 30, new Vector2(300, 40), new Vector2(betX, h * 0.06f + 62), font: GameFonts.Title, color: Color.Hex("#FFE9B0"))
            : Ui.Label(bar, "BetCaption", "TOTAL BET", 30, new Vector2(200, 40), new Vector2(betX - 300, -h * 0.06f), font: GameFonts.Title, color: Color.Hex("#FFE9B0"));
        caption.outlineWidth = 2.5f;
        caption.outlineColor = Color.Hex("#3A1400");
        var betText = Ui.GoldTitle(betPanel.sceneObject, "BetValue", "2K", 50, new Vector2(150, 80), new Vector2(0, 2));
        betText.bestFit = true;
        betText.minSize = 28;
        var minus = IconButton(betPanel.sceneObject, "BetMinus", UiIcon.Minus, UiColor.Blue, new Vector2(-135, 0), 100);
        var plus = IconButton(betPanel.sceneObject, "BetPlus", UiIcon.Plus, UiColor.Blue, new Vector2(135, 0), 100);
        var max = PopupParts.Button(bar, "MaxBet", UiColor.Orange, "MAX BET", new Vector2(240, 112), new Vector2(portrait ? 375 : 610, -h * 0.06f), 40);

        var bets = bar.AddComponent<BetHandler>();
        bets.betTxt = betText;
        bets.increaseBetBtn = plus;
        bets.decreaseBetBtn = minus;
        bets.maxBetBtn = max;

        // Landscape bars stand on the screen's edge: the button rides a little high to keep the safe margin.
        float spinSize = portrait ? 270 : 180;
        var spinImage = Ui.Image(bar, "SpinButton", UiArt.RoundButton(UiColor.Gold), new Vector2(spinSize, spinSize), new Vector2(portrait ? 40 : 0, portrait ? 14 : 18));
        var spin = spinImage.sceneObject.AddComponent<Button>();
        var spinLabel = Ui.Label(spinImage.sceneObject, "Label", "SPIN", spinSize * 0.26f, new Vector2(spinSize * 0.9f, spinSize * 0.4f), new Vector2(0, spinSize * (portrait ? 0.06f : 0.17f)), font: GameFonts.Title);
        spinLabel.outlineWidth = spinSize * 0.025f;
        spinLabel.outlineColor = Color.Hex("#6B2E00");
        // Never below the smallest size: on the smaller landscape button it takes two lines, raised
        // so the second stays inside the circle where it narrows.
        var hold = Ui.Label(spinImage.sceneObject, "HoldForAuto", "HOLD FOR AUTO", portrait ? 30 : 28,
            new Vector2(spinSize * 0.92f, portrait ? 42 : 66), new Vector2(0, -spinSize * (portrait ? 0.2f : 0.19f)), font: GameFonts.Title, color: Color.Hex("#FFF4D0"));
        hold.wrap = !portrait;
        hold.lineSpacing = 0.85f;
        hold.outlineWidth = 2.5f;
        hold.outlineColor = Color.Hex("#6B2E00");
        var auto = Ui.Label(spinImage.sceneObject, "AutoSpin", "AUTO", spinSize * 0.12f, new Vector2(spinSize * 0.8f, spinSize * 0.18f), new Vector2(0, -spinSize * 0.2f), font: GameFonts.Title, color: Color.Hex("#FFFFFF"));
        auto.outlineWidth = 3f;
        auto.outlineColor = Color.Hex("#7A0A00");

        var handler = spinImage.sceneObject.AddComponent<TButton>();
        handler.slotManager = manager;
        handler.spinButtonImage = spinImage;
        handler.normalSprite = UiArt.RoundButton(UiColor.Gold);
        handler.autoSpinSprite = UiArt.RoundButton(UiColor.Red);
        handler.autoSpinText = auto.sceneObject;
        handler.holdForAutoSpinText = hold.sceneObject;
        handler.incBetButton = plus;
        handler.decBetButton = minus;
        handler.maxBetButton = max;
        manager.spinButton = spin;
        return (bar, handler);
    }

    private static Button IconButton(SceneObject parent, string name, UiIcon icon, UiColor color, Vector2 pos, float size)
    {
        var img = Ui.Image(parent, name, UiArt.IconButton(icon, color), new Vector2(size, size), pos);
        return img.sceneObject.AddComponent<Button>();
    }

    // ---- labels between the reels and the bottom bar ----

    private static SceneObject InfoRow(SceneObject canvas, MachineLayout layout, SlotManagerCore manager)
    {
        // portrait: a row under the reels; landscape: the win in the bottom bar between SPIN and
        // MAX BET, the free-spin count and total low in the side columns where the jackpot bars
        // leave room, else in the top bar's free middle
        bool landscape = layout.landscape;
        var row = landscape
            ? Ui.Node(canvas, "InfoRow", layout.reference)
            : Ui.Node(canvas, "InfoRow", new Vector2(layout.reference.X, 100), new Vector2(0, layout.infoY));
        var winAt = landscape ? new Vector2(300, layout.bottomBarY - 22) : Vector2.Zero;
        Vector2 countAt, totalAt;
        if (!landscape)
        {
            float side = Math.Min(layout.reference.X, 1080) / 2f - 175;
            (countAt, totalAt) = (new Vector2(-side, 0), new Vector2(side, -12));
        }
        else if (layout.logoCentre != null)
            (countAt, totalAt) = (new Vector2(-layout.sideColumnX, -275), new Vector2(layout.sideColumnX, -287));
        else (countAt, totalAt) = (new Vector2(-120, layout.topBarY), new Vector2(250, layout.topBarY - 12));

        // the last spin's win, hidden until a spin wins
        var win = Ui.GoldTitle(row, "SpinWin", "0", 64, new Vector2(landscape ? 270 : 420, 90), winAt);
        win.bestFit = true;
        win.minSize = 30;
        var winCaption = Ui.Label(win.sceneObject, "Caption", "WIN", 34, new Vector2(200, 40), new Vector2(0, 62), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
        winCaption.outlineWidth = 3;
        winCaption.outlineColor = Color.Hex("#4A1E00");
        win.sceneObject.SetActive(false);
        manager.spinWinText = win;

        // free spins left: a frame and its number
        var frame = Ui.Image(row, "FreeSpinFrame", UiArt.Get("panel/pill"), new Vector2(300, 90), countAt);
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        Ui.Label(frame.sceneObject, "Caption", "FREE SPINS", 28, new Vector2(180, 60), new Vector2(-50, 0), font: GameFonts.Title, color: Color.Hex("#BFF6FF"));
        frame.sceneObject.SetActive(false);
        manager.freeSpinObj = frame.sceneObject;
        var count = Ui.GoldTitle(row, "FreeSpinCount", "0", 54, new Vector2(100, 80), countAt + new Vector2(95, 2));
        count.sceneObject.SetActive(false);
        manager.freeSpinText = count;

        // the free-spin round's running total
        var pending = Ui.GoldTitle(row, "FreeSpinWin", "0", 44, new Vector2(300, 64), totalAt);
        pending.bestFit = true;
        pending.minSize = 28;
        Ui.Label(pending.sceneObject, "Caption", "FREE SPIN WIN", 30, new Vector2(320, 40), new Vector2(0, 50), font: GameFonts.Title, color: Color.Hex("#BFF6FF"));
        pending.sceneObject.SetActive(false);
        manager.freeSpincoinText = pending;
        return row;
    }

    // ---- popups ----

    private static void FreeSpinPopup(SceneObject popups, SlotManagerCore manager)
    {
        // the dim is the popup itself, so the machine's scale-in grows its first child, the panel
        var root = Ui.Fill(popups, "FreeSpinPopup");
        root.AddComponent<Image>().color = UiArt.PopupDim;
        var body = Ui.Node(root, "Body", new Vector2(760, 640));
        body.AddComponent<BannerClearance>();
        PopupParts.Rays(body, 900, new Vector2(0, 40), new Color(0.55f, 0.95f, 1f, 0.5f));
        PopupParts.Frame(body, new Vector2(700, 560));
        PopupParts.Ribbon(body, "FREE SPINS", 640, new Vector2(0, 250), UiColor.Purple);
        // under the panel's header line, not on it
        Ui.Label(body, "YouWon", "YOU WON", 46, new Vector2(500, 56), new Vector2(0, 144), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
        var number = PopupParts.Title(body, "Count", "0", 160, new Vector2(0, 4), "#E8FFFF", "#3CC8FF", "#0A2A6A");
        manager.popupText = number;
        Ui.Label(body, "Spins", "FREE SPINS", 46, new Vector2(500, 60), new Vector2(0, -142), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
        var start = PopupParts.Button(body, "StartFreeSpins", UiColor.Green, "START", new Vector2(300, 110), new Vector2(0, -232));
        start.onClick.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        manager.freeSpinPopup = root;
    }

    /// <summary>A collect popup over the machine: rays, frame, ribbon, a caption over the amount and COLLECT; hidden until shown.</summary>
    internal static (SceneObject root, SceneObject body, Text amount, Button collect) CollectPopup(SceneObject popups, string name, string ribbon, string caption, string buttonName)
    {
        var root = Ui.Fill(popups, name);
        PopupParts.Blocker(root);
        var body = Ui.Node(root, "Body", new Vector2(760, 600));
        body.AddComponent<BannerClearance>();
        root.AddComponent<PopupScaleIn>().body = body;
        PopupParts.Rays(body, 900, new Vector2(0, 40), new Color(1f, 0.86f, 0.45f, 0.55f));
        PopupParts.Frame(body, new Vector2(700, 480));
        PopupParts.Ribbon(body, ribbon, 640, new Vector2(0, 230), UiColor.Green);
        Ui.Label(body, "Total", caption, 46, new Vector2(500, 60), new Vector2(0, 110), font: GameFonts.Title, color: Color.Hex("#FFF3C0"));
        var (_, amount) = PopupParts.AmountPlate(body, "AmountPlate", new Vector2(560, 118), new Vector2(0, 10));
        var collect = PopupParts.Button(body, buttonName, UiColor.Green, "COLLECT", new Vector2(320, 116), new Vector2(0, -160));
        return (root, body, amount, collect);
    }

    private static void FreeSpinWinPopup(SceneObject popups, SlotManagerCore manager)
    {
        var (root, body, amount, ok) = CollectPopup(popups, "FreeSpinWinPopup", "FREE SPINS WIN", "TOTAL WIN", "FreeSpinWinOk");
        manager.freeSpinWinPopupText = amount;
        manager.freeSpinWinOkayButton = ok;
        var burst = Ui.Node(body, "CoinBurst", new Vector2(10, 10), new Vector2(0, -160)).AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = EffectTemplates.BurstCoin;
        manager.freespinOkBtnAnim = burst;
        root.SetActive(false);
        manager.freeSpinWinPopup = root;
    }

    /// <summary>The cover shown while the machine opens; it hides itself after its 5 s.</summary>
    private static SceneObject LoadingCover(SceneObject popups, string art, MachineLayout layout)
    {
        var page = Ui.Fill(popups, "LoadingPage");
        var bg = page.AddComponent<Image>();
        bg.sprite = SlotArt.Background(art);
        var logoSize = layout.logoSize == Vector2.Zero ? new Vector2(900, 225) : layout.logoSize;
        Ui.Image(page, "Logo", SlotArt.Logo(art), logoSize * 1.1f, new Vector2(0, 120)).raycastTarget = false;
        LoadingParts.Bar(page, 760, new Vector2(0, -140), new Vector2(0, -220), 40);
        page.SetActive(false);
        return page;
    }
}
