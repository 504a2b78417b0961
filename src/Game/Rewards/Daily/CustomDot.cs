/*
 * Shows a dot's state by swapping its image between sprites[0], inactive, and sprites[1], active,
 * and reads the state back by comparing the shown sprite.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>One page dot: the active or the inactive sprite.</summary>
public class CustomDot : Component
{
    public Image? content;
    public Sprite?[] sprites = new Sprite?[2];

    protected override void Awake() => content ??= GetComponent<Image>();

    public virtual void SetActive(bool isActive)
    {
        // With one sprite both states show sprites[0]; with none the image is cleared.
        if (content != null) content.Sprite = sprites.Length > 1 && isActive ? sprites[1] : sprites.Length > 0 ? sprites[0] : null;
    }

    public bool IsShownActive => content != null && sprites.Length > 1 && ReferenceEquals(content.Sprite, sprites[1]);
}
