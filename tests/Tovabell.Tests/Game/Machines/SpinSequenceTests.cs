/*
 * Drives a test machine through whole spins and checks the balance, the buttons, the popups, the
 * saved settings and the ledger on the way. Start loads the machine into _m; a test then fixes the
 * symbols with Show, begins a spin by a tap, a hold or auto-spin, and lets host time run in exact
 * amounts, because the delays are part of what is checked. Unless a test changes them, the balance
 * starts at 10,000 and the bet is 2,000. The keys FreeSpins_Theme1 and FreeSpinWin_Theme1 carry an
 * unfinished free-spin round into the next start.
 */
using Machines;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Machines;

/// <summary>The spin sequence as a player drives it: taps, holds, wins, free spins and the way out.</summary>
public class SpinSequenceTests : IDisposable
{
    private MachineHost? _m;

    /// <summary>
    /// The optional arguments cover what must be settled before play: the reel table, ads, state
    /// set before the scene loads, and changes to the scene's parts. A null table leaves the choice
    /// to MachineHost.
    /// </summary>
    private MachineHost Start(string? table = null, bool withAds = false, Action<MachineHost>? beforeLoad = null, Action<Tovabell.Content.Scenes.Machines.MachineSceneParts>? adjust = null)
    {
        _m = new MachineHost(table, withAds: withAds, beforeLoad: beforeLoad, adjust: adjust);
        _m.OneLine();
        return _m;
    }

    public void Dispose() => _m?.Dispose();

    [Fact]
    public void A_paid_spin_charges_the_bet_once_after_all_reels_start_and_adds_experience()
    {
        var m = Start();
        long before = m.Coins.coinBalance;
        float xpBefore = m.Eco.Levels.currentXP;
        m.Host.Click("SpinButton");
        // the five reels start 0.2 s apart; the bet is charged once the last has started
        m.Host.RunFor(0.9f);
        Assert.Equal(before, m.Coins.coinBalance);
        Assert.True(m.Machine.reels.All(r => r.isSpinning));
        // The fifth reel started at 0.8 s, so at 0.9 s all were turning with the bet still in the
        // balance. This step reaches 1.1 s, and the charge and the experience must both have come
        // by then.
        m.Host.RunFor(0.2f);
        Assert.Equal(before - 2_000, m.Coins.coinBalance);
        Assert.Equal(xpBefore + 25f, m.Eco.Levels.currentXP);
        m.RunUntilIdle();
        Assert.Equal(1, m.Spends);
        Assert.Equal(before - 2_000, m.Coins.coinBalance);
        Assert.True(m.Eco.Logged("No winning paylines."));
        Assert.False(m.Shown("SpinWin"));
    }

    /// <summary>
    /// A balance equal to the bet is enough and goes down to 0; one coin less refuses the spin and
    /// stays untouched.
    /// </summary>
    [Theory]
    [InlineData(2_000, true)]
    [InlineData(1_999, false)]
    public void A_spin_needs_a_balance_that_covers_the_bet(long balance, bool spins)
    {
        var m = Start();
        // Set once the scene is up, so the bet stays at 2,000 and only the balance sits at the
        // edge.
        m.Coins.coinBalance = balance;
        m.Button.autoSpinEnabled = true;
        m.Host.Click("SpinButton"); // with auto-spin on, the tap switches it off first
        m.Host.Click("SpinButton");
        Assert.Equal(spins, m.Machine.isSpinning);
        Assert.False(m.Button.autoSpinEnabled);
        // The message comes from the second, manual tap as well: a refusal is logged this way even
        // when auto-spin is already off.
        Assert.Equal(!spins, m.Eco.Logged("Auto Spin stopped: Not enough coins."));
        Assert.Equal(!spins, Component.FindObjectsOfType<ToastMessage>().Any(t => t.messageText?.text == "Not Enough Coins."));
        m.RunUntilIdle();
        Assert.Equal(spins ? 0 : balance, m.Coins.coinBalance);
    }

    [Fact]
    public void A_win_is_paid_through_the_wallet_and_shown_and_a_big_one_through_its_popup()
    {
        var m = Start();
        // The limit for a big win is now 1 × 2,000, which the three SEVENs meet exactly and do not
        // pass.
        m.Coins.bigWinMultiplier = 1;
        m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        m.Spin();
        // 100 % of the bet of 2,000 is not above bet × 1: paid at once
        Assert.Equal(10_000, m.Coins.coinBalance);
        Assert.True(m.Shown("SpinWin"));
        Assert.Equal("2,000", m.Text("SpinWin"));

        m.Host.RunFor(0.6f);
        m.Show("BAR", "BAR", "BAR", "BAR", "BAR");
        m.Button.EnableAutoSpin();
        m.RunUntilIdle();
        // 250 % is a big win: auto-spin stops and the win popup pays on its claim
        Assert.False(m.Button.autoSpinEnabled);
        // 10,000 less the second bet. The win of 5,000 is already shown on the machine but joins
        // the balance only with the claim.
        Assert.Equal(8_000, m.Coins.coinBalance);
        Assert.Equal("5,000", m.Text("SpinWin"));
        m.Host.RunFor(1f);
        m.Host.Click("Claim");
        Assert.Equal(13_000, m.Coins.coinBalance);
    }

    [Theory]
    // bet 10,000 and a multiplier of 10: a total of 100,000 is paid at once, 100,001 waits for the popup
    [InlineData(3, 100_000L, false)]
    [InlineData(4, 100_001L, true)]
    public void A_total_above_bet_times_the_multiplier_stops_auto_spin_and_waits_in_the_win_popup(int run, long total, bool big)
    {
        // Only GEM has a reward, so the STAR filler never pays. Three GEMs give 1000 % of 10,000 =
        // 100,000, exactly the limit of 10 × 10,000, and four give 1000.01 % = 100,001, one coin
        // above it.
        var table = System.Text.Json.JsonSerializer.Serialize(new
        {
            machineType = 0,
            strips = Enumerable.Range(0, 5).Select(_ => Enumerable.Repeat("STAR", 20).ToArray()).ToArray(),
            rewards = new object[] { new { symbolName = "GEM", match3Percent = 1000f, match4Percent = 1000.01f, match5Percent = 0f } },
        });
        // a balance of 50,000 makes the bet 10,000: the largest step within a fifth of it
        var m = Start(table, beforeLoad: h => h.Coins.coinBalance = 50_000);
        Assert.Equal(10_000, m.Eco.Bets.GetCurrentBetValue());
        m.Coins.bigWinMultiplier = 10;
        m.Show(Enumerable.Range(0, 5).Select(k => k < run ? "GEM" : "STAR").ToArray());
        m.Button.EnableAutoSpin();
        m.RunUntilIdle();
        Assert.Equal(total, m.Machine.lastResult!.total);
        // A win within the limit leaves auto-spin running; only the big one stops it.
        Assert.Equal(!big, m.Button.autoSpinEnabled);
        Assert.Equal(big, m.Coins.currentWinPopup.Exists());
        var record = m.SpinRecords.Last();
        Assert.Equal(big ? "held" : "paid", record.GetProperty("settled").GetString());
        // 50,000 less the bet is 40,000. The smaller win is in it at once, making 140,000, while
        // the larger one waits in the popup.
        Assert.Equal(big ? 40_000 : 140_000, m.Coins.coinBalance);
        if (!big) return;
        m.Button.DisableAutoSpin();
        m.Host.RunFor(1f);
        m.Host.Click("Claim");
        Assert.Equal(140_001, m.Coins.coinBalance);
    }

    [Fact]
    public void A_hold_refused_for_want_of_coins_leaves_the_bet_buttons_open_to_lower_the_bet()
    {
        var m = Start();
        m.Coins.coinBalance = 1_999;
        // Just past the two seconds that turn a hold into auto-spin, so the refusal happens on the
        // hold itself.
        m.Host.Hold("SpinButton", 2.05f);
        Assert.False(m.Button.autoSpinEnabled);
        Assert.False(m.Machine.isSpinning);
        Assert.True(m.Eco.Logged("Auto Spin stopped: Not enough coins."));
        // The buttons are locked during a spin. A refused hold starts none, so they must stay
        // open, or the player could not get down to a bet the balance covers.
        Assert.True(m.Button.incBetButton!.interactable);
        Assert.True(m.Button.decBetButton!.interactable);
        Assert.True(m.Button.maxBetButton!.interactable);
    }

    [Fact]
    public void Free_spins_are_awarded_played_uncharged_and_their_win_paid_on_the_popup_s_ok()
    {
        var m = Start();
        m.Show("FREESPIN", "FREESPIN", "FREESPIN", "STAR", "STAR");
        m.Button.EnableAutoSpin();
        m.RunUntilIdle();
        Assert.False(m.Button.autoSpinEnabled);
        Assert.True(m.Shown("FreeSpinPopup"));
        Assert.Equal("5", m.Text("MachinePopups/FreeSpinPopup/Body/Count"));
        Assert.Equal("5", m.Text("FreeSpinCount"));
        // The count is saved as soon as it is awarded, so a round cut short can go on at the next
        // start.
        Assert.Equal(5, Settings.GetInt("FreeSpins_Theme1"));
        Assert.True(m.Machine.freespin);
        // Taken after the awarding spin, which was itself charged, so from here on only free-spin
        // money can move the balance.
        long afterAward = m.Coins.coinBalance;
        float xp = m.Eco.Levels.currentXP;

        // a tap beneath the popup reaches no spin
        m.Host.Click("SpinButton");
        Assert.False(m.Machine.isSpinning);
        m.Host.RunFor(0.6f);
        m.Host.Click("StartFreeSpins");
        // Set once for the whole round: each of the five free spins shows this line and wins 100 %
        // of 2,000.
        m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        // Four of the five spins, with the counter reading 4, 3, 2 and 1 after them. The fifth is
        // played apart below because it ends the round.
        for (int left = 4; left >= 1; left--)
        {
            m.Host.RunFor(0.6f);
            m.Spin();
            Assert.Equal(left.ToString(), m.Text("FreeSpinCount"));
        }
        // four free wins of 2,000 wait in the round's total; the balance is untouched
        Assert.Equal(afterAward, m.Coins.coinBalance);
        Assert.Equal("8,000", m.Text("FreeSpinWin"));
        Assert.Equal("8000", Settings.GetString("FreeSpinWin_Theme1"));

        // the last free spin's own win is paid at once; then the popup pays the round
        m.Host.RunFor(0.6f);
        m.Spin();
        Assert.False(m.Shown("FreeSpinFrame"));
        Assert.Equal(afterAward + 2_000, m.Coins.coinBalance);
        Assert.True(m.Shown("FreeSpinWinPopup"));
        Assert.Equal("8,000", m.Text("MachinePopups/FreeSpinWinPopup/Body/AmountPlate/Amount"));
        // The one spend is the spin that awarded the round; the free spins added neither charges
        // nor experience.
        Assert.Equal(1, m.Spends);
        Assert.Equal(xp, m.Eco.Levels.currentXP);

        m.Host.RunFor(0.6f);
        m.Host.Click("FreeSpinWinOk");
        // above bet × 1 the wallet's win popup takes the payment and pays on its claim
        Assert.NotNull(m.Coins.currentWinPopup);
        Assert.False(m.Shown("FreeSpinWinOk"));
        Assert.False(m.Shown("FreeSpinWin"));
        Assert.False(Settings.HasKey("FreeSpinWin_Theme1"));
        Assert.False(m.Machine.freespin);
        // The payment and the clearing of the saved win happen on the OK itself, but the popup
        // stays for about another second, so its absence is checked only now.
        m.Host.RunFor(1.05f);
        Assert.False(m.Shown("FreeSpinWinPopup"));
        m.Host.Click("Claim");
        // The last spin's 2,000 and the round's 8,000.
        Assert.Equal(afterAward + 10_000, m.Coins.coinBalance);

        // the round is over: once the win popup has gone, the next spin is charged
        m.Host.RunFor(1.1f);
        m.Spin();
        Assert.Equal(2, m.Spends);
    }

    [Fact]
    public void A_round_that_ends_with_nothing_pending_opens_no_popup_and_the_next_spin_is_charged()
    {
        // One free spin left from an earlier session and no saved win. The spin gets no winning
        // line, so the round closes with nothing to pay.
        var m = Start(beforeLoad: _ => Settings.SetInt("FreeSpins_Theme1", 1));
        Assert.Equal("1", m.Text("FreeSpinCount"));
        m.Spin();
        Assert.False(m.Shown("FreeSpinWinPopup"));
        Assert.False(m.Machine.freespin);
        Assert.Equal(0, m.Spends);
        m.Host.RunFor(0.6f);
        m.Spin();
        Assert.Equal(1, m.Spends);
    }

    [Fact]
    public void A_pending_win_found_at_start_without_free_spins_is_paid_after_the_next_spin()
    {
        // A saved win without free spins to go with it: the next spin is charged as usual and the
        // popup follows it. The balance goes 10,000 - 2,000 + 12,000 = 20,000.
        var m = Start(beforeLoad: _ => Settings.SetString("FreeSpinWin_Theme1", "12000"));
        m.Spin();
        Assert.Equal(1, m.Spends);
        Assert.Equal("12,000", m.Text("MachinePopups/FreeSpinWinPopup/Body/AmountPlate/Amount"));
        m.Host.RunFor(0.6f);
        m.Host.Click("FreeSpinWinOk");
        m.Host.RunFor(0.6f);
        m.Host.Click("Claim");
        Assert.Equal(20_000, m.Coins.coinBalance);
    }

    [Fact]
    public void A_hold_of_two_seconds_starts_auto_spin_that_chains_spins_until_a_tap()
    {
        var m = Start();
        // A tenth of a second short of the limit, so this hold counts as a tap and starts a single
        // spin.
        m.Host.Hold("SpinButton", 1.9f);
        Assert.False(m.Button.autoSpinEnabled);
        Assert.True(m.Machine.isSpinning);
        m.RunUntilIdle();
        m.Host.RunFor(0.6f);

        m.Host.Hold("SpinButton", 2.05f);
        Assert.True(m.Button.autoSpinEnabled);
        Assert.True(m.Shown("AutoSpin"));
        Assert.False(m.Shown("HoldForAuto"));
        m.RunUntilIdle();
        // the next spin starts a second after the last one ended
        m.Host.RunFor(0.9f);
        Assert.False(m.Machine.isSpinning);
        // Together with the 0.9 s above this makes 1.1 s, so the next spin must have started
        // between the two checks, around the one-second mark.
        m.Host.RunFor(0.2f);
        Assert.True(m.Machine.isSpinning);
        Assert.False(m.Button.incBetButton!.interactable);

        // The tap ends auto-spin but not the spin under way, so the bet buttons stay locked until
        // that spin has ended and half a second more has passed.
        m.Host.Click("SpinButton");
        Assert.False(m.Button.autoSpinEnabled);
        m.RunUntilIdle();
        Assert.False(m.Button.incBetButton.interactable);
        m.Host.RunFor(0.55f);
        Assert.True(m.Button.incBetButton.interactable);
        // Well beyond the one-second pause between chained spins, which shows that no further spin
        // was waiting to start.
        m.Host.RunFor(1.5f);
        Assert.False(m.Machine.isSpinning);
        // The short hold's spin, the long hold's first auto-spin and the one chained after it.
        Assert.Equal(3, m.Spends);
    }

    [Fact]
    public void A_manual_spin_locks_the_spin_and_bet_buttons_until_half_a_second_after_it_ends()
    {
        var m = Start();
        m.Host.Click("SpinButton");
        Assert.False(m.Button.spinButton!.interactable);
        Assert.False(m.Button.maxBetButton!.interactable);
        m.RunUntilIdle();
        // 0.45 s and then 0.55 s after the end, one check on each side of the half second.
        m.Host.RunFor(0.45f);
        Assert.False(m.Button.spinButton.interactable);
        m.Host.RunFor(0.1f);
        Assert.True(m.Button.spinButton.interactable);
        Assert.True(m.Button.maxBetButton.interactable);
    }

    [Fact]
    public void An_error_in_a_spin_step_is_logged_and_the_machine_stays_playable()
    {
        var m = Start();
        // Makes a step throw while the win is being paid, to see that the spin still runs to its
        // end and frees the machine.
        m.Test.failWhenPaying = true;
        m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        m.Spin();
        Assert.False(m.Machine.isSpinning);
        Assert.True(m.Eco.Logged("a broken step"));
        Assert.True(m.Eco.Logged("the spin finished after an error; the machine is ready for the next spin"));
        // the rest of the evaluation still settled the spin: the win was paid
        Assert.Equal(10_000, m.Coins.coinBalance);

        // Taken away again, so that the next spin shows a healthy machine and not a second
        // recovery.
        m.Test.failWhenPaying = false;
        m.Host.RunFor(0.6f);
        m.Spin();
        Assert.Equal(2, m.Spends);
    }

    [Fact]
    public void Scene_data_outside_the_reels_is_rejected_when_the_scene_loads()
    {
        // Two separate errors. A strip of 9 symbols has places 0 to 8, so the window's place 9
        // does not exist. The digits 00300 put the third reel on row 3, where rows end at 2; being
        // inserted first, that line is payline 1 in the log.
        var m = Start(table: MachineHost.Table(stripLength: 9), adjust: parts => parts.manager.all3by5Paylines.Insert(0, global::Machines.Payline.FromDigits("00300")));
        Assert.True(m.Eco.Logged("payline 1 (00300) names a row outside 0 to 2; it is left out of this machine."));
        Assert.True(m.Eco.Logged("reel 0 cannot be played: its strip has 9 symbols, but the ThreeByFive window reads places 7 to 9"));
        // The short strip is what makes the machine unplayable; a bad payline is only dropped from
        // the active ones.
        Assert.False(m.Machine.isPlayable);
        Assert.DoesNotContain(m.Machine.GetActivePaylines(), l => l.Digits() == "00300");
        m.Host.Click("SpinButton");
        Assert.False(m.Machine.isSpinning);
        Assert.Equal(0, m.Spends);
        Assert.Equal(10_000, m.Coins.coinBalance);
    }

    [Theory]
    [InlineData("{ this is not a table")]
    [InlineData("")]
    public void An_unreadable_table_gives_a_machine_that_says_so_and_takes_no_bet(string table)
    {
        var m = Start(table: table);
        Assert.True(m.Eco.Logged("Machine table \"machines/test\" is missing or unreadable; the machine gets empty reels."));
        // The scene still loads, with empty reels. That leaves the machine unplayable, so the tap
        // below starts nothing and costs nothing.
        Assert.False(m.Machine.isPlayable);
        m.Host.Click("SpinButton");
        Assert.False(m.Machine.isSpinning);
        Assert.Equal(10_000, m.Coins.coinBalance);
    }

    [Fact]
    public void Leaving_through_home_shows_an_interstitial_turns_the_screen_and_loads_the_lobby()
    {
        var m = Start(withAds: true, beforeLoad: h => h.Sinks());
        Assert.Contains("PLAYING_TEST_THEME", EventLog.NamesFor(EventLog.AnalyticsSink));
        m.Host.Click("SpinButton");
        // Past the moment of the charge but with the spin still running, so the player leaves in
        // the middle of it.
        m.Host.RunFor(1.2f);
        int shown = m.Eco.InterstitialsShown;
        var loaded = new List<string>();
        // Subscribed only now, so the first name in the list is the scene that Home loads and not
        // the machine's own.
        SceneManager.SceneLoaded += s => loaded.Add(s.name);
        m.Host.Click("HomeButton");
        Assert.Equal(shown + 1, m.Eco.InterstitialsShown);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        // the lobby's boot guard goes on to the boot scene, as no boot object runs in this test
        Assert.Equal("MenuScene", loaded.FirstOrDefault());
        Assert.Contains("EXITED_TEST_THEME", EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.Contains("EXITED_TEST_THEME", EventLog.NamesFor(EventLog.SocialSink));
        // the bet already charged stays charged
        Assert.Equal(8_000, m.Coins.coinBalance);
    }

    [Fact]
    public void Every_evaluated_spin_is_written_to_the_ledger_with_its_grid_and_lines()
    {
        var m = Start();
        // WILD stands in for BAR, which makes a run of four from the left; the STAR on the fifth
        // reel ends it.
        m.Show("BAR", "BAR", "WILD", "BAR", "STAR");
        // Lifts the big-win limit to 200,000, so the win of 2,000 is paid at once and the record
        // says "paid" and not "held".
        m.Coins.bigWinMultiplier = 100;
        m.Spin();
        var record = Assert.Single(m.SpinRecords);
        Assert.Equal("Tovabell.Tests.Game.Machines.TestTheme", record.GetProperty("machine").GetString());
        Assert.Equal(2_000, record.GetProperty("bet").GetInt64());
        Assert.False(record.GetProperty("free").GetBoolean());
        Assert.Equal(2_000, record.GetProperty("charged").GetInt64());
        // The grid is stored row by row; index 1 is its second row, where Show has put the
        // symbols.
        Assert.Equal("BAR BAR WILD BAR STAR", string.Join(" ", record.GetProperty("grid")[1].EnumerateArray().Select(c => c.GetString())));
        var line = Assert.Single(record.GetProperty("lines").EnumerateArray());
        Assert.Equal((1, "BAR", 4, 2_000L), (line.GetProperty("line").GetInt32(), line.GetProperty("symbol").GetString(),
            line.GetProperty("length").GetInt32(), line.GetProperty("amount").GetInt64()));
        Assert.Equal(2_000, record.GetProperty("total").GetInt64());
        Assert.Equal("paid", record.GetProperty("settled").GetString());
    }
}
