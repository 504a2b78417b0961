using Engine;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>The levels of the built-in table, built and dropped in the level scene.</summary>
public class EveryLevelTests : LevelTest
{
    const string EmptyScene = "between-levels";
    static readonly Lazy<LevelsCollection> Levels = new(() =>
    {
        var t = new LevelsCollection();
        t.LoadData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", LevelsCollection.BuiltInFile)));
        return t;
    });

    /// <summary>An empty scene in between, as the game loads the level scene afresh for each level.</summary>
    void ClearScene()
    {
        if (!Host.Runtime.Scenes.IsRegistered(EmptyScene)) Host.Runtime.Scenes.Register(EmptyScene, _ => { });
        Host.Runtime.Scenes.LoadSceneAsync(EmptyScene);
        Host.RunFrames(2);
    }

    [Fact]
    public void Every_level_builds_a_board_of_its_planned_tiles_in_threes_of_a_kind()
    {
        for (int n = 1; n <= Levels.Value.Count; n++)
        {
            var record = Levels.Value[n.ToString()]!;
            var level = Begin(record, n);
            Assert.True(Host.RunUntil(() => level.IsLoaded, 30), $"level {n} did not load");
            Assert.Equal(BoardRules.PlanFormation(record.Formation, 0).Sum(e => e.Count), level.TilesInBox.Count);
            Assert.Equal(level.TilesCount / GameConst.MATCH_TILE_NUM, level.TileTypes.Count);
            foreach (var kind in level.Tiles.GroupBy(t => t.Type))
                Assert.True(kind.Count() % GameConst.MATCH_TILE_NUM == 0, $"level {n}: {kind.Count()} of {kind.Key}");
            ClearScene();
        }
    }

    // the first, the layouts, the hard ones and the largest, spread over the table: a heap settles in
    // the box whatever its size (all 260 take about a minute; this spread a few seconds)
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(40)]
    [InlineData(77)]
    [InlineData(130)]
    [InlineData(199)]
    [InlineData(240)]
    [InlineData(260)]
    public void A_level_s_heap_settles_inside_the_box(int n)
    {
        var level = PlayUntilSettled(Levels.Value[n.ToString()]!, n, maxFrames: 1200);
        Assert.All(level.Tiles, t => Assert.True(InsideBox(t.Transform.Position), $"level {n}: {t.ID} at {t.Transform.Position}"));
        // the layout of the first level stands where it was laid; elsewhere every tile lies on the heap
        Assert.All(level.Tiles, t => Assert.InRange(t.Transform.Position.Y, 0f, 3f));
    }
}
