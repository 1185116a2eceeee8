/*
 * Turns pointer presses into two requests, ClickEvent for a spin and TrySetAutoEvent for
 * auto-spin, and leaves acting on them to the listeners. OnPointerDown opens a press and may start
 * Hold, which checks the time once a frame; OnPointerUp raises the click only if pressHandled is
 * still false. The label follows slotControls through ChangeAutoStateEvent.
 */
using System.Collections;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The spin button: a tap spins, a hold of more than two seconds asks for auto-spin, and a press
/// while auto-spin runs stops it. A press that stopped auto-spin or started it spins nothing on
/// its release.
/// </summary>
public class SpinButtonBehavior : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float HoldTime = 2f;

    public Text? autoText;
    public SlotControls? slotControls;
    public bool holdForAuto = true;
    public readonly UIEvent ClickEvent = new();
    public readonly UIEvent<bool> TrySetAutoEvent = new();
    public bool up = true;
    public float downTime;
    public Button? button;

    private bool pressed;
    private bool pressHandled;
    private bool holdFired;
    /// <summary>
    /// The controls subscribed to in Start, kept so OnDestroy unsubscribes from the same object
    /// even if slotControls is reassigned.
    /// </summary>
    private SlotControls? boundControls;

    public override void Start()
    {
        button = GetComponent<Button>();
        if (slotControls.Exists())
        {
            boundControls = slotControls;
            slotControls.ChangeAutoStateEvent.AddListener(OnAutoState);
        }
        SetButtonText();
    }

    public override void OnDestroy()
    {
        if (boundControls.Exists()) boundControls.ChangeAutoStateEvent.RemoveListener(OnAutoState);
    }

    private void OnAutoState(bool auto) => SetButtonText();

    private bool Interactable => !button.Exists() || button.IsInteractable();

    public void SetButtonText()
    {
        if (!autoText.Exists()) return;
        autoText.text = slotControls.Exists() ? (slotControls.Auto ? "AUTO" : "Hold for AutoSpin") : "";
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        up = false;
        pressed = true;
        pressHandled = false;
        holdFired = false;
        if (!slotControls.Exists()) return;
        if (slotControls.Auto)
        {
            // This press is spent on stopping auto-spin.
            pressHandled = true;
            TrySetAutoEvent.Invoke(false);
            return;
        }
        downTime = Time.time;
        if (holdForAuto) StartRoutine(Hold());
    }

    private IEnumerator Hold()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // A release and new press between two checks leaves the earlier routine running beside
            // the new one; both read the new downTime, and holdFired lets only one of them fire.
            if (up || holdFired) yield break;
            // Pressed at 10.0 s, it fires on the first check later than 12.0 s.
            if (Time.time - downTime > HoldTime)
            {
                holdFired = true;
                pressHandled = true;
                TrySetAutoEvent.Invoke(true);
                yield break;
            }
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        up = true;
        bool wasPressed = pressed;
        // Cleared before the checks below, so a release on a disabled button can't leave the press
        // open.
        pressed = false;
        if (!Interactable) return;
        if (!wasPressed || pressHandled) return;
        if (!slotControls.Exists() || slotControls.Auto) return;
        Log.Info(name + " Was up." + " SpinType: auto - " + (slotControls.Auto ? "True" : "False"));
        ClickEvent.Invoke();
    }

    /// <summary>
    /// Ends the hold but keeps pressed set, so a release still delivered here counts as a tap.
    /// </summary>
    public virtual void OnPointerExit(PointerEventData eventData) => up = true;
}
