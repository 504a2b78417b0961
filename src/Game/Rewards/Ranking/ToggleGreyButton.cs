using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Greys or colours a set of images together (a line's dots, a locked badge).</summary>
public class ToggleGreyButton : Component
{
    public Image[] icons = Array.Empty<Image>();
    public float grayScaleAmount = 1f;

    public bool IsColoured { get; private set; } = true;

    public void OnToggle(bool enabled)
    {
        if (icons.Length == 0) return;
        IsColoured = enabled;
        foreach (var icon in icons)
            if (Alive(icon)) icon.GrayscaleAmount = enabled ? 0f : grayScaleAmount;
    }
}
