/*
 * Checks the coin effect, as a fountain and as a flight to a target, and the coin balance shared
 * by CoinsHolder and SlotPlayer. The effect tests start a CoinProcAnim made from two sprite
 * templates, step the host and judge the coins by position, scale and time. The balance tests
 * write through one side and read through the other. Both sides meet in the saved value, which the
 * holder keeps using when there is no player.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Coins;

public class CoinEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject Template(string name) =>
        Prefabs.Make(new Blueprint(name, o => o.AddComponent<SpriteRenderer>(), ui: false));

    private CoinProcAnim Effect(Action<CoinProcAnim> configure)
    {
        var e = new SceneObject("Coins").AddComponent<CoinProcAnim>();
        e.coinPrefab = new SceneObject?[] { Template("CoinA"), Template("CoinB") };
        // Settings are applied before the first step, so the effect has its final values when it
        // first runs.
        configure(e);
        _host.Step();
        return e;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Fountain_coins_fly_the_ballistic_path_for_their_whole_life_and_are_destroyed(float maxDelay)
    {
        // At one unit per second a coin's x grows by 0.05 a frame, so ten frames after its start
        // it stands at 0.5, the point sampled below.
        _host.frameTime = 0.05f;
        var e = Effect(c =>
        {
            c.maxDelay = maxDelay;
            // No scatter: the coins start from the local origin, so the path formula needs no
            // offset.
            c.radius = 0f;
            c.lifeTime = 1f;
            c.coinScale = 2f;
        });
        e.Jump();
        // A separate list, so that the coins can be followed to their end whatever the effect does
        // with its own.
        var coins = e.coinsL.ToList();
        Assert.Equal(new[] { "CoinA", "CoinB", "CoinA", "CoinB", "CoinA" }, coins.Select(c => c.name));
        Assert.All(coins, c => Assert.Same(e.sceneObject, c.parent));
        Assert.All(coins, c => Assert.Equal(new Vector3(2f), c.transform.localScale));

        var started = new float?[coins.Count];
        var gone = new float?[coins.Count];
        bool sawHalfSecond = false;
        float t0 = Time.time;
        // Covers the longest delay, the 1 s life and half a second to spare.
        while (Time.time - t0 < maxDelay + 1.5f)
        {
            _host.Step();
            float now = Time.time - t0;
            for (int i = 0; i < coins.Count; i++)
            {
                // The ??= keeps the first frame in which the coin was missing and ignores later
                // ones.
                if (!coins[i].Exists()) { gone[i] ??= now; continue; }
                var p = coins[i].transform.localPosition;
                // A coin still at the origin is waiting out its delay; counting it would make its
                // start too early.
                if (p == Vector3.Zero) continue;
                started[i] ??= now;
                // x grows at 1 unit per second, so x is the time flown: y = 2t − 4.9t².
                Assert.Equal(2f * p.X - 4.9f * p.X * p.X, p.Y, 3);
                if (Math.Abs(p.X - 0.5f) < 1e-3f)
                {
                    // 2 × 0.5 − 4.9 × 0.25 = 1 − 1.225 = −0.225.
                    Assert.Equal(-0.225f, p.Y, 3);
                    sawHalfSecond = true;
                }
            }
        }
        Assert.True(sawHalfSecond);
        for (int i = 0; i < coins.Count; i++)
        {
            // The slack is about two frames of 0.05 s. A coin that never moved has a null start,
            // and comparing null gives false, so it fails here.
            Assert.True(started[i] <= maxDelay + 0.11f, $"coin {i} started at {started[i]}");
            Assert.True(gone[i] is { } g && Math.Abs(g - started![i]!.Value - 1f) <= 0.11f, $"coin {i}: {started[i]} to {gone[i]}");
        }
    }

    [Fact]
    public void A_flight_pops_the_coins_sends_them_in_turn_and_each_vanishes_on_arrival()
    {
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(100, 40, 0);
        var e = Effect(c =>
        {
            c.maxDelay = 0f;
            c.moveTime = 0.55f;
            c.randomSpeed = 0f;
            c.target = target.transform;
        });
        var log = new List<(string what, float at)>();
        float t0 = Time.time;
        e.StartMoveEvent.AddListener(() => log.Add(("start", Time.time - t0)));
        e.EndMoveEvent.AddListener(() => log.Add(("end", Time.time - t0)));
        e.StartMoveEachEvent.AddListener(() => log.Add(("coin off", Time.time - t0)));
        e.EndMoveEachEvent.AddListener(() =>
        {
            log.Add(("coin in", Time.time - t0));
            // The event must come while the coin still exists and stands on the target, before it
            // vanishes.
            Assert.Contains(e.coinsL, c => c.Exists() && Vector3.Distance(c.transform.position, target.transform.position) < 1e-3f);
        });

        e.MoveToTarget();
        var coins = e.coinsL.ToList();
        Assert.Equal(5, coins.Count);
        Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.transform.localPosition));
        // Stops just short of 0.25 s, when the first coin leaves, so the five are still together
        // at their popped size.
        _host.RunFor(0.24f);
        Assert.All(coins, c => Assert.Equal(1.2f, c.transform.localScale.X, 3));
        _host.RunFor(1.5f);

        // Coins leave from 0.25 s on, 0.15 s apart, and arrive 0.55 s after leaving: the first at
        // 0.80, the last at 0.85 + 0.55 = 1.40. The overall end comes at 0.90, while four coins
        // are still in flight.
        var expected = new (string, float)[]
        {
            ("start", 0f), ("coin off", 0.25f), ("coin off", 0.40f), ("coin off", 0.55f), ("coin off", 0.70f),
            ("coin in", 0.80f), ("coin off", 0.85f), ("end", 0.90f), ("coin in", 0.95f),
            ("coin in", 1.10f), ("coin in", 1.25f), ("coin in", 1.40f),
        };
        Assert.Equal(expected.Select(x => x.Item1), log.Select(x => x.what));
        // The order above must match exactly, but the times get some slack because events fall on
        // frames.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i].Item2 - log[i].at) <= 0.035f, $"{log[i].what} #{i} at {log[i].at}");
        Assert.All(coins, c => Assert.False(c.Exists()));
    }

    [Fact]
    public void Without_templates_or_a_target_a_play_makes_nothing_and_raises_nothing()
    {
        var e = Effect(c => c.coinPrefab = Array.Empty<SceneObject?>());
        int raised = 0;
        e.StartMoveEvent.AddListener(() => raised++);
        e.Jump();
        // With a target set, only the missing templates can keep this flight from starting.
        e.target = new SceneObject("T").transform;
        e.MoveToTarget();
        Assert.Empty(e.coinsL);

        // The opposite case: templates are present and only the target is missing.
        var noTarget = Effect(c => c.target = null);
        noTarget.StartMoveEvent.AddListener(() => raised++);
        noTarget.MoveToTarget();
        _host.RunFor(0.5f);
        Assert.Empty(noTarget.coinsL);
        Assert.Equal(0, raised);
        Assert.DoesNotContain(e.sceneObject.Children, c => c.name.StartsWith("Coin"));
    }

    private SlotPlayer Player(bool save)
    {
        var p = new SceneObject("Player").AddComponent<SlotPlayer>();
        p.saveData = save;
        _host.Step();
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_holder_and_the_player_agree_after_each_others_writes(bool playerSaves)
    {
        var holder = new CoinsHolder();
        var changes = new List<int>();
        holder.ChangeCoinsEvent.AddListener(changes.Add);
        var player = Player(playerSaves);

        // A new player has 500 coins, so both sides now read 700.
        holder.AddCoins(200);
        Assert.Equal((700, 700), (player.Coins, holder.Coins));
        player.AddCoins(-100);
        Assert.Equal(600, holder.Coins);
        // 600 − 1000 stops at 0 on both sides. The default of −1 in the check tells a saved 0 from
        // a missing value, and the value is saved even when the player does not save.
        holder.AddCoins(-1000);
        Assert.Equal((0, 0, 0), (player.Coins, holder.Coins, Settings.GetInt("vl_slot_coins", -1)));
        holder.SetCoinsCount(0);
        // The event fires for the holder's own writes that change the value: the player's −100 and
        // setting 0 over 0 add nothing.
        Assert.Equal(new[] { 700, 0 }, changes);

        holder.SetCoinsCount(int.MaxValue - 5);
        // The sum would pass the largest int and turn negative; both sides stop at the maximum
        // instead.
        holder.AddCoins(100);
        player.AddCoins(100);
        Assert.Equal((int.MaxValue, int.MaxValue), (player.Coins, holder.Coins));

        holder.SetCoinsCount(10);
        // Three grants raise the balance by 100 only once, 10 to 110, so the two sides share the
        // record that it was given.
        holder.AddFbCoins();
        holder.AddFbCoins();
        player.AddFbCoins();
        Assert.Equal((110, 110), (player.Coins, holder.Coins));

        // With no player the holder keeps to the saved value, which the next player loads.
        SceneObject.Destroy(player.sceneObject);
        _host.Step();
        holder.AddCoins(40);
        Assert.Equal(150, holder.Coins);
        var next = Player(save: true);
        Assert.Equal((150, 150), (next.Coins, holder.Coins));
    }

    [Fact]
    public void A_holder_loads_the_saved_balance_or_its_default_and_never_below_zero()
    {
        var holder = new CoinsHolder { defCoinsCount = 250 };
        var loads = new List<int>();
        holder.LoadCoinsEvent.AddListener(loads.Add);
        // Nothing is saved yet, so the default of 250 is loaded. A saved −30 then loads as 0, and
        // a saved 900 loads unchanged.
        holder.Load();
        Settings.SetInt("vl_slot_coins", -30);
        holder.LoadCoins();
        Settings.SetInt("vl_slot_coins", 900);
        holder.LoadCoins();
        Assert.Equal(new[] { 250, 0, 900 }, loads);
        Assert.Equal(250, holder.DefaultCoins);
    }
}
