using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>What a level's tiles cost to draw: the quality level's mesh detail reaches every tile of the heap.</summary>
public class LevelDrawingTests : LevelTest
{
    [Fact]
    public void Every_tile_of_a_level_draws_its_kind_at_the_quality_level_s_detail()
    {
        var levels = new LevelsCollection();
        levels.LoadData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", LevelsCollection.BuiltInFile)));
        var level = PlayUntilSettled(levels["100"]!, 100);
        var tiles = level.Tiles.Where(t => TileArt.IsKind(t.type)).ToList();
        Assert.True(tiles.Select(t => t.type).Distinct().Count() > 5, "the level has too few kinds to tell");
        foreach (var detail in new[] { MeshDetail.Low, MeshDetail.Medium, MeshDetail.Full })
            Assert.All(tiles, t => Assert.Same(ArtCatalog.TileMeshes(t.type).For(detail), t.meshRenderer!.MeshAt(detail)));
        // what the coarse level promises a machine without a graphics card
        Assert.All(tiles, t =>
        {
            int triangles = t.meshRenderer!.MeshAt(MeshDetail.Low)!.TriangleCount;
            Assert.True(triangles <= 500, $"{t.type}: {triangles} triangles at Low");
        });
    }
}
