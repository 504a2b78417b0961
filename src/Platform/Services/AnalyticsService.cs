/*
 * Records analytics events and user properties on this machine by appending one JSON line for each
 * to a file in the data folder, and reads that file back into records. A logging call first has
 * the backend check that it is started, then stops if collection is off, warns about names that
 * break the naming rule, and finally hands a callback to the shared JSON-lines writer. Reading
 * runs the other way through the same property names and type words, so a change to either side
 * must be matched on the other. The file path, names and limits are shared constants, while the
 * collection switch, event count and instance id belong to one service object.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Services;

public enum AnalyticsValueType { Long, Double, String }

/// <summary>One typed parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter
{
    /// <summary>
    /// An int argument binds here rather than to the double overload, so a value of 3 is stored as
    /// a long and 3.0 as a double.
    /// </summary>
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsValueType.Long, value, 0, null) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsValueType.Double, 0, value, null) { }
    /// <summary>
    /// Null becomes empty text, so a String parameter built here has a non-null StringValue; Value
    /// and the length check in LogEvent rely on that.
    /// </summary>
    public AnalyticsParameter(string name, string value) : this(name, AnalyticsValueType.String, 0, 0, value ?? "") { }

    /// <summary>
    /// Only the slot that matches the type carries the value; the public constructors leave the
    /// others at 0 or null, so Type must be checked before a slot is read.
    /// </summary>
    AnalyticsParameter(string name, AnalyticsValueType type, long l, double d, string? s)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Type = type;
        LongValue = l;
        DoubleValue = d;
        StringValue = s;
    }

    public string Name { get; }
    public AnalyticsValueType Type { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }
    public string? StringValue { get; }

    /// <summary>The value as an object of its type (long, double or string).</summary>
    public object Value => Type switch
    {
        AnalyticsValueType.Long => LongValue,
        AnalyticsValueType.Double => DoubleValue,
        _ => StringValue!,
    };

    /// <summary>
    /// The invariant culture keeps the text the same on every machine: 1.5 never turns into "1,5".
    /// </summary>
    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>One line of the analytics file read back: an event with its parameters, or a user property.</summary>
public sealed record AnalyticsRecord(
    string Kind,
    string Name,
    DateTimeOffset Time,
    IReadOnlyList<AnalyticsParameter> Parameters,
    string? Value)
{
    public const string EventKind = "event";
    public const string UserPropertyKind = "user_property";

    public bool IsEvent => Kind == EventKind;

    /// <summary>
    /// Gives the first parameter whose name matches exactly, case included, or null when there is
    /// none.
    /// </summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name)
                return p;
        return null;
    }
}

/// <summary>
/// Analytics: events with typed parameters and user properties, appended one JSON object a line to
/// "analytics.jsonl" in the data folder, in the order they were logged:
/// {"kind":"event","time":"…Z","name":"level_start","params":[{"name":"level","type":"long","value":3}]}
/// {"kind":"user_property","time":"…Z","name":"adjust_id","value":"abc"}
/// Nothing is written while collection is switched off. Main thread.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    // The platform refuses longer names and values; the stand-in warns so the mistake shows on the desktop.
    const int MaxNameLength = 40;
    /// <summary>
    /// Passing this limit only logs a warning; the whole value is still written to the file.
    /// </summary>
    const int MaxValueLength = 100;

    readonly CloudBackend _backend;
    string? _instanceId;

    internal AnalyticsService(CloudBackend backend) => _backend = backend;

    /// <summary>
    /// Starts on and is held only in memory, so a new service object collects again until told
    /// otherwise.
    /// </summary>
    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>How many events were written by this backend.</summary>
    public int EventCount { get; private set; }

    public static string FilePath => Path.Combine(EnginePaths.DataDir, FileName);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Comes before the collection check, so it runs even when the event is then dropped.
        _backend.EnsureStarted("analytics");
        if (!CollectionEnabled) return;
        WarnIfRefused("event name", name);
        foreach (var p in parameters)
        {
            WarnIfRefused("parameter name", p.Name);
            // Exactly 100 UTF-16 units pass without a warning; 101 draw one.
            if (p.Type == AnalyticsValueType.String && p.StringValue!.Length > MaxValueLength)
                Log.Warning($"[CloudBackend] parameter {p.Name} of {name} is longer than {MaxValueLength} characters; the platform cuts it");
        }
        Append(w =>
        {
            w.WriteString("kind", AnalyticsRecord.EventKind);
            JsonLinesFile.WriteTime(w, WallTime.UtcNow);
            w.WriteString("name", name);
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                // The type is written beside the value because a JSON number alone cannot tell
                // them apart: the double 3.0 is written as 3, just like the long 3.
                switch (p.Type)
                {
                    case AnalyticsValueType.Long:
                        w.WriteString("type", "long");
                        w.WriteNumber("value", p.LongValue);
                        break;
                    case AnalyticsValueType.Double:
                        w.WriteString("type", "double");
                        // JSON has no NaN or infinity: those are written as text
                        if (double.IsFinite(p.DoubleValue)) w.WriteNumber("value", p.DoubleValue);
                        else w.WriteString("value", p.DoubleValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.StringValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        EventCount++;
    }

    /// <summary>Sets (or with null clears) a user property.</summary>
    public void SetUserProperty(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _backend.EnsureStarted("analytics");
        if (!CollectionEnabled) return;
        WarnIfRefused("user property name", name);
        // A cleared property is written as JSON null and an empty one as "", so the two stay
        // distinct when read back. EventCount is left alone.
        Append(w =>
        {
            w.WriteString("kind", AnalyticsRecord.UserPropertyKind);
            JsonLinesFile.WriteTime(w, WallTime.UtcNow);
            w.WriteString("name", name);
            if (value == null) w.WriteNull("value");
            else w.WriteString("value", value);
        });
    }

    /// <summary>This install's analytics id.</summary>
    public Task<string> GetAnalyticsInstanceIdAsync()
    {
        _backend.EnsureStarted("analytics");
        // Made on the first call and then reused for the life of this object; the task returned is
        // already complete.
        return Task.FromResult(_instanceId ??= CloudBackend.NewId("analytics-instance", 32).ToLowerInvariant());
    }

    static void WarnIfRefused(string what, string name)
    {
        // The length test comes first so that name[0] is not reached for an empty name.
        // "level_start" passes; "2nd_try" and "" do not.
        bool ok = name.Length is > 0 and <= MaxNameLength && char.IsAsciiLetter(name[0]);
        foreach (var c in name) ok &= char.IsAsciiLetterOrDigit(c) || c == '_';
        if (!ok) Log.Warning($"[CloudBackend] the platform would refuse the {what} '{name}' (letters, digits and '_', starting with a letter, at most {MaxNameLength})");
    }

    static void Append(Action<Utf8JsonWriter> write) => JsonLinesFile.Append(FilePath, "[CloudBackend]", write);

    /// <summary>Reads an analytics file back; lines that are not records are skipped. Empty when there is no file.</summary>
    public static IReadOnlyList<AnalyticsRecord> ReadFile(string? path = null) => JsonLinesFile.Read(path ?? FilePath, root =>
    {
        // Kind, time and name are required; GetProperty throws when the property is absent.
        var kind = root.GetProperty("kind").GetString() ?? "";
        var time = JsonLinesFile.ReadTime(root);
        var name = root.GetProperty("name").GetString() ?? "";
        var ps = new List<AnalyticsParameter>();
        string? value = null;
        // User property lines have no "params", so their record gets an empty list.
        if (root.TryGetProperty("params", out var arr))
            foreach (var p in arr.EnumerateArray())
            {
                var pn = p.GetProperty("name").GetString()!;
                var v = p.GetProperty("value");
                // Long and double are matched by the words LogEvent writes; any other type is read
                // as text. A double stored as text, such as "NaN", is parsed back to its number.
                ps.Add(p.GetProperty("type").GetString() switch
                {
                    "long" => new AnalyticsParameter(pn, v.GetInt64()),
                    "double" => new AnalyticsParameter(pn, v.ValueKind == JsonValueKind.Number
                        ? v.GetDouble()
                        : double.Parse(v.GetString()!, CultureInfo.InvariantCulture)),
                    _ => new AnalyticsParameter(pn, v.GetString() ?? ""),
                });
            }
        // Only a top-level text value counts. Event lines keep their values inside "params", and a
        // cleared property holds JSON null, so both give a null Value.
        if (root.TryGetProperty("value", out var pv) && pv.ValueKind == JsonValueKind.String) value = pv.GetString();
        return new AnalyticsRecord(kind, name, time, ps, value);
    });
}
