using System.Collections;
using System.Globalization;
using Engine;
using Platform.Services;

namespace Corvane.GameFramework;

/// <summary>
/// The door to the attribution service: starts it once, sends events by token (each milestone token at
/// most once per install), counts completed ads toward the ad-count milestones and days since the first
/// login toward the login-day milestones, sends purchase revenue, and hands the install's attribution
/// id to start-up. Main thread.
/// </summary>
public class AdjustHelper : MonoSingleton<AdjustHelper>
{
    public const string FirstLoginDayKey = "adjust_first_login_day";
    public const string AdCompleteKey = "ad_complete";
    public const string AdRWCompleteKey = "ad_rw_complete";
    /// <summary>The revenue a purchase reports when the store gave none (a free or unpriced product).</summary>
    public const double MinimumRevenue = 0.01;

    // ---- set on the scene object ----
    public bool startManually = true;
    public bool eventBuffering;
    public bool sendInBackground;
    public bool launchDeferredDeeplink = true;
    public string androidAppToken = "{Your App Token}";
    public string iOSAppToken = "{Your App Token}";
    public AttributionLogLevel logLevel = AttributionLogLevel.Info;
    public AttributionEnvironment environment = AttributionEnvironment.Sandbox;
    public string firstOpenToken_and = "";
    public string firstOpenToken_iOS = "";
    public AdjustEventInfo[]? androidAdCompleteCount;
    public AdjustEventInfo[]? adCompleteCount;
    public AdjustEventInfo[]? androidAdRWCompleteCount;
    public AdjustEventInfo[]? adRWCompleteCount;
    /// <summary>Login-day milestones, in ascending day count.</summary>
    public AdjustEventInfo[]? androidLoginDays;
    public AdjustEventInfo[]? loginDays;

    bool isInitialized;
    AttributionService? _service;

    /// <summary>Told the creative name when the attribution changes; nothing installs it.</summary>
    public Action<string>? GetCreativeNameCB;

    /// <summary>The attribution service behind this door; made on first use unless a test hands one in first.</summary>
    public AttributionService Service
    {
        get => _service ??= new AttributionService();
        set
        {
            if (isInitialized) throw new InvalidOperationException("the attribution service is already started");
            _service = value;
        }
    }

    public bool IsInitialized => isInitialized;

    /// <summary>Takes the app token and the milestone lists of the settings file (empty values keep what is set).</summary>
    public void ApplySettings(AttributionTokens tokens)
    {
        if (tokens == null) return;
        if (!string.IsNullOrEmpty(tokens.appToken)) androidAppToken = tokens.appToken;
        if (!string.IsNullOrEmpty(tokens.firstOpenToken)) firstOpenToken_and = tokens.firstOpenToken;
        androidLoginDays = tokens.loginDays;
        androidAdCompleteCount = tokens.adComplete;
        androidAdRWCompleteCount = tokens.adRWComplete;
    }

    protected override void Start()
    {
        if (!startManually) Init();
    }

    /// <summary>Starts the service once: the first-open token, then this start's login day.</summary>
    public void Init()
    {
        if (isInitialized) return;
        var config = new AttributionConfig(androidAppToken, environment, logLevel)
        {
            AllowSuppressLogLevel = logLevel == AttributionLogLevel.Suppress,
            SendInBackground = sendInBackground,
            EventBuffering = eventBuffering,
            LaunchDeferredDeeplink = launchDeferredDeeplink,
        };
        var service = Service;
        service.AttributionChanged += OnAttributionChanged;
        try { service.Start(config); }
        catch (Exception e) when (e is InvalidOperationException)
        {
            Log.Error("[Adjust] " + e.Message);
        }
        LogFirstOpen();
        Login();
        isInitialized = true;
    }

    void LogFirstOpen()
    {
        if (!string.IsNullOrEmpty(firstOpenToken_and)) TrackFunnelEvent(firstOpenToken_and);
    }

    /// <summary>
    /// The first start stores its day; a later start sends every login-day milestone up to the days
    /// since, walking the list until the first entry above them.
    /// </summary>
    void Login()
    {
        double today = Math.Floor(GetTotalDaysFromEpoch(WallTime.LocalNow.Date));
        double first = CommonUtils.TryGetDouble(PlayerPrefs.GetString(FirstLoginDayKey, ""), 0);
        if (first == 0)
        {
            PlayerPrefs.SetString(FirstLoginDayKey, CommonUtils.ConverDoubleToString(today));
            return;
        }
        int days = (int)(today - first);
        if (androidLoginDays == null) return;
        foreach (var entry in androidLoginDays)
        {
            if (entry == null) continue;
            if (entry.number > days) break;
            TrackFunnelEvent(entry.token);
        }
    }

    /// <summary>Sends one event with the token.</summary>
    public void TrackEvent(string eventToken)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        Send(new AttributionEvent(eventToken));
    }

    /// <summary>Sends the token's event once per install: a token already sent (by any list) is never sent again.</summary>
    public void TrackFunnelEvent(string token)
    {
        if (string.IsNullOrEmpty(token) || PlayerPrefs.HasKey(token)) return;
        if (Send(new AttributionEvent(token))) PlayerPrefs.SetInt(token, 1);
    }

    /// <summary>A completed ad: counted only where there are ad-count milestones; an exact hit sends its token.</summary>
    public void TrackAdCompleted() => CountAd(androidAdCompleteCount, AdCompleteKey);

    /// <summary>A completed rewarded ad, counted toward its own milestones.</summary>
    public void TrackRWCompleted() => CountAd(androidAdRWCompleteCount, AdRWCompleteKey);

    void CountAd(AdjustEventInfo[]? milestones, string key)
    {
        if (milestones == null || milestones.Length == 0) return;
        int count = PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, count);
        foreach (var entry in milestones)
        {
            if (entry == null) continue;
            if (entry.number > count) break;
            if (entry.number == count)
            {
                TrackFunnelEvent(entry.token);
                break;
            }
        }
    }

    /// <summary>
    /// One purchase's revenue under its token. A value of 0 or less reports the smallest revenue, so the
    /// purchase still counts as revenue; the transaction id and the receipt stay off the event.
    /// </summary>
    public void TrackPurchaseEvent(string eventID, double value, string ISOCurrency, string transactionID, string productId, string purchaseToken, string receipt)
    {
        var e = new AttributionEvent(eventID ?? "")
        {
            ProductId = productId,
            PurchaseToken = purchaseToken,
        };
        e.SetRevenue(value <= 0 ? MinimumRevenue : value, ISOCurrency ?? "");
        if (!Send(e)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Adjust] purchase {0}: {1} {2}", productId, e.Revenue, e.Currency));
    }

    bool Send(AttributionEvent e)
    {
        if (!Service.IsStarted)
        {
            Log.Warning("[Adjust] event " + e.Token + " before the service started: not sent");
            return false;
        }
        Service.TrackEvent(e);
        return true;
    }

    /// <summary>Waits, one end of frame at a time, until the service is started and knows this install's id, then hands it over.</summary>
    public void TryGetAdjustID(Action<string> callbackDone) => StartCoroutine(WaitForAdid(callbackDone));

    IEnumerator WaitForAdid(Action<string> callbackDone)
    {
        while (!isInitialized) yield return WaitForEndOfFrame.Instance;
        // the stand-in answers null until it knows; an empty answer means it has none for this install
        while (Service.Adid == null) yield return WaitForEndOfFrame.Instance;
        var id = Service.Adid;
        Log.Info("[Adjust] ======== adid : " + Log.MaskId(id));
        callbackDone?.Invoke(id);
    }

    /// <summary>The attribution id now; empty while not known.</summary>
    public string GetAdid() => Service.Adid ?? "";

    /// <summary>Hands the creative name of the current attribution (empty when none) once the service is started.</summary>
    public void TryGetCreativeName(Action<string> callbackDone) => StartCoroutine(WaitForCreative(callbackDone));

    IEnumerator WaitForCreative(Action<string> callbackDone)
    {
        while (!isInitialized) yield return WaitForEndOfFrame.Instance;
        callbackDone?.Invoke(_creative);
    }

    string _creative = "";

    void OnAttributionChanged(AttributionInfo attribution)
    {
        if (attribution == null) return;
        _creative = attribution.Creative ?? "";
        GetCreativeNameCB?.Invoke(_creative);
    }

    /// <summary>Days from 1970-01-01 to the given time.</summary>
    public static double GetTotalDaysFromEpoch(DateTime fromTime) => (fromTime - DateTime.UnixEpoch).TotalDays;

    protected override void OnDestroy()
    {
        if (_service != null) _service.AttributionChanged -= OnAttributionChanged;
    }
}
