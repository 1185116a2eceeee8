namespace Tovabell.Engine;

/// <summary>An on/off switch: a click flips it. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Component, ISelectableControl, IPointerClickHandler
{
    /// <summary>Shown while on (a check mark), hidden while off.</summary>
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();
    public bool interactable = true;

    private bool _isOn;
    private ToggleGroup? _group;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value != null && enableCalled)
            {
                value.Register(this);
                if (_isOn) value.NotifyToggleOn(this);
            }
        }
    }

    public bool IsInteractable() => interactable && isActiveAndEnabled && Selectable.GroupsAllow(sceneObject);

    public override void Awake() => ShowGraphic();

    public override void Start() => ShowGraphic(); // the graphic may be set after creation

    public override void OnEnable()
    {
        ShowGraphic();
        if (_group == null) return;
        _group.Register(this);
        if (_isOn) _group.NotifyToggleOn(this);
    }

    public override void OnDisable() => _group?.Unregister(this);

    public override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        bool was = _isOn;
        _isOn = value;
        var g = _group;
        if (g != null && g.isActiveAndEnabled && enableCalled)
        {
            // A group that may not be all off keeps its last toggle on.
            if (!_isOn && was && !g.allowSwitchOff && !g.AnyTogglesOn()) _isOn = true;
            if (_isOn) g.NotifyToggleOn(this, notify);
        }
        if (_isOn == was) return;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic()
    {
        if (graphic.Exists()) graphic.enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; unless switching off is allowed, exactly one.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public override void Start() => EnsureValidState();

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle || !t.isOn) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.Exists() && t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.Exists() && t.isOn).ToArray();

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = keep; }
    }

    /// <summary>One toggle on when switching off is not allowed, and never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
        var on = ActiveToggles().ToList();
        for (int i = 1; i < on.Count; i++) on[i].isOn = false;
    }
}
