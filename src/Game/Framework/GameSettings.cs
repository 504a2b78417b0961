using System.Text.Json;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// The game's settings file (data/settings.json): values that are configuration rather than code,
/// such as the app identifier, the cheat console's access word and the web hosts of the links.
/// A missing or malformed file leaves every value at its default, with an error in the log.
/// </summary>
public sealed class GameSettings
{
    public string appIdentifier { get; set; } = AppInfo.Identifier;
    public string cheatPass { get; set; } = GameMaster.DefaultCheatPass;
    public string storeHost { get; set; } = CommonUtils.StoreHost;
    public string makerSite { get; set; } = CommonUtils.MakerSite;
    /// <summary>The addresses the connectivity check pings in turn: public DNS resolvers of different operators.</summary>
    public string[] pingHosts { get; set; } = DefaultPingHosts.ToArray();
    public string font { get; set; } = "";
    /// <summary>The country lookup service (answers a GET with {"success", "country_code"}); empty: no lookup, no country.</summary>
    public string countryLookupUrl { get; set; } = "";
    /// <summary>The attribution service's app token and event tokens.</summary>
    public AttributionTokens attribution { get; set; } = new();

    public const string FileName = "settings.json";

    public static readonly string[] DefaultPingHosts = ["8.8.8.8", "1.1.1.1", "9.9.9.9", "208.67.222.222"];

    public static GameSettings Current { get; private set; } = new();

    static GameSettings() => Runtime.RegisterStaticReset(() => Current = new GameSettings());

    // the first read of a JSON type costs ~100 ms of reflection and compiling: done while the window opens
    static readonly MadeAhead<GameSettings> Ahead = new(() => Read(CommonUtils.LoadTextFileFromStreamingAsset(FileName)));

    /// <summary>Starts reading the file on a worker, for <see cref="LoadAndApply"/> to take.</summary>
    public static void ReadAhead() => Ahead.Start();

    /// <summary>Reads the file (or takes what <see cref="ReadAhead"/> read) and applies its values to the services that use them.</summary>
    public static GameSettings LoadAndApply() => Apply(Ahead.Take());

    public static GameSettings Apply(GameSettings settings)
    {
        Current = settings;
        if (!string.IsNullOrWhiteSpace(settings.appIdentifier)) AppInfo.Identifier = settings.appIdentifier;
        if (!string.IsNullOrWhiteSpace(settings.cheatPass)) GameMaster.DefaultCheatPass = settings.cheatPass;
        if (!string.IsNullOrWhiteSpace(settings.storeHost)) CommonUtils.StoreHost = settings.storeHost;
        if (!string.IsNullOrWhiteSpace(settings.makerSite)) CommonUtils.MakerSite = settings.makerSite;
        if (!string.IsNullOrWhiteSpace(settings.font)) Engine.UI.UiFonts.OverridePath = settings.font;
        return settings;
    }

    public static GameSettings Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error("[GameSettings] " + FileName + " is missing: built-in defaults are used");
            return new GameSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(json) ?? new GameSettings();
        }
        catch (JsonException e)
        {
            Log.Error("[GameSettings] " + FileName + " cannot be read (" + e.Message + "): built-in defaults are used");
            return new GameSettings();
        }
    }
}

/// <summary>
/// The tokens the attribution service knows this game's events by: the app, the first open, purchases,
/// and the milestones of login days, completed ads, completed rewarded ads and levels won.
/// </summary>
public sealed class AttributionTokens
{
    public string appToken { get; set; } = "";
    public string firstOpenToken { get; set; } = "";
    public string purchaseToken { get; set; } = "";
    public string purchaseTokenIos { get; set; } = "";
    public AdjustEventInfo[] loginDays { get; set; } = [];
    public AdjustEventInfo[] adComplete { get; set; } = [];
    public AdjustEventInfo[] adRWComplete { get; set; } = [];
    public AdjustEventInfo[] levels { get; set; } = [];

    /// <summary>Every token named, lists included (empty ones left out).</summary>
    public IEnumerable<string> AllTokens() =>
        new[] { appToken, firstOpenToken, purchaseToken, purchaseTokenIos }
            .Concat(new[] { loginDays, adComplete, adRWComplete, levels }.SelectMany(l => (l ?? []).Select(e => e?.token ?? "")))
            .Where(t => t.Length > 0);
}
