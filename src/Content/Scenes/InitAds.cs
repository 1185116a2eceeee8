using Quarnby.Ads;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The ad stack on the kept boot object: front, pools, consent step and app-open ad.</summary>
public static class InitAds
{
    /// <summary>
    /// Adds the ad components to <paramref name="boot"/>. The front goes first, so its creation
    /// (main-thread events, log switch) comes before any other component asks the SDK for
    /// anything. The ads draw their own overlays, so <paramref name="canvas"/> is left as it is.
    /// </summary>
    public static void AddTo(SceneObject boot, SceneObject? canvas)
    {
        var front = boot.AddComponent<AdmobManager>();
        front.interstitialAdUnitId = "tovabell-interstitial-1";
        front.landscapeBannerAdUnitId = "tovabell-banner-landscape-1";
        front.portraitBannerAdUnitId = "tovabell-banner-portrait-1";
        front.rewardedAdUnitId = "tovabell-rewarded-single-1";
        front.isTesting = false;

        var interstitials = boot.AddComponent<InterstitialAdCtrl>();
        interstitials.adUnitIds = new List<string> { "tovabell-interstitial-1", "tovabell-interstitial-2" };
        var rewarded = boot.AddComponent<RewardedAdCtrl>();
        rewarded.adUnitIds = new List<string> { "tovabell-rewarded-1", "tovabell-rewarded-2", "tovabell-rewarded-3" };
        front.interstitialAdCtrl = interstitials;
        front.rewardedAdCtrl = rewarded;

        boot.AddComponent<UMPManager>().umpSettings = new UMPSettings { enableDebugGeography = false, testDeviceId = "" };
        boot.AddComponent<AppOpenAdCtrl>()._adUnitId = "tovabell-app-open-1";
    }
}
