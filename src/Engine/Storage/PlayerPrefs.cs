using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The player's small settings and flags (volume, last level seen, a name), kept in memory and
/// written as one "prefs.json" in the data folder. Each key holds an int, a float or a string; reading
/// a key as another type answers the default, so a value is never silently reinterpreted.
/// Changes reach the disk on <see cref="Save"/>, and at most once per <see cref="FlushInterval"/>
/// through <see cref="Flush"/>, which the frame loop calls so a crash loses at most about a second.
/// A flush only takes the copy to write: the durable write itself (a flush to the disk, milliseconds
/// here and tens of them on a slow disk) runs on a worker, so the frame it falls in does not wait.
/// Writes land in the order their copies were taken; an older copy never overwrites a newer one.
/// Safe to call from any thread.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    static readonly object Gate = new();
    static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    static string? _folder;
    static bool _loaded;
    static bool _dirty;
    static DateTimeOffset _dirtySince;
    static TimeSpan _flushInterval = DefaultFlushInterval;

    // the worker's side: the copy waiting for it, whether it runs, and (under FileGate) the newest copy
    // on the disk. Lock order: Gate, then FileGate; the worker never holds FileGate while taking Gate.
    static readonly object FileGate = new();
    static (long Version, string Path, byte[] Bytes)? _queued;
    static bool _writerRunning;
    static Task _writer = Task.CompletedTask;
    static long _version, _writtenVersion;

    static readonly TimeSpan DefaultFlushInterval = TimeSpan.FromSeconds(1);

    /// <summary>How long a change may wait in memory before <see cref="Flush"/> writes it.</summary>
    public static TimeSpan FlushInterval
    {
        get { lock (Gate) return _flushInterval; }
        set { lock (Gate) _flushInterval = value; }
    }

    /// <summary>The file the preferences are read from and written to.</summary>
    public static string FilePath
    {
        get { lock (Gate) return FilePathLocked(); }
    }

    /// <summary>
    /// Points the preferences at another folder and reloads from it. Unsaved changes are written to the
    /// old folder first, so re-pointing never drops them.
    /// </summary>
    public static void Configure(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        lock (Gate)
        {
            // a copy still waiting for the worker belongs to the old folder too
            if (_queued is { } queued) { _queued = null; WriteFile(queued); }
            if (_loaded && _dirty) WriteLocked();
            Values.Clear();
            _dirty = false;
            _loaded = false;
            _folder = Path.GetFullPath(folder);
            EnsureLoadedLocked();
        }
    }

    /// <summary>Forgets everything in memory (nothing is written) and goes back to the default folder and interval.</summary>
    public static void ResetForTests()
    {
        WaitForWrites();
        lock (Gate)
        {
            _queued = null;
            Values.Clear();
            _dirty = false;
            _loaded = false;
            _folder = null;
            _flushInterval = DefaultFlushInterval;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, out var v) && v is int i ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, out var v) && v is float f ? f : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Get(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public static bool HasKey(string key) => Get(key, out _);

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoadedLocked();
            if (Values.Remove(key)) MarkDirtyLocked();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoadedLocked();
            if (Values.Count == 0) return;
            Values.Clear();
            MarkDirtyLocked();
        }
    }

    /// <summary>Writes the file now.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoadedLocked();
            WriteLocked();
        }
    }

    /// <summary>Writes the file when a change has waited at least <see cref="FlushInterval"/>; cheap otherwise. Called every frame.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            if (!_dirty) return;
            var waited = WallTime.UtcNow - _dirtySince;
            // A clock set backwards must not hold changes back until it catches up.
            if (!(waited >= _flushInterval || waited < TimeSpan.Zero)) return;
            _queued = (++_version, FilePathLocked(), Serialize());
            _dirty = false;
            if (_writerRunning) return;
            _writerRunning = true;
            _writer = Task.Run(WriteQueued);
        }
    }

    /// <summary>Returns once the copies handed to the worker are on the disk (or given up on, with an error in the log).</summary>
    public static void WaitForWrites()
    {
        while (true)
        {
            Task writer;
            lock (Gate)
            {
                if (!_writerRunning) return;
                writer = _writer;
            }
            writer.Wait();
        }
    }

    static void WriteQueued()
    {
        while (true)
        {
            (long Version, string Path, byte[] Bytes) job;
            lock (Gate)
            {
                if (_queued is not { } next)
                {
                    _writerRunning = false;
                    return;
                }
                job = next;
                _queued = null;
            }
            if (WriteFile(job)) continue;
            // Stay dirty and try again one interval later rather than every frame.
            lock (Gate) MarkDirtyLocked();
        }
    }

    /// <summary>Writes a copy unless a newer one is on the disk already; false when the disk refused.</summary>
    static bool WriteFile((long Version, string Path, byte[] Bytes) job)
    {
        lock (FileGate)
        {
            if (job.Version <= _writtenVersion) return true;
            try
            {
                AtomicFile.WriteAllBytes(job.Path, job.Bytes);
                _writtenVersion = job.Version;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"PlayerPrefs: cannot write {job.Path}: {e.Message}");
                return false;
            }
        }
    }

    static bool Get(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoadedLocked();
            return Values.TryGetValue(key, out value);
        }
    }

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoadedLocked();
            // Games set the same value every frame; that must not keep the file busy.
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            MarkDirtyLocked();
        }
    }

    static void MarkDirtyLocked()
    {
        if (_dirty) return;
        _dirty = true;
        _dirtySince = WallTime.UtcNow;
    }

    static string FilePathLocked() => Path.Combine(_folder ?? EnginePaths.DataDir, FileName);

    static void EnsureLoadedLocked()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePathLocked();
        try
        {
            var bytes = AtomicFile.ReadAllBytes(path);
            if (bytes == null) return;
            foreach (var (key, value) in Parse(bytes)) Values[key] = value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            // Keep the unreadable file for a later look; the next save must not overwrite it.
            string? aside = null;
            try { aside = AtomicFile.SetAsideCorrupt(path, WallTime.UtcNow); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"PlayerPrefs: cannot move {path} aside: {moveError.Message}");
            }
            Log.Warning($"PlayerPrefs: {path} is unreadable ({e.Message}); kept as {aside ?? "(not moved)"}, starting with empty preferences");
        }
    }

    static void WriteLocked()
    {
        // this copy is newer than any the worker still holds: that one need not be written
        _queued = null;
        if (WriteFile((++_version, FilePathLocked(), Serialize())))
        {
            _dirty = false;
            return;
        }
        // Stay dirty and try again one interval later rather than every frame.
        _dirty = true;
        _dirtySince = WallTime.UtcNow;
    }

    // {"version":1,"ints":{..},"floats":{..},"strings":{..}}: one section per type keeps each value's type
    // without a tag on every entry, and the file stays easy to read when helping a player.
    static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in Values) if (v is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in Values)
            {
                if (v is not float f) continue;
                // JSON has no NaN or infinity; those go as text.
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in Values) if (v is string s) w.WriteString(k, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static List<(string Key, object Value)> Parse(byte[] bytes)
    {
        // A file touched by a text editor may start with a byte-order mark.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        var result = new List<(string, object)>();
        foreach (var section in root.EnumerateObject())
        {
            Func<JsonElement, object?>? read = section.Name switch
            {
                "ints" => e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : null,
                "floats" => ReadFloat,
                "strings" => e => e.ValueKind == JsonValueKind.String ? e.GetString() : null,
                _ => null, // "version" and anything a later build adds
            };
            if (read == null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
                result.Add((entry.Name, read(entry.Value) ?? throw new InvalidDataException($"bad value for \"{entry.Name}\" in \"{section.Name}\"")));
        }
        return result;
    }

    static object? ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetSingle(out var f) => f,
        JsonValueKind.String when float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => null,
    };
}
