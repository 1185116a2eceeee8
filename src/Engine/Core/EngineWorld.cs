namespace Tovabell.Engine;

/// <summary>
/// One running engine: its scene objects, time, routines, delayed calls, tweens, physics, audio,
/// input, settings, log and main-thread queue. Each host and each test makes its own, so two
/// worlds never share state. The static front doors (<see cref="Time"/>, <see cref="SceneManager"/>,
/// finds, routines) reach the world that is current on the calling flow.
/// </summary>
public sealed class EngineWorld : IDisposable
{
    // Flows with the caller (tests on the thread pool, work started with Task.Run), so a worker
    // posting results reaches the world that started it.
    private static readonly AsyncLocal<EngineWorld?> Local = new();
    private static EngineWorld? _process;
    private static readonly object ProcessGate = new();

    internal readonly Lifecycle core;
    internal readonly TimeState time = new();
    internal readonly InputFrame input = new();
    internal readonly ScreenState screen = new();
    internal readonly SceneState scenes = new();
    internal readonly ClockState clock = new();
    internal readonly TweenRunner tweens;
    internal readonly PhysicsState physics;
    internal readonly AudioState audio;
    internal readonly SettingsStore settings = new();
    internal readonly LogState log = new();
    public MainThreadQueue mainThread { get; }
    /// <summary>Moves on any change of hierarchy, activation or layout (the UI raycast list follows it).</summary>
    internal int layoutVersion = 1;

    private object?[] _slots = new object?[32];
    private static int _slotCount;

    /// <summary>Who the engine runs for: the name in messages, the window title, the data folder.</summary>
    public AppIdentity identity { get; }

    public EngineWorld(AppIdentity? identity = null)
    {
        this.identity = identity ?? AppIdentity.Default;
        settings.appName = this.identity.name;
        core = new Lifecycle(this);
        tweens = new TweenRunner(this);
        physics = new PhysicsState(this);
        audio = new AudioState(this);
        mainThread = new MainThreadQueue(this);
    }

    /// <summary>Told when code reaches for a world on a flow that entered none (the test suite, where nothing should).</summary>
    internal static Action? processFallback;

    /// <summary>
    /// Where a flow entered no world, each thread gets one of its own instead of sharing the
    /// process's (the test suite, whose classes run side by side).
    /// </summary>
    internal static bool worldPerThread;

    [ThreadStatic] private static EngineWorld? _threadWorld;

    /// <summary>The world of the calling flow; a process-wide one is made on first use.</summary>
    public static EngineWorld Current
    {
        get
        {
            var w = Local.Value;
            if (w != null) return w;
            processFallback?.Invoke();
            if (worldPerThread) return _threadWorld ??= new EngineWorld();
            return _process ?? MakeProcessWorld();
        }
    }

    private static EngineWorld MakeProcessWorld()
    {
        lock (ProcessGate) return _process ??= new EngineWorld();
    }

    /// <summary>
    /// Makes this world current for the calling flow (and what it starts). With
    /// <paramref name="processWide"/> it also becomes the world of every thread that has none
    /// (the desktop program's one world).
    /// </summary>
    public EngineWorld Enter(bool processWide = false)
    {
        Local.Value = this;
        if (processWide)
            lock (ProcessGate) _process = this;
        return this;
    }

    public bool isCurrent => ReferenceEquals(Current, this);

    /// <summary>Whether <see cref="Dispose"/> has run (the world is no longer used).</summary>
    public bool isDisposed => _disposed;

    /// <summary>Per-world state of a module outside the engine core (services, game singletons).</summary>
    public T Get<T>() where T : class, new()
    {
        var slots = Slots(Slot<T>.Index);
        return (T)(slots[Slot<T>.Index] ??= new T());
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal PerWorld<T>.Holder SlotAt<T>(int index, PerWorld<T> owner)
    {
        var slots = Slots(index);
        return (PerWorld<T>.Holder)(slots[index] ??= owner.MakeHolder());
    }

    private object?[] Slots(int index)
    {
        var slots = _slots;
        if (index < slots.Length) return slots;
        Array.Resize(ref _slots, Math.Max(index + 1, slots.Length * 2));
        return _slots;
    }

    private static class Slot<T>
    {
        public static readonly int Index = NewSlot();
    }

    /// <summary>Runs one frame: the phases of <see cref="FrameOrder"/>, in that order.</summary>
    public void Tick(double dt, InputState snapshot, DrawList? draw = null)
    {
        var frame = new FrameContext(dt, snapshot, draw);
        tickStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        scenes.loadedThisFrame = false;
        foreach (var phase in FrameOrder.Phases)
        {
            phaseStarting?.Invoke(phase.name);
            try { phase.run(this, frame); }
            catch (Exception ex) { core.Report(ex, $"frame phase {phase.name}"); }
        }
    }

    /// <summary>Whether a frame that loads a scene leaves drawing it to the next frame (the window's host).</summary>
    internal bool holdsFrameAfterSceneLoad;

    /// <summary>The last frame loaded a scene and drew nothing: the host keeps showing what it showed.</summary>
    internal bool frameHeld;

    /// <summary>Frames held in a row; past <see cref="MostFramesHeld"/> the draw waits for the labels instead.</summary>
    internal int heldFrames;

    internal const int MostFramesHeld = 6;

    /// <summary>
    /// How long a held frame's work may take, its wait for the labels being painted included (no
    /// present paces it): a frame that already spent this on its own work does not wait.
    /// </summary>
    internal static readonly TimeSpan HeldFrameWait = TimeSpan.FromMilliseconds(12);

    /// <summary>When this frame's tick began (a stopwatch timestamp).</summary>
    internal long tickStartedAt;

    /// <summary>What is left of <see cref="HeldFrameWait"/> after the frame's work so far.</summary>
    internal TimeSpan HeldFrameWaitLeft()
    {
        var left = HeldFrameWait - System.Diagnostics.Stopwatch.GetElapsedTime(tickStartedAt);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Told the name of each phase as it starts (tests pin the order with it).</summary>
    internal Action<string>? phaseStarting;

    /// <summary>Throws away every object and lets go of the settings folder; the world is not used again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The front doors reach the current world, so this one is current while it winds down.
        var previous = Local.Value;
        Local.Value = this;
        try
        {
            core.ThrowAway();
            tweens.Clear();
            audio.StopAll();
            settings.Reset();
            log.CloseFile();
        }
        finally
        {
            Local.Value = ReferenceEquals(previous, this) ? null : previous;
            lock (ProcessGate)
                if (ReferenceEquals(_process, this)) _process = null;
        }
    }

    private bool _disposed;
}

/// <summary>What the host hands to one frame.</summary>
internal readonly record struct FrameContext(double dt, InputState input, DrawList? draw);

/// <summary>
/// The program the engine runs for. The desktop program passes its own; the engine's messages,
/// window title and data folder come from here.
/// </summary>
/// <param name="name">Shown in messages ("… is already running").</param>
/// <param name="commandName">Starts the program's lines on stderr.</param>
/// <param name="windowTitle">The window's title.</param>
/// <param name="dataFolderName">The folder under the user's data home.</param>
/// <param name="dataFolderVariable">The environment variable that moves the data folder.</param>
public sealed record AppIdentity(string name, string commandName, string windowTitle, string dataFolderName, string dataFolderVariable)
{
    /// <summary>A neutral identity for hosts that don't say (tests, tools).</summary>
    public static AppIdentity Default { get; } = new("The game", "game", "Game", "game", "GAME_DATA_DIR");
}
