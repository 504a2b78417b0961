using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The combo meter over the slot bar: "x2", "x3", ... with a fill that drains as the combo's window runs
/// out. It counts with the level's <see cref="ComboMeter"/>, so what a set is worth and what the meter
/// shows never differ; without a meter bound it keeps one of its own.
/// </summary>
public class ProgressBar : Component
{
    /// <summary>Seconds the meter takes to fade in or out.</summary>
    public const float FADE_TIME = 0.2f;

    public RectTransform? fillBar;
    public float max_width = 428f;
    public Text? txtCombo;
    public Animator? animator;
    public CanvasGroup? group;
    Vector2 fillSize;
    ComboMeter meter = new();
    bool show;

    public int Combo => meter.Combo;
    public ComboMeter Meter => meter;
    /// <summary>The animator's "show": the meter is on screen while a window is open.</summary>
    public bool IsShown => show;
    public string Label => txtCombo?.Value ?? "";
    public float FillWidth => fillSize.X;

    public void Bind(ComboMeter shared) => meter = shared;

    /// <summary>Empties the fill and the label (a new or restored board).</summary>
    public void Initialize()
    {
        fillSize = new Vector2(0f, fillBar?.SizeDelta.Y ?? 0f);
        if (fillBar != null) fillBar.SizeDelta = fillSize;
        if (txtCombo != null) txtCombo.Value = "";
    }

    /// <summary>A set merged (its worth read already): the combo counts on, and a new window shows with a pop.</summary>
    public void OnCheckCombo()
    {
        int before = meter.Combo;
        float left = meter.WindowLeft;
        meter.OnCheckCombo();
        if (meter.Combo != before || meter.WindowLeft != left)
        {
            if (animator != null)
            {
                animator.ResetTrigger("combo");
                animator.SetTrigger("combo");
            }
            show = true;
        }
        SetLabel();
    }

    /// <summary>The window runs down; once it is out the combo falls back and the meter hides.</summary>
    public void UpdateBar(float dt)
    {
        if (meter.WindowLeft > 0f)
        {
            meter.Update(dt);
            fillSize = new Vector2(meter.WindowLeft / meter.WindowLength * max_width, fillBar?.SizeDelta.Y ?? fillSize.Y);
            if (fillBar != null) fillBar.SizeDelta = fillSize;
        }
        else
        {
            meter.Update(dt);
            SetLabel();
            show = false;
        }
    }

    public void ForceHideCombo() => show = false;

    void SetLabel()
    {
        if (txtCombo != null) txtCombo.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", meter.Combo);
    }

    protected override void Update()
    {
        if (group == null) return;
        float target = show ? 1f : 0f;
        float step = Time.UnscaledDeltaTime / FADE_TIME;
        group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
    }
}
