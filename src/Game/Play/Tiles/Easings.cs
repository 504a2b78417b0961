namespace Morvela3D;

/// <summary>The easings of the pieces' moves, as functions of the time fraction t in 0..1.</summary>
public static class Easings
{
    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> QuadIn = t => t * t;
    public static readonly Func<float, float> QuadOut = t => -t * (t - 2f);
    public static readonly Func<float, float> CubicInOut = t =>
    {
        if (t < 0.5f) return 4f * t * t * t;
        float u = 2f * t - 2f;
        return 0.5f * u * u * u + 1f;
    };
    public static readonly Func<float, float> QuartOut = t =>
    {
        float u = t - 1f;
        return 1f - u * u * u * u;
    };
}
