/*
 * Moves the bar's tiles to match a slot map that changes first, so a tile's slot in the book can
 * be ahead of where it stands on screen. AddTile enters a tile and slides the pushed ones right;
 * CheckHasMatchTiles then queues RunCheck, which takes a complete three out of the map, starts
 * their merge and plans how the gap closes. Those planned slides wait in arrangeList until
 * ReturnTile sees the set's last tile arrive, and only then does ArrangeSlotInList start them.
 * Move callbacks drive the later steps, while UpdateLevel pulls resting tiles back to their
 * markers when dirtyCheckPosition is set.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>A planned slide in the bar: the slot to slide to and the tile.</summary>
public readonly record struct MoveTile(int key, Tile tile);

/// <summary>
/// The slot bar under the box. A sent tile joins the end of its kind, pushing later tiles right; three
/// of a kind merge toward the middle one and the tiles behind close the gap; a bar whose open tiles
/// fill every slot loses the level. The bookkeeping is <see cref="SlotBook{T}"/>; this moves the tiles.
/// </summary>
public class TilesGroup : LevelItem
{
    public const int CURRENT_MAX_SLOTS = 7;
    public const int MAXIMUM_SLOTS = 8;
    public const float SLOT_SCALE_BASE = 0.85f;
    public const float EXTRA_SLOT_SCALE = 0.731f;
    const float RESYNC_TIMER = 0.15f;

    public List<Transform> slotsTransf = new();
    public Transform? addSlotTransf;
    public Animator? slotGroupAnim;
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public float slotScale = SLOT_SCALE_BASE;

    SlotBook<Tile>? book;
    readonly List<int> sameTileKeys = new();
    /// <summary>
    /// Static, so it is shared by every bar and outlives a level; Start lowers it for that reason.
    /// </summary>
    public static bool IsMerging;
    /// <summary>
    /// Tiles still on their way to the middle, by kind; a kind's set is finished when its list
    /// becomes empty.
    /// </summary>
    readonly Dictionary<string, List<Tile>> matchedTilesDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Taken from the latest check and read only when a set finishes, so a later check started
    /// during a merge replaces the value that UpdateStars gets.
    /// </summary>
    bool force;
    /// <summary>
    /// Left slides planned but not yet ended; reaching zero is what tells the level that the bar
    /// has settled.
    /// </summary>
    int moveToLeftCount;
    bool dirtyCheckPosition;
    readonly List<MoveTile> arrangeList = new();
    bool isAddSlot;
    int currentMaxSlot = CURRENT_MAX_SLOTS;
    readonly List<(Tile Tile, int To)> pushed = new();

    /// <summary>
    /// Built on first use with the marker count of that moment, and at least 1, so slotsTransf has
    /// to be filled before anything asks the book. Markers added later count only once
    /// SetMarkerCount is called.
    /// </summary>
    SlotBook<Tile> Book => book ??= new SlotBook<Tile>(Math.Max(1, slotsTransf.Count));

    public int MaxSlots => Book.MaxSlots;
    public SortedDictionary<int, Tile> Slots => Book.Slots;
    public float SlotScale => slotScale;
    public bool IsAddSlot => isAddSlot;
    public int CurrentMaxSlot => currentMaxSlot;
    public int FreeSlotsRemaining => Book.FreeSlotsRemaining;
    public bool HasTilesOnBar => Book.HasTilesOnBar;
    public int RealListsCount => Book.RealListsCount;
    public int MoveToLeftCount => moveToLeftCount;
    public bool Force => force;

    protected override void Start() => IsMerging = false;

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        if (level != null && !level.IsInLoseState()) ResyncPosition();
    }

    public override void SetTutHighLight(bool active)
    {
        int layer = level != null ? level.GetLayer(active ? "HighLight" : "Default") : Layers.NameToLayer(active ? "HighLight" : "Default");
        foreach (var r in renderers)
            if (Alive(r)) r.GameObject.Layer = layer;
    }

    /// <summary>
    /// While the level clears the slots, checks, slide planning and resync all stand still, so none
    /// of them works on a map being emptied.
    /// </summary>
    bool Cleaning => level != null && level.isActiveClearSlots;

    // ---- places ----

    public Vector3 GetSlotPosition(int index, bool hasMatch3)
    {
        int n = slotsTransf.Count;
        if (index >= 0 && index < n) return slotsTransf[index].Position;
        if (index < n || !hasMatch3 || n == 0) return Vector3.Zero;
        float spacing = n > 1 ? slotsTransf[n - 1].Position.X - slotsTransf[n - 2].Position.X : 1f;
        return slotsTransf[n - 1].Position + Vector3.UnitX * spacing * (index - n + 1);
    }

    public int GetFreeSlotIndex(string tileType) => Book.GetFreeSlotIndex(tileType);

    public List<int> GetSameTypeKeys(string tileType, bool force) => Book.GetSameTypeKeys(tileType, force);

    public Tile? GetSlot(int key) => Book.GetSlot(key);

    public void RemoveSlot(int key) => Book.RemoveSlot(key);

    /// <summary>
    /// Compares Type and ID instead of the reference, so another object with the same pair is found
    /// too; -1 means no slot holds it.
    /// </summary>
    public int GetSlotKeyByTile(Tile tile)
    {
        foreach (var (k, t) in Book.Slots)
            if (t.Type == tile.Type && t.ID == tile.ID) return k;
        return -1;
    }

    public bool IsMatchedTile(string type) => matchedTilesDict.TryGetValue(type, out var l) && l.Count > 0;

    // ---- entering ----

    public bool AddTile(int slotIndex, Tile tile)
    {
        // A refusal leaves the map as it was, so no tile has to be moved back.
        if (!Book.TryAdd(slotIndex, tile, pushed))
        {
            ResyncPosition();
            return false;
        }
        // The map already holds the new slots here; only the pushed tiles are set moving, and
        // bringing in the new tile is left to the caller.
        foreach (var (t, to) in pushed)
        {
            if (t.IsExplo) continue;
            t.MoveTo(GetSlotPosition(to, true), GameConst.MOVE_TO_RIGHT_TIMER, OnMoveRightDone, Vector3.One, null, false);
        }
        return true;
    }

    // ---- the check ----

    public bool CheckHasMatchTiles(Tile tile, bool force)
    {
        this.force = force;
        var dispatcher = Runtime.Current?.Dispatcher;
        if (dispatcher != null) dispatcher.Enqueue(() => RunCheck(tile));
        else RunCheck(tile);
        return false;
    }

    void RunCheck(Tile tile)
    {
        // The bar may have been destroyed or begun clearing between queueing and running, so this
        // is tested here and not when queueing.
        if (!IsAlive || level == null || Cleaning) return;
        var keys = Book.GetSameTypeKeys(tile.Type, false);
        if (keys.Count < GameConst.MATCH_TILE_NUM) dirtyCheckPosition = true;
        else
        {
            sameTileKeys.Clear();
            sameTileKeys.AddRange(keys);
            var middle = Book.GetSlot(keys[1]);
            if (middle != null)
            {
                var p = middle.Transform.Position;
                if (!matchedTilesDict.TryGetValue(tile.Type, out var list)) matchedTilesDict[tile.Type] = list = new List<Tile>();
                list.Clear();
                foreach (var k in keys)
                {
                    var t = Book.GetSlot(k)!;
                    list.Add(t);
                    t.MergeTo(p, GameConst.MERGE_TO_TIMER, ReturnTile);
                }
                IsMerging = list.Count > 0;
                FrameMarks.Note(FrameMark.Merge);
                // The three slots must be empty before the gap is planned, because a slide onto an
                // occupied slot is skipped. With a set in 2, 3 and 4, ArrangeSlot(5, 3) sends the
                // tiles of 5 and 6 to 2 and 3.
                foreach (var k in keys) Book.RemoveSlot(k);
                ArrangeSlot(keys[^1] + 1, GameConst.MATCH_TILE_NUM);
                sameTileKeys.Clear();
            }
            else
            {
                sameTileKeys.Clear();
                IsMerging = matchedTilesDict.Values.Any(l => l.Count > 0);
            }
        }
        CheckLose();
    }

    /// <summary>A merging tile's move has ended; the last of its three scores the set.</summary>
    public void ReturnTile(TileBase tileBase)
    {
        if (level == null || tileBase is not Tile tile) return;
        // A tile whose set is no longer listed, as after ClearSlots, skips the scoring and is just
        // returned to the level.
        if (matchedTilesDict.TryGetValue(tile.Type, out var list) && list.Remove(tile))
        {
            if (list.Count == 0)
            {
                FrameMarks.Note(FrameMark.Merge);
                matchedTilesDict.Remove(tile.Type);
                IsMerging = matchedTilesDict.Values.Any(l => l.Count > 0);
                // The gap starts to close only now, when the merged tiles have met, though the map
                // was closed at the start of the merge.
                if (arrangeList.Count > 0) ArrangeSlotInList();
                else dirtyCheckPosition = true;
                level.UpdateStars(tile, force);
                level.ReturnTile(tile);
                level.CheckWinState(false);
                return;
            }
        }
        level.ReturnTile(tile);
    }

    // ---- closing gaps ----

    public void ArrangeSlot(int start, int offset)
    {
        if (Cleaning) return;
        int before = arrangeList.Count;
        foreach (var move in Book.PlanSlideLeft(start, offset, out _))
            arrangeList.Add(new MoveTile(move.key, move.tile));
        // only slides that will run end with a slide-end call; a tile that stays put must not hold the count up
        moveToLeftCount += arrangeList.Count - before;
    }

    public void ArrangeSlotInList()
    {
        if (Cleaning) return;
        // Copied and emptied first, so slides planned by a callback during the loop go into a
        // fresh list and don't disturb this one.
        var moves = arrangeList.ToArray();
        arrangeList.Clear();
        foreach (var m in moves)
        {
            if (m.tile.IsExplo) continue;
            m.tile.MoveTo(GetSlotPosition(m.key, true), GameConst.MERGE_TO_TIMER, OnMoveLeftDone, Vector3.One, Easings.QuartOut, false);
        }
    }

    void OnMoveLeftDone(TileBase tile)
    {
        // ClearSlots sets the count to zero, so slides that end after it are ignored here.
        if (moveToLeftCount <= 0) return;
        moveToLeftCount--;
        if (moveToLeftCount == 0 && level != null) level.OnTileMoveEnd(tile);
    }

    void OnMoveRightDone(TileBase tileBase)
    {
        if (Cleaning || tileBase is not Tile tile) return;
        if (sameTileKeys.Count > 0) ArrangeSlot(sameTileKeys[^1] + 1, sameTileKeys.Count);
        // A tile in motion is left out of the search for three, so a set that includes a pushed
        // tile can only be found once it lands.
        CheckHasMatchTiles(tile, false);
    }

    // ---- the full bar ----

    public bool IsFullSlots() => Book.IsFullSlots;

    public void CheckLose()
    {
        // Complete threes are already taken off the count when a tile enters: 7 tiles with one
        // such run count as 4, so a bar about to merge does not lose.
        if (!IsFullSlots() || level == null || level.IsInLoseState()) return;
        ActiveLose();
        level.OutOfSlot().Forget("[TilesGroup] out of slots");
    }

    public void ActiveLose()
    {
        foreach (var t in Book.Slots.Values) t.TriggerAnim("Shaking");
    }

    public void ClearSlots()
    {
        Book.Clear();
        matchedTilesDict.Clear();
        arrangeList.Clear();
        moveToLeftCount = 0;
    }

    // ---- keeping tiles on their slots ----

    public void DoubleCheckPosition() => dirtyCheckPosition = true;

    public void ResyncPosition()
    {
        if (!dirtyCheckPosition || Cleaning) return;
        for (int i = 0; i < slotsTransf.Count; i++)
        {
            var t = Book.GetSlot(i);
            // A moving tile is left to its own move; starting another here would compete with it.
            if (t == null || t.IsMoving || t.IsMovingToBar) continue;
            var target = GetSlotPosition(i, true);
            // The limit is on the squared distance, so it equals 0.00001 units and keeps tiles at
            // rest from being moved again for rounding errors.
            if (Vector3.DistanceSquared(t.Transform.Position, target) >= 1e-10f)
                t.MoveTo(target, RESYNC_TIMER, null, Vector3.One, Easings.QuadOut, false);
        }
        dirtyCheckPosition = false;
    }

    // ---- the boosters' questions ----

    public Tile? GetTileHasMinNum() => Book.GetTileHasMinNum();
    public (List<Tile>, int) GetTileHasHighestNum() => Book.GetTileHasHighestNum();
    public bool NeedLockHintAction() => Book.NeedLockHintAction();
    public bool ShouldHintCleanup() => Book.NeedLockHintAction();

    public void AddSlot(bool force)
    {
        if (slotsTransf.Count <= CURRENT_MAX_SLOTS && addSlotTransf != null) slotsTransf.Add(addSlotTransf);
        if (slotGroupAnim != null && slotGroupAnim.HasState("SlotGroup_Add")) slotGroupAnim.Play("SlotGroup_Add", force ? 1f : 0f);
        slotScale = EXTRA_SLOT_SCALE;
        currentMaxSlot = MAXIMUM_SLOTS;
        // Has to follow the adding of the marker, as the book takes the new count from the list.
        // With 8 markers, 7 open tiles no longer fill the bar.
        Book.SetMarkerCount(slotsTransf.Count);
        isAddSlot = true;
    }

    public bool HasMatchTilesOnSaveBar(string tileType)
    {
        // Forced, so tiles already merging count as well, but those still moving to their slot do
        // not.
        var keys = Book.GetSameTypeKeys(tileType, true);
        if (keys.Count < GameConst.MATCH_TILE_NUM) return false;
        foreach (var k in keys)
        {
            var t = Book.GetSlot(k);
            if (t != null && level != null) level.ReturnTile(t);
            Book.RemoveSlot(k);
        }
        // This only plans the slides and updates the map; the tiles stay where they are until
        // ArrangeSlotInList runs.
        ArrangeSlot(keys[^1] + 1, keys.Count);
        return true;
    }
}
