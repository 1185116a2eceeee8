using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// A maintainer's scene (--scene BingoShowcase): the farm machine with a few coins already on its
/// board and, from 0.5 s, coins landing down the middle column through the wild centre, so the
/// board's own payout runs: glow, the BINGO picture, the values counted into the banner, the
/// multiplier and the collect popup (about 6 s in). Its collect pays as the machine's does (into
/// the data folder's wallet), so run it on a data folder of its own.
/// </summary>
public static class BingoShowcase
{
    public const string Name = "BingoShowcase";

    /// <summary>Coins on the board before the line lands: (row, column, value).</summary>
    private static readonly (int row, int col, long value)[] Scattered = { (0, 0, 2_000), (1, 3, 500), (3, 1, 1_000), (4, 4, 5_000), (2, 0, 250) };
    /// <summary>The middle column's values, top to bottom, the centre left out.</summary>
    private static readonly (int row, long value)[] Line = { (0, 1_000), (1, 2_500), (3, 500), (4, 10_000) };

    public static void Build()
    {
        MachineScene.Build<FarmFrenzyTheme.SlotManager, FarmFrenzyTheme.ReelRotation, FarmFrenzyTheme.SlotSymbolScript, FarmFrenzyTheme.SpinButtonHandler>(MachineCatalog.FarmFrenzy);
        new SceneObject("BingoShowcaseDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        public override void Start()
        {
            var machine = FindObjectOfType<FarmFrenzyTheme.SlotManager>();
            if (machine.Exists() && machine.loadingPage.Exists()) machine.loadingPage.SetActive(false);
            Invoke(nameof(Scatter), 0.1f);
            Invoke(nameof(Land), 0.5f);
        }

        public void Scatter()
        {
            var machine = FindObjectOfType<FarmFrenzyTheme.SlotManager>();
            if (!machine.Exists()) return;
            foreach (var (row, col, value) in Scattered) Put(machine, row, col, value);
        }

        public void Land()
        {
            var machine = FindObjectOfType<FarmFrenzyTheme.SlotManager>();
            if (!machine.Exists()) return;
            // the machine's own landing: the last one checks the board and starts the payout
            foreach (var (row, value) in Line)
            {
                var cell = machine.Cell(row, FarmFrenzyTheme.SlotManager.Centre);
                if (cell == null) continue;
                machine.StartRoutine(machine.AnimateCoinToBingoCell(null, cell.transform.position, value, row, FarmFrenzyTheme.SlotManager.Centre));
            }
        }

        private static void Put(FarmFrenzyTheme.SlotManager machine, int row, int col, long value)
        {
            if (machine.Cell(row, col) is not { } cell || !cell.coinImg.Exists()) return;
            cell.coinImg.sprite = machine.coinSprite;
            cell.coinImg.sceneObject.SetActive(true);
            cell.AddValue(value);
        }
    }
}
