/*
 * Brings up the analytics platform and carries the remote ad settings into the game. Awake asks
 * for a dependency check, and OnDependenciesChecked goes on only when the platform is available.
 * It then starts the fetch and, without waiting for it, sends the install and open events through
 * AnalyticsInit. FetchComplete activates the fetched values on success, and ShowData copies them
 * into the current ConfigData. On the other outcomes the settings keep the values they had.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// Starts the analytics platform at each launch, sends the analytics start-up events and copies
/// the seven remote ad settings into <see cref="ConfigData"/> after a successful fetch.
/// </summary>
public class MyFireBaseRemoteConfig : Component
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public string mystring = "";
    public string GameOrder = "";

    public override void Awake()
    {
        AnalyticsPlatform.CheckAndFixDependencies(OnDependenciesChecked);
    }

    private void OnDependenciesChecked(DependencyStatus status)
    {
        // Everything else hangs on this check: without it there is no data collection, no fetch,
        // and no install or open event.
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve Firebase dependencies: " + status);
            return;
        }
        var app = AnalyticsPlatform.DefaultInstance;
        Log.Info("Analytics platform ready: " + app.name);
        AnalyticsService.SetAnalyticsCollectionEnabled(true);
        CrashReports.ReportUncaughtExceptionsAsFatal = true;
        InitializeFirebaseRemoteConfig();
        // The install event goes first, so on a new install it precedes the open event. Both are
        // skipped when no sink exists at this moment.
        if (AnalyticsInit.instance.Exists()) AnalyticsInit.instance.GameInstallCustomEvent();
        if (AnalyticsInit.instance.Exists()) AnalyticsInit.instance.LogCustomEvent("GP_GAME_OPEN");
    }

    public void InitializeFirebaseRemoteConfig()
    {
        Log.Info("Remote config ready!");
        FetchRemoteConfigData();
    }

    public ServiceTask FetchRemoteConfigData()
    {
        Log.Info("Fetching data...");
        // The continuation is brought to the main thread because FetchComplete leads on to
        // ShowData, which works with a scene component.
        return RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    public void FetchComplete(ServiceTask fetchTask)
    {
        // These branches only log how the task ended. What happens next is decided by
        // LastFetchStatus below, whichever branch was taken.
        if (fetchTask.IsCanceled) Log.Info("<color=Yellow>Fetch canceled.</color>");
        else if (fetchTask.IsFaulted) Log.Info("<color=Red>Fetch encountered an error.</color>");
        else if (fetchTask.IsCompleted) Log.Info("<color=Blue>Fetch completed successfully!</color>");
        else Log.Info("<color=Blue>No result in Fetch data</color>");

        var info = RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Fetched values have to be activated before GetValue returns them, so ShowData
                // runs in the continuation and not straight after this call.
                RemoteConfig.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    Log.Info(string.Format("Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime));
                    ShowData();
                });
                break;
            case LastFetchStatus.Failure:
                // A failure only chooses the log text; nothing here tries the fetch again, and a
                // reason other than these two passes without a message.
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("<color=Red>Latest Fetch call still pending.</color>");
                break;
            default:
                Log.Info("<color=Red>default case of fetch data</color>");
                break;
        }
    }

    public void ShowData()
    {
        // The values are read into locals first and assigned together at the end. If a read or
        // conversion throws, ConfigData is left unchanged rather than half updated.
        try
        {
            Log.Info("inside Show Data");
            bool showAd = RemoteConfig.GetValue("showAd").BooleanValue;
            Log.Info("<color=Green>Show Ad:</color> " + showAd);
            bool showSplashBanner = RemoteConfig.GetValue("showSplashBanner").BooleanValue;
            Log.Info("<color=Green>Show Splash Banner:</color> " + showSplashBanner);
            bool showSplashInterstitial = RemoteConfig.GetValue("showSplashInterstitial").BooleanValue;
            Log.Info("<color=Green>Show Splash Interstitial:</color> " + showSplashInterstitial);
            Log.Info("<color=Green>Show Ad:</color> " + RemoteConfig.GetValue("showAd").BooleanValue);
            long adAfterUserLevelUp = RemoteConfig.GetValue("adAfterUserLevelUp").LongValue;
            Log.Info("<color=Green>ad After User LevelUp:</color> " + adAfterUserLevelUp);
            long adShowFromLevel = RemoteConfig.GetValue("adShowFromLevel").LongValue;
            Log.Info("<color=Green>adShowFromLevel:</color> " + adShowFromLevel);
            bool showAppOpenAd = RemoteConfig.GetValue("showAppOpenAd").BooleanValue;
            Log.Info("<color=Green>Show AppOpen Ad:</color> " + showAppOpenAd);
            double bannerAdRefreshRate = RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue;
            Log.Info("<color=Green>BannerAd RefreshRate:</color> " + bannerAdRefreshRate);

            // Looked up only now, after the fetch, so the values go to whichever holder is current
            // and not to one replaced in the meantime.
            var config = ConfigData.instance;
            if (!config.Exists())
            {
                // The values are not kept for a holder created later; it would have to wait for
                // another ShowData call.
                Log.Error("Remote values arrived but there is no ConfigData to hold them.");
                return;
            }
            config.showAd = showAd;
            config.adAfterUserLevelUp = adAfterUserLevelUp;
            config.adShowFromLevel = adShowFromLevel;
            config.showSplashBanner = showSplashBanner;
            config.showSplashInterstitial = showSplashInterstitial;
            config.showAppOpenAd = showAppOpenAd;
            // The remote key ends in RefreshRate and the field in Refreshrate; the key string has
            // to match the remote setting, so rename them separately.
            config.bannerAdRefreshrate = bannerAdRefreshRate;

            Log.Info("ShowAd::" + config.showAd + "adAfterUserLevelUp::" + config.adAfterUserLevelUp);
            Log.Info("Remote values copied");
        }
        catch (Exception ex)
        {
            // The exception stops here, since this runs in a task continuation with no caller
            // waiting to handle it.
            Log.Error("Remote values could not be copied: " + ex);
        }
    }
}
