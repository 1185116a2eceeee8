using Tovabell.Engine;
using Tovabell.Services;

namespace Quarnby.Ads;

/// <summary>
/// The rewarded pool: keeps loaded plus in-flight ads at its target from start on, round robin
/// over its units, and refills at once after each show. A reward callback runs only when the
/// video was watched to the end; with no ad ready it never runs.
/// </summary>
public class RewardedAdCtrl : Component
{
    public List<string> adUnitIds = new();

    private readonly List<RewardedAd> _loadedAds = new();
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
            Log.Warning("[RewardAdCtrl] No Ad Unit IDs assigned!");
            return;
        }
        foreach (var _ in adUnitIds) _isLoading.Add(false);
        int first = Math.Min(_maxConcurrentAds, adUnitIds.Count);
        for (int n = 0; n < first; n++) LoadNextAd();
    }

    public void LoadNextAd()
    {
        if (adUnitIds == null || adUnitIds.Count == 0 || _isLoading.Count != adUnitIds.Count) return;
        int i = _nextAdUnitIndex % adUnitIds.Count;
        if (_isLoading[i]) return;
        _isLoading[i] = true;
        string unit = adUnitIds[i];
        _nextAdUnitIndex++;
        RewardedAd.Load(unit, new AdRequest(), (ad, error) => OnAdLoaded(i, unit, ad, error));
    }

    private void OnAdLoaded(int i, string unit, RewardedAd? ad, LoadAdError? error)
    {
        if (isDestroyed) return;
        if (i < _isLoading.Count) _isLoading[i] = false;
        if (ad == null || error != null)
        {
            Log.Warning(string.Format("[RewardAdCtrl] Failed to load ad ({0}): {1}", unit, (object?)error ?? "no ad"));
            RetryLater();
            return;
        }
        _failuresInARow = 0;
        ad.OnAdFullScreenContentClosed += () => Log.Info("[RewardAdCtrl] Ad closed.");
        ad.OnAdFullScreenContentFailed += e => Log.Warning("[RewardAdCtrl] Ad failed to show: " + e);
        ad.OnAdImpressionRecorded += () => Log.Info("[RewardAdCtrl] Ad impression recorded.");
        ad.OnAdPaid += v => Log.Info(string.Format("[AdRevenue] {0} paid ${1:F4}", ad.UnitId, v.Value / 1_000_000.0));
        _loadedAds.Add(ad);
        Log.Info("[RewardAdCtrl] Loaded ad from: " + unit);
    }

    // A failing network is asked again later and later, not at once in a tight loop.
    private void RetryLater()
    {
        _failuresInARow++;
        if (IsInvoking(nameof(RetryLoad))) return;
        float delay = AdLoadBackoff.DelayAfter(_failuresInARow);
        Log.Info($"[RewardAdCtrl] Next load in {delay:0} s after {_failuresInARow} failed.");
        Invoke(nameof(RetryLoad), delay);
    }

    public void RetryLoad() => MaintainAdPool();

    public void ShowRewardedAd(Action? callback)
    {
        DropUnshowableAds();
        var ad = _loadedAds.FirstOrDefault(a => a.CanShowAd());
        if (ad == null)
        {
            Log.Warning("[RewardAdCtrl] No ad ready. Loading new ads...");
            for (int n = _loadedAds.Count; n < _maxConcurrentAds; n++) LoadNextAd();
            return;
        }
        _loadedAds.Remove(ad);
        ad.Show(_ =>
        {
            callback?.Invoke();
            Log.Info("[RewardAdCtrl] Reward ad completed successfully!");
        });
        MaintainAdPool();
    }

    public void MaintainAdPool()
    {
        DropUnshowableAds();
        int active = _loadedAds.Count + _isLoading.Count(b => b);
        Log.Info("[RewardAdCtrl] Active ads count: " + active);
        while (active < _maxConcurrentAds && adUnitIds != null && adUnitIds.Count > 0)
        {
            LoadNextAd();
            active++;
            Log.Info("[RewardAdCtrl] activeCount LoadNextAd: " + active);
        }
    }

    // An expired ad would count as ready for the rest of the run and stop the refill.
    private void DropUnshowableAds()
    {
        int dropped = _loadedAds.RemoveAll(a =>
        {
            if (a.CanShowAd()) return false;
            a.Destroy();
            return true;
        });
        if (dropped > 0) Log.Info($"[RewardAdCtrl] Dropped {dropped} ad(s) that can no longer be shown.");
    }
}
