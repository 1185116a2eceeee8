/*
 * Checks the lobby's daily bonus card in its two states: the bonus ready to take, or already taken
 * with a tick and a countdown to local midnight. The lobby tests go through Opened, which writes
 * the player's settings before the lobby loads, and then read the card's child objects by name
 * through Part, TickShown and Countdown. Time is moved by running the host or by setting its
 * clock. The last test needs no lobby and calls the formatter directly.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class DailyBonusCardTests
{
    private static SceneObject Part(HeadlessHost h, string name) => h.Find("DailyBonus").transform.Find(name)!.sceneObject;

    /// <summary>
    /// Uses activeInHierarchy, so a tick that is switched on under a hidden parent does not count
    /// as shown.
    /// </summary>
    private static bool TickShown(HeadlessHost h) => h.Find("DailyBonus").transform.Find("Icon")!.Find("Claimed")!.sceneObject.activeInHierarchy;

    private static string Countdown(HeadlessHost h) => Part(h, "NextBonus").transform.Find("Countdown")!.sceneObject.GetComponent<Text>()!.text;

    private static void Opened(LobbyHost lobby, string? storedClaim)
    {
        // Settles the language, rating and welcome popups in advance, leaving the daily claim as
        // the one thing that varies. A null claim leaves its key unwritten.
        Settings.SetInt(ChangeLanguages.ShowLanguagePopupKey, 1);
        Settings.SetInt("Rated", 1);
        Settings.SetString(WelcomeBonusManager.LastBonusKey, lobby.Host.Clock.UtcNow.ToString(System.Globalization.CultureInfo.CurrentCulture));
        if (storedClaim != null) Settings.SetString(DailyBonusManager.LastClaimKey, storedClaim);
        lobby.Open();
        lobby.Host.RunFor(0.6f);
    }

    [Fact]
    public void The_card_shows_a_tick_and_the_time_to_the_next_claim_once_the_day_is_taken_until_midnight()
    {
        using var lobby = new LobbyHost();
        var h = lobby.Host;
        Opened(lobby, null);
        Assert.False(TickShown(h));
        Assert.False(Part(h, "NextBonus").activeSelf);
        Assert.True(Part(h, "Ready").activeSelf);

        h.Click("DailyBonus");
        h.RunFor(0.6f);
        h.Click(DailyBonusManager.instance!.collectButton!.sceneObject);
        h.Step();
        Assert.True(TickShown(h));
        Assert.True(Part(h, "NextBonus").activeSelf);
        Assert.False(Part(h, "Ready").activeSelf);
        var midnight = DeviceClock.Now.Date.AddDays(1);
        Assert.Equal(DailyBonusCountdown.Format(midnight - DeviceClock.Now), Countdown(h));
        Assert.Matches(@"^\d\d:\d\d:\d\d$", Countdown(h));

        // it counts down, and at the next local midnight the bonus is ready again
        var before = Countdown(h);
        h.RunFor(2.1f);
        Assert.NotEqual(before, Countdown(h));
        // The lobby host pins the device zone to UTC, so local midnight can be written straight to
        // the UTC clock.
        h.Clock.UtcNow = DateTime.SpecifyKind(midnight.AddSeconds(-1), DateTimeKind.Utc);
        h.Step();
        // The step uses up a frame, so slightly under a second is left, and the rounding up still
        // shows a full one.
        Assert.Equal("00:00:01", Countdown(h));
        h.RunFor(1.1f);
        Assert.False(TickShown(h));
        Assert.False(Part(h, "NextBonus").activeSelf);
        Assert.True(Part(h, "Ready").activeSelf);
    }

    /// <summary>
    /// The second value has the shape of a date, but its month 13, day 45 and hour 99 cannot exist.
    /// </summary>
    [Theory]
    [InlineData("garbled")]
    [InlineData("2026-13-45 99:00")]
    public void A_stored_claim_that_cannot_be_read_shows_the_bonus_ready(string stored)
    {
        using var lobby = new LobbyHost();
        Opened(lobby, stored);
        Assert.False(TickShown(lobby.Host));
        Assert.False(Part(lobby.Host, "NextBonus").activeSelf);
        Assert.True(Part(lobby.Host, "Ready").activeSelf);
        Assert.True(lobby.E.Logged("cannot be read"));
    }

    /// <summary>
    /// Part seconds round up, so 0.2 reads as one second and 86399.5 as 24 hours. Negative spans
    /// stop at zero, and 500,000 seconds, nearly 139 hours, stops at the largest two-digit reading.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(0.2, "00:00:01")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399.5, "24:00:00")]
    [InlineData(500_000, "99:59:59")] // a claim stored days ahead of the clock
    [InlineData(-5, "00:00:00")]
    public void The_countdown_reads_hours_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, DailyBonusCountdown.Format(TimeSpan.FromSeconds(seconds)));
}
