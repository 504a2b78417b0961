using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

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
