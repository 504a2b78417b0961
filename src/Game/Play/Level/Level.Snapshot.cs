using System.Diagnostics;
using System.Numerics;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

// The level in progress as a snapshot in the profile: written when the app goes to the background and
// by the pause menu's quit, read back when the same level starts again.
public partial class Level
{
    /// <summary>CPU time of the last snapshot written, for the log and the tests.</summary>
    public TimeSpan LastSnapshotWrite { get; private set; }

    /// <summary>
    /// Writes the snapshot of the level in progress. Only past the first level, in play or a tutorial,
    /// once something was done; a full bar clears the snapshot instead (its level is lost anyway).
    /// The live level is left exactly as it was: the app goes on after it comes back.
    /// </summary>
    public override void SaveLevel()
    {
        var profile = Profile;
        var bar = tilesGroup;
        if (!canSaveLevel || !IsPastFirstLevel || state is not (State.PLAYING or State.TUTORIAL)) return;
        if (profile == null || bar == null || tiles == null || tiles.Count == 0) return;
        var gm = GameMaster.Instance;
        if (bar.IsFullSlots())
        {
            profile.ResetSaveLevelData();
            gm?.SaveUserProfile();
            return;
        }
        var watch = Stopwatch.StartNew();
        profile.SaveLevel(TakeSnapshot(gm, bar));
        LastSnapshotWrite = watch.Elapsed;
        gm?.SaveUserProfile();
    }

    SaveLevelData TakeSnapshot(GameMaster? gm, TilesGroup bar)
    {
        var data = new SaveLevelData
        {
            level = gm?.DisplayLevelNumber ?? levelNumber,
            levelInfos = LevelSnapshot.FormatInfos(levelTimer, stars, gm?.eventItemCollected ?? 0, bar.CurrentMaxSlot),
        };
        var inBar = new List<string>();
        for (int i = 0; i < bar.CurrentMaxSlot; i++)
            if (bar.GetSlot(i) is { } t && !t.IsExplo && !thunderEffectedTiles.Contains(t)) inBar.Add(t.Type);
        data.tilesInBarFormat = LevelSnapshot.FormatBar(inBar);
        foreach (var t in tiles)
        {
            if (!Alive(t) || t.IsOnBar || t.IsExplo || t.IsMovingToBar || thunderEffectedTiles.Contains(t)) continue;
            data.tilesInfo.Add(new TileInfo { id = t.Type, rotation = t.Transform.Rotation, position = t.Transform.Position });
        }
        foreach (var t in tilesEvent)
            if (Alive(t)) data.tilesInfo.Add(new TileInfo { id = t.Type, rotation = t.Transform.Rotation, position = t.Transform.Position });
        foreach (var th in thunders)
            if (Alive(th)) data.tilesInfo.Add(new TileInfo { id = LevelSnapshot.ThunderId, rotation = th.Transform.Rotation, position = th.Transform.Position });
        return data;
    }

    partial void RestoreSnapshot(ref Task<bool>? restore) => restore = RestoreGuarded();

    /// <summary>
    /// A snapshot that cannot be restored, or whose restore throws, is undone and dropped with a line
    /// in the log; the level then starts fresh, and the bad snapshot never stands in the way again.
    /// </summary>
    async Task<bool> RestoreGuarded()
    {
        var restored = new List<TileBase>();
        var watch = Stopwatch.StartNew();
        int frame = Time.FrameCount;
        bool ok;
        try
        {
            ok = await Restore(restored);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Level] restoring the saved level");
            ok = false;
        }
        if (!IsAlive) return false;
        if (ok)
        {
            Log.Info($"[Level] restored the saved level: {tiles.Count} tiles in {watch.Elapsed.TotalMilliseconds:0.0} ms over {Time.FrameCount - frame} frames");
            return true;
        }
        UndoRestore(restored);
        Log.Warning("[Level] the saved level could not be restored and is dropped");
        Profile?.ResetSaveLevelData();
        return false;
    }

    /// <summary>Takes back what a failed restore set, so the fresh build starts from nothing.</summary>
    void UndoRestore(List<TileBase> restored)
    {
        isLoaded = false;
        foreach (var piece in restored)
        {
            switch (piece)
            {
                case Thunder th: ReturnThunder(th); break;
                case Tile t when tilesEvent.Contains(t): ReturnEventTile(t); break;
                case Tile t: ReturnTile(t); break;
            }
        }
        tiles.Clear();
        tilesEvent.Clear();
        thunders.Clear();
        tileTypes.Clear();
        tilesGroup?.ClearSlots();
        tileIndex = 0;
        stars = 0;
        game?.UpdateStars(0, false);
        numEventItemCollectedInLevel = 0;
        if (GameMaster.Instance is { } gm) gm.eventItemCollected = 0;
        game?.TriggerCollectedEventItem(0, true);
        levelTimer = baseLevelTimer = 0f;
    }

    async Task<bool> Restore(List<TileBase> restored)
    {
        if (!IsPastFirstLevel) return false;
        isLoaded = false;
        tileIndex = 0;
        var save = Profile?.GetSaveLevelData();
        if (save == null || !LevelSnapshot.TryParseInfos(save.levelInfos, out var infos)) return false;
        var bar = tilesGroup;
        bar?.SetLevel(this);
        var entries = LevelSnapshot.BarEntries(save.tilesInBarFormat);
        // checked before anything is shown, so a refused snapshot leaves nothing to take back
        if (bar != null && entries.Length >= LevelSnapshot.MaxBarEntries) return false;

        levelTimer = baseLevelTimer = MathF.Min(infos.Timer, levelData?.Timer ?? 300f);
        stars = infos.Stars;
        if (game != null)
        {
            game.UpdateLevelTimer(levelTimer);
            game.UpdateStars(stars, false);
            if (infos.EventItems > 0)
            {
                numEventItemCollectedInLevel = infos.EventItems;
                game.TriggerCollectedEventItem(infos.EventItems, true);
            }
        }

        bool removedTriple = false;
        if (bar != null)
        {
            if (infos.Slots == TilesGroup.MAXIMUM_SLOTS && !bar.IsAddSlot)
            {
                bar.GameObject.SetActive(true);
                await Tasks.WaitForEndOfFrame();
                if (!Alive(bar)) return false;
                bar.AddSlot(true);
                await Tasks.WaitForEndOfFrame();
                if (!Alive(bar)) return false;
            }
            foreach (var entry in entries)
            {
                var kind = LevelSnapshot.EntryKind(entry);
                if (!TileArt.IsKind(kind)) continue;
                var tile = await GetFreeItem<Tile>(kind, true);
                if (tile == null || !IsAlive) continue;
                restored.Add(tile);
                AddItem(tile);
                tile.Initialize(tileIndex++, kind, false);
                tile.GameObject.SetActive(true);
                tile.ActiveCollider(false, Vector3.Zero);
                int slot = bar.GetFreeSlotIndex(kind);
                if (slot < 0 || !bar.AddTile(slot, tile))
                {
                    ReturnTile(tile);
                    continue;
                }
                tile.IsOnBar = true;
                tile.Transform.Position = bar.GetSlotPosition(slot, true);
                tile.SetNextScale(bar.SlotScale, true);
                tile.Transform.LocalScale = new Vector3(bar.SlotScale);
                tile.SetRotationOnBar(true);
                tiles.Add(tile);
            }
            foreach (var t in bar.Slots.Values.ToArray())
            {
                if (!bar.HasMatchTilesOnSaveBar(t.Type)) continue;
                removedTriple = true;
                stars++;
                game?.UpdateStars(stars, false);
                Log.Error("Has Match 3 on Bar -> clear");
                break;
            }
            bar.ArrangeSlotInList();
        }

        foreach (var info in save.tilesInfo ?? new List<TileInfo>())
        {
            if (info == null || string.IsNullOrEmpty(info.id)) continue;
            // a piece placed outside the world (a damaged file) would fall for ever
            if (!IsFinite(info.position) || !IsFinite(info.rotation)) continue;
            var piece = await RestorePiece(info.id);
            if (piece == null || !IsAlive) continue;
            restored.Add(piece);
            var rotation = info.rotation.LengthSquared() > 1e-6f ? Quaternion.Normalize(info.rotation) : Quaternion.Identity;
            piece.Transform.SetPositionAndRotation(info.position, rotation);
            if (piece is Thunder pickup) pickup.Hover();
        }

        var (surplus, triples) = LevelSnapshot.Pairing(tiles, t => t.Type);
        if (surplus.Count > 0)
        {
            Log.Error("Has tile not in pair, need check!");
            foreach (var t in surplus)
            {
                if (t.IsOnBar && bar != null)
                {
                    int key = bar.GetSlotKeyByTile(t);
                    if (key >= 0)
                    {
                        bar.RemoveSlot(key);
                        bar.ArrangeSlot(key + 1, 1);
                    }
                }
                ReturnTile(t);
            }
            bar?.ArrangeSlotInList();
        }
        tileTypes.AddRange(triples);

        isLoaded = true;
        comboMeter.Reset();
        if (removedTriple || tiles.Count == 0) CheckWinState(true);
        await Tasks.WaitForEndOfFrame();
        isLoadSave = true;
        return true;
    }

    /// <summary>A board piece of a saved entry: an event item of the live event, a thunder pickup or a tile.</summary>
    async Task<TileBase?> RestorePiece(string id)
    {
        if (LevelSnapshot.IsEventId(id) && GameEventSystem.Instance is { } events)
        {
            // an event item comes back as the live event's item, or not at all once its event is over
            if (events.GameEventConfig is not { } config || !events.IsGameEventLive(false)) return null;
            var item = await GetFreeItem<Tile>(config.ItemName, false);
            if (item == null || !IsAlive) return null;
            AddItem(item);
            item.Initialize(tileIndex++, id, false);
            item.GameObject.SetActive(true);
            item.Reset();
            tilesEvent.Add(item);
            return item;
        }
        if (LevelSnapshot.IsThunderId(id))
        {
            var th = await GetFreeItem<Thunder>(ThunderPoolName, false);
            if (th == null || !IsAlive) return null;
            th.Initialize(tileIndex++, "", false);
            AddItem(th);
            th.GameObject.SetActive(true);
            thunders.Add(th);
            return th;
        }
        if (!TileArt.IsKind(id)) return null;
        var tile = await GetFreeItem<Tile>(id, true);
        if (tile == null || !IsAlive) return null;
        AddItem(tile);
        tile.Initialize(tileIndex++, id, false);
        tile.GameObject.SetActive(true);
        tile.Reset();
        tile.ForceSetScale();
        tiles.Add(tile);
        return tile;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
