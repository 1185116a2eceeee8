namespace Tovabell.Engine;

/// <summary>How the desktop host runs: from the command line.</summary>
public sealed class HostOptions
{
    public string? DataDir;
    public string? Scene;
    public int? Seed;
    public string? ScreenshotFile;
    public float ScreenshotAt = 1f;
    public float? QuitAfter;
    public List<ScriptStep>? Script;
    public bool Verbose;
    public bool Stats;
}

/// <summary>
/// The windowed frame loop: polls the window, feeds input, ticks the engine, draws, and turns
/// window focus, minimise and close into the game's focus, pause and quit callbacks.
/// </summary>
public sealed class DesktopHost
{
    private readonly IPlatform _platform;
    private readonly HostOptions _options;
    private readonly InputInjector _injector = new();
    private readonly DrawList _drawList = new();
    private readonly FrameStats? _stats;

    /// <summary>Seconds from process start to the first drawn frame (for benchmarks).</summary>
    public double? FirstFrameSeconds { get; private set; }

    private readonly EngineWorld _world;
    private volatile bool _quitRequested;

    /// <summary>
    /// Asks the frame loop to end as the close button does (quit callbacks, settings saved, lock
    /// released). Safe from any thread: the loop sees it at its next frame.
    /// </summary>
    public void RequestQuit() => _quitRequested = true;

    public DesktopHost(IPlatform platform, HostOptions options, EngineWorld world)
    {
        _platform = platform;
        _options = options;
        _world = world;
        // building a scene and drawing it for the first time go in two frames
        world.holdsFrameAfterSceneLoad = true;
        if (options.Stats)
        {
            _stats = new FrameStats();
            world.phaseStarting += _stats.PhaseStarting;
            _process = System.Diagnostics.Process.GetCurrentProcess();
            _lastCpu = _process.TotalProcessorTime;
        }
    }

    private readonly System.Diagnostics.Process? _process;
    private TimeSpan _lastCpu;

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run(string firstScene, Func<double>? processClock = null) => Run(firstScene, processClock, null, null);

    /// <summary>
    /// As <see cref="Run(string, Func{double}?)"/>, with the window opened as <paramref name="openAs"/>
    /// while <paramref name="contentReady"/> (the game registering its scenes on a worker) finishes:
    /// the first scene is looked up once it has, and the window turned if its orientation differs.
    /// A failed registration is thrown here.
    /// </summary>
    public int Run(string firstScene, Func<double>? processClock, Task? contentReady, ScreenOrientation? openAs)
    {
        if (contentReady == null && Find(firstScene) == null) return 2;
        Preparation.ExpectFirstFrame();
        try { return RunLoop(firstScene, processClock, contentReady, openAs); }
        finally { Preparation.Reset(); }
    }

    private SceneInfo? Find(string name)
    {
        var scene = SceneManager.GetScene(name);
        if (scene == null)
            Console.Error.WriteLine($"{_world.identity.commandName}: no scene named '{name}'. Known scenes: {string.Join(", ", SceneManager.Scenes.Select(s => s.name))}");
        return scene;
    }

    private int RunLoop(string firstScene, Func<double>? processClock, Task? contentReady, ScreenOrientation? openAs)
    {
        var orientation = contentReady == null ? SceneManager.GetScene(firstScene)!.orientation ?? Screen.orientation : openAs ?? Screen.orientation;
        var (w, h) = Screen.SizeFor(orientation);
        _platform.TargetAspect = (float)w / h;
        _platform.Open(w, h, _world.identity.windowTitle);
        contentReady?.GetAwaiter().GetResult();

        if (Find(firstScene) is not { } scene)
        {
            Shutdown();
            return 2;
        }
        if (scene.orientation is { } wanted && wanted != orientation)
        {
            // guessed wrong while the content registered: turn the window before anything is drawn
            orientation = wanted;
            (w, h) = Screen.SizeFor(orientation);
            _platform.TargetAspect = (float)w / h;
            _platform.Resize(w, h);
        }
        Screen.ResizeRequested = (nw, nh) =>
        {
            // a turn keeps the scale the player gave the window, only the aspect swaps
            var (cw, ch) = _platform.ScreenSize;
            var (kw, kh) = Screen.SizeKeepingScale(nw >= nh ? ScreenOrientation.LandscapeRight : ScreenOrientation.Portrait, cw, ch);
            _platform.TargetAspect = (float)nw / nh;
            _platform.Resize(kw, kh);
            var s = _platform.ScreenSize;
            Screen.SetSize(s.Width, s.Height);
        };
        Screen.orientation = orientation;
        Screen.ApplyPendingOrientation();
        {
            var s = _platform.ScreenSize;
            Screen.SetSize(s.Width, s.Height);
        }

        SceneManager.LoadNow(scene);
        // the first scene's start is a scene change too
        _stats?.SceneLoaded();

        ScriptPlayer? script = _options.Script != null
            ? new ScriptPlayer(_options.Script, _injector, path => Screenshot(path)) : null;
        bool screenshotTaken = false;
        int exitCode = 0;
        bool focused = true, minimized = false, firstDrawn = false;
        var input = new InputState();
        double last = _platform.Now;

        while (true)
        {
            var ev = _platform.PollEvents();
            if (ev.CloseRequested || Runtime.quitRequested || _quitRequested) break;

            // Focus callbacks only on change, never at launch; minimise pauses after focus is lost.
            if (ev.Minimized && !minimized)
            {
                if (focused) { focused = false; Runtime.NotifyFocus(false); }
                minimized = true;
                Runtime.NotifyPause(true);
            }
            else if (!ev.Minimized && minimized)
            {
                minimized = false;
                if (ev.Focused) { focused = true; Runtime.NotifyFocus(true); }
                Runtime.NotifyPause(false);
                last = _platform.Now; // no time passes while minimised
            }
            else if (ev.Focused != focused)
            {
                focused = ev.Focused;
                Runtime.NotifyFocus(focused);
            }

            if (minimized)
            {
                Thread.Sleep(50);
                continue;
            }

            double now = _platform.Now;
            double dt = now - last;
            last = now;
            var size = _platform.ScreenSize;
            Screen.SetSize(size.Width, size.Height);
            // A window grown past what the art was painted for gets it painted again, behind the frames.
            if (Painter.ArtScaleFor(size.Width, size.Height) > Painter.ArtScale)
                _ = Painter.RaiseArtScale(Painter.ArtScaleFor(size.Width, size.Height));

            _platform.ReadInput(input);
            _injector.Apply(input);
            _drawList.Clear();
            _world.Tick(dt, input, _drawList);
            long tickEnd = System.Diagnostics.Stopwatch.GetTimestamp();

            if (_stats != null)
            {
                var cpu = _process!.TotalProcessorTime;
                _stats.RecordCpu((cpu - _lastCpu).TotalMilliseconds);
                _lastCpu = cpu;
                _stats.Record(dt, _drawList, _platform.TextureMemoryBytes, _platform.DrawCalls);
                if (_world.scenes.loadedThisFrame) _stats.SceneLoaded();
                if (!_world.frameHeld) _stats.Draw(_drawList, now);
            }
            // A frame that only built a scene keeps the window's picture; the next one draws it.
            if (!_world.frameHeld) _platform.Render(_drawList);
            _stats?.RecordWork(tickEnd, System.Diagnostics.Stopwatch.GetElapsedTime(tickEnd).TotalMilliseconds, _world.frameHeld, Time.unscaledTimeAsDouble);
            if (!firstDrawn && !_world.frameHeld)
            {
                firstDrawn = true;
                if (processClock != null) FirstFrameSeconds = processClock();
                Preparation.FirstFrameDrawn();
            }

            double gameTime = Time.unscaledTimeAsDouble;
            // a held frame shows the previous picture: screenshots and script steps wait for the next
            if (_options.ScreenshotFile != null && !screenshotTaken && !_world.frameHeld && gameTime + 1e-9 >= _options.ScreenshotAt)
            {
                screenshotTaken = true;
                if (!Screenshot(_options.ScreenshotFile)) { exitCode = 1; break; }
                if (script == null && _options.QuitAfter == null) break;
            }
            if (script != null && !_world.frameHeld)
            {
                if (!script.Advance(gameTime))
                {
                    Console.Error.WriteLine($"{_world.identity.commandName}: {script.Error}");
                    exitCode = 1;
                    break;
                }
                if (script.QuitRequested) break;
            }
            // (never before a frame is on the window: a start timed to its first frame must draw one)
            if (_options.QuitAfter is { } qa && gameTime + 1e-9 >= qa && firstDrawn) break;
        }

        if (_stats != null) Console.Error.WriteLine($"{_world.identity.commandName}: " + _stats.FinalSummary());
        // Art and sounds still waiting to be prepared are not wanted now.
        Preparation.Stop();
        Shutdown();
        return exitCode;
    }

    private bool Screenshot(string path)
    {
        bool ok = _platform.SaveScreenshot(path);
        if (ok) Log.Info($"Screenshot written: {path}");
        else Console.Error.WriteLine($"{_world.identity.commandName}: could not write screenshot '{path}'");
        return ok;
    }

    private void Shutdown()
    {
        Runtime.Quit();
        Settings.Close();
        _platform.Dispose();
    }
}
