using Tovabell.Engine;

/// <summary>Sends a game event to both analytics sinks, the analytics one first, each only when it exists.</summary>
public static class GameEvents
{
    public static void Send(string eventName)
    {
        if (AnalyticsInit.instance.Exists()) AnalyticsInit.instance.LogCustomEvent(eventName);
        if (FacebookInitializer.instance.Exists()) FacebookInitializer.instance.CustomLogEvent(eventName);
    }
}
