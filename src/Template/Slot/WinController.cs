/*
 * Turns the tiles under the reels' ray points into win results and plays their effects. InitCalc
 * copies the machine's settings, SearchWinSymbols fills in the line and scatter wins, and
 * HasAnyWinn adds the jackpot search; the totals and the display read what these left in the lines
 * and in the symbol lists, so they come afterwards. A display runs as a first pass with callbacks,
 * followed by silent repeats. WinShowCancel needs the symbol lists to remove the effects, so it
 * has to run before ResetLineWinning drops them. The Calc methods form a separate path that keeps
 * its own results and counts scatters from probe ids instead of tiles.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Finds and shows the wins of the slot machine on the same scene object: after the reels stop it
/// searches the selected lines, the scatters and the jackpot counts, gives the cycle its totals,
/// then shows the winning lines (one by one or together), the jackpot symbols and the scatter
/// symbols, pass after pass, until the next spin cancels the display.
/// </summary>
public sealed class WinController : Component
{
    public const float MinLineWinShowTime = 3f;

    public LinesController? linesController;
    public string winTag = "spritescale";
    public float lineWinShowTime = 5f;
    public WinData? scatterWin;
    public List<PayLine>? payTable;
    public List<ScatterPay>? scatterPayTable;
    /// <summary>
    /// Null before a search and after ResetLineWinning, and empty after a search without a scatter
    /// win; the display methods accept both.
    /// </summary>
    public List<SlotSymbol>? scatterWinSymbols;
    public List<SlotSymbol>? jackPotWinSymbols;
    public SlotGroupBehavior[]? slotGroupsBeh;
    public int scatter_id;
    public bool useScatter;
    public int megaJackPotCount = 10, maxiJackPotCount = 9, miniJackPotCount = 7;
    public bool useMegaJackPot, useMaxiJackPot, useMiniJackPot;
    /// <summary>
    /// With -1 the jackpot counts the most frequent visible symbol; any other value fixes the id to
    /// count.
    /// </summary>
    public int jp_symb_id = -1;
    public WinLineFlashing winLineFlashing = WinLineFlashing.All;
    public SlotController? slot;
    /// <summary>
    /// Besides running the repeats, this reference tells whether a display is still the current
    /// one: a callback compares it with the sequence it was created for.
    /// </summary>
    public TweenSeq? contTS;
    /// <summary>
    /// The sequence of the pass now playing; callbacks of an older pass see a different reference
    /// here and stop.
    /// </summary>
    public TweenSeq? onceTS;
    public WinDataCalc? scatterWinCalc;

    /// <summary>
    /// Evaluated anew at each use, so lines added or removed are seen at once; without a lines
    /// controller it is empty and the searches find no line wins.
    /// </summary>
    private IEnumerable<LineBehavior> LinesList =>
        linesController.Exists() && linesController.Lines != null ? linesController.Lines.Where(l => l.Exists()) : Enumerable.Empty<LineBehavior>();

    private IEnumerable<LineBehavior> WinLines => LinesList.Where(l => l.IsWinningLine);

    public void Validate()
    {
        // A configured 2 seconds becomes 3. Each pass calls this again, so a value changed at run
        // time is raised too.
        if (lineWinShowTime < MinLineWinShowTime) lineWinShowTime = MinLineWinShowTime;
    }

    public override void Start()
    {
        Validate();
        slot = GetComponent<SlotController>();
        // Comes before InitCalc, which reads the machine's fields once and would otherwise copy
        // them before the machine had started.
        slot?.EnsureStarted();
        InitCalc();
    }

    public override void OnDestroy() => WinShowCancel();

    /// <summary>Takes the machine's settings; the pay-table list is shared, so later edits of its contents are seen.</summary>
    public void InitCalc()
    {
        slot ??= GetComponent<SlotController>();
        if (slot == null)
        {
            Log.Warning("The win controller has no slot machine beside it; it finds no wins.");
            return;
        }
        // Lists and arrays are taken by reference, but the ids, counts and flags are copies: after
        // changing one of those on the machine, call InitCalc again. Without a machine the fields
        // keep their present values.
        payTable = slot.payTableFull;
        slotGroupsBeh = slot.slotGroupsBeh;
        scatter_id = slot.scatter_id;
        useScatter = slot.useScatter;
        scatterPayTable = slot.scatterPayTable;
        megaJackPotCount = slot.megaJackPotCount;
        maxiJackPotCount = slot.maxiJackPotCount;
        miniJackPotCount = slot.miniJackPotCount;
        useMegaJackPot = slot.useMegaJacPot;
        useMaxiJackPot = slot.useMaxiJacPot;
        useMiniJackPot = slot.useMiniJacPot;
        jp_symb_id = slot.jp_symbol_id;
    }

    // ---- the search

    /// <summary>The symbols under each reel's ray points, reel by reel, in ray-point order.</summary>
    private List<List<SlotSymbol>> VisibleSymbols()
    {
        var res = new List<List<SlotSymbol>>();
        if (slotGroupsBeh == null) return res;
        foreach (var reel in slotGroupsBeh)
        {
            // A missing reel still adds an empty row, so row indexes match reel indexes. Probes
            // that find no tile are skipped, so a row can be shorter than its reel's probe list.
            var rows = new List<SlotSymbol>();
            if (reel.Exists() && reel.RayCasters != null)
                foreach (var rc in reel.RayCasters)
                {
                    var s = rc.Exists() ? rc.GetSymbol() : null;
                    if (s.Exists()) rows.Add(s);
                }
            res.Add(rows);
        }
        return res;
    }

    public void SearchWinSymbols()
    {
        var table = payTable ?? new List<PayLine>();
        // Only selected lines are searched, and an unselected line keeps whatever result it had;
        // ResetLineWinning clears the old ones. The jackpot is not part of this search.
        foreach (var line in LinesList)
            if (line.IsSelected) line.FindWin(table);

        scatterWinSymbols = new List<SlotSymbol>();
        scatterWin = null;
        if (slotGroupsBeh != null)
            foreach (var reel in slotGroupsBeh)
                if (reel.Exists() && reel.HasSymbolInAnyRayCaster(scatter_id, out var found) && found != null)
                    scatterWinSymbols.AddRange(found.Where(s => s.Exists()));

        if (useScatter)
        {
            // The count covers all reels together, wherever the scatters lie.
            var pay = MatchScatter(scatterPayTable, scatterWinSymbols.Count);
            if (pay != null)
                scatterWin = new WinData(scatterWinSymbols, pay.freeSpins, pay.pay, pay.payMult, pay.freeSpinsMult, pay.WinEvent);
        }
        // Scatters that earn nothing must not light up: two of them with a table that starts at
        // three leave the list empty, so the display skips them.
        if (scatterWin == null) scatterWinSymbols = new List<SlotSymbol>();
    }

    /// <summary>The scatter entry for exactly <paramref name="count"/> scatters (at least one); the last one when several match.</summary>
    public static ScatterPay? MatchScatter(IReadOnlyList<ScatterPay?>? table, int count)
    {
        if (table == null || count < 1) return null;
        ScatterPay? found = null;
        // The count must match exactly and is no threshold: with entries for 3 and 5, four
        // scatters pay nothing, and neither do six.
        foreach (var s in table)
            if (s != null && s.scattersCount >= 1 && s.scattersCount == count) found = s;
        return found;
    }

    /// <summary>The tiers and counts a jackpot search tests, mega first.</summary>
    public readonly record struct JackPotRules(bool useMini, int miniCount, bool useMaxi, int maxiCount, bool useMega, int megaCount, int symbolId)
    {
        public bool AnyTier => useMini || useMaxi || useMega;
    }

    /// <summary>
    /// The jackpot of the visible symbols: the counted id is the given one, or with -1 the most
    /// frequent (ties go to the id met first, reel by reel, ray point by ray point); the highest
    /// tier in use whose count (at least 1) it reaches wins. <paramref name="winners"/> holds that
    /// id's symbols on a win.
    /// </summary>
    public static JackPotType FindJackPot<T>(IEnumerable<IEnumerable<T>> reels, Func<T, int> idOf, JackPotRules rules, out List<T>? winners)
    {
        winners = null;
        var groups = new Dictionary<int, List<T>>();
        // Records the ids in the order they were met, because a Dictionary promises no enumeration
        // order and ties depend on it.
        var order = new List<int>();
        foreach (var reel in reels)
            foreach (var s in reel)
            {
                int id = idOf(s);
                if (!groups.TryGetValue(id, out var list))
                {
                    groups[id] = list = new List<T>();
                    order.Add(id);
                }
                list.Add(s);
            }

        List<T>? counted;
        if (rules.symbolId != -1)
        {
            if (!groups.TryGetValue(rules.symbolId, out counted)) return JackPotType.None;
        }
        else
        {
            counted = null;
            foreach (var id in order)
                if (counted == null || groups[id].Count > counted.Count) counted = groups[id];
            if (counted == null) return JackPotType.None;
        }

        int n = counted.Count;
        // Tiers are tested from the top down and a tier that is off is passed over. With counts
        // 10, 9 and 7, nine tiles win maxi, or mini when maxi is off. A configured count below 1
        // disables its tier, since any number of tiles would reach it.
        JackPotType won =
            rules.useMega && rules.megaCount >= 1 && n >= rules.megaCount ? JackPotType.Mega :
            rules.useMaxi && rules.maxiCount >= 1 && n >= rules.maxiCount ? JackPotType.Maxi :
            rules.useMini && rules.miniCount >= 1 && n >= rules.miniCount ? JackPotType.Mini :
            JackPotType.None;
        if (won != JackPotType.None) winners = counted;
        return won;
    }

    /// <summary>
    /// Built from the current fields at each read. The arguments are positional and run mini, maxi,
    /// mega, so swapping two pairs would still compile.
    /// </summary>
    public JackPotRules Rules => new(useMiniJackPot, miniJackPotCount, useMaxiJackPot, maxiJackPotCount, useMegaJackPot, megaJackPotCount, jp_symb_id);

    public JackPotType GetJackPotWin()
    {
        var rules = Rules;
        if (!rules.AnyTier) return JackPotType.None;
        jackPotWinSymbols = null;
        // Reads the tiles under the probes at the time of the call, so the reels must be at rest.
        // The winners are kept for the display, and the list is null when no tier is reached.
        var type = FindJackPot(VisibleSymbols(), s => s.IconID, rules, out var winners);
        jackPotWinSymbols = winners;
        return type;
    }

    public bool HasScatterWin() => scatterWin != null;

    public bool HasAnyWinn(out bool hasLineWin, out bool hasScatterWin, out JackPotType jackPotType)
    {
        hasLineWin = LinesList.Any(l => l.IsWinningLine);
        hasScatterWin = useScatter && scatterWin != null;
        // Called outside the final condition so that the jackpot search runs, and fills
        // jackPotWinSymbols, even when a line or scatter has already won.
        jackPotType = GetJackPotWin();
        return hasLineWin || hasScatterWin || jackPotType != JackPotType.None;
    }

    private IEnumerable<WinData> AllWins()
    {
        // The shared source of the coin, spin and multiplier totals. Jackpots are not in it; they
        // are reported only by their type.
        foreach (var l in WinLines) if (l.win != null) yield return l.win;
        if (scatterWin != null) yield return scatterWin;
    }

    public int GetWinCoins()
    {
        long sum = 0;
        // Summed as long so that many large pays cannot overflow before the clamp. A negative pay
        // counts as 0: 50, -20 and 30 give 80. The pay multiplier is not applied here.
        foreach (var w in AllWins()) sum += Math.Max(0, w.pay);
        return MathVlSat.Clamp(sum);
    }

    public int GetWinSpins()
    {
        long sum = 0;
        foreach (var w in AllWins()) sum += Math.Max(0, w.freeSpins);
        return MathVlSat.Clamp(sum);
    }

    public int GetWinLinesCount() => WinLines.Count();

    /// <summary>Product of the pay multipliers, each counted as at least 1.</summary>
    public int GetPayMultiplier() => Product(AllWins().Select(w => w.payMult));

    /// <summary>Product of the free-spin multipliers; zero or negative ones count as 1, so a win never takes spins away.</summary>
    public int GetFreeSpinsMultiplier() => Product(AllWins().Select(w => w.freeSpinsMult));

    /// <summary>Multiplies, each factor below 1 counted as 1, saturating.</summary>
    public static int Product(IEnumerable<int> factors)
    {
        // Starting at 1 makes an empty list, a spin without wins, neutral. Factors 2, 0 and 3 give
        // 6.
        int p = 1;
        foreach (var f in factors) p = MathVlSat.Mul(p, f <= 1 ? 1 : f);
        return p;
    }

    public void StartLineEvents()
    {
        // Raises the events of winning lines only; the scatter's event stays in scatterWin for the
        // caller.
        foreach (var l in WinLines)
            if (l.win?.winEvent is { } e && e.listenerCount > 0) e.Invoke();
    }

    // ---- the display

    public void WinEffectsShow(bool flashingLines, bool showSymbolParticles)
    {
        // Ends flashing and burning from an earlier display before particles are switched. With
        // showSymbolParticles false, the calls below remove particles already on the tiles.
        HideAllLines();
        foreach (var l in WinLines) l.ShowWinSymbolsParticles(showSymbolParticles);
        var stars = slot.Exists() ? slot.particlesStars : null;
        if (useScatter && scatterWinSymbols is { Count: > 0 })
            foreach (var s in scatterWinSymbols) if (s.Exists()) s.ShowParticles(showSymbolParticles, stars);
        if (jackPotWinSymbols is { Count: > 0 })
            foreach (var s in jackPotWinSymbols) if (s.Exists()) s.ShowParticles(showSymbolParticles, stars);
    }

    public void WinSymbolShow(WinLineFlashing flashLine, Action<WinData?>? lineWinCallBack, Action? scatterWinCallBack, Action? jackPotWinCallBack, Action? completeCallBack)
    {
        // Kept in a field because every repeated pass reads the mode again when it builds its
        // steps.
        winLineFlashing = flashLine;
        WinSymbolShowContinuous(lineWinCallBack, scatterWinCallBack, jackPotWinCallBack, completeCallBack);
    }

    public void WinSymbolShowContinuous(Action<WinData?>? lineWinCallBack, Action? scatterWinCallBack, Action? jackPotWinCallBack, Action? completeCallBack)
    {
        contTS?.Break();
        var cont = new TweenSeq();
        contTS = cont;
        // One repeat: the effects of the previous pass are removed first, then a pass runs without
        // win callbacks, so whatever those do happens once per display. Passing next as the
        // completion makes the cycle wait until the pass has ended.
        cont.Add(next =>
        {
            foreach (var l in LinesList) l.LineWinCancel();
            if (useScatter && scatterWinSymbols != null)
                foreach (var s in scatterWinSymbols) if (s.Exists()) s.DestroyWinObject();
            if (jackPotWinSymbols != null)
                foreach (var s in jackPotWinSymbols) if (s.Exists()) s.DestroyWinObject();
            WinSymbolShowOnce(null, null, null, next);
        });
        WinSymbolShowOnce(lineWinCallBack, scatterWinCallBack, jackPotWinCallBack, () =>
        {
            completeCallBack?.Invoke();
            // The completion callback may have cancelled this display or started another one; then
            // contTS no longer equals cont and no repeat begins.
            if (contTS == cont) cont.StartCycle();
        });
    }

    public void WinSymbolShowOnce(Action<WinData?>? lineWinCallBack, Action? scatterWinCallBack, Action? jackPotWinCallBack, Action? completeCallBack)
    {
        onceTS?.Break();
        var ts = new TweenSeq();
        // Assigned before any step runs, because the callbacks compare onceTS with ts to learn
        // whether their pass is still current.
        onceTS = ts;
        Validate();
        float t = lineWinShowTime;
        // A snapshot: the lines of this pass stay the same even if the winning state changes while
        // it plays.
        var lines = WinLines.ToList();

        void ShowLine(LineBehavior line, Action done, bool flash)
        {
            if (flash)
            {
                line.LineFlashing(true);
                line.SetLineVisible(true);
            }
            line.LineWinPlay(winTag, t, win =>
            {
                // a pass cancelled or replaced since: its late end must not touch the new display
                if (onceTS != ts) return;
                if (flash)
                {
                    line.LineFlashing(false);
                    line.SetLineVisible(false);
                }
                lineWinCallBack?.Invoke(win);
                done();
            });
        }

        switch (winLineFlashing)
        {
            case WinLineFlashing.Sequenced:
                // Each line is its own step, so the next one starts only when the previous calls
                // done. Without winning lines no step is added.
                foreach (var line in lines) ts.Add(done => ShowLine(line, done, true));
                break;
            case WinLineFlashing.All:
            case WinLineFlashing.None:
                bool flash = winLineFlashing == WinLineFlashing.All;
                // All lines share one step, which finishes when the parallel group reports its
                // end. All and None differ only in whether the lines flash.
                ts.Add(done =>
                {
                    var pt = new ParallelTween();
                    foreach (var line in lines) pt.Add(d => ShowLine(line, d, flash));
                    pt.Start(done);
                });
                break;
        }

        // The pattern variable holds the list found now, so the step keeps its tiles even if
        // ResetLineWinning sets the field to null before it runs. The same goes for the scatters
        // below.
        if (jackPotWinSymbols is { Count: > 0 } jp)
            ts.Add(done => ShowGroup(jp, t, () => { if (onceTS == ts) { jackPotWinCallBack?.Invoke(); done(); } }));
        if (useScatter && scatterWinSymbols is { Count: > 0 } sc)
            ts.Add(done => ShowGroup(sc, t, () => { if (onceTS == ts) { scatterWinCallBack?.Invoke(); done(); } }));
        // Added whatever was won, as the last step, so the caller's completion follows the line,
        // jackpot and scatter steps.
        ts.Add(done =>
        {
            completeCallBack?.Invoke();
            done();
        });
        ts.Start();
    }

    private void ShowGroup(List<SlotSymbol> symbols, float t, Action done)
    {
        var pt = new ParallelTween();
        foreach (var s in symbols.ToArray())
            pt.Add(d =>
            {
                // A tile that is gone reports its end at once; otherwise the group would wait for
                // it and the sequence would stall.
                if (!s.Exists()) { d(); return; }
                s.ShowWinPrefab(winTag);
                // The tween serves only as a timer of t seconds; its value is not used. A tile
                // without a matching win prefab still takes its full time.
                SimpleTween.Value(s.sceneObject, 0f, 1f, t).AddCompleteCallBack(d);
            });
        pt.Start(done);
    }

    public void WinShowCancel()
    {
        onceTS?.Break();
        contTS?.Break();
        // Cleared before the lines and tiles are cleaned up, so a completion that arrives during
        // or after the cancel fails its comparison and is dropped.
        onceTS = contTS = null;
        if (linesController.Exists() && linesController.Lines != null)
            foreach (var l in linesController.Lines) if (l.Exists()) l.LineWinCancel();
        if (useScatter && scatterWinSymbols != null)
            foreach (var s in scatterWinSymbols) if (s.Exists()) s.DestroyWinObject();
        if (jackPotWinSymbols != null)
            foreach (var s in jackPotWinSymbols) if (s.Exists()) s.DestroyWinObject();
    }

    public void ResetLineWinning()
    {
        foreach (var l in LinesList) l.ResetLineWinning();
        // Run this only after WinShowCancel: once the lists are gone, the effects on their tiles
        // can no longer be found from here.
        scatterWin = null;
        scatterWinSymbols = null;
        jackPotWinSymbols = null;
    }

    public void HideAllLines()
    {
        // Switches off flashing and burning on all lines, winning or not; it does not call
        // SetLineVisible.
        foreach (var l in LinesList)
        {
            l.LineFlashing(false);
            l.LineBurn(false, 0f, null);
        }
    }

    public void ShowSelectedLines(bool flashing)
    {
        foreach (var l in LinesList)
        {
            // Only selected lines are made visible, but the flashing state is set on all of them,
            // so passing false also stops unselected ones.
            if (l.IsSelected) l.SetLineVisible(true);
            l.LineFlashing(flashing);
        }
    }

    // ---- the measurement path

    public void SearchWinCalc()
    {
        var table = payTable ?? new List<PayLine>();
        // Lines are chosen here by being active in the scene, not by IsSelected as in
        // SearchWinSymbols.
        foreach (var l in LinesList) if (l.sceneObject.activeInHierarchy) l.FindWinCalc(table);
        scatterWinCalc = null;
        // Scatters are counted from the ids written into the probes, so no tile has to be in
        // place. The count then needs an exact table entry, as in the real search.
        int count = 0;
        if (slotGroupsBeh != null)
            foreach (var reel in slotGroupsBeh)
                if (reel.Exists() && reel.RayCasters != null)
                    foreach (var rc in reel.RayCasters) if (rc.Exists() && rc.ID == scatter_id) count++;
        if (useScatter && MatchScatter(scatterPayTable, count) is { } pay)
            scatterWinCalc = new WinDataCalc(count, pay.freeSpins, pay.pay, pay.payMult);
    }

    private IEnumerable<WinDataCalc> LineCalcs() => LinesList.Where(l => l.winCalc != null).Select(l => l.winCalc!);

    /// <summary>
    /// Adds the pays as they are, without raising negative ones to 0 as GetWinCoins does. The
    /// scatter's part is read separately through the scatter getters.
    /// </summary>
    public int GetLineWinCoinsCalc() => MathVlSat.Clamp(LineCalcs().Sum(w => (long)w.pay));
    public int GetLineWinSpinsCalc() => MathVlSat.Clamp(LineCalcs().Sum(w => (long)w.freeSpins));
    public int GetWinLinesCountCalc() => LineCalcs().Count();
    public int GetLinePayMultiplierCalc()
    {
        int p = 1;
        // Only 0 is replaced by 1, so 2, 0 and 5 give 10; a negative multiplier keeps its sign
        // here, unlike in Product.
        foreach (var w in LineCalcs()) p = MathVlSat.Mul(p, w.payMult == 0 ? 1 : w.payMult);
        return p;
    }
    public int GetScatterWinCoinsCalc() => scatterWinCalc?.pay ?? 0;
    public int GetScatterWinSpinsCalc() => scatterWinCalc?.freeSpins ?? 0;
    /// <summary>
    /// Without a scatter win the multiplier is 1, neutral in a product, whereas the coin and spin
    /// getters return 0, neutral in a sum.
    /// </summary>
    public int GetScatterPayMultiplierCalc() => scatterWinCalc == null ? 1 : scatterWinCalc.payMult == 0 ? 1 : scatterWinCalc.payMult;
}
