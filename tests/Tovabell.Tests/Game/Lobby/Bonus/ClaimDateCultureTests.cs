/*
 * Checks that stored claim times do not depend on the culture they are read in. The first test
 * takes both bonuses in one culture, switches CurrentCulture and starts the lobby again, so the
 * managers must read back what they wrote themselves. The second hands StoredTime.TryRead fixed
 * texts in both stored forms.
 */
using System.Globalization;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Bonus;

/// <summary>A claim taken in one language stays taken when the system's language changes.</summary>
public class ClaimDateCultureTests
{
    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("ja-JP", "ar-SA")]
    public void A_claimed_bonus_is_not_offered_again_after_a_change_of_language(string claimedIn, string readIn)
    {
        using var b = new BonusHost(claimedIn);
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        b.Welcome.CollectBonus();
        b.Daily.CollectReward();
        long paid = b.Balance;
        b.Host.RunFor(3f);

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readIn);
        // Two hours stays under the welcome bonus's 24 hours and, as the check below needs, on the
        // same calendar day.
        b.Clock.Advance(TimeSpan.FromHours(2));
        b.Lobby();
        b.Welcome.CheckWelcomeBonus();
        b.Daily.CollectReward();

        Assert.Null(b.Welcome.popupInstance);
        Assert.True(b.Daily.alreadyClaimedTodayBonus);
        Assert.Equal(paid, b.Balance);
    }

    [Theory]
    [InlineData("2026-03-02T11:00:00.0000000Z", DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, "de-DE")]
    [InlineData("2026-03-02T11:00:00.0000000", DateTimeStyles.None, "ar-SA")]
    [InlineData("3/2/2026 11:00:00 AM", DateTimeStyles.None, "en-US")]   // the older text, read where it was written
    [InlineData("02.03.2026 11:00:00", DateTimeStyles.None, "de-DE")]
    public void Both_the_round_trip_and_the_older_form_read_back(string stored, DateTimeStyles styles, string readIn)
    {
        // No BonusHost here to put the culture back, so the test restores it itself, even when an
        // assertion fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readIn);
            Assert.True(StoredTime.TryRead(stored, styles, out var time));
            // Building from the ticks compares the clock reading alone, whatever kind the parsed
            // time carries.
            Assert.Equal(new DateTime(2026, 3, 2, 11, 0, 0), new DateTime(time.Ticks));
            Assert.False(StoredTime.TryRead("not a date", styles, out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
