namespace Tovabell.Engine;

/// <summary>A clickable control: a click is a release over the button that was pressed.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public readonly UIEvent onClick = new();
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.8f);
    /// <summary>Scale while held (1 = no change).</summary>
    public float pressedScale = 0.95f;

    private bool _interactable = true;
    private bool _pressed;
    private System.Numerics.Vector3 _restScale = System.Numerics.Vector3.One;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) Release(); ApplyTint(); }
    }

    /// <summary>Interactable, enabled, and not inside a group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        for (var o = sceneObject; o != null; o = o.parentObject)
            if (o.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        _restScale = transform.localScale;
    }

    public override void OnEnable() => ApplyTint();

    public override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _restScale = transform.localScale;
        if (pressedScale != 1f) transform.localScale = _restScale * pressedScale;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (!isDestroyed) transform.localScale = _restScale;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic == null || isDestroyed) return;
        var c = !_interactable ? disabledColor : _pressed ? pressedColor : normalColor;
        targetGraphic.transitionTint = c;
    }
}
