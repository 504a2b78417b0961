using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Saves one object per key as an indented JSON file in a folder ("saves" in the data folder for
/// <see cref="Default"/>). Writes are atomic; the previous good copy is kept as "&lt;file&gt;.bak" so
/// a file that later turns out unreadable costs the player one save step at most. Unreadable files
/// are moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;", never overwritten or deleted.
/// Keys come from code ("com.studio.game", "profile"); any character outside [A-Za-z0-9._-] is
/// escaped in the file name, so no key can reach outside the folder. Keys that differ only in
/// letter case share a file on disks that ignore case (Windows, macOS): do not rely on case.
/// </summary>
public sealed class SaveFiles
{
    public const string FolderName = "saves";
    public const string Extension = ".json";
    public const string BackupSuffix = ".bak";

    // Long keys would hit the file-name limit once the suffixes are added; those get a hash instead.
    const int MaxStemLength = 150;
    const int KeptPrefixLength = 100;

    /// <summary>Public fields included (the game's records use them), names as written, indented for a human reader.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = true,
        // A NaN that slipped into a record must not make the whole save fail.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // Guards Default.
    static readonly object Gate = new();

    // One gate per file for every instance: two stores on the same folder must not interleave a backup
    // and a replace, and a write on the worker must not hold up the reads and writes of other files.
    static readonly ConcurrentDictionary<string, object> FileGates = new(StringComparer.Ordinal);
    static object GateFor(string path) => FileGates.GetOrAdd(path, _ => new object());
    static SaveFiles? _default;

    public SaveFiles(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The store in the "saves" folder of <see cref="EnginePaths.DataDir"/>; follows the data folder when it is re-pointed.</summary>
    public static SaveFiles Default
    {
        get
        {
            var folder = Path.GetFullPath(Path.Combine(EnginePaths.DataDir, FolderName));
            lock (Gate)
            {
                if (_default == null || _default.Folder != folder) _default = new SaveFiles(folder);
                return _default;
            }
        }
    }

    public string Folder { get; }

    /// <summary>
    /// Writes <paramref name="value"/> under <paramref name="key"/>. False (and an error in the log) when the
    /// disk refused. Copies handed to <see cref="SaveInBackground"/> before it land first.
    /// </summary>
    public bool Save<T>(string key, T value)
    {
        if (value is null) throw new ArgumentNullException(nameof(value));
        var path = PathFor(key);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, JsonOptions);
        WaitForWrites(path);
        return Write<T>(path, bytes);
    }

    /// <summary>
    /// Like <see cref="Save"/>, but only the copy is taken here (the value is serialized now); the write,
    /// which waits for the disk (a millisecond here, several on a busy disk), runs on a worker, so a frame
    /// that saves does not wait for it. Copies land one by one in the order they were taken, each of them
    /// written, so the backup is the copy before, as with <see cref="Save"/>. <paramref name="landed"/> is
    /// told on the worker whether the copy reached the disk (when not, the error is in the log); it must
    /// not wait for writes itself. <see cref="Save"/> and the reads wait for the copies on their way.
    /// </summary>
    public void SaveInBackground<T>(string key, T value, Action<bool>? landed = null)
    {
        if (value is null) throw new ArgumentNullException(nameof(value));
        var path = PathFor(key);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, JsonOptions);
        lock (QueueGate)
        {
            Queued.Enqueue((path, () => Write<T>(path, bytes), landed));
            Pending[path] = Pending.GetValueOrDefault(path) + 1;
            if (_writerRunning) return;
            _writerRunning = true;
            Task.Run(WriteQueued);
        }
    }

    // the copies on their way, in the order taken, how many of them each file has, and the one worker
    // that writes them; waiters are woken (QueueGate's monitor) as each copy lands
    static readonly object QueueGate = new();
    static readonly Queue<(string Path, Func<bool> Write, Action<bool>? Landed)> Queued = new();
    static readonly Dictionary<string, int> Pending = new(StringComparer.Ordinal);
    static bool _writerRunning;
    [ThreadStatic] static bool _onWriter;

    /// <summary>Returns once every copy handed to <see cref="SaveInBackground"/> has landed (or failed, with an error in the log).</summary>
    public static void WaitForWrites() => WaitUntil(static () => !_writerRunning);

    // a read or a plain save of one file waits for that file's copies only
    static void WaitForWrites(string path) => WaitUntil(() => !Pending.ContainsKey(path));

    static void WaitUntil(Func<bool> done)
    {
        // the worker's own callers (a landed callback) would wait for themselves
        if (_onWriter) return;
        lock (QueueGate)
            while (!done()) Monitor.Wait(QueueGate);
    }

    static void WriteQueued()
    {
        _onWriter = true;
        try
        {
            while (true)
            {
                (string Path, Func<bool> Write, Action<bool>? Landed) job;
                lock (QueueGate)
                {
                    if (!Queued.TryDequeue(out job))
                    {
                        _writerRunning = false;
                        Monitor.PulseAll(QueueGate);
                        return;
                    }
                }
                bool ok;
                try { ok = job.Write(); }
                catch (Exception e)
                {
                    Log.Exception(e, "[SaveFiles] a write on the worker");
                    ok = false;
                }
                lock (QueueGate)
                {
                    if (--Pending[job.Path] == 0) Pending.Remove(job.Path);
                    Monitor.PulseAll(QueueGate);
                }
                try { job.Landed?.Invoke(ok); }
                catch (Exception e) { Log.Exception(e, "[SaveFiles] after a write"); }
            }
        }
        finally { _onWriter = false; }
    }

    static bool Write<T>(string path, byte[] bytes)
    {
        lock (GateFor(path))
        {
            try
            {
                var current = AtomicFile.ReadAllBytes(path);
                string reason = "";
                if (current != null && TryParse<T>(current, out _, out reason))
                {
                    // the good copy becomes the backup by a rename: one durable write a save, not two
                    AtomicFile.WriteAllBytesKeepingOld(path, bytes, path + BackupSuffix);
                    return true;
                }
                if (current != null)
                {
                    // A bad copy must neither be overwritten nor become the backup.
                    var aside = AtomicFile.SetAsideCorrupt(path, WallTime.UtcNow);
                    Log.Error($"SaveFiles: {path} was unreadable ({reason}); kept as {aside}");
                }
                AtomicFile.WriteAllBytes(path, bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"SaveFiles: cannot save {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The stored value, or default when there is none or it cannot be read.</summary>
    public T? Load<T>(string key) => TryLoad<T>(key, out var value) ? value : default;

    /// <summary>
    /// Reads the value under <paramref name="key"/>. False when there is none or when neither the file
    /// nor its backup can be read; the caller then starts fresh.
    /// </summary>
    public bool TryLoad<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        var path = PathFor(key);
        WaitForWrites(path);
        lock (GateFor(path))
        {
            try
            {
                var bytes = AtomicFile.ReadAllBytes(path);
                // none under the name but a backup: a save stopped between moving the old copy aside and
                // putting the new one in its place
                if (bytes == null) return File.Exists(path + BackupSuffix) ? TryLoadBackup(path, out value) : NoValue(out value);
                if (TryParse(bytes, out value, out var reason)) return true;

                var aside = AtomicFile.SetAsideCorrupt(path, WallTime.UtcNow);
                Log.Error($"SaveFiles: {path} is unreadable ({reason}); kept as {aside}");
                return TryLoadBackup(path, out value);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Possibly passing (another program holds the file): report absent, move nothing.
                Log.Error($"SaveFiles: cannot read {path}: {e.Message}");
                value = default;
                return false;
            }
        }
    }

    /// <summary>True when a file is stored under the key (it may still turn out unreadable).</summary>
    public bool Exists(string key)
    {
        var path = PathFor(key);
        WaitForWrites(path);
        return File.Exists(path);
    }

    /// <summary>Removes the value and its backup. Set-aside corrupt copies stay. False when the disk refused.</summary>
    public bool Delete(string key)
    {
        var path = PathFor(key);
        // a copy on its way would bring the file back
        WaitForWrites(path);
        lock (GateFor(path))
        {
            try
            {
                AtomicFile.Delete(path + BackupSuffix);
                AtomicFile.Delete(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"SaveFiles: cannot delete {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The file that holds <paramref name="key"/>; always directly inside <see cref="Folder"/>.</summary>
    public string PathFor(string key) =>
        EnginePaths.SafeJoin(Folder, FileNameFor(key))
        ?? throw new InvalidOperationException($"SaveFiles: key \"{key}\" does not map into {Folder}");

    /// <summary>
    /// Characters outside [A-Za-z0-9._-] become %XX (of their UTF-8 bytes); '%' itself is escaped, so
    /// different keys never share a name.
    /// </summary>
    internal static string FileNameFor(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var name = new StringBuilder(key.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(key))
        {
            if (IsPlain(b)) name.Append((char)b);
            else name.Append('%').Append(b.ToString("X2"));
        }
        var stem = name.ToString();
        if (IsWindowsDeviceName(stem)) stem = $"%{(byte)stem[0]:X2}{stem[1..]}";
        if (stem.Length > MaxStemLength)
        {
            // '~' never appears in an escaped name, so a hashed name cannot equal a plain one.
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32];
            stem = $"{stem[..KeptPrefixLength]}~{hash}";
        }
        return stem + Extension;
    }

    static bool IsPlain(byte b) =>
        b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
        or (byte)'.' or (byte)'_' or (byte)'-';

    // Windows opens a device instead of a file for these names, whatever the extension.
    static bool IsWindowsDeviceName(string stem)
    {
        var dot = stem.IndexOf('.');
        var head = (dot < 0 ? stem : stem[..dot]).ToUpperInvariant();
        return head is "CON" or "PRN" or "AUX" or "NUL"
            || (head.Length == 4 && (head.StartsWith("COM", StringComparison.Ordinal) || head.StartsWith("LPT", StringComparison.Ordinal)) && char.IsAsciiDigit(head[3]));
    }

    static bool NoValue<T>([MaybeNullWhen(false)] out T value)
    {
        value = default;
        return false;
    }

    bool TryLoadBackup<T>(string path, [MaybeNullWhen(false)] out T value)
    {
        var backup = path + BackupSuffix;
        var bytes = AtomicFile.ReadAllBytes(backup);
        if (bytes == null)
        {
            value = default;
            return false;
        }
        if (!TryParse(bytes, out value, out var reason))
        {
            var aside = AtomicFile.SetAsideCorrupt(backup, WallTime.UtcNow);
            Log.Error($"SaveFiles: the backup {backup} is unreadable too ({reason}); kept as {aside}");
            return false;
        }
        Log.Warning($"SaveFiles: loaded the previous copy {backup} instead of the unreadable or missing {path}");
        // Put the good copy back under the real name so the next load does not go through this again.
        try { AtomicFile.WriteAllBytes(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveFiles: cannot restore {path} from its backup: {e.Message}");
        }
        return true;
    }

    static bool TryParse<T>(byte[] bytes, [MaybeNullWhen(false)] out T value, out string reason)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            value = JsonSerializer.Deserialize<T>(json, JsonOptions);
            reason = value is null ? "the file holds null" : "";
            return value is not null;
        }
        catch (JsonException e)
        {
            value = default;
            reason = e.Message;
            return false;
        }
    }
}
