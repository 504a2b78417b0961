/*
 * Plays the game through Host, frame by frame, with a bot as the player, and checks what tutorial
 * scripts do inside a running level: the hands and dialog they show, the actions they lock, the
 * gifts they give and the passed flag they leave in the profile. A test that needs a later level
 * saves a profile to GameMaster.ProfileStore before starting the app, because the level to play
 * and the tutorials to skip come from it. The tests then run frames until a state appears, and
 * read it from the Level, its TutorialView and the bot's report. A frame budget on those waits
 * turns a script that hangs into a failed assertion.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Morvela3D;
using Tests.Framework;
using Xunit;

namespace Tests.Play;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests, which write the
/// static profile store, do not overlap with others in the same collection.
/// </summary>
[Collection("PlayerPrefs")]
public class TutorialInLevelTests : ServiceTest
{
    /// <summary>
    /// levels is how many levels the bot plays before it reports IsDone, and so how many rows its
    /// report holds.
    /// </summary>
    AutoPlayer StartAppWithBot(int levels) => BotTestKit.StartAppWithBot(Host, levels);

    /// <summary>
    /// Gives null while no live level runs INTRO, so a test can poll it with ?. from the first
    /// frame of loading; it turns null again once the intro ends, which is why callers keep the
    /// level in a local.
    /// </summary>
    static Level? LevelInTutorial() => GameObject.FindFirst<Level>() is { IsAlive: true, RunningTutorial: Tutorial.INTRO } l ? l : null;

    [Fact]
    public void A_new_players_first_level_teaches_the_tap_with_a_hand_on_a_tile_and_the_bot_follows_it_to_a_win()
    {
        // No profile is saved first, so the bot starts as a new player and meets INTRO on its
        // first level.
        var bot = StartAppWithBot(levels: 2);
        Assert.True(Host.RunUntil(() => LevelInTutorial()?.WorldHandTile != null, 60 * 60));
        var level = LevelInTutorial()!;
        var view = level.TutorialView!;
        Assert.True(view.IsDialogShown);
        Assert.Equal(Localization.Get("TUT_INTRO_1"), view.DialogText);
        // Dragging is locked while the script teaches the tap, so the player cannot wander off
        // from the step being shown.
        Assert.Contains(TutorialActions.DRAG, level.ActionsLocked);

        // the first tap moves the hand to the next tile of the kind just taken and the text to the bar
        var first = level.WorldHandTile!;
        Assert.True(Host.RunUntil(() => first.IsOnBar, 60 * 5));
        // The text is given its own short budget because the script moves on only in frames after
        // the tile has reached the bar.
        Assert.True(Host.RunUntil(() => view.DialogText == Localization.Get("TUT_INTRO_2"), 60));
        // A missing hand would make the right side null and fail here, so this proves both that a
        // hand is shown and that it is on a matching tile.
        Assert.Equal(first.Type, level.WorldHandTile?.Type);

        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 120));
        Assert.Equal(["win", "win"], bot.Report.Levels.Select(l => l.Result));
        Assert.Equal("INTRO", bot.Report.Levels[0].Tutorial);
        // INTRO was passed on the first level, so the second must run without any tutorial.
        Assert.Null(bot.Report.Levels[1].Tutorial);
        // the frame figures cover the load, the play and the win, and name the slowest frame's moment
        Assert.All(bot.Report.Levels, l =>
        {
            // Together these two lines hold 0 <= P50 <= P99 <= Max; only the order is checked, as
            // the times themselves depend on the machine.
            Assert.InRange(l.P50FrameMs, 0, l.P99FrameMs);
            Assert.InRange(l.P99FrameMs, l.P50FrameMs, l.MaxFrameMs);
            Assert.True(l.MaxFrameAt is { LevelFrame: > 0, Frame: > 0 }, "no slowest frame named");
            // whichever frame is slowest on this machine, it names one of the level's states (NONE until the load begins)
            Assert.Contains(l.MaxFrameAt!.State, Enum.GetNames<Morvela3D.Level.State>());
            Assert.All(l.MaxFrameAt.Ran, r => Assert.Contains(r, new[] { "tap", "merge", "booster", "tutorial", "popup", "win" }));
        });
        // Frame keeps counting across levels, unlike LevelFrame, so the later level's slowest
        // frame has the higher number whichever frame it was.
        Assert.True(bot.Report.Levels[1].MaxFrameAt!.Frame > bot.Report.Levels[0].MaxFrameAt!.Frame);
        var reread = AutoPlayReport.FromJson(bot.Report.ToJson());
        var (written, read) = (bot.Report.Levels[0].MaxFrameAt!, reread.Levels[0].MaxFrameAt!);
        // Ran is joined into a string because comparing the tuples would otherwise compare two
        // separate collections by reference and fail after the JSON round trip.
        Assert.Equal((written.Frame, written.LevelFrame, written.State, string.Join(",", written.Ran)), (read.Frame, read.LevelFrame, read.State, string.Join(",", read.Ran)));
        Assert.True(GameMaster.Instance!.GetUserProfile()!.IsPassTutorial(Tutorial.INTRO));
        // level still points at the first level, whose locks must be gone once its script has
        // ended.
        Assert.Empty(level.ActionsLocked);
    }

    [Fact]
    public void A_lift_hides_the_tutorials_hands_and_a_release_that_sends_nothing_points_the_hand_at_the_piece_still_lifted()
    {
        var bot = StartAppWithBot(levels: 1);
        // Both conditions are needed: the hand must be out and the script must already be waiting
        // for a tap, or the lift below would meet a different step.
        Assert.True(Host.RunUntil(() => LevelInTutorial() is { WorldHandTile: not null, TutorialWaitsFor: TutorialActions.TAP }, 60 * 60));
        // From here the test plays by itself; a running bot would tap the tile first.
        bot.Enabled = false;
        // Lets go of a press the bot may still have been holding when it was stopped, and the ten
        // frames after it let that release play out.
        Host.PointerRelease(Vector2.Zero);
        Host.RunFrames(10);
        var level = LevelInTutorial()!;
        var hand = level.TutorialView!.WorldHand!;
        var target = level.WorldHandTile!;
        Assert.True(hand.ActiveSelf);

        var cam = GameMaster.Instance!.MainCam!;
        // The pointer works in screen positions, so the tile's world position goes through the
        // main camera first.
        var p = cam.WorldToScreenPoint(target.Transform.Position);
        var screen = new Vector2(p.X, p.Y);
        Host.PointerPress(screen);
        Assert.True(Host.RunUntil(() => level.SelectedTile != null, 10), "nothing lifted");
        // The checks below use the piece the press really lifted, not the one the hand was
        // pointing at.
        var lifted = level.SelectedTile!;
        Assert.False(hand.ActiveSelf); // hidden on the lift, before any release

        lifted.GetByHint = true; // claimed meanwhile: the release cannot send it
        Host.PointerRelease(screen);
        Host.RunFrames(2);
        Assert.Null(level.SelectedTile);
        // A pattern rather than a cast, so a lifted piece of another type than Tile passes as
        // well: it cannot be on the bar.
        Assert.False(lifted is Tile { IsOnBar: true });
        Assert.True(hand.ActiveSelf);
        Assert.Same(lifted.Transform, level.TutorialView.FollowedItem);
        // The release sent nothing, so the script must not count it as the tap it waits for.
        Assert.Equal(TutorialActions.TAP, level.TutorialWaitsFor);
        // Takes the claim back so the piece is not left blocked when the test ends.
        lifted.GetByHint = false;
    }

    [Fact]
    public void The_level_queues_a_tutorial_once_never_a_passed_one_and_caches_each_position()
    {
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 3, passedTutorial = [Tutorial.INTRO, Tutorial.WINSTREAK, Tutorial.LIGHTNING_BOLT] });
        StartAppWithBot(levels: 1);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { CurrentState: Level.State.PLAYING }, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;

        // INTRO is in the passed list and is ignored; BOOSTER_FAN is not, so the first push queues
        // it and the second finds it there already.
        level.CheckPushTutorial(Tutorial.INTRO);
        level.CheckPushTutorial(Tutorial.BOOSTER_FAN);
        level.CheckPushTutorial(Tutorial.BOOSTER_FAN);
        Assert.Equal([Tutorial.BOOSTER_FAN], level.TutorialQueue);

        var cell = level.GetAnchorPositionFromPositionID("board|0|0", false);
        Assert.NotEqual(Vector2.Zero, cell);
        // An ID with a missing or unreadable index falls back to the same point as board|0|0, so
        // for board|4 even the 4 is dropped, while board|2|3 reads in full and gives another
        // point.
        Assert.Equal(cell, level.GetAnchorPositionFromPositionID("board|4", false));
        Assert.Equal(cell, level.GetAnchorPositionFromPositionID("board|x|0", false));
        Assert.NotEqual(cell, level.GetAnchorPositionFromPositionID("board|2|3", false));
        // Zero is the answer for a name that leads to no position, so a caller cannot tell it from
        // a real anchor at zero.
        Assert.Equal(Vector2.Zero, level.GetAnchorPositionFromPositionID("pile|1|2", false));
        Assert.Equal(Vector2.Zero, level.GetAnchorPositionFromPositionID("NoSuchButton", false));
        Assert.NotEqual(Vector2.Zero, level.GetAnchorPositionFromPositionID(Level.SLOT_BAR, false));

        var cam = GameMaster.Instance!.MainCam!.Transform;
        // Moving the camera shifts where the cell appears on screen: with false the cached
        // position still comes back, with true it is worked out again.
        cam.Position += new Vector3(2f, 0f, 0f);
        Assert.Equal(cell, level.GetAnchorPositionFromPositionID("board|0|0", false));
        Assert.NotEqual(cell, level.GetAnchorPositionFromPositionID("board|0|0", true));

        // a script that turned saving off never keeps it off past the level
        level.SetSaveEnabled(false);
        Assert.False(GameMaster.Instance.IsSaveEnable);
        // The flag is read from GameMaster, not from the level, so ending the level has to switch
        // it back on.
        level.EndLevel();
        Assert.True(GameMaster.Instance.IsSaveEnable);
    }

    [Fact]
    public void The_first_level_with_the_magnet_gives_one_lifts_its_button_over_the_overlay_and_waits_for_its_press()
    {
        // Only INTRO is passed, so the magnet's tutorial is still due on the level that follows.
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 4, passedTutorial = [Tutorial.INTRO] });
        var bot = StartAppWithBot(levels: 2);
        // Waiting for a shown hand as well as for the tutorial lets the script reach the step
        // where dialog, overlay and highlight are all up.
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { RunningTutorial: Tutorial.BOOSTER_MAGNET } l && l.TutorialView?.ShownHands.Any() == true, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;
        var view = level.TutorialView!;
        var magnet = level.Hud!.btnMagnet!;
        var profile = GameMaster.Instance!.GetUserProfile()!;
        // passed as soon as it has given its gift, so a quit now cannot give it twice
        Assert.True(profile.IsPassTutorial(Tutorial.BOOSTER_MAGNET));
        Assert.Equal(Localization.Get("MAGNET_DES_TUTORIAL"), view.DialogText);
        Assert.True(view.IsOverlayShown);
        Assert.True(magnet.IsHighlighted);
        Assert.Equal(TutorialActions.OPEN_BOOSTER, level.TutorialWaitsFor);
        // the hand comes down from above onto the button, clear of the screen's bottom edge
        var hand = global::Engine.UI.RectTransform.Of(view.ShownHands.First()).ScreenRect;
        var tip = TutorialView.FingertipOnScreen(view.ShownHands.First());
        var button = global::Engine.UI.RectTransform.Of(magnet.GameObject).ScreenRect;
        Assert.True(button.Contains(tip), $"fingertip {tip} off the button {button}");
        Assert.InRange(tip.Y, button.Center.Y - 10f, button.Center.Y + 10f);
        // Y grows downwards in these rects, so YMax is the lower edge: the hand may reach at most
        // 10 below the button's centre.
        Assert.True(hand.YMax <= button.Center.Y + 10f, "the hand hangs below its button");
        // the bubble stands above the bar, clear of the buttons
        var bubble = global::Engine.UI.RectTransform.Of(view.Dialog!.GameObject).ScreenRect;
        Assert.True(bubble.YMax < button.Y, $"bubble bottom {bubble.YMax} over the buttons' top {button.Y}");

        // the script holds until the player presses the magnet; the bot does, through the pointer
        Assert.True(Host.RunUntil(() => level.RunningTutorial == Tutorial.NONE, 60 * 20));
        Assert.False(magnet.IsHighlighted);
        Assert.False(view.IsOverlayShown);
        Assert.Empty(view.ShownHands);

        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 120));
        Assert.Equal(["win", "win"], bot.Report.Levels.Select(l => l.Result));
        Assert.Equal("BOOSTER_MAGNET", bot.Report.Levels[0].Tutorial);
        // One use is the gift itself being spent; a report without boosters gives null here and
        // fails too.
        Assert.Equal(1, bot.Report.Levels[0].Boosters?.GetValueOrDefault("Magnet"));
        Assert.Null(bot.Report.Levels[1].Tutorial);
    }

    /// <summary>
    /// Popup component that only keeps what ShowTutorialPopup passes to it, so the test can compare
    /// the hint type, the delay and the text key. The starting values show when a call never came.
    /// </summary>
    sealed class HintRecorder : Component, ITutorialHintPopup
    {
        public HintType Hint = HintType.NONE;
        public float Delay;
        public string ContinueKey = "";
        public void Initialize(HintType hintType, float delayTimer) => (Hint, Delay) = (hintType, delayTimer);
        public void SetTextForBtnContinue(string localizeText) => ContinueKey = localizeText;
    }

    [Fact]
    public void A_script_stands_still_while_boosters_animate_and_waits_for_an_empty_popup_queue_while_its_hint_shows()
    {
        const string hintName = "TutorialTestHint";
        // The template is a factory that builds a new node on every call, which matters because
        // this test has two popups of the same name open at once.
        global::Engine.UI.Popups.RegisterTemplate(hintName, () =>
        {
            var go = global::Engine.UI.Ui.Node(hintName, global::Engine.UI.Anchor.Center, new Vector2(600, 400));
            go.AddComponent<HintRecorder>();
            return go;
        });
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 6, passedTutorial = [Tutorial.INTRO, Tutorial.BOOSTER_MAGNET] });
        var bot = StartAppWithBot(levels: 1);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { RunningTutorial: Tutorial.BOOSTER_UNDO }, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;

        // the undo's script waits a moment before its hand: while boosters animate, that wait does not run
        level.animTime = true;
        // Once animTime is cleared the script is given 180 frames to get past this wait, so 240
        // frames without a hand cannot be the ordinary delay.
        Host.RunFrames(240);
        Assert.Empty(level.TutorialView!.ShownHands);
        level.ShowTutorialPopup(hintName, HintType.UNDO);
        var popup = global::Engine.UI.Popups.TopPopup!;
        var hint = popup.GameObject.GetComponent<HintRecorder>()!;
        Assert.Equal((HintType.UNDO, Level.TUTORIAL_HINT_DELAY, "UI_TAP_CONTINUE"), (hint.Hint, hint.Delay, hint.ContinueKey));
        level.animTime = false;

        Assert.True(Host.RunUntil(() => level.TutorialWaitsFor == TutorialActions.POPUP_EMPTY, 60 * 3));
        // 300 more frames with the hint still open show that the wait really holds and is not just
        // slow to end.
        Host.RunFrames(300);
        Assert.Equal(TutorialActions.POPUP_EMPTY, level.TutorialWaitsFor);
        Assert.Equal(Localization.Get("UNDO_DES_TUTORIAL"), level.TutorialView.DialogText);
        // the wait reads the popup queue: a popup shown outside it, on top, holds nothing up
        var loose = global::Engine.UI.Popups.ShowPopup(hintName, queued: false, instant: true)!;
        Assert.Same(loose, global::Engine.UI.Popups.TopPopup);
        // Hidden without animation, so the queue is empty at once and three frames are enough for
        // the script to notice, although loose is still on top.
        popup.Hide(instant: true);
        Assert.True(Host.RunUntil(() => level.TutorialWaitsFor == null, 3));
        loose.Hide(instant: true);

        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 120));
        Assert.Equal("win", bot.Report.Levels[0].Result);
        Assert.Equal("BOOSTER_UNDO", bot.Report.Levels[0].Tutorial);
    }

    /// <summary>
    /// explained names the popup that must come up on the way, or is null where the test looks for
    /// none.
    /// </summary>
    [Theory]
    [InlineData(7, Tutorial.BOOSTER_UNDO, null)]
    [InlineData(9, Tutorial.BOOSTER_TIMER, null)]
    [InlineData(11, Tutorial.BOOSTER_FAN, null)]
    [InlineData(21, Tutorial.LIGHTNING_BOLT, UINameConstants.Hint)]
    [InlineData(23, Tutorial.WINSTREAK, UINameConstants.WinstreakTutorial)]
    public void Each_tutorial_runs_to_its_end_at_its_level_with_the_bot_following_it(int levelNumber, Tutorial tutorial, string? explained)
    {
        // With the other tutorials marked as passed, only the one under test can run at this
        // level.
        var others = Enum.GetValues<Tutorial>().Where(t => t != Tutorial.NONE && t != tutorial).ToList();
        // The stored currentLevel is one below the level that gets played: 6 is saved for level 7,
        // and the report row must say 7.
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = levelNumber - 1, passedTutorial = others });
        var bot = StartAppWithBot(levels: 1);
        // the explaining popup a script opens is closed by the player, and the script goes on
        if (explained != null)
            Assert.True(Host.RunUntil(() => global::Engine.UI.Popups.TopPopup?.PopupName == explained, 60 * 60));
        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 150));
        // Single also fails when the bot played no level or more than one.
        var row = bot.Report.Levels.Single();
        Assert.Equal((levelNumber, "win", tutorial.ToString()), (row.Level, row.Result, row.Tutorial));
        Assert.True(GameMaster.Instance!.GetUserProfile()!.IsPassTutorial(tutorial));
    }
}
