using System.Collections;

namespace Tovabell.Engine;

/// <summary>
/// The front door to the current world's lifecycle (objects, routines, delayed calls, quit).
/// The frame itself is <see cref="EngineWorld.Tick"/>, in the order of <see cref="FrameOrder"/>.
/// </summary>
public static class Runtime
{
    private static Lifecycle L => EngineWorld.Current.core;

    /// <summary>Raised for every exception a callback throws (crash reporting listens).</summary>
    public static event Action<Exception, string>? UnhandledException
    {
        add => L.UnhandledException += value;
        remove => L.UnhandledException -= value;
    }

    public static bool isQuitting => L.isQuitting;
    public static bool quitRequested => L.quitRequested;

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void RequestQuit() => L.RequestQuit();

    internal static void Safe(Action a, string context) => L.Safe(a, context);

    /// <summary>Logs a callback's exception and hands it to crash reporting; the loop goes on.</summary>
    public static void Report(Exception ex, string context) => L.Report(ex, context);

    internal static List<SceneObject> roots => L.roots;
    internal static void Register(SceneObject o) => L.Register(o);
    internal static IEnumerable<SceneObject> AllObjects(bool includeInactive) => L.AllObjects(includeInactive);

    /// <summary>Objects built inside the scope get their creation callbacks when it closes.</summary>
    public static IDisposable BeginBuild() => L.BeginBuild();
    public static bool isBuilding => L.isBuilding;

    internal static void OnComponentAdded(Component c) => L.OnComponentAdded(c);
    internal static void TryEnable(Component c) => L.TryEnable(c);
    internal static void TryDisable(Component c) => L.TryDisable(c);
    internal static void ActivateTree(SceneObject o) => L.ActivateTree(o);
    internal static void DeactivateTree(SceneObject o) => L.DeactivateTree(o);
    internal static void QueueDestroy(object target) => L.QueueDestroy(target);
    internal static void DestroyLater(SceneObject o, float delay) => L.DestroyLater(o, delay);
    internal static void DestroyNow(SceneObject o) => L.DestroyNow(o);

    internal static Routine StartRoutine(Component owner, IEnumerator body) => L.StartRoutine(owner, body);
    internal static void StopRoutine(Routine? r) => L.StopRoutine(r);
    internal static void StopAllRoutines(Component owner) => L.StopAllRoutines(owner);

    internal static void ScheduleInvoke(Component owner, string method, float delay, float repeat) => L.ScheduleInvoke(owner, method, delay, repeat);
    internal static void CancelInvoke(Component owner, string? method) => L.CancelInvoke(owner, method);
    internal static bool IsInvoking(Component owner, string? method) => L.IsInvoking(owner, method);

    internal static bool inEndOfFrame => L.inEndOfFrame;
    internal static void UnloadSceneObjects() => L.UnloadSceneObjects();

    public static void NotifyFocus(bool hasFocus) => L.NotifyFocus(hasFocus);
    public static void NotifyPause(bool paused) => L.NotifyPause(paused);

    /// <summary>Quit: quit callbacks, then every object disabled and destroyed, then settings saved.</summary>
    public static void Quit() => L.Quit();

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static (int objects, int components, int routines, int invokes) Stats() => L.Stats();

    /// <summary>Runs one frame of the current world (hosts call <see cref="EngineWorld.Tick"/> on their own).</summary>
    public static void Tick(double dt, InputState input) => EngineWorld.Current.Tick(dt, input);

    /// <summary>Runs <paramref name="work"/> on the main loop of the current world, from any thread.</summary>
    public static void Post(Action work, string context = "main-thread work") => EngineWorld.Current.mainThread.Post(work, context);
}
