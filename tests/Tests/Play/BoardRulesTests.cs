using Morvela3D;
using Xunit;

namespace Tests.Play;

public class BoardRulesTests
{
    const string TenKinds = "T13|6_T14|6_T15|6_T16|6_T17|6_T18|6_T19|3_T20|6_T21|6_T22|3";

    static string Plan(string formation, int drop) =>
        string.Join(" ", BoardRules.PlanFormation(formation, drop).Select(e => e.BlockId + ":" + e.Count));

    [Theory]
    // hasGame, online, retry, maxDecrease, entries -> kinds dropped
    [InlineData(true, true, 0, 9, 10, 0)]
    [InlineData(true, true, 1, 9, 10, 0)]
    [InlineData(true, true, 2, 9, 10, 1)]
    [InlineData(true, true, 3, 9, 10, 2)]
    [InlineData(true, true, 7, 9, 10, 6)]
    [InlineData(true, false, 5, 9, 10, 0)] // offline: no easing
    [InlineData(false, true, 5, 9, 10, 0)] // no game flow
    [InlineData(true, true, 5, 0, 10, 0)]  // setting 0
    [InlineData(true, true, 5, 2, 10, 2)]  // setting 2 caps it
    [InlineData(true, true, 5, -3, 10, 0)] // a negative setting drops nothing
    [InlineData(true, true, 5, 9, 1, 0)]   // one entry is never dropped
    [InlineData(true, true, 30, 99, 4, 3)] // never every entry
    public void Retry_easing_drops_kinds_from_the_second_retry(bool hasGame, bool online, int retry, int max, int entries, int expected) =>
        Assert.Equal(expected, BoardRules.KindsToDrop(hasGame, online, retry, max, entries));

    [Theory]
    [InlineData(TenKinds, 0, "T13:6 T14:6 T15:6 T16:6 T17:6 T18:6 T19:3 T20:6 T21:6 T22:3")]
    // retry 3 online: the first two kinds go, their tiles join the next two; still 54 tiles
    [InlineData(TenKinds, 2, "T15:12 T16:12 T17:6 T18:6 T19:3 T20:6 T21:6 T22:3")]
    // the last entry takes whatever is left over
    [InlineData("A1|3_A2|3_A3|6", 2, "A3:12")]
    [InlineData("A1|3_A2|3_A3|6", 1, "A2:6 A3:6")]
    // an entry without "|" is skipped and takes no extra count; a bad count loses the extra it took
    [InlineData("A1|3_A2_A3|6", 1, "A3:9")]
    [InlineData("A1|3_A2|x_A3|6", 1, "A3:6")]
    // an unreadable dropped count gives nothing to pass on
    [InlineData("A1|y_A2|3", 1, "A2:3")]
    [InlineData("", 0, "")]
    public void Formation_plans_follow_the_grammar_and_the_easing(string formation, int drop, string expected) =>
        Assert.Equal(expected, Plan(formation, drop));

    [Fact]
    public void The_easing_keeps_the_tile_count_of_a_readable_formation()
    {
        for (int drop = 0; drop < 10; drop++)
            Assert.Equal(54, BoardRules.PlanFormation(TenKinds, drop).Sum(e => e.Count));
    }

    [Theory]
    [InlineData("T30", 30, 30)]   // block number = rows is accepted
    [InlineData("T31", 30, null)] // rows + 1 is skipped
    [InlineData("Tx", 30, null)]
    [InlineData("T", 30, null)]
    [InlineData("A1", 30, 1)]
    public void Block_numbers_are_read_after_the_first_character(string id, int rows, int? expected) =>
        Assert.Equal(expected, BoardRules.BlockNumber(id, rows));

    [Theory]
    [InlineData(false, 75, 75)]
    [InlineData(true, 75, -1)]  // effects on: no cap
    [InlineData(false, -1, -1)] // the setting's "no cap"
    [InlineData(false, 2, -1)]
    public void Tile_cap_applies_only_with_effects_off(bool effects, int maxObjects, int expected) =>
        Assert.Equal(expected, BoardRules.TileCap(effects, maxObjects));

    [Theory]
    [InlineData(570, 231, 231, 570)] // nothing cut: the record's timer
    [InlineData(570, 231, 75, 190)]  // a third of the board: a third of the time, rounded up to 5 s
    [InlineData(100, 90, 75, 85)]
    [InlineData(120, 240, 30, 60)]   // never under a minute...
    [InlineData(45, 240, 30, 45)]    // ...unless the record asks for less
    public void A_board_the_cap_cuts_short_gets_its_share_of_the_timer(int timer, int planned, int built, int expected) =>
        Assert.Equal(expected, BoardRules.BuiltTimer(timer, planned, built));

    [Fact]
    public void The_cap_keeps_the_first_tiles_in_the_formation_s_order()
    {
        var plan = BoardRules.PlanFormation("T1|3_T2|3_T1|3_T2|6", 0);
        Assert.Equal(new[] { ("T1", 3), ("T2", 3), ("T1", 1) }, BoardRules.CutAtCap(plan, 7).Select(e => (e.BlockId, e.Count)));
        Assert.Equal(15, BoardRules.CutAtCap(plan, -1).Sum(e => e.Count));
        Assert.Equal(15, BoardRules.CutAtCap(plan, 75).Sum(e => e.Count));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(120, 3)]
    [InlineData(252, 6)]
    public void The_drop_releases_a_tile_per_started_fifty_each_frame(int tiles, int expected) =>
        Assert.Equal(expected, BoardRules.AwaitCounter(tiles));

    [Theory]
    [InlineData(120, 3, 2, false, 2060f)]
    [InlineData(120, 3, 0, false, 1060f)]
    [InlineData(120, 3, 2, true, 250f)]
    [InlineData(9, 1, 0, false, 709f)]
    public void The_wait_after_the_drop(int tiles, int awaitCounter, int boosters, bool restored, float ms) =>
        Assert.Equal(ms, BoardRules.DropWaitMs(tiles, awaitCounter, boosters, restored));

    [Theory]
    [InlineData(true, "3_5", 2, 2)]
    [InlineData(true, "junk", 2, 2)] // the first level of an event never reads the text
    [InlineData(false, "3_5", 3, 5)]
    [InlineData(false, "4", 0, 0)]   // one number: no items
    [InlineData(false, "", 0, 0)]
    [InlineData(false, "5_3", 0, 0)] // the least above the most: none, not a guess
    [InlineData(false, "a_b", 0, 0)] // unreadable: none, and level building goes on
    [InlineData(false, "-1_2", 0, 0)]
    public void Event_items(bool first, string numGen, int min, int max)
    {
        var rng = new Random(5);
        var seen = Enumerable.Range(0, 200).Select(_ => BoardRules.EventItemCount(first, numGen, rng)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Theory]
    [InlineData(0, 260, 21)]
    [InlineData(1, 260, 22)]
    [InlineData(239, 260, 260)]
    [InlineData(240, 260, 21)] // round again
    [InlineData(5, 30, 26)]
    public void Loop_levels_play_the_records_from_21_on_in_turn(int loop, int maxLevel, int record) =>
        Assert.Equal(record, BoardRules.LoopRecordNumber(loop, maxLevel));
}
