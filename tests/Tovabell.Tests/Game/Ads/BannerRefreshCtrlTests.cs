/*
 * Checks the refreshing banner controller against a simulated ad SDK. An AdsHost owns the
 * simulation, BuildFront adds the ads front the controller needs, and Run moves simulated time on.
 * The banner comes one second after the controller starts, so the tests stop just before or just
 * after that moment and then read AdsSdk.Banners. BannerRefreshCtrl.instance and the SDK lists are
 * static, which is why the tests hold their host in a using declaration.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class BannerRefreshCtrlTests
{
    /// <summary>
    /// The orientation is set after AddComponent, which has already claimed the static instance.
    /// That is early enough only because the banner is built a second later; code reading the
    /// orientation during AddComponent would see the default.
    /// </summary>
    private static BannerRefreshCtrl Controller(AdsHost ads, BannerRefreshCtrl.e_OrientationType orientation, string name = "Banner")
    {
        var ctrl = new SceneObject(name).AddComponent<BannerRefreshCtrl>();
        ctrl.orientationType = orientation;
        return ctrl;
    }

    /// <summary>
    /// Doubles as a check: it fails when there is no banner, when there are two, or when the one
    /// found is not a BannerRefreshView.
    /// </summary>
    private static BannerRefreshView View() => Assert.IsType<BannerRefreshView>(Assert.Single(AdsSdk.Banners));

    /// <summary>
    /// Rounding comes before the bounds of 5 and 150: 30.5 goes to the even 30 and 31.5 to the even
    /// 32, while 4.5 becomes 4 and is then lifted to 5. NaN, the infinities and 1e12 do not fit an
    /// int and give 5, not 150.
    /// </summary>
    [Theory]
    [InlineData(0.0, 5)]
    [InlineData(30.0, 30)]
    [InlineData(30.5, 30)]
    [InlineData(31.5, 32)]
    [InlineData(4.5, 5)]
    [InlineData(149.5, 150)]
    [InlineData(600.0, 150)]
    [InlineData(-12.0, 5)]
    [InlineData(double.NaN, 5)]
    [InlineData(double.PositiveInfinity, 5)]
    [InlineData(double.NegativeInfinity, 5)]
    [InlineData(1e12, 5)]
    public void Remote_rate_is_rounded_half_to_even_then_bounded(double remote, int seconds)
    {
        using var ads = new AdsHost();
        ads.BuildFront();
        new SceneObject("Remote").AddComponent<ConfigData>().bannerAdRefreshrate = remote;
        Controller(ads, BannerRefreshCtrl.e_OrientationType.Portrait);
        ads.Run(1.1f);
        var view = View();
        Assert.Equal(seconds, view.RefreshSeconds);
        Assert.Equal(4, view.BufferSize);
        // The warning is expected only for values that cannot become an int. A plain out-of-range
        // rate such as 600 or -12 is bounded without one.
        Assert.Equal(!double.IsFinite(remote) || Math.Abs(remote) > int.MaxValue, ads.Logs.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("BannerRefreshCtrl")));
    }

    [Theory]
    [InlineData(BannerRefreshCtrl.e_OrientationType.Landscape, "test-banner-landscape", AdPosition.Top)]
    [InlineData(BannerRefreshCtrl.e_OrientationType.Portrait, "test-banner-portrait", AdPosition.Bottom)]
    public void Orientation_picks_the_unit_and_the_edge(BannerRefreshCtrl.e_OrientationType orientation, string unit, AdPosition position)
    {
        using var ads = new AdsHost();
        ads.BuildFront();
        Controller(ads, orientation);
        ads.Run(0.9f);
        Assert.Empty(AdsSdk.Banners); // one second after start
        ads.Run(0.5f);
        var view = View();
        Assert.Equal((unit, position), (view.UnitId, view.Position));
        Assert.True(view.IsVisible);
        Assert.True(ads.Logged("---------------- bannerRefreshRate : 0"));
        Assert.True(ads.Logged("Banner loaded."));
    }

    [Fact]
    public void Hide_through_the_instance_before_and_after_the_banner_exists()
    {
        using var ads = new AdsHost();
        ads.BuildFront();
        Controller(ads, BannerRefreshCtrl.e_OrientationType.Landscape);
        ads.Host.Step();
        BannerRefreshCtrl.instance!.Hide(); // within the first second: nothing to hide yet
        ads.Run(1.5f);
        // The early Hide is not remembered: the banner still appears visible when its second is
        // up.
        Assert.True(View().IsVisible);
        BannerRefreshCtrl.instance!.Hide();
        Assert.False(View().IsVisible);
        // A hidden banner must also be out of reach for input, so its name no longer resolves.
        Assert.Null(InputInjector.Resolve("AdBanner"));
        BannerRefreshCtrl.instance!.Show();
        Assert.True(View().IsVisible);
    }

    [Fact]
    public void Instance_is_cleared_only_by_the_controller_it_points_to()
    {
        using var ads = new AdsHost();
        ads.BuildFront();
        var first = Controller(ads, BannerRefreshCtrl.e_OrientationType.Landscape, "First");
        var second = Controller(ads, BannerRefreshCtrl.e_OrientationType.Landscape, "Second");
        // The first controller keeps the slot although the second came later. Once it is free,
        // enabling the second again claims it.
        Assert.Same(first, BannerRefreshCtrl.instance);
        second.enabled = false;
        Assert.Same(first, BannerRefreshCtrl.instance);
        first.enabled = false;
        Assert.Null(BannerRefreshCtrl.instance);
        second.enabled = true;
        Assert.Same(second, BannerRefreshCtrl.instance);
    }

    [Fact]
    public void The_banner_goes_with_its_scene()
    {
        using var ads = new AdsHost();
        ads.BuildFront();
        SceneManager.Register("BannerSceneA", () => new SceneObject("Banner").AddComponent<BannerRefreshCtrl>());
        SceneManager.Register("BannerSceneB", () => new SceneObject("Empty"));
        ads.Host.Load("BannerSceneA");
        ads.Run(1.5f);
        Assert.Single(AdsSdk.Banners);
        SceneManager.LoadScene("BannerSceneB");
        // Gives the scene change time to finish; the banner, the static instance and the input
        // target must then all be gone.
        ads.Run(0.1f);
        Assert.Empty(AdsSdk.Banners);
        Assert.Null(BannerRefreshCtrl.instance);
        Assert.Null(InputInjector.Resolve("AdBanner"));
    }

    [Fact]
    public void Without_an_ads_front_the_scene_has_no_banner_and_no_crash()
    {
        // BuildFront is left out on purpose, so the controller finds no front when its second is
        // up and only logs that.
        using var ads = new AdsHost();
        Controller(ads, BannerRefreshCtrl.e_OrientationType.Portrait);
        ads.Run(2f);
        Assert.Empty(AdsSdk.Banners);
        Assert.True(ads.Logged("no ads front"));
    }
}
