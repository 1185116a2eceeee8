/*
 * Checks the controller that shows an ad when the app returns from the background. Place creates
 * it, Run lets its delayed first load happen, and BackgroundAndReturn sends the pause and resume
 * notices that trigger a show. An ad counts as available for four hours after loading; a return
 * without a fresh ad starts a load and shows nothing, so the ad is there for the next return.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class AppOpenAdCtrlTests
{
    private static AppOpenAdCtrl Place()
    {
        var ctrl = new SceneObject("AppOpen").AddComponent<AppOpenAdCtrl>();
        // Set before the host runs again, well ahead of the first load, which starts about half a
        // second later.
        ctrl._adUnitId = "app-open-1";
        return ctrl;
    }

    /// <summary>
    /// Both notices go out without a frame in between, so checks right after this see the direct
    /// reaction to the return.
    /// </summary>
    private static void BackgroundAndReturn()
    {
        Runtime.NotifyPause(true);
        Runtime.NotifyPause(false);
    }

    private static int Loads(AdsHost ads) => ads.Loads(AdFormat.AppOpen).Count();

    [Fact]
    public void Return_within_four_hours_shows_the_ad_and_a_closed_ad_is_replaced_at_once()
    {
        using var ads = new AdsHost();
        var ctrl = Place();
        ads.Run(0.45f);
        Assert.Equal(0, Loads(ads)); // half a second after start
        ads.Run(0.3f);
        Assert.True(ctrl.IsAdAvailable);

        // Just under the limit of four hours, so the ad is still fresh.
        ads.Host.Clock.Advance(TimeSpan.FromHours(3.9));
        BackgroundAndReturn();
        Assert.Equal(AdFormat.AppOpen, AdsSdk.ShowingAd?.Format);
        Assert.True(ads.Logged("App State changed to : Background"));
        Assert.True(ads.Logged("App State changed to : Foreground"));

        ads.Run(1.1f);
        ads.Host.Click("AdClose");
        // The replacement is requested within 0.05 s of closing, without the half second of delay
        // that the first load has.
        ads.Run(0.05f);
        Assert.Equal(2, Loads(ads));
        ads.Run(0.2f);
        Assert.True(ctrl.IsAdAvailable);
        Assert.True(ads.Logged("App open ad full screen content closed."));
    }

    [Fact]
    public void Return_before_the_first_load_has_finished_shows_nothing()
    {
        using var ads = new AdsHost(s => s.LatencySeconds = 0.5);
        var ctrl = Place();
        // The load starts at about 0.5 s and takes as long again, so at 0.7 s it is still in
        // flight and at 1.2 s it is done.
        ads.Run(0.7f);
        Assert.Equal(1, Loads(ads));
        BackgroundAndReturn();
        Assert.Null(AdsSdk.ShowingAd);
        Assert.Equal(1, Loads(ads)); // the load in flight is not doubled
        ads.Run(0.5f);
        Assert.True(ctrl.IsAdAvailable);
    }

    [Theory]
    [InlineData("failed load")]
    [InlineData("stale ad")]
    public void Return_without_a_fresh_ad_loads_one_for_the_next_return(string why)
    {
        using var ads = new AdsHost(s => s.FailLoads = why == "failed load");
        var ctrl = Place();
        ads.Run(0.8f);
        if (why == "failed load")
        {
            Assert.False(ctrl.IsAdAvailable);
            Assert.True(ads.Logged("App open ad failed to load an ad with error : "));
            // Loads work from here on, so the one started by the return below can succeed.
            ads.Sim.FailLoads = false;
        }
        else
        {
            Assert.True(ctrl.IsAdAvailable);
            // One minute past the limit is enough: availability follows the clock, without a new
            // load or a frame.
            ads.Host.Clock.Advance(TimeSpan.FromHours(4) + TimeSpan.FromMinutes(1));
            Assert.False(ctrl.IsAdAvailable);
        }
        ads.Run(10f);
        // Unlike the ad pools, this controller does not retry after a failure; it waits for the
        // next return.
        Assert.Equal(1, Loads(ads)); // nothing reloads by itself

        BackgroundAndReturn();
        Assert.Null(AdsSdk.ShowingAd);
        Assert.Equal(2, Loads(ads));
        ads.Run(0.2f);
        BackgroundAndReturn();
        Assert.Equal(AdFormat.AppOpen, AdsSdk.ShowingAd?.Format);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Test_key_shows_the_ad_only_with_verbose(bool verbose)
    {
        using var ads = new AdsHost();
        Place();
        // The ad is loaded by now, so whether it shows depends on Verbose alone.
        ads.Run(0.8f);
        Log.Verbose = verbose;
        ads.Host.PressKey(Key.L);
        Assert.Equal(verbose, AdsSdk.ShowingAd != null);
    }

    [Fact]
    public void Destroyed_controller_stops_listening()
    {
        using var ads = new AdsHost();
        var ctrl = Place();
        ads.Run(0.8f);
        SceneObject.Destroy(ctrl.sceneObject);
        // The destruction has to take effect before the notices are sent, so the host steps once.
        ads.Host.Step();
        BackgroundAndReturn();
        Assert.Null(AdsSdk.ShowingAd);
        // The ad had been loaded, so both this and the missing ad come from the controller no
        // longer listening.
        Assert.False(ads.Logged("App State changed to"));
    }
}
