/*
 * Plays a timed demonstration of the scatter bar on the Zeus machine. Build makes the machine and
 * then a driver object, whose Start uncovers the reels and schedules three steps. Fill finds the
 * bar and keeps it in a field that Fly and Open both read, so it has to run first; if no bar is
 * found, the later steps do nothing.
 */
using System.Globalization;
using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// A maintainer's scene (--scene ScatterBarShowcase): the Zeus machine with its bar half full,
/// three tridents flying to it (from 0.3 s) and the bar's claim popup (from 1.6 s). Nothing is
/// saved: the bar's fill is only shown, and the claim pays nothing.
/// </summary>
public static class ScatterBarShowcase
{
    public const string Name = "ScatterBarShowcase";

    public static void Build()
    {
        MachineScene.Build<ZeusTheme.SlotManager, ZeusTheme.ReelRotation, ZeusTheme.SlotSymbolScript, ZeusTheme.SpinButtonHandler>(MachineCatalog.Zeus);
        new SceneObject("ScatterBarShowcaseDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        private ScatterBar? _bar;

        public override void Start()
        {
            var machine = FindObjectOfType<ZeusTheme.SlotManager>();
            if (machine.Exists() && machine.loadingPage.Exists()) machine.loadingPage.SetActive(false);
            // The delays all count from Start, so the smallest one puts Fill ahead of the steps
            // that need its result.
            Invoke(nameof(Fill), 0.05f);
            Invoke(nameof(Fly), 0.3f);
            Invoke(nameof(Open), 1.6f);
        }

        public void Fill()
        {
            _bar = FindObjectOfType<ScatterBar>();
            if (_bar.Exists() && _bar.scatterBar.Exists()) _bar.scatterBar.fillAmount = 0.5f;
        }

        public void Fly()
        {
            var machine = FindObjectOfType<ZeusTheme.SlotManager>();
            if (!_bar.Exists() || !machine.Exists() || _bar.tridentPrefab == null || !_bar.progressBarTarget.Exists()) return;
            // Launches one icon from each of the first three reels, or fewer when the machine has
            // fewer.
            for (int k = 0; k < 3 && k < machine.reels.Count; k++)
            {
                var reel = machine.reels[k];
                int slot = reel.GetActualSymbolIndexForVisibleRow(1);
                // A reel whose row index lies past its list of positions is skipped, which avoids
                // an out-of-range read and lets the other reels still launch.
                if (slot >= reel.positions.Count) continue;
                var icon = SceneObject.Instantiate(_bar.tridentPrefab, reel.positions[slot].position, Quaternion.Identity, _bar.tridentstransform);
                // The arrival callback is empty, so a landing icon adds nothing to the fill
                // through it.
                icon.GetComponent<TridentMover>()?.MoveToTarget(_bar.progressBarTarget, () => { });
            }
        }

        public void Open()
        {
            if (!_bar.Exists() || !_bar.scatterBarFullPopup.Exists()) return;
            if (_bar.scatterBar.Exists()) _bar.scatterBar.fillAmount = 1f;
            // Shows the bar's current target as the amount, grouped the same way in every locale:
            // 1500000 reads 1,500,000.
            if (_bar.scatterBarFullText.Exists()) _bar.scatterBarFullText.text = _bar.currentTarget.ToString("N0", CultureInfo.InvariantCulture);
            _bar.scatterBarFullPopup.SetActive(true);
        }
    }
}
