/*
 * Exercises the ad SDK frame by frame through an AdsHost, which has to exist before a test asks
 * for anything, because settings and state such as AdsSdk.ShowingAd and AdsSdk.Banners are static.
 * A request's answer arrives only as the host's frames move on, so the tests ask, advance with Run
 * or Step, and then assert. The first class covers delivery, failures, the full-screen overlay and
 * refreshing banners. The second checks that art prepared ahead is what a shown ad then uses.
 */
using System.Numerics;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.Ads;

public class AdsSdkTests
{
    /// <summary>
    /// These strings are the case labels of Ask, whose default throws ArgumentException, so a new
    /// kind of request needs an entry here and a case there.
    /// </summary>
    public static TheoryData<string> Requests => new()
    {
        "initialise", "interstitial", "rewarded", "app-open", "banner", "consent update", "consent form",
    };

    /// <summary>Asks the SDK for something whose answer calls <paramref name="done"/>.</summary>
    private static void Ask(string kind, Action done)
    {
        // Results are thrown away because done takes no arguments: a failed load counts as an
        // answer just as a filled one does. Only the moment of the answer matters to the caller.
        switch (kind)
        {
            case "initialise": AdsSdk.Initialize(_ => done()); break;
            case "interstitial": InterstitialAd.Load("u", new AdRequest(), (_, _) => done()); break;
            case "rewarded": RewardedAd.Load("u", new AdRequest(), (_, _) => done()); break;
            case "app-open": AppOpenAd.Load("u", new AdRequest(), (_, _) => done()); break;
            case "banner":
                var b = new BannerView("u", AdSize.Banner, AdPosition.Bottom);
                // The banner answers through an event, so the handler goes on before LoadAd. A
                // failed banner load would not call done, which is why this case relies on the
                // full fill that AdsHost sets.
                b.OnBannerAdLoaded += done;
                b.LoadAd(new AdRequest());
                break;
            case "consent update": ConsentInformation.Update(new ConsentRequestParameters(), _ => done()); break;
            case "consent form": ConsentForm.Load((_, _) => done()); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs one action from inside a frame, as game code does.</summary>
    private sealed class AskInFrame : Component
    {
        public Action? ask;

        public override void Update()
        {
            // The field is cleared after the call, so the action runs in a single frame; an action
            // that set a new ask while running would lose it.
            ask?.Invoke();
            ask = null;
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Answers_arrive_on_a_later_frame_and_never_inside_the_asking_call(string kind)
    {
        // Zero latency is the hardest case: any delay still seen comes from the way answers are
        // delivered, not from a simulated wait.
        using var ads = new AdsHost(s => s.LatencySeconds = 0);
        var asker = new SceneObject("Asker").AddComponent<AskInFrame>();
        ads.Host.Step();
        // The callback copies inCall, which is true only while Ask is running, so an answer raised
        // synchronously would leave answeredInCall true. The frame numbers start at -1 to mean
        // that nothing has happened yet.
        bool inCall = false, answeredInCall = false;
        int answers = 0, answeredAt = -1, askedAt = -1;
        asker.ask = () =>
        {
            askedAt = Time.frameCount;
            inCall = true;
            Ask(kind, () => { answers++; answeredInCall = inCall; answeredAt = Time.frameCount; });
            inCall = false;
        };
        ads.Host.Step();
        Assert.Equal(0, answers); // not even at the end of the asking frame

        ads.Run(0.5f);
        // An exact count, so an answer delivered twice fails as well as one that is lost.
        Assert.Equal(1, answers);
        Assert.False(answeredInCall);
        Assert.True(answeredAt > askedAt, $"asked at frame {askedAt}, answered at {answeredAt}");
    }

    [Fact]
    public void Latency_runs_on_the_unscaled_clock_so_a_paused_game_still_gets_answers()
    {
        using var ads = new AdsHost(s => s.LatencySeconds = 1);
        // Scaled time stands still from here on, so a latency counted on that clock would hold the
        // ad back for good.
        Time.timeScale = 0f;
        InterstitialAd? loaded = null;
        InterstitialAd.Load("u", new AdRequest(), (ad, _) => loaded = ad);
        // The two runs bracket the 1 s latency: 0.9 s falls short of it, and 0.9 + 0.15 = 1.05 s
        // is past it, with some room on both sides for whole frames.
        ads.Run(0.9f);
        Assert.Null(loaded);
        ads.Run(0.15f);
        Assert.NotNull(loaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Main_thread_switch_decides_where_events_are_raised(bool mainThread)
    {
        using var ads = new AdsHost(s => s.LatencySeconds = 0, mainThread: mainThread);
        int testThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        using var answered = new ManualResetEventSlim();
        // The thread id is stored before Set, so once Wait returns the test thread can read it
        // even if the callback ran on another thread.
        InterstitialAd.Load("u", new AdRequest(), (_, _) => { answeredOn = Environment.CurrentManagedThreadId; answered.Set(); });
        // With main-thread delivery the answer has to come during this run: the wait below blocks
        // the very thread that steps the host, so a later answer could not get through and the
        // wait would time out.
        ads.Run(0.1f);
        // a busy shared pool can take a while to pick the event up; only the thread matters here
        Assert.True(answered.Wait(TimeSpan.FromSeconds(120)), "no answer");
        // Compares two booleans, so the false row demands a different thread and does not merely
        // tolerate one.
        Assert.Equal(mainThread, answeredOn == testThread);
        Assert.Equal(!mainThread, ads.Logged("events are raised off the main thread"));
    }

    /// <summary>
    /// A null errorCode means that an ad is expected. The last two rows fail although their fill
    /// rate is 1, so a full fill rate does not by itself guarantee an ad.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, "unit", null)]
    [InlineData(0.0, false, "unit", LoadAdError.NoFill)]
    [InlineData(1.0, true, "unit", LoadAdError.NetworkError)]
    [InlineData(1.0, false, "", LoadAdError.InvalidRequest)]
    public void Loads_fill_or_fail_as_the_simulation_says(double fill, bool failLoads, string unit, int? errorCode)
    {
        using var ads = new AdsHost(s => { s.FillRate = fill; s.FailLoads = failLoads; });
        RewardedAd? ad = null;
        LoadAdError? error = null;
        RewardedAd.Load(unit, new AdRequest(), (a, e) => { ad = a; error = e; });
        ads.Run(0.2f);
        // With no error, error?.Code is null, so one comparison covers both success and failure.
        // The next two lines tie the ad to the same condition: present and showable without an
        // error, absent with one.
        Assert.Equal(errorCode, error?.Code);
        Assert.Equal(errorCode == null, ad != null);
        Assert.Equal(errorCode == null, ad?.CanShowAd() ?? false);
        // The count has to come back to zero on failures too, not just when an ad is delivered.
        Assert.Equal(0, AdsSdk.LoadsInFlight);
    }

    [Fact]
    public void Fill_rate_between_zero_and_one_fills_about_that_share()
    {
        using var ads = new AdsHost(s => s.FillRate = 0.3);
        int filled = 0, failed = 0;
        // All 400 loads are started before a frame runs, so they are in flight together; the sum
        // checked below shows that none of them went unanswered.
        for (int i = 0; i < 400; i++)
            InterstitialAd.Load("u", new AdRequest(), (a, _) => { if (a != null) filled++; else failed++; });
        ads.Run(0.2f);
        Assert.Equal(400, filled + failed);
        // The expected count is 0.3 * 400 = 120. For independent draws the standard deviation is
        // about 9, so a margin of 40 either way is over four deviations and chance alone will
        // hardly break it.
        Assert.InRange(filled, 80, 160);
    }

    /// <summary>
    /// Returns a loaded interstitial that has not been shown. The 0.2 s run outlasts the 0.1 s
    /// latency AdsHost sets; a test that configures a longer latency, failing loads or a low fill
    /// rate can end in the exception instead.
    /// </summary>
    private static InterstitialAd LoadOne(AdsHost ads)
    {
        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, _) => ad = a);
        ads.Run(0.2f);
        return ad ?? throw new InvalidOperationException("no ad loaded");
    }

    [Theory]
    [InlineData("expired", "expired")]
    [InlineData("shown twice", "already been shown")]
    [InlineData("show failure", "could not open")]
    [InlineData("another on screen", "already on screen")]
    [InlineData("destroyed", "destroyed")]
    public void A_show_that_cannot_open_reports_failure_and_puts_nothing_on_screen(string situation, string message)
    {
        using var ads = new AdsHost(s => s.ExpirySeconds = 60);
        var ad = LoadOne(ads);
        switch (situation)
        {
            case "expired":
                // Jumps 1 s past the 60 s expiry set above, without running a minute of frames.
                ads.Host.Clock.Advance(TimeSpan.FromSeconds(61));
                Assert.False(ad.CanShowAd());
                break;
            case "shown twice":
                ad.Show();
                // AdsHost makes interstitials last 1 s, so the close button can be clicked after
                // 1.2 s. The ad must be closed before the second Show, or the failure would be
                // about an ad on screen rather than one already shown.
                ads.Run(1.2f);
                ads.Host.Click("AdClose");
                ads.Run(0.1f);
                break;
            case "show failure":
                // Set after the load, and still effective: Sim is the same object as
                // AdsSimulation.Current.
                ads.Sim.FailShows = true;
                break;
            case "another on screen":
                LoadOne(ads).Show();
                break;
            case "destroyed":
                ad.Destroy();
                break;
        }
        // Holds the other ad in the "another on screen" case and null in the rest. The closing
        // Assert.Same therefore checks both that the failed show put nothing up and that it did
        // not push out an ad already showing.
        var onScreenBefore = AdsSdk.ShowingAd;
        string? failure = null;
        bool opened = false;
        // Subscribed only now, so the successful first showing in the "shown twice" case cannot
        // set opened.
        ad.OnAdFullScreenContentFailed += e => failure = e.Message;
        ad.OnAdFullScreenContentOpened += () => opened = true;
        ad.Show();
        ads.Run(0.1f);
        Assert.Contains(message, failure);
        Assert.False(opened);
        Assert.Same(onScreenBefore, AdsSdk.ShowingAd);
    }

    [Fact]
    public void Interstitial_covers_the_game_counts_down_then_closes_on_its_button()
    {
        using var ads = new AdsHost(s => s.InterstitialSeconds = 3);
        int gameClicks = 0;
        var canvas = SceneObject.CreateUI("GameCanvas");
        canvas.AddComponent<Canvas>();
        var under = SceneObject.CreateUI("GameButton", canvas);
        under.rectTransform!.Stretch();
        under.AddComponent<Image>();
        under.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        // Proves that the button takes clicks while uncovered; without this, the unchanged count
        // under the ad would show nothing.
        ads.Host.Click("GameButton");
        Assert.Equal(1, gameClicks);

        var ad = LoadOne(ads);
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show();
        // ShowingAd is set within Show itself, while the events wait for the next frame.
        Assert.Same(ad, AdsSdk.ShowingAd);
        Assert.Empty(events);
        ads.Host.Step();
        Assert.Equal(new[] { "opened", "impression", "paid USD" }, events);

        // During the countdown the close button cannot be reached by input, though the ad is
        // already up.
        Assert.Null(InputInjector.Resolve("AdClose"));
        Assert.Contains("Close in 3", ads.Host.Find("ServiceOverlay/FullScreen/FullScreenAd/AdCountdown/Label").GetComponent<Text>()!.text);
        // GameButton is stretched over its canvas, so this point would hit it if the ad let clicks
        // through.
        ads.Host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 4f));
        Assert.Equal(1, gameClicks); // the ad takes the click

        ads.Run(3f);
        ads.Host.Click("AdClose");
        // The ad is off screen as soon as the click is done; the closed event is looked for one
        // frame later.
        Assert.Null(AdsSdk.ShowingAd);
        ads.Host.Step();
        Assert.Equal("closed", events[^1]);
        ads.Host.Click("GameButton");
        Assert.Equal(2, gameClicks);
    }

    [Fact]
    public void Overlay_is_drawn_after_every_canvas_and_survives_a_scene_load()
    {
        BundledFonts.Use(); // the overlay's countdown is text
        using var ads = new AdsHost();
        SceneManager.Register("One", () => new SceneObject("SceneOne"));
        SceneManager.Register("Two", () => new SceneObject("SceneTwo"));
        ads.Host.Load("One");
        var game = SceneObject.CreateUI("TopCanvas");
        game.AddComponent<Canvas>().sortingOrder = 30000;
        game.AddComponent<Image>().color = Color.red;

        LoadOne(ads).Show();
        // The scene changes while the ad is up, so the overlay has to outlive the objects of scene
        // One.
        SceneManager.LoadScene("Two");
        ads.Run(0.2f);
        Assert.NotNull(SceneObject.Find("SceneTwo"));
        Assert.NotNull(AdsSdk.ShowingAd);
        Assert.NotNull(SceneObject.Find("AdCountdown"));

        var red = new Color32(255, 0, 0, 255);
        var list = ads.Host.Render();
        // Commands are compared by index, a later one being painted over an earlier one. A command
        // with any pure red vertex counts as the game's; otherwise the texture name marks the
        // overlay's. As lastOverlay starts at -1, an overlay that is not drawn at all fails the
        // final check.
        int lastRed = -1, lastOverlay = -1;
        for (int i = 0; i < list.Commands.Count; i++)
        {
            var c = list.Commands[i];
            bool isRed = false;
            for (int v = c.VertexStart; v < c.VertexStart + c.VertexCount; v++) isRed |= list.Vertices[v].color == red;
            if (isRed) lastRed = i;
            else if (c.Texture.Name.StartsWith("services/ad-bg", StringComparison.Ordinal)) lastOverlay = i;
        }
        Assert.True(lastOverlay > lastRed, $"overlay at {lastOverlay}, top canvas at {lastRed}");
    }

    /// <summary>
    /// The rate is held to 5..150 seconds and the buffer to 1..10 ads. For example, a rate of 600
    /// with a buffer of -3 becomes 150 and 1, and a rate of 0 becomes 5 rather than switching
    /// refreshing off.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 1)]
    [InlineData(4, 4, 5, 4)]
    [InlineData(30, 10, 30, 10)]
    [InlineData(150, 11, 150, 10)]
    [InlineData(600, -3, 150, 1)]
    [InlineData(-20, 2, 5, 2)]
    public void Refreshing_banner_bounds_its_rate_and_buffer(int rate, int buffer, int seconds, int bufferSize)
    {
        using var ads = new AdsHost();
        var view = new BannerRefreshView("u", AdSize.Banner, AdPosition.Top,
            new BannerRefreshConfiguration { DefaultRefreshRateSeconds = rate, AdsBufferSize = buffer });
        Assert.Equal(seconds, view.RefreshSeconds);
        Assert.Equal(bufferSize, view.BufferSize);
    }

    [Fact]
    public void Refreshing_banner_brings_a_new_creative_each_period_and_rests_while_hidden()
    {
        using var ads = new AdsHost();
        var view = new BannerRefreshView("u", AdSize.Banner, AdPosition.Bottom,
            new BannerRefreshConfiguration { DefaultRefreshRateSeconds = 10 });
        int loaded = 0, clicked = 0;
        view.OnBannerAdLoaded += () => loaded++;
        view.OnAdClicked += () => clicked++;
        view.LoadAd(new AdRequest());
        ads.Run(0.3f);
        Assert.Equal(1, loaded);
        Assert.True(view.IsVisible);
        var strip = ads.Host.Find("AdBanner");
        Assert.True(strip.rectTransform!.WorldCenter().Y < Screen.height / 2f, "a bottom banner sits low");

        // Long enough for one 10 s period plus the 0.1 s latency, but short of a second period,
        // hence exactly one more load.
        ads.Run(10.3f);
        Assert.Equal(2, loaded);
        ads.Host.Click("AdBanner");
        ads.Host.Step();
        Assert.Equal(1, clicked);

        view.Hide();
        Assert.Null(InputInjector.Resolve("AdBanner"));
        // Two periods would have passed in 25 s, so the unchanged count shows that hiding stops
        // the refresh.
        ads.Run(25f);
        Assert.Equal(2, loaded);
        view.Show();
        // A refresh that fell due while hidden comes soon after Show: 0.3 s is enough, without
        // another 10 s wait.
        ads.Run(0.3f);
        Assert.Equal(3, loaded);
        Assert.NotNull(InputInjector.Resolve("AdBanner"));

        view.Destroy();
        ads.Run(0.1f);
        Assert.Null(InputInjector.Resolve("AdBanner"));
        // Destroy also has to take the view out of the SDK's static list, not just off the screen.
        Assert.Empty(AdsSdk.Banners);
    }

    [Fact]
    public void Banner_load_failure_is_reported_and_the_refreshing_one_tries_again_on_its_schedule()
    {
        using var ads = new AdsHost(s => s.FailLoads = true);
        var view = new BannerRefreshView("u", AdSize.Banner, AdPosition.Top, new BannerRefreshConfiguration { DefaultRefreshRateSeconds = 5 });
        int failed = 0;
        view.OnBannerAdLoadFailed += _ => failed++;
        view.LoadAd(new AdRequest());
        // Covers the first attempt, which fails after 0.1 s, but stays short of the 5 s retry, so
        // the count is exactly 1.
        ads.Run(1f);
        Assert.Equal(1, failed);
        Assert.False(view.IsVisible);
        ads.Sim.FailLoads = false;
        // This brings the total to 6 s, past the retry at about 5 s and well before one at about
        // 10 s, which is why LoadAttempts ends at 2.
        ads.Run(5f);
        Assert.True(view.IsVisible);
        Assert.Equal(2, view.LoadAttempts);
    }
}

public class AdArtAheadTests
{
    public static TheoryData<AdFormat> Formats => new() { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen };

    /// <summary>
    /// Loads an ad and puts it on screen, with one last frame so the overlay is there to inspect.
    /// The second switch goes by the ad's own type because a rewarded ad's Show takes a reward
    /// callback; a null ad matches none of the types and throws.
    /// </summary>
    private static void Show(AdFormat format, AdsHost ads)
    {
        FullScreenAd? ad = null;
        switch (format)
        {
            case AdFormat.Rewarded: RewardedAd.Load("unit", new AdRequest(), (a, _) => ad = a); break;
            case AdFormat.AppOpen: AppOpenAd.Load("unit", new AdRequest(), (a, _) => ad = a); break;
            default: InterstitialAd.Load("unit", new AdRequest(), (a, _) => ad = a); break;
        }
        ads.Run(0.2f);
        switch (ad)
        {
            case RewardedAd r: r.Show(_ => { }); break;
            case AppOpenAd o: o.Show(); break;
            case InterstitialAd i: i.Show(); break;
            default: throw new InvalidOperationException("no ad loaded");
        }
        ads.Host.Step();
    }

    // The pictures painted ahead are the very ones the ad shows (same keys and sizes), so the tap
    // that shows it has nothing left to paint; a size that drifted would paint a second picture.
    [Theory]
    [MemberData(nameof(Formats))]
    public void The_art_painted_ahead_is_what_the_shown_ad_uses(AdFormat format)
    {
        using var ads = new AdsHost(s => s.RewardedSeconds = 0.1);
        // ArtOf yields functions, and calling them here, before the show, is what gets the
        // pictures made. ServiceOverlay.Size has to match the size the ad is laid out at, or the
        // sprites would differ.
        var ahead = AdViews.ArtOf(format, ServiceOverlay.Size).Select(p => p()).ToHashSet();
        Show(format, ads);
        var panel = ads.Host.Find("ServiceOverlay/FullScreen/FullScreenAd");
        var shown = panel.GetComponentsInChildren<Image>(true).Select(i => i.sprite).OfType<Sprite>().ToList();
        // Needed because Assert.All passes on an empty list; OfType has already dropped images
        // without a sprite.
        Assert.NotEmpty(shown);
        Assert.All(shown, s => Assert.Contains(s, ahead));
        if (format == AdFormat.Rewarded)
        {
            ads.Run(0.3f); // the reward is earned: skip becomes close
            Assert.Contains(ads.Host.Find("AdClose").GetComponent<Image>()!.sprite!, ahead);
        }
    }
}
