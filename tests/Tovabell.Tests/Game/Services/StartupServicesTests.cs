/*
 * Boots the game with simulated services and checks which events, configuration values and crash
 * reports a launch produces. Launch closes any earlier host and opens a new one on the same
 * folder, so saved settings and log files carry over and a second call acts as the next launch of
 * one install. Its callback changes the simulation before the boot scene loads. FileNames reads
 * the event file, which gathers the events of all launches so far, so its expected lists are
 * running totals.
 */
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Engine.Core;
using Tovabell.Tests.Services;

namespace Tovabell.Tests.Game.Services;

/// <summary>The boot scene's analytics sinks, remote configuration and crash reporting, launch by launch.</summary>
public class StartupServicesTests : IDisposable
{
    private readonly Engine.TempDir _dir = new();
    /// <summary>
    /// Null until a test calls Launch, so Dispose also copes with a test that fails before that.
    /// </summary>
    private ServiceHost? _s;

    public void Dispose()
    {
        _s?.Dispose();
        _dir.Dispose();
    }

    /// <summary>Starts the game in the boot scene on the shared data folder.</summary>
    private ServiceHost Launch(Action? before = null, float run = 2f)
    {
        // The old host must let go of the shared folder before the next one opens it. On the first
        // call there is nothing to close.
        _s?.Dispose();
        _s = new ServiceHost(_dir);
        GameContent.Register();
        RemoteConfig.mode = RemoteConfigMode.Ok;
        // Runs after the default fetch mode is set, so a test can override it, and before the
        // scene loads, so the boot components already meet the changed simulation.
        before?.Invoke();
        _s.Host.Load("Init");
        _s.Host.RunFor(run);
        return _s;
    }

    private static void QuitGame() => Runtime.Quit();

    /// <summary>
    /// Keeps the order of the file. Launch must have run first, since _s is null until then.
    /// </summary>
    private List<string> FileNames(string sink)
        => _s!.Lines(EventLog.FileName).Where(l => l.GetProperty("sink").GetString() == sink).Select(l => l.GetProperty("name").GetString()!).ToList();

    [Fact]
    public void Start_up_events_go_to_the_sink_each_names_and_install_events_only_on_the_first_launch()
    {
        Launch();
        QuitGame();
        Assert.Equal(new[] { "GP_GAME_INSTALL", "GP_GAME_OPEN" }, FileNames(EventLog.AnalyticsSink));
        Assert.Equal(new[] { "GAME_INSTALL", "APP_OPEN", "GAME_QUIT" }, FileNames(EventLog.SocialSink));

        Launch();
        QuitGame();
        // The second launch adds a single GP_GAME_OPEN to the two earlier entries; the install
        // event is not repeated.
        Assert.Equal(new[] { "GP_GAME_INSTALL", "GP_GAME_OPEN", "GP_GAME_OPEN" }, FileNames(EventLog.AnalyticsSink));
        Assert.Equal(new[] { "GAME_INSTALL", "APP_OPEN", "GAME_QUIT", "APP_OPEN", "GAME_QUIT" }, FileNames(EventLog.SocialSink));
        Assert.Equal((1, 1), (Settings.GetInt("GameInstall"), Settings.GetInt("FirstTimeGameOpen")));
    }

    [Fact]
    public void Social_launch_events_follow_the_initialisation_by_one_second()
    {
        // Initialisation ends at 0.5 seconds, so the events are due at 1.5. The checks fall at 0.6
        // (initialised, no events), 1.4 (still none) and 1.6 (both sent).
        Launch(() => SocialSdk.latencySeconds = 0.5, run: 0.6f);
        Assert.True(SocialSdk.isInitialized);
        Assert.Empty(EventLog.NamesFor(EventLog.SocialSink));
        _s!.Host.RunFor(0.8f);
        Assert.Empty(EventLog.NamesFor(EventLog.SocialSink));
        _s.Host.RunFor(0.2f);
        Assert.Equal(new[] { "GAME_INSTALL", "APP_OPEN" }, EventLog.NamesFor(EventLog.SocialSink));
        Assert.Equal(1, SocialSdk.activations);
    }

    [Fact]
    public void Each_pause_sends_a_quit_event_and_resuming_sends_nothing()
    {
        Launch();
        Runtime.NotifyPause(true);
        Runtime.NotifyPause(false);
        Runtime.NotifyPause(true);
        // Two pauses with a resume between them give two events. The real quit below adds the
        // third, so quitting counts even when the last notice was a pause.
        Assert.Equal(2, EventLog.NamesFor(EventLog.SocialSink).Count(n => n == "GAME_QUIT"));
        QuitGame();
        Assert.Equal(3, EventLog.NamesFor(EventLog.SocialSink).Count(n => n == "GAME_QUIT"));
    }

    [Fact]
    public void A_failed_social_start_is_logged_and_sends_no_social_event()
    {
        // Capture starts before Launch, because the error is logged during start-up.
        using var log = Log.Capture();
        Launch(() => SocialSdk.failInit = true);
        QuitGame();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Failed to Initialize the Facebook SDK");
        Assert.Empty(FileNames(EventLog.SocialSink));
        // The analytics sink does not depend on the social one and still sends both of its events.
        Assert.Equal(new[] { "GP_GAME_INSTALL", "GP_GAME_OPEN" }, FileNames(EventLog.AnalyticsSink));
    }

    [Fact]
    public void The_social_SDK_covering_the_game_stops_game_time()
    {
        Launch();
        SocialSdk.SimulateGameShown(false);
        // A frame is run after each simulated change before the time scale is read.
        _s!.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        SocialSdk.SimulateGameShown(true);
        _s.Host.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Later_sinks_destroy_their_own_object_and_events_keep_going_to_the_first()
    {
        Launch();
        // Both instances are kept as a pair, so one comparison below shows that neither was
        // replaced.
        var first = (AnalyticsInit.instance, FacebookInitializer.instance);
        var copy = new SceneObject("SecondSinks");
        copy.AddComponent<AnalyticsInit>();
        copy.AddComponent<FacebookInitializer>();
        // Two seconds exceed the one-second delay of the social launch events, so a second sink
        // that still sent them would show up as duplicates in the list below.
        _s!.Host.RunFor(2f);
        Assert.False(copy.Exists());
        Assert.Equal(first, (AnalyticsInit.instance, FacebookInitializer.instance));
        Assert.Equal(new[] { "GAME_INSTALL", "APP_OPEN" }, EventLog.NamesFor(EventLog.SocialSink));
    }

    [Fact]
    public void A_successful_fetch_copies_the_seven_values_once_per_launch()
    {
        // Written before Launch so that the fetch finds it. It defines six of the seven values and
        // leaves out showAd.
        File.WriteAllText(_dir.File(RemoteConfig.FileName), """
            { "showSplashBanner": true, "showSplashInterstitial": true, "showAppOpenAd": true,
              "adAfterUserLevelUp": 4, "adShowFromLevel": 6, "bannerAdRefreshRate": 45.0 }
            """);
        using var log = Log.Capture();
        // A run of 0.1 seconds creates the configuration object but stops before the fetch has
        // finished, which leaves room to change showAd first.
        Launch(run: 0.1f);
        var config = ConfigData.instance!;
        config.showAd = true; // the server does not define it: the fetch must overwrite this
        _s!.Host.RunFor(1f);
        // showAd goes from true back to false: a value the server does not define is still copied,
        // as its default.
        Assert.Equal((false, true, true, true, 4L, 6L, 45.0),
            (config.showAd, config.showSplashBanner, config.showSplashInterstitial, config.showAppOpenAd,
             config.adAfterUserLevelUp, config.adShowFromLevel, config.bannerAdRefreshrate));
        // These three fields are not among the copied values and keep their initial state.
        Assert.Equal((false, false, ""), (config.isRemoteConfigReady, config.cashGameShowAd, config.loadScene));

        _s.Host.RunFor(5f); // into the lobby and on
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // The change to the lobby scene does not start another fetch.
        Assert.Equal(1, RemoteConfig.fetchCount);
        Assert.Single(log.Entries, e => e.Text == "inside Show Data");
        Assert.Contains(log.Entries, e => e.Text == "<color=Green>BannerAd RefreshRate:</color> 45");
        Assert.Contains(log.Entries, e => e.Text == "ShowAd::FalseadAfterUserLevelUp::4");
        // the analytics start-up events came before the fetch finished
        int open = log.Entries.ToList().FindIndex(e => e.Text == "Fetching data...");
        int done = log.Entries.ToList().FindIndex(e => e.Text.Contains("Fetch completed successfully"));
        // If the install line were missing, FindIndex would give -1, which lies below the position
        // of the fetch line and fails the range check.
        Assert.InRange(log.Entries.ToList().FindIndex(e => e.Text == "log event game install now "), open, done);
    }

    /// <summary>
    /// Only the beginning of the line is compared, since the throttling message goes on after
    /// "until".
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigMode.Fail, "Fetch failed for unknown reason")]
    [InlineData(RemoteConfigMode.Throttle, "Fetch throttled until ")]
    public void Failed_or_throttled_fetches_leave_the_defaults(RemoteConfigMode mode, string line)
    {
        using var log = Log.Capture();
        Launch(() => RemoteConfig.mode = mode);
        var c = ConfigData.instance!;
        Assert.Equal((false, false, false, false, 0L, 0L, 0.0),
            (c.showAd, c.showSplashBanner, c.showSplashInterstitial, c.showAppOpenAd, c.adAfterUserLevelUp, c.adShowFromLevel, c.bannerAdRefreshrate));
        Assert.Contains(log.Entries, e => e.Text == "<color=Red>Fetch encountered an error.</color>");
        Assert.Contains(log.Entries, e => e.Text.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Text == "inside Show Data");
        // The start-up events do not wait for a successful fetch.
        Assert.Equal(new[] { "GP_GAME_INSTALL", "GP_GAME_OPEN" }, EventLog.NamesFor(EventLog.AnalyticsSink));
    }

    [Fact]
    public void Unavailable_dependencies_stop_the_fetch_the_events_and_crash_reporting()
    {
        using var log = Log.Capture();
        // The dependency check comes before the rest of the analytics start-up, so one bad status
        // holds back the fetch, the events and the crash reporting together.
        Launch(() => AnalyticsPlatform.simulatedStatus = DependencyStatus.UnavailableMissing);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Could not resolve Firebase dependencies: UnavailableMissing");
        Assert.Equal(0, RemoteConfig.fetchCount);
        Assert.Empty(EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.False(CrashReports.ReportUncaughtExceptionsAsFatal);
        Assert.Equal(0.0, ConfigData.instance!.bannerAdRefreshrate);
    }

    [Fact]
    public void An_exception_thrown_in_a_component_after_start_up_is_a_fatal_crash_report()
    {
        Launch();
        Assert.True(CrashReports.ReportUncaughtExceptionsAsFatal);
        var faulty = new SceneObject("Faulty").AddComponent<Probe>();
        // The probe throws from its start callback, which runs in the step below. The exception
        // does not escape Step; it ends up as one line in the crash file, with the component type
        // and method as its context.
        faulty.onStart = _ => throw new NullReferenceException("reel symbol missing");
        _s!.Host.Step();
        var report = Assert.Single(_s.Lines(CrashReports.FileName));
        Assert.True(report.GetProperty("fatal").GetBoolean());
        Assert.Equal("reel symbol missing", report.GetProperty("message").GetString());
        Assert.Equal("Probe.Start", report.GetProperty("context").GetString());
    }
}
