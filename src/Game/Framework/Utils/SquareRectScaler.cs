using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Makes its element a square as tall as the canvas, once: the first frame it is active. Later changes
/// of the canvas size leave it as it is.
/// </summary>
public sealed class SquareRectScaler : Component
{
    RectTransform? _rect;
    /// <summary>The canvas height the square was made with; -1 until then.</summary>
    public float deltaHeight = -1f;

    protected override void Update()
    {
        if (deltaHeight != -1f) return;
        var mapper = PositionMapper.Instance;
        if (mapper == null) return;
        _rect ??= RectTransform.Of(GameObject);
        float height = mapper.GetCanvasSizeDelta().Y;
        deltaHeight = height;
        _rect.SetSizeWithCurrentAnchors(Axis.Horizontal, height);
        _rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}
