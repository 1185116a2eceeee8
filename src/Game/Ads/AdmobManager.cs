/*
 * Starts the ads SDK on request and passes interstitial and rewarded requests on to the pool
 * controllers held in its fields; a request whose pool is missing is logged and dropped. Awake
 * publishes the component through the static instance, where BannerRefreshCtrl finds its banner
 * unit ids, and must run before InitializeAdmobAds or a load. Beside the pools it keeps one
 * rewarded ad of its own, which LoadRewardedAd and DestroyRewardedAd manage and ShowRewardedAd
 * does not use.
 */
using System.Net.NetworkInformation;
using Quarnby.Ads;
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// The ads front: starts the ads SDK once consent is settled, hands interstitial requests to the
/// interstitial pool and rewarded requests to the rewarded pool, and holds the banner units.
/// </summary>
public class AdmobManager : Component
{
    public enum RewardType { Coins = 0, ExtraChance = 1, UnlockCharacterByRewardedVideo = 2 }

    public static AdmobManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly PerWorld<AdmobManager?> InstanceSlot = new();
    public string interstitialAdUnitId = "";
    /// <summary>
    /// BannerRefreshCtrl.Start picks between this id and the portrait one by its own
    /// orientationType, and reads it once, so a change after that Start does not reach the running
    /// banner.
    /// </summary>
    public string landscapeBannerAdUnitId = "";
    public string portraitBannerAdUnitId = "";
    public string rewardedAdUnitId = "";
    public InterstitialAd? interstitial;
    public InterstitialAd? splashInterstitialView;
    /// <summary>
    /// Filled by the callback in LoadRewardedAd; null while the first load is in flight and after a
    /// failed one.
    /// </summary>
    public RewardedAd? rewardedAd;
    public RewardedAdCtrl? rewardedAdCtrl;
    public InterstitialAdCtrl? interstitialAdCtrl;
    public int spinCounter;
    public bool isAdLoading;
    /// <summary>Callers grant rewards at once, without an ad, while this is set.</summary>
    public bool isTesting;
    public static RewardType myRewardType { get => MyRewardTypeSlot.Value; set => MyRewardTypeSlot.Value = value; }
    private static readonly PerWorld<RewardType> MyRewardTypeSlot = new();
    /// <summary>
    /// Turns true in the SDK's callback, not when InitializeAdmobAds returns, so code that needs a
    /// ready SDK must test this flag.
    /// </summary>
    public bool isAdmobInitialized;
    public int gameOverCount;
    public int adStartFromLevel = 1;

    public override void Awake()
    {
        // A player's build prints nothing; --verbose keeps the log for development.
        if (!Log.Verbose) Log.Enabled = false;
        // Assigned without a check, so when a second manager wakes, it takes over the slot from
        // the first.
        instance = this;
        // Before any consent, initialisation or load request: every SDK callback lands on the main loop.
        AdsSdk.RaiseEventsOnMainThread = true;
    }

    public void InitializeAdmobAds()
    {
        AdsSdk.Initialize(status =>
        {
            Log.Info("Ads SDK initialised: " + string.Join(", ", status.GetAdapterStatusMap().Select(kv => $"{kv.Key} {kv.Value.State}")));
            isAdmobInitialized = true;
        });
    }

    public void LoadInterstitialAd()
    {
        if (!interstitialAdCtrl.Exists())
        {
            Log.Error("AdmobManager: no interstitial pool is set; LoadInterstitialAd ignored.");
            return;
        }
        // The pool does nothing if its Start has not yet prepared the units, or if the unit whose
        // turn it is still has a load in flight.
        interstitialAdCtrl.LoadNextAd();
    }

    public void ShowInterstitialAd()
    {
        if (!interstitialAdCtrl.Exists())
        {
            Log.Error("AdmobManager: no interstitial pool is set; ShowInterstitialAd ignored.");
            return;
        }
        // The null means no callback on close. If the pool has no showable ad it starts loads and
        // shows nothing; the request is not kept for when they finish.
        interstitialAdCtrl.ShowInterstitialAd(null);
    }

    /// <summary>Shows a rewarded video; <paramref name="onAdRewarded"/> runs only when the reward is earned.</summary>
    public void ShowRewardedAd(Action onAdRewarded)
    {
        // Without a pool onAdRewarded is not called, so a caller must not wait for it in order to
        // go on.
        if (!rewardedAdCtrl.Exists())
        {
            Log.Error("AdmobManager: no rewarded pool is set; ShowRewardedAd ignored.");
            return;
        }
        rewardedAdCtrl.ShowRewardedAd(onAdRewarded);
    }

    /// <summary>
    /// Works on the interstitial field alone; the ads waiting in interstitialAdCtrl are left as
    /// they are.
    /// </summary>
    public void DestroyInterstitialAd()
    {
        if (interstitial == null) return;
        Log.Info("Interstitial Ad Available, Destroy Now");
        interstitial.Destroy();
    }

    /// <summary>
    /// Call this once per ad: handlers are added with +=, so a second call on the same ad would
    /// double the log lines, the paid event and the reload on close.
    /// </summary>
    public void RegisterEventHandlers(InterstitialAd interstitialAd)
    {
        if (interstitialAd == null) return;
        interstitialAd.OnAdPaid += adValue =>
        {
            Log.Info(string.Format("Interstitial ad paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
            // The event carries neither amount nor currency; those go only to the log line above.
            GameEvents.Send("ADMOB_PAID_AD_IMPRESSION");
        };
        interstitialAd.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        interstitialAd.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        interstitialAd.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        interstitialAd.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            // The settings are read when the ad closes, so a showAd value that arrived during the
            // ad already counts. The refill goes to the pool, not to the interstitial field.
            if (ConfigData.instance.Exists() && ConfigData.instance.showAd && interstitialAdCtrl.Exists())
                interstitialAdCtrl.LoadNextAd();
        };
        interstitialAd.OnAdFullScreenContentFailed += error =>
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
    }

    public void LoadRewardedAd()
    {
        // The old ad is released and the field cleared before the new load starts, so a failed
        // load leaves null here and not a destroyed ad.
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(rewardedAdUnitId, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            rewardedAd = ad;
            // These handlers belong to this one ad and only log. Closing it loads no successor;
            // that takes another call to LoadRewardedAd.
            ad.OnAdPaid += v => Log.Info(string.Format("Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode));
            ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
            ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
            ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
            ad.OnAdFullScreenContentClosed += () => Log.Info("Rewarded ad full screen content closed.");
            ad.OnAdFullScreenContentFailed += e => Log.Error("Rewarded ad failed to open full screen content with error : " + e);
        });
    }

    public void DestroyRewardedAd()
    {
        if (rewardedAd == null) return;
        Log.Info("RewardedAd Available. Destroy now");
        rewardedAd.Destroy();
    }

    /// <summary>Whether a network connection is up (wired, wireless or mobile data alike on the desktop).</summary>
    public bool isWifi_OR_Data_Availble()
    {
        try
        {
            // True means that some network interface is up, not that the internet or an ad server
            // can be reached.
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException ex)
        {
            // A state that cannot be read counts as offline, so callers get false and need no
            // handler for this exception.
            Log.Warning("Network state could not be read: " + ex.Message);
            return false;
        }
    }
}
