/*
 * Drives the paged carousel, the scroll view and the looping list with a simulated finger, one
 * frame at a time, and checks where they come to rest. The constructor makes a canvas,
 * MakeCarousel and MakeList put a widget on it and step once so that it has a size, and Swipe
 * plays a whole gesture. Tests then wait with Host.RunUntil until IsMoving is false, under a frame
 * limit, before comparing final positions. Finger distances are in pixels and content positions in
 * canvas units, so a drag of 300 pixels is expected to move content by 600.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Tests.UI;

/// <summary>
/// The headless screen is 540 x 960 pixels; the canvas is 1080 x 1920 units, so one pixel is two units
/// and a page of a full-screen carousel is 540 pixels wide.
/// </summary>
public class ScrollTests : EngineTest
{
    /// <summary>
    /// Height of a list row in canvas units. The tests turn rows into positions with it: row 4
    /// starts 600 units down.
    /// </summary>
    const float Row = 150f;
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so this canvas is not shared
    /// between tests.
    /// </summary>
    readonly GameObject _canvas;

    public ScrollTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    PagedCarousel MakeCarousel(int pages)
    {
        var carousel = PagedCarousel.Create(_canvas);
        carousel.RectTransform().SetStretch();
        for (int i = 0; i < pages; i++)
        {
            var page = new GameObject("Page " + i);
            page.AddComponent<Image>();
            carousel.AddPage(page);
        }
        // The step lays the pages out, so that PageWidth and the hit areas exist before a test
        // drags or jumps.
        Host.Step();
        return carousel;
    }

    /// <summary>
    /// Makes a full-screen vertical list that gets its cells in one of two ways: from a CellBuilder
    /// callback, or from a template object that the list copies.
    /// </summary>
    LoopScrollList MakeList(GameObject parent, int rows, bool builder = false)
    {
        var list = LoopScrollList.Create(parent);
        list.RectTransform().SetStretch();
        if (builder) list.CellBuilder = () => new GameObject("Cell").With<Image>();
        else
        {
            var template = new GameObject("Cell");
            template.AddComponent<Image>();
            // Switched off so that the template itself does not appear as an extra cell.
            template.SetActive(false);
            list.CellTemplate = template;
        }
        list.CellSize = Row;
        // Writes the row into the cell's name. AssertCellsShowTheirRows reads it back to prove
        // that a recycled cell was filled again for its new row.
        list.FillCell = (cell, row) => cell.Name = "Row " + row;
        // Set after the cell source, the row height and the fill callback, so that any filling it
        // starts finds them in place.
        list.TotalCount = rows;
        Host.Step();
        return list;
    }

    /// <summary>Press, move evenly over some frames, hold still, release.</summary>
    void Swipe(Vector2 from, Vector2 to, int moveFrames, int holdFrames = 0)
    {
        Host.PointerPress(from);
        Host.Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            // The fraction runs from 1/moveFrames to exactly 1, so the finger reaches the end
            // point before the hold. Fewer frames over the same distance make a faster swipe: 90
            // pixels in 3 frames is 30 pixels a frame.
            Host.MovePointer(Vector2.Lerp(from, to, i / (float)moveFrames));
            Host.Step();
        }
        // Frames with a still finger let the measured speed die away, which is how a test tells a
        // stopped drag from a flick.
        Host.RunFrames(holdFrames);
        Host.PointerRelease(to);
        Host.Step();
    }

    // ---- the carousel ----

    [Theory]
    [InlineData(0, 400f, 300f, 30, 0, 0)]   // a short slow drag goes back
    [InlineData(0, 450f, 100f, 60, 0, 1)]   // past half a page: the next one
    [InlineData(0, 400f, 310f, 3, 0, 1)]    // a short flick turns the page
    [InlineData(1, 100f, 190f, 3, 0, 0)]    // and flicks back the other way
    [InlineData(0, 400f, 310f, 3, 20, 0)]   // a flick that stopped before the finger lifted is not a flick
    [InlineData(0, 450f, 30f, 4, 0, 1)]     // a fast long flick still turns one page only
    [InlineData(0, 100f, 400f, 30, 0, 0)]   // pulled past the first page: springs back
    [InlineData(2, 450f, 100f, 60, 0, 2)]   // and past the last
    public void Release_settles_on_the_right_page(int start, float fromX, float toX, int frames, int hold, int expected)
    {
        var c = MakeCarousel(3);
        // A zero duration lands at once, so the swipe starts from a carousel at rest.
        c.JumpToPage(start, 0f);
        // Moving left goes to a higher page. From 450 to 100 is 350 of 540 pixels, about 0.65 of a
        // page, and turns it even when slow; from 400 to 300 is about 0.19 and returns unless the
        // speed decides otherwise.
        Swipe(new Vector2(fromX, 480), new Vector2(toX, 480), frames, hold);
        Assert.True(Host.RunUntil(() => !c.IsMoving, 120));
        Assert.Equal(expected, c.PageIndex);
        // Compared without a tolerance: settling has to end exactly on the page, not merely near
        // it.
        Assert.Equal(expected, c.PagePosition);
    }

    [Fact]
    public void The_dragged_pages_follow_the_finger()
    {
        var c = MakeCarousel(3);
        Host.PointerPress(new Vector2(400, 480));
        Host.Step();
        Host.MovePointer(new Vector2(265, 480)); // 135 pixels: a quarter of a page
        Host.Step();
        Assert.True(c.IsDragging);
        Assert.Equal(0.25f, c.PagePosition, 3);
        // The content moves left as the page position grows, hence the minus sign.
        Assert.Equal(-0.25f * c.PageWidth, c.Content.AnchoredPosition.X, 1);
        Host.PointerRelease(new Vector2(265, 480));
        Host.Step();
        Assert.False(c.IsDragging);
    }

    [Fact]
    public void Jump_to_page_lands_exactly_and_reports_each_page()
    {
        var c = MakeCarousel(3);
        var pages = new List<int>();
        var positions = new List<float>();
        c.PageChanged += pages.Add;
        c.PositionChanged += positions.Add;
        c.JumpToPage(2, 0.3f, EaseType.InOutQuad);
        Assert.True(c.IsScrolling);
        Assert.Equal(2, c.TargetPage);
        Assert.True(Host.RunUntil(() => !c.IsMoving, 60));
        Assert.Equal(2f, c.PagePosition);
        Assert.Equal(-2f * c.PageWidth, c.Content.AnchoredPosition.X);
        // The pages passed on the way count too: an animated jump from 0 to 2 reports 1 and then
        // 2.
        Assert.Equal(new[] { 1, 2 }, pages);
        Assert.True(positions.Count > 5, "the position is reported while it moves");
        // Equal to its own sorted copy means the position never steps back. This holds for an
        // easing without overshoot such as InOutQuad.
        Assert.Equal(positions.OrderBy(p => p), positions);

        c.JumpToPage(0, 0f);
        Assert.Equal(0f, c.PagePosition);
        // An immediate jump from 2 to 0 adds the target page only; page 1 is not reported.
        Assert.Equal(new[] { 1, 2, 0 }, pages);
    }

    [Fact]
    public void With_snapping_off_the_owner_decides_where_to_settle()
    {
        var c = MakeCarousel(3);
        c.SnapEnabled = false;
        int released = 0;
        // The handler starts its own jump from inside the release event. The drag of 100 pixels is
        // too short to reach page 2, so arriving there proves that the owner's jump was the one
        // followed.
        c.DragEnded += () => { released++; c.JumpToPage(2, 0.2f); };
        Swipe(new Vector2(400, 480), new Vector2(300, 480), 20);
        Assert.Equal(1, released);
        Assert.True(Host.RunUntil(() => !c.IsMoving, 60));
        Assert.Equal(2f, c.PagePosition);
    }

    [Fact]
    public void A_locked_carousel_ignores_the_finger_but_still_jumps()
    {
        var c = MakeCarousel(3);
        c.Draggable = false;
        // The same 350 pixels that turn a page when dragging is allowed.
        Swipe(new Vector2(450, 480), new Vector2(100, 480), 20);
        Host.RunFrames(30);
        Assert.Equal(0f, c.PagePosition);
        c.JumpToPage(2, 0.2f);
        Assert.True(Host.RunUntil(() => !c.IsMoving, 60));
        Assert.Equal(2f, c.PagePosition);
    }

    // ---- the scroll view and the looping list ----

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Pulling_past_the_top_stretches_or_stops(ScrollMovement movement)
    {
        var sv = ScrollView.Create(_canvas);
        sv.RectTransform().SetStretch();
        sv.Movement = movement;
        sv.Content!.SizeDelta = new Vector2(0, 5000);
        Host.Step();
        // Vertical normalised positions run from 1 at the top of the content to 0 at the bottom.
        Assert.Equal(1f, sv.VerticalNormalizedPosition);

        Host.PointerPress(new Vector2(270, 300));
        Host.Step();
        for (int i = 1; i <= 10; i++) { Host.MovePointer(new Vector2(270, 300 + 20 * i)); Host.Step(); }
        float pulled = sv.ContentPosition.Y;   // negative: above the start of the content
        // The finger travels 200 pixels, or 400 units, downwards. Elastic content may follow by at
        // most that much and must give way by at least 50; clamped content stays at exactly 0.
        if (movement == ScrollMovement.Elastic) Assert.InRange(pulled, -400f, -50f);
        else Assert.Equal(0f, pulled);
        Host.PointerRelease(new Vector2(270, 500));
        Host.Step();
        Assert.True(Host.RunUntil(() => !sv.IsMoving, 120));
        Assert.Equal(0f, sv.ContentPosition.Y, 2);
    }

    [Fact]
    public void A_flick_coasts_on_and_comes_to_rest()
    {
        var sv = ScrollView.Create(_canvas);
        sv.RectTransform().SetStretch();
        sv.Content!.SizeDelta = new Vector2(0, 20000);
        Host.Step();
        Host.PointerPress(new Vector2(270, 800));
        Host.Step();
        for (int i = 1; i <= 5; i++) { Host.MovePointer(new Vector2(270, 800 - 60 * i)); Host.Step(); }
        float atRelease = sv.ContentPosition.Y;
        Assert.Equal(600f, atRelease, 1); // the content stayed under the finger: 300 pixels
        Host.PointerRelease(new Vector2(270, 500));
        // The finger is released straight after its last move with no hold, so the speed of 60
        // pixels a frame is still there to coast on.
        Host.RunFrames(10);
        Assert.True(sv.ContentPosition.Y > atRelease + 200f, "a flick carries on after the finger lifts");
        Assert.True(Host.RunUntil(() => !sv.IsMoving, 600));
        float rest = sv.ContentPosition.Y;
        Host.RunFrames(5);
        // An exact comparison after five more frames: once IsMoving is false the content may not
        // creep.
        Assert.Equal(rest, sv.ContentPosition.Y);
    }

    [Fact]
    public void Scroll_to_reaches_a_normalised_position()
    {
        var sv = ScrollView.Create(_canvas);
        sv.RectTransform().SetStretch();
        sv.Content!.SizeDelta = new Vector2(0, 3920); // 2000 units of travel
        Host.Step();
        sv.ScrollTo(new Vector2(0, 0.25f), 0.2f);
        Assert.True(Host.RunUntil(() => !sv.IsMoving, 60));
        Assert.Equal(0.25f, sv.VerticalNormalizedPosition, 4);
        // With 1 at the top, 0.25 lies three quarters of the way down: 0.75 × 2000 = 1500.
        Assert.Equal(1500f, sv.ContentPosition.Y, 1);
        sv.VerticalNormalizedPosition = 0f;
        // The setter takes effect without a step, and 0 is the full travel of 2000 units.
        Assert.Equal(2000f, sv.ContentPosition.Y, 1);
    }

    static void AssertCellsShowTheirRows(LoopScrollList list, bool wraps)
    {
        foreach (var (row, cell) in list.VisibleCells())
        {
            Assert.Equal("Row " + row, cell.Name);
            // Rows run downwards from the top of the content, so row 3 sits at -450. In a wrapping
            // list the same row comes round at a different height on every lap, so there only the
            // name is checked.
            if (!wraps) Assert.Equal(-row * Row, cell.GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);
        }
    }

    [Fact]
    public void The_looping_list_recycles_cells_and_shows_the_right_rows_after_a_long_scroll()
    {
        var list = MakeList(_canvas, 100);
        // The most cells the list may need: 1920 / 150 = 12.8 gives 13 to cover the screen, one
        // more for rows cut off at both edges, and the spare cells on either side.
        int bound = (int)MathF.Ceiling(1920 / Row) + 1 + 2 * list.ExtraCells;
        Assert.InRange(list.ActiveCellCount, 12, bound);
        AssertCellsShowTheirRows(list, wraps: false);

        int most = 0;
        for (int flick = 0; flick < 6; flick++)
        {
            // A drag of 600 pixels is 1200 units, eight rows, before any coasting is added.
            Swipe(new Vector2(270, 850), new Vector2(270, 250), 5);
            for (int f = 0; f < 20; f++) { Host.Step(); most = Math.Max(most, list.ActiveCellCount); }
        }
        Assert.True(Host.RunUntil(() => !list.IsMoving, 900));
        Assert.True(list.FirstVisibleRow > 20, "six flicks go a long way down");
        Assert.InRange(most, 1, bound);
        // Counts cells ever created, not those in use now. Staying within the bound after dozens
        // of rows shows that they are reused.
        Assert.True(list.CreatedCellCount <= bound, $"made {list.CreatedCellCount} cells for {bound} places");
        Assert.Equal(list.FirstVisibleRow, (int)(list.Scrolled / Row));
        AssertCellsShowTheirRows(list, wraps: false);

        // Without a duration the jump is immediate, and row 99 must be the last cell shown since
        // nothing follows it. The rows before it must be consecutive, without a gap or a repeat.
        list.ScrollToIndex(99);
        var rows = list.VisibleCells().Select(v => v.Row).ToList();
        Assert.Equal(99, rows[^1]);
        Assert.Equal(Enumerable.Range(rows[0], rows.Count), rows);
        AssertCellsShowTheirRows(list, wraps: false);

        list.ScrollToIndex(0, 0.3f);
        Assert.True(Host.RunUntil(() => !list.IsMoving, 60));
        Assert.Equal(0, list.VisibleCells()[0].Row);
        Assert.True(list.CreatedCellCount <= bound);
    }

    [Fact]
    public void An_infinite_list_wraps_round_both_ways()
    {
        var list = MakeList(_canvas, 100, builder: true);
        list.Infinite = true;
        list.ScrollToIndex(90);
        // Starting at row 90, the list ends near row 94. About 13 rows fit on the screen, so it
        // shows the end of the data and the start of the next lap together.
        Swipe(new Vector2(270, 800), new Vector2(270, 500), 30, holdFrames: 10); // 600 units: four rows on
        Host.RunUntil(() => !list.IsMoving, 300);
        var rows = list.VisibleCells().Select(v => v.Row).ToList();
        Assert.Contains(99, rows);
        Assert.Contains(0, rows);
        // The next row is taken modulo 100, so 99 must be followed by 0.
        for (int i = 1; i < rows.Count; i++) Assert.Equal((rows[i - 1] + 1) % 100, rows[i]);
        AssertCellsShowTheirRows(list, wraps: true);

        list.ScrollToIndex(2);   // the nearest way round: forwards past 99
        Assert.Equal(2, list.FirstVisibleRow);
        list.ScrollToIndex(95);  // and back
        Assert.Equal(95, list.FirstVisibleRow);
        // A negative offset places row 95 five rows above row 0 on the previous lap, instead of
        // ninety-five rows below it.
        Assert.True(list.Scrolled < 0, "row 95 came round before row 0");
        Assert.True(list.CreatedCellCount <= (int)MathF.Ceiling(1920 / Row) + 1 + 2 * list.ExtraCells);
    }

    [Fact]
    public void A_cell_source_and_data_source_replace_the_template()
    {
        var source = new CountingSource();
        var list = LoopScrollList.Create(_canvas);
        list.RectTransform().SetStretch();
        list.CellSize = Row;
        list.CellSource = source;
        list.DataSource = source;
        list.TotalCount = 50;
        Host.Step();
        list.ScrollToIndex(30);
        // Cells handed out less cells given back are the ones the list still holds. A cell that
        // was lost or returned twice would break this balance.
        Assert.Equal(source.Given - source.Returned, list.ActiveCellCount);
        Assert.True(source.Returned > 0);
        Assert.All(list.VisibleCells(), v => Assert.Equal("Filled " + v.Row, v.Cell.Name));
    }

    /// <summary>
    /// Plays both roles for the list, supplying cells from a stack and filling them, and counts the
    /// traffic in both directions.
    /// </summary>
    sealed class CountingSource : ILoopCellSource, ILoopDataSource
    {
        readonly Stack<GameObject> _pool = new();
        public int Given, Returned;

        public GameObject GetCell(int index)
        {
            // Counts every hand-out, whether the cell is new or pooled. A pooled cell leaves here
            // still inactive, as ReturnCell left it; switching it on is left to the caller.
            Given++;
            if (_pool.Count > 0) return _pool.Pop();
            var go = new GameObject("Cell");
            go.AddComponent<Image>();
            return go;
        }

        public void ReturnCell(GameObject cell)
        {
            Returned++;
            cell.SetActive(false);
            _pool.Push(cell);
        }

        public void ProvideData(GameObject cell, int index) => cell.Name = "Filled " + index;
    }

    // ---- a list inside a carousel ----

    [Fact]
    public void Sideways_drags_on_a_vertical_list_turn_the_carousel_page()
    {
        var c = MakeCarousel(2);
        var list = MakeList(c.Pages[0].GameObject, 100);

        // 330 pixels sideways against 10 down: the carousel must take the whole gesture, and the
        // list underneath must stay at exactly 0.
        Swipe(new Vector2(450, 480), new Vector2(120, 470), 40);
        Assert.True(Host.RunUntil(() => !c.IsMoving && !list.IsMoving, 120));
        Assert.Equal(1, c.PageIndex);
        Assert.Equal(0f, list.Scrolled);

        // The list lives on page 0, so that page has to be back under the finger before the
        // vertical drag.
        c.JumpToPage(0, 0f);
        Swipe(new Vector2(270, 800), new Vector2(280, 400), 40);
        Assert.True(Host.RunUntil(() => !c.IsMoving && !list.IsMoving, 300));
        Assert.Equal(0f, c.PagePosition);
        // 400 pixels are 800 units; the limit leaves 100 units of slack.
        Assert.True(list.Scrolled > 700f, "the list scrolled with the finger");
    }
}

static class UiTestExtensions
{
    /// <summary>
    /// The type is written in full because inside this class the simple name would find this method
    /// first.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => global::Engine.UI.RectTransform.Of(c.GameObject);
}
