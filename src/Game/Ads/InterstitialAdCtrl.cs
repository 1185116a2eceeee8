using Tovabell.Engine;
using Tovabell.Services;

namespace Quarnby.Ads;

/// <summary>
/// The interstitial pool: loads round robin over its units when asked (one load in flight per
/// unit) and shows the oldest ad that can still be shown. Results go to both analytics sinks.
/// </summary>
public class InterstitialAdCtrl : Component
{
    public List<string> adUnitIds = new();

    private readonly List<InterstitialAd> _loadedAds = new();
    private readonly List<bool> _isLoading = new();
    private int _nextAdUnitIndex;
    private readonly int _maxConcurrentAds = 2;
    private int _failuresInARow;

    /// <summary>Ads loaded and not yet shown.</summary>
    public int loadedAdCount => _loadedAds.Count;

    /// <summary>Loads in flight.</summary>
    public int loadingCount => _isLoading.Count(b => b);

    public override void Start()
    {
        if (adUnitIds == null || adUnitIds.Count == 0)
        {
            Log.Warning("[InterstitialAdCtrl] No Ad Unit IDs assigned!");
            return;
        }
        foreach (var _ in adUnitIds) _isLoading.Add(false);
    }

    public void LoadNextAd()
    {
        if (adUnitIds == null || adUnitIds.Count == 0 || _isLoading.Count != adUnitIds.Count) return;
        int i = _nextAdUnitIndex % adUnitIds.Count;
        if (_isLoading[i]) return;
        _isLoading[i] = true;
        string unit = adUnitIds[i];
        _nextAdUnitIndex++;
        Log.Info("[InterstitialAdCtrl] Loading ad from: " + unit);
        InterstitialAd.Load(unit, new AdRequest(), (ad, error) => OnAdLoaded(i, unit, ad, error));
    }

    private void OnAdLoaded(int i, string unit, InterstitialAd? ad, LoadAdError? error)
    {
        if (isDestroyed) return;
        if (i < _isLoading.Count) _isLoading[i] = false;
        if (ad == null || error != null)
        {
            Log.Warning(string.Format("[InterstitialAdCtrl] Failed to load ad ({0}): {1}", unit, (object?)error ?? "no ad"));
            AdAnalytics.Send("ADMOB_AD_LOAD_FAILED");
            RetryLater();
            return;
        }
        _failuresInARow = 0;
        ad.OnAdFullScreenContentOpened += () => Log.Info("[InterstitialAdCtrl] Ad opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info("[InterstitialAdCtrl] Ad closed.");
        ad.OnAdFullScreenContentFailed += e => Log.Warning("[InterstitialAdCtrl] Ad failed to show: " + e);
        ad.OnAdImpressionRecorded += () => Log.Info("[InterstitialAdCtrl] Ad impression recorded.");
        ad.OnAdPaid += _ => { };
        _loadedAds.Add(ad);
        AdAnalytics.Send("ADMOB_AD_LOADED");
        Log.Info("[InterstitialAdCtrl] Loaded ad from: " + unit);
    }

    // A failing network is asked again later and later, not at once in a tight loop.
    private void RetryLater()
    {
        _failuresInARow++;
        if (IsInvoking(nameof(RetryLoad))) return;
        float delay = AdLoadBackoff.DelayAfter(_failuresInARow);
        Log.Info($"[InterstitialAdCtrl] Next load in {delay:0} s after {_failuresInARow} failed.");
        Invoke(nameof(RetryLoad), delay);
    }

    public void RetryLoad() => LoadNextAd();

    public void ShowInterstitialAd(Action? onAdClosed)
    {
        DropUnshowableAds();
        var ad = _loadedAds.FirstOrDefault(a => a.CanShowAd());
        if (ad == null)
        {
            Log.Warning("[InterstitialAdCtrl] No ad ready. Loading new ads...");
            for (int n = _loadedAds.Count; n < _maxConcurrentAds; n++) LoadNextAd();
            return;
        }
        _loadedAds.Remove(ad);
        ad.Show();
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("[InterstitialAdCtrl] Ad closed.");
            onAdClosed?.Invoke();
            AdAnalytics.Send("ADMOB_AD_SHOWED");
        };
    }

    // An expired or used-up ad would block its place in the pool for the rest of the run.
    private void DropUnshowableAds()
    {
        int dropped = _loadedAds.RemoveAll(a =>
        {
            if (a.CanShowAd()) return false;
            a.Destroy();
            return true;
        });
        if (dropped > 0) Log.Info($"[InterstitialAdCtrl] Dropped {dropped} ad(s) that can no longer be shown.");
    }
}
