/*
 * Checks the balance label, level display, spin button, menu and level locks by running real
 * components in a headless host and reading what they show. A test builds a small scene, steps the
 * host so that components start and time passes, changes the player or presses a button, then
 * asserts on texts, fill amounts and counters. The tests on level display load scenes registered
 * in the constructor, whose builder refills the shared fields, while the others build their
 * objects directly. Assertions on time use the host's simulated clock, so frames must be run
 * before a timed change can be seen.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Hud;

public class HudTests : IDisposable
{
    /// <summary>
    /// Counts calls instead of running a slot, so a test can tell exactly how many spins a press
    /// caused.
    /// </summary>
    private sealed class FakeSlot : ISlotMachine
    {
        public UIEvent SpinPressEvent { get; } = new();
        public int runs;
        public void RunSlots() => runs++;
    }

    /// <summary>
    /// Offers five lines and ignores selection and locking, which leaves the spin button as the
    /// only thing under test.
    /// </summary>
    private sealed class FakeLines : ISlotLines
    {
        public int LinesCount => 5;
        public void SelectAllLines(bool burn) { }
        public void SetControlActivity(bool activity) { }
    }

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US, and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private SlotPlayer? _player;
    private GuiController? _gui;
    private Text? _levelText;
    private ProgressSlider? _bar;

    public HudTests()
    {
        // Expected texts such as "1,234,567" need a comma as the group separator, whatever the
        // machine's own culture is.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The builders run when a scene is loaded, not here, so a test that loads "WithHud" twice
        // gets a second set of objects in the fields.
        SceneManager.Register("WithHud", () => BuildScene(hud: true));
        SceneManager.Register("NoHud", () => BuildScene(hud: false));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    /// <summary>
    /// Sets the save flag and first balance right after adding the component and before a frame is
    /// run. Callers must step the host before they rely on the balance.
    /// </summary>
    private SlotPlayer NewPlayer(bool save, int coins = 500)
    {
        var p = new SceneObject("Player").AddComponent<SlotPlayer>();
        p.saveData = save;
        p.defCoinsCount = coins;
        return p;
    }

    /// <summary>
    /// Without a HUD it returns after making the player. The popup manager, level text and bar
    /// fields then keep pointing at objects of an earlier load, so a test must not use them until
    /// "WithHud" is loaded again.
    /// </summary>
    private void BuildScene(bool hud)
    {
        _player = NewPlayer(save: true);
        if (!hud) return;
        _gui = TestPopups.Manager();
        var canvas = SceneObject.CreateUI("HudCanvas");
        canvas.AddComponent<Canvas>();
        var level = SceneObject.CreateUI("Level", canvas).AddComponent<LevelGUIController>();
        level.levelNumberPrefix = "LV ";
        level.LevelNumberText = _levelText = SceneObject.CreateUI("LevelNumber", canvas).AddComponent<Text>();
        level.progressSlider = _bar = SceneObject.CreateUI("LevelBar", canvas).AddComponent<ProgressSlider>();
        // The cast holds because the manager's message template is made as a
        // WarningMessController. Level-up offers therefore appear as ordinary messages in the
        // manager's list, which is where Messages looks for them.
        level.LevelUpCongratulationPrefab = (WarningMessController)_gui.MessageWindowPrefab!;
    }

    /// <summary>
    /// Filters by type and by existence, so a destroyed message does not count as an offer. It
    /// needs a manager, so "WithHud" must have been loaded first.
    /// </summary>
    private List<WarningMessController> Messages() =>
        _gui!.GetAllPopUps().OfType<WarningMessController>().Where(m => m.Exists()).ToList();

    /// <summary>
    /// The rows cover a rate with limits at both ends. 250 coins at 100 a second take 2.5 s; 50
    /// would take 0.5 s but are held to 1 s; 5000 would take 50 s but are cut to 3 s. A loss is not
    /// counted down, hence 0 s.
    /// </summary>
    public static TheoryData<string, int, int, float> CountUps => new()
    {
        // why, balance before, change, seconds until the label shows the new balance
        { "250 coins at 100 a second", 1000, 250, 2.5f },
        { "a small win still takes the shortest time", 1000, 50, 1f },
        { "a large win takes the longest time", 1000, 5000, 3f },
        { "a bet shows the lower balance at once", 1000, -40, 0f },
    };

    [Theory]
    [MemberData(nameof(CountUps))]
    public void The_balance_counts_up_to_the_new_value_and_lands_on_it(string why, int before, int change, float seconds)
    {
        var p = NewPlayer(save: false, coins: before);
        var label = SceneObject.CreateUI("Balance").AddComponent<Text>();
        var balance = new SceneObject("BalanceGui").AddComponent<BalanceGUIController>();
        balance.balanceAmountText = label;
        _host.Step();
        _host.Step();
        Assert.Equal(before.ToString("0,0", CultureInfo.CurrentCulture), label.text);

        p.AddCoins(change);
        string final = (before + change).ToString("0,0", CultureInfo.CurrentCulture);
        // Taken after the change and before the next frame, so the measured time is the count-up
        // alone.
        float t0 = Time.time;
        var shown = new HashSet<string> { label.text };
        // The 5 s limit lies above the longest expected time of 3 s, so a label that never arrives
        // ends the loop and fails below instead of hanging the run.
        while (label.text != final && Time.time - t0 < 5f)
        {
            _host.Step();
            shown.Add(label.text);
        }
        // NaN makes the comparison in the next assertion false, so a label that never landed fails
        // there without a separate check.
        float landed = label.text == final ? Time.time - t0 : float.NaN;
        // The margin of two and a half frames allows for the label changing on whole frames only.
        Assert.True(Math.Abs(landed - seconds) <= 2.5f * _host.frameTime, $"{why}: landed after {landed} s");
        // The set holds distinct texts, including the one read right after the change. A jump
        // would leave at most two, the old and the new balance.
        if (change > 0) Assert.True(shown.Count > 3, $"{why}: the label jumped instead of counting ({shown.Count} values)");
        // One more second shows that the label stays on the balance and does not run past it.
        _host.RunFor(1f);
        Assert.Equal(final, label.text);
    }

    /// <summary>
    /// On its own the .NET format "0,0" turns 0 into "00" and keeps the sign of -25. Both are
    /// expected as "0", so Format has to treat zero and below apart from the pattern, while 5 still
    /// gets its leading zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-25, "0")]
    [InlineData(5, "05")]
    [InlineData(1234567, "1,234,567")]
    public void Balances_show_with_two_digits_at_least_and_grouped(int coins, string text)
        => Assert.Equal(text, BalanceGUIController.Format(coins, "0,0"));

    [Fact]
    public void Each_level_is_offered_once_and_levels_gained_without_a_display_are_offered_together()
    {
        _host.Load("WithHud");
        _host.Step();
        _host.Step();
        Assert.Equal("LV 0", _levelText!.text);

        // Progress is counted out of 100, as the bar test shows with 40 filling 0.4, so 150 is
        // enough for one level. The message carries the coins in its caption and the level reached
        // in its text.
        _player!.AddLevelProgress(150f);
        _host.Step();
        var m = Assert.Single(Messages());
        Assert.Equal(("3000", "1"), (m.Caption, m.Message));
        // Read after the level-up but before the answer, so the difference below is the reward
        // alone.
        int coins = _player.Coins;
        m.Yes_Click();
        _host.RunFor(1f);
        Assert.Equal(coins + 3000, _player.Coins);
        Assert.Equal("LV 1", _levelText.text);

        // The same level is not offered again by the next display.
        _host.Load("WithHud");
        _host.RunFor(1f);
        Assert.Empty(Messages());

        // Two levels are gained while nothing can offer them. The saved level goes from 1 to 3,
        // and the next display makes one offer of 2 × 3000 = 6000 coins for level 3.
        _host.Load("NoHud");
        _host.Step();
        _player.AddLevel(1);
        _player.AddLevel(1);
        _host.Load("WithHud");
        _host.RunFor(0.5f);
        m = Assert.Single(Messages());
        Assert.Equal(("6000", "3"), (m.Caption, m.Message));
        coins = _player.Coins;
        // Cancelling closes the message without paying, and the balance must stay as it was.
        m.Cancel_Click();
        _host.RunFor(1f);
        Assert.Equal(coins, _player.Coins);
        Assert.Empty(Messages());
    }

    [Fact]
    public void The_level_bar_rises_over_a_third_of_a_second_and_drops_at_once()
    {
        _host.Load("WithHud");
        _host.Step();
        _host.Step();
        _player!.SetLevelProgress(40f);
        // At 0.15 s of a third of a second a steady rise to 0.4 would stand near 0.18. The wide
        // range proves that the bar is under way without fixing its curve.
        _host.RunFor(0.15f);
        Assert.InRange(_bar!.FillAmount, 0.05f, 0.35f);
        _host.RunFor(0.2f);
        Assert.Equal(0.4f, _bar.FillAmount, 3);
        // No frame is run between this call and the assertion, so a falling value must reach the
        // bar inside the call itself.
        _player.SetLevelProgress(10f);
        Assert.Equal(0.1f, _bar.FillAmount, 3);
    }

    /// <summary>
    /// Builds a spin button wired to the fakes and returns the parts the tests watch. The
    /// references are all set before the two frames, in which the button's behaviour writes its
    /// first label text.
    /// </summary>
    private (SlotControls controls, FakeSlot slot, SpinButtonBehavior spin, Text label) SpinScene()
    {
        NewPlayer(save: false, coins: 10000);
        var slot = new FakeSlot();
        var controls = new SceneObject("Controls").AddComponent<SlotControls>();
        controls.slot = slot;
        controls.linesController = new FakeLines();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.CreateUI("SpinButton", canvas);
        o.rectTransform!.sizeDelta = new Vector2(200, 120);
        o.AddComponent<Image>();
        controls.spinButton = o.AddComponent<Button>();
        var spin = o.AddComponent<SpinButtonBehavior>();
        spin.slotControls = controls;
        var label = SceneObject.CreateUI("AutoText", o).AddComponent<Text>();
        spin.autoText = label;
        _host.Step();
        _host.Step();
        return (controls, slot, spin, label);
    }

    [Fact]
    public void Holding_the_spin_button_starts_auto_spin_and_no_press_that_starts_or_stops_it_spins()
    {
        var (controls, slot, _, label) = SpinScene();
        Assert.Equal("Hold for AutoSpin", label.text);

        // The hold outlasts the auto-spin delay, which lies between 1 s and 2.1 s by the holds
        // used here. The single run is the one auto-spin starts; releasing the button must not add
        // a second.
        _host.Hold("SpinButton", 2.1f);
        Assert.True(controls.Auto);
        Assert.Equal(1, slot.runs);
        Assert.Equal("AUTO", label.text);

        // The press that stops auto-spin spins nothing when it is released.
        _host.Hold("SpinButton", 0.3f);
        Assert.False(controls.Auto);
        Assert.Equal(1, slot.runs);
        Assert.Equal("Hold for AutoSpin", label.text);

        // A hold of 1 s is too short for auto-spin and counts as a normal press, so the runs go
        // from 1 to 2.
        _host.Hold("SpinButton", 1f);
        Assert.False(controls.Auto);
        Assert.Equal(2, slot.runs);
    }

    /// <summary>
    /// Tries both a hold long enough for auto-spin and a short press, because they start a spin by
    /// different routes.
    /// </summary>
    [Fact]
    public void A_locked_spin_button_neither_spins_nor_starts_auto_spin()
    {
        var (controls, slot, _, _) = SpinScene();
        controls.spinButton!.interactable = false;
        _host.Hold("SpinButton", 2.5f);
        _host.Hold("SpinButton", 0.2f);
        Assert.False(controls.Auto);
        Assert.Equal(0, slot.runs);
    }

    [Fact]
    public void Menu_group_level_locks_the_sliding_menu_and_the_progress_text()
    {
        var p = NewPlayer(save: false);
        _host.Step();
        p.SetLevel(2);
        var menu = SceneObject.CreateUI("Menu").AddComponent<SlotMenuController>();
        var shown = SceneObject.CreateUI("Shown", menu.sceneObject).AddComponent<Button>();
        var hiddenObj = SceneObject.CreateUI("Hidden", menu.sceneObject);
        var hidden = hiddenObj.AddComponent<Button>();
        // Switched off before the first frame, to show that the menu also locks and unlocks
        // buttons that are inactive.
        hiddenObj.SetActive(false);
        // With the player at level 2, buttons for levels 0 and 2 are open and the one for level 3
        // is locked, so reaching the level exactly is enough.
        var locks = new[] { 0, 2, 3 }.Select(level =>
        {
            var o = SceneObject.CreateUI("Lock" + level);
            o.AddComponent<Button>();
            o.AddComponent<LockButton>().level = level;
            return o.GetComponent<Button>()!;
        }).ToArray();
        var panel = SceneObject.CreateUI("Panel");
        var marker = SceneObject.CreateUI("Marker");
        marker.transform.position = new Vector3(0, -300, 0);
        var menuButtonObj = SceneObject.CreateUI("MenuButton");
        var menuButton = menuButtonObj.AddComponent<Button>();
        var slide = menuButtonObj.AddComponent<GameMenuButtonBeh>();
        slide.menuPanel = panel.transform;
        slide.endT = marker.transform;
        var xp = SceneObject.CreateUI("XP").AddComponent<LevelXP_PU>();
        xp.XPValue = SceneObject.CreateUI("XPValue").AddComponent<Text>();
        _host.Step();

        Assert.Equal(new[] { true, true, false }, locks.Select(b => b.interactable));
        menu.SetControlActivity(false);
        Assert.False(shown.interactable);
        Assert.False(hidden.interactable);
        menu.SetControlActivity(true);
        Assert.True(hidden.interactable);

        // The first click slides the panel to the marker and the second back to where it began.
        // The button is locked while the panel moves, so a click cannot start a second slide
        // midway.
        slide.Click();
        Assert.False(menuButton.interactable);
        _host.RunFor(0.2f);
        Assert.True(menuButton.interactable);
        Assert.Equal(new Vector3(0, -300, 0), panel.transform.position);
        slide.Click();
        _host.RunFor(0.2f);
        Assert.Equal(Vector3.Zero, panel.transform.position);

        p.SetLevelProgress(7.25f);
        xp.RefreshWindow();
        // 7.25 is exact in binary, so this is a true midpoint and .NET formatting rounds it away
        // from zero to 7.3, padded to two whole digits.
        Assert.Equal("07.3", xp.XPValue.text);
        Assert.Equal(("coin", "coins"), (SlotMenuController.GetMoneyName(1), SlotMenuController.GetMoneyName(2)));
    }
}
