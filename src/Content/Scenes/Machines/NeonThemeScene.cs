using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>The Neon machine's scene: neon city, three rows, counting spins toward the next interstitial.</summary>
public static class NeonThemeScene
{
    public const string Name = "NeonTheme";
    public static readonly MachineSpec Spec = new(Name, "Neon", "machines/neon");

    public static void Build()
    {
        var parts = MachineScene.Build<NeonTheme.SlotManager, NeonTheme.ReelRotation, NeonTheme.SlotSymbolScript, NeonTheme.SpinButtonHandler>(Spec);
        ((NeonTheme.SlotManager)parts.manager).spinCounter = MachineScene.SpinCounter(parts);
    }
}
