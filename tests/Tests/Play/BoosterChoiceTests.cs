/*
 * Runs the real app from its home screen and checks how booster toggles, stored choices, stock and
 * tutorials lead to the boosters a level starts with. StartHome must come first, since it starts
 * the app and sets stock and tutorial progress; OpenFromHome then taps play and returns the popup
 * once it is visible. A choice lives in PlayerPrefs under the booster's name and the stock in the
 * user profile, and a toggle's state follows from both plus the displayed level. The last test
 * opens the popup directly, as a restart does.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Play;

/// <summary>The booster choice before a level, opened by the home screen's play button and driven by taps.</summary>
public class BoosterChoiceTests : FlowTest
{
    Game game = null!;

    /// <summary>
    /// Looked up on each use; it needs the running app, so it is valid only after StartApp.
    /// </summary>
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>The home screen at a displayed level, with the booster catalogue read.</summary>
    void StartHome(int displayedLevel, int addSlotStock = 1, int thunderStock = 1, bool tutorialsPassed = true)
    {
        // The profile stores the level one below the number shown, so displayed level 14 is stored
        // as 13.
        StoreProfile(displayedLevel - 1);
        game = StartApp();
        // Stock is written only after the home view, the game and the booster catalogue are all
        // ready.
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && BoostersConfig.Instance?.IsInitialized() == true, 900));
        Host.RunSeconds(1f);
        Profile.UpDataBoosterAmount((int)BoosterType.ADDSLOT, addSlotStock);
        Profile.UpDataBoosterAmount((int)BoosterType.THUNDER, thunderStock);
        // With both tutorials marked as passed, no first-use tutorial opens over the toggles and
        // takes the test's taps.
        if (tutorialsPassed)
        {
            Profile.FinishTutorial(Tutorial.BOOSTER_ADDSLOT);
            Profile.FinishTutorial(Tutorial.BOOSTER_THUNDER);
        }
    }

    SelectBoosterPopup OpenFromHome()
    {
        var play = game.HomeView!.GameObject.FindDeep("PlayButton")!;
        Host.Tap(Centre(play));
        // Waits for the popup to be visible and not merely on top, so that later taps land on it.
        Assert.True(Host.RunUntil(() => Popups.TopPopup is { IsVisible: true } p && p.GetComponent<SelectBoosterPopup>() != null, 120));
        Host.RunFrames(3);
        return Popups.TopPopup!.GetComponent<SelectBoosterPopup>()!;
    }

    /// <summary>
    /// Returns only when no popup is left and some time has passed, so the home play button can be
    /// tapped again.
    /// </summary>
    void Close(SelectBoosterPopup popup)
    {
        Press(popup.btnClose!);
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 120));
        Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Throws if the popup has no toggle of this type or more than one.
    /// </summary>
    static BoosterSelect Toggle(SelectBoosterPopup popup, BoosterType type) => popup.boosters.Single(b => b.Type == type);

    void Press(GameObject go)
    {
        Host.Tap(Centre(go));
        Host.RunSeconds(0.3f);
    }

    static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>
    /// Displayed level, stock, stored choice (null for none stored) and expected state. Level 13 is
    /// locked whatever the stock; from 14, no stock gives ADD even with a stored choice of 1, and
    /// with stock only a stored 1 gives CHECKED.
    /// </summary>
    public static TheoryData<int, int, int?, BoosterSelect.State> States => new()
    {
        { 13, 2, null, BoosterSelect.State.LOCKED },
        { 14, 0, 1, BoosterSelect.State.ADD },
        { 14, 1, null, BoosterSelect.State.AMOUNT },
        { 14, 2, 0, BoosterSelect.State.AMOUNT },
        { 14, 2, 1, BoosterSelect.State.CHECKED },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_toggle_shows_its_state_from_level_stock_and_stored_choice(int displayed, int stock, int? key, BoosterSelect.State expected)
    {
        StartHome(displayed, addSlotStock: stock);
        // A null key leaves the preference absent, which is a different case from a stored 0.
        if (key is { } k) PlayerPrefs.SetInt("ADDSLOT", k);
        var toggle = Toggle(OpenFromHome(), BoosterType.ADDSLOT);
        Assert.Equal(expected, toggle.GetCurrentState());
        Assert.Equal(expected == BoosterSelect.State.LOCKED, toggle.lockedGroup!.ActiveSelf);
        Assert.Equal(expected == BoosterSelect.State.CHECKED, toggle.selectedGroup!.ActiveInHierarchy);
        Assert.Equal(expected == BoosterSelect.State.ADD, toggle.addGroup!.ActiveInHierarchy);
        if (expected == BoosterSelect.State.AMOUNT) Assert.Equal(stock.ToString(), toggle.txtAmount!.Value);
    }

    [Fact]
    public void Pressing_toggles_the_choice_which_carries_over_to_the_next_popup()
    {
        StartHome(14, addSlotStock: 2);
        var popup = OpenFromHome();
        var toggle = Toggle(popup, BoosterType.ADDSLOT);
        Press(toggle.GameObject);
        Assert.Equal(BoosterSelect.State.CHECKED, toggle.GetCurrentState());
        // The default of -1 tells a missing key from a stored 0, so unchoosing is shown to write 0
        // and not to delete the key.
        Assert.Equal(1, PlayerPrefs.GetInt("ADDSLOT", -1));
        Press(toggle.GameObject);
        Assert.Equal(BoosterSelect.State.AMOUNT, toggle.GetCurrentState());
        Assert.Equal(0, PlayerPrefs.GetInt("ADDSLOT", -1));
        // The third press leaves the booster chosen, which is what the next popup has to show.
        Press(toggle.GameObject);

        Close(popup);
        Assert.Equal(BoosterSelect.State.CHECKED, Toggle(OpenFromHome(), BoosterType.ADDSLOT).GetCurrentState());
    }

    [Fact]
    public void A_locked_toggle_warns_with_its_unlock_level_and_changes_nothing()
    {
        StartHome(13, addSlotStock: 2);
        var toggle = Toggle(OpenFromHome(), BoosterType.ADDSLOT);
        Assert.Equal("Level 14", toggle.txtUnlock!.Value);
        Press(toggle.GameObject);
        Assert.Equal(BoosterSelect.State.LOCKED, toggle.GetCurrentState());
        // The press must not even create the key, or the booster could turn up chosen once it
        // unlocks.
        Assert.False(PlayerPrefs.HasKey("ADDSLOT"));
        Assert.Equal("Unlocks at level 14!", Warning.Instance!.CurrentText);
    }

    [Fact]
    public void A_chosen_booster_out_of_stock_comes_back_chosen_when_restocked_while_open()
    {
        StartHome(14, addSlotStock: 0);
        PlayerPrefs.SetInt("ADDSLOT", 1);
        var toggle = Toggle(OpenFromHome(), BoosterType.ADDSLOT);
        Assert.Equal(BoosterSelect.State.ADD, toggle.GetCurrentState());
        // Stock changes while the popup stays open, and the toggle follows without reopening; the
        // stored 1 survived the time at zero stock.
        Profile.AddBoosterAmount((int)BoosterType.ADDSLOT, 1);
        Assert.Equal(BoosterSelect.State.CHECKED, toggle.GetCurrentState());
    }

    /// <summary>
    /// The last case expects null, not an empty array, when nothing is chosen.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { BoosterType.ADDSLOT, BoosterType.THUNDER })]
    [InlineData(false, true, new[] { BoosterType.THUNDER })]
    [InlineData(false, false, null)]
    public void Play_starts_the_level_and_hands_over_the_chosen_boosters_in_layout_order(bool addSlot, bool thunder, BoosterType[]? expected)
    {
        StartHome(20);
        PlayerPrefs.SetInt("ADDSLOT", addSlot ? 1 : 0);
        PlayerPrefs.SetInt("THUNDER", thunder ? 1 : 0);
        var popup = OpenFromHome();
        var play = popup.GameObject.FindDeep(SelectBoosterPopup.PlayButtonName)!;
        Host.Tap(Centre(play));
        Host.Tap(Centre(play)); // a second quick tap acts once
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 60));
        // Checked while the level is still loading, because starting the level uses the list up
        // and clears it.
        Assert.Equal(expected, GameMaster.Instance!.boosterInLevel);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        // A second accepted tap would show up here as a second BeginLevel.
        Assert.Equal(1, Level().Calls.Count(c => c == "BeginLevel"));
    }

    /// <summary>
    /// Continuing the tutorial chooses the booster only if there is stock; with none the toggle
    /// stays at ADD.
    /// </summary>
    [Theory]
    [InlineData(1, BoosterSelect.State.CHECKED)]
    [InlineData(0, BoosterSelect.State.ADD)]
    public void The_first_use_tutorial_points_at_the_new_booster_and_tapping_on_chooses_it_once(int stock, BoosterSelect.State after)
    {
        StartHome(14, addSlotStock: stock, tutorialsPassed: false);
        var popup = OpenFromHome();
        Assert.True(Host.RunUntil(() => popup.IsTutorialOpen, 30));
        Host.RunFrames(2);
        Assert.Equal(Tutorial.BOOSTER_ADDSLOT, popup.OpenTutorial);
        Assert.True(popup.tutorial!.ActiveSelf);
        Assert.Equal(Localization.Get("ADDSLOT_DES_TUTORIAL"), popup.txtDescription!.Value);
        var toggle = Toggle(popup, BoosterType.ADDSLOT);
        // The toggle is drawn exactly one layer above the tutorial's cover, so it stays visible
        // while the rest is covered.
        Assert.Equal(toggle.GameObject.GetComponent<Canvas>()!.SortingOrder, popup.tutorial.GetComponent<Canvas>()!.SortingOrder + 1);
        // the arrow stands over the lifted toggle, pointing down at it, where the toggle cannot cover it
        var arrow = RectTransform.Of(popup.arrowTransf!.GameObject).ScreenRect;
        var lifted = RectTransform.Of(toggle.GameObject).ScreenRect;
        Assert.InRange(arrow.Center.X - lifted.Center.X, -2f, 2f);
        Assert.False(arrow.Overlaps(lifted), $"arrow {arrow} under the toggle {lifted}");
        // Screen Y grows downwards, so this is the gap from the arrow's lower edge to the toggle's
        // top: at most 40, with a pixel of overlap allowed for rounding.
        Assert.InRange(lifted.Y - arrow.YMax, -1f, 40f);
        Assert.True(popup.arrowTransf.GameObject.ActiveInHierarchy);
        foreach (var other in popup.boosters.Where(b => b != toggle))
            Assert.False(arrow.Overlaps(RectTransform.Of(other.GameObject).ScreenRect));
        // "Tap to continue" stands between the description and play, on neither
        var tap = RectTransform.Of(popup.tutorial.FindDeep("TapLabel")!).ScreenRect;
        var playRect = RectTransform.Of(popup.GameObject.FindDeep(SelectBoosterPopup.PlayButtonName)!).ScreenRect;
        var description = RectTransform.Of(popup.txtDescription.GameObject).ScreenRect;
        Assert.False(tap.Overlaps(playRect), $"tap label {tap} over play {playRect}");
        Assert.False(tap.Overlaps(description));
        // The label's centre must lie below the description's bottom edge and above the top of
        // play.
        Assert.InRange(tap.Center.Y, description.YMax, playRect.Y);

        // play waits for the tutorial; the tap goes to the tutorial's tap-to-continue
        Host.Tap(Centre(popup.GameObject.FindDeep(SelectBoosterPopup.PlayButtonName)!));
        Host.RunSeconds(0.4f);
        // The tap was aimed at the play button, yet the popup is still there: it only ended the
        // tutorial.
        Assert.True(popup.IsAlive);
        Assert.False(popup.IsTutorialOpen);
        Assert.True(Profile.IsPassTutorial(Tutorial.BOOSTER_ADDSLOT));
        Assert.Equal(after, toggle.GetCurrentState());
        // Choosing spends nothing, so the stock is the same as before.
        Assert.Equal(stock, Profile.GetBoosterData((int)BoosterType.ADDSLOT).amount);

        Close(popup);
        var again = OpenFromHome();
        Host.RunFrames(10);
        // The finished tutorial is remembered, and the THUNDER one, also not passed, does not open
        // at level 14.
        Assert.False(again.IsTutorialOpen);
    }

    [Fact]
    public void A_restart_hides_the_close_button_and_plays_the_restart()
    {
        StartHome(20);
        int restarts = 0;
        // Opened directly and not through the home button, so the test can supply its own restart
        // callback.
        var popup = Popups.ShowPopup(UINameConstants.SelectBooster)!.GetComponent<SelectBoosterPopup>()!;
        popup.Initialize(() => restarts++, isRestart: true);
        Assert.True(Host.RunUntil(() => popup.GetComponent<UIPopup>()!.IsVisible, 60));
        Assert.False(popup.btnClose!.ActiveInHierarchy);
        // neither the overlay nor the back button closes it
        Host.Tap(new Vector2(10, 10));
        Host.RunSeconds(0.3f);
        Assert.True(popup.GetComponent<UIPopup>()!.IsVisible);
        Assert.False(popup.GetComponent<UIPopup>()!.HideOnBackButton);
        Press(popup.GameObject.FindDeep(SelectBoosterPopup.PlayButtonName)!);
        // an interstitial may come first: closed as a player closes it, the restart plays after it
        var ads = global::Platform.Ads.AdNetwork.Current;
        // Either outcome ends the wait, so the test holds whether or not an ad is shown.
        Assert.True(Host.RunUntil(() => ads.IsShowingFullScreen || restarts > 0, 120), "neither an ad nor the restart came");
        if (ads.IsShowingFullScreen)
        {
            // The restart must wait until the ad is closed.
            Assert.Equal(0, restarts);
            var card = ads.ShowingCard!;
            // The close button is tapped only once the card allows closing.
            Assert.True(Host.RunUntil(() => card.CanClose, 60 * 40));
            Host.Tap(RectTransform.Of(card.CloseButton).ScreenRect.Center);
            Assert.True(Host.RunUntil(() => restarts > 0, 120), "the restart did not play after the ad");
        }
        // The extra frames give a repeated callback time to arrive before the count is checked.
        Host.RunFrames(30);
        Assert.Equal(1, restarts);
    }
}
