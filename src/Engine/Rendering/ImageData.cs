using System.Numerics;

namespace Engine.Rendering;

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
