using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;

namespace Machines;

/// <summary>The analytics events of a machine: its lobby tile, its tile after a video, its start and its leaving.</summary>
public sealed record MachineEvents(string tile, string tileAd, string? start, string? exit)
{
    /// <summary>The events every lobby machine sends, by the word in their names ("NEON").</summary>
    public static MachineEvents For(string word) =>
        new($"CLICKED_ON_{word}_THEME", $"CLICKED_ON_{word}_THEME_AD", $"PLAYING_{word}_THEME", $"EXITED_{word}_THEME");

    public static readonly MachineEvents None = new("", "", null, null);
}

/// <summary>
/// How a machine sits in the lobby: its tile (the theme the tile's handler names), its number in
/// the watch-video popup, the level that unlocks it or the videos that do.
/// </summary>
public sealed record LobbyTile(ThemeButton.SlotTheme theme, int popupNumber, int unlockLevel, string? videoKey = null, int requiredViews = 3);

/// <summary>
/// One machine, said once: its names, scene, orientation, table, art, music, events and lobby
/// tile, the classes its scene is made of and the features it composes. The scene registration,
/// the lobby's tiles, the level-up popup's machine names and the tests are all made from these.
/// A definition without <see cref="parts"/> is a machine not in this build: its tile shows, and
/// opening it keeps the player in the lobby.
/// </summary>
public sealed class MachineDefinition
{
    /// <summary>The machine's name in the game's own tables: its lobby picture and the level table's unlock picture ("Neon").</summary>
    public required string name { get; init; }

    /// <summary>The name the player reads ("Rizo Vududu Rorud").</summary>
    public required string shownName { get; init; }

    public required string sceneName { get; init; }

    public required ScreenOrientation orientation { get; init; }

    /// <summary>The strips and reward table under src/Content/Data ("machines/neon").</summary>
    public string table { get; init; } = "";

    /// <summary>The painted art the machine wears; its own name unless it borrows another's.</summary>
    public string? artSet { get; init; }

    public string art => artSet ?? name;

    /// <summary>The music started with the machine; null plays none.</summary>
    public Func<AudioManager, AudioClip?> music { get; init; } = a => a.otherThemeSound;

    public MachineEvents events { get; init; } = MachineEvents.None;

    public LobbyTile? tile { get; init; }

    /// <summary>The machine's classes; null while it is not in this build.</summary>
    public MachineParts? parts { get; init; }

    /// <summary>The features the machine composes, in the order its calls reach them.</summary>
    public IReadOnlyList<FeaturePart> features { get; init; } = Array.Empty<FeaturePart>();

    public bool isBuilt => parts != null;

    public override string ToString() => name;
}

/// <summary>Builds a machine scene from its classes (the content's scene builder).</summary>
public interface IMachineSceneBuilder
{
    void Build<TManager, TReel, TSymbol, TButton>(MachineDefinition definition)
        where TManager : SlotManagerCore, new()
        where TReel : ReelRotationCore, new()
        where TSymbol : SlotSymbol, new()
        where TButton : SpinButtonCore, new();
}

/// <summary>The four classes a machine's scene is made of: controller, reel, symbol and spin button.</summary>
public abstract class MachineParts
{
    public abstract Type controller { get; }

    public abstract void BuildWith(IMachineSceneBuilder builder, MachineDefinition definition);

    public static MachineParts Of<TManager, TReel, TSymbol, TButton>()
        where TManager : SlotManagerCore, new()
        where TReel : ReelRotationCore, new()
        where TSymbol : SlotSymbol, new()
        where TButton : SpinButtonCore, new()
        => new Typed<TManager, TReel, TSymbol, TButton>();

    private sealed class Typed<TManager, TReel, TSymbol, TButton> : MachineParts
        where TManager : SlotManagerCore, new()
        where TReel : ReelRotationCore, new()
        where TSymbol : SlotSymbol, new()
        where TButton : SpinButtonCore, new()
    {
        public override Type controller => typeof(TManager);

        public override void BuildWith(IMachineSceneBuilder builder, MachineDefinition definition)
            => builder.Build<TManager, TReel, TSymbol, TButton>(definition);
    }
}

/// <summary>Builds the scene pieces of each kind of feature (the content's feature builders).</summary>
public interface IFeatureBuilder
{
    void SpinAdCountdown();

    void ReelLights();

    void ScatterBar(string scatterSymbol);
    /// <summary>The count labels, the reward popup and the six preview labels; each label sits <paramref name="labelOffset"/> from its symbol.</summary>
    void SpecialSymbolCount(System.Numerics.Vector3 labelOffset);

    void JackpotBars<TManager, TBar, TController>()
        where TManager : JackpotManagerBase<TManager, TBar, TController>, new()
        where TBar : JackpotProgressBarBase<TManager, TBar, TController>, new()
        where TController : JackpotUIControllerBase<TManager, TBar, TController>, new();
}

/// <summary>One feature a machine's definition names; the content builds its scene pieces.</summary>
public abstract class FeaturePart
{
    public abstract string name { get; }

    public abstract void BuildWith(IFeatureBuilder builder);

    public override string ToString() => name;

    /// <summary>Spins counted toward the next interstitial, shown as the spins left.</summary>
    public static readonly FeaturePart SpinAdCountdown = new Simple("spin-ad countdown", b => b.SpinAdCountdown());

    /// <summary>Lights around the reels that run while they turn.</summary>
    public static readonly FeaturePart ReelLights = new Simple("reel lights", b => b.ReelLights());

    /// <summary>The scatter bar both scatter-bar machines share, filled by runs of <paramref name="scatterSymbol"/>.</summary>
    public static FeaturePart ScatterBar(string scatterSymbol) => new Simple("scatter bar", b => b.ScatterBar(scatterSymbol));
    /// <summary>The special symbols counted after every spin, five to ten paying the bet times the table (labels beside the symbols).</summary>
    public static readonly FeaturePart SpecialSymbolCount = SpecialSymbolCountAt(new System.Numerics.Vector3(50, 50, 0));

    /// <summary>The special-symbol count with its labels at <paramref name="labelOffset"/> from each symbol.</summary>
    public static FeaturePart SpecialSymbolCountAt(System.Numerics.Vector3 labelOffset)
        => new Simple("special-symbol count", b => b.SpecialSymbolCount(labelOffset));

    /// <summary>The four jackpot bars of a machine's own jackpot classes.</summary>
    public static FeaturePart JackpotBars<TManager, TBar, TController>()
        where TManager : JackpotManagerBase<TManager, TBar, TController>, new()
        where TBar : JackpotProgressBarBase<TManager, TBar, TController>, new()
        where TController : JackpotUIControllerBase<TManager, TBar, TController>, new()
        => new Simple(JackpotBarsName, b => b.JackpotBars<TManager, TBar, TController>());

    public const string JackpotBarsName = "jackpot bars";

    private sealed class Simple(string what, Action<IFeatureBuilder> build) : FeaturePart
    {
        public override string name => what;

        public override void BuildWith(IFeatureBuilder builder) => build(builder);
    }
}
