using System.Globalization;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// The spin-ad countdown: every evaluated spin counts toward the next interstitial (the level
/// manager shows it when due) and <see cref="spinCounter"/> shows the spins left; a count of 0
/// or less stops auto-spin. The count lives in the level manager and outlasts the scene, so
/// every machine with a countdown counts on the same one.
/// </summary>
public sealed class SpinAdCountdown : MachineFeature
{
    public Text? spinCounter;

    public override void OnMachineStart(SlotManagerCore machine) => Show();

    public override void OnEvaluated(SlotManagerCore machine, SpinResult result)
    {
        var levels = LevelHandler.Instance;
        if (!levels.Exists()) return;
        levels.CheckAndDisplaySpinInterstitialAd();
        if (levels.adCounter - levels.spinAdCounter <= 0) machine.StopAutoSpin();
        Show();
    }

    /// <summary>The spins left until the next interstitial, as a plain number.</summary>
    public void Show()
    {
        var levels = LevelHandler.Instance;
        if (!levels.Exists() || !spinCounter.Exists()) return;
        spinCounter.text = (levels.adCounter - levels.spinAdCounter).ToString(CultureInfo.InvariantCulture);
    }
}
