/*
 * Puts up a bottom banner on demand; Start only logs, so nothing loads until RequestPortraitBanner
 * is called. That method builds the view, keeps it in portraitBannerView and starts the load, and
 * the loaded event then calls ShowPortraitBanner. Showing and destroying both work on that shared
 * field.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>An older bottom banner, requested only when <see cref="RequestPortraitBanner"/> is called.</summary>
public class PortraitBanner : Component
{
    public string portraitBannerAdUnitID = "";
    public BannerView? portraitBannerView;
    public static PortraitBanner? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<PortraitBanner?> InstanceSlot = new();
    public override void Awake() => instance = this;

    public override void Start() => Log.Info("REQUEST BANNER AD NOW...!");

    public void RequestPortraitBanner()
    {
        Log.Info("REQUESTING BANNER AD NOW_111111111");
        if (!AdmobManager.instance.Exists())
        {
            Log.Error("PortraitBanner: no ads front exists; no banner.");
            return;
        }
        portraitBannerAdUnitID = AdmobManager.instance.portraitBannerAdUnitId;
        var view = new BannerView(portraitBannerAdUnitID, AdSize.Banner, AdPosition.Bottom);
        portraitBannerView = view;
        view.LoadAd(new AdRequest());
        Log.Info("PORTRAIT BANNER AD EVENTS_222222");
        // The log line uses the view captured by this handler, while ShowPortraitBanner uses the
        // field, which a later request replaces.
        view.OnBannerAdLoaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
            ShowPortraitBanner();
        };
        view.OnBannerAdLoadFailed += error => Log.Error("PORTRAIT BANNER FAILED TO LOAD: " + error.Message);
    }

    public void ShowPortraitBanner()
    {
        Log.Info("SHOWING PORTRAIT BANNER NOW111111");
        // Null until a request has got past the ads check, so an early call ends here with only
        // the first log line written.
        if (portraitBannerView == null) return;
        Log.Info("SHOWING PORTRAIT BANNER NOW22222222");
        portraitBannerView.Show();
    }

    public void DestroyPortraitBanner()
    {
        Log.Info("DESTROYING PORTRAIT BANNER NOW1111111");
        if (portraitBannerView == null) return;
        Log.Info("DESTROYING PORTRAIT BANNER NOW22222222");
        portraitBannerView.Destroy();
    }
}
