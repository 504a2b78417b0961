using System.Diagnostics;
using Corvane.GameFramework;
using Morvela3D;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Art;

/// <summary>
/// The art is built at start-up, so its cost is part of the loading screen. The bound here is generous
/// (several times the measured cost, which is printed) so a busy test machine does not make it flaky.
/// </summary>
public class ArtBudgetTests(ITestOutputHelper output)
{
    [Fact]
    public void Start_up_art_builds_within_budget()
    {
        var sw = Stopwatch.StartNew();
        int textures = 0;
        while (textures < 150)
            foreach (var kind in TileArt.AllKinds)
            {
                if (textures++ >= 150) break;
                TileArt.BuildTexture(kind);
            }
        var texMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        int icons = 0;
        foreach (var id in IconArt.Keys)
            IconArt.Build(id, icons++ % 3 == 0 ? 256 : 128);
        var iconMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        foreach (var kind in TileArt.AllKinds) TileArt.BuildMesh(kind);
        BoardArt.BuildBoxMesh();
        BoardArt.BuildBarMesh(true);
        var meshMs = sw.Elapsed.TotalMilliseconds;
        output.WriteLine($"150 tile textures: {texMs:F0} ms; {icons} icons (a third at 256 px): {iconMs:F0} ms; {TileArt.AllKinds.Count} tile meshes and the board: {meshMs:F0} ms");
        Assert.True(texMs + iconMs < 6000, $"textures and icons took {texMs + iconMs:F0} ms");
        Assert.True(meshMs < 4000, $"meshes took {meshMs:F0} ms");
    }
}
