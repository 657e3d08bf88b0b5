namespace PopTroop.Engine.UI;

/// <summary>
/// An on/off switch: a click flips it (or, in a group that may not be switched off, only turns it on). The
/// <see cref="Graphic"/> (a checkmark or knob) shows while it is on. <see cref="SetIsOnWithoutNotify"/> changes the
/// state for display without raising <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowState();
            return;
        }
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyOn(this, notify);
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        OnValueChanged = OnValueChanged.Copy();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowState();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void ShowState()
    {
        if (Graphic.IsAlive()) Graphic!.Enabled = _isOn;
    }
}
