using System.Collections;
using Tovabell.Engine;

namespace Vornel;

public enum BannerState { Show = 0, Hide = 1 }

/// <summary>A rewarded placement of the ads front.</summary>
public sealed class RewardAd
{
    public string name = "rewardedad";
    public string adUnitIdAndroid = AdsControl.TestRewardedUnit;
    public string adUnitIdIOS = AdsControl.TestRewardedUnitIos;

    public string Name => "";
}

/// <summary>
/// The framework's ads front. No ad service is connected to it: every request writes a log line
/// and nothing else happens, so no callback of a request ever runs.
/// </summary>
public sealed class AdsControl : Component
{
    public const string NoService = "Ads: no ad service is available; nothing requested.";
    // the ad service's public test units
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string TestBannerUnitIos = "ca-app-pub-3940256099942544/2934735716";
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string TestInterstitialUnitIos = "ca-app-pub-3940256099942544/4411468910";
    public const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";
    public const string TestRewardedUnitIos = "ca-app-pub-3940256099942544/1712485313";

    private static readonly PerWorld<AdsControl?> InstanceSlot = new();
    public static AdsControl? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    public bool customBannerRequest, customInterstitialRequest, customRewardedAdRequest;
    public string bannerAdUnitIdAndroid = TestBannerUnit;
    public string bannerAdUnitIdIos = TestBannerUnitIos;
    public string interstitialAdUnitIdAndroid = TestInterstitialUnit;
    public string interstitialAdUnitIdIos = TestInterstitialUnitIos;
    public List<RewardAd> rewardAds = new();

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
    }

    public override void OnDestroy()
    {
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    public void ShowInterstitial(Action? interstitialOpenedCallBack, Action? interstitialClosedCallBack) => Log.Info(NoService);
    public void ShowRewardedAd(string? adName, Action? rewardedOpenedCallBack, Action? rewardedClosedCallBack, Action<bool>? rewardCallBack) => Log.Info(NoService);
    public void ShowBanner() => Log.Info(NoService);
    public void HideBanner() => Log.Info(NoService);
}

/// <summary>A banner setting of a scene; it has no behaviour of its own.</summary>
public sealed class BannerControl : Component
{
    public BannerState banner;
}

/// <summary>Asks for an interstitial every so many starts of the same placement in one run.</summary>
public sealed class ShowInterstitialAd : Component
{
    private static readonly PerWorld<Dictionary<string, int>> LoadsSlot = new(() => new Dictionary<string, int>());
    private static readonly PerWorld<ShowInterstitialAd?> InstanceSlot = new();
    public static Dictionary<string, int> loadsDict => LoadsSlot.Value;
    public static ShowInterstitialAd? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    public int startsPerShow = 1;
    public bool showOnFirstStart = true;
    public float delay;
    public bool singleTon = true;
    public int loadsCounter;

    public override void Start() => StartRoutine(Run());

    public override void OnDestroy()
    {
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    /// <summary>The scene's build index followed by the names of this object and its parents, innermost first.</summary>
    public string PlacementId()
    {
        var id = (SceneManager.activeScene?.buildIndex ?? -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var t = transform; t != null; t = t.parent) id += t.sceneObject.name;
        return id;
    }

    private IEnumerator Run()
    {
        if (singleTon)
        {
            if (Instance != null && Instance != this)
            {
                Destroy(sceneObject);
                yield break;
            }
            InstanceSlot.Value = this;
        }
        var id = PlacementId();
        delay = Math.Max(0, delay);
        startsPerShow = Math.Max(1, startsPerShow);
        if (!loadsDict.TryGetValue(id, out loadsCounter)) loadsDict[id] = loadsCounter = 0;
        Log.Info("loadsCounter: " + loadsCounter + " id: " + id);
        bool show = (loadsCounter > 0 || showOnFirstStart) && loadsCounter % startsPerShow == 0;
        loadsDict[id] = loadsCounter + 1;
        if (!show) yield break;
        if (delay > 0) yield return new WaitForSeconds(delay);
        while (AdsControl.Instance == null) yield return null;
        AdsControl.Instance.ShowInterstitial(() => SoundMaster.Instance?.ForceStopMusic(), () => SoundMaster.Instance?.PlayCurrentMusic());
    }
}

/// <summary>A button's rewarded video; its events are for a connected ad service and never fire here.</summary>
public sealed class ShowRewardedAd : Component
{
    public string adName = "default";
    public readonly UIEvent CompleteEvent = new();
    public readonly UIEvent FailedEvent = new();

    public void Show()
    {
        AdsControl.Instance?.ShowRewardedAd(adName,
            () => SoundMaster.Instance?.ForceStopMusic(),
            () => SoundMaster.Instance?.PlayCurrentMusic(),
            granted => { if (granted) CompleteEvent.Invoke(); else FailedEvent.Invoke(); });
    }
}
