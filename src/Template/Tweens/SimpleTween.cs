using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The framework's own tween runner: one hidden object, made on the first request and kept across
/// scene loads, advances a pool of records once per frame. Records are found again by their ID or
/// by the object that owns them.
/// </summary>
public sealed class SimpleTween : Component
{
    public const float PI = 3.1415927f;
    public const float PId2 = 1.5707964f;

    /// <summary>Above this many records the pool gives one free record back per frame.</summary>
    public const int TrimAbove = 50;

    private static readonly PerWorld<SimpleTween?> InstanceSlot = new();
    private static readonly PerWorld<List<SimpleTweenObject>> PoolSlot = new(() => new List<SimpleTweenObject>());

    /// <summary>The live runner, or null before the first tween (or after it was destroyed).</summary>
    public static SimpleTween? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    /// <summary>The pool, in creation order.</summary>
    public static List<SimpleTweenObject> tweenObjects => PoolSlot.Value;

    private int length;
    private int freeInd = -1;
    private bool inPass;

    public override void Update() => Pass(Time.deltaTime);

    /// <summary>Makes the runner if there is none live; a new runner starts with an empty pool.</summary>
    public static void Create()
    {
        if (Instance != null) return;
        var go = new SceneObject("SimpleTween");
        InstanceSlot.Value = go.AddComponent<SimpleTween>();
        PoolSlot.Value = new List<SimpleTweenObject>();
        DontDestroyOnLoad(go);
    }

    internal void Pass(float dt)
    {
        var pool = tweenObjects;
        length = pool.Count;
        if (length == 0) return;
        freeInd = -1;
        inPass = true;
        try
        {
            for (int i = 0; i < length && i < pool.Count; i++)
            {
                var rec = pool[i];
                rec.Advance(dt);
                if (rec.IsFree) freeInd = i;
            }
        }
        finally { inPass = false; }
        if (length > TrimAbove && freeInd >= 0 && freeInd < pool.Count) pool.RemoveAt(freeInd);
    }

    // ---- factories ----

    public static SimpleTweenObject Value(SceneObject? gO, float start, float end, float time)
        => Take().Build(gO, time, start, end);

    public static SimpleTweenObject Value(SceneObject? gO, Vector3 startPosition, Vector3 endPosition, float time)
        => Take().Build(gO, time, startPosition, endPosition, move: false);

    public static SimpleTweenObject Move(SceneObject? gO, Vector3 startPosition, Vector3 endPosition, float time)
        => Take().Build(gO, time, startPosition, endPosition, move: true);

    private static SimpleTweenObject Take()
    {
        Create();
        var pool = tweenObjects;
        foreach (var rec in pool)
            if (rec.IsFree) return rec;
        var fresh = new SimpleTweenObject();
        pool.Add(fresh);
        return fresh;
    }

    // ---- cancelling ----

    public static void Cancel(SceneObject? gO, bool OnComplete) => Cancel(gO, OnComplete, CancelCondition.AsIs);

    /// <summary>Cancels every record owned by <paramref name="gO"/>; records a callback starts meanwhile are spared.</summary>
    public static void Cancel(SceneObject? gO, bool OnComplete, CancelCondition cancelCondition)
    {
        foreach (var rec in OwnedBy(gO)) rec.Cancel(OnComplete, cancelCondition);
    }

    public static void Cancel(SceneObject? gO, bool OnComplete, float val)
    {
        foreach (var rec in OwnedBy(gO)) rec.Cancel(OnComplete, val);
    }

    public static void Cancel(SceneObject? gO, bool OnComplete, Vector3 val)
    {
        foreach (var rec in OwnedBy(gO)) rec.Cancel(OnComplete, val);
    }

    public static void Cancel(int id, bool OnComplete) => Cancel(id, OnComplete, CancelCondition.AsIs);

    public static void Cancel(int id, bool OnComplete, CancelCondition cancelCondition)
    {
        var pool = tweenObjects;
        int n = pool.Count;
        for (int i = 0; i < n && i < pool.Count; i++)
            if (pool[i].ID == id) pool[i].Cancel(OnComplete, cancelCondition);
    }

    /// <summary>Cancels every record as it stands, without completion callbacks.</summary>
    public static void ForceCancelAll()
    {
        foreach (var rec in tweenObjects.ToArray()) rec.Cancel(false, CancelCondition.AsIs);
    }

    public static void ForceCancel(SceneObject? gO) => Cancel(gO, false);

    /// <summary>Drops the record with this ID from the pool, without any callback. Not for use inside a pass.</summary>
    public static void Remove(int id)
    {
        // Shifting the pool under a running pass would skip or repeat records.
        if (Instance is { inPass: true })
        {
            Log.Warning($"SimpleTween.Remove({id}) from inside a tween callback is ignored; cancel the tween instead.");
            return;
        }
        var pool = tweenObjects;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].ID != id) continue;
            pool.RemoveAt(i);
            return;
        }
    }

    private static List<SimpleTweenObject> OwnedBy(SceneObject? gO)
    {
        var found = new List<SimpleTweenObject>();
        if (!gO.Exists()) return found;
        foreach (var rec in tweenObjects)
            if (ReferenceEquals(rec.owner, gO)) found.Add(rec);
        return found;
    }
}
