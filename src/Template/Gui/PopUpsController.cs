using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The popup base: a popup opens once and closes once, with its sounds, its controls locked while
/// it moves, and open and close events. Concrete popups fill their content in <see cref="RefreshWindow"/>.
/// </summary>
public class PopUpsController : Component
{
    public string description = "";
    public readonly UIEvent<PopUpsController> OpenEvent = new();
    public readonly UIEvent<PopUpsController> CloseEvent = new();
    public AudioClip? openClip;
    public bool playOpen = true;
    public AudioClip? closeClip;
    public bool playClose = true;

    protected bool close;
    protected bool open;

    public bool IsVisible { get; private set; }

    /// <summary>The opening has started (it never starts twice).</summary>
    public bool IsOpening => open;

    /// <summary>The closing has started (it never starts twice).</summary>
    public bool IsClosing => close;

    public SoundMaster? Sound => SoundMaster.Instance;
    public GuiController? MGui => GuiController.Instance;

    public GuiFader_v2? Fader => GetComponent<GuiFader_v2>();

    public virtual void RefreshWindow() { }

    public bool IsSceneObject() => false;

    /// <summary>Shows a copy of this template through the popup manager.</summary>
    public PopUpsController? CreateWindow() => MGui?.ShowPopUp(this);

    public void CreateWindowAndClose(float closeTime)
    {
        var copy = MGui?.ShowPopUp(this);
        if (closeTime > 0 && copy.Exists()) copy!.CloseWindow(closeTime, null);
    }

    public void ShowWindow() => ShowWindow(playOpen);

    public void ShowWindow(bool playSound)
    {
        if (open) return;
        open = true;
        RefreshWindow();
        playOpen = playSound;
        if (playSound) PlaySound(openClip, Sound?.openWindow);
        var fader = Fader;
        if (fader == null)
        {
            Log.Error($"Popup '{name}' has no GuiFader_v2; it cannot open.");
            return;
        }
        fader.FadeIn(0f, OnOpened);
    }

    public void CloseWindow() => CloseWindow(playClose);

    public void CloseWindow(float delay) => CloseWindow(delay, null);

    /// <summary>After <paramref name="delay"/> seconds: the callback, then the closing.</summary>
    public void CloseWindow(float delay, Action? completeCallBack)
    {
        // The delay runs on the manager's object; without one, on the popup's own.
        var carrier = MGui.Exists() ? MGui!.sceneObject : sceneObject;
        TweenExt.DelayAction(carrier, delay, () =>
        {
            completeCallBack?.Invoke();
            if (this.Exists()) CloseWindow(playClose);
        });
    }

    public void CloseWindow(bool playSound)
    {
        if (close) return;
        close = true;
        SetControlActivity(false);
        playClose = playSound;
        if (playSound) PlaySound(closeClip, Sound?.closeWindow);
        var fader = Fader;
        if (fader == null)
        {
            Log.Error($"Popup '{name}' has no GuiFader_v2; it closes at once.");
            OnClosed();
            return;
        }
        fader.FadeOut(0f, OnClosed);
    }

    private void PlaySound(AudioClip? own, AudioClip? shared)
    {
        var sm = Sound;
        if (sm == null) return;
        if (own != null) sm.PlayClip(0.2f, own);
        else sm.PlayClip(0.2f, shared, null);
    }

    private void OnOpened()
    {
        if (!this.Exists()) return;
        SetControlActivity(true);
        IsVisible = true;
        OpenEvent.Invoke(this);
    }

    private void OnClosed()
    {
        if (!this.Exists()) return;
        IsVisible = false;
        CloseEvent.Invoke(this);
    }

    /// <summary>Sets every button, toggle and input field of the popup (inactive ones too).</summary>
    public void SetControlActivity(bool activity)
    {
        if (!this.Exists()) return;
        foreach (var b in GetComponentsInChildren<Button>(true)) b.interactable = activity;
        foreach (var t in GetComponentsInChildren<Toggle>(true)) t.interactable = activity;
        foreach (var f in GetComponentsInChildren<InputField>(true)) f.interactable = activity;
    }

    public void PopUpInit(Action<PopUpsController>? openDel, Action<PopUpsController>? closeDel)
    {
        if (openDel != null) OpenEvent.AddListener(openDel);
        if (closeDel != null) CloseEvent.AddListener(closeDel);
    }

    public void SetTextString(Text? text, string? s)
    {
        if (text.Exists()) text!.text = s ?? "";
    }

    public void SetImageSprite(Image? image, Sprite? sprite)
    {
        if (image.Exists()) image!.sprite = sprite;
    }
}
