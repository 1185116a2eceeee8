/*
 * Plays a new player's first session from the boot scene to the lobby, through real clicks on a
 * headless host. The order is the point: consent, language popup, welcome bonus, then the daily
 * calendar, each appearing once the one before it is dealt with. Coin balances are compared with
 * the one read on entering the lobby, and the lobby music is checked at both ends.
 */
using System.Globalization;
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class FirstLaunchScenarioTests
{
    /// <summary>
    /// Counts burst coins by object name, so it cannot tell which bonus a coin came from.
    /// </summary>
    private static int CoinsInFlight() => SceneObject.FindObjectsOfType<Image>().Count(i => i.sceneObject.name == "BurstCoin");

    [Fact]
    public async Task First_launch_asks_the_language_then_pays_the_welcome_and_daily_bonuses_to_lobby_music()
    {
        var culture = CultureInfo.CurrentCulture;
        // Pinned so that culture-dependent text, such as stored dates, does not vary with the
        // machine; the finally block puts the old culture back even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var ads = new AdsHost();
        try
        {
            DeviceClock.Zone = TimeZoneInfo.Utc;
            GameContent.Register();
            var host = ads.Host;
            host.Load("Init");
            // the boot's five seconds cover the music's synthesis in real time; here they pass at once
            await Tovabell.Content.Scenes.InitAudio.clipsReady.WaitAsync(TimeSpan.FromSeconds(120));
            host.RunUntil(() => ConsentForm.IsShowing, 3f, "the consent dialog");
            host.Click("ConsentAccept");
            host.RunUntil(() => SceneManager.activeScene?.name == "MenuScene", 8f, "the lobby");
            host.RunFor(0.6f);

            // the language popup comes first, alone
            var handler = MenuSceneHandler.instance!;
            Assert.True(handler.languagesPopup!.activeInHierarchy);
            Assert.Null(WelcomeBonusManager.instance!.popupInstance);
            Assert.False(handler.ratePopup!.activeSelf); // session 1 is odd
            // Taken before any bonus is paid, so the later checks hold whatever balance a new
            // player starts with.
            var start = CoinsManager.instance!.coinBalance;
            Assert.Equal("mainMenuBGM", AudioManager.instance!.bgmAudioSource!.clip?.name);
            Assert.True(AudioManager.instance.bgmAudioSource.isPlaying);

            host.Click("LanguagePopup/Popup/German");
            host.Click("LanguagePopup/Popup/Okay");
            // The value 1 marks the language as chosen; the other lobby tests write it themselves
            // to skip this popup.
            Assert.Equal(1, Settings.GetInt(ChangeLanguages.ShowLanguagePopupKey));
            Assert.Equal("German", Localization.current.name);
            Assert.Equal("Täglicher Bonus", Localization.Get("lobby.dailyBonus"));

            // then the welcome bonus
            var welcome = WelcomeBonusManager.instance!.popupInstance!;
            Assert.NotNull(welcome);
            host.RunFor(0.6f);
            host.Click(welcome.collectButton!.sceneObject);
            // The whole amount is in the balance straight after the click, while the coins are
            // still flying.
            Assert.Equal(start + 1_000_000, CoinsManager.instance.coinBalance);
            Assert.True(CoinsInFlight() > 0, "the welcome bonus bursts its coins");
            host.RunFor(1.2f);
            host.Click(welcome.closeButton!.sceneObject);
            host.RunFor(0.2f);

            // then the daily calendar, on its first day
            var daily = DailyBonusManager.instance!;
            Assert.True(daily.dailyBonusPopupPanel!.activeInHierarchy);
            // The welcome coins must be gone before the daily bonus is collected, or the count
            // below could pass on leftovers.
            host.RunFor(2f); // bursts landed
            host.RunFor(0.6f);
            host.Click(daily.collectButton!.sceneObject);
            // The first day adds 50,000 to the million already paid.
            Assert.Equal(start + 1_050_000, CoinsManager.instance.coinBalance);
            Assert.True(CoinsInFlight() > 0, "the daily bonus bursts its coins");
            // Long enough for the calendar to close by itself; nothing clicks its close button.
            host.RunFor(3f);
            Assert.False(daily.dailyBonusPopupPanel.activeInHierarchy);

            // back in the lobby, its music still playing
            Assert.Equal("MenuScene", SceneManager.activeScene?.name);
            Assert.True(AudioManager.instance.bgmAudioSource.isPlaying);
            Assert.Equal("mainMenuBGM", AudioManager.instance.bgmAudioSource.clip?.name);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
