/*
 * Tests scene loads that prepare on a worker thread before the scene is built on the main loop.
 * One test holds a load back twice, first through its preparation task and then through
 * allowSceneActivation; the other covers a bad index and a preparation that throws.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class BackgroundLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_held_load_waits_at_nine_tenths_with_the_old_scene_up_and_shows_once_allowed()
    {
        // The preparation cannot finish until the test calls SetResult, so progress has to stay at
        // zero until then.
        var release = new TaskCompletionSource();
        SceneManager.Register("Old", () => new SceneObject("OldThing"));
        var next = SceneManager.Register("Next", () => new SceneObject("NewThing"), prepare: () => release.Task);
        _host.Load("Old");

        var op = SceneManager.LoadSceneAsync(next.buildIndex)!;
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;
        _host.RunFor(0.5f);
        Assert.Equal(0f, op.progress); // still preparing on a worker thread

        release.SetResult();
        // The worker finishes at a moment the frames do not control, so this waits for the
        // progress instead of counting steps.
        _host.RunUntil(() => op.progress >= 0.9f, 5f, "the preparation");
        _host.RunFor(0.5f);
        Assert.Equal((0.9f, false, "Old"), (op.progress, op.isDone, SceneManager.activeScene?.name));
        Assert.NotNull(SceneObject.Find("OldThing"));

        op.allowSceneActivation = true;
        _host.Step();
        Assert.Equal((1f, true, "Next", 1), (op.progress, op.isDone, SceneManager.activeScene?.name, completions));
        Assert.Null(SceneObject.Find("OldThing"));
        Assert.NotNull(SceneObject.Find("NewThing"));
        // More frames after the load show that completed is raised once and not again.
        _host.RunFor(0.5f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_unknown_build_index_is_refused_with_a_log_line_and_a_failed_preparation_still_loads()
    {
        using var log = Log.Capture();
        Assert.Null(SceneManager.LoadSceneAsync(42));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("build index 42"));

        var broken = SceneManager.Register("Broken", () => new SceneObject("Built"), prepare: () => throw new InvalidOperationException("no art"));
        var op = SceneManager.LoadSceneAsync(broken.buildIndex)!;
        // The failed preparation is logged, and the scene is still built from its own builder.
        _host.RunUntil(() => op.isDone, 5f, "the load");
        Assert.NotNull(SceneObject.Find("Built"));
        Assert.Contains(log.Entries, e => e.Text.Contains("preparing scene Broken"));
    }
}
