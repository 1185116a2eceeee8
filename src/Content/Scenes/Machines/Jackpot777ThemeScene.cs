using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>The 777 machine's scene: classic sevens, five rows, marquee lights that chase while the reels turn.</summary>
public static class Jackpot777ThemeScene
{
    public const string Name = "Jackpot777Theme";
    public static readonly MachineSpec Spec = new(Name, "Jackpot777", "machines/jackpot777");

    public static void Build()
    {
        var parts = MachineScene.Build<Jackpot777Theme.SlotManager, Jackpot777Theme.ReelRotation, Jackpot777Theme.SlotSymbolScript, Jackpot777Theme.SpinButtonHandler>(Spec);
        ((Jackpot777Theme.SlotManager)parts.manager).bgLoop = MachineScene.MarqueeLights(parts);
    }
}
