using System.Globalization;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Lobby.Menu;

/// <summary>
/// The lobby scene over a kept boot object carrying the economy, the sound manager, both event
/// sinks and the share bridge, in a pinned culture and time zone.
/// </summary>
internal sealed class LobbyHost : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LobbyHost()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        E = new EconomyHost();
        DeviceClock.Zone = TimeZoneInfo.Utc;
    }

    public EconomyHost E { get; }
    public HeadlessHost Host => E.Host;
    public MenuSceneHandler Handler => MenuSceneHandler.instance!;
    public long Balance => E.Coins.coinBalance;

    /// <summary>The boot object (once), with ads when asked, then the lobby loaded and started.</summary>
    public void Open(bool ads = false, bool testing = false, int level = 1, Action? beforeLoad = null)
    {
        if (!CoinsManager.instance.Exists())
        {
            if (ads) E.Ads(testing);
            E.Boot(b =>
            {
                b.tag = "GameConfigs";
                InitAudio.AddTo(b);
                b.AddComponent<AnalyticsInit>();
                b.AddComponent<FacebookInitializer>();
                b.AddComponent<ShareApp>();
            });
            // the sounds are made on worker threads; the lobby's clicks should be heard
            if (!InitAudio.clipsReady.Wait(TimeSpan.FromSeconds(120))) throw new TimeoutException("the game's sounds were not made");
        }
        E.Levels.currentLevel = level;
        beforeLoad?.Invoke();
        Host.Load(MenuScene.Name);
        Host.Step();
    }

    /// <summary>
    /// A returning player who chose a language, rated the game and took today's welcome and
    /// daily bonuses: the lobby opens with no popup.
    /// </summary>
    public void Returning()
    {
        Settings.SetInt(ChangeLanguages.ShowLanguagePopupKey, 1);
        Settings.SetInt("Rated", 1);
        Settings.SetString(WelcomeBonusManager.LastBonusKey, Host.Clock.UtcNow.ToString(CultureInfo.CurrentCulture));
        Settings.SetString(DailyBonusManager.LastClaimKey, DeviceClock.Now.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Sits through the rewarded video on screen to its end and closes it.</summary>
    public void WatchVideo()
    {
        Host.RunUntil(() => Tovabell.Services.AdsSdk.ShowingAd != null, 3f, "the rewarded video");
        Host.RunFor(2.3f);
        Host.Click("AdClose");
        Host.RunFor(0.2f);
    }

    /// <summary>The tile, its page scrolled into view so taps reach it.</summary>
    public ThemeButton Tile(string picture)
    {
        var index = MenuScene.Tiles.ToList().FindIndex(t => t.name == picture);
        var pager = SceneObject.FindObjectOfType<ScrollViewNavigator>()!;
        pager.SnapToPage(index / MenuScene.TilesPerPage);
        Host.RunFor(1.5f);
        return Host.Find("Tile_" + picture).GetComponent<ThemeButton>()!;
    }

    public void Dispose()
    {
        E.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }
}
