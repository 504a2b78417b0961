using System.Numerics;

namespace Engine.UI;

/// <summary>The sizes an element asks of a layout along one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    public static readonly LayoutSizes None = new(0, 0, 0);
}

/// <summary>Something with a size of its own that layout groups and size fitters ask for (texts, images, groups).</summary>
public interface ILayoutElement
{
    /// <summary>Sizes along one axis; for the vertical axis, <paramref name="width"/> is the width it will get.</summary>
    LayoutSizes GetLayoutSizes(Axis axis, float width);
}
