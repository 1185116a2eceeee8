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

    /// <summary>Every coin this fountain made, in creation order; an inactive coin is free.</summary>
    private List<SceneObject> _pool = new();

    public IReadOnlyList<SceneObject> pool => _pool;

    public override void Start()
    {
        _pool = new List<SceneObject>();
        if (coinPrefab == null)
        {
            Log.Warning($"BigWinCoinFountain on '{name}' has no coin template; it throws nothing.");
            return;
        }
        for (int i = 0; i < poolSize; i++) _pool.Add(MakeCoin());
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
                body.velocity = Vector2.Zero;
                float angle = Rng.Range(60f, 120f) * MathUtil.Deg2Rad;
                float force = Rng.Range(0.8f * launchForce, 1.2f * launchForce);
                body.AddForce(force * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), ForceMode2D.Impulse);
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

    // Made inactive before its components wake, so a pooled coin costs nothing until thrown.
    private SceneObject MakeCoin() => coinPrefab!.Create(null, beforeActivate: o => o.SetActive(false));
}
