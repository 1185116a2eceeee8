/*
 * Plays whole launches of the game from the Init scene against simulated ads and consent services.
 * A test registers the game content, loads Init and then runs the host until a condition holds,
 * because dialog, SDK start and lobby arrive after varying numbers of frames. The tests on later
 * launches build two hosts one after the other on the same data directory, so what the first one
 * saved decides what the second one does.
 */
using System.Numerics;
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class AdsScenarioTests
{
    [Fact]
    public void Fresh_launch_asks_for_consent_then_starts_ads_and_plays_an_interstitial_over_the_lobby()
    {
        using var ads = new AdsHost();
        // The content has to be registered before the Init scene is loaded, and again for each new
        // host.
        GameContent.Register();
        ads.Host.Load("Init");
        ads.Host.RunUntil(() => ConsentForm.IsShowing, 3f, "the consent dialog");
        Assert.False(Log.Enabled); // the ads front switched the log off
        // No ads may be requested to start while the consent question is still open.
        Assert.Equal(0, AdsSdk.InitializeRequests);

        ads.Host.Click("ConsentAccept");
        ads.Host.RunUntil(() => AdmobManager.instance!.isAdmobInitialized, 3f, "the ads SDK to start");
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        ads.Host.RunUntil(() => SceneManager.activeScene?.name == "MenuScene", 6f, "the lobby");
        ads.Host.RunUntil(() => AdsSdk.Banners.Any(b => b.IsVisible), 3f, "the lobby banner");
        Assert.Equal(("tovabell-banner-landscape-1", AdPosition.Top), (AdsSdk.Banners[0].UnitId, AdsSdk.Banners[0].Position));

        var front = AdmobManager.instance!;
        front.LoadInterstitialAd();
        ads.Run(1f);
        front.ShowInterstitialAd();
        Assert.Equal(AdFormat.Interstitial, AdsSdk.ShowingAd?.Format);
        // Casting at the middle of the screen shows that the ad lies over the lobby and would take
        // the pointer there, not merely that the SDK reports it as showing.
        var hit = PointerEvents.Raycast(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(hit != null && hit.path.StartsWith("ServiceOverlay/FullScreen", StringComparison.Ordinal), $"hit {hit?.path}");

        ads.Host.RunUntil(() => InputInjector.Resolve("AdClose") != null, 8f, "the close button");
        ads.Host.Click("AdClose");
        Assert.Null(AdsSdk.ShowingAd);
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // ShownAds keeps its entries after an ad is closed, so the unit can still be checked here.
        Assert.Contains((AdFormat.Interstitial, "tovabell-interstitial-1"), AdsSdk.ShownAds);
    }

    [Fact]
    public void A_later_launch_skips_the_dialog_and_starts_the_ads()
    {
        using var dir = new Tovabell.Tests.Engine.TempDir();
        // The block disposes the first host before the second is created, as they share static
        // services. The directory is declared first and therefore deleted last, after both hosts
        // are done with it.
        using (var first = new AdsHost(dataDir: dir.Path))
        {
            GameContent.Register();
            first.Host.Load("Init");
            first.Host.RunUntil(() => ConsentForm.IsShowing, 3f, "the consent dialog");
            // A refusal is an answer too: the second launch must neither ask again nor hold back
            // the ads.
            first.Host.Click("ConsentDecline");
            first.Run(1f);
            // Writes the settings out before the host goes, so that the next launch can read the
            // answer.
            Settings.Save();
        }
        using var again = new AdsHost(dataDir: dir.Path);
        GameContent.Register();
        again.Host.Load("Init");
        again.Host.RunUntil(() => AdmobManager.instance!.isAdmobInitialized, 3f, "the ads SDK to start");
        Assert.False(ConsentForm.IsShowing);
        Assert.True(again.Logged("[UMP] Consent not required or already obtained."));
        Assert.Equal(1, AdsSdk.InitializeRequests);
    }

    [Fact]
    public void First_launch_logs_install_and_open_events_once_and_a_second_launch_no_install()
    {
        using var dir = new Tovabell.Tests.Engine.TempDir();
        using (var first = new AdsHost(dataDir: dir.Path))
        {
            GameContent.Register();
            first.Host.Load("Init");
            first.Host.RunUntil(() => ConsentForm.IsShowing, 3f, "the consent dialog");
            first.Host.Click("ConsentAccept");
            first.Host.RunUntil(() => AdmobManager.instance!.isAdmobInitialized, 3f, "the ads SDK to start");
            first.Host.RunUntil(() => SceneManager.activeScene?.name == "MenuScene", 6f, "the lobby");
            first.Run(1f);
            // The same moments are logged under different names per sink: GP_GAME_INSTALL and
            // GP_GAME_OPEN for analytics, GAME_INSTALL and APP_OPEN for the social one. The checks
            // below also make sure that neither install name ends up in the other sink.
            var analytics = EventLog.NamesFor(EventLog.AnalyticsSink);
            var social = EventLog.NamesFor(EventLog.SocialSink);
            Assert.Equal(1, analytics.Count(n => n == "GP_GAME_INSTALL"));
            Assert.Equal(1, analytics.Count(n => n == "GP_GAME_OPEN"));
            Assert.Equal(1, social.Count(n => n == "GAME_INSTALL"));
            Assert.Equal(1, social.Count(n => n == "APP_OPEN"));
            Assert.DoesNotContain("GAME_INSTALL", analytics);
            Assert.DoesNotContain("GP_GAME_INSTALL", social);
            // Ends the first launch the way the game would, before its host is disposed.
            Runtime.Quit();
        }
        using var again = new AdsHost(dataDir: dir.Path);
        GameContent.Register();
        again.Host.Load("Init");
        again.Host.RunUntil(() => AdmobManager.instance!.isAdmobInitialized, 3f, "the ads SDK to start");
        // The extra two seconds give a wrongly repeated install event time to appear before its
        // absence is checked.
        again.Run(2f);
        Assert.DoesNotContain(EventLog.all, e => e.name is "GP_GAME_INSTALL" or "GAME_INSTALL");
        Assert.Contains("GP_GAME_OPEN", EventLog.NamesFor(EventLog.AnalyticsSink));
        // Waits for pending writes, without which the file might not exist yet when it is looked
        // for.
        ServiceFiles.Drain();
        Assert.True(File.Exists(Path.Combine(dir.Path, EventLog.FileName)));
    }

    /// <summary>
    /// Counts the frames in which the back key reads as pressed, as an ordinary scene component
    /// would see it.
    /// </summary>
    private sealed class BackKeyWatcher : Component
    {
        public int presses;
        public override void Update() { if (Input.backPressed) presses++; }
    }

    [Fact]
    public void Keys_do_not_reach_the_scene_under_the_consent_dialog()
    {
        using var ads = new AdsHost();
        GameContent.Register();
        ads.Host.Load("Init");
        var watcher = new SceneObject("Watcher").AddComponent<BackKeyWatcher>();
        ads.Host.RunUntil(() => ConsentForm.IsShowing, 3f, "the consent dialog");
        // Escape is the back key here, and the open dialog must keep it from the watcher. The
        // second press, after the dialog has closed, proves that the watcher does work and that
        // the first was not merely delayed.
        ads.Host.PressKey(Key.Escape);
        Assert.Equal(0, watcher.presses);
        ads.Host.Click("ConsentAccept");
        ads.Host.RunUntil(() => !ConsentForm.IsShowing, 3f, "the dialog to close");
        ads.Host.PressKey(Key.Escape);
        Assert.Equal(1, watcher.presses);
    }
}
