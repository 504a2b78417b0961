using System.Runtime.ExceptionServices;
using System.Text.Json.Nodes;
using Engine;

namespace Platform.Services;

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
    int _pending;

    public RealtimeDatabase(JsonTreeStore store) => _store = store;

    public string FilePath => _store.FilePath;

    /// <summary>Told of each request as it is asked: its kind ("set", "json", "get", "remove", "query") and path (tests watch it).</summary>
    internal Action<string, string>? RequestAsked;

    /// <summary>Requests asked for and not yet answered.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Sets a number, bool or text (null removes) at the path.</summary>
    public Task SetValueAsync(string path, object? value)
    {
        var node = ToNode(value);
        RequestAsked?.Invoke("set", path);
        return Enqueue(() =>
        {
            _store.Set(path, node);
            return true;
        });
    }

    /// <summary>Replaces what is at the path with the JSON text.</summary>
    public Task SetRawJsonValueAsync(string path, string json)
    {
        RequestAsked?.Invoke("json", path);
        return Enqueue(() =>
        {
            _store.SetJson(path, json);
            return true;
        });
    }

    public Task<DataSnapshot> GetValueAsync(string path)
    {
        RequestAsked?.Invoke("get", path);
        return Enqueue(() =>
        {
            var parts = JsonTreeStore.SplitPath(path);
            return new DataSnapshot(parts.Length > 0 ? parts[^1] : "", _store.GetJson(path));
        });
    }

    public Task RemoveValueAsync(string path)
    {
        RequestAsked?.Invoke("remove", path);
        return Enqueue(() =>
        {
            _store.Remove(path);
            return true;
        });
    }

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

    /// <summary>One request in the order it was asked.</summary>
    sealed class Request
    {
        public readonly Func<object?> Work;
        public object? Result;
        public ExceptionDispatchInfo? Error;
        public volatile bool Done;

        public Request(Func<object?> work) => Work = work;
    }

    readonly Queue<Request> _queue = new();
    readonly object _runGate = new();

    /// <summary>
    /// Queues the request and schedules its answer through the host's scheduler. Whichever scheduled
    /// answer runs first works through the queue up to its own request, so requests take effect in
    /// the order they were asked even when the scheduler runs them on several threads at once.
    /// </summary>
    Task<T> Enqueue<T>(Func<T> work)
    {
        var step = CloudBackend.Simulation.Database;
        var request = new Request(() => work());
        lock (_gate) _queue.Enqueue(request);
        Interlocked.Increment(ref _pending);
        if (step.DelayMs < 0) return new TaskCompletionSource<T>().Task;
        return Runtime.Require.Services.Run(() =>
        {
            WorkThrough(request, step.Fail);
            request.Error?.Throw();
            return (T)request.Result!;
        }, TimeSpan.FromMilliseconds(step.DelayMs));
    }

    void WorkThrough(Request target, bool fail)
    {
        lock (_runGate)
        {
            while (!target.Done)
            {
                Request next;
                lock (_gate) next = _queue.Dequeue();
                try
                {
                    if (fail) throw new BackendException("the database refused the request (simulated)");
                    next.Result = next.Work();
                }
                catch (Exception e) { next.Error = ExceptionDispatchInfo.Capture(e); }
                next.Done = true;
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    public void Dispose() => _store.Dispose();
}
