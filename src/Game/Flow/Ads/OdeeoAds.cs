using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Engine.UI;

/// <summary>
/// The audio icon ad: starts the audio-ad network with the platform's app key, makes the icon ad unit
/// once the network is up (not for a player who removed ads), places the icon once over a rectangle of
/// the game view, plays an ad when asked but no sooner than <see cref="delayTimer"/> after the start,
/// the last show or the last close, and reports each impression's revenue. Times are real time since start.
/// </summary>
public class OdeeoAds : Component
{
    public const string RevenueEvent = "audio_ad_revenue";
    public const string ExceptionEvent = "odeeo_exception";

    public string appKey_Android = "";
    public string appKey_iOS = "";
    public string iconID_Android = "";
    public string iconID_iOS = "";
    AudioIconAd? adUnit;
    public float delayTimer = GameMaster.DefaultAudioAdDelayTimer;
    public float startTime;
    bool isSetPosition;

    static bool IsApple => AppInfo.Platform is "iOS";
    string AppKey => IsApple ? appKey_iOS : appKey_Android;
    string PlacementId => IsApple ? iconID_iOS : iconID_Android;
    static float Now => Time.RealtimeSinceStartup;
    static AudioAdSdk Sdk => AudioAdSdk.Current;

    public bool HasUnit => adUnit != null;
    public bool IsSetPosition => isSetPosition;
    public AudioIconAd? Unit => adUnit;

    protected override void Start()
    {
        if (GameMaster.Instance is { } gm)
        {
            gm.AudioAdDelayGetter = () => delayTimer;
            gm.AudioAdDelaySetter = SetDelayTimer;
            gm.UserIdChanged += SetUserID;
        }
        var key = AppKey;
        if (string.IsNullOrEmpty(key)) return;
        Sdk.InitializationFinished += OnInitializationFinished;
        Sdk.InitializationFailed += OnInitializationFailed;
        Sdk.Initialize(key);
    }

    protected override void OnDestroy()
    {
        Sdk.InitializationFinished -= OnInitializationFinished;
        Sdk.InitializationFailed -= OnInitializationFailed;
        if (GameMaster.Instance is { } gm) gm.UserIdChanged -= SetUserID;
    }

    void OnInitializationFailed(int code, string error) => Log.Error("[Odeeo]" + error + ". Error Param: " + code);

    void OnInitializationFinished()
    {
        if (GameMaster.Instance?.IsAdTurnOff() == true || string.IsNullOrEmpty(PlacementId)) return;
        adUnit = Sdk.CreateAudioIconAd(PlacementId);
        adUnit.Impression += AdOnImpression;
        adUnit.Closed += AdOnClose;
        startTime = Now;
    }

    void AdOnImpression(AudioAdImpression impression)
    {
        double value = impression.PayableAmount / 1000.0;
        if (value < 0) return;
        try
        {
            AnalyticsHelper.LogEvent(RevenueEvent, new Dictionary<string, object?>
            {
                ["value"] = value,
                ["country"] = impression.Country,
                ["network"] = "Odeeo",
            });
        }
        catch (Exception e)
        {
            Log.Error("[Odeeo] Exception impression: " + e.Message);
            AnalyticsHelper.LogEvent(ExceptionEvent);
        }
    }

    void AdOnClose(string reason) => startTime = Now;

    /// <summary>Places the icon at the top centre of the rectangle; only the first placement counts.</summary>
    public void SetAnchorPosition(RectTransform? rect)
    {
        if (adUnit == null || isSetPosition || rect == null) return;
        adUnit.LinkToRect(rect);
        isSetPosition = true;
    }

    public void ShowAd()
    {
        if (adUnit == null || !isSetPosition || !adUnit.IsAdAvailable() || Now - startTime <= delayTimer) return;
        adUnit.ShowAd();
        startTime = Now;
    }

    /// <summary>Ads removed: the unit (and an ad that plays) goes for the rest of the run.</summary>
    public void ForceClose()
    {
        if (adUnit != null)
        {
            try
            {
                adUnit.RemoveAd();
                adUnit.Dispose();
            }
            catch (Exception e) { Log.Error("[Odeeo]" + e.Message); }
        }
        isSetPosition = false;
        adUnit = null;
    }

    public void SetUserID(string id)
    {
        if (!string.IsNullOrEmpty(id)) Sdk.SetPublisherUserId(id);
    }

    public void SetDelayTimer(float seconds) => delayTimer = seconds;
    public float DelayTimer => delayTimer;

    protected override void OnApplicationPause(bool paused) => Sdk.OnApplicationPause(paused);
}
