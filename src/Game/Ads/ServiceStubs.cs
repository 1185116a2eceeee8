// TEMPORARY — DELETE AT MERGE. Minimal stand-ins for classes owned by the services branch
// (analytics sinks, remote settings) so the ad stack compiles on its own; the real classes
// replace this whole file. Only the members the ad stack reads or calls are here.
using Tovabell.Engine;

public class AnalyticsInit : Component
{
    public static AnalyticsInit? instance;

    public override void Awake()
    {
        if (!instance.Exists()) instance = this;
    }

    public void LogCustomEvent(string eventName) => Log.Info("Analytics event (stub): " + eventName);
}

public class FacebookInitializer : Component
{
    public static FacebookInitializer? instance;

    public override void Awake()
    {
        if (!instance.Exists()) instance = this;
    }

    public void CustomLogEvent(string eventName) => Log.Info("Social event (stub): " + eventName);
}

public class ConfigData : Component
{
    public static ConfigData? instance;
    public bool showAd;
    public bool showSplashBanner;
    public double bannerAdRefreshrate;

    public override void Awake() => instance = this;
}
