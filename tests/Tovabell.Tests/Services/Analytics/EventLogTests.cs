/*
 * Checks the event log that AnalyticsService and SocialSdk both write to, reading it back from the
 * file through ServiceHost and from memory through EventLog.all. The field's host is made anew for
 * each test and disposed after it, so the file and the switches start fresh.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.Analytics;

public class EventLogTests : IDisposable
{
    private readonly ServiceHost _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Both_sinks_append_one_line_each_to_the_same_file()
    {
        AnalyticsService.LogEvent("SPIN");
        // Moves the clock on, so the second line must carry a later time than the first.
        _s.Host.RunFor(1.5f);
        SocialSdk.LogAppEvent("SPIN");
        AnalyticsService.LogEvent("LEVEL", "theme", "Neon");
        AnalyticsService.LogEvent(AnalyticsService.EventLevelUp, AnalyticsService.ParameterLevel, 7);

        var lines = _s.Lines(EventLog.FileName);
        Assert.Equal(new[] { "analytics", "social", "analytics", "analytics" }, lines.Select(l => l.GetProperty("sink").GetString()));
        Assert.Equal(new[] { "SPIN", "SPIN", "LEVEL", "level_up" }, lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("2026-03-02T12:00:00.000Z", lines[0].GetProperty("time").GetString());
        // The file keeps milliseconds only, so the time read back may differ from the clock by
        // less than one.
        Assert.Equal(_s.Host.Clock.UtcNow, DateTime.Parse(lines[1].GetProperty("time").GetString()!).ToUniversalTime(), TimeSpan.FromMilliseconds(1));
        Assert.False(lines[0].TryGetProperty("params", out _));
        Assert.Equal("Neon", lines[2].GetProperty("params").GetProperty("theme").GetString());
        Assert.Equal(7, lines[3].GetProperty("params").GetProperty("level").GetInt32());
        // Four lines were written but three names come back: the social SPIN belongs to the other
        // sink.
        Assert.Equal(new[] { "SPIN", "LEVEL", "level_up" }, EventLog.NamesFor(EventLog.AnalyticsSink));
    }

    [Fact]
    public void Collection_off_drops_analytics_events_only()
    {
        AnalyticsService.SetAnalyticsCollectionEnabled(false);
        AnalyticsService.LogEvent("HIDDEN");
        SocialSdk.LogAppEvent("SEEN");
        AnalyticsService.SetAnalyticsCollectionEnabled(true);
        AnalyticsService.LogEvent("BACK");
        // HIDDEN stays missing after collection is back on, so such events are dropped, not held
        // for later.
        Assert.Equal(new[] { "SEEN", "BACK" }, _s.Lines(EventLog.FileName).Select(l => l.GetProperty("name").GetString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(null)]
    public void Events_without_a_name_are_dropped_with_a_warning(string? name)
    {
        using var log = Log.Capture();
        AnalyticsService.LogEvent(name!);
        SocialSdk.LogAppEvent(name!);
        Assert.Empty(EventLog.all);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void An_in_memory_store_keeps_the_events_but_writes_no_file()
    {
        // Made without a data folder and after the field's host, this one takes over as the
        // current engine.
        using var host = new HeadlessHost();
        AnalyticsService.LogEvent("SPIN");
        Assert.Single(EventLog.all);
        Assert.Null(ServiceFiles.Folder);
    }
}
