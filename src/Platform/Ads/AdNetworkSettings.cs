using System.Text.Json;
using Engine;
using Engine.Rendering;
using System.Text.Json.Serialization;

namespace Platform.Ads;

/// <summary>
/// How the local ad network behaves: latency of its start and of each load (milliseconds of real
/// time), the share of loads that fill, the chance a ready ad fails to display, how long a card stays
/// before it can be closed, and what each impression pays. Read from a JSON file such as
/// {"mode": "fill", "loadLatencyMs": 1500, "fillRate": 0.8}.
/// </summary>
public sealed record AdNetworkSettings
{
    [JsonConverter(typeof(JsonStringEnumConverter<AdFillMode>))]
    public AdFillMode Mode { get; init; } = AdFillMode.Fill;
    public int InitLatencyMs { get; init; } = 500;
    public int LoadLatencyMs { get; init; } = 1200;
    public double FillRate { get; init; } = 1.0;
    public double DisplayFailRate { get; init; }
    /// <summary>The share of shows that never answer at all (no card, no failure), as a stuck SDK does.</summary>
    public double LostShowRate { get; init; }
    /// <summary>Seconds an interstitial or app-open card shows before its close button appears.</summary>
    public float CardSeconds { get; init; } = 4f;
    /// <summary>Seconds a rewarded card must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; init; } = 10f;
    public double BannerRevenue { get; init; } = 0.0006;
    public double InterstitialRevenue { get; init; } = 0.012;
    public double RewardedRevenue { get; init; } = 0.02;
    public double AppOpenRevenue { get; init; } = 0.008;
    /// <summary>How long an audio ad plays, in seconds of real time.</summary>
    public float AudioAdSeconds { get; init; } = 12f;
    /// <summary>What an audio impression pays, per thousand impressions (US dollars).</summary>
    public double AudioAdPayable { get; init; } = 4.5;
    public string CountryCode { get; init; } = "US";
    public string NetworkName { get; init; } = "LocalAds";

    public double RevenueOf(AdKind kind) => kind switch
    {
        AdKind.Banner => BannerRevenue,
        AdKind.Interstitial => InterstitialRevenue,
        AdKind.Rewarded => RewardedRevenue,
        _ => AppOpenRevenue,
    };

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a settings file; a missing or broken file logs why and gives the defaults.</summary>
    public static AdNetworkSettings LoadFile(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("[Ads] cannot read the ad settings " + path + ": " + e.Message + "; the defaults apply");
            return new AdNetworkSettings();
        }
    }

    public static AdNetworkSettings Parse(string json)
    {
        var s = JsonSerializer.Deserialize<AdNetworkSettings>(json, Options) ?? new AdNetworkSettings();
        return s with
        {
            FillRate = Math.Clamp(s.FillRate, 0, 1),
            DisplayFailRate = Math.Clamp(s.DisplayFailRate, 0, 1),
            LostShowRate = Math.Clamp(s.LostShowRate, 0, 1),
            InitLatencyMs = Math.Max(0, s.InitLatencyMs),
            LoadLatencyMs = Math.Max(0, s.LoadLatencyMs),
            CardSeconds = Math.Max(0.5f, s.CardSeconds),
            RewardedSeconds = Math.Max(0.5f, s.RewardedSeconds),
            AudioAdSeconds = Math.Max(0.5f, s.AudioAdSeconds),
        };
    }

    /// <summary>The mode named on the command line: "off", "fill" or "nofill".</summary>
    public static bool TryParseMode(string text, out AdFillMode mode)
    {
        switch ((text ?? "").Trim().ToLowerInvariant())
        {
            case "off": mode = AdFillMode.Off; return true;
            case "fill": mode = AdFillMode.Fill; return true;
            case "nofill": case "no-fill": mode = AdFillMode.NoFill; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }
}
