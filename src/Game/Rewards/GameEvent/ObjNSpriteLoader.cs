/*
 * Two loads run side by side and finish in either order: Initialize requests the picture, while
 * OnLoadedDone reacts to the placed object and starts PutSprite. They meet in the sprite field,
 * which the load callback fills and PutSprite polls once a frame until it can dress the child's
 * Image.
 */
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>Places the festival object and puts the festival's picture (its "icon_popup" unless told otherwise) on the object's image.</summary>
public class ObjNSpriteLoader : GameEventLoader
{
    public string spriteName = "icon_popup";
    AssetHandle<Sprite>? spriteOperator;
    Sprite? sprite;

    public override void Initialize()
    {
        base.Initialize();
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (config == null) return;
        var handle = Catalog.LoadAsync<Sprite>(GameEventArt.Key(config.Festival, spriteName));
        spriteOperator = handle;
        handle.Completed += h =>
        {
            if (IsAlive && h.Status == AssetStatus.Succeeded && h.IsValid) sprite = h.Result;
        };
    }

    public override void OnLoadedDone(AssetHandle<GameObject> handle)
    {
        base.OnLoadedDone(handle);
        if (child == null) return;
        PutSprite().Forget("[ObjNSpriteLoader] festival picture");
    }

    async Task PutSprite()
    {
        while (sprite == null)
        {
            // Checked on each pass because the object can be destroyed while the picture is still
            // loading; this ends the wait.
            if (!IsAlive || !GameObject.IsAlive || child == null || !child.IsAlive) return;
            await Tasks.WaitForEndOfFrame();
        }
        if (child?.GetComponent<Image>() is { } image)
        {
            image.Color = Color32.White;
            image.Sprite = sprite;
        }
    }

    protected override void OnDestroy()
    {
        // The handle stays held until here because the image goes on showing its sprite.
        if (spriteOperator is { IsValid: true }) spriteOperator.Release();
        base.OnDestroy();
    }
}
