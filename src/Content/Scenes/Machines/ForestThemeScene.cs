using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>The Forest machine's scene: enchanted forest, four rows, counting spins toward the next interstitial.</summary>
public static class ForestThemeScene
{
    public const string Name = "ForestTheme";
    public static readonly MachineSpec Spec = new(Name, "Forest", "machines/forest");

    public static void Build()
    {
        var parts = MachineScene.Build<ForestTheme.SlotManager, ForestTheme.ReelRotation, ForestTheme.SlotSymbolScript, ForestTheme.SpinButtonHandler>(Spec);
        ((ForestTheme.SlotManager)parts.manager).spinCounter = MachineScene.SpinCounter(parts);
    }
}
