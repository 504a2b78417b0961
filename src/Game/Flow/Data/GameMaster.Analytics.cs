using System.Globalization;
using Corvane.GameFramework;
using Engine;
using GeneralGame;

// What GameMaster reports to analytics and attribution: play time around the background, the
// revenue of each ad, the level milestones and the revenue of purchases.
public partial class GameMaster
{
    /// <summary>Attribution funnel tokens by level: the entry whose number + 1 is the level now shown is sent after a win.</summary>
    public AdjustEventInfo[]? androidLevels;
    /// <summary>Attribution tokens of a purchase (settings).</summary>
    public string iOS_IAP_ID = "";
    public string android_IAP_ID = "";

    /// <summary>Takes the attribution tokens of the settings file.</summary>
    public void ApplyAttributionTokens(AttributionTokens tokens)
    {
        if (tokens == null) return;
        androidLevels = tokens.levels;
        android_IAP_ID = tokens.purchaseToken ?? "";
        iOS_IAP_ID = tokens.purchaseTokenIos ?? "";
    }

    /// <summary>Every ad's revenue goes to the backend's standard revenue report, with the level being played.</summary>
    void HookAdRevenue() =>
        AnalyticsHelper.OnAdSuccessEvent = (revenue, adUnit) =>
            QZAnalytics.LogAdRevenue(revenue, adUnit, (CurrentLevel + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>After each win, once the profile holds the new level: the level's attribution milestone, once per install.</summary>
    public void LogLevelFinish()
    {
        if (androidLevels == null) return;
        int shown = DisplayLevelNumber;
        foreach (var entry in androidLevels)
        {
            if (entry == null || entry.number + 1 != shown) continue;
            AdjustHelper.Instance?.TrackFunnelEvent(entry.token);
            return;
        }
    }

    /// <summary>
    /// A completed purchase for attribution. The desktop build stands where the Android build stands, so
    /// every platform but Apple's uses the Android token.
    /// </summary>
    public void OnPurchaseProductCompleted(string productId, decimal value, string currency, string transactionId, string purchaseToken, string receipt)
    {
        var token = AppInfo.Platform is "iOS" or "macOS" ? iOS_IAP_ID : android_IAP_ID;
        AdjustHelper.Instance?.TrackPurchaseEvent(token, (double)value, currency, transactionId, productId, purchaseToken, receipt);
    }

    void TrackPlayTime()
    {
        var tracking = TrackingHistoryHelper.Instance;
        if (tracking.IsInitialize) tracking.TrackPlayTime();
    }

    /// <summary>Time spent in the background is not play time: the measurement starts again on return.</summary>
    void ResumePlayTime()
    {
        var tracking = TrackingHistoryHelper.Instance;
        if (tracking.IsInitialize) tracking.RestartPlayTimeMeasure();
    }
}
