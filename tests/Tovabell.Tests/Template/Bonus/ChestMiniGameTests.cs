/*
 * Tests the chest bonus window: the range of the coin amounts, the timed entry of the chests, the
 * single paying pick and the closing. Window describes the popup as a blueprint, Managers creates
 * the player and the popup manager, and Open shows the popup through that manager, so Managers has
 * to run before Open. The tests then advance time in small amounts with RunFor and check the state
 * between the animation steps.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Bonus;

public class ChestMiniGameTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture that was in
    /// force before the test changed it, ready for Dispose to put back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The amount is compared as "12,500", and the group separator depends on the current culture.
    /// </summary>
    public ChestMiniGameTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    private static Blueprint Window(int chests, int min, int max, bool move = false) => new("ChestWindow", root =>
    {
        root.rectTransform!.Stretch();
        var pu = root.AddComponent<ChestMiniGamePU>();
        pu.minCoinsInChest = min;
        pu.maxCoinsInChest = max;
        var panel = SceneObject.CreateUI("Panel", root);
        panel.rectTransform!.sizeDelta = new Vector2(900, 400);
        var fader = root.AddComponent<GuiFader_v2>();
        fader.guiPanel = panel.rectTransform;
        fader.winOptions = new WindowOpions { instantiatePosition = Position.Center };
        for (int i = 0; i < chests; i++)
        {
            var c = SceneObject.CreateUI("Chest" + i, panel);
            c.rectTransform!.sizeDelta = new Vector2(200, 200);
            // Three chests sit at -300, 0 and 300. Being 200 wide they leave gaps of 100, so a
            // click on one cannot land on its neighbour.
            c.rectTransform.anchoredPosition = new Vector2(-300 + 300 * i, 0);
            c.AddComponent<Image>();
            c.AddComponent<Button>();
            var chest = c.AddComponent<ChestBehavior>();
            chest.move = move;
            var text = SceneObject.CreateUI("Amount", c);
            chest.coinsText = text.AddComponent<Text>();
            // Hidden from the start, so that a visible amount later proves the chest was opened.
            text.SetActive(false);
        }
        var blocker = SceneObject.CreateUI("Blocker", root);
        blocker.rectTransform!.Stretch();
        // Created after the panel, the blocker lies over the chests; the clear colour lets it stop
        // taps without being seen.
        blocker.AddComponent<Image>().color = Color.clear;
        pu.touchBlocker = blocker;
    });

    private (GuiController gui, SlotPlayer player) Managers()
    {
        var player = new SceneObject("Player").AddComponent<SlotPlayer>();
        var gui = TestPopups.Manager();
        _host.Step();
        return (gui, player);
    }

    private ChestMiniGamePU Open(GuiController gui, Blueprint window) =>
        (ChestMiniGamePU)gui.ShowPopUp(Prefabs.Make<ChestMiniGamePU>(window))!;

    public static TheoryData<string, int, int, int, int> Ranges => new()
    {
        // why, min, max, lowest and highest amount expected
        { "a range of one value", 10, 10, 10, 10 },
        { "a top below the bottom is raised to it", 5, 3, 5, 5 },
        { "a negative bottom becomes 0", -4, 2, 0, 2 },
        { "the top of the int range is reachable without overflow", int.MaxValue - 1, int.MaxValue, int.MaxValue - 1, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Chest_amounts_stay_within_the_range_and_reach_both_ends(string why, int min, int max, int lowest, int highest)
    {
        var pu = new SceneObject("pu").AddComponent<ChestMiniGamePU>();
        pu.minCoinsInChest = min;
        pu.maxCoinsInChest = max;
        // 400 draws make missing an end practically impossible. With the range 0 to 2, an even
        // draw would miss a given end with a chance of (2/3) to the power of 400.
        var drawn = Enumerable.Range(0, 400).Select(_ => pu.DrawCoins()).ToList();
        Assert.True(drawn.Min() == lowest && drawn.Max() == highest, $"{why}: {drawn.Min()}..{drawn.Max()}");
        // The corrected range is left in the fields too: 5 and 3 end as 5 and 5, -4 and 2 end as 0
        // and 2.
        Assert.Equal((Math.Max(min, 0), Math.Max(Math.Max(min, 0), max)), (pu.minCoinsInChest, pu.maxCoinsInChest));
    }

    [Fact]
    public void Chests_enter_in_turn_behind_the_blocker_and_one_pick_pays_once_then_the_window_closes()
    {
        var (gui, player) = Managers();
        // Equal ends make every chest hold a known 12500, so the payment does not depend on which
        // one is picked.
        var pu = Open(gui, Window(3, 12500, 12500, move: false));
        Assert.True(pu.touchBlocker!.activeSelf);
        Assert.All(pu.chests, c => Assert.Equal(12500, c.Coins));
        _host.RunFor(0.3f);
        // Scale tells which chests have come in: after 0.3 s only the first has grown, so they
        // enter one after another.
        Assert.Equal(new[] { true, false, false }, pu.chests.Select(c => c.transform.localScale.X > 0.1f));
        _host.RunFor(0.8f);
        // The blocker still holds at 1.1 s and is gone by 1.25 s, which keeps the player from
        // picking while chests are still entering.
        Assert.True(pu.touchBlocker.activeSelf);
        _host.RunFor(0.15f);
        Assert.False(pu.touchBlocker.activeSelf);

        int before = player.Coins;
        var picked = pu.chests[1];
        var place = picked.rectTransform!.anchoredPosition;
        _host.Click(picked.sceneObject);
        // The coins are paid at the click, before the opening animation has run, and the blocker
        // is back at once.
        Assert.Equal(before + 12500, player.Coins);
        Assert.True(pu.touchBlocker.activeSelf);
        // Taps on the other chests, and a second call of the pick, pay nothing more.
        _host.Click(pu.chests[0].sceneObject);
        // A direct call goes round the blocker, so this checks the window's own rule of one pick
        // and not just the blocked taps.
        pu.Pick(pu.chests[2]);
        Assert.Equal(before + 12500, player.Coins);
        _host.RunFor(0.6f);
        Assert.Equal("12,500", picked.coinsText!.text);
        Assert.True(picked.coinsText.sceneObject.activeSelf);
        Assert.False(pu.chests[0].coinsText!.sceneObject.activeSelf);
        // With move off, opening must leave the chest where it was.
        Assert.Equal(place, picked.rectTransform.anchoredPosition);

        _host.RunFor(1.2f);
        // The window stays for at least 1.8 s after the pick, so the amount can be read, and is
        // gone by 3.3 s.
        Assert.True(pu.Exists());
        _host.RunFor(1.5f);
        Assert.False(pu.Exists());
        Assert.Equal(before + 12500, player.Coins);
    }

    [Fact]
    public void A_chest_that_moves_sinks_while_it_springs_open()
    {
        var (gui, _) = Managers();
        var pu = Open(gui, Window(1, 1, 1, move: true));
        // Lets the only chest finish its entry, so that y is its resting height.
        _host.RunFor(0.7f);
        var chest = pu.chests[0];
        float y = chest.rectTransform!.anchoredPosition.Y;
        // Opened directly and not through Pick, so only the chest's own animation is tested.
        chest.Open(null);
        _host.RunFor(0.6f);
        Assert.True(chest.rectTransform.anchoredPosition.Y < y - 5f);
        // The spring has to settle at exactly full size, even though the chest itself ends more
        // than 5 units lower.
        Assert.Equal(Vector3.One, chest.transform.localScale);
    }
}
