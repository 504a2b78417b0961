/*
 * Runs the app's start-up on a headless host and checks what Boot records: its stages, their order
 * and their times. Services are replaced or delayed before the start, through static hooks,
 * settings or a SlowStore component, because start-up reads them as it goes. Further tests follow
 * the data id through its possible sources, the simulated connectivity ping, the new-day callback
 * and the leaderboard's change notices. Times are the host's frame time, so the limits can be
 * checked within a few hundredths of a second.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Services;
using Xunit;

namespace Tests.Flow;

/// <summary>A store that reports itself ready after a given frame time (never when negative).</summary>
public sealed class SlowStore : Component, IStoreService
{
    /// <summary>
    /// Static, so that a test can set it before the component exists. It keeps its value between
    /// tests, so a test that adds a SlowStore has to set it.
    /// </summary>
    public static float ReadyAfter;
    /// <summary>
    /// Counts from the component's first Update, not from Init, which matches delays measured from
    /// the beginning of start-up.
    /// </summary>
    float _elapsed;
    public bool InitCalled;

    public void Init() => InitCalled = true;
    /// <summary>
    /// Elapsed time alone is not enough: a store whose Init was not called stays unready. With
    /// ReadyAfter at 0 it is ready as soon as Init has run.
    /// </summary>
    public bool IsInitialized => ReadyAfter >= 0 && InitCalled && _elapsed >= ReadyAfter;
    protected internal override void Update() => _elapsed += Time.DeltaTime;
}

public class BootTests : FlowTest
{
    /// <summary>
    /// The sign is what counts: each kind of wait turns a negative delay into its own form of not
    /// answering.
    /// </summary>
    const int Never = -1;

    /// <summary>
    /// Starts the app and returns its Boot. The object is picked up in the beforeStart callback,
    /// when the scene's objects exist but no stage has run, so "before" can still change them or
    /// subscribe to them.
    /// </summary>
    Boot Run(Action? arrange = null, Action? before = null)
    {
        var boot = (Boot?)null;
        StartApp(beforeStart: () => { boot = GameObject.FindFirst<Boot>(); before?.Invoke(); }, arrangeServices: arrange);
        return boot!;
    }

    /// <summary>
    /// Matches by prefix because a stage name may carry an ending such as "(offline)". A stage that
    /// is missing makes First throw, which fails the test; Has is for asking whether one is there.
    /// </summary>
    static float At(Boot boot, string stage) => boot.stages.First(s => s.Name.StartsWith(stage, StringComparison.Ordinal)).Time;

    static bool Has(Boot boot, string stage) => boot.stages.Any(s => s.Name.StartsWith(stage, StringComparison.Ordinal));

    [Fact]
    public void Start_up_runs_its_stages_in_order_and_hides_the_loading_screen_once_the_game_runs()
    {
        StoreProfile(3);
        // A stored 1 that start-up has to set back to 0, as checked near the end.
        PlayerPrefs.SetInt(Boot.CachePurchasedSOffer, 1);
        bool runningWhenHidden = false;
        var boot = Run(before: () =>
        {
            var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
            // The state is taken at the moment the hiding starts; looking after Run returns could
            // not tell which came first.
            loading.HideStarted += _ => runningWhenHidden = GameObject.FindFirst<Game>()!.IsRunning();
        });
        // The outcomes of the waits are left out, as their place depends on when each service
        // answers; what remains is the fixed sequence.
        var order = boot.stages.Select(s => s.Name).Where(n => !n.Contains("ready") && !n.Contains("timed out")).ToList();
        Assert.Equal(new[]
        {
            "load_dependencies_start", "GameMaster.Initialize", "LoadingScreen", "Localization.Init", "start services",
            "wait connectivity", "wait backend", "wait player data", "wait store",
            "CheckAutoQuality", "LoadingAdData", "unlock levels", "ad and purchase hooks", "timers", "remote config",
            "Localization.Init again", "feature systems",
            "CheckNewUser", "milestone tracking", "LeaderboardManager.Init", "Game.Startup", "hide LoadingScreen",
        }, order);
        Assert.True(runningWhenHidden);
        // the bar runs to its end as the screen fades, however early start-up finished
        Host.Step();
        var bar = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!.GetComponent<UIBehaviorBase>()!.GetControllerScriptInGui<LoadingManager>()!;
        Assert.True(bar.Percent >= 1f);
        // The default of 1 makes a missing key fail, so the 0 must really have been written.
        Assert.Equal(0, PlayerPrefs.GetInt(Boot.CachePurchasedSOffer, 1));
        Assert.True(LeaderboardManager.Instance.IsInitialized);
        Assert.True(Log.Contains("======[CRV]done init and have fetched online data? True"));
        Assert.True(Log.Contains("=====[CRV]====Loading Firebase Timer:"));
    }

    [Fact]
    public void Without_the_game_flow_the_loading_screen_hides_right_after_the_systems_start()
    {
        // Looks Boot up again because Run has not returned it yet when this callback runs.
        var boot = Run(before: () => GameObject.FindFirst<Boot>()!.mainGame = null);
        Assert.False(Has(boot, "Game.Startup"));
        // The same recorded time means that both stages fall in one frame, with no wait between
        // them.
        Assert.Equal(At(boot, "LeaderboardManager.Init"), At(boot, "hide LoadingScreen"));
        Assert.Equal(Game.State.NONE, GameObject.FindFirst<Game>()!.GetState());
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        Assert.True(loading.IsHiding || loading.IsHidden);
    }

    [Fact]
    public void Remote_values_reach_the_settings_in_start_up()
    {
        var file = Path.Combine(DataDir, "remote.json");
        File.WriteAllText(file, "{\"CheatPass\": \"opensesame\", \"ABGroup\": \"B\", \"DailyGiftLevel\": 9, \"ReviveRatio\": 0.75, \"MaxObjects\": 31}");
        // Has to be set before Run, as the values are fetched and applied during start-up.
        CloudBackend.RemoteConfigFile = file;
        Run();
        var gm = GameMaster.Instance!;
        Assert.True(gm.IsCheatPass("opensesame"));
        Assert.Equal("B", gm.ABGroup);
        Assert.Equal(9, gm.DailyRewardLevel);
        Assert.Equal(0.75f, gm.ReviveRatio, 3);
        Assert.Equal(30, gm.MaxObjects); // rounded down to a multiple of 3
    }

    /// <summary>
    /// The rows lie on both sides of each limit. The store may take 3 s, so 2850 ms is in time and
    /// 3150 ms is too late. Offline, 2 s of connectivity wait and 1.5 s for the backend add up to
    /// 3.5 s, with 3400 ms and 3700 ms around it.
    /// </summary>
    public static TheoryData<string, int, bool> Waits => new()
    {
        // the wait, when its stand-in answers (ms of frame time after start-up began; never), whether it times out
        { "connectivity", 0, false }, { "connectivity", 1900, false }, { "connectivity", 2150, true }, { "connectivity", Never, true },
        { "backend", 0, false }, { "backend", 1900, false }, { "backend", 2300, true }, { "backend", Never, true },
        // offline the connectivity wait runs to its limit first (no network: the check pauses before pinging)
        { "backend offline", 0, false }, { "backend offline", 3400, false }, { "backend offline", 3700, true }, { "backend offline", Never, true },
        { "player data", 0, false }, { "player data", 2850, false }, { "player data", 3300, true }, { "player data", Never, true },
        { "store", 0, false }, { "store", 2850, false }, { "store", 3150, true }, { "store", Never, true },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_ends_when_its_service_answers_or_at_its_limit_and_start_up_goes_on(string wait, int answersAfterMs, bool timesOut)
    {
        // Boot uses the same stage name online and offline, so the suffix serves just to pick the
        // limit and the setup.
        string stage = wait.Replace(" offline", "");
        float limit = wait switch
        {
            "connectivity" => 2f,
            "backend" => 2f,
            "backend offline" => 1.5f,
            _ => 3f,
        };
        var step = answersAfterMs < 0 ? BackendStepSetting.Never : new BackendStepSetting { DelayMs = answersAfterMs };
        switch (wait)
        {
            case "connectivity":
                // A task that is never completed stands for a ping without any answer, not even a
                // failure.
                PingService.Pinger = answersAfterMs < 0
                    ? (_, _, _) => new TaskCompletionSource<int?>().Task
                    : PingService.AnsweringAfter(answersAfterMs);
                break;
            case "backend":
                CloudBackend.Simulation = BackendSimulation.Default with { Initialization = step };
                break;
            case "backend offline":
                PingAnswers = false;
                AppInfo.IsInternetReachable = () => false;
                // Answers at once with null, meaning no reply, unlike the hanging ping of the
                // connectivity case.
                PingService.Pinger = (_, _, _) => Task.FromResult<int?>(null);
                CloudBackend.Simulation = BackendSimulation.Default with { Initialization = step };
                break;
            case "player data":
                // The delay can't carry the negative value, so it is raised to 0 and IdAbsent says
                // that no id will come.
                AttributionService.Settings = new AttributionSettings { IdDelayMs = Math.Max(0, answersAfterMs), IdAbsent = answersAfterMs < 0 };
                break;
            case "store":
                SlowStore.ReadyAfter = answersAfterMs < 0 ? -1f : answersAfterMs / 1000f;
                break;
        }
        // The store is built while services are arranged and kept across scene loads, or it would
        // be gone before the store wait is reached.
        var boot = Run(wait == "store" ? () => { var s = new GameObject("Store"); GameObject.DontDestroyOnLoad(s); s.AddComponent<SlowStore>(); } : null);

        float begun = At(boot, "wait " + stage);
        float ended = At(boot, stage + (timesOut ? " timed out" : " ready"));
        Assert.False(Has(boot, stage + (timesOut ? " ready" : " timed out")));
        // A timeout is measured from the start of its wait. An answer is measured from the start
        // of start-up: if it came before the wait began, the wait should end at once, otherwise
        // soon after the answer, with 0.2 s of slack in both cases.
        if (timesOut) Assert.InRange(ended - begun, limit - 0.02f, limit + 0.05f);
        else Assert.InRange(ended, 0f, Math.Max(begun, answersAfterMs / 1000f) + 0.2f);
        Assert.True(Has(boot, "hide LoadingScreen"), "start-up always goes on");
        // The trailing space selects "backend ready" or "backend timed out", whose ending tells
        // that the offline limit was used.
        if (wait == "backend offline") Assert.EndsWith("(offline)", boot.stages.First(x => x.Name.StartsWith("backend ", StringComparison.Ordinal)).Name);
        if (timesOut)
            Assert.True(Log.Contains(stage switch
            {
                "connectivity" => "Timeout from init Internet Connection",
                "backend" => "Timeout from init FireBase",
                "store" => "Timeout from init IAP",
                _ => "Timeout from fetching the player's data",
            }));
    }
}

/// <summary>
/// Follows where the player's data id comes from. In order of rank that is the id linked to a
/// signed-in account, the stored id, the attribution id and the backend user's id, with one fetch
/// of online data per start.
/// </summary>
public class BootDataIdTests : FlowTest
{
    /// <summary>
    /// Counts fetches by their log line, so the log has to be cleared when a test looks at a second
    /// start alone.
    /// </summary>
    static int Fetches() => Log.Count("========Call Fetching ID: ");

    /// <summary>
    /// For completed tasks: GetResult would block on an open one, and no frame could then run to
    /// finish it. A failed task throws its own exception here, not an AggregateException.
    /// </summary>
    static T Answer<T>(Task<T> done) => done.GetAwaiter().GetResult();

    /// <summary>The player picks "a new account" in the sign-in's chooser.</summary>
    sealed class NewAccount : IAccountChooser
    {
        public Task<AccountChoice> Choose(string provider, IReadOnlyList<SignInAccount> accounts, CancellationToken cancel) =>
            Task.FromResult(AccountChoice.New);
    }

    public static TheoryData<string> Sources => new() { "stored", "attribution", "empty" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_data_id_comes_from_the_stored_id_else_the_attribution_id_else_the_backend_user_with_one_fetch(string source)
    {
        // Must be stored before StartApp, which reads it. The "attribution" case needs no setup,
        // being what happens with no stored id and a normal service.
        if (source == "stored") PlayerPrefs.SetString(GameMaster.UserDataID, "storedid0001");
        if (source == "empty") AttributionService.Settings = new AttributionSettings { IdEmpty = true };
        var boot = (Boot?)null;
        StartApp(beforeStart: () => boot = GameObject.FindFirst<Boot>());
        var gm = GameMaster.Instance!;
        // Worked out after the start, because the attribution and backend ids don't exist before
        // it.
        var expected = source switch
        {
            "stored" => "storedid0001",
            "attribution" => AdjustHelper.Instance!.GetAdid(),
            _ => FirebaseManager.Instance!.GetUserID(),
        };
        // Keeps the comparisons below from passing with two empty ids.
        Assert.False(string.IsNullOrEmpty(expected));
        Assert.Equal(expected, gm.DataID);
        Assert.Equal(expected, PlayerPrefs.GetString(GameMaster.UserDataID));
        Assert.Equal(1, Fetches());
        Assert.True(boot!.IsFetchingOnlineData);
        // The user id doesn't follow the data id: with "stored" the data id is storedid0001 while
        // the user id is still the attribution id.
        Assert.True(GameOnlineData.Instance!.IsFetchedData());
        // the user id is the attribution id, or the backend's when attribution has none
        Assert.Equal(source == "empty" ? FirebaseManager.Instance!.GetUserID() : AdjustHelper.Instance!.GetAdid(), gm.UserID);
        var nulls = global::Platform.Services.AnalyticsService.ReadFile().Count(r => r.IsEvent && r.Name == "adjust_id_null");
        Assert.Equal(source == "empty" ? 1 : 0, nulls);
    }

    [Fact]
    public void A_signed_in_players_linked_data_id_wins_over_the_stored_one()
    {
        StartApp();
        var auth = Corvane.Auth.CorvaneAuthen.Instance!;
        SignInAccounts.Chooser = new NewAccount();
        var signIn = auth.SignInWithGoogle();
        Assert.True(Host.RunUntil(() => signIn.IsCompleted, 300));
        var user = Answer(signIn)!;
        // Links the account to an id that differs from the stored one set below, so the result
        // shows which of the two won.
        auth.LinkedDataIDWithUserID("linkeddata01", user.UserId);
        Host.CloseApp();
        Host.RunFrames(5);
        Host.Dispose();

        // Continues from the first host's clock on the same install, which lets the sign-in carry
        // over.
        var second = HeadlessHost.Start(clockStart: Host.WallClock.UtcNow);
        try
        {
            AppInfo.IsInternetReachable = () => true;
            PingService.Pinger = (_, _, _) => Task.FromResult<int?>(12);
            PlayerPrefs.SetString(GameMaster.UserDataID, "storedid0001");
            // The first start has logged a fetch already; without clearing, the count below would
            // include it.
            Log.ClearMemory();
            StartApp(second);
            Assert.True(Corvane.Auth.CorvaneAuthen.Instance!.IsGoogleLoggedIn());
            Assert.True(second.RunUntil(() => GameMaster.Instance!.DataID == "linkeddata01", 300));
            // Taking the linked id must not cost a second fetch after one for the stored id.
            Assert.Equal(1, Fetches());
        }
        finally { second.Dispose(); }
    }
}

/// <summary>
/// Checks the ping built from the backend settings' JSON on its own, without starting the app.
/// </summary>
public class ConnectivitySettingTests : EngineTest
{
    /// <summary>
    /// In doneAfterMs null marks a ping that is still open when the test looks, and a number one
    /// that has completed by then. The failing row gives 3000 because a failure shows up as the
    /// ping's own timeout.
    /// </summary>
    [Theory]
    [InlineData("{}", null, false)]                                   // unset: the host's own ping
    [InlineData("{\"connectivity\": {\"delayMs\": 0}}", 0, true)]
    [InlineData("{\"connectivity\": {\"delayMs\": 250}}", 250, true)]
    [InlineData("{\"connectivity\": {\"fail\": true}}", 3000, false)] // no answer: the ping times out
    [InlineData("{\"connectivity\": {\"delayMs\": -1}}", null, true)]  // never answers
    public void The_backend_settings_can_make_the_connectivity_ping_answer_fail_or_hang(string json, int? doneAfterMs, bool answers)
    {
        var pinger = global::Platform.Services.BackendSimulation.Parse(json).ConnectivityPinger();
        if (json == "{}")
        {
            Assert.Null(pinger);
            return;
        }
        var ping = pinger!("8.8.8.8", 3000, CancellationToken.None);
        // Runs past the 3000 ms timeout, so a failed ping has completed by now and can be told
        // from one that hangs.
        Host.RunSeconds(4f);
        if (doneAfterMs == null)
        {
            Assert.False(ping.IsCompleted);
            return;
        }
        Assert.True(ping.IsCompleted);
        Assert.Equal(answers, RoundTrip(ping).HasValue);
    }

    /// <summary>
    /// Called after IsCompleted has been checked, so reading the result can't block.
    /// </summary>
    static int? RoundTrip(Task<int?> ping) => ping.GetAwaiter().GetResult();
}

public class NewDayAndLeaderboardTests : EngineTest
{
    [Theory]
    [InlineData(true, 0)]   // a new day: the full allowance, the special bundle may be bought again
    [InlineData(false, 1)]  // the same day: what was stored, the mark kept
    public void The_new_day_callback_resets_todays_allowance_and_the_bundle_mark_only_on_a_new_day(bool isNewDay, int purchasedMark)
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        // before the callback the day's whole allowance is there
        Assert.Equal(10, gm.RWAvailable);
        // Stores 2 of the day's allowance and a set bundle mark, so that resetting and keeping
        // give different results.
        PlayerPrefs.SetInt(GameMaster.RW_AVAILABLE, 2);
        PlayerPrefs.SetInt(Boot.PurchasedSOffer, 1);
        Boot.OnNewDay(isNewDay);
        Assert.Equal(isNewDay ? gm.MaxRWAvailable : 2, gm.RWAvailable);
        // The default of -1 differs from both expected marks, so a deleted key fails in either
        // case.
        Assert.Equal(purchasedMark, PlayerPrefs.GetInt(Boot.PurchasedSOffer, -1));
    }

    [Fact]
    public void The_leaderboard_follows_the_rows_name_avatar_levels_and_data_id_once_initialised()
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        var profile = gm.GetUserProfile();
        int changes = 0;
        var board = LeaderboardManager.Instance;
        // Subscribed before Init, so the 0 below shows that the board itself is not following the
        // profile yet.
        board.RowChanged += () => changes++;
        profile.UserName = "before init";
        Assert.Equal(0, changes);

        board.Init();
        board.Init(); // once only: a second call adds no second subscription
        profile.UserName = "Ada";
        profile.UserAvatar = 3;
        profile.CurrentLevel = 12;
        profile.CurrentLoopLevel = 1;
        gm.SetDataID("dataid000042");
        // One notice for each of the five changes: name, avatar, level, loop level and data id. A
        // doubled subscription from the second Init would raise the count above 5.
        Assert.Equal(5, changes);
    }
}
