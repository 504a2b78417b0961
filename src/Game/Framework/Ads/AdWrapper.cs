/*
 * Each show request stores the caller's callbacks in one slot per ad kind, passes the gates (ads
 * off, cool-downs, network, readiness), raises the loading overlay, starts a watchdog and then
 * calls the facade. The show ends through a facade completion event, a client event or the
 * watchdog, and the handler that ends it takes the callback out of its slot before running it, so
 * a later ending finds nothing to run. Start waits for the facade before subscribing to its
 * client, which places the facade's own client handlers ahead of the ones here. Client events also
 * drive reloads and ad counting.
 */
using System.Collections;
using Engine;
using Platform.Ads;

namespace Corvane.GameFramework;

/// <summary>
/// The game's only door to full-screen and banner ads. Over the facade it adds its own interstitial
/// cool-downs, a 3-second show watchdog per ad kind that turns an ad that never shows up into a finished
/// one, reload back-off after failed loads, the revenue report of every impression, and two hooks through
/// which GameMaster shows the loading overlay and the rewarded-failure notice. Times are real time since
/// the app started. Main thread only.
/// </summary>
public class AdWrapper : MonoSingleton<AdWrapper>, IAdService
{
    public const float WatchdogSeconds = 3f;
    /// <summary>
    /// Caps the back-off at 2^6 = 64 seconds.
    /// </summary>
    public const int MaxBackoffExponent = 6;

    public bool ENABLE_BANNER_ADS;
    /// <summary>
    /// When false, InCoolDown is not consulted and a ready interstitial is shown however recent the
    /// last one was.
    /// </summary>
    public bool allowInterstitialDelay;
    public int delayBeforeFirstInterstitial = 20;
    public int delayBetweenInterstitial = 20;
    public int delayBetweenRewardedVideoAndInterstitial = 15;
    public int maxSessionBetweenInterstitial = 3;

    /// <summary>True while a full-screen ad is being shown, false when it ends.</summary>
    public Action<bool>? activeLoadingEvent;
    /// <summary>Reports a rewarded failure with its message key; the receiver must run the continuation.</summary>
    public Action<string, Action>? rewardVideoFailedEvent;
    public event Action? FullscreenAdCloseEvent;
    public event Action? onInitializedCallbackEvent;

    /// <summary>
    /// Null until WaitForFacade has seen the facade initialised.
    /// </summary>
    AdNetwork? m_applovinClient;
    /// <summary>
    /// One slot per kind, not a queue: a new request of the same kind replaces the callback still
    /// stored there.
    /// </summary>
    Action? m_onInterstitial_Success_Callback, m_onInterstitial_Failure_Callback;
    Action? m_onAppOpen_Success_Callback, m_onAppOpen_Failure_Callback;
    Action? m_onRewardVideo_Success_Callback;
    Action<string>? m_onRewardVideo_Failure_Callback;

    public const string NotAvailableKey = "UI_REWARD_NOT_AVAILABLE";
    public string VideoAdsNotAvailable = NotAvailableKey;
    public string VideoAdsSkipped = "UI_REWARD_AD_SKIP";
    public string NoInternetAvailable = "UI_NO_INTERNET";

    /// <summary>
    /// Taken when the component is constructed, so the first-interstitial delay runs from that
    /// moment and not from the launch of the app.
    /// </summary>
    public float startUpTime = Time.RealtimeSinceStartup;
    public float interstitialShownTime;
    public float rewardVideoShownTime;
    /// <summary>
    /// Interstitial requests held back by the cool-downs since one last got through.
    /// </summary>
    public int interstitialSessionCount;
    public bool isBannerShow;
    /// <summary>
    /// Covers interstitial and rewarded shows only; an app-open show reads it but does not set it.
    /// </summary>
    public bool isFullScreenOnScreen;
    // one watchdog per kind: a show of one kind never cancels another kind's pending end
    readonly Dictionary<AdKind, Coroutine> _watchdogs = new();
    public int rewardedRetryAttempt, interstitialRetryAttempt, appOpenRetryAttempt;
    public string rewardedAdPlacement = "app_start";

    /// <summary>Asked before a rewarded video: whether the device has a network at all.</summary>
    public static Func<bool> IsInternetReachable { get; set; } = () => AppInfo.IsInternetReachable();

    /// <summary>
    /// A replaced IsInternetReachable sits in a static and would outlive the run that set it, so
    /// the static reset puts the default check back.
    /// </summary>
    static AdWrapper() => Runtime.RegisterStaticReset(() => IsInternetReachable = () => AppInfo.IsInternetReachable());

    static float Now => Time.RealtimeSinceStartup;

    /// <summary>
    /// Must mirror OnDisable exactly: a handler left subscribed would be added twice on the next
    /// enable and handle each completion twice.
    /// </summary>
    protected override void OnEnable()
    {
        Advertising.InterstitialAdCompleted += InterstitialAdCompletedHandler;
        Advertising.RewardedAdCompleted += RewardedAdCompletedHandler;
        Advertising.RewardedAdSkipped += RewardedAdSkippedHandler;
    }

    protected override void OnDisable()
    {
        Advertising.InterstitialAdCompleted -= InterstitialAdCompletedHandler;
        Advertising.RewardedAdCompleted -= RewardedAdCompletedHandler;
        Advertising.RewardedAdSkipped -= RewardedAdSkippedHandler;
    }

    /// <summary>Starts the ad facade (start-up does not wait for it).</summary>
    public void Init() => Advertising.Initialize();

    protected override void Start() => StartCoroutine(WaitForFacade());

    /// <summary>
    /// Checks once a frame. The client handlers are added only after initialisation, so when an ad
    /// hides, the facade's completion event has already run the caller's callback by the time
    /// OnHidden reloads.
    /// </summary>
    IEnumerator WaitForFacade()
    {
        while (!Advertising.IsInitialized()) yield return null;
        m_applovinClient = Advertising.GetApplovinClient();
        if (m_applovinClient != null) RegisterAppLovingEvent(m_applovinClient);
        onInitializedCallbackEvent?.Invoke();
        if (ENABLE_BANNER_ADS) ShowBanner();
    }

    void RegisterAppLovingEvent(AdNetwork client)
    {
        // The returned count is ignored here; the call matters because it writes the first value
        // when none is stored.
        client.LoadRequested += (kind, _) => { if (kind == AdKind.Rewarded) GetAccumulatedRewardedAd(); };
        client.Loaded += OnLoaded;
        client.Displayed += (kind, _, _) => { if (kind == AdKind.Rewarded) GetAccumulatedRewardedAd(); };
        client.Clicked += (kind, _, _) => { if (kind == AdKind.Rewarded) GetAccumulatedRewardedAd(); };
        client.DisplayFailed += OnDisplayFailed;
        client.Hidden += OnHidden;
        // A rewarded ad is counted when its reward arrives, toward both the general and the
        // rewarded milestones. OnHidden therefore leaves rewarded ads out; counting there too
        // would count one ad twice.
        client.RewardReceived += (_, _) =>
        {
            GetAccumulatedRewardedAd();
            var adjust = Adjust;
            adjust?.TrackAdCompleted();
            adjust?.TrackRWCompleted();
        };
        client.RevenuePaid += (kind, r) => AnalyticsHelper.LogAdRevenue(r.Revenue, r.CountryCode, r.NetworkName, r.AdUnitId, RevenueLabel(kind));
    }

    /// <summary>
    /// Looked up on each use and null when the scene has no such object, hence the null-conditional
    /// calls.
    /// </summary>
    static AdjustHelper? Adjust => GameObject.FindFirst<AdjustHelper>();

    /// <summary>The fixed label an impression's revenue is reported with, in place of the network's placement.</summary>
    public static string RevenueLabel(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "Interstitial",
        AdKind.Rewarded => "Rewarded",
        AdKind.AppOpen => "AOA",
        _ => "Banner",
    };

    // ---- interstitial ----

    /// <summary>True when the wrapper's own cool-downs hold an interstitial request back at this moment.</summary>
    public bool InCoolDown(float now) =>
        now < startUpTime + delayBeforeFirstInterstitial
        || now < interstitialShownTime + delayBetweenInterstitial
        || now < rewardVideoShownTime + delayBetweenRewardedVideoAndInterstitial;

    /// <summary>
    /// True means a show was started and a callback will follow; false means success or failure has
    /// already run inside this call.
    /// </summary>
    public bool ShowInterstitialAd(bool turnOffAd, Action? success, Action? failure, string? placement = null)
    {
        m_onInterstitial_Success_Callback = success;
        if (turnOffAd)
        {
            // With ads off the caller's flow continues as if an ad had finished.
            RunAndClear(ref m_onInterstitial_Success_Callback);
            return false;
        }
        if (allowInterstitialDelay && InCoolDown(Now))
        {
            interstitialSessionCount++;
            // Held requests succeed without an ad until the limit. With a limit of 3, the first
            // and second held requests return here, and the third goes on to show an ad in spite
            // of the cool-down.
            if (interstitialSessionCount < maxSessionBetweenInterstitial)
            {
                RunAndClear(ref m_onInterstitial_Success_Callback);
                return false;
            }
        }
        // Reset before the readiness check, so a request that gets this far and finds no ad still
        // starts the count again.
        interstitialSessionCount = 0;
        m_onInterstitial_Failure_Callback = failure;
        if (!IsInterstitialAdReady(placement))
        {
            RunAndClear(ref m_onInterstitial_Failure_Callback);
            return false;
        }
        activeLoadingEvent?.Invoke(true);
        isFullScreenOnScreen = true;
        // Started before the show call, so that a failure or completion raised from inside that
        // call finds a watchdog to stop.
        StartCountDown(AdKind.Interstitial, InterstitialCountDownEnd);
        Advertising.ShowInterstitial(placement);
        return true;
    }

    /// <summary>
    /// Ends a show that has not reported back in time. The caller gets success, since an
    /// interstitial owes the player nothing, and interstitialShownTime stays as it was, so no new
    /// cool-down begins.
    /// </summary>
    void InterstitialCountDownEnd()
    {
        AnalyticsHelper.LogInterstitialAdClosedByCountDown();
        m_onInterstitial_Failure_Callback = null;
        RunAndClear(ref m_onInterstitial_Success_Callback);
        activeLoadingEvent?.Invoke(false);
        FullscreenAdCloseEvent?.Invoke();
        isFullScreenOnScreen = false;
        Advertising.Load(AdKind.Interstitial);
    }

    void InterstitialAdCompletedHandler()
    {
        RunAndClear(ref m_onInterstitial_Success_Callback);
        FullscreenAdCloseEvent?.Invoke();
        activeLoadingEvent?.Invoke(false);
        StopCountDown(AdKind.Interstitial);
        isFullScreenOnScreen = false;
        // Stamped at closing, not opening: an ad closed at 100 s with a delay of 20 holds requests
        // back until 120 s.
        interstitialShownTime = Now;
    }

    // ---- rewarded ----

    public void ShowRewardVideo(Action? success, Action<string>? failure, string? placement = null, bool isAdOff = false)
    {
        m_onRewardVideo_Success_Callback = success;
        if (isAdOff)
        {
            // With ads off the reward is granted without a video.
            RunAndClear(ref m_onRewardVideo_Success_Callback);
            return;
        }
        m_onRewardVideo_Failure_Callback = failure;
        rewardedAdPlacement = placement ?? "";
        // Checked before readiness, so a player without a network is told that and not merely that
        // no video is available.
        if (!IsInternetReachable())
        {
            ReportRewardedFailure(NoInternetAvailable);
            return;
        }
        if (!IsRewardedVideoReady(placement))
        {
            ReportRewardedFailure(VideoAdsNotAvailable);
            return;
        }
        activeLoadingEvent?.Invoke(true);
        isFullScreenOnScreen = true;
        StartCountDown(AdKind.Rewarded, RewardedCountDownEnd);
        Advertising.ShowRewardedVideo(placement);
    }

    /// <summary>Through the failure hook when set (the notice first, then the caller's failure), else straight to the caller.</summary>
    void ReportRewardedFailure(string key)
    {
        if (rewardVideoFailedEvent != null)
        {
            var failure = m_onRewardVideo_Failure_Callback;
            // Emptied before the hook runs; from here only the continuation handed to the hook can
            // reach the caller's failure.
            m_onRewardVideo_Failure_Callback = null;
            rewardVideoFailedEvent(key, () => failure?.Invoke(key));
            return;
        }
        var direct = m_onRewardVideo_Failure_Callback;
        m_onRewardVideo_Failure_Callback = null;
        direct?.Invoke(key);
    }

    /// <summary>
    /// Drops the success callback first, so no reward is granted, then calls the failure directly.
    /// The rewardVideoFailedEvent hook is bypassed.
    /// </summary>
    void RewardedCountDownEnd()
    {
        AnalyticsHelper.LogRewardedVideoAdClosedByCountDown();
        m_onRewardVideo_Success_Callback = null;
        var failure = m_onRewardVideo_Failure_Callback;
        m_onRewardVideo_Failure_Callback = null;
        failure?.Invoke(VideoAdsSkipped);
        activeLoadingEvent?.Invoke(false);
        FullscreenAdCloseEvent?.Invoke();
        isFullScreenOnScreen = false;
    }

    void RewardedAdCompletedHandler()
    {
        StopCountDown(AdKind.Rewarded);
        RunAndClear(ref m_onRewardVideo_Success_Callback);
        m_onRewardVideo_Failure_Callback = null;
        activeLoadingEvent?.Invoke(false);
        FullscreenAdCloseEvent?.Invoke();
        isFullScreenOnScreen = false;
        // Also feeds InCoolDown: a rewarded video closed at 100 s holds interstitials back until
        // 115 s with the default delay.
        rewardVideoShownTime = Now;
    }

    /// <summary>
    /// The video closed before its reward arrived. The failure goes through the hook when one is
    /// set, and the interstitial cool-down starts just as after a completed video.
    /// </summary>
    void RewardedAdSkippedHandler()
    {
        StopCountDown(AdKind.Rewarded);
        m_onRewardVideo_Success_Callback = null;
        ReportRewardedFailure(VideoAdsSkipped);
        activeLoadingEvent?.Invoke(false);
        FullscreenAdCloseEvent?.Invoke();
        isFullScreenOnScreen = false;
        rewardVideoShownTime = Now;
    }

    // ---- app-open ----

    public bool ShowAppOpenAd(bool turnOffAd, Action? success, Action? failure, string? placement = null)
    {
        // Neither callback runs on this path, so the caller has to act on the false result itself.
        if (isFullScreenOnScreen) return false;
        m_onAppOpen_Success_Callback = success;
        if (turnOffAd)
        {
            RunAndClear(ref m_onAppOpen_Success_Callback);
            return false;
        }
        m_onAppOpen_Failure_Callback = failure;
        if (!IsAppOpenAdReady(placement))
        {
            RunAndClear(ref m_onAppOpen_Failure_Callback);
            return false;
        }
        activeLoadingEvent?.Invoke(true);
        // For app-open ads this is also the normal route to success: closing the ad leaves the
        // countdown running, and only a failed display stops it early.
        StartCountDown(AdKind.AppOpen, AppOpenCountDownEnd);
        Advertising.ShowAppOpenAd(placement);
        return true;
    }

    void AppOpenCountDownEnd()
    {
        AnalyticsHelper.LogAppOpenAdClosedByCountDown();
        m_onAppOpen_Failure_Callback = null;
        RunAndClear(ref m_onAppOpen_Success_Callback);
        activeLoadingEvent?.Invoke(false);
        FullscreenAdCloseEvent?.Invoke();
    }

    // ---- readiness ----

    public bool IsInterstitialAdReady(string? placement = null) => Advertising.IsInterstitialReady(Placement(placement));
    public bool IsRewardedVideoReady(string? placement = null) => Advertising.IsRewardedVideoReady(Placement(placement));
    public bool IsAppOpenAdReady(string? placement = null) => Advertising.IsAppOpenAdReady(Placement(placement));

    /// <summary>
    /// Makes an empty name and a missing name the same readiness question.
    /// </summary>
    static string? Placement(string? name) => string.IsNullOrEmpty(name) ? null : name;

    // ---- the show watchdog ----

    /// <summary>True while the watchdog of that kind runs.</summary>
    public bool IsCountingDown(AdKind kind) => _watchdogs.ContainsKey(kind);

    void StartCountDown(AdKind kind, Action end)
    {
        // Restarting drops the countdown of an earlier show of this kind, which would otherwise
        // end the new show too soon.
        StopCountDown(kind);
        _watchdogs[kind] = StartCoroutine(CountDown(kind, end));
    }

    IEnumerator CountDown(AdKind kind, Action end)
    {
        float counter = 0f;
        while (true)
        {
            // Yielding before any check lets StartCountDown store the coroutine before the removal
            // below can happen.
            yield return new WaitForEndOfFrame();
            // game time: a paused game (an ad on screen) does not count
            counter += Time.DeltaTime;
            // The small tolerance absorbs rounding in the summed frame times, so a total such as
            // 2.99995 ends now instead of a frame later.
            if (counter + 1e-4f >= WatchdogSeconds) break;
        }
        // Removed before the end action, because that action runs caller code which may start
        // another show of this kind; removing afterwards would discard the new show's entry.
        _watchdogs.Remove(kind);
        end();
    }

    void StopCountDown(AdKind kind)
    {
        // Does nothing when no countdown of this kind is running, so the end handlers can call it
        // freely.
        if (_watchdogs.Remove(kind, out var running)) running.Stop();
    }

    // ---- the mediation client's events ----

    void OnLoaded(AdKind kind, string unit, bool success, string info)
    {
        if (kind == AdKind.Rewarded) GetAccumulatedRewardedAd();
        switch (kind)
        {
            case AdKind.Interstitial:
                // The counter rises before use, so the first failure waits 2 s, the second 4 s,
                // and one success returns it to zero. Banner loads match no case and get no reload
                // from here.
                if (success) interstitialRetryAttempt = 0;
                else BackoffReload(kind, ++interstitialRetryAttempt);
                break;
            case AdKind.Rewarded:
                if (success) rewardedRetryAttempt = 0;
                else BackoffReload(kind, ++rewardedRetryAttempt);
                break;
            case AdKind.AppOpen:
                if (success) appOpenRetryAttempt = 0;
                else BackoffReload(kind, ++appOpenRetryAttempt);
                break;
        }
    }

    /// <summary>
    /// An ad that could not be displayed counts as success for interstitial and app-open callers
    /// but as failure for rewarded ones, who must not receive a reward. The shown times are not
    /// stamped, so no cool-down starts.
    /// </summary>
    void OnDisplayFailed(AdKind kind, string unit, string network)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                Advertising.Load(AdKind.Interstitial);
                StopCountDown(kind);
                // a failed display is done for the caller: the flow goes on
                m_onInterstitial_Failure_Callback = null;
                RunAndClear(ref m_onInterstitial_Success_Callback);
                activeLoadingEvent?.Invoke(false);
                isFullScreenOnScreen = false;
                break;
            case AdKind.Rewarded:
                Advertising.Load(AdKind.Rewarded);
                GetAccumulatedRewardedAd();
                StopCountDown(kind);
                m_onRewardVideo_Success_Callback = null;
                var failure = m_onRewardVideo_Failure_Callback;
                m_onRewardVideo_Failure_Callback = null;
                failure?.Invoke(VideoAdsNotAvailable);
                activeLoadingEvent?.Invoke(false);
                isFullScreenOnScreen = false;
                break;
            case AdKind.AppOpen:
                Advertising.Load(AdKind.AppOpen);
                StopCountDown(kind);
                m_onAppOpen_Failure_Callback = null;
                RunAndClear(ref m_onAppOpen_Success_Callback);
                activeLoadingEvent?.Invoke(false);
                break;
        }
    }

    /// <summary>
    /// Only reloads and counts; the interstitial and rewarded callbacks belong to the facade's
    /// completion handlers.
    /// </summary>
    void OnHidden(AdKind kind, string unit, string network)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                Advertising.Load(AdKind.Interstitial);
                Adjust?.TrackAdCompleted();
                break;
            case AdKind.Rewarded:
                Advertising.Load(AdKind.Rewarded);
                GetAccumulatedRewardedAd();
                break;
            case AdKind.AppOpen:
                // the success waits for the watchdog: the facade has no completion of its own for app-open ads
                activeLoadingEvent?.Invoke(false);
                Advertising.Load(AdKind.AppOpen);
                Adjust?.TrackAdCompleted();
                break;
        }
    }

    /// <summary>The wait before the reload after this many failed loads in a row: 2, 4 ... 64 s, then 64 s.</summary>
    public static float BackoffSeconds(int attempts) => MathF.Pow(2, Math.Min(MaxBackoffExponent, Math.Max(1, attempts)));

    /// <summary>Waits the back-off in game time, then reloads once the connectivity hook (when there is one) says online.</summary>
    void BackoffReload(AdKind kind, int attempts) => StartCoroutine(BackoffRoutine(kind, BackoffSeconds(attempts)));

    /// <summary>
    /// While offline it repeats the same wait without lengthening it. After one load request it
    /// ends; if that load fails, OnLoaded starts a new routine with the next longer wait.
    /// </summary>
    static IEnumerator BackoffRoutine(AdKind kind, float seconds)
    {
        while (true)
        {
            yield return new WaitForSeconds(seconds);
            var online = Advertising.HasInternetCheckerEvent;
            if (online == null || online())
            {
                Advertising.Load(kind);
                yield break;
            }
        }
    }

    // ---- banner ----

    public void ShowBanner()
    {
        if (isBannerShow) return;
        // Records the wish for a banner at once, before one is visible, so repeated calls start no
        // second wait and HideBanner can cancel the pending one.
        isBannerShow = true;
        StartCoroutine(ShowBannerWhenReady());
    }

    IEnumerator ShowBannerWhenReady()
    {
        while (!Advertising.IsInitialized()) yield return null;
        // hidden again while the client was starting: nothing to show
        if (isBannerShow) Advertising.ShowBanner();
    }

    public void HideBanner()
    {
        if (!isBannerShow) return;
        Advertising.HideBanner();
        isBannerShow = false;
    }

    /// <summary>
    /// Tells whether a banner is wanted, which can be true while the facade is still starting.
    /// </summary>
    public bool IsBannerShow() => isBannerShow;

    // ---- the rewarded counter ----

    /// <summary>The stored rewarded count + 1 without writing; 1 (written) when none is stored.</summary>
    public int GetAccumulatedRewardedAd()
    {
        var key = AnalyticsHelper.ad_unique_accumulated_count;
        // With 4 stored the answer is 5 and the store stays at 4; calling again gives 5 again.
        if (PlayerPrefs.HasKey(key)) return PlayerPrefs.GetInt(key) + 1;
        PlayerPrefs.SetInt(key, 1);
        return 1;
    }

    /// <summary>
    /// Empties the slot before invoking, since the callback may request another ad and store a new
    /// callback in the same field; clearing afterwards would erase it.
    /// </summary>
    static void RunAndClear(ref Action? callback)
    {
        var c = callback;
        callback = null;
        c?.Invoke();
    }
}
