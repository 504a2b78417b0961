/*
 * Checks the texts, the quality choice and the buttons of the pause and hint popups. Table tests
 * call the static rules directly; the others show real popups in a headless host and press them
 * through pointer events. The constructor registers the templates and creates the GameMaster and
 * quality objects that the popups need, so that comes before any popup is shown. Open then shows
 * the pause popup with callbacks that count, and Tap and Press drive it. The popups react over
 * time, so the seconds run between presses are part of what is tested.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>
/// Covers the static rules behind the popups, which need no host, scene or popup.
/// </summary>
public class HintTextTests
{
    const string Open = HintPopup.HighlightOpen, Close = HintPopup.HighlightClose;

    /// <summary>
    /// The first number is chosen, then coloured wherever it stands as a whole number. In "1 set
    /// out of 10" the 1 inside 10 stays plain, and in "12 seconds, 1 time" the 1 does too, since 12
    /// came first. Without a value the placeholder stays as it is, and its 0 is not taken for a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("Match 3 tiles, 3 at a time", null, "Match " + Open + "3" + Close + " tiles, " + Open + "3" + Close + " at a time")]
    [InlineData("Adds 12 seconds, 1 time", null, "Adds " + Open + "12" + Close + " seconds, 1 time")]
    [InlineData("Pulls 1 set out of 10", null, "Pulls " + Open + "1" + Close + " set out of 10")]
    [InlineData("Adds {0} seconds to the clock.", 30, "Adds " + Open + "30" + Close + " seconds to the clock.")]
    [InlineData("Adds {0} seconds to the clock.", null, "Adds {0} seconds to the clock.")]
    [InlineData("No number here.", 4, "No number here.")]
    [InlineData("", 4, "")]
    public void A_description_has_its_placeholder_filled_and_its_first_number_coloured_wherever_it_stands_whole(string text, int? value, string shown) =>
        Assert.Equal(shown, HintPopup.Describe(text, value));

    /// <summary>
    /// Several levels share an option: 0 and 1 open as option 0, 4 and 5 as option 2. The popup can
    /// therefore show an option whose own level differs from the one in force.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    public void A_quality_level_opens_as_its_option(int level, int option) => Assert.Equal(option, QualityRules.OptionOf(level));

    /// <summary>
    /// The way back picks one level per option, so it does not restore them all: level 3 opens as
    /// option 1, which sets level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 4, true)]
    public void An_option_sets_its_quality_level_and_effects_only_for_high(int option, int level, bool effects) =>
        Assert.Equal((level, effects), (QualityRules.LevelOf(option), QualityRules.EffectsOn(option)));
}

/// <summary>The pause popup and the hint popup, pressed through the pointer.</summary>
public class PausePopupTests : EngineTest
{
    readonly GameMaster gm;
    readonly GameQualityOptions quality;
    /// <summary>
    /// Counts of the callbacks handed to the popup. They start at zero for each test, because xUnit
    /// creates the class anew each time.
    /// </summary>
    int homes, restarts, closes;

    /// <summary>
    /// Fixes the screen size, as taps are aimed at screen positions, and replaces the haptic call
    /// with one that does nothing. Templates are registered here because ShowPopup finds a popup by
    /// its name.
    /// </summary>
    public PausePopupTests()
    {
        Input.SetScreenSize(new Vector2(540, 960));
        ButtonFeedback.Haptic = _ => { };
        PopupTemplates.Register();
        SelectBoosterTemplate.Register();
        PausePopup.Register();
        gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        quality = new GameObject("Quality").AddComponent<GameQualityOptions>();
        quality.gameOptions = GameQualityOptions.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", GameQualityOptions.TableFile)));
    }

    /// <summary>
    /// Quality and win streak are set before the popup is shown, so it opens on them. SetQuality
    /// runs on every call, which matters to a test that counts quality changes. The half second
    /// lets the popup finish opening before it is pressed.
    /// </summary>
    PausePopup Open(int stars, int streak = 0, int qualityLevel = 0)
    {
        quality.SetQuality(qualityLevel);
        for (int i = 0; i < streak; i++) gm.GetUserProfile().IncreaseWinstreak();
        var popup = Popups.ShowPopup(UINameConstants.Pause, queued: true)!.GetComponent<PausePopup>()!;
        popup.Initialize(null, () => homes++, () => restarts++, () => closes++, stars);
        Host.RunSeconds(0.5f);
        return popup;
    }

    /// <summary>
    /// Presses and releases at the centre of the target's rectangle, so whatever lies on top at
    /// that point gets the tap, as with a finger. Two frames let the click be handled.
    /// </summary>
    void Tap(GameObject target)
    {
        var p = RectTransform.Of(target).ScreenRect.Center;
        Host.PointerPress(p);
        Host.PointerRelease(p);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Finds the button by name below the popup and waits after the tap, so that a panel switch or
    /// a closing popup is done before the next check.
    /// </summary>
    void Press(Component popup, string name, float settle = 0.4f)
    {
        Tap(popup.GameObject.FindDeep(name)!);
        Host.RunSeconds(settle);
    }

    /// <summary>
    /// With nothing to lose, restart goes straight to the booster choice. Stars or a streak bring
    /// up the confirmation first, and its title names the streak in the one case that has one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(5, 0, true, false)]
    [InlineData(0, 1, true, true)]
    public void Restart_asks_first_when_stars_or_a_streak_are_at_stake_then_opens_the_booster_choice_as_a_restart(int stars, int streak, bool asks, bool streakTitle)
    {
        var pause = Open(stars, streak);
        Press(pause, PausePopup.RestartButtonName);
        Assert.Equal(asks, pause.confirm!.ActiveSelf);
        if (asks)
        {
            Assert.False(pause.pause!.ActiveSelf);
            Assert.Equal((streakTitle, !streakTitle), (pause.titleStreak!.ActiveSelf, pause.titleStars!.ActiveSelf));
            // two quick taps on yes: one choice, one streak reset
            Tap(pause.GameObject.FindDeep(PausePopup.YesButtonName)!);
            Tap(pause.GameObject.FindDeep(PausePopup.YesButtonName)!);
            Host.RunSeconds(0.6f);
        }
        else Host.RunSeconds(0.3f);
        // Holds in all three cases: the streak is either zero from the start or given up by the
        // yes.
        Assert.Equal(0, gm.GetUserProfile().Winstreak);
        var choices = Popups.OnScreen.Where(p => p.PopupName == UINameConstants.SelectBooster).ToList();
        Assert.Single(choices);
        var choice = choices[0].GetComponent<SelectBoosterPopup>()!;
        Assert.True(choice.IsRestart);
        Assert.False(choice.btnClose!.ActiveSelf);
        // Opening the choice does not restart anything yet; the callback runs once play is pressed
        // there, and the close callback stays unused throughout.
        Assert.Equal(0, restarts);
        Press(choice, SelectBoosterPopup.PlayButtonName);
        Assert.Equal(1, restarts);
        Assert.Equal(0, closes);
    }

    [Fact]
    public void No_on_the_confirmation_goes_back_to_the_pause_panel()
    {
        var pause = Open(stars: 4);
        Press(pause, PausePopup.RestartButtonName);
        Press(pause, PausePopup.NoButtonName);
        Assert.True(pause.pause!.ActiveSelf);
        Assert.False(pause.confirm!.ActiveSelf);
        Assert.Equal(0, restarts);
    }

    /// <summary>
    /// Follows one change from level 3, which opens as option 1, to option 2, which sets level 4
    /// and turns effects on. The second half reopens at level 4 and leaves without choosing.
    /// </summary>
    [Fact]
    public void The_quality_choice_is_applied_once_on_closing_and_not_at_all_without_a_change()
    {
        var pause = Open(stars: 0, qualityLevel: 3);
        var dropdown = pause.qualityDropDown!;
        Assert.Equal(1, dropdown.Value);
        Assert.Equal(Localization.Get("UI_MEDIUM"), dropdown.CaptionText!.Value);
        Tap(dropdown.GameObject);
        Assert.True(dropdown.IsExpanded);
        Tap(dropdown.Items[2]);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, pause.QualityOption);
        Assert.Equal(3, (int)quality.CurrentQualityLevel); // nothing until it closes
        Press(pause, PausePopup.CloseButtonName);
        Assert.Equal(4, (int)quality.CurrentQualityLevel);
        Assert.True(gm.activeEffect);
        Assert.Equal(1, closes);

        // reopened and closed by back without a change: nothing is set
        var changes = 0;
        quality.qualityChangedEvent += _ => changes++;
        // Turned off by hand, so that applying the unchanged option 2 again would switch it back
        // on and be noticed below.
        gm.SetActiveEffect(false);
        var again = Open(stars: 0, qualityLevel: 4);
        // Open has just called SetQuality itself, which may have raised the event, so the count
        // starts again from here.
        changes = 0;
        Assert.Equal(2, again.qualityDropDown!.Value);
        Host.PressBack();
        Host.RunSeconds(0.4f);
        Assert.Equal(2, closes);
        Assert.Equal(0, changes);
        Assert.False(gm.activeEffect);
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 60));
    }

    [Fact]
    public void A_tap_beside_the_open_list_closes_it_without_a_change()
    {
        var pause = Open(stars: 0, qualityLevel: 0);
        var dropdown = pause.qualityDropDown!;
        Tap(dropdown.GameObject);
        Assert.True(dropdown.IsExpanded);
        // The label lies outside the list, so the tap must be taken as a dismissal and leave the
        // value at 0.
        Tap(pause.GameObject.FindDeep("GraphicsLabel")!);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
    }

    /// <summary>
    /// Builds the main view on a canvas and steps once so that its components wake before
    /// SetDataParam. The second parameter, the level, is null.
    /// </summary>
    MainGameView ViewOf(Game? game)
    {
        var root = GameViewTemplates.BuildMainGame(Theme.Current);
        root.SetParent(Ui.Canvas("Canvas"), false);
        var view = root.AddComponent<MainGameView>();
        Host.Step();
        view.SetDataParam(new object[] { game!, null! });
        return view;
    }

    [Fact]
    public void Pause_queued_behind_a_popup_leaves_the_level_in_view_until_it_shows_and_its_quit_goes_home_through_the_game()
    {
        var game = new GameObject("Game").AddComponent<Game>();
        var states = new List<Game.State>();
        game.StateChanged += states.Add;
        var view = ViewOf(game);
        // An info popup takes the screen first, so the pause popup asked for next has to wait in
        // the queue.
        var before = Popups.ShowPopup(PopupTemplates.InfoPopup, queued: true)!;
        Host.RunSeconds(0.5f);
        view.OnBtnPausePressed();
        Host.RunSeconds(0.5f);
        Assert.False(Popups.IsShown(UINameConstants.Pause));
        // The view must not fade when pause is merely requested, or the level would vanish behind
        // a popup that is not the pause popup.
        Assert.Equal(1f, view.content!.Alpha);
        Assert.True(view.content.Interactable);

        // Hiding the first popup frees the queue. The pause popup then shows, and with it the
        // view's content goes to zero alpha.
        before.Hide(instant: true);
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.GetComponent<PausePopup>() != null, 60));
        Host.RunFrames(2);
        Assert.Equal(0f, view.content.Alpha);
        var pause = Popups.TopPopup!.GetComponent<PausePopup>()!;
        Host.RunSeconds(0.5f);
        Press(pause, PausePopup.QuitButtonName); // no level was handed to the view: the game still goes home
        Assert.True(Host.RunUntil(() => states.Contains(Game.State.HOME), 300), string.Join(",", states));
    }

    [Fact]
    public void Quit_goes_home_with_the_popup_queue_emptied()
    {
        var pause = Open(stars: 3);
        // Queued behind the open pause popup, so there is something left to clear; otherwise the
        // last check would pass without proving anything.
        Popups.ShowPopup(PopupTemplates.InfoPopup, queued: true);
        Assert.False(Popups.IsQueueEmpty);
        Press(pause, PausePopup.QuitButtonName);
        Assert.Equal(1, homes);
        Assert.Equal(0, closes);
        Assert.True(Popups.IsQueueEmpty);
    }

    /// <summary>
    /// Both limits of the delay are tried: the tap right after opening is ignored and the prompt is
    /// still hidden at about 0.2 s, then at just over 0.5 s the prompt shows and a tap closes the
    /// hint.
    /// </summary>
    [Fact]
    public void A_learn_entry_opens_its_hint_which_ignores_taps_for_half_a_second_then_closes_on_the_first()
    {
        var pause = Open(stars: 0);
        Press(pause, PauseTemplate.TabLearnName);
        Assert.True(pause.GameObject.FindDeep("LearnPage")!.ActiveSelf);
        Assert.False(pause.GameObject.FindDeep("PausePage")!.ActiveSelf);
        Tap(pause.GameObject.FindDeep(PauseTemplate.LearnItemName(HintType.MAGNET))!);
        var hint = Popups.TopPopup!.GetComponent<HintPopup>()!;
        Assert.Equal(HintType.MAGNET, hint.Type);
        Assert.Equal("MAGNET", hint.txtTitle!.Value);

        Tap(hint.GameObject);
        Host.RunSeconds(0.2f);
        Assert.Same(hint, Popups.TopPopup?.GetComponent<HintPopup>());
        Assert.False(hint.tapToContinue!.GameObject.ActiveSelf);
        Host.RunSeconds(0.3f);
        Assert.True(hint.tapToContinue.GameObject.ActiveSelf);
        Tap(hint.GameObject);
        // A second quick tap must not reach the pause popup below, which has to be on top and
        // still open afterwards.
        Tap(hint.GameObject);
        Assert.True(Host.RunUntil(() => !hint.IsAlive || Popups.TopPopup?.GetComponent<PausePopup>() != null, 60));
        Assert.Same(pause, Popups.TopPopup?.GetComponent<PausePopup>());
    }

    /// <summary>
    /// No hint type is set here, and the wait is longer: a tap after 0.8 s is ignored, while one
    /// after a further 0.3 s, about 1.1 s in all, closes the popup.
    /// </summary>
    [Fact]
    public void A_hint_opened_without_a_mechanic_closes_on_a_tap_after_a_second()
    {
        var hint = Popups.ShowPopup(UINameConstants.Hint)!.GetComponent<HintPopup>()!;
        Host.RunSeconds(0.8f);
        Tap(hint.GameObject);
        Assert.Same(hint, Popups.TopPopup?.GetComponent<HintPopup>());
        Host.RunSeconds(0.3f);
        Tap(hint.GameObject);
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 60));
    }
}
