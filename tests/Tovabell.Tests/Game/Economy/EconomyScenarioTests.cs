/*
 * Plays the coin, bet, level and popup code together through a small registered scene, using
 * clicks and simulated time. The fixture first builds an EconomyHost and then registers the scene;
 * a test calls Boot for the kept managers and loads the scene, whose labels and buttons work on
 * those managers through their static instances. The balance changes at once while its label
 * counts up to it, so a test runs the host for a while before reading the text.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Content;
using Tovabell.Engine;
using UiKit = Tovabell.Content.Scenes.Ui;

namespace Tovabell.Tests.Game.Economy;

/// <summary>A small machine-like scene on top of the kept managers, driven as a player would.</summary>
public class EconomyScenarioTests : IDisposable
{
    private const string SceneName = "EconomyScenario";
    /// <summary>
    /// Field initialisers run before the constructor body, so the host has registered the game's
    /// own content by the time the scene is added.
    /// </summary>
    private readonly EconomyHost _e = new();

    public EconomyScenarioTests()
    {
        SceneManager.Register(SceneName, Build, ScreenOrientation.LandscapeRight);
    }

    public void Dispose()
    {
        _e.Dispose();
        // Clearing drops the game's scenes along with this one, so they are registered again for
        // the tests that follow.
        SceneManager.ClearRegistry();
        GameContent.Register();
    }

    /// <summary>A balance label, a bet bar and a spin button that charges the bet, as a machine does.</summary>
    private static void Build()
    {
        var canvas = UiKit.Canvas("MachineCanvas", UiKit.Landscape);
        var balance = UiKit.Node(canvas, "Balance", new Vector2(400, 80), new Vector2(0, -60), new Vector2(0.5f, 1f));
        var coins = balance.AddComponent<CoinsDisplay>();
        coins.coinsText = UiKit.Label(balance, "Coins", "", 44, new Vector2(400, 80));

        var bar = UiKit.Node(canvas, "BetBar", new Vector2(900, 120), new Vector2(0, 80), new Vector2(0.5f, 0f));
        var handler = bar.AddComponent<BetHandler>();
        handler.betTxt = UiKit.Label(bar, "Bet", "", 44, new Vector2(200, 80));
        handler.decreaseBetBtn = Button(bar, "Minus", -250);
        handler.increaseBetBtn = Button(bar, "Plus", 250);
        handler.maxBetBtn = Button(bar, "MaxBet", 400);
        var spin = Button(canvas, "Spin", 0, 300);
        // The managers are looked up at click time, not captured when the scene is built. The
        // balance check returns early, so an unaffordable bet earns a toast but no experience, and
        // the result of SpendCoins need not be tested.
        spin.onClick.AddListener(() =>
        {
            var bet = BetManager.instance!.GetCurrentBetValue();
            if (CoinsManager.instance!.coinBalance < bet) { CoinsManager.instance.ShowCoinToast("Not Enough Coins."); return; }
            CoinsManager.instance.SpendCoins(bet, "spin");
            LevelHandler.Instance!.AddXPBasedOnBetIndex(BetManager.instance.GetCurrentBetIndex() + 1, BetManager.instance.GetMaxBetIndexForCurrentLevel());
        });
    }

    private static Button Button(SceneObject parent, string name, float x, float y = 0)
        => UiKit.Image(parent, name, null, new Vector2(120, 90), new Vector2(x, y)).sceneObject.AddComponent<Button>();

    private string Shown() => _e.Host.Find("MachineCanvas/Balance/Coins").GetComponent<Text>()!.text;

    [Fact]
    public void Spend_a_bet_win_big_claim_and_watch_the_balance_count_up()
    {
        _e.Boot();
        var sound = new SceneObject("Sound");
        // Made before the scene loads, so it has to be kept to survive the load.
        SceneObject.KeepAcrossLoads(sound);
        var audio = sound.AddComponent<AudioManager>();
        audio.audioSource = sound.AddComponent<AudioSource>();
        // 2,205 zero samples at 44,100 a second make 0.05 seconds of silence; the name is what the
        // AudioLog counts below search for.
        audio.coinCollectSound = AudioClip.FromSamples("coin", new float[2205], 44100);
        _e.Host.Load(SceneName);
        // Long enough for the label to finish counting to the balance.
        _e.Host.RunFor(0.7f);
        Assert.Equal("10,000", Shown());
        _e.Bets.SetMaxBetForCurrentLevel();
        Assert.Equal("2K", _e.Host.Find("MachineCanvas/BetBar/Bet").GetComponent<Text>()!.text);

        _e.Host.Click("Spin");
        _e.Host.RunFor(0.6f);
        Assert.Equal("8,000", Shown());
        Assert.Equal(25f, _e.Levels.currentXP);

        // a win of 4.5 times the bet: a big win, held by the popup until the claim
        _e.Coins.AddCoins(9_000, "payline win");
        var popup = _e.Coins.currentWinPopup!.GetComponent<WinPopup>()!;
        Assert.True(popup.bigWinImage!.activeSelf && !popup.hugeWinImage!.activeSelf);
        Assert.True(popup.sceneObject.activeInHierarchy);
        _e.Host.RunFor(0.6f);
        Assert.Equal("9,000", popup.winText!.text);
        Assert.Equal("8,000", Shown());

        _e.Host.Click("Spin"); // the popup's dim takes the click
        // Reads the manager and not the label, which would lag behind a charge and could hide it.
        Assert.Equal(8_000, _e.Coins.coinBalance);

        // The play log is cumulative, so the count is taken before the claim and subtracted
        // afterwards.
        int coinSoundsBefore = AudioLog.PlaysOf("coin").Count();
        _e.Host.Click("Claim");
        // Read straight after the click, the label must lie strictly between 8,000 and 17,000,
        // which shows it counting rather than standing still or jumping. AllowThousands is needed
        // for the comma in the text.
        var midway = long.Parse(Shown(), NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.InRange(midway, 8_001, 16_999);
        _e.Host.RunFor(0.2f);
        Assert.Contains("9,000", SceneObject.FindObjectsOfType<ToastMessage>().Select(t => t.messageText!.text));

        // the coin burst pops at the popup and flies to the balance panel, one coin sound each
        var burst = popup.coinAnimationScript!;
        // ToList fixes the set while the coins are in flight; a lazy query would search again
        // later and no longer find those that had gone.
        var coinsInFlight = SceneObject.FindObjectsOfType<Image>().Where(i => i.sceneObject.name == "BurstCoin").ToList();
        Assert.Equal(burst.coinCount, coinsInFlight.Count);
        Assert.Equal(burst.coinCount, AudioLog.PlaysOf("coin").Count() - coinSoundsBefore);
        // Covers the pop, one flight and the staggered starts of the whole burst, with 0.2 seconds
        // to spare.
        _e.Host.RunFor(burst.popTime + burst.moveDuration + burst.delayBetweenMoves * burst.coinCount + 0.2f);
        Assert.All(coinsInFlight, c => Assert.False(c.Exists(), "every coin lands on the balance panel and goes"));

        Assert.Equal("17,000", Shown());
        _e.Host.RunFor(0.6f);
        Assert.False(popup.Exists());

        var ledger = _e.LedgerLines();
        Assert.Equal(new[] { "first run", "spin", "win popup claim" }, ledger.Select(l => l.GetProperty("reason").GetString()));
        // The opening balance is entered during Boot, before a scene is loaded, hence the empty
        // first name.
        Assert.Equal(new[] { "", SceneName, SceneName }, ledger.Select(l => l.GetProperty("scene").GetString()));
        Assert.Equal(17_000, ledger.Sum(l => l.GetProperty("amount").GetInt64()));
    }

    [Fact]
    public void The_wallet_and_an_open_popup_outlive_a_scene_change()
    {
        _e.Boot();
        _e.Host.Load(SceneName);
        _e.Host.Step();
        // Set directly, without the bet bar, so that 9,000 is over the big-win threshold and opens
        // the popup.
        _e.Coins.currentBetValue = 2_000;
        _e.Coins.AddCoins(9_000);
        SceneManager.LoadScene(SceneName);
        _e.Host.RunFor(0.7f);
        _e.Host.Click("Claim");
        // Nothing was spent, so 10,000 + 9,000. The balance is right at the click; the rebuilt
        // label needs the next 0.6 seconds to reach it.
        Assert.Equal(19_000, _e.Coins.coinBalance);
        _e.Host.RunFor(0.6f);
        Assert.Equal("19,000", Shown());
    }
}
