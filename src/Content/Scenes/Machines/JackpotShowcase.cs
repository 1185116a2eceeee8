using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// A maintainer's scene (--scene JackpotShowcase): the pirate machine with icons flying to two
/// bars (at 0.8 s) and the jackpot popup for those tiers (from 1 s), through the controller's own
/// calls. Nothing is saved: no bar is stepped, and the icons go before they land.
/// </summary>
public static class JackpotShowcase
{
    public const string Name = "JackpotShowcase";

    public static void Build()
    {
        MachineScene.Build<PiratesTheme.SlotManager, PiratesTheme.ReelRotation, PiratesTheme.SlotSymbolScript, PiratesTheme.SpinButtonHandler>(MachineCatalog.Pirates);
        new SceneObject("JackpotShowcaseDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        public override void Start()
        {
            var machine = FindObjectOfType<PiratesTheme.SlotManager>();
            if (machine.Exists() && machine.loadingPage.Exists()) machine.loadingPage.SetActive(false);
            Invoke(nameof(Fly), 0.3f);
            Invoke(nameof(Open), 0.9f);
        }

        public void Fly()
        {
            var ui = PiratesTheme.JackpotUIController.instance;
            if (!ui.Exists() || !MachineReels(out var reels)) return;
            foreach (var (tier, reel) in new[] { (JackpotTiers.Major, 0), (JackpotTiers.Major, 1), (JackpotTiers.Mini, 2), (JackpotTiers.Mini, 3) })
                ui.AnimateSymbolToBar(tier, reels[reel].GetVisibleSymbolWorldPosition(1));
        }

        public void Open()
        {
            var ui = PiratesTheme.JackpotUIController.instance;
            if (!ui.Exists()) return;
            ui.ClearFlyIcons();
            // as two full bars would report, without writing their fills
            ui.filledJackpots.AddRange(new[] { JackpotTiers.Major, JackpotTiers.Mini });
            ui.ShowJackpotPopup();
        }

        private static bool MachineReels(out List<global::Machines.ReelRotationCore> reels)
        {
            var machine = FindObjectOfType<PiratesTheme.SlotManager>();
            reels = machine.Exists() ? machine.reels : new();
            return reels.Count > 3;
        }
    }
}
