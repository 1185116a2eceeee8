using System.Globalization;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// A machine that counts every evaluated spin toward the next interstitial and shows the spins
/// left in <see cref="spinCounter"/>; the count lives in the level manager and outlasts the scene.
/// </summary>
public abstract class CountingSlotManager<TSelf> : SlotManagerBase<TSelf> where TSelf : CountingSlotManager<TSelf>
{
    public Text? spinCounter;

    protected override void OnStartCountdown() => SpinAdCountdown.Show(spinCounter);

    protected override void SpinAdStep() => SpinAdCountdown.Count(this, spinCounter);
}

/// <summary>The spin-ad countdown, for every machine that counts spins (the festival jackpot machine too).</summary>
public static class SpinAdCountdown
{
    /// <summary>Counts the spin (the level manager shows the interstitial when due) and stops auto-spin at a count of 0 or less.</summary>
    public static void Count(SlotManagerCore machine, Text? counter)
    {
        var levels = LevelHandler.Instance;
        if (!levels.Exists()) return;
        levels!.CheckAndDisplaySpinInterstitialAd();
        if (levels.adCounter - levels.spinAdCounter <= 0) machine.StopAutoSpin();
        Show(counter);
    }

    public static void Show(Text? counter)
    {
        var levels = LevelHandler.Instance;
        if (!levels.Exists() || !counter.Exists()) return;
        counter!.text = (levels!.adCounter - levels.spinAdCounter).ToString(CultureInfo.InvariantCulture);
    }
}
