using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform; each targets the transform, so killing by it (or its object) stops them.</summary>
public static class TransformTweens
{
    /// <summary>To a world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Position, v => transform.Position = v, position, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 localPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, localPosition, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>To a world rotation, the shorter way round.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion rotation, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Rotation, q => transform.Rotation = q, rotation, duration).SetTarget(transform);
    }

    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion localRotation, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, localRotation, duration).SetTarget(transform);
    }

    /// <summary>
    /// Bumps the scale by <paramref name="punch"/> and lets it spring back to where it was, swinging
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> (0 to 1) is how far it swings back
    /// past the rest scale. It ends exactly on the scale it started from.
    /// </summary>
    public static Tweener<Vector3> PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        int swings = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        return new Tweener<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration,
                (rest, amount, t) => rest + amount * PunchCurve(t, swings, back))
            .SetEase(EaseType.Linear)
            .SetTarget(transform);
    }

    /// <summary>A swing that dies away: 0 at both ends, the first swing towards +1.</summary>
    internal static float PunchCurve(float t, int swings, float elasticity)
    {
        float s = MathF.Sin(MathF.PI * swings * t);
        if (s < 0f) s *= elasticity;
        return s * (1f - t);
    }

    /// <summary>
    /// Shakes the local position about where it was, <paramref name="vibrato"/> jolts of up to
    /// <paramref name="strength"/> that die away; the same seed gives the same shake. It ends exactly
    /// where it started.
    /// </summary>
    public static Tweener<Vector3> ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var offsets = ShakeOffsets(strength, Math.Max(1, vibrato), seed);
        return new Tweener<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, Vector3.Zero, duration,
                (rest, _, t) => rest + AlongPath(offsets, t))
            .SetEase(EaseType.Linear)
            .SetTarget(transform);
    }

    public static Tweener<Vector3> ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, int seed = 0) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, seed);

    // jolt k of n reaches at most (1 - k/n) of the strength; the first and last points are the rest position
    static Vector3[] ShakeOffsets(Vector3 strength, int jolts, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[jolts + 1];
        for (int k = 1; k < jolts; k++)
        {
            Vector3 dir;
            do dir = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            while (dir.LengthSquared() is > 1f or < 1e-4f);
            points[k] = Vector3.Normalize(dir) * strength * (1f - k / (float)jolts);
        }
        return points;
    }

    static Vector3 AlongPath(Vector3[] points, float t)
    {
        int segments = points.Length - 1;
        float x = Math.Clamp(t, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        return Vector3.Lerp(points[i], points[i + 1], x - i);
    }
}
