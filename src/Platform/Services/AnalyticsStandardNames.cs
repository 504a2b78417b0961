namespace Platform.Services;

/// <summary>
/// The analytics backend's own standard event and parameter names: reports built on them (level
/// ends, revenue) line up with the backend's ready-made views.
/// </summary>
public static class AnalyticsStandardNames
{
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevel = "level";
    public const string ParameterSuccess = "success";
    public const string ParameterValue = "value";
    public const string ParameterCurrency = "currency";
}
