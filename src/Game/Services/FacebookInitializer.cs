/*
 * Starts the social SDK and passes event names on to it. Start hands Init two callbacks:
 * InitCallback activates the app and queues the launch events, and OnGameShownChanged stops or
 * resumes game time. Pausing and quitting both end in LogAppCloseEvent. GameEvents.Send also
 * reaches this component through the static instance.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>The social sink: starts the social SDK and sends its launch, install and close events.</summary>
public class FacebookInitializer : Component
{
    public static FacebookInitializer? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<FacebookInitializer?> _instanceSlot = new();

    public bool isQuitting;

    public override void Awake()
    {
        if (!instance.Exists()) instance = this;
        else if (instance != this) Destroy(sceneObject);
    }

    public override void Start()
    {
        // An SDK that is already running is only activated again; the launch events are sent from
        // InitCallback alone.
        if (SocialSdk.isInitialized)
        {
            SocialSdk.ActivateApp();
            return;
        }
        SocialSdk.Init(InitCallback, OnGameShownChanged);
    }

    public void InitCallback()
    {
        if (!SocialSdk.isInitialized)
        {
            Log.Error("Failed to Initialize the Facebook SDK");
            return;
        }
        Log.Info("Social SDK initialised");
        SocialSdk.ActivateApp();
        // Invoke finds the method by name and runs it one second later, so LogFBEvent must keep
        // taking no arguments.
        Invoke(nameof(LogFBEvent), 1f);
    }

    /// <summary>The game stops while the SDK covers it.</summary>
    private void OnGameShownChanged(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    public void CustomLogEvent(string eventName)
    {
        SocialSdk.LogAppEvent(eventName);
        Log.Info("Social event logged: " + eventName);
    }

    public void LogFBEvent()
    {
        LogFirstTimeGameOpenEvent();
        LogAppLaunch();
    }

    public void LogFirstTimeGameOpenEvent()
    {
        // The flag is stored on the first launch, so GAME_INSTALL goes out once while APP_OPEN
        // follows on each initialisation.
        if (Settings.GetInt("FirstTimeGameOpen") != 0) return;
        Settings.SetInt("FirstTimeGameOpen", 1);
        CustomLogEvent("GAME_INSTALL");
    }

    public void LogAppLaunch() => CustomLogEvent("APP_OPEN");

    public void LogAppCloseEvent()
    {
        if (SocialSdk.isInitialized) CustomLogEvent("GAME_QUIT");
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) LogAppCloseEvent();
    }

    public override void OnApplicationQuit()
    {
        isQuitting = true;
        LogAppCloseEvent();
    }
}
