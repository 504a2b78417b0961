using System.Text.Json.Nodes;

namespace Engine.Services;

/// <summary>What a read gave: the JSON stored at a path (none when nothing is stored there).</summary>
public sealed class DataSnapshot
{
    readonly string? _json;

    internal DataSnapshot(string key, string? json)
    {
        Key = key;
        _json = json;
    }

    /// <summary>The last segment of the path that was read.</summary>
    public string Key { get; }
    public bool Exists => _json != null;

    /// <summary>The stored value as compact JSON: a text value keeps its double quotes; null when nothing is stored.</summary>
    public string? GetRawJsonValue() => _json;
}

/// <summary>
/// The cloud backend's realtime database, as a stand-in over a <see cref="JsonTreeStore"/>: values and
/// JSON texts set, read and removed by path, and ordered queries. Every request is answered
/// asynchronously in the order it was made (a read sees every write asked for before it); answers come
/// on a worker thread, never inside the call, so callers poll or await them as they would the real
/// service. <see cref="BackendSimulation.Database"/> adds latency or failures.
/// </summary>
public sealed class RealtimeDatabase : IDisposable
{
    readonly JsonTreeStore _store;
    readonly object _gate = new();
    Task _tail = Task.CompletedTask;
    int _pending;

    public RealtimeDatabase(JsonTreeStore store) => _store = store;

    public string FilePath => _store.FilePath;

    /// <summary>Requests asked for and not yet answered.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Sets a number, bool or text (null removes) at the path.</summary>
    public Task SetValueAsync(string path, object? value)
    {
        var node = ToNode(value);
        return Enqueue(() =>
        {
            _store.Set(path, node);
            return true;
        });
    }

    /// <summary>Replaces what is at the path with the JSON text.</summary>
    public Task SetRawJsonValueAsync(string path, string json) => Enqueue(() =>
    {
        _store.SetJson(path, json);
        return true;
    });

    public Task<DataSnapshot> GetValueAsync(string path) => Enqueue(() =>
    {
        var parts = JsonTreeStore.SplitPath(path);
        return new DataSnapshot(parts.Length > 0 ? parts[^1] : "", _store.GetJson(path));
    });

    public Task RemoveValueAsync(string path) => Enqueue(() =>
    {
        _store.Remove(path);
        return true;
    });

    /// <summary>The last <paramref name="limitToLast"/> children of the path ordered by one of their fields.</summary>
    public Task<IReadOnlyList<KeyValuePair<string, string>>> QueryLastByChildAsync(string path, string child, int limitToLast) =>
        Enqueue(() => _store.QueryOrderedByChild(path, child, limitToLast));

    /// <summary>A value as the database holds it; only numbers, bools, texts and null are values.</summary>
    static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        double d when double.IsFinite(d) => JsonValue.Create(d),
        IEnumerable<int> list => new JsonArray(list.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()),
        _ => throw new ArgumentException("the database takes numbers, bools, texts and lists of numbers, not " + value.GetType().Name),
    };

    Task<T> Enqueue<T>(Func<T> work)
    {
        var step = CloudBackend.Simulation.Database;
        Interlocked.Increment(ref _pending);
        lock (_gate)
        {
            var previous = _tail;
            var task = previous.ContinueWith(async _ =>
            {
                try
                {
                    await CloudBackend.StepDelay(step).ConfigureAwait(false);
                    if (step.Fail) throw new BackendException("the database refused the request (simulated)");
                    return work();
                }
                finally { Interlocked.Decrement(ref _pending); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            _tail = task;
            return task;
        }
    }

    public void Dispose() => _store.Dispose();
}
