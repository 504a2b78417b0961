/*
 * Builds small UI trees, lets the layout run, and compares the rectangles that come out with
 * numbers worked out by hand. The tests make child nodes first, hang them under a canvas and call
 * Host.Step before reading a rectangle, because the layout is computed in that step. Two spaces
 * are compared: CanvasRect in canvas units with y up from the bottom-left, and ScreenRect in
 * pixels with y down from the top-left. Scaling, anchors, offsets, pivots, the safe area and hit
 * order are covered.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;
using UiRect = global::Engine.UI.Rect;

namespace Tests.UI;

public sealed class RectTransformTests : EngineTest
{
    static UiRect R(float x, float y, float w, float h) => new(x, y, w, h);

    // 1080×1920 reference, matching width and height halfway (log blend)
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 960, 0.7071068f)]   // sqrt(1 × 0.5)
    public void Scaler_blends_width_and_height_ratios(float w, float h, float scale)
    {
        Input.SetScreenSize(new Vector2(w, h));
        var canvas = Ui.Canvas("C").GetComponent<Canvas>()!;
        Host.Step();
        // The scale is the geometric mean of the two ratios, sqrt(w/1080 × h/1920). For 1080×960
        // the ratios are 1 and 0.5, so a plain average of 0.75 would fail here.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(w / scale, canvas.Size.X, 1);
        Assert.Equal(h / scale, canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Anchors_and_pivots_place_elements_at_both_screen_sizes(float w, float h)
    {
        Input.SetScreenSize(new Vector2(w, h));
        float s = w / 1080f;
        var coins = Ui.Node("Coins", Anchor.TopRight, new(300, 90), new(-20, -30));
        var bottomBar = Ui.Node("Bar", Anchor.StretchBottom, new(-40, 200), new(0, 10));
        // Anchored at the canvas centre with its pivot at its own top-left corner, so the popup
        // hangs right and down from (540, 960) and its bottom edge lies at 960 - 600 = 360.
        var centred = Ui.Node("Popup", new Anchor(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1)), new(800, 600));
        Ui.Canvas("C", children: new[] { coins, bottomBar, centred });
        Host.Step();

        // canvas units, from the bottom-left, y up
        Assert.Equal(R(1080 - 20 - 300, 1920 - 30 - 90, 300, 90), coins.Rect().CanvasRect);
        // A negative width on a stretched axis is a margin: 1080 - 40 = 1040, with 20 left on both
        // sides.
        Assert.Equal(R(20, 10, 1040, 200), bottomBar.Rect().CanvasRect);
        Assert.Equal(R(540, 960 - 600, 800, 600), centred.Rect().CanvasRect);
        // screen pixels, from the top-left, y down
        Assert.Equal(R((1080 - 320) * s, 30 * s, 300 * s, 90 * s), coins.Rect().ScreenRect);
        Assert.Equal(R(20 * s, (1920 - 210) * s, 1040 * s, 200 * s), bottomBar.Rect().ScreenRect);
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_element()
    {
        var inner = Ui.Node("Inner", Anchor.Stretch);
        var outer = Ui.Node("Outer", Anchor.Center, new(1000, 500), children: new[] { inner });
        Ui.Canvas("C", children: new[] { outer });
        var rt = inner.Rect();
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Host.Step();
        var o = outer.Rect().CanvasRect;
        // The minimum offset moves the lower-left corner in by 10 and 20; the maximum moves the
        // upper-right in by 30 and 40. The size left is 960 by 440.
        Assert.Equal(R(o.X + 10, o.Y + 20, 1000 - 40, 500 - 60), rt.CanvasRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Scale_and_rotation_turn_around_the_pivot_without_moving_the_layout()
    {
        var child = Ui.Node("Child", Anchor.Center, new(100, 100), new(300, 0));
        var parent = Ui.Node("Parent", Anchor.Center, new(200, 200), children: new[] { child });
        Ui.Canvas("C", children: new[] { parent });
        Host.Step();
        var layout = child.Rect().CanvasRect;

        parent.Rect().LocalScale = new Vector2(2, 2);
        Host.Step();
        Assert.Equal(layout, child.Rect().CanvasRect);
        // the child's centre moves twice as far from the parent's pivot; size doubles (screen: half scale)
        Assert.Equal(new Vector2(270 + 600 * 0.5f, 480), child.Rect().ScreenPivot);
        Assert.Equal(100f, child.Rect().ScreenRect.Width, 3);

        parent.Rect().LocalScale = Vector2.One;
        parent.Rect().Rotation = 90;
        Host.Step();
        var p = child.Rect().ScreenPivot; // a quarter turn counter-clockwise puts the child above the parent
        Assert.Equal(270f, p.X, 3);
        // The 300 units between the pivots are 150 pixels at half scale, subtracted because screen
        // y runs down.
        Assert.Equal(480f - 150f, p.Y, 3);
        Assert.True(child.Rect().ContainsScreenPoint(p));
    }

    [Fact]
    public void Safe_area_fitter_keeps_content_out_of_the_notch()
    {
        var bar = Ui.Node("TopBar", Anchor.StretchTop, new(0, 100));
        Ui.Canvas("C", children: new[] { Ui.SafeArea("Safe", new[] { bar }) });
        Canvas.SafeArea = new UiRect(0, 40, 540, 900); // 40 px notch on top, 20 px at the bottom
        Host.Step();
        Assert.Equal(40f, bar.Rect().ScreenRect.Y, 3);
    }

    [Fact]
    public void Sibling_order_decides_drawing_and_hit_order()
    {
        var a = Ui.Node("A", Anchor.Center, new(200, 200));
        var b = Ui.Node("B", Anchor.Center, new(200, 200));
        a.AddComponent<RaycastArea>();
        b.AddComponent<RaycastArea>();
        Ui.Canvas("C", children: new[] { a, b });
        Host.Step();
        var centre = a.Rect().ScreenRect.Center;
        Assert.Same(b, EventSystem.Raycast(centre));
        a.Rect().SetAsLastSibling();
        // No step runs between the reorder and this raycast, so hit order must follow the sibling
        // order at once.
        Assert.Same(a, EventSystem.Raycast(centre));
    }
}
