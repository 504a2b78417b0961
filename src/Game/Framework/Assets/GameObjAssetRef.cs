using Corvane.GameFramework;
using Engine;
using Engine.Assets;

/// <summary>
/// Loads the template its reference names when it starts and places one copy under itself, at its own
/// position, keeping the template's world rotation and scale. Gives the template back when destroyed
/// (the copy goes with this object).
/// </summary>
public class GameObjAssetRef : Component
{
    public AssetRef<GameObject>? gameObjectRef;
    AssetHandle<GameObject>? gameObjecHandleOperation;

    /// <summary>The copy placed, once the load has succeeded.</summary>
    public GameObject? Copy { get; private set; }

    protected override void Start()
    {
        if (gameObjectRef == null || !gameObjectRef.RuntimeKeyIsValid() || gameObjecHandleOperation is { IsValid: true }) return;
        var handle = gameObjectRef.StartLoad();
        gameObjecHandleOperation = handle;
        handle.Completed += OnLoaded;
    }

    void OnLoaded(AssetHandle<GameObject> handle)
    {
        if (!IsAlive || !GameObject.IsAlive || !ReferenceEquals(handle, gameObjecHandleOperation) || !handle.IsValid) return;
        if (handle.Status != AssetStatus.Succeeded || handle.Result == null) return;
        var copy = GameObject.Instantiate(handle.Result);
        copy.SetParent(GameObject, worldPositionStays: true);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Copy = copy;
    }

    protected override void OnDestroy()
    {
        if (gameObjecHandleOperation is { IsValid: true }) gameObjecHandleOperation.Release();
        gameObjecHandleOperation = null;
    }
}
