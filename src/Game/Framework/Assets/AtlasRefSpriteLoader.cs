using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Puts a sprite of an atlas into the object's world-space sprite drawer when it starts. The engine draws
/// sprites in the world through particle emitters, so that is the drawer it fills (sprite and colour).
/// </summary>
public class AtlasRefSpriteLoader : Component
{
    public AssetRef<Sprite>? spriteAtlas;
    public ParticleEmitter? image;
    AssetHandle<Sprite>? spriteOperation;

    protected override void Start()
    {
        image = GetComponent<ParticleEmitter>();
        if (spriteAtlas == null) return;
        var handle = spriteAtlas.StartLoad();
        spriteOperation = handle;
        handle.Completed += OnLoaded;
    }

    void OnLoaded(AssetHandle<Sprite> handle)
    {
        if (!ReferenceEquals(handle, spriteOperation) || !handle.IsValid) return;
        if (handle.Status != AssetStatus.Succeeded)
        {
            Log.Error("Sprite load failed.");
            return;
        }
        if (!IsAlive || !Alive(image)) return;
        image!.Sprite = handle.Result;
        image.StartColor = Color32.White;
    }

    protected override void OnDestroy()
    {
        if (spriteOperation is not { IsValid: true }) return;
        spriteOperation.Release();
        spriteOperation = null;
        Log.Info("Successfully released sprite load operation.");
    }
}
