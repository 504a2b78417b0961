using Corvane.GameFramework;
using Engine;
using Engine.Assets;

/// <summary>
/// Loads the template at <see cref="addressLink"/> the first time it is enabled and places one copy
/// under itself as <see cref="child"/>. Derived loaders build their key at run time in
/// <see cref="Initialize"/>. The template goes back to the catalogue when the loader is destroyed.
/// </summary>
public class GameObjLoader : Component
{
    public string addressLink = "";
    protected AssetHandle<GameObject>? gameObjecHandleOperation;
    protected bool isLoaded;
    public GameObject? child;

    public bool IsLoaded => isLoaded;

    protected override void OnEnable()
    {
        if (isLoaded) return;
        isLoaded = true;
        Initialize();
        if (string.IsNullOrEmpty(addressLink) || gameObjecHandleOperation is { IsValid: true }) return;
        var handle = Catalog.LoadAsync<GameObject>(addressLink);
        gameObjecHandleOperation = handle;
        handle.Completed += OnLoadedDone;
    }

    public virtual void OnLoadedDone(AssetHandle<GameObject> handle)
    {
        if (!IsAlive || !GameObject.IsAlive || gameObjecHandleOperation is not { IsValid: true }) return;
        if (handle.Status == AssetStatus.Succeeded && handle.Result != null)
            child = GameObject.Instantiate(handle.Result, GameObject);
    }

    protected override void OnDestroy()
    {
        if (gameObjecHandleOperation is { IsValid: true }) gameObjecHandleOperation.Release();
    }

    /// <summary>Sets <see cref="addressLink"/> in derived loaders; empty here.</summary>
    public virtual void Initialize() { }
}
