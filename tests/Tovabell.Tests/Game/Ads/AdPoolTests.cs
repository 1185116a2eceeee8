/*
 * Checks the two ad pools against a simulated ads SDK: which unit is asked next, when a pool
 * refills, how failed loads are retried and what happens to expired ads. Interstitials and
 * Rewarded create a pool and step the host once so that its start code runs; the tests then call
 * the pool, let simulated time pass with Run, and read the requests recorded by the SDK. The pools
 * differ in one way that shapes most tests: the rewarded pool fills itself, while the interstitial
 * pool loads when it is told to or when a show request finds nothing.
 */
using Quarnby.Ads;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class AdPoolTests
{
    private static InterstitialAdCtrl Interstitials(AdsHost ads, params string[] units)
    {
        var pool = new SceneObject("Pool").AddComponent<InterstitialAdCtrl>();
        // The units must be set before the step, since the start code reads them and warns when
        // there are none.
        pool.adUnitIds = units.ToList();
        ads.Host.Step(); // start sets up the flags
        return pool;
    }

    /// <summary>
    /// The start code of this pool also requests ads, so with two or more units the pool comes back
    /// with two loads in flight, and tests must count those.
    /// </summary>
    private static RewardedAdCtrl Rewarded(AdsHost ads, params string[] units)
    {
        var pool = new SceneObject("Pool").AddComponent<RewardedAdCtrl>();
        pool.adUnitIds = units.ToList();
        ads.Host.Step();
        return pool;
    }

    [Fact]
    public void Interstitial_loads_walk_the_units_round_robin()
    {
        using var ads = new AdsHost();
        var pool = Interstitials(ads, "a", "b", "c");
        for (int i = 0; i < 4; i++)
        {
            pool.LoadNextAd();
            // A load is done within 0.2 s, so the unit is free again at its next turn. "a" ends up
            // with two loaded ads, which is why four ads fit three units.
            ads.Run(0.2f);
        }
        Assert.Equal(new[] { "a", "b", "c", "a" }, ads.Loads(AdFormat.Interstitial));
        Assert.Equal(4, pool.loadedAdCount);
        Assert.True(ads.Logged("[InterstitialAdCtrl] Loading ad from: a"));
        Assert.True(ads.Logged("[InterstitialAdCtrl] Loaded ad from: c"));
    }

    [Fact]
    public void A_busy_unit_is_not_asked_twice_and_keeps_its_turn()
    {
        using var ads = new AdsHost();
        var pool = Interstitials(ads, "a", "b");
        pool.LoadNextAd();
        pool.LoadNextAd();
        pool.LoadNextAd(); // "a" is still loading: nothing, and the turn stays with "a"
        Assert.Equal(new[] { "a", "b" }, ads.Loads(AdFormat.Interstitial));
        Assert.Equal(2, pool.loadingCount);
        ads.Run(0.2f);
        // The skipped call did not advance the turn, so "a" is asked now and not "b".
        pool.LoadNextAd();
        Assert.Equal(new[] { "a", "b", "a" }, ads.Loads(AdFormat.Interstitial));
    }

    [Fact]
    public void Pools_without_units_warn_at_start_and_do_nothing()
    {
        using var ads = new AdsHost();
        var inter = Interstitials(ads);
        var rew = Rewarded(ads);
        inter.LoadNextAd();
        inter.ShowInterstitialAd(null);
        bool paid = false;
        rew.ShowRewardedAd(() => paid = true);
        rew.MaintainAdPool();
        ads.Run(1f);
        Assert.Empty(AdsSdk.LoadRequests);
        Assert.False(paid);
        Assert.True(ads.Logged("[InterstitialAdCtrl] No Ad Unit IDs assigned!"));
        // The rewarded pool logs as RewardAdCtrl, which is not quite its class name, so a search
        // for the class name would find nothing.
        Assert.True(ads.Logged("[RewardAdCtrl] No Ad Unit IDs assigned!"));
    }

    [Fact]
    public void Rewarded_pool_keeps_loaded_plus_loading_at_two()
    {
        using var ads = new AdsHost(s => s.RewardedSeconds = 5);
        var pool = Rewarded(ads, "r1", "r2", "r3");
        // The pairs are (loaded, loading), and their sum stays at two throughout: (0, 2) after
        // start, (2, 0) once loaded, (1, 1) while one ad is showing.
        Assert.Equal((0, 2), (pool.loadedAdCount, pool.loadingCount));
        Assert.Equal(new[] { "r1", "r2" }, ads.Loads(AdFormat.Rewarded));

        ads.Run(0.2f);
        Assert.Equal((2, 0), (pool.loadedAdCount, pool.loadingCount));
        // A full pool must not send further requests.
        pool.MaintainAdPool();
        Assert.Equal(2, ads.Loads(AdFormat.Rewarded).Count());

        // Showing takes the ad out of the pool and requests its replacement at once, while the ad
        // is still on screen. The turn goes on to "r3".
        pool.ShowRewardedAd(null);
        Assert.NotNull(AdsSdk.ShowingAd);
        Assert.Equal((1, 1), (pool.loadedAdCount, pool.loadingCount));
        Assert.Equal("r3", ads.Loads(AdFormat.Rewarded).Last());
        ads.Run(0.2f);
        Assert.Equal((2, 0), (pool.loadedAdCount, pool.loadingCount));
    }

    [Fact]
    public void Interstitial_pool_refills_only_when_a_request_finds_it_empty()
    {
        using var ads = new AdsHost();
        var pool = Interstitials(ads, "a", "b");
        pool.LoadNextAd();
        ads.Run(0.2f);
        int closed = 0;
        pool.ShowInterstitialAd(() => closed++);
        Assert.NotNull(AdsSdk.ShowingAd);
        Assert.Single(ads.Loads(AdFormat.Interstitial)); // showing starts no load
        ads.Run(1.1f);
        ads.Host.Click("AdClose");
        ads.Run(0.1f);
        Assert.Equal(1, closed);
        Assert.True(ads.Logged("[InterstitialAdCtrl] Ad closed."));

        // The pool is empty now, so this call shows nothing and starts two loads instead. The
        // first load used "a", so they go to "b" and then "a". The caller has to ask again once
        // they are done.
        pool.ShowInterstitialAd(null);
        Assert.Null(AdsSdk.ShowingAd);
        Assert.True(ads.Logged("[InterstitialAdCtrl] No ad ready. Loading new ads..."));
        Assert.Equal(new[] { "a", "b", "a" }, ads.Loads(AdFormat.Interstitial));
        ads.Run(0.2f);
        pool.ShowInterstitialAd(null);
        Assert.NotNull(AdsSdk.ShowingAd);
    }

    /// <summary>
    /// The wait is 2 to the power of the failures, capped at 60: five failures give 32, six would
    /// give 64 and are cut to 60. Zero failures mean no wait, and a large count such as 40 must
    /// stay at the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 60f)]
    [InlineData(40, 60f)]
    public void Backoff_doubles_from_two_seconds_up_to_a_minute(int failures, float seconds)
        => Assert.Equal(seconds, AdLoadBackoff.DelayAfter(failures));

    /// <summary>
    /// Feeds the theories below, which run once per pool kind and pick the pool class and ad format
    /// from the string.
    /// </summary>
    public static TheoryData<string> PoolKinds => new() { "interstitial", "rewarded" };

    [Theory]
    [MemberData(nameof(PoolKinds))]
    public void Failed_loads_are_retried_later_and_later_and_a_success_starts_over(string kind)
    {
        // Loads fail without latency, so the time between requests is the backoff alone. Requests
        // are due at 0, 2, 6 and 14 seconds, and the runs below stop shortly before or after those
        // moments.
        using var ads = new AdsHost(s => { s.FailLoads = true; s.LatencySeconds = 0; });
        var format = kind == "interstitial" ? AdFormat.Interstitial : AdFormat.Rewarded;
        // The two pools are different classes, so the count is read through a delegate bound to
        // the one under test.
        Func<int> loaded;
        if (kind == "interstitial")
        {
            var pool = Interstitials(ads, "only");
            pool.LoadNextAd();
            loaded = () => pool.loadedAdCount;
        }
        else
        {
            var pool = Rewarded(ads, "only");
            loaded = () => pool.loadedAdCount;
        }
        int Requests() => ads.Loads(format).Count();

        ads.Run(1.9f);
        Assert.Equal(1, Requests()); // not at once, and not in a loop
        ads.Run(0.2f);
        Assert.Equal(2, Requests());
        ads.Run(3.8f);
        Assert.Equal(2, Requests()); // the second wait is four seconds
        ads.Run(0.2f);
        Assert.Equal(3, Requests());

        // The fourth request, due eight seconds after the third, succeeds. The single loaded ad
        // leads to no further request, even in the rewarded pool.
        ads.Sim.FailLoads = false;
        ads.Run(8.1f);
        Assert.Equal(4, Requests());
        Assert.Equal(1, loaded());

        // The fifth request is started by hand and fails. Had the earlier failures still counted,
        // the sixth would come much later than two seconds after it.
        ads.Sim.FailLoads = true;
        if (kind == "interstitial") SceneObject.FindObjectOfType<InterstitialAdCtrl>()!.LoadNextAd();
        else SceneObject.FindObjectOfType<RewardedAdCtrl>()!.MaintainAdPool();
        ads.Run(1.9f);
        Assert.Equal(5, Requests());
        ads.Run(0.2f);
        Assert.Equal(6, Requests()); // back to two seconds after the success
    }

    [Theory]
    [MemberData(nameof(PoolKinds))]
    public void Ads_that_can_no_longer_be_shown_leave_the_pool_and_are_replaced(string kind)
    {
        using var ads = new AdsHost(s => s.ExpirySeconds = 10);
        var format = kind == "interstitial" ? AdFormat.Interstitial : AdFormat.Rewarded;
        InterstitialAdCtrl? inter = null;
        RewardedAdCtrl? rew = null;
        if (kind == "interstitial")
        {
            inter = Interstitials(ads, "a", "b");
            inter.LoadNextAd();
            inter.LoadNextAd();
        }
        else rew = Rewarded(ads, "a", "b");
        ads.Run(0.2f);
        // When inter is null the left side is null, so the count of the rewarded pool is used.
        Assert.Equal(2, inter?.loadedAdCount ?? rew!.loadedAdCount);

        // Eleven seconds is past the expiry of ten, so both loaded ads are stale although the pool
        // still holds them.
        ads.Host.Clock.Advance(TimeSpan.FromSeconds(11));
        bool paid = false;
        if (inter != null) inter.ShowInterstitialAd(null);
        else rew!.ShowRewardedAd(() => paid = true);
        Assert.Null(AdsSdk.ShowingAd);
        // The failed show drops both stale ads and requests two new ones, making four loads in
        // total with none ready yet.
        Assert.Equal(4, ads.Loads(format).Count());
        Assert.Equal(0, inter?.loadedAdCount ?? rew!.loadedAdCount);

        ads.Run(0.2f);
        if (inter != null) inter.ShowInterstitialAd(null);
        else rew!.ShowRewardedAd(() => paid = true);
        Assert.NotNull(AdsSdk.ShowingAd);
        // Showing a rewarded ad does not pay by itself; the callback has not run while the ad is
        // on screen.
        Assert.False(paid);
    }

    [Fact]
    public void Rewarded_refill_does_not_count_an_expired_ad_as_ready()
    {
        using var ads = new AdsHost(s => s.ExpirySeconds = 10);
        var pool = Rewarded(ads, "a", "b");
        ads.Run(0.2f);
        ads.Host.Clock.Advance(TimeSpan.FromSeconds(11));
        // Two stale ads must count as none, so the refill requests two more instead of finding the
        // pool full.
        pool.MaintainAdPool();
        Assert.Equal(4, ads.Loads(AdFormat.Rewarded).Count());
        Assert.True(ads.Logged("[RewardAdCtrl] Active ads count: 0"));
    }
}
