/*
 * Exercises UI helpers on a host that steps frames and fakes pointer and network: point mapping
 * between screen, world and canvas, sprite toggling, one-time square sizing, pointer queries,
 * drags passed on to a carousel, and connection reports. Tests build their objects in code, feed
 * input or answers, step the host where work waits for a frame, then read the result. The UI tests
 * reckon with a 540 x 960 screen unless they set another. The connection tests wait on a counter
 * of finished checks, which a test must first hook to its own game state.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tests.Flow;
using Tests.UI;
using Xunit;

namespace Tests.Framework;

/// <summary>The root canvas is 1080 x 1920 units matched half to width, half to height.</summary>
public class PositionMapperTests : UiTest
{
    /// <summary>
    /// UICamera stays unset here, so a test that goes through the camera has to assign it first.
    /// </summary>
    PositionMapper MakeMapper(out GameObject canvas)
    {
        canvas = Canvas();
        var mapper = new GameObject("Mapper").AddComponent<PositionMapper>();
        mapper.canvasRect = canvas.Rect();
        mapper.canvasScaler = canvas.GetComponent<Canvas>();
        return mapper;
    }

    static Camera MakeCamera(Vector3 position)
    {
        var cam = new GameObject("UI Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>Where an element anchored at the canvas centre with this position shows, in screen pixels.</summary>
    Vector2 ScreenOfCanvasPosition(GameObject canvas, Vector2 position)
    {
        // The layout works out ScreenPivot without the mapper, so comparing the two catches a
        // mistake the mapper makes the same way in both directions.
        var marker = Ui.Node("Marker", Anchor.Center, new Vector2(10, 10), position);
        marker.SetParent(canvas, false);
        return marker.Rect().ScreenPivot;
    }

    /// <summary>
    /// The canvas scale is the geometric mean of width / 1080 and height / 1920, and the canvas is
    /// the screen divided by it. For 1080 x 1080 that is sqrt(1 x 0.5625) = 0.75, so the canvas is
    /// 1440 units square and a viewport y of 0.1 gives (0.5 - 0.1) x 1440 = 576.
    /// </summary>
    [Theory]
    // screen size, viewport point (top-left origin), canvas position (from the centre, y up)
    [InlineData(540, 960, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(540, 960, 0f, 0f, -540f, 960f)]
    [InlineData(540, 960, 0.25f, 0.75f, -270f, -480f)]
    [InlineData(1920, 1080, 1f, 1f, 960f, -540f)]
    [InlineData(1080, 1080, 0.5f, 0.1f, 0f, 576f)]
    public void A_viewport_point_lands_where_the_canvas_shows_it(float width, float height, float vx, float vy, float cx, float cy)
    {
        Input.SetScreenSize(new Vector2(width, height));
        var mapper = MakeMapper(out var canvas);

        var p = mapper.ViewportPointToCanvasPosition(new Vector3(vx, vy, 0));
        Assert.Equal(cx, p.X, 0.01f);
        Assert.Equal(cy, p.Y, 0.01f);
        var shown = ScreenOfCanvasPosition(canvas, p);
        Assert.Equal(vx * width, shown.X, 0.01f);
        Assert.Equal(vy * height, shown.Y, 0.01f);
        Assert.Equal(p, mapper.ScreenToCanvasPosition(new Vector2(vx * width, vy * height)));
    }

    [Fact]
    public void A_world_point_maps_to_the_canvas_over_where_the_camera_shows_it()
    {
        var mapper = MakeMapper(out var canvas);
        var cam = MakeCamera(new Vector3(0, 2, -10));
        mapper.UICamera = cam;
        var world = new Vector3(1.5f, 3f, 4f);

        var onCanvas = mapper.WorldUIToCanvasPositon(world);
        Assert.Equal(onCanvas, mapper.WorldToCanvasPosition(world, cam));
        var seen = cam.WorldToScreenPoint(world);
        var shown = ScreenOfCanvasPosition(canvas, onCanvas);
        Assert.Equal(seen.X, shown.X, 0.05f);
        Assert.Equal(seen.Y, shown.Y, 0.05f);
        Assert.True(onCanvas.X > 0 && onCanvas.Y > 0, "right of and above the camera's axis");

        // straight ahead is the canvas centre, at any distance
        Assert.Equal(Vector2.Zero, mapper.WorldUIToCanvasPositon(new Vector3(0, 2, 30)));

        // viewport and screen back to the world, at a depth
        var back = mapper.ViewPortToWorldUIPosition(mapper.WorldUIToViewPortPosition(world));
        // The trip back needs the viewport point to carry its depth: the world point lies 14 units
        // ahead of the camera (from z = -10 to 4), and without that distance X and Y could not be
        // recovered either.
        Assert.Equal(world.X, back.X, 0.001f);
        Assert.Equal(world.Y, back.Y, 0.001f);
        Assert.Equal(world.Z, back.Z, 0.001f);
        // (270, 480) is the middle of the 540 x 960 screen, so the point lies on the camera's
        // axis, and a depth of 5 leads from z = -10 to z = -5.
        var ahead = mapper.ScreenToUIWorldPosition(new Vector3(270, 480, 5));
        Assert.Equal(new Vector3(0, 2, -5), ahead);
        Assert.Same(cam, mapper.GetUICamera());
        Assert.Same(canvas.GetComponent<Canvas>(), mapper.GetCanvasScaler());
    }

    [Fact]
    public void Without_a_canvas_the_size_is_the_screens_and_the_singleton_is_per_scene()
    {
        // No mapper is added before this, so Instance has to supply one. Without a canvasRect it
        // measures in pixels: the top-left corner becomes (-540 / 2, 960 / 2).
        var mapper = PositionMapper.Instance!;
        Assert.Equal(new Vector2(540, 960), mapper.GetCanvasSizeDelta());
        Assert.Equal(new Vector2(-270, 480), mapper.ViewportPointToCanvasPosition(Vector2.Zero));

        // A duplicate is already dead when AddComponent returns, and Instance keeps giving the
        // first.
        var second = new GameObject("Another").AddComponent<PositionMapper>();
        Assert.False(second.IsAlive);
        Assert.Same(mapper, PositionMapper.Instance);
    }
}

public class WidgetTests : UiTest
{
    static Sprite MakeSprite(string name) => new(name, new ImageData(4, 4));

    [Fact]
    public void A_tapped_toggle_shows_its_on_and_off_sprites_on_its_own_image()
    {
        var on = MakeSprite("on");
        var off = MakeSprite("off");
        // The toggle takes its callback before the ToggleButton exists, so the lambda captures
        // this variable and reads it when a tap comes. Left unassigned, it would make the first
        // tap throw.
        ToggleButton? button = null;
        var toggle = Ui.Toggle("Sound", false, v => button!.OnToggle(v), Anchor.Center, new Vector2(300, 150));
        toggle.AddComponent<Image>();
        button = toggle.AddComponent<ToggleButton>();
        button.toggleOn = on;
        button.toggleOff = off;
        Canvas(0, toggle);

        // The toggle starts off, so the first tap passes true and the second false. With buttonImg
        // unset, the sprites land on the toggle's own Image.
        Tap(toggle);
        Assert.Same(on, toggle.GetComponent<Image>()!.Sprite);
        Tap(toggle);
        Assert.Same(off, toggle.GetComponent<Image>()!.Sprite);

        // an image set in the scene wins over the one on the object
        var other = new GameObject("Other").AddComponent<Image>();
        button.buttonImg = other;
        button.OnToggle(true);
        Assert.Same(on, other.Sprite);
        Assert.Same(off, toggle.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_square_takes_the_canvas_height_once_and_keeps_it()
    {
        var square = Ui.Node("Square", Anchor.Center, new Vector2(100, 50));
        var canvas = Canvas(0, square);
        new GameObject("Mapper").AddComponent<PositionMapper>().canvasRect = canvas.Rect();
        var scaler = square.AddComponent<SquareRectScaler>();
        // -1 stands until a height has been taken, which waits for a frame.
        Assert.Equal(-1f, scaler.deltaHeight);

        Host.Step();
        // 960 pixels at a scale of 0.5 are 1920 units, and that height goes into both sides in
        // place of the node's 100 x 50.
        Assert.Equal(1920f, scaler.deltaHeight);
        Assert.Equal(new Vector2(1920, 1920), square.Rect().Size);

        Input.SetScreenSize(new Vector2(960, 540)); // the canvas becomes 1440 x 810
        // The resize changes the canvas height, so a scaler that measured again during these
        // frames would end up with another size.
        Host.RunFrames(3);
        Assert.Equal(new Vector2(1920, 1920), square.Rect().Size);
    }

    [Fact]
    public void A_pointer_counts_as_over_the_ui_only_while_it_touches_an_element()
    {
        var box = Box("Box", Anchor.Center, new Vector2(400, 400));
        Canvas(0, box);
        var onBox = ScreenCenter(box);
        // The box covers 200 x 200 pixels around (270, 480), so its left edge is at x = 170 and
        // its top at y = 380, well clear of this point.
        var offBox = new Vector2(20, 20);

        Host.MovePointer(onBox);
        Host.Step();
        Assert.False(InputWrapper.IsPointerOverGameObject(0), "a hovering mouse is no touch");

        Host.PointerPress(onBox);
        Host.Step();
        Assert.True(InputWrapper.IsPointerOverGameObject(0));
        Assert.False(InputWrapper.IsPointerOverGameObject(1), "there is one pointer only");
        // The pointer is still down but has left the box: what counts is where it is now, not
        // where it was pressed.
        Host.MovePointer(offBox);
        Host.Step();
        Assert.False(InputWrapper.IsPointerOverGameObject(0));
        Host.PointerRelease(offBox);
        Host.Step();
        Assert.False(InputWrapper.IsPointerOverGameObject(0));
    }

    [Fact]
    public void The_selected_object_is_the_last_pressed_selectable()
    {
        var button = Ui.Button("Play", Theme.Current.PrimaryButton, "Play", anchor: Anchor.Center, size: new Vector2(300, 120));
        var box = Box("Box", Anchor.Top, new Vector2(200, 200));
        Canvas(0, button, box);
        Assert.Null(InputWrapper.GetCurrentSelectedObject());
        Tap(button);
        Assert.Same(button, InputWrapper.GetCurrentSelectedObject());
        // Pressing something that is not selectable clears the selection instead of leaving the
        // button selected.
        Tap(box);
        Assert.Null(InputWrapper.GetCurrentSelectedObject());
    }
}

/// <summary>A full-screen carousel of two pages (540 pixels each); the first page holds a scrolling element.</summary>
public class CarouselTests : UiTest
{
    /// <summary>
    /// The list stretches over the whole first page, so a drag begun there starts on the list. The
    /// propagator is not handed the carousel and has to find it from where the list hangs. Callers
    /// set its direction flags.
    /// </summary>
    PagedCarousel MakeCarousel(out CarouselEventPropagator propagator)
    {
        var canvas = Canvas();
        var carousel = PagedCarousel.Create(canvas);
        carousel.GameObject.Rect().SetStretch();
        for (int i = 0; i < 2; i++) carousel.AddPage(new GameObject("Page " + i).With<Image>());
        var list = Ui.Node("List", Anchor.Stretch);
        list.AddComponent<RaycastArea>();
        list.SetParent(carousel.Pages[0].GameObject, false);
        propagator = list.AddComponent<CarouselEventPropagator>();
        Host.Step();
        return carousel;
    }

    /// <summary>
    /// The larger part of the movement decides. A vertical element keeps (0, 250) and passes (250,
    /// 0) on; equal parts such as (-200, 200) count as the element's own and are not forwarded.
    /// </summary>
    [Theory]
    // the element's direction, the finger's way, whether the carousel gets the drag
    [InlineData(true, false, 250, 0, true)]
    [InlineData(true, false, 0, 250, false)]
    [InlineData(true, false, -200, 200, false)]
    [InlineData(false, true, 0, -250, true)]
    [InlineData(false, true, 250, 0, false)]
    [InlineData(false, true, 200, 200, false)]
    public void Only_drags_across_the_elements_own_direction_reach_the_carousel(bool vertical, bool horizontal, float dx, float dy, bool forwarded)
    {
        var carousel = MakeCarousel(out var propagator);
        propagator.vertical = vertical;
        propagator.horizontal = horizontal;
        int started = 0, ended = 0;
        carousel.DragStarted += () => started++;
        carousel.DragEnded += () => ended++;

        var from = new Vector2(270, 480);
        Host.Drag(from, from + new Vector2(dx, dy), frames: 10);
        Assert.Equal(forwarded ? 1 : 0, started);
        Assert.Equal(forwarded ? 1 : 0, ended);
    }

    [Fact]
    public void A_sideways_swipe_on_a_vertical_element_turns_the_page()
    {
        var carousel = MakeCarousel(out var propagator);
        propagator.vertical = true;
        // The finger goes 330 pixels left on a 540 pixel page, with 10 pixels of slant. The page
        // goes on moving after release, so the index is read once IsMoving has ended.
        Host.Drag(new Vector2(450, 480), new Vector2(120, 470), frames: 30);
        Assert.True(Host.RunUntil(() => !carousel.IsMoving, 120));
        Assert.Equal(1, carousel.PageIndex);

        // the same swipe with nothing to forward to moves nothing
        var alone = Ui.Node("Alone", Anchor.Stretch).With<RaycastArea>();
        // This propagator hangs on a canvas without a carousel. The drag below goes right, which
        // would bring page 0 back if the carousel got it, so an index still at 1 shows that it did
        // not.
        var lonely = alone.AddComponent<CarouselEventPropagator>();
        lonely.vertical = true;
        Canvas(5, alone);
        Host.Drag(new Vector2(120, 480), new Vector2(450, 470), frames: 30);
        Host.RunFrames(30);
        Assert.Equal(1, carousel.PageIndex);
    }
}

/// <summary>The connectivity watcher over the game state's real check, with the platform's network faked.</summary>
public class ConnectionDetectorUiUtilsTests : EngineTest
{
    readonly FakeNetwork _net;

    public ConnectionDetectorUiUtilsTests()
    {
        _net = new FakeNetwork();
        Host.FrameDelta = 0.1f; // checks three minutes apart
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    /// <summary>A detector whose listener is in place before it wakes.</summary>
    static NetworkConnectionDetector MakeDetector(List<bool> reports, Action<NetworkConnectionDetector>? configure = null)
    {
        var go = new GameObject("Screen");
        // An inactive object holds back the component's waking, and with it the first report. The
        // listener and the configure step must therefore come before SetActive(true), or they
        // would be too late for that report.
        go.SetActive(false);
        var d = go.AddComponent<NetworkConnectionDetector>();
        d.OnConnectionChanged.AddListener(reports.Add);
        configure?.Invoke(d);
        go.SetActive(true);
        return d;
    }

    int _results;

    /// <summary>
    /// Takes the total of checks since the test began, not how many more to wait for. At 0.1
    /// seconds a frame, 5000 frames are 500 seconds, while the three minutes between checks take
    /// 1800 frames.
    /// </summary>
    void RunUntilResults(int count)
    {
        Assert.True(Host.RunUntil(() => _results >= count, 5000), "check " + count + " ended");
    }

    [Fact]
    public void It_reports_on_subscribing_and_after_that_only_changes()
    {
        var gm = FakeNetwork.MakeGameMaster();
        gm.actionAfterCheckInternet += () => _results++;
        var reports = new List<bool>();
        MakeDetector(reports);
        Assert.Equal(new[] { true }, reports); // the platform's word before any check

        var answers = new Queue<bool>(new[] { true, false, false, true });
        bool answering = true;
        // The lambda reads answering whenever the network is asked, so changing the variable
        // between checks changes the next answer without a new delegate.
        _net.Answer = _ => answering ? FakeNetwork.Replies(30) : FakeNetwork.Silent();
        gm.StartCheckConnection();
        for (int check = 1; check <= 4; check++)
        {
            answering = answers.Dequeue();
            RunUntilResults(check);
        }
        // The first check repeats the opening true and the third repeats the second's false, so
        // just the second and fourth add a report.
        Assert.Equal(new[] { true, false, true }, reports);
    }

    [Fact]
    public void A_second_subscribe_adds_no_second_listener()
    {
        var gm = FakeNetwork.MakeGameMaster();
        gm.actionAfterCheckInternet += () => _results++;
        var reports = new List<bool>();
        var d = MakeDetector(reports);
        d.SubscribeToNetworkChecker();
        Assert.Single(reports);

        d.UnSubscribeToNetworkChecker();
        Assert.False(d.IsSubscribed);
        gm.StartCheckConnection(); // nobody answers: the state turns to offline
        RunUntilResults(1);
        // The state did change, so the single report shows that unsubscribing worked and not that
        // there was nothing to tell.
        Assert.False(gm.HasInternetConnection());
        Assert.Single(reports);
    }

    [Fact]
    public void Without_the_game_state_it_waits_to_be_told_and_destroyed_it_listens_no_more()
    {
        var reports = new List<bool>();
        var d = MakeDetector(reports);
        Assert.False(d.IsSubscribed);
        Assert.Empty(reports);

        var gm = FakeNetwork.MakeGameMaster();
        gm.actionAfterCheckInternet += () => _results++;
        var quiet = MakeDetector(reports, x => x.forceCheckConnectionOnFirstSubscribe = false);
        Assert.True(quiet.IsSubscribed);
        Assert.Empty(reports);
        d.SubscribeToNetworkChecker();
        Assert.Equal(new[] { true }, reports);

        // Both detectors write to the same list, so a destroyed one still listening would add a
        // second false.
        GameObject.DestroyImmediate(d.GameObject);
        gm.StartCheckConnection();
        RunUntilResults(1);
        Assert.Equal(new[] { true, false }, reports); // the quiet one's change, nothing from the destroyed one
    }
}
