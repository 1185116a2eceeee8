/*
 * Plays the framework slot machine without a window and checks its money, spin, jackpot and
 * message rules. SlotScene loads the scene, lets a test alter it before the first step, then
 * presses the real controls and steps time by hand. After a spin, a test compares what the machine
 * paid either with figures worked out again from the visible symbols or with fixed numbers. The
 * remaining classes press the spin button by pointer, run the jackpot show on a hand-built
 * display, and start the real game once for a screenshot. Timing depends on the host's frame time,
 * so waits are stated in simulated seconds.
 */
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes.Framework;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>
/// The framework slot scene run headless: a fixture that may swap strips and settings before the
/// machine starts, then plays spins the way the player's buttons do.
/// </summary>
internal sealed class SlotScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LogCapture log;

    /// <summary>
    /// The order matters: the scene must be loaded before configure runs, since configure finds the
    /// machine through the properties below, and configure must run before the first step, so that
    /// new strips and settings are there when the components start. The two asserts make a failed
    /// start show up here and not as a puzzling timeout in a test.
    /// </summary>
    public SlotScene(int seed = 12345, Action<SlotScene>? configure = null, float frameTime = 1f / 60f)
    {
        host = new HeadlessHost(seed: seed) { frameTime = frameTime };
        GameContent.Register();
        log = Log.Capture();
        host.Load(FrameworkSlot.Name);
        configure?.Invoke(this);
        host.Step();
        host.Step();
        Assert.True(Slot.CanSpin, "the machine did not start");
        Assert.True(Controls.IsReady, "the controls did not start");
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, the log capture before the host.
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Slot, Controls and Win search the scene on every read, so nothing is cached between calls.
    /// The null-forgiving marks mean that a read without a loaded scene gives null and fails at the
    /// first use.
    /// </summary>
    public SlotController Slot => Component.FindObjectOfType<SlotController>()!;
    public SlotControls Controls => Component.FindObjectOfType<SlotControls>()!;
    public WinController Win => Component.FindObjectOfType<WinController>()!;
    public SlotPlayer Player => SlotPlayer.Instance!;
    public GuiController Gui => GuiController.Instance!;

    /// <summary>Every reel shows the same strip: one symbol id per position.</summary>
    public void Strips(params int[][] strips)
    {
        var reels = Slot.slotGroupsBeh;
        // Reel r takes strip r, and reels beyond the last strip given reuse that last one: a
        // single strip fills the whole machine, while five strips give five reels one each. At
        // least one strip is required, because an empty list leads to index -1. ToList gives each
        // reel a list of its own.
        for (int r = 0; r < reels.Length; r++) reels[r].symbOrder = strips[Math.Min(r, strips.Length - 1)].ToList();
    }

    /// <summary>Short reel turns, so a spin takes a fraction of a second.</summary>
    public void Quick()
    {
        var s = Slot;
        s.mainRotateTime = 0.1f;
        s.inRotTime = s.outRotTime = 0f;
        // one pass of the win show lasts one show time, however many lines won
        s.winLineFlashing = WinLineFlashing.All;
        // The delays are kept per reel, so clearing the machine's own times above would not be
        // enough to make every reel start and stop quickly.
        foreach (var r in s.slotGroupsBeh)
        {
            r.spinStartDelay = 0f;
            r.addRotateTime = 0f;
        }
    }

    public bool Idle => !Slot.slotsRunned;

    /// <summary>Presses spin and runs until the reels have stopped and the win is paid.</summary>
    public void SpinOnce(float timeout = 30f)
    {
        // The count must rise by exactly one within the click itself. A refused press, for example
        // for lack of coins, therefore fails at the assert instead of waiting out the timeout.
        uint before = Slot.spinCount;
        Controls.Spin_Click();
        Assert.Equal(before + 1, Slot.spinCount);
        host.RunUntil(() => Idle, timeout, "the spin to end");
    }

    /// <summary>The ids each reel shows, top row first.</summary>
    public int[][] Window() => Slot.slotGroupsBeh.Select(r => r.RayCasters.Select(rc => rc.GetSymbol()?.IconID ?? -1).ToArray()).ToArray();

    /// <summary>
    /// The line and scatter coins the visible window should pay, found with the pay table alone:
    /// each selected line's best entry, the scatter entry for the exact count, multipliers, line bet.
    /// </summary>
    public (int coins, int spins) Expected()
    {
        // Indexed by reel first and row second; a cell where no symbol is found holds -1.
        var w = Window();
        var slot = Slot;
        long coins = 0, spins = 0;
        // Multipliers start at 1 and are multiplied together across lines and scatter, then
        // applied to the summed coins. Two lines paying 10 and 20 with multipliers 2 and 3 give 30
        // * 6 = 180 before the line bet. Math.Max keeps an entry with multiplier 0 from wiping out
        // the whole win.
        long payMult = 1, spinMult = 1;
        int selected = Controls.SelectedLinesCount;
        // Selected lines are taken to be the first ones in LineRows, so 3 selected lines means
        // entries 0, 1 and 2.
        for (int n = 0; n < selected; n++)
        {
            var rows = FrameworkSlot.LineRows[n];
            // A line stores one row per reel; this picks the id at that row on each reel, left to
            // right.
            var shown = rows.Select((row, reel) => w[reel][row]).ToArray();
            var best = PayTable.FindBest(slot.payTableFull, shown);
            if (best == null) continue;
            coins += best.pay;
            spins += best.freeSpins;
            payMult *= Math.Max(1, best.payMult);
            spinMult *= Math.Max(1, best.freeSpinsMult);
        }
        int scatters = w.Sum(col => col.Count(id => id == slot.scatter_id));
        // The entries come from the game's own FindBest and MatchScatter. What is worked out
        // separately here is the reading of the window, the sums, the multipliers and the line
        // bet.
        var sc = WinController.MatchScatter(slot.scatterPayTable, scatters);
        if (sc != null)
        {
            coins += sc.pay;
            spins += sc.freeSpins;
            payMult *= Math.Max(1, sc.payMult);
            spinMult *= Math.Max(1, sc.freeSpinsMult);
        }
        // The line bet scales coins and free spins under two separate switches, so one can grow
        // with the bet while the other stays flat.
        long win = coins * payMult * (slot.useLineBetMultiplier ? Controls.LineBet : 1);
        long free = spins * spinMult * (slot.useLineBetFreeSpinMultiplier ? Controls.LineBet : 1);
        return ((int)win, (int)free);
    }

    /// <summary>The pot the window should win: the most frequent id (first met on ties) against the tiers.</summary>
    public JackPotType ExpectedJackPot()
    {
        var slot = Slot;
        // Only the highest count decides the pot; which id reached it does not change the result.
        // Position on the reels plays no part either.
        var order = new List<int>();
        var counts = new Dictionary<int, int>();
        foreach (var col in Window())
            foreach (var id in col)
            {
                if (!counts.ContainsKey(id)) { counts[id] = 0; order.Add(id); }
                counts[id]++;
            }
        int n = 0;
        foreach (var id in order) if (counts[id] > n) n = counts[id];
        // Tiers are tried from the highest down, so a count that meets several thresholds wins the
        // largest pot. A tier that is switched off is passed over and the count can still win a
        // lower one.
        if (slot.useMegaJacPot && n >= slot.megaJackPotCount) return JackPotType.Mega;
        if (slot.useMaxiJacPot && n >= slot.maxiJackPotCount) return JackPotType.Maxi;
        if (slot.useMiniJacPot && n >= slot.miniJackPotCount) return JackPotType.Mini;
        return JackPotType.None;
    }
}

public class SlotCycleTests
{
    /// <summary>
    /// With one id in every position, each stop shows the same window, so the outcome does not hang
    /// on the seed.
    /// </summary>
    private static int[] All(int id, int length = 8) => Enumerable.Repeat(id, length).ToArray();

    // A strip whose every window of three rows holds three different fruit and no feature symbol,
    // and reels shifted so no line can match three in a row.
    private static int[] NoWin(int reel) => Enumerable.Range(0, 9).Select(i => (i + reel * 3) % 9 switch
    {
        0 => FrameworkSlotArt.Cherry, 1 => FrameworkSlotArt.Lemon, 2 => FrameworkSlotArt.Orange,
        3 => FrameworkSlotArt.Plum, 4 => FrameworkSlotArt.Grapes, 5 => FrameworkSlotArt.Watermelon,
        6 => FrameworkSlotArt.Bell, 7 => FrameworkSlotArt.Bar, _ => FrameworkSlotArt.Seven,
    }).ToArray();

    /// <summary>
    /// Play builds a fresh scene from the same seed each time and returns the stops and the balance
    /// of 40 spins. Inside the loop each spin is checked against its own window; afterwards the two
    /// runs must agree with each other.
    /// </summary>
    [Fact]
    public void A_fixed_seed_plays_the_same_spins_and_each_pays_what_the_window_shows()
    {
        int[] Play(out List<int> balances)
        {
            using var s = new SlotScene(seed: 21, x => x.Quick(), frameTime: 0.1f);
            s.Player.SetCoinsCount(100_000);
            balances = new List<int>();
            var stops = new List<int>();
            for (int i = 0; i < 40; i++)
            {
                // Balance, free spins, bet and pots are all read before the press, because the
                // spin itself changes them. A free spin charges nothing, so its expected bet is 0.
                int before = s.Player.Coins;
                bool free = s.Controls.FreeSpins > 0;
                int bet = free ? 0 : s.Controls.TotalBet;
                var pots = (s.Controls.MiniJackPot, s.Controls.MaxiJackPot, s.Controls.MegaJackPot);
                s.SpinOnce();
                var (coins, spins) = s.Expected();
                var jp = s.ExpectedJackPot();
                // The pot type is checked first, since the pot amount expected below is chosen
                // from it.
                Assert.Equal(jp, s.Slot.jackPotType);
                int pot = jp switch
                {
                    // the pot won includes this spin's raise
                    JackPotType.Mini => pots.MiniJackPot + 1,
                    JackPotType.Maxi => pots.MaxiJackPot + 1,
                    JackPotType.Mega => pots.MegaJackPot + 1,
                    _ => 0,
                };
                Assert.Equal(pot, s.Slot.jackPotWinCoins);
                Assert.Equal(coins + pot, s.Player.WinCoins);
                Assert.Equal(before - bet + coins + pot, s.Player.Coins);
                // the reels stand where the generator said, and stay there
                stops.AddRange(s.Slot.slotGroupsBeh.Select(r => r.CurrOrderPosition));
                balances.Add(s.Player.Coins);
                // Waiting comes after the balance is stored, and the next round reads its starting
                // balance anew, so coins paid while pop-ups close do not upset the next round's
                // sum.
                s.host.RunUntil(() => s.Gui.HasNoPopUp, 10f, "the popups to close");
            }
            return stops.ToArray();
        }

        var first = Play(out var b1);
        var second = Play(out var b2);
        Assert.Equal(first, second);
        Assert.Equal(b1, b2);
        // Two runs with reels that never move would also be equal, so more than ten different
        // stops are required.
        Assert.True(first.Distinct().Count() > 10, "the reels hardly moved");
    }

    /// <summary>
    /// Keeps its own ledger through the machine's events and checks at the end that start + wins +
    /// rewards - bets equals the balance. The steps are a quarter of a second, which keeps 2000
    /// spins short in frames.
    /// </summary>
    [Fact]
    public void Two_thousand_spins_keep_exact_accounting()
    {
        using var s = new SlotScene(seed: 5, x => x.Quick(), frameTime: 0.25f);
        // the machine alone: its bonus games pay outside the spin's win and the chest waits for a pick
        SlotEvents.Instance!.Instantiator = null;
        SlotEvents.Instance.chestsPrefab = null;
        s.Win.lineWinShowTime = 3f;
        s.Slot.winLineFlashing = WinLineFlashing.All;
        s.Player.SetCoinsCount(1_000_000);
        int start = s.Player.Coins;
        long bets = 0, wins = 0;
        int paidSpins = 0, freeSpins = 0, jackpots = 0, winning = 0, levelUps = 0;
        long rewards = 0;
        var rnd = new Random(3);
        // When a spin starts, WinCoins still holds the win of the spin before, so wins are booked
        // one spin late. The last spin has no successor and is added after the loop.
        s.Slot.StartSpinEvent.AddListener(() =>
        {
            // the spin before this one has been paid in full
            wins += s.Player.WinCoins;
            if (s.Player.WinCoins > 0) winning++;
            if (s.Slot.isFreeSpin) freeSpins++;
            else { paidSpins++; bets += s.Controls.TotalBet; }
        });
        s.Slot.EndWinCalcEvent.AddListener(() => { if (s.Slot.jackPotType != JackPotType.None) jackpots++; });

        // Bounds the loop: if a pop-up or a reel never finishes, the test fails with the machine's
        // state instead of running forever.
        int frames = 0;
        while (s.Slot.spinCount < 2000)
        {
            Assert.True(++frames < 200_000, $"stuck after {s.Slot.spinCount} spins: running {s.Slot.slotsRunned}, popups {s.Gui.GetAllPopUps().Count}, reels {string.Join(",", s.Slot.slotGroupsBeh.Select(r => r.IsSpinning))}");
            // the level-up offer waits for an answer: take the reward and count it
            var offer = s.Gui.GetAllPopUps().OfType<WarningMessController>().FirstOrDefault(m => m.yesButton.Exists() && m.yesButton.sceneObject.activeSelf && !m.IsClosing);
            // The filter above takes only a message whose yes button is showing and which is not
            // already closing, so one offer is not answered, or its reward booked, twice.
            if (offer != null)
            {
                // the offer's caption is the reward it pays on yes
                rewards += int.Parse(offer.Caption, System.Globalization.CultureInfo.InvariantCulture);
                offer.Yes_Click();
                levelUps++;
            }
            // Free spins carry on without a press, so the button is used only when the machine
            // rests and no pop-up is open. The line bet changes at this point too, between spins,
            // to a value from 1 to 10 because the upper bound of Next is exclusive.
            if (s.Idle && s.Gui.HasNoPopUp)
            {
                if (s.Slot.spinCount % 50 == 0) s.Controls.SetLineBet(rnd.Next(1, 11));
                s.Controls.Spin_Click();
            }
            s.host.Step();
            Assert.True(s.Player.Coins >= 0);
        }
        // The loop ends as soon as spin 2000 has started, so that spin must still finish before
        // its win can be read.
        s.host.RunUntil(() => s.Idle, 30f, "the last spin");
        wins += s.Player.WinCoins;

        Assert.Equal(2000, paidSpins + freeSpins);
        Assert.Equal(start + wins + rewards - bets, s.Player.Coins);
        Assert.True(levelUps > 0, "no level-up in 2000 spins");
        // one balance: the saved copy and the coin holder read what the player holds
        Assert.Equal(s.Player.Coins, Settings.GetInt(s.Player.saveCoinsKey, -1));
        // The default of -1 in the line above cannot equal a balance, which the loop has kept at
        // zero or more, so a key that was not saved is noticed.
        Assert.Equal(s.Player.Coins, new CoinsHolder().Coins);
        Assert.True(freeSpins > 0, "no free spin in 2000 spins");
        Assert.True(winning > 200, $"only {winning} winning spins");
        // what the soak saw, for the record
        Console.WriteLine($"soak: {paidSpins} paid, {freeSpins} free, {winning} winning, {jackpots} jackpots, {levelUps} level-ups, return {(double)wins / bets:P1}");
    }

    [Fact]
    public void A_spin_without_a_win_charges_the_bet_and_adds_the_losing_progress()
    {
        // Five strips, one per reel, each shifted by three places: reel 0 begins with Cherry (0),
        // reel 1 with Plum ((0 + 3) % 9 = 3).
        using var s = new SlotScene(configure: x => { x.Quick(); x.Strips(NoWin(0), NoWin(1), NoWin(2), NoWin(3), NoWin(4)); });
        int coins = s.Player.Coins;
        float progress = s.Player.LevelProgress;
        var events = new List<string>();
        s.Slot.StartSpinEvent.AddListener(() => events.Add("start"));
        s.Slot.EndSpinEvent.AddListener(() => events.Add("end"));
        s.Slot.BeginWinCalcEvent.AddListener(() => events.Add("calc"));
        s.Slot.EndWinCalcEvent.AddListener(() => events.Add("paid"));
        s.SpinOnce();
        // The listener for "paid" is attached but must stay silent: EndWinCalcEvent does not come
        // in a spin that wins nothing.
        Assert.Equal(new[] { "start", "end", "calc" }, events);
        Assert.Equal(coins - s.Controls.TotalBet, s.Player.Coins);
        Assert.Equal(progress + s.Slot.loseSpinLevelProgress, s.Player.LevelProgress, 3);
        Assert.Equal(0, s.Player.WinCoins);
    }

    [Fact]
    public void Without_lines_or_coins_nothing_is_charged_and_auto_spin_stops()
    {
        using var s = new SlotScene(configure: x => x.Quick());
        // Three coins are fewer than the bet, so the press has to be refused.
        s.Player.SetCoinsCount(3);
        int coins = s.Player.Coins;
        s.Controls.AutoSpin_Click();
        // Checked straight after the click with no step between, so auto-spin must be off by the
        // time the click returns.
        Assert.False(s.Controls.Auto);
        Assert.False(s.Slot.slotsRunned);
        Assert.Equal(coins, s.Player.Coins);
        // Single also fails if the warning is shown twice.
        var shown = s.Gui.GetAllPopUps().OfType<WarningMessController>().Single();
        Assert.Equal(SlotController.NoMoneyMessage, shown.Message);
    }

    [Fact]
    public void A_last_free_spin_that_loses_still_ends_the_free_games_and_the_next_series_starts_anew()
    {
        using var s = new SlotScene(configure: x => { x.Quick(); x.Strips(NoWin(0), NoWin(1), NoWin(2), NoWin(3), NoWin(4)); });
        int starts = 0, ends = 0;
        s.Slot.StartFreeGamesEvent.AddListener(() => starts++);
        s.Slot.EndFreeGamesEvent.AddListener(() => ends++);
        int coins = s.Player.Coins;
        // A series of two and then of one: the single spin is the edge case where the first free
        // spin is also the last. Together they give 2 + 1 = 3 spins, two starts and two ends.
        foreach (int series in new[] { 2, 1 })
        {
            s.Controls.SetFreeSpinsCount(series);
            s.Controls.Spin_Click();
            // free spins go on by themselves
            s.host.RunUntil(() => s.Idle && s.Controls.FreeSpins == 0, 30f, "the free spins");
            // Extra time in which an unwanted further spin or a second end event would show
            // itself.
            s.host.RunFor(0.5f);
        }
        Assert.Equal(2, starts);
        Assert.Equal(2, ends);
        Assert.False(s.Slot.isFreeSpin);
        // All three spins were free and lost, so the balance must not have moved.
        Assert.Equal(coins, s.Player.Coins);
        Assert.Equal(3u, s.Slot.spinCount);
    }

    [Fact]
    public void Auto_spin_runs_its_count_then_stops()
    {
        using var s = new SlotScene(configure: x => { x.Quick(); x.Strips(NoWin(0), NoWin(1), NoWin(2), NoWin(3), NoWin(4)); });
        // A count of 1 is the edge case, where auto-spin must stop after the very spin that began
        // it.
        foreach (int count in new[] { 1, 3 })
        {
            uint before = s.Slot.spinCount;
            s.Controls.SetAutoSpinsCount(count);
            s.Controls.AutoSpin_Click();
            s.host.RunUntil(() => !s.Controls.Auto && s.Idle, 30f, "auto-spin to end");
            // Runs on for a second after auto-spin has ended, so that a spin too many would be
            // counted.
            s.host.RunFor(1f);
            Assert.Equal(before + (uint)count, s.Slot.spinCount);
        }
    }

    [Fact]
    public void Pressing_spin_during_the_win_show_starts_the_next_spin_at_once()
    {
        using var s = new SlotScene(configure: x => { x.Quick(); x.Strips(All(FrameworkSlotArt.Cherry)); });
        // A window full of one symbol also meets the jackpot counts, so the pots are switched off
        // to leave line wins only. InitCalc is called after the switches are changed.
        s.Slot.useMiniJacPot = s.Slot.useMaxiJacPot = s.Slot.useMegaJacPot = false;
        s.Win.InitCalc();
        s.SpinOnce();
        Assert.True(s.Win.GetWinLinesCount() > 0);
        // Lets the win show get under way, so that the next press interrupts it.
        s.host.RunFor(0.5f);
        s.Controls.Spin_Click();
        Assert.True(s.Slot.slotsRunned);
        Assert.Equal(2u, s.Slot.spinCount);
        // The old winning lines must be gone as soon as the click returns, before the new spin has
        // a result.
        Assert.Equal(0, s.Win.GetWinLinesCount());
    }

    public static TheoryData<bool, bool> JackPotModes => new()
    {
        // auto-spin on, free spins left
        { false, false },
        { true, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(JackPotModes))]
    public void A_jackpot_pays_the_raised_pot_then_resets_it(bool auto, bool free)
    {
        using var s = new SlotScene(configure: x => { x.Quick(); x.Strips(All(FrameworkSlotArt.Mega)); });
        // no line pays, so only the pot is won
        s.Slot.payTable.Clear();
        s.Slot.payTableFull.Clear();
        var c = s.Controls;
        // Read before the press, because the spin raises the pot by one and the win is that raised
        // amount.
        int pot = c.MegaJackPot;
        // Two free spins are set so that one is still left when the first wins the pot.
        if (free) c.SetFreeSpinsCount(2);
        if (auto) { c.SetAutoSpinsCount(1); c.AutoSpin_Click(); }
        else c.Spin_Click();
        s.host.RunUntil(() => s.Slot.jackPotWinCoins > 0, 10f, "the jackpot");
        Assert.Equal(JackPotType.Mega, s.Slot.jackPotType);
        Assert.Equal(pot + 1, s.Slot.jackPotWinCoins);
        Assert.Equal(pot + 1, s.Player.WinCoins);
        Assert.True(c.megaJackPotWinGO.Exists(), "the win show is not on the display");

        bool keepsUp = !auto && !free;
        // The pot must still hold the won amount just before the reset and its start value just
        // after. In manual play that places the reset between 2.8 and 3.2 seconds after the win;
        // with auto-spin on or free spins left, between 4.8 and 5.2.
        s.host.RunFor(keepsUp ? 2.8f : 4.8f);
        Assert.Equal(pot + 1, c.MegaJackPot);
        s.host.RunFor(0.4f);
        Assert.Equal(c.megaStart, c.MegaJackPot);
        // in manual play the show stays up until the next spin
        Assert.Equal(keepsUp, c.megaJackPotWinGO.Exists());
    }

    [Fact]
    public void A_held_reel_keeps_its_symbols_and_the_bet_takes_the_hold_multiplier()
    {
        // Declared outside and empty because the configure callback fills it while the SlotScene
        // constructor is still running.
        SceneButton[] buttons = Array.Empty<SceneButton>();
        using var s = new SlotScene(configure: x =>
        {
            x.Quick();
            buttons = Enumerable.Range(0, FrameworkSlot.Reels).Select(i => new SceneObject("Hold" + i).AddComponent<SceneButton>()).ToArray();
            foreach (var b in buttons) b.canFixed = true;
            var hold = new SceneObject("Hold").AddComponent<HoldFeature>();
            hold.holdButtons = buttons;
            x.Controls.hold = hold;
        });
        s.Player.SetCoinsCount(100_000);
        s.SpinOnce();
        s.host.RunUntil(() => s.Gui.HasNoPopUp, 10f, "popups");
        // Sets the button's state and raises its click event by hand, as no pointer is involved.
        // The hold stays on for all five spins below.
        buttons[1].SetPressed();
        buttons[1].clickEventAction.Invoke(buttons[1]);
        Assert.Equal(2, s.Controls.HoldMultipler);

        for (int spin = 0; spin < 5; spin++)
        {
            var held = s.Window()[1];
            int heldStop = s.Slot.slotGroupsBeh[1].CurrOrderPosition;
            int coins = s.Player.Coins;
            s.Controls.Spin_Click();
            // Read right after the click, before any step: the held reel must not have been set
            // turning at all.
            Assert.False(s.Slot.slotGroupsBeh[1].IsSpinning);
            // The plain bet is 15 coins and one held reel doubles it, so each press takes 30 at
            // once.
            Assert.Equal(coins - 15 * 2, s.Player.Coins);
            s.host.RunUntil(() => s.Idle, 30f, "the spin");
            Assert.Equal(heldStop, s.Slot.slotGroupsBeh[1].CurrOrderPosition);
            Assert.Equal(held, s.Window()[1]);
            s.host.RunUntil(() => s.Gui.HasNoPopUp, 10f, "popups");
        }
    }

    public static TheoryData<bool, bool, bool> BigWinCases => new()
    {
        // big-win option, win at least the threshold, message expected
        { true, true, true },
        { false, true, false },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(BigWinCases))]
    public void A_win_from_the_threshold_up_shows_the_big_win_message_instead_of_the_coin_sound(bool option, bool reach, bool message)
    {
        using var s = new SlotScene(configure: x => { x.Quick(); x.Strips(All(FrameworkSlotArt.Cherry)); });
        s.Slot.useMiniJacPot = s.Slot.useMaxiJacPot = s.Slot.useMegaJacPot = false;
        s.Win.InitCalc();
        // fifteen lines of five cherries
        int win = 15 * FrameworkSlot.Pays[FrameworkSlotArt.Cherry][2];
        s.Player.useBigWinCongratulation = option;
        // Puts the threshold exactly on the win, which must still count as big, or one coin above
        // it, which must not.
        s.Player.minWin = reach ? win : win + 1;
        // Cleared after start-up so that only sounds from this spin are counted.
        AudioLog.Clear();
        s.Controls.Spin_Click();
        s.host.RunUntil(() => s.Player.WinCoins > 0, 10f, "the win");
        // One more step after the coins arrive gives the message or the sound time to appear.
        s.host.Step();
        Assert.Equal(win, s.Player.WinCoins);
        var msg = s.Gui.GetAllPopUps().OfType<WarningMessController>().SingleOrDefault();
        Assert.Equal(message, msg != null);
        if (msg != null) Assert.Equal(win.ToString(), msg.Message);
        // Message and coin sound exclude each other: exactly one of them accompanies the win.
        Assert.Equal(!message, AudioLog.Count(s.Slot.winCoinsSound!.name) > 0);
    }
}

/// <summary>The spin button played through the pointer, as the player uses it.</summary>
public class SpinButtonPlayTests
{
    [Fact]
    public void A_tap_spins_once_a_hold_starts_auto_spin_and_a_press_that_stops_it_spins_nothing()
    {
        using var s = new SlotScene(configure: x => x.Quick());
        s.Player.SetCoinsCount(100_000);
        // A count far above what the test needs, so auto-spin cannot run out before the press that
        // is meant to stop it.
        s.Controls.SetAutoSpinsCount(100);

        s.host.Click("SlotCanvas/BottomBar/Spin");
        Assert.Equal(1u, s.Slot.spinCount);
        s.host.RunUntil(() => s.Idle, 10f, "the tapped spin");
        s.host.RunUntil(() => s.Gui.HasNoPopUp, 10f, "popups");

        s.host.Hold("SlotCanvas/BottomBar/Spin", 2.2f);
        Assert.True(s.Controls.Auto);
        // The tap made the first spin, so reaching four proves that auto-spin played at least
        // three.
        s.host.RunUntil(() => s.Slot.spinCount >= 4, 60f, "auto-spin to go on");

        // the press that stops auto-spin must not cost a spin when it is let go
        s.host.Click("SlotCanvas/BottomBar/Spin");
        Assert.False(s.Controls.Auto);
        // Stopping auto-spin does not cut off the spin in progress, so it is left to finish before
        // count and balance are noted. Five quiet seconds then show that neither changes.
        s.host.RunUntil(() => s.Idle && s.Gui.HasNoPopUp, 10f, "the running spin");
        uint spins = s.Slot.spinCount;
        int coins = s.Player.Coins;
        s.host.RunFor(5f);
        Assert.Equal(spins, s.Slot.spinCount);
        Assert.Equal(coins, s.Player.Coins);
    }
}

/// <summary>The jackpot show on a display of its own: frozen amount, flashing texts, lamps and fountains.</summary>
public class JackPotShowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host and log. No
    /// scene is loaded; the tests build what they need.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private static TextMesh Text(SceneObject parent, string name, string text, Color color)
    {
        var t = new SceneObject(name, parent).AddComponent<TextMesh>();
        t.text = text;
        t.color = color;
        return t;
    }

    [Fact]
    public void The_show_freezes_the_won_amount_flashes_fires_each_fountain_in_turn_and_undoes_it_all()
    {
        var display = new SceneObject("Display");
        var jp = display.AddComponent<JackPotController>();
        // Starting at half opacity shows that the flash stays below the title's own alpha and that
        // the same value comes back afterwards; full opacity could not tell these apart from a
        // fixed 1.
        jp.jackPotTitle = Text(display, "Title", "MEGA", new Color(1f, 1f, 1f, 0.5f));
        jp.jackPotAmount = Text(display, "Amount", "2,500", Color.white);
        var glow = new SceneObject("Glow", display).AddComponent<SpriteRenderer>();
        glow.enabled = false;
        jp.winRenderers = new SpriteRenderer?[] { glow };
        jp.coinsFountains = Enumerable.Range(0, 3).Select(i => new SceneObject("F" + i, display).AddComponent<CoinProcAnim>()).ToArray<CoinProcAnim?>();
        var lamps = new SceneObject("Lamps", display).AddComponent<LampsController>();
        lamps.lampFlash = LampsFlash.Random;
        jp.lamps = new LampsController?[] { lamps };
        // Lets the display start before the show is attached under it.
        _host.Step();

        var effect = new SceneObject("Show", display);
        var show = effect.AddComponent<JackPotWin>();
        var jumps = new List<float>();
        _host.Step();
        Assert.True(glow.enabled);
        Assert.False(jp.jackPotAmount.enabled);
        Assert.Equal("2,500", show.jackPotAmountTemp!.text);
        Assert.Equal(LampsFlash.Sequence, lamps.lampFlash);

        // the pot is reset under the show: the copy keeps the amount won
        jp.jackPotAmount.text = "2,000";
        int seen = 0;
        // The show began in the step just run, so its start is set one frame back.
        float start = Time.time - _host.frameTime;
        float minAlpha = 1f;
        while (Time.time - start < 7.4f)
        {
            int n = _log.Entries.Count(e => e.Text == "jump");
            // Each new "jump" entry in the log is one fountain firing. Tracking how many have been
            // seen gives every entry one time, even when several fall in the same frame.
            for (; seen < n; seen++) jumps.Add(Time.time - start);
            minAlpha = Math.Min(minAlpha, jp.jackPotTitle.color.a);
            Assert.True(jp.jackPotTitle.color.a <= 0.5f + 1e-4f);
            _host.Step();
        }
        Assert.Equal("2,500", show.jackPotAmountTemp.text);
        Assert.True(minAlpha < 0.05f, "the title does not fade out");
        // three fountains half a second apart, and the next pass 3.5 s after the first
        float[] expected = { 0f, 0.5f, 1f, 3.5f, 4f, 4.5f, 7f };
        // The third pass begins at 2 * 3.5 = 7 seconds and its second fountain would fire at 7.5.
        // The loop stops at 7.4, so exactly seven jumps are expected.
        Assert.Equal(expected.Length, jumps.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(jumps[i], expected[i] - 0.05f, expected[i] + 0.05f);

        SceneObject.Destroy(effect);
        var copy = show.jackPotAmountTemp;
        // The clean-up is checked only after a further step, and the reference to the copied text
        // is taken beforehand.
        _host.Step();
        Assert.False(copy.Exists());
        Assert.True(jp.jackPotAmount.enabled);
        Assert.False(glow.enabled);
        Assert.Equal(0.5f, jp.jackPotTitle.color.a, 4);
        // The lamps end as NoneDisabled, not in the Random mode they had before the show, unlike
        // the title and the glow, which return to their earlier state.
        Assert.Equal(LampsFlash.NoneDisabled, lamps.lampFlash);
    }

    [Fact]
    public void Without_a_display_above_it_the_show_does_nothing()
    {
        var show = new SceneObject("Show").AddComponent<JackPotWin>();
        _host.Step();
        // Runs on and then destroys the show, so both the timed part and the teardown are
        // exercised without a controller.
        _host.RunFor(3f);
        Assert.Null(show.jpController);
        Assert.Empty(show.rend);
        SceneObject.Destroy(show.sceneObject);
        _host.Step();
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, so this one does not overlap with others
/// that share the collection.
/// </summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class FrameworkSlotPictureTests
{
    [Tovabell.Tests.Desktop.DisplayFact]
    public void The_reels_turn_in_the_window()
    {
        using var dir = new Tovabell.Tests.Engine.TempDir();
        var script = dir.File("spin.txt");
        var png = Tovabell.Tests.Desktop.VisualSmokeTests.ArtifactPath("framework-slot-spin.png");
        // Removes the picture of an earlier run, which could otherwise pass the check when no new
        // one is written.
        File.Delete(png);
        // The screenshot comes one second after the click, at the scene's normal speed, since the
        // shortened times of SlotScene do not apply to the separate game run.
        File.WriteAllText(script, $"wait 2\nclick Spin\nwait 1\nscreenshot {png}\nquit\n");
        var (code, err) = Tovabell.Tests.Desktop.VisualSmokeTests.RunGame(dir.File("data"), "--seed", "2", "--scene", FrameworkSlot.Name, "--script", script);
        // The exit code is checked before the picture, so a crash is reported with the game's
        // error text.
        Assert.True(code == 0, $"exit {code}: {err}");
        Tovabell.Tests.Desktop.VisualSmokeTests.AssertPicture(png, 960, 540);
    }
}
