using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// What the symbol page of the pay table reads from a machine: its symbol set (a symbol's id is
/// its index) and its authored pay lines.
/// </summary>
public interface IPayTableSource
{
    SlotIcon[] slotIcons { get; }
    List<PayLine> payTable { get; }

    /// <summary>A slot controller's symbols and pay lines, read as they stand at each use.</summary>
    static IPayTableSource Of(SlotController slot) => new SlotControllerSource(slot);

    private sealed class SlotControllerSource(SlotController slot) : IPayTableSource
    {
        public SlotIcon[] slotIcons => slot.slotIcons ?? Array.Empty<SlotIcon>();
        public List<PayLine> payTable => slot.payTable ?? new List<PayLine>();
    }
}

/// <summary>
/// The pay table window: pages switched by arrow buttons, and on one of them a small diagram of
/// every pay line of the current machine, in line-number order.
/// </summary>
public sealed class PayTableController : PopUpsController
{
    public SceneObject?[] tabs = Array.Empty<SceneObject?>();
    public PayLineHelper? payLineHelperPrefab;
    public SceneObject? payLinesGridParent;
    public bool createPayLinesAuto = true;
    public int currTabIndex;
    /// <summary>The machine whose reels the diagrams follow: the current slot, else the scene's first machine.</summary>
    public ISlotHost? slot;

    public override void RefreshWindow()
    {
        if (createPayLinesAuto) CreatePayLinesInfo();
        SetActiveTab(currTabIndex);
        base.RefreshWindow();
    }

    public void CreatePayLinesInfo()
    {
        var current = SlotController.CurrentSlot;
        slot = (current.Exists() ? current : null) ?? slot ?? FirstMachine();
        if (!payLinesGridParent.Exists() || payLineHelperPrefab == null) return;

        // Opened again on the same copy, the grid shows each line once.
        foreach (var old in payLinesGridParent!.GetComponentsInChildren<PayLineHelper>(true))
            SceneObject.Destroy(old.sceneObject);

        // By number: names in text order would put line 10 before line 2.
        var lines = FindObjectsOfType<LineBehavior>()
            .Where(l => l.Exists() && !l.sceneObject.isBeingDestroyed)
            .OrderBy(l => l.number)
            .ThenBy(l => l.name, StringComparer.Ordinal)
            .ToList();
        var reels = slot?.Reels;
        for (int k = 0; k < lines.Count; k++)
        {
            var copy = Prefabs.Instantiate(payLineHelperPrefab.sceneObject, payLinesGridParent);
            var helper = copy?.GetComponent<PayLineHelper>();
            if (helper == null) continue;
            copy!.name = "PayLine " + lines[k].number;
            copy.transform.localScale = Vector3.One;
            helper.Create(lines[k], reels);
        }
    }

    private static ISlotHost? FirstMachine() => SceneObject.FindObjectsOfType<Component>().OfType<ISlotHost>().FirstOrDefault();

    public void SetActiveTab(int index)
    {
        if (tabs == null || tabs.Length == 0) return;
        currTabIndex = Math.Clamp(index, 0, tabs.Length - 1);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].Exists()) tabs[i]!.SetActive(i == currTabIndex);
    }

    public void NextTab_Click()
    {
        if (tabs == null || tabs.Length == 0) return;
        SetActiveTab((currTabIndex + 1) % tabs.Length);
    }

    public void PrevTab_Click()
    {
        if (tabs == null || tabs.Length == 0) return;
        SetActiveTab((currTabIndex - 1 + tabs.Length) % tabs.Length);
    }

    /// <summary>Every descendant of <paramref name="g"/>, depth first, appended to the list.</summary>
    public static void GetChilds(SceneObject? g, List<SceneObject> list) => g.GetChilds(list);
}

/// <summary>One line's diagram: a grid of rows × reels with the line's path in its own colour.</summary>
public sealed class PayLineHelper : Component
{
    /// <summary>Template of one cell.</summary>
    public Image? imagePanel;
    /// <summary>Template of one row of cells.</summary>
    public SceneObject? Line;
    /// <summary>Size of a cell and the gap between cells.</summary>
    public Vector2 cellSize = new(30f, 22f);
    public float cellGap = 3f;
    /// <summary>Where the grid's centre sits in the diagram.</summary>
    public Vector2 cellOffset;
    /// <summary>Shows the line's number, when set.</summary>
    public Text? numberText;

    public void Create(LineBehavior? lb, IReadOnlyList<SlotGroupBehavior?>? sGB)
    {
        if (!lb.Exists() || sGB == null || sGB.Count == 0) return;
        if (numberText.Exists()) numberText!.text = lb!.number.ToString(CultureInfo.InvariantCulture);
        int rows = sGB.Max(r => r.Exists() ? r!.RayCasters.Length : 0);
        if (rows < 1) return;
        var points = lb!.rayCasters ?? Array.Empty<RayCaster?>();
        for (int r = 0; r < rows; r++)
        {
            var colors = new Color[sGB.Count];
            for (int i = 0; i < sGB.Count; i++)
            {
                var reel = sGB[i];
                var own = reel.Exists() && r < reel!.RayCasters.Length ? reel.RayCasters[r] : null;
                var onLine = i < points.Length ? points[i] : null;
                colors[i] = own != null && onLine.Exists() && ReferenceEquals(own, onLine) ? lb.lineInfoColor : lb.lineInfoBGColor;
            }
            CreateRow(colors, r, rows);
        }
    }

    public void CreateRow(Color[] colors) => CreateRow(colors, sceneObject.Children.Count(c => c.GetComponent<PayLineRow>() != null), 1);

    private void CreateRow(Color[] colors, int index, int count)
    {
        if (Line == null || imagePanel == null || colors == null) return;
        var row = Prefabs.Instantiate(Line, sceneObject);
        if (row == null) return;
        row.name = "Row " + index;
        row.GetOrAddComponent<PayLineRow>();
        row.transform.localScale = Vector3.One;
        float stepY = cellSize.Y + cellGap, stepX = cellSize.X + cellGap;
        if (row.rectTransform != null)
        {
            row.rectTransform.sizeDelta = new Vector2(colors.Length * stepX - cellGap, cellSize.Y);
            row.rectTransform.anchoredPosition = cellOffset + new Vector2(0f, ((count - 1) / 2f - index) * stepY);
        }
        for (int i = 0; i < colors.Length; i++)
        {
            var cellObj = Prefabs.Instantiate(imagePanel.sceneObject, row);
            var cell = cellObj?.GetComponent<Image>();
            if (cell == null) continue;
            cellObj!.name = "Cell " + i;
            cellObj.transform.localScale = Vector3.One;
            if (cellObj.rectTransform != null)
            {
                cellObj.rectTransform.sizeDelta = cellSize;
                cellObj.rectTransform.anchoredPosition = new Vector2((i - (colors.Length - 1) / 2f) * stepX, 0f);
            }
            cell.color = colors[i];
        }
    }
}

/// <summary>Marks a row of a line diagram.</summary>
public sealed class PayLineRow : Component { }

/// <summary>A symbol's picture with its three pay texts.</summary>
public sealed class PayTableIcon : Component
{
    public Image? iconImage;
    public Text? iconText_3, iconText_4, iconText_5;
    public int iconId;

    /// <summary>Sets the picture and the id; the costs stay as the scene shows them.</summary>
    public void Init(Sprite? iconSprite, int iconId, int iconCost_3, int iconCost_4, int iconCost_5)
    {
        if (iconImage.Exists()) iconImage!.sprite = iconSprite;
        this.iconId = iconId;
    }
}

/// <summary>One row of the symbol page: a symbol and its pays for five, four and three in a row.</summary>
public sealed class PaytableSymb : Component
{
    public Text? pay5x, pay4x, pay3x;
    public Image? image;

    /// <summary>Fills this template and places a copy of it under <paramref name="parent"/>.</summary>
    public PaytableSymb? Create(SceneObject? parent, string pay5xS, string pay4xS, string pay3xS, string prefix, Sprite? symbSprite, bool setNativeSize)
    {
        if (pay5x.Exists()) pay5x!.text = prefix + pay5xS;
        if (pay4x.Exists()) pay4x!.text = prefix + pay4xS;
        if (pay3x.Exists()) pay3x!.text = prefix + pay3xS;
        image.SetImageSprite(symbSprite, setNativeSize);
        var copyObj = Prefabs.Instantiate(sceneObject, parent);
        var copy = copyObj?.GetComponent<PaytableSymb>();
        if (copy == null) return null;
        // A copy is built afresh from the template's blueprint, so it takes the filled values too.
        if (copy.pay5x.Exists()) copy.pay5x!.text = prefix + pay5xS;
        if (copy.pay4x.Exists()) copy.pay4x!.text = prefix + pay4xS;
        if (copy.pay3x.Exists()) copy.pay3x!.text = prefix + pay3xS;
        copy.image.SetImageSprite(symbSprite, setNativeSize);
        copyObj!.name = name + "(" + (symbSprite?.name ?? "null") + ")";
        return copy;
    }
}

/// <summary>Builds the symbol page: one row per symbol picture with its pays for runs of five, four and three.</summary>
public sealed class CreatePaytableSymbs : Component
{
    public PaytableSymb? prefab;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public IPayTableSource? slotController;
    public SceneObject? parent;
    public bool setNativeSize;

    public const int LineLength = 5;

    public void Create()
    {
        Log.Info("Create symbols: " + name);
        if (sprites == null || sprites.Length == 0) { Log.Error("sprite array is empty"); return; }
        if (prefab == null) { Log.Error("prefab - failed"); return; }
        if (slotController == null)
        {
            Log.Error("slotController - failed, try to find in hierarchy");
            var first = SceneObject.FindObjectOfType<SlotController>();
            slotController = first != null ? IPayTableSource.Of(first) : SceneObject.FindObjectsOfType<Component>().OfType<IPayTableSource>().FirstOrDefault();
            if (slotController == null) { Log.Error("slotController - failed"); return; }
        }
        if (!parent.Exists()) { Log.Error("parent - failed"); return; }

        var payTable = slotController.payTable ?? new List<PayLine>();
        Log.Info("Paytable length: " + payTable.Count);
        foreach (var old in parent!.GetComponentsInChildren<PaytableSymb>(true))
            SceneObject.Destroy(old.sceneObject);

        foreach (var sprite in sprites)
        {
            int index = GetIndexBySprite(sprite);
            Log.Info("Sprite: " + (sprite?.name ?? "null") + "; ID: " + index);
            var pays = new string[3];
            int[] counts = { 5, 4, 3 };
            for (int k = 0; k < counts.Length; k++)
            {
                var pl = GetPayLineForIndex(payTable, index, counts[k], LineLength);
                if (pl != null) Log.Info($"payLine{counts[k]}x found: {index}; {string.Join(", ", pl.line)}");
                pays[k] = pl != null ? pl.pay.ToString(CultureInfo.InvariantCulture) : "0";
            }
            prefab.Create(parent, pays[0], pays[1], pays[2], " - ", sprite, setNativeSize);
        }
    }

    /// <summary>The id of the first symbol showing this picture; −1 when none does.</summary>
    public int GetIndexBySprite(Sprite? sprite)
    {
        var icons = slotController?.slotIcons;
        if (icons == null || icons.Length == 0)
        {
            Log.Error("slotcontroller sloticons array is empty");
            return -1;
        }
        for (int i = 0; i < icons.Length; i++)
            if (icons[i] != null && sprite != null && ReferenceEquals(icons[i].iconSprite, sprite)) return i;
        return -1;
    }

    public SlotIcon? GetIconBySprite(Sprite? sprite)
    {
        int i = GetIndexBySprite(sprite);
        return i >= 0 ? slotController!.slotIcons[i] : null;
    }

    /// <summary>The first line of <paramref name="length"/> entries whose first <paramref name="count"/> are the symbol and no later one is.</summary>
    public static PayLine? GetPayLineForIndex(IReadOnlyList<PayLine?>? payLines, int index, int count, int length)
    {
        if (payLines == null || payLines.Count == 0)
        {
            Log.Error("slot controller paylines array is empty");
            return null;
        }
        foreach (var pl in payLines)
            if (pl?.line != null && pl.line.Length == length && IsArrayWithIndexes(pl.line, index, count)) return pl;
        return null;
    }

    public static bool IsArrayWithIndexes(int[]? indexes, int index, int count)
    {
        if (indexes == null || count > indexes.Length) return false;
        for (int i = 0; i < indexes.Length; i++)
            if ((i < count) != (indexes[i] == index)) return false;
        return true;
    }
}
