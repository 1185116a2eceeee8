namespace Machines;

/// <summary>What a free-spin run does besides being read.</summary>
public enum FreeSpinRuns
{
    /// <summary>A wild-free run awards free spins and pays nothing (the common design).</summary>
    Award,
    /// <summary>The run pays from the reward table like any run, and a wild-free one awards free spins too.</summary>
    AwardAndPay,
    /// <summary>A wild-free run is only named in the log: no spins, no coins, no win display.</summary>
    Announce,
}

/// <summary>A cell of the grid that stands in for any symbol, by its row and reel.</summary>
public readonly record struct GridPlace(int row, int reel);

/// <summary>
/// How a machine reads its paylines: which symbols stand in for others, which end a run, what a
/// free-spin run is worth, and which scatter symbols are counted along each line. The common
/// design's rules are <see cref="Common"/>; a machine that reads its lines otherwise hands the
/// evaluator its own.
/// </summary>
public sealed record LineRules
{
    public const string Wild = "WILD";
    public const string FreeSpin = "FREESPIN";

    /// <summary>The rules every machine of the common design plays by.</summary>
    public static readonly LineRules Common = new();

    /// <summary>Symbols that match any other; the first other symbol of a run names it.</summary>
    public IReadOnlyList<string> wilds { get; init; } = new[] { Wild };

    /// <summary>Symbols that end a run where they stand, without being counted in it.</summary>
    public IReadOnlyList<string> runEnders { get; init; } = Array.Empty<string>();

    /// <summary>Cells that match any symbol but a run ender, never name a run and count as a wild.</summary>
    public IReadOnlyList<GridPlace> wildPlaces { get; init; } = Array.Empty<GridPlace>();

    /// <summary>The symbol whose wild-free runs of three or more win free spins; null for none.</summary>
    public string? freeSpinSymbol { get; init; } = FreeSpin;

    /// <summary>Free spins for a wild-free run of 3, 4 and 5 of <see cref="freeSpinSymbol"/>.</summary>
    public IReadOnlyList<int> freeSpinAwards { get; init; } = new[] { 5, 7, 10 };

    public FreeSpinRuns freeSpinRuns { get; init; } = FreeSpinRuns.Award;

    /// <summary>Symbols counted along every line from reel 0 until another symbol (a wild too) stands.</summary>
    public IReadOnlyList<string> scatters { get; init; } = Array.Empty<string>();

    /// <summary>
    /// The log line of a paying run; its arguments are the line number, the run length, the
    /// symbol, the percentage, the bet and the win.
    /// </summary>
    public string paidLineLog { get; init; } = "Payline {0}: {1}x '{2}' (wilds included) → {3}% of {4} = {5}";

    public bool IsWild(string? symbol) => symbol != null && wilds.Contains(symbol);

    public bool EndsRun(string? symbol) => symbol != null && runEnders.Contains(symbol);

    public bool IsWildPlace(int row, int reel)
    {
        foreach (var p in wildPlaces)
            if (p.row == row && p.reel == reel) return true;
        return false;
    }

    /// <summary>Free spins a wild-free run of <paramref name="length"/> free-spin symbols wins (0 below three).</summary>
    public int FreeSpinAward(int length)
    {
        int k = length - 3;
        return k >= 0 && k < freeSpinAwards.Count ? freeSpinAwards[k] : 0;
    }
}
