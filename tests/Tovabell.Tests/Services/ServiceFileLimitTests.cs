/*
 * Checks that two services turn away a data file just over ServiceFiles.MaxReadBytes and carry on
 * with their built-in values. Each test plants the oversized file with Huge before asking the
 * service for anything, captures the log, drives the service, then requires exactly one warning
 * that matches Refusal. Dispose resets DataFolder before the host goes, because one test points it
 * at the host's folder.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services;

/// <summary>A service's file in the data folder far above any real one is refused unread, with one line.</summary>
[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public class ServiceFileLimitTests : IDisposable
{
    private readonly ServiceHost _s = new();

    public ServiceFileLimitTests() => global::Tovabell.Content.GameContent.Register();

    public void Dispose()
    {
        DataFolder.Reset();
        _s.Dispose();
    }

    // Sparse: the size is there, the disk holds next to nothing.
    private void Huge(string name)
    {
        using var fs = new FileStream(_s.File(name), FileMode.Create);
        // One byte over the limit is the smallest size that has to be refused.
        fs.SetLength(ServiceFiles.MaxReadBytes + 1);
    }

    private static bool Refusal(LogEntry e, string name) =>
        e.Level == LogLevel.Warning && e.Text.Contains(name) && e.Text.Contains("above the limit");

    [Fact]
    public void A_huge_remote_config_file_is_not_read_and_the_bundled_values_apply()
    {
        Huge(RemoteConfig.FileName);
        using var log = Log.Capture();
        RemoteConfig.mode = RemoteConfigMode.Ok;
        var fetch = RemoteConfig.FetchAsync(TimeSpan.Zero);
        _s.Host.RunUntil(() => fetch.IsCompleted, 2f, "the fetch");
        var activate = RemoteConfig.ActivateAsync();
        _s.Host.RunUntil(() => activate.IsCompleted, 1f, "the activation");

        Assert.Equal(30.0, RemoteConfig.GetValue("bannerAdRefreshRate").DoubleValue);
        Assert.Single(log.Entries, e => Refusal(e, RemoteConfig.FileName));
    }

    [Fact]
    public void A_huge_ads_simulation_file_is_refused_once_and_the_defaults_stay()
    {
        DataFolder.Use(_s.Dir.Path);
        Huge(AdsSimulation.FileName);
        using var log = Log.Capture();

        // Three reads against one expected warning: the refusal has to be remembered, or each read
        // would log it again.
        for (int i = 0; i < 3; i++) Assert.Equal(1.0, AdsSimulation.Current.FillRate); // each ad request asks

        Assert.Single(log.Entries, e => Refusal(e, AdsSimulation.FileName));
    }
}
