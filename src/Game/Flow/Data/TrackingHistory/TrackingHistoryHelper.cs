using System.Globalization;
using System.Text.Json;
using Corvane.GameFramework;
using Engine;

namespace GeneralGame;

/// <summary>
/// Counts logins, completed levels, completed ads and play time per day and over the player's lifetime,
/// keeps the counters in the saved record "tracking_history", and reports a milestone event the moment
/// a count reaches a value of its configured list. The day number is whole days since the first open.
/// Start-up calls <see cref="Init"/> and <see cref="TrackUserLogin"/>; counting before that does nothing.
/// Main thread.
/// </summary>
public class TrackingHistoryHelper
{
    public const string keys = "tracking_history";
    public const int total_second_perday = 86400;
    public const string ConfigKey = "TrackingHistoryConfig";

    /// <summary>Milestone event names; {0} is the count reached.</summary>
    public static class TrackingHistoryTemplate
    {
        public const string complete_level = "complete_level_{0}";
        public const string ad_complete = "ad_complete_{0}";
        public const string ad_rw_complete = "ad_rw_complete_{0}";
        public const string login_today = "login_today_{0}";
        public const string login = "login_{0}";
        public const string time_play_today = "time_play_today_{0}";
        public const string time_play = "time_play_{0}";
        public const string rw_high = "rw_high_{0}";
        public const string rw_ad_very_high = "rw_ad_very_high_{0}";
        public const string rw_ad_extreme_high = "rw_ad_extreme_high_{0}";
        public const string rw_ad_super_high = "rw_ad_super_high_{0}";
        public const string fs_ad_very_high = "fs_ad_very_high_{0}";
        public const string fs_ad_high2 = "fs_ad_high2_{0}";
    }

    static TrackingHistoryHelper? _instance;

    static TrackingHistoryHelper() => Runtime.RegisterStaticReset(() => _instance = null);

    /// <summary>The one instance, made on first use.</summary>
    public static TrackingHistoryHelper Instance => _instance ??= new TrackingHistoryHelper();

    TrackingHistory? trackingHistory;
    TrackingHistoryConfig trackingHistoryConfig = new();
    bool isDirty;
    /// <summary>The app's real running time, in seconds, at the last play-time measurement.</summary>
    double lastInterval;
    bool isInitialize;

    /// <summary>The store the record lives in (the data folder's saves).</summary>
    static SaveFiles Store => SaveFiles.Default;

    public bool IsInitialize => isInitialize;

    /// <summary>The day number the counters are on; 0 before the record is loaded.</summary>
    public int CurrentDay => trackingHistory?.currentDay ?? 0;

    /// <summary>The record (a fresh one before it is loaded).</summary>
    public TrackingHistory GetTrackingHistory() => trackingHistory ??= new TrackingHistory();

    public TrackingHistoryConfig Config => trackingHistoryConfig;

    /// <summary>Once per run: starts the play-time measurement, loads the record and the milestone lists.</summary>
    public void Init()
    {
        if (isInitialize) return;
        lastInterval = RunningSeconds;
        trackingHistory = (Store.Load<TrackingHistory>(keys) ?? new TrackingHistory()).Repaired();
        LoadConfig();
        isInitialize = true;
    }

    void LoadConfig()
    {
        var config = new TrackingHistoryConfig();
        var remote = FirebaseManager.Instance?.GetStringValueRemoteConfig(ConfigKey, "") ?? "";
        if (!string.IsNullOrEmpty(remote))
        {
            Log.Warning("[TrackingHistoryConfig]" + remote);
            try
            {
                config = JsonSerializer.Deserialize<TrackingHistoryConfig>(remote, JsonHelper.Options) ?? new TrackingHistoryConfig();
            }
            catch (JsonException e)
            {
                Log.Error("[TrackingHistoryConfig] " + e.Message);
                config = new TrackingHistoryConfig();
            }
        }
        config.PrepareConfig();
        trackingHistoryConfig = config;
    }

    // ---- counting ----

    public void TrackLevelComplete()
    {
        if (!Ready(nameof(TrackLevelComplete))) return;
        var h = trackingHistory!;
        Count(h.completeLevel, trackingHistoryConfig.levelComplete, TrackingHistoryTemplate.complete_level, null);
        Save();
    }

    public void TrackAdsComplete()
    {
        if (!Ready(nameof(TrackAdsComplete))) return;
        Count(trackingHistory!.adsComplete, trackingHistoryConfig.adsComplete, TrackingHistoryTemplate.ad_complete, Analytics.TrackingEvents.ad_complete);
        Save();
    }

    /// <summary>A rewarded ad counts as a rewarded ad and then as an ad.</summary>
    public void TrackRWAdsComplete()
    {
        if (!Ready(nameof(TrackRWAdsComplete))) return;
        Count(trackingHistory!.adsRWComplete, trackingHistoryConfig.adsRWComplete, TrackingHistoryTemplate.ad_rw_complete, null);
        TrackAdsComplete();
    }

    public void TrackShowRW_SuperHigh() => TrackTier(h => h.adsRW_SuperHighComplete, TrackingHistoryTemplate.rw_ad_super_high, Analytics.TrackingEvents.rw_ad_super_high);
    public void TrackShowRW_High() => TrackTier(h => h.adsRW_HighComplete, TrackingHistoryTemplate.rw_high, Analytics.TrackingEvents.rw_ad_high);
    public void TrackShowRW_VeryHigh() => TrackTier(h => h.adsRW_VeryHighComplete, TrackingHistoryTemplate.rw_ad_very_high, Analytics.TrackingEvents.rw_ad_very_high);
    public void TrackShowRW_ExtremelyHigh() => TrackTier(h => h.adsRW_ExtremelyComplete, TrackingHistoryTemplate.rw_ad_extreme_high, Analytics.TrackingEvents.rw_ad_extreme_high);
    public void TrackShowFS_High2() => TrackTier(h => h.adsFS_High2Complete, TrackingHistoryTemplate.fs_ad_high2, Analytics.TrackingEvents.fs_high_2);
    public void TrackShowFS_VeryHigh() => TrackTier(h => h.adsFS_VeryHighComplete, TrackingHistoryTemplate.fs_ad_very_high, Analytics.TrackingEvents.fs_very_high);

    void TrackTier(Func<TrackingHistory, HistoryCount> counter, string milestone, string eventName)
    {
        if (!Ready(eventName)) return;
        Count(counter(trackingHistory!), trackingHistoryConfig.adsAvailable, milestone, eventName);
        Save();
    }

    /// <summary>Day check, +1 today and ever, the milestone when the lifetime count is listed, then the counter's own event.</summary>
    void Count(HistoryCount counter, List<int> milestones, string milestoneTemplate, string? eventName)
    {
        CheckNextDay();
        counter.today++;
        counter.total_life_time++;
        isDirty = true;
        if (milestones.Contains(counter.total_life_time)) Milestone(milestoneTemplate, counter.total_life_time);
        if (eventName != null)
            AnalyticsHelper.LogEvent(eventName, new Dictionary<string, object?>
            {
                [Analytics.EventParams.today] = Text(counter.today),
                [Analytics.EventParams.total_life_time] = Text(counter.total_life_time),
            });
    }

    /// <summary>
    /// One start of the app: a login today, and on a day not counted yet (never day 0) one more
    /// distinct login day.
    /// </summary>
    public void TrackUserLogin()
    {
        if (!Ready(nameof(TrackUserLogin))) return;
        CheckNextDay();
        var h = trackingHistory!;
        var login = h.loginHistory;
        login.today++;
        if (trackingHistoryConfig.ShouldTrackUserLoginPerDay(login.today)) Milestone(TrackingHistoryTemplate.login_today, login.today);
        if (h.currentDay != login.lastTrackingDay)
        {
            login.total_life_time++;
            login.lastTrackingDay = h.currentDay;
            if (trackingHistoryConfig.ShouldTrackUserLogin(login.total_life_time)) Milestone(TrackingHistoryTemplate.login, login.total_life_time);
        }
        AnalyticsHelper.LogEvent(Analytics.TrackingEvents.user_login, new Dictionary<string, object?>
        {
            [Analytics.EventParams.today] = Text(login.today),
            [Analytics.EventParams.total_life_time] = Text(login.total_life_time),
        });
        isDirty = true;
        Save();
    }

    /// <summary>Adds the real seconds played since the last measurement and reports the minute milestones passed.</summary>
    public void TrackPlayTime()
    {
        if (!Ready(nameof(TrackPlayTime))) return;
        CheckNextDay();
        double now = RunningSeconds;
        // a hair of slack: frame deltas add up to a whisker under a whole second
        long elapsed = Math.Max(0L, (long)Math.Floor(now - lastInterval + 1e-6));
        lastInterval = now;
        var play = trackingHistory!.playTime;
        play.today += elapsed;
        play.total_life_time += elapsed;
        if (trackingHistoryConfig.ShouldTrackPlayTimePerDays(play.today, out var todayDue))
            ReportNew(todayDue, play.todayCheckPoint, TrackingHistoryTemplate.time_play_today);
        if (trackingHistoryConfig.ShouldTrackPlayTimes(play.total_life_time, out var everDue))
            ReportNew(everDue, play.totalLifeTimeCheckPoint, TrackingHistoryTemplate.time_play);
        isDirty = true;
        Save();
    }

    /// <summary>
    /// The app is back from the background: the time away is not play time, so the measurement
    /// starts again from now.
    /// </summary>
    public void RestartPlayTimeMeasure() => lastInterval = RunningSeconds;

    void ReportNew(List<int> due, List<int> reported, string template)
    {
        foreach (var m in due)
        {
            if (reported.Contains(m)) continue;
            reported.Add(m);
            Milestone(template, m);
        }
    }

    /// <summary>On a later day every "today" part starts again at 0.</summary>
    void CheckNextDay()
    {
        var h = trackingHistory!;
        int day = AnalyticsHelper.TimeSinceFirstOpen / total_second_perday;
        if (day <= h.currentDay) return;
        foreach (var c in h.DailyCounts()) c.today = 0;
        h.playTime.today = 0;
        h.playTime.todayCheckPoint.Clear();
        h.currentDay = day;
        isDirty = true;
    }

    void Save()
    {
        if (!isDirty || trackingHistory == null) return;
        if (Store.Save(keys, trackingHistory)) isDirty = false;
    }

    bool Ready(string operation)
    {
        if (isInitialize) return true;
        Log.Warning("[TrackingHistory] " + operation + " before Init: not counted");
        return false;
    }

    static void Milestone(string template, int count) =>
        AnalyticsHelper.LogEvent(string.Format(CultureInfo.InvariantCulture, template, count));

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    static double RunningSeconds => Runtime.Current?.Clock.RealTime ?? 0;
}
