/*
 * Drives the scene loader and two screen-fitting components frame by frame on a headless host, so
 * time passes only when a test steps it. The loader tests start from scene "First" with a loader
 * on an object kept across loads; they start a load, run simulated seconds, then check the active
 * scene, the bar's progress and the callbacks. The scaler tests need no frames: they set the
 * fields, call Apply and read the transform. xUnit builds a new instance for each test, so every
 * test gets its own host.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class SceneLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneLoader _loader;
    /// <summary>
    /// Read by the "Slow" scene's prepare step only when that step runs, so a test must assign it
    /// before loading index 2. The load stays pending until SetResult is called.
    /// </summary>
    private TaskCompletionSource? _slowData;

    /// <summary>
    /// The order of registration gives the build indexes the tests use: "Second" is 1 and "Slow" is
    /// 2. The loader's object has to outlive "First", or the load would take its own loader away
    /// with the old scene.
    /// </summary>
    public SceneLoaderTests()
    {
        SceneManager.Register("First", () => new SceneObject("FirstThing"));
        SceneManager.Register("Second", () => new SceneObject("SecondThing"));
        SceneManager.Register("Slow", () => new SceneObject("SlowThing"), prepare: () => _slowData!.Task);
        _host.Load("First");
        var kept = new SceneObject("Loader");
        SceneObject.KeepAcrossLoads(kept);
        _loader = kept.AddComponent<SceneLoader>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private string Active => SceneManager.activeScene!.name;

    [Fact]
    public void A_load_ready_at_once_takes_25_bar_steps_shrinking_the_assumed_time_then_a_second_pause()
    {
        _host.frameTime = 0.02f;
        // Each entry keeps the assumed time as it stood at that bar step, so the way it shrinks
        // can be compared step by step: 7 entries of 0.25, then about 0.2273 and 0.2066, then 16
        // at the floor of 0.2, which makes 25.
        var steps = new List<(float time, float appr, float progress)>();
        int done = 0;
        float doneAt = 0;
        _loader.LoadScene(1, p => steps.Add((Time.time, _loader.ApprLoadTime, p)), () => { done++; doneAt = Time.time; });
        Assert.True(_loader.IsLoading);
        _host.RunFor(3f);

        Assert.Equal(25, steps.Count);
        Assert.Equal(1f, steps[^1].progress, 4);
        Assert.Equal(Enumerable.Range(1, 25).Select(k => 0.04f * k), steps.Select(s => s.progress), new Near(1e-4f));
        // one step a frame here; half the assumed 0.25 s has passed at the 8th step, from which it
        // shrinks by 1.1 a step and stops at 0.2
        var expected = Enumerable.Repeat(0.25f, 7).Concat(new[] { 0.25f / 1.1f, 0.25f / 1.1f / 1.1f }).Concat(Enumerable.Repeat(0.2f, 16));
        Assert.Equal(expected, steps.Select(s => s.appr), new Near(1e-4f));
        Assert.Equal("Second", Active);
        Assert.Equal(1, done);
        // Measured from the last bar step and not from the start of the load, so it covers just
        // the pause with the bar full.
        Assert.True(doneAt - steps[^1].time >= 1f);
        Assert.False(_loader.IsLoading);
    }

    [Fact]
    public void With_fast_frames_each_bar_step_waits_a_25th_of_the_assumed_time()
    {
        _host.frameTime = 0.001f;
        var times = new List<(float time, float appr)>();
        _loader.LoadScene(1, _ => times.Add((Time.time, _loader.ApprLoadTime)), null);
        _host.RunFor(2f);
        Assert.Equal(25, times.Count);
        // The wait after a step follows from the assumed time at that step, hence the previous
        // entry's value. Waits run from 0.2 / 25 = 0.008 s to 0.25 / 25 = 0.01 s, and comparing at
        // two decimals leaves room for the 0.001 s frames.
        for (int i = 1; i < times.Count; i++)
            Assert.Equal(times[i - 1].appr / 25f, times[i].time - times[i - 1].time, 2);
        Assert.Equal("Second", Active);
    }

    [Fact]
    public void A_slow_load_stretches_the_bar_up_to_three_seconds_and_holds_the_scene_until_the_data_is_ready()
    {
        _slowData = new TaskCompletionSource();
        _host.frameTime = 0.05f;
        float last = 0;
        _loader.LoadScene(2, p => last = p, null);
        // Far longer than the 3 s limit, so the assumed time has stopped growing and the bar is
        // full while the data is still pending.
        _host.RunFor(40f);
        Assert.Equal("First", Active);
        Assert.Equal(1f, last, 4); // the bar waits full
        Assert.Equal(3f, _loader.ApprLoadTime, 3);
        _slowData.SetResult();
        _host.RunFor(5f);
        Assert.Equal("Slow", Active);
        Assert.False(_loader.IsLoading);
    }

    [Fact]
    public void A_second_load_while_one_runs_is_ignored()
    {
        using var log = Log.Capture();
        int done = 0;
        _loader.LoadScene(1, () => done++);
        _loader.LoadScene(0, () => done += 10);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("already under way"));
        _host.RunFor(3f);
        Assert.Equal("Second", Active);
        // The callbacks add different amounts, so 1 shows that the first ran once and the ignored
        // call's callback, worth 10, never did.
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Both indexes lie outside the three registered scenes. The valid load at the end matters
    /// most: a failed request, by index or by name, must not leave the loader marked as busy.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_index_is_logged_and_the_loader_stays_ready(int index)
    {
        using var log = Log.Capture();
        _loader.LoadScene(index);
        Assert.False(_loader.IsLoading);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"build index {index}"));
        _loader.LoadScene("Nowhere");
        Assert.False(_loader.IsLoading);
        _loader.LoadScene("Second");
        _host.RunFor(3f);
        Assert.Equal("Second", Active);
    }

    [Fact]
    public void The_progress_popup_fills_its_slider_and_closes_once_the_new_scene_shows()
    {
        var canvas = SceneObject.CreateUI("Popups");
        canvas.AddComponent<Canvas>();
        var gui = canvas.AddComponent<GuiController>();
        // The canvas and its controller must survive the change of scene, because the last
        // assertion asks the same controller whether the popup has closed.
        SceneObject.KeepAcrossLoads(canvas);
        var progressBp = new Blueprint("Progress", root =>
        {
            var inner = TestPopups.Popup("progress").Create(root);
            inner.rectTransform!.Stretch();
            root.rectTransform!.Stretch();
            var p = root.AddComponent<PopUpsController>();
            var f = root.AddComponent<GuiFader_v2>();
            f.guiPanel = inner.rectTransform;
            var bar = SceneObject.CreateUI("Bar", inner);
            var fill = bar.AddComponent<Image>();
            fill.type = Image.Type.Filled;
            bar.AddComponent<SimpleSlider>().fillImage = fill;
        });
        // Has to be set before LoadScene, which opens the popup at once: the next lines already
        // find it in the controller without a frame in between.
        _loader.LoadGroupPrefab = Prefabs.Make<PopUpsController>(progressBp, canvas);
        _host.Step();

        _loader.LoadScene(1);
        Assert.False(gui.HasNoPopUp);
        var slider = gui.GetAllPopUps()[0].GetComponentInChildren<SimpleSlider>()!;
        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { _host.Step(); seen.Add(slider.FillAmount); }
        // A value strictly inside the range proves that the bar moves through the middle and
        // doesn't jump from empty to full.
        Assert.Contains(seen, v => v > 0.3f && v < 0.9f);
        Assert.Equal("First", Active); // held back, the bar full, for a second
        _host.RunFor(2f);
        Assert.Equal("Second", Active);
        Assert.True(gui.HasNoPopUp);
    }

    /// <summary>
    /// The finished scene is waiting for the loader's pause to end. With the loader gone nothing
    /// would end that pause, so destroying it must release the scene, here within two frames and
    /// not after the rest of the second.
    /// </summary>
    [Fact]
    public void A_loader_destroyed_while_the_scene_is_held_back_lets_it_show()
    {
        _loader.LoadScene(1);
        _host.RunFor(0.8f); // the bar is full and the second's pause runs
        Assert.Equal("First", Active);
        SceneObject.Destroy(_loader.sceneObject);
        _host.Step();
        _host.Step();
        Assert.Equal("Second", Active);
    }

    /// <summary>
    /// The helper is given no reference to the loader, yet the fixture's own loader is the one that
    /// starts. The checks at 0.4 s and 0.6 s bracket the 0.5 s delay.
    /// </summary>
    [Fact]
    public void The_scene_load_helper_loads_on_its_own_after_its_delay()
    {
        var helper = new SceneObject("Helper").AddComponent<SceneLoadHelper>();
        helper.autoLoad = true;
        helper.autoLoadDelay = 0.5f;
        helper.autoLoadSceneIndex = 1;
        _host.RunFor(0.4f);
        Assert.False(_loader.IsLoading);
        _host.RunFor(0.2f);
        Assert.True(_loader.IsLoading);
        Assert.Equal("First", SceneLoader.GetCurrentSceneName());
        _host.RunFor(3f);
        Assert.Equal(1, SceneLoader.GetCurrentSceneBuildIndex());
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}

public class ScreenScalerTests : IDisposable
{
    private readonly HeadlessHost _host = new(ScreenOrientation.Portrait);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected values fit r = (w / h) / 0.75. For 540 x 960 that is 0.5625 / 0.75 = 0.75, and
    /// for 960 x 540 it is 1.7778 / 0.75 = 2.3704. A blend of 0 gives the smaller of r and 1, a
    /// blend of 1 the larger.
    /// </summary>
    [Theory]
    [InlineData(0f, 540, 960, 0.75f)]   // narrower than designed: by r
    [InlineData(0f, 960, 540, 1f)]      // wider: 1
    [InlineData(1f, 540, 960, 1f)]      // and the reverse
    [InlineData(1f, 960, 540, 2.3703704f)]
    public void The_scale_fits_width_or_height_by_the_blend(float heightWidth, int w, int h, float expected)
    {
        Screen.SetSize(w, h);
        var s = new SceneObject("Scaled").AddComponent<SceneScaler>();
        s.Height_Width = heightWidth;
        s.Apply();
        Assert.Equal(expected, s.sc, 4);
        Assert.Equal(new Vector3(expected), s.transform.localScale);
    }

    [Fact]
    public void An_offset_with_equal_ratios_stays_put_instead_of_dividing_by_zero()
    {
        using var log = Log.Capture();
        var o = new SceneObject("Offset").AddComponent<AutoOffset>();
        o.baseRatio = 1f;
        o.lerpRatio = 1f;
        o.lerpOffset = new Vector2(100, 0);
        o.Apply();
        // The offset is divided by lerpRatio - baseRatio, which is zero here, so Apply leaves the
        // position alone and logs one warning.
        Assert.Equal(Vector3.Zero, o.transform.localPosition);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);

        o.lerpRatio = 2f;
        o.Apply();
        Assert.True(float.IsFinite(o.transform.localPosition.X));
        // The screen's ratio of 0.5625 lies outside the span from 1 to 2, and the result is
        // extrapolated, not clamped: -0.4375 * 100 = -43.75.
        Assert.Equal(((540f / 960f) - 1f) / (2f - 1f) * 100f, o.transform.localPosition.X, 3);
    }
}
