/*
 * Checks which analytics events each logging call sends, with their names, parameters, types and
 * order, and how the stored counters behind them behave. A test makes its calls, calls Flush and
 * then reads the sent events back by name; reading before the flush could miss them. One table of
 * good calls and one of bad calls drive the broad checks, while the other tests follow attempt
 * counters, transaction ids and once-only events through a series of calls.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using GeneralGame;
using Tests.Framework;
using Xunit;
using L = Platform.Services.AnalyticsValueType;

namespace Tests.Flow;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters because the
/// attempt counter is kept in PlayerPrefs, which other tests can also write.
/// </summary>
[Collection("PlayerPrefs")]
public class AnalyticsCatalogueTests : AnalyticsKit
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one begins its own run. The tables count
    /// on this: their accumulated_count, today and total_life_time values are all 1.
    /// </summary>
    public AnalyticsCatalogueTests() => StartRun();

    // each call with the event it must send: parameters in order, with their types and values
    static readonly Dictionary<string, (Action Call, string Event, (string, L, object)[] Params)> Calls = new()
    {
        ["level start"] = (() => Analytics.LogLevelStart(7), "level_start",
            [("level_no", L.String, "7"), ("accumulated_count", L.Long, 1L), ("ab_group", L.String, Group), ("level", L.String, "7"), ("level_mode", L.String, Group)]),
        ["level finish"] = (() => Analytics.LogLevelFinish(7, 65), "level_finish",
            [("level_no", L.String, "7"), ("duration", L.Long, 65L), ("today", L.Long, 1L), ("total_life_time", L.Long, 1L), ("ab_group", L.String, Group)]),
        ["loop level start"] = (() => Analytics.LogLoopLevelStart("25", "261"), "loop_level_start",
            [("level_no", L.String, "25"), ("loop_level_no", L.String, "261"), ("accumulated_count", L.Long, 1L), ("ab_group", L.String, Group)]),
        ["loop level finish"] = (() => Analytics.LogLoopLevelFinish("25", "261", 30), "loop_level_finish",
            [("level_no", L.String, "25"), ("loop_level_no", L.String, "261"), ("duration", L.Long, 30L), ("today", L.Long, 1L), ("total_life_time", L.Long, 1L), ("ab_group", L.String, Group)]),
        ["rewarded asked"] = (() => Analytics.LogEventRewardAdWatch(4, "OutOfSlot"), "rw_ad_watch",
            [("level_no", L.String, "4"), ("location", L.String, "OutOfSlot")]),
        ["rewarded watched"] = (() => Analytics.LogEventRewardAdSuccess(4, "OutOfSlot"), "reward_ads_success",
            [("level_no", L.String, "4"), ("location", L.String, "OutOfSlot"), ("today", L.String, "1"), ("total_life_time", L.String, "1")]),
        ["interstitial"] = (() => Analytics.LogWatchInterstitial(4, "Result"), "watch_interstitial",
            [("level_no", L.String, "4"), ("location", L.String, "Result")]),
        ["sink"] = (() => Analytics.LogSinkItem(4, "BOOSTER_ADDSLOT", 1, "SelectBooster", "T-9"), "sink",
            [("level_no", L.String, "4"), ("loop_level_no", L.String, "0"), ("item_id", L.String, "BOOSTER_ADDSLOT"), ("amount", L.Long, 1L), ("transaction_id", L.String, "T-9"), ("location", L.String, "SelectBooster")]),
        ["tutorial failure"] = (() => Analytics.LogTutorialException("tap 3", "no tile 3"), "tutorial_exception",
            [("tut_command", L.String, "tap 3"), ("exception", L.String, "no tile 3")]),
        ["go home"] = (() => Analytics.LogEventGoHome("Pause"), "go_home", [("location", L.String, "Pause")]),
        ["level data missing"] = (() => Analytics.LogEventNullLevelData(12, "1.0.3"), "levelData_null",
            [("level_no", L.Long, 12L), ("version", L.String, "1.0.3")]),
        ["task"] = (() => Analytics.LogEventCompleteTask(5, "DT_WIN"), "complete_task",
            [("level_no", L.String, "5"), ("loop_level_no", L.String, "0"), ("item_id", L.String, "DT_WIN")]),
        ["daily task"] = (() => Analytics.LogEventCompleteDailyTask(5), "complete_daily_task",
            [("level_no", L.String, "5"), ("loop_level_no", L.String, "0")]),
        ["tutorial skipped"] = (() => Analytics.LogEventSkipTutorial("5", "Hint"), "skip_tutorial",
            [("level_no", L.String, "5"), ("location", L.String, "Hint")]),
        ["collection"] = (() => Analytics.LogEventCollectionCompleted("5", "Home"), "collection_completed",
            [("level_no", L.String, "5"), ("loop_level_no", L.String, "0"), ("location", L.String, "Home")]),
        ["event checkpoint"] = (() => Analytics.LogGameEventCompleteCheckpoint("5", "Festival", 3), "complete_event_checkpoint",
            [("level_no", L.String, "5"), ("loop_level_no", L.String, "0"), ("event_name", L.String, "Festival"), ("item_id", L.Long, 3L)]),
        ["free coins"] = (() => Analytics.LogClaimFree6H(5), "claim_free",
            [("level_no", L.String, "5"), ("loop_level_no", L.String, "0"), ("current_day", L.String, "0")]),
        ["level end"] = (() => QZAnalytics.LogLevelEnd("7"), "level_end",
            [("level", L.String, "7"), ("level_mode", L.String, Group), ("success", L.String, "True")]),
        ["ad revenue unknown"] = (() => QZAnalytics.LogAdRevenue(null, "rewarded", "4"), "ad_revenue_sdk",
            [("level", L.String, "4"), ("level_mode", L.String, Group), ("ad_format", L.String, "rewarded"), ("value", L.String, ""), ("currency", L.String, "USD")]),
        ["ad revenue"] = (() => QZAnalytics.LogAdRevenue(0.0123, "banner", "4"), "ad_revenue_sdk",
            [("level", L.String, "4"), ("level_mode", L.String, Group), ("ad_format", L.String, "banner"), ("value", L.String, "0.0123"), ("currency", L.String, "USD")]),
        ["purchase revenue"] = (() => QZAnalytics.LogIAPRevenue(1.99, "EUR", "4"), "iap_sdk",
            [("level", L.String, "4"), ("level_mode", L.String, Group), ("value", L.String, "1.99"), ("currency", L.String, "EUR")]),
    };

    /// <summary>
    /// Hands out only the keys, which name the cases readably in test results; the test looks the
    /// delegate and expected parameters up again. A new entry in the table becomes a case by
    /// itself.
    /// </summary>
    public static TheoryData<string> CallNames() => new(Calls.Keys);

    [Theory]
    [MemberData(nameof(CallNames))]
    public void Each_event_carries_its_parameters_in_order_name_and_type(string call)
    {
        var (act, name, expected) = Calls[call];
        // Spanish writes a decimal comma, so a number turned into text with the current culture
        // would come out as 0,0123 and fail against the expected 0.0123.
        using (new CultureScope("es-ES")) act();
        Flush();
        var e = Assert.Single(Events(name));
        // The expected lists leave out the created_at stamp, whose value changes from run to run.
        // Its name, type and place as the last parameter are checked separately below.
        Assert.Equal(expected, Shape(e));
        Assert.Equal(AnalyticsValueType.Double, e.Parameters[^1].Type);
        Assert.Equal(AnalyticsHelper.created_at, e.Parameters[^1].Name);
    }

    /// <summary>
    /// S is a start, L a loss and W a win. In the first row the starts report 1, 2 and 3, the win
    /// clears the counter, and the next start reports 1 again.
    /// </summary>
    [Theory]
    [InlineData("S L S L S W S", new[] { 1, 2, 3, 1 })]
    [InlineData("S W S W S", new[] { 1, 1, 1 })]
    [InlineData("S L S", new[] { 1, 2 })]
    public void The_attempt_counter_counts_starts_until_a_win(string plays, int[] reported)
    {
        foreach (var step in plays.Split(' '))
            switch (step)
            {
                case "S": Analytics.LogLevelStart(3); break;
                case "W": Analytics.LogLevelFinish(3, 40); break;
                // a loss sends no catalogue event and leaves the counter alone
            }
        Flush();
        // The counter is sent as a long, so the expected ints are widened to compare like with
        // like.
        Assert.Equal(reported.Select(n => (long)n), Events("level_start").Select(e => e.Parameter("accumulated_count")!.Value.LongValue));
    }

    [Fact]
    public void Loop_levels_share_the_attempt_counter_and_a_finish_counts_the_level_just_won()
    {
        // The two loop starts report 1 and 2. The normal finish then clears the counter and brings
        // the lifetime total to 1, the loop finish brings it to 2, and the start of level 9
        // reports 1 again.
        Analytics.LogLoopLevelStart("30", "270");
        Analytics.LogLoopLevelStart("30", "270");
        Analytics.LogLevelFinish(8, 20);
        Analytics.LogLoopLevelFinish("30", "270", 50);
        Analytics.LogLevelStart(9);
        Flush();
        Assert.Equal([1L, 2L], Events("loop_level_start").Select(e => e.Parameter("accumulated_count")!.Value.LongValue));
        // The total is raised before the event is built, so the second finish reports 2 and not 1.
        Assert.Equal(2, Events("loop_level_finish")[0].Parameter("total_life_time")!.Value.LongValue);
        Assert.Equal(1, Events("level_start")[0].Parameter("accumulated_count")!.Value.LongValue);
        Assert.Equal(2, History.completeLevel.total_life_time);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("shop-7f3a")]
    public void A_source_answers_the_transaction_id_it_sent(string? given)
    {
        // The returned id is what a caller can keep to match its own record with the event, so it
        // has to equal the one sent.
        var answered = Analytics.LogSourceItem(2, "COIN", 50, "DailyGift", given);
        Flush();
        var sent = Assert.Single(Events("source")).Parameter("transaction_id")!.Value.StringValue!;
        Assert.Equal(answered, sent);
        // A given id goes out unchanged; null and the empty string both ask for a generated one.
        if (!string.IsNullOrEmpty(given))
        {
            Assert.Equal(given, sent);
            return;
        }
        Assert.StartsWith(UserId + "_", sent);
        // Cuts off the user id by its length, so the remainder is the stamp even if the id itself
        // contains an underscore.
        double stamp = double.Parse(sent[(UserId.Length + 1)..], CultureInfo.InvariantCulture);
        Assert.Equal(AnalyticsHelper.GetTimestamp(), stamp, 0.5);
    }

    [Fact]
    public void Generated_transaction_ids_differ_within_one_frame_and_keep_their_form()
    {
        // ToList runs the five calls once. Without it each later pass over ids would log five more
        // events and produce new ids.
        var ids = Enumerable.Range(0, 5).Select(_ => Analytics.LogSourceItem(2, "COIN", 5, "Shop", "")).ToList();
        Analytics.LogSinkItem(2, "COIN", 5, "Shop", "");
        Flush();
        Assert.Equal(5, ids.Distinct().Count());
        var stamps = ids.Select(id => double.Parse(id.Split('_')[1], CultureInfo.InvariantCulture)).ToList();
        // Later ids must carry later stamps, so sorting them changes nothing. Together with the
        // distinct check this means the stamp is moved on when several ids are made at nearly the
        // same moment.
        Assert.Equal(stamps.Order(), stamps);
        var sinkId = Assert.Single(Events("sink")).Parameter("transaction_id")!.Value.StringValue;
        // An empty id on a sink is generated as well and must not repeat one already used by a
        // source.
        Assert.DoesNotContain(sinkId, ids);
    }

    /// <summary>
    /// These calls compile with arguments missing or of the wrong type, so a mistake in game code
    /// shows only at run time. The rows cover no arguments, too few, a null, and wrong types such
    /// as text for an amount or a fraction for a duration.
    /// </summary>
    public static TheoryData<string, Action> BadCalls() => new()
    {
        { "level_start", () => Analytics.LogLevelStart() },
        { "level_start", () => Analytics.LogLevelStart("7") },
        { "level_start", () => Analytics.LogLevelStart(null) },
        { "level_finish", () => Analytics.LogLevelFinish(7) },
        { "level_finish", () => Analytics.LogLevelFinish(7, 12.5) },
        { "loop_level_finish", () => Analytics.LogLoopLevelFinish("25", "261") },
        { "source", () => Analytics.LogSourceItem(1, "COIN", "ten", "Shop", "") },
        { "source", () => Analytics.LogSourceItem(1, "COIN", 10, "Shop") },
        { "sink", () => Analytics.LogSinkItem() },
        { "complete_event_checkpoint", () => Analytics.LogGameEventCompleteCheckpoint("5", "Festival", true) },
        { "reward_ads_success", () => Analytics.LogEventRewardAdSuccess(4) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_short_or_mistyped_call_logs_an_error_and_sends_nothing(string eventName, Action call)
    {
        call(); // must not throw
        Flush();
        Assert.Empty(Events(eventName));
        Assert.True(Log.Contains("[Analytics]", LogLevel.Error));
        // The arguments have to be checked before anything is stored; otherwise a refused start
        // would raise the number reported by the next good one.
        Assert.False(PlayerPrefs.HasKey(Analytics.level_accummulated), "a refused start does not count an attempt");
        // Neither total can go below zero, so a sum of 0 means that both are untouched.
        Assert.Equal(0, History.adsComplete.total_life_time + History.completeLevel.total_life_time);
    }

    [Fact]
    public void Level_funnel_steps_go_out_once_per_install_and_only_up_to_level_20()
    {
        // The flag chooses the suffix: false sends a start, true a finish. The repeat on the next
        // line sends nothing, and level 21 is past the limit.
        Analytics.LogEventLevel(20, false);
        Analytics.LogEventLevel(20, false);
        Analytics.LogEventLevel(21, true);
        Analytics.LogEventLevel(1, true);
        // The final-level event has its own name and is not held to the limit of 20.
        Analytics.LogEventFinalLevel(260, true);
        Flush();
        // Names are listed in the order sent, so this also shows that the repeated call and level
        // 21 left no trace.
        Assert.Equal(["fn_level20_start", "fn_level1_finish", "fn_finallevel260_finish"], Names("fn_"));
        // The same call sends a second event under the ftue_ prefix, carrying the level as text.
        Assert.Equal("260", Assert.Single(Events("ftue_finallevel260_finish")).Parameter("level_no")!.Value.StringValue);

        // The record of steps already sent has to outlive the run, so the same step after a
        // restart adds no second event.
        Restart(TimeSpan.FromHours(1));
        Analytics.LogEventLevel(20, false);
        Flush();
        Assert.Single(Events("fn_level20_start"));
    }

    [Fact]
    public void The_ad_revenue_hook_reports_the_level_being_played()
    {
        // The hook is not given a level; it takes it from the user profile, so the game has to be
        // initialised and the profile set before the call.
        Gm.Initialize();
        Gm.GetUserProfile().CurrentLevel = 6;
        AnalyticsHelper.LogAdRevenue(0.02, "VN", "net", "unit-rv", "OutOfSlot");
        Flush();
        var e = Assert.Single(Events("ad_revenue_sdk"));
        // The profile counts levels from 0 and the event from 1, so a CurrentLevel of 6 is
        // reported as 7.
        Assert.Equal("7", e.Parameter("level")!.Value.StringValue);
        // The ad_format parameter carries the hook's fourth argument, here the unit name.
        Assert.Equal("unit-rv", e.Parameter("ad_format")!.Value.StringValue);
        Assert.Equal("0.02", e.Parameter("value")!.Value.StringValue);
    }
}
