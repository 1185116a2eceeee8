/*
 * Gives the game one analytics component that others reach through the static instance, after
 * checking that it exists. Awake fills that slot with the first component and destroys the object
 * of a later one. GameEvents.Send forwards event names here, and MyFireBaseRemoteConfig sends the
 * install and open events once the platform check succeeds.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>The analytics sink: gameplay events and the once-per-install event. The first one created stays.</summary>
public class AnalyticsInit : Component
{
    public static AnalyticsInit? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<AnalyticsInit?> _instanceSlot = new();


    public override void Awake()
    {
        if (!instance.Exists()) instance = this;
        else if (instance != this) Destroy(sceneObject);
    }

    public void LogCustomEvent(string eventName) => AnalyticsService.LogEvent(eventName);

    public void GameInstallCustomEvent()
    {
        // The stored flag outlives the launch, so any value other than 0 ends the call here. It is
        // set before the event goes out, and a second call sends nothing.
        if (Settings.GetInt("GameInstall") != 0) return;
        Log.Info("log event game install now ");
        Settings.SetInt("GameInstall", 1);
        AnalyticsService.LogEvent("GP_GAME_INSTALL");
    }

    public void LogCustomEvent(string eventName, string parameterName, string parameterValue)
    {
        AnalyticsService.LogEvent(eventName, parameterName, parameterValue);
        Log.Info("Event logged: " + eventName + ", " + parameterName + ": " + parameterValue);
    }

    public void LogLevelUpEvent(int level)
    {
        AnalyticsService.LogEvent(AnalyticsService.EventLevelUp, AnalyticsService.ParameterLevel, level);
        Log.Info(string.Format("Level up event logged: Level {0}", level));
    }

    public void InitializeFirebaseAnalytics()
    {
        AnalyticsPlatform.CheckAndFixDependencies(status => Log.Info("Analytics dependency check finished: " + status));
    }
}
