/*
 * Collects the pay lines beneath its object and keeps their selection in step with a count held by
 * the controls. Start subscribes to the count's change event, optionally replaces the existing
 * lines with generated ones, sorts and initialises them, and then requests the first selection.
 * Start and line clicks do not select lines themselves: they set the count on the controls, and
 * ChangeSelectedLinesHandler turns a reported count into Select and DeSelect calls. OnDestroy ends
 * the subscription.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Owns a machine's pay lines: can generate one per combination of row probes, keeps them sorted
/// by number, keeps lines 1..N selected where N is the controls' selected-lines count, and locks
/// the line buttons while the reels turn.
/// </summary>
public sealed class LinesController : Component, ISlotLines
{
    public ISlotHost? slot;
    public SlotControls? controls;
    public bool createAllPossibleLines;
    public bool selectAllLines = true;
    public SlotLineRenderer? slotLineRendererPrefab;
    public bool burnLinesAtStart = true;
    public TextMesh? winTextPrefab;
    public bool showWinText;
    public List<LineBehavior> Lines { get; private set; } = new();
    public float burnDelay;

    public int LinesCount => Lines?.Count ?? 0;

    /// <summary>
    /// The delegate given to the event, kept so that OnDestroy removes the same one; null when
    /// nothing was subscribed.
    /// </summary>
    private Action<int, bool>? selectedHandler;

    public override void Start()
    {
        slot ??= GetComponentInParent<ISlotHost>();
        if (controls.Exists())
        {
            // Subscribed before the selection at the end of Start, so a change reported by that
            // request is not missed.
            selectedHandler = ChangeSelectedLinesHandler;
            controls.ChangeSelectedLinesEvent.AddListener(selectedHandler);
        }

        if (createAllPossibleLines && slot != null)
        {
            foreach (var old in GetComponentsInChildren<LineBehavior>(true))
                SceneObject.Destroy(old.sceneObject);
            var reels = slot.Reels ?? Array.Empty<SlotGroupBehavior>();
            // A missing reel counts as having no rows, so its place in each combination is 0 and
            // its ray caster stays null.
            var counts = reels.Select(r => r.Exists() ? r.RayCasters.Length : 0).ToArray();
            var combos = CreateRCCombos(counts);
            for (int k = 0; k < combos.Count; k++)
            {
                var c = combos[k];
                var rcs = new RayCaster?[c.Length];
                // Row indexes start at 1, hence the minus one. Five reels of three rows give 243
                // lines, numbered from 1 in combination order.
                for (int i = 0; i < c.Length; i++) rcs[i] = c[i] > 0 ? reels[i].RayCasters[c[i] - 1] : null;
                CreateLine(rcs, k + 1);
            }
        }

        Lines = GetComponentsInChildren<LineBehavior>(true)
            .Where(l => !l.sceneObject.isBeingDestroyed)
            .OrderBy(l => l.number)
            .ToList();
        // All lines are initialised before the first selection below can reach them.
        foreach (var l in Lines) l.InitStart(slot, this, slotLineRendererPrefab);

        if (selectAllLines) SelectAllLines(burnLinesAtStart);
        else SelectFirstLine(burnLinesAtStart);
    }

    public override void OnDestroy()
    {
        if (controls.Exists() && selectedHandler != null) controls.ChangeSelectedLinesEvent.RemoveListener(selectedHandler);
        selectedHandler = null;
    }

    public void SelectAllLines(bool burn)
    {
        // With generated lines, a positive count already held by the controls is left alone.
        if (createAllPossibleLines && controls.Exists() && controls.SelectedLinesCount > 0) return;
        if (LinesCount > 0 && controls.Exists()) controls.SetSelectedLinesCount(LinesCount, burn);
    }

    public void SelectFirstLine(bool burn)
    {
        if (controls.Exists()) controls.SetSelectedLinesCount(1, burn);
    }

    public void ChangeSelectedLinesHandler(int newCount, bool burn)
    {
        // Caps the count at the lines that exist. Zero or less deselects them all.
        int n = Math.Min(newCount, LinesCount);
        for (int p = 0; p < Lines.Count; p++)
        {
            var l = Lines[p];
            if (!l.Exists()) continue;
            // Only lines whose state differs are touched: going from 3 to 4 selects the fourth
            // alone, and the first three do not burn again.
            if (p < n && !l.IsSelected) l.Select(burn, burnDelay);
            else if (p >= n && l.IsSelected) l.DeSelect();
        }
    }

    public void LineButton_Click(LineBehavior? line)
    {
        if (!line.Exists() || !line.LineButton.Exists() || !line.LineButton.interactable || !controls.Exists()) return;
        controls.SetSelectedLinesCount(line.number - (line.IsSelected ? 1 : 0), true);
    }

    public void SetControlActivity(bool activity)
    {
        foreach (var b in GetComponentsInChildren<LineButtonBehavior>(true)) b.interactable = activity;
    }

    public LineBehavior CreateLine(RayCaster?[] raycasters, int number)
    {
        var o = new SceneObject("Line " + number, sceneObject);
        var l = o.AddComponent<LineBehavior>();
        // Cloned so that later changes to the caller's array do not reach the line. The new line
        // is not added to Lines; Start picks it up only because it collects afterwards.
        l.rayCasters = (RayCaster?[])(raycasters ?? Array.Empty<RayCaster?>()).Clone();
        l.number = number;
        return l;
    }

    /// <summary>
    /// Every combination of 1-based row indexes, one per reel, the last reel turning fastest;
    /// a reel without rows keeps 0 throughout.
    /// </summary>
    public static List<int[]> CreateRCCombos(int[]? counts)
    {
        var result = new List<int[]>();
        if (counts == null || counts.Length == 0) return result;
        // The first combination has 1 for each reel with rows and 0 for the others. If no reel has
        // rows, that all-zero entry is the only result.
        var c = counts.Select(n => n > 0 ? 1 : 0).ToArray();
        result.Add((int[])c.Clone());
        while (true)
        {
            // Works like an odometer: find the rightmost reel that can still advance, step it, and
            // set those to its right back to 1. Counts {2, 0, 2} give (1,0,1), (1,0,2), (2,0,1),
            // (2,0,2).
            int i = counts.Length - 1;
            while (i >= 0 && !(c[i] >= 1 && c[i] < counts[i])) i--;
            if (i < 0) break;
            c[i]++;
            for (int j = i + 1; j < c.Length; j++)
                if (c[j] >= 1) c[j] = 1;
            // A copy is stored because c goes on changing in the next round.
            result.Add((int[])c.Clone());
        }
        return result;
    }
}
