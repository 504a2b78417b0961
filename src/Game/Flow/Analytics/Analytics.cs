using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Platform.Services;

namespace GeneralGame;

/// <summary>
/// The game's own analytics events: levels and loop levels, rewarded and interstitial ads, items gained
/// ("source") and spent ("sink"), tutorials, tasks, collections, weekly-event checkpoints and free-coin
/// claims. Each operation fixes its event's name and the order, names and types of its parameters, and
/// sends through <see cref="AnalyticsHelper"/>. Arguments come as an array; a short or mistyped one is
/// logged and nothing is sent. Main thread.
/// </summary>
public static class Analytics
{
    public static class TrackingEvents
    {
        public const string level_start = "level_start";
        public const string level_finish = "level_finish";
        public const string loop_level_start = "loop_level_start";
        public const string loop_level_finish = "loop_level_finish";
        public const string gameplay_start = "gameplay_start";
        public const string reward_ads_success = "reward_ads_success";
        public const string rw_ad_watch = "rw_ad_watch";
        public const string iap_no_ads = "iap_no_ads";
        public const string iap_no_ads_offer = "iap_no_ads_offer";
        public const string source = "source";
        public const string sink = "sink";
        public const string ad_complete = "ad_complete";
        public const string rw_ad_high = "rw_ad_high";
        public const string rw_ad_very_high = "rw_ad_very_high";
        public const string rw_ad_extreme_high = "rw_ad_extreme_high";
        public const string rw_ad_super_high = "rw_ad_super_high";
        public const string fs_very_high = "fs_very_high";
        public const string fs_high_2 = "fs_high_2";
        public const string user_login = "user_login";
        public const string watch_interstitial = "watch_interstitial";
        public const string tutorial_exception = "tutorial_exception";
        public const string go_home = "go_home";
        public const string levelData_null = "levelData_null";
        public const string complete_task = "complete_task";
        public const string complete_daily_task = "complete_daily_task";
        public const string skip_tutorial = "skip_tutorial";
        public const string collection_completed = "collection_completed";
        public const string complete_event_checkpoint = "complete_event_checkpoint";
        public const string claim_free = "claim_free";
    }

    public static class EventParams
    {
        public const string level_no = "level_no";
        public const string loop_level_no = "loop_level_no";
        public const string duration = "duration";
        public const string accumulated_count = "accumulated_count";
        public const string location = "location";
        public const string item_id = "item_id";
        public const string amount = "amount";
        public const string transaction_id = "transaction_id";
        public const string today = "today";
        public const string total_life_time = "total_life_time";
        public const string tut_command = "tut_command";
        public const string exception = "exception";
        public const string ab_group = "ab_group";
        public const string version = "version";
        public const string event_name = "event_name";
        public const string current_day = "current_day";
        public const string level_mode = "level_mode";
    }

    /// <summary>Player-preferences key of the attempt counter: the number of the current attempt at a level.</summary>
    public const string level_accummulated = "level_accummulated";

    /// <summary>Designed levels up to this number report their start and finish as once-only funnel steps.</summary>
    public const int FunnelLevelLimit = 20;

    // the last stamp a generated transaction id used: the clock may stand still between two calls
    static double _lastTransactionStamp;

    static Analytics() => Runtime.RegisterStaticReset(() => _lastTransactionStamp = 0);

    // ---- levels ----

    /// <summary>[level]: "level_start" with the attempt counter, which then counts on.</summary>
    public static void LogLevelStart(params object?[]? args) => Guard(nameof(LogLevelStart), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogLevelStart), args, 1);
        if (a == null) return;
        long level = a.Int(0);
        if (!a.Ok) return;
        int attempt = TakeAttempt();
        var levelText = Text(level);
        Send(TrackingEvents.level_start, new()
        {
            [EventParams.level_no] = levelText,
            [EventParams.accumulated_count] = attempt,
            [EventParams.ab_group] = ABGroup,
            [AnalyticsStandardNames.ParameterLevel] = levelText,
            [EventParams.level_mode] = ABGroup,
        });
    });

    /// <summary>[level, duration]: counts the level as completed first, so "today" and "total_life_time" include it.</summary>
    public static void LogLevelFinish(params object?[]? args) => Guard(nameof(LogLevelFinish), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogLevelFinish), args, 2);
        if (a == null) return;
        long level = a.Int(0), duration = a.Int(1);
        if (!a.Ok) return;
        var counted = CountLevelComplete();
        Send(TrackingEvents.level_finish, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.duration] = duration,
            [EventParams.today] = counted.today,
            [EventParams.total_life_time] = counted.total_life_time,
            [EventParams.ab_group] = ABGroup,
        });
    });

    /// <summary>[level, loop level], both as given.</summary>
    public static void LogLoopLevelStart(params object?[]? args) => Guard(nameof(LogLoopLevelStart), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogLoopLevelStart), args, 2);
        if (a == null) return;
        int attempt = TakeAttempt();
        Send(TrackingEvents.loop_level_start, new()
        {
            [EventParams.level_no] = a.Given(0),
            [EventParams.loop_level_no] = a.Given(1),
            [EventParams.accumulated_count] = attempt,
            [EventParams.ab_group] = ABGroup,
        });
    });

    /// <summary>[level, loop level, duration].</summary>
    public static void LogLoopLevelFinish(params object?[]? args) => Guard(nameof(LogLoopLevelFinish), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogLoopLevelFinish), args, 3);
        if (a == null) return;
        long duration = a.Int(2);
        if (!a.Ok) return;
        var counted = CountLevelComplete();
        Send(TrackingEvents.loop_level_finish, new()
        {
            [EventParams.level_no] = a.Given(0),
            [EventParams.loop_level_no] = a.Given(1),
            [EventParams.duration] = duration,
            [EventParams.today] = counted.today,
            [EventParams.total_life_time] = counted.total_life_time,
            [EventParams.ab_group] = ABGroup,
        });
    });

    // ---- ads ----

    /// <summary>[level, location]: a rewarded video was asked for.</summary>
    public static void LogEventRewardAdWatch(params object?[]? args) => Guard(nameof(LogEventRewardAdWatch), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventRewardAdWatch), args, 2);
        if (a == null) return;
        long level = a.Int(0);
        if (!a.Ok) return;
        Send(TrackingEvents.rw_ad_watch, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.location] = a.Given(1),
        });
    });

    /// <summary>[level, location]: a rewarded video was watched to the end; it counts as a rewarded ad and as an ad first.</summary>
    public static void LogEventRewardAdSuccess(params object?[]? args) => Guard(nameof(LogEventRewardAdSuccess), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventRewardAdSuccess), args, 2);
        if (a == null) return;
        long level = a.Int(0);
        if (!a.Ok) return;
        var tracking = TrackingHistoryHelper.Instance;
        tracking.TrackRWAdsComplete();
        var rewarded = tracking.GetTrackingHistory().adsRWComplete;
        Send(TrackingEvents.reward_ads_success, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.location] = a.Given(1),
            [EventParams.today] = Text(rewarded.today),
            [EventParams.total_life_time] = Text(rewarded.total_life_time),
        });
    });

    /// <summary>An interstitial was shown; it counts as a completed ad first.</summary>
    public static void LogWatchInterstitial(int level, string location) => Guard(nameof(LogWatchInterstitial), () =>
    {
        TrackingHistoryHelper.Instance.TrackAdsComplete();
        Send(TrackingEvents.watch_interstitial, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.location] = location ?? "",
        });
    });

    // ---- items gained and spent ----

    /// <summary>
    /// [level, item id, amount, location, transaction id]: items gained. An empty or absent transaction id
    /// is generated (user id, "_", time stamp); the id sent is answered, so the matching "sink" can carry
    /// it. The empty text when nothing was sent.
    /// </summary>
    public static string LogSourceItem(params object?[]? args)
    {
        string sent = "";
        Guard(nameof(LogSourceItem), () => sent = LogItemFlow(nameof(LogSourceItem), TrackingEvents.source, args) ?? "");
        return sent;
    }

    /// <summary>As <see cref="LogSourceItem"/>, for items spent.</summary>
    public static void LogSinkItem(params object?[]? args) =>
        Guard(nameof(LogSinkItem), () => LogItemFlow(nameof(LogSinkItem), TrackingEvents.sink, args));

    static string? LogItemFlow(string operation, string eventName, object?[]? args)
    {
        var a = CatalogueArgs.Of(operation, args, 5);
        if (a == null) return null;
        long level = a.Int(0), amount = a.Int(2);
        if (!a.Ok) return null;
        var id = a.Text(4);
        if (id.Length == 0) id = NewTransactionId();
        Send(eventName, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.loop_level_no] = LoopLevelText,
            [EventParams.item_id] = a.Given(1),
            [EventParams.amount] = amount,
            [EventParams.transaction_id] = id,
            [EventParams.location] = a.Given(3),
        });
        return id;
    }

    /// <summary>
    /// The player's user id, "_" and the doorway's time stamp. Two ids made while the clock stands
    /// still (one frame, a paused headless clock) still differ: the stamp moves on by a millisecond.
    /// </summary>
    public static string NewTransactionId()
    {
        double stamp = AnalyticsHelper.GetTimestamp();
        if (stamp < _lastTransactionStamp + 0.001) stamp = _lastTransactionStamp + 0.001;
        _lastTransactionStamp = stamp;
        return (GameMaster.Instance?.UserID ?? "") + "_" + stamp.ToString("R", CultureInfo.InvariantCulture);
    }

    // ---- tutorials, tasks, collections, events, free coins ----

    /// <summary>[command, error]: a tutorial script line that could not run.</summary>
    public static void LogTutorialException(params object?[]? args) => Guard(nameof(LogTutorialException), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogTutorialException), args, 2);
        if (a == null) return;
        Send(TrackingEvents.tutorial_exception, new()
        {
            [EventParams.tut_command] = a.Given(0),
            [EventParams.exception] = a.Given(1),
        });
    });

    /// <summary>[location].</summary>
    public static void LogEventGoHome(params object?[]? args) => Guard(nameof(LogEventGoHome), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventGoHome), args, 1);
        if (a == null) return;
        Send(TrackingEvents.go_home, new() { [EventParams.location] = a.Given(0) });
    });

    /// <summary>[level, version]: a level's data was missing when it was to load.</summary>
    public static void LogEventNullLevelData(params object?[]? args) => Guard(nameof(LogEventNullLevelData), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventNullLevelData), args, 2);
        if (a == null) return;
        Send(TrackingEvents.levelData_null, new()
        {
            [EventParams.level_no] = a.Given(0),
            [EventParams.version] = a.Given(1),
        });
    });

    /// <summary>[level, item id].</summary>
    public static void LogEventCompleteTask(params object?[]? args) => Guard(nameof(LogEventCompleteTask), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventCompleteTask), args, 2);
        if (a == null) return;
        long level = a.Int(0);
        if (!a.Ok) return;
        Send(TrackingEvents.complete_task, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.loop_level_no] = LoopLevelText,
            [EventParams.item_id] = a.Given(1),
        });
    });

    /// <summary>[level].</summary>
    public static void LogEventCompleteDailyTask(params object?[]? args) => Guard(nameof(LogEventCompleteDailyTask), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventCompleteDailyTask), args, 1);
        if (a == null) return;
        long level = a.Int(0);
        if (!a.Ok) return;
        Send(TrackingEvents.complete_daily_task, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.loop_level_no] = LoopLevelText,
        });
    });

    /// <summary>[level, location].</summary>
    public static void LogEventSkipTutorial(params object?[]? args) => Guard(nameof(LogEventSkipTutorial), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventSkipTutorial), args, 2);
        if (a == null) return;
        Send(TrackingEvents.skip_tutorial, new()
        {
            [EventParams.level_no] = a.Given(0),
            [EventParams.location] = a.Given(1),
        });
    });

    /// <summary>[level, location].</summary>
    public static void LogEventCollectionCompleted(params object?[]? args) => Guard(nameof(LogEventCollectionCompleted), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogEventCollectionCompleted), args, 2);
        if (a == null) return;
        Send(TrackingEvents.collection_completed, new()
        {
            [EventParams.level_no] = a.Given(0),
            [EventParams.loop_level_no] = LoopLevelText,
            [EventParams.location] = a.Given(1),
        });
    });

    /// <summary>[level, event name, item id].</summary>
    public static void LogGameEventCompleteCheckpoint(params object?[]? args) => Guard(nameof(LogGameEventCompleteCheckpoint), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogGameEventCompleteCheckpoint), args, 3);
        if (a == null) return;
        long item = a.Int(2);
        if (!a.Ok) return;
        Send(TrackingEvents.complete_event_checkpoint, new()
        {
            [EventParams.level_no] = a.Given(0),
            [EventParams.loop_level_no] = LoopLevelText,
            [EventParams.event_name] = a.Given(1),
            [EventParams.item_id] = item,
        });
    });

    /// <summary>[level]: the timed free coins were claimed.</summary>
    public static void LogClaimFree6H(params object?[]? args) => Guard(nameof(LogClaimFree6H), () =>
    {
        var a = CatalogueArgs.Of(nameof(LogClaimFree6H), args, 1);
        if (a == null) return;
        long level = a.Int(0);
        if (!a.Ok) return;
        Send(TrackingEvents.claim_free, new()
        {
            [EventParams.level_no] = Text(level),
            [EventParams.loop_level_no] = LoopLevelText,
            [EventParams.current_day] = Text(TrackingHistoryHelper.Instance.CurrentDay),
        });
    });

    // ---- once-only funnel steps ----

    public static void LogFunnelGameStart() => Guard(nameof(LogFunnelGameStart), () => AnalyticsHelper.LogFunnelEvent(TrackingEvents.gameplay_start));
    public static void LogFunnelPurchaseNoAds() => Guard(nameof(LogFunnelPurchaseNoAds), () => AnalyticsHelper.LogFunnelEvent(TrackingEvents.iap_no_ads));
    public static void LogFunnelPurchaseNoAdsOffer() => Guard(nameof(LogFunnelPurchaseNoAdsOffer), () => AnalyticsHelper.LogFunnelEvent(TrackingEvents.iap_no_ads_offer));

    /// <summary>The start or finish of one of the first 20 levels, once per install; later levels send nothing.</summary>
    public static void LogEventLevel(int level, bool finished) => Guard(nameof(LogEventLevel), () =>
    {
        if (level > FunnelLevelLimit) return;
        AnalyticsHelper.LogFunnelEvent(LevelStep("level", level, finished));
    });

    /// <summary>The start or finish of the final level, as a funnel step and as a first-day event.</summary>
    public static void LogEventFinalLevel(int level, bool finished) => Guard(nameof(LogEventFinalLevel), () =>
    {
        var name = LevelStep("finallevel", level, finished);
        AnalyticsHelper.LogFunnelEvent(name, new() { [EventParams.level_no] = Text(level) });
        AnalyticsHelper.LogFTUEEvent(name, new() { [EventParams.level_no] = Text(level) });
    });

    static string LevelStep(string prefix, int level, bool finished) =>
        prefix + level.ToString(CultureInfo.InvariantCulture) + (finished ? "_finish" : "_start");

    // ---- the attempt counter ----

    public static int GetAccummulateCount(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public static void IncreaseAccummulateCount(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 1) + 1);

    public static void ResetAccummulateCount(string key, int defaultValue) => PlayerPrefs.SetInt(key, defaultValue);

    /// <summary>The attempt a start reports (1 when none is stored); the next start reports one more.</summary>
    static int TakeAttempt()
    {
        int attempt = GetAccummulateCount(level_accummulated, 1);
        PlayerPrefs.SetInt(level_accummulated, attempt + 1);
        return attempt;
    }

    /// <summary>A finished level: counted in the milestones, and the next start is a first attempt again.</summary>
    static HistoryCount CountLevelComplete()
    {
        var tracking = TrackingHistoryHelper.Instance;
        tracking.TrackLevelComplete();
        ResetAccummulateCount(level_accummulated, 1);
        return tracking.GetTrackingHistory().completeLevel;
    }

    // ---- shared ----

    /// <summary>The A/B group the events report ("ab_group", "level_mode").</summary>
    internal static string ABGroup => GameMaster.Instance?.ABGroup ?? "";

    static string LoopLevelText => Text(GameMaster.Instance?.LoopLevel ?? 0);

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    static void Send(string eventName, Dictionary<string, object?> param) => AnalyticsHelper.LogEvent(eventName, param);

    /// <summary>An analytics call never throws into the game: a failure is logged and the game goes on.</summary>
    internal static void Guard(string operation, Action body)
    {
        try { body(); }
        catch (Exception e) { Log.Exception(e, "[Analytics] " + operation); }
    }
}
