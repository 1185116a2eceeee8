namespace Tovabell.Engine;

/// <summary>A registered scene: its name, build index, builder and orientation.</summary>
public sealed record SceneInfo(string name, int buildIndex, Action build, ScreenOrientation? orientation);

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

    /// <summary>Registers a scene; build indices follow the order of registration.</summary>
    public static SceneInfo Register(string name, Action build, ScreenOrientation? orientation = null)
    {
        var existing = Registry.FindIndex(s => s.name == name);
        var info = new SceneInfo(name, existing >= 0 ? existing : Registry.Count, build, orientation);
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

    /// <summary>Loads at once (hosts at boot, and the end-of-frame pass).</summary>
    public static void LoadNow(SceneInfo scene)
    {
        Log.Info($"Loading scene {scene.name}");
        if (scene.orientation is { } o) Screen.orientation = o;
        Screen.ApplyPendingOrientation();
        Runtime.UnloadSceneObjects();
        S.activeScene = scene;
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
    internal Action<SceneInfo>? sceneLoaded;

    internal void ProcessPending()
    {
        // A scene whose creation asks for another load (a boot guard) goes on at once.
        for (int i = 0; i < 8 && pending != null; i++)
        {
            var s = pending;
            pending = null;
            SceneManager.LoadNow(s);
        }
    }
}
