/*
 * Checks the lobby from its single controllers up to the complete framework scenes. The first
 * class builds bare objects to test button locking and player reset. The second opens the
 * registered lobby with a chosen wall clock and data directory, and can close and reopen it later
 * in time to test daily rewards. The last opens the slot's pay table and compares it with the
 * slot's own data. The scene tests act through button clicks where they can, and run frames
 * between steps so that popups finish opening and closing.
 */
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes.Framework;
using Tovabell.Engine;
using Tovabell.Tests.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Tests.Template;

public class LobbyControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Buttons_switch_together_only_after_start_and_only_those_active_then()
    {
        // Both lobby controllers share one base, so the same steps are run on each. The controller
        // is added before its buttons, which shows that it collects them at its start and not when
        // it is added.
        foreach (var make in new Func<SceneObject, LobbyButtonsBase>[] { o => o.AddComponent<LobbyController>(), o => o.AddComponent<LobbyMenuController>() })
        {
            var root = SceneObject.CreateUI("Lobby", null);
            var ctrl = make(root);
            var a = SceneObject.CreateUI("A", root).AddComponent<Button>();
            // Sits one level deeper, to show that the search goes below direct children.
            var b = SceneObject.CreateUI("B", SceneObject.CreateUI("Row", root)).AddComponent<Button>();
            var hidden = SceneObject.CreateUI("Hidden", root).AddComponent<Button>();
            hidden.sceneObject.SetActive(false);

            ctrl.SetControlActivity(false); // not started: nothing collected, nothing changes
            Assert.True(a.interactable && b.interactable && hidden.interactable);

            _host.Step();
            Assert.Equal(new[] { a, b }, ctrl.buttons);
            // Destroying a collected button leaves a dead entry in the controller's list, and the
            // next switch must pass over it and still reach the others.
            SceneObject.Destroy(a.sceneObject);
            _host.Step();
            ctrl.SetControlActivity(false);
            Assert.False(b.interactable);
            // This button was inactive when the list was made, so it is left alone. The slot menu
            // differs here: it switches hidden buttons as well.
            Assert.True(hidden.interactable);
            ctrl.SetControlActivity(true);
            Assert.True(b.interactable);
        }
    }

    [Fact]
    public void Reset_player_restores_the_first_balance_level_and_progress()
    {
        var player = new SceneObject("Player").AddComponent<SlotPlayer>();
        player.saveData = true;
        player.defCoinsCount = 700;
        var menu = SceneObject.CreateUI("Menu", null).AddComponent<LobbyMenuController>();
        _host.Step();
        // Moves balance, level and progress away from their first values, so that a reset which
        // missed one of them would show.
        player.AddCoins(12_345);
        player.SetLevel(4);
        player.AddLevelProgress(37f);

        menu.ResetPlayer();

        Assert.Equal((700, 0, 0f), (player.Coins, player.Level, player.LevelProgress));
        // The default of -1 tells a stored value from a missing key, so this proves that the reset
        // was written to the settings as well.
        Assert.Equal(700, Settings.GetInt(player.saveCoinsKey, -1));
        Assert.Equal(0, Settings.GetInt(player.saveLevelKey, -1));
    }

    [Fact]
    public void Reset_without_a_player_and_a_load_without_a_loader_only_log()
    {
        using var log = Log.Capture();
        SceneObject.CreateUI("Menu", null).AddComponent<LobbyMenuController>().ResetPlayer();
        SceneObject.CreateUI("Lobby", null).AddComponent<LobbyController>().SceneLoad(1);
        // One warning is expected from each of the two calls, and neither may throw.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}

/// <summary>The framework's lobby scene, played through its buttons.</summary>
public class FrameworkLobbyTests : IDisposable
{
    /// <summary>
    /// A fixed start in UTC makes the hours counted by the daily reward the same on each run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 20, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Outlives a single host, so what one run of the app saves is there for the next.
    /// </summary>
    private readonly TempDir _dir = new();
    private HeadlessHost _host;

    public FrameworkLobbyTests() => _host = Open(Start);

    /// <summary>
    /// The host goes first because it works in the directory that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Starts the app on the shared directory at the given time. The zone is set before the lobby
    /// loads, so that day reckoning does not depend on the machine, and one second is run to let
    /// start-up popups appear.
    /// </summary>
    private HeadlessHost Open(DateTime utc)
    {
        var host = new HeadlessHost(dataDir: _dir.Path, wallClockUtc: utc);
        DeviceClock.Zone = TimeZoneInfo.Utc;
        GameContent.Register();
        host.Load(FrameworkLobby.Name);
        host.RunFor(1f);
        return host;
    }

    /// <summary>The app is closed and opened again at <paramref name="utc"/>.</summary>
    private void Reopen(DateTime utc)
    {
        // Saved before the host is disposed, because the next host has only the directory to learn
        // the player's state from.
        Settings.Save();
        _host.Dispose();
        _host = Open(utc);
    }

    /// <summary>
    /// Looks the player up on each read, so it still works after Reopen has replaced the host.
    /// </summary>
    private int Coins => SlotPlayer.Instance!.Coins;

    /// <summary>
    /// Steps until the load is done and its window has gone. The limit uses real time, since
    /// loading can depend on work outside the simulated clock, and the short sleep gives that work
    /// a chance to advance between frames.
    /// </summary>
    private void WaitForLoad()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((SceneLoader.Instance!.IsLoading || !GuiController.Instance!.HasNoPopUp) && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            _host.Step();
            if (SceneLoader.Instance.IsLoading) Thread.Sleep(1);
        }
        Assert.False(SceneLoader.Instance.IsLoading, "the load did not finish");
    }

    [Theory]
    [InlineData("PlayButton", FrameworkSlot.Name)]
    [InlineData("DemoButton", FrameworkDemo.Name)]
    public void Each_card_opens_its_scene_by_build_index(string button, string scene)
    {
        // Read from the registered scene before the click, then compared with the active scene, so
        // a card wired to the wrong index is caught.
        int index = SceneManager.GetScene(scene)!.buildIndex;
        _host.Click(button);
        WaitForLoad();
        Assert.Equal((scene, index), (SceneManager.activeScene!.name, SceneManager.activeScene.buildIndex));
    }

    [Fact]
    public void Reset_asks_first_and_only_yes_resets()
    {
        // Without these coins the balance could already equal the first one, and a reset would not
        // be noticed.
        SlotPlayer.Instance!.AddCoins(1_000);
        int before = Coins;
        _host.Click("ResetButton");
        // Long enough for the question to open, as popup buttons do not answer while they are
        // still opening.
        _host.RunFor(0.6f);
        Assert.Equal("RESET PLAYER?", ((WarningMessController)GuiController.Instance!.GetAllPopUps().Single()).Caption);
        _host.Click("No");
        _host.RunFor(0.6f);
        Assert.Equal(before, Coins);

        _host.Click("ResetButton");
        _host.RunFor(0.6f);
        _host.Click("Yes");
        _host.RunFor(0.6f);
        Assert.Equal(SlotPlayer.Instance.defCoinsCount, Coins);
        Assert.True(GuiController.Instance.HasNoPopUp);
    }

    [Fact]
    public void The_daily_reward_shows_when_due_and_collect_pays_the_days_coins_once()
    {
        Assert.True(GuiController.Instance!.HasNoPopUp); // first run: the first day is a day away
        _host.Clock.Advance(TimeSpan.FromHours(20)); // played 20 h into the first day, then closed
        _host.Step();
        Assert.True(GuiController.Instance.HasNoPopUp);
        // 30 h after the first start more than one day has passed, whereas the 20 h reached before
        // had not completed it. The reward is thus found on reopening, and it is the first day's.
        Reopen(Start.AddHours(30));
        var popup = GuiController.Instance!.GetAllPopUps().Single();
        Assert.Equal("DailyRewardPopup", popup.name);
        Assert.Equal("Day1", DailyRewardLine.currentLine!.name);
        int before = Coins;

        _host.Click("Collect");
        _host.RunFor(0.6f);
        Assert.Equal(before + FrameworkLobby.DailyRewards[0], Coins);
        Assert.True(GuiController.Instance.HasNoPopUp);

        Reopen(Start.AddHours(30).AddMinutes(2)); // collected: nothing waits any more
        Assert.True(GuiController.Instance!.HasNoPopUp);
        Assert.Equal(before + FrameworkLobby.DailyRewards[0], Coins);
    }

    [Fact]
    public void A_waiting_daily_spin_opens_the_wheel_over_the_lobby_and_pays_once()
    {
        // The lobby and the wheel's owner are looked up while the lobby is active, because the
        // lobby object is switched off once the wheel opens.
        var lobby = SceneObject.FindObjectOfType<LobbyController>()!.sceneObject;
        var owner = SceneObject.FindObjectOfType<FortuneWheelInstantiator>()!;
        Assert.Null(owner.MiniGame); // counting: nothing opens
        _host.RunFor(1.5f);
        Assert.Null(owner.MiniGame);

        // Grants the spin directly rather than waiting out the countdown. The owner then opens the
        // wheel by itself within the 1.5 s.
        DailySpinController.Instance!.SetHaveSpin();
        _host.RunFor(1.5f);
        var wheel = owner.MiniGame!;
        Assert.NotNull(wheel);
        Assert.False(lobby.activeSelf);
        Assert.False(wheel.blocked);

        int before = Coins;
        wheel.StartSpin();
        // The result comes after a spin of varying length, so the host runs until a sector is set,
        // for at most 20 s. The coins must already be paid at that moment.
        _host.RunUntil(() => wheel.WinSector != null, 20f, "the wheel's result");
        Assert.Equal(before + wheel.GetWin(out _), Coins);
        Assert.False(DailySpinController.HaveDailySpin);
        Assert.True(wheel.blocked);

        _host.RunFor(3.5f); // it closes by itself and the lobby is back
        Assert.Null(owner.MiniGame);
        Assert.True(lobby.activeSelf);
        // Waits longer than the 1.5 s in which the wheel opened before, so a spin that was not
        // used up would show.
        _host.RunFor(2f);
        Assert.Null(owner.MiniGame); // spent: it does not open again
    }
}

/// <summary>The framework slot's pay table window, opened from its PAYS button.</summary>
public class FrameworkPayTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FrameworkPayTableTests()
    {
        // Scenes must be registered before one can be loaded by name.
        GameContent.Register();
        _host.Load(FrameworkSlot.Name);
        _host.RunFor(0.5f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_window_lists_each_symbols_line_pays_and_every_line_in_number_order()
    {
        _host.Click("PaysButton");
        _host.RunFor(0.6f);
        var popup = (PayTableController)GuiController.Instance!.GetAllPopUps().Single();
        var rows = popup.GetComponentsInChildren<PaytableSymb>().ToList();
        // The scatter is left out because it has no row among the line pays. The remaining ids
        // keep their order, so row k belongs to ids[k] and not to id k.
        var ids = Enumerable.Range(0, FrameworkSlotArt.Names.Length).Where(id => id != FrameworkSlotArt.Scatter).ToList();
        Assert.Equal(ids.Count, rows.Count);
        for (int k = 0; k < rows.Count; k++)
        {
            var p = FrameworkSlot.Pays[ids[k]];
            // Pays are stored from three of a kind upwards: index 0 is for three, 1 for four and 2
            // for five.
            Assert.Equal((" - " + p[2], " - " + p[1], " - " + p[0]), (rows[k].pay5x!.text, rows[k].pay4x!.text, rows[k].pay3x!.text));
            Assert.Same(SlotController.CurrentSlot!.slotIcons[ids[k]].iconSprite, rows[k].image!.sprite);
        }

        _host.Click("NextTab");
        _host.Step();
        Assert.False(popup.tabs[0]!.activeSelf);
        var numbers = popup.payLinesGridParent!.GetComponentsInChildren<PayLineHelper>().Select(h => h.numberText!.text);
        // Lines are numbered from 1 on screen, while their data is indexed from 0.
        Assert.Equal(Enumerable.Range(1, FrameworkSlot.LineRows.Length).Select(n => n.ToString()), numbers);
        _host.Click("NextTab"); // wraps round to the symbols
        Assert.True(popup.tabs[0]!.activeSelf);
    }
}
