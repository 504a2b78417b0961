/*
 * Stores a colour as four bytes and converts it to and from a vector of 0..1 floats, which is
 * where Lerp mixes before rounding back to bytes.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Each cast keeps only the low byte, so 0xFF8000 gives R 255, G 128, B 0, and bits above the
    /// low 24 are dropped.
    /// </summary>
    public static Color32 FromHex(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static Color32 FromVector4(Vector4 v) => new(
        (byte)Math.Clamp(MathF.Round(v.X * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.Y * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.Z * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.W * 255f), 0, 255));

    public static Color32 Lerp(Color32 a, Color32 b, float t) =>
        FromVector4(Vector4.Lerp(a.ToVector4(), b.ToVector4(), Math.Clamp(t, 0f, 1f)));
}
