using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Services;
using Engine.UI;
using GeneralGame;

namespace Benchmarks;

/// <summary>
/// The whole game started headless in a folder of its own, up to its home screen with nothing over it,
/// for the benchmarks of the screens' own costs: a returning player at a level, today's gift claimed and
/// the week's event intro seen, every rank and tile stage seen, so the arrival opens nothing.
/// </summary>
sealed class BenchApp : IDisposable
{
    public HeadlessHost Host { get; }
    public Game Game { get; }
    readonly string _dataDir;

    public BenchApp(int level)
    {
        Log.EchoToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "tileheap-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        EnginePaths.DataDir = _dataDir;
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(_dataDir);
        Host = HeadlessHost.Start();
        CloudBackend.RemoteConfigFile = null;
        CloudBackend.Simulation = BackendSimulation.Default;
        PingService.Pinger = (_, _, _) => Task.FromResult<int?>(12);
        ButtonFeedback.Haptic = _ => { };
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);

        var start = SteppedWallClock.DefaultStart.DateTime;
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), new ProfileData
        {
            currentLevel = level, isOldUser = true, rankingId = RankingSystem.MaxRanks, unlockTilesMask = -1,
            currentGameEventWeek = GameEventCalendar.WeekOfYear(start),
            idGameEvent = GameEventCalendar.ParseEventByWeek(GameEventCalendar.DEFAULT_EVENT_BY_WEEK)![GameEventCalendar.GetWeekNumberOfMonth(start) - 1],
            showedGameEventIntro = true,
            claimedGift = true,
            todayTime = CommonUtils.ConverDoubleToString(TimerHandler.GetTimeInSeconds(WallTime.LocalNow.Date)),
        });
        GameScenes.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadSceneAsync(ShellScenes.Startup);
        if (!Host.RunUntil(() => GameObject.FindFirst<Game>() != null, 10)) throw new InvalidOperationException("no game flow");
        Game = GameObject.FindFirst<Game>()!;
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen);
        if (!Host.RunUntil(() => Game.HomeView is { IsInitialized: true } && loading is { IsHidden: true } && Game.IsRunning(), 60 * 30))
            throw new TimeoutException("the home screen did not come");
        // the offers that greet the arrival, closed as a player would
        if (!Host.RunUntil(() => CloseOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null && !Game.HomeView!.IsMoving, 900))
            throw new TimeoutException("the home screen stayed covered");
        Host.RunFrames(60);
    }

    static bool CloseOffers()
    {
        foreach (var name in new[] { UINameConstants.SpecialOfferPopup, UINameConstants.ExtraOffer, UINameConstants.NoAdsOffer })
        {
            for (int i = 0; i < 4 && Popups.RemoveFirstFromQueue(name); i++) { }
            foreach (var popup in Popups.OnScreen.Where(p => p.PopupName == name && !p.IsHiding).ToList()) popup.Hide(instant: true);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefs.ResetForTests();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
