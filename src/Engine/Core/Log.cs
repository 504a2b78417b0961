using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine's debug log: console and a log file in the data folder. The last entries are kept in
/// memory so tests and the in-game console can read what was logged.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<LogEntry> Recent = new();
    const int MaxRecent = 4000;

    /// <summary>Console echo; tests turn it off to keep their output readable.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Starts writing to a log file (the previous run's file is kept as .old).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Copy(path, path + ".old", true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true
                };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[Log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>A copy of the entries kept in memory, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in Recent)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            return false;
        }
    }

    public static int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        lock (Gate)
            foreach (var e in Recent)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                    n++;
        return n;
    }

    public static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
    }

    // ---- identities kept out of the log ----

    /// <summary>Characters of an id the log keeps: enough to tell two players apart when reading a log.</summary>
    public const int MaskKeep = 4;
    /// <summary>Shorter texts are not redacted: they would mask ordinary words.</summary>
    public const int MinRedactedLength = 8;

    static readonly List<string> Redacted = new();

    static Log() => Runtime.RegisterStaticReset(ClearRedactions);

    /// <summary>An id as the log shows it: all but its last few characters masked.</summary>
    public static string MaskId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(empty)";
        if (id.Length <= MaskKeep) return new string('*', id.Length);
        return "****" + id[^MaskKeep..];
    }

    /// <summary>
    /// From now on every log line shows this id masked, wherever it appears (inside a transaction id,
    /// a request path): the ids that name a player never reach a log file in the clear.
    /// </summary>
    public static void Redact(string? id)
    {
        if (id == null || id.Length < MinRedactedLength) return;
        lock (Gate)
            if (!Redacted.Contains(id)) Redacted.Add(id);
    }

    /// <summary>Forgets the redacted ids (a new run of the engine in tests).</summary>
    public static void ClearRedactions()
    {
        lock (Gate) Redacted.Clear();
    }

    static string Scrub(string message)
    {
        foreach (var id in Redacted)
            if (message.Contains(id, StringComparison.Ordinal)) message = message.Replace(id, MaskId(id), StringComparison.Ordinal);
        return message;
    }

    static void Write(LogLevel level, string message)
    {
        lock (Gate) message = Scrub(message ?? "");
        var entry = new LogEntry(level, message, Time.FrameCountSafe);
        lock (Gate)
        {
            if (Recent.Count >= MaxRecent) Recent.RemoveRange(0, MaxRecent / 4);
            Recent.Add(entry);
            var prefix = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "  " };
            var line = $"{WallTime.LocalNow:HH:mm:ss.fff} {prefix}{message}";
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            try { _file?.WriteLine(line); }
            catch { /* the log must never take the game down */ }
        }
        try { Logged?.Invoke(entry); }
        catch { /* same */ }
    }
}
