using Corvane.GameFramework;
using Engine;

/// <summary>
/// The level's pools by name: one <see cref="GameObjectPool"/> per asset name, made on its first request
/// from the template the asset manager loads under that name; every tile kind shares the one tile
/// template. The level gives objects back under their own name, so an object's name is its return address.
/// </summary>
public sealed class GamePool : Component
{
    /// <summary>The key of the template all tile kinds share.</summary>
    public const string tileNamePrefix = "Morvela";

    readonly Dictionary<string, GameObjectPool> poolsDict = new(StringComparer.Ordinal);

    public bool HasPool(string poolName) => poolName != null && poolsDict.ContainsKey(poolName);

    public async Task<T?> Get<T>(string poolName, Transform? parentTransf = null, bool isTile = false) where T : class
    {
        var pool = await GetPool(poolName, parentTransf, isTile);
        return pool?.Get<T>();
    }

    /// <summary>A copy of the pool's object itself (an effect's root has no component of its own to ask for).</summary>
    public async Task<GameObject?> GetObject(string poolName, Transform? parentTransf = null, bool isTile = false)
    {
        var pool = await GetPool(poolName, parentTransf, isTile);
        return pool?.Get();
    }

    public async Task<T?> GetActiveAt<T>(string poolName, int index) where T : class
    {
        var pool = await GetPool(poolName, null, false);
        return pool?.GetActive<T>(index);
    }

    public async Task<int> GetActiveCount(string poolName)
    {
        var pool = await GetPool(poolName, null, false);
        return pool?.ActiveCount ?? 0;
    }

    /// <summary>Deactivates the object at once and gives it to its pool when that is found (in the background).</summary>
    public void Deactive(string poolName, GameObject go)
    {
        if (go == null) return;
        if (go.IsAlive && go.ActiveSelf) go.SetActive(false);
        GiveBack(poolName, go).Forget("[GamePool] giving back " + poolName);
    }

    async Task GiveBack(string poolName, GameObject go)
    {
        var pool = await GetPool(poolName, null, false);
        pool?.Deactive(go);
    }

    /// <summary>Empties every pool; the names stay registered, each with a pool that has no template.</summary>
    public void ClearAll()
    {
        foreach (var pool in poolsDict.Values) pool.ForceClearAll();
    }

    async Task<GameObjectPool?> GetPool(string poolName, Transform? parentTransf, bool isTile)
    {
        if (!IsAlive || !GameObject.IsAlive || string.IsNullOrWhiteSpace(poolName)) return null;
        if (poolsDict.TryGetValue(poolName, out var known)) return known;
        var assets = AssetManager.Instance;
        if (assets == null) return null;

        GameObject? template;
        if (isTile)
        {
            if (!Alive(assets.TilePrefab)) assets.TilePrefab = await assets.GetPrefab(tileNamePrefix);
            template = assets.TilePrefab;
        }
        else template = await assets.GetPrefab(poolName);

        if (!Alive(template) || !IsAlive || !GameObject.IsAlive) return null;
        var pool = new GameObjectPool(template, 1, parentTransf ?? Transform);
        // a request of the same name that finished first keeps the name; this caller's pool goes unregistered
        // and its copies join the registered pool when they are given back by name
        poolsDict.TryAdd(poolName, pool);
        return pool;
    }
}
