/*
 * Plays the FarmFrenzyTheme scene through a MachineHost whose random numbers are seeded before the
 * load. A test overwrites the reels' symbols with NoCoins and Reel, spins, and runs simulated time
 * until the coins have landed, the bingo flag is set and the popup is open; Collect then settles
 * the payout. NoCoins rewrites whole reels, so coins must be placed after it. Results are read
 * from the cells, the coin balance, the held-bingo setting and the ledger.
 */
using FarmFrenzyTheme;
using Machines;
using Tovabell.Engine;
using Farm = FarmFrenzyTheme.SlotManager;

namespace Tovabell.Tests.Game.Machines.Bingo;

/// <summary>
/// The bingo machine's scene played headless: coins fly to their cells, a completed line pays
/// through its show and the collect popup, and the machine stays leavable and never pays twice.
/// </summary>
public class BingoSceneTests : IDisposable
{
    /// <summary>
    /// Set by Open and disposed after the test; a test that kills its host sets this to null so
    /// that Dispose leaves it alone.
    /// </summary>
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    private MachineHost Open(int seed = 1, Action<MachineHost>? beforeLoad = null)
    {
        _m = new MachineHost(scene: "FarmFrenzyTheme", beforeLoad: m =>
        {
            // Seeding comes first, so that whatever beforeLoad and the scene's load draw is
            // repeatable as well.
            Rng.Seed(seed);
            beforeLoad?.Invoke(m);
        });
        return _m;
    }

    private static Farm Of(MachineHost m) => (Farm)m.Machine;

    /// <summary>Every place of reel <paramref name="reel"/> a coin worth <paramref name="value"/>, or a symbol that pays nothing alone.</summary>
    private static void Reel(MachineHost m, int reel, string symbol, long value = 0)
    {
        // The whole strip is overwritten, not just the visible window, so the outcome does not
        // depend on where the reel stops or how it is shuffled.
        foreach (var s in m.Machine.reels[reel].symbolList.Cast<SlotSymbolScript>())
        {
            s.value = symbol;
            s.coinValue = value;
        }
    }

    /// <summary>
    /// Also resets the coin value on all five reels to 0, so a call after Reel would wipe out the
    /// coins placed there.
    /// </summary>
    private static void NoCoins(MachineHost m)
    {
        // a lone symbol on each reel: no run of three, no coin
        foreach (var (reel, s) in new[] { (0, "COW"), (1, "PIG"), (2, "HEN"), (3, "CORN"), (4, "APPLE") }) Reel(m, reel, s);
    }

    /// <summary>
    /// Raises the click event itself, so a test can tap again after the popup has been settled.
    /// </summary>
    private static void Collect(MachineHost m) => ((Farm)m.Machine).collectBingoButton!.onClick.Invoke();

    private static bool PopupOpen(Farm f) => f.bingoPopup!.activeSelf;

    [Fact]
    public void A_full_column_of_coins_lands_in_its_cells_pays_its_sum_on_collect_and_the_board_empties()
    {
        var m = Open();
        var f = Of(m);
        NoCoins(m);
        Reel(m, 0, "COIN", 300);
        long before = m.Coins.coinBalance;
        // Spin returns with the reels stopped and the coins still in flight, so the cells are
        // checked only after the bingo flag is set.
        m.Spin();
        Assert.True(f.activeCoinAnimations > 0, "coins are in the air as the spin ends");
        m.Host.RunUntil(() => f.bingo, 3f, "the column to complete");
        for (int r = 0; r < 5; r++) Assert.Equal(300, f.Cell(r, 0)!.value);
        Assert.Equal(0, f.Cell(0, 1)!.value);
        Assert.False(f.spinButton!.enabled);
        Assert.False(f.homeButton!.enabled);
        m.Host.RunUntil(() => PopupOpen(f), 10f, "the popup");
        // column 0 misses the centre: no multiplier
        Assert.Equal(1_500, f.currentBingoTotal);
        Assert.Equal("1,500", f.bingoPopupText!.text);
        // The held amount is stored as plain digits, without the popup's group separator, and it
        // is there before the player collects.
        Assert.Equal("1500", Settings.GetString(Farm.HeldBingoKey, ""));
        // Only the bet of 2,000 has left the wallet so far; the 5 × 300 is added at the collect.
        Assert.Equal(before - 2_000, m.Coins.coinBalance);

        Collect(m);
        Assert.Equal(before - 2_000 + 1_500, m.Coins.coinBalance);
        Assert.False(Settings.HasKey(Farm.HeldBingoKey));
        Assert.False(f.bingo);
        Assert.True(f.spinButton.enabled && f.homeButton.enabled && f.homeButton.interactable);
        // Only the centre stays occupied; it is the wild cell that every new board starts with.
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
                Assert.Equal(r == 2 && c == 2, f.Cell(r, c)!.isOccupied);
        Assert.True(f.Cell(2, 2)!.isWild);
        var payout = m.Eco.LedgerLines().Single(l => l.GetProperty("kind").GetString() == "bingo-payout");
        Assert.Equal("paid", payout.GetProperty("settled").GetString());
        Assert.Equal(1_500, payout.GetProperty("amount").GetInt64());
        Assert.Equal(m.Coins.coinBalance, payout.GetProperty("balance").GetInt64());
        // a second collect tap pays nothing more
        Collect(m);
        Assert.Equal(before - 2_000 + 1_500, m.Coins.coinBalance);
    }

    [Fact]
    public void A_line_through_the_centre_is_multiplied_by_two_to_four_and_the_banner_counts_to_the_total()
    {
        var m = Open(seed: 7);
        var f = Of(m);
        NoCoins(m);
        // all coins on reels 0, 1, 3 and 4: row 2 completes with the centre (and every other row, and the diagonals)
        foreach (var reel in new[] { 0, 1, 3, 4 }) Reel(m, reel, "COIN", 100);
        m.Spin();
        m.Host.RunUntil(() => f.bingo, 3f, "the lines to complete");
        string? banner = null;
        // Keeps the last text seen while the banner was active. When the banner is hidden the
        // variable holds its old value, so at the popup it has the final count.
        m.Host.RunUntil(() => (banner = f.bingoCountBanner!.activeSelf ? f.bingoCountBannerTxt!.text : banner) != null && PopupOpen(f), 60f, "the popup");
        // rows 0, 1, 2, 3, 4 (row 2 has four paying cells) and both diagonals (four each)
        long sum = 4 * 5 * 100 + 4 * 100 + 2 * 4 * 100;
        Assert.Equal(sum, f.baseTotal);
        Assert.InRange(f.lastMultiplier, 2, 4);
        Assert.Equal(sum * f.lastMultiplier, f.currentBingoTotal);
        Assert.Equal(Farm.FormatNumber(sum * f.lastMultiplier), banner);
        Assert.False(f.Cell(2, 2)!.multiplierText!.sceneObject.activeSelf);
        Assert.True(f.Cell(2, 2)!.coinImg!.sceneObject.activeSelf);
        long before = m.Coins.coinBalance;
        // far above the bet: the wallet's win popup takes it, the ledger says held until its claim
        Collect(m);
        var payout = m.Eco.LedgerLines().Single(l => l.GetProperty("kind").GetString() == "bingo-payout");
        Assert.Equal("held", payout.GetProperty("settled").GetString());
        // The collect leaves the balance as it was; the coins arrive only when the win popup is
        // confirmed, which is why the ledger line reads "held" and not "paid".
        Assert.Equal(before, m.Coins.coinBalance);
        m.Coins.currentWinPopup!.GetComponent<WinPopup>()!.OnOkClicked();
        m.Host.RunFor(0.2f);
        Assert.Equal(before + sum * f.lastMultiplier, m.Coins.coinBalance);
    }

    [Fact]
    public void The_next_spin_and_the_home_button_wait_for_every_coin_to_land()
    {
        var m = Open();
        var f = Of(m);
        NoCoins(m);
        Reel(m, 1, "COIN", 50);
        // A 3-second flight outlasts the 0.8 seconds below, so the refused spin is tried while
        // coins are certainly in the air.
        f.coinFlyDuration = 3f;
        m.Spin();
        // the spin has ended, its coins are still flying: no new spin, however often the player taps
        Assert.True(f.activeCoinAnimations > 0);
        m.Host.RunFor(0.8f);
        m.Button.TrySpin();
        Assert.False(f.isSpinning);
        Assert.False(f.spinButton!.interactable);
        Assert.True(f.homeButton!.interactable, "the player may always leave between spins");
        m.Host.RunUntil(() => f.activeCoinAnimations == 0, 5f, "the coins to land");
        // The value is in the cell as soon as the last coin has landed, and the same landing has
        // already set the bingo flag.
        Assert.Equal(50, f.Cell(0, 1)!.value);
        // the landed column is a bingo: now that covers the machine until its collect
        Assert.True(f.bingo);
        m.Host.RunUntil(() => PopupOpen(f), 20f);
        m.Button.TrySpin();
        Assert.False(f.isSpinning);
        Collect(m);
        m.Host.RunFor(0.6f);
        Assert.True(f.spinButton.interactable);
        m.Button.TrySpin();
        Assert.True(f.isSpinning);
        Assert.False(f.homeButton.interactable, "locked while the reels turn");
    }

    [Fact]
    public void The_home_button_unlocks_after_auto_spin_and_stays_locked_only_while_a_bingo_is_paid()
    {
        var m = Open();
        var f = Of(m);
        NoCoins(m);
        m.Button.EnableAutoSpin();
        // With no coins on the reels, auto-spin can't complete a line, so only the turning reels
        // lock the home button here.
        m.Host.RunFor(1f);
        Assert.False(f.homeButton!.interactable);
        // Stops in the pause between two automatic spins, where the button has to be free even
        // though auto-spin is still on.
        m.Host.RunUntil(() => !f.isSpinning, 10f);
        Assert.True(f.homeButton.interactable);
        m.Button.DisableAutoSpin();
        m.Host.RunUntil(() => !f.isSpinning, 10f);

        Reel(m, 0, "COIN", 10);
        m.Host.RunFor(2f);
        m.Spin();
        m.Host.RunUntil(() => f.bingo, 3f);
        // Calls the menu action directly, past the locked button, to show that the machine itself
        // refuses to leave during a payout.
        f.OpenMenu();
        m.Host.Step();
        Assert.Equal("FarmFrenzyTheme", SceneManager.activeScene!.name);
        Assert.False(f.homeButton.interactable);
    }

    [Fact]
    public void Coins_that_land_at_once_start_one_payout_and_a_line_completed_during_a_payout_starts_none()
    {
        var m = Open();
        var f = Of(m);
        NoCoins(m);
        // With no flight time the coins land within the spin call, so the bingo flag can be
        // checked without running the host.
        f.coinFlyDuration = 0f;
        Reel(m, 0, "COIN", 100);
        Reel(m, 4, "COIN", 100);
        m.Spin();
        Assert.True(f.bingo);
        // Both columns go into one payout: a single log entry names two lines, where a check per
        // coin could have started a second.
        Assert.Single(m.Eco.Logs.Entries, e => e.Text.Contains("bingo on 2 line(s)"));
        // a check while the payout runs (another coin landing) starts nothing
        f.Cell(0, 1)!.isOccupied = true;
        f.Cell(0, 2)!.isOccupied = true;
        f.Cell(0, 3)!.isOccupied = true;
        f.CheckCompletedBingoLines();
        Assert.True(m.Eco.Logged("a line completed while a bingo is being paid"));
        m.Host.RunUntil(() => PopupOpen(f), 30f);
        // Two columns of 5 × 100, with no multiplier because neither touches the centre; row 0
        // adds nothing.
        Assert.Equal(1_000, f.currentBingoTotal);
        Collect(m);
        Assert.Single(m.Eco.LedgerLines(), l => l.GetProperty("kind").GetString() == "bingo-payout");
    }

    [Fact]
    public void Bad_coin_values_in_the_table_are_said_at_load_and_coins_take_a_safe_value()
    {
        // The table is registered before the load because the machine reads it then. Strips made
        // only of coins put a coin value on every symbol, and neither -5 nor 0 is usable.
        var m = Open(beforeLoad: _ => TextResources.Register("machines/farmfrenzy", () =>
            System.Text.Json.JsonSerializer.Serialize(new { machineType = 2, strips = Enumerable.Range(0, 5).Select(_ => Enumerable.Repeat("COIN", 24).ToArray()).ToArray(),
                rewards = Array.Empty<object>(), coinValues = new long[] { -5, 0 } })));
        var f = Of(m);
        Assert.True(m.Eco.Logged("has no usable coin values; every coin is worth 1,000"));
        Assert.All(f.reels.SelectMany(r => r.symbolList).Cast<SlotSymbolScript>(), s => Assert.Equal(1_000, s.coinValue));
        Assert.True(f.isPlayable);
    }

    [Fact]
    public void A_bingo_waiting_in_its_popup_when_the_game_is_killed_is_paid_once_at_the_next_start()
    {
        var m = Open();
        var f = Of(m);
        NoCoins(m);
        Reel(m, 0, "COIN", 300);
        m.Spin();
        m.Host.RunUntil(() => PopupOpen(f), 12f, "the popup");
        long balance = m.Coins.coinBalance;
        // a kill leaves only what was on disk when the popup opened
        using var dir = new Tovabell.Tests.Engine.TempDir();
        // The files are copied before the kill, so nothing written while shutting down can slip
        // in. Lock files stay behind because they belong to the running host.
        foreach (var file in Directory.GetFiles(m.Eco.Dir.Path).Where(p => !p.EndsWith(".lock")))
            File.Copy(file, Path.Combine(dir.Path, Path.GetFileName(file)));
        m.Eco.Kill();
        _m = null;

        // The first start pays the held 1,500 and removes its key; the second must find nothing
        // left, so the same balance is expected both times.
        for (int start = 0; start < 2; start++)
        {
            using var eco = new Tovabell.Tests.Game.Economy.EconomyHost(dir: dir);
            eco.Boot();
            eco.Host.RunFor(0.5f);
            Assert.Equal(balance + 1_500, eco.Coins.coinBalance);
            Assert.False(Settings.HasKey(Farm.HeldBingoKey));
            eco.Kill();
        }
        var lines = File.ReadAllLines(dir.File(global::Ledger.FileName)).Where(l => l.Length > 0)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
        // Read after both starts, so one matching line proves a single payment. It is booked as
        // "coins", since the bingo itself was never collected.
        Assert.Single(lines, l => l.GetProperty("kind").GetString() == "coins"
            && l.GetProperty("reason").GetString() == "bingo held at quit" && l.GetProperty("amount").GetInt64() == 1_500);
        Assert.DoesNotContain(lines, l => l.GetProperty("kind").GetString() == "bingo-payout" && l.GetProperty("settled").GetString() == "paid");
    }

    [Fact]
    public void A_seeded_session_on_the_shipped_table_completes_a_line_and_collects_it()
    {
        var m = Open(seed: 11);
        var f = Of(m);
        // Longer frames make for fewer steps: 20 for each simulated second.
        m.Host.frameTime = 0.05f;
        int spins = 0;
        while (!f.bingo && spins < 200)
        {
            m.Spin();
            spins++;
            m.Host.RunUntil(() => f.activeCoinAnimations == 0, 3f);
            m.Host.RunFor(0.6f);
            // A spin may leave a win popup open. Claiming it here puts its coins in the balance
            // before the bingo's payment is measured.
            if (m.Coins.currentWinPopup?.GetComponent<WinPopup>() is { } win) win.OnOkClicked();
            m.Host.RunFor(0.3f);
        }
        Assert.True(f.bingo, $"no bingo in {spins} spins");
        m.Host.RunUntil(() => PopupOpen(f), 40f);
        long total = f.currentBingoTotal;
        Assert.True(total > 0);
        long before = m.Coins.coinBalance;
        Collect(m);
        // Depending on its size the bingo is paid at once or through the win popup; either way the
        // balance must grow by exactly the total.
        if (m.Coins.currentWinPopup?.GetComponent<WinPopup>() is { } popup) popup.OnOkClicked();
        m.Host.RunFor(0.3f);
        Assert.Equal(before + total, m.Coins.coinBalance);
        // Every bet taken must have its own spin record, with none missing or doubled.
        Assert.Equal(m.Spends, m.SpinRecords.Count);
        Assert.DoesNotContain(m.Eco.Logs.Entries, e => e.Level >= LogLevel.Error);
    }
}
