/*
 * Drives a slot's bonus games, the fortune wheel and the chest window, and checks when they open,
 * what they pay and how long they hold up a spin. The first class builds a lone player, a wheel
 * owner and SlotEvents through Make, then steps a headless host by hand. The other two run a whole
 * SlotScene, so the request comes from winning lines or scatters. In all of them a request to
 * SlotEvents makes the owner open a wheel, whose closing clears the waiting state. The wheel's
 * result is fixed or irrelevant to the assertion, so no test depends on chance.
 */
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Tests.Template.Slot;

public class SlotEventsTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sector i of the test wheel carries Amounts[i], so the sector passed to Make also gives the
    /// expected payment: sector 3 adds 1000 to the starting 1000.
    /// </summary>
    private static readonly int[] Amounts = { 100, 250, 500, 1000 };

    private SlotPlayer _player = null!;
    private FortuneWheelInstantiator _owner = null!;

    /// <summary>The scene's bonus actions with a player and a wheel owner whose wheel always lands on <paramref name="sector"/>.</summary>
    private SlotEvents Make(int sector = 2)
    {
        // Both objects are kept in fields because the tests read the balance from the player and
        // the open wheel from the owner after Make has returned.
        _player = new SceneObject("Player").AddComponent<SlotPlayer>();
        _player.defCoinsCount = 1_000;
        _owner = new SceneObject("Owner").AddComponent<FortuneWheelInstantiator>();
        _owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(new Blueprint("Wheel", root =>
        {
            var reel = new SceneObject("Reel", root);
            for (int i = 0; i < Amounts.Length; i++)
            {
                var s = new SceneObject("Sector" + i, reel).AddComponent<Sector>();
                s.coins = Amounts[i];
                s.Text = s.sceneObject.AddComponent<TextMesh>();
            }
            var w = root.AddComponent<WheelController>();
            w.Reel = reel;
            w.spinButton = new SceneObject("Spin", root).AddComponent<SceneButton>();
            w.backGroundButton = new SceneObject("Bg", root).AddComponent<SceneButton>();
            // Simulation with a fixed position makes the wheel stop on the requested sector, which
            // is what lets the tests assert an exact balance.
            w.simulate = true;
            w.simPos = sector;
        }, ui: false));
        var events = new SceneObject("SlotEvents").AddComponent<SlotEvents>();
        events.Instantiator = _owner;
        // The new components get one step before a test uses them.
        _host.Step();
        return events;
    }

    private static (bool spin, bool background) Buttons(WheelController w) => (w.spinButton!.interactable, w.backGroundButton!.interactable);

    [Fact]
    public void An_auto_started_wheel_is_blocked_spins_by_itself_and_pays_once_through_the_player()
    {
        var events = Make(sector: 3);
        Assert.False(events.MiniGameStarted);

        events.ShowFortuneWheel(); // auto-start by default
        var wheel = _owner.MiniGame!;
        Assert.True(events.MiniGameStarted);
        // Buttons returns spin first, background second. Both are off because an auto-started
        // wheel must not be spun or dismissed by the player.
        Assert.Equal((false, false), Buttons(wheel));
        events.ShowFortuneWheel(); // asked again while open: no second wheel, no second payment

        _host.RunUntil(() => wheel.WinSector != null, 10f, "the wheel's result");
        _host.Step();
        Assert.Equal(1_000 + Amounts[3], _player.Coins);
        Assert.Equal((false, false), Buttons(wheel));
        Assert.True(events.MiniGameStarted); // the spin cycle keeps waiting until the wheel closes

        // Closing is forced because the wheel is still open after paying. The balance is compared
        // again afterwards, so a payment repeated by the close, or by the second request above,
        // would show up here.
        _owner.ForceClose();
        _host.RunFor(0.5f);
        Assert.False(events.MiniGameStarted);
        Assert.Equal(1_000 + Amounts[3], _player.Coins);
    }

    [Fact]
    public void Without_auto_start_the_wheel_waits_unblocked_for_the_players_spin()
    {
        var events = Make(sector: 1);
        events.autoStartMiniGame = false;
        events.ShowFortuneWheel();
        var wheel = _owner.MiniGame!;
        // A full second passes without input. If the wheel started on its own, a button would be
        // off, a sector would be set or the balance would have moved.
        _host.RunFor(1f);
        Assert.Equal((true, true), Buttons(wheel));
        Assert.Null(wheel.WinSector);
        Assert.Equal(1_000, _player.Coins);

        wheel.StartSpin();
        _host.RunUntil(() => wheel.WinSector != null, 10f, "the wheel's result");
        Assert.Equal(1_000 + Amounts[1], _player.Coins);
    }

    [Fact]
    public void Level_progress_bonuses_and_the_chest_window()
    {
        var events = Make();
        // The steps trace as 50 (level 0, progress 50), then another 50 reaching 100 (level 1,
        // progress 0), then 100 (level 2, progress 0).
        events.AddLevelProgress_50();
        Assert.Equal((0, 50f), (_player.Level, _player.LevelProgress));
        events.AddLevelProgress_50();
        events.AddLevelProgress_100();
        Assert.Equal((2, 0f), (_player.Level, _player.LevelProgress));

        var gui = new SceneObject("Gui").AddComponent<GuiController>();
        events.chestsPrefab = Prefabs.Make<PopUpsController>(new Blueprint("Chests", o =>
        {
            o.AddComponent<PopUpsController>();
            o.AddComponent<GuiFader_v2>().winOptions = new WindowOpions();
        }));
        _host.Step();
        events.ShowChestMiniGame();
        // Single fails on no window as well as on two, and the name comes from the blueprint
        // above.
        Assert.Equal("Chests", gui.GetAllPopUps().Single().name);
    }

    [Fact]
    public void The_newest_is_the_instance_and_a_missing_owner_only_logs()
    {
        var first = Make();
        var second = new SceneObject("More").AddComponent<SlotEvents>();
        Assert.Same(second, SlotEvents.Instance);
        // The older object still exists here, yet the instance becomes null: destroying the newest
        // does not hand the role back to an earlier one.
        SceneObject.Destroy(second.sceneObject);
        _host.Step();
        Assert.Null(SlotEvents.Instance);

        // Capture starts before the call so the warning lands in it. The call itself must return
        // normally and leave the mini-game marked as not started.
        using var log = Log.Capture();
        first.Instantiator = null;
        first.ShowFortuneWheel(true);
        Assert.False(first.MiniGameStarted);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }
}

/// <summary>The framework slot's spin cycle with a bonus wheel opened by its winning lines.</summary>
public class SlotEventsSpinCycleTests
{
    [Fact]
    public void A_win_that_opens_the_wheel_keeps_the_spin_waiting_until_the_wheel_has_closed()
    {
        // With nothing but cherries on the strips, any stop position gives winning lines, so the
        // spin is certain to raise LineEvent.
        var cherries = Enumerable.Repeat(Tovabell.Content.Art.FrameworkSlotArt.Cherry, 34).ToArray();
        using var s = new SlotScene(configure: sc =>
        {
            sc.Quick();
            sc.Strips(cherries);
        });
        var owner = new SceneObject("Owner").AddComponent<FortuneWheelInstantiator>();
        owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(new Blueprint("Wheel", root =>
        {
            var reel = new SceneObject("Reel", root);
            new SceneObject("Sector", reel).AddComponent<Sector>().coins = 100;
            root.AddComponent<WheelController>().Reel = reel;
        }, ui: false));
        var events = new SceneObject("SlotEvents").AddComponent<SlotEvents>();
        events.Instantiator = owner;
        // every winning line asks for the wheel; only the first request opens it
        foreach (var line in s.Slot.payTableFull) line.LineEvent.AddListener(() => events.ShowFortuneWheel(false));
        s.host.Step();

        s.Controls.Spin_Click();
        s.host.RunUntil(() => owner.MiniGame != null, 30f, "the wheel to open");
        // This wheel was opened without auto-start and nobody spins it, so it stays open. Three
        // seconds later the slot must still be busy, and the many line events must have left just
        // one wheel.
        s.host.RunFor(3f);
        Assert.False(s.Idle);
        Assert.Single(SceneObject.FindObjectsOfType<WheelController>());

        // Closing the wheel is what releases the spin; the slot has to reach idle without another
        // click.
        owner.ForceClose();
        s.host.RunUntil(() => s.Idle, 30f, "the spin to go on after the wheel");
    }
}

/// <summary>The framework slot scene's scatters open its bonus games.</summary>
public class FrameworkSlotBonusTests
{
    private const int SC = Tovabell.Content.Art.FrameworkSlotArt.Scatter, C = Tovabell.Content.Art.FrameworkSlotArt.Cherry, L = Tovabell.Content.Art.FrameworkSlotArt.Lemon;

    [Theory]
    [InlineData(5, "wheel")]
    [InlineData(4, "chest")]
    public void Scatters_open_their_bonus_and_the_spin_goes_on_once_it_is_over(int scatters, string bonus)
    {
        // every window of three shows exactly one scatter on the reels that carry one
        var withScatter = Enumerable.Range(0, 33).Select(i => (i % 3) switch { 0 => SC, 1 => C, _ => L }).ToArray();
        // Cherry and lemon alternate with no scatter, so a reel with this strip adds nothing to
        // the count. The scatter strip above has 33 entries, a multiple of 3, so its pattern also
        // holds where the strip wraps.
        var without = Enumerable.Range(0, 33).Select(i => i % 2 == 0 ? C : L).ToArray();
        using var s = new SlotScene(configure: sc =>
        {
            sc.Quick();
            // The first reels get the scatter strip and the rest the plain one. With scatters = 4,
            // reels 0 to 3 show one each and reel 4 none, giving exactly 4 wherever they stop.
            sc.Strips(Enumerable.Range(0, 5).Select(r => r < scatters ? withScatter : without).ToArray());
        });
        var owner = SlotEvents.Instance!.Instantiator!;
        s.Controls.Spin_Click();
        if (bonus == "wheel")
        {
            s.host.RunUntil(() => owner.MiniGame != null, 30f, "the wheel to open");
            var wheel = owner.MiniGame!;
            Assert.True(wheel.blocked); // it spins by itself: the player's button is off
            Assert.False(wheel.spinButton!.interactable);
            s.host.RunUntil(() => wheel.WinSector != null, 30f, "the wheel to spin by itself");
            Assert.False(s.Idle);
            // Nothing here forces the wheel shut. Reaching idle therefore requires it to close by
            // itself after its result, which the null MiniGame confirms.
            s.host.RunUntil(() => s.Idle, 30f, "the spin to end after the wheel closed");
            Assert.Null(owner.MiniGame);
        }
        else
        {
            s.host.RunUntil(() => s.Gui.GetAllPopUps().OfType<ChestMiniGamePU>().Any(), 30f, "the chest window to open");
            // Four scatters must open the chest window alone, without the wheel.
            Assert.Null(owner.MiniGame);
            Assert.False(s.Idle); // the spin waits for the window
        }
    }
}
