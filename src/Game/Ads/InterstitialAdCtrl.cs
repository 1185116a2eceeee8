using Tovabell.Engine;
using Tovabell.Services;

namespace Quarnby.Ads;

/// <summary>
/// The interstitial pool: loads round robin over its units when asked (one load in flight per
/// unit) and shows the oldest ad that can still be shown. Results go to both analytics sinks.
/// </summary>
public class InterstitialAdCtrl : AdPool<InterstitialAd>
{
    protected override string Tag => "[InterstitialAdCtrl] ";

    public override void Start() => PrepareUnits();

    protected override void StartLoad(string unit, Action<InterstitialAd?, LoadAdError?> done)
        => InterstitialAd.Load(unit, new AdRequest(), done);

    protected override void OnLoadStarting(string unit) => Log.Info("[InterstitialAdCtrl] Loading ad from: " + unit);

    protected override void OnLoadFailed() => GameEvents.Send("ADMOB_AD_LOAD_FAILED");

    protected override void OnLoadSucceeded(InterstitialAd ad, string unit)
    {
        ad.OnAdFullScreenContentOpened += () => Log.Info("[InterstitialAdCtrl] Ad opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info("[InterstitialAdCtrl] Ad closed.");
        ad.OnAdFullScreenContentFailed += e => Log.Warning("[InterstitialAdCtrl] Ad failed to show: " + e);
        ad.OnAdImpressionRecorded += () => Log.Info("[InterstitialAdCtrl] Ad impression recorded.");
        ad.OnAdPaid += _ => { };
        _loadedAds.Add(ad);
        GameEvents.Send("ADMOB_AD_LOADED");
        Log.Info("[InterstitialAdCtrl] Loaded ad from: " + unit);
    }

    public void ShowInterstitialAd(Action? onAdClosed)
    {
        var ad = TakeShowableAd();
        if (ad == null) return;
        ad.Show();
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("[InterstitialAdCtrl] Ad closed.");
            onAdClosed?.Invoke();
            GameEvents.Send("ADMOB_AD_SHOWED");
        };
    }
}
