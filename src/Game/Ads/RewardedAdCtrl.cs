using Tovabell.Engine;
using Tovabell.Services;

namespace Quarnby.Ads;

/// <summary>
/// The rewarded pool: keeps loaded plus in-flight ads at its target from start on, round robin
/// over its units, and refills at once after each show. A reward callback runs only when the
/// video was watched to the end; with no ad ready it never runs.
/// </summary>
public class RewardedAdCtrl : AdPool<RewardedAd>
{
    protected override string Tag => "[RewardAdCtrl] ";

    public override void Start()
    {
        if (!PrepareUnits()) return;
        int first = Math.Min(_maxConcurrentAds, adUnitIds.Count);
        for (int n = 0; n < first; n++) LoadNextAd();
    }

    protected override void StartLoad(string unit, Action<RewardedAd?, LoadAdError?> done)
        => RewardedAd.Load(unit, new AdRequest(), done);

    protected override void OnLoadSucceeded(RewardedAd ad, string unit)
    {
        ad.OnAdFullScreenContentClosed += () => Log.Info("[RewardAdCtrl] Ad closed.");
        ad.OnAdFullScreenContentFailed += e => Log.Warning("[RewardAdCtrl] Ad failed to show: " + e);
        ad.OnAdImpressionRecorded += () => Log.Info("[RewardAdCtrl] Ad impression recorded.");
        ad.OnAdPaid += v => Log.Info(string.Format("[AdRevenue] {0} paid ${1:F4}", ad.UnitId, v.Value / 1_000_000.0));
        _loadedAds.Add(ad);
        Log.Info("[RewardAdCtrl] Loaded ad from: " + unit);
    }

    // A failed load retries by refilling the whole pool.
    protected override void Retry() => MaintainAdPool();

    public void ShowRewardedAd(Action? callback)
    {
        var ad = TakeShowableAd();
        if (ad == null) return;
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
}
