using System.Globalization;
using Corvane.GameFramework;
using Platform.Services;

namespace GeneralGame;

/// <summary>
/// The analytics backend's standard reports: a level's end, ad revenue and purchase revenue, named as
/// the backend's ready-made views expect them. Main thread.
/// </summary>
public static class QZAnalytics
{
    public static class TrackingEvents
    {
        public const string level_end = AnalyticsStandardNames.EventLevelEnd;
        public const string ad_revenue_sdk = "ad_revenue_sdk";
        public const string iap_sdk = "iap_sdk";
    }

    public static class EventParams
    {
        public const string level_mode = "level_mode";
        public const string ad_format = "ad_format";
    }

    public const string RevenueCurrency = "USD";

    /// <summary>A designed level was won.</summary>
    public static void LogLevelEnd(string level) => Analytics.Guard(nameof(LogLevelEnd), () =>
        AnalyticsHelper.LogEvent(TrackingEvents.level_end, new()
        {
            [AnalyticsStandardNames.ParameterLevel] = level ?? "",
            [EventParams.level_mode] = Analytics.ABGroup,
            [AnalyticsStandardNames.ParameterSuccess] = "True",
        }));

    /// <summary>One ad's revenue in dollars; an unknown revenue is sent as the empty text.</summary>
    public static void LogAdRevenue(double? revenue, string adFormat, string level) => Analytics.Guard(nameof(LogAdRevenue), () =>
        AnalyticsHelper.LogEvent(TrackingEvents.ad_revenue_sdk, new()
        {
            [AnalyticsStandardNames.ParameterLevel] = level ?? "",
            [EventParams.level_mode] = Analytics.ABGroup,
            [EventParams.ad_format] = adFormat ?? "",
            [AnalyticsStandardNames.ParameterValue] = RevenueText(revenue),
            [AnalyticsStandardNames.ParameterCurrency] = RevenueCurrency,
        }));

    /// <summary>One purchase's revenue in the store's currency.</summary>
    public static void LogIAPRevenue(double? revenue, string currency, string level) => Analytics.Guard(nameof(LogIAPRevenue), () =>
        AnalyticsHelper.LogEvent(TrackingEvents.iap_sdk, new()
        {
            [AnalyticsStandardNames.ParameterLevel] = level ?? "",
            [EventParams.level_mode] = Analytics.ABGroup,
            [AnalyticsStandardNames.ParameterValue] = RevenueText(revenue),
            [AnalyticsStandardNames.ParameterCurrency] = currency ?? "",
        }));

    static string RevenueText(double? revenue) => revenue?.ToString("R", CultureInfo.InvariantCulture) ?? "";
}
