/*
 * Attaches the service components to the boot object and sets the notification texts, durations
 * and update mode on them. The boot scene calls AddTo after the loading page's first frame, inside
 * a build scope, and adds the sound, the ads and the economy later, because the last two use what
 * is started here.
 */
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The outside services' components on the kept boot object.</summary>
public static class InitServices
{
    public static void AddTo(SceneObject boot)
    {
        // The holder exists before the remote values can arrive, the sinks before the start-up events.
        boot.AddComponent<ConfigData>();
        boot.AddComponent<AnalyticsInit>();
        boot.AddComponent<FacebookInitializer>();
        boot.AddComponent<CrashlyticsInit>();
        boot.AddComponent<MyFireBaseRemoteConfig>();

        boot.AddComponent<LocalNotificationManager>();
        // A different type from the LocalNotificationManager added just above; the texts and
        // durations go to this one.
        var series = boot.AddComponent<LocalNotificationsManager>();
        series.randomTitles = true;
        series.notificationTitles = new[]
        {
            "Your free coins are ready!",
            "The reels miss you!",
            "Bonus time at Tovabell!",
            "Come back for a spin!",
        };
        series.randomText = true;
        series.notificationTexts = new[]
        {
            "Your daily bonus is waiting in the lobby – tap to collect your free coins.",
            "The treasure chest has been filling up while you were away. Open it now!",
            "Nine machines, one lucky streak – pick your favourite and spin for free coins.",
            "The prize wheel is ready for another turn. Who knows what it lands on today?",
        };
        // Three durations stand against four titles and four texts, so an entry here has no title
        // or text of its own by index.
        series.notificationDurations = new[] { 12, 24, 48 };
        series.repeatedNotifications = true;

        boot.AddComponent<ShareApp>();
        boot.AddComponent<InAppUpdateManager>().updateMode = InAppUpdateManager.UpdateMode.Flexible;
    }
}
