using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// The base of the controls a player presses: an interactable flag (also cleared by a non-interactable
/// canvas group above), and visual feedback on the element and everything under it: a tint per state
/// and a small squash while pressed, eased over a few frames.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    bool _interactable = true;
    bool _down, _inside, _selected;
    internal RectTransform? Rt;
    Vector4 _tint = Vector4.One;
    float _scale = 1f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _down = false;
        }
    }

    public Color32 NormalTint { get; set; } = Color32.White;
    public Color32 HighlightedTint { get; set; } = new(245, 245, 245);
    public Color32 PressedTint { get; set; } = new(222, 222, 222);
    public Color32 DisabledTint { get; set; } = new(170, 170, 176, 235);
    /// <summary>Scale while pressed (1: none).</summary>
    public float PressedScale { get; set; } = 0.94f;
    /// <summary>Seconds the feedback takes to settle.</summary>
    public float FeedbackDuration { get; set; } = 0.08f;

    public RectTransform RectTransform => Rt ??= RectTransform.Of(GameObject);

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        UiSystem.EnsureFresh();
        return _interactable && RectTransform.GroupInteractable;
    }

    public bool IsPressed => _down && _interactable;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _down ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _inside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => Rt = RectTransform.Of(GameObject);

    protected internal override void OnDisable()
    {
        _down = _inside = false;
        _tint = Vector4.One;
        _scale = 1f;
        if (Rt != null)
        {
            Rt.OwnTint = Vector4.One;
            Rt.FeedbackScale = Vector2.One;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _down = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => _down = false;
    public virtual void OnPointerEnter(PointerEventData e) => _inside = true;
    public virtual void OnPointerExit(PointerEventData e) => _inside = false;
    public virtual void OnSelect() => _selected = true;
    public virtual void OnDeselect() => _selected = false;

    protected internal override void Update() => AnimateFeedback(Time.UnscaledDeltaTime);

    protected void AnimateFeedback(float dt)
    {
        var state = CurrentState;
        var tint = state switch
        {
            SelectionState.Disabled => DisabledTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Highlighted => HighlightedTint,
            _ => NormalTint,
        };
        float scale = state == SelectionState.Pressed ? PressedScale : 1f;
        float k = FeedbackDuration <= 0 ? 1f : 1f - MathF.Exp(-dt * 4f / FeedbackDuration);
        _tint = Vector4.Lerp(_tint, tint.ToVector4(), k);
        _scale += (scale - _scale) * k;
        if (MathF.Abs(_scale - scale) < 0.0005f) _scale = scale;
        var rt = RectTransform;
        rt.OwnTint = _tint;
        rt.FeedbackScale = new Vector2(_scale);
        OnFeedback(state, 1f - (_scale - PressedScale) / MathF.Max(1e-4f, 1f - PressedScale));
    }

    /// <summary>After each feedback step: the state and how far the press has gone in (0..1).</summary>
    protected virtual void OnFeedback(SelectionState state, float pressAmount) { }

    /// <summary>Takes the tints and squash of a button style.</summary>
    public void ApplyFeedback(ButtonStyle s)
    {
        PressedScale = s.PressedScale;
        PressedTint = s.PressedTint;
        DisabledTint = s.DisabledTint;
    }
}

/// <summary>
/// A button: press and release on it clicks (<see cref="onClick"/>), unless a drag of something else
/// (a scroll view) took the gesture in between. A pill panel under it sinks onto its lip while pressed.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    UiEvent _onClick;
    Panel? _panel;

    public Button() => _onClick = new UiEvent(this);

    /// <summary>The listeners called on a click; add, remove or replace them.</summary>
    public UiEvent onClick => _onClick.Owner == this ? _onClick : _onClick = _onClick.CopyFor(this);

    protected internal override void Awake()
    {
        base.Awake();
        _panel = GetComponent<Panel>();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void OnFeedback(SelectionState state, float pressAmount)
    {
        if (_panel != null) _panel.PressDepth = Math.Clamp(pressAmount, 0f, 1f);
    }
}

/// <summary>Keeps at most one toggle of a set on (and, unless switching off is allowed, exactly one).</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> Toggles = new();
    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in Toggles) if (t.IsOn && t.IsActiveAndEnabled) return t;
            return null;
        }
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in Toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false, notify: true);
    }
}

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

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the element; optional fill
/// and handle elements follow it (the fill's right anchor, the handle's anchors).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _min, _max = 1f, _value;
    bool _whole;
    UiEvent<float> _changed;

    public Slider() => _changed = new UiEvent<float>(this);

    public UiEvent<float> onValueChanged => _changed.Owner == this ? _changed : _changed = _changed.CopyFor(this);

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Reversed) t = 1f - t;
        if (FillRect != null)
        {
            if (Vertical)
            {
                FillRect.AnchorMin = new Vector2(0, Reversed ? t : 0);
                FillRect.AnchorMax = new Vector2(1, Reversed ? 1 : t);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(Reversed ? t : 0, 0);
                FillRect.AnchorMax = new Vector2(Reversed ? 1 : t, 1);
            }
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = Vertical ? new Vector2(0.5f, t) : new Vector2(t, 0.5f);
            HandleRect.AnchorMax = HandleRect.AnchorMin;
        }
    }

    protected internal override void OnEnable() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var rt = RectTransform;
        if (!rt.ScreenToLocal(screen, out var local)) return;
        var r = rt.Rect;
        float t = Vertical ? (local.Y - r.Y) / MathF.Max(1e-3f, r.Height) : (local.X - r.X) / MathF.Max(1e-3f, r.Width);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }
}

/// <summary>
/// A bar that shows a value in 0..1 and glides to a new value instead of jumping. The fill is an
/// <see cref="Image"/> filled horizontally (its fill amount follows), or any element whose right anchor follows.
/// </summary>
public sealed class ProgressBar : Component
{
    float _value, _shown;

    public Image? FillImage { get; set; }
    public RectTransform? FillRect { get; set; }
    /// <summary>Seconds to cover most of a change; 0 jumps.</summary>
    public float SmoothTime { get; set; } = 0.35f;

    /// <summary>The value the bar heads for, 0..1.</summary>
    public float Value { get => _value; set => SetValue(value); }
    /// <summary>The value the bar shows this frame.</summary>
    public float DisplayedValue => _shown;
    public bool IsAnimating => _shown != _value;

    public void SetValue(float value, bool instant = false)
    {
        _value = Math.Clamp(value, 0f, 1f);
        if (instant || SmoothTime <= 0f) { _shown = _value; Apply(); }
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update()
    {
        if (_shown == _value) return;
        float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 4f / MathF.Max(1e-3f, SmoothTime));
        _shown += (_value - _shown) * k;
        if (MathF.Abs(_shown - _value) < 0.0015f) _shown = _value;
        Apply();
    }

    void Apply()
    {
        if (FillImage != null) FillImage.FillAmount = _shown;
        if (FillRect != null) FillRect.AnchorMax = new Vector2(_shown, FillRect.AnchorMax.Y);
    }
}
