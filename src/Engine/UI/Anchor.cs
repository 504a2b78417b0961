using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a rectangle hangs in its parent: anchor min and max (fractions of the parent, (0,0) its
/// bottom-left, (1,1) its top-right) and the pivot it scales and rotates around. The presets cover
/// the usual mobile layouts: fixed-size corners and edges, and stretched bars.
/// </summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    static Anchor Point(float x, float y) => new(new(x, y), new(x, y), new(x, y));

    public static readonly Anchor TopLeft = Point(0, 1);
    public static readonly Anchor Top = Point(0.5f, 1);
    public static readonly Anchor TopRight = Point(1, 1);
    public static readonly Anchor Left = Point(0, 0.5f);
    public static readonly Anchor Center = Point(0.5f, 0.5f);
    public static readonly Anchor Right = Point(1, 0.5f);
    public static readonly Anchor BottomLeft = Point(0, 0);
    public static readonly Anchor Bottom = Point(0.5f, 0);
    public static readonly Anchor BottomRight = Point(1, 0);

    /// <summary>Fills the parent; size and offsets then shrink or grow it from the parent's edges.</summary>
    public static readonly Anchor Stretch = new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f));
    public static readonly Anchor StretchTop = new(new(0, 1), new(1, 1), new(0.5f, 1));
    public static readonly Anchor StretchBottom = new(new(0, 0), new(1, 0), new(0.5f, 0));
    public static readonly Anchor StretchMiddle = new(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f));
    public static readonly Anchor StretchLeft = new(new(0, 0), new(0, 1), new(0, 0.5f));
    public static readonly Anchor StretchRight = new(new(1, 0), new(1, 1), new(1, 0.5f));
    public static readonly Anchor StretchCenter = new(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f));

    public bool StretchesX => Min.X != Max.X;
    public bool StretchesY => Min.Y != Max.Y;
}
