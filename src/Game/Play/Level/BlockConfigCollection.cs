using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Corvane.GameFramework;
using Engine;

/// <summary>The tile-block table: rows keyed by block id.</summary>
public class BlockConfigCollection : ConfigBaseV2<BlockConfigData>
{
    /// <summary>The built-in copy among the streaming assets.</summary>
    public const string BuiltInFile = "Config/BlockConfigCollection.json";
}

public static class BlockConfigCollectionExtension
{
    // group columns by name, looked up once: every tile of a board asks
    static readonly Dictionary<string, FieldInfo> Columns = typeof(BlockConfigData)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(string) && f.Name.StartsWith("Group_", StringComparison.Ordinal))
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The row of a block id, or null.</summary>
    public static BlockConfigData? GetBlockConfigData(this BlockConfigCollection? table, string? id) =>
        table == null || string.IsNullOrEmpty(id) ? null : table[id];

    /// <summary>The row's asset name in the named group; a group the record lacks is logged and gives the empty text.</summary>
    public static string GetPrefabName(this BlockConfigData? row, string? groupName)
    {
        if (row == null) return "";
        if (groupName == null || !Columns.TryGetValue(groupName, out var column))
        {
            Log.Info("blockConfigData doesn't have group Name: " + groupName);
            return "";
        }
        return column.GetValue(row) as string ?? "";
    }

    /// <summary>
    /// Looks every group column up once, off the frame thread: the first lookup (the columns found by
    /// reflection, each field's reader set up) took 3-7 ms of a run's first load frame.
    /// </summary>
    public static void PrepareColumns()
    {
        var blank = new BlockConfigData();
        foreach (var column in Columns.Values) column.GetValue(blank);
    }

    /// <summary>Every group column name the record type has, in order.</summary>
    public static IReadOnlyCollection<string> GroupNames => Columns.Keys;
}
