/*
 * Checks the slot bookkeeping of the tile bar on plain objects, with no scene or frames. Bar
 * builds a book by adding one landed piece per letter through GetFreeSlotIndex and TryAdd, the
 * same two calls the tests then probe. The longer tests follow a set through its life: the third
 * piece is added in flight, lands, its keys are removed, and PlanSlideLeft moves the rest into the
 * gap. The theories at the end ask a prepared bar single questions: whether it is full, which tile
 * undo takes, what the magnet wants and when hints lock.
 */
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class SlotBookTests
{
    sealed class Piece(string kind) : ISlotPiece
    {
        public string Kind { get; } = kind;
        public bool IsMovingToSlot { get; set; }
        public bool IsMergingInBar { get; set; }
        public bool IsClaimed { get; set; }
        public override string ToString() => Kind;
    }

    /// <summary>A bar of landed tiles, one letter a kind ("AAB"); '*' after a letter claims it.</summary>
    static SlotBook<Piece> Bar(string layout, int markers = 7)
    {
        var book = new SlotBook<Piece>(markers);
        var pushed = new List<(Piece, int)>();
        foreach (var c in layout)
        {
            // The mark goes to the piece with the highest key, which is the letter just before it
            // only if that letter was placed last, as in "A*BC". A leading '*' would throw, since
            // an empty book has no highest key.
            if (c == '*') { book.Slots[book.Slots.Keys.Max()].IsClaimed = true; continue; }
            var p = new Piece(c.ToString());
            Assert.True(book.TryAdd(book.GetFreeSlotIndex(p.Kind), p, pushed));
        }
        return book;
    }

    /// <summary>
    /// Writes each key followed by its kind, so one string comparison checks contents, positions
    /// and order: "0A1A2A3B".
    /// </summary>
    static string Kinds(SlotBook<Piece> book) => string.Concat(book.Slots.Select(s => s.Key + s.Value.Kind));

    [Theory]
    [InlineData("AABBC", "B", 4)]
    [InlineData("AAC", "B", 3)]
    [InlineData("", "A", 0)]
    [InlineData("AAB", "A", 2)]
    public void A_tile_joins_the_end_of_its_kind_and_a_new_kind_goes_last(string bar, string kind, int expected) =>
        Assert.Equal(expected, Bar(bar).GetFreeSlotIndex(kind));

    [Fact]
    public void A_third_tile_pushes_the_rest_right_and_counts_its_set_as_gone()
    {
        var book = Bar("AAB");
        // Still in flight, so the set is complete in number but not yet ready to merge.
        var a = new Piece("A") { IsMovingToSlot = true };
        var pushed = new List<(Piece Tile, int To)>();
        int slot = book.GetFreeSlotIndex("A");
        Assert.Equal(2, slot);
        Assert.True(book.TryAdd(slot, a, pushed));
        Assert.Equal("0A1A2A3B", Kinds(book));
        Assert.Equal(("B", 3), (pushed.Single().Tile.Kind, pushed.Single().To));
        // Four pieces are in the book, but the three A already count as gone, leaving 4 - 3 = 1
        // and 7 - 1 = 6 free slots.
        Assert.Equal(1, book.RealListsCount);
        Assert.Equal(6, book.FreeSlotsRemaining);

        // once the three merge, B's slide to slot 0 is planned at once
        a.IsMovingToSlot = false;
        var keys = book.GetSameTypeKeys("A", false);
        Assert.Equal(new[] { 0, 1, 2 }, keys);
        foreach (var k in keys) { book.Slots[k].IsMergingInBar = true; book.RemoveSlot(k); }
        // Starts at the first key after the removed set, 2 + 1 = 3, and moves by the three freed
        // slots, so B goes from 3 to 0.
        var plan = book.PlanSlideLeft(keys[^1] + 1, 3, out int counted);
        Assert.Equal(1, counted);
        Assert.Equal(0, plan.Single().key);
        Assert.Equal("0B", Kinds(book));
    }

    [Fact]
    public void A_tile_sent_while_a_set_is_pending_waits_past_the_last_slot_and_slides_into_the_gap()
    {
        var book = Bar("AABBCC");
        var pushed = new List<(Piece, int)>();
        var c = new Piece("C") { IsMovingToSlot = true };
        Assert.True(book.TryAdd(book.GetFreeSlotIndex("C"), c, pushed));
        // The third C fills slot 6, the last of seven. Seven pieces less the pending set give 4
        // counted and 3 free, although no slot is physically empty.
        Assert.Equal(4, book.RealListsCount);
        Assert.Equal(3, book.FreeSlotsRemaining);

        var d = new Piece("D") { IsMovingToSlot = true };
        int slot = book.GetFreeSlotIndex("D");
        Assert.Equal(7, slot);
        Assert.True(book.TryAdd(slot, d, pushed));
        // The book grew from seven slots to eight to hold the waiting D.
        Assert.Equal(8, book.MaxSlots);

        c.IsMovingToSlot = false;
        var keys = book.GetSameTypeKeys("C", false);
        Assert.Equal(new[] { 4, 5, 6 }, keys);
        // Removing 4, 5 and 6 leaves D at 7, and a slide by three brings it to 4, right behind the
        // two B.
        foreach (var k in keys) book.RemoveSlot(k);
        var plan = book.PlanSlideLeft(7, 3, out _);
        Assert.Equal(new SlotMove<Piece>(4, d), plan.Single());
    }

    [Fact]
    public void A_push_out_of_the_bar_is_refused_unless_the_tile_completes_three()
    {
        var book = Bar("ABCDEE");
        var pushed = new List<(Piece Tile, int To)>();
        Assert.True(book.TryAdd(book.GetFreeSlotIndex("E"), new Piece("E") { IsMovingToSlot = true }, pushed));
        string before = Kinds(book);

        // The E set already reaches slot 6, so an A at slot 1 would push a tile out to 7 while
        // making only a pair. The refusal must leave both the book and the pushed list untouched.
        Assert.False(book.TryAdd(book.GetFreeSlotIndex("A"), new Piece("A"), pushed));
        Assert.Equal(before, Kinds(book));
        Assert.Empty(pushed);

        // a second B would complete nothing either; a third landed-pair kind may push past the end
        var full = Bar("AABCDEF");
        Assert.True(full.TryAdd(full.GetFreeSlotIndex("A"), new Piece("A"), pushed));
        // The third A takes slot 2 and B to F move from 2-6 to 3-7. The first entry is the one
        // sent to 7, so pushes are reported from the right end.
        Assert.Equal(7, pushed.First().To);
    }

    /// <summary>
    /// "AABBCCC" has seven tiles, but its complete set does not count, which leaves four against
    /// seven markers.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFG", 7, true)]
    [InlineData("ABCDEF", 7, false)]
    [InlineData("ABCDEFG", 8, false)]
    [InlineData("ABCDEFGH", 8, true)]
    [InlineData("AABBCCC", 7, false)]
    public void The_bar_is_full_when_its_uncompleted_tiles_fill_every_marker(string bar, int markers, bool full) =>
        Assert.Equal(full, Bar(bar, markers).IsFullSlots);

    /// <summary>
    /// "ABCC" has two lone tiles, A and B, and B at slot 1 is the one further right. "AABB" has
    /// none, so its last tile at slot 3 is taken.
    /// </summary>
    [Theory]
    [InlineData("AABCC", 2)]
    [InlineData("AABB", 3)]
    [InlineData("AB", 1)]
    [InlineData("A", 0)]
    [InlineData("ABCC", 1)]
    public void Undo_takes_the_rightmost_lone_tile_else_the_last(string bar, int slot)
    {
        var book = Bar(bar);
        Assert.Same(book.Slots[slot], book.GetTileHasMinNum());
    }

    /// <summary>
    /// The number is what is missing to three. Without a pair the last single is chosen, but a
    /// claimed tile in a bar of singles gives an empty answer and a need of 3.
    /// </summary>
    [Theory]
    [InlineData("ABB", "BB", 1)]
    [InlineData("ABC", "C", 2)]
    [InlineData("A*BC", "", 3)]
    [InlineData("", "", 3)]
    [InlineData("AAB", "AA", 1)]
    public void The_magnet_completes_the_first_free_pair(string bar, string tiles, int need)
    {
        var (list, n) = Bar(bar).GetTileHasHighestNum();
        Assert.Equal((tiles, need), (string.Concat(list.Select(t => t.Kind)), n));
    }

    /// <summary>
    /// Six tiles without a pair lock the hints. A pair among six, or a fifth tile as the last,
    /// keeps them open.
    /// </summary>
    [Theory]
    [InlineData("ABCDEF", true)]
    [InlineData("AABCDE", false)]
    [InlineData("ABCDE", false)]
    public void Hints_lock_when_the_bar_is_nearly_full_without_a_pair(string bar, bool locked) =>
        Assert.Equal(locked, Bar(bar).NeedLockHintAction());
}
