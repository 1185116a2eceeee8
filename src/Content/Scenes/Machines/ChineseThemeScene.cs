using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>The festival machine's scene: four rows in lacquer and gold, the jackpot bars and the spins-to-ad count.</summary>
public static class ChineseThemeScene
{
    public const string Name = "ChineseTheme";
    public static readonly MachineSpec Spec = new(Name, "Chinese", "machines/chinese", ScreenOrientation.LandscapeRight);

    public static void Build()
    {
        var parts = MachineScene.Build<ChineseTheme.SlotManager, ChineseTheme.ReelRotation, ChineseTheme.SlotSymbolScript, ChineseTheme.SpinButtonHandler>(Spec);
        ((ChineseTheme.SlotManager)parts.manager).spinCounter = MachineScene.SpinCounter(parts);
        JackpotScene.Add<ChineseTheme.JackpotManager, ChineseTheme.JackpotProgressBar, ChineseTheme.JackpotUIController>(parts, Spec.artKey);
    }
}
