using Machines;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// A maintainer's scene (--scene SpecialSymbolShowcase): the undersea machine with seven special
/// symbols put in its window, counted one by one (from 0.5 s) and their reward popup (from about
/// 2 s), through the feature's own calls. Its OK pays as the machine's does (into the data folder's
/// wallet), so run it on a data folder of its own.
/// </summary>
public static class SpecialSymbolShowcase
{
    public const string Name = "SpecialSymbolShowcase";
    /// <summary>How many special symbols each reel shows.</summary>
    private static readonly int[] PerReel = { 2, 1, 2, 1, 1 };

    public static void Build()
    {
        MachineScene.Build<UnderwaterTheme.SlotManager, UnderwaterTheme.ReelRotation, UnderwaterTheme.SlotSymbolScript, UnderwaterTheme.SpinButtonHandler>(MachineCatalog.Underwater);
        new SceneObject("SpecialShowcaseDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        public override void Start()
        {
            var machine = FindObjectOfType<UnderwaterTheme.SlotManager>();
            if (machine.Exists() && machine.loadingPage.Exists()) machine.loadingPage.SetActive(false);
            Invoke(nameof(Count), 0.5f);
        }

        public void Count()
        {
            var machine = FindObjectOfType<UnderwaterTheme.SlotManager>();
            var feature = FindObjectOfType<SpecialSymbolCount>();
            if (!machine.Exists() || !feature.Exists()) return;
            var (first, rows) = ReelRotationCore.WindowFor(machine.machineType);
            for (int k = 0; k < machine.reels.Count && k < PerReel.Length; k++)
            {
                var reel = machine.reels[k];
                var list = reel.symbolList;
                var specials = list.Where(x => x.value == SpecialSymbolCount.DefaultSymbol).Take(PerReel[k]).ToList();
                // bring the reel's special symbols into its window: its top row, then its bottom row
                for (int j = 0; j < specials.Count; j++)
                {
                    int from = list.IndexOf(specials[j]), to = first + (j == 0 ? 0 : rows - 1);
                    (list[from], list[to]) = (list[to], list[from]);
                }
                reel.AlignSymbolsToPositions();
                reel.CollectVisibleSymbols(machine.machineType);
            }
            feature.OnEvaluated(machine, new SpinResult());
        }
    }
}
