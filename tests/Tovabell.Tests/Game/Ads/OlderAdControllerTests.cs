/*
 * Covers the older ad controllers: BannerAdManager, LandscapeBanner, PortraitBanner and
 * AppOpenAdController. Each test adds the component to a scene object, runs simulated time past
 * its delay and compares the SDK's static lists and the log with what is expected. The tests of
 * LandscapeBanner and PortraitBanner build the ads front first; the others set the unit ids on the
 * component itself where they need one.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class OlderAdControllerTests
{
    [Fact]
    public void Banner_manager_rebuilds_its_banner_two_seconds_after_each_scene_load_by_orientation()
    {
        using var ads = new AdsHost();
        // The orientation given at registration decides the edge: portrait puts the banner at the
        // bottom, landscape at the top.
        SceneManager.Register("OldBannerPortrait", () => new SceneObject("P"), ScreenOrientation.Portrait);
        SceneManager.Register("OldBannerLandscape", () => new SceneObject("L"), ScreenOrientation.LandscapeRight);
        var manager = new SceneObject("Banners").AddComponent<BannerAdManager>();
        manager.adUnitId = "old-banner";
        ads.Host.Load("OldBannerPortrait");
        ads.Run(1.9f);
        // At 1.9 s the two-second delay is still running; the next 0.4 s carry the clock to 2.3 s,
        // past it.
        Assert.Empty(AdsSdk.Banners);
        ads.Run(0.4f);
        Assert.Equal(AdPosition.Bottom, Assert.Single(AdsSdk.Banners).Position);
        Assert.True(ads.Logged("Orientation changed: Recreate banner."));
        Assert.True(Assert.Single(AdsSdk.Banners).IsVisible);

        SceneManager.LoadScene("OldBannerLandscape");
        ads.Run(0.05f);
        Assert.Empty(AdsSdk.Banners); // removed at once
        ads.Run(2.3f);
        Assert.Equal(AdPosition.Top, Assert.Single(AdsSdk.Banners).Position);
        // The manager has to outlive the scene change, or nothing would be left to build the
        // second banner.
        Assert.True(manager.sceneObject.Exists());
    }

    [Fact]
    public void A_second_banner_manager_removes_itself()
    {
        using var ads = new AdsHost();
        var first = new SceneObject("First").AddComponent<BannerAdManager>();
        var second = new SceneObject("Second").AddComponent<BannerAdManager>();
        // After one step the duplicate's scene object must be gone, while the first manager still
        // holds Instance.
        ads.Host.Step();
        Assert.Same(first, BannerAdManager.Instance);
        Assert.False(second.sceneObject.Exists());
    }

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "old-banner")]
    [InlineData(false, true, "old-splash")]
    [InlineData(true, true, "old-banner,old-splash")]
    public void Show_banner_asks_for_each_banner_its_remote_flag_turns_on_and_for_none_while_both_are_off(bool showAd, bool splash, string expected)
    {
        using var ads = new AdsHost();
        var config = new SceneObject("Remote").AddComponent<ConfigData>();
        config.showAd = showAd;
        config.showSplashBanner = splash;
        var manager = new SceneObject("Banners").AddComponent<BannerAdManager>();
        manager.adUnitId = "old-banner";
        manager.splashBannerAdUnitId = "old-splash";
        manager.ShowBanner();
        ads.Run(1f);
        // The empty string splits into an empty array, which stands for no banners. The ids are
        // sorted before the comparison, so the order of the requests does not matter, but the
        // expected list must be written in alphabetical order.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), AdsSdk.Banners.Select(b => b.UnitId).Order());
    }

    [Fact]
    public void Landscape_banner_comes_two_seconds_after_start_and_portrait_banner_waits_for_its_call()
    {
        using var ads = new AdsHost();
        ads.BuildFront();
        new SceneObject("Landscape").AddComponent<LandscapeBanner>();
        var portrait = new SceneObject("Portrait").AddComponent<PortraitBanner>();
        ads.Run(2.5f);
        // Single also proves that the portrait banner has not appeared by itself, though its
        // component has been alive for the same 2.5 s.
        var top = Assert.Single(AdsSdk.Banners);
        Assert.Equal(("test-banner-landscape", AdPosition.Top), (top.UnitId, top.Position));
        Assert.True(ads.Logged("REQUEST BANNER AD NOW...!"));

        portrait.RequestPortraitBanner();
        ads.Run(0.3f);
        // The portrait request adds to the landscape banner and does not replace it.
        Assert.Equal(2, AdsSdk.Banners.Count);
        Assert.True(ads.Logged("SHOWING PORTRAIT BANNER NOW22222222"));
    }

    [Fact]
    public void Older_app_open_controller_refuses_a_second_show_while_one_is_on_screen()
    {
        using var ads = new AdsHost();
        var ctrl = new SceneObject("OldAppOpen").AddComponent<AppOpenAdController>();
        ctrl.AD_UNIT_ID = "old-app-open";
        ctrl.LoadAd();
        // Loading takes simulated time, so the ad is available only after this run.
        ads.Run(0.2f);
        Assert.True(ctrl.IsAdAvailable);
        ctrl.ShowAdIfAvailable();
        ads.Run(0.1f);
        Assert.True(ctrl.isShowingAd);
        ctrl.ShowAdIfAvailable();
        Assert.True(ads.Logged("Dnt show Ad"));
        // The second call is turned down with a log line; the count of shown ads staying at one
        // proves nothing was stacked on top.
        Assert.Single(AdsSdk.ShownAds);

        ads.Run(1f);
        ads.Host.Click("AdClose");
        // Closing starts a new load, and these 0.3 s let it finish before IsAdAvailable is read
        // again.
        ads.Run(0.3f);
        Assert.False(ctrl.isShowingAd);
        Assert.True(ctrl.IsAdAvailable); // loaded again after the close
    }
}
