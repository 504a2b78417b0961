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

/// <summary>
/// Puts a sprite into the object's UI image every time it is enabled while it holds none (unless
/// <see cref="loadManual"/>), and empties the image again when the load is given back: on a failed load,
/// on request, on disable with <see cref="releaseOnDisable"/>, and when destroyed.
/// </summary>
public class SpriteRefImageLoader : Component
{
    public AssetRef<Sprite>? spriteReference;
    public bool shouldResetAlpha = true;
    public bool loadManual;
    public bool releaseOnDisable;
    public Image? image;
    AssetHandle<Sprite>? spriteLoadingOperation;

    public AssetRef<Sprite>? SpriteReference { get => spriteReference; set => spriteReference = value; }
    public AssetHandle<Sprite>? LoadSpriteOperation => spriteLoadingOperation;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        if (!loadManual) LoadSprite();
    }

    public void LoadManual()
    {
        if (loadManual) LoadSprite();
    }

    /// <summary>Starts a load only while none is held.</summary>
    public void LoadSprite()
    {
        if (!CanLoadSprite() || spriteReference == null || !spriteReference.RuntimeKeyIsValid()) return;
        var handle = spriteReference.StartLoad();
        spriteLoadingOperation = handle;
        handle.Completed += OnLoaded;
    }

    void OnLoaded(AssetHandle<Sprite> handle)
    {
        if (!ReferenceEquals(handle, spriteLoadingOperation) || !handle.IsValid) return;
        if (handle.Status != AssetStatus.Succeeded)
        {
            ReleaseSpriteLoadingOperation();
            return;
        }
        if (!IsAlive) return;
        if (!Alive(image)) image = GetComponent<Image>();
        if (image == null) return;
        image.Sprite = handle.Result;
        if (shouldResetAlpha) image.Color = Color32.White;
    }

    public bool IsLoadingDone() => spriteLoadingOperation is { IsValid: true, IsDone: true };

    public bool CanLoadSprite() => spriteLoadingOperation is not { IsValid: true };

    /// <summary>Empties the image (no sprite, transparent) and gives the load back; the loader can load again.</summary>
    public void ReleaseSpriteLoadingOperation()
    {
        if (spriteLoadingOperation is not { IsValid: true }) return;
        if (Alive(image))
        {
            image!.Sprite = null;
            image.Color = Color32.Clear;
        }
        spriteLoadingOperation.Release();
        spriteLoadingOperation = null;
    }

    protected override void OnDisable()
    {
        if (releaseOnDisable) ReleaseSpriteLoadingOperation();
    }

    protected override void OnDestroy() => ReleaseSpriteLoadingOperation();
}
