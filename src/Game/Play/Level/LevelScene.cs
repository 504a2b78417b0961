using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The 3D side of the level scene: the camera looking down on the box at the angle the board's numbers
/// are made for, the box (its inner floor x ±4, z 4.5 to 14), tall unseen walls that keep the heap in,
/// and the level object with its pools. Also the one template every tile kind shares.
/// </summary>
public static class LevelScene
{
    /// <summary>The shared tile template's key; a tile takes its kind's mesh and texture when it gets its kind.</summary>
    public static readonly string TileTemplateKey = "Prefabs/" + GamePool.tileNamePrefix;

    public static readonly Vector3 CameraPosition = new(0f, 21f, -2.6f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 7.6f);
    public const float CameraFieldOfView = 40f;
    /// <summary>The box's inner floor: x from −4 to 4, z from 4.5 to 14.</summary>
    public const float BoxWidth = 8f, BoxDepth = 9.5f;
    /// <summary>The unseen walls' height above the floor.</summary>
    public const float GuardHeight = 8f;
    const float GuardThickness = 0.6f, DeepFloor = 3f;

    public static void RegisterTemplates()
    {
        if (Catalog.Contains(TileTemplateKey)) return;
        Catalog.RegisterTemplate(TileTemplateKey, () => BuildTileTemplate<Tile>("Tile", TileArt.SetNames.Select(s => TileArt.Sets[s][0]).First()));
        Catalog.RegisterTemplate(ThunderTemplateKey, BuildThunderTemplate);
        foreach (var kind in TileArt.PlaneKindNames)
        {
            var k = kind;
            Catalog.RegisterTemplate("Prefabs/" + Level.SpecialPoolName(k), () => BuildSpecialTemplate(k));
        }
        // the events' items are pooled by their own names, each with its own art
        foreach (var (item, kind) in TileArt.EventItems)
        {
            var (name, art) = (item, kind);
            Catalog.RegisterTemplate("Prefabs/" + name, () => BuildTileTemplate<TileEvent>(name, art));
        }
        CheerTextTemplate.Register();
    }

    /// <summary>A flying paper plane: the kind's look, nose forward, no body (it only decorates).</summary>
    static GameObject BuildSpecialTemplate(string kind)
    {
        var go = new GameObject(Level.SpecialPoolName(kind), Catalog.TemplateParent) { Layer = Layers.Default };
        var model = new GameObject("Model", go) { Layer = Layers.Default };
        // the mesh's nose is its +Y; the flight turns the object's +Z along the path
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        model.Transform.LocalScale = new Vector3(1.2f);
        var r = model.AddComponent<MeshRenderer>();
        r.Details = ArtCatalog.TileMeshes(kind);
        r.Mesh = r.Details.Full;
        r.Material = ArtCatalog.TileMaterial(kind);
        go.AddComponent<SpecialItem>().sfxName = SoundLibrary.PlaneFly;
        return go;
    }

    /// <summary>The lightning pickup's template key (its pool is named after its kind).</summary>
    public static readonly string ThunderTemplateKey = "Prefabs/" + Level.ThunderPoolName;

    /// <summary>The lightning pickup: the bolt piece, on the tiles' layer so a tap finds it, under physics.</summary>
    static GameObject BuildThunderTemplate()
    {
        var go = new GameObject(TileArt.Thunder, Catalog.TemplateParent) { Layer = GameLayers.Tile };
        var r = go.AddComponent<MeshRenderer>();
        ArtCatalog.ShowKind(r, TileArt.Thunder);
        r.Material = ArtCatalog.TileMaterial(TileArt.Thunder);
        go.AddComponent<MeshCollider>().Mesh = ArtCatalog.TileCollider(TileArt.Thunder);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = TileMass; // as heavy as a tile, so the fan moves it as much
        body.AngularDrag = 0.2f;
        go.AddComponent<Thunder>().meshRenderer = r;
        return go;
    }

    /// <summary>
    /// A tile's mass. The fan's push of 30 then tosses the heap up at 5 units a second, about 1.3 units
    /// high and back within a second, inside its two seconds; a tile of mass 1 shot tens of units out of
    /// sight for seconds, and the whole heap falling back at speed cost the physics 40 ms and more a frame.
    /// </summary>
    public const float TileMass = 6f;

    /// <summary>A tile (of no kind yet, showing <paramref name="first"/>): its body and hull, and a display child that carries the mesh.</summary>
    static GameObject BuildTileTemplate<T>(string name, string first) where T : Tile, new()
    {
        var go = new GameObject(name, Catalog.TemplateParent) { Layer = GameLayers.Tile };
        var display = new GameObject("Display", go) { Layer = GameLayers.Tile };
        var r = display.AddComponent<MeshRenderer>();
        ArtCatalog.ShowKind(r, first);
        r.Material = ArtCatalog.TileMaterial(first).Clone();
        go.AddComponent<MeshCollider>().Mesh = ArtCatalog.TileCollider(first);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = TileMass;
        body.AngularDrag = 0.2f;
        var tile = go.AddComponent<T>();
        tile.display = display.Transform;
        tile.meshRenderer = r;
        AddTileAnimations(go.AddComponent<Animator>());
        return go;
    }

    /// <summary>
    /// The tile's small motions, on its display child so physics and moves are left alone: a pop when it is
    /// tapped, a shake, and a turn when it becomes an event item. Each settles back to rest.
    /// </summary>
    static void AddTileAnimations(Animator a)
    {
        a.AddState("Idle", 1f, loop: true);
        a.AddState("Select", 0.22f, pose: (an, t) => Pose(an, 1f + 0.16f * MathF.Sin(MathF.PI * t), Quaternion.Identity), next: "Idle");
        a.AddState("Shaking", 0.45f, pose: (an, t) =>
            Pose(an, 1f, MathEx.Euler(0f, 0f, 9f * MathF.Sin(6f * MathF.PI * t) * (1f - t))), next: "Idle");
        a.AddState("TileEventCollect", 0.5f, pose: (an, t) => Pose(an, 1f, MathEx.Euler(0f, 360f * Easings.QuadOut(t), 0f)), next: "Idle");
        foreach (var state in new[] { "Idle", "Select", "Shaking", "TileEventCollect" }) a.AddTransition(state, state);
        a.DefaultState = "Idle";
    }

    static void Pose(Animator a, float scale, Quaternion turn)
    {
        if (a.GetComponent<Tile>()?.display is not { } d) return;
        d.LocalScale = new Vector3(scale);
        d.LocalRotation = turn;
    }

    /// <summary>Builds the camera, the box and the level object into the open scene; returns the level.</summary>
    public static Level Build()
    {
        RegisterTemplates();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.Clear = CameraClear.Gradient;
        cam.BackgroundTop = new Color32(126, 200, 255);
        cam.BackgroundBottom = new Color32(255, 206, 228);
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = MathEx.LookRotation(CameraTarget - CameraPosition);
        if (GameMaster.Instance is { } gm) gm.MainCam = cam;

        if (AssetManager.Instance == null) new GameObject("AssetManager").AddComponent<AssetManager>();

        var board = new GameObject("Board");
        var box = new GameObject("BoxRoot", board);
        box.Transform.Position = new Vector3(0f, 0f, BoardGeometry.CENTRE_Z);
        box.Transform.LocalScale = new Vector3(BoxWidth / BoardArt.DefaultWidth, 1f, BoxDepth / BoardArt.DefaultDepth);
        Catalog.InstantiateAsync(ArtCatalog.BoxKey, box);

        // walls the player does not see, high enough that a heap piled against them stays in the box
        float half = BoxWidth / 2f + GuardThickness / 2f;
        var left = Guard(board, "LeftCollider", new Vector3(-half, GuardHeight / 2f, BoardGeometry.CENTRE_Z), new Vector3(GuardThickness, GuardHeight, BoxDepth + 2f));
        var right = Guard(board, "RightCollider", new Vector3(half, GuardHeight / 2f, BoardGeometry.CENTRE_Z), new Vector3(GuardThickness, GuardHeight, BoxDepth + 2f));
        float nearZ = BoardGeometry.CENTRE_Z - BoxDepth / 2f - GuardThickness / 2f;
        float farZ = BoardGeometry.CENTRE_Z + BoxDepth / 2f + GuardThickness / 2f;
        Guard(board, "NearCollider", new Vector3(0f, GuardHeight / 2f, nearZ), new Vector3(BoxWidth + 2f, GuardHeight, GuardThickness));
        Guard(board, "FarCollider", new Vector3(0f, GuardHeight / 2f, farZ), new Vector3(BoxWidth + 2f, GuardHeight, GuardThickness));
        // a deep floor under the box's thin one: a tile that lands inside the first level's fixed layout
        // is pushed out of it, and a thin floor would let that push carry it through
        Guard(board, "DeepFloor", new Vector3(0f, -DeepFloor / 2f, BoardGeometry.CENTRE_Z), new Vector3(BoxWidth + 2f, DeepFloor, BoxDepth + 2f));

        var touchZone = new GameObject("TouchZone", board);
        touchZone.Transform.Position = new Vector3(0f, 0f, BoardGeometry.CENTRE_Z - 2f);

        var levelGo = new GameObject("Level");
        var bar = BuildBar(levelGo);
        var content = new GameObject("MainContent", levelGo);
        levelGo.AddComponent<GamePool>();
        var level = levelGo.AddComponent<Level>();
        level.pathGen = levelGo.AddComponent<PathGeneration>();
        level.mainContent = content.Transform;
        level.touchZoneTransf = touchZone.Transform;
        level.leftCollider = left.Transform;
        level.rightCollider = right.Transform;
        level.tilesGroup = bar;
        level.vfxEventItem = EffectPresets.BuildEventItemSparkle(levelGo);
        return level;
    }

    /// <summary>Where the slot bar lies: between the box and the bottom of the screen, flat.</summary>
    public static readonly Vector3 BarPosition = new(0f, 0.2f, 2.3f);
    /// <summary>A tile's centre above a slot marker.</summary>
    const float SlotLift = 0.35f;
    public const float BarScale = 0.9f;

    /// <summary>The bar: its tray (seven slots, the eighth shown once opened), the slot markers and the bar's level item.</summary>
    static TilesGroup BuildBar(GameObject parent)
    {
        var go = new GameObject("TilesGroup", parent);
        go.Transform.Position = BarPosition;
        go.Transform.LocalScale = new Vector3(BarScale);
        var tray = new GameObject("Tray", go);
        var extraTray = new GameObject("TrayExtraSlot", go);
        extraTray.SetActive(false);
        Catalog.InstantiateAsync(ArtCatalog.BarKey, tray);
        Catalog.InstantiateAsync(ArtCatalog.BarExtraSlotKey, extraTray);
        var group = go.AddComponent<TilesGroup>();
        for (int i = 0; i < TilesGroup.CURRENT_MAX_SLOTS; i++)
        {
            var marker = new GameObject("Slot" + i, go);
            marker.Transform.LocalPosition = ArtCatalog.SlotPosition(i) + Vector3.UnitY * SlotLift;
            group.slotsTransf.Add(marker.Transform);
        }
        var extra = new GameObject("SlotExtra", go);
        extra.Transform.LocalPosition = ArtCatalog.SlotPosition(TilesGroup.MAXIMUM_SLOTS - 1, extraSlot: true) + Vector3.UnitY * SlotLift;
        group.addSlotTransf = extra.Transform;
        var anim = go.AddComponent<Animator>();
        anim.AddState("Idle", 1f, loop: true);
        // opening the extra slot swaps the tray for the longer one and moves the markers to its spacing
        anim.AddState("SlotGroup_Add", 0.4f, pose: (a, f) =>
        {
            if (f <= 0f) return;
            tray.SetActive(false);
            extraTray.SetActive(true);
            for (int i = 0; i < TilesGroup.CURRENT_MAX_SLOTS; i++)
                group.slotsTransf[i].LocalPosition = ArtCatalog.SlotPosition(i, extraSlot: true) + Vector3.UnitY * SlotLift;
        });
        anim.DefaultState = "Idle";
        group.slotGroupAnim = anim;
        return group;
    }

    static GameObject Guard(GameObject parent, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
