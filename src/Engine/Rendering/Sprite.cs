using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of an image, drawn by the UI (and by billboards). Several sprites may share one image
/// (an atlas). Border gives the nine-slice margins in pixels: left, bottom, right, top.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public ImageData Image { get; }
    /// <summary>Pixel rectangle inside the image: x, y (from the top), width, height.</summary>
    public Vector4 Rect { get; }
    /// <summary>Nine-slice margins in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }
    /// <summary>Pivot in 0..1 of the rectangle, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Sprite(string name, ImageData image, Vector4? rect = null)
    {
        Name = name;
        Image = image;
        Rect = rect ?? new Vector4(0, 0, image.Width, image.Height);
    }

    public float Width => Rect.Z;
    public float Height => Rect.W;
    public bool HasBorder => Border != Vector4.Zero;
}
