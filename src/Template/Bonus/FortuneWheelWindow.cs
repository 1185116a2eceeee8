/*
 * Stands between a FortuneWheelInstantiator and the code that uses the wheel, passing commands
 * down to the owner and raising the owner's events again as its own. Subscribe runs from Awake,
 * Start and Create because owner can be assigned late or swapped; subscribed remembers which owner
 * holds the listeners. A background click can be hooked only while a wheel is open, and it is
 * dropped when that wheel closes or this component is destroyed.
 */
using Tovabell.Engine;
using VornelFW;

namespace Vornel;

/// <summary>The daily spin's view of a fortune wheel owner: it opens, blocks and closes that owner's wheel.</summary>
public sealed class FortuneWheelWindow : Component, IFortuneWheelWindow
{
    public FortuneWheelInstantiator? owner;

    public event Action<int, bool>? SpinResultEvent;
    public event Action? CreateEvent;
    public event Action? CloseEvent;

    private FortuneWheelInstantiator? subscribed;
    private SceneButton? backgroundButton;
    private Action? backgroundClick;

    public bool IsOpen => owner.Exists() && owner!.MiniGame != null;

    public override void Awake() => Subscribe();

    public override void Start() => Subscribe();

    public override void OnDestroy()
    {
        Unsubscribe();
        SetBackgroundClick(null);
    }

    private void Subscribe()
    {
        // Returning early when the owner is already hooked keeps repeated calls from adding the
        // listeners twice, which would raise each event twice.
        if (subscribed == owner || !owner.Exists()) return;
        Unsubscribe();
        subscribed = owner;
        subscribed!.SpinResultEvent.AddListener(ResultHandler);
        subscribed.CreateEvent.AddListener(CreatedHandler);
        subscribed.CloseEvent.AddListener(ClosedHandler);
    }

    private void Unsubscribe()
    {
        // An owner that no longer exists is only forgotten, since its events must not be touched.
        if (!subscribed.Exists()) { subscribed = null; return; }
        subscribed!.SpinResultEvent.RemoveListener(ResultHandler);
        subscribed.CreateEvent.RemoveListener(CreatedHandler);
        subscribed.CloseEvent.RemoveListener(ClosedHandler);
        subscribed = null;
    }

    private void ResultHandler(int coins, bool isBigWin) => SpinResultEvent?.Invoke(coins, isBigWin);
    private void CreatedHandler(WheelController wheel) => CreateEvent?.Invoke();

    private void ClosedHandler()
    {
        SetBackgroundClick(null);
        CloseEvent?.Invoke();
    }

    public void Create(bool autoStartSpin)
    {
        Subscribe();
        if (!owner.Exists())
        {
            Log.Warning("FortuneWheelWindow: no wheel owner; nothing opens.");
            return;
        }
        owner!.Create(autoStartSpin);
    }

    public void Close() { if (owner.Exists()) owner!.Close(); }

    public void ForceClose() { if (owner.Exists()) owner!.ForceClose(); }

    public void SetBlocked(bool spinBlocked, bool backgroundBlocked)
    {
        var wheel = owner.Exists() ? owner!.MiniGame : null;
        wheel?.SetBlocked(spinBlocked, backgroundBlocked);
    }

    public void SetBackgroundClick(Action? onClick)
    {
        // The old button is released before the fields change, as the listener exists only where a
        // non-null click was stored. Replacing a click therefore leaves one listener, not two.
        if (backgroundButton.Exists() && backgroundClick != null) backgroundButton!.clickEvent.RemoveListener(Invoke);
        backgroundButton = null;
        backgroundClick = onClick;
        if (onClick == null) return;
        // With no open wheel the click is stored but hooked to nothing, so call this after Create
        // has produced the wheel.
        var wheel = owner.Exists() ? owner!.MiniGame : null;
        backgroundButton = wheel?.BackGroundButton;
        if (backgroundButton.Exists()) backgroundButton!.clickEvent.AddListener(Invoke);
    }

    private void Invoke() => backgroundClick?.Invoke();
}
