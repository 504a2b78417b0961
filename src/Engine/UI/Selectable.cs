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
