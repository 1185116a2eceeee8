/*
 * Tests the bet table, the two limits on a bet and the bar of buttons that changes it. One limit
 * is the cap of the player's level; the other is the dynamic maximum, a fifth of the largest step
 * the balance covers, moved down to a step of the table. EconomyHost supplies wallet, levels and
 * bets, and Boot has to come before they are used, with saved values stored earlier. Each change
 * is expected in the wallet, the settings and the BetChanged listeners alike.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;
using UiKit = Tovabell.Content.Scenes.Ui;

namespace Tovabell.Tests.Game.Economy;

public class BetManagerTests
{
    // index, step, short text, dynamic maximum when this step is the largest the balance covers
    public static TheoryData<int, long, string, long> Steps => new()
    {
        { 0, 2_000, "2K", 0 }, { 1, 5_000, "5K", 0 }, { 2, 10_000, "10K", 2_000 }, { 3, 25_000, "25K", 5_000 },
        { 4, 50_000, "50K", 10_000 }, { 5, 75_000, "75K", 10_000 }, { 6, 100_000, "100K", 10_000 },
        { 7, 175_000, "175K", 25_000 }, { 8, 250_000, "250K", 50_000 }, { 9, 375_000, "375K", 75_000 },
        { 10, 500_000, "500K", 100_000 }, { 11, 750_000, "750K", 100_000 }, { 12, 1_000_000, "1M", 175_000 },
        { 13, 1_500_000, "1.5M", 250_000 }, { 14, 2_000_000, "2M", 375_000 }, { 15, 2_500_000, "2.5M", 500_000 },
        { 16, 3_750_000, "3.8M", 750_000 }, { 17, 5_000_000, "5M", 1_000_000 }, { 18, 7_500_000, "7.5M", 1_500_000 },
        { 19, 10_000_000, "10M", 2_000_000 }, { 20, 12_500_000, "12.5M", 2_500_000 }, { 21, 15_000_000, "15M", 2_500_000 },
        { 22, 25_000_000, "25M", 5_000_000 }, { 23, 50_000_000, "50M", 10_000_000 }, { 24, 100_000_000, "100M", 15_000_000 },
        { 25, 250_000_000, "250M", 50_000_000 }, { 26, 500_000_000, "500M", 100_000_000 }, { 27, 750_000_000, "750M", 100_000_000 },
        { 28, 1_000_000_000, "1B", 100_000_000 }, { 29, 10_000_000_000, "10B", 1_000_000_000 },
        { 30, 50_000_000_000, "50B", 10_000_000_000 }, { 31, 75_000_000_000, "75B", 10_000_000_000 },
        { 32, 100_000_000_000, "100B", 10_000_000_000 },
        // single precision: 250B × 0.2 lands just under 50B, 500B × 0.2 just under 100B
        { 33, 250_000_000_000, "250B", 10_000_000_000 }, { 34, 500_000_000_000, "500B", 75_000_000_000 },
        { 35, 750_000_000_000, "750B", 100_000_000_000 }, { 36, 1_000_000_000_000, "1T", 100_000_000_000 },
    };

    /// <summary>
    /// The fifth is taken from the covered step, not from the balance. A balance of 99,999 covers
    /// 75,000; a fifth is 15,000, and the largest step not above that is 10,000. For the two lowest
    /// rows the fifth is 400 and 1,000, below the first step, so the maximum is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_step_of_the_table_its_text_and_the_dynamic_maximum_it_gives(int index, long step, string text, long dynamicMax)
    {
        using var e = new EconomyHost();
        e.Boot();
        Assert.Equal(37, e.Bets.BetLevels.Count);
        Assert.Equal(step, e.Bets.BetLevels[index]);
        Assert.Equal(text, BetManager.FormatNumber(step));

        // a balance just short of the next step still covers only this one
        e.Coins.coinBalance = index + 1 < 37 ? e.Bets.BetLevels[index + 1] - 1 : step;
        e.Bets.SetDynamicMaxBetFromCoins();
        Assert.Equal(dynamicMax, e.Bets.DynamicMaxBet);
        // A maximum of 0 means no dynamic limit was found and the bet is left alone, so there is
        // no new bet to compare in those rows.
        if (dynamicMax > 0)
        {
            Assert.Equal(dynamicMax, e.Bets.GetCurrentBetValue());
            Assert.Equal(dynamicMax, e.Coins.currentBetValue);
        }
    }

    [Fact]
    public void Ten_thousand_coins_give_a_two_thousand_bet_that_cannot_be_raised()
    {
        using var e = new EconomyHost();
        e.Boot();
        // The starting wallet: it covers the 10,000 step exactly, and a fifth of that is the
        // lowest bet, 2,000.
        Assert.Equal(10_000, e.Coins.coinBalance);
        e.Bets.SetMaxBetForCurrentLevel();
        Assert.Equal((2_000L, 2_000L), (e.Bets.GetCurrentBetValue(), e.Bets.DynamicMaxBet));
        // The dynamic maximum stops the raise; the bet must still be the lowest step afterwards.
        e.Bets.IncreaseBet();
        Assert.Equal(2_000, e.Bets.GetCurrentBetValue());
        Assert.True(e.Logged("Dynamic Max Bet set: 2K (20% of 10K)"));
        // Index 0 is stored explicitly: a missing key would come back as -1.
        Assert.Equal(0, Settings.GetInt(BetManager.BetIndexKey, -1));
    }

    [Fact]
    public void Below_ten_thousand_the_bet_stays_and_raises_follow_the_level_cap()
    {
        // level 1 caps at 25,000
        using var e = new EconomyHost(EconomyHost.Table(new[] { 100, 100 }, maxBets: new[] { 25_000, 50_000 }));
        e.Boot();
        e.Bets.IncreaseBet();
        Assert.Equal(5_000, e.Bets.GetCurrentBetValue());
        // One coin short of 10,000 the balance covers only 5,000, and a fifth of that is 1,000,
        // below every step. The dynamic maximum becomes 0, which lifts that limit rather than
        // forbidding bets.
        e.Coins.coinBalance = 9_999;
        e.Bets.SetDynamicMaxBetFromCoins();
        Assert.Equal((5_000L, 0L), (e.Bets.GetCurrentBetValue(), e.Bets.DynamicMaxBet));
        // Two raises are enough, from 5,000 over 10,000 to 25,000; the other three meet the level
        // cap and change nothing.
        for (int i = 0; i < 5; i++) e.Bets.IncreaseBet();
        Assert.Equal(25_000, e.Bets.GetCurrentBetValue());
        Assert.Equal(25_000, e.Coins.currentBetValue);
    }

    [Fact]
    public void A_big_balance_sets_a_big_bet_without_losing_bits()
    {
        using var e = new EconomyHost();
        e.Boot();
        // Covers the 250B step. In single precision its fifth falls just under 50B, so the bet is
        // the step below, 10B. That is already beyond the range of an int, so balance, bet and
        // wallet all have to stay in long.
        e.Coins.coinBalance = 260_000_000_000;
        e.Bets.SetMaxBetForCurrentLevel();
        Assert.Equal(10_000_000_000, e.Bets.GetCurrentBetValue());
        Assert.True(e.Logged("Dynamic Max Bet set: 10B (20% of 250B)"));
    }

    /// <summary>
    /// A saved index above the cap moves down to the highest step within it: 12 under 750,000 gives
    /// 11. An index outside 0 to 36 is treated the same way on both sides, so -3 under 100,000
    /// gives 6 and not 0. If no step fits, the lowest is used.
    /// </summary>
    [Theory]
    [InlineData(12, 1_000_000, 12)]
    [InlineData(12, 750_000, 11)]
    [InlineData(40, 750_000, 11)]  // outside the table
    [InlineData(-3, 100_000, 6)]
    [InlineData(5, 1_000, 0)]      // even the lowest step is above the cap
    public void The_saved_bet_is_restored_under_the_level_cap(int saved, int cap, int expected)
    {
        using var e = new EconomyHost(EconomyHost.Table(new[] { 100 }, maxBets: new[] { cap }));
        // Stored before Boot, because the bet is restored while booting.
        Settings.SetInt(BetManager.BetIndexKey, saved);
        e.Boot();
        Assert.Equal(expected, e.Bets.GetCurrentBetIndex());
    }

    [Fact]
    public void Without_a_level_row_the_cap_is_unbounded_and_with_the_stand_by_row_it_is_zero()
    {
        using var e = new EconomyHost("[]");
        // A valid index well above zero, so that ending at 0 below shows the cap at work.
        Settings.SetInt(BetManager.BetIndexKey, 20);
        e.Boot();
        Assert.Equal(0, e.Bets.GetMaxAllowedBet()); // stand-by row
        Assert.Equal(0, e.Bets.GetCurrentBetIndex());
        Assert.Equal(0, e.Bets.GetMaxBetIndexForCurrentLevel());
        // A missing level manager and an empty level table are different cases: the first means no
        // cap and allows the last step, 36, while the second gives a cap of 0 and allows only the
        // lowest.
        LevelHandler.Instance = null; // as before any level manager exists
        Assert.Equal(long.MaxValue, e.Bets.GetMaxAllowedBet());
        Assert.Equal(36, e.Bets.GetMaxBetIndexForCurrentLevel());
    }

    [Fact]
    public void The_bet_bar_binds_its_buttons_and_every_change_reaches_wallet_listeners_and_settings()
    {
        using var e = new EconomyHost(EconomyHost.Table(new[] { 100 }, maxBets: new[] { 1_000_000 }));
        e.Boot();
        int changes = 0;
        BetManager.BetChanged += () => changes++;
        // This listener throws at each change. The error is expected in the log, and text, wallet
        // and settings must still be brought up to date.
        BetManager.BetChanged += () => throw new InvalidOperationException("a broken listener");

        var canvas = UiKit.Canvas("BetCanvas", UiKit.Landscape);
        var bar = UiKit.Node(canvas, "BetBar", new Vector2(1000, 100));
        var text = UiKit.Label(bar, "Bet", "", 40, new Vector2(200, 80));
        var handler = bar.AddComponent<BetHandler>();
        // The text and buttons are assigned before the first step, after which the bar already
        // shows the current bet and answers clicks.
        handler.betTxt = text;
        handler.increaseBetBtn = Button(bar, "Plus", 200);
        handler.decreaseBetBtn = Button(bar, "Minus", -200);
        handler.maxBetBtn = Button(bar, "Max", 400);
        e.Host.Step();
        Assert.Equal("2K", text.text);

        e.Host.Click("Plus");
        e.Host.Click("Plus");
        Assert.Equal("10K", text.text);
        Assert.Equal(10_000, e.Coins.currentBetValue);
        // The settings hold the index in the table, not the amount: 10,000 is step 2.
        Assert.Equal(2, Settings.GetInt(BetManager.BetIndexKey));
        e.Host.Click("Minus");
        Assert.Equal("5K", text.text);
        e.Host.Click("Max"); // the balance of 10,000 allows 2,000
        Assert.Equal("2K", text.text);
        e.Host.Click("Minus"); // at the bottom: no change, yet the wallet is told again
        // The wallet is spoilt on purpose. The bet is already the lowest, so only a call that
        // writes it again without any change can bring back 2,000.
        e.Coins.currentBetValue = 0;
        e.Bets.DecreaseBet();
        Assert.Equal(2_000, e.Coins.currentBetValue);
        // One notice for each call: two raises, one lowering, the maximum, and two lowerings at
        // the bottom that leave the bet as it was.
        Assert.Equal(6, changes);
        Assert.True(e.Logged("a broken listener"));
    }

    /// <summary>
    /// The unit is chosen before rounding to one decimal, so 999,999,999,999 counts as billions and
    /// becomes 1000B, not 1T. A decimal of zero is dropped, as in 1K. There is no unit above T, and
    /// negative amounts stay plain digits.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1_000L, "1K")]
    [InlineData(1_250L, "1.3K")]          // half away from zero
    [InlineData(3_750_000L, "3.8M")]
    [InlineData(12_500_000L, "12.5M")]
    [InlineData(999_999_999_999L, "1000B")]
    [InlineData(1_000_000_000_000L, "1T")]
    [InlineData(long.MaxValue, "9223372T")]
    [InlineData(-5_000L, "-5000")]
    public void Short_amounts(long n, string text) => Assert.Equal(text, BetManager.FormatNumber(n));

    [Fact]
    public void Short_amounts_use_the_players_decimal_separator()
    {
        // The culture is put back in the finally block, since the other tests on this thread
        // expect a decimal point.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("3,8M", BetManager.FormatNumber(3_750_000));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Places a button at the given horizontal offset in the bar. The name matters, because the
    /// test clicks its buttons by name.
    /// </summary>
    private static Button Button(SceneObject parent, string name, float x)
    {
        var img = UiKit.Image(parent, name, null, new Vector2(100, 80), new Vector2(x, 0));
        return img.sceneObject.AddComponent<Button>();
    }
}
