using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Morvela3D;

namespace LevelTableTool;

/// <summary>
/// The difficulty curve the tables are generated from. A designer changes these numbers and runs the
/// tool again; the validator test then checks the new tables.
/// </summary>
public sealed record LevelCurve
{
    public int Levels { get; init; } = 260;
    /// <summary>Rows of the block table, T1 .. T{BlockRows}; a level uses at most this many kinds.</summary>
    public int BlockRows { get; init; } = 30;
    /// <summary>Kinds on level n (from 2 on): first + growth × √(n − 1), at most <see cref="MaxKinds"/>.</summary>
    public int FirstKinds { get; init; } = 3;
    public double KindGrowth { get; init; } = 1.25;
    public int MaxKinds { get; init; } = 24;
    /// <summary>Sets of three per kind: base + n / setsRise, so later levels hold more tiles of each kind.</summary>
    public double SetsPerKindBase { get; init; } = 1.4;
    public double SetsRise { get; init; } = 150;
    public int MaxTiles { get; init; } = 240;
    /// <summary>Seconds of countdown per tile, falling linearly from the first level to the last.</summary>
    public double SecondsPerTileStart { get; init; } = 4.2;
    public double SecondsPerTileEnd { get; init; } = 2.6;
    public int MinTimer { get; init; } = 60;
    /// <summary>Every <see cref="HardEvery"/>th level from <see cref="FirstHard"/> on is "Hard": more tiles, less time each.</summary>
    public int FirstHard { get; init; } = 10;
    public int HardEvery { get; init; } = 5;
    public double HardTiles { get; init; } = 1.2;
    public double HardTime { get; init; } = 0.88;
    /// <summary>Levels with a pre-placed layout besides the first: every this many levels.</summary>
    public int LayoutEvery { get; init; } = 20;
    /// <summary>Levels that keep one formation group before the next one takes over.</summary>
    public int LevelsPerGroup { get; init; } = 3;
    public int Seed { get; init; } = 2027;
    /// <summary>From <see cref="FirstPlane"/> on, every <see cref="PlaneEvery"/>th level has its last kind swapped for a paper plane.</summary>
    public int FirstPlane { get; init; } = 13;
    public int PlaneEvery { get; init; } = 10;
    /// <summary>Kinds in play before the first tile-set unlock: the tutorial level's two in the box and three laid out.</summary>
    public int StartKinds { get; init; } = 5;
    /// <summary>
    /// The tile-set unlock stages: the displayed level of each and how many new kinds it brings (the next
    /// block rows in order). A level draws its kinds only from the rows unlocked by then.
    /// </summary>
    public IReadOnlyList<(int Level, int Kinds)> UnlockStages { get; init; } = new[]
    {
        (6, 3), (15, 3), (25, 3), (40, 3), (60, 3), (85, 3), (115, 3), (150, 4),
    };

    /// <summary>Block rows a level may use: the first kinds plus every stage reached by then.</summary>
    public int KindPool(int level) => Math.Min(BlockRows, StartKinds + UnlockStages.Where(s => s.Level <= level).Sum(s => s.Kinds));

    public static readonly LevelCurve Default = new();
}

/// <summary>Builds the level table, the block table and the layout files from a <see cref="LevelCurve"/>.</summary>
public static class LevelTableGenerator
{
    public const string LayoutFolder = "OnBoardData";
    /// <summary>The tile-set unlock table, read under its key "UnlockTilesConfig".</summary>
    public const string UnlockStagesFile = "UnlockTilesConfig.dat";

    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Every file, by its path under the data folder, with its text.</summary>
    public static SortedDictionary<string, string> Generate(LevelCurve curve)
    {
        var groups = BuildGroups(curve);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var blocks = new Dictionary<string, BlockConfigData>(StringComparer.Ordinal);
        for (int row = 1; row <= curve.BlockRows; row++)
        {
            var data = new BlockConfigData { ID = BlockId(row) };
            for (int g = 1; g <= BlockConfigData.GroupCount; g++)
                typeof(BlockConfigData).GetField(BlockConfigData.GroupName(g))!.SetValue(data, groups[g - 1][row - 1]);
            blocks[data.ID] = data;
        }
        // the paper planes take the rows after the others, the same kind in every group
        for (int p = 0; p < TileArt.PlaneKindNames.Count; p++)
        {
            var data = new BlockConfigData { ID = BlockId(curve.BlockRows + 1 + p) };
            for (int g = 1; g <= BlockConfigData.GroupCount; g++)
                typeof(BlockConfigData).GetField(BlockConfigData.GroupName(g))!.SetValue(data, TileArt.PlaneKindNames[p]);
            blocks[data.ID] = data;
        }
        files[BlockConfigCollection.BuiltInFile] = JsonSerializer.Serialize(blocks, Json) + "\n";

        var levels = new Dictionary<string, LevelsData>(StringComparer.Ordinal);
        for (int n = 1; n <= curve.Levels; n++)
        {
            var (record, layout) = BuildLevel(curve, n, groups);
            levels[n.ToString(System.Globalization.CultureInfo.InvariantCulture)] = record;
            if (layout != null) files[LayoutFolder + "/Level" + record.InBoardFormatV2] = JsonSerializer.Serialize(layout, Json) + "\n";
        }
        files[LevelsCollection.BuiltInFile] = JsonSerializer.Serialize(levels, Json) + "\n";
        files[UnlockStagesFile] = UnlockStagesTable(curve);
        return files;
    }

    /// <summary>
    /// The unlock table {"Items": [...]}: per stage its level, its new block ids joined by "_" and the
    /// formation group of that level, whose art the stage's popup shows.
    /// </summary>
    static string UnlockStagesTable(LevelCurve c)
    {
        var items = new List<Dictionary<string, object>>();
        int next = c.StartKinds + 1;
        foreach (var (level, kinds) in c.UnlockStages)
        {
            var ids = Enumerable.Range(next, kinds).Where(r => r <= c.BlockRows).Select(BlockId);
            next += kinds;
            items.Add(new Dictionary<string, object>
            {
                ["LevelUnlock"] = level,
                ["Tiles"] = string.Join("_", ids),
                ["GroupID"] = BlockConfigData.GroupName(GroupOf(c, level)),
            });
        }
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["Items"] = items }, Json) + "\n";
    }

    static int GroupOf(LevelCurve c, int n) => (n - 1) / c.LevelsPerGroup % BlockConfigData.GroupCount + 1;

    public static string BlockId(int row) => "T" + row.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsHard(LevelCurve c, int n) => n >= c.FirstHard && (n - c.FirstHard) % c.HardEvery == 0;

    public static bool HasPlane(LevelCurve c, int n) => n >= c.FirstPlane && (n - c.FirstPlane) % c.PlaneEvery == 0;

    public static bool HasLayout(LevelCurve c, int n) => n == 1 || n % c.LayoutEvery == 0;

    /// <summary>
    /// The 69 groups, each the kinds of blocks T1 .. T{rows}, all distinct. The first group interleaves
    /// the tile sets (fruit, sweets, toys, ...) so neighbouring blocks never look alike; the others are
    /// seeded shuffles of every kind, so each group shows another mix.
    /// </summary>
    static List<string[]> BuildGroups(LevelCurve c)
    {
        var sets = TileArt.SetNames.Select(s => TileArt.Sets[s]).ToArray();
        var interleaved = new List<string>();
        for (int i = 0; interleaved.Count < sets.Sum(s => s.Count); i++)
            foreach (var s in sets)
                if (i < s.Count) interleaved.Add(s[i]);
        if (interleaved.Count < c.BlockRows) throw new InvalidOperationException("more block rows than tile kinds");
        var groups = new List<string[]> { interleaved.Take(c.BlockRows).ToArray() };
        for (int g = 2; g <= BlockConfigData.GroupCount; g++)
        {
            var rng = new Random(c.Seed * 100 + g);
            groups.Add(interleaved.OrderBy(_ => rng.Next()).Take(c.BlockRows).ToArray());
        }
        return groups;
    }

    static (LevelsData Record, List<LevelEditor.LevelData>? Layout) BuildLevel(LevelCurve c, int n, List<string[]> groups)
    {
        var rng = new Random(c.Seed * 1000 + n);
        int group = GroupOf(c, n);
        int pool = c.KindPool(n);
        bool hard = IsHard(c, n);
        var record = new LevelsData
        {
            ID = n,
            FormationGroup = BlockConfigData.GroupName(group),
            Difficult = hard ? LevelsData.HARD : "Normal",
        };

        List<(int Row, int Count)> entries;
        if (n == 1)
        {
            // the tutorial's level: two kinds in the box and three laid out in rows to learn on
            entries = new() { (1, 3), (2, 3) };
        }
        else
        {
            var rows = KindRows(c, n);
            var triples = TriplesPerKind(c, n, rows.Count, rng);
            if (HasPlane(c, n))
            {
                // the plane kind stands in for the last kind: as many kinds and tiles as without it
                rows[^1] = c.BlockRows + 1 + (n - c.FirstPlane) / c.PlaneEvery % TileArt.PlaneKindNames.Count;
            }
            entries = RoundRobin(rows, triples);
        }
        entries = LookAlikes.KeepApart(entries, groups[group - 1], pool);
        record.Formation = string.Join("_", entries.Select(e => BlockId(e.Row) + "|" + e.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        List<LevelEditor.LevelData>? layout = null;
        int laid = 0;
        if (HasLayout(c, n))
        {
            record.InBoardFormatV2 = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var used = entries.Select(e => e.Row).ToHashSet();
            var free = Enumerable.Range(1, pool).Where(r => !used.Contains(r)).ToList();
            int runs = n == 1 ? 3 : 4;
            // kinds not in the box first; a small pool lays out kinds of the box too (three more of each)
            var onBoard = entries.Where(e => e.Row <= c.BlockRows).Select(e => groups[group - 1][e.Row - 1]).ToList();
            var kinds = new List<string>();
            foreach (var kind in free.Concat(Enumerable.Range(1, pool).Where(used.Contains)).Select(r => groups[group - 1][r - 1]))
                if (kinds.Count < runs && !LookAlikes.ClashesWithAny(kind, onBoard.Concat(kinds))) kinds.Add(kind);
            layout = Layout(n, kinds.ToArray());
            laid = layout.Count;
        }

        int tiles = entries.Sum(e => e.Count) + laid;
        double t = (n - 1) / (double)Math.Max(1, c.Levels - 1);
        double perTile = (c.SecondsPerTileStart + (c.SecondsPerTileEnd - c.SecondsPerTileStart) * t) * (hard ? c.HardTime : 1.0);
        record.Timer = Math.Max(c.MinTimer, (int)Math.Ceiling(tiles * perTile / 5.0) * 5);
        return (record, layout);
    }

    /// <summary>Kinds on a level (from 2 on): first + growth × √(n − 1), at most the curve's most and the rows unlocked by then.</summary>
    public static int KindCount(LevelCurve c, int n) =>
        Math.Min(c.KindPool(n), Math.Min(c.MaxKinds, c.FirstKinds + (int)Math.Round(c.KindGrowth * Math.Sqrt(n - 1))));

    /// <summary>
    /// The block rows of a level's kinds: consecutive rows of the unlocked pool from a start that moves 7
    /// rows a level, so neighbouring levels show different kinds and every unlocked row comes round.
    /// </summary>
    static List<int> KindRows(LevelCurve c, int n)
    {
        int pool = c.KindPool(n);
        int start = (n - 1) * 7 % pool;
        return Enumerable.Range(0, KindCount(c, n)).Select(i => (start + i) % pool + 1).ToList();
    }

    /// <summary>
    /// Sets of three of each kind: one each, and the rest of the board's sets spread at random. The board
    /// holds kinds × (base + n / rise) sets (× the hard factor), at most the curve's tiles.
    /// </summary>
    static int[] TriplesPerKind(LevelCurve c, int n, int kinds, Random rng)
    {
        double perKind = c.SetsPerKindBase + n / c.SetsRise;
        int sets = (int)Math.Round(kinds * perKind * (IsHard(c, n) ? c.HardTiles : 1.0));
        sets = Math.Clamp(sets, kinds, c.MaxTiles / GameConst.MATCH_TILE_NUM);
        var perEntry = Enumerable.Repeat(1, kinds).ToArray();
        for (int s = kinds; s < sets; s++) perEntry[rng.Next(kinds)]++;
        return perEntry;
    }

    /// <summary>
    /// The formation's order: one set of three of every kind, then a second of every kind that has one,
    /// and so on. A board cut short after any number of sets (the tile cap of a device with the effects
    /// off builds only the first tiles) then holds whole sets, and every kind as soon as it holds as many
    /// sets as there are kinds.
    /// </summary>
    public static List<(int Row, int Count)> RoundRobin(IReadOnlyList<int> rows, IReadOnlyList<int> triples)
    {
        var entries = new List<(int Row, int Count)>();
        for (int round = 0; round < triples.DefaultIfEmpty(0).Max(); round++)
            for (int k = 0; k < rows.Count; k++)
                if (triples[k] > round) entries.Add((rows[k], GameConst.MATCH_TILE_NUM));
        return entries;
    }

    /// <summary>
    /// A layout: one row of three per kind across the middle of the box, standing, faces to the camera.
    /// Positions are under the level's content, whose origin is the world's.
    /// </summary>
    static List<LevelEditor.LevelData> Layout(int level, string[] kinds)
    {
        var list = new List<LevelEditor.LevelData>();
        var q = MathEx.Euler(0f, 180f, 0f);
        // rounded so the file reads as the designer meant it: (0, 1, 0, 0), not a float's last digits
        var facing = new Quaternion(MathF.Round(q.X, 5) + 0f, MathF.Round(q.Y, 5) + 0f, MathF.Round(q.Z, 5) + 0f, MathF.Round(q.W, 5) + 0f);
        float firstZ = 9.25f - (kinds.Length - 1) * 0.75f;
        for (int row = 0; row < kinds.Length; row++)
            for (int col = 0; col < GameConst.MATCH_TILE_NUM; col++)
            {
                list.Add(new LevelEditor.LevelData
                {
                    guid = $"{level:x4}{row:x2}{col:x2}-layout",
                    addressableName = kinds[row],
                    position = new Vector3((col - 1) * 1.5f, 0.5f, firstZ + row * 1.5f),
                    rotation = facing,
                });
            }
        return list;
    }
}
