/*
 * Builds the pirate machine through the shared machine builder, closed over this theme's four
 * script types, then passes the parts it returns to the jackpot step, which is why the two calls
 * run in this order.
 */
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>The pirate machine's scene: three rows at sea, with the four jackpot bars.</summary>
public static class PiratesThemeScene
{
    public const string Name = "PiratesTheme";
    public static readonly MachineSpec Spec = new(Name, "Pirates", "machines/pirates", ScreenOrientation.LandscapeRight);

    public static void Build()
    {
        var parts = MachineScene.Build<PiratesTheme.SlotManager, PiratesTheme.ReelRotation, PiratesTheme.SlotSymbolScript, PiratesTheme.SpinButtonHandler>(Spec);
        JackpotScene.Add<PiratesTheme.JackpotManager, PiratesTheme.JackpotProgressBar, PiratesTheme.JackpotUIController>(parts, Spec.artKey);
    }
}
