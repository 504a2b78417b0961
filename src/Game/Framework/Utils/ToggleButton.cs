using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>A switch drawn with two sprites, one for on and one for off (sound, music, haptics).</summary>
public sealed class ToggleButton : Component
{
    public Sprite? toggleOn;
    public Sprite? toggleOff;
    /// <summary>The image that shows the sprites; the one on this object when left empty.</summary>
    public Image? buttonImg;

    public void OnToggle(bool enabled)
    {
        if (!Alive(buttonImg)) buttonImg = GetComponent<Image>();
        if (buttonImg == null) return;
        buttonImg.Sprite = enabled ? toggleOn : toggleOff;
    }
}
