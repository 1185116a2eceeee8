using Tovabell.Engine;

namespace Machines;

/// <summary>
/// Lights that run while the reels turn: the image loop is on from the first step of every spin
/// until all reels stand, so it is never on while the win is evaluated and shown.
/// </summary>
public sealed class ReelLights : MachineFeature
{
    public ImageLooper? bgLoop;

    public override void OnSpinBegin(SlotManagerCore machine) => Set(machine, true);

    public override void OnReelsStopped(SlotManagerCore machine) => Set(machine, false);

    private void Set(SlotManagerCore machine, bool on)
    {
        if (bgLoop.Exists()) bgLoop.enabled = on;
        else Log.Warning($"{machine.machineName}: the scene has no background loop to run while the reels turn.");
    }
}
