namespace Tovabell.Engine;

/// <summary>
/// A clickable control: a click is a release over the button that was pressed. While held it
/// shows the pressed tint and scale; a non-interactable button ignores presses itself, but other
/// pointer handlers on its object still get them.
/// </summary>
public sealed class Button : Component, ISelectableControl, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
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
    private System.Numerics.Vector3 _restScale = System.Numerics.Vector3.One, _heldScale;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) Release(); ApplyTint(); }
    }

    /// <summary>Whether the button is held down right now.</summary>
    public bool isPressed => _pressed;

    /// <summary>Interactable, enabled, and not inside a group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && Selectable.GroupsAllow(sceneObject);

    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public override void OnEnable() => ApplyTint();

    public override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable() || _pressed) return;
        _pressed = true;
        _restScale = transform.localScale;
        _heldScale = _restScale * pressedScale;
        if (pressedScale != 1f) transform.localScale = _heldScale;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        // Undo only our own change: if a tween took the scale over meanwhile, it keeps it.
        if (!isDestroyed && transform.localScale == _heldScale) transform.localScale = _restScale;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (isDestroyed) return;
        // The graphic may be added after the button; pick it up once it is there.
        if (targetGraphic == null && Owner != null) targetGraphic = GetComponent<Graphic>();
        if (targetGraphic == null || targetGraphic.isDestroyed) return;
        var c = !_interactable ? disabledColor : _pressed ? pressedColor : normalColor;
        targetGraphic.transitionTint = c;
    }
}
