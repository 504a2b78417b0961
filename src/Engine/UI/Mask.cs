using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Clips the element's descendants (drawing and the pointer) to its rectangle, as scroll views need.</summary>
public sealed class Mask : Component
{
    internal RectTransform? Rt;

    /// <summary>Whether the element's own graphic still draws (false: it only clips).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    protected internal override void OnEnable()
    {
        Rt = RectTransform.Of(GameObject);
        Rt.Mask = this;
        Rt.MarkLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        if (Rt != null && Rt.Mask == this) Rt.Mask = null;
        Rt?.MarkLayoutDirty();
    }
}
