/*
 * Checks the player's controls: line bet and line count, the charge for a spin, the three
 * jackpots, free spins, auto play and the locking of buttons. Two fakes take the place of the
 * machine and the line set and record what the controls ask of them. Loading a registered scene
 * calls Build, which makes a fresh player and fresh controls joined to the same fakes, and a frame
 * must then run before the controls are ready. Open does these steps in order, so most tests begin
 * with it.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class SlotControlsTests : IDisposable
{
    private sealed class FakeSlot : ISlotMachine
    {
        public UIEvent SpinPressEvent { get; } = new();
        public int runs;
        public void RunSlots() => runs++;
    }

    private sealed class FakeLines : ISlotLines
    {
        public int LinesCount { get; set; } = 10;
        /// <summary>
        /// Null until the controls first report a state, which tells "never called" apart from
        /// "switched off".
        /// </summary>
        public bool? activity;
        /// <summary>
        /// Calls back into the controls, so Build must have set Controls before this is used.
        /// </summary>
        public void SelectAllLines(bool burn) => Controls!.SetSelectedLinesCount(LinesCount, burn);
        public void SetControlActivity(bool a) => activity = a;
        public SlotControls? Controls;
    }

    private readonly HeadlessHost _host = new();
    private readonly FakeSlot _slot = new();
    private readonly FakeLines _lines = new();
    private SlotControls? _controls;

    /// <summary>
    /// Both names use the same builder, so what differs between the two scenes can come from the
    /// saved values alone.
    /// </summary>
    public SlotControlsTests()
    {
        SceneManager.Register("SlotA", () => Build());
        SceneManager.Register("SlotB", () => Build());
    }

    public void Dispose() => _host.Dispose();

    private Text Label(string name) => SceneObject.CreateUI(name).AddComponent<Text>();

    private void Build()
    {
        // The player's own saving is off while the controls' saving is on, so what is carried
        // between scenes here is what the controls store.
        new SceneObject("Player").AddComponent<SlotPlayer>().saveData = false;
        var c = new SceneObject("Controls").AddComponent<SlotControls>();
        c.saveData = true;
        c.slot = _slot;
        c.linesController = _lines;
        c.TotalBetSumText = Label("Total");
        c.InfoText = Label("Info");
        c.MegaJackpotAmountText = Label("Mega");
        c.FreeSpinText = Label("Free");
        c.FreeSpinCountText = Label("FreeCount");
        _lines.Controls = c;
        _controls = c;
    }

    /// <summary>
    /// Loads the scene, lets one frame run for the set-up, and returns the controls of the newest
    /// scene; those from an earlier call belong to a scene that has been left.
    /// </summary>
    private SlotControls Open(string scene = "SlotA")
    {
        _host.Load(scene);
        _host.Step();
        Assert.True(_controls!.IsReady);
        return _controls;
    }

    [Fact]
    public void Waits_for_the_player_before_it_sets_itself_up()
    {
        var c = new SceneObject("Controls").AddComponent<SlotControls>();
        // Frames pass with no player present, and the controls must keep waiting without failing.
        // Once a player exists, a single frame is enough.
        _host.Step();
        _host.Step();
        Assert.False(c.IsReady);
        new SceneObject("Player").AddComponent<SlotPlayer>();
        _host.Step();
        Assert.True(c.IsReady);
        Assert.Equal(1, c.LineBet);
        Assert.Equal(1, c.AutoSpinCount);
    }

    /// <summary>
    /// The line bet is held between 1 and 20. Asking for 25 on 3 lines keeps 20 and shows 60;
    /// asking for 60 lines at 20 is cut to 10 lines and shows 200.
    /// </summary>
    public static TheoryData<int, int, int, string> TotalBetCases => new()
    {
        // line bet asked, lines asked, line bet kept, total bet text
        { 5, 1, 5, "5" },
        { 0, 1, 1, "1" },
        { 25, 3, 20, "60" },
        { 20, 60, 20, "200" },   // lines cut to the ten the line set offers
        { 12, 100, 12, "120" },
    };

    [Theory]
    [MemberData(nameof(TotalBetCases))]
    public void Bets_clamp_and_the_total_shows_plain_or_with_thousands(int lineBet, int lines, int kept, string shown)
    {
        var c = Open();
        c.SetSelectedLinesCount(lines, false);
        c.SetLineBet(lineBet);
        Assert.Equal(kept, c.LineBet);
        Assert.Equal(shown, c.TotalBetSumText!.text);
    }

    [Fact]
    public void A_large_total_bet_gets_a_thousands_separator_and_the_hold_multiplies_it()
    {
        var c = Open();
        // The limit is raised first, as the usual one would cut the bet of 200 down to 20.
        c.maxLineBet = 200;
        c.SetSelectedLinesCount(6, true);
        c.SetLineBet(200);
        Assert.Equal("1,200", c.TotalBetSumText!.text);

        var btns = Enumerable.Range(0, 5).Select(i => new SceneObject($"H{i}").AddComponent<SceneButton>()).ToArray();
        var hold = new SceneObject("Hold").AddComponent<HoldFeature>();
        hold.holdButtons = btns;
        c.hold = hold;
        // The hold is given a frame to set itself up before its buttons are used.
        _host.Step();
        // The button is marked as pressed and its click event raised by hand, as no pointer is
        // there to do it. One held reel doubles the bet: 6 * 200 * 2 = 2,400.
        btns[1].SetPressed();
        btns[1].clickEventAction.Invoke(btns[1]);
        Assert.Equal(2400, c.TotalBet);
        hold.enabled = false;
        Assert.Equal(1200, c.TotalBet);   // a switched-off hold does not raise the bet
        c.maxLineBet = int.MaxValue;
        // Six lines at this bet are far beyond an int.
        c.SetLineBet(int.MaxValue);
        Assert.Equal(int.MaxValue, c.TotalBet);   // saturates instead of wrapping
    }

    [Fact]
    public void The_bet_is_charged_from_the_player_only_when_it_can_be_paid()
    {
        var c = Open();
        var player = SlotPlayer.Instance!;
        c.SetSelectedLinesCount(10, true);
        c.SetLineBet(20);
        // Each bet costs 10 * 20 = 200. Two of them bring the balance to 100, so the third is
        // refused and must leave those coins alone.
        Assert.True(c.ApplyBet());
        Assert.True(c.ApplyBet());
        Assert.Equal(100, player.Coins);
        Assert.False(c.ApplyBet());
        Assert.Equal(100, player.Coins);

        using var log = Log.Capture();
        // The line set must offer zero lines as well, so that a selection of none is possible and
        // the bet is refused for that reason.
        _lines.LinesCount = 0;
        c.SetSelectedLinesCount(0, false);
        Assert.False(c.ApplyBet());
        Assert.True(log.Contains("No line is selected"));
        Assert.Equal(InfoTextFor(false), c.InfoText!.text);
    }

    private static string InfoTextFor(bool lines) => lines ? SlotControls.InfoSpin : SlotControls.InfoSelectLine;

    [Fact]
    public void Pots_never_drop_below_their_start_and_are_saved_per_scene()
    {
        var c = Open("SlotA");
        Assert.Equal((10, 20, 1000), (c.MiniJackPot, c.MaxiJackPot, c.MegaJackPot));
        c.AddMegaJackPot(234);
        Assert.Equal("1,234", c.MegaJackpotAmountText!.text);
        // Three is below the small pot's start of 10, so the pot stays at 10.
        c.SetMiniJackPotCount(3);
        Assert.Equal(10, c.GetJackPotCoins(JackPotType.Mini));
        c.AddMaxiJackPot(int.MaxValue);
        Assert.Equal(int.MaxValue, c.MaxiJackPot);
        c.SetJackPotCount(0, JackPotType.Maxi);   // a won pot reset with 0 restarts at its start
        Assert.Equal(20, c.MaxiJackPot);
        // None names no pot: setting it does nothing that can be read back, and reading it gives
        // 0.
        c.SetJackPotCount(5000, JackPotType.None);
        Assert.Equal(0, c.GetJackPotCoins(JackPotType.None));
        // The key begins with the scene's name and a number, here 0 for the first scene registered
        // and 1 for the second, which keeps their pots apart.
        Assert.Equal(1234, Settings.GetInt("SlotA0_vl_slot_megajackpot", -1));

        var b = Open("SlotB");
        Assert.Equal(1000, b.MegaJackPot);
        b.AddMegaJackPot(1);
        // Build has made new controls, so 1,234 can only have come from the saved value.
        var again = Open("SlotA");
        Assert.Equal(1234, again.MegaJackPot);
        Assert.Equal(1001, Settings.GetInt("SlotB1_vl_slot_megajackpot", -1));
    }

    [Fact]
    public void Spin_during_auto_only_stops_auto_and_the_next_spin_needs_a_new_press()
    {
        var c = Open();
        int presses = 0;
        var states = new List<bool>();
        _slot.SpinPressEvent.AddListener(() => presses++);
        c.ChangeAutoStateEvent.AddListener(states.Add);
        // Raises the counter first, so the 0 expected below proves that starting auto play resets
        // it.
        c.IncAutoSpinsCounter();
        c.AutoSpin_Click();
        Assert.True(c.Auto);
        Assert.Equal(0, c.AutoSpinsCounter);
        Assert.Equal((1, 1), (presses, _slot.runs));
        // While auto play is on, this click just switches it off; neither the press event nor a
        // run may follow, so both counts stay at 1.
        c.Spin_Click();
        Assert.False(c.Auto);
        Assert.Equal((1, 1), (presses, _slot.runs));
        c.Spin_Click();
        Assert.Equal((2, 2), (presses, _slot.runs));
        c.TrySetAuto(false);
        Assert.False(c.Auto);
        c.TrySetAuto(true);
        Assert.True(c.Auto);
        // Asking for auto play while it is already on switches it off, so the call works as a
        // toggle.
        c.TrySetAuto(true);
        Assert.False(c.Auto);
        // One event per real change: on by the auto button, off by the spin click, then on and off
        // by TrySetAuto. The call with false while auto play was off raised none.
        Assert.Equal(new[] { true, false, true, false }, states);
    }

    [Fact]
    public void Free_spins_and_auto_spins_clamp_and_show_their_texts()
    {
        var c = Open();
        c.AddFreeSpins(3);
        Assert.Equal(("Free", "3"), (c.FreeSpinText!.text, c.FreeSpinCountText!.text));
        Assert.True(c.ApllyFreeSpin());
        // Takes away more than is left; the count stops at zero, the next free spin is refused and
        // both texts are cleared.
        c.AddFreeSpins(-10);
        Assert.False(c.ApllyFreeSpin());
        Assert.Equal(("", ""), (c.FreeSpinText.text, c.FreeSpinCountText.text));
        c.SetAutoSpinsCount(0);
        Assert.Equal(1, c.AutoSpinCount);
        c.maxAutoSpins = 50;
        c.AddAutoSpins(100);
        Assert.Equal(50, c.AutoSpinCount);
        // One more step from the largest int must stay there and not wrap to a negative count.
        c.SetAutoSpinsCounter(int.MaxValue);
        c.IncAutoSpinsCounter();
        Assert.Equal(int.MaxValue, c.AutoSpinsCounter);
        Assert.Equal(("coin", "coin", "coins"), (SlotControls.GetMoneyName(0), SlotControls.GetMoneyName(1), SlotControls.GetMoneyName(2)));
    }

    [Fact]
    public void Locking_the_controls_reaches_their_buttons_the_spin_button_and_the_lines()
    {
        // Loads without Open, because the child button and the spin button have to be attached
        // before the frame in which the controls set themselves up.
        _host.Load("SlotA");
        var c = _controls!;
        var child = new SceneObject("Plus");
        child.transform.SetParent(c.sceneObject.transform);
        var plus = child.AddComponent<SceneButton>();
        c.spinButton = SceneObject.CreateUI("Spin").AddComponent<Button>();
        _host.Step();
        // The first flag governs the controls' own buttons and the line set, the second the spin
        // button. Opposite values show that neither one leaks into the other.
        c.SetControlActivity(false, true);
        Assert.False(plus.interactable);
        Assert.True(c.spinButton.interactable);
        Assert.False(_lines.activity);
        c.SetControlActivity(true, false);
        Assert.True(plus.interactable);
        Assert.False(c.spinButton.interactable);
    }
}
