/*
 * Checks how a running level is written to the profile as a snapshot and how a later level of the
 * same number is rebuilt from it. SnapshotFormatTests feeds strings to the static LevelSnapshot
 * helpers, while SnapshotInPlayTests runs whole levels on the engine host. There the path is
 * Playing, then either real moves and a save or a hand-built Snapshot stored in the profile, then
 * Reopen and a comparison. The GameMaster's profile carries the data from one level to the next,
 * so a built snapshot has to be stored before Reopen begins the new level.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class SnapshotFormatTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 56.5 becomes 56 but 57.5 becomes 58. Plain rounding up
    /// would give 57 for the first, and cutting off the fraction would give 99 for 99.7.
    /// </summary>
    [Theory]
    [InlineData(56.5f, 56)]
    [InlineData(57.5f, 58)]
    [InlineData(56.49f, 56)]
    [InlineData(0.5f, 0)]
    [InlineData(99.7f, 100)]
    public void The_countdown_is_saved_in_whole_seconds_halves_to_even(float seconds, int saved) =>
        Assert.Equal(saved + "|3|0|7", LevelSnapshot.FormatInfos(seconds, 3, 0, 7));

    /// <summary>
    /// The timer may have a fraction but the three counts may not, so "56.5" passes and "3.5"
    /// fails. Extra fields are ignored, too few fail, and NaN is refused although it parses as a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("56|3|2|8", true, 56f, 3, 2, 8)]
    [InlineData("56.5|0|0|7|extra", true, 56.5f, 0, 0, 7)]
    [InlineData("56|3|2", false, 0f, 0, 0, 0)]
    [InlineData("", false, 0f, 0, 0, 0)]
    [InlineData(null, false, 0f, 0, 0, 0)]
    [InlineData("x|3|2|7", false, 0f, 0, 0, 0)]
    [InlineData("56|3.5|2|7", false, 0f, 0, 0, 0)]
    [InlineData("NaN|3|2|7", false, 0f, 0, 0, 0)]
    public void The_head_reads_four_numbers_or_fails(string? text, bool ok, float timer, int stars, int events, int slots)
    {
        Assert.Equal(ok, LevelSnapshot.TryParseInfos(text, out var infos));
        // The parsed values are compared only on success; nothing is laid down here about what a
        // failed parse leaves in them.
        if (ok) Assert.Equal(new SnapshotInfos(timer, stars, events, slots), infos);
    }

    /// <summary>
    /// An empty text yields one entry with an empty kind, not zero entries, so a caller has to
    /// expect that for an empty bar. What follows '|' in an entry is not part of the kind.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("A^B^B", new[] { "A", "B", "B" })]
    [InlineData("A|1^B", new[] { "A", "B" })]
    public void Bar_entries_name_their_kind_before_a_bar(string text, string[] kinds) =>
        Assert.Equal(kinds, LevelSnapshot.BarEntries(text).Select(LevelSnapshot.EntryKind));

    /// <summary>
    /// The event mark may stand at the start, in the middle or at the end of the id. "Thunder" is a
    /// class of its own and must not be taken for an event item.
    /// </summary>
    [Theory]
    [InlineData("Gem_Halloween_1", true, false)]
    [InlineData("Leaf_Event", true, false)]
    [InlineData("Thanksgiving_Pie", true, false)]
    [InlineData("Thunder", false, true)]
    [InlineData("Fruit_Apple", false, false)]
    public void Board_entries_are_told_apart_by_their_id(string id, bool eventItem, bool thunder) =>
        Assert.Equal((eventItem, thunder), (LevelSnapshot.IsEventId(id), LevelSnapshot.IsThunderId(id)));

    /// <summary>
    /// Each kind splits by its count: the remainder of a division by three is surplus, and the
    /// quotient says how often the kind is listed. Seven A give one surplus A and two entries; four
    /// A and one B give the surplus "AB" and one entry for A.
    /// </summary>
    [Theory]
    [InlineData("AAABBB", "", "AB")]
    [InlineData("AAB", "AAB", "")]
    [InlineData("AAAAB", "AB", "A")]
    [InlineData("AAAAAAA", "A", "AA")]
    public void The_pairing_check_cuts_each_kind_to_whole_threes(string pieces, string surplus, string triples)
    {
        var list = pieces.Select(c => c.ToString()).ToList();
        var (cut, threes) = LevelSnapshot.Pairing(list, s => s);
        // The surplus is sorted before the comparison, so its order is left open, while the
        // triples are compared in the order returned.
        Assert.Equal(surplus, string.Concat(cut.OrderBy(s => s, StringComparer.Ordinal)));
        Assert.Equal(triples, string.Concat(threes));
    }
}

/// <summary>A level written to the profile and read back by a new level of the same number.</summary>
public class SnapshotInPlayTests : LevelTest
{
    /// <summary>
    /// Six kinds of three tiles make 18 tiles, the total that the restore tests count on.
    /// </summary>
    const string SixKinds = "T1|3_T2|3_T3|3_T4|3_T5|3_T6|3";
    readonly GameMaster gm;

    public SnapshotInPlayTests()
    {
        Input.SetScreenSize(new Vector2(540, 960));
        // Button presses must not reach a real haptic device, so the hook gets an empty action.
        ButtonFeedback.Haptic = _ => { };
        gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        // The board's builder waits for the connectivity check to end, so the private flag is
        // cleared by reflection. Renaming the field makes GetField return null and every test of
        // this class fail in the constructor.
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        // Reopen changes scenes, and the profile holding the snapshot must survive that.
        GameObject.DontDestroyOnLoad(gm.GameObject);
        // An empty scene gives Reopen somewhere to go, so that the old level is destroyed and
        // nothing takes its place.
        Host.Runtime.Scenes.Register(BlankScene, _ => { });
    }

    const string BlankScene = "Blank";

    UserProfile Profile => gm.GetUserProfile();

    void TapAt(Vector2 p)
    {
        Host.PointerPress(p);
        Host.PointerRelease(p);
        Host.RunFrames(3);
    }

    /// <summary>
    /// The default is level 2 because the first level writes no snapshot.
    /// </summary>
    Level Playing(LevelsData record, int number = 2)
    {
        var level = PlayUntilSettled(record, number);
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        return level;
    }

    /// <summary>Sends one tile of each of the first <paramref name="kinds"/> kinds (by name order) to the bar.</summary>
    void SendKinds(Level level, int kinds)
    {
        var sent = new List<string>();
        while (sent.Count < kinds)
        {
            // Reachable tiles are looked up again on each pass, since taking one changes what lies
            // open. Skipping kinds already sent keeps the bar free of pairs and merges; First
            // throws if no unsent kind can be reached.
            var (kind, tiles) = AutoPlayer.Reachable(level).OrderBy(k => k.Key, StringComparer.Ordinal).First(k => !sent.Contains(k.Key));
            sent.Add(kind);
            TapAt(tiles[0].Point);
            // The tile must have landed before the next tap, or the bar would be read with a tile
            // still in flight.
            Host.RunUntil(() => !tiles[0].Tile.IsMovingToBar, 60);
            Host.RunFrames(2);
        }
    }

    /// <summary>Ends the level the way leaving the scene does and begins a new one of the same record.</summary>
    Level Reopen(Level old, LevelsData record, int number = 2)
    {
        Host.Runtime.Scenes.LoadSceneAsync(BlankScene);
        // The new level may begin only after the old one is gone, otherwise two levels would live
        // side by side.
        Host.RunUntil(() => !old.IsAlive, 30);
        Host.RunFrames(2);
        var level = Begin(record, number);
        // Stops when the board is loaded and does not start play, so callers can look at the
        // restored state before physics and the countdown change it.
        Assert.True(Host.RunUntil(() => level.IsLoaded, 300));
        return level;
    }

    [Fact]
    public void A_level_with_tiles_in_the_bar_is_written_without_changing_the_live_level_and_comes_back_as_it_was()
    {
        var record = Record(SixKinds);
        var level = Playing(record);
        SendKinds(level, 2);
        OnFrameLoop(() => level.CheckAddGift(nameof(Tutorial.LIGHTNING_BOLT), 2)); // two lightning pickups over the box
        Host.RunSeconds(1f);
        Assert.Equal(2, level.Thunders.Count);
        // An odd number and a half shows the rounding in the saved head: 57.5 is written as 58,
        // and 58 is what comes back.
        level.levelTimer = 57.5f;
        var barKinds = level.TilesGroup!.Slots.OrderBy(s => s.Key).Select(s => s.Value.Type).ToArray();
        // Counts board and bar together: 16 on the board and 2 in the bar.
        int liveTiles = level.Tiles.Count;
        var board = level.Tiles.Where(t => !t.IsOnBar).Select(t => (t.Type, t.Transform.Position)).OrderBy(b => b.Type, StringComparer.Ordinal).ToList();

        Host.PauseApp();

        var save = Profile.GetSaveLevelData()!;
        Assert.Equal($"58|{level.TotalStars}|0|7", save.levelInfos);
        Assert.Equal(string.Join("^", barKinds), save.tilesInBarFormat);
        // Pickups are stored in the same list as the board tiles, so 16 tiles and 2 pickups give
        // 18 entries. Bar tiles are kept apart in tilesInBarFormat.
        Assert.Equal(board.Count + 2, save.tilesInfo.Count);
        Assert.Equal(2, save.tilesInfo.Count(i => i.id == "Thunder"));
        // the live level keeps its bar tiles in its list and goes on
        Assert.Equal(liveTiles, level.Tiles.Count);
        Assert.All(level.TilesGroup.Slots.Values, t => Assert.Contains(t, level.Tiles));
        Host.ResumeApp();

        var back = Reopen(level, record);
        // The restore may finish after IsLoaded, so its own flag is awaited before anything is
        // compared.
        Assert.True(Host.RunUntil(() => back.IsLoadSave, 60));
        Assert.Equal(58f, back.levelTimer);
        Assert.Equal(barKinds, back.TilesGroup!.Slots.OrderBy(s => s.Key).Select(s => s.Value.Type));
        Assert.All(back.TilesGroup.Slots.Values, t => Assert.True(t.IsOnBar));
        Assert.Equal(liveTiles, back.Tiles.Count);
        var restoredBoard = back.Tiles.Where(t => !t.IsOnBar).Select(t => (t.Type, t.Transform.Position)).OrderBy(b => b.Type, StringComparer.Ordinal).ToList();
        Assert.Equal(board.Select(b => b.Type), restoredBoard.Select(b => b.Type));
        Assert.Equal(6, back.TileTypes.Count);
        Assert.Equal(2, back.Thunders.Count);
        Assert.All(back.Thunders, th => Assert.True(th.GameObject.ActiveSelf));

        OnFrameLoop(back.StartGame);
        Assert.True(Host.RunUntil(() => back.CurrentState == Level.State.PLAYING, 300));
        // Restored tiles have to come to rest under physics again; a tile put back overlapping a
        // wall could end up outside the box.
        Assert.True(Host.RunUntil(back.IsSettled, 600));
        Assert.All(back.Tiles.Where(t => !t.IsOnBar), t => Assert.True(InsideBox(t.Transform.Position), $"{t.Type} at {t.Transform.Position}"));
    }

    [Fact]
    public void No_snapshot_is_written_on_the_first_level_or_before_a_move_and_a_full_bar_clears_it()
    {
        var firstLevel = Playing(Record(SixKinds, id: 1), number: 1);
        // One move is made, so the level number alone is the reason that nothing is written.
        SendKinds(firstLevel, 1);
        OnFrameLoop(firstLevel.SaveLevel);
        Assert.False(Profile.HasSaveLevelData);
        Host.Runtime.Scenes.LoadSceneAsync(BlankScene);
        Host.RunUntil(() => !firstLevel.IsAlive, 30);

        var level = Playing(Record(SixKinds));
        OnFrameLoop(level.SaveLevel); // nothing done yet
        Assert.False(Profile.HasSaveLevelData);
        SendKinds(level, 1);
        OnFrameLoop(level.SaveLevel);
        // A snapshot must exist here, or the last check could not tell clearing from never having
        // written.
        Assert.True(Profile.HasSaveLevelData);

        // the bar filled without a merge (A, A, B…F) while the level still plays
        var bar = level.TilesGroup!;
        var first = bar.Slots[0].Type;
        // One tile of each of the five other kinds and a second of the first, added to the one
        // already there, make 1 + 5 + 1 = 7: a full bar holding a pair but no triple.
        var fill = level.Tiles.Where(t => !t.IsOnBar && t.Type != first).GroupBy(t => t.Type).Select(g => g.First())
            .Append(level.Tiles.First(t => !t.IsOnBar && t.Type == first)).ToList();
        foreach (var t in fill) OnFrameLoop(() => bar.AddTile(bar.GetFreeSlotIndex(t.Type), t));
        Assert.True(bar.IsFullSlots());
        // The level has not yet turned to losing, so it is the full bar and not the state that
        // clears the snapshot.
        Assert.Equal(Level.State.PLAYING, level.CurrentState);
        OnFrameLoop(level.SaveLevel);
        Assert.False(Profile.HasSaveLevelData);
    }

    /// <summary>A snapshot of level 2 built from the kinds of a played board: bar entries and the board's tiles by kind.</summary>
    SaveLevelData Snapshot(string infos, IEnumerable<string> bar, IEnumerable<string> board) => new()
    {
        level = gm.DisplayLevelNumber,
        levelInfos = infos,
        tilesInBarFormat = string.Join("^", bar),
        tilesInfo = board.Select((k, i) => new TileInfo { id = k, position = new Vector3(-3f + i % 7, 0.5f, 6f + i / 7), rotation = Quaternion.Identity }).ToList(),
    };

    /// <summary>
    /// Sorting by ordinal gives the kinds fixed places, so k[0] to k[5] can be used to build a
    /// snapshot. Read it from a board still holding all six kinds.
    /// </summary>
    static string[] Kinds(Level level) => level.Tiles.Select(t => t.Type).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_restore_mends_a_triple_in_the_bar_cuts_unpaired_kinds_and_caps_the_countdown()
    {
        var record = Record(SixKinds);
        var probe = Playing(record);
        var k = Kinds(probe);
        // Earlier messages are dropped so that the two log checks at the end can be met only by
        // what happens from here on.
        Log.ClearMemory();
        // bar: three of A (mended with a star), two of B with none on the board (cut); board: C×3, D×2 (cut),
        // and an item of an event that is not live (dropped)
        Profile.SaveLevel(Snapshot("500|4|0|7", new[] { k[0], k[0], k[0], k[1], k[1] }, new[] { k[2], k[2], k[2], k[3], k[3], "Pumpkin_Halloween" }));

        var level = Reopen(probe, record);
        Assert.True(Host.RunUntil(() => level.IsLoadSave, 60));
        // The saved 500 is cut to 100, the countdown a fresh level of this record starts with.
        Assert.Equal(100f, level.levelTimer);
        // Four saved stars and one for the triple that was cleared from the bar.
        Assert.Equal(5, level.TotalStars);
        Assert.Empty(level.TilesGroup!.Slots);
        // The three A merged, the two B and two D had no third tile, and the event item was
        // dropped, so one whole kind is left of eleven saved entries.
        Assert.Equal(new[] { k[2], k[2], k[2] }, level.Tiles.Select(t => t.Type));
        Assert.Equal(new[] { k[2] }, level.TileTypes);
        Assert.Empty(level.TilesEvent);
        Assert.True(Log.Contains("Has Match 3 on Bar -> clear", LogLevel.Error));
        Assert.True(Log.Contains("Has tile not in pair, need check!", LogLevel.Error));
    }

    [Fact]
    public void A_snapshot_with_the_extra_slot_restores_eight_slots_before_its_bar_tiles()
    {
        var record = Record(SixKinds);
        var probe = Playing(record);
        var k = Kinds(probe);
        // Seven tiles without a triple would fill a bar of seven. The 8 in the head must therefore
        // take effect before they are added.
        var bar = new[] { k[0], k[1], k[2], k[3], k[4], k[5], k[0] };
        // Bar and board together hold three of each kind, 7 + 11 = 18, so the pairing check has
        // nothing to cut.
        Profile.SaveLevel(Snapshot("80|0|0|8", bar, new[] { k[0], k[1], k[1], k[2], k[2], k[3], k[3], k[4], k[4], k[5], k[5] }));

        var level = Reopen(probe, record);
        Assert.True(Host.RunUntil(() => level.IsLoadSave, 60));
        Assert.True(level.TilesGroup!.IsAddSlot);
        Assert.Equal(TilesGroup.MAXIMUM_SLOTS, level.TilesGroup.CurrentMaxSlot);
        Assert.Equal(7, level.TilesGroup.Slots.Count);
        Assert.False(level.TilesGroup.IsFullSlots());
        Assert.Equal(18, level.Tiles.Count);
    }

    /// <summary>
    /// The first text only labels a failed assertion; the second selects the snapshot in the test.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "eight bar entries", "bar8" },
        { "a head of three fields", "head3" },
        { "a countdown that is not a number", "headText" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_snapshot_that_cannot_be_restored_is_undone_and_dropped_and_the_level_starts_fresh(string what, string form)
    {
        var record = Record(SixKinds);
        var probe = Playing(record);
        var k = Kinds(probe);
        // The heads carry 4 stars and 2 event items so that a half-applied restore would show in
        // the totals checked below. Only "bar8" has a readable head, so it is the form that can
        // fail after those values were read.
        var snapshot = form switch
        {
            "bar8" => Snapshot("80|4|2|7", Enumerable.Repeat(k[0], 8), new[] { k[1], k[1], k[1] }),
            "head3" => Snapshot("80|4|2", new[] { k[0] }, new[] { k[1], k[1], k[1] }),
            _ => Snapshot("soon|4|2|7", new[] { k[0] }, new[] { k[1], k[1], k[1] }),
        };
        Profile.SaveLevel(snapshot);

        var level = Reopen(probe, record);
        // A refused restore raises no flag to wait for, so it gets a fixed 30 frames to be undone.
        Host.RunFrames(30);
        Assert.False(level.IsLoadSave, what);
        Assert.False(Profile.HasSaveLevelData);
        Assert.Equal(0, level.TotalStars);
        Assert.Equal(0, gm.eventItemCollected);
        Assert.Empty(level.TilesGroup!.Slots);
        // All 18 tiles of the record are there, not the three that the snapshot listed.
        Assert.Equal(18, level.Tiles.Count);
        Assert.Equal(100f, level.levelTimer);
    }
}
