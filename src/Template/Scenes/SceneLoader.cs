/*
 * Loads scenes by build index behind an optional popup with a progress bar. The LoadScene
 * overloads, the reload method and SceneLoadHelper all lead to the three-argument LoadScene, which
 * turns down bad or overlapping requests and then starts the Load routine. Load opens the popup,
 * starts the asynchronous operation with activation held, steps the bar, lets the scene activate
 * and cleans up once its marker object is gone. The loading flag bars a second load meanwhile, and
 * OnDestroy uses asyncLoad to let a held scene through.
 */
using System.Collections;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Loads a scene by build index in the background behind a progress popup whose bar moves on a
/// paced, self-adjusting schedule, and holds the new scene back until both the bar and the real
/// loading are nearly done. One load at a time.
/// </summary>
public sealed class SceneLoader : Component
{
    public const float ApprLoadTimeStart = 0.25f, ApprLoadTimeMin = 0.2f, ApprLoadTimeMax = 3f;
    public const int Steps = 25;
    /// <summary>
    /// Must stay 1 / Steps: 25 steps of 0.04 fill the bar. The wait per step is ApprLoadTime /
    /// Steps, so 0.25 s gives 0.01 s a step.
    /// </summary>
    public const float IStep = 0.04f;
    public const string MarkerName = "LoadController";

    public PopUpsController? LoadGroupPrefab;
    /// <summary>
    /// The bar's position, raised by IStep per step; the real loading is read from
    /// asyncLoad.progress.
    /// </summary>
    public float loadProgress;

    private static readonly PerWorld<SceneLoader?> InstanceSlot = new();
    public static SceneLoader? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    private GuiController? mGUI;
    private PopUpsController? LoadGroup;
    private PSlider? simpleSlider;
    private bool loading;
    private SceneLoadOperation? asyncLoad;
    /// <summary>
    /// Set on a copy that Awake is destroying, so that LoadScene does nothing on it.
    /// </summary>
    private bool _duplicate;

    /// <summary>A load is under way.</summary>
    public bool IsLoading => loading;

    /// <summary>The assumed time for 25 bar steps in the running load (it adapts as the load goes).</summary>
    public float ApprLoadTime { get; private set; } = ApprLoadTimeStart;

    /// <summary>Seconds the running (or last) load spent in its step loop.</summary>
    public float LoadTime { get; private set; }

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            _duplicate = true;
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
    }

    public override void OnDestroy()
    {
        // A load held back at nine tenths would otherwise never show.
        if (asyncLoad is { allowSceneActivation: false } op) op.allowSceneActivation = true;
        // A duplicate being destroyed must not clear the slot that the first loader holds.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    public void LoadScene(int scene) => LoadScene(scene, null, null);

    public void LoadScene(int scene, Action? completeCallBack) => LoadScene(scene, null, completeCallBack);

    /// <summary>
    /// The completion callback runs only at the end of a full load; a refused request returns
    /// without calling it.
    /// </summary>
    public void LoadScene(int scene, Action<float>? progresUpdate, Action? completeCallBack)
    {
        if (_duplicate) return;
        if (loading)
        {
            Log.Warning($"SceneLoader: a load is already under way; the load of build index {scene} is ignored.");
            return;
        }
        if (SceneManager.GetScene(scene) == null)
        {
            Log.Error($"SceneLoader: no scene has build index {scene}; nothing is loaded.");
            return;
        }
        if (!sceneObject.activeInHierarchy)
        {
            Log.Warning($"SceneLoader: its object '{name}' is inactive; the load of build index {scene} is ignored.");
            return;
        }
        // Set after the checks, so a refusal leaves the loader free, and before the routine
        // starts, so an overlapping call is refused.
        loading = true;
        StartRoutine(Load(scene, progresUpdate, completeCallBack));
    }

    public void LoadScene(string sceneName)
    {
        var s = SceneManager.GetScene(sceneName);
        if (s == null)
        {
            Log.Error($"SceneLoader: no scene is called '{sceneName}'; nothing is loaded.");
            return;
        }
        LoadScene(s.buildIndex);
    }

    public void ReLoadCurrentScene() => LoadScene(GetCurrentSceneBuildIndex());

    public static string GetCurrentSceneName() => SceneManager.activeScene?.name ?? "";

    /// <summary>
    /// With no active scene this gives 0, so ReLoadCurrentScene then asks for build index 0.
    /// </summary>
    public static int GetCurrentSceneBuildIndex() => SceneManager.activeScene?.buildIndex ?? 0;

    private IEnumerator Load(int scene, Action<float>? progresUpdate, Action? completeCallBack)
    {
        // Made before the switch; its disappearance later tells the routine that the old scene is
        // gone.
        var marker = new SceneObject(MarkerName);
        ApprLoadTime = ApprLoadTimeStart;
        LoadTime = 0f;
        loadProgress = 0f;

        // Stays true unless a popup is shown, so the wait below passes at once without a prefab, a
        // popup manager or a popup.
        bool opened = true;
        LoadGroup = null;
        simpleSlider = null;
        if (LoadGroupPrefab != null)
        {
            mGUI = mGUI.Exists() ? mGUI : GuiController.Instance ?? FindObjectOfType<GuiController>();
            if (mGUI != null)
            {
                opened = false;
                LoadGroup = mGUI.ShowPopUp(LoadGroupPrefab, () => opened = true, null);
                if (LoadGroup == null) opened = true;
            }
            else Log.Warning("SceneLoader: no popup manager in the scene; loading without the progress popup.");
        }
        if (LoadGroup.Exists())
        {
            simpleSlider = LoadGroup!.GetComponentInChildren<PSlider>(true);
            simpleSlider?.SetFillAmount(loadProgress);
        }
        // A popup destroyed before it reports itself open also ends the wait; otherwise the load
        // would hang here.
        yield return new WaitUntil(() => opened || !LoadGroup.Exists());

        asyncLoad = SceneManager.LoadSceneAsync(scene);
        if (asyncLoad == null)
        {
            loading = false;
            if (LoadGroup.Exists()) LoadGroup!.CloseWindow();
            if (marker.Exists()) Destroy(marker);
            yield break;
        }
        asyncLoad.allowSceneActivation = false;
        float lastTime = Time.time;

        // The bar is tested against 0.99 because 25 float additions of 0.04 may fall just short of
        // 1. The operation is tested against 0.9 because it is held there until activation is
        // allowed.
        while (loadProgress < 0.99f || asyncLoad.progress < 0.9f)
        {
            float now = Time.time;
            LoadTime += now - lastTime;
            lastTime = now;
            loadProgress = Math.Min(1f, loadProgress + IStep);
            if (simpleSlider.Exists()) simpleSlider!.SetFillAmount(loadProgress);
            // Once half the assumed time has passed, the pace follows the real loading. From 0.25
            // s, a progress of 0.3 stretches it to 0.275 s (0.011 s a step), while 0.7 shortens it
            // to about 0.227 s.
            if (LoadTime >= ApprLoadTime / 2f)
            {
                if (asyncLoad.progress < 0.5f) ApprLoadTime = Math.Min(ApprLoadTimeMax, ApprLoadTime * 1.1f);
                else if (asyncLoad.progress > 0.5f) ApprLoadTime = Math.Max(ApprLoadTimeMin, ApprLoadTime / 1.1f);
            }
            // Receives the bar's value, and repeats 1 while a full bar waits for the real loading.
            progresUpdate?.Invoke(loadProgress);
            yield return new WaitForSeconds(ApprLoadTime / Steps);
        }

        yield return new WaitForSeconds(1f);
        Log.Info("------------->SceneActivation -  Load time: " + LoadTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        asyncLoad.allowSceneActivation = true;
        yield return new WaitUntil(() => !marker.Exists());
        asyncLoad = null;

        if (LoadGroup.Exists()) LoadGroup!.CloseWindow();
        // The loading flag is still set here, so a LoadScene call made inside the callback is
        // refused.
        completeCallBack?.Invoke();
        loading = false;
    }
}

/// <summary>Starts a load from the scene: after a delay on its own, or from a bound control.</summary>
public sealed class SceneLoadHelper : Component
{
    public bool autoLoad;
    public float autoLoadDelay;
    public int autoLoadSceneIndex;

    public override void Start()
    {
        if (autoLoad) StartRoutine(AutoLoad());
    }

    private IEnumerator AutoLoad()
    {
        yield return new WaitForSeconds(autoLoadDelay);
        LoadSceneByIndex(autoLoadSceneIndex);
    }

    /// <summary>
    /// Looks the loader up at call time; without one the request is dropped silently.
    /// </summary>
    public void LoadSceneByIndex(int scene) => SceneLoader.Instance?.LoadScene(scene);
}
