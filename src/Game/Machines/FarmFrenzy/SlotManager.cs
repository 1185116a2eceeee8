using System.Collections;
using System.Globalization;
using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace FarmFrenzyTheme;

/// <summary>
/// The bingo machine: the common design without free spins, whose "COIN" symbols end payline runs
/// and fly onto a five-by-five board with a wild centre (the centre of the five-row grid also
/// counts as a wild on the lines). A completed row, column or diagonal pays its cells' sum, times
/// 2 to 4 when it passes through the centre, after a short show and a collect popup.
/// </summary>
public sealed partial class SlotManager : SlotManagerBase<SlotManager>
{
    public const int Size = 5, Centre = 2;
    /// <summary>Where a bingo waiting for its collect is kept, so a quit before the tap still pays it at the next start.</summary>
    public const string HeldBingoKey = CoinsManager.HeldBingoWinKey;
    /// <summary>The largest coin value the board takes: every total of a full board times 4 stays far inside 64 bits.</summary>
    public const long MaxCoinValue = 1_000_000_000_000;

    public Button? homeButton;

    // the board
    public SceneObject? bingoBoardParent;
    public Sprite? coinSprite;
    public Sprite? wildSprite;
    public Image?[,] bingoCells = new Image?[Size, Size];
    public Blueprint? coinFlyPrefab;
    public SceneObject? coinFlyParent;
    public float coinFlyDuration = 0.5f;
    public int activeCoinAnimations;

    // the payout
    public SceneObject? bingoPopup;
    public Text? bingoPopupText;
    public Button? collectBingoButton;
    public long currentBingoTotal;
    public SceneObject? bingoObj;
    public SceneObject? bingoImage;
    public float bingoImageDuration = 1.5f;
    public bool bingo;
    public Blueprint? flyingValueTextPrefab;
    public SceneObject? bingoCanvasParent;
    public long baseTotal;
    public SceneObject? bingoCountBanner;
    public Text? bingoCountBannerTxt;

    /// <summary>The multiplier drawn for the last payout through the centre (1 without one).</summary>
    public int lastMultiplier { get; private set; } = 1;

    private static readonly LineRules ThreeOrFourRows = new()
    {
        runEnders = new[] { SlotSymbolScript.Coin }, freeSpinRuns = FreeSpinRuns.Announce,
    };

    private static readonly LineRules FiveRows = ThreeOrFourRows with { wildPlaces = new[] { new GridPlace(Centre, Centre) } };

    protected override LineRules lineRules => RulesFor(currentMachineType);

    /// <summary>The lines' rules: "COIN" ends a run, free-spin runs are only announced, and on five rows the centre stands in for any symbol.</summary>
    public static LineRules RulesFor(SlotMachineType type) => type == SlotMachineType.FiveByFive ? FiveRows : ThreeOrFourRows;

    protected override PaylineSoundPlacement paylineSound => PaylineSoundPlacement.EffectCycle;

    // no free spins of any kind: neither shared key is read or written
    protected override void RestoreFreeSpinState()
    {
        currentFreeSpins = 0;
        totalFreeSpinWin = 0;
        freespin = false;
    }

    protected override void EndFreeSpinRound()
    {
        // the end of every spin sequence: the player may leave unless a bingo is being paid
        if (!bingo) SetHomeButton(true);
    }

    protected override void OnMachineStart() => SetUpBoard();

    protected override void OnSpinSequenceBegin() => SetHomeButton(false);

    protected override void OnReelsStopped() => LaunchCoins();

    // every spin counts toward the next interstitial
    protected override void OnEvaluated(SpinResult result)
    {
        if (LevelHandler.Instance.Exists()) LevelHandler.Instance.CheckAndDisplaySpinInterstitialAd();
    }

    public override void OpenMenu()
    {
        if (bingo)
        {
            Log.Info("FarmFrenzyTheme: a bingo is being paid; the home button waits for its collect.");
            return;
        }
        base.OpenMenu();
    }

    private void SetHomeButton(bool on)
    {
        if (!homeButton.Exists()) return;
        homeButton.interactable = on;
        homeButton.enabled = on || !bingo;
    }
}

/// <summary>
/// What the spin button asks of the bingo board: a bingo being paid covers the machine, and
/// coins still in the air hold the next spin until they have landed.
/// </summary>
public sealed class BingoGate : MachineFeature
{
    public override string? CoversMachine() => sceneObject.GetComponent<SlotManager>() is { bingo: true } ? "a bingo is being paid" : null;

    public override string? StillShowing() => sceneObject.GetComponent<SlotManager>() is { activeCoinAnimations: > 0 } ? "coins are flying to the bingo board" : null;
}
