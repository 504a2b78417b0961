using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Interpolation between two values by an eased progress. Progress 0 and 1 give the start and end
/// exactly, so a finished tween sits on its end value; other values (an overshooting ease) extrapolate.
/// </summary>
public static class Interpolate
{
    public static float Float(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    /// <summary>Also a colour as red, green, blue and alpha.</summary>
    public static Vector4 Vector4(Vector4 a, Vector4 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    /// <summary>The shorter way round.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => t == 1f ? b : t == 0f ? a : Quaternion.Slerp(a, b, t);
}
