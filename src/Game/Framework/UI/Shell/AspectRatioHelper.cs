using System.Numerics;
using Engine;

namespace Corvane.GameFramework;

/// <summary>The reference resolution of the UI for the screen's shape, by platform.</summary>
public sealed class AspectRatioHelper : MonoSingleton<AspectRatioHelper>
{
    public Vector2 currentResolution;

    public Vector2 GetReferenceResolution_Android() => ForAndroid(Input.ScreenSize.X, Input.ScreenSize.Y);

    public Vector2 GetReferenceResolution_IOS() => ForIOS(Input.ScreenSize.X, Input.ScreenSize.Y);

    public Vector2 GetResolutionReference() => currentResolution = GetReferenceResolution_Android();

    public static Vector2 ForAndroid(float width, float height) => Pick(width, height, new(1080, 2340), new(768, 1024));

    public static Vector2 ForIOS(float width, float height) => Pick(width, height, new(1125, 2436), new(1536, 2048));

    // The ratio is a float compared as a double, so exactly 1.6f (a hair above 1.6) falls in the "above 1.6" row;
    // the approximate row catches ratios a hair below it.
    static Vector2 Pick(float width, float height, Vector2 tallest, Vector2 squarest)
    {
        float ratio = width != 0 ? height / width : 0f;
        double r = ratio;
        if (r >= 1.87) return tallest;
        if (r >= 1.7) return new(1080, 1920);
        if (r > 1.6) return new(768, 1280);
        if (Approximately(ratio, 1.6f)) return new(800, 1280);
        if (r >= 1.5) return new(640, 960);
        return squarest;
    }

    /// <summary>The engine's approximate float equality: within a millionth of the larger value, or a few float steps near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
