using Quarnby.Ads;
using Tovabell.Engine;
using Tovabell.Services;
using EngineLog = Tovabell.Engine.Log;

namespace Tovabell.Tests.Services.Ads;

/// <summary>
/// A clean engine with the ad stand-ins set for a test: quick answers (0.1 s), full fill, no
/// failures, short ads, main-thread delivery on (as the ads front switches it), log captured.
/// </summary>
internal sealed class AdsHost : IDisposable
{
    public AdsHost(Action<AdsSimulation>? configure = null, string? dataDir = null, bool mainThread = true)
    {
        Host = new HeadlessHost(dataDir: dataDir);
        ForgetSingletons();
        // An earlier test may have left the log switched off (any ads front does that).
        EngineLog.Reset();
        EngineLog.EchoToStderr = false;
        Sim = new AdsSimulation { LatencySeconds = 0.1, InterstitialSeconds = 1, RewardedSeconds = 2, AppOpenSeconds = 1 };
        configure?.Invoke(Sim);
        AdsSimulation.Current = Sim;
        AdsSdk.RaiseEventsOnMainThread = mainThread;
        Logs = EngineLog.Capture();
    }

    public HeadlessHost Host { get; }
    public AdsSimulation Sim { get; }
    public LogCapture Logs { get; }

    public void Run(float seconds) => Host.RunFor(seconds);

    public IEnumerable<string> Loads(AdFormat format) => AdsSdk.LoadRequests.Where(r => r.Format == format).Select(r => r.UnitId);

    public bool Logged(string text) => Logs.Contains(text);

    /// <summary>The ads front with its two pools, as the boot object carries them.</summary>
    public AdmobManager BuildFront(string[]? rewardedUnits = null, string[]? interstitialUnits = null)
    {
        var boot = new SceneObject("Boot");
        SceneObject.KeepAcrossLoads(boot);
        var front = boot.AddComponent<AdmobManager>();
        front.landscapeBannerAdUnitId = "test-banner-landscape";
        front.portraitBannerAdUnitId = "test-banner-portrait";
        var inter = boot.AddComponent<InterstitialAdCtrl>();
        inter.adUnitIds = (interstitialUnits ?? new[] { "test-interstitial-1", "test-interstitial-2" }).ToList();
        var rew = boot.AddComponent<RewardedAdCtrl>();
        rew.adUnitIds = (rewardedUnits ?? new[] { "test-rewarded-1", "test-rewarded-2" }).ToList();
        front.interstitialAdCtrl = inter;
        front.rewardedAdCtrl = rew;
        return front;
    }

    /// <summary>A reset engine drops its objects, not the game's statics that point at them.</summary>
    public static void ForgetSingletons()
    {
        AdmobManager.instance = null;
        BannerRefreshCtrl.instance = null;
        BannerAdManager.Instance = null;
        LandscapeBanner.instance = null;
        PortraitBanner.instance = null;
        AppOpenAdController.instance = null;
        ConfigData.instance = null;
        AnalyticsInit.instance = null;
        FacebookInitializer.instance = null;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        ForgetSingletons();
        EngineLog.Reset();
    }
}
