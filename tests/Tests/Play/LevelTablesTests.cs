/*
 * Guards the shipped level tables, block table and layout files against the rules that board
 * building relies on. The files are parsed by the game's own collections, and BoardRules,
 * LevelEditor and BuiltBoards turn them into formations, layouts and finished boards to measure.
 * One group of tests checks single records for valid blocks, whole sets of three and positions
 * inside the box; the other checks trends over the whole run of levels, such as kinds, size and
 * time per tile. The parsed tables are shared between tests, so a test must not alter them.
 */
using System.Numerics;
using Corvane.GameFramework;
using LevelTableTool;
using Morvela3D;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Play;

/// <summary>The built-in level and block tables and the layout files, as the game reads them.</summary>
public class LevelTablesTests
{
    static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "data");

    // a saved tile whose name holds one of these is restored as an event item, so no kind may hold one
    static readonly string[] EventMarkers = { "_Event", "_MidAutumn", "_Halloween", "Thanksgiving" };

    /// <summary>
    /// Parsed on first use and then shared by the tests of the class, as xUnit creates a new
    /// instance of the class for each test.
    /// </summary>
    static readonly Lazy<LevelsCollection> Levels = new(() => Load<LevelsCollection>(LevelsCollection.BuiltInFile));
    static readonly Lazy<BlockConfigCollection> Blocks = new(() => Load<BlockConfigCollection>(BlockConfigCollection.BuiltInFile));

    /// <summary>
    /// Reflection is used because the new() constraint gives T no common LoadData to call. T needs
    /// a public method of that name taking the file's text, and a parse error arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    static T Load<T>(string file) where T : new()
    {
        var table = new T();
        typeof(T).GetMethod("LoadData")!.Invoke(table, [File.ReadAllText(Path.Combine(DataDir, file))]);
        return table;
    }

    readonly ITestOutputHelper output;

    public LevelTablesTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Record 0 is not among the numbered ones, so it is fetched from LevelTables and appended
    /// last. Checks that use this sequence cover it along with levels 1 to Count.
    /// </summary>
    static IEnumerable<LevelsData> AllRecords() =>
        Enumerable.Range(1, Levels.Value.Count).Select(n => Levels.Value[n.ToString()]!).Append(LevelTables.BuiltInRecord(0));

    /// <summary>
    /// Compares whole texts, so even a changed space or line ending in a table counts as a
    /// difference.
    /// </summary>
    [Fact]
    public void The_files_are_what_the_generator_makes_of_the_curve()
    {
        // a designer who changes the curve must run the tool again; a hand edit of a table shows up here too
        foreach (var (name, text) in LevelTableGenerator.Generate(LevelCurve.Default))
            Assert.True(File.Exists(Path.Combine(DataDir, name)) && File.ReadAllText(Path.Combine(DataDir, name)) == text,
                $"data/{name} differs from the generator's output: run `dotnet run --project tools/LevelTables -c Release`");
    }

    /// <summary>
    /// The count and the loop work together: 260 records, with each number from 1 to 260 found
    /// under its own key, leave no room for a gap or a stray key.
    /// </summary>
    [Fact]
    public void There_are_260_records_keyed_by_their_number()
    {
        Assert.Equal(260, Levels.Value.Count);
        for (int n = 1; n <= 260; n++) Assert.Equal(n, Levels.Value[n.ToString()]!.ID);
    }

    /// <summary>
    /// Follows the path from a formation entry to a tile: block id, row in the block table, then
    /// the prefab name for the level's group. A break at any step would leave the level asking for
    /// a tile that does not exist.
    /// </summary>
    [Fact]
    public void Every_block_of_every_level_resolves_in_its_group_to_a_distinct_tile_kind()
    {
        int rows = Blocks.Value.Count;
        foreach (var level in AllRecords())
        {
            // a kind comes back in several entries of three (the cap's cut then holds all of them): one block each
            var entries = BoardRules.ParseFormation(level.Formation).DistinctBy(e => e.BlockId).ToArray();
            // The count must be above zero as well as a multiple of MATCH_TILE_NUM, since zero
            // would pass the remainder test alone.
            Assert.All(entries, e => Assert.True(e.Count is > 0 and var c && c % GameConst.MATCH_TILE_NUM == 0, $"level {level.ID}: {e.Raw}"));
            var kinds = entries.Select(e =>
            {
                Assert.NotNull(BoardRules.BlockNumber(e.BlockId, rows));
                var row = Blocks.Value.GetBlockConfigData(e.BlockId);
                Assert.True(row != null, $"level {level.ID}: no block {e.BlockId}");
                var kind = row.GetPrefabName(level.FormationGroup);
                Assert.True(TileArt.IsKind(kind) && !TileArt.SpecialKindNames.Contains(kind), $"level {level.ID}: {e.BlockId} in {level.FormationGroup} is \"{kind}\"");
                return kind;
            }).ToList();
            // Entries were already reduced to one per block, so a repeat here means that two
            // different blocks lead to the same kind in this group.
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
        }
    }

    [Fact]
    public void Each_group_maps_the_blocks_to_distinct_kinds_the_restore_reads_as_tiles()
    {
        var rows = Blocks.Value.records!.Values.ToList();
        // Passing int.MaxValue lifts the row limit, so the number in the ID itself is read. The
        // highest must equal the row count: 20 rows whose highest block is 21 would fail, as one
        // number is skipped.
        Assert.Equal(rows.Count, rows.Max(r => BoardRules.BlockNumber(r.ID, int.MaxValue)));
        for (int g = 1; g <= BlockConfigData.GroupCount; g++)
        {
            var kinds = rows.Select(r => r.GetPrefabName(BlockConfigData.GroupName(g))).ToList();
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
            Assert.All(kinds, k => Assert.DoesNotContain(EventMarkers, m => k.Contains(m, StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Layouts_place_kinds_in_runs_of_three_inside_the_box()
    {
        // An empty InBoardFormatV2 names no layout file, so those records are left out; levels
        // sharing a layout have it checked once.
        var named = AllRecords().Where(r => r.InBoardFormatV2 != "").Select(r => r.InBoardFormatV2).Distinct().ToList();
        Assert.Contains("1", named);
        foreach (var name in named)
        {
            var path = Path.Combine(DataDir, string.Format(LevelTables.CLASS_PATH_TEMPLATE, name));
            var layout = LevelEditor.ParseLayout(File.ReadAllText(path), name);
            Assert.NotEmpty(layout);
            Assert.Equal(0, layout.Count % GameConst.MATCH_TILE_NUM);
            // Walks the list in steps of three and compares each run with its first tile. A list
            // such as A A B A B B has the right totals but fails, because order counts as well.
            for (int i = 0; i < layout.Count; i += GameConst.MATCH_TILE_NUM)
            {
                Assert.True(TileArt.IsKind(layout[i].addressableName), layout[i].addressableName);
                Assert.All(layout.Skip(i).Take(GameConst.MATCH_TILE_NUM), e => Assert.Equal(layout[i].addressableName, e.addressableName));
            }
            Assert.All(layout, e =>
            {
                Vector3 p = e.position;
                // X is bounded evenly around zero, while Z has its own minimum and maximum because
                // the box is not centred on zero in depth.
                Assert.InRange(p.X, -BoardGeometry.X_START, BoardGeometry.X_START);
                Assert.InRange(p.Z, BoardGeometry.Z_MIN, BoardGeometry.Z_MAX);
            });
        }
    }

    [Fact]
    public void The_curve_rises_gently_with_hard_levels_at_a_steady_rhythm()
    {
        var records = Enumerable.Range(1, 260).Select(n => Levels.Value[n.ToString()]!).ToList();
        // Tiles sums the counts of the planned formation, while Kinds counts distinct block ids,
        // so a block that returns in several entries counts once as a kind but adds its tiles each
        // time.
        int Tiles(LevelsData r) => BoardRules.PlanFormation(r.Formation, 0).Sum(e => e.Count);
        int Kinds(LevelsData r) => BoardRules.ParseFormation(r.Formation).Select(e => e.BlockId).Distinct().Count();

        Assert.True(Tiles(records[0]) <= 9 && Kinds(records[0]) <= 3, "the first level is the tutorial's: a handful of tiles");
        // kinds never fall from one normal level to the next, and the mean size of each 20 levels grows
        var normal = records.Where(r => r.Difficult != LevelsData.HARD).ToList();
        // Hard levels are filtered out first, so a normal level is compared with the normal level
        // before it, even when a hard one stands between them.
        for (int i = 1; i < normal.Count; i++) Assert.True(Kinds(normal[i]) >= Kinds(normal[i - 1]), $"level {normal[i].ID}");
        // Thirteen blocks of 20 cover the 260 records exactly. Index 1 is levels 21-40, which is
        // how the failure message gets its numbers.
        var blocks = Enumerable.Range(0, 13).Select(b => records.Skip(b * 20).Take(20).Average(Tiles)).ToList();
        for (int i = 1; i < blocks.Count; i++) Assert.True(blocks[i] > blocks[i - 1], $"levels {i * 20 + 1}-{i * 20 + 20}");
        // less time per tile later on
        double PerTile(LevelsData r) => r.Timer / (double)Tiles(r);
        // Compares level 259 (records[^2]) with level 2 (records[1]), as the list starts at level
        // 1.
        Assert.True(PerTile(records[^2]) < PerTile(records[1]));

        var hard = records.Where(r => r.Difficult == LevelsData.HARD).Select(r => r.ID).ToList();
        Assert.True(hard.Count >= 40);
        // Zipping the list with itself shifted by one gives the gaps between neighbours; a single
        // distinct gap means even spacing. Hard levels at 5, 10 and 20 would give gaps of 5 and 10
        // and fail.
        Assert.Single(hard.Zip(hard.Skip(1), (a, b) => b - a).Distinct());
    }

    static (LevelsCollection, BlockConfigCollection, Func<string, IReadOnlyList<string>>) Tables() =>
        BuiltBoards.Read(name => File.ReadAllText(Path.Combine(DataDir, name)));

    /// <summary>
    /// A cap of -1 builds the boards uncut. The other values cut them, which could remove late
    /// kinds from large levels and make a later band poorer than an earlier one.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(BuiltBoards.DefaultCap)]
    [InlineData(45)]
    public void The_kinds_in_play_never_fall_from_one_band_of_levels_to_the_next_with_or_without_the_cap(int cap)
    {
        var (levels, blocks, layout) = Tables();
        if (cap == BuiltBoards.DefaultCap) output.WriteLine(BuiltBoards.Table(levels, blocks, layout, cap));
        var bands = BuiltBoards.KindsByBand(BuiltBoards.All(levels, blocks, layout, cap));
        for (int i = 1; i < bands.Count; i++)
            Assert.True(bands[i] >= bands[i - 1], $"cap {cap}: levels {i * 20 + 1}-{i * 20 + 20} hold {bands[i]:0.0} kinds, the 20 before {bands[i - 1]:0.0}");
    }

    /// <summary>
    /// Tries the cut on each numbered level at every cap from one set per kind up to just under the
    /// full plan. With 5 kinds and 30 tiles that means 15, 18, 21, 24 and 27. A lower cap could not
    /// hold a set of each kind, so the rule is not asked of it.
    /// </summary>
    [Fact]
    public void A_cut_board_holds_whole_sets_and_every_kind_of_its_level()
    {
        var (levels, blocks, layout) = Tables();
        for (int n = 1; n <= levels.Count; n++)
        {
            var record = levels[n.ToString()]!;
            var plan = BoardRules.PlanFormation(record.Formation, 0);
            int kinds = plan.Select(e => e.BlockId).Distinct().Count();
            // any cut of whole sets from the formation's first one on
            for (int cap = GameConst.MATCH_TILE_NUM * kinds; cap < plan.Sum(e => e.Count); cap += GameConst.MATCH_TILE_NUM)
            {
                var built = BoardRules.CutAtCap(plan, cap);
                Assert.Equal(kinds, built.Select(e => e.BlockId).Distinct().Count());
                // Sums per block over all its entries, since a leftover single or pair could never
                // be matched and the level could not be cleared.
                Assert.All(built.GroupBy(e => e.BlockId), g => Assert.True(g.Sum(e => e.Count) % GameConst.MATCH_TILE_NUM == 0, $"level {n}, cap {cap}: {g.Key}"));
            }
        }
    }

    [Fact]
    public void Time_per_tile_falls_smoothly_at_full_quality_and_leaves_a_good_player_time_on_the_hardest_levels()
    {
        var (levels, blocks, layout) = Tables();
        // Uses uncut boards and drops the first one, so the bands here start one board later than
        // the collection does. Chunk keeps a shorter last band if the rest does not fill one.
        var full = BuiltBoards.All(levels, blocks, layout, -1).Skip(1).ToList();
        var bands = full.Chunk(BuiltBoards.BandSize).Select(b => b.Average(x => x.SecondsPerTile)).ToList();
        for (int i = 1; i < bands.Count; i++) Assert.True(bands[i] <= bands[i - 1], $"band {i}: {bands[i]:0.00} s a tile after {bands[i - 1]:0.00}");
        // a good player taps about a tile a second over a large heap; the tightest level leaves room for that twice over
        Assert.True(full.Min(b => b.SecondsPerTile) >= 2.0, $"{full.MinBy(b => b.SecondsPerTile)}");
    }
}
