namespace Morvela3D;

/// <summary>What the bar's rules need to know of a piece in it.</summary>
public interface ISlotPiece
{
    string Kind { get; }
    /// <summary>Still flying or sliding to its slot.</summary>
    bool IsMovingToSlot { get; }
    /// <summary>Merging with two others of its kind.</summary>
    bool IsMergingInBar { get; }
    /// <summary>Taken by a booster (the magnet, a hint).</summary>
    bool IsClaimed { get; }
}

/// <summary>
/// The slot bar's bookkeeping without any motion: which slot a tile takes, who is pushed, when three of
/// a kind are complete, how a gap closes and how full the bar is. <see cref="TilesGroup"/> moves the tiles
/// as this plans; tests ask it directly.
/// </summary>
public sealed class SlotBook<T> where T : class, ISlotPiece
{
    readonly SortedDictionary<int, T> slots = new();
    int markerCount;
    int maxSlots;
    int realListsCount;

    public SlotBook(int markerCount)
    {
        this.markerCount = markerCount;
        maxSlots = markerCount;
    }

    public SortedDictionary<int, T> Slots => slots;
    public int MarkerCount => markerCount;
    public int MaxSlots => maxSlots;
    public int RealListsCount => realListsCount;
    public int FreeSlotsRemaining => maxSlots - realListsCount;
    public bool HasTilesOnBar => slots.Count > 0;
    public bool IsFullSlots => realListsCount >= markerCount;

    /// <summary>The extra slot opens: one more marker.</summary>
    public void SetMarkerCount(int count)
    {
        markerCount = count;
        maxSlots = Math.Max(count, slots.Count);
    }

    public void Clear()
    {
        slots.Clear();
        realListsCount = 0;
        maxSlots = markerCount;
    }

    public T? GetSlot(int key) => slots.TryGetValue(key, out var t) ? t : null;

    public void RemoveSlot(int key) => slots.Remove(key);

    public int GetSlotKey(T tile)
    {
        foreach (var (k, t) in slots)
            if (ReferenceEquals(t, tile)) return k;
        return -1;
    }

    /// <summary>Right after the last tile of the kind, or after every tile for a new kind.</summary>
    public int GetFreeSlotIndex(string kind)
    {
        if (slots.Count == 0) return 0;
        int last = -1;
        foreach (var (k, t) in slots)
        {
            if (t.Kind == kind) last = k;
            else if (last >= 0) break;
        }
        return last >= 0 ? last + 1 : slots.Count;
    }

    /// <summary>Slots of landed tiles of the kind, in order, at most three; merging ones only when forced.</summary>
    public List<int> GetSameTypeKeys(string kind, bool force)
    {
        var keys = new List<int>(3);
        foreach (var (k, t) in slots)
        {
            if (t.Kind != kind || t.IsMovingToSlot || (!force && t.IsMergingInBar)) continue;
            keys.Add(k);
            if (keys.Count == GameConst.MATCH_TILE_NUM) break;
        }
        return keys;
    }

    /// <summary>
    /// Enters a tile at a slot, pushing every tile from there on one slot right. A push past the last
    /// marker is allowed only when the new tile completes three; otherwise nothing changes and the answer
    /// is false. <paramref name="pushed"/> gets each pushed tile with its new slot, right-most first.
    /// </summary>
    public bool TryAdd(int slotIndex, T tile, List<(T Tile, int To)> pushed)
    {
        pushed.Clear();
        int sameKind = GetSameTypeKeys(tile.Kind, false).Count;
        bool completes = sameKind > 1;
        if (slots.ContainsKey(slotIndex))
        {
            int top = Math.Max(slots.Keys.Max(), markerCount);
            for (int k = top; k >= slotIndex; k--)
            {
                if (!slots.TryGetValue(k, out var t)) continue;
                if (k + 1 >= markerCount && !completes)
                {
                    pushed.Clear();
                    return false;
                }
                pushed.Add((t, k + 1));
            }
            // only now that every push fits does the map change
            foreach (var (t, to) in pushed)
            {
                slots.Remove(to - 1);
                slots[to] = t;
            }
        }
        slots[slotIndex] = tile;
        realListsCount = slots.Count;
        if (realListsCount > maxSlots) maxSlots = realListsCount;
        CountCompleteRuns();
        return true;
    }

    // every run of three of a kind in a row counts as gone already, so it never fills the bar
    void CountCompleteRuns()
    {
        if (slots.Count < GameConst.MATCH_TILE_NUM) return;
        int count = slots.Count;
        int i = 0;
        while (i <= count - GameConst.MATCH_TILE_NUM)
        {
            var t = GetSlot(i);
            if (t == null || t.IsMergingInBar) { i++; continue; }
            var b = GetSlot(i + 1);
            var c = GetSlot(i + 2);
            if (b != null && c != null && b.Kind == t.Kind && c.Kind == t.Kind)
            {
                realListsCount -= GameConst.MATCH_TILE_NUM;
                i += GameConst.MATCH_TILE_NUM;
            }
            else i++;
        }
    }

    /// <summary>
    /// Plans the slide of every tile from <paramref name="start"/> on by <paramref name="offset"/> slots to
    /// the left; the map changes at once. Returns the planned moves of tiles that are not merging, and in
    /// <paramref name="counted"/> how many tiles were walked (each ends with one slide-end call).
    /// </summary>
    public List<SlotMove<T>> PlanSlideLeft(int start, int offset, out int counted)
    {
        counted = 0;
        var plan = new List<SlotMove<T>>();
        if (!slots.ContainsKey(start)) return plan;
        for (int s = start; s < maxSlots; s++)
        {
            if (!slots.TryGetValue(s, out var t)) continue;
            counted++;
            int k = s - offset;
            if (slots.ContainsKey(k)) continue;
            if (t.IsMergingInBar) continue;
            plan.Add(new SlotMove<T>(k, t));
            slots[k] = t;
            slots.Remove(s);
        }
        return plan;
    }

    /// <summary>The undo's choice: the right-most tile alone of its kind, else the last tile.</summary>
    public T? GetTileHasMinNum()
    {
        int count = slots.Count;
        if (count == 0) return null;
        var last = GetSlot(count - 1) ?? slots.Values.Last();
        if (count <= 2) return last;
        var counts = slots.Values.GroupBy(t => t.Kind).ToDictionary(g => g.Key, g => g.Count());
        foreach (var k in slots.Keys.Reverse())
            if (counts[slots[k].Kind] == 1) return slots[k];
        return last;
    }

    /// <summary>
    /// The magnet's and the hint's choice: the first kind with exactly two free tiles (need 1); a bar of
    /// lone tiles answers with its last (need 2); otherwise nothing (need 3).
    /// </summary>
    public (List<T> Tiles, int Need) GetTileHasHighestNum()
    {
        var list = new List<T>();
        string? previousKind = null;
        int examined = 0;
        var all = slots.Values.ToList();
        foreach (var t in all)
        {
            if (t.IsClaimed || t.Kind == previousKind) continue;
            examined++;
            list.Clear();
            list.Add(t);
            foreach (var o in all)
                if (!ReferenceEquals(o, t) && o.Kind == t.Kind && !o.IsClaimed) list.Add(o);
            if (list.Count == 2 || examined == all.Count) return (list, GameConst.MATCH_TILE_NUM - list.Count);
            list.Clear();
            previousKind = t.Kind;
        }
        return (new List<T>(), GameConst.MATCH_TILE_NUM);
    }

    /// <summary>The bar is nearly full and no two neighbours share a kind: no pair to complete.</summary>
    public bool NeedLockHintAction()
    {
        if (slots.Count < markerCount - 1) return false;
        T? previous = null;
        foreach (var t in slots.Values)
        {
            if (previous != null && previous.Kind == t.Kind) return false;
            previous = t;
        }
        return true;
    }
}

/// <summary>A planned slide in the bar: the slot to slide to and the tile.</summary>
public readonly record struct SlotMove<T>(int key, T tile);
