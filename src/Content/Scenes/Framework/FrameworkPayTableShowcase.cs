/*
 * Shows the pay table window without a playable slot. BuildMachine makes a machine from bare reel
 * probes, symbol icons, pays and lines, and Build hands it to the pay table's template through two
 * functions. The template is made once and shared: the button and the OpenAtStart component both
 * ask the GuiController to show it. The index of a fruit ties the data together, as row i of Pays
 * belongs to icon i.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// A maintainer's scene (--scene FrameworkPayTableShowcase): the pay table window of a fruit
/// cabinet of five reels, three rows and twenty lines, opened at once and again from its button.
/// </summary>
public static class FrameworkPayTableShowcase
{
    public const string Name = "FrameworkPayTableShowcase";

    /// <summary>Rows (0 = top) per reel of the twenty lines, line 1 first.</summary>
    public static readonly int[][] Lines =
    {
        new[] { 1, 1, 1, 1, 1 }, new[] { 0, 0, 0, 0, 0 }, new[] { 2, 2, 2, 2, 2 }, new[] { 0, 1, 2, 1, 0 },
        new[] { 2, 1, 0, 1, 2 }, new[] { 0, 0, 1, 2, 2 }, new[] { 2, 2, 1, 0, 0 }, new[] { 1, 0, 0, 0, 1 },
        new[] { 1, 2, 2, 2, 1 }, new[] { 0, 1, 1, 1, 0 }, new[] { 2, 1, 1, 1, 2 }, new[] { 1, 0, 1, 2, 1 },
        new[] { 1, 2, 1, 0, 1 }, new[] { 0, 1, 0, 1, 0 }, new[] { 2, 1, 2, 1, 2 }, new[] { 1, 1, 0, 1, 1 },
        new[] { 1, 1, 2, 1, 1 }, new[] { 0, 2, 0, 2, 0 }, new[] { 2, 0, 2, 0, 2 }, new[] { 0, 2, 2, 2, 0 },
    };

    /// <summary>Pays for three, four and five of each fruit, cherry first.</summary>
    public static readonly int[][] Pays =
    {
        new[] { 5, 15, 50 }, new[] { 5, 15, 50 }, new[] { 10, 25, 75 }, new[] { 10, 25, 75 }, new[] { 15, 40, 100 },
        new[] { 20, 50, 150 }, new[] { 25, 75, 200 }, new[] { 40, 100, 300 }, new[] { 50, 200, 1000 },
    };

    public static Task Prepare() => Task.WhenAll(FrameworkArt.Prewarm(), FrameworkSlotArt.Prewarm());

    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);
        var canvas = Ui.Canvas("PayTableCanvas", Ui.Landscape);
        FrameworkUi.TitleRibbon(canvas, "FRUIT CABINET");

        // Must come before the template, whose two functions read this machine.
        var machine = BuildMachine();
        // Only the first Pays.Length icons are listed, the nine that have pays. There must be at
        // least that many icons, or the index runs out of range.
        var template = Prefabs.Make<PayTableController>(
            FrameworkPayTable.Popup(() => machine, () => Enumerable.Range(0, Pays.Length).Select(i => (Sprite?)machine.slotIcons[i].iconSprite).ToArray()),
            canvas);
        FrameworkUi.Button(canvas, "PayTableButton", "PAY TABLE", FrameworkButton.Velvet, new Vector2(420, 110), new Vector2(0, -60),
            () => GuiController.Instance?.ShowPopUp(template));
        // The same template as the button's, so both open the same window.
        canvas.AddComponent<OpenAtStart>().template = template;
    }

    /// <summary>The cabinet's reels as row probes only, with its symbols, pay lines and pay table.</summary>
    private static ShowcaseMachine BuildMachine()
    {
        var root = new SceneObject("Machine");
        var machine = root.AddComponent<ShowcaseMachine>();
        // An icon's place in this array is the symbol number used in the pay lines below.
        machine.slotIcons = FrameworkSlotArt.Names.Select((_, i) => new SlotIcon { iconSprite = FrameworkSlotArt.Symbol(i) }).ToArray();
        for (int s = 0; s < Pays.Length; s++)
            for (int k = 0; k < 3; k++)
            {
                int count = k + 3;
                machine.payTable.Add(new PayLine(Enumerable.Range(0, 5).Select(i => i < count ? s : -1).ToArray(), Pays[s][k], 0));
            }
        var reels = new SlotGroupBehavior[5];
        for (int r = 0; r < reels.Length; r++)
        {
            var reelObj = new SceneObject("Reel" + r, root);
            reels[r] = reelObj.AddComponent<SlotGroupBehavior>();
            // Three probes for each reel, in the row order of Lines, so that a row number there is
            // an index here.
            reels[r].rayCasters = Enumerable.Range(0, 3).Select(j => new SceneObject($"Row{j}", reelObj).AddComponent<RayCaster>()).ToArray();
        }
        machine.reels = reels;
        var lines = new SceneObject("Lines", root);
        // Line numbers start at 1 while the table starts at 0, hence the n - 1 below.
        for (int n = 1; n <= Lines.Length; n++)
        {
            var line = new SceneObject("Line " + n, lines).AddComponent<LineBehavior>();
            line.number = n;
            line.rayCasters = Lines[n - 1].Select((row, reel) => (RayCaster?)reels[reel].RayCasters[row]).ToArray();
            FrameworkPayTable.ColourLine(line);
        }
        return machine;
    }

    /// <summary>
    /// One component plays both roles, slot host and pay table source. The members that return null
    /// offer no particles, jump targets or win prefabs, as nothing spins in this scene.
    /// </summary>
    private sealed class ShowcaseMachine : Component, ISlotHost, IPayTableSource
    {
        public SlotGroupBehavior[] reels = Array.Empty<SlotGroupBehavior>();
        public SlotIcon[] slotIcons { get; set; } = Array.Empty<SlotIcon>();
        public List<PayLine> payTable { get; } = new();
        public SlotGroupBehavior[] Reels => reels;
        public SceneObject? ParticlesTemplate => null;
        public Transform? TopJumpTarget => null;
        public Transform? BottomJumpTarget => null;
        public WinSymbolBehavior? GetWinPrefab(string tag) => null;
    }

    private sealed class OpenAtStart : Component
    {
        public PayTableController? template;
        /// <summary>
        /// The field is read when the delay ends, not when Start runs, so a template assigned after
        /// the component was added is still found.
        /// </summary>
        public override void Start() => TweenExt.DelayAction(sceneObject, 0.3f, () => GuiController.Instance?.ShowPopUp(template));
    }
}
