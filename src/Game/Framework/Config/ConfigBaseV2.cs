using System.Text.Json;

namespace Corvane.GameFramework;

/// <summary>Marks a record field that the configuration editor hides; nothing reads it while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HideInConfig : Attribute { }

/// <summary>A keyed configuration collection: a JSON object from text id to record.</summary>
public class ConfigBaseV2<T>
{
    public Dictionary<string, T>? records;

    public int Count => records?.Count ?? 0;

    /// <summary>The record of a key (nothing when none are loaded or the key is absent); setting needs loaded records.</summary>
    public T? this[string key]
    {
        get => records != null && records.TryGetValue(key, out var r) ? r : default;
        set
        {
            if (records != null && value != null) records[key] = value;
        }
    }

    /// <summary>Replaces the records with those of the text; throws for text that is not a JSON object of records.</summary>
    public void LoadData(string jsonData) =>
        records = JsonSerializer.Deserialize<Dictionary<string, T>>(jsonData, JsonHelper.Options)
                  ?? throw new JsonException("the collection text is null");
}
