using Tovabell.Engine;
using Tovabell.Services;

namespace Quarnby.Ads;

/// <summary>
/// What the interstitial and rewarded pools share: round-robin loads over their units with one
/// load in flight per unit, a growing retry delay after failures, and dropping ads that can no
/// longer be shown so they never count as ready.
/// </summary>
public abstract class AdPool<TAd> : Component where TAd : FullScreenAd
{
    public List<string> adUnitIds = new();

    protected readonly List<TAd> _loadedAds = new();
    protected readonly List<bool> _isLoading = new();
    protected readonly int _maxConcurrentAds = 2;
    private int _nextAdUnitIndex;
    private int _failuresInARow;

    /// <summary>The log tag, e.g. "[InterstitialAdCtrl] ".</summary>
    protected abstract string Tag { get; }

    /// <summary>Ads loaded and not yet shown.</summary>
    public int loadedAdCount => _loadedAds.Count;

    /// <summary>Loads in flight.</summary>
    public int loadingCount => _isLoading.Count(b => b);

    /// <summary>Sets up the per-unit load flags; false (with a warning) when no unit is given.</summary>
    protected bool PrepareUnits()
    {
        if (adUnitIds == null || adUnitIds.Count == 0)
        {
            Log.Warning(Tag + "No Ad Unit IDs assigned!");
            return false;
        }
        foreach (var _ in adUnitIds) _isLoading.Add(false);
        return true;
    }

    public void LoadNextAd()
    {
        if (adUnitIds == null || adUnitIds.Count == 0 || _isLoading.Count != adUnitIds.Count) return;
        int i = _nextAdUnitIndex % adUnitIds.Count;
        if (_isLoading[i]) return;
        _isLoading[i] = true;
        string unit = adUnitIds[i];
        _nextAdUnitIndex++;
        OnLoadStarting(unit);
        StartLoad(unit, (ad, error) => OnAdLoaded(i, unit, ad, error));
    }

    protected abstract void StartLoad(string unit, Action<TAd?, LoadAdError?> done);
    protected virtual void OnLoadStarting(string unit) { }
    protected virtual void OnLoadFailed() { }
    protected abstract void OnLoadSucceeded(TAd ad, string unit);

    private void OnAdLoaded(int i, string unit, TAd? ad, LoadAdError? error)
    {
        if (isDestroyed) return;
        if (i < _isLoading.Count) _isLoading[i] = false;
        if (ad == null || error != null)
        {
            Log.Warning(string.Format(Tag + "Failed to load ad ({0}): {1}", unit, (object?)error ?? "no ad"));
            OnLoadFailed();
            RetryLater();
            return;
        }
        _failuresInARow = 0;
        OnLoadSucceeded(ad, unit);
    }

    // A failing network is asked again later and later, not at once in a tight loop.
    private void RetryLater()
    {
        _failuresInARow++;
        if (IsInvoking(nameof(RetryLoad))) return;
        float delay = AdLoadBackoff.DelayAfter(_failuresInARow);
        Log.Info($"{Tag}Next load in {delay:0} s after {_failuresInARow} failed.");
        Invoke(nameof(RetryLoad), delay);
    }

    public void RetryLoad() => Retry();

    protected virtual void Retry() => LoadNextAd();

    /// <summary>The oldest ad that can still be shown, taken out of the pool; null starts new loads.</summary>
    protected TAd? TakeShowableAd()
    {
        DropUnshowableAds();
        var ad = _loadedAds.FirstOrDefault(a => a.CanShowAd());
        if (ad == null)
        {
            Log.Warning(Tag + "No ad ready. Loading new ads...");
            for (int n = _loadedAds.Count; n < _maxConcurrentAds; n++) LoadNextAd();
            return null;
        }
        _loadedAds.Remove(ad);
        return ad;
    }

    // An expired or used-up ad would block its place in the pool and count as ready for the rest of the run.
    protected void DropUnshowableAds()
    {
        int dropped = _loadedAds.RemoveAll(a =>
        {
            if (a.CanShowAd()) return false;
            a.Destroy();
            return true;
        });
        if (dropped > 0) Log.Info($"{Tag}Dropped {dropped} ad(s) that can no longer be shown.");
    }
}
