using System.Reflection;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Loads keyed collections (the level and tile-block tables) by their class name: the remote text of
/// that name, else the first built-in source that loads, and keeps each for the rest of the run.
/// Nothing found is not cached, so a later request tries again.
/// </summary>
public class ConfigManagerV2 : MonoSingleton<ConfigManagerV2>
{
    public List<ConfigData> listCofData = new();
    public List<ABTestConfigData> listAbTestCofData = new();
    public readonly Dictionary<string, object> cachedConfig = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Dictionary<string, object>> cachedABTestConfig = new(StringComparer.Ordinal);

    public TCollection? GetConfig<TCollection>(bool fetchDataOnline) where TCollection : class, new()
    {
        var name = typeof(TCollection).Name;
        if (cachedConfig.TryGetValue(name, out var cached)) return cached as TCollection;
        if (fetchDataOnline)
        {
            var remote = FirebaseManager.Instance?.GetStringValueRemoteConfig(name, "") ?? "";
            if (!string.IsNullOrEmpty(remote) && TryCreate<TCollection>(remote, out var fromRemote))
            {
                cachedConfig[name] = fromRemote;
                return fromRemote;
            }
        }
        foreach (var entry in listCofData)
        {
            if (entry.configName != name) continue;
            var built = TakeReadAhead<TCollection>(entry, out var ahead) ? ahead
                : TryCreate<TCollection>(BuiltInText(entry), out var made) ? made : null;
            if (built != null)
            {
                cachedConfig[name] = built;
                return built;
            }
        }
        return null;
    }

    // built-in collections read on workers at the app's start: the block table alone took a first level's
    // load frame 10 ms to parse
    static readonly Dictionary<(string Name, string File), Task<object?>> ReadsAhead = new();

    /// <summary>
    /// Starts reading a built-in collection on a worker; the first <see cref="GetConfig{TCollection}"/>
    /// that would read that file takes it instead (waiting for it if need be). A remote text still wins.
    /// </summary>
    public static void ReadAhead<TCollection>(string textAsset) where TCollection : class, new()
    {
        var source = new ConfigData(typeof(TCollection).Name, textAsset);
        lock (ReadsAhead)
            if (!ReadsAhead.ContainsKey((source.configName, source.textAsset)))
                ReadsAhead[(source.configName, source.textAsset)] = Task.Run<object?>(() => TryCreate<TCollection>(BuiltInText(source), out var made) ? made : null);
    }

    /// <summary>The collection read ahead from this source (null: it did not load), or false when none was.</summary>
    static bool TakeReadAhead<TCollection>(ConfigData entry, out TCollection? collection) where TCollection : class
    {
        collection = null;
        Task<object?>? read;
        lock (ReadsAhead)
            if (!ReadsAhead.Remove((entry.configName, entry.textAsset), out read)) return false;
        collection = read.GetAwaiter().GetResult() as TCollection;
        return true;
    }

    /// <summary>A group's own built-in collection; remote values are not consulted for groups.</summary>
    public TCollection? GetABTestConfig<TCollection>(string ab) where TCollection : class, new()
    {
        var name = typeof(TCollection).Name;
        if (cachedABTestConfig.TryGetValue(ab, out var group) && group.TryGetValue(name, out var cached))
            return cached as TCollection;
        foreach (var g in listAbTestCofData)
        {
            if (g.name != ab || g.listCofData == null || g.listCofData.Count == 0) continue;
            var entry = g.listCofData.FirstOrDefault(e => e.configName == name);
            if (entry == null) continue;
            // a broken entry ends this group's walk; the next group of the same name may still answer
            if (!TryCreate<TCollection>(BuiltInText(entry), out var built)) continue;
            if (!cachedABTestConfig.TryGetValue(ab, out group)) cachedABTestConfig[ab] = group = new Dictionary<string, object>(StringComparer.Ordinal);
            group[name] = built;
            return built;
        }
        return null;
    }

    static string BuiltInText(ConfigData entry) =>
        string.IsNullOrEmpty(entry.textAsset) ? "" : CommonUtils.LoadTextFileFromStreamingAsset(entry.textAsset);

    /// <summary>Makes a collection and hands it the text through its "LoadData"; a failure is logged and gives false.</summary>
    static bool TryCreate<TCollection>(string text, out TCollection collection) where TCollection : class, new()
    {
        collection = null!;
        try
        {
            var made = new TCollection();
            var load = typeof(TCollection).GetMethod("LoadData", BindingFlags.Instance | BindingFlags.Public, [typeof(string)])
                       ?? throw new MissingMethodException(typeof(TCollection).Name, "LoadData");
            load.Invoke(made, [text]);
            collection = made;
            return true;
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Error("[GetConfig]" + cause.Message);
            return false;
        }
    }
}
