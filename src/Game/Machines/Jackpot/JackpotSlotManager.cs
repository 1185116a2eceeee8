using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Game.Machines.Jackpot;

/// <summary>
/// A machine with the four jackpot bars: tier symbols on paying lines step their bar and fly an
/// icon to it. No interstitial is loaded at start or shown on leaving, and the free-spin award
/// popup appears without its scale-in. The jackpot popup holds spins like any machine popup.
/// </summary>
public abstract class JackpotSlotManager<TSelf, TManager, TBar, TController> : SlotManagerBase<TSelf>
    where TSelf : JackpotSlotManager<TSelf, TManager, TBar, TController>
    where TManager : JackpotManagerBase<TManager, TBar, TController>
    where TBar : JackpotProgressBarBase<TManager, TBar, TController>
    where TController : JackpotUIControllerBase<TManager, TBar, TController>
{
    protected override bool loadsInterstitialAtStart => false;
    protected override bool showsInterstitialOnLeave => false;
    protected override bool animatesAwardPopup => false;

    private static TController? jackpot => JackpotUIControllerBase<TManager, TBar, TController>.instance;

    /// <summary>One bar step per tier cell of the run (wilds do not count), grand steps first.</summary>
    protected override void OnLinePaid(LineResult line, string?[,] grid)
    {
        var steps = new int[JackpotTiers.All.Count];
        bool any = false;
        for (int c = 0; c < line.run.length && c < grid.GetLength(1); c++)
        {
            int tier = IndexOfTier(grid[line.line.positions[c], c]);
            if (tier < 0) continue;
            steps[tier]++;
            any = true;
        }
        if (!any) return;
        var ui = jackpot;
        if (!ui.Exists())
        {
            Log.Warning($"{machineName}: line {line.number} carries jackpot symbols but the machine has no jackpot controller.");
            return;
        }
        for (int t = 0; t < steps.Length; t++)
            for (int k = 0; k < steps[t]; k++) ui.FillProgress(JackpotTiers.All[t]);
    }

    protected override void OnEffectCell(LineResult line, int reel, string? symbol, Vector3 worldPosition)
    {
        if (!JackpotTiers.IsTier(symbol)) return;
        var ui = jackpot;
        if (ui.Exists()) ui.AnimateSymbolToBar(symbol, worldPosition);
    }

    public override bool IsPopupOpen()
    {
        var ui = jackpot;
        return (ui.Exists() && ui.isPopupOpen) || base.IsPopupOpen();
    }

    private static int IndexOfTier(string? symbol)
    {
        for (int t = 0; t < JackpotTiers.All.Count; t++)
            if (JackpotTiers.All[t] == symbol) return t;
        return -1;
    }
}
