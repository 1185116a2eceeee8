using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// The framework's pay table window: a page of symbol pays and a page with a diagram of every pay
/// line, switched by arrows. Any framework slot scene can make it from its machine.
/// </summary>
public static class FrameworkPayTable
{
    public const string Description = "paytable";

    private static readonly Vector2 PanelSize = new(1560, 860);
    private static readonly Color CellColor = Color.Hex("#6E2A33");

    /// <summary>
    /// The popup template for a machine: <paramref name="source"/> gives its symbols and pay lines when
    /// the template is built, and <paramref name="symbols"/> are the pictures listed, in row order.
    /// </summary>
    public static Blueprint Popup(Func<IPayTableSource?> source, Func<Sprite?[]> symbols) => new("PayTablePopup", root =>
    {
        var (panel, size) = FrameworkPopups.Frame(root, PanelSize);
        var ctrl = root.AddComponent<PayTableController>();
        ctrl.description = Description;
        FrameworkPopups.ScaleFader(root, panel, 0.4f);
        FrameworkPopups.Band(panel, size, "Caption", "PAY TABLE", new Vector2(600, 110), 50, new Vector2(440, 70));

        var symbolsPage = Page(panel.sceneObject, "SymbolsPage", "SYMBOL PAYS · LINE BET × PAY");
        var symbolGrid = Ui.Node(symbolsPage, "Symbols", new Vector2(1440, 560), new Vector2(0, -30));
        var sprites = symbols();
        // three columns for a small set, four for a larger one, rows shrinking to fit the page
        int columns = sprites.Length <= 9 ? 3 : 4;
        int rows = Math.Max(1, (sprites.Length + columns - 1) / columns);
        var cell = new Vector2(columns == 3 ? 460 : 340, Math.Min(170, 560f / rows - 12));
        var sg = symbolGrid.AddComponent<CentredGrid>();
        sg.columns = columns;
        sg.step = new Vector2(cell.X + 20, cell.Y + 12);
        var tool = symbolGrid.AddComponent<CreatePaytableSymbs>();
        tool.prefab = Prefabs.Make<PaytableSymb>(SymbolRow(cell), root);
        tool.sprites = sprites;
        tool.parent = symbolGrid;
        tool.slotController = source();
        tool.Create();

        var linesPage = Page(panel.sceneObject, "LinesPage", "PAY LINES · PAID LEFT TO RIGHT");
        var grid = Ui.Node(linesPage, "Lines", new Vector2(1440, 560), new Vector2(0, -30));
        var lg = grid.AddComponent<CentredGrid>();
        lg.columns = 5;
        lg.step = new Vector2(270, 130);
        ctrl.payLinesGridParent = grid;
        ctrl.payLineHelperPrefab = Prefabs.Make<PayLineHelper>(Diagram(root), root);
        ctrl.tabs = new SceneObject?[] { symbolsPage, linesPage };

        FrameworkUi.Button(panel.sceneObject, "PrevTab", "<", FrameworkButton.Blue, new Vector2(150, 96), new Vector2(-220, -size.Y / 2 + 80), ctrl.PrevTab_Click);
        FrameworkUi.Button(panel.sceneObject, "NextTab", ">", FrameworkButton.Blue, new Vector2(150, 96), new Vector2(220, -size.Y / 2 + 80), ctrl.NextTab_Click);
        FrameworkUi.Button(panel.sceneObject, "Ok", "OK", FrameworkButton.Green, new Vector2(220, 96), new Vector2(0, -size.Y / 2 + 80), () => ctrl.CloseWindow());
        FrameworkUi.Close(panel.sceneObject, size, () => ctrl.CloseWindow());
    });

    private static SceneObject Page(SceneObject panel, string name, string title)
    {
        var page = Ui.Node(panel, name, new Vector2(1460, 640), new Vector2(0, 10));
        var t = FrameworkUi.Body(page, "PageTitle", title, 34, new Vector2(1200, 50), new Vector2(0, 290));
        t.font = GameFonts.Title;
        return page;
    }

    /// <summary>A symbol with its pays for five, four and three in a row.</summary>
    private static Blueprint SymbolRow(Vector2 size) => new("SymbolPay", root =>
    {
        root.rectTransform!.sizeDelta = size;
        var plate = Ui.Image(root, "Plate", FrameworkArt.Plate(), size);
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        var row = root.AddComponent<PaytableSymb>();
        float pic = size.Y - 24;
        float left = -size.X / 2 + 14 + pic / 2;
        row.image = Ui.Image(root, "Symbol", null, new Vector2(pic, pic), new Vector2(left, 0));
        row.image.raycastTarget = false;
        float lineStep = (size.Y - 20) / 3f;
        float textX = left + pic / 2 + 10;
        float payWidth = size.X / 2 - 20 - (textX + 60);
        Text Pay(string count, float y)
        {
            var label = FrameworkUi.Body(root, "Count" + count, count + "×", 28, new Vector2(60, lineStep), new Vector2(textX + 30, y));
            label.font = GameFonts.Title;
            var t = Ui.GoldTitle(root, "Pay" + count, "", 30, new Vector2(payWidth, lineStep), new Vector2(textX + 60 + payWidth / 2, y));
            t.alignment = TextAnchor.MiddleLeft;
            t.bestFit = true;
            t.minSize = 28;
            return t;
        }
        row.pay5x = Pay("5", lineStep);
        row.pay4x = Pay("4", 0);
        row.pay3x = Pay("3", -lineStep);
    });

    /// <summary>One line's diagram: its number over a grid of small cells.</summary>
    private static Blueprint Diagram(SceneObject templates)
    {
        var cell = Prefabs.Make(new Blueprint("Cell", o => o.AddComponent<Image>().raycastTarget = false), templates).GetComponent<Image>()!;
        var row = Prefabs.Make(new Blueprint("Row", _ => { }), templates);
        return new Blueprint("PayLine", root =>
        {
            root.rectTransform!.sizeDelta = new Vector2(250, 120);
            var back = Ui.Image(root, "Back", FrameworkArt.Plate(), new Vector2(250, 120));
            back.type = Image.Type.Sliced;
            back.raycastTarget = false;
            var h = root.AddComponent<PayLineHelper>();
            h.imagePanel = cell;
            h.Line = row;
            h.cellSize = new Vector2(28, 20);
            h.cellGap = 4;
            var n = Ui.GoldTitle(root, "Number", "", 34, new Vector2(60, 50), new Vector2(-88, 0));
            h.numberText = n;
            // the rows go in a box beside the number
            h.cellOffset = new Vector2(26, 0);
        });
    }

    /// <summary>The colour of the cells around a line's path in the diagrams.</summary>
    public static readonly Color DiagramCell = CellColor;
}
