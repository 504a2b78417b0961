using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>
/// Crash reports: <see cref="Log"/> keeps the last breadcrumbs in memory, <see cref="RecordException"/>
/// appends a report with them to "crash_reports.jsonl" in the data folder and to the game log.
/// Nothing is recorded while collection is switched off. Main thread.
/// </summary>
public sealed class CrashReportService
{
    public const string FileName = "crash_reports.jsonl";
    const int MaxBreadcrumbs = 64;

    readonly CloudBackend _backend;
    readonly Queue<string> _breadcrumbs = new();

    internal CrashReportService(CloudBackend backend) => _backend = backend;

    public bool IsCollectionEnabled { get; set; }

    /// <summary>How many reports this backend recorded.</summary>
    public int RecordedCount { get; private set; }

    public static string FilePath => Path.Combine(EnginePaths.DataDir, FileName);

    public void Log(string message)
    {
        if (!IsCollectionEnabled) return;
        if (_breadcrumbs.Count == MaxBreadcrumbs) _breadcrumbs.Dequeue();
        _breadcrumbs.Enqueue(message ?? "");
    }

    public void RecordException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsCollectionEnabled) return;
        Engine.Log.Error("[CloudBackend] crash report: " + exception.GetType().Name + ": " + exception.Message);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", WallTime.UtcNow.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("type", exception.GetType().FullName);
            w.WriteString("message", exception.Message);
            w.WriteString("stack", exception.StackTrace ?? "");
            w.WriteStartArray("log");
            foreach (var b in _breadcrumbs) w.WriteStringValue(b);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            RecordedCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("[CloudBackend] cannot write " + FilePath + ": " + e.Message);
        }
    }
}
