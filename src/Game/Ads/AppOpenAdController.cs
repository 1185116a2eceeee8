/*
 * Holds one app-open ad at a time: LoadAd fills the field and ShowAdIfAvailable attaches the
 * handlers and shows it. When the ad closes or fails to open, its handler clears the field and
 * calls LoadAd again, so after the first load by a caller each finished show asks for the next ad.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>An older app-open controller: loads and shows only when its methods are called.</summary>
public class AppOpenAdController : Component
{
    public string AD_UNIT_ID = "";
    public AppOpenAd? ad;
    public bool isShowingAd;
    public static AppOpenAdController? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<AppOpenAdController?> InstanceSlot = new();
    /// <summary>
    /// True from a successful load until the shown ad closes or fails to open, since those handlers
    /// clear the field.
    /// </summary>
    public bool IsAdAvailable => ad != null;

    public override void Awake() => instance = this;

    public void LoadAd()
    {
        AppOpenAd.Load(AD_UNIT_ID, new AdRequest(), (loaded, error) =>
        {
            if (error != null || loaded == null)
            {
                Log.Info(string.Format("Failed to load the ad. (reason: {0})", error?.Message ?? "no ad"));
                return;
            }
            // Reached only on success; a failed load returns earlier and leaves the field as it
            // was.
            ad = loaded;
            Log.Info("App open ad loaded");
        });
    }

    public void ShowAdIfAvailable()
    {
        Log.Info("App Open Available::" + (ad != null) + "===isshowingAD" + isShowingAd);
        if (ad == null || isShowingAd)
        {
            Log.Error("Dnt show Ad");
            return;
        }
        // The handlers are attached before Show so that no event of this showing is missed. The
        // field is cleared before LoadAd, so the used ad cannot be offered again while the next
        // one loads.
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Error("Closed app open ad");
            ad = null;
            isShowingAd = false;
            LoadAd();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Info(string.Format("Failed to present the ad (reason: {0})", e.Message));
            ad = null;
            LoadAd();
        };
        ad.OnAdFullScreenContentOpened += () =>
        {
            Log.Error("Displayed app open ad");
            isShowingAd = true;
        };
        ad.OnAdImpressionRecorded += () => Log.Error("Recorded ad impression");
        ad.OnAdPaid += v => Log.Info(string.Format("Received paid event. (currency: {0}, value: {1}", v.CurrencyCode, v.Value));
        ad.Show();
    }
}
