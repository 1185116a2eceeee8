/*
 * Runs a real DesktopHost against a fake window that records what is rendered and which window
 * calls are made, then checks the frames around scene loads. Screen builds a one-colour scene, so
 * the colours in a draw list tell which scene was really drawn. The fake's clock moves on as it is
 * read and rendered to, which lets QuitAfter end each run without real waiting. Other tests cover
 * registration running beside the window's opening, failed or missing scenes, and work held back
 * until the first picture.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

/// <summary>
/// In the window, the frame that builds a scene draws nothing and keeps the window's picture; the
/// next frame draws the new scene. The window never shows an empty frame in between.
/// </summary>
public class SceneChangeFrameTests
{
    /// <summary>
    /// Stands in for the window. Each render is stored with its frame number, the active scene's
    /// name and the distinct vertex colours, so a test can compare what the engine says is active
    /// with what was drawn.
    /// </summary>
    private sealed class RecordingWindow : IPlatform
    {
        public readonly List<(int frame, string scene, Color32[] colours)> renders = new();
        private double _now;

        public readonly List<string> calls = new();

        /// <summary>
        /// Called from inside Open, so a test can let something happen only once the window is
        /// there.
        /// </summary>
        public Action? opened;

        public void Open(int width, int height, string title)
        {
            calls.Add($"open {width}x{height}");
            opened?.Invoke();
        }
        public void Resize(int width, int height) => calls.Add($"resize {width}x{height}");
        public (int Width, int Height) ScreenSize => (960, 540);
        public (int Width, int Height) WindowSize => (960, 540);
        public float TargetAspect { get; set; } = 1f;
        public WindowEvents PollEvents() => new(false, true, false);
        public void ReadInput(InputState state) { }
        public void Render(DrawList list)
        {
            // The colours are taken out into an array of their own here, so the record doesn't
            // depend on the draw list after this call.
            renders.Add((Time.frameCount, SceneManager.activeScene?.name ?? "", list.Vertices.Select(v => v.color).Distinct().ToArray()));
            // A rendered frame costs a sixtieth of a second of fake time, so QuitAfter 0.2 allows
            // about a dozen pictures at most.
            _now += 1 / 60.0;
        }
        public bool SaveScreenshot(string path) => false;
        // time also passes in a frame that is not rendered
        public double Now => _now += 1e-4;
        public long TextureMemoryBytes => 0;
        public void SetClipboard(string text) { }
        public void Dispose() { }
    }

    private sealed class LoadOnFrame : Component
    {
        public int frames;
        public string next = "";

        public override void Update()
        {
            // The test for exactly zero makes the load happen once: from 3 it fires in the third
            // Update, and later Updates only count further below zero.
            if (--frames == 0) SceneManager.LoadScene(next);
        }
    }

    /// <summary>
    /// Builds a canvas filled by one stretched image. With a next scene it also gets a loader that
    /// changes to that scene in its third Update; with null the scene stays.
    /// </summary>
    private static void Screen(string name, Color colour, string? next)
    {
        var canvas = SceneObject.CreateUI(name + "Canvas");
        canvas.AddComponent<Canvas>();
        var fill = SceneObject.CreateUI(name + "Fill", canvas);
        fill.rectTransform!.Stretch();
        fill.AddComponent<Image>().color = colour;
        if (next != null)
        {
            var loader = canvas.AddComponent<LoadOnFrame>();
            (loader.frames, loader.next) = (3, next);
        }
    }

    [Fact]
    public void The_frame_that_builds_a_scene_keeps_the_picture_and_the_next_draws_the_scene()
    {
        var world = new EngineWorld().Enter();
        Settings.OpenInMemory();
        var platform = new RecordingWindow();
        SceneManager.Register("First", () => Screen("First", Color.red, "Second"), ScreenOrientation.LandscapeRight);
        SceneManager.Register("Second", () => Screen("Second", Color.blue, null), ScreenOrientation.LandscapeRight);
        var host = new DesktopHost(platform, new HostOptions { QuitAfter = 0.2f }, world);
        Assert.Equal(0, host.Run("First"));

        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        // The scene's first picture belongs to the frame after the one that built it, so the
        // building frame is one less than the first render of Second.
        var built = platform.renders.First(r => r.scene == "Second").frame - 1;
        Assert.DoesNotContain(platform.renders, r => r.frame == built);
        Assert.Equal("First", platform.renders.Last(r => r.frame < built).scene);
        // The active scene's name alone isn't enough: the matching colour must be among the
        // vertices, or a frame drawn empty under the right name would pass.
        Assert.All(platform.renders, r => Assert.Contains(r.scene == "First" ? red : blue, r.colours));
        // every other frame is drawn
        var frames = platform.renders.Select(r => r.frame).ToList();
        // The rendered frames must run without gaps from first to last except for the building
        // frame: with frames 1 to 5 and the build in 3, the list has to be 1, 2, 4, 5.
        Assert.Equal(Enumerable.Range(frames[0], frames[^1] - frames[0] + 1).Where(f => f != built), frames);
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeRight, "open 960x540")]
    [InlineData(ScreenOrientation.Portrait, "resize 540x960")]
    public void The_window_opens_while_the_scenes_register_and_turns_if_the_guess_was_wrong(ScreenOrientation sceneOrientation, string last)
    {
        var world = new EngineWorld().Enter();
        Settings.OpenInMemory();
        var platform = new RecordingWindow();
        var registered = new TaskCompletionSource();
        var content = Task.Run(async () =>
        {
            // Registration waits for the signal given in Open. A host that waited for the content
            // before opening its window would never get past this.
            await registered.Task;
            SceneManager.Register("First", () => Screen("First", Color.red, null), sceneOrientation);
        });
        platform.opened = () => registered.TrySetResult();
        var host = new DesktopHost(platform, new HostOptions { QuitAfter = 0f }, world);
        Assert.Equal(0, host.Run("First", null, content, ScreenOrientation.LandscapeRight));
        Assert.Equal("open 960x540", platform.calls[0]);
        // When the guess was right the last call is still the opening one, so no resize followed.
        // A portrait scene swaps the sides of the 960x540 window afterwards.
        Assert.Equal(last, platform.calls[^1]);
        // quitting after no time still draws the first frame, and only that
        Assert.Equal("First", Assert.Single(platform.renders).scene);
    }

    [Fact]
    public void A_registration_that_fails_or_lacks_the_scene_ends_the_run()
    {
        var world = new EngineWorld().Enter();
        Settings.OpenInMemory();
        var failing = new DesktopHost(new RecordingWindow(), new HostOptions { QuitAfter = 0f }, world);
        // Assert.Throws wants this exact type, so the task's own exception has to come out of Run,
        // not an AggregateException around it.
        var ex = Assert.Throws<InvalidOperationException>(() => failing.Run("First", null, Task.Run(() => throw new InvalidOperationException("bad table")), ScreenOrientation.LandscapeRight));
        Assert.Equal("bad table", ex.Message);

        var platform = new RecordingWindow();
        var host = new DesktopHost(platform, new HostOptions { QuitAfter = 0f }, world);
        // Registration that succeeds without the wanted scene gives exit code 2 instead of an
        // exception, and nothing is drawn.
        Assert.Equal(2, host.Run("Nowhere", null, Task.CompletedTask, ScreenOrientation.LandscapeRight));
        Assert.Empty(platform.renders);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0f, false)] // quit right after the first frame: the work is left undone
    public void Work_held_for_the_first_picture_runs_on_the_main_thread_in_the_frame_after_it(float quitAfter, bool runs)
    {
        var world = new EngineWorld().Enter();
        Settings.OpenInMemory();
        // without a window waiting for its first frame the work runs at once
        int direct = 0;
        Preparation.AfterFirstFrameOnMain(() => direct++, "test");
        Assert.Equal(1, direct);

        var platform = new RecordingWindow();
        int? ranAt = null, ranOn = null;
        SceneManager.Register("First", () =>
        {
            Screen("First", Color.red, null);
            // Asked for while the scene is being built, before any picture, so this time the work
            // is held. It notes the frame and thread it runs on.
            Preparation.AfterFirstFrameOnMain(() => (ranAt, ranOn) = (Time.frameCount, Environment.CurrentManagedThreadId), "test");
        }, ScreenOrientation.LandscapeRight);
        var host = new DesktopHost(platform, new HostOptions { QuitAfter = quitAfter }, world);
        Assert.Equal(0, host.Run("First"));
        Assert.Equal(runs, ranAt != null);
        if (!runs) return;
        Assert.Equal(platform.renders[0].frame + 1, ranAt);
        // Run was called on the test's own thread, so that thread is the main one the work must
        // come back to.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
