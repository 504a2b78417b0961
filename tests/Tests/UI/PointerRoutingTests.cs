/*
 * Checks which element receives a press, drag, scroll or back press when several could take it.
 * Boxes carry an EventRecorder whose log shows what reached them, and EventSystem.Raycast is asked
 * directly where only the hit matters. The tests vary one thing at a time: sibling order, canvas
 * order, lifting, group flags, masks or active state. After such a change a step is run before the
 * pointer is used again. Popup, a small component defined here, stands on the back-handler stack
 * while it is enabled.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public sealed class PointerRoutingTests : UiTest
{
    [Fact]
    public void Press_reaches_topmost_element_only_and_the_scene_knows_when_ui_has_the_pointer()
    {
        // The smaller box comes later among the siblings and so lies on top; the larger one sticks
        // out around it, which leaves a place to press it alone.
        var under = Box("Under", Anchor.Center, new(600, 600));
        var over = Box("Over", Anchor.Center, new(300, 300));
        Canvas(0, under, over);

        Host.Tap(ScreenCenter(over));
        Assert.Equal("down up click", over.GetComponent<EventRecorder>()!.Log);
        Assert.Empty(under.GetComponent<EventRecorder>()!.Events);

        // the part of the lower box that the upper one does not cover still takes presses
        var edge = RectTransform.Of(under).ScreenRect;
        Host.Tap(new Vector2(edge.X + 10, edge.Center.Y));
        Assert.Equal("down up click", under.GetComponent<EventRecorder>()!.Log);

        Host.MovePointer(ScreenCenter(over));
        Host.Step();
        Assert.True(EventSystem.IsPointerOverGameObject());
        Host.MovePointer(new Vector2(5, 5));
        Host.Step();
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void Higher_canvas_wins_over_later_siblings_of_a_lower_canvas()
    {
        // The box on canvas 5 is placed first, so creation order would favour the other one. Both
        // share a centre, so the tap aimed at low lands on high.
        var low = Box("Low", Anchor.Center, new(400, 400));
        var high = Box("High", Anchor.Center, new(400, 400));
        Canvas(5, high);
        Canvas(0, low);
        Tap(low);
        Assert.Equal("down up click", high.GetComponent<EventRecorder>()!.Log);
        Assert.Empty(low.GetComponent<EventRecorder>()!.Events);
    }

    [Fact]
    public void Override_sorting_lifts_an_element_above_an_overlay_on_a_higher_canvas()
    {
        var target = Box("Target", Anchor.Center, new(200, 200));
        // Stretched with no size of its own, the box covers its whole canvas, the target included.
        var dim = Box("Dim", Anchor.Stretch, Vector2.Zero);
        Canvas(0, target);
        Canvas(100, dim);
        Tap(target);
        Assert.Empty(target.GetComponent<EventRecorder>()!.Events);

        // 200 is above the overlay's order of 100, so the target gets the press although its own
        // canvas stays at 0.
        target.Lift(200);
        Host.Step();
        Tap(target);
        Assert.Equal("down up click", target.GetComponent<EventRecorder>()!.Log);

        target.Unlift();
        Host.Step();
        Tap(target);
        Assert.Equal("down up click", target.GetComponent<EventRecorder>()!.Log);
        // The unchanged log shows no delivery to the target, and this hit shows the overlay is in
        // front again.
        Assert.Same(GameObject.FindByName("Dim"), EventSystem.Raycast(ScreenCenter(target)));
    }

    [Theory]
    [InlineData(false, true, false, "a group that does not block rays lets the press through")]
    [InlineData(true, false, true, "a raycast-blocking group keeps the press")]
    public void Canvas_group_blocks_raycasts_decides_who_gets_the_press(bool blocks, bool lowerGetsIt, bool upperGetsIt, string why)
    {
        var under = Box("Under", Anchor.Center, new(400, 400));
        var over = Box("Over", Anchor.Center, new(400, 400));
        // The boxes have the same size and centre, so this flag alone decides which one gets the
        // press.
        over.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        Canvas(0, under, over);
        Tap(over);
        // The comparison with 0 binds tighter than ==, so this reads as lowerGetsIt == (Count >
        // 0).
        Assert.True(lowerGetsIt == under.GetComponent<EventRecorder>()!.Events.Count > 0, why);
        Assert.True(upperGetsIt == over.GetComponent<EventRecorder>()!.Events.Count > 0, why);
    }

    [Fact]
    public void Group_blocking_is_inherited_by_children_unless_they_ignore_parent_groups()
    {
        var child = Box("Child", Anchor.Center, new(100, 100));
        var group = Ui.Node("Group", Anchor.Stretch, children: new[] { child });
        group.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Canvas(0, group);
        // The child inherits the setting and nothing lies behind it, so the ray finds nothing.
        Assert.Null(EventSystem.Raycast(ScreenCenter(child)));

        // A group on the child that ignores its parents cuts the inheritance; its own
        // BlocksRaycasts is left at the default, which lets the child be hit.
        var own = child.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Host.Step();
        Assert.Same(child, EventSystem.Raycast(ScreenCenter(child)));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_up_the_parents()
    {
        // The icon can be hit but is given no recorder, so the press has to travel up to the card
        // to be logged.
        var icon = Ui.Image("Icon", null, Anchor.Center, new(80, 80), raycastTarget: true);
        var card = Box("Card", Anchor.Center, new(300, 300), default, icon);
        Canvas(0, card);
        Tap(icon);
        Assert.Equal("down up click", card.GetComponent<EventRecorder>()!.Log);
    }

    [Fact]
    public void Mask_hides_children_outside_it_from_the_pointer()
    {
        var inside = Box("Inside", Anchor.TopLeft, new(100, 100), new(0, 0));
        var outside = Box("Outside", Anchor.TopLeft, new(100, 100), new(0, 200)); // above the mask's top edge
        var viewport = Ui.Mask("Viewport", Anchor.Center, new(400, 400), children: new[] { inside, outside });
        Canvas(0, viewport);
        // Both boxes are children of the same mask; they differ only in the 200 units that lift
        // one above its top edge.
        Assert.Same(inside, EventSystem.Raycast(ScreenCenter(inside)));
        Assert.Null(EventSystem.Raycast(ScreenCenter(outside)));
    }

    [Fact]
    public void Raycast_target_off_and_inactive_objects_do_not_take_the_pointer()
    {
        var under = Box("Under", Anchor.Center, new(400, 400));
        // Label and hidden box both lie over the lower box at the tested point. The text is not
        // made a raycast target and the box is switched off, so the ray passes through both.
        var label = Ui.Text("Label", "Play", Theme.Current.Body, Anchor.Center, new(400, 400));
        var hidden = Box("Hidden", Anchor.Center, new(400, 400));
        Canvas(0, under, label, hidden);
        hidden.SetActive(false);
        Host.Step();
        Assert.Same(under, EventSystem.Raycast(ScreenCenter(under)));
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_takes_the_click_from_a_button_under_it()
    {
        int clicks = 0;
        var button = Ui.Button("Item", Theme.Current.PrimaryButton, "Buy", () => clicks++, Anchor.Center, new(300, 150));
        var list = Box("List", Anchor.Stretch, Vector2.Zero, default, button);
        Canvas(0, list);
        var rec = list.GetComponent<EventRecorder>()!;
        var start = ScreenCenter(button);

        // The button and the list compete for this gesture: below the threshold the button keeps
        // it as a click, and the list sees no drag begin.
        Host.Drag(start, start + new Vector2(0, 4), frames: 4);   // less than the threshold: a tap
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", rec.Events);

        Host.Drag(start, start + new Vector2(0, 120), frames: 6);
        // Still 1 after the long drag: the list took the gesture over, and the button must not
        // count the release as a click.
        Assert.Equal(1, clicks);
        Assert.Equal("begin drag end", rec.Log);
        // The list gets the full 120 pixels, including the distance covered before the threshold
        // was passed.
        Assert.Equal(120, rec.Dragged.Y, 3);
        Assert.False(button.GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void Scroll_goes_to_the_handler_under_the_pointer()
    {
        var pane = Box("Pane", Anchor.Center, new(400, 400));
        Canvas(0, pane);
        // Host.Scroll takes an amount but no position, so the pointer has to be over the pane
        // beforehand.
        Host.MovePointer(ScreenCenter(pane));
        Host.Scroll(new Vector2(0, 1));
        Host.Step();
        Assert.Equal("scroll", pane.GetComponent<EventRecorder>()!.Log);
    }

    /// <summary>
    /// Registers for back presses when enabled and leaves when disabled. OnBack returns whether it
    /// used the press: true ends the search, false passes it on, and Closed counts only the presses
    /// used.
    /// </summary>
    sealed class Popup : Component, IBackHandler
    {
        public int Closed;
        public bool Takes = true;
        protected internal override void OnEnable() => EventSystem.PushBackHandler(this);
        protected internal override void OnDisable() => EventSystem.RemoveBackHandler(this);
        public bool OnBack() { if (Takes) Closed++; return Takes; }
    }

    [Fact]
    public void Back_goes_to_the_topmost_taker_only()
    {
        // The second one is enabled later and so sits on top, which is why it takes the first back
        // press.
        var first = new GameObject("First").AddComponent<Popup>();
        var second = new GameObject("Second").AddComponent<Popup>();
        bool unhandled = false;
        EventSystem.UnhandledBack += () => unhandled = true;
        Canvas(0);

        Host.PressBack();
        Host.Step();
        Assert.Equal((0, 1), (first.Closed, second.Closed));

        // Deactivating runs OnDisable, which takes the handler off the stack and leaves First as
        // the only one.
        second.GameObject.SetActive(false);
        Host.PressBack();
        Host.Step();
        Assert.Equal((1, 1), (first.Closed, second.Closed));

        // With the last handler refusing, the press is left over and UnhandledBack is raised.
        first.Takes = false;
        Host.PressBack();
        Host.Step();
        Assert.True(unhandled);
    }

    [Fact]
    public void Pressing_a_selectable_selects_it_and_pressing_empty_space_clears_the_selection()
    {
        var field = Ui.InputField("Name", "Your name", Theme.Current.Body, anchor: Anchor.Center);
        Canvas(0, field);
        Tap(field);
        Assert.Same(field, EventSystem.GetCurrentSelectedObject());
        // A press where no element lies also counts as a selection change, to nothing.
        Host.Tap(new Vector2(5, 5));
        Assert.Null(EventSystem.GetCurrentSelectedObject());
    }
}
