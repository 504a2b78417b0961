using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;

/// <summary>
/// The game flow: moves the app between the home screen and a level behind the darkening, picks the
/// level's record (looping through the designed levels once all are passed), hands the level to the
/// game view, starts it, and while it runs passes the frame loop's time to it. Owns the background
/// music of both screens and the retry count of the current level. Kept for the whole run.
/// </summary>
public partial class Game : Component
{
    public enum State
    {
        NONE = -1,
        PRELOAD = 0,
        MAIN_MENU = 1,
        LOAD_LEVEL = 2,
        RUNNING = 3,
        END_LEVEL = 4,
        RESULT = 5,
        HOME = 6,
    }

    public const int MIN_LEVEL_FOR_FPS_CHECKING = 5;
    public const string CLASS_PATH_TEMPLATE = "OnBoardData/Level{0}";
    public const string GAMEPLAY_STATE = "GAMEPLAY";
    public const string RETRY_COUNT_KEY = "RETRY_COUNT";
    public const string LevelScene = "MainGame";
    public const string HomeScene = "Home";

    State state = State.NONE;
    Base.Level? level;
    MainGameView? gameView;
    ResultView? resultView;
    HomeView? homeView;
    Home? home;
    bool isWin = true;
    int currentLevel = -1;
    bool force;
    bool isNoInternetCall;
    LevelsCollection? levelsCollection;
    bool isLoopLevel;
    bool isFirstLoad = true;
    bool isShowDownscaleWarning;
    int retryCount;

    /// <summary>Raised after each state change is written (before its work runs).</summary>
    public event Action<State>? StateChanged;

    // ---- flow operations ----

    public void Startup() => SetState(State.PRELOAD);

    public void GoHome() => SetState(State.HOME);

    /// <summary>The next level from the result view (only in RESULT), or forced from the home view's play.</summary>
    public void NextLevel(bool force)
    {
        if (state == State.RESULT || force) SetState(State.LOAD_LEVEL);
    }

    /// <summary>Loads the level again; an online attempt counts as a retry.</summary>
    public void RestartLevel()
    {
        HideGameView(instant: true, releaseTemplate: false);
        var gm = GameMaster.Instance;
        if (gm != null && gm.HasInternetConnection())
        {
            retryCount++;
            StoreRetryCount();
        }
        SetState(State.LOAD_LEVEL);
    }

    public void RestartLevelAndStopCountDown()
    {
        (level as Morvela3D.Level)?.StopCountDownAndResumeBGM();
        RestartLevel();
    }

    /// <summary>Ends the running level (the level's win, or a forced end); outside RUNNING nothing happens.</summary>
    public void EndLevel(bool isWin, bool force)
    {
        if (state != State.RUNNING) return;
        this.isWin = isWin;
        this.force = force;
        Log.Error("=====End Level: isWin? " + (isWin ? "True" : "False"));
        SetState(State.END_LEVEL);
        // the won level's displayed number, as its load asked for review info with
        if (isWin) InAppReview.Instance?.CheckShowReview(currentLevel + 1);
    }

    /// <summary>After a win: the retry count starts again and the profile moves to the next level.</summary>
    public void IncreaseLevel()
    {
        retryCount = 0;
        StoreRetryCount();
        var gm = GameMaster.Instance;
        if (gm == null) return;
        if (isLoopLevel) gm.IncreaseLoopLevel();
        else gm.IncreaseLevel();
        gm.SaveUserProfile();
        gm.LogLevelFinish();
    }

    public int GetRetryCount() => PlayerPrefs.GetInt(RETRY_COUNT_KEY, 0);

    void StoreRetryCount() => PlayerPrefs.SetInt(RETRY_COUNT_KEY, retryCount);

    public bool IsRunning() => state == State.RUNNING;
    public State GetState() => state;
    public bool IsWin() => isWin;
    public bool IsLoopLevel => isLoopLevel;
    public bool IsForced => force;

    /// <summary>The level object of the loaded level scene, while one is held.</summary>
    public Base.Level? Level => Alive(level) ? level : null;
    public MainGameView? GameView => Alive(gameView) ? gameView : null;
    public ResultView? ResultView => Alive(resultView) ? resultView : null;
    public HomeView? HomeView => Alive(homeView) ? homeView : null;
    public Home? Home => Alive(home) ? home : null;

    /// <summary>The profile's level index + loop level of the last level loaded.</summary>
    public int CurrentLevelLoaded => currentLevel;

    // ---- the views report themselves ----

    public void OnMainGameViewLoaded(MainGameView view) => gameView = view;
    public void OnResultGameViewLoaded(ResultView view) => resultView = view;
    public void OnHomeViewLoaded(HomeView view) => homeView = view;

    // ---- level content (the game view's pause) ----

    public void ShowLevelContent() => Level?.ShowContent();
    public void HideLevelContent() => Level?.HideContent();

    // ---- the no-internet popup ----

    public void TriggerNoInternet(Action? closeAction)
    {
        if (isNoInternetCall) return;
        var popup = Engine.UI.Popups.ShowPopup(UINameConstants.NoInternetPopup);
        if (popup == null)
        {
            closeAction?.Invoke();
            return;
        }
        isNoInternetCall = true;
        void OnHidden(Engine.UI.UIViewBase _)
        {
            popup.HideFinished -= OnHidden;
            isNoInternetCall = false;
            closeAction?.Invoke();
        }
        popup.HideFinished += OnHidden;
    }

    // ---- the frame loop ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fadeInTime > 0f) fadeInTime -= dt;
        if (state == State.RUNNING) Level?.UpdateLevel(dt);
    }

    protected override void FixedUpdate()
    {
        if (state == State.RUNNING) Level?.FixedUpateLevel(Time.FixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (state == State.RUNNING) Level?.LateUpdateLevel();
    }
}
