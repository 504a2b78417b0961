/*
 * Checks the life of popups: creation from templates, the queue, the ways to close them, the
 * dimming overlay and their removal. The constructor registers three templates, which Get turns
 * into instances that log their show and hide events to one shared list. Tests then show them
 * directly with Popups.Show, where several can be up together, or through ShowQueued, where one
 * waits for another. Hiding takes several frames unless it is instant, so tests run frames until a
 * state is reached. The last test loads a demo scene and goes through the same path by tapping.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public class PopupTests : EngineTest
{
    static readonly Vector2 OnContainer = new(270, 480);   // the middle of the 540 x 960 screen
    static readonly Vector2 OnOverlay = new(30, 60);       // a corner, outside every container
    readonly List<string> _events = new();

    public PopupTests()
    {
        foreach (var name in new[] { "Settings", "DailyRewards", "ShopView" })
            Popups.RegisterTemplate(name, () => BuildPopup(name));
    }

    /// <summary>
    /// Runs anew for each requested popup, which is what makes instances independent. The root
    /// fills the popup canvas, and the Image on the centred child gives container taps something to
    /// hit; UIPopup is added when that child already exists.
    /// </summary>
    static GameObject BuildPopup(string name)
    {
        var root = new GameObject(name);
        RectTransform.Of(root).SetStretch();
        var container = new GameObject("Container", root);
        RectTransform.Of(container).Set(Anchor.Center, new Vector2(600, 500));
        container.AddComponent<Image>();
        root.AddComponent<UIPopup>();
        return root;
    }

    /// <summary>
    /// Prefixes events with the popup's name, so that the order between popups can be checked as
    /// well. "hide" marks the start of hiding and "hidden" its end. The name must be a registered
    /// one, since GetPopup returns null otherwise.
    /// </summary>
    UIPopup Get(string name)
    {
        var p = Popups.GetPopup(name)!;
        p.ShowStarted += v => _events.Add(name + " show");
        p.HideStarted += v => _events.Add(name + " hide");
        p.HideFinished += v => _events.Add(name + " hidden");
        return p;
    }

    [Fact]
    public void Get_popup_gives_a_fresh_hidden_instance_or_null()
    {
        var a = Popups.GetPopup("Settings")!;
        var b = Popups.GetPopup("Settings")!;
        Assert.NotSame(a, b);
        Assert.Equal("Settings", a.PopupName);
        Assert.True(a.IsHidden);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(Popups.Canvas.GameObject, a.GameObject.Parent);
        // The popup canvas has to lie above the views and below the highlight, so that a
        // highlighted element can still be drawn over a popup.
        Assert.True(Popups.Canvas.SortingOrder > UIViewManager.ViewCanvasSortingOrder);
        Assert.True(Popups.Canvas.SortingOrder < RenderOrder.HighlightSortingOrder);

        // An unknown name gives null and a logged error that contains it, not an exception.
        Assert.Null(Popups.GetPopup("NoSuchPopup"));
        Assert.True(Log.Contains("NoSuchPopup", LogLevel.Error));
    }

    [Fact]
    public void The_queue_shows_one_popup_at_a_time_in_order()
    {
        int emptied = 0;
        Popups.QueueEmptied += () => emptied++;
        var a = Get("Settings");
        var b = Get("DailyRewards");
        var c = Get("ShopView");
        Popups.ShowQueued(a);
        Popups.ShowQueued(b);
        Popups.ShowQueued(c);
        Assert.True(Host.RunUntil(() => a.IsVisible, 60));
        Assert.True(b.IsHidden && c.IsHidden);
        // The count includes the popup on screen, not just the two that wait.
        Assert.Equal(3, Popups.QueueCount);
        Assert.True(Popups.QueueContains("DailyRewards"));
        Assert.False(Popups.IsQueueEmpty);

        a.Hide();
        Host.RunFrames(3);
        Assert.True(a.IsHiding);
        Assert.True(b.IsHidden, "the next waits until the front has finished hiding");
        Assert.True(Host.RunUntil(() => !a.IsAlive, 60));
        Assert.True(b.IsShownOrShowing);
        Assert.Equal(new[] { "Settings show", "Settings hide", "Settings hidden", "DailyRewards show" }, _events);

        Host.RunUntil(() => b.IsVisible, 60);
        // An instant hide finishes within the call, so the next popup starts without a frame in
        // between.
        b.Hide(instant: true);
        Assert.True(c.IsShownOrShowing);
        // Still 0, because the queue counts as filled while its last popup is on screen; the event
        // comes once, after that one has hidden.
        Assert.Equal(0, emptied);
        c.Hide();
        Assert.True(Host.RunUntil(() => Popups.IsQueueEmpty, 60));
        Assert.Equal(1, emptied);
        Assert.Equal(new[] { "Settings show", "Settings hide", "Settings hidden", "DailyRewards show", "DailyRewards hide",
            "DailyRewards hidden", "ShopView show", "ShopView hide", "ShopView hidden" }, _events);
    }

    [Fact]
    public void Queue_can_be_trimmed_and_cleared()
    {
        int emptied = 0;
        Popups.QueueEmptied += () => emptied++;
        var a = Get("Settings");
        var b = Get("DailyRewards");
        var c = Get("ShopView");
        foreach (var p in new[] { a, b, c }) Popups.ShowQueued(p);

        Assert.True(Popups.RemoveFirstFromQueue("DailyRewards"));
        Assert.False(Popups.QueueContains("DailyRewards"));
        // The second removal finds nothing and returns false.
        Assert.False(Popups.RemoveFirstFromQueue("DailyRewards"));
        // The popup taken out is checked for removal only after a frame has run.
        Host.Step();
        Assert.False(b.IsAlive, "a waiting popup taken out is dropped");

        Popups.ClearQueue();
        Host.Step();
        Assert.False(c.IsAlive);
        Assert.True(Popups.QueueContains("Settings"), "the popup on screen stays until it hides");

        // Removing the front popup starts its normal hide, and it stays queued until that ends.
        // The others were dropped before they showed, so the event list holds only Settings.
        Assert.True(Popups.RemoveFirstFromQueue("Settings"));
        Assert.True(a.IsHiding);
        Assert.True(Host.RunUntil(() => Popups.IsQueueEmpty, 60));
        Assert.Equal(1, emptied);
        Assert.Equal(new[] { "Settings show", "Settings hide", "Settings hidden" }, _events);
    }

    public enum Gesture { Back, TapAnywhere, TapContainer, TapOverlay }

    [Theory]
    [InlineData(Gesture.Back, true)]
    [InlineData(Gesture.Back, false)]
    [InlineData(Gesture.TapAnywhere, true)]
    [InlineData(Gesture.TapAnywhere, false)]
    [InlineData(Gesture.TapContainer, true)]
    [InlineData(Gesture.TapContainer, false)]
    [InlineData(Gesture.TapOverlay, true)]
    [InlineData(Gesture.TapOverlay, false)]
    public void Each_close_switch_closes_only_when_on(Gesture gesture, bool on)
    {
        var p = Get("Settings");
        // Starts with all four switches off and then sets the tested one, so a popup that closes
        // can only have closed because of it.
        p.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false);
        switch (gesture)
        {
            case Gesture.Back: p.HideOnBackButton = on; break;
            case Gesture.TapAnywhere: p.HideOnAnyTap = on; break;
            case Gesture.TapContainer: p.HideOnContainerTap = on; break;
            case Gesture.TapOverlay: p.HideOnOverlayTap = on; break;
        }
        Popups.Show(p);
        Assert.True(Host.RunUntil(() => p.IsVisible, 60));

        switch (gesture)
        {
            case Gesture.Back: Host.PressBack(); Host.Step(); break;
            // a tap anywhere counts on the container too, where no other switch is on
            case Gesture.TapAnywhere: Host.Tap(OnContainer); break;
            case Gesture.TapContainer: Host.Tap(OnContainer); break;
            case Gesture.TapOverlay: Host.Tap(OnOverlay); break;
        }
        // 30 frames are enough for a hide to finish: a closed popup is then destroyed, while one
        // that ignored the gesture is still fully visible.
        Host.RunFrames(30);
        if (on) Assert.False(p.IsAlive);
        else Assert.True(p.IsVisible);
    }

    [Fact]
    public void A_tap_on_the_overlay_does_not_count_as_a_tap_on_the_container()
    {
        var p = Get("Settings");
        p.SetCloseSwitches(backButton: false, anyTap: false, containerTap: true, overlayTap: false);
        Popups.Show(p, instant: true);
        Host.Tap(OnOverlay);
        Host.RunFrames(30);
        Assert.True(p.IsVisible);
    }

    [Fact]
    public void Back_closes_only_the_topmost_popup()
    {
        var lower = Get("Settings");
        var upper = Get("ShopView");
        // Shown directly and not queued, so both are on screen together.
        Popups.Show(lower);
        Popups.Show(upper);
        Host.RunFrames(30);
        Assert.Same(upper, Popups.TopPopup);

        Host.PressBack();
        Host.Step();
        Assert.True(upper.IsHiding);
        Assert.True(lower.IsVisible);
        // The lower popup counts as topmost as soon as the upper one starts to hide, not when it
        // is gone.
        Assert.Same(lower, Popups.TopPopup);
        Host.RunFrames(30);
        Assert.False(upper.IsAlive);
        Assert.True(lower.IsVisible);

        // a popup whose back switch is off keeps the press from the one under it
        var info = Get("DailyRewards");
        info.HideOnBackButton = false;
        Popups.Show(info, instant: true);
        Host.PressBack();
        Host.RunFrames(30);
        Assert.True(info.IsVisible);
        Assert.True(lower.IsVisible);

        // Taken away instantly, so the next back press finds the lower popup on top.
        info.Hide(instant: true);
        Host.PressBack();
        Host.RunFrames(30);
        Assert.False(lower.IsAlive);
        // Hidden popups must leave the back stack, or they would go on swallowing presses.
        Assert.Equal(0, EventSystem.BackHandlerCount);
    }

    [Fact]
    public void The_overlay_dims_behind_the_topmost_popup_and_fades_away()
    {
        var lower = Get("Settings");
        var upper = Get("ShopView");
        Popups.Show(lower);
        Host.RunFrames(30);
        var overlay = Popups.Canvas.GameObject.Find("PopupOverlay")!;
        var group = overlay.GetComponent<CanvasGroup>()!;
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(Popups.OverlayAlpha, group.Alpha, 3);
        // The overlay is a sibling of the popups and is drawn before those after it, so an index
        // one below the popup's puts it right behind that popup.
        Assert.Equal(lower.RectTransform.GetSiblingIndex() - 1, RectTransform.Of(overlay).GetSiblingIndex());

        // The single overlay moves up and the order becomes lower, overlay, upper; once the upper
        // one hides it moves back down.
        Popups.Show(upper);
        Host.Step();
        Assert.Equal(upper.RectTransform.GetSiblingIndex() - 1, RectTransform.Of(overlay).GetSiblingIndex());
        Assert.True(RectTransform.Of(overlay).GetSiblingIndex() > lower.RectTransform.GetSiblingIndex(), "the lower popup is dimmed too");

        upper.Hide(instant: true);
        Host.Step();
        Assert.Equal(lower.RectTransform.GetSiblingIndex() - 1, RectTransform.Of(overlay).GetSiblingIndex());

        lower.Hide();
        Host.RunFrames(3);
        // Three frames in, the fade is under way but not over; the overlay is switched off only
        // after it ends.
        Assert.True(group.Alpha < Popups.OverlayAlpha, "fading out with the last popup");
        Host.RunFrames(30);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void A_popup_is_destroyed_after_it_hides_and_its_awaitables_complete()
    {
        var p = Get("Settings");
        Popups.Show(p);
        // Both awaitables are requested after the call they belong to, while the animation is
        // still running.
        var shown = p.WhenShown();
        Assert.True(Host.RunUntilDone(shown, 60));
        p.Hide();
        var hidden = p.WhenHidden();
        Assert.True(Host.RunUntilDone(hidden, 60));
        Host.Step();
        Assert.False(p.IsAlive);
        Assert.False(p.GameObject.IsAlive);
        Assert.Empty(Popups.OnScreen);
        Assert.False(Popups.IsShown("Settings"));
    }

    [Fact]
    public void A_popup_kept_after_hiding_can_show_again()
    {
        var p = Get("Settings");
        // Hiding normally destroys the popup; with this off the same instance survives and can be
        // shown again.
        p.DestroyAfterHide = false;
        Popups.Show(p, instant: true);
        p.Hide(instant: true);
        Host.Step();
        Assert.True(p.IsAlive);
        Popups.Show(p, instant: true);
        Assert.True(Popups.IsShown("Settings"));
    }

    [Fact]
    public void The_demo_scene_opens_its_popup_over_the_view_and_continue_closes_it()
    {
        GeneralGame.UiDemo.Register(Host.Runtime);
        // The load moves on as frames run, so the wait below covers both loading and the popup's
        // show animation, within 180 frames.
        Host.Runtime.Scenes.LoadSceneAsync(GeneralGame.UiDemo.SceneName);
        Assert.True(Host.RunUntil(() => Popups.TopPopup is { IsVisible: true }, 180));
        Assert.True(UIViewManager.IsVisible(UIViewManager.DefaultCategory, GeneralGame.UiDemo.ViewName));
        var popup = Popups.TopPopup!;
        Assert.Equal(GeneralGame.UiDemo.PopupName, popup.PopupName);

        // The point is fixed for the 540 x 960 screen, so a change to the demo's layout may have
        // to move it.
        Host.Tap(new Vector2(270, 647)); // the Continue button
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 60));
        Assert.True(Popups.IsQueueEmpty);
        // The base class clears the log before each test, so an error found here was logged during
        // this one.
        Assert.DoesNotContain(Log.Entries(), e => e.Level == LogLevel.Error);
    }
}
