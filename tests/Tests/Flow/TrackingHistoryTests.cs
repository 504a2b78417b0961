/*
 * Checks the counters for levels, ads, logins and play time: each tracking call raises counts in a
 * saved record and sends an extra milestone event when a count is on a configured list. Tests
 * begin with StartRun, make their calls and Flush before they read events back. Restart moves the
 * clock and starts the app again on the same saves, which is how day changes and persistence are
 * exercised. The last tests cover how the lists are read from remote configuration and when played
 * minutes become due.
 */
using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Xunit;

namespace Tests.Flow;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which matters
/// because the tracking instance and the save files are shared through statics.
/// </summary>
[Collection("PlayerPrefs")]
public class TrackingHistoryTests : AnalyticsKit
{
    /// <summary>
    /// Looks the instance up at each use, so code after a Restart does not hold on to one fetched
    /// earlier.
    /// </summary>
    static TrackingHistoryHelper Tracking => TrackingHistoryHelper.Instance;

    /// <summary>
    /// Tells milestones from plain events by a final digit: "complete_level_5" counts,
    /// "level_finish" does not. The length test comes first because n[^1] throws on an empty name.
    /// An event such as "fs_high_2" would be taken for a milestone too, so the tier test filters by
    /// prefix.
    /// </summary>
    static List<string> Milestones() =>
        Events().Select(e => e.Name).Where(n => n.Length > 0 && char.IsDigit(n[^1])).ToList();

    [Theory]
    [InlineData(4, new string[0])]
    [InlineData(5, new[] { "complete_level_5" })]
    [InlineData(6, new[] { "complete_level_5" })]
    [InlineData(10, new[] { "complete_level_5", "complete_level_10" })]
    public void Completed_levels_send_a_milestone_only_at_a_listed_lifetime_count(int levels, string[] sent)
    {
        StartRun();
        for (int i = 0; i < levels; i++) Tracking.TrackLevelComplete();
        Flush();
        Assert.Equal(sent, Milestones());
        Assert.Equal(levels, History.completeLevel.total_life_time);
    }

    [Fact]
    public void A_rewarded_ad_counts_as_a_rewarded_ad_and_as_an_ad()
    {
        StartRun();
        // A rewarded ad raises both counters, so the first of the five brings the ad count from 4
        // to 5. That is why "ad_complete_5" comes before "ad_rw_complete_5", and why the totals
        // end at 9 and 5.
        for (int i = 0; i < 4; i++) Tracking.TrackAdsComplete();
        for (int i = 0; i < 5; i++) Tracking.TrackRWAdsComplete();
        Flush();
        Assert.Equal(["ad_complete_5", "ad_rw_complete_5"], Milestones());
        var adEvents = Events("ad_complete");
        Assert.Equal(9, adEvents.Count);
        Assert.Equal(("9", "9"), (adEvents[^1].Parameter("today")!.Value.StringValue, adEvents[^1].Parameter("total_life_time")!.Value.StringValue));
        Assert.Equal((5, 9), (History.adsRWComplete.total_life_time, History.adsComplete.total_life_time));
    }

    /// <summary>
    /// Each row holds the method, its event and its milestone prefix. The prefix has to be written
    /// out because it does not follow from the event name: "rw_ad_high" goes with "rw_high_", and
    /// "fs_high_2" with "fs_ad_high2_".
    /// </summary>
    public static TheoryData<string, string, string> Tiers() => new()
    {
        { nameof(TrackingHistoryHelper.TrackShowRW_SuperHigh), "rw_ad_super_high", "rw_ad_super_high_" },
        { nameof(TrackingHistoryHelper.TrackShowRW_High), "rw_ad_high", "rw_high_" },
        { nameof(TrackingHistoryHelper.TrackShowRW_VeryHigh), "rw_ad_very_high", "rw_ad_very_high_" },
        { nameof(TrackingHistoryHelper.TrackShowRW_ExtremelyHigh), "rw_ad_extreme_high", "rw_ad_extreme_high_" },
        { nameof(TrackingHistoryHelper.TrackShowFS_High2), "fs_high_2", "fs_ad_high2_" },
        { nameof(TrackingHistoryHelper.TrackShowFS_VeryHigh), "fs_very_high", "fs_ad_very_high_" },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Each_placement_tier_counts_on_its_own_with_the_shown_ads_list(string operation, string eventName, string milestone)
    {
        StartRun();
        // Found by reflection so one test serves all rows; the tracking methods must stay public,
        // without overloads and without parameters, or the lookup or the call fails.
        var track = typeof(TrackingHistoryHelper).GetMethod(operation)!;
        for (int i = 0; i < 3; i++) track.Invoke(Tracking, null);
        Flush();
        // The third call raises the count but sends no milestone, as 1 and 2 are listed and 3 is
        // not.
        Assert.Equal([milestone + "1", milestone + "2"], Names(milestone));
        Assert.Equal(["1", "2", "3"], Events(eventName).Select(e => e.Parameter("total_life_time")!.Value.StringValue));
        Assert.Empty(Events("ad_complete"));
    }

    [Fact]
    public void Logins_count_per_day_and_distinct_days_from_the_first_day_after_the_first_open()
    {
        StartRun();
        Tracking.TrackUserLogin();
        Restart(TimeSpan.FromHours(2));
        Tracking.TrackUserLogin();
        Restart(TimeSpan.FromHours(2));
        Tracking.TrackUserLogin();
        Flush();
        Assert.Equal(["login_today_1", "login_today_3"], Milestones());
        // Three logins on the day of the first open leave the lifetime count at 0, because it
        // counts later days and not logins.
        Assert.Equal(0, History.loginHistory.total_life_time);
        var last = Events("user_login")[^1];
        Assert.Equal(("3", "0"), (last.Parameter("today")!.Value.StringValue, last.Parameter("total_life_time")!.Value.StringValue));

        Restart(TimeSpan.FromDays(1));
        Tracking.TrackUserLogin();
        Tracking.TrackUserLogin();
        Flush();
        // The next day restarts the daily count, so "login_today_1" is sent again. The second
        // login makes it 2, which is not listed, and leaves the lifetime count at 1 because the
        // day has been counted.
        Assert.Equal(["login_today_1", "login_today_3", "login_today_1", "login_1"], Milestones());
        Assert.Equal((1, 2, 1), (History.currentDay, History.loginHistory.today, History.loginHistory.total_life_time));
    }

    [Fact]
    public void Minute_milestones_are_due_strictly_below_the_whole_minutes_and_reported_once()
    {
        StartRun();
        // A quarter second is exact in binary, so the summed frames hit 120 and 240 seconds
        // exactly, and those limits are what this test is about.
        App.FrameDelta = 0.25f;
        var reported = new List<List<string>>();
        double played = 0;
        foreach (int at in new[] { 59, 119, 120, 239, 240, 300 })
        {
            // The listed times are totals since the start, so only the difference from the
            // previous one is run.
            App.RunSeconds(at - (float)played);
            played = at;
            int before = Milestones().Count;
            Tracking.TrackPlayTime();
            Flush();
            reported.Add(Milestones().Skip(before).ToList());
        }
        // At 119 seconds one whole minute is played, and 1 is not below 1; at 120 there are two,
        // so minute 1 is due. Minute 3 likewise waits for 240 seconds, and 300 sends nothing
        // again.
        Assert.Equal(
            [[], [], ["time_play_today_1", "time_play_1"], [], ["time_play_today_3", "time_play_3"], []],
            reported);
        Assert.Equal(300, History.playTime.today);
        Assert.Equal([1, 3], History.playTime.todayCheckPoint);
    }

    [Fact]
    public void A_new_day_starts_the_today_counts_again_and_keeps_the_lifetime_ones()
    {
        StartRun();
        App.FrameDelta = 0.25f;
        Tracking.TrackLevelComplete();
        Tracking.TrackLevelComplete();
        // 250 seconds are four whole minutes, enough for the milestones at 1 and 3 to be recorded
        // before the day changes.
        App.RunSeconds(250);
        Tracking.TrackPlayTime();

        Restart(TimeSpan.FromDays(1));
        // Logging a level finish also counts the level: it is the first of the new day and the
        // third ever, after the two tracked before the restart.
        Analytics.LogLevelFinish(3, 45);
        Flush();
        var finish = Events("level_finish")[^1];
        Assert.Equal((1L, 3L), (finish.Parameter("today")!.Value.LongValue, finish.Parameter("total_life_time")!.Value.LongValue));
        var h = History;
        Assert.Equal(1, h.currentDay);
        Assert.Equal((0L, 250L), (h.playTime.today, h.playTime.total_life_time));
        // The daily checkpoints are emptied so the same minutes can be reported again today, while
        // the lifetime ones stay and are not repeated.
        Assert.Empty(h.playTime.todayCheckPoint);
        Assert.Equal([1, 3], h.playTime.totalLifeTimeCheckPoint);
        Assert.Equal(1, Tracking.CurrentDay);
    }

    [Fact]
    public void Time_in_the_background_is_not_play_time()
    {
        StartRun();
        App.FrameDelta = 0.25f;
        App.RunSeconds(5);
        App.PauseApp();
        // Pausing books the stretch by itself, with no call to TrackPlayTime. The 600 seconds away
        // are left out, so the next pause gives 5 + 30 = 35, and closing adds 12 to make 47.
        Assert.Equal(5, History.playTime.today);
        App.RunSeconds(600); // ten minutes away, frames still running
        App.ResumeApp();
        App.RunSeconds(30);
        App.PauseApp();
        Assert.Equal(35, History.playTime.today);

        App.ResumeApp();
        App.RunSeconds(12);
        App.CloseApp(); // quitting counts the last stretch after the profile's save
        Assert.Equal(47, SaveFiles.Default.Load<TrackingHistory>(TrackingHistoryHelper.keys)!.playTime.total_life_time);
    }

    [Fact]
    public void Counting_before_the_tracking_is_loaded_does_nothing()
    {
        StartRun(initTracking: false);
        Assert.Equal(0, Tracking.CurrentDay);
        Tracking.TrackLevelComplete();
        Tracking.TrackUserLogin();
        App.PauseApp();
        Flush();
        Assert.Empty(Milestones());
        Assert.Empty(Events("user_login"));
        // Neither the calls nor the pause may create a save while the record is not loaded.
        Assert.False(SaveFiles.Default.Exists(TrackingHistoryHelper.keys));
    }

    [Fact]
    public void The_record_survives_a_restart_and_a_damaged_copy_starts_fresh()
    {
        StartRun();
        for (int i = 0; i < 3; i++) Tracking.TrackLevelComplete();
        Tracking.TrackUserLogin();
        Restart(TimeSpan.FromMinutes(5));
        Assert.Equal((3, 1), (History.completeLevel.total_life_time, History.loginHistory.today));

        var path = SaveFiles.Default.PathFor(TrackingHistoryHelper.keys);
        File.WriteAllText(path, "{ not json");
        // The backup is removed as well, so no intact copy is left to load in place of the damaged
        // one.
        File.Delete(path + SaveFiles.BackupSuffix);
        Restart(TimeSpan.FromMinutes(5));
        Assert.Equal(0, History.completeLevel.total_life_time);
        Tracking.TrackLevelComplete();
        Assert.Equal(1, SaveFiles.Default.Load<TrackingHistory>(TrackingHistoryHelper.keys)!.completeLevel.total_life_time);
    }

    /// <summary>
    /// Spaces around numbers are accepted and a bad entry is skipped with a warning. Broken JSON or
    /// a value of the wrong type falls back to the defaults, but an empty string is a valid list
    /// with no milestones.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 5, 10, 15, 20, 25, 30, 35 }, false)]
    [InlineData("{\"levelCompleteString\": \"2, 4\"}", new[] { 2, 4 }, false)]
    [InlineData("{\"levelCompleteString\": \"2,x,4\"}", new[] { 2, 4 }, true)]
    [InlineData("{ this is not json", new[] { 5, 10, 15, 20, 25, 30, 35 }, false)]
    [InlineData("{\"levelCompleteString\": 7}", new[] { 5, 10, 15, 20, 25, 30, 35 }, false)]
    [InlineData("{\"levelCompleteString\": \"\"}", new int[0], false)]
    public void The_milestone_lists_come_from_remote_configuration_with_their_defaults_as_fallback(string? remote, int[] levels, bool warned)
    {
        // The setting is JSON text held as a string inside the outer JSON. Serialize quotes and
        // escapes it, so the outer document stays valid even when the inner text is broken.
        var json = remote == null ? "{}" : "{\"TrackingHistoryConfig\": " + System.Text.Json.JsonSerializer.Serialize(remote) + "}";
        StartRun(json);
        var config = Tracking.Config;
        Assert.Equal(levels, config.levelComplete);
        // A remote value for the level list leaves the other lists at their defaults.
        Assert.Equal([5, 10, 15, 20, 50], config.adsComplete);
        Assert.Equal(warned, Log.Contains("'x' is not a whole number", LogLevel.Warning));
        Assert.True(Tracking.IsInitialize);
    }

    /// <summary>
    /// Whole minutes are compared strictly: 60 seconds is one minute, so minute 1 is not yet due,
    /// while 1861 seconds is 31 and brings in minute 30.
    /// </summary>
    [Theory]
    [InlineData(59, new int[0])]
    [InlineData(60, new int[0])]
    [InlineData(120, new[] { 1 })]
    [InlineData(240, new[] { 1, 3 })]
    [InlineData(1861, new[] { 1, 3, 7, 14, 30 })]
    public void Minutes_due_are_the_listed_ones_below_the_whole_minutes_played(long seconds, int[] due)
    {
        var config = new TrackingHistoryConfig();
        config.PrepareConfig();
        Assert.Equal(due.Length > 0, config.ShouldTrackPlayTimePerDays(seconds, out var today));
        Assert.Equal(due, today);
        Assert.Equal(due.Length > 0, config.ShouldTrackPlayTimes(seconds, out var ever));
        Assert.Equal(due, ever);
    }
}
