using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using GeneralGame;
using Morvela3D;

/// <summary>
/// Brings the app up: starts every service in a fixed order, waits (each wait bounded in frame time,
/// a time-out logged and passed) for the network, the backend, the player's data and the store, copies
/// the remote values into the game, starts the feature systems and hands over to the game flow, hiding
/// the loading screen once the first screen runs. Nothing here blocks the frame loop.
/// </summary>
public partial class Boot : Component
{
    public const int ConnectivityTimeoutMs = 2000;
    public const int BackendTimeoutMs = 2000;
    public const int BackendOfflineTimeoutMs = 1500;
    public const int PlayerDataTimeoutMs = 3000;
    public const int StoreTimeoutMs = 3000;

    public const string PurchasedSOffer = "PurchasedSOffer";
    public const string CachePurchasedSOffer = "CachePurchasedSOffer";

    /// <summary>The game flow (set by the scene).</summary>
    public Game? mainGame;
    bool isFetchingOnlineData;
    bool isDone;

    /// <summary>True once the sequence has hidden the loading screen.</summary>
    public bool IsDone => isDone;

    /// <summary>A cloud fetch has been started this run.</summary>
    public bool IsFetchingOnlineData => isFetchingOnlineData;

    /// <summary>The stages in the order they ran, with the frame time each began at (for the log and the tests).</summary>
    public readonly List<(string Name, float Time)> stages = new();

    protected override void Awake() => Runtime.Require.TargetFrameRate = 60;

    protected override void Start() => Run().Forget("[Boot]");

    void Stage(string name)
    {
        stages.Add((name, Time.TimeSinceStart));
        Log.Info("[Boot] " + name);
    }

    async Task Run()
    {
        Stage("load_dependencies_start");
        AnalyticsHelper.LogEventLoadDependencyStart();

        var gm = GameMaster.Instance;
        Stage("GameMaster.Initialize");
        gm?.Initialize();

        Stage("LoadingScreen");
        ShowLoadingScreen();

        if (Localization.Instance is { } texts)
        {
            Stage("Localization.Init");
            texts.Init();
        }

        Stage("start services");
        GameObject.FindFirst<IAdService>()?.Init();
        AdjustHelper.Instance?.Init();
        FirebaseManager.Instance?.Init();
        GameObject.FindFirst<IStoreService>()?.Init();

        await WaitConnectivity();
        await WaitBackend();
        await Task.WhenAll(WaitPlayerData(), WaitStore());
        await OnDoneLoadingDependencies();
    }

    // ---- the waits ----

    /// <summary>
    /// Waits, polling once per frame, until <paramref name="done"/> holds or <paramref name="timeoutMs"/>
    /// of frame time have passed; a time-out is logged with <paramref name="timeoutLine"/>. True when it held.
    /// </summary>
    public static async Task<bool> BoundedWait(Func<bool> done, int timeoutMs, string timeoutLine)
    {
        using var timeout = Tasks.CancelAfter(timeoutMs);
        if (await Tasks.SuppressCancellation(Tasks.WaitUntil(done, timeout.Token))) return true;
        Log.Warning(timeoutLine);
        return false;
    }

    async Task WaitConnectivity()
    {
        Stage("wait connectivity");
        var gm = GameMaster.Instance;
        if (gm == null) return;
        gm.StartCheckConnection();
        bool ok = await BoundedWait(() => !gm.IsCheckingInternetConnection(), ConnectivityTimeoutMs, "Timeout from init Internet Connection");
        Stage(ok ? "connectivity ready (" + (gm.HasInternetConnection() ? "online" : "offline") + ")" : "connectivity timed out");
    }

    async Task WaitBackend()
    {
        Stage("wait backend");
        var backend = FirebaseManager.Instance;
        double startedAt = Time.RealtimeSinceStartupAsDouble;
        bool online = GameMaster.Instance?.HasInternetConnection() ?? AppInfo.IsInternetReachable();
        bool ok = backend == null
            || (online
                ? await BoundedWait(backend.CheckFirebaseInit, BackendTimeoutMs, "Timeout from init FireBase")
                : await BoundedWait(() => backend.IsDoneCheckDependencies, BackendOfflineTimeoutMs, "Timeout from init FireBase"));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "=====[CRV]====Loading Firebase Timer: {0}", Time.RealtimeSinceStartupAsDouble - startedAt));
        Stage("backend " + (ok ? "ready" : "timed out") + (online ? "" : " (offline)"));
    }

    async Task WaitPlayerData()
    {
        Stage("wait player data");
        var gm = GameMaster.Instance;
        if (gm == null) return;
        var stored = gm.DataID;
        if (!string.IsNullOrEmpty(stored)) FetchingOnlineData(stored).Forget("[Boot] cloud fetch");

        var attribution = AdjustHelper.Instance;
        // without an attribution service the id is empty, so the backend's user id stands in at once
        if (attribution != null) attribution.TryGetAdjustID(OnAdjustIDReturn);
        else OnAdjustIDReturn("");

        bool ok = await BoundedWait(() => !string.IsNullOrEmpty(gm.UserID) && IsFetchedData(),
            PlayerDataTimeoutMs, "Timeout from fetching the player's data");
        Stage("player data " + (ok ? "ready" : "timed out"));
    }

    /// <summary>With no cloud copy in the game there is nothing to fetch: it counts as fetched.</summary>
    static bool IsFetchedData() => GameOnlineData.Instance is not { } online || online.IsFetchedData();

    async Task WaitStore()
    {
        Stage("wait store");
        var store = GameObject.FindFirst<IStoreService>();
        if (store == null)
        {
            Stage("store ready (none)");
            return;
        }
        bool ok = await BoundedWait(() => store.IsInitialized, StoreTimeoutMs, "Timeout from init IAP");
        Stage("store " + (ok ? "ready" : "timed out"));
    }

    // ---- the player's ids ----

    /// <summary>The attribution id arrived: it becomes the user id (the backend's id when empty) and, on a first run, the data id.</summary>
    public void OnAdjustIDReturn(string? adjustID)
    {
        var id = AttributionIdentity.OnAdjustIDReturn(adjustID);
        if (!isFetchingOnlineData) FetchingOnlineData(id).Forget("[Boot] cloud fetch");
    }

    /// <summary>Starts the one cloud fetch of the run: a signed-in account's linked data id wins over the given id.</summary>
    public async Task FetchingOnlineData(string userID)
    {
        isFetchingOnlineData = true;
        Log.Info("========Call Fetching ID: " + CloudPaths.Short(userID));
        string? dataID = null;
        var accounts = Corvane.Auth.CorvaneAuthen.Instance;
        if (accounts != null && (accounts.IsGoogleLoggedIn() || accounts.IsFacebookLoggedIn()))
            dataID = await accounts.GetLinkedDataID();
        if (string.IsNullOrEmpty(dataID)) dataID = userID;
        if (string.IsNullOrEmpty(dataID))
        {
            Log.Warning("========User ID empty???? " + CloudPaths.Short(userID));
            return;
        }
        var gm = GameMaster.Instance;
        gm?.SetDataID(dataID);
        Log.Info("========Fetching online ID: " + CloudPaths.Short(dataID));
        if (gm != null) GameOnlineData.Instance?.FetchOnlineData(dataID, gm.GetUserProfile());
    }

    // ---- the second half ----

    async Task OnDoneLoadingDependencies()
    {
        var gm = GameMaster.Instance;
        var remote = FirebaseManager.Instance;

        Stage("CheckAutoQuality");
        gm?.CheckAutoQuality();
        Stage("LoadingAdData");
        gm?.LoadingAdData();
        Stage("unlock levels");
        if (gm != null)
        {
            gm.LeaderBoardGetRemoteConfigValue();
            gm.LoadingLevelUnlockDailyTasks();
            gm.LoadingLevelUnlockGameEvent();
            gm.LoadingLevelUnlockEndlessReward();
        }
        Stage("ad and purchase hooks");
        gm?.RegisterAdsEvents();
        gm?.RegisterIAPEvents();

        Stage("timers");
        PlayerPrefs.SetInt(CachePurchasedSOffer, 0);
        TimerHandler.Instance?.Initialize(OnNewDay);

        Stage("remote config");
        if (gm != null && remote != null) gm.ReadRemoteSettings(remote);

        if (Localization.Instance is { } texts)
        {
            Stage("Localization.Init again");
            texts.Init();
        }

        Stage("feature systems");
        StartFeatureSystems();

        Stage("CheckNewUser");
        gm?.CheckNewUser().Forget("[Boot] new-user check");

        Stage("milestone tracking");
        var tracking = TrackingHistoryHelper.Instance;
        tracking.Init();
        tracking.TrackUserLogin();
        Stage("LeaderboardManager.Init");
        LeaderboardManager.Instance.Init();

        Log.Info("======[CRV]done init and have fetched online data? " + (IsFetchedData() ? "True" : "False"));

        if (Alive(mainGame))
        {
            Stage("Game.Startup");
            mainGame!.Startup();
            while (Alive(mainGame) && !mainGame!.IsRunning()) await Tasks.WaitForEndOfFrame();
        }

        Stage("hide LoadingScreen");
        FillLoadingBar();
        GuiHelper.HideGeneralGUI(UINameConstants.UI_View_LoadingScreen, false, false);
        isDone = true;
        StartupTimer.MarkHomeShown();
    }

    /// <summary>Each feature system present in the scene starts, unawaited: its tables load in the background.</summary>
    static void StartFeatureSystems()
    {
        BoostersConfig.Instance?.Initialize().Forget("[Boot] booster catalogue");
        Morvela3D.StarChestSystem.Instance?.Initialize().Forget("[Boot] star chests");
        CollectionSystem.Instance?.Initialize().Forget("[Boot] collections");
        DailyTaskSystem.Instance?.Initialize().Forget("[Boot] daily tasks");
        UnlockTilesSystem.Instance?.Initialize().Forget("[Boot] tile unlocks");
        Morvela3D.PackagesHandler.Instance?.Initialize().Forget("[Boot] shop packages");
        GameEventSystem.Instance?.Initialize().Forget("[Boot] weekly event");
        PiggyBankSystem.Instance?.Initialize().Forget("[Boot] piggy bank");
        RankingSystem.Instance?.Initialize().Forget("[Boot] rank ladder");
    }

    /// <summary>Called by the timer service after every new-day test with its result.</summary>
    public static void OnNewDay(bool isNewDay)
    {
        GameMaster.Instance?.InitRWAvailable(isNewDay);
        if (!isNewDay) return;
        DailyGiftSystem.Instance?.TriggerNewDay();
        DailyTaskSystem.Instance?.TriggerNewDay();
        PlayerPrefs.SetInt(PurchasedSOffer, 0);
        SpecialOfferHandler.Instance?.TriggerNewday();
    }

    void ShowLoadingScreen()
    {
        var name = UINameConstants.UI_View_LoadingScreen;
        GuiHelper.ShowGeneralGUI(name, false, null);
        var behaviour = GuiHelper.GetGeneralView(name)?.GetComponent<UIBehaviorBase>();
        if (behaviour == null) return;
        // the bar runs on its own while start-up goes on; nothing waits for it
        StartBar(behaviour).Forget("[Boot] loading bar");
    }

    /// <summary>The bar runs to its end while the screen fades: the player sees the loading finish.</summary>
    static void FillLoadingBar()
    {
        var behaviour = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)?.GetComponent<UIBehaviorBase>();
        var loading = behaviour?.GetControllerScriptInGui<LoadingManager>();
        if (loading != null && loading.StartLoading) loading.totalLoadDuration = Math.Min(loading.totalLoadDuration, Math.Max(loading.Elapsed, 0.01f));
    }

    static async Task StartBar(UIBehaviorBase behaviour)
    {
        await Tasks.WaitUntil(() => behaviour.IsGuiPrefabCreated() || !behaviour.IsAlive);
        var loading = behaviour.GetControllerScriptInGui<LoadingManager>();
        if (loading != null) loading.StartLoading = true;
    }
}
