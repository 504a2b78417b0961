namespace Engine.UI;

/// <summary>An on/off switch. A click flips it; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;
    UiEvent<bool> _changed;

    public Toggle() => _changed = new UiEvent<bool>(this);

    public UiEvent<bool> onValueChanged => _changed.Owner == this ? _changed : _changed = _changed.CopyFor(this);

    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public GameObject? Graphic { get; set; }
    /// <summary>Shown while off, when set (the "off" face of a switch).</summary>
    public GameObject? OffGraphic { get; set; }

    // hides the engine's internal life-cycle flag of the same name, which only the runtime reads through Component
    public new bool IsOn { get => _isOn; set => SetIsOn(value, notify: true); }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Toggles.Remove(this);
            _group = value;
            if (value != null && !value.Toggles.Contains(this)) value.Toggles.Add(this);
            if (value != null && _isOn) value.NotifyOn(this);
        }
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false);

    internal void SetIsOn(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphics(); return; }
        _isOn = value;
        ShowGraphics();
        if (value) _group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphics()
    {
        Graphic?.SetActive(_isOn);
        OffGraphic?.SetActive(!_isOn);
    }

    protected internal override void OnEnable()
    {
        if (_group != null && !_group.Toggles.Contains(this)) _group.Toggles.Add(this);
        ShowGraphics();
    }

    protected internal override void OnDestroy() => _group?.Toggles.Remove(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}
