/*
 * Checks that ArtCatalog.RegisterAll fills the Catalog with the game's art and that the prefabs
 * come out fit for drawing and physics. The constructor registers before each test, as xUnit makes
 * a new instance per test. One test only looks keys up; the other instantiates tiles and the box,
 * which needs a Host.Step before a handle has its result.
 */
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Rendering;

public class ArtCatalogTests : EngineTest
{
    public ArtCatalogTests() => ArtCatalog.RegisterAll();

    [Fact]
    public void Every_kind_icon_and_board_piece_has_its_key()
    {
        foreach (var kind in TileArt.AllKinds)
        {
            Assert.True(Catalog.Contains("Textures/" + kind), kind);
            Assert.True(Catalog.Contains("Prefabs/Tiles/" + kind), kind);
        }
        foreach (var id in Corvane.GameFramework.IconArt.Keys) Assert.True(Catalog.Contains("Icons/" + id), id);
        foreach (var name in EffectPresets.Names) Assert.True(Catalog.Contains("Prefabs/" + name), name);
        Assert.True(Catalog.Contains(ArtCatalog.BoxKey));
        Assert.True(Catalog.Contains(ArtCatalog.BarKey));
    }

    [Fact]
    public void Tile_copies_share_their_kinds_mesh_and_texture_and_lie_under_physics()
    {
        var kind = TileArt.Sets["Fruit"][0];
        var a = Catalog.InstantiateAsync("Prefabs/Tiles/" + kind);
        var b = Catalog.InstantiateAsync("Prefabs/Tiles/" + kind);
        var texture = Catalog.LoadAsync<ImageData>("Textures/" + kind);
        var icon = Catalog.LoadAsync<Sprite>("Icons/coin");
        // The four requests above are finished by this one frame; reading Result before it would
        // find no asset.
        Host.Step();

        var tile = a.Result!;
        Assert.Equal(kind, tile.Name);
        Assert.Equal(GameLayers.Tile, tile.Layer);
        var r = tile.GetComponent<MeshRenderer>()!;
        Assert.True(r.Material!.Outline);
        Assert.Same(texture.Result, r.Material.MainTexture);
        Assert.Same(r.Mesh, b.Result!.GetComponent<MeshRenderer>()!.Mesh); // one mesh per kind: one instanced draw
        Assert.NotNull(tile.GetComponent<Rigidbody>());
        Assert.NotNull(tile.GetComponent<MeshCollider>()!.Mesh);
        Assert.Equal(ArtCatalog.IconSize, icon.Result!.Width);

        var box = Catalog.InstantiateAsync(ArtCatalog.BoxKey);
        Host.Step();
        Assert.Equal(5, box.Result!.GetComponents<BoxCollider>().Length); // the floor and four walls
        // Without a Rigidbody the box stays put, while the tiles, which have one, move against it.
        Assert.Null(box.Result.GetComponent<Rigidbody>());
    }
}
