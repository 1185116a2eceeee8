/*
 * Builds a banner view on a timer: Start schedules RequestLanscapeBanner, which takes the unit id
 * from AdmobManager, creates the view and starts its load. The view stays in landscapeBannerView
 * so DestroyLandscapeBanner can reach it; until a request has run that field is null and
 * destroying does nothing.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>An older top banner, requested two seconds after start.</summary>
public class LandscapeBanner : Component
{
    public string landscapeBannerAdUnitID = "";
    public BannerView? landscapeBannerView;
    public static LandscapeBanner? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<LandscapeBanner?> InstanceSlot = new();
    public override void Awake() => instance = this;

    public override void Start() => Invoke(nameof(RequestLanscapeBanner), 2f);

    public void RequestLanscapeBanner()
    {
        if (!AdmobManager.instance.Exists())
        {
            Log.Error("LandscapeBanner: no ads front exists; no banner.");
            return;
        }
        // Overwritten at each request, so an id set on the component beforehand has no effect.
        landscapeBannerAdUnitID = AdmobManager.instance.landscapeBannerAdUnitId;
        var view = new BannerView(landscapeBannerAdUnitID, AdSize.Banner, AdPosition.Top);
        landscapeBannerView = view;
        view.LoadAd(new AdRequest());
        view.OnBannerAdLoaded += () => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
    }

    public void ShowLandscapeBanner() { }

    public void DestroyLandscapeBanner() => landscapeBannerView?.Destroy();
}
