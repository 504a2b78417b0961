using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// A flyer manager's pools, one per kind (the index of the row it was made from), made once from the
/// manager's table. A kind past the table, or a row without a template, has no pool.
/// </summary>
public sealed class FlyerPools
{
    GameObjectPool?[] pools = Array.Empty<GameObjectPool?>();

    public bool IsInitialized { get; private set; }

    /// <summary>Makes the pools, once; a table that is still empty leaves them to a later call.</summary>
    public void Initialize(IReadOnlyList<FlyerPoolRow?> rows, Transform owner)
    {
        if (IsInitialized || rows.Count == 0) return;
        pools = new GameObjectPool?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row?.prefab == null) continue;
            pools[i] = new GameObjectPool(row.prefab, row.defaultSize, row.parent ?? owner);
        }
        IsInitialized = true;
    }

    public bool Has(int kind) => IsInitialized && kind >= 0 && kind < pools.Length && pools[kind] != null;

    /// <summary>A copy of that kind taken from its pool; none before the pools exist or for a kind without one.</summary>
    public T? Get<T>(int kind) where T : class => Has(kind) ? pools[kind]!.Get<T>() : null;

    /// <summary>Back to its kind's pool; a copy of a kind without one is only switched off.</summary>
    public void Return(GameObject go, int kind)
    {
        if (Has(kind)) pools[kind]!.Deactive(go);
        else if (go.IsAlive && go.ActiveSelf) go.SetActive(false);
    }

    /// <summary>Copies of a kind out of the pool now; -1 when the kind has no pool.</summary>
    public int ActiveCount(int kind) => Has(kind) ? pools[kind]!.ActiveCount : -1;

    /// <summary>Every copy out of every pool, latest first.</summary>
    public IEnumerable<T> Active<T>() where T : class
    {
        foreach (var pool in pools)
        {
            if (pool == null) continue;
            for (int i = pool.ActiveCount - 1; i >= 0; i--)
                if (pool.GetActive<T>(i) is { } item) yield return item;
        }
    }
}
