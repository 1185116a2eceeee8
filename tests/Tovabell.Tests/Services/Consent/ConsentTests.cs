/*
 * Runs the consent service against simulated outcomes inside a headless ads host. The usual path
 * is Update, some frames, ConsentForm.Load, more frames, then Show and clicks on the dialog;
 * ShowForm bundles that path up to the open dialog. Results arrive on later frames, so checks on
 * them come after ads.Run. ConsentInformation and ConsentForm are used through static members, so
 * the host has to exist before they are called and be disposed before the next one starts.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Services.Consent;

public class ConsentTests
{
    /// <summary>
    /// CanRequestAds is expected to be false for Required and true for NotRequired and Obtained. A
    /// form is still on offer after consent was obtained, so the user can change the choice, but
    /// not when none is required. With the host's plain settings, Auto ends up as Required.
    /// </summary>
    [Theory]
    [InlineData(ConsentMode.Auto, ConsentStatus.Required, true)]
    [InlineData(ConsentMode.Required, ConsentStatus.Required, true)]
    [InlineData(ConsentMode.NotRequired, ConsentStatus.NotRequired, false)]
    [InlineData(ConsentMode.Obtained, ConsentStatus.Obtained, true)]
    public void Update_sets_status_and_form_as_the_simulation_says(ConsentMode mode, ConsentStatus status, bool form)
    {
        using var ads = new AdsHost(s => s.Consent = mode);
        FormError? error = null;
        bool answered = false;
        // Success hands over a null error, which looks the same as a callback that never ran, so a
        // separate flag records the call.
        ConsentInformation.Update(new ConsentRequestParameters(), e => { error = e; answered = true; });
        // The call only starts the request: the status stays Unknown until frames have run.
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        ads.Run(0.2f);
        Assert.True(answered);
        Assert.Null(error);
        Assert.Equal(status, ConsentInformation.ConsentStatus);
        Assert.Equal(form, ConsentInformation.IsConsentFormAvailable());
        Assert.Equal(status != ConsentStatus.Required, ConsentInformation.CanRequestAds());
    }

    [Fact]
    public void Update_error_is_handed_to_the_callback()
    {
        using var ads = new AdsHost(s => s.Consent = ConsentMode.UpdateError);
        FormError? error = null;
        ConsentInformation.Update(new ConsentRequestParameters(), e => error = e);
        ads.Run(0.2f);
        Assert.NotNull(error);
        Assert.False(ConsentInformation.CanRequestAds());
    }

    /// <summary>
    /// The override needs both a geography and a listed device. NotEEA with "device-1" gives
    /// NotRequired, but the same geography with null leaves the list empty and the answer is
    /// Required, as if no debug settings were given.
    /// </summary>
    [Theory]
    [InlineData(DebugGeography.NotEEA, "device-1", ConsentStatus.NotRequired)]
    [InlineData(DebugGeography.NotEEA, null, ConsentStatus.Required)]
    [InlineData(DebugGeography.EEA, "device-1", ConsentStatus.Required)]
    public void Debug_geography_applies_only_to_listed_test_devices(DebugGeography geography, string? device, ConsentStatus status)
    {
        using var ads = new AdsHost();
        var debug = new ConsentDebugSettings { DebugGeography = geography };
        if (device != null) debug.TestDeviceHashedIds.Add(device);
        ConsentInformation.Update(new ConsentRequestParameters { ConsentDebugSettings = debug }, _ => { });
        ads.Run(0.2f);
        Assert.Equal(status, ConsentInformation.ConsentStatus);
    }

    /// <summary>
    /// Returns with the dialog open and nothing chosen yet. Load is called only after Update has
    /// had frames to finish, and Show only once Load has handed over a form, so the host's mode
    /// must be one that offers a form. The dismissed callback runs when the caller clicks and then
    /// runs more frames.
    /// </summary>
    private static void ShowForm(AdsHost ads, Action<FormError?> dismissed)
    {
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        ads.Run(0.2f);
        ConsentForm? form = null;
        ConsentForm.Load((f, _) => form = f);
        ads.Run(0.2f);
        Assert.NotNull(form);
        form!.Show(dismissed);
    }

    /// <summary>
    /// Each row is a full click path that must end in a choice. The last one enters the manage
    /// page, goes back and accepts, which shows that the first page still works after the detour.
    /// </summary>
    [Theory]
    [InlineData(true, "ConsentAccept")]
    [InlineData(false, "ConsentDecline")]
    [InlineData(true, "ConsentManage", "ConsentPersonalised")]
    [InlineData(false, "ConsentManage", "ConsentNonPersonalised")]
    [InlineData(true, "ConsentManage", "ConsentBack", "ConsentAccept")]
    public void The_dialog_records_the_choice_and_a_later_launch_remembers_it(bool personalised, params string[] clicks)
    {
        // The folder is declared outside both hosts so that it outlives the first one; the second
        // host reads what the first one stored.
        using var dir = new Tovabell.Tests.Engine.TempDir();
        using (var ads = new AdsHost(dataDir: dir.Path))
        {
            int dismissals = 0;
            FormError? error = null;
            ShowForm(ads, e => { dismissals++; error = e; });
            Assert.True(ConsentForm.IsShowing);
            foreach (var c in clicks) ads.Host.Click(c);
            Assert.False(ConsentForm.IsShowing);
            Assert.Equal(0, dismissals); // the answer comes on a later frame
            ads.Run(0.1f);
            Assert.Equal(1, dismissals);
            Assert.Null(error);
            Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
            Assert.Equal(personalised, ConsentInformation.PersonalisedAds);
            Assert.Null(InputInjector.Resolve("ConsentDialog"));
            // Writes the settings to disk while the first host is still alive, since the second
            // launch can only know the choice from the folder.
            Settings.Save();
        }
        using (var again = new AdsHost(dataDir: dir.Path))
        {
            // No form is shown in this launch, so Obtained and the personalised flag can only come
            // from the stored choice. Without it this update would give Required.
            ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
            again.Run(0.2f);
            Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
            Assert.Equal(personalised, ConsentInformation.PersonalisedAds);
        }
    }

    // Painted on workers while the form loads: the same keys and sizes as the dialog shows (both
    // pages), so the frame that opens it paints none; a size that drifted would paint a second picture.
    [Fact]
    public void The_art_painted_while_the_form_loads_is_what_the_dialog_shows()
    {
        using var ads = new AdsHost();
        var ahead = ConsentDialog.ArtOf(ServiceOverlay.Size).Select(p => p()).ToHashSet();
        ShowForm(ads, _ => { });
        var dialog = ads.Host.Find("ConsentDialog");
        // Passing true includes inactive children, so the page that isn't showing is checked as
        // well; OfType drops images that have no sprite.
        var shown = dialog.GetComponentsInChildren<Image>(true).Select(i => i.sprite).OfType<Sprite>().ToList();
        // Assert.All passes on an empty list, so this floor makes sure there were pictures to
        // compare.
        Assert.True(shown.Count >= 7, $"{shown.Count} pictures");
        Assert.All(shown, s => Assert.Contains(s, ahead));
    }

    [Fact]
    public void The_dialog_blocks_the_game_beneath_it()
    {
        using var ads = new AdsHost();
        int clicks = 0;
        // A button on the game's own canvas counts the clicks that get through. The same point is
        // clicked with the dialog open and again after it closes; the second click must count,
        // which proves that the first was blocked and didn't simply miss.
        var canvas = SceneObject.CreateUI("GameCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Image>();
        canvas.AddComponent<Button>().onClick.AddListener(() => clicks++);
        ShowForm(ads, _ => { });
        ads.Host.ClickAt(new System.Numerics.Vector2(5, 5));
        Assert.Equal(0, clicks);
        ads.Host.Click("ConsentAccept");
        ads.Host.ClickAt(new System.Numerics.Vector2(5, 5));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(ConsentMode.FormLoadError, "load")]
    [InlineData(ConsentMode.NotRequired, "load")]
    [InlineData(ConsentMode.FormShowError, "show")]
    public void Form_failures_come_back_as_errors(ConsentMode mode, string step)
    {
        using var ads = new AdsHost(s => s.Consent = mode);
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        ads.Run(0.2f);
        ConsentForm? form = null;
        FormError? loadError = null, showError = null;
        ConsentForm.Load((f, e) => { form = f; loadError = e; });
        ads.Run(0.2f);
        // FormLoadError and NotRequired both end here: Load answers with an error and no form, so
        // there is nothing to show.
        if (step == "load")
        {
            Assert.Null(form);
            Assert.NotNull(loadError);
            return;
        }
        // In the FormShowError case loading succeeds, and the error comes only through the
        // callback given to Show, with no dialog left open.
        form!.Show(e => showError = e);
        ads.Run(0.1f);
        Assert.NotNull(showError);
        Assert.False(ConsentForm.IsShowing);
    }

    [Fact]
    public void Reset_forgets_the_stored_choice()
    {
        using var ads = new AdsHost();
        ShowForm(ads, _ => { });
        ads.Host.Click("ConsentAccept");
        // Consent was just given, so a following Update would report Obtained; after the reset it
        // has to ask again.
        ConsentInformation.Reset();
        Assert.Null(ConsentInformation.PersonalisedAds);
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        ads.Run(0.2f);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }
}
