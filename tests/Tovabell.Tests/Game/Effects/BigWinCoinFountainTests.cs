/*
 * Checks how the coin fountain pools, throws and reuses its coins, in a headless host with a spout
 * at (1, -4). The Fountain helper builds one, applies a test's settings and steps once so that it
 * starts. Most tests throw a plain coin that stays active until the test puts it away, which makes
 * pool counts exact; the last uses the template coin and a camera, because that coin puts itself
 * away once out of view.
 */
using System.Numerics;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Effects;

public class BigWinCoinFountainTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _spout;

    /// <summary>A coin that never puts itself away, so the pool's own bookkeeping shows.</summary>
    private static readonly Blueprint PlainCoin = new("Coin", o => o.AddComponent<Rigidbody2D>(), ui: false);

    /// <summary>
    /// The spout stands away from the origin, so a coin left at its default position would be
    /// noticed.
    /// </summary>
    public BigWinCoinFountainTests()
    {
        var spout = new SceneObject("Spout");
        spout.transform.position = new Vector3(1f, -4f, 0f);
        _spout = spout.transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Settings are applied before the step because the pool is built when the component starts; a
    /// poolSize set afterwards would come too late for it.
    /// </summary>
    private BigWinCoinFountain Fountain(Blueprint coin, Action<BigWinCoinFountain>? set = null)
    {
        var f = new SceneObject("Fountain").AddComponent<BigWinCoinFountain>();
        f.coinPrefab = coin;
        f.spawnPoint = _spout;
        set?.Invoke(f);
        _host.Step();
        return f;
    }

    private static int Active(BigWinCoinFountain f) => f.pool.Count(c => c.activeInHierarchy);

    [Fact]
    public void The_pool_is_made_at_start_all_inactive_and_grows_when_every_coin_is_in_use()
    {
        var f = Fountain(PlainCoin);
        Assert.Equal(50, f.pool.Count);
        Assert.Equal(0, Active(f));

        f.PlayBigWinEffect();
        Assert.Equal(1, Active(f)); // the first throw happens in the call
        _host.RunFor(1.5f);
        Assert.Equal(30, Active(f));
        // The first 30 coins are still in use and only 20 of the 50 are free, so a second burst of
        // 30 makes the pool grow by 10 to 60.
        f.PlayBigWinEffect();
        _host.RunFor(1.5f);
        Assert.Equal(60, f.pool.Count);
        Assert.Equal(60, Active(f));
        // A coin listed twice could be handed out twice, so the pool must hold no duplicates.
        Assert.Equal(f.pool, f.pool.Distinct());
    }

    [Fact]
    public void Each_coin_starts_at_the_spout_with_a_kick_of_drawn_angle_then_strength_and_falls_under_gravity()
    {
        var f = Fountain(PlainCoin, x => x.coinsToLaunch = 3);
        // The same seed is set again after the throws, so the loop below draws the very numbers
        // the fountain drew. This holds only while each coin draws angle first and strength
        // second, the pool order matches the throw order, and nothing else draws in between.
        Rng.Seed(99);
        f.PlayBigWinEffect();
        _host.RunFor(0.1f);
        Rng.Seed(99);
        var thrown = f.pool.Where(c => c.activeInHierarchy).ToArray();
        Assert.Equal(3, thrown.Length);
        foreach (var coin in thrown)
        {
            float a = Rng.Range(60f, 120f) * MathUtil.Deg2Rad, s = Rng.Range(4f, 6f);
            var kick = s * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var v = coin.GetComponent<Rigidbody2D>()!.velocity;
            Assert.Equal(kick.X, v.X, 3); // gravity pulls on y only
            // The upward speed may have dropped by at most 9.81 × 0.13, about 1.28, which is a
            // little more than gravity takes in the 0.1 s run.
            Assert.True(v.Y <= kick.Y && v.Y > kick.Y - 9.81f * 0.13f, $"y speed {v.Y} after a kick of {kick.Y}");
        }
        Assert.True(thrown[0].transform.position.Y > -4f, "the first coin rises from the spout");

        // The strongest kick, 6 straight up, is back at spout height after 2 × 6 / 9.81, about 1.2
        // s, so 2 s more brings every coin below it.
        _host.RunFor(2f);
        Assert.All(thrown, c => Assert.True(c.transform.position.Y < -4f, "fell back below the spout"));
    }

    [Fact]
    public void A_reused_coin_starts_from_rest_whatever_it_was_doing_when_put_away()
    {
        // A pool of one coin forces the second play to take the same coin again.
        var f = Fountain(PlainCoin, x => { x.poolSize = 1; x.coinsToLaunch = 1; });
        var coin = f.pool[0];
        f.PlayBigWinEffect();
        // This speed is about 424, so any of it carried over would break the range of 4 to 6. No
        // time runs after the second throw, so gravity has not yet changed the kick.
        coin.GetComponent<Rigidbody2D>()!.velocity = new Vector2(300f, -300f);
        coin.SetActive(false);
        f.PlayBigWinEffect();
        Assert.Same(coin, f.pool.Single());
        Assert.Equal(new Vector3(1f, -4f, 0f), coin.transform.position);
        float speed = coin.GetComponent<Rigidbody2D>()!.velocity.Length();
        Assert.InRange(speed, 4f, 6f);
    }

    /// <summary>
    /// Launching 0 throws nothing and leaves the pool at 50; an empty pool makes its 5 coins on
    /// demand. Both give the larger of the two numbers as the pool's final size.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(5, 0, 5)]
    public void Count_edges(int launch, int pool, int expectedActive)
    {
        var f = Fountain(PlainCoin, x => { x.coinsToLaunch = launch; x.poolSize = pool; });
        f.PlayBigWinEffect();
        _host.RunFor(0.5f);
        Assert.Equal(expectedActive, Active(f));
        Assert.Equal(Math.Max(pool, launch), f.pool.Count);
    }

    [Fact]
    public void Template_coins_fall_out_of_view_put_themselves_away_and_are_thrown_again()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        // This size shows y from -5.4 to 5.4, so the spout at -4 lies inside the view and coins
        // drop out past the lower edge.
        cam.AddComponent<Camera>().orthographicSize = 5.4f;
        cam.transform.position = new Vector3(0, 0, -10);
        var f = Fountain(EffectTemplates.FountainCoin, x => x.poolSize = 30);
        f.PlayBigWinEffect();
        _host.RunFor(1.5f);
        Assert.Equal(30, Active(f));
        float highest = f.pool.Max(c => c.transform.position.Y);
        Assert.True(highest > -1f, $"the fountain rises well up the view (highest {highest})");

        _host.RunFor(3f);
        Assert.Equal(0, Active(f));
        // The coins are put away and not destroyed, which is why the second burst finds all 30
        // again and the pool does not grow.
        Assert.All(f.pool, c => Assert.True(c.Exists()));
        f.PlayBigWinEffect();
        _host.RunFor(1.5f);
        Assert.Equal(30, f.pool.Count);
        Assert.Equal(30, Active(f));
    }
}
