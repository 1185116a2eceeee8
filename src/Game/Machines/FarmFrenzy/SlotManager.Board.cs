/*
 * Fills a five-by-five board with coin values from the visible reel symbols and starts a payout
 * when a line of five is full. SetUpBoard must come first, because every later step reaches the
 * cells through the grid it fills. LaunchCoins then starts one AnimateCoinToBingoCell routine per
 * coin, and each landing adds its value and reports to LandedOne. The shared counter
 * activeCoinAnimations tells when the last coin is down; only then does CheckCompletedBingoLines
 * run and hand full lines to HandleCompletedBingoLines. The flag bingo keeps a second payout from
 * starting during the first.
 */
using System.Collections;
using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace FarmFrenzyTheme;

public sealed partial class SlotManager
{
    /// <summary>
    /// True while LaunchCoins is still starting flights; LandedOne runs no line check as long as it
    /// is set.
    /// </summary>
    private bool _launching;

    /// <summary>Takes the 25 cells from the board's children (row by row) and makes the centre wild; missing cells are said once.</summary>
    private void SetUpBoard()
    {
        int missing = 0;
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
            {
                // Children are read row by row, so row 2, column 3 is child 2 * 5 + 3 = 13.
                int child = r * Size + c;
                Image? image = null;
                if (bingoBoardParent.Exists() && child < bingoBoardParent.transform.childCount)
                    image = bingoBoardParent.transform.GetChild(child).sceneObject.GetComponent<Image>();
                if (image == null || image.GetComponent<BingoCell>() is not { } cell || !cell.coinImg.Exists())
                {
                    missing++;
                    // Storing null makes Cell return null here, so an incomplete cell counts as
                    // unoccupied and gets no coin.
                    image = null;
                }
                bingoCells[r, c] = image;
            }
        if (missing > 0)
            Log.Error($"{machineName}: {missing} of the 25 board cells are missing or have no coin image; coins for them do not fly and their lines never complete.");
        // Every stored image has a cell with a coin image, which is why coinImg needs no further
        // null test.
        if (Cell(Centre, Centre) is { } centre)
        {
            centre.coinImg!.sprite = wildSprite;
            centre.coinImg.sceneObject.SetActive(true);
            centre.isOccupied = true;
            centre.isWild = true;
        }
        // An infinite duration would keep the flight loop running forever, and the line check
        // would never come; zero skips the loop and its division.
        if (coinFlyDuration < 0 || !float.IsFinite(coinFlyDuration))
        {
            Log.Warning($"{machineName}: coin flight time {coinFlyDuration} is not a time; coins land at once.");
            coinFlyDuration = 0;
        }
        foreach (var reel in reels)
        {
            if (!reel.Exists()) continue;
            foreach (var s in reel.symbolList)
                if (s is SlotSymbolScript { value: SlotSymbolScript.Coin } coin && (coin.coinValue <= 0 || coin.coinValue > MaxCoinValue))
                {
                    // The symbol itself is changed, since LaunchCoins reads coinValue from it: 0
                    // becomes 1, and anything above the limit becomes MaxCoinValue.
                    long safe = Math.Clamp(coin.coinValue, 1, MaxCoinValue);
                    Log.Error($"{machineName}: a coin is worth {coin.coinValue}; it adds {safe} (coins are worth 1 to {MaxCoinValue}).");
                    coin.coinValue = safe;
                }
        }
    }

    public BingoCell? Cell(int row, int col) =>
        row is >= 0 and < Size && col is >= 0 and < Size && bingoCells[row, col] is { } image && image.Exists() ? image.GetComponent<BingoCell>() : null;

    /// <summary>Every visible "COIN" but the one at the centre flies to board cell [row, reel]; one line check once all have landed.</summary>
    private void LaunchCoins()
    {
        int rows = GetRowCountForType(currentMachineType);
        // the launch counts as a flight of its own, so the check runs once per spin even when coins land at once
        activeCoinAnimations++;
        _launching = true;
        try
        {
            // The reel index is the board column and the visible position is the row; reels or
            // rows beyond the board are ignored.
            for (int c = 0; c < reels.Count && c < Size; c++)
            {
                var reel = reels[c];
                if (!reel.Exists()) continue;
                var names = reel.visibleSymbolValues;
                for (int r = 0; r < names.Count && r < rows && r < Size; r++)
                {
                    if (names[r] != SlotSymbolScript.Coin || (r == Centre && c == Centre)) continue;
                    var symbol = reel.GetVisibleSymbolObject(r)?.GetComponent<SlotSymbolScript>();
                    var target = bingoCells[r, c];
                    if (symbol == null || !target.Exists()) continue;
                    var start = reel.GetVisibleSymbolWorldPosition(r);
                    var end = target.transform.position;
                    // Without a prefab there is no moving picture, but the routine still waits out
                    // the flight time and adds the value.
                    var copy = coinFlyPrefab != null ? SceneObject.Instantiate(coinFlyPrefab, start, Quaternion.Identity, coinFlyParent) : null;
                    StartRoutine(AnimateCoinToBingoCell(copy, end, symbol.coinValue, r, c));
                }
            }
        }
        finally
        {
            // The flag must be cleared before LandedOne, or a spin with no coins would get no
            // check. With three coins still flying the counter goes from 4 to 3 here, and the last
            // landing brings it to 0.
            _launching = false;
            LandedOne();
        }
    }

    public IEnumerator AnimateCoinToBingoCell(SceneObject? coin, Vector3 endPos, long value, int row, int col)
    {
        activeCoinAnimations++;
        float t = 0f;
        var start = coin.Exists() ? coin.transform.position : endPos;
        while (t < coinFlyDuration)
        {
            if (coin.Exists()) coin.transform.position = start + (endPos - start) * Math.Clamp(t / coinFlyDuration, 0f, 1f);
            yield return null;
            t += Time.deltaTime;
        }
        // The last frame usually steps past the duration, so the loop can end short of the target.
        if (coin.Exists()) coin.transform.position = endPos;
        // The cell is looked up again after the wait; if it has gone, the value is dropped but the
        // landing is still counted below.
        if (Cell(row, col) is { } cell)
        {
            cell.coinImg!.sprite = coinSprite;
            cell.coinImg.sceneObject.SetActive(true);
            cell.AddValue(value);
        }
        if (coin.Exists()) SceneObject.Destroy(coin);
        LandedOne();
    }

    private void LandedOne()
    {
        activeCoinAnimations = Math.Max(0, activeCoinAnimations - 1);
        if (activeCoinAnimations == 0 && !_launching) CheckCompletedBingoLines();
    }

    /// <summary>The twelve lines in the check's order: rows 0–4, columns 0–4, the main diagonal, the other diagonal.</summary>
    public static IReadOnlyList<(int row, int col)[]> BoardLines { get; } = BuildLines();

    private static (int, int)[][] BuildLines()
    {
        var lines = new List<(int, int)[]>();
        for (int r = 0; r < Size; r++) lines.Add(Enumerable.Range(0, Size).Select(c => (r, c)).ToArray());
        for (int c = 0; c < Size; c++) lines.Add(Enumerable.Range(0, Size).Select(r => (r, c)).ToArray());
        lines.Add(Enumerable.Range(0, Size).Select(i => (i, i)).ToArray());
        // Runs from top right to bottom left: (0,4), (1,3), (2,2), (3,1), (4,0).
        lines.Add(Enumerable.Range(0, Size).Select(i => (i, Size - 1 - i)).ToArray());
        return lines.ToArray();
    }

    /// <summary>The indices into <see cref="BoardLines"/> of the lines whose five cells are all occupied.</summary>
    public static List<int> CompletedLines(Func<int, int, bool> occupied)
    {
        var done = new List<int>();
        for (int i = 0; i < BoardLines.Count; i++)
            if (BoardLines[i].All(p => occupied(p.row, p.col))) done.Add(i);
        return done;
    }

    /// <summary>What completed lines pay: each line's non-wild cells (a cell on two lines twice), times the multiplier; saturating, never negative.</summary>
    public static long PayoutOf(IEnumerable<IEnumerable<long>> nonWildCellsPerLine, int multiplier)
    {
        // Lines {100, 50} and {50, 200} with multiplier 2 give 400 * 2 = 800; a multiplier of 1 or
        // less leaves the sum unchanged.
        long sum = 0;
        foreach (var line in nonWildCellsPerLine)
            foreach (var v in line)
                if (v > 0) sum = CoinMath.Add(sum, v);
        return multiplier <= 1 ? sum : SaturatingTimes(sum, multiplier);
    }

    private static long SaturatingTimes(long a, int m)
    {
        // The product is formed in BigInteger because it can exceed a long. Only the upper limit
        // is tested, as the caller passes a sum of positive values and a multiplier of at least 2.
        var p = (BigInteger)a * m;
        return p > long.MaxValue ? long.MaxValue : (long)p;
    }

    public void CheckCompletedBingoLines()
    {
        // A missing cell yields null, fails the pattern and so keeps its lines incomplete.
        var lines = CompletedLines((r, c) => Cell(r, c) is { isOccupied: true });
        if (lines.Count == 0) return;
        if (bingo)
        {
            // one payout at a time: the lines are paid together once this one is collected
            Log.Info($"{machineName}: a line completed while a bingo is being paid; it waits for the next check.");
            return;
        }
        // Cell cannot return null here, since a line only counts as complete when all five of its
        // cells were found.
        var cells = lines.Select(i => BoardLines[i].Select(p => Cell(p.row, p.col)!).ToList()).ToList();
        // The centre lies on row 2, column 2 and both diagonals, so completing any of those sets
        // this.
        bool hasWild = cells.Any(line => line.Any(c => c.isWild));
        StopAutoSpin();
        if (spinButton.Exists()) spinButton.enabled = false;
        if (homeButton.Exists())
        {
            homeButton.interactable = false;
            homeButton.enabled = false;
        }
        // Set before the routine starts, so that a check made during the payout returns early.
        bingo = true;
        StartRoutine(HandleCompletedBingoLines(cells, hasWild));
    }
}
