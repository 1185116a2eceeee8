/*
 * Covers what the lobby does on loading and what its buttons open. Loading decides on the language
 * and rating popups, writes default settings and starts the prize wheel badge, which derives its
 * countdown from a stored spin time. Most state therefore has to be in Settings before Open, often
 * through its beforeLoad hook; a test that changes the spin time afterwards must call
 * CheckSpinCooldown itself. Returning is called first where other popups would get in the way.
 */
using System.Globalization;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class MenuSceneHandlerTests
{
    /// <summary>
    /// Stores the spin time as invariant tick digits of the device's local time, the form the badge
    /// reads back. A negative span puts the spin in the future.
    /// </summary>
    private static void SpunAgo(LobbyHost l, TimeSpan ago) =>
        Settings.SetString(MenuSceneHandler.LAST_SPIN_TIME_KEY, (DeviceClock.Now - ago).Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// An even session number shows the popup and an odd one does not, as long as the player has
    /// not rated.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(8, true)]
    public void Rating_popup_shows_on_even_sessions_until_rated(int sessions, bool shown)
    {
        using var l = new LobbyHost();
        l.Returning();
        // Returning marks the game as rated, so that has to be undone before the session number
        // can matter.
        Settings.DeleteKey("Rated");
        Settings.SetInt("SessionsCount", sessions);
        l.Open();
        Assert.Equal(shown, l.Handler.ratePopup!.activeSelf);
        // The fallback of -1 tells a default of 0 written by the lobby from a key that is still
        // absent.
        Assert.Equal(0, Settings.GetInt("Rated", -1));

        // The session number is unchanged, so on the even rows only the rating can keep the popup
        // away.
        Settings.SetInt("Rated", 1);
        l.Open();
        Assert.False(l.Handler.ratePopup!.activeSelf);
    }

    [Fact]
    public void First_visit_opens_the_language_popup_and_writes_the_defaults()
    {
        using var l = new LobbyHost();
        Settings.SetInt("SessionsCount", 1);
        l.Open();
        Assert.True(l.Handler.languagesPopup!.activeSelf);
        Assert.Null(WelcomeBonusManager.instance!.popupInstance); // the welcome bonus waits for the close
        Assert.Equal(1, Settings.GetInt("Vibration", -1));
        Assert.Equal(0, Settings.GetInt("Rated", -1));
        Assert.False(l.Handler.ratePopup!.activeSelf);
        l.Host.RunFor(0.6f);
        // The popup grows in, so its full scale is checked only after 0.6 seconds.
        Assert.Equal(System.Numerics.Vector3.One, l.Handler.languagesPopup.transform.localScale);

        // a vibration switched off stays off
        Settings.SetInt("Vibration", 0);
        l.Open();
        Assert.Equal(0, Settings.GetInt("Vibration"));
    }

    [Fact]
    public void Badge_counts_down_the_rest_of_the_cool_down_then_turns_ready()
    {
        using var l = new LobbyHost();
        l.Returning();
        // With the default cool-down of 300 seconds, a spin 270 seconds ago leaves 30.
        l.Open(beforeLoad: () => SpunAgo(l, TimeSpan.FromSeconds(270)));
        var h = l.Handler;
        // the lobby's first frame has passed since the start: 29.98 s left reads as 00:29
        Assert.Equal("00:29", h.spinTimerText!.text);
        Assert.True(h.nextSpinObj!.activeSelf);
        Assert.False(h.readytoSpinObj!.activeSelf);
        Assert.False(h.spinImage!.play);
        l.Host.RunFor(10f);
        Assert.Equal("00:19", h.spinTimerText.text);
        // More than the 19.98 seconds left, so the cool-down runs out during this run.
        l.Host.RunFor(21f);
        Assert.Equal("SPIN", h.spinTimerText.text);
        Assert.True(h.readytoSpinObj.activeSelf);
        Assert.True(h.spinImage.play);
        // The stored time is removed once the wheel is ready, so a later check finds no spin to
        // count from.
        Assert.False(Settings.HasKey(MenuSceneHandler.LAST_SPIN_TIME_KEY));
    }

    /// <summary>
    /// The time left is the cool-down less the minutes since the spin: 90 - 20 is 70 minutes, shown
    /// as 10:00, and 5 - (-10) is 15. Zero or less means ready.
    /// </summary>
    [Theory]
    [InlineData(90, 20, "10:00")]  // the hour of the 70 minutes left is not shown
    [InlineData(5, 5, "SPIN")]     // exactly over
    [InlineData(5, 60, "SPIN")]
    [InlineData(5, -10, "15:00")]  // a spin "in the future" (clock set back) counts from there
    public void Badge_reads_the_stored_spin_time(int cooldown, int minutesAgo, string expected)
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open();
        // The lobby has already made its check on loading, so the new cool-down and spin time take
        // effect only through the explicit call below.
        l.Handler.spinCooldownMinutes = cooldown;
        SpunAgo(l, TimeSpan.FromMinutes(minutesAgo));
        l.Handler.CheckSpinCooldown();
        Assert.Equal(expected, l.Handler.spinTimerText!.text);
        Assert.Equal(expected != "SPIN", Settings.HasKey(MenuSceneHandler.LAST_SPIN_TIME_KEY));
    }

    /// <summary>
    /// One value is not a number, one is negative, and the last has twenty digits, more than a
    /// 64-bit tick count can hold.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    public void Unreadable_spin_time_counts_as_none(string stored)
    {
        using var l = new LobbyHost();
        l.Returning();
        l.Open(beforeLoad: () => Settings.SetString(MenuSceneHandler.LAST_SPIN_TIME_KEY, stored));
        Assert.Equal("SPIN", l.Handler.spinTimerText!.text);
        Assert.False(Settings.HasKey(MenuSceneHandler.LAST_SPIN_TIME_KEY));
        Assert.True(l.E.Logged("is unreadable; the wheel is ready"));
    }

    [Fact]
    public void A_new_check_replaces_the_running_countdown()
    {
        using var l = new LobbyHost();
        l.Returning();
        // This spin leaves four minutes and the next one two, so a surviving first countdown would
        // write a time near 03:55 over the expected text.
        l.Open(beforeLoad: () => SpunAgo(l, TimeSpan.FromMinutes(1)));
        SpunAgo(l, TimeSpan.FromMinutes(3));
        l.Handler.CheckSpinCooldown();
        Assert.Equal("02:00", l.Handler.spinTimerText!.text);
        l.Host.RunFor(5.05f);
        Assert.Equal("01:55", l.Handler.spinTimerText.text); // one countdown, not two fighting
    }

    [Fact]
    public void Lobby_buttons_open_their_features()
    {
        // The boot makes the sounds it lacks on worker threads and hands them over later, so a
        // click made first in the process would be silent: make the click sound beforehand.
        Tovabell.Content.Audio.GameSounds.Get("buttonSound");
        using var l = new LobbyHost();
        l.Returning();
        l.Open(ads: true);
        var h = l.Handler;

        l.Host.Click("Settings");
        Assert.True(h.settingsPopup!.activeSelf);
        l.Host.Click("Settings");
        Assert.False(h.settingsPopup.activeSelf);

        l.Host.Click("PrizeWheel");
        Assert.True(h.spinWheelPopup!.activeSelf);
        Assert.Contains("CLICKED_ON_SPINWHEEL_BUTTON", EventLog.NamesFor(EventLog.AnalyticsSink));
        Assert.Contains("CLICKED_ON_SPINWHEEL_BUTTON", EventLog.NamesFor(EventLog.SocialSink));
        // Popups are put away by hand between clicks, so each button is tried from a bare lobby.
        h.spinWheelPopup.SetActive(false);

        l.Host.Click("Language");
        Assert.True(h.languagesPopup!.activeSelf);
        h.languagesPopup.SetActive(false);

        l.Host.Click("TreasureChest");
        Assert.NotNull(SceneObject.FindObjectOfType<TreasureChestTimerFlexible>());
        SceneObject.Destroy(SceneObject.FindObjectOfType<TreasureChestTimerFlexible>()!.sceneObject);
        // Gives the destroyed popup a frame to go before the next click.
        l.Host.Step();

        l.Host.Click("AdQuest");
        Assert.NotNull(SceneObject.FindObjectOfType<AdQuestProgress>());
        SceneObject.Destroy(SceneObject.FindObjectOfType<AdQuestProgress>()!.sceneObject);
        l.Host.Step();

        l.Host.Click("DailyBonus");
        Assert.True(DailyBonusManager.instance!.dailyBonusPopupPanel!.activeSelf);
        DailyBonusManager.instance.dailyBonusPopupPanel.SetActive(false);

        var opened = new List<string>();
        // Records the launch arguments and reports success, so no browser opens during the test.
        Links.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        l.Host.Click("Rate"); // the engine's reset puts the real launcher back
        Assert.Single(opened);
        Assert.Contains(h.storeUrl, opened[0]);

        l.Host.Click("Share");
        Assert.Contains(Share.sent, r => r.text.Contains("Spin smart, win big"));
        // Nine clicks are made above; the check asks for at least seven sounds, not an exact
        // count.
        Assert.True(AudioLog.Count("buttonSound") >= 7);
    }
}
