/*
 * Sorts its keys by time once, at construction, so that Evaluate can scan forward to the first key
 * at or after t and interpolate from the key before it.
 */
using System.Numerics;

namespace Engine.Rendering;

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
                // A gap this small counts as a step straight to the later key, instead of dividing
                // by a tiny span.
                float f = span <= 1e-6f ? 1f : (t - k[i - 1].T) / span;
                return k[i - 1].V + (k[i].V - k[i - 1].V) * f;
            }
        return k[^1].V;
    }
}
