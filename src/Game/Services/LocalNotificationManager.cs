/*
 * Queues reminders as the game quits, so that they fire while the player is away. Awake keeps one
 * component across scenes and registers the channel that the reminders name. On quitting,
 * OnApplicationQuit sends either one test reminder or the full set. ScheduleMultipleNotifications
 * clears the old set first, then pairs each delay in notificationHours with a random message. All
 * sending goes through ScheduleNotification, which turns a delay into a clock time.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>Schedules a fresh set of reminders every time the game quits.</summary>
public class LocalNotificationManager : Component
{
    public static LocalNotificationManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<LocalNotificationManager?> _instanceSlot = new();


    public bool enableTestNotification;
    /// <summary>
    /// Cloned so that changing one component's messages leaves the shared defaults as they are.
    /// </summary>
    public string[] notificationMessages = (string[])DefaultMessages.Clone();
    /// <summary>
    /// Delays in hours counted from the moment of quitting, not from one another.
    /// </summary>
    public float[] notificationHours = { 8f, 12f, 24f, 48f, 72f };

    private const string ChannelId = "default_channel";
    private const string Title = "We miss you!";
    private const string FallbackMessage = "Your next reward is waiting!";
    private const string TestMessage = "🔔 This is a 1-minute test notification!";

    private static readonly string[] DefaultMessages =
    {
        "🎰 Jackpot alert! Your lucky spin is waiting – don’t miss it!",
        "💎 Daily bonus is ready – log in now and feel the 777 magic!",
        "🕒 It’s spin o’clock! Claim your free spins and hit the jackpot!",
        "💰 The reels are hot today – come win your share of coins!",
        "🎉 Your daily reward is glowing – time to spin and win big!",
        "🔥 A jackpot storm is brewing – return and ride the luck!",
        "✨ Feeling lucky? 777 riches await you inside!",
        "🎁 Missed you! Here’s a comeback gift – grab it now!",
        "🏺 The Pharaoh has summoned you for today’s golden spins!",
        "🔮 Ancient treasures await – claim your free coins now!",
        "🐪 Return to the desert of luck – your bonus is waiting!",
        "🎁 Bastet blesses you with a bonus – claim your fortune!",
        "🌞 The gods smile upon you – collect your daily reward!",
        "🛕 Spin with the Sphinx – fortune favors the bold!",
        "🏆 Scarabs are spinning! Grab your free spins today!",
        "📿 Your golden path is ready – just one spin away!",
        "🧧 Your red envelope bonus is ready – open now for coins!",
        "🐉 The dragon is awake – time to spin and win big!",
        "🎊 Daily blessing! Claim your fortune now!",
        "🍜 Longevity, luck, and loot – your lucky spins await!",
        "🔮 Spin the wheel of fortune – win rewards today!",
        "🧨 Your lucky numbers have aligned – log in and spin!",
        "🎁 The emperor left you a gift – come claim it!",
        "💹 Prosperity is calling – answer with a spin!",
        "⚡ Zeus demands your return – the thunder spins await!",
        "🏛️ Enter Olympus and collect your godly daily reward!",
        "🌀 The sky rumbles – log in now for a divine bonus!",
        "🦅 Fly high with free spins blessed by the gods!",
        "🌩️ The gods have gifted you a treasure – claim it now!",
        "🔱 Poseidon’s waves bring you luck – spin today!",
        "🧿 The oracle sees wins in your future – don’t miss out!",
        "🎁 A godly gift has been granted – open the app now!",
        "🎁 Daily free spins are waiting – come and get ‘em!",
        "🤑 Coins, spins, and wins – all just one tap away!",
        "🎉 It’s reward time! Don’t forget to claim your free bonus!",
        "💵 Your vault is refilled – spin your way to riches!",
        "🔔 You’re due for a win – come back and feel the luck!",
    };

    public override void Awake()
    {
        // A duplicate leaves before it takes the instance or registers the channel again.
        if (instance.Exists() && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        // The component must outlive scene changes, because its work is done in OnApplicationQuit,
        // whichever scene is loaded by then.
        DontDestroyOnLoad(sceneObject);
        InitializeNotificationChannel();
    }

    public override void OnApplicationQuit()
    {
        if (!instance.Exists()) return;
        // The test reminder fires after 60 seconds and replaces the normal set for this quit;
        // nothing scheduled earlier is cancelled on this path.
        if (enableTestNotification) ScheduleNotification(TestMessage, 60f);
        else ScheduleMultipleNotifications();
    }

    public void ScheduleMultipleNotifications()
    {
        // the day's schedule goes to the disk once
        using var batch = LocalNotifications.Batch();
        // Without this, each quit would add another set on top of the one before it.
        CancelAllNotifications();
        // Records whether the list itself holds a 24-hour entry, so that the reminder added after
        // the loop does not double it.
        bool has24 = false;
        foreach (var h in notificationHours ?? Array.Empty<float>())
        {
            // Hours become seconds: 8 gives 28800. The message is drawn anew for each entry, so
            // two reminders in a set can carry the same text.
            ScheduleNotification(GetRandomMessage(), h * 3600f);
            // Compared with a tolerance of about 0.000024 hours at this size, so 24 matches but
            // 23.99 does not.
            if (Approximately(h, 24f)) has24 = true;
        }
        // Guarantees a reminder one day after quitting. The default list has its own 24 and gets
        // five reminders; { 8, 48 } gets three, and a null or empty list gets just this one.
        if (!has24) ScheduleNotification(GetRandomMessage(), 86400f);
    }

    public void CancelAllNotifications() => LocalNotifications.CancelAllNotifications();

    public string GetRandomMessage()
    {
        // The scene can replace the message list, so a null or empty one yields the fallback, and
        // a blank entry does the same below.
        if (notificationMessages == null || notificationMessages.Length == 0) return FallbackMessage;
        var m = notificationMessages[Rng.Range(0, notificationMessages.Length)];
        return string.IsNullOrWhiteSpace(m) ? FallbackMessage : m;
    }

    public void ScheduleNotification(string message, float delaySeconds)
    {
        // The channel id must be the one registered in InitializeNotificationChannel, so change
        // both through the constant.
        LocalNotifications.SendNotification(new LocalNotification
        {
            title = Title,
            text = message,
            smallIcon = "icon_0",
            largeIcon = "icon_1",
            fireTime = DeviceClock.Now.AddSeconds(delaySeconds),
        }, ChannelId);
    }

    public void InitializeNotificationChannel()
    {
        LocalNotifications.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Used for game reminders.", NotificationImportance.Default));
    }

    // Equal within a millionth of the larger value (and a few float steps near zero).
    private static bool Approximately(float a, float b)
        => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
