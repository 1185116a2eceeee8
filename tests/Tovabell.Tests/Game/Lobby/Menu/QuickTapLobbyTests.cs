/*
 * Opens and closes the daily calendar repeatedly with quick taps, to show that closing it leaves
 * nothing behind that swallows the next tap.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class QuickTapLobbyTests
{
    [Fact]
    public void A_tap_on_the_lobbys_daily_bonus_opens_its_calendar_every_time()
    {
        using var lobby = new LobbyHost();
        // Today's claim is already stored, so the calendar does not open by itself and each
        // opening comes from a tap.
        lobby.Returning();
        lobby.Open();
        lobby.Host.RunFor(1f);
        var daily = DailyBonusManager.instance!;
        for (int i = 0; i < 3; i++)
        {
            Assert.False(daily.dailyBonusPopupPanel!.activeSelf);
            lobby.Host.Tap("DailyBonus");
            lobby.Host.RunFor(0.6f);
            Assert.True(daily.dailyBonusPopupPanel.activeSelf, $"tap {i + 1} opened nothing");
            lobby.Host.Click(daily.closeButton!.sceneObject);
            lobby.Host.RunFor(0.6f);
        }
    }
}
