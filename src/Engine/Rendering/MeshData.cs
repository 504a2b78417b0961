using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh kept on the CPU side: built by code, used by the renderer (uploaded once, lazily)
/// and by physics (convex hulls). Nothing here touches the GPU, so meshes can be built headless.
/// </summary>
public sealed class MeshData
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colour, multiplied with the material colour and texture. Empty means white.</summary>
    public Color32[] Colors = Array.Empty<Color32>();
    /// <summary>Triangle list, counter-clockwise when seen from outside.</summary>
    public int[] Indices = Array.Empty<int>();

    /// <summary>Set by the renderer when it has uploaded this mesh; opaque to everything else.</summary>
    public object? GpuHandle;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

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

/// <summary>An RGBA image in memory, row 0 at the top. Drawn into by code, uploaded by the renderer.</summary>
public sealed class ImageData
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>Width * Height * 4 bytes, RGBA.</summary>
    public readonly byte[] Rgba;

    /// <summary>Set by the renderer when it has uploaded this image; opaque to everything else.</summary>
    public object? GpuHandle;

    public ImageData(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = c.R; Rgba[i + 1] = c.G; Rgba[i + 2] = c.B; Rgba[i + 3] = c.A;
    }
}
