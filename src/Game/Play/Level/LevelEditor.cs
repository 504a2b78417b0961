using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Corvane.GameFramework;
using Engine;

/// <summary>
/// The level layout tool's records. In the game it has no behaviour: only its nested <see cref="LevelData"/>,
/// one pre-placed tile of a layout file, is read.
/// </summary>
public class LevelEditor
{
    /// <summary>One pre-placed tile: its asset name (pool, template and kind), local position and world rotation.</summary>
    [Serializable]
    public class LevelData
    {
        public string guid = "";
        public string addressableName = "";
        public SerializableVector3 position = new();
        public SerializableQuaternion rotation = new() { w = 1f };
    }

    /// <summary>A layout file's entries; nothing for text that is empty or is not a list of entries (logged).</summary>
    public static List<LevelData> ParseLayout(string? text, string name)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<LevelData>();
        try
        {
            var list = JsonSerializer.Deserialize<List<LevelData?>>(text, JsonHelper.Options);
            return list?.Where(e => e != null && !string.IsNullOrEmpty(e.addressableName)).Select(e => e!).ToList() ?? new List<LevelData>();
        }
        catch (JsonException e)
        {
            Log.Error($"[Level] layout {name} is unreadable: {e.Message}");
            return new List<LevelData>();
        }
    }
}
