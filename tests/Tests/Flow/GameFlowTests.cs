/*
 * Runs the whole app in the headless host and checks how Game moves between its states, scenes and
 * views. Most tests store a profile, call StartApp to get through start-up, then drive the flow
 * with NextLevel, RestartLevel, GoHome or taps, stepping frames until the wanted state comes.
 * RecordingLevel stands in the level scene and shows which calls, record and level number the flow
 * handed over. Stored levels count from zero while displayed ones count from one, so a profile at
 * 3 plays level 4. Settings that must be in place before start-up ends go in through StartApp's
 * beforeStart callback.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Xunit;

namespace Tests.Flow;

public class GameFlowTests : FlowTest
{
    [Theory]
    [InlineData(0, Game.State.LOAD_LEVEL, Game.LevelScene)] // displayed level 1 plays at once
    [InlineData(1, Game.State.HOME, Game.HomeScene)]        // displayed level 2 opens the home screen
    public void Start_up_goes_to_the_level_or_home_by_the_displayed_level(int level, Game.State next, string scene)
    {
        // The stored index is one below the displayed level: 0 shows as level 1 and goes straight
        // to play, 1 shows as level 2 and goes home.
        StoreProfile(level);
        var states = new List<Game.State>();
        var game = StartApp(states);
        Assert.Equal(new[] { Game.State.PRELOAD, next, Game.State.RUNNING }, states);
        Assert.Equal(scene, Host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(game.IsRunning());
    }

    [Fact]
    public void A_level_is_driven_through_the_contract_in_order_and_ends_only_while_running()
    {
        StoreProfile(3);
        var states = new List<Game.State>();
        var game = StartApp(states);
        // Drops the start-up states, so the list compared further down begins with this level's
        // own load.
        states.Clear();

        game.NextLevel(false); // not in RESULT: nothing
        Assert.Equal(Game.State.RUNNING, game.GetState());
        // The flag is what lets a level start from RUNNING; without it the call just above changed
        // nothing, as that form is accepted in RESULT.
        game.NextLevel(true);
        Assert.Equal(Game.State.LOAD_LEVEL, game.GetState());
        game.NextLevel(true); // a repeat while loading is ignored
        Assert.Single(states);

        // More than one call means SetData and BeginLevel have both happened, which is the moment
        // to hold the level back before StartGame.
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<RecordingLevel>() is { Calls.Count: > 1 }, 300));
        var level = Level();
        // While IsLoaded is false the flow has to stay in LOAD_LEVEL, however many frames pass,
        // and must not call StartGame.
        level.Loaded = false;
        game.EndLevel(true, false); // loading: ignored
        Host.RunFrames(30);
        Assert.Equal(Game.State.LOAD_LEVEL, game.GetState());
        Assert.DoesNotContain("StartGame", level.Calls);

        level.Loaded = true;
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(new[] { "SetData", "BeginLevel", "StartGame" }, level.Calls);
        Assert.Same(game, level.Game);
        // The profile is at index 3, so both the level number and the ID of the record passed to
        // SetData are 4.
        Assert.Equal(4, level.LevelNumber);
        Assert.Equal(4, level.Record!.ID);

        // Counts from here because the level may already have been updated; ten frames must then
        // add exactly ten updates, with a late update for each.
        int updates = level.Updates;
        Host.RunFrames(10);
        Assert.Equal(updates + 10, level.Updates);
        Assert.Equal(level.Updates, level.LateUpdates);
        Assert.True(level.FixedUpdates > 0);

        // The argument is not the outcome: the log line checked below still reports a win.
        level.SetWin(false);
        Assert.Equal(Game.State.RESULT, game.GetState()); // through END_LEVEL at once
        Assert.Equal(new[] { Game.State.LOAD_LEVEL, Game.State.RUNNING, Game.State.END_LEVEL, Game.State.RESULT }, states);
        Assert.Equal("EndLevel", level.Calls[^1]);
        Assert.True(Log.Contains("=====End Level: isWin? True"));
        int frozen = level.Updates;
        Host.RunFrames(5);
        Assert.Equal(frozen, level.Updates); // no level time outside RUNNING

        var result = GuiHelper.GetGeneralView(UINameConstants.UI_View_Result)!;
        // Waits for the result view to be up, so the ignored EndLevel and the accepted NextLevel
        // are both tried from a settled RESULT.
        Assert.True(Host.RunUntil(() => game.ResultView != null && result.IsVisible, 120));
        game.EndLevel(true, false); // not running: ignored
        Assert.Equal(Game.State.RESULT, game.GetState());
        game.NextLevel(false);
        Assert.Equal(Game.State.LOAD_LEVEL, game.GetState());
    }

    /// <summary>
    /// Past the maximum level the 240 records from 21 to 260 repeat, picked by the loop level: 0
    /// gives 21, 239 gives 21 + 239 = 260, and 240 wraps back to 21. Index 259 is displayed level
    /// 260, still within a maximum of 260, so it is no loop. Index 280 is level 281, within a
    /// maximum of 300 but beyond the table, so it gets the last record, 260.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Records => new()
    {
        // level index, loop level, max level, the record played, a loop level
        { 259, 0, 260, 260, false },
        { 260, 0, 260, 21, true },
        { 260, 239, 260, 260, true },
        { 260, 240, 260, 21, true },
        { 280, 0, 300, 260, false }, // past the table's end: its last row
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_record_loops_from_21_past_the_last_designed_level(int level, int loop, int maxLevel, int record, bool isLoop)
    {
        StoreProfile(level, loop);
        // The maximum is set before start-up ends, so it already holds when the level's record is
        // chosen.
        var game = StartApp(beforeStart: () => GameMaster.Instance!.SetMaxLevel(maxLevel));
        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        var played = Level();
        Assert.Equal(record, played.Record!.ID);
        Assert.Equal(isLoop, game.IsLoopLevel);
        // A loop level is numbered by its loop count, not by the profile's level: with loop 239 it
        // is number 240, although the record played is 260.
        Assert.Equal(isLoop ? loop + 1 : level + 1, played.LevelNumber);
        Assert.False(Log.Contains("levelData_null"));
    }

    [Fact]
    public void Without_a_levels_table_the_level_plays_the_built_in_record()
    {
        StoreProfile(6);
        // Emptying the loaded configuration leaves the flow no row to find for level 7, which
        // forces the built-in record.
        var game = StartApp(beforeStart: () => ConfigManagerV2.Instance!.listCofData.Clear());
        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        var record = Level().Record!;
        // The built-in record still takes the ID of the level asked for, 6 + 1, while its other
        // fields are fixed values.
        Assert.Equal(7, record.ID);
        Assert.Equal("T13|6_T14|6_T15|6_T16|6_T17|6_T18|6_T19|3_T20|6_T21|6_T22|3", record.Formation);
        Assert.Equal("Group_01", record.FormationGroup);
        Assert.Equal(110, record.Timer);
        Assert.Equal("1", record.InBoardFormatV2);
        // The fallback must be reported exactly once, with the displayed level number as its
        // parameter.
        var e = Assert.Single(Events("levelData_null"));
        Assert.Equal("7", e.Parameter("level_no")?.Value.ToString());
    }

    /// <summary>
    /// Reads the analytics back from their file and keeps only the events of the given name,
    /// leaving out records that are not events.
    /// </summary>
    static List<global::Platform.Services.AnalyticsRecord> Events(string name) =>
        global::Platform.Services.AnalyticsService.ReadFile().Where(r => r.IsEvent && r.Name == name).ToList();

    /// <summary>
    /// The rows hold the stored index, so 4 and 9 are displayed levels 5 and 10, which are tested
    /// even with the switch off. Index 5 is level 6, where the switch alone is no longer enough.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]    // level 4 with the switch
    [InlineData(3, false, false)]  // level 4 without it
    [InlineData(4, false, true)]   // every fifth level, switch or not
    [InlineData(9, false, true)]
    [InlineData(5, true, false)]   // level 6: neither
    public void The_frame_rate_test_runs_on_early_levels_with_the_switch_and_on_every_fifth(int level, bool enableFps, bool tested)
    {
        StoreProfile(level);
        var game = StartApp(beforeStart: () => GameMaster.Instance!.SetEnableFPS(enableFps));
        var quality = GameQualityOptions.Instance!;
        quality.SetQuality((int)GameQualityOptions.GameQualityLevel.High);
        var fps = quality.fpsDisplay!;
        // Cleared after start-up, so a true value later can only come from the level started next.
        fps.isChecked = false;
        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Host.RunFrames(60); // the level's music and the fifth-level test come after the darkening
        Assert.Equal(tested, fps.isChecked);

        // the same level again is a restart: no test
        fps.isChecked = false;
        // Uses level 5 and 10 as well as 4, so a restart has to skip the test for both of its
        // causes.
        game.RestartLevel();
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Host.RunFrames(60);
        Assert.False(fps.isChecked);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_online_restart_counts_a_retry_and_a_win_clears_it(bool online, int afterRestart)
    {
        // Both the ping and the platform's answer are set before StartApp, because start-up
        // already checks the connection.
        PingAnswers = online;
        AppInfo.IsInternetReachable = () => online;
        StoreProfile(3);
        var game = StartApp();
        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(online, GameMaster.Instance!.HasInternetConnection());

        game.RestartLevel();
        Assert.Equal(afterRestart, game.GetRetryCount());
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        game.RestartLevel();
        // Reads the stored value directly, which shows the count is kept in PlayerPrefs and adds
        // up: two restarts give 2 online and 0 offline.
        Assert.Equal(2 * afterRestart, PlayerPrefs.GetInt(Game.RETRY_COUNT_KEY, 0));
        Assert.True(RunUntilState(game, Game.State.RUNNING));

        // Moving on from index 3 to 4 must also reset the retries, which belong to the level just
        // left.
        game.IncreaseLevel();
        Assert.Equal(0, game.GetRetryCount());
        Assert.Equal(4, GameMaster.Instance.CurrentLevel);
    }

    [Fact]
    public void The_first_home_screen_comes_without_the_darkening_and_later_ones_with_it()
    {
        StoreProfile(4);
        int darkenings = 0;
        // Subscribed before start-up ends, so a darkening shown for the first home screen would be
        // counted too.
        var game = StartApp(beforeStart: () =>
            GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay)!.ShowStarted += _ => darkenings++);
        Assert.Equal(Game.HomeScene, Host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(0, darkenings);
        Assert.True(GameMaster.Instance!.IsLoadHomeDone);

        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(1, darkenings);
        game.GoHome();
        // The scene is checked along with the state, since the level just left was RUNNING as well
        // and the state alone could not tell the two apart.
        Assert.True(Host.RunUntil(() => game.IsRunning() && Host.Runtime.Scenes.ActiveScene.Name == Game.HomeScene, 600));
        Assert.Equal(2, darkenings);
        var overlay = GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay)!;
        Assert.True(Host.RunUntil(() => overlay.IsHidden, 60));
    }

    [Fact]
    public void A_new_players_first_level_comes_under_the_loading_screen_without_the_darkening_and_later_ones_with_it()
    {
        int darkenings = 0;
        // No profile is stored here, so the app starts as for a new player and goes to level 1.
        var game = StartApp(beforeStart: () =>
            GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay)!.ShowStarted += _ => darkenings++);
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        bool coveredTheLoad = true;
        // The condition also samples the loading screen on every check: if it is not visible while
        // the state is LOAD_LEVEL, the flag drops and stays down.
        Assert.True(Host.RunUntil(() =>
        {
            if (game.GetState() == Game.State.LOAD_LEVEL && !loading.IsVisible) coveredTheLoad = false;
            return game.GetState() == Game.State.RUNNING;
        }, 600));
        Assert.Equal(1, Level().LevelNumber);
        Assert.True(coveredTheLoad, "the loading screen went before the first level was there");
        Assert.Equal(0, darkenings);
        // The loading screen may outlast the load, but it has to be gone within 120 frames of the
        // level running.
        Assert.True(Host.RunUntil(() => loading.IsHidden, 120));

        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(1, darkenings);
        var overlay = GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay)!;
        Assert.True(Host.RunUntil(() => overlay.IsHidden, 60));
    }

    [Fact]
    public void The_home_screens_play_button_starts_the_displayed_level()
    {
        StoreProfile(6);
        var game = StartApp();
        var home = GuiHelper.GetGeneralView(UINameConstants.UI_View_Home)!;
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        // The tap below is aimed at a screen position, so the loading screen must be gone from
        // over the button first.
        Assert.True(Host.RunUntil(() => home.IsVisible && loading.IsHidden, 60));
        var content = home.GetComponent<UIBehaviorBase>()!.GetGUIPrefab()!;
        Assert.Equal("Level 7", content.Find<Text>("LevelText")!.Value);
        Assert.True(game.HomeView!.IsOnHomePage());
        Assert.Same(game.HomeView, GameObject.FindFirst<Home>()!.HomeView);

        Host.Tap(RectTransform.Of(content.FindDeep("PlayButton")!).ScreenRect.Center);
        // the booster choice comes first; its play starts the level
        Assert.True(Host.RunUntil(() => Popups.TopPopup is { IsVisible: true } p && p.GetComponent<SelectBoosterPopup>() != null, 60));
        Host.Tap(RectTransform.Of(Popups.TopPopup!.GameObject.FindDeep(SelectBoosterPopup.PlayButtonName)!).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 30));
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(7, Level().LevelNumber);
        // Leaving for a level must drop the home view, so that the flow holds no view of a screen
        // that is gone.
        Assert.Null(game.HomeView);
        Assert.True(home.IsHidden || home.IsHiding);
    }

    [Fact]
    public void A_view_that_cannot_be_shown_ends_its_wait_with_a_warning()
    {
        StoreProfile(3);
        // Breaks two views in different ways: the in-level view opens but its content never
        // reports itself, and the result view does not exist at all.
        var game = StartApp(beforeStart: () =>
        {
            // the in-level view's template made without the content that reports back
            global::Engine.Assets.Catalog.RegisterTemplate(UINameConstants.UI_View_MainGame, () => Ui.Node("Empty"));
            GameObject.Destroy(GuiHelper.GetGeneralView(UINameConstants.UI_View_Result)!.GameObject);
        });
        game.NextLevel(true);
        // The wait for the missing report has to end by itself within these 300 frames, leaving
        // GameView null instead of blocking the level.
        Assert.True(RunUntilState(game, Game.State.RUNNING, 300));
        Assert.Null(game.GameView);
        Assert.True(Log.Contains("the view MainGame did not report itself"));
        var overlay = GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay)!;
        Assert.True(Host.RunUntil(() => overlay.IsHidden, 60), "no load hangs under the darkening");

        // The state must reach RESULT even with no view to show, because NextLevel without the
        // flag is accepted only there and the player could not go on otherwise.
        Level().SetWin(false);
        Host.RunFrames(5);
        Assert.Equal(Game.State.RESULT, game.GetState());
        Assert.True(Log.Contains("the view Result cannot be shown"));
        game.NextLevel(false);
        Assert.True(RunUntilState(game, Game.State.RUNNING, 300));
    }

    [Fact]
    public void Quitting_without_a_pause_saves_what_the_pause_saves()
    {
        StoreProfile(5);
        StartApp();
        var gm = GameMaster.Instance!;
        gm.GetUserProfile().InGameCurrency = 4321;
        // Shows that the change is still unsaved before the quit, so the stored value below must
        // come from quitting.
        Assert.True(gm.GetUserProfile().IsDirty);
        Host.RunSeconds(1f);
        Host.Runtime.Quit(); // a platform that quits straight away, with no pause first

        // Loads the profile through the store instead of asking the live one, which would hold
        // 4321 whether or not it was saved.
        Assert.Equal(4321, GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!.ingameCurrency);
        Assert.False(gm.GetUserProfile().IsDirty);
        Assert.True(gm.pauseTime > 0f, "the pause path ran: its time stamp is set");
    }

    [Fact]
    public void Forwarders_answer_neutral_values_without_a_game_view()
    {
        // A bare Game component without StartApp: no scenes, no views, and a state that stays
        // NONE.
        var game = new GameObject("Game").AddComponent<Game>();
        Assert.Null(game.GetHUDParent());
        Assert.False(game.IsHustle());
        Assert.Equal(System.Numerics.Vector3.Zero, game.GetStarsUIPosition());
        Assert.Null(game.GetTimerBar());
        // These four return nothing to check; they pass by not throwing when there is no view to
        // forward to.
        game.UpdateStars(3, true);
        game.UpdateLevelTimer(12f);
        game.TriggerCollectedEventItem(2, false);
        game.ShowLevelContent();
        Assert.Equal(Game.State.NONE, game.GetState());
    }
}
