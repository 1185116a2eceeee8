using Machines;
using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;
using Tovabell.Tests.Game.Economy;
using static Tovabell.Game.Machines.Jackpot.JackpotTiers;

namespace Tovabell.Tests.Game.Machines.Jackpot;

/// <summary>
/// The two jackpot machines in their real scenes, headless, with the host's fixed seed: spins step the
/// bars by the tier symbols on paying lines, icons fly to the bars, a full bar opens the popup,
/// and OK pays once. Every case runs on both machines.
/// </summary>
public abstract class JackpotMachineTests<TSlot, TM, TB, TC> : IDisposable
    where TSlot : SlotManagerCore
    where TM : JackpotManagerBase<TM, TB, TC>
    where TB : JackpotProgressBarBase<TM, TB, TC>
    where TC : JackpotUIControllerBase<TM, TB, TC>
{
    private MachineHost? _m;

    protected abstract string sceneName { get; }
    protected abstract string keyPrefix { get; }

    public void Dispose() => _m?.Dispose();

    private MachineHost m => _m!;
    protected TSlot Machine => (TSlot)m.Machine;
    protected static TC Ui => JackpotUIControllerBase<TM, TB, TC>.instance!;
    protected static TM Manager => JackpotManagerBase<TM, TB, TC>.instance!;

    protected static TB Bar(string tier) => tier switch
    {
        Grand => Ui.grandBar!,
        Major => Ui.majorBar!,
        Minor => Ui.minorBar!,
        _ => Ui.miniBar!,
    };

    protected static float[] Fills() => All.Select(t => Bar(t).fillAmount).ToArray();

    /// <summary>The machine on its shipped reels, with coins for many spins and no level-ups in the way.</summary>
    protected void Enter(Action? before = null)
    {
        _m = new MachineHost(scene: sceneName, levels: EconomyHost.Table(new[] { int.MaxValue }), beforeLoad: h =>
        {
            h.Host.frameTime = 1f / 30f;
            h.Coins.coinBalance = 50_000_000;
            before?.Invoke();
        });
    }

    protected void Spin() => m.SpinWhenReady();

    protected void ClearPopups() => m.ClearPopups();

    /// <summary>Bar steps a spin owes each tier: one per tier cell of every paying run, grand first.</summary>
    private static int[] StepsOf(SlotManagerCore machine, out int lastTier)
    {
        var steps = new int[4];
        lastTier = -1;
        var grid = machine.lastGrid;
        foreach (var line in machine.lastResult!.paidLines)
            for (int c = 0; c < line.run.length; c++)
            {
                int t = All.ToList().IndexOf(grid[line.line.positions[c], c] ?? "");
                if (t < 0) continue;
                steps[t]++;
                lastTier = t;
            }
        return steps;
    }

    [Fact]
    public void Seeded_spins_step_each_bar_by_its_tier_symbols_on_paying_lines_and_the_last_icon_adds_one()
    {
        Enter();
        int spinsWithIcons = 0;
        for (int spin = 0; spin < 60 && spinsWithIcons < 2; spin++)
        {
            var before = Fills();
            Spin();
            var steps = StepsOf(Machine, out int last);
            if (last < 0)
            {
                Assert.Empty(Ui.activeFlySymbols);
                ClearPopups();
                continue;
            }
            spinsWithIcons++;
            // at the evaluation: the steps, and one icon per tier cell on its way to its bar
            for (int t = 0; t < 4; t++) Assert.Equal(Math.Min(1f, before[t] + 0.1f * steps[t]), Fills()[t], 4);
            Assert.Equal(steps.Sum(), Ui.activeFlySymbols.Count);
            var icon = Ui.activeFlySymbols[^1];
            m.Host.RunFor(1.1f);
            Assert.False(icon.Exists());
            Assert.Empty(Ui.activeFlySymbols);
            for (int t = 0; t < 4; t++)
                Assert.Equal(Math.Min(1f, before[t] + 0.1f * (steps[t] + (t == last ? 1 : 0))), Fills()[t], 4);
            Assert.Equal(Fills()[last], Settings.GetFloat(keyPrefix + All[last]), 4);
            ClearPopups();
            if (Ui.isPopupOpen) break;
        }
        Assert.True(spinsWithIcons > 0, "the seeded session has a spin with a tier symbol on a paying line");
    }

    [Theory]
    [InlineData("MINI", "MINI JACKPOT")]
    [InlineData("MINI,GRAND", "GRAND JACKPOT")]
    [InlineData("MINOR,MAJOR", "MAJOR JACKPOT")]
    public void The_popup_wears_its_top_tier_s_look_and_opens_with_sparks_and_a_coin_fountain(string tiers, string title)
    {
        Enter();
        var art = Ui.popupArt!;
        Ui.filledJackpots.AddRange(tiers.Split(','));
        Ui.ShowJackpotPopup();
        m.Host.Step();
        Assert.True(Ui.isPopupOpen);
        Assert.Equal(title, art.title!.text);
        Assert.Equal(art.looks.Single(l => l.title == title).ribbon, art.ribbon!.sprite);
        Assert.True(art.sparks!.particleCount > 0);
        m.Host.RunFor(0.4f);
        Assert.Contains(art.fountain!.pool, c => c.activeInHierarchy);
    }

    [Fact]
    public void A_full_bar_stops_auto_spin_opens_the_popup_over_the_machine_and_OK_pays_once_and_empties_it()
    {
        // every bar one step short of full: the first tier symbol on a paying line fills its bar
        Enter(before: () => { foreach (var t in All) Settings.SetFloat(keyPrefix + t, 0.9f); });
        bool autoSpinning = false;
        for (int round = 0; round < 200 && !Ui.isPopupOpen; round++)
        {
            m.Host.RunUntil(() => Machine.spinButton!.interactable && !Machine.IsPopupOpen(), 5f, "the spin button");
            m.Host.Hold("SpinButton", 2.1f); // auto-spin on, and its first spin
            // (taking the last free spin switches auto-spin off by itself)
            autoSpinning = Machine.spinHandler!.autoSpinEnabled;
            m.Host.RunUntil(() => !Machine.isSpinning, 10f, "the reels to stop");
            m.Host.RunFor(0.2f);
            if (Ui.isPopupOpen) break;
            Machine.spinHandler.DisableAutoSpin();
            ClearPopups();
        }
        Assert.True(Ui.isPopupOpen, "a seeded session fills a bar");
        Assert.True(autoSpinning, "the filling spin ran on auto-spin");
        Assert.False(Machine.spinHandler!.autoSpinEnabled);
        ClearPopups(); // the spin's own big win, whose popup lies over the jackpot's

        var filled = Ui.filledJackpots.ToArray();
        long shown = filled.Sum(t => (long)Manager.GetJackpotAmount(t));
        Assert.Equal(shown.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Ui.popupText!.text);
        Assert.All(filled, t => Assert.Equal(1f, Bar(t).fillAmount));

        // the popup holds the machine: no spin and no bet change beneath it
        long bet = m.Eco.Bets.GetCurrentBetValue();
        m.Host.Click("SpinButton");
        m.Host.Click("BetPlus");
        Assert.False(Machine.isSpinning);
        Assert.Equal(bet, m.Eco.Bets.GetCurrentBetValue());

        long balance = m.Coins.coinBalance;
        int ledger = m.Eco.LedgerLines().Count;
        m.Coins.bigWinMultiplier = int.MaxValue; // straight to the balance, no win popup
        m.Host.Click("JackpotOk");
        Assert.Equal(balance + shown, m.Coins.coinBalance);
        var paid = m.Eco.LedgerLines().Skip(ledger).ToList();
        Assert.Single(paid);
        Assert.Equal("jackpot", paid[0].GetProperty("reason").GetString());
        Assert.All(filled, t => Assert.Equal(0f, Bar(t).fillAmount));
        Assert.All(filled, t => Assert.False(Settings.HasKey(keyPrefix + t)));
        m.Host.RunFor(1.2f);
        Assert.False(Ui.isPopupOpen);
        Assert.Equal(balance + shown, m.Coins.coinBalance);

        // the machine plays on
        Spin();
        Assert.True(Machine.lastResult != null);
    }
}

public sealed class PiratesMachineTests
    : JackpotMachineTests<global::PiratesTheme.SlotManager, global::PiratesTheme.JackpotManager, global::PiratesTheme.JackpotProgressBar, global::PiratesTheme.JackpotUIController>
{
    protected override string sceneName => "PiratesTheme";
    protected override string keyPrefix => "JackpotFill_PiratesTheme_";
}

public sealed class ChineseMachineTests
    : JackpotMachineTests<global::ChineseTheme.SlotManager, global::ChineseTheme.JackpotManager, global::ChineseTheme.JackpotProgressBar, global::ChineseTheme.JackpotUIController>
{
    protected override string sceneName => "ChineseTheme";
    protected override string keyPrefix => "JackpotFill_ChineseTheme_";
}
