using System.Numerics;

namespace Engine.UI;

/// <summary>Nine placements of content in a box: for children of layout groups.</summary>
public enum Alignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

internal static class AlignmentMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float X(Alignment a) => (int)a % 3 * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float YFromTop(Alignment a) => (int)a / 3 * 0.5f;
}
