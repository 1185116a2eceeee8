/*
 * Drives components through creation, enable, start, updates, disable and destroy, and runs their
 * routines and delayed calls. Wake adds a component to UpdateList and lets TryEnable queue it in
 * PendingStart; RunPendingStarts marks it started, and only then does RunUpdates call it. Destroys
 * collect in a queue that EndOfFrame flushes around the scene load. Callbacks may change these
 * lists at any moment, so most loops walk a copy, and dead routines and components are flagged
 * first and swept later. Callback exceptions end in Report, so one failing component doesn't stop
 * the others. Nothing here takes a lock; work from other threads comes in through MainThreadQueue.
 */
using System.Collections;
using System.Reflection;

namespace Tovabell.Engine;

/// <summary>
/// A world's objects and their lifecycle: creation and enable, pending starts, each-frame and late
/// callbacks, timed routines, delayed calls by name, deferred destroys, focus, pause and quit.
/// The frame's phases (<see cref="FrameOrder"/>) call in here.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineWorld _world;
    private readonly TimeState _time;
    internal readonly List<SceneObject> roots = new();
    /// <summary>
    /// Components in the order they woke, each added once because Wake tests awoken. Destroyed ones
    /// stay until EndOfFrame sweeps them, so readers must check isDestroyed.
    /// </summary>
    private readonly List<Component> UpdateList = new();
    /// <summary>
    /// Components enabled at least once whose Start hasn't run. One that is disabled again before
    /// its Start keeps its place here.
    /// </summary>
    private readonly List<Component> PendingStart = new();
    private readonly List<Routine> Routines = new();
    private readonly List<InvokeEntry> Invokes = new();
    /// <summary>
    /// Holds SceneObjects and Components; FlushDestroys tells them apart by type.
    /// </summary>
    private readonly List<object> DestroyQueue = new();
    private readonly List<(SceneObject obj, double due)> TimedDestroys = new();
    /// <summary>
    /// Counts open build scopes, so that a nested scope closing doesn't start callbacks while an
    /// outer one is still building.
    /// </summary>
    private int _buildDepth;
    private readonly List<SceneObject> BuildCreated = new();
    private readonly List<Component> BuildAdded = new();
    /// <summary>
    /// Source of Component.order, which sorts the focus, pause and quit callbacks. Updates follow
    /// UpdateList instead, so the two orders can differ.
    /// </summary>
    private int _componentOrder;
    private bool _inEndOfFrame;
    /// <summary>Float frame times add up with rounding; a due time this close counts as reached.</summary>
    private const double TimeEpsilon = 1e-5;

    internal Lifecycle(EngineWorld world)
    {
        _world = world;
        _time = world.time;
    }

    /// <summary>Raised for every exception a callback throws (crash reporting listens).</summary>
    public event Action<Exception, string>? UnhandledException;

    public bool isQuitting { get; private set; }
    public bool quitRequested { get; private set; }

    public void RequestQuit() => quitRequested = true;

    /// <summary>Every object reads as destroyed, so statics left pointing at them fail Exists().</summary>
    internal void ThrowAway()
    {
        // MarkDestroyed only sets flags: no OnDisable or OnDestroy runs here, unlike in Quit.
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
        UnhandledException = null;
    }

    internal void Safe(Action a, string context)
    {
        try { a(); }
        catch (Exception ex) { Report(ex, context); }
    }

    /// <summary>Logs a callback's exception and hands it to crash reporting; the loop goes on.</summary>
    public void Report(Exception ex, string context)
    {
        // RunInvokes calls through reflection, which wraps what the method throws in a
        // TargetInvocationException; logging the inner exception shows the real error.
        var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Exception(inner, context);
        try { UnhandledException?.Invoke(inner, context); } catch { /* a broken reporter must not break the loop */ }
    }

    // ---- objects ----

    internal void Register(SceneObject o)
    {
        if (_buildDepth > 0) BuildCreated.Add(o);
    }

    /// <summary>Every live object in hierarchy order (roots in creation order, depth-first).</summary>
    internal IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        // Pushed in reverse so the first root pops first. With roots A (children A1, A2) and B,
        // the stack holds B, A; popping A pushes A2, A1, and the result is A, A1, A2, B.
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.isDestroyed) continue;
            // Skipping an object skips its whole subtree, because its children are never pushed.
            // That is why activeSelf is enough: the ancestors have already passed.
            if (!includeInactive && !o.activeSelf) continue;
            yield return o;
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }

    /// <summary>Objects built inside the scope get their creation callbacks when it closes.</summary>
    public IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(Lifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would close a scope that
            // belongs to someone else.
            if (_done) return;
            _done = true;
            // Lowered before FinishBuild, because ActivateTree does nothing while the depth is
            // above zero.
            owner._buildDepth--;
            if (owner._buildDepth == 0) owner.FinishBuild();
        }
    }

    public bool isBuilding => _buildDepth > 0;

    private void FinishBuild()
    {
        // Copied and cleared before any callback runs: an Awake may open and close a scope of its
        // own, which comes back through here with fresh lists.
        var created = BuildCreated.ToList();
        var added = BuildAdded.ToList();
        BuildCreated.Clear();
        BuildAdded.Clear();
        var createdSet = new HashSet<SceneObject>(created);
        foreach (var o in created)
        {
            // ActivateTree walks down to the children, so only the topmost new objects start it. A
            // new object under an older parent counts as topmost.
            if (o.parent != null && createdSet.Contains(o.parent)) continue;
            if (o.activeInHierarchy) ActivateTree(o);
        }
        foreach (var c in added)
        {
            // Components on new objects were woken with their tree above; this covers those added
            // during the build to objects that already existed. On an inactive owner they wait for
            // a later ActivateTree.
            var owner = c.Owner;
            if (owner != null && !createdSet.Contains(owner) && owner.activeInHierarchy) Wake(c);
        }
    }

    internal void OnComponentAdded(Component c)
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
    private void Wake(Component c)
    {
        if (c.isDestroyed) return;
        if (!c.awoken)
        {
            if (c.IsDying) return;
            // Set before the callback, so an Awake that toggles its own object can't be run a
            // second time.
            c.awoken = true;
            UpdateList.Add(c);
            Safe(c.Awake, $"{c.GetType().Name}.Awake");
        }
        // Also reached by components that woke earlier, which is how reactivating an object brings
        // OnEnable without another Awake.
        TryEnable(c);
    }

    internal void TryEnable(Component c)
    {
        if (!c.awoken || c.enableCalled || !c.enabled || c.IsDying) return;
        var owner = c.Owner;
        if (owner == null || !owner.activeInHierarchy) return;
        // enableCalled pairs the callbacks: OnDisable runs only after an OnEnable. Setting it
        // first lets an OnEnable that disables its own component get the matching OnDisable.
        c.enableCalled = true;
        Safe(c.OnEnable, $"{c.GetType().Name}.OnEnable");
        if (!c.started && !PendingStart.Contains(c)) PendingStart.Add(c);
    }

    internal void TryDisable(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Safe(c.OnDisable, $"{c.GetType().Name}.OnDisable");
    }

    internal void ActivateTree(SceneObject o)
    {
        // During a build this does nothing, as FinishBuild activates the new trees when the scope
        // closes.
        if (_buildDepth > 0 || o.isDestroyed || !o.activeInHierarchy) return;
        foreach (var c in o.components.ToArray())
        {
            if (!o.activeInHierarchy) return; // a callback turned it off again
            Wake(c);
        }
        foreach (var ch in o.children.ToArray())
            if (ch.activeSelf) ActivateTree(ch);
    }

    /// <summary>
    /// Expects an object that was active; the callers check that. Routines stop for good and don't
    /// resume on reactivation, while delayed calls stay scheduled, since RunInvokes only asks
    /// whether the owner exists. Children switched off themselves were already disabled and are
    /// passed over.
    /// </summary>
    internal void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) TryDisable(c);
        StopRoutinesOf(o);
        foreach (var ch in o.children.ToArray())
            if (ch.activeSelf) DeactivateTree(ch);
    }

    // ---- destroy ----

    internal void QueueDestroy(object target) => DestroyQueue.Add(target);

    /// <summary>
    /// Due in scaled time and looked at only in EndOfFrame: at time 10 with a delay of 2, the
    /// object goes at the end of the first frame whose time is 12 or more.
    /// </summary>
    internal void DestroyLater(SceneObject o, float delay) => TimedDestroys.Add((o, _time.timeD + delay));

    private void FlushDestroys()
    {
        // OnDisable and OnDestroy may queue more destroys, which the next round takes. After 16
        // rounds the remainder stays queued for the next flush, so callbacks that keep queueing
        // can't hang the frame.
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

    internal void DestroyNow(SceneObject o)
    {
        // Makes a target queued twice, or already destroyed along with its parent, harmless. The
        // flags are set last, so the disable and destroy callbacks still find the whole tree
        // undestroyed.
        if (o.isDestroyed) return;
        if (o.activeInHierarchy) DeactivateTree(o);
        CallDestroy(o);
        o.parent?.children.Remove(o);
        roots.Remove(o);
        MarkDestroyed(o);
        TransformState.Touch();
    }

    private void CallDestroy(SceneObject o)
    {
        // Children get OnDestroy before their parent. A component that never woke gets none, so
        // OnDestroy always follows an Awake.
        foreach (var ch in o.children.ToArray()) CallDestroy(ch);
        foreach (var c in o.components.ToArray())
            if (c.awoken && !c.isDestroyed) Safe(c.OnDestroy, $"{c.GetType().Name}.OnDestroy");
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.isDestroyed = true;
        StopRoutinesOf(o);
        foreach (var c in o.components) KillComponent(c);
        foreach (var ch in o.children) MarkDestroyed(ch);
    }

    /// <summary>
    /// Runs no callbacks, so MarkDestroyed can walk the live lists. The UpdateList entry is left in
    /// place, because removing it during RunUpdates would shift the entries still to come.
    /// </summary>
    private void KillComponent(Component c)
    {
        c.isDestroyed = true;
        Invokes.RemoveAll(i => i.owner == c);
        foreach (var r in Routines) if (r.owner == c) r.isRunning = false;
        PendingStart.Remove(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.isDestroyed) return;
        TryDisable(c);
        if (c.awoken) Safe(c.OnDestroy, $"{c.GetType().Name}.OnDestroy");
        KillComponent(c);
        c.Owner?.components.Remove(c);
    }

    // ---- routines ----

    internal Routine StartRoutine(Component owner, IEnumerator body)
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
        // Runs the body up to its first wait before returning, so a routine that never waits comes
        // back already finished. It joins Routines first, so that a stop call from inside the body
        // finds it.
        Step(r);
        return r;
    }

    internal void StopRoutine(Routine? r)
    {
        if (r != null) r.isRunning = false;
    }

    internal void StopAllRoutines(Component owner)
    {
        foreach (var r in Routines) if (r.owner == owner) r.isRunning = false;
    }

    private void StopRoutinesOf(SceneObject o)
    {
        foreach (var r in Routines)
            if (r.owner?.Owner == o) r.isRunning = false;
    }

    /// <summary>Advances the routine until it waits on something not yet done, or ends.</summary>
    private void Step(Routine r)
    {
        // The stack holds the nested bodies, innermost on top. If an outer body yields an inner
        // one, the inner starts at once; when it ends it is popped and the outer goes on in the
        // same loop, without losing a frame.
        while (r.isRunning)
        {
            var top = r.stack.Peek();
            bool moved = false;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // An exception in a nested body ends the whole routine; the outer bodies don't get
                // to continue.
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
            r.waitFrame = _time.frameCount;
            // WaitDone must measure against the same clock that is recorded here.
            r.waitStart = cur is WaitForSecondsRealtime ? _time.unscaledTimeD : _time.timeD;
            r.endOfFrame = cur is WaitForEndOfFrame;
            r.yieldedInEndOfFrame = _inEndOfFrame;
            return;
        }
    }

    private bool WaitDone(Routine r)
    {
        switch (r.wait)
        {
            case null:
            case WaitForNextFrame:
                return _time.frameCount > r.waitFrame;
            case WaitForSeconds s:
                // Both tests must hold, so a wait of 0 seconds still takes one frame. A 0.1 second
                // wait begun at 2.0 is over at 2.099995, as the elapsed 0.099995 is above 0.09999.
                return _time.frameCount > r.waitFrame && _time.timeD - r.waitStart >= s.seconds - TimeEpsilon;
            case WaitForSecondsRealtime s:
                return _time.frameCount > r.waitFrame && _time.unscaledTimeD - r.waitStart >= s.seconds - TimeEpsilon;
            case WaitUntil u:
                // No frame test here: the condition is checked at the next RunRoutines pass, even
                // if that comes in the frame of the yield.
                return Eval(u.condition, r);
            case WaitWhile w:
                return !Eval(w.condition, r);
            case Routine other:
                // Finished, failed and stopped all count as done, since each clears isRunning.
                return !other.isRunning;
            case WaitForEndOfFrame:
                return false; // handled at the end of the frame
            default:
                return _time.frameCount > r.waitFrame; // anything else waits one frame
        }
    }

    private bool Eval(Func<bool> cond, Routine r)
    {
        try { return cond(); }
        catch (Exception ex)
        {
            // For WaitWhile the false returned here is inverted and reads as done, but Step then
            // sees isRunning cleared and doesn't advance the body.
            r.isRunning = false;
            Report(ex, "routine wait condition");
            return false;
        }
    }

    internal void RunRoutines(bool endOfFrame)
    {
        // Routines started during the pass have already taken their first step in StartRoutine;
        // the copy keeps them out until the next pass.
        var snapshot = Routines.ToArray();
        foreach (var r in snapshot)
        {
            if (!r.isRunning) continue;
            var owner = r.owner;
            if (owner == null || !owner.Exists() || !owner.sceneObject.activeInHierarchy) { r.isRunning = false; continue; }
            if (endOfFrame)
            {
                // A wait yielded during the updates of frame 7 resumes at the end of frame 7; one
                // yielded in that frame's end pass resumes at the end of frame 8.
                if (r.endOfFrame && !(r.yieldedInEndOfFrame && r.waitFrame == _time.frameCount)) { r.endOfFrame = false; Step(r); }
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
        /// <summary>
        /// Seconds between calls when positive; a negative value means a single call.
        /// </summary>
        public float repeat;
        /// <summary>
        /// Frame of scheduling. RunInvokes requires a later one, so even a delay of 0 doesn't run
        /// in the same frame.
        /// </summary>
        public int frame;
    }

    internal void ScheduleInvoke(Component owner, string method, float delay, float repeat)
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
            due = _time.timeD + Math.Max(0f, delay), repeat = repeat, frame = _time.frameCount,
        });
    }

    /// <summary>
    /// A null method matches all of the owner's entries; IsInvoking reads it the same way.
    /// </summary>
    internal void CancelInvoke(Component owner, string? method)
        => Invokes.RemoveAll(i => i.owner == owner && (method == null || i.method == method));

    internal bool IsInvoking(Component owner, string? method)
        => Invokes.Any(i => i.owner == owner && (method == null || i.method == method));

    internal void RunInvokes()
    {
        var now = _time.timeD;
        foreach (var e in Invokes.ToArray())
        {
            if (!Invokes.Contains(e)) continue; // cancelled by an earlier call
            if (!e.owner.Exists()) { Invokes.Remove(e); continue; }
            if (e.frame >= _time.frameCount || e.due > now + TimeEpsilon) continue;
            // Rescheduled before the call, so the callback can cancel its own repeat. The next
            // time counts from the due time, not from now, so lateness doesn't add up: due 5.0,
            // repeat 0.5, run at 5.02 gives 5.5. After a long frame, missed calls catch up at one
            // per frame.
            if (e.repeat > 0) e.due += e.repeat;
            else Invokes.Remove(e);
            Safe(() => e.info.Invoke(e.owner, null), $"{e.owner.GetType().Name}.{e.method}");
        }
    }

    // ---- the frame ----

    internal void RunPendingStarts()
    {
        // Starts may add new pending starts (objects created in Start); those run next frame.
        var batch = PendingStart.ToArray();
        foreach (var c in batch)
        {
            if (c.started || c.isDestroyed) { PendingStart.Remove(c); continue; }
            if (c.IsDying) { PendingStart.Remove(c); continue; }
            if (!c.enableCalled) continue; // waits until it is enabled
            // Set before the call, so a Start that throws isn't tried again.
            c.started = true;
            PendingStart.Remove(c);
            Safe(c.Start, $"{c.GetType().Name}.Start");
        }
    }

    internal void RunUpdates(bool late)
    {
        // The count is taken once, so components woken during the pass wait for the next one; the
        // second bound covers a callback that empties the list.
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

    internal void EndOfFrame()
    {
        _inEndOfFrame = true;
        RunRoutines(endOfFrame: true);
        var now = _time.timeD;
        // Walked backwards so that RemoveAt doesn't make the loop skip an entry.
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            if (TimedDestroys[i].due <= now)
            {
                SceneObject.Destroy(TimedDestroys[i].obj);
                TimedDestroys.RemoveAt(i);
            }
        }
        // Clears this frame's destroys before a new scene is built; the flush after the load takes
        // those that the new scene's own callbacks queued.
        FlushDestroys();
        _world.scenes.ProcessPending();
        FlushDestroys();
        UpdateList.RemoveAll(c => c.isDestroyed);
        _inEndOfFrame = false;
    }

    /// <summary>A pending orientation resizes the screen once the frame's scene loads are done.</summary>
    internal void Layout() => Screen.ApplyPendingOrientation();

    internal bool inEndOfFrame => _inEndOfFrame;

    // ---- scene unload (used by the scene manager) ----

    internal void UnloadSceneObjects()
    {
        var old = roots.Where(r => !r.keepAcrossLoads && !r.isDestroyed).ToList();
        // All the old objects are disabled before the first is destroyed, so an OnDisable can
        // still reach objects in other trees.
        foreach (var o in old)
            if (o.activeInHierarchy) DeactivateTree(o);
        foreach (var o in old) DestroyNow(o);
        FlushDestroys();
    }

    // ---- application events ----

    private IEnumerable<Component> LiveAwake()
        => AllObjects(includeInactive: false).SelectMany(o => o.components.ToArray()).Where(c => c.awoken && !c.isDestroyed).OrderBy(c => c.order).ToList();

    public void NotifyFocus(bool hasFocus)
    {
        // LiveAwake returns a sorted copy, so callbacks may add or destroy objects. enableCalled
        // is read at each turn, which skips a component that an earlier callback disabled.
        foreach (var c in LiveAwake())
            if (c.enableCalled) Safe(() => c.OnApplicationFocus(hasFocus), $"{c.GetType().Name}.OnApplicationFocus");
    }

    public void NotifyPause(bool paused)
    {
        foreach (var c in LiveAwake())
            if (c.enableCalled) Safe(() => c.OnApplicationPause(paused), $"{c.GetType().Name}.OnApplicationPause");
    }

    /// <summary>Quit: quit callbacks, then every object disabled and destroyed, then settings saved.</summary>
    public void Quit()
    {
        if (isQuitting) return;
        // Set before the callbacks, so a Quit called from one of them returns at once.
        isQuitting = true;
        // Disabled components on active objects are told too, as enableCalled isn't tested here.
        foreach (var c in LiveAwake())
            Safe(c.OnApplicationQuit, $"{c.GetType().Name}.OnApplicationQuit");
        foreach (var o in roots.ToArray())
            if (!o.isDestroyed && o.activeInHierarchy) DeactivateTree(o);
        foreach (var o in roots.ToArray()) DestroyNow(o);
        FlushDestroys();
        // Comes last so that settings changed by the quit, disable and destroy callbacks are saved
        // as well.
        _world.settings.Save();
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public (int objects, int components, int routines, int invokes) Stats()
        => (AllObjects(true).Count(), UpdateList.Count, Routines.Count, Invokes.Count);
}
