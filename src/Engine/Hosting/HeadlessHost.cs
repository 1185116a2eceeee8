using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Runs scenes with no window on a manual clock: tests step time, click objects by path or name,
/// and read the state. Each host starts from a clean engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly InputState _input = new();
    private readonly InputInjector _injector = new();
    private readonly DrawList _drawList = new();

    /// <summary>Seconds per frame for <see cref="RunFor"/> and <see cref="RunUntil"/>.</summary>
    public float frameTime = 1f / 60f;

    /// <summary>The wall clock, moved along with frame time.</summary>
    public ManualWallClock Clock { get; }

    /// <summary>The engine world this host runs.</summary>
    public EngineWorld World { get; }

    public HeadlessHost(ScreenOrientation orientation = ScreenOrientation.LandscapeRight, int seed = 12345,
        string? dataDir = null, DateTime? wallClockUtc = null, AppIdentity? identity = null)
    {
        World = new EngineWorld(identity).Enter();
        if (dataDir != null)
        {
            var r = Settings.Open(dataDir);
            if (!r.Ok) throw new InvalidOperationException(r.Error);
        }
        else Settings.OpenInMemory();
        Rng.Seed(seed);
        Clock = new ManualWallClock(wallClockUtc ?? new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        DeviceClock.Source = Clock;
        Screen.ResizeRequested = (w, h) => Screen.SetSize(w, h);
        Screen.orientation = orientation;
        Screen.ApplyPendingOrientation();
    }

    public InputState input => _input;

    /// <summary>Builds a registered scene at once (as a host does at boot).</summary>
    public void Load(string sceneName)
    {
        var s = SceneManager.GetScene(sceneName) ?? throw new ArgumentException($"No scene named '{sceneName}' is registered.");
        SceneManager.LoadNow(s);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float? dt = null)
    {
        float d = dt ?? frameTime;
        Clock.Advance(TimeSpan.FromSeconds(d));
        var snapshot = new InputState();
        snapshot.CopyFrom(_input);
        _injector.Apply(snapshot);
        World.Tick(d, snapshot);
        // The last scripted position stays where the pointer was left.
        _input.PointerPosition = snapshot.PointerPosition;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds)
    {
        double remaining = seconds;
        while (remaining > 1e-9)
        {
            float d = (float)Math.Min(frameTime, remaining);
            Step(d);
            remaining -= d;
        }
    }

    /// <summary>Runs frames until the condition holds; throws with <paramref name="what"/> on timeout.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string? what = null)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited >= timeoutSeconds)
                throw new TimeoutException($"Timed out after {timeoutSeconds:0.###} s waiting for {what ?? "the condition"}.");
            Step();
            waited += frameTime;
        }
    }

    /// <summary>Finds an active object by path or name, or throws saying which.</summary>
    public SceneObject Find(string pathOrName)
        => InputInjector.Resolve(pathOrName) ?? throw new InvalidOperationException($"No active object '{pathOrName}' in scene {SceneManager.activeScene?.name}.");

    /// <summary>Clicks the object's centre through the normal pointer path (two frames).</summary>
    public void Click(string pathOrName) => Click(Find(pathOrName));

    public void Click(SceneObject target)
    {
        ClickAt(InputInjector.ScreenPointOf(target));
    }

    public void ClickAt(Vector2 screen)
    {
        _injector.QueueClick(screen);
        Step();
        Step();
    }

    /// <summary>Taps the object's centre: press and release arrive within one frame.</summary>
    public void Tap(string pathOrName)
    {
        _injector.QueueTap(InputInjector.ScreenPointOf(Find(pathOrName)));
        Step();
        Step();
    }

    public void PressKey(Key key)
    {
        _injector.QueueKey(key);
        Step();
        Step();
    }

    /// <summary>Holds the pointer on an object for <paramref name="seconds"/>, then releases it.</summary>
    public void Hold(string pathOrName, float seconds)
    {
        _injector.QueuePress(InputInjector.ScreenPointOf(Find(pathOrName)));
        Step();
        RunFor(seconds);
        _injector.QueueRelease();
        Step();
    }

    /// <summary>What the frame would draw (for drawing tests).</summary>
    public DrawList Render()
    {
        _drawList.Clear();
        FrameRenderer.Build(_drawList);
        return _drawList;
    }

    public void Dispose() => World.Dispose();
}
