using Tovabell.Engine;

namespace Tovabell.Services;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum DebugGeography { Disabled, EEA, NotEEA }

/// <summary>Forces a region for test devices (a development build's switch).</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography = DebugGeography.Disabled;
    public List<string> TestDeviceHashedIds = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent;
    public ConsentDebugSettings? ConsentDebugSettings;
}

public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }
    public string Message { get; }

    public override string ToString() => $"{Message} (code {ErrorCode})";
}

/// <summary>
/// The local consent SDK: what the user agreed to, kept between launches in the settings store
/// (as a device SDK keeps it in the app's preferences). Answers arrive on a later frame, under
/// the ads SDK's main-thread switch. <see cref="AdsSimulation.Consent"/> can force each path.
/// </summary>
public static class ConsentInformation
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public ConsentStatus _status = ConsentStatus.Unknown;
        public bool _formAvailable;
        public int UpdateRequests;
        public ConsentRequestParameters? LastRequest;
    }

    private static State S => EngineWorld.Current.Get<State>();

    internal const string StatusKey = "Tovabell.Consent.Status";
    internal const string PersonalisedKey = "Tovabell.Consent.Personalised";

    private static ConsentStatus _status { get => S._status; set => S._status = value; }
    private static bool _formAvailable { get => S._formAvailable; set => S._formAvailable = value; }

    public static ConsentStatus ConsentStatus => _status;

    /// <summary>How many updates were asked for, and the last request (tests read them).</summary>
    public static int UpdateRequests { get => S.UpdateRequests; private set => S.UpdateRequests = value; }
    public static ConsentRequestParameters? LastRequest { get => S.LastRequest; private set => S.LastRequest = value; }

    /// <summary>The user's stored choice: personalised ads or not; null before any choice.</summary>
    public static bool? PersonalisedAds => Settings.HasKey(PersonalisedKey) ? Settings.GetInt(PersonalisedKey) == 1 : null;

    /// <summary>Refreshes the consent status; <paramref name="onUpdated"/> gets null or the error.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        AdsRuntime.Touch();
        if (!AdsRuntime.OnMainThread)
        {
            AdsRuntime.OnMain(() => Update(request, onUpdated), "consent update");
            return;
        }
        if (request == null)
        {
            Log.Warning("Consent SDK: update without request parameters; using defaults.");
            request = new ConsentRequestParameters();
        }
        UpdateRequests++;
        LastRequest = request;
        var sim = AdsSimulation.Current;
        AdsRuntime.PostInternal(() =>
        {
            var error = Apply(sim.Consent, request);
            AdsRuntime.Post(() => onUpdated?.Invoke(error), "consent update");
        }, "consent update", sim.LatencySeconds);
    }

    private static FormError? Apply(ConsentMode mode, ConsentRequestParameters request)
    {
        bool stored = Settings.GetString(StatusKey) == "obtained";
        var debug = request.ConsentDebugSettings;
        bool debugDevice = debug != null && debug.TestDeviceHashedIds.Count > 0;
        switch (mode)
        {
            case ConsentMode.UpdateError:
                return new FormError(1, "Simulated: consent information could not be updated (no network).");
            case ConsentMode.NotRequired:
                Set(ConsentStatus.NotRequired, false);
                return null;
            case ConsentMode.Obtained:
                Set(ConsentStatus.Obtained, true);
                return null;
            case ConsentMode.Required:
                Set(ConsentStatus.Required, true);
                return null;
            default:
                // The stand-in device sits in a consent region unless a test device is told otherwise.
                if (debugDevice && debug!.DebugGeography == DebugGeography.NotEEA) Set(ConsentStatus.NotRequired, false);
                else Set(stored ? ConsentStatus.Obtained : ConsentStatus.Required, true);
                return null;
        }
    }

    private static void Set(ConsentStatus status, bool formAvailable)
    {
        _status = status;
        _formAvailable = formAvailable;
    }

    public static bool IsConsentFormAvailable() => _formAvailable;

    public static bool CanRequestAds() => _status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Forgets the stored choice (a fresh install, as far as consent goes).</summary>
    public static void Reset()
    {
        Settings.DeleteKey(StatusKey);
        Settings.DeleteKey(PersonalisedKey);
        Set(ConsentStatus.Unknown, false);
    }

    internal static void Record(bool personalised)
    {
        Settings.SetString(StatusKey, "obtained");
        Settings.SetInt(PersonalisedKey, personalised ? 1 : 0);
        _status = ConsentStatus.Obtained;
    }

    internal static void ResetState()
    {
        Set(ConsentStatus.Unknown, false);
        UpdateRequests = 0;
        LastRequest = null;
        ConsentForm.ResetState();
    }
}

/// <summary>The consent form: a dialog over the game with Accept, Manage options and Decline.</summary>
public sealed class ConsentForm
{
    private sealed class State { public ConsentDialog? open; }
    private static ConsentDialog? _open
    {
        get => EngineWorld.Current.Get<State>().open;
        set => EngineWorld.Current.Get<State>().open = value;
    }
    private bool _used;

    private ConsentForm() { }

    /// <summary>Whether the dialog is on screen.</summary>
    public static bool IsShowing => _open != null && _open.isOpen;

    public static void Load(Action<ConsentForm?, FormError?> onLoaded)
    {
        AdsRuntime.Touch();
        var sim = AdsSimulation.Current;
        // the dialog's pictures are painted on workers while the form loads, not in the frame that shows it
        _ = Painter.Prewarm(ConsentDialog.ArtOf(ServiceOverlay.Size));
        AdsRuntime.PostInternal(() =>
        {
            ConsentForm? form = null;
            FormError? error = null;
            if (sim.Consent == ConsentMode.FormLoadError)
                error = new FormError(2, "Simulated: the consent form could not be loaded.");
            else if (!ConsentInformation.IsConsentFormAvailable())
                error = new FormError(3, "No consent form is available; update the consent information first.");
            else
                form = new ConsentForm();
            AdsRuntime.Post(() => onLoaded?.Invoke(form, error), "consent form load");
        }, "consent form load", sim.LatencySeconds);
    }

    /// <summary>Shows the dialog; <paramref name="onDismissed"/> arrives after the user has chosen (or with the error).</summary>
    public void Show(Action<FormError?> onDismissed) => AdsRuntime.OnMain(() =>
    {
        FormError? error =
            _used ? new FormError(4, "This consent form has already been shown.") :
            IsShowing ? new FormError(5, "Another consent form is already on screen.") :
            AdsSimulation.Current.Consent == ConsentMode.FormShowError ? new FormError(6, "Simulated: the consent form could not be shown.") : null;
        _used = true;
        if (error != null)
        {
            AdsRuntime.Post(() => onDismissed?.Invoke(error), "consent form dismissed");
            return;
        }
        _open = ConsentDialog.Open(personalised =>
        {
            _open = null;
            ConsentInformation.Record(personalised);
            AdsRuntime.Post(() => onDismissed?.Invoke(null), "consent form dismissed");
        });
    }, "showing the consent form");

    internal static void ResetState() => _open = null;
}
