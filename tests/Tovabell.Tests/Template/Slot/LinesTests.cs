/*
 * Tests the lines controller and its lines: generating and sorting lines, selecting them through
 * the controls and buttons, finding the best win, and playing or labelling it. Make assembles a
 * rig, a player, controls and a controller, then steps the host so that start-up has already run
 * when a test begins. Lines get a RecordingLineRenderer instead of a drawing one, so tests read
 * requests from its calls list without waiting for a burn. Win tests fix the visible symbols
 * through the window argument, call FindWin with a list of pay lines and inspect the line's win.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>Records what its line asks of it; a burn completes at once.</summary>
internal sealed class RecordingLineRenderer : SlotLineRenderer
{
    /// <summary>
    /// Requests in the order received, as plain text that tests compare exactly: a zero delay reads
    /// "burn 0" and a quarter second "burn 0.25".
    /// </summary>
    public readonly List<string> calls = new();
    public override void LineBurn(bool burn, float burnDelay, Action? completeCallBack)
    {
        calls.Add(burn ? $"burn {burnDelay}" : "hide");
        // Calling back immediately lets whatever waits for the burn go on within the same call; a
        // hide request never calls back.
        if (burn) completeCallBack?.Invoke();
    }
    public override void LineFlashing(bool flashing) => calls.Add(flashing ? "flash" : "still");
}

public class LinesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both fields are filled by Make, so a test has to call it before touching them.
    /// </summary>
    private SlotRig _rig = null!;
    private SlotControls _controls = null!;

    /// <summary>
    /// A machine with reels of the given rows; <paramref name="window"/>[r] lists reel r's symbols
    /// top row first. Lines come from <paramref name="lines"/> (rows per reel, 1-based, 0 none) or
    /// are generated.
    /// </summary>
    private LinesController Make(int[] rows, int[][]? window = null, int[][]? lines = null, bool buttons = false,
        Action<LinesController>? configure = null, int symbols = 10)
    {
        // A window is written top row first, as it is read on screen, while the strip handed to
        // the rig runs the other way, hence the Reverse.
        _rig = new SlotRig(symbols, rows, r => window != null ? window[r].Reverse().ToList() : SlotRig.Counting(symbols));
        new SceneObject("Player").AddComponent<SlotPlayer>().saveData = false;
        _controls = new SceneObject("Controls").AddComponent<SlotControls>();
        var lcObj = new SceneObject("Lines", _rig.machine.sceneObject);
        var lc = lcObj.AddComponent<LinesController>();
        lc.controls = _controls;
        _controls.linesController = lc;
        // The renderer comes from a prefab, so each line owns a separate recorder and its calls
        // can be checked line by line.
        lc.slotLineRendererPrefab = Prefabs.Make<RecordingLineRenderer>(new Blueprint("Rend", o => o.AddComponent<RecordingLineRenderer>(), ui: false), lcObj);
        if (lines == null) lc.createAllPossibleLines = true;
        else
            for (int k = 0; k < lines.Length; k++)
            {
                // made out of order: the controller sorts them by number
                int number = lines.Length - k;
                // Rows are 1-based here and ray casters 0-based. A row of 0 leaves a null entry,
                // which is how a test makes a line with a missing ray point.
                var l = lc.CreateLine(lines[number - 1].Select((row, reel) => row > 0 ? _rig.machine.reels[reel].RayCasters[row - 1] : null).ToArray(), number);
                if (buttons)
                {
                    var b = new SceneObject("Button", l.sceneObject);
                    b.AddComponent<SpriteRenderer>();
                    // The sprites are named so that a test can tell a button's state from the name
                    // of the sprite it shows.
                    b.AddComponent<LineButtonBehavior>().SetSprites(new Sprite(Texture.White, name: "off"), new Sprite(Texture.White, name: "on"));
                }
            }
        // Has to come before the host steps, so that settings such as selectAllLines and burnDelay
        // are in place when the controller starts.
        configure?.Invoke(lc);
        _host.Step();
        _host.Step();
        return lc;
    }

    private static RecordingLineRenderer Rend(LineBehavior l) => (RecordingLineRenderer)l.sLR!;
    private static string Selected(LinesController lc) => string.Concat(lc.Lines.Select(l => l.IsSelected ? "S" : "."));

    /// <summary>
    /// Rows are 1-based, and a reel without rows keeps the value 0 and does not reduce the count:
    /// rows 2, 0, 3 give 2 * 1 * 3 = 6 lines, from 1,0,1 to 2,0,3.
    /// </summary>
    public static TheoryData<int[], int, int[], int[], int[]> ComboCases => new()
    {
        // rows per reel, number of lines, line 1, line 2, last line
        { new[] { 3, 3, 3 }, 27, new[] { 1, 1, 1 }, new[] { 1, 1, 2 }, new[] { 3, 3, 3 } },
        { new[] { 2, 0, 3 }, 6, new[] { 1, 0, 1 }, new[] { 1, 0, 2 }, new[] { 2, 0, 3 } },
        { new[] { 4 }, 4, new[] { 1 }, new[] { 2 }, new[] { 4 } },
        { new[] { 2, 1, 2 }, 4, new[] { 1, 1, 1 }, new[] { 1, 1, 2 }, new[] { 2, 1, 2 } },
    };

    [Theory, MemberData(nameof(ComboCases))]
    public void Combinations_count_like_an_odometer_with_the_last_reel_fastest(int[] rows, int count, int[] first, int[] second, int[] last)
    {
        var combos = LinesController.CreateRCCombos(rows);
        Assert.Equal(count, combos.Count);
        Assert.Equal(first, combos[0]);
        Assert.Equal(second, combos[1]);
        Assert.Equal(last, combos[^1]);
        // Arrays compare by reference, so each combination is joined into text before duplicates
        // are looked for.
        Assert.Equal(count, combos.Select(c => string.Join(",", c)).Distinct().Count());
    }

    [Fact]
    public void Generated_lines_cover_every_row_combination_numbered_and_sorted()
    {
        // Five reels of three rows give 3 * 3 * 3 * 3 * 3 = 243 lines.
        var lc = Make(new[] { 3, 3, 3, 3, 3 });
        Assert.Equal(243, lc.LinesCount);
        Assert.Equal(Enumerable.Range(1, 243), lc.Lines.Select(l => l.number));
        Assert.Equal(Enumerable.Range(1, 243).Select(n => "Line " + n), lc.Lines.Select(l => l.name));
        var reels = _rig.machine.reels;
        Assert.Equal(reels.Select(r => r.RayCasters[0]), lc.Lines[0].rayCasters);
        Assert.Equal(reels.Take(4).Select(r => r.RayCasters[0]).Append(reels[4].RayCasters[1]), lc.Lines[1].rayCasters);
        // all selected at start, and each burned once
        Assert.Equal(243, _controls.SelectedLinesCount);
        Assert.All(lc.Lines, l => Assert.Equal(new[] { "burn 0" }, Rend(l).calls));
    }

    [Fact]
    public void Lines_scene_data_made_replace_nothing_and_sort_by_number()
    {
        var lc = Make(new[] { 3, 3, 3 }, lines: new[] { new[] { 2, 2, 2 }, new[] { 1, 1, 1 }, new[] { 3, 3, 3 } },
            configure: c => c.selectAllLines = false);
        Assert.Equal(new[] { 1, 2, 3 }, lc.Lines.Select(l => l.number));
        Assert.Equal("S..", Selected(lc));
    }

    [Fact]
    public void Selection_follows_the_controls_count_and_only_newly_selected_lines_burn()
    {
        // All ten lines share one path, because only their numbers matter for selection.
        var lines = Enumerable.Range(0, 10).Select(_ => new[] { 1, 1, 1 }).ToArray();
        var lc = Make(new[] { 3, 3, 3 }, lines: lines, buttons: true, configure: c => c.burnDelay = 0.25f);
        Assert.Equal("SSSSSSSSSS", Selected(lc));
        _controls.SetSelectedLinesCount(3, false);
        Assert.Equal("SSS.......", Selected(lc));
        // Drops the burns recorded during start-up, so that the counts below belong to the button
        // press alone.
        foreach (var l in lc.Lines) Rend(l).calls.Clear();

        // pressing unselected line 7 selects 1..7; only 4..7 burn, after the controller's delay
        lc.Lines[6].LineButton!.PointerDown(new TouchPadEventArgs());
        Assert.Equal("SSSSSSS...", Selected(lc));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 0, 0, 0 }, lc.Lines.Select(l => Rend(l).calls.Count(c => c == "burn 0.25")));
        Assert.Equal("on", lc.Lines[6].LineButton!.spriteRenderer!.sprite!.name);
        Assert.Equal("off", lc.Lines[7].LineButton!.spriteRenderer!.sprite!.name);

        // pressing selected line 5 keeps 1..4
        lc.Lines[4].LineButton!.PointerDown(new TouchPadEventArgs());
        Assert.Equal("SSSS......", Selected(lc));

        // the controls keep one line: pressing line 1 as the only one changes nothing
        _controls.SetSelectedLinesCount(1, false);
        lc.Lines[0].LineButton!.PointerDown(new TouchPadEventArgs());
        Assert.Equal("S.........", Selected(lc));

        // while the reels turn the buttons are locked
        lc.SetControlActivity(false);
        lc.Lines[8].LineButton!.PointerDown(new TouchPadEventArgs());
        Assert.Equal("S.........", Selected(lc));
        lc.SetControlActivity(true);
        lc.Lines[8].LineButton!.PointerDown(new TouchPadEventArgs());
        Assert.Equal("SSSSSSSSS.", Selected(lc));
    }

    /// <summary>
    /// All four lines start selected and the count is then cut to 2. SelectAllLines must leave
    /// those two as they are instead of going back to four.
    /// </summary>
    [Fact]
    public void Select_all_with_generated_lines_keeps_a_selection_already_made()
    {
        var lc = Make(new[] { 2, 2 });
        _controls.SetSelectedLinesCount(2, false);
        lc.SelectAllLines(false);
        Assert.Equal("SS..", Selected(lc));
    }

    /// <summary>
    /// Symbol ids as they appear in windows and pay lines. W is 9, the highest id among the ten
    /// symbols Make creates by default, and Full passes it as the wild.
    /// </summary>
    private const int A = 1, B = 2, C = 3, W = 9;

    /// <summary>
    /// Expands the authored pay lines into the full table with their wild variants, which lets
    /// FindWin match a wild without any special handling in the test.
    /// </summary>
    private List<PayLine> Full(params PayLine[] authored)
        => PayTable.BuildFull(authored, new FakeMachine { reelsCount = 3, wild_id = W });

    public static TheoryData<int[][], string> WildWinCases => new()
    {
        // window of each reel top row first; middle row is line 1
        { new[] { new[] { C, A, C }, new[] { C, W, C }, new[] { C, A, C } }, "A W A" },
        { new[] { new[] { C, A, C }, new[] { C, A, C }, new[] { C, W, C } }, "A A W" },
        { new[] { new[] { C, A, C }, new[] { C, A, C }, new[] { C, A, C } }, "A A A" },
        { new[] { new[] { C, W, C }, new[] { C, A, C }, new[] { C, A, C } }, "none" }, // the wild never takes the first place by default
        { new[] { new[] { C, A, C }, new[] { C, B, C }, new[] { C, A, C } }, "none" },
    };

    [Theory, MemberData(nameof(WildWinCases))]
    public void A_line_wins_through_the_wild_variants_of_the_full_table(int[][] window, string expected)
    {
        var lc = Make(new[] { 3, 3, 3 }, window, lines: new[] { new[] { 2, 2, 2 } });
        var line = lc.Lines[0];
        // The only authored entry is A A A for 50 coins. A window of A W A is matched by a variant
        // of it, and that variant has to pay the same 50.
        line.FindWin(Full(new PayLine(new[] { A, A, A }, 50, 0)));
        string shown = line.win == null ? "none" : string.Join(" ", line.win.Symbols.Select(s => s.IconID == W ? "W" : "A"));
        Assert.Equal(expected, shown);
        if (line.win != null) Assert.Equal(50, line.WonCoins);
    }

    public static TheoryData<int, int, int, int, string> BestWinCases => new()
    {
        // first entry pay / spins, second entry pay / spins, the entry kept
        { 100, 0, 10, 5, "first" },   // more coins wins over more free spins, in either order
        { 10, 5, 100, 0, "second" },
        { 10, 0, 10, 5, "second" },   // same coins: free spins decide
        { 10, 5, 10, 0, "first" },
        { 10, 5, 10, 5, "first" },    // a full tie keeps the earlier
    };

    [Theory, MemberData(nameof(BestWinCases))]
    public void The_best_line_win_is_the_most_coins_and_free_spins_decide_ties(int pay1, int spins1, int pay2, int spins2, string kept)
    {
        var window = new[] { new[] { C, A, C }, new[] { C, A, C }, new[] { C, A, C } };
        var lc = Make(new[] { 3, 3, 3 }, window, lines: new[] { new[] { 2, 2, 2 } });
        var first = new PayLine(new[] { A, A, A }, pay1, spins1);
        // The -1 accepts any symbol and adds none to the win, so this entry yields 2 symbols and
        // the first yields 3. That count reveals which entry was kept even when both pay 10 coins.
        var second = new PayLine(new[] { A, A, -1 }, pay2, spins2);
        var line = lc.Lines[0];
        line.FindWin(new List<PayLine> { first, second });
        Assert.Equal(kept == "first" ? pay1 : pay2, line.WonCoins);
        Assert.Equal(kept == "first" ? 3 : 2, line.win!.Symbols.Count);
    }

    [Fact]
    public void A_missing_ray_point_is_reported_at_start_and_only_lines_not_needing_it_win()
    {
        // Capture starts before Make because the message is written while the scene starts up.
        using var log = Log.Capture();
        var window = new[] { new[] { C, A, C }, new[] { C, A, C }, new[] { C, A, C } };
        // The 0 in the middle leaves reel index 1 without a ray point; the log message counts
        // reels from 0 as well.
        var lc = Make(new[] { 3, 3, 3 }, window, lines: new[] { new[] { 2, 0, 2 } });
        Assert.True(log.Contains("Line 1: the ray point for reel 1 is missing"), string.Join("\n", log.Lines));
        var line = lc.Lines[0];
        line.FindWin(new List<PayLine> { new(new[] { A, A, A }, 50, 0) });
        Assert.Null(line.win);
        // With -1 on the reel that lacks its ray point nothing has to be read there, so the other
        // two symbols are enough for the win.
        line.FindWin(new List<PayLine> { new(new[] { A, -1, A }, 20, 0) });
        Assert.Equal(20, line.WonCoins);
        // a pay line shorter than the line never matches
        line.FindWin(new List<PayLine> { new() { line = new[] { A, -1 } } });
        // The previous call left a win of 20 coins, so null also shows that FindWin clears an
        // earlier result when nothing matches.
        Assert.Null(line.win);
    }

    [Fact]
    public void Win_play_puts_the_effect_on_each_win_symbol_for_its_time_then_removes_it()
    {
        var window = new[] { new[] { C, A, C }, new[] { C, A, C }, new[] { C, B, C } };
        var lc = Make(new[] { 3, 3, 3 }, window, lines: new[] { new[] { 2, 2, 2 } });
        // The effect is tagged "spritescale" while the play below asks for "scale", and it is
        // still expected to be found for each symbol.
        var fx = Prefabs.Make<WinSymbolBehavior>(new Blueprint("Fx", o => o.AddComponent<WinSymbolBehavior>().winTag = "spritescale", ui: false), _rig.machine.sceneObject);
        _rig.machine.effects = new[] { fx };
        var line = lc.Lines[0];
        line.FindWin(new List<PayLine> { new(new[] { A, A, -1 }, 5, 0) });
        WinData? reported = null;
        int calls = 0;
        line.LineWinPlay("scale", 1f, w => { reported = w; calls++; });
        var symbols = line.win!.Symbols;
        Assert.All(symbols, s => Assert.NotNull(s.wsb));
        Assert.False(line.IsWinTweenComplete);
        // The play lasts 1 s: at 0.9 s the callback must not have run, and at 1.1 s it must have
        // run exactly once.
        _host.RunFor(0.9f);
        Assert.Equal(0, calls);
        _host.RunFor(0.2f);
        Assert.Equal(1, calls);
        Assert.Same(line.win, reported);
        Assert.True(line.IsWinTweenComplete);
        Assert.All(symbols, s => Assert.Null(s.wsb));
        // One more frame lets the removed effects leave the scene before it is searched.
        _host.Step();
        // The effect's prefab stays under the machine in its holder object, so it is left out of
        // the search.
        Assert.DoesNotContain(_rig.machine.GetComponentsInChildren<WinSymbolBehavior>(), w => w.sceneObject.parentObject?.name != Prefabs.HolderName);

        // a win with no symbols (every entry "any") ends its play at once
        line.FindWin(new List<PayLine> { new(new[] { -1, -1, -1 }, 1, 0) });
        Assert.Empty(line.win!.Symbols);
        // No time is advanced after this call, so the count of 2 proves that the callback runs
        // inside LineWinPlay.
        line.LineWinPlay("scale", 1f, w => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Floating_win_text_sits_between_the_middle_ray_points_and_shows_the_lines_own_pay()
    {
        var window = Enumerable.Range(0, 4).Select(_ => new[] { C, A, C }).ToArray();
        var lc = Make(new[] { 3, 3, 3, 3 }, window, lines: new[] { new[] { 2, 2, 2, 2 } }, configure: c =>
        {
            c.showWinText = true;
            c.winTextPrefab = Prefabs.Make<TextMesh>(new Blueprint("WinText", o => o.AddComponent<TextMesh>(), ui: false), c.sceneObject);
        });
        var line = lc.Lines[0];
        // payMult is 2, yet the text must read 30 and not 60, because the label shows the entry's
        // own pay.
        line.FindWin(new List<PayLine> { new(new[] { A, A, A, A }, 30, 0) { payMult = 2 } });
        line.LineFlashing(true);
        Assert.Equal("30", line.winText!.text);
        // With four reels the middle lies between indexes 1 and 2, so the expected place is the
        // average of those two positions.
        var mid = (line.rayCasters[1]!.transform.position + line.rayCasters[2]!.transform.position) / 2f;
        Assert.True(Vector3.Distance(mid, line.winText.transform.position) < 1e-4f);
        line.LineFlashing(false);
        Assert.False(line.winText.sceneObject.activeSelf);
        // The recorder also holds the burn from start-up, so only the flashing requests are
        // compared.
        Assert.Equal(new[] { "flash", "still" }, Rend(line).calls.Where(c => c is "flash" or "still"));
    }

    [Fact]
    public void Ray_points_written_as_indexes_read_back_and_bad_text_leaves_them()
    {
        using var log = Log.Capture();
        var lc = Make(new[] { 3, 3, 3 }, lines: new[] { new[] { 3, 1, 2 } });
        var line = lc.Lines[0];
        // Rows 3, 1, 2 become the 0-based indexes 2, 0, 1, each followed by a semicolon.
        Assert.Equal("2;0;1;", line.RaycastersIndexesToString());
        var before = line.rayCasters.ToArray();
        // Two indexes for three reels: the whole text is refused and the old ray points stay.
        line.setRaycastersString = "0;1";
        line.SetRaycastersFromString();
        Assert.Equal(before, line.rayCasters);
        Assert.True(log.Contains("setRaycastersString: 0;1 - not falid"));
        // Index 5 lies outside the three rows, 0 to 2. The valid entries around it must not be
        // applied either, so a refused text never leaves a half-changed line.
        line.setRaycastersString = "0;5;1";
        line.SetRaycastersFromString();
        Assert.Equal(before, line.rayCasters);
        Assert.True(log.Contains("not falid index : 5"));
        // A whole number written with a decimal part and a trailing semicolon are both accepted,
        // so this reads as 1, 2, 0.
        line.setRaycastersString = "1;2.0;0;";
        line.SetRaycastersFromString();
        Assert.Equal(new[] { 1, 2, 0 }, line.rayCasters.Select((rc, i) => _rig.machine.reels[i].GetRaycasterIndex(rc)));
    }
}
