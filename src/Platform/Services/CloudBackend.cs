using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>What the backend's dependency check answers; 0 means everything it needs is there.</summary>
public enum BackendDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>A request the backend refused or could not serve.</summary>
public sealed class BackendException : Exception
{
    public BackendException(string message) : base(message) { }
}

/// <summary>
/// How one step of the backend behaves: how long it takes (milliseconds: real time on a worker in
/// the window, frame time under the headless host; a negative delay means it never completes) and whether it fails. <see cref="FailAs"/> picks the
/// kind of failure where a step has several: the dependency check's status name (default
/// "UnavailableOther"); for the fetch "faulted" (default), "cancelled", "pending", "throttled" or "error".
/// </summary>
public sealed record BackendStepSetting
{
    public int DelayMs { get; init; }
    public bool Fail { get; init; }
    public string? FailAs { get; init; }

    public static readonly BackendStepSetting Immediate = new();
    public static readonly BackendStepSetting Never = new() { DelayMs = -1 };
}

/// <summary>
/// Makes the backend's start slow or broken on purpose, so that the start-up's time-outs and
/// fallbacks can be watched. Set from tests, or from a JSON file such as
/// {"fetch": {"delayMs": 3000}, "signIn": {"fail": true}}.
/// </summary>
public sealed record BackendSimulation
{
    public BackendStepSetting DependencyCheck { get; init; } = BackendStepSetting.Immediate;
    /// <summary>Bringing the backend's app up once its dependencies are there; its delay adds to the check's.</summary>
    public BackendStepSetting Initialization { get; init; } = BackendStepSetting.Immediate;
    public BackendStepSetting Fetch { get; init; } = BackendStepSetting.Immediate;
    public BackendStepSetting SignIn { get; init; } = BackendStepSetting.Immediate;
    /// <summary>
    /// The connectivity check's ping, when set: answered after its delay, unanswered when it fails
    /// (the ping times out), never answered with a negative delay. Unset, the host's own ping is used.
    /// </summary>
    public BackendStepSetting? Connectivity { get; init; }

    /// <summary>The ping the connectivity setting asks for; null when unset.</summary>
    public Func<string, int, CancellationToken, Task<int?>>? ConnectivityPinger() => Connectivity switch
    {
        null => null,
        { DelayMs: < 0 } => (_, _, _) => new TaskCompletionSource<int?>().Task,
        { Fail: true } => (_, timeoutMs, cancel) => Runtime.Require.Services.After<int?>(TimeSpan.FromMilliseconds(timeoutMs), null, cancel),
        { DelayMs: var ms } => PingService.AnsweringAfter(ms),
    };
    /// <summary>Every realtime-database request: its latency, or that each one fails.</summary>
    public BackendStepSetting Database { get; init; } = BackendStepSetting.Immediate;

    /// <summary>
    /// The local stand-in of the country lookup (used while no lookup address is set): it answers after
    /// its delay with <see cref="Country"/>, answers that the lookup failed when it fails, and never
    /// answers with a negative delay.
    /// </summary>
    public BackendStepSetting CountryLookup { get; init; } = BackendStepSetting.Immediate;

    /// <summary>The two-letter country code the local country lookup answers.</summary>
    public string Country { get; init; } = "VN";

    /// <summary>The local country lookup's reply, the geolocation service's JSON shape ({"success", "country_code"}).</summary>
    public Task<string> CountryLookupReply(CancellationToken cancel = default) => CountryLookup switch
    {
        { DelayMs: < 0 } => new TaskCompletionSource<string>().Task,
        { DelayMs: var ms, Fail: var fail } => Runtime.Require.Services.After(TimeSpan.FromMilliseconds(ms),
            JsonSerializer.Serialize(new { success = !fail, country_code = fail ? "" : Country }), cancel),
    };

    public static readonly BackendSimulation Default = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a settings text; throws <see cref="JsonException"/> when it is not one.</summary>
    public static BackendSimulation Parse(string json) =>
        JsonSerializer.Deserialize<BackendSimulation>(json, Options) ?? throw new JsonException("the settings text is null");

    /// <summary>The settings of a file, or the defaults (with a logged reason) when it is missing or unreadable.</summary>
    public static BackendSimulation LoadFile(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("[CloudBackend] cannot read the backend settings " + path + ": " + e.Message);
            return Default;
        }
    }
}

/// <summary>The started backend app.</summary>
public sealed record BackendApp(string Name);

/// <summary>
/// A local stand-in for the game's cloud backend: readiness, remote configuration, anonymous
/// sign-in, analytics, crash reports and push messages. It answers with the platform service's
/// asynchronous shape: the dependency check, the fetch and the sign-in run through the host's
/// <see cref="ServiceScheduler"/> and complete on the main thread on a later frame; everything else is
/// called on the main thread. Remote values come from the JSON file <see cref="RemoteConfigFile"/>; analytics events are
/// appended to "analytics.jsonl" in the data folder.
/// </summary>
public sealed class CloudBackend
{
    static volatile string? _remoteConfigFile;
    static volatile BackendSimulation _simulation = BackendSimulation.Default;
    static volatile string? _databaseFile;

    static CloudBackend() => Runtime.RegisterStaticReset(() =>
    {
        _remoteConfigFile = null;
        _simulation = BackendSimulation.Default;
        _databaseFile = null;
        lock (OpenDatabases)
        {
            foreach (var db in OpenDatabases) db.Dispose();
            OpenDatabases.Clear();
        }
    });

    // closed when the runtime stops, so a finished run leaves no file handle behind
    static readonly List<RealtimeDatabase> OpenDatabases = new();

    /// <summary>The file of the realtime database and the sign-in accounts: "cloud.db" in the data folder unless set (two data folders may share one).</summary>
    public static string DatabaseFile
    {
        get => _databaseFile ?? Path.Combine(EnginePaths.DataDir, "cloud.db");
        set => _databaseFile = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>
    /// The JSON object of remote values (key to value) that a fetch delivers; none by default, so a
    /// fetch delivers no values and every read falls back to its default. Read at each fetch.
    /// </summary>
    public static string? RemoteConfigFile
    {
        get => _remoteConfigFile;
        set => _remoteConfigFile = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Delays and failures of the backend's steps; read when each step starts.</summary>
    public static BackendSimulation Simulation
    {
        get => _simulation;
        set => _simulation = value ?? BackendSimulation.Default;
    }

    volatile BackendApp? _app;
    volatile bool _initializationFailed;
    volatile int _dependencyChecks;

    public CloudBackend()
    {
        // Messages and new tokens reach the game on the main thread, as the platform delivers them.
        var dispatcher = Runtime.Current?.Dispatcher;
        RemoteConfig = new RemoteConfigService(this);
        Auth = new AuthService(this);
        Analytics = new AnalyticsService(this);
        CrashReports = new CrashReportService(this);
        Messaging = new MessagingService(this, dispatcher);
    }

    public RemoteConfigService RemoteConfig { get; }
    public AuthService Auth { get; }
    public AnalyticsService Analytics { get; }
    public CrashReportService CrashReports { get; }
    public MessagingService Messaging { get; }

    RealtimeDatabase? _database;
    readonly object _databaseGate = new();

    /// <summary>The realtime database, opened on first use from <see cref="DatabaseFile"/>.</summary>
    public RealtimeDatabase Database
    {
        get
        {
            lock (_databaseGate)
            {
                if (_database != null) return _database;
                _database = new RealtimeDatabase(new JsonTreeStore(DatabaseFile));
                lock (OpenDatabases) OpenDatabases.Add(_database);
                return _database;
            }
        }
    }

    public bool IsStarted => _app != null;

    /// <summary>How many dependency checks were asked for (diagnostics).</summary>
    public int DependencyChecks => _dependencyChecks;

    /// <summary>
    /// Checks (and would fix) what the backend needs, then brings its app up. Completes through the
    /// host's scheduler with the status; <see cref="DefaultApp"/> is usable once it answered Available.
    /// </summary>
    public Task<BackendDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref _dependencyChecks);
        var sim = Simulation;
        var check = sim.DependencyCheck;
        var init = sim.Initialization;
        if (check.Fail) return Step(check, () => ParseStatus(check.FailAs));
        if (check.DelayMs < 0 || init.DelayMs < 0) return Never<BackendDependencyStatus>();
        // the initialisation's delay adds to the check's
        return Runtime.Require.Services.Run(() =>
        {
            if (init.Fail) _initializationFailed = true;
            else _app = new BackendApp("[DEFAULT]");
            return BackendDependencyStatus.Available;
        }, TimeSpan.FromMilliseconds(check.DelayMs + init.DelayMs));
    }

    /// <summary>The backend's app; throws when the dependency check has not passed or the app failed to come up.</summary>
    public BackendApp DefaultApp
    {
        get
        {
            if (_app is { } app) return app;
            throw new BackendException(_initializationFailed
                ? "the backend app failed to initialise"
                : "the backend app is not started (dependency check not passed)");
        }
    }

    internal void EnsureStarted(string service)
    {
        if (_app == null) throw new BackendException(service + " used before the backend app was started");
    }

    /// <summary>Runs one step's work through the host's scheduler after the step's delay; a negative delay never ends.</summary>
    internal static Task<T> Step<T>(BackendStepSetting step, Func<T> work) =>
        step.DelayMs < 0 ? Never<T>() : Runtime.Require.Services.Run(work, TimeSpan.FromMilliseconds(step.DelayMs));

    internal static Task Step(BackendStepSetting step, Action work) => Step(step, () =>
    {
        work();
        return true;
    });

    static Task<T> Never<T>() => new TaskCompletionSource<T>().Task;

    static BackendDependencyStatus ParseStatus(string? name) =>
        Enum.TryParse<BackendDependencyStatus>(name, ignoreCase: true, out var s) && s != BackendDependencyStatus.Available
            ? s
            : BackendDependencyStatus.UnavailableOther;

    /// <summary>An id of the given length from letters and digits, from a seeded stream (repeatable under --seed).</summary>
    internal static string NewId(string stream, int length)
    {
        const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var r = Rng.Create(stream);
        var c = new char[length];
        for (int i = 0; i < c.Length; i++) c[i] = chars[r.Next(chars.Length)];
        return new string(c);
    }
}
