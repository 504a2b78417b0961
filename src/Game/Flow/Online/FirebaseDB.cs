using Corvane.GameFramework;
using Engine;
using Platform.Services;

/// <summary>
/// The game's only door to the realtime database: writes that do not wait, and reads and removals
/// that wait at most a time-out counted in frame time. The database answers on a worker thread; the
/// waits here only look at the answer's completion once a frame, on the main thread.
/// </summary>
public class FirebaseDB : SingletonMonoNoAutoGen<FirebaseDB>
{
    RealtimeDatabase? _mDBRef;

    /// <summary>The database's root, from the backend on first use.</summary>
    public RealtimeDatabase mDBRef => _mDBRef ??= (FirebaseManager.Instance?.Backend ?? new CloudBackend()).Database;

    /// <summary>The door stays open while the app quits: the cloud copy's last upload goes through it.</summary>
    protected override void OnApplicationQuit() { }

    /// <summary>Hands in the database to use (tests, or a backend made before this service).</summary>
    public void UseDatabase(RealtimeDatabase database) => _mDBRef = database;

    /// <summary>Sets a number, bool, text or list of numbers at the path; does not wait, and a failure is only logged.</summary>
    public void SetValueAsync(string path, object value) => WriteValue(path, value);

    /// <summary>Replaces what is at the path with the JSON text; does not wait, and a failure is only logged.</summary>
    public void SetRawJsonValueAsync(string path, string json) => WriteRawJson(path, json);

    /// <summary>The write of <see cref="SetValueAsync"/>, for a caller that wants to know it landed: faulted when it failed.</summary>
    public Task WriteValue(string path, object value)
    {
        Log.Info($"=====[FirebaseDB]=====Sync: {JsonTreeStore.Redact(path)} with value: {Describe(value)}");
        // a list is turned into the database's form here, on the main thread, before the game changes it again
        var write = Ask(() => mDBRef.SetValueAsync(path, value));
        Observe(write, path);
        return write;
    }

    /// <summary>The write of <see cref="SetRawJsonValueAsync"/>, for a caller that wants to know it landed: faulted when it failed.</summary>
    public Task WriteRawJson(string path, string json)
    {
        // the record itself stays out of the log: it holds the player's linked account ids
        Log.Info($"=====[FirebaseDB]=====SyncJSON: {JsonTreeStore.Redact(path)} with json: {Environment.NewLine}({json.Length} characters)");
        var write = Ask(() => mDBRef.SetRawJsonValueAsync(path, json));
        Observe(write, path);
        return write;
    }

    /// <summary>
    /// The JSON text stored at the path: null when nothing is stored there, the empty text when the
    /// read failed or took longer than the time-out (whole seconds of frame time; paused frames do not count).
    /// </summary>
    public async Task<string?> GetJsonValue(string path, int timeoutSeconds)
    {
        Log.Info("=====[FirebaseDB]=====GetJsonValue: " + JsonTreeStore.Redact(path));
        var read = Ask(() => mDBRef.GetValueAsync(path));
        if (!await WaitFor(read, timeoutSeconds))
        {
            Log.Warning("[FirebaseDB] time-out reading " + JsonTreeStore.Redact(path));
            Observe(read, path);
            return "";
        }
        if (read.IsCompletedSuccessfully) return read.Result.GetRawJsonValue();
        Log.Warning("[FirebaseDB] reading " + JsonTreeStore.Redact(path) + " failed: " + FailureText(read));
        return "";
    }

    /// <summary>The same read as <see cref="GetJsonValue"/>: a text value comes back with its JSON quotes.</summary>
    public Task<string?> GetStringValue(string path, int timeoutSeconds) => GetJsonValue(path, timeoutSeconds);

    /// <summary>True when the database removed the path (also when nothing was there); false on failure or time-out.</summary>
    public async Task<bool> RemoveEntry(string path, int timeoutSeconds)
    {
        var remove = Ask(() => mDBRef.RemoveValueAsync(path));
        if (!await WaitFor(remove, timeoutSeconds))
        {
            Log.Warning("Timeout from delete entry: " + JsonTreeStore.Redact(path));
            Observe(remove, path);
            return false;
        }
        if (!remove.IsCompletedSuccessfully) Log.Warning("[FirebaseDB] removing " + JsonTreeStore.Redact(path) + " failed: " + FailureText(remove));
        return remove.IsCompletedSuccessfully;
    }

    /// <summary>A request, or a failed task when the database refuses it outright.</summary>
    static T Ask<T>(Func<T> request) where T : Task
    {
        try { return request(); }
        catch (Exception e) when (e is ArgumentException or BackendException)
        {
            return (T)(typeof(T) == typeof(Task<DataSnapshot>) ? Task.FromException<DataSnapshot>(e) : Task.FromException(e));
        }
    }

    /// <summary>Waits, looking once a frame, until the task is done; false when the time-out came first.</summary>
    static async Task<bool> WaitFor(Task task, int timeoutSeconds)
    {
        var timeout = new FrameTimeout(timeoutSeconds);
        await Tasks.WaitUntil(() => task.IsCompleted || timeout.Elapsed());
        return task.IsCompleted;
    }

    static void Observe(Task task, string path) => task.ContinueWith(
        t => Log.Warning("[FirebaseDB] writing " + JsonTreeStore.Redact(path) + " failed: " + FailureText(t)),
        CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion, TaskScheduler.Default);

    static string FailureText(Task t) => t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException().Message ?? "unknown";

    static string Describe(object value) => value switch
    {
        string s => $"a text of {s.Length} characters",
        System.Collections.ICollection c => $"a list of {c.Count}",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
