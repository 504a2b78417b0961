/*
 * Start requests the festival's "Pattern" image data, and the completion callback wraps it in a
 * new Sprite for the image. With no config or no Image to draw on, nothing is requested. The
 * handle is kept until OnDestroy, and a handle already held stops a second load.
 */
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>The festival's background pattern on a raw image, loaded once when it starts.</summary>
public class Pattern : Component
{
    public Image? pattern;
    AssetHandle<ImageData>? patternSpriteOperation;

    protected override void Start()
    {
        pattern ??= GetComponent<Image>();
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (pattern == null || config == null || patternSpriteOperation != null) return;
        var key = GameEventArt.Key(config.Festival, "Pattern");
        var handle = Catalog.LoadAsync<ImageData>(key);
        patternSpriteOperation = handle;
        handle.Completed += h =>
        {
            // The image may have been destroyed during the load, so it is checked again here.
            if (h.Status != AssetStatus.Succeeded || h.Result == null || !Alive(pattern)) return;
            pattern!.Color = Color32.White;
            pattern.Sprite = new Sprite(key, h.Result);
        };
    }

    protected override void OnDestroy()
    {
        if (patternSpriteOperation is { IsValid: true }) patternSpriteOperation.Release();
    }
}
