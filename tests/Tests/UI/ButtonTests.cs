/*
 * Drives buttons, toggles, a slider and a value bar through a headless host and checks what
 * pointer input does to them. A test builds its widget with Ui, places it through Canvas, then
 * injects input at screen positions and runs frames so that the input is handled and animations
 * advance. Results come from listeners that count or record calls and from the components' state.
 * ScreenRect follows the drawn scale, so a resting position has to be read before a press squashes
 * the button.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public sealed class ButtonTests : UiTest
{
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Click_needs_press_and_release_on_the_button(bool pressOnButton, bool releaseOnButton, int expectedClicks)
    {
        int clicks = 0;
        var button = Ui.Button("Play", Theme.Current.ConfirmButton, "Play", () => clicks++, Anchor.Center, new(400, 160));
        Canvas(0, button);
        var on = ScreenCenter(button);
        var off = new Vector2(10, 10);
        Host.PointerPress(pressOnButton ? on : off);
        // Runs a frame with the pointer down, so press and release are not handled within a single
        // frame.
        Host.Step();
        Host.PointerRelease(releaseOnButton ? on : off);
        Host.Step();
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Release_on_the_edge_a_pressed_button_shrank_away_from_still_clicks()
    {
        int clicks = 0;
        var button = Ui.Button("Play", Theme.Current.ConfirmButton, "Play", () => clicks++, Anchor.Center, new(400, 160));
        Canvas(0, button);
        var r = RectTransform.Of(button).ScreenRect;
        var edge = new Vector2(r.XMax - 2, r.Center.Y);
        Host.PointerPress(edge);
        Host.RunFrames(20); // fully squashed: the edge is now outside the drawn button
        // Nothing is hit at the edge any more, so a hit test at release would miss; the click has
        // to go to the button that took the press.
        Assert.Null(EventSystem.Raycast(edge));
        Host.PointerRelease(edge);
        Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_can_be_added_removed_and_replaced()
    {
        var calls = new List<string>();
        var go = Ui.Button("B", Theme.Current.PrimaryButton, "B", anchor: Anchor.Center);
        Canvas(0, go);
        var b = go.GetComponent<Button>()!;
        // Kept in a variable because RemoveListener needs an equal delegate, and a second lambda
        // with the same body would not be one. The three taps then give a and b, b alone, and c
        // alone.
        Action a = () => calls.Add("a");
        b.onClick.AddListener(a);
        b.onClick.AddListener(() => calls.Add("b"));
        Tap(go);
        b.onClick.RemoveListener(a);
        Tap(go);
        b.onClick.SetListener(() => calls.Add("c"));
        Tap(go);
        Assert.Equal(new[] { "a", "b", "b", "c" }, calls);
    }

    [Fact]
    public void Not_interactable_button_or_group_does_not_click_and_looks_disabled()
    {
        int clicks = 0;
        var go = Ui.Button("B", Theme.Current.PrimaryButton, "B", () => clicks++, Anchor.Center);
        var group = Ui.Node("Group", Anchor.Stretch, children: new[] { go });
        Canvas(0, group);
        var b = go.GetComponent<Button>()!;

        b.Interactable = false;
        Tap(go);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        b.Interactable = true;
        // The button's own flag is on again, so from here the parent group alone switches it off;
        // clicks must stay 0 over both taps.
        group.AddComponent<CanvasGroup>().Interactable = false;
        Host.Step();
        Tap(go);
        Assert.Equal(0, clicks);
        Assert.False(b.IsInteractable());
    }

    [Fact]
    public void Press_squashes_the_button_and_release_restores_it()
    {
        var go = Ui.Button("B", Theme.Current.PrimaryButton, "B", anchor: Anchor.Center, size: new(400, 200));
        Canvas(0, go);
        var rt = RectTransform.Of(go);
        float before = rt.ScreenRect.Width;
        Host.PointerPress(ScreenCenter(go));
        Host.RunFrames(20);
        Assert.Equal(before * Theme.Current.PrimaryButton.PressedScale, rt.ScreenRect.Width, 1);
        Host.PointerRelease(ScreenCenter(go));
        Host.RunFrames(20);
        Assert.Equal(before, rt.ScreenRect.Width, 1);
    }

    [Fact]
    public void A_copy_of_a_button_template_has_its_own_listeners()
    {
        int template = 0, copy = 0;
        var go = Ui.Button("B", Theme.Current.PrimaryButton, "B", () => template++, Anchor.Center);
        var canvas = Canvas(0, go);
        var clone = GameObject.Instantiate(go, canvas);
        // Moves the source away from its copy, so that a tap hits one of them only.
        RectTransform.Of(go).AnchoredPosition = new Vector2(0, 400);
        clone.GetComponent<Button>()!.onClick.AddListener(() => copy++);
        Host.Step();
        Tap(clone);
        Tap(go);
        // Tapping the copy runs the listener it was copied with and the added one, giving (1, 1);
        // tapping the source runs its own alone, giving (2, 1), so the addition did not reach the
        // source.
        Assert.Equal((2, 1), (template, copy));
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var group = new GameObject("Tabs").AddComponent<ToggleGroup>();
        var a = Ui.Toggle("A", true, anchor: Anchor.Left, group: group);
        var b = Ui.Toggle("B", false, anchor: Anchor.Right, group: group);
        Canvas(0, a, b);
        var ta = a.GetComponent<Toggle>()!;
        var tb = b.GetComponent<Toggle>()!;
        Tap(b);
        Assert.Equal((false, true), (ta.IsOn, tb.IsOn));
        Tap(b); // the only one on stays on
        Assert.True(tb.IsOn);
        Assert.False(a.Find("On")!.ActiveSelf); // the switched-off one shows its "off" face
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_steps()
    {
        var values = new List<float>();
        var go = Ui.Slider("Volume", 0, 0, 10, wholeNumbers: true, onChanged: values.Add, anchor: Anchor.Center, size: new(1000, 80));
        Canvas(0, go);
        var r = RectTransform.Of(go).ScreenRect;
        // On a range of 0 to 10, 0.26 of the width is 2.6 and rounds to 3, the first value
        // reported; 0.74 is 7.4 and ends at 7.
        Host.Drag(new Vector2(r.X + r.Width * 0.26f, r.Center.Y), new Vector2(r.X + r.Width * 0.74f, r.Center.Y), frames: 5);
        var s = go.GetComponent<Slider>()!;
        Assert.Equal(7, s.Value);
        Assert.Equal(3, values[0]);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void Progress_bar_glides_to_its_value()
    {
        var go = Ui.ValueBar("Bar", 0f, Color32.Black, Color32.White, Anchor.Center);
        Canvas(0, go);
        var bar = go.GetComponent<ValueBar>()!;
        bar.Value = 1f;
        Host.Step();
        // After one frame the bar has moved but not arrived. The exact 1 checked later means the
        // glide lands on its value and does not merely come close.
        Assert.InRange(bar.DisplayedValue, 0.01f, 0.9f);
        Host.RunSeconds(1.5f);
        Assert.Equal(1f, bar.DisplayedValue);
        Assert.Equal(1f, go.Find<RectTransform>("Fill")!.AnchorMax.X);
    }
}
