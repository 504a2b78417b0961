using System.Globalization;
using System.Text;
using Corvane.GameFramework;
using Morvela3D;

namespace LevelTableTool;

/// <summary>A level's board as a device builds it: its tiles, its kinds and the countdown for them.</summary>
public readonly record struct BuiltBoard(int Level, int Tiles, int Kinds, int TimerSeconds)
{
    public double SecondsPerTile => Tiles == 0 ? 0 : TimerSeconds / (double)Tiles;
}

/// <summary>
/// The validator's view of the tables: every level's board as built with the effects on (no cap) and
/// off (the tile cap), as the level builds it (the formation's first tiles, the layout besides them,
/// the countdown cut to the built share).
/// </summary>
public static class BuiltBoards
{
    /// <summary>The cap of a device with the effects off (the game's default setting).</summary>
    public const int DefaultCap = 75;
    /// <summary>Levels averaged together when the curve is checked band by band.</summary>
    public const int BandSize = 20;

    /// <summary>One level's board under a cap (−1 for none); <paramref name="layout"/> gives a layout file's kinds, one per tile.</summary>
    public static BuiltBoard Build(LevelsData record, BlockConfigCollection blocks, Func<string, IReadOnlyList<string>> layout, int cap)
    {
        var plan = BoardRules.PlanFormation(record.Formation, 0);
        var built = BoardRules.CutAtCap(plan, cap);
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in built)
            if (blocks.GetBlockConfigData(e.BlockId) is { } row) kinds.Add(row.GetPrefabName(record.FormationGroup));
        var laid = string.IsNullOrEmpty(record.InBoardFormatV2) ? Array.Empty<string>() : layout(record.InBoardFormatV2);
        kinds.UnionWith(laid);
        int formation = built.Sum(e => e.Count);
        int timer = BoardRules.BuiltTimer(record.Timer, plan.Sum(e => e.Count), formation);
        return new BuiltBoard(record.ID, formation + laid.Count, kinds.Count, timer);
    }

    /// <summary>Every level of the table, in order, under a cap.</summary>
    public static List<BuiltBoard> All(LevelsCollection levels, BlockConfigCollection blocks, Func<string, IReadOnlyList<string>> layout, int cap) =>
        Enumerable.Range(1, levels.Count).Select(n => Build(levels[n.ToString(CultureInfo.InvariantCulture)]!, blocks, layout, cap)).ToList();

    /// <summary>The mean kinds of each band of <see cref="BandSize"/> levels.</summary>
    public static List<double> KindsByBand(IReadOnlyList<BuiltBoard> boards) =>
        boards.Chunk(BandSize).Select(b => b.Average(x => x.Kinds)).ToList();

    /// <summary>The tables read from the generator's files (path under the data folder to text).</summary>
    public static (LevelsCollection Levels, BlockConfigCollection Blocks, Func<string, IReadOnlyList<string>> Layout) Read(Func<string, string> file)
    {
        var levels = new LevelsCollection();
        levels.LoadData(file(LevelsCollection.BuiltInFile));
        var blocks = new BlockConfigCollection();
        blocks.LoadData(file(BlockConfigCollection.BuiltInFile));
        IReadOnlyList<string> Layout(string name)
        {
            var path = string.Format(CultureInfo.InvariantCulture, LevelTables.CLASS_PATH_TEMPLATE, name);
            return LevelEditor.ParseLayout(file(path), path).Select(e => e.addressableName).ToList();
        }
        return (levels, blocks, Layout);
    }

    /// <summary>The validator's table: per level the board uncapped and capped, then the kinds band by band.</summary>
    public static string Table(LevelsCollection levels, BlockConfigCollection blocks, Func<string, IReadOnlyList<string>> layout, int cap = DefaultCap)
    {
        var full = All(levels, blocks, layout, -1);
        var cut = All(levels, blocks, layout, cap);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"level  uncapped: tiles kinds s/tile   capped at {cap}: tiles kinds s/tile");
        for (int i = 0; i < full.Count; i++)
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{full[i].Level,5}  {full[i].Tiles,16} {full[i].Kinds,5} {full[i].SecondsPerTile,6:0.00}   {cut[i].Tiles,18} {cut[i].Kinds,5} {cut[i].SecondsPerTile,6:0.00}");
        var a = KindsByBand(full);
        var b = KindsByBand(cut);
        text.AppendLine("mean kinds by band of " + BandSize + " levels (uncapped / capped):");
        for (int i = 0; i < a.Count; i++)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {i * BandSize + 1,3}-{Math.Min(full.Count, (i + 1) * BandSize),3}: {a[i],5:0.0} / {b[i],5:0.0}");
        return text.ToString();
    }
}
