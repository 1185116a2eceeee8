/*
 * Models slot pay lines: each line finds its best win, shows it, and tells listeners when it is
 * selected. InitStart links a line to its controller, host, renderer and button. FindWin leaves
 * the best match in win, and the flashing text, win play, particles and cleanup read that field
 * until it is reset or searched again. FindWinCalc is a separate search that reads IDs and fills
 * winCalc. Selection goes out through ChangeSelectionEvent, which the button picture and label
 * colour follow, while a button press goes to the controller. LineCreator derives editable handle
 * points from the line's ray points.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>A win found on a line (or the scatter symbols of a scatter win).</summary>
public sealed class WinData
{
    public List<SlotSymbol> symbols;
    public int freeSpins;
    public int pay;
    public int payMult = 1;
    public int freeSpinsMult = 1;
    public UIEvent? winEvent;

    public WinData(List<SlotSymbol>? symbols, int freeSpins, int pay, int payMult, int freeSpinsMult, UIEvent? lineEvent)
    {
        // A null list becomes an empty one, so code that walks the symbols of a win built here
        // needs no null check.
        this.symbols = symbols ?? new List<SlotSymbol>();
        this.freeSpins = freeSpins;
        this.pay = pay;
        this.payMult = payMult;
        this.freeSpinsMult = freeSpinsMult;
        winEvent = lineEvent;
    }

    public List<SlotSymbol> Symbols => symbols;
    public int FreeSpins => freeSpins;
    public int Pay => pay;
    public int PayMult => payMult;
    public int FreeSpinsMult => freeSpinsMult;
    public UIEvent? WinEvent => winEvent;

    /// <summary>Coins for one line bet with the multiplier; never negative.</summary>
    public long Coins => (long)Math.Max(0, pay) * Math.Max(0, payMult);

    /// <summary>Free spins with the multiplier; a negative multiplier counts as 1.</summary>
    public long Spins => (long)Math.Max(0, freeSpins) * (freeSpinsMult < 0 ? 1 : freeSpinsMult);

    /// <summary>Coins decide; free spins only break a tie.</summary>
    public bool BetterThan(WinData? other)
        => other == null || Coins > other.Coins || (Coins == other.Coins && Spins > other.Spins);

    public override string ToString()
        => "Pay: " + pay + " ; FreeSpin: " + freeSpins + " ; PayMult: " + payMult + " ; FreeSpinsMult: " + freeSpinsMult;
}

/// <summary>The lighter win record of the pay-out measurement: how many entries matched.</summary>
public sealed class WinDataCalc
{
    /// <summary>
    /// A count instead of the symbols themselves, so a record from this search cannot drive the win
    /// show.
    /// </summary>
    public int symbols;
    public int freeSpins;
    public int pay;
    public int payMult = 1;

    public WinDataCalc(int symbols, int freeSpins, int pay, int payMult)
    {
        this.symbols = symbols;
        this.freeSpins = freeSpins;
        this.pay = pay;
        this.payMult = payMult;
    }

    public long Coins => (long)Math.Max(0, pay) * Math.Max(0, payMult);

    public override string ToString() => "Pay: " + pay + " ; FreeSpin: " + freeSpins + " ; PayMult: " + payMult;
}

/// <summary>
/// One pay line: the row probes it reads (one per reel, left to right), its number, whether it
/// takes part in the win search, the win of the last search and how it is drawn.
/// </summary>
public sealed class LineBehavior : Component
{
    public int number;
    /// <summary>
    /// The index is the reel number and the position in a pay line's entries, so a missing point
    /// stays as a null slot rather than being removed.
    /// </summary>
    public RayCaster?[] rayCasters = Array.Empty<RayCaster?>();
    public WinData? win;
    public Color lineInfoColor = new(1f, 1f, 1f, 1f);
    public Color lineInfoBGColor = new(0f, 0f, 1f, 1f);
    public readonly UIEvent<bool> ChangeSelectionEvent = new();
    /// <summary>
    /// Written by RaycastersIndexesToString; setRaycastersString is the separate input that
    /// SetRaycastersFromString reads.
    /// </summary>
    public string getRaycastersString = "";
    public string setRaycastersString = "";
    public LinesController? linesController;
    public TextMesh? winText;
    public SlotLineRenderer? sLR;
    public ISlotHost? slot;
    public LineButtonBehavior? LineButton;
    public WinDataCalc? winCalc;

    public bool IsSelected { get; private set; }
    /// <summary>
    /// False until a win play ends, and set back to false at the start of each LineWinPlay.
    /// </summary>
    public bool IsWinTweenComplete { get; private set; }
    public bool IsWinningLine => win != null;
    /// <summary>
    /// The bare pay, without payMult: a win with pay 50 and payMult 3 gives 50 here, while
    /// win.Coins gives 150.
    /// </summary>
    public int WonCoins => win?.pay ?? 0;
    public int WonSpins => win?.freeSpins ?? 0;
    public bool IsWinningLineCalc => winCalc != null;

    /// <summary>
    /// Both delegates are kept so that OnDestroy can remove the same ones InitStart added.
    /// </summary>
    private Action<TouchPadEventArgs>? pressHandler;
    private Action<bool>? refreshHandler;

    /// <summary>
    /// Meant to run once per line, since each call makes another renderer copy and adds the
    /// listeners again. A null renderer template is accepted: the line is then not drawn, but its
    /// win search and callbacks still work.
    /// </summary>
    public void InitStart(ISlotHost? slot, LinesController? linesController, SlotLineRenderer? lineRendererPrefab)
    {
        this.linesController = linesController;
        this.slot = slot;
        rayCasters ??= Array.Empty<RayCaster?>();
        for (int i = 0; i < rayCasters.Length; i++)
            if (!rayCasters[i].Exists())
                Log.Warning($"Line {number}: the ray point for reel {i} is missing; pay lines that name a symbol there never match it.");

        if (lineRendererPrefab != null)
        {
            var copy = Prefabs.Instantiate(lineRendererPrefab.sceneObject, sceneObject);
            if (copy != null)
            {
                // The copy sits under the line, so unit scale and zero offset make its local space
                // match the line's before Create runs.
                copy.transform.localScale = Vector3.One;
                copy.transform.localPosition = Vector3.Zero;
                sLR = copy.GetComponent<SlotLineRenderer>();
                sLR?.Create(linesController, this);
            }
        }
        win = null;

        LineButton = GetComponentInChildren<LineButtonBehavior>(true);
        if (LineButton != null)
        {
            pressHandler = ButtonClickHandler;
            refreshHandler = LineButton.Refresh;
            LineButton.PointerDownEvent.AddListener(pressHandler);
            ChangeSelectionEvent.AddListener(refreshHandler);
        }
    }

    /// <summary>
    /// Undoes the listeners from InitStart; the null checks cover a line that was never initialised
    /// or has no button.
    /// </summary>
    public override void OnDestroy()
    {
        if (LineButton != null && pressHandler != null) LineButton.PointerDownEvent.RemoveListener(pressHandler);
        if (refreshHandler != null) ChangeSelectionEvent.RemoveListener(refreshHandler);
        pressHandler = null;
        refreshHandler = null;
    }

    /// <summary>
    /// Clears the old win first, so a null table or no match leaves no win. The first match is
    /// taken whatever it pays, and later ones replace it only when strictly better, so on a full
    /// tie the earlier table entry stays.
    /// </summary>
    public void FindWin(IReadOnlyList<PayLine?>? payTable)
    {
        win = null;
        if (payTable == null) return;
        foreach (var payLine in payTable)
        {
            var w = GetPayLineWin(payLine);
            if (w != null && w.BetterThan(win)) win = w;
        }
    }

    /// <summary>
    /// Matches one pay line against the symbols now at the ray points, or returns null. A negative
    /// entry accepts whatever is there and collects nothing: entries 3, 3, -1 need symbol 3 on
    /// reels 0 and 1, and the win then holds two symbols.
    /// </summary>
    public WinData? GetPayLineWin(PayLine? payLine)
    {
        // A shorter pay line would be read past its end, so it is refused. A longer one is
        // accepted and its extra entries are not read: with 3 ray points, entries 3 and 4 of a
        // five-entry line have no effect.
        if (payLine?.line == null || payLine.line.Length < rayCasters.Length) return null;
        var collected = new List<SlotSymbol>();
        for (int i = 0; i < rayCasters.Length; i++)
        {
            int want = payLine.line[i];
            if (want < 0) continue;
            var rc = rayCasters[i];
            var s = rc.Exists() ? rc.GetSymbol() : null;
            // A missing ray point yields a null symbol, so a single gap or mismatch rejects the
            // whole pay line unless that entry is negative.
            if (s == null || s.IconID != want) return null;
            collected.Add(s);
        }
        return new WinData(collected, payLine.freeSpins, payLine.pay, payLine.payMult, payLine.freeSpinsMult, payLine.LineEvent);
    }

    /// <summary>
    /// Same search as FindWin, but it stores its result in winCalc and leaves win alone, so
    /// measuring does not disturb a win being shown.
    /// </summary>
    public void FindWinCalc(IReadOnlyList<PayLine?>? payTable)
    {
        winCalc = null;
        if (payTable == null) return;
        foreach (var payLine in payTable)
        {
            var w = GetPayLineWinCalc(payLine);
            if (w == null) continue;
            // Coins decide, then free spins, compared without a multiplier because this record
            // carries none. Full ties keep the earlier entry.
            if (winCalc == null || w.Coins > winCalc.Coins || (w.Coins == winCalc.Coins && w.freeSpins > winCalc.freeSpins)) winCalc = w;
        }
    }

    /// <summary>
    /// Follows the same matching rules as GetPayLineWin, but compares the ray point's ID instead of
    /// fetching a symbol, and counts matches instead of collecting them.
    /// </summary>
    public WinDataCalc? GetPayLineWinCalc(PayLine? payLine)
    {
        if (payLine?.line == null || payLine.line.Length < rayCasters.Length) return null;
        int matched = 0;
        for (int i = 0; i < rayCasters.Length; i++)
        {
            int want = payLine.line[i];
            if (want < 0) continue;
            var rc = rayCasters[i];
            if (!rc.Exists() || rc.ID != want) return null;
            matched++;
        }
        return new WinDataCalc(matched, payLine.freeSpins, payLine.pay, payLine.payMult);
    }

    /// <summary>
    /// IsSelected is set before the event is raised, so a listener that reads it sees the new
    /// state. The event fires on each call, even if the line was already selected.
    /// </summary>
    public void Select(bool burn, float burnDelay)
    {
        IsSelected = true;
        LineBurn(burn, burnDelay, null);
        ChangeSelectionEvent.Invoke(true);
    }

    public void DeSelect()
    {
        IsSelected = false;
        LineBurn(false, 0f, null);
        ChangeSelectionEvent.Invoke(false);
    }

    /// <summary>
    /// Besides passing the flag to the renderer, this shows the floating win text, but only while
    /// flashing with a win that pays at least 1 and with the controller's text enabled. In other
    /// cases, such as a win of free spins alone, an existing text is hidden.
    /// </summary>
    public void LineFlashing(bool flashing)
    {
        if (sLR.Exists()) sLR.LineFlashing(flashing);
        var lc = linesController;
        if (lc.Exists() && flashing && win != null && lc.winTextPrefab != null && lc.showWinText && win.pay >= 1)
        {
            // Made on first need and then reused, so its position is the one worked out at that
            // moment.
            if (!winText.Exists()) winText = MakeWinText(lc.winTextPrefab);
            if (winText.Exists())
            {
                winText.sceneObject.SetActive(true);
                winText.text = win.pay.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        if (winText.Exists()) winText.sceneObject.SetActive(false);
    }

    private TextMesh? MakeWinText(TextMesh template)
    {
        var copy = Prefabs.Instantiate(template.sceneObject, null);
        if (copy == null) return null;
        // The middle point is in world space, so it is set while the copy has no parent yet; the
        // scale is set after parenting so that it is relative to the line.
        copy.transform.position = MiddlePoint();
        copy.SetParent(sceneObject, true);
        copy.transform.localScale = Vector3.One;
        return copy.GetComponent<TextMesh>();
    }

    // Where the floating win text sits: the middle ray point, or midway between the two middle ones.
    private Vector3 MiddlePoint()
    {
        // Missing points are dropped before the middle is taken. Five points give index 2, four
        // give the average of indexes 1 and 2, and none falls back to the line's own position.
        var pts = rayCasters.Where(r => r.Exists()).Select(r => r!.transform.position).ToList();
        if (pts.Count == 0) return transform.position;
        int c = pts.Count;
        return c % 2 == 1 ? pts[c / 2] : (pts[c / 2 - 1] + pts[c / 2]) * 0.5f;
    }

    public void LineBurn(bool burn, float burnDelay, Action? completeCallBack)
    {
        // Without a renderer the callback runs at once, so a caller waiting for the burn to end is
        // not left hanging.
        if (sLR.Exists()) sLR.LineBurn(burn, burnDelay, completeCallBack);
        else completeCallBack?.Invoke();
    }

    public void SetLineVisible(bool visible)
    {
        if (sLR.Exists()) sLR.SetLineVisible(visible);
    }

    /// <summary>
    /// Shows the win effect on all symbols of the win together for playTime, then removes the
    /// effects and calls back. With no win it completes at once and passes null.
    /// </summary>
    public void LineWinPlay(string? tag, float playTime, Action<WinData?>? comleteCallBack)
    {
        IsWinTweenComplete = false;
        var w = win;
        if (w?.symbols == null)
        {
            IsWinTweenComplete = true;
            comleteCallBack?.Invoke(null);
            return;
        }
        var group = new ParallelTween();
        foreach (var s in w.symbols)
        {
            var symbol = s;
            group.Add(done =>
            {
                if (symbol.Exists()) symbol.ShowWinPrefab(tag);
                // The timer runs even for a symbol that no longer exists, because each step has to
                // report done before the group can finish.
                SimpleTween.Value(sceneObject, 0f, 1f, playTime).AddCompleteCallBack(done);
            });
        }
        group.Start(() =>
        {
            IsWinTweenComplete = true;
            // Cleanup and callback read the win field, not the local w, so the win has to stay in
            // place until the play ends.
            LineWinCancel();
            comleteCallBack?.Invoke(win);
        });
    }

    /// <summary>
    /// Finds the symbols through win, so call it before ResetLineWinning or a new search;
    /// afterwards their effects can no longer be reached from here.
    /// </summary>
    public void LineWinCancel()
    {
        if (win?.symbols == null) return;
        foreach (var s in win.symbols)
            if (s.Exists()) s.DestroyWinObject();
    }

    public void ShowWinSymbolsParticles(bool activate)
    {
        if (win?.symbols == null) return;
        var template = slot?.ParticlesTemplate;
        foreach (var s in win.symbols)
            if (s.Exists()) s.ShowParticles(activate, template);
    }

    public void ResetLineWinning() => win = null;

    /// <summary>Each ray point's index within its reel, as "i;" text ("-1;" for a missing one).</summary>
    public string RaycastersIndexesToString()
    {
        var host = GetComponentInParent<ISlotHost>();
        var reels = host?.Reels;
        if (reels == null || reels.Length == 0) return "";
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < rayCasters.Length; i++)
        {
            if (!rayCasters[i].Exists()) { sb.Append("-1;"); continue; }
            // An existing ray point whose reel is missing or beyond the host's reels adds no entry
            // at all, so the text can hold fewer entries than the line has ray points.
            if (i < reels.Length && reels[i].Exists()) sb.Append(reels[i].GetRaycasterIndex(rayCasters[i])).Append(';');
        }
        getRaycastersString = sb.ToString();
        return getRaycastersString;
    }

    /// <summary>
    /// Replaces rayCasters from the index text, all or nothing: a wrong count or an index outside
    /// its reel leaves the current array untouched.
    /// </summary>
    public void SetRaycastersFromString()
    {
        var text = setRaycastersString;
        if (string.IsNullOrEmpty(text))
        {
            Log.Info("setRaycastersString: " + text + " - not falid");
            return;
        }
        var indexes = new List<int>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the decimal point style is allowed, so "2.0" reads as 2 while signed or spaced
            // parts are skipped. With three reels, "1;-1;2" yields two indexes and is refused by
            // the count check below.
            if (!decimal.TryParse(part, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)) continue;
            if (d != decimal.Truncate(d) || d > int.MaxValue) continue;
            indexes.Add((int)d);
        }
        Log.Info("indexes count from string : " + indexes.Count);
        var host = GetComponentInParent<ISlotHost>() as Component;
        // Without a host above the line, the reels of the whole scene are used. Index j is paired
        // with reels[j], so the order of this array decides which reel each number applies to.
        var reels = host != null ? host.GetComponentsInChildren<SlotGroupBehavior>(true) : SceneObject.FindObjectsOfType<SlotGroupBehavior>(true);
        Log.Info("slot groups count: " + reels.Length);
        if (indexes.Count != reels.Length)
        {
            Log.Info("setRaycastersString: " + text + " - not falid");
            return;
        }
        var found = new RayCaster?[indexes.Count];
        bool ok = true;
        for (int j = 0; j < indexes.Count; j++)
        {
            var rcs = reels[j].RayCasters;
            // Parsing lets no negative number through, so only the upper bound needs a check.
            if (indexes[j] < rcs.Length) found[j] = rcs[indexes[j]];
            else
            {
                Log.Info("not falid index : " + indexes[j]);
                ok = false;
            }
        }
        if (ok) rayCasters = found;
    }

    /// <summary>
    /// The line does not change its own selection here; the controller gets the line and decides
    /// what the press does.
    /// </summary>
    public void ButtonClickHandler(TouchPadEventArgs tpea)
    {
        if (linesController.Exists()) linesController.LineButton_Click(this);
    }
}

/// <summary>A line's touch button: reacts on press, shows a pressed picture while its line is selected.</summary>
public sealed class LineButtonBehavior : TouchPadMessageTarget
{
    public Sprite? normalSprite, pressedSprite;
    public SpriteRenderer? spriteRenderer;
    public bool interactable = true;

    public override void Start() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void Refresh(bool lineSelected)
    {
        // Looked up here as well as in Start, because a selection change can arrive before Start
        // has run.
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer.Exists()) spriteRenderer.sprite = lineSelected ? pressedSprite : normalSprite;
    }

    /// <summary>
    /// Shows the normal picture whatever the line's selection is; the next Refresh picks the right
    /// one.
    /// </summary>
    public void SetSprites(Sprite? normalSprite, Sprite? pressedSprite)
    {
        this.normalSprite = normalSprite;
        this.pressedSprite = pressedSprite;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = normalSprite;
    }
}

/// <summary>An editing aid that keeps a line's handle points (in the line's local space) for the renderers.</summary>
public sealed class LineCreator : Component
{
    public bool curveCreated;
    public List<Vector3> handlesPositions = new();
    public bool useLineInfoColor = true;
    public bool extendLine;

    public int HandlesCount => handlesPositions?.Count ?? 0;

    public override void Start() => CreateInitialHandles();

    public void CreateInitialHandles()
    {
        // Handles are built only once, so points edited by hand survive a later Start. SetInitial
        // clears the flag to force a rebuild.
        if (curveCreated) return;
        Log.Info("create initial curve");
        var line = GetComponent<LineBehavior>();
        handlesPositions = new List<Vector3>();
        // Missing ray points are skipped, so a handle's index need not equal its reel number.
        if (line != null)
            foreach (var rc in line.rayCasters)
                if (rc.Exists()) handlesPositions.Add(transform.InverseTransformPoint(rc.transform.position));
        if (handlesPositions.Count >= 2 && extendLine)
        {
            var h0 = handlesPositions[0];
            var h1 = handlesPositions[1];
            // Half the gap between the first two handles, used to lengthen both ends along X. With
            // handles at X -4, -2, 0, 2, 4, d is -1, so the new ends lie at -5 and 5.
            float d = (h0.X - h1.X) / 2f;
            var last = handlesPositions[^1];
            handlesPositions.Insert(0, new Vector3(h0.X + d, h0.Y, h0.Z));
            handlesPositions.Add(new Vector3(last.X - d, last.Y, last.Z));
        }
        curveCreated = true;
    }

    /// <summary>
    /// Discards the current handles, including edited ones, and derives them again from the ray
    /// points.
    /// </summary>
    public void SetInitial()
    {
        curveCreated = false;
        CreateInitialHandles();
    }

    public void AddPoint(int selectedIndex)
    {
        Log.Info("Add point: " + selectedIndex);
        // The new point goes midway between the selected handle and the next, so the last handle
        // is refused: of three handles, index 1 inserts at 2 and index 2 does nothing. A null list
        // counts as 0 and is refused too.
        if (selectedIndex < 0 || selectedIndex + 1 >= HandlesCount) return;
        var mid = (handlesPositions[selectedIndex] + handlesPositions[selectedIndex + 1]) * 0.5f;
        handlesPositions.Insert(selectedIndex + 1, mid);
    }

    public void RemovePoint(int selectedIndex)
    {
        Log.Info("Remove point: " + selectedIndex);
        if (selectedIndex < 0 || selectedIndex >= HandlesCount) return;
        handlesPositions.RemoveAt(selectedIndex);
    }

    /// <summary>Handles in world space, in order.</summary>
    public List<Vector3> WorldHandles() => (handlesPositions ?? new List<Vector3>()).Select(transform.TransformPoint).ToList();

    public void Display()
    {
        if (HandlesCount < 2) return;
        // no debug drawing in this engine; the handles are reported instead
        Log.Info("draw" + name);
    }

    /// <summary>
    /// Falls back to white when the line's own colour is switched off or there is no LineBehavior
    /// on this object.
    /// </summary>
    public Color GetLineColor()
    {
        var line = GetComponent<LineBehavior>();
        return useLineInfoColor && line != null ? line.lineInfoColor : Color.white;
    }

    public void OnChangeLine() { }
}

/// <summary>A pay line's label whose colour follows the line's selection.</summary>
public sealed class ChangeTextColor : Component
{
    public Color color1 = Color.white, color2 = Color.white;
    public Text? text;
    public TextMesh? textMesh;
    public LineBehavior? line;
    private Action<bool>? handler;

    public override void Start()
    {
        // References that were already set are kept; only empty ones are looked up, the line among
        // the parents.
        text ??= GetComponent<Text>();
        textMesh ??= GetComponent<TextMesh>();
        line ??= GetComponentInParent<LineBehavior>();
        SetColor(color1);
        if (line == null) return;
        handler = selected => SetColor(selected ? color2 : color1);
        line.ChangeSelectionEvent.AddListener(handler);
        // A line selected before this Start raised its event with no listener here, so the current
        // state is applied by hand.
        if (line.IsSelected) SetColor(color2);
    }

    public override void OnDestroy()
    {
        if (line != null && handler != null) line.ChangeSelectionEvent.RemoveListener(handler);
    }

    public void SetColor(Color color)
    {
        if (text.Exists()) text.color = color;
        if (textMesh.Exists()) textMesh.color = color;
    }

    public void SetColor1() => SetColor(color1);
    public void SetColor2() => SetColor(color2);
}
