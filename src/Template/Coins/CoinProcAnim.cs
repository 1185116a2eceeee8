using System.Collections;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Coin effects of the framework: a fountain of copies on ballistic paths that vanish after their
/// life time, and a flight of copies that pop up, drift and fly one by one to a target, vanishing
/// on arrival. Every copy is a child of this object and is destroyed by its own play.
/// </summary>
public sealed class CoinProcAnim : Component
{
    public float coinScale = 1f;
    public int coinsCount = 5;
    public float maxDelay = 1f;
    public float gravity = 9.8f;
    public float lifeTime = 4f;
    public Vector3 V01 = new(1, 2, 0), V02 = new(1, 2, 0);
    public SceneObject?[] coinPrefab = Array.Empty<SceneObject?>();
    public float radius = 1f;
    public bool autoJump;
    public float autoJumpdelay;
    public Transform? target;
    public float moveTime = 1f;
    public Vector2 maxOffset;
    public float randomSpeed = 1f;
    public EaseAnim ease = EaseAnim.EaseLinear;
    public readonly UIEvent StartMoveEvent = new(), EndMoveEvent = new();
    public readonly UIEvent StartMoveEachEvent = new(), EndMoveEachEvent = new();
    public List<SceneObject> coinsL = new();

    private bool HasTemplates => coinPrefab.Length > 0;

    public override void Start()
    {
        if (autoJump) StartRoutine(AutoJump());
    }

    private IEnumerator AutoJump()
    {
        yield return new WaitForSeconds(autoJumpdelay);
        Jump();
    }

    private void MakeCopies()
    {
        coinsL = new List<SceneObject>();
        int n = coinPrefab.Length;
        for (int i = 0; i < Math.Max(0, coinsCount); i++)
        {
            var template = coinPrefab[i % n];
            var copy = template.Exists() ? Prefabs.Instantiate(template, sceneObject) : null;
            if (copy == null)
            {
                Log.Warning($"{name}: coin template {i % n} is missing; that coin is left out.");
                continue;
            }
            coinsL.Add(copy);
        }
    }

    /// <summary>The fountain: each copy leaves a random point near the centre and falls after its life time.</summary>
    public void Jump()
    {
        Log.Info("jump");
        if (!HasTemplates) return;
        MakeCopies();
        foreach (var coin in coinsL)
        {
            var t = coin.transform;
            t.localPosition = new Vector3(Between(-radius, radius), Between(-radius, radius), 0f);
            t.localRotation = MathUtil.FromZ(Rng.Range(-30f, 30f));
            t.localScale *= coinScale;
            var c = coin;
            StartRoutine(Fly(coin, Rng.Range(0f, Math.Max(0f, maxDelay)), lifeTime, () => Destroy(c)));
        }
    }

    private IEnumerator Fly(SceneObject coin, float delay, float life, Action complete)
    {
        yield return new WaitForSeconds(delay);
        var p = coin.Exists() ? coin.transform.localPosition : Vector3.Zero;
        var v = RandomRange(V01, V02);
        var a = new Vector3(0f, -gravity, 0f);
        float t = 0f;
        while (t < life)
        {
            t += Time.deltaTime;
            if (coin.Exists()) coin.transform.localPosition = p + v * t + 0.5f * a * t * t;
            yield return WaitForEndOfFrame.Instance;
        }
        complete();
    }

    /// <summary>The flight: the copies pop up around this object, drift, then fly to <see cref="target"/> in turn.</summary>
    public void MoveToTarget()
    {
        Log.Info("Move to target");
        if (!target.Exists() || !HasTemplates) return;
        MakeCopies();
        float d = Rng.Range(0f, Math.Max(0f, maxDelay));
        StartMoveEvent.Invoke();
        foreach (var coin in coinsL)
        {
            var t = coin.transform;
            t.localPosition = new Vector3(Between(-maxOffset.X, maxOffset.X), Between(0f, maxOffset.Y), 0f);
            var s = t.localScale * coinScale;
            t.localScale = Vector3.Zero;
            var c = coin;
            SimpleTween.Value(coin, Vector3.Zero, 1.2f * s, 0.1f).SetDelay(d).SetEase(EaseAnim.EaseOutBounce)
                .SetOnUpdate(v => { if (c.Exists()) c.transform.localScale = v; });
            MoveRandomTween(coin, randomSpeed, 10f);
            d += 0.03f;
        }
        foreach (var coin in coinsL)
        {
            var c = coin;
            MoveToTarget(coin, target, d + 0.1f, moveTime, () => Destroy(c));
            d += 0.15f;
        }
        // Raised as the last coin sets off, not when it lands.
        TweenExt.DelayAction(sceneObject, d, EndMoveEvent.Invoke);
    }

    /// <summary>One object's flight from this effect's position to the target's.</summary>
    public void MoveToTarget(SceneObject? source, Transform? target, float delay, float time, Action? completeCallBack)
    {
        if (!source.Exists() || !target.Exists())
        {
            completeCallBack?.Invoke();
            return;
        }
        TweenExt.DelayAction(source, delay, StartMoveEachEvent.Invoke);
        SimpleTween.Move(source, transform.position, target.position, time).SetDelay(delay).SetEase(ease)
            .AddCompleteCallBack(() =>
            {
                EndMoveEachEvent.Invoke();
                completeCallBack?.Invoke();
            });
    }

    /// <summary>A vector whose components each lie between those of a and b, both ends included.</summary>
    public static Vector3 RandomRange(Vector3 a, Vector3 b) =>
        new(Between(a.X, b.X), Between(a.Y, b.Y), Between(a.Z, b.Z));

    private static float Between(float a, float b) => Rng.Range(Math.Min(a, b), Math.Max(a, b));

    /// <summary>Nudges a copy along a diagonal for the first half of the time and back for the second.</summary>
    public void MoveRandomTween(SceneObject? item, float speed, float rMoveTime)
    {
        if (!item.Exists()) return;
        float dir = Rng.Range(0, 2) == 0 ? -1f : 1f;
        float half = rMoveTime / 2f;
        // The tween's value is the time elapsed.
        SimpleTween.Value(item, 0f, rMoveTime, rMoveTime).SetOnUpdate(elapsed =>
        {
            if (!item.Exists()) return;
            float step = (elapsed <= half ? 1f : -1f) * speed * dir;
            item.transform.localPosition += new Vector3(step, step, 0f);
        });
    }
}
