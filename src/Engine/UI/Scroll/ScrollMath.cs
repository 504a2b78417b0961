using System.Numerics;

namespace Engine.UI;

/// <summary>The small formulas of scrolling shared by the scroll view and the carousel.</summary>
public static class ScrollMath
{
    /// <summary>
    /// How far content pulled past its edge by <paramref name="overshoot"/> appears to go: it follows the
    /// finger less and less, and never beyond the view's own size.
    /// </summary>
    public static float RubberBand(float overshoot, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        float a = MathF.Abs(overshoot);
        float shown = viewSize * (1f - 1f / (a * 0.55f / viewSize + 1f));
        return MathF.Sign(overshoot) * shown;
    }

    /// <summary>A critically damped spring toward a target, reaching it in about <paramref name="smoothTime"/> seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never overshoot the target
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>The page a released carousel settles on: a flick goes one page its way, a slow release to the nearest page.</summary>
    public static int SnapTarget(float position, float velocityPagesPerSecond, float flickSpeed, int pageCount)
    {
        if (pageCount <= 0) return 0;
        int target;
        if (MathF.Abs(velocityPagesPerSecond) >= flickSpeed && flickSpeed > 0f)
            target = velocityPagesPerSecond > 0f ? (int)MathF.Floor(position) + 1 : (int)MathF.Ceiling(position) - 1;
        else
            target = (int)MathF.Round(position, MidpointRounding.AwayFromZero);
        return Math.Clamp(target, 0, pageCount - 1);
    }
}
