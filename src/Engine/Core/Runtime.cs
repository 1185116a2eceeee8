using System.Collections;
using System.Reflection;

namespace Tovabell.Engine;

/// <summary>
/// The engine's frame loop and lifecycle bookkeeping. Hosts call <see cref="Tick"/> once per frame;
/// the order inside a frame is: input, pending starts, each-frame callbacks, routines, delayed
/// calls, tweens, late pass, end of frame (end-of-frame routines, destroys, scene load).
/// </summary>
public static class Runtime
{
    internal static readonly List<SceneObject> roots = new();
    private static readonly List<Component> UpdateList = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Routine> Routines = new();
    private static readonly List<InvokeEntry> Invokes = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly List<(SceneObject obj, double due)> TimedDestroys = new();
    private static int _buildDepth;
    private static readonly List<SceneObject> BuildCreated = new();
    private static readonly List<Component> BuildAdded = new();
    private static int _componentOrder;
    private static bool _inEndOfFrame;
    /// <summary>Float frame times add up with rounding; a due time this close counts as reached.</summary>
    private const double TimeEpsilon = 1e-5;

    /// <summary>Raised for every exception a callback throws (crash reporting listens).</summary>
    public static event Action<Exception, string>? UnhandledException;

    /// <summary>Extra per-frame work by phase (tweens, UI events), registered by engine modules.</summary>
    public static event Action? InputPhase, TweenPhase, AfterFrame;

    public static bool isQuitting { get; private set; }
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void RequestQuit() => quitRequested = true;

    // ---- reset (tests, hosts) ----

    /// <summary>Throws away every object and every piece of engine state.</summary>
    public static void Reset()
    {
        // Old objects read as destroyed, so statics left pointing at them fail Exists().
        foreach (var r in roots.ToArray())
        {
            try { MarkDestroyed(r); } catch (Exception ex) { Log.Exception(ex, "reset"); }
        }
        roots.Clear();
        UpdateList.Clear();
        PendingStart.Clear();
        Routines.Clear();
        Invokes.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        BuildCreated.Clear();
        BuildAdded.Clear();
        _buildDepth = 0;
        _inEndOfFrame = false;
        isQuitting = false;
        quitRequested = false;
        UnhandledException = null;
        InputPhase = null;
        TweenPhase = null;
        AfterFrame = null;
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        SceneManager.Reset();
        DeviceClock.Reset();
        PointerEvents.Reset();
        ResetHooks?.Invoke();
    }

    /// <summary>Engine modules with static state add their own reset here.</summary>
    public static event Action? ResetHooks;

    internal static void Safe(Action a, string context)
    {
        try { a(); }
        catch (Exception ex) { Report(ex, context); }
    }

    /// <summary>Logs a callback's exception and hands it to crash reporting; the loop goes on.</summary>
    public static void Report(Exception ex, string context)
    {
        var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Exception(inner, context);
        try { UnhandledException?.Invoke(inner, context); } catch { /* a broken reporter must not break the loop */ }
    }

    // ---- objects ----

    internal static void Register(SceneObject o)
    {
        if (_buildDepth > 0) BuildCreated.Add(o);
    }

    /// <summary>Every live object in hierarchy order (roots in creation order, depth-first).</summary>
    internal static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.isDestroyed) continue;
            if (!includeInactive && !o.activeSelf) continue;
            yield return o;
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }

    /// <summary>Objects built inside the scope get their creation callbacks when it closes.</summary>
    public static IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope();
    }

    private sealed class BuildScope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _buildDepth--;
            if (_buildDepth == 0) FinishBuild();
        }
    }

    public static bool isBuilding => _buildDepth > 0;

    private static void FinishBuild()
    {
        var created = BuildCreated.ToList();
        var added = BuildAdded.ToList();
        BuildCreated.Clear();
        BuildAdded.Clear();
        var createdSet = new HashSet<SceneObject>(created);
        foreach (var o in created)
        {
            if (o.parent != null && createdSet.Contains(o.parent)) continue;
            if (o.activeInHierarchy) ActivateTree(o);
        }
        foreach (var c in added)
        {
            var owner = c.Owner;
            if (owner != null && !createdSet.Contains(owner) && owner.activeInHierarchy) Wake(c);
        }
    }

    internal static void OnComponentAdded(Component c)
    {
        c.order = ++_componentOrder;
        if (_buildDepth > 0)
        {
            BuildAdded.Add(c);
            return;
        }
        if (c.Owner!.activeInHierarchy) Wake(c);
    }

    /// <summary>Creation, then enable, for a component on an active object.</summary>
    private static void Wake(Component c)
    {
        if (c.isDestroyed) return;
        if (!c.awoken)
        {
            if (c.IsDying) return;
            c.awoken = true;
            UpdateList.Add(c);
            Safe(c.Awake, $"{c.GetType().Name}.Awake");
        }
        TryEnable(c);
    }

    internal static void TryEnable(Component c)
    {
        if (!c.awoken || c.enableCalled || !c.enabled || c.IsDying) return;
        var owner = c.Owner;
        if (owner == null || !owner.activeInHierarchy) return;
        c.enableCalled = true;
        Safe(c.OnEnable, $"{c.GetType().Name}.OnEnable");
        if (!c.started && !PendingStart.Contains(c)) PendingStart.Add(c);
    }

    internal static void TryDisable(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Safe(c.OnDisable, $"{c.GetType().Name}.OnDisable");
    }

    internal static void ActivateTree(SceneObject o)
    {
        if (_buildDepth > 0 || o.isDestroyed || !o.activeInHierarchy) return;
        foreach (var c in o.components.ToArray())
        {
            if (!o.activeInHierarchy) return; // a callback turned it off again
            Wake(c);
        }
        foreach (var ch in o.children.ToArray())
            if (ch.activeSelf) ActivateTree(ch);
    }

    internal static void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) TryDisable(c);
        StopRoutinesOf(o);
        foreach (var ch in o.children.ToArray())
            if (ch.activeSelf) DeactivateTree(ch);
    }

    // ---- destroy ----

    internal static void QueueDestroy(object target) => DestroyQueue.Add(target);

    internal static void DestroyLater(SceneObject o, float delay) => TimedDestroys.Add((o, Time.timeAsDouble + delay));

    private static void FlushDestroys()
    {
        for (int guard = 0; guard < 16 && DestroyQueue.Count > 0; guard++)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal static void DestroyNow(SceneObject o)
    {
        if (o.isDestroyed) return;
        if (o.activeInHierarchy) DeactivateTree(o);
        CallDestroy(o);
        o.parent?.children.Remove(o);
        roots.Remove(o);
        MarkDestroyed(o);
        TransformState.Touch();
    }

    private static void CallDestroy(SceneObject o)
    {
        foreach (var ch in o.children.ToArray()) CallDestroy(ch);
        foreach (var c in o.components.ToArray())
            if (c.awoken && !c.isDestroyed) Safe(c.OnDestroy, $"{c.GetType().Name}.OnDestroy");
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.isDestroyed = true;
        StopRoutinesOf(o);
        foreach (var c in o.components) KillComponent(c);
        foreach (var ch in o.children) MarkDestroyed(ch);
    }

    private static void KillComponent(Component c)
    {
        c.isDestroyed = true;
        Invokes.RemoveAll(i => i.owner == c);
        foreach (var r in Routines) if (r.owner == c) r.isRunning = false;
        PendingStart.Remove(c);
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.isDestroyed) return;
        TryDisable(c);
        if (c.awoken) Safe(c.OnDestroy, $"{c.GetType().Name}.OnDestroy");
        KillComponent(c);
        c.Owner?.components.Remove(c);
    }

    // ---- routines ----

    internal static Routine StartRoutine(Component owner, IEnumerator body)
    {
        if (!owner.Exists() || owner.IsDying) return Routine.Finished(owner);
        if (!owner.sceneObject.activeInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because the object '{owner.name}' is inactive.");
            return Routine.Finished(owner);
        }
        var r = new Routine(owner) { isRunning = true };
        r.stack.Push(body);
        Routines.Add(r);
        Step(r);
        return r;
    }

    internal static void StopRoutine(Routine? r)
    {
        if (r != null) r.isRunning = false;
    }

    internal static void StopAllRoutines(Component owner)
    {
        foreach (var r in Routines) if (r.owner == owner) r.isRunning = false;
    }

    private static void StopRoutinesOf(SceneObject o)
    {
        foreach (var r in Routines)
            if (r.owner?.Owner == o) r.isRunning = false;
    }

    /// <summary>Advances the routine until it waits on something not yet done, or ends.</summary>
    private static void Step(Routine r)
    {
        while (r.isRunning)
        {
            var top = r.stack.Peek();
            bool moved = false;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                r.isRunning = false;
                Report(ex, $"routine of {r.owner?.GetType().Name}");
                return;
            }
            if (!r.isRunning) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.isRunning = false; return; }
                continue; // the parent resumes at once when a nested routine ends
            }
            var cur = top.Current;
            if (cur is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            r.wait = cur;
            r.waitFrame = Time.frameCount;
            r.waitStart = cur is WaitForSecondsRealtime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
            r.endOfFrame = cur is WaitForEndOfFrame;
            r.yieldedInEndOfFrame = _inEndOfFrame;
            return;
        }
    }

    private static bool WaitDone(Routine r)
    {
        switch (r.wait)
        {
            case null:
            case WaitForNextFrame:
                return Time.frameCount > r.waitFrame;
            case WaitForSeconds s:
                return Time.frameCount > r.waitFrame && Time.timeAsDouble - r.waitStart >= s.seconds - TimeEpsilon;
            case WaitForSecondsRealtime s:
                return Time.frameCount > r.waitFrame && Time.unscaledTimeAsDouble - r.waitStart >= s.seconds - TimeEpsilon;
            case WaitUntil u:
                return Eval(u.condition, r);
            case WaitWhile w:
                return !Eval(w.condition, r);
            case Routine other:
                return !other.isRunning;
            case WaitForEndOfFrame:
                return false; // handled at the end of the frame
            default:
                return Time.frameCount > r.waitFrame; // anything else waits one frame
        }
    }

    private static bool Eval(Func<bool> cond, Routine r)
    {
        try { return cond(); }
        catch (Exception ex)
        {
            r.isRunning = false;
            Report(ex, "routine wait condition");
            return false;
        }
    }

    private static void RunRoutines(bool endOfFrame)
    {
        var snapshot = Routines.ToArray();
        foreach (var r in snapshot)
        {
            if (!r.isRunning) continue;
            var owner = r.owner;
            if (owner == null || !owner.Exists() || !owner.sceneObject.activeInHierarchy) { r.isRunning = false; continue; }
            if (endOfFrame)
            {
                if (r.endOfFrame && !(r.yieldedInEndOfFrame && r.waitFrame == Time.frameCount)) { r.endOfFrame = false; Step(r); }
                continue;
            }
            if (r.endOfFrame)
            {
                // yielded during an end-of-frame pass: resume at the next one
                continue;
            }
            if (WaitDone(r)) Step(r);
        }
        Routines.RemoveAll(r => !r.isRunning);
    }

    // ---- delayed calls ----

    private sealed class InvokeEntry
    {
        public required Component owner;
        public required string method;
        public required MethodInfo info;
        public double due;
        public float repeat;
        public int frame;
    }

    internal static void ScheduleInvoke(Component owner, string method, float delay, float repeat)
    {
        if (!owner.Exists()) return;
        var info = MethodCache.FindParameterless(owner.GetType(), method);
        if (info == null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        if (repeat == 0f)
        {
            Log.Warning($"InvokeRepeating of {method} with a repeat rate of 0 runs once.");
            repeat = -1f;
        }
        Invokes.Add(new InvokeEntry
        {
            owner = owner, method = method, info = info,
            due = Time.timeAsDouble + Math.Max(0f, delay), repeat = repeat, frame = Time.frameCount,
        });
    }

    internal static void CancelInvoke(Component owner, string? method)
        => Invokes.RemoveAll(i => i.owner == owner && (method == null || i.method == method));

    internal static bool IsInvoking(Component owner, string? method)
        => Invokes.Any(i => i.owner == owner && (method == null || i.method == method));

    private static void RunInvokes()
    {
        var now = Time.timeAsDouble;
        foreach (var e in Invokes.ToArray())
        {
            if (!Invokes.Contains(e)) continue; // cancelled by an earlier call
            if (!e.owner.Exists()) { Invokes.Remove(e); continue; }
            if (e.frame >= Time.frameCount || e.due > now + TimeEpsilon) continue;
            if (e.repeat > 0) e.due += e.repeat;
            else Invokes.Remove(e);
            Safe(() => e.info.Invoke(e.owner, null), $"{e.owner.GetType().Name}.{e.method}");
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds with the host's input snapshot.</summary>
    public static void Tick(double dt, InputState input)
    {
        Time.Advance(dt);
        Input.BeginFrame(input);
        PointerEvents.Process();
        InputPhase?.Invoke();

        RunPendingStarts();
        RunUpdates(late: false);
        RunRoutines(endOfFrame: false);
        RunInvokes();
        TweenPhase?.Invoke();
        RunUpdates(late: true);
        EndOfFrame();
        AfterFrame?.Invoke();
        Settings.Tick(Time.unscaledTimeAsDouble);
    }

    private static void RunPendingStarts()
    {
        // Starts may add new pending starts (objects created in Start); those run next frame.
        var batch = PendingStart.ToArray();
        foreach (var c in batch)
        {
            if (c.started || c.isDestroyed) { PendingStart.Remove(c); continue; }
            if (c.IsDying) { PendingStart.Remove(c); continue; }
            if (!c.enableCalled) continue; // waits until it is enabled
            c.started = true;
            PendingStart.Remove(c);
            Safe(c.Start, $"{c.GetType().Name}.Start");
        }
    }

    private static void RunUpdates(bool late)
    {
        int count = UpdateList.Count;
        for (int i = 0; i < count && i < UpdateList.Count; i++)
        {
            var c = UpdateList[i];
            if (!c.started || !c.enableCalled || c.isDestroyed || c.IsDying) continue;
            // called directly: a delegate and a context text per component and frame add up in big scenes
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception ex) { Report(ex, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")}"); }
        }
    }

    private static void EndOfFrame()
    {
        _inEndOfFrame = true;
        RunRoutines(endOfFrame: true);
        var now = Time.timeAsDouble;
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            if (TimedDestroys[i].due <= now)
            {
                SceneObject.Destroy(TimedDestroys[i].obj);
                TimedDestroys.RemoveAt(i);
            }
        }
        FlushDestroys();
        SceneManager.ProcessPending();
        FlushDestroys();
        UpdateList.RemoveAll(c => c.isDestroyed);
        Screen.ApplyPendingOrientation();
        _inEndOfFrame = false;
    }

    internal static bool inEndOfFrame => _inEndOfFrame;

    // ---- scene unload (used by the scene manager) ----

    internal static void UnloadSceneObjects()
    {
        var old = roots.Where(r => !r.keepAcrossLoads && !r.isDestroyed).ToList();
        foreach (var o in old)
            if (o.activeInHierarchy) DeactivateTree(o);
        foreach (var o in old) DestroyNow(o);
        FlushDestroys();
    }

    // ---- application events ----

    private static IEnumerable<Component> LiveAwake()
        => AllObjects(includeInactive: false).SelectMany(o => o.components.ToArray()).Where(c => c.awoken && !c.isDestroyed).OrderBy(c => c.order).ToList();

    public static void NotifyFocus(bool hasFocus)
    {
        foreach (var c in LiveAwake())
            if (c.enableCalled) Safe(() => c.OnApplicationFocus(hasFocus), $"{c.GetType().Name}.OnApplicationFocus");
    }

    public static void NotifyPause(bool paused)
    {
        foreach (var c in LiveAwake())
            if (c.enableCalled) Safe(() => c.OnApplicationPause(paused), $"{c.GetType().Name}.OnApplicationPause");
    }

    /// <summary>Quit: quit callbacks, then every object disabled and destroyed, then settings saved.</summary>
    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        foreach (var c in LiveAwake())
            Safe(c.OnApplicationQuit, $"{c.GetType().Name}.OnApplicationQuit");
        foreach (var o in roots.ToArray())
            if (!o.isDestroyed && o.activeInHierarchy) DeactivateTree(o);
        foreach (var o in roots.ToArray()) DestroyNow(o);
        FlushDestroys();
        Settings.Save();
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static (int objects, int components, int routines, int invokes) Stats()
        => (AllObjects(true).Count(), UpdateList.Count, Routines.Count, Invokes.Count);
}
