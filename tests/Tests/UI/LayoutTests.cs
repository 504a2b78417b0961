/*
 * Checks where layout groups put their children, how large they make them, and how often layout
 * runs. A test builds a row, column or grid from fixed-size items, places it through Canvas and
 * compares canvas-space rectangles with sums worked out from padding, spacing and cell sizes.
 * Changes made after that need Host.Step before the new layout is asserted. The last test reads
 * the UiSystem counters instead, to show that idle frames cost no layout.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public sealed class LayoutTests : UiTest
{
    static GameObject Item(string name, float w, float h) => Ui.Node(name, Anchor.TopLeft, new(w, h));

    static float Left(GameObject go) => go.Rect().CanvasRect.X;
    /// <summary>
    /// Y grows upwards in canvas space, so the top edge is YMax and anything lower down has a
    /// smaller value.
    /// </summary>
    static float Top(GameObject go) => go.Rect().CanvasRect.YMax;

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        var a = Item("A", 100, 50);
        var b = Item("B", 200, 80);
        var row = Ui.Row("Row", spacing: 20, align: Alignment.Center, padding: new Padding(10, 10, 5, 5),
            anchor: Anchor.BottomLeft, size: new(600, 100), children: new[] { a, b });
        Canvas(0, row);
        // centred: 600 − 20 padding = 580 inner, 320 used, so 130 to the left of the block
        Assert.Equal(10 + 130, Left(a), 3);
        // B starts after A's width of 100 and the spacing of 20, at 260 from the row's left edge.
        Assert.Equal(10 + 130 + 100 + 20, Left(b), 3);
        Assert.Equal(a.Rect().CanvasRect.Center.Y, b.Rect().CanvasRect.Center.Y, 3);
        Assert.Equal(new Vector2(100, 50), a.Rect().CanvasRect.Size);
    }

    [Fact]
    public void Vertical_group_controlling_width_fills_the_column_and_stacks_down()
    {
        var a = Item("A", 100, 50);
        var b = Item("B", 100, 70);
        var col = Ui.Column("Col", spacing: 10, padding: new Padding(20), anchor: Anchor.TopLeft, size: new(500, 400), children: new[] { a, b });
        Canvas(0, col);
        float top = Top(col);
        Assert.Equal(top - 20, Top(a), 3);
        // B's top lies 80 below the column's: 20 padding, A's height of 50 and 10 spacing. The
        // width checked next is 500 less 20 on both sides, so the column overrides the 100 the
        // item was given.
        Assert.Equal(top - 20 - 50 - 10, Top(b), 3);
        Assert.Equal(460f, a.Rect().CanvasRect.Width, 3);
    }

    [Fact]
    public void Force_expand_shares_the_spare_width_by_flexibility()
    {
        var a = Item("A", 100, 50);
        var b = Item("B", 100, 50);
        b.AddComponent<LayoutElement>().FlexibleWidth = 3;
        var row = Ui.Row("Row", anchor: Anchor.BottomLeft, size: new(600, 50), children: new[] { a, b });
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        // Hands the children's widths to the group, so that their preferred and flexible widths
        // decide the result. Of 600, the two preferred widths take 200 and the remaining 400 is
        // split 1 to 3, giving 100 + 100 and 100 + 300.
        g.ControlChildWidth = true;
        a.AddComponent<LayoutElement>().PreferredWidth = 100;
        b.GetComponent<LayoutElement>()!.PreferredWidth = 100;
        a.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        Canvas(0, row);
        // 400 spare: a gets 1/4, b 3/4
        Assert.Equal(200f, a.Rect().CanvasRect.Width, 3);
        Assert.Equal(400f, b.Rect().CanvasRect.Width, 3);
    }

    [Fact]
    public void Grid_fills_rows_by_column_count()
    {
        var items = Enumerable.Range(0, 5).Select(i => Item("I" + i, 1, 1)).ToArray();
        var grid = Ui.Grid("Grid", new(100, 120), new(10, 20), columns: 2, align: Alignment.TopLeft, anchor: Anchor.TopLeft, size: new(400, 600), children: items);
        Canvas(0, grid);
        var origin = new Vector2(Left(grid), Top(grid));
        // A column step is 100 + 10 and a row step is 120 + 20. With two columns, item 2 opens the
        // second row at -140 and item 4 the third at -280. The 1 x 1 items take the cell size.
        Assert.Equal(new Vector2(0, 0), new Vector2(Left(items[0]), Top(items[0])) - origin);
        Assert.Equal(new Vector2(110, 0), new Vector2(Left(items[1]), Top(items[1])) - origin);
        Assert.Equal(new Vector2(0, -140), new Vector2(Left(items[2]), Top(items[2])) - origin);
        Assert.Equal(new Vector2(0, -280), new Vector2(Left(items[4]), Top(items[4])) - origin);
        Assert.Equal(new Vector2(100, 120), items[4].Rect().CanvasRect.Size);
    }

    [Fact]
    public void Content_size_fitter_grows_a_column_with_its_children_and_with_wrapped_text()
    {
        var text = Ui.Text("Body", "one two three four five six seven eight nine ten", Theme.Current.Body);
        var col = Ui.Column("Col", spacing: 10, padding: new Padding(10), anchor: Anchor.Top, size: new(400, 0), fitContent: true,
            children: new[] { Item("Head", 100, 100), text });
        Canvas(0, col);
        var t = text.GetComponent<Text>()!;
        // The text wraps at 380, the column's 400 less 10 padding on both sides. Its height is
        // measured and not written as a number, so the sums hold for whatever font metrics are in
        // use.
        float textHeight = t.PreferredHeightFor(380);
        Assert.True(t.LineCount >= 2);
        Assert.Equal(10 + 100 + 10 + textHeight + 10, col.Rect().CanvasRect.Height, 2);
        Assert.Equal(textHeight, text.Rect().CanvasRect.Height, 2);

        Item("More", 100, 50).SetParent(col, false);
        Host.Step();
        // The new child adds its 50 and one more spacing of 10.
        Assert.Equal(10 + 100 + 10 + textHeight + 10 + 50 + 10, col.Rect().CanvasRect.Height, 2);
    }

    [Fact]
    public void Layout_runs_only_when_something_changed()
    {
        var row = Ui.Row("Row", anchor: Anchor.Center, size: new(600, 100), children: new[] { Item("A", 50, 50), Item("B", 50, 50) });
        Canvas(0, row);
        // Lets the first layout settle, so the counter read next is a stable base.
        Host.RunFrames(3);
        int before = UiSystem.LayoutCount;
        Host.RunFrames(10);
        Assert.Equal(before, UiSystem.LayoutCount);

        row.Find("B")!.SetActive(false);
        Host.Step();
        Assert.Equal(before + 1, UiSystem.LayoutCount);

        // a lifted element (a nested canvas) is laid out with its root, once
        var lift = row.Find("A")!.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        Host.Step();
        // Walks and layouts are counted apart: the three frames add one walk each, reading
        // ScreenRect five times adds none, and no layout runs. A second walk for the nested canvas
        // would break the sum.
        int walks = UiSystem.WalkCount, layouts = UiSystem.LayoutCount;
        for (int i = 0; i < 5; i++) _ = row.Find("A")!.Rect().ScreenRect;
        Host.RunFrames(3);
        Assert.Equal(walks + 3, UiSystem.WalkCount);
        Assert.Equal(layouts, UiSystem.LayoutCount);
    }
}
