/*
 * Answers the game's social login calls locally and tells interested components through events.
 * The holder's static request methods work with or without a holder in the scene, since the event
 * lists and the holder reference live in separate per-world slots. Login and logout run their
 * listeners before returning, and login reports failure. The panel and the listener component
 * subscribe in Start and must unsubscribe in OnDestroy, because the shared lists would otherwise
 * go on calling destroyed components.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The framework's social login front. No social service is connected: every request answers at
/// once that no one is logged in, writes a log line saying so, and completes its callbacks.
/// </summary>
public sealed class FBholder : Component
{
    public const string NoService = "Social: no social login service is available.";
    public const string LastLoginedKey = "_fblastlogined_";

    private sealed class Events
    {
        public Action<bool, string>? login;
        public Action<bool, Sprite?>? photo;
        public Action<bool, string, string>? text;
        public Action? logout;
    }

    private static readonly PerWorld<FBholder?> InstanceSlot = new();
    private static readonly PerWorld<Events> EventsSlot = new(() => new Events());
    /// <summary>
    /// A destroyed holder reads as null here even while the slot still refers to it, so callers
    /// need no separate existence check.
    /// </summary>
    public static FBholder? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    public bool debug = true;
    public string playerID = "";
    public string playerFirstName = "";
    public string playerLastName = "";
    public Sprite? playerPhoto;

    /// <summary>
    /// Adding and removing go to the current world's Events object, so a listener has to
    /// unsubscribe in the same world it subscribed in.
    /// </summary>
    public static event Action<bool, string>? LoginEvent { add => EventsSlot.Value.login += value; remove => EventsSlot.Value.login -= value; }
    public static event Action<bool, Sprite?>? LoadPhotoEvent { add => EventsSlot.Value.photo += value; remove => EventsSlot.Value.photo -= value; }
    public static event Action<bool, string, string>? LoadTextEvent { add => EventsSlot.Value.text += value; remove => EventsSlot.Value.text -= value; }
    public static event Action? LogoutEvent { add => EventsSlot.Value.logout += value; remove => EventsSlot.Value.logout -= value; }

    public static bool IsLogined => false;

    public static bool LastSessionLogined
    {
        get
        {
            // The first read stores 0 under the key, so this getter can write to the settings; a
            // stored value above 0 counts as true.
            if (!Settings.HasKey(LastLoginedKey)) Settings.SetInt(LastLoginedKey, 0);
            return Settings.GetInt(LastLoginedKey, 0) > 0;
        }
        set => Settings.SetInt(LastLoginedKey, value ? 1 : 0);
    }

    public override void Awake()
    {
        // The first living holder keeps the slot. A later one destroys its whole scene object and
        // returns before it can replace the reference.
        if (Instance != null && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
        if (debug) Log.Info("FB Initialize");
    }

    public override void Start() => Log.Info(NoService);

    public override void OnDestroy()
    {
        // A rejected duplicate can get here too; without this check its destruction would clear
        // the slot of the holder still in use.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    public static void FBlogin()
    {
        if (Instance?.debug ?? false) Log.Info("Try facebook login");
        Log.Info(NoService);
        // With false as the result, the panel's LoginHandler refreshes its view but grants no
        // coins.
        Raise(EventsSlot.Value.login, h => ((Action<bool, string>)h)(false, "no facebook "));
    }

    public static void FBlogOut() => FBlogOut(null);

    public static void FBlogOut(Action? logOutCallBack)
    {
        if (Instance?.debug ?? false) Log.Info("IsLogined: " + (IsLogined ? "True" : "False"));
        // Listeners run before the caller's callback. Raise catches a listener's exception, but
        // one thrown by the callback goes on to the caller.
        Raise(EventsSlot.Value.logout, h => ((Action)h)());
        logOutCallBack?.Invoke();
    }

    /// <summary>
    /// The callback runs before the method returns, and a null one is skipped; these four requests
    /// raise no text or photo event.
    /// </summary>
    public static void GetPlayerTextInfo(Action? callBack) { Log.Info(NoService); callBack?.Invoke(); }
    public static void TryGetPlayerTextInfo(Action? callBack) { Log.Info(NoService); callBack?.Invoke(); }
    public static void GetPlayerPhoto(Action? callBack) { Log.Info(NoService); callBack?.Invoke(); }
    public static void TryGetPlayerPhoto(Action? callBack) { Log.Info(NoService); callBack?.Invoke(); }
    public static void GetAppLink() => Log.Info(NoService);

    // A listener's fault must not stop the others or the caller.
    private static void Raise(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers == null) return;
        // The invocation list is a separate array, so a handler that unsubscribes during the pass
        // doesn't disturb the loop, though one removed midway is still called this time. Calling
        // the entries one by one lets the catch confine a fault to its own listener.
        foreach (var h in handlers.GetInvocationList())
        {
            try { call(h); }
            catch (Exception ex) { Log.Exception(ex, "social event listener"); }
        }
    }

    /// <summary>Name, then photo, then the callback, one after the other (for a connected service).</summary>
    private void LoadPlayerInfo(Action? completeCallBack)
    {
        var seq = new TweenSeq();
        seq.Add(next => TryGetPlayerTextInfo(next));
        seq.Add(next => TryGetPlayerPhoto(next));
        // This step calls next after the callback so that the sequence can finish; a null callback
        // changes nothing in the order.
        seq.Add(next => { completeCallBack?.Invoke(); next(); });
        seq.Start();
    }
}

/// <summary>The login panel: shows the connection state and grants the one-time social coin bonus on a login.</summary>
public sealed class FaceBookGUIController : Component
{
    public Text? loginText;
    public string connectString = "CONNECT";
    public string disConnectString = "DISCONNECT";
    public Image? fbPhoto;
    public Text? fbName;
    public SceneObject? avatarGroup;
    public Sprite? defaultPlayerImage;

    public SlotPlayer? MPlayer => SlotPlayer.Instance;
    public FBholder? FB => FBholder.Instance;

    public override void Start()
    {
        // Taken before subscribing, so the default is the scene's own picture and not one
        // delivered by a photo event. A sprite already set in defaultPlayerImage is overwritten
        // when fbPhoto exists.
        if (fbPhoto != null) defaultPlayerImage = fbPhoto.sprite;
        FBholder.LoginEvent += LoginHandler;
        FBholder.LogoutEvent += LogoutHandler;
        FBholder.LoadPhotoEvent += PhotoHandler;
        FBholder.LoadTextEvent += NameHandler;
        Refresh();
    }

    public override void OnDestroy()
    {
        FBholder.LoginEvent -= LoginHandler;
        FBholder.LogoutEvent -= LogoutHandler;
        FBholder.LoadPhotoEvent -= PhotoHandler;
        FBholder.LoadTextEvent -= NameHandler;
    }

    public void FaceBook_Click()
    {
        if (FB != null) FBholder.FBlogin();
    }

    private void Refresh()
    {
        if (loginText != null) loginText.text = connectString;
        if (FB != null && fbName != null) fbName.text = "";
        if (FB?.playerPhoto != null && fbPhoto != null) fbPhoto.sprite = defaultPlayerImage;
        avatarGroup?.SetActive(false);
    }

    private void LoginHandler(bool logined, string message)
    {
        Refresh();
        if (logined) MPlayer?.AddFbCoins();
    }

    private void LogoutHandler() => Refresh();

    private void PhotoHandler(bool isLogined, Sprite? photo)
    {
        // A null photo leaves the current picture in place.
        if (fbPhoto != null && photo != null) fbPhoto.sprite = photo;
        avatarGroup?.SetActive(false);
    }

    private void NameHandler(bool isLogined, string firstName, string lastName)
    {
        if (fbName != null && FB != null) fbName.text = isLogined ? firstName : "";
    }
}

/// <summary>A listener of the social events, for scenes to extend.</summary>
public sealed class FbEvents : Component
{
    public FBholder? FB => FBholder.Instance;

    public override void Start()
    {
        FBholder.LoadTextEvent += SetPlayerName;
        FBholder.LogoutEvent += SetDefName;
    }

    public override void OnDestroy()
    {
        FBholder.LoadTextEvent -= SetPlayerName;
        FBholder.LogoutEvent -= SetDefName;
    }

    public void SetPlayerName(bool logined, string firstName, string lastName) { }
    public void SetDefName() { }
}
