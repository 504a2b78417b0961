using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>Where a remote value came from: nowhere (the empty static value) or the activated remote values.</summary>
public enum RemoteValueSource { Static = 0, Remote = 1 }

public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }

public enum FetchFailureReason { None = 0, Throttled = 1, Error = 2 }

/// <summary>What the backend knows of the last fetch.</summary>
public readonly record struct RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTimeOffset FetchTime,
    DateTimeOffset ThrottledEndTime);

/// <summary>
/// One remote value as text, read as the platform reads the typed forms. The typed readers throw
/// <see cref="FormatException"/> for a text they cannot read; a key without a value reads as the empty text.
/// </summary>
public readonly struct RemoteConfigValue
{
    static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off", ""];

    public RemoteConfigValue(string? text, RemoteValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public RemoteValueSource Source { get; }
    public bool HasValue => Source != RemoteValueSource.Static;

    public long LongValue =>
        long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"'{StringValue}' is not a whole number");

    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"'{StringValue}' is not a number");

    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim();
            foreach (var s in TrueTexts) if (string.Equals(t, s, StringComparison.OrdinalIgnoreCase)) return true;
            foreach (var s in FalseTexts) if (string.Equals(t, s, StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"'{StringValue}' is not a boolean");
        }
    }
}

/// <summary>
/// Remote configuration: a fetch (through the host's scheduler) loads the values of
/// <see cref="CloudBackend.RemoteConfigFile"/>; activation makes the fetched values the ones that
/// reads answer. A file value that is a JSON string is the text itself; any other JSON value (a number,
/// true, an object for a configuration table) is its JSON text.
/// </summary>
public sealed class RemoteConfigService
{
    readonly CloudBackend _backend;
    readonly object _gate = new();
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    Dictionary<string, string>? _fetched;
    RemoteConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, default, default);
    DateTimeOffset? _lastSuccess;

    internal RemoteConfigService(CloudBackend backend) => _backend = backend;

    public RemoteConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    /// <summary>The keys of the active values.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            _backend.EnsureStarted("remote configuration");
            lock (_gate) return _active.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _backend.EnsureStarted("remote configuration");
        lock (_gate)
            return _active.TryGetValue(key, out var v)
                ? new RemoteConfigValue(v, RemoteValueSource.Remote)
                : new RemoteConfigValue("", RemoteValueSource.Static);
    }

    /// <summary>
    /// Fetches the remote values; completes through the host's scheduler. Values fetched less than
    /// <paramref name="cacheExpiration"/> ago are served again without reading the file.
    /// A fault (unreadable file, a simulated failure) fails the task.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _backend.EnsureStarted("remote configuration");
        var sim = CloudBackend.Simulation.Fetch;
        var file = CloudBackend.RemoteConfigFile;
        var clock = WallTime.Clock;
        return CloudBackend.Step(sim, () =>
        {
            var now = clock.GetUtcNow();
            if (sim.Fail)
            {
                switch ((sim.FailAs ?? "faulted").ToLowerInvariant())
                {
                    case "cancelled":
                    case "canceled":
                        throw new OperationCanceledException("fetch cancelled (simulated)");
                    case "pending":
                        SetInfo(LastFetchStatus.Pending, FetchFailureReason.None, now, default);
                        return;
                    case "throttled":
                        SetInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, now, now.AddHours(1));
                        return;
                    case "error":
                        SetInfo(LastFetchStatus.Failure, FetchFailureReason.Error, now, default);
                        return;
                    default:
                        throw new BackendException("fetch failed (simulated)");
                }
            }
            lock (_gate)
            {
                if (_fetched != null && _lastSuccess is { } last && now - last < cacheExpiration)
                {
                    _info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, last, default);
                    return;
                }
            }
            var values = file == null ? new Dictionary<string, string>(StringComparer.Ordinal) : ReadValues(file);
            lock (_gate)
            {
                _fetched = values;
                _lastSuccess = now;
                _info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, now, default);
            }
        });
    }

    /// <summary>Makes the last fetched values the active ones; true when there were fetched values.</summary>
    public Task<bool> ActivateAsync()
    {
        _backend.EnsureStarted("remote configuration");
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            return Task.FromResult(true);
        }
    }

    void SetInfo(LastFetchStatus status, FetchFailureReason reason, DateTimeOffset time, DateTimeOffset throttledUntil)
    {
        lock (_gate) _info = new RemoteConfigInfo(status, reason, _lastSuccess ?? time, throttledUntil);
    }

    static Dictionary<string, string> ReadValues(string file)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[CloudBackend] cannot read the remote configuration " + file + ": " + e.Message);
            throw new BackendException("remote configuration unreadable: " + e.Message);
        }
        try
        {
            return ParseValues(json);
        }
        catch (JsonException e)
        {
            Log.Error("[CloudBackend] the remote configuration " + file + " is not a JSON object of values: " + e.Message);
            throw new BackendException("remote configuration malformed: " + e.Message);
        }
    }

    /// <summary>Key to text from a JSON object; throws <see cref="JsonException"/> for anything else.</summary>
    public static Dictionary<string, string> ParseValues(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
        return values;
    }
}
