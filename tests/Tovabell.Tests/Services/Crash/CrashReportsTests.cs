/*
 * Checks that exceptions become crash reports, both in memory and as JSON lines in a file under
 * the host's folder. Uncaught ones are raised by a Probe component whose update throws while the
 * host steps; caught ones are passed straight to LogException. The switches on CrashReports are
 * static, so each test relies on the fresh ServiceHost to start from known values.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Engine.Core;

namespace Tovabell.Tests.Services.Crash;

public class CrashReportsTests : IDisposable
{
    private readonly ServiceHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Throws once in each of two frames. The component keeps being updated after the first
    /// exception, which is why two reports are expected.
    /// </summary>
    private void ThrowInUpdate()
    {
        var probe = new SceneObject("Faulty").AddComponent<Probe>();
        probe.onUpdate = _ => throw new InvalidOperationException("reel strip is empty");
        _s.Host.Step();
        _s.Host.Step();
    }

    /// <summary>
    /// Either switch turned off is enough to leave both the file and the in-memory list empty.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_callback_exception_is_a_fatal_report_while_both_switches_are_on(bool fatal, bool collect, int expected)
    {
        CrashReports.ReportUncaughtExceptionsAsFatal = fatal;
        CrashReports.isCollectionEnabled = collect;
        ThrowInUpdate();
        var lines = _s.Lines(CrashReports.FileName);
        Assert.Equal(expected, lines.Count);
        Assert.Equal(expected, CrashReports.reports.Count);
        if (expected == 0) return;
        var r = lines[0];
        Assert.True(r.GetProperty("fatal").GetBoolean());
        Assert.Equal("System.InvalidOperationException", r.GetProperty("type").GetString());
        Assert.Equal("reel strip is empty", r.GetProperty("message").GetString());
        Assert.Equal("Probe.Update", r.GetProperty("context").GetString());
        Assert.Contains("Probe.Update", r.GetProperty("stack").GetString());
        Assert.EndsWith("Z", r.GetProperty("time").GetString());
    }

    [Fact]
    public void Caught_exceptions_are_reported_as_not_fatal()
    {
        CrashReports.LogException(new FormatException("bad amount"));
        var r = Assert.Single(_s.Lines(CrashReports.FileName));
        Assert.False(r.GetProperty("fatal").GetBoolean());
        Assert.Equal("bad amount", r.GetProperty("message").GetString());
    }

    [Fact]
    public void A_fresh_engine_stops_fatal_reports_until_asked_again()
    {
        CrashReports.ReportUncaughtExceptionsAsFatal = true;
        // The flag was set under the first host, which is still alive; creating another one is
        // what clears it. The exception thrown afterwards must leave no line in the new host's
        // file.
        using var next = new ServiceHost();
        Assert.False(CrashReports.ReportUncaughtExceptionsAsFatal);
        var probe = new SceneObject("Faulty").AddComponent<Probe>();
        probe.onUpdate = _ => throw new InvalidOperationException("x");
        next.Host.Step();
        Assert.Empty(next.Lines(CrashReports.FileName));
    }
}
