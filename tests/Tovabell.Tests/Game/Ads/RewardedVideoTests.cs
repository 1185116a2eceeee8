/*
 * Follows a rewarded video from the request to the payout through AdmobManager.ShowRewardedAd. The
 * callback counts payouts, and simulated time decides whether the video, three seconds long by
 * default, has reached its end. The reward is paid at the end of the video and not at the close,
 * so an early close, an empty pool or a failed show must leave the count at zero.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class RewardedVideoTests
{
    /// <summary>
    /// Hands back a host that is already running, and the caller must dispose it; the tests do so
    /// with a using declaration on the returned value.
    /// </summary>
    private static (AdsHost ads, AdmobManager front) Ready(float videoSeconds = 3f)
    {
        var ads = new AdsHost(s => s.RewardedSeconds = videoSeconds);
        var front = ads.BuildFront();
        ads.Run(0.3f); // the rewarded pool fills itself at start
        return (ads, front);
    }

    private static string CloseLabel(AdsHost ads) => ads.Host.Find("AdClose").GetComponentsInChildren<Text>()[0].text;

    /// <summary>
    /// Works only while an ad is on screen; otherwise the label does not resolve and the test fails
    /// on a null reference.
    /// </summary>
    private static Text Progress() => InputInjector.Resolve("AdProgressLabel")!.GetComponent<Text>()!;

    [Fact]
    public void Watched_to_the_end_then_closed_pays_once()
    {
        var (ads, front) = Ready();
        using var _ = ads;
        int paid = 0;
        front.ShowRewardedAd(() => paid++);
        Assert.NotNull(InputInjector.Resolve("AdClose")); // skip is offered from the start
        Assert.Equal("Skip (no reward)", CloseLabel(ads));
        // At 2.9 s of 3 nothing is paid yet; 0.2 s later, at 3.1 s, the reward has arrived.
        ads.Run(2.9f);
        Assert.Equal(0, paid);
        ads.Run(0.2f);
        Assert.Equal(1, paid);
        Assert.Equal("Reward earned!", Progress().text);
        Assert.Equal("Close  ×", CloseLabel(ads));
        Assert.NotNull(AdsSdk.ShowingAd); // paid while the video is still on screen

        ads.Host.Click("AdClose");
        ads.Run(2f);
        // Closing after the reward must not pay again, so the count is read once more after two
        // further seconds.
        Assert.Equal(1, paid);
        Assert.Null(AdsSdk.ShowingAd);
        Assert.True(ads.Logged("[RewardAdCtrl] Reward ad completed successfully!"));
        Assert.True(ads.Logged("[RewardAdCtrl] Ad closed."));
    }

    [Fact]
    public void Closing_early_pays_nothing()
    {
        var (ads, front) = Ready();
        using var _ = ads;
        int paid = 0;
        front.ShowRewardedAd(() => paid++);
        ads.Run(1.5f);
        ads.Host.Click("AdClose");
        Assert.Null(AdsSdk.ShowingAd);
        // Runs far past the three seconds the video would have lasted, so a timer left running
        // after the close would show up as a payout.
        ads.Run(5f);
        Assert.Equal(0, paid);
        Assert.False(ads.Logged("Reward ad completed successfully"));
    }

    [Fact]
    public void With_no_ad_ready_the_callback_never_runs()
    {
        // A fill rate of zero keeps the pool empty, so the request finds no ad.
        using var ads = new AdsHost(s => s.FillRate = 0);
        var front = ads.BuildFront();
        ads.Run(0.3f);
        int paid = 0;
        front.ShowRewardedAd(() => paid++);
        Assert.Null(AdsSdk.ShowingAd);
        Assert.True(ads.Logged("[RewardAdCtrl] No ad ready. Loading new ads..."));

        ads.Sim.FillRate = 1;
        ads.Run(5f); // ads arrive later; the dropped request stays dropped
        Assert.Equal(0, paid);
        Assert.Null(AdsSdk.ShowingAd);
    }

    [Fact]
    public void A_failed_show_pays_nothing()
    {
        var (ads, front) = Ready();
        using var _ = ads;
        // Set only after Ready has filled the pool, so an ad is there and it is the show that
        // fails, not the load.
        ads.Sim.FailShows = true;
        int paid = 0;
        front.ShowRewardedAd(() => paid++);
        ads.Run(5f);
        Assert.Equal(0, paid);
        Assert.True(ads.Logged("[RewardAdCtrl] Ad failed to show: "));
    }
}
