using System.Numerics;

namespace Engine.Rendering;

/// <summary>A colour over a particle's life, linear between keys; multiplied with the particle's start colour.</summary>
public sealed class Gradient
{
    readonly (float T, Vector4 C)[] _keys;

    public Gradient(params (float T, Color32 C)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        // a stable insertion sort by time: a handful of keys, and no generic sort to compile when an
        // effect is first built in the middle of play
        var sorted = new (float T, Vector4 C)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = keys[i].T;
            int j = i;
            for (; j > 0 && sorted[j - 1].T > t; j--) sorted[j] = sorted[j - 1];
            sorted[j] = (t, keys[i].C.ToVector4());
        }
        _keys = sorted;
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
