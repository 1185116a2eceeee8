using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// Throws physical coins upward from one point, one after the other at random angles and
/// strengths; physics moves them from the kick on. Coins come from a pool that grows on demand.
/// </summary>
public class BigWinCoinFountain : Component
{
    /// <summary>The coin; expected to carry a 2D physics body.</summary>
    public Blueprint? coinPrefab;
    public int poolSize = 50;
    public int coinsToLaunch = 30;
    public float launchInterval = 0.05f;
    /// <summary>Mean strength of the kick (an impulse).</summary>
    public float launchForce = 5f;
    public Transform? spawnPoint;
    /// <summary>
    /// Where the coins live; none puts them in the world. Under a canvas the kick and the fall
    /// are in the canvas's units, so the fountain looks the same at any window size.
    /// </summary>
    public Transform? coinParent;

    private readonly Dictionary<Rigidbody2D, float> _gravity = new();

    /// <summary>Every coin this fountain made, in creation order; an inactive coin is free.</summary>
    private List<SceneObject> _pool = new();

    public IReadOnlyList<SceneObject> pool => _pool;

    public override void Start()
    {
        if (coinPrefab == null)
        {
            Log.Warning($"BigWinCoinFountain on '{name}' has no coin template; it throws nothing.");
            return;
        }
        // a fountain played before its first frame has already taken some
        for (int i = _pool.Count; i < poolSize; i++) _pool.Add(MakeCoin());
    }

    public void PlayBigWinEffect() => StartRoutine(Fountain());

    private IEnumerator Fountain()
    {
        for (int i = 0; i < coinsToLaunch; i++)
        {
            var coin = TakeCoin();
            if (coin == null) yield break;
            var from = spawnPoint.Exists() ? spawnPoint.position : transform.position;
            coin.transform.position = from;
            coin.SetActive(true);
            var body = coin.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                float k = UnitScale();
                if (!_gravity.TryGetValue(body, out float g)) _gravity[body] = g = body.gravityScale;
                body.gravityScale = g * k;
                body.velocity = Vector2.Zero;
                float angle = Rng.Range(60f, 120f) * MathUtil.Deg2Rad;
                float force = Rng.Range(0.8f * launchForce, 1.2f * launchForce);
                body.AddForce(k * force * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), ForceMode2D.Impulse);
            }
            yield return new WaitForSeconds(launchInterval);
        }
    }

    private SceneObject? TakeCoin()
    {
        foreach (var c in _pool)
            if (c.Exists() && !c.activeInHierarchy) return c;
        if (coinPrefab == null) return null;
        var coin = MakeCoin();
        _pool.Add(coin);
        return coin;
    }

    /// <summary>World units per unit of the coins' parent (screen pixels per canvas unit under a canvas).</summary>
    private float UnitScale()
    {
        if (!coinParent.Exists()) return 1f;
        float k = coinParent.lossyScale.X;
        return float.IsFinite(k) && k > 0 ? k : 1f;
    }

    // Made inactive before its components wake, so a pooled coin costs nothing until thrown.
    private SceneObject MakeCoin() => coinPrefab!.Create(coinParent.Exists() ? coinParent.sceneObject : null, beforeActivate: o => o.SetActive(false));
}
