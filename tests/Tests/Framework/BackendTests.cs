/*
 * Checks the start of the cloud backend and the features that rest on it: remote configuration
 * reads, sign-in, event logging, push messages, crash reports and the new-version check. A test
 * first sets the scene, with SetRemote for the remote values and CloudBackend.Simulation for
 * delays and failures of single steps, and only then starts FirebaseManager through StartBackend
 * or Init. The steps answer while frames run, so tests step the host until a condition holds.
 * CheckFirebaseInit is true only once the dependency check, the sign-in and, where it is enabled,
 * the remote configuration are finished. Where a step is made to fail or hang, the test waits on
 * the parts that can still finish.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Xunit;

namespace Tests.Framework;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, since they change
/// static state such as CloudBackend.Simulation and depend on a user kept between runs.
/// </summary>
[Collection("PlayerPrefs")]
public class BackendTests : ServiceTest
{
    /// <summary>
    /// Numbers appear both as text and as JSON numbers because the reads must accept both. "Big" is
    /// 2^32 + 5, one step past what 32 bits can hold plus five, and "Huge" lies above the largest
    /// float, about 3.4e38.
    /// </summary>
    const string Remote = """
    {
      "Count": "12", "Big": "4294967301", "Word": "twelve", "Empty": "",
      "Ratio": 0.25, "Huge": "1e39", "NaN": "NaN",
      "On": "true", "Yes": "YES", "One": 1, "Maybe": "maybe",
      "Text": "hello", "Table": {"Items": [{"ID": 1}]}
    }
    """;

    /// <summary>
    /// Key, fallback, expected result. "Ratio" shows that a fraction is refused, not cut down to 0.
    /// "Big" has 7 as its fallback so that a truncated 5 could not pass for it.
    /// </summary>
    public static TheoryData<string, int, int> IntReads => new()
    {
        { "Count", 5, 12 },
        { "Empty", 5, 5 },
        { "Missing", 5, 5 },
        { "Word", 5, 5 },
        { "Ratio", 5, 5 },
        // beyond 32 bits: the fallback, not the low bits (which would read as 5)
        { "Big", 7, 7 },
    };

    [Theory]
    [MemberData(nameof(IntReads))]
    public void Int_reads_fall_back_on_empty_missing_and_unreadable_values(string key, int fallback, int expected)
    {
        SetRemote(Remote);
        var fm = StartBackend();
        Assert.Equal(expected, fm.GetIntValueRemoteConfig(key, fallback));
    }

    /// <summary>
    /// "Huge" and "NaN" can be parsed as floating-point text but give no finite float, so both must
    /// end in the fallback.
    /// </summary>
    [Theory]
    [InlineData("Ratio", 9f, 0.25f)]
    [InlineData("Count", 9f, 12f)]
    [InlineData("Word", 9f, 9f)]
    [InlineData("Huge", 9f, 9f)]
    [InlineData("NaN", 9f, 9f)]
    [InlineData("Missing", 9f, 9f)]
    public void Float_reads_fall_back_on_values_that_are_not_finite_numbers(string key, float fallback, float expected)
    {
        SetRemote(Remote);
        Assert.Equal(expected, StartBackend().GetFloatValueRemoteConfig(key, fallback));
    }

    /// <summary>
    /// "Maybe" comes with both fallbacks, which proves that an unreadable value yields the caller's
    /// choice and not a fixed true or false.
    /// </summary>
    [Theory]
    [InlineData("On", false, true)]
    [InlineData("Yes", false, true)]
    [InlineData("One", false, true)]
    [InlineData("Maybe", true, true)]
    [InlineData("Maybe", false, false)]
    [InlineData("Empty", true, true)]
    [InlineData("Missing", true, true)]
    public void Bool_reads_take_the_backend_forms_and_fall_back_otherwise(string key, bool fallback, bool expected)
    {
        SetRemote(Remote);
        Assert.Equal(expected, StartBackend().GetBoolValueRemoteConfig(key, fallback));
    }

    [Fact]
    public void String_reads_give_text_and_json_values_and_the_fallback_for_empty()
    {
        SetRemote(Remote);
        var fm = StartBackend();
        Assert.Equal("hello", fm.GetStringValueRemoteConfig("Text", "x"));
        Assert.Equal("12", fm.GetStringValueRemoteConfig("Count", "x"));
        // A JSON object comes back as its source text with the spacing kept, ready for the caller
        // to parse.
        Assert.Equal("""{"Items": [{"ID": 1}]}""", fm.GetStringValueRemoteConfig("Table", "x"));
        Assert.Equal("x", fm.GetStringValueRemoteConfig("Empty", "x"));
        var value = fm.Backend.RemoteConfig.GetValue("Text");
        Assert.True(value.HasValue);
        Assert.Equal(RemoteValueSource.Remote, value.Source);
        // The source tells a missing key from a fetched one, which a fallback value alone could
        // not.
        Assert.Equal(RemoteValueSource.Static, fm.Backend.RemoteConfig.GetValue("Missing").Source);
    }

    [Fact]
    public void Reads_give_the_fallback_until_initialised_and_without_a_remote_file()
    {
        SetRemote(Remote);
        var fm = FirebaseManager.Instance!;
        Assert.Equal(3, fm.GetIntValueRemoteConfig("Count", 3));
        fm.Init();
        Assert.Equal(3, fm.GetIntValueRemoteConfig("Count", 3)); // the check has not answered yet
        // Steps frames until the whole start is done; the same read that gave 3 twice now gives
        // the remote 12.
        Assert.True(RunUntil(fm.CheckFirebaseInit));
        Assert.Equal(12, fm.GetIntValueRemoteConfig("Count", 3));
    }

    [Fact]
    public void No_remote_file_means_every_read_falls_back()
    {
        var fm = StartBackend();
        Assert.True(fm.IsRemoteConfigReady);
        Assert.Equal(4, fm.GetIntValueRemoteConfig("Count", 4));
        Assert.Equal("d", fm.GetStringValueRemoteConfig("latest_version", "d"));
    }

    [Fact]
    public void Start_reaches_the_game_through_the_dispatcher_in_order_and_signs_in()
    {
        SetRemote(Remote);
        var told = new List<bool>();
        // Subscribed before the start, because the event fires during it. The list also shows that
        // it fires exactly once.
        FirebaseManager.onCheckFirebaseDependencyFinish += told.Add;
        var fm = StartBackend();
        Assert.Equal(BackendDependencyStatus.Available, fm.dependencyStatus);
        Assert.True(fm.isFinishSignIn);
        Assert.True(fm.IsFirebaseAnalyticInitSuccess);
        Assert.Equal([true], told);
        Assert.Equal(28, fm.GetUserID().Length);
        Assert.True(Log.Contains("RemoteConfig Fetching data..."));
        Assert.True(Log.Contains("RemoteConfig configured and ready!"));
        Assert.True(Log.Contains("[Firebase] Login Successful!"));
        Assert.True(Log.Contains("RemoteConfig Remote data loaded and ready (last fetch time"));
        Assert.True(Log.Contains("Firebase Init Complete"));
    }

    [Fact]
    public void A_signed_in_user_is_kept_for_the_next_run()
    {
        var first = StartBackend().GetUserID();
        Host.Dispose();
        // Empties the log of the first run, whose login message would otherwise spoil the check on
        // the second.
        Log.ClearMemory();
        var again = HeadlessHost.Start();
        try
        {
            var fm = FirebaseManager.Instance!;
            fm.Init();
            Assert.True(again.RunUntil(() => fm.CheckFirebaseInit()));
            Assert.Equal(first, fm.GetUserID());
            Assert.False(Log.Contains("[Firebase] Login Successful!")); // already signed in: no new sign-in
        }
        finally { again.Dispose(); }
    }

    [Fact]
    public void With_remote_configuration_off_the_start_is_done_after_init_and_sign_in()
    {
        // The fetch is set never to answer, so the start can finish only if it does not wait for
        // one. The switch has to be turned off before StartBackend.
        CloudBackend.Simulation = new BackendSimulation { Fetch = BackendStepSetting.Never };
        var fm = FirebaseManager.Instance!;
        fm.enableFirebaseRemoteConfig = false;
        StartBackend();
        Assert.False(fm.IsRemoteConfigReady);
        Assert.False(Log.Contains("RemoteConfig Fetching data..."));
    }

    /// <summary>
    /// FailAs selects how the fetch ends, and without it the plain error is reported. The throttled
    /// text is matched only up to "until " because a varying time follows.
    /// </summary>
    public static TheoryData<BackendSimulation, string> BrokenFetches => new()
    {
        { new() { Fetch = new() { Fail = true } }, "RemoteConfig Fetch encountered an error." },
        { new() { Fetch = new() { Fail = true, FailAs = "cancelled" } }, "RemoteConfig Fetch canceled." },
        { new() { Fetch = new() { Fail = true, FailAs = "throttled" } }, "RemoteConfig Fetch throttled until " },
        { new() { Fetch = new() { Fail = true, FailAs = "error" } }, "RemoteConfig Fetch failed for unknown reason" },
        { new() { Fetch = new() { Fail = true, FailAs = "pending" } }, "RemoteConfig Latest Fetch call still pending." },
    };

    [Theory]
    [MemberData(nameof(BrokenFetches))]
    public void A_fetch_that_did_not_succeed_leaves_the_start_unfinished_and_reads_on_fallbacks(BackendSimulation sim, string logged)
    {
        SetRemote(Remote);
        CloudBackend.Simulation = sim;
        var results = new List<bool>();
        FirebaseManager.onRemoteConfigFetchComplete += results.Add;
        // CheckFirebaseInit cannot become true after a failed fetch, so the wait is for the other
        // two parts and the fetch callback. That leaves the remote configuration as the one reason
        // for the start being unfinished.
        var fm = StartBackend(f => f.IsDoneCheckDependencies && f.isFinishSignIn && results.Count > 0);
        Assert.True(Log.Contains(logged));
        Assert.False(fm.IsRemoteConfigReady);
        Assert.False(fm.CheckFirebaseInit());
        Assert.Equal(1, fm.GetIntValueRemoteConfig("Count", 1));
    }

    [Fact]
    public void A_malformed_remote_file_fails_the_fetch_with_its_reason()
    {
        // The file is found but cannot be parsed, so the fetch itself fails and even a plain text
        // read gives the fallback.
        SetRemote("{ not json");
        var fm = StartBackend(f => f.IsDoneCheckDependencies && Log.Contains("RemoteConfig Fetch encountered an error."));
        Assert.True(Log.Contains("is not a JSON object of values", LogLevel.Error));
        Assert.Equal("f", fm.GetStringValueRemoteConfig("Text", "f"));
    }

    [Fact]
    public void A_failed_dependency_check_never_initialises_and_holds_events_back()
    {
        // FailAs carries the name of the status that the manager must report afterwards.
        CloudBackend.Simulation = new BackendSimulation { DependencyCheck = new() { Fail = true, FailAs = "UnavailableMissing" } };
        var fm = FirebaseManager.Instance!;
        fm.Init();
        // Logged before the check has answered, so the event is held. As the check then fails, it
        // must not turn up in Events.
        fm.LogEvent("early");
        Assert.True(RunUntil(() => Log.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", LogLevel.Error)));
        Settle();
        Assert.Equal(BackendDependencyStatus.UnavailableMissing, fm.dependencyStatus);
        Assert.False(fm.IsDoneCheckDependencies);
        Assert.Empty(Events());
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_never_completes()
    {
        CloudBackend.Simulation = new BackendSimulation { Initialization = new() { Fail = true } };
        var fm = FirebaseManager.Instance!;
        fm.Init();
        Assert.True(RunUntil(() => Log.Contains("[Firebase] initialisation failed", LogLevel.Error)));
        // The dependency check did succeed here. IsDoneCheckDependencies stays false all the same,
        // because it also needs the initialisation that follows.
        Assert.Equal(BackendDependencyStatus.Available, fm.dependencyStatus);
        Assert.False(fm.IsDoneCheckDependencies);
    }

    [Fact]
    public void A_failed_sign_in_still_counts_as_finished()
    {
        CloudBackend.Simulation = new BackendSimulation { SignIn = new() { Fail = true } };
        var fm = StartBackend();
        Assert.True(Log.Contains("[Firebase] Sign in Anonymously error! anonymous sign-in refused (simulated)", LogLevel.Error));
        // isFinishSignIn says that the sign-in has answered, not that it worked: the start
        // completes, but the user ID is empty.
        Assert.Equal("", fm.GetUserID());
    }

    [Theory]
    [InlineData(250, 0, 15)]     // 250 ms at 60 frames a second: the 15th frame
    [InlineData(250, 500, 45)]   // the initialisation's delay adds to the check's
    [InlineData(0, 0, 1)]        // no delay still answers on a later frame
    public void A_steps_delay_counts_in_frame_time(int checkMs, int initMs, int frame)
    {
        CloudBackend.Simulation = new BackendSimulation
        {
            DependencyCheck = new() { DelayMs = checkMs },
            Initialization = new() { DelayMs = initMs },
        };
        var fm = FirebaseManager.Instance!;
        fm.Init();
        // Stops one frame short to show that the step is not early, then the next frame must
        // finish it. With both delays, 250 + 500 = 750 ms at 60 frames a second is frame 45;
        // without any, zero frames run before the first check.
        Host.RunFrames(frame - 1);
        Assert.False(fm.IsDoneCheckDependencies);
        Host.Step();
        Assert.True(fm.IsDoneCheckDependencies);
    }

    [Fact]
    public void One_start_on_real_worker_threads_reaches_the_game_on_the_main_thread()
    {
        // the window host's scheduler: the thread is the point, so this one test waits in real time
        Host.Runtime.Services = new ThreadServiceScheduler(Host.Runtime.Dispatcher);
        int main = Environment.CurrentManagedThreadId;
        // Not a valid thread ID, so the comparison also fails if the callback never ran.
        int toldOn = -1;
        FirebaseManager.onCheckFirebaseDependencyFinish += _ => toldOn = Environment.CurrentManagedThreadId;
        var fm = FirebaseManager.Instance!;
        fm.Init();
        Assert.True(RealThreadWait.StepUntil(Host, fm.CheckFirebaseInit));
        Assert.Equal(main, toldOn);
        Assert.Equal(28, fm.GetUserID().Length);
    }

    [Fact]
    public void A_step_that_never_answers_leaves_the_start_waiting_for_the_time_out()
    {
        CloudBackend.Simulation = new BackendSimulation { SignIn = BackendStepSetting.Never };
        var fm = StartBackend(f => f.IsDoneCheckDependencies && f.IsRemoteConfigReady);
        // Waits well past the point where the other parts were ready, to show that time alone does
        // not complete the sign-in.
        Host.RunSeconds(2.5f);
        Assert.False(fm.isFinishSignIn);
        Assert.False(fm.CheckFirebaseInit());
    }

    [Fact]
    public void Settings_file_sets_delays_and_failures_per_step()
    {
        var sim = BackendSimulation.Parse("""{"dependencyCheck": {"delayMs": 250}, "fetch": {"fail": true, "failAs": "throttled"}, "signIn": {"delayMs": -1}}""");
        Assert.Equal(250, sim.DependencyCheck.DelayMs);
        Assert.True(sim.Fetch.Fail);
        Assert.Equal("throttled", sim.Fetch.FailAs);
        Assert.Equal(-1, sim.SignIn.DelayMs);
        // A step the settings leave out, here the initialisation, is immediate.
        Assert.Equal(BackendStepSetting.Immediate, sim.Initialization);
        // A missing file does not throw: it logs an error and gives the shared default settings.
        Assert.Same(BackendSimulation.Default, BackendSimulation.LoadFile(Path.Combine(DataDir, "missing.json")));
        Assert.True(Log.Contains("[CloudBackend] cannot read the backend settings", LogLevel.Error));
    }

    [Fact]
    public void Push_messaging_switches_on_once_and_logs_messages_without_the_token()
    {
        var fm = StartBackend();
        fm.RequestFirebaseCloudMessage();
        // A repeated request must not add a second handler, or each message would be logged twice.
        fm.RequestFirebaseCloudMessage();
        var messaging = fm.Backend.Messaging;
        Assert.Equal(1, messaging.MessageHandlerCount);
        Assert.Equal(["TestTopic"], messaging.Topics);
        messaging.Deliver(new PushMessage
        {
            From = "server",
            Notification = new PushNotification("Gift", "Come back"),
            Data = new Dictionary<string, string> { ["coins"] = "50" },
        });
        Host.Step();
        Assert.True(Log.Contains("title: Gift"));
        Assert.True(Log.Contains("body: Come back"));
        Assert.True(Log.Contains("from: server"));
        Assert.True(Log.Contains("data:\n  coins: 50"));
        // The message carries no link, so the log has no line for one.
        Assert.False(Log.Contains("link: "));
        Assert.True(Log.Contains("[Firebase] Received a new registration token"));
        // The arrival of a token is logged, but its value must not appear.
        Assert.False(Log.Contains(messaging.Token!));
        // Destroying the manager has to detach its handler from the messaging service.
        GameObject.Destroy(fm.GameObject);
        Host.Step();
        Assert.Equal(0, messaging.MessageHandlerCount);
    }

    [Fact]
    public void Crash_reports_are_recorded_with_their_breadcrumbs_once_collection_is_on()
    {
        var fm = FirebaseManager.Instance!;
        var crashes = fm.Backend.CrashReports;
        // Reported before the start has switched collection on, so it is dropped and not queued
        // for later.
        crashes.RecordException(new InvalidOperationException("too early"));
        Assert.Equal(0, crashes.RecordedCount);
        StartBackend();
        crashes.Log("opened the shop");
        crashes.RecordException(new InvalidOperationException("boom"));
        Assert.Equal(1, crashes.RecordedCount);
        Assert.True(Log.Contains("[CloudBackend] crash report: InvalidOperationException: boom", LogLevel.Error));
        // Each report is one line of JSON. Single throws on any other number of lines, so this
        // also proves that the early exception was not written.
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllLines(CrashReportService.FilePath).Single());
        Assert.Equal("boom", report.RootElement.GetProperty("message").GetString());
        Assert.Equal("opened the shop", report.RootElement.GetProperty("log")[0].GetString());
    }

    /// <summary>
    /// Versions are split at dots and underscores and compared from the left over the positions
    /// both have, the first difference deciding. So 2.0_0 beats 1.9_99 at once, and 1.2 against
    /// 1.2_5 finds no difference in [1, 2]. A local version of plain "12" reports nothing new even
    /// against 13.0_0.
    /// </summary>
    [Theory]
    [InlineData("1.2_15", "1.3_0", true)]
    [InlineData("1.10_3", null, false)]
    [InlineData("1.2", "1.2_5", false)]
    [InlineData("12", "13.0_0", false)]
    [InlineData("1.2_15", "1.2_16", true)]
    [InlineData("2.0_0", "1.9_99", false)]
    [InlineData("1.x_4", "1.5_0", true)] // [1, 4] against [1, 5, 0]
    public void New_version_check_compares_the_positions_both_versions_have(string local, string? remote, bool expected)
    {
        // A null remote writes no file, so the checker compares with its fallback 0.0_0. In this
        // doubled-dollar string single braces are JSON and double ones insert the value.
        if (remote != null) SetRemote($$"""{"latest_version": "{{remote}}"}""");
        StartBackend();
        var checker = NewVersionChecker.Instance!;
        checker.CheckNewVersion(local);
        Assert.Equal(expected, checker.HasNewVersion);
        Assert.True(Log.Contains($"======localversion: {local} vs remote version: {remote ?? "0.0_0"} - has new version: {expected}"));
        // Clears the flag whether or not a new version was found.
        checker.MarkAsChecked();
        Assert.False(checker.HasNewVersion);
    }
}
