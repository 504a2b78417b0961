using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Puts a sprite of an atlas ("atlasKey[spriteName]") into the object's UI image when it starts, or
/// when asked with <see cref="loadManual"/> set. The load goes back when released or destroyed.
/// </summary>
public class AtlasRefImageLoader : Component
{
    public AssetRef<Sprite>? spriteAtlas;
    public bool shouldResetAlpha = true;
    public bool loadManual;
    public Image? image;
    AssetHandle<Sprite>? spriteOperation;
    bool loadDone;

    public bool LoadDone => loadDone;
    public AssetRef<Sprite>? SpriteAtlas { get => spriteAtlas; set => spriteAtlas = value; }
    public AssetHandle<Sprite>? LoadSpriteOperation => spriteOperation;

    protected override void Start()
    {
        if (!loadManual) LoadSprite();
    }

    public void LoadManual()
    {
        if (loadManual) LoadSprite();
    }

    /// <summary>Starts the load (giving back an earlier one first, so nothing is held twice) and returns its handle.</summary>
    public AssetHandle<Sprite>? LoadSprite()
    {
        loadDone = false;
        image = GetComponent<Image>();
        if (spriteAtlas == null) return null;
        ReleaseLoadSpriteOperation();
        var handle = spriteAtlas.StartLoad();
        spriteOperation = handle;
        handle.Completed += OnLoaded;
        return handle;
    }

    void OnLoaded(AssetHandle<Sprite> handle)
    {
        if (!ReferenceEquals(handle, spriteOperation) || !handle.IsValid) return; // given back meanwhile
        loadDone = true;
        if (handle.Status != AssetStatus.Succeeded)
        {
            Log.Error("Sprite load failed.");
            return;
        }
        if (!IsAlive || !Alive(image)) return;
        image!.Sprite = handle.Result;
        if (shouldResetAlpha) image.Color = Color32.White;
    }

    public void ReleaseLoadSpriteOperation()
    {
        if (spriteOperation is { IsValid: true }) spriteOperation.Release();
        spriteOperation = null;
    }

    protected override void OnDestroy() => ReleaseLoadSpriteOperation();
}
