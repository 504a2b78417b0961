using System.Reflection;
using Engine;
using Engine.Assets;

namespace Corvane.GameFramework;

/// <summary>
/// The older configuration set: data assets set on the scene object, some chosen by a remote value.
/// Nothing in the game calls it; the keyed collections go through <see cref="ConfigManagerV2"/>.
/// </summary>
public class ConfigManagerBase : MonoSingleton<ConfigManagerBase>
{
    /// <summary>One configuration asset and the built-in text file it came from.</summary>
    [Serializable]
    public class ConfigData
    {
        /// <summary>The built-in file (relative to the streaming-assets folder) of the asset's text.</summary>
        public string textAsset = "";
        public DataAsset? config;
    }

    /// <summary>A configuration asset whose catalogue key is a remote value.</summary>
    [Serializable]
    public class OnlineConfigData
    {
        /// <summary>The remote key whose text names the asset; the key itself names it when there is no remote value.</summary>
        public string remoteKey = "";
        /// <summary>The catalogue key loaded when the remote one does not load.</summary>
        public string localKey = "";
        public DataAsset? config;
    }

    /// <summary>One A/B group's configuration asset.</summary>
    [Serializable]
    public class ABTestConfigData
    {
        public string name = "";
        public DataAsset? config;
    }

    /// <summary>The groups' assets of one configuration.</summary>
    [Serializable]
    public class ABTestConfigCollection
    {
        public List<ABTestConfigData> abTestConfig = new();
    }

    public List<ConfigData> listCofData = new();
    public List<OnlineConfigData> listOnlCofData = new();
    public List<ABTestConfigCollection> listAbTestCofData = new();

    /// <summary>
    /// Loads each online entry in order: the catalogue asset named by the remote text of its
    /// <c>remoteKey</c>, else (with a "[ConfigManager]" error log) the asset of its <c>localKey</c>.
    /// An entry neither loads for is left without a config.
    /// </summary>
    public async Task PreloadOnlineConfig()
    {
        foreach (var entry in listOnlCofData.ToList())
        {
            var key = FirebaseManager.Instance?.GetStringValueRemoteConfig(entry.remoteKey, entry.remoteKey) ?? entry.remoteKey;
            DataAsset? loaded;
            try
            {
                loaded = await Catalog.LoadAsync<DataAsset>(key);
            }
            catch (AssetLoadException e)
            {
                Log.Error("[ConfigManager]" + e.Message);
                try
                {
                    loaded = await Catalog.LoadAsync<DataAsset>(entry.localKey);
                }
                catch (AssetLoadException local)
                {
                    Log.Error("[ConfigManager]" + local.Message);
                    loaded = null;
                }
            }
            entry.config = loaded;
        }
    }

    /// <summary>
    /// Replaces entry <paramref name="configName"/> with a new asset of its type, handed the text
    /// through its "SetDataFromJson" when it has one. Nothing happens for an entry without a config.
    /// </summary>
    public void CreateNewScriptableConfig(int configName, string configText)
    {
        if (configName < 0 || configName >= listCofData.Count || listCofData[configName].config is not { } old) return;
        var made = (DataAsset)Activator.CreateInstance(old.GetType())!;
        old.GetType().GetMethod("SetDataFromJson", BindingFlags.Instance | BindingFlags.Public, [typeof(string)])
            ?.Invoke(made, [configText]);
        listCofData[configName].config = made;
    }

    /// <summary>Calls the named public operation of entry <paramref name="configName"/>'s config; nothing when the entry or the operation is missing.</summary>
    public object? InvokeConfigMethod(int configName, string methodName, params object?[] parameters)
    {
        if (configName < 0 || configName >= listCofData.Count || listCofData[configName].config is not { } config) return null;
        var method = config.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == parameters.Length);
        return method?.Invoke(config, parameters);
    }

    /// <summary>The first entry's config that is a <typeparamref name="T"/>.</summary>
    public T? GetConfig<T>() where T : DataAsset =>
        listCofData.Select(e => e.config).OfType<T>().FirstOrDefault();

    /// <summary>Entry <paramref name="id"/>'s config when it is a <typeparamref name="T"/>.</summary>
    public T? GetConfig<T>(int id) where T : DataAsset =>
        id >= 0 && id < listCofData.Count ? listCofData[id].config as T : null;

    /// <summary>The first online entry's config that is a <typeparamref name="T"/>.</summary>
    public T? GetOnlineConfig<T>() where T : DataAsset =>
        listOnlCofData.Select(e => e.config).OfType<T>().FirstOrDefault();

    /// <summary>In the first collection whose first entry is a <typeparamref name="T"/>, the config of group <paramref name="ab"/>.</summary>
    public T? GetABTestConfig<T>(string ab) where T : DataAsset
    {
        var collection = listAbTestCofData.FirstOrDefault(c => c.abTestConfig is { Count: > 0 } l && l[0].config is T);
        return collection?.abTestConfig.FirstOrDefault(g => g.name == ab)?.config as T;
    }
}
