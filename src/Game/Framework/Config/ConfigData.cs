using System.Reflection;
using Engine;

namespace Corvane.GameFramework;

/// <summary>One built-in source of a keyed collection: a streaming-assets file and the class name it holds.</summary>
[Serializable]
public class ConfigData
{
    /// <summary>The built-in file (relative to the streaming-assets folder) holding the collection's JSON.</summary>
    public string textAsset = "";
    /// <summary>The collection's class name, e.g. "LevelsCollection".</summary>
    public string configName = "";

    public ConfigData() { }

    public ConfigData(string configName, string textAsset)
    {
        this.configName = configName;
        this.textAsset = textAsset;
    }
}

/// <summary>One A/B group's built-in sources.</summary>
[Serializable]
public class ABTestConfigData
{
    public string name = "";
    public List<ConfigData> listCofData = new();
}
