/*
 * Ties each slot machine's scene, reel table, events, lobby tile, part classes and features
 * together in one static definition, and finds a definition again by theme, popup number, name,
 * scene or controller type. The definitions are built first, then the full list gathers them, and
 * the lobby and built lists are filtered from that list once, when the class initialises. The
 * lookups scan the full list in its order, return the first match, and give null when nothing
 * matches, so callers must handle null. A machine missing from the full list is found by no
 * lookup, even though its own field still works.
 */
using Machines;
using Tovabell.Engine;
using SlotTheme = ThemeButton.SlotTheme;

/// <summary>
/// Every machine of the game, each said once. The lobby lists those with a tile (in the order
/// of their unlock levels); the content registers a scene for each one that is built.
/// </summary>
public static class MachineCatalog
{
    /// <summary>
    /// Popup number 0 is a real value here: ByPopupNumber(0) returns this machine, while a
    /// definition without a tile compares null with 0 and does not match. Despite the name, its
    /// features hold no jackpot bars; those belong to Pirates and Chinese. FarmFrenzy repeats this
    /// machine's music and event texts in its own definition, so a change here does not carry over
    /// to it.
    /// </summary>
    public static readonly MachineDefinition Jackpot777 = new()
    {
        name = "Jackpot777", shownName = "777 Duriduz", sceneName = "Jackpot777Theme", orientation = ScreenOrientation.Portrait,
        table = "machines/jackpot777", music = a => a.jackpot777BGM, events = MachineEvents.For("JACKPOT777"),
        tile = new(SlotTheme.Jackpot777, popupNumber: 0, unlockLevel: 1),
        parts = MachineParts.Of<Jackpot777Theme.SlotManager, Jackpot777Theme.ReelRotation, Jackpot777Theme.SlotSymbolScript, Jackpot777Theme.SpinButtonHandler>(),
        features = new[] { FeaturePart.ReelLights },
    };

    /// <summary>
    /// Skeleton's artSet spells out "Neon" as a separate literal, so renaming this machine leaves
    /// that text as it was.
    /// </summary>
    public static readonly MachineDefinition Neon = new()
    {
        name = "Neon", shownName = "Rizo Vududu Rorud", sceneName = "NeonTheme", orientation = ScreenOrientation.Portrait,
        table = "machines/neon", events = MachineEvents.For("NEON"),
        tile = new(SlotTheme.Neon, popupNumber: 5, unlockLevel: 3),
        parts = MachineParts.Of<NeonTheme.SlotManager, NeonTheme.ReelRotation, NeonTheme.SlotSymbolScript, NeonTheme.SpinButtonHandler>(),
        features = new[] { FeaturePart.SpinAdCountdown },
    };

    /// <summary>
    /// Popup number and unlock level are independent: ByPopupNumber(4) finds this machine, while
    /// level 6 puts it third in the lobby, after levels 1 and 3.
    /// </summary>
    public static readonly MachineDefinition Forest = new()
    {
        name = "Forest", shownName = "Redezu'z Edarud", sceneName = "ForestTheme", orientation = ScreenOrientation.Portrait,
        table = "machines/forest", events = MachineEvents.For("FOREST"),
        tile = new(SlotTheme.Forest, popupNumber: 4, unlockLevel: 6),
        parts = MachineParts.Of<ForestTheme.SlotManager, ForestTheme.ReelRotation, ForestTheme.SlotSymbolScript, ForestTheme.SpinButtonHandler>(),
        features = new[] { FeaturePart.SpinAdCountdown },
    };

    /// <summary>
    /// The three type arguments must come from the same theme, because the jackpot base classes
    /// constrain manager, bar and controller to name one another. Each such triple has its own
    /// static instance slots, which is how these bars reach the Pirates manager and controller and
    /// not the Chinese ones.
    /// </summary>
    public static readonly MachineDefinition Pirates = new()
    {
        name = "Pirates", shownName = "Rudidevuz Ezorav", sceneName = "PiratesTheme", orientation = ScreenOrientation.LandscapeRight,
        table = "machines/pirates", events = MachineEvents.For("PIRATES"),
        tile = new(SlotTheme.Pirates, popupNumber: 1, unlockLevel: 10),
        parts = MachineParts.Of<PiratesTheme.SlotManager, PiratesTheme.ReelRotation, PiratesTheme.SlotSymbolScript, PiratesTheme.SpinButtonHandler>(),
        features = new[] { FeaturePart.JackpotBars<PiratesTheme.JackpotManager, PiratesTheme.JackpotProgressBar, PiratesTheme.JackpotUIController>() },
    };

    /// <summary>
    /// The tile's theme is China although the name is "Chinese": Of(SlotTheme.China) finds this
    /// machine, but ByName("China") returns null.
    /// </summary>
    public static readonly MachineDefinition Chinese = new()
    {
        name = "Chinese", shownName = "Asian Festival", sceneName = "ChineseTheme", orientation = ScreenOrientation.LandscapeRight,
        table = "machines/chinese", music = a => a.chineseBGM, events = MachineEvents.For("CHINESE"),
        tile = new(SlotTheme.China, popupNumber: 6, unlockLevel: 15),
        parts = MachineParts.Of<ChineseTheme.SlotManager, ChineseTheme.ReelRotation, ChineseTheme.SlotSymbolScript, ChineseTheme.SpinButtonHandler>(),
        features = new[]
        {
            FeaturePart.SpinAdCountdown,
            FeaturePart.JackpotBars<ChineseTheme.JackpotManager, ChineseTheme.JackpotProgressBar, ChineseTheme.JackpotUIController>(),
        },
    };

    /// <summary>
    /// Takes the special symbol count without a position, whereas Egypt passes its own label
    /// offset.
    /// </summary>
    public static readonly MachineDefinition Underwater = new()
    {
        name = "Underwater", shownName = "Underwater Treasures", sceneName = "UnderwaterTheme", orientation = ScreenOrientation.LandscapeRight,
        table = "machines/underwater", events = MachineEvents.For("UNDERWATER"),
        tile = new(SlotTheme.Underwater, popupNumber: 3, unlockLevel: 20),
        parts = MachineParts.Of<UnderwaterTheme.SlotManager, UnderwaterTheme.ReelRotation, UnderwaterTheme.SlotSymbolScript, UnderwaterTheme.SpinButtonHandler>(),
        features = new[] { FeaturePart.SpecialSymbolCount },
    };

    /// <summary>
    /// The event key "EGYPTIAN" differs from the name "Egypt", so event names cannot be worked out
    /// from a machine's name. ByName does not search shownName either: ByName("Egyptian") returns
    /// null.
    /// </summary>
    public static readonly MachineDefinition Egypt = new()
    {
        name = "Egypt", shownName = "Egyptian", sceneName = "EgyptTheme", orientation = ScreenOrientation.LandscapeRight,
        table = "machines/egypt", music = a => a.egyptBGM, events = MachineEvents.For("EGYPTIAN"),
        tile = new(SlotTheme.Egypt, popupNumber: 7, unlockLevel: 26),
        parts = MachineParts.Of<EgyptTheme.SlotManager, EgyptTheme.ReelRotation, EgyptTheme.SlotSymbolScript, EgyptTheme.SpinButtonHandler>(),
        // the count labels sit at the disc's upper right, clear of the symbol's painted name and of the
        // cell above; the count starts before the countdown counts the spin
        features = new[] { FeaturePart.SpecialSymbolCountAt(new System.Numerics.Vector3(45, 38, 0)), FeaturePart.SpinAdCountdown },
    };

    /// <summary>
    /// Besides its level, the tile carries a video key and a required view count, 3 here and 5 for
    /// Donut, each machine under its own key. The scatter bar takes its symbol from the machine's
    /// own constant, so the two cannot drift apart when the symbol changes.
    /// </summary>
    public static readonly MachineDefinition Zeus = new()
    {
        name = "Zeus", shownName = "Zeus", sceneName = "ZeusTheme", orientation = ScreenOrientation.Portrait,
        table = "machines/zeus", music = a => a.zeusBGM, events = MachineEvents.For("ZEUS"),
        tile = new(SlotTheme.Zeus, popupNumber: 8, unlockLevel: 33, videoKey: "adsWatched_zeus", requiredViews: 3),
        parts = MachineParts.Of<ZeusTheme.SlotManager, ZeusTheme.ReelRotation, ZeusTheme.SlotSymbolScript, ZeusTheme.SpinButtonHandler>(),
        features = new[] { FeaturePart.SpinAdCountdown, FeaturePart.ScatterBar(ZeusTheme.SlotManager.ScatterSymbol) },
    };

    /// <summary>
    /// Level 40 is the highest, so this tile comes last in the lobby, although its popup number is
    /// only 2.
    /// </summary>
    public static readonly MachineDefinition Donut = new()
    {
        name = "Donut", shownName = "Donut Dazzle", sceneName = "DonutTheme", orientation = ScreenOrientation.Portrait,
        table = "machines/donut", events = MachineEvents.For("DONUT"),
        tile = new(SlotTheme.Donut, popupNumber: 2, unlockLevel: 40, videoKey: "adsWatched_donut", requiredViews: 5),
        parts = MachineParts.Of<DonutTheme.SlotManager, DonutTheme.ReelRotation, DonutTheme.SlotSymbolScript, DonutTheme.SpinButtonHandler>(),
        features = new[] { FeaturePart.ScatterBar(DonutTheme.SlotManager.ScatterSymbol) },
    };

    /// <summary>
    /// The bingo machine (--scene FarmFrenzyTheme): no tile opens it; it plays the 777 machine's
    /// music and sends its start and exit events.
    /// </summary>
    public static readonly MachineDefinition FarmFrenzy = new()
    {
        name = "FarmFrenzy", shownName = "Farm Frenzy", sceneName = "FarmFrenzyTheme", orientation = ScreenOrientation.LandscapeRight,
        table = "machines/farmfrenzy", music = a => a.jackpot777BGM,
        events = new MachineEvents("", "", "PLAYING_JACKPOT777_THEME", "EXITED_JACKPOT777_THEME"),
        parts = MachineParts.Of<FarmFrenzyTheme.SlotManager, FarmFrenzyTheme.ReelRotation, FarmFrenzyTheme.SlotSymbolScript, FarmFrenzyTheme.SpinButtonHandler>(),
        features = new FeaturePart[] { FarmFrenzyTheme.BingoBoardPart.Instance },
    };

    /// <summary>
    /// The plain copy of the design (--scene SkeletonMachine): no tile, music or events, and the
    /// Neon machine's art.
    /// </summary>
    public static readonly MachineDefinition Skeleton = new()
    {
        name = "Skeleton", shownName = "Skeleton machine", sceneName = "SkeletonMachine", orientation = ScreenOrientation.Portrait,
        table = "machines/skeleton", artSet = "Neon", music = _ => null,
        parts = MachineParts.Of<ThemeName.SlotManager, ThemeName.ReelRotation, ThemeName.SlotSymbolScript, ThemeName.SpinButtonHandler>(),
    };

    /// <summary>
    /// Static initialisers run in textual order, so this list must stay below every definition it
    /// names and above Lobby and Built. A definition moved below it would enter the list as null,
    /// and reading its tile while Lobby is built would throw and make the whole class unusable.
    /// </summary>
    public static readonly IReadOnlyList<MachineDefinition> All = new[]
    {
        Jackpot777, Neon, Forest, Pirates, Chinese, Underwater, Egypt, Zeus, Donut, FarmFrenzy, Skeleton,
    };

    /// <summary>The machines with a lobby tile, in the order of their unlock levels.</summary>
    public static IReadOnlyList<MachineDefinition> Lobby { get; } = All.Where(d => d.tile != null).OrderBy(d => d.tile!.unlockLevel).ToArray();

    /// <summary>The machines whose classes are in this build.</summary>
    public static IReadOnlyList<MachineDefinition> Built { get; } = All.Where(d => d.isBuilt).ToArray();

    /// <summary>
    /// A machine without a tile yields null, which equals no theme, so FarmFrenzy and Skeleton
    /// cannot be found this way.
    /// </summary>
    public static MachineDefinition? Of(SlotTheme theme) => All.FirstOrDefault(d => d.tile?.theme == theme);

    /// <summary>
    /// The nine tiles use 0 to 8 once each, so 2 gives Donut and 9 gives null. A new tile needs an
    /// unused number; with a duplicate, the machine listed later would be unreachable here.
    /// </summary>
    public static MachineDefinition? ByPopupNumber(int number) => All.FirstOrDefault(d => d.tile?.popupNumber == number);

    /// <summary>By the machine's own name, as the level table's pictures name it ("Neon").</summary>
    public static MachineDefinition? ByName(string? name) => All.FirstOrDefault(d => d.name == name);

    /// <summary>
    /// The match is exact and case-sensitive: "NeonTheme" finds Neon, "Neon" finds nothing. Scene
    /// names cannot be built by adding "Theme" to the name, since Chinese fits that pattern but
    /// Skeleton's scene is "SkeletonMachine".
    /// </summary>
    public static MachineDefinition? ByScene(string? scene) => All.FirstOrDefault(d => d.sceneName == scene);

    /// <summary>The definition whose controller is <paramref name="controller"/>.</summary>
    public static MachineDefinition? ForController(Type controller) => All.FirstOrDefault(d => d.parts?.controller == controller);
}
