using Tovabell.Engine;

namespace Machines;

/// <summary>The run a payline starts on the leftmost reel: its length, its symbol and whether a wild stands in it.</summary>
public readonly record struct PaylineRun(int length, string? name, bool hasWild);

/// <summary>One payline that won something this spin: coins (possibly 0) or free spins.</summary>
public sealed record LineResult(int number, Payline line, PaylineRun run, float percent, long amount, int freeSpins)
{
    public bool isFreeSpinAward => freeSpins > 0;
}

/// <summary>What a spin's grid is worth: the lines that paid or awarded, the coin total and the free spins won.</summary>
public sealed class SpinResult
{
    public readonly List<LineResult> lines = new();
    public long total;
    public int freeSpinsWon;

    public IEnumerable<LineResult> paidLines => lines.Where(l => !l.isFreeSpinAward);
}

/// <summary>
/// Reads a grid of visible symbol names along every payline. Kept apart from the machine so the
/// same rules serve the machine, its tests and the return-to-player simulation.
/// </summary>
public static class PaylineEvaluator
{
    public const string Wild = "WILD";
    public const string FreeSpin = "FREESPIN";

    /// <summary>Free spins a wild-free run of "FREESPIN" awards by its length.</summary>
    public static int FreeSpinAward(int length) => length switch
    {
        3 => 5,
        4 => 7,
        5 => 10,
        _ => 0,
    };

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

    /// <summary>The run of payline <paramref name="number"/> over a grid of <paramref name="rows"/> rows and the grid's reels.</summary>
    public static PaylineRun ScanRun(string?[,] grid, Payline line, int number, int rows)
    {
        int reels = grid.GetLength(1);
        int length = 0;
        string? name = null;
        bool wild = false;
        for (int c = 0; c < reels; c++)
        {
            int r = line.positions[c];
            if (r < 0 || r >= rows || r >= grid.GetLength(0))
            {
                Log.Warning(string.Format("Invalid row index in payline {0} at reel {1}", number, c));
                break;
            }
            var s = grid[r, c];
            bool isWild = s == Wild;
            if (isWild) wild = true;
            if (c == 0)
            {
                if (!isWild) name = s;
                length = 1;
                continue;
            }
            if (s != name && !isWild && name != null) break;
            if (name == null && !isWild) name = s;
            length++;
        }
        return new PaylineRun(length, name, wild);
    }

    /// <summary>
    /// Walks <paramref name="lines"/> in order and judges each run: wild-free "FREESPIN" runs of
    /// three or more award free spins, other named runs of three or more pay their percentage of
    /// <paramref name="bet"/>. Writes the machine's log line for every line it judges.
    /// </summary>
    public static SpinResult Evaluate(string?[,] grid, IReadOnlyList<Payline> lines, int rows, Func<string, int, float> percentFor, long bet)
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
            var run = ScanRun(grid, line, n, rows);
            if (!run.hasWild && run.length >= 3 && run.name == FreeSpin)
            {
                int award = FreeSpinAward(run.length);
                result.freeSpinsWon += award;
                Log.Info(string.Format("Payline {0}: {1}x '{2}' → +{3} Free Spins (no wilds)", n, run.length, FreeSpin, award));
                result.lines.Add(new LineResult(n, line, run, 0f, 0, award));
                continue;
            }
            if (run.length < 3 || run.name == null) continue;
            float p = percentFor(run.name, run.length);
            long w = LineWin(p, bet);
            result.total = CoinMath.Add(result.total, w);
            Log.Info(string.Format("Payline {0}: {1}x '{2}' (wilds included) → {3}% of {4} = {5}", n, run.length, run.name, p, bet, w));
            result.lines.Add(new LineResult(n, line, run, p, w, 0));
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
