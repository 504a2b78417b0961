using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>The attribution service's environment: test traffic or real traffic.</summary>
public enum AttributionEnvironment { Sandbox = 0, Production = 1 }

/// <summary>How much the attribution service writes to the log; <see cref="Suppress"/> writes nothing.</summary>
public enum AttributionLogLevel { Verbose = 1, Debug = 2, Info = 3, Warn = 4, Error = 5, Assert = 6, Suppress = 7 }

/// <summary>What the app hands the attribution service when it starts it.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, AttributionLogLevel LogLevel)
{
    public bool AllowSuppressLogLevel { get; init; }
    public bool SendInBackground { get; init; }
    public bool EventBuffering { get; init; }
    public bool LaunchDeferredDeeplink { get; init; }
}

/// <summary>One attribution event: a token, and for a purchase its revenue, product and purchase token.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string token) => Token = token ?? "";

    public string Token { get; }
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? ProductId { get; set; }
    public string? PurchaseToken { get; set; }

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency ?? "";
    }
}

/// <summary>The attribution a device was given (a campaign's creative, for instance).</summary>
public sealed record AttributionInfo(string Creative);

/// <summary>
/// Makes the stand-in's attribution id slow, missing or empty on purpose, so start-up's handling of
/// each can be watched: {"idDelayMs": 10000}, {"idAbsent": true}, {"idEmpty": true}. A creative,
/// when given, is announced as the device's attribution once the id is known.
/// </summary>
public sealed record AttributionSettings
{
    /// <summary>Milliseconds between the start and the id being known (the service asks its server).</summary>
    public int IdDelayMs { get; init; } = DefaultIdDelayMs;
    /// <summary>The id never becomes known.</summary>
    public bool IdAbsent { get; init; }
    /// <summary>The id becomes known as the empty text (the service has none for this device).</summary>
    public bool IdEmpty { get; init; }
    public string? Creative { get; init; }

    public const int DefaultIdDelayMs = 50;
    public static readonly AttributionSettings Default = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static AttributionSettings Parse(string json) =>
        JsonSerializer.Deserialize<AttributionSettings>(json, Options) ?? throw new JsonException("the settings text is null");

    /// <summary>The settings of a file, or the defaults (with a logged reason) when it is unreadable.</summary>
    public static AttributionSettings LoadFile(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("[Attribution] cannot read the attribution settings " + path + ": " + e.Message);
            return Default;
        }
    }
}

/// <summary>One line of the attribution file read back.</summary>
public sealed record AttributionRecord(
    string Kind,
    DateTimeOffset Time,
    string Token,
    double? Revenue,
    string? Currency,
    string? ProductId,
    string? PurchaseToken)
{
    public const string StartKind = "start";
    public const string EventKind = "event";
}

/// <summary>
/// A local stand-in for the attribution service. Once started it learns this install's attribution id
/// a moment later, through the host's service scheduler: a random id made on the install's first start and kept in the data folder
/// ("attribution_id"), so it stays the same across runs. Events are appended one JSON object a line
/// to "attribution.jsonl" in the data folder:
/// {"kind":"start","time":"…Z","token":"app token","environment":"sandbox"}
/// {"kind":"event","time":"…Z","token":"k3v9qa","revenue":1.99,"currency":"USD","product_id":"…","purchase_token":"…"}
/// The data folder's "attribution_settings.json" can make the id late, absent or empty. Main thread.
/// </summary>
public sealed class AttributionService
{
    public const string FileName = "attribution.jsonl";
    public const string IdFileName = "attribution_id";
    public const string SettingsFileName = "attribution_settings.json";
    const int IdLength = 32;

    static AttributionSettings _settings = AttributionSettings.Default;

    static AttributionService() => Runtime.RegisterStaticReset(() => _settings = AttributionSettings.Default);

    /// <summary>How the id arrives; read when the service starts.</summary>
    public static AttributionSettings Settings
    {
        get => _settings;
        set => _settings = value ?? AttributionSettings.Default;
    }

    /// <summary>Reads the data folder's settings file when there is one (else the defaults stay).</summary>
    public static void LoadSettingsFromDataFolder()
    {
        var path = Path.Combine(EnginePaths.DataDir, SettingsFileName);
        if (!File.Exists(path)) return;
        Settings = AttributionSettings.LoadFile(path);
        Log.Info("[Attribution] settings from " + path + ": " + Settings);
    }

    public static string FilePath => Path.Combine(EnginePaths.DataDir, FileName);
    public static string IdFilePath => Path.Combine(EnginePaths.DataDir, IdFileName);

    string? _adid;

    public bool IsStarted { get; private set; }

    /// <summary>The config the service was started with.</summary>
    public AttributionConfig? Config { get; private set; }

    /// <summary>This install's attribution id; null while not known yet, empty when the service has none.</summary>
    public string? Adid => _adid;

    /// <summary>Told the device's attribution once it is known (only when the settings name a creative).</summary>
    public event Action<AttributionInfo>? AttributionChanged;

    /// <summary>How many events this service wrote.</summary>
    public int EventCount { get; private set; }

    /// <summary>Starts the service once; the id becomes known some frames later.</summary>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsStarted) throw new InvalidOperationException("the attribution service is already started");
        IsStarted = true;
        Config = config;
        Append(w =>
        {
            w.WriteString("kind", AttributionRecord.StartKind);
            WriteTime(w);
            w.WriteString("token", config.AppToken);
            w.WriteString("environment", config.Environment.ToString().ToLowerInvariant());
        });
        var settings = Settings;
        if (settings.IdAbsent) return;
        LearnId(settings);
    }

    // the id file is read on the service's worker; the id is taken on the main thread, where the run ends
    void LearnId(AttributionSettings settings) =>
        Runtime.Require.Services.Run(() => settings.IdEmpty ? "" : StoredOrNewId(), TimeSpan.FromMilliseconds(Math.Max(0, settings.IdDelayMs)))
            .ContinueWith(run =>
            {
                if (run.IsCanceled) return;
                if (run.IsFaulted)
                {
                    Log.Exception(run.Exception!.GetBaseException(), "[Attribution] learning the attribution id");
                    return;
                }
                Log.Redact(run.Result);
                _adid = run.Result;
                if (!string.IsNullOrEmpty(settings.Creative)) AttributionChanged?.Invoke(new AttributionInfo(settings.Creative));
            }, TaskContinuationOptions.ExecuteSynchronously);

    /// <summary>The id kept in the data folder; a new one is made and kept when there is none (or it is unreadable).</summary>
    static string StoredOrNewId()
    {
        var path = IdFilePath;
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (IsWellFormedId(kept)) return kept;
                Log.Warning("[Attribution] the kept attribution id is not one; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Attribution] cannot read " + path + ": " + e.Message);
        }
        var id = NewId();
        try { AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Attribution] cannot keep the attribution id in " + path + ": " + e.Message);
        }
        return id;
    }

    static string NewId()
    {
        const string hex = "0123456789abcdef";
        var r = Rng.Create("attribution-id");
        var c = new char[IdLength];
        for (int i = 0; i < c.Length; i++) c[i] = hex[r.Next(hex.Length)];
        return new string(c);
    }

    public static bool IsWellFormedId(string? id) =>
        id is { Length: IdLength } && id.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Sends one event; the service must be started.</summary>
    public void TrackEvent(AttributionEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsStarted) throw new InvalidOperationException("the attribution service is not started");
        Append(w =>
        {
            w.WriteString("kind", AttributionRecord.EventKind);
            WriteTime(w);
            w.WriteString("token", e.Token);
            if (e.Revenue is { } revenue)
            {
                if (double.IsFinite(revenue)) w.WriteNumber("revenue", revenue);
                else w.WriteString("revenue", revenue.ToString(CultureInfo.InvariantCulture));
                w.WriteString("currency", e.Currency);
            }
            if (e.ProductId != null) w.WriteString("product_id", e.ProductId);
            if (e.PurchaseToken != null) w.WriteString("purchase_token", e.PurchaseToken);
        });
        EventCount++;
    }

    static void WriteTime(Utf8JsonWriter w) => JsonLinesFile.WriteTime(w, WallTime.UtcNow);

    static void Append(Action<Utf8JsonWriter> write) => JsonLinesFile.Append(FilePath, "[Attribution]", write);

    /// <summary>Reads an attribution file back; lines that are not records are skipped. Empty when there is no file.</summary>
    public static IReadOnlyList<AttributionRecord> ReadFile(string? path = null) => JsonLinesFile.Read(path ?? FilePath, root =>
    {
        double? revenue = root.TryGetProperty("revenue", out var rv)
            ? rv.ValueKind == JsonValueKind.Number ? rv.GetDouble() : double.Parse(rv.GetString()!, CultureInfo.InvariantCulture)
            : null;
        return new AttributionRecord(
            root.GetProperty("kind").GetString() ?? "",
            JsonLinesFile.ReadTime(root),
            root.GetProperty("token").GetString() ?? "",
            revenue,
            Optional(root, "currency"),
            Optional(root, "product_id"),
            Optional(root, "purchase_token"));
    });

    static string? Optional(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
