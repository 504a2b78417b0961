using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>
/// The stand-in services' record files: one JSON object a line, appended as things happen and read back
/// whole. A line cut short by a crash is skipped on reading; the rest of the file stays good.
/// </summary>
public static class JsonLinesFile
{
    static readonly object FileGate = new();

    /// <summary>Appends one object; a disk that refuses is logged under <paramref name="logTag"/>, never thrown.</summary>
    public static void Append(string path, string logTag, Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (FileGate)
            {
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(logTag + " cannot write " + path + ": " + e.Message);
        }
    }

    /// <summary>The "time" member every record carries, in UTC to the millisecond.</summary>
    public static void WriteTime(Utf8JsonWriter w, DateTimeOffset time) =>
        w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));

    public static DateTimeOffset ReadTime(JsonElement root) =>
        DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>Every line <paramref name="parse"/> can read, in order; empty when there is no file.</summary>
    public static IReadOnlyList<T> Read<T>(string path, Func<JsonElement, T> parse)
    {
        var records = new List<T>();
        if (!File.Exists(path)) return records;
        string[] lines;
        lock (FileGate) lines = File.ReadAllLines(path, Encoding.UTF8);
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                records.Add(parse(doc.RootElement));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // a line cut short by a crash; the rest of the file is still good
            }
        }
        return records;
    }
}
