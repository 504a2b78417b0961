using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Platform.Services;

/// <summary>
/// A tree of JSON values addressed by slash-separated paths, kept in one SQLite file: each scalar is
/// a row under its full path ("users/abc/b/0/amount" → 3), so a write or a read of any subtree is one
/// range of the primary key. Setting a path replaces its subtree; a null, an empty object or an empty
/// list stores nothing, as the realtime database does. Several processes may share one file (each
/// write is one transaction and readers wait for writers). Calls are synchronous and thread-safe; the
/// <see cref="RealtimeDatabase"/> in front of it answers them asynchronously.
/// </summary>
public sealed class JsonTreeStore : IDisposable
{
    /// <summary>The longest path segment the store takes, in characters.</summary>
    public const int MaxKeyLength = 768;
    const int MaxDepth = 32;

    readonly SqliteConnection _db;
    readonly object _gate = new();
    bool _disposed;

    public string FilePath { get; }

    /// <summary>Opens (or creates) the store's file; the folder is created when missing.</summary>
    public JsonTreeStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // one connection per store; sharing a pooled handle across stores of one file would hide their closes
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        _db.Open();
        Execute("PRAGMA busy_timeout = 5000;");
        Execute("PRAGMA journal_mode = WAL;");
        Execute("PRAGMA synchronous = NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY NOT NULL, json TEXT NOT NULL) WITHOUT ROWID;");
    }

    /// <summary>
    /// The path's segments. Empty segments (a leading, trailing or doubled slash) are dropped, so ""
    /// and "/" are the root. Throws <see cref="ArgumentException"/> for a segment the database refuses:
    /// ".", "..", one holding '.', '$', '#', '[', ']' or a control character, or one that is too long.
    /// </summary>
    public static string[] SplitPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var p in parts) CheckKey(p);
        return parts;
    }

    /// <summary>The path in its stored form ("a/b/c", "" for the root); throws as <see cref="SplitPath"/> does.</summary>
    public static string NormalizePath(string path) => string.Join('/', SplitPath(path));

    static void CheckKey(string key)
    {
        if (key.Length == 0 || key.Length > MaxKeyLength)
            throw new ArgumentException("a database key must hold 1 to " + MaxKeyLength + " characters");
        foreach (char c in key)
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c))
                throw new ArgumentException("a database key may not hold '" + (char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString()) + "'");
    }

    /// <summary>Replaces what is stored at the path with the JSON text (null or "null" removes it).</summary>
    public void SetJson(string path, string? json)
    {
        JsonNode? node = null;
        if (json != null)
        {
            try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth + 4 }); }
            catch (JsonException e) { throw new ArgumentException("not a JSON text: " + e.Message, nameof(json), e); }
        }
        Set(path, node);
    }

    /// <summary>Replaces what is stored at the path with the node (null removes it).</summary>
    public void Set(string path, JsonNode? value)
    {
        var key = NormalizePath(path);
        var leaves = new List<(string Path, string Json)>();
        Flatten(key, value, leaves, 0);
        lock (_gate)
        {
            ThrowIfDisposed();
            using var tx = _db.BeginTransaction(deferred: false);
            DeleteSubtree(key, tx);
            // a scalar on the way down becomes an object holding the new value
            if (leaves.Count > 0)
            {
                for (int i = 0; i < key.Length; i++)
                    if (key[i] == '/') DeleteExact(key[..i], tx);
                using var insert = _db.CreateCommand();
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO nodes (path, json) VALUES ($p, $j);";
                var p = insert.Parameters.Add("$p", SqliteType.Text);
                var j = insert.Parameters.Add("$j", SqliteType.Text);
                foreach (var (leafPath, leafJson) in leaves)
                {
                    p.Value = leafPath;
                    j.Value = leafJson;
                    insert.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
    }

    /// <summary>Removes the path and everything under it (nothing stored there is not an error).</summary>
    public void Remove(string path) => Set(path, null);

    /// <summary>The JSON text stored at the path, compact; null when nothing is stored there.</summary>
    public string? GetJson(string path) => Get(path)?.ToJsonString();

    /// <summary>The value stored at the path; null when nothing is stored there.</summary>
    public JsonNode? Get(string path)
    {
        var key = NormalizePath(path);
        var rows = ReadSubtree(key);
        if (rows.Count == 0) return null;
        if (rows.Count == 1 && rows[0].Path == key) return JsonNode.Parse(rows[0].Json);
        var root = new JsonObject();
        int skip = key.Length == 0 ? 0 : key.Length + 1;
        foreach (var (rowPath, json) in rows)
        {
            if (rowPath.Length <= skip) continue;
            var parts = rowPath[skip..].Split('/');
            var obj = root;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (obj[parts[i]] is not JsonObject child)
                {
                    child = new JsonObject();
                    obj[parts[i]] = child;
                }
                obj = child;
            }
            obj[parts[^1]] = JsonNode.Parse(json);
        }
        return ToArrays(root);
    }

    /// <summary>
    /// The children of the path ordered by one of their fields (children without it first, then
    /// false, true, numbers, texts; ties by key), the last <paramref name="limitToLast"/> of them
    /// (all when 0 or less), each as its key and its JSON text.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> QueryOrderedByChild(string path, string child, int limitToLast)
    {
        var childKey = NormalizePath(child);
        var all = Get(path) switch
        {
            JsonObject o => o.Select(kv => (kv.Key, kv.Value)).ToList(),
            JsonArray a => a.Select((v, i) => (i.ToString(CultureInfo.InvariantCulture), v)).Where(t => t.v != null).ToList(),
            _ => new List<(string, JsonNode?)>(),
        };
        var ordered = all
            .Select(t => (t.Item1, t.Item2, Sort: SortKey(Child(t.Item2, childKey))))
            .OrderBy(t => t.Sort.Rank).ThenBy(t => t.Sort.Number).ThenBy(t => t.Sort.Text, StringComparer.Ordinal)
            .ThenBy(t => t.Item1, StringComparer.Ordinal)
            .ToList();
        if (limitToLast > 0 && ordered.Count > limitToLast) ordered = ordered.GetRange(ordered.Count - limitToLast, limitToLast);
        return ordered.Select(t => new KeyValuePair<string, string>(t.Item1, t.Item2?.ToJsonString() ?? "null")).ToList();
    }

    static JsonNode? Child(JsonNode? node, string childPath)
    {
        foreach (var part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = node is JsonObject o && o.TryGetPropertyValue(part, out var v) ? v : null;
        return node;
    }

    static (int Rank, double Number, string Text) SortKey(JsonNode? v)
    {
        if (v is not JsonValue value) return (v == null ? 0 : 5, 0, "");
        return value.GetValueKind() switch
        {
            JsonValueKind.False => (1, 0, ""),
            JsonValueKind.True => (2, 0, ""),
            JsonValueKind.Number => (3, value.GetValue<double>(), ""),
            JsonValueKind.String => (4, 0, value.GetValue<string>()),
            _ => (0, 0, ""),
        };
    }

    // ---- flattening and rebuilding ----

    static void Flatten(string path, JsonNode? node, List<(string, string)> leaves, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException("the value is nested deeper than " + MaxDepth + " levels");
        switch (node)
        {
            case null:
                return;
            case JsonObject obj:
                foreach (var (k, v) in obj)
                {
                    CheckKey(k);
                    Flatten(Join(path, k), v, leaves, depth + 1);
                }
                return;
            case JsonArray arr:
                for (int i = 0; i < arr.Count; i++)
                    Flatten(Join(path, i.ToString(CultureInfo.InvariantCulture)), arr[i], leaves, depth + 1);
                return;
            default:
                if (path.Length == 0) throw new ArgumentException("the root holds children, not a single value");
                leaves.Add((path, node.ToJsonString()));
                return;
        }
    }

    static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;

    /// <summary>
    /// Objects whose keys are all whole numbers come back as lists, as the realtime database gives
    /// them: when more than half of the places up to the largest key are filled (gaps become null).
    /// </summary>
    static JsonNode ToArrays(JsonObject obj)
    {
        foreach (var key in obj.Select(kv => kv.Key).ToList())
            if (obj[key] is JsonObject child) obj[key] = ToArrays(child);
        int max = -1;
        foreach (var (k, _) in obj)
        {
            if (!IsIndex(k, out int i)) return obj;
            max = Math.Max(max, i);
        }
        if (max < 0 || obj.Count * 2 <= max + 1) return obj;
        var arr = new JsonArray();
        for (int i = 0; i <= max; i++)
        {
            var k = i.ToString(CultureInfo.InvariantCulture);
            var v = obj[k];
            obj.Remove(k);
            arr.Add(v);
        }
        return arr;
    }

    static bool IsIndex(string key, out int index)
    {
        index = -1;
        if (key.Length == 0 || key.Length > 9 || (key.Length > 1 && key[0] == '0')) return false;
        foreach (char c in key) if (c is < '0' or > '9') return false;
        index = int.Parse(key, CultureInfo.InvariantCulture);
        return true;
    }

    // ---- SQL ----

    List<(string Path, string Json)> ReadSubtree(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT path, json FROM nodes" + SubtreeFilter(cmd, key) + " ORDER BY path;";
            var rows = new List<(string, string)>();
            using var r = cmd.ExecuteReader();
            while (r.Read()) rows.Add((r.GetString(0), r.GetString(1)));
            return rows;
        }
    }

    void DeleteSubtree(string key, SqliteTransaction tx)
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM nodes" + SubtreeFilter(cmd, key) + ";";
        cmd.ExecuteNonQuery();
    }

    /// <summary>The WHERE clause of a path and everything under it (none for the root), its parameters added to the command.</summary>
    static string SubtreeFilter(SqliteCommand cmd, string key)
    {
        if (key.Length == 0) return "";
        // "key/" up to "key0": '0' follows '/' in every text comparison SQLite makes here
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$lo", key + "/");
        cmd.Parameters.AddWithValue("$hi", key + "0");
        return " WHERE path = $k OR (path > $lo AND path < $hi)";
    }

    void DeleteExact(string key, SqliteTransaction tx)
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM nodes WHERE path = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    void Execute(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs work inside one write transaction of this file (the sign-in stand-ins keep their accounts here).</summary>
    internal T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            using var tx = _db.BeginTransaction(deferred: false);
            var result = work(_db, tx);
            tx.Commit();
            return result;
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _db.Dispose();
        }
    }

    /// <summary>
    /// A path as the log may show it: a segment long enough to be an account or data id is cut to its
    /// first four characters, so a log never carries a whole id.
    /// </summary>
    public static string Redact(string path)
    {
        var parts = path.Split('/');
        var sb = new StringBuilder();
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) sb.Append('/');
            var p = parts[i];
            sb.Append(i == 0 || p.Length <= 8 ? p : p[..4] + "…");
        }
        return sb.ToString();
    }
}
