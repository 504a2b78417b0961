using Corvane.GameFramework;
using Morvela3D;

namespace LevelTableTool;

/// <summary>Which kinds each level puts on one board, read from a data folder's level and block tables and layouts.</summary>
public static class BoardKinds
{
    /// <summary>Level number to the kinds of its heap and of its pre-placed rows (level 0 is the game's fallback record).</summary>
    public static SortedDictionary<int, string[]> Read(string dataFolder)
    {
        var levels = new LevelsCollection();
        levels.LoadData(File.ReadAllText(Path.Combine(dataFolder, LevelsCollection.BuiltInFile)));
        var blocks = new BlockConfigCollection();
        blocks.LoadData(File.ReadAllText(Path.Combine(dataFolder, BlockConfigCollection.BuiltInFile)));
        var records = (levels.records?.Values ?? Enumerable.Empty<LevelsData>()).Append(LevelTables.BuiltInRecord(0));
        var boards = new SortedDictionary<int, string[]>();
        foreach (var r in records)
        {
            var kinds = BoardRules.ParseFormation(r.Formation)
                .Select(e => blocks.GetBlockConfigData(e.BlockId).GetPrefabName(r.FormationGroup))
                .Where(k => !string.IsNullOrEmpty(k)).ToList();
            if (!string.IsNullOrEmpty(r.InBoardFormatV2))
            {
                var path = Path.Combine(dataFolder, string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelTables.CLASS_PATH_TEMPLATE, r.InBoardFormatV2));
                if (File.Exists(path)) kinds.AddRange(LevelEditor.ParseLayout(File.ReadAllText(path), r.InBoardFormatV2).Select(e => e.addressableName));
            }
            boards[r.ID] = kinds.Distinct(StringComparer.Ordinal).ToArray();
        }
        return boards;
    }

    /// <summary>Every pair of kinds some board holds together, each with the levels that do.</summary>
    public static Dictionary<(string, string), List<int>> PairsTogether(SortedDictionary<int, string[]> boards)
    {
        var pairs = new Dictionary<(string, string), List<int>>();
        foreach (var (level, kinds) in boards)
            for (int i = 0; i < kinds.Length; i++)
                for (int j = i + 1; j < kinds.Length; j++)
                {
                    var key = Key(kinds[i], kinds[j]);
                    if (!pairs.TryGetValue(key, out var list)) pairs[key] = list = new List<int>();
                    list.Add(level);
                }
        return pairs;
    }

    /// <summary>A pair's key, the same whichever way round it is named.</summary>
    public static (string, string) Key(string a, string b) => string.CompareOrdinal(a, b) <= 0 ? (a, b) : (b, a);
}
