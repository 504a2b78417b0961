namespace Engine;

public static class DataAssets
{
    static readonly Dictionary<string, DataAsset> Loaded = new();
    static readonly Dictionary<string, Func<DataAsset>> Factories = new();

    static DataAssets() => Runtime.RegisterStaticReset(() =>
    {
        lock (Loaded) Loaded.Clear();
    });

    /// <summary>Registers how to make the asset of a name (otherwise the type's own constructor is used).</summary>
    public static void Register(string name, Func<DataAsset> factory)
    {
        lock (Loaded) Factories[name] = factory;
    }

    /// <summary>The asset of that name, made on first use; null (with an error log) when it has another type.</summary>
    public static T? Load<T>(string name) where T : DataAsset, new()
    {
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(name, out var asset))
            {
                asset = Factories.TryGetValue(name, out var f) ? f() : new T();
                asset.Name = name;
                Loaded[name] = asset;
            }
            if (asset is T t) return t;
            Log.Error($"[DataAssets] '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
    }
}
