using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The keyed asset catalogue: templates ("prefabs"), textures, sprites, sprite atlases, meshes and text
/// registered under keys as builder functions, built on first load and shared by every user.
///
/// Loads and instantiations always complete on a later frame than the call that started them (game code
/// relies on this), through the returned <see cref="AssetHandle{T}"/>. Each successful load holds one
/// reference until it is released; a copy made by <see cref="InstantiateAsync"/> holds one until it is
/// destroyed or given to <see cref="ReleaseInstance"/>. An asset nothing holds is dropped and built again
/// on its next load.
///
/// Keys may come from outside text (remote configuration, tables): they are only ever looked up here and
/// never become file paths. Text files are registered by the game from a fixed list and read from the data
/// folder only. Registrations belong to the running engine and are forgotten when it restarts.
/// </summary>
public static class Catalog
{
    sealed class Entry
    {
        public required string Key;
        public required Func<object> Build;
        public required string KindName;
        public bool IsTemplate;
        public object? Asset;
        public Sprite? SpriteView; // an image registered as a texture, served as a whole-image sprite
        public int References;
        public readonly List<AssetHandle> Holders = new();
    }

    sealed record Pending(AssetHandle Handle, Type Wanted, GameObject? Parent, bool HasParent, bool Instantiate);

    static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    static List<Pending> _pending = new();
    static List<Pending> _due = new();
    static readonly List<(AssetHandle Handle, Delegate Callback, int Frame)> Late = new();
    static readonly Dictionary<GameObject, (AssetHandle Handle, Entry Entry)> Instances = new(ReferenceEqualityComparer.Instance);
    static readonly List<GameObject> Dead = new();
    static Runtime? _installedOn;
    static GameObject? _templateParent;

    static Catalog() => Runtime.RegisterStaticReset(Forget);

    static void Forget()
    {
        foreach (var e in Entries.Values)
            foreach (var h in e.Holders) h.IsValid = false;
        foreach (var (h, _) in Instances.Values) h.IsValid = false;
        Entries.Clear();
        _pending.Clear();
        _due.Clear();
        Late.Clear();
        Instances.Clear();
        _installedOn = null;
        _templateParent = null;
    }

    // ---------------------------------------------------------------- registration

    /// <summary>
    /// Registers a template built once, on its first load, by <paramref name="build"/>. The built object is
    /// kept inactive under <see cref="TemplateParent"/> (across scene loads); its components never run there.
    /// A builder that creates its root under <see cref="TemplateParent"/> keeps even Awake from running.
    /// </summary>
    public static void RegisterTemplate(string key, Func<GameObject> build) => Add(key, build, "template", isTemplate: true);

    public static void RegisterTexture(string key, Func<ImageData> build) => Add(key, build, "texture");
    public static void RegisterSprite(string key, Func<Sprite> build) => Add(key, build, "sprite");
    public static void RegisterAtlas(string key, Func<SpriteAtlas> build) => Add(key, build, "sprite atlas");
    public static void RegisterMesh(string key, Func<MeshData> build) => Add(key, build, "mesh");
    public static void RegisterText(string key, Func<string> build) => Add(key, build, "text");

    /// <summary>Any other kind of asset (data assets, tables).</summary>
    public static void Register<T>(string key, Func<T> build) where T : class => Add(key, build, typeof(T).Name);

    /// <summary>
    /// Registers a text file of the data folder under a key; it is read on each first load. A path that
    /// would leave the data folder is refused (error log, false) and nothing is registered.
    /// </summary>
    public static bool RegisterTextFile(string key, string relativePath)
    {
        var root = EnginePaths.StreamingAssetsPath;
        var full = EnginePaths.SafeJoin(root, relativePath);
        if (full == null)
        {
            Log.Error($"[Catalog] refused text file '{relativePath}' for key '{key}': it is not inside the data folder");
            return false;
        }
        Add(key, () => File.ReadAllText(full), "text");
        return true;
    }

    static void Add(string key, Func<object> build, string kind, bool isTemplate = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(build);
        if (Entries.TryGetValue(key, out var old) && old.Asset != null)
            Log.Warning($"[Catalog] '{key}' registered again while loaded; users keep the old {old.KindName}");
        Entries[key] = new Entry { Key = key, Build = build, KindName = kind, IsTemplate = isTemplate };
        EnsureInstalled();
    }

    public static bool Contains(string key) => key != null && Entries.ContainsKey(SplitAtlasKey(key).Key);

    public static IReadOnlyCollection<string> Keys => Entries.Keys;

    /// <summary>True for a key registered as a template (a copy is made on each instantiation).</summary>
    public static bool IsTemplate(string key) => key != null && Entries.TryGetValue(key, out var e) && e.IsTemplate;

    /// <summary>How many handles and copies hold the asset of a key (0 when not loaded).</summary>
    public static int ReferenceCount(string key) => key != null && Entries.TryGetValue(key, out var e) ? e.References : 0;

    /// <summary>True while the asset of a key is built and held.</summary>
    public static bool IsLoaded(string key) => key != null && Entries.TryGetValue(key, out var e) && e.Asset != null;

    /// <summary>The inactive holder of built templates, kept across scene loads.</summary>
    public static GameObject TemplateParent
    {
        get
        {
            if (EngineObject.Alive(_templateParent)) return _templateParent!;
            var holder = new GameObject("[Catalog templates]");
            holder.SetActive(false);
            GameObject.DontDestroyOnLoad(holder);
            _templateParent = holder;
            return holder;
        }
    }

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Starts loading the asset of a key. "atlasKey[spriteName]" names one sprite of an atlas. A texture
    /// key also loads as a <see cref="Sprite"/> of the whole image, and a sprite key as its <see cref="ImageData"/>.
    /// </summary>
    public static AssetHandle<T> LoadAsync<T>(string key) where T : class
    {
        var h = new AssetHandle<T>(key ?? "");
        Start(new Pending(h, typeof(T), null, false, false));
        return h;
    }

    /// <summary>
    /// Starts making a copy of the template of a key, placed under <paramref name="parent"/> with the
    /// template's local pose (a root of the active scene when null). The copy holds a reference until it is
    /// destroyed or released with <see cref="ReleaseInstance"/> (or its handle's Release).
    /// </summary>
    public static AssetHandle<GameObject> InstantiateAsync(string key, GameObject? parent = null)
    {
        var h = new AssetHandle<GameObject>(key ?? "");
        Start(new Pending(h, typeof(GameObject), parent, parent != null, true));
        return h;
    }

    static void Start(Pending p)
    {
        EnsureInstalled();
        p.Handle.StartFrame = FrameNow;
        _pending.Add(p);
    }

    static int FrameNow => Runtime.Current?.Clock.FrameCount ?? 0;

    /// <summary>A late subscriber of a finished handle hears of it on the next frame.</summary>
    internal static void PostLate(AssetHandle h, Delegate callback)
    {
        EnsureInstalled();
        Late.Add((h, callback, FrameNow));
    }

    static void EnsureInstalled()
    {
        var rt = Runtime.Current;
        if (rt == null || ReferenceEquals(rt, _installedOn)) return;
        _installedOn = rt;
        rt.AddFrameSystem((_, _) => Tick());
    }

    /// <summary>Once a frame: completes what was started on an earlier frame, then counts destroyed copies out.</summary>
    static void Tick()
    {
        int frame = FrameNow;
        if (_pending.Count > 0)
        {
            (_pending, _due) = (_due, _pending);
            _pending.Clear();
            foreach (var p in _due)
            {
                // started this very frame (by an update, or by a completion just now): wait for the next one
                if (p.Handle.StartFrame >= frame) _pending.Add(p);
                else Finish(p);
            }
            _due.Clear();
        }
        if (Late.Count > 0)
        {
            var ready = Late.Where(l => l.Frame < frame).ToArray();
            Late.RemoveAll(l => l.Frame < frame);
            foreach (var (h, cb, _) in ready) h.NotifyLate(cb);
        }
        if (Instances.Count > 0) SweepDestroyedCopies();
    }

    static void Finish(Pending p)
    {
        var h = p.Handle;
        var (baseKey, spriteName) = SplitAtlasKey(h.Key);
        if (!Entries.TryGetValue(baseKey, out var e))
        {
            Log.Error($"[Catalog] no asset with key '{h.Key}'");
            h.Complete(null, new AssetLoadException(h.Key, $"no asset with key '{h.Key}'"));
            return;
        }
        object? asset;
        try
        {
            asset = Resolve(e, p.Wanted, spriteName, h.Key);
        }
        catch (Exception ex)
        {
            var err = ex as AssetLoadException ?? new AssetLoadException(h.Key, $"building '{h.Key}' failed: {ex.Message}", ex);
            Log.Error("[Catalog] " + err.Message);
            h.Complete(null, err);
            return;
        }

        if (p.Instantiate)
        {
            if (p.HasParent && !EngineObject.Alive(p.Parent))
            {
                var err = new AssetLoadException(h.Key, $"the parent of a copy of '{h.Key}' was destroyed before the copy was made");
                Log.Warning("[Catalog] " + err.Message);
                h.Complete(null, err);
                return;
            }
            if (!h.IsValid)
            {
                h.Complete(null, new AssetLoadException(h.Key, $"the copy of '{h.Key}' was released before it was made"));
                return;
            }
            var copy = GameObject.Instantiate((GameObject)asset, p.Parent);
            Hold(e, h);
            Instances[copy] = (h, e);
            h.Complete(copy, null);
            return;
        }

        if (h.IsValid) Hold(e, h); // a handle given up before it ended takes no reference
        h.Complete(asset, null);
    }

    static void Hold(Entry e, AssetHandle h)
    {
        e.References++;
        e.Holders.Add(h);
    }

    /// <summary>The built asset of an entry in the wanted form; builds it on first use.</summary>
    static object Resolve(Entry e, Type wanted, string? spriteName, string fullKey)
    {
        if (e.Asset is GameObject stale && !stale.IsAlive) e.Asset = null; // someone destroyed the template
        if (e.Asset == null)
        {
            var built = e.Build() ?? throw new AssetLoadException(fullKey, $"the builder of '{e.Key}' gave nothing");
            if (e.IsTemplate)
            {
                if (built is not GameObject go) throw new AssetLoadException(fullKey, $"the builder of '{e.Key}' gave no object");
                if (!IsUnder(go, TemplateParent)) go.SetParent(TemplateParent, false);
            }
            e.Asset = built;
        }
        object asset = e.Asset;
        if (spriteName != null)
        {
            if (asset is not SpriteAtlas atlas)
                throw new AssetLoadException(fullKey, $"'{e.Key}' is a {e.KindName}, not a sprite atlas");
            asset = atlas.GetSprite(spriteName)
                    ?? throw new AssetLoadException(fullKey, $"atlas '{e.Key}' has no sprite '{spriteName}'");
        }
        if (wanted.IsInstanceOfType(asset)) return asset;
        if (wanted == typeof(Sprite) && asset is ImageData img) return e.SpriteView ??= new Sprite(e.Key, img);
        if (wanted == typeof(ImageData) && asset is Sprite s) return s.Image;
        throw new AssetLoadException(fullKey, $"'{fullKey}' is a {e.KindName}, not a {wanted.Name}");
    }

    static bool IsUnder(GameObject go, GameObject holder)
    {
        for (var p = go.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, holder)) return true;
        return false;
    }

    static (string Key, string? Sprite) SplitAtlasKey(string key)
    {
        if (key.Length > 2 && key[^1] == ']')
        {
            int open = key.LastIndexOf('[');
            if (open > 0) return (key[..open], key[(open + 1)..^1]);
        }
        return (key, null);
    }

    // ---------------------------------------------------------------- release

    /// <summary>Gives a handle's reference back. Releasing the handle of a copy destroys the copy.</summary>
    public static void Release(AssetHandle handle)
    {
        if (handle == null || !handle.IsValid) return;
        if (handle.ResultObject is GameObject copy && Instances.ContainsKey(copy))
        {
            ReleaseInstance(copy);
            return;
        }
        handle.IsValid = false;
        var (baseKey, _) = SplitAtlasKey(handle.Key);
        if (!Entries.TryGetValue(baseKey, out var e) || !e.Holders.Remove(handle)) return;
        Unhold(e);
    }

    /// <summary>Releases the most recent live handle whose result is <paramref name="asset"/> (release by the loaded object).</summary>
    public static bool Release(object asset)
    {
        if (asset is GameObject go && Instances.ContainsKey(go)) return ReleaseInstance(go);
        foreach (var e in Entries.Values)
            for (int i = e.Holders.Count - 1; i >= 0; i--)
                if (ReferenceEquals(e.Holders[i].ResultObject, asset))
                {
                    Release(e.Holders[i]);
                    return true;
                }
        return false;
    }

    /// <summary>Destroys a copy made by <see cref="InstantiateAsync"/> and gives its reference back; false for other objects.</summary>
    public static bool ReleaseInstance(GameObject instance)
    {
        if (instance == null || !Instances.Remove(instance, out var link)) return false;
        GameObject.Destroy(instance);
        link.Handle.IsValid = false;
        link.Entry.Holders.Remove(link.Handle);
        Unhold(link.Entry);
        return true;
    }

    static void SweepDestroyedCopies()
    {
        Dead.Clear();
        foreach (var go in Instances.Keys)
            if (!go.IsAlive) Dead.Add(go);
        foreach (var go in Dead) ReleaseInstance(go);
    }

    static void Unhold(Entry e)
    {
        e.References = Math.Max(0, e.References - 1);
        if (e.References > 0 || e.Asset == null) return;
        // nothing holds it any more: drop it, it is built again on its next load
        switch (e.Asset)
        {
            case GameObject template: GameObject.Destroy(template); break;
            case ImageData img: GpuResources.Release(img); break;
            case MeshData mesh: GpuResources.Release(mesh); break;
            case Sprite sprite: GpuResources.Release(sprite.Image); break;
            case SpriteAtlas atlas: GpuResources.Release(atlas.Image); break;
        }
        e.Asset = null;
        e.SpriteView = null;
    }
}
