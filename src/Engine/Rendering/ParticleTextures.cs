/*
 * Computes white pictures whose alpha comes from a formula over the pixel's position. Each
 * property builds its image through Make on first read and keeps it in a static field, so later
 * reads share one ImageData.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Built-in particle pictures, drawn in code (white, so colours tint them).</summary>
public static class ParticleTextures
{
    static ImageData? _dot, _spark, _ring, _square;

    public static ImageData SoftDot => _dot ??= Make(64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1f - d, 0f, 1f);
        // Smoothstep: 0.5 stays 0.5, but the slope is zero at centre and rim, so no edge shows.
        return a * a * (3f - 2f * a);
    });

    /// <summary>A four-pointed twinkle with a soft core.</summary>
    public static ImageData Spark => _spark ??= Make(64, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float d = MathF.Sqrt(x * x + y * y);
        float core = MathF.Max(0f, 1f - d * 2.2f);
        // The vertical ray's half-width narrows from about 0.24 at the centre to 0.055 at the tip,
        // where the second factor reaches zero.
        float rays = MathF.Max(0f, 1f - ax * 14f * (0.3f + ay)) * MathF.Max(0f, 1f - ay)
                     + MathF.Max(0f, 1f - ay * 14f * (0.3f + ax)) * MathF.Max(0f, 1f - ax);
        return Math.Clamp(core * core + rays, 0f, 1f);
    });

    /// <summary>A soft ring (shock waves).</summary>
    public static ImageData Ring => _ring ??= Make(96, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        // Peaks at radius 0.8 and reaches zero at 0.64 and 0.96, inside the border.
        float a = MathF.Max(0f, 1f - MathF.Abs(d - 0.8f) / 0.16f);
        return a * a;
    });

    /// <summary>A small rounded rectangle (confetti paper).</summary>
    public static ImageData Square => _square ??= Make(32, (x, y) =>
    {
        float e = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        // Opaque up to 0.875, then fades over the last two pixels.
        return Math.Clamp((1f - e) * 8f, 0f, 1f);
    });

    static ImageData Make(int size, Func<float, float, float> alpha)
    {
        var img = new ImageData(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, so size 64 spans -0.984 to 0.984 symmetrically.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                img.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(alpha(u, v), 0f, 1f) * 255f)));
            }
        return img;
    }
}
