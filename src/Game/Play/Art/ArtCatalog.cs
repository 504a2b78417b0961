using System.Collections.Concurrent;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// Puts the game's drawn-in-code art into the asset catalogue under the keys the game loads:
/// "Textures/" + kind, "Icons/" + id (sprites), "Prefabs/Tiles/" + kind, the box and bar templates and
/// the level's effect templates. The app calls <see cref="RegisterAll"/> once at start.
///
/// Meshes and textures are built once per kind and shared: every tile of a kind draws the same mesh with
/// the same texture, which is what lets the renderer draw a whole kind in one instanced call. Each kind's
/// mesh is built at every detail level, so the quality level picks how many triangles a tile costs; the
/// collider always comes from the full mesh, so the heap behaves the same at every quality.
/// </summary>
public static class ArtCatalog
{
    public const string TexturePrefix = "Textures/";
    public const string IconPrefix = "Icons/";
    public const string TilePrefix = "Prefabs/Tiles/";
    public const string BoxKey = "Prefabs/Box";
    public const string BarKey = "Prefabs/Bar";
    public const string BarExtraSlotKey = "Prefabs/BarExtraSlot";
    /// <summary>Icons are drawn at this size: sharp on a 1080-pixel-wide canvas's largest buttons.</summary>
    public const int IconSize = 192;
    public const int HintPictureSize = 440;

    // CPU-side art is the same in every run, so it is built once per process (the GPU copies are per window)
    static readonly ConcurrentDictionary<string, Lazy<DetailMeshes>> Meshes = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<MeshData>> Colliders = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<ImageData>> Textures = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<Material>> Materials = new(StringComparer.Ordinal);
    // made once, by whichever of the art worker and the main thread asks first (the other waits for it)
    static readonly Lazy<ImageData> BoardTexture = new(() => BoardArt.BuildTexture());
    static readonly Lazy<MeshData> BoxMesh = new(() => BoardArt.BuildBoxMesh());
    static readonly Lazy<MeshData> BarMesh = new(() => BoardArt.BuildBarMesh(false));
    static readonly Lazy<MeshData> BarExtraMesh = new(() => BoardArt.BuildBarMesh(true));

    public static void RegisterAll()
    {
        foreach (var kind in TileArt.AllKinds)
        {
            var k = kind;
            Catalog.RegisterTexture(TexturePrefix + k, () => TileTexture(k));
            Catalog.RegisterTemplate(TilePrefix + k, () => BuildTile(k));
        }
        foreach (var id in IconArt.Keys)
        {
            var i = id;
            int size = IconSizeOf(i);
            Catalog.RegisterSprite(IconPrefix + i, () => IconSprites.Get(i, size));
        }
        Catalog.RegisterTemplate(BoxKey, BuildBox);
        Catalog.RegisterTemplate(BarKey, () => BuildBar(extraSlot: false));
        Catalog.RegisterTemplate(BarExtraSlotKey, () => BuildBar(extraSlot: true));
        EffectPresets.RegisterAll();
        FlyerTemplates.RegisterAll();
    }

    /// <summary>
    /// Builds every kind's meshes, collider (with its convex hull) and texture on a worker (the caches are
    /// locked, and the art draws with its own seeded randoms), and on a second worker the box, the bar,
    /// the floors and the icons, so the first level of a run does not build them in its load frames. A
    /// piece the game needs before a worker reaches it is built where it is asked for, as before.
    /// </summary>
    public static Task PrepareTilesInBackground() => Task.WhenAll(
        Ahead("tile kinds", TileArt.AllKinds.Count, () =>
        {
            foreach (var kind in TileArt.AllKinds)
            {
                TileMeshes(kind);
                Physics.PrepareHull(TileCollider(kind));
                TileTexture(kind);
            }
        }),
        Ahead("pieces of level art and icons", IconArt.Keys.Count + OtherIconSizes.Length + 11, () =>
        {
            _ = BoxMesh.Value;
            _ = BarMesh.Value;
            _ = BarExtraMesh.Value;
            _ = BoardTexture.Value;
            FloorArt.PaintAhead();
            EffectPresets.PaintAhead();
            foreach (var id in IconArt.Keys) IconSprites.Get(id, IconSizeOf(id));
            foreach (var (id, size) in OtherIconSizes) IconSprites.Get(id, size);
        }));

    /// <summary>
    /// Icons some screens draw at a size of their own (the coin in a line of text, the piggy bank's big
    /// picture after a win), drawn ahead with the rest: the piggy bank's took a win's frame 12 ms.
    /// </summary>
    static readonly (string Id, int Size)[] OtherIconSizes =
        [("coin", 96), ("coin", 128), ("check", 128), ("clock", 96), ("gift", 128), ("lock", 128), ("piggy_bank", 384), ("play", 96)];

    static Task Ahead(string what, int count, Action build) => Task.Factory.StartNew(() =>
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            build();
            Log.Info($"[ArtCatalog] {count} {what} built ahead in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds:0.00} s");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[ArtCatalog] building the " + what + " ahead");
        }
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The size an icon is drawn at: the hint pictures are shown at their own size in the hint popup.</summary>
    static int IconSizeOf(string id) => IconArt.HintIds.Contains(id) ? HintPictureSize : IconSize;

    public static MeshData TileMesh(string kind) => TileMeshes(kind).Full;

    /// <summary>The kind's mesh at every detail level, shared by all its tiles.</summary>
    public static DetailMeshes TileMeshes(string kind) => Cached(Meshes, kind, k => new DetailMeshes(
        TileArt.BuildMesh(k, MeshDetail.Full), TileArt.BuildMesh(k, MeshDetail.Medium), TileArt.BuildMesh(k, MeshDetail.Low)));
    public static MeshData TileCollider(string kind) => Cached(Colliders, kind, TileArt.ColliderMesh);

    /// <summary>
    /// Gives a tile's renderer its kind's meshes at every detail level, so the quality level picks how
    /// finely it draws (a renderer given only a mesh draws it at full detail at every level), and the
    /// kind's convex hull as the shadow it casts (as soft a shadow for a tenth of the triangles).
    /// </summary>
    public static void ShowKind(MeshRenderer r, string kind)
    {
        r.Details = TileMeshes(kind);
        r.Mesh = r.Details.Full;
        r.ShadowMesh = TileCollider(kind);
    }
    public static ImageData TileTexture(string kind) => Cached(Textures, kind, TileArt.BuildTexture);

    /// <summary>The shared look of a kind: lit, glossy, outlined, its texture. Change a copy, not this.</summary>
    public static Material TileMaterial(string kind) => Cached(Materials, kind, k =>
        new Material(Color32.White, TileTexture(k)) { Name = k, Outline = true, OutlineColor = new Color32(58, 40, 78) });

    /// <summary>
    /// The kind's piece, built once by whichever thread asks first; one that asks while it is being built
    /// waits for it. Only that kind's build is waited for: a lock over the whole cache held during a build
    /// stopped a level's first tile for as long as the art worker took to draw some other kind.
    /// </summary>
    static T Cached<T>(ConcurrentDictionary<string, Lazy<T>> cache, string kind, Func<string, T> build) =>
        cache.GetOrAdd(kind, k => new Lazy<T>(() => build(k), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A tile: named after its kind, on the "Tile" layer, outlined, under physics with a convex stand-in.</summary>
    static GameObject BuildTile(string kind)
    {
        var tile = new GameObject(kind, Catalog.TemplateParent) { Layer = GameLayers.Tile };
        var r = tile.AddComponent<MeshRenderer>();
        ShowKind(r, kind);
        r.Material = TileMaterial(kind);
        tile.AddComponent<MeshCollider>().Mesh = TileCollider(kind);
        var body = tile.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.AngularDrag = 0.2f;
        return tile;
    }

    /// <summary>The play box with its floor and walls as static colliders (no body: they never move).</summary>
    static GameObject BuildBox()
    {
        var box = new GameObject("Box", Catalog.TemplateParent) { Layer = Layers.Default };
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = BoxMesh.Value;
        r.Material = new Material(Color32.White, BoardTexture.Value) { Name = "Box", Specular = 0.25f };
        foreach (var (centre, size) in BoardArt.BoxColliders())
        {
            var c = box.AddComponent<BoxCollider>();
            c.Center = centre;
            c.Size = size;
        }
        return box;
    }

    static GameObject BuildBar(bool extraSlot)
    {
        var bar = new GameObject(extraSlot ? "BarExtraSlot" : "Bar", Catalog.TemplateParent) { Layer = Layers.Default };
        var r = bar.AddComponent<MeshRenderer>();
        r.Mesh = extraSlot ? BarExtraMesh.Value : BarMesh.Value;
        r.Material = new Material(Color32.White, BoardTexture.Value) { Name = "Bar", Specular = 0.4f, Outline = true, OutlineColor = new Color32(74, 50, 120) };
        return bar;
    }

    /// <summary>Where the slots of a bar template sit, in the bar's own space.</summary>
    public static Vector3 SlotPosition(int index, bool extraSlot = false) => BoardArt.SlotPosition(index, extraSlot);
}
