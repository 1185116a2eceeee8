/*
 * Plays whole spins on the two scatter-bar machines through their buttons and checks coins, stored
 * settings, popups and ledger together. Open builds the host, with settings written before the
 * scene loads, and Enter moves to a scene again to show what survives leaving. Spin taps and waits
 * for the sequence to end, and ClaimWalletPopup then collects a win that waits in the wallet's
 * popup. That collecting has to come before a balance is read, or the waiting win is missing from
 * it or lands in a later sum.
 */
using System.Globalization;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines.ScatterBar;

using Bar = global::Machines.ScatterBar;
using Zeus = ZeusTheme.SlotManager;

/// <summary>
/// The scatter-bar machines on the kept managers: the bar's steps and its claim, the free-spin
/// buffer through a series and across leaving, free-spin runs with a wild, and hold-to-auto.
/// Each test leaves the machine one payline and fills the reels so every spin shows what it wants.
/// </summary>
public class ScatterBarMachineTests : IDisposable
{
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    /// <summary>
    /// The before action runs ahead of the scene load, as the machine picks up a stored fill, free
    /// spins or buffer on entry. Writing them afterwards would not put the machine in the wanted
    /// state.
    /// </summary>
    private MachineHost Open(string scene = "ZeusTheme", Action? before = null)
    {
        var m = _m = new MachineHost(scene: scene, beforeLoad: _ => before?.Invoke());
        m.OneLine();
        return m;
    }

    /// <summary>Leaves for <paramref name="scene"/> and comes in past its loading cover, with one payline again.</summary>
    private static void Enter(MachineHost m, string scene)
    {
        // The load is followed by two steps before the new machine is touched. The cover is then
        // hidden by hand, and OneLine is applied again because the machine of the new scene starts
        // with its full set of lines.
        m.Host.Load(scene);
        m.Host.Step();
        m.Host.Step();
        m.Machine.loadingPage!.SetActive(false);
        m.OneLine();
        // the popups' scale-in settles before anything is tapped
        m.Host.RunFor(0.6f);
    }

    /// <summary>
    /// The spin state is read through the interface, so the same helpers serve both themes.
    /// </summary>
    private static IScatterSpinTarget Target(MachineHost m) => (IScatterSpinTarget)m.Machine;

    /// <summary>
    /// Single throws when a machine has no bar or more than one, so a wrong setup fails here and
    /// not in a later assertion.
    /// </summary>
    private static Bar BarOf(MachineHost m) => m.Machine.features.OfType<Bar>().Single();

    /// <summary>One tap, then the spin, its pause and the icons' flight.</summary>
    private static void Spin(MachineHost m)
    {
        m.Host.Click("SpinButton");
        // Checked right after the tap: a refused spin would otherwise pass the wait below at once
        // and look like a finished one.
        Assert.True(Target(m).isSequenceRunning, "the tap started a spin");
        m.Host.RunUntil(() => !Target(m).isSequenceRunning, 10f, "the spin sequence to end");
        m.Host.RunFor(0.3f);
    }

    /// <summary>
    /// Does nothing when no popup is open, so it can be called after a spin whether or not it won.
    /// </summary>
    private static void ClaimWalletPopup(MachineHost m)
    {
        var popup = m.Coins.currentWinPopup?.GetComponent<WinPopup>();
        if (popup != null) popup.OnOkClicked();
        m.Host.RunFor(0.2f);
    }

    [Theory]
    // start fill, scatter cells from reel 0, fill after the spin, claim opens
    [InlineData(0f, 2, 0f, false)]
    [InlineData(0f, 3, 0.25f, false)]
    [InlineData(0f, 4, 0.5f, false)]
    [InlineData(0f, 5, 0.75f, false)]
    [InlineData(0.5f, 4, 1f, true)]
    [InlineData(0.75f, 4, 1f, true)]
    public void The_bar_fills_by_the_run_s_step_and_a_full_bar_pays_the_target_once(float start, int scatters, float after, bool full)
    {
        var m = Open(before: () => Settings.SetFloat(Bar.FillKey, start));
        var bar = BarOf(m);
        // Read before the claim, since the claim moves currentTarget on to the next level's value.
        long target = bar.currentTarget;
        Assert.Equal(100_000, target);
        // The first cells hold the scatter and the rest HELMET. With two scatters the three HELMET
        // cells start at reel 2, so they form no run from the first reel.
        for (int k = 0; k < 5; k++) m.Fill(k, k < scatters ? "TRIDENT" : "HELMET");
        Spin(m);
        // Runs of 3, 4 and 5 add 0.25, 0.5 and 0.75. From 0.75 a run of four would reach 1.25 but
        // is held at 1, so the surplus is not carried over.
        Assert.Equal(after, bar.scatterBarFillAmount, 3);
        Assert.Equal(after, Settings.GetFloat(Bar.FillKey), 3);
        Assert.Equal(full, bar.isClaimOpen);
        Assert.Equal(full, m.Shown("ScatterBarFullPopup"));
        if (!full) return;

        Assert.Equal(target.ToString("N0", CultureInfo.InvariantCulture), bar.scatterBarFullText!.text);
        Assert.True(m.Machine.IsPopupOpen(), "the claim covers the machine");
        // The line win of the same spin is collected first, so that the balance taken next differs
        // from the final one by the target alone.
        ClaimWalletPopup(m);
        long before = m.Coins.coinBalance;
        // The level changes while the claim is open. The claim must still pay the 100,000 it was
        // opened with, and only the following target may use level 2.
        Settings.SetInt(Bar.LevelKey, 2);
        m.Host.Click("ScatterClaimOk");
        ClaimWalletPopup(m);
        Assert.Equal(before + target, m.Coins.coinBalance);
        Assert.Equal(0f, bar.scatterBarFillAmount);
        // the next target is the level's at the claim
        Assert.Equal(200_000, bar.currentTarget);
        Assert.Equal("200,000", bar.currentTargetTxt!.text);
        Assert.False(Settings.HasKey(Bar.HeldClaimKey));
        m.Host.RunFor(1.2f);
        Assert.False(m.Shown("ScatterBarFullPopup"));
        // The ledger shows that the claim was booked once, which the balance alone would not tell.
        Assert.Single(m.Eco.LedgerLines(), l => l.GetProperty("kind").GetString() == "scatter-claim");
    }

    [Fact]
    public void A_wild_among_the_scatters_fills_nothing_but_the_line_still_pays()
    {
        var m = Open();
        // The wild completes a run of three, so the line pays, but the bar needs a run without
        // one.
        m.Show("TRIDENT", "WILD", "TRIDENT", "HELMET", "HELMET");
        Spin(m);
        Assert.Equal(0f, BarOf(m).scatterBarFillAmount);
        Assert.Equal(3, m.Machine.lastResult!.lines.Single().run.length);
        Assert.True(m.Machine.lastResult.total > 0);
    }

    [Fact]
    public void The_bar_is_shared_by_both_machines_and_a_missing_level_row_keeps_the_target()
    {
        // One run of three adds the missing quarter and opens the claim.
        var m = Open(before: () => Settings.SetFloat(Bar.FillKey, 0.75f));
        for (int k = 0; k < 3; k++) m.Fill(k, "TRIDENT");
        Spin(m);
        Assert.True(BarOf(m).isClaimOpen);
        ClaimWalletPopup(m);
        // No row exists for level 99. The claim still goes through, the target stays at 100,000
        // and the gap is logged.
        Settings.SetInt(Bar.LevelKey, 99);
        m.Host.Click("ScatterClaimOk");
        ClaimWalletPopup(m);
        Assert.Equal(100_000, BarOf(m).currentTarget);
        Assert.True(m.Eco.Logged("no scatter target for level 99"));

        // a quarter filled here shows in the other machine
        m.Host.RunFor(1.2f);
        // The claim emptied the bar, so this run of three brings it to exactly 0.25, the value the
        // other machine must show.
        for (int k = 0; k < 3; k++) m.Fill(k, "TRIDENT");
        Spin(m);
        Enter(m, "DonutTheme");
        Assert.Equal(0.25f, BarOf(m).scatterBarFillAmount, 3);
        Assert.Equal(100_000, BarOf(m).currentTarget);
    }

    [Fact]
    public void A_claim_left_open_is_offered_again_on_the_next_entry()
    {
        var m = Open(before: () => Settings.SetFloat(Bar.FillKey, 0.75f));
        for (int k = 0; k < 3; k++) m.Fill(k, "TRIDENT");
        Spin(m);
        Assert.True(BarOf(m).isClaimOpen);
        // The stored key is what lets the next entry offer the claim again; it has to outlive the
        // scene.
        Assert.True(Settings.HasKey(Bar.HeldClaimKey), "the claim is kept until its tap");
        long before = m.Coins.coinBalance;
        Enter(m, "ZeusTheme");
        Assert.True(BarOf(m).isClaimOpen);
        Assert.True(m.Shown("ScatterBarFullPopup"));
        m.Host.Click("ScatterClaimOk");
        ClaimWalletPopup(m);
        Assert.Equal(before + 100_000, m.Coins.coinBalance);
    }

    /// <summary>
    /// In FREESPIN, FREESPIN, FREESPIN, WILD the wild lengthens the paid run from three to four and
    /// cancels the five spins that the first three cells would have won. A wild in front has the
    /// same effect.
    /// </summary>
    [Theory]
    // the line's five cells, free spins awarded, run length paid
    [InlineData("FREESPIN,FREESPIN,FREESPIN,HELMET,LYRE", 5, 3)]
    [InlineData("FREESPIN,FREESPIN,FREESPIN,FREESPIN,FREESPIN", 10, 5)]
    [InlineData("FREESPIN,FREESPIN,FREESPIN,WILD,LYRE", 0, 4)]
    [InlineData("WILD,FREESPIN,FREESPIN,FREESPIN,LYRE", 0, 4)]
    public void A_free_spin_run_pays_like_any_run_and_a_wild_in_it_wins_no_spins(string cells, int spins, int length)
    {
        var m = Open();
        m.Show(cells.Split(','));
        long before = m.Coins.coinBalance;
        Spin(m);
        var line = m.Machine.lastResult!.lines.Single();
        Assert.Equal(length, line.run.length);
        Assert.Equal("FREESPIN", line.run.name);
        Assert.True(line.amount > 0);
        Assert.Equal(spins, m.Machine.currentFreeSpins);
        // The count is compared in the machine and in the settings, since a later entry starts
        // from the stored one.
        Assert.Equal(spins, Settings.GetInt(Zeus.FreeSpinKey));
        ClaimWalletPopup(m);
        // a paid spin is paid whole, also when it wins free spins
        Assert.Equal(before - 2_000 + line.amount, m.Coins.coinBalance);
        Assert.Equal(spins > 0, m.Shown("FreeSpinPopup"));
    }

    [Fact]
    public void A_free_spin_series_buffers_its_wins_across_leaving_and_pays_them_once_after_the_last_spin()
    {
        // Three spins are stored, so two can be played before leaving and the last one after
        // coming back.
        var m = Open(before: () => Settings.SetInt(Zeus.FreeSpinKey, 3));
        Assert.Equal(3, m.Machine.currentFreeSpins);
        m.Show("HELMET", "HELMET", "HELMET", "LYRE", "BOLT");
        long start = m.Coins.coinBalance;
        Spin(m);
        long win = m.Machine.lastResult!.total;
        Assert.True(win > 0);
        // The balance stands still for two reasons: a free spin is not charged, and its win goes
        // to the buffer instead of the wallet.
        Assert.Equal(start, m.Coins.coinBalance);
        Assert.Equal(2, Settings.GetInt(Zeus.FreeSpinKey));
        // The buffer is stored as text in the invariant culture, which leaves room for amounts
        // beyond the range of int.
        Assert.Equal(win.ToString(CultureInfo.InvariantCulture), Settings.GetString(Zeus.FreeSpinBufferKey));
        Spin(m);
        Assert.Equal(2 * win, m.Machine.totalFreeSpinWin);

        // leaving and coming back: the series and its buffer go on
        Enter(m, "ZeusTheme");
        Assert.Equal(1, m.Machine.currentFreeSpins);
        // Both the spins left and the sum so far must come back. The popup stays away because one
        // spin is still to be played.
        Assert.Equal(2 * win, m.Machine.totalFreeSpinWin);
        Assert.True(m.Machine.freeSpincoinText!.sceneObject.activeInHierarchy);
        Assert.False(m.Shown("FreeSpinWinPopup"));

        // the last free spin is played (its own win is paid at once), then the popup pays the buffer
        m.Show("HELMET", "HELMET", "HELMET", "LYRE", "BOLT");
        Spin(m);
        Assert.Equal(0, m.Machine.currentFreeSpins);
        // The wallet has gained the last spin's win and nothing else: the two earlier wins still
        // wait in the buffer.
        Assert.Equal(start, m.Coins.coinBalance - win);
        m.Host.RunFor(1.1f);
        Assert.True(m.Shown("FreeSpinWinPopup"));
        Assert.Equal((2 * win).ToString("N0", CultureInfo.InvariantCulture), m.Machine.freeSpinWinPopupText!.text);
        m.Machine.freeSpinWinOkayButton!.onClick.Invoke();
        // The second press stands for a double tap. The buffer must be empty by then, so the
        // balance ends at three wins and not five.
        m.Machine.freeSpinWinOkayButton!.onClick.Invoke();
        ClaimWalletPopup(m);
        Assert.Equal(start + 3 * win, m.Coins.coinBalance);
        Assert.Equal(0, m.Machine.totalFreeSpinWin);
        Assert.Equal("0", Settings.GetString(Zeus.FreeSpinBufferKey));
        Assert.Single(m.Eco.LedgerLines(), l => l.GetProperty("kind").GetString() == "freespin-payout");
        // the next spin is paid again
        m.Host.RunFor(0.5f);
        Spin(m);
        // The charge of 2,000 shows that the series is over and the machine is back to paid spins.
        Assert.Equal(2_000, m.SpinRecords[^1].GetProperty("charged").GetInt64());
    }

    [Fact]
    public void A_buffer_left_with_no_spins_opens_its_popup_on_entry_and_the_collect_keeps_spins_won_meanwhile()
    {
        // The buffer holds more than an int can, and no free spins are stored with it, so the
        // machine owes a payout as soon as it is entered.
        var m = Open("DonutTheme", before: () => Settings.SetString(DonutTheme.SlotManager.FreeSpinBufferKey, "5000000000"));
        // a spin in the second before the popup opens wins free spins
        m.Show("FREESPIN", "FREESPIN", "FREESPIN", "CANDY", "SHAKE");
        // The Spin helper is not used here, as the popup has to be caught while the sequence is
        // still running.
        m.Host.Click("SpinButton");
        m.Host.RunUntil(() => m.Shown("FreeSpinWinPopup"), 3f, "the buffer's popup");
        m.Host.RunUntil(() => !Target(m).isSequenceRunning, 10f, "the spin to end");
        Assert.Equal(5, m.Machine.currentFreeSpins);
        Assert.Equal("5,000,000,000", m.Machine.freeSpinWinPopupText!.text);
        ClaimWalletPopup(m);
        // Taken after the spin's own line win is collected, so the difference is the buffer alone.
        long before = m.Coins.coinBalance;
        m.Machine.freeSpinWinOkayButton!.onClick.Invoke();
        ClaimWalletPopup(m);
        Assert.Equal(before + 5_000_000_000, m.Coins.coinBalance);
        // The payout clears the buffer but must leave the five spins won in the meantime, in
        // memory and in the settings.
        Assert.Equal(5, m.Machine.currentFreeSpins);
        Assert.Equal(5, Settings.GetInt(DonutTheme.SlotManager.FreeSpinKey));
        // the Donut popup stays a second without its button, then closes
        Assert.True(m.Shown("FreeSpinWinPopup"));
        m.Host.RunFor(1.1f);
        Assert.False(m.Shown("FreeSpinWinPopup"));
        // the other machine's free spins are its own
        Assert.Equal(0, Settings.GetInt(Zeus.FreeSpinKey));
    }

    [Fact]
    public void A_win_that_arrives_while_the_wallet_s_win_popup_holds_another_is_paid_at_once()
    {
        // A full bar and a buffer without spins are both stored, which makes two payouts compete
        // for the wallet's win popup.
        var m = Open(before: () =>
        {
            Settings.SetFloat(Bar.FillKey, 1f);
            Settings.SetString(Zeus.FreeSpinBufferKey, "5000");
        });
        // both wait at entry: the full bar's claim at once, the buffer's popup a second later
        Assert.True(BarOf(m).isClaimOpen);
        m.Host.RunFor(1.2f);
        Assert.True(m.Shown("FreeSpinWinPopup"));
        long before = m.Coins.coinBalance;
        m.Host.Click("ScatterClaimOk");
        Assert.True(m.Coins.currentWinPopup.Exists(), "the claim waits in the wallet's win popup");
        // The claim is only announced so far; its coins arrive when the popup is confirmed.
        Assert.Equal(before, m.Coins.coinBalance);
        m.Machine.freeSpinWinOkayButton!.onClick.Invoke();
        // The popup is taken by the claim, so the 5,000 goes straight to the balance and its
        // ledger entry says "paid". Confirming the claim afterwards gives 5,000 + 100,000 =
        // 105,000 in all.
        Assert.Equal(before + 5_000, m.Coins.coinBalance);
        var payout = m.Eco.LedgerLines().Single(l => l.GetProperty("kind").GetString() == "freespin-payout");
        Assert.Equal("paid", payout.GetProperty("settled").GetString());
        ClaimWalletPopup(m);
        Assert.Equal(before + 105_000, m.Coins.coinBalance);
    }

    [Fact]
    public void A_two_second_hold_starts_auto_spin_inside_the_machine_and_a_tap_stops_it_after_the_running_spin()
    {
        var m = Open();
        // Five different symbols win nothing, so no win popup gets in the way of the automatic
        // spins.
        m.Show("BOLT", "HELMET", "LYRE", "EAGLE", "LAUREL");
        // Just over the two seconds that turn a press into a hold; a shorter press would count as
        // a tap.
        m.Host.Hold("SpinButton", 2.05f);
        Assert.True(Target(m).autoSpinEnabled);
        Assert.True(m.Button.autoSpinEnabled);
        Assert.True(m.Shown("AutoSpin"));
        Assert.False(m.Shown("HoldForAuto"));
        m.Host.RunUntil(() => m.SpinRecords.Count >= 3, 20f, "three automatic spins");
        // Each recorded spin was charged once, so auto-spin neither skips a charge nor takes it
        // twice.
        Assert.Equal(m.SpinRecords.Count, m.Spends);
        m.Host.RunUntil(() => Target(m).isSequenceRunning, 6f, "the next spin");
        // Counted while a spin is running, so its charge is already included and any later
        // increase means that another spin started.
        int spins = m.Spends;
        m.Host.Click("SpinButton");
        Assert.False(Target(m).autoSpinEnabled);
        // Longer than the six seconds allowed above for the next automatic spin, so one that
        // wrongly followed would be seen.
        m.Host.RunFor(8f);
        Assert.Equal(spins, m.Spends);
        Assert.False(Target(m).isSequenceRunning);
        Assert.True(m.Shown("HoldForAuto"));
        Assert.True(m.Machine.spinHandler!.incBetButton!.interactable);
    }

    [Fact]
    public void A_hold_during_a_running_spin_switches_auto_spin_on_and_the_next_spin_follows_that_one()
    {
        var m = Open();
        m.Show("BOLT", "HELMET", "LYRE", "EAGLE", "LAUREL");
        m.Host.Click("SpinButton");
        Assert.Equal(1, m.Spends);
        m.Host.Hold("SpinButton", 2.05f);
        // The hold switches auto-spin on even though a spin is running, but the count of charges
        // stays at one until that spin has ended.
        Assert.True(Target(m).autoSpinEnabled);
        // the hold's own request was refused while the first spin ran
        Assert.Equal(1, m.Spends);
        m.Host.RunUntil(() => m.Spends == 2, 6f, "the automatic spin after the first");
        m.Machine.StopAutoSpin();
    }

    [Fact]
    public void Too_few_coins_refuse_the_spin_and_stop_auto_spin()
    {
        var m = Open();
        // Below the 2,000 that a spin costs, so the hold's first spin is refused. Auto-spin must
        // go off with it, or it would keep asking.
        m.Coins.coinBalance = 100;
        m.Host.Hold("SpinButton", 2.05f);
        Assert.False(Target(m).autoSpinEnabled);
        Assert.False(Target(m).isSequenceRunning);
        Assert.Equal(0, m.Spends);
        Assert.True(m.Eco.Logged("Insufficient coins to spin!"));
    }

    [Fact]
    public void Row_tables_that_do_not_fit_the_strip_are_replaced_at_load()
    {
        var m = Open();
        var reel = (ZeusTheme.ReelRotation)m.Machine.reels[0];
        // Index 99 lies outside the strip. One bad entry replaces the whole table with the default
        // places 7, 8 and 9.
        reel.valuesFor3x5 = new List<int> { 7, 8, 99 };
        reel.ValidateRowTables();
        Assert.Equal(new[] { 7, 8, 9 }, reel.valuesFor3x5);
        Assert.True(m.Eco.Logged("row table (7, 8, 99) does not fit"));
        // The curve must end at exactly 1, so that the eased movement finishes on its goal.
        Assert.Equal(1f, ScatterBarReel<Zeus>.EaseOutCubic(1f));
        Assert.True(ScatterBarReel<Zeus>.EaseOutCubic(0.5f) > 0.5f, "the start eases out");
    }
}
