using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tovabell.Engine;

/// <summary>
/// Behaviour attached to a scene object, driven by the engine's callbacks: creation, enabled,
/// start, each frame, late pass, disabled, focus, pause, quit and destruction.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _owner;

    internal bool awoken, enableCalled, started, destroyRequested;
    internal int order;

    public bool isDestroyed { get; internal set; }

    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => sceneObject.transform;
    public RectTransform? rectTransform => sceneObject.transform as RectTransform;
    public string name => _owner?.name ?? "";
    public string tag => _owner?.tag ?? "";

    internal void Attach(SceneObject owner) => _owner = owner;
    internal SceneObject? Owner => _owner;

    /// <summary>Whether the component runs its per-frame callbacks (its object must be active too).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (isDestroyed || _owner == null) return;
            if (value) Runtime.TryEnable(this);
            else Runtime.TryDisable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !isDestroyed && _owner != null && _owner.activeInHierarchy;

    internal bool IsDying => destroyRequested || isDestroyed || (_owner?.IsDying ?? true);

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // ---- lookups on the own object ----

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => _owner?.GetComponents<T>() ?? Array.Empty<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentsInChildren<T>(includeInactive) ?? Array.Empty<T>();
    public T? GetComponentInParent<T>() where T : class => _owner?.GetComponentInParent<T>();
    public bool CompareTag(string t) => _owner?.CompareTag(t) ?? false;

    // ---- routines ----

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.StartRoutine(this, routine);
    public void StopRoutine(Routine? routine) => Runtime.StopRoutine(routine);
    public void StopAllRoutines() => Runtime.StopAllRoutines(this);

    // ---- delayed calls by method name ----

    /// <summary>Calls the named parameterless method after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.ScheduleInvoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.ScheduleInvoke(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Runtime.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Runtime.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.IsInvoking(this, null);

    public void SendMessage(string methodName, object? arg = null) => _owner?.SendMessage(methodName, arg);

    // ---- shortcuts the game code reads naturally ----

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void Destroy(Component? c) => SceneObject.Destroy(c);
    public static void DontDestroyOnLoad(SceneObject? obj) => SceneObject.KeepAcrossLoads(obj);
    public static SceneObject Instantiate(Blueprint bp, SceneObject? parent = null) => SceneObject.Instantiate(bp, parent);
    public static SceneObject Instantiate(Blueprint bp, Transform? parent) => SceneObject.Instantiate(bp, parent?.sceneObject);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {(_owner?.name ?? "nothing")}";
}

public static class ExistsExtensions
{
    /// <summary>The one liveness test: false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.isDestroyed;

    /// <summary>False for null, for a destroyed component and for one whose object is destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && !c.isDestroyed && c.Owner is { isDestroyed: false };

    public static bool Exists([NotNullWhen(true)] this Transform? t) => t is not null && !t.sceneObject.isDestroyed;
}
