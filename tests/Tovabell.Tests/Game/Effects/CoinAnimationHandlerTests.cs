/*
 * Checks the burst of coins that flies from a claim button to the balance panel, with its sounds.
 * The constructor builds the target, a panel with a CoinsDisplay label in it; Handler then puts
 * the component on a button, applies settings and steps once so that it starts. The label must
 * exist before the handler is made, since that is when it is looked for. Frames last 0.01 s, so
 * landing times can be checked closely.
 */
using System.Numerics;
using Tovabell.Engine;
using static Tovabell.Tests.Game.Effects.Fx;

namespace Tovabell.Tests.Game.Effects;

public class CoinAnimationHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };
    private readonly SceneObject _canvas;
    private readonly Vector3 _panelAt;

    /// <summary>A bare UI coin; records how many were ever made.</summary>
    private int _made;
    private readonly Blueprint _coin;

    public CoinAnimationHandlerTests()
    {
        // The label sits 40 to the side inside the panel, so coins flying to the label and not to
        // the panel would miss _panelAt.
        _canvas = Canvas();
        var panel = Image(_canvas, "BalancePanel", new Vector2(-700, 450));
        var label = Image(panel.sceneObject, "CoinsText", new Vector2(40, 0));
        label.sceneObject.AddComponent<CoinsDisplay>();
        _panelAt = panel.transform.position;
        // Built here and not in a field initialiser because the lambda counts into _made, an
        // instance field.
        _coin = new Blueprint("Coin", o => { _made++; o.AddComponent<Image>(); });
    }

    public void Dispose() => _host.Dispose();

    private CoinAnimationHandler Handler(Action<CoinAnimationHandler>? set = null)
    {
        var claim = Image(_canvas, "Claim", new Vector2(300, -350));
        var h = claim.sceneObject.AddComponent<CoinAnimationHandler>();
        h.coinPrefab = _coin;
        set?.Invoke(h);
        _host.Step();
        // Empties the sound log after the start step, so that counts in the tests begin with the
        // burst.
        AudioLog.Clear();
        return h;
    }

    /// <summary>
    /// The coins are children of the handler's object; those already destroyed on landing are left
    /// out.
    /// </summary>
    private static SceneObject[] Coins(CoinAnimationHandler h)
        => h.sceneObject.Children.Where(c => c.name == "Coin" && c.Exists()).ToArray();

    [Fact]
    public void Coins_pop_at_the_handler_fly_one_by_one_to_the_balance_panel_and_vanish_on_arrival()
    {
        SoundManager();
        var h = Handler();
        var from = h.transform.position;
        h.StartAnimation();

        var coins = Coins(h);
        Assert.Equal(10, coins.Length);
        Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.transform.localScale));
        Assert.All(coins, c => AssertNear(from, c.transform.position));
        Assert.Equal(10, AudioLog.Count("coinCollectSound")); // one sound per coin, all at the spawn

        // The pop takes 0.3 s, growing from 0 to 1.5 in the first half and settling at 1 in the
        // second. It overlaps the flights, which start 0.05 s apart.
        _host.RunFor(0.15f);
        Assert.All(coins, c => AssertNear(new Vector3(1.5f), c.transform.localScale));
        _host.RunFor(0.15f);
        Assert.All(coins, c => AssertNear(Vector3.One, c.transform.localScale));
        AssertNear(from, coins[9].transform.position); // its turn comes at 0.45 s

        _host.RunFor(0.2f); // 0.5 s: coin 0 is half-way (in-out-sine), coin 2 took off at 0.1 s
        AssertNear(Vector3.Lerp(from, _panelAt, 0.5f), coins[0].transform.position, 0.5f);
        // Coin 2 left at 2 × 0.05 = 0.1 s, so at 0.5 s it is 0.4 of the way through its one-second
        // flight.
        AssertNear(Vector3.Lerp(from, _panelAt, Easing.Evaluate(Ease.InOutSine, 0.4f)), coins[2].transform.position, 0.5f);

        _host.RunFor(0.5f); // 1.0 s: the first coin has landed and is gone
        Assert.False(coins[0].Exists());
        Assert.True(coins[1].Exists());
        // Coin 9 leaves at 0.45 s and lands at 1.45 s. This run ends at 1.44 s, just before, and
        // the next at 1.46 s, just after.
        _host.RunFor(0.44f);
        Assert.True(coins[9].Exists());
        AssertNear(_panelAt, coins[9].transform.position, 2f);
        _host.RunFor(0.02f);
        Assert.Empty(Coins(h));
        Assert.Equal(10, AudioLog.Count("coinCollectSound"));
    }

    [Fact]
    public void Without_a_balance_label_it_logs_once_at_creation_and_never_shows_coins()
    {
        SceneObject.Destroy(SceneObject.Find("CoinsText"));
        _host.Step();
        SoundManager();
        using var log = Log.Capture();
        var h = Handler();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "CoinDisplay not found in scene.");
        // Counted after creation, so a second message from StartAnimation would change the number.
        int before = log.Entries.Count;
        h.StartAnimation();
        _host.RunFor(0.3f);
        Assert.Empty(Coins(h));
        // Zero shows that no coin was made at all, not merely that none is left.
        Assert.Equal(0, _made);
        Assert.Equal(before, log.Entries.Count);
        Assert.Empty(AudioLog.Plays);
    }

    [Fact]
    public void Without_a_template_or_a_sound_manager_the_burst_is_empty_or_silent()
    {
        var bare = Handler(h => h.coinPrefab = null);
        bare.StartAnimation();
        Assert.Empty(Coins(bare));

        // No sound manager was created in this test, so the full burst of ten has to run without
        // one.
        var silent = Handler();
        silent.StartAnimation();
        Assert.Equal(10, Coins(silent).Length);
        Assert.Empty(AudioLog.Plays);
    }

    [Fact]
    public void Sound_off_keeps_the_coins_flying_but_plays_nothing()
    {
        SoundManager();
        Settings.SetInt("Sound", 0);
        var h = Handler();
        h.StartAnimation();
        Assert.Equal(10, Coins(h).Length);
        Assert.Empty(AudioLog.Plays);
    }

    [Theory]
    [InlineData(0, 0.05f, 0)]
    [InlineData(4, 0f, 4)]
    public void Count_and_spacing_edges(int count, float delay, int expectedSounds)
    {
        SoundManager();
        var h = Handler(x => { x.coinCount = count; x.delayBetweenMoves = delay; });
        h.StartAnimation();
        Assert.Equal(expectedSounds, AudioLog.Count("coinCollectSound"));
        // With no coins there is nothing to index below.
        if (count == 0) return;
        // no delay still launches one coin per frame: after one frame coin 1 has just left
        var coins = Coins(h);
        _host.Step();
        _host.Step();
        Assert.NotEqual(coins[0].transform.position, coins[1].transform.position);
        Assert.NotEqual(coins[1].transform.position, coins[2].transform.position);
        AssertNear(h.transform.position, coins[3].transform.position);
    }

    /// <summary>
    /// The handler listens to its trigger button itself, so the listener added here starts a second
    /// burst on the same click: 2 × 10 coins. 1.5 s is past the last landing at 1.45 s.
    /// </summary>
    [Fact]
    public void A_trigger_button_that_its_popup_also_answers_runs_two_bursts_and_every_coin_lands()
    {
        var button = SceneObject.CreateUI("ClaimButton", _canvas).AddComponent<Button>();
        var h = Handler(x => x.triggerButton = button);
        button.onClick.AddListener(h.StartAnimation); // the popup's own call
        button.onClick.Invoke();
        Assert.Equal(20, Coins(h).Length);
        _host.RunFor(1.5f);
        Assert.Empty(Coins(h));
    }
}
