/*
 * Loads the live event's item sprite into its image at Start and holds the load's handle until
 * OnDestroy releases it; without an event or an image it loads nothing.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>An icon that shows the live event's item.</summary>
public class EventIcon : IconFlyer
{
    public Image? icon;
    AssetHandle<Sprite>? iconSpriteOperator;

    protected override void Start()
    {
        icon ??= GetComponent<Image>();
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (config == null || icon == null) return;
        iconSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.ItemIconKey(config.ItemName), sprite =>
        {
            // The sprite can arrive after the image is destroyed, so it is dropped then.
            if (!Alive(icon)) return;
            icon.Color = Color32.White;
            icon.Sprite = sprite;
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (iconSpriteOperator is { IsValid: true }) iconSpriteOperator.Release();
    }
}
