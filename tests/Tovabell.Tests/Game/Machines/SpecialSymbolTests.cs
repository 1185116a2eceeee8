/*
 * Checks the path from special symbols in the window to coins in the balance. Show writes a chosen
 * grid into the reels and calls OnEvaluated itself, so most tests need no spin; host time then
 * runs until specialCountingInProgress falls, and the OK button settles the reward. The wallet may
 * put that payment in its own win popup, which ClaimWinPopup then claims. A reward still waiting
 * is also kept in Settings under HeldKey, where the next start finds it. Open keeps the host in _m
 * for Dispose.
 */
using System.Text.Json;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

/// <summary>
/// The special-symbol machines: the count after each spin, the reward table and its popup, the
/// preview panel, the spin button waiting for the count and the popup, and a fixed-seed play
/// that reaches a reward and pays it on OK.
/// </summary>
public class SpecialSymbolTests : IDisposable
{
    private const string Special = SpecialSymbolCount.DefaultSymbol;
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    private MachineHost Open(string scene = "UnderwaterTheme", long balance = 10_000)
        => _m = new MachineHost(scene: scene, beforeLoad: _ => CoinsManager.instance!.coinBalance = balance);

    /// <summary>
    /// Looked up again at each use, so it follows whichever scene is loaded, and it finds the
    /// component on an inactive object too.
    /// </summary>
    private static SpecialSymbolCount Feature => Component.FindObjectOfType<SpecialSymbolCount>(includeInactive: true)!;

    /// <summary>
    /// Puts <paramref name="count"/> special symbols in the window (reel by reel, row by row) and
    /// none elsewhere in it, as a stopped spin would leave it, then ends the evaluation.
    /// </summary>
    private static void Show(MachineHost m, int count, params (int reel, int row)[] cells)
    {
        var machine = m.Machine;
        // The window's first strip place and its number of rows depend on the machine type, so row
        // r of a reel is the strip's place first + r.
        var (first, rows) = ReelRotationCore.WindowFor(machine.machineType);
        // Named cells win over count, which is why callers that name cells pass 0. Otherwise the
        // first count cells are taken down each reel in turn: with three rows, a count of 4 gives
        // the whole of reel 0 and the top of reel 1.
        var chosen = cells.Length > 0 ? cells.ToList()
            : Enumerable.Range(0, machine.reels.Count).SelectMany(k => Enumerable.Range(0, rows).Select(r => (k, r))).Take(count).ToList();
        for (int k = 0; k < machine.reels.Count; k++)
        {
            var reel = machine.reels[k];
            // The other cells are overwritten too, since a special symbol left from the loaded
            // strip would add to the count.
            for (int r = 0; r < rows; r++) reel.symbolList[first + r].value = chosen.Contains((k, r)) ? Special : "CORAL";
            // Gathered again only after the reel's whole window is written, so the visible symbols
            // match the new values.
            reel.CollectVisibleSymbols(machine.machineType);
        }
        // An empty result is enough, as the count is taken from the reels and not from the line
        // wins.
        Feature.OnEvaluated(machine, new SpinResult());
    }

    private static void ClaimWinPopup(MachineHost m)
    {
        // Having no win popup is a normal case, for instance after a reward of 0; then only one
        // frame passes.
        var win = m.Coins.currentWinPopup?.GetComponent<WinPopup>();
        if (win != null) win.OnOkClicked();
        m.Host.Step();
    }

    private List<JsonElement> Specials(MachineHost m) => m.Eco.LedgerLines().Where(l => l.GetProperty("kind").GetString() == "special-reward").ToList();

    /// <summary>
    /// Four symbols lie just below the popup's threshold. Eleven lie beyond the last paying count,
    /// so the popup opens but shows and pays 0. In between the table applies: 6 symbols at a bet of
    /// 2,000 pay 30 × 2,000 = 60,000.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(5, 10, true)]
    [InlineData(6, 30, true)]
    [InlineData(7, 100, true)]
    [InlineData(8, 500, true)]
    [InlineData(9, 750, true)]
    [InlineData(10, 1000, true)]
    [InlineData(11, 0, true)]
    public void Each_count_opens_the_popup_from_five_and_its_OK_pays_the_bet_times_the_table(int count, int multiplier, bool popup)
    {
        var m = Open();
        long bet = m.Eco.Bets.GetCurrentBetValue();
        Assert.Equal(2_000, bet);
        long before = m.Coins.coinBalance;
        Show(m, count);
        // one label a fifth of a second, then the popup or the button back
        m.Host.RunUntil(() => !Feature.specialCountingInProgress, 5f, "the count to end");
        // The labels carry a running count, so four symbols give x1, x2, x3 and x4 in that order.
        Assert.Equal(Enumerable.Range(1, count).Select(i => "x" + i), Feature.specialSymbolUIs.Select(l => l.GetComponentInChildren<Text>()!.text));
        Assert.Equal(popup, m.Shown("SpecialSymbolPopup"));
        Assert.Equal(multiplier, Feature.specialRewardData.GetRewardMultiplier(count));
        if (!popup)
        {
            Assert.True(m.Machine.spinButton!.interactable);
            Assert.Empty(Specials(m));
            return;
        }
        long reward = bet * multiplier;
        Assert.Equal("x" + count, Feature.specialSymbolPopupText!.text);
        Assert.Equal(reward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Feature.specialSymbolRewardText!.text);
        Assert.False(m.Machine.spinButton!.interactable);
        // A reward above zero is stored as plain digits without separators, the form in which the
        // next start reads it back.
        Assert.Equal(reward > 0 ? reward.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", Settings.GetString(SpecialSymbolCount.HeldKey, ""));

        // once the panel has grown in, a tap on its OK
        m.Host.RunFor(0.6f);
        m.Host.Click("SpecialSymbolOk");
        ClaimWinPopup(m);
        Assert.Equal(before + reward, m.Coins.coinBalance);
        // the popup goes a second after its OK
        m.Host.RunUntil(() => !m.Shown("SpecialSymbolPopup"), 2f, "the popup to close");
        Assert.True(m.Machine.spinButton!.interactable);
        Assert.False(Settings.HasKey(SpecialSymbolCount.HeldKey));
        var settled = Specials(m).Select(l => (l.GetProperty("amount").GetInt64(), l.GetProperty("settled").GetString())).ToList();
        // A reward leaves two ledger lines: "waiting" when the popup opens and the wallet's answer
        // after OK. That answer is "held" when the win popup took the payment, and "none" when
        // there was nothing to pay.
        Assert.Equal((reward, "waiting"), settled[0]);
        Assert.Equal((reward, reward > 0 ? "held" : "none"), settled[1]);
    }

    [Fact]
    public void Labels_come_reel_by_reel_a_fifth_of_a_second_apart_and_the_next_spin_clears_them()
    {
        var m = Open();
        // Frames well below the fifth of a second between labels, so that a single step cannot
        // bring two of them.
        m.Host.frameTime = 0.05f;
        // The cells are named out of reel order on purpose: the order of the labels must come from
        // the count, not from this list.
        Show(m, 0, (1, 0), (0, 2), (3, 1));
        // The first label is there as soon as the evaluation ends; only the later ones wait.
        Assert.Single(Feature.specialSymbolUIs);
        Assert.True(m.Machine.busyGate.isShowing);
        m.Host.Step(0.21f);
        Assert.Equal(2, Feature.specialSymbolUIs.Count);
        m.Host.RunUntil(() => !Feature.specialCountingInProgress, 2f);
        // reel 0's symbol (on its bottom row) is counted before reel 1's top one
        var xs = Feature.specialSymbolUIs.Select(l => l.transform.position.X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2]);
        Assert.False(m.Shown("SpecialSymbolPopup"));

        m.Host.RunFor(0.6f);
        m.Host.Click("SpinButton");
        m.Host.Step();
        Assert.Empty(Feature.specialSymbolUIs);
        // Checked apart from the list, because an emptied list alone would not prove that the
        // label objects have left the scene.
        Assert.DoesNotContain(SceneObject.Find("SpecialSymbolLabels")!.Children, c => c.Exists());
    }

    [Fact]
    public void A_waiting_reward_keeps_the_machine_from_spinning_and_is_paid_once_on_OK()
    {
        // Enough coins for many spins, so a refusal can only come from the popup and not from the
        // balance.
        var m = Open(balance: 1_000_000);
        long bet = m.Eco.Bets.GetCurrentBetValue();
        Show(m, 6);
        m.Host.RunUntil(() => !Feature.specialCountingInProgress, 5f);
        m.Host.RunFor(1f);
        int spins = m.SpinRecords.Count;
        long before = m.Coins.coinBalance;
        // the popup covers the machine: neither a tap nor auto-spin starts a spin that could replace the reward
        Assert.False(m.Machine.CanStartSpin(out var why));
        Assert.Contains("special reward popup", why);
        m.Button.TrySpin();
        m.Button.EnableAutoSpin();
        m.Host.RunFor(3f);
        Assert.Equal(spins, m.SpinRecords.Count);
        Assert.Equal(before, m.Coins.coinBalance);
        Assert.Equal(30 * bet, Feature.pendingReward);
        // Auto-spin goes off before the OK; otherwise a spin could start once the popup closes,
        // and its charge would upset the balance compared below.
        m.Button.DisableAutoSpin();

        m.Host.Click("SpecialSymbolOk");
        ClaimWinPopup(m);
        // A second OK, called directly and not by a tap, must add nothing: the balance below holds
        // 30 × bet once.
        Feature.OnRewardOk();
        m.Host.RunFor(1.2f);
        Assert.Equal(before + 30 * bet, m.Coins.coinBalance);
    }

    [Fact]
    public void A_reward_still_waiting_for_its_OK_when_the_game_quit_is_paid_at_the_next_start()
    {
        // This test needs the game's start and not a machine, so it uses an EconomyHost and leaves
        // _m null.
        using var e = new Tovabell.Tests.Game.Economy.EconomyHost();
        var boot = e.Boot();
        // what the popup keeps while it waits (the table test checks it is kept); then the game quits
        Settings.SetString(SpecialSymbolCount.HeldKey, "60000");
        // The key was written after the first boot, so only the second one can find and pay it.
        // Destroying the boot object stands for quitting; the settings outlive it.
        SceneObject.Destroy(boot);
        e.Host.Step();
        e.Boot();
        Assert.Equal(10_000 + 60_000, e.Coins.coinBalance);
        Assert.False(Settings.HasKey(SpecialSymbolCount.HeldKey));
        Assert.True(e.Logged("A special reward of 60000 was waiting in its popup when the game closed; paid now."));
    }

    [Fact]
    public void A_reward_confirmed_while_a_win_popup_is_open_is_paid_at_once()
    {
        var m = Open(balance: 1_000_000);
        long bet = m.Eco.Bets.GetCurrentBetValue();
        Show(m, 5);
        m.Host.RunUntil(() => !Feature.specialCountingInProgress, 5f);
        // False means that the wallet did not pay at once: 100 × bet is now waiting in the win
        // popup and is not part of the balance read next.
        Assert.False(m.Coins.AddCoins(100 * bet, "a big line win"));
        long before = m.Coins.coinBalance;
        // Pressed through its event and not by a tap on the screen, so the open win popup cannot
        // catch it.
        Feature.specialSymbolPopupOkButton!.onClick.Invoke();
        Assert.Equal(before + 10 * bet, m.Coins.coinBalance);
        // With the win popup already taken, the reward goes straight to the balance and the ledger
        // says "paid" instead of "held".
        Assert.Equal("paid", Specials(m)[^1].GetProperty("settled").GetString());
    }

    [Fact]
    public void The_preview_counts_up_to_the_new_bet_and_a_second_change_goes_on_from_where_it_stood()
    {
        var m = Open(balance: 10_000_000_000_000);
        // The preview starts at five symbols, so index 0 is the reward for 5 and index 5 the
        // reward for 10.
        string Preview(int count) => Feature.rewardTexts[count - 5]!.text;
        // Longer than the count-up, so the texts have reached their final amounts before they are
        // compared.
        m.Host.RunFor(1.1f);
        long bet = m.Eco.Bets.GetCurrentBetValue();
        var table = Feature.specialRewardData;
        for (int c = 5; c <= 10; c++) Assert.Equal(CoinMath.N0(bet * table.GetRewardMultiplier(c)), Preview(c));

        m.Host.Click("BetMinus");
        long lower = m.Eco.Bets.GetCurrentBetValue();
        Assert.True(lower < bet);
        m.Host.RunFor(0.5f);
        long midway = Feature.currentRewards[5];
        // Half a second in, the ten-symbol reward must lie strictly between its two end values,
        // which shows that the count-up is really under way.
        Assert.InRange(midway, lower * 1000 + 1, bet * 1000 - 1);
        m.Host.Click("BetPlus");
        long higher = m.Eco.Bets.GetCurrentBetValue();
        Assert.True(higher > lower);
        // One short frame after the second change. The amount may have moved by less than a tenth
        // of the distance to its new goal; a restart from either end would land much further from
        // the midway value.
        m.Host.Step(0.02f);
        // on from where the count-up stood, not from the top or from zero
        Assert.True(Math.Abs(Feature.currentRewards[5] - midway) < Math.Abs(higher * 1000 - midway) / 10, $"{Feature.currentRewards[5]} from {midway}");
        m.Host.RunFor(1.1f);
        // amounts far beyond 32 bits end exactly on the product
        Assert.True(higher * 1000 > int.MaxValue);
        for (int c = 5; c <= 10; c++) Assert.Equal(CoinMath.N0(higher * table.GetRewardMultiplier(c)), Preview(c));
    }

    [Theory]
    [InlineData("UnderwaterTheme")]
    [InlineData("EgyptTheme")]
    public void Auto_spin_on_a_fixed_seed_reaches_a_special_reward_and_its_OK_pays_it(string scene)
    {
        var m = Open(scene, balance: 1_000_000_000_000);
        m.Host.frameTime = 0.25f;
        m.Button.EnableAutoSpin();
        int frames = 0;
        // Does a player's part until the reward comes: it claims win popups, starts and closes
        // free-spin rounds, and turns auto-spin on again whenever one of these has stopped it.
        // Without that the run would stall at the first popup.
        while (!m.Shown("SpecialSymbolPopup"))
        {
            var win = m.Coins.currentWinPopup?.GetComponent<WinPopup>();
            if (win != null && win.claimButton.Exists() && win.claimButton.sceneObject.activeInHierarchy) win.OnOkClicked();
            var popup = m.Machine.freeSpinPopup;
            if (popup.Exists() && popup.activeSelf) popup.transform.Find("Body/StartFreeSpins")!.sceneObject.GetComponent<Button>()!.onClick.Invoke();
            var ok = m.Machine.freeSpinWinOkayButton;
            if (ok.Exists() && ok.sceneObject.activeInHierarchy) ok.onClick.Invoke();
            if (!m.Button.autoSpinEnabled && !m.Machine.isSpinning && !m.Machine.IsPopupOpen()) m.Button.EnableAutoSpin();
            m.Host.Step();
            Assert.True(++frames < 40_000, $"no special reward within {m.SpinRecords.Count} spins (auto {m.Button.autoSpinEnabled}, covered: {m.Machine.busyGate.Covered()}, showing: {m.Machine.busyGate.Showing()}, spinning {m.Machine.isSpinning})");
        }
        // the count stopped auto-spin before the popup opened
        Assert.False(m.Button.autoSpinEnabled);
        var record = m.SpinRecords[^1];
        // The record's grid is a list of rows, flattened here because only the number of special
        // symbols matters, not their places.
        var grid = record.GetProperty("grid").EnumerateArray().SelectMany(r => r.EnumerateArray()).Select(c => c.GetString()).ToList();
        int count = grid.Count(c => c == Special);
        Assert.InRange(count, 5, 10);
        // Read from the spin's own record, as that is the bet the reward is worked out on.
        long bet = record.GetProperty("bet").GetInt64();
        long reward = bet * Feature.specialRewardData.GetRewardMultiplier(count);
        Assert.Equal(reward, Feature.pendingReward);

        m.Host.RunFor(2f);
        // The same spin may also have left a line win in the win popup. It is claimed before the
        // balance is read, so that the difference measured below is the special reward alone.
        ClaimWinPopup(m);
        long before = m.Coins.coinBalance;
        m.Host.Click("SpecialSymbolOk");
        ClaimWinPopup(m);
        m.Host.RunFor(1.2f);
        Assert.Equal(before + reward, m.Coins.coinBalance);
        Assert.DoesNotContain(m.Eco.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_egyptian_machine_counts_down_to_its_ad_and_puts_its_labels_clear_of_the_symbols_names()
    {
        var m = Open("EgyptTheme");
        var levels = m.Eco.Levels;
        string Left() => Component.FindObjectOfType<SpinAdCountdown>()!.spinCounter!.text;
        // The text shows the spins left, the limit less those already counted. It is compared once
        // on entry and again after a spin, to see that it follows the counter.
        Assert.Equal((levels.adCounter - levels.spinAdCounter).ToString(System.Globalization.CultureInfo.InvariantCulture), Left());
        Show(m, 0, (2, 1));
        var label = Feature.specialSymbolUIs.Single();
        var symbol = m.Machine.reels[2].GetVisibleSymbolObject(1)!;
        // the disc's name is painted across its lower half: the badge sits up and to the right,
        // inside the cell so it covers nothing of the symbols around it
        var to = label.transform.position - symbol.transform.position;
        Assert.True(to.X > 0 && to.Y > 0, $"badge at {to} from its symbol");
        var at = Feature.labelOffset;
        // The badge is round, so half its width is its radius, and half a cell is the distance
        // from the symbol's centre to the cell's edge.
        float half = Tovabell.Content.Scenes.Machines.MachineLayout.For(ScreenOrientation.LandscapeRight, 4).cell / 2f, radius = label.rectTransform!.sizeDelta.X / 2f;
        // The badge's lowest point may not drop below the symbol's centre, where the name begins,
        // and its highest point may not pass the top of the cell.
        Assert.True(at.Y - radius >= 0 && at.Y + radius <= half, $"badge at {at}, radius {radius}, in a cell of half {half}");
        m.Host.RunUntil(() => !Feature.specialCountingInProgress, 2f);
        m.Host.RunFor(0.6f);
        m.Spin();
        Assert.Equal((levels.adCounter - levels.spinAdCounter).ToString(System.Globalization.CultureInfo.InvariantCulture), Left());
    }
}
