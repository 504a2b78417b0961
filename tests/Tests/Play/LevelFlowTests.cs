/*
 * Starts the whole app headless with a bot playing one level, and watches the level's state from
 * outside through the HUD, the view and the bot's report. A test saves its profile before the app
 * starts, then uses Host.RunUntil to stop at a given state and asserts there. The waits must
 * therefore follow the order in which the level passes its states, since a state that has gone by
 * cannot be checked again.
 */
using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Morvela3D;
using Tests.Framework;
using Xunit;

namespace Tests.Play;

/// <summary>The level's states as the real game runs them: what each entry does to the HUD and the view.</summary>
[Collection("PlayerPrefs")]
public class LevelFlowTests : ServiceTest
{
    [Fact]
    public void Boosters_stay_locked_until_play_the_event_sparkle_stands_under_its_counter_and_the_win_hides_the_buttons()
    {
        // NONE is left out because it marks the absence of a tutorial; with the others passed,
        // none is left to hold up level 30.
        var tutorials = Enum.GetValues<Tutorial>().Where(t => t != Tutorial.NONE).ToList();
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 30, passedTutorial = tutorials });
        var bot = BotTestKit.StartAppWithBot(Host, levels: 1);
        // Stops before PLAYING, because the action locks checked below are gone by then. The 60 *
        // 60 is a limit in frames, and the wait ends as soon as the condition holds.
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { Hud: not null, CurrentState: Level.State.LOAD_DATA or Level.State.TUTORIAL }, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;
        var hud = level.Hud!;
        // IsUnlock and IsLockAction are separate flags: a booster the player already owns the
        // right to use can still refuse presses until play begins.
        Assert.True(hud.btnMagnet!.IsUnlock && hud.btnTime!.IsUnlock && hud.btnUndo!.IsUnlock);
        Assert.True(hud.btnMagnet.IsLockAction && hud.btnTime.IsLockAction && hud.btnUndo.IsLockAction);
        Assert.False(hud.btnFan!.IsLockAction);

        var view = GameObject.FindFirst<MainGameView>()!;
        Assert.NotNull(level.vfxEventItem);
        Assert.Same(level.vfxEventItem, view.vfxEventItem);
        var counter = GameObject.FindFirst<Game>()!.GetEventItemWorldPosition();
        // The counter's world position has to go through GetMainCamPosition before it can be
        // compared with the effect's own position.
        Assert.Equal(level.GetMainCamPosition(counter), level.vfxEventItem!.Transform.Position);

        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 60 * 30));
        Assert.False(hud.btnMagnet.IsLockAction || hud.btnTime.IsLockAction || hud.btnUndo.IsLockAction);

        // A destroyed level also ends the wait, so that case fails at once on IsAlive below
        // instead of running through the whole limit.
        Assert.True(Host.RunUntil(() => !level.IsAlive || level.CurrentState is Level.State.PREPARE_WIN or Level.State.WIN, 60 * 150));
        Assert.True(level.IsAlive && hud.IsBottomHide);
        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 60));
        Assert.Equal("win", bot.Report.Levels.Single().Result);
    }

    [Fact]
    public void A_first_level_played_after_its_tutorial_goes_back_to_the_layout_before_the_first_tap()
    {
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 0, passedTutorial = [Tutorial.INTRO] });
        var bot = BotTestKit.StartAppWithBot(Host, levels: 1);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<Level>() is { Hud: not null }, 60 * 60));
        var level = GameObject.FindFirst<Level>()!;
        var hud = level.Hud!;
        // IsTransitioning is caught while the switch is under way, so IsStartGame must still be
        // false here; waiting any longer would miss the moment before the first tap.
        Assert.True(Host.RunUntil(() => hud.IsTransitioning, 60 * 30), "no switch to the first phase");
        Assert.Equal(Tutorial.NONE, level.RunningTutorial);
        Assert.False(hud.IsStartGame);
        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 120));
        Assert.Equal("win", bot.Report.Levels.Single().Result);
    }
}
