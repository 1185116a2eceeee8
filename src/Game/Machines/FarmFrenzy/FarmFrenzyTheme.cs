using System.Globalization;
using Machines;
using Tovabell.Engine;

namespace FarmFrenzyTheme;

/// <summary>
/// The bingo machine's reel: the common reel without the haptic pulse when it stops.
/// </summary>
public sealed class ReelRotation : ReelRotationBase<SlotManager>
{
    protected override bool givesHapticPulse => false;
}

/// <summary>The spin button; it also knows the home button the machine locks while the reels turn.</summary>
public sealed class SpinButtonHandler : SpinButtonCore
{
    public Button? homeButton;
}

/// <summary>A strip symbol; "COIN" symbols carry the value they add to a board cell and show it as a label.</summary>
public sealed class SlotSymbolScript : SlotSymbol
{
    public const string Coin = "COIN";

    public long coinValue;
    public bool isCoin;
    public Text? coinTxt;

    public override void Start()
    {
        if (isCoin && coinTxt.Exists()) coinTxt.text = FormatCoinValue(coinValue);
    }

    public long GetCoinValue() => coinValue;

    /// <summary>The coin label: 2.5M, 12K (no decimals from ten thousand), 5.4K, 750.</summary>
    public static string FormatCoinValue(long v)
    {
        var culture = CultureInfo.CurrentCulture;
        if (v >= 1_000_000) return ((float)(v / 1_000_000.0)).ToString("0.#", culture) + "M";
        if (v >= 10_000) return ((float)(v / 1_000.0)).ToString("0", culture) + "K";
        if (v >= 1_000) return ((float)(v / 1_000.0)).ToString("0.#", culture) + "K";
        return v.ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class Payline : Machines.Payline { }

public sealed class SymbolReward : Machines.SymbolReward { }

/// <summary>Builds the bingo board's scene pieces (the content's feature builder takes this on).</summary>
public interface IBingoBoardBuilder
{
    void BingoBoard();
}

/// <summary>The bingo board, its coin flights, banner, picture and collect popup.</summary>
public sealed class BingoBoardPart : FeaturePart
{
    public static readonly BingoBoardPart Instance = new();

    public override string name => "bingo board";

    public override void BuildWith(IFeatureBuilder builder)
    {
        if (builder is IBingoBoardBuilder board) board.BingoBoard();
        else Tovabell.Engine.Log.Error("This scene builder cannot build a bingo board; the machine has none.");
    }
}
