using Engine.Tweening;

namespace Engine.UI;

/// <summary>Where a view or popup is in its show and hide cycle.</summary>
public enum UIViewState
{
    Hidden,
    Showing,
    Visible,
    Hiding,
}

/// <summary>The side of its parent a view slides in from (or out to).</summary>
public enum SlideSide
{
    None,
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// How a view comes in or goes away: any mix of a fade, a scale and a slide from one side of the
/// parent, over a duration with an ease. For a show it describes where the view comes from; for a hide,
/// where it goes. A duration of 0 (or <see cref="None"/>) changes the view at once.
/// </summary>
public sealed record ViewAnimation
{
    public float Duration { get; init; } = 0.25f;
    public EaseType Ease { get; init; } = EaseType.OutCubic;
    /// <summary>Fades the alpha between 0 and 1.</summary>
    public bool Fade { get; init; } = true;
    /// <summary>The scale at the hidden end; 1 for no scaling.</summary>
    public float Scale { get; init; } = 1f;
    public SlideSide Slide { get; init; } = SlideSide.None;

    /// <summary>No animation at all: shows and hides are instant.</summary>
    public static readonly ViewAnimation None = new() { Duration = 0f, Fade = false };

    public static ViewAnimation FadeIn(float duration = 0.25f) => new() { Duration = duration, Ease = EaseType.OutQuad };
    public static ViewAnimation FadeOut(float duration = 0.2f) => new() { Duration = duration, Ease = EaseType.InQuad };

    /// <summary>The casual-game pop: grows from a little smaller with an overshoot while fading in.</summary>
    public static ViewAnimation PopIn(float duration = 0.3f) => new() { Duration = duration, Ease = EaseType.OutBack, Scale = 0.8f };
    public static ViewAnimation PopOut(float duration = 0.2f) => new() { Duration = duration, Ease = EaseType.InQuad, Scale = 0.85f };

    public static ViewAnimation SlideIn(SlideSide from, float duration = 0.3f) =>
        new() { Duration = duration, Ease = EaseType.OutCubic, Fade = false, Slide = from };
    public static ViewAnimation SlideOut(SlideSide to, float duration = 0.25f) =>
        new() { Duration = duration, Ease = EaseType.InCubic, Fade = false, Slide = to };

    internal bool IsInstant => Duration <= 0f;
}
