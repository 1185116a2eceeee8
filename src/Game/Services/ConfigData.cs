/*
 * Holds the ad settings that other code reads through the static instance.
 * MyFireBaseRemoteConfig.ShowData overwrites seven of them after a successful fetch; until then
 * they keep their scene or default values.
 */
using Tovabell.Engine;

/// <summary>The remote ad settings of this launch; the newest holder created is the one read.</summary>
public class ConfigData : Component
{
    public static ConfigData? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<ConfigData?> _instanceSlot = new();


    public bool isRemoteConfigReady;
    public bool cashGameShowAd;
    public bool showAd;
    public bool showSplashBanner;
    public bool showSplashInterstitial;
    public bool showAppOpenAd;
    public long adAfterUserLevelUp;
    public long adShowFromLevel;
    public double bannerAdRefreshrate;
    public string loadScene = "";
    /// <summary>
    /// Static, unlike the settings above, so the count survives when a newer holder takes over the
    /// instance.
    /// </summary>
    public static int gameCount { get => GameCountSlot.Value; set => GameCountSlot.Value = value; }
    private static readonly PerWorld<int> GameCountSlot = new();
    public override void Awake() => instance = this;
}
