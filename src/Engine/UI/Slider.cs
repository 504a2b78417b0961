/*
 * Turns pointer presses and drags into a number inside a range and shows it by moving the anchors
 * of two optional elements. A press or drag becomes a fraction of the element's rectangle, then a
 * value, and ends in Set, as do changes to the bounds or rounding. Set clamps, stores, repositions
 * the visuals and then raises the event, so listeners already read the new value.
 */
using System.Numerics;

namespace Engine.UI;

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

    /// <summary>
    /// Assigning an element or the direction moves nothing by itself; the anchors follow at the
    /// next Set or enable.
    /// </summary>
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound re-clamps the value and may notify: from 0..1 at 0, a minimum of 5 gives 1,
    /// then a maximum of 10 gives 5.
    /// </summary>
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
        // Ordering the bounds first keeps Math.Clamp from throwing while the minimum exceeds the
        // maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a moved bound alters its fraction.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        // Right to left at 0.25, t becomes 0.75: the fill spans 0.75 to 1 and the handle sits at
        // 0.75.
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
        // Mirrors the flip in UpdateVisuals, so the handle lands under the pointer.
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }
}
