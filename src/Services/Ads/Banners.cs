using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// A banner at the top or bottom of the screen. It appears once loaded unless hidden; the strip
/// is drawn by the SDK above every canvas and takes the clicks that land on it.
/// </summary>
public abstract class BannerViewBase
{
    private ResponseInfo? _response;
    private bool _loading;
    internal SceneObject? strip;

    private protected BannerViewBase(string? unitId, AdSize size, AdPosition position)
    {
        AdsRuntime.Touch();
        UnitId = unitId ?? "";
        Size = size.Width > 0 && size.Height > 0 ? size : AdSize.Banner;
        Position = position;
        AdsRuntime.OnMain(() => AdsSdk.AddBanner(this), "creating a banner");
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;
    /// <summary>How many creatives have loaded so far (each refresh brings one).</summary>
    public int CreativesLoaded { get; private set; }
    public int LoadAttempts { get; private set; }
    private protected bool IsLoading => _loading;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    // A click would open a landing page; the stand-in opens none, so these never fire.
    public event Action? OnAdFullScreenContentOpened { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed { add { } remove { } }

    public ResponseInfo? GetResponseInfo() => _response;

    public void LoadAd(AdRequest request) => AdsRuntime.OnMain(RequestCreative, "loading a banner");

    public void Show() => AdsRuntime.OnMain(() =>
    {
        if (IsDestroyed) return;
        bool was = IsVisible;
        IsHidden = false;
        AdViews.SyncBanner(this);
        if (!was && IsVisible) RaiseImpression();
    }, "showing a banner");

    public void Hide() => AdsRuntime.OnMain(() =>
    {
        if (IsDestroyed) return;
        IsHidden = true;
        AdViews.SyncBanner(this);
    }, "hiding a banner");

    public void Destroy() => AdsRuntime.OnMain(() =>
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
        AdsSdk.RemoveBanner(this);
        AdViews.SyncBanner(this);
    }, "destroying a banner");

    private protected virtual void OnDestroyed() { }
    private protected virtual void OnLoadFinished(bool success) { }

    private protected void RequestCreative()
    {
        if (IsDestroyed || _loading) return;
        _loading = true;
        LoadAttempts++;
        AdsSdk.Load(AdFormat.Banner, UnitId, error =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (error != null)
            {
                Raise(() => OnBannerAdLoadFailed?.Invoke(error), "load failed");
                OnLoadFinished(false);
                return;
            }
            IsLoaded = true;
            CreativesLoaded++;
            _response = AdsSdk.Response(UnitId);
            AdViews.SyncBanner(this);
            Raise(() => OnBannerAdLoaded?.Invoke(), "loaded");
            if (IsVisible) RaiseImpression();
            OnLoadFinished(true);
        }, sdkSide: true);
    }

    private void RaiseImpression()
    {
        Raise(() => OnAdImpressionRecorded?.Invoke(), "impression");
        var value = AdsSdk.PaidValue(AdFormat.Banner);
        Raise(() => OnAdPaid?.Invoke(value), "paid");
    }

    internal void UserClicked() => Raise(() => OnAdClicked?.Invoke(), "clicked");

    private void Raise(Action a, string what) => AdsRuntime.Post(a, $"banner {what} ({UnitId})");
}

/// <summary>A banner that shows one creative per load call.</summary>
public sealed class BannerView : BannerViewBase
{
    public BannerView(string adUnitId, AdSize adSize, AdPosition position) : base(adUnitId, adSize, position) { }
}

/// <summary>What the refreshing banner is told: refresh rates in whole seconds and how many ads it keeps ready.</summary>
public sealed class BannerRefreshConfiguration
{
    public const int MinRefreshSeconds = 5, MaxRefreshSeconds = 150, MinBufferSize = 1, MaxBufferSize = 10;

    /// <summary>The ad source the stand-in network serves from.</summary>
    public const string StandInAdSourceId = "tovabell-standin-source";

    public int DefaultRefreshRateSeconds = 60;
    public int AdsBufferSize = 2;
    public Dictionary<string, int> RefreshRatePerAdSource = new();
}

/// <summary>
/// A banner that loads, shows and rotates creatives by itself after one load call. Rates and the
/// buffer size are bounded to what the component supports (5–150 s, 1–10 ads).
/// </summary>
public sealed class BannerRefreshView : BannerViewBase
{
    private readonly Action<double> _tick;
    private double _nextRefresh = double.PositiveInfinity;

    public BannerRefreshView(string adUnitId, AdSize adSize, AdPosition position, BannerRefreshConfiguration configuration)
        : base(adUnitId, adSize, position)
    {
        var config = configuration ?? new BannerRefreshConfiguration();
        int rate = config.DefaultRefreshRateSeconds;
        if (config.RefreshRatePerAdSource != null && config.RefreshRatePerAdSource.TryGetValue(BannerRefreshConfiguration.StandInAdSourceId, out var own))
            rate = own;
        RefreshSeconds = Math.Clamp(rate, BannerRefreshConfiguration.MinRefreshSeconds, BannerRefreshConfiguration.MaxRefreshSeconds);
        BufferSize = Math.Clamp(config.AdsBufferSize, BannerRefreshConfiguration.MinBufferSize, BannerRefreshConfiguration.MaxBufferSize);
        _tick = Tick;
    }

    /// <summary>Seconds between creatives, after bounding.</summary>
    public int RefreshSeconds { get; }
    public int BufferSize { get; }

    private protected override void OnLoadFinished(bool success)
    {
        // A failure retries on the same schedule as a refresh.
        _nextRefresh = AdsRuntime.Now + RefreshSeconds;
        AdsRuntime.AddTicker(_tick);
    }

    private protected override void OnDestroyed() => AdsRuntime.RemoveTicker(_tick);

    private void Tick(double now)
    {
        if (IsDestroyed || IsHidden || IsLoading || now + 1e-6 < _nextRefresh) return;
        _nextRefresh = double.PositiveInfinity;
        RequestCreative();
    }
}
