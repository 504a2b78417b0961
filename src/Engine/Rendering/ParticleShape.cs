using System.Numerics;

namespace Engine.Rendering;

/// <summary>A value picked at random between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Sample(Random rng) => Min == Max ? Min : Min + (float)rng.NextDouble() * (Max - Min);

    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary><paramref name="Count"/> particles at <paramref name="Time"/> seconds into the cycle, repeated <paramref name="Cycles"/> times <paramref name="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);

/// <summary>A value over a particle's life (0 born, 1 gone), linear between keys.</summary>
public sealed class Curve
{
    readonly (float T, float V)[] _keys;

    public Curve(params (float T, float V)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.T).ToArray();
    }

    public static Curve Constant(float v) => new((0f, v));
    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].T) return k[0].V;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].T)
            {
                float span = k[i].T - k[i - 1].T;
                float f = span <= 1e-6f ? 1f : (t - k[i - 1].T) / span;
                return k[i - 1].V + (k[i].V - k[i - 1].V) * f;
            }
        return k[^1].V;
    }
}

/// <summary>A colour over a particle's life, linear between keys; multiplied with the particle's start colour.</summary>
public sealed class Gradient
{
    readonly (float T, Vector4 C)[] _keys;

    public Gradient(params (float T, Color32 C)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.T).Select(k => (k.T, k.C.ToVector4())).ToArray();
    }

    /// <summary>White at full opacity fading to transparent: the usual fade-out.</summary>
    public static Gradient FadeOut(float holdUntil = 0.6f) =>
        new((0f, Color32.White), (holdUntil, Color32.White), (1f, new Color32(255, 255, 255, 0)));

    public Vector4 Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].T) return k[0].C;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].T)
            {
                float span = k[i].T - k[i - 1].T;
                float f = span <= 1e-6f ? 1f : (t - k[i - 1].T) / span;
                return Vector4.Lerp(k[i - 1].C, k[i].C, f);
            }
        return k[^1].C;
    }
}

public enum ParticleShape
{
    /// <summary>Every particle from the emitter's position, directions all round.</summary>
    Point,
    /// <summary>From inside (or on the shell of) a sphere, outward.</summary>
    Sphere,
    /// <summary>The upper half of a sphere (local +Y).</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleEmitter.ConeAngle"/> of the local up axis, from a disc of the radius.</summary>
    Cone,
    /// <summary>From a ring in the local XZ plane, outward along it.</summary>
    Circle,
}

public enum ParticleBlend { Alpha, Additive }

public enum ParticleAlign
{
    /// <summary>Faces the camera, turned by the particle's rotation.</summary>
    Billboard,
    /// <summary>Faces the camera, stretched along the velocity (sparks, streaks).</summary>
    Stretched,
    /// <summary>Faces the camera but keeps the world's up (a bolt standing upright).</summary>
    Vertical,
}

/// <summary>What an emitter does with its object once it has stopped and its last particle died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>Built-in particle pictures, drawn in code (white, so colours tint them).</summary>
public static class ParticleTextures
{
    static ImageData? _dot, _spark, _ring, _square;

    public static ImageData SoftDot => _dot ??= Make(64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return a * a * (3f - 2f * a);
    });

    /// <summary>A four-pointed twinkle with a soft core.</summary>
    public static ImageData Spark => _spark ??= Make(64, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float d = MathF.Sqrt(x * x + y * y);
        float core = MathF.Max(0f, 1f - d * 2.2f);
        float rays = MathF.Max(0f, 1f - ax * 14f * (0.3f + ay)) * MathF.Max(0f, 1f - ay)
                     + MathF.Max(0f, 1f - ay * 14f * (0.3f + ax)) * MathF.Max(0f, 1f - ax);
        return Math.Clamp(core * core + rays, 0f, 1f);
    });

    /// <summary>A soft ring (shock waves).</summary>
    public static ImageData Ring => _ring ??= Make(96, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = MathF.Max(0f, 1f - MathF.Abs(d - 0.8f) / 0.16f);
        return a * a;
    });

    /// <summary>A small rounded rectangle (confetti paper).</summary>
    public static ImageData Square => _square ??= Make(32, (x, y) =>
    {
        float e = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return Math.Clamp((1f - e) * 8f, 0f, 1f);
    });

    static ImageData Make(int size, Func<float, float, float> alpha)
    {
        var img = new ImageData(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                img.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(alpha(u, v), 0f, 1f) * 255f)));
            }
        return img;
    }
}
