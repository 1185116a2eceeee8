/*
 * Checks two loops: ImageLooper, which shows one of several images at a time, and AnimationLoop,
 * which swaps the sprites of a single image. Looper returns its object inactive, so a test decides
 * when the cycle begins, while Frames returns an active one whose loop starts on the next host
 * step. Shown turns the state of the images into a short string, so a test can compare a whole
 * sequence at once.
 */
using Tovabell.Engine;
using static Tovabell.Tests.Game.Effects.Fx;

namespace Tovabell.Tests.Game.Effects;

public class ImageLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };

    public void Dispose() => _host.Dispose();

    /// <summary>A looper on an inactive background with three images; activate its object to enable it.</summary>
    private (ImageLooper looper, Image[] images) Looper()
    {
        var bg = Image(Canvas(), "Background");
        var images = new[] { Image(bg.sceneObject, "A"), Image(bg.sceneObject, "B"), Image(bg.sceneObject, "C") };
        foreach (var i in images) i.sceneObject.SetActive(false);
        // Switched off before the component is added, so that the images are assigned before it is
        // first enabled.
        bg.sceneObject.SetActive(false);
        var looper = bg.sceneObject.AddComponent<ImageLooper>();
        looper.images = images;
        return (looper, images);
    }

    /// <summary>
    /// One character for each image: a dash if its object is inactive, 1 if the image is enabled, 0
    /// if it is not. "010" means that all three objects are active and only B is visible.
    /// </summary>
    private static string Shown(Image[] images)
        => string.Concat(images.Select(i => !i.sceneObject.activeSelf ? "-" : i.enabled ? "1" : "0"));

    [Fact]
    public void Enabling_shows_the_first_image_at_once_and_moves_on_every_interval()
    {
        var (looper, images) = Looper();
        looper.sceneObject.SetActive(true);
        var seen = new List<string> { Shown(images) };
        // 0.99 s and 0.01 s lie on either side of the first change and pin it to 1 s.
        foreach (var t in new[] { 0.99f, 0.01f, 1f, 1f })
        {
            _host.RunFor(t);
            seen.Add(Shown(images));
        }
        Assert.Equal(new[] { "100", "100", "010", "001", "100" }, seen);
    }

    [Fact]
    public void Disabling_hides_every_image_and_enabling_again_goes_on_after_the_last_shown()
    {
        var (looper, images) = Looper();
        looper.sceneObject.SetActive(true);
        // At 1.5 s B is showing, since the change at 1 s. The 3 s spent disabled must not advance
        // the cycle, so C comes next.
        _host.RunFor(1.5f);
        looper.enabled = false;
        Assert.Equal("---", Shown(images));
        _host.RunFor(3f);
        looper.enabled = true;
        Assert.Equal("001", Shown(images));
    }

    [Fact]
    public void A_second_start_runs_no_second_cycle_and_a_stop_freezes_the_images()
    {
        var (looper, images) = Looper();
        looper.sceneObject.SetActive(true);
        _host.RunFor(0.5f);
        // A start while running is ignored: it neither moves on to B nor begins the second anew,
        // so the change still comes at 1 s and not at 1.5 s.
        looper.StartLoop();
        Assert.Equal("100", Shown(images));
        _host.RunFor(0.5f);
        Assert.Equal("010", Shown(images));
        looper.StopLoop();
        _host.RunFor(2f);
        Assert.Equal("010", Shown(images));
        // After a stop, a start moves on at once to the image after the frozen one.
        looper.StartLoop();
        Assert.Equal("001", Shown(images));
    }

    /// <summary>
    /// The set callback runs before any host step, so its settings are in place when the loop
    /// starts. A count of zero gives an empty list, not null.
    /// </summary>
    private (AnimationLoop loop, Image image) Frames(int count, Action<AnimationLoop>? set = null)
    {
        var img = Image(Canvas(), "Picture", sprite: Sprite("none"));
        var loop = img.sceneObject.AddComponent<AnimationLoop>();
        loop.sprites = Enumerable.Range(0, count).Select(i => Sprite($"f{i}")).ToList();
        set?.Invoke(loop);
        return (loop, img);
    }

    [Fact]
    public void A_pass_shows_each_frame_for_a_tenth_then_holds_the_last_one_for_the_pause()
    {
        var (_, img) = Frames(5);
        _host.Step(); // the start: the first frame at once
        var shown = new List<(float at, string frame)> { (0f, img.sprite!.name) };
        for (int i = 1; i <= 200; i++)
        {
            _host.Step();
            if (img.sprite!.name != shown[^1].frame) shown.Add((i * 0.01f, img.sprite.name));
        }
        // Five frames of 0.1 s and a pause of 1 s bring f0 back at 1.5 s. The 2 s recorded reach
        // further into the second pass, so only the first seven entries are compared.
        Assert.Equal(new[] { "f0", "f1", "f2", "f3", "f4", "f0", "f1" }, shown.Select(s => s.frame).Take(7));
        Assert.Equal(0.4f, shown[4].at, 2);
        Assert.Equal(1.5f, shown[5].at, 2); // the fifth frame stays 1.1 s in all
    }

    [Fact]
    public void Clearing_loop_forever_lets_the_pass_and_pause_finish_and_stops_on_the_last_frame()
    {
        var (loop, img) = Frames(3);
        _host.Step();
        // At 0.15 s f1 is showing. Clearing the flag now does not cut the pass short, and 5 s
        // would hold several passes of 1.3 s if it went on.
        _host.RunFor(0.15f);
        loop.loopForever = false;
        _host.RunFor(5f);
        Assert.Equal("f2", img.sprite!.name);

        loop.loopForever = true;
        loop.Restart();
        Assert.Equal("f0", img.sprite!.name);
        _host.RunFor(0.1f);
        // Unlike the cleared flag, StopAnimation ends the pass at once, so f1 stays.
        loop.StopAnimation();
        _host.RunFor(2f);
        Assert.Equal("f1", img.sprite!.name);
    }

    [Fact]
    public void Without_frames_it_warns_and_with_loop_forever_off_from_the_start_it_shows_nothing()
    {
        using var log = Log.Capture();
        var (_, empty) = Frames(0);
        _host.Step();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "AnimationLoop: Missing sprites or Image reference.");
        Assert.Equal("none", empty.sprite!.name);

        // The flag is cleared before the loop starts, so not even the first frame replaces the
        // original sprite.
        var (_, idle) = Frames(3, l => l.loopForever = false);
        _host.RunFor(1f);
        Assert.Equal("none", idle.sprite!.name);
    }
}
