/*
 * Tests the button that pays coins for a watched video, first its level-to-multiplier function
 * alone, then the component in a headless scene with simulated ads. Each scene test sets up the
 * ads on an EconomyHost, boots it, calls Place, taps the button and lets simulated time pass.
 * Payment is measured as the change in the coin balance, so the starting balance does not matter.
 */
using System.Globalization;
using Tovabell.Services;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;
using Xunit;

namespace Tovabell.Tests.Game.Lobby.VideoReward;

public class WatchVideoButtonTests
{
    /// <summary>
    /// From level 11 up the result is the level minus one, cut down to a multiple of ten: 20 gives
    /// 10, 21 gives 20, 105 gives 100. Levels 1 to 10 give 1, and zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 10)]
    [InlineData(20, 10)]
    [InlineData(21, 20)]
    [InlineData(40, 30)]
    [InlineData(41, 40)]
    [InlineData(105, 100)]
    public void Multiplier_is_one_up_to_ten_then_ten_per_started_decade(int level, int expected)
        => Assert.Equal(expected, WatchVideoButtonHandler.GetMultiplierForLevel(level));

    private static (WatchVideoButtonHandler handler, Button button, Text label) Place(EconomyHost e, int coinsValue, int level)
    {
        // The level and the handler's fields are set before the step, because the label is written
        // from them once and does not follow later changes.
        e.Levels.currentLevel = level;
        var o = SceneObject.CreateUI("VideoReward");
        var button = o.AddComponent<Button>();
        var label = SceneObject.CreateUI("Amount", o).AddComponent<Text>();
        var handler = o.AddComponent<WatchVideoButtonHandler>();
        handler.coinsValue = coinsValue;
        handler.button = button;
        handler.valTxt = label;
        e.Host.Step();
        return (handler, button, label);
    }

    [Theory]
    [InlineData(50_000, 10, "50K", 50_000)]
    [InlineData(50_000, 11, "500K", 500_000)]
    [InlineData(25_000, 25, "500K", 500_000)]
    [InlineData(1_500_000, 1, "1.5M", 1_500_000)]
    [InlineData(700, 3, "700", 700)]
    public void A_watched_video_pays_the_level_scaled_amount(int coinsValue, int level, string label, long paid)
    {
        // The expected "1.5M" needs a point as decimal separator, so the culture is pinned here
        // and put back in the finally block.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var e = new EconomyHost();
            e.Ads(rewardedSeconds: 2);
            e.Boot();
            var (_, button, text) = Place(e, coinsValue, level);
            Assert.Equal(label, text.text);
            long before = e.Coins.coinBalance;
            button.onClick.Invoke();
            Assert.NotNull(AdsSdk.ShowingAd);
            // The tap only opens the ad; the coins come once its 2 seconds have run, which 2.2
            // seconds covers.
            Assert.Equal(before, e.Coins.coinBalance);
            e.Host.RunFor(2.2f);
            Assert.Equal(before + paid, e.Coins.coinBalance);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_test_switch_pays_at_once_and_any_number_of_times()
    {
        using var e = new EconomyHost();
        e.Ads(testing: true);
        e.Boot();
        var (_, button, _) = Place(e, 50_000, 11);
        long before = e.Coins.coinBalance;
        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Null(AdsSdk.ShowingAd);
        // Two taps at level 11 pay 2 × 50,000 × 10.
        Assert.Equal(before + 1_000_000, e.Coins.coinBalance);
    }

    [Fact]
    public void The_amount_follows_the_level_at_the_reward_but_the_label_does_not()
    {
        using var e = new EconomyHost();
        e.Ads(rewardedSeconds: 2);
        e.Boot();
        var (_, button, text) = Place(e, 1_000, 10);
        long before = e.Coins.coinBalance;
        button.onClick.Invoke();
        // The level rises while the ad is showing: the payment uses 21 (1,000 × 20), while the
        // label keeps the 1,000 × 1 of level 10.
        e.Levels.currentLevel = 21;
        e.Host.RunFor(2.2f);
        Assert.Equal(before + 20_000, e.Coins.coinBalance);
        Assert.Equal("1K", text.text);
    }

    [Fact]
    public void No_video_shown_pays_nothing()
    {
        using var e = new EconomyHost();
        e.Ads(rewardedSeconds: 2);
        AdsSimulation.Current.FailShows = true;
        e.Boot();
        var (_, button, _) = Place(e, 5_000, 1);
        long before = e.Coins.coinBalance;
        button.onClick.Invoke();
        // Runs past the 2-second reward time, so that a late payment would be noticed too.
        e.Host.RunFor(3f);
        Assert.Equal(before, e.Coins.coinBalance);
    }
}
