/*
 * Tests the pay table popup, meaning its line diagrams and tabs, and the tool that builds one row
 * per symbol with its pays. For the popup, Make builds a five-reel rig, numbered lines and a
 * diagram template; RefreshWindow then fills the grid, which the tests read back through Diagrams
 * and Grid as cell colours. The symbol tool takes its data from FakePaySource through
 * IPayTableSource, so it needs no real machine. Rebuilding is tested by calling the same method
 * twice and stepping the host, so that replaced objects are gone or marked before counting.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>A machine's symbol set and pay lines, for the symbol page.</summary>
internal sealed class FakePaySource : Component, IPayTableSource
{
    public SlotIcon[] slotIcons { get; set; } = Array.Empty<SlotIcon>();
    public List<PayLine> payTable { get; set; } = new();
}

public class PayTablePopupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Clearly different colours for cells on and off the path, so a cell's colour alone tells
    /// whether the line crosses it.
    /// </summary>
    private static readonly Color On = new(1f, 0f, 0f, 1f), Off = new(0f, 0f, 1f, 1f);

    /// <summary>The popup with its diagram template and an empty grid, on a machine of 5 reels × 3 rows.</summary>
    private (PayTableController popup, SlotRig rig) Make(int lineCount, Func<int, int[]> rowsOfLine)
    {
        var rig = new SlotRig(6, new[] { 3, 3, 3, 3, 3 }, _ => SlotRig.Counting(6));
        // made in reverse, so neither creation order nor names decide the grid's order
        for (int n = lineCount; n >= 1; n--)
        {
            var l = new SceneObject("Line " + n, rig.machine.sceneObject).AddComponent<LineBehavior>();
            l.number = n;
            var rows = rowsOfLine(n);
            // Rows are 0-based indexes into a reel's ray casters, and the position in the array is
            // the reel.
            l.rayCasters = rows.Select((row, reel) => (RayCaster?)rig.machine.reels[reel].RayCasters[row]).ToArray();
            l.lineInfoColor = On;
            l.lineInfoBGColor = Off;
        }
        var root = SceneObject.CreateUI("PayTable", null);
        var popup = root.AddComponent<PayTableController>();
        // The cell and row templates are created first, because the diagram's blueprint below
        // hands them to its PayLineHelper.
        var cell = Prefabs.Make(new Blueprint("Cell", o => o.AddComponent<Image>()), root).GetComponent<Image>()!;
        var row = Prefabs.Make(new Blueprint("Row", _ => { }), root);
        popup.payLineHelperPrefab = Prefabs.Make<PayLineHelper>(new Blueprint("Diagram", o =>
        {
            var h = o.AddComponent<PayLineHelper>();
            h.imagePanel = cell;
            h.Line = row;
        }), root);
        popup.payLinesGridParent = SceneObject.CreateUI("Grid", root);
        popup.slot = rig.machine;
        _host.Step();
        return (popup, rig);
    }

    /// <summary>
    /// Keeps the grid's child order, which is the order the diagrams appear in and the one the test
    /// compares.
    /// </summary>
    private static List<PayLineHelper> Diagrams(PayTableController p) =>
        p.payLinesGridParent!.Children.Select(c => c.GetComponent<PayLineHelper>()).OfType<PayLineHelper>().ToList();

    /// <summary>
    /// Colours as [row][reel]. Only children with a PayLineRow count, so other objects below the
    /// diagram are not mistaken for rows.
    /// </summary>
    private static Color[][] Grid(PayLineHelper d) => d.sceneObject.Children
        .Where(c => c.GetComponent<PayLineRow>() != null)
        .Select(r => r.Children.Select(c => c.GetComponent<Image>()!.color).ToArray())
        .ToArray();

    [Fact]
    public void Diagrams_follow_line_numbers_and_draw_each_path_once_per_column()
    {
        // line n runs along row (n mod 3) except on reel 2, where it takes row ((n + 1) mod 3)
        int[] RowsOf(int n) => Enumerable.Range(0, 5).Select(reel => reel == 2 ? (n + 1) % 3 : n % 3).ToArray();
        var (popup, _) = Make(20, RowsOf);

        popup.RefreshWindow();
        popup.RefreshWindow(); // shown again on the same copy: still one diagram per line
        _host.Step();

        // Diagrams from the first refresh may still be listed while they await destruction, so
        // they are left out.
        var diagrams = Diagrams(popup).Where(d => !d.sceneObject.isBeingDestroyed).ToList();
        // The numbers have to ascend as numbers: sorting by name would put "PayLine 10" ahead of
        // "PayLine 2".
        Assert.Equal(Enumerable.Range(1, 20).Select(n => "PayLine " + n), diagrams.Select(d => d.name));
        foreach (var (d, n) in diagrams.Select((d, i) => (d, i + 1)))
        {
            var grid = Grid(d);
            Assert.Equal(3, grid.Length);
            Assert.All(grid, r => Assert.Equal(5, r.Length));
            for (int reel = 0; reel < 5; reel++)
            {
                var column = grid.Select(r => r[reel]).ToArray();
                // Exactly one lit cell per column, and the next check pins it to the row the line
                // takes on that reel.
                Assert.Equal(1, column.Count(c => c == On));
                Assert.Equal(On, column[RowsOf(n)[reel]]);
            }
        }
    }

    [Fact]
    public void A_line_or_reels_missing_draws_nothing()
    {
        var (popup, rig) = Make(1, _ => new[] { 0, 0, 0, 0, 0 });
        // The diagram is instantiated by hand so that Create can be called directly with a null
        // line, null reels and an empty reel array; none of these may add a row or throw.
        var d = Prefabs.Instantiate(popup.payLineHelperPrefab!.sceneObject, popup.payLinesGridParent)!.GetComponent<PayLineHelper>()!;
        var line = SceneObject.FindObjectOfType<LineBehavior>()!;
        d.Create(null, rig.machine.reels);
        d.Create(line, null);
        d.Create(line, Array.Empty<SlotGroupBehavior>());
        Assert.Empty(Grid(d));
    }

    [Fact]
    public void Tabs_show_one_page_clamp_and_wrap_both_ways()
    {
        var (popup, _) = Make(0, _ => Array.Empty<int>());
        var pages = Enumerable.Range(0, 4).Select(i => SceneObject.CreateUI("Page" + i, popup.sceneObject)).ToArray();
        // The popup holds no reference to this page and so cannot hide it; left active, it would
        // make Shown see two pages.
        pages[2].SetActive(false); // not a page of the popup: its slot is missing
        popup.tabs = new SceneObject?[] { pages[0], pages[1], null, pages[3] };
        // Fails unless exactly one page is active, so each call also checks that the former page
        // was hidden.
        int Shown() { Assert.Single(pages, p => p.activeSelf); return Array.FindIndex(pages, p => p.activeSelf); }

        popup.RefreshWindow();
        Assert.Equal(0, Shown());
        // Going back from tab 0 wraps to 3, the last of four, and going forward from 3 wraps to 0.
        // SetActiveTab clamps instead: 99 becomes 3 and -5 becomes 0.
        popup.PrevTab_Click();
        Assert.Equal(3, popup.currTabIndex);
        Assert.Equal(3, Shown());
        popup.NextTab_Click();
        Assert.Equal(0, Shown());
        popup.NextTab_Click();
        popup.NextTab_Click(); // onto the missing page: nothing else stays shown
        Assert.Equal(2, popup.currTabIndex);
        Assert.All(pages, p => Assert.False(p.activeSelf));
        popup.SetActiveTab(99);
        Assert.Equal(3, Shown());
        popup.SetActiveTab(-5);
        Assert.Equal(0, Shown());
    }

    [Fact]
    public void Symbol_rows_show_the_pay_tables_runs_of_five_four_and_three()
    {
        var sprites = Enumerable.Range(0, 4).Select(i => new Sprite(Texture.White, name: "sym" + i)).ToArray();
        var source = new SceneObject("Machine").AddComponent<FakePaySource>();
        // A symbol's id in the pay lines is its index in slotIcons, so id 0 belongs to sym0 and
        // its row must show that sprite.
        source.slotIcons = sprites.Select(s => new SlotIcon { iconSprite = s }).ToArray();
        const int X = -1;
        // A run is the symbol in the first places with -1 in all the rest. Symbol 0 has runs of
        // three, four and five paying 5, 20 and 100, symbol 2 has only a three-run paying 7, and
        // symbol 3 has no entry, so its row shows zeros.
        source.payTable = new List<PayLine>
        {
            new(new[] { 0, 0, 0, X, X }, 5, 0),
            new(new[] { 0, 0, 0, 0, X }, 20, 0),
            new(new[] { 0, 0, 0, 0, 0 }, 100, 0),
            // a four-run that also names the symbol later is no run of four
            new(new[] { 1, 1, 1, 1, 1 }, 250, 0),
            new(new[] { 1, 1, 1, X, 1 }, 999, 0),
            new(new[] { 2, 2, 2, X, X }, 7, 0),
            new(new[] { 2, 2, 2, X }, 8, 0), // not five long
        };
        var root = SceneObject.CreateUI("Symbols", null);
        var list = SceneObject.CreateUI("List", root);
        var tool = root.AddComponent<CreatePaytableSymbs>();
        tool.prefab = Prefabs.Make<PaytableSymb>(new Blueprint("SymbRow", o =>
        {
            var s = o.AddComponent<PaytableSymb>();
            s.pay5x = SceneObject.CreateUI("P5", o).AddComponent<Text>();
            s.pay4x = SceneObject.CreateUI("P4", o).AddComponent<Text>();
            s.pay3x = SceneObject.CreateUI("P3", o).AddComponent<Text>();
            s.image = SceneObject.CreateUI("Img", o).AddComponent<Image>();
        }), root);
        tool.sprites = sprites;
        tool.parent = list;
        tool.slotController = source;

        tool.Create();
        tool.Create(); // built again: the old rows go
        _host.Step();

        var rows = list.Children.Where(c => !c.isBeingDestroyed).Select(c => c.GetComponent<PaytableSymb>()!).ToList();
        // Row names carry the sprite's name and follow the order of the sprites array. Four names
        // after two builds show that the second build replaced the first.
        Assert.Equal(new[] { "SymbRow(sym0)", "SymbRow(sym1)", "SymbRow(sym2)", "SymbRow(sym3)" }, rows.Select(r => r.name));
        var shown = rows.Select(r => (r.pay5x!.text, r.pay4x!.text, r.pay3x!.text, r.image!.sprite)).ToList();
        Assert.Equal((" - 100", " - 20", " - 5", sprites[0]), shown[0]);
        // Symbol 1 keeps its five-run of 250, while the 999 entry counts neither as four nor as
        // three, because the symbol returns after the gap.
        Assert.Equal((" - 250", " - 0", " - 0", sprites[1]), shown[1]);
        Assert.Equal((" - 0", " - 0", " - 7", sprites[2]), shown[2]);
        Assert.Equal((" - 0", " - 0", " - 0", sprites[3]), shown[3]);
    }

    /// <summary>
    /// Create checks sprites, prefab, pay source and parent in that order and stops at the first
    /// one missing, so each call here gets one step further than the last.
    /// </summary>
    [Fact]
    public void Symbol_tool_stops_on_missing_inputs_with_its_log_line()
    {
        using var log = Log.Capture();
        var tool = SceneObject.CreateUI("Symbols", null).AddComponent<CreatePaytableSymbs>();
        tool.Create();
        tool.sprites = new Sprite?[] { new(Texture.White, name: "a") };
        tool.Create();
        tool.prefab = Prefabs.Make<PaytableSymb>(new Blueprint("Row", o => o.AddComponent<PaytableSymb>()));
        tool.Create();
        // The third call found no source and logged both the search and its failure. With this one
        // in the scene the fourth call logs only the search, then stops at the missing parent.
        new SceneObject("Machine").AddComponent<FakePaySource>();
        tool.Create();
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(new[] { "sprite array is empty", "prefab - failed", "slotController - failed, try to find in hierarchy", "slotController - failed",
            "slotController - failed, try to find in hierarchy", "parent - failed" }, errors);
    }
}
