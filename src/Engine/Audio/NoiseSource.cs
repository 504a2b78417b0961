using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>Deterministic white noise (xorshift32); the same seed gives the same sound.</summary>
public struct NoiseSource
{
    uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

    /// <summary>Next value in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
