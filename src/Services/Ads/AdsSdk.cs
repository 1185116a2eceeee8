using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The local ads SDK: initialisation, the main-thread switch and what was asked of it. Ad objects
/// load through <see cref="InterstitialAd"/>, <see cref="RewardedAd"/>, <see cref="AppOpenAd"/>
/// and the banner views. Any unit id is accepted, and loads may start before initialisation ends.
/// </summary>
public static class AdsSdk
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly List<AdLoadRequest> Loads = new();
        public readonly List<BannerViewBase> LiveBanners = new();
        public readonly List<(AdFormat format, string unitId)> Shows = new();
        public int _inFlight;
        public bool _raiseOnMain;
        public bool IsInitialized;
        public int InitializeRequests;
        public FullScreenAd? ShowingAd;
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>Unit ids the stand-in calls its own test units; any other id works the same.</summary>
    public static class TestUnits
    {
        public const string Interstitial = "tovabell-test-interstitial";
        public const string Rewarded = "tovabell-test-rewarded";
        public const string AppOpen = "tovabell-test-app-open";
        public const string Banner = "tovabell-test-banner";
    }

    private static List<AdLoadRequest> Loads => S.Loads;
    private static List<BannerViewBase> LiveBanners => S.LiveBanners;
    private static List<(AdFormat format, string unitId)> Shows => S.Shows;
    private static bool _raiseOnMain { get => S._raiseOnMain; set => S._raiseOnMain = value; }

    /// <summary>Raise every ad and consent event on the main loop (off: on a worker thread).</summary>
    public static bool RaiseEventsOnMainThread
    {
        get => _raiseOnMain;
        set
        {
            AdsRuntime.Touch();
            _raiseOnMain = value;
        }
    }

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>How many times initialisation was asked for.</summary>
    public static int InitializeRequests { get => S.InitializeRequests; private set => S.InitializeRequests = value; }

    public static IReadOnlyList<AdLoadRequest> LoadRequests => Loads;

    /// <summary>Loads asked for whose answer has not arrived yet.</summary>
    public static int LoadsInFlight => Volatile.Read(ref S._inFlight);

    /// <summary>The full-screen ad on screen, if any.</summary>
    public static FullScreenAd? ShowingAd { get => S.ShowingAd; internal set => S.ShowingAd = value; }

    /// <summary>Full-screen ads that opened, in order.</summary>
    public static IReadOnlyList<(AdFormat format, string unitId)> ShownAds => Shows;

    internal static void RecordShow(FullScreenAd ad) => Shows.Add((ad.Format, ad.UnitId));

    /// <summary>Banner views created and not destroyed.</summary>
    public static IReadOnlyList<BannerViewBase> Banners => LiveBanners;

    /// <summary>Starts the SDK; <paramref name="onComplete"/> arrives on a later frame.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        AdsRuntime.Touch();
        InitializeRequests++;
        var delay = AdsSimulation.Current.LatencySeconds;
        AdsRuntime.PostInternal(() =>
        {
            IsInitialized = true;
            var status = new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                ["tovabell.standin"] = new(AdapterState.Ready, "Local stand-in network", (int)(delay * 1000)),
            });
            AdsRuntime.Post(() => onComplete?.Invoke(status), "ads initialisation");
        }, "ads initialisation", delay);
    }

    /// <summary>Common load path: records the request and answers later with an error or null (an ad).</summary>
    internal static void Load(AdFormat format, string? unitId, Action<LoadAdError?> done, bool sdkSide = false)
    {
        AdsRuntime.Touch();
        if (!AdsRuntime.OnMainThread)
        {
            AdsRuntime.OnMain(() => Load(format, unitId, done, sdkSide), $"{format} load");
            return;
        }
        unitId ??= "";
        var sim = AdsSimulation.Current;
        lock (Loads) Loads.Add(new AdLoadRequest(format, unitId, Time.frameCount));
        Interlocked.Increment(ref S._inFlight);

        LoadAdError? error = null;
        if (string.IsNullOrWhiteSpace(unitId))
            error = new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
        else if (sim.FailLoads)
            error = new LoadAdError(LoadAdError.NetworkError, "Network error: the simulated request timed out.");
        else if (AdsRuntime.Random.NextDouble() >= sim.FillRate)
            error = new LoadAdError(LoadAdError.NoFill, "No fill.");

        Action answer = () =>
        {
            Interlocked.Decrement(ref S._inFlight);
            done(error);
        };
        // A banner's load ends inside the SDK (its strip), so it stays on the main loop.
        if (sdkSide) AdsRuntime.PostInternal(answer, $"{format} load of {unitId}", sim.LatencySeconds);
        else AdsRuntime.Post(answer, $"{format} load of {unitId}", sim.LatencySeconds);
    }

    internal static void AddBanner(BannerViewBase b)
    {
        if (!LiveBanners.Contains(b)) LiveBanners.Add(b);
    }

    internal static void RemoveBanner(BannerViewBase b) => LiveBanners.Remove(b);

    /// <summary>A paid value for one impression, in micros.</summary>
    internal static AdValue PaidValue(AdFormat format)
    {
        int baseMicros = format switch
        {
            AdFormat.Rewarded => 12_000,
            AdFormat.Interstitial => 6_000,
            AdFormat.AppOpen => 4_000,
            _ => 400,
        };
        return new AdValue(baseMicros + AdsRuntime.Random.Next(0, baseMicros / 2), "USD", AdValuePrecision.Estimated);
    }

    internal static ResponseInfo Response(string unitId)
        => new($"sim-{AdsRuntime.Random.Next(100000, 999999)}", "Tovabell.Services.StandInAdapter", unitId);

    internal static void ResetState()
    {
        lock (Loads) Loads.Clear();
        LiveBanners.Clear();
        Shows.Clear();
        S._inFlight = 0;
        _raiseOnMain = false;
        IsInitialized = false;
        InitializeRequests = 0;
        ShowingAd = null;
        AppStateEventNotifier.Clear();
    }
}
