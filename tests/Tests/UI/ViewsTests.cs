/*
 * Drives views through showing and hiding one frame at a time and checks their state, their events
 * and the layout they end with. The constructor builds a bare canvas, and MakeView puts a view on
 * it whose four events are written to a shared list, which tests compare with the expected order.
 * Later tests go through the static UIViewManager, which looks views up by category and name and
 * can build a missing one from a template. Transitions advance only when Host runs frames, so each
 * wait has a frame limit.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public class ViewsTests : EngineTest
{
    readonly GameObject _canvas;
    /// <summary>
    /// Filled by the handlers that MakeView attaches. xUnit makes a new instance of the class for
    /// each test case, so the list starts empty.
    /// </summary>
    readonly List<string> _events = new();

    public ViewsTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Returns a view that is already hidden. The handlers are attached before the first frame, yet
    /// the expected lists begin with a show, so that first hiding must raise no events. The
    /// position (10, 20) is off zero so that a transition which fails to restore it is noticed.
    /// </summary>
    UIView MakeView(string name, ViewAnimation show, ViewAnimation hide)
    {
        var go = new GameObject(name, _canvas);
        RectTransform.Of(go).Set(Anchor.Center, new Vector2(600, 800), new Vector2(10, 20));
        go.AddComponent<Image>();
        var view = go.AddComponent<UIView>().Setup(UIViewManager.DefaultCategory, name, show, hide);
        // Each handler records the state at the moment of the event, so the lists also prove that
        // the state changes before the event is raised.
        view.ShowStarted += v => _events.Add("show started " + v.State);
        view.ShowFinished += v => _events.Add("show finished " + v.State);
        view.HideStarted += v => _events.Add("hide started " + v.State);
        view.HideFinished += v => _events.Add("hide finished " + v.State + (v.GameObject.ActiveSelf ? " active" : " inactive"));
        Host.Step(); // a view nobody shows by its first frame hides itself
        return view;
    }

    /// <summary>
    /// Each row holds a label for failure messages, a show and a hide. The slide enters from the
    /// left but leaves at the bottom, so both axes have to be restored.
    /// </summary>
    public static TheoryData<string, ViewAnimation, ViewAnimation> Animations => new()
    {
        { "fade", ViewAnimation.FadeIn(0.3f), ViewAnimation.FadeOut(0.3f) },
        { "pop", ViewAnimation.PopIn(0.3f), ViewAnimation.PopOut(0.3f) },
        { "slide", ViewAnimation.SlideIn(SlideSide.Left, 0.3f), ViewAnimation.SlideOut(SlideSide.Bottom, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void Animated_show_and_hide_pass_through_all_four_states(string kind, ViewAnimation show, ViewAnimation hide)
    {
        var view = MakeView("Result", show, hide);
        var rt = view.RectTransform;
        Assert.Equal(UIViewState.Hidden, view.State);
        Assert.False(view.GameObject.ActiveSelf);

        view.Show();
        Assert.Equal(UIViewState.Showing, view.State);
        Assert.True(view.GameObject.ActiveSelf);
        Host.RunFrames(6); // 0.1 s of 0.3 s: on its way, not there yet
        Assert.Equal(UIViewState.Showing, view.State);
        // One test serves all three kinds: a fade lowers alpha, a pop lowers scale, and a slide
        // from the left keeps X below its resting value of 10.
        bool moving = view.CanvasGroup.Alpha < 0.99f || rt.LocalScale.X < 0.99f || rt.AnchoredPosition.X < 9f;
        Assert.True(moving, kind + " should be part-way in");

        Assert.True(Host.RunUntil(() => view.IsVisible, 60));
        // Compared exactly, without tolerance: a finished show must land on the final values and
        // not merely close to them.
        Assert.Equal(1f, view.CanvasGroup.Alpha);
        Assert.Equal(Vector2.One, rt.LocalScale);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);

        view.Hide();
        Assert.Equal(UIViewState.Hiding, view.State);
        Host.RunFrames(6);
        Assert.True(view.GameObject.ActiveSelf, "still on screen while hiding");
        Assert.True(Host.RunUntil(() => view.IsHidden, 60));
        Assert.False(view.GameObject.ActiveSelf);
        // the authored layout is back for the next show
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        // The whole list is compared, so a repeated or missing event fails as well as a wrong
        // order. The last entry shows that the object is already inactive when the hide reports
        // its end.
        Assert.Equal(new[]
        {
            "show started Showing", "show finished Visible",
            "hide started Hiding", "hide finished Hidden inactive",
        }, _events);
    }

    [Fact]
    public void Instant_show_and_hide_raise_both_events_inside_the_call()
    {
        var view = MakeView("MainGame", ViewAnimation.FadeIn(), ViewAnimation.FadeOut());
        // No frame is run between the call and the checks, so state and events must be complete
        // when Show returns.
        view.Show(instant: true);
        Assert.Equal(UIViewState.Visible, view.State);
        Assert.Equal(new[] { "show started Showing", "show finished Visible" }, _events);
        _events.Clear();
        view.Hide(instant: true);
        Assert.Equal(UIViewState.Hidden, view.State);
        Assert.Equal(new[] { "hide started Hiding", "hide finished Hidden inactive" }, _events);
    }

    [Fact]
    public void Hide_during_show_turns_back_from_where_the_view_is()
    {
        var view = MakeView("Home", ViewAnimation.FadeIn(0.4f), ViewAnimation.FadeOut(0.4f));
        view.Show();
        // 12 frames are 0.2 s, half of the 0.4 s fade. The accepted alpha range is wide so that
        // the check does not depend on the easing curve.
        Host.RunFrames(12);
        float alpha = view.CanvasGroup.Alpha;
        Assert.InRange(alpha, 0.2f, 0.95f);
        view.Hide();
        Host.Step();
        Assert.True(view.CanvasGroup.Alpha <= alpha, "no jump back to fully shown");
        Assert.True(Host.RunUntil(() => view.IsHidden, 60));
        // There is no "show finished" entry: a show that is cut short never reports its end.
        Assert.Equal(new[] { "show started Showing", "hide started Hiding", "hide finished Hidden inactive" }, _events);

        // and a show during the hide finishes as a normal show
        _events.Clear();
        // Both the 6 frames of showing and the 3 of hiding are far shorter than 0.4 s, so each
        // transition is interrupted midway.
        view.Show();
        Host.RunFrames(6);
        view.Hide();
        Host.RunFrames(3);
        view.Show();
        Assert.True(Host.RunUntil(() => view.IsVisible, 60));
        Assert.Equal(1f, view.CanvasGroup.Alpha);
        Assert.Equal("show finished Visible", _events[^1]);
    }

    [Fact]
    public void Awaitables_complete_when_the_transitions_finish()
    {
        var view = MakeView("Loading", ViewAnimation.FadeIn(0.2f), ViewAnimation.FadeOut(0.2f));
        view.Show();
        // Taken while the show is still running, so the task has to start out incomplete and
        // finish only as frames pass.
        var shown = view.WhenShown();
        Assert.False(shown.IsCompleted);
        Assert.True(Host.RunUntilDone(shown, 60));
        Assert.True(view.IsVisible);
        view.Hide();
        var hidden = view.WhenHidden();
        Assert.True(Host.RunUntilDone(hidden, 60));
        Assert.True(view.IsHidden);
    }

    [Fact]
    public void Manager_finds_views_by_category_and_name()
    {
        var loading = MakeView("LoadingScreen", ViewAnimation.None, ViewAnimation.None);
        var other = new GameObject("Other", _canvas);
        // Same name in another category: the lookups below must keep the two apart, and showing
        // one must leave the other hidden.
        other.AddComponent<UIView>().Setup("Shop", "LoadingScreen");
        Host.Step();

        Assert.Same(loading, UIViewManager.GetView("General", "LoadingScreen"));
        Assert.NotSame(loading, UIViewManager.GetView("Shop", "LoadingScreen"));
        // With ViewAnimation.None the view is visible as soon as Show returns, so no frame is
        // needed before the next check.
        Assert.True(UIViewManager.Show("General", "LoadingScreen"));
        Assert.True(UIViewManager.IsVisible("General", "LoadingScreen"));
        Assert.False(UIViewManager.IsVisible("Shop", "LoadingScreen"));
        Assert.True(UIViewManager.Hide("General", "LoadingScreen"));
        Assert.False(UIViewManager.IsVisible("General", "LoadingScreen"));

        // An unknown name is not an exception: Show returns false and logs an error that names
        // both the view and the category.
        Assert.False(UIViewManager.Show("General", "Nowhere"));
        Assert.True(Log.Contains("View name: Nowhere in Category: General is not available", LogLevel.Error));

        GameObject.Destroy(loading.GameObject);
        Host.Step();
        // Once the object is destroyed and a frame has run, the lookup must give null and not the
        // dead view.
        Assert.Null(UIViewManager.GetView("General", "LoadingScreen"));
    }

    [Fact]
    public void Template_provider_makes_a_missing_view_once_and_hidden()
    {
        int made = 0;
        // Returning null means there is no template for that name. The object returned has neither
        // a parent nor a UIView, so the manager has to add the view and place it under ViewCanvas.
        UIViewManager.TemplateProvider = (category, name) =>
        {
            if (name != "DarkenOverlay") return null;
            made++;
            var go = new GameObject(name);
            RectTransform.Of(go).SetStretch();
            go.AddComponent<Image>().Color = new Color32(0, 0, 0, 200);
            return go;
        };
        var view = UIViewManager.GetView("General", "DarkenOverlay");
        Assert.NotNull(view);
        // Unlike a view made by hand, this one must be hidden at once, before any frame has run.
        Assert.True(view!.IsHidden);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Same(UIViewManager.ViewCanvas.GameObject, view.GameObject.Parent);
        Assert.True(UIViewManager.Show("General", "DarkenOverlay", instant: true));
        Assert.Same(view, UIViewManager.GetView("General", "DarkenOverlay"));
        // Two lookups and a Show have asked for the name by now, but only the first may call for a
        // new object.
        Assert.Equal(1, made);
        Assert.Null(UIViewManager.GetView("General", "Result"));
    }

    [Fact]
    public void A_view_that_starts_visible_stays_on_screen()
    {
        var go = new GameObject("Splash", _canvas);
        var view = go.AddComponent<UIView>();
        view.Setup("General", "Splash");
        // Must be set before the first frame, since that is when a view that was not shown would
        // hide itself.
        view.StartsVisible = true;
        Host.Step();
        Assert.True(view.IsVisible);
        Assert.True(go.ActiveSelf);
        view.Hide(instant: true);
        Assert.False(go.ActiveSelf);
    }
}
