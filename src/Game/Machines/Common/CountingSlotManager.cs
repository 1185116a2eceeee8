using Tovabell.Engine;

namespace Machines;

/// <summary>
/// A machine that counts every evaluated spin toward the next interstitial and shows the spins
/// left in <see cref="spinCounter"/>; the count lives in the level manager and outlasts the scene.
/// </summary>
public abstract class CountingSlotManager<TSelf> : SlotManagerBase<TSelf> where TSelf : CountingSlotManager<TSelf>
{
    public Text? spinCounter;

    protected override void OnStartCountdown() => ShowSpinsUntilAd(spinCounter);

    protected override void SpinAdStep() => CountSpinTowardAd(spinCounter);
}
