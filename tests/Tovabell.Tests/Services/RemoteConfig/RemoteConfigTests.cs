/*
 * Checks the simulated remote configuration, in which values pass through two stages: FetchAsync
 * brings them in and ActivateAsync makes them readable. FetchAndActivate runs both, stepping the
 * host until each task completes. The values come from a file in the host's data folder if there
 * is a usable one, else from the bundled set, while the mode decides whether the fetch succeeds.
 * The mode, the defaults and the values are static, so the class shares a collection with other
 * engine tests.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.RemoteConfigs;

[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public class RemoteConfigTests : IDisposable
{
    private readonly ServiceHost _s = new();

    public RemoteConfigTests()
    {
        global::Tovabell.Content.GameContent.Register();
        // An explicit outcome for each test; with null the environment variable would be
        // consulted, and the result would depend on the machine.
        RemoteConfig.mode = RemoteConfigMode.Ok;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Activates even when the fetch failed, so a test can see that nothing changed. The fetch task
    /// is handed back for its outcome, and changed tells whether the activation put new values in
    /// use.
    /// </summary>
    private ServiceTask FetchAndActivate(out bool? changed)
    {
        var fetch = RemoteConfig.FetchAsync(TimeSpan.Zero);
        _s.Host.RunUntil(() => fetch.IsCompleted, 2f, "the fetch");
        var activate = RemoteConfig.ActivateAsync();
        _s.Host.RunUntil(() => activate.IsCompleted, 1f, "the activation");
        changed = activate.Result;
        return fetch;
    }

    [Fact]
    public void Bundled_values_are_read_only_after_fetch_and_activation()
    {
        Assert.False(RemoteConfig.GetValue("showAd").BooleanValue);
        Assert.Equal(ValueSource.StaticValue, RemoteConfig.GetValue("showAd").Source);

        var fetch = RemoteConfig.FetchAsync(TimeSpan.Zero);
        _s.Host.RunUntil(() => fetch.IsCompleted, 2f);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(_s.Host.Clock.UtcNow, RemoteConfig.Info.FetchTime, TimeSpan.FromSeconds(0.1));
        // The fetch has succeeded, but the reading is still 0; the bundled 30 appears only after
        // the activation.
        Assert.Equal(0.0, RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue); // fetched, not yet active

        var activate = RemoteConfig.ActivateAsync();
        _s.Host.RunUntil(() => activate.IsCompleted, 1f);
        Assert.True(activate.Result);
        Assert.True(RemoteConfig.GetValue("showAd").BooleanValue);
        Assert.Equal(2L, RemoteConfig.GetValue("adAfterUserLevelUp").LongValue);
        Assert.Equal(3L, RemoteConfig.GetValue("adShowFromLevel").LongValue);
        Assert.Equal(30.0, RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue);
        Assert.Equal(ValueSource.RemoteValue, RemoteConfig.GetValue("showAd").Source);
        Assert.Equal(7, RemoteConfig.Keys.Count);
    }

    [Fact]
    public void A_file_in_the_data_folder_stands_for_the_whole_server_set()
    {
        // The file replaces the bundled set and isn't merged with it: adShowFromLevel is 3 in the
        // bundle but missing here, so it reads as 0 with a static source. The text "yes" counts as
        // true.
        File.WriteAllText(_s.File(RemoteConfig.FileName), """{ "bannerAdRefreshRate": 45.5, "showAd": "yes", "extra": "hello" }""");
        FetchAndActivate(out _);
        Assert.Equal(45.5, RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue);
        Assert.True(RemoteConfig.GetValue("showAd").BooleanValue);
        Assert.Equal("hello", RemoteConfig.GetValue("extra").StringValue);
        // keys the server lacks read as the service's own values, not the bundled ones
        var missing = RemoteConfig.GetValue("adShowFromLevel");
        Assert.Equal((0L, 0.0, false, "", ValueSource.StaticValue), (missing.LongValue, missing.DoubleValue, missing.BooleanValue, missing.StringValue, missing.Source));
    }

    /// <summary>
    /// The first text isn't JSON at all; the second is valid JSON, but an array and not an object
    /// with keys. Both are treated as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_data_folder_file_falls_back_to_the_bundled_values(string text)
    {
        File.WriteAllText(_s.File(RemoteConfig.FileName), text);
        using var log = Log.Capture();
        FetchAndActivate(out _);
        Assert.Equal(30.0, RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue);
        Assert.True(log.Contains("using the bundled values"));
    }

    [Theory]
    [InlineData(RemoteConfigMode.Fail, FetchFailureReason.Error)]
    [InlineData(RemoteConfigMode.Throttle, FetchFailureReason.Throttled)]
    public void Failed_and_throttled_fetches_fault_and_leave_the_values_alone(RemoteConfigMode mode, FetchFailureReason reason)
    {
        // 12 is a marker: the bundled value is 30 and an unset key reads 0, so 12 afterwards
        // proves that the default is still in use.
        RemoteConfig.SetDefaults(new Dictionary<string, object> { ["bannerAdRefreshRate"] = 12.0 });
        RemoteConfig.mode = mode;
        var fetch = FetchAndActivate(out var changed);
        Assert.True(fetch.IsFaulted);
        // The activation itself completes, but reports false because the failed fetch left it
        // nothing to put in use.
        Assert.False(changed);
        Assert.Equal((LastFetchStatus.Failure, reason), (RemoteConfig.Info.LastFetchStatus, RemoteConfig.Info.LastFetchFailureReason));
        Assert.Equal(12.0, RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue);
        Assert.Equal(ValueSource.DefaultValue, RemoteConfig.GetValue("bannerAdRefreshRate").Source);
        // Only a throttled fetch sets an end time to check, one ThrottleWindow after the current
        // engine time, with a second allowed for the frames that were run.
        if (mode == RemoteConfigMode.Throttle)
            Assert.Equal(_s.Host.Clock.UtcNow + RemoteConfig.ThrottleWindow, RemoteConfig.Info.ThrottledEndTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void The_environment_chooses_the_outcome_when_no_test_does()
    {
        RemoteConfig.mode = null;
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block, even when an assertion fails.
        var old = Environment.GetEnvironmentVariable(RemoteConfig.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(RemoteConfig.EnvironmentVariable, "throttle");
            var fetch = FetchAndActivate(out _);
            Assert.True(fetch.IsFaulted);
            Assert.Equal(FetchFailureReason.Throttled, RemoteConfig.Info.LastFetchFailureReason);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RemoteConfig.EnvironmentVariable, old);
        }
    }

    /// <summary>
    /// Case and surrounding spaces don't matter, so " fail " gives Fail. A missing value quietly
    /// means Ok; an unknown word such as "offline" also gives Ok, but with a warning that names the
    /// variable.
    /// </summary>
    [Theory]
    [InlineData(null, RemoteConfigMode.Ok, false)]
    [InlineData("", RemoteConfigMode.Ok, false)]
    [InlineData("OK", RemoteConfigMode.Ok, false)]
    [InlineData(" fail ", RemoteConfigMode.Fail, false)]
    [InlineData("Throttle", RemoteConfigMode.Throttle, false)]
    [InlineData("offline", RemoteConfigMode.Ok, true)]
    public void Environment_values(string? value, RemoteConfigMode expected, bool warns)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, RemoteConfig.ParseMode(value));
        Assert.Equal(warns, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains(RemoteConfig.EnvironmentVariable)));
    }

    /// <summary>
    /// Each reading converts the same text on its own and falls back to false or zero when it
    /// doesn't fit. "45.5" is 45.5 as a double but 0 as a long, not 45, and "-7" is a valid number
    /// but not true, while "1" is.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0L, 0.0)]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData("off", false, 0L, 0.0)]
    [InlineData("45.5", false, 0L, 45.5)]
    [InlineData("-7", false, -7L, -7.0)]
    [InlineData("soon", false, 0L, 0.0)]
    public void Typed_reads_of_a_text_value(string raw, bool asBool, long asLong, double asDouble)
    {
        // With two dollar signs only the doubled braces are filled in, and the single ones stay as
        // JSON. The value is always quoted, so the service gets a text even for "1".
        File.WriteAllText(_s.File(RemoteConfig.FileName), $$"""{ "k": "{{raw}}" }""");
        FetchAndActivate(out _);
        var v = RemoteConfig.GetValue("k");
        Assert.Equal((raw, asBool, asLong, asDouble), (v.StringValue, v.BooleanValue, v.LongValue, v.DoubleValue));
    }
}
