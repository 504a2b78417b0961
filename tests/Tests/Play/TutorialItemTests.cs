/*
 * Checks which box receives a tap when a tutorial dims a screen, and where a TutorialItem puts the
 * hand and bubble. The tests build a small canvas, tap through Host and read the order of events
 * from the EventRecorder on each box. Host.Step runs after a change of order so that the next tap
 * sees it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Morvela3D;
using Tests.UI;
using Xunit;

namespace Tests.Play;

public sealed class TutorialItemTests : UiTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(800)]   // a popup's screen: the lift is counted from that screen's canvas, not from zero
    public void A_highlighted_item_takes_the_press_above_its_screens_overlay_and_under_the_pointers(int screenOrder)
    {
        var button = Box("Button", Anchor.Center, new(300, 300));
        var item = button.AddComponent<TutorialItem>();
        var overlay = Box("Overlay", Anchor.Stretch, Vector2.Zero);
        var canvas = Canvas(screenOrder, button, overlay);
        // The overlay now covers the whole screen above the button, so the tap on the button's
        // centre must not reach it.
        overlay.Lift(TutorialItem.OrderAbove(overlay, TutorialItem.OVERLAY_ORDER));
        Host.Step();
        Tap(button);
        Assert.Empty(button.GetComponent<EventRecorder>()!.Events);

        item.SetHighLight(true, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
        Host.Step();
        Assert.True(item.IsHighlighted);
        Tap(button);
        Assert.Equal("down up click", button.GetComponent<EventRecorder>()!.Log);

        // hands and the bubble stand above whatever is lifted
        var pointer = Box("Pointer", Anchor.Center, new(100, 100));
        pointer.SetParent(canvas, false);
        pointer.Lift(TutorialItem.OrderAbove(pointer, TutorialItem.POINTERS_ORDER));
        Host.Step();
        Tap(pointer);
        Assert.Equal("down up click", pointer.GetComponent<EventRecorder>()!.Log);
        Assert.Equal("down up click", button.GetComponent<EventRecorder>()!.Log);

        item.SetHighLight(false, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
        Host.Step();
        Assert.False(item.IsHighlighted);
        // 120 to the right of centre is still on the button, which reaches 150, but clear of the
        // pointer, which reaches only 50 and would take the tap.
        Host.Tap(ScreenCenter(button) + new Vector2(120, 0));
        // Two taps in all: the one before the highlight and this one. Those on the lifted button
        // and on the pointer never got through.
        Assert.Equal("down up click down up click", overlay.GetComponent<EventRecorder>()!.Log);
        Assert.Equal("down up click", button.GetComponent<EventRecorder>()!.Log);
    }

    [Fact]
    public void Anchors_fall_back_to_the_item_itself()
    {
        var hand = Box("HandAnchor", Anchor.Top, new(20, 20));
        var button = Box("Button", Anchor.Center, new(300, 300), new(100, -200), hand);
        var item = button.AddComponent<TutorialItem>();
        Canvas(0, button);
        // With no anchor set, both positions are the item's own centre.
        Assert.Equal(ScreenCenter(button), item.GetHandPosition());
        Assert.Equal(ScreenCenter(button), item.GetChatBoxPosition());
        item.handPosition = hand;
        Assert.Equal(ScreenCenter(hand), item.GetHandPosition());
        // Only handPosition was set, yet the bubble follows it too; the item's centre is the last
        // choice.
        Assert.Equal(ScreenCenter(hand), item.GetChatBoxPosition());
    }
}
