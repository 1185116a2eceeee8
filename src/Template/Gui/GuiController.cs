/*
 * Creates popups and messages from templates and follows them until they close. A show call goes
 * through CreateWindow, which copies, places and lists the popup; then the open and close handlers
 * are bound and ShowWindow is called. On closing, CloseHandler takes the popup off PopupsList and
 * destroys it, and only then does the caller's callback run. Messages take the same path through
 * CreateMessage, which picks the callback by the message's Answer. One manager holds the instance
 * slot; a second one destroys itself in Awake.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The framework's popup manager: shows copies of popup templates under its own object, places
/// their panel, lists them while they are open, and destroys each once it has closed.
/// </summary>
public sealed class GuiController : Component
{
    public List<PopUpsController> popUpPrefabs = new();
    public PopUpsController? MessageWindowPrefab;

    /// <summary>
    /// In the order of creation. It is null until Awake or the first window makes it, so readers
    /// allow for null.
    /// </summary>
    private List<PopUpsController>? PopupsList;

    private static readonly PerWorld<GuiController?> InstanceSlot = new();
    /// <summary>
    /// A manager that no longer exists counts as none, so a new one can take the slot.
    /// </summary>
    public static GuiController? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    public bool IsActive { get; private set; } = true;

    public bool HasNoPopUp => PopupsList == null || PopupsList.Count == 0;

    private bool _duplicate;

    public override void Awake()
    {
        // The first manager stays. The second goes with its whole scene object, and _duplicate
        // keeps its Start from running OnStart.
        if (Instance != null && Instance != this)
        {
            _duplicate = true;
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
        PopupsList = new List<PopUpsController>();
    }

    public override void Start()
    {
        if (!_duplicate) OnStart();
    }

    /// <summary>Runs when the manager starts.</summary>
    private void OnStart() { }

    public override void OnDestroy()
    {
        // A duplicate does not own the slot, so its end must not clear the first manager's entry.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    /// <summary>
    /// Wraps the live list, so the view changes as popups open and close; take a copy before
    /// closing popups in a loop.
    /// </summary>
    public IReadOnlyList<PopUpsController> GetAllPopUps() => (PopupsList ?? new List<PopUpsController>()).AsReadOnly();

    public PopUpsController? ShowPopUp(PopUpsController? template) => ShowPopUp(template, sceneObject, null, null);

    public PopUpsController? ShowPopUp(PopUpsController? template, Action? openCallBack, Action? closeCallBack)
        => ShowPopUp(template, sceneObject, openCallBack, closeCallBack);

    public PopUpsController? ShowPopUp(PopUpsController? template, Action? closeCallBack)
        => ShowPopUp(template, sceneObject, null, closeCallBack);

    public PopUpsController? ShowPopUpByDescription(string? description)
        => ShowPopUp(GetPopUpPrefabByDescription(description), sceneObject, null, null);

    /// <summary>
    /// Without a template or a usable window the result is null and neither callback runs.
    /// </summary>
    internal PopUpsController? ShowPopUp(PopUpsController? template, SceneObject parent, Action? openCallBack, Action? closeCallBack)
    {
        if (template == null) return null;
        var w = CreateWindow(template, parent, null);
        return w == null ? null : Open(w, openCallBack, closeCallBack);
    }

    internal PopUpsController? ShowPopUp(PopUpsController? template, SceneObject parent, Vector3 position, Action? openCallBack, Action? closeCallBack)
    {
        if (template == null) return null;
        var w = CreateWindow(template, parent, position);
        return w == null ? null : Open(w, openCallBack, closeCallBack);
    }

    private PopUpsController Open(PopUpsController w, Action? openCallBack, Action? closeCallBack)
    {
        w.PopUpInit(p =>
        {
            OpenHandler(p);
            openCallBack?.Invoke();
        }, p =>
        {
            // Comes first, so in closeCallBack the popup is off the list and HasNoPopUp is already
            // true if it was the last one.
            CloseHandler(p);
            closeCallBack?.Invoke();
        });
        w.ShowWindow();
        return w;
    }

    private static void OpenHandler(PopUpsController p) { }

    private void CloseHandler(PopUpsController p)
    {
        // Remove doubles as the guard: a popup that is no longer listed is not destroyed a second
        // time.
        if (PopupsList == null || !PopupsList.Remove(p)) return;
        Destroy(p.sceneObject);
    }

    private PopUpsController? CreateWindow(PopUpsController template, SceneObject parent, Vector3? position)
    {
        // A popup without a fader could never close: the list would keep it and the slot would wait forever.
        if (template.GetComponent<GuiFader_v2>() == null)
        {
            Log.Error($"GuiController: popup template '{template.name}' has no GuiFader_v2, so it could never close; not shown.");
            return null;
        }
        var copy = Prefabs.Instantiate(template.sceneObject, parent);
        if (copy == null) return null;
        Place(copy, position);
        var w = copy.GetComponent<PopUpsController>();
        if (w == null)
        {
            Log.Warning($"GuiController: the copy of '{template.name}' has no popup controller; it is placed but not listed.");
            return null;
        }
        // The popup starts with its controls off and is listed before it is shown, so HasNoPopUp
        // and the lookup by description count it while it opens.
        w.SetControlActivity(false);
        (PopupsList ??= new List<PopUpsController>()).Add(w);
        return w;
    }

    private static void Place(SceneObject copy, Vector3? position)
    {
        var fader = copy.GetComponent<GuiFader_v2>();
        var root = copy.rectTransform;
        if (fader?.guiPanel is not { } panel || root == null) return;
        var options = fader.winOptions;
        // The point goes into the options but is used only with CustomPosition; for other values
        // of instantiatePosition it has no effect. Z is dropped.
        if (position is { } p)
        {
            options ??= new WindowOpions();
            options.position = new Vector2(p.X, p.Y);
        }
        options ??= new WindowOpions();
        switch (options.instantiatePosition)
        {
            case Position.CustomPosition:
                panel.position = new Vector3(options.position.X, options.position.Y, 0f);
                break;
            default:
                // A null result leaves the panel where the copy has it.
                if (PopupGeometry.Place(options.instantiatePosition, root, panel) is { } at) panel.position = at;
                break;
        }
    }

    /// <summary>Sets every active button, toggle and input field under the manager.</summary>
    public void SetControlActivity(bool activity)
    {
        // Popups shown under the manager are reached too, being its children; one shown under an
        // outside parent is not. Controls created later are not touched by this call.
        IsActive = activity;
        foreach (var b in GetComponentsInChildren<Button>()) b.interactable = activity;
        foreach (var t in GetComponentsInChildren<Toggle>()) t.interactable = activity;
        foreach (var f in GetComponentsInChildren<InputField>()) f.interactable = activity;
    }

    /// <summary>
    /// An empty description gives null without a warning. The match is exact, case included, and
    /// the first fitting template in the list wins.
    /// </summary>
    public PopUpsController? GetPopUpPrefabByDescription(string? description)
    {
        if (string.IsNullOrEmpty(description)) return null;
        foreach (var p in popUpPrefabs)
            if (p != null && string.Equals(p.description, description, StringComparison.Ordinal)) return p;
        Log.Warning("Prefab not found : " + description);
        return null;
    }

    public PopUpsController? GetPopUpWindowByDescription(string? description)
    {
        if (string.IsNullOrEmpty(description)) return null;
        // Windows that no longer exist are passed over. With two open copies of one template the
        // older is returned, as new windows go to the end.
        foreach (var p in PopupsList ?? new List<PopUpsController>())
            if (p.Exists() && string.Equals(p.description, description, StringComparison.Ordinal)) return p;
        Log.Warning("Window not found : " + description);
        return null;
    }

    // ---- messages ----

    public WarningMessController? ShowMessageWithCloseButton(string caption, string message, Action? cancelCallBack)
        => CreateMessage(MessageWindowPrefab, caption, message, null, cancelCallBack, null);

    /// <summary>
    /// Pass a callback for each button that is wanted, even an empty one: CreateMessage turns a
    /// null callback into a false button flag.
    /// </summary>
    public WarningMessController? ShowMessageWithYesCloseButton(string caption, string message, Action? yesCallBack, Action? cancelCallBack)
        => CreateMessage(MessageWindowPrefab, caption, message, yesCallBack, cancelCallBack, null);

    public WarningMessController? ShowMessageWithYesNoButton(string caption, string message, Action? yesCallBack, Action? noCallBack)
        => CreateMessage(MessageWindowPrefab, caption, message, yesCallBack, null, noCallBack);

    public WarningMessController? ShowMessageWithYesNoCloseButton(string caption, string message, Action? yesCallBack, Action? cancelCallBack, Action? noCallBack)
        => CreateMessage(MessageWindowPrefab, caption, message, yesCallBack, cancelCallBack, noCallBack);

    public WarningMessController? ShowMessageWithYesNoCloseButton(WarningMessController? template, string caption, string message,
        Action? yesCallBack, Action? cancelCallBack, Action? noCallBack)
        => CreateMessage(template, caption, message, yesCallBack, cancelCallBack, noCallBack);

    /// <summary>A message without buttons: <paramref name="showTime"/> seconds after this call the callback runs, then it closes.</summary>
    public WarningMessController? ShowMessage(string caption, string message, float showTime, Action? completeCallBack)
        => ShowMessage(MessageWindowPrefab as WarningMessController, caption, message, showTime, completeCallBack);

    /// <summary>
    /// A null template falls back to MessageWindowPrefab. If no message could be made, the result
    /// is null and completeCallBack is not run.
    /// </summary>
    public WarningMessController? ShowMessage(WarningMessController? template, string caption, string message, float showTime, Action? completeCallBack)
    {
        var m = CreateMessage(template ?? MessageWindowPrefab, caption, message, null, null, null);
        m?.CloseWindow(showTime, completeCallBack);
        return m;
    }

    private WarningMessController? CreateMessage(PopUpsController? template, string caption, string message,
        Action? yesCallBack, Action? cancelCallBack, Action? noCallBack)
    {
        if (template == null)
        {
            Log.Error("GuiController: no message template is set; the message \"" + message + "\" is not shown.");
            return null;
        }
        // Checked on the template before anything is copied, so this failure leaves no window
        // behind.
        if (template.GetComponent<WarningMessController>() == null)
        {
            Log.Error($"GuiController: the message template '{template.name}' has no WarningMessController; not shown.");
            return null;
        }
        var w = CreateWindow(template, sceneObject, null);
        if (w is not WarningMessController m) return null;
        m.SetControlActivity(false);
        m.PopUpInit(OpenHandler, p =>
        {
            // The message leaves the list first, so an answer's callback can show the next one.
            // Answer is read only now, at closing, and a value outside the three cases runs no
            // callback.
            CloseHandler(p);
            switch (m.Answer)
            {
                case MessageAnswer.Yes: yesCallBack?.Invoke(); break;
                case MessageAnswer.Cancel: cancelCallBack?.Invoke(); break;
                case MessageAnswer.No: noCallBack?.Invoke(); break;
            }
        });
        // Texts and flags are set before ShowWindow, so they are in place when the message opens.
        // With yes and no given and cancel null, the flags are true, false, true.
        m.SetMessage(caption, message, yesCallBack != null, cancelCallBack != null, noCallBack != null);
        m.ShowWindow();
        return m;
    }
}
