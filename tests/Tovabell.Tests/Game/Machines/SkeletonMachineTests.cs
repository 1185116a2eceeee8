/*
 * Plays the SkeletonMachine scene through a MachineHost and checks how a free-spin round is paid,
 * how a round without a win ends, and that a paid spin stays silent. Open attaches the sound and
 * event sinks, then runs the test's own setup, so saved settings, bet and balance are in place
 * before the scene loads. The host is kept in _m, which Dispose closes after each test.
 */
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Machines;

/// <summary>The plain copy of the design: no sound, ads or events, and a free-spin popup that opens as the last free spin is taken.</summary>
public class SkeletonMachineTests : IDisposable
{
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    private MachineHost Open(Action? before = null, bool withAds = false)
    {
        _m = new MachineHost(scene: "SkeletonMachine", withAds: withAds, beforeLoad: h =>
        {
            h.Sound();
            h.Sinks();
            before?.Invoke();
        });
        _m.OneLine();
        return _m;
    }

    [Fact]
    public void The_win_popup_opens_as_the_last_free_spin_is_taken_and_that_spin_pays_at_once()
    {
        var m = Open(() =>
        {
            Settings.SetInt("FreeSpins_Theme1", 2);
            Settings.SetString("FreeSpinWin_Theme1", "1200");
        });
        Assert.Equal(" 1200", m.Text("FreeSpinWin"));
        m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        m.Coins.bigWinMultiplier = 1_000;
        // The expected win is computed from the machine's own reward table at the bet of 2,000, so
        // the test holds for whatever percentage that table gives SEVEN.
        long win = global::Machines.PaylineEvaluator.LineWin(m.Machine.GetSymbolRewardPercentage("SEVEN", 3), 2_000);
        m.Spin();
        Assert.Equal($" {1200 + win}", m.Text("FreeSpinWin"));
        Assert.Equal(10_000, m.Coins.coinBalance);

        m.Host.RunFor(0.6f);
        // A bare click, because the popup has to be seen before the reels have stopped.
        m.Host.Click("SpinButton");
        Assert.True(m.Shown("FreeSpinWinPopup"));
        Assert.Equal((1200 + win).ToString("N0"), m.Text("MachinePopups/FreeSpinWinPopup/Body/AmountPlate/Amount"));
        m.RunUntilIdle();
        Assert.Equal(10_000 + win, m.Coins.coinBalance);
        Assert.Equal(0, m.Spends);

        m.Host.RunFor(0.6f);
        m.Host.Click("FreeSpinWinOk");
        Assert.False(m.Shown("FreeSpinWinPopup"));
        Assert.False(m.Shown("FreeSpinWin"));
        // 10,000 at the start, the last spin's win paid at once, then the popup's 1,200 plus the
        // first spin's win, which makes two wins in all.
        Assert.Equal(10_000 + 1_200 + 2 * win, m.Coins.coinBalance);
        Assert.False(m.Machine.freespin);
        Assert.False(Settings.HasKey("FreeSpinWin_Theme1"));
    }

    [Fact]
    public void A_series_without_a_win_still_ends_in_the_popup_showing_zero()
    {
        var m = Open(() => Settings.SetInt("FreeSpins_Theme1", 1));
        m.Host.Click("SpinButton");
        Assert.Equal("0", m.Text("MachinePopups/FreeSpinWinPopup/Body/AmountPlate/Amount"));
        m.RunUntilIdle();
        m.Host.RunFor(0.6f);
        m.Host.Click("FreeSpinWinOk");
        Assert.Equal(10_000, m.Coins.coinBalance);
        Assert.False(m.Machine.freespin);
        m.Host.RunFor(0.6f);
        m.Spin();
        Assert.Equal(1, m.Spends);
    }

    [Fact]
    public void It_keeps_the_bet_on_entry_and_makes_no_sound_event_ad_or_level_up()
    {
        var m = Open(() =>
        {
            BetManager.instance!.IncreaseBet();
            CoinsManager.instance!.coinBalance = 10_000_000;
        }, withAds: true);
        Assert.Equal(5_000, m.Coins.currentBetValue);
        Assert.False(SceneObject.Find("LoadingPage")?.activeInHierarchy ?? false);
        // Counted after the scene has loaded, so the later comparison covers only the spin and the
        // Home click.
        int ads = m.Eco.InterstitialsShown;
        m.Eco.Levels.currentXP = 99f;
        // Drops whatever was logged while loading, so an empty log speaks for the spin alone.
        AudioLog.Clear();
        m.Spin();
        Assert.Empty(AudioLog.Plays);
        Assert.DoesNotContain(EventLog.all, e => e.name.Contains("THEME"));
        Assert.False(m.Eco.Levels.levelUp);
        Assert.Equal(100f, m.Eco.Levels.currentXP);
        // The spin is charged at the 5,000 it started with, although the bet has grown by the time
        // it ends.
        Assert.Equal(10_000_000 - 5_000, m.Coins.coinBalance);
        // the dynamic maximum comes at the end of the first spin: 20 % of the 7.5M step the balance covers
        Assert.Equal(1_500_000, BetManager.instance!.GetCurrentBetValue());

        m.Host.Click("HomeButton");
        Assert.Equal(ads, m.Eco.InterstitialsShown);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
    }
}
