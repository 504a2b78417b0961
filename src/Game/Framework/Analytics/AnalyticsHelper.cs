/*
 * Builds the parameters of each analytics event and passes it to FirebaseManager. Nearly all
 * public loggers end in LogEvent, which calls Send; LogFunnelEvent calls Send directly because it
 * needs to hear whether the backend took the event. PlayerPrefs holds the once-per-install marks,
 * while the first-open time, day-0 limit and A/B group live only in static fields. A later run
 * must therefore set the first-open time again before first-day events can pass, and the group
 * must be set before the events that should carry it.
 */
using System.Runtime.InteropServices;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Every analytics event passes here on its way to the backend: it adds "created_at" (and the A/B
/// group when one is set), keeps funnel events and "first_open" to one sending per install, limits
/// the first-day events to their window, and carries the framework's own events.
/// </summary>
public static class AnalyticsHelper
{
    /// <summary>
    /// Whole seconds since 1970-01-01 UTC. 0 means not known: TimeSinceFirstOpen then reports 0,
    /// and LogFTUEEvent drops its events because the time elapsed since 1970 is far over the limit.
    /// </summary>
    public static int firstOpenTimestamp;
    public static int _day0TimeLimit = DefaultDay0TimeLimit;
    public static string abTestGroup = "";

    /// <summary>Raised after each ad-revenue event with the revenue (absent when unknown) and the ad unit.</summary>
    public static Action<double?, string>? OnAdSuccessEvent;

    /// <summary>The device's model, sent with the graphics-quality events.</summary>
    public static string DeviceModel { get; set; } = DefaultDeviceModel();

    /// <summary>
    /// In seconds, as it is compared with a difference of two timestamps: 18000 / 3600 = 5 hours.
    /// </summary>
    const int DefaultDay0TimeLimit = 18000;

    // Funnel events handed to the backend's queue but not yet sent: a second call meanwhile must not queue another.
    static readonly HashSet<string> PendingFunnel = new(StringComparer.Ordinal);

    /// <summary>
    /// The callback puts the static state back to its starting values, so that one run's group,
    /// subscribers or pending names don't carry over into the next. A new static field that holds
    /// per-run state needs a line here too.
    /// </summary>
    static AnalyticsHelper() => Runtime.RegisterStaticReset(() =>
    {
        firstOpenTimestamp = 0;
        _day0TimeLimit = DefaultDay0TimeLimit;
        abTestGroup = "";
        OnAdSuccessEvent = null;
        // A name left here with no callback still to come would block that funnel event, since
        // LogFunnelEvent refuses names that are in the set.
        PendingFunnel.Clear();
    });

    // ---- names ----
    public static readonly string first_open = "first_open";
    /// <summary>
    /// The four load names are stored without "fn_", which LogFunnelEvent adds: this one goes out
    /// as "fn_load_dependencies_start". Putting the prefix in here would double it.
    /// </summary>
    public static readonly string fn_load_dependencies_start = "load_dependencies_start";
    public static readonly string fn_load_dependencies_finish = "load_dependencies_finish";
    public static readonly string fn_load_gameplay_start = "load_gameplay_start";
    public static readonly string fn_load_gameplay_finish = "load_gameplay_finish";
    /// <summary>
    /// This name and android_downScale end in an underscore because the quality level is appended:
    /// level "Low" gives "android_auto_quality_Low".
    /// </summary>
    public static readonly string android_auto_quality = "android_auto_quality_";
    public static readonly string android_downScale = "android_downScale_";
    public static readonly string android_downScale_under_lowest = "android_downScale_under_lowest";
    public static readonly string ad_impression = "ad_impression";
    public static readonly string android_ad_revenue = "android_ad_revenue";
    public static readonly string rw_ad_closed_countdown = "rw_ad_closed_by_countdown";
    public static readonly string is_ad_closed_countdown = "is_ad_closed_by_countdown";
    public static readonly string is_app_open_ad_closed_by_countdown = "is_app_open_ad_closed_by_countdown";
    public static readonly string iap_purchase_success = "iap_purchase_success";
    public static readonly string iap_purchase_failed = "iap_purchase_failed";
    public static readonly string iap_restore_success = "iap_restore_success";
    public static readonly string iap_restore_failed = "iap_restore_failed";
    public static readonly string timeStamp = "timeStamp";
    public static readonly string ad_unique_accumulated_count = "rw_accumulated_count";
    public static readonly string value = "value";
    public static readonly string country = "country";
    public static readonly string currency = "currency";
    public static readonly string network = "network";
    public static readonly string unitid = "unitid";
    public static readonly string AdInfoplacement = "placement";
    public static readonly string created_at = "created_at";
    public static readonly string abtest_group = "abtest_group";
    public static readonly string iap_item_id = "iap_item_id";
    public static readonly string iap_fail_reason = "iap_fail_reason";
    public static readonly string localized_price = "localized_price";
    public static readonly string iso_currency_code = "iso_currency_code";
    public static readonly string transaction_id = "transaction_id";

    /// <summary>
    /// Part of the preference key as well as of the event name, so changing it makes installs that
    /// already sent a funnel event send it once more.
    /// </summary>
    const string FunnelPrefix = "fn_";
    const string FtuePrefix = "ftue_";

    // ---- core ----

    /// <summary>Sends one event with the common parameters; a dictionary passed in is changed in place.</summary>
    public static void LogEvent(string eventName, Dictionary<string, object?>? param = null) => Send(eventName, param, null);

    /// <summary>
    /// Reports through handedOver whether the backend took the event. With no backend the answer is
    /// false and comes before this method returns; otherwise the callback goes along to the
    /// backend.
    /// </summary>
    static void Send(string eventName, Dictionary<string, object?>? param, Action<bool>? handedOver)
    {
        param ??= new Dictionary<string, object?>();
        // A time already in the dictionary wins. This lets LogAdRevenue send two events with one
        // dictionary and the same time, but a dictionary reused for an unrelated event would carry
        // the old time along.
        if (!param.ContainsKey(created_at)) param[created_at] = GetTimestamp();
        if (!string.IsNullOrEmpty(abTestGroup) && !param.ContainsKey(abtest_group)) param[abtest_group] = abTestGroup;
        var backend = FirebaseManager.Instance;
        if (backend == null)
        {
            // LogFunnelEvent depends on this call: without it the name would stay in PendingFunnel
            // and later calls in this run would be ignored.
            handedOver?.Invoke(false);
            return;
        }
        backend.LogEvent(eventName, param, handedOver);
    }

    /// <summary>
    /// Sends "fn_" + name once per install. The once-only mark is written when the backend has taken
    /// the event, so an event that never left (the backend never came up) is sent again next run.
    /// </summary>
    public static void LogFunnelEvent(string eventName, Dictionary<string, object?>? param = null)
    {
        // The prefixed name serves as event name, preference key and entry in PendingFunnel, so
        // the checks here and in IsFunnelEventLogged must build it the same way.
        var full = FunnelPrefix + eventName;
        // The stored mark stops events sent earlier, also in past runs; Add returns false for one
        // still waiting in this run. The name has to be added before Send, because the callback
        // that removes it can run inside Send.
        if (PlayerPrefs.HasKey(full) || !PendingFunnel.Add(full)) return;
        Send(full, param, sent =>
        {
            // Removed on failure too, so the next call may try again in the same run. On success
            // the preference written below takes over as the guard.
            PendingFunnel.Remove(full);
            if (sent) PlayerPrefs.SetInt(full, 1);
        });
    }

    /// <summary>True when the funnel event has been sent on this install, or is on its way.</summary>
    public static bool IsFunnelEventLogged(string eventName) =>
        PlayerPrefs.HasKey(FunnelPrefix + eventName) || PendingFunnel.Contains(FunnelPrefix + eventName);

    /// <summary>Sends "ftue_" + name while the first-day window after the first open lasts.</summary>
    public static void LogFTUEEvent(string eventName, Dictionary<string, object?>? param = null)
    {
        // The fraction is cut off, so "timeStamp" holds whole seconds, while "created_at", added
        // later in Send, keeps its fraction.
        long now = (long)GetTimestamp();
        // The limit itself still counts as inside: with 18000, an event 18000 seconds after the
        // first open is sent and one at 18001 is dropped.
        if (now - firstOpenTimestamp > _day0TimeLimit) return;
        param ??= new Dictionary<string, object?>();
        param[timeStamp] = now;
        LogEvent(FtuePrefix + eventName, param);
    }

    /// <summary>Sends "first_open" once per install; <paramref name="ts"/> is its time in seconds when sent now, else -1.</summary>
    public static void LogEventFirstOpenWithTime(out int ts)
    {
        // On later runs ts stays -1 and firstOpenTimestamp is left untouched. The caller has to
        // keep the time it got on the first run and hand it back through SetFirstOpenTimestamp.
        ts = -1;
        if (PlayerPrefs.HasKey(first_open)) return;
        PlayerPrefs.SetInt(first_open, 1);
        // Set before the event is logged, so the first-day window is already open for FTUE events
        // that follow.
        firstOpenTimestamp = ts = (int)GetTimestamp();
        LogEvent(first_open);
    }

    /// <summary>Seconds since 1970-01-01 UTC, with fraction.</summary>
    public static double GetTimestamp() => (WallTime.UtcNow - DateTimeOffset.UnixEpoch).TotalSeconds;

    /// <summary>
    /// Whole seconds, fraction dropped. The check for 0 keeps an unset first open from being
    /// reported as the whole time since 1970.
    /// </summary>
    public static int TimeSinceFirstOpen => firstOpenTimestamp == 0 ? 0 : (int)(GetTimestamp() - firstOpenTimestamp);

    /// <summary>
    /// Takes seconds and applies from the next LogFTUEEvent call: 3600 narrows the window to one
    /// hour after the first open.
    /// </summary>
    public static void SetDay0TimeLimit(int timeLimit) => _day0TimeLimit = timeLimit;
    public static void SetFirstOpenTimestamp(int ts) => firstOpenTimestamp = ts;
    /// <summary>
    /// Null becomes the empty string, which Send treats as no group and leaves out of the
    /// parameters.
    /// </summary>
    public static void SetABTestGroup(string group) => abTestGroup = group ?? "";
    public static string GetABTestGroup() => abTestGroup;

    // ---- framework events ----

    public static void LogEventLoadDependencyStart() => LogFunnelEvent(fn_load_dependencies_start);
    public static void LogEventLoadDependencyFinish() => LogFunnelEvent(fn_load_dependencies_finish);
    public static void LogEventLoadGameplayStart() => LogFunnelEvent(fn_load_gameplay_start);
    public static void LogEventLoadGameplayFinish() => LogFunnelEvent(fn_load_gameplay_finish);

    public static void LogAutoQuality(string qualityLevel) => LogEvent(android_auto_quality + qualityLevel, ModelParam());
    public static void LogDownScaleQuality(string qualityLevel) => LogEvent(android_downScale + qualityLevel, ModelParam());
    public static void LogDownScaleUnderLowest() => LogEvent(android_downScale_under_lowest, ModelParam());

    /// <summary>
    /// Makes a new dictionary for each call because Send writes into it; a shared one would keep
    /// the first event's "created_at" and group for all later quality events.
    /// </summary>
    static Dictionary<string, object?> ModelParam() => new() { ["modelName"] = DeviceModel };

    public static void LogInterstitialAdClosedByCountDown() => LogEvent(is_ad_closed_countdown);
    public static void LogRewardedVideoAdClosedByCountDown() => LogEvent(rw_ad_closed_countdown);
    public static void LogAppOpenAdClosedByCountDown() => LogEvent(is_app_open_ad_closed_by_countdown);

    /// <summary>One impression's revenue, sent as "ad_impression" and "android_ad_revenue" with the same parameters and time.</summary>
    public static void LogAdRevenue(double? revenue, string countryCode, string networkName, string adUnitIdentifier, string placement)
    {
        // Only a known negative amount is dropped, and then neither event nor the callback
        // follows. The pattern doesn't match null, so unknown revenue goes on as a null value, and
        // 0 is sent as well.
        if (revenue is < 0) return;
        var param = new Dictionary<string, object?>
        {
            [value] = revenue,
            [currency] = "USD",
            [country] = countryCode,
            [network] = networkName,
            [unitid] = adUnitIdentifier,
            [AdInfoplacement] = placement,
        };
        LogEvent(ad_impression, param);
        // The first call has already put "created_at" and any group into param, and Send keeps
        // keys that are present, which is what makes both events agree.
        LogEvent(android_ad_revenue, param);
        // Runs after both events were passed on, and also when there was no backend to take them.
        OnAdSuccessEvent?.Invoke(revenue, adUnitIdentifier);
    }

    /// <summary>
    /// Two parameters share their names with key fields of this class and hide them, hence the
    /// AnalyticsHelper qualifier on those keys. Without it the value would become its own key, such
    /// as "EUR" = "EUR" in place of "iso_currency_code" = "EUR".
    /// </summary>
    public static void LogEventPurchaseIAPSuccess(string id, string iso_currency_code, decimal localizedPrice, string transaction_id) =>
        LogEvent(iap_purchase_success, new Dictionary<string, object?>
        {
            [iap_item_id] = id,
            [AnalyticsHelper.iso_currency_code] = iso_currency_code,
            [localized_price] = localizedPrice,
            [AnalyticsHelper.transaction_id] = transaction_id,
        });

    public static void LogEventPurchaseIAPFailed(string id, string fail_reason) =>
        LogEvent(iap_purchase_failed, new Dictionary<string, object?>
        {
            [iap_item_id] = id,
            [iap_fail_reason] = fail_reason,
        });

    public static void LogEventRestoreIAPSuccess() => LogEvent(iap_restore_success);
    public static void LogEventRestoreIAPFailed() => LogEvent(iap_restore_failed);

    // ---- per-ad-event loggers: kept so the ad wrapper can call them; they send nothing ----

    public static void LogEventRewardAdStart(int count, string placement, string adUnitId, string network) { }
    public static void LogEventRewardAdClick(int count, string placement, string adUnitId, string network) { }
    public static void LogEventRewardAdFinish(int count, string placement, string adUnitId, string network) { }
    public static void LogEventRewardAdSkip(int count, string placement, string adUnitId, string network) { }
    public static void LogEventRewardAdRequest(int count, string placement, string adUnitId) { }
    public static void LogEventRewardAdSucceed(int count, string placement, string adUnitId, string network) { }
    public static void LogEventRewardAdFail(int count, string placement, string adUnitId, string reason) { }
    public static void LogEventRewardAdReady(int count, string placement) { }
    public static void LogEventRewardAdNotReady(int count, string placement) { }
    public static void LogEventRewardAdShowFail(int count, string placement, string adUnitId, string network) { }
    public static void LogInterstitialStart(string adUnitId, string network) { }
    public static void LogInterstitialClick(string adUnitId, string network) { }
    public static void LogInterstitialFinish(string adUnitId, string network) { }
    public static void LogInterstitialSuccess(string adUnitId, string network) { }
    public static void LogInterstitialFail(string adUnitId, string network) { }
    public static void LogInterstitialShowFail(string adUnitId, string network) { }
    public static void LogInterstitialRequest(string adUnitId) { }
    public static void LogInterstitialReady() { }
    public static void LogInterstitialNotReady() { }
    public static void LogBannerAdClick(string adUnitId, string network) { }
    public static void LogBannerAdSuccess(string adUnitId, string network) { }
    public static void LogEventBannerAdCollapse(string adUnitId, string network) { }
    public static void LogEventBannerAdDisplay(string adUnitId, string network) { }
    public static void LogBannerAdRequest(string adUnitId) { }
    public static void LogBannerAdFail(string adUnitId, string reason) { }

    /// <summary>
    /// Joins "Desktop", the system description and the processor architecture with single spaces;
    /// Trim keeps padding around the description from widening the gaps.
    /// </summary>
    static string DefaultDeviceModel() => "Desktop " + RuntimeInformation.OSDescription.Trim() + " " + RuntimeInformation.OSArchitecture;
}
