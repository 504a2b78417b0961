using System.Numerics;
using Corvane.GameFramework;
using Engine.UI;

/// <summary>
/// Shows the small "+N" that rises from a booster's icon when a pack grants it: one pool of counters per
/// kind (the table's index is the <c>FlyerUpType</c>), a counter taken, risen and given back.
/// </summary>
public sealed class FlyerUpManager : NonPersistentSingleton<FlyerUpManager>
{
    public FlyerUpPrefab[] flyerUpPrefabs = Array.Empty<FlyerUpPrefab>();
    GameObjectPool?[] flyerUpsPool = Array.Empty<GameObjectPool?>();
    bool isInit;

    public bool IsInitialized => isInit;

    protected override void Start() => Initialize();

    /// <summary>Makes the pools, once. A manager whose table has not been set yet waits for it.</summary>
    public void Initialize()
    {
        if (isInit || flyerUpPrefabs.Length == 0) return;
        flyerUpsPool = new GameObjectPool?[flyerUpPrefabs.Length];
        for (int i = 0; i < flyerUpPrefabs.Length; i++)
        {
            var row = flyerUpPrefabs[i];
            if (row?.prefab == null) continue;
            flyerUpsPool[i] = new GameObjectPool(row.prefab, row.defaultSize, row.parent ?? Transform);
        }
        isInit = true;
    }

    /// <summary>Shows "+" <paramref name="totalAmount"/> rising from a canvas point; nothing before the pools exist or for a kind past them.</summary>
    public void SpawnAt(Vector3 fromPos, int flyerType, int totalAmount, Action? reachDestinationCallback)
    {
        if (!isInit || flyerType < 0 || flyerType >= flyerUpsPool.Length) return;
        var item = flyerUpsPool[flyerType]?.Get<FlyerUpItem>();
        if (item == null) return;
        item.SetType(flyerType);
        item.SetPosition(fromPos);
        item.SetValue(totalAmount);
        item.returnPoolEvent = ReturnFlyer;
        item.reachDestinationEvent = reachDestinationCallback;
        item.AllowFly();
        RectTransform.Of(item.GameObject).SetAsLastSibling();
        if (item.GameObject.ActiveSelf) item.TriggerFly();
        else item.GameObject.SetActive(true);
    }

    public void SpawnAt(Vector2 fromPos, int flyerType, int totalAmount, Action? reachDestinationCallback) =>
        SpawnAt(new Vector3(fromPos, 0f), flyerType, totalAmount, reachDestinationCallback);

    public void ReturnFlyer(FlyerUpItem item, int flyerUpType)
    {
        if (item == null) return;
        if (flyerUpType >= 0 && flyerUpType < flyerUpsPool.Length && flyerUpsPool[flyerUpType] != null) flyerUpsPool[flyerUpType]!.Deactive(item.GameObject);
        else if (item.GameObject.IsAlive && item.GameObject.ActiveSelf) item.GameObject.SetActive(false);
    }

    /// <summary>Counters of a kind showing now; -1 when the kind has no pool.</summary>
    public int GetActiveCount(int flyerUpType) =>
        flyerUpType >= 0 && flyerUpType < flyerUpsPool.Length && flyerUpsPool[flyerUpType] != null ? flyerUpsPool[flyerUpType]!.ActiveCount : -1;
}
