/*
 * Checks two kinds of reminder by reading back the JSON file that the notification service writes:
 * the set scheduled at each quit, in "default_channel", and the series scheduled once per install,
 * in "notification_channel_id". Each test case gets its own temporary folder and host from the
 * constructor. A test records the current clock time in _start just before reminders are
 * scheduled, picks entries by channel with FileSchedule, and turns their absolute fire times into
 * offsets with HoursAfterStart. QuitManager and Series build the two components and set _start
 * themselves; a test that boots the whole game must set it by hand.
 */
using System.Text.Json;
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services;

namespace Tovabell.Tests.Game.Services;

public class NotificationTests : IDisposable
{
    private readonly Engine.TempDir _dir = new();
    /// <summary>
    /// Not readonly, because the later-launch test puts a second host on the same folder here.
    /// Dispose then releases whichever host is current.
    /// </summary>
    private ServiceHost _s;

    public NotificationTests()
    {
        _s = new ServiceHost(_dir);
        GameContent.Register();
    }

    public void Dispose()
    {
        // Released in the reverse order of construction, so the folder outlives the host that was
        // built on it.
        _s.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// An empty result means that the array is there but holds nothing for the channel. A missing
    /// "scheduled" property makes GetProperty throw instead, so the emptiness checks also prove
    /// that the file was written.
    /// </summary>
    private List<JsonElement> FileSchedule(string channel)
        => _s.Json(LocalNotifications.FileName).GetProperty("scheduled").EnumerateArray()
            .Where(e => e.GetProperty("channel").GetString() == channel).ToList();

    /// <summary>
    /// DateTime.Parse turns a time marked as UTC into local time, and subtraction ignores the kind
    /// of its operands. Without ToUniversalTime the result would be off by the machine's UTC
    /// offset.
    /// </summary>
    private double HoursAfterStart(JsonElement e)
        => (DateTime.Parse(e.GetProperty("fireTimeUtc").GetString()!).ToUniversalTime() - _start).TotalHours;

    /// <summary>
    /// UTC zero point for HoursAfterStart. Left unset it is DateTime's minimum value, and the
    /// offsets come out in the millions of hours.
    /// </summary>
    private DateTime _start;

    // ---- the reminders set on every quit ----

    private LocalNotificationManager QuitManager(Action<LocalNotificationManager>? configure = null)
    {
        var m = new SceneObject("Reminders").AddComponent<LocalNotificationManager>();
        configure?.Invoke(m);
        _s.Host.RunFor(0.5f);
        // Read after the half second has run. No further time passes before the test calls the
        // quit handler, so the offsets come out as whole hours.
        _start = _s.Host.Clock.UtcNow;
        return m;
    }

    [Fact]
    public void Quitting_the_booted_game_writes_reminders_at_8_12_24_48_and_72_hours()
    {
        _s.Host.Load("Init");
        _s.Host.RunFor(1f);
        Assert.Equal(3, FileSchedule("notification_channel_id").Count); // the once-per-install series
        _start = _s.Host.Clock.UtcNow;
        Runtime.Quit();

        var set = FileSchedule("default_channel");
        // Created without a scene object, only to read the default message list.
        var messages = new LocalNotificationManager().notificationMessages;
        Assert.Equal(37, messages.Length);
        // The entries are not sorted first, so this also fixes the order in which they stand in
        // the file.
        Assert.Equal(new[] { 8.0, 12, 24, 48, 72 }, set.Select(e => Math.Round(HoursAfterStart(e), 3)));
        Assert.All(set, e =>
        {
            Assert.Equal("We miss you!", e.GetProperty("title").GetString());
            Assert.Contains(e.GetProperty("text").GetString(), messages);
            Assert.Equal(("icon_0", "icon_1"), (e.GetProperty("smallIcon").GetString(), e.GetProperty("largeIcon").GetString()));
        });
        // cancelling everything pending takes the series with it, as on a phone
        Assert.Empty(FileSchedule("notification_channel_id"));
        var channel = _s.Json(LocalNotifications.FileName).GetProperty("channels").EnumerateArray().First(c => c.GetProperty("id").GetString() == "default_channel");
        Assert.Equal(("Default Channel", "Used for game reminders.", 3),
            (channel.GetProperty("name").GetString(), channel.GetProperty("description").GetString(), channel.GetProperty("importance").GetInt32()));
    }

    /// <summary>
    /// With { 6, 30 } no entry counts as 24, so 24 is added after them; with { 24, 2 } the first
    /// entry already does. The value 24.00001 is off by about 0.4 millionths of 24, which shows
    /// that the margin is relative to the size of the number: an absolute millionth of an hour
    /// would be exceeded.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 6, 30 }, new double[] { 6, 30, 24 })]
    [InlineData(new float[] { }, new double[] { 24 })]
    [InlineData(new float[] { 24, 2 }, new double[] { 24, 2 })]
    [InlineData(new float[] { 24.00001f }, new double[] { 24 })] // within a millionth: counts as 24, no extra one
    [InlineData(new float[] { 24.1f }, new double[] { 24.1, 24 })]
    public void An_extra_day_reminder_is_added_unless_one_is_at_24_hours(float[] hours, double[] expected)
    {
        var m = QuitManager(x => x.notificationHours = hours);
        m.OnApplicationQuit();
        // Sorting by id gives the order of scheduling, not of firing, which is why the extra 24 is
        // expected after 30.
        Assert.Equal(expected, FileSchedule("default_channel").OrderBy(e => e.GetProperty("id").GetInt32()).Select(e => Math.Round(HoursAfterStart(e), 4)));
    }

    [Fact]
    public void A_second_quit_replaces_the_set_and_the_test_switch_adds_one_minute_reminder_only()
    {
        var m = QuitManager();
        m.OnApplicationQuit();
        m.OnApplicationQuit();
        // Two quits of five reminders each leave five, not ten, because the second cancels what
        // the first had set.
        Assert.Equal(5, FileSchedule("default_channel").Count);

        m.enableTestNotification = true;
        m.OnApplicationQuit();
        var set = FileSchedule("default_channel");
        Assert.Equal(6, set.Count); // the earlier set is not cancelled on this path
        var test = set.Single(e => e.GetProperty("text").GetString() == "🔔 This is a 1-minute test notification!");
        // One minute is 1/60 of an hour, about 0.0167, compared here to four decimals.
        Assert.Equal(1.0 / 60, HoursAfterStart(test), 4);
    }

    /// <summary>
    /// The outer object array is the argument list, so the test receives one empty string array.
    /// Passed bare, the empty array would itself be taken as the argument list and supply no
    /// argument.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new object[] { new string[0] })]
    public void Without_messages_the_fallback_is_used(string[]? messages)
    {
        var m = QuitManager(x => x.notificationMessages = messages!);
        Assert.Equal("Your next reward is waiting!", m.GetRandomMessage());
    }

    [Fact]
    public void A_second_quit_manager_destroys_its_own_object()
    {
        // QuitManager has already run the host for half a second, so the first manager holds the
        // instance before the second is added.
        var first = QuitManager();
        var second = new SceneObject("More").AddComponent<LocalNotificationManager>();
        _s.Host.Step();
        Assert.False(second.sceneObject.Exists());
        Assert.Same(first, LocalNotificationManager.instance);
    }

    // ---- the once-per-install series ----

    private LocalNotificationsManager Series(int[] durations, string[] titles, string[] texts, bool random = false, bool repeat = false)
    {
        // Read before the step that schedules the series. The small advance of that step
        // disappears when the tests round to three decimals of an hour.
        _start = _s.Host.Clock.UtcNow;
        var o = new SceneObject("Series");
        // The fields are filled inside the build scope, so the component has its data before the
        // step below runs it.
        using (Runtime.BeginBuild())
        {
            var m = o.AddComponent<LocalNotificationsManager>();
            m.notificationDurations = durations;
            m.notificationTitles = titles;
            m.notificationTexts = texts;
            m.randomTitles = m.randomText = random;
            m.repeatedNotifications = repeat;
        }
        _s.Host.Step();
        return o.GetComponent<LocalNotificationsManager>()!;
    }

    private static readonly string[] Three = { "t1", "t2", "t3" };

    [Fact]
    public void The_series_fires_after_the_entry_and_its_predecessor_and_repeats_the_next_to_last()
    {
        var m = Series(new[] { 24, 48, 72 }, Three, new[] { "x1", "x2", "x3" }, repeat: true);
        var set = FileSchedule("notification_channel_id");
        // Each entry fires after its own duration plus the one before it: 24, then 24 + 48 = 72,
        // then 48 + 72 = 120. It is not a running total, which would give 144 for the last.
        Assert.Equal(new[] { 24.0, 72, 120 }, set.Select(e => Math.Round(HoursAfterStart(e), 3)));
        Assert.Equal(new[] { "t1", "t2", "t3" }, set.Select(e => e.GetProperty("title").GetString()));
        Assert.Equal(new[] { "x1", "x2", "x3" }, set.Select(e => e.GetProperty("text").GetString()));
        // The repeat interval is the entry's own duration of 48 hours, not the 72 hours at which
        // it first fires.
        Assert.Equal(48, set[1].GetProperty("repeatHours").GetDouble());
        Assert.False(set[0].TryGetProperty("repeatHours", out _) || set[2].TryGetProperty("repeatHours", out _));
        Assert.All(set, e => Assert.Equal(("#00FF00FF", "notification_channel_id", "icon_0"),
            (e.GetProperty("color").GetString(), e.GetProperty("group").GetString(), e.GetProperty("smallIcon").GetString())));
        Assert.Equal(3, m.scheduledNotifications);
        // marked as scheduled, and saved at once
        Assert.Contains("rnd__local__notification__setted", File.ReadAllText(_s.File(Settings.FileName)));
    }

    [Fact]
    public void Random_titles_and_texts_are_drawn_from_every_entry_the_last_included()
    {
        // With 80 even draws, the chance of missing a given one of three titles is (2/3)^80,
        // around 10^-14, so the test is stable in practice. It also shows that random mode accepts
        // fewer titles and texts than durations.
        Series(Enumerable.Repeat(1, 80).ToArray(), Three, new[] { "x1", "x2" }, random: true);
        var set = FileSchedule("notification_channel_id");
        Assert.Equal(Three, set.Select(e => e.GetProperty("title").GetString()).Distinct().Order());
        Assert.Equal(new[] { "x1", "x2" }, set.Select(e => e.GetProperty("text").GetString()).Distinct().Order());
    }

    /// <summary>
    /// By position, three durations need three titles and three texts. At random one of each is
    /// enough, so only an empty list is refused.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2)] // by position, a text short
    [InlineData(false, 2, 3)] // by position, a title short
    [InlineData(true, 3, 0)]  // at random, no text at all
    public void A_series_with_too_few_titles_or_texts_is_refused_and_tried_again_next_launch(bool random, int titles, int texts)
    {
        using var log = Log.Capture();
        var m = Series(new[] { 1, 2, 3 }, Three.Take(titles).ToArray(), new[] { "x1", "x2", "x3" }.Take(texts).ToArray(), random);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Reminder series not scheduled", StringComparison.Ordinal));
        Assert.Empty(LocalNotifications.scheduled);
        // The missing key is what leaves the series open for the next launch. Setting it on a
        // refusal would lose the series for this install.
        Assert.False(Settings.HasKey("rnd__local__notification__setted"));
        Assert.Equal(0, m.scheduledNotifications);
    }

    [Fact]
    public void A_later_launch_only_clears_the_shown_notifications()
    {
        Series(new[] { 24 }, Three, Three);
        Runtime.Quit();
        _s.Dispose();
        _s = new ServiceHost(_dir);
        // Counted after the reopening, so that the comparison covers just the second Series call,
        // which finds the saved key in the shared folder.
        int before = LocalNotifications.scheduled.Count;
        Series(new[] { 24 }, Three, Three);
        Assert.Equal(before, LocalNotifications.scheduled.Count);
        Assert.Equal(1, LocalNotifications.displayedClears);
    }

    [Fact]
    public void Without_durations_nothing_at_all_happens()
    {
        // An empty list ends the work before both paths: shown notifications are not cleared, and
        // the install is not marked as done.
        Series(Array.Empty<int>(), Three, Three);
        Assert.Equal(0, LocalNotifications.displayedClears);
        Assert.False(Settings.HasKey("rnd__local__notification__setted"));
    }

    [Fact]
    public void The_accessor_makes_a_kept_manager_when_there_is_none()
    {
        var m = LocalNotificationsManager.Instance;
        Assert.Equal("LocalNotificationsManager", m.sceneObject.name);
        Assert.Same(m, LocalNotificationsManager.Instance);
        // Loading an empty scene would remove an ordinary object, so surviving the switch proves
        // that the manager is kept across scenes.
        SceneManager.Register("Empty", () => { });
        SceneManager.LoadScene("Empty");
        _s.Host.Step();
        Assert.True(m.Exists());
    }
}
