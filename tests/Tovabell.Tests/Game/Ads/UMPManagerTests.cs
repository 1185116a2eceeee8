/*
 * Checks that the consent step always hands over to the ads, whether the user answers a form, no
 * form is needed or consent itself fails. UMPManager sits on the same scene object as the ads
 * front, and the simulated consent mode picks the path. AdsSdk.InitializeRequests counts how often
 * the ads were started. The debug tests read the last consent request instead.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Ads;

public class UMPManagerTests
{
    private static UMPManager Boot(AdsHost ads, UMPSettings? settings = null)
    {
        var front = ads.BuildFront();
        var ump = front.sceneObject.AddComponent<UMPManager>();
        // Set after AddComponent but before the first step. The debug tests see these settings in
        // the request they read after that step, so the component must not read them while it is
        // being added.
        ump.umpSettings = settings;
        return ump;
    }

    /// <summary>
    /// The names after the log text are buttons clicked in turn: the third row opens the manage
    /// page first and picks non-personalised ads there. Rows without buttons never wait for a user,
    /// and the three error modes must still start the ads.
    /// </summary>
    [Theory]
    [InlineData(ConsentMode.Auto, "[UMP] Showing consent form...", "ConsentAccept")]
    [InlineData(ConsentMode.Required, "[UMP] Showing consent form...", "ConsentDecline")]
    [InlineData(ConsentMode.Required, "[UMP] Showing consent form...", "ConsentManage", "ConsentNonPersonalised")]
    [InlineData(ConsentMode.Obtained, "[UMP] Consent not required or already obtained.")]
    [InlineData(ConsentMode.NotRequired, "[UMP] Consent form not required. Initializing ads.")]
    [InlineData(ConsentMode.UpdateError, "[UMP] Consent info update failed: ")]
    [InlineData(ConsentMode.FormLoadError, "[UMP] Failed to load consent form: ")]
    [InlineData(ConsentMode.FormShowError, "[UMP] Failed to show consent form: ")]
    public void Every_path_starts_the_ads_exactly_once(ConsentMode mode, string logged, params string[] clicks)
    {
        using var ads = new AdsHost(s => s.Consent = mode);
        Boot(ads);
        ads.Run(1f);
        Assert.True(ads.Logged(logged), $"expected '{logged}'");
        if (clicks.Length > 0)
        {
            Assert.True(ConsentForm.IsShowing);
            ads.Run(3f);
            // Four seconds have passed by now with the form open, so no timeout may start the ads
            // behind the user's back.
            Assert.Equal(0, AdsSdk.InitializeRequests); // waits for the user
            foreach (var c in clicks) ads.Host.Click(c);
        }
        ads.Run(2f);
        Assert.Equal(1, AdsSdk.InitializeRequests);
        Assert.True(AdmobManager.instance!.isAdmobInitialized);
        Assert.False(ConsentForm.IsShowing);
        ads.Run(5f);
        // Five more seconds would reveal a second start coming from a late callback.
        Assert.Equal(1, AdsSdk.InitializeRequests);
    }

    /// <summary>
    /// Both parts are needed: an empty device id turns debug mode off even with the switch on.
    /// Without it the request carries no debug settings at all, rather than empty ones.
    /// </summary>
    [Theory]
    [InlineData(true, "test-device", true)]
    [InlineData(true, "", false)]
    [InlineData(false, "test-device", false)]
    public void Debug_mode_needs_the_switch_and_a_test_device(bool enable, string device, bool debug)
    {
        using var ads = new AdsHost();
        Boot(ads, new UMPSettings { enableDebugGeography = enable, testDeviceId = device });
        ads.Host.Step();
        var request = ConsentInformation.LastRequest!;
        Assert.False(request.TagForUnderAgeOfConsent);
        Assert.Equal(debug, ads.Logged("[UMP] Debug mode enabled. Forcing EEA consent form for test device."));
        Assert.Equal(debug, request.ConsentDebugSettings != null);
        if (debug)
        {
            Assert.Equal(DebugGeography.EEA, request.ConsentDebugSettings!.DebugGeography);
            Assert.Equal(new[] { device }, request.ConsentDebugSettings.TestDeviceHashedIds);
        }
    }

    [Fact]
    public void Without_settings_the_request_has_no_debug_part()
    {
        using var ads = new AdsHost();
        Boot(ads);
        ads.Host.Step();
        Assert.Null(ConsentInformation.LastRequest!.ConsentDebugSettings);
    }
}
