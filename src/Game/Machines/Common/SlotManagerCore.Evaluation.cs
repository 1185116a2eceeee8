using System.Numerics;
using Tovabell.Engine;

namespace Machines;

public abstract partial class SlotManagerCore
{
    /// <summary>The grid of the last evaluation, [row, reel], top row first.</summary>
    public string?[,] lastGrid { get; private set; } = new string?[0, 0];

    /// <summary>The lines that paid or awarded at the last evaluation.</summary>
    public SpinResult? lastResult { get; private set; }

    /// <summary>Reads the visible grid, pays every run of three or more from the first reel, awards free spins and starts the win display.</summary>
    public void EvaluatePaylines()
    {
        var lines = GetActivePaylines();
        int rows = GetRowCountForType(runningMachineType);
        var grid = BuildGrid(rows);
        lastGrid = grid;
        long bet = CurrentBet();
        bool wasFree = freespin;
        var result = PaylineEvaluator.Evaluate(grid, lines, rows, GetSymbolRewardPercentage, bet, lineRules);
        lastResult = result;
        // a broken hook or effect costs the spin its show, never its pay
        foreach (var line in result.lines)
        {
            if (!line.pays) continue;
            Guard(() => OnLinePaid(line, grid), $"line {line.number} of the evaluation");
            ForFeatures(f => f.OnLinePaid(this, line, grid), $"line {line.number} of the evaluation");
            Guard(() => BuildEffectGroups(line, grid), $"the win display of line {line.number}");
        }

        if (checksLevelUp && LevelHandler.Instance.Exists())
        {
            Guard(LevelHandler.Instance.CheckLevelUp, "the level-up check");
            if (LevelHandler.Instance.levelUp) StopAutoSpin();
        }

        string settled = SettleSpinTotal(result.total, bet);

        int won = result.freeSpinsWon;
        if (won > 0)
        {
            Log.Info(string.Format("Total Free Spins Awarded: {0}", won));
            StopAutoSpin();
            currentFreeSpins = SaturatingAdd(currentFreeSpins, won);
            Settings.SetInt(freeSpinPrefKey, currentFreeSpins);
            Settings.Save();
            ShowFreeSpinPopup(won);
            UpdateFreeSpinCounter(currentFreeSpins);
        }

        if (animatedPaylineGroups.Count > 0) Guard(StartPaylineSymbolAnimationCycle, "the win display");
        Guard(() => AppendSpinRecord(grid, result, bet, wasFree, settled), "the ledger record");
        Guard(() => OnEvaluated(result), "the end of the evaluation");
        ForFeatures(f => f.OnEvaluated(this, result), "the end of the evaluation");
    }

    /// <summary>
    /// Settles the spin's total: nothing to do, paid at once on a paid (or the last free) spin
    /// ("held" while the wallet's win popup waits for its claim), or added to the free-spin
    /// round's pending win. Says which, for the ledger.
    /// </summary>
    protected virtual string SettleSpinTotal(long total, long bet)
    {
        if (total <= 0)
        {
            Log.Info("No winning paylines.");
            return "none";
        }
        if (currentFreeSpins <= 0)
        {
            var coins = CoinsManager.instance;
            long threshold = coins.Exists() ? SaturatingMultiply(bet, coins.bigWinMultiplier) : long.MaxValue;
            if (total > threshold) StopAutoSpin();
            bool inBalance = false;
            if (coins.Exists()) inBalance = coins.AddCoins(total, machineName + " win");
            else Log.Error($"{machineName}: no wallet is running; the win of {total} could not be paid.");
            UpdateSpinWinText(total);
            return inBalance ? "paid" : coins.Exists() ? "held" : "unpaid";
        }
        freespin = true;
        totalFreeSpinWin = CoinMath.Add(totalFreeSpinWin, total);
        SavePendingWin();
        UpdateFreeSpinWinText();
        UpdateSpinWinText(total);
        return "pending";
    }

    /// <summary>
    /// Runs for each paying line right after its win is counted and before its effect groups are
    /// built (the jackpot machines count tier symbols here).
    /// </summary>
    protected virtual void OnLinePaid(LineResult line, string?[,] grid) { }

    /// <summary>Runs for each cell of a paying line just before its effect object is made there.</summary>
    protected virtual void OnEffectCell(LineResult line, int reel, string? symbol, Vector3 worldPosition) { }

    private string?[,] BuildGrid(int rows)
    {
        var grid = new string?[rows, reels.Count];
        for (int c = 0; c < reels.Count; c++)
        {
            var reel = reels[c];
            if (!reel.Exists()) continue;
            var names = reel.visibleSymbolValues;
            for (int k = 0; k < names.Count && k < rows; k++) grid[k, c] = names[k];
        }
        return grid;
    }

    private long CurrentBet()
    {
        if (BetManager.instance.Exists()) return BetManager.instance.GetCurrentBetValue();
        Log.Error($"{machineName}: no bet manager is running; lines pay on a bet of 0.");
        return 0;
    }

    private void BuildEffectGroups(LineResult line, string?[,] grid)
    {
        int length = line.run.length;
        var effects = new List<EffectsAnimation>();
        for (int c = 0; c < length && c < reels.Count; c++)
        {
            var symbol = reels[c].Exists() ? reels[c].GetVisibleSymbolObject(line.line.positions[c]) : null;
            if (symbol.Exists() && symbol.GetComponent<EffectsAnimation>() is { } fx) effects.Add(fx);
        }
        animatedPaylineGroups.Add(effects);

        var objects = new List<SceneObject>();
        for (int c = 0; c < length && c < reels.Count; c++)
        {
            if (!reels[c].Exists()) continue;
            int row = line.line.positions[c];
            var at = reels[c].GetVisibleSymbolWorldPosition(row);
            OnEffectCell(line, c, grid[row, c], at);
            ForFeatures(f => f.OnEffectCell(this, line, c, grid[row, c], at), $"the win display of line {line.number}");
            if (paylineParticlePrefab == null) continue;
            var fx = SceneObject.Instantiate(paylineParticlePrefab, at, Quaternion.Identity, particleeffetcParent);
            fx.SetActive(false);
            objects.Add(fx);
        }
        paylineEffectGroups.Add(objects);

        var cells = new Vector3[reels.Count];
        for (int c = 0; c < reels.Count; c++)
            cells[c] = reels[c].Exists() && c < line.line.positions.Length ? reels[c].GetVisibleSymbolWorldPosition(line.line.positions[c]) : Vector3.Zero;
        paylineShows.Add(new PaylineShow(line.number, cells, length, line.amount));
    }

    /// <summary>Shows the last spin's total ("N0"), or hides the text for a spin that won nothing.</summary>
    public void UpdateSpinWinText(long amount)
    {
        if (!spinWinText.Exists()) return;
        if (amount <= 0)
        {
            spinWinText.text = "0";
            spinWinText.sceneObject.SetActive(false);
            return;
        }
        spinWinText.text = N0(amount);
        spinWinText.sceneObject.SetActive(true);
    }

    private void AppendSpinRecord(string?[,] grid, SpinResult result, long bet, bool free, string settled)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var shown = new string[rows][];
        for (int r = 0; r < rows; r++)
        {
            shown[r] = new string[cols];
            for (int c = 0; c < cols; c++) shown[r][c] = grid[r, c] ?? "";
        }
        var lines = result.lines
            .Select(l => new LineRecord(l.number, l.line.Digits(), l.run.name ?? "", l.run.length, l.percent, l.amount, l.freeSpins))
            .ToArray();
        long balance = CoinsManager.instance.Exists() ? CoinsManager.instance.coinBalance : 0;
        Ledger.Append("spin", new SpinRecord(machineName, SceneManager.activeScene?.name ?? "", bet, free, chargedThisSpin,
            shown, lines, result.total, settled, result.freeSpinsWon, balance));
    }

    private static int _ledgerWarmed;

    /// <summary>
    /// Writes a spin's ledger line once on a worker and drops it: the serializer's first use of
    /// the record's types costs milliseconds, which the first spin's evaluation then does not pay.
    /// </summary>
    private void WarmLedgerAhead()
    {
        if (Interlocked.Exchange(ref _ledgerWarmed, 1) == 1) return;
        var name = machineName;
        _ = Task.Run(() =>
        {
            try
            {
                Ledger.Line("spin", new SpinRecord(name, "", 0, false, 0, [[""]],
                    [new LineRecord(1, "", "", 3, 0f, 0, 0)], 0, "none", 0, 0));
            }
            // the first spin writes its line anyway, and reports what is wrong there
            catch (Exception) { }
        });
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static long SaturatingMultiply(long a, long b)
    {
        var p = (BigInteger)a * b;
        return p > long.MaxValue ? long.MaxValue : p < long.MinValue ? long.MinValue : (long)p;
    }

    /// <summary>One evaluated spin in the coin ledger: enough to check every payout against the reward table.</summary>
    private sealed record SpinRecord(string machine, string scene, long bet, bool free, long charged, string[][] grid,
        LineRecord[] lines, long total, string settled, int freeSpinsWon, long balance);

    private sealed record LineRecord(int line, string rows, string symbol, int length, float percent, long amount, int freeSpins);
}
