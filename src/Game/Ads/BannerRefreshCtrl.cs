using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// The scene's refreshing banner: a second after start it hands the SDK's refresh component a
/// configuration with the remote refresh rate and lets it load, show and rotate banners itself.
/// </summary>
public class BannerRefreshCtrl : Component
{
    public enum e_OrientationType { Portrait = 0, Landscape = 1 }

    /// <summary>The mediation ad source the per-source rate is given for.</summary>
    public const string MediationAdSourceId = BannerRefreshConfiguration.StandInAdSourceId;

    public static BannerRefreshCtrl? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly PerWorld<BannerRefreshCtrl?> InstanceSlot = new();
    private BannerRefreshView? _bannerRefreshView;
    private string _adUnitId = "";
    public e_OrientationType orientationType;

    public override void Awake() => Claim();

    public override void OnEnable() => Claim();

    private void Claim()
    {
        if (!instance.Exists()) instance = this;
    }

    public override void OnDisable()
    {
        // Another scene's controller may already hold the slot; leave it to that one.
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        var front = AdmobManager.instance;
        if (!front.Exists())
        {
            Log.Error("BannerRefreshCtrl: no ads front exists; this scene gets no banner.");
            return;
        }
        _adUnitId = orientationType == e_OrientationType.Landscape ? front.landscapeBannerAdUnitId : front.portraitBannerAdUnitId;
        Invoke(nameof(StartBannerRefresh), 1f);
    }

    public void StartBannerRefresh()
    {
        double remote = ConfigData.instance.Exists() ? ConfigData.instance.bannerAdRefreshrate : 0;
        int rate = RefreshRateFrom(remote);
        Log.Info("---------------- bannerRefreshRate : " + rate);
        var config = new BannerRefreshConfiguration
        {
            DefaultRefreshRateSeconds = rate,
            AdsBufferSize = 4,
            RefreshRatePerAdSource = new Dictionary<string, int> { [MediationAdSourceId] = rate },
        };
        var position = orientationType == e_OrientationType.Landscape ? AdPosition.Top : AdPosition.Bottom;
        _bannerRefreshView?.Destroy();
        var view = new BannerRefreshView(_adUnitId, AdSize.Banner, position, config);
        _bannerRefreshView = view;
        view.OnBannerAdLoaded += () => Log.Info("Banner loaded.");
        view.OnBannerAdLoadFailed += error => Log.Info(string.Format("Banner failed to load : {0}.", error));
        view.OnAdClicked += () => Log.Info("Banner was clicked.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner full screen content was closed.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner full screen content was opened.");
        view.OnAdImpressionRecorded += () => Log.Info("Banner had an impression.");
        view.OnAdPaid += v => Log.Info(string.Format("Banner was paid : {0} {1}.", v.CurrencyCode, v.Value));
        view.LoadAd(new AdRequest());
    }

    /// <summary>
    /// The remote rate in whole seconds, halves to even. A value that is not a finite number in
    /// the 32-bit range counts as not set yet (0), which the refresh component raises to its minimum.
    /// </summary>
    public static int RefreshRateFrom(double remote)
    {
        if (!double.IsFinite(remote))
        {
            Log.Warning($"BannerRefreshCtrl: remote refresh rate {remote} is not a number; using the default.");
            return 0;
        }
        double rounded = Math.Round(remote, MidpointRounding.ToEven);
        if (rounded < int.MinValue || rounded > int.MaxValue)
        {
            Log.Warning($"BannerRefreshCtrl: remote refresh rate {remote} is out of range; using the default.");
            return 0;
        }
        return (int)rounded;
    }

    public void Hide() => _bannerRefreshView?.Hide();

    public void Show() => _bannerRefreshView?.Show();

    public override void OnDestroy() => _bannerRefreshView?.Destroy();
}
