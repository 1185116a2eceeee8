/*
 * Keeps a single manager alive across scenes and renews its banner after each scene load. The
 * SceneLoaded handler starts RebuildAfterLoad, which removes the banner, waits, and ends in
 * RequestBanner, where the main banner is created. ShowBanner requests banners as the remote
 * settings allow. The splash banner has its own field and methods and takes no part in the
 * rebuild.
 */
using System.Collections;
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// An older, persistent banner manager: every scene load removes its banner at once and brings
/// a new one two seconds later, at the top in landscape and at the bottom in portrait.
/// </summary>
public class BannerAdManager : Component
{
    public static BannerAdManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<BannerAdManager?> InstanceSlot = new();
    public BannerView? bannerView;
    public BannerView? splashBannerView;
    public ScreenOrientation lastOrientation;
    public string adUnitId = "your-banner-unit-id";
    public string splashBannerAdUnitId = "";

    /// <summary>
    /// True only for the manager that subscribed in Awake, so a rejected duplicate does not
    /// unsubscribe in OnDestroy.
    /// </summary>
    private bool _listening;

    public override void Awake()
    {
        // The manager already in the slot wins. The return is needed because Destroy does not end
        // this method: without it the duplicate would take the slot and subscribe too.
        if (Instance.Exists() && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
        lastOrientation = Screen.orientation;
        SceneManager.SceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    public override void OnDestroy()
    {
        if (_listening) SceneManager.SceneLoaded -= OnSceneLoaded;
        _listening = false;
        bannerView?.Destroy();
        bannerView = null;
    }

    private void OnSceneLoaded(SceneInfo scene)
    {
        // The removal happens inside the routine, so a disabled manager also leaves the current
        // banner in place.
        if (!isActiveAndEnabled) return;
        StartRoutine(RebuildAfterLoad());
    }

    private IEnumerator RebuildAfterLoad()
    {
        bannerView?.Destroy();
        bannerView = null;
        yield return new WaitForSeconds(2f);
        // Read after the wait, so a turn of the screen during the two seconds is taken into
        // account.
        var o = Screen.orientation;
        if ((IsLandscape(lastOrientation) && IsPortrait(o)) || (IsPortrait(lastOrientation) && IsLandscape(o)))
        {
            Log.Info("Orientation changed: Recreate banner.");
            RequestBanner();
        }
        else
        {
            Log.Info("Same orientation: Check if banner exists.");
            // The field can be filled again during the wait. With scene loads at 0 s and 1 s, the
            // first routine requests a banner at about 2 s; the second wakes at about 3 s, finds
            // it and keeps it if the orientation is the same.
            if (bannerView == null)
            {
                Log.Info("Banner is null, recreating.");
                RequestBanner();
            }
        }
        lastOrientation = o;
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        // The handlers capture this local and not the field, so a late event from a replaced view
        // acts on that view and not on its successor.
        var view = new BannerView(adUnitId, AdSize.Banner, IsLandscape(Screen.orientation) ? AdPosition.Top : AdPosition.Bottom);
        bannerView = view;
        view.OnBannerAdLoaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
            view.Show();
        };
        view.OnBannerAdLoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        view.OnAdPaid += v => Log.Info(string.Format("Banner view paid {0} {1}.", v.Value, v.CurrencyCode));
        view.OnAdImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
        // Loading comes last, once the handlers are in place, because the loaded handler is what
        // shows the banner.
        view.LoadAd(new AdRequest());
    }

    /// <summary>
    /// Placed at the bottom in either orientation. Scene loads do not renew or remove it;
    /// DestroySplashBanner does.
    /// </summary>
    public void RequestSplashBanner()
    {
        var view = new BannerView(splashBannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        splashBannerView = view;
        view.OnBannerAdLoaded += () =>
        {
            Log.Info("Splash banner loaded successfully.");
            view.Show();
        };
        view.LoadAd(new AdRequest());
    }

    public void ShowBanner()
    {
        var config = ConfigData.instance;
        if (!config.Exists())
        {
            Log.Warning("BannerAdManager: remote settings are not there yet; no banner.");
            return;
        }
        // The two flags are independent: either banner, both or neither may be requested.
        if (config.showAd) RequestBanner();
        if (config.showSplashBanner) RequestSplashBanner();
    }

    public void HideBanner() => bannerView?.Hide();

    /// <summary>
    /// The field must be cleared with the view, because RebuildAfterLoad takes null to mean that
    /// there is no banner.
    /// </summary>
    public void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void DestroySplashBanner()
    {
        splashBannerView?.Destroy();
        splashBannerView = null;
    }

    /// <summary>
    /// Needs a splash banner already requested and does nothing without one. The handler is bound
    /// to that view, so a later splash banner needs another call.
    /// </summary>
    public void ListenToSplashBannerAdEvents()
    {
        var view = splashBannerView;
        if (view == null) return;
        view.OnBannerAdLoaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
            view.Show();
        };
    }

    public bool IsLandscape(ScreenOrientation orientation) => orientation == ScreenOrientation.LandscapeRight;

    public bool IsPortrait(ScreenOrientation orientation) => orientation == ScreenOrientation.Portrait;
}
