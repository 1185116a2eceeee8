/*
 * Plays the bonus showcase scene on a headless host the way a player would: collect the welcome
 * bonus, close it, then collect from the calendar that opens in its place.
 */
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Bonus;

public class BonusShowcaseTests
{
    [Fact]
    public void Showcase_offers_the_welcome_bonus_and_closing_it_pays_and_opens_the_calendar_without_a_warning()
    {
        using var host = new HeadlessHost();
        GameContent.Register();
        using var log = Log.Capture();
        host.Load(BonusShowcase.Name);
        host.RunFor(0.8f);
        var welcome = WelcomeBonusManager.instance!;
        Assert.NotNull(welcome.popupInstance);
        host.Click(welcome.popupInstance!.collectButton!.sceneObject);
        host.Click(welcome.popupInstance.closeButton!.sceneObject);
        host.RunFor(0.8f);
        Assert.True(DailyBonusManager.instance!.dailyBonusPopupPanel!.activeInHierarchy);
        host.Click(DailyBonusManager.instance.collectButton!.sceneObject);
        // The opening 10,000, the welcome bonus of 1,000,000 and the calendar's 50,000: each is
        // paid once, and closing after a collect adds nothing.
        Assert.Equal(10_000 + 1_000_000 + 50_000, CoinsManager.instance!.coinBalance);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
