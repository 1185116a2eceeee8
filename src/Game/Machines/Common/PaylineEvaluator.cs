using Tovabell.Engine;

namespace Machines;

/// <summary>The run a payline starts on the leftmost reel: its length, its symbol and whether a wild stands in it.</summary>
public readonly record struct PaylineRun(int length, string? name, bool hasWild);

/// <summary>
/// One payline that won something this spin: coins (possibly 0) when <see cref="pays"/>, free
/// spins when <see cref="freeSpins"/> is above 0, or both.
/// </summary>
public sealed record LineResult(int number, Payline line, PaylineRun run, float percent, long amount, int freeSpins, bool pays = true)
{
    /// <summary>A line that only awards free spins: no coins, no win display.</summary>
    public bool isFreeSpinAward => freeSpins > 0 && !pays;
}

/// <summary>How many of a scatter symbol stand along a line from the first reel on.</summary>
public sealed record ScatterRun(int number, Payline line, string symbol, int count);

/// <summary>What a spin's grid is worth: the lines that paid or awarded, the coin total, the free spins won and the scatter runs.</summary>
public sealed class SpinResult
{
    public readonly List<LineResult> lines = new();
    public readonly List<ScatterRun> scatterRuns = new();
    public long total;
    public int freeSpinsWon;

    public IEnumerable<LineResult> paidLines => lines.Where(l => l.pays);
}

/// <summary>
/// Reads a grid of visible symbol names along every payline by a machine's line rules. Kept
/// apart from the machine so the same rules serve the machine, its tests and the
/// return-to-player simulation.
/// </summary>
public static class PaylineEvaluator
{
    /// <summary>
    /// A line's coins: p percent of the bet, formed in single precision (the bet is made a float
    /// first, so large bets lose their low digits) and rounded half to even.
    /// </summary>
    public static long LineWin(float percent, long bet)
    {
        float q = percent / 100f;
        float w = q * (float)bet;
        double rounded = Math.Round((double)w, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || rounded <= 0) return 0;
        // a reward row far beyond any bet must not wrap into a negative win
        if (rounded >= 9.2233720368547758E18) return long.MaxValue;
        return (long)rounded;
    }

    /// <summary>The run of payline <paramref name="number"/> by the common rules.</summary>
    public static PaylineRun ScanRun(string?[,] grid, Payline line, int number, int rows) => ScanRun(grid, line, number, rows, LineRules.Common);

    /// <summary>The run of payline <paramref name="number"/> over a grid of <paramref name="rows"/> rows and the grid's reels.</summary>
    public static PaylineRun ScanRun(string?[,] grid, Payline line, int number, int rows, LineRules rules)
    {
        int reels = grid.GetLength(1);
        int length = 0;
        string? name = null;
        bool wild = false;
        for (int c = 0; c < reels; c++)
        {
            if (!RowOf(grid, line, number, rows, c, out int r)) break;
            var s = grid[r, c];
            if (rules.EndsRun(s)) break;
            bool isWild = rules.IsWild(s) || rules.IsWildPlace(r, c);
            if (isWild) wild = true;
            if (c == 0)
            {
                if (!isWild) name = s;
                length = 1;
                continue;
            }
            if (!isWild && name != null && s != name) break;
            if (name == null && !isWild) name = s;
            length++;
        }
        return new PaylineRun(length, name, wild);
    }

    /// <summary>How many <paramref name="scatter"/> stand along the line from reel 0 before any other symbol.</summary>
    public static int CountScatters(string?[,] grid, Payline line, int rows, string scatter)
    {
        int count = 0;
        for (int c = 0; c < grid.GetLength(1); c++)
        {
            int r = line.positions[c];
            if (r < 0 || r >= rows || r >= grid.GetLength(0) || grid[r, c] != scatter) break;
            count++;
        }
        return count;
    }

    private static bool RowOf(string?[,] grid, Payline line, int number, int rows, int reel, out int row)
    {
        row = line.positions[reel];
        if (row >= 0 && row < rows && row < grid.GetLength(0)) return true;
        Log.Warning(string.Format("Invalid row index in payline {0} at reel {1}", number, reel));
        return false;
    }

    /// <summary>Evaluates by the common rules.</summary>
    public static SpinResult Evaluate(string?[,] grid, IReadOnlyList<Payline> lines, int rows, Func<string, int, float> percentFor, long bet)
        => Evaluate(grid, lines, rows, percentFor, bet, LineRules.Common);

    /// <summary>
    /// Walks <paramref name="lines"/> in order and judges each run by <paramref name="rules"/>:
    /// wild-free free-spin runs of three or more award free spins, named runs of three or more
    /// pay their percentage of <paramref name="bet"/>, and the scatter symbols along each valid
    /// line are counted. Writes the machine's log line for every line it judges.
    /// </summary>
    public static SpinResult Evaluate(string?[,] grid, IReadOnlyList<Payline> lines, int rows, Func<string, int, float> percentFor, long bet,
        LineRules rules)
    {
        var result = new SpinResult();
        int reels = grid.GetLength(1);
        for (int i = 0; i < lines.Count; i++)
        {
            int n = i + 1;
            var line = lines[i];
            if (line?.positions == null || line.positions.Length != reels)
            {
                Log.Warning(string.Format("Payline {0} is invalid for current reel count.", n));
                continue;
            }
            var run = ScanRun(grid, line, n, rows, rules);
            foreach (var scatter in rules.scatters)
            {
                int count = CountScatters(grid, line, rows, scatter);
                if (count > 0) result.scatterRuns.Add(new ScatterRun(n, line, scatter, count));
            }
            int award = 0;
            if (!run.hasWild && run.length >= 3 && run.name != null && run.name == rules.freeSpinSymbol)
            {
                award = rules.FreeSpinAward(run.length);
                Log.Info(string.Format("Payline {0}: {1}x '{2}' → +{3} Free Spins (no wilds)", n, run.length, run.name, award));
                if (rules.freeSpinRuns == FreeSpinRuns.Announce) continue;
                if (rules.freeSpinRuns == FreeSpinRuns.Award)
                {
                    result.freeSpinsWon += award;
                    result.lines.Add(new LineResult(n, line, run, 0f, 0, award, pays: false));
                    continue;
                }
                result.freeSpinsWon += award;
            }
            if (run.length < 3 || run.name == null) continue;
            float p = percentFor(run.name, run.length);
            long w = LineWin(p, bet);
            result.total = CoinMath.Add(result.total, w);
            Log.Info(string.Format(rules.paidLineLog, n, run.length, run.name, p, bet, w));
            result.lines.Add(new LineResult(n, line, run, p, w, award));
        }
        return result;
    }

    /// <summary>The reward lookup: the first row with the name, its percentage for the run length.</summary>
    public static float Percent(IReadOnlyList<SymbolReward>? rewards, string name, int length)
    {
        if (rewards == null) return 0f;
        foreach (var row in rewards)
        {
            if (row == null || row.symbolName != name) continue;
            return length switch
            {
                5 => row.match5Percent,
                4 => row.match4Percent,
                3 => row.match3Percent,
                _ => 0f,
            };
        }
        return 0f;
    }
}
