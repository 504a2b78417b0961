/*
 * Checks the drawing plan that Renderer3D builds from the scene, without a GPU: how tiles join
 * into instanced batches, how quality picks a mesh, and the maths behind shadows and outline
 * hulls. MakeCamera and Tile set up the scene, then Renderer3D.Collect fills a FramePlan whose
 * Opaque, Outlines and Shadows lists are counted. Layers decide which pass a tile goes to, so the
 * constructor registers them first. The last two tests need no scene and check returned numbers
 * directly.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Rendering;

public class BatchingTests : EngineTest
{
    public BatchingTests() => GameLayers.Register();

    static Camera MakeCamera()
    {
        var go = new GameObject("Cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0f, 19.5f, -8.6f);
        go.Transform.Rotation = PhysicsDemo.LookRotation(new Vector3(0f, 0.2f, 1.5f) - go.Transform.Position);
        return cam;
    }

    static MeshRenderer Tile(string kind, int layer = GameLayers.Tile)
    {
        var go = new GameObject(kind) { Layer = layer };
        var r = go.AddComponent<MeshRenderer>();
        // Details holds the kind's mesh at several levels of detail; Mesh starts at Full, and the
        // quality test expects the plan to hold the level in force instead.
        r.Details = ArtCatalog.TileMeshes(kind);
        r.Mesh = r.Details.Full;
        r.Material = ArtCatalog.TileMaterial(kind).Clone(); // a material per tile, as the game gives them
        r.ShadowMesh = ArtCatalog.TileCollider(kind);
        return r;
    }

    [Fact]
    public void Headless_nothing_touches_the_gpu()
    {
        MakeCamera();
        var renderers = Enumerable.Range(0, 12).Select(i => Tile(TileArt.Sets["Fruit"][i % 4])).ToArray();
        var fx = EffectPresets.Build(EffectPresets.Match3);
        Host.RunFrames(30);

        Assert.False(GpuResources.CanUpload);
        Assert.Equal(0, GpuResources.TextureUploads + GpuResources.MeshUploads);
        Assert.All(renderers, r =>
        {
            Assert.Null(r.Mesh!.GpuHandle);
            Assert.Null(r.Material!.MainTexture!.GpuHandle);
        });
        Assert.False(GpuResources.TryGetTexture(renderers[0].Material!.MainTexture!, out _));
        Assert.Equal(default, Renderer3D.LastFrame); // the 3D pass never ran
        Assert.True(fx.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount) > 0); // yet effects simulate
    }

    [Fact]
    public void A_heap_of_150_tiles_needs_a_few_dozen_instanced_draws_not_hundreds()
    {
        var cam = MakeCamera();
        var kinds = TileArt.Sets["Fruit"].Concat(TileArt.Sets["Toys"]).Take(25).ToArray();
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        var template = Tile(kinds[0]).GameObject;
        template.SetParent(shelf); // asleep under an inactive parent, so its copies start awake
        var tiles = new List<MeshRenderer>();
        for (int i = 0; i < 150; i++)
        {
            // a third made by copying a template, as the pools do, the rest built directly
            var r = i % 3 == 0 ? GameObject.Instantiate(template).GetComponent<MeshRenderer>()! : Tile(kinds[i % kinds.Length]);
            // Integer division spreads the heap over 7 columns, 9 rows and 3 layers: tile 149
            // lands at x = -1, y = 2, z = -1.
            r.Transform.Position = new Vector3(i % 7 - 3, i / 50, i / 7 % 9 - 4);
            tiles.Add(r);
        }
        // Tile 5 was built directly and tile 6 is a template copy; these layers make one the
        // picked tile and take the other out of the normal pass.
        tiles[5].GameObject.Layer = GameLayers.Outline;
        tiles[6].GameObject.Layer = GameLayers.HighLight;

        var plan = new Renderer3D.FramePlan();
        Renderer3D.Collect(plan, cam, highlightOnly: false, screenHeight: 960f);
        Assert.Equal(149, plan.Objects); // the tutorial's "HighLight" tile waits for its own pass
        // Counts distinct meshes, since tiles are expected to batch by mesh although each directly
        // built one has its own material clone.
        int kindsShown = tiles.Where(t => t.GameObject.Layer != GameLayers.HighLight).Select(t => t.Mesh).Distinct().Count();
        int draws = plan.Opaque.Count + plan.Outlines.Count + plan.Shadows.Count;
        Assert.InRange(plan.Opaque.Count, kindsShown, kindsShown + 1); // one per kind, plus the picked tile's own
        Assert.True(draws < 100, $"{draws} draws for 150 tiles");
        Assert.Equal(149, plan.Opaque.Sum(b => b.Items.Count));
        // Used must equal the items of the three lists together; an item outside a batch, or in
        // two, would break the sum.
        Assert.Equal(plan.Used, plan.Opaque.Sum(b => b.Items.Count) + plan.Outlines.Sum(b => b.Items.Count) + plan.Shadows.Sum(b => b.Items.Count));

        // the picked tile: drawn over the heap, with a dark rim under a bright band
        var picked = plan.Outlines.Where(b => b.Key.Order == Renderer3D.FrontOrder).ToArray();
        Assert.Equal(2, picked.Length);
        Assert.Contains(picked, b => b.Key.Pass == Renderer3D.PassKind.OutlineUnder);
        Assert.Equal(Renderer3D.PassKind.OutlineUnder, plan.Outlines[0].Key.Pass); // rims draw first

        var highlight = new Renderer3D.FramePlan();
        Renderer3D.Collect(highlight, cam, highlightOnly: true, screenHeight: 960f);
        // Only tile 6 is on the HighLight layer, so this plan holds the one object missing from
        // the 149.
        Assert.Equal(1, highlight.Objects);
    }

    [Theory]
    [InlineData(0, MeshDetail.Low)]
    [InlineData(1, MeshDetail.Medium)]
    [InlineData(2, MeshDetail.Full)]
    [InlineData(5, MeshDetail.Full)]
    public void The_quality_level_picks_the_detail_every_tile_of_a_kind_shares_in_one_batch(int level, MeshDetail detail)
    {
        // Links DisplaySettings.QualityLevel to the mesh choice, so it must run before a plan is
        // collected. Levels 0 and 1 give Low and Medium; 2 and 5 both give Full.
        Corvane.GameFramework.QualityDrawing.Install();
        DisplaySettings.QualityLevel = level;
        var cam = MakeCamera();
        var kinds = TileArt.Sets["Ocean"].Take(5).ToArray();
        // 40 tiles over 5 kinds make 8 of each, the factor in the triangle count at the end.
        for (int i = 0; i < 40; i++) Tile(kinds[i % kinds.Length]).Transform.Position = new Vector3(i % 7 - 3, 0.5f, i / 7 - 3);

        var plan = new Renderer3D.FramePlan();
        Renderer3D.Collect(plan, cam, highlightOnly: false, screenHeight: 960f);
        Assert.Equal(kinds.Length, plan.Opaque.Count);
        foreach (var kind in kinds)
            Assert.Single(plan.Opaque, b => ReferenceEquals(b.Key.Mesh, ArtCatalog.TileMeshes(kind).For(detail)));
        // the outline hull is the drawn mesh's own, so it hugs the coarse shape too
        Assert.All(plan.Outlines, b => Assert.Contains(plan.Opaque, f => ReferenceEquals(f.Key.Mesh, b.Key.Mesh)));
        // The expected sum covers the opaque meshes only; outline and shadow draws add nothing to
        // Triangles.
        Assert.Equal(kinds.Sum(k => ArtCatalog.TileMeshes(k).For(detail).TriangleCount * 8), plan.Triangles);
    }

    [Fact]
    public void The_shadow_camera_holds_everything_it_must_shade()
    {
        var min = new Vector3(-3.9f, -0.3f, -4.9f);
        var max = new Vector3(3.9f, 3f, 4.9f);
        var m = Renderer3D.LightViewProjection(min, max, Lighting.Direction);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick min or max for X, Y and Z, giving the eight corners: i = 5
            // is max X, min Y, max Z.
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            // No division by W follows, which suits a parallel light projection, where W stays 1.
            var clip = Vector4.Transform(new Vector4(c, 1f), m);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
            Assert.InRange(clip.Z, -1f, 1f);
        }
        // nearer the light means smaller depth, so the shadow test compares the right way round
        var high = Vector4.Transform(new Vector4(0f, 3f, 0f, 1f), m);
        var low = Vector4.Transform(new Vector4(0f, 0f, 0f, 1f), m);
        Assert.True(high.Z < low.Z);
    }

    [Fact]
    public void Outline_normals_close_the_hull_at_hard_edges()
    {
        var cube = MeshBuilder.Box(Vector3.One); // every corner split into three vertices, one per face
        var smooth = GpuResources.SmoothNormals(cube);
        for (int i = 0; i < cube.Positions.Length; i++)
        {
            // The box is centred on the origin, so a corner's own position points along its
            // diagonal. A plain face normal would score about 0.577 here; 0.999 allows less than 3
            // degrees of error.
            var diagonal = Vector3.Normalize(cube.Positions[i]);
            Assert.True(Vector3.Dot(smooth[i], diagonal) > 0.999f, $"corner {cube.Positions[i]} pushes along {smooth[i]}");
        }
    }
}
