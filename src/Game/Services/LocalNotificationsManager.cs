/*
 * Schedules a series of reminders from the arrays set in the scene and records in the settings
 * that it has done so. Start checks that record and the array lengths, registers the channel, and
 * lets scheduleNotification send one reminder per duration. Awake keeps a single component across
 * scenes, and Instance finds or creates one on demand. Other code can send a single reminder with
 * scheduleLocalNotification, which uses the same channel and so relies on initializeGameChannel
 * having been called.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>Schedules the reminder series of the scene data once per install.</summary>
public class LocalNotificationsManager : Component
{
    private static LocalNotificationsManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<LocalNotificationsManager?> _instanceSlot = new();


    public const string LOCAL_NOTIFICATION_CHANNEL_ID = "notification_channel_id";
    public const string LOCAL_NOTIFICATION_CHANNEL_TITLE = "Get back to the game!";
    public const string LOCAL_NOTIFICATION_CHANNEL_DESCRIPTION = "Notification from Game";

    /// <summary>
    /// The presence of this key marks the series as scheduled; its value is not read. Renaming it
    /// would schedule the series again on existing installs.
    /// </summary>
    private const string SeriesKey = "rnd__local__notification__setted";
    private static readonly Color Accent = new(0f, 1f, 0f, 1f);

    public bool randomTitles;
    public string[] notificationTitles = Array.Empty<string>();
    public bool randomText;
    public string[] notificationTexts = Array.Empty<string>();
    public int[] notificationDurations = Array.Empty<int>();
    public bool repeatedNotifications;
    public int scheduledNotifications;

    /// <summary>
    /// Looks in the slot, then in the scene, and only then creates an object. A component created
    /// this way has empty arrays unless the caller fills them, and then Start schedules nothing.
    /// </summary>
    public static LocalNotificationsManager Instance
    {
        get
        {
            if (!instance.Exists())
            {
                instance = FindObjectOfType<LocalNotificationsManager>();
                if (!instance.Exists())
                {
                    var o = new SceneObject("LocalNotificationsManager");
                    instance = o.AddComponent<LocalNotificationsManager>();
                    DontDestroyOnLoad(o);
                }
            }
            return instance;
        }
    }

    public override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    public override void Start()
    {
        // No durations means no series, and the key stays unset, so durations added later are
        // still picked up.
        if (notificationDurations == null || notificationDurations.Length == 0) return;
        // one write of the schedule, not one per change (this runs in the boot's first frame)
        using (LocalNotifications.Batch())
        {
            // Runs before the key check, so reminders already on display are cleared at later
            // launches too.
            LocalNotifications.CancelAllDisplayedNotifications();
            // Returning from inside the using block still disposes the batch, and it skips the
            // marking below.
            if (Settings.HasKey(SeriesKey)) return;
            if (!SeriesIsComplete()) return;
            initializeGameChannel();
            scheduleNotification();
        }
        // Marked only now (the schedule handed to the disk's writer), so a series refused above is tried again once the data is fixed.
        Settings.SetInt(SeriesKey, 0);
        Settings.Save();
    }

    /// <summary>
    /// Sends one reminder per duration, pairing titles and texts by position or at random. Lengths
    /// are checked again here because this method can be called without Start.
    /// </summary>
    public void scheduleNotification()
    {
        if (!SeriesIsComplete()) return;
        var durations = notificationDurations;
        // The loop is bounded by the stored counter rather than by i. Once the counter has reached
        // the number of durations, another call sends nothing.
        for (int i = 0; scheduledNotifications < durations.Length; i++)
        {
            scheduledNotifications++;
            string title = notificationTitles[randomTitles ? Rng.Range(0, notificationTitles.Length) : i];
            string text = notificationTexts[randomText ? Rng.Range(0, notificationTexts.Length) : i];
            // After the first, the delay is the sum of the entry and the one before it, not a
            // running total: { 8, 12, 24, 48 } gives 8, 20, 36 and 72 hours from now.
            int hours = i == 0 ? durations[0] : durations[i - 1] + durations[i];
            var n = new LocalNotification
            {
                title = title,
                text = text,
                smallIcon = "icon_0",
                largeIcon = "icon_1",
                color = Accent,
                group = LOCAL_NOTIFICATION_CHANNEL_ID,
                fireTime = DeviceClock.Now.AddHours(hours),
            };
            if (repeatedNotifications && scheduledNotifications == durations.Length - 1)
                n.repeatInterval = TimeSpan.FromHours(durations[i]);
            LocalNotifications.SendNotification(n, LOCAL_NOTIFICATION_CHANNEL_ID);
        }
    }

    public void scheduleLocalNotification(string title, string message, int hours)
    {
        LocalNotifications.SendNotification(new LocalNotification
        {
            title = title,
            text = message,
            color = Accent,
            fireTime = DeviceClock.Now.AddHours(hours),
        }, LOCAL_NOTIFICATION_CHANNEL_ID);
    }

    public void initializeGameChannel()
    {
        LocalNotifications.RegisterChannel(new NotificationChannel(LOCAL_NOTIFICATION_CHANNEL_ID,
            LOCAL_NOTIFICATION_CHANNEL_TITLE, LOCAL_NOTIFICATION_CHANNEL_DESCRIPTION, NotificationImportance.Default));
    }

    /// <summary>Enough titles and texts for the durations: one each at random, one per entry by position.</summary>
    private bool SeriesIsComplete()
    {
        int needed = notificationDurations?.Length ?? 0;
        if (needed == 0) return true;
        int titles = notificationTitles?.Length ?? 0, texts = notificationTexts?.Length ?? 0;
        // With four durations, random titles and texts by position, one title and four texts are
        // enough. This keeps the indexing in scheduleNotification within both arrays.
        int titlesNeeded = randomTitles ? 1 : needed, textsNeeded = randomText ? 1 : needed;
        if (titles >= titlesNeeded && texts >= textsNeeded) return true;
        Log.Warning($"Reminder series not scheduled: {needed} durations need {titlesNeeded} titles and {textsNeeded} texts, " +
                    $"but the scene gives {titles} titles and {texts} texts.");
        return false;
    }
}
