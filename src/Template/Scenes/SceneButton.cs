using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// A sprite button driven by the touch router: a normal and a pressed sprite, and a toggle mode in
/// which each click flips <see cref="Pressed"/>. A click is a press and a release on the button; a
/// press that is dragged off is let go without a click.
/// </summary>
public sealed class SceneButton : TouchPadMessageTarget
{
    public Sprite? normalSprite;
    public Sprite? pressedSprite;
    public bool canFixed;
    public bool interactable = true;
    public readonly UIEvent clickEvent = new();
    public readonly UIEvent<SceneButton> clickEventAction = new();
    public SpriteRenderer? spriteRenderer;
    private bool pDown;

    public bool Pressed { get; private set; }

    /// <summary>A press is under way.</summary>
    public bool IsDown => pDown;

    public override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        PointerDownEvent.AddListener(OnPress);
        PointerUpEvent.AddListener(OnRelease);
        DragExitEvent.AddListener(OnLeave);
    }

    public void Release()
    {
        Pressed = false;
        Show(normalSprite);
    }

    public void SetPressed()
    {
        Pressed = true;
        Show(pressedSprite);
    }

    private void OnPress(TouchPadEventArgs e)
    {
        if (!interactable) return;
        pDown = true;
        if (spriteRenderer.Exists() && pressedSprite != null) spriteRenderer!.sprite = pressedSprite;
    }

    private void OnRelease(TouchPadEventArgs e)
    {
        // One press gives one click, however many releases the router delivers.
        if (!interactable || !pDown) return;
        pDown = false;
        Pressed = canFixed && !Pressed;
        ShowState();
        clickEvent.Invoke();
        clickEventAction.Invoke(this);
    }

    private void OnLeave(TouchPadEventArgs e)
    {
        if (!pDown) return;
        pDown = false;
        ShowState();
    }

    private void ShowState() => Show(Pressed ? pressedSprite : normalSprite);

    private void Show(Sprite? s)
    {
        if (spriteRenderer.Exists() && normalSprite != null && pressedSprite != null) spriteRenderer!.sprite = s;
    }
}
