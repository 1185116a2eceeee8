using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// Shows an app-open ad when the app returns to the foreground with a fresh ad (loaded less than
/// four hours ago), and loads the next one as soon as a shown ad closes or fails to open.
/// </summary>
public class AppOpenAdCtrl : Component
{
    private static readonly TimeSpan Freshness = TimeSpan.FromHours(4);

    public string _adUnitId = AdsSdk.TestUnits.AppOpen;
    public AppOpenAd? appOpenAd;
    public DateTime _expireTime;

    private int _loadsInFlight;
    private bool _showing;

    public bool IsAdAvailable => appOpenAd != null && DeviceClock.Now < _expireTime;

    public override void Awake() => AppStateEventNotifier.AppStateChanged += OnAppStateChanged;

    public override void OnDestroy() => AppStateEventNotifier.AppStateChanged -= OnAppStateChanged;

    public override void Start() => Invoke(nameof(LoadAppOpenAd), 0.5f);

    public override void Update()
    {
        // A development key: only with --verbose, so a player's L does nothing.
        if (Log.Verbose && Input.GetKeyDown(Key.L)) ShowAppOpenAd();
    }

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state != AppState.Foreground) return;
        if (IsAdAvailable) ShowAppOpenAd();
        // Without a fresh ad (a failed load, or one past four hours) the next return would show nothing.
        else if (_loadsInFlight == 0 && !_showing) LoadAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd == null || !appOpenAd.CanShowAd())
        {
            Log.Error("App open ad is not ready yet.");
            return;
        }
        Log.Info("Showing app open ad.");
        _showing = true;
        appOpenAd.Show();
    }

    public void LoadAppOpenAd()
    {
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Log.Info("Loading the app open ad.");
        _loadsInFlight++;
        AppOpenAd.Load(_adUnitId, new AdRequest(), (ad, error) =>
        {
            _loadsInFlight = Math.Max(0, _loadsInFlight - 1);
            if (!this.Exists())
            {
                ad?.Destroy();
                return;
            }
            if (error != null || ad == null)
            {
                Log.Error("App open ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            _expireTime = DeviceClock.Now + Freshness;
            if (appOpenAd != null && appOpenAd != ad && !_showing) appOpenAd.Destroy();
            appOpenAd = ad;
            ad.OnAdPaid += v => Log.Info(string.Format("App open ad paid {0} {1}.", v.Value, v.CurrencyCode));
            ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
            ad.OnAdClicked += () => Log.Info("App open ad was clicked.");
            ad.OnAdFullScreenContentOpened += () => Log.Info("App open ad full screen content opened.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("App open ad full screen content closed.");
                _showing = false;
                LoadAppOpenAd();
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                Log.Error("App open ad failed to open full screen content with error : " + e);
                _showing = false;
                LoadAppOpenAd();
            };
        });
    }
}
