using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// A loaded full-screen ad. It can be shown once, before it expires; what the player sees is
/// the SDK's overlay above every canvas. Events arrive through the SDK's queue.
/// </summary>
public abstract class FullScreenAd
{
    private readonly ResponseInfo _response;
    private FullScreenAdPanel? _panel;

    private protected FullScreenAd(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId;
        LoadedUtc = DeviceClock.UtcNow;
        ExpiresUtc = LoadedUtc + AdsSimulation.Current.ExpiryFor(format);
        _response = AdsSdk.Response(unitId);
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public DateTime LoadedUtc { get; }
    public DateTime ExpiresUtc { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Show was called (successfully or not): the ad is used up.</summary>
    public bool WasShown { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Whether a show would open: not destroyed, not shown yet and not expired.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown && DeviceClock.UtcNow < ExpiresUtc;

    public ResponseInfo GetResponseInfo() => _response;

    public void Destroy() => AdsRuntime.OnMain(() =>
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_panel != null)
        {
            // Taken off the screen without events: the owner let it go.
            _panel.Dismiss();
            _panel = null;
            if (AdsSdk.ShowingAd == this) AdsSdk.ShowingAd = null;
        }
    }, "destroying an ad");

    private protected void ShowCore(Action<Reward>? onReward)
    {
        AdsRuntime.OnMain(() => ShowOnMain(onReward), $"showing {Format} ad");
    }

    private void ShowOnMain(Action<Reward>? onReward)
    {
        string? failure =
            IsDestroyed ? "The ad has been destroyed." :
            WasShown ? "The ad has already been shown." :
            DeviceClock.UtcNow >= ExpiresUtc ? "The ad has expired." :
            AdsSdk.ShowingAd != null ? "Another full-screen ad is already on screen." :
            AdsSimulation.Current.FailShows ? "Simulated failure: the ad could not open." : null;
        if (!IsDestroyed) WasShown = true;
        if (failure != null)
        {
            var error = new AdError(1, failure);
            Raise(() => OnAdFullScreenContentFailed?.Invoke(error), "failed to show");
            return;
        }

        AdsSdk.ShowingAd = this;
        AdsSdk.RecordShow(this);
        _panel = AdViews.ShowFullScreen(this, onReward != null, UserClicked, onReward == null ? null : () => EarnReward(onReward), UserClosed);
        Raise(() => OnAdFullScreenContentOpened?.Invoke(), "opened");
        Raise(() => OnAdImpressionRecorded?.Invoke(), "impression");
        var value = AdsSdk.PaidValue(Format);
        Raise(() => OnAdPaid?.Invoke(value), "paid");
    }

    private void EarnReward(Action<Reward> onReward)
    {
        var reward = DefaultReward;
        Raise(() => onReward(reward), "reward earned");
    }

    private void UserClicked() => Raise(() => OnAdClicked?.Invoke(), "clicked");

    private void UserClosed()
    {
        _panel = null;
        if (AdsSdk.ShowingAd == this) AdsSdk.ShowingAd = null;
        Raise(() => OnAdFullScreenContentClosed?.Invoke(), "closed");
    }

    private protected static readonly Reward DefaultReward = new("coins", 1);

    private void Raise(Action a, string what) => AdsRuntime.Post(a, $"{Format} ad {what} ({UnitId})");

    /// <summary>Shared load path of the three formats.</summary>
    private protected static void LoadAd<T>(AdFormat format, string? unitId, Func<string, T> make, Action<T?, LoadAdError?>? callback)
        where T : FullScreenAd
    {
        if (callback == null) Log.Warning($"Ads SDK: a {format} load for '{unitId}' has no callback; the result is dropped.");
        var unit = unitId ?? "";
        // The ad object is made on the main loop; only the callback follows the thread switch.
        AdsSdk.Load(format, unit, error =>
        {
            var ad = error == null ? make(unit) : null;
            // Interstitials show on a tap that also changes the scene: their art is ready before.
            if (ad != null && format == AdFormat.Interstitial) AdViews.PaintAhead(format);
            AdsRuntime.Post(() => callback?.Invoke(ad, error), $"{format} load of {unit}");
        }, sdkSide: true);
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId) : base(AdFormat.Interstitial, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback)
        => LoadAd(AdFormat.Interstitial, unitId, u => new InterstitialAd(u), callback);

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(AdFormat.Rewarded, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
        => LoadAd(AdFormat.Rewarded, unitId, u => new RewardedAd(u), callback);

    /// <summary>Shows the video; <paramref name="userRewardEarnedCallback"/> arrives only if it is watched to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        if (userRewardEarnedCallback == null)
        {
            Log.Warning($"Ads SDK: rewarded ad {UnitId} shown without a reward callback.");
            userRewardEarnedCallback = _ => { };
        }
        ShowCore(userRewardEarnedCallback);
    }

    public Reward GetRewardItem() => DefaultReward;
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string unitId) : base(AdFormat.AppOpen, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback)
        => LoadAd(AdFormat.AppOpen, unitId, u => new AppOpenAd(u), callback);

    public void Show() => ShowCore(null);
}

/// <summary>Tells when the app moves to the foreground or the background (window restored or minimised).</summary>
public static class AppStateEventNotifier
{
    private sealed class State { public Action<AppState>? changed; }
    private static Action<AppState>? _changed
    {
        get => EngineWorld.Current.Get<State>().changed;
        set => EngineWorld.Current.Get<State>().changed = value;
    }

    public static event Action<AppState> AppStateChanged
    {
        add
        {
            AdsRuntime.Touch();
            ServiceOverlay.EnsureAgent();
            _changed += value;
        }
        remove => _changed -= value;
    }

    internal static void Raise(AppState state)
    {
        var handlers = _changed;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<AppState>>())
            AdsRuntime.Safe(() => h(state), "app state listener");
    }

    internal static void Clear() => _changed = null;
}
