/*
 * Checks the AdmobManager front: what creating it does to the log and to SDK events, how
 * initialisation completes, and how it hands calls to its ad pools. Tests about creation use a
 * host built with mainThread false, so that a change they see comes from the manager.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class AdmobManagerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Creation_turns_the_log_off_unless_verbose(bool verbose)
    {
        using var ads = new AdsHost(mainThread: false);
        // Verbose has to be set before the manager is added, because creation is when the log is
        // switched off.
        Log.Verbose = verbose;
        Log.Info("before");
        new SceneObject("Front").AddComponent<AdmobManager>();
        Log.Info("after");
        Assert.Equal(verbose, Log.Enabled);
        Assert.False(ads.Logs.Entries.Single(e => e.Text == "before").Suppressed);
        // A suppressed entry is still captured, just marked, so Single finds it in both cases.
        Assert.Equal(!verbose, ads.Logs.Entries.Single(e => e.Text == "after").Suppressed);
    }

    [Fact]
    public void Creation_switches_events_to_the_main_thread_and_the_newest_front_wins()
    {
        using var ads = new AdsHost(mainThread: false);
        var first = new SceneObject("First").AddComponent<AdmobManager>();
        Assert.True(AdsSdk.RaiseEventsOnMainThread);
        var second = new SceneObject("Second").AddComponent<AdmobManager>();
        Assert.Same(second, AdmobManager.instance);
        // The newer front takes over the static instance, but the older one is not destroyed.
        Assert.True(first.Exists());
    }

    [Fact]
    public void Initialisation_completes_later_and_sets_the_flag()
    {
        using var ads = new AdsHost();
        var front = ads.BuildFront();
        front.InitializeAdmobAds();
        Assert.False(front.isAdmobInitialized);
        ads.Run(0.2f);
        Assert.True(front.isAdmobInitialized);
        Assert.True(AdsSdk.IsInitialized);
    }

    [Fact]
    public void Front_forwards_interstitials_to_its_pool()
    {
        using var ads = new AdsHost();
        var front = ads.BuildFront(interstitialUnits: new[] { "i1" });
        // The step runs the start code of the pool before it is asked to load.
        ads.Host.Step();
        front.LoadInterstitialAd();
        ads.Run(0.2f);
        front.ShowInterstitialAd();
        Assert.Equal((AdFormat.Interstitial, "i1"), AdsSdk.ShownAds.Single());
    }

    [Fact]
    public void Missing_pools_are_logged_not_thrown()
    {
        using var ads = new AdsHost();
        var front = new SceneObject("Front").AddComponent<AdmobManager>();
        bool paid = false;
        front.LoadInterstitialAd();
        front.ShowInterstitialAd();
        front.ShowRewardedAd(() => paid = true);
        Assert.False(paid);
        // One error for each of the three calls, and the reward callback never ran.
        Assert.Equal(3, ads.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("AdmobManager: no ")));
    }
}
