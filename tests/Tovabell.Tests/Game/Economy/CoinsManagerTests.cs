/*
 * Pins down how CoinsManager keeps the coin balance: loading it from settings, spending, adding
 * wins and rewards, holding big wins in a popup and recording movements in the ledger. Apart from
 * the reward-text table, a test builds an EconomyHost, may seed Settings, then calls Boot, whose
 * single Step runs the managers' start; a value seeded after Boot would come too late to be
 * loaded. Results are read back from the live balance, the stored text, the ledger file and the
 * captured log. The managers are reached through static instances, so a host must be disposed
 * before the next one is built.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Economy;

public class CoinsManagerTests
{
    /// <summary>
    /// Gives null both when no popup was opened and when the last one has gone, so tests can use it
    /// to ask whether a win is being held.
    /// </summary>
    private static WinPopup? OpenPopup(EconomyHost e) => e.Coins.currentWinPopup.Exists() ? e.Coins.currentWinPopup.GetComponent<WinPopup>() : null;

    [Fact]
    public void First_run_starts_at_ten_thousand_and_says_so_in_the_ledger()
    {
        using var e = new EconomyHost();
        e.Boot();
        Assert.Equal(10_000, e.Coins.coinBalance);
        Assert.Equal("10000", Settings.GetString(CoinsManager.CoinsKey));
        var line = Assert.Single(e.LedgerLines());
        Assert.Equal(("coins", "reset", 10_000L, 10_000L, "first run"),
            (line.GetProperty("kind").GetString(), line.GetProperty("op").GetString(), line.GetProperty("amount").GetInt64(),
             line.GetProperty("balance").GetInt64(), line.GetProperty("reason").GetString()));
        // A fixed stamp can match only if the ledger takes its time from the simulated clock and
        // not the machine's, so this also pins how far that clock has run when the first line is
        // written.
        Assert.Equal("2026-03-02T12:00:00.016Z", line.GetProperty("utc").GetString());
    }

    [Fact]
    public void The_ledgers_lines_add_up_to_the_balance_even_with_the_log_switched_off()
    {
        using var e = new EconomyHost();
        e.Boot();
        // The ledger must not depend on the log: with logging off, the lines below still have to
        // be written.
        Log.Enabled = false;
        e.Coins.currentBetValue = 2_000;
        Assert.True(e.Coins.SpendCoins(2_000, "spin"));
        Assert.False(e.Coins.SpendCoins(1_000_000)); // refused: no line
        e.Coins.AddCoins(1_500);                     // within the bet: paid at once
        e.Coins.AddCoins(9_000);                     // big: waits for the claim
        e.Coins.ForceAddCoins(250_000, "daily bonus");
        // The claim comes after the daily bonus, so its ledger line is last although the win came
        // earlier: a held win writes nothing until it is paid.
        OpenPopup(e)!.OnOkClicked();
        e.Host.RunFor(1.2f);

        var lines = e.LedgerLines();
        Assert.Equal(new[] { "reset", "spend", "add", "force-add", "force-add" }, lines.Select(l => l.GetProperty("op").GetString()));
        Assert.Equal(new[] { "first run", "spin", "win", "daily bonus", "win popup claim" }, lines.Select(l => l.GetProperty("reason").GetString()));
        // Spends are recorded as negative amounts, which is what lets a plain sum work: 10,000 -
        // 2,000 + 1,500 + 250,000 + 9,000 = 268,500.
        Assert.Equal(e.Coins.coinBalance, lines.Sum(l => l.GetProperty("amount").GetInt64()));
        Assert.Equal(e.Coins.coinBalance, lines[^1].GetProperty("balance").GetInt64());
        Assert.Equal(10_000 - 2_000 + 1_500 + 250_000 + 9_000, e.Coins.coinBalance);
        // No scene has been loaded in this test, so the scene field is empty text rather than
        // missing.
        Assert.All(lines, l => Assert.Equal("", l.GetProperty("scene").GetString()));
    }

    [Fact]
    public void An_older_int_balance_is_moved_to_text()
    {
        using var e = new EconomyHost();
        Settings.SetInt(CoinsManager.CoinsKey, 123_456);
        // The two keys hold different numbers to show which one wins: the int under the main key
        // is migrated, and the backup's 99 is dropped with its key.
        Settings.SetInt(CoinsManager.IntBackupKey, 99);
        e.Boot();
        Assert.Equal(123_456, e.Coins.coinBalance);
        Assert.Equal("123456", Settings.GetString(CoinsManager.CoinsKey));
        Assert.False(Settings.HasKey(CoinsManager.IntBackupKey));
        var line = Assert.Single(e.LedgerLines());
        // The whole balance is entered as one migration amount, so a ledger that starts here still
        // adds up to the balance.
        Assert.Equal(("migration", 123_456L), (line.GetProperty("op").GetString(), line.GetProperty("amount").GetInt64()));
    }

    [Theory]
    [InlineData("12x")]
    [InlineData("99999999999999999999")] // beyond 64 bits
    [InlineData("1.5")]
    public void An_unreadable_balance_is_kept_aside_before_anything_overwrites_it(string stored)
    {
        using var e = new EconomyHost();
        Settings.SetString(CoinsManager.CoinsKey, stored);
        e.Boot();
        // Zero and not 10,000: a value that is present but unreadable does not count as a first
        // run.
        Assert.Equal(0, e.Coins.coinBalance);
        Assert.Equal(stored, Settings.GetString(CoinsManager.CoinsKey));
        Assert.Equal(stored, Settings.GetString(CoinsManager.UnreadableBackupKey));
        Assert.True(e.Logged($"Stored coin balance \"{stored}\" could not be read; kept it under \"{CoinsManager.UnreadableBackupKey}\""));
        // Loading left the bad text under the main key; this first payment is what overwrites it,
        // and from then on only the backup key still has the text.
        e.Coins.ForceAddCoins(500);
        Assert.Equal("500", Settings.GetString(CoinsManager.CoinsKey));
        Assert.Equal(stored, Settings.GetString(CoinsManager.UnreadableBackupKey));
    }

    [Fact]
    public void A_balance_stored_as_a_float_is_kept_aside_too()
    {
        using var e = new EconomyHost();
        // 4200.5 is exact in binary, so its text form has no rounding digits and can be compared
        // as it stands.
        Settings.SetFloat(CoinsManager.CoinsKey, 4200.5f);
        e.Boot();
        Assert.Equal(0, e.Coins.coinBalance);
        Assert.Equal("4200.5", Settings.GetString(CoinsManager.UnreadableBackupKey));
    }

    [Fact]
    public void Stored_text_may_carry_a_sign_and_blanks()
    {
        using var e = new EconomyHost();
        // Seven billion is beyond an int's 2,147,483,647, so the text has to be read as a 64-bit
        // number.
        Settings.SetString(CoinsManager.CoinsKey, " +7000000000 ");
        e.Boot();
        Assert.Equal(7_000_000_000, e.Coins.coinBalance);
        // Loading a readable balance moves no coins and so writes no line; here the ledger does
        // not sum to the balance.
        Assert.Empty(e.LedgerLines());
    }

    [Fact]
    public void A_spend_is_refused_below_the_bet_and_big_bets_are_charged_in_full()
    {
        using var e = new EconomyHost();
        e.Boot();
        // One coin over the balance is refused, while the exact balance is accepted below and
        // leaves zero.
        Assert.False(e.Coins.SpendCoins(10_001));
        Assert.Equal(10_000, e.Coins.coinBalance);
        Assert.True(e.Logged("Not enough coins!"));
        Assert.False(e.Coins.SpendCoins(-5));
        Assert.True(e.Coins.SpendCoins(10_000));
        Assert.Equal(0, e.Coins.coinBalance);
        Assert.True(e.Logged("Coins spent: 10000, Remaining: 0"));

        // These amounts don't fit in an int: 10,000,000,000 cut to 32 bits would charge only
        // 1,410,065,408 instead of leaving 15,000,000,000.
        e.Coins.ForceAddCoins(25_000_000_000);
        Assert.True(e.Coins.SpendCoins(10_000_000_000));
        Assert.Equal(15_000_000_000, e.Coins.coinBalance);
        Assert.Equal("15000000000", Settings.GetString(CoinsManager.CoinsKey));
    }

    /// <summary>
    /// The comparison is strict: with a bet of 20,000 and a multiplier of 3, a win of 60,000 is
    /// paid at once and 60,001 is held. In the last row the threshold is about 2.1 x 10^21, past
    /// the 9.2 x 10^18 a long can hold, and the win must still count as below it.
    /// </summary>
    [Theory]
    [InlineData(50_000L, 1, 50_000L, false)]
    [InlineData(50_000L, 1, 50_001L, true)]
    [InlineData(20_000L, 3, 60_000L, false)]
    [InlineData(20_000L, 3, 60_001L, true)]
    [InlineData(0L, 1, 1L, true)]                        // no bet written yet: every win is big
    [InlineData(1_000_000_000_000L, int.MaxValue, 5_000_000_000_000_000_000L, false)] // the threshold itself is beyond 64 bits
    public void A_win_above_bet_times_multiplier_waits_for_the_popup(long bet, int multiplier, long win, bool popup)
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Coins.currentBetValue = bet;
        e.Coins.bigWinMultiplier = multiplier;
        e.Coins.AddCoins(win);
        Assert.Equal(popup, OpenPopup(e) != null);
        Assert.Equal(popup ? 10_000 : 10_000 + win, e.Coins.coinBalance);
        Assert.True(e.Logged("coins Amount:" + win));
        Assert.Equal(popup, e.Logged("Showing winpopup"));
    }

    [Fact]
    public void A_win_waiting_in_its_popup_is_stored_until_claimed_and_paid_at_the_next_start_after_a_quit()
    {
        using var e = new EconomyHost();
        var boot = e.Boot();
        e.Coins.currentBetValue = 2_000;
        // The return value tells the caller whether the coins reached the balance: false for a
        // held win, true for one paid at once.
        Assert.False(e.Coins.AddCoins(60_000));
        Assert.Equal("60000", Settings.GetString(CoinsManager.HeldWinKey));
        Assert.True(e.Coins.AddCoins(1_000)); // under the threshold: in the balance at once

        // the game quits with the popup open; the next start pays what it held
        SceneObject.Destroy(boot);
        // The step lets the old managers go before new ones start. Settings stay open in the same
        // host, so the second Boot finds the stored balance of 11,000 and the held 60,000.
        e.Host.Step();
        e.Boot();
        Assert.Equal(10_000 + 1_000 + 60_000, e.Coins.coinBalance);
        Assert.False(Settings.HasKey(CoinsManager.HeldWinKey));
        Assert.True(e.Logged("A win of 60000 was waiting in its popup when the game closed; paid now."));
        // Paying the held win at start also writes a ledger line; without it the sum would fall
        // 60,000 short.
        Assert.Equal(e.Coins.coinBalance, e.LedgerLines().Sum(l => l.GetProperty("amount").GetInt64()));

        // claimed, it leaves the store: a later start pays nothing more
        e.Coins.AddCoins(70_000);
        OpenPopup(e)!.OnOkClicked();
        Assert.False(Settings.HasKey(CoinsManager.HeldWinKey));
        Assert.Equal(10_000 + 1_000 + 60_000 + 70_000, e.Coins.coinBalance);
    }

    [Fact]
    public void A_big_win_while_a_popup_is_open_is_paid_at_once_and_never_dropped()
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Coins.currentBetValue = 2_000;
        e.Coins.AddCoins(60_000);
        var first = OpenPopup(e)!;
        e.Coins.AddCoins(70_000);
        // Only one win can be held at a time. The first 60,000 is still waiting, so the second
        // goes straight in: 10,000 + 70,000.
        Assert.Equal(80_000, e.Coins.coinBalance);
        Assert.Same(first, OpenPopup(e));
        Assert.Single(SceneObject.FindObjectsOfType<WinPopup>());

        first.OnOkClicked();
        Assert.Equal(140_000, e.Coins.coinBalance);
        e.Host.RunFor(0.5f);
        // The claim has paid, but the popup is still there for a moment, so a win of 15 times the
        // bet is again paid at once.
        e.Coins.AddCoins(30_000); // in the second before the popup goes
        Assert.Equal(170_000, e.Coins.coinBalance);
        e.Host.RunFor(0.6f);
        Assert.Null(OpenPopup(e));
        // With the popup gone, 1.1 seconds after the claim, holding works again: 40,000 opens a
        // new popup and leaves the balance alone.
        e.Coins.AddCoins(40_000);
        Assert.NotNull(OpenPopup(e));
        Assert.Equal(170_000, e.Coins.coinBalance);
        Assert.Equal(e.Coins.coinBalance, e.LedgerLines().Sum(l => l.GetProperty("amount").GetInt64()));
    }

    [Fact]
    public void A_reward_is_paid_with_a_toast_of_the_amount_and_toasts_stack_then_go()
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Coins.ForceAddCoins(1_000_000);
        e.Coins.ShowCoinToast("Not Enough Coins.");
        var texts = SceneObject.FindObjectsOfType<ToastMessage>().Select(t => t.messageText!.text).ToArray();
        Assert.Equal(new[] { "1,000,000", "Not Enough Coins." }, texts);
        Assert.True(e.Logged("Coins added: 1000000, New Balance: 1010000"));
        // Brackets a toast's life: both are still there after 1.4 seconds and gone by 1.6.
        e.Host.RunFor(1.4f);
        Assert.Equal(2, SceneObject.FindObjectsOfType<ToastMessage>().Length);
        e.Host.RunFor(0.2f);
        Assert.Empty(SceneObject.FindObjectsOfType<ToastMessage>());
    }

    [Fact]
    public void Without_a_toast_template_the_services_toast_still_tells_the_player()
    {
        using var e = new EconomyHost();
        // The template is removed in Boot's callback, which runs before the Step, so the manager
        // starts without it.
        e.Boot(b => b.GetComponent<CoinsManager>()!.toastPrefab = null);
        e.Coins.ShowCoinToast("Not Enough Coins.");
        Assert.Equal("Not Enough Coins.", Toasts.current);
    }

    [Fact]
    public void Negative_wins_and_rewards_are_refused_and_the_balance_never_wraps()
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Coins.currentBetValue = long.MaxValue;
        e.Coins.AddCoins(-100);
        e.Coins.ForceAddCoins(-100);
        Assert.Equal(10_000, e.Coins.coinBalance);
        // 10,000 + long.MaxValue would wrap to a negative number; the balance stops at
        // long.MaxValue instead, and the ledger line carries that capped balance.
        e.Coins.ForceAddCoins(long.MaxValue);
        Assert.Equal(long.MaxValue, e.Coins.coinBalance);
        Assert.True(e.Logged("Coin balance is at its limit"));
        Assert.Equal(long.MaxValue, e.LedgerLines()[^1].GetProperty("balance").GetInt64());
    }

    /// <summary>
    /// A suffix scales the number before it is cut to a whole one: 0.0015K is 1.5 and gives 1.
    /// Without a suffix the text must already be whole, so 1.5 gives 0. 9000000T is 9 x 10^18 and
    /// fits a long, while 10000000T is 10^19 and gives 0. Floating-point parsers accept NaN and
    /// Infinity as numbers, so those rows need refusing too.
    /// </summary>
    [Theory]
    [InlineData("1.5M", 1_500_000L)]
    [InlineData("  250k  ", 250_000L)]
    [InlineData("2,500", 2_500L)]
    [InlineData("1T", 1_000_000_000_000L)]
    [InlineData("9000000T", 9_000_000_000_000_000_000L)]
    [InlineData("-5K", -5_000L)]
    [InlineData("1e3K", 1_000_000L)]
    [InlineData("0.0015K", 1L)]      // truncated toward zero
    [InlineData("7", 7L)]
    [InlineData("1.5", 0L)]          // no suffix, not a whole number
    [InlineData("M", 0L)]
    [InlineData("", 0L)]
    [InlineData("   ", 0L)]
    [InlineData(null, 0L)]
    [InlineData("12x", 0L)]
    [InlineData("K5", 0L)]
    [InlineData("NaNK", 0L)]
    [InlineData("InfinityB", 0L)]
    [InlineData("10000000T", 0L)]    // beyond 64 bits
    [InlineData("99999999999999999999", 0L)]
    public void Reward_texts(string? text, long expected) => Assert.Equal(expected, CoinsManager.ParseRewardAmount(text));
}
