/*
 * Runs consent as a chain of callbacks that ends in StartAds. RequestConsent asks for an update,
 * OnConsentInfoUpdated either starts the ads or goes on to LoadAndShowConsentForm, and that shows
 * the form only when the status calls for it. Errors are logged and lead to StartAds too, so a
 * failed consent step does not hold the ads back.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>Lets a development build force the consent form on a test device.</summary>
public class UMPSettings
{
    public bool enableDebugGeography;
    public string testDeviceId = "";
}

/// <summary>
/// The consent step of every launch: refreshes the consent information, shows the form when it
/// is required, and then starts the ads, whatever the outcome.
/// </summary>
public class UMPManager : Component
{
    public UMPSettings? umpSettings;

    public override void Start() => RequestConsent();

    public void RequestConsent()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        // The flag alone is not enough: with an empty device id, or no settings object, the
        // request goes out without debug settings.
        if (umpSettings != null && umpSettings.enableDebugGeography && !string.IsNullOrEmpty(umpSettings.testDeviceId))
        {
            Log.Info("[UMP] Debug mode enabled. Forcing EEA consent form for test device.");
            request.ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = DebugGeography.EEA,
                TestDeviceHashedIds = new List<string> { umpSettings.testDeviceId },
            };
        }
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Log.Error("[UMP] Consent info update failed: " + error.Message);
            StartAds();
            return;
        }
        // Availability only decides whether a form is loaded; whether the player sees it is
        // decided after the load, from the consent status.
        if (ConsentInformation.IsConsentFormAvailable())
        {
            LoadAndShowConsentForm();
            return;
        }
        Log.Info("[UMP] Consent form not required. Initializing ads.");
        StartAds();
    }

    public void LoadAndShowConsentForm()
    {
        ConsentForm.Load((form, loadError) =>
        {
            if (loadError != null || form == null)
            {
                Log.Error("[UMP] Failed to load consent form: " + loadError?.Message);
                StartAds();
                return;
            }
            // A form can load although consent was given earlier; a status of Obtained, for
            // example, skips the form and goes straight to StartAds.
            if (ConsentInformation.ConsentStatus == ConsentStatus.Required)
            {
                Log.Info("[UMP] Showing consent form...");
                // StartAds sits in the callback so the ads wait until the form is done; the return
                // below keeps them from starting while it is still open.
                form.Show(showError =>
                {
                    if (showError != null) Log.Error("[UMP] Failed to show consent form: " + showError.Message);
                    StartAds();
                });
                return;
            }
            Log.Info("[UMP] Consent not required or already obtained.");
            StartAds();
        });
    }

    private static void StartAds()
    {
        if (!AdmobManager.instance.Exists())
        {
            Log.Error("[UMP] No ads front to start; the ads stay off.");
            return;
        }
        AdmobManager.instance.InitializeAdmobAds();
    }
}
