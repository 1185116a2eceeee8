/*
 * Checks the jackpot feature of the slot machines: the prize per tier, the bars that fill in steps
 * of a tenth, the icons that fly to them and the popup that pays. The shared tests sit in an
 * abstract generic base, and a sealed subclass per machine supplies its manager, bar and
 * controller types plus its settings prefix, so the test runner repeats the inherited cases for
 * both. A test boots the economy host, opens the scene through JackpotRig, drives the controller
 * and moves simulated time forward with RunFor. Settings written before Open are what the bars
 * load, and a bet step set before Open is what the prizes start from. The subclasses add where the
 * machines differ in reacting to bet changes, and a last class opens both machines on one host to
 * show that their saved fills stay apart.
 */
using System.Numerics;
using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;
using Tovabell.Tests.Game.Economy;
using static Tovabell.Game.Machines.Jackpot.JackpotTiers;

namespace Tovabell.Tests.Game.Machines.Jackpot;

/// <summary>Amounts, bars, fly icons and payout; every case runs on both jackpot machines.</summary>
public abstract class JackpotFeatureTests<TM, TB, TC> : IDisposable
    where TM : JackpotManagerBase<TM, TB, TC>, new()
    where TB : JackpotProgressBarBase<TM, TB, TC>, new()
    where TC : JackpotUIControllerBase<TM, TB, TC>, new()
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// host, wallet and bets, and Dispose releases them afterwards.
    /// </summary>
    private protected readonly EconomyHost e = new();

    protected JackpotFeatureTests()
    {
        e.Boot();
        e.Bets.DecreaseBet(); // hands the bet to the wallet, as a machine's start does
    }

    public void Dispose() => e.Dispose();

    /// <summary>
    /// The settings key of a bar is this prefix followed by the tier text, such as
    /// JackpotFill_PiratesTheme_MINOR. It is spelled out in the subclasses rather than read from
    /// the machine, so a changed key, which would lose players' saved fills, fails the tests.
    /// </summary>
    protected abstract string keyPrefix { get; }

    /// <summary>
    /// These look the object up again on every access, so after a scene change they give the new
    /// scene's objects. A test that needs the earlier one must keep it in a local first.
    /// </summary>
    protected static TM Manager => JackpotRig<TM, TB, TC>.Manager;
    protected static TC Ui => JackpotRig<TM, TB, TC>.Ui;
    protected static TB Bar(string tier) => JackpotRig<TM, TB, TC>.Bar(tier);
    protected static string Label(string tier) => JackpotRig<TM, TB, TC>.Label(tier);
    protected static string[] Labels() => All.Select(Label).ToArray();

    protected void Open(Action<TC>? tweak = null) => JackpotRig<TM, TB, TC>.Open(e, tweak);

    /// <summary>Ten steps: an empty bar is full and has reported.</summary>
    protected static void FillUp(string tier)
    {
        for (int i = 0; i < 10; i++) Ui.FillProgress(tier);
    }

    /// <summary>A full bar's popup, open and waiting for OK; its payout goes straight to the balance.</summary>
    protected void PopupFor(string tier)
    {
        // The wallet diverts a payout into its own win popup once it is large against the bet. The
        // high multiplier lifts that limit, which is why OkPays can expect the balance to change
        // within the click.
        e.Coins.bigWinMultiplier = 1000;
        FillUp(tier);
        // The popup opens a short delay after the tenth step, not inside the call. 0.15 seconds is
        // just past that delay.
        e.Host.RunFor(0.15f);
        Assert.True(Ui.isPopupOpen);
    }

    /// <summary>Presses the popup's OK and checks the balance grew by exactly <paramref name="amount"/>.</summary>
    protected void OkPays(long amount)
    {
        // Needs an open jackpot popup and a raised bigWinMultiplier. Otherwise the wallet would
        // hold the coins for a claim and the balance would not move yet.
        long before = e.Coins.coinBalance;
        e.Host.Click("JackpotOk");
        Assert.Equal(before + amount, e.Coins.coinBalance);
    }

    /// <summary>Fills a bar to one step short of full without touching the popup.</summary>
    protected void NineSteps(string tier)
    {
        for (int i = 0; i < 9; i++) Ui.FillProgress(tier);
    }

    // bet step, GRAND, MAJOR, MINOR, MINI
    [Theory]
    [InlineData(0, "100,000", "50,000", "10,000", "5,000")]
    [InlineData(1, "200,000", "100,000", "20,000", "10,000")]
    [InlineData(8, "900,000", "450,000", "90,000", "45,000")]
    [InlineData(36, "3,700,000", "1,850,000", "370,000", "185,000")]
    public void Amounts_are_the_base_times_the_one_based_bet_step(int step, string grand, string major, string minor, string mini)
    {
        // The step is set before the scene opens because the pirate machine takes its prizes at
        // entry. Steps count from zero and the factor is step + 1: step 8 gives GRAND 100,000 × 9
        // = 900,000 and MINI 5,000 × 9 = 45,000.
        e.SetBetStep(step);
        Open();
        Assert.Equal(new[] { grand, major, minor, mini }, Labels());
        // The labels and the manager's amounts are compared with the same texts, so what the
        // player reads cannot drift from what would be paid.
        Assert.Equal(new[] { grand, major, minor, mini }, All.Select(t => JackpotTiers.Format(Manager.GetJackpotAmount(t))).ToArray());
    }

    /// <summary>
    /// The tier comparison is case-sensitive: "grand" earns 0 although "GRAND" has a prize. Empty
    /// and null also give 0 instead of throwing, so a caller may pass on whatever symbol text it
    /// holds.
    /// </summary>
    [Theory]
    [InlineData("WILD")]
    [InlineData("grand")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_the_four_exact_tier_texts_have_a_prize(string? tier)
    {
        Open();
        Assert.Equal(0, Manager.GetJackpotAmount(tier));
    }

    [Fact]
    public void Without_a_bet_manager_the_prizes_are_the_bases_and_bad_bases_never_go_negative_or_wrap()
    {
        // The scene opens first because the bases are fields of the live manager. Changing them
        // has no effect on the prizes until UpdateJackpotValues recomputes.
        Open();
        var bets = e.Bets;
        // With no bet manager the factor falls back to 1, so the GRAND base of 100,000,000 comes
        // out unchanged.
        BetManager.instance = null;
        Manager.baseGrandAmount = 100_000_000;
        Manager.baseMiniAmount = -5;
        Manager.UpdateJackpotValues();
        Assert.Equal(100_000_000, Manager.grandAmount);
        Assert.Equal(0, Manager.miniAmount);
        Assert.True(e.Logged("Jackpot MINI: the base amount -5 is negative; the prize is 0."));

        BetManager.instance = bets;
        // Step 36 means a factor of 37, and 100,000,000 × 37 = 3,700,000,000 no longer fits an
        // int. The prize must stop at 2,147,483,647 instead of wrapping to a negative, while MAJOR
        // with its normal base still gives 50,000 × 37 = 1,850,000.
        e.SetBetStep(36);
        Manager.UpdateJackpotValues();
        Assert.Equal(int.MaxValue, Manager.grandAmount);
        Assert.True(e.Logged("Jackpot GRAND: 100000000 × 37 is beyond the prize range; capped at 2147483647."));
        Assert.Equal(1_850_000, Manager.majorAmount);
    }

    [Fact]
    public void A_second_manager_and_controller_remove_themselves_and_the_first_pair_keeps_serving()
    {
        Open();
        var manager = Manager;
        var ui = Ui;
        var extra = new SceneObject("Extra");
        var otherManager = extra.AddComponent<TM>();
        // The odd base on the duplicate is a marker: had the second manager taken over the
        // registration, GRAND would drop from 100,000 to 1.
        otherManager.baseGrandAmount = 1;
        extra.AddComponent<TC>();
        e.Host.Step();
        Assert.False(extra.Exists());
        Assert.Same(manager, Manager);
        Assert.Same(ui, Ui);
        Assert.Equal(100_000, Manager.GetJackpotAmount(Grand));
        Assert.Equal("100,000", Label(Grand));
    }

    [Fact]
    public void Leaving_and_entering_again_registers_the_new_scene_pair_with_the_bet_of_that_moment()
    {
        Open();
        var first = Manager;
        // The bet moves while the first scene is still open, and the pirate machine ignores that
        // until it is entered anew. Seeing 100,000 × 3 = 300,000 on the label shows that the
        // second entry read the bet afresh.
        e.SetBetStep(2);
        e.Host.Load(MenuSceneStandIn());
        e.Host.Step();
        Open();
        Assert.NotSame(first, Manager);
        Assert.Equal("300,000", Label(Grand));
    }

    /// <summary>
    /// Registers a scene with a single object and returns its name, so that a test can leave the
    /// machine without loading the real menu.
    /// </summary>
    private static string MenuSceneStandIn()
    {
        SceneManager.Register("JackpotElsewhere", () => new SceneObject("Elsewhere"));
        return "JackpotElsewhere";
    }

    // ---- bars ----

    [Fact]
    public void Ten_default_steps_fill_an_empty_bar_exactly_saving_each_step_and_only_the_tenth_reports()
    {
        Open();
        var bar = Bar(Minor);
        NineSteps(Minor);
        // Nine additions of 0.1 carry float rounding, hence the comparison to five decimals. The
        // full bar further down is compared with exactly 1, because a sum stuck just below it
        // would never report.
        Assert.Equal(0.9f, bar.fillAmount, 5);
        Assert.True(bar.fillAmount < 1f);
        Assert.Equal(bar.fillAmount, bar.fillImage!.fillAmount);
        Assert.Equal(bar.fillAmount, Settings.GetFloat(keyPrefix + Minor, -1f));
        Assert.Empty(Ui.filledJackpots);

        Ui.FillProgress(Minor);
        Assert.Equal(1f, bar.fillAmount);
        Assert.Equal(1f, Settings.GetFloat(keyPrefix + Minor, -1f));
        Assert.Equal(new[] { Minor }, Ui.filledJackpots);
        // The report is listed at once but the popup follows about a tenth of a second later. That
        // gap lets several bars filled together share one popup.
        Assert.False(Ui.isPopupOpen);
        e.Host.RunFor(0.12f);
        Assert.True(Ui.isPopupOpen);
        // the store was written to disk at the step, not only kept in memory
        Assert.Contains(keyPrefix + Minor, File.ReadAllText(e.Dir.File(Settings.FileName)));
    }

    [Fact]
    public void Fills_survive_a_scene_reload_and_a_full_bar_waits_for_its_next_step_to_report()
    {
        Open();
        for (int i = 0; i < 3; i++) Ui.FillProgress(Grand);
        // MINI is full and its popup still pending when the scene is reloaded, so this also covers
        // leaving before the prize was paid. GRAND has three steps and must come back as 0.3.
        FillUp(Mini);
        e.Host.Load(JackpotRig<TM, TB, TC>.SceneName); // leaving closes the popup unpaid
        e.Host.Step();

        Assert.Equal(0.3f, Bar(Grand).fillAmount, 5);
        Assert.Equal(0.3f, Bar(Grand).fillImage!.fillAmount, 5);
        Assert.Equal(1f, Bar(Mini).fillAmount);
        Assert.Equal(0f, Bar(Major).fillAmount);
        // Half a second is well past the popup delay. Loading a full bar therefore does not report
        // by itself, and the prize comes back only when another step reaches the bar.
        e.Host.RunFor(0.5f);
        Assert.False(Ui.isPopupOpen);
        Assert.Empty(Ui.filledJackpots);

        Ui.FillProgress(Mini);
        e.Host.RunFor(0.12f);
        Assert.True(Ui.isPopupOpen);
        Assert.Equal("5,000", Ui.popupText!.text);
    }

    /// <summary>
    /// Numbers outside the range are clamped to the nearer end, so -0.25 becomes 0 and 7 becomes 1,
    /// while NaN becomes 0. A text that parses is accepted silently, but an int entry counts as no
    /// number, even though 1 would be a valid fill.
    /// </summary>
    [Theory]
    [InlineData("float", "0.5", 0.5f, null)]
    [InlineData("float", "NaN", 0f, "outside 0..1")]
    [InlineData("float", "-0.25", 0f, "outside 0..1")]
    [InlineData("float", "7", 1f, "outside 0..1")]
    [InlineData("string", "0.25", 0.25f, null)]
    [InlineData("string", "lots", 0f, "holds no number")]
    [InlineData("int", "1", 0f, "holds no number")]
    public void A_garbled_saved_fill_is_logged_and_made_safe(string kind, string stored, float expected, string? logged)
    {
        // The value is stored before Open because the bar reads it while the scene loads. Parsing
        // with the invariant culture keeps "0.5" from being misread on a system that uses a
        // decimal comma.
        string key = keyPrefix + Major;
        switch (kind)
        {
            case "float": Settings.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "string": Settings.SetString(key, stored); break;
            default: Settings.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        Open();
        Assert.Equal(expected, Bar(Major).fillAmount);
        Assert.Equal(expected, Bar(Major).fillImage!.fillAmount);
        if (logged != null) Assert.True(e.Logged(logged));
        Ui.FillProgress(Major);
        // One more step proves that the repaired bar still works: 0.25 goes to 0.35, and the 7
        // that was cut to 1 stays at 1. Had NaN survived loading, every later sum would be NaN
        // too.
        Assert.Equal(Math.Min(1f, expected + 0.1f), Bar(Major).fillAmount, 5);
    }

    [Fact]
    public void ResetAll_deletes_only_the_old_shared_keys()
    {
        Open();
        for (int i = 0; i < 5; i++) Ui.FillProgress(Grand);
        // These keys carry no machine name. Calling ResetAll on the GRAND bar clears them for all
        // four tiers, yet must leave the machine's own keys, and with them GRAND's five steps,
        // alone.
        foreach (var t in All) Settings.SetFloat("JackpotFill_" + t, 0.7f);
        Bar(Grand).ResetAll();
        Assert.Equal(0.5f, Bar(Grand).fillAmount, 5);
        Assert.True(Settings.HasKey(keyPrefix + Grand));
        Assert.All(All, t => Assert.False(Settings.HasKey("JackpotFill_" + t)));
    }

    [Fact]
    public void A_bar_awarding_itself_pays_its_tier_and_empties_but_without_a_wallet_it_stays_full()
    {
        Open();
        e.Coins.bigWinMultiplier = 1000;
        FillUp(Minor);
        var coins = CoinsManager.instance;
        // With no wallet to take the coins the award must not empty the bar, or the prize would be
        // lost. The same call succeeds once the wallet is back.
        CoinsManager.instance = null;
        Bar(Minor).AwardJackpot();
        Assert.Equal(1f, Bar(Minor).fillAmount);
        CoinsManager.instance = coins;

        long before = e.Coins.coinBalance;
        Bar(Minor).AwardJackpot();
        Assert.Equal(before + 10_000, e.Coins.coinBalance);
        Assert.Equal(0f, Bar(Minor).fillAmount);
        // Emptying a bar removes its key instead of storing 0. A missing key loads as an empty
        // bar, so the result for the player is the same.
        Assert.False(Settings.HasKey(keyPrefix + Minor));
        Assert.True(e.Logged("Awarded MINOR Jackpot: 10000 coins"));
    }

    // ---- fly icons ----

    [Fact]
    public void Three_icons_fly_to_their_bar_for_a_second_and_the_last_landing_adds_a_step()
    {
        Open();
        var from = new Vector3(100, 200, 0);
        // Each symbol gives its own step at launch, so three symbols make 0.3 at once. The landing
        // step is a single extra one for the whole group, which brings the bar to 0.4.
        for (int i = 0; i < 3; i++)
        {
            Ui.FillProgress(Mini);
            Ui.AnimateSymbolToBar(Mini, from + new Vector3(150 * i, 0, 0));
        }
        var icons = JackpotRig<TM, TB, TC>.FlyIcons();
        Assert.Equal(3, icons.Length);
        Assert.Equal(icons, Ui.activeFlySymbols);
        Assert.Equal(from, icons[0].transform.position);
        Assert.Equal(0.3f, Bar(Mini).fillAmount, 5);

        // 0.9 and then 0.2 seconds put the checks on both sides of the one-second flight. Until
        // the last icon lands the bar keeps its 0.3 and the icons stay alive.
        e.Host.RunFor(0.9f);
        Assert.All(icons, i => Assert.True(i.Exists()));
        Assert.Equal(0.3f, Bar(Mini).fillAmount, 5);
        e.Host.RunFor(0.2f);
        Assert.All(icons, i => Assert.False(i.Exists()));
        Assert.Empty(Ui.activeFlySymbols);
        Assert.Equal(0.4f, Bar(Mini).fillAmount, 5);
    }

    [Fact]
    public void Icons_of_two_tiers_give_the_landing_step_to_one_tier_only()
    {
        Open();
        Ui.FillProgress(Grand);
        Ui.AnimateSymbolToBar(Grand, Vector3.Zero);
        Ui.FillProgress(Mini);
        Ui.AnimateSymbolToBar(Mini, Vector3.Zero);
        e.Host.RunFor(1.2f);
        // Two launch steps and one landing step make 0.3; a landing step for both tiers would make
        // 0.4. Summing the bars leaves open which of the two tiers receives it.
        float extra = Bar(Grand).fillAmount + Bar(Mini).fillAmount;
        Assert.Equal(0.3f, extra, 5);
        Assert.Empty(Ui.activeFlySymbols);
    }

    [Fact]
    public void A_tier_without_template_or_target_launches_nothing_and_gets_no_landing_step()
    {
        // MAJOR loses its icon template and MINOR its destination, the two things a launch needs.
        // The bars stay at 0 because AnimateSymbolToBar adds no launch step itself; callers do
        // that through FillProgress.
        Open(ui => { ui.majorFlyPrefab = null; ui.minorTarget = null; });
        int made = JackpotRig<TM, TB, TC>.iconsMade;
        Ui.AnimateSymbolToBar(Major, Vector3.Zero);
        Ui.AnimateSymbolToBar(Minor, Vector3.Zero);
        Ui.AnimateSymbolToBar("WILD", Vector3.Zero);
        Assert.Equal(made, JackpotRig<TM, TB, TC>.iconsMade);
        e.Host.RunFor(1.5f);
        Assert.Equal(0f, Bar(Major).fillAmount);
        Assert.Equal(0f, Bar(Minor).fillAmount);
    }

    /// <summary>
    /// A landing message has the form tier|id. The cases cover a missing separator, an empty id, a
    /// word, a number too large for an int, and null.
    /// </summary>
    [Theory]
    [InlineData("MINI")]
    [InlineData("MINI|")]
    [InlineData("MINI|twelve")]
    [InlineData("MINI|99999999999")]
    [InlineData(null)]
    public void A_landing_message_without_a_readable_id_removes_no_icon_and_is_logged(string? message)
    {
        Open();
        Ui.AnimateSymbolToBar(Grand, Vector3.Zero);
        var flying = Ui.activeFlySymbols[0];
        // The message names MINI while a GRAND icon is in the air. As long as an icon is still
        // flying no landing step is given, so MINI stays at 0 and the icon remains listed.
        Ui.OnSymbolReachTarget(message);
        Assert.True(flying.Exists());
        Assert.Equal(new[] { flying }, Ui.activeFlySymbols);
        Assert.Equal(0f, Bar(Mini).fillAmount);
        Assert.True(e.Logged("carries no readable icon id"));

        // with nothing in flight the landing step still comes, for the tier the message names
        Ui.ClearFlyIcons();
        // The tier can be read even when the id cannot, so "MINI|twelve" gives MINI its 0.1. A
        // null message names no tier and adds nothing.
        Ui.OnSymbolReachTarget(message);
        Assert.Equal(message == null ? 0f : 0.1f, Bar(Mini).fillAmount, 5);
    }

    [Fact]
    public void An_icon_destroyed_on_its_way_does_not_hold_back_the_landing_step()
    {
        Open();
        Ui.AnimateSymbolToBar(Mini, Vector3.Zero);
        e.Host.RunFor(0.3f);
        Ui.AnimateSymbolToBar(Mini, Vector3.Zero);
        // The first icon goes at 0.3 seconds, the moment the second one starts. The second lands
        // at 1.3 seconds, and a destroyed icon still counted as flying would keep the step from
        // ever coming.
        SceneObject.Destroy(Ui.activeFlySymbols[0]);
        e.Host.RunFor(1.0f);
        Assert.Equal(0.1f, Bar(Mini).fillAmount, 5);
        Assert.Empty(Ui.activeFlySymbols);
    }

    // ---- popup and payout ----

    [Fact]
    public void Two_full_bars_open_one_popup_with_both_icons_and_OK_pays_the_sum_once_and_empties_them()
    {
        Open();
        Settings.SetFloat("JackpotFill_GRAND", 0.3f);
        Ui.FillProgress(Grand); // partly filled; not paid
        // Both bars are brought to nine steps first so that their tenth steps fall in the same
        // frame, before the popup opens. It then lists both and shows 50,000 + 5,000 = 55,000.
        NineSteps(Major);
        NineSteps(Mini);
        Ui.FillProgress(Major);
        Ui.FillProgress(Mini);
        Ui.FillProgress(Mini); // a second report of a full bar lists it once
        e.Host.RunFor(0.15f);

        Assert.True(Ui.isPopupOpen);
        Assert.Equal(new[] { Major, Mini }, Ui.filledJackpots);
        Assert.Equal(new[] { Major, Mini }, JackpotRig<TM, TB, TC>.IconsShown());
        Assert.Equal("55,000", Ui.popupText!.text);

        long before = e.Coins.coinBalance;
        e.Host.Click("JackpotOk");
        // above the bet the wallet's win popup takes it and pays on claim
        Assert.Equal(before, e.Coins.coinBalance);
        e.Host.RunFor(0.8f);
        e.Host.Click("Claim");
        Assert.Equal(before + 55_000, e.Coins.coinBalance);

        // The payout emptied the list of filled bars, so a repeated call finds nothing to pay. The
        // checks after it also show that GRAND, filled only to 0.1, was left as it was.
        Ui.GrantJackpotRewards(); // a stray second call pays nothing more
        Assert.Equal(before + 55_000, e.Coins.coinBalance);
        Assert.Equal(0f, Bar(Major).fillAmount);
        Assert.Equal(0f, Bar(Mini).fillAmount);
        Assert.Equal(0.1f, Bar(Grand).fillAmount, 5);
        Assert.False(Settings.HasKey(keyPrefix + Major));
        Assert.False(Settings.HasKey(keyPrefix + Mini));
        Assert.True(Settings.HasKey("JackpotFill_GRAND"));
        Assert.Empty(Ui.filledJackpots);
        Assert.Empty(JackpotRig<TM, TB, TC>.IconsShown());
        Assert.False(Ui.okButton!.sceneObject.activeSelf);
        e.Host.RunFor(1.1f);
        Assert.False(Ui.isPopupOpen);
    }

    [Fact]
    public void OK_starts_the_coin_burst_and_the_popup_closes_a_second_later()
    {
        Open();
        PopupFor(Mini);
        OkPays(5_000);
        // The coins are collected while the popup is open, so the last check follows the same
        // objects after it has closed. They must outlive the popup, or the burst would be cut off
        // after a second.
        var coins = Ui.jackpotOkBtnAnim!.sceneObject.Children.Where(c => c.name == "BurstCoin").ToArray();
        Assert.NotEmpty(coins);
        e.Host.RunFor(0.9f);
        Assert.True(Ui.isPopupOpen);
        e.Host.RunFor(0.2f);
        Assert.False(Ui.isPopupOpen);
        Assert.Contains(coins, c => c.Exists() && c.activeInHierarchy); // still on their way
    }

    [Fact]
    public void A_bar_filling_while_the_popup_waits_joins_the_shown_total_so_OK_pays_what_is_shown()
    {
        Open();
        PopupFor(Mini);
        Assert.Equal("5,000", Ui.popupText!.text);
        // No time runs between the tenth step and the checks: an open popup takes the new bar in
        // at once. The icons follow the tier order, so MINOR stands before MINI although it filled
        // later.
        FillUp(Minor);
        Assert.Equal("15,000", Ui.popupText.text);
        Assert.Equal(new[] { Minor, Mini }, JackpotRig<TM, TB, TC>.IconsShown());
        OkPays(15_000);
    }

    [Fact]
    public void A_bar_filling_in_the_second_after_OK_gets_its_own_popup_when_the_first_closes()
    {
        Open();
        PopupFor(Mini);
        e.Host.Click("JackpotOk");
        // The popup is still visible but has already paid, so GRAND must not join it. It waits in
        // the list until the closing second is over, and the usual short delay then opens a popup
        // for it alone.
        FillUp(Grand);
        Assert.Equal(new[] { Grand }, Ui.filledJackpots);
        e.Host.RunFor(1.0f);
        Assert.False(Ui.isPopupOpen);
        e.Host.RunFor(0.15f);
        Assert.True(Ui.isPopupOpen);
        Assert.Equal("100,000", Ui.popupText!.text);
        Assert.Equal(new[] { Grand }, JackpotRig<TM, TB, TC>.IconsShown());
    }

    [Fact]
    public void A_jackpot_paid_while_a_win_popup_is_open_is_paid_at_once()
    {
        Open();
        FillUp(Major);
        e.Host.RunFor(0.15f);
        e.Coins.AddCoins(1_000_000); // an earlier big win waits in its popup
        Assert.True(e.Coins.currentWinPopup.Exists());
        // The waiting million is not in the balance yet, so this is the figure before both wins.
        // The jackpot adds 50,000 at once and the claim adds the rest, 1,050,000 in total.
        long before = e.Coins.coinBalance;
        Ui.GrantJackpotRewards(); // the win popup lies over the jackpot's OK, so the call comes straight
        Assert.Equal(before + 50_000, e.Coins.coinBalance);
        e.Host.RunFor(0.8f);
        e.Host.Click("Claim");
        Assert.Equal(before + 1_050_000, e.Coins.coinBalance);
    }

    [Fact]
    public void Without_a_wallet_OK_pays_nothing_and_keeps_the_bars_full_for_later()
    {
        Open();
        FillUp(Minor);
        e.Host.RunFor(0.15f);
        var coins = CoinsManager.instance;
        CoinsManager.instance = null;
        Ui.GrantJackpotRewards();
        Assert.True(e.Logged("The jackpot cannot be paid: no wallet."));
        // The failed payment must leave everything needed for another try: the full bar, its entry
        // in the list and the visible OK button. Pressing OK with the wallet back then pays the
        // 10,000.
        Assert.Equal(1f, Bar(Minor).fillAmount);
        Assert.Equal(new[] { Minor }, Ui.filledJackpots);
        Assert.True(Ui.okButton!.sceneObject.activeSelf);

        CoinsManager.instance = coins;
        e.Coins.bigWinMultiplier = 1000;
        OkPays(10_000);
    }

    [Fact]
    public void The_popup_takes_the_clicks_meant_for_the_machine_beneath()
    {
        int clicks = 0;
        Open(ui =>
        {
            var under = SceneObject.CreateUI("BetPlus", ui.sceneObject.parentObject);
            under.rectTransform!.sizeDelta = new Vector2(200, 200);
            // As first sibling the button lies beneath the rest of the machine's interface. The
            // click before the popup opens proves that it can be reached there, so the unchanged
            // count afterwards is the popup's doing.
            under.transform.SetAsFirstSibling();
            under.AddComponent<Image>();
            under.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        e.Host.Click("BetPlus");
        Assert.Equal(1, clicks);
        FillUp(Mini);
        e.Host.RunFor(0.15f);
        e.Host.Click("BetPlus");
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Runs the shared cases on the pirate machine, whose prizes are fixed at entry: a later bet change
/// alters neither the labels nor the amounts paid.
/// </summary>
public sealed class PiratesJackpotTests
    : JackpotFeatureTests<global::PiratesTheme.JackpotManager, global::PiratesTheme.JackpotProgressBar, global::PiratesTheme.JackpotUIController>
{
    protected override string keyPrefix => "JackpotFill_PiratesTheme_";

    [Fact]
    public void Bet_changes_inside_the_machine_leave_the_amounts_as_they_were_at_entry()
    {
        Open();
        e.SetBetStep(3);
        e.Bets.SetMaxBetForCurrentLevel();
        Assert.Equal(new[] { "100,000", "50,000", "10,000", "5,000" }, Labels());
        Assert.Equal(5_000, Manager.GetJackpotAmount(Mini));
    }
}

/// <summary>
/// Runs the shared cases on the Chinese machine, whose prizes follow the bet while it is open, in
/// the labels as well as in a waiting popup.
/// </summary>
public sealed class ChineseJackpotTests
    : JackpotFeatureTests<global::ChineseTheme.JackpotManager, global::ChineseTheme.JackpotProgressBar, global::ChineseTheme.JackpotUIController>
{
    protected override string keyPrefix => "JackpotFill_ChineseTheme_";

    /// <summary>
    /// The wording of the first column steers the test: a text starting with "raise" calls
    /// IncreaseBet, others call DecreaseBet, and "maximum" sets the highest affordable bet first.
    /// GRAND is 100,000 × (step after + 1), so step 3 gives 400,000.
    /// </summary>
    public static TheoryData<string, int, int, string> BetChanges => new()
    {
        // change, step before, step after, GRAND shown after
        { "raise", 0, 1, "200,000" },
        { "lower", 4, 3, "400,000" },
        { "lower at the first step", 0, 0, "100,000" },
        { "raise at the top step", 36, 36, "3,700,000" },
        { "raise above the balance's maximum", 0, 0, "100,000" },
    };

    [Theory]
    [MemberData(nameof(BetChanges))]
    public void Every_bet_change_rewrites_the_amounts_also_when_the_bet_stays(string change, int before, int after, string grand)
    {
        e.SetBetStep(before);
        Open();
        if (change.Contains("maximum")) e.Bets.SetMaxBetForCurrentLevel(); // 10,000 coins allow 2,000 only
        // Where the bet stays the same the right amount would already be on the label. Overwriting
        // it first proves that the labels are written again on such a change too.
        foreach (var t in All) SceneObject.Find(t + "Value")!.GetComponent<Text>()!.text = "stale";
        if (change.StartsWith("raise")) e.Bets.IncreaseBet();
        else e.Bets.DecreaseBet();
        Assert.Equal(after, e.Bets.GetCurrentBetIndex());
        Assert.Equal(grand, Label(Grand));
        Assert.DoesNotContain("stale", Labels());
    }

    [Fact]
    public void The_popup_shows_and_OK_pays_the_prize_of_the_bet_after_the_spin_moved_it()
    {
        e.SetBetStep(3);
        Open();
        e.Coins.bigWinMultiplier = 1000;
        FillUp(Mini);
        // MINI filled at step 3, where it is worth 20,000. The popup reads the prize when it
        // opens, so it shows 5,000 × 9 = 45,000.
        e.SetBetStep(8); // the spin's re-derived maximum
        e.Host.RunFor(0.15f);
        Assert.Equal("45,000", Ui.popupText!.text);
        e.SetBetStep(9); // a change while it waits moves the total it shows
        Assert.Equal("50,000", Ui.popupText.text);
        OkPays(50_000);
    }

    [Fact]
    public void After_the_machine_is_left_a_bet_change_elsewhere_reaches_nothing()
    {
        Open();
        // Kept in a local because the manager is checked after its scene is gone. Had it still
        // listened, step 5 would have raised its GRAND to 600,000.
        var left = Manager;
        SceneManager.Register("JackpotElsewhere", () => new SceneObject("Elsewhere"));
        e.Host.Load("JackpotElsewhere");
        e.Host.Step();
        e.SetBetStep(5);
        Assert.Equal(100_000, left.grandAmount);
    }
}

/// <summary>The two machines side by side keep their own registrations and bars.</summary>
public sealed class JackpotMachinesApartTests : IDisposable
{
    private readonly EconomyHost e = new();

    public void Dispose() => e.Dispose();

    [Fact]
    public void The_two_machines_fill_their_own_bars_under_their_own_keys()
    {
        e.Boot();
        JackpotRig<global::PiratesTheme.JackpotManager, global::PiratesTheme.JackpotProgressBar, global::PiratesTheme.JackpotUIController>.Open(e);
        var pirates = global::PiratesTheme.JackpotUIController.instance!;
        for (int i = 0; i < 4; i++) pirates.FillProgress(Grand);
        Assert.Equal(0.4f, Settings.GetFloat("JackpotFill_PiratesTheme_GRAND"), 5);

        JackpotRig<global::ChineseTheme.JackpotManager, global::ChineseTheme.JackpotProgressBar, global::ChineseTheme.JackpotUIController>.Open(e);
        var chinese = global::ChineseTheme.JackpotUIController.instance!;
        // GRAND stands at 0.4 on the pirate machine by now. A bar reading the other machine's key
        // would start there instead of at 0.
        Assert.Equal(0f, chinese.grandBar!.fillAmount);
        chinese.FillProgress(Grand);
        Assert.Equal(0.1f, Settings.GetFloat("JackpotFill_ChineseTheme_GRAND"), 5);
        Assert.Equal(0.4f, Settings.GetFloat("JackpotFill_PiratesTheme_GRAND"), 5);
        Assert.False(Settings.HasKey("JackpotFill_GRAND"));
    }
}
