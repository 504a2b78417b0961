using Engine;
using Engine.Assets;
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// The game's doorway to the keyed asset catalogue for templates, sprites and textures. Keeps one copy of
/// each template it loads, lets only one load of a key run at a time, shares one texture load among all
/// the tiles of a kind and gives back what it holds when the level goes. Placed in a scene, never made
/// on demand; its users test for it.
/// </summary>
public sealed class AssetManager : SingletonMonoNoAutoGen<AssetManager>
{
    /// <summary>A template the scene hands over by name, served before the catalogue is asked.</summary>
    public sealed class PreloadAsset
    {
        public string Name = "";
        public GameObject? prefab;
    }

    /// <summary>One shared texture load and how many users asked for it.</summary>
    public sealed class TextureHandler
    {
        public AssetHandle<ImageData> textureOperation;
        public int sharedCount;

        public TextureHandler(AssetHandle<ImageData> textureOperation, int sharedCount)
        {
            this.textureOperation = textureOperation;
            this.sharedCount = sharedCount;
        }
    }

    public List<PreloadAsset> preloadAssets = new();
    public string SpritePrefix = "Icons/";
    public string PrefabPrefix = "Prefabs/";
    readonly Dictionary<string, GameObject> prefabCached = new(StringComparer.Ordinal);
    readonly List<string> LoadingStats = new();
    /// <summary>The one template of every tile kind; the pool registry fills and reads it.</summary>
    public GameObject? TilePrefab;
    Dictionary<string, TextureHandler>? cachedTextureOperation = new(StringComparer.Ordinal);

    /// <summary>Template keys (prefix included) whose loads are in flight.</summary>
    public IReadOnlyList<string> LoadingKeys => LoadingStats;

    public bool IsPrefabCached(string addressableID) => prefabCached.ContainsKey(PrefabPrefix + addressableID);

    public int CachedPrefabCount => prefabCached.Count;

    /// <summary>The texture handler of a key, null when none is held.</summary>
    public TextureHandler? GetTextureHandler(string id) =>
        cachedTextureOperation != null && cachedTextureOperation.TryGetValue(id, out var h) ? h : null;

    // ---------------------------------------------------------------- templates

    /// <summary>The template of a name: the scene's preload entry, else the catalogue's "Prefabs/" + name; null when it cannot be had.</summary>
    public async Task<GameObject?> GetPrefab(string addressableID)
    {
        foreach (var entry in preloadAssets)
            if (string.Equals(entry.Name, addressableID, StringComparison.Ordinal))
                return entry.prefab;

        string key = PrefabPrefix + addressableID;
        // the in-flight list is the only guard against a second load of the key: wait for the first one
        while (LoadingStats.Contains(key)) await Tasks.WaitForEndOfFrame();
        if (prefabCached.TryGetValue(key, out var cached) && Alive(cached)) return cached;

        LoadingStats.Add(key);
        GameObject? result = null;
        try
        {
            result = await Catalog.LoadAsync<GameObject>(key);
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
        if (result != null) prefabCached[key] = result;
        LoadingStats.Remove(key);
        return result;
    }

    /// <summary>Warms up one template without waiting for it.</summary>
    public void PreloadPrefab(string addressableID)
    {
        string key = PrefabPrefix + addressableID;
        if (prefabCached.ContainsKey(key) || LoadingStats.Contains(key)) return;
        Log.Error("=====Try cached prefab for: " + addressableID);
        GetPrefab(addressableID).Forget("[AssetManager] preloading " + addressableID);
    }

    /// <summary>Gives every cached template back; loads still running add theirs afterwards.</summary>
    public void CleanUpAllCached()
    {
        foreach (var template in prefabCached.Values) Catalog.Release(template);
        prefabCached.Clear();
    }

    // ---------------------------------------------------------------- sprites and other assets

    /// <summary>The sprite "Icons/" + id, or null. Nothing is cached.</summary>
    public async Task<Sprite?> GetSprite(string addressableID)
    {
        try
        {
            return await Catalog.LoadAsync<Sprite>(SpritePrefix + addressableID);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Starts a load of the asset under <paramref name="id"/> as given (no prefix) and hands its handle to
    /// the caller, who releases it when done; <paramref name="OnLoadDone"/> receives the asset on success.
    /// </summary>
    public void LoadAssetAsync<T>(string id, out AssetHandle<T> opertationHandle, Action<T>? OnLoadDone) where T : class
    {
        opertationHandle = Catalog.LoadAsync<T>(id);
        opertationHandle.Completed += h =>
        {
            if (h.Status == AssetStatus.Failed) Log.Error("Load Asset " + id + " failed!!!");
            else if (h.Status == AssetStatus.Succeeded && h.Result != null) OnLoadDone?.Invoke(h.Result);
        };
    }

    // ---------------------------------------------------------------- textures

    /// <summary>Hands <paramref name="callback"/> the one shared load of texture <paramref name="id"/>.</summary>
    public void LoadTexture(string id, Action<AssetHandle<ImageData>>? callback)
    {
        cachedTextureOperation ??= new Dictionary<string, TextureHandler>(StringComparer.Ordinal);
        if (cachedTextureOperation.TryGetValue(id, out var known))
        {
            var h = known.textureOperation;
            if (h.IsValid && !h.IsDone) h.Completed += callback;
            else callback?.Invoke(h);
            known.sharedCount++;
            return;
        }

        AssetHandle<ImageData>? handle = null;
        try
        {
            handle = Catalog.LoadAsync<ImageData>(id);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        if (handle == null || !handle.IsValid) return;
        handle.Completed += callback;
        cachedTextureOperation[id] = new TextureHandler(handle, 1);
    }

    /// <summary>Kept for the tiles' symmetry: counts only ever grow and textures go back in <see cref="ReleaseTextures"/>.</summary>
    public void ReturnTexture(string id) { }

    /// <summary>Gives back every finished texture load; loads still running are kept with their users.</summary>
    public void ReleaseTextures()
    {
        if (cachedTextureOperation == null) return;
        var kept = new List<KeyValuePair<string, TextureHandler>>();
        foreach (var pair in cachedTextureOperation)
        {
            var h = pair.Value.textureOperation;
            if (!h.IsValid) continue;
            if (h.IsDone)
            {
                h.Release();
                continue;
            }
            kept.Add(pair);
        }
        cachedTextureOperation.Clear();
        foreach (var pair in kept) cachedTextureOperation[pair.Key] = pair.Value;
    }
}
