/*
 * Checks scheduled notifications both in memory and in the JSON file that carries them to the next
 * launch. Each test starts with a ServiceHost on the test's own folder, a fixed time zone and one
 * registered channel; Send schedules through the service and FileSchedule reads back what reached
 * the disk. A relaunch is imitated by disposing the host and creating another on the same folder.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.Notifications;

public class LocalNotificationsTests : IDisposable
{
    private readonly Engine.TempDir _dir = new();
    /// <summary>
    /// Not readonly, because the relaunch tests replace it; Dispose closes whichever host is
    /// current, then deletes the folder.
    /// </summary>
    private ServiceHost _s;

    public LocalNotificationsTests()
    {
        _s = new ServiceHost(_dir);
        // A fixed two-hour offset makes local and UTC times differ on every machine, so a missing
        // conversion can't go unnoticed on one that runs in UTC.
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        LocalNotifications.RegisterChannel(new NotificationChannel("reminders", "Reminders", "Come back"));
    }

    public void Dispose()
    {
        _s.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The fire time is local device time, counted in hours from now. Returns the notification's
    /// id, or -1 when the channel is refused.
    /// </summary>
    private static int Send(string title, double hours, TimeSpan? repeat = null, string channel = "reminders")
        => LocalNotifications.SendNotification(new LocalNotification
        {
            title = title, text = "t", smallIcon = "icon_0", color = Color.green, fireTime = DeviceClock.Now.AddHours(hours), repeatInterval = repeat,
        }, channel);

    /// <summary>
    /// Reads the file rather than the service's list, keeping the file's order. DateTime.Parse can
    /// turn a time with a zone mark into the machine's local time, hence the conversion back to
    /// UTC.
    /// </summary>
    private List<(string title, DateTime utc)> FileSchedule()
        => _s.Json(LocalNotifications.FileName).GetProperty("scheduled").EnumerateArray()
            .Select(e => (e.GetProperty("title").GetString()!, DateTime.Parse(e.GetProperty("fireTimeUtc").GetString()!).ToUniversalTime())).ToList();

    [Fact]
    public void Every_change_replaces_the_schedule_file_with_local_times_stored_as_utc()
    {
        var start = _s.Host.Clock.UtcNow;
        int a = Send("A", 8);
        Send("B", 2);
        // A was sent first but fires later, so the file is in order of fire time. B is at local
        // now plus 2 hours; stored without conversion it would read as start plus 4.
        Assert.Equal(new[] { ("B", start.AddHours(2)), ("A", start.AddHours(8)) }, FileSchedule());
        var channel = _s.Json(LocalNotifications.FileName).GetProperty("channels")[0];
        Assert.Equal(("reminders", 3), (channel.GetProperty("id").GetString(), channel.GetProperty("importance").GetInt32()));
        Assert.Equal("#00FF00FF", _s.Json(LocalNotifications.FileName).GetProperty("scheduled")[0].GetProperty("color").GetString());

        LocalNotifications.CancelNotification(a);
        Assert.Equal(new[] { "B" }, FileSchedule().Select(n => n.title));
        LocalNotifications.CancelAllNotifications();
        Assert.Empty(FileSchedule());
        Assert.False(File.Exists(_s.File(LocalNotifications.FileName + ".tmp")));
    }

    [Fact]
    public void Changes_in_a_batch_reach_the_file_once_when_it_closes()
    {
        Send("before", 1);
        // Remembered as an old timestamp, used below to tell whether the file was written again.
        var written = File.GetLastWriteTimeUtc(_s.File(LocalNotifications.FileName));
        using (LocalNotifications.Batch())
        {
            // Inside the batch the service's list changes at once while the file still holds
            // "before"; the assertions below compare the two.
            LocalNotifications.CancelAllNotifications();
            using (LocalNotifications.Batch()) Send("A", 2);
            // the inner scope closing writes nothing while the outer one is open
            Send("B", 3);
            Assert.Equal(new[] { "before" }, FileSchedule().Select(n => n.title));
            Assert.Equal(new[] { "A", "B" }, LocalNotifications.scheduled.Select(n => n.title));
        }
        Assert.Equal(new[] { "A", "B" }, FileSchedule().Select(n => n.title));

        // A batch that changed nothing leaves the file alone; after it, changes are written at once again.
        File.SetLastWriteTimeUtc(_s.File(LocalNotifications.FileName), written);
        using (LocalNotifications.Batch()) { }
        Assert.Equal(written, File.GetLastWriteTimeUtc(_s.File(LocalNotifications.FileName)));
        Send("C", 4);
        Assert.Equal(new[] { "A", "B", "C" }, FileSchedule().Select(n => n.title));
    }

    [Fact]
    public void A_notification_for_an_unknown_channel_is_refused()
    {
        using var log = Log.Capture();
        Assert.Equal(-1, Send("lost", 1, channel: "nope"));
        Assert.Empty(LocalNotifications.scheduled);
        Assert.True(log.Contains("channel 'nope' is not registered"));
    }

    [Fact]
    public void The_next_launch_keeps_what_is_still_pending()
    {
        Send("soon", 1);
        Send("later", 30);
        Send("daily", 1, TimeSpan.FromHours(24));
        _s.Dispose();
        // The channel is not registered again here, yet the send below is accepted, so channels
        // must come back from the file along with the schedule.
        _s = new ServiceHost(_dir);
        // Two hours on, "soon" is past its one hour and is dropped. "daily" was due at the same
        // moment but repeats, so it stays, and "later" has 28 hours left.
        _s.Host.Clock.UtcNow = _s.Host.Clock.UtcNow.AddHours(2); // "soon" fired while the game was closed
        Assert.Equal(new[] { "daily", "later" }, LocalNotifications.scheduled.Select(n => n.title).Order());
        Assert.Equal(TimeSpan.FromHours(24), LocalNotifications.scheduled.Single(n => n.title == "daily").repeatInterval);
        // ids go on from the stored ones
        int id = LocalNotifications.SendNotification(new LocalNotification { title = "new", fireTime = DeviceClock.Now.AddHours(1) }, "reminders");
        // Three notifications were sent before, so the next id is 4, although one of them is no
        // longer in the list.
        Assert.Equal(4, id);
    }

    [Fact]
    public void A_damaged_schedule_file_starts_empty_with_a_warning()
    {
        // The host is closed before the file is overwritten, so it can't write its own schedule
        // over the broken text.
        _s.Dispose();
        File.WriteAllText(_dir.File(LocalNotifications.FileName), "{ broken");
        _s = new ServiceHost(_dir);
        // The capture opens after the host was created and still gets the warning, so the file is
        // read when the schedule is first used and not at startup.
        using var log = Log.Capture();
        Assert.Empty(LocalNotifications.scheduled);
        Assert.True(log.Contains("could not be read"));
    }
}
