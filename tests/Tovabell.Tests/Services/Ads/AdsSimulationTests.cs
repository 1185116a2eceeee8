/*
 * Checks how AdsSimulation.FromSources combines its defaults, JSON text and a lookup for
 * environment variables, where the environment wins over the file. Bad input must leave a usable
 * setting and log a warning, so the constructor resets and captures the static Log before a test
 * and Dispose undoes it. The last test goes through AdsSimulation.Current and a real file in a
 * temporary data folder instead.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.Ads;

public class AdsSimulationTests : IDisposable
{
    private readonly LogCapture _log;

    public AdsSimulationTests()
    {
        Log.Reset();
        Log.EchoToStderr = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.Reset();
    }

    /// <summary>
    /// Stands in for the process environment. With no matching name, FirstOrDefault gives a tuple
    /// of nulls, so an unset variable reads as null.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars)
        => name => vars.FirstOrDefault(v => v.name == name).value;

    [Theory]
    [InlineData("TOVABELL_ADS_FILL", "0.25", "FillRate", "0.25", false)]
    [InlineData("TOVABELL_ADS_FILL", "2", "FillRate", "1", true)]
    [InlineData("TOVABELL_ADS_FILL", "lots", "FillRate", "1", true)]
    [InlineData("TOVABELL_ADS_LATENCY", "3", "LatencySeconds", "3", false)]
    [InlineData("TOVABELL_ADS_LATENCY", "-1", "LatencySeconds", "0.5", true)]
    [InlineData("TOVABELL_ADS_FAIL_LOAD", "yes", "FailLoads", "True", false)]
    [InlineData("TOVABELL_ADS_FAIL_SHOW", "1", "FailShows", "True", false)]
    [InlineData("TOVABELL_ADS_FAIL_SHOW", "sometimes", "FailShows", "False", true)]
    [InlineData("TOVABELL_ADS_EXPIRY", "30", "ExpirySeconds", "30", false)]
    [InlineData("TOVABELL_ADS_EXPIRY", "0", "ExpirySeconds", "", true)]
    [InlineData("TOVABELL_CONSENT", "not_required", "Consent", "NotRequired", false)]
    [InlineData("TOVABELL_CONSENT", "error", "Consent", "UpdateError", false)]
    [InlineData("TOVABELL_CONSENT", "maybe", "Consent", "Auto", true)]
    public void Environment_values_are_read_and_bad_ones_leave_the_default(string name, string value, string field, string expected, bool warned)
    {
        var sim = AdsSimulation.FromSources(null, Env((name, value)));
        // Fields are looked up by name, so renaming one breaks its rows at run time, not at
        // compile time. The invariant culture keeps 0.25 written with a point, and a null
        // ExpirySeconds becomes empty text.
        var actual = typeof(AdsSimulation).GetField(field)!.GetValue(sim);
        Assert.Equal(expected, Convert.ToString(actual, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        Assert.Equal(warned, _log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains(name)));
    }

    [Fact]
    public void File_values_apply_and_the_environment_wins_over_them()
    {
        const string json = """{ "fill": 0.5, "latency": 2, "failShow": true, "consent": "obtained", "rewardedSeconds": 4, "colour": "blue" }""";
        // The file says 0.5 and the environment 0, so the result also shows that zero counts as a
        // value that was set.
        var sim = AdsSimulation.FromSources(json, Env(("TOVABELL_ADS_FILL", "0")));
        Assert.Equal(0.0, sim.FillRate);
        Assert.Equal(2.0, sim.LatencySeconds);
        Assert.True(sim.FailShows);
        Assert.Equal(ConsentMode.Obtained, sim.Consent);
        Assert.Equal(4.0, sim.RewardedSeconds);
        Assert.True(_log.Contains("unknown key \"colour\""));
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON but an array, not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_file_is_logged_and_gives_the_defaults(string json)
    {
        var sim = AdsSimulation.FromSources(json, Env());
        Assert.Equal(1.0, sim.FillRate);
        Assert.Equal(ConsentMode.Auto, sim.Consent);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(AdsSimulation.FileName));
    }

    [Fact]
    public void The_game_reads_the_file_from_its_data_folder()
    {
        using var dir = new Tovabell.Tests.Engine.TempDir();
        using var host = new HeadlessHost(dataDir: dir.Path);
        try
        {
            // The folder has to be set and the file written before Current is read. The setting is
            // static, hence the reset in finally.
            DataFolder.Use(dir.Path);
            File.WriteAllText(dir.File(AdsSimulation.FileName), """{ "fill": 0.25, "expiry": 90 }""");
            Assert.Equal(0.25, AdsSimulation.Current.FillRate);
            Assert.Equal(90.0, AdsSimulation.Current.ExpirySeconds);
        }
        finally
        {
            DataFolder.Reset();
        }
    }
}
