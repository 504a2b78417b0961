using System.Numerics;

namespace Engine.Rendering;

/// <summary>A value picked at random between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Sample(Random rng) => Min == Max ? Min : Min + (float)rng.NextDouble() * (Max - Min);

    public static implicit operator FloatRange(float value) => new(value, value);
}
