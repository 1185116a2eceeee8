using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// A maintainer's scene (--scene SkeletonMachine): the plain copy of the machine design, with no
/// sounds, ads, events or loading cover; no lobby tile leads here.
/// </summary>
public static class SkeletonMachineScene
{
    public const string Name = "SkeletonMachine";
    public static readonly MachineSpec Spec = new(Name, "Neon", "machines/skeleton");

    public static void Build()
    {
        var parts = MachineScene.Build<ThemeName.SlotManager, ThemeName.ReelRotation, ThemeName.SlotSymbolScript, ThemeName.SpinButtonHandler>(Spec);
        var machine = (ThemeName.SlotManager)parts.manager;
        // this machine's free-spin win text goes by its own field, and it has no counter frame, cover or hold hint
        machine.freeSpinCoinText = machine.freeSpincoinText;
        machine.freeSpincoinText = null;
        machine.freeSpinObj = null;
        machine.freespinOkBtnAnim = null;
        machine.loadingPage = null;
        parts.spinHandler.holdForAutoSpinText?.SetActive(false);
        parts.spinHandler.holdForAutoSpinText = null;
    }
}
