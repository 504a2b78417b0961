using System.Numerics;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

// Building the board from the level record, and the drop that releases it into the box.
public partial class Level
{
    /// <summary>Mass of a pre-placed tile: heavy enough that the dropped heap does not shove the layout about.</summary>
    public const float ON_BOARD_MASS = 10f;

    /// <summary>
    /// Tiles made in one frame of the load at most, by all builders together: a big board made in one
    /// frame stopped it for tens of milliseconds, and 24 a frame still took 10 ms in a run's first level,
    /// where a kind's first tile also makes its pool; a few frames more of load are not seen.
    /// </summary>
    public const int TILES_PER_LOAD_FRAME = 12;
    int tilesMadeInFrame, tileMakingFrame = -1;

    /// <summary>Counts a tile made; once this frame has made its share, the builder goes on next frame.</summary>
    async Task PaceBoardBuilding()
    {
        if (Time.FrameCount != tileMakingFrame)
        {
            tileMakingFrame = Time.FrameCount;
            tilesMadeInFrame = 0;
        }
        if (++tilesMadeInFrame >= TILES_PER_LOAD_FRAME) await Tasks.NextFrame();
    }

    /// <summary>Builds the board and starts the drop; the three builders run together.</summary>
    public async Task LoadTiles()
    {
        if (levelData == null) return;
        tileIndex = 0;
        blockConfigCollection ??= ConfigManagerV2.Instance?.GetConfig<BlockConfigCollection>(true);
        // the layout of the pre-placed tiles is read and parsed on a worker meanwhile
        var layout = ReadLayoutAhead(levelData.InBoardFormatV2);
        // a builder that fails is logged and the drop still runs, so the level loads with what was built;
        // each starts a frame after the one before it, the first a frame after the level's screen was
        // made: their set-ups (the first pools, the event's first save) all in the screen's frame stopped
        // it for 30 ms. They run together, so offline the other two build while the formation's builder
        // waits for the first connectivity answer.
        await Task.WhenAll(
            Guarded(AfterFrames(1, InsertTiles), "formation tiles"),
            Guarded(AfterFrames(2, InsertEventItem), "event items"),
            Guarded(AfterFrames(3, () => InsertOnBoardTiles(layout)), "pre-placed tiles"));
        await Drop();
    }

    /// <summary>The named layout's entries, read and parsed on a worker (null: the level has none).</summary>
    static Task<List<LevelEditor.LevelData>>? ReadLayoutAhead(string? layoutName)
    {
        if (string.IsNullOrEmpty(layoutName)) return null;
        var file = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelTables.CLASS_PATH_TEMPLATE, layoutName);
        return Task.Run(() => LevelEditor.ParseLayout(CommonUtils.LoadTextFileFromStreamingAsset(file), file));
    }

    /// <summary>Runs a builder once <paramref name="frames"/> frames have passed.</summary>
    static async Task AfterFrames(int frames, Func<Task> builder)
    {
        for (int i = 0; i < frames; i++) await Tasks.NextFrame();
        await builder();
    }

    static async Task Guarded(Task builder, string what)
    {
        try { await builder; }
        catch (Exception e) { Log.Exception(e, "[Level] building the " + what); }
    }

    async Task InsertTiles()
    {
        var record = levelData;
        if (record == null || string.IsNullOrEmpty(record.Formation)) return;
        var gm = GameMaster.Instance;
        int cap = BoardRules.TileCap(gm?.activeEffect ?? true, gm?.MaxObjects ?? -1);
        // the answer only eases a retried level; a player offline must not wait out every ping for it
        var patience = new FrameTimeout(GameMaster.BOARD_CONNECTIVITY_WAIT);
        while (gm != null && gm.IsAlive && gm.IsAwaitingFirstConnectivityResult() && !patience.Elapsed()) await Tasks.NextFrame();

        var entries = BoardRules.ParseFormation(record.Formation);
        int drop = BoardRules.KindsToDrop(game != null, gm?.HasInternetConnection() ?? false, game?.GetRetryCount() ?? 0,
            gm?.MaxdecreaseTypes ?? 0, entries.Length);
        var plan = BoardRules.PlanFormation(record.Formation, drop);
        var table = blockConfigCollection ?? throw new InvalidOperationException("no tile-block table to build the formation from");
        int rows = table.Count;
        foreach (var entry in plan)
        {
            var row = table.GetBlockConfigData(entry.BlockId);
            int made = 0;
            for (int i = 0; i < entry.Count; i++)
            {
                // a block out of the table's range, or one it has no row for, places nothing
                if (BoardRules.BlockNumber(entry.BlockId, rows) == null || row == null) continue;
                var name = row.GetPrefabName(record.FormationGroup);
                await PaceBoardBuilding();
                if (!IsAlive) return;
                var tile = await GetFreeItem<Tile>(name, true);
                if (tile == null || !IsAlive) continue;
                SetUpBoxTile(tile, name);
                tiles.Add(tile);
                tilesInBox.Add(tile);
                if (++made % GameConst.MATCH_TILE_NUM == 0) tileTypes.Add(name);
                if (cap > 0 && --cap == 0) return;
            }
        }
    }

    /// <summary>The level's countdown for the board the cap lets this device build (the record's for a whole board).</summary>
    int BuiltTimer()
    {
        if (levelData == null) return 0;
        var gm = GameMaster.Instance;
        int planned = 0;
        // a plain loop: the first level of a run spent milliseconds compiling a generic sum here
        foreach (var entry in BoardRules.ParseFormation(levelData.Formation)) planned += entry.Count ?? 0;
        int cap = BoardRules.TileCap(gm?.activeEffect ?? true, gm?.MaxObjects ?? -1);
        return BoardRules.BuiltTimer(levelData.Timer, planned, cap > 0 ? Math.Min(planned, cap) : planned);
    }

    /// <summary>A new tile in the box, not yet dropped: numbered, at a random place and tilt, inactive.</summary>
    void SetUpBoxTile(Tile tile, string kind)
    {
        AddItem(tile);
        tile.Initialize(tileIndex++, kind, false);
        var e = RandomRotation();
        tile.Transform.SetPositionAndRotation(RandomPosition(), MathEx.Euler(e.X, 180f, e.Z));
        tile.Transform.LocalScale = new Vector3(baseScale);
        tile.GameObject.SetActive(false);
    }

    async Task InsertOnBoardTiles(Task<List<LevelEditor.LevelData>>? read)
    {
        if (read == null) return;
        // taken (waited for if need be) at a fixed frame, so the board builds the same way in every seeded run
        var layout = read.GetAwaiter().GetResult();
        int placed = 0;
        foreach (var entry in layout)
        {
            await PaceBoardBuilding();
            if (!IsAlive) return;
            var tile = await GetFreeItem<Tile>(entry.addressableName, true);
            if (tile == null || !IsAlive) continue;
            var parent = mainContent ?? Transform;
            tile.Transform.Position = parent.TransformPoint(entry.position);
            tile.Transform.Rotation = entry.rotation;
            AddItem(tile);
            tile.Initialize(tileIndex, entry.addressableName, false);
            tile.Transform.LocalScale = new Vector3(baseScale);
            tile.SetMass(ON_BOARD_MASS);
            tile.GameObject.SetActive(false);
            tiles.Add(tile);
            tilesOnBoard.Add(tile);
            tileIndex++;
            if (++placed % GameConst.MATCH_TILE_NUM == 0) tileTypes.Add(entry.addressableName);
        }
    }

    /// <summary>
    /// Releases the box tiles a few per frame (one per started 50) from beyond the far wall; each slides
    /// into the box and lands. The level counts as loaded from the start of the drop.
    /// </summary>
    async Task Drop()
    {
        // set before the level counts as loaded: the wait after the drop is reckoned with it
        awaitCounter = BoardRules.AwaitCounter(tilesInBox.Count);
        isLoaded = true;
        await Tasks.Delay(50);
        if (!IsAlive) return;
        if (!string.IsNullOrEmpty(levelData?.Formation)) SoundHelper.Instance?.PlaySfx(SoundLibrary.TileFormation);
        int released = 0;
        foreach (var tile in tilesInBox.ToArray())
        {
            if (!Alive(tile)) continue;
            var p = RandomPositionV2();
            tile.Transform.Position = new Vector3(p.X, BoardGeometry.DROP_Y, p.Z);
            tile.GameObject.SetActive(true);
            if (tile.mRigidbody is { } body) body.FreezeRotation = true;
            tile.Appear();
            if (++released % awaitCounter == 0)
            {
                HapticManager.Instance?.TriggerHaptic(HapticType.Soft);
                await Tasks.Delay(1);
                if (!IsAlive) return;
            }
        }
    }

    /// <summary>
    /// Where along the box a dropped tile at <paramref name="x"/> lands: a random depth, drawn again
    /// (a few times) when it falls on a pre-placed tile. The layout comes into place after the drop, and
    /// a tile found under a fixed one of the first level would be pressed into the floor.
    /// </summary>
    public float LandingZ(float x)
    {
        const float clearance = 1f;
        float z = RandomPosition().Z;
        for (int attempt = 0; attempt < 12 && OnALaidTile(x, z, clearance); attempt++) z = RandomPosition().Z;
        return z;
    }

    bool OnALaidTile(float x, float z, float clearance)
    {
        foreach (var t in tilesOnBoard)
        {
            if (!Alive(t)) continue;
            var p = t.Transform.Position;
            if (MathF.Abs(p.X - x) < clearance && MathF.Abs(p.Z - z) < clearance) return true;
        }
        return false;
    }

    /// <summary>True once every tile of the box and the layout has come to rest.</summary>
    public bool IsSettled()
    {
        foreach (var t in tiles)
        {
            if (!Alive(t) || !t.GameObject.ActiveSelf || t.IsOnBar) continue;
            if (t.IsMoving) return false;
            var body = t.mRigidbody;
            if (body == null || body.IsKinematic) continue;
            if (!body.IsSleeping && (body.Velocity.LengthSquared() > 0.01f || body.AngularVelocity.LengthSquared() > 0.04f)) return false;
        }
        return true;
    }
}
