namespace Tovabell.Engine;

/// <summary>
/// A registered scene: its name, build index, builder and orientation, and what may be made
/// ahead on worker threads before a background load shows it (its pictures, its sounds).
/// </summary>
public sealed record SceneInfo(string name, int buildIndex, Action build, ScreenOrientation? orientation, Func<Task>? prepare = null);

/// <summary>
/// A scene loading in the background. <see cref="progress"/> climbs to 0.9 while its preparation
/// runs and waits there while <see cref="allowSceneActivation"/> is false; once allowed, the scene
/// replaces the old one at the end of a frame and progress reads 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneInfo scene, Task prepared)
    {
        this.scene = scene;
        this.prepared = prepared;
    }

    public SceneInfo scene { get; }
    internal readonly Task prepared;

    /// <summary>Let the scene show as soon as it is ready (true by default).</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>0 to 0.9 while preparing, 0.9 when ready and held, 1 once shown.</summary>
    public float progress => isDone ? 1f : prepared.IsCompleted ? 0.9f : 0f;

    /// <summary>Raised once, after the scene is shown.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"scene load of {scene.name} completed"); }
    }
}

/// <summary>
/// The registry of named scenes. Loading is deferred to the end of the frame: the old scene's
/// objects (other than those kept across loads) are disabled and destroyed, then the new scene
/// is built and its objects get creation and enable; start follows before the first frame.
/// </summary>
public static class SceneManager
{
    private static SceneState S => EngineWorld.Current.scenes;
    private static List<SceneInfo> Registry => S.registry;

    public static SceneInfo? activeScene => S.activeScene;
    public static int sceneCount => Registry.Count;

    /// <summary>Raised after a scene is built and its objects are created.</summary>
    public static event Action<SceneInfo>? SceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    /// <summary>Raised when a scene's objects are gone, before the next scene is built.</summary>
    public static event Action<SceneInfo>? SceneUnloaded
    {
        add => S.sceneUnloaded += value;
        remove => S.sceneUnloaded -= value;
    }

    /// <summary>Registers a scene; build indices follow the order of registration.</summary>
    public static SceneInfo Register(string name, Action build, ScreenOrientation? orientation = null, Func<Task>? prepare = null)
    {
        var existing = Registry.FindIndex(s => s.name == name);
        var info = new SceneInfo(name, existing >= 0 ? existing : Registry.Count, build, orientation, prepare);
        if (existing >= 0) Registry[existing] = info;
        else Registry.Add(info);
        return info;
    }

    public static void ClearRegistry() => Registry.Clear();

    public static SceneInfo? GetScene(string name) => Registry.FirstOrDefault(s => s.name == name);
    public static SceneInfo? GetScene(int buildIndex) => buildIndex >= 0 && buildIndex < Registry.Count ? Registry[buildIndex] : null;
    public static IReadOnlyList<SceneInfo> Scenes => Registry;

    public static void LoadScene(string name)
    {
        var s = GetScene(name);
        if (s == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        S.pending = s;
    }

    public static void LoadScene(int buildIndex)
    {
        var s = GetScene(buildIndex);
        if (s == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        S.pending = s;
    }

    public static bool isLoadPending => S.pending != null;

    /// <summary>Whether a scene started with <see cref="LoadSceneAsync"/> has yet to show.</summary>
    public static bool isLoadingInBackground => S.background.Count > 0;

    /// <summary>Finishes when the preparation of every scene loading in the background has (for waiting on it).</summary>
    public static Task BackgroundPreparation() => Task.WhenAll(S.background.Select(op => op.prepared).ToArray());

    /// <summary>
    /// Starts loading a scene by build index in the background; null (logged) for an unknown index.
    /// The old scene stays until the load is ready and allowed to show.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var s = GetScene(buildIndex);
        if (s == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings.");
            return null;
        }
        Task prepared;
        try
        {
            // The preparation does its own work on worker threads; a failure is logged and the
            // scene still loads (what it lacks is made when first needed).
            prepared = s.prepare == null
                ? Task.CompletedTask
                : s.prepare().ContinueWith(t =>
                {
                    if (t.Exception is { } ex) Log.Exception(ex.GetBaseException(), $"preparing scene {s.name}");
                }, TaskContinuationOptions.ExecuteSynchronously);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"preparing scene {s.name}");
            prepared = Task.CompletedTask;
        }
        var op = new SceneLoadOperation(s, prepared);
        S.background.Add(op);
        return op;
    }

    /// <summary>Loads at once (hosts at boot, and the end-of-frame pass).</summary>
    public static void LoadNow(SceneInfo scene)
    {
        Log.Info($"Loading scene {scene.name}");
        if (scene.orientation is { } o) Screen.orientation = o;
        Screen.ApplyPendingOrientation();
        Runtime.UnloadSceneObjects();
        if (S.activeScene is { } left)
        {
            try { S.sceneUnloaded?.Invoke(left); }
            catch (Exception ex) { Log.Exception(ex, "scene unloaded listener"); }
        }
        S.activeScene = scene;
        S.loadedThisFrame = true;
        using (Runtime.BeginBuild())
        {
            try { scene.build(); }
            catch (Exception ex) { Log.Exception(ex, $"building scene {scene.name}"); }
        }
        TransformState.Touch();
        try { S.sceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex, "scene loaded listener"); }
    }
}

/// <summary>A world's scene registry, the scene on show and a load waiting for the end of the frame.</summary>
internal sealed class SceneState
{
    internal readonly List<SceneInfo> registry = new();
    internal SceneInfo? pending;
    internal SceneInfo? activeScene;
    internal bool loadedThisFrame;
    internal Action<SceneInfo>? sceneLoaded;
    internal Action<SceneInfo>? sceneUnloaded;
    internal readonly List<SceneLoadOperation> background = new();

    internal void ProcessPending()
    {
        // A background load shows at the end of a frame once it is ready and allowed, never while
        // it is being asked for; two ready in one frame show one after the other.
        if (background.Count > 0)
        {
            foreach (var op in background.ToArray())
            {
                if (!op.prepared.IsCompleted || !op.allowSceneActivation) continue;
                background.Remove(op);
                SceneManager.LoadNow(op.scene);
                op.Complete();
            }
        }
        // A scene whose creation asks for another load (a boot guard) goes on at once.
        for (int i = 0; i < 8 && pending != null; i++)
        {
            var s = pending;
            pending = null;
            SceneManager.LoadNow(s);
        }
    }
}
