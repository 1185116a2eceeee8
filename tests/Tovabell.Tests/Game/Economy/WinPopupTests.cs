/*
 * Opens the win popup by adding coins to the wallet and checks its title, its coin fountain and
 * the ways it pays. A win that opens the popup stays out of the balance until it is claimed, so
 * expected balances are the 10,000 the host starts with, plus the win once or twice. Open sets the
 * bet and threshold, adds the win and lets the popup grow in; tests then click buttons by name and
 * move time on with RunFor.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Economy;

public class WinPopupTests
{
    /// <summary>A win of <paramref name="win"/> at a bet of <paramref name="bet"/>, with the popup grown in.</summary>
    private static WinPopup Open(EconomyHost e, long win, long bet = 10_000)
    {
        // The bet and multiplier go in before AddCoins, because that call decides whether the
        // popup opens. With a multiplier of 1, a win of 10,001 at a bet of 10,000 is just enough.
        e.Coins.currentBetValue = bet;
        e.Coins.bigWinMultiplier = 1; // any win above the bet opens the popup, so every title band can be seen
        e.Coins.AddCoins(win);
        var popup = e.Coins.currentWinPopup!.GetComponent<WinPopup>()!;
        e.Host.RunFor(0.8f);
        return popup;
    }

    /// <summary>
    /// At the bet of 10,000 the title bands begin at 7.5, 5 and 3 times the bet. Each edge is tried
    /// on both sides: 75,000 is 7.5 times and gets the top title, 74,999 falls just short and gets
    /// the one below.
    /// </summary>
    [Theory]
    [InlineData(75_000L, "MegaWin")]
    [InlineData(74_999L, "HugeWin")]
    [InlineData(50_000L, "HugeWin")]
    [InlineData(49_999L, "BigWin")]
    [InlineData(30_000L, "BigWin")]
    [InlineData(29_999L, null)]   // the popup still opens: the wallet's threshold is passed
    [InlineData(10_001L, null)]
    public void The_title_follows_the_ratio_of_win_to_bet(long win, string? title)
    {
        using var e = new EconomyHost();
        e.Boot();
        var popup = Open(e, win);
        // Gathers all the active titles instead of testing the expected one, so two shown together
        // fail as well. The object in jackpotWinImage is the one named "MegaWin".
        var shown = new[] { popup.bigWinImage!, popup.hugeWinImage!, popup.jackpotWinImage! }.Where(t => t.activeSelf).Select(t => t.name).ToArray();
        Assert.Equal(title == null ? Array.Empty<string>() : new[] { title }, shown);
        Assert.Equal(win.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), popup.winText!.text);
    }

    [Theory]
    [InlineData("en", "MEGA WIN")]
    [InlineData("de", "MEGAGEWINN")]
    [InlineData("th", "เมกะวิน")]
    public void The_top_title_promises_no_jackpot_in_the_player_s_language(string code, string title)
    {
        using var e = new EconomyHost();
        e.Boot();
        // The language is selected and committed before the popup opens, so the title is checked
        // as a newly opened popup shows it.
        Tovabell.Services.Localization.SelectLanguage(Tovabell.Services.Localization.IndexOf(code));
        Tovabell.Services.Localization.CommitLanguage();
        var popup = Open(e, 75_000);
        var top = popup.jackpotWinImage!.GetComponent<Text>()!;
        Assert.True(popup.jackpotWinImage.activeInHierarchy);
        Assert.Equal(title, top.text);
        Assert.DoesNotContain("JACKPOT", top.text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Repeats the setup of Open without its 0.8 s run, because the coins have to be looked at 0.4
    /// s into the opening.
    /// </summary>
    [Fact]
    public void The_coin_fountain_plays_behind_the_panel_as_the_popup_opens_and_its_coins_come_down_and_go()
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Coins.currentBetValue = 10_000;
        e.Coins.bigWinMultiplier = 1;
        e.Coins.AddCoins(50_000);
        var popup = e.Coins.currentWinPopup!.GetComponent<WinPopup>()!;
        var fountain = popup.coinFountain!;
        var spout = fountain.spawnPoint!.position.Y;
        e.Host.RunFor(0.4f);
        var flying = fountain.pool.Where(c => c.activeInHierarchy).ToList();
        Assert.True(flying.Count >= 5, $"{flying.Count} coins in the air");
        // on the popup's canvas, drawn before its panel, and on their way up the screen
        Assert.All(flying, c => Assert.Same(fountain.sceneObject, c.parentObject));
        Assert.True(fountain.sceneObject.transform.GetSiblingIndex() < popup.popup!.transform.GetSiblingIndex());
        Assert.Contains(flying, c => c.transform.position.Y > spout + 100);
        // well after the last throw, every coin has fallen off the screen or run out its time
        e.Host.RunFor(8f);
        // Looks through the whole pool and not just the coins seen flying, so those thrown after
        // the first look are covered too.
        Assert.DoesNotContain(fountain.pool, c => c.activeInHierarchy);
    }

    [Fact]
    public void Claim_pays_once_hides_both_buttons_and_the_popup_is_gone_a_second_later()
    {
        using var e = new EconomyHost();
        e.Boot();
        var popup = Open(e, 1_500_000_000);
        Assert.Equal("1,500,000,000", popup.winText!.text);
        e.Host.Click("Claim");
        Assert.Equal(1_500_010_000, e.Coins.coinBalance);
        Assert.False(popup.claimButton!.sceneObject.activeSelf);
        Assert.False(popup.doubleRewardButton!.sceneObject.activeSelf);
        // Calls both handlers directly, since the hidden buttons can no longer be clicked; the
        // balance must stay at 10,000 + 1,500,000,000.
        popup.OnOkClicked();
        popup.OnDoubleRewardClicked();
        Assert.Equal(1_500_010_000, e.Coins.coinBalance);
        // The two runs stand on either side of one second: the popup is still there at 0.9 s and
        // gone at 1.1 s.
        e.Host.RunFor(0.9f);
        Assert.True(popup.Exists());
        e.Host.RunFor(0.2f);
        Assert.False(popup.Exists());
        Assert.False(e.Coins.currentWinPopup.Exists());
    }

    /// <summary>
    /// Twice 1,500,000,000 plus 10,000 is 3,000,010,000, above the 32-bit limit of 2,147,483,647,
    /// so an int anywhere in the sum would give a wrong balance.
    /// </summary>
    [Fact]
    public void Double_while_testing_pays_twice_at_once_in_64_bits()
    {
        using var e = new EconomyHost();
        e.Ads(testing: true);
        e.Boot();
        var popup = Open(e, 1_500_000_000);
        e.Host.Click("Double");
        Assert.Equal(3_000_010_000, e.Coins.coinBalance);
        // In testing mode the click itself pays, with no ad opened and no time run.
        Assert.Null(AdsSdk.ShowingAd);
        Assert.Equal("win popup double", e.LedgerLines()[^1].GetProperty("reason").GetString());
        e.Host.RunFor(1.1f);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void Double_after_a_watched_video_pays_twice()
    {
        using var e = new EconomyHost();
        e.Ads(rewardedSeconds: 2);
        e.Boot();
        var popup = Open(e, 40_000);
        e.Host.Click("Double");
        Assert.NotNull(AdsSdk.ShowingAd);
        // Nothing is paid while the video plays. The 2.2 s run takes it past its 2 s, and the
        // balance becomes 10,000 + 2 × 40,000.
        Assert.Equal(10_000, e.Coins.coinBalance);
        e.Host.RunFor(2.2f);
        Assert.Equal(90_000, e.Coins.coinBalance);
        Assert.False(popup.claimButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_plain_claim_still_works()
    {
        using var e = new EconomyHost();
        e.Ads(rewardedSeconds: 3);
        e.Boot();
        var popup = Open(e, 40_000);
        e.Host.Click("Double");
        e.Host.RunFor(1f);
        e.Host.Click("AdClose");
        // The video was closed 1 s into its 3 s; running on past its full length would show a
        // reward that still came late.
        e.Host.RunFor(3f);
        Assert.Equal(10_000, e.Coins.coinBalance);
        Assert.True(popup.claimButton!.sceneObject.activeSelf && popup.doubleRewardButton!.sceneObject.activeSelf);
        // The claim pays the single win, 10,000 + 40,000, so the abandoned video leaves no
        // doubling behind.
        e.Host.Click("Claim");
        Assert.Equal(50_000, e.Coins.coinBalance);
    }

    [Fact]
    public void Without_an_ads_front_the_double_does_nothing_but_say_so()
    {
        // Ads is not called on this host, which leaves no ads front to answer the click; the popup
        // has to stay claimable.
        using var e = new EconomyHost();
        e.Boot();
        var popup = Open(e, 40_000);
        e.Host.Click("Double");
        Assert.Equal(10_000, e.Coins.coinBalance);
        Assert.True(popup.claimButton!.sceneObject.activeSelf);
        Assert.True(e.Logged("No ads front is running"));
    }
}
