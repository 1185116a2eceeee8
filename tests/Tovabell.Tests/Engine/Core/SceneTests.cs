/*
 * Loads small scenes of Probe components in a headless host and checks the order of their
 * callbacks through the shared journal. The constructor registers the scenes for each test, and
 * Dispose empties the registry again. LoadScene only asks for a change, so the tests step the host
 * before they look at the result. ResetTests checks references that outlive the host they were
 * made under.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Probe.Journal.Clear();
        // The registry has to be empty before registering, because the order of registration gives
        // the build indices: One becomes 0 and Two becomes 1.
        SceneManager.ClearRegistry();
        SceneManager.Register("One", () =>
        {
            var keep = new SceneObject("Keeper");
            keep.AddComponent<Probe>();
            SceneObject.KeepAcrossLoads(keep);
            new SceneObject("Local").AddComponent<Probe>();
            var parent = new SceneObject("Parent");
            new SceneObject("Child", parent).AddComponent<Probe>();
        });
        // Portrait, unlike One, so a load of this scene also shows in the screen's size.
        SceneManager.Register("Two", () => new SceneObject("Fresh").AddComponent<Probe>(), ScreenOrientation.Portrait);
    }

    public void Dispose()
    {
        _host.Dispose();
        SceneManager.ClearRegistry();
    }

    [Fact]
    public void Building_runs_creation_in_hierarchy_order_after_the_whole_scene_exists()
    {
        _host.Load("One");
        // Each object is enabled right after its own Awake, before the next one wakes. No Start
        // appears because no frame has been stepped.
        Assert.Equal(new[] { "Keeper:Awake", "Keeper:OnEnable", "Local:Awake", "Local:OnEnable", "Child:Awake", "Child:OnEnable" }, Probe.Journal);
        Assert.Equal("One", SceneManager.activeScene?.name);
        Assert.Equal(0, SceneManager.activeScene?.buildIndex);
    }

    [Fact]
    public void Load_is_deferred_keeps_kept_objects_and_destroys_the_rest_before_the_new_scene_is_created()
    {
        _host.Load("One");
        _host.Step();
        var keeper = SceneObject.Find("Keeper")!;
        var local = SceneObject.Find("Local")!;
        // Drops what building and the first step wrote, so the journal holds only what the load
        // causes.
        Probe.Journal.Clear();

        SceneManager.LoadScene("Two");
        Assert.True(local.Exists(), "the load waits for the end of the frame");
        _host.Step();
        Assert.False(local.Exists());
        Assert.True(keeper.Exists());
        var j = Probe.Journal;
        int destroyed = j.IndexOf("Local:OnDestroy"), created = j.IndexOf("Fresh:Awake");
        Assert.True(j.IndexOf("Local:OnDisable") < destroyed && destroyed < created, string.Join(",", j));
        Assert.DoesNotContain("Keeper:OnDestroy", j);
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        // The step that changed the scene is asserted only up to Awake; Start is looked for after
        // one more frame.
        _host.Step();
        Assert.Contains("Fresh:Start", Probe.Journal);
    }

    [Fact]
    public void Unknown_scene_logs_and_changes_nothing()
    {
        _host.Load("One");
        using var cap = Log.Capture();
        SceneManager.LoadScene("Nowhere");
        // An index beyond the two registered scenes must fail as an unknown name does, with one
        // error for each call.
        SceneManager.LoadScene(42);
        _host.Step();
        Assert.Equal("One", SceneManager.activeScene?.name);
        Assert.True(SceneObject.Find("Local").Exists());
        Assert.Equal(2, cap.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Load_by_build_index()
    {
        _host.Load("One");
        SceneManager.LoadScene(1);
        _host.Step();
        Assert.Equal("Two", SceneManager.activeScene?.name);
    }
}

public class ResetTests
{
    [Fact]
    public void Objects_from_before_a_reset_read_as_destroyed()
    {
        SceneObject old;
        Probe probe;
        using (new HeadlessHost())
        {
            old = new SceneObject("Old");
            probe = old.AddComponent<Probe>();
        }
        // The first host is gone by now and a second one runs; the references kept from before
        // must not come back to life in it.
        using var host = new HeadlessHost();
        Assert.False(old.Exists());
        Assert.False(probe.Exists());
    }
}
