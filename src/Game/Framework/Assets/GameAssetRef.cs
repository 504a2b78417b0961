using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;

/// <summary>
/// The shared icons of the screens (language flags, the coin, boosters, avatars, hint pictures, combo
/// banners) as catalogue references, handed out through one cache of sprite loads keyed by short texts
/// ("b3", "a12", "g"). One load per key however many screens show it.
///
/// Every request is made on behalf of a holder (the screen asking; screens that name none share one
/// anonymous holder). <see cref="Release(object?)"/> drops only that holder's claims, and a finished load
/// goes back to the catalogue once nobody holds it, so closing one screen never takes an icon from
/// another screen that still shows it.
/// </summary>
public sealed class GameAssetRef : DataAsset
{
    public const string AssetName = "GameAssetRef";

    /// <summary>The claims of requests that named no holder.</summary>
    static readonly object Anonymous = new();

    readonly Dictionary<string, AssetHandle<Sprite>> cachedOperation = new(StringComparer.Ordinal);
    readonly Dictionary<string, HashSet<object>> holders = new(StringComparer.Ordinal);

    public AssetRef<Sprite>?[]? langOnIcons;
    public AssetRef<Sprite>? goldIcon;
    public AssetRef<Sprite>?[]? boosterIcons;
    public AssetRef<Sprite>?[]? avatars;
    public AssetRef<Sprite>?[]? hints;
    public AssetRef<Sprite>?[]? cheerTexts;
    public AssetRef<GameObject>?[]? leaveGreenParticles;

    /// <summary>The game's own icons of the "Icons/" catalogue, and the floor's two leaf sets.</summary>
    public GameAssetRef()
    {
        langOnIcons = Icons("flag_en", "flag_vi", "flag_es", "flag_pt");
        goldIcon = new AssetRef<Sprite>("Icons/coin");
        boosterIcons = Icons("booster_magnet", "booster_undo", "booster_timer", "booster_fan", "booster_add_slot", "booster_thunder",
            "revive_clean", "revive_clock");
        avatars = Icons(Enumerable.Range(0, IconArt.AvatarCount).Select(i => "avatar_" + i).ToArray());
        hints = Icons(IconArt.HintIds.ToArray());
        cheerTexts = Icons(IconArt.CheerRibbons.ToArray());
        leaveGreenParticles = new AssetRef<GameObject>?[] { new(FloorArt.HomeLeavesKey), new(FloorArt.GameplayLeavesKey) };
    }

    static AssetRef<Sprite>?[] Icons(params string[] ids) => ids.Select(id => (AssetRef<Sprite>?)new AssetRef<Sprite>("Icons/" + id)).ToArray();

    /// <summary>The shared instance.</summary>
    public static GameAssetRef Shared => DataAssets.Load<GameAssetRef>(AssetName)!;

    /// <summary>How many holders claim the load cached under a key (0 when none or not cached).</summary>
    public int HolderCount(string key) => holders.TryGetValue(key, out var set) ? set.Count : 0;

    public bool IsCached(string key) => cachedOperation.ContainsKey(key);

    public void GetLanguageSpriteOn(int index, Action<AssetHandle<Sprite>>? callback, object? holder = null) =>
        AddCachedOperator(langOnIcons, index, "l_On{0}", callback, holder);

    public void GetBoosterIcon(int index, Action<AssetHandle<Sprite>>? callback, object? holder = null) =>
        AddCachedOperator(boosterIcons, index, "b{0}", callback, holder);

    public void GetAvatarIcon(int index, Action<AssetHandle<Sprite>>? callback, object? holder = null) =>
        AddCachedOperator(avatars, index, "a{0}", callback, holder);

    public void GetHintIcon(int index, Action<AssetHandle<Sprite>>? callback, object? holder = null) =>
        AddCachedOperator(hints, index, "hint_{0}", callback, holder);

    public void GetCheerText(int index, Action<AssetHandle<Sprite>>? callback, object? holder = null) =>
        AddCachedOperator(cheerTexts, index, "cheer_{0}", callback, holder);

    /// <summary>The coin icon, cached under "g".</summary>
    public void GetGoldIcon(Action<AssetHandle<Sprite>>? callback, object? holder = null)
    {
        const string key = "g";
        if (FromCache(key, callback, holder)) return;
        if (goldIcon == null) return;
        var handle = StartLoad(goldIcon);
        if (handle == null) return;
        Deliver(handle, callback);
        Store(key, handle, holder);
    }

    /// <summary>The effect template at <paramref name="id"/>; the first one for an index out of range.</summary>
    public AssetRef<GameObject>? GetLeaveGreenParticle(int id)
    {
        var list = leaveGreenParticles;
        if (list == null || list.Length == 0) return null;
        return id >= 0 && id < list.Length ? list[id] : list[0];
    }

    void AddCachedOperator(AssetRef<Sprite>?[]? array, int index, string idFormat, Action<AssetHandle<Sprite>>? callback, object? holder)
    {
        // an empty list has no index 0 to fall back on either: it counts as no list
        if (array == null || array.Length == 0) return;
        if (index < 0 || index >= array.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "====[AssetRef|{0}]=====Index {1} is out of bound {2}. Reset to default!",
                Format(idFormat, index), index, array.Length));
            index = 0;
        }
        string key = Format(idFormat, index);
        if (FromCache(key, callback, holder)) return;

        var reference = array[index];
        if (reference == null)
        {
            Log.Error("====[AssetRef]" + $"no icon reference at {key}");
            return;
        }
        var handle = StartLoad(reference);
        if (handle == null) return;
        Deliver(handle, callback);
        Store(key, handle, holder);
    }

    static string Format(string idFormat, int index) => string.Format(CultureInfo.InvariantCulture, idFormat, index);

    /// <summary>Serves a cached key: a load still running calls back when it ends, a finished one at once.</summary>
    bool FromCache(string key, Action<AssetHandle<Sprite>>? callback, object? holder)
    {
        if (!cachedOperation.TryGetValue(key, out var cached)) return false;
        if (cached.IsValid && !cached.IsDone) cached.Completed += callback;
        else callback?.Invoke(cached);
        Claim(key, holder);
        return true;
    }

    /// <summary>The reference's own load; the one it still holds when it refuses a second; none when it has none.</summary>
    static AssetHandle<Sprite>? StartLoad(AssetRef<Sprite> reference)
    {
        AssetHandle<Sprite>? handle = null;
        try
        {
            handle = reference.LoadAssetAsync();
        }
        catch (Exception e)
        {
            Log.Error("====[AssetRef]" + e.Message);
            if (reference.IsValid() && reference.IsDone) handle = reference.OperationHandle;
        }
        if (handle is not { IsValid: true }) handle = reference.OperationHandle;
        return handle is { IsValid: true } ? handle : null;
    }

    static void Deliver(AssetHandle<Sprite> handle, Action<AssetHandle<Sprite>>? callback)
    {
        if (handle.IsDone) callback?.Invoke(handle);
        else handle.Completed += callback;
    }

    void Store(string key, AssetHandle<Sprite> handle, object? holder)
    {
        cachedOperation[key] = handle;
        Claim(key, holder);
    }

    void Claim(string key, object? holder)
    {
        if (!holders.TryGetValue(key, out var set)) holders[key] = set = new HashSet<object>(ReferenceEqualityComparer.Instance);
        set.Add(holder ?? Anonymous);
    }

    /// <summary>
    /// Drops the claims of <paramref name="holder"/> (of the anonymous holder when null). Loads nobody claims
    /// any more go back to the catalogue when finished and leave the cache; one still loading stays cached
    /// (its callbacks still run) and goes at a later release; released handles are forgotten.
    /// </summary>
    public void Release(object? holder = null)
    {
        var who = holder ?? Anonymous;
        foreach (var set in holders.Values) set.Remove(who);
        foreach (var key in cachedOperation.Keys.ToArray())
        {
            var handle = cachedOperation[key];
            bool held = HolderCount(key) > 0;
            if (handle.IsValid && (held || !handle.IsDone)) continue;
            if (handle.IsValid) handle.Release();
            cachedOperation.Remove(key);
            holders.Remove(key);
        }
    }
}
