/*
 * Checks what the analytics helper delivers to the backend: cleaned names, parameter kinds, the
 * time stamp, once-only events, the first-day window, ad revenue and user properties. Calls go in
 * through AnalyticsHelper or FirebaseManager, and the tests read back what was recorded. Something
 * logged before the backend is up waits for it, so a test that expects its events at once calls
 * StartBackend first. The once-only tests go on in a second host made by Restart, which they must
 * dispose themselves and on which they start the backend anew if events are to leave.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Xunit;

namespace Tests.Framework;

/// <summary>
/// Tests in one xUnit collection don't run in parallel. That matters here because PlayerPrefs is
/// static, and Restart resets it and points it at a folder.
/// </summary>
[Collection("PlayerPrefs")]
public class AnalyticsTests : ServiceTest
{
    // the running host's clock (a restart hands it on)
    static SteppedWallClock clock => (SteppedWallClock)WallTime.Clock;

    /// <summary>
    /// Reads the same clock that the tests jump, so an expected time moves along with it.
    /// </summary>
    static double Now => (WallTime.UtcNow - DateTimeOffset.UnixEpoch).TotalSeconds;

    /// <summary>What the next start of the app sees: a new runtime on the same data and preferences folder.</summary>
    HeadlessHost Restart(HeadlessHost running)
    {
        // Saving comes before the reset, otherwise marks held only in memory would be lost and a
        // once-only event could go out again.
        PlayerPrefs.Save();
        running.Dispose();
        // The static preferences outlive the host, so they are emptied and pointed at the same
        // folder again. What the next run reads then comes from disk.
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(DataDir);
        // The new host starts at the old one's time, so the app doesn't see time run backwards.
        return HeadlessHost.Start(clockStart: running.WallClock.UtcNow);
    }

    [Theory]
    [InlineData("level no", "level_no")]
    [InlineData("ad-type", "ad_type")]
    [InlineData("a b-c d", "a_b_c_d")]
    [InlineData("plain", "plain")]
    public void Spaces_and_hyphens_become_underscores_in_event_and_parameter_names(string given, string sent)
    {
        StartBackend();
        // The space after "win" is replaced as well, so "win level no" arrives as "win_level_no",
        // while the parameter's key becomes "level_no".
        AnalyticsHelper.LogEvent("win " + given, new Dictionary<string, object?> { [given] = 1 });
        var e = Assert.Single(Events());
        Assert.Equal("win_" + sent, e.Name);
        Assert.NotNull(e.Parameter(sent));
    }

    [Fact]
    public void Parameters_keep_their_kind_and_prices_are_sent_as_invariant_text()
    {
        StartBackend();
        // Spanish formatting writes a decimal comma, so a price turned into text with the current
        // culture would arrive as "4,99" and fail.
        using (new CultureScope("es-ES"))
            AnalyticsHelper.LogEventPurchaseIAPSuccess("coins_pack", "EUR", 4.99m, "T-1");
        AnalyticsHelper.LogEvent("kinds", new Dictionary<string, object?>
        {
            ["i"] = 3, ["l"] = 4L, ["f"] = 1.5f, ["d"] = 2.25, ["s"] = "x", ["none"] = null, ["flag"] = true,
        });
        var purchase = Assert.Single(Events("iap_purchase_success"));
        Assert.Equal(["iap_item_id", "iso_currency_code", "localized_price", "transaction_id", "created_at"],
            purchase.Parameters.Select(p => p.Name));
        Assert.Equal("4.99", purchase.Parameter("localized_price")!.Value.StringValue);
        var kinds = Assert.Single(Events("kinds"));
        // Seven entries go in and seven come out, but not the same ones: the null is dropped and
        // created_at is added at the end. Int and long both arrive as Long, float and double as
        // Double, and the bool as text.
        Assert.Equal(
            [("i", AnalyticsValueType.Long), ("l", AnalyticsValueType.Long), ("f", AnalyticsValueType.Double),
             ("d", AnalyticsValueType.Double), ("s", AnalyticsValueType.String), ("flag", AnalyticsValueType.String),
             ("created_at", AnalyticsValueType.Double)],
            kinds.Parameters.Select(p => (p.Name, p.Type)));
        // 1.5 has an exact binary form, so widening the float to a double changes nothing and
        // needs no tolerance.
        Assert.Equal(1.5, kinds.Parameter("f")!.Value.DoubleValue);
    }

    [Fact]
    public void Every_event_carries_created_at_and_a_callers_own_value_is_kept()
    {
        StartBackend();
        AnalyticsHelper.LogEvent("plain");
        AnalyticsHelper.LogEvent("own", new Dictionary<string, object?> { ["created_at"] = 7 });
        // The group is set only after the first two events, so the plain one can be checked to
        // carry created_at alone.
        AnalyticsHelper.SetABTestGroup("B");
        AnalyticsHelper.LogEvent("grouped");
        var events = Events();
        Assert.Equal(Now, events[0].Parameter("created_at")!.Value.DoubleValue, 3);
        Assert.Single(events[0].Parameters);
        // The caller's 7 is an int and so arrives as a Long, whereas the stamp the helper adds is
        // a Double.
        Assert.Equal(7, events[1].Parameter("created_at")!.Value.LongValue);
        Assert.Equal("B", events[2].Parameter("abtest_group")!.Value.StringValue);
    }

    [Fact]
    public void An_event_logged_before_the_backend_is_up_is_sent_once_it_is()
    {
        var fm = FirebaseManager.Instance!;
        AnalyticsHelper.LogEvent("early");
        // Frames pass without Init, which shows that the event waits for the backend and not
        // merely for the next frame.
        Host.RunFrames(3);
        Assert.Empty(Events());
        fm.Init();
        Assert.True(RunUntil(() => Events("early").Count == 1));
    }

    [Fact]
    public void A_funnel_event_is_sent_once_per_install_across_restarts()
    {
        StartBackend();
        AnalyticsHelper.LogFunnelEvent("load_gameplay_start");
        AnalyticsHelper.LogFunnelEvent("load_gameplay_start");
        Assert.Single(Events("fn_load_gameplay_start"));
        // The mark is kept under the event's full name, prefix included, and that key is what
        // stops a repeat in a later run.
        Assert.Equal(1, PlayerPrefs.GetInt("fn_load_gameplay_start"));

        var next = Restart(Host);
        try
        {
            Assert.True(AnalyticsHelper.IsFunnelEventLogged("load_gameplay_start"));
            var fm = FirebaseManager.Instance!;
            // The second runtime has its own manager, whose backend has to be started before
            // anything can leave.
            fm.Init();
            Assert.True(next.RunUntil(() => fm.CheckFirebaseInit()));
            AnalyticsHelper.LogEventLoadGameplayStart();
            AnalyticsHelper.LogEventLoadDependencyStart();
            // The single event found is the first run's, so the records span both runs. The other
            // funnel event proves that this run can send at all.
            Assert.Single(Events("fn_load_gameplay_start"));
            Assert.Single(Events("fn_load_dependencies_start"));
        }
        finally { next.Dispose(); }
    }

    [Fact]
    public void A_funnel_event_that_never_left_is_not_marked_and_goes_out_on_the_next_run()
    {
        // With the dependency check failing, the backend never comes up and the queued event can't
        // leave in this run.
        CloudBackend.Simulation = new BackendSimulation { DependencyCheck = new() { Fail = true } };
        var fm = FirebaseManager.Instance!;
        fm.Init();
        AnalyticsHelper.LogFunnelEvent("load_dependencies_start");
        AnalyticsHelper.LogFunnelEvent("load_dependencies_start"); // waiting already: not queued twice
        Assert.True(RunUntil(() => Log.Contains("Could not resolve all Firebase dependencies")));
        Settle();
        // The mark belongs to sending and not to queueing. Set too early, it would lose the event
        // for good.
        Assert.False(PlayerPrefs.HasKey("fn_load_dependencies_start"));
        Assert.Empty(Events());

        var next = Restart(Host);
        try
        {
            // The simulation is static and outlives the host, so the failure has to be taken back
            // before the second Init.
            CloudBackend.Simulation = BackendSimulation.Default;
            var again = FirebaseManager.Instance!;
            again.Init();
            AnalyticsHelper.LogFunnelEvent("load_dependencies_start");
            AnalyticsHelper.LogFunnelEvent("load_dependencies_start");
            Assert.True(next.RunUntil(() => PlayerPrefs.HasKey("fn_load_dependencies_start")));
            Assert.Single(Events("fn_load_dependencies_start"));
        }
        finally { next.Dispose(); }
    }

    [Fact]
    public void First_open_is_sent_once_and_returns_its_time_only_then()
    {
        StartBackend();
        AnalyticsHelper.LogEventFirstOpenWithTime(out var ts);
        // The time is cut to whole seconds, as the cast in the expected value shows.
        Assert.Equal((int)Now, ts);
        Assert.Equal(ts, AnalyticsHelper.firstOpenTimestamp);
        clock.Jump(TimeSpan.FromSeconds(90));
        Assert.Equal(90, AnalyticsHelper.TimeSinceFirstOpen);

        var next = Restart(Host);
        try
        {
            AnalyticsHelper.LogEventFirstOpenWithTime(out var again);
            // Only the run that sends the event learns its time. Later runs get -1, and their time
            // since first open is 0.
            Assert.Equal(-1, again);
            Assert.Equal(0, AnalyticsHelper.TimeSinceFirstOpen);
        }
        finally { next.Dispose(); }
        // Read after both runs have ended, so a second event from either of them would be counted
        // here.
        var sent = Assert.Single(AnalyticsService.ReadFile(), r => r.Name == "first_open");
        Assert.Equal(["created_at"], sent.Parameters.Select(p => p.Name));
    }

    /// <summary>
    /// The limit is 5 hours, 5 × 3600 = 18000 seconds, and still counts as inside. One second more
    /// is outside.
    /// </summary>
    [Theory]
    [InlineData(18000, true)]
    [InlineData(18001, false)]
    [InlineData(0, true)]
    public void First_day_events_stop_after_the_window(int secondsAfterFirstOpen, bool sent)
    {
        StartBackend();
        AnalyticsHelper.SetFirstOpenTimestamp((int)Now);
        clock.Jump(TimeSpan.FromSeconds(secondsAfterFirstOpen));
        AnalyticsHelper.LogFTUEEvent("tutorial_done");
        var events = Events("ftue_tutorial_done");
        Assert.Equal(sent ? 1 : 0, events.Count);
        // The parameter holds the time of the event itself and not that of the first open.
        if (sent) Assert.Equal((long)Now, events[0].Parameter("timeStamp")!.Value.LongValue);
    }

    [Fact]
    public void First_day_events_are_not_sent_before_the_first_open_is_known()
    {
        StartBackend();
        // No first-open time has been set, so there is nothing to measure the window from and the
        // event is dropped.
        AnalyticsHelper.LogFTUEEvent("tutorial_done");
        Assert.Empty(Events());
    }

    [Fact]
    public void Ad_revenue_goes_out_twice_with_one_time_and_raises_the_callback()
    {
        StartBackend();
        var told = new List<(double?, string)>();
        AnalyticsHelper.OnAdSuccessEvent = (r, unit) => told.Add((r, unit));

        // A negative amount is dropped whole, callback included. An unknown amount, null, is
        // different: both events go out without a value and the callback still runs.
        AnalyticsHelper.LogAdRevenue(-0.01, "VN", "net", "unit-1", "home");
        Assert.Empty(Events());
        Assert.Empty(told);

        AnalyticsHelper.LogAdRevenue(0.02, "VN", "net", "unit-1", "home");
        AnalyticsHelper.LogAdRevenue(null, "VN", "net", "unit-2", "home");
        var events = Events();
        Assert.Equal(["ad_impression", "android_ad_revenue", "ad_impression", "android_ad_revenue"], events.Select(e => e.Name));
        Assert.Equal(0.02, events[0].Parameter("value")!.Value.DoubleValue);
        Assert.Equal("USD", events[0].Parameter("currency")!.Value.StringValue);
        // The pair must share one stamp, so that the two events can be matched as the same
        // impression.
        Assert.Equal(events[0].Parameter("created_at"), events[1].Parameter("created_at"));
        Assert.Null(events[2].Parameter("value"));
        Assert.Null(events[3].Parameter("value"));
        Assert.Equal([(0.02, "unit-1"), (null, "unit-2")], told);
    }

    [Fact]
    public void Quality_events_carry_the_device_model()
    {
        StartBackend();
        AnalyticsHelper.DeviceModel = "Test Phone";
        // The quality level becomes part of the event's name, while the device model travels as a
        // parameter.
        AnalyticsHelper.LogAutoQuality("2");
        AnalyticsHelper.LogDownScaleUnderLowest();
        Assert.Equal(["android_auto_quality_2", "android_downScale_under_lowest"], Events().Select(e => e.Name));
        Assert.All(Events(), e => Assert.Equal("Test Phone", e.Parameter("modelName")!.Value.StringValue));
    }

    [Fact]
    public void User_properties_wait_for_the_backend_and_are_written_beside_events()
    {
        var fm = FirebaseManager.Instance!;
        fm.SetUserProperty("adjust_id", "abc");
        // A null value is refused at once with an error and never queued, which is why only one
        // record is found after Init.
        fm.SetUserProperty(new KeyValuePair<string?, string?>("k", null));
        Assert.True(Log.Contains("Firebase SetUserProperty Key or Value null!", LogLevel.Error));
        fm.Init();
        Assert.True(RunUntil(() => AnalyticsService.ReadFile().Any(r => r.Kind == AnalyticsRecord.UserPropertyKind)));
        var prop = Assert.Single(AnalyticsService.ReadFile());
        Assert.Equal(("adjust_id", "abc"), (prop.Name, prop.Value));
        Assert.True(Log.Contains("[Firebase] ======= Set Property: adjust_id = abc"));
    }
}
