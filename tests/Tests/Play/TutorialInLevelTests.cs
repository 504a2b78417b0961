using System.Numerics;
using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Morvela3D;
using Tests.Framework;
using Xunit;

namespace Tests.Play;

[Collection("PlayerPrefs")]
public class TutorialInLevelTests : ServiceTest
{
    AutoPlayer StartAppWithBot(int levels)
    {
        Rng.SetSeed(1);
        GameSettings.LoadAndApply();
        GameServices.Start(null);
        GameScenes.Register(Host.Runtime);
        return BotTestKit.StartBot(Host, levels, GameScenes.FirstScene);
    }

    static Level? LevelInTutorial() => GameObject.FindFirst<Level>() is { IsAlive: true, RunningTutorial: Tutorial.INTRO } l ? l : null;

    [Fact]
    public void A_new_players_first_level_teaches_the_tap_with_a_hand_on_a_tile_and_the_bot_follows_it_to_a_win()
    {
        var bot = StartAppWithBot(levels: 2);
        Assert.True(Host.RunUntil(() => LevelInTutorial()?.WorldHandTile != null, 60 * 60));
        var level = LevelInTutorial()!;
        var view = level.TutorialView!;
        Assert.True(view.IsDialogShown);
        Assert.Equal(Localization.Get("TUT_INTRO_1"), view.DialogText);
        Assert.Contains(TutorialActions.DRAG, level.ActionsLocked);

        // the first tap moves the hand to the next tile of the kind just taken and the text to the bar
        var first = level.WorldHandTile!;
        Assert.True(Host.RunUntil(() => first.IsOnBar, 60 * 5));
        Assert.True(Host.RunUntil(() => view.DialogText == Localization.Get("TUT_INTRO_2"), 60));
        Assert.Equal(first.Type, level.WorldHandTile?.Type);

        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 120));
        Assert.Equal(["win", "win"], bot.Report.Levels.Select(l => l.Result));
        Assert.Equal("INTRO", bot.Report.Levels[0].Tutorial);
        Assert.Null(bot.Report.Levels[1].Tutorial);
        Assert.True(GameMaster.Instance!.GetUserProfile()!.IsPassTutorial(Tutorial.INTRO));
        Assert.Empty(level.ActionsLocked);
    }

    [Fact]
    public void The_level_queues_a_tutorial_once_never_a_passed_one_and_caches_each_position()
    {
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 3, passedTutorial = [Tutorial.INTRO, Tutorial.WINSTREAK, Tutorial.LIGHTNING_BOLT] });
        StartAppWithBot(levels: 1);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { CurrentState: Level.State.PLAYING }, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;

        level.CheckPushTutorial(Tutorial.INTRO);
        level.CheckPushTutorial(Tutorial.BOOSTER_FAN);
        level.CheckPushTutorial(Tutorial.BOOSTER_FAN);
        Assert.Equal([Tutorial.BOOSTER_FAN], level.TutorialQueue);

        var cell = level.GetAnchorPositionFromPositionID("board|0|0", false);
        Assert.NotEqual(Vector2.Zero, cell);
        Assert.Equal(cell, level.GetAnchorPositionFromPositionID("board|4", false));
        Assert.Equal(cell, level.GetAnchorPositionFromPositionID("board|x|0", false));
        Assert.NotEqual(cell, level.GetAnchorPositionFromPositionID("board|2|3", false));
        Assert.Equal(Vector2.Zero, level.GetAnchorPositionFromPositionID("pile|1|2", false));
        Assert.Equal(Vector2.Zero, level.GetAnchorPositionFromPositionID("NoSuchButton", false));
        Assert.NotEqual(Vector2.Zero, level.GetAnchorPositionFromPositionID(Level.SLOT_BAR, false));

        var cam = GameMaster.Instance!.MainCam!.Transform;
        cam.Position += new Vector3(2f, 0f, 0f);
        Assert.Equal(cell, level.GetAnchorPositionFromPositionID("board|0|0", false));
        Assert.NotEqual(cell, level.GetAnchorPositionFromPositionID("board|0|0", true));

        // a script that turned saving off never keeps it off past the level
        level.SetSaveEnabled(false);
        Assert.False(GameMaster.Instance.IsSaveEnable);
        level.EndLevel();
        Assert.True(GameMaster.Instance.IsSaveEnable);
    }

    [Fact]
    public void The_first_level_with_the_magnet_gives_one_and_points_a_hand_at_its_button_once()
    {
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 4, passedTutorial = [Tutorial.INTRO] });
        var bot = StartAppWithBot(levels: 2);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { RunningTutorial: Tutorial.BOOSTER_MAGNET } l && l.TutorialView?.ShownHands.Any() == true, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;
        var profile = GameMaster.Instance!.GetUserProfile()!;
        // passed as soon as it has given its gift, so a quit now cannot give it twice
        Assert.True(profile.IsPassTutorial(Tutorial.BOOSTER_MAGNET));
        Assert.Equal(Localization.Get("MAGNET_DES_TUTORIAL"), level.TutorialView!.DialogText);
        var hand = global::Engine.UI.RectTransform.Of(level.TutorialView.ShownHands.First()).ScreenRect;
        var button = global::Engine.UI.RectTransform.Of(level.Hud!.btnMagnet!.GameObject).ScreenRect;
        Assert.InRange(hand.Y, button.Y - 10f, button.Center.Y);
        Assert.InRange(hand.Center.X, button.X, button.XMax);

        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 120));
        Assert.Equal(["win", "win"], bot.Report.Levels.Select(l => l.Result));
        Assert.Equal("BOOSTER_MAGNET", bot.Report.Levels[0].Tutorial);
        Assert.Null(bot.Report.Levels[1].Tutorial);
    }
}
