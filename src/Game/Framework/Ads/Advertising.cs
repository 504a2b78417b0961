using System.Collections;
using Engine;
using Platform.Ads;

namespace Corvane.GameFramework;

/// <summary>
/// The ad facade over the mediation network: readiness, show and load per placement for interstitial,
/// rewarded and app-open ads, the banner, the no-ads state, and the completion events the ad wrapper
/// follows. It keeps ads loaded with a once-a-second loop that never has more loads in flight than the
/// frame rate allows (2 below 28 fps, 4 below 40, else 10), loads interstitials only once pacing opens
/// the gate, and asks the connectivity hook before loading. Main thread only.
/// </summary>
public static class Advertising
{
    public const int MAX_CURRENT_ADS_LOAD_LOW = 2;
    public const int MAX_CURRENT_ADS_LOAD_MEDIUM = 4;
    public const int MAX_CURRENT_ADS_LOAD_HIGH = 10;
    public const int FPS_MEDIUM = 28;
    public const int FPS_HIGH = 40;
    public const float AverageFactor = 0.03f;
    /// <summary>A key first met counts as requested this long before the start.</summary>
    const float NeverRequested = -1000f;

    /// <summary>Placements of interstitials with custom ad units, besides the default one.</summary>
    public static readonly string[] InterstitialPlacements = ["VeryHigh_ECPM", "High_2_ECPM"];

    /// <summary>
    /// Placements of rewarded videos with custom ad units, besides the default one. The client has no
    /// app-open placement type of its own: app-open ads are kept loaded for these same placements.
    /// </summary>
    public static readonly string[] RewardedPlacements = ["High_ECPM", "VeryHigh_ECPM", "ExtremelyHigh_ECPM", "Super_High_ECPM"];

    /// <summary>Asked before background loads and reloads; none counts as online.</summary>
    public static Func<bool>? HasInternetCheckerEvent;
    public static readonly List<float> adsLoadTimestampList = new();
    public static int currentMaxAdsLoad = MAX_CURRENT_ADS_LOAD_HIGH;
    public static bool allowLoadInterstitialAds = true;
    public static float avg;
    public static float avgFPS;
    static readonly List<float> timeStampTemp = new();
    public static readonly Dictionary<string, float> lastCustomAppOpenAdsLoadTimestamp = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> lastInterstitialLoadTimestamp = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> lastRewardedLoadTimestamp = new(StringComparer.Ordinal);

    /// <summary>The facade's ad loading interval: seconds before a key is asked again and a load's stamp times out.</summary>
    public static float AdLoadingInterval = 15f;

    static bool _initialized, _adsRemoved, _rewardEarned;
    static Coroutine? _loop;
    static Action<float, float>? _frameSystem;
    static AdNetwork? _network;

    /// <summary>An interstitial closed.</summary>
    public static event Action? InterstitialAdCompleted;
    /// <summary>A rewarded video closed after its reward.</summary>
    public static event Action? RewardedAdCompleted;
    /// <summary>A rewarded video closed before its reward.</summary>
    public static event Action? RewardedAdSkipped;

    static Advertising() => Runtime.RegisterStaticReset(Reset);

    static void Reset()
    {
        HasInternetCheckerEvent = null;
        adsLoadTimestampList.Clear();
        currentMaxAdsLoad = MAX_CURRENT_ADS_LOAD_HIGH;
        allowLoadInterstitialAds = true;
        avg = avgFPS = 0f;
        timeStampTemp.Clear();
        lastCustomAppOpenAdsLoadTimestamp.Clear();
        lastInterstitialLoadTimestamp.Clear();
        lastRewardedLoadTimestamp.Clear();
        AdLoadingInterval = 15f;
        _initialized = _adsRemoved = _rewardEarned = false;
        _loop = null;
        _frameSystem = null;
        _network = null;
        InterstitialAdCompleted = null;
        RewardedAdCompleted = null;
        RewardedAdSkipped = null;
    }

    static float Now => Time.RealtimeSinceStartup;

    /// <summary>The mediation client (null before <see cref="Initialize"/>).</summary>
    public static AdNetwork? GetApplovinClient() => _network;

    /// <summary>The facade is initialised: its client has finished starting.</summary>
    public static bool IsInitialized() => _initialized;

    /// <summary>
    /// Starts the mediation client (once; later calls do nothing) and, when it is up, the background
    /// load loop after <paramref name="loadDelaySeconds"/>.
    /// </summary>
    public static void Initialize(float loadDelaySeconds = 0f)
    {
        if (_network != null) return;
        var rt = Runtime.Require;
        var net = _network = AdNetwork.Current;
        net.Initialized += () =>
        {
            _initialized = true;
            _loop = rt.Coroutines.StartUnowned(LoadLoop(loadDelaySeconds));
        };
        net.Loaded += OnLoaded;
        net.Displayed += (kind, _, _) => { if (kind == AdKind.Rewarded) _rewardEarned = false; };
        net.RewardReceived += (_, _) => _rewardEarned = true;
        net.Hidden += OnHidden;
        _frameSystem = (_, unscaled) => UpdateAverage(unscaled);
        rt.AddFrameSystem(_frameSystem);
        net.Initialize();
    }

    static void OnHidden(AdKind kind, string unit, string network)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialAdCompleted?.Invoke();
                break;
            case AdKind.Rewarded:
                if (_rewardEarned) RewardedAdCompleted?.Invoke();
                else RewardedAdSkipped?.Invoke();
                _rewardEarned = false;
                break;
        }
    }

    static void OnLoaded(AdKind kind, string unit, bool success, string info)
    {
        // app-open stamps leave only by time-out
        if (kind is AdKind.Interstitial or AdKind.Rewarded) RemoveLongestAdsLoadTimeStamp();
    }

    // ---- frame rate and cap ----

    /// <summary>
    /// Smooths the frame duration. It follows unscaled time, so a paused game (time scale 0, an ad on
    /// screen) keeps measuring real frames instead of freezing the average.
    /// </summary>
    public static void UpdateAverage(float unscaledDelta)
    {
        if (!_initialized || unscaledDelta <= 0f) return;
        avg += (unscaledDelta - avg) * AverageFactor;
        avgFPS = avg > 0f ? 1f / avg : 0f;
    }

    /// <summary>The cap of loads in flight for a measured frame rate (10 while none is measured).</summary>
    public static int MaxAdsLoadFor(float fps)
    {
        if (Approximately(fps, 0f) || fps >= FPS_HIGH) return MAX_CURRENT_ADS_LOAD_HIGH;
        return fps >= FPS_MEDIUM ? MAX_CURRENT_ADS_LOAD_MEDIUM : MAX_CURRENT_ADS_LOAD_LOW;
    }

    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static void UpdateMaxAdsLoad() => currentMaxAdsLoad = MaxAdsLoadFor(avgFPS);

    public static void RemoveAdsLoadTimedOut()
    {
        float now = Now;
        timeStampTemp.Clear();
        foreach (var stamp in adsLoadTimestampList)
            if (now - stamp > AdLoadingInterval) timeStampTemp.Add(stamp);
        foreach (var stamp in timeStampTemp) adsLoadTimestampList.Remove(stamp);
        timeStampTemp.Clear();
    }

    public static void RemoveLongestAdsLoadTimeStamp()
    {
        if (adsLoadTimestampList.Count == 0) return;
        adsLoadTimestampList.Remove(adsLoadTimestampList.Min());
    }

    public static void SetAllowLoadInterstitialAds(bool allow) => allowLoadInterstitialAds = allow;

    // ---- the load loop ----

    static IEnumerator LoadLoop(float delaySeconds)
    {
        if (delaySeconds > 0f) yield return new WaitForSeconds(delaySeconds);
        while (true)
        {
            if (HasInternetCheckerEvent != null && !HasInternetCheckerEvent())
            {
                yield return new WaitForSeconds(1f);
                continue;
            }
            RunLoadCycle();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>One cycle of the loop: cap, time-outs, then app-open, interstitial and rewarded loads.</summary>
    public static void RunLoadCycle()
    {
        UpdateMaxAdsLoad();
        RemoveAdsLoadTimedOut();
        LoadKind(AdKind.AppOpen, PlacementsOf(AdKind.AppOpen), lastCustomAppOpenAdsLoadTimestamp);
        if (allowLoadInterstitialAds && !_adsRemoved)
            LoadKind(AdKind.Interstitial, PlacementsOf(AdKind.Interstitial), lastInterstitialLoadTimestamp);
        LoadKind(AdKind.Rewarded, PlacementsOf(AdKind.Rewarded), lastRewardedLoadTimestamp);
    }

    /// <summary>The placements the loop keeps loaded for a kind: its custom ones, then the default one.</summary>
    public static string[] PlacementsOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => [.. InterstitialPlacements, ""],
        AdKind.Rewarded or AdKind.AppOpen => [.. RewardedPlacements, ""],
        _ => [""],
    };

    static void LoadKind(AdKind kind, string[] placements, Dictionary<string, float> lastRequest)
    {
        var net = _network;
        if (net == null || !net.IsInitialized) return;
        foreach (var placement in placements)
        {
            if (net.IsReady(kind, placement)) continue;
            if (adsLoadTimestampList.Count >= currentMaxAdsLoad) return;
            var key = net.Settings.NetworkName + placement;
            float now = Now;
            if (now - lastRequest.GetValueOrDefault(key, NeverRequested) < AdLoadingInterval) continue;
            net.Load(kind, placement);
            lastRequest[key] = now;
            adsLoadTimestampList.Add(now);
        }
    }

    // ---- readiness and show ----

    public static bool IsInterstitialReady(string? placement = null) => _network?.IsReady(AdKind.Interstitial, placement) == true;
    public static bool IsRewardedVideoReady(string? placement = null) => _network?.IsReady(AdKind.Rewarded, placement) == true;
    public static bool IsAppOpenAdReady(string? placement = null) => _network?.IsReady(AdKind.AppOpen, placement) == true;

    public static void ShowInterstitial(string? placement = null) => Show(AdKind.Interstitial, placement);
    public static void ShowRewardedVideo(string? placement = null) => Show(AdKind.Rewarded, placement);
    public static void ShowAppOpenAd(string? placement = null) => Show(AdKind.AppOpen, placement);

    static void Show(AdKind kind, string? placement)
    {
        if (_network == null) return;
        _network.Show(kind, placement);
    }

    /// <summary>Loads one more ad of a kind straight through the client (reloads after a failure or a show); not counted against the cap.</summary>
    public static void Load(AdKind kind, string? placement = null) => _network?.Load(kind, placement);

    public static void ShowBanner() => _network?.ShowBanner();
    public static void HideBanner() => _network?.HideBanner();

    /// <summary>Ads removed by purchase: no interstitials are loaded any more.</summary>
    public static void RemoveAds() => _adsRemoved = true;
    public static bool IsAdsRemoved() => _adsRemoved;
}
