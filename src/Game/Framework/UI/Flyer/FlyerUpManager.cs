using System.Numerics;
using Corvane.GameFramework;

/// <summary>
/// Shows the small "+N" that rises from a booster's icon when a pack grants it: one pool of counters per
/// kind (the table's index is the <c>FlyerUpType</c>), a counter taken, risen and given back.
/// </summary>
public sealed class FlyerUpManager : NonPersistentSingleton<FlyerUpManager>
{
    public FlyerUpPrefab[] flyerUpPrefabs = Array.Empty<FlyerUpPrefab>();
    readonly FlyerPools flyerUpsPool = new();

    public bool IsInitialized => flyerUpsPool.IsInitialized;

    protected override void Start() => Initialize();

    /// <summary>Makes the pools, once. A manager whose table has not been set yet waits for it.</summary>
    public void Initialize() => flyerUpsPool.Initialize(flyerUpPrefabs, Transform);

    /// <summary>Shows "+" <paramref name="totalAmount"/> rising from a canvas point; nothing before the pools exist or for a kind past them.</summary>
    public void SpawnAt(Vector3 fromPos, int flyerType, int totalAmount, Action? reachDestinationCallback)
    {
        var item = flyerUpsPool.Get<FlyerUpItem>(flyerType);
        if (item == null) return;
        item.SetType(flyerType);
        item.SetPosition(fromPos);
        item.SetValue(totalAmount);
        item.returnPoolEvent = ReturnFlyer;
        item.reachDestinationEvent = reachDestinationCallback;
        item.SendOff();
    }

    public void SpawnAt(Vector2 fromPos, int flyerType, int totalAmount, Action? reachDestinationCallback) =>
        SpawnAt(new Vector3(fromPos, 0f), flyerType, totalAmount, reachDestinationCallback);

    public void ReturnFlyer(FlyerUpItem item, int flyerUpType)
    {
        if (item != null) flyerUpsPool.Return(item.GameObject, flyerUpType);
    }

    /// <summary>Counters of a kind showing now; -1 when the kind has no pool.</summary>
    public int GetActiveCount(int flyerUpType) => flyerUpsPool.ActiveCount(flyerUpType);
}
