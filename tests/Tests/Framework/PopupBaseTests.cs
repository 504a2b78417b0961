/*
 * Tests the popup components from the user's side: popups are built from registered templates,
 * shown, and then tapped at screen positions while the host runs frames. Showing and hiding are
 * animated, so each test waits for a popup to become visible before tapping it and runs further
 * frames before judging the outcome. Recorded haptic pulses and counters in the callbacks tell a
 * tap that was felt from one that had an effect. The cases cover button locking, overlay and back
 * handling, when actions run, the base popup's state flags, and the toast.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Xunit;

namespace Tests.Framework;

public class PopupBaseTests : EngineTest
{
    static readonly Vector2 OnOverlay = new(20, 40); // a corner of the 540 x 960 screen, outside every panel
    const int FramesPerSecond = 60;
    /// <summary>
    /// Pulses are recorded in order by the hook set in the constructor. xUnit creates a new
    /// instance per test, so the list starts empty each time.
    /// </summary>
    readonly List<HapticType> _pulses = new();

    public PopupBaseTests()
    {
        Input.SetScreenSize(new Vector2(540, 960));
        ButtonFeedback.Haptic = t => _pulses.Add(t);
        // A do-nothing hook keeps the tests from opening a browser; the store page test puts its
        // own recorder here.
        ButtonFeedback.OpenUrl = _ => { };
        PopupTemplates.Register();
        Popups.RegisterTemplate("Guarded", () => BuildGuarded(canHideByOverlay: true));
        Popups.RegisterTemplate("GuardedStill", () => BuildGuarded(canHideByOverlay: false));
        Popups.RegisterTemplate("Offer", () =>
            Ui.Node("Offer", children: new[] { Ui.Panel("Container", Theme.Current.Popup, size: new Vector2(600, 500)) })
                .With<UIPopup>().With<BasePopup>());
    }

    /// <summary>
    /// The flag is set while the tree is being built, but the button is wired afterwards, because
    /// its listener needs the finished PopupBase component.
    /// </summary>
    static GameObject BuildGuarded(bool canHideByOverlay)
    {
        var root = Ui.Node("Guarded", children: new[]
        {
            Ui.Panel("Container", Theme.Current.Popup, size: new Vector2(700, 600), children: new[]
            {
                Ui.Button("CloseButton", Theme.Current.DangerButton, "X", anchor: Anchor.Bottom, size: new Vector2(300, 140), position: new Vector2(0, 60)),
            }),
        }).With<UIPopup>().With<PopupBase>(p => p.canHideByOverlay = canHideByOverlay);
        var guard = root.GetComponent<PopupBase>()!;
        root.Find<Button>("CloseButton")!.onClick.AddListener(guard.Hide);
        return root;
    }

    /// <summary>
    /// Taps the centre of the object's place on screen, so the input passes through the popup
    /// system instead of calling the handler directly.
    /// </summary>
    void TapOn(GameObject go) => Host.Tap(RectTransform.Of(go).ScreenRect.Center);

    static GameObject Part(UIPopup popup, string name) => popup.GameObject.FindDeep(name)!;

    /// <summary>
    /// Returns only after the show animation has ended. Its frames count towards the age of the
    /// popup, which matters to tests that measure time.
    /// </summary>
    UIPopup ShowVisible(string name)
    {
        var popup = Popups.ShowPopup(name)!;
        Assert.True(Host.RunUntil(() => popup.IsVisible, 60));
        return popup;
    }

    // ---- PopupBase ----

    [Fact]
    public void An_overlay_tap_closes_a_guarded_popup_only_after_its_first_second()
    {
        var popup = ShowVisible("Guarded");
        Host.Tap(OnOverlay);
        Host.RunFrames(5);
        Assert.True(popup.IsVisible, "an overlay tap within the first second is ignored");

        // Sixty frames are one second at this rate, so with the frames already run the popup is
        // now past its guarded time.
        Host.RunFrames(FramesPerSecond);
        Host.Tap(OnOverlay);
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 60), "after a second an overlay tap closes it");
    }

    [Fact]
    public void Without_the_switch_the_overlay_setting_is_left_as_the_popup_has_it()
    {
        var popup = ShowVisible("GuardedStill");
        // False does not forbid overlay taps: the component then leaves UIPopup's own setting
        // alone. That setting is on here, so a tap closes the popup without the one-second wait.
        Assert.True(popup.HideOnOverlayTap);
        Host.Tap(OnOverlay);
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 60));
    }

    [Fact]
    public void Two_quick_taps_on_the_close_button_close_once_after_150_ms_and_a_later_press_is_taken_again()
    {
        var popup = ShowVisible("Guarded");
        // Keeps the object alive after hiding, so the same popup, button and event subscription
        // can serve for the second round.
        popup.DestroyAfterHide = false;
        int hides = 0;
        popup.HideStarted += _ => hides++;
        var close = Part(popup, "CloseButton");

        TapOn(close);
        TapOn(close); // two frames later: well within the wait
        // The lock swallows the second tap before any feedback is given, so it does not even
        // pulse.
        Assert.Single(_pulses);
        Host.RunFrames(4); // about 100 ms since the first tap
        Assert.True(popup.IsVisible, "the popup waits 150 ms before it hides");
        Assert.True(Host.RunUntil(() => popup.IsHidden, 60));
        Assert.Equal(1, hides);

        // The instant show skips the animation; the next tap then proves that the lock from the
        // first round was released.
        popup.Show(instant: true);
        Host.Step();
        TapOn(close);
        Assert.True(Host.RunUntil(() => popup.IsHidden, 60));
        Assert.Equal(2, hides);
        Assert.Equal(new[] { HapticType.Light, HapticType.Light }, _pulses);
    }

    [Fact]
    public void The_update_button_opens_the_store_page_of_this_app_once_per_press()
    {
        var opened = new List<string>();
        ButtonFeedback.OpenUrl = opened.Add;
        var guard = ShowVisible("Guarded").GetComponent<PopupBase>()!;
        guard.OnBtnUpdatePressed();
        // Comes in the same frame as the first press and must be ignored.
        guard.OnBtnUpdatePressed();
        // Twelve frames are 200 ms, by which time the page has been opened and the button is free
        // again.
        Host.RunFrames(12);
        Assert.Equal(CommonUtils.GetStoreUrl(GameMaster.GetAppId()), Assert.Single(opened));
        Assert.False(guard.IsButtonLocked);
    }

    // ---- ConfirmPopup ----

    [Fact]
    public void Yes_tapped_twice_pulses_twice_runs_the_action_once_and_hides()
    {
        int confirmed = 0;
        var popup = Popups.ShowPopup(UINameConstants.ConfirmPopup, queued: true)!;
        // ShowPopup returns the popup before it has appeared, so its texts and action are set
        // before any frame shows it.
        popup.GetComponent<ConfirmPopup>()!.Setup("Give up?", "You lose your streak.", () => confirmed++);
        Assert.True(Host.RunUntil(() => popup.IsVisible, 60));
        Assert.Equal("Give up?", Part(popup, "Title").GetComponent<Text>()!.Value);
        Assert.Equal("You lose your streak.", Part(popup, "Description").GetComponent<Text>()!.Value);

        var yes = Part(popup, "YesButton");
        TapOn(yes);
        TapOn(yes);
        // The tap alone does not run the action; it has run once by the time the popup is gone.
        Assert.Equal(0, confirmed);
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 60));
        Assert.Equal(1, confirmed);
        // Unlike the guarded close button, Yes pulses on each tap, although only the first one
        // counts.
        Assert.Equal(2, _pulses.Count);
    }

    /// <summary>
    /// Both templates carry a ConfirmPopup component and must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(UINameConstants.ConfirmPopup)]
    [InlineData(UINameConstants.FailInfoPopup)]
    public void No_closes_without_the_action_and_locks_yes_out(string name)
    {
        int confirmed = 0;
        var popup = ShowVisible(name);
        var confirm = popup.GetComponent<ConfirmPopup>()!;
        confirm.Setup("Sign-in failed", "Try again later.", () => confirmed++);
        TapOn(Part(popup, "NoButton"));
        // Tapped while the popup is still on its way out; the choice made with No must hold.
        TapOn(Part(popup, "YesButton"));
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 60));
        Assert.Equal(0, confirmed);
    }

    // ---- the info popup ----

    [Fact]
    public void Only_its_button_closes_the_info_popup_and_its_action_runs_after_the_hide()
    {
        int ok = 0;
        PopUpManager.Instance!.ShowPopup("Notice", "Graphics lowered.", () => ok++, "Settings");
        // The manager's own call is not used for a reference, so the new popup is picked up as the
        // topmost one.
        var popup = Popups.TopPopup!;
        Assert.True(Host.RunUntil(() => popup.IsVisible, 60));
        Assert.Equal("Notice", Part(popup, "Title").GetComponent<Text>()!.Value);
        Assert.Equal("Graphics lowered.", Part(popup, "Message").GetComponent<Text>()!.Value);
        Assert.Equal("Settings", Part(popup, "SmallTitle").GetComponent<Text>()!.Value);

        Host.Tap(OnOverlay);
        Host.PressBack();
        // A second and a half is enough for a hide begun by either input to show.
        Host.RunFrames(90);
        Assert.True(popup.IsVisible, "neither the overlay nor back closes it");
        Assert.True(PopUpManager.Instance.IsShowing());

        TapOn(Part(popup, "OkButton"));
        // The action waits for the hide, so right after the tap it has not run yet.
        Assert.Equal(0, ok);
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 60));
        Assert.Equal(1, ok);
        Assert.False(PopUpManager.Instance.IsShowing());
    }

    [Fact]
    public void A_second_info_popup_sends_the_first_away_and_each_keeps_its_own_action()
    {
        var ran = new List<string>();
        var manager = PopUpManager.Instance!;
        manager.ShowPopup("First", "one", () => ran.Add("first"));
        var first = Popups.TopPopup!;
        Assert.True(Host.RunUntil(() => first.IsVisible, 60));

        manager.ShowPopup("Second", "two", () => ran.Add("second"));
        var second = Popups.TopPopup!;
        Assert.NotSame(first, second);
        Assert.True(Host.RunUntil(() => !first.IsAlive, 60));
        // The first popup's action runs although its button was never tapped: being replaced hides
        // it, and the hide is what triggers the action.
        Assert.Equal(new[] { "first" }, ran);
        // Only one live info popup may remain once the first has gone.
        Assert.Single(Popups.OnScreen, p => p.IsAlive && p.PopupName == PopupTemplates.InfoPopup);

        Assert.True(Host.RunUntil(() => second.IsVisible, 60));
        TapOn(Part(second, "OkButton"));
        Assert.True(Host.RunUntil(() => !second.IsAlive, 60));
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void Without_its_template_the_info_popup_shows_nothing_and_never_runs_its_action()
    {
        int ok = 0;
        var manager = PopUpManager.Instance!;
        // No template has this name, so nothing can be shown; the action must not run as if the
        // popup had been closed.
        manager.PopupName = "NoSuchInfoPopup";
        manager.ShowPopup("t", "m", () => ok++);
        Host.RunFrames(30);
        Assert.Null(Popups.TopPopup);
        Assert.False(manager.IsShowing());
        Assert.Equal(0, ok);
    }

    [Fact]
    public void The_downscale_notice_shows_once_per_run()
    {
        Assert.True(DownscaleNotice.ShowOncePerRun());
        var popup = Popups.TopPopup!;
        Assert.Equal("UI_LOWER_GRAPHIC", Part(popup, "Message").GetComponent<Text>()!.Value); // no table loaded: the key
        // The return value tells whether the notice was shown; no frame has passed since the first
        // call, so the refusal does not depend on time.
        Assert.False(DownscaleNotice.ShowOncePerRun());
    }

    // ---- BasePopup and the toast ----

    [Fact]
    public void A_base_popup_is_neither_hidden_nor_showing_half_way_through_its_animations()
    {
        var popup = Popups.ShowPopup("Offer")!;
        var offer = popup.GetComponent<BasePopup>()!;
        Host.RunFrames(6); // 0.1 s of a 0.3 s show
        // The two flags are not opposites: both are false during an animation, so code must not
        // take "not showing" to mean hidden.
        Assert.False(offer.IsShowing);
        Assert.False(offer.IsHidden);
        Assert.True(Host.RunUntil(() => popup.IsVisible, 60));
        Assert.True(offer.IsShowing);

        // Without this the popup would be destroyed after its hide, and the state at rest could
        // not be read.
        popup.DestroyAfterHide = false;
        popup.Hide();
        // Five frames are about 83 ms, still inside the hide animation.
        Host.RunFrames(5);
        Assert.False(offer.IsShowing || offer.IsHidden);
        Assert.True(Host.RunUntil(() => popup.IsHidden, 60));
        Assert.True(offer.IsHidden);
        Assert.False(offer.IsShowing, "a put-away popup is not showing, whatever alpha it was given back");
    }

    [Fact]
    public void The_toast_shows_its_text_for_a_moment_and_goes_away()
    {
        var toast = Warning.Instance!;
        toast.Trigger("No internet");
        Assert.Equal("No internet", toast.CurrentText);
        Host.RunFrames(30);
        Assert.True(toast.IsOnScreen);
        toast.Trigger("Still no internet"); // starts over with the new text
        // Runs through the fade-in and hold of the second trigger. Had the timing not started
        // over, the hold would have ended 30 frames earlier. The cast rounds down, so the check
        // never falls later than the end of the hold.
        Host.RunFrames((int)((Warning.InSeconds + Warning.HoldSeconds) * FramesPerSecond));
        Assert.True(toast.IsOnScreen);
        Assert.Equal("Still no internet", toast.CurrentText);
        Assert.True(Host.RunUntil(() => !toast.IsOnScreen, 60));
    }
}
