using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A bar that shows a value in 0..1 and glides to a new value instead of jumping. The fill is an
/// <see cref="Image"/> filled horizontally (its fill amount follows), or any element whose right anchor follows.
/// </summary>
public sealed class ValueBar : Component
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
