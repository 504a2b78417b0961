using Corvane.GameFramework;
using Engine.UI;
using Engine;
using Platform.Services;
using GeneralGame;

namespace Tests.Flow;

/// <summary>A level that writes down what the game flow asks of it.</summary>
public sealed class RecordingLevel : Base.LevelGeneric<RecordingLevel, Base.LevelItem>
{
    public readonly List<string> Calls = new();
    public LevelsData? Record;
    public bool Loaded = true;
    public int Updates, FixedUpdates, LateUpdates;
    public Game? Game => game;

    public override bool IsLoaded => Loaded;
    public override void SetData(object[] data)
    {
        Calls.Add("SetData");
        Record = data.Length > 0 ? data[0] as LevelsData : null;
    }
    public override void BeginLevel() { Calls.Add("BeginLevel"); base.BeginLevel(); }
    public override void StartGame() => Calls.Add("StartGame");
    public override void UpdateLevel(float dt) { Updates++; base.UpdateLevel(dt); }
    public override void FixedUpateLevel(float dt) => FixedUpdates++;
    public override void LateUpdateLevel() => LateUpdates++;
    public override void EndLevel() => Calls.Add("EndLevel");
}

/// <summary>
/// Starts the whole app in the headless host (its real scenes, start-up and flow) with the ping
/// answering at once, a stored profile at the given level, and a level scene holding a
/// <see cref="RecordingLevel"/>.
/// </summary>
public abstract class FlowTest : EngineTest
{
    readonly Func<bool> _platformReachable = AppInfo.IsInternetReachable;
    protected bool PingAnswers = true;

    protected FlowTest()
    {
        CloudBackend.RemoteConfigFile = null;
        CloudBackend.Simulation = BackendSimulation.Default;
        AppInfo.IsInternetReachable = () => true;
        PingService.Pinger = (_, _, _) => Task.FromResult<int?>(PingAnswers ? 12 : null);
        ButtonFeedback.Haptic = _ => { };
    }

    SynchronizationContext? _testContext;
    bool _contextTaken;

    public override void Dispose()
    {
        AppInfo.IsInternetReachable = _platformReachable;
        if (_contextTaken) SynchronizationContext.SetSynchronizationContext(_testContext);
        base.Dispose();
    }

    /// <summary>
    /// Flow calls made straight from the test resume on the frame loop, as the game's own calls do; the
    /// test framework's context would otherwise wait at the end of the test for loads no frame finishes.
    /// The test's own context comes back when it ends.
    /// </summary>
    protected void ResumeOnFrameLoop(HeadlessHost host)
    {
        if (!_contextTaken) _testContext = SynchronizationContext.Current;
        _contextTaken = true;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.SyncContext);
    }

    /// <summary>
    /// A returning player's profile at a level; the week's event intro seen, today seen and its daily gift
    /// claimed, every rank-up and tile-set stage seen, so the home screen's arrival opens nothing over what
    /// a test looks at (tests of those store their own profile).
    /// </summary>
    protected static void StoreProfile(int level, int loopLevel = 0)
    {
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData
        {
            currentLevel = level, curloopLevel = loopLevel, isOldUser = true, rankingId = RankingSystem.MaxRanks, unlockTilesMask = -1,
        })));
    }

    /// <summary>
    /// A profile already in the weekly event of the headless clock's first week, its intro seen: from the
    /// event's unlock level the home arrival would otherwise queue the intro, and a test of another screen
    /// would find it in the way.
    /// </summary>
    public static ProfileData WithEventIntroSeen(ProfileData p)
    {
        var start = SteppedWallClock.DefaultStart.DateTime;
        p.currentGameEventWeek = GameEventCalendar.WeekOfYear(start);
        p.idGameEvent = GameEventCalendar.ParseEventByWeek(GameEventCalendar.DEFAULT_EVENT_BY_WEEK)![GameEventCalendar.GetWeekNumberOfMonth(start) - 1];
        p.showedGameEventIntro = true;
        return p;
    }

    /// <summary>A profile that has seen today and claimed its daily gift: the home arrival opens no calendar.</summary>
    public static ProfileData WithGiftClaimedToday(ProfileData p)
    {
        p.claimedGift = true;
        p.todayTime = TodayStamp();
        return p;
    }

    /// <summary>
    /// Closes the offers that greet a player arriving home (the special, extra and no-ads offers) as a
    /// player would; true once none is showing or waiting. For tests about what comes after arriving.
    /// </summary>
    public static bool DismissOffers()
    {
        foreach (var name in new[] { UINameConstants.SpecialOfferPopup, UINameConstants.ExtraOffer, UINameConstants.NoAdsOffer })
        {
            for (int i = 0; i < 4 && Popups.RemoveFirstFromQueue(name); i++) { }
            foreach (var popup in Popups.OnScreen.Where(p => p.PopupName == name && !p.IsHiding).ToList()) popup.Hide(instant: true);
        }
        return true;
    }

    /// <summary>Today's local midnight as the timer service stores it.</summary>
    public static string TodayStamp() => CommonUtils.ConverDoubleToString(TimerHandler.GetTimeInSeconds(global::Engine.WallTime.LocalNow.Date));

    /// <summary>The app up to the end of start-up; the flow's states are written down from the start.</summary>
    protected Game StartApp(List<Game.State>? states = null, bool recordingLevel = true, Action? beforeStart = null, Action? arrangeServices = null) =>
        StartApp(Host, states, recordingLevel, beforeStart, arrangeServices);

    protected Game StartApp(HeadlessHost host, List<Game.State>? states = null, bool recordingLevel = true, Action? beforeStart = null, Action? arrangeServices = null)
    {
        ResumeOnFrameLoop(host);
        Input.SetScreenSize(new System.Numerics.Vector2(540, 960));
        GameScenes.Register(host.Runtime);
        if (recordingLevel)
            host.Runtime.Scenes.Register(Game.LevelScene, _ => new GameObject("Level").AddComponent<RecordingLevel>());
        arrangeServices?.Invoke();
        host.Runtime.Scenes.LoadSceneAsync(ShellScenes.Startup);
        if (!host.RunUntil(() => GameObject.FindFirst<Game>() != null, 10)) throw new InvalidOperationException("no game flow");
        var game = GameObject.FindFirst<Game>()!;
        if (states != null) game.StateChanged += states.Add;
        beforeStart?.Invoke();
        var boot = GameObject.FindFirst<Boot>()!;
        if (!host.RunUntil(() => boot.IsDone, 60 * 20)) throw new TimeoutException("start-up did not finish");
        return game;
    }

    /// <summary>
    /// Steps until the home screen is there for the player: its view built and the loading screen gone from
    /// over it, and whatever else the test waits for; false when that does not come within the frames.
    /// </summary>
    protected bool RunUntilHome(Game game, Func<bool>? also = null, int maxFrames = 900, HeadlessHost? host = null)
    {
        return (host ?? Host).RunUntil(() => game.HomeView is { IsInitialized: true }
            && Corvane.GameFramework.UI.GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen) is { IsHidden: true }
            && (also?.Invoke() ?? true), maxFrames);
    }

    protected RecordingLevel Level() => GameObject.FindFirst<RecordingLevel>()!;

    protected bool RunUntilState(Game game, Game.State state, int maxFrames = 600) => Host.RunUntil(() => game.GetState() == state, maxFrames);
}
