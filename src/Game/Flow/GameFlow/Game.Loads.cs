using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using GeneralGame;

// The state machine's work: the level scene load, the home scene load and the views they show.
public partial class Game
{
    /// <summary>How long a scene change waits without the darkening view, before and after the load.</summary>
    public const int NoTransitionInMs = 150, NoTransitionOutMs = 500;

    /// <summary>The record the level plays when the table has no row for it.</summary>
    public static LevelsData BuiltInRecord(int recordIndex) => new()
    {
        ID = recordIndex + 1,
        Formation = "T13|6_T14|6_T15|6_T16|6_T17|6_T18|6_T19|3_T20|6_T21|6_T22|3",
        FormationGroup = "Group_01",
        Timer = 110,
        InBoardFormatV2 = "1",
    };

    /// <summary>
    /// The row a level plays: its index for a designed level; past the last designed level the loop
    /// runs through rows 21 to <paramref name="maxLevel"/> again and again.
    /// </summary>
    public static int RecordIndex(int gameLevel, int loopLevel, int maxLevel) =>
        gameLevel >= maxLevel ? GameMaster.FIRST_LOOP_LEVEL + loopLevel % (maxLevel - GameMaster.FIRST_LOOP_LEVEL) : gameLevel;

    /// <summary>A level to be played with no row of its own takes the table's last row.</summary>
    public static int ClampToTable(int recordIndex, int rowCount) => recordIndex >= rowCount ? rowCount - 1 : recordIndex;

    void SetState(State newState) => SetStateAsync(newState).Forget("[Game] " + newState);

    async Task SetStateAsync(State newState)
    {
        if (newState == state) return;
        // written before any work: a second request for the state while the first is loading is ignored
        state = newState;
        Log.Info("[Game] state " + newState);
        StateChanged?.Invoke(newState);
        switch (newState)
        {
            case State.PRELOAD:
                retryCount = GetRetryCount();
                if (state != State.PRELOAD) return;
                var gm = GameMaster.Instance;
                bool home = gm != null && gm.DisplayLevelNumber > gm.MinHomeLevel;
                SetState(home ? State.HOME : State.LOAD_LEVEL);
                break;
            case State.LOAD_LEVEL:
                await LoadLevelScene(LevelScene);
                break;
            case State.END_LEVEL:
                SetState(State.RESULT);
                break;
            case State.RESULT:
                HideGameView(instant: false, releaseTemplate: false);
                Level?.EndLevel();
                await ShowResultViewTask();
                await StopBGMusic(3f);
                break;
            case State.HOME:
                (Level as Morvela3D.Level)?.StopCountDown();
                await LoadHomeScene();
                break;
        }
    }

    // ---- the level scene ----

    async Task LoadLevelScene(string sceneName)
    {
        if (BgState == State.HOME.ToString()) StopBGMusic(1.5f).Forget("[Game] music");
        // a new player's first level comes straight from the loading screen, which covers the load itself:
        // a darkening over it would leave the player a black screen instead of the loading bar
        bool transition = !isFirstLoad;
        isFirstLoad = false;
        if (transition) await TransitionIn();
        var gm = GameMaster.Instance;
        if (gm == null) return;

        level = null;
        HideResultView();
        HideHomeView(instant: false);
        BgState = GAMEPLAY_STATE;

        // the memory the scene left behind is collected in the switch, under the darkening (a new player's
        // first level, straight from the loading screen, leaves nothing behind)
        await LoadScene(sceneName, collectGarbage: transition);
        gm = GameMaster.Instance;
        if (gm == null) return;
        gm.FloorLoader?.ChangeGameplayFloor();

        int gameLevel = gm.CurrentLevel, loopLevel = gm.LoopLevel;
        isLoopLevel = gameLevel >= gm.MaxLevel;
        int recordIndex = RecordIndex(gameLevel, loopLevel, gm.MaxLevel);
        bool isRestart = gameLevel + loopLevel == currentLevel;
        currentLevel = gameLevel + loopLevel;
        int levelNo = gameLevel + loopLevel + 1;

        // a missing table is asked for again next time; meanwhile the built-in record is played
        levelsCollection ??= ConfigManagerV2.Instance?.GetConfig<LevelsCollection>(true);
        if (levelsCollection != null) recordIndex = ClampToTable(recordIndex, levelsCollection.Count);

        var quality = GameQualityOptions.Instance;
        if (!isRestart && levelNo < MIN_LEVEL_FOR_FPS_CHECKING && gm.EnableFPSCheck) quality?.StartTestingFPS(false);

        level = GameObject.FindFirst<Base.Level>();
        await ShowGameViewTask();

        var found = Level;
        if (found != null)
        {
            found.SetGame(this);
            if (found is Base.ILevelNumbered numbered) numbered.SetLevelNumber(isLoopLevel ? loopLevel + 1 : gameLevel + 1);
            found.SetData(new object[] { PickRecord(recordIndex, gm) });
            GameView?.SetLevelNumber(levelNo);
            // the level begins on the next frame: this one built the game view and the box, and the
            // level's start on top of them made a first level's slowest frame
            await Tasks.NextFrame();
            if (!Alive(found)) return;
            InAppReview.Instance?.TriggerRequestReviewFlow(levelNo);
            found.BeginLevel();
        }
        // the audio ad's icon sits on the game view's anchor (placed once per run)
        if (GameView?.GetAdUnitAnchor() is { } adAnchor) gm.SetAudioAdPos(Engine.UI.RectTransform.Of(adAnchor));

        await Runtime.Require.UnloadUnusedAssetsAsync();

        if (level != null)
        {
            // a level destroyed while it loads ends the load: there is nothing left to start
            while (Alive(level) && !level.IsLoaded) await Tasks.WaitForEndOfFrame();
            if (!Alive(level)) return;
        }

        bool downscaled = gm.EnableFPSCheck && quality != null && quality.ApplyDownScaleQuality(true);
        Level?.StartGame();
        SetState(State.RUNNING);

        if (transition) await TransitionOut();
        PlayBGMusic(2f);
        gm.ResetWatchRewardAds();
        if (!isRestart && levelNo % 5 == 0) quality?.StartTestingFPS(false);

        if (downscaled)
        {
            if (!isShowDownscaleWarning)
            {
                isShowDownscaleWarning = true;
                PopUpManager.Instance?.ShowPopup(Localization.Get("UI_NOTICE"), Localization.Get("UI_LOWER_GRAPHIC"), null);
            }
            gm.SetActiveEffect(quality != null && (int)quality.CurrentQualityLevel > 1);
        }
    }

    LevelsData PickRecord(int recordIndex, GameMaster gm)
    {
        string key = (recordIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var record = levelsCollection?[key];
        if (record != null) return record;
        Analytics.LogEventNullLevelData(key, gm.Version + gm.ABGroup);
        return BuiltInRecord(recordIndex);
    }

    // ---- the home scene ----

    async Task LoadHomeScene()
    {
        StopBGMusic(1.5f).Forget("[Game] music");
        // the very first home screen of the run comes straight from the loading screen
        bool transition = !(isFirstLoad && level == null);
        if (transition) await TransitionIn();

        HideGameView(instant: false, releaseTemplate: true);
        HideResultView();
        home = null;
        level = null;

        await LoadScene(HomeScene);
        GameMaster.Instance?.FloorLoader?.ChangeHomeFloor();
        await ShowHomeViewTask();
        home = GameObject.FindFirst<Home>();
        BgState = State.HOME.ToString();
        if (Home is { } h) await h.Initialize(this, HomeView);
        await Runtime.Require.UnloadUnusedAssetsAsync();
        if (transition) await TransitionOut();

        isFirstLoad = false;
        PlayBGMusic(2f);
        SetState(State.RUNNING);
        GameMaster.Instance?.MarkLoadHomeDone();
        GameMaster.Instance?.ShowBanner();
    }

    static async Task LoadScene(string name, bool collectGarbage = false)
    {
        var loader = SceneLoaderManager.Instance;
        if (loader != null)
        {
            await loader.LoadSceneByName(name, false, collectGarbage);
            return;
        }
        var op = Runtime.Require.Scenes.LoadSceneAsync(name);
        if (op != null) op.CollectGarbageBetween = collectGarbage;
        while (op != null && !op.IsDone) await Tasks.WaitForEndOfFrame();
    }

    // ---- the darkening ----

    static Task TransitionIn() => Transition(show: true);

    static Task TransitionOut() => Transition(show: false);

    /// <summary>Shows (or hides) the darkening and waits while it animates; without the view, a fixed wait.</summary>
    static async Task Transition(bool show)
    {
        var view = GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay);
        // called also without the view: the overlay call finds nothing and only the fixed wait remains
        if (show) GuiHelper.ShowDarkenOverlayGUI(false);
        else GuiHelper.HideDarkenOverlayGUI(false);
        if (view == null)
        {
            await Tasks.Delay(show ? NoTransitionInMs : NoTransitionOutMs);
            return;
        }
        while (Alive(view) && (show ? view.IsShowing : view.IsHiding)) await Tasks.WaitForEndOfFrame();
    }

    // ---- the views ----

    object[] ViewData() => new object?[] { this, Level }!;

    /// <summary>
    /// Shows a view and waits until its content has reported itself. A view that cannot come (no such
    /// view, no template, a template without the content that reports) ends the wait with a warning:
    /// the flow never hangs under the darkening.
    /// </summary>
    async Task<bool> ShowViewAndWait<TContent>(string viewName, Func<bool> reported) where TContent : class
    {
        var view = GuiHelper.GetGeneralView(viewName);
        var behaviour = view?.GetComponent<UIBehaviorBase>();
        if (view == null || behaviour == null)
        {
            Log.Warning("[Game] the view " + viewName + " cannot be shown; the flow goes on without it");
            return false;
        }
        GuiHelper.ShowGeneralGUI(viewName, false, ViewData());
        while (!reported())
        {
            if (!Alive(view) || !Alive(behaviour) || !view.IsShownOrShowing
                || behaviour.IsGuiPrefabCreated() && behaviour.GetControllerScriptInGui<TContent>() == null)
            {
                Log.Warning("[Game] the view " + viewName + " did not report itself; the flow goes on without it");
                return false;
            }
            await Tasks.WaitForEndOfFrame();
        }
        return true;
    }

    async Task ShowGameViewTask()
    {
        gameView = null;
        if (!await ShowViewAndWait<MainGameView>(UINameConstants.UI_View_MainGame, () => GameView != null)) return;
        while (HomeView is { } hv && !hv.IsOnHomePage()) await Tasks.WaitForEndOfFrame();
    }

    public async Task ShowHomeViewTask()
    {
        homeView = null;
        if (!await ShowViewAndWait<HomeView>(UINameConstants.UI_View_Home, () => HomeView != null)) return;
        while (HomeView is { } hv && !hv.IsOnHomePage()) await Tasks.WaitForEndOfFrame();
    }

    /// <summary>Only a won level that was not ended by force has a result view; otherwise the flow stays in RESULT.</summary>
    async Task ShowResultViewTask()
    {
        if (!isWin || force) return;
        resultView = null;
        await ShowViewAndWait<ResultView>(UINameConstants.UI_View_Result, () => ResultView != null);
    }

    public void HideHomeView(bool instant)
    {
        var view = HomeView;
        if (view == null) return;
        view.OnHideView();
        GuiHelper.HideGeneralGUI(UINameConstants.UI_View_Home, instant, true);
        homeView = null;
    }

    void HideGameView(bool instant, bool releaseTemplate)
    {
        var view = GameView;
        if (view != null) view.OnHideView();
        if (GuiHelper.GetGeneralView(UINameConstants.UI_View_MainGame) is { IsHidden: false })
            GuiHelper.HideGeneralGUI(UINameConstants.UI_View_MainGame, instant, releaseTemplate);
        if (releaseTemplate) gameView = null;
    }

    void HideResultView()
    {
        if (GuiHelper.GetGeneralView(UINameConstants.UI_View_Result) is { IsHidden: false })
            GuiHelper.HideGeneralGUI(UINameConstants.UI_View_Result, false, false);
        resultView = null;
    }
}
