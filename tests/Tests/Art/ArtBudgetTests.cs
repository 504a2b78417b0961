using Corvane.GameFramework;
using Morvela3D;
using Xunit;

namespace Tests.Art;

/// <summary>
/// The art is built at start-up, so its cost is part of the loading screen: that cost is measured in the
/// benchmarks (ArtBenchmarks). Here: what start-up builds is all there, at its sizes.
/// </summary>
public class ArtBudgetTests
{
    [Fact]
    public void Start_up_art_builds_every_texture_icon_and_mesh()
    {
        foreach (var kind in TileArt.AllKinds)
        {
            var texture = TileArt.BuildTexture(kind);
            Assert.True(texture.Width > 0 && texture.Height > 0, kind);
        }
        int icons = 0;
        foreach (var id in IconArt.Keys)
        {
            int size = icons++ % 3 == 0 ? 256 : 128;
            var icon = IconArt.Build(id, size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        Assert.True(icons > 0);
        foreach (var kind in TileArt.AllKinds) Assert.NotEmpty(TileArt.BuildMesh(kind).Indices);
        Assert.NotEmpty(BoardArt.BuildBoxMesh().Indices);
        Assert.NotEmpty(BoardArt.BuildBarMesh(true).Indices);
    }
}
