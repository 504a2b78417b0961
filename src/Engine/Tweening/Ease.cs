/*
 * Turns a tween's linear progress into the shaped progress its Render receives. TweenBase.Goto
 * passes progress within the current loop, already flipped to 1 - progress on a backward Yoyo
 * loop, so the curves know nothing of loops or direction. Evaluate picks the formula by EaseType
 * and keeps no state, so calls can come in any order.
 */
namespace Engine.Tweening;

public enum EaseType
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
    InElastic, OutElastic,
}

/// <summary>
/// Easing curves: progress in [0, 1] to eased progress. Every curve starts at exactly 0 and ends at
/// exactly 1, so a tween lands on its end value; Back and Elastic overshoot in between.
/// </summary>
public static class Ease
{
    const float BackOvershoot = 1.70158f;
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    const float ElasticPhase = 2f * MathF.PI / 3f; // a period of 0.3 of the tween

    /// <summary>
    /// NaN progress also gives 0, because the first test is negated; t &lt;= 0f would let it
    /// through to the formulas.
    /// </summary>
    public static float Evaluate(EaseType type, float t)
    {
        // the end points are pinned: Sine and Elastic would otherwise miss 0 or 1 by a rounding error
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.InQuad: return t * t;
            case EaseType.OutQuad: return 1f - Pow2(1f - t);
            // The InOut curves join two scaled halves that meet at 0.5; for t = 0.75 this is 1 -
            // 0.5² / 2 = 0.875.
            case EaseType.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case EaseType.InCubic: return t * t * t;
            case EaseType.OutCubic: return 1f - Pow3(1f - t);
            case EaseType.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case EaseType.InQuart: return Pow2(t * t);
            case EaseType.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case EaseType.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case EaseType.InQuint: return Pow2(t * t) * t;
            case EaseType.OutQuint: return 1f - Pow5(1f - t);
            case EaseType.InOutQuint: return t < 0.5f ? 16f * Pow5(t) : 1f - Pow5(-2f * t + 2f) / 2f;
            case EaseType.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case EaseType.OutBack:
            {
                // Here u runs from -1 to 0, which mirrors InBack; t = 0.5 already gives about
                // 1.088, past the end value.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case EaseType.InOutBack:
            {
                const float c = BackOvershootInOut;
                return t < 0.5f
                    ? Pow2(2f * t) * ((c + 1f) * 2f * t - c) / 2f
                    : (Pow2(2f * t - 2f) * ((c + 1f) * (2f * t - 2f) + c) + 2f) / 2f;
            }
            case EaseType.OutBounce: return OutBounce(t);
            case EaseType.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPhase);
            // At t = 1 the formula alone gives about 1.0005, so the exact 1 comes from the early
            // return.
            case EaseType.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPhase) + 1f;
            // A value outside the enum plays as Linear instead of throwing.
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        // Four parabolas, each touching 1 where it meets the next; t = 0.5 falls in the second and
        // gives about 0.766. Subtracting from t centres each on its low point, whose height is the
        // added constant.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float Pow2(float x) => x * x;
    static float Pow3(float x) => x * x * x;
    static float Pow5(float x) => x * x * x * x * x;
}
