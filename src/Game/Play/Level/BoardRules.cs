using System.Globalization;
using Engine;

namespace Morvela3D;

/// <summary>One entry of a formation as written: "T13|6" is block "T13" with a count text of "6".</summary>
public readonly record struct FormationEntry(int Index, string Raw, string BlockId, string? CountText)
{
    /// <summary>The entry has the "|" between its block id and its count.</summary>
    public bool HasCount => CountText != null;

    /// <summary>The count as a whole number, or null when it does not read as one.</summary>
    public int? Count => CountText != null && int.TryParse(CountText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}

/// <summary>A formation entry after the retry easing: its block and the tiles to make of it.</summary>
public readonly record struct PlannedEntry(int Index, string BlockId, int Count);

/// <summary>
/// The numbers of board building: the formation grammar, the easing after failed tries, the cap on tiles,
/// how fast the drop releases tiles, the wait after it, the event items and the record a loop level plays.
/// </summary>
public static class BoardRules
{
    public const int TILES_PER_DROP_FRAME = 50;
    public const float DROP_EXTRA_WAIT_MS = 700f;
    public const float DROP_WAIT_PER_BOOSTER_MS = 500f;
    public const float RESTORED_WAIT_MS = 250f;
    public const int FIRST_EVENT_LEVEL_ITEMS = 2;

    /// <summary>The entries of a formation text, in order ("_" between entries, "|" between block id and count).</summary>
    public static FormationEntry[] ParseFormation(string? formation)
    {
        if (string.IsNullOrEmpty(formation)) return Array.Empty<FormationEntry>();
        var parts = formation.Split('_');
        var entries = new FormationEntry[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var raw = parts[i];
            int bar = raw.IndexOf('|');
            entries[i] = bar < 0 ? new FormationEntry(i, raw, raw, null) : new FormationEntry(i, raw, raw[..bar], raw[(bar + 1)..]);
        }
        return entries;
    }

    /// <summary>
    /// How many kinds the retry easing drops: from the second retry on (online, with a game flow) one kind
    /// fewer per retry, at most <paramref name="maxDecreaseTypes"/> and never every entry. A negative
    /// setting drops nothing.
    /// </summary>
    public static int KindsToDrop(bool hasGame, bool online, int retryCount, int maxDecreaseTypes, int entryCount)
    {
        if (!hasGame || !online || retryCount < 2) return 0;
        int k = retryCount - 1;
        k = Math.Min(k, Math.Max(0, maxDecreaseTypes));
        k = Math.Min(k, entryCount - 1);
        return Math.Max(0, k);
    }

    /// <summary>
    /// The entries a board is built from once the first <paramref name="drop"/> entries have given their
    /// tiles to the next ones (the last entry takes what is left). An entry without "|" is logged and
    /// skipped; one whose count does not read is skipped and the extra count it took is lost.
    /// </summary>
    public static List<PlannedEntry> PlanFormation(string? formation, int drop)
    {
        var entries = ParseFormation(formation);
        var plan = new List<PlannedEntry>();
        if (entries.Length == 0) return plan;
        drop = Math.Clamp(drop, 0, entries.Length - 1);
        var extras = new int[drop];
        int rest = 0;
        for (int i = 0; i < drop; i++)
        {
            extras[i] = entries[i].Count ?? 0;
            rest += extras[i];
        }
        int next = 0;
        for (int i = drop; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (!entry.HasCount)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "TileInfo at {0} is wrong , need check!!!", i));
                continue;
            }
            int extra = 0;
            if (next < extras.Length)
            {
                extra = extras[next++];
                rest -= extra;
            }
            if (entry.Count is not { } count) continue;
            if (extra > 0)
            {
                if (i == entries.Length - 1 && rest >= 0) extra += rest;
                count += extra;
            }
            plan.Add(new PlannedEntry(i, entry.BlockId, count));
        }
        return plan;
    }

    /// <summary>The block's number (the id after its first character) when it reads and is within the table's rows, else null.</summary>
    public static int? BlockNumber(string blockId, int rows)
    {
        if (string.IsNullOrEmpty(blockId) || blockId.Length < 2) return null;
        if (!int.TryParse(blockId.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return null;
        return n > rows ? null : n;
    }

    /// <summary>How many formation tiles a board may have: the setting with the effects off, else no cap (−1).</summary>
    public static int TileCap(bool activeEffect, int maxObjects) => activeEffect || maxObjects < 3 ? -1 : maxObjects;

    /// <summary>The planned entries as the cap leaves them: the first <paramref name="cap"/> tiles in order (all of them when −1).</summary>
    public static List<PlannedEntry> CutAtCap(List<PlannedEntry> plan, int cap)
    {
        if (cap <= 0) return plan;
        var built = new List<PlannedEntry>();
        foreach (var e in plan)
        {
            if (cap <= 0) break;
            int take = Math.Min(e.Count, cap);
            built.Add(e with { Count = take });
            cap -= take;
        }
        return built;
    }

    /// <summary>
    /// The countdown of a board the cap cut short: the record's timer is for the whole formation, so the
    /// built share of it (rounded up to 5 s, never under a minute unless the record asks for less);
    /// the record's own timer when nothing was cut.
    /// </summary>
    public static int BuiltTimer(int timer, int plannedTiles, int builtTiles)
    {
        if (plannedTiles <= 0 || builtTiles >= plannedTiles || timer <= 0) return timer;
        int share = (int)Math.Ceiling(timer * (double)builtTiles / plannedTiles / 5.0) * 5;
        return Math.Max(share, Math.Min(timer, MIN_CUT_TIMER));
    }

    /// <summary>The shortest countdown a cut board is given.</summary>
    public const int MIN_CUT_TIMER = 60;

    /// <summary>Tiles the drop releases per frame: one per started 50 box tiles, at least one.</summary>
    public static int AwaitCounter(int tilesInBox) => Math.Max(1, (tilesInBox + TILES_PER_DROP_FRAME - 1) / TILES_PER_DROP_FRAME);

    /// <summary>Milliseconds from the end of the drop to the tutorial state.</summary>
    public static float DropWaitMs(int tiles, int awaitCounter, int preLevelBoosters, bool restored) =>
        restored ? RESTORED_WAIT_MS : MathF.Floor(tiles * awaitCounter + DROP_EXTRA_WAIT_MS + DROP_WAIT_PER_BOOSTER_MS * preLevelBoosters);

    /// <summary>
    /// Event items in a level: two on the event's first level, else a count drawn from the event's
    /// "least_most" text (both included). A text that does not hold two whole numbers with the least not
    /// above the most gives none, logged: a bad table costs the event tiles, never the level.
    /// </summary>
    public static int EventItemCount(bool firstLevelOfEvent, string? numGen, Random rng)
    {
        if (firstLevelOfEvent) return FIRST_EVENT_LEVEL_ITEMS;
        if (GameEventCalendar.ParseNumGen(numGen) is not { } range)
        {
            if ((numGen ?? "").Contains('_')) Log.Error($"[Level] the event's item count \"{numGen}\" is not least_most: no event items");
            return 0;
        }
        return rng.Next(range.Min, range.Max + 1);
    }

    /// <summary>The number of the level record a loop level plays: the records from 21 on, in turn.</summary>
    public static int LoopRecordNumber(int loopLevel, int maxLevel)
    {
        int span = Math.Max(1, maxLevel - GameMaster.FIRST_LOOP_LEVEL);
        int m = loopLevel % span;
        if (m < 0) m += span;
        return GameMaster.FIRST_LOOP_LEVEL + 1 + m;
    }
}
